using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.liveops;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>Gem packs: their gems go to the wallet.</summary>
    private static void InstallGemPackDelivery(GameContext context) => ProductDeliverManager.Install(context, new GemsDeliverer());

    /// <summary>The premium lands of the camp, the first three and the further ones.</summary>
    private static void InstallLandDelivery(GameContext context)
    {
        ProductDeliverManager.Install(context, new PremiumLandDeliverer(DeliveryKindID.PremiumLand));
        ProductDeliverManager.Install(context, new PremiumLandDeliverer(DeliveryKindID.PremiumLand2));
        ProductDeliverManager.Install(context, new PremiumLandDeliverer(DeliveryKindID.PremiumLand3));
        ProductDeliverManager.Install(context, new FurtherLandDeliverer());
    }

    /// <summary>The offers: the daily pass, the starter pack, gift packs, the fixed bundles and the server's timed bundles.</summary>
    private static void InstallOfferDelivery(GameContext context)
    {
        ProductDeliverManager.Install(context, new DailyPassDeliverer());
        ProductDeliverManager.Install(context, new StarterPackDeliverer());
        ProductDeliverManager.Install(context, new GiftPackDeliverer());
        ProductDeliverManager.Install(context, new BabyDragonPackDeliverer());
        ProductDeliverManager.Install(context, new TimedBundleDeliverer());
        ProductDeliverManager.Install(context, new ServerTimedBundleDeliverer());
    }

    /// <summary>The alarm clocks' bonuses.</summary>
    private static void InstallAlarmBonusDelivery(GameContext context) => ProductDeliverManager.Install(context, new AlarmBonusDeliverer());

    /// <summary>The live event's timed offer.</summary>
    private static void InstallEventOfferDelivery(GameContext context) => ProductDeliverManager.Install(context, new EventOfferDeliverer());
}
