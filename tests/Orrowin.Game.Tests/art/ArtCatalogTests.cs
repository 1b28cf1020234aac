/*
 * Checks the art catalogue against the repository's own recipes and sheets, and against small
 * files written to a scratch folder. Load collects problems in a Diagnostics object with file,
 * line and column, so the tests read its errors after the call. One test goes through Program.Main
 * to see the exit code, the error stream and the output folder. The remaining tests cover how
 * chain and tier are read from a template name and how growth follows the tier.
 */
using Orrowin.Art;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sources;

namespace Orrowin.Game.Tests.art;

public class ArtCatalogTests
{
    [Fact]
    public void EveryTemplateOfTheDesignDataHasArt()
    {
        var diagnostics = new Diagnostics();
        var catalog = ArtCatalog.Load(ArtPaths.ArtSources, ArtPaths.TemplateSheets(), Generators.Names, diagnostics);

        Assert.Empty(diagnostics.Errors.Select(e => e.ToString()));
        var names = catalog.Recipes.Select(r => r.Name).ToHashSet();
        Assert.All(catalog.Templates, t => Assert.Contains(t.Name, names));
        Assert.Contains("Dreamflower_1", names);
        Assert.Contains("Fog_Cloud_Dungeon_Hidden", names);
    }

    [Theory]
    // The name column is found by its header wherever it is; the column is that of the name cell.
    [InlineData("Prefab,Categories\nDreamflower_1,LifeFlowers\nMystery_Thing_2,Unheard\n", 3, 1, "Mystery_Thing_2")]
    [InlineData("Type,iLvl,Prefab,Categories\nx,1,Mystery_Thing_1,\n", 2, 5, "Mystery_Thing_1")]
    [InlineData("\"Notes, long\",Template\n\"a, b\",Unmapped_Gizmo\n", 2, 8, "Unmapped_Gizmo")]
    public void ATemplateWithoutArtFailsAtItsSheetCell(string sheet, int line, int column, string name)
    {
        using var temp = new TempFolder();
        string path = temp.File("Object Definitions.csv", sheet);
        var diagnostics = new Diagnostics();

        // The real art folder is used, so Dreamflower_1 is found and only the made-up name is an
        // error.
        ArtCatalog.Load(ArtPaths.ArtSources, [path], Generators.Names, diagnostics);

        var error = Assert.Single(diagnostics.Errors);
        Assert.Equal((path, line, column), (error.File, error.Line, error.Column));
        Assert.StartsWith($"{path}({line},{column}): error ART: object template {name} has no art", error.ToString());
    }

    [Fact]
    public void TheToolExitsNonZeroAndPrintsTheLocatedError()
    {
        using var temp = new TempFolder();
        string sheet = temp.File("objects.csv", "Prefab,Categories\nDreamflower_1,LifeFlowers\nNo_Art_Here_1,\n");
        var stderr = new StringWriter();
        var saved = Console.Error;
        int code;
        try
        {
            Console.SetError(stderr);
            code = Program.Main(["--art", ArtPaths.ArtSources, "--out", Path.Combine(temp.Path, "out"), "--templates", sheet, "--no-sound"]);
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when Main throws;
            // otherwise later tests would write into this writer.
            Console.SetError(saved);
        }

        Assert.Equal(1, code);
        Assert.Contains($"{sheet}(3,1): error ART: object template No_Art_Here_1 has no art", stderr.ToString());
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "out", "atlases")), "nothing is written when templates lack art");
    }

    [Fact]
    public void ABrokenRecipeFileIsReportedWithItsPosition()
    {
        using var temp = new TempFolder();
        // The real objects.json and a sheet with only a header leave the unknown generator as the
        // single error.
        File.Copy(Path.Combine(ArtPaths.ArtSources, "objects.json"), Path.Combine(temp.Path, "objects.json"));
        temp.File("sprites.json", "{ \"atlases\": { \"ui\": [\n  { \"name\": \"Odd\", \"generator\": \"nope\" }\n] } }");
        string sheet = temp.File("t.csv", "Prefab\n");
        var diagnostics = new Diagnostics();

        ArtCatalog.Load(temp.Path, [sheet], Generators.Names, diagnostics);

        var error = Assert.Single(diagnostics.Errors);
        // Column 13 of the second line is where the recipe's name value "Odd" starts, not its
        // generator.
        Assert.Equal((2, 13), (error.Line, error.Column));
        Assert.Contains("unknown generator \"nope\"", error.Message);
    }

    /// <summary>
    /// The chain drops _Root and a number after an underscore. Without such a number the tier is 1,
    /// and 0 is raised to 1. The digits in Blue1x1 follow no underscore, so they stay in the name.
    /// </summary>
    [Theory]
    [InlineData("Magic_Coin_4_Root", "Magic_Coin", 4)]
    [InlineData("Dreamflower_3", "Dreamflower", 3)]
    [InlineData("Key_Cloud_Dungeon", "Key_Cloud_Dungeon", 1)]
    [InlineData("Enemy_Spawn_Nexus_0_Root", "Enemy_Spawn_Nexus", 1)]
    [InlineData("Highlight_Blue1x1", "Highlight_Blue1x1", 1)]
    public void TiersAndChainsComeFromTheName(string name, string chain, int tier)
    {
        Assert.Equal(chain, TemplateSheet.ChainOf(name));
        Assert.Equal(tier, TemplateSheet.TierFromName(name));
    }

    [Fact]
    public void TiersOfAChainGrowInTheirRecipes()
    {
        var catalog = ArtCatalog.Load(ArtPaths.ArtSources, ArtPaths.TemplateSheets(), Generators.Names, new Diagnostics());
        // Only _Root recipes are taken: a second recipe of the same chain and tier could repeat a
        // growth value and break the strict rise checked below.
        var coins = catalog.Recipes.Where(r => TemplateSheet.ChainOf(r.Name) == "Magic_Coin" && r.Name.EndsWith("_Root")).OrderBy(r => r.Tier).ToList();

        Assert.True(coins.Count >= 5);
        Assert.Equal(0f, coins[0].Growth);
        Assert.Equal(1f, coins[^1].Growth);
        // Each coin is paired with the next, so two equal neighbours fail too.
        Assert.True(coins.Zip(coins.Skip(1)).All(p => p.First.Growth < p.Second.Growth));
    }
}
