namespace Orrowin.economy;

// The least of the loot tables that the design data needs: tables registered by name, a table made on
// first request for a name that has none, and one drawn template name. The economy issue replaces this
// with the loot sheets, weighted entries, sub-tables and level loot.
public sealed class LootTable
{
    private static readonly Dictionary<string, LootTable> s_tables = new(StringComparer.Ordinal);

    private readonly List<(string item, float chance)> m_entries = new();

    public LootTable(string name, string defaultDrop)
    {
        Name = name;
        DefaultDrop = defaultDrop;
    }

    public string Name { get; }
    public string DefaultDrop { get; }

    public void AddEntry(string item, float chance) => m_entries.Add((item, chance));

    public static void Register(LootTable table) => s_tables[table.Name] = table;

    public static bool Exists(string name) => s_tables.ContainsKey(name);

    public static void ResetStaticFields() => s_tables.Clear();

    /// <summary>The registered table; else a new one whose only drop is the name itself, registered. Never none.</summary>
    public static LootTable GetLoot_CreateIfNecessary(string name)
    {
        if (!s_tables.TryGetValue(name, out LootTable? table))
        {
            table = new LootTable(name, name);
            table.AddEntry(name, 1f);
            s_tables[name] = table;
        }
        return table;
    }

    /// <summary>One template name: the first entry whose chance passes, else the default drop.</summary>
    public string DropPrefab()
    {
        foreach ((string item, float chance) in m_entries)
        {
            if (Orrowin.shell.Globals.Chance(chance))
            {
                return item;
            }
        }
        return DefaultDrop;
    }

    public IReadOnlyList<(string item, float chance)> GetAllLootPairs() => m_entries;
}

/// <summary>A lazy reference to a loot table by name; an empty name resolves to none.</summary>
public sealed class LootTableRef
{
    private readonly string m_name;
    private LootTable? m_table;

    public LootTableRef(string name) => m_name = name ?? "";

    public string Name => m_name;

    public LootTable? LootTable => m_table ??= m_name.Length == 0 ? null : LootTable.GetLoot_CreateIfNecessary(m_name);
}

/// <summary>Loot lists by id (the economy issue reads their sheet); a list's items are template names.</summary>
public sealed class LootListDefinition
{
    public static readonly Dictionary<string, LootListDefinition> Definitions = new(StringComparer.Ordinal);

    public string ID = "";
    public List<(string ItemID, int Amount)> Items = new();
}
