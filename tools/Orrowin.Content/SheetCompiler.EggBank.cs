/*
 * Checks the three egg bank sheets against each other, the fixed name lists below and the object
 * sheets, and adds each finding to the shared m_errors list instead of stopping. CheckEggBank runs
 * one method per sheet: drop rates, egg content and mystery loot. The content check also relies on
 * ObjectsByCategory, which it builds once, and on m_templateNames, which must be filled before the
 * check runs, or object names would be taken for categories. Each sheet part is judged on its own,
 * and one that lacks a needed column is skipped.
 */
using System.Globalization;

namespace Orrowin.Content;

public sealed partial class SheetCompiler
{
    /// <summary>
    /// Used in both directions: a row with another event name is refused, and each name listed here
    /// must have a row. A name added here therefore makes a row for it compulsory. The comparison
    /// is exact, including case.
    /// </summary>
    private static readonly string[] s_eggBankEvents = ["Daily Chest", "Zore"];
    /// <summary>
    /// Like the events, each slot here is both permitted and required in a content sheet part.
    /// </summary>
    private static readonly string[] s_eggBankSlots = ["Unopened", "Decision:1", "Decision:2", "Decision:3"];
    /// <summary>
    /// The empty entry lets a blank "Misc" cell pass, and also a sheet that has no such column.
    /// </summary>
    private static readonly string[] s_eggBankSelectors = ["", "Dupe", "Unweighted", "Weighted"];

    /// <summary>
    /// The egg bank's sheets must give what the bank draws from them: every event that drops eggs and every slot
    /// an egg opens from has a row; chances are fractions from 0 to 1 and an event's add up to at most 1, each
    /// count once; a content row names an object or categories that hold objects; a mystery row drops at least one.
    /// </summary>
    private void CheckEggBank()
    {
        CheckEggBankDropRates();
        CheckEggBankContent();
        CheckEggBankMysteryItems();
    }

    /// <summary>
    /// Works in two stages: the rows are checked one by one while their chances are summed per
    /// event, then the totals are checked, since a missing event or too high a sum shows only after
    /// the last row.
    /// </summary>
    private void CheckEggBankDropRates()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_eggBankDropRates))
        {
            int ev = sheet.ColumnOf("Event"), chance = sheet.ColumnOf("Chance"), count = sheet.ColumnOf("Count");
            if (ev < 0 || chance < 0 || count < 0)
            {
                continue;
            }
            // Both collections start afresh for each sheet part, so sums and repeats are not
            // carried from one part to the next.
            var sums = new Dictionary<string, float>(StringComparer.Ordinal);
            var counts = new HashSet<(string, string)>();
            foreach (CsvRow row in sheet.Rows)
            {
                string name = row.Get(ev);
                if (!s_eggBankEvents.Contains(name))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, ev + 1, $"egg drop event \"{name}\" is not one the game knows ({string.Join(", ", s_eggBankEvents.Select(e => "\"" + e + "\""))})"));
                    // An unknown event is left out of the sums and counts, so it causes one error
                    // and no follow-up ones.
                    continue;
                }
                if (float.TryParse(row.Get(chance), NumberStyles.Float, CultureInfo.InvariantCulture, out float c))
                {
                    if (c < 0f || c > 1f)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, chance + 1, $"egg drop event \"{name}\": \"Chance\" is a fraction from 0 to 1 (it is \"{row.Get(chance)}\")"));
                    }
                    // A chance out of range is still added: a single row with 1.5 is reported both
                    // for its range and for its event's total.
                    sums[name] = (sums.TryGetValue(name, out float s) ? s : 0f) + c;
                }
                // The count is compared as cell text together with its event, so two events may
                // each have a row for the same count.
                if (!counts.Add((name, row.Get(count))))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, count + 1, $"egg drop event \"{name}\" gives the count {row.Get(count)} twice: the game keeps only the later chance"));
                }
            }
            foreach (string name in s_eggBankEvents)
            {
                if (!sums.TryGetValue(name, out float sum))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, 1, ev + 1, $"egg drop event \"{name}\" has no row: it would drop no eggs"));
                }
                else if (sum > 1.0001f)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, 1, chance + 1, $"egg drop event \"{name}\": the chances add up to {sum.ToString("0.###", CultureInfo.InvariantCulture)}, more than 1"));
                }
            }
        }
    }

    /// <summary>
    /// Checks each row's slot, selector, chance and content, then looks for slots that no row
    /// filled.
    /// </summary>
    private void CheckEggBankContent()
    {
        // Built once before the loop because it reads through the object sheets in full; only the
        // presence of a key matters here, not its number.
        Dictionary<string, int> categories = ObjectsByCategory();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_eggBankEggContent))
        {
            int slot = sheet.ColumnOf("Slot"), type = sheet.ColumnOf("Type"), misc = sheet.ColumnOf("Misc"), chance = sheet.ColumnOf("Chance");
            if (slot < 0 || type < 0 || chance < 0)
            {
                continue;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (CsvRow row in sheet.Rows)
            {
                string name = row.Get(slot);
                if (!s_eggBankSlots.Contains(name))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, slot + 1, $"egg content slot \"{name}\" is not one the game opens ({string.Join(", ", s_eggBankSlots.Select(e => "\"" + e + "\""))})"));
                    continue;
                }
                // "Misc" is the one optional column. When it is absent the selector is empty,
                // which is permitted, so the error below is reached only with a real column index.
                string selector = misc < 0 ? "" : row.Get(misc);
                if (!s_eggBankSelectors.Contains(selector))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, misc + 1, $"egg content \"{name}\": \"Misc\" \"{selector}\" is none of \"Dupe\", \"Unweighted\", \"Weighted\""));
                }
                // Unlike a drop rate, a content chance of exactly 0 is refused; 1 is accepted.
                if (float.TryParse(row.Get(chance), NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && (c <= 0f || c > 1f))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, chance + 1, $"egg content \"{name}\": \"Chance\" must be above 0 and at most 1 (it is \"{row.Get(chance)}\")"));
                }
                string what = row.Get(type);
                // The whole cell is tried as an object name first, and only when that fails is it
                // split into categories. An object and a category can thus not be mixed in one
                // list: each part of a split cell must be a category.
                if (!m_templateNames.Contains(what))
                {
                    // Blank pieces are dropped, so "A, ,B" gives A and B, while an empty cell or a
                    // lone comma gives no parts and is reported as naming nothing.
                    string[] parts = what.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 0)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, type + 1, $"egg content \"{name}\" names no object and no category"));
                    }
                    foreach (string category in parts.Where(p => !categories.ContainsKey(p)))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, type + 1, $"egg content \"{name}\": \"{category}\" is no object and no category with objects"));
                    }
                }
                // The slot counts as filled even if the row had errors above, which keeps a faulty
                // row from also being reported as a missing one.
                seen.Add(name);
            }
            foreach (string name in s_eggBankSlots.Where(s => !seen.Contains(s)))
            {
                m_errors.Add(new ContentError(sheet.FilePath, 1, slot + 1, $"egg content slot \"{name}\" has no row: such an egg would stay shut"));
            }
        }
    }

    /// <summary>
    /// Checks that the loot sheet has rows and that each row can be drawn and drops at least one
    /// item. A number that does not parse is passed over without an error here.
    /// </summary>
    private void CheckEggBankMysteryItems()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_eggBankMysteryItems))
        {
            int id = sheet.ColumnOf("Save ID"), weight = sheet.ColumnOf("Weight"), min = sheet.ColumnOf("Min Drops"), max = sheet.ColumnOf("Max Drops");
            if (id < 0 || weight < 0 || min < 0 || max < 0)
            {
                continue;
            }
            if (sheet.Rows.Count == 0)
            {
                m_errors.Add(new ContentError(sheet.FilePath, 1, 1, "the mystery egg has no loot row"));
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string name = row.Get(id);
                if (int.TryParse(row.Get(weight), NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w <= 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, weight + 1, $"mystery loot \"{name}\" is never drawn: \"Weight\" must be above 0 (it is {w})"));
                }
                // Both ends are inclusive for this test: 1 to 1 passes, 0 to 2 fails on the lower
                // bound and 3 to 2 fails on the order. The error is placed at "Min Drops" in
                // either case.
                if (int.TryParse(row.Get(min), NumberStyles.Integer, CultureInfo.InvariantCulture, out int lo)
                    && int.TryParse(row.Get(max), NumberStyles.Integer, CultureInfo.InvariantCulture, out int hi) && (lo < 1 || hi < lo))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, min + 1, $"mystery loot \"{name}\": \"Min Drops\" {lo} to \"Max Drops\" {hi} must be a range from 1 up"));
                }
            }
        }
    }

    /// <summary>How many objects of the object, dragon and enemy sheets each category holds.</summary>
    private Dictionary<string, int> ObjectsByCategory()
    {
        // A category becomes a key only when a row with a "Prefab" lists it, so each key stands
        // for at least one object, and ContainsKey is enough to tell that a category is not empty.
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string title in new[] { SheetSchemas.k_objects, SheetSchemas.k_monsters, SheetSchemas.k_enemies })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int key = sheet.ColumnOf("Prefab"), cats = sheet.ColumnOf("Categories");
                if (key < 0 || cats < 0)
                {
                    continue;
                }
                foreach (CsvRow row in sheet.Rows.Where(r => r.Get(key).Length > 0))
                {
                    foreach (string c in row.Get(cats).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        // Starts at 1 on the first sighting and adds up across the three sheets
                        // and their parts.
                        result[c] = (result.TryGetValue(c, out int n) ? n : 0) + 1;
                    }
                }
            }
        }
        return result;
    }
}
