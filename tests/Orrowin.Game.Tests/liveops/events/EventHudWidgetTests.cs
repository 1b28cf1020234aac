/*
 * Checks the event HUD pieces at two depths. The first class calls decision and formatting code
 * directly, or hangs single components on the test base's host and reads back their fields,
 * without starting a game. The second boots a game through GameDriver, because the reward entry
 * and the booster shop need the object table, the wallet and the analytics stream. There Started
 * joins the capture adapter before boot, waits for loading and hands the game to the test, which
 * disposes it.
 */
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.liveops.events;
using Step = Orrowin.liveops.events.HUD_EventMissionProgressBar.MissionStep;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// The rules of the event widgets and the competition pieces: what the mission bar does on a poll, when a
/// time text is written again, the final mission entries, the booster shop, the leaderboard's reward rows, the
/// competition entry's tiers and the retired pieces' report.
/// </summary>
public sealed class EventHudWidgetTests : FoundationTestBase
{
    /// <summary>
    /// The arguments are goals done, goals in total, the count at the previous poll (-1 before
    /// there was one) and whether the dialog was already shown. With 2 of 3 done, a last count of 1
    /// is a rise and opens the dialog, while a last count of 2 is no rise and leaves plain
    /// progress. 3 of 3 gives AllDone even on a first poll.
    /// </summary>
    [Theory]
    // A level without goals: nothing shown and nothing given, even though "all" (none) are done.
    [InlineData(0, 0, -1, false, Step.Hide)]
    [InlineData(0, 3, -1, false, Step.Progress)]
    // The first goal of the level never opens the dialog by itself, even on the first poll.
    [InlineData(1, 3, 0, false, Step.Progress)]
    [InlineData(1, 3, -1, false, Step.Progress)]
    [InlineData(2, 3, 1, false, Step.ShowDialog)]
    // Once shown (in any event) never again by itself; no progress, no dialog.
    [InlineData(2, 3, 1, true, Step.Progress)]
    [InlineData(2, 3, 2, false, Step.Progress)]
    [InlineData(3, 3, 2, true, Step.AllDone)]
    [InlineData(3, 3, -1, false, Step.AllDone)]
    public void A_mission_bar_poll_opens_the_dialog_only_for_a_later_goal_and_gives_the_reward_only_with_goals(int c, int t, int last, bool shown, Step step) =>
        Assert.Equal(step, HUD_EventMissionProgressBar.Decide(c, t, last, shown));

    /// <summary>
    /// Compares each second with the one before it, from 259290 s (three days and 90 s) down to -2
    /// s, so the day, hour and minute boundaries and the crossing of zero are covered.
    /// </summary>
    [Fact]
    public void A_time_texts_key_changes_exactly_when_its_text_does()
    {
        string? lastText = null;
        long lastKey = 0;
        // Every second of three days and a bit, counting down, and a negative span.
        for (long s = 3 * 86_400 + 90; s >= -2; s--)
        {
            TimeSpan span = TimeSpan.FromSeconds(s);
            string text = QoEventDefinition.FormatTimeSpan(span);
            long key = EventTimeText.Key(span);
            if (lastText != null)
            {
                // Groups as (text == lastText) == (key == lastKey), so it fails both ways: on a
                // new text under an old key, which would leave a stale label, and on a new key
                // under an unchanged text.
                Assert.True(text == lastText == (key == lastKey), "at " + s + " s: " + lastText + " -> " + text);
            }
            (lastText, lastKey) = (text, key);
        }
    }

    /// <summary>
    /// Tier 0 pins both edges of its window: -120 and 920 show the icon, -120.5 and 921 hide it.
    /// Tiers -1 and 5, one step beyond 0 and 4, show it even at offsets of 5000 and -5000.
    /// </summary>
    [Theory]
    [InlineData(0, -120f, true)]
    [InlineData(0, -120.5f, false)]
    [InlineData(0, 920f, true)]
    [InlineData(0, 921f, false)]
    [InlineData(2, 0f, true)]
    [InlineData(4, 0f, false)]
    [InlineData(4, -177f, true)]
    [InlineData(4, -1231f, false)]
    [InlineData(-1, 5000f, true)]
    [InlineData(5, -5000f, true)]
    public void A_leaderboard_reward_row_shows_its_icon_inside_its_tiers_window_ends_included(int tier, float offset, bool shown)
    {
        var row = new SceneObject(m_host, "Row").AddComponent<QoCompetitionLeaderboardRewardItem_View>();
        row.tier = tier;
        row.icon = new SceneObject(m_host, "Icon", row.SceneObject);
        // The icon starts in the opposite state, so the row passes only if Apply really switches
        // it.
        row.icon.SetActive(!shown);
        row.Apply(offset);
        Assert.Equal(shown, row.icon.ActiveSelf);
    }

    /// <summary>
    /// A tier outside 0 to 4 is pulled to the nearer end: -1 is shown as 0 and 5 as 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "Diamond")]
    [InlineData(0, 0, "Diamond")]
    [InlineData(3, 3, "Silver")]
    [InlineData(4, 4, "Bronze")]
    [InlineData(5, 4, "Bronze")]
    public void The_competition_entry_clamps_its_tier_to_diamond_through_bronze(int tier, int shownTier, string id)
    {
        var entry = new SceneObject(m_host, "Entry").AddComponent<Component_WUI_CompetitionWelcomeRewardItem>();
        entry.HeaderSprite = new SceneObject(m_host, "HeaderSprite").AddComponent<UiImage>();
        entry.HeaderArrow = new SceneObject(m_host, "HeaderArrow").AddComponent<UiImage>();
        entry.itemCountText = new SceneObject(m_host, "Count").AddComponent<UiLabel>();
        // The 3 comes back as the label "X3". The tier picks both sprites, the arrow's name being
        // the header's with "Point" added: tier 3 gives LeaderboardTierLabelSilver and
        // LeaderboardTierLabelSilverPoint.
        entry.InitForEventOver("Chest_Wood_1", 3, 1, tier);
        Assert.Equal(shownTier, entry.ShownTier);
        Assert.Equal("LeaderboardTierLabel" + id, entry.HeaderSprite.Sprite);
        Assert.Equal("LeaderboardTierLabel" + id + "Point", entry.HeaderArrow.Sprite);
        Assert.Equal("X3", entry.itemCountText.Text);
    }

    [Fact]
    public void Each_of_the_eleven_retired_competition_pieces_reports_that_competitions_are_gone_when_made()
    {
        Type[] retired =
        [
            typeof(PuzzleEventMagicButton), typeof(QoBoostersController), typeof(QoLeaderboardController), typeof(QoScorePuzzleLevelController),
            typeof(Component_WUI_ModalCompetitionSetName), typeof(Component_WUI_ModalCompetitionEnter), typeof(Component_WUI_ModalStickyRewards),
            typeof(QoBoosterButton_View), typeof(QoScorePuzzleBannerView), typeof(CompetitionEventButton), typeof(Component_Competition_ScoreThreshold),
        ];
        foreach (Type type in retired)
        {
            // The pieces share one message and one log, so the check is on the growth by one. This
            // count takes the line at any level and the later one just errors, so a piece
            // reporting at a lower level fails too.
            int before = m_engineLog.Count(l => l.Text == RetiredCompetitionPiece.k_deprecated);
            // Creation by reflection needs a public constructor without parameters on each listed
            // type. The log is counted after both the construction and the attaching to an object.
            var piece = (Component)Activator.CreateInstance(type)!;
            new SceneObject(m_host, type.Name).AddComponent(piece);
            Assert.Equal(before + 1, m_engineLog.Count(l => l.Level == EngineLogLevel.Error && l.Text == RetiredCompetitionPiece.k_deprecated));
        }
        // Though retired, the puzzle controller still answers FinishedTheLevel, and the answer
        // follows puzzleState: false on a new one, true once the state is k_gameOver.
        var puzzle = new SceneObject(m_host, "Puzzle").AddComponent<QoScorePuzzleLevelController>();
        Assert.False(puzzle.FinishedTheLevel);
        puzzle.puzzleState = QoScorePuzzleLevelController.k_gameOver;
        Assert.True(puzzle.FinishedTheLevel);
    }
}

/// <summary>
/// The final mission entries and the booster shop in a running game (the real object table and wallet); the
/// shop is opened from the developer list's entry and bought from with its buttons.
/// </summary>
public sealed class EventRewardViewsGameTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the captured spends belong to one
    /// game.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private GameDriver Started()
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        // The "or" joins the two states inside the pattern, so IsLoaded is required for the world
        // map and for a level alike.
        game.Until(() => game.State is Orrowin.shell.GameStateID.WorldMap or Orrowin.shell.GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.IsLoaded), "the game loaded");
        game.Frames(10);
        return game;
    }

    [Fact]
    public void A_final_mission_entry_shows_its_amount_above_one_one_place_badge_and_an_unknown_template_as_unknown_items()
    {
        using GameDriver game = Started();
        game.Do(() =>
        {
            var host = game.Host;
            Modal_FinalEventMissionReward_Item entry = Modal_FinalEventMissionReward_Item.Build(host, new SceneObject(host, "Dialog"), 0, 0f, 0f, 130f, 200f);
            // Names the active badges in a fixed order, which the expected strings must follow:
            // "EventLevelBadge,UniqueBadge", not the reverse.
            string Badges() => string.Join(",", new[] { entry.DoubleBadge, entry.CampBadge, entry.EventLevelBadge, entry.UniqueBadge }.Where(b => b!.ActiveSelf).Select(b => b!.Name));
            (QoEventRewardItem Item, string Icon, bool Amount, string Badges, bool Invalid)[] cases =
            [
                (new() { PrefabName = "Egg_Azure", Amount = 1, isInEventLevel = true, IsUnique = true }, "Egg_Azure", false, "EventLevelBadge,UniqueBadge", false),
                (new() { PrefabName = "Premium_1_Root", Amount = 2, isInCamp = true }, "Premium_1_Root", true, "CampBadge", false),
                (new() { PrefabName = "Premium_1_Root", Amount = 3, isInCamp = true, isInEventLevel = true }, "Premium_1_Root", true, "DoubleBadge", false),
                (new() { PrefabName = "SoftCurrency", Amount = 500 }, Modal_FinalEventMissionReward_Item.k_coinsIcon, true, "", false),
                (new() { PrefabName = "No_Such_Thing", Amount = 1 }, Modal_FinalEventMissionReward_Item.k_unknownTemplate, false, "", true),
            ];
            // One entry is reused for the whole list, so a badge, amount or invalid mark left over
            // from the item before would fail the next case. An item for both camp and event level
            // gets DoubleBadge in place of the two single ones, while UniqueBadge comes on top of
            // a place badge.
            foreach ((QoEventRewardItem item, string icon, bool amount, string badges, bool invalid) in cases)
            {
                entry.SetItem(item);
                Assert.Equal(icon, entry.IconName);
                Assert.Equal(amount, entry.ItemAmount!.SceneObject.ActiveSelf);
                // The text is written even when the label is hidden: an amount of 1 gives "+1" on
                // an inactive object.
                Assert.Equal("+" + item.Amount, entry.ItemAmount.Text);
                Assert.Equal(badges, Badges());
                Assert.Equal(invalid, entry.isInvalid());
            }
        });
    }

    [Fact]
    public void The_booster_shop_sells_one_or_five_for_gems_and_credits_nothing_without_enough_gems()
    {
        using GameDriver game = Started();
        (int one, int bundle) = game.Read(() => Component_WUI_Modal_BoosterShop.Prices(QoBoosterType.ShovelSelected));
        // The purchases below are told apart by their prices, so the two must differ and neither
        // may be free.
        Assert.True(one > 0 && bundle > one, "the tuning's shovel prices");
        List<string> Boosters() => m_analytics.Spends(EnumEconSpendType.BOOSTER_PURCHASE).Select(s => s["amount"]).ToList();
        {
            (int gems, int shovels) Wallet() => game.Read(() => (Currencies.Premium, Currencies.Booster_Shovel));
            // Exactly enough for one single and one bundle, so the third purchase meets an empty
            // wallet.
            game.Do(() => Currencies.Premium = bundle + one);
            (int gems, int shovels) start = Wallet();

            game.Do(() => CompetitionDevEntries.Open(game.Host, CompetitionDevEntries.k_boosterShop));
            game.Frames(5);
            game.Click("shovelOne");
            game.Frames(5);
            Assert.Equal((start.gems - one, start.shovels + 1), Wallet());

            game.Do(() => CompetitionDevEntries.Open(game.Host, CompetitionDevEntries.k_boosterShop));
            game.Frames(5);
            game.Click("shovelBundle");
            game.Frames(5);
            // The shovels are 1 from the single and 5 from the bundle, counted from the start.
            Assert.Equal((start.gems - one - bundle, start.shovels + 6), Wallet());
            // The "amount" of a spend is the gems paid, not the shovels received, and it is
            // written with the invariant culture.
            Assert.Equal([one.ToString(System.Globalization.CultureInfo.InvariantCulture), bundle.ToString(System.Globalization.CultureInfo.InvariantCulture)], Boosters());

            // No gems left for a bundle: the not-enough-gems flow, and nothing credited.
            game.Do(() => CompetitionDevEntries.Open(game.Host, CompetitionDevEntries.k_boosterShop));
            game.Frames(5);
            game.Click("shovelBundle");
            game.Frames(5);
            Assert.Equal((0, start.shovels + 6), Wallet());
            // Still the two earlier spends: a refused purchase must not be reported either.
            Assert.Equal(2, Boosters().Count);
        }
    }
}
