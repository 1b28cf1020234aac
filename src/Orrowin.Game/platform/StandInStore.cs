using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// The platform store of this edition: a client of the store server ORROWIN_STORE_SERVER (the local stand-in
/// store), off by default, when the store fails to start at once. The server keeps the products' prices, runs
/// each purchase (at once, or through the store sheet the game shows) and keeps every approved purchase pending
/// until the game confirms it, reporting it again at each start. Every reply is read under a size cap and
/// checked before the game sees it; a receipt is never logged. The store's receipt keys are read first (its key set
/// at "keys"): a purchase whose receipt is not the store's signed receipt of that transaction and product is
/// refused as <see cref="PurchaseFailureReason.SignatureInvalid"/>, delivers nothing and is not confirmed.
/// Callbacks run on the main thread.
/// </summary>
public sealed class StandInStore : IPlatformStore, IStoreController, IStoreExtensions
{
    /// <summary>No store reply is longer than this; a longer one is refused unread.</summary>
    public const long k_maxReplyBytes = 256 * 1024;

    public static readonly TimeSpan k_requestTimeout = TimeSpan.FromSeconds(20);

    private readonly Func<WebRequests> m_client;
    private WebRequests? m_web;
    private IStoreListener? m_listener;
    private StoreConfiguration m_config = new();
    private readonly List<PlatformProduct> m_products = new();
    private StoreReceipts? m_receipts;

    /// <summary>Transactions reported in this run and not yet confirmed: a second report of one is dropped.</summary>
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    /// <param name="client">The web client of the store server; the game's own (the setting, the boot's transport) when none.</param>
    public StandInStore(Func<WebRequests>? client = null) => m_client = client ?? (static () => PeerClient.Of(EditionSettings.StoreServer, timeout: k_requestTimeout));

    private static void Log(string message) => EngineLog.Log("[store] " + message);

    private static void Warn(string message) => EngineLog.Warning("[store] " + message);

    /// <summary>A transaction (a receipt id) as the log shows it: its last four characters only.</summary>
    public static string Masked(string transaction) => transaction.Length <= 8 ? "(a transaction)" : "…" + transaction[^4..];

    private static WebRequestOptions Options => new(k_requestTimeout, MaxReplyBytes: k_maxReplyBytes);

    // ---- start ----

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        m_listener = listener;
        m_config = configuration;
        m_web = m_client();
        if (!m_web.IsEnabled)
        {
            Log("no store address is set: purchases are unavailable");
            OnMain(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        // Without the keys no receipt can be checked: nothing may be sold or delivered.
        m_web.Get("keys", result =>
        {
            m_receipts = result.Success ? StoreReceipts.FromKeySet(result.Text) : null;
            if (m_receipts == null)
            {
                Warn("the store's receipt keys could not be read: " + (result.Error ?? "no key set") + "; purchases are unavailable");
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            RegisterProducts(listener, configuration);
        }, Options);
    }

    private void RegisterProducts(IStoreListener listener, StoreConfiguration configuration)
    {
        var products = new JsonArray();
        foreach (StoreProductDefinition p in configuration.Products)
        {
            products.Add((JsonNode)new JsonObject { ["id"] = p.Id, ["type"] = p.Type.ToString(), ["storeId"] = p.StoreSpecificId });
        }
        var body = new JsonObject { ["fakeStore"] = configuration.UseFakeStore, ["products"] = products };
        m_web!.PostJson("products", body.ToJsonString(), result =>
        {
            if (!ReadProducts(result))
            {
                listener.OnInitializeFailed(m_products.Count == 0 && result.Success ? InitializationFailureReason.NoProductsAvailable : InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            listener.OnInitialized(this, this);
            FetchPending();
        }, Options);
    }

    private static void OnMain(Action action)
    {
        if (GameHost.HasCurrent)
        {
            GameHost.Current.MainThread.Enqueue(action);
        }
        else
        {
            action();
        }
    }

    private bool ReadProducts(WebResult result)
    {
        if (!result.Success || Parse(result.Text) is not JsonObject root || root["products"] is not JsonArray list)
        {
            Warn("the store's products could not be read: " + (result.Error ?? "unreadable answer"));
            return false;
        }
        m_products.Clear();
        foreach (JsonNode? node in list)
        {
            string storeId = Text(node, "storeId");
            StoreProductDefinition? definition = m_config.Products.FirstOrDefault(p => p.StoreSpecificId == storeId);
            if (definition == null)
            {
                Warn("the store lists a product the game did not ask for: " + storeId);
                continue;
            }
            bool available = node?["available"] is JsonValue v && v.TryGetValue(out bool b) && b;
            m_products.Add(new PlatformProduct(definition, available, Text(node, "price"), Text(node, "title")));
        }
        return m_products.Count > 0;
    }

    /// <summary>The purchases the store still holds unconfirmed, reported again.</summary>
    private void FetchPending() => m_web!.Get("pending", result =>
    {
        if (!result.Success || Parse(result.Text) is not JsonObject root || root["purchases"] is not JsonArray list)
        {
            Warn("the store's pending purchases could not be read: " + (result.Error ?? "unreadable answer"));
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonNode? node in list)
        {
            if (ReadPurchase(node, seen) is { } purchase)
            {
                Report(purchase);
            }
        }
    }, Options);

    // ---- the controller ----

    public IReadOnlyList<PlatformProduct> All => m_products;

    public PlatformProduct? WithID(string id) => m_products.FirstOrDefault(p => p.Definition.Id == id);

    public PlatformProduct? WithStoreSpecificID(string storeSpecificId) => m_products.FirstOrDefault(p => p.Definition.StoreSpecificId == storeSpecificId);

    public void InitiatePurchase(PlatformProduct product, string developerPayload)
    {
        var body = new JsonObject { ["storeId"] = product.Definition.StoreSpecificId, ["payload"] = developerPayload, ["fakeStore"] = m_config.UseFakeStore };
        m_web!.PostJson("purchase", body.ToJsonString(), result => Answer(product, result), Options);
    }

    /// <summary>The player's choice on the store sheet, sent to the store.</summary>
    public void Choose(PlatformProduct product, string sheet, string choice)
    {
        var body = new JsonObject { ["sheet"] = sheet, ["choice"] = choice };
        m_web!.PostJson("sheet", body.ToJsonString(), result => Answer(product, result), Options);
    }

    public void ConfirmPendingPurchase(PlatformProduct product)
    {
        string transaction = product.TransactionID;
        if (transaction.Length == 0)
        {
            Warn("a confirmation without a transaction of " + product.Definition.StoreSpecificId + " is dropped");
            return;
        }
        var body = new JsonObject { ["transaction"] = transaction };
        m_web!.PostJson("confirm", body.ToJsonString(), result =>
        {
            PurchaseKillPoints.Hit(PurchaseKillPoints.k_confirmSent);
            if (result.Success)
            {
                m_reported.Remove(transaction);
                Log("confirmed " + Masked(transaction));
            }
            else
            {
                // Still pending at the store: it is reported again at the next start.
                Warn("the confirmation of " + Masked(transaction) + " failed: " + (result.Error ?? "no answer"));
            }
        }, Options);
    }

    /// <summary>The store's answer to a purchase or a sheet choice: a failure, the sheet to show, or the purchase.</summary>
    private void Answer(PlatformProduct product, WebResult result)
    {
        IStoreListener listener = m_listener!;
        if (!result.Success || Parse(result.Text) is not JsonObject root)
        {
            Warn("the store's answer to the purchase of " + product.Definition.StoreSpecificId + " could not be read: " + (result.Error ?? "unreadable answer"));
            listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
            return;
        }
        switch (Text(root, "result"))
        {
            case "failed":
                PurchaseFailureReason reason = Enum.TryParse(Text(root, "reason"), out PurchaseFailureReason r) && Enum.IsDefined(r) ? r : PurchaseFailureReason.Unknown;
                listener.OnPurchaseFailed(product.WithTransaction(OwnedTransaction(product, reason, root)), reason);
                return;
            case "sheet":
                StoreSheet.Show(this, product, Text(root, "sheet"), Text(root, "title"), Text(root, "price"),
                    root["choices"] is JsonArray choices ? choices.Select(c => c?.GetValue<string>() ?? "").Where(StoreSheet.IsChoice).ToArray() : []);
                return;
            case "purchased":
                StorePurchase? purchase = ReadPurchase(root["purchase"], new HashSet<string>(StringComparer.Ordinal));
                if (purchase == null)
                {
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                    return;
                }
                if (root["quit"] is JsonValue q && q.TryGetValue(out bool quit) && quit)
                {
                    // "Approve, then quit": the store holds the purchase; the game ends before it hears of it.
                    Log("approved " + Masked(purchase.TransactionId) + "; the game quits before it is reported");
                    if (GameHost.HasCurrent)
                    {
                        GameHost.Current.Quit();
                    }
                    return;
                }
                PurchaseKillPoints.Hit(PurchaseKillPoints.k_approved);
                Report(purchase);
                return;
            default:
                Warn("the store answered the purchase of " + product.Definition.StoreSpecificId + " with nothing the game knows");
                listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                return;
        }
    }

    /// <summary>
    /// The transaction a failure names: for a product already owned (which the game delivers again through its order
    /// check) only when the store's receipt of it goes with it; none otherwise.
    /// </summary>
    private string OwnedTransaction(PlatformProduct product, PurchaseFailureReason reason, JsonObject root)
    {
        string transaction = Text(root, "transaction");
        if (reason != PurchaseFailureReason.DuplicateTransaction || transaction.Length == 0)
        {
            return transaction;
        }
        var owned = new StorePurchase(product.WithTransaction(transaction), transaction, Text(root, "receipt"), "", 0m, "", "");
        string? refusal = m_receipts == null ? "the store's receipt keys are not read" : m_receipts.Refusal(owned);
        if (refusal == null)
        {
            return transaction;
        }
        Warn("the owned purchase " + Masked(transaction) + " of " + product.Definition.StoreSpecificId + " is refused (" + refusal + "): nothing is delivered again");
        return "";
    }

    private void Report(StorePurchase purchase)
    {
        string? refusal = m_receipts == null ? "the store's receipt keys are not read" : m_receipts.Refusal(purchase);
        if (refusal != null)
        {
            // Nothing is delivered and nothing confirmed: the store keeps what it holds, the player keeps what they had.
            Warn("the receipt of the purchase " + Masked(purchase.TransactionId) + " of " + purchase.Product.Definition.StoreSpecificId
                + " is refused (" + refusal + "): nothing is delivered");
            m_listener!.OnPurchaseFailed(purchase.Product, PurchaseFailureReason.SignatureInvalid);
            return;
        }
        if (!m_reported.Add(purchase.TransactionId))
        {
            Warn("the transaction " + Masked(purchase.TransactionId) + " was reported again while its first report runs; dropped");
            return;
        }
        m_listener!.ProcessPurchase(purchase);
    }

    /// <summary>
    /// A purchase of a reply, checked: a non-empty transaction id not seen before in the reply, a product the game
    /// registered and a revenue of at least 0; anything else is refused (logged without the receipt) and stays pending.
    /// </summary>
    internal StorePurchase? ReadPurchase(JsonNode? node, HashSet<string> seen)
    {
        if (node is not JsonObject o)
        {
            Warn("a purchase of the store's answer is no object");
            return null;
        }
        string transaction = Text(o, "transaction");
        string storeId = Text(o, "storeId");
        if (transaction.Length == 0 || !seen.Add(transaction))
        {
            Warn("a purchase of " + storeId + " without a transaction id of its own is refused");
            return null;
        }
        PlatformProduct? product = WithStoreSpecificID(storeId);
        if (product == null)
        {
            Warn("the purchase " + Masked(transaction) + " names a product the game does not sell: " + storeId);
            return null;
        }
        decimal revenue = 0;
        if (o["revenue"] is JsonValue rv && !(rv.TryGetValue(out decimal d) && d >= 0))
        {
            Warn("the purchase " + Masked(transaction) + " has no readable revenue of 0 or more");
            return null;
        }
        else if (o["revenue"] is JsonValue ok)
        {
            revenue = ok.GetValue<decimal>();
        }
        return new StorePurchase(product.WithTransaction(transaction), transaction, Text(o, "receipt"), Text(o, "payload"), revenue, Text(o, "currency"), Text(o, "orderId"));
    }

    private static JsonNode? Parse(string text)
    {
        try
        {
            return OutsideJson.ParseNode(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonNode? node, string name) =>
        node is JsonObject o && o[name] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    /// <summary>A decimal as the store writes it.</summary>
    public static string Money(decimal value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
