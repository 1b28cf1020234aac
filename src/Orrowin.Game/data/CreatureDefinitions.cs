/*
 * Turns sheet rows into the game's creature, enemy-wave and egg data. Dragons and enemies go
 * through the inherited LoadRowGuarded, which is given a factory and the method that reads the
 * type's own columns. Scenarios and the egg map fill tables of their own, kept in the current
 * GameContext, so each game has its own set and ResetStaticFields renews it. The chest and vault
 * lookups join the egg map with MatchObjectDefinition.Definitions when they are called, so those
 * definitions have to be loaded by then, not when the map is read.
 */
using System.Collections;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>
/// Movement values shared by dragons and enemies. The two column readers fill them differently:
/// dragons get FastSpeed by calculation, enemies read it from a column and leave CarrySpeed at 0.
/// </summary>
public class BeingDefinition : MatchObjectDefinition
{
    public const float k_WanderSpeedFactor = 0.65f;

    public float WalkSpeed;
    public float FastSpeed;
    public float CarrySpeed;
    public int InteractionRange;
}

/// <summary>A dragon: an object definition with the dragon sheet's columns.</summary>
public sealed class MonsterDefinition : BeingDefinition
{
    /// <summary>
    /// Dragons have no fast-speed column read for them; a walk speed of 1.5 gives a fast speed of
    /// 3.
    /// </summary>
    public const float k_fastSpeedMultiplierOnWalkSpeed = 2f;

    public MonsterTypeID MonsterType;
    public bool Harvests;
    public float HarvestSpeedMultiplier = 1f;
    /// <summary>
    /// Stays at 1, which changes nothing when multiplied, if the dragon's cell in the sheet is
    /// empty.
    /// </summary>
    public float BuildSpeedMultiplier = 1f;
    public int WorkCapacity;

    /// <summary>
    /// Normal dragons show the plain headline; the other kinds get their localized kind name after
    /// a space.
    /// </summary>
    public override string InfoPanelHeadlineText =>
        MonsterType == MonsterTypeID.Normal ? base.InfoPanelHeadlineText : base.InfoPanelHeadlineText + " " + GetMonsterTypeLocalizedString();

    /// <summary>The localized name of the dragon's kind; the empty text for kinds without one.</summary>
    public string GetMonsterTypeLocalizedString() => MonsterType switch
    {
        MonsterTypeID.Harvester => ScriptLocalization.Script.DragonType_Harvester,
        MonsterTypeID.Builder => ScriptLocalization.Script.DragonType_Builder,
        MonsterTypeID.Zoomer => ScriptLocalization.Script.DragonType_Zoomer,
        MonsterTypeID.Defender => ScriptLocalization.Script.DragonType_Defender,
        MonsterTypeID.Worker => ScriptLocalization.Script.DragonType_Worker,
        MonsterTypeID.Trophy => ScriptLocalization.Script.DragonType_Trophy,
        _ => "",
    };

    /// <summary>
    /// Fills the dragon's own fields from one row. WalkSpeed has to be read before FastSpeed, which
    /// is calculated from it.
    /// </summary>
    internal void ReadMonsterColumns(ExcelRow row)
    {
        Harvests = row.Required("Harvests").Bool;
        HarvestSpeedMultiplier = row.Required("Harvest Multiplier").Float;
        WalkSpeed = row.Required("Walk Speed").Float;
        FastSpeed = k_fastSpeedMultiplierOnWalkSpeed * WalkSpeed;
        CarrySpeed = row.Required("Carry Speed").Float;
        MonsterType = row.Required("Type").Enum<MonsterTypeID>();
        WorkCapacity = row.Required("Work Capacity").Int32;
        // The column is requested as required, but its cell may be empty, in which case the
        // default multiplier stays.
        ExcelCell build = row.Required("Build Multiplier");
        if (build.HasValue)
        {
            BuildSpeedMultiplier = build.Float;
        }
        // The same for all dragons, so set in code rather than read from the sheet.
        Type = MatchObjectDefinitionTypeID.Monster;
        RequiresCellPlacement = false;
        ImmuneToDeathComponent = true;
    }

    /// <summary>Reads the dragon sheet, pausing after every <paramref name="step"/> dragons made.
    /// A failing row is reported and skipped.</summary>
    public static IEnumerator LoadMonsterDefs(int step, SheetLoadCounts? counts = null)
    {
        // Counts the dragons since the last pause, not the total. With step 10 and 25 good rows
        // the loader pauses after 10 and 20, and the last 5 end without a pause or an entry in
        // Frames.
        int made = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kMonsterDefine))
        {
            // Null means that the row failed and was reported; it does not count towards the step.
            if (LoadRowGuarded(row, () => new MonsterDefinition(), counts, (d, r) => d.ReadMonsterColumns(r)) == null)
            {
                continue;
            }
            made++;
            if (made >= step)
            {
                made = 0;
                counts?.Frames.Add(step);
                yield return null;
            }
        }
    }
}

/// <summary>An enemy: an object definition with the enemy sheet's columns.</summary>
public sealed class EnemyDefinition : BeingDefinition
{
    public const string k_DataResourceFileName = "_Data_Enemy Definitions";
    public const string k_DataTabName = "Enemy Definitions";

    public RangeF? IdleTimeRange;
    public float Chance_EvilAction;
    public float AttackObjectRange;
    public float Weight_Break;
    public float Weight_KillTile;
    public float Weight_Steal;
    /// <summary>
    /// These three flags tell whether the enemy has the ability at all. While one is false, the
    /// weight, level and time fields of its group keep their defaults.
    /// </summary>
    public bool Breaks;
    public bool KillsTiles;
    public bool Steals;
    public int Break_UpToLevel;
    public RangeF? SecondsToAttackForRange;
    public int KillTile_UpToLevel;
    public float KillTile_Seconds;
    public int Steal_UpToLevel;
    public float Steal_SecondsPerLevel;
    public string ChannelSpellPrefabEffectName = "";

    /// <summary>
    /// Fills the enemy's own fields from one row. The three ability groups are optional and
    /// independent of each other, so an enemy may have none, some or all of them.
    /// </summary>
    internal void ReadEnemyColumns(ExcelRow row)
    {
        WalkSpeed = row.Required("Move Speed (Normal)").Float;
        FastSpeed = row.Required("Move Speed (Fast)").Float;
        IdleTimeRange = row.Required("Idle Time Range Seconds").RangeF;
        Chance_EvilAction = row.Required("Evil Action Chance").Float;
        AttackObjectRange = row.Required("Attack Object Range").Float;
        ChannelSpellPrefabEffectName = row.Required("Channel Spell Particle Prefab").cellData;
        // The weight cell switches the whole group: if it is empty, the other columns of the group
        // are not read, so they may be left blank for enemies that do not break objects.
        if (row.Required("Break Obj: Weight").HasValue)
        {
            Weight_Break = row.Required("Break Obj: Weight").Float;
            Breaks = true;
            Break_UpToLevel = row.Required("Break Obj: Up to Level").Int32;
            SecondsToAttackForRange = row.Required("Break Obj: Seconds to Attack For").RangeF;
        }
        // Same pattern as for breaking: a filled weight makes the level and seconds of the group
        // necessary.
        if (row.Required("Kill Tile: Weight").HasValue)
        {
            Weight_KillTile = row.Required("Kill Tile: Weight").Float;
            KillsTiles = true;
            KillTile_UpToLevel = row.Required("Kill Tile: Death Level").Int32;
            KillTile_Seconds = row.Required("Kill Tile: Seconds").Float;
        }
        // Same pattern again, for stealing.
        if (row.Required("Steal: Weight").HasValue)
        {
            Weight_Steal = row.Required("Steal: Weight").Float;
            Steals = true;
            Steal_UpToLevel = row.Required("Steal: Up To Level").Int32;
            Steal_SecondsPerLevel = row.Required("Steal: Secs per Item Level").Float;
        }
        Type = MatchObjectDefinitionTypeID.Enemy;
        RequiresCellPlacement = false;
        ImmuneToDeathComponent = true;
    }

    /// <summary>Reads the enemy sheet in one pass; a failing row is reported and skipped.</summary>
    public static int LoadEnemyDefs(SheetLoadCounts? counts = null)
    {
        // Counts successful rows only, so the result can be lower than the number of rows in the
        // sheet.
        int made = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kEnemyDefine))
        {
            if (LoadRowGuarded(row, () => new EnemyDefinition(), counts, (d, r) => d.ReadEnemyColumns(r)) != null)
            {
                made++;
            }
        }
        return made;
    }
}

/// <summary>The enemy waves of a level.</summary>
public sealed class EnemyScenarioDefinition
{
    public const string k_DataResourceFileName = "_Data_Enemy Scenarios";
    public const string k_DataTabName = "Enemy Scenarios";

    /// <summary>The enemy waves one game's data load read, and whether it has read them.</summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, EnemyScenarioDefinition> Scenarios = NewTable();
        /// <summary>
        /// Kept in the same object as the table, so that renewing one renews the other and the flag
        /// cannot outlive the data it describes.
        /// </summary>
        public bool Loaded;
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's enemy waves by scenario id.</summary>
    public static UberDictionary<string, EnemyScenarioDefinition> Scenarios => T.Scenarios;

    public static bool loaded => T.Loaded;

    public string ID = "";
    public int TotalEnemiesAllowed;
    public float MaxConcurrentEnemies;
    public RangeI? EnemyLevelsRange;
    public RangeI? SpawnAtOnceRange;
    public RangeF? SpawnTimerRange;
    /// <summary>
    /// False when the "every time range" cell is empty; the Onslaught ranges are then null and the
    /// multiplier is 0, so test this flag before using them.
    /// </summary>
    public bool HasOnslaughts;
    public RangeF? Onslaught_BetweenWaveTimeRange;
    public RangeF? Onslaught_WaveDurationTimeRange;
    public RangeI? Onslaught_NumEnemiesRange;
    public float Onslaught_WaveEnemyAdditiveMutliplier;

    private static UberDictionary<string, EnemyScenarioDefinition> NewTable() => new("Enemy Scenarios", "EnemyScenarioDefinition", 0);

    public static void ResetStaticFields() => GameContext.Current.Renew<Tables>();

    /// <summary>
    /// Returns the number of scenarios added. Unlike the dragon and enemy loaders it does not use
    /// LoadRowGuarded, so an exception from a cell reaches the caller.
    /// </summary>
    public static int LoadEnemyScenarioDefs()
    {
        Tables tables = T;
        UberDictionary<string, EnemyScenarioDefinition> scenarios = tables.Scenarios;
        int made = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kEnemyScenarios))
        {
            string id = row.Required("Scenario ID").cellData;
            // The first row with an id wins; rows without an id and later duplicates are passed
            // over without a message. A second load into the same table therefore adds nothing and
            // returns 0.
            if (id.Length == 0 || scenarios.ContainsKey(id))
            {
                continue;
            }
            var s = new EnemyScenarioDefinition
            {
                ID = id,
                TotalEnemiesAllowed = row.Required("Total Enemies").Int32,
                MaxConcurrentEnemies = row.Required("Max Concurrent Enemies").Float,
                EnemyLevelsRange = row.Required("Enemy Level Range").RangeI,
                SpawnTimerRange = row.Required("Spawn Timer Range").RangeF,
                SpawnAtOnceRange = row.Required("Spawn At Once Range").RangeI,
            };
            // This one cell decides whether the scenario has onslaughts; the other onslaught
            // columns are read only when it is filled.
            ExcelCell every = row.Required("Onslaught: Every Time Range");
            if (every.HasValue)
            {
                s.HasOnslaughts = true;
                s.Onslaught_BetweenWaveTimeRange = every.RangeF;
                s.Onslaught_WaveDurationTimeRange = row.Required("Onslaught: Lasts For Seconds").RangeF;
                s.Onslaught_NumEnemiesRange = row.Required("Onslaught: Num Enemies Range").RangeI;
                s.Onslaught_WaveEnemyAdditiveMutliplier = row.Required("Onslaught: Enemy Count Additional Multiplier Per Wave").Float;
            }
            scenarios.Add(id, s);
            made++;
        }
        // Set after the last row, so a load that was broken off by an exception does not count as
        // loaded.
        tables.Loaded = true;
        return made;
    }
}

/// <summary>For one egg template: its nest, egg chest and nest vault.</summary>
public sealed class EggNestChestSet
{
    /// <summary>
    /// The egg name is expected to be filled; an empty nest, chest or vault name means that the egg
    /// has none.
    /// </summary>
    public readonly string EggPrefabName;
    public readonly string NestPrefabName;
    public readonly string EggChestPrefabName;
    public readonly string NestVaultPrefabName;
    private readonly PrefabRef _eggPrefabRef;
    private readonly PrefabRef? _nestPrefabRef;
    private readonly PrefabRef? _eggChestPrefabRef;
    private readonly PrefabRef? _nestVaultPrefabRef;

    public EggNestChestSet(string egg, string nest, string eggChest, string nestVault)
    {
        EggPrefabName = egg;
        NestPrefabName = nest;
        EggChestPrefabName = eggChest;
        NestVaultPrefabName = nestVault;
        _eggPrefabRef = new PrefabRef(egg);
        // An empty name gets no reference at all, so the property below returns null without a
        // lookup.
        _nestPrefabRef = nest.Length > 0 ? new PrefabRef(nest) : null;
        _eggChestPrefabRef = eggChest.Length > 0 ? new PrefabRef(eggChest) : null;
        _nestVaultPrefabRef = nestVault.Length > 0 ? new PrefabRef(nestVault) : null;
    }

    public Prefab? EggPrefab => _eggPrefabRef.Prefab;
    public Prefab? NestPrefab => _nestPrefabRef?.Prefab;
    public Prefab? EggChestPrefab => _eggChestPrefabRef?.Prefab;
    public Prefab? NestVaultPrefab => _nestVaultPrefabRef?.Prefab;

    /// <summary>
    /// True both when no name was given and when the name leads to no prefab, so callers need not
    /// tell the two apart.
    /// </summary>
    public bool NullNest => NestPrefab == null;
    public bool NullChest => EggChestPrefab == null;
    public bool NullVault => NestVaultPrefab == null;
}

/// <summary>
/// Maps an egg template name to its EggNestChestSet and from there to the definitions of its chest
/// and vault.
/// </summary>
public static class EggNestChestMap
{
    public const string k_resourceFileName = "_Data_EggNestChestMap";

    /// <summary>The egg map one game's data load read.</summary>
    private sealed class Table
    {
        public readonly UberDictionary<string, EggNestChestSet> Map = NewTable();
    }

    /// <summary>The game's nest, chest and vault of each egg, by egg template name.</summary>
    public static UberDictionary<string, EggNestChestSet> Map => GameContext.Current.Get<Table>().Map;

    private static UberDictionary<string, EggNestChestSet> NewTable() => new("Map", "EggNestChestMap", 0);

    public static void ResetStaticFields() => GameContext.Current.Renew<Table>();

    /// <summary>Reads the egg map; a row that fails (a missing column, a second row for one egg) is reported and skipped.</summary>
    public static int Load()
    {
        UberDictionary<string, EggNestChestSet> map = Map;
        int made = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kEggNestMap))
        {
            // A missing column and an empty cell are treated alike: the row has no egg to report
            // and is skipped without a message.
            string egg = row["Egg"]?.cellData ?? "";
            if (egg.Length == 0)
            {
                continue;
            }
            // The guard is inside the loop, so one bad row costs one egg and the rest of the map
            // still loads.
            try
            {
                // Built before the duplicate test, so a second row that also lacks a column is
                // reported as skipped, not as a duplicate.
                var set = new EggNestChestSet(egg, row.Required("Nest").cellData, row.Required("Chest").cellData, row.Required("Vault").cellData);
                if (map.ContainsKey(egg))
                {
                    GuiManager.ErrorMessage("Second egg map row for [" + egg + "] (row " + row.SourceRow + "); the first one stays.");
                    continue;
                }
                map.Add(egg, set);
                made++;
            }
            catch (Exception e)
            {
                GuiManager.ErrorMessage(e, "Skipped egg map row " + row.SourceRow + " [" + egg + "]");
            }
        }
        return made;
    }

    /// <summary>
    /// Null when the egg is not in the map, has no usable chest prefab, or the chest's name has no
    /// definition.
    /// </summary>
    public static MatchObjectDefinition? TryGetChestDefinition(string egg) =>
        Map.TryGetValue(egg, out EggNestChestSet? set) && !set.NullChest ? Lookup(set.EggChestPrefabName) : null;

    /// <summary>
    /// As for the chest, with the vault's prefab and name.
    /// </summary>
    public static MatchObjectDefinition? TryGetVaultDefinition(string egg) =>
        Map.TryGetValue(egg, out EggNestChestSet? set) && !set.NullVault ? Lookup(set.NestVaultPrefabName) : null;

    /// <summary>
    /// Definitions are keyed by template name; an unknown name gives null instead of an exception.
    /// </summary>
    private static MatchObjectDefinition? Lookup(string name) =>
        MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? d) ? d : null;
}
