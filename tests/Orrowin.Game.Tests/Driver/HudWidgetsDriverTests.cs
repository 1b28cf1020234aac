/*
 * Drives a whole running game through the HUD's scroll lock and goal notes and the world map's
 * header and gem shortcut, comparing what the player sees with the state behind it. A test boots
 * first, then goes to a level through EnterLevel or to the map, since the handlers it reads belong
 * to the screen that is up. Whether the camera pans is judged by taking CameraAt, calling
 * DragOverFreeLand and taking CameraAt again. Restarts and re-entries in the middle of a test show
 * which state is kept and which is reset.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.shell.camera;
using Orrowin.ui.hud;
using Orrowin.ui.tips;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The scroll-lock button, the goal notes and the map's dragon header and gem shortcut, through the whole game.</summary>
public sealed class HudWidgetsDriverTests : RealContentGameTestBase
{
    private const string k_level = "Level_Isles_1";

    /// <summary>
    /// Looked up again at each use, so after a restart or a new level it gives the current handler;
    /// it needs a level to be up.
    /// </summary>
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private Vector3 CameraAt => m_game.Read(() => CameraManager.Instance!.Position);

    /// <summary>A drag across free land from the middle of an empty cell near the board's centre.</summary>
    private void DragOverFreeLand()
    {
        // The start must lie on an unoccupied, living cell that is no keyhole. The window also
        // leaves room for the drag: a start just past (300, 200) ends just past (80, 80), still on
        // the screen. With no such cell, First throws and the test fails here.
        Vector2 from = m_game.Read(() =>
        {
            Board board = m_game.Board;
            Vector2 centre = new(640f, 360f);
            return board.AllCells.Where(c => !c.Occupied && !c.Dead && !c.IsKeyhole)
                .Select(c => m_game.ScreenOfCell(c.XIndex, c.YIndex))
                .Where(p => p.X is > 300f and < 980f && p.Y is > 200f and < 500f)
                .OrderBy(p => Vector2.Distance(p, centre)).First();
        });
        m_game.Drag(from, from + new Vector2(-220f, -120f), steps: 16);
        // Gives the camera time to answer the drag before the caller reads its position.
        m_game.Frames(60);
    }

    private void EnterLevel()
    {
        m_game.ToLevel(k_level);
        m_game.Until(() => Hud.ScrollLockButton is { } b && b.SceneObject.ActiveInHierarchy, "the scroll-lock button");
        // A camera still moving from the level's entry would change position without any drag, and
        // the exact comparisons in the scroll-lock test would mean nothing.
        m_game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
    }

    [Fact]
    public void The_scroll_lock_stops_a_drag_from_panning_and_the_level_keeps_it_after_a_restart()
    {
        // Joined before boot, so the adapter is already in place when the toggle's click is
        // reported.
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        Boot(new GameDriverOptions { BeforeBoot = analytics.Join });
        EnterLevel();
        Component_WUI_Button_ScrollLock button = Hud.ScrollLockButton!;
        Assert.False(button.IsLocked);
        Assert.True(button.Obj_LabelUnlocked!.ActiveSelf);
        // Shows that this drag does pan while unlocked; otherwise the unmoved camera under the
        // lock could just mean that the gesture had no effect.
        Vector3 before = CameraAt;
        DragOverFreeLand();
        Assert.NotEqual(before, CameraAt);

        m_game.Click(Component_WUI_Button_ScrollLock.k_name);
        Assert.True(m_game.Game!.ScrollLock_SavedState);
        Assert.True(m_game.Read(() => CameraManager.Instance!.isLocked));
        // The button's looks come in four pairs, label, lock, border and arrows; locking must show
        // one of each pair and hide the other.
        Assert.True(button.Obj_LabelLocked!.ActiveSelf && button.Obj_LockBright!.ActiveSelf && button.Obj_BorderLocked!.ActiveSelf && button.Obj_ArrowsDark!.ActiveSelf);
        Assert.False(button.Obj_LabelUnlocked.ActiveSelf || button.Obj_LockDark!.ActiveSelf || button.Obj_BorderUnlocked!.ActiveSelf || button.Obj_ArrowsLight!.ActiveSelf);
        Assert.Contains(analytics.Named("ui", "screen", "HUD"), e => e["type"] == Component_WUI_Button_ScrollLock.k_name);
        Assert.Equal("SFX_OptionToggleOff", HudSound.Played[^1]);

        // Written with the player at the toggle: killed right after it, the next start's level is locked too (no
        // tutorials, so the lock's tip never showed).
        m_game.KillAndRestart();
        EnterLevel();
        Assert.True(m_game.Game!.ScrollLock_SavedState);
        Assert.True(m_game.Read(() => CameraManager.Instance!.isLocked));
        // Taken anew, because the position from before the restart belongs to the earlier run.
        before = CameraAt;
        DragOverFreeLand();
        Assert.Equal(before, CameraAt);

        m_game.Click(Component_WUI_Button_ScrollLock.k_name);
        Assert.False(m_game.Read(() => CameraManager.Instance!.isLocked));
        Assert.Equal("SFX_OptionToggleOn", HudSound.Played[^1]);
        // Unlocked, and again kept through a kill.
        m_game.KillAndRestart();
        EnterLevel();
        Assert.False(m_game.Game!.ScrollLock_SavedState);
        before = CameraAt;
        DragOverFreeLand();
        Assert.NotEqual(before, CameraAt);
    }

    [Fact]
    public void Once_the_lock_tip_was_seen_every_level_starts_unlocked_whatever_was_saved()
    {
        Boot(new GameDriverOptions { Tutorials = true });
        EnterLevel();
        // The start tips must be gone before the click, or the later wait for a showing tip could
        // be met by one of them instead of the lock's own.
        m_game.Until(() => !TomeTip.AnyTutorialShowing, "the level's start tips", 600);
        m_game.Click(Component_WUI_Button_ScrollLock.k_name);
        // The lock is first saved as on, so finding it off after the level is entered again shows
        // a reset and not a toggle that failed.
        Assert.True(m_game.Game!.ScrollLock_SavedState);
        Assert.True(TomeTip.WasShown(nameof(GameTipTypeID.Tip_ScreenDragLock)));
        m_game.Until(() => TomeTip.AnyTutorialShowing, "the lock's tip");
        m_game.Frames(30);
        m_game.Click("TomeTipPanel");
        m_game.Frames(10);
        m_game.ToLevel(k_level);
        m_game.Until(() => Hud.ScrollLockButton is { } b && b.SceneObject.ActiveInHierarchy, "the scroll-lock button");
        Assert.False(m_game.Game!.ScrollLock_SavedState);
        Assert.False(m_game.Read(() => CameraManager.Instance!.isLocked));
        Assert.True(Hud.ScrollLockButton!.Obj_LabelUnlocked!.ActiveSelf);
    }

    [Fact]
    public void A_goal_note_asked_for_after_the_level_was_won_does_not_show()
    {
        Boot();
        EnterLevel();
        Component_WUI_GoalProgressPopup popup = Hud.GoalProgressPopups[0]!;
        m_game.Do(() => popup.Show("1 / 3", true));
        Assert.True(popup.IsShowing);
        Assert.True(popup.m_completeText!.SceneObject.ActiveSelf);
        Assert.False(popup.m_progressText!.SceneObject.ActiveSelf);
        // The popup's text carries a trailing space after the count it was given: "1 / 3" reads
        // back as "1 / 3 ".
        Assert.Equal("1 / 3 ", popup.Text);
        // A tenth of a second past the note's showing time, so the check does not fall on the
        // boundary.
        m_game.Seconds(Component_WUI_GoalProgressPopup.k_showSeconds + 0.1);
        Assert.False(popup.IsShowing);

        // Won by merges (their own goal notes come and go on the way).
        Level level = m_game.Game!.CurrentLevel!;
        m_game.MergeToTheWin();
        m_game.Until(() => level.m_state == LevelStateID.Complete, "the level won");
        // The win's own notes must have gone first, or the check after the next Show could see one
        // of them still up.
        m_game.Until(() => !popup.IsShowing, "the last goal note to go", 60 * 10);
        // Kept to show that the refused call leaves the old text alone too, beyond merely staying
        // hidden.
        string shown = popup.Text;
        m_game.Do(() => popup.Show("2 / 3", false));
        Assert.False(popup.IsShowing);
        Assert.Equal(shown, popup.Text);
        Assert.False(Hud.ScrollLockButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_map_shows_the_grass_dragon_before_the_camp_and_no_gem_shortcut_below_thirty_stars()
    {
        Boot();
        m_game.ToWorldMap();
        m_game.Frames(5);
        WorldMap_UIEventHandler hud = WorldMapManager.Instance!.Hud!;
        Assert.Equal(Component_HeaderSpawn.k_defaultDragon, hud.DragonHeader!.Dragon!.PrefabName);
        Assert.Same(hud.DragonHeader.SceneObject, hud.DragonHeader.Dragon.Root!.Parent);
        Assert.True(hud.DragonHeader.Dragon.Root.Transform.LocalScale.X > 1f);
        // The precondition of the next check: the shortcut is expected hidden only while the stars
        // are below its threshold.
        Assert.True(LevelDataManager.TotalLevelStarsEarned < Component_WUI_WorldPremiumShortcut.k_LEVEL_STARS_TO_UNLOCK);
        Assert.False(hud.PremiumShortcut!.SceneObject.ActiveSelf);
        Assert.False(hud.LevelLootButton!.SceneObject.ActiveSelf);
        // The shortcut's picture is a real object of the sheets, named in the player's language.
        Orrowin.data.MatchObjectDefinition icon = Orrowin.data.MatchObjectDefinition.Definitions[Component_WUI_WorldPremiumShortcut.k_iconPrefab];
        Assert.Equal("Cauldron of Gems", icon.Name);

        // With the camp saved, the header shows the head's breed's best discovered dragon.
        m_game.ToCamp();
        m_game.ToWorldMap();
        m_game.Frames(5);
        // The map was left and entered again, so its handler is fetched anew.
        hud = WorldMapManager.Instance!.Hud!;
        // The expected dragon is worked out from the saved head icon: icon to breed chain, chain
        // to its highest discovered member, and the default dragon when that lookup gives null.
        string expected = m_game.Read(() => Orrowin.data.DiscoveryChain.GetMaxDiscoveredElfByChain(
            Orrowin.liveops.dragonbook.DragonBreedLoader.GetChainIDByImg(m_game.Game!.headIcon ?? "")) ?? Component_HeaderSpawn.k_defaultDragon);
        Assert.Equal(expected, hud.DragonHeader!.Dragon!.PrefabName);
    }
}
