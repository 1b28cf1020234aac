using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.board;

/// <summary>
/// Draws the board's land: each cell's top face in the board's own isometric geometry, tinted by its ground
/// template and dead level, the rock faces along the board's front edges, and the fog pieces of every fog
/// area. Objects draw themselves. Cells added when fog clears are drawn as they appear.
/// </summary>
public sealed class BoardView : Component
{
    public const string k_sidesLayer = "BoardSides";
    public const string k_groundLayer = "Board";
    public const string k_objectsLayer = "Objects";

    /// <summary>How far the rock faces of the front edges reach down, in world units.</summary>
    public const float k_sideDepth = 0.42f;
    private const float k_lipDepth = 0.07f;

    /// <summary>The sorting layers the board scene draws in, back to front.</summary>
    public static readonly string[] s_sortingLayers = [k_sidesLayer, k_groundLayer, "Shadows", k_objectsLayer, "Effects", "Labels"];

    private static readonly Color s_sideRock = new(150, 104, 66);
    private static readonly Color s_sideRockDark = new(112, 76, 48);
    private static readonly Color s_lipGrass = new(92, 168, 66);
    private static readonly Color s_topEdge = new(60, 110, 40, 70);

    private readonly Dictionary<Cell, SceneObject> m_cellObjects = new();
    private SceneObject? m_fogRoot;

    public Board Board { get; set; } = null!;

    public int DrawnCellCount => m_cellObjects.Count;

    public int DrawnFogPieces { get; private set; }

    protected override void Start() => Build();

    /// <summary>Creates the drawing of every cell and fog piece; safe to call again (only missing cells are added).</summary>
    public void Build()
    {
        if (Board == null)
        {
            return;
        }
        foreach (Cell cell in Board.AllCells)
        {
            AddCell(cell);
        }
        if (m_fogRoot == null)
        {
            BuildFog();
            Board.CellUnfogged += OnCellUnfogged;
        }
    }

    protected override void OnDestroy()
    {
        if (Board != null)
        {
            Board.CellUnfogged -= OnCellUnfogged;
        }
    }

    private void OnCellUnfogged(int x, int y)
    {
        if (Board.CellAt(x, y) is { } cell)
        {
            AddCell(cell);
            // The neighbours behind it lose their front faces where the new cell now stands.
            foreach (Cell? n in new[] { cell.m_up, cell.m_right })
            {
                if (n != null && m_cellObjects.Remove(n, out SceneObject? old))
                {
                    Host.Destroy(old);
                    AddCell(n);
                }
            }
        }
    }

    private void AddCell(Cell cell)
    {
        if (m_cellObjects.ContainsKey(cell))
        {
            return;
        }
        int x = cell.m_xIndex, y = cell.m_yIndex;
        var o = new SceneObject(Host, cell.UniqueCellID, SceneObject);
        Vector2 origin = Board.MapGridToWorld(x, y);
        o.Transform.Position = new Vector3(origin, 0f);
        Vector2 ex = Board.MapGridToWorld(1f, 0f), ey = Board.MapGridToWorld(0f, 1f);
        o.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Polygon,
            Points = [Vector2.Zero, ex, ex + ey, ey],
            Color = TopColour(cell),
            OutlineColor = s_topEdge,
            OutlineWidth = 1f,
            SortingLayer = k_groundLayer,
        });
        // Front faces: the edge toward lower y (down and right on screen) and toward lower x (down and left).
        if (cell.m_down == null)
        {
            AddFace(o, Vector2.Zero, ex, cell);
        }
        if (cell.m_left == null)
        {
            AddFace(o, Vector2.Zero, ey, cell);
        }
        m_cellObjects.Add(cell, o);
    }

    private void AddFace(SceneObject cellObject, Vector2 a, Vector2 b, Cell cell)
    {
        var down = new Vector2(0f, -k_sideDepth);
        var lip = new Vector2(0f, -k_lipDepth);
        var face = new SceneObject(Host, "Side", cellObject);
        face.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Polygon,
            Points = [a + lip, b + lip, b + down, a + down],
            Color = ShadeFor(a, b) ? s_sideRock : s_sideRockDark,
            SortingLayer = k_sidesLayer,
        });
        face.AddComponent(new ShapeRenderer
        {
            Kind = ShapeKind.Polygon,
            Points = [a, b, b + lip, a + lip],
            Color = cell.Dead ? DeadColour(cell, false) : LipColour(cell.GroundTemplate),
            SortingLayer = k_sidesLayer,
            OrderInLayer = 1,
        });
    }

    /// <summary>The faces looking down and right catch the light; those looking left lie in shade.</summary>
    private static bool ShadeFor(Vector2 a, Vector2 b) => b.X - a.X > 0f;

    private void BuildFog()
    {
        m_fogRoot = new SceneObject(Host, "Fog", SceneObject);
        if (Board.m_fogMap == null)
        {
            return;
        }
        float w = Board.A - Board.B;
        foreach (Component_FogArea area in Board.m_fogMap.FogAreas.Values)
        {
            foreach ((int x, int y, string template, bool _) in area.Pieces)
            {
                var piece = new SceneObject(Host, template, m_fogRoot);
                Vector2 at = Board.MapGridToWorld(x + 0.5f, y + 0.5f);
                piece.Transform.Position = new Vector3(at, 0f);
                piece.AddComponent(new SpriteRenderer
                {
                    Sprite = template,
                    Size = new Vector2(w * 0.98f, w * 0.98f * 112f / 128f),
                    Pivot = new Vector2(0.5f, 1f - 0.714f),
                    SortingLayer = k_objectsLayer,
                    IsoDepth = true,
                });
                DrawnFogPieces++;
            }
        }
    }

    private static Color TopColour(Cell cell)
    {
        if (cell.Dead)
        {
            return DeadColour(cell, (cell.m_xIndex + cell.m_yIndex) % 2 == 0);
        }
        bool light = (cell.m_xIndex + cell.m_yIndex) % 2 == 0;
        return GroundKind(cell.GroundTemplate) switch
        {
            "Sand" => light ? new Color(238, 214, 156) : new Color(228, 202, 142),
            "Dirt" => light ? new Color(196, 154, 104) : new Color(184, 142, 94),
            "Stone" => light ? new Color(186, 182, 174) : new Color(172, 168, 160),
            _ => light ? new Color(128, 206, 94) : new Color(114, 192, 82),
        };
    }

    private static Color LipColour(string ground) => GroundKind(ground) switch
    {
        "Sand" => new Color(214, 186, 124),
        "Dirt" => new Color(160, 120, 78),
        "Stone" => new Color(150, 146, 140),
        _ => s_lipGrass,
    };

    /// <summary>Dead land darkens and greys with its dead level.</summary>
    private static Color DeadColour(Cell cell, bool light)
    {
        int level = Math.Clamp(cell.DeathComponent?.DeadLevel ?? 1, 1, 4);
        int v = (light ? 150 : 140) - level * 14;
        return new Color((byte)v, (byte)(v - 18), (byte)(v + 8));
    }

    private static string GroundKind(string template)
    {
        if (template.Contains("Sand", StringComparison.Ordinal))
        {
            return "Sand";
        }
        if (template.Contains("Dirt", StringComparison.Ordinal))
        {
            return "Dirt";
        }
        return template.Contains("Stone", StringComparison.Ordinal) ? "Stone" : "Grass";
    }
}
