/*
 * Runs the item lists under the content folder through the content tool's compiler twice over:
 * once as they are, and once per fault with a single list replaced. The object names come from the
 * compiled sheets, which are built on first use and shared by the tests, so Lint depends on the
 * sheets compiling. The unchanged lists are then also loaded through the game's own reader, which
 * ties the tool's verdict to what the game gets.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.liveops.server;

namespace Orrowin.Game.Tests.liveops.server;

/// <summary>The make-up rewards' shipped item lists: the content tool's lint of them, and the lists as the game reads them.</summary>
public sealed class BonusContentTests
{
    /// <summary>
    /// Climbs five folders from the test's output folder to reach the content folder, so the depth
    /// of the build output matters here.
    /// </summary>
    private static string Source(string folder) => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", folder);

    /// <summary>
    /// Compiled once for the class; if the assertion inside fails, Lazy keeps the exception and
    /// every test that asks for the sheets fails with the same errors.
    /// </summary>
    private static readonly Lazy<SheetCompiler> s_sheets = new(() =>
    {
        var compiler = new SheetCompiler();
        foreach (string file in Directory.GetFiles(Source("sheets"), "*.csv"))
        {
            compiler.AddSource(file, File.ReadAllText(file));
        }
        Assert.True(compiler.Compile(), string.Join("\n", compiler.Errors));
        return compiler;
    });

    /// <summary>The shipped lists through the tool, each text changed by <paramref name="change"/> (an empty text leaves the file out).</summary>
    private static BonusCompiler Lint(Func<string, string, string> change)
    {
        var bonus = new BonusCompiler(s_sheets.Value.TemplateNames);
        foreach (string file in Directory.GetFiles(Source("bonus"), "*.json").Order(StringComparer.Ordinal))
        {
            string text = change(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
            if (text.Length > 0)
            {
                bonus.AddSource(file, text);
            }
        }
        bonus.Compile(Source("bonus"));
        return bonus;
    }

    [Fact]
    public void The_shipped_lists_pass_the_lint_and_the_game_reads_each_one_with_known_objects()
    {
        BonusCompiler shipped = Lint((_, text) => text);
        Assert.Empty(shipped.Errors);
        // Both sides are sorted, so this compares the sets of names: a required list without
        // output fails, and so does an output nobody requires.
        Assert.Equal(BonusItemsRules.k_required.Select(n => BonusCompiler.k_bonusFolder + n).Order(), shipped.Outputs.Keys.Order());
        foreach (string name in BonusItemsRules.k_required)
        {
            BonusItems list = BonusItems.Load(name)!;
            Assert.NotEmpty(list.bouns);
            Assert.All(list.bouns, item => Assert.Contains(item.id, s_sheets.Value.TemplateNames));
        }
    }

    [Theory]
    [InlineData("EventXMasBonus", "", "the bonus list \"EventXMasBonus.json\" is missing")]
    [InlineData("EventDesertBonus", """{"Descript":"x","bouns":[]}""", "bouns: the list gives nothing")]
    [InlineData("EventHalloweenBonus", """{"bouns":[{"id":"Grass_9","num":1}]}""", "bouns: \"Grass_9\" is no object template")]
    [InlineData("EventHalloweenBonus", """{"bouns":[{"id":"Egg_Crimson","num":0}]}""", "bouns: the count of \"Egg_Crimson\" is not 1 to 999")]
    public void A_missing_empty_or_unknown_list_is_refused_and_nothing_is_written(string file, string text, string fault)
    {
        // Only the named list is swapped and the others stay as shipped, so the expected fault can
        // be pinned on that one text.
        BonusCompiler linted = Lint((name, shipped) => name == file ? text : shipped);
        Assert.Contains(linted.Errors, e => e.ToString().Contains(fault, StringComparison.Ordinal));
        // One bad list empties the outputs of the good ones too.
        Assert.Empty(linted.Outputs);
    }
}
