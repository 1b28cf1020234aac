using System.Globalization;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.services.analytics;

namespace Orrowin.economy.store;

/// <summary>
/// One delivery of a pack's goods as its deliverer sees it: the pack, the manager (its log), and what the goods add
/// to the one save of the delivery (the bring-home rewards, the event level's waiting rewards).
/// </summary>
public sealed class Delivery(PremiumCurrencyPackDefinition pack, ProductDeliverManager manager)
{
    public PremiumCurrencyPackDefinition Pack { get; } = pack;

    public ProductDeliverManager Manager { get; } = manager;

    /// <summary>Objects that wait in the bring-home rewards, saved with the order.</summary>
    public List<string> BringHome { get; } = new();

    /// <summary>Rewards that wait in an event level, saved with the order.</summary>
    public List<(string id, int num)> EventLevel { get; } = new();

    /// <summary>The event offer as it was when the purchase started (an event offer's delivery only).</summary>
    public liveops.QoTimedEventOfferManager.Delivery? EventOffer { get; set; }

    /// <summary>The bundle whose objects a baby dragon pack gives, read from the bundle table at the check.</summary>
    public offers.BundleData? Bundle { get; set; }

    /// <summary>Whether the player is told of the bought gems (a gem pack).</summary>
    public bool GemsBought { get; set; }
}

/// <summary>
/// The goods of one kind of pack (<see cref="DeliveryKindID"/>). A delivery asks <see cref="Check"/> before anything
/// changes, then <see cref="GiveFirst"/> (offers that hand out objects of their own, which may still refuse), then
/// the shop's bookkeeping, then <see cref="Give"/>; a refusal leaves the order for a later delivery, and nothing of
/// it changed. What follows (the purchase count, the order record, the one save, the revenue, the confirmation)
/// is the manager's, the same for every kind.
/// </summary>
public abstract class Deliverer
{
    public abstract DeliveryKindID Kind { get; }

    /// <summary>Whether the purchase counts as a hard-coin purchase in the shop's state (lands and the starter pack do not).</summary>
    public virtual bool CountsAsHardCoinPurchase => true;

    /// <summary>Whether the pack may go to the store now (not owned already, on sale).</summary>
    public virtual bool CanDeliver(PremiumCurrencyPackDefinition pack) => true;

    public virtual ValueTask<bool> Check(Delivery delivery) => ValueTask.FromResult(true);

    public virtual ValueTask<bool> GiveFirst(Delivery delivery) => ValueTask.FromResult(true);

    public abstract void Give(Delivery delivery);

    /// <summary>A deliverer for every kind this build delivers, in the order of <see cref="DeliveryKindID"/>.</summary>
    public static IEnumerable<Deliverer> Standard() =>
    [
        new DailyPassDeliverer(),
        new PremiumLandDeliverer(DeliveryKindID.PremiumLand),
        new PremiumLandDeliverer(DeliveryKindID.PremiumLand2),
        new PremiumLandDeliverer(DeliveryKindID.PremiumLand3),
        new FurtherLandDeliverer(),
        new StarterPackDeliverer(),
        new GiftPackDeliverer(),
        new BabyDragonPackDeliverer(),
        new TimedBundleDeliverer(),
        new AlarmBonusDeliverer(),
        new EventOfferDeliverer(),
        new ServerTimedBundleDeliverer(),
        new GemsDeliverer(),
    ];
}

/// <summary>The first three lands: owned, their goal completed, the land's panel told, and the island event logged.</summary>
public sealed class PremiumLandDeliverer(DeliveryKindID kind) : Deliverer
{
    public override DeliveryKindID Kind => kind;

    public override bool CountsAsHardCoinPurchase => false;

    private int Number => kind switch
    {
        DeliveryKindID.PremiumLand => 1,
        DeliveryKindID.PremiumLand2 => 2,
        _ => 3,
    };

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => !Owned;

    private bool Owned => Number switch
    {
        1 => ShopSaveManager.DidPurchasePremiumLand,
        2 => ShopSaveManager.DidPurchasePremiumLand2,
        _ => ShopSaveManager.DidPurchasePremiumLand3,
    };

    public override void Give(Delivery delivery)
    {
        int number = Number;
        switch (number)
        {
            case 1:
                ShopSaveManager.DidPurchasePremiumLand = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal(), number);
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase();
                break;
            case 2:
                ShopSaveManager.DidPurchasePremiumLand2 = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal2(), number);
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase2();
                break;
            default:
                ShopSaveManager.DidPurchasePremiumLand3 = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal3(), number);
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase3();
                break;
        }
        services.server.FirebaseMgr.LogEvent(ProductDeliverManager.k_islandEvent);
    }

    internal static void CompleteLandGoal(Delivery delivery, Goal? goal, int number)
    {
        if (goal == null)
        {
            return;
        }
        goal.ForceComplete();
        delivery.Manager.Debug("<内购>完成开岛任务" + number.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A further land, 4 to 7 by its id: the land is the player's even when no goal of its index is loaded (it opens with its goal later).</summary>
public sealed class FurtherLandDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.PremiumLandAdd;

    public override bool CountsAsHardCoinPurchase => false;

    /// <summary>The index 4 to 7 of a further land; none for any other text after "premium_land_".</summary>
    public static int? LandIndexOf(PremiumCurrencyPackDefinition pack)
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

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => LandIndexOf(pack) is int index && !LandOwned(index);

    public override ValueTask<bool> Check(Delivery delivery)
    {
        if (LandIndexOf(delivery.Pack) != null)
        {
            return ValueTask.FromResult(true);
        }
        delivery.Manager.Warn(NetLogLevel.Error, "付费土地" + delivery.Pack.EngineID + "没有对应的岛屿序号");
        return ValueTask.FromResult(false);
    }

    public override void Give(Delivery delivery)
    {
        int index = LandIndexOf(delivery.Pack)!.Value;
        SetLandOwned(index);
        PremiumLandDeliverer.CompleteLandGoal(delivery, GoalManager.PremiumGoals.GetValueOrDefault(index), index);
        InLevel_UIEventHandler.Current?.CompletePremiumLandPurchaseAdd(index);
    }
}

/// <summary>The starter pack: owned, its timer stopped, and the starter objects on the board unlocked.</summary>
public sealed class StarterPackDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.StarterPack;

    public override bool CountsAsHardCoinPurchase => false;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => !ShopSaveManager.DidPurchaseStarterPack;

    public override void Give(Delivery delivery)
    {
        ShopSaveManager.DidPurchaseStarterPack = true;
        delivery.Manager.Debug("发放内购新手宝箱奖励" + delivery.Pack.EngineID);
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
    }
}

/// <summary>The daily pass: a new pass starts.</summary>
public sealed class DailyPassDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.DailyPass;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => !DailyPass.IsRunning;

    public override void Give(Delivery delivery) => DailyPass.NewDailyPassPurchased(delivery.Pack);
}

/// <summary>An alarm clock's bonus: only for an alarm clock of the pack's id.</summary>
public sealed class AlarmBonusDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.AlarmBonus;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => liveops.QoAlarmClockManager.CanPurchase(pack.EngineID);

    public override ValueTask<bool> Check(Delivery delivery)
    {
        if (liveops.QoAlarmClockManager.GetAlarmClockWithStoreId(delivery.Pack.EngineID) != null)
        {
            return ValueTask.FromResult(true);
        }
        delivery.Manager.Warn(NetLogLevel.Error, "闹钟礼包" + delivery.Pack.EngineID + "没有对应的闹钟");
        return ValueTask.FromResult(false);
    }

    public override void Give(Delivery delivery) => liveops.QoAlarmClockManager.OnPurchaseAlarm(delivery.Pack.EngineID, delivery.BringHome);
}

/// <summary>The fixed bundles bought once: the timed bundle chest and the baby dragon pack.</summary>
public abstract class OnceBundleDeliverer : Deliverer
{
    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) =>
        !ShopSaveManager.HasPurchasedTimedBundleChest((pack.SaveID.Length > 0 ? pack.SaveID : pack.EngineID).ToLowerInvariant());
}

/// <summary>The baby dragon pack: what it gives comes from the bundle table, never from what a dialog last showed.</summary>
public sealed class BabyDragonPackDeliverer : OnceBundleDeliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.BabyDragonPack2;

    public override ValueTask<bool> Check(Delivery delivery)
    {
        delivery.Bundle = QoServices.GetBundleService().GetBundle(delivery.Pack.EngineID);
        if (delivery.Bundle is { BundleItems.Count: > 0 })
        {
            return ValueTask.FromResult(true);
        }
        delivery.Manager.Warn(NetLogLevel.Error, string.Format(CultureInfo.InvariantCulture, ProductDeliverManager.k_noBundle, delivery.Pack.EngineID));
        return ValueTask.FromResult(false);
    }

    public override void Give(Delivery delivery)
    {
        // Away from the camp its objects wait in the bring-home rewards, saved with the order (a kill between two
        // saves would give them again).
        Modal_TimedBundle.GiveContents(delivery.Bundle!, delivery.BringHome);
        if (!shell.Game.InLevelOrHome)
        {
            QoAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "success", delivery.Pack, "map");
        }
    }
}

/// <summary>A timed bundle chest: its timer stopped, its chests unlocked, and the purchase reported with the time that was left.</summary>
public sealed class TimedBundleDeliverer : OnceBundleDeliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.TimedBundle;

    public override void Give(Delivery delivery)
    {
        PremiumCurrencyPackDefinition pack = delivery.Pack;
        string timerId = pack.EngineID.ToLowerInvariant();
        double remaining = QoServices.GetTimerService().GetTimer(timerId)?.RemainingTime ?? 0;
        QoServices.GetDB().SetInt(timerId, BundleService.k_markPurchased, false);
        QoAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", pack.EngineID, remaining);
        QoServices.GetBundleService().StopBundleTimer(pack.SaveID);
        Modal_TimedBundle.UnlockChestsOf(pack.SaveID);
    }
}

/// <summary>A gift pack: its objects are given first; one that could not be given leaves the order.</summary>
public sealed class GiftPackDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.GiftPack;

    public override ValueTask<bool> GiveFirst(Delivery delivery) => ValueTask.FromResult(GiftPackMgr.PurchaseComplete(delivery.Pack.EngineID, delivery.BringHome));

    public override void Give(Delivery delivery) => delivery.Manager.Debug("发放限时礼包" + delivery.Pack.EngineID);
}

/// <summary>A server's timed bundle: its objects are given first, as the server's bundle says.</summary>
public sealed class ServerTimedBundleDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.ServerTimedBundle;

    public override async ValueTask<bool> GiveFirst(Delivery delivery) =>
        await ServerTimedBundleMgr.GetInstance().PurchaseAsync(delivery.Pack.EngineID, delivery.BringHome);

    public override void Give(Delivery delivery) => delivery.Manager.Debug("发放限时礼包" + delivery.Pack.EngineID);
}

/// <summary>The event's timed offer: the offer as it was when the purchase started; without it the current event's, once it is known.</summary>
public sealed class EventOfferDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.EventOffer;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => liveops.QoTimedEventOfferManager.IsCurrentOfferOnSale();

    public override async ValueTask<bool> Check(Delivery delivery)
    {
        delivery.EventOffer = await liveops.QoTimedEventOfferManager.DeliveryForPurchase(delivery.Pack.EngineID);
        return delivery.EventOffer != null;
    }

    public override void Give(Delivery delivery)
    {
        liveops.QoTimedEventOfferManager.OnPurchaseEventOffer(delivery.EventOffer!, delivery.BringHome, delivery.EventLevel);
        delivery.Manager.Debug("发放活动限时礼包" + delivery.Pack.EngineID + " 活动" + delivery.EventOffer!.EventId);
    }
}

/// <summary>A gem pack: the gems, counted in the metrics, the bonus items, and the player told.</summary>
public sealed class GemsDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.Gems;

    public override void Give(Delivery delivery)
    {
        PremiumCurrencyPackDefinition pack = delivery.Pack;
        Currencies.Credit(CurrencyID.Premium, pack.NumberOfGems, EnumEconEarnType.IAP, pack: pack);
        delivery.Manager.Debug(string.Format(CultureInfo.InvariantCulture, "内购获得金叶:{0}", pack.NumberOfGems));
        InnerMetrics.GemsPurchased += pack.NumberOfGems;
        delivery.GemsBought = true;
        delivery.Manager.DropBonusItemsFromGemPack(pack, CreateReason.IAP, delivery.BringHome);
    }
}
