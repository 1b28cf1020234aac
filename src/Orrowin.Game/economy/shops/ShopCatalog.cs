using System.Collections;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.economy.shops;

/// <summary>The shop tabs.</summary>
public enum ShopButtonID
{
    None = -1, TimeShop = 0, EggShop = 1, ChestShop = 2, BuildingShop = 3, IapShop = 4, CrmShop = 5, NestShop = 6,
    PremiumNestShop = 7, PremiumShop = 8,
}

/// <summary>
/// One row of the item shop catalogue: what it sells, for which currency, its base cost and the rules that
/// raise it (objects of a category on the board, a permanent increment per purchase of its tag), its star
/// lock, limit, slot, tags and tab.
/// </summary>
public sealed class ShopMenu_ItemDefinition
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Dictionary<CategoryID, long>? s_batchSums;
        public readonly Dictionary<ShopButtonID, int> SlotShowCount = new();
        public readonly Dictionary<CategoryID, long> s_batchTable = new();
    }

    /// <summary>The catalogue one game's data load read (each game has its own, in its context).</summary>
    private sealed class Tables
    {
        public readonly Dictionary<string, List<ShopMenu_ItemDefinition>> MenuItemDefinitionsPerTag = new(StringComparer.Ordinal);
        public readonly List<ShopMenu_ItemDefinition> All = new();
        public bool Loaded;
    }

    private static Tables T => GameContext.Current.Get<Tables>();

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_DataResourceFileName = "_Data_Catalog - Shop";

    public static readonly IReadOnlyDictionary<int, ShopButtonID> TabIndexDict = new Dictionary<int, ShopButtonID>
    {
        [1] = ShopButtonID.EggShop,
        [2] = ShopButtonID.ChestShop,
        [3] = ShopButtonID.NestShop,
        [4] = ShopButtonID.PremiumNestShop,
        [5] = ShopButtonID.PremiumShop,
    };

    public static Dictionary<ShopButtonID, int> SlotShowCount => F.SlotShowCount;

    /// <summary>The game's catalogue by tag, in sheet order (the item shop's per-tag index).</summary>
    public static Dictionary<string, List<ShopMenu_ItemDefinition>> MenuItemDefinitionsPerTag => T.MenuItemDefinitionsPerTag;

    /// <summary>Every row the game kept, in sheet order.</summary>
    public static List<ShopMenu_ItemDefinition> All => T.All;

    /// <summary>The game's catalogue has been read (a second load reads nothing).</summary>
    public static bool isLoaded { get => T.Loaded; set => T.Loaded = value; }

    /// <summary>The stars earned (the level statistics' total); tests set it.</summary>
    public static Func<int> TotalStarsEarned { get => s_totalStarsEarnedHook.Value; set => s_totalStarsEarnedHook.Value = value; }
    private static readonly Hook<Func<int>> s_totalStarsEarnedHook = new("ShopMenu_ItemDefinition.TotalStarsEarned");

    /// <summary>The board's objects of a category. SEAM: the category index of board objects; by default the live board's objects.</summary>
    public static Func<CategoryID, IEnumerable<MatchObjectDefinition>> CategoryObjects { get => s_categoryObjectsHook.Value; set => s_categoryObjectsHook.Value = value; }
    private static readonly Hook<Func<CategoryID, IEnumerable<MatchObjectDefinition>>> s_categoryObjectsHook = new("ShopMenu_ItemDefinition.CategoryObjects");

    public string SaveID = "";
    public PrefabRef? _prefabRef;
    public CurrencyID CurrencyType;
    public int BaseCost;
    public int StarsToUnlock;
    public int CostCap = -1;
    public int CategoryCostIncrement;
    public int PermaCostIncrement;
    public CategoryID CostIncrementCategory;
    public string PermaIncrementTag = "";
    public MatchObjectDefinition? ObjectDef;
    public MatchObjectDefinition? RequireDiscoveryOf;
    public float IconScaleFactor = 1f;
    public int Limit = -1;
    public int Slot;
    public bool UseNewLimite;
    public List<string> Tags = new();
    public ShopButtonID TabIndex = ShopButtonID.EggShop;
    public int order;

    public string? PrefabName => _prefabRef?.Name;

    public ShopMenu_ItemDefinition() { }

    public ShopMenu_ItemDefinition(ExcelRow row)
    {
        SaveID = row.Required("Save ID").cellData;
        string prefab = row.Required("Prefab").cellData;
        _prefabRef = new PrefabRef(prefab);
        CurrencyType = row.Required("Currency").Enum<CurrencyID>();
        BaseCost = row.Required("Cost").Int32;
        CategoryCostIncrement = row.Required("Cost Increment").Int32;
        PermaCostIncrement = row.Required("Perma-Increment").Int32;
        StarsToUnlock = row.Required("Stars to Unlock").Int32;
        Slot = row.Required("Slot").Int32;
        UseNewLimite = row.Required("Items").Int32 == 1;
        if (CategoryCostIncrement > 0)
        {
            ExcelCell cell = row.Required("Cost Increment Category");
            if (cell.HasValue)
            {
                CostIncrementCategory = cell.Enum<CategoryID>();
            }
            else
            {
                GuiManager.ErrorMessage("Expected shop definition " + prefab + " to have a Cost Increment Category because it has a Cost Increment.");
            }
        }
        if (PermaCostIncrement > 0)
        {
            ExcelCell cell = row.Required("Perma-Increment Tag");
            if (cell.HasValue)
            {
                PermaIncrementTag = cell.cellData;
            }
            else
            {
                GuiManager.ErrorMessage("Expected shop definition " + prefab + " to have a Perma-Increment Tag because it has a Perma-Increment.");
            }
        }
        if (row.Required("Cost Cap") is { HasValue: true } cap)
        {
            CostCap = cap.Int32;
        }
        MatchObjectDefinition.Definitions.TryGetValue(prefab, out ObjectDef);
        int tab = row.Required("TabIndex").Int32;
        TabIndex = TabIndexDict.TryGetValue(tab, out ShopButtonID id) ? id : ShopButtonID.EggShop;
        if (Slot == 1)
        {
            SlotShowCount[TabIndex] = (SlotShowCount.TryGetValue(TabIndex, out int n) ? n : 0) + 1;
        }
        if (row.HasColumn("Tag") && row["Tag"] is { HasValue: true } tags)
        {
            Tags = tags.StringArray?.ToList() ?? new List<string>();
        }
        if (row.Required("Required Discovery") is { HasValue: true } discovery)
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(discovery.cellData, out RequireDiscoveryOf))
            {
                GuiManager.ErrorMessage("商店表里的[" + SaveID + "]_Required Discovery_ of: [" + discovery.cellData + "]找不到定义");
            }
        }
        if (row.Required("Icon Scale Factor") is { HasValue: true } scale)
        {
            IconScaleFactor = scale.Float;
        }
        if (row.Required("Purchase Limit") is { HasValue: true } limit)
        {
            Limit = limit.Int32;
        }
        order = row.Required("Order").Int32;
    }

    public bool Unlocked => StarsToUnlock < 1 || ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public bool ReadyToUnlock => StarsToUnlock > 0 && TotalStarsEarned() >= StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public bool Locked => TotalStarsEarned() < StarsToUnlock && !ShopSaveManager.DidPlayerActivateUnlock(SaveID);

    public int UnlockIn => Math.Max(0, StarsToUnlock - TotalStarsEarned());

    public bool HasCategoryCostIncrement => CategoryCostIncrement > 0;

    public bool HasPermaCostIncrement => PermaCostIncrement > 0;

    public bool HasLimit => Limit > 0;

    public bool CanShowInShop => RequireDiscoveryOf == null
        || RequireDiscoveryOf.m_discoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered;

    private static readonly long[] k_levelWeights = Enumerable.Range(0, 40).Select(l => (long)Math.Min(Math.Pow(3, l - 1), long.MaxValue / 4)).ToArray();

    /// <summary>The weight of one object of the cost category: 3^(level − 1) from level 1, 1 at level 0, 0 below.</summary>
    public static long LevelWeight(int level) => level >= 1 ? k_levelWeights[Math.Min(level, k_levelWeights.Length - 1)] : level == 0 ? 1 : 0;

    private static Dictionary<CategoryID, long>? s_batchSums { get => F.s_batchSums; set => F.s_batchSums = value; }
    private static Dictionary<CategoryID, long> s_batchTable => F.s_batchTable;

    /// <summary>
    /// Prices worked out inside the action share one walk of the board per category (a recount of every row
    /// once a frame); outside it each price walks the board.
    /// </summary>
    public static void CostBatch(Action action)
    {
        if (s_batchSums != null)
        {
            action();
            return;
        }
        // One table for every batch, emptied after each: the recount runs once a frame and allocates nothing.
        s_batchSums = s_batchTable;
        try
        {
            action();
        }
        finally
        {
            s_batchSums = null;
            s_batchTable.Clear();
        }
    }

    /// <summary>The summed level weights of the category's objects on the board (shared within a <see cref="CostBatch"/>).</summary>
    public static long CategoryWeight(CategoryID category) => CategoryWeightSum(category);

    private static long CategoryWeightSum(CategoryID category)
    {
        if (s_batchSums != null && s_batchSums.TryGetValue(category, out long cached))
        {
            return cached;
        }
        long sum = 0;
        foreach (MatchObjectDefinition def in CategoryObjects(category))
        {
            sum = Math.Min(sum + LevelWeight(def.ItemLevel), int.MaxValue);
        }
        if (s_batchSums != null)
        {
            s_batchSums[category] = sum;
        }
        return sum;
    }

    /// <summary>The price now, worked in 64 bits and kept within 0 to int.MaxValue before the cap applies.</summary>
    public int GetCurrentCost()
    {
        long cost = BaseCost;
        if (CategoryCostIncrement > 0)
        {
            cost += Math.Min((long)CategoryCostIncrement * CategoryWeightSum(CostIncrementCategory), int.MaxValue);
        }
        if (PermaCostIncrement > 0)
        {
            cost += PermaCostIncManager.GetIncrementValue(PermaIncrementTag);
        }
        int price = (int)Math.Clamp(cost, 0L, int.MaxValue);
        return CostCap >= BaseCost && price > CostCap ? CostCap : price;
    }

    internal static IEnumerable<MatchObjectDefinition> DefaultCategoryObjects(CategoryID category)
    {
        foreach (DrawnObject obj in DrawnObject.GetAllDrawnObjects())
        {
            if (!obj.IsDestroyed && obj.MatchDefinition is { } def && def.HasCategory(category))
            {
                yield return def;
            }
        }
    }

    /// <summary>Reads the catalogue, one frame of pause after every <paramref name="step"/> rows (data-load step 15).</summary>
    public static IEnumerator Init_LoadDefinitions(int step)
    {
        Tables tables = T;
        if (tables.Loaded)
        {
            yield break;
        }
        tables.Loaded = true;
        List<ShopMenu_ItemDefinition> all = tables.All;
        Dictionary<string, List<ShopMenu_ItemDefinition>> perTag = tables.MenuItemDefinitionsPerTag;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int counted = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCatalogShop))
        {
            if (row["Prefab"] is not { HasValue: true })
            {
                continue;
            }
            var item = new ShopMenu_ItemDefinition(row);
            if (seen.Add(item.SaveID))
            {
                all.Add(item);
                foreach (string tag in item.Tags)
                {
                    if (!perTag.TryGetValue(tag, out List<ShopMenu_ItemDefinition>? list))
                    {
                        list = new List<ShopMenu_ItemDefinition>();
                        perTag[tag] = list;
                    }
                    list.Add(item);
                }
            }
            counted++;
            if (counted >= step)
            {
                counted = 0;
                yield return null;
            }
        }
    }

    public static void Init_LoadDefinitions() => DesignData.RunNow(Init_LoadDefinitions(int.MaxValue));

    public static void ResetStaticFields()
    {
        SlotShowCount.Clear();
        Tables tables = T;
        tables.MenuItemDefinitionsPerTag.Clear();
        tables.All.Clear();
        tables.Loaded = false;
    }
}

/// <summary>Permanent cost increments by tag, saved inside the player record (the record holds the live table).</summary>
public static class PermaCostIncManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public SaveData_PermaCostIncs s_record = new();
        public UberDictionary<string, int> PermaIncrements = new("PermaIncrements", "PermaCostIncManager");
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static UberDictionary<string, int> PermaIncrements { get => F.PermaIncrements; set => F.PermaIncrements = value; }

    private static SaveData_PermaCostIncs s_record { get => F.s_record; set => F.s_record = value; }

    public static int GetIncrementValue(string tag) => PermaIncrements.TryGetValue(tag, out int v) ? v : 0;

    public static void ItemPurchasedWithIncrementTag(string tag, int incrementAmount)
    {
        long next = (long)GetIncrementValue(tag) + incrementAmount;
        PermaIncrements[tag] = (int)Math.Clamp(next, 0L, int.MaxValue);
    }

    public static SaveData_PermaCostIncs GetSaveDataObject()
    {
        s_record.PermaIncrements = PermaIncrements.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        return s_record;
    }

    public static void InitFromSaveData(SaveData_PermaCostIncs record)
    {
        PermaIncrements = new UberDictionary<string, int>("PermaIncrements", "PermaCostIncManager");
        foreach ((string tag, int value) in record.PermaIncrements)
        {
            PermaIncrements[tag] = value;
        }
        s_record = record;
    }

    public static void ResetStaticFields()
    {
        PermaIncrements = new UberDictionary<string, int>("PermaIncrements", "PermaCostIncManager");
        s_record = new SaveData_PermaCostIncs();
    }
}

/// <summary>
/// Purchase counts by object template (saved as the file "PurchaseHistory"). Keys are template names, so a
/// language switch does not split the counts; a loaded key that is one object's shown name moves to its template.
/// </summary>
public static class PurchaseHistoryManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly UberDictionary<string, int> PurchaseHistory = new("PurchaseHistory", "PurchaseHistoryManager");
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public static UberDictionary<string, int> PurchaseHistory => F.PurchaseHistory;

    public static int Count => PurchaseHistory.Count;

    public static IEnumerable<string> GetPurchasedItemsNames() => PurchaseHistory.Keys;

    public static int GetPurchaseCount(string templateName) => PurchaseHistory.TryGetValue(templateName, out int n) ? n : 0;

    public static void SetPurchaseCount(string templateName, int count) => PurchaseHistory[templateName] = count;

    public static void IncPurchaseCount(string templateName) => PurchaseHistory[templateName] = GetPurchaseCount(templateName) + 1;

    /// <summary>
    /// Replaces the history with loaded counts: each key kept, or moved to the template whose shown name it
    /// is when exactly one matches. Counts the load lacks are gone.
    /// </summary>
    public static void InitFromSaveData(IReadOnlyDictionary<string, int> counts)
    {
        PurchaseHistory.Clear();
        foreach ((string key, int count) in counts)
        {
            string target = key;
            if (!MatchObjectDefinition.Definitions.ContainsKey(key))
            {
                List<MatchObjectDefinition> named = MatchObjectDefinition.Definitions.Values.Where(d => d.Name.Length > 0 && d.Name == key).Take(2).ToList();
                if (named.Count == 1)
                {
                    target = named[0].PrefabName;
                }
            }
            PurchaseHistory[target] = target == key ? count : GetPurchaseCount(target) + count;
        }
    }

    public static void ResetStaticFields() => PurchaseHistory.Clear();
}
