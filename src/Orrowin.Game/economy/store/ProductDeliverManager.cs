using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.platform;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.analytics;

namespace Orrowin.economy.store;

/// <summary>What a store pack delivers, told by its id and kind; the first matching kind wins.</summary>
public enum DeliveryKindID
{
    DailyPass = 1,
    PremiumLand = 2,
    PremiumLand2 = 3,
    PremiumLand3 = 4,
    PremiumLandAdd = 5,
    StarterPack = 6,
    GiftPack = 7,
    BabyDragonPack2 = 8,
    TimedBundle = 9,
    AlarmBonus = 10,
    EventOffer = 11,
    ServerTimedBundle = 12,
    Gems = 13,
}

/// <summary>
/// Gives the player the goods of a bought pack, once per order. An order is keyed by its transaction id: a
/// delivered one is only confirmed again, one still running is refused, and a delivery that fails or throws is
/// not confirmed, so the store reports it again later. The goods, the delivered order, its revenue report still
/// due, the cleared pending-pack entry and the purchase metrics are written in one save, and the purchase is
/// confirmed once that save is down. The revenue goes out after that save (also when the game was killed right
/// after it: the next report of the order finds it due), then the confirmation.
/// </summary>
public sealed class ProductDeliverManager
{
    public const string k_alreadyDelivered = "订单{0}奖励{1}已发放,直接丢弃未完成订单";
    public const string k_inProcess = "订单{0}-{1}已经在处理中...请等候";
    public const string k_failed = "处理订单失败{0}-{1}";
    public const string k_error = "订单发送奖励失败{0},{1},stack:{2}";
    public const string k_noReceipt = "订单没有交易号,拒绝发放{0}";
    public const string k_notYetDelivered = "商品{0}暂时无法发放,订单保留";
    public const string k_saveFailed = "订单{0}-{1}存档失败,暂不确认";
    public const string k_shopBuyImpact = "ParticleRoot_ShopBuyImpact";
    public const float k_bonusParticleZPush = 0.5f;
    public const string k_islandEvent = "GameBilling_Island";
    public const string k_noBundle = "礼包{0}没有对应的捆绑数据,订单保留";

    private readonly List<string> deliveringOrders = new();
    private readonly List<(BillingData Data, PremiumCurrencyPackDefinition Pack, Action<BillingData> Done)> m_waitingForPlayerData = new();
    private readonly List<string> m_lines = new();

    /// <summary>The single manager of the game; made on first use.</summary>
    public static ProductDeliverManager Instance => GameContext.Current.Get<ProductDeliverManager>();

    /// <summary>Order keys whose delivery is running now (in memory only).</summary>
    public IReadOnlyList<string> DeliveringOrders => deliveringOrders;

    /// <summary>The manager's log lines of this run, newest last (the last 100).</summary>
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>The app-configuration value that lets gem packs drop their bonus items (1: they do).</summary>
    public Func<int> PremiumShopState = static () => foundation.config.ReraderIppConfig.PREMIUM_SHOP_2_STATE;

    /// <summary>
    /// Gives the goods of a pack for an order (<see cref="DoDeliver(PremiumCurrencyPackDefinition, string?)"/>, which
    /// saves the order with them); a test may put a slower or failing giver in its place.
    /// </summary>
    public Func<PremiumCurrencyPackDefinition, string?, Task<bool>> GiveGoods;

    /// <summary>This manager's own deliverers, which go before the game's installed ones (a test's stand-ins).</summary>
    private readonly Dictionary<DeliveryKindID, Deliverer> m_deliverers = new();

    /// <summary>The game's installed deliverers, kept across a renewed manager.</summary>
    private readonly InstalledDeliverers m_installed;

    public ProductDeliverManager()
    {
        GiveGoods = DoDeliver;
        m_installed = GameContext.Current.Get<InstalledDeliverers>();
    }

    /// <summary>The deliverers the features installed into one game, one per kind.</summary>
    private sealed class InstalledDeliverers
    {
        public readonly Dictionary<DeliveryKindID, Deliverer> ByKind = new();
    }

    /// <summary>
    /// Installs a feature's deliverer of its kind into a game: its installer does so at start-up, and every manager
    /// of that game delivers the kind through it. A second install of a kind replaces the first.
    /// </summary>
    public static void Install(GameContext game, Deliverer deliverer) => game.Get<InstalledDeliverers>().ByKind[deliverer.Kind] = deliverer;

    /// <summary>Sets this manager's deliverer of a kind, in place of the installed one (a test's stand-in).</summary>
    public void Register(Deliverer deliverer) => m_deliverers[deliverer.Kind] = deliverer;

    /// <summary>The deliverer of a kind: this manager's own, else the game's installed one.</summary>
    private bool TryGetDeliverer(DeliveryKindID kind, [NotNullWhen(true)] out Deliverer? deliverer) =>
        m_deliverers.TryGetValue(kind, out deliverer) || m_installed.ByKind.TryGetValue(kind, out deliverer);

    /// <summary>SEAM: the dialog after gems were bought; the gem pack screen brings its own dialog.</summary>
    public static Action<PremiumCurrencyPackDefinition> ShowBoughtGemsDialog { get => s_showBoughtGemsDialogHook.Value; set => s_showBoughtGemsDialogHook.Value = value; }
    private static readonly Hook<Action<PremiumCurrencyPackDefinition>> s_showBoughtGemsDialogHook = new("ProductDeliverManager.ShowBoughtGemsDialog");

    internal static void DefaultBoughtGemsDialog(PremiumCurrencyPackDefinition pack) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            data.ScriptLocalization.Get(pack.ItemName),
            data.ScriptLocalization.Get("Script/Dialog_BoughtGems_Body").Replace("{0}", pack.NumberOfGems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
            data.ScriptLocalization.Get("Script/Button_Okay"), false));

    public const string k_boughtGoodsTitleTerm = "Script/Dialog_BoughtGoods_Title";
    public const string k_boughtGoodsBodyTerm = "Script/Dialog_BoughtGoods_Body";
    public const string k_boughtGoodsHereBodyTerm = "Script/Dialog_BoughtGoods_BodyHere";

    /// <summary>The reward bubbles on the board (orbs holding rewards).</summary>
    private static IEnumerable<DrawnObject> RewardOrbs() => DrawnObject.GetAllDrawnObjects()
        .Where(static o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == DrawnObject.LootOrbDefinition.PrefabName && o.HasCustomLoot);

    /// <summary>
    /// An offer's goods are in a reward bubble: the player is told what they are and where. Those bought in the
    /// camp dropped in a bubble on its board, to which the camera goes as the dialog closes; the others wait in
    /// the camp's reward bubble.
    /// </summary>
    internal static void ShowBoughtGoodsDialog(IReadOnlyList<string> waiting, IReadOnlyList<DrawnObject> dropped)
    {
        List<string> goods = [.. waiting, .. dropped.SelectMany(static o => o.CustomLootBundle.GetAllItems())];
        if (goods.Count == 0)
        {
            return;
        }
        string list = string.Join(", ", goods.GroupBy(static g => g).Select(static g =>
        {
            string name = MatchObjectDefinition.Definitions.TryGetValue(g.Key, out MatchObjectDefinition? def) ? def.Name : g.Key;
            return g.Count() > 1 ? name + " ×" + g.Count().ToString(CultureInfo.InvariantCulture) : name;
        }));
        DrawnObject? here = dropped.LastOrDefault();
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(data.ScriptLocalization.Get(k_boughtGoodsTitleTerm),
            data.ScriptLocalization.Get(here != null ? k_boughtGoodsHereBodyTerm : k_boughtGoodsBodyTerm).Replace("{0}", list, StringComparison.Ordinal),
            data.ScriptLocalization.Get("Script/Button_Okay"), true, () =>
            {
                if (here is { IsDestroyed: false })
                {
                    shell.camera.CameraManager.Instance?.SwoopTo(here.X, here.Y);
                }
            }), PopupAdditionMode.STACK);
    }

    /// <summary>A fresh manager, capture sink and event counter for the game (tests, a fresh start).</summary>
    public static void ResetStaticFields()
    {
        GameContext.Current.Renew<ProductDeliverManager>();
        PurchaseEventCapture.Reset();
        QoCurrencyManager.Reset();
    }

    // ---- what may be bought ----

    /// <summary>The delivery a pack gets: the first matching kind, in the order the delivery tests them.</summary>
    public static DeliveryKindID KindOf(PremiumCurrencyPackDefinition pack) => pack switch
    {
        { IsSubscription: true } => DeliveryKindID.DailyPass,
        { IsPremiumLand: true } => DeliveryKindID.PremiumLand,
        { IsPremiumLand2: true } => DeliveryKindID.PremiumLand2,
        { IsPremiumLand3: true } => DeliveryKindID.PremiumLand3,
        { IsPremiumLandAdd: true } => DeliveryKindID.PremiumLandAdd,
        { IsStarterPack: true } => DeliveryKindID.StarterPack,
        { IsGiftPack: true } => DeliveryKindID.GiftPack,
        { IsBabyDragonPack2: true } => DeliveryKindID.BabyDragonPack2,
        { IsTimedBundle: true } => DeliveryKindID.TimedBundle,
        { IsAlarmBonus: true } => DeliveryKindID.AlarmBonus,
        { IsEventOffer: true } => DeliveryKindID.EventOffer,
        { IsServerTimedBundle: true } => DeliveryKindID.ServerTimedBundle,
        _ => DeliveryKindID.Gems,
    };

    /// <summary>Whether this build delivers the kind (a deliverer is registered for it).</summary>
    public static bool HasDelivery(DeliveryKindID kind) => Instance.TryGetDeliverer(kind, out _);

    /// <summary>
    /// Whether the pack may go to the store now: its kind has a deliverer, and it is not a land or starter pack the
    /// player owns already (or a further land with no land of its index). The store asks this before a purchase starts.
    /// </summary>
    public static bool CanDeliver(PremiumCurrencyPackDefinition pack) =>
        Instance.TryGetDeliverer(KindOf(pack), out Deliverer? deliverer) && deliverer.CanDeliver(pack);

    // ---- one order, once ----

    /// <summary>
    /// Delivers one reported purchase once; <paramref name="completeCallback"/> gets the record when the order counts
    /// as delivered (its goods saved), and the store provider then confirms the purchase. Reports that come before
    /// the saved player record is applied wait for it, so the record cannot overwrite what they give.
    /// </summary>
    public void DeliverProduct(BillingData data, PremiumCurrencyPackDefinition packDefinition, Action<BillingData> completeCallback)
    {
        if (string.IsNullOrEmpty(data.RECEIPT_ID))
        {
            // An empty key would make every later order without one count as delivered.
            Warn(NetLogLevel.Error, Format(k_noReceipt, packDefinition.EngineID));
            return;
        }
        if (!EconomyPlayerData.Applied)
        {
            if (!m_waitingForPlayerData.Any(w => w.Data.RECEIPT_ID == data.RECEIPT_ID))
            {
                m_waitingForPlayerData.Add((data, packDefinition, completeCallback));
            }
            return;
        }
        _ = OnMainThread(() => Deliver(data, packDefinition, completeCallback));
    }

    /// <summary>
    /// Starts a delivery's steps with the game's main-thread context as theirs, whoever starts it: every step after
    /// an await (the save's answer, a placement the player makes) goes on on the main thread, in a frame, and never on
    /// a pool thread, as a caller outside a frame (no context of its own to return to) would have it.
    /// </summary>
    private static T OnMainThread<T>(Func<T> start)
    {
        Orrowin.Engine.MainThreadContext? main = Orrowin.Engine.GameHost.CurrentOrNull?.MainThread;
        SynchronizationContext? previous = SynchronizationContext.Current;
        if (main == null || previous == main)
        {
            return start();
        }
        SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The player record is applied: the reports that waited for it are delivered now, in their order.</summary>
    public void PlayerDataApplied()
    {
        var waiting = m_waitingForPlayerData.ToList();
        m_waitingForPlayerData.Clear();
        foreach ((BillingData data, PremiumCurrencyPackDefinition pack, Action<BillingData> done) in waiting)
        {
            DeliverProduct(data, pack, done);
        }
    }

    /// <summary>Reports waiting for the player record.</summary>
    public int WaitingCount => m_waitingForPlayerData.Count;

    private async Task Deliver(BillingData data, PremiumCurrencyPackDefinition pack, Action<BillingData> completeCallback)
    {
        string key = data.RECEIPT_ID;
        // Running first: while a delivery's save is on its way its key is already listed as delivered.
        if (deliveringOrders.Contains(key))
        {
            Warn(NetLogLevel.Warning, Format(k_inProcess, Orrowin.platform.StandInStore.Masked(key), pack.EngineID));
            return;
        }
        if (ShopSaveManager.HasDeliveredOrder(key))
        {
            Warn(NetLogLevel.Warning, Format(k_alreadyDelivered, Orrowin.platform.StandInStore.Masked(key), pack.EngineID));
            await Confirm(data, pack, completeCallback);
            return;
        }
        deliveringOrders.Add(key);
        try
        {
            bool given = await GiveGoods(pack, key);
            if (!given)
            {
                Warn(NetLogLevel.Warning, Format(k_failed, Orrowin.platform.StandInStore.Masked(key), pack.EngineID));
                deliveringOrders.Remove(key);
                return;
            }
            if (!ShopSaveManager.HasDeliveredOrder(key))
            {
                // A giver that saved nothing of its own: the order is recorded and saved now.
                RecordOrder(key, pack);
                if (!await SaveOnce())
                {
                    given = false;
                }
            }
            deliveringOrders.Remove(key);
            if (!given)
            {
                Warn(NetLogLevel.Error, Format(k_saveFailed, Orrowin.platform.StandInStore.Masked(key), pack.EngineID));
                return;
            }
            PurchaseKillPoints.Hit(PurchaseKillPoints.k_committed);
            await SendRevenueOnce(data, pack);
            completeCallback(data);
        }
        catch (Exception ex)
        {
            Warn(NetLogLevel.Error, Format(k_error, pack.EngineID, ex.Message, ex.StackTrace ?? ""));
            deliveringOrders.Remove(key);
        }
    }

    private static void RecordOrder(string key, PremiumCurrencyPackDefinition pack)
    {
        ShopSaveManager.RecordDeliveredOrder(key);
        ShopSaveManager.OweRevenue(key);
        if (ShopSaveManager.IapIndicator.TryGetValue(pack.GooglePlayProductID, out string? pending) && pending == pack.EngineID)
        {
            ShopSaveManager.IapIndicator.Remove(pack.GooglePlayProductID);
        }
    }

    /// <summary>
    /// The store confirms an order delivered before, after its revenue report when that is still due; a failing
    /// confirmation is logged, not thrown into the store.
    /// </summary>
    private async Task Confirm(BillingData data, PremiumCurrencyPackDefinition pack, Action<BillingData> completeCallback)
    {
        try
        {
            await SendRevenueOnce(data, pack);
            completeCallback(data);
        }
        catch (Exception ex)
        {
            Warn(NetLogLevel.Error, Format(k_error, pack.EngineID, ex.Message, ex.StackTrace ?? ""));
        }
    }

    /// <summary>
    /// The revenue of an order goes out once, after the save of its first delivery: when it is still due (a re-report
    /// of an order whose report went out sends nothing). That it went out is saved before the confirmation is sent.
    /// </summary>
    private static async Task SendRevenueOnce(BillingData data, PremiumCurrencyPackDefinition pack)
    {
        if (ShopSaveManager.TakeOwedRevenue(data.RECEIPT_ID))
        {
            QoAnalyticsHelper.SendRevenueEvent(pack, data);
            // A failed write is the store's to report; the order stands delivered either way.
            await SaveOnce();
        }
    }

    // ---- the goods ----

    /// <summary>
    /// Gives the goods of a pack by its kind, then the closing steps (purchase count, spend time, attribution,
    /// tracking, sound) and one save of everything it changed; true when the goods were given and saved. A kind this
    /// build does not deliver gives false, and nothing changes.
    /// </summary>
    public Task<bool> DoDeliver(PremiumCurrencyPackDefinition packDefinition) => DoDeliver(packDefinition, null);

    /// <summary>
    /// <see cref="DoDeliver(PremiumCurrencyPackDefinition)"/> for an order: the order is recorded as delivered in the
    /// same save as its goods, so a kill can neither pay twice nor lose the goods of a recorded order.
    /// </summary>
    public Task<bool> DoDeliver(PremiumCurrencyPackDefinition packDefinition, string? receipt) =>
        OnMainThread(() => DeliverGoods(packDefinition, receipt));

    private async Task<bool> DeliverGoods(PremiumCurrencyPackDefinition packDefinition, string? receipt)
    {
        PremiumCurrencyPackDefinition pack = packDefinition;
        if (!TryGetDeliverer(KindOf(pack), out Deliverer? deliverer))
        {
            Warn(NetLogLevel.Warning, Format(k_notYetDelivered, pack.EngineID));
            return false;
        }
        var delivery = new Delivery(pack, this);
        if (!await deliverer.Check(delivery))
        {
            return false;
        }
        List<string> bringHome = delivery.BringHome;
        HashSet<DrawnObject> orbsBefore = RewardOrbs().ToHashSet();
        // The offers give their objects first: one that could not be given leaves the order to a later delivery.
        if (!await deliverer.GiveFirst(delivery))
        {
            return false;
        }
        if (pack.IsTimedBundle)
        {
            ShopSaveManager.PurchasedTimedBundleChest(pack.SaveID);
        }
        else if (deliverer.CountsAsHardCoinPurchase)
        {
            ShopSaveManager.HardCoinPurchaseMade(pack);
        }
        deliverer.Give(delivery);
        InnerMetrics.NumPurchasesMade += 1;
        InnerMetrics.MostRecentSpend = Currencies.UtcNow();
        AdjustEvents.OnPurchase();
        Track.PurchaseGems(pack, InnerMetrics.NumPurchasesMade, pack.NumberOfGems);
        if (receipt != null)
        {
            RecordOrder(receipt, pack);
            PurchaseKillPoints.Hit(PurchaseKillPoints.k_goodsApplied);
        }
        liveops.QoTimedEventOfferManager.Delivery? eventOffer = delivery.EventOffer;
        List<(string id, int num)> eventLevel = delivery.EventLevel;
        bool saved = await SaveOnce(bringHome, eventOffer is { } offer && eventLevel.Count > 0
            ? record => liveops.QoTimedEventOfferManager.AddToEventLevel(record, offer.EventId, eventLevel)
            : null);
        if (saved && eventOffer != null)
        {
            liveops.QoTimedEventOfferManager.ForgetPurchase(pack.EngineID);
        }
        if (delivery.GemsBought)
        {
            ShowBoughtGemsDialog(pack);
        }
        else if (saved && RewardOrbs().Where(o => !orbsBefore.Contains(o)).ToList() is var dropped && (bringHome.Count > 0 || dropped.Count > 0))
        {
            ShowBoughtGoodsDialog(bringHome, dropped);
        }
        if (eventOffer == null && shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_PremiumPurchased, 1f);
        }
        return saved;
    }

    /// <summary>
    /// One save of what a delivery changed: the essential files (the player record with the wallet, the shop state
    /// and its delivered orders; the metrics), the bring-home rewards it added and the level on show when it saves
    /// (bonus items landed on it). <paramref name="addToBringHome"/> adds more to the bring-home record (the event
    /// level's waiting rewards). Finishes once the store has written it. In a running game the write is the save
    /// worker's (an asynchronous flush) and the answer comes on the game's main thread, from its queue at the start
    /// of a frame, whoever started the delivery: the purchase waits for the disk while the frames go on, and every
    /// step after it runs in the game, on its thread. Without a game the store answers at once.
    /// </summary>
    private static Task<bool> SaveOnce(IReadOnlyList<string>? bringHome = null, Action<SaveData_BringHome>? addToBringHome = null)
    {
        var files = new List<(string File, QoSyncObject Data)>();
        if (bringHome is { Count: > 0 } || addToBringHome != null)
        {
            SaveData_BringHome record = BringHomeRewards.AddToRecord(bringHome ?? [], BringHomeRewards.k_typeLevel, CreateReason.Default);
            addToBringHome?.Invoke(record);
            files.Add((SaveData_BringHome.k_saveFileName, record.Export()));
        }
        foreach (KeyValuePair<string, QoSyncObject> file in QoSaveLoad.EssentialObjects())
        {
            files.Add((file.Key, file.Value));
        }
        if (shell.Game.Instance?.CurrentLevel is { Data.Saves: true, Board: not null } level)
        {
            files.Add((level.ID, new QoSyncObject(level.GetSaveDataObject())));
        }
        var written = new TaskCompletionSource<bool>();
        Orrowin.Engine.MainThreadContext? main = Orrowin.Engine.GameHost.CurrentOrNull?.MainThread;
        if (main == null)
        {
            QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files, SyncType.Synchronous, ok => written.TrySetResult(ok));
            return written.Task;
        }
        // Posted even when the answer comes on the main thread: the delivery goes on from the frame's queue, not
        // inside the store's routine, and not on a worker when its starter had no main-thread context to return to.
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files, SyncType.Asynchronous, ok => main.Enqueue(() => written.TrySetResult(ok)));
        return written.Task;
    }

    /// <summary>
    /// Gives a gem pack's bonus items when the premium shop's second state is on: in the camp they land near the
    /// screen centre, each with "+" name "!", and the camera follows the last; anywhere else they wait in the
    /// bring-home rewards (added to <paramref name="bringHome"/>, saved with the delivery).
    /// </summary>
    public void DropBonusItemsFromGemPack(PremiumCurrencyPackDefinition pack, CreateReason reason, List<string>? bringHome = null)
    {
        if (PremiumShopState() != 1 || pack.BundleItems.Count == 0)
        {
            return;
        }
        if (shell.Game.Instance?.CurrentLevel is { } level && Level.IsHomeLevel(level.ID) && Board.Exists)
        {
            System.Numerics.Vector3 centre = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new System.Numerics.Vector3(Board.Instance!.BoundsRect.Center, 0f);
            var at = new System.Numerics.Vector2(centre.X, centre.Y);
            DrawnObject? last = null;
            foreach (PackBundleItem item in pack.BundleItems)
            {
                for (int n = 0; n < item.Count; n++)
                {
                    DrawnObject? made = DrawnObject.CreateInFreeCell(item.PrefabName, at, true, reason, false, k_shopBuyImpact, k_bonusParticleZPush);
                    if (made == null)
                    {
                        continue;
                    }
                    Tween.ShakeCamera();
                    FloatingText.CreateInfoText("+" + (made.MatchDefinition?.Name ?? item.PrefabName) + "!", InfoTextColorID.Green, made, TextAppearLocationID.Right);
                    last = made;
                }
            }
            if (last?.Root is { } root)
            {
                shell.camera.CameraManager.Instance?.SetFollowTarget(root, true);
            }
            Debug("(家园)内购发送物品奖励 " + pack.EngineID + " 完成");
            return;
        }
        var names = new List<string>();
        foreach (PackBundleItem item in pack.BundleItems)
        {
            for (int n = 0; n < item.Count; n++)
            {
                names.Add(item.PrefabName);
            }
        }
        if (bringHome != null)
        {
            bringHome.AddRange(names);
        }
        else
        {
            BringHomeRewards.AddAndSaveWith(names, BringHomeRewards.k_typeLevel, CreateReason.Default);
        }
        Debug("(世界地图)内购发送物品奖励 " + pack.EngineID + " 完成");
    }

    // ---- logging ----

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    internal void Debug(string line) => Write(NetLogLevel.Debug, line);

    internal void Warn(NetLogLevel level, string line)
    {
        Write(level, line);
        if (level >= NetLogLevel.Error)
        {
            EngineLog.Error("[Delivery] " + line);
        }
        else
        {
            EngineLog.Warning("[Delivery] " + line);
        }
    }

    private void Write(NetLogLevel level, string line)
    {
        LoggerManager.Logger?.Log(level, LoggerManager.NetWorkEventID, line);
        m_lines.Add(line);
        if (m_lines.Count > 100)
        {
            m_lines.RemoveAt(0);
        }
    }
}
