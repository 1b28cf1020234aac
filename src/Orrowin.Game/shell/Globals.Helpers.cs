using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

/// <summary>Weighted and uniform random helpers and design-data conversions of the foundation.</summary>
public static partial class Globals
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Orrowin.foundation.collections.UberDictionary<Orrowin.economy.wallet.CurrencyID, int> CurrencyBaseStorageAmounts = NewStorageTable();
        public int FireworksPlayed;
        public bool PrintClickedObjects;
        public System.Random Random = new(Orrowin.foundation.time.WallClock.Seed());
        public bool Loaded;
        public bool DropBonusPoints_InHomeLevels;
        public bool DropBonusPoints_InAwayLevels;
        public int DropBonusPoints_MinStars;
        public readonly List<string> MissingGlobalRows = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>A key drawn by weight; the first key whose running sum reaches r from 0 to the total.</summary>
    public static T? RandomElementWeighted<T>(IDictionary<T, float>? weights) where T : notnull
    {
        if (weights == null || weights.Count == 0)
        {
            return default;
        }
        float sum = 0f;
        foreach (float w in weights.Values)
        {
            sum += w;
        }
        float r = Random(0f, sum);
        float t = 0f;
        T? last = default;
        foreach (T key in weights.Keys)
        {
            last = key;
            t += weights[key];
            if (r <= t)
            {
                return key;
            }
        }
        ErrorMessageNoPick();
        return last;
    }

    private static void ErrorMessageNoPick() =>
        GuiManager.ErrorMessage("Didn't randomly pick any items in Dictionary in Globals::RandomElementWeighted(). This should be impossible.");

    public static T? RandomElement<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            return default;
        }
        return list[RandomInt(0, list.Count - 1)];
    }

    public static T? RemoveRandomElement<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            return default;
        }
        int i = RandomInt(0, list.Count - 1);
        T item = list[i];
        list.RemoveAt(i);
        return item;
    }

    public static List<T> RandomizedListCopy<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var working = new List<T>(list);
        var result = new List<T>(list.Count);
        while (working.Count > 0)
        {
            int i = RandomInt(0, working.Count - 1);
            result.Add(working[i]);
            working.RemoveAt(i);
        }
        return result;
    }

    /// <summary>An enumeration value from a design-data text; empty gives 0, an unparsable text is reported and gives 0.</summary>
    public static T GetEnumValue<T>(string? text) where T : struct
    {
        if (!typeof(T).IsEnum)
        {
            GuiManager.ErrorMessage("Globals [" + text + "] 不是枚举类型 " + typeof(T).FullName);
            throw new NotSupportedException("需要生成新的枚举类型 " + text);
        }
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }
        try
        {
            return Enum.Parse<T>(text, ignoreCase: false);
        }
        catch (Exception ex) when (ex is ArgumentException or OverflowException)
        {
            GuiManager.ErrorMessage(ex, "转换枚举值错误 From [" + text + "] To [" + typeof(T).FullName + "]");
            return default;
        }
    }

    /// <summary>True when the object's class is T or derives from it (interfaces do not count).</summary>
    public static bool IsKindOf<T>(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type t = obj.GetType();
        return t == typeof(T) || t.IsSubclassOf(typeof(T));
    }
}
