/*
 * Adds one quest row to the shipped sheets and runs the content compiler over the whole set, so
 * that row is the one thing that can change the result. CompileWith builds each run, and the tests
 * then read the compiler's Errors and Outputs. Bad rows must give an error naming the cell and
 * leave no output, while a row at the edge of what is allowed must compile.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the quest sheet: a row no player could ever be given fails the build at its cell.</summary>
[Collection(RunsBeside.Others + nameof(DailyQuestContentCheckTests))]
public sealed class DailyQuestContentCheckTests
{
    private const string k_sheet = "DailyQuests.csv";

    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    /// <summary>
    /// The trailing line breaks are trimmed first, so the new row follows the last shipped one
    /// directly and its line number can be worked out.
    /// </summary>
    private static SheetCompiler CompileWith(string row)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == k_sheet ? text.TrimEnd('\n') + "\n" + row + "\n" : text);
        }
        compiler.Compile();
        return compiler;
    }

    [Theory]
    [InlineData("DQ_Bad,\"0,9\",0,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,0.1,,", "DailyQuests.csv({0},3): error quest \"DQ_Bad\" is never drawn: \"Weight\" must be above 0 (it is 0)")]
    [InlineData("DQ_Bad,\"0,9\",-2,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,0.1,,", "\"Weight\" must be above 0 (it is -2)")]
    [InlineData("DQ_Bad,4,1,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,0.1,,", "DailyQuests.csv({0},2): error quest \"DQ_Bad\" is never drawn: \"Level Range\" \"4\" holds no number")]
    [InlineData("DQ_Bad,\"3,3\",1,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,0.1,,", "\"Level Range\" \"3,3\" holds no number")]
    [InlineData("DQ_Bad,\"0,9\",1,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,1.5,,", "DailyQuests.csv({0},8): error quest \"DQ_Bad\": \"Bonus Chance\" is a fraction from 0 to 1 (it is \"1.5\")")]
    [InlineData("DQ_Bad,\"0,9\",1,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,-0.1,,", "\"Bonus Chance\" is a fraction from 0 to 1 (it is \"-0.1\")")]
    [InlineData("DQ_Bad,\"0,9\",1,Dreamflower_Nowhere,\"1,2\",Loot_Coins_Low,1,0.1,,", "\"Dreamflower_Nowhere\" names no object")]
    [InlineData("DQ_Dreamflower_Small,\"0,9\",1,Dreamflower_1,\"1,2\",Loot_Coins_Low,1,0.1,,", "duplicate Quest ID \"DQ_Dreamflower_Small\"")]
    public void A_quest_row_no_player_could_get_fails_the_build(string row, string message)
    {
        int line = s_shipped.Value[k_sheet].TrimEnd('\n').Split('\n').Length + 1;
        SheetCompiler compiler = CompileWith(row);
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, line);
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        // A single error withholds the output of all sheets, not just of the quest sheet.
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void The_shipped_quests_compile_and_a_bonus_of_one_and_an_open_range_pass()
    {
        // A bonus of 1 is the top of the allowed 0 to 1. The range "0,1" still holds 0, whereas
        // "3,3" above is refused as holding no number.
        SheetCompiler compiler = CompileWith("DQ_Edge,\"0,1\",1,Dreamflower_1,\"0,0\",Loot_Coins_Low,1,1,,");
        Assert.Empty(compiler.Errors);
        Assert.Contains("_Data_DailyQuests", compiler.Outputs.Keys);
    }
}
