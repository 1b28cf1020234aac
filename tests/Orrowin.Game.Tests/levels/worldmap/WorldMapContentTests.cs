/*
 * Tests the world map from its TMX text to the bytes the game reads, and the hub that passes on
 * game actions. Small helpers build TMX snippets, which WorldMapCompiler checks against a made-up
 * level sheet; its output is compared with bytes written by hand and read back through
 * WorldMapFormat. One test does the same reading with the repository's real content. The hub tests
 * subscribe handlers, raise actions and compare the recorded calls, covering order, removal during
 * a raise, subscribing from several threads and owners that leave or are destroyed.
 */
extern alias content;

using System.Numerics;
using content::Orrowin.Content;
using Orrowin.foundation.framework;
using Orrowin.levels;
using Orrowin.levels.worldmap;

namespace Orrowin.Game.Tests.levels.worldmap;

/// <summary>The world map as content: the compiler's lints, the compiled form against a hand-written fixture, the real map.</summary>
public sealed class WorldMapContentTests
{
    /// <summary>
    /// The made-up level sheet: A unlocks B and S, so a map that places A must place those two as
    /// well. NoMap is a valid row that the lint test treats as a level without a map, and T serves
    /// as the hidden level.
    /// </summary>
    private static readonly Dictionary<string, LevelLinkRow> s_levels = new(StringComparer.Ordinal)
    {
        ["A"] = new("A", ["B", "S"], "camp"),
        ["B"] = new("B", [], ""),
        ["S"] = new("S", [], ""),
        ["NoMap"] = new("NoMap", [], ""),
        ["T"] = new("T", [], ""),
    };

    /// <summary>
    /// Returns a whole object layer, to be passed as the extra argument of Map. The default
    /// position, 320, 64 in pixels, becomes (5, -1) in the compiled form.
    /// </summary>
    private static string Hidden(string level, int x = 320, int y = 64) =>
        $"<objectgroup name=\"Hidden\"><object name=\"{level}\" x=\"{x}\" y=\"{y}\"><properties><property name=\"level\" value=\"{level}\"/></properties><point/></object></objectgroup>\n";

    /// <summary>
    /// The challenge property is left out when empty, so the compiler meets a location without one,
    /// not one with a blank value.
    /// </summary>
    private static string Location(string level, int x, int y, string challenge = "") =>
        $"<object x=\"{x}\" y=\"{y}\"><properties><property name=\"level\" value=\"{level}\"/>"
        + (challenge.Length > 0 ? $"<property name=\"challenge\" value=\"{challenge}\"/>" : "") + "</properties><point/></object>";

    /// <summary>
    /// The map is 10 × 5 tiles of 64 pixels, and the default bounds of 640 × 320 cover exactly
    /// that. Extra is raw XML put after the four standard layers, which lets a test add a Hidden,
    /// Ground or unknown layer.
    /// </summary>
    private static string Map(string locations, string paths = "", string towers = "", string bounds = "<object x=\"0\" y=\"0\" width=\"640\" height=\"320\"/>", string extra = "") =>
        "<map width=\"10\" height=\"5\" tilewidth=\"64\" tileheight=\"64\">\n"
        + $"<objectgroup name=\"Bounds\">{bounds}</objectgroup>\n"
        + $"<objectgroup name=\"Locations\">{locations}</objectgroup>\n"
        + $"<objectgroup name=\"Paths\">{paths}</objectgroup>\n"
        + $"<objectgroup name=\"Towers\">{towers}</objectgroup>\n{extra}</map>";

    /// <summary>
    /// The points are relative to the object at 64, 64, so the line runs through 64, 64, then 128,
    /// 64, then 192, 128 whatever levels are named. In s_good those ends are the places of A and B.
    /// </summary>
    private static string Path(string from, string to) =>
        $"<object x=\"64\" y=\"64\"><properties><property name=\"from\" value=\"{from}\"/><property name=\"to\" value=\"{to}\"/></properties><polyline points=\"0,0 64,0 128,64\"/></object>";

    /// <summary>
    /// The tower stands at pixel 100, 50, which is cell 1, 0 of the land grid, whatever level it
    /// belongs to.
    /// </summary>
    private static string Tower(string type, string level) =>
        $"<object x=\"100\" y=\"50\"><properties><property name=\"type\" value=\"{type}\"/><property name=\"level\" value=\"{level}\"/></properties><point/></object>";

    /// <summary>
    /// The smallest set of locations that passes the lints: A and the two levels it unlocks.
    /// </summary>
    private static readonly string s_good = Location("A", 64, 64) + Location("B", 192, 128) + Location("S", 64, 256);

    /// <summary>
    /// Each row is a TMX text and a part of the expected message, or null when the map must
    /// compile. The land cases edit s_land by text. Replacing "\n2,2,2,2" turns cell 1, 1 under A
    /// into water. The pattern for the tower's row ends in a line break, so it matches the first
    /// row and not the last, which has the same cells but no break after it, and S keeps its land.
    /// Appending ",1" makes 51 cells.
    /// </summary>
    public static TheoryData<string, string?> Lints => new()
    {
        { Map(s_good, Path("A", "B"), Tower("camp", "A")), null },
        { Map(s_good + Location("Ghost", 10, 10)), "the location's level \"Ghost\" is not in the level sheet" },
        { Map(s_good + Location("B", 10, 10)), "the level \"B\" is placed twice" },
        { Map(Location("A", 64, 64) + Location("B", 192, 128)), "\"S\", unlocked by the placed level \"A\", has no location" },
        { Map(s_good, Path("B", "A")), "the path from \"B\" to \"A\" is no \"Level Unlocks\" link" },
        { Map(s_good, towers: Tower("castle", "A")), "the tower type \"castle\" is none of camp, levelrewards, star, zore" },
        { Map(s_good + Location("NoMap", 10, 10)), "the placed level \"NoMap\" has no level map" },
        { Map(s_good, bounds: ""), "the world map needs a \"Bounds\" rectangle with a size" },
        { Map(s_good, extra: "<objectgroup name=\"Clouds\"><object x=\"1\" y=\"1\"/></objectgroup>"), "the object layer \"Clouds\" is none of Locations, Hidden, Paths, Towers, Bounds" },
        // A hidden location (the test level) is linted as a placed one, but no path needs to reach it.
        { Map(s_good, extra: Hidden("T")), null },
        { Map(s_good, extra: Hidden("Ghost")), "the hidden location's level \"Ghost\" is not in the level sheet" },
        { Map(s_good, extra: Hidden("B")), "the level \"B\" is placed twice" },
        { Map(s_good, extra: Hidden("NoMap")), "the placed level \"NoMap\" has no level map" },
        { Map(s_good + Location("B", 10, 10, challenge: "Ghost")), "\"Ghost\" is not in the level sheet" },
        // The land grid: A at cell 1, 1 and B at cell 3, 2 stand on land, S at cell 1, 4 by the sea.
        { Map(s_good, Path("A", "B"), Tower("camp", "A"), extra: Ground(s_land)), null },
        { Map(s_good, extra: Ground(s_land.Replace("\n2,2,2,2", "\n2,1,2,2", StringComparison.Ordinal))), "the location of \"A\" stands in the water at cell 1, 1" },
        { Map(s_good, towers: Tower("camp", "A"), extra: Ground(s_land.Replace("1,2,1,1,1,1,1,1,1,1\n", "1,1,1,1,1,1,1,1,1,1\n", StringComparison.Ordinal))), "the camp tower of \"A\" stands in the water at cell 1, 0" },
        { Map(s_good, extra: Ground(s_land.Replace("2,2,2", "2,7,2", StringComparison.Ordinal))), "tile 7 at cell" },
        { Map(s_good, extra: Ground("1,2,1", width: 3, height: 1)), "the \"Ground\" layer must be the map's size (10 × 5)" },
        { Map(s_good, extra: Ground(s_land + ",1")), "the \"Ground\" layer needs 50 cells in csv, not 51" },
    };

    /// <summary>10 × 5 cells, 1 water and 2 land: land under A (1, 1), B (3, 2), S (1, 4) and the tower (1, 0).</summary>
    private const string s_land =
        "1,2,1,1,1,1,1,1,1,1\n"
        + "2,2,2,2,1,1,1,1,1,1\n"
        + "1,2,2,2,1,1,1,1,1,1\n"
        + "1,2,2,1,1,1,1,1,1,1\n"
        + "1,2,1,1,1,1,1,1,1,1";

    /// <summary>
    /// With firstgid 1, tile id 0 is cell value 1, water, and tile id 1 is value 2, land; a 7 in
    /// the csv therefore names no tile. Width and height change the declared layer size alone, not
    /// the csv.
    /// </summary>
    private static string Ground(string csv, int width = 10, int height = 5) =>
        "<tileset firstgid=\"1\" name=\"WorldGround\" tilewidth=\"64\" tileheight=\"64\" tilecount=\"2\" columns=\"2\">"
        + "<tile id=\"0\"><properties><property name=\"ground\" value=\"water\"/></properties></tile>"
        + "<tile id=\"1\"><properties><property name=\"ground\" value=\"land\"/></properties></tile></tileset>\n"
        + $"<layer name=\"Ground\" width=\"{width}\" height=\"{height}\"><data encoding=\"csv\">\n{csv}\n</data></layer>\n";

    [Theory]
    [MemberData(nameof(Lints))]
    public void The_compiler_lints_the_map_against_the_level_sheet(string tmx, string? error)
    {
        // NoMap is the one level reported as having no map, which is what its two lint rows rely
        // on.
        var compiler = new WorldMapCompiler(s_levels, id => id != "NoMap");
        bool ok = compiler.Compile("WorldMap.tmx", tmx);
        if (error == null)
        {
            Assert.True(ok, string.Join("\n", compiler.Errors));
            return;
        }
        Assert.False(ok);
        // A failed compile must leave no output, so a caller cannot go on with a half-built map.
        Assert.Null(compiler.Output);
        // One error has to match on message, file and line together. Other errors beside it do not
        // fail the test.
        Assert.Contains(compiler.Errors, e => e.Message.Contains(error, StringComparison.Ordinal) && e.File == "WorldMap.tmx" && e.Line >= 1);
    }

    [Fact]
    public void The_compiled_form_is_the_documented_little_endian_layout()
    {
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        // The challenge goes in as "B2" and is swapped for "NoMap" in the finished text, before
        // the compiler sees it. NoMap is in the sheet, and the predicate here accepts each level,
        // so it is a valid challenge.
        Assert.True(compiler.Compile("WorldMap.tmx", Map(Location("A", 64, 128) + Location("B", 192, 128) + Location("S", 64, 256, challenge: "B2"), Path("A", "B"), Tower("camp", "A"))
            .Replace("value=\"B2\"", "value=\"NoMap\"", StringComparison.Ordinal)), string.Join("\n", compiler.Errors));
        byte[] bytes = compiler.Output!;

        // Written by hand: format 3; bounds (0, -5, 10, 5); 3 markers; the first "A" at (1, -2).
        byte[] head =
        [
            3, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0xA0, 0xC0, 0, 0, 0x20, 0x41, 0, 0, 0xA0, 0x40,
            3, 0, 0, 0,
            1, 0, 0, 0, (byte)'A', 0, 0, 0, 0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0xC0,
        ];
        // Numbers are stored low byte first: -5 is 0xC0A00000 and so appears as 0, 0, 0xA0, 0xC0.
        // Pixels are divided by 64 and y is turned to point up, which puts the lower edge of the
        // 320-pixel map at -5. A string is a four-byte length and its characters; the zero length
        // after "A" is its empty challenge.
        Assert.Equal(head, bytes.Take(head.Length).ToArray());

        WorldMapFormat map = WorldMapFormat.Read(bytes);
        Assert.Equal(new Vector4(0f, -5f, 10f, 5f), map.Bounds);
        Assert.Equal(["A", "B", "S"], map.Nodes.Select(n => n.Level));
        Assert.Equal("NoMap", map.Nodes[2].Challenge);
        // The path keeps its own points. A was placed at (1, -2) in this test, yet the line still
        // begins at (1, -1).
        Assert.Equal([new Vector2(1f, -1f), new Vector2(2f, -1f), new Vector2(3f, -2f)], map.Paths[0].Points);
        Assert.Equal(new WorldMapTower("camp", "A", new Vector2(100f / 64f, -50f / 64f)), map.Towers[0]);
        // No "Ground" layer: an empty land grid, and all of the map counts as land; no hidden location closes the file.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0], bytes.TakeLast(16).ToArray());
        Assert.Empty(map.HiddenNodes);
        Assert.False(map.HasGround);
        // The point lies outside the bounds of x 0 to 10 and y -5 to 0, and still counts as land
        // when there is no grid.
        Assert.True(map.IsLandAt(new Vector2(-40f, 7f)));
    }

    [Fact]
    public void The_land_grid_follows_row_by_row_from_the_top_left()
    {
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        Assert.True(compiler.Compile("WorldMap.tmx", Map(s_good, extra: Ground(s_land))), string.Join("\n", compiler.Errors));
        byte[] bytes = compiler.Output!;

        // Written by hand: 10 columns, 5 rows, cells of 1 unit, then 50 cells (1 land).
        byte[] tail =
        [
            10, 0, 0, 0, 5, 0, 0, 0, 0, 0, 0x80, 0x3F,
            0, 1, 0, 0, 0, 0, 0, 0, 0, 0,
            1, 1, 1, 1, 0, 0, 0, 0, 0, 0,
            0, 1, 1, 1, 0, 0, 0, 0, 0, 0,
            0, 1, 1, 0, 0, 0, 0, 0, 0, 0,
            0, 1, 0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 0, 0,
        ];
        // The 66 bytes are 12 of grid header, 50 cells and a four-byte count of hidden locations,
        // here 0. Land, 2 in the csv, is stored as 1 and water, 1 in the csv, as 0.
        Assert.Equal(tail, bytes.TakeLast(tail.Length).ToArray());

        WorldMapFormat map = WorldMapFormat.Read(bytes);
        // A stands at (1, -1), exactly on the corner of four cells. It belongs to cell 1, 1, so a
        // cell owns its left and top edges.
        Assert.True(map.IsLandAt(map.Nodes[0].Position));
        // Cell 0, 1 spans x 0..1 and y -2..-1; outside the grid is sea.
        Assert.True(map.IsLandAt(new Vector2(0.5f, -1.5f)));
        // Cell 0, 0, which is water in the first row of the grid.
        Assert.False(map.IsLandAt(new Vector2(0.5f, -0.5f)));
        // Row 1 exists, so in both calls it is the column that is out of range: valid columns run
        // from 0 to 9.
        Assert.False(map.IsLand(-1, 1));
        Assert.False(map.IsLand(10, 1));

        // A grid that claims more cells than the file holds is refused.
        byte[] cut = bytes.Take(bytes.Length - 1).ToArray();
        // The dropped byte is the last of the hidden count that follows the cells.
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(cut));
        byte[] huge = (byte[])bytes.Clone();
        // The row count starts 4 bytes into the tail, so offset 6 is its third byte. Setting it to
        // 0x7F turns 5 rows into 8,323,077, far more cells than the bytes that follow.
        huge[bytes.Length - tail.Length + 6] = 0x7F;
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(huge));
    }

    [Fact]
    public void Hidden_locations_close_the_compiled_form_and_a_map_written_before_them_still_reads()
    {
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        Assert.True(compiler.Compile("WorldMap.tmx", Map(s_good, Path("A", "B"), extra: Hidden("T", 320, 128))), string.Join("\n", compiler.Errors));
        byte[] bytes = compiler.Output!;

        // Written by hand: one hidden location "T" at (5, -2), no challenge.
        byte[] tail = [1, 0, 0, 0, 1, 0, 0, 0, (byte)'T', 0, 0, 0, 0, 0, 0, 0xA0, 0x40, 0, 0, 0, 0xC0];
        // The 21 bytes are the count, the length and letter of "T", a zero length for the
        // challenge, then 5 and -2 as floats.
        Assert.Equal(tail, bytes.TakeLast(tail.Length).ToArray());
        WorldMapFormat map = WorldMapFormat.Read(bytes);
        Assert.Equal([new WorldMapNode("T", "", new Vector2(5f, -2f))], map.HiddenNodes);
        // A hidden level must stay out of Nodes, or it would be treated as an ordinary marker.
        Assert.DoesNotContain(map.Nodes, n => n.Level == "T");

        // The same map as the format before hidden locations wrote it: read, with none.
        byte[] older = bytes[..^tail.Length];
        // The format number is stored low byte first, so changing the first byte is enough to turn
        // 3 into 2. The tail is cut off together with its count, since format 2 ends after the
        // land grid.
        older[0] = 2;
        WorldMapFormat read = WorldMapFormat.Read(older);
        Assert.Empty(read.HiddenNodes);
        // Dropping the tail must not disturb what comes before it.
        Assert.Equal(map.Nodes, read.Nodes);
        // A count past the file's end is refused.
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(bytes.Take(bytes.Length - 1).ToArray()));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(41)]
    public void A_cut_or_foreign_file_is_refused(int keep)
    {
        // The lengths end at different places: 3 lies inside the four-byte format number, 20 is
        // just after the bounds with the marker count missing, and 41 is just after the first of
        // three markers (24 bytes of head and 17 for A).
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        Assert.True(compiler.Compile("WorldMap.tmx", Map(s_good, Path("A", "B"))));
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(compiler.Output!.Take(keep).ToArray()));
        byte[] foreign = (byte[])compiler.Output!.Clone();
        // The rest of the file stays intact, so the refusal can come from the format number alone.
        foreign[0] = 7;
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(foreign));
    }

    [Fact]
    public void The_real_map_places_the_first_region_with_a_camp_tower_on_each_start_level()
    {
        // Compiles the repository's sheets and maps first, so an error anywhere in that content
        // fails this test too, with the compiler's messages.
        WorldMapFormat map = WorldMapFormat.Read(Orrowin.Game.Tests.levels.RepoContent.CompileAll()[WorldMapFormat.k_resourceName]);
        Assert.Contains(map.Nodes, n => n.Level == "Level_Start_1");
        Assert.Contains(map.Nodes, n => n.Level == "Level_Home");
        // The full list is compared, so a camp tower added to the map needs a change here. Sorting
        // makes the order in the map irrelevant. The Contains checks, in contrast, allow further
        // entries.
        Assert.Equal(["Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4"],
            map.Towers.Where(t => t.Type == "camp").Select(t => t.Level).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Contains(map.Towers, t => t.Type == "levelrewards" && t.Level == "Level_Grasslands_3");
        Assert.Contains(map.Paths, p => p.From == "Level_Start_4" && p.To == "Level_Home");
        // The level with an enemy scenario lies beyond the level-rewards level, so a player reaches it by playing.
        Assert.Contains(map.Nodes, n => n.Level == "Level_Isles_Caves");
        Assert.Contains(map.Paths, p => p.From == "Level_Grasslands_3" && p.To == "Level_Isles_Caves");
        // The test level waits hidden, outside the path.
        Assert.Equal(["Level_TestMap"], map.HiddenNodes.Select(n => n.Level));
        Assert.DoesNotContain(map.Paths, p => p.To == "Level_TestMap");
    }
}

/// <summary>The game-action hub: order, a handler that leaves mid-raise, and what merges of each size report.</summary>
public sealed class GameActionHandlerTests
{
    // The hub's handlers are this game's: they go with it.
    private readonly OwnGame m_game = new();

    [Fact]
    public void Every_handler_of_a_raise_runs_in_order_even_when_one_leaves_during_it()
    {
        // RegisterAction raises an action. This one comes before the first subscription and must
        // pass quietly.
        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        var calls = new List<string>();
        // Declared before it is assigned because the lambda names itself in order to unsubscribe.
        GameActionHandler.ActionDelegate? leaving = null;
        leaving = (t, _, n) =>
        {
            calls.Add("leaving " + t + " " + n);
            GameActionHandler.OnAction -= leaving!;
        };
        GameActionHandler.OnAction += (t, _, n) => calls.Add("first " + n);
        GameActionHandler.OnAction += leaving;
        GameActionHandler.OnAction += (t, _, n) => calls.Add("last " + n);

        // In this raise "leaving" removes itself, yet "last" behind it must still be called. The
        // next raise then runs without "leaving", and two of the three handlers remain.
        GameActionHandler.RegisterAction(GameActionTypeID.Activate, null, 2);
        GameActionHandler.RegisterAction(GameActionTypeID.Activate, null, 3);

        Assert.Equal(["first 2", "leaving Activate 2", "last 2", "first 3", "last 3"], calls);
        Assert.Equal(2, GameActionHandler.ActionHandlerCount);
    }

    [Fact]
    public void Subscriptions_from_many_threads_are_all_kept()
    {
        int count = 0;
        // The pool threads subscribe in the test's game.
        GameContext game = GameContext.Current;
        // Each pass enters the test's game, captured above, so that its subscription lands in that
        // game's hub. If two threads overwrote each other's subscription, the single raise below
        // would count fewer than 200.
        Parallel.For(0, 200, _ =>
        {
            using GameContext.Scope entered = game.Enter();
            GameActionHandler.OnAction += (_, _, _) => Interlocked.Increment(ref count);
        });
        GameActionHandler.RegisterAction(GameActionTypeID.Create, null, 1);
        Assert.Equal(200, count);
    }

    private sealed class Listener : Orrowin.Engine.Component
    {
        /// <summary>
        /// Records what reached this component, for example "Match 1", so the test can tell calls
        /// before its destruction from calls after it.
        /// </summary>
        public readonly List<string> Heard = new();

        public void OnGameAction(GameActionTypeID type, Orrowin.objects.DrawnObject? target, int count) => Heard.Add(type + " " + count);
    }

    [Fact]
    public void An_owner_leaves_with_all_its_subscriptions_at_once_and_a_destroyed_owner_is_never_called()
    {
        using var host = new Orrowin.Engine.GameHost(new Orrowin.Engine.ManualClock());
        var owner = new object();
        var calls = new List<string>();
        // One owner holds two action handlers and a fog handler, so a single Unsubscribe has to
        // remove three subscriptions of two kinds.
        GameActionHandler.Subscribe(owner, (t, _, n) => calls.Add("action " + n));
        GameActionHandler.Subscribe(owner, (t, _, n) => calls.Add("again " + n));
        GameActionHandler.SubscribeFog(owner, (a, g, map) => calls.Add("fog " + map));
        GameActionHandler.OnAction += (t, _, n) => calls.Add("other " + n);
        var scene = new Orrowin.Engine.SceneObject(host, "listeners");
        Listener subscribed = scene.AddComponent<Listener>();
        Listener plain = scene.AddComponent<Listener>();
        GameActionHandler.Subscribe(subscribed, subscribed.OnGameAction);
        // Added without naming an owner, unlike the line before. The test expects this handler to
        // fall silent as well once its component is destroyed.
        GameActionHandler.OnAction += plain.OnGameAction;

        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        GameActionHandler.Unsubscribe(owner);
        subscribed.Destroy();
        plain.Destroy();
        // The second raise comes after a step of the host, when both destroyed components have had
        // a frame to go.
        host.Step();
        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 2);
        // The fog handler would add "fog map" to the calls; its absence from the expected list
        // shows that Unsubscribe covers fog subscriptions.
        GameActionHandler.RegisterFogAction(GameFogActionTypeID.Appear, Orrowin.board.FogGroupID.NONE, "map");

        Assert.Equal(["action 1", "again 1", "other 1", "other 2"], calls);
        Assert.Equal(["Match 1"], subscribed.Heard);
        Assert.Equal(["Match 1"], plain.Heard);
        // What remains is the "other" handler, which has no owner and no component behind it.
        Assert.Equal(1, GameActionHandler.ActionHandlerCount);
    }
}
