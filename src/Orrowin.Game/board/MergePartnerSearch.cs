using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.board;

/// <summary>
/// The walk that finds which objects of the same kind touch a landing object, directly or through each other.
/// It is depth-first: from each cell just outside the rectangle's edges (per cell in cell order: left, right,
/// down, up), an accepted partner (claimed too, when the walk reserves) is listed and its own meta cell is walked
/// completely before the next edge cell. The walk keeps its own stack, so a long chain of partners never deepens
/// the call stack. Reserving and listing are the same walk; only the visited mark differs.
/// </summary>
internal static class MergePartnerSearch
{
    /// <summary>One meta cell being walked, and how far its edge visits have got.</summary>
    private struct Frame
    {
        public MetaCell MetaCell;
        public int CellIndex;  // position in cell order (column-major)
        public int Direction;  // 0 left, 1 right, 2 down, 3 up: the next to consider

        public Frame(MetaCell metaCell)
        {
            MetaCell = metaCell;
            CellIndex = 0;
            Direction = 0;
        }
    }

    // One spare stack per thread; a walk that starts inside another (a claim can land an object, whose landing
    // searches again) simply makes its own.
    [ThreadStatic]
    private static Stack<Frame>? s_spareStack;

    [ThreadStatic]
    private static Stack<(Cell Cell, int Direction)>? s_spareOffGridStack;

    public const string k_noMetaCellError = "ERROR: Found a match partner through a cell, but the partner's m_metaCell is null: ";

    /// <summary>The next cell just outside the frame's rectangle, or null when its edges are done.</summary>
    private static Cell? NextEdgeNeighbour(ref Frame f)
    {
        MetaCell m = f.MetaCell;
        int w = m.m_widthInCells, h = m.m_heightInCells;
        Cell[,] cells = m.Cells!;
        while (f.CellIndex < w * h)
        {
            int i = f.CellIndex / h, j = f.CellIndex % h;
            Cell c = cells[i, j];
            while (f.Direction < 4)
            {
                int d = f.Direction++;
                Cell? n = d switch
                {
                    0 => i == 0 ? c.m_left : null,
                    1 => i == w - 1 ? c.m_right : null,
                    2 => j == 0 ? c.m_down : null,
                    _ => j == h - 1 ? c.m_up : null,
                };
                if (n != null)
                {
                    return n;
                }
            }
            f.CellIndex++;
            f.Direction = 0;
        }
        return null;
    }

    private static bool Accepts(DrawnObject candidate, IBoardObjectDefinition definition, DrawnObject requester) =>
        ReferenceEquals(candidate.Definition, definition) || requester.IsValidInputCategoryMatch(candidate);

    /// <summary>
    /// The partner walk from the rectangle. Without a set of checked cells it reserves: every partner is claimed
    /// as it is found, and the claim is the visited mark. With one it only lists: nothing is claimed, and each
    /// edge cell it steps into goes into the caller's set and is never stepped into again.
    /// </summary>
    public static void Find(MetaCell start, IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners,
        DrawnObject requesterToIgnore, HashSet<Cell>? cellsChecked)
    {
        if (!start.HasCell)
        {
            return;
        }
        Stack<Frame> stack = s_spareStack ?? new Stack<Frame>();
        s_spareStack = null;
        try
        {
            stack.Push(new Frame(start));
            while (stack.Count > 0)
            {
                Frame top = stack.Pop();
                Cell? next = NextEdgeNeighbour(ref top);
                if (next == null)
                {
                    continue;
                }
                stack.Push(top);
                MetaCell? partnerCells = Visit(next, definition, ref matchPartners, requesterToIgnore, cellsChecked);
                if (partnerCells != null)
                {
                    stack.Push(new Frame(partnerCells));
                }
            }
        }
        finally
        {
            stack.Clear();
            s_spareStack = stack;
        }
    }

    /// <summary>
    /// One visit: lists the cell's occupant when it is accepted (and, when reserving, claimed); returns its meta
    /// cell to walk on.
    /// </summary>
    public static MetaCell? Visit(Cell cell, IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners, DrawnObject requester,
        HashSet<Cell>? cellsChecked)
    {
        if (cellsChecked != null && !cellsChecked.Add(cell))
        {
            return null;
        }
        DrawnObject? x = cell.Occupant;
        if (x == null || !Accepts(x, definition, requester) || (cellsChecked == null && !x.TryClaimForMatch(requester)))
        {
            return null;
        }
        (matchPartners ??= new List<DrawnObject>()).Add(x);
        if (x.m_metaCell == null || !x.m_metaCell.HasCell)
        {
            GuiManager.ErrorMessage(k_noMetaCellError + x);
            return null;
        }
        return x.m_metaCell;
    }

    /// <summary>
    /// The off-grid walk from the cell under the master: the start cell's bucket, then a full step into each
    /// neighbour (left, right, up, down); a step that claims nothing goes no further.
    /// </summary>
    public static void FindOffGrid(Cell start, DrawnObject masterObject, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore)
    {
        CheckForOffGridMatchPartners(start, masterObject, ref matchPartners, requesterToIgnore);
        Stack<(Cell Cell, int Direction)> stack = s_spareOffGridStack ?? new Stack<(Cell, int)>();
        s_spareOffGridStack = null;
        try
        {
            // The start cell's neighbours are stepped into whatever the start cell yielded.
            stack.Push((start, 0));
            while (stack.Count > 0)
            {
                (Cell cell, int direction) = stack.Pop();
                if (direction >= 4)
                {
                    continue;
                }
                stack.Push((cell, direction + 1));
                Cell? n = direction switch { 0 => cell.m_left, 1 => cell.m_right, 2 => cell.m_up, _ => cell.m_down };
                if (n != null && CheckForOffGridMatchPartners(n, masterObject, ref matchPartners, requesterToIgnore))
                {
                    stack.Push((n, 0));
                }
            }
        }
        finally
        {
            stack.Clear();
            s_spareOffGridStack = stack;
        }
    }

    /// <summary>Claims the objects bucketed in the cell when the bucket is of the master's definition; true when any was claimed.</summary>
    public static bool CheckForOffGridMatchPartners(Cell cell, DrawnObject masterObject, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore)
    {
        List<DrawnObject> bucket = cell.m_offGridMatchObjects;
        if (bucket.Count == 0 || !ReferenceEquals(bucket[0].Definition, masterObject.Definition))
        {
            return false;
        }
        bool claimed = false;
        foreach (DrawnObject obj in bucket)
        {
            if (ReferenceEquals(obj, masterObject))
            {
                continue;
            }
            if (obj.TryClaimForMatch(requesterToIgnore))
            {
                (matchPartners ??= new List<DrawnObject>()).Add(obj);
                claimed = true;
            }
        }
        return claimed;
    }
}

public sealed partial class MetaCell
{
    /// <summary>
    /// The merge-partner walk with reservation from this rectangle: appends every connected object of the
    /// definition (or that the requester takes as input) in depth-first claim order and reserves it.
    /// The list is created with the first partner.
    /// </summary>
    public void FindAvailableMatchesFor_Recursive(IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore) =>
        MergePartnerSearch.Find(this, definition, ref matchPartners, requesterToIgnore, cellsChecked: null);

    /// <summary>The same walk without claiming anything; visited cells go into the caller's set.</summary>
    public void FindAvailableMatchesFor_Recursive_NoReservation(IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners,
        DrawnObject requesterToIgnore, HashSet<Cell> cellsChecked) =>
        MergePartnerSearch.Find(this, definition, ref matchPartners, requesterToIgnore, cellsChecked);
}

public sealed partial class Cell
{
    /// <summary>One step of the reserving walk at this cell, continuing through the partner's meta cell.</summary>
    public void RecursiveFindMatches(IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners, DrawnObject requestor)
    {
        MetaCell? next = MergePartnerSearch.Visit(this, definition, ref matchPartners, requestor, cellsChecked: null);
        next?.FindAvailableMatchesFor_Recursive(definition, ref matchPartners, requestor);
    }

    public void RecursiveFindMatches_NoReservation(IBoardObjectDefinition definition, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore,
        HashSet<Cell> cellsChecked)
    {
        MetaCell? next = MergePartnerSearch.Visit(this, definition, ref matchPartners, requesterToIgnore, cellsChecked);
        next?.FindAvailableMatchesFor_Recursive_NoReservation(definition, ref matchPartners, requesterToIgnore, cellsChecked);
    }

    /// <summary>The off-grid walk from this cell (the one under the master); the board buckets the objects first.</summary>
    public void FindAvailableMatchesFor_OffGrid(DrawnObject masterObject, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore) =>
        MergePartnerSearch.FindOffGrid(this, masterObject, ref matchPartners, requesterToIgnore);

    public bool CheckForOffGridMatchPartners(DrawnObject masterObject, ref List<DrawnObject>? matchPartners, DrawnObject requesterToIgnore) =>
        MergePartnerSearch.CheckForOffGridMatchPartners(this, masterObject, ref matchPartners, requesterToIgnore);
}
