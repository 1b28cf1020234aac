namespace Orrowin.board;

/// <summary>How a ring search chooses among its candidates.</summary>
public enum CellProximitySearchTypeID
{
    /// <summary>Collect every qualifying candidate up to the search radius and choose among all of them.</summary>
    RandomFromAll = 0,
    /// <summary>Stop at the first ring that has a candidate and choose within it.</summary>
    PreferCloser = 1,
    /// <summary>Only <see cref="Board.GetEmptyCellListNear"/> takes it: collect rings until there are enough cells.</summary>
    Max = 2,
}

/// <summary>Whether a meta-cell search prefers candidates sharing a row or column range with the inner block.</summary>
public enum CellAdjacencySearchTypeID
{
    PreferAdjacent = 0,
    AllowAll = 1,
}

/// <summary>Which problems a rectangle test of the board reports.</summary>
public enum OOBErrorTypeID
{
    SuppressErrors = 0,
    ShowIfLowerLeftAnchorIsOOB = 1,
    ShowIfAnyOOB = 2,
    ShowIfOverNullCell = 3,
}

public enum DeadCellSearchID
{
    Any = 0,
    NeedsHealing = 1,
}
