using System.Numerics;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.board;

/// <summary>Raised when a meta cell is asked for over a missing cell and the caller wants an exception.</summary>
public sealed class NoneMetaCellException : Exception
{
    public readonly int x;
    public readonly int y;

    public NoneMetaCellException(int x, int y)
        : base("No meta cell over missing cells at lower-left index [" + x + ", " + y + "]")
    {
        this.x = x;
        this.y = y;
    }
}

/// <summary>
/// The rectangle of cells one object covers (1 × 1 for most, W × H for large ones). Every placement, push,
/// overlap and merge test of an object is asked of its meta cell, which applies the per-cell rule to each cell
/// in cell order (columns left to right, rows bottom to top) and stops at the first decisive cell.
/// Meta cells are small values: created freely, compared by position and size.
/// </summary>
public sealed partial class MetaCell : IEquatable<MetaCell>
{
    public const float k_separationToleranceToConsiderSameDistanceApart = 0.001f;

    public Cell[,]? Cells;
    public int m_widthInCells = -1;
    public int m_heightInCells = -1;
    public int m_xCellIndexLowerLeft = -1;
    public int m_yCellIndexLowerLeft = -1;
    public Vector2 Center;

    private readonly Board m_board;

    public MetaCell(Board board, int boardX, int boardY, int width, int height)
    {
        m_board = board;
        AlignToCells(boardX, boardY, width, height);
    }

    public MetaCell(Cell targetCell)
        : this(targetCell.m_board!, targetCell.XIndex, targetCell.YIndex, 1, 1)
    {
    }

    /// <summary>
    /// A block of the size not yet over any cells, for a search to place (<see cref="Board.GetEmptyMetaCellNear(Vector2, int, int, bool, int, int, int, CellProximitySearchTypeID, CellAdjacencySearchTypeID, bool, bool, MetaCell?)"/>):
    /// its cell array is made now and filled when it is placed.
    /// </summary>
    public MetaCell(Board board, int width, int height)
    {
        m_board = board;
        if (width >= 1 && height >= 1)
        {
            m_unplacedCells = new Cell[width, height];
        }
    }

    // The cell array of a block made unplaced, until its first placing takes it.
    private Cell[,]? m_unplacedCells;

    /// <summary>Whether placing the block at this size keeps its cell array.</summary>
    internal bool Holds(int width, int height) =>
        (Cells ?? m_unplacedCells) is { } cells && cells.GetLength(0) == width && cells.GetLength(1) == height;

    public Board Board => m_board;

    /// <summary>
    /// Takes a rectangle the board's search has found over existing cells, keeping its cell array when the size is
    /// the same: for a block that only its holder refers to, set again on every search rather than made anew.
    /// </summary>
    internal MetaCell PlaceAt(int boardX, int boardY, int width, int height)
    {
        Cell[,] cells = Holds(width, height) ? (Cells ?? m_unplacedCells)! : new Cell[width, height];
        m_unplacedCells = null;
        m_widthInCells = width;
        m_heightInCells = height;
        m_xCellIndexLowerLeft = boardX;
        m_yCellIndexLowerLeft = boardY;
        FillCellArray(cells);
        Cells = cells;
        InitPosition();
        return this;
    }

    /// <summary>Takes the rectangle when it lies on the board over existing cells; otherwise stays unaligned (the board reports why).</summary>
    public void AlignToCells(int boardX, int boardY, int width, int height)
    {
        if (m_board.WouldMetaCellBeOutOfBounds_OrOverNullCell(boardX, boardY, width, height, OOBErrorTypeID.ShowIfAnyOOB))
        {
            return;
        }
        m_widthInCells = width;
        m_heightInCells = height;
        m_xCellIndexLowerLeft = boardX;
        m_yCellIndexLowerLeft = boardY;
        InitCellArray();
        InitPosition();
    }

    private void InitCellArray()
    {
        if (m_widthInCells < 1 || m_heightInCells < 1)
        {
            GuiManager.ErrorMessage("尝试创建尺寸小于1的 组合地块! 请求的尺寸: (" + m_widthInCells + ", " + m_heightInCells + ")");
            return;
        }
        Cells = new Cell[m_widthInCells, m_heightInCells];
        FillCellArray(Cells);
    }

    private void FillCellArray(Cell[,] cells)
    {
        for (int i = 0; i < m_widthInCells; i++)
        {
            for (int j = 0; j < m_heightInCells; j++)
            {
                cells[i, j] = m_board.GetCell(m_xCellIndexLowerLeft + i, m_yCellIndexLowerLeft + j, true, true)!;
            }
        }
    }

    private void InitPosition() =>
        Center = Board.MapGridToWorld(m_xCellIndexLowerLeft + m_widthInCells * 0.5f, m_yCellIndexLowerLeft + m_heightInCells * 0.5f);

    // ---- Accessors -------------------------------------------------------------------------------------

    public bool HasCell => Cells != null;
    public Cell? Anchor => Cells?[0, 0];
    public Cell? OppositeAnchor => Cells?[m_widthInCells - 1, m_heightInCells - 1];
    public float X => Center.X;
    public float Y => Center.Y;
    public int Area => m_widthInCells * m_heightInCells;
    public int CellIndex_Right => m_xCellIndexLowerLeft + m_widthInCells - 1;

    public bool Occupied => Any(0, static (c, _) => c.Occupied);
    public bool OverlapOccupied => Any(0, static (c, _) => c.OverlapOccupied);
    public bool Dead => Any(0, static (c, _) => c.Dead);
    public bool HasAnyDeadCells() => Dead;
    public bool Alive => !Dead;

    // In cell order, as CellsInOrder gives them, without an iterator object: asked every frame by objects on their way.
    // The test takes what it asks about as an argument, so a static lambda makes no closure on every call.
    private bool Any<TArg>(TArg arg, Func<Cell, TArg, bool> test)
    {
        Cell[,]? cells = Cells;
        if (cells == null)
        {
            return false;
        }
        for (int i = 0; i < m_widthInCells; i++)
        {
            for (int j = 0; j < m_heightInCells; j++)
            {
                if (test(cells[i, j], arg))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool All<TArg>(TArg arg, Func<Cell, TArg, bool> test)
    {
        Cell[,]? cells = Cells;
        if (cells == null)
        {
            return true;
        }
        for (int i = 0; i < m_widthInCells; i++)
        {
            for (int j = 0; j < m_heightInCells; j++)
            {
                if (!test(cells[i, j], arg))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The cells in cell order: columns left to right, within a column rows bottom to top.</summary>
    public IEnumerable<Cell> CellsInOrder()
    {
        if (Cells == null)
        {
            yield break;
        }
        for (int i = 0; i < m_widthInCells; i++)
        {
            for (int j = 0; j < m_heightInCells; j++)
            {
                yield return Cells[i, j];
            }
        }
    }

    /// <summary>The same cells in the same order as <see cref="CellsInOrder"/>, walked without an iterator object.</summary>
    private CellWalk InOrder() => new(Cells, m_widthInCells, m_heightInCells);

    private readonly struct CellWalk(Cell[,]? cells, int width, int height)
    {
        public Enumerator GetEnumerator() => new(cells, width, height);

        public struct Enumerator(Cell[,]? cells, int width, int height)
        {
            private int m_i, m_j = -1;

            public readonly Cell Current => cells![m_i, m_j];

            public bool MoveNext()
            {
                if (cells == null || width <= 0 || height <= 0)
                {
                    return false;
                }
                if (++m_j < height)
                {
                    return true;
                }
                m_j = 0;
                return ++m_i < width;
            }
        }
    }

    // ---- Size check and tests --------------------------------------------------------------------------

    public bool VerifySizesMatch(DrawnObject obj, bool showErrorOnMismatch)
    {
        IBoardObjectDefinition def = obj.Definition;
        if (def.WidthInTiles == m_widthInCells && def.HeightInTiles == m_heightInCells)
        {
            return true;
        }
        if (showErrorOnMismatch)
        {
            GuiManager.ErrorMessage("Size mismatch in MetaCell. Object size: [" + def.WidthInTiles + ", " + def.HeightInTiles
                + "] and MetaCell Size: [" + m_widthInCells + ", " + m_heightInCells + "]");
        }
        return false;
    }

    public bool CanBeOccupiedBy(DrawnObject obj) => VerifySizesMatch(obj, true) && All(obj, static (c, o) => c.CanBeOccupiedBy(o));

    public bool CanBeOverlapOccupiedBy(DrawnObject obj) => VerifySizesMatch(obj, true) && All(obj, static (c, o) => c.CanBeOverlapOccupiedBy(o));

    public bool OccupantsCanBePushedOutAndOccupiedBy(DrawnObject pusher) =>
        VerifySizesMatch(pusher, true) && All(pusher, static (c, p) => c.OccupantsCanBePushedOutAndOccupiedBy(p));

    /// <summary>A trash-type object anywhere under the rectangle takes the object, unless it may not be destroyed.</summary>
    public bool CanBeCustomerOccupiedBy(DrawnObject rubbish) =>
        !rubbish.Definition.CanNotDestruction && Any(rubbish, static (c, r) => c.CanBeCustomerOccupiedBy(r));

    public bool IsFullyOccupiedBy(DrawnObject obj, bool requireSizeParity)
    {
        if (requireSizeParity && !VerifySizesMatch(obj, false))
        {
            return false;
        }
        return All(obj, static (c, o) => ReferenceEquals(c.Occupant, o));
    }

    public bool IsFullyOccupiedBy(IBoardObjectDefinition definition) =>
        All(definition, static (c, d) => c.Occupant != null && ReferenceEquals(c.Occupant.Definition, d));

    public bool IsOverlapObject(DrawnObject obj) => Anchor != null && ReferenceEquals(Anchor.OverlapOccupant, obj);

    public bool MeetsRequirements(bool allowedToHaveOccupiedCells, bool allowedToHaveDeadCells, bool allowStickyCells)
    {
        if (allowedToHaveOccupiedCells && allowedToHaveDeadCells && allowStickyCells)
        {
            return true;
        }
        return All((Occupied: allowedToHaveOccupiedCells, Dead: allowedToHaveDeadCells, Sticky: allowStickyCells), static (c, a) => CellMeetsRequirements(c, a.Occupied, a.Dead, a.Sticky));
    }

    /// <summary>The per-cell half of <see cref="MeetsRequirements"/>; the ring searches test candidates with it directly.</summary>
    internal static bool CellMeetsRequirements(Cell c, bool allowOccupied, bool allowDead, bool allowSticky) =>
        (allowOccupied || !c.Occupied) && (allowDead || !c.Dead) && (allowSticky || !c.IsSticky) && !c.IsLockedKeyhole;

    public bool UnderTargetFogInMapData(IReadOnlyCollection<FogGroupID> groupIds) => Any(groupIds, static (c, g) => g.Contains(c.FogGroupInMapData));

    // ---- Changes -----------------------------------------------------------------------------------

    public void SetOccupant(DrawnObject newOccupant)
    {
        if (!VerifySizesMatch(newOccupant, true))
        {
            return;
        }
        foreach (Cell cell in InOrder())
        {
            cell.SetOccupant(newOccupant);
        }
    }

    public void SetOverlapOccupant(DrawnObject obj)
    {
        if (!VerifySizesMatch(obj, true))
        {
            return;
        }
        foreach (Cell cell in InOrder())
        {
            cell.SetOverlapOccupant(obj);
        }
    }

    /// <summary>Removes the object from every cell (as occupant or overlap occupant); a size mismatch is reported but does not stop it.</summary>
    public void Vacate(DrawnObject obj)
    {
        VerifySizesMatch(obj, true);
        foreach (Cell cell in InOrder())
        {
            if (ReferenceEquals(cell.Occupant, obj))
            {
                cell.ClearOccupant();
            }
            else if (ReferenceEquals(cell.OverlapOccupant, obj))
            {
                cell.ClearOverlapOccupant();
            }
            else
            {
                GuiManager.ErrorMessage(obj.PrefabName + " is trying to vacate a MetaCell, but it's not there. Instead found a cell inside that contains: Occupant: "
                    + cell.Occupant + " and Overlap Occupant: " + cell.OverlapOccupant);
            }
        }
    }

    public void GM_Clear_Occupant()
    {
        foreach (Cell cell in InOrder())
        {
            cell.ClearOverlapOccupant();
        }
    }

    public void HighlightRed_AnyObstructingCells(DrawnObject potentialOccupant)
    {
        foreach (Cell cell in InOrder())
        {
            if (!cell.CanBeOccupiedBy(potentialOccupant))
            {
                cell.HighlightRed();
            }
        }
    }

    public void UnhighlightAnyRedCells()
    {
        foreach (Cell cell in InOrder())
        {
            if (cell.HighlightedRed)
            {
                cell.Unhighlight();
            }
        }
    }

    // ---- Queries -----------------------------------------------------------------------------------

    /// <summary>The distinct occupants in cell order; null when no cell is occupied.</summary>
    public List<DrawnObject>? GetOccupants()
    {
        List<DrawnObject>? result = null;
        foreach (Cell cell in InOrder())
        {
            if (cell.Occupant != null && (result == null || !result.Contains(cell.Occupant)))
            {
                (result ??= new List<DrawnObject>()).Add(cell.Occupant);
            }
        }
        return result;
    }

    /// <summary>Sum of the dead levels over the cell count (integer division), at least 1 when anything is dead.</summary>
    public int GetAverageDeathLevel()
    {
        int sum = 0;
        foreach (Cell cell in InOrder())
        {
            if (cell.Dead)
            {
                sum += cell.DeathComponent!.DeadLevel;
            }
        }
        int area = Math.Max(1, m_widthInCells * m_heightInCells);
        int average = sum / area;
        return average == 0 && sum > 0 ? 1 : average;
    }

    /// <summary>True when this rectangle shares an edge index with, or has an edge strictly inside, the other on either axis.</summary>
    public bool SharesXorYOverlap(MetaCell compareTo) =>
        SharesXorYOverlap(m_xCellIndexLowerLeft, m_yCellIndexLowerLeft, m_widthInCells, m_heightInCells,
            compareTo.m_xCellIndexLowerLeft, compareTo.m_yCellIndexLowerLeft, compareTo.m_widthInCells, compareTo.m_heightInCells);

    internal static bool SharesXorYOverlap(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh)
    {
        int ox = ax + aw - 1, oy = ay + ah - 1, Ox = bx + bw - 1, Oy = by + bh - 1;
        return ax == bx || ox == Ox || ay == by || oy == Oy
            || (bx < ax && ax < Ox) || (bx < ox && ox < Ox)
            || (by < ay && ay < Oy) || (by < oy && oy < Oy);
    }

    /// <summary>The number of square rings between the two centres.</summary>
    public float GetCellSeparationInCellRings(MetaCell otherCell)
    {
        Vector2 a = Board.MapWorldToGrid(Center);
        Vector2 b = Board.MapWorldToGrid(otherCell.Center);
        return MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
    }

    public bool IsCloserToInCellRingCount(MetaCell otherCell, MetaCell compareTo) =>
        GetCellSeparationInCellRings(compareTo) + k_separationToleranceToConsiderSameDistanceApart < otherCell.GetCellSeparationInCellRings(compareTo);

    public bool OverlapsLeftwardOn(MetaCell? otherMetaCell)
    {
        if (otherMetaCell == null)
        {
            return true;
        }
        if (m_xCellIndexLowerLeft == otherMetaCell.m_xCellIndexLowerLeft && m_widthInCells == otherMetaCell.m_widthInCells)
        {
            return true;
        }
        return CellIndex_Right < otherMetaCell.CellIndex_Right;
    }

    public bool Equals(MetaCell? other) =>
        other != null && other.m_widthInCells == m_widthInCells && other.m_heightInCells == m_heightInCells
        && other.m_xCellIndexLowerLeft == m_xCellIndexLowerLeft && other.m_yCellIndexLowerLeft == m_yCellIndexLowerLeft;

    public override bool Equals(object? obj) => obj is MetaCell other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Center.X, Center.Y, m_widthInCells, m_heightInCells);

    public override string ToString() =>
        m_widthInCells == 1 && m_heightInCells == 1
            ? "-=MetaCell=- Size 1, Cell Index: [" + m_xCellIndexLowerLeft + ", " + m_yCellIndexLowerLeft + "]"
            : "-=MetaCell=- Size(" + m_widthInCells + ", " + m_heightInCells + ") Lower Left Cell Index: [" + m_xCellIndexLowerLeft + ", " + m_yCellIndexLowerLeft + "]";
}
