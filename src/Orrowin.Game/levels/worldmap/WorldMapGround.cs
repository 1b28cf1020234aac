using System.Collections.Immutable;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.levels.worldmap;

/// <summary>
/// The world map's ground: one coast tile on every corner of the map's land grid, chosen by which of the four
/// cells round that corner are land, so the coasts run smoothly round the land; open water and open grass pick
/// among their variants by position, the same at every visit. Only the tiles the camera sees are drawn, and
/// the sprite names are chosen once when the map is built, so a frame allocates nothing. A device without the
/// map's art gets flat land and water squares instead.
/// </summary>
public sealed class WorldMapGround : Renderer
{
    public const string k_coastPrefix = "Map_Coast_";
    public static readonly Color s_water = new(63, 143, 208);
    public static readonly Color s_land = new(124, 198, 90);

    /// <summary>
    /// The tile's outer rim (half a pixel at the middle resolution) is left out, so filtering never reaches the
    /// atlas padding and no seam shows; the tiles' edges match, so the rim is not missed.
    /// </summary>
    private static readonly Rect s_inset = new(1f / 128f, 1f / 128f, 1f - 2f / 128f, 1f - 2f / 128f);

    private static readonly ImmutableArray<string> s_coast = Enumerable.Range(0, 16).Select(i => k_coastPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToImmutableArray();
    private static readonly ImmutableArray<string> s_openWater = ["Map_Water_1", "Map_Water_2", k_coastPrefix + "0"];
    private static readonly ImmutableArray<string> s_openGrass = ["Map_Grass_1", "Map_Grass_2", k_coastPrefix + "15", "Map_Grass_1", "Map_Grass_2", "Map_GrassFlowers_1"];

    private WorldMapFormat m_map = null!;
    private string[] m_tiles = [];
    private int m_masks;
    private byte[] m_mask = [];
    private bool[]? m_has;
    private int m_columns;
    private int m_rows;
    private float m_cell = 1f;

    /// <summary>The coast tile of each corner of the grid, row by row from the top left ((columns + 1) × (rows + 1)).</summary>
    public IReadOnlyList<string> Tiles => m_tiles;

    /// <summary>The hue shift, saturation and value the tiles are drawn with (an event map's own look).</summary>
    public Vector3 Hsv { get; set; } = new(0f, 1f, 1f);

    /// <summary>Tiles drawn in the last frame.</summary>
    public int DrawnTiles { get; private set; }

    public static WorldMapGround Create(SceneObject obj, WorldMapFormat map)
    {
        var ground = obj.AddComponent(new WorldMapGround { SortingLayer = WorldMapScene.k_layer, OrderInLayer = -100 });
        ground.m_map = map;
        ground.m_columns = map.HasGround ? map.GroundColumns : 0;
        ground.m_rows = map.HasGround ? map.GroundRows : 0;
        ground.m_cell = map.GroundCellSize;
        int w = ground.m_columns + 1, h = ground.m_rows + 1;
        ground.m_tiles = new string[map.HasGround ? w * h : 0];
        ground.m_mask = new byte[ground.m_tiles.Length];
        for (int r = 0; r < h && map.HasGround; r++)
        {
            for (int c = 0; c < w; c++)
            {
                int mask = Mask(map, c, r);
                ground.m_mask[r * w + c] = (byte)mask;
                ground.m_tiles[r * w + c] = TileFor(mask, c, r);
            }
        }
        ground.m_masks = w;
        return ground;
    }

    /// <summary>The corner's mask: 1 the cell to its top left is land, 2 top right, 4 bottom right, 8 bottom left.</summary>
    public static int Mask(WorldMapFormat map, int corner, int row) =>
        (map.IsLand(corner - 1, row - 1) ? 1 : 0) | (map.IsLand(corner, row - 1) ? 2 : 0) | (map.IsLand(corner, row) ? 4 : 0) | (map.IsLand(corner - 1, row) ? 8 : 0);

    public static string TileFor(int mask, int corner, int row) => mask switch
    {
        0 => s_openWater[Pick(corner, row) % s_openWater.Length],
        15 => s_openGrass[Pick(corner, row) % s_openGrass.Length],
        _ => s_coast[mask],
    };

    /// <summary>A stable, well-spread number for a grid position.</summary>
    public static int Pick(int x, int y)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h % 0x7FFFFFFFu);
    }

    /// <summary>The tile on a corner of the grid (for the screen and tests).</summary>
    public string TileAt(int corner, int row) => m_tiles[row * (m_columns + 1) + corner];

    public override Rect WorldBounds => m_columns == 0
        ? new Rect(m_map.Bounds.X, m_map.Bounds.Y, m_map.Bounds.Z, m_map.Bounds.W)
        : new Rect(-m_cell * 0.5f, -(m_rows + 0.5f) * m_cell, (m_columns + 1) * m_cell, (m_rows + 1) * m_cell);

    protected override void Draw(RenderContext context)
    {
        DrawnTiles = 0;
        if (m_columns == 0)
        {
            // A map without a land grid is all land.
            Rect b = WorldBounds;
            Vector2 a = context.ToScreen(new Vector2(b.X, b.YMax)), z = context.ToScreen(new Vector2(b.XMax, b.Y));
            context.List.Rect(new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y), s_land);
            return;
        }
        IGraphicsDevice graphics = context.Graphics;
        if (m_has == null)
        {
            m_has = new bool[m_tiles.Length];
            for (int i = 0; i < m_tiles.Length; i++)
            {
                m_has[i] = graphics.HasSprite(m_tiles[i]);
            }
        }
        Rect view = context.Camera.VisibleWorldRect;
        // Corner c's tile spans x from (c - 0.5) to (c + 0.5) cells; corner row r's from -(r + 0.5) to -(r - 0.5).
        int c0 = Math.Max(0, (int)MathF.Floor(view.X / m_cell + 0.5f)), c1 = Math.Min(m_columns, (int)MathF.Floor(view.XMax / m_cell + 0.5f));
        int r0 = Math.Max(0, (int)MathF.Floor(-view.YMax / m_cell + 0.5f)), r1 = Math.Min(m_rows, (int)MathF.Floor(-view.Y / m_cell + 0.5f));
        for (int r = r0; r <= r1; r++)
        {
            float top = context.ToScreen(new Vector2(0f, -(r - 0.5f) * m_cell)).Y, bottom = context.ToScreen(new Vector2(0f, -(r + 0.5f) * m_cell)).Y;
            float y0 = MathF.Round(top), y1 = MathF.Round(bottom);
            for (int c = c0; c <= c1; c++)
            {
                float x0 = MathF.Round(context.ToScreen(new Vector2((c - 0.5f) * m_cell, 0f)).X), x1 = MathF.Round(context.ToScreen(new Vector2((c + 0.5f) * m_cell, 0f)).X);
                var dest = new Rect(x0, y0, x1 - x0, y1 - y0);
                int i = r * m_masks + c;
                if (m_has[i])
                {
                    context.List.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = m_tiles[i], Dest = dest, Color = Color, Hsv = Hsv, Source = s_inset });
                }
                else
                {
                    DrawFlat(context.List, dest, m_mask[i]);
                }
                DrawnTiles++;
            }
        }
    }

    /// <summary>Without the art: each quarter of the tile in its cell's colour.</summary>
    private static void DrawFlat(DrawList list, Rect dest, int mask)
    {
        float hw = dest.Width / 2f, hh = dest.Height / 2f;
        list.Rect(new Rect(dest.X, dest.Y, hw, hh), (mask & 1) != 0 ? s_land : s_water);
        list.Rect(new Rect(dest.X + hw, dest.Y, dest.Width - hw, hh), (mask & 2) != 0 ? s_land : s_water);
        list.Rect(new Rect(dest.X + hw, dest.Y + hh, dest.Width - hw, dest.Height - hh), (mask & 4) != 0 ? s_land : s_water);
        list.Rect(new Rect(dest.X, dest.Y + hh, hw, dest.Height - hh), (mask & 8) != 0 ? s_land : s_water);
    }

    // ---- scenery --------------------------------------------------------------------------------

    /// <summary>What grows in the woods, and what lies about in the open meadows.</summary>
    private static readonly ImmutableArray<string> s_woods = ["Map_Tree_1", "Map_Pine_1", "Map_Tree_3", "Map_Pine_2", "Map_Tree_1", "Map_Tree_2", "Map_Pine_1", "Map_Bush_1"];
    private static readonly ImmutableArray<string> s_meadow = ["Map_Bush_1", "Map_Rock_1", "Map_Bush_2", "Map_Tree_2", "Map_Bush_1", "Map_Tree_1"];

    /// <summary>How far scenery keeps from the paths, in world units.</summary>
    public const float k_decorClearance = 0.85f;

    /// <summary>
    /// Trees, pines, bushes and rocks on inland cells (all eight neighbours land) that keep clear of every
    /// marker, tower and path, placed and chosen by the cell's position: woods where a slow wave over the map
    /// runs high (up to three trees a cell), open meadow with the odd bush or rock where it runs low.
    /// </summary>
    public static List<SceneObject> PlaceScenery(GameHost host, SceneObject parent, WorldMapFormat map)
    {
        var placed = new List<SceneObject>();
        if (!map.HasGround)
        {
            return placed;
        }
        float cell = map.GroundCellSize;
        for (int r = 0; r < map.GroundRows; r++)
        {
            for (int c = 0; c < map.GroundColumns; c++)
            {
                if (!Inland(map, c, r))
                {
                    continue;
                }
                float woods = Woods(c, r);
                int count = woods > 0.72f ? 3 : woods > 0.5f ? 2 : 1;
                for (int k = 0; k < count; k++)
                {
                    int pick = Pick(c * 7 + 3 + k * 101, r * 13 + 5 + k * 37);
                    if (pick % 100 >= (int)(100f * (0.18f + 0.8f * woods)))
                    {
                        continue;
                    }
                    var at = new Vector2((c + 0.12f + (pick >> 8) % 76 / 100f) * cell, -(r + 0.2f + (pick >> 14) % 70 / 100f) * cell);
                    if (!Clear(map, at))
                    {
                        continue;
                    }
                    ImmutableArray<string> kinds = woods > 0.45f ? s_woods : s_meadow;
                    string sprite = kinds[(pick >> 4) % kinds.Length];
                    var obj = new SceneObject(host, sprite, parent);
                    obj.Transform.Position = new Vector3(at, 2f);
                    bool small = sprite.StartsWith("Map_Bush", StringComparison.Ordinal) || sprite.StartsWith("Map_Rock", StringComparison.Ordinal);
                    float scale = 0.85f + (pick >> 20) % 30 / 100f;
                    obj.AddComponent(new SpriteRenderer
                    {
                        Sprite = sprite,
                        Size = small ? new Vector2(0.62f, 0.5f) * scale : sprite.StartsWith("Map_Pine", StringComparison.Ordinal) ? new Vector2(0.62f, 0.87f) * scale : new Vector2(0.75f, 0.87f) * scale,
                        Pivot = new Vector2(0.5f, small ? 0.15f : 0.1f),
                        SortingLayer = WorldMapScene.k_layer,
                        OrderInLayer = 0,
                        IsoDepth = true,
                    });
                    placed.Add(obj);
                }
            }
        }
        return placed;
    }

    /// <summary>How wooded a cell is, 0 to 1: a slow wave over the map, the same at every visit.</summary>
    public static float Woods(int c, int r)
    {
        float w = 0.5f + 0.3f * MathF.Sin(c * 0.61f + 1.3f) * MathF.Sin(r * 0.83f + 0.4f) + 0.2f * MathF.Sin(c * 0.23f - r * 0.41f + 2.2f);
        return Math.Clamp(w, 0f, 1f);
    }

    private static bool Inland(WorldMapFormat map, int c, int r)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!map.IsLand(c + dx, r + dy))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>How tall scenery stands above its foot, in world units.</summary>
    public const float k_decorHeight = 0.85f;

    /// <summary>
    /// Whether scenery standing at a point keeps clear of every marker (with its name and stars below it and
    /// its label above), tower (with its arrow) and path, all along its height.
    /// </summary>
    public static bool Clear(WorldMapFormat map, Vector2 at)
    {
        float top = at.Y + k_decorHeight;
        foreach (WorldMapNode node in map.Nodes)
        {
            if (MathF.Abs(at.X - node.Position.X) < 1.25f && top > node.Position.Y - 1.25f && at.Y < node.Position.Y + 1.1f)
            {
                return false;
            }
        }
        foreach (WorldMapTower tower in map.Towers)
        {
            if (MathF.Abs(at.X - tower.Position.X) < 0.7f && top > tower.Position.Y - 0.3f && at.Y < tower.Position.Y + 1.45f)
            {
                return false;
            }
        }
        foreach (WorldMapPath path in map.Paths)
        {
            for (int i = 1; i < path.Points.Count; i++)
            {
                Vector2 a = path.Points[i - 1], b = path.Points[i];
                if (DistanceToSegment(at, a, b) < k_decorClearance * 0.45f
                    || DistanceToSegment(at + new Vector2(0f, k_decorHeight * 0.5f), a, b) < k_decorClearance * 0.45f
                    || DistanceToSegment(at + new Vector2(0f, k_decorHeight), a, b) < k_decorClearance * 0.3f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
