using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.Game.Tests.board;

public sealed class BoardViewTests : BoardTestBase
{
    private static readonly string[] s_tiles =
        ["Tile_Grass_1", "Tile_Grass_2", "Tile_Grass_3", "Tile_GrassFlowers_1", "Tile_Sand_1", "Tile_Sand_2", "Tile_Stone_1", "Tile_Stone_2", "Tile_Dead_1", "Tile_Dead_2"];

    private static readonly string[] s_sides = ["CellSide_BrownRock", "CellSide_Sand", "CellSide_Stone", "CellSide_Dead"];

    private readonly HeadlessGraphics m_graphics = new(new Vector2(1280, 720));
    private RenderModule m_render = null!;

    /// <summary>A board of <paramref name="w"/> x <paramref name="h"/> cells, sand in column 1, the cell (2, 1) dead at level 3.</summary>
    private BoardView Show(int w, int h, params string[] sprites)
    {
        foreach (string s in sprites)
        {
            m_graphics.AddSprite(s, 128, s.StartsWith("CellSide", StringComparison.Ordinal) ? 100 : 64);
        }
        m_render = m_host.AddModule(new RenderModule(m_graphics));
        m_render.SetSortingLayers([.. BoardView.s_sortingLayers]);
        m_board.InitGrid(w, h);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                m_board.CreateCell(x, y, x == 1 ? "Tile_Sand" : "Tile_Grass");
            }
        }
        m_board.SetAllCellDirectionalLinks();
        m_board.AddDeathComponentToCell(m_board.CellAt(2, 1)!).InitDeadLevel(3);
        var camera = new SceneObject("camera");
        camera.Transform.Position = new Vector3(Board.MapGridToWorld(w / 2f, h / 2f), -10f);
        camera.AddComponent(new OrthoCamera { Size = 6f });
        BoardView view = m_board.SceneObject.AddComponent(new BoardView { Board = m_board });
        Frame();
        return view;
    }

    private DrawCommand[] Drawn(DrawKind kind) => m_graphics.LastFrame.Where(c => c.Kind == kind).ToArray();

    private Vector2 Screen(float gx, float gy) => OrthoCamera.Main!.WorldToScreen(new Vector3(Board.MapGridToWorld(gx, gy), 0f));

    [Fact]
    public void Cell_tops_are_ground_tiles_mapped_onto_the_skewed_cells_with_dead_land_at_its_level()
    {
        BoardView view = Show(4, 3, [.. s_tiles, .. s_sides]);

        DrawCommand[] tops = Drawn(DrawKind.TexturedQuad).Where(c => c.Sprite!.StartsWith("Tile_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(12, tops.Length);
        Assert.Empty(Errors);
        // Drawn in cell order; the art's diamond (the middles of the sprite's sides) lands on the cell's corners.
        for (int i = 0; i < tops.Length; i++)
        {
            Cell cell = m_board.AllCells[i];
            Vector2[] p = tops[i].Points!;
            int x = cell.m_xIndex, y = cell.m_yIndex;
            Assert.True(Vector2.Distance((p[0] + p[1] + p[2] + p[3]) / 4f, Screen(x + 0.5f, y + 0.5f)) < 0.01f);
            (Vector2 Art, Vector2 Cell)[] corners =
                [((p[2] + p[3]) / 2, Screen(x, y)), ((p[1] + p[2]) / 2, Screen(x + 1, y)), ((p[0] + p[1]) / 2, Screen(x + 1, y + 1)), ((p[3] + p[0]) / 2, Screen(x, y + 1))];
            float cellSize = Vector2.Distance(Screen(x, y), Screen(x + 1, y + 1));
            Assert.All(corners, c => Assert.InRange(Vector2.Distance(c.Art, c.Cell), 0f, cellSize * 0.05f)); // just past the edge: no seams
            string kind = cell.Dead ? "Tile_Dead_" : x == 1 ? "Tile_Sand_" : "Tile_Grass";
            Assert.StartsWith(kind, tops[i].Sprite);
            Assert.Equal(cell.Dead ? new Vector3(0f, 0.3f, 0.65f) : new Vector3(0f, 1f, 1f), tops[i].Hsv);
        }

        // Rock faces under the front edges only: the row y = 0 faces down-right, the column x = 0 down-left,
        // each the matching half of its ground's side art.
        DrawCommand[] sides = Drawn(DrawKind.TexturedQuad).Where(c => c.Sprite!.StartsWith("CellSide_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4 + 3, sides.Length);
        Assert.Equal(4, sides.Count(c => c.Source.X > 0.5f && c.Source.XMax < 1f));
        Assert.Equal(3, sides.Count(c => c.Source.X > 0f && c.Source.XMax < 0.5f));
        Assert.Single(sides, c => c.Sprite == "CellSide_Sand"); // under the sand cell (1, 0)
        Assert.Equal(4 + 3 + 12, view.TexturedPieces);
        // Faces hang straight down: their left and right sides are vertical on screen.
        Assert.All(sides, c => Assert.Equal(c.Points![0].X, c.Points[3].X, 3));

        // The only polygons are grass tufts: three blades standing in the middle of each edge of living grass
        // that has no neighbour; the sand column and the dead cell grow none, inner edges none.
        var edges = new List<Vector2>();
        foreach (Cell cell in m_board.AllCells.Where(c => c.m_xIndex != 1 && !c.Dead))
        {
            int x = cell.m_xIndex, y = cell.m_yIndex;
            if (y == 2) edges.Add(Screen(x + 0.5f, y + 1));
            if (x == 3) edges.Add(Screen(x + 1, y + 0.5f));
            if (y == 0) edges.Add(Screen(x + 0.5f, y));
            if (x == 0) edges.Add(Screen(x, y + 0.5f));
        }
        Assert.Equal(12, edges.Count);
        Assert.Equal(edges.Count, view.DrawnTufts);
        DrawCommand[] blades = Drawn(DrawKind.Polygon);
        Assert.Equal(3 * edges.Count, blades.Length);
        float size = Vector2.Distance(Screen(0, 0), Screen(1, 1));
        int[] perEdge = edges.Select(e => blades.Count(b => Vector2.Distance((b.Points![0] + b.Points[1]) / 2f, e) < size * 0.15f)).ToArray();
        Assert.All(perEdge, n => Assert.Equal(3, n));
    }

    [Fact]
    public void Variants_are_mixed_across_the_board_and_stable_per_cell()
    {
        Show(8, 8, [.. s_tiles, .. s_sides]);
        string[] first = Drawn(DrawKind.TexturedQuad).Select(c => c.Sprite!).ToArray();
        string[] grass = first.Where(s => s.StartsWith("Tile_Grass", StringComparison.Ordinal)).ToArray();
        Assert.True(grass.Distinct().Count() >= 3, string.Join(", ", grass.Distinct()));

        Frame();
        Assert.Equal(first, Drawn(DrawKind.TexturedQuad).Select(c => c.Sprite!));
        // Another board of the same shape (the level entered again) picks the same tile for every cell.
        Board again = new SceneObject("Board again").AddComponent<Board>();
        again.InitGrid(8, 8);
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 8; y++)
            {
                again.CreateCell(x, y, x == 1 ? "Tile_Sand" : "Tile_Grass");
            }
        }
        again.SetAllCellDirectionalLinks();
        again.AddDeathComponentToCell(again.CellAt(2, 1)!).InitDeadLevel(3);
        again.SceneObject.AddComponent(new BoardView { Board = again });
        Frame();
        string[] both = Drawn(DrawKind.TexturedQuad).Select(c => c.Sprite!).ToArray();
        Assert.Equal(first.Where(IsTop), both.Where(IsTop).Skip(64));

        static bool IsTop(string sprite) => sprite.StartsWith("Tile_", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_ground_art_falls_back_to_flat_polygons_without_reports(bool tilesOnly)
    {
        BoardView view = Show(3, 2, tilesOnly ? s_tiles : []);
        int tops = tilesOnly ? 6 : 0;
        Assert.Equal(tops, Drawn(DrawKind.TexturedQuad).Length);
        Assert.Equal(tops, view.TexturedPieces);
        // Untextured tops are one polygon each; every face (3 + 2) is a rock polygon and a lip polygon; the six
        // open edges of living grass have three blades each.
        Assert.Equal(6 - tops + 2 * (3 + 2) + 3 * 6, Drawn(DrawKind.Polygon).Length);
        Assert.Empty(Errors);
    }
}
