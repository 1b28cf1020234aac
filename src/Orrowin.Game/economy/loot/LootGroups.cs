using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.economy.loot;

/// <summary>
/// A loot group of the sheet "DataLoot": ids with counts and probabilities, rolled as a weighted pick of one id
/// (type 1), all ids (2) or each id by its own chance per million (3), after the group's own roll per million.
/// Every group whose id is not a loot table also becomes a new-loot table. Counts and weights are parsed when
/// the row is read.
/// </summary>
public sealed class LootAdsDefinition
{
    public const long k_groupRollMax = 999_999;

    /// <summary>The groups one game's data load read (each game has its own, in its context).</summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, LootAdsDefinition> Definitions = new("Definitions", "LootAdsDefinition");
        public bool Loaded;
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's groups by id.</summary>
    public static UberDictionary<string, LootAdsDefinition> Definitions => T.Definitions;

    /// <summary>The game's sheet has been read (a second load reads nothing).</summary>
    public static bool isLoaded { get => T.Loaded; set => T.Loaded = value; }

    /// <summary>A uniform whole number from min to max, both included (the platform's random source; tests seed it).</summary>
    public static Func<long, long, long> RandomRange { get => s_randomRangeHook.Value; set => s_randomRangeHook.Value = value; }
    private static readonly Hook<Func<long, long, long>> s_randomRangeHook = new("LootAdsDefinition.RandomRange");

    public string Id = "";
    public long GroupProb;
    public string[]? ItemID;
    public string[]? ItemCnt;
    public string[]? ItemProb;
    public int m_Type;
    public int ExType;
    public string key = "";

    private int[]? m_counts;
    private long[]? m_weights;
    private string? m_parseError;

    internal static long DefaultRandomRange(long min, long max) => Random.Shared.NextInt64(min, max + 1);

    public static void ResetStaticFields()
    {
        Tables tables = T;
        tables.Definitions.Clear();
        tables.Loaded = false;
    }

    /// <summary>Reads the sheet, one frame of pause after every <paramref name="rowsPerFrame"/> rows.</summary>
    public static IEnumerator LoadPredefinedBundlesStep(int rowsPerFrame)
    {
        Tables tables = T;
        if (tables.Loaded)
        {
            yield break;
        }
        tables.Loaded = true;
        UberDictionary<string, LootTable> lootTables = LootTable.LootTables;
        int counted = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kLoot))
        {
            if (string.Equals(row["Id"]?.cellData ?? "", "", StringComparison.Ordinal))
            {
                continue;
            }
            LoadRow(row, tables.Definitions, lootTables);
            counted++;
            if (counted >= rowsPerFrame)
            {
                counted = 0;
                yield return null;
            }
        }
    }

    public static void LoadPredefinedBundles() => DesignData.RunNow(LoadPredefinedBundlesStep(int.MaxValue));

    public static LootAdsDefinition LoadRow(ExcelRow row) => LoadRow(row, Definitions, LootTable.LootTables);

    private static LootAdsDefinition LoadRow(ExcelRow row, UberDictionary<string, LootAdsDefinition> definitions, UberDictionary<string, LootTable> lootTables)
    {
        var def = new LootAdsDefinition
        {
            GroupProb = row.Required("GroupProb").Int32,
            Id = row.Required("Id").cellData,
        };
        if (row.Required("ItemID") is { HasValue: true } ids)
        {
            def.ItemID = ids.StringArray;
            def.m_Type = row.Required("Type").Int32;
            def.ItemCnt = row.Required("ItemCnt").StringArray;
            def.ItemProb = row.Required("ItemProb").StringArray;
        }
        if (row.HasColumn("ExType") && row.Required("ExType") is { HasValue: true } ex)
        {
            def.ExType = ex.Int32;
            if (def.ExType != 1 && def.ItemCnt == null && def.ItemID != null)
            {
                def.ItemCnt = def.ItemID.Select(_ => "1").ToArray();
            }
        }
        def.key = row.HasColumn("Txt") ? row.Required("Txt").cellData : "";
        def.Parse();
        definitions[def.Id] = def;
        if (!lootTables.ContainsKey(def.Id))
        {
            lootTables[def.Id] = new LootTable(def.Id, true);
        }
        return def;
    }

    /// <summary>Parses counts and weights once; a failure is kept and reported at the roll ("掉落错误").</summary>
    public void Parse()
    {
        m_parseError = null;
        int n = ItemID?.Length ?? 0;
        m_counts = ParseAll(ItemCnt, n, "ItemCnt", static (string t, out int v) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
        m_weights = ParseAll(ItemProb, n, "ItemProb", static (string t, out long v) => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));
        if (m_parseError != null)
        {
            m_counts = null;
            m_weights = null;
        }
    }

    private delegate bool TryParseText<T>(string text, out T value);

    private T[]? ParseAll<T>(string[]? texts, int n, string column, TryParseText<T> parse)
    {
        if (texts == null || m_parseError != null)
        {
            return null;
        }
        if (texts.Length != n)
        {
            m_parseError = column + " has " + texts.Length + " entries for " + n + " ids";
            return null;
        }
        var values = new T[n];
        for (int i = 0; i < n; i++)
        {
            if (!parse(texts[i], out values[i]))
            {
                m_parseError = column + " \"" + texts[i] + "\" is not a whole number";
                return null;
            }
        }
        return values;
    }

    /// <summary>One roll: one ordered map of id to count (a repeated id's counts summed), or none.</summary>
    public List<OrderedDictionary<string, int>>? Prob()
    {
        long r = RandomRange(1, k_groupRollMax);
        if (GroupProb < r)
        {
            EngineLog.Log("组概率随机未通过");
            return null;
        }
        int n = ItemID?.Length ?? 0;
        switch (m_Type)
        {
            case 1:
                {
                    if (m_parseError != null || m_counts == null || m_weights == null)
                    {
                        GuiManager.ErrorMessage("掉落错误 " + Id + ": " + (m_parseError ?? "the row has no counts or weights"));
                        return new List<OrderedDictionary<string, int>>();
                    }
                    long total = 0;
                    foreach (long w in m_weights)
                    {
                        total += Math.Max(0, w);
                    }
                    if (total <= 0)
                    {
                        return null;
                    }
                    long x = RandomRange(1, total);
                    long running = 0;
                    for (int i = 0; i < n; i++)
                    {
                        running += Math.Max(0, m_weights[i]);
                        if (running >= x)
                        {
                            return new List<OrderedDictionary<string, int>> { new() { [ItemID![i]] = m_counts[i] } };
                        }
                    }
                    return null;
                }
            case 2:
            case 3:
                {
                    if (m_parseError != null || m_counts == null || (m_Type == 3 && m_weights == null))
                    {
                        GuiManager.ErrorMessage("掉落错误 " + Id + ": " + (m_parseError ?? "the row has no counts or chances"));
                        return null;
                    }
                    var result = new OrderedDictionary<string, int>(StringComparer.Ordinal);
                    for (int i = 0; i < n; i++)
                    {
                        if (m_Type == 3 && m_weights![i] < RandomRange(1, k_groupRollMax))
                        {
                            continue;
                        }
                        string id = ItemID![i];
                        result[id] = (result.TryGetValue(id, out int have) ? have : 0) + m_counts[i];
                    }
                    return result.Count > 0 ? new List<OrderedDictionary<string, int>> { result } : null;
                }
            default:
                EngineLog.Error("没有实现的掉落组类型[" + m_Type + "]");
                return null;
        }
    }

    /// <summary>The first id of a roll of the group (a new-loot table's single drop); none when the roll gives nothing.</summary>
    public static string? FirstIdOfRoll(string groupId)
    {
        if (!Definitions.TryGetValue(groupId, out LootAdsDefinition? group))
        {
            return null;
        }
        List<OrderedDictionary<string, int>>? roll = group.Prob();
        return roll is { Count: > 0 } && roll[0].Count > 0 ? roll[0].GetAt(0).Key : null;
    }

    /// <summary>One roll as template names: the ids of every table of the roll, each repeated by its count.</summary>
    public List<string> RollNames()
    {
        var names = new List<string>();
        foreach (OrderedDictionary<string, int> table in Prob() ?? [])
        {
            foreach ((string name, int count) in table)
            {
                for (int i = 0; i < count; i++)
                {
                    names.Add(name);
                }
            }
        }
        return names;
    }

    /// <summary>Each id of a roll repeated by its count (counts below 1 left out).</summary>
    public static List<string> AllIdsOfRoll(string groupId)
    {
        var names = new List<string>();
        if (!Definitions.TryGetValue(groupId, out LootAdsDefinition? group) || group.Prob() is not { Count: > 0 } roll)
        {
            return names;
        }
        foreach (KeyValuePair<string, int> pair in roll[0])
        {
            for (int i = 0; i < pair.Value; i++)
            {
                names.Add(pair.Key);
            }
        }
        return names;
    }
}

/// <summary>An id with a count (an item of a loot list).</summary>
public readonly record struct ItemAmountPair(string ItemID, int Count);

/// <summary>A fixed list of up to five ids with counts (sheet "DataLootLists").</summary>
public sealed class LootListDefinition
{
    /// <summary>The lists one game's data load read (each game has its own, in its context).</summary>
    private sealed class Tables
    {
        public readonly UberDictionary<string, LootListDefinition> Definitions = new("Definitions", "LootListDefinition");
        public bool Loaded;
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    /// <summary>The game's lists by id.</summary>
    public static UberDictionary<string, LootListDefinition> Definitions => T.Definitions;

    /// <summary>The game's sheet has been read (a second load reads nothing).</summary>
    public static bool isloaded { get => T.Loaded; set => T.Loaded = value; }

    public string ID = "";
    public List<ItemAmountPair> Items = new();

    public static void ResetStaticFields()
    {
        Tables tables = T;
        tables.Definitions.Clear();
        tables.Loaded = false;
    }

    /// <summary>Reads the sheet once: "Item 1" to "Item 5" up to the first empty one, each with "Count N" (1 when empty).</summary>
    public static void LoadPredefinedBundles()
    {
        Tables tables = T;
        if (tables.Loaded)
        {
            return;
        }
        tables.Loaded = true;
        UberDictionary<string, LootListDefinition> definitions = tables.Definitions;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kLootLists))
        {
            string id = row["List ID"]?.cellData ?? "";
            if (id.Length == 0)
            {
                continue;
            }
            var list = new LootListDefinition { ID = id };
            for (int n = 1; n <= 5; n++)
            {
                if (!row.HasColumn("Item " + n) || row.Required("Item " + n) is not { HasValue: true } item)
                {
                    break;
                }
                int count = row.HasColumn("Count " + n) && row.Required("Count " + n) is { HasValue: true } c ? c.Int32 : 1;
                list.Items.Add(new ItemAmountPair(item.cellData, count));
            }
            definitions[id] = list;
        }
    }
}

/// <summary>The chest loot A/B hook; off in this edition.</summary>
public static class EnhancedChestValueAB
{
    public const bool IS_FEATURE_ON_FOR_TESTING = false;
    private const string k_group = "B";

    private static readonly CategoryID[] k_chestTypes =
    {
        CategoryID.Chest_Red, CategoryID.Chest_Nature, CategoryID.Chest_Crystal, CategoryID.Chest_Purple, CategoryID.Chest_SuperNest, CategoryID.Chest_MegaNest,
    };

    public static void TryToEnhanceLootFor(MatchObjectDefinition definition, OnTapBehaviorDefinition? tap) { }

    public static CategoryID GetChestType(MatchObjectDefinition chest) => k_chestTypes.FirstOrDefault(chest.HasCategory, CategoryID.NONE);

    public static string GetLootListTypeStringForChestCategory(CategoryID category)
    {
        string name = category.ToString();
        if (!name.Contains("Chest_", StringComparison.Ordinal))
        {
            GuiManager.ErrorMessage("Trying to get loot list string for chest with category: " + name + " but failed.");
            return "";
        }
        return name.Replace("Chest_", "", StringComparison.Ordinal);
    }

    public static LootListDefinition? GetEnhancedLootListFor(MatchObjectDefinition chest)
    {
        string id;
        if (chest.HasCategory(CategoryID.Chest_SuperNest))
        {
            id = "List_DropAB_SuperNest_" + k_group;
        }
        else if (chest.HasCategory(CategoryID.Chest_MegaNest))
        {
            id = "List_DropAB_MegaNest_" + k_group;
        }
        else
        {
            string tier = ((int)chest.Strength).ToString(CultureInfo.InvariantCulture);
            string type = GetLootListTypeStringForChestCategory(GetChestType(chest));
            if (tier == "0" || type.Length == 0)
            {
                GuiManager.ErrorMessage("Trying to build a loot list string, but there was a failure parsing the chest tier (" + tier + ") or type (" + type + ")");
                return null;
            }
            id = "List_DropAB_T" + tier + "_" + type + "_" + k_group;
        }
        if (Definitions(id) is { } list)
        {
            return list;
        }
        GuiManager.ErrorMessage("Trying to find a loot list for Locked Chest Enhanced Value AB test, but it wasn't there. LootListID: " + id);
        return null;
    }

    private static LootListDefinition? Definitions(string id) => LootListDefinition.Definitions.TryGetValue(id, out LootListDefinition? l) ? l : null;
}
