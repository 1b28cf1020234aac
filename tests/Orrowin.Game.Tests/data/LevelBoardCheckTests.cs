extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>
/// The content tool's checks of a level against its board: the win can be made from what the board holds and gives,
/// and the level's tips find their objects. Each case puts a small board under a shipped level.
/// </summary>
[Collection(RunsBeside.Others + nameof(LevelBoardCheckTests))]
public sealed class LevelBoardCheckTests
{
    private static readonly Lazy<SheetCompiler> s_shipped = new(() =>
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in ShippedSheets.Texts.Value)
        {
            compiler.AddSource(name, text);
        }
        Assert.True(compiler.Compile());
        return compiler;
    });

    private static string MapFolder => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "maps");

    /// <summary>A board of the pieces, "Prefab@x,y" with "~" after it under fog and "!" after it off the land.</summary>
    private static LevelBoard Board(params string[] pieces) => new("Fixture.tmx", pieces.Select((p, i) =>
    {
        string name = p.TrimEnd('~', '!');
        return new BoardPiece(name.Split('@')[0], i, 0, 10 + i, 1, OnLand: !p.EndsWith('!'), Fogged: p.EndsWith('~'));
    }).ToList());

    private static List<string> Faults(string level, LevelBoard board) =>
        s_shipped.Value.CheckLevelBoards(new Dictionary<string, LevelBoard> { [level] = board }).Select(e => e.Message).ToList();

    public static TheoryData<string, string[], string?> Cases => new()
    {
        // Level_Start_1 wins with one Dreamflower_2 and its start tip is about Stone_1_Root.
        { "Level_Start_1", ["Stone_1_Root", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], null },
        { "Level_Start_1", ["Stone_1_Root", "Dreamflower_1", "Dreamflower_1"], "level \"Level_Start_1\" cannot be won: it asks for 1 \"Dreamflower_2\", but its board" },
        { "Level_Start_1", ["Stone_1_Root", "Dreamflower_2", "Stone_2_Root"], "makes at most 1 with the 1 it starts with" },
        { "Level_Start_1", ["Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], "its \"Level Start Tip\" \"Tip_Start_1\" (sheet \"Dialogs\") is about \"Stone_1_Root\", which the board does not hold" },
        // Objects off the land count for nothing.
        { "Level_Start_1", ["Stone_1_Root", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1!"], "cannot be won" },
        // Level_Grasslands_1 wins with a Dreamflower_4: five sprouts merged at once make two.
        { "Level_Grasslands_1", ["Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_2", "Dreamflower_3", "Dreamflower_3"], null },
        { "Level_Grasslands_1", ["Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_2", "Dreamflower_3", "Dreamflower_3"], "makes at most 0" },
        // A dragon harvests sprouts from a Dreamflower_3 again and again.
        { "Level_Grasslands_1", ["Dreamflower_3", "Dragon_Verdant_1_Root"], null },
        // Level_Start_3 wins with a Stone_3_Root; a chest of the level's loot gives up to three stones.
        { "Level_Start_3", ["Stone_1_Root", "Stone_2_Root", "Stone_2_Root", "Chest_Wood_1"], null },
        { "Level_Start_3", ["Stone_1_Root", "Stone_1_Root", "Stone_2_Root", "Stone_2_Root"], "\"Stone_3_Root\"" },
        // Level_Start_2 shows its tip through a tip object, which a tap must reach.
        { "Level_Start_2", ["TomeTipObj_1", "Dreamflower_2", "Dreamflower_2", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], null },
        { "Level_Start_2", ["Dreamflower_2", "Dreamflower_2", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], "\"Tome Tip\" names \"Tip_TipObject\", but the board holds no tip object to show it" },
        { "Level_Start_2", ["TomeTipObj_1~", "Dreamflower_2", "Dreamflower_2", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], "the tip object at (0, 0) cannot be reached: it stands under fog" },
        { "Level_Start_2", ["TomeTipObj_1!", "Dreamflower_2", "Dreamflower_2", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"], "cannot be reached: it stands off the land" },
        { "Level_Start_3", ["TomeTipObj_1", "Stone_2_Root", "Stone_2_Root", "Stone_2_Root", "Stone_1_Root"], "its board holds the tip object \"TomeTipObj_1\" but \"Tome Tip\" names no tip for it" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_refused_when_its_board_cannot_make_its_win_or_its_tips_miss_their_objects(string level, string[] pieces, string? fault)
    {
        List<string> faults = Faults(level, Board(pieces));
        if (fault == null)
        {
            Assert.Empty(faults);
        }
        else
        {
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
            Assert.All(faults, f => Assert.Contains($"\"{level}\"", f, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_shipped_maps_pass_and_the_old_challenge_board_with_two_flowers_short_of_its_win_is_refused()
    {
        var maps = new MapCompiler(s_shipped.Value.TemplateNames);
        foreach (string file in Directory.GetFiles(MapFolder, "*.tsx"))
        {
            maps.AddTileset(file, File.ReadAllText(file));
        }
        foreach (string file in Directory.GetFiles(MapFolder, "*.tmx").Where(f => !WorldMapCompiler.IsWorldMap(f)))
        {
            maps.AddMap(file, File.ReadAllText(file));
        }
        Assert.True(maps.Compile());
        Assert.Empty(s_shipped.Value.CheckLevelBoards(maps.Boards));

        // As it was: three sprouts, three Dreamflower_2 and one Dreamflower_3, an egg that goes home and no dragon.
        string[] before = ["Dreamflower_1", "Dreamflower_1", "Dreamflower_1", "Dreamflower_2", "Dreamflower_2", "Dreamflower_2", "Dreamflower_3", "Egg_Crimson", "Chest_Wood_1", "Chest_Wood_1", "Hut_1"];
        Assert.Equal(["level \"Level_Isles_Challenge_1\" cannot be won: it asks for 1 \"Dreamflower_4\", but its board (with what its chests, spawners and creatures give, all merged) makes at most 0"],
            Faults("Level_Isles_Challenge_1", Board(before)));
    }

    /// <summary>
    /// A goal that needs the win's object made first (a merge of it, or an object above it) is refused: the win
    /// ends the level when its object is made. Each case puts one goal row under the stony field, which wins with a
    /// Dreamflower_4 and has no goals of its own in the fixture.
    /// </summary>
    [Theory]
    [InlineData("Match", "Dreamflower_4", true)]
    [InlineData("Create", "Dreamflower_5", true)]
    [InlineData("Match", "Dreamflower_3", false)]
    [InlineData("Create", "Dreamflower_4", false)]
    [InlineData("Create", "Stone_4_Root", false)]
    public void A_goal_that_only_the_win_could_open_is_refused(string type, string target, bool refused)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in ShippedSheets.Texts.Value)
        {
            string source = name == "Goals.csv"
                ? string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("Level_Grasslands_3,", StringComparison.Ordinal)))
                    + $"\nLevel_Grasslands_3,1,Goals/Merge_Dreamflower,,{target},{target},1,5,{type},,,,,,,,,,,,,,,,,\n"
                : text;
            compiler.AddSource(name, source);
        }
        Assert.True(compiler.Compile());
        string[] board = ["Dreamflower_3", "Dreamflower_3", "Dreamflower_2", "Dreamflower_2", "Dreamflower_1", "Dreamflower_1", "Dreamflower_1"];
        List<string> faults = compiler.CheckLevelBoards(new Dictionary<string, LevelBoard> { ["Level_Grasslands_3"] = Board(board) }).Select(e => e.Message).ToList();
        string expected = $"level \"Level_Grasslands_3\": its goal \"{type}\" of \"{target}\" cannot be met before \"Dreamflower_4\" ends the level";
        Assert.Equal(refused, faults.Contains(expected));
        Assert.DoesNotContain(faults, f => f.Contains("cannot be won", StringComparison.Ordinal));
    }
}
