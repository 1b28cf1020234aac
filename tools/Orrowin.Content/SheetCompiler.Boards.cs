using System.Globalization;

namespace Orrowin.Content;

/// <summary>
/// The checks of the levels against their boards: a playable level's board (its objects, what its chests, spawners
/// and creatures can give, and what merging all that makes) can make the level's win, and the level's tips find
/// the objects they need on the board.
/// </summary>
public sealed partial class SheetCompiler
{
    private const string k_tipObjectHook = "AddTomeTipObjComponent";
    private const string k_tipObjectTap = "CustomCall_TomeTipTapped";

    /// <summary>What the board checks read of a template's row.</summary>
    private sealed record TemplateFacts(string Chain, int Order, string TapLoot, int TapCount, bool TapDies, bool TapRecharges, string HarvestLoot, string BreakLoot, bool IsCreature, bool IsTipObject);

    /// <summary>
    /// Checks each playable level (not a camp, not a test level) that has a board against it, and gives the faults
    /// with the level's name; a level whose map is missing is left to the map checks.
    /// </summary>
    public IReadOnlyList<ContentError> CheckLevelBoards(IReadOnlyDictionary<string, LevelBoard> boards)
    {
        var errors = new List<ContentError>();
        Dictionary<string, TemplateFacts> facts = ReadTemplateFacts();
        Dictionary<string, List<string>> spawners = ReadSpawners();
        Dictionary<string, List<(string focal, string sheet)>> tipFocals = ReadTipFocals();
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_levels))
        {
            int id = sheet.ColumnOf("Level ID");
            int prefab = sheet.ColumnOf("Level Completion: Prefab Needed");
            int count = sheet.ColumnOf("Level Completion: Prefab Count");
            int home = sheet.ColumnOf("Is a Home Area");
            int test = sheet.ColumnOf("Test?");
            int lootPrefix = sheet.ColumnOf("Level Loot Prefix");
            int tomeTip = sheet.ColumnOf("Tome Tip");
            int startTip = sheet.ColumnOf("Level Start Tip");
            if (id < 0 || prefab < 0 || count < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows)
            {
                string level = row.Get(id);
                if (level.Length == 0 || row.Cells.Count != sheet.Headers.Count || (home >= 0 && IsSet(row.Get(home))) || (test >= 0 && IsSet(row.Get(test)))
                    || !boards.TryGetValue(level, out LevelBoard? board))
                {
                    continue;
                }
                string win = row.Get(prefab);
                if (win.Length > 0 && int.TryParse(row.Get(count), NumberStyles.Integer, CultureInfo.InvariantCulture, out int needed) && needed >= 1)
                {
                    string? fault = WinFault(board, win, needed, lootPrefix >= 0 ? row.Get(lootPrefix) : "", facts, spawners);
                    if (fault != null)
                    {
                        errors.Add(new ContentError(sheet.FilePath, row.Line, prefab + 1, $"level \"{level}\" cannot be won: {fault}"));
                    }
                    CheckGoalsBeforeTheWin(errors, level, win, facts);
                }
                string tip = tomeTip >= 0 ? row.Get(tomeTip).Trim() : "";
                CheckTipObjects(errors, sheet, row, level, tip, tomeTip, board, facts);
                foreach ((string column, int c) in new[] { ("Tome Tip", tomeTip), ("Level Start Tip", startTip) })
                {
                    string named = c >= 0 ? row.Get(c).Trim() : "";
                    foreach ((string focal, string tipSheet) in named.Length > 0 ? tipFocals.GetValueOrDefault(named) ?? [] : [])
                    {
                        if (!board.Pieces.Any(p => p.Prefab == focal && p.OnLand))
                        {
                            errors.Add(new ContentError(sheet.FilePath, row.Line, c + 1,
                                $"level \"{level}\": its \"{column}\" \"{named}\" (sheet \"{tipSheet}\") is about \"{focal}\", which the board does not hold"));
                        }
                    }
                }
            }
        }
        return errors;
    }

    /// <summary>
    /// A star goal that asks to make an object of the win's chain above the win, or to merge the win's object or one
    /// above it, can only be met after the win has ended the level: the win's object is made on the way.
    /// </summary>
    private void CheckGoalsBeforeTheWin(List<ContentError> errors, string level, string win, Dictionary<string, TemplateFacts> facts)
    {
        if (!facts.TryGetValue(win, out TemplateFacts? goal) || goal.Chain.Length == 0)
        {
            return;
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_goals))
        {
            int id = sheet.ColumnOf("Level ID");
            int target = sheet.ColumnOf("Object Target Prefab Name");
            int type = sheet.ColumnOf("Objective Type");
            int chain = sheet.ColumnOf("Chain");
            if (id < 0 || target < 0 || type < 0)
            {
                continue;
            }
            foreach (CsvRow row in sheet.Rows.Where(r => r.Get(id) == level && (chain < 0 || r.Get(chain).Trim().Length == 0)))
            {
                string kind = row.Get(type).Trim();
                string made = row.Get(target).Trim();
                if (!facts.TryGetValue(made, out TemplateFacts? asked) || asked.Chain != goal.Chain)
                {
                    continue;
                }
                bool late = kind switch
                {
                    "Create" => asked.Order > goal.Order,
                    "Match" or "Match5Plus" => asked.Order >= goal.Order,
                    _ => false,
                };
                if (late)
                {
                    errors.Add(new ContentError(sheet.FilePath, row.Line, type + 1,
                        $"level \"{level}\": its goal \"{kind}\" of \"{made}\" cannot be met before \"{win}\" ends the level"));
                }
            }
        }
    }

    /// <summary>A level with a tip object names its tip, and each tip object stands on land, out of the fog, where a tap reaches it.</summary>
    private static void CheckTipObjects(List<ContentError> errors, CsvSheet sheet, CsvRow row, string level, string tip, int tomeTip, LevelBoard board, Dictionary<string, TemplateFacts> facts)
    {
        List<BoardPiece> tipObjects = board.Pieces.Where(p => facts.TryGetValue(p.Prefab, out TemplateFacts? f) && f.IsTipObject).ToList();
        if (tipObjects.Count > 0 && tip.Length == 0)
        {
            errors.Add(new ContentError(sheet.FilePath, row.Line, Math.Max(tomeTip, 0) + 1,
                $"level \"{level}\": its board holds the tip object \"{tipObjects[0].Prefab}\" but \"Tome Tip\" names no tip for it"));
        }
        if (tip.Length > 0 && tipObjects.Count == 0)
        {
            errors.Add(new ContentError(sheet.FilePath, row.Line, tomeTip + 1,
                $"level \"{level}\": \"Tome Tip\" names \"{tip}\", but the board holds no tip object to show it"));
        }
        foreach (BoardPiece piece in tipObjects.Where(p => !p.OnLand || p.Fogged))
        {
            errors.Add(new ContentError(board.FilePath, piece.Line, piece.Column,
                $"level \"{level}\": the tip object at ({piece.X}, {piece.Y}) cannot be reached: it stands {(piece.OnLand ? "under fog" : "off the land")}"));
        }
    }

    /// <summary>
    /// Why the board cannot make <paramref name="needed"/> of <paramref name="win"/>, or null when it can. Counted as a
    /// player at best could: every object on land, every one-off chest or break giving the most of each thing it can
    /// give, and merges of five giving two; the game looks at the win when one is made, so one must be made even
    /// when enough stand from the start. A source that gives again and again (a recharging tap, a spawner, or a
    /// harvest with a dragon on the board) of the win's chain at or below it makes any amount.
    /// </summary>
    private string? WinFault(LevelBoard board, string win, int needed, string lootPrefix, Dictionary<string, TemplateFacts> facts, Dictionary<string, List<string>> spawners)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var onLand = board.Pieces.Where(p => p.OnLand).ToList();
        foreach (BoardPiece piece in onLand)
        {
            counts[piece.Prefab] = counts.GetValueOrDefault(piece.Prefab) + 1;
        }
        int standing = counts.GetValueOrDefault(win);
        foreach (BoardPiece piece in onLand)
        {
            if (facts.TryGetValue(piece.Prefab, out TemplateFacts? f))
            {
                foreach (string loot in new[] { f.TapDies ? f.TapLoot : "", f.BreakLoot }.Where(l => l.Length > 0))
                {
                    foreach (string given in LootOutputs(loot, lootPrefix))
                    {
                        counts[given] = counts.GetValueOrDefault(given) + Math.Max(1, f.TapCount);
                    }
                }
            }
        }
        facts.TryGetValue(win, out TemplateFacts? target);
        bool Feeds(string template) => template == win
            || (target is { Chain.Length: > 0 } && facts.TryGetValue(template, out TemplateFacts? f) && f.Chain == target.Chain && f.Order <= target.Order);

        // Merging up the win's chain, lowest first: five alike make two, three or four make one.
        if (target is { Chain.Length: > 0 })
        {
            List<(string name, int order)> chain = facts.Where(kv => kv.Value.Chain == target.Chain && kv.Value.Order >= 1 && kv.Value.Order <= target.Order)
                .Select(kv => (kv.Key, kv.Value.Order)).OrderBy(t => t.Order).ToList();
            for (int i = 0; i + 1 < chain.Count; i++)
            {
                int n = counts.GetValueOrDefault(chain[i].name);
                if (chain[i + 1].order == chain[i].order + 1 && n >= 3)
                {
                    counts[chain[i + 1].name] = counts.GetValueOrDefault(chain[i + 1].name) + 2 * (n / 5) + (n % 5 >= 3 ? 1 : 0);
                }
            }
        }
        // The win is looked at when one is made, so one at least must be made beside those standing from the start.
        if (counts.GetValueOrDefault(win) >= Math.Max(needed, standing + 1))
        {
            return null;
        }
        bool dragon = counts.Keys.Any(t => facts.TryGetValue(t, out TemplateFacts? f) && f.IsCreature);
        foreach (string present in counts.Where(kv => kv.Value > 0).Select(kv => kv.Key))
        {
            IEnumerable<string> again = spawners.GetValueOrDefault(present) ?? [];
            if (facts.TryGetValue(present, out TemplateFacts? f))
            {
                if (f.TapRecharges && !f.TapDies && f.TapLoot.Length > 0)
                {
                    again = again.Append(f.TapLoot);
                }
                if (dragon && f.HarvestLoot.Length > 0)
                {
                    again = again.Append(f.HarvestLoot);
                }
            }
            if (again.SelectMany(l => LootOutputs(l, lootPrefix)).Any(Feeds))
            {
                return null;
            }
        }
        return $"it asks for {needed} \"{win}\", but its board (with what its chests, spawners and creatures give, all merged) makes at most {counts.GetValueOrDefault(win)}{(standing > 0 ? $" with the {standing} it starts with" : "")}";
    }

    /// <summary>Every template a loot name can give: a template itself, or what its table, list or group names, followed through.</summary>
    private IEnumerable<string> LootOutputs(string loot, string lootPrefix)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<string>();
        var open = new Stack<string>();
        open.Push(loot);
        while (open.Count > 0)
        {
            string name = open.Pop().Trim();
            if (name.StartsWith(k_levelLootMarker, StringComparison.Ordinal))
            {
                name = lootPrefix + name[k_levelLootMarker.Length..];
            }
            if (name.Length == 0 || !seen.Add(name))
            {
                continue;
            }
            if (m_templateNames.Contains(name))
            {
                found.Add(name);
                continue;
            }
            foreach (string next in LootEntries(name))
            {
                open.Push(next);
            }
        }
        return found;
    }

    private const string k_levelLootMarker = "#LevelLoot_";

    /// <summary>The names a loot table, list or group gives (empty for a name that is none of them).</summary>
    private IEnumerable<string> LootEntries(string name)
    {
        foreach (CsvSheet sheet in LootTableSheets())
        {
            int key = sheet.ColumnOf("Loot Table Name");
            foreach (CsvRow row in sheet.Rows.Where(r => key >= 0 && r.Get(key) == name))
            {
                for (int c = 0; c < sheet.Headers.Count; c++)
                {
                    if (sheet.Headers[c] == "Default Item" || sheet.Headers[c].StartsWith("Item ", StringComparison.Ordinal))
                    {
                        yield return row.Get(c);
                    }
                }
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_lootLists).Concat(PartsOf(SheetSchemas.k_lootListsEvent)))
        {
            int key = sheet.ColumnOf("List ID");
            foreach (CsvRow row in sheet.Rows.Where(r => key >= 0 && r.Get(key) == name))
            {
                for (int c = 0; c < sheet.Headers.Count; c++)
                {
                    if (sheet.Headers[c].StartsWith("Item ", StringComparison.Ordinal))
                    {
                        yield return row.Get(c);
                    }
                }
            }
        }
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_lootGroups))
        {
            int key = sheet.ColumnOf("Id");
            int items = sheet.ColumnOf("ItemID");
            foreach (CsvRow row in sheet.Rows.Where(r => key >= 0 && items >= 0 && r.Get(key) == name))
            {
                foreach (string item in row.Get(items).Split(','))
                {
                    yield return item;
                }
            }
        }
    }

    private Dictionary<string, TemplateFacts> ReadTemplateFacts()
    {
        var facts = new Dictionary<string, TemplateFacts>(StringComparer.Ordinal);
        foreach ((string title, bool creature) in new[] { (SheetSchemas.k_objects, false), (SheetSchemas.k_monsters, true) })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int key = sheet.ColumnOf("Prefab");
                string Get(CsvRow row, string column) => sheet.ColumnOf(column) is int c and >= 0 ? row.Get(c).Trim() : "";
                foreach (CsvRow row in sheet.Rows)
                {
                    string name = key >= 0 ? row.Get(key) : "";
                    if (name.Length == 0 || facts.ContainsKey(name))
                    {
                        continue;
                    }
                    int.TryParse(Get(row, "Chain Order"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int order);
                    string range = Get(row, "On Tap: Creation Count").Split(',')[^1];
                    int.TryParse(range, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tapCount);
                    bool recharges = (float.TryParse(Get(row, "On Tap: Recharge Every N Seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out float every) && every > 0f)
                        || (float.TryParse(Get(row, "On Tap: Recharge Every N Seconds RealTime"), NumberStyles.Float, CultureInfo.InvariantCulture, out float real) && real > 0f);
                    facts[name] = new TemplateFacts(Get(row, "Key - Chain"), order, Get(row, "On Tap: Create"), tapCount, IsSet(Get(row, "On Tap: Die")), recharges,
                        Get(row, "Harvest Loot"), Get(row, "Break: Breaks Into"), creature,
                        Get(row, "On Created: Custom Function") == k_tipObjectHook || Get(row, "On Tap: Custom Script") == k_tipObjectTap);
                }
            }
        }
        return facts;
    }

    private Dictionary<string, List<string>> ReadSpawners()
    {
        var spawners = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (CsvSheet sheet in PartsOf(SheetSchemas.k_objectSpawners))
        {
            int key = sheet.ColumnOf("Prefab");
            int loot = sheet.ColumnOf("Loot Spawn Nearby");
            foreach (CsvRow row in sheet.Rows.Where(r => key >= 0 && loot >= 0 && r.Get(key).Length > 0 && r.Get(loot).Length > 0))
            {
                (spawners.TryGetValue(row.Get(key), out List<string>? list) ? list : spawners[row.Get(key)] = new List<string>()).Add(row.Get(loot));
            }
        }
        return spawners;
    }

    /// <summary>The objects each tip's pages are about ("Focal Object Prefab"), by tip id, with the sheet they come from.</summary>
    private Dictionary<string, List<(string focal, string sheet)>> ReadTipFocals()
    {
        var focals = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        foreach (string title in new[] { SheetSchemas.k_dialogs, SheetSchemas.k_dialogsLurio })
        {
            foreach (CsvSheet sheet in PartsOf(title))
            {
                int id = sheet.ColumnOf("Dialog ID");
                int focal = sheet.ColumnOf("Focal Object Prefab");
                string current = "";
                foreach (CsvRow row in sheet.Rows.Where(_ => id >= 0 && focal >= 0))
                {
                    current = row.Get(id).Length > 0 ? row.Get(id) : current;
                    string about = row.Get(focal).Trim();
                    if (current.Length > 0 && about.Length > 0)
                    {
                        (focals.TryGetValue(current, out List<(string, string)>? list) ? list : focals[current] = new List<(string, string)>()).Add((about, title));
                    }
                }
            }
        }
        return focals;
    }
}
