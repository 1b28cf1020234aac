using System.Globalization;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.economy.store;

/// <summary>The store-specific half of the purchase flow, as <see cref="Billing"/> talks to it.</summary>
public interface IBillingProvider
{
    void Init(BillingConfig config);

    StoreConfiguration GetConfiguration();

    bool IsAllowToPurchase();

    void OnBillingFailed(BillingFailureId failureId, PremiumCurrencyPackDefinition? pack, string message);

    PremiumCurrencyPackDefinition? PrepareBuy(PremiumCurrencyPackDefinition pack);

    void StartPurchase(PremiumCurrencyPackDefinition pack);

    void OnInitialize();

    PremiumCurrencyPackDefinition? QueryPremiumPackByProduct(PlatformProduct product);

    void CheckOrder();

    void ProcessDeliverProduct(BillingData data, Action<PlatformProduct> callback);
}

/// <summary>
/// The store provider of this edition (Google Play paths): registers the catalogue's master packs with the
/// store, remembers which pack is being bought under a shared store product, resolves a reported purchase
/// to its pack, reports the revenue of a first delivery and hands the order to product delivery.
/// </summary>
public sealed class BillingProviderOversea : IBillingProvider
{
    public const string k_storeName = StoreConfiguration.k_storeName;

    private NetLogger? _logger;
    private readonly Dictionary<string, PremiumCurrencyPackDefinition> storeIapMap = new(StringComparer.Ordinal);
    private StoreConfiguration configurationBuilder = new();

    /// <summary>The master pack registered for each store product id.</summary>
    public IReadOnlyDictionary<string, PremiumCurrencyPackDefinition> StoreIapMap => storeIapMap;

    private void Log(NetLogLevel level, string message) => _logger?.Log(level, LoggerManager.NetWorkEventID, message);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Loads the catalogue (when not yet loaded) and registers every master pack under the prefix with the store.</summary>
    public void Init(BillingConfig config)
    {
        _logger = LoggerManager.GetLogger<BillingProviderOversea>();
        if (PremiumCurrencyPackDefinition.Definitions.Count == 0)
        {
            PremiumCurrencyPackDefinition.LoadDefinitions();
        }
        // The gift packs register their own store packs, copies of the catalogue's.
        GiftPackDefinition.LoadPredefinedBundles();
        configurationBuilder = new StoreConfiguration { UseFakeStore = config.UseFakeStore };
        foreach (PremiumCurrencyPackDefinition pack in PremiumCurrencyPackDefinition.Definitions)
        {
            string storeId = pack.GooglePlayProductID;
            if (pack.IsSlave || string.IsNullOrEmpty(storeId) || !storeId.StartsWith(config.ItemIdPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            // Each store product serves one master pack: a later master with the same store id is skipped, and the rest still register.
            if (storeIapMap.ContainsKey(storeId) || !configurationBuilder.AddProduct(pack.EngineID, TypeOf(pack.ProductType), k_storeName, storeId))
            {
                Log(NetLogLevel.Error, "The store pack " + pack.EngineID + " repeats the store product " + storeId + " of " +
                    (storeIapMap.TryGetValue(storeId, out PremiumCurrencyPackDefinition? first) ? first.EngineID : "another pack") + "; it is not offered");
                continue;
            }
            storeIapMap[storeId] = pack;
        }
    }

    private static PlatformProductType TypeOf(StoreProductType type) => type switch
    {
        StoreProductType.NonConsumable => PlatformProductType.NonConsumable,
        StoreProductType.Subscription => PlatformProductType.Subscription,
        _ => PlatformProductType.Consumable,
    };

    public StoreConfiguration GetConfiguration() => configurationBuilder;

    public bool IsAllowToPurchase() => AllowToPurchaseGoogle();

    public static bool AllowToPurchaseGoogle() => true;

    public static string GetStoreName() => k_storeName;

    /// <summary>A failure: a failed store purchase clears its pending pack; every failure is logged with the scene.</summary>
    public void OnBillingFailed(BillingFailureId failureId, PremiumCurrencyPackDefinition? pack, string message)
    {
        if (failureId == BillingFailureId.Failed && pack != null)
        {
            ShopSaveManager.PayComplete(pack.GooglePlayProductID);
        }
        BillingFailed(pack, failureId + ":" + message);
    }

    /// <summary>The scene of a failure: "世界地图" on the world map, "家园" in a home area, else "关卡:" and the level.</summary>
    public static string SceneText()
    {
        if (Game.InWorld)
        {
            return "世界地图";
        }
        if (Game.InAHomeArea)
        {
            return "家园";
        }
        return "关卡:" + (Game.Instance?.CurrentLevel?.ID ?? "");
    }

    public void BillingFailed(PremiumCurrencyPackDefinition? pack, string message) =>
        Log(NetLogLevel.Error, F("{0}购买失败,场景:{1},原因{2}", pack?.EngineID ?? "未知商品", SceneText(), message));

    public PremiumCurrencyPackDefinition? PrepareBuy(PremiumCurrencyPackDefinition pack)
    {
        if (storeIapMap.TryGetValue(pack.GooglePlayProductID ?? "", out PremiumCurrencyPackDefinition? master))
        {
            return master;
        }
        Log(NetLogLevel.Error, F("找不到StoreId={0}的礼包", pack.GooglePlayProductID));
        return null;
    }

    public void StartPurchase(PremiumCurrencyPackDefinition pack)
    {
        ShopSaveManager.PreparePayForPack(pack);
        Log(NetLogLevel.Debug, F("尝试购买道具:{0}", pack.EngineID));
    }

    public void OnInitialize()
    {
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
        // The server offers whose packs the store had not priced yet may be offered now.
        ServerTimedBundleMgr.GetInstance().OnStoreReady();
    }

    public PremiumCurrencyPackDefinition? QueryPremiumCurrencyPackDefinition(PlatformProduct product)
    {
        if (storeIapMap.TryGetValue(product.Definition.StoreSpecificId, out PremiumCurrencyPackDefinition? master))
        {
            return master;
        }
        Log(NetLogLevel.Error, F("通过商品id{0}获取不到内购礼包", product.Definition.StoreSpecificId));
        return null;
    }

    public PremiumCurrencyPackDefinition? QueryPremiumPackByProduct(PlatformProduct product) =>
        QueryPremiumCurrencyPackDefinition(product) is { } master ? ShopSaveManager.GetPremiumPackFromMasterPack(master) : null;

    public void CheckOrder()
    {
    }

    /// <summary>
    /// A reported purchase: its pack (the payload's, else the pending pack of its product), then delivery. The
    /// indicator is cleared only once the delivery succeeded, and the revenue is reported once, after the save of the
    /// order's first delivery (a re-report of a delivered order is only confirmed, and reports the revenue only when
    /// the game ended between that save and the report).
    /// </summary>
    public void ProcessDeliverProduct(BillingData data, Action<PlatformProduct> callback)
    {
        if (!storeIapMap.TryGetValue(data.CONTENT_ID, out PremiumCurrencyPackDefinition? master))
        {
            Log(NetLogLevel.Error, F("内购,获取商店ID{0}对应的礼包失败", data.CONTENT_ID));
            return;
        }
        PremiumCurrencyPackDefinition? pack;
        if (string.IsNullOrEmpty(data.PayloadDevelopment))
        {
            pack = ShopSaveManager.GetPremiumPackFromMasterPack(master);
            if (pack == null)
            {
                Log(NetLogLevel.Error, F("内购,获取主礼包{0}对应的从属礼包失败", master.EngineID));
                return;
            }
        }
        else
        {
            pack = PremiumCurrencyPackDefinition.GetBundlePackDefinition(data.PayloadDevelopment);
            if (pack == null)
            {
                Log(NetLogLevel.Error, F("内购,获取PayloadDevelopment:{0}对应的礼包失败", data.PayloadDevelopment));
                return;
            }
        }
        if (string.IsNullOrEmpty(data.RECEIPT_ID))
        {
            // An empty key would mark every later order of it as delivered.
            Log(NetLogLevel.Error, "The purchase of " + data.CONTENT_ID + " has no transaction id; it is not delivered");
            return;
        }
        // The revenue goes out with the order's first delivery (delivery sends it), never on a re-report.
        ProductDeliverManager.Instance.DeliverProduct(data, pack, record =>
        {
            PlatformProduct? product = Billing.ProductWithStoreId(record.CONTENT_ID);
            ShopSaveManager.PayComplete(record.CONTENT_ID);
            Log(NetLogLevel.Debug, F("购买商品{0}成功，结束订单(完成)", record.CONTENT_ID));
            if (product != null)
            {
                callback(product.WithTransaction(record.RECEIPT_ID));
            }
        });
    }
}
