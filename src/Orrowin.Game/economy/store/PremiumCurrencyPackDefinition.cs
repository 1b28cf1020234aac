/*
 * Turns catalogue rows into pack objects, keeps them for the current game and adds the store's
 * price and title once these are known. Loading comes first, because copies for other offers are
 * made from packs already registered; BillingProviderOversea.Init follows that order before it
 * registers master packs with the store. A copy shares its master's store product, so copies made
 * before the store answers wait in a list under that product id. The pricing pass fills in masters
 * and their waiting copies together, then ends the waiting. Pack kinds are told from the engine id
 * alone, so renaming an id changes how the pack is treated.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.economy.store;

/// <summary>Store product types of the platform store.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>One bonus item of a store pack: its template, kind and count.</summary>
public sealed record PackBundleItem(string PrefabName, string Kind, int Count)
{
    /// <summary>
    /// The kind the catalogue constructor gives to its bonus items; the sheet has no column for it.
    /// </summary>
    public const string k_IN_GAME_ITEM = "IN_GAME_ITEM";
}

/// <summary>What the platform store says about one product (its own id, localized price and title).</summary>
public sealed record StoreProduct(string Id, string LocalizedPrice, string LocalizedTitle);

/// <summary>The platform store's side of the catalogue: its products once it is ready.</summary>
public static partial class Billing
{
    /// <summary>The store's products; none until the store answers.</summary>
    public static Func<IReadOnlyList<StoreProduct>?> RemoteStoreProducts { get => s_remoteStoreProductsHook.Value; set => s_remoteStoreProductsHook.Value = value; }
    private static readonly Hook<Func<IReadOnlyList<StoreProduct>?>> s_remoteStoreProductsHook = new("Billing.RemoteStoreProducts");

    /// <summary>Asks the distribution channel to check its open orders.</summary>
    public static void CheckOrder() => Orrowin.shell.FirstSceneStartUp.Channel?.CheckOrder();
}

/// <summary>
/// One store pack of the real-money catalogue ("DataCatalogDragonGems"): its ids, gem amount, bonus items and
/// kind (told by its id), and the store's price and title once the store is ready.
/// </summary>
public sealed partial class PremiumCurrencyPackDefinition
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        /// <summary>
        /// Set at the end of a successful pricing pass. From then on AddNewDefinitionFromInstance
        /// no longer puts copies in SlavePacks.
        /// </summary>
        public bool s_remoteApplied;
        /// <summary>
        /// Holds packs in registration order, masters and copies mixed, so a loop that wants
        /// masters must test IsSlave. Registering a pack while enumerating this list makes the
        /// enumeration throw.
        /// </summary>
        public readonly List<PremiumCurrencyPackDefinition> Definitions = new();
        /// <summary>
        /// Index of the registered packs by EngineID; Register fills it together with Definitions,
        /// and both must stay in step.
        /// </summary>
        public readonly UberDictionary<string, PremiumCurrencyPackDefinition> DefinitionMap = new("DefinitionMap", "PremiumCurrencyPackDefinition");
        /// <summary>
        /// Copies waiting for the store's price, keyed by GooglePlayProductID. One key can hold
        /// several copies, since they may share a master's store product.
        /// </summary>
        public readonly Dictionary<string, List<PremiumCurrencyPackDefinition>> SlavePacks = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up in the current context on each access, so the static members below follow
    /// whichever game is current.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_unknownPrice = "???";
    public const string k_noNamePrefix = "未定义商品";

    /// <summary>This game's packs: read from its catalogue, joined by its gift packs' copies, priced by its store.</summary>
    public static List<PremiumCurrencyPackDefinition> Definitions => F.Definitions;
    public static UberDictionary<string, PremiumCurrencyPackDefinition> DefinitionMap => F.DefinitionMap;
    private static Dictionary<string, List<PremiumCurrencyPackDefinition>> s_slavePacks => F.SlavePacks;
    private static bool s_remoteApplied { get => F.s_remoteApplied; set => F.s_remoteApplied = value; }

    public PrefabRef? _iconPrefabRef;
    /// <summary>
    /// Key of DefinitionMap and the id under which a master is registered with the store. The kind
    /// tests below compare it case-sensitively.
    /// </summary>
    public string EngineID = "";
    public string ParticlesOnGotGemsDialog = "";
    public int SubscriptionDays;
    public string AppleProductID = "";
    /// <summary>
    /// Not unique among packs: a copy carries the same value as its master, which is how a store
    /// purchase or a price is linked to both.
    /// </summary>
    public string GooglePlayProductID = "";
    public int NumberOfGems;
    public string DebugAnalyticsStoreItemName = "";
    public bool LimitToOne;
    public string SaveID = "";
    public float Cost;
    public string SizzleTextLocKey = "";
    public string ValueStampText = "";
    /// <summary>
    /// Tells a price that came from a StoreProduct; the overload that takes plain strings leaves it
    /// unchanged.
    /// </summary>
    public bool updatedWithRemote;
    public StoreProductType ProductType = StoreProductType.Consumable;
    /// <summary>
    /// The raw text of the Type cell, kept beside the parsed ProductType; null on a copy.
    /// </summary>
    public string? OriType;
    public List<PackBundleItem> BundleItems = new();
    public List<string>? Tags;
    public string LocalizedCost = k_unknownPrice;
    public string LocalizedProductName = k_unknownPrice;
    public bool IsCurrencyPack;
    /// <summary>
    /// True for copies. BillingProviderOversea.Init skips them, because their store product is
    /// registered through the master.
    /// </summary>
    public bool IsSlave;
    public string QUDAO_ID = "";
    public string ItemName = "";

    public PremiumCurrencyPackDefinition() { }

    public PremiumCurrencyPackDefinition(ExcelRow row)
    {
        EngineID = row.Required("Engine ID").cellData;
        SaveID = row.Required("Save ID").cellData;
        // The Name column may be missing from the sheet; a pack "gems_1" would then be called
        // k_noNamePrefix followed by "gems_1".
        ItemName = row.HasColumn("Name") ? row.Required("Name").cellData : k_noNamePrefix + EngineID;
        // Stands when the Type cell is empty, matching the Consumable default of ProductType.
        OriType = "Consumable";
        if (row.Required("Type") is { HasValue: true } type)
        {
            OriType = type.cellData;
            // Text that matches neither case sells as Consumable, while OriType still keeps what
            // the cell said.
            ProductType = type.cellData switch
            {
                "One Time" => StoreProductType.NonConsumable,
                "Subscription" => StoreProductType.Subscription,
                _ => StoreProductType.Consumable,
            };
        }
        if (row.Required("Icon Prefab") is { HasValue: true } icon)
        {
            _iconPrefabRef = new PrefabRef(icon.cellData);
        }
        NumberOfGems = row.Required("Amount").Int32;
        AppleProductID = row.Required("AppleID").cellData;
        GooglePlayProductID = row.Required("GooglePlayID").cellData;
        DebugAnalyticsStoreItemName = row.Required("Analytics Name").cellData;
        LimitToOne = row.Required("Limite to One?").Bool;
        SizzleTextLocKey = row.Required("Key - Sizzle").cellData;
        IsCurrencyPack = row.Required("Currency Pack?").Bool;
        Cost = row.Required("Cost").Float;
        ParticlesOnGotGemsDialog = row.Required("Particle on Buy").cellData;
        if (row.Required("Subscription Days") is { HasValue: true } days)
        {
            SubscriptionDays = days.Int32;
        }
        ValueStampText = row.Required("Value Sticker Multiple").cellData;
        if (row.HasColumn("Tag"))
        {
            // An empty Tag cell that yields no array becomes an empty list, which TagsValid
            // accepts like a missing column.
            Tags = new List<string>(row.Required("Tag").StringArray ?? Array.Empty<string>());
        }
        // The slots are independent: with items in slots 1 and 3 only, BundleItems gets two
        // entries, so its index is not the slot number. An item without a count counts as 1.
        for (int n = 1; n <= 3; n++)
        {
            if (row.Required("Bundle Item " + n) is { HasValue: true } item)
            {
                ExcelCell count = row.Required("Bundle Item " + n + " Count");
                BundleItems.Add(new PackBundleItem(item.cellData, PackBundleItem.k_IN_GAME_ITEM, count.HasValue ? count.Int32 : 1));
            }
        }
    }

    public string? IconPrefab => _iconPrefabRef?.Name;

    public bool HasValueStamp => ValueStampText.Length > 0;

    public string GetStoreID() => GooglePlayProductID;

    public bool IsPremiumLand => EngineID == "premium_land";
    public bool IsPremiumLand2 => EngineID is "premium_land_2a" or "premium_land_2b" or "premium_land_2c";
    public bool IsPremiumLand3 => EngineID == "premium_land_3";
    /// <summary>
    /// Overlaps the tests above: "premium_land_2a" and "premium_land_3" match here too, while plain
    /// "premium_land" does not, lacking the final underscore. Code that treats those lands
    /// differently has to test them first.
    /// </summary>
    public bool IsPremiumLandAdd => EngineID.StartsWith("premium_land_", StringComparison.Ordinal);
    public bool IsStarterPack => EngineID == "starter_pack";
    public bool IsGiftPack => EngineID.StartsWith("ItemLimit_", StringComparison.Ordinal);
    public bool IsBabyDragonPack => EngineID == "baby_dragons_1";
    public bool IsBabyDragonPack2 => EngineID == "baby_dragons_2";
    public bool IsAlarmBonus => EngineID.StartsWith("alarm_bonus_", StringComparison.Ordinal);
    public bool IsEventOffer => EngineID == "event_offer";
    public bool IsTimedBundle => EngineID.StartsWith("timedbundlechest_", StringComparison.Ordinal);
    public bool IsServerTimedBundle => EngineID.StartsWith("timelimit_offer_", StringComparison.Ordinal);
    public bool IsCRMOffer => EngineID.StartsWith("crm_offer", StringComparison.Ordinal);
    public bool IsCRMPremiumLandOffer => EngineID.StartsWith("crm_premium_land_offer", StringComparison.Ordinal);
    /// <summary>
    /// Decided by the day count and not by ProductType, so the two columns of the sheet have to
    /// agree.
    /// </summary>
    public bool IsSubscription => SubscriptionDays > 0;

    /// <summary>The land index of a further premium land ("premium_land_" removed); −1, reported, when that is no number.</summary>
    public int PremiumLandIndex
    {
        get
        {
            // "premium_land_4" leaves "4" and gives 4; "premium_land_2a" leaves "2a", which does
            // not parse and ends in the error and −1.
            string rest = EngineID.Replace("premium_land_", "", StringComparison.Ordinal);
            if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            {
                return index;
            }
            GuiManager.ErrorMessage("The premium land pack " + EngineID + " names no land index.");
            return -1;
        }
    }

    /// <summary>Tags allow the pack in this store: no list, an empty list, or one tag "default".</summary>
    public static bool TagsValid(List<string>? tags) => tags == null || tags.Count == 0 || tags.Contains("default");

    /// <summary>Reads the catalogue and registers every valid pack (the first row of an id wins).</summary>
    public static void LoadDefinitions()
    {
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCatalogGems))
        {
            // Rows without an id are passed over before the constructor runs, so blank lines in
            // the sheet do no harm.
            if (row["Engine ID"] is not { HasValue: true })
            {
                continue;
            }
            var pack = new PremiumCurrencyPackDefinition(row);
            Register(pack);
        }
    }

    /// <summary>
    /// Adds to the list and the index together, or to neither. False means the tags exclude the
    /// pack or its id is taken; the pack registered earlier then stays as it was.
    /// </summary>
    private static bool Register(PremiumCurrencyPackDefinition pack)
    {
        if (!TagsValid(pack.Tags) || DefinitionMap.ContainsKey(pack.EngineID))
        {
            return false;
        }
        Definitions.Add(pack);
        DefinitionMap[pack.EngineID] = pack;
        return true;
    }

    /// <summary>A slave pack: a copy of the registered pack under a new id, bought through the master's store product.</summary>
    public static PremiumCurrencyPackDefinition? AddNewDefinitionFromInstance(string targetId, string newId)
    {
        // The source must be registered already, so the catalogue has to be loaded before copies
        // are made.
        PremiumCurrencyPackDefinition? master = GetBundlePackDefinition(targetId);
        if (master == null)
        {
            GuiManager.ErrorMessage("No store pack " + targetId + " to copy as " + newId + ".");
            return null;
        }
        // Tags and the icon reference are the master's own objects, so changing that tag list
        // changes both packs. BundleItems is not carried over: the copy starts with an empty list,
        // and its price and title start as unknown.
        var copy = new PremiumCurrencyPackDefinition
        {
            SaveID = newId,
            ItemName = master.ItemName,
            ProductType = master.ProductType,
            _iconPrefabRef = master._iconPrefabRef,
            NumberOfGems = master.NumberOfGems,
            EngineID = newId,
            AppleProductID = master.AppleProductID,
            GooglePlayProductID = master.GooglePlayProductID,
            DebugAnalyticsStoreItemName = master.DebugAnalyticsStoreItemName,
            LimitToOne = master.LimitToOne,
            Cost = master.Cost,
            IsCurrencyPack = false,
            ParticlesOnGotGemsDialog = master.ParticlesOnGotGemsDialog,
            SubscriptionDays = master.SubscriptionDays,
            SizzleTextLocKey = master.SizzleTextLocKey,
            ValueStampText = master.ValueStampText,
            Tags = master.Tags,
            OriType = null,
            IsSlave = true,
        };
        // Before the pricing pass the master has no store price to share, so the copy waits under
        // the store product id. Two copies of one master end up in the same list.
        if (!s_remoteApplied)
        {
            if (!s_slavePacks.TryGetValue(copy.GooglePlayProductID, out List<PremiumCurrencyPackDefinition>? list))
            {
                list = new List<PremiumCurrencyPackDefinition>();
                s_slavePacks[copy.GooglePlayProductID] = list;
            }
            list.Add(copy);
        }
        // The result is not checked: if newId is already registered, the caller still receives
        // this copy, but lookups by id keep returning the earlier pack.
        Register(copy);
        return copy;
    }

    /// <summary>The store's price and title for every pack it knows; slave packs made before take their master's.</summary>
    public static void UpdateWithRemoteStoreData()
    {
        IReadOnlyList<StoreProduct>? products = Billing.RemoteStoreProducts();
        // Leaving here keeps the waiting copies and the flag untouched, so a later call can still
        // price everything once the store has products.
        if (products == null || products.Count == 0)
        {
            LoggerManager.Logger?.Log(NetLogLevel.Error, LoggerManager.NetWorkEventID, "无法使用商店配置更新内购礼包,商店数据为空或者null");
            return;
        }
        foreach (StoreProduct product in products)
        {
            // The product's Id is matched with EngineID, the id Init passes to AddProduct, and not
            // with the Google Play id.
            PremiumCurrencyPackDefinition? pack = GetBundlePackDefinition(product.Id);
            if (pack == null)
            {
                LoggerManager.Logger?.Log(NetLogLevel.Error, LoggerManager.NetWorkEventID, "找不到内购礼包定义:" + product.Id);
                continue;
            }
            pack.SetLocalizedNameAndCost(product);
            // The copies have engine ids the store does not know, so they are reached through the
            // store product id they share with this pack.
            if (s_slavePacks.TryGetValue(pack.GooglePlayProductID, out List<PremiumCurrencyPackDefinition>? slaves))
            {
                foreach (PremiumCurrencyPackDefinition slave in slaves)
                {
                    slave.SetLocalizedNameAndCost(product);
                }
            }
        }
        // Cleared only after the whole product list has been walked, since each product may still
        // need its own waiting copies.
        s_slavePacks.Clear();
        s_remoteApplied = true;
    }

    public void SetLocalizedNameAndCost(StoreProduct product)
    {
        // An empty price falls back to "???" so that a label is never blank; the title is taken as
        // given.
        LocalizedCost = string.IsNullOrEmpty(product.LocalizedPrice) ? k_unknownPrice : product.LocalizedPrice;
        LocalizedProductName = product.LocalizedTitle;
        updatedWithRemote = true;
    }

    public void SetLocalizedNameAndCost(string price, string title)
    {
        LocalizedCost = price;
        LocalizedProductName = title;
    }

    /// <summary>
    /// Gives null for a null, empty or unknown id without reporting it, so callers decide whether
    /// that is an error. Copies are found here as well as masters.
    /// </summary>
    public static PremiumCurrencyPackDefinition? GetBundlePackDefinition(string? id) =>
        string.IsNullOrEmpty(id) ? null : DefinitionMap.TryGetValue(id, out PremiumCurrencyPackDefinition? pack) ? pack : null;

    public static PremiumCurrencyPackDefinition? GetPremiumLandDefinition() => GetBundlePackDefinition("premium_land");

    /// <summary>
    /// The configured state picks one of three variants, so the result can change when that setting
    /// does.
    /// </summary>
    public static PremiumCurrencyPackDefinition? GetPremiumLand2Definition() => GetBundlePackDefinition(PremiumLand2Id(foundation.config.ReraderIppConfig.PREMIUM_LAND_2_STATE));

    /// <summary>The land-2 pack for a land-2 state: 1 gives "premium_land_2a", 3 "premium_land_2c", any other "premium_land_2b".</summary>
    public static string PremiumLand2Id(int state) => state switch
    {
        1 => "premium_land_2a",
        3 => "premium_land_2c",
        _ => "premium_land_2b",
    };

    public static PremiumCurrencyPackDefinition? GetPremiumLand3Definition() => GetBundlePackDefinition("premium_land_3");

    /// <summary>
    /// Takes the index as text and appends it unchecked: "4" looks up "premium_land_4", and "2a"
    /// would find a land-2 variant.
    /// </summary>
    public static PremiumCurrencyPackDefinition? GetPremiumLandAdd(string index) => GetBundlePackDefinition("premium_land_" + index);

    public static PremiumCurrencyPackDefinition? GetStarterPackDefinition() => GetBundlePackDefinition("starter_pack");

    /// <summary>The first pack sold under a store product id.</summary>
    public static PremiumCurrencyPackDefinition? GetDefinitions(string storeId) => Definitions.FirstOrDefault(d => d.GooglePlayProductID == storeId);

    /// <summary>No packs in this game (before a load, tests).</summary>
    public static void ResetStaticFields() => GameContext.Current.Renew<Fields>();
}
