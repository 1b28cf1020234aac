/*
 * Edits either the pack catalog or a copy of it with rows taken out, and checks that packs and
 * land goals agree in both directions. The theory appends a land pack that breaks one rule and
 * expects an error and no outputs. The fact first adds a valid land pass, then removes a shipped
 * pack whose goal stays behind.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the premium lands: a land no player could buy, or buy as a land once, fails the build.</summary>
[Collection(RunsBeside.Others + nameof(LandPackContentCheckTests))]
public sealed class LandPackContentCheckTests
{
    private const string k_packs = "Catalog - Dragon Gems.csv";
    private const string k_goals = "Goals.csv";

    private static readonly Lazy<Dictionary<string, string>> s_shipped = ShippedSheets.Texts;

    private static SheetCompiler CompileWith(string sheet, Func<string, string> change)
    {
        var compiler = new SheetCompiler();
        foreach ((string name, string text) in s_shipped.Value)
        {
            compiler.AddSource(name, name == sheet ? change(text) : text);
        }
        compiler.Compile();
        return compiler;
    }

    /// <summary>
    /// Trims the final line ends before adding the row, so that the sheet gains one line and no
    /// blank one.
    /// </summary>
    private static string Append(string text, string row) => text.TrimEnd('\n') + "\n" + row + "\n";

    /// <summary>
    /// The first row lacks "One Time" in cell 4 and the second lacks the "x" in cell 10 that limits
    /// the purchase. The last two have both, so only their id, which matches no land, is at fault.
    /// </summary>
    [Theory]
    [InlineData("premium_land_5,premium_land_5,Store/Pack_PremiumLand,,Chest_Wood_5,0,,orrowin.pl5,pl5,x,,,1.99,,,,,,,,,,", "land pack \"premium_land_5\" must be a \"One Time\" pack limited to one purchase")]
    [InlineData("premium_land_5,premium_land_5,Store/Pack_PremiumLand,One Time,Chest_Wood_5,0,,orrowin.pl5,pl5,,,,1.99,,,,,,,,,,", "land pack \"premium_land_5\" must be a \"One Time\" pack")]
    [InlineData("premium_land_2,premium_land_2,Store/Pack_PremiumLand,One Time,Chest_Wood_5,0,,orrowin.pl2,pl2,x,,,1.99,,,,,,,,,,", "land pack \"premium_land_2\" names no land")]
    [InlineData("premium_land_9,premium_land_9,Store/Pack_PremiumLand,One Time,Chest_Wood_5,0,,orrowin.pl9,pl9,x,,,1.99,,,,,,,,,,", "land pack \"premium_land_9\" names no land")]
    public void A_land_pack_that_is_not_one_land_bought_once_fails_the_build(string row, string message)
    {
        SheetCompiler compiler = CompileWith(k_packs, text => Append(text, row));
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void A_land_goal_without_a_pack_fails_the_build_and_the_shipped_lands_and_a_land_pass_pass()
    {
        // The pass is a "Subscription" without the purchase limit, so it shows that the
        // one-purchase rule does not reach every pack of the premium land kind.
        SheetCompiler shipped = CompileWith(k_packs, text => Append(text, "premium_land_x,premium_land_x,Store/Pack_PremiumLand,Subscription,Premium_1_Root,30,,orrowin.plx,plx,,,,4.99,,30,,,,,,,,"));
        Assert.Empty(shipped.Errors);

        // Only the pack's row is dropped. The goal sheet keeps "Fog_F", which now asks for a pack
        // that the catalog does not have.
        SheetCompiler missing = CompileWith(k_packs, text => string.Join("\n", text.Split('\n').Where(l => !l.StartsWith("premium_land_3,", StringComparison.Ordinal))));
        Assert.Contains(missing.Errors, e => e.ToString().Contains("goal \"Fog_F\" is a land no player can buy: the store packs have no \"premium_land_3\"", StringComparison.Ordinal));
    }
}
