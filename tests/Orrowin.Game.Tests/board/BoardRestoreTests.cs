/*
 * Checks how a board is built from a map, an optional level and an optional save, and that changed
 * or damaged input still yields a usable board. Build hands the save over through the static
 * SaveData_Level.CurrentLoadedData, loads the board and empties that slot again; SaveOf turns a
 * finished board back into a save. A typical case therefore builds, saves, discards and builds
 * again, then compares cells and objects by their grid indices. Other cases edit map tiles or
 * design definitions in memory before the build. Expected problems are read from the engine log
 * with Reported, and Dispose puts back the camp version and clears the analytics service, which
 * are static.
 */
using System.Numerics;
using System.Text;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.board;

/// <summary>A sink of the cloud SDK's named events that records what it is sent.</summary>
public sealed class RecordingAnalytics : Orrowin.services.server.IFirebaseAnalytics
{
    public bool IsEnabled { get; set; } = true;
    public readonly List<string> Events = new();

    /// <summary>
    /// Records the name even while IsEnabled is false, so a test that switches the flag off can
    /// tell whether the caller looked at it before sending. The parameters are dropped.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null) => Events.Add(eventName);
}

/// <summary>Boards of the real maps and design data built from saves, level data and maps changed in memory.</summary>
public sealed class BoardRestoreTests : BoardPlayTestBase
{
    /// <summary>
    /// Read when the test object is constructed, before a case can change the static value. xUnit
    /// makes a new instance for each case, so Dispose can put back what that case started with.
    /// </summary>
    private readonly int m_campVer = Orrowin.shell.Game.CampVer;

    public override void Dispose()
    {
        // These statics outlive the test object; left as they are, the camp version and recorder
        // of one case would reach the next one.
        Orrowin.shell.Game.CampVer = m_campVer;
        Orrowin.services.server.FirebaseMgr.Service = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds a board by map name, or from the given map when a case has edited one; the name then
    /// no longer selects what is loaded. The camp's map is loaded together with its additive maps.
    /// A null save gives a fresh board and a null owner a board without level data.
    /// </summary>
    private Board Build(string mapName, Level? owner = null, SaveData_Level? save = null, MapData? map = null)
    {
        // The save is not a parameter of LoadNewBoard, so it has to be in the static slot before
        // that call.
        SaveData_Level.CurrentLoadedData = save;
        Board board = NewBoard();
        board.LoadNewBoard(owner, map ?? MapData.Load(mapName, mapName == Globals.k_homeLevelID ? BoardScene.s_campAdditiveMaps : null));
        // Emptied once the board is up, so that loading done by other means than this helper does
        // not pick up the save.
        SaveData_Level.CurrentLoadedData = null;
        return board;
    }

    /// <summary>
    /// Removes a board before the next one is built. The extra frame is run after the destroy call,
    /// so the host has stepped once before the case goes on.
    /// </summary>
    private void Discard(Board board)
    {
        m_host.Destroy(board.SceneObject);
        Frame();
    }

    /// <summary>
    /// Goes through the byte form on purpose: the result shares no objects with the board and holds
    /// only what is really written. Only the board part is filled here; cases that need a camera or
    /// drawn objects in the save add them afterwards.
    /// </summary>
    private static SaveData_Level SaveOf(Board board) =>
        new() { m_boardData = SaveData_Board.FromBytes(board.GetSaveDataObject().ToBytes()) };

    /// <summary>
    /// Makes a level whose home-area flag follows from its id. The optional change runs before the
    /// Level is constructed, so the constructor already sees the changed data.
    /// </summary>
    private static Level LevelOf(string id, Action<LevelData>? set = null)
    {
        var data = new LevelData { LevelID = id, IsAHomeArea = id == Globals.k_homeLevelID };
        set?.Invoke(data);
        return new Level(id, data);
    }

    /// <summary>
    /// Compares only the start, ordinally, because many reports go on with details such as
    /// positions. The ordinal comparison also keeps the Chinese texts free of culture rules.
    /// </summary>
    private bool Reported(string start) => m_engineLog.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_camera_over_the_board_is_kept_and_one_off_the_board_gives_way_to_the_boards_start(bool overBoard)
    {
        Board first = Build("Level_Isles_1");
        // A board without a save shows where the map itself starts the camera; this is the value a
        // rejected saved camera must fall back to.
        Vector2 fresh = first.m_cameraStartPoint!.Value;
        Vector2 cell = first.AllCells.Last().Center;
        SaveData_Level save = SaveOf(first);
        // The centre of an existing cell is over the board by construction, while (500, -500) is
        // meant to lie far outside it. Only the position differs between the two cases.
        save.m_cameraData = new SaveData_Camera { m_position = overBoard ? new Vector3(cell, -10f) : new Vector3(500f, -500f, -10f), m_orthographicSize = 4f };

        Board board = Build("Level_Isles_1", LevelOf("Level_Isles_1"), save);
        Assert.True(Vector2.Distance(overBoard ? cell : fresh, board.m_cameraStartPoint!.Value) < 1e-3f);
        // The report belongs to the rejected camera only; an accepted one must leave the log
        // without it.
        Assert.Equal(!overBoard, Reported("The saved camera of Level_Isles_1"));
    }

    [Fact]
    public void A_saved_board_comes_back_with_its_cell_states_and_takes_no_map_land_or_objects_where_it_has_records()
    {
        Board first = Build("Level_Isles_1");
        Cell occupied = first.AllCells.First(c => c.Occupied);
        // The three free cells each get one kind of state: the first dead land of level 3, the
        // second a locked keyhole, the third a work key. Dead cells are left out so that the
        // states do not overlap.
        List<Cell> empty = first.AllCells.Where(c => !c.Occupied && !c.Dead).Take(3).ToList();
        first.AddDeathComponentToCell(empty[0]).InitDeadLevel(3);
        string key = occupied.Occupant!.PrefabName;
        empty[1].InitKeyhole(FogGroupID.Key_B, key, false);
        empty[2].WorkKey = FogGroupID.WorkFog_5;
        (int X, int Y) objectAt = (occupied.m_xIndex, occupied.m_yIndex);
        SaveData_Level save = SaveOf(first);
        // Every cell has a record, which is what later keeps the map from filling any position
        // again.
        Assert.Equal(first.AllCells.Count, save.m_boardData!.m_cellsData.Count);
        Discard(first);

        Board board = Build("Level_Isles_1", LevelOf("Level_Isles_1"), save);

        Assert.True(board.LoadedFromSave);
        Cell dead = board.CellAt(empty[0].m_xIndex, empty[0].m_yIndex)!;
        Assert.True(dead.Dead);
        Assert.Equal(3, dead.DeathComponent!.DeadLevel);
        Cell keyhole = board.CellAt(empty[1].m_xIndex, empty[1].m_yIndex)!;
        Assert.True(keyhole.IsLockedKeyhole);
        Assert.Equal(FogGroupID.Key_B, keyhole.KeyedFogGroupId);
        // A locked keyhole restored from a save must not be offered as free ground, although
        // nothing occupies it.
        Assert.DoesNotContain(keyhole, board.EmptyCells);
        Assert.Equal(FogGroupID.WorkFog_5, board.CellAt(empty[2].m_xIndex, empty[2].m_yIndex)!.WorkKey);
        // The work key cells are kept in a static collection, so the rebuilt board has to enter
        // its own cell there; finding the group on the cell alone would not prove that.
        Assert.Contains(board.CellAt(empty[2].m_xIndex, empty[2].m_yIndex)!, Cell.workKeyCells);
        // The saved record wins: the map's object is not placed again (the saved objects are the object loader's).
        Assert.False(board.CellAt(objectAt.X, objectAt.Y)!.Occupied);
        // A record without a camera starts the camera where a fresh board of the map does.
        Assert.Null(save.m_cameraData);
        Assert.True(Vector2.Distance(first.m_cameraStartPoint!.Value, board.m_cameraStartPoint!.Value) < 1e-3f);
    }

    [Fact]
    public void The_saved_objects_are_left_to_the_object_loader_at_their_step_of_the_build()
    {
        var seen = new List<(int Cells, int Objects)>();
        // Replaces the loader with a probe that notes how many cells exist and how many are
        // occupied at the moment it is called. The two counts fix its place in the build order.
        Board.SavedEntitiesLoader = (b, s) => seen.Add((b.AllCells.Count, b.AllCells.Count(c => c.Occupied)));
        Board first = Build("Level_Isles_1");
        SaveData_Level save = SaveOf(first);
        Discard(first);

        Board board = Build("Level_Isles_1", null, save);

        // After the saved cells and before the map's objects: every position has a record, so none come from the map.
        (int cells, int objects) = Assert.Single(seen);
        Assert.Equal(board.AllCells.Count, cells);
        Assert.Equal(0, objects);
        Assert.DoesNotContain(board.AllCells, c => c.Occupied);

        // A loader that throws must cost only the objects: the build still ends with the same
        // number of cells, and the failure goes to the log.
        Board.SavedEntitiesLoader = (_, _) => throw new InvalidOperationException("broken record");
        Discard(board);
        Board again = Build("Level_Isles_1", null, save);
        Assert.Equal(cells, again.AllCells.Count);
        Assert.True(Reported("初始化存档信息失败"));
    }

    [Fact]
    public void An_old_camp_save_takes_the_map_land_back_for_the_AA_groups_once()
    {
        Board first = Build(Globals.k_homeLevelID);
        MapData map = first.m_levelMap!;
        // A save in which every position is clear and has a cell record.
        var cells = new List<SaveData_Cell>();
        var grid = new FogGroupID[map.Width][];
        for (int x = 0; x < map.Width; x++)
        {
            grid[x] = new FogGroupID[map.Height];
            for (int y = 0; y < map.Height; y++)
            {
                cells.Add(new SaveData_Cell { m_xIndex = x, m_yIndex = y });
            }
        }
        // One record lies five columns past the right edge of the map. It serves the last
        // assertion, which expects the camp to pass it over without a report.
        cells.Add(new SaveData_Cell { m_xIndex = map.Width + 5, m_yIndex = 0 });
        var save = new SaveData_Level { m_boardData = new SaveData_Board { m_cellsData = cells, m_fogMapData = new SaveData_FogMap { m_fogMap = grid } } };
        // The camp's map names no AA group yet: one of its object positions is given to AA5 for the test.
        (int X, int Y) aa = EntityAnchors(map).First();
        // The save holds dead land there; the repaired position takes the map's state only, never both.
        SaveData_Cell aaRecord = cells.First(c => c.m_xIndex == aa.X && c.m_yIndex == aa.Y);
        aaRecord.m_exists_deathComponent = true;
        aaRecord.m_deathSaveData = new SaveData_DeathComponent { m_deadLevel = 2, m_HP_Target = 6, m_maxHP = 6 };
        // Loads a new map on each call, so both builds start from untouched map data with the same
        // AA5 position added. The position is the one whose saved record was made dead above.
        MapData CampWithAA5()
        {
            MapData m = MapData.Load(Globals.k_homeLevelID, BoardScene.s_campAdditiveMaps);
            m.fogDict[FogGroupID.AA5] = [new IntCoordinate2D(aa.X, aa.Y)];
            return m;
        }
        Discard(first);

        // Version 0 makes the repair due. The build must raise it to 1, and the second build below
        // finds 1 and leaves the saved state alone.
        Orrowin.shell.Game.CampVer = 0;
        Board repaired = Build(Globals.k_homeLevelID, LevelOf(Globals.k_homeLevelID), save, CampWithAA5());
        Assert.Equal(1, Orrowin.shell.Game.CampVer);
        Assert.True(repaired.CellAt(aa.X, aa.Y)!.Occupied, "the AA position takes its map object again");
        Assert.False(repaired.CellAt(aa.X, aa.Y)!.Dead, "its saved dead land is passed over");
        // Equal counts mean that no cell was entered twice in the dead-cell list, which could
        // happen if both the map and the save added dead land.
        Assert.Equal(repaired.DeadCells.Count, repaired.DeadCells.Distinct().Count());
        // Positions outside the AA groups keep their saved (empty) state.
        Assert.Single(repaired.AllCells, c => c.Occupied);
        Discard(repaired);

        // Uses the same save again, so the only difference from the first build is the camp
        // version. The dead record of the AA position must now take effect.
        Board second = Build(Globals.k_homeLevelID, LevelOf(Globals.k_homeLevelID), save, CampWithAA5());
        Assert.False(second.CellAt(aa.X, aa.Y)!.Occupied, "the repair runs once");
        Assert.True(second.CellAt(aa.X, aa.Y)!.Dead, "without the repair the saved record holds");
        // Saved cells beyond the map are skipped silently in the camp.
        Assert.False(Reported("存档的地图超过了当前地图的边界"));
    }

    [Fact]
    public void The_fog_action_of_the_eighth_camp_land_shows_its_areas_and_counts_HomeArea_PL8_when_analytics_is_on()
    {
        var analytics = new RecordingAnalytics();
        Orrowin.services.server.FirebaseMgr.Service = analytics;
        Board board = Build(Globals.k_homeLevelID);
        List<FogGroupID> pl8 = board.m_levelMap!.QueryFogGroupsByMapName("Level_Home - Add PL8")!;
        Assert.NotEmpty(pl8);
        // The name can stand for several fog groups, and not each need have an area on this board,
        // so the first group with an area is taken as the sample.
        Component_FogArea area = pl8.Select(g => board.m_fogMap!.FogAreas.GetValueOrDefault(g)).First(a => a != null)!;

        // With the group set to NONE the action is aimed by the map name. Both calls make areas
        // appear, but only the PL8 one may send an event, so the list must hold exactly one entry.
        GameActionHandler.RegisterFogAction(GameFogActionTypeID.Appear, FogGroupID.NONE, "Level_Home - Add PL8");
        GameActionHandler.RegisterFogAction(GameFogActionTypeID.Appear, FogGroupID.NONE, "Level_Home - Add PL3");
        Assert.Equal([FogMap.k_homeAreaPL8Event], analytics.Events);
        Assert.Equal(1, area.AppearCount);

        // Switching analytics off must stop the event only; the area still appears, which takes
        // its count from 1 to 2.
        analytics.IsEnabled = false;
        GameActionHandler.RegisterFogAction(GameFogActionTypeID.Appear, FogGroupID.NONE, "Level_Home - Add PL8");
        Assert.Single(analytics.Events);
        Assert.Equal(2, area.AppearCount);

        // A board left behind no longer answers: only the new board's areas appear.
        Discard(board);
        analytics.IsEnabled = true;
        Board next = Build(Globals.k_homeLevelID);
        GameActionHandler.RegisterFogAction(GameFogActionTypeID.Appear, FogGroupID.NONE, "Level_Home - Add PL8");
        Assert.Equal(2, analytics.Events.Count);
        // The old board's area stays at 2, so its board has stopped listening after being
        // discarded, while the third assertion finds an area of the new board that appeared once.
        Assert.Equal(2, area.AppearCount);
        Assert.Contains(next.m_fogMap!.FogAreas.Values, a => a.AppearCount == 1);
    }

    /// <summary>
    /// Three ways to reach the zoom, all with a level zoom of 6: another aspect keeps 6, a 4:3
    /// screen without an override multiplies it by StartZoomMultiplierIf4x3, and a 4:3 screen with
    /// an override of 5 takes 5 unmultiplied.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 6f)]
    [InlineData(true, 0f, 6f * LevelData.StartZoomMultiplierIf4x3)]
    [InlineData(true, 5f, 5f)]
    public void The_level_datas_start_camera_values_place_and_zoom_a_fresh_boards_camera(bool aspect4x3, float override4x3, float zoom)
    {
        Board.IsAspect4x3 = () => aspect4x3;
        Level level = LevelOf("Level_Isles_1", d =>
        {
            d.HasStartCameraVars = true;
            // X and Y give the start point and Z the zoom, so one vector feeds both expectations
            // below.
            d.StartCameraVars = new Vector3(1.5f, -2f, 6f);
            d.StartZoom4x3Override = override4x3;
        });
        Board board = Build("Level_Isles_1", level);
        Assert.Equal(new Vector2(1.5f, -2f), board.m_cameraStartPoint);
        Assert.Equal(zoom, board.m_cameraStartZoom!.Value, 4);
        // The camera manager is checked as well as the board, because a start zoom that is only
        // stored would leave the view unchanged.
        Assert.Equal(zoom, m_cameraManager.Zoom, 4);
    }

    [Fact]
    public void A_won_level_shows_the_win_proxies_of_its_map_objects_and_keeps_objects_whose_proxy_is_unknown()
    {
        Board plain = Build("Level_Isles_1");
        Cell cell = plain.AllCells.First(c => c.Occupant is { Definition.WidthInTiles: 1 });
        string original = cell.Occupant!.PrefabName;
        (int x, int y) = (cell.m_xIndex, cell.m_yIndex);
        // The proxy has to be a different 1 x 1 object that stands on cells, so that it fits the
        // same place and can be told from the object it replaces.
        string proxy = MatchObjectDefinition.Definitions.Values.First(d => d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1 && d.PrefabName != original).PrefabName;
        Discard(plain);

        MatchObjectDefinition.Definitions[original]._winProxyPrefabName = proxy;
        Board won = Build("Level_Isles_1", LevelOf("Level_Isles_1", d => d.TimesWon = 1));
        Assert.Equal(proxy, won.CellAt(x, y)!.Occupant!.PrefabName);
        Discard(won);

        // The proxy is still set in the definitions here; only the missing win keeps the map's
        // object in place.
        Board notWon = Build("Level_Isles_1", LevelOf("Level_Isles_1"));
        Assert.Equal(original, notWon.CellAt(x, y)!.Occupant!.PrefabName);
        Discard(notWon);

        // A proxy name without a definition must not empty the cell: the map's object stays and
        // the log names what was not found.
        MatchObjectDefinition.Definitions[original]._winProxyPrefabName = "No_Such_Proxy";
        Board missing = Build("Level_Isles_1", LevelOf("Level_Isles_1", d => d.TimesWon = 1));
        Assert.Equal(original, missing.CellAt(x, y)!.Occupant!.PrefabName);
        Assert.True(Reported("找不到物品No_Such_Proxy的定义"));
    }

    [Fact]
    public void A_key_on_a_cloud_dungeon_position_becomes_a_keyhole_and_a_key_on_a_work_fog_a_work_key()
    {
        MapData map = MapData.Load("Level_Isles_1");
        (int X, int Y)[] anchors = EntityAnchors(map).Take(2).ToArray();
        // Both keys are laid on positions that already hold an object, since the meaning depends
        // on the pair. A Key group turns the object into the silhouette of a keyhole, a WorkFog
        // group leaves the object standing and marks its cell.
        SetTile(map, MapTileLayerID.Keys, anchors[0].X, anchors[0].Y, new TiledTile { FogGroup = FogGroupID.Key_D });
        SetTile(map, MapTileLayerID.Keys, anchors[1].X, anchors[1].Y, new TiledTile { FogGroup = FogGroupID.WorkFog_3 });

        Board board = Build("Level_Isles_1", map: map);

        Cell keyhole = board.CellAt(anchors[0].X, anchors[0].Y)!;
        Assert.True(keyhole.IsLockedKeyhole);
        Assert.False(keyhole.Occupied);
        Assert.Equal(FogGroupID.Key_D, keyhole.KeyedFogGroupId);
        // The silhouette takes its kind from the Entities tile at the same position, as the Keys
        // tile carries only the group.
        Assert.Equal(map.TileAt(MapTileLayerID.Entities, anchors[0].X, anchors[0].Y)!.PrefabName, keyhole.KeyObjectSilhoutte!.PrefabName);
        Assert.Same(keyhole, CloudDungeon.FindKeyholeCellForFogId(board, FogGroupID.Key_D));
        // A keyhole from the map stays in the empty-cell lists; only locked keyholes of a save leave them.
        Assert.Contains(keyhole, board.EmptyCells);
        Cell workKey = board.CellAt(anchors[1].X, anchors[1].Y)!;
        Assert.True(workKey.Occupied);
        Assert.Equal(FogGroupID.WorkFog_3, workKey.WorkKey);
        Assert.True(board.IsWordKeyExist(FogGroupID.WorkFog_3));
    }

    [Fact]
    public void Work_land_makes_its_object_a_work_object_that_keeps_its_work_through_a_save()
    {
        MapData map = MapData.Load("Level_Isles_1");
        (int X, int Y)[] anchors = EntityAnchors(map).Take(2).ToArray();
        SetTile(map, MapTileLayerID.WorkLand, anchors[0].X, anchors[0].Y, new TiledTile { WorkID = "Work_Forage_1" });
        // This id gets no entry in WorkDefinitions, unlike the first one, so one board shows both
        // the attached work and the reported gap.
        SetTile(map, MapTileLayerID.WorkLand, anchors[1].X, anchors[1].Y, new TiledTile { WorkID = "Work_Unknown" });
        // The report goes to the engine log in a release build too.
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        Orrowin.creatures.workers.WorkDefinition.WorkDefinitions["Work_Forage_1"] = new() { Id = "Work_Forage_1", WorkTime = 600, QuestId = "Order_Forage_1" };

        Board board = Build("Level_Isles_1", map: map);

        DrawnObject worked = board.CellAt(anchors[0].X, anchors[0].Y)!.Occupant!;
        Assert.Equal("", worked.MatchDefinition!.WorkID);
        Assert.Equal("Work_Forage_1", worked.WorkBar!.Work!.Id);
        Assert.Equal(FogGroupID.NONE, worked.WorkBar.fogGroupID);
        // A work the sheet lacks is reported and leaves a plain object.
        Assert.Null(board.CellAt(anchors[1].X, anchors[1].Y)!.Occupant!.WorkBar);
        Assert.True(Reported("Work land at (" + anchors[1].X));

        // Built again from its save (no position comes from the map then), the object takes its work back.
        SaveData_Level save = SaveOf(board);
        // Only the worked object goes into the save, as SaveOf does not collect drawn objects.
        save.m_drawnObjectsData = [worked.GetSaveDataObject()];
        Discard(board);
        Board again = Build("Level_Isles_1", null, save);
        DrawnObject restored = again.CellAt(anchors[0].X, anchors[0].Y)!.Occupant!;
        // The bar is asked for through TryAttach on the restored object; that it finds
        // Work_Forage_1 shows that the work id was carried by the object's own record.
        Assert.Equal("Work_Forage_1", Orrowin.creatures.workers.Component_ElfWorkerBar.TryAttach(restored)!.Work!.Id);
    }

    [Fact]
    public void Keyhole_maintenance_summarises_remakes_an_empty_keyhole_and_unlocks_every_keyhole_with_its_key()
    {
        MapData map = MapData.Load("Level_Isles_1");
        (int X, int Y) hole = EntityAnchors(map).First();
        string keyName = map.TileAt(MapTileLayerID.Entities, hole.X, hole.Y)!.PrefabName!;
        SetTile(map, MapTileLayerID.Keys, hole.X, hole.Y, new TiledTile { FogGroup = FogGroupID.Key_D });
        bool fogged = false;
        // Looks for one piece of plain ground without fog, object or keyhole and puts it under the
        // dungeon's fog, so that the keyhole has something to open. Both loop conditions test the
        // flag, which ends the search after the first hit.
        for (int x = 0; x < map.Width && !fogged; x++)
        {
            for (int y = 0; y < map.Height && !fogged; y++)
            {
                if (map.FogGroupAt(x, y) == FogGroupID.NONE && (x, y) != hole && map.TileAt(MapTileLayerID.Entities, x, y) == null && map.TileAt(MapTileLayerID.Ground, x, y) != null)
                {
                    SetTile(map, MapTileLayerID.Fog, x, y, new TiledTile { FogGroup = FogGroupID.Key_D });
                    fogged = true;
                }
            }
        }
        Board board = Build("Level_Isles_1", map: map);
        Cell keyhole = board.CellAt(hole.X, hole.Y)!;
        MatchObjectDefinition key = MatchObjectDefinition.Definitions[keyName];
        // Counts only keys that are really in play. Silhouettes have the same prefab name, so
        // without the Keyhole state in the filter they would be counted as loose keys, and dying
        // ones would hide that a key was used up.
        int Keys() => DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == keyName && !o.Dead && o.State is not (MatchStateID.Dying or MatchStateID.Keyhole));

        Board.KeyHolePrefab summary = board.QueryKeyHole()[keyName];
        Assert.Equal(key.ChainName, summary.chainName);

        // An empty locked keyhole gets its silhouette again and one loose key leaves the board for it.
        DrawnObject.CreateInFreeCell(keyName, board.BoundsRect.Center, false, CreateReason.Default);
        int before = Keys();
        board.ReCreateKeyHole();
        Frame();
        Assert.Equal(before - 1, Keys());
        Assert.True(keyhole.IsLockedKeyhole);
        Assert.Equal(keyName, keyhole.KeyObjectSilhoutte!.PrefabName);

        // Unlock all: the dungeon opens and its key is made at the keyhole.
        before = Keys();
        board.UnlockAllKeyHole();
        // Thirty frames of 0.05 make 1.5 seconds for the opening and the new key.
        for (int i = 0; i < 30; i++)
        {
            Frame(0.05);
        }
        Assert.True(keyhole.IsUnlocked);
        // Either state is right: the area is open but still listed, or it has finished clearing
        // and is gone from the table.
        Assert.True(board.m_fogMap!.FogAreas.GetValueOrDefault(FogGroupID.Key_D) is null or { Unfogged: true });
        Assert.True(Keys() > before);
        Assert.Empty(board.QueryKeyHole());
        Assert.DoesNotContain(board.AllCells, c => c.IsLockedKeyhole);
    }

    [Fact]
    public void A_key_dropped_on_its_keyhole_opens_the_cloud_dungeon_which_clears_one_piece_every_fifth_of_a_second()
    {
        MapData map = MapData.Load("Level_Isles_1");
        (int X, int Y) hole = EntityAnchors(map).First();
        string keyName = map.TileAt(MapTileLayerID.Entities, hole.X, hole.Y)!.PrefabName!;
        SetTile(map, MapTileLayerID.Keys, hole.X, hole.Y, new TiledTile { FogGroup = FogGroupID.Key_D });
        var fogged = new List<(int, int)>();
        // Collects ten plain ground positions for the dungeon's fog. The number matters for the
        // timing below: ten pieces at one per 0.2 seconds need 2 seconds.
        for (int x = 0; x < map.Width && fogged.Count < 10; x++)
        {
            for (int y = 0; y < map.Height && fogged.Count < 10; y++)
            {
                if (map.FogGroupAt(x, y) == FogGroupID.NONE && (x, y) != hole && map.TileAt(MapTileLayerID.Entities, x, y) == null && map.TileAt(MapTileLayerID.Ground, x, y) != null)
                {
                    SetTile(map, MapTileLayerID.Fog, x, y, new TiledTile { FogGroup = FogGroupID.Key_D });
                    fogged.Add((x, y));
                }
            }
        }
        Board board = Build("Level_Isles_1", map: map);
        Cell keyhole = board.CellAt(hole.X, hole.Y)!;
        Component_FogArea area = board.m_fogMap!.FogAreas[FogGroupID.Key_D];
        Assert.Equal(10, area.Pieces.Count);
        Assert.True(keyhole.IsLockedKeyhole);
        // Ground under this fog has no cell yet; the last assertion finds one at the same position
        // after the fog has cleared.
        Assert.Null(board.CellAt(fogged[0].Item1, fogged[0].Item2));

        // A group that is no cloud dungeon opens nothing; the key landing on its keyhole opens its dungeon.
        CloudDungeon.UnlockCloudDungeon(board, FogGroupID.A, true);
        Assert.False(area.Unfogged);
        MetaCell target = board.GetMetaCell(hole.X, hole.Y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        DrawnObject key = MatchObjectDefinition.Definitions[keyName].CreateInMetaCell_SwoopFrom(target, Board.MapGridToWorld(0.5f, 0.5f))!;
        // The key flies in from another place and opens the keyhole only on landing, so frames are
        // run until that happens. The limit of 300 frames, 15 seconds, keeps a failed landing from
        // looping without end.
        for (int i = 0; i < 300 && !keyhole.IsUnlocked; i++)
        {
            Frame(0.05);
        }
        Assert.True(keyhole.IsUnlocked);
        Assert.Same(key, keyhole.Occupant);
        Assert.Null(keyhole.KeyObjectSilhoutte);
        Assert.True(area.Unfogged);

        // Some pieces may already have cleared in the frame that opened the dungeon, so progress
        // is measured from here.
        int start = area.PiecesCleared;
        // Seventeen frames of 0.1 are 1.7 seconds, or 8.5 steps of 0.2; depending on where the
        // current step stands, 8 or 9 pieces clear. The area must still be listed then, because it
        // leaves the table only after its last piece.
        for (int i = 0; i < 17; i++)
        {
            Frame(0.1);
        }
        Assert.InRange(area.PiecesCleared - start, 8, 9);
        Assert.True(board.m_fogMap.FogAreas.ContainsKey(FogGroupID.Key_D));
        // Three more frames bring the total to 2.0 seconds, enough for all ten pieces.
        for (int i = 0; i < 3; i++)
        {
            Frame(0.1);
        }
        Assert.False(board.m_fogMap.FogAreas.ContainsKey(FogGroupID.Key_D));
        Assert.All(fogged, p => Assert.True(board.m_fogMap.IsClearAt(p.Item1, p.Item2)));
        Assert.NotNull(board.CellAt(fogged[0].Item1, fogged[0].Item2));
    }

    [Fact]
    public void Saved_objects_that_cannot_stand_where_they_were_are_kept_in_an_orb_or_aside_and_never_dropped()
    {
        Board first = Build("Level_Isles_1");
        // A 1 x 1 object depends on one cell only, so removing that single piece of ground is
        // enough to leave it without a place.
        Cell under = first.AllCells.First(c => c.Occupied && c.Occupant!.Definition.WidthInTiles == 1 && c.Occupant.Definition.HeightInTiles == 1);
        DrawnObject sample = under.Occupant!;
        SaveData_Level save = SaveOf(first);
        (int X, int Y) hole = (under.m_xIndex, under.m_yIndex);
        // Adding 0.5 to both indices gives the middle of the tile, which is where the orb is
        // expected later.
        Vector2 overHole = Board.MapGridToWorld(hole.X + 0.5f, hole.Y + 0.5f);
        // The map has changed since the save: that ground is gone.
        MapData changed = MapData.Load("Level_Isles_1");
        SetTile(changed, MapTileLayerID.Ground, hole.X, hole.Y, null);
        SaveData_DrawnObject overMissing = sample.GetSaveDataObject().SetPrevention(true);
        // Both records come from the same object, so each needs an id of its own to be told apart
        // after loading.
        overMissing.m_guid = 900_001;
        // One tap left serves as a mark: it shows at the end that the object from the orb has its
        // saved state and was not simply made new.
        overMissing.m_tapsLeft = 1;
        overMissing.m_position = new Vector3(overHole, 0f);
        SaveData_DrawnObject unknown = sample.GetSaveDataObject().SetPrevention(true);
        unknown.m_guid = 900_002;
        unknown.m_prefabName = "No_Such_Object_Any_More";
        Cell free = first.AllCells.First(c => !c.Occupied && !c.Dead && c != under && !c.IsKeyhole);
        unknown.m_position = new Vector3(Board.MapGridToWorld(free.m_xIndex + 0.5f, free.m_yIndex + 0.5f), 0f);
        save.m_drawnObjectsData = [overMissing, unknown];
        Discard(first);

        Level level = LevelOf("Level_Isles_1");
        Board board = Build("Level_Isles_1", level, save, changed);

        DrawnObject orb = Assert.Single(DrawnObject.GuidMap.Values, o => o.IsLootOrb);
        Assert.Equal(sample.PrefabName, Assert.Single(orb.CustomLootBundle.GetAllItems()));
        Assert.True(Vector2.Distance(overHole, orb.Position2D) < 1e-3f);
        Assert.True(Reported("找不到物体需要的cell 生成气泡 [" + hole.X + "]"));
        // The unknown kind keeps its place as a placeholder of its saved size, with its id and taps.
        DrawnObject placeholder = Assert.Single(DrawnObject.GuidMap.Values, o => o.IsTemporary);
        Assert.Equal((900_002UL, unknown.m_tapsLeft), (placeholder.m_guid, placeholder.m_tapsLeft));
        // The placeholder already carries the record, so nothing may be kept aside as well;
        // otherwise the same object would be held twice.
        Assert.Empty(board.m_recordsKeptAside);
        // Build does not make this link, and the next line saves through the level. The unknown
        // object must be written out under its own prefab name, not that of the placeholder.
        level.Board = board;
        Assert.Contains(level.GetSaveData().m_drawnObjectsData!, r => r.m_prefabName == "No_Such_Object_Any_More");

        // Let out of the orb, the object comes back with its saved state.
        DrawnObject back = orb.CustomLootBundle.TryDrop_CheckFreeCells()!;
        Assert.Equal(1, back.m_tapsLeft);
    }

    [Fact]
    public void A_key_saved_on_its_locked_dungeon_keyhole_comes_back_as_the_keyholes_silhouette_and_not_as_an_object()
    {
        MapData map = MapData.Load("Level_Isles_1");
        (int X, int Y) hole = EntityAnchors(map).First();
        Board plain = Build("Level_Isles_1");
        // Taken from a board without the key tile, where the same position holds an ordinary
        // object; on the keyed board there is no such object to save.
        SaveData_DrawnObject key = plain.CellAt(hole.X, hole.Y)!.Occupant!.GetSaveDataObject().SetPrevention(true);
        Discard(plain);
        SetTile(map, MapTileLayerID.Keys, hole.X, hole.Y, new TiledTile { FogGroup = FogGroupID.Key_D });
        Board keyed = Build("Level_Isles_1", map: map);
        // The cell records come from the keyed board and the object record from the plain one.
        // Together they form a save in which a key lies on its own locked keyhole.
        SaveData_Level save = SaveOf(keyed);
        save.m_drawnObjectsData = [key];
        Discard(keyed);
        // Taken after both boards are gone. An equal count after the build proves that the record
        // produced no registered object.
        int objects = DrawnObject.GuidMap.Count;

        Board board = Build("Level_Isles_1", LevelOf("Level_Isles_1"), save, map);

        Cell keyhole = board.CellAt(hole.X, hole.Y)!;
        Assert.True(keyhole.IsLockedKeyhole);
        Assert.False(keyhole.Occupied);
        Assert.Equal(key.m_prefabName, keyhole.KeyObjectSilhoutte!.PrefabName);
        Assert.Equal(objects, DrawnObject.GuidMap.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Healing_the_last_dead_cell_announces_all_land_healed_only_when_no_dead_land_lies_under_fog(bool deadUnderFog)
    {
        MapData map = MapData.Load("Level_Isles_1");
        // Covers one piece of healable dead land, of level 1 to 48, with fog. It is then missing
        // from DeadCells, so healing all listed cells still leaves dead land on the map.
        if (deadUnderFog)
        {
            (int X, int Y) dead = Enumerable.Range(0, map.Width).SelectMany(x => Enumerable.Range(0, map.Height).Select(y => (x, y)))
                .First(p => map.TileAt(MapTileLayerID.Death, p.x, p.y) is { DeadLevelValue: > 0 and < 49 });
            SetTile(map, MapTileLayerID.Fog, dead.X, dead.Y, new TiledTile { FogGroup = FogGroupID.A });
        }
        Board board = Build("Level_Isles_1", map: map);
        var healed = new List<Board>();
        Cell.AllLandHealed += healed.Add;
        try
        {
            // Loops over a copy, because healing takes cells out of DeadCells while the loop runs.
            foreach (Cell cell in board.DeadCells.ToList())
            {
                cell.DeathComponent!.InstantHeal(0f);
                // The update with zero time follows the heal directly, so the cell is finished
                // here without running frames.
                cell.DeathComponent!.Update(0f);
            }
            Assert.Empty(board.DeadCells);
            // The board must be announced exactly once, not once per healed cell, and not at all
            // while the fogged piece remains.
            Assert.Equal(deadUnderFog ? [] : new[] { board }, healed);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting in other cases.
            // Removing works with a second healed.Add because delegates with the same target and
            // method are equal.
            Cell.AllLandHealed -= healed.Add;
        }
    }

    [Theory]
    [InlineData(FogGroupID.Key_A, true, false)]
    [InlineData(FogGroupID.Key_Z, true, false)]
    [InlineData(FogGroupID.WorkFog_1, false, true)]
    [InlineData(FogGroupID.WorkFog_110, false, true)]
    [InlineData(FogGroupID.NONE, false, false)]
    [InlineData(FogGroupID.A, false, false)]
    public void Dungeon_and_work_fog_groups_are_told_apart_up_to_their_edge_members(FogGroupID group, bool dungeon, bool work)
    {
        // Comparing the pair checks both predicates at once, so a group accepted by the wrong one
        // fails too.
        Assert.Equal((dungeon, work), (CloudDungeon.IsCloudDungeonFogId(group), CloudDungeon.IsWorkFogID(group)));
        // The members just outside each range belong to neither.
        Assert.False(CloudDungeon.IsCloudDungeonFogId(FogGroupID.Key_A - 1) || CloudDungeon.IsCloudDungeonFogId(FogGroupID.Key_Z + 1));
        Assert.False(CloudDungeon.IsWorkFogID(FogGroupID.WorkFog_1 - 1) || CloudDungeon.IsWorkFogID(FogGroupID.WorkFog_110 + 1));
    }

    /// <summary>
    /// Yields, column by column, the positions outside fog whose object is known, stands on cells
    /// and is one tile wide. Height is not tested. The map is read as the sequence is walked, so
    /// callers take their positions with First or ToArray before they change tiles.
    /// </summary>
    private static IEnumerable<(int X, int Y)> EntityAnchors(MapData map)
    {
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                if (map.FogGroupAt(x, y) == FogGroupID.NONE && map.TileAt(MapTileLayerID.Entities, x, y)?.PrefabName is { } name
                    && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? d) && d.RequiresCellPlacement && d.WidthInTiles == 1)
                {
                    yield return (x, y);
                }
            }
        }
    }

    /// <summary>
    /// Writes straight into the layer's grid, column first; null clears the position. The layer
    /// must exist in the map and the position lie inside it.
    /// </summary>
    private static void SetTile(MapData map, MapTileLayerID layer, int x, int y, TiledTile? tile) => map.GridOf(layer)![x][y] = tile;

    /// <summary>
    /// Makes a tile with the id 99, the number the expected reports quote as the tile GID. A null
    /// prefab leaves the tile without a template, and the extra change runs last.
    /// </summary>
    private static TiledTile Named(string? prefab, Action<TiledTile>? set = null)
    {
        var tile = new TiledTile { ID = 99 };
        if (prefab != null)
        {
            tile.SetPrefab(prefab);
        }
        set?.Invoke(tile);
        return tile;
    }

    /// <summary>A 4 × 3 map with no tilesets: every layer empty until a case fills it.</summary>
    private static MapData EmptyMap()
    {
        using var stream = new MemoryStream();
        // The writer is closed before the bytes are taken, and leaveOpen keeps the stream usable
        // after that. The order of the writes is the format that the MapData constructor reads, so
        // it must not be changed.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(0);
            w.Write(1);
            w.Write("Ground");
            w.Write(4);
            w.Write(3);
            w.Write((byte)0);
            // The count of the values that follow: 4 x 3 positions, each written as 0 below.
            w.Write(12);
            for (int i = 0; i < 12; i++)
            {
                w.Write(0);
            }
        }
        return new MapData(stream.ToArray(), "Levels/Malformed");
    }

    /// <summary>
    /// Picks a 1 x 1 object from the real definitions, so the case does not depend on a particular
    /// name.
    /// </summary>
    private static string AnyObject() =>
        MatchObjectDefinition.Definitions.Values.First(d => d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1).PrefabName;

    /// <summary>Each case changes the all-ground 4 × 3 map or its save; the build must end in a report, never a throw or a lost save.</summary>
    public static TheoryData<string, string> MalformedBoards() => new()
    {
        { "an entity whose template no definition has", "Error loading cell Entity (tile GID: 99)" },
        { "an entity without a template", "Level Malformed has entity with null prefab. Tile GID: 99" },
        { "the start camera on the Entities layer", "在entity层发现了 摄像机的位置,应该设置在 death 层" },
        { "dead land without ground under it", "[Malformed]找不到 cell [0,0 ] " },
        { "a 2 x 2 object reaching past the board", "组合地块的扩展将要超过地图的边界" },
        { "a saved cell beyond the map", "存档的地图超过了当前地图的边界" },
        { "a saved fog grid of another size", "The saved fog map does not fit the board" },
        { "a saved fog grid with an unknown group", "Failed to import FogGroupID[0][0] : Nope (that position keeps the map's fog)" },
        { "a saved keyhole of an unknown group for a key that is gone", "Keyhole Cell[1,1] waits for the key [Gone_Key]" },
        { "a saved work key without a work fog", "Cell[2,1] was saved as a work key without a work fog" },
    };

    [Theory]
    [MemberData(nameof(MalformedBoards))]
    public void A_malformed_map_or_save_builds_a_board_with_a_report_and_keeps_the_save(string malformation, string report)
    {
        MapData map = EmptyMap();
        // Ground everywhere gives each case twelve sound positions, so a report can only come from
        // the one change made in the switch.
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                SetTile(map, MapTileLayerID.Ground, x, y, Named("Cell"));
            }
        }
        var save = new SaveData_Level { m_boardData = new SaveData_Board() };
        List<SaveData_Cell> cells = save.m_boardData.m_cellsData;
        switch (malformation)
        {
            case "an entity whose template no definition has":
                SetTile(map, MapTileLayerID.Entities, 1, 1, Named("No_Such_Object"));
                break;
            case "an entity without a template":
                SetTile(map, MapTileLayerID.Entities, 1, 1, Named(null));
                break;
            case "the start camera on the Entities layer":
                SetTile(map, MapTileLayerID.Entities, 1, 1, Named(null, t => t.IsStartingCameraLocation = true));
                break;
            case "dead land without ground under it":
                // The ground goes and the dead land stays, which leaves a Death tile with no cell
                // to act on. The expected text gives the place as [0,0 ], not as the grid indices
                // (0, 2) used here.
                SetTile(map, MapTileLayerID.Ground, 0, 2, null);
                SetTile(map, MapTileLayerID.Death, 0, 2, Named("Dead", t => t.DeadLevelValue = 2));
                break;
            case "a 2 x 2 object reaching past the board":
                string big = AnyObject();
                // The definition is enlarged instead of searching for a big object. Placed at (3,
                // 2), the last column and row of the grid, it has no room for a 2 x 2 footprint.
                MatchObjectDefinition.Definitions[big].WidthInTiles = 2;
                MatchObjectDefinition.Definitions[big].HeightInTiles = 2;
                SetTile(map, MapTileLayerID.Entities, 3, 2, Named(big));
                break;
            case "a saved cell beyond the map":
                cells.Add(new SaveData_Cell { m_xIndex = 40, m_yIndex = 1 });
                break;
            case "a saved fog grid of another size":
                // A grid of one position against a map of twelve.
                save.m_boardData.m_fogMapData = new SaveData_FogMap { m_fogMap = [[FogGroupID.A]] };
                break;
            case "a saved fog grid with an unknown group":
                var fog = new SaveData_FogMap();
                // A fog group that no longer exists cannot be put into a typed grid, so the record
                // is written as bytes with names and read back. The twelve names match the 4 x 3
                // map and only the first, at [0][0], is unknown.
                using (var stream = new MemoryStream())
                {
                    using (var w = new QoBinaryWriter(stream))
                    {
                        w.Write(3);
                        w.Write(4);
                        w.Write(3);
                        w.WriteList(["Nope", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE"]);
                        w.WriteArray([]);
                        w.WriteArray([]);
                    }
                    using var r = new QoBinaryReader(stream.ToArray());
                    fog.Read(r);
                }
                save.m_boardData.m_fogMapData = fog;
                break;
            case "a saved keyhole of an unknown group for a key that is gone":
                // Neither the group name nor the key's prefab can be resolved. Restored as locked,
                // such a keyhole could not be opened, which the last assertion guards against.
                cells.Add(new SaveData_Cell { m_xIndex = 1, m_yIndex = 1, m_isKeyhole = true, m_keyedFogGroupIdName = "Key_Nowhere", m_keyObjectPrefabName = "Gone_Key" });
                break;
            case "a saved work key without a work fog":
                cells.Add(new SaveData_Cell { m_xIndex = 2, m_yIndex = 1, m_isWorkKey = true, m_keyedFogGroupIdForWork = "" });
                break;
        }
        // Taken before the build, so the comparison below shows whether loading changed the record
        // it could not fully use.
        byte[] savedBytes = save.m_boardData.ToBytes();

        Board board = Build("Malformed", LevelOf("Malformed"), save, map);

        // Contains is tried too, because some reports carry other text in front of the expected
        // words.
        Assert.True(Reported(report) || m_engineLog.Any(l => l.Text.Contains(report, StringComparison.Ordinal)), "expected the report: " + report);
        Assert.Equal(savedBytes, save.m_boardData.ToBytes());
        // A save that causes reports must still be kept, so none may be listed as deleted.
        Assert.Empty(Level.DeletedSaves);
        Assert.NotEmpty(board.AllCells);
        // The keyhole whose key is gone must not lock its land.
        Assert.DoesNotContain(board.AllCells, c => c.IsLockedKeyhole);
    }

    [Fact]
    public void In_world_interface_roots_are_found_under_the_board_and_missing_ones_are_reported()
    {
        // An empty board is enough here: the roots are looked up under its scene object, and no
        // map is loaded.
        Board board = NewBoard();
        Assert.Null(Board.InWorldUIRoot);
        Assert.True(Reported(Board.k_noInWorldUIMessage));
        // The first lookup has already failed at this point, so the assertions below also show
        // that a miss is not remembered.
        GUI_InWorld gui = GUI_InWorld.CreateUnder(board.SceneObject);
        Assert.Same(gui.OverWorldUI, Board.InWorldUIRoot);
        Assert.Same(gui.FlyingShadowUI, Board.InWorldUIRootFlyingShadow);
        // Reading twice must give the same object, so callers may ask again without getting a
        // second root.
        SceneObject? cached = Board.InWorldUIRoot;
        Assert.Same(cached, Board.InWorldUIRoot);
    }
}
