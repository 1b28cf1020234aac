/*
 * Runs the map compiler on the repository's own sources and on small maps written inline, then
 * checks its errors or loads its output through MapData. The inline sources come from Map and
 * k_tileset, and Compiler feeds them to a fresh MapCompiler whose set of known templates holds a
 * single name. Output bytes go into m_files, where the loader finds them by name, so they have to
 * be stored before MapData.Load is called. Expected errors include line and column, which ties the
 * assertions to the exact text layout of the inline sources.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.board;
using Orrowin.data;
using Orrowin.levels.maps;

namespace Orrowin.Game.Tests.levels;

/// <summary>The content tool's map compiler: the repository's maps round-trip into the reader, and faulty sources fail with their place.</summary>
public sealed class MapCompilerTests : MapTestBase
{
    /// <summary>
    /// Range takes a start and a count, so this yields the eight names from PL2 to PL9. They carry
    /// the "Levels/" folder because the additive list takes full names, while MapData.Load is given
    /// the base map without it.
    /// </summary>
    private static readonly string[] k_campAdditive =
        Enumerable.Range(2, 8).Select(n => "Levels/Level_Home - Add PL" + n).ToArray();

    private void UseCompiledContent()
    {
        // Tilesets and maps are needed together, since a map refers to its tilesets by name; the
        // indexer replaces an entry that already has the same name.
        foreach ((string name, byte[] bytes) in RepoContent.CompileAll())
        {
            m_files[name] = bytes;
        }
    }

    [Fact]
    public void The_camp_compiles_and_reads_back_with_its_premium_lands_and_fog_groups()
    {
        UseCompiledContent();

        MapData camp = MapData.Load("Level_Home", k_campAdditive);

        Assert.Empty(m_ownErrors);
        Assert.Equal((24, 24), (camp.Width, camp.Height));
        Assert.Equal("Tile_Grass", camp.GroundTileAt(12, 12));
        Assert.True(camp.TileAt(MapTileLayerID.Death, 12, 11)!.IsStartingCameraLocation);
        // The dictionary lists the fog groups of the base map alone. Groups brought in by additive
        // maps, such as G2 and A2, are missing here and are found by map name or by cell.
        Assert.Equal(new[] { FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E, FogGroupID.F, FogGroupID.G },
            camp.fogDict.Keys.OrderBy(g => g));
        Assert.Equal(new[] { FogGroupID.G2 }, camp.QueryFogGroupsByMapName("Level_Home - Add PL8"));
        // The premium land of PL2 (columns 0 to 3, rows 4 to 11 from the top) now has ground.
        Assert.Equal("Tile_Sand", camp.GroundTileAt(1, 23 - 5));
        Assert.Equal(FogGroupID.A2, camp.FogGroupAt(1, 23 - 5));
        Assert.Equal("Dragon_Crimson_1_Root", camp.TileAt(MapTileLayerID.Entities, 12, 23 - 11)!.PrefabName);
        Assert.NotEmpty(((DeadLevelRowTable)TilesetManager.Instance.DeadLevels).LowToHighDeadLevels);
    }

    [Fact]
    public void The_game_carries_its_maps_as_built_in_resources()
    {
        // The compiled sources are not put into m_files in this test, so the load does not depend
        // on compiling them first.
        ExcelDatabase.SetBuiltInSource(null);

        MapData camp = MapData.Load("Level_Home", k_campAdditive);

        // The lookup key is the map name without its "Levels/" folder, and each of the eight
        // additive maps must bring exactly one fog group.
        Assert.Equal(8, k_campAdditive.Count(n => camp.QueryFogGroupsByMapName(n["Levels/".Length..]) is { Count: 1 }));
        Assert.NotNull(MapData.Load("Level_Home_PlinthOnly").GroundTileAt(1, 21));
        Assert.Empty(m_ownErrors);
    }

    [Fact]
    public void Every_entity_of_every_map_names_a_template_of_the_object_sheets()
    {
        UseCompiledContent();

        foreach (string map in new[] { "Level_Home", "Level_Isles_1", "Level_Home_PlinthOnly" }.Concat(k_campAdditive.Select(n => n["Levels/".Length..])))
        {
            // No additive list is passed, so an additive map is read here as a map in its own
            // right, and its entities are checked without the camp beneath it.
            MapData data = MapData.Load(map);
            for (int x = 0; x < data.Width; x++)
            {
                for (int y = 0; y < data.Height; y++)
                {
                    // A cell without an entity becomes "-" and passes, while a tile whose template
                    // name is an empty string fails and names the map.
                    Assert.False(string.IsNullOrEmpty(data.TileAt(MapTileLayerID.Entities, x, y)?.PrefabName ?? "-"), map);
                }
            }
        }
        MapData level = MapData.Load("Level_Isles_1");
        Assert.Equal((10, 12), (level.Width, level.Height));
        Assert.Null(level.GroundTileAt(0, 0));
        // The map is 12 rows high, so row 7 from the top is y = 11 - 7 = 4.
        Assert.Equal(3, level.TileAt(MapTileLayerID.Death, 5, 11 - 7)!.DeadLevelValue);
    }

    private const string k_tileset = """
        <?xml version="1.0" encoding="UTF-8"?>
        <tileset name="Land" tilewidth="64" tileheight="32" tilecount="8" columns="4">
         <tile id="0"><properties><property name="prefab" value="Tile_Grass"/></properties></tile>
         <tile id="1"><properties><property name="prefab" value="Dreamflower_1"/></properties></tile>
         <tile id="2"><properties><property name="prefab" value="No_Such_Object"/></properties></tile>
         <tile id="3"><properties><property name="Dead Level" value="1"/><property name="Dead HP" value="5"/>
           <property name="Dead Saturation" value="0.5"/><property name="Dead Brightness" value="0.5"/><property name="Revival Score" value="1"/></properties></tile>
         <tile id="4"><properties><property name="Fog" value="G"/></properties></tile>
        </tileset>
        """;

    private static string Map(string name, int w, int h, params (string layer, string csv)[] layers) =>
        $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="isometric" width="{w}" height="{h}" tilewidth="64" tileheight="32" infinite="0">
         <tileset firstgid="1" source="Land.tsx"/>
        {string.Concat(layers.Select(l => $" <layer name=\"{l.layer}\" width=\"{w}\" height=\"{h}\">\n  <data encoding=\"csv\">\n{l.csv}\n</data>\n </layer>\n"))}</map>
        """;

    private static MapCompiler Compiler(params (string file, string text)[] maps)
    {
        // Just one template is known, so placing GID 3 as an entity fails. Ground tiles are not
        // held against this set: Tile_Grass is absent from it and still compiles.
        var compiler = new MapCompiler(new HashSet<string> { "Dreamflower_1" });
        compiler.AddTileset("Land.tsx", k_tileset);
        foreach ((string file, string text) in maps)
        {
            compiler.AddMap(file, text);
        }
        return compiler;
    }

    public static TheoryData<string, string, string> FaultyMaps() => new()
    {
        { "unknown layer name", Map("M", 2, 1, ("Clouds", "1,1")), "M.tmx(4,3): error unknown layer name \"Clouds\"" },
        { "empty layer name", Map("M", 2, 1, ("", "1,1")), "unknown layer name \"\"" },
        { "template not in the object sheet", Map("M", 2, 1, ("Ground", "1,1"), ("Entities", "2,3")),
            "M.tmx(11,3): error Entities: the template \"No_Such_Object\" of tile 2 of tileset Land is not in the object, dragon or enemy sheets" },
        { "layer of another size", Map("M", 2, 1, ("Ground", "1,1")).Replace("<layer name=\"Ground\" width=\"2\"", "<layer name=\"Ground\" width=\"3\""),
            "layer Ground has the size (3, 1), but the map is (2, 1)" },
        { "one GID too many", Map("M", 2, 1, ("Ground", "1,1,1")), "M.tmx(6,5): error layer Ground has 3 GIDs, but the map has 2 × 1 = 2 cells" },
        { "flipped tile", Map("M", 2, 1, ("Ground", "1,2147483649")), "M.tmx(6,3): error layer Ground: the tile is flipped or rotated" },
        { "GID in no tileset", Map("M", 2, 1, ("Ground", "1,40")), "GID 40 falls in none of the map's tilesets" },
        { "the same layer twice", Map("M", 2, 1, ("Ground", "1,1"), ("Ground", "1,1")), "a second Ground layer" },
        { "ground tile without a template", Map("M", 2, 1, ("Ground", "1,5")), "Ground: tile 4 of tileset Land has no \"prefab\"" },
        { "unknown tileset", Map("M", 2, 1, ("Ground", "1,1")).Replace("Land.tsx", "Sea.tsx"), "the tileset \"Sea.tsx\" is not one of the tileset sources" },
        { "not XML", "<map", "M.tmx(1," },
    };

    [Theory]
    [MemberData(nameof(FaultyMaps))]
    public void Faulty_maps_fail_with_file_line_and_column(string caseName, string tmx, string expected)
    {
        MapCompiler compiler = Compiler(("M.tmx", tmx));

        Assert.False(compiler.Compile(), caseName);
        // One fault holds back the whole output, so a partly valid set of sources leaves nothing
        // to load.
        Assert.Empty(compiler.Outputs);
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Additive_maps_must_match_their_base_in_size_and_stay_off_its_cells()
    {
        // PL2 fills both cells, but the base uses only the first, so just (0,0) collides. PL3 is
        // three cells wide over a base of two.
        MapCompiler compiler = Compiler(
            ("Camp.tmx", Map("Camp", 2, 1, ("Ground", "1,0"))),
            ("Camp - Add PL2.tmx", Map("Camp - Add PL2", 2, 1, ("Ground", "1,1"))),
            ("Camp - Add PL3.tmx", Map("Camp - Add PL3", 3, 1, ("Ground", "0,0,1"))));

        Assert.False(compiler.Compile());
        Assert.Contains(compiler.Errors, e => e.ToString().StartsWith("Camp - Add PL2.tmx(6,1): error layer Ground: the cell (0,0) already has a tile in Camp", StringComparison.Ordinal));
        Assert.Contains(compiler.Errors, e => e.ToString().Contains("the additive map has the size (3, 1), but its base Camp is (2, 1)", StringComparison.Ordinal));
        // Exactly two errors means that PL2's free cell is accepted and that the wrong size of PL3
        // brings no further error with it.
        Assert.Equal(2, compiler.Errors.Count);
    }

    [Fact]
    public void Tileset_faults_and_a_repeated_dead_level_fail_the_compile()
    {
        // No map is added, which shows that faults in the tilesets alone are enough to fail the
        // compile.
        var compiler = new MapCompiler(new HashSet<string>());
        compiler.AddTileset("Land.tsx", k_tileset);
        compiler.AddTileset("Swamp.tsx", """
            <tileset name="Swamp" tilecount="2">
             <tile id="0"><properties><property name="Dead Level" value="1"/></properties></tile>
             <tile id="1"><properties><property name="Fog" value="Nowhere"/><property name="colour" value="red"/></properties></tile>
             <tile id="5"><properties><property name="prefab" value="X"/></properties></tile>
            </tileset>
            """);

        Assert.False(compiler.Compile());
        // The errors are joined because the compiler goes on after a fault: a single run has to
        // report all five problems of the second tileset.
        string all = string.Join("\n", compiler.Errors);
        Assert.Contains("Swamp.tsx(2,28): error dead level 1 is already defined at Land.tsx(6)", all);
        Assert.Contains("tile 0 has dead level 1, so it needs \"Dead HP\" too", all);
        Assert.Contains("Swamp.tsx(3,28): error \"Nowhere\" is no fog group", all);
        Assert.Contains("unknown tile property \"colour\"", all);
        Assert.Contains("tile 5 is outside the tileset's 2 tiles", all);
    }

    [Fact]
    public void A_compiled_map_reads_back_cell_for_cell()
    {
        // The rows are split over lines with a trailing comma, which the compiler has to accept.
        // The first row is the top one, so in a map two rows high it is read back at y = 1.
        MapCompiler compiler = Compiler(("Meadow.tmx", Map("Meadow", 3, 2, ("Ground", "1,1,0,\n1,1,1"), ("Death", "0,0,0,\n4,0,0"),
            ("Entities", "2,0,0,\n0,0,0"), ("Fog", "0,0,5,\n0,0,5"), ("Keys", "0,0,0,\n0,0,0"), ("WorkLand", "0,0,0,\n0,0,0"))));
        Assert.True(compiler.Compile(), string.Join("\n", compiler.Errors));
        foreach ((string name, byte[] bytes) in compiler.Outputs)
        {
            m_files[name] = bytes;
        }

        MapData map = MapData.Load("Meadow");

        Assert.Equal((3, 2), (map.Width, map.Height));
        Assert.Equal("Tile_Grass", map.GroundTileAt(0, 1));
        Assert.Null(map.GroundTileAt(2, 1));
        // GID 4 opens the second row, which is y = 0, and its tile carries dead level 1.
        Assert.Equal(1, map.TileAt(MapTileLayerID.Death, 0, 0)!.DeadLevelValue);
        Assert.Equal("Dreamflower_1", map.TileAt(MapTileLayerID.Entities, 0, 1)!.PrefabName);
        // Cells are listed from the top row down, so the one with y = 1 comes before the one with
        // y = 0.
        Assert.Equal(new[] { (2, 1), (2, 0) }, map.fogDict[FogGroupID.G].Select(c => (c.X, c.Y)));
        Assert.Empty(m_ownErrors);
    }
}
