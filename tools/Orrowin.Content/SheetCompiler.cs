/*
 * Turns the text of CSV files into binary resources, or into a list of errors that name a file,
 * line and column. AddSource takes one file at a time and groups the parsed sheets by title;
 * Compile then sorts the parts, checks headers and limits, gathers the names that cells may refer
 * to, checks rows and whole sheets, and fills Outputs last. Checks add to the shared m_errors list
 * and carry on, so one run can report many problems. CheckCell relies on names gathered earlier in
 * Compile, so the order of the phases matters.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;

namespace Orrowin.Content;

/// <summary>
/// Compiles content/sheets/*.csv into the game's binary sheets and checks them the way code is checked.
/// A source "Title.csv" becomes "_Data_Title"; split sources "Title.1.csv", "Title.2.csv", ... become the
/// parts "_Data_Title_1", "_Data_Title_2", ... listed in order by "_Data_Title_catalog".
/// </summary>
public sealed partial class SheetCompiler
{
    public const string k_resourcePrefix = "_Data_";
    public const string k_catalogSuffix = "_catalog";

    /// <summary>
    /// The title group is greedy, so the last dot and digits are split off: "A.1.2" gives title
    /// "A.1" and part "2". \p{Nd} also matches digits of other scripts, so AddSource can report
    /// such a name as a bad part number instead of an unknown sheet.
    /// </summary>
    private static readonly Regex s_partName = new(@"^(?<title>.+)\.(?<part>\p{Nd}+)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Shared by AddSource and Compile: a file refused while adding leaves an entry here, and that
    /// alone makes Compile return false.
    /// </summary>
    private readonly List<ContentError> m_errors = new();
    /// <summary>
    /// Parts by sheet title, in the order they were added until Compile sorts them. AddSource
    /// checks the title first, so each key it adds has a schema in SheetSchemas.All.
    /// </summary>
    private readonly Dictionary<string, List<CsvSheet>> m_sheets = new(StringComparer.Ordinal);

    public IReadOnlyList<ContentError> Errors => m_errors;

    /// <summary>The templates of the object, dragon and enemy sheets; known once <see cref="Compile"/> has run.</summary>
    public IReadOnlyCollection<string> TemplateNames => m_templateNames;

    /// <summary>
    /// Compile replaces this set instead of filling it, so a collection taken from TemplateNames
    /// before Compile doesn't gain the names.
    /// </summary>
    private HashSet<string> m_templateNames = new(StringComparer.Ordinal);

    /// <summary>Output files by resource name; filled by <see cref="Compile"/> when there are no errors.</summary>
    public Dictionary<string, byte[]> Outputs { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds one source file's text. <paramref name="fileName"/> is shown in error lines.</summary>
    public void AddSource(string fileName, string text)
    {
        // Drops the last extension only: "Levels.2.csv" becomes "Levels.2", which leaves the part
        // number for s_partName to find.
        string stem = Path.GetFileNameWithoutExtension(fileName);
        string title = stem;
        // A name without a part number keeps 0, which is also what "Levels.0.csv" gets.
        int part = 0;
        Match m = s_partName.Match(stem);
        if (m.Success)
        {
            title = m.Groups["title"].Value;
            string digits = m.Groups["part"].Value;
            // The range test relies on TryParse having set part, so it comes last. TryParse also
            // fails on digits too large for an int, which turns an overflow into an error line.
            if (!digits.All(char.IsAsciiDigit) || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out part) || part > QoLimits.k_maxCatalogParts)
            {
                m_errors.Add(new ContentError(fileName, 1, 1, $"bad part number \"{digits}\": a part is a number from 0 to {QoLimits.k_maxCatalogParts} in the digits 0-9"));
                return;
            }
        }
        // The lookup is case-sensitive, so "levels.csv" is refused although "Levels.csv" is known.
        if (!SheetSchemas.All.ContainsKey(title))
        {
            m_errors.Add(new ContentError(fileName, 1, 1, $"unknown sheet \"{title}\" (known: {string.Join(", ", SheetSchemas.All.Keys)})"));
            return;
        }
        // The parser adds its own errors to the same list. The sheet is stored even then, so
        // Compile can still check what was read.
        CsvSheet sheet = CsvSheet.Parse(fileName, text, m_errors);
        if (!m_sheets.TryGetValue(title, out List<CsvSheet>? parts))
        {
            parts = new List<CsvSheet>();
            m_sheets[title] = parts;
        }
        parts.Add(sheet_with_part(sheet, part));
    }

    /// <summary>
    /// Returns true, with Outputs filled, when m_errors is empty after all checks; otherwise
    /// returns false before anything is written. Errors from AddSource count as well.
    /// </summary>
    public bool Compile()
    {
        // Maps a template name to where it was first defined. The object, dragon and enemy sheets
        // share this one name space, and ObjectRef cells are looked up in it.
        var objects = new Dictionary<string, (string file, int line)>(StringComparer.Ordinal);
        var projectiles = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string title, List<CsvSheet> parts) in m_sheets)
        {
            // Compares part numbers as integers, so part 10 comes after part 2. The order decides
            // which part is the model for the headers, the order in which CheckChains sees rows,
            // and the order of names in the catalog.
            parts.Sort((a, b) => PartOf(a).CompareTo(PartOf(b)));
            SheetSchema schema = SheetSchemas.All[title];
            foreach (CsvSheet sheet in parts)
            {
                CheckColumns(sheet, schema, parts[0]);
                CheckLimits(sheet);
            }
        }
        // Names first, so references can point at rows of any sheet.
        foreach (string title in new[] { SheetSchemas.k_objects, SheetSchemas.k_monsters, SheetSchemas.k_enemies })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int key = sheet.ColumnOf("Prefab");
                foreach (CsvRow row in sheet.Rows)
                {
                    string name = row.Get(key);
                    if (name.Length == 0)
                    {
                        continue;
                    }
                    // The first definition stays and a later one is reported with the first one's
                    // place. This covers all three sheets, which is why CheckRows leaves their
                    // keys out of its own duplicate check.
                    if (objects.TryGetValue(name, out (string file, int line) first))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, key + 1,
                            $"duplicate template \"{name}\" (first defined at {first.file}({first.line}))"));
                    }
                    else
                    {
                        objects[name] = (sheet.FilePath, row.Line);
                    }
                }
            }
        }
        // Taken before the remaining checks, so TemplateNames is filled even when Compile goes on
        // to fail.
        m_templateNames = new HashSet<string>(objects.Keys, StringComparer.Ordinal);
        // CheckCell looks cells up in sets of loot lists, loot groups, level prefixes and
        // cinematic ids. Names have to be gathered before CheckRows starts, or valid references
        // would be reported as unknown.
        CollectLootNames();
        CollectLevels();
        CollectCinematics();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_projectiles))
        {
            int key = sheet.ColumnOf("Projectile ID");
            foreach (CsvRow row in sheet.Rows)
            {
                if (row.Get(key).Length > 0)
                {
                    projectiles.Add(row.Get(key));
                }
            }
        }

        foreach ((string title, List<CsvSheet> parts) in m_sheets)
        {
            SheetSchema schema = SheetSchemas.All[title];
            // Made once for a title and passed to all its parts, so a key in part 2 that repeats
            // one in part 1 is found. Two different titles may use the same key.
            var seenKeys = new Dictionary<string, (string file, int line)>(StringComparer.Ordinal);
            foreach (CsvSheet sheet in parts)
            {
                CheckRows(sheet, schema, objects, projectiles, seenKeys, title);
            }
        }
        // These checks run even when rows have already failed, so they can't take a cell as valid.
        // CheckChains, for one, parses "Chain Order" again with TryParse.
        CheckGlobals(objects);
        CheckDialogs();
        CheckLevelTips();
        CheckChains();
        CheckLevelWins();
        CheckChainGoals();
        CheckLootTables();
        CheckLootGroups(objects);
        CheckVideoRewardObjects();
        CheckBreeds();
        CheckDailyQuests();
        CheckDailyChests();
        CheckStoreProducts();
        CheckLandPacks();
        CheckGemPacks();
        CheckShopCatalogue();
        CheckTimedShop();
        CheckEggBank();
        CheckServerOffers();
        CheckGifts();
        CheckVictoryChests();

        // Nothing is written until all checks are done, so a failed run adds no partial set of
        // resources to Outputs.
        if (m_errors.Count > 0)
        {
            return false;
        }
        foreach ((string title, List<CsvSheet> parts) in m_sheets)
        {
            string resource = k_resourcePrefix + title;
            // Only a lone part 0 is written as a plain sheet. A lone "Levels.1.csv" still counts
            // as split and gives "_Data_Levels_1" and "_Data_Levels_catalog".
            if (parts.Count == 1 && PartOf(parts[0]) == 0)
            {
                Outputs[resource] = Write(parts[0]);
                continue;
            }
            var names = new List<string>();
            foreach (CsvSheet sheet in parts)
            {
                string partName = resource + "_" + PartOf(sheet).ToString(CultureInfo.InvariantCulture);
                names.Add(partName);
                Outputs[partName] = Write(sheet);
            }
            // The names follow the sort made at the start of Compile, so the catalog lists the
            // parts by rising number.
            Outputs[resource + k_catalogSuffix] = SheetBinaryWriter.WriteCatalog(names);
        }
        return true;
    }

    /// <summary>The game's sheet limits: what it would refuse to read is refused here.</summary>
    private void CheckLimits(CsvSheet sheet)
    {
        if (sheet.Headers.Count > QoLimits.k_maxSheetColumns)
        {
            m_errors.Add(new ContentError(sheet.FilePath, 1, QoLimits.k_maxSheetColumns + 1, $"the sheet has {sheet.Headers.Count} columns; the game reads at most {QoLimits.k_maxSheetColumns}"));
        }
        // The cast to long comes before the multiplication: 100,000 rows of 50,000 columns are
        // 5,000,000,000 cells, which would overflow an int and could slip under the limit.
        if (sheet.Rows.Count > QoLimits.k_maxSheetRows || (long)sheet.Rows.Count * sheet.Headers.Count > QoLimits.k_maxSheetCells)
        {
            m_errors.Add(new ContentError(sheet.FilePath, 1, 1,
                $"the sheet has {sheet.Rows.Count} rows of {sheet.Headers.Count} columns; the game reads at most {QoLimits.k_maxSheetRows} rows and {QoLimits.k_maxSheetCells} cells a part"));
        }
        // The limit counts UTF-8 bytes, not characters, so a header of ten "é" counts as 20.
        foreach (string header in sheet.Headers.Where(h => System.Text.Encoding.UTF8.GetByteCount(h) > QoLimits.k_maxSheetTextBytes))
        {
            m_errors.Add(new ContentError(sheet.FilePath, 1, 1, $"a header of more than {QoLimits.k_maxSheetTextBytes} bytes"));
        }
        foreach (CsvRow row in sheet.Rows)
        {
            // Goes by the row's own cell count, not the headers, so surplus cells of an overlong
            // row are measured too.
            for (int c = 0; c < row.Cells.Count; c++)
            {
                if (System.Text.Encoding.UTF8.GetByteCount(row.Cells[c]) > QoLimits.k_maxSheetTextBytes)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, c + 1, $"a cell of more than {QoLimits.k_maxSheetTextBytes} bytes"));
                }
            }
        }
    }

    /// <summary>
    /// Passes on the rows with their source line numbers, including rows whose key is empty. It
    /// runs after the error gate, so each row has as many cells as there are headers.
    /// </summary>
    private static byte[] Write(CsvSheet sheet)
    {
        var rows = new List<(int, IReadOnlyList<string>)>(sheet.Rows.Count);
        foreach (CsvRow row in sheet.Rows)
        {
            rows.Add((row.Line, row.Cells));
        }
        return SheetBinaryWriter.WriteSheet(sheet.Headers, rows);
    }

    /// <summary>
    /// A title without sources gives an empty sequence, so a check that loops over it does nothing
    /// and an absent sheet is no error here. Once Compile has sorted, the parts come in part order.
    /// </summary>
    private IEnumerable<CsvSheet> PartsOf(string title) =>
        m_sheets.TryGetValue(title, out List<CsvSheet>? parts) ? parts : Enumerable.Empty<CsvSheet>();

    /// <summary>
    /// Keyed by object identity, so two sheets with the same content still keep separate part
    /// numbers.
    /// </summary>
    private readonly Dictionary<CsvSheet, int> m_partNumbers = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Records the part number and returns the same instance, so AddSource can register and store a
    /// sheet in one expression.
    /// </summary>
    private CsvSheet sheet_with_part(CsvSheet sheet, int part)
    {
        m_partNumbers[sheet] = part;
        return sheet;
    }

    private int PartOf(CsvSheet sheet) => m_partNumbers.TryGetValue(sheet, out int p) ? p : 0;

    private void CheckColumns(CsvSheet sheet, SheetSchema schema, CsvSheet firstPart)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int c = 0; c < sheet.Headers.Count; c++)
        {
            string h = sheet.Headers[c];
            // A repeated header is reported as a duplicate and not also as unknown: with "Foo"
            // twice, the first is unknown and the second a duplicate.
            if (!seen.Add(h))
            {
                m_errors.Add(new ContentError(sheet.FilePath, 1, c + 1, $"duplicate column \"{h}\""));
            }
            else if (schema.Find(h) == null)
            {
                m_errors.Add(new ContentError(sheet.FilePath, 1, c + 1, $"unknown column \"{h}\" in sheet {schema.Title}"));
            }
        }
        foreach (ColumnSpec spec in schema.Columns)
        {
            if (spec.Required && !seen.Contains(spec.Header))
            {
                m_errors.Add(new ContentError(sheet.FilePath, 1, 1, $"missing required column \"{spec.Header}\""));
            }
        }
        foreach ((string when, string[] then) in schema.RequiredWhenSet)
        {
            int w = sheet.ColumnOf(when);
            // One filled cell in any row is enough to demand the other columns; an absent or
            // wholly empty column demands nothing.
            if (w < 0 || !sheet.Rows.Any(r => r.Get(w).Length > 0))
            {
                continue;
            }
            foreach (string t in then)
            {
                // Tests for the header only. If "Sell Value" is filled in one row, the column
                // "Confirm Sell?" must exist, but its cells may stay empty.
                if (!seen.Contains(t))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, 1, w + 1, $"column \"{when}\" has values, so column \"{t}\" is required"));
                }
            }
        }
        if (!ReferenceEquals(sheet, firstPart) && !sheet.Headers.SequenceEqual(firstPart.Headers))
        {
            m_errors.Add(new ContentError(sheet.FilePath, 1, 1, $"the parts of a split sheet need the same columns in the same order as {firstPart.FilePath}"));
        }
    }

    /// <summary>
    /// Checks one part's rows for cell count, unique keys and cell content. The name sets must be
    /// complete by now, while seenKeys grows from part to part.
    /// </summary>
    private void CheckRows(CsvSheet sheet, SheetSchema schema, Dictionary<string, (string file, int line)> objects,
        HashSet<string> projectiles, Dictionary<string, (string file, int line)> seenKeys, string title)
    {
        int key = sheet.ColumnOf(schema.Key);
        foreach (CsvRow row in sheet.Rows)
        {
            if (row.Cells.Count != sheet.Headers.Count)
            {
                // Points at the first missing or surplus cell: 3 cells under 5 headers give column
                // 4, and 7 cells under 5 give column 6. The row is then left, because the loop
                // below indexes its cells by header.
                m_errors.Add(new ContentError(sheet.FilePath, row.Line, Math.Min(row.Cells.Count, sheet.Headers.Count) + 1,
                    $"row has {row.Cells.Count} cells but the sheet has {sheet.Headers.Count} columns"));
                continue;
            }
            // A row without a key gets no cell checks, in line with the game skipping it.
            if (key < 0 || row.Get(key).Length == 0)
            {
                continue;
            }
            string keyText = row.Get(key);
            bool isObjectSheet = title is SheetSchemas.k_objects or SheetSchemas.k_monsters or SheetSchemas.k_enemies;
            if (schema.UniqueKey && !isObjectSheet)
            {
                if (seenKeys.TryGetValue(keyText, out (string file, int line) first))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, key + 1,
                        $"duplicate {schema.Key} \"{keyText}\" (first at {first.file}({first.line}))"));
                }
                else
                {
                    seenKeys[keyText] = (sheet.FilePath, row.Line);
                }
            }
            for (int c = 0; c < sheet.Headers.Count; c++)
            {
                ColumnSpec? spec = schema.Find(sheet.Headers[c]);
                string cell = row.Cells[c];
                // An unknown column was already reported by CheckColumns. An empty cell passes
                // even in a required column, since Required concerns the header.
                if (spec == null || cell.Length == 0)
                {
                    continue;
                }
                string? problem = CheckCell(spec.Kind, cell, objects, projectiles);
                if (problem != null)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, c + 1, $"column \"{spec.Header}\": {problem}"));
                }
            }
        }
    }

    /// <summary>
    /// Returns null for a good cell, or the end of a sentence that the caller puts after the column
    /// or variable name. Callers deal with empty cells beforehand.
    /// </summary>
    private string? CheckCell(CellKind kind, string cell, Dictionary<string, (string, int)> objects, HashSet<string> projectiles)
    {
        switch (kind)
        {
            case CellKind.Int:
                return IsInt(cell) ? null : $"\"{cell}\" is not a whole number";
            case CellKind.Float:
                return IsFloat(cell) ? null : $"\"{cell}\" is not a number";
            case CellKind.Bool:
                return cell is "x" or "X" || cell.ToLowerInvariant() is "true" or "t" or "1" or "false" or "f" or "0"
                    ? null : $"\"{cell}\" is not a flag (x, true, t, 1, false, f or 0; the game reads anything else as false)";
            case CellKind.RangeI:
            case CellKind.RangeF:
                {
                    // The comma always separates: "3" is one value, "3,5" a pair and "1,2,3" is
                    // refused. "5," is refused too, because its second part is empty.
                    string[] parts = cell.Split(',');
                    if (parts.Length > 2)
                    {
                        return $"\"{cell}\" is not a range (\"a\" or \"a,b\")";
                    }
                    foreach (string p in parts)
                    {
                        if (kind == CellKind.RangeI ? !IsInt(p) : !IsFloat(p))
                        {
                            return $"\"{cell}\" is not a range of {(kind == CellKind.RangeI ? "whole numbers" : "numbers")}";
                        }
                    }
                    return null;
                }
            case CellKind.Category:
                return IsEnum<CategoryID>(cell) ? null : $"unknown category \"{cell}\"";
            case CellKind.CategoryList:
                foreach (string p in cell.Split(','))
                {
                    if (!IsEnum<CategoryID>(p.Trim()))
                    {
                        return $"unknown category \"{p.Trim()}\"";
                    }
                }
                return null;
            case CellKind.Rarity:
                return IsEnum<RarityID>(cell) ? null : $"unknown rarity \"{cell}\"";
            case CellKind.MonsterType:
                return IsEnum<MonsterTypeID>(cell) ? null : $"unknown dragon type \"{cell}\"";
            case CellKind.Currency:
                return IsEnum<CurrencyID>(cell) ? null : $"unknown currency \"{cell}\"";
            case CellKind.ObjectRef:
                return objects.ContainsKey(cell) ? null : $"\"{cell}\" names no object of the object, dragon or enemy sheets";
            case CellKind.LootRef:
                return CheckLootCell(cell, objects);
            case CellKind.LootListRef:
                return m_lootLists.Contains(cell) ? null : $"\"{cell}\" names no loot list of the loot list sheets";
            case CellKind.LootGroupRef:
                if (!m_lootGroups.Contains(cell))
                {
                    return $"\"{cell}\" names no loot group of the sheet Loot";
                }
                // Besides checking the cell, this records that the group is in use, so the set is
                // complete only once all rows have been checked.
                m_referencedGroups.Add(cell);
                return null;
            case CellKind.ProjectileRef:
                return projectiles.Contains(cell) ? null : $"\"{cell}\" names no projectile of the projectile sheet";
            case CellKind.GameAction:
                return IsEnum<Orrowin.levels.GameActionTypeID>(cell) ? null : $"unknown objective type \"{cell}\"";
            case CellKind.GoalChain:
                return cell is "A" or "B" or "C" ? null : $"unknown chain \"{cell}\" (A, B or C)";
            case CellKind.FogGroup:
                return IsEnum<Orrowin.board.FogGroupID>(cell) ? null : $"unknown fog group \"{cell}\"";
            case CellKind.LevelRef:
                return m_levelPrefixes.ContainsKey(cell) ? null : $"\"{cell}\" names no area of the level sheet";
            case CellKind.HelpArrow:
                // NONE is a member of the enum but is refused here; a cell for no arrow is left
                // empty.
                return IsEnum<Orrowin.ui.tips.HelpArrowTypeID>(cell) && cell != nameof(Orrowin.ui.tips.HelpArrowTypeID.NONE) ? null : $"unknown arrow \"{cell}\"";
            case CellKind.CinematicRef:
                return m_cinematicIds.Contains(cell) ? null : $"\"{cell}\" names no row of the cinematics sheet";
            // Text and TextList end up here and accept anything. A new CellKind without a case of
            // its own would also go unchecked.
            default:
                return null;
        }
    }

    /// <summary>
    /// Accepts a sign and outer spaces, but not "1.0" or a value beyond the int range such as
    /// 3000000000.
    /// </summary>
    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The invariant culture makes the point the decimal mark on every machine, and commas may
    /// group digits, as in "1,250.5".
    /// </summary>
    private static bool IsFloat(string s) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Enum.TryParse also takes numbers as text, so the second test refuses a cell such as "3".
    /// Names must match in case.
    /// </summary>
    private static bool IsEnum<T>(string s) where T : struct, Enum => Enum.TryParse<T>(s, ignoreCase: false, out _) && !int.TryParse(s, out _);

    /// <summary>
    /// The schema types the "Value" column as Text, so the real check is here: each variable's kind
    /// comes from SheetSchemas.GlobalVariables.
    /// </summary>
    private void CheckGlobals(Dictionary<string, (string file, int line)> objects)
    {
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_globals))
        {
            int name = sheet.ColumnOf("Variable");
            int value = sheet.ColumnOf("Value");
            if (name < 0 || value < 0)
            {
                continue;
            }
            var found = new HashSet<string>(StringComparer.Ordinal);
            foreach (CsvRow row in sheet.Rows)
            {
                string variable = row.Get(name);
                string cell = row.Get(value);
                if (variable.Length == 0 && cell.Length == 0)
                {
                    continue;
                }
                if (variable.Length == 0 || cell.Length == 0)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, variable.Length == 0 ? name + 1 : value + 1,
                        "a Globals row needs both a variable name and a value"));
                    continue;
                }
                (string n, CellKind kind) spec = SheetSchemas.GlobalVariables.FirstOrDefault(g => g.name == variable);
                // FirstOrDefault yields a default tuple when nothing matches, and its null name is
                // the sign of an unknown variable.
                if (spec.n == null)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, name + 1, $"unknown Globals variable \"{variable}\""));
                    continue;
                }
                // Noted before the value is checked, so a variable with a bad value isn't reported
                // as missing as well.
                found.Add(variable);
                // No Globals variable is of kind ProjectileRef, so an empty projectile set will
                // do. Adding one would need the real set here.
                string? problem = CheckCell(spec.kind, cell, objects, new HashSet<string>());
                if (problem != null)
                {
                    m_errors.Add(new ContentError(sheet.FilePath, row.Line, value + 1, $"variable \"{variable}\": {problem}"));
                }
            }
            foreach ((string variable, CellKind _) in SheetSchemas.GlobalVariables)
            {
                if (!found.Contains(variable))
                {
                    m_errors.Add(new ContentError(sheet.FilePath, 1, 1, $"missing Globals variable \"{variable}\""));
                }
            }
        }
    }

    /// <summary>
    /// Chains as the game builds them while reading: sheets in load order (objects, dragons, enemies), each
    /// chain started by its position 1, positions 1 to 18, one member per position.
    /// </summary>
    private void CheckChains()
    {
        // A key is present once its position 1 has been read; the set holds the positions taken so
        // far.
        var chains = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (string title in new[] { SheetSchemas.k_objects, SheetSchemas.k_monsters, SheetSchemas.k_enemies })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int prefab = sheet.ColumnOf("Prefab");
                int chainKey = sheet.ColumnOf("Key - Chain");
                int order = sheet.ColumnOf("Chain Order");
                if (chainKey < 0 || order < 0)
                {
                    continue;
                }
                foreach (CsvRow row in sheet.Rows)
                {
                    string key = row.Get(chainKey);
                    if (row.Get(prefab).Length == 0 || key.Length == 0)
                    {
                        continue;
                    }
                    if (!int.TryParse(row.Get(order), NumberStyles.Integer, CultureInfo.InvariantCulture, out int position))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, order + 1, $"chain \"{key}\" member needs a \"Chain Order\""));
                        continue;
                    }
                    if (position < 1 || position > 18)
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, order + 1, $"chain position {position} is outside 1 to 18"));
                        continue;
                    }
                    if (position == 1)
                    {
                        if (chains.ContainsKey(key))
                        {
                            m_errors.Add(new ContentError(sheet.FilePath, row.Line, order + 1, $"chain \"{key}\" has two members at position 1"));
                            continue;
                        }
                        chains[key] = new HashSet<int> { 1 };
                        continue;
                    }
                    // With rows at positions 2, 1 and 3, the 2 is reported, the 1 starts the chain
                    // and the 3 is accepted. A chain may start in the object sheet and go on in
                    // the dragon sheet, but not the other way round.
                    if (!chains.TryGetValue(key, out HashSet<int>? positions))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, order + 1,
                            $"chain \"{key}\" position {position} comes before the chain's position 1"));
                        continue;
                    }
                    if (!positions.Add(position))
                    {
                        m_errors.Add(new ContentError(sheet.FilePath, row.Line, order + 1, $"chain \"{key}\" has two members at position {position}"));
                    }
                }
            }
        }
    }
}
