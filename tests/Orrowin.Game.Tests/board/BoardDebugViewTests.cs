/*
 * Checks what BoardDebugView draws for one frame by reading back the draw list of a headless 1280
 * × 720 renderer. The test puts fog, a dead cell, a red highlight and three matching objects on a
 * small board, runs Frame, and counts polygons and outlines by colour. It then disables the view
 * and runs another frame.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.Game.Tests.board;

public sealed class BoardDebugViewTests : BoardTestBase
{
    [Fact]
    public void The_view_draws_cells_by_state_fog_and_the_partner_group_inside_the_screen()
    {
        var render = m_host.AddModule(new RenderModule(new HeadlessGraphics(new Vector2(1280, 720))));
        var view = m_board.SceneObject.AddComponent<BoardDebugView>();
        var map = new TestMap(5, 4).Fog(4, 3, FogGroupID.A);
        Build(map);
        m_board.m_fogMap = new FogMap(map, _ => FogGoalTypeID.DragonPower, null, null);
        var plant = new TestDefinition("Plant_1");
        DrawnObject a = Place(plant, 0, 0), b = Place(plant, 1, 0);
        DrawnObject mover = Place(plant, 2, 0);
        m_board.AddDeathComponentToCell(m_board.CellAt(4, 0)!);
        m_board.CellAt(3, 3)!.HighlightRed();
        // The partner list is filled before the frame is drawn, so the view has a group to outline
        // around the requester.
        mover.CheckForMatchPartners();
        view.HighlightedRequester = mover;

        Frame();

        DrawList list = render.LastFrame;
        DrawCommand[] fills = list.Items.ToArray().Where(c => c.Kind == DrawKind.Polygon).ToArray();
        // A 5 × 4 board gives 20 fills, one for each position, the fogged one included.
        Assert.Equal(20, fills.Length);
        Assert.Contains(fills, c => c.Color == BoardDebugView.k_fog);
        Assert.Contains(fills, c => c.Color == BoardDebugView.k_dead);
        Assert.Contains(fills, c => c.Color == BoardDebugView.k_highlightRed);
        Assert.Equal(3, fills.Count(c => c.Color == BoardDebugView.k_occupied));
        DrawCommand[] outlines = list.Items.ToArray().Where(c => c.Kind == DrawKind.PolygonOutline).ToArray();
        Assert.Equal(2, outlines.Count(c => c.Color == BoardDebugView.k_partner));
        Assert.Single(outlines, c => c.Color == BoardDebugView.k_requester);
        Assert.All(fills.SelectMany(c => c.Points!), p =>
        {
            Assert.InRange(p.X, 0, 1280);
            Assert.InRange(p.Y, 0, 720);
        });
        // Nearest comes first: b stands next to the mover and a is one cell further.
        Assert.Equal([b, a], mover.m_matchPartners);

        view.Enabled = false;
        Frame();
        Assert.DoesNotContain(render.LastFrame.Items.ToArray(), c => c.Kind == DrawKind.Polygon);
    }
}
