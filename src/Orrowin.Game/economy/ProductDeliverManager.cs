using System.Globalization;
using Orrowin.board;
using Orrowin.data;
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

namespace Orrowin.economy;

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

    public ProductDeliverManager() => GiveGoods = DoDeliver;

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

    /// <summary>Kinds this build delivers: lands, the starter pack, gems, the daily pass, the alarm clocks, the fixed bundles, gift packs, server timed bundles and the event offer.</summary>
    public static bool HasDelivery(DeliveryKindID kind) => kind is DeliveryKindID.PremiumLand or DeliveryKindID.PremiumLand2 or DeliveryKindID.PremiumLand3
        or DeliveryKindID.PremiumLandAdd or DeliveryKindID.StarterPack or DeliveryKindID.Gems
        or DeliveryKindID.DailyPass or DeliveryKindID.AlarmBonus or DeliveryKindID.TimedBundle or DeliveryKindID.BabyDragonPack2
        or DeliveryKindID.GiftPack or DeliveryKindID.ServerTimedBundle or DeliveryKindID.EventOffer;

    /// <summary>
    /// Whether the pack may go to the store now: its kind has a delivery, and it is not a land or starter pack the
    /// player owns already (or a further land with no land of its index). The store asks this before a purchase starts.
    /// </summary>
    public static bool CanDeliver(PremiumCurrencyPackDefinition pack)
    {
        DeliveryKindID kind = KindOf(pack);
        if (!HasDelivery(kind))
        {
            return false;
        }
        return kind switch
        {
            DeliveryKindID.PremiumLand => !ShopSaveManager.DidPurchasePremiumLand,
            DeliveryKindID.PremiumLand2 => !ShopSaveManager.DidPurchasePremiumLand2,
            DeliveryKindID.PremiumLand3 => !ShopSaveManager.DidPurchasePremiumLand3,
            DeliveryKindID.PremiumLandAdd => LandIndexOf(pack) is int index && !LandOwned(index),
            DeliveryKindID.StarterPack => !ShopSaveManager.DidPurchaseStarterPack,
            DeliveryKindID.DailyPass => !DailyPass.IsRunning,
            DeliveryKindID.AlarmBonus => liveops.QoAlarmClockManager.CanPurchase(pack.EngineID),
            DeliveryKindID.EventOffer => liveops.QoTimedEventOfferManager.IsCurrentOfferOnSale(),
            DeliveryKindID.TimedBundle or DeliveryKindID.BabyDragonPack2 => !ShopSaveManager.HasPurchasedTimedBundleChest((pack.SaveID.Length > 0 ? pack.SaveID : pack.EngineID).ToLowerInvariant()),
            _ => true,
        };
    }

    /// <summary>The index 4 to 7 of a further land; none for any other text after "premium_land_".</summary>
    private static int? LandIndexOf(PremiumCurrencyPackDefinition pack)
    {
        string rest = pack.EngineID.Replace("premium_land_", "", StringComparison.Ordinal);
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index is >= 4 and <= 7 ? index : null;
    }

    private static bool LandOwned(int index) => index switch
    {
        4 => ShopSaveManager.DidPurchasePremiumLand4,
        5 => ShopSaveManager.DidPurchasePremiumLand5,
        6 => ShopSaveManager.DidPurchasePremiumLand6,
        _ => ShopSaveManager.DidPurchasePremiumLand7,
    };

    private static void SetLandOwned(int index)
    {
        switch (index)
        {
            case 4: ShopSaveManager.DidPurchasePremiumLand4 = true; break;
            case 5: ShopSaveManager.DidPurchasePremiumLand5 = true; break;
            case 6: ShopSaveManager.DidPurchasePremiumLand6 = true; break;
            default: ShopSaveManager.DidPurchasePremiumLand7 = true; break;
        }
    }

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
        _ = Deliver(data, packDefinition, completeCallback);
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
            Confirm(data, pack, completeCallback);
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
            SendRevenueOnce(data, pack);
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
    private void Confirm(BillingData data, PremiumCurrencyPackDefinition pack, Action<BillingData> completeCallback)
    {
        try
        {
            SendRevenueOnce(data, pack);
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
    private static void SendRevenueOnce(BillingData data, PremiumCurrencyPackDefinition pack)
    {
        if (ShopSaveManager.TakeOwedRevenue(data.RECEIPT_ID))
        {
            QoAnalyticsHelper.SendRevenueEvent(pack, data);
            ShopSaveManager.SavePlayerData();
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
    public async Task<bool> DoDeliver(PremiumCurrencyPackDefinition packDefinition, string? receipt)
    {
        PremiumCurrencyPackDefinition pack = packDefinition;
        DeliveryKindID kind = KindOf(pack);
        if (!HasDelivery(kind))
        {
            Warn(NetLogLevel.Warning, Format(k_notYetDelivered, pack.EngineID));
            return false;
        }
        if (kind == DeliveryKindID.AlarmBonus && liveops.QoAlarmClockManager.GetAlarmClockWithStoreId(pack.EngineID) == null)
        {
            Warn(NetLogLevel.Error, "闹钟礼包" + pack.EngineID + "没有对应的闹钟");
            return false;
        }
        if (kind == DeliveryKindID.PremiumLandAdd && LandIndexOf(pack) == null)
        {
            Warn(NetLogLevel.Error, "付费土地" + pack.EngineID + "没有对应的岛屿序号");
            return false;
        }
        BundleData? babyDragons = null;
        if (kind == DeliveryKindID.BabyDragonPack2)
        {
            // What the pack gives comes from the bundle table, never from what a dialog last showed.
            babyDragons = QoServices.GetBundleService().GetBundle(pack.EngineID);
            if (babyDragons is not { BundleItems.Count: > 0 })
            {
                Warn(NetLogLevel.Error, Format(k_noBundle, pack.EngineID));
                return false;
            }
        }
        liveops.QoTimedEventOfferManager.Delivery? eventOffer = null;
        if (kind == DeliveryKindID.EventOffer)
        {
            // The offer as it was when the purchase started; without it the current event's, once it is known.
            eventOffer = await liveops.QoTimedEventOfferManager.DeliveryForPurchase(pack.EngineID);
            if (eventOffer == null)
            {
                return false;
            }
        }
        var bringHome = new List<string>();
        var eventLevel = new List<(string id, int num)>();
        HashSet<DrawnObject> orbsBefore = RewardOrbs().ToHashSet();
        // The offers give their objects first: one that could not be given leaves the order to a later delivery.
        if (kind == DeliveryKindID.GiftPack && !GiftPackMgr.PurchaseComplete(pack.EngineID, bringHome))
        {
            return false;
        }
        if (kind == DeliveryKindID.ServerTimedBundle && !await ServerTimedBundleMgr.GetInstance().PurchaseAsync(pack.EngineID, bringHome))
        {
            return false;
        }
        if (pack.IsTimedBundle)
        {
            ShopSaveManager.PurchasedTimedBundleChest(pack.SaveID);
        }
        else if (kind is not (DeliveryKindID.PremiumLand or DeliveryKindID.PremiumLand2 or DeliveryKindID.PremiumLand3 or DeliveryKindID.PremiumLandAdd or DeliveryKindID.StarterPack))
        {
            ShopSaveManager.HardCoinPurchaseMade(pack);
        }
        bool gemsDialog = false;
        switch (kind)
        {
            case DeliveryKindID.PremiumLand:
                ShopSaveManager.DidPurchasePremiumLand = true;
                CompleteLandGoal(GoalManager.GetPremiumLandGoal(), "<内购>完成开岛任务1");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase();
                services.server.FirebaseMgr.LogEvent(k_islandEvent);
                break;
            case DeliveryKindID.PremiumLand2:
                ShopSaveManager.DidPurchasePremiumLand2 = true;
                CompleteLandGoal(GoalManager.GetPremiumLandGoal2(), "<内购>完成开岛任务2");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase2();
                services.server.FirebaseMgr.LogEvent(k_islandEvent);
                break;
            case DeliveryKindID.PremiumLand3:
                ShopSaveManager.DidPurchasePremiumLand3 = true;
                CompleteLandGoal(GoalManager.GetPremiumLandGoal3(), "<内购>完成开岛任务3");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase3();
                services.server.FirebaseMgr.LogEvent(k_islandEvent);
                break;
            case DeliveryKindID.PremiumLandAdd:
                {
                    int index = LandIndexOf(pack)!.Value;
                    // The land is the player's even when no goal of its index is loaded: it opens with its goal later.
                    SetLandOwned(index);
                    CompleteLandGoal(GoalManager.PremiumGoals.GetValueOrDefault(index), "<内购>完成开岛任务" + index.ToString(CultureInfo.InvariantCulture));
                    InLevel_UIEventHandler.Current?.CompletePremiumLandPurchaseAdd(index);
                    break;
                }
            case DeliveryKindID.StarterPack:
                ShopSaveManager.DidPurchaseStarterPack = true;
                Debug("发放内购新手宝箱奖励" + pack.EngineID);
                if (ServiceLocator.Instance.HasService<IBundleService>())
                {
                    QoServices.GetBundleService().StopBundleTimer(BundleService.k_starterPack);
                }
                foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
                {
                    if (!o.IsDestroyed && o.HasCategory(CategoryID.StarterBundle_1))
                    {
                        o.TryRemoveLock(true);
                        o.DetachProgressBar();
                    }
                }
                break;
            case DeliveryKindID.DailyPass:
                DailyPass.NewDailyPassPurchased(pack);
                break;
            case DeliveryKindID.AlarmBonus:
                liveops.QoAlarmClockManager.OnPurchaseAlarm(pack.EngineID, bringHome);
                break;
            case DeliveryKindID.BabyDragonPack2:
                // Away from the camp its objects wait in the bring-home rewards, saved with the order (a kill between
                // two saves would give them again).
                Modal_TimedBundle.GiveContents(babyDragons!, bringHome);
                if (!shell.Game.InLevelOrHome)
                {
                    QoAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "success", pack, "map");
                }
                break;
            case DeliveryKindID.TimedBundle:
                {
                    string timerId = pack.EngineID.ToLowerInvariant();
                    double remaining = QoServices.GetTimerService().GetTimer(timerId)?.RemainingTime ?? 0;
                    QoServices.GetDB().SetInt(timerId, BundleService.k_markPurchased, false);
                    QoAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", pack.EngineID, remaining);
                    QoServices.GetBundleService().StopBundleTimer(pack.SaveID);
                    Modal_TimedBundle.UnlockChestsOf(pack.SaveID);
                    break;
                }
            case DeliveryKindID.GiftPack:
            case DeliveryKindID.ServerTimedBundle:
                Debug("发放限时礼包" + pack.EngineID);
                break;
            case DeliveryKindID.EventOffer:
                liveops.QoTimedEventOfferManager.OnPurchaseEventOffer(eventOffer!, bringHome, eventLevel);
                Debug("发放活动限时礼包" + pack.EngineID + " 活动" + eventOffer!.EventId);
                break;
            default:
                Currencies.Credit(CurrencyID.Premium, pack.NumberOfGems, EnumEconEarnType.IAP, pack: pack);
                Debug(string.Format(CultureInfo.InvariantCulture, "内购获得金叶:{0}", pack.NumberOfGems));
                InnerMetrics.GemsPurchased += pack.NumberOfGems;
                gemsDialog = true;
                DropBonusItemsFromGemPack(pack, CreateReason.IAP, bringHome);
                break;
        }
        InnerMetrics.NumPurchasesMade += 1;
        InnerMetrics.MostRecentSpend = Currencies.UtcNow();
        AdjustEvents.OnPurchase();
        Track.PurchaseGems(pack, InnerMetrics.NumPurchasesMade, pack.NumberOfGems);
        if (receipt != null)
        {
            RecordOrder(receipt, pack);
            PurchaseKillPoints.Hit(PurchaseKillPoints.k_goodsApplied);
        }
        bool saved = await SaveOnce(bringHome, eventOffer is { } offer && eventLevel.Count > 0
            ? record => liveops.QoTimedEventOfferManager.AddToEventLevel(record, offer.EventId, eventLevel)
            : null);
        if (saved && eventOffer != null)
        {
            liveops.QoTimedEventOfferManager.ForgetPurchase(pack.EngineID);
        }
        if (gemsDialog)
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

    private void CompleteLandGoal(Goal? goal, string line)
    {
        if (goal == null)
        {
            return;
        }
        goal.ForceComplete();
        Debug(line);
    }

    /// <summary>
    /// One save of what a delivery changed: the essential files (the player record with the wallet, the shop state
    /// and its delivered orders; the metrics), the bring-home rewards it added and the level on show when it saves
    /// (bonus items landed on it). <paramref name="addToBringHome"/> adds more to the bring-home record (the event
    /// level's waiting rewards). Finishes once the store has written it.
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
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files, SyncType.Synchronous, ok => written.TrySetResult(ok));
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

    private void Debug(string line) => Write(NetLogLevel.Debug, line);

    private void Warn(NetLogLevel level, string line)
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
