using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.board;

/// <summary>
/// A developer's picture of the current board: every cell as its isometric diamond coloured by state (empty,
/// occupied, dead, locked keyhole, red highlight), the walls along the board's edges, fogged positions, and
/// the partner group of a merge under test outlined on top. A scene component: while enabled it draws each
/// frame into the render module's screen overlay (over the world, under the widgets), placed by the main camera
/// (or fitted to the screen when the scene has none). With <see cref="SelectionSource"/> it follows an object
/// picked in the game and outlines the group that object would merge with now, found without claiming anyone.
/// </summary>
public sealed class BoardDebugView : Component
{
    public static readonly Color k_empty = new(96, 168, 88);
    public static readonly Color k_occupied = new(150, 110, 70);
    public static readonly Color k_dead = new(92, 78, 104);
    public static readonly Color k_lockedKeyhole = new(220, 180, 60);
    public static readonly Color k_highlightRed = new(230, 60, 50);
    public static readonly Color k_fog = new(200, 200, 215, 200);
    public static readonly Color k_outline = new(30, 40, 30, 160);
    public static readonly Color k_wall = new(90, 60, 40);
    public static readonly Color k_partner = new(120, 255, 120);
    public static readonly Color k_requester = new(255, 255, 255);

    private RenderModule? m_render;
    private readonly List<DrawnObject> m_foundPartners = new();
    private readonly HashSet<Cell> m_cellsChecked = new();
    private bool m_partnersFound;

    /// <summary>The screen size the board is fitted into when there is no camera (the render module's virtual size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The object whose partner group is outlined (its <see cref="DrawnObject.m_matchPartners"/>).</summary>
    public DrawnObject? HighlightedRequester { get; set; }

    /// <summary>Whether the view draws at all (a debug toggle).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// Where the requester comes from each frame (e.g. the object the info bar shows); its partner group is
    /// searched without reservations, so the game's own merges are not touched.
    /// </summary>
    public Func<DrawnObject?>? SelectionSource { get; set; }

    /// <summary>The group outlined now: the searched one when following a selection, else the requester's own partners.</summary>
    public IReadOnlyList<DrawnObject>? PartnerGroup => m_partnersFound ? m_foundPartners : HighlightedRequester?.m_matchPartners;

    protected override void OnEnable()
    {
        m_render = Host.GetModule<RenderModule>();
        if (m_render != null)
        {
            ScreenSize = m_render.Graphics.VirtualSize;
        }
    }

    protected override void OnDisable() => m_render = null;

    protected override void LateUpdate()
    {
        if (SelectionSource != null)
        {
            HighlightedRequester = SelectionSource();
            FindPartners();
        }
        if (m_render != null && Visible && Board.Exists)
        {
            Draw(Board.Instance!, m_render.Overlay);
        }
    }

    /// <summary>The requester's partner group as a merge search would find it now, claiming nothing.</summary>
    private void FindPartners()
    {
        m_foundPartners.Clear();
        m_cellsChecked.Clear();
        m_partnersFound = true;
        DrawnObject? requester = HighlightedRequester;
        MetaCell? start = requester is { IsDestroyed: false, Definition.Matchable: true } ? requester.m_targetMetaCell ?? requester.m_metaCell : null;
        if (start == null)
        {
            return;
        }
        List<DrawnObject>? found = m_foundPartners;
        start.FindAvailableMatchesFor_Recursive_NoReservation(requester!.Definition, ref found, requester, m_cellsChecked);
        if (found != null && !ReferenceEquals(found, m_foundPartners))
        {
            m_foundPartners.AddRange(found);
        }
        // The walk steps back through the requester's own cells: it is no partner of itself.
        for (int i = m_foundPartners.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_foundPartners[i], requester))
            {
                m_foundPartners.RemoveAt(i);
            }
        }
    }

    /// <summary>World to screen through the main camera; without one, the board's bounds fitted into the screen, y down.</summary>
    public Func<Vector2, Vector2> ProjectionFor(Board board)
    {
        OrthoCamera? camera = OrthoCamera.MainOf(Host);
        if (camera != null)
        {
            return w => camera.WorldToScreen(new Vector3(w, 0f));
        }
        Bounds3 b = board.m_bounds;
        Vector2 screen = ScreenSize;
        float scale = 0.9f * MathF.Min(screen.X / MathF.Max(b.Size.X, 0.001f), screen.Y / MathF.Max(b.Size.Y, 0.001f));
        Vector2 center = new(b.Center.X, b.Center.Y);
        Vector2 screenCenter = screen * 0.5f;
        return w => new Vector2(screenCenter.X + (w.X - center.X) * scale, screenCenter.Y - (w.Y - center.Y) * scale);
    }

    public void Draw(Board board, DrawList list)
    {
        Func<Vector2, Vector2> project = ProjectionFor(board);
        for (int x = 0; x < board.Width; x++)
        {
            for (int y = 0; y < board.Height; y++)
            {
                Cell? cell = board.CellAt(x, y);
                if (cell != null)
                {
                    Vector2[] diamond = Diamond(project, x, y);
                    list.Polygon(diamond, ColorOf(cell));
                    list.PolygonOutline(diamond, k_outline);
                    if (cell.HasWall)
                    {
                        DrawWall(list, diamond, cell);
                    }
                    DrawnObject? occupant = cell.Occupant;
                    if (occupant?.m_metaCell != null && ReferenceEquals(occupant.m_metaCell.Anchor, cell))
                    {
                        DrawObjectMarker(list, project, occupant);
                    }
                }
                else if (board.m_fogMap != null && x < board.m_fogMap.Width && y < board.m_fogMap.Height
                    && board.m_fogMap.m_fogMap[x][y] != FogGroupID.NONE)
                {
                    list.Polygon(Diamond(project, x, y), k_fog);
                }
            }
        }
        DrawPartnerGroup(list, project);
    }

    public static Color ColorOf(Cell cell)
    {
        if (cell.HighlightedRed)
        {
            return k_highlightRed;
        }
        if (cell.Dead)
        {
            return k_dead;
        }
        if (cell.IsLockedKeyhole)
        {
            return k_lockedKeyhole;
        }
        return cell.Occupied ? k_occupied : k_empty;
    }

    // Corners in grid order (x, y), (x + 1, y), (x + 1, y + 1), (x, y + 1).
    private static Vector2[] Diamond(Func<Vector2, Vector2> project, float x, float y, float w = 1, float h = 1) =>
    [
        project(Board.MapGridToWorld(x, y)),
        project(Board.MapGridToWorld(x + w, y)),
        project(Board.MapGridToWorld(x + w, y + h)),
        project(Board.MapGridToWorld(x, y + h)),
    ];

    /// <summary>A dot at the object's centre in a colour of its own per template, so kinds can be told apart.</summary>
    private static void DrawObjectMarker(DrawList list, Func<Vector2, Vector2> project, DrawnObject obj)
    {
        MetaCell m = obj.m_metaCell!;
        Vector2 a = project(Board.MapGridToWorld(m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft));
        Vector2 b = project(Board.MapGridToWorld(m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft + 1));
        float radius = MathF.Max(2f, Vector2.Distance(a, b) * 0.22f * MathF.Min(m.m_widthInCells, m.m_heightInCells));
        list.Circle(project(m.Center), radius, MarkerColorOf(obj.PrefabName));
    }

    /// <summary>A stable colour per template name (FNV-1a of the name to a hue).</summary>
    public static Color MarkerColorOf(string prefabName)
    {
        uint h = 2166136261;
        foreach (char ch in prefabName)
        {
            h = (h ^ ch) * 16777619;
        }
        float hue = h % 360 / 60f;
        float x = 1f - MathF.Abs(hue % 2f - 1f);
        (float r, float g, float bl) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return Color.FromFloats(0.25f + 0.7f * r, 0.25f + 0.7f * g, 0.25f + 0.7f * bl);
    }

    private static void DrawWall(DrawList list, Vector2[] d, Cell cell)
    {
        if (cell.m_down == null)
        {
            list.Line(d[0], d[1], k_wall, 3f);
        }
        if (cell.m_left == null)
        {
            list.Line(d[3], d[0], k_wall, 3f);
        }
    }

    private void DrawPartnerGroup(DrawList list, Func<Vector2, Vector2> project)
    {
        DrawnObject? requester = HighlightedRequester;
        if (requester == null)
        {
            return;
        }
        MetaCell? own = requester.m_targetMetaCell ?? requester.m_metaCell;
        if (own is { HasCell: true })
        {
            list.PolygonOutline(Diamond(project, own.m_xCellIndexLowerLeft, own.m_yCellIndexLowerLeft, own.m_widthInCells, own.m_heightInCells), k_requester, 3f);
        }
        IReadOnlyList<DrawnObject>? partners = PartnerGroup;
        if (partners == null)
        {
            return;
        }
        foreach (DrawnObject partner in partners)
        {
            MetaCell? m = partner.m_metaCell;
            if (m is { HasCell: true })
            {
                list.PolygonOutline(Diamond(project, m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft, m.m_widthInCells, m.m_heightInCells), k_partner, 3f);
            }
        }
    }
}
