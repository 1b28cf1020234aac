using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.board;

/// <summary>
/// Where things go: the cell under or nearest a point, empty cells and free blocks near a point (searched
/// outward in square rings), centred meta cells, the nearest dead cells, objects of a definition or chain, and
/// whether the board is too full for another object. Rings count whole cells (Chebyshev distance on grid
/// indices); nearest-cell scans measure world distance to cell centres.
/// </summary>
public sealed partial class Board
{
    // Buffers of the ring searches, reused between calls (the searches never nest).
    private readonly List<Cell> m_ringBuffer = new();
    private readonly List<Cell> m_cellCollection = new();
    private readonly List<(int X, int Y)> m_candidateRing = new();
    private readonly List<(int X, int Y)> m_candidateCollection = new();
    private readonly List<(int X, int Y)> m_candidateAdjacent = new();
    private int m_offGridPass;

    /// <summary>
    /// The like objects' cell blocks a creature's drop picks among: one buffer for every creature on the board, empty
    /// between drops and sized with the board (a block a cell at most), so no drop grows it.
    /// </summary>
    internal readonly List<MetaCell> DropCandidates = new();

    // Sized with the board: a search holds at most one entry a cell, so a drop's search does not grow them in a
    // frame that makes nothing new.
    private void SizeSearchBuffers(int cells)
    {
        m_ringBuffer.EnsureCapacity(cells);
        m_cellCollection.EnsureCapacity(cells);
        m_candidateRing.EnsureCapacity(cells);
        m_candidateCollection.EnsureCapacity(cells);
        m_candidateAdjacent.EnsureCapacity(cells);
        DropCandidates.EnsureCapacity(cells);
    }

    /// <summary>Keys of the level-dying particle sets currently shown (the particle manager holds their effects).</summary>
    public readonly List<string> LevelDyingParticleKeys = new();

    public const string k_levelDyingParticlesTemplate = "ParticleRoot_LevelIsDying";

    // ---- Cells near a point ----------------------------------------------------------------------

    /// <summary>The cell under the point, else the existing cell whose centre is nearest (first of equals, x outer, y inner).</summary>
    public Cell? GetCellNear(float nearWorldX, float nearWorldY)
    {
        Cell? under = GetCell(nearWorldX, nearWorldY);
        if (under != null)
        {
            return under;
        }
        Cell? best = null;
        float bestDistance = float.PositiveInfinity;
        var p = new Vector2(nearWorldX, nearWorldY);
        for (int x = 0; x < m_widthInCells; x++)
        {
            Cell?[] column = m_cells[x];
            for (int y = 0; y < m_heightInCells; y++)
            {
                Cell? cell = column[y];
                if (cell == null)
                {
                    continue;
                }
                float d = Vector2.DistanceSquared(p, cell.Center);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = cell;
                }
            }
        }
        if (best == null)
        {
            GuiManager.ErrorMessage("Ended with a null cell in GetCellNear(), which should be impossible.");
        }
        return best;
    }

    public Cell? GetCellNear(Vector2 near) => GetCellNear(near.X, near.Y);

    /// <summary>A ring radius that reaches every position of the board from the cell.</summary>
    public int MaxCellCountToEdgeOfBoardFrom(Cell start) =>
        Math.Max(Math.Max(start.XIndex, m_widthInCells - start.XIndex), Math.Max(start.YIndex, m_heightInCells - start.YIndex));

    /// <summary>The existing cells of the square ring of the radius: top, right, bottom, left side, clockwise from the top-left.</summary>
    public List<Cell> GetCellRing(Cell center, int radius)
    {
        var ring = new List<Cell>(radius < 1 ? 1 : 8 * radius);
        AddCellRing(ring, center, radius);
        return ring;
    }

    private void AddCellRing(List<Cell> into, Cell center, int r)
    {
        if (r < 1)
        {
            into.Add(center);
            return;
        }
        int cx = center.XIndex, cy = center.YIndex;
        for (int x = cx - r; x <= cx + r - 1; x++)
        {
            AddIfCell(into, x, cy + r);
        }
        for (int y = cy + r; y >= cy - r + 1; y--)
        {
            AddIfCell(into, cx + r, y);
        }
        for (int x = cx + r; x >= cx - r + 1; x--)
        {
            AddIfCell(into, x, cy - r);
        }
        for (int y = cy - r; y <= cy + r - 1; y++)
        {
            AddIfCell(into, cx - r, y);
        }
    }

    private void AddIfCell(List<Cell> into, int x, int y)
    {
        Cell? cell = CellAt(x, y);
        if (cell != null)
        {
            into.Add(cell);
        }
    }

    public Cell? GetEmptyCellNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells)
    {
        Cell? center = GetCellNear(nearPosition);
        if (center == null)
        {
            return null;
        }
        int limit = searchCellRadius < 0 ? MaxCellCountToEdgeOfBoardFrom(center) : searchCellRadius;
        List<Cell> collected = m_cellCollection;
        collected.Clear();
        for (int r = 0; r <= limit; r++)
        {
            m_ringBuffer.Clear();
            AddCellRing(m_ringBuffer, center, r);
            RemoveOccupiedCells(m_ringBuffer);
            if (!allowDeadCells)
            {
                RemoveDeadCells(m_ringBuffer);
            }
            if (m_ringBuffer.Count == 0)
            {
                continue;
            }
            if (searchType == CellProximitySearchTypeID.RandomFromAll)
            {
                collected.AddRange(m_ringBuffer);
            }
            else if (searchType == CellProximitySearchTypeID.PreferCloser)
            {
                collected.AddRange(m_ringBuffer);
                break;
            }
            else
            {
                GuiManager.ErrorMessage("In Board::GetEmptyCell(), encountered an unhandled search type: " + searchType);
            }
        }
        Cell? chosen = Globals.RandomElement(collected);
        collected.Clear();
        return chosen;
    }

    /// <summary>A random point inside the drawn area of an empty cell near the point, or the point itself when there is none.</summary>
    public Vector2 GetEmptyWorldPointNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells)
    {
        Cell? cell = GetEmptyCellNear(nearPosition, searchCellRadius, searchType, allowDeadCells);
        if (cell == null)
        {
            return nearPosition;
        }
        (Vector2 min, Vector2 max) = cell.DrawnBounds;
        float x = Globals.Random(min.X, max.X);
        float y = Globals.Random(min.Y, max.Y);
        return new Vector2(x, y);
    }

    public List<Cell> GetCellListNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells, int maxCellSize = 10)
    {
        var collected = new List<Cell>();
        Cell? center = GetCellNear(nearPosition);
        if (center == null)
        {
            return collected;
        }
        int limit = searchCellRadius < 0 ? MaxCellCountToEdgeOfBoardFrom(center) : searchCellRadius;
        for (int r = 0; r <= limit; r++)
        {
            List<Cell> ring = GetCellRing(center, r);
            if (!allowDeadCells)
            {
                RemoveDeadCells(ring);
            }
            if (ring.Count > 0)
            {
                if (searchType == CellProximitySearchTypeID.RandomFromAll)
                {
                    collected.AddRange(ring);
                }
                else if (searchType == CellProximitySearchTypeID.PreferCloser)
                {
                    return ring;
                }
                else
                {
                    GuiManager.ErrorMessage("In Board::GetCellNear(),遇到了没有处理的搜索类型: " + searchType);
                }
            }
            if (collected.Count >= maxCellSize)
            {
                return collected.GetRange(0, maxCellSize);
            }
        }
        return collected;
    }

    /// <summary>
    /// Empty cells near the point for a group of objects of the definition: objects of it already standing in a
    /// ring keep their cells and leave the list of objects still to place.
    /// </summary>
    public List<Cell>? GetEmptyCellListNear(Vector2 nearPosition, int searchCellRadius, CellProximitySearchTypeID searchType, bool allowDeadCells,
        IBoardObjectDefinition def, List<DrawnObject> drawnObjects)
    {
        Cell? center = GetCellNear(nearPosition);
        if (center == null)
        {
            return null;
        }
        int limit = searchCellRadius < 0 ? MaxCellCountToEdgeOfBoardFrom(center) : searchCellRadius;
        var collected = new List<Cell>();
        for (int r = 0; r <= limit; r++)
        {
            List<Cell> ring = GetCellRing(center, r);
            RemoveOccupiedCellsExceptDef(ring, drawnObjects, def);
            if (!allowDeadCells)
            {
                RemoveDeadCells(ring);
            }
            if (ring.Count == 0 || drawnObjects.Count == 0)
            {
                continue;
            }
            switch (searchType)
            {
                case CellProximitySearchTypeID.RandomFromAll:
                    collected.AddRange(ring);
                    break;
                case CellProximitySearchTypeID.Max:
                    collected.AddRange(ring);
                    if (collected.Count >= drawnObjects.Count)
                    {
                        return collected;
                    }
                    break;
                case CellProximitySearchTypeID.PreferCloser:
                    return ring;
                default:
                    GuiManager.ErrorMessage("In Board::GetEmptyCell(), encountered an unhandled search type: " + searchType);
                    break;
            }
        }
        return collected.Count == 0 ? null : collected;
    }

    public static void RemoveDeadCells(List<Cell> cells)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (cells[i].DeathComponent != null)
            {
                cells.RemoveAt(i);
            }
        }
    }

    public static void RemoveOccupiedCells(List<Cell> cells)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            if (cells[i].Occupied)
            {
                cells.RemoveAt(i);
            }
        }
    }

    public static void RemoveOccupiedCellsExceptDef(List<Cell> cells, List<DrawnObject> objects, IBoardObjectDefinition definition)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            DrawnObject? occupant = cells[i].Occupant;
            if (occupant == null)
            {
                continue;
            }
            if (ReferenceEquals(occupant.Definition, definition))
            {
                objects.Remove(occupant);
            }
            cells.RemoveAt(i);
        }
    }

    // ---- Random picks ----------------------------------------------------------------------------

    public Cell? GetRandomEmptyCell() => Globals.RandomElement(EmptyCells);

    public Cell? GetRandomEmptyLivingCell() => Globals.RandomElement(EmptyLivingCells);

    public Cell? GetRandomLivingCell(bool preferEmpty) =>
        preferEmpty && EmptyCells.Count > 0 ? Globals.RandomElement(EmptyLivingCells) : Globals.RandomElement(LivingCells);

    /// <summary>A corner shared by four cells, never on the board's edge.</summary>
    public Vector2 GetRandomPointOnInternalGridJoint() =>
        MapGridToWorld(Globals.RandomInt(1, m_widthInCells - 1), Globals.RandomInt(1, m_heightInCells - 1));

    // ---- Dead cells ------------------------------------------------------------------------------

    /// <summary>The dead cells nearest the point by repeated nearest picks; null when the board has none.</summary>
    public List<Cell>? GetDeadCellsClosestTo(Vector2 searchStart, int numToFind, DeadCellSearchID deadSearchType)
    {
        if (DeadCells.Count == 0)
        {
            return null;
        }
        var candidates = new List<Cell>(DeadCells);
        var result = new List<Cell>();
        while (result.Count < numToFind && candidates.Count > 0)
        {
            int best = -1;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < candidates.Count; i++)
            {
                Cell c = candidates[i];
                if (deadSearchType == DeadCellSearchID.NeedsHealing && !(c.DeathComponent?.NeedsMoreHealing ?? false))
                {
                    continue;
                }
                float d = Vector2.DistanceSquared(c.Center, searchStart);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }
            if (best < 0)
            {
                break;
            }
            result.Add(candidates[best]);
            candidates.RemoveAt(best);
        }
        return result;
    }

    // ---- Meta cells ------------------------------------------------------------------------------

    /// <summary>The lower-left index of an n-cell block centred on the grid coordinate.</summary>
    public static int GetLowerLeftMetaCellCornerIndex(float metaCellCenterCoordinate, int dimensionSizeInCells)
    {
        int n = dimensionSizeInCells;
        if (n % 2 == 1)
        {
            return (int)(metaCellCenterCoordinate - (n - 1) / 2);
        }
        float t = metaCellCenterCoordinate - (n - 2) / 2;
        int i = (int)t;
        float a = MathF.Abs(t);
        float fraction = a - MathF.Floor(a);
        return fraction > 0.5f ? i : i - 1;
    }

    /// <summary>The block of the size centred on the point, clamped to the board; over missing cells the nearest place of that size.</summary>
    public MetaCell? GetMetaCell_CenteredOn(float worldX, float worldY, int metaWidth, int metaHeight, bool errorIfOverNullCell, bool throwException = false)
    {
        Vector2 g = MapWorldToGrid(worldX, worldY);
        int x = GetLowerLeftMetaCellCornerIndex(g.X, metaWidth);
        int y = GetLowerLeftMetaCellCornerIndex(g.Y, metaHeight);
        if (x < 0)
        {
            x = 0;
        }
        if (x + metaWidth > m_widthInCells)
        {
            x = m_widthInCells - metaWidth;
        }
        if (y < 0)
        {
            y = 0;
        }
        if (y + metaHeight > m_heightInCells)
        {
            y = m_heightInCells - metaHeight;
        }
        if (x >= 0 && y >= 0 && !WouldMetaCellBeOverNullCell(x, y, metaWidth, metaHeight, false))
        {
            return new MetaCell(this, x, y, metaWidth, metaHeight);
        }
        if (errorIfOverNullCell)
        {
            GuiManager.ErrorMessage("尝试获取中心点在(" + worldX + ", " + worldY + ") 的地块信息,但是地块为空,或部分为空");
        }
        if (throwException)
        {
            throw new NoneMetaCellException(x, y);
        }
        Vector2 anchor = MapGridToWorld(Math.Max(0, x) + 0.5f, Math.Max(0, y) + 0.5f);
        return GetMetaCellNear(anchor, 1, 1, true, -1, metaWidth, metaHeight, CellProximitySearchTypeID.PreferCloser,
            CellAdjacencySearchTypeID.AllowAll, true, true, true);
    }

    public MetaCell? GetMetaCell_CenteredOn(float worldX, float worldY, DrawnObject forObject, bool errorIfOverNullCell) =>
        GetMetaCell_CenteredOn(worldX, worldY, forObject.Definition.WidthInTiles, forObject.Definition.HeightInTiles, errorIfOverNullCell);

    /// <summary>The 1 × 1 meta cell under the world point at the screen centre (reward orbs drop where the player looks).</summary>
    public MetaCell? GetClosestMetaCellToScreenCenter(Vector2 screenCenterInWorld) =>
        GetMetaCell_CenteredOn(screenCenterInWorld.X, screenCenterInWorld.Y, 1, 1, false);

    /// <summary>
    /// The mw × mh blocks whose lower-left corners lie on the ring of the radius around the inner block, in
    /// order top, right, bottom, left; only blocks over existing cells that meet the requirements.
    /// </summary>
    public List<MetaCell> GetMetaCellRing(Cell lowerLeftAnchor, int anchorWidth, int anchorHeight, bool allowOverlapOfCenter, int radius,
        int metaWidth, int metaHeight, bool allowOccupiedCells, bool allowDeadCells, bool allowStickyCells)
    {
        if (anchorWidth < 1)
        {
            GuiManager.ErrorMessage("anchorWidth passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            anchorWidth = 1;
        }
        if (anchorHeight < 1)
        {
            GuiManager.ErrorMessage("anchorHeight passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            anchorHeight = 1;
        }
        m_candidateRing.Clear();
        CollectMetaCellRing(m_candidateRing, lowerLeftAnchor.XIndex, lowerLeftAnchor.YIndex, anchorWidth, anchorHeight, allowOverlapOfCenter, radius,
            metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells);
        var ring = new List<MetaCell>(m_candidateRing.Count);
        foreach ((int x, int y) in m_candidateRing)
        {
            ring.Add(new MetaCell(this, x, y, metaWidth, metaHeight));
        }
        m_candidateRing.Clear();
        return ring;
    }

    public List<MetaCell> GetMetaCellRing(MetaCell around, bool allowOverlapOfCenter, int radius, int metaWidth, int metaHeight,
        bool allowOccupiedCells, bool allowDeadCells, bool allowStickyCells) =>
        GetMetaCellRing(around.Anchor!, around.m_widthInCells, around.m_heightInCells, allowOverlapOfCenter, radius, metaWidth, metaHeight,
            allowOccupiedCells, allowDeadCells, allowStickyCells);

    /// <summary>The lower-left corners of the ring's candidates, without making meta cells for them.</summary>
    private void CollectMetaCellRing(List<(int X, int Y)> into, int ax, int ay, int aw, int ah, bool allowOverlapOfCenter, int r,
        int mw, int mh, bool allowOccupied, bool allowDead, bool allowSticky)
    {
        if (r < 1)
        {
            TryAddCandidate(into, ax, ay, mw, mh, allowOccupied, allowDead, allowSticky);
            return;
        }
        int ox = allowOverlapOfCenter ? 0 : 1 - mw;
        int oy = allowOverlapOfCenter ? 0 : 1 - mh;
        int x0 = ax + ox - r, x1 = ax + aw - 1 + r;
        int y0 = ay + oy - r, y1 = ay + ah - 1 + r;
        for (int x = x0; x <= x1 - 1; x++)
        {
            TryAddCandidate(into, x, y1, mw, mh, allowOccupied, allowDead, allowSticky);
        }
        for (int y = y1; y >= y0 + 1; y--)
        {
            TryAddCandidate(into, x1, y, mw, mh, allowOccupied, allowDead, allowSticky);
        }
        for (int x = x1; x >= x0 + 1; x--)
        {
            TryAddCandidate(into, x, y0, mw, mh, allowOccupied, allowDead, allowSticky);
        }
        for (int y = y0; y <= y1 - 1; y++)
        {
            TryAddCandidate(into, x0, y, mw, mh, allowOccupied, allowDead, allowSticky);
        }
    }

    private void TryAddCandidate(List<(int X, int Y)> into, int x, int y, int mw, int mh, bool allowOccupied, bool allowDead, bool allowSticky)
    {
        if (x < 0 || y < 0 || mw < 1 || mh < 1 || x + mw > m_widthInCells || y + mh > m_heightInCells)
        {
            return;
        }
        bool checkRequirements = !(allowOccupied && allowDead && allowSticky);
        for (int i = x; i < x + mw; i++)
        {
            Cell?[] column = m_cells[i];
            for (int j = y; j < y + mh; j++)
            {
                Cell? cell = column[j];
                if (cell == null || (checkRequirements && !MetaCell.CellMeetsRequirements(cell, allowOccupied, allowDead, allowSticky)))
                {
                    return;
                }
            }
        }
        into.Add((x, y));
    }

    private bool BlockHasOverlapOccupant(int x, int y, int mw, int mh)
    {
        for (int i = x; i < x + mw; i++)
        {
            for (int j = y; j < y + mh; j++)
            {
                if (m_cells[i][j]!.OverlapOccupied)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// A free block of the size near the point: rings outward from the cell nearest the point, then (with
    /// PreferAdjacent) candidates sharing a row or column range with the inner block, then a random one.
    /// </summary>
    public MetaCell? GetMetaCellNear(Vector2 lowerLeftCellSearchAnchorWorld, int innerCellWidth, int innerCellHeight, bool allowOverlapOfCenter,
        int maxSearchCellRadius, int metaWidth, int metaHeight, CellProximitySearchTypeID searchType, CellAdjacencySearchTypeID adjacencyPreference,
        bool allowDeadCells, bool allowOccupiedCells, bool allowStickyCells, bool skipOverlayedCells = false, MetaCell? into = null)
    {
        if (innerCellWidth < 1)
        {
            GuiManager.ErrorMessage("innerCellWidth passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            innerCellWidth = 1;
        }
        if (innerCellHeight < 1)
        {
            GuiManager.ErrorMessage("innerCellHeight passed in as less than 1. 1 is minimum allowed. If you want to search from the middle, just set radius to 0.");
            innerCellHeight = 1;
        }
        Cell? anchor = GetCellNear(lowerLeftCellSearchAnchorWorld);
        if (anchor == null)
        {
            return null;
        }
        int limit = maxSearchCellRadius < 0 ? MaxCellCountToEdgeOfBoardFrom(anchor) : maxSearchCellRadius;
        List<(int X, int Y)> collected = m_candidateCollection;
        collected.Clear();
        for (int r = 0; r <= limit; r++)
        {
            m_candidateRing.Clear();
            CollectMetaCellRing(m_candidateRing, anchor.XIndex, anchor.YIndex, innerCellWidth, innerCellHeight, allowOverlapOfCenter, r,
                metaWidth, metaHeight, allowOccupiedCells, allowDeadCells, allowStickyCells);
            if (skipOverlayedCells)
            {
                RemoveOverlaidBlocks(m_candidateRing, metaWidth, metaHeight);
            }
            if (m_candidateRing.Count == 0)
            {
                continue;
            }
            if (searchType == CellProximitySearchTypeID.RandomFromAll)
            {
                collected.AddRange(m_candidateRing);
            }
            else if (searchType == CellProximitySearchTypeID.PreferCloser)
            {
                collected.AddRange(m_candidateRing);
                break;
            }
            else
            {
                GuiManager.ErrorMessage("In Board::GetEmptyMetaCellNear(), encountered an unhandled search type: " + searchType);
            }
        }
        m_candidateRing.Clear();
        if (adjacencyPreference == CellAdjacencySearchTypeID.PreferAdjacent && collected.Count > 0)
        {
            m_candidateAdjacent.Clear();
            foreach ((int x, int y) in collected)
            {
                if (MetaCell.SharesXorYOverlap(x, y, metaWidth, metaHeight, anchor.XIndex, anchor.YIndex, innerCellWidth, innerCellHeight))
                {
                    m_candidateAdjacent.Add((x, y));
                }
            }
            if (m_candidateAdjacent.Count > 0)
            {
                collected.Clear();
                collected.AddRange(m_candidateAdjacent);
            }
            m_candidateAdjacent.Clear();
        }
        if (collected.Count == 0)
        {
            return null;
        }
        (int cx, int cy) = collected[Globals.RandomInt(0, collected.Count - 1)];
        collected.Clear();
        // A caller's own block is placed rather than a new one made (the candidates lie over existing cells).
        return into != null && ReferenceEquals(into.Board, this) ? into.PlaceAt(cx, cy, metaWidth, metaHeight) : new MetaCell(this, cx, cy, metaWidth, metaHeight);
    }

    // A loop rather than a predicate: a lambda over the sizes would make its closure on every search, used or not.
    private void RemoveOverlaidBlocks(List<(int X, int Y)> blocks, int metaWidth, int metaHeight)
    {
        int kept = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (!BlockHasOverlapOccupant(blocks[i].X, blocks[i].Y, metaWidth, metaHeight))
            {
                blocks[kept++] = blocks[i];
            }
        }
        blocks.RemoveRange(kept, blocks.Count - kept);
    }

    /// <summary>A free block near another; with <paramref name="into"/>, that block of the caller's is placed there and returned.</summary>
    public MetaCell? GetEmptyMetaCellNear(MetaCell searchAround, bool allowOverlapOfCenter, int searchCellRadius, int metaWidth, int metaHeight,
        CellProximitySearchTypeID searchType, CellAdjacencySearchTypeID adjacencyPreference, bool allowDeadCells, bool allowStickyCells = true,
        MetaCell? into = null) =>
        GetMetaCellNear(searchAround.Anchor!.Center, searchAround.m_widthInCells, searchAround.m_heightInCells, allowOverlapOfCenter, searchCellRadius,
            metaWidth, metaHeight, searchType, adjacencyPreference, allowDeadCells, false, allowStickyCells, into: into);

    /// <summary>A free block near a point; with <paramref name="into"/>, that block of the caller's is placed there and returned.</summary>
    public MetaCell? GetEmptyMetaCellNear(Vector2 lowerLeftCellSearchAnchorWorld, int innerCellWidth, int innerCellHeight, bool allowOverlapOfCenter,
        int maxSearchCellRadius, int metaWidth, int metaHeight, CellProximitySearchTypeID searchType, CellAdjacencySearchTypeID adjacencyPreference,
        bool allowDeadCells, bool allowStickyCells, MetaCell? into = null) =>
        GetMetaCellNear(lowerLeftCellSearchAnchorWorld, innerCellWidth, innerCellHeight, allowOverlapOfCenter, maxSearchCellRadius, metaWidth, metaHeight,
            searchType, adjacencyPreference, allowDeadCells, false, allowStickyCells, into: into);

    public static List<MetaCell> GetListWithRemovedNonAdjacentCells(List<MetaCell> metaCells, MetaCell compareTo)
    {
        var result = new List<MetaCell>();
        foreach (MetaCell m in metaCells)
        {
            if (m.SharesXorYOverlap(compareTo))
            {
                result.Add(m);
            }
        }
        return result;
    }

    // ---- Objects on the board --------------------------------------------------------------------

    public List<MetaCell> GetMetaCellsWithOccupantOfType(IBoardObjectDefinition defToMatch, bool allowDeadCells = false)
    {
        var result = new List<MetaCell>();
        CollectMetaCellsWithOccupantOfType(defToMatch, result, allowDeadCells);
        return result;
    }

    /// <summary>The cell blocks <see cref="GetMetaCellsWithOccupantOfType"/> gives, into a list of the caller's (emptied first).</summary>
    public void CollectMetaCellsWithOccupantOfType(IBoardObjectDefinition defToMatch, List<MetaCell> into, bool allowDeadCells = false)
    {
        into.Clear();
        CollectAnchoredOccupants(into, LivingCells, defToMatch, null);
        if (allowDeadCells)
        {
            CollectAnchoredOccupants(into, DeadCells, defToMatch, null);
        }
    }

    public List<MetaCell> GetMetaCellsWithOccupantOfSameChainAs(string chain, int chainIndexToBiasToward, bool allowDeadCells = false)
    {
        var result = new List<MetaCell>();
        CollectMetaCellsWithOccupantOfSameChainAs(chain, chainIndexToBiasToward, result, allowDeadCells);
        return result;
    }

    /// <summary>
    /// The cell blocks <see cref="GetMetaCellsWithOccupantOfSameChainAs"/> gives, into a list of the caller's (emptied
    /// first): with a chain index to bias toward, only those whose objects stand nearest to it in the chain.
    /// </summary>
    public void CollectMetaCellsWithOccupantOfSameChainAs(string chain, int chainIndexToBiasToward, List<MetaCell> into, bool allowDeadCells = false)
    {
        into.Clear();
        CollectAnchoredOccupants(into, LivingCells, null, chain);
        if (allowDeadCells)
        {
            CollectAnchoredOccupants(into, DeadCells, null, chain);
        }
        if (chainIndexToBiasToward < 0 || into.Count == 0)
        {
            return;
        }
        int nearest = int.MaxValue;
        foreach (MetaCell m in into)
        {
            nearest = Math.Min(nearest, Math.Abs(m.Anchor!.Occupant!.Definition.ChainPosition - chainIndexToBiasToward));
        }
        int kept = 0;
        for (int i = 0; i < into.Count; i++)
        {
            if (Math.Abs(into[i].Anchor!.Occupant!.Definition.ChainPosition - chainIndexToBiasToward) == nearest)
            {
                into[kept++] = into[i];
            }
        }
        into.RemoveRange(kept, into.Count - kept);
    }

    // The anchored cell blocks of the objects of the definition or, without one, of the chain.
    private static void CollectAnchoredOccupants(List<MetaCell> into, List<Cell> cells, IBoardObjectDefinition? definition, string? chain)
    {
        foreach (Cell cell in cells)
        {
            DrawnObject? o = cell.Occupant;
            if (o == null || o.m_metaCell == null || !ReferenceEquals(o.m_metaCell.Anchor, cell))
            {
                continue;
            }
            bool wanted = definition != null
                ? ReferenceEquals(o.Definition, definition)
                : o.Definition.HasChain && string.Equals(o.Definition.EnglishChainName, chain, StringComparison.Ordinal);
            if (wanted)
            {
                into.Add(o.m_metaCell);
            }
        }
    }

    /// <summary>
    /// Buckets the objects by the cell under each one; a cell's bucket is emptied the first time this call
    /// meets it, buckets of other cells stay as an earlier call left them.
    /// </summary>
    public void UpdateOffGridMatchLocations(IReadOnlyList<DrawnObject> objectsOfType)
    {
        int pass = ++m_offGridPass;
        for (int i = 0; i < objectsOfType.Count; i++)
        {
            DrawnObject obj = objectsOfType[i];
            Cell? cell = GetCell(obj.Position.X, obj.Position.Y);
            if (cell == null)
            {
                continue;
            }
            if (cell.m_offGridPass != pass)
            {
                cell.m_offGridPass = pass;
                cell.ClearOffGridMatchObjects();
            }
            cell.AddOffGridMatchObject(obj);
        }
    }

    // ---- Fullness ------------------------------------------------------------------------------

    public bool BoardTooFullForBeingToMakeNewObjects => EmptyLivingCells.Count < 6;

    public bool BoardTooFullForBeingToHarvest => EmptyLivingCells.Count < 4;

    public bool BoardTooFullForCount(int num) => num >= EmptyLivingCells.Count;

    /// <summary>
    /// <see cref="BoardTooFullFor(IBoardObjectDefinition)"/> of the definition of the template; a name no
    /// definition has is reported and counts as no room, so the caller falls back to a loot orb.
    /// </summary>
    public bool BoardTooFullFor(string prefabName)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def))
        {
            GuiManager.ErrorMessage("BoardTooFullFor: no object definition has the template name [" + prefabName + "]");
            return true;
        }
        return BoardTooFullFor(def);
    }

    /// <summary>Whether an object of the definition has no room: fewer than 3 usable cells for 1 × 1, no free block for larger ones.</summary>
    public bool BoardTooFullFor(IBoardObjectDefinition def)
    {
        if (!def.RequiresCellPlacement)
        {
            return false;
        }
        int w = def.WidthInTiles, h = def.HeightInTiles;
        if (w == 1 && h == 1)
        {
            int usable = 0;
            foreach (Cell cell in EmptyLivingCells)
            {
                if (!cell.IsLockedKeyhole && ++usable >= 3)
                {
                    return false;
                }
            }
            return true;
        }
        if (EmptyLivingCells.Count < w * h + 2)
        {
            return true;
        }
        foreach (Cell cell in EmptyLivingCells)
        {
            int x = cell.XIndex, y = cell.YIndex;
            if (x + w > m_widthInCells || y + h > m_heightInCells)
            {
                continue;
            }
            if (BlockIsFree(x, y, w, h))
            {
                return false;
            }
        }
        return true;
    }

    private bool BlockIsFree(int x, int y, int w, int h)
    {
        for (int i = x; i < x + w; i++)
        {
            Cell?[] column = m_cells[i];
            for (int j = y; j < y + h; j++)
            {
                Cell? c = column[j];
                if (c == null || !c.EmptyAndAlive || c.IsLockedKeyhole)
                {
                    return false;
                }
            }
        }
        return true;
    }

    // ---- Land health ---------------------------------------------------------------------------

    /// <summary>Fogged positions count as fogged, and as unhealed where the map has ground; clear cells by their dead flag.</summary>
    public void SetLandHealthStats(out int unhealedCellCount, out int healedCellCount, out int foggedCellCount)
    {
        unhealedCellCount = 0;
        healedCellCount = 0;
        foggedCellCount = 0;
        for (int x = 0; x < m_widthInCells; x++)
        {
            for (int y = 0; y < m_heightInCells; y++)
            {
                if (m_fogMap != null && x < m_fogMap.Width && y < m_fogMap.Height && m_fogMap.m_fogMap[x][y] != FogGroupID.NONE)
                {
                    foggedCellCount++;
                    if (m_mapData?.GroundTileAt(x, y) != null)
                    {
                        unhealedCellCount++;
                    }
                    continue;
                }
                Cell? cell = m_cells[x][y];
                if (cell == null)
                {
                    continue;
                }
                if (cell.Dead)
                {
                    unhealedCellCount++;
                }
                else
                {
                    healedCellCount++;
                }
            }
        }
    }

    public int GetHealedCellCount()
    {
        SetLandHealthStats(out _, out int healed, out _);
        return healed;
    }

    public int GetInitialHealedCellCount() => _initialHealedCellCount;

    public bool IsAllLandHealed_ExcludingFoggedPremium()
    {
        if (DeadCells.Count > 0)
        {
            return false;
        }
        if (m_fogMap != null)
        {
            foreach (Component_FogArea area in m_fogMap.FogAreas.Values)
            {
                if (!area.IsAnyPremiumType)
                {
                    return false;
                }
            }
        }
        return true;
    }

    // ---- Level-dying effect --------------------------------------------------------------------

    public string LevelDyingParticleKey => "levelDyingParticles" + LivingCells.Count;

    /// <summary>
    /// When a cell dies: at or below the threshold of living cells the level shows as dying, one looped haze over
    /// the board's centre per death under the key of the living count.
    /// </summary>
    public void TryAddLevelDyingVFX()
    {
        if (LivingCells.Count <= k_tilesLeftAtWhichToAddLevelDyingVFX)
        {
            string key = LevelDyingParticleKey;
            if (!LevelDyingParticleKeys.Contains(key))
            {
                LevelDyingParticleKeys.Add(key);
            }
            if (Engine.GameHost.HasCurrent)
            {
                shell.particles.ParticleManager.AddLoopedParticlesAt(k_levelDyingParticlesTemplate, CentralParticleLocatorOf, key);
            }
        }
    }

    /// <summary>When a cell revives (before it rejoins the living cells): the haze of the current living count goes.</summary>
    public void TryRemoveLevelDyingVFX()
    {
        if (LivingCells.Count <= k_tilesLeftAtWhichToAddLevelDyingVFX)
        {
            string key = LevelDyingParticleKey;
            LevelDyingParticleKeys.Remove(key);
            shell.particles.ParticleManager.RemoveLoopedParticlesFrom(k_levelDyingParticlesTemplate, key, false);
        }
    }
}
