namespace Orrowin.Game.Tests.data;

/// <summary>The design sheets the game ships (content/sheets/*.csv), by file name, read once for every content check.</summary>
internal static class ShippedSheets
{
    public static readonly Lazy<Dictionary<string, string>> Texts = new(() =>
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "sheets");
        return Directory.GetFiles(dir, "*.csv").ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
    });
}
