using System.Globalization;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.services;

namespace Orrowin.objects;

// Placeholders: an object of a plain "Temporary_Object_{w}x{h}" kind that stands for a kind without art or
// without design data (an icon of an unknown name, a saved kind that is gone). SwapWithOriginal turns one
// back into the real object once that kind can be made.
public partial class DrawnObject
{
    public const string k_temporaryObjectPrefix = "Temporary_Object_";

    public static string GetDimensionSuffix(int width, int height) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1}", width, height);

    /// <summary>
    /// The placeholder kind of that size: the design data's row when it has one, else a plain built-in kind, so
    /// that what a placeholder stands for is never lost for want of a row.
    /// </summary>
    public static IBoardObjectDefinition GetTemporaryObjectDef(int width, int height)
    {
        string name = k_temporaryObjectPrefix + GetDimensionSuffix(width, height);
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) && def != null)
        {
            return def;
        }
        // One built-in kind per size and game, so the registries file every placeholder of a size together.
        Dictionary<(int, int), IBoardObjectDefinition> builtIns = Registry.BuiltInTemporaryDefinitions;
        if (!builtIns.TryGetValue((width, height), out IBoardObjectDefinition? builtIn))
        {
            builtIn = new BuiltInDefinition(name, Math.Max(1, width), Math.Max(1, height));
            builtIns[(width, height)] = builtIn;
        }
        return builtIn;
    }

    /// <summary>A placeholder of the size standing for <paramref name="original"/> (none: a kind without design data).</summary>
    public static DrawnObject CreateTemporaryObject(string prefabName, int width, int height, IBoardObjectDefinition? original)
    {
        EngineLog.Error("不应该触发的方法 CreateTemporaryObject:" + prefabName);
        IBoardObjectDefinition placeholder = GetTemporaryObjectDef(width, height);
        DrawnObject obj = Create(placeholder, CreateReason.Default);
        obj.SetAsTemporary(prefabName, placeholder, original);
        return obj;
    }

    public void SetAsTemporary(string prefabName, IBoardObjectDefinition placeholder, IBoardObjectDefinition? original)
    {
        Definition = placeholder;
        OriginalDefinition = original;
        IsTemporary = true;
        PrefabName = original?.PrefabName ?? prefabName;
        WidthCell = placeholder.WidthInTiles;
        HeightCell = placeholder.HeightInTiles;
        if (m_renderer != null)
        {
            // A placeholder shows the art of what it stands for when there is any.
            m_renderer.Sprite = PrefabName;
        }
    }

    /// <summary>
    /// Turns a placeholder into the real object: an icon becomes a new icon of the real kind; a placeholder of
    /// the real kind's size is replaced in place and hands over its counters and contents; any other becomes a
    /// loot orb holding it. Null for an object that is not a placeholder and for each refused case (reported).
    /// </summary>
    public DrawnObject? SwapWithOriginal()
    {
        if (!IsTemporary)
        {
            return null;
        }
        string? name = OriginalDefinition?.PrefabName is { Length: > 0 } original ? original : PrefabName;
        if (string.IsNullOrEmpty(name))
        {
            return RefuseSwap("ObjectDefinitionMissing", "We have no idea what this object is");
        }
        if (Dead)
        {
            return RefuseSwap("InvalidSwap", string.Format(CultureInfo.InvariantCulture, "We are trying to swap a dead object: {0}", name));
        }
        if (IsIcon && _iconOptions.container == null)
        {
            return RefuseSwap("InvalidSwap", string.Format(CultureInfo.InvariantCulture, "We don't support swapping TapVisualiser objects: {0}", name));
        }
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? real) || real == null)
        {
            return RefuseSwap("ObjectDefinitionMissing", string.Format(CultureInfo.InvariantCulture, "We are trying to swap temp without having the original definition: {0}", name));
        }
        if (IsIcon)
        {
            IconOptions options = _iconOptions;
            DestroyDrawnObject_UI_Icon();
            return CreateIcon_ForWUI(name, options);
        }
        IBoardObjectDefinition realDef = real;
        if (realDef.WidthInTiles == Definition.WidthInTiles && realDef.HeightInTiles == Definition.HeightInTiles)
        {
            DrawnObject? swapped = DestroyAndReplaceWith(realDef, false);
            swapped?.TakeOverRecordOf(this);
            return swapped;
        }
        DrawnObject orb = CreateLootOrbFromInstance(this);
        DestroyDrawnObject(DeathReasonID.Replaced);
        return orb;
    }

    /// <summary>
    /// What a replaced placeholder hands to the real object: its counters, timers, contents and the saved parts
    /// it was restored with.
    /// </summary>
    private void TakeOverRecordOf(DrawnObject placeholder)
    {
        if (placeholder.m_heldSaveParts != null)
        {
            m_heldSaveParts?.SetPrevention(false).Reset();
            m_heldSaveParts = placeholder.m_heldSaveParts;
            placeholder.m_heldSaveParts = null;
        }
        m_tapsLeft = placeholder.m_tapsLeft;
        m_startingTaps = placeholder.m_startingTaps;
        m_harvestChargesLeft = placeholder.m_harvestChargesLeft;
        m_startingHarvestCharges = placeholder.m_startingHarvestCharges;
        HP = placeholder.HP;
        if (placeholder.m_deathTimer != null)
        {
            m_deathTimer = placeholder.m_deathTimer;
        }
        m_customLootBundle = placeholder.m_customLootBundle;
        RefreshLootOrbLook();
    }

    private static DrawnObject? RefuseSwap(string type, string message)
    {
        EngineLog.Error(type + ": " + message);
        var report = new ObjectSwapException(type, message, Environment.StackTrace);
        try
        {
            FirebaseWrapper.Ins.Impl.LogException(report, type + ": " + message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The crash report must never break the caller; the line is in the error log already.
        }
        return null;
    }

    /// <summary>A refused placeholder swap as the crash reporter receives it: its type, message and the stack where it happened.</summary>
    public sealed class ObjectSwapException : Exception
    {
        public ObjectSwapException(string type, string message, string stack) : base(message)
        {
            Type = type;
            Stack = stack;
        }

        public string Type { get; }

        public string Stack { get; }
    }
}
