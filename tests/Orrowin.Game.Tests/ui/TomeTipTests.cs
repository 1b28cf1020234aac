/*
 * Loads tip tables from two small in-memory sheets and checks parsing, paging, lookup and the
 * saved record without a game running. The constructor writes the sheets, and FramesToLoad drives
 * the loading coroutine to its end, so a test calls it before it touches any tip. Loaded tips, the
 * list of tips shown before and the choice between the regular and alternative sets are static
 * state on TomeTip and ReraderIppConfig. Tests therefore compare live objects and put back the
 * source they replace.
 */
using System.Collections;
using Orrowin.foundation.config;
using Orrowin.Game.Tests.data;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.ui.tips;

namespace Orrowin.Game.Tests.ui;

/// <summary>The tip tables read from small sheets, their lookups, paging and the tutorial record, with no scene up.</summary>
public sealed class TomeTipTests : DataTestBase
{
    private const string k_header = "Dialog ID,Key - Header,Key - Body,Speaker Prefab,Focal Object Prefab,Arrow ID,Auto Win?,Once Only?,Lock Input?,Delete on Done?,Force?,Cinematics ID,Show In World Map After Level\n";

    public TomeTipTests()
    {
        // A row with an empty id continues the tip above it. Tip_InfoBar spans three rows, the
        // second without a header and with flags that must be ignored. Both Tip_Skipped rows lack
        // a body, and Tip_Movie carries an unknown arrow name, so each parsing rule has a row to
        // fail on.
        Sheet("_Data_Dialogs", k_header
            + "Tip_InfoBar,H/A,B/A1,,,QuestStar,x,x,,,,,\n"
            + ",,B/A2,,,LevelWinGoal,,,x,x,x,,\n"
            + ",H/A3,B/A3,,,,,,,,,,\n"
            + "Tip_Skipped,H/S,,,,,,,,,,,\n"
            + ",H/S2,,,,,,,,,,,\n"
            + "Tip_Movie,,CINEMATIC_ONLY,,,Bogus,,,,,,TutorialMerge,Level_Start_1\n");
        Sheet("_Data_Dialogs Lurio", k_header + "LURIO_ZoreCallForHelp,H/Z,B/Z,,,,,x,,,,,\n");
    }

    /// <summary>
    /// Steps the coroutine by hand and counts each yield as one frame. Other tests ignore the count
    /// and use this to fill the tables.
    /// </summary>
    private static int FramesToLoad(int step)
    {
        IEnumerator loading = TomeTip.LoadTipsSingle(step);
        int frames = 0;
        while (loading.MoveNext())
        {
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// With a step of 2 the first sheet yields after rows 2 and 4, and the gap between the sheets
    /// adds one, giving 3. With a step of 1 it is 4 + 1 + 1 = 6. Rows without a body don't count.
    /// </summary>
    [Theory]
    // 4 counted rows in the first sheet and 1 in the second; a frame between the sheets whatever the step.
    [InlineData(1000, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(1, 6)]
    public void Both_sheets_load_the_given_counted_rows_a_frame_with_a_frame_between_them(int step, int frames) =>
        Assert.Equal(frames, FramesToLoad(step));

    [Fact]
    public void Rows_become_tips_and_pages_with_empty_bodies_skipped_and_cinematic_only_bodies_empty()
    {
        FramesToLoad(1000);
        TomeTip info = TomeTip.tipsRegular["Tip_InfoBar"];
        Assert.Equal((3, 3, "H/A"), (info.NumSteps, info.NumPages, info.m_locKey_header));
        Assert.Equal(new[] { 1, 2, 3 }, info.Steps!.Select(p => p.PageNumber));
        // The third row leaves its arrow cell empty, which reads as NONE without needing a name.
        Assert.Equal(new[] { HelpArrowTypeID.QuestStar, HelpArrowTypeID.LevelWinGoal, HelpArrowTypeID.NONE }, info.Steps!.Select(p => p.ArrowID));
        // The flags of a continuation row do nothing.
        Assert.Equal((true, true, false, false, false), (info.AutoWin, info.OnlyOnce, info.LockInput, info.DeleteOnDone, info.ForceEvenIfTutorialIsOff));
        Assert.False(TomeTip.tipsRegular.ContainsKey("Tip_Skipped"));
        TomeTip movie = TomeTip.tipsRegular["Tip_Movie"];
        // A cinematic-only row still makes a page, but with an empty body; the unknown arrow name
        // falls back to NONE and is reported.
        Assert.Equal(("", 1, false, HelpArrowTypeID.NONE), (movie.CurrentStep.m_locKey_body, movie.NumPages, movie.HasMultiplePages, movie.CurrentStep.ArrowID));
        Assert.True(Reported("Bogus"));
        // The last column links a level to the tip, and the lookup returns the same object as the
        // table, not a second copy.
        Assert.Same(movie, TomeTip.TipAfterLevel("Level_Start_1"));
        Assert.True(TomeTip.tipsLurio.ContainsKey("LURIO_ZoreCallForHelp"));
        Assert.False(TomeTip.tipsLurio.ContainsKey("Tip_InfoBar"));
    }

    [Fact]
    public void Paging_moves_the_header_forward_and_back_and_the_first_page_goes_nowhere()
    {
        FramesToLoad(1000);
        TomeTip info = TomeTip.tipsRegular["Tip_InfoBar"];
        info.GoBackOnePage();
        Assert.Equal(1, info.CurrentStep.PageNumber);
        info.Advance();
        // Page 2 has no header of its own, so the one from page 1 stays.
        Assert.Equal((2, "H/A", false), (info.CurrentStep.PageNumber, info.m_locKey_header, info.OnLastPage));
        info.Advance();
        Assert.Equal((3, "H/A3", true), (info.CurrentStep.PageNumber, info.m_locKey_header, info.OnLastPage));
        info.GoBackOnePage();
        // Going back does not restore the earlier header: page 2 has none to set, so page 3's H/A3
        // remains.
        Assert.Equal((2, "H/A3"), (info.CurrentStep.PageNumber, info.m_locKey_header));
        // From page 2 the first call reaches page 3, the second completes the tip and the third
        // completes it again.
        info.Advance();
        info.Advance();
        info.Advance();
        // Completed once or twice, the id is listed once.
        Assert.True(info.DialogComplete && info.EverViewed);
        Assert.Equal(new[] { "Tip_InfoBar" }, TomeTip.TipsShownBefore);
    }

    [Fact]
    public void The_alternative_set_answers_every_lookup_and_an_unknown_game_tip_is_reported()
    {
        FramesToLoad(1000);
        // The source is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        Func<bool?>? before = ReraderIppConfig.s_lurioSource;
        try
        {
            ReraderIppConfig.s_lurioSource = static () => true;
            // Tip_InfoBar exists in the regular sheet alone, so the alternative set must answer
            // null instead of falling back to it.
            Assert.Null(TomeTip.GetTip(GameTipTypeID.Tip_InfoBar));
            Assert.True(Reported(TomeTip.k_unknownGameTipText + "Tip_InfoBar"));
            Assert.False(TomeTip.ShowDialog("Tip_InfoBar"));
            Assert.True(TomeTip.Tips.ContainsKey("LURIO_ZoreCallForHelp"));
            ReraderIppConfig.s_lurioSource = static () => false;
            Assert.NotNull(TomeTip.GetTip(GameTipTypeID.Tip_InfoBar));
            // Neither sheet has Tip_DoubleTap, so even a plain query reports the unknown id and
            // answers false.
            Assert.False(TomeTip.EverShown(GameTipTypeID.Tip_DoubleTap));
            Assert.True(Reported(TomeTip.k_unknownGameTipText + "Tip_DoubleTap"));
        }
        finally
        {
            ReraderIppConfig.s_lurioSource = before;
        }
    }

    [Fact]
    public void A_tip_asked_where_no_tip_window_exists_is_refused_without_sound_or_analytics()
    {
        FramesToLoad(1000);
        // Registered before the requests, so an event sent by either of them would be captured.
        var analytics = Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register();
        Assert.False(TomeTip.ShowDialog("Tip_InfoBar"));
        Assert.False(TomeTip.ShowGameTip(GameTipTypeID.Tip_InfoBar));
        Assert.Empty(analytics.Named(QoAnalyticsHelper.k_tutorialFunnelEvent));
        Assert.Empty(TomeTip.Shown);
    }

    [Fact]
    public void The_record_is_a_copy_the_load_keeps_each_id_once_and_a_reset_empties_the_list_in_place()
    {
        FramesToLoad(1000);
        // The repeated id is dropped and the order kept. Tip_Gone stays although no sheet has it,
        // so loading does not discard ids that the current tables lack.
        TomeTip.InitFromSaveData(new SaveData_Tutorial { m_tipsShownBefore = new List<string> { "Tip_InfoBar", "Tip_Gone", "Tip_InfoBar" } });
        Assert.Equal(new[] { "Tip_InfoBar", "Tip_Gone" }, TomeTip.TipsShownBefore);
        Assert.True(TomeTip.tipsRegular["Tip_InfoBar"].EverViewed);
        // Holds the list itself, so the checks after the reset can tell emptying in place from
        // replacing it.
        List<string> live = TomeTip.TipsShownBefore;
        SaveData_Tutorial record = TomeTip.GetSaveDataObject();
        Assert.NotSame(live, record.m_tipsShownBefore);
        // Set to true first, so that the false after the reset shows the reset clears this flag
        // too.
        Orrowin.shell.Game.OverlayTipsSeen = true;
        TomeTip.ResetAllProgress();
        // The list the game holds is emptied, the record taken before keeps what it had.
        Assert.Same(live, TomeTip.TipsShownBefore);
        Assert.Empty(live);
        Assert.Equal(new[] { "Tip_InfoBar", "Tip_Gone" }, record.m_tipsShownBefore);
        Assert.False(TomeTip.tipsRegular["Tip_InfoBar"].EverViewed);
        Assert.False(Orrowin.shell.Game.OverlayTipsSeen);
        // A record without a list keeps the empty one.
        TomeTip.InitFromSaveData(new SaveData_Tutorial());
        Assert.Empty(TomeTip.TipsShownBefore);
    }
}
