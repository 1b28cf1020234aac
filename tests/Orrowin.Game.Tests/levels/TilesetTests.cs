/*
 * Tests how TilesetManager turns tileset bytes and their "_Data_Tiles_" sheet into tiles, dead
 * levels and GID look-ups. Each test puts resources in memory with the base class's helpers, asks
 * the manager for a tileset or reads a map, then checks the tiles and the logged errors. Loaded
 * tilesets, the dead-level table and the current GID ranges are held by the manager and shared
 * between calls, so the order of loads within a test decides several of the expected results.
 */
using Orrowin.board;
using Orrowin.levels.maps;

namespace Orrowin.Game.Tests.levels;

public sealed class TilesetTests : MapTestBase
{
    private const string k_deadSheet =
        "Tile ID,Dead Level,Dead Saturation,Dead Brightness,Dead HP,Revival Score,WorkID\n";

    /// <summary>
    /// The cast gives access to the sorted rows and the highest level. The table is fetched anew at
    /// each use, so a test sees what the latest load registered.
    /// </summary>
    private static DeadLevelRowTable DeadLevels => (DeadLevelRowTable)TilesetManager.Instance.DeadLevels;

    [Fact]
    public void Tile_properties_follow_their_rules()
    {
        // Eight slots but tiles for 0 to 5 only, so id 7 lies within the slot count and still has
        // no tile.
        Tileset("P", 8, new Dictionary<int, (string, string)[]>
        {
            [0] = new[] { ("prefab", "Hut_1"), ("cameraStart", "") },
            [1] = new[] { ("IsFiller", "") },
            [2] = new[] { ("Fog", "G"), ("x", "ignored") },
            [3] = new[] { ("KeyObject", "Key_A"), ("event", "e") },
            [4] = new[] { ("Fog", "NoSuchGroup") },
            [5] = new[] { ("colour", "red") },
        });

        TiledTileset set = TilesetManager.Instance.GetTileset("P")!;

        Assert.Equal("Hut_1", set[0]!.PrefabName);
        Assert.True(set[0]!.IsStartingCameraLocation);
        Assert.True(set[1]!.IsFiller);
        Assert.Equal(FogGroupID.G, set[2]!.FogGroup);
        Assert.Equal(FogGroupID.Key_A, set[3]!.FogGroup);
        // An unknown group name does not fail the load: the tile falls back to NONE and the name
        // is logged.
        Assert.Equal(FogGroupID.NONE, set[4]!.FogGroup);
        Assert.True(Reported("转换枚举值错误 From [NoSuchGroup]"));
        Assert.True(Reported(" TMX 砖块地图中,未处理的属性: [colour]5"));
        // Reading the missing tile is what writes the error line checked next, so the two asserts
        // must keep this order.
        Assert.Null(set[7]);
        Assert.True(Reported("Trying to access tile ID [7] that doesn't exist in the tileset: P"));
    }

    [Fact]
    public void The_sheet_adds_tiles_overrides_templates_and_sets_work_ids()
    {
        // Each sheet row is a case: 0 overrides the tileset's prefab, 1 leaves Prefab blank and so
        // keeps it while adding a work id, 3 exists in the sheet alone, 9 lies past the 4 slots,
        // and the last row has no id.
        Tileset("S", 4, new Dictionary<int, (string, string)[]> { [0] = new[] { ("prefab", "FromTileset") }, [1] = new[] { ("prefab", "Kept") } },
            "Tile ID,Prefab,WorkID\n0,FromSheet,\n1,,Work_7\n3,OnlyInSheet,\n9,BeyondSlots,\n,Skipped,\n");

        TiledTileset set = TilesetManager.Instance.GetTileset("S")!;

        Assert.Equal("FromSheet", set[0]!.PrefabName);
        Assert.Equal("Kept", set[1]!.PrefabName);
        Assert.Equal("Work_7", set[1]!.WorkID);
        Assert.Equal("", set[0]!.WorkID);
        Assert.Equal(2, ErrorCount("Prefab data set in both tileset XML and Spreadsheet data"));
        Assert.Equal(3, set[3]!.ID);
        Assert.True(set.HasTile(9));

        // From first GID 1 the 4 slots cover GIDs 1 to 4. GID 4 is local tile 3; GID 10 would be
        // local tile 9, which the set holds, but it is out of the range and resolves to null.
        TilesetManager.Instance.CalibrateGIDsForCurrentLevel(new("Test", null) { [set] = 1 });
        Assert.Equal("OnlyInSheet", TilesetManager.Instance.GetTile(4)!.PrefabName);
        Assert.Null(TilesetManager.Instance.GetTile(10));
    }

    [Fact]
    public void Dead_levels_are_registered_from_the_sheet_and_a_level_of_zero_registers_nothing()
    {
        Tileset("Land", 8, new(), k_deadSheet + "0,0,,,,,\n1,1,0.5,0.8,10,5,\n2,2,0.4,0.7,20,6,\n");

        TiledTileset set = TilesetManager.Instance.GetTileset("Land")!;

        Assert.Equal(0, set[0]!.DeadLevelValue);
        Assert.Equal(new[] { 1, 2 }, DeadLevels.LowToHighDeadLevels.Select(r => r.Level));
        // The row's order differs from the sheet's: 2, 0.4, 0.7, 20, 6 becomes level 2, HP 20,
        // then 0.4, 0.7 and 6. The sheet has no values for the two nulls and the 60.
        Assert.Equal(new DeadLevelRow(2, 20, 0.4f, 0.7f, 6, null, null, 60f), DeadLevels.LowToHighDeadLevels[1]);
    }

    [Fact]
    public void A_second_tileset_that_repeats_a_dead_level_loads_and_skips_the_repeat()
    {
        Tileset("Land", 8, new(), k_deadSheet + "1,1,0.5,0.8,10,5,\n");
        Tileset("Swamp", 8, new() { [0] = new[] { ("prefab", "Tile_Mud") } }, k_deadSheet + "1,1,0.1,0.1,99,9,\n2,5,0.1,0.1,50,9,\n");

        // Land loads first, so its level 1 with HP 10 stays and Swamp's with HP 99 is dropped.
        // Swamp's other row, level 5, is still registered.
        TilesetManager.Instance.GetTileset("Land");
        TiledTileset? swamp = TilesetManager.Instance.GetTileset("Swamp");

        Assert.NotNull(swamp);
        Assert.Equal(1, ErrorCount("Dead level 1 of tileset Swamp is already defined"));
        Assert.Equal(10, DeadLevels.LowToHighDeadLevels.Single(r => r.Level == 1).DeadHP);
        Assert.Equal(new[] { 1, 5 }, DeadLevels.LowToHighDeadLevels.Select(r => r.Level));
        Assert.Equal(5, DeadLevels.MaxDeadLevel);
    }

    [Fact]
    public void A_tileset_whose_sheet_fails_registers_no_dead_level_and_is_tried_again()
    {
        // The row's dead level needs the other dead-land columns, which this sheet lacks.
        Tileset("Broken", 8, new(), "Tile ID,Dead Level\n0,3\n");

        Assert.Null(TilesetManager.Instance.GetTileset("Broken"));
        Assert.True(Reported("Error trying to load TiledTileset file: \nLevels/Broken"));
        Assert.Empty(DeadLevels.LowToHighDeadLevels);

        // Replaces both the bytes and the sheet under the same name. The load now succeeds because
        // the earlier failure was not remembered as the result.
        Tileset("Broken", 8, new(), k_deadSheet + "0,3,0.2,0.2,30,3,\n");
        Assert.NotNull(TilesetManager.Instance.GetTileset("Broken"));
        Assert.Equal(3, DeadLevels.MaxDeadLevel);
    }

    [Fact]
    public void Tilesets_are_read_once_and_a_missing_one_is_reported_each_time()
    {
        Tileset("Once", 2, new() { [0] = new[] { ("prefab", "A") } });
        TiledTileset first = TilesetManager.Instance.GetTileset("Once")!;
        // With the bytes gone, a second read would fail, so getting the same object back proves
        // that it came from the cache.
        m_files.Remove("Levels/Once");

        Assert.Same(first, TilesetManager.Instance.GetTileset("Once"));
        Assert.Null(TilesetManager.Instance.GetTileset("Missing"));
        Assert.Null(TilesetManager.Instance.GetTileset("Missing"));
        Assert.Equal(2, ErrorCount("Error trying to load TiledTileset file: \nLevels/Missing"));
    }

    [Theory]
    [InlineData("tile count beyond the bytes", 8, 1_000_000)]
    [InlineData("negative tile slots", -1, 0)]
    [InlineData("tile slots beyond the limit", int.MaxValue, 0)]
    public void Malformed_tilesets_fail_the_load_with_a_report(string caseName, int slots, int tileCount)
    {
        // Written by hand because TilesetBytes takes the tile count from its dictionary and could
        // not announce 1,000,000 tiles with no bytes behind them. The two slot cases announce no
        // tiles, which leaves the slot count as the sole fault.
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(1);
            w.Write("Bad");
            w.Write(slots);
            w.Write(tileCount);
        }
        m_files["Levels/Bad"] = stream.ToArray();
        // A valid sheet is supplied so that its absence cannot be the reason for the failed load.
        Sheet("_Data_Tiles_Bad", "Tile ID\n");

        Assert.Null(TilesetManager.Instance.GetTileset("Bad"));
        Assert.True(Reported("Levels/Bad"), caseName);
    }

    [Fact]
    public void Gids_resolve_only_through_the_tilesets_of_the_map_read_last()
    {
        Tileset("One", 4, new() { [0] = new[] { ("prefab", "One_0") } });
        Tileset("Two", 4, new() { [0] = new[] { ("prefab", "Two_0") } });
        // Reading a map also sets the GID ranges for later look-ups. Here One covers 1 to 4 and
        // Two starts at 5; the second map then gives GID 1 to Two.
        var first = new MapData(MapBytes(new[] { (1, "One.tsx"), (5, "Two.tsx") }, ("Ground", 2, 1, new[] { 1, 5 })), "Levels/First");
        var second = new MapData(MapBytes(new[] { (1, "Two.tsx") }, ("Ground", 1, 1, new[] { 1 })), "Levels/Second");

        // The first map still answers with its own prefabs after the second was read, so a map's
        // ground does not depend on the current ranges.
        Assert.Equal("One_0", first.GroundTileAt(0, 0));
        Assert.Equal("Two_0", first.GroundTileAt(1, 0));
        Assert.Equal("Two_0", second.GroundTileAt(0, 0));
        Assert.Equal("Two_0", TilesetManager.Instance.GetTile(1)!.PrefabName);
        // GID 5 was Two_0 in the first map. In the second, Two covers 1 to 4, so 5 belongs to no
        // tileset.
        Assert.Null(TilesetManager.Instance.GetTile(5));
    }
}
