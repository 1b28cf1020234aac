extern alias content;

using System.Numerics;
using content::Orrowin.Content;
using Orrowin.levels;
using Orrowin.levels.worldmap;

namespace Orrowin.Game.Tests.levels.worldmap;

/// <summary>The world map as content: the compiler's lints, the compiled form against a hand-written fixture, the real map.</summary>
public sealed class WorldMapContentTests
{
    private static readonly Dictionary<string, LevelLinkRow> s_levels = new(StringComparer.Ordinal)
    {
        ["A"] = new("A", ["B", "S"], "camp"),
        ["B"] = new("B", [], ""),
        ["S"] = new("S", [], ""),
        ["NoMap"] = new("NoMap", [], ""),
    };

    private static string Location(string level, int x, int y, string challenge = "") =>
        $"<object x=\"{x}\" y=\"{y}\"><properties><property name=\"level\" value=\"{level}\"/>"
        + (challenge.Length > 0 ? $"<property name=\"challenge\" value=\"{challenge}\"/>" : "") + "</properties><point/></object>";

    private static string Map(string locations, string paths = "", string towers = "", string bounds = "<object x=\"0\" y=\"0\" width=\"640\" height=\"320\"/>", string extra = "") =>
        "<map width=\"10\" height=\"5\" tilewidth=\"64\" tileheight=\"64\">\n"
        + $"<objectgroup name=\"Bounds\">{bounds}</objectgroup>\n"
        + $"<objectgroup name=\"Locations\">{locations}</objectgroup>\n"
        + $"<objectgroup name=\"Paths\">{paths}</objectgroup>\n"
        + $"<objectgroup name=\"Towers\">{towers}</objectgroup>\n{extra}</map>";

    private static string Path(string from, string to) =>
        $"<object x=\"64\" y=\"64\"><properties><property name=\"from\" value=\"{from}\"/><property name=\"to\" value=\"{to}\"/></properties><polyline points=\"0,0 64,0 128,64\"/></object>";

    private static string Tower(string type, string level) =>
        $"<object x=\"100\" y=\"50\"><properties><property name=\"type\" value=\"{type}\"/><property name=\"level\" value=\"{level}\"/></properties><point/></object>";

    private static readonly string s_good = Location("A", 64, 64) + Location("B", 192, 128) + Location("S", 64, 256);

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
        { Map(s_good, extra: "<objectgroup name=\"Clouds\"><object x=\"1\" y=\"1\"/></objectgroup>"), "the object layer \"Clouds\" is none of Locations, Paths, Towers, Bounds" },
        { Map(s_good + Location("B", 10, 10, challenge: "Ghost")), "\"Ghost\" is not in the level sheet" },
    };

    [Theory]
    [MemberData(nameof(Lints))]
    public void The_compiler_lints_the_map_against_the_level_sheet(string tmx, string? error)
    {
        var compiler = new WorldMapCompiler(s_levels, id => id != "NoMap");
        bool ok = compiler.Compile("WorldMap.tmx", tmx);
        if (error == null)
        {
            Assert.True(ok, string.Join("\n", compiler.Errors));
            return;
        }
        Assert.False(ok);
        Assert.Null(compiler.Output);
        Assert.Contains(compiler.Errors, e => e.Message.Contains(error, StringComparison.Ordinal) && e.File == "WorldMap.tmx" && e.Line >= 1);
    }

    [Fact]
    public void The_compiled_form_is_the_documented_little_endian_layout()
    {
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        Assert.True(compiler.Compile("WorldMap.tmx", Map(Location("A", 64, 128) + Location("B", 192, 128) + Location("S", 64, 256, challenge: "B2"), Path("A", "B"), Tower("camp", "A"))
            .Replace("value=\"B2\"", "value=\"NoMap\"", StringComparison.Ordinal)), string.Join("\n", compiler.Errors));
        byte[] bytes = compiler.Output!;

        // Written by hand: format 1; bounds (0, -5, 10, 5); 3 markers; the first "A" at (1, -2).
        byte[] head =
        [
            1, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0xA0, 0xC0, 0, 0, 0x20, 0x41, 0, 0, 0xA0, 0x40,
            3, 0, 0, 0,
            1, 0, 0, 0, (byte)'A', 0, 0, 0, 0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0xC0,
        ];
        Assert.Equal(head, bytes.Take(head.Length).ToArray());

        WorldMapFormat map = WorldMapFormat.Read(bytes);
        Assert.Equal(new Vector4(0f, -5f, 10f, 5f), map.Bounds);
        Assert.Equal(["A", "B", "S"], map.Nodes.Select(n => n.Level));
        Assert.Equal("NoMap", map.Nodes[2].Challenge);
        Assert.Equal([new Vector2(1f, -1f), new Vector2(2f, -1f), new Vector2(3f, -2f)], map.Paths[0].Points);
        Assert.Equal(new WorldMapTower("camp", "A", new Vector2(100f / 64f, -50f / 64f)), map.Towers[0]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(41)]
    public void A_cut_or_foreign_file_is_refused(int keep)
    {
        var compiler = new WorldMapCompiler(s_levels, _ => true);
        Assert.True(compiler.Compile("WorldMap.tmx", Map(s_good, Path("A", "B"))));
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(compiler.Output!.Take(keep).ToArray()));
        byte[] foreign = (byte[])compiler.Output!.Clone();
        foreign[0] = 7;
        Assert.Throws<InvalidDataException>(() => WorldMapFormat.Read(foreign));
    }

    [Fact]
    public void The_real_map_places_the_first_region_with_a_camp_tower_on_each_start_level()
    {
        WorldMapFormat map = WorldMapFormat.Read(Orrowin.Game.Tests.levels.RepoContent.CompileAll()[WorldMapFormat.k_resourceName]);
        Assert.Contains(map.Nodes, n => n.Level == "Level_Start_1");
        Assert.Contains(map.Nodes, n => n.Level == "Level_Home");
        Assert.Equal(["Level_Start_1", "Level_Start_2", "Level_Start_3", "Level_Start_4"],
            map.Towers.Where(t => t.Type == "camp").Select(t => t.Level).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Contains(map.Towers, t => t.Type == "levelrewards" && t.Level == "Level_Grasslands_3");
        Assert.Contains(map.Paths, p => p.From == "Level_Start_4" && p.To == "Level_Home");
        // The level with an enemy scenario lies beyond the level-rewards level, so a player reaches it by playing.
        Assert.Contains(map.Nodes, n => n.Level == "Level_Isles_Caves");
        Assert.Contains(map.Paths, p => p.From == "Level_Grasslands_3" && p.To == "Level_Isles_Caves");
    }
}

/// <summary>The game-action hub: order, a handler that leaves mid-raise, and what merges of each size report.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class GameActionHandlerTests : IDisposable
{
    public GameActionHandlerTests() => GameActionHandler.ResetStatics();

    public void Dispose() => GameActionHandler.ResetStatics();

    [Fact]
    public void Every_handler_of_a_raise_runs_in_order_even_when_one_leaves_during_it()
    {
        GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        var calls = new List<string>();
        GameActionHandler.ActionDelegate? leaving = null;
        leaving = (t, _, n) =>
        {
            calls.Add("leaving " + t + " " + n);
            GameActionHandler.OnAction -= leaving!;
        };
        GameActionHandler.OnAction += (t, _, n) => calls.Add("first " + n);
        GameActionHandler.OnAction += leaving;
        GameActionHandler.OnAction += (t, _, n) => calls.Add("last " + n);

        GameActionHandler.RegisterAction(GameActionTypeID.Activate, null, 2);
        GameActionHandler.RegisterAction(GameActionTypeID.Activate, null, 3);

        Assert.Equal(["first 2", "leaving Activate 2", "last 2", "first 3", "last 3"], calls);
        Assert.Equal(2, GameActionHandler.ActionHandlerCount);
    }

    [Fact]
    public void Subscriptions_from_many_threads_are_all_kept()
    {
        int count = 0;
        Parallel.For(0, 200, _ => GameActionHandler.OnAction += (_, _, _) => Interlocked.Increment(ref count));
        GameActionHandler.RegisterAction(GameActionTypeID.Create, null, 1);
        Assert.Equal(200, count);
    }
}
