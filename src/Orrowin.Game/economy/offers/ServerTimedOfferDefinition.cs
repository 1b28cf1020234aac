using Orrowin.foundation.presentation;
using Orrowin.liveops.events;

namespace Orrowin.economy.offers;

/// <summary>
/// The timed offer dialog ("ModalTimedOffer") for a server bundle, or for a gift pack (its contents, its store
/// pack, its discount text and the time its gift object has left).
/// </summary>
public sealed class ServerTimedOfferDefinition : ModalDialogDefinition
{
    public const string k_template = "ModalTimedOffer";

    public ServerTimedBundleMgr.ServerBundleDefinition BundleDefinition;
    public bool IsGiftPack;
    public GiftPackMgr.GiftItem? giftItem;

    public ServerTimedOfferDefinition(ServerTimedBundleMgr.ServerBundleDefinition bundle) : base(k_template)
    {
        BundleDefinition = bundle;
        SetExternalTapClose(false);
    }

    public ServerTimedOfferDefinition(QoEventRewardItem[] rewardItems, string iapId, string discountOff, double seconds, GiftPackMgr.GiftItem? item)
        : base(k_template)
    {
        BundleDefinition = new ServerTimedBundleMgr.ServerBundleDefinition
        {
            Id = iapId,
            IapId = iapId,
            DiscountOff = discountOff,
            RewardItems = rewardItems.ToList(),
            valid = true,
        };
        BundleDefinition.SetEndTime(seconds);
        IsGiftPack = true;
        giftItem = item;
        SetExternalTapClose(false);
    }
}
