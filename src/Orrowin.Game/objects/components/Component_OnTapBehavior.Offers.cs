using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.services.analytics;

namespace Orrowin.objects.components;

// Tap scripts of the objects that stand for a shop offer: the starter pack's chests and the timed bundle chests.
public partial class Component_OnTapBehavior
{
    /// <summary>
    /// Marks a tap script that drops the object's own bundle itself: the tap leaves the bundle to it instead of
    /// dropping it first.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method)]
    public sealed class OpensOwnBundleAttribute : Attribute
    {
    }

    public const string k_starterPackStore = "starter_pack";
    public const string k_offerTypeTimedBundle = "timed_bundle";
    public const string k_starterPackClicked = "starterPackClicked";

    /// <summary>The starter-pack chest: the starter offer while it runs; bought or run out, the chest opens.</summary>
    public void CustomCall_StarterPackDialogOpen()
    {
        if (m_drawnObject is { } chest)
        {
            OpenDialogForTimedBundleOrStarterPack(chest, OfferHookRules.k_starterPackTimer, ShopSaveManager.DidPurchaseStarterPack);
        }
    }

    /// <summary>A timed bundle chest: the same for the timed bundle named like the object.</summary>
    public void CustomCall_TimedBundleDialogOpen()
    {
        if (m_drawnObject is { } chest)
        {
            string bundleId = chest.PrefabName.ToLowerInvariant();
            OpenDialogForTimedBundleOrStarterPack(chest, bundleId, ShopSaveManager.HasPurchasedTimedBundleChest(bundleId));
        }
    }

    /// <summary>
    /// The starter pack's gold chest opens: the starter offer starts (its day's countdown, once: a second chest
    /// does not lengthen a running offer) and shows its dialog, then what the chest holds drops, as objects while
    /// there is room and the rest in loot orbs; the chest goes. The offer starts before the drops so that the
    /// vault among them counts down from its first frame.
    /// </summary>
    [OpensOwnBundle]
    public void CustomCall_StarterPackGoldChestOpen()
    {
        if (m_drawnObject is not { } chest)
        {
            return;
        }
        if (chest.HasCustomLoot && chest.CustomLootBundle.HasLoot)
        {
            ITimerService timers = QoServices.GetTimerService();
            if (!ShopSaveManager.DidPurchaseStarterPack && timers.GetTimer(OfferHookRules.k_starterPackTimer) == null
                && QoServices.GetDB().GetInt(OfferHookRules.k_starterPackTimer, 0) == 0)
            {
                QoServices.GetDB().SetInt(OfferHookRules.k_starterPackTimer, BundleService.k_markEnabled, false);
                QoServices.GetBundleService().StartBundleTimer(OfferHookRules.k_starterPackTimer, true);
            }
            SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
            DropLoot_NotInOrbs();
            SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
            DropLoot_UseLootOrbs();
            if (!ShopSaveManager.DidPurchaseStarterPack && QoServices.GetBundleService().GetBundle(OfferHookRules.k_starterPackTimer) is { } offer
                && timers.GetTimer(OfferHookRules.k_starterPackTimer) is { Status: EnumTimerStatus.STARTED })
            {
                OfferHookRules.ShowTimedBundle(offer);
            }
        }
        chest.TrySetToSetToDying(DeathReasonID.Tapped);
        QoAnalyticsHelper.SendStoreFunnelIAPEvent(k_starterPackStore, k_starterPackClicked, PremiumCurrencyPackDefinition.GetStarterPackDefinition(), "camp");
    }

    /// <summary>
    /// The offer of the bundle, by its state: bought, the chest drops the bundle into loot orbs, credits its
    /// currencies and goes; unbought with its countdown running, the offer's dialog opens (with its store-funnel
    /// and offer events) and the chest stays; run out, the chest drops the expired offer's objects and goes.
    /// True when the dialog opened.
    /// </summary>
    public bool OpenDialogForTimedBundleOrStarterPack(DrawnObject chest, string bundleId, bool bought)
    {
        IBundleService bundles = QoServices.GetBundleService();
        if (bundles.GetBundle(bundleId) is not { } bundle)
        {
            return false;
        }
        if (bought)
        {
            bundles.CreateLootContentsFromBundle(bundle, chest);
            SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
            DropLoot_UseLootOrbs();
            foreach (BundleItem item in bundle.BundleItems ?? [])
            {
                switch (item.Type)
                {
                    case BundleItemType.GEM:
                        Currencies.Credit(CurrencyID.Premium, item.Amount, EnumEconEarnType.STARTER_PACK, chest);
                        break;
                    case BundleItemType.STONE:
                        Currencies.Credit(CurrencyID.Stone, item.Amount, EnumEconEarnType.STARTER_PACK, chest);
                        break;
                    case BundleItemType.COIN:
                        Currencies.Credit(CurrencyID.Emblems, item.Amount, EnumEconEarnType.STARTER_PACK, chest);
                        break;
                }
            }
            chest.TrySetToSetToDying(DeathReasonID.Tapped);
            return false;
        }
        if (QoServices.GetTimerService().GetTimer(bundle.ID) is { } timer && timer.Status != EnumTimerStatus.EXPIRED)
        {
            OfferHookRules.ShowTimedBundle(bundle);
            bool starter = bundleId == OfferHookRules.k_starterPackTimer;
            if (starter)
            {
                PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.GetStarterPackDefinition();
                QoAnalyticsHelper.SendStoreFunnelIAPEvent(k_starterPackStore, QoAnalyticsHelper.EVENT_DATA_VALUE__ITEM_CLICKED, pack, "camp");
                QoAnalyticsHelper.SendStoreFunnelIAPEvent(k_starterPackStore, QoAnalyticsHelper.EVENT_DATA_VALUE__STORE_OPEN, pack, "camp");
            }
            QoAnalyticsHelper.SendTimedBundleEvent(starter ? k_starterPackStore : k_offerTypeTimedBundle, "click", starter ? k_starterPackStore : bundleId,
                timer.RemainingTime);
            return true;
        }
        chest.CustomLootBundle.Clear();
        if (bundles.GetBundle(BundleService.k_starterPackExpired) is { } expired)
        {
            foreach (BundleItem item in expired.BundleItems ?? [])
            {
                if (item.Type == BundleItemType.IN_GAME_ITEM)
                {
                    chest.CustomLootBundle.AddLoot(item.BundleItemID);
                }
            }
        }
        SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
        DropLoot_UseLootOrbs();
        chest.TrySetToSetToDying(DeathReasonID.Tapped);
        return false;
    }
}
