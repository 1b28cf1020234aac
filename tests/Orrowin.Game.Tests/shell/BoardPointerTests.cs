using System.Numerics;
using Orrowin.board;
using Orrowin.Engine.Resources;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// Picking on the real camp board with the real art's hit masks: a press counts for the object drawn under the
/// pointer, the one drawn on top when drawings overlap, and never for an object whose drawing is elsewhere.
/// </summary>
public sealed class BoardPointerTests : BoardPlayTestBase
{
    private readonly Board m_board;

    public BoardPointerTests()
    {
        SpriteHitShapes.Reset();
        m_board = NewBoard();
        m_board.LoadNewBoard(null, MapData.Load(Globals.k_homeLevelID, BoardScene.s_campAdditiveMaps));
        Frames(2);
    }

    public override void Dispose()
    {
        SpriteHitShapes.Reset();
        base.Dispose();
    }

    private List<DrawnObject> OnGrid() =>
        m_board.AllCells.Select(c => c.Occupant).OfType<DrawnObject>().Distinct().Where(o => o.Renderer != null).ToList();

    /// <summary>The world points of the object's drawing: the centres of its hit-mask cells that are set.</summary>
    private static List<Vector2> DrawnPoints(DrawnObject o)
    {
        var points = new List<Vector2>();
        Assert.True(BoardPointer.TryGetDrawnRect(o.Renderer!, out Vector2 min, out Vector2 size, out SpriteHitMask? mask));
        Assert.NotNull(mask);
        const int n = SpriteHitMask.k_size;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
                if (mask!.Covers(u, v))
                {
                    points.Add(min + new Vector2(u, v) * size);
                }
            }
        }
        return points;
    }

    [Fact]
    public void Every_point_of_a_drawing_picks_an_object_drawn_there_and_the_one_on_top()
    {
        List<DrawnObject> objects = OnGrid();
        Assert.True(objects.Count > 20);
        int own = 0, total = 0;
        foreach (DrawnObject o in objects)
        {
            foreach (Vector2 p in DrawnPoints(o))
            {
                total++;
                DrawnObject? picked = BoardPointer.ObjectAtWorldPoint(m_board, p);
                Assert.NotNull(picked);
                // The picked object is drawn at the point, and no object drawn at the point is nearer the viewer.
                Assert.True(BoardPointer.Covers(picked!.Renderer!, p), $"{picked.PrefabName} picked at {p} on {o.PrefabName}, where it is not drawn");
                foreach (DrawnObject other in objects)
                {
                    if (other != picked && BoardPointer.Covers(other.Renderer!, p))
                    {
                        Assert.True(other.Renderer!.Transform.Position.Y >= picked.Renderer!.Transform.Position.Y,
                            $"{other.PrefabName} is drawn over {picked.PrefabName} at {p}");
                    }
                }
                own += picked == o ? 1 : 0;
            }
        }
        // Overlaps are the exception: nearly every point of a drawing is its own object's.
        Assert.True(own > total * 0.9, $"{own} of {total}");
    }

    [Fact]
    public void Grass_above_a_small_object_picks_nothing_and_its_own_drawing_picks_it()
    {
        foreach (DrawnObject stone in OnGrid().Where(o => o.PrefabName.StartsWith("Stone_", StringComparison.Ordinal)))
        {
            List<Vector2> drawn = DrawnPoints(stone);
            float top = drawn.Max(p => p.Y);
            var centre = new Vector2(drawn.Average(p => p.X), drawn.Average(p => p.Y));
            Assert.Same(stone, BoardPointer.ObjectAtWorldPoint(m_board, centre));
            // Half a cell above the top of the drawing: grass of the cell behind (or another object), never the stone.
            var above = new Vector2(centre.X, top + DrawnObject.CellWorldWidth * 0.25f);
            Assert.NotSame(stone, BoardPointer.ObjectAtWorldPoint(m_board, above));
        }
    }
}
