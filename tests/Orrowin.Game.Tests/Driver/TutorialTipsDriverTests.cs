using Orrowin.board;
using Orrowin.data;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell.camera;
using Orrowin.ui.tips;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A newcomer's first minutes with the tutorial on: the start tip, the first merge's tip, the map's tip, and a restart.</summary>
public sealed class TutorialTipsDriverTests
{
    private const string k_firstLevel = "Level_Start_1";

    [Fact]
    public void The_first_level_opens_on_its_paged_start_tip_then_the_first_merge_and_the_map_teach_once_and_a_restart_shows_none_again()
    {
        using var game = GameDriver.Start(new GameDriverOptions { Tutorials = true });
        game.UntilWorldMap();
        // The mouse over an open level's marker grows it by the hover's 0.16; away, it shrinks back.
        WorldMapLocation marker = WorldMapManager.Instance!.GetLocationForLevelID(k_firstLevel)!;
        game.Do(() => CameraManager.Instance!.CenterAt(marker.Transform.Position.X, marker.Transform.Position.Y));
        game.Frames(30);
        System.Numerics.Vector2 before = marker.Transform.LocalScale;
        game.Input.Move(game.Camera.WorldToScreen(marker.Transform.Position));
        game.Seconds(1);
        Assert.Equal(before.X + 0.16f, marker.Transform.LocalScale.X, 3);
        game.Input.Move(new System.Numerics.Vector2(2f, 2f));
        game.Seconds(1);
        Assert.Equal(before.X, marker.Transform.LocalScale.X, 3);
        game.ToLevel(k_firstLevel);
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        WUI_TomeTipDialog window = hud.TomeTipWindowComponent!;
        game.Until(() => window.IsShowing, "the start tip");
        Orrowin.levels.Level level = game.Game!.CurrentLevel!;

        // Page 1: header, body, the guide's dragon speaking, the stone it starts with by name, "1/3"; play stands still.
        Assert.Equal("Welcome, Healer!", window.m_label_header!.Text);
        Assert.Equal("This land has lost its life. Merge three alike to heal it: start with these stones.", window.m_label_textNarrow!.Text);
        Assert.True(window.m_drawnSpeaker!.SceneObject.ActiveInHierarchy);
        Assert.Equal(MatchObjectDefinition.Definitions["Stone_1_Root"].Name, window.m_label_focusObject!.Text);
        Assert.Equal("1/3", window.m_label_pageCount!.Text);
        Assert.False(level.ShouldSimulateLevel());
        Assert.False(hud.ruzaHud!.BubbleShowing);
        Assert.False(window.m_obj_prevArrow!.SceneObject.ActiveInHierarchy);

        // Page 2 points at the goal; page 3 has the done mark.
        game.Click("TomeTipPanel");
        Assert.Equal(("2/3", "Your goal"), (window.m_label_pageCount.Text, window.m_label_header.Text));
        Assert.True(BouncingArrow.AnyShowing(HelpArrowTypeID.LevelWinGoal));
        game.Click("TomeTipPanel");
        Assert.Equal(("3/3", "Your goal"), (window.m_label_pageCount.Text, window.m_label_header.Text));
        Assert.True(window.m_obj_doneCheckmark!.SceneObject.ActiveInHierarchy);
        Assert.False(window.m_obj_nextArrow!.SceneObject.ActiveInHierarchy);

        // Done: the window goes, play goes on and the guide tells the goal for 5 s.
        game.Click("TomeTipPanel");
        Assert.False(window.IsShowing);
        Assert.True(level.ShouldSimulateLevel());
        Assert.True(hud.ruzaHud.BubbleShowing);
        game.Seconds(QoRuzaHud.K_GOAL_DURATION + 0.1);
        Assert.False(hud.ruzaHud.BubbleShowing);
        Assert.Equal(new[] { "Tip_Start_1" }, TomeTip.TipsShownBefore);

        // As the tip says, the stones first: the land is not won by them, and the first merge's output asks its
        // tip 2.5 s later, which sends the player on to the flowers.
        game.MergeOnBoard("Stone_1_Root");
        game.Seconds(2.3);
        Assert.False(window.IsShowing);
        Assert.Equal(Orrowin.levels.LevelStateID.Playing, level.m_state);
        game.Seconds(0.4);
        Assert.True(window.IsShowing);
        Assert.Equal("Your first merge!", window.m_label_header.Text);
        Assert.EndsWith("Now do the same with the flowers!", window.m_label_textNarrow.Text, StringComparison.Ordinal);
        Assert.False(window.m_label_pageCount.SceneObject.ActiveInHierarchy);
        game.Click("TomeTipPanel");
        Assert.False(window.IsShowing);

        // The flowers win; on the map the tip after the first level, and after it the guide's quest bubble.
        game.MergeOnBoard("Dreamflower_1");
        game.Until(() => level.m_state == Orrowin.levels.LevelStateID.Complete, "the win");
        game.Until(() => level.m_pointsTallyState == Orrowin.levels.PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        game.Tap(new System.Numerics.Vector2(640f, 360f));
        game.UntilWorldMap();
        game.Until(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition != null, "the reward dialog", 120);
        game.Click("BlueButton");
        WorldMap_UIEventHandler map = WorldMapManager.Instance!.Hud!;
        game.Until(() => map.TomeTipWindowComponent!.IsShowing, "the map's tip", 60 * 20);
        Assert.Equal("A new land opens", map.TomeTipWindowComponent!.m_label_header!.Text);
        game.Click("TomeTipPanel");
        game.Frames(2);
        Assert.False(map.TomeTipWindowComponent.IsShowing);

        // Its cinematic: the bars come in over the hidden display, the camera glides to the land that opened and the
        // guide's fireworks go up; when the bars have gone the display is back with the guide's quest bubble.
        QoCinematicController player = map.QoCinematicController!;
        Assert.True(player.IsInCinematic);
        Assert.False(map.HudVisible);
        Assert.False(map.GuideBubbleShowing);
        game.Until(() => !player.IsInCinematic, "the map's cinematic", 60 * 10);
        WorldMapLocation opened = WorldMapManager.Instance.GetLocationForLevelID("Level_Start_2")!;
        Assert.True(game.Camera.VisibleWorldRect.Contains(new System.Numerics.Vector2(opened.Transform.Position.X, opened.Transform.Position.Y)));
        Assert.True(map.FireworksPlayed >= 1);
        Assert.True(map.HudVisible);
        Assert.True(map.GuideBubbleShowing);
        Assert.Equal(new[] { "Tip_Start_1", "Tip_FirstMerge", "Tip_MapAfterStart1" }, TomeTip.TipsShownBefore);

        // Restarted on the same data: the record lists each once, in order, and the once-only start tip stays away.
        game.Restart();
        game.UntilWorldMap();
        Assert.Equal(new[] { "Tip_Start_1", "Tip_FirstMerge", "Tip_MapAfterStart1" }, TomeTip.TipsShownBefore);
        Assert.True(TomeTip.Tips["Tip_Start_1"].EverViewed);
        game.ToLevel(k_firstLevel);
        game.Seconds(1);
        Assert.False(InLevel_UIEventHandler.Current!.TomeTipWindowComponent!.IsShowing);
        Assert.DoesNotContain(game.HostErrors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_double_tap_level_the_double_tap_tip_puts_the_arrow_on_a_sprout_once()
    {
        using var game = GameDriver.Start(new GameDriverOptions { Tutorials = true, EnterLevelFromWorldMap = "Level_Start_4" });
        game.UntilInLevel();
        game.Frames(5);
        WUI_TomeTipDialog window = InLevel_UIEventHandler.Current!.TomeTipWindowComponent!;
        // As the first dragon's hatching asks for it while sprouts lie on the board.
        Assert.True(game.Read(() => TomeTip.ShowGameTip(GameTipTypeID.Tip_DoubleTap)));
        Assert.Equal("Send your dragon", window.m_label_header!.Text);
        Assert.DoesNotContain(game.Board.LivingCells, c => c.Occupant is { HasTapArrow: true });
        game.Click("TomeTipPanel");
        Assert.False(window.IsShowing);
        DrawnObject marked = Assert.Single(game.Board.LivingCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct(), o => o.HasTapArrow);
        Assert.Equal("Dreamflower_2", marked.PrefabName);
        // A tip an earlier version kept in the settings store as shown.
        game.Do(() => Orrowin.foundation.framework.QoServices.GetDB().SetBool(TomeTip.k_storedShownPrefix + "Tip_EvilFog", true, true));

        game.Restart();
        game.UntilInLevel();
        game.Frames(5);
        Assert.False(game.Read(() => TomeTip.ShowGameTip(GameTipTypeID.Tip_DoubleTap)));
        // The stored key joined the record once and went.
        Assert.Equal(new[] { "Tip_DoubleTap", "Tip_EvilFog" }, TomeTip.TipsShownBefore);
        Assert.False(game.Read(() => Orrowin.foundation.framework.QoServices.GetDB().HasKey(TomeTip.k_storedShownPrefix + "Tip_EvilFog")));
    }

    [Fact]
    public void The_second_levels_tip_object_holds_the_board_until_tapped_and_goes_for_good_once_its_tip_is_read()
    {
        using var game = GameDriver.Start(new GameDriverOptions { Tutorials = true, EnterLevelFromWorldMap = "Level_Start_2" });
        game.UntilInLevel();
        game.Frames(5);
        WUI_TomeTipDialog window = InLevel_UIEventHandler.Current!.TomeTipWindowComponent!;
        DrawnObject tipObject = game.Read(() => Assert.Single(BoardObjects(game), o => o.PrefabName == "TomeTipObj_1"));
        Component_TomeTipObj holder = game.Read(() => tipObject.SceneObject.GetComponent<Component_TomeTipObj>()!);
        Assert.True(holder.MarkerOn && holder.BlockingInput);
        // The guide's arrow points down at the object from over its question mark, and moves with it on the screen.
        Assert.True(holder.ArrowOn);
        AssertArrowOver(game, tipObject);
        game.Do(() => CameraManager.Instance!.CenterAt(tipObject.X + 2f, tipObject.Y - 1f));
        game.Frames(3);
        AssertArrowOver(game, tipObject);

        // Left by the world-map button, the hold goes with its object; back in, the unread tip's object holds the
        // board again, and only that one.
        game.ToWorldMap();
        Assert.False(game.Read(() => Orrowin.shell.input.InputManager.InputBlocked));
        game.ToLevel("Level_Start_2");
        game.Frames(5);
        window = InLevel_UIEventHandler.Current!.TomeTipWindowComponent!;
        Assert.True(tipObject.IsDestroyed);
        tipObject = game.Read(() => Assert.Single(BoardObjects(game), o => o.PrefabName == "TomeTipObj_1"));
        holder = game.Read(() => tipObject.SceneObject.GetComponent<Component_TomeTipObj>()!);
        Assert.True(holder.MarkerOn && holder.BlockingInput);

        // A drag elsewhere moves neither the object pressed nor the camera.
        DrawnObject flower = game.Read(() => BoardObjects(game).First(o => o.PrefabName == "Dreamflower_1" && o.State == MatchStateID.Idle));
        Cell from = game.Read(() => game.Board.LivingCells.First(c => ReferenceEquals(c.Occupant, flower)));
        Cell to = game.Read(() => game.Board.EmptyLivingCells.First(c => !c.IsKeyhole && Math.Abs(c.m_xIndex - from.m_xIndex) + Math.Abs(c.m_yIndex - from.m_yIndex) == 2
            && !new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.Any(d => game.Board.CellAt(c.m_xIndex + d.Item1, c.m_yIndex + d.Item2)?.Occupant?.PrefabName == flower.PrefabName)));
        System.Numerics.Vector3 camera = game.Read(() => CameraManager.Instance!.Position);
        game.Drag(game.ScreenOf(flower), game.ScreenOfCell(to.m_xIndex, to.m_yIndex));
        game.Frames(10);
        Assert.Same(flower, from.Occupant);
        Assert.Equal(camera, game.Read(() => CameraManager.Instance!.Position));
        Assert.False(window.IsShowing);

        // Its own tap shows its tip; done, the object and its hold go.
        game.Tap(game.ScreenOf(tipObject));
        game.Until(() => window.IsShowing, "the tip object's tip");
        Assert.False(holder.ArrowOn);
        Assert.Equal("A hint for you", window.m_label_header!.Text);
        game.Click("TomeTipPanel");
        game.Until(() => tipObject.IsDestroyed, "the tip object to go");
        Assert.False(game.Read(() => Orrowin.shell.input.InputManager.InputBlocked));
        game.DragTo(flower, to.m_xIndex, to.m_yIndex);
        Assert.Same(flower, to.Occupant);

        // Started again, it does not come back.
        game.Restart();
        game.UntilInLevel();
        game.Frames(5);
        Assert.DoesNotContain(game.Read(() => BoardObjects(game).ToList()), o => o.PrefabName == "TomeTipObj_1");
        Assert.False(game.Read(() => Orrowin.shell.input.InputManager.InputBlocked));
        Assert.Contains("Tip_TipObject", TomeTip.TipsShownBefore);
    }

    /// <summary>The tip object's arrow drawn this frame standing on the object's question mark, centred over the object.</summary>
    private static void AssertArrowOver(GameDriver game, DrawnObject obj)
    {
        System.Numerics.Vector2 at = game.Read(() => game.Camera.WorldToScreen(new System.Numerics.Vector3(obj.Position2D, 0f)));
        Orrowin.Engine.Rendering.DrawCommand arrow = Assert.Single(game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Sprite && c.Sprite == Component_TomeTipObj.k_arrowSprite);
        Orrowin.Engine.Rendering.DrawCommand mark = Assert.Single(game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Sprite && c.Sprite == Component_TomeTipObj.k_markSprite);
        Assert.Equal(at.X, arrow.Dest.Center.X, 1f);
        Assert.True(arrow.Dest.YMax <= mark.Dest.Y + 2f && arrow.Dest.YMax >= mark.Dest.Y - 20f, "the arrow " + arrow.Dest + " does not stand on the mark " + mark.Dest);
        Assert.True(game.Graphics.HasSprite(arrow.Sprite!));
    }

    private static IEnumerable<DrawnObject> BoardObjects(GameDriver game) =>
        game.Board.LivingCells.Select(c => c.Occupant).OfType<DrawnObject>().Where(o => !o.IsDestroyed).Distinct();
}
