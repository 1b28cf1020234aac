using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.board;

/// <summary>
/// Building the board from the layers of its level map: cells from Ground, dead land from Death, objects
/// from Entities, with every fogged position left empty until its fog clears; then the neighbour links,
/// the outer ring and the camera start.
/// </summary>
public sealed partial class Board
{
    /// <summary>The level that owns the board; none for boards built on their own (tools, tests).</summary>
    public Level? m_ownerLevel;

    /// <summary>The map the board was built from.</summary>
    public MapData? m_levelMap;

    /// <summary>The world point the camera was centred on by the build (start tile or board centre); none before a build.</summary>
    public Vector2? m_cameraStartPoint;

    /// <summary>
    /// The fog goal of a fog group in the owning level; the level data sets it. Unknown groups are dragon-power
    /// fog, groups brought in by an additive map are premium land.
    /// </summary>
    public Func<FogGroupID, FogGoalTypeID>? LevelFogGoalOf;

    private bool m_loadingSave;

    /// <summary>The zoom the build gave the camera from the level data; none when it kept its zoom.</summary>
    public float? m_cameraStartZoom;

    /// <summary>Whether the screen is 4:3 (the start zoom widens there); from the camera's viewport unless set.</summary>
    public static Func<bool> IsAspect4x3 { get => s_isAspect4x3Hook.Value; set => s_isAspect4x3Hook.Value = value; }
    private static readonly Hook<Func<bool>> s_isAspect4x3Hook = new("Board.IsAspect4x3");

    /// <summary>
    /// A map object on work land: the object, the work definition named by the WorkLand tile and the fog group
    /// its work bar opens (NONE when the land has no fog tile). The creature work turns these into work objects.
    /// </summary>
    public readonly List<(DrawnObject Object, string WorkID, FogGroupID FogGroup)> WorkLandObjects = new();

    /// <summary>
    /// The build: cells, dead land and objects from the map's layers with the saved state winning wherever the
    /// save (<see cref="SaveData_Level.CurrentLoadedData"/>) has a record, then the finishing steps.
    /// </summary>
    public void LoadNewBoard(Level? levelOwner, MapData mapData)
    {
        ArgumentNullException.ThrowIfNull(mapData);
        m_ownerLevel = levelOwner;
        m_levelMap = mapData;
        m_mapData = mapData;
        m_ownerLevelId = levelOwner?.ID ?? MapData.StripPathAndFileExtension(mapData.ResourceName);
        m_cameraLocationFoundInMapFile = false;
        m_cameraStartPoint = null;
        m_cameraStartZoom = null;
        LevelEggPrefabNames.Clear();
        ExistsKeyHoleFogGroups.Clear();
        WorkLandObjects.Clear();
        Cell.Clear();
        m_loadedSave = SaveData_Level.CurrentLoadedData;
        m_loadingSave = m_loadedSave != null;

        InitCellArray();
        SurveySavedCells(m_loadedSave);
        if (levelOwner != null && levelOwner.Data.IsAHomeArea && Game.CampVer == 0)
        {
            FixCampVer1();
            Game.CampVer = 1;
        }

        m_fogMap = new FogMap(mapData, LevelFogGoalOf ?? (g => levelOwner?.FogGoalOf(g) ?? DefaultFogGoalOf(mapData, g)), CellsThatHadSaveDataWithLastLoad,
            m_loadedSave?.m_boardData?.m_fogMapData)
        {
            FogGroupsOfAdditiveMap = mapData.QueryFogGroupsByMapName,
            MapPositionsOfGroup = g => mapData.fogDict.TryGetValue(g, out List<IntCoordinate2D>? cells) ? cells.Count : 0,
        };
        m_fogMap.FinishInitialization(this);

        LoadBoardLayerFromData(MapTileLayerID.Ground, false);
        LockInBounds();
        if (CameraManager.Instance is { } camera)
        {
            camera.bounds = BoundsRect;
        }
        if (m_loadedSave != null)
        {
            LoadFromSave_DeathLayer(m_loadedSave);
        }
        foreach (Cell cell in AllCells)
        {
            if (cell.IsKeyhole && !cell.IsUnlocked)
            {
                EmptyCells.Remove(cell);
                EmptyLivingCells.Remove(cell);
            }
        }
        LoadBoardLayerFromData(MapTileLayerID.Death, true);
        GatherEggDataFromMapEntitiesLayer();
        if (m_loadedSave != null)
        {
            LoadFromSave_EntitiesLayer(m_loadedSave);
        }
        else
        {
            // A board built fresh from its map (no save of it, or one that did not read) still gets back the
            // player's own dragons that live on it: they are kept in their own file, not in the level's. They
            // come before the map's objects, so their saved ids are taken before new ones are handed out.
            LoadOwnedDragonsOfFreshBoard();
        }
        LoadBoardLayerFromData(MapTileLayerID.Entities, true);
        m_fogMap.SetVisibilityOfFogUI(this);
        FinishBoardCreation();
        SetLandHealthStats(out _, out _initialHealedCellCount, out _);
        EliminateOverlap();
        if (m_loadingSave)
        {
            CloudDungeon.CheckWorkArea(this, mapData);
        }
    }

    /// <summary>The board's outline box as a screen-independent rectangle (the camera's bounds).</summary>
    public Rect BoundsRect
    {
        get
        {
            Vector3 min = m_bounds.Min;
            return new Rect(min.X, min.Y, m_bounds.Size.X, m_bounds.Size.Y);
        }
    }

    /// <summary>W columns of H empty positions, from the board's map.</summary>
    public void InitCellArray()
    {
        int width = m_levelMap?.Width ?? m_widthInCells;
        int height = m_levelMap?.Height ?? m_heightInCells;
        InitGrid(width, height);
    }

    /// <summary>Loads one layer of the board's map over the whole grid, x outer, y inner.</summary>
    public void LoadBoardLayerFromData(MapTileLayerID layerID, bool skipCellsAlreadyLoadedFromSave)
    {
        TiledTile?[][]? tiles = m_levelMap?.GridOf(layerID);
        if (tiles == null)
        {
            return;
        }
        for (int x = 0; x < m_widthInCells; x++)
        {
            for (int y = 0; y < m_heightInCells; y++)
            {
                if ((!skipCellsAlreadyLoadedFromSave || !CellsThatHadSaveDataWithLastLoad[x][y]) && Fog_ShouldLoadCell(layerID, x, y))
                {
                    LoadCellFromMapData(tiles[x][y], x, y, layerID);
                }
            }
        }
    }

    /// <summary>
    /// Loads one layer of another map onto the board at every clear position of that map; no save check.
    /// Ground tiles of the added map must fall on empty positions (a cell already there is reported and kept).
    /// </summary>
    public void AdditivelyAddBoardLayerFromData(MapTileLayerID layerID, MapData mapData)
    {
        TiledTile?[][]? tiles = mapData.GridOf(layerID);
        if (tiles == null)
        {
            return;
        }
        int width = Math.Min(mapData.Width, m_widthInCells);
        int height = Math.Min(mapData.Height, m_heightInCells);
        if (mapData.Width != m_widthInCells || mapData.Height != m_heightInCells)
        {
            GuiManager.ErrorMessage("附加地图尺寸不符: " + mapData.ResourceName + " (" + mapData.Width + ", " + mapData.Height + ") != ("
                + m_widthInCells + ", " + m_heightInCells + "); only the shared part is added.");
        }
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                if (Fog_ShouldLoadCell(layerID, x, y))
                {
                    LoadCellFromMapData(tiles[x][y], x, y, layerID);
                }
            }
        }
    }

    /// <summary>Always for the Fog layer; for the others, whether the fog map reports the position clear.</summary>
    public bool Fog_ShouldLoadCell(MapTileLayerID currentLayerID, int xCellIndex, int yCellIndex) =>
        currentLayerID == MapTileLayerID.Fog || m_fogMap == null || m_fogMap.IsClearAt(xCellIndex, yCellIndex);

    /// <summary>The board map's tile of the layer at the position, loaded without a fog test.</summary>
    public void LoadCellFromMapData(int xCellIndex, int yCellIndex, MapTileLayerID layerID) =>
        LoadCellFromMapData(m_levelMap?.TileAt(layerID, xCellIndex, yCellIndex), xCellIndex, yCellIndex, layerID);

    /// <summary>The per-position loader of one layer's tile.</summary>
    public void LoadCellFromMapData(TiledTile? tile, int xCellIndex, int yCellIndex, MapTileLayerID layerID)
    {
        if (tile == null)
        {
            if (layerID == MapTileLayerID.Ground)
            {
                m_totalCellCount--;
            }
            return;
        }
        switch (layerID)
        {
            case MapTileLayerID.Ground:
                LoadCellFromMapData_Ground(tile, xCellIndex, yCellIndex);
                return;
            case MapTileLayerID.Entities:
                LoadCellFromMapData_Entities(tile, xCellIndex, yCellIndex);
                break;
            case MapTileLayerID.Death:
                LoadCellFromMapData_Death(tile, xCellIndex, yCellIndex);
                break;
            default:
                GuiManager.ErrorMessage("尝试加载不合法的地图层级ID(board.cs): " + layerID);
                if (layerID == MapTileLayerID.Fog)
                {
                    return;
                }
                break;
        }
        if (CellAt(xCellIndex, yCellIndex) == null && !tile.IsStartingCameraLocation)
        {
            GuiManager.ErrorMessage("尝试在 " + layerID + " 层加载数据,但是该位置没有地块信息: (" + xCellIndex + ", " + (m_heightInCells - 1 - yCellIndex) + ")");
        }
    }

    public void LoadCellFromMapData_Ground(TiledTile tile, int x, int y)
    {
        // An additive map's ground over an existing cell is reported and the cell stays as it is.
        CreateCell(x, y, tile.PrefabName ?? "Cell");
    }

    public void LoadCellFromMapData_Death(TiledTile tile, int x, int y)
    {
        if (tile.IsStartingCameraLocation)
        {
            Vector2 at = MapGridToWorld(x, y);
            CenterCameraAt(at);
            m_cameraLocationFoundInMapFile = true;
            return;
        }
        Cell? cell = CellAt(x, y);
        if (cell == null)
        {
            EngineLog.Error("[" + m_ownerLevelId + "]找不到 cell [" + x + "," + (m_heightInCells - 1 - y) + " ] ");
            return;
        }
        if (tile.DeadLevelValue == 0)
        {
            tile.DeadLevelValue = 1;
        }
        if (cell.Dead)
        {
            return;
        }
        AddDeathComponentToCell(cell).InitDeadLevel(tile.DeadLevelValue);
    }

    public void LoadCellFromMapData_Entities(TiledTile entityTile, int x, int y)
    {
        string? name = entityTile.PrefabName;
        if (string.IsNullOrEmpty(name))
        {
            GuiManager.ErrorMessage("Level " + m_ownerLevelId + " has entity with null prefab. Tile GID: " + entityTile.ID);
            return;
        }
        try
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? definition))
            {
                throw new InvalidDataException("找不到物品" + name + "的定义,检查Excel表");
            }
            definition = WinProxyOf(definition);
            MetaCell? meta = GetMetaCell(x, y, definition.WidthInTiles, definition.HeightInTiles, OOBErrorTypeID.ShowIfAnyOOB);
            if (meta == null)
            {
                return;
            }
            FogGroupID? keysGroup = m_levelMap?.KeysGroupAt(x, y);
            if (keysGroup is { } dungeon && CloudDungeon.IsCloudDungeonFogId(dungeon))
            {
                // The key of a cloud dungeon is not placed: its keyhole shows the key's silhouette instead.
                CloudDungeon.MakeCellKeyhole(meta, dungeon, definition);
                return;
            }
            if (definition.RequiresCellPlacement && meta.Occupied)
            {
                GuiManager.ErrorMessage("Map object " + name + " cannot stand at (" + x + ", " + (m_heightInCells - 1 - y) + ") in level " + m_ownerLevelId
                    + ": its cells are taken.");
                return;
            }
            DrawnObject? created;
            if (definition.RequiresCellPlacement)
            {
                created = DrawnObject.CreateInMetaCell(definition, meta, CreateReason.InMetaCell);
            }
            else
            {
                // Off-grid objects (dragons) stand on the point of their map tile without taking its cells.
                created = DrawnObject.Create(definition, CreateReason.InMetaCell);
                created.MainInitialization();
                created.SetRootPosition(meta.Center);
            }
            if (created == null)
            {
                GuiManager.ErrorMessage("Map object " + name + " could not be placed at (" + x + ", " + (m_heightInCells - 1 - y) + ") in level " + m_ownerLevelId);
                return;
            }
            if (m_levelMap?.TileAt(MapTileLayerID.WorkLand, x, y) is { } workTile)
            {
                FogGroupID fog = m_levelMap.FogGroupAt(x, y);
                string workId = workTile.WorkID ?? "";
                WorkLandObjects.Add((created, workId, fog));
                if (creatures.workers.WorkDefinition.WorkDefinitions.TryGetValue(workId, out creatures.workers.WorkDefinition? landWork))
                {
                    created.InitFarmLandInfo(landWork);
                    if (fog != FogGroupID.NONE && created.WorkBar is { } bar)
                    {
                        bar.fogGroupID = fog;
                    }
                }
                else
                {
                    GuiManager.ErrorMessage("Work land at (" + x + ", " + (m_heightInCells - 1 - y) + ") in level " + m_ownerLevelId + " names the work [" + workId + "], which the work sheet does not have; " + name + " stays a plain object.");
                }
            }
            if (keysGroup is { } work && CloudDungeon.IsWorkFogID(work) && meta.Anchor is { } anchor)
            {
                anchor.WorkKey = work;
                AddWorkFogArea(work);
            }
            created.CreatedDuringFreshMapLoad = true;
            created.MakeImmuneToDeathOnCreation = false;
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Error loading cell Entity (tile GID: " + entityTile.ID + ") from XML in level: " + m_ownerLevelId);
        }
    }

    /// <summary>
    /// Once the level has been won, a map object with a win proxy shows the proxy. A proxy whose template no
    /// definition has is reported and the object itself is placed, so the land never loses its object.
    /// </summary>
    private MatchObjectDefinition WinProxyOf(MatchObjectDefinition definition)
    {
        if (m_ownerLevel is not { Data.EverCompleted: true } || string.IsNullOrEmpty(definition._winProxyPrefabName))
        {
            return definition;
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(definition._winProxyPrefabName, out MatchObjectDefinition? proxy))
        {
            return proxy;
        }
        GuiManager.ErrorMessage("找不到物品" + definition._winProxyPrefabName + "的定义,检查Excel表 (win proxy of " + definition.PrefabName + "); "
            + definition.PrefabName + " is placed instead.");
        return definition;
    }

    /// <summary>Lists the egg templates of the map's Entities layer, fog or not; reports tiles without a usable template.</summary>
    public void GatherEggDataFromMapEntitiesLayer()
    {
        TiledTile?[][]? tiles = m_levelMap?.GridOf(MapTileLayerID.Entities);
        if (tiles == null)
        {
            return;
        }
        for (int x = 0; x < m_widthInCells; x++)
        {
            for (int y = 0; y < m_heightInCells; y++)
            {
                TiledTile? tile = tiles[x][y];
                if (tile == null)
                {
                    continue;
                }
                string? name = tile.PrefabName;
                if (string.IsNullOrEmpty(name))
                {
                    GuiManager.ErrorMessage(tile.IsStartingCameraLocation
                        ? "在entity层发现了 摄像机的位置,应该设置在 death 层"
                        : "在 GatherEggDataFromMapEntitiesLayer() 发现 没有设置 prefab的entity砖块: " + tile.ID + "坐标[" + x + "," + (m_heightInCells - 1 - y) + "]");
                    continue;
                }
                if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? definition))
                {
                    GuiManager.ErrorMessage("没有找到该预制体对应的excel配置信息MatchObjectDefinition:" + name);
                    continue;
                }
                if (definition.Categories != null)
                {
                    if (definition.IsEgg && definition.Categories.Contains(CategoryID.Eggs))
                    {
                        CatalogLevelEgg(name);
                    }
                }
                else if (definition.IsEgg)
                {
                    GuiManager.ErrorMessage("发现了标记为 蛋 的预制体,但是没有设置该物体的类别 Categories:" + name);
                }
            }
        }
    }

    public void CatalogLevelEgg(string prefabNameOfEgg)
    {
        if (!LevelEggPrefabNames.Contains(prefabNameOfEgg))
        {
            LevelEggPrefabNames.Add(prefabNameOfEgg);
        }
    }

    public void FinishBoardCreation()
    {
        SetAllCellDirectionalLinks();
        InitOutterRingDeadCells();
        SetCameraPositionIfNecessary();
    }

    public void InitOutterRingDeadCells()
    {
        OutterRingCells = GetOutterCellRing();
        OutterRingDeadCells = new List<Cell>();
        foreach (Cell cell in OutterRingCells)
        {
            cell.IsOutterRingCell = true;
            if (cell.Dead)
            {
                OutterRingDeadCells.Add(cell);
            }
        }
    }

    /// <summary>The first existing cell seen from each edge position, once around the grid clockwise on screen from the top left.</summary>
    public List<Cell> GetOutterCellRing()
    {
        int w = m_widthInCells;
        int h = m_heightInCells;
        var ring = new List<Cell>();
        var seen = new HashSet<Cell>();
        void Take(Cell? cell, int startX, int startY, bool always)
        {
            if (cell == null)
            {
                return;
            }
            bool atStart = cell.m_xIndex == startX && cell.m_yIndex == startY;
            if (always || atStart || !seen.Contains(cell))
            {
                ring.Add(cell);
                seen.Add(cell);
            }
        }
        for (int x = 0; x <= w - 2; x++)
        {
            Take(GetFirstCellInLine(x, h - 1, 0, -1), x, h - 1, true);
        }
        for (int y = h - 1; y >= 1; y--)
        {
            Take(GetFirstCellInLine(w - 1, y, -1, 0), w - 1, y, false);
        }
        for (int x = w - 1; x >= 1; x--)
        {
            Take(GetFirstCellInLine(x, 0, 0, 1), x, 0, false);
        }
        for (int y = 0; y <= h - 2; y++)
        {
            Take(GetFirstCellInLine(0, y, 1, 0), 0, y, false);
        }
        return ring;
    }

    public Cell? GetFirstCellInLine(int startXIndex, int startYIndex, int xDelta, int yDelta)
    {
        if (xDelta == 0 && yDelta == 0)
        {
            GuiManager.ErrorMessage("GetFirstCellInLine() does not want xDelta and yDelta to both be 0. That makes no sense!");
            return null;
        }
        if (Math.Abs(xDelta + yDelta) > 1)
        {
            GuiManager.ErrorMessage("GetFirstCellInLine() only allows xDelta or yDelta to be non-zero. Not both.");
            return null;
        }
        if (!InBounds(startXIndex, startYIndex, false))
        {
            GuiManager.ErrorMessage("The starting cell index given to GetFirstCellInLine() was out of bounds. This should never happen.");
            return null;
        }
        for (int x = startXIndex, y = startYIndex; InBounds(x, y, false); x += xDelta, y += yDelta)
        {
            if (m_cells[x][y] is { } cell)
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>
    /// A save keeps its own camera (centre and zoom). Otherwise the level data's start values win (centre and zoom, wider on a 4:3
    /// screen); without them the start tile of the Death layer holds, or else the board's centre.
    /// </summary>
    public void SetCameraPositionIfNecessary()
    {
        if (m_loadingSave && m_loadedSave?.m_cameraData is { } saved && float.IsFinite(saved.m_position.X) && float.IsFinite(saved.m_position.Y)
            && SavedCameraOverBoard(saved))
        {
            CenterCameraAt(new Vector2(saved.m_position.X, saved.m_position.Y));
            if (saved.m_orthographicSize > 0f && float.IsFinite(saved.m_orthographicSize))
            {
                m_cameraStartZoom = saved.m_orthographicSize;
                if (CameraManager.Instance is { } camera)
                {
                    camera.Zoom = saved.m_orthographicSize;
                }
            }
            return;
        }
        // A save without a usable camera starts where a fresh board would.
        LevelData? data = m_ownerLevel?.Data;
        if (data is { HasStartCameraVars: true })
        {
            Vector3 vars = data.StartCameraVars;
            if (!float.IsFinite(vars.X) || !float.IsFinite(vars.Y))
            {
                GuiManager.ErrorMessage("Level " + m_ownerLevelId + " has start camera values that are not numbers: " + vars + "; the board's start is used.");
            }
            else
            {
                CenterCameraAt(new Vector2(vars.X, vars.Y));
                float zoom = vars.Z;
                if (IsAspect4x3())
                {
                    zoom = data.StartZoom4x3Override > 0f ? data.StartZoom4x3Override : zoom * LevelData.StartZoomMultiplierIf4x3;
                }
                if (zoom > 0f && float.IsFinite(zoom))
                {
                    m_cameraStartZoom = zoom;
                    if (CameraManager.Instance is { } camera)
                    {
                        camera.Zoom = zoom;
                    }
                }
                return;
            }
        }
        if (m_cameraLocationFoundInMapFile)
        {
            return;
        }
        CenterCameraAt(new Vector2(m_bounds.Center.X, m_bounds.Center.Y));
    }

    /// <summary>
    /// Whether a saved camera looks at this board; one that stands off it (a save made while the view was lost)
    /// is reported and the board starts its camera afresh.
    /// </summary>
    private bool SavedCameraOverBoard(SaveData_Camera saved)
    {
        // Within half a view of some cell of land: the player sees the board.
        var at = new Vector2(saved.m_position.X, saved.m_position.Y);
        float reach = saved.m_orthographicSize > 0f && float.IsFinite(saved.m_orthographicSize) ? saved.m_orthographicSize : 1f;
        bool anyCell = false;
        foreach (Cell cell in AllCells)
        {
            anyCell = true;
            if (Vector2.DistanceSquared(cell.Center, at) <= reach * reach)
            {
                return true;
            }
        }
        if (!anyCell)
        {
            return true;
        }
        GuiManager.ErrorMessage("The saved camera of " + m_ownerLevelId + " at " + saved.m_position + " is off the board; the board's start is used.");
        return false;
    }

    internal static bool DefaultIsAspect4x3()
    {
        if (CameraManager.Camera is not { } camera)
        {
            return false;
        }
        Vector2 size = camera.ViewportSize;
        return size.Y > 0f && MathF.Abs(size.X / size.Y - 4f / 3f) < 0.02f;
    }

    private void CenterCameraAt(Vector2 world)
    {
        m_cameraStartPoint = world;
        CameraManager.Instance?.CenterAt(world.X, world.Y);
    }

    /// <summary>
    /// Loads a position whose fog has just cleared: Ground, Death, then Entities, then its links.
    /// </summary>
    public void LoadCellDuringGameplay_Unfogged(int x, int y)
    {
        LoadCellFromMapData(x, y, MapTileLayerID.Ground);
        LoadCellFromMapData(x, y, MapTileLayerID.Death);
        LoadCellFromMapData(x, y, MapTileLayerID.Entities);
        SetCellDirectionalLinks_PlusNeighbors(x, y);
        CellUnfogged?.Invoke(x, y);
        objects.components.ObjectAnim.PlayCellAppears(x, y);
    }

    /// <summary>Raised after a position was loaded because its fog cleared (the view draws the new cell).</summary>
    public event Action<int, int>? CellUnfogged;

    /// <summary>
    /// The other positions of a multi-cell map object whose lower-left cell is (x, y), so that its whole
    /// block clears together; none for single cells, unknown templates and blocks past the board.
    /// </summary>
    public List<IntCoordinate2D>? Fog_PreLoadCellEntity_GetDependentCellCoords(int x, int y)
    {
        TiledTile? tile = m_levelMap?.TileAt(MapTileLayerID.Entities, x, y);
        if (tile?.PrefabName is not { Length: > 0 } name || !MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? definition))
        {
            return null;
        }
        if (!definition.RequiresCellPlacement || definition.WidthInTiles * definition.HeightInTiles <= 1)
        {
            return null;
        }
        var coords = new List<IntCoordinate2D>(definition.WidthInTiles * definition.HeightInTiles);
        for (int i = 0; i < definition.WidthInTiles; i++)
        {
            for (int j = 0; j < definition.HeightInTiles; j++)
            {
                if (x + i >= m_widthInCells || y + j >= m_heightInCells)
                {
                    GuiManager.ErrorMessage("It appears that a multitile object is extending beyond the board. Obj: " + name + ", at (" + x + ", " + y + ")");
                    return null;
                }
                coords.Add(new IntCoordinate2D(x + i, y + j));
            }
        }
        coords.RemoveAt(0);
        return coords;
    }

    /// <summary>Fog groups that an additive map brought in are premium land; the rest are dragon-power fog.</summary>
    private static FogGoalTypeID DefaultFogGoalOf(MapData map, FogGroupID group)
    {
        if (map._additiveMapFogGroupData != null)
        {
            foreach (List<FogGroupID> groups in map._additiveMapFogGroupData.Values)
            {
                if (groups.Contains(group))
                {
                    return FogGoalTypeID.PremiumLand;
                }
            }
        }
        return FogGoalTypeID.DragonPower;
    }
}
