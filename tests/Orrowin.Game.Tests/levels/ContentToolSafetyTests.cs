/*
 * Checks that the content tool refuses bad input and keeps its writes inside its output folder.
 * Each test case gets its own temporary tree holding copies of the repository's sheets and maps,
 * deleted afterwards. One test damages a copied map, runs the built tool as a separate process and
 * compares the files around the output folder before and after. The others call the tool's parser,
 * sheet compiler and path resolver directly and look at the errors or path they give.
 */
extern alias content;
using System.Diagnostics;
using content::Orrowin.Content;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.levels;

/// <summary>The content tool writes only inside its output folder and refuses what the game would refuse.</summary>
[Collection(RunsBeside.Others + nameof(ContentToolSafetyTests))]
public sealed class ContentToolSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps cases from sharing
    /// files.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-contenttool-" + Guid.NewGuid().ToString("N"));

    public ContentToolSafetyTests()
    {
        foreach (string folder in new[] { "sheets", "maps" })
        {
            // The extra "work" level gives an escape room to be seen: "/../../X" climbing out of
            // work/out still lands under m_root, where FilesOutsideOutput looks.
            string target = Path.Combine(m_root, "work", "content", folder);
            Directory.CreateDirectory(target);
            foreach (string file in Directory.GetFiles(RepoContent.Folder(folder)))
            {
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
            }
        }
    }

    public void Dispose() => Directory.Delete(m_root, true);

    private string Sheets => Path.Combine(m_root, "work", "content", "sheets");
    private string Maps => Path.Combine(m_root, "work", "content", "maps");
    private string Output => Path.Combine(m_root, "work", "out");

    private (int exitCode, string errors) Run()
    {
        // The tool is started from the test's own build folder, with positional arguments: sheets,
        // output, maps.
        string tool = Path.Combine(AppContext.BaseDirectory, "Orrowin.Content.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { tool, Sheets, Output, Maps })
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        string errors = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors);
    }

    /// <summary>
    /// Maps each path to its last write time, so a created, deleted or rewritten file makes two
    /// snapshots differ. The separator after Output makes a sibling such as "out2" count as
    /// outside.
    /// </summary>
    private Dictionary<string, DateTime> FilesOutsideOutput() =>
        Directory.GetFiles(m_root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Output + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

    [Fact]
    public void An_escaping_tileset_name_leaves_everything_outside_the_output_untouched_and_exits_1_with_the_line()
    {
        string land = Path.Combine(Maps, "Land.tsx");
        File.WriteAllText(land, File.ReadAllText(land).Replace("name=\"Land\"", "name=\"/../../X\""));
        // Taken after the edit to Land.tsx, so only the tool's own writes can show up as a
        // difference.
        Dictionary<string, DateTime> before = FilesOutsideOutput();

        (int exitCode, string errors) = Run();

        Assert.Equal(1, exitCode);
        Assert.Contains(land + "(2,", errors);
        Assert.Contains("error bad tileset name \"/../../X\"", errors);
        Assert.Equal(before, FilesOutsideOutput());
        // The refusal must come before any output is written: not even the folder may exist.
        Assert.False(Directory.Exists(Output));
    }

    /// <summary>
    /// Each row is a label, a source and a fragment of the expected error. The numeric cases
    /// overshoot on purpose: 16777217 is 2^24 + 1, and the property text is one single-byte
    /// character over k_maxMapTextBytes.
    /// </summary>
    public static TheoryData<string, string, string> BadTilesetSources() => new()
    {
        { "a sub-folder name", "<tileset name=\"sub/dir\" tilecount=\"4\"/>", "bad tileset name" },
        { "a dot name", "<tileset name=\"..\" tilecount=\"4\"/>", "bad tileset name" },
        { "too many tile slots", "<tileset name=\"T\" tilecount=\"16777217\"/>", "16777217 tile slots" },
        { "a property text the game refuses", "<tileset name=\"T\" tilecount=\"4\"><tile id=\"0\"><properties><property name=\"prefab\" value=\"" + new string('x', QoLimits.k_maxMapTextBytes + 1) + "\"/></properties></tile></tileset>", "more than 4096 bytes" },
        { "deep nesting", "<tileset name=\"T\" tilecount=\"4\">" + string.Concat(Enumerable.Repeat("<a>", 40_000)) + string.Concat(Enumerable.Repeat("</a>", 40_000)) + "</tileset>", "nests deeper than 64" },
        { "a document type", "<!DOCTYPE t [<!ENTITY e \"x\">]><tileset name=\"T\" tilecount=\"4\"/>", "not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(BadTilesetSources))]
    public void A_tileset_source_the_game_would_refuse_is_an_error_with_its_place(string _, string text, string why)
    {
        var errors = new List<ContentError>();
        // The time limit matters for the 40,000 nested elements, which must be refused quickly.
        var watch = Stopwatch.StartNew();
        TiledSources.ParseTileset("T.tsx", text, errors);
        Assert.Contains(why, Assert.Single(errors).ToString());
        Assert.StartsWith("T.tsx(", errors[0].ToString());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// U+0663 is an Arabic-Indic digit, which char.IsDigit accepts but int.Parse does not;
    /// 99999999999 exceeds int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("Globals.\u0663.csv")]
    [InlineData("Globals.99999999999.csv")]
    public void A_bad_part_number_is_an_error_not_a_crash(string fileName)
    {
        var compiler = new SheetCompiler();
        compiler.AddSource(fileName, "Variable,Value\n");
        Assert.Contains("bad part number", Assert.Single(compiler.Errors).ToString());
    }

    [Theory]
    [InlineData("Levels/Land", true)]
    [InlineData("_Data_Globals", true)]
    [InlineData("_Data_Tiles_/../../X", false)]
    [InlineData("Levels/../../X", false)]
    [InlineData("Levels/sub/dir", false)]
    [InlineData("..", false)]
    public void Output_names_resolve_only_inside_the_output_folder(string name, bool inside)
    {
        // A refused name gives null. "Levels/sub/dir" would stay inside the folder and is still
        // refused, while the single level of "Levels/Land" passes.
        string? path = ContentPaths.Resolve(Output, name);
        Assert.Equal(inside, path != null);
        if (path != null)
        {
            Assert.StartsWith(Output + Path.DirectorySeparatorChar, path);
        }
    }
}
