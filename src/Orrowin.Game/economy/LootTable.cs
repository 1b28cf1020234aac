using System.Globalization;
using Orrowin.foundation.presentation;

namespace Orrowin.economy;

// The least of the loot tables that the design data and the tap behaviours need: tables registered by name,
// entries that are an object name or a sub-table, each with its own chance, a default drop, level tables that
// stand for a table of the current level, and a table made on first request for a name that has none (so a
// sheet cell that names an object gives that object). The economy issue replaces this with the loot sheets,
// loot groups and the drop operations.
public sealed class LootTable
{
    public const string k_LEVEL_LOOT_PREFIX = "#LevelLoot_";

    private static readonly Dictionary<string, LootTable> s_tables = new(StringComparer.Ordinal);

    /// <summary>
    /// The table a level table stands for in the current level, by the text after "#LevelLoot_". SEAM: the
    /// levels work answers from the level's own loot; until then a level table has nothing to give.
    /// </summary>
    public static Func<string, LootTable?> LevelLootTableFor = static _ => null;

    private readonly List<LootItemChancePair> m_entries = new();

    /// <summary>A classic table: the default drop (chance 1) and no entries yet.</summary>
    public LootTable(string name, string defaultDrop)
    {
        Name = name;
        m_defaultDrop = LootItemChancePair.Create(defaultDrop, 1f);
    }

    private LootTable(string name, bool levelLoot)
    {
        Name = name;
        m_isLevelLoot = levelLoot;
        m_levelLootSuffix = levelLoot ? name.Substring(k_LEVEL_LOOT_PREFIX.Length) : "";
    }

    private readonly LootItemChancePair? m_defaultDrop;
    private readonly bool m_isLevelLoot;
    private readonly string m_levelLootSuffix = "";

    public string Name { get; }

    /// <summary>The object name of the default entry; empty for a level table or a sub-table default.</summary>
    public string DefaultDrop => m_defaultDrop?.LootItemPrefabName ?? "";

    public bool IsLevelLoot => m_isLevelLoot;

    /// <summary>True when the table has no entries and always gives its default.</summary>
    public bool IsSingetonLoot => m_entries.Count == 0;

    /// <summary>Adds an entry: a sub-table when a table of that name is registered or the text is a level table, else an object.</summary>
    public void AddEntry(string item, float chance) => m_entries.Add(LootItemChancePair.Create(item, chance));

    public static void Register(LootTable table) => s_tables[table.Name] = table;

    public static bool Exists(string name) => s_tables.ContainsKey(name);

    public static void ResetStaticFields()
    {
        s_tables.Clear();
        LevelLootTableFor = static _ => null;
    }

    /// <summary>
    /// The registered table; else a new one, registered under the name: a level table for a name that begins
    /// "#LevelLoot_", any other name a table whose only drop is the name itself. Never none.
    /// </summary>
    public static LootTable GetLoot_CreateIfNecessary(string name)
    {
        if (!s_tables.TryGetValue(name, out LootTable? table))
        {
            table = name.StartsWith(k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal) ? new LootTable(name, true) : new LootTable(name, name);
            s_tables[name] = table;
        }
        return table;
    }

    /// <summary>
    /// One object name: the entries are tried in order, each with its own roll, and the first that succeeds
    /// gives the drop (a sub-table entry rolls its sub-table); when none does, the default drops. A level table
    /// rolls the table it stands for; none when the level has none.
    /// </summary>
    public string? DropPrefab() => DropPrefab(0);

    /// <summary>Sub-tables deeper than this are a table that names itself: the roll stops there.</summary>
    public const int k_maxSubTableDepth = 16;

    internal string? DropPrefab(int depth)
    {
        if (depth > k_maxSubTableDepth)
        {
            GuiManager.ErrorMessage("Loot table [" + Name + "] names itself through its sub-tables; the roll stops here.");
            return null;
        }
        if (m_isLevelLoot)
        {
            LootTable? current = LevelLootTableFor(m_levelLootSuffix);
            if (current == null || current.m_isLevelLoot)
            {
                GuiManager.ErrorMessage("No level loot table stands for [" + Name + "] in the current level.");
                return null;
            }
            return current.DropPrefab(depth + 1);
        }
        foreach (LootItemChancePair entry in m_entries)
        {
            if (entry.TryDrop())
            {
                return entry.GetPrefabName(depth);
            }
        }
        return m_defaultDrop?.GetPrefabName(depth);
    }

    /// <summary>The entries in table order, then the default entry when there is one.</summary>
    public List<LootItemChancePair> GetAllLootPairs()
    {
        var pairs = new List<LootItemChancePair>(m_entries);
        if (m_defaultDrop != null)
        {
            pairs.Add(m_defaultDrop);
        }
        return pairs;
    }

    /// <summary>
    /// Every object name the table can give, chances not applied: entries and the default in table order, a
    /// sub-table's names in place of its entry. A table met again inside itself is not walked twice.
    /// </summary>
    public List<string> GetAllPossiblePrefabNames()
    {
        var names = new List<string>();
        CollectNames(names, new HashSet<LootTable>());
        return names;
    }

    private void CollectNames(List<string> names, HashSet<LootTable> walking)
    {
        if (!walking.Add(this))
        {
            return;
        }
        foreach (LootItemChancePair pair in GetAllLootPairs())
        {
            if (pair.LootItemPrefabName.Length > 0)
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

    public override string ToString()
    {
        string text = (m_isLevelLoot ? "[LEVEL Loot: " : "[Loot: ") + Name + "] Default: " + (m_defaultDrop?.ToString() ?? "");
        foreach (LootItemChancePair entry in m_entries)
        {
            text += " " + entry;
        }
        return text;
    }
}

/// <summary>One entry of a loot table: an object name or a sub-table, with its drop chance (0 to 1; 1 or more always drops).</summary>
public sealed class LootItemChancePair
{
    public string m_objectDefinitionID = "";
    public LootTableRef? _subLootTableRef;
    public float m_dropChance;

    public string LootItemPrefabName => m_objectDefinitionID;

    public LootTable? m_subLootTable => _subLootTableRef?.LootTable;

    /// <summary>A sub-table entry when a table of that name is registered or the text is a level table; else an object entry.</summary>
    public static LootItemChancePair Create(string text, float chance)
    {
        var pair = new LootItemChancePair { m_dropChance = chance };
        if (LootTable.Exists(text) || text.StartsWith(LootTable.k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal))
        {
            pair._subLootTableRef = new LootTableRef(text);
        }
        else
        {
            pair.m_objectDefinitionID = text;
        }
        return pair;
    }

    public bool TryDrop() => Orrowin.shell.Globals.Chance(m_dropChance);

    /// <summary>The object name; else one roll of the sub-table; else none (reported).</summary>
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
        GuiManager.ErrorMessage("A loot entry names neither an object nor a loot table.");
        return null;
    }

    public override string ToString() =>
        "(" + (m_objectDefinitionID.Length > 0 ? m_objectDefinitionID : "[Loot: " + (_subLootTableRef?.Name ?? "") + "]") + " @ "
        + m_dropChance.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>A lazy reference to a loot table by name; an empty name resolves to none.</summary>
public sealed class LootTableRef
{
    private readonly string m_name;
    private LootTable? m_table;

    public LootTableRef(string name) => m_name = name ?? "";

    public string Name => m_name;

    public LootTable? LootTable => m_table ??= Orrowin.shell.Globals.TryGetLoot(m_name);
}

/// <summary>Loot lists by id (the economy issue reads their sheet); a list's items are template names.</summary>
public sealed class LootListDefinition
{
    public static readonly Dictionary<string, LootListDefinition> Definitions = new(StringComparer.Ordinal);

    public string ID = "";
    public List<(string ItemID, int Amount)> Items = new();
}
