using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.board;

/// <summary>
/// A developer's picture of the current board: every cell as its isometric diamond coloured by state (empty,
/// occupied, dead, locked keyhole, red highlight), the walls along the board's edges, fogged positions, and
/// the partner group of a merge under test outlined on top. It draws into the frame's draw list in its
/// render stage; add it before the module that presents the list.
/// </summary>
public sealed class BoardDebugView : EngineModule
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

    private readonly DrawList m_list;
    private readonly Vector2 m_screenSize;

    /// <param name="list">The draw list the frame presents.</param>
    /// <param name="screenSize">The virtual screen size the board is fitted into.</param>
    public BoardDebugView(DrawList list, Vector2 screenSize)
    {
        m_list = list;
        m_screenSize = screenSize;
    }

    /// <summary>The object whose partner group is outlined (its <see cref="DrawnObject.m_matchPartners"/>).</summary>
    public DrawnObject? HighlightedRequester { get; set; }

    /// <summary>Whether the view draws at all (a debug toggle).</summary>
    public bool Visible { get; set; } = true;

    protected override void Render()
    {
        if (Visible && Board.Exists)
        {
            Draw(Board.Instance!, m_list);
        }
    }

    /// <summary>World to screen: the board's bounds fitted into the screen with a margin, y pointing down.</summary>
    public Func<Vector2, Vector2> ProjectionFor(Board board)
    {
        Bounds3 b = board.m_bounds;
        float scale = 0.9f * MathF.Min(m_screenSize.X / MathF.Max(b.Size.X, 0.001f), m_screenSize.Y / MathF.Max(b.Size.Y, 0.001f));
        Vector2 center = new(b.Center.X, b.Center.Y);
        Vector2 screenCenter = m_screenSize * 0.5f;
        return w => new Vector2(screenCenter.X + (w.X - center.X) * scale, screenCenter.Y - (w.Y - center.Y) * scale);
    }

    public void Draw(Board board, DrawList list)
    {
        Func<Vector2, Vector2> project = ProjectionFor(board);
        for (int x = 0; x < board.Width; x++)
        {
            for (int y = 0; y < board.Height; y++)
            {
                Cell? cell = board.GetCell(x, y);
                if (cell != null)
                {
                    Vector2[] diamond = Diamond(project, x, y);
                    list.Polygon(diamond, ColorOf(cell));
                    list.PolygonOutline(diamond, k_outline);
                    if (cell.HasWall)
                    {
                        DrawWall(list, diamond, cell);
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
        if (requester.m_matchPartners == null)
        {
            return;
        }
        foreach (DrawnObject partner in requester.m_matchPartners)
        {
            MetaCell? m = partner.m_metaCell;
            if (m is { HasCell: true })
            {
                list.PolygonOutline(Diamond(project, m.m_xCellIndexLowerLeft, m.m_yCellIndexLowerLeft, m.m_widthInCells, m.m_heightInCells), k_partner, 3f);
            }
        }
    }
}
