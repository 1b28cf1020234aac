using System.Numerics;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.board;

/// <summary>An axis-aligned box in world space (centre and size).</summary>
public readonly record struct Bounds3(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    /// <summary>Inside the box, boundaries included.</summary>
    public bool Contains(Vector3 p)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }
}

/// <summary>
/// The board of the level or camp being played: the grid of cells, the cell lists by state, the fog map and
/// the isometric mapping between grid and world coordinates. Cell (i, j) covers grid [i, i+1) × [j, j+1);
/// grid x runs to the right and slightly up on screen, grid y to the left and up.
/// </summary>
public sealed partial class Board : Singleton<Board>
{
    public const float _A_Iso = 1.2021069526672363f;
    public const float _B_Iso = -0.4997499883174896f;
    public const float _C_Iso = 0.26109400391578674f;
    public const float _D_Iso = 0.607450008392334f;
    public const float k_spreadFactor = 1.0f;
    public const float k_zForLevelParticles = -5.0f;
    public const int k_NO_TILE = 0;

    /// <summary>The board state of one game that outlives a board: the tuning read at start-up and the in-world roots.</summary>
    private sealed class PerGame
    {
        public int TilesLeftAtWhichToAddLevelDyingVFX = -1;
        public SceneObject? InWorldUIRoot;
        public SceneObject? InWorldUIRootFlyingShadow;
    }

    private static PerGame S => GameContext.Current.Get<PerGame>();

    /// <summary>Living cells at or below which the level shows as dying; -1 (never) until the tuning is read.</summary>
    public static int k_tilesLeftAtWhichToAddLevelDyingVFX
    {
        get => S.TilesLeftAtWhichToAddLevelDyingVFX;
        set => S.TilesLeftAtWhichToAddLevelDyingVFX = value;
    }

    // The coefficients of the grid-to-world map are statics so that cells, meta cells and objects can map
    // points without a board reference. Every board uses the same isometric projection, so they are fixed.
    public static readonly float A = _A_Iso;
    public static readonly float B = _B_Iso;
    public static readonly float C = _C_Iso;
    public static readonly float D = _D_Iso;
    public static readonly float AD_minus_BC = 0.8607016205787659f;

    public readonly List<string> LevelEggPrefabNames = new();
    public int m_widthInCells;
    public int m_heightInCells;
    public int m_totalCellCount;
    public Bounds3 m_bounds;
    public Bounds3 m_boundsWideForOffGridObjects;
    public Cell?[][] m_cells = Array.Empty<Cell?[]>();
    public FogMap? m_fogMap;

    /// <summary>The map layers the board was built from (the level map's Ground, Fog and Keys layers).</summary>
    public IBoardMapLayers? m_mapData;

    /// <summary>Id of the owning level, printed in map reports.</summary>
    public string m_ownerLevelId = "";

    public readonly List<Cell> LivingCells = new();
    public readonly List<Cell> EmptyCells = new();
    public readonly List<Cell> EmptyLivingCells = new();
    public readonly List<Cell> DeadCells = new();
    public readonly List<Cell> AllCells = new();
    public List<Cell> OutterRingCells = new();
    public List<Cell> OutterRingDeadCells = new();
    public readonly List<FogGroupID> ExistsKeyHoleFogGroups = new();
    public bool m_cameraLocationFoundInMapFile;
    public bool[][] CellsThatHadSaveDataWithLastLoad = Array.Empty<bool[]>();
    public int _initialHealedCellCount;

    public int Width => m_widthInCells;
    public int Height => m_heightInCells;

    // ---- Coordinate system ----------------------------------------------------------------------------

    /// <summary>World x = A·gx + B·gy, world y = C·gx + D·gy, each product rounded to single precision first.</summary>
    public static Vector2 MapGridToWorld(float gx, float gy)
    {
        float ax = A * gx;
        float by = B * gy;
        float cx = C * gx;
        float dy = D * gy;
        return new Vector2(ax + by, cx + dy);
    }

    public static Vector2 MapGridToWorld(Vector2 grid) => MapGridToWorld(grid.X, grid.Y);

    /// <summary>The inverse map: gx = (wx·D − wy·B) / det, gy = (wy·A − wx·C) / det.</summary>
    public static Vector2 MapWorldToGrid(Vector2 world)
    {
        float wxD = world.X * D;
        float wyB = world.Y * B;
        float wyA = world.Y * A;
        float wxC = world.X * C;
        float gx = (wxD - wyB) / AD_minus_BC;
        float gy = (wyA - wxC) / AD_minus_BC;
        return new Vector2(gx, gy);
    }

    public static Vector2 MapWorldToGrid(float worldX, float worldY) => MapWorldToGrid(new Vector2(worldX, worldY));

    /// <summary>The index of the cell column or row that holds the grid coordinate; -1 for anything not finite or outside int range.</summary>
    public static int FloorToIndex(float g)
    {
        if (float.IsNaN(g) || g >= 2147483520f || g < -2147483520f)
        {
            return -1;
        }
        return (int)MathF.Floor(g);
    }

    // ---- Cell lookup ----------------------------------------------------------------------------------

    public Cell? GetCell(int boardX, int boardY, bool errorOnOutofBounds, bool errorOnInternalNull)
    {
        if ((uint)boardX >= (uint)m_widthInCells || (uint)boardY >= (uint)m_heightInCells)
        {
            if (errorOnOutofBounds)
            {
                GuiManager.ErrorMessage("Trying to access Board Cell out of bounds: [" + boardX + ", " + boardY + "]   :(");
            }
            return null;
        }
        Cell? cell = m_cells[boardX][boardY];
        if (cell == null && errorOnInternalNull)
        {
            GuiManager.ErrorMessage("Trying to access internal null Board Cell at: [" + boardX + ", " + boardY + "]   :(");
        }
        return cell;
    }

    /// <summary>The cell at the indices, without reports; none off the board or over a hole.</summary>
    public Cell? CellAt(int boardX, int boardY) =>
        (uint)boardX < (uint)m_widthInCells && (uint)boardY < (uint)m_heightInCells ? m_cells[boardX][boardY] : null;

    public Cell? GetCell(float worldX, float worldY, bool errorOnOutofBounds, bool errorOnInternalNull)
    {
        Vector2 g = MapWorldToGrid(worldX, worldY);
        return GetCell(FloorToIndex(g.X), FloorToIndex(g.Y), errorOnOutofBounds, errorOnInternalNull);
    }

    /// <summary>The cell under the world point, without reports.</summary>
    public Cell? GetCell(float worldX, float worldY)
    {
        Vector2 g = MapWorldToGrid(worldX, worldY);
        return CellAt(FloorToIndex(g.X), FloorToIndex(g.Y));
    }

    public Cell? GetCell(Vector2 world) => GetCell(world.X, world.Y);

    public bool OverNullCell(int xIndex, int yIndex) => m_cells[xIndex][yIndex] == null;

    // ---- Bounds tests ---------------------------------------------------------------------------------

    public bool InBounds(int xIndex, int yIndex, bool alsoCheckForNullInternalCells)
    {
        if ((uint)xIndex >= (uint)m_widthInCells || (uint)yIndex >= (uint)m_heightInCells)
        {
            return false;
        }
        return !alsoCheckForNullInternalCells || m_cells[xIndex][yIndex] != null;
    }

    /// <summary>Grid coordinates: negative values are outside (−0.3 is not column 0), others truncate.</summary>
    public bool InBounds(float xCellSpace, float yCellSpace, bool alsoCheckForNullInternalCells)
    {
        if (!(xCellSpace >= 0f) || !(yCellSpace >= 0f))
        {
            return false;
        }
        if (xCellSpace >= m_widthInCells || yCellSpace >= m_heightInCells)
        {
            return false;
        }
        return InBounds((int)xCellSpace, (int)yCellSpace, alsoCheckForNullInternalCells);
    }

    public bool InBounds_WorldSpace(float xWorld, float yWorld, bool alsoCheckForNullInternalCells)
    {
        Vector2 g = MapWorldToGrid(xWorld, yWorld);
        return InBounds(g.X, g.Y, alsoCheckForNullInternalCells);
    }

    public bool InBounds_WorldSpace(Vector2 world, bool alsoCheckForNullInternalCells) =>
        InBounds_WorldSpace(world.X, world.Y, alsoCheckForNullInternalCells);

    // Compiled optimised at its first call, as the rest of the objects' record fill (see DrawnObject.CompileRecordFillAhead).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool InWideBounds_WorldSpace(Vector3 world) => m_boundsWideForOffGridObjects.Contains(world);

    /// <summary>Whether a w × h block with its lower-left cell at (x, y) would leave the board or cover a missing cell.</summary>
    public bool WouldMetaCellBeOutOfBounds_OrOverNullCell(int boardX, int boardY, int metaCellWidth, int metaCellHeight, OOBErrorTypeID errorType)
    {
        if (boardX < 0 || boardY < 0 || boardX >= m_widthInCells || boardY >= m_heightInCells)
        {
            if (errorType == OOBErrorTypeID.ShowIfLowerLeftAnchorIsOOB || errorType == OOBErrorTypeID.ShowIfAnyOOB)
            {
                GuiManager.ErrorMessage("组合地块超过了地图边界: [" + boardX + ", " + boardY + "]   :(");
            }
            return true;
        }
        if (boardX + metaCellWidth - 1 >= m_widthInCells || boardY + metaCellHeight - 1 >= m_heightInCells)
        {
            if (errorType == OOBErrorTypeID.ShowIfAnyOOB)
            {
                GuiManager.ErrorMessage("组合地块的扩展将要超过地图的边界.左下角的坐标: [" + boardX + ", " + boardY + "] 大小 " + metaCellWidth + " x " + metaCellHeight);
            }
            return true;
        }
        bool errorIfNull = errorType == OOBErrorTypeID.ShowIfAnyOOB || errorType == OOBErrorTypeID.ShowIfOverNullCell;
        return WouldMetaCellBeOverNullCell(boardX, boardY, metaCellWidth, metaCellHeight, errorIfNull);
    }

    /// <summary>Whether the block (which must lie on the board) covers a position without a cell.</summary>
    public bool WouldMetaCellBeOverNullCell(int boardX, int boardY, int metaCellWidth, int metaCellHeight, bool errorIfNull)
    {
        for (int i = boardX; i < boardX + metaCellWidth; i++)
        {
            Cell?[] column = m_cells[i];
            for (int j = boardY; j < boardY + metaCellHeight; j++)
            {
                if (column[j] == null)
                {
                    if (errorIfNull)
                    {
                        // Rows are printed counted from the top of the map, as the map editor shows them.
                        GuiManager.ErrorMessage("组合地块包含空地块: [" + i + ", " + (m_heightInCells - 1 - j) + "]   :(" + m_ownerLevelId + ")");
                    }
                    return true;
                }
            }
        }
        return false;
    }

    public MetaCell? GetMetaCell(int boardX, int boardY, int metaCellWidth, int metaCellHeight, OOBErrorTypeID errorType) =>
        WouldMetaCellBeOutOfBounds_OrOverNullCell(boardX, boardY, metaCellWidth, metaCellHeight, errorType)
            ? null
            : new MetaCell(this, boardX, boardY, metaCellWidth, metaCellHeight);

    public MetaCell? GetMetaCell_WithLowerLeftIndex(int lowerLeftXIndex, int lowerLeftYIndex, int metaWidth, int metaHeight, OOBErrorTypeID errorType) =>
        GetMetaCell(lowerLeftXIndex, lowerLeftYIndex, metaWidth, metaHeight, errorType);

    // ---- Board-wide values ----------------------------------------------------------------------------

    public float CenterX => m_bounds.Center.X;
    public float CenterY => m_bounds.Center.Y;

    public Vector3 CentralParticleLocatorOf => new(m_bounds.Center.X, m_bounds.Center.Y, k_zForLevelParticles);

    /// <summary>(centre x, centre y, particle depth) of the current board; the origin when there is none.</summary>
    public static Vector3 CentralParticleLocator => Exists ? Instance!.CentralParticleLocatorOf : new Vector3(0, 0, k_zForLevelParticles);

    public bool PlayObjectAppearAnimsOnLoad => m_totalCellCount < 151;

    public bool HasDeadCells => DeadCells.Count > 0;

    // ---- Building ------------------------------------------------------------------------------------

    /// <summary>Starts an empty grid of W × H positions (no cells yet).</summary>
    public void InitGrid(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            GuiManager.ErrorMessage("Board size must be at least 1 x 1, got " + width + " x " + height);
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        m_widthInCells = width;
        m_heightInCells = height;
        m_totalCellCount = width * height;
        m_cells = new Cell?[width][];
        SizeSearchBuffers(m_totalCellCount);
        CellsThatHadSaveDataWithLastLoad = new bool[width][];
        for (int x = 0; x < width; x++)
        {
            m_cells[x] = new Cell?[height];
            CellsThatHadSaveDataWithLastLoad[x] = new bool[height];
        }
        LivingCells.Clear();
        EmptyCells.Clear();
        EmptyLivingCells.Clear();
        DeadCells.Clear();
        AllCells.Clear();
        OutterRingCells.Clear();
        OutterRingDeadCells.Clear();
        LockInBounds();
    }

    /// <summary>Creates the cell at an empty position and lists it as empty and living.</summary>
    public Cell? CreateCell(int xCellIndex, int yCellIndex, string groundTemplate = "Cell")
    {
        if (!InBounds(xCellIndex, yCellIndex, false))
        {
            GuiManager.ErrorMessage("Trying to access Board Cell out of bounds: [" + xCellIndex + ", " + yCellIndex + "]   :(");
            return null;
        }
        if (m_cells[xCellIndex][yCellIndex] != null)
        {
            GuiManager.ErrorMessage("Trying to create a cell where one exists: [" + xCellIndex + ", " + yCellIndex + "]");
            return m_cells[xCellIndex][yCellIndex];
        }
        var cell = new Cell(groundTemplate);
        cell.Initialize(this, xCellIndex, yCellIndex);
        m_cells[xCellIndex][yCellIndex] = cell;
        EmptyCells.Add(cell);
        EmptyLivingCells.Add(cell);
        LivingCells.Add(cell);
        AllCells.Add(cell);
        return cell;
    }

    /// <summary>Covers the cell with dead land; the caller initialises the returned component.</summary>
    public Component_FilledWithDeath AddDeathComponentToCell(Cell cell)
    {
        var death = new Component_FilledWithDeath(cell);
        death.Event_OnRevived += cell.CellReturnedToLife;
        cell.m_deathComponent = death;
        DeadCells.Add(cell);
        if (cell.IsOutterRingCell && !OutterRingDeadCells.Contains(cell))
        {
            OutterRingDeadCells.Add(cell);
        }
        EmptyLivingCells.Remove(cell);
        LivingCells.Remove(cell);
        return death;
    }

    /// <summary>The box around the board's outline, and the same for the grid grown by 3 cells for off-grid objects.</summary>
    public void LockInBounds()
    {
        int w = m_widthInCells;
        int h = m_heightInCells;
        m_bounds = BoxOf(MapGridToWorld(0, h).X, MapGridToWorld(w, h).Y, MapGridToWorld(w, 0).X, MapGridToWorld(0, 0).Y);
        m_boundsWideForOffGridObjects = BoxOf(
            MapGridToWorld(-3, h + 3).X, MapGridToWorld(w + 3, h + 3).Y, MapGridToWorld(w + 3, -3).X, MapGridToWorld(-3, -3).Y);
    }

    private static Bounds3 BoxOf(float left, float top, float right, float bottom) =>
        new(new Vector3(left + (right - left) * 0.5f, bottom + (top - bottom) * 0.5f, 0f),
            new Vector3(right - left, top - bottom, 999999f));

    // ---- Neighbour links ------------------------------------------------------------------------------

    public void SetCellDirectionalLinks(int x, int y)
    {
        Cell? cell = CellAt(x, y);
        if (cell == null)
        {
            return;
        }
        cell.m_left = x > 0 ? m_cells[x - 1][y] : null;
        cell.m_right = x < m_widthInCells - 1 ? m_cells[x + 1][y] : null;
        cell.m_down = y > 0 ? m_cells[x][y - 1] : null;
        cell.m_up = y < m_heightInCells - 1 ? m_cells[x][y + 1] : null;
        cell.InitWallsAndTufts();
    }

    public void SetAllCellDirectionalLinks()
    {
        for (int x = 0; x < m_widthInCells; x++)
        {
            for (int y = 0; y < m_heightInCells; y++)
            {
                SetCellDirectionalLinks(x, y);
            }
        }
    }

    /// <summary>Links a cell added during play and refreshes the neighbours it touches.</summary>
    public void SetCellDirectionalLinks_PlusNeighbors(int x, int y)
    {
        SetCellDirectionalLinks(x, y);
        RelinkNeighbour(x + 1, y);
        RelinkNeighbour(x - 1, y);
        RelinkNeighbour(x, y + 1);
        RelinkNeighbour(x, y - 1);
    }

    private void RelinkNeighbour(int x, int y)
    {
        Cell? cell = CellAt(x, y);
        if (cell != null)
        {
            SetCellDirectionalLinks(x, y);
            cell.InitWallsAndTufts();
        }
    }

    // ---- Life ----------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        m_cells = Array.Empty<Cell?[]>();
        if (m_fogMap != null)
        {
            m_fogMap.FogAreas.Clear();
            m_fogMap.Clear();
        }
        EmptyCells.Clear();
        EmptyLivingCells.Clear();
        DeadCells.Clear();
        AllCells.Clear();
        ExistsKeyHoleFogGroups.Clear();
        m_mapData = null;
        Cell.Clear();
    }
}
