/*
 * Feeds hand-built map bytes to the MapData reader and checks the grids, the fog lists and the
 * reported errors. The constructor sets up the standard tileset first, since the GIDs in the byte
 * arrays are resolved against it. Most tests build a map through Read, while those about loading
 * by name store bytes with PutMap. The reader is lenient: apart from broken structure, it reports
 * a problem and keeps what fits. The last test uses such a map to grow an old camp save.
 */
using Orrowin.board;
using Orrowin.levels.maps;

namespace Orrowin.Game.Tests.levels;

public sealed class MapDataTests : MapTestBase
{
    public MapDataTests() => StandardTileset();

    /// <summary>
    /// Goes straight to the constructor, so the base map needs no stored file; the names in
    /// additive are still looked up among the maps put there beforehand.
    /// </summary>
    private MapData Read(byte[] bytes, IReadOnlyList<string>? additive = null) => new(bytes, "Levels/Test", additive);

    [Fact]
    public void Rows_run_from_the_top_and_y_counts_from_the_bottom()
    {
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 2, 3, 4 })));

        Assert.Equal((2, 2), (map.Width, map.Height));
        // Grids are indexed by x first, then y. The GIDs 1, 2 form the top row of two, so G1 sits
        // at x = 0, y = 1.
        Assert.Equal("G1", map.Ground![0][1]!.PrefabName);
        Assert.Equal("G2", map.Ground[1][1]!.PrefabName);
        Assert.Equal("G3", map.Ground[0][0]!.PrefabName);
        Assert.Equal("G4", map.GroundTileAt(1, 0));
        // The text form turns y back into the row from the top: y = 0 in a map of two rows is row
        // 1.
        Assert.Equal("0,1", map.GetPositionInMap(0, 0));
        // Only Ground was in the bytes, yet all six layers are present, in this fixed order.
        Assert.Equal(new[] { MapTileLayerID.Fog, MapTileLayerID.Entities, MapTileLayerID.Death, MapTileLayerID.Ground, MapTileLayerID.Keys, MapTileLayerID.WorkLand },
            map.Layers.Keys);
    }

    [Fact]
    public void Empty_unknown_and_filler_gids_leave_cells_empty_without_a_report()
    {
        // 0, a GID beyond the tileset's 10 slots, a filler, and a slot without a tile.
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 0, 50, 5, 10 })));

        Assert.All(map.Ground!, column => Assert.All(column, Assert.Null));
        Assert.Empty(m_ownErrors);
    }

    [Fact]
    public void Fog_cells_are_listed_by_group_in_reading_order()
    {
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 1, 1, 1 }), ("Fog", 2, 2, new[] { 8, 0, 7, 8 })));

        // The fog rows are 8, 0 above 7, 8. Reading from the top meets H at (0,1) first and at
        // (1,0) last, with G at (0,0) between them.
        Assert.Equal(new[] { (0, 1), (1, 0) }, map.fogDict[FogGroupID.H].Select(c => (c.X, c.Y)));
        Assert.Equal(new[] { (0, 0) }, map.fogDict[FogGroupID.G].Select(c => (c.X, c.Y)));
        Assert.Equal(FogGroupID.H, map.FogGroupAt(0, 1));
        Assert.True(map.HasFogTile(0, 0));
        Assert.False(map.HasFogTile(1, 1));
        // Without an additive list the answer is null, not an empty list.
        Assert.Null(map.QueryFogGroupsByMapName("anything"));
    }

    /// <summary>
    /// Fails means that no map comes back. The other two both expect a map together with a matching
    /// message, and the test checks them in the same way.
    /// </summary>
    public enum Outcome { Fails, Reported, Logged }

    /// <summary>Malformed maps: each ends in a clean failure or a report, never in a crash.</summary>
    public static TheoryData<string, byte[], Outcome, string> MalformedMaps()
    {
        // In this valid map the tileset count sits at byte 4, the first GID at byte 8 and the
        // tileset name at byte 12; the rows below cut or patch it at those places.
        byte[] good = MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 2, 3, 4 }));
        // Cutting at byte 10 leaves 2 bytes after the count, fewer than the 5 a tileset entry
        // needs. Cutting 3 bytes off the end leaves 13 of the 16 that four GIDs take. A fifth GID
        // in a 2 × 2 map falls in row 2, so y = 1 - 2 = -1, and the message prints y before x:
        // [-1,0]. T.tsx and other/T.tsx count as the same tileset because the folder is ignored.
        var data = new TheoryData<string, byte[], Outcome, string>
        {
            { "empty file", Array.Empty<byte>(), Outcome.Fails, "ends early" },
            { "cut inside the first GID", good[..10], Outcome.Fails, "needs at least 5 bytes, but only 2 are left" },
            { "cut inside the GIDs", good[..^3], Outcome.Fails, "GID count 4" },
            { "tileset count beyond the bytes", Patch(good, 4, 200), Outcome.Fails, "tileset count 200" },
            { "negative tileset count", Patch(good, 4, -1), Outcome.Fails, "tileset count -1" },
            { "GID count beyond the bytes", PatchGidCount(good, 1_000_000_000), Outcome.Fails, "GID count 1000000000" },
            { "layer larger than any map", MapBytes(k_T, ("Ground", 100_000, 100_000, new[] { 1 })), Outcome.Fails, "(100000, 100000)" },
            { "negative layer width", MapBytes(k_T, ("Ground", -2, 2, new[] { 1 })), Outcome.Fails, "(-2, 2)" },
            { "text length prefix too long", Patch(good, 12, unchecked((int)0xFFFFFFFF)), Outcome.Fails, "" },
            { "the same tileset twice", MapBytes(new[] { (1, "T.tsx"), (20, "other/T.tsx") }, ("Ground", 1, 1, new[] { 1 })), Outcome.Fails, "listed twice" },
            { "a tileset that cannot be loaded", MapBytes(new[] { (1, "Missing.tsx") }, ("Ground", 1, 1, new[] { 1 })), Outcome.Fails, "\"Missing\" could not be loaded" },
            { "one GID too many", MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 2, 3, 4, 1 })), Outcome.Logged, "加载地图Ground层[-1,0]错误 gid=1" },
            { "a layer of another size", MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 2, 3, 4 }), ("Death", 3, 1, new[] { 1, 1, 1 })), Outcome.Reported, "检测到地图层尺寸不符" },
            { "an unknown layer name", MapBytes(k_T, ("Clouds", 1, 1, new[] { 2 })), Outcome.Reported, "转换枚举值错误 From [Clouds]" },
            { "flipped GIDs", MapBytes(k_T, ("Ground", 2, 1, new[] { unchecked((int)0x80000001), 0x40000002 })), Outcome.Reported, "2 flipped or rotated tiles" },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedMaps))]
    public void Malformed_maps_fail_cleanly_or_report(string caseName, byte[] bytes, Outcome outcome, string expected)
    {
        // The map is stored with its folder but asked for without it, as the loader adds "Levels/"
        // itself.
        PutMap("Levels/Bad", bytes);
        MapData? map = MapData.TryLoad("Bad");

        // A failed read leaves two things to find: a general line naming the map and the specific
        // cause.
        if (outcome == Outcome.Fails)
        {
            Assert.Null(map);
            Assert.True(Reported("Could not read the map Levels/Bad"), caseName);
            Assert.True(Reported(expected), caseName + ": " + string.Join("\n", m_ownErrors));
        }
        else
        {
            Assert.NotNull(map);
            Assert.True(Reported(expected), caseName + ": " + string.Join("\n", m_ownErrors));
        }
    }

    [Fact]
    public void A_layer_of_another_size_is_reported_once_and_placed_where_it_fits()
    {
        // The odd layer is one row high and its y counts from its own bottom, so its tiles land at
        // y = 0 and not in the map's top row. The third tile would need x = 2 in a map two cells
        // wide and is logged as [0,2].
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 2, 3, 4 }), ("Death", 3, 1, new[] { 1, 2, 3 })));

        Assert.Equal(1, ErrorCount("检测到地图层尺寸不符"));
        Assert.Equal("G1", map.Death![0][0]!.PrefabName);
        Assert.Equal("G2", map.Death[1][0]!.PrefabName);
        Assert.Equal(1, ErrorCount("加载地图Death层[0,2]错误 gid=3"));
    }

    [Fact]
    public void Unknown_and_empty_layer_names_are_read_into_ground()
    {
        MapData unknown = Read(MapBytes(k_T, ("Clouds", 1, 1, new[] { 2 })));
        MapData empty = Read(MapBytes(k_T, ("", 1, 1, new[] { 3 })));

        Assert.Equal("G2", unknown.GroundTileAt(0, 0));
        Assert.Equal("G3", empty.GroundTileAt(0, 0));
        // Two maps were read but one report is expected: the unknown name is reported, and the
        // empty one goes to Ground silently.
        Assert.Equal(1, ErrorCount("转换枚举值错误"));
    }

    [Fact]
    public void Many_gids_outside_the_map_are_logged_a_few_at_a_time()
    {
        // One of the 101 GIDs fits the single cell and 100 fall outside. The first 16 are logged
        // one by one and the other 84 are summed up in a single line, so a broken file cannot
        // flood the log.
        MapData map = Read(MapBytes(k_T, ("Ground", 1, 1, Enumerable.Repeat(1, 101).ToArray())));

        Assert.Equal("G1", map.GroundTileAt(0, 0));
        Assert.Equal(16, ErrorCount("加载地图Ground层"));
        Assert.True(Reported("84 more GIDs outside the map"));
    }

    [Fact]
    public void Additive_maps_add_tiles_keep_base_tiles_on_conflict_and_list_their_fog_groups()
    {
        PutMap("Levels/Add A", MapBytes(k_T, ("Ground", 2, 2, new[] { 0, 0, 4, 0 }), ("Fog", 2, 2, new[] { 6, 7, 7, 0 })));
        PutMap("Levels/Add B", MapBytes(k_T, ("Ground", 2, 2, new[] { 2, 0, 0, 0 })));
        // The empty name in the list does not keep the map after it from being merged.
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 1, 0, 0, 0 }), ("Fog", 2, 2, new[] { 0, 0, 0, 0 })),
            new[] { "Levels/Add A", "", "Levels/Add B" });

        Assert.Equal("G4", map.GroundTileAt(0, 0));
        Assert.Equal("G1", map.GroundTileAt(0, 1));
        // The conflict is at y = 1, but the message counts rows from the top and therefore says
        // (0,0).
        Assert.Equal(1, ErrorCount("附加地图 Levels/Add B 和目标地图冲突, layer:Ground 坐标 (0,0)"));
        // G covers two cells of Add A and is listed once; GID 6 adds no group.
        Assert.Equal(new[] { FogGroupID.G }, map.QueryFogGroupsByMapName("Add A"));
        // An additive map without fog gives an empty list, which differs from the null for a map
        // that has no additive maps.
        Assert.Empty(map.QueryFogGroupsByMapName("Add B")!);
        // Fog from additive maps stays out of this dictionary, which covers the base map's own
        // cells.
        Assert.Empty(map.fogDict);
    }

    [Fact]
    public void Additive_maps_of_another_size_merge_what_overlaps_and_a_missing_one_is_left_out()
    {
        PutMap("Levels/Small", MapBytes(k_T, ("Ground", 1, 1, new[] { 3 })));
        // The last row is 0, 4, 2 at y = 0: the 4 lands at (1,0), while the 2 would need x = 2 and
        // is dropped because the base is two cells wide.
        PutMap("Levels/Large", MapBytes(k_T, ("Ground", 3, 3, new[] { 0, 0, 0, 0, 0, 0, 0, 4, 2 })));
        MapData map = Read(MapBytes(k_T, ("Ground", 2, 2, new[] { 0, 0, 0, 0 })), new[] { "Levels/Small", "Levels/Nowhere", "Levels/Large" });

        Assert.Equal("G3", map.GroundTileAt(0, 0));
        Assert.Equal("G4", map.GroundTileAt(1, 0));
        Assert.Null(map.GroundTileAt(0, 1));
        // Small and Large each report their size once. The missing map between them has its own
        // message and does not stop Large from being merged.
        Assert.Equal(2, ErrorCount("和原始地图不符合"));
        Assert.True(Reported("加载附加地图失败:Levels/Nowhere"));
    }

    [Fact]
    public void An_empty_additive_list_answers_no_fog_groups_and_clear_drops_the_grids()
    {
        MapData map = Read(MapBytes(k_T, ("Fog", 1, 1, new[] { 7 })), Array.Empty<string>());

        // An empty list of additive maps gives null, just as no list does.
        Assert.Null(map.QueryFogGroupsByMapName("Level_Home - Add PL8"));
        map.Clear();
        // After Clear a grid is null while the dictionaries are still there but empty, so code
        // holding a cleared map must check the grid first.
        Assert.Null(map.Fog);
        Assert.Empty(map.Layers);
        Assert.Empty(map.fogDict);
    }

    private static byte[] Patch(byte[] bytes, int offset, int value)
    {
        // Patching a copy leaves the valid map intact for the other cases built from it. Four
        // bytes are overwritten in place, so the length stays the same and the offset must leave
        // room for them.
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, offset);
        return copy;
    }

    [Fact]
    public void An_old_camp_save_of_25_rows_grows_onto_a_taller_map_and_keeps_its_land_its_cells_and_its_objects_in_place()
    {
        // A 2 × 27 camp map: D = 2 new rows at the bottom, fog G at (0, 0) and H at (1, 1) there, none above.
        const int w = 2, h = 27;
        var ground = Enumerable.Repeat(1, w * h).ToArray();
        var fog = new int[w * h];
        // Rows of the map file run from the top; y counts from the bottom.
        fog[(h - 1 - 0) * w + 0] = 7;
        // For y = 1 the row from the top is 27 - 1 - 1 = 25, and column 1 makes the index 25 * 2 +
        // 1 = 51.
        fog[(h - 1 - 1) * w + 1] = 8;
        MapData map = Read(MapBytes(k_T, ("Ground", w, h, ground), ("Fog", w, h, fog)));
        Assert.Equal(h, map.Height);

        // The stored record of a camp saved before the premium lands, as the store keeps it: fog columns of 25
        // rows (all A), a cell at the old bottom and one at the old top, an object at (1, 2, 3).
        var saved = new Orrowin.save.records.SaveData_Level
        {
            m_boardData = new Orrowin.save.records.SaveData_Board
            {
                m_cellsData = [new Orrowin.save.records.SaveData_Cell { m_xIndex = 0, m_yIndex = 0 }, new Orrowin.save.records.SaveData_Cell { m_xIndex = 1, m_yIndex = 24 }],
                m_fogMapData = new Orrowin.save.records.SaveData_FogMap { m_fogMap = [Enumerable.Repeat(FogGroupID.A, 25).ToArray(), Enumerable.Repeat(FogGroupID.A, 25).ToArray()] },
            },
            m_drawnObjectsData = [new Orrowin.save.records.SaveData_DrawnObject { m_guid = 9, m_prefabName = "G1", m_exists_position = true, m_position = new System.Numerics.Vector3(1f, 2f, 3f) }],
        };
        // The text is kept because the migration changes the record in place; the last part of the
        // test reads an untouched save from it again.
        string stored = saved.Export().WriteToJson();
        var record = new Orrowin.save.records.SaveData_Level(new Orrowin.save.records.QoSyncObject(stored));
        Assert.True(Orrowin.levels.Level.NeedsMigrationForPremiumLand("Level_Home", record));

        Orrowin.levels.Level.MigrateCampForPremiumLand(record, map, Board.MapGridToWorld);

        FogGroupID[][] columns = record.m_boardData!.m_fogMapData!.m_fogMap!;
        // The two new rows at the bottom take their fog from the map: G at y = 0 in the first
        // column and H at y = 1 in the second. The saved rows move up unchanged behind them.
        Assert.Equal([FogGroupID.G, FogGroupID.NONE], columns[0][..2]);
        Assert.Equal([FogGroupID.NONE, FogGroupID.H], columns[1][..2]);
        Assert.All(columns, c => Assert.Equal(h, c.Length));
        Assert.All(columns, c => Assert.All(c[2..], g => Assert.Equal(FogGroupID.A, g)));
        // Cells move up by the two added rows, from 0 to 2 and from 24 to 26, so they stay on the
        // same piece of land.
        Assert.Equal([2, 26], record.m_boardData.m_cellsData!.Select(c => c.m_yIndex));
        // The shift is the difference of two projected points, which cancels any fixed offset in
        // the projection. It moves x and y of the object and leaves its depth of 3 alone.
        System.Numerics.Vector2 down = Board.MapGridToWorld(0f, 2f) - Board.MapGridToWorld(0f, 0f);
        Assert.Equal(new System.Numerics.Vector3(1f + down.X, 2f + down.Y, 3f), record.m_drawnObjectsData![0].m_position);
        // A grown record no longer asks for migration; otherwise a second pass would move cells
        // and objects again.
        Assert.False(Orrowin.levels.Level.NeedsMigrationForPremiumLand("Level_Home", record));

        // The grown record stores and reads back as it is; a camp map no taller than 25 rows leaves a save alone.
        var again = new Orrowin.save.records.SaveData_Level(new Orrowin.save.records.QoSyncObject(record.Export().WriteToJson()));
        Assert.Equal(h, again.m_boardData!.m_fogMapData!.m_fogMap![1].Length);
        var old = new Orrowin.save.records.SaveData_Level(new Orrowin.save.records.QoSyncObject(stored));
        // This map has 24 rows, fewer than the 25 saved, so there is nothing to add and the save
        // must keep its column length and cell positions.
        Orrowin.levels.Level.MigrateCampForPremiumLand(old, Read(MapBytes(k_T, ("Ground", 2, 24, Enumerable.Repeat(1, 48).ToArray()))), Board.MapGridToWorld);
        Assert.Equal(25, old.m_boardData!.m_fogMapData!.m_fogMap![0].Length);
        Assert.Equal([0, 24], old.m_boardData.m_cellsData!.Select(c => c.m_yIndex));
    }

    /// <summary>The GID count of the only layer sits just before its four GIDs.</summary>
    private static byte[] PatchGidCount(byte[] bytes, int value) => Patch(bytes, bytes.Length - 4 * 4 - 4, value);
}
