/*
 * Checks the loot sheets and gathers the mistakes in m_errors instead of stopping at the first.
 * CollectLevels and CollectLootNames have to run first, as they fill the sets in which the later
 * checks look names up. CheckLootCell then judges one cell for its caller and notes each loot
 * group it accepts; CheckLootGroups reads those notes, so it belongs after the cells.
 * CheckLootTables walks the rows in reading order, because a table may only name tables above it.
 * CheckVideoRewardObjects stands apart and builds its own index of groups.
 */
using System.Globalization;
using Orrowin.levels;

namespace Orrowin.Content;

// The checks of the loot sheets: tables (both parts read as one sheet, in order), lists and groups, and the
// loot cells of every sheet that name them.
public sealed partial class SheetCompiler
{
    public const string k_levelLootPrefix = "#LevelLoot_";
    public const string k_homeEggProxyTable = "Loot_HomeEggProxyBelowMinDP";
    public const string k_levelEgg = "LEVEL_EGG";

    private readonly HashSet<string> m_lootTables = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_lootLists = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_lootGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// Groups that CheckLootCell accepted as the value of a loot cell. CheckLootGroups demands
    /// object ids only of these, so a group missing here escapes that test.
    /// </summary>
    private readonly HashSet<string> m_referencedGroups = new(StringComparer.Ordinal);

    /// <summary>The areas of the level sheet with their loot prefixes.</summary>
    private readonly Dictionary<string, string> m_levelPrefixes = new(StringComparer.Ordinal);

    /// <summary>The loot prefixes of the level sheet's areas ("#LevelLoot_" + S needs prefix + S for each).</summary>
    public IEnumerable<string> LevelPrefixes => m_levelPrefixes.Values.Where(p => p.Length > 0).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// Fills m_levelPrefixes, on which both the "#LevelLoot_" cells and the level groups depend;
    /// before it has run, LevelPrefixes is empty and each id in a level group would be reported.
    /// </summary>
    private void CollectLevels()
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int id = sheet.ColumnOf("Level ID");
            int prefix = sheet.ColumnOf("Level Loot Prefix");
            if (id < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (row.Get(id).Length > 0)
                {
                    // A level without a prefix is kept with an empty string, since CheckLootGroups
                    // needs to know that the id exists; LevelPrefixes filters the empty value out.
                    // For a repeated id the first row wins.
                    m_levelPrefixes.TryAdd(row.Get(id), prefix < 0 ? "" : row.Get(prefix));
                }
            }
        }
    }

    /// <summary>
    /// The order matters: the event rows count as later than the others, both for duplicates and
    /// for sub-table references. The sequence is lazy, so it is walked anew on each use.
    /// </summary>
    private IEnumerable<CsvSheet> LootTableSheets() => PartsOf(SheetSchemas.k_lootTables).Concat(PartsOf(SheetSchemas.k_lootTablesEvent));

    private void CollectLootNames()
    {
        Collect(LootTableSheets(), "Loot Table Name", m_lootTables);
        Collect(PartsOf(SheetSchemas.k_lootLists).Concat(PartsOf(SheetSchemas.k_lootListsEvent)), "List ID", m_lootLists);
        Collect(PartsOf(SheetSchemas.k_lootGroups), "Id", m_lootGroups);
    }

    private static void Collect(IEnumerable<CsvSheet> sheets, string key, HashSet<string> into)
    {
        foreach (CsvSheet sheet in sheets)
        {
            int c = sheet.ColumnOf(key);
            if (c < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (row.Get(c).Length > 0)
                {
                    into.Add(row.Get(c));
                }
            }
        }
    }

    /// <summary>
    /// Returns null for a cell that is fine, otherwise the message, to which the caller has to
    /// attach file, line and column. An object or table of the same name is matched before a group,
    /// so such a cell does not mark the group as referenced.
    /// </summary>
    private string? CheckLootCell(string cell, Dictionary<string, (string, int)> objects)
    {
        // The level egg stands for an egg of the level where it drops (or its chest in the camp).
        if (objects.ContainsKey(cell) || m_lootTables.Contains(cell) || cell == k_levelEgg)
        {
            return null;
        }
        if (m_lootGroups.Contains(cell))
        {
            m_referencedGroups.Add(cell);
            return null;
        }
        if (cell.StartsWith(k_levelLootPrefix, StringComparison.Ordinal))
        {
            string suffix = cell.Substring(k_levelLootPrefix.Length);
            // Each distinct non-empty level prefix must have its own table. With the prefixes "A_"
            // and "B_", the cell "#LevelLoot_Rock" needs "A_Rock" and "B_Rock", and the message
            // lists just the absent ones.
            string[] missing = LevelPrefixes.Where(p => !m_lootTables.Contains(p + suffix)).Select(p => p + suffix).ToArray();
            return missing.Length == 0 ? null : $"\"{cell}\" needs the loot tables {string.Join(", ", missing)} (one per level prefix)";
        }
        return $"\"{cell}\" names no object, loot table or loot group";
    }

    private void CheckLootTables()
    {
        bool any = false;
        // Holds the tables of the rows already passed, with the place of the first definition. It
        // serves the duplicate check and CheckLaterTable, which is why a row enters it only after
        // its own cells are checked.
        var defined = new Dictionary<string, (string file, int line)>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in LootTableSheets())
        {
            any = true;
            int name = sheet.ColumnOf("Loot Table Name");
            int def = sheet.ColumnOf("Default Item");
            if (name < 0 || def < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string table = row.Get(name);
                // A row with more or fewer cells than headers is skipped, since its values may sit
                // under the wrong columns and would give misleading errors.
                if (table.Length == 0 || row.Cells.Count != sheet.Headers.Count)
                {
                    continue;
                }
                if (row.Get(def).Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, def + 1, $"loot table \"{table}\" has no \"Default Item\""));
                }
                // At its first definition the row's own table is not in defined yet, so a table
                // that names itself is reported as well.
                CheckLaterTable(sheet, row, def, defined);
                // Stays true once set: with Item 1 filled, Item 2 empty and Items 3 and 4 filled,
                // both 3 and 4 are reported.
                bool gap = false;
                bool behindCertain = false;
                for (int k = 1; k <= 5; k++)
                {
                    int item = sheet.ColumnOf("Item " + k);
                    int chance = sheet.ColumnOf("Chance " + k);
                    if (item < 0)
                    {
                        break;
                    }
                    string text = row.Get(item);
                    if (text.Length == 0)
                    {
                        gap = true;
                        continue;
                    }
                    if (gap)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, item + 1, $"\"Item {k}\" follows an empty item; the game stops reading at the first empty one"));
                    }
                    if (behindCertain)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, item + 1, $"\"Item {k}\" stands behind an entry with chance 1 and never drops"));
                    }
                    // Without a chance column the text is empty, fails to parse and is reported at
                    // the item's column, as there is no chance cell to point at.
                    string c = chance < 0 ? "" : row.Get(chance);
                    if (!float.TryParse(c, NumberStyles.Float, CultureInfo.InvariantCulture, out float p) || p < 0f || p > 1f)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, (chance < 0 ? item : chance) + 1,
                            $"\"Chance {k}\" of \"{text}\" must be a number from 0 to 1 (it is \"{c}\")"));
                    }
                    else if (p >= 1f)
                    {
                        // The flag affects only the items after this one, so a chance of 1 on the
                        // last item is fine.
                        behindCertain = true;
                    }
                    CheckLaterTable(sheet, row, item, defined);
                }
                if (defined.TryGetValue(table, out (string file, int line) first))
                {
                    // A repeat inside the same file raises no error here; only one from another
                    // file does. The first place is kept either way.
                    if (first.file != sheet.FilePath)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, name + 1, $"duplicate loot table \"{table}\" (first at {first.file}({first.line}))"));
                    }
                }
                else
                {
                    defined[table] = (sheet.FilePath, row.Line);
                }
            }
        }
        if (any && !m_lootTables.Contains(k_homeEggProxyTable))
        {
            CsvSheet first = LootTableSheets().First();
            m_errors.Add(new ContentError(first.FilePath, 1, 1, $"the loot tables need \"{k_homeEggProxyTable}\" (the replacement of level eggs in the camp)"));
        }
    }

    /// <summary>A table cell names a sub-table only when that table came in an earlier row; a later row's name drops as an object name.</summary>
    private void CheckLaterTable(CsvSheet sheet, CsvRow row, int column, Dictionary<string, (string file, int line)> defined)
    {
        string text = row.Get(column);
        // A name that is no loot table at all passes here, because it can be an object. With table
        // A in row 2 and table B in row 5, "B" in row 2 is reported, while "A" in row 5 is
        // accepted.
        if (m_lootTables.Contains(text) && !defined.ContainsKey(text))
        {
            m_errors.Add(new ContentError(sheet.FilePath, row.Line, column + 1,
                $"\"{text}\" is the loot table of a later row; the game reads it as an object name here (define the table first)"));
        }
    }

    /// <summary>The tap scripts of camp objects whose loot group names levels to enter, not objects to drop.</summary>
    private static readonly string[] s_levelGroupScripts = { "CustomCall_ShowEventLevelListPanel", "CustomCall_EnterLevel" };

    /// <summary>The loot groups of objects that open levels: the ids of those groups are level ids.</summary>
    private HashSet<string> LevelGroups()
    {
        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_objects))
        {
            int ads = sheet.ColumnOf("AdsLootID");
            int[] scripts = { sheet.ColumnOf("On Tap: Custom Script") };
            if (ads < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                if (scripts.Any(c => c >= 0 && s_levelGroupScripts.Contains(row.Get(c))) && row.Get(ads).Length > 0)
                {
                    groups.Add(row.Get(ads));
                }
            }
        }
        return groups;
    }

    /// <summary>
    /// Needs m_levelPrefixes filled and the loot cells already passed through CheckLootCell; a
    /// group referenced only afterwards would not have its ids compared with the objects.
    /// </summary>
    private void CheckLootGroups(Dictionary<string, (string file, int line)> objects)
    {
        HashSet<string> levelGroups = LevelGroups();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_lootGroups))
        {
            int id = sheet.ColumnOf("Id");
            if (id < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string group = row.Get(id);
                if (group.Length == 0 || row.Cells.Count != sheet.Headers.Count)
                {
                    continue;
                }
                int type = sheet.ColumnOf("Type");
                if (type >= 0 && !(int.TryParse(row.Get(type), NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) && t is >= 1 and <= 3))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, type + 1, $"group \"{group}\": \"Type\" must be 1, 2 or 3 (it is \"{row.Get(type)}\")"));
                }
                int prob = sheet.ColumnOf("GroupProb");
                if (prob >= 0 && !(long.TryParse(row.Get(prob), NumberStyles.Integer, CultureInfo.InvariantCulture, out long gp) && gp is >= 0 and <= 1_000_000))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, prob + 1, $"group \"{group}\": \"GroupProb\" must be 0 to 1,000,000 (it is \"{row.Get(prob)}\")"));
                }
                // Empty entries count too: "a,,b" has three, so the lengths compared below are
                // those of the positions, not of the filled values.
                string[] ids = Split(sheet, row, "ItemID");
                foreach (string list in new[] { "ItemCnt", "ItemProb" })
                {
                    string[] values = Split(sheet, row, list);
                    // An empty or absent list is allowed; a filled one needs an entry for each id.
                    // Three ids with "1,1" as "ItemCnt" give "has 2 entries for 3 ids".
                    if (values.Length > 0 && values.Length != ids.Length)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, sheet.ColumnOf(list) + 1,
                            $"group \"{group}\": \"{list}\" has {values.Length} entries for {ids.Length} ids"));
                    }
                }
                // The level use takes precedence: a group that opens levels is held to level ids
                // even if a loot cell also names it. The ids of a group in neither set are not
                // looked up.
                if (levelGroups.Contains(group))
                {
                    foreach (string item in ids.Where(i => !m_levelPrefixes.ContainsKey(i)))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, sheet.ColumnOf("ItemID") + 1,
                            $"group \"{group}\" lists the levels of a camp object, so its id \"{item}\" must be a level"));
                    }
                }
                else if (m_referencedGroups.Contains(group))
                {
                    foreach (string item in ids.Where(i => !objects.ContainsKey(i)))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, sheet.ColumnOf("ItemID") + 1,
                            $"group \"{group}\" is dropped as loot, so its id \"{item}\" must be an object"));
                    }
                }
            }
        }
    }

    /// <summary>
    /// An object whose tap offers a video must be one a player can finish: at least one video a day ("AdsCount"),
    /// and a loot group ("AdsLootID") with the offer's text ("Txt") that drops something.
    /// </summary>
    private void CheckVideoRewardObjects()
    {
        // Maps a group id to its offer text and number of items. Rows with an empty id are left
        // out, so an object with an empty "AdsLootID" finds no group below.
        var groups = new Dictionary<string, (string txt, int items)>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_lootGroups))
        {
            int id = sheet.ColumnOf("Id"), txt = sheet.ColumnOf("Txt");
            foreach (CsvRow row in sheet.Rows.Where(r => id >= 0 && r.Get(id).Length > 0))
            {
                groups[row.Get(id)] = (txt < 0 ? "" : row.Get(txt), Split(sheet, row, "ItemID").Length);
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_objects))
        {
            int script = sheet.ColumnOf("On Tap: Custom Script"), count = sheet.ColumnOf("AdsCount"), loot = sheet.ColumnOf("AdsLootID");
            if (script < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows.Where(r => r.Get(script) == "CustomCall_VideoReward"))
            {
                string name = row.Get(0);
                if (count < 0 || !int.TryParse(row.Get(count), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ads) || ads < 1)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, Math.Max(count, script) + 1,
                        $"\"{name}\" offers a video on tap but allows none: its \"AdsCount\" must be at least 1"));
                }
                string group = loot < 0 ? "" : row.Get(loot);
                if (!groups.TryGetValue(group, out var found))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, Math.Max(loot, script) + 1,
                        $"\"{name}\" offers a video on tap, so its \"AdsLootID\" must name a loot group (it is \"{group}\")"));
                }
                else if (found.txt.Length == 0 || found.items == 0)
                {
                    // The column exists at this point: without it the group would be empty and the
                    // lookup above would have failed.
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, loot + 1,
                        $"the video loot group \"{group}\" of \"{name}\" needs the offer's text in \"Txt\" and items to drop"));
                }
            }
        }
    }

    /// <summary>
    /// Empty text is handled apart because splitting it would yield one empty entry, while the
    /// callers read a length of 0 as no list.
    /// </summary>
    private static string[] Split(CsvSheet sheet, CsvRow row, string column)
    {
        int c = sheet.ColumnOf(column);
        string text = c < 0 ? "" : row.Get(c);
        return text.Length == 0 ? Array.Empty<string>() : text.Split(',').Select(p => p.Trim()).ToArray();
    }
}
