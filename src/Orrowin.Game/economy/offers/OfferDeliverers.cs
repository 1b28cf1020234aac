using System.Globalization;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.services.analytics;

namespace Orrowin.economy.offers;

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
