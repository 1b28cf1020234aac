using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.Desktop;

/// <summary>
/// The first scene of the desktop build: an isometric board of grass cells with a few placeholder
/// objects, each labelled with its name, drawn in iso depth order under a title. Board geometry lives in
/// <see cref="DemoBoard"/> (cell ↔ world), so dragging, zooming and panning can be added on top of it.
/// </summary>
public static class DemoScene
{
    public const string k_sceneName = "Demo";

    /// <summary>Sorting layers, back to front.</summary>
    public static readonly string[] s_sortingLayers = ["Board", "Shadows", "Objects", "Effects", "Labels"];

    private static readonly Color s_sky = new(150, 205, 232);
    private static readonly Color s_grassLight = new(136, 204, 92);
    private static readonly Color s_grassDark = new(116, 186, 76);
    private static readonly Color s_grassEdge = new(84, 150, 58);
    private static readonly Color s_soil = new(120, 86, 56);
    private static readonly Color s_soilEdge = new(92, 64, 40);
    private static readonly Color s_shadow = new(30, 60, 20, 70);
    private static readonly Color s_labelShadow = new(20, 30, 20, 170);

    /// <summary>The texts the scene shows, so the backend can make sure its font has their glyphs.</summary>
    public static readonly string[] s_texts =
    [
        "Orrowin", "Drag three alike together to merge them", "Sprout", "Stone", "Egg", "Chest", "Coin", "Bush",
    ];

    public static void Register(GameHost host, RenderModule render, IGraphicsDevice graphics)
    {
        render.SetSortingLayers(s_sortingLayers);
        host.Scenes.Register(k_sceneName, scene => Build(scene, render, graphics));
    }

    public static void Build(Scene scene, RenderModule render, IGraphicsDevice graphics)
    {
        var board = new DemoBoard(7, 7, new Vector2(1.3f, 0.65f));

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, board.Centre.Y + 0.35f, 0f);
        OrthoCamera view = camera.AddComponent(new OrthoCamera { Size = 3.7f, Background = s_sky });

        BuildBoard(board);
        PlaceObjects(board);
        DemoPlay.Attach(scene, board, view, graphics.VirtualSize);
        render.DrawOverlay += list => DrawTitle(list, graphics);
    }

    private static void BuildBoard(DemoBoard board)
    {
        var root = new SceneObject("Board");
        // The slab under the cells: a soil diamond a little lower, so the board has a visible edge.
        var slab = new SceneObject("Slab", root);
        slab.Transform.LocalPosition = new Vector3(board.Centre.X, board.Centre.Y - 0.22f, 0f);
        slab.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Diamond,
            Size = board.Extent + new Vector2(0.08f, 0.04f),
            Color = s_soil,
            OutlineColor = s_soilEdge,
            OutlineWidth = 3f,
            SortingLayer = "Board",
            OrderInLayer = -1,
        });
        for (int row = 0; row < board.Rows; row++)
        {
            for (int col = 0; col < board.Columns; col++)
            {
                var cell = new SceneObject($"Cell {col},{row}", root);
                cell.Transform.LocalPosition = new Vector3(board.CellToWorld(col, row), 0f);
                cell.AddComponent(new ShapeRenderer
                {
                    Kind = ShapeKind.Diamond,
                    Size = board.CellSize,
                    Color = (col + row) % 2 == 0 ? s_grassLight : s_grassDark,
                    OutlineColor = s_grassEdge,
                    OutlineWidth = 1.5f,
                    SortingLayer = "Board",
                });
            }
        }
    }

    private static void PlaceObjects(DemoBoard board)
    {
        // Two sprouts side by side: a third one next to them would merge.
        Place(board, "Sprout", 2, 3, Round(0.5f, new Color(120, 220, 120), new Color(50, 130, 60)));
        Place(board, "Sprout", 3, 3, Round(0.5f, new Color(120, 220, 120), new Color(50, 130, 60)));
        Place(board, "Stone", 5, 1, new ShapeRenderer
        {
            Kind = ShapeKind.Polygon,
            Points = [new(-0.42f, -0.2f), new(-0.3f, 0.14f), new(0.05f, 0.28f), new(0.38f, 0.12f), new(0.44f, -0.18f), new(0.1f, -0.32f)],
            Color = new Color(168, 170, 178),
            OutlineColor = new Color(96, 98, 110),
            OutlineWidth = 2.5f,
        }, height: 0.5f);
        Place(board, "Egg", 1, 5, new ShapeRenderer
        {
            Kind = ShapeKind.Ellipse,
            Size = new Vector2(0.58f, 0.76f),
            Color = new Color(250, 240, 210),
            OutlineColor = new Color(196, 160, 110),
            OutlineWidth = 2.5f,
        }, height: 0.76f);
        Place(board, "Chest", 4, 5, new ShapeRenderer
        {
            Kind = ShapeKind.Rect,
            Size = new Vector2(0.8f, 0.56f),
            Color = new Color(176, 112, 58),
            OutlineColor = new Color(110, 64, 30),
            OutlineWidth = 2.5f,
        }, height: 0.56f);
        SceneObject coin = Place(board, "Coin", 5, 4, Round(0.46f, new Color(252, 208, 64), new Color(196, 140, 24)));
        Place(board, "Bush", 1, 1, Round(0.7f, new Color(232, 96, 120), new Color(150, 50, 70)));

        // One sprite in three colours: the blue and purple gems are the red one through an HSV material.
        PlaceSprite(board, "Gem", 3, 0, "demo/gem", null);
        PlaceSprite(board, "Gem", 4, 0, "demo/gem", new HsvMaterial(220f, 0.9f, 1.05f));
        PlaceSprite(board, "Gem", 4, 1, "demo/gem", new HsvMaterial(280f, 0.8f, 1f));

        var sparkle = new SceneObject("Sparkle", coin);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        sparkle.AddComponent(new ParticleEmitter
        {
            Seed = 11,
            Rate = 9f,
            Lifetime = 1.1f,
            Speed = 0.7f,
            Direction = 90f,
            Spread = 120f,
            EmitRadius = 0.22f,
            Gravity = new Vector2(0f, -0.35f),
            StartColor = new Color(255, 250, 200),
            EndColor = new Color(255, 220, 90, 0),
            StartSize = 0.11f,
            EndSize = 0.02f,
            SortingLayer = "Effects",
        });
    }

    private static void PlaceSprite(DemoBoard board, string name, int col, int row, string sprite, Material? material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(board.CellToWorld(col, row), 0f);
        var shadow = new SceneObject("Shadow", obj);
        shadow.AddComponent(new ShapeRenderer { Kind = ShapeKind.Ellipse, Size = new Vector2(0.5f, 0.2f), Color = s_shadow, SortingLayer = "Shadows" });
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            Size = new Vector2(0.52f, 0.52f),
            Pivot = new Vector2(0.5f, 0.05f),
            Material = material,
            SortingLayer = "Objects",
            IsoDepth = true,
        });
    }

    private static ShapeRenderer Round(float diameter, Color fill, Color outline) => new()
    {
        Kind = ShapeKind.Circle,
        Size = new Vector2(diameter, diameter),
        Color = fill,
        OutlineColor = outline,
        OutlineWidth = 2.5f,
    };

    /// <summary>An object standing on a cell: its shadow, its body (sorted by its feet) and its name above it.</summary>
    private static SceneObject Place(DemoBoard board, string name, int col, int row, ShapeRenderer body, float? height = null)
    {
        float h = height ?? body.Size.Y;
        float width = body.Points is { Length: > 0 } pts ? pts.Max(p => p.X) - pts.Min(p => p.X) : body.Size.X;
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(board.CellToWorld(col, row), 0f);

        var shadow = new SceneObject("Shadow", obj);
        shadow.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Ellipse,
            Size = new Vector2(MathF.Max(0.5f, width) * 0.95f, 0.26f),
            Color = s_shadow,
            SortingLayer = "Shadows",
        });

        body.SortingLayer = "Objects";
        body.IsoDepth = true;
        body.Offset = new Vector2(0f, h * 0.5f + 0.02f);
        obj.AddComponent(body);

        var label = new SceneObject("Label", obj);
        label.Transform.LocalPosition = new Vector3(0f, h + 0.24f, 0f);
        label.AddComponent(new TextRenderer { Text = name, FontSize = 0.25f, Color = Color.White, ShadowColor = s_labelShadow, SortingLayer = "Labels" });
        return obj;
    }

    private static void DrawTitle(DrawList list, IGraphicsDevice graphics)
    {
        Vector2 view = graphics.VirtualSize;
        const string title = "Orrowin";
        const string subtitle = "Drag three alike together to merge them";
        Vector2 t = graphics.MeasureText(title, 60f);
        Vector2 s = graphics.MeasureText(subtitle, 24f);
        float x = (view.X - t.X) * 0.5f;
        list.Text(title, new Vector2(x + 3f, 27f), 60f, new Color(40, 80, 110, 120));
        list.Text(title, new Vector2(x, 24f), 60f, Color.White);
        var plate = Rect.FromCenter(new Vector2(view.X * 0.5f, view.Y - 40f), new Vector2(s.X + 40f, s.Y + 18f));
        list.Rect(plate, new Color(255, 255, 255, 190), plate.Height * 0.5f);
        list.Text(subtitle, new Vector2((view.X - s.X) * 0.5f, plate.Y + 9f), 24f, new Color(52, 84, 60));
    }
}

/// <summary>
/// Geometry of an isometric board of square cells seen at 2:1: column grows to the right and up, row to
/// the left and up, so cell (0, 0) is the front corner.
/// </summary>
public sealed class DemoBoard
{
    public DemoBoard(int columns, int rows, Vector2 cellSize)
    {
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
    }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Width and height of one diamond in world units.</summary>
    public Vector2 CellSize { get; }

    public Vector2 CellToWorld(int col, int row) => new((col - row) * CellSize.X * 0.5f, (col + row) * CellSize.Y * 0.5f);

    /// <summary>The cell under a world point (may be outside the board).</summary>
    public (int Col, int Row) WorldToCell(Vector2 world)
    {
        float u = world.X / (CellSize.X * 0.5f), v = world.Y / (CellSize.Y * 0.5f);
        return ((int)MathF.Round((u + v) * 0.5f), (int)MathF.Round((v - u) * 0.5f));
    }

    public bool Contains(int col, int row) => col >= 0 && row >= 0 && col < Columns && row < Rows;

    /// <summary>Middle of the board in world units.</summary>
    public Vector2 Centre => (CellToWorld(0, 0) + CellToWorld(Columns - 1, Rows - 1)) * 0.5f;

    /// <summary>Size of the diamond around the whole board.</summary>
    public Vector2 Extent => new((Columns + Rows) * CellSize.X * 0.5f, (Columns + Rows) * CellSize.Y * 0.5f);
}
