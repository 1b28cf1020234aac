/*
 * Follows the merge hint from creation to dismissal by sending board actions through
 * GameActionHandler and running frames. A Match action starts a fade and dismisses the hint for
 * good, while other actions leave it alone. A board whose merge count is already above zero starts
 * with the hint dismissed.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.foundation;
using Orrowin.levels;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>The board's merge hint: on screen from the start, gone after the first merge and never back.</summary>
public sealed class MergeHintTests : FoundationTestBase
{
    public MergeHintTests()
    {
        // The UI module must be there before a hint is created and its panel's screen rectangle is
        // read.
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
    }

    [Fact]
    public void The_hint_shows_at_the_bottom_until_the_first_merge_then_fades_away_for_good()
    {
        HUD_MergeHint hint = HUD_MergeHint.Create(m_host);
        Frames(3);
        Assert.True(hint.IsShowing);
        Assert.Equal("Drag three alike together to merge them!", hint.Label!.Text);
        Rect box = hint.Label.SceneObject.Parent!.GetComponent<UiPanel>()!.ScreenRect;
        // Y grows downwards, so the panel must start below 540 and end within the 720-high screen.
        Assert.True(box.Y > 720f * 0.75f && box.YMax <= 720f, "the hint sits at the bottom of the screen");

        // Other board actions leave it up.
        GameActionHandler.RegisterAction(GameActionTypeID.Create, null, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.HealLandCell, null, 1);
        Frames(60);
        Assert.True(hint.IsShowing);
        Assert.False(hint.IsDismissed);

        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 3);
        Frame();
        Assert.True(hint.IsShowing, "it fades rather than vanishing");
        // Turns the fade time into frames at sixty a second, with two to spare for rounding.
        Frames((int)(HUD_MergeHint.k_fadeSeconds * 60) + 2);
        Assert.False(hint.IsShowing);
        Assert.False(hint.SceneObject.ActiveSelf);

        // A later merge does not bring it back.
        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 3);
        Frames(5);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void A_board_that_has_merged_already_gets_no_hint()
    {
        // Set before Create, so the hint finds a merge already counted when it starts.
        LevelUtils.levelStats.mergeCount = 1;
        HUD_MergeHint hint = HUD_MergeHint.Create(m_host);
        Frame();
        Assert.False(hint.IsShowing);
        Assert.True(hint.IsDismissed);
    }
}
