using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    private static readonly string[] s_victoryChestTiers = ["T1", "T2", "T3", "T1_Big", "T2_Big", "T3_Big"];

    /// <summary>
    /// A level's "Timed Chest Prefix" names the six victory chests a win can bring (prefix + "T1" to "T3" and
    /// "T1_Big" to "T3_Big"). Each must be an object template that unlocks over time ("Unlock Hours" above 0)
    /// and can be opened at once for gems ("On Tap: Gem Cost" above 0); otherwise the level promises a chest the
    /// chest room could never time or open.
    /// </summary>
    private void CheckVictoryChests()
    {
        var chests = new Dictionary<string, (float Hours, int Gems)>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_objects))
        {
            int key = sheet.ColumnOf("Prefab");
            int hours = sheet.ColumnOf("Unlock Hours");
            int gems = sheet.ColumnOf("On Tap: Gem Cost");
            foreach (CsvRow row in sheet.Rows)
            {
                string name = row.Get(key);
                if (name.Length == 0)
                {
                    continue;
                }
                float h = hours >= 0 && float.TryParse(row.Get(hours), NumberStyles.Float, CultureInfo.InvariantCulture, out float hv) ? hv : -1f;
                int g = gems >= 0 && int.TryParse(row.Get(gems), NumberStyles.Integer, CultureInfo.InvariantCulture, out int gv) ? gv : 0;
                chests[name] = (h, g);
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int id = sheet.ColumnOf("Level ID");
            int prefix = sheet.ColumnOf("Timed Chest Prefix");
            if (id < 0 || prefix < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string p = row.Get(prefix).Trim();
                if (p.Length == 0)
                {
                    continue;
                }
                foreach (string tier in s_victoryChestTiers)
                {
                    string name = p + tier;
                    string? problem = !chests.TryGetValue(name, out (float Hours, int Gems) chest) ? "is no object template"
                        : chest.Hours <= 0f ? "has no \"Unlock Hours\" above 0"
                        : chest.Gems <= 0 ? "has no \"On Tap: Gem Cost\" above 0"
                        : null;
                    if (problem != null)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, prefix + 1,
                            $"level \"{row.Get(id)}\" offers the victory chest \"{name}\", which {problem}"));
                    }
                }
            }
        }
    }
}
