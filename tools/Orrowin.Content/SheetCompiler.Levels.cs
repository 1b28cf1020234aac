using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>
    /// Every level a player enters, other than a camp, has a win: a completion template and a count of at least
    /// one. Without it the level stays in play with every star goal met and opens nothing after it.
    /// </summary>
    private void CheckLevelWins()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int id = sheet.ColumnOf("Level ID");
            int prefab = sheet.ColumnOf("Level Completion: Prefab Needed");
            int count = sheet.ColumnOf("Level Completion: Prefab Count");
            int home = sheet.ColumnOf("Is a Home Area");
            if (id < 0 || prefab < 0 || count < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string level = row.Get(id);
                if (level.Length == 0 || row.Cells.Count != sheet.Headers.Count || (home >= 0 && IsSet(row.Get(home))))
                {
                    continue;
                }
                if (row.Get(prefab).Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, prefab + 1,
                        $"level \"{level}\" has no win: \"Level Completion: Prefab Needed\" names the template that wins it"));
                }
                else if (!int.TryParse(row.Get(count), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount) || amount < 1)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, count + 1,
                        $"level \"{level}\" has no win: \"Level Completion: Prefab Count\" must be at least 1 (it is \"{row.Get(count)}\")"));
                }
            }
        }
    }

    /// <summary>
    /// A camp's or an event level's goals are read as goal chains: a goal of such a level with neither a chain
    /// nor a fog group (other than an unlock goal) is dropped by the game, so a player could never meet it.
    /// </summary>
    private void CheckChainGoals()
    {
        var chained = new HashSet<string>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int id = sheet.ColumnOf("Level ID");
            int home = sheet.ColumnOf("Is a Home Area");
            int eventType = sheet.ColumnOf("Event Type");
            foreach (CsvRow row in sheet.Rows)
            {
                bool isEvent = eventType >= 0 && row.Get(eventType).Trim() is { Length: > 0 } type && type != "0";
                if (id >= 0 && ((home >= 0 && IsSet(row.Get(home))) || isEvent))
                {
                    chained.Add(row.Get(id));
                }
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_goals))
        {
            int level = sheet.ColumnOf("Level ID");
            int chain = sheet.ColumnOf("Chain");
            int fog = sheet.ColumnOf("Fog Group");
            int type = sheet.ColumnOf("Objective Type");
            if (level < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (chained.Contains(row.Get(level)) && (type < 0 || row.Get(type).Trim() != "UnlockLevel") && (chain < 0 || row.Get(chain).Trim().Length == 0) && (fog < 0 || row.Get(fog).Trim().Length == 0))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, Math.Max(chain, 0) + 1,
                        $"a goal of the camp or event level \"{row.Get(level)}\" has no \"Chain\" (nor a \"Fog Group\"): the game drops it"));
                }
            }
        }
    }

    /// <summary>
    /// A level's tip object ("Tome Tip") and its start tip ("Level Start Tip") name a tip of both tip sheets, since
    /// either set may be the one in play: a tip object naming no tip would show nothing when tapped, and a level
    /// start naming none would teach nothing.
    /// </summary>
    private void CheckLevelTips()
    {
        var tipsBySheet = new List<(string title, HashSet<string> ids)>();
        foreach (string title in new[] { SheetSchemas.k_dialogs, SheetSchemas.k_dialogsLurio })
        {
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int id = sheet.ColumnOf("Dialog ID");
                int body = sheet.ColumnOf("Key - Body");
                foreach (CsvRow row in sheet.Rows)
                {
                    if (id >= 0 && body >= 0 && row.Get(id).Length > 0 && row.Get(body).Length > 0)
                    {
                        ids.Add(row.Get(id));
                    }
                }
            }
            tipsBySheet.Add((title, ids));
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int level = sheet.ColumnOf("Level ID");
            foreach (string column in new[] { "Tome Tip", "Level Start Tip" })
            {
                int c = sheet.ColumnOf(column);
                if (c < 0 || level < 0)
                {
                    continue;
                }
                foreach (CsvRow row in sheet.Rows)
                {
                    string tip = row.Get(c).Trim();
                    if (tip.Length == 0)
                    {
                        continue;
                    }
                    foreach ((string title, HashSet<string> ids) in tipsBySheet)
                    {
                        if (!ids.Contains(tip))
                        {
                            m_errors.Add(new ContentError(sheet.FilePath, row.Line, c + 1,
                                $"level \"{row.Get(level)}\": \"{column}\" names the tip \"{tip}\", which the sheet \"{title}\" does not have"));
                        }
                    }
                }
            }
        }
    }

    /// <summary>A flag cell as the game reads it.</summary>
    private static bool IsSet(string cell) => cell is "x" or "X" || cell.ToLowerInvariant() is "true" or "t" or "1";
}
