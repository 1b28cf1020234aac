/*
 * Drives the purchase flow from start to failure or delivery, with the platform store replaced by
 * objects the test controls. Billing.Initialize hands FakeStore a listener and the product list;
 * the test then calls Ready or a listener method itself, so it decides when the store answers.
 * TryMakePurchase is judged by its dialogs, the purchases the store was asked for, the status and
 * the engine log. ShopSaveManager's indicator links a shared store product to the pack really
 * bought. The last test leaves Billing aside and runs StandInStore against a scripted web server,
 * with Listener noting what it reports.
 */
using System.Net;
using System.Text;
using Orrowin.debug;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;

namespace Orrowin.Game.Tests.economy.store;

/// <summary>
/// The purchase flow on a scripted store: each status refuses with its dialog and failure report, the store's
/// failures show their dialogs and free the status, reports wait for the player record, the start runs once.
/// </summary>
public sealed class BillingTests : FoundationTestBase
{
    private readonly List<(string Title, string Body)> m_dialogs = new();
    private readonly FakeStore m_store = new();

    /// <summary>A store that answers as the test says: its products, the purchases started, the confirmations.</summary>
    private sealed class FakeStore : IPlatformStore, IStoreController, IStoreExtensions
    {
        public IStoreListener? Listener;
        public StoreConfiguration? Configuration;
        public int Starts;
        public readonly List<PlatformProduct> Products = new();
        public readonly List<(string Product, string Payload)> Started = new();

        /// <summary>
        /// Only notes the call and does not answer, which keeps billing in its initializing state
        /// until the test calls Ready. Starts shows whether a second start got through.
        /// </summary>
        public void Initialize(IStoreListener listener, StoreConfiguration configuration)
        {
            Starts++;
            Listener = listener;
            Configuration = configuration;
        }

        /// <summary>The store comes up with every configured product, available unless named.</summary>
        public void Ready(params string[] unavailable)
        {
            foreach (StoreProductDefinition p in Configuration!.Products)
            {
                Products.Add(new PlatformProduct(p, !unavailable.Contains(p.StoreSpecificId), "$1", p.Id));
            }
            Listener!.OnInitialized(this, this);
        }

        public IReadOnlyList<PlatformProduct> All => Products;

        public PlatformProduct? WithID(string id) => Products.FirstOrDefault(p => p.Definition.Id == id);

        public PlatformProduct? WithStoreSpecificID(string storeSpecificId) => Products.FirstOrDefault(p => p.Definition.StoreSpecificId == storeSpecificId);

        /// <summary>
        /// Keeps the product ID and the payload apart, since they differ when a slave pack is
        /// bought through its master's product. The purchase then stays open until the test reports
        /// an outcome.
        /// </summary>
        public void InitiatePurchase(PlatformProduct product, string developerPayload) => Started.Add((product.Definition.Id, developerPayload));

        public void ConfirmPendingPurchase(PlatformProduct product)
        {
        }
    }

    public BillingTests()
    {
        // Signs in a test user first, so the purchase code runs with an account present.
        new Orrowin.Game.Tests.accounts.TestSignInBackend("user-1").Install();
        GameDebugHelper.isDebugMode = true; // the network lines also reach the engine log
        LoggerManager.Init([], [], [], [], []);
        Billing.PlatformStore = () => m_store;
        Billing.ShowDialog = (title, body) => m_dialogs.Add((title, body));
        // The reset comes before the player data step and the packs; run later, it could undo
        // them. ApplyOrStartNew(null) then begins a new player, and the save hook is emptied so no
        // test writes a record.
        EconomyDataLoad.ResetStaticFields();
        EconomyPlayerData.ApplyOrStartNew(null);
        ShopSaveManager.SavePlayerRecord = static () => { };
        Add(Pack("gems_small", "orrowin.gems.small"));
        Add(Pack("gems_large", "orrowin.gems.large"));
        Add(Pack("premium_land", "orrowin.premiumland"));
    }

    /// <summary>
    /// The store ID is given apart from the pack ID because billing finds products by the one and
    /// packs by the other.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack(string id, string storeId) => new() { EngineID = id, SaveID = id, GooglePlayProductID = storeId };

    private static void Add(PremiumCurrencyPackDefinition pack)
    {
        // Both collections are needed: the list gives the order in which products are registered,
        // and the map serves the lookup by engine ID. A pack must be added before
        // Billing.Initialize to reach the store's configuration.
        PremiumCurrencyPackDefinition.Definitions.Add(pack);
        PremiumCurrencyPackDefinition.DefinitionMap[pack.EngineID] = pack;
    }

    private static PremiumCurrencyPackDefinition Def(string id) => PremiumCurrencyPackDefinition.DefinitionMap[id];

    private bool Logged(string text)
    {
        // Walks the log under its lock, so that a line written by another thread under the same
        // lock cannot change the list during the search.
        lock (m_engineLog)
        {
            return m_engineLog.Any(e => e.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    private int LoggedCount(string text)
    {
        // Counts log entries that contain the text, not the times it occurs, for tests where a
        // second report would be wrong.
        lock (m_engineLog)
        {
            return m_engineLog.Count(e => e.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    private void StartReady(params string[] unavailable)
    {
        // Initialize must come first, because Ready answers through the listener and configuration
        // that it passes to the store.
        Billing.Initialize();
        m_store.Ready(unavailable);
        Assert.Equal(BillingStatus.Ready, Billing._status);
    }

    [Fact]
    public void Each_status_refuses_with_its_dialog_and_failure_report_and_a_ready_store_starts_the_purchase_with_the_packs_own_id()
    {
        // Not started yet, then starting: the store is still initializing.
        Billing.TryMakePurchase(Def("gems_small"));
        Billing.Initialize();
        Assert.Equal(BillingStatus.Initializing, Billing._status);
        Billing.TryMakePurchase(Def("gems_small"));
        Assert.Equal([(Billing.k_errorTitle, Billing.k_notInitializedBody), (Billing.k_errorTitle, Billing.k_notInitializedBody)], m_dialogs);
        // The scene part of the log line has an empty level name, because no level is being played
        // here.
        Assert.True(Logged("gems_small购买失败,场景:关卡:,原因NotInitialize:内购正在初始化中..."));

        // A second start is refused and changes nothing.
        Billing.Initialize();
        Assert.True(Logged("重复调用内购初始化"));
        Assert.Equal(1, m_store.Starts);

        // Ready: only products under the prefix are offered; the purchase carries the pack's own id.
        int readies = 0;
        Action onReady = () => readies++;
        Billing.OnReady += onReady;
        // gems_large is named as unavailable. It is still configured and listed, but the purchase
        // further down must be refused.
        m_store.Ready("orrowin.gems.large");
        // OnReady belongs to the Billing class and outlives this test, so the handler is taken off
        // again.
        Billing.OnReady -= onReady;
        Assert.Equal(1, readies);
        Assert.True(Logged("内购初始化成功"));
        Assert.Equal(["gems_small", "gems_large", "premium_land"], m_store.Configuration!.Products.Select(p => p.Id));
        // The price comes from the store's product, which shows that the packs were updated when
        // the store became ready.
        Assert.Equal("$1", Def("gems_small").LocalizedCost);
        m_dialogs.Clear();
        Billing.TryMakePurchase(Def("gems_small"));
        // For an ordinary pack the product ID and the payload are the same; the slave pack test
        // shows them apart.
        Assert.Equal([("gems_small", "gems_small")], m_store.Started);
        Assert.Equal(BillingStatus.Processing, Billing._status);

        // Under way: the next tap is told to wait, nothing queued or started.
        Billing.TryMakePurchase(Def("premium_land"));
        Assert.Equal([(Billing.k_incompleteTitle, Billing.k_stillPendingBody)], m_dialogs);
        Assert.Single(m_store.Started);
        // Five minutes without a word from the store: purchases are open again.
        Frame(Billing.k_silentPurchaseSeconds);
        Assert.Equal(BillingStatus.Ready, Billing._status);

        // An unlisted product and a pack whose store product has no master: the unavailable dialog.
        m_dialogs.Clear();
        Billing.TryMakePurchase(Def("gems_large"));
        Assert.True(Logged("gems_large购买失败,场景:关卡:,原因ProductNotAvailable:商品不可用"));
        // This pack is not added to the definitions, so no product with its store ID was
        // configured. The refusal must come before the status changes, or later purchases would be
        // blocked.
        PremiumCurrencyPackDefinition stray = Pack("stray", "other.stray");
        Billing.TryMakePurchase(stray);
        Assert.True(Logged("购买商品stray失败,没有找到商店商品other.stray"));
        Assert.Equal([(Billing.k_unavailableTitle, Billing.k_unavailableBody), (Billing.k_unavailableTitle, Billing.k_unavailableBody)], m_dialogs);
        Assert.Equal(BillingStatus.Ready, Billing._status);

    }

    [Fact]
    public void A_store_that_failed_to_start_refuses_every_purchase_with_the_not_available_dialog()
    {
        Billing.Initialize();
        // The failed start leaves a state of its own: later taps get the not-available dialog and
        // not the one that asks the player to wait, and no purchase reaches the store.
        m_store.Listener!.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
        Assert.True(Logged("内购初始化失败:PurchasingUnavailable"));
        Billing.TryMakePurchase(Def("gems_small"));
        Assert.Equal([(Billing.k_errorTitle, Billing.k_notAvailableBody)], m_dialogs);
        Assert.True(Logged("gems_small购买失败,场景:关卡:,原因Error:内购初始化失败"));
        Assert.Empty(m_store.Started);
        Billing.TriggerMenuError();
        // The menu error is appended after the purchase dialog, so only the last entry is
        // compared.
        Assert.Equal((Billing.k_failTitle, Billing.k_failBody), m_dialogs[^1]);
    }

    [Fact]
    public void A_slave_pack_is_bought_through_its_masters_product_with_its_own_id_as_payload()
    {
        // Created before the start on purpose: even then the slave pack is not registered as a
        // product, because the store knows only its master.
        PremiumCurrencyPackDefinition gift = PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance("gems_small", "ItemLimit_gift")!;
        StartReady();
        Assert.DoesNotContain(m_store.Configuration!.Products, p => p.Id == "ItemLimit_gift");
        Billing.TryMakePurchase(gift);
        Assert.Equal([("gems_small", "ItemLimit_gift")], m_store.Started);
        // Two things lead back to the slave pack: the payload sent with the purchase and this
        // entry under the store product ID. The query below has only the product and so relies on
        // the entry.
        Assert.Equal("ItemLimit_gift", ShopSaveManager.IapIndicator["orrowin.gems.small"]);
        Assert.Same(gift, Billing.Instance!._provider!.QueryPremiumPackByProduct(m_store.WithID("gems_small")!));
    }

    [Fact]
    public void Each_store_failure_shows_its_dialog_frees_the_status_clears_the_pending_pack_and_is_logged()
    {
        PremiumCurrencyPackDefinition gift = PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance("gems_small", "ItemLimit_gift")!;
        StartReady();
        (PurchaseFailureReason Reason, (string, string)? Dialog)[] table =
        [
            (PurchaseFailureReason.PurchasingUnavailable, (Billing.k_incompleteTitle, "Script/Dialog_Purcahse_BillingNotReady_Body")),
            (PurchaseFailureReason.ExistingPurchasePending, (Billing.k_incompleteTitle, Billing.k_stillPendingBody)),
            (PurchaseFailureReason.ProductUnavailable, (Billing.k_unavailableTitle, Billing.k_unavailableBody)),
            (PurchaseFailureReason.UserCancelled, ("Script/Dialog_Purcahase_Cancelled_Title", "Script/Dialog_Purcahse_UserCancelled_Body")),
            (PurchaseFailureReason.PaymentDeclined, ("Script/Dialog_Purcahase_Declined_Title", "Script/Dialog_Purcahse_Declined_Body")),
            (PurchaseFailureReason.Unknown, (Billing.k_incompleteTitle, "Script/Dialog_Purcahse_ErrorUnknown_Body")),
            (PurchaseFailureReason.SignatureInvalid, null),
            (PurchaseFailureReason.DuplicateTransaction, null),
        ];
        foreach ((PurchaseFailureReason reason, (string, string)? dialog) in table)
        {
            m_dialogs.Clear();
            // Each round buys again, which works only if the round before returned the status to
            // Ready. It also writes the pending pack anew, so its removal is proved for each
            // reason.
            Billing.TryMakePurchase(gift);
            Assert.Equal(BillingStatus.Processing, Billing._status);
            Assert.Equal("ItemLimit_gift", ShopSaveManager.IapIndicator["orrowin.gems.small"]);
            m_store.Listener!.OnPurchaseFailed(m_store.WithID("gems_small")!, reason);
            Assert.Equal(BillingStatus.Ready, Billing._status);
            Assert.Equal(dialog is { } d ? [d] : [], m_dialogs);
            // An entry left behind would make a later purchase of gems_small look like the gift
            // pack, since both use the same store product.
            Assert.False(ShopSaveManager.IapIndicator.ContainsKey("orrowin.gems.small"), reason.ToString());
            Assert.True(Logged("ItemLimit_gift购买失败,场景:关卡:,原因Failed:" + reason), reason.ToString());
        }
        // A product without a transaction gets a fixed tag where the transaction ID would stand in
        // the log line.
        Assert.True(Logged("[空订单信息]收到OnPurchaseFailed回调-Product:orrowin.gems.small-Reason:UserCancelled"));

        // On the world map the failure names it as the scene.
        Orrowin.shell.Game.GameState = Orrowin.shell.GameStateID.WorldMap;
        Billing.TryMakePurchase(Def("gems_small"));
        m_store.Listener!.OnPurchaseFailed(m_store.WithID("gems_small")!, PurchaseFailureReason.UserCancelled);
        Assert.True(Logged("gems_small购买失败,场景:世界地图,原因Failed:UserCancelled"));
    }

    [Fact]
    public void A_repeated_master_store_id_is_skipped_and_reported_and_the_packs_after_it_still_register()
    {
        // gems_copy claims the store ID that gems_small already holds. The first pack keeps it,
        // and gems_once, added afterwards, shows that the loop carries on.
        Add(Pack("gems_copy", "orrowin.gems.small"));
        Add(Pack("gems_once", "orrowin.gems.once"));
        StartReady();
        Assert.Equal(["gems_small", "gems_large", "premium_land", "gems_once"], m_store.Configuration!.Products.Select(p => p.Id));
        Assert.True(Logged("The store pack gems_copy repeats the store product orrowin.gems.small of gems_small"));
    }

    [Fact]
    public void Reports_before_the_player_record_wait_for_it_and_a_report_whose_product_has_no_pack_goes_no_further()
    {
        StartReady();
        // No pack was ever defined for this product, so the report can be received but not matched
        // to anything.
        var product = new PlatformProduct(new StoreProductDefinition("ghost", PlatformProductType.Consumable, "orrowin.ghost"), true, "", "");
        // The answer is Pending because the goods are not handed over yet. Answering as complete
        // would let the store forget a purchase the player has not received.
        Assert.Equal(PurchaseProcessingResult.Pending, m_store.Listener!.ProcessPurchase(new StorePurchase(product.WithTransaction("T1"), "T1", "secret-receipt", "", 1m, "USD", "o1")));
        Assert.True(Logged("[T1]收到ProcessPurchase回调-Product:orrowin.ghost"));
        // The arrival is logged with its transaction, but the search for a pack has not begun,
        // since the player record that would receive the goods is not ready.
        Assert.False(Logged("内购,获取商店ID"));
        // Lets the waiting reports run. The pack search now fails for the ghost product, and
        // exactly once, so the report was not queued twice.
        Billing.PlayerRecordApplied();
        Assert.Equal(1, LoggedCount("内购,获取商店IDorrowin.ghost对应的礼包失败"));
        // The log may name the product and transaction, but the receipt itself must stay out of
        // it.
        Assert.False(Logged("secret-receipt"));

        // A payload of another product's pack is not believed: the pending pack of the bought product decides.
        BillingData record = Billing.RecordOf(new StorePurchase(m_store.WithID("gems_small")!.WithTransaction("T2"), "T2", "r", "premium_land", 0.99m, "USD", "o2"));
        Assert.Equal(("orrowin.gems.small", "T2", ""), (record.CONTENT_ID, record.RECEIPT_ID, record.PayloadDevelopment));
        // When the payload names a pack of the bought product it is kept, also with a revenue of
        // 0.
        Assert.Equal("gems_small", Billing.RecordOf(new StorePurchase(m_store.WithID("gems_small")!, "T3", "r", "gems_small", 0m, "", "")).PayloadDevelopment);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_start_obeys_the_testers_store_options_only_in_debug_mode(bool debugMode)
    {
        // Overrides the debug mode the constructor switched on. The same options are set in both
        // cases, so a difference can only come from this flag.
        GameDebugHelper.isDebugMode = debugMode;
        DebugOptions options = DebugOptions.OnStartup();
        options.DelayBillingInitialization = true;
        options.DelayBillingTime = 30f;
        options.FakeStore = true;
        Billing.Initialize();
        Frame();
        if (!debugMode)
        {
            // Without debug mode the options read as their defaults: at once, the real store.
            Assert.Equal((1, false), (m_store.Starts, m_store.Configuration!.UseFakeStore));
            return;
        }
        // A frame has passed and the store has still not been asked to start, so the delay is at
        // work.
        Assert.Equal(0, m_store.Starts);
        // A tap meanwhile is told the store is starting.
        Billing.TryMakePurchase(Def("gems_small"));
        Assert.Equal([(Billing.k_errorTitle, Billing.k_notInitializedBody)], m_dialogs);
        // Steps by one second a frame until the 30 second delay is over. The bound of 200 turns a
        // start that never comes into a failed check instead of an endless loop.
        for (int i = 0; i < 200 && m_store.Starts == 0; i++)
        {
            Frame(1.0);
        }
        Assert.Equal((1, true), (m_store.Starts, m_store.Configuration!.UseFakeStore));
    }

    /// <summary>A store server whose every answer the test writes.</summary>
    private sealed class ScriptedServer(Func<string, string> reply) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Gives up the thread once, so the reply arrives later as it would from a network and
            // not inside the call that sent it.
            await Task.Yield();
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(reply(request.RequestUri!.AbsolutePath), Encoding.UTF8, "application/json") };
        }
    }

    [Fact]
    public void The_store_client_refuses_reported_purchases_it_cannot_trust_and_a_reply_over_the_cap()
    {
        const string products = "{\"products\":[{\"storeId\":\"orrowin.gems.small\",\"price\":\"$0.99\",\"title\":\"Gems\",\"available\":true}]}";
        // Makes a new key pair for this run. Receipts are signed with it, and the server offers it
        // under the same key ID, which lets the store match a signature to its key.
        var key = new Microsoft.IdentityModel.Tokens.RsaSecurityKey(System.Security.Cryptography.RSA.Create(2048)) { KeyId = "store" };
        // Signs a token whose subject is the transaction and which names the product. The store
        // can therefore check who issued it, which purchase it belongs to and what was bought.
        string Receipt(string tx) => new Microsoft.IdentityModel.JsonWebTokens.JsonWebTokenHandler().CreateToken(new Microsoft.IdentityModel.Tokens.SecurityTokenDescriptor
        {
            Issuer = StoreReceipts.k_issuer,
            Audience = StoreReceipts.k_audience,
            Claims = new Dictionary<string, object> { ["sub"] = tx, [StoreReceipts.k_productClaim] = "orrowin.gems.small" },
            SigningCredentials = new Microsoft.IdentityModel.Tokens.SigningCredentials(key, Microsoft.IdentityModel.Tokens.SecurityAlgorithms.RsaSha256),
        });
        string keys = System.Text.Json.JsonSerializer.Serialize(new { keys = new[] { Microsoft.IdentityModel.Tokens.JsonWebKeyConverter.ConvertFromRSASecurityKey(key) } });
        // The revenue goes in without quotes, so a caller can put any JSON value there. Unless a
        // receipt is given, one is signed for the same transaction.
        string Purchase(string tx, string store = "orrowin.gems.small", string revenue = "0.99", string? receipt = null) =>
            $"{{\"transaction\":\"{tx}\",\"storeId\":\"{store}\",\"payload\":\"gems_small\",\"receipt\":\"{receipt ?? Receipt(tx)}\",\"revenue\":{revenue}}}";
        // Nine purchases, of which only OK1 and OK5 may pass. The others lack a transaction,
        // repeat OK1, name an unknown product, carry a negative or non-numeric revenue, or bring a
        // receipt that does not prove them.
        string pending = "{\"purchases\":[" + string.Join(",", Purchase(""), Purchase("OK1"), Purchase("OK1"), Purchase("X2", store: "orrowin.other"),
            Purchase("X3", revenue: "-1"), Purchase("X4", revenue: "\"lots\""), Purchase("OK5", revenue: "0"),
            Purchase("X6", receipt: "rcpt"), Purchase("X7", receipt: Receipt("OK1"))) + "]}";
        // The server reads this variable at each request, so assigning it later changes the answer
        // to a purchase without building a new server.
        string duplicate = "";
        var server = new ScriptedServer(path => path.EndsWith("/products", StringComparison.Ordinal) ? products : path.EndsWith("/keys", StringComparison.Ordinal) ? keys
            : path.EndsWith("/purchase", StringComparison.Ordinal) ? duplicate : pending);
        var reported = new List<string>();
        var listener = new Listener(p => reported.Add(p.TransactionId));
        var store = new StandInStore(() => new WebRequests(WebEndpoint.FromSetting("http://127.0.0.1:5080/store/"), m_host.MainThread, server));
        var config = new StoreConfiguration();
        config.AddProduct("gems_small", PlatformProductType.Consumable, StoreConfiguration.k_storeName, "orrowin.gems.small");
        store.Initialize(listener, config);
        // Replies are handed back on the main thread, so frames have to run for them to arrive.
        Assert.True(FramesUntil(() => reported.Count >= 2 && listener.Ready));
        // Runs on for a few frames, so that a purchase that should have been refused has time to
        // show up before the list is compared.
        Frames(5);
        Assert.Equal(["OK1", "OK5"], reported);
        // A receipt that is no signed receipt, and a real one of another transaction: refused as a bad signature.
        Assert.Equal([("X6", PurchaseFailureReason.SignatureInvalid), ("X7", PurchaseFailureReason.SignatureInvalid)], listener.Refused);

        // A product already owned is delivered again under its transaction only with the store's receipt of it.
        IStoreController controller = listener.Controller!;
        foreach ((string receipt, string named) in new[] { ("rcpt", ""), (Receipt("OWNED"), "OWNED") })
        {
            // Both rounds fail with the same reason. The difference is the transaction on the
            // product: it stays empty for an unsigned receipt and is OWNED when the receipt proves
            // it.
            duplicate = $"{{\"result\":\"failed\",\"reason\":\"DuplicateTransaction\",\"transaction\":\"OWNED\",\"receipt\":\"{receipt}\"}}";
            // Removes the earlier refusals, so the wait below ends on this round's answer and
            // index 0 belongs to it.
            listener.Refused.Clear();
            controller.InitiatePurchase(controller.WithID("gems_small")!, "gems_small");
            Assert.True(FramesUntil(() => listener.Refused.Count == 1));
            Assert.Equal((named, PurchaseFailureReason.DuplicateTransaction), listener.Refused[0]);
        }

        // A store without readable receipt keys cannot start: nothing it reports could be checked.
        var keyless = new ScriptedServer(path => path.EndsWith("/keys", StringComparison.Ordinal) ? "{\"keys\":[]}" : products);
        var noKeys = new Listener(_ => { });
        new StandInStore(() => new WebRequests(WebEndpoint.FromSetting("http://127.0.0.1:5080/store/"), m_host.MainThread, keyless)).Initialize(noKeys, config);
        Assert.True(FramesUntil(() => noKeys.Failed != null));
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, noKeys.Failed);

        // A reply longer than the cap is not read: the store does not start.
        var huge = new ScriptedServer(_ => "{\"products\":[],\"pad\":\"" + new string('x', (int)StandInStore.k_maxReplyBytes) + "\"}");
        var refused = new Listener(_ => { });
        new StandInStore(() => new WebRequests(WebEndpoint.FromSetting("http://127.0.0.1:5080/store/"), m_host.MainThread, huge)).Initialize(refused, config);
        Assert.True(FramesUntil(() => refused.Failed != null));
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, refused.Failed);

        // No address: purchases are unavailable at once.
        var off = new Listener(_ => { });
        new StandInStore(() => new WebRequests(WebEndpoint.Off, m_host.MainThread)).Initialize(off, config);
        // One frame is enough here, because no request is sent that would have to be waited for.
        Frame();
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, off.Failed);
    }

    /// <summary>
    /// Notes what a store reports, without any of Billing's own handling, so the store client can
    /// be judged alone.
    /// </summary>
    private sealed class Listener(Action<StorePurchase> reported) : IStoreListener
    {
        public bool Ready;
        /// <summary>
        /// Stays null until a start fails, so a test can wait for the failure and then read its
        /// reason.
        /// </summary>
        public InitializationFailureReason? Failed;

        public IStoreController? Controller;

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            Ready = true;
            Controller = controller;
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => Failed = reason;

        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
        {
            reported(purchase);
            // Answers Pending and never confirms, so the purchase is not closed by the listener.
            return PurchaseProcessingResult.Pending;
        }

        public readonly List<(string Transaction, PurchaseFailureReason Reason)> Refused = new();

        /// <summary>
        /// Takes the transaction from the product, since a failure brings no purchase object with
        /// it.
        /// </summary>
        public void OnPurchaseFailed(PlatformProduct product, PurchaseFailureReason reason) => Refused.Add((product.TransactionID, reason));
    }
}
