/*
 * Checks the rule that ties a level's timed chest prefix to object templates, gem prices and art.
 * CompileWith builds the shipped sheets with one of them passed through a text change, and the
 * tests read the compiler's errors, outputs and template names. The unchanged build must be clean
 * and have a template and an art recipe for each chest name; the changed builds must report the
 * chest they broke.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.Art;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.data;

/// <summary>The levels' victory chests: each named chest is a timed, gem-priced template with its own art, or the build fails at the level's cell.</summary>
[Collection(RunsBeside.Others + nameof(VictoryChestContentCheckTests))]
public sealed class VictoryChestContentCheckTests
{
    private const string k_levels = "Levels.csv";

    /// <summary>
    /// The sheets are read from disk on first use and shared by the tests of this class, so a
    /// change must return new text and leave the dictionary as it is.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> s_shipped = new(() =>
        Directory.GetFiles(ArtPaths.SheetFolder, "*.csv").ToDictionary(f => Path.GetFileName(f), File.ReadAllText));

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

    [Fact]
    public void Every_levels_chests_are_timed_priced_templates_with_art()
    {
        SheetCompiler shipped = CompileWith(k_levels, t => t);
        Assert.Empty(shipped.Errors);
        var catalog = ArtCatalog.Load(ArtPaths.ArtSources, ArtPaths.TemplateSheets(), Generators.Names, new Diagnostics());
        var art = catalog.Recipes.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        string[] lines = s_shipped.Value[k_levels].Split('\n');
        int column = Array.IndexOf(lines[0].TrimEnd('\r').Split(','), "Timed Chest Prefix");
        // Only proves that the header still has the column. The filter below looks at the end of
        // each line, so it finds levels only while the prefix is the last cell.
        Assert.True(column >= 0);
        string[] chests = ["T1", "T2", "T3", "T1_Big", "T2_Big", "T3_Big"];
        var named = lines.Skip(1).Select(l => l.TrimEnd('\r')).Where(l => l.EndsWith(",VictoryChest_", StringComparison.Ordinal))
            .SelectMany(_ => chests.Select(t => "VictoryChest_" + t)).Distinct().ToList();
        // One level with the prefix is enough to give all six names, and further levels add only
        // duplicates. Without any such level the list would be empty and the two checks below
        // would pass on nothing.
        Assert.Equal(6, named.Count);
        Assert.All(named, n => Assert.Contains(n, shipped.TemplateNames));
        Assert.All(named, n => Assert.Contains(n, art));
    }

    /// <summary>
    /// The compiler joins the prefix and a chest suffix, so "EggChest_" is reported as
    /// "EggChest_T1".
    /// </summary>
    [Theory]
    [InlineData("Chest_Wood_", "offers the victory chest \"Chest_Wood_T1\", which is no object template")]
    [InlineData("EggChest_", "offers the victory chest \"EggChest_T1\", which is no object template")]
    public void A_prefix_naming_no_timed_chest_fails_the_build_at_its_level(string prefix, string message)
    {
        // Both line endings are replaced, because a "\r" before the "\n" keeps the first pattern
        // from matching.
        SheetCompiler compiler = CompileWith(k_levels, t => t.Replace(",VictoryChest_\n", "," + prefix + "\n", StringComparison.Ordinal)
            .Replace(",VictoryChest_\r\n", "," + prefix + "\r\n", StringComparison.Ordinal));
        Assert.Contains(compiler.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
        Assert.Empty(compiler.Outputs);
    }

    [Fact]
    public void A_chest_without_a_gem_price_fails_the_build()
    {
        // The big golden chest's row loses its gem price (its only "140").
        SheetCompiler compiler = CompileWith("Object Definitions.2.csv", t => string.Join("\n", t.Split('\n')
            .Select(l => l.StartsWith("VictoryChest_T3_Big,", StringComparison.Ordinal) ? l.Replace(",140,", ",,", StringComparison.Ordinal) : l)));
        // The price is checked for each chest a prefix leads to, so the error names the big chest
        // although the level's cell holds only "VictoryChest_".
        Assert.Contains(compiler.Errors, e => e.ToString().Contains("offers the victory chest \"VictoryChest_T3_Big\", which has no \"On Tap: Gem Cost\" above 0", StringComparison.Ordinal));
    }
}
