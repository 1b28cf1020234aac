/*
 * Drives the booted game on its real content and follows offer bundles from the table lookup to
 * the gems charged and the save that a restart reads back. Tests that need the level call
 * BootIntoCamp first, which returns once the board and its UI handler exist. Switches are written
 * to the settings context after boot, so a test must set them before the star update or the dialog
 * they are meant to affect. The outcome is then read from the timers, the stored markers, the
 * wallet, the board and the captured analytics events.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.economy.offers;

/// <summary>
/// The fixed offer bundles in the whole game on the real content: the table and its lookups, the loot of a bundle
/// object, the gem prices and remaining-time texts, the star rule (off by default, at or over a threshold once),
/// the expiry of a countdown, and a timed bundle chest that falls at 10 stars, is bought with gems through its
/// dialog and stays unlocked after a restart.
/// </summary>
public sealed class BundleGameTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// Handed to the boot through BeforeBoot in BootIntoCamp, so it is joined before the game
    /// starts sending events.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private GameDriver BootIntoCamp()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        InCamp(game);
        return game;
    }

    /// <summary>
    /// Waits on conditions instead of a fixed number of frames, and is called again after each
    /// restart because the level has to load anew. The UI handler is part of the condition since
    /// tests take the offer dialog from InLevel_UIEventHandler.Current.
    /// </summary>
    private static void InCamp(GameDriver game)
    {
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && InLevel_UIEventHandler.Current != null, "the camp");
        game.Frames(3);
    }

    /// <summary>
    /// State 1 leaves a bundle's own gem price unchanged and lets stars drop the gem-paid chests.
    /// Other states shift the price by 100 each.
    /// </summary>
    private static void PremiumState(int state) => Setting(OWConsts.AB_TEST_KEY__PREMIUM_TIMED_BUNDLE_CHESTS_STATE, state);

    private static void Setting(string key, object value)
    {
        Context context = Context.GetInstance();
        // Created only when absent, so settings that are already in the context stay there when a
        // single switch is changed.
        if (!context.HasContext(OWConsts.SETTINGS__CONTEXT_KEY))
        {
            context.CreateContext(OWConsts.SETTINGS__CONTEXT_KEY);
        }
        context.PutData(OWConsts.SETTINGS__CONTEXT_KEY, key, value, true);
    }

    /// <summary>
    /// Counts objects standing on the board, leaving out icons and destroyed ones. Tests compare
    /// this with a count taken earlier, so chests the camp already holds do not matter.
    /// </summary>
    private static int OnBoard(string prefab) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == prefab);

    [Fact]
    public void The_table_finds_ids_in_any_case_but_starts_timers_only_by_its_own_keys_and_a_bundle_object_holds_only_its_objects()
    {
        GameDriver game = BootIntoCamp();
        IBundleService bundles = QoServices.GetBundleService();
        Assert.Equal("timedbundlechest_3", bundles.GetBundle("TimedBundleChest_3")?.ID);
        // Finding a bundle ignores case, but starting its timer does not: the mixed-case id leaves
        // no timer under the lower-case key.
        bundles.StartBundleTimer("TimedBundleChest_3", true);
        Assert.Null(QoServices.GetTimerService().GetTimer("timedbundlechest_3"));
        // An id that is not in the table gives null from the lookup but EXPIRED as its status, so
        // callers asking only for the status need no null check.
        Assert.Null(bundles.GetBundle("baby_dragons_2"));
        Assert.Equal(BundleStatus.EXPIRED, bundles.GetBundleStatus("no_such_bundle"));
        Assert.Equal(BundleStatus.ACTIVE, bundles.GetBundleStatus("starter_pack_bundle"));
        Assert.Equal(["Magic_Coin_4_Root", "Dragon_Pegasus_0", "Dragon_Grass_Chest", "Gold_Vault_1"],
            bundles.GetBundle(BundleService.k_starterGoldChest)!.BundleItems!.Select(i => i.BundleItemID));

        DrawnObject chest = CampPlacement.Place(game, "Chest_Baby_Dragons");
        // Loot put in beforehand shows that filling the chest replaces its contents: the list
        // checked below holds the bundle's six objects (two, one and three) and no Chest_Wood_3.
        chest.CustomLootBundle.AddLoot("Chest_Wood_3");
        bundles.CreateLootContentsFromBundle(bundles.GetBundle("starter_pack_bundle")!, chest);
        Assert.Equal("starter_pack_bundle", chest.AssignedBundleID);
        Assert.Equal(["Dragon_Crimson_Nest", "Dragon_Crimson_Nest", "GoldStorage_5", "Dragon_Pegasus_Nest", "Dragon_Pegasus_Nest", "Dragon_Pegasus_Nest"], chest.CustomLootBundle.PrefabLoot);

        // A rebuild starts from scratch and reads the statuses back.
        ((BundleService)bundles).SetBundleStatus("Starter_Pack_Bundle", BundleStatus.PURCHASED);
        // Setting the status does not touch the table in memory, so it still reads ACTIVE here.
        // RefreshBundleData rebuilds the table and picks up the stored status, although it was set
        // under an id in different case.
        Assert.Equal(BundleStatus.ACTIVE, bundles.GetBundleStatus("starter_pack_bundle"));
        bundles.RefreshBundleData();
        Assert.Equal(BundleStatus.PURCHASED, bundles.GetBundleStatus("starter_pack_bundle"));
        // Tied to the shipped bundle table: adding or removing a bundle there changes this number.
        Assert.Equal(14, ((BundleService)bundles).BundleIds.Count);
    }

    /// <summary>
    /// The price is the gem cost plus 100 for each state above 1, or minus 100 below it, with a
    /// floor of 0. A cost of 50 at state 0 would give -50 and so becomes 0.
    /// </summary>
    [Theory]
    [InlineData(250, 1, 250)]
    [InlineData(250, 2, 350)]
    [InlineData(250, 0, 150)]
    [InlineData(50, 0, 0)]
    public void The_gem_price_moves_by_100_per_premium_state_and_never_falls_below_nothing(int gemCost, int state, long price) =>
        Assert.Equal(price, Modal_TimedBundle.GemPrice(gemCost, state));

    [Fact]
    public void Remaining_time_reads_in_hours_from_one_hour_on_else_in_minutes_and_seconds()
    {
        // The expected texts are built from the same localisation terms the formatter uses, so the
        // test checks which units appear and not their wording.
        BootIntoCamp();
        string H(int n) => ScriptLocalization.Get("Script/Time_Hour_Unit").Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string M(int n) => ScriptLocalization.Get("Script/Time_Minute_Unit").Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string S(int n) => ScriptLocalization.Get("Script/Time_Second_Unit").Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // One day and five minutes reads as 24 hours: hours are the total and do not roll over
        // into days. Zero seconds are still written out.
        Assert.Equal(H(24) + " " + M(5) + " " + S(0), Modal_TimedBundle.FormatTimeSpanWithUnits(new TimeSpan(1, 0, 5, 0)));
        Assert.Equal(M(59) + " " + S(59), Modal_TimedBundle.FormatTimeSpanWithUnits(new TimeSpan(0, 59, 59)));
        // Below a minute the minutes stay as 0, while a span of zero or less shrinks to the
        // seconds alone.
        Assert.Equal(M(0) + " " + S(42), Modal_TimedBundle.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(42)));
        Assert.Equal(S(0), Modal_TimedBundle.FormatTimeSpanWithUnits(TimeSpan.FromSeconds(-5)));
        Assert.Equal(S(0), Modal_TimedBundle.FormatTimeSpanWithUnits(TimeSpan.Zero));
    }

    [Fact]
    public void A_countdown_that_runs_out_writes_the_expired_marker_reports_it_and_goes_and_the_starter_reports_as_starter_pack()
    {
        GameDriver game = BootIntoCamp();
        // Reads the captured events anew at each call, so the check after the expiry sees what was
        // sent by then.
        List<(string Type, string Step, string Chest)> Offers() =>
            m_analytics.Named(QoAnalyticsHelper.k_offersEvent).Select(e => (e["offer_type"], e["step"], e["chest_id"])).ToList();
        QoServices.GetBundleService().StartBundleTimer("starter_pack_bundle", true);
        Assert.Equal(86400, QoServices.GetTimerService().GetTimer("starter_pack_bundle")!.Duration);
        // One second beyond the 86400 of the timer, so the result does not hang on how the exact
        // end is treated.
        game.Clock.Advance(86400 + 1);
        // The time left is read again whenever something shows it (the dialog does each frame).
        _ = QoServices.GetTimerService().GetTimer("starter_pack_bundle");
        // Lets frames run so that the expiry is handled before the marker, the event and the
        // missing timer are checked.
        game.Seconds(3);
        Assert.Equal(BundleService.k_markExpired, QoServices.GetDB().GetInt("starter_pack_bundle", 0));
        // The marker is stored under the full bundle id, but analytics gets starter_pack as both
        // offer type and chest id.
        Assert.Contains(("starter_pack", "expired", "starter_pack"), Offers());
        Assert.Null(QoServices.GetTimerService().GetTimer("starter_pack_bundle"));
    }

    [Fact]
    public void With_the_switches_off_stars_enable_nothing_and_with_gems_on_a_jump_over_ten_stars_drops_chest_1_once_bought_with_gems_it_stays_open()
    {
        GameDriver game = BootIntoCamp();
        IGameStatsService stats = QoServices.GetGameStatsService();
        // The baseline for the later counts; the drop is checked as exactly one more than this.
        int before = OnBoard("TimedBundleChest_1");
        stats.Update(GameStatsService.k_homeTotalStar, 10);
        game.Frames(2);
        Assert.Equal(before, OnBoard("TimedBundleChest_1"));
        Assert.Null(QoServices.GetTimerService().GetTimer("timedbundlechest_1"));

        // With the store-paid chests switched on only store-paid bundles are enabled, and every chest is paid with gems.
        Setting(OWConsts.AB_TEST_KEY__TIMED_BUNDLES_ENABLED, true);
        // Ten stars would be enough for chest 1, so the missing timer is due to the switch and not
        // to the star count.
        stats.Update(GameStatsService.k_homeTotalStar, 10);
        Assert.Null(QoServices.GetTimerService().GetTimer("timedbundlechest_1"));
        Setting(OWConsts.AB_TEST_KEY__TIMED_BUNDLES_ENABLED, false);

        PremiumState(1);
        // One star short of the threshold. The next update goes straight to 11, which shows that
        // the goal need not be hit exactly, and 12 follows to show that a goal already passed
        // drops no second chest.
        stats.Update(GameStatsService.k_homeTotalStar, 9);
        Assert.Equal(before, OnBoard("TimedBundleChest_1"));
        stats.Update(GameStatsService.k_homeTotalStar, 11);
        stats.Update(GameStatsService.k_homeTotalStar, 12);
        game.Frames(30);
        Assert.Equal(before + 1, OnBoard("TimedBundleChest_1"));
        Assert.Equal(1200, QoServices.GetTimerService().GetTimer("timedbundlechest_1")!.Duration);
        Assert.Equal(BundleService.k_markEnabled, QoServices.GetDB().GetInt("timedbundlechest_1", 0));

        // The player taps the locked chest: its dialog offers it for 100 gems.
        DrawnObject chest = DrawnObject.GetAllDrawnObjects().Last(o => !o.IsDestroyed && o.PrefabName == "TimedBundleChest_1");
        Assert.True(chest.IsLocked);
        Assert.Contains(game.Host.FindAll<OfferCountdown>(), c => c.Timer?.ID == "timedbundlechest_1");
        // The tap needs a point on the screen, which is taken from the chest, so the chest must
        // have its root first.
        game.Until(() => chest.Root != null && !chest.IsDestroyed, "the chest in place");
        game.Frames(60);
        game.Tap(game.ScreenOf(chest));
        Modal_TimedBundle dialog = InLevel_UIEventHandler.Current!.ModalTimedBundle!;
        game.Until(() => dialog.Showing, "the offer dialog");
        game.Frames(10);
        // State 1 adds nothing, so this is the gem cost from the bundle's own definition.
        Assert.Equal("100", dialog.PriceText);
        string nest = MatchObjectDefinition.Definitions["Dragon_Grass_Nest"].Name;
        Assert.Contains(nest + " x4", dialog.ShownNames);
        // Four lines, not four objects: equal objects share one line with a count, as the nests do
        // with x4.
        Assert.Equal(4, dialog.ShownNames.Count);
        Assert.Equal(ScriptLocalization.Get("Script/Discount_Off").Replace("{0}", "85%", StringComparison.Ordinal), dialog.Discount!.Text);

        Currencies.Credit(CurrencyID.Premium, 500, EnumEconEarnType.DEBUG);
        // Read after the credit, so the differences checked below measure only what the purchase
        // takes.
        int gems = Currencies.Premium;
        game.Click(Modal_TimedBundle.k_buyButtonName);
        game.Frames(10);
        Assert.Equal(gems - 100, Currencies.Premium);
        Assert.True(ShopSaveManager.HasPurchasedTimedBundleChest("timedbundlechest_1"));
        Assert.False(chest.IsLocked);
        Assert.Null(QoServices.GetTimerService().GetTimer("timedbundlechest_1"));
        // Exactly one spend of 100 may be reported. A second event would mean the purchase was
        // booked twice.
        Assert.Single(m_analytics.Spends(EnumEconSpendType.BUY_BUNDLE), e => e["amount"] == "100");

        // Shown again it is refused before any charge.
        dialog.Show(QoServices.GetBundleService().GetBundle("timedbundlechest_1"));
        // Called directly and not by a click, so the refusal is shown to lie in the purchase
        // itself and not in the state of the button.
        dialog.OnPurchase();
        Assert.Equal(gems - 100, Currencies.Premium);

        // The restart builds the objects anew, so the old reference is of no use afterwards. The
        // GUID is saved with the chest and finds the same one in GuidMap.
        ulong guid = chest.GUID;
        game.Restart(60);
        InCamp(game);
        Assert.True(ShopSaveManager.HasPurchasedTimedBundleChest("timedbundlechest_1"));
        Assert.Equal(gems - 100, Currencies.Premium);
        Assert.False(DrawnObject.GuidMap[guid].IsLocked);
    }

    [Fact]
    public void Any_other_gem_bundle_lands_as_one_baby_dragon_chest_with_its_objects_and_is_saved_with_its_payment()
    {
        GameDriver game = BootIntoCamp();
        // Must come before Show, as the price text depends on the state.
        PremiumState(1);
        Modal_TimedBundle dialog = InLevel_UIEventHandler.Current!.ModalTimedBundle!;
        dialog.Show(QoServices.GetBundleService().GetBundle("remotetimedbundle_test"));
        Assert.Equal("150", dialog.PriceText);
        Currencies.Credit(CurrencyID.Premium, 500, EnumEconEarnType.DEBUG);
        int gems = Currencies.Premium, before = OnBoard(Modal_TimedBundle.k_babyDragonChest);
        game.Frames(10);
        game.Click(Modal_TimedBundle.k_buyButtonName);
        game.Frames(5);
        Assert.Equal(gems - 150, Currencies.Premium);
        Assert.Equal(before + 1, OnBoard(Modal_TimedBundle.k_babyDragonChest));
        // Last picks the chest added by the purchase, as the camp may hold others of this prefab.
        // This relies on new objects coming at the end of the list.
        DrawnObject chest = DrawnObject.GetAllDrawnObjects().Last(o => !o.IsDestroyed && o.PrefabName == Modal_TimedBundle.k_babyDragonChest);
        Assert.Equal(6, chest.CustomLootBundle.Count);

        // Killed a few frames after the purchase, so payment and chest must both be in the save by
        // then. The two checks below catch a save that holds one without the other.
        game.KillAndRestart(10);
        InCamp(game);
        Assert.Equal(gems - 150, Currencies.Premium);
        Assert.Equal(before + 1, OnBoard(Modal_TimedBundle.k_babyDragonChest));
    }
}
