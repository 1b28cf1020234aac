using Orrowin.economy.store;

namespace Orrowin.liveops;

/// <summary>The event's timed offer: the offer as it was when the purchase started; without it the current event's, once it is known.</summary>
public sealed class EventOfferDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.EventOffer;

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => QoTimedEventOfferManager.IsCurrentOfferOnSale();

    public override async ValueTask<bool> Check(Delivery delivery)
    {
        delivery.EventOffer = await QoTimedEventOfferManager.DeliveryForPurchase(delivery.Pack.EngineID);
        return delivery.EventOffer != null;
    }

    public override void Give(Delivery delivery)
    {
        QoTimedEventOfferManager.OnPurchaseEventOffer(delivery.EventOffer!, delivery.BringHome, delivery.EventLevel);
        delivery.Manager.Debug("发放活动限时礼包" + delivery.Pack.EngineID + " 活动" + delivery.EventOffer!.EventId);
    }
}
