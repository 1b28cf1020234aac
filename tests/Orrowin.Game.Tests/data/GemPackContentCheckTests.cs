/*
 * Appends one store pack row to the shipped catalog sheet, compiles it with the other sheets and
 * looks at the errors. The theory expects an error at the exact line and column of the bad cell,
 * so it works out the new row's line from the shipped text. The fact adds a land pack instead and
 * expects no error.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the store packs: a gem pack the gem pack screen could not show fails the build at its cell.</summary>
[Collection(RunsBeside.Others + nameof(GemPackContentCheckTests))]
public sealed class GemPackContentCheckTests
{
    private const string k_sheet = "Catalog - Dragon Gems.csv";

    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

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

    /// <summary>
    /// The number after {0} is the column, counted from 1: the store id is cell 8 of the row and
    /// the sticker multiple "x2" is cell 16.
    /// </summary>
    [Theory]
    [InlineData("gems_bad,gems_bad,Store/Pack_GemsSmall,,Premium_1_Root,80,,shop.gems.bad,gems_bad,,,x,0.99,,,,,,,,,,",
        "Dragon Gems.csv({0},8): error pack \"gems_bad\" is a currency pack the gem pack screen never lists: its \"GooglePlayID\" \"shop.gems.bad\" must start with \"orrowin.\"")]
    [InlineData("gems_bad,gems_bad,Store/Pack_GemsSmall,,Premium_1_Root,80,,orrowin.gems.bad,gems_bad,,,x,0.99,,,x2,,,,,,,",
        "Dragon Gems.csv({0},16): error pack \"gems_bad\": \"Value Sticker Multiple\" is the number the stamp shows after \"x\" (it is \"x2\")")]
    public void A_gem_pack_the_screen_could_not_show_fails_the_build(string row, string message)
    {
        int line = s_shipped.Value[k_sheet].TrimEnd('\n').Split('\n').Length + 1;
        SheetCompiler compiler = CompileWith(row);
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, line);
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void The_shipped_packs_compile_and_a_land_outside_the_screen_may_carry_a_store_id_of_its_own()
    {
        SheetCompiler compiler = CompileWith("land_x,land_x,Store/Pack_PremiumLand,One Time,Chest_Wood_5,0,,orrowin.elsewhere.land,land_x,x,,,2.99,,,,,,,,,,");
        Assert.Empty(compiler.Errors);
    }
}
