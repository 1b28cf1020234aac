/*
 * Holds the text of one sheet cell and converts it on request. ExcelTextDatabase takes cells from
 * a pool, fills them with Reset and hands them out inside an ExcelRow; when the row enumeration
 * advances, they are emptied and reused. The typed properties parse the current text at each
 * access and cache nothing, so a value must be read before the row is released. Empty text counts
 * as "not set" and gives the default silently, while malformed numbers and ranges are reported
 * with the trace text.
 */
using System.Globalization;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>One cell's text with the typed reads of the design data. Reads never throw: a text that does
/// not convert is reported through the error channel and gives the read's default.</summary>
public sealed class ExcelCell
{
    public static readonly char[] k_splitListChars = { ',' };

    /// <summary>
    /// Copy, Reset and Clear leave this alone, so a cell made without a header shows "(unknown)" in
    /// error texts.
    /// </summary>
    public string ColumnHeader = "(unknown)";
    public string cellData = "";
    /// <summary>
    /// Zero-based, but the sheet reader also stores 0 for empty cells, so 0 alone does not mean the
    /// first column.
    /// </summary>
    public int ColumnIndex;

    public ExcelCell() { }

    public ExcelCell(string text) => cellData = text ?? "";

    public ExcelCell(string text, string header)
    {
        cellData = text ?? "";
        ColumnHeader = header;
    }

    public bool HasValue => cellData.Length > 0;

    public string GetTracePath() => cellData + "\n 表头:" + ColumnHeader + "\n";

    /// <summary>
    /// Returns this cell so a pooled one can be filled and stored in one expression; the copy
    /// outlives the source row.
    /// </summary>
    public ExcelCell Copy(ExcelCell other)
    {
        cellData = other.cellData;
        ColumnIndex = other.ColumnIndex;
        return this;
    }

    /// <summary>
    /// The text must not be null, because HasValue and the typed reads use its Length.
    /// </summary>
    public void Reset(string text, int columnIndex)
    {
        cellData = text;
        ColumnIndex = columnIndex;
    }

    public void Clear()
    {
        ColumnIndex = 0;
        cellData = "";
    }

    public string String => cellData;

    public string StringNoSpaces => cellData.Length == 0 ? "" : cellData.Replace(" ", "", StringComparison.Ordinal);

    public int Int32
    {
        get
        {
            if (cellData.Length == 0)
            {
                return 0;
            }
            if (TryInt(cellData, out int value))
            {
                return value;
            }
            GuiManager.ErrorMessage(new FormatException("Int32: " + cellData), "配置表 格式转换错误,尝试转换Int32:\n[" + GetTracePath() + "].");
            return 0;
        }
    }

    public float Float
    {
        get
        {
            if (cellData.Length == 0)
            {
                return 0f;
            }
            if (TryFloat(cellData, out float value))
            {
                return value;
            }
            GuiManager.ErrorMessage(new FormatException("Float: " + cellData), "Error in ExcelCell::Float().尝试转换float:\n\n   " + GetTracePath() + ".");
            return 0f;
        }
    }

    /// <summary>True for "x", "X", or a lower-cased "true", "t" or "1"; anything else (" true" too) is false.</summary>
    public bool Bool
    {
        get
        {
            if (cellData.Length == 0)
            {
                return false;
            }
            if (cellData is "x" or "X")
            {
                return true;
            }
            // Other texts, such as "yes" or "2", give false without a report.
            string lower = cellData.ToLowerInvariant();
            return lower is "true" or "t" or "1";
        }
    }

    /// <summary>"a" is a..a, "a,b" is a..b (kept in that order); empty or unreadable is none.</summary>
    public RangeI? RangeI
    {
        get
        {
            if (cellData.Length == 0)
            {
                return null;
            }
            string[] parts = cellData.Split(k_splitListChars);
            if (parts.Length > 2)
            {
                GuiManager.ErrorMessage("Error in ExcelCell::RangeI(). 尝试转换Int区间,数组数量不应大于2:\n\n   " + GetTracePath() + ".");
                return null;
            }
            // A single part is both first and last, so "5" gives 5..5; "3," fails on its empty
            // second part and is reported.
            if (!TryInt(parts[0], out int min) || !TryInt(parts[^1], out int max))
            {
                GuiManager.ErrorMessage(new FormatException("RangeI: " + cellData), "Error in ExcelCell::RangeI(). 尝试转换Int区间失败:\n\n   " + GetTracePath() + ".");
                return null;
            }
            return new RangeI(min, max);
        }
    }

    public RangeF? RangeF
    {
        get
        {
            if (cellData.Length == 0)
            {
                return null;
            }
            // The comma separates the bounds before parsing, so "1,000" is the range 1..0, not one
            // thousand.
            string[] parts = cellData.Split(k_splitListChars);
            if (parts.Length > 2)
            {
                GuiManager.ErrorMessage("Error in ExcelCell::RangeF().尝试装换浮点数区间,数组数量不应大于2:\n\n   " + GetTracePath() + ".");
                return null;
            }
            if (!TryFloat(parts[0], out float min) || !TryFloat(parts[^1], out float max))
            {
                GuiManager.ErrorMessage(new FormatException("RangeF: " + cellData),
                    "Error in ExcelCell::RangeF(). 尝试转换浮点数区间错误:\n\n   " + GetTracePath() + ColumnHeader + ".");
                return null;
            }
            return new RangeF(min, max);
        }
    }

    /// <summary>Split at ',' with empty parts kept, each part trimmed; empty gives none.</summary>
    public string[]? StringArray
    {
        get
        {
            if (cellData.Length == 0)
            {
                return null;
            }
            // A cell holding one space is not empty, so it gives an array with one empty string
            // rather than null.
            string[] parts = cellData.Split(k_splitListChars);
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = parts[i].Trim();
            }
            return parts;
        }
    }

    /// <summary>
    /// Empty text skips the lookup and gives the enum's zero value, whether or not a member has it.
    /// </summary>
    public T Enum<T>() where T : struct, System.Enum => cellData.Length == 0 ? default : Globals.GetEnumValue<T>(cellData);

    public override string ToString() => cellData;

    /// <summary>
    /// The cell must not be null here, though ExcelRow's indexer gives null for a missing column.
    /// </summary>
    public static implicit operator string(ExcelCell cell) => cell.cellData;
    public static implicit operator int(ExcelCell cell) => cell.Int32;
    public static implicit operator float(ExcelCell cell) => cell.Float;
    public static implicit operator bool(ExcelCell cell) => cell.Bool;

    /// <summary>
    /// Accepts outer spaces and a sign, so " -12 " is -12; "1.5", "1,000" and 2147483648 fail.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Group sizes are not checked: "1,234.5" is 1234.5, but "1,5" is 15.
    /// </summary>
    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value);
}
