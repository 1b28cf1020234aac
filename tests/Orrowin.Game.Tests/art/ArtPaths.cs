namespace Orrowin.Game.Tests.art;

/// <summary>Where the art sources live in the repository and where the build put the art.</summary>
internal static class ArtPaths
{
    public static string RepoRoot { get; } = FindRepoRoot();
    public static string ArtSources => Path.Combine(RepoRoot, "content", "art");
    public static string SheetFolder => Path.Combine(RepoRoot, "content", "sheets");
    /// <summary>The built art, copied next to the test assembly by the game project's art step.</summary>
    public static string BuiltContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The design sheets that name object templates, then the art's own list, as the build passes them.</summary>
    public static List<string> TemplateSheets()
    {
        var sheets = new List<string>();
        if (Directory.Exists(SheetFolder))
        {
            foreach (var pattern in new[] { "Object Definitions*.csv", "Monster Definitions*.csv", "Enemy Definitions*.csv" })
            {
                sheets.AddRange(Directory.GetFiles(SheetFolder, pattern).Order(StringComparer.Ordinal));
            }
        }
        sheets.Add(Path.Combine(ArtSources, "templates.csv"));
        return sheets;
    }

    private static string FindRepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orrowin.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Orrowin.sln not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A scratch folder removed at the end of a test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orrowin-art-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name, string text)
    {
        string p = System.IO.Path.Combine(Path, name);
        System.IO.File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
