/*
 * Plays the timed offers from first tap to purchase or expiry, against a store server that runs
 * inside the test process. A test starts the game, waits for the camp or the world map and for the
 * store, then opens an offer, buys it or lets its timer run out, and compares object counts, saved
 * marks, timers and analytics before and after. Scene objects, dialogs and panels are fetched
 * again after each restart that is followed by more play with them. Purchases follow a fixed
 * order: the dialog's buy button, the store sheet, its approval, then a wait until the server's
 * ledger shows the order as confirmed.
 */
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.services;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.platform;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The starter offer in the camp, through the player's taps: the starter gold chest a new camp starts with holds
/// its bundle's objects; opening it starts the 24-hour offer and shows the offer's dialog with the store's price; the offer's
/// countdown survives a restart; tapping the locked vault shows the dialog again, whose button buys the starter pack
/// through the stand-in store; the delivered pack unlocks the vault and stops the countdown, and the vault then
/// opens into the pack's objects and gems.
/// </summary>
public sealed class StarterOfferDriverTests : IDisposable
{
    private const string k_address = StoreServerInProcess.k_address;

    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each one begins
    /// with an empty ledger. The checks for exactly one order rely on that.
    /// </summary>
    private readonly StoreServerInProcess m_server = new();

    private readonly CaptureAnalyticsAdapter m_analytics = new();

    public void Dispose() => m_server.Dispose();

    private StoreStandIn Store => m_server.Store;

    /// <summary>
    /// The camp is ready only when the level state, the board and the UI handler are all there. The
    /// handler comes into the condition because the dialog and the offer panel are reached through
    /// it.
    /// </summary>
    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists && InLevel_UIEventHandler.Current != null, "the camp", 60);

    /// <summary>
    /// A purchase needs the billing status Ready, and that is reached separately from the camp, so
    /// tests that buy wait for both.
    /// </summary>
    private static void UntilStoreReady(GameDriver game) =>
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);

    /// <summary>
    /// Needs the camp's UI handler, so call it after UntilCamp, and again after a restart.
    /// </summary>
    private static Modal_TimedBundle Dialog(GameDriver game) => game.Read(() => InLevel_UIEventHandler.Current!.ModalTimedBundle!);

    /// <summary>
    /// Skips destroyed objects and icons. It returns the first match when there are several and
    /// null when there is none.
    /// </summary>
    private static DrawnObject? Live(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == prefab));

    /// <summary>
    /// Taps an object until a condition holds, in up to six rounds. A condition that already holds
    /// causes no tap at all. It is checked before each round's 40 frames, so an effect that comes
    /// slowly may lead to a second tap. The wait at the end covers the last tap and fails with the
    /// given description.
    /// </summary>
    private static void TapUntil(GameDriver game, DrawnObject obj, Func<bool> done, string what)
    {
        for (int i = 0; i < 6 && !game.Read(done); i++)
        {
            game.Frames(40);
            // A tap may have used the object up, and then there is no position left to tap.
            if (!obj.IsDestroyed)
            {
                game.Tap(game.ScreenOf(obj));
            }
            // Some taps ask for confirmation first. The popup is answered by calling the confirmed
            // tap directly, not by clicking its button.
            if (game.Read(() => obj.m_confirmationPopup is { IsDestroyed: false, ActiveSelf: true }))
            {
                game.Do(() => obj.ConfirmedTap());
            }
        }
        game.Until(done, what);
    }

    /// <summary>The starter gold chest a new camp starts with: one, on the first view of the board.</summary>
    private static DrawnObject CampsGoldChest(GameDriver game)
    {
        List<DrawnObject> chests = game.Read(() => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "GoldChest_Starter").ToList());
        DrawnObject chest = Assert.Single(chests);
        // Projects the chest to the screen and requires the point to lie strictly inside the
        // viewport, so a new player sees the chest without moving the camera.
        System.Numerics.Vector2 at = game.ScreenOf(chest), view = game.Read(() => game.Camera.ViewportSize);
        Assert.True(at.X > 0 && at.X < view.X && at.Y > 0 && at.Y < view.Y, "the chest is off the first view: " + at);
        return chest;
    }

    /// <summary>
    /// Runs the whole life of a bought starter offer: chest, dialog, restart, vault, purchase and
    /// opening. Later steps depend on what the earlier ones left in the save.
    /// </summary>
    [Fact]
    public void The_camps_starter_gold_chest_starts_the_days_offer_whose_dialog_buys_the_pack_at_the_store_and_the_unlocked_vault_gives_the_pack()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            Server = k_address,
            Http = m_server.Http,
            BeforeBoot = m_analytics.Join,
        });
        UntilCamp(game);
        UntilStoreReady(game);

        DrawnObject chest = CampsGoldChest(game);
        Assert.Equal(["Magic_Coin_4_Root", "Dragon_Pegasus_0", "Dragon_Grass_Chest", "Gold_Vault_1"], game.Read(() => chest.CustomLootBundle.PrefabLoot.ToList()));

        string[] contents = ["Magic_Coin_4_Root", "Dragon_Pegasus_0", "Dragon_Grass_Chest", "Gold_Vault_1"];
        // The camp may already hold objects of these templates, so only the difference from this
        // count is checked later.
        int[] before = contents.Select(p => Count(game, p)).ToArray();
        Modal_TimedBundle dialog = Dialog(game);
        // Drops the events of the start-up, so that the funnel event counted below can only come
        // from the tap.
        m_analytics.Clear();
        TapUntil(game, chest, () => dialog.Showing, "the starter offer's dialog");
        // 24 hours of 3600 s make 86400 s.
        Assert.Equal(86400, game.Read(() => QoServices.GetTimerService().GetTimer("starter_pack_bundle")!.Duration));
        Assert.Equal(BundleService.k_markEnabled, game.Read(() => QoServices.GetDB().GetInt("starter_pack_bundle", 0)));
        // The one tap opened the chest: it goes, its objects are out and the vault among them counts the day down.
        Assert.True(game.Read(() => chest.IsDestroyed || chest.State is MatchStateID.Dying or MatchStateID.Death));
        Assert.Equal([1, 1, 1, 1], contents.Select((p, i) => Count(game, p) - before[i]));
        Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_storeFunnelEvent, QoAnalyticsHelper.EVENT_DATA_KEY__TYPE, Component_OnTapBehavior.k_starterPackClicked));
        game.Frames(10);
        // The countdown has lost only the few moments since the tap. The range allows 400 s of
        // play below the full day.
        Assert.InRange(game.Read(() => Live(game, "Gold_Vault_1")!.GetProgressBar()!.SceneObject.GetComponent<OfferCountdown>()!.Countdown!.m_secondsLeft), 86000f, 86400f);
        Assert.Equal("85% off", game.Read(() => dialog.Discount!.Text));
        // The shown name is taken from the definition, so the check survives a change of the
        // display text. The dialog lists the three equal nests as one entry with x3.
        string pegasusNest = game.Read(() => MatchObjectDefinition.Definitions["Dragon_Pegasus_Nest"].Name);
        Assert.Contains(pegasusNest + " x3", game.Read(() => dialog.ShownNames));
        Assert.Equal("$1.99", game.Read(() => dialog.PriceText));
        // The pack is priced in money, so the gem icon beside the price stays hidden.
        Assert.False(game.Read(() => dialog.gemIcon!.SceneObject.ActiveSelf));
        game.Click(Modal_TimedBundle.k_closeButtonName);
        game.Until(() => !dialog.Showing, "the dialog closed");

        // The vault stays locked under the offer's countdown.
        game.Frames(60);
        Assert.True(game.Read(() => Live(game, "Gold_Vault_1")!.IsLocked));

        game.Restart(100);
        UntilCamp(game);
        UntilStoreReady(game);
        double left = game.Read(() => QoServices.GetTimerService().GetTimer("starter_pack_bundle")!.RemainingTime);
        // The game was closed for 100 s, so at most 86400 - 100 = 86300 s are left. The lower
        // bound allows another 100 s for play before and after the restart.
        Assert.InRange(left, 86200, 86300);
        // The vault is looked up in the reloaded camp, and its lock must have come back with it.
        DrawnObject vault = Live(game, "Gold_Vault_1")!;
        Assert.True(game.Read(() => vault.IsLocked));

        dialog = Dialog(game);
        // Clears the events of the chest's tap, so the ones read next belong to the vault. Only
        // the first two funnel events and the first click are examined, because a repeated tap may
        // add more.
        m_analytics.Clear();
        TapUntil(game, vault, () => dialog.Showing, "the dialog from the vault");
        // The vault's tap is the starter offer's click: the store funnel of the starter pack opens, and the offer counts it.
        Assert.Equal(["itemClicked", "storeOpen"], m_analytics.Named(QoAnalyticsHelper.k_storeFunnelEvent, QoAnalyticsHelper.EVENT_DATA_KEY__STORE_TYPE, "starter_pack")
            .Select(e => e[QoAnalyticsHelper.EVENT_DATA_KEY__TYPE]).Take(2));
        CapturedAnalytics click = m_analytics.Named(QoAnalyticsHelper.k_offersEvent, QoAnalyticsHelper.EVENT_DATA_KEY__STEP, "click").First();
        Assert.Equal("starter_pack", click[QoAnalyticsHelper.EVENT_DATA_KEY__OFFER_TYPE]);
        game.Frames(10);
        game.Click(Modal_TimedBundle.k_buyButtonName);
        // The sheet must be active as well as present, since a click needs a visible button.
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
        // The count is compared first, because Single would throw on an empty ledger. The wait
        // ends only once the order is confirmed, which is later than its approval.
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.True(game.Read(() => ShopSaveManager.DidPurchaseStarterPack));
        Assert.False(game.Read(() => vault.IsLocked));
        // Delivery removes the offer's timer, and with it the countdown that kept the vault
        // locked.
        Assert.Null(game.Read(() => QoServices.GetTimerService().GetTimer("starter_pack_bundle")));

        // Bought, the vault opens into the pack: two crimson nests, the gold storage, three pegasus nests and 250 gems.
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the camp");
        string[] pack = ["Dragon_Crimson_Nest", "GoldStorage_5", "Dragon_Pegasus_Nest"];
        // Counted just before the vault is opened, so objects that came out of the starter chest
        // do not blur the result.
        int[] had = pack.Select(p => Count(game, p)).ToArray();
        int gems = game.Read(() => Currencies.Premium);
        // The nests appearing is the sign that the vault opened. The two seconds after it let the
        // rest of the loot come out before the exact counts.
        TapUntil(game, vault, () => Count(game, "Dragon_Pegasus_Nest") > had[2], "the bought vault opened");
        game.Seconds(2);
        Assert.Equal([2, 1, 3], pack.Select((p, i) => Count(game, p) - had[i]));
        // The gems are credited to the premium balance and do not appear as objects on the board.
        Assert.Equal(gems + 250, game.Read(() => Currencies.Premium));
        Assert.False(game.Read(() => dialog.Showing));
    }

    /// <summary>Live objects of the template on the board, with those waiting inside loot orbs.</summary>
    private static int Count(GameDriver game, string prefab) => game.Read(() =>
        DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == prefab)
        + DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.IsLootOrb && o.HasCustomLoot).Sum(o => o.CustomLootBundle.GetAllItems().Count(i => i == prefab)));

    /// <summary>
    /// Lets the day run out in two ways, with the game open and with it closed, and expects the
    /// same end: one expiry report, no timer and a vault that gives the expired bundle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_starter_offer_runs_out_on_the_clock_and_after_a_restart_the_unbought_vault_opens_into_the_expired_bundle_once(bool whileClosed)
    {
        // Collects the offer events of all runs in the test. It is never cleared, so the check for
        // a single expiry report also covers the time after the second restart.
        var events = new List<(string Type, string Step, string Chest)>();
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        analytics.Tracked += e =>
        {
            if (e.Name == QoAnalyticsHelper.k_offersEvent)
            {
                events.Add((e["offer_type"], e["step"], e["chest_id"]));
            }
        };
        // The offer reports of every run (each boot starts the analytics afresh).
        using GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            Server = k_address,
            Http = m_server.Http,
            BeforeBoot = analytics.Join,
        });
        UntilCamp(game);
        DrawnObject chest = CampsGoldChest(game);
        Modal_TimedBundle dialog = Dialog(game);
        TapUntil(game, chest, () => dialog.Showing, "the starter offer's dialog");
        game.Frames(10);
        game.Click(Modal_TimedBundle.k_closeButtonName);
        game.Until(() => !dialog.Showing, "the dialog closed");
        // The tap that opened the dialog may already have released the vault. In that case the
        // condition holds at once and nothing is tapped.
        TapUntil(game, chest, () => Live(game, "Gold_Vault_1") != null, "the vault out of the chest");
        game.Frames(30);

        // The day runs out on the game's clock: with the game open the vault's countdown sees it at once; closed,
        // the next start finds it over.
        if (whileClosed)
        {
            // The restart skips a day and one minute, so the timer is already over when the save
            // is loaded.
            game.Restart(86400 + 60);
            UntilCamp(game);
        }
        else
        {
            // The clock moves one second past the end, and the seconds that follow give the
            // running countdown its turn to notice.
            game.Clock.Advance(86400 + 1);
            game.Seconds(3);
        }
        // Expiry leaves its mark in the saved data and removes the timer. The mark is what remains
        // to tell an expired offer from one that never started.
        Assert.Equal(BundleService.k_markExpired, game.Read(() => QoServices.GetDB().GetInt("starter_pack_bundle", 0)));
        Assert.Null(game.Read(() => QoServices.GetTimerService().GetTimer("starter_pack_bundle")));
        Assert.True(events.Count(e => e.Step == "expired") == 1 && events.Contains(("starter_pack", "expired", "starter_pack")), "offer reports: " + string.Join(", ", events));

        // Saved and loaded again: still expired, reported no more; the vault is unbought and its tap opens no offer.
        game.Restart(60);
        UntilCamp(game);
        Assert.Equal(BundleService.k_markExpired, game.Read(() => QoServices.GetDB().GetInt("starter_pack_bundle", 0)));
        Assert.Null(game.Read(() => QoServices.GetTimerService().GetTimer("starter_pack_bundle")));
        Assert.False(game.Read(() => ShopSaveManager.DidPurchaseStarterPack));
        string[] expired = ["Bones 1", "NullSkull1", "NullSkull2"];
        // Bones and skulls may lie in the camp already, so these counts are the base for the
        // difference after the vault opens.
        Dictionary<string, int> before = expired.ToDictionary(n => n, n => Count(game, n));
        DrawnObject vault = Live(game, "Gold_Vault_1")!;
        dialog = Dialog(game);
        // A vault that is dying counts as opened, because the object itself is destroyed only
        // later. Waiting for its destruction alone could lead to another tap.
        TapUntil(game, vault, () => vault.IsDestroyed || vault.State is MatchStateID.Dying or MatchStateID.Death, "the vault opened");
        Assert.False(game.Read(() => dialog.Showing));
        game.Seconds(2);
        // The expired bundle is four bones and one of each skull, and the counts include pieces
        // still inside loot orbs.
        Assert.Equal((4, 1, 1), (Count(game, "Bones 1") - before["Bones 1"], Count(game, "NullSkull1") - before["NullSkull1"], Count(game, "NullSkull2") - before["NullSkull2"]));
        Assert.True(events.Count(e => e.Step == "expired") == 1, "offer reports: " + string.Join(", ", events));
    }

    /// <summary>
    /// Goes through a refused delivery first and then through a full purchase of the same pack. The
    /// difference between the two is the bundle, which is added only after the refusal.
    /// </summary>
    [Fact]
    public async Task A_hand_started_bundle_starts_from_the_camps_display_opens_its_dialog_and_bought_at_the_store_lands_in_one_chest_once()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, Server = k_address, Http = m_server.Http });
        UntilCamp(game);
        UntilStoreReady(game);
        Component_WUI_ManualTimedOffer offer = game.Read(() => InLevel_UIEventHandler.Current!.ManualTimedOffer!);
        // Time passes on purpose here: without a bundle the panel must stay hidden, however long
        // it is given.
        game.Seconds(2);
        Assert.False(game.Read(() => offer.Shown));

        // Without its bundle the pack cannot be given: the delivery fails, is reported, and the order stays pending.
        PremiumCurrencyPackDefinition pack = game.Read(() => PremiumCurrencyPackDefinition.GetBundlePackDefinition("baby_dragons_2")!);
        Task<bool> given = game.Read(() => ProductDeliverManager.Instance.DoDeliver(pack, "order.1"));
        // The refusal has to be there as soon as the call returns, so the completed state is
        // checked before the await.
        Assert.True(given.IsCompleted);
        Assert.False(await given);
        // An order that failed must not be recorded as delivered, or a later attempt for it would
        // be taken as already done.
        Assert.False(game.Read(() => ShopSaveManager.HasDeliveredOrder("order.1")));
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, ProductDeliverManager.k_noBundle, "baby_dragons_2"), game.Read(() => ProductDeliverManager.Instance.Lines));

        // Adds a bundle of two equal chests and an egg that lasts 259200 s, which is 3 days of
        // 86400 s. Its rule is the manual trigger, so adding it does not count as starting it.
        game.Do(() =>
        {
            var items = new List<BundleItem> { new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Egg_Crimson", BundleItemType.IN_GAME_ITEM, 0) };
            QoServices.GetBundleService().AddBundle(new Orrowin.economy.offers.BundleData("baby_dragons_2", "", null, BundleType.ENABLE_BY_RULE,
                new BundleConfig(BundlePurchaseType.IAP, 0, "baby_dragons_2", "baby_dragons_2", 259200, null),
                new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0), items));
            QoServices.GetDB().SetBool(Component_WUI_ManualTimedOffer.k_presentedKey, true, true);
        });
        if (game.Read(() => DrawnObject.TotalDragonPower) < Component_WUI_ManualTimedOffer.k_minDragonPower)
        {
            // Adds dragons until the camp's total power reaches the panel's minimum. The bound on
            // n stops the loop after 38 rounds, so a camp that gains no power fails at the wait
            // below and does not hang.
            for (int n = 2; game.Read(() => DrawnObject.TotalDragonPower) < Component_WUI_ManualTimedOffer.k_minDragonPower && n < 40; n++)
            {
                CampPlacement.Dragons(game, n);
            }
        }
        Modal_TimedBundle dialog = Dialog(game);
        // Nothing is tapped here: the panel starts the offer and opens the dialog by itself once
        // the bundle and the power are there.
        game.Until(() => offer.Shown && dialog.Showing, "the offer and its dialog");
        Assert.Equal(259200, game.Read(() => QoServices.GetTimerService().GetTimer("baby_dragons_2")!.Duration));
        Assert.False(game.Read(() => dialog.isGenericOffer));
        Assert.Equal("$4.99", game.Read(() => dialog.PriceText));
        string chestName = game.Read(() => MatchObjectDefinition.Definitions["Chest_Wood_3"].Name);
        // Two equal items of the bundle are shown as one entry with x2.
        Assert.Contains(chestName + " x2", game.Read(() => dialog.ShownNames));

        int before = game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == Modal_TimedBundle.k_babyDragonChest));
        game.Frames(10);
        // This offer's dialog has its own buy button, different from the one the starter pack
        // uses.
        game.Click(Modal_TimedBundle.k_buyButtonCustomName);
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        List<DrawnObject> chests = game.Read(() => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == Modal_TimedBundle.k_babyDragonChest).ToList());
        Assert.Equal(before + 1, chests.Count);
        // Relies on the delivered chest being the last one listed. All three items are in that one
        // chest, in the bundle's order.
        Assert.Equal(["Chest_Wood_3", "Chest_Wood_3", "Egg_Crimson"], game.Read(() => chests.Last().CustomLootBundle.PrefabLoot.ToList()));
        Assert.Equal(BundleService.k_markPurchased, game.Read(() => QoServices.GetDB().GetInt("baby_dragons_2", 0)));
        game.Frames(3);
        // A purchased mark ends the offer, so the panel hides again within a few frames.
        Assert.False(game.Read(() => offer.Shown));
    }
    /// <summary>
    /// The chest must act as a door to its offer while the timer runs: a tap shows the dialog and
    /// leaves the chest closed.
    /// </summary>
    [Fact]
    public void A_timed_bundle_chest_opens_its_offer_and_reports_the_click_while_the_countdown_runs()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            Server = k_address,
            Http = m_server.Http,
            BeforeBoot = m_analytics.Join,
        });
        UntilCamp(game);
        UntilStoreReady(game);
        // The bundle's id is the chest's template name in lower case, which ties the two together.
        // The timer is started here by hand, since the chest shows the offer only while the
        // countdown runs.
        game.Do(() =>
        {
            var items = new List<BundleItem> { new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Gem", BundleItemType.GEM, 40) };
            QoServices.GetBundleService().AddBundle(new Orrowin.economy.offers.BundleData("timedbundlechest_1", "", null, BundleType.ENABLE_BY_RULE,
                new BundleConfig(BundlePurchaseType.IAP, 0, "baby_dragons_2", "baby_dragons_2", 3600, null),
                new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0), items));
            QoServices.GetBundleService().StartBundleTimer("timedbundlechest_1", true);
        });
        DrawnObject chest = CampPlacement.Place(game, "TimedBundleChest_1");
        Modal_TimedBundle dialog = Dialog(game);
        m_analytics.Clear();
        TapUntil(game, chest, () => dialog.Showing, "the timed bundle's dialog");
        Assert.False(chest.IsDestroyed);
        // The first click is taken because the tap helper may tap more than once.
        CapturedAnalytics click = m_analytics.Named(QoAnalyticsHelper.k_offersEvent, QoAnalyticsHelper.EVENT_DATA_KEY__STEP, "click").First();
        // The event carries the bundle's id as its chest id, not the template name with its
        // capitals.
        Assert.Equal(("timed_bundle", "timedbundlechest_1"), (click[QoAnalyticsHelper.EVENT_DATA_KEY__OFFER_TYPE], click[QoAnalyticsHelper.EVENT_DATA_KEY__CHEST_ID]));
    }

    /// <summary>
    /// Adds the same 3-day bundle with one chest and one egg. The test below calls it again after
    /// its restart, as the timer is kept over a restart but the bundle has to be supplied anew.
    /// </summary>
    private static void AddBabyDragonBundle(GameDriver game) => game.Do(() =>
    {
        var items = new List<BundleItem> { new("Chest_Wood_3", BundleItemType.IN_GAME_ITEM, 0), new("Egg_Crimson", BundleItemType.IN_GAME_ITEM, 0) };
        QoServices.GetBundleService().AddBundle(new Orrowin.economy.offers.BundleData("baby_dragons_2", "", null, BundleType.ENABLE_BY_RULE,
            new BundleConfig(BundlePurchaseType.IAP, 0, "baby_dragons_2", "baby_dragons_2", 259200, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0), items));
    });

    /// <summary>
    /// Follows the offer where the camp is not loaded. Power is earned in the camp first, then the
    /// offer starts, survives a restart and is bought on the world map, and its goods must wait in
    /// the bring-home save.
    /// </summary>
    [Fact]
    public void The_hand_started_bundle_starts_on_the_world_maps_display_from_the_camps_saved_power_its_panel_reopens_the_dialog_after_a_restart_and_bought_there_it_waits_at_home_saved_with_the_order()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = k_address, Http = m_server.Http });
        // No level to enter is given in the options, so this game stops at the world map, unlike
        // those of the other tests.
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map", 60);
        game.ToCamp();
        UntilCamp(game);
        // The dragons are added before leaving, because on the map the offer is judged by the
        // power saved with the camp.
        for (int n = 2; game.Read(() => DrawnObject.TotalDragonPower) < Component_WUI_ManualTimedOffer.k_minDragonPower && n < 40; n++)
        {
            CampPlacement.Dragons(game, n);
        }
        game.ToWorldMap();
        UntilStoreReady(game);
        // The world map has its own handler with its own panel and dialog, separate from those of
        // the camp.
        Orrowin.levels.worldmap.WorldMap_UIEventHandler map = game.Read(() => Orrowin.levels.worldmap.WorldMap_UIEventHandler.Current!);
        Component_WUI_ManualTimedOffer offer = game.Read(() => map.ManualTimedOffer!);
        Modal_TimedBundle dialog = game.Read(() => map.ModalTimedBundle!);
        // Away from the camp only its saved power counts; the board on show has none.
        Assert.True(game.Read(() => DrawnObject.GetCampDragonPower()) >= Component_WUI_ManualTimedOffer.k_minDragonPower);
        // The power is already high enough at this point, so the hidden panel shows that the
        // missing bundle alone holds the offer back.
        game.Seconds(2);
        Assert.False(game.Read(() => offer.Shown));

        AddBabyDragonBundle(game);
        game.Do(() => QoServices.GetDB().SetBool(Component_WUI_ManualTimedOffer.k_presentedKey, true, true));
        game.Until(() => offer.Shown && dialog.Showing, "the map's offer and its dialog");
        Assert.Equal(259200, game.Read(() => QoServices.GetTimerService().GetTimer("baby_dragons_2")!.Duration));
        Assert.Equal("$4.99", game.Read(() => dialog.PriceText));
        // With no camp handler present, the dialog just shown can only be the map's.
        Assert.Null(game.Read(() => InLevel_UIEventHandler.Current));
        game.Frames(10);
        game.Click(Modal_TimedBundle.k_closeButtonName);
        game.Until(() => !dialog.Showing, "the dialog closed");
        game.Frames(70);
        // The offer starts at 259200 s, which is 72 hours. After a few seconds of play it stands
        // at 71 hours and some minutes, so the label begins with 71.
        Assert.StartsWith("71", game.Read(() => offer.CountdownLabel!.Text), StringComparison.Ordinal);

        // The offer's countdown runs on while the game is closed; the panel's button opens the dialog again.
        game.Restart(3600);
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map after the restart", 60);
        UntilStoreReady(game);
        // Handler, panel and dialog belong to the run that ended, so all three are fetched again
        // before use.
        map = game.Read(() => Orrowin.levels.worldmap.WorldMap_UIEventHandler.Current!);
        offer = game.Read(() => map.ManualTimedOffer!);
        dialog = game.Read(() => map.ModalTimedBundle!);
        AddBabyDragonBundle(game);
        game.Until(() => offer.Shown, "the map's offer after the restart");
        // An offer that was already running brings back its panel but must not open the dialog by
        // itself a second time.
        Assert.False(game.Read(() => dialog.Showing));
        // An hour passed while the game was closed, so at most 259200 - 3600 = 255600 s are left.
        // The lower bound allows 100 s more for play.
        Assert.InRange(game.Read(() => QoServices.GetTimerService().GetTimer("baby_dragons_2")!.RemainingTime), 259200 - 3700, 259200 - 3600);
        game.Frames(5);
        game.Click(Component_WUI_ManualTimedOffer.k_buttonName);
        game.Until(() => dialog.Showing, "the dialog from the map's panel");
        Assert.False(game.Read(() => dialog.isGenericOffer));

        // Bought away from the camp, its objects wait in the bring-home rewards, written in the one save of the
        // order (a save of their own before it would give them twice after a kill between the two).
        int bringHomeSavesBeforeTheOrder = -1;
        // The list of recent saves is emptied first, so the count taken when the goods are applied
        // covers this purchase alone. The counter starts at -1, which makes the later check for 0
        // fail also when that point is never reached.
        game.Do(() =>
        {
            Orrowin.save.storage.QoSaveLoad.RecentSaves.Clear();
            PurchaseKillPoints.OnPoint = point =>
            {
                if (point == PurchaseKillPoints.k_goodsApplied)
                {
                    bringHomeSavesBeforeTheOrder = Orrowin.save.storage.QoSaveLoad.RecentSaves.Count(s => s.File == Orrowin.save.records.SaveData_BringHome.k_saveFileName);
                }
            };
        });
        UntilStoreReady(game);
        game.Frames(10);
        game.Click(Modal_TimedBundle.k_buyButtonCustomName);
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.Equal(0, bringHomeSavesBeforeTheOrder);
        // Reads the record back from the save and not from memory, because the goods have to
        // survive a kill right after the order.
        List<string?> waiting = game.Read(() => Orrowin.save.storage.QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!.Select(o => o.m_prefabName).ToList());
        // One chest and one egg match the bundle exactly, so the goods were written once and not
        // twice.
        Assert.Equal((1, 1), (waiting.Count(n => n == "Chest_Wood_3"), waiting.Count(n => n == "Egg_Crimson")));
        Assert.True(game.Read(() => ShopSaveManager.HasPurchasedTimedBundleChest("baby_dragons_2")));
    }
}
