/*
 * Checks the camp's and a level's display in the booted game by stepping game time and reading
 * what the display shows, plays and charges. Each test boots through the base class, waits until a
 * level is in play, and enters the driver's scope before it touches game state. The display is
 * reached through one static property, and its delays and beats are tested by stepping to just
 * before and just after the moment they are due.
 */
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>The camp's heads-up display in the booted game: its mission bar, the skip and next-quest buttons, the action queue.</summary>
public sealed class CampHudGameTests : RealContentGameTestBase
{
    /// <summary>
    /// Read afresh at each use, so it follows whichever display is current. It is only valid once a
    /// level has been entered.
    /// </summary>
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    /// <summary>
    /// Skips the first quest for gems and follows the effects in their order: the quest's panel at
    /// once, then the star and the bar, then the star tally, and last the chain's next quest in the
    /// same slot.
    /// </summary>
    [Fact]
    public void A_skipped_camp_quest_fills_the_mission_bar_and_the_next_quest_button_brings_the_chains_next_one()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        LevelData camp = LevelDataManager.LevelData[Globals.k_homeLevelID];
        Goal a1 = camp.GetGoal("A1")!;
        Assert.True(Hud.EventMissionProgressBarObj!.ActiveSelf);
        Assert.Equal("0/" + camp.GoalChainTotalCount, Hud.EventMissionProgressLabel!.Text);
        Assert.True(Hud.UberShopButton!.SceneObject.ActiveSelf);
        // As many free meters as the camp's whole pool holds, so none is in use yet.
        Assert.Equal(InLevel_UIEventHandler.k_healMetersHome, Hud.progressBarPool!.FreeCount);
        // A new camp has no stars yet: its tally stays hidden.
        Assert.Equal(0, LevelDataManager.TotalStarsEarned);
        Assert.False(Hud.StarTally_Obj!.SceneObject.ActiveSelf);

        // The quest's panel has to be open, since the skip button is pressed on it.
        m_game.Click("HUD_GoalButton_0");
        int gems = Currencies.Premium;
        m_game.Click("HUD_SkipQuestButton");
        Assert.Equal((true, gems - a1.SkipCostGems), (a1.Complete, Currencies.Premium));
        // The panel shows the quest done, with the way on to the chain's next quest.
        Assert.True(Hud.Universal_Goals_CompleteStamp!.SceneObject.ActiveSelf);
        Assert.True(Hud.Universal_Goals_NextGoalButton!.SceneObject.ActiveSelf);
        // At 1.6 s the star is full and the bar has counted, but the tally is still hidden. The
        // further 1.5 s below bring it out, 3.1 s after the skip.
        m_game.Seconds(1.6);
        Assert.True(Hud.GoalButtons_Full[0]!.SceneObject.ActiveSelf);
        Assert.Equal("1/" + camp.GoalChainTotalCount, Hud.EventMissionProgressLabel.Text);
        // 1.5 s after the star the tally shows it, with its rays, sound and punch.
        Assert.False(Hud.StarTally_Obj.SceneObject.ActiveSelf);
        m_game.Seconds(1.5);
        // A feedback count of 1 shows that the tally's effects ran once and not on every frame.
        Assert.Equal((true, "1", 1), (Hud.StarTally_Obj.SceneObject.ActiveSelf, Hud.StarTally_Label!.Text, Hud.StarTallyFeedbackCount));
        Assert.True(Hud.StarTally_RaysTransitioner!.SceneObject.ActiveSelf);
        Assert.Contains("SFX_HomeStarCountIncreased", HudSound.Played);

        m_game.Click("HUD_NextQuestButton");
        Assert.False(Hud.GoalInfoPanelShowing);
        // Slot 0 is used again: its star is empty because it now stands for the chain's second
        // quest, as the title ending in 2 confirms.
        Assert.True(Hud.GoalButtons_Empty[0]!.SceneObject.ActiveSelf);
        m_game.Click("HUD_GoalButton_0");
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/Goal_CreationTitle") + " 2", Hud.Universal_Goals_GoalTitle!.Text);
    }

    /// <summary>
    /// Merges three flowers and measures the delay between the goal's own progress event and the
    /// feedback on the display.
    /// </summary>
    [Fact]
    public void A_merge_that_advances_a_camp_quest_shows_its_progress_popup_and_sound_after_one_and_a_half_seconds()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        Orrowin.board.Board board = Orrowin.board.Board.Instance!;
        // Clears the camp first, so the chosen cells are free and the only flowers are those
        // placed here.
        foreach (Orrowin.objects.DrawnObject o in Orrowin.objects.DrawnObject.GetAllDrawnObjects())
        {
            o.DestroyDrawnObject_Immediate(Orrowin.objects.DeathReasonID.Error);
        }
        // Two flowers lie side by side at (11, 12) and (12, 12), the third stands apart. Dragging
        // it to (13, 12) completes a row of three.
        foreach ((int x, int y) in new[] { (11, 12), (12, 12), (14, 10) })
        {
            Orrowin.objects.DrawnObject.CreateInMetaCell(Orrowin.data.MatchObjectDefinition.Definitions["Dreamflower_1"], board.GetMetaCell(x, y, 1, 1, Orrowin.board.OOBErrorTypeID.ShowIfAnyOOB)!);
        }
        m_game.Frames(3);
        double? progressed = null;
        // Subscribed before the drag, and ??= keeps the time of the first progress only.
        Goal.Progressed += _ => progressed ??= m_game.Host.Time.Time;
        m_game.DragTo(board.CellAt(14, 10)!.Occupant!, 13, 12);
        m_game.Until(() => Hud.GoalFeedback.Count > 0, "the progress feedback", 240);
        (int slot, string kind, double at) = Hud.GoalFeedback[0];
        Assert.Equal((0, "progress"), (slot, kind));
        // Allows one frame early and two late at 60 frames a second, so about 1.483 to 1.533 s.
        Assert.InRange(at - progressed!.Value, 1.5 - 1.0 / 60, 1.5 + 2.0 / 60);
        Assert.True(Hud.GoalProgressPopups[0]!.IsShowing);
        Assert.True(Hud.GoalProgressPopups[0]!.m_progressText!.SceneObject.ActiveSelf);
        Assert.False(Hud.GoalProgressPopups[0]!.m_completeText!.SceneObject.ActiveSelf);
        // The trailing space belongs to the text.
        Assert.Equal("1 / 3 ", Hud.GoalProgressPopups[0]!.Text);
        Assert.Contains("SFX_QuestProgressed", HudSound.Played);
        // The empty star's sparks go with the sound; the full star's wait for the goal to be met.
        Assert.Contains(InLevel_UIEventHandler.k_goalProgressParticles, Hud.UiEffectsPlayed);
        Assert.DoesNotContain(InLevel_UIEventHandler.k_goalCompleteParticles, Hud.UiEffectsPlayed);
    }

    [Fact]
    public void A_running_live_event_switches_the_layout_within_a_second_and_back_when_it_ends()
    {
        Boot();
        m_game.ToLevel("Level_Isles_1");
        using GameDriver.Scope inGame = m_game.Enter();
        Assert.True(Hud.Obj_ChalicesEnergy!.ActiveSelf);
        var live = new HudLiveEvent { PlayerInEventLevel = true, Title = "Spring" };
        // The display gets the event through this function, so changing the same object below is
        // enough to end it.
        HudLiveEvent.Source = () => live;
        // A little over a second, because the layout follows the event within one second and not
        // at once.
        m_game.Seconds(1.05);
        Assert.Equal((true, false, false), (Hud._isEvent, Hud.Obj_ChalicesEnergy.ActiveSelf, Hud.ScoreLabel!.SceneObject.ActiveSelf));
        live.State = LiveEventStateID.Pending;
        m_game.Seconds(1.05);
        Assert.Equal((false, true, true), (Hud._isEvent, Hud.Obj_ChalicesEnergy.ActiveSelf, Hud.ScoreLabel.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Actions_posted_to_the_camps_queue_run_in_order_on_its_two_second_beat()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        // From a fresh beat: the queue empties every 2 s.
        m_game.Seconds(2.05);
        // The actions are posted about 0.05 s after a beat, which leaves nearly two seconds until
        // the next.
        var ran = new List<int>();
        Hud.PostAction(() => ran.Add(1));
        Hud.PostAction(() => ran.Add(2));
        // 2.05 + 1.8 = 3.85 s is still short of the beat at 4 s. The 0.3 s after it reach 4.15 s,
        // and both actions have run.
        m_game.Seconds(1.8);
        Assert.Empty(ran);
        m_game.Seconds(0.3);
        Assert.Equal(new[] { 1, 2 }, ran);
    }
}
