using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.economy.loot;

/// <summary>
/// A loot table: a default item and up to five entries (an object or a sub-table, each with its own chance),
/// tried in order with an independent roll each; the first that succeeds decides, else the default drops. A
/// level table ("#LevelLoot_" + S) stands for the table prefix + S of the current level; a new-loot table
/// draws through the loot group of its name. All tables live in one registry by name.
/// </summary>
public sealed class LootTable
{
    /// <summary>What one game keeps of this type's static state: its tables and what it reported (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly UberDictionary<string, LootTable> LootTables = new("LootTables", "LootTable");
        public readonly HashSet<string> s_missingLevelTablesReported = new(StringComparer.Ordinal);
        public bool Loaded;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_LEVEL_LOOT_PREFIX = "#LevelLoot_";
    public const string k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP = "Loot_HomeEggProxyBelowMinDP";

    /// <summary>Sub-tables nested deeper than this stop the roll (a table that names itself).</summary>
    public const int k_maxSubTableDepth = 16;

    /// <summary>The game's tables by name.</summary>
    public static UberDictionary<string, LootTable> LootTables => F.LootTables;

    /// <summary>The current level's id and loot prefix; none off a level. Tests set it.</summary>
    public static Func<(string LevelId, string Prefix)?> CurrentLevelLoot { get => s_currentLevelLootHook.Value; set => s_currentLevelLootHook.Value = value; }
    private static readonly Hook<Func<(string LevelId, string Prefix)?>> s_currentLevelLootHook = new("LootTable.CurrentLevelLoot");

    /// <summary>The chance multiplier of entries whose object is a drop test (the locked-chest frequency setting).</summary>
    public static Func<float> DropTestMultiplier { get => s_dropTestMultiplierHook.Value; set => s_dropTestMultiplierHook.Value = value; }
    private static readonly Hook<Func<float>> s_dropTestMultiplierHook = new("LootTable.DropTestMultiplier");

    private static HashSet<string> s_missingLevelTablesReported => F.s_missingLevelTablesReported;

    /// <summary>The game's sheet has been read (a second call reads nothing).</summary>
    public static bool isLoaded { get => F.Loaded; set => F.Loaded = value; }

    public string m_name = "";
    public LootItemChancePair? m_defaultDrop;
    public List<LootItemChancePair>? m_lootTable;
    public bool m_isLevelLoot;
    public string m_levelLootSuffix = "";
    public string m_valuesCachedForLevelID = "";
    public bool IsNewLoot;

    public LootTable() { }

    /// <summary>A classic table with its default (chance 1) and no entries yet.</summary>
    public LootTable(string defaultDropName, string tableName)
        : this(defaultDropName, tableName, LootTables)
    {
    }

    /// <summary>The same, its default's name looked up among <paramref name="tables"/> (the game's, held by a load).</summary>
    private LootTable(string defaultDropName, string tableName, UberDictionary<string, LootTable> tables)
    {
        m_name = tableName;
        m_defaultDrop = LootItemChancePair.Create(defaultDropName, 1f, tables);
    }

    /// <summary>A level table for the text after "#LevelLoot_".</summary>
    public static LootTable ForLevelSuffix(string suffix) => new()
    {
        m_name = k_LEVEL_LOOT_PREFIX + suffix,
        m_isLevelLoot = true,
        m_levelLootSuffix = suffix,
    };

    /// <summary>A new-loot table drawing through the loot group of the id.</summary>
    public LootTable(string groupId, bool isNewLoot)
    {
        m_name = groupId;
        IsNewLoot = isNewLoot;
    }

    public string Name => m_name;

    public bool IsLevelLoot => m_isLevelLoot;

    public bool IsSingetonLoot => m_lootTable == null;

    /// <summary>The object name of the default entry; empty when it is a sub-table or absent.</summary>
    public string DefaultDrop => m_defaultDrop?.LootItemPrefabName ?? "";

    /// <summary>Appends an entry (the entry list comes into being with the first).</summary>
    public void AddEntry(string item, float chance) => AddEntry(item, chance, LootTables);

    private void AddEntry(string item, float chance, UberDictionary<string, LootTable> tables) =>
        (m_lootTable ??= new List<LootItemChancePair>()).Add(LootItemChancePair.Create(item, chance, tables));

    public static void Register(LootTable table) => LootTables[table.m_name] = table;

    public static bool Exists(string name) => LootTables.ContainsKey(name);

    public static LootTable? Find(string name) => LootTables.TryGetValue(name, out LootTable? t) ? t : null;

    public static void ResetStaticFields()
    {
        Fields game = F;
        game.LootTables.Clear();
        game.s_missingLevelTablesReported.Clear();
        game.Loaded = false;
    }

    internal static (string, string)? DefaultCurrentLevelLoot() =>
        Game.Instance?.CurrentLevel is { } level ? (level.ID, level.Data.LevelLootPrefix) : null;

    internal static float DefaultDropTestMultiplier()
    {
        try
        {
            return ReraderIppConfig.LOCKED_CHEST_FREQUENCY_MULTIPLIER;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or foundation.framework.QoException)
        {
            return 1f;
        }
    }

    /// <summary>The registered table; else a new one under the name: a level table for "#LevelLoot_" + S, else one that always gives the name.</summary>
    public static LootTable GetLoot_CreateIfNecessary(string name)
    {
        UberDictionary<string, LootTable> tables = LootTables;
        if (tables.TryGetValue(name, out LootTable? table))
        {
            return table;
        }
        table = name.StartsWith(k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal)
            ? ForLevelSuffix(name.Substring(k_LEVEL_LOOT_PREFIX.Length))
            : new LootTable(name, name, tables);
        table.m_name = name;
        tables[name] = table;
        return table;
    }

    /// <summary>
    /// Reads the sheet "LootTable" (both parts, in order). An item names a sub-table only when that table came
    /// in an earlier row (or is a level table); the first of two rows with one name wins.
    /// </summary>
    public static int LoadLootTables()
    {
        Fields game = F;
        if (game.Loaded)
        {
            return 0;
        }
        game.Loaded = true;
        UberDictionary<string, LootTable> tables = game.LootTables;
        int loaded = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kLootTable))
        {
            string name = row["Loot Table Name"]?.cellData ?? "";
            if (name.Length == 0)
            {
                continue;
            }
            var table = new LootTable(row.Required("Default Item").cellData, name, tables);
            for (int k = 1; k <= 5; k++)
            {
                if (!row.HasColumn("Item " + k) || row.Required("Item " + k) is not { HasValue: true } item)
                {
                    break;
                }
                float chance = row.HasColumn("Chance " + k) ? row.Required("Chance " + k).Float : 0f;
                table.AddEntry(item.cellData, chance, tables);
            }
            if (tables.ContainsKey(name))
            {
                GuiManager.ErrorMessage("ERROR: Found two Loot Tables with the same Name! --> [" + name + "]");
                continue;
            }
            tables[name] = table;
            loaded++;
        }
        return loaded;
    }

    /// <summary>
    /// One roll: an object name, or none. A name that stands for another where it drops (the level egg) is
    /// resolved here, so an orb that keeps the roll holds the real object.
    /// </summary>
    public string? DropPrefab() => DropPrefab(0) is { Length: > 0 } name ? DrawnObject.ResolvePrefabName(name) : null;

    internal string? DropPrefab(int depth)
    {
        if (depth > k_maxSubTableDepth)
        {
            GuiManager.ErrorMessage("Loot table [" + m_name + "] nests sub-tables deeper than " + k_maxSubTableDepth + "; the roll stops here.");
            return null;
        }
        if (IsNewLoot)
        {
            return LootAdsDefinition.FirstIdOfRoll(m_name);
        }
        if (m_isLevelLoot)
        {
            TryCacheLevelLoot();
        }
        if (m_lootTable == null)
        {
            return m_defaultDrop?.GetPrefabName(depth);
        }
        foreach (LootItemChancePair entry in m_lootTable)
        {
            if (entry.TryDrop())
            {
                return entry.GetPrefabName(depth);
            }
        }
        return m_defaultDrop?.GetPrefabName(depth);
    }

    /// <summary>
    /// A level table copies the current level's table when the level changed. A level without that table
    /// leaves the level table empty (no name), reported once per level.
    /// </summary>
    public void TryCacheLevelLoot()
    {
        (string LevelId, string Prefix)? level = CurrentLevelLoot();
        string id = level?.LevelId ?? "";
        if (id == m_valuesCachedForLevelID)
        {
            return;
        }
        m_valuesCachedForLevelID = id;
        string lookup = (level?.Prefix ?? "") + m_levelLootSuffix;
        if (level != null && Find(lookup) is { m_isLevelLoot: false } source)
        {
            m_name = source.m_name;
            m_defaultDrop = source.m_defaultDrop;
            m_lootTable = source.m_lootTable;
            return;
        }
        m_name = k_LEVEL_LOOT_PREFIX + m_levelLootSuffix;
        m_defaultDrop = null;
        m_lootTable = null;
        if (s_missingLevelTablesReported.Add(id + "\n" + m_levelLootSuffix))
        {
            GuiManager.ErrorMessage("Could not find level loot table with ID: " + lookup);
        }
    }

    public string? GetDefaultLootPrefab()
    {
        if (IsNewLoot)
        {
            return DropPrefab();
        }
        return m_defaultDrop?.GetDefaultPrefab(0);
    }

    /// <summary>The entries in order, then the default entry; empty for a new-loot table.</summary>
    public List<LootItemChancePair> GetAllLootPairs()
    {
        var pairs = m_lootTable == null ? new List<LootItemChancePair>() : new List<LootItemChancePair>(m_lootTable);
        if (m_defaultDrop != null)
        {
            pairs.Add(m_defaultDrop);
        }
        return pairs;
    }

    /// <summary>The default first, then each entry's name (a sub-table entry one roll of it); a new-loot table lists its roll by count.</summary>
    public List<string> GetAllLoots()
    {
        if (IsNewLoot)
        {
            return LootAdsDefinition.AllIdsOfRoll(m_name);
        }
        var names = new List<string>();
        if (GetDefaultLootPrefab() is { Length: > 0 } def)
        {
            names.Add(def);
        }
        if (m_lootTable != null)
        {
            foreach (LootItemChancePair entry in m_lootTable)
            {
                if (entry.GetPrefabName(0) is { Length: > 0 } n)
                {
                    names.Add(n);
                }
            }
        }
        return names;
    }

    /// <summary>
    /// Every object name the table can give, chances not applied, walking <see cref="GetAllLootPairs"/>: a
    /// sub-table's names in place of its entry, a table met again inside itself not walked twice.
    /// </summary>
    public List<string> GetAllPossiblePrefabNames()
    {
        var names = new List<string>();
        CollectNames(names, new HashSet<LootTable>());
        return names;
    }

    private void CollectNames(List<string> names, HashSet<LootTable> walking)
    {
        if (walking.Count > k_maxSubTableDepth || !walking.Add(this))
        {
            return;
        }
        if (IsNewLoot && LootAdsDefinition.Definitions.TryGetValue(m_name, out LootAdsDefinition? group) && group.ItemID != null)
        {
            names.AddRange(group.ItemID);
        }
        if (m_isLevelLoot)
        {
            // Every level's table: what the table can give anywhere.
            foreach (string prefix in levels.LevelDataManager.LevelLootPrefixes)
            {
                Find(prefix + m_levelLootSuffix)?.CollectNames(names, walking);
            }
            walking.Remove(this);
            return;
        }
        foreach (LootItemChancePair pair in GetAllLootPairs())
        {
            if (pair.LootItemPrefabName == shell.Globals.k_LEVEL_EGG)
            {
                // What the level egg can stand for: the default egg and the chests it becomes in the camp.
                DrawnObject.AddLevelEggStandIns(names);
                Find(k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP)?.CollectNames(names, walking);
            }
            else if (pair.LootItemPrefabName.Length > 0)
            {
                names.Add(pair.LootItemPrefabName);
            }
            else
            {
                pair.m_subLootTable?.CollectNames(names, walking);
            }
        }
        walking.Remove(this);
    }

    // ---- Drops ----

    /// <summary>Creates the rolled object (not placed, the board's room not looked at).</summary>
    public DrawnObject? Drop(CreateReason reason) => DropPrefab() is { Length: > 0 } name ? DrawnObject.Create(name, reason) : null;

    /// <summary>Creates the rolled object when the board has room for it; the roll is spent either way.</summary>
    public DrawnObject? TryDrop_CheckFreeCells(DrawnObject? droppedFrom, CreateReason reason)
    {
        string? name = DropPrefab();
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        try
        {
            if (Board.Exists && Board.Instance!.BoardTooFullFor(name))
            {
                return null;
            }
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "生成掉落掉落物品错误:" + name);
        }
        return DrawnObject.Create(name, reason);
    }

    /// <summary>Creates the rolled object in a free block within the radius of the originator, or none.</summary>
    public DrawnObject? TryDropWithinRadius(DrawnObject originator, int cellRadius, bool useSwoop)
    {
        string? name = DropPrefab();
        if (string.IsNullOrEmpty(name) || !Board.Exists)
        {
            return null;
        }
        Board board = Board.Instance!;
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
        {
            GuiManager.ErrorMessage("TryDropWithinRadius rolled " + name + ", which is no object.");
            return null;
        }
        Vector2 at = originator.Position2D;
        if (def.RequiresCellPlacement)
        {
            if (board.BoardTooFullFor(def))
            {
                return null;
            }
            MatchObjectDefinition? own = originator.MatchDefinition;
            MetaCell? cell = board.GetEmptyMetaCellNear(at, own?.WidthInTiles ?? 1, own?.HeightInTiles ?? 1, cellRadius < 1, cellRadius,
                def.WidthInTiles, def.HeightInTiles, CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true);
            if (cell == null)
            {
                return null;
            }
            return useSwoop ? def.CreateInMetaCell_SwoopFrom(cell, at) : def.CreateInMetaCell(cell);
        }
        DrawnObject? obj = DrawnObject.Create(name, CreateReason.Default);
        if (obj == null)
        {
            return null;
        }
        if (useSwoop)
        {
            obj.SetRootPosition(at);
            Globals.SwoopDropToFreeMetaCell(obj);
        }
        else
        {
            obj.SetRootPosition(board.GetEmptyWorldPointNear(at, -1, CellProximitySearchTypeID.PreferCloser, false));
        }
        return obj;
    }

    public override string ToString()
    {
        if (m_isLevelLoot)
        {
            TryCacheLevelLoot();
        }
        string text = (m_isLevelLoot ? "[LEVEL Loot: " : "[Loot: ") + m_name + "] Default: " + (m_defaultDrop?.ToString() ?? "");
        if (m_lootTable != null)
        {
            foreach (LootItemChancePair entry in m_lootTable)
            {
                text += " " + entry;
            }
        }
        return text;
    }
}

/// <summary>One entry of a loot table: an object name or a sub-table, with its chance (0 to 1; 1 or more always drops).</summary>
public sealed class LootItemChancePair
{
    public string m_objectDefinitionID = "";
    public LootTableRef? _subLootTableRef;
    public float m_dropChance;

    public string LootItemPrefabName => m_objectDefinitionID;

    public LootTable? m_subLootTable => _subLootTableRef?.LootTable;

    /// <summary>The chance, scaled by the drop-test multiplier for an object entry of the category DropTest.</summary>
    public float DropChanceModifiedByABTest =>
        m_objectDefinitionID.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(m_objectDefinitionID, out MatchObjectDefinition? def)
        && def.HasCategory(CategoryID.DropTest)
            ? m_dropChance * LootTable.DropTestMultiplier()
            : m_dropChance;

    /// <summary>A sub-table entry when the registry holds the name or it is a level table; else an object entry.</summary>
    public static LootItemChancePair Create(string text, float chance) => Create(text, chance, LootTable.LootTables);

    internal static LootItemChancePair Create(string text, float chance, UberDictionary<string, LootTable> tables)
    {
        var pair = new LootItemChancePair { m_dropChance = chance };
        if (tables.ContainsKey(text) || text.StartsWith(LootTable.k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal))
        {
            pair._subLootTableRef = new LootTableRef(text);
        }
        else
        {
            pair.m_objectDefinitionID = text;
        }
        return pair;
    }

    public static LootItemChancePair CreateGuaranteedDrop(string text) => Create(text, 1f);

    public bool TryDrop() => Globals.Chance(DropChanceModifiedByABTest);

    public string? GetPrefabName() => GetPrefabName(0);

    internal string? GetPrefabName(int depth)
    {
        if (m_objectDefinitionID.Length > 0)
        {
            return m_objectDefinitionID;
        }
        if (m_subLootTable is { } sub)
        {
            return sub.DropPrefab(depth + 1);
        }
        GuiManager.ErrorMessage("LootItemChancePair had no prefab or sub loot table set. Both were null. In: " + this);
        return null;
    }

    internal string? GetDefaultPrefab(int depth)
    {
        if (m_objectDefinitionID.Length > 0)
        {
            return m_objectDefinitionID;
        }
        if (m_subLootTable is { } sub)
        {
            return depth > LootTable.k_maxSubTableDepth ? null : sub.GetDefaultLootPrefab();
        }
        GuiManager.ErrorMessage("LootItemChancePair had no prefab or sub loot table set. Both were null. In: " + this);
        return null;
    }

    public override string ToString() =>
        "(" + (m_objectDefinitionID.Length > 0 ? m_objectDefinitionID : _subLootTableRef != null ? "[Loot: " + _subLootTableRef.Name + "]" : "")
        + " @ " + DropChanceModifiedByABTest.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>A lazy reference to a loot table by name, resolved once; an empty name stays none.</summary>
public sealed class LootTableRef
{
    private readonly string _prefabName;
    private LootTable? _lootTable;

    public LootTableRef(string name) => _prefabName = name ?? "";

    public string Name => _prefabName;

    public LootTable? LootTable => _lootTable ??= Globals.TryGetLoot(_prefabName);
}
