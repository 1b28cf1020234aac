/*
 * Covers what a bought event offer turns into and how it survives between the purchase and its
 * delivery. The first two tests need no booted game: they expand offer items into single
 * deliverable objects and send a kept offer through its JSON form. The last two boot into the camp
 * and run a real delivery through ProductDeliverManager. One of them remembers the offer, changes
 * the current event and then delivers; the other delivers with events off and nothing remembered.
 */
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.liveops.popups;
using Orrowin.Game.Tests.shell;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops;

/// <summary>
/// The event offer's delivery list and the offer kept at a purchase; in the booted camp, a paid offer delivered
/// from what was kept and a delivery with nothing to give.
/// </summary>
public sealed class EventOfferTests : RealContentGameTestBase
{
    /// <summary>
    /// Object names by the amount each is worth, for event points and for coins; ExpandOffer is
    /// handed both tables and chooses by the kind of currency.
    /// </summary>
    private static readonly Dictionary<int, string> s_points = new() { [1] = "P1", [5] = "P5", [10] = "P10" };
    private static readonly Dictionary<int, string> s_coins = new() { [1] = "C1", [10] = "C10" };

    /// <summary>
    /// For 37 points, three tens leave 7, one five leaves 2, and two ones finish it. An amount of 0
    /// gives no items at all.
    /// </summary>
    [Theory]
    // Currencies become the largest objects first; other items stay as they are.
    [InlineData("EventCurrency", 30, "P10 P10 P10")]
    [InlineData("EventCurrency", 37, "P10 P10 P10 P5 P1 P1")]
    [InlineData("EventCurrency", 0, "")]
    [InlineData("SoftCurrency", 12, "C10 C1 C1")]
    [InlineData("Egg_Azure", 2, "Egg_Azure")]
    public void Offer_items_expand_into_delivery_items_that_keep_their_destinations(string name, int amount, string expected)
    {
        // All four combinations of the two destinations, so that a flag dropped or swapped while
        // an item is split up is noticed.
        foreach ((bool camp, bool level) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var item = new QoEventRewardItem { PrefabName = name, Amount = amount, isInCamp = camp, isInEventLevel = level };
            List<QoEventRewardItem> items = QoTimedEventOfferManager.ExpandOffer([item], s_points, s_coins);
            Assert.Equal(expected, string.Join(" ", items.Select(i => i.PrefabName)));
            Assert.All(items, i => Assert.Equal((camp, level), (i.isInCamp, i.isInEventLevel)));
            // A currency is split into pieces of amount 1 each, while any other item stays a
            // single entry with its full amount, such as one entry of 2 eggs.
            Assert.All(items, i => Assert.Equal(item.IsEventCurrency || item.IsSoftCurrency ? 1 : amount, i.Amount));
        }
    }

    /// <summary>
    /// The damaged texts are, in order: empty, not JSON, an array instead of an object, no item
    /// list, a number as event id, an item without an amount and an amount that is not whole. One
    /// bad item is enough to reject the whole offer, so nothing is delivered in part.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"EventId\":\"A\",\"LevelId\":\"L\"}")]
    [InlineData("{\"EventId\":1,\"LevelId\":\"L\",\"Items\":[]}")]
    [InlineData("{\"EventId\":\"A\",\"LevelId\":\"L\",\"Items\":[{\"PrefabName\":\"X\"}]}")]
    [InlineData("{\"EventId\":\"A\",\"LevelId\":\"L\",\"Items\":[{\"PrefabName\":\"X\",\"Amount\":1.5}]}")]
    public void A_kept_offer_reads_back_as_written_and_a_damaged_one_reads_as_none(string damaged)
    {
        // The two items carry different destinations, so the round trip also shows that each flag
        // stays with its own item.
        var delivery = new QoTimedEventOfferManager.Delivery("Frost_1", "Level_Event_Frost",
            [new QoEventRewardItem { PrefabName = "Egg_Azure", Amount = 2, isInCamp = true }, new QoEventRewardItem { PrefabName = "EventPoint_5", isInEventLevel = true }]);
        QoTimedEventOfferManager.Delivery back = QoTimedEventOfferManager.FromJson(QoTimedEventOfferManager.ToJson(delivery))!;
        Assert.Equal((delivery.EventId, delivery.LevelId), (back.EventId, back.LevelId));
        Assert.Equal(delivery.Items.Select(i => (i.PrefabName, i.Amount, i.isInCamp, i.isInEventLevel)), back.Items.Select(i => (i.PrefabName, i.Amount, i.isInCamp, i.isInEventLevel)));
        Assert.Null(QoTimedEventOfferManager.FromJson(damaged));
    }

    private static PremiumCurrencyPackDefinition OfferPack() => PremiumCurrencyPackDefinition.GetBundlePackDefinition(QoEventDefinition.k_defaultOfferKey)!;

    /// <summary>
    /// Starts the delivery inside the game and keeps the game running until the task is done. The
    /// result is read only after that, so the test thread never blocks on a task that needs further
    /// frames to finish.
    /// </summary>
    private bool Deliver(string receipt)
    {
        Task<bool> delivery = m_game.Read(() => ProductDeliverManager.Instance.DoDeliver(OfferPack(), receipt));
        m_game.UntilWithThreads(() => delivery.IsCompleted, "the delivery", 10);
        return delivery.Result;
    }

    [Fact]
    public void A_paid_offer_is_delivered_from_the_offer_kept_when_its_purchase_started_even_after_another_event_came()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Do(() =>
        {
            EventInstall.FrostFromNow(-7200, -10, 3600);
            Assert.True(QoTimedEventOfferManager.IsCurrentOfferOnSale());
            // The offer has to be remembered while Frost_1 is still the current event; the next
            // line replaces the event, and a later call would keep the wrong offer.
            Assert.True(QoTimedEventOfferManager.RememberPurchase(OfferPack().EngineID));
            EventInstall.FrostFromNow(-7200, -10, 3600, id: "Frost_2");
        });

        Assert.True(Deliver("r-1"));
        m_game.Do(() =>
        {
            // The purchase is booked under the event it was made in, although Frost_2 is current
            // by the time of delivery.
            Assert.True(ShopSaveManager.DidPurchaseEventTimedOffer("event_timed_offer_Frost_1"));
            Assert.False(ShopSaveManager.DidPurchaseEventTimedOffer("event_timed_offer_Frost_2"));
            Assert.True(ShopSaveManager.HasDeliveredOrder("r-1"));
            // A completed delivery uses up the remembered offer, so it cannot be handed out for a
            // later order.
            Assert.Null(QoTimedEventOfferManager.RememberedPurchase(OfferPack().EngineID));
            // Bought in the camp: Frost's event-level egg waits for that event's level, saved with the order.
            SaveData_BringEvent entry = Assert.Single(QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!);
            Assert.Equal(("Frost_1", "Egg_Azure"), (entry.m_eventId, Assert.Single(entry.m_drawnObjectsData).m_prefabName));
        });
    }

    [Fact]
    public void With_events_off_and_nothing_kept_the_delivery_ends_at_once_gives_nothing_and_keeps_the_order()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        // Checks the precondition: if this boot had an event, the delivery could fall back on its
        // offer and the test would prove something else.
        Assert.False(m_game.Read(static () => GlobalDefine.Current.enabled));

        // False means that nothing was given. The call must come back by itself instead of waiting
        // for an event that is not there.
        Assert.False(Deliver("r-2"));
        m_game.Do(() =>
        {
            // The order must not be marked as delivered, since the player has received nothing for
            // it.
            Assert.False(ShopSaveManager.HasDeliveredOrder("r-2"));
            Assert.Empty(ShopSaveManager.EventTimedOffersPurchased);
        });
    }
}
