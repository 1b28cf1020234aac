/*
 * Compiles the shipped sheets with the timed shop's sheet edited and checks the errors
 * SheetCompiler gives. Each test hands CompileWith a function that changes only that sheet's text:
 * one adds a bad row at the end, the other alters a shipped row. The unchanged sheet must compile
 * too, which shows that the errors come from the edit.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the timed shop's sheet: a row no player could buy, or a tier left empty, fails the build at its cell.</summary>
[Collection(RunsBeside.Others + nameof(TimedShopContentCheckTests))]
public sealed class TimedShopContentCheckTests
{
    private const string k_sheet = "Catalog - Timed Shop.csv";

    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    /// <summary>
    /// The other sheets go in as shipped, because a row's loot name is looked up outside its own
    /// sheet.
    /// </summary>
    private static SheetCompiler CompileWith(Func<string, string> edit)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == k_sheet ? edit(text) : text);
        }
        compiler.Compile();
        return compiler;
    }

    /// <summary>
    /// Each row breaks one thing, and the second number in the position is the column at fault:
    /// tier 4 in column 3, weight 0 in column 4, the reversed range "4,2" in column 5. The {0} is
    /// filled with the added row's line.
    /// </summary>
    [Theory]
    [InlineData("ts_bad,Dreamflower_2,4,1,3,Emblems,10,5,,", "Catalog - Timed Shop.csv({0},3): error timed shop row \"ts_bad\" is in no tier")]
    [InlineData("ts_bad,Dreamflower_2,1,0,3,Emblems,10,5,,", "Catalog - Timed Shop.csv({0},4): error timed shop row \"ts_bad\" is never drawn: \"Weight\" must be above 0")]
    [InlineData("ts_bad,Dreamflower_2,1,1,\"4,2\",Emblems,10,5,,", "Catalog - Timed Shop.csv({0},5): error timed shop row \"ts_bad\" sells nothing")]
    [InlineData("ts_bad,Dreamflower_2,1,1,0,Emblems,10,5,,", "\"Sale Limit Range\" \"0\" must be at least 1")]
    [InlineData("ts_bad,Dreamflower_2,1,1,3,Emblems,-10,5,,", "Catalog - Timed Shop.csv({0},7): error timed shop row \"ts_bad\" has a negative \"Base Cost\" (-10)")]
    [InlineData("ts_bad,Dreamflower_2,1,1,3,Emblems,10,-5,,", "has a negative \"Cost Increment\" (-5)")]
    [InlineData("ts_bad,Dreamflower_1,2,1,3,Emblems,10,5,,", "Catalog - Timed Shop.csv({0},2): error timed shop row \"ts_bad\" offers \"Dreamflower_1\" again: the game keeps only the first row, \"ts_dreamflower_1\"")]
    [InlineData("ts_bad,Loot_Nowhere,1,1,3,Emblems,10,5,,", "\"Loot_Nowhere\"")]
    public void A_timed_shop_row_no_player_could_buy_fails_the_build(string row, string message)
    {
        int line = s_shipped.Value[k_sheet].TrimEnd('\n').Split('\n').Length + 1;
        SheetCompiler compiler = CompileWith(text => text.TrimEnd('\n') + "\n" + row + "\n");
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, line);
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void A_tier_whose_rows_all_wait_for_a_discovery_fails_the_build_and_the_shipped_sheet_compiles()
    {
        SheetCompiler shipped = CompileWith(text => text);
        Assert.Empty(shipped.Errors);
        Assert.Contains("_Data_Catalog - Timed Shop", shipped.Outputs.Keys);

        // Filling the last column makes this Mystery row wait for Dreamflower_3, which leaves the
        // tier nothing to draw at the start. The search text must match the shipped row exactly;
        // otherwise nothing is replaced, the sheet compiles and the check below fails.
        SheetCompiler noMystery = CompileWith(text => text.Replace("ts_mystery_bonus,Loot_Chest_Bonus,Mystery,1,1,Premium,0,10,,", "ts_mystery_bonus,Loot_Chest_Bonus,Mystery,1,1,Premium,0,10,,Dreamflower_3", StringComparison.Ordinal));
        Assert.Contains(noMystery.Errors, e => e.ToString().Contains("the timed shop's tier \"Mystery\" has no row drawable from the start", StringComparison.Ordinal));
    }
}
