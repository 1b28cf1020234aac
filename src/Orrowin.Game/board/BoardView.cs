using System.Collections.Immutable;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.board;

/// <summary>
/// Draws the board's land: each cell's top face in the board's own isometric geometry, the rock faces along
/// the board's front edges, and the fog pieces of every fog area. Objects draw themselves. Cells added when
/// fog clears are drawn as they appear.
/// The ground art is drawn for a symmetric diamond, while the board's grid has its own skew, so each tile
/// is stretched onto its cell's parallelogram (and each half of a cell side onto its edge) as a textured
/// quad. The tile variant comes from the cell's position, so the ground looks varied and stays the same
/// from one visit to the next. Dead land draws its tile through the HSV material of its dead level. Any
/// piece whose sprite the graphics device does not have is drawn as a flat tinted polygon instead.
/// </summary>
public sealed class BoardView : Component
{
    public const string k_sidesLayer = "BoardSides";
    public const string k_groundLayer = "Board";
    public const string k_objectsLayer = "Objects";

    /// <summary>How far the rock faces of the front edges reach down, in world units.</summary>
    public const float k_sideDepth = 0.42f;
    private const float k_lipDepth = 0.07f;

    /// <summary>Tiles are drawn this much larger than their cell so their soft edges overlap and no seam shows.</summary>
    private const float k_tileBleed = 1.04f;

    /// <summary>
    /// The cell side art: the cell's own diamond fills the top 64 % of the sprite's height, the two faces
    /// hang below it; the left half of the sprite is the face under the left edge, the right half the
    /// face under the right edge.
    /// </summary>
    private const float k_sideTopFraction = 0.64f;

    /// <summary>
    /// How much of each face's art is left out at its two ends (fraction of the sprite's width): the art
    /// outlines the faces of one lone cell, and along a row of cells those outlines would stripe the rock.
    /// </summary>
    private const float k_sideTrim = 0.016f;

    /// <summary>The saturation and brightness dead land is drawn with, by dead level from 1 (the tileset's values).</summary>
    private static readonly System.Collections.Immutable.ImmutableArray<(float Saturation, float Value)> s_deadLevelHsv = [(0.6f, 0.85f), (0.45f, 0.75f), (0.3f, 0.65f), (0.15f, 0.55f)];

    /// <summary>Dirt has no tile of its own: sand, warmed and darkened to earth.</summary>
    private static readonly Vector3 s_dirtHsv = new(-12f, 1.5f, 0.72f);

    /// <summary>The sorting layers the board scene draws in, back to front.</summary>
    public static readonly ImmutableArray<string> s_sortingLayers = [BoardScenery.k_layerName, k_sidesLayer, k_groundLayer, "Shadows", k_objectsLayer, "Effects", "Labels"];

    private static readonly Color s_sideRock = new(150, 104, 66);
    private static readonly Color s_sideRockDark = new(112, 76, 48);
    private static readonly Color s_lipGrass = new(92, 168, 66);
    private static readonly Color s_topEdge = new(60, 110, 40, 70);

    private readonly Dictionary<Cell, SceneObject> m_cellObjects = new();
    private readonly Dictionary<Vector3, HsvMaterial> m_materials = new();
    private SceneObject? m_fogRoot;
    private IGraphicsDevice? m_graphics;

    public Board Board { get; set; } = null!;

    public int DrawnCellCount => m_cellObjects.Count;

    /// <summary>The far clouds behind the board.</summary>
    public shell.camera.ParallaxLayer? Scenery { get; private set; }

    public int DrawnFogPieces { get; private set; }

    /// <summary>Cell tops and side faces drawn with their ground art (the rest are flat polygons).</summary>
    public int TexturedPieces { get; private set; }

    protected override void Start() => Build();

    /// <summary>Creates the drawing of every cell and fog piece; safe to call again (only missing cells are added).</summary>
    public void Build()
    {
        if (Board == null)
        {
            return;
        }
        m_graphics ??= Host.GetModule<RenderModule>()?.Graphics;
        foreach (Cell cell in Board.AllCells)
        {
            AddCell(cell);
        }
        if (m_fogRoot == null)
        {
            Scenery ??= BoardScenery.Create(SceneObject, Board.BoundsRect);
            BuildFog();
            BuildKeySilhouettes();
            Board.CellUnfogged += OnCellUnfogged;
            Board.DeadLandChanged += Redraw;
        }
    }

    /// <summary>Draws the cell again (its dead land changed).</summary>
    private void Redraw(Cell cell)
    {
        if (m_cellObjects.Remove(cell, out SceneObject? old))
        {
            Host.Destroy(old);
            AddCell(cell);
        }
    }

    protected override void OnDestroy()
    {
        if (Board != null)
        {
            Board.CellUnfogged -= OnCellUnfogged;
            Board.DeadLandChanged -= Redraw;
        }
    }

    private readonly Dictionary<(int, int), SceneObject> m_fogPieces = new();

    private void OnCellUnfogged(int x, int y)
    {
        if (m_fogPieces.Remove((x, y), out SceneObject? fog))
        {
            Host.Destroy(fog);
            DrawnFogPieces--;
        }
        if (Board.CellAt(x, y) is { } cell)
        {
            AddCell(cell);
            // The neighbours lose their front faces and tufts where the new cell now stands.
            foreach (Cell? n in new[] { cell.m_up, cell.m_right, cell.m_down, cell.m_left })
            {
                if (n != null && m_cellObjects.Remove(n, out SceneObject? old))
                {
                    Host.Destroy(old);
                    AddCell(n);
                }
            }
        }
    }

    /// <summary>The drawing of a cell (its top, faces and tufts), or none when it is not drawn.</summary>
    public SceneObject? CellObject(Cell cell) => m_cellObjects.GetValueOrDefault(cell);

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
        if (TopSprite(cell) is var (sprite, hsv))
        {
            o.AddComponent(new QuadSpriteRenderer
            {
                Sprite = sprite,
                Corners = TileCorners(ex, ey),
                Material = MaterialFor(hsv),
                SortingLayer = k_groundLayer,
            });
            TexturedPieces++;
        }
        else
        {
            o.AddComponent(new ShapeRenderer
            {
                Kind = ShapeKind.Polygon,
                Points = [Vector2.Zero, ex, ex + ey, ey],
                Color = TopColour(cell),
                OutlineColor = s_topEdge,
                OutlineWidth = 1f,
                SortingLayer = k_groundLayer,
            });
        }
        // Front faces: the edge toward lower y (down and right on screen) and toward lower x (down and left).
        if (cell.m_down == null)
        {
            AddFace(o, ex, cell, rightFace: true);
        }
        if (cell.m_left == null)
        {
            AddFace(o, ey, cell, rightFace: false);
        }
        AddTufts(o, cell, ex, ey);
        m_cellObjects.Add(cell, o);
    }

    /// <summary>Tufts drawn so far (three blades each), for the developer and the tests.</summary>
    public int DrawnTufts { get; private set; }

    public const string k_tuftNodeName = "Tuft";

    /// <summary>Blade shapes of a tuft (x offset, height, lean) in cell widths; the middle one is the tallest.</summary>
    private static readonly System.Collections.Immutable.ImmutableArray<(float X, float Height, float Lean)> s_tuftBlades = [(-0.035f, 0.07f, -0.03f), (0f, 0.1f, 0.01f), (0.035f, 0.065f, 0.035f)];

    private static readonly Color s_tuftColour = new(78, 150, 54);
    private static readonly Color s_tuftTipColour = new(118, 190, 78);

    /// <summary>
    /// The grass tufts of a living grass cell along each side without a neighbour (up, right, down, left), one in the
    /// middle of that edge; sand, stone, dirt and dead land have none.
    /// </summary>
    private void AddTufts(SceneObject cellObject, Cell cell, Vector2 ex, Vector2 ey)
    {
        if (cell.TuftSides == 0 || cell.Dead || GroundKind(cell.GroundTemplate) != "Grass")
        {
            return;
        }
        // The edges by side bit: up (+y edge), right (+x edge), down (y edge), left (x edge).
        Span<Vector2> middles = [ey + ex * 0.5f, ex + ey * 0.5f, ex * 0.5f, ey * 0.5f];
        float width = ex.Length() + ey.Length();
        for (int side = 0; side < 4; side++)
        {
            if ((cell.TuftSides & (1 << side)) == 0)
            {
                continue;
            }
            var tuft = new SceneObject(Host, k_tuftNodeName, cellObject);
            tuft.Transform.LocalPosition = new Vector3(middles[side], 0f);
            for (int b = 0; b < s_tuftBlades.Length; b++)
            {
                (float x, float h, float lean) = s_tuftBlades[b];
                var blade = new SceneObject(Host, "Blade", tuft);
                blade.AddComponent(new ShapeRenderer
                {
                    Kind = ShapeKind.Polygon,
                    Points = [new Vector2((x - 0.018f) * width, 0f), new Vector2((x + 0.018f) * width, 0f), new Vector2((x + lean) * width, h * width)],
                    Color = b == 1 ? s_tuftTipColour : s_tuftColour,
                    SortingLayer = k_groundLayer,
                    OrderInLayer = 2,
                });
            }
            DrawnTufts++;
        }
    }

    /// <summary>
    /// The side face under the edge from the cell's front corner along <paramref name="edge"/>: the matching
    /// half of the cell side art, its top on the edge and its sides falling straight down.
    /// </summary>
    private void AddFace(SceneObject cellObject, Vector2 edge, Cell cell, bool rightFace)
    {
        var face = new SceneObject(Host, "Side", cellObject);
        string sprite = SideSprite(cell);
        if (Has(sprite))
        {
            float perV = k_sideDepth / (1f - k_sideTopFraction);
            // Sprite fractions (u right, v down) to the cell's local world units: along the edge for u,
            // straight down for v, measured from the point where the edge crosses that column of the art.
            Vector2 Map(float u, float v)
            {
                float along = rightFace ? (u - 0.5f) * 2f : 1f - u * 2f;
                float edgeV = rightFace ? k_sideTopFraction * (1.5f - u) : k_sideTopFraction * (0.5f + u);
                return edge * along + new Vector2(0f, -(v - edgeV) * perV);
            }
            float u0 = rightFace ? 0.5f : 0f, u1 = u0 + 0.5f;
            face.AddComponent(new QuadSpriteRenderer
            {
                Sprite = sprite,
                Corners = [Map(u0, 0f), Map(u1, 0f), Map(u1, 1f), Map(u0, 1f)],
                Source = new Rect(u0 + k_sideTrim, 0f, 0.5f - 2f * k_sideTrim, 1f),
                SortingLayer = k_sidesLayer,
            });
            TexturedPieces++;
            return;
        }
        Vector2 a = Vector2.Zero, b = edge;
        var down = new Vector2(0f, -k_sideDepth);
        var lip = new Vector2(0f, -k_lipDepth);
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

    /// <summary>
    /// Where the corners of a tile sprite go so that its diamond (corners at the middles of the sprite's
    /// sides) covers the cell: bottom corner on the cell's front corner, right on +x, top on +x+y, left on +y.
    /// </summary>
    private static Vector2[] TileCorners(Vector2 ex, Vector2 ey)
    {
        Vector2 Map(float u, float v)
        {
            float a = (u - 0.5f) + (1f - v), b = (1f - v) - (u - 0.5f);
            a = 0.5f + (a - 0.5f) * k_tileBleed;
            b = 0.5f + (b - 0.5f) * k_tileBleed;
            return ex * a + ey * b;
        }
        return [Map(0f, 0f), Map(1f, 0f), Map(1f, 1f), Map(0f, 1f)];
    }

    /// <summary>The tile of a cell and the HSV it is drawn with, or null when the device has none of its tiles.</summary>
    private (string Sprite, Vector3 Hsv)? TopSprite(Cell cell)
    {
        int pick = Pick(cell.m_xIndex, cell.m_yIndex);
        var plain = new Vector3(0f, 1f, 1f);
        if (cell.Dead)
        {
            int level = cell.DeathComponent?.DeadLevel ?? 1;
            (float sat, float value) = DeadLevelTint(level);
            string tinted = "Tile_Dead_" + (1 + pick % 2);
            if (Has(tinted))
            {
                return (tinted, new Vector3(0f, sat, value));
            }
            // The death levels baked into the art, for when the full-colour tiles are missing.
            string baked = "Tile_Dead_L" + Math.Min(level, 3);
            return Has(baked) ? (baked, plain) : null;
        }
        (string sprite, Vector3 hsv) = GroundKind(cell.GroundTemplate) switch
        {
            "Sand" => ("Tile_Sand_" + (1 + pick % 2), plain),
            "Dirt" => ("Tile_Sand_" + (1 + pick % 2), s_dirtHsv),
            "Stone" => ("Tile_Stone_" + (1 + pick % 2), plain),
            _ => (pick % 9 == 0 ? "Tile_GrassFlowers_1" : "Tile_Grass_" + (1 + pick % 3), plain),
        };
        if (!Has(sprite) && sprite == "Tile_GrassFlowers_1")
        {
            sprite = "Tile_Grass_1";
        }
        return Has(sprite) ? (sprite, hsv) : null;
    }

    private static string SideSprite(Cell cell)
    {
        if (cell.Dead)
        {
            return "CellSide_Dead";
        }
        return GroundKind(cell.GroundTemplate) switch
        {
            "Sand" => "CellSide_Sand",
            "Stone" => "CellSide_Stone",
            _ => "CellSide_BrownRock",
        };
    }

    /// <summary>A stable, well-spread number for a cell position: neighbours rarely repeat a variant.</summary>
    private static int Pick(int x, int y)
    {
        uint h = (uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h % 0x7FFFFFFFu);
    }

    private bool Has(string sprite) => m_graphics?.HasSprite(sprite) ?? false;

    /// <summary>One shared material per colour shift; the board never changes them once built.</summary>
    private HsvMaterial? MaterialFor(Vector3 hsv)
    {
        if (hsv == new Vector3(0f, 1f, 1f))
        {
            return null;
        }
        if (!m_materials.TryGetValue(hsv, out HsvMaterial? material))
        {
            material = new HsvMaterial(hsv.X, hsv.Y, hsv.Z, "Ground");
            m_materials.Add(hsv, material);
        }
        return material;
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
                m_fogPieces[(x, y)] = piece;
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
            FogIndicators.Add(FogAreaIndicator.Create(Board, area, m_fogRoot));
        }
    }

    /// <summary>Key silhouettes drawn now (a locked keyhole shows the key it waits for, darkened).</summary>
    public int DrawnKeySilhouettes => m_silhouettes.Count(v => v is { IsDestroyed: false })
        + Board.AllCells.Count(c => c.IsLockedKeyhole && c.KeyObjectSilhoutte is objects.components.Component_KeyObject { Destroyed: false });

    private readonly List<SceneObject> m_silhouettes = new();

    private static readonly Color s_silhouetteColour = new(24, 22, 40, 170);
    private static readonly Color s_deadSilhouetteColour = new(10, 8, 16, 200);

    private void BuildKeySilhouettes()
    {
        float w = Board.A - Board.B;
        foreach (Cell cell in Board.AllCells)
        {
            // A silhouette that is a board object draws itself.
            if (!cell.IsLockedKeyhole || cell.KeyObjectSilhoutte is not { Destroyed: false } silhouette || silhouette is objects.components.Component_KeyObject)
            {
                continue;
            }
            var node = new SceneObject(Host, "KeySilhouette_" + cell.UniqueCellID, SceneObject);
            node.Transform.Position = new Vector3(cell.Center, 0f);
            node.AddComponent(new SpriteRenderer
            {
                Sprite = silhouette.PrefabName,
                Pivot = new Vector2(0.5f, 0.2f),
                Size = new Vector2(w * 0.8f, w * 0.8f),
                Color = silhouette.ShowsDead ? s_deadSilhouetteColour : s_silhouetteColour,
                SortingLayer = k_objectsLayer,
                IsoDepth = true,
            });
            node.AddComponent(new KeySilhouetteDrawing { m_cell = cell, m_silhouette = silhouette });
            m_silhouettes.Add(node);
        }
    }

    /// <summary>The drawn silhouette goes once its key has opened the keyhole.</summary>
    private sealed class KeySilhouetteDrawing : Component
    {
        public Cell? m_cell;
        public IKeySilhouette? m_silhouette;

        protected override void LateUpdate()
        {
            if (m_silhouette == null || m_cell == null || m_silhouette.Destroyed || m_cell.IsUnlocked)
            {
                Host.Destroy(SceneObject);
            }
        }
    }

    /// <summary>The drawn indicators of the fog areas, one per area the board was built with.</summary>
    public readonly List<FogAreaIndicator> FogIndicators = new();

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

    /// <summary>The saturation and brightness of a dead level: its tileset row, else the built-in steps.</summary>
    private static (float Saturation, float Value) DeadLevelTint(int level) =>
        Component_FilledWithDeath.Row(level) is { } row
            ? (row.DeadSaturation, row.DeadBrightness)
            : s_deadLevelHsv[Math.Clamp(level, 1, s_deadLevelHsv.Length) - 1];

    /// <summary>Dead land darkens and greys with its dead level.</summary>
    private static Color DeadColour(Cell cell, bool light)
    {
        (float sat, float value) = DeadLevelTint(cell.DeathComponent?.DeadLevel ?? 1);
        float v = (light ? 170f : 158f) * value;
        float grey = 1f - sat;
        return new Color((byte)Math.Clamp(v, 0f, 255f), (byte)Math.Clamp(v - 18f * sat, 0f, 255f), (byte)Math.Clamp(v + 8f * grey, 0f, 255f));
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
