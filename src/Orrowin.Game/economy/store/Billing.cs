using System.Globalization;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.platform;

namespace Orrowin.economy.store;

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
/// The single entry of every real-money purchase: starts the platform store once through the store provider,
/// keeps the purchase status, refuses a purchase it cannot start with the player's dialog, hands reported
/// purchases to the provider (which delivers them) and confirms them to the store only after delivery.
/// Everything runs on the main thread; the store calls back there.
/// </summary>
public static partial class Billing
{
    /// <summary>The store product ids this game sells all start with this.</summary>
    public const string IAPNAME_START = "orrowin.";

    /// <summary>The store environment the purchasing set-up starts in.</summary>
    public const string k_environment = "Test";

    /// <summary>A purchase the store says nothing about for this long no longer blocks the next one.</summary>
    public const double k_silentPurchaseSeconds = 300;

    public const string k_okayTerm = "Script/Button_Okay";
    public const string k_errorTitle = "Script/Dialog_Purchase_Error";
    public const string k_notAvailableBody = "Script/Dialog_Purcahase_NotAvailable_Body";
    public const string k_notInitializedBody = "Script/Dialog_Purcahase_NotInitialized_Body";
    public const string k_incompleteTitle = "Script/Dialog_Purchase_Incomplete_Title";
    public const string k_stillPendingBody = "Script/Dialog_Purcahse_StillPending_Body";
    public const string k_unavailableTitle = "Script/Dialog_Purcahase_Unavailable_Title";
    public const string k_unavailableBody = "Script/Dialog_Purcahse_Unavailable_Body";
    public const string k_failTitle = "Script/Dialog_Purchase_Fail_Title";
    public const string k_failBody = "Script/Dialog_Purchase_Fail_Body";

    /// <summary>The dialog of each failure the store reports (no entry: no dialog).</summary>
    public static readonly IReadOnlyDictionary<PurchaseFailureReason, (string Title, string Body)> k_failureDialogs =
        new Dictionary<PurchaseFailureReason, (string, string)>
        {
            [PurchaseFailureReason.PurchasingUnavailable] = (k_incompleteTitle, "Script/Dialog_Purcahse_BillingNotReady_Body"),
            [PurchaseFailureReason.ExistingPurchasePending] = (k_incompleteTitle, k_stillPendingBody),
            [PurchaseFailureReason.ProductUnavailable] = (k_unavailableTitle, k_unavailableBody),
            [PurchaseFailureReason.UserCancelled] = ("Script/Dialog_Purcahase_Cancelled_Title", "Script/Dialog_Purcahse_UserCancelled_Body"),
            [PurchaseFailureReason.PaymentDeclined] = ("Script/Dialog_Purcahase_Declined_Title", "Script/Dialog_Purcahse_Declined_Body"),
            [PurchaseFailureReason.Unknown] = (k_incompleteTitle, "Script/Dialog_Purcahse_ErrorUnknown_Body"),
        };

    /// <summary>The store listener of one game: the state of its purchases.</summary>
    public sealed class BillingController : IStoreListener
    {
        public BillingStatus Status;
        public string _errorMsg = "";
        public IBillingProvider? _provider;
        public IStoreController? m_StoreController;
        public IStoreExtensions? extensions;
        public readonly TaskCompletionSource<bool> initializedCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Action? OnReady;

        /// <summary>When the purchase under way was started (host seconds), to free the status after a silent store.</summary>
        public double ProcessingSince;

        /// <summary>The player record has been applied: reported purchases are handed on from then.</summary>
        public bool PlayerRecordApplied;

        /// <summary>Purchases the store reported before the player record was applied, in order.</summary>
        public readonly List<StorePurchase> HeldPurchases = new();

        public readonly NetLogger? _logger = LoggerManager.GetLogger("Billing");

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => Billing.OnInitialized(controller, extensions);

        public void OnInitializeFailed(InitializationFailureReason reason) => Billing.OnInitializeFailed(reason);

        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase) => Billing.ProcessPurchase(purchase);

        public void OnPurchaseFailed(PlatformProduct product, PurchaseFailureReason reason) => Billing.OnPurchaseFailed(product, reason);
    }

    private sealed class State
    {
        public BillingController? Instance;
        public readonly BillingController Idle = new();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The controller of this game, made by <see cref="Initialize"/>; none before.</summary>
    public static BillingController? Instance => S.Instance;

    private static BillingController C => S.Instance ?? S.Idle;

    /// <summary>The platform store the game starts (the stand-in store client unless a test gives another).</summary>
    public static Func<IPlatformStore> PlatformStore { get => s_platformStoreHook.Value; set => s_platformStoreHook.Value = value; }
    private static readonly Hook<Func<IPlatformStore>> s_platformStoreHook = new("Billing.PlatformStore");

    /// <summary>Shows a one-button purchase dialog by its title and body terms, stacked in front of the one showing.</summary>
    public static Action<string, string> ShowDialog { get => s_showDialogHook.Value; set => s_showDialogHook.Value = value; }
    private static readonly Hook<Action<string, string>> s_showDialogHook = new("Billing.ShowDialog");

    /// <summary>The stacked one-button dialog of two terms with "Script/Button_Okay".</summary>
    public static void ShowOneButtonDialog(string titleTerm, string bodyTerm) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(titleTerm), ScriptLocalization.Get(bodyTerm),
            ScriptLocalization.Get(k_okayTerm)), PopupAdditionMode.STACK);

    /// <summary>The store's status now; a purchase the store stayed silent about for five minutes no longer holds it.</summary>
    public static BillingStatus _status
    {
        get
        {
            BillingController c = C;
            if (c.Status == BillingStatus.Processing && Now() - c.ProcessingSince >= k_silentPurchaseSeconds)
            {
                Log(NetLogLevel.Warning, "The store said nothing about the purchase under way for five minutes; purchases are open again");
                c.Status = BillingStatus.Ready;
            }
            return c.Status;
        }
        private set => C.Status = value;
    }

    /// <summary>True when the store is ready to sell.</summary>
    public static bool Ready => _status == BillingStatus.Ready;

    /// <summary>True when the store's controller and extensions are set.</summary>
    public static bool Initialized => C.m_StoreController != null && C.extensions != null;

    /// <summary>Raised when the store is ready; listeners may be added and removed from any thread.</summary>
    public static event Action? OnReady
    {
        add => Exchange(C, value, add: true);
        remove => Exchange(C, value, add: false);
    }

    private static void Exchange(BillingController c, Action? handler, bool add)
    {
        Action? seen = c.OnReady;
        while (true)
        {
            Action? next = add ? (Action?)Delegate.Combine(seen, handler) : (Action?)Delegate.Remove(seen, handler);
            Action? before = Interlocked.CompareExchange(ref c.OnReady, next, seen);
            if (ReferenceEquals(before, seen))
            {
                return;
            }
            seen = before;
        }
    }

    private static double Now() => GameHost.HasCurrent ? GameHost.Current.Clock.Seconds : 0;

    private static void Log(NetLogLevel level, string message) => C._logger?.Log(level, LoggerManager.NetWorkEventID, message);

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The store's products with their prices and titles, or none before the store is ready.</summary>
    public static IReadOnlyList<StoreProduct>? StoreProducts() =>
        C.m_StoreController?.All.Select(p => new StoreProduct(p.Definition.Id, p.LocalizedPrice, p.LocalizedTitle)).ToList();

    /// <summary>Starts the store once, in the environment "Test", with the one store provider.</summary>
    public static void Initialize()
    {
        State s = S;
        s.Instance ??= new BillingController();
        Initialization(k_environment, new BillingProviderOversea());
    }

    /// <summary>The start of the store (run once): the services, the debug delay, then the store with the provider's configuration.</summary>
    public static void Initialization(string environment, IBillingProvider provider)
    {
        S.Instance ??= new BillingController();
        BillingController c = C;
        if (c.Status != BillingStatus.None)
        {
            Log(NetLogLevel.Error, "重复调用内购初始化");
            return;
        }
        c.Status = BillingStatus.Initializing;
        c._provider = provider;
        if (!InitializeServices(environment))
        {
            return;
        }
        // The testers' store options count only in debug mode (defaults otherwise).
        (_, bool delay, float delaySeconds) = Orrowin.debug.DebugOptions.StoreSwitches();
        if (delay && delaySeconds > 0)
        {
            EngineMainThreadDispatcher.Instance.Enqueue(DelayedInitialize(c, delaySeconds));
            return;
        }
        _Initialize();
    }

    private static System.Collections.IEnumerator DelayedInitialize(BillingController c, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (ReferenceEquals(c, S.Instance))
        {
            _Initialize();
        }
    }

    /// <summary>The purchasing services of the environment: this edition has none to start, so they are always up.</summary>
    public static bool InitializeServices(string environment)
    {
        if (string.IsNullOrEmpty(environment))
        {
            C.Status = BillingStatus.Error;
            C._errorMsg = "The purchasing services need an environment name";
            return false;
        }
        return true;
    }

    /// <summary>Configures the provider and asks the platform store to start.</summary>
    public static void _Initialize()
    {
        BillingController c = C;
        var config = new BillingConfig
        {
            ItemIdPrefix = IAPNAME_START,
            UseFakeStore = Orrowin.debug.DebugOptions.StoreSwitches().FakeStore,
        };
        c._provider!.Init(config);
        PlatformStore().Initialize(c, c._provider.GetConfiguration());
    }

    /// <summary>The store is ready with its controller and extensions.</summary>
    public static void OnInitialized(IStoreController? controller, IStoreExtensions? extensions)
    {
        BillingController c = C;
        c.m_StoreController = controller;
        c.extensions = extensions;
        if (controller == null || extensions == null)
        {
            c.Status = BillingStatus.Error;
            Log(NetLogLevel.Error, "内购初始化失败:未获得controller或者extensions");
            return;
        }
        c.Status = BillingStatus.Ready;
        Log(NetLogLevel.Information, "内购初始化成功");
        c._provider?.OnInitialize();
        c.OnReady?.Invoke();
        c.initializedCompletionSource.TrySetResult(true);
    }

    /// <summary>The store could not start: the status stays <see cref="BillingStatus.Error"/> for this run.</summary>
    public static void OnInitializeFailed(InitializationFailureReason reason)
    {
        BillingController c = C;
        c._errorMsg = reason.ToString();
        c.Status = BillingStatus.Error;
        Log(NetLogLevel.Error, F("内购初始化失败:{0}", reason));
    }

    /// <summary>Asks to buy a pack of the store catalogue; every refusal is shown to the player.</summary>
    public static void TryMakePurchase(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        BillingController c = C;
        IBillingProvider? provider = c._provider;
        if (provider != null && !provider.IsAllowToPurchase())
        {
            return;
        }
        switch (_status)
        {
            case BillingStatus.Error:
                provider?.OnBillingFailed(BillingFailureId.Error, pack, "内购初始化失败");
                ShowDialog(k_errorTitle, k_notAvailableBody);
                return;
            case BillingStatus.None:
            case BillingStatus.Initializing:
                provider?.OnBillingFailed(BillingFailureId.NotInitialize, pack, "内购正在初始化中...");
                ShowDialog(k_errorTitle, k_notInitializedBody);
                return;
            case BillingStatus.Processing:
                // One purchase at a time: the player is told, nothing is queued.
                Log(NetLogLevel.Warning, "The purchase of " + pack.EngineID + " waits for the purchase under way");
                ShowDialog(k_incompleteTitle, k_stillPendingBody);
                return;
        }
        PremiumCurrencyPackDefinition? master = provider!.PrepareBuy(pack);
        if (master == null)
        {
            Log(NetLogLevel.Error, F("购买商品{0}失败,没有找到商店商品{1}", pack.EngineID, pack.GooglePlayProductID));
            ShowDialog(k_unavailableTitle, k_unavailableBody);
            return;
        }
        PlatformProduct? product = c.m_StoreController?.WithID(master.EngineID);
        if (product == null || !product.AvailableToPurchase)
        {
            provider.OnBillingFailed(BillingFailureId.ProductNotAvailable, pack, "商品不可用");
            ShowDialog(k_unavailableTitle, k_unavailableBody);
            return;
        }
        c.Status = BillingStatus.Processing;
        c.ProcessingSince = Now();
        provider.StartPurchase(pack);
        c.m_StoreController!.InitiatePurchase(product, pack.EngineID);
    }

    /// <summary>
    /// A purchase the store reports: handed to the provider (which delivers it) with the confirmation for after
    /// the delivery, and answered as pending. Reports before the player record is applied wait for it, so the
    /// record does not write over what their delivery gave.
    /// </summary>
    public static PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        BillingController c = C;
        Log(NetLogLevel.Debug, F("[{0}]收到ProcessPurchase回调-Product:{1}", purchase.TransactionId, purchase.Product.Definition.StoreSpecificId));
        if (!c.PlayerRecordApplied)
        {
            c.HeldPurchases.Add(purchase);
        }
        else
        {
            HandOn(c, purchase);
        }
        c.Status = BillingStatus.Ready;
        return PurchaseProcessingResult.Pending;
    }

    private static void HandOn(BillingController c, StorePurchase purchase)
    {
        if (c._provider == null)
        {
            Log(NetLogLevel.Error, "A purchase was reported with no store provider: " + purchase.TransactionId);
            return;
        }
        c._provider.ProcessDeliverProduct(RecordOf(purchase), ConfirmPurchase);
    }

    /// <summary>
    /// The purchase record of a report: the transaction id as the order key, the payload only when it names a
    /// pack sold under the bought product (else the pending-pack indicator decides).
    /// </summary>
    public static BillingData RecordOf(StorePurchase purchase)
    {
        string storeId = purchase.Product.Definition.StoreSpecificId;
        string payload = purchase.Payload ?? "";
        if (payload.Length > 0 && PremiumCurrencyPackDefinition.GetBundlePackDefinition(payload)?.GooglePlayProductID != storeId)
        {
            Log(NetLogLevel.Warning, "The purchase " + purchase.TransactionId + " of " + storeId + " names a pack of another product; the pending pack decides");
            payload = "";
        }
        return new BillingData
        {
            CONTENT_ID = storeId,
            RECEIPT_ID = purchase.TransactionId,
            RECEIPT = purchase.Receipt,
            ORDER_ID = purchase.OrderId,
            CURRENCY = purchase.Currency,
            REVENUE = purchase.Revenue,
            PayloadDevelopment = payload,
        };
    }

    /// <summary>The player record has been applied: purchases reported before it are handed on now, in order.</summary>
    public static void PlayerRecordApplied()
    {
        BillingController c = C;
        c.PlayerRecordApplied = true;
        StorePurchase[] held = c.HeldPurchases.ToArray();
        c.HeldPurchases.Clear();
        foreach (StorePurchase purchase in held)
        {
            HandOn(c, purchase);
        }
    }

    /// <summary>Tells the store that the purchase of the product's transaction is finished (after its delivery).</summary>
    public static void ConfirmPurchase(PlatformProduct product)
    {
        Log(NetLogLevel.Debug, F("[{0}]完成订单{1}", product.TransactionID.Length == 0 ? "空订单" : product.TransactionID, product.Definition.StoreSpecificId));
        C.m_StoreController?.ConfirmPendingPurchase(product);
    }

    /// <summary>The store reports a failed purchase: the status is free again, the player sees the reason's dialog.</summary>
    public static void OnPurchaseFailed(PlatformProduct product, PurchaseFailureReason reason)
    {
        BillingController c = C;
        Log(NetLogLevel.Debug, F("[{0}]收到OnPurchaseFailed回调-Product:{1}-Reason:{2}", product.TransactionID.Length == 0 ? "空订单信息" : product.TransactionID,
            product.Definition.StoreSpecificId, reason));
        c.Status = BillingStatus.Ready;
        if (k_failureDialogs.TryGetValue(reason, out (string Title, string Body) dialog))
        {
            ShowDialog(dialog.Title, dialog.Body);
        }
        else if (reason == PurchaseFailureReason.DuplicateTransaction)
        {
            // The desktop takes the Android paths.
            AttemptToRestorePurchase(product);
        }
        PremiumCurrencyPackDefinition? pack = c._provider?.QueryPremiumPackByProduct(product);
        c._provider?.OnBillingFailed(BillingFailureId.Failed, pack, reason.ToString());
    }

    /// <summary>
    /// The store already holds a purchase of the product (a duplicate transaction): that owned purchase is
    /// delivered through the order check, so an order already delivered is only confirmed.
    /// </summary>
    public static void AttemptToRestorePurchase(PlatformProduct product)
    {
        PremiumCurrencyPackDefinition? master = PremiumCurrencyPackDefinition.GetBundlePackDefinition(product.Definition.Id);
        if (master == null)
        {
            GuiManager.ErrorMessage("THIS SHOULD NEVER HAPPEN: Could not find purchasable item definition with ID: " + product.Definition.Id);
            return;
        }
        if (product.TransactionID.Length == 0)
        {
            Log(NetLogLevel.Error, "The store holds a purchase of " + product.Definition.StoreSpecificId + " without naming it; nothing is delivered");
            return;
        }
        PremiumCurrencyPackDefinition pack = ShopSaveManager.GetPremiumPackFromMasterPack(master) ?? master;
        var record = new BillingData { CONTENT_ID = product.Definition.StoreSpecificId, RECEIPT_ID = product.TransactionID };
        ProductDeliverManager.Instance.DeliverProduct(record, pack, _ =>
        {
            ShopSaveManager.PayComplete(record.CONTENT_ID);
            ConfirmPurchase(product);
        });
    }

    /// <summary>Restores purchases on Apple platforms; elsewhere (the desktop) it says so and never answers.</summary>
    public static void RestorePurchases(Action<bool>? completion = null)
    {
        if (!Initialized)
        {
            Log(NetLogLevel.Error, "RestorePurchases FAIL. Not initialized.");
            return;
        }
        EngineLog.Log("RestorePurchases not supported on this platform. Current = " + Orrowin.Engine.Platform.DeviceInfo.PlatformName);
    }

    /// <summary>Owned purchases come with the store's reports; nothing to fetch.</summary>
    public static void ObtainOwnedPurchases()
    {
    }

    /// <summary>The store product with that store-specific id, or none.</summary>
    public static PlatformProduct? ProductWithStoreId(string id) => C.m_StoreController?.WithStoreSpecificID(id);

    /// <summary>The dialog shown when the gem pack screen is asked for while the store is not ready.</summary>
    public static void TriggerMenuError()
    {
        if (_status is BillingStatus.Ready or BillingStatus.Error or BillingStatus.Processing)
        {
            ShowDialog(k_failTitle, k_failBody);
        }
        else
        {
            ShowDialog(k_errorTitle, k_notInitializedBody);
        }
    }
}
