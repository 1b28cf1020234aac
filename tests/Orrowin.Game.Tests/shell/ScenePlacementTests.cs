/*
 * Checks motion in the camp by moving something, stepping frames and comparing positions. The
 * constructor boots the game, and because xUnit builds a new instance for every test, each one
 * starts from its own camp. Starting positions are read before the frames are stepped, since the
 * movement shows only as frames run.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine.Input;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The decorative and motion pieces in the booted camp: the far clouds of the scenery layer, the camera's shake
/// target, and the glide an off-grid object keeps after its drag.
/// </summary>
public sealed class ScenePlacementTests : RealContentGameTestBase
{
    private HeadlessInputDevice m_device => m_game.Input;

    public ScenePlacementTests()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        // The tests use Board.Instance without a null check and rely on this wait for it.
        m_game.Until(() => G.GameState == GameStateID.InLevel && Board.Exists);
        m_game.Frames(2);
    }

    private static CameraManager Camera => CameraManager.Instance!;

    [Fact]
    public void The_far_clouds_behind_the_camp_pass_slower_than_the_board_and_wrap_around()
    {
        BoardView view = Board.Instance!.SceneObject.GetComponent<BoardView>()!;
        ParallaxLayer layer = view.Scenery!;
        Assert.True(layer.SceneObject.Children.Count > 10);
        Assert.All(layer.SceneObject.Children, c => Assert.Equal(BoardScenery.k_cloudSprite, c.GetComponent<Orrowin.Engine.Rendering.SpriteRenderer>()!.Sprite));
        // The layer's starting offset need not be zero, so the assertion compares against it: a
        // camera step of 2 at a factor of 0.7 shifts the layer by 1.4.
        float before = layer.Transform.LocalPosition.X;
        Camera.Position += new Vector3(2f, 0f, 0f);
        m_game.Frame();
        // The layer follows 70 % of the camera's movement: on screen the clouds move at 30 % of the board's speed.
        Assert.Equal(before + 2f * BoardScenery.k_movementFactor, layer.Transform.LocalPosition.X, 2);
        Assert.True(layer.WrapBounds.Width > 0f);
    }

    [Fact]
    public void An_impact_shake_moves_the_camera_through_its_shake_target_and_settles_back()
    {
        Assert.NotNull(CameraManager.ShakeHandler);
        Assert.Same(Camera.SceneObject, CameraManager.ShakeHandler!.SceneObject.Parent);
        Vector3 start = Camera.Position;
        Tween.ShakeCamera_VerticalImpact(0.5f);
        // Keeps the largest vertical distance from the start over the 45 frames; the final
        // position alone would hide the shake, because the camera has come back by then.
        float furthest = 0f;
        for (int i = 0; i < 45; i++)
        {
            m_game.Frame();
            furthest = Math.Max(furthest, Math.Abs(Camera.Position.Y - start.Y));
        }
        Assert.True(furthest > 0.05f, "the camera shook");
        Assert.Equal(start.Y, Camera.Position.Y, 2);
        Assert.DoesNotContain(m_game.Log, l => l.Text.Contains(Tween.k_noShakeHandler, StringComparison.Ordinal));
    }

    [Fact]
    public void An_off_grid_object_glides_on_after_its_drag_and_a_cell_object_has_no_glide()
    {
        // Taken from the real definitions by its properties, so no object name is fixed here;
        // First throws if the content holds no such definition.
        MatchObjectDefinition offGrid = MatchObjectDefinition.Definitions.Values.First(d => !d.RequiresCellPlacement && d.Matchable);
        DrawnObject obj = DrawnObject.Create(offGrid);
        obj.MainInitialization();
        obj.SetRootPosition(Board.Instance!.m_bounds.Center);
        m_game.Frame();
        Component_DragMomentum momentum = obj.SceneObject.GetComponent<Component_DragMomentum>()!;
        Assert.NotNull(momentum);
        // Two drags of 0.05 to the right give the glide its direction; the test moves nothing
        // after the drop, so a larger x has to come from the momentum.
        obj.OnDrag(new Vector2(0.05f, 0f));
        obj.OnDrag(new Vector2(0.05f, 0f));
        obj.PlayerDroppedFromDrag();
        Assert.True(momentum.MomentumActive);
        float x = obj.Root!.Transform.Position.X;
        m_game.Frames(3);
        Assert.True(obj.Root.Transform.Position.X > x, "it kept gliding the way it was dragged");

        // OfType drops the null occupants of empty cells before RequiresCellPlacement is read.
        DrawnObject stone = Board.Instance.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().First(o => o.RequiresCellPlacement);
        Assert.Null(stone.SceneObject.GetComponent<Component_DragMomentum>());
    }
}
