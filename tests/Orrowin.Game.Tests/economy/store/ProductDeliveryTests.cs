/*
 * Feeds hand-made packs and purchase records straight into ProductDeliverManager and checks what
 * arrives in the wallet, the shop state, the metrics and the captured analytics. That state is
 * static, so the constructor puts the wallet, metrics and analytics into a known condition before
 * each test. Tests that expect goods first call EconomyPlayerData.ApplyOrStartNew, because a
 * report made before the player record is applied is queued instead of delivered. They swap
 * Manager.GiveGoods or register a Deliverer to force a failure at a chosen point, and assert right
 * after DeliverProduct because these deliveries finish within the call unless a test holds them
 * open. The last tests leave deliveries and check the currency rules and the shop record's index
 * directly.
 */
using Orrowin.economy;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.data;
using Orrowin.Game.Tests.services;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.economy.store;

/// <summary>
/// Product delivery without a running game: which packs have a delivery and may go to the store, one order
/// delivered once (twin reports, failures and errors, an empty transaction id, reports before the player record),
/// the pending pack of a shared store product cleared only on success, and the wallet's and shop state's mends.
/// </summary>
public sealed class ProductDeliveryTests : DataTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The storage amount
    /// and the gem setting are put in place before Currencies.Init so that they are there when the
    /// wallet starts.
    /// </summary>
    public ProductDeliveryTests()
    {
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Premium] = 9999;
        Currencies.InitialGemSetting = static () => null;
        Currencies.Init();
        InnerMetrics.Reset();
        G.NoPurchaseModeOn = false;
        DailyPass.Instance = null;
        m_analytics = CaptureAnalyticsAdapter.Register();
    }

    /// <summary>
    /// Tests compare its revenue list with absolute counts such as Assert.Single, so it has to hold
    /// nothing from an earlier test.
    /// </summary>
    private readonly CaptureAnalyticsAdapter m_analytics;

    /// <summary>
    /// Looked up at each use and not kept in a field, because the restart test calls
    /// ProductDeliverManager.ResetStaticFields halfway and must then talk to whichever instance is
    /// current.
    /// </summary>
    private static ProductDeliverManager Manager => ProductDeliverManager.Instance;

    /// <summary>
    /// Uses one id for both EngineID and SaveID, so the ids found later in HardCoinIDsPurchased can
    /// be compared with the id passed here. The pack is not added to the definition tables; a test
    /// that needs a lookup by id adds it itself. A positive number of days makes the pack a
    /// subscription, whatever its id.
    /// </summary>
    private static PremiumCurrencyPackDefinition Pack(string id, int days = 0, int gems = 100, string product = "orrowin.p") =>
        new() { EngineID = id, SaveID = id, GooglePlayProductID = product, SubscriptionDays = days, NumberOfGems = gems };

    /// <summary>
    /// The content id stays the same even when the pack has another store product, since the pack
    /// is handed to DeliverProduct beside the order. What tells orders apart is the receipt: the
    /// same receipt means the same order reported again.
    /// </summary>
    private static BillingData Order(string receipt, decimal revenue = 4.99m) =>
        new() { RECEIPT_ID = receipt, CONTENT_ID = "orrowin.p", REVENUE = revenue, CURRENCY = "USD" };

    /// <summary>
    /// Builds the expected log line from the manager's own format constant, so a change of wording
    /// does not break the tests. Receipts must be passed in masked, as the log lines carry them
    /// that way.
    /// </summary>
    private static string Line(string format, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    [Theory]
    // A subscription comes first, whatever its id says; the exact land ids before the further lands.
    [InlineData("premium_land_x", 30, DeliveryKindID.DailyPass, true)]
    [InlineData("premium_land", 0, DeliveryKindID.PremiumLand, true)]
    [InlineData("premium_land_2b", 0, DeliveryKindID.PremiumLand2, true)]
    [InlineData("premium_land_3", 0, DeliveryKindID.PremiumLand3, true)]
    [InlineData("premium_land_5", 0, DeliveryKindID.PremiumLandAdd, true)]
    // "premium_land_2" and "_8" name no further land (4 to 7): refused before the store, not paid for nothing.
    [InlineData("premium_land_2", 0, DeliveryKindID.PremiumLandAdd, false)]
    [InlineData("premium_land_8", 0, DeliveryKindID.PremiumLandAdd, false)]
    [InlineData("starter_pack", 0, DeliveryKindID.StarterPack, true)]
    [InlineData("ItemLimit_7", 0, DeliveryKindID.GiftPack, true)]
    [InlineData("baby_dragons_2", 0, DeliveryKindID.BabyDragonPack2, true)]
    [InlineData("timedbundlechest_gold", 0, DeliveryKindID.TimedBundle, true)]
    [InlineData("alarm_bonus_1", 0, DeliveryKindID.AlarmBonus, true)]
    [InlineData("alarm_bonus_9", 0, DeliveryKindID.AlarmBonus, false)]
    // The event offer only while an event's offer is on sale (no event here).
    [InlineData("event_offer", 0, DeliveryKindID.EventOffer, false)]
    [InlineData("timelimit_offer_3", 0, DeliveryKindID.ServerTimedBundle, true)]
    // Kinds without a delivery of their own are gem packs.
    [InlineData("baby_dragons_1", 0, DeliveryKindID.Gems, true)]
    [InlineData("crm_offer_12", 0, DeliveryKindID.Gems, true)]
    [InlineData("crm_premium_land_offer_1", 0, DeliveryKindID.Gems, true)]
    [InlineData("gems_small", 0, DeliveryKindID.Gems, true)]
    public void A_pack_is_delivered_by_the_first_kind_it_matches_and_only_kinds_with_a_delivery_may_be_bought(string id, int days, DeliveryKindID kind, bool sold)
    {
        // Kind and saleability are checked apart because a matching kind does not make a pack
        // sellable: alarm_bonus_1 and alarm_bonus_9 both resolve to AlarmBonus, yet only the first
        // may be bought.
        Assert.Equal(kind, ProductDeliverManager.KindOf(Pack(id, days)));
        Assert.Equal(sold, ProductDeliverManager.CanDeliver(Pack(id, days)));
    }

    [Fact]
    public void An_owned_land_or_starter_pack_is_refused_before_the_store()
    {
        // Each land has its own flag, so owning the first and the fifth must leave premium_land_4
        // and premium_land_2b on sale. The flags are set directly, without a delivery, to show
        // that CanDeliver goes by them alone.
        ShopSaveManager.DidPurchasePremiumLand = true;
        ShopSaveManager.DidPurchasePremiumLand5 = true;
        ShopSaveManager.DidPurchaseStarterPack = true;
        Assert.False(ProductDeliverManager.CanDeliver(Pack("premium_land")));
        Assert.False(ProductDeliverManager.CanDeliver(Pack("premium_land_5")));
        Assert.False(ProductDeliverManager.CanDeliver(Pack("starter_pack")));
        Assert.True(ProductDeliverManager.CanDeliver(Pack("premium_land_4")));
        Assert.True(ProductDeliverManager.CanDeliver(Pack("premium_land_2b")));
    }

    [Fact]
    public void Twin_reports_deliver_once_and_confirm_once_and_a_later_report_of_the_order_is_only_confirmed()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        // Holds the first delivery open so that the second report arrives while it is still under
        // way. With the default options, SetResult can run the waiting continuation inline, and
        // the assertions straight after it depend on that; asynchronous continuations would make
        // them race.
        var gate = new TaskCompletionSource<bool>();
        int given = 0;
        Manager.GiveGoods = (_, _) => { given++; return gate.Task; };
        var confirmed = new List<string>();
        PremiumCurrencyPackDefinition pack = Pack("gems_small");

        Manager.DeliverProduct(Order("t-1"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Manager.DeliverProduct(Order("t-1"), pack, d => confirmed.Add(d.RECEIPT_ID));
        // The twin is logged and dropped, and its callback is not kept for later. That is why
        // opening the gate yields one confirmation and not two.
        Assert.Contains(Line(ProductDeliverManager.k_inProcess, Orrowin.platform.StandInStore.Masked("t-1"), "gems_small"), Manager.Lines);
        Assert.Equal(["t-1"], Manager.DeliveringOrders);
        Assert.Empty(confirmed);

        gate.SetResult(true);
        Assert.Equal(["t-1"], confirmed);
        Assert.Equal(1, given);
        Assert.Empty(Manager.DeliveringOrders);
        Assert.True(ShopSaveManager.HasDeliveredOrder("t-1"));

        // Reported again (after a restart, say): confirmed without goods, revenue not sent again.
        Manager.DeliverProduct(Order("t-1"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(["t-1", "t-1"], confirmed);
        Assert.Equal(1, given);
        Assert.Contains(Line(ProductDeliverManager.k_alreadyDelivered, Orrowin.platform.StandInStore.Masked("t-1"), "gems_small"), Manager.Lines);
        // Three reports of the order have been made by now, but only the one that delivered sent
        // revenue. The amount goes out as a string in cents: 4.99 becomes "499".
        CapturedAnalytics revenue = Assert.Single(m_analytics.Revenue);
        Assert.Equal("499", revenue[QoAnalyticsHelper.k_revenueCentField]);
    }

    [Fact]
    public void A_delivery_that_fails_or_throws_is_not_confirmed_and_the_next_report_delivers_it_once()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        var confirmed = new List<string>();
        PremiumCurrencyPackDefinition pack = Pack("gems_small", gems: 80);
        // Kept so that the real delivery can be put back for the retry, after two stubs have taken
        // its place.
        Func<PremiumCurrencyPackDefinition, string?, Task<bool>> real = Manager.GiveGoods;

        Manager.GiveGoods = (_, _) => Task.FromResult(false);
        Manager.DeliverProduct(Order("t-2"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Contains(Line(ProductDeliverManager.k_failed, Orrowin.platform.StandInStore.Masked("t-2"), "gems_small"), Manager.Lines);

        // An exception takes another path than a false result: it must be caught inside the
        // manager, or it would escape or be lost, and it is logged with its message and stack. The
        // length check below proves that some stack text follows the prefix.
        Manager.GiveGoods = (_, _) => throw new InvalidOperationException("no board");
        Manager.DeliverProduct(Order("t-2"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Contains(Manager.Lines, l => l.StartsWith("订单发送奖励失败gems_small,no board,stack:", StringComparison.Ordinal) && l.Length > "订单发送奖励失败gems_small,no board,stack:".Length);
        Assert.Empty(confirmed);
        // The order has to leave the in-process list after a failure; otherwise the next report
        // would be taken for a twin and the player would never get the goods.
        Assert.Empty(Manager.DeliveringOrders);
        Assert.False(ShopSaveManager.HasDeliveredOrder("t-2"));
        Assert.Empty(m_analytics.Revenue);

        int gems = Currencies.Premium;
        Manager.GiveGoods = real;
        // These are the third and fourth reports of t-2. The third delivers and confirms, the
        // fourth only confirms, so the wallet grows by 80 once while the confirmations number two.
        Manager.DeliverProduct(Order("t-2"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Manager.DeliverProduct(Order("t-2"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(gems + 80, Currencies.Premium);
        Assert.Equal(["t-2", "t-2"], confirmed);
        Assert.Equal((80, 1), (InnerMetrics.GemsPurchased, InnerMetrics.NumPurchasesMade));
        Assert.Single(m_analytics.Revenue);
        Assert.True(InnerMetrics.eventSentFirstPurchase);
        Assert.Equal(["gems_small"], ShopSaveManager.HardCoinIDsPurchased);
    }

    /// <summary>A gem deliverer that says which of its steps ran, and refuses at the one it is told to.</summary>
    private sealed class StepDeliverer(List<string> steps, string refuseAt) : Deliverer
    {
        /// <summary>
        /// The packs in this test resolve to Gems, so registering this deliverer routes them here.
        /// Registering another of the same kind replaces it, which the second half of the test
        /// relies on.
        /// </summary>
        public override DeliveryKindID Kind => DeliveryKindID.Gems;

        public override ValueTask<bool> Check(Delivery delivery) => Step("check");

        public override ValueTask<bool> GiveFirst(Delivery delivery) => Step("give first");

        /// <summary>
        /// Credits the wallet for real, so the test can tell goods given from steps merely run. It
        /// returns nothing: a deliverer can refuse only in the two steps before this one.
        /// </summary>
        public override void Give(Delivery delivery)
        {
            steps.Add("give");
            Currencies.Credit(CurrencyID.Premium, delivery.Pack.NumberOfGems, EnumEconEarnType.IAP, pack: delivery.Pack);
        }

        /// <summary>
        /// Records the step before deciding, so a refused step still shows in the list as the last
        /// one reached.
        /// </summary>
        private ValueTask<bool> Step(string step)
        {
            steps.Add(step);
            return ValueTask.FromResult(step != refuseAt);
        }
    }

    [Theory]
    [InlineData("check")]
    [InlineData("give first")]
    public void A_deliverer_that_refuses_before_its_goods_leaves_the_order_unconfirmed_and_nothing_changed(string refuseAt)
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        var steps = new List<string>();
        var confirmed = new List<string>();
        PremiumCurrencyPackDefinition pack = Pack("gems_small", gems: 80);
        int gems = Currencies.Premium;
        Manager.Register(new StepDeliverer(steps, refuseAt));

        Manager.DeliverProduct(Order("t-9"), pack, d => confirmed.Add(d.RECEIPT_ID));

        // A refusal ends the sequence at once: refusing at "check" never reaches "give first", and
        // refusing at "give first" never reaches "give".
        Assert.Equal(refuseAt == "check" ? ["check"] : ["check", "give first"], steps);
        Assert.Equal(gems, Currencies.Premium);
        Assert.Empty(confirmed);
        // The order must not be marked as delivered after a refusal, or the retry below would be
        // confirmed without its goods.
        Assert.False(ShopSaveManager.HasDeliveredOrder("t-9"));
        Assert.Empty(ShopSaveManager.HardCoinIDsPurchased);

        // The same order with a deliverer that gives: every step in order, the goods once, then the confirmation.
        steps.Clear();
        Manager.Register(new StepDeliverer(steps, refuseAt: ""));
        Manager.DeliverProduct(Order("t-9"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(["check", "give first", "give"], steps);
        Assert.Equal(gems + 80, Currencies.Premium);
        Assert.Equal(["t-9"], confirmed);
    }

    [Fact]
    public void Killed_after_the_orders_save_the_saved_record_still_owes_its_revenue_and_the_next_report_sends_it_once_without_the_goods()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        var confirmed = new List<string>();
        PremiumCurrencyPackDefinition pack = Pack("gems_small", gems: 80);
        Func<PremiumCurrencyPackDefinition, string?, Task<bool>> real = Manager.GiveGoods;
        // The game ends right after the goods and the order were saved: no revenue, no confirmation.
        Manager.GiveGoods = async (p, key) =>
        {
            // The real delivery is awaited first, so goods and order are already saved when the
            // exception comes. The throw therefore falls exactly between the save and the sending
            // of revenue; throwing earlier would test an ordinary failure instead.
            await real(p, key);
            throw new OperationCanceledException("killed");
        };
        Manager.DeliverProduct(Order("t-10"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Empty(confirmed);
        Assert.Empty(m_analytics.Revenue);
        // Writes the shop state to bytes and reads it back, so the test checks what survives in
        // the save format and not what is still in memory. The order must be in both lists:
        // delivered, so that the goods are not given again, and owed, so that its revenue is not
        // lost.
        using var bytes = new MemoryStream();
        using (var writer = new QoBinaryWriter(bytes))
        {
            ShopSaveManager.GetSaveDataObject().Write(writer);
        }
        var saved = new SaveData_Shop(new QoBinaryReader(bytes.ToArray()));
        Assert.Equal(["t-10"], saved.m_deliveredReceipt);
        Assert.Equal(["t-10"], saved.m_revenueOwed);

        // The next start: the saved record, then the store's report of the order, twice.
        ShopSaveManager.ResetAllData();
        ProductDeliverManager.ResetStaticFields();
        ShopSaveManager.InitFromSaveData(saved);
        int gems = Currencies.Premium;
        // The first report finds the order delivered but its revenue owed: it sends the revenue,
        // clears the debt and confirms. The second finds nothing owed and only confirms, hence two
        // confirmations and one revenue event.
        Manager.DeliverProduct(Order("t-10"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Manager.DeliverProduct(Order("t-10"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(gems, Currencies.Premium);
        Assert.Equal(["t-10", "t-10"], confirmed);
        CapturedAnalytics revenue = Assert.Single(m_analytics.Revenue);
        Assert.Equal("t-10", revenue["mc_receipt_id"]);
        Assert.Empty(ShopSaveManager.RevenueOwed);
    }

    [Fact]
    public void An_order_without_a_transaction_id_is_refused_and_reports_before_the_player_record_wait_for_it()
    {
        var confirmed = new List<string>();
        PremiumCurrencyPackDefinition pack = Pack("gems_small", gems: 80);
        // With the player record applied, the missing credit below comes from a refusal and cannot
        // be a report that is merely waiting.
        EconomyPlayerData.ApplyOrStartNew(null);
        int gems = Currencies.Premium;
        Manager.DeliverProduct(Order(""), pack, d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(gems, Currencies.Premium);
        Assert.Empty(ShopSaveManager.DeliveredReceipt);
        Assert.Contains(Line(ProductDeliverManager.k_noReceipt, "gems_small"), Manager.Lines);

        // A re-report before the saved record is applied would be overwritten by it: it waits, then delivers once.
        EconomyPlayerData.ResetStaticFields();
        Manager.DeliverProduct(Order("t-3"), pack, d => confirmed.Add(d.RECEIPT_ID));
        Manager.DeliverProduct(Order("t-3"), pack, d => confirmed.Add(d.RECEIPT_ID));
        // Two reports of t-3 take one place in the queue, so the goods cannot be given twice when
        // it is released.
        Assert.Equal((gems, 1), (Currencies.Premium, Manager.WaitingCount));
        // Marking the record as applied releases the queue within this call: the wallet gains 80,
        // the count drops to 0 and one confirmation follows.
        EconomyPlayerData.MarkApplied();
        Assert.Equal((gems + 80, 0), (Currencies.Premium, Manager.WaitingCount));
        Assert.Equal(["t-3"], confirmed);
    }

    [Fact]
    public void A_gift_slave_bought_without_a_payload_delivers_the_slave_and_its_pending_entry_goes_only_once_it_is_delivered()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        PremiumCurrencyPackDefinition master = Pack("gems_small", gems: 80, product: "orrowin.gems.small");
        // The master goes into both the list and the map, so that the slave can be made from it by
        // id. The slave shares the master's store product, and PreparePayForPack notes under that
        // product which of the two is being bought.
        PremiumCurrencyPackDefinition.Definitions.Add(master);
        PremiumCurrencyPackDefinition.DefinitionMap[master.EngineID] = master;
        PremiumCurrencyPackDefinition slave = PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance("gems_small", "gift_gems_small")!;
        ShopSaveManager.PreparePayForPack(slave);
        var confirmed = new List<string>();
        // Looks the pack up afresh at each report, because the answer changes: the slave while its
        // entry is pending, the master once the entry is gone.
        void Report(string receipt) => Manager.DeliverProduct(Order(receipt), ShopSaveManager.GetPremiumPackFromMasterPack(master)!, d => confirmed.Add(d.RECEIPT_ID));

        // A failed delivery keeps the entry: the re-report is still the slave, not plain gems.
        Func<PremiumCurrencyPackDefinition, string?, Task<bool>> real = Manager.GiveGoods;
        Manager.GiveGoods = (_, _) => Task.FromResult(false);
        Report("t-4");
        Assert.Equal("gift_gems_small", ShopSaveManager.IapIndicator["orrowin.gems.small"]);
        Manager.GiveGoods = real;
        Report("t-4");
        Assert.Equal(["t-4"], confirmed);
        Assert.Equal(["gift_gems_small"], ShopSaveManager.HardCoinIDsPurchased);
        Assert.Empty(ShopSaveManager.IapIndicator);

        // No entry is pending any more, so the same store product now delivers the master itself.
        Report("t-5");
        Assert.Equal(["gift_gems_small", "gems_small"], ShopSaveManager.HardCoinIDsPurchased);
    }

    [Fact]
    public void A_further_land_without_a_goal_is_owned_and_delivered_rather_than_failing_at_every_start()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        var confirmed = new List<string>();
        // The land counts as owned through its own flag and is therefore absent from the ids of
        // packs bought once. No goal was completed, so no goal line is logged either.
        Manager.DeliverProduct(Order("t-6"), Pack("premium_land_6", gems: 0), d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(["t-6"], confirmed);
        Assert.True(ShopSaveManager.DidPurchasePremiumLand6);
        Assert.Empty(ShopSaveManager.HardCoinIDsPurchased);
        Assert.DoesNotContain(Manager.Lines, l => l.StartsWith("<内购>", StringComparison.Ordinal));

        // A land id no land answers to gives nothing and stays unconfirmed (the store refunds it).
        Manager.DeliverProduct(Order("t-7"), Pack("premium_land_2", gems: 0), d => confirmed.Add(d.RECEIPT_ID));
        Assert.Equal(["t-6"], confirmed);
    }

    [Fact]
    public void The_starter_pack_and_the_lands_are_remembered_by_their_own_flags_and_other_packs_as_bought_once()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        int gems = Currencies.Premium;
        foreach (string id in new[] { "starter_pack", "premium_land", "premium_land_2b", "premium_land_3", "premium_land_7", "gems_once" })
        {
            // Each pack gets its own receipt, since a shared one would make the later packs look
            // like repeats. The starter pack and the four lands carry 150 gems each, so if those
            // were paid out the wallet would show 750 too many.
            ProductDeliverManager.Instance.DeliverProduct(Order("t-" + id), Pack(id, gems: id == "gems_once" ? 300 : 150), static _ => { });
        }
        Assert.Equal((true, true, true, true, true), (ShopSaveManager.DidPurchaseStarterPack, ShopSaveManager.DidPurchasePremiumLand,
            ShopSaveManager.DidPurchasePremiumLand2, ShopSaveManager.DidPurchasePremiumLand3, ShopSaveManager.DidPurchasePremiumLand7));
        Assert.Equal(["gems_once"], ShopSaveManager.HardCoinIDsPurchased);
        // Only the gem pack credits its gems; the starter pack's and lands' amounts are not paid out as gems.
        Assert.Equal(gems + 300, Currencies.Premium);
        // Purchases and delivered receipts count all six orders, whether the pack is remembered by
        // a flag or by its id.
        Assert.Equal(6, InnerMetrics.NumPurchasesMade);
        Assert.Equal(6, ShopSaveManager.DeliveredReceipt.Count);
    }

    [Fact]
    public void Bonus_items_wait_in_the_bring_home_rewards_away_from_the_camp_and_only_in_the_premium_shops_second_state()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        PremiumCurrencyPackDefinition pack = Pack("gems_large", gems: 1200);
        pack.BundleItems.Add(new PackBundleItem("Chest_Wood_2", PackBundleItem.k_IN_GAME_ITEM, 2));
        pack.BundleItems.Add(new PackBundleItem("Egg_Crimson", PackBundleItem.k_IN_GAME_ITEM, 1));
        // In state 0 the order goes through but its bonus items are not handed out. The second
        // delivery needs a new receipt, because t-8 now counts as delivered and would give
        // nothing.
        Manager.PremiumShopState = static () => 0;
        Manager.DeliverProduct(Order("t-8"), pack, static _ => { });
        Assert.Empty(BringHomeRewards.Rewards);
        Manager.PremiumShopState = static () => 1;
        Manager.DeliverProduct(Order("t-9"), pack, static _ => { });
        // Each unit becomes an entry of its own, in the order of the bundle: two chests and one
        // egg make three rewards.
        Assert.Equal(["Chest_Wood_2", "Chest_Wood_2", "Egg_Crimson"], BringHomeRewards.Rewards.Select(r => r.PrefabName));
        Assert.Contains("(世界地图)内购发送物品奖励 gems_large 完成", Manager.Lines);
    }

    [Fact]
    public void Negative_costs_are_never_affordable_and_a_charge_of_nothing_reports_no_spend()
    {
        EconomyPlayerData.ApplyOrStartNew(null);
        // A negative cost is refused and also reported with its amount and currency, whereas a
        // cost of 0 is affordable.
        Assert.False(Currencies.CanAfford(CurrencyID.Emblems, -5));
        Assert.True(Reported("negative cost of -5 Emblems"));
        Assert.True(Currencies.CanAfford(CurrencyID.Emblems, 0));
        // Charging 0 succeeds and charging -3 fails, but neither may leave a spend event or an
        // entry in the gem log.
        Assert.True(Currencies.Charge(CurrencyID.Premium, 0, EnumEconSpendType.NONE));
        Assert.False(Currencies.Charge(CurrencyID.Premium, -3, EnumEconSpendType.NONE));
        Assert.Empty(m_analytics.Named(QoAnalyticsHelper.k_econSpendEvent));
        Assert.Empty(Currencies.GemLog);
    }

    [Theory]
    [InlineData(5, -1, -6, false, 5)]
    [InlineData(5, -1, 100, true, 105)]
    [InlineData(5, 10, 6, false, 5)]
    [InlineData(5, 10, 5, true, 10)]
    [InlineData(5, 0, -5, true, 0)]
    public void The_event_currency_adjusts_only_within_zero_and_its_ceiling(int value, int max, int delta, bool done, int after)
    {
        // A ceiling of -1 means none, so 5 + 100 gives 105, though 5 - 6 is still refused for
        // falling below zero. With a ceiling of 10, 5 + 5 is allowed because the limit itself is
        // in range, while 5 + 6 is refused whole: the value stays 5 and is not cut to 10.
        QoCurrencyManager.currencies[QoCurrencyManager.QoCurrencyId.EventCurrency] = new QoCurrencyManager.QoCurrency(value, max);
        Assert.Equal(done, QoCurrencyManager.TryAdjustCurrency(QoCurrencyManager.QoCurrencyId.EventCurrency, delta));
        Assert.Equal(after, QoCurrencyManager.GetCurrencyValue(QoCurrencyManager.QoCurrencyId.EventCurrency));
    }

    [Fact]
    public void Applying_a_shop_record_indexes_its_limited_items_afresh_with_the_first_entry_of_a_key()
    {
        static SaveData_ShopLimitedItem Item(string id, int n) => new() { m_prefabId = id, m_totalPurchased = n };
        // Applied first only to leave egg and nest behind; the second record must remove both from
        // the map.
        ShopSaveManager.InitFromSaveData(new SaveData_Shop { ShopLimitedItems = [Item("egg", 1), Item("nest", 2)] });
        ShopSaveManager.InitFromSaveData(new SaveData_Shop { ShopLimitedItems = [Item("chest", 3), Item("chest", 4)] });
        Assert.Equal(["chest"], ShopSaveManager.ShopLimitedItemsMap.Keys);
        // Both chest entries have the same key, and the map keeps the first, with 3 purchased. It
        // must be the very object in the list, so that a change made through one is seen through
        // the other.
        Assert.Same(ShopSaveManager.ShopLimitedItems[0], ShopSaveManager.ShopLimitedItemsMap["chest"]);
    }
}
