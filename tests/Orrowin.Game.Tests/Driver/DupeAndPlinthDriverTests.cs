/*
 * Plays the glass case of a camp merge and the plinth's daily chest in a booted game, through
 * screen taps, restarts and moves of the clock. The three case tests start with MergeForACase,
 * which returns the case on offer, and then follow it to purchase, to expiry, or to a load where
 * camp and player record disagree. Objects are looked up by prefab name after each restart,
 * because those held from the earlier run no longer stand for the board. Remaining times are
 * checked against the seconds passed to Restart, KillAndRestart and Clock.Advance.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The glass case a camp merge leaves, bought and shattered; the plinth's daily chest; both across restarts.</summary>
public sealed class DupeAndPlinthDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// Joined through BeforeBoot in each test, so it listens before the game starts and also keeps
    /// what is sent while booting.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    /// <summary>
    /// A case on offer and a bought one are two prefabs, so the tests tell a purchase by which of
    /// the two is live.
    /// </summary>
    private const string k_case = "ProgressionDupe_Case_1x1";
    private const string k_bought = "ProgressionDupe_Case_Purchased_1x1";

    /// <summary>
    /// Destroyed objects and icons are passed over, so null means that no such object is left on
    /// the board, even if its entry still stands in the list.
    /// </summary>
    private static DrawnObject? Live(string prefab) => DrawnObject.GetAllDrawnObjects().FirstOrDefault(o => o.PrefabName == prefab && !o.IsDestroyed && !o.IsIcon);

    /// <summary>The case lies flat on its cell: the point of the screen over the cell's centre.</summary>
    private System.Numerics.Vector2 OnCell(DrawnObject glass) =>
        m_game.ScreenOfCell(glass.m_metaCell!.Anchor!.m_xIndex, glass.m_metaCell.Anchor.m_yIndex);

    /// <summary>
    /// Asked for anew at each use, so no test keeps a service from before a restart.
    /// </summary>
    private static ITimerService Timers => QoServices.GetTimerService();

    /// <summary>
    /// Needs a game started with BootDebug, since the blooms come from the debug panel. The forcing
    /// flag is on only from before the merge until the case is up.
    /// </summary>
    private DrawnObject MergeForACase()
    {
        CampPlacement.InCamp(m_game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        Orrowin.debug.DEBUG.TEST_ALWAYS_PROGRESSION_DUPE = true;
        // No camp this young holds three blooms of the fourth tier: the tester's debug panel makes them.
        m_game.SpawnAndMerge("Dreamflower_4");
        // Both conditions matter to the callers: they read the progress bar at once and later tap
        // the case where it rests.
        m_game.Until(() => Live(k_case) is { State: MatchStateID.Idle, HasProgressMeter: true }, "the glass case");
        Orrowin.debug.DEBUG.TEST_ALWAYS_PROGRESSION_DUPE = false;
        return Live(k_case)!;
    }

    [Fact]
    public void A_camp_merge_leaves_a_case_on_an_hours_countdown_bought_it_cracks_and_a_tap_frees_the_copy()
    {
        BootDebug(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        DrawnObject glass = MergeForACase();
        string id = QoProgressionDupeController.GetDupeId(glass);
        // Three blooms of tier 4 merge into tier 5, and the case holds a copy of that result. Its
        // timer of 3600 seconds is the "1h 0m 0s" on the label.
        Assert.Equal("Dreamflower_5", glass.CustomLootBundle.PrefabLoot[0]);
        Assert.Equal(3600, Timers.GetTimer(id)!.Duration);
        Assert.Equal("1h 0m 0s", glass.GetProgressBar()!.LabelText);
        Assert.Single(m_analytics.Named(QoAnalyticsHelper.k_progressionDupeEvent, "step", "visible"));

        // A new player's gems pay for it.
        long gems = Currencies.Premium;
        // Checked first, with the amount in the message, so that a poorer starting purse is not
        // mistaken for a failed purchase.
        Assert.True(gems >= 25, "a new player has " + gems + " gems");
        // The camera goes to the case and gets a second to settle before OnCell turns the cell
        // into a screen point.
        CameraManager.Instance!.CenterAt(glass.X, glass.Y);
        m_game.Seconds(1);
        m_game.Tap(OnCell(glass));
        m_game.Frames(5);
        m_game.Until(() => Modal_ProgressionDupeOffer.Current != null, "the offer");
        Assert.Equal("25", Modal_ProgressionDupeOffer.Current!.purchaseButtonLabel!.Text);
        // Counted before the click, so the later check is for exactly one more spend, whatever was
        // recorded earlier.
        int spends = m_analytics.Spends(EnumEconSpendType.DUPLICATE).Count;
        m_game.Click("PurchaseButton");
        m_game.Until(() => Live(k_bought) != null, "the bought case");
        Assert.Equal(gems - 25, Currencies.Premium);
        Assert.Equal(spends + 1, m_analytics.Spends(EnumEconSpendType.DUPLICATE).Count);
        // The purchase ends the countdown and marks the same id as bought, so the bought case can
        // no longer run out.
        Assert.Null(Timers.GetTimer(id));
        Assert.True(ShopSaveManager.HasPurchasedProgressionDupe(id));

        // Killed right after the purchase: the bought case comes back bought, the gems stay paid.
        m_game.KillAndRestart(5);
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        Assert.Null(Live(k_case));
        DrawnObject bought = Live(k_bought)!;
        Assert.Equal(gems - 25, Currencies.Premium);

        // Counted while the case is still whole: the flower inside must appear as one more object,
        // and icons of it do not count.
        int flowers = DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Dreamflower_5" && !o.IsDestroyed && !o.IsIcon);
        CameraManager.Instance!.CenterAt(bought.X, bought.Y);
        m_game.Frames(2);
        m_game.Tap(OnCell(bought));
        m_game.Seconds(2.5);
        Assert.Null(Live(k_bought));
        Assert.Equal(flowers + 1, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Dreamflower_5" && !o.IsDestroyed && !o.IsIcon));
    }

    [Fact]
    public void A_cases_countdown_runs_on_while_the_game_is_closed_and_one_run_out_goes_with_expire()
    {
        BootDebug(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        DrawnObject glass = MergeForACase();
        string id = QoProgressionDupeController.GetDupeId(glass);
        m_game.Restart(1000);
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        Assert.NotNull(Live(k_case));
        // 3600 less the 1000 seconds closed leaves 2600. The range allows ten seconds less for
        // time played around the restart.
        Assert.InRange(Timers.GetTimer(id)!.RemainingTime, 2590, 2601);

        // Another 3000 seconds is more than the 2600 or so left, so the countdown ends while the
        // game is closed and the case must go after loading.
        m_game.Restart(3000);
        CampPlacement.InCamp(m_game);
        m_game.Seconds(2);
        Assert.Null(Live(k_case));
        Assert.NotEmpty(m_analytics.Named(QoAnalyticsHelper.k_progressionDupeEvent, "step", "expire"));
        Assert.Null(Timers.GetTimer(id));
    }

    /// <summary>
    /// Builds a save whose two halves disagree and checks that the player record wins over the
    /// camp.
    /// </summary>
    [Fact]
    public void A_stored_case_on_offer_whose_id_the_player_record_holds_as_bought_loads_as_the_bought_case()
    {
        BootDebug(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        DrawnObject glass = MergeForACase();
        string id = QoProgressionDupeController.GetDupeId(glass);
        // Stored before the purchase is noted, so the camp on disk holds the case still on offer.
        Orrowin.save.storage.QoSaveLoad.SaveCamp(m_game.Game!.CurrentLevel!);
        // An older save wrote the purchase with the player record alone: the camp still holds the case on offer.
        m_game.Do(() =>
        {
            ShopSaveManager.PurchasedProgressionDupe(id);
            ShopSaveManager.SavePlayerData();
        });
        m_game.KillAndRestart(5);
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        Assert.Null(Live(k_case));
        // The loot moves over to the bought prefab, so the player still gets the flower paid for.
        Assert.Equal("Dreamflower_5", Live(k_bought)!.CustomLootBundle.PrefabLoot[0]);
    }

    [Fact]
    public void The_plinth_shows_its_chest_and_flames_when_due_a_tap_gives_the_chest_and_then_it_counts_23_hours_over_a_restart()
    {
        Boot(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        CampPlacement.InCamp(m_game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        DrawnObject plinth = Live("DailyChest_Plinth")!;
        QoDailyChestView view = QoDailyChestView.Of(plinth)!;
        m_game.Frames(2);
        Assert.True(view.ShowsChest);
        Assert.All(view.FlameLarge, f => Assert.True(f.ActiveSelf));
        Assert.Equal("Collect (#1)", view.MeterLabel);

        // Taken before the tap, since the camp may hold such chests already; later checks compare
        // with this count plus one.
        int chests = DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Chest_Wood_2" && !o.IsDestroyed);
        CameraManager.Instance!.CenterAt(plinth.X, plinth.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(plinth));
        m_game.Frames(30);
        Assert.Equal(chests + 1, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Chest_Wood_2" && !o.IsDestroyed));
        Assert.False(view.ShowsChest);
        Assert.All(view.FlameSmall, f => Assert.True(f.ActiveSelf));
        // Thirty frames after the claim a little of the 23 hours is gone, hence 22h 59m. Only the
        // start is compared because the seconds vary.
        Assert.StartsWith("Ready in 22h 59m", view.MeterLabel, StringComparison.Ordinal);

        // A second tap before the time gives nothing; the cycle and the chest survive a restart.
        m_game.Tap(m_game.ScreenOf(plinth));
        m_game.Frames(10);
        Assert.Equal(chests + 1, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Chest_Wood_2" && !o.IsDestroyed));
        // One hour closed takes 22h 59m down to 21h 59m.
        m_game.KillAndRestart(3600);
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        Assert.Equal(chests + 1, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Chest_Wood_2" && !o.IsDestroyed));
        // The view is fetched again from the plinth of the new run; the old one belongs to the run
        // that was killed.
        view = QoDailyChestView.Of(Live("DailyChest_Plinth"))!;
        Assert.False(view.ShowsChest);
        Assert.StartsWith("Ready in 21h 59m", view.MeterLabel, StringComparison.Ordinal);
        // The label is made again only when what it shows changes: a new language within the same second is one.
        string language = LanguageManager.CurrentLangaugeCode;
        // The language is shared static state, so the finally block puts it back even when the
        // check fails.
        LanguageManager.CurrentLangaugeCode = "de";
        try
        {
            m_game.Frames(1);
            Assert.StartsWith("Bereit in 21Std. 59Min.", view.MeterLabel, StringComparison.Ordinal);
        }
        finally
        {
            LanguageManager.CurrentLangaugeCode = language;
        }
        m_game.Frames(1);
        Assert.StartsWith("Ready in 21h 59m", view.MeterLabel, StringComparison.Ordinal);
        // With 21h 59m left, 22 hours is just enough to make the chest due, and the label goes on
        // to the second one.
        m_game.Clock.Advance(22 * 3600);
        m_game.Frames(2);
        Assert.True(view.ShowsChest);
        Assert.Equal("Collect (#2)", view.MeterLabel);

        // Claimed, then the device's clock set back two hours while playing: the chest waits its 23 hours from
        // now, not the two hours more.
        m_game.Tap(m_game.ScreenOf(Live("DailyChest_Plinth")!));
        m_game.Frames(30);
        Assert.StartsWith("Ready in 22h 59m", view.MeterLabel, StringComparison.Ordinal);
        // Against a fixed end time the label would now read 24h 59m; it must stay at 22h 59m.
        m_game.SetDeviceClockBack(2 * 3600);
        m_game.Frames(2);
        Assert.StartsWith("Ready in 22h 59m", view.MeterLabel, StringComparison.Ordinal);
        // A full 23 hours from the set-back clock is enough for the chest to be due again.
        m_game.Clock.Advance(23 * 3600);
        m_game.Frames(2);
        Assert.True(view.ShowsChest);
    }
}
