namespace Orrowin.platform;

/// <summary>The kind of a store product.</summary>
public enum PlatformProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Why the store could not start.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why the store reports a purchase as failed.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What the game answers the store for a reported purchase.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>One product of the store configuration: the game's own id, its type and its id in the store.</summary>
public sealed record StoreProductDefinition(string Id, PlatformProductType Type, string StoreSpecificId);

/// <summary>The products the game sells and how the store runs (the fake store mode of debug builds).</summary>
public sealed class StoreConfiguration
{
    public const string k_storeName = "GooglePlay";

    private readonly List<StoreProductDefinition> m_products = new();

    public bool UseFakeStore { get; set; }

    public IReadOnlyList<StoreProductDefinition> Products => m_products;

    /// <summary>Adds a product under its id in the named store; a repeated store id is refused (false).</summary>
    public bool AddProduct(string id, PlatformProductType type, string storeName, string storeSpecificId)
    {
        if (storeName != k_storeName || m_products.Exists(p => p.StoreSpecificId == storeSpecificId || p.Id == id))
        {
            return false;
        }
        m_products.Add(new StoreProductDefinition(id, type, storeSpecificId));
        return true;
    }
}

/// <summary>A product as the store knows it: its definition, whether it can be bought now, its localized price and title.</summary>
public sealed class PlatformProduct
{
    public PlatformProduct(StoreProductDefinition definition, bool availableToPurchase, string localizedPrice, string localizedTitle)
    {
        Definition = definition;
        AvailableToPurchase = availableToPurchase;
        LocalizedPrice = localizedPrice;
        LocalizedTitle = localizedTitle;
    }

    public StoreProductDefinition Definition { get; }

    public bool AvailableToPurchase { get; }

    public string LocalizedPrice { get; }

    public string LocalizedTitle { get; }

    /// <summary>The transaction this product stands for in a purchase report or confirmation; empty elsewhere.</summary>
    public string TransactionID { get; init; } = "";

    /// <summary>This product as one purchase of it (its transaction id).</summary>
    public PlatformProduct WithTransaction(string transactionId) =>
        new(Definition, AvailableToPurchase, LocalizedPrice, LocalizedTitle) { TransactionID = transactionId };
}

/// <summary>
/// One purchase the store reports: the product with its transaction, the store's receipt (never logged), the
/// developer payload given when it was started, the price paid and the store's order id.
/// </summary>
public sealed record StorePurchase(PlatformProduct Product, string TransactionId, string Receipt, string Payload, decimal Revenue, string Currency, string OrderId);

/// <summary>The store once it started: its products, the purchase start and the confirmation of a finished purchase.</summary>
public interface IStoreController
{
    IReadOnlyList<PlatformProduct> All { get; }

    PlatformProduct? WithID(string id);

    PlatformProduct? WithStoreSpecificID(string storeSpecificId);

    void InitiatePurchase(PlatformProduct product, string developerPayload);

    /// <summary>Tells the store that the purchase of the product's transaction is finished; it is not reported again.</summary>
    void ConfirmPendingPurchase(PlatformProduct product);
}

/// <summary>The store's extensions (the restore of transactions exists only on Apple platforms; none here).</summary>
public interface IStoreExtensions
{
}

/// <summary>What the store calls back, always on the game's main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);

    void OnPurchaseFailed(PlatformProduct product, PurchaseFailureReason reason);
}

/// <summary>The platform store: started once with a listener and the products.</summary>
public interface IPlatformStore
{
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}

/// <summary>
/// Named moments of a store purchase at which the kill test stops the process (no effect otherwise): the store
/// approved it and nothing is delivered; the goods are given in memory, not yet saved; the goods and the order are
/// saved; the confirmation reached the store and its answer is not yet read.
/// </summary>
public static class PurchaseKillPoints
{
    public const string k_approved = "approved";
    public const string k_goodsApplied = "applied";
    public const string k_committed = "committed";
    public const string k_confirmSent = "confirm-sent";

    /// <summary>A pay report is on the device, before it is sent.</summary>
    public const string k_reportQueued = "report-queued";

    /// <summary>The analytics server acknowledged a pay report and it left the device's queue.</summary>
    public const string k_reportAcknowledged = "report-acknowledged";

    /// <summary>Called with the name at each point; the kill test's program waits there to be killed.</summary>
    public static Action<string>? OnPoint { get => s_onPointHook.Value; set => s_onPointHook.Value = value; }
    private static readonly Orrowin.foundation.framework.Hook<Action<string>> s_onPointHook = new("PurchaseKillPoints.OnPoint");

    public static void Hit(string name) => OnPoint?.Invoke(name);
}
