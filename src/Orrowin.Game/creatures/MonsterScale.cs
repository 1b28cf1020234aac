using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.creatures;

/// <summary>One scale set of the dragons' display scales: a scale per scale column (the visible level within its six).</summary>
public sealed class MonsterScaleLevel
{
    public float[] Scales = Array.Empty<float>();
}

/// <summary>The dragons' display scales, read from the sheet "MonsterScaleDefine": one row per scale set, in set order.</summary>
public sealed class MonsterScaleScriptObject
{
    public const string k_assetName = "MonsterScaleDefine";
    public static readonly string[] k_scaleColumns = { "Scale 1", "Scale 2", "Scale 3", "Scale 4" };

    public MonsterScaleLevel[] Levels = Array.Empty<MonsterScaleLevel>();

    /// <summary>Reads the sheet; a row that does not read is reported and left out.</summary>
    public static MonsterScaleScriptObject Load()
    {
        var sets = new SortedDictionary<int, MonsterScaleLevel>();
        if (!ExcelTextDatabase.HasSheet(ExcelTextDatabase.kMonsterScaleDefine))
        {
            return new MonsterScaleScriptObject();
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kMonsterScaleDefine))
        {
            try
            {
                var scales = new float[k_scaleColumns.Length];
                for (int i = 0; i < scales.Length; i++)
                {
                    scales[i] = row.Required(k_scaleColumns[i]).Float;
                }
                sets[row.Required("Scale Set").Int32] = new MonsterScaleLevel { Scales = scales };
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException or OverflowException)
            {
                EngineLog.Error("MonsterScaleDefine: row " + row.SourceRow.ToString(CultureInfo.InvariantCulture) + " skipped: " + e.Message);
            }
        }
        return new MonsterScaleScriptObject { Levels = sets.Values.ToArray() };
    }
}

/// <summary>
/// The display scale of one dragon on the board: the dragon's root takes the scale of its scale column from the
/// scale set in force (chosen in the settings), and switching the set rescales every dragon at once.
/// </summary>
public sealed class MonsterScale : Orrowin.Engine.Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public MonsterScaleScriptObject? s_definition;
        public readonly Dictionary<Monster, MonsterScale> _monsters = new();
        public int MonsterIndex;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Every dragon with a display scale.</summary>
    public static Dictionary<Monster, MonsterScale> _monsters => F._monsters;

    /// <summary>Which scale set is in force; saved with the settings.</summary>
    public static int MonsterIndex { get => F.MonsterIndex; set => F.MonsterIndex = value; }

    private static MonsterScaleScriptObject? s_definition { get => F.s_definition; set => F.s_definition = value; }

    /// <summary>The scale sets, read from the sheet on first use (a test may put in its own).</summary>
    public static MonsterScaleScriptObject definition
    {
        get => s_definition ??= MonsterScaleScriptObject.Load();
        set => s_definition = value;
    }

    public Monster? monster;

    /// <summary>The dragon's scale column: its visible level within its six, less one; 0 to 3 are valid.</summary>
    public int level;

    /// <summary>The scale set in force, or none when the sheet has no set of that index.</summary>
    public static MonsterScaleLevel? CurrentSet =>
        MonsterIndex >= 0 && MonsterIndex < definition.Levels.Length ? definition.Levels[MonsterIndex] : null;

    public static MonsterScale? Of(Monster dragon) => _monsters.TryGetValue(dragon, out MonsterScale? s) ? s : null;

    /// <summary>Binds the component to the dragon and scales it with the set in force.</summary>
    public void SetMonster(Monster dragon)
    {
        _ = definition;
        monster = dragon;
        _monsters[dragon] = this;
        level = ((dragon.OriginalDefinition as MatchObjectDefinition)?.VisibleLevel ?? 0) % 6 - 1;
        if (level is < 0 or > 3)
        {
            EngineLog.Log("精灵的显示等级错误");
            return;
        }
        if (CurrentSet is { } set)
        {
            UpdateScale(set);
        }
    }

    /// <summary>Puts the scale set of that index in force and rescales every dragon; an index out of range is logged.</summary>
    public static void SetLevel(int index)
    {
        if (index >= 0 && index < definition.Levels.Length)
        {
            MonsterIndex = index;
            SetNowScale(definition.Levels[index]);
        }
        else
        {
            EngineLog.Log("无效的索引" + index.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static void SetNowScale(MonsterScaleLevel set)
    {
        foreach (MonsterScale scale in _monsters.Values)
        {
            scale.UpdateScale(set);
        }
    }

    public void UpdateScale(MonsterScaleLevel set)
    {
        if (monster?.Root is not { IsDestroyed: false } root || level < 0 || level >= set.Scales.Length)
        {
            return;
        }
        float s = set.Scales[level];
        // The meters and labels over the dragon read its drawn bounds, so they follow the new size by themselves.
        root.Transform.LocalScale = new Vector2(s, s);
    }

    protected override void OnDestroy()
    {
        if (monster != null && _monsters.TryGetValue(monster, out MonsterScale? mine) && ReferenceEquals(mine, this))
        {
            _monsters.Remove(monster);
        }
    }
}
