/*
 * Drives a won level and a challenge clock by hand, in fixed steps, and checks what they record.
 * WonLevel builds the level data with its star goals and puts the level straight into its won
 * state; Step then advances it, and At looks up in the recorded trace when a sub-state began. The
 * other tests call the rules for the score stamp, the progress reward and the price of extra time
 * directly. The tap hook, the free boost flag and the reward ladder length are static, so Dispose
 * sets them again after a test.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.shell.input;
using LevelState = Orrowin.levels.hud.QoChallengeLevelController.LevelState;

namespace Orrowin.Game.Tests.levels;

/// <summary>The win and the challenge clock on a stepped clock, without a scene.</summary>
public sealed class LevelWinTimelineTests : IDisposable
{
    private const float k_frame = 1f / 60f;

    /// <summary>The test's own game, its hooks installed as the start-up does (the win reads the camera's).</summary>
    private readonly OwnGame m_game = new();

    public void Dispose()
    {
        // A test may swap this hook for its own lambda; left in place, that lambda would also
        // answer for levels built by later tests.
        Level.ContinueTapped = static () => InputManager.InputJustPressed();
        QoChallengeLevelController.HasReceivedFreeTimeBoost = false;
        GlobalTuning.LevelData.k_baseWinsToReward1 = 0;
    }

    private static Goal StarGoal(LevelData data, string id, bool complete)
    {
        var goal = new Goal(data.LevelID, id, GameActionTypeID.Match, GoalChainID.NONE, FogGroupID.NONE, "", "", "X", CategoryID.NONE, "", 1, -1, 5);
        data.ActiveStarGoals.Add(goal);
        if (complete)
        {
            goal.ForceComplete();
        }
        return goal;
    }

    /// <summary>A level not in the registry, not saving, with three star goals of which <paramref name="complete"/> are done.</summary>
    private static Level WonLevel(int complete, int points, int maxStarsBefore = 0)
    {
        var data = new LevelData { LevelID = "Level_Timeline", Saves = false, ScoreTarget_Good = 500, ScoreTarget_Great = 1200, ScoreTarget_Epic = 2500, MaxStarsAchieved = maxStarsBefore };
        for (int i = 0; i < 3; i++)
        {
            // The first goals are the done ones: with complete at 2, goals "1" and "2" are done
            // and "3" is not, the same order in which the star slams are checked.
            StarGoal(data, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i < complete);
        }
        // The points have to be set before the state changes to Complete, because the win and its
        // high score are counted on that change and not on a later update.
        var level = new Level(data.LevelID, data) { Points = points };
        level.LoadComplete_StartPlaying();
        level.SetState(LevelStateID.Complete);
        return level;
    }

    private static void Step(Level level, float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a frame: 12
        // seconds give 720 updates.
        for (int i = 0, n = (int)MathF.Round(seconds / k_frame); i < n; i++)
        {
            level.Update(k_frame);
        }
    }

    /// <summary>
    /// First throws when the state was not entered, so a skipped sub-state fails the test instead
    /// of yielding a wrong time.
    /// </summary>
    private static float At(Level level, LevelCompleteStateID state) => level.WinTrace.First(t => t.State == state).At;

    [Fact]
    public void A_win_without_dead_land_runs_its_sub_states_in_order_slams_the_stars_stamps_and_waits_for_the_tap()
    {
        bool tapped = false;
        // The lambda captures the variable itself, so setting tapped to true further down changes
        // the answer without installing a new hook.
        Level.ContinueTapped = () => tapped;
        Level level = WonLevel(complete: 2, points: 1200, maxStarsBefore: 3);
        // Counted at once, and the best stars never drop (two now, three before).
        Assert.Equal((1, 3, 1200), (level.Data.TimesWon, level.Data.MaxStarsAchieved, level.Data.HighScore));
        // The three timed gaps checked below add up to 5.8 seconds, so 12 seconds reach well into
        // the final wait, which only a tap ends.
        Step(level, 12f);

        Assert.Equal(new[]
        {
            LevelCompleteStateID.UnSummon, LevelCompleteStateID.LevelWinBanner, LevelCompleteStateID.PauseBeforeLevelStatsScreen,
            LevelCompleteStateID.StarTally, LevelCompleteStateID.PointsTally,
        }, level.WinTrace.Select(t => t.State));
        Assert.Equal(0f, At(level, LevelCompleteStateID.UnSummon));
        // States change on whole steps, so a measured gap may be off by one frame either way.
        Assert.InRange(At(level, LevelCompleteStateID.PauseBeforeLevelStatsScreen) - At(level, LevelCompleteStateID.LevelWinBanner), 2.5f - k_frame, 2.5f + k_frame);
        Assert.InRange(At(level, LevelCompleteStateID.StarTally) - At(level, LevelCompleteStateID.PauseBeforeLevelStatsScreen), 1.5f - k_frame, 1.5f + k_frame);
        Assert.InRange(At(level, LevelCompleteStateID.PointsTally) - At(level, LevelCompleteStateID.StarTally), 1.8f - k_frame, 1.8f + k_frame);
        Assert.Equal(new[] { (1, true), (2, true), (3, false) }, level.StarSlams);
        // Points equal to the Great target stamp Great; the high score before the win was lower.
        Assert.Equal((WinStampTierID.Great, PointsTallyStateID.WaitForContinueTap), (level.m_scoreStamp, level.m_pointsTallyState));

        tapped = true;
        level.Update(k_frame);
        Assert.Equal(LevelCompleteStateID.BringHomeMenu, level.CompletedState);
        // No menu in a bare scene: the menu's end takes the return, which tops up but does not count again.
        level.BringHomeMenuDone();
        level.Update(k_frame);
        Assert.Equal((1, 1200), (level.Data.TimesWon, level.Data.HighScore));
    }

    /// <summary>
    /// A target is reached at its exact value: 499 gets nothing and 500 gets Good. The highest
    /// target reached decides, and targets of 0 give no stamp although 9999 lies above them.
    /// </summary>
    [Theory]
    // points, targets (good, great, epic), stamp
    [InlineData(499, 500, 1200, 2500, WinStampTierID.NONE)]
    [InlineData(500, 500, 1200, 2500, WinStampTierID.Good)]
    [InlineData(1200, 500, 1200, 2500, WinStampTierID.Great)]
    [InlineData(9999, 500, 1200, 2500, WinStampTierID.Epic)]
    [InlineData(9999, 0, 0, 0, WinStampTierID.NONE)]
    public void The_score_stamp_follows_the_levels_targets(int points, int good, int great, int epic, WinStampTierID stamp) =>
        Assert.Equal(stamp, Level.ScoreStampFor(points, new LevelData { ScoreTarget_Good = good, ScoreTarget_Great = great, ScoreTarget_Epic = epic }));

    [Fact]
    public void A_level_whose_reward_needs_more_wins_only_counts_the_win_towards_it()
    {
        GlobalTuning.LevelData.k_baseWinsToReward1 = 3;
        // The ladder asks for 3 wins and 1 is already counted, so 2 are still needed. The win
        // locked in below raises the count to 2, still short of 3, and no chest is earned.
        var data = new LevelData { LevelID = "Level_Ladder", Saves = false, LevelProgressReward1 = "Chest_Wood_2", TimesWonSinceLastReward = 1 };
        Assert.Equal(("Chest_Wood_2", 2), (Level.ProgressRewardPrefabName(data), Level.WinsNeededForNextProgressReward(data)));
        new Level(data.LevelID, data).LevelComplete_LockInAnyProgressRewards();
        Assert.Equal((2, 0, ""), (data.TimesWonSinceLastReward, data.NumProgressRewardsCollected, data.RewardPrefabNameEarned));
        Assert.Equal(int.MaxValue, Level.WinsNeededForNextProgressReward(new LevelData()));
    }

    [Fact]
    public void Extra_time_is_free_once_per_player_then_doubles_to_200_and_the_clock_only_finishes_below_zero()
    {
        var clock = new QoChallengeLevelController();
        Assert.Equal(0, clock.GetTimeBoostCost());
        QoChallengeLevelController.HasReceivedFreeTimeBoost = true;
        var prices = new List<int>();
        for (int n = 0; n < 5; n++)
        {
            // The price starts at 50, doubles with the purchases made and stops at 200: two
            // purchases give 200, and a third would give 400 but stays at the cap.
            clock.numPurchasesMade = n;
            prices.Add(clock.GetTimeBoostCost());
        }
        Assert.Equal(new[] { 50, 100, 200, 200, 200 }, prices);

        // A resumed clock keeps its time; exactly 0 left is not yet up for the clock's finish, only below 0.
        clock.SetSavedData(k_frame, 2);
        // Init must come after SetSavedData here: the 300 seconds passed in do not replace the
        // restored time of one frame.
        clock.Init(300f);
        Assert.Equal((k_frame, 2, LevelState.Running), (clock.timeLeftInSeconds, clock.numPurchasesMade, clock.levelState));
        clock.ShopTutorialState = QoChallengeLevelController.TutorialState.ShopIsOpen;
        // The time left and the step are the same float, so the difference is exactly 0 with no
        // rounding rest. That hits the boundary where IsTimeUp is already true while the state is
        // still Running.
        clock.Step(k_frame);
        Assert.Equal((0f, LevelState.Running), (clock.timeLeftInSeconds, clock.levelState));
        Assert.True(clock.IsTimeUp);
        // Pausing never leaves Disabled.
        clock.Deactivate();
        clock.SetPaused(false);
        Assert.Equal(LevelState.Disabled, clock.levelState);
    }
}
