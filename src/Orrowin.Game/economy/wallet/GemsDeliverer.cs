using System.Globalization;
using Orrowin.economy.store;
using Orrowin.objects;

namespace Orrowin.economy.wallet;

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
