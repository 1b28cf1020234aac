using System.Text;

namespace Orrowin.Art.Sources;

/// <summary>One object template named by the design data, with where it was named.</summary>
public sealed record TemplateRow(string Name, IReadOnlyList<string> Categories, int Tier, string File, int Line, int Column);

/// <summary>
/// Reads the object templates out of a design sheet in CSV form. The columns are found by their
/// headers, so the object sheet of the design data and the art's own list read the same way:
/// a name column ("Template", "Prefab", "Name", ...), optionally "Categories" and a tier column.
/// A tier that is not given comes from the trailing number of the name ("Dreamflower_3",
/// "Magic_Coin_4_Root").
/// </summary>
public static class TemplateSheet
{
    private static readonly string[] s_nameHeaders = ["Template", "Template Name", "TemplateName", "Prefab", "Prefab Name", "PrefabName", "Object", "Name"];
    private static readonly string[] s_categoryHeaders = ["Categories", "Category", "CategoryID"];
    private static readonly string[] s_tierHeaders = ["Tier", "Chain Order", "Chain Position", "ChainPosition", "iLvl", "Level"];

    public static List<TemplateRow> Read(string path, Diagnostics diagnostics) =>
        Parse(path, File.ReadAllText(path), diagnostics);

    public static List<TemplateRow> Parse(string file, string text, Diagnostics diagnostics)
    {
        var rows = new List<TemplateRow>();
        var records = Csv.Parse(text);
        if (records.Count == 0)
        {
            diagnostics.Error(file, 1, 1, "the sheet is empty; expected a header row with a template name column");
            return rows;
        }
        var header = records[0];
        int nameCol = Find(header, s_nameHeaders);
        if (nameCol < 0)
        {
            diagnostics.Error(file, header.Line, 1, $"no template name column (one of {string.Join(", ", s_nameHeaders)})");
            return rows;
        }
        int categoryCol = Find(header, s_categoryHeaders);
        int tierCol = Find(header, s_tierHeaders);
        foreach (var record in records.Skip(1))
        {
            if (record.Cells.All(c => c.Text.Length == 0))
            {
                continue;
            }
            var nameCell = record.Cell(nameCol);
            string name = nameCell.Text.Trim();
            if (name.Length == 0 || name.StartsWith('#'))
            {
                continue;
            }
            var categories = categoryCol < 0 ? [] : record.Cell(categoryCol).Text
                .Split([';', '|', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            int tier = 0;
            if (tierCol >= 0)
            {
                var tierCell = record.Cell(tierCol);
                if (tierCell.Text.Trim().Length > 0 && !int.TryParse(tierCell.Text.Trim(), out tier))
                {
                    diagnostics.Error(file, record.Line, tierCell.Column, $"tier \"{tierCell.Text}\" of {name} is not a whole number");
                    continue;
                }
            }
            if (tier <= 0)
            {
                tier = TierFromName(name);
            }
            rows.Add(new TemplateRow(name, categories, tier, file, record.Line, nameCell.Column));
        }
        return rows;
    }

    /// <summary>The trailing number of a template name, ignoring a "_Root" suffix; 1 when there is none.</summary>
    public static int TierFromName(string name)
    {
        var core = ChainCore(name, out int tier);
        return core.Length == 0 ? 1 : Math.Max(tier, 1);
    }

    /// <summary>Whether the template's name ends in tier number 0 (its chain counts from 0).</summary>
    public static bool NumberedZero(string name)
    {
        string core = name.EndsWith("_Root", StringComparison.Ordinal) ? name[..^5] : name;
        return core.EndsWith("_0", StringComparison.Ordinal);
    }

    /// <summary>The chain a template belongs to: its name without the tier number ("Magic_Coin").</summary>
    public static string ChainOf(string name) => ChainCore(name, out _);

    private static string ChainCore(string name, out int tier)
    {
        tier = 0;
        string core = name.EndsWith("_Root", StringComparison.Ordinal) ? name[..^5] : name;
        int i = core.Length;
        while (i > 0 && char.IsAsciiDigit(core[i - 1]))
        {
            i--;
        }
        if (i < core.Length && i > 0 && core[i - 1] == '_' && int.TryParse(core[i..], out tier))
        {
            return core[..(i - 1)];
        }
        tier = 1;
        return core;
    }

    private static int Find(Csv.Record header, string[] names)
    {
        foreach (var wanted in names)
        {
            for (int i = 0; i < header.Cells.Count; i++)
            {
                if (string.Equals(header.Cells[i].Text.Trim(), wanted, StringComparison.OrdinalIgnoreCase))
                {
                    return i;
                }
            }
        }
        return -1;
    }
}

/// <summary>A small RFC 4180 reader that remembers the line and column of every cell.</summary>
public static class Csv
{
    public readonly record struct CellText(string Text, int Column);

    public sealed class Record(int line, List<CellText> cells)
    {
        public int Line { get; } = line;
        public List<CellText> Cells { get; } = cells;
        public CellText Cell(int index) => index < Cells.Count ? Cells[index] : new CellText("", Cells.Count == 0 ? 1 : Cells[^1].Column + 1);
    }

    public static List<Record> Parse(string text)
    {
        var records = new List<Record>();
        var cells = new List<CellText>();
        var cell = new StringBuilder();
        int line = 1, column = 1, recordLine = 1, cellColumn = 1;
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; column += 2; continue; }
                if (ch == '"') { quoted = false; column++; continue; }
                if (ch == '\n') { line++; column = 1; cell.Append(ch); continue; }
                cell.Append(ch); column++;
                continue;
            }
            switch (ch)
            {
                case '"' when cell.Length == 0:
                    quoted = true; column++;
                    break;
                case ',':
                    cells.Add(new CellText(cell.ToString(), cellColumn)); cell.Clear();
                    column++; cellColumn = column;
                    break;
                case '\r':
                    break;
                case '\n':
                    cells.Add(new CellText(cell.ToString(), cellColumn)); cell.Clear();
                    records.Add(new Record(recordLine, cells)); cells = [];
                    line++; column = 1; cellColumn = 1; recordLine = line;
                    break;
                default:
                    cell.Append(ch); column++;
                    break;
            }
        }
        if (cell.Length > 0 || cells.Count > 0)
        {
            cells.Add(new CellText(cell.ToString(), cellColumn));
            records.Add(new Record(recordLine, cells));
        }
        // The UTF-8 byte order mark would otherwise stick to the first header.
        if (records.Count > 0 && records[0].Cells.Count > 0 && records[0].Cells[0].Text.StartsWith('\uFEFF'))
        {
            records[0].Cells[0] = records[0].Cells[0] with { Text = records[0].Cells[0].Text[1..] };
        }
        return records;
    }
}
