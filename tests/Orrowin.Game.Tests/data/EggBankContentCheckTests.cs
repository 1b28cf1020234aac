/*
 * Compiles the shipped sheets with one egg bank sheet edited and checks which errors and outputs
 * the compiler ends up with. Each test passes a sheet name and a text edit to CompileWith, which
 * feeds the sheets to a fresh SheetCompiler, so no edit carries over from one case to the next.
 * One theory adds a bad row, the other takes good rows away, and the fact shows that the sheets
 * compile without a change.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the egg bank's sheets: an event or slot left without rows, a chance out of range, or contents that name nothing fail the build.</summary>
[Collection(RunsBeside.Others + nameof(EggBankContentCheckTests))]
public sealed class EggBankContentCheckTests
{
    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    private static SheetCompiler CompileWith(string sheet, Func<string, string> edit)
    {
        var compiler = new SheetCompiler();
        // Every sheet goes in, not just the edited one, because rows name objects and categories
        // that other sheets define.
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == sheet ? edit(text) : text);
        }
        compiler.Compile();
        return compiler;
    }

    [Fact]
    public void The_shipped_egg_bank_sheets_compile()
    {
        // The edit hands its text back unchanged, so this compiles the sheets just as shipped.
        SheetCompiler shipped = CompileWith("", t => t);
        Assert.Empty(shipped.Errors);
        Assert.Contains("_Data_EggBankDropRates", shipped.Outputs.Keys);
        Assert.Contains("_Data_EggBankEggContent", shipped.Outputs.Keys);
        Assert.Contains("_Data_EggBankMysteryItems", shipped.Outputs.Keys);
    }

    /// <summary>
    /// The appended row is judged together with the shipped ones: the shipped Zore chances add up
    /// to 0.3, so a further 0.8 makes the 1.1 in the message.
    /// </summary>
    [Theory]
    [InlineData("EggBankDropRates.csv", "Feast,0.5,1", "egg drop event \"Feast\" is not one the game knows")]
    [InlineData("EggBankDropRates.csv", "Zore,1.5,2", "\"Chance\" is a fraction from 0 to 1 (it is \"1.5\")")]
    [InlineData("EggBankDropRates.csv", "Zore,0.8,2", "egg drop event \"Zore\": the chances add up to 1.1, more than 1")]
    [InlineData("EggBankDropRates.csv", "Zore,0.1,1", "egg drop event \"Zore\" gives the count 1 twice")]
    [InlineData("EggBankEggContent.csv", "Decision:4,Eggs,,1", "egg content slot \"Decision:4\" is not one the game opens")]
    [InlineData("EggBankEggContent.csv", "Unopened,Eggs,,1.5", "\"Chance\" must be above 0 and at most 1")]
    [InlineData("EggBankEggContent.csv", "Unopened,\"Eggs,Nowhere\",,0.5", "\"Nowhere\" is no object and no category with objects")]
    [InlineData("EggBankEggContent.csv", "Unopened,Eggs,Sometimes,0.5", "\"Misc\" \"Sometimes\" is none of")]
    [InlineData("EggBankMysteryItems.csv", "mystery_bad,Magic_Coin_4_Root,0,1,2", "mystery loot \"mystery_bad\" is never drawn")]
    [InlineData("EggBankMysteryItems.csv", "mystery_bad,Magic_Coin_4_Root,1,3,2", "\"Min Drops\" 3 to \"Max Drops\" 2 must be a range from 1 up")]
    public void A_row_the_bank_cannot_draw_as_meant_fails_the_build(string sheet, string row, string message)
    {
        // Trailing line ends are trimmed first, so the new row directly follows the last shipped
        // one with no blank line between them.
        SheetCompiler compiler = CompileWith(sheet, text => text.TrimEnd('\n') + "\n" + row + "\n");
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Theory]
    [InlineData("EggBankDropRates.csv", "Zore,", "egg drop event \"Zore\" has no row: it would drop no eggs")]
    [InlineData("EggBankEggContent.csv", "Decision:3,", "egg content slot \"Decision:3\" has no row: such an egg would stay shut")]
    public void An_event_or_slot_without_rows_fails_the_build(string sheet, string prefix, string message)
    {
        // The comma in the prefix ends the first cell, so "Decision:3," takes out that slot's rows
        // and would leave a slot such as "Decision:30" alone.
        SheetCompiler compiler = CompileWith(sheet, text => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith(prefix, StringComparison.Ordinal))));
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
    }
}
