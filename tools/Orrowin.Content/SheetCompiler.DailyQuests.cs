/*
 * Refuses daily quest rows that could not be drawn or whose bonus chance makes no sense. A single
 * pass over the parts of the quest sheet looks up the columns by header, then tests weight, level
 * range and bonus chance separately, so one row can add up to three entries to the shared m_errors
 * list. Nothing is thrown or returned.
 */
using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>
    /// The quest sheet's rows must be drawable: a weight above 0, a level range whose upper bound lies above its lower
    /// one (the upper bound is excluded, so min = max never fits a player), and a bonus chance from 0 to 1.
    /// </summary>
    private void CheckDailyQuests()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_dailyQuests))
        {
            int id = sheet.ColumnOf("Quest ID");
            int weight = sheet.ColumnOf("Weight");
            int range = sheet.ColumnOf("Level Range");
            int chance = sheet.ColumnOf("Bonus Chance");
            // A negative index means the header is absent; reading cells by it would make no
            // sense, so the part is skipped.
            if (id < 0 || weight < 0 || range < 0 || chance < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string quest = row.Get(id);
                if (quest.Length == 0)
                {
                    continue;
                }
                // Only a number that parses is judged here; text that is no integer passes this
                // test without an error.
                if (int.TryParse(row.Get(weight), NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w <= 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, weight + 1, $"quest \"{quest}\" is never drawn: \"Weight\" must be above 0 (it is {w})"));
                }
                string[] bounds = row.Get(range).Split(',');
                // With a single bound, bounds[^1] is bounds[0], so "5" gives min = max = 5 and is
                // refused like "5,5", while "5,6" passes.
                if (bounds.Length is 1 or 2
                    && int.TryParse(bounds[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
                    && int.TryParse(bounds[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max)
                    && max <= min)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, range + 1,
                        $"quest \"{quest}\" is never drawn: \"Level Range\" \"{row.Get(range)}\" holds no number of levels won (its upper bound is excluded)"));
                }
                if (float.TryParse(row.Get(chance), NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && (c < 0f || c > 1f))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, chance + 1,
                        $"quest \"{quest}\": \"Bonus Chance\" is a fraction from 0 to 1 (it is \"{row.Get(chance)}\")"));
                }
            }
        }
    }
}
