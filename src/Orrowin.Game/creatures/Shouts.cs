using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.creatures;

/// <summary>What a creature says over its head: greetings, battle cries, the answer to an order.</summary>
public enum ShoutCategoryID { EnemyAppear = 0, UserDirect = 1, BattleCry = 2, Hi = 3 }

/// <summary>The speech-text templates; each value's name is the template's name.</summary>
public enum ShoutPrefabID { FloatingTextPro_ShoutRed = 0, FloatingTextPro_ShoutYelloPurple = 1 }

/// <summary>
/// The short speech texts of the creatures, read from the sheet "DataShouts" (a category and a term per row);
/// a shout is a random term of its category, shown in double quotes over the creature and moving with it.
/// </summary>
public static class Shouts
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<DrawnObject, string>? OnShout;
        public readonly UberDictionary<ShoutCategoryID, List<string>> ShoutSets = new("ShoutSets", "Shouts");
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_DataResourceFileName = "_Data_Shouts";
    public const string k_DataTabName = "Shouts";

    /// <summary>The terms of each category, as this game's data load read them from its sheets.</summary>
    public static UberDictionary<ShoutCategoryID, List<string>> ShoutSets => F.ShoutSets;

    /// <summary>The shouts shown, in order (the camp's tests and the debug log read it).</summary>
    public static event Action<DrawnObject, string>? OnShout { add => F.OnShout += value; remove => F.OnShout -= value; }

    /// <summary>Reads the sheet, replacing what was read before.</summary>
    public static void LoadShouts()
    {
        UberDictionary<ShoutCategoryID, List<string>> sets = ShoutSets;
        sets.Clear();
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kShout))
        {
            string category = row.Required("Category").cellData;
            if (category.Length == 0)
            {
                continue;
            }
            if (!Enum.TryParse(category, false, out ShoutCategoryID id) || !Enum.IsDefined(id))
            {
                GuiManager.ErrorMessage("Unknown shout category in " + k_DataTabName + ": " + category);
                continue;
            }
            if (!sets.TryGetValue(id, out List<string>? keys))
            {
                keys = new List<string>();
                sets.Add(id, keys);
            }
            keys.Add(row.Required("Loc Key").cellData);
        }
    }

    /// <summary>A random shout of the category, in double quotes; empty (and reported) for a category without any.</summary>
    public static string GetShout(ShoutCategoryID category)
    {
        if (!ShoutSets.TryGetValue(category, out List<string>? keys) || keys.Count == 0)
        {
            GuiManager.ErrorMessage("No shout exists of category: " + category);
            return "";
        }
        int i = Math.Min(keys.Count - 1, (int)(CreatureRandom.Next01() * keys.Count));
        return "\"" + ScriptLocalization.Get(keys[i]) + "\"";
    }

    public static void Shout(ShoutCategoryID category, ShoutPrefabID template, DrawnObject over)
    {
        string text = GetShout(category);
        if (text.Length > 0)
        {
            Shout(text, template, over);
        }
    }

    /// <summary>Shows the text over the object's top centre, attached to its animation node so it moves with it.</summary>
    public static void Shout(string text, ShoutPrefabID template, DrawnObject over)
    {
        if (over.IsDestroyed || over.Root == null)
        {
            return;
        }
        Orrowin.Engine.SceneObject attach = over.m_localPositionAnimTarget ?? over.Root;
        FloatingText.CreateOverheadSpeech(text, template.ToString(), over.PositionTopCenter, attach);
        F.OnShout?.Invoke(over, text);
    }
}
