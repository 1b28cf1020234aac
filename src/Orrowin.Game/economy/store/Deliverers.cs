using Orrowin.economy.offers;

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
    public BundleData? Bundle { get; set; }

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
}
