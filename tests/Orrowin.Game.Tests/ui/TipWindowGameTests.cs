/*
 * Plays tips, guide expressions and hint arrows inside a running game started by GameDriver.
 * InLevel brings the game to a playable level, and the tests then reach the HUD through
 * InLevel_UIEventHandler.Current and act by direct calls or by clicks on named elements. Tip
 * decisions depend on static state, namely the tutorial switch, the list of tips shown before and
 * the debug repeat switch, so the table test sets all of it again for each row. Each test disposes
 * its own game.
 */
using Orrowin.debug;
using Orrowin.Engine.Tweens;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.ui.tips;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.ui;

/// <summary>The show rules, the tip window, the guide's faces and the hint arrows in a level of the real game.</summary>
public sealed class TipWindowGameTests
{
    private const string k_level = "Level_Start_2";

    /// <summary>
    /// Returns with tutorials on and the level entered, plus five frames before a test touches the
    /// HUD. The caller owns the driver and must dispose it.
    /// </summary>
    private static GameDriver InLevel()
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { Tutorials = true, EnterLevelFromWorldMap = k_level });
        game.UntilInLevel();
        game.Frames(5);
        return game;
    }

    /// <summary>
    /// A request by the player overrides the tutorial switch, but neither the once-only record nor
    /// a tip already on screen. For example, with tutorials off a manual request shows, yet a
    /// completed once-only tip stays refused even when asked for.
    /// </summary>
    private static readonly (string Name, bool On, bool Manual, bool Completed, bool Repeats, bool Busy, bool Shown)[] s_showRules =
    [
        // case, tutorials on, asked by the player, completed before, repeats allowed, another tip showing, shown
        ("plain", true, false, false, false, false, true),
        ("tutorials off", false, false, false, false, false, false),
        ("tutorials off, asked by the player", false, true, false, false, false, true),
        ("once-only, completed", true, false, true, false, false, false),
        ("once-only, completed, asked by the player", true, true, true, false, false, false),
        ("once-only, completed, repeats allowed", true, false, true, true, false, true),
        ("a tip already showing", true, true, false, false, true, false),
    ];

    [Fact]
    public void The_show_rules_decide_by_the_switch_the_request_the_record_the_debug_repeats_and_the_window()
    {
        using GameDriver game = InLevel();
        WUI_TomeTipDialog window = InLevel_UIEventHandler.Current!.TomeTipWindowComponent!;
        foreach ((string name, bool on, bool manual, bool completed, bool repeats, bool busy, bool shown) in s_showRules)
        {
            // A window left open by the previous row would make this row count as busy.
            window.HideWindow();
            TomeTip tip = TomeTip.Tips["Tip_InfoBar"];
            // Each row starts from a clean record, because a completed row before it leaves the id
            // in the static list.
            TomeTip.TipsShownBefore.Remove(tip.ID);
            if (completed)
            {
                TomeTip.TipsShownBefore.Add(tip.ID);
            }
            G.TutorialOn = on;
            DEBUG.Tips_AllowRepeats = repeats;
            if (busy)
            {
                // A different tip occupies the window, asked for as the player would so that it
                // shows.
                Assert.True(TomeTip.Tips["Tip_EvilFog"].Show(null, true, false));
            }
            Assert.True(shown == tip.Show(null, manual, true), name);
            // In the busy row the tested tip is refused while the window stays up with the other
            // tip, hence the or.
            Assert.True(window.IsShowing == (shown || busy), name);
        }
        // The debug switch is static and would otherwise stay as the last row set it.
        DEBUG.Tips_AllowRepeats = false;
        window.HideWindow();

        // A forced tip shows with tutorials off.
        G.TutorialOn = false;
        TomeTipStep page = new("", "", HelpArrowTypeID.NONE, "Tips/Tip_TipObject_Header", "Tips/Tip_TipObject_Body", 1);
        // Same switch and request as the refused "tutorials off" row; force is what makes the
        // difference.
        Assert.True(new TomeTip("Tip_Forced", "", page.m_locKey_header, "", false, true, false, false, force: true, page).Show(null, false, true));
        window.HideWindow();
    }

    [Fact]
    public void The_window_counts_pages_mirrors_creatures_punches_and_a_tip_that_wins_completes_the_level()
    {
        using GameDriver game = InLevel();
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        WUI_TomeTipDialog window = hud.TomeTipWindowComponent!;
        // The first page goes in through the constructor as page 1 and the other two through
        // AddStep, which gives the count of 3 read below. Among these speakers the mirroring is
        // expected for Dragon_Verdant_1_Root, not for Zore_Idle or Dragon_RUZA_Dialog.
        TomeTipStep first = new("Dragon_Verdant_1_Root", "", HelpArrowTypeID.QuestStar, "Tips/Tip_Start_1_Header", "Tips/Tip_Start_1_Body", 1);
        var tip = new TomeTip("Tip_Test", "", first.m_locKey_header, "", autoWin: true, onlyOnce: false, lockInput: false, deleteOnDone: false, force: false, first);
        tip.AddStep("Zore_Idle", "", HelpArrowTypeID.LevelWinGoal, "", "Tips/Tip_Start_1_Body_2");
        tip.AddStep("Dragon_RUZA_Dialog", "", HelpArrowTypeID.NONE, "", "Tips/Tip_Start_1_Body_3");
        Assert.True(tip.Show());
        Assert.True(window.SpeakerMirrored);
        // Matched by name and duration, so another tween on the same panel would not satisfy the
        // check.
        Assert.True(game.Read(() => game.Host.GetModule<TweenModule>()!.IsTweening(window.Panel!.SceneObject,
            t => t.Name == WUI_TomeTipDialog.k_punchName && t.Duration == WUI_TomeTipDialog.k_punchSeconds)));
        game.Click("TomeTipPanel");
        Assert.Equal("2/3", window.m_label_pageCount!.Text);
        Assert.False(window.SpeakerMirrored);
        // The first page's arrow stays on after page 2 switches its own on.
        Assert.True(BouncingArrow.AnyShowing(HelpArrowTypeID.QuestStar) && BouncingArrow.AnyShowing(HelpArrowTypeID.LevelWinGoal));
        game.Click("TomeTipPrev");
        Assert.Equal("1/3", window.m_label_pageCount.Text);
        // Two clicks go from page 1 to page 3, whose speaker is again not mirrored.
        game.Click("TomeTipPanel");
        game.Click("TomeTipPanel");
        Assert.False(window.SpeakerMirrored);
        // A click on the last page finishes the tip, and autoWin then completes the level.
        game.Click("TomeTipPanel");
        Assert.Equal(LevelStateID.Complete, game.Game!.CurrentLevel!.m_state);
    }

    [Fact]
    public void Expressions_last_two_to_five_seconds_drop_requests_meanwhile_never_play_in_the_camp_and_arrows_switch_by_type()
    {
        using GameDriver game = InLevel();
        // Her face shows as the alternative set shows it.
        InLevel_UIEventHandler.Current!.SetRuzaHudActive(true);
        QoRuzaHud guide = InLevel_UIEventHandler.Current!.ruzaHud!;
        DrawnObject.SetGuideExpression(GuideExpressionID.Happy, 1f);
        // Arrives while Happy is still playing, so it is dropped rather than queued: Played keeps
        // one entry.
        DrawnObject.SetGuideExpression(GuideExpressionID.Worried, 1f);
        Assert.Equal(GuideExpressionID.Happy, Assert.Single(guide.Played).Expression);
        Assert.InRange(guide.Played[0].Seconds, QoRuzaHud.K_EXPRESSION_DURATION_MIN, QoRuzaHud.K_EXPRESSION_DURATION_MAX);
        Assert.Equal("RuzaFace_happy", guide.FaceSprite);
        Assert.Contains(Assert.Single(guide.SoundsPlayed), guide.happyClips);
        Assert.Contains(QoRuzaHud.k_bounceTrigger, guide.animator!.TriggersFired);
        // The duration varies within its bounds, so the wait uses the recorded length plus a small
        // margin.
        game.Seconds(guide.Played[0].Seconds + 0.1);
        Assert.Equal(("RuzaFace_normal", false), (guide.FaceSprite, guide.isAnimating));
        // The guide is idle again, so this refusal comes from the 0 passed here and not from a
        // running expression.
        DrawnObject.SetGuideExpression(GuideExpressionID.Worried, 0f);
        Assert.Single(guide.Played);
        Assert.True(game.Graphics.HasSprite("RuzaFace_happy") && game.Graphics.HasSprite("RuzaBlink_3") && game.Graphics.HasSprite("HintArrow"));

        // Two arrows of one type: the first registered shows, both go; NONE is refused with a report.
        var extra = new Orrowin.Engine.SceneObject(game.Host, "ExtraArrow");
        var visual = new Orrowin.Engine.SceneObject(game.Host, "ExtraVisual", extra);
        BouncingArrow second = BouncingArrow.Add(extra, HelpArrowTypeID.ShopButton, visual)!;
        BouncingArrow.Enable(HelpArrowTypeID.ShopButton);
        // The level already has a ShopButton arrow registered earlier, and that is the one Enable
        // shows.
        Assert.False(second.Showing);
        Assert.True(BouncingArrow.AnyShowing(HelpArrowTypeID.ShopButton));
        // Switched on by hand so that both arrows are visible and Disable has to hide more than
        // the first.
        visual.SetActive(true);
        BouncingArrow.Disable(HelpArrowTypeID.ShopButton);
        Assert.False(BouncingArrow.AnyShowing(HelpArrowTypeID.ShopButton));
        BouncingArrow.Disable(HelpArrowTypeID.NONE);
        Assert.Contains(game.Log, l => l.Text.Contains(BouncingArrow.k_disableNoneText, StringComparison.Ordinal));

        game.ToCamp();
        // The HUD is fetched again because the camp has its own handler; the guide read in the
        // level must not be reused here.
        InLevel_UIEventHandler.Current!.SetRuzaHudActive(true);
        QoRuzaHud campGuide = InLevel_UIEventHandler.Current!.ruzaHud!;
        // The same request played in the level, so the empty list comes from being in the camp.
        DrawnObject.SetGuideExpression(GuideExpressionID.Happy, 1f);
        Assert.Empty(campGuide.Played);
    }
}
