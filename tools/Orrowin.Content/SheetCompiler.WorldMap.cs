namespace Orrowin.Content;

/// <summary>What the world map's lint needs of a level row: its unlock links and its tower id.</summary>
public sealed record LevelLinkRow(string Id, IReadOnlyList<string> Unlocks, string TowerId);

public sealed partial class SheetCompiler
{
    /// <summary>The rows of "DataLevels" by level id (the first row of an id), read when the sheets are added.</summary>
    public IReadOnlyDictionary<string, LevelLinkRow> LevelLinks
    {
        get
        {
            var rows = new Dictionary<string, LevelLinkRow>(StringComparer.Ordinal);
            foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
            {
                int id = sheet.ColumnOf("Level ID");
                int unlocks = sheet.ColumnOf("Level Unlocks");
                int tower = sheet.ColumnOf("Vadodad Tower ID");
                if (id < 0)
                {
                    continue;
                }
                foreach (CsvRow row in sheet.Rows)
                {
                    string key = row.Get(id);
                    if (key.Length == 0)
                    {
                        continue;
                    }
                    string[] children = row.Get(unlocks).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    rows.TryAdd(key, new LevelLinkRow(key, children, row.Get(tower).Trim()));
                }
            }
            return rows;
        }
    }
}
