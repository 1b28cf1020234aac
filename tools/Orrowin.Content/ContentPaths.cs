namespace Orrowin.Content;

/// <summary>
/// Names that become output files. A source may name a tileset, a sheet or a map anything; the tool writes only
/// names that are one plain path segment (below the "Levels/" folder for maps and tilesets), and checks every
/// resolved path against the output folder before it writes, so nothing lands outside it.
/// </summary>
public static class ContentPaths
{
    private static readonly char[] s_separators = ['/', '\\', ':'];

    /// <summary>One plain segment: not empty, not "." or "..", no separator and no character a file name cannot hold.</summary>
    public static bool IsSingleSegment(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name is not ("." or "..") && name.IndexOfAny(s_separators) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.Trim() == name;

    /// <summary>
    /// The file an output resource name is written to, or null when the name is not a plain segment (with at
    /// most one "Levels/", "events/" or "Bonus/" folder in front) or its resolved path would leave the output folder.
    /// </summary>
    public static string? Resolve(string outputFolder, string resourceName)
    {
        string segment = resourceName.StartsWith(MapCompiler.k_levelsFolder, StringComparison.Ordinal)
            ? resourceName[MapCompiler.k_levelsFolder.Length..]
            : resourceName.StartsWith(EventCompiler.k_eventsFolder, StringComparison.Ordinal)
                ? resourceName[EventCompiler.k_eventsFolder.Length..]
                : resourceName.StartsWith(BonusCompiler.k_bonusFolder, StringComparison.Ordinal)
                    ? resourceName[BonusCompiler.k_bonusFolder.Length..]
                    : resourceName;
        if (!IsSingleSegment(segment))
        {
            return null;
        }
        string root = Path.GetFullPath(outputFolder);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(Path.Combine(root, resourceName));
        return path.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? path : null;
    }
}
