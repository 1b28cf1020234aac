namespace Orrowin.economy;

/// <summary>Where a real-money purchase stands.</summary>
public enum BillingStatus
{
    None = 0,
    Initializing = 1,
    Ready = 2,
    Error = 3,
    Processing = 4,
}

/// <summary>Why a purchase was refused or failed, as reported to the store provider.</summary>
public enum BillingFailureId
{
    NotInitialize = 0,
    Error = 1,
    ProductNotAvailable = 2,
    Failed = 3,
}

/// <summary>How the store is set up when it starts.</summary>
public sealed class BillingConfig
{
    public bool UseFakeStore;
    public string ItemIdPrefix = "";
}

/// <summary>One purchase the store reported, handed from the store provider to delivery.</summary>
public sealed class BillingData
{
    public string REWARD_ID = "";
    /// <summary>The store's own product id that was bought.</summary>
    public string CONTENT_ID = "";
    public string CURRENCY = "";
    public decimal REVENUE;
    public string ORDER_ID = "";
    /// <summary>The purchase's transaction id: the key under which a delivered order is remembered.</summary>
    public string RECEIPT_ID = "";
    /// <summary>The store's receipt; never logged.</summary>
    public string RECEIPT = "";
    public int QUANTITY = 1;
    /// <summary>The id of the pack the purchase was made for, when the store sent it back; else empty.</summary>
    public string PayloadDevelopment = "";
}

/// <summary>
/// The single entry of every real-money purchase. STUB: the store layer replaces these bodies; until then every
/// purchase is refused as the store not being available.
/// </summary>
public static partial class Billing
{
    /// <summary>The store's status now.</summary>
    public static BillingStatus _status => BillingStatus.None;

    /// <summary>True when the store is ready to sell.</summary>
    public static bool Ready => _status == BillingStatus.Ready;

    /// <summary>Asks to buy a pack of the store catalogue; refusals are shown to the player.</summary>
    public static void TryMakePurchase(PremiumCurrencyPackDefinition pack) => TriggerMenuError();

    /// <summary>The dialog shown when the gem pack screen is asked for while the store is not ready.</summary>
    public static void TriggerMenuError() { }
}
