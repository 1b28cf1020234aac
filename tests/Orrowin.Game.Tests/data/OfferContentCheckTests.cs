/*
 * Compiles the whole set of shipped sheets with one extra row, to show which offer rows stop a
 * build. CompileWith gives each case a new SheetCompiler, adds every source and then compiles; the
 * tests read only its Errors and Outputs. The full set is needed because a row is checked against
 * other sheets, such as the objects and the gem catalogue.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the gift packs and of what each server offer pack may give.</summary>
[Collection(RunsBeside.Others + nameof(OfferContentCheckTests))]
public sealed class OfferContentCheckTests
{
    /// <summary>
    /// Static and lazy, so the sheets are read once and shared by the cases; CompileWith builds new
    /// strings and leaves these as they are.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    private static SheetCompiler CompileWith(string sheet, string row)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            // The trailing newlines are cut first, so the row follows the last one directly. The
            // sheet name must match a source exactly, or nothing is appended.
            compiler.AddSource(name, name == sheet ? text.TrimEnd('\n') + "\n" + row + "\n" : text);
        }
        compiler.Compile();
        return compiler;
    }

    [Theory]
    [InlineData("Gift.csv", "ItemLimit_2022_B612Bag_1,timelimit_offer_1,70,Energy_1,1,1,", "duplicate Id \"ItemLimit_2022_B612Bag_1\"")]
    [InlineData("Gift.csv", "ItemLimit_T,timelimit_offer_1,70,\"Energy_1,Egg_Crimson\",1,\"1,1\",", "gift pack \"ItemLimit_T\" has lists of unequal length: 2 objects, 1 amounts, 2 camp flags")]
    [InlineData("Gift.csv", "ItemLimit_T,timelimit_offer_1,70,Energy_Nowhere,1,1,", "gift pack \"ItemLimit_T\" gives \"Energy_Nowhere\", which names no object")]
    [InlineData("Gift.csv", "ItemLimit_T,timelimit_offer_1,70,Energy_1,-1,1,", "has the amount \"-1\", which is no whole number of 0 or more")]
    [InlineData("Gift.csv", "Gift_T,timelimit_offer_1,70,Energy_1,1,1,", "gift pack \"Gift_T\" is not delivered as a gift pack")]
    [InlineData("Gift.csv", "ItemLimit_T,gems_nowhere,70,Energy_1,1,1,", "copies the store pack \"gems_nowhere\", which is not in the gem catalogue")]
    [InlineData("Gift.csv", "ItemLimit_T,timelimit_offer_1,70,Energy_1,1,1,Gift_Nowhere", "is offered by \"Gift_Nowhere\", which names no object")]
    [InlineData("Catalog - Server Offers.csv", "timelimit_offer_1,Energy_1", "duplicate IapId \"timelimit_offer_1\"")]
    [InlineData("Catalog - Server Offers.csv", "gems_small,Energy_1", "server offer \"gems_small\" is no pack of the gem catalogue")]
    [InlineData("Catalog - Server Offers.csv", "timelimit_offer_8,Energy_1", "server offer \"timelimit_offer_8\" is no pack of the gem catalogue")]
    [InlineData("Catalog - Server Offers.csv", "timelimit_offer_X,\"Energy_1,Dragon_Nowhere\"", "allows \"Dragon_Nowhere\", which names no object")]
    public void An_offer_row_the_game_could_not_sell_as_meant_fails_the_build(string sheet, string row, string message)
    {
        SheetCompiler compiler = CompileWith(sheet, row);
        // Only a fragment has to match, which leaves the rest of the error text free to change.
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
        // One bad row holds back the output of all sheets, not just its own.
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void The_shipped_offers_compile()
    {
        // The empty row only adds a blank line at the end of the gift sheet, which must compile
        // without an error.
        SheetCompiler compiler = CompileWith("Gift.csv", "");
        Assert.Empty(compiler.Errors);
        Assert.Contains("_Data_Gift", compiler.Outputs.Keys);
        Assert.Contains("_Data_Catalog - Server Offers", compiler.Outputs.Keys);
    }
}
