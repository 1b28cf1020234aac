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

    /// <summary>A flag cell as the game reads it.</summary>
    private static bool IsSet(string cell) => cell is "x" or "X" || cell.ToLowerInvariant() is "true" or "t" or "1";
}
