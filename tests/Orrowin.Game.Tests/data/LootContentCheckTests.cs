/*
 * Makes one change to the shipped sheets per case and checks the error that the content compiler
 * reports for it. The changes go through Compile, which takes a file name and a text function;
 * Append, Row and VideoChest build such functions or the rows for them. Loot tables, loot groups,
 * levels, goals and video chests are covered together because they refer to each other by name.
 * Several tests also compile a valid variant, to show that the error comes from the change.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the loot sheets, each case one change to the shipped sheets.</summary>
[Collection(RunsBeside.Others + nameof(LootContentCheckTests))]
public sealed class LootContentCheckTests
{
    private const string k_tables = "Loot Tables.csv";
    /// <summary>
    /// Fills the item and chance cells of a loot table row that has only a name and a default item.
    /// </summary>
    private const string k_empty = ",,,,,,,,,,";

    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    /// <summary>
    /// Replaces the text of one sheet and passes the others on as shipped, with a new compiler each
    /// time so that errors do not pile up. The caller reads Errors and Outputs from the result.
    /// </summary>
    private static SheetCompiler Compile(string file, Func<string, string> change)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == file ? change(text) : text);
        }
        compiler.Compile();
        return compiler;
    }

    /// <summary>
    /// The row may hold a line break and so add two rows at once, which the cases about row order
    /// and level prefixes use.
    /// </summary>
    private static Func<string, string> Append(string row) => text => text.TrimEnd('\n') + "\n" + row + "\n";

    /// <summary>A row of the given first cells, padded with empty cells to the width of the sheet.</summary>
    private static string Row(int columns, params string[] cells) => string.Join(",", cells.Concat(Enumerable.Repeat("", columns - cells.Length)));

    /// <summary>
    /// The widths of the level and goal sheets, to which Row pads: two given cells in a level row
    /// are followed by 66 empty ones. They must follow the sheets when columns are added, and Row
    /// throws when it gets more cells than the width.
    /// </summary>
    private const int k_levelColumns = 68;
    private const int k_goalColumns = 26;

    /// <summary>
    /// Each entry is a sheet, the row to append and a part of the expected message. Tables may only
    /// name tables of earlier rows, so "Early" fails on "Late_Table" one row below it. An entry
    /// with chance 1 always hits, so nothing may stand behind it. A "#LevelLoot_" name needs a
    /// table for each level prefix: the case adds Home_Trees, and the error asks for the missing
    /// Isles_Trees.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { k_tables, "Early,Stone_1_Root,Loot_Coins_Low,0.1,Late_Table,0.1,,,,,,\nLate_Table,Stone_1_Root" + k_empty, "\"Late_Table\" is the loot table of a later row" },
        { k_tables, "Bad_1,Stone_1_Root,Energy_1,,,,,,,,,", "\"Chance 1\" of \"Energy_1\" must be a number from 0 to 1 (it is \"\")" },
        { k_tables, "Bad_2,Stone_1_Root,Energy_1,1.5,,,,,,,,", "must be a number from 0 to 1 (it is \"1.5\")" },
        { k_tables, "Bad_3,Stone_1_Root,Energy_1,1,Stone_2_Root,0.5,,,,,,", "\"Item 2\" stands behind an entry with chance 1" },
        { k_tables, "Bad_4,Stone_1_Root,,,Stone_2_Root,0.5,,,,,,", "\"Item 2\" follows an empty item" },
        { k_tables, "Bad_5,,Stone_2_Root,0.5,,,,,,,,", "loot table \"Bad_5\" has no \"Default Item\"" },
        { k_tables, "Bad_6,Nothing_At_All" + k_empty, "\"Nothing_At_All\" names no object, loot table or loot group" },
        { k_tables, "Bad_7,#LevelLoot_Trees" + k_empty + "\nHome_Trees,Stone_1_Root" + k_empty, "needs the loot tables Isles_Trees (one per level prefix)" },
        { "Loot Tables - Event.csv", "Home_Chest,Stone_1_Root" + k_empty, "duplicate loot table \"Home_Chest\"" },
        { "Loot.csv", "Bad_Type,1000000,4,,Stone_1_Root,1,1,", "group \"Bad_Type\": \"Type\" must be 1, 2 or 3" },
        { "Loot.csv", "Bad_Prob,2000000,1,,Stone_1_Root,1,1,", "\"GroupProb\" must be 0 to 1,000,000" },
        { "Loot.csv", "Bad_Len,1000000,1,,\"Stone_1_Root,Energy_1\",1,\"1,1\",", "\"ItemCnt\" has 1 entries for 2 ids" },
        { "Loot.csv", "Ads_Chest_Wood,1000000,1,,Level_Home,1,1,", "duplicate Id \"Ads_Chest_Wood\"" },
        // The level sheet's areas and their loot prefixes; the goal sheet's areas and objective types.
        { "Levels.csv", Row(k_levelColumns, "Level_Home", "2"), "duplicate Level ID \"Level_Home\"" },
        { "Levels.csv", Row(k_levelColumns, "Level_Ruins_1", "1") + "\n" + Row(k_levelColumns, "Level_Ruins_2", "one"), "\"one\" is not a whole number" },
        { "Levels.csv", Row(k_levelColumns, "Level_Ruins_1", "1", "", "", "", "0"), "level \"Level_Ruins_1\" has no win: \"Level Completion: Prefab Needed\"" },
        { "Levels.csv", Row(k_levelColumns, "Level_Ruins_1", "1", "", "Stone_3_Root", "0", "0"), "\"Level Completion: Prefab Count\" must be at least 1 (it is \"0\")" },
        { "Levels.csv", Row(k_levelColumns, "Level_Ruins_1", "1", "", "Stone_Nowhere", "1", "0"), "\"Stone_Nowhere\" names no object" },
        { "Goals.csv", Row(k_goalColumns, "Level_Nowhere", "1", "", "", "", "", "1", "0", "Match"), "\"Level_Nowhere\" names no area of the level sheet" },
        { "Goals.csv", Row(k_goalColumns, "Level_Home", "Z1", "", "", "", "", "1", "0", "Matchh", "A"), "unknown objective type \"Matchh\"" },
        { "Goals.csv", Row(k_goalColumns, "Level_Home", "Z2", "", "", "", "", "1", "0", "Match"), "a goal of the camp or event level \"Level_Home\" has no \"Chain\"" },
        { "Goals.csv", Row(k_goalColumns, "Level_Home", "Z2", "", "", "", "", "1", "0", "Match", "D"), "unknown chain \"D\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_loot_sheet_fault_fails_the_build_with_its_cell(string file, string row, string message)
    {
        SheetCompiler compiler = Compile(file, Append(row));
        // Looks for the message among all errors, since one bad row can break more than one rule.
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        // A single fault holds back the outputs of all sheets, not just those of the faulty one.
        Assert.Empty(compiler.Outputs);
    }

    private const string k_videoChestSheet = "Object Definitions.11.csv";

    /// <summary>The shipped video chest's row with one cell changed (the chest's loot group and counts are on one line).</summary>
    private static Func<string, string> VideoChest(string column, string value) => text =>
    {
        // Works on the raw text: finds the column by its header and the row by its first cell,
        // swaps the one cell and joins the lines again.
        string[] lines = text.Split('\n');
        // A carriage return would otherwise stick to the last header and keep that name from
        // matching.
        string[] headers = lines[0].TrimEnd('\r').Split(',');
        // An unknown column gives -1, and the assignment below then throws, so a renamed header
        // stops the test instead of leaving the sheet unchanged.
        int at = Array.IndexOf(headers, column);
        int row = Array.FindIndex(lines, l => l.StartsWith("VideoChest_1,", StringComparison.Ordinal));
        // Plain splitting holds only while no quoted cell with a comma stands before the changed
        // one, in the header or in the chest's row, as that would shift the index.
        string[] cells = lines[row].Split(',');
        cells[at] = value;
        lines[row] = string.Join(",", cells);
        return string.Join("\n", lines);
    };

    /// <summary>
    /// An empty count is treated like 0: both mean that no video is allowed. The loot group is
    /// tried with one that lacks the offer's text and with none at all.
    /// </summary>
    [Theory]
    [InlineData("AdsCount", "", "\"VideoChest_1\" offers a video on tap but allows none")]
    [InlineData("AdsCount", "0", "\"VideoChest_1\" offers a video on tap but allows none")]
    [InlineData("AdsLootID", "Loot_Coins_Low", "the video loot group \"Loot_Coins_Low\" of \"VideoChest_1\" needs the offer's text")]
    [InlineData("AdsLootID", "", "its \"AdsLootID\" must name a loot group")]
    public void A_video_object_no_player_could_finish_fails_the_build(string column, string value, string message)
    {
        // The unchanged sheet must compile without errors first, so that the error below can only
        // come from the changed cell.
        Assert.Empty(Compile(k_videoChestSheet, static t => t).Errors);
        SheetCompiler compiler = Compile(k_videoChestSheet, VideoChest(column, value));
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_without_a_win_is_refused_at_its_completion_cell_and_a_camp_needs_none()
    {
        // The appended row's line, counted from 1 with the header included: the shipped lines plus
        // one.
        int line = s_shipped.Value["Levels.csv"].TrimEnd('\n').Split('\n').Length + 1;
        SheetCompiler noWin = Compile("Levels.csv", Append(Row(k_levelColumns, "Level_Ruins_1", "1", "", "", "", "0")));
        // Column 4 is the completion object's cell, so the error points at the cell to fill in and
        // not just at the row.
        Assert.Contains(noWin.Errors, e => e.ToString().StartsWith($"Levels.csv({line},4): error level \"Level_Ruins_1\" has no win", StringComparison.Ordinal));
        // A camp (flagged in "Is a Home Area") is never won.
        Assert.Empty(Compile("Levels.csv", Append(Row(k_levelColumns, "Level_Ruins_1", "1", "", "", "", "0", "", "", "x"))).Errors);
    }

    [Fact]
    public void The_egg_proxy_table_must_exist_and_named_groups_and_lists_must_hold_what_they_name()
    {
        // Removes the table by its first cell. Its absence is an error in itself, whether or not a
        // row names it.
        SheetCompiler noProxy = Compile(k_tables, text => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("Loot_HomeEggProxyBelowMinDP,", StringComparison.Ordinal))));
        Assert.Contains(noProxy.Errors, e => e.Message.Contains("the loot tables need \"Loot_HomeEggProxyBelowMinDP\"", StringComparison.Ordinal));

        // A group a loot cell drops must hold objects; the ad group of an object row too.
        SheetCompiler badGroup = Compile("Loot.csv", text => text.Replace("Magic_Coin_3_Root,Stone_3_Root,Premium_1_Root", "Level_Home,Stone_3_Root,Premium_1_Root", StringComparison.Ordinal));
        // Replace changes nothing when the shipped ids no longer read like this; the assertion
        // then fails, so an outdated search text is noticed.
        Assert.Contains(badGroup.Errors, e => e.Message.Contains("group \"Group_Orb_Weighted\" is dropped as loot, so its id \"Level_Home\" must be an object", StringComparison.Ordinal));
        // The group of a camp object that opens levels must hold levels instead.
        SheetCompiler badLevels = Compile("Loot.csv", text => text.Replace("\"Level_Isles_2,Level_Isles_Caves,", "\"Stone_1_Root,Level_Isles_Caves,", StringComparison.Ordinal));
        // The rule is turned round here: an object id that would be right in a dropped group is
        // wrong in a list of levels.
        Assert.Contains(badLevels.Errors, e => e.Message.Contains("group \"Group_LevelList_Levels\" lists the levels of a camp object, so its id \"Stone_1_Root\" must be a level", StringComparison.Ordinal));
        // The control for the case above: with the sheet unchanged, no error mentions this group.
        Assert.DoesNotContain(Compile("Loot.csv", text => text).Errors, e => e.Message.Contains("Group_LevelList_Levels", StringComparison.Ordinal));

        // The object sheet names loot lists too, so the reference is broken there while the list
        // itself stays in place.
        SheetCompiler badList = Compile("Object Definitions.2.csv", text => text.Replace("List_Chest_Wood_5_Bonus", "List_Nowhere", StringComparison.Ordinal));
        Assert.Contains(badList.Errors, e => e.Message.Contains("\"List_Nowhere\" names no loot list", StringComparison.Ordinal));

        // A new level's loot prefix needs its own table of every "#LevelLoot_" suffix.
        SheetCompiler newPrefix = Compile("Levels.csv", Append(Row(k_levelColumns, "Level_Ruins_1", "1", "", "", "", "0", "", "", "", "", "", "", "", "", "Ruins_", "0", "", "", "", "", "", "", "", "3", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "0")));
        // Both parts must stand in the same error. The row has no win either and so raises an
        // error of its own, which must not be taken for this one.
        Assert.Contains(newPrefix.Errors, e => e.Message.Contains("(one per level prefix)", StringComparison.Ordinal) && e.Message.Contains("Ruins_", StringComparison.Ordinal));

        // An earlier row's table is a sub-table and no error.
        Assert.Empty(Compile(k_tables, Append("Fine,Loot_Coins_Low" + k_empty)).Errors);
    }
}
