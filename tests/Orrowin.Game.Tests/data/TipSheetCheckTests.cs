/*
 * Checks that the content compiler rejects faulty rows in the two dialog sheets and in the tip
 * column of the level sheet, and that it accepts the shipped sheets. Compile feeds the shipped
 * sheets to a new SheetCompiler, adding one extra row to the sheet a test names. The theory takes
 * its rows from Cases and expects an error and no output; the fact expects a clean build and then
 * compares the sheets' IDs with the game's tip enum.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the two tip sheets and the levels' tips, each case one row added to a shipped sheet.</summary>
[Collection(RunsBeside.Others + nameof(TipSheetCheckTests))]
public sealed class TipSheetCheckTests
{
    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    /// <summary>
    /// With first set, the row goes directly below the header, otherwise after the last line. A
    /// null row leaves all sheets as shipped.
    /// </summary>
    private static SheetCompiler Compile(string file, string? row, bool first = false)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            string source = text;
            if (name == file && row != null)
            {
                // The trailing line breaks are cut first, or the appended row would follow a blank
                // line.
                string[] lines = text.TrimEnd('\n').Split('\n');
                source = first
                    ? string.Join("\n", lines.Take(1).Append(row).Concat(lines.Skip(1))) + "\n"
                    : string.Join("\n", lines.Append(row)) + "\n";
            }
            compiler.AddSource(name, source);
        }
        compiler.Compile();
        return compiler;
    }

    /// <summary>
    /// The first row has no ID, so it continues the tip above it; it must stand first, where there
    /// is none.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        { "Dialogs.csv", ",Tips/H,Tips/B,,,,,,,,,,", true, "a further page before any tip of the sheet" },
        { "Dialogs Lurio.csv", "Tip_InfoBar,Tips/H,Tips/B,,,,,,,,,,", false, "repeated Dialog ID \"Tip_InfoBar\"" },
        { "Dialogs.csv", "Tip_New,Tips/H,Tips/B,,,Sideways,,,,,,,", false, "unknown arrow \"Sideways\"" },
        { "Dialogs.csv", "Tip_New,Tips/H,Tips/B,Nobody_1,,,,,,,,,", false, "\"Nobody_1\" names no object" },
        { "Dialogs.csv", "Tip_New,Tips/H,Tips/B,,,,,,,,,,Level_Nowhere", false, "\"Level_Nowhere\" names no area of the level sheet" },
        { "Dialogs.csv", "Tip_New,Tips/H,Tips/B,,,,,,,,,No_Movie,", false, "\"No_Movie\" names no row of the cinematics sheet" },
        { "Levels.csv", "Level_Tipped,1,,Dreamflower_2,1,0,,,,,,,,,Isles_,0,Tip_Nowhere", false, "\"Tome Tip\" names the tip \"Tip_Nowhere\", which the sheet \"Dialogs\" does not have" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tip_sheet_fault_fails_the_build(string file, string row, bool first, string message)
    {
        SheetCompiler compiler = Compile(file, row, first);
        Assert.Contains(compiler.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        // A single faulty row holds back the output of all sheets, not just its own.
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void The_shipped_tip_sheets_compile_a_row_with_an_empty_body_is_not_checked_and_every_game_tip_has_a_row()
    {
        // This row would break two rules, a page before any tip and an unknown arrow. It passes
        // only because its body cell is empty.
        SheetCompiler shipped = Compile("Dialogs.csv", ",,,,,Sideways,,,,,,,", first: true);
        Assert.Empty(shipped.Errors);
        Assert.Contains("_Data_Dialogs Lurio", shipped.Outputs.Keys);
        foreach (string sheet in new[] { "Dialogs.csv", "Dialogs Lurio.csv" })
        {
            // The ID is the text before a line's first comma.
            HashSet<string> ids = s_shipped.Value[sheet].Split('\n').Select(l => l.Split(',')[0]).ToHashSet(StringComparer.Ordinal);
            Assert.All(Enum.GetNames<Orrowin.ui.tips.GameTipTypeID>().Where(n => n != "NONE"), n => Assert.Contains(n, ids));
        }
        Assert.Contains("LURIO_ZoreCallForHelp,", s_shipped.Value["Dialogs Lurio.csv"], StringComparison.Ordinal);
    }
}
