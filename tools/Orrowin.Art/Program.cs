using System.Diagnostics;
using System.Globalization;
using Orrowin.Art.Atlas;
using Orrowin.Art.Drawing;
using Orrowin.Art.Sound;
using Orrowin.Art.Sources;
using Orrowin.Art.Video;

namespace Orrowin.Art;

/// <summary>
/// The art and sound build. Usage:
///   Orrowin.Art --art content/art --out &lt;folder&gt; [--templates sheet.csv]... [--no-sound] [--preview board.png] [--chains chains.png]
/// Reads the recipes in the art folder and the object templates of the design sheets, and writes
/// the atlases, the game's icon, the sounds and the video clips under the output folder. Any template without art, or any broken recipe,
/// is reported as "file(line,col): error ART: ..." and the exit code is 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string? art = null, output = null, preview = null, chains = null;
        bool sound = true;
        var sheets = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--art" when i + 1 < args.Length: art = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--templates" when i + 1 < args.Length: sheets.AddRange(args[++i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "--preview" when i + 1 < args.Length: preview = args[++i]; break;
                case "--chains" when i + 1 < args.Length: chains = args[++i]; break;
                case "--no-sound": sound = false; break;
                default:
                    Console.Error.WriteLine($"Orrowin.Art: unknown argument \"{args[i]}\"");
                    Console.Error.WriteLine("usage: Orrowin.Art --art <art folder> --out <output folder> [--templates <sheet.csv>]... [--no-sound] [--preview <board.png>] [--chains <chains.png>]");
                    return 2;
            }
        }
        if (art == null || output == null)
        {
            Console.Error.WriteLine("usage: Orrowin.Art --art <art folder> --out <output folder> [--templates <sheet.csv>]... [--no-sound] [--preview <board.png>]");
            return 2;
        }
        var diagnostics = new Diagnostics();
        var result = Run(art, output, sheets, sound, diagnostics, preview, chains);
        foreach (var e in diagnostics.Errors)
        {
            Console.Error.WriteLine(e.ToString());
        }
        if (diagnostics.HasErrors)
        {
            return 1;
        }
        Console.WriteLine(result);
        return 0;
    }

    /// <summary>Runs the whole build; returns a one-line summary. Errors go to <paramref name="diagnostics"/>.</summary>
    public static string Run(string artDir, string outDir, IReadOnlyList<string> templateSheets, bool sound, Diagnostics diagnostics, string? preview = null, string? chains = null)
    {
        var clock = Stopwatch.StartNew();
        var sheets = templateSheets.Count > 0 ? templateSheets : [Path.Combine(artDir, ArtCatalog.OwnTemplateList)];
        var catalog = ArtCatalog.Load(artDir, sheets, Generators.Names, diagnostics);
        if (diagnostics.HasErrors)
        {
            return "";
        }
        var indexes = AtlasBuilder.Build(catalog.Recipes, outDir, AtlasBuilder.DefaultLevels);
        if (!IconBuilder.Build(artDir, outDir, Generators.Names, diagnostics))
        {
            return "";
        }
        int? videos = ClipBuilder.Build(artDir, outDir, catalog.Recipes.Select(static r => r.Name).ToHashSet(StringComparer.Ordinal), diagnostics);
        if (videos == null)
        {
            return "";
        }
        if (preview != null)
        {
            Preview.Write(catalog.Recipes, preview);
        }
        if (chains != null)
        {
            ChainSheet.Write(catalog.Recipes, chains);
        }
        int clips = 0;
        if (sound)
        {
            clips = SoundBuilder.Build(artDir, outDir, diagnostics)?.Clips.Count ?? 0;
        }
        return $"Orrowin.Art: {catalog.Recipes.Count} sprites ({catalog.Templates.Count} object templates) at {indexes.Count} levels, {clips} sound fields, {videos} video clips, in {clock.Elapsed.TotalSeconds:0.0} s";
    }
}
