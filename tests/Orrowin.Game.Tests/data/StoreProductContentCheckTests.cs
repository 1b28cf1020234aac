/*
 * Compiles the shipped sheets with one extra row at the end of the gem pack sheet and checks what
 * SheetCompiler reports. Row builds the line, CompileWith adds it and compiles, and the tests look
 * at Errors and Outputs. One error is enough to leave Outputs empty.
 */
extern alias content;

using content::Orrowin.Content;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's checks of the store pack sheet: a pack the store could never sell, or a store product two packs claim, fails the build.</summary>
[Collection(RunsBeside.Others + nameof(StoreProductContentCheckTests))]
public sealed class StoreProductContentCheckTests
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
    /// The store product is the eighth column, which is the 8 in the expected error positions.
    /// </summary>
    private static string Row(string id, string storeId, string tag = "") =>
        $"{id},{id},Store/Pack_GemsSmall,,Premium_1_Root,80,,{storeId},{id},,,x,0.99,,,,{tag},,,,,,";

    [Theory]
    [InlineData("gems_bad", "other.gems", "", "Catalog - Dragon Gems.csv({0},8): error pack \"gems_bad\": the store product \"other.gems\" does not start with \"orrowin.\"")]
    [InlineData("gems_twin", "orrowin.gems.small", "default", "Catalog - Dragon Gems.csv({0},8): error pack \"gems_twin\" repeats the store product \"orrowin.gems.small\" of pack \"gems_small\"")]
    public void A_pack_the_store_could_not_sell_once_fails_the_build(string id, string storeId, string tag, string message)
    {
        // The added row comes right after the last shipped line, so its number is the trimmed line
        // count plus one; CompileWith trims the same way.
        int line = s_shipped.Value[k_sheet].TrimEnd('\n').Split('\n').Length + 1;
        SheetCompiler compiler = CompileWith(Row(id, storeId, tag));
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, line), StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void A_pack_of_another_stores_tag_may_share_a_store_product()
    {
        // The product is the one "gems_small" already uses; only the tag "cn" keeps the two packs
        // from clashing, where "default" above does clash.
        SheetCompiler compiler = CompileWith(Row("gems_small_cn", "orrowin.gems.small", "cn"));
        Assert.Empty(compiler.Errors);
    }
}
