using System.Text.RegularExpressions;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// The shape of the game's sources where the build's own checks leave a gap. The style check of namespace = folder
/// passes over a file whose type is a part of a partial type declared in other files, so a part filed in another
/// subsystem's folder slips by it; and a partial method declared without an access modifier compiles to nothing
/// when the file with its body goes missing.
/// </summary>
public sealed class SourceShapeTests
{
    private static string GameSources => Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game");

    /// <summary>Every source file of the game with its folder below the project, build output left out.</summary>
    private static IEnumerable<(string File, string Folder)> Sources()
    {
        foreach (string file in Directory.EnumerateFiles(GameSources, "*.cs", SearchOption.AllDirectories))
        {
            string folder = Path.GetRelativePath(GameSources, Path.GetDirectoryName(file)!);
            if (folder.Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            {
                yield return (file, folder);
            }
        }
    }

    private static string Name(string file) => Path.GetRelativePath(GameSources, file).Replace(Path.DirectorySeparatorChar, '/');

    [Fact]
    public void Every_game_source_declares_the_namespace_of_its_folder_partial_parts_included()
    {
        var off = new List<string>();
        foreach ((string file, string folder) in Sources())
        {
            string expected = folder == "." ? "Orrowin" : "Orrowin." + folder.Replace(Path.DirectorySeparatorChar, '.');
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"^namespace\s+([\w.]+)", RegexOptions.Multiline))
            {
                if (m.Groups[1].Value != expected)
                {
                    off.Add(Name(file) + ": " + m.Groups[1].Value + ", not " + expected);
                }
            }
        }
        Assert.Empty(off);
    }

    [Fact]
    public void No_partial_method_of_the_game_may_go_without_its_body()
    {
        var optional = new Regex(@"^\s*(static\s+)?partial\s+void\s+(\w+)", RegexOptions.Multiline);
        List<string> found = Sources()
            .SelectMany(s => optional.Matches(File.ReadAllText(s.File)).Select(m => Name(s.File) + ": " + m.Groups[2].Value))
            .ToList();
        Assert.Empty(found);
    }
}
