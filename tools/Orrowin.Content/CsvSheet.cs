/*
 * Turns CSV text into a header list and data rows that keep their starting line, so later findings
 * can point into the source. Parse makes a single pass over the characters, and its local function
 * EndRecord closes each record. Problems go into the caller's error list instead of being thrown,
 * so a sheet is returned even then and the caller must check that list. Readers pair ColumnOf with
 * CsvRow.Get, where a missing column simply reads as empty text.
 */
using System.Text;

namespace Orrowin.Content;

/// <summary>One readable sheet source: a CSV file whose first row holds the column headers.</summary>
public sealed class CsvSheet
{
    public required string FilePath { get; init; }
    public required IReadOnlyList<string> Headers { get; init; }
    /// <summary>Data rows with the line each starts on (1-based, the header is line 1).</summary>
    public required IReadOnlyList<CsvRow> Rows { get; init; }

    /// <summary>
    /// Matches exactly, including case and spaces; the first of duplicate headers wins. The -1 for
    /// an absent header can go straight into CsvRow.Get.
    /// </summary>
    public int ColumnOf(string header)
    {
        for (int i = 0; i < Headers.Count; i++)
        {
            if (Headers[i] == header)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Parses RFC 4180 text: fields separated by commas, quoted fields may hold commas, quotes ("") and
    /// line breaks. Cells are kept as written (no trimming). Lines that are entirely empty are skipped.
    /// </summary>
    public static CsvSheet Parse(string filePath, string text, List<ContentError> errors)
    {
        var records = new List<(int line, List<string> cells)>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        int line = 1;
        int recordLine = 1;
        bool inQuotes = false;
        // Tells a blank line from a record with empty cells: a lone "" or comma sets it, so ","
        // gives two empty cells while a blank line gives no record.
        bool any = false;
        int i = 0;
        // A byte order mark left in place would become part of the first header and defeat the
        // exact match in ColumnOf.
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            i = 1;
        }
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        inQuotes = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    inQuotes = true;
                    any = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    any = true;
                    break;
                // Dropped outside quotes so CRLF files read like LF ones; inside quotes it stays
                // in the cell.
                case '\r':
                    break;
                case '\n':
                    EndRecord();
                    line++;
                    recordLine = line;
                    break;
                default:
                    cell.Append(c);
                    any = true;
                    break;
            }
        }
        if (inQuotes)
        {
            // Reported at the record's start, since the open quote has swallowed everything up to
            // the end of the text.
            errors.Add(new ContentError(filePath, recordLine, 1, "quoted cell is not closed"));
        }
        // Stores a last line that has no line break; after a final line break it adds nothing.
        EndRecord();

        if (records.Count == 0)
        {
            errors.Add(new ContentError(filePath, 1, 1, "the sheet has no header row"));
            return new CsvSheet { FilePath = filePath, Headers = Array.Empty<string>(), Rows = Array.Empty<CsvRow>() };
        }
        List<string> headers = records[0].cells;
        var rows = new List<CsvRow>();
        for (int r = 1; r < records.Count; r++)
        {
            rows.Add(new CsvRow(records[r].line, records[r].cells));
        }
        return new CsvSheet { FilePath = filePath, Headers = headers, Rows = rows };

        void EndRecord()
        {
            if (any)
            {
                cells.Add(cell.ToString());
                records.Add((recordLine, cells));
                // The stored record keeps the old list, so clearing it instead would empty that
                // record.
                cells = new List<string>();
            }
            cell.Clear();
            any = false;
        }
    }
}

public sealed record CsvRow(int Line, IReadOnlyList<string> Cells)
{
    /// <summary>
    /// Rows may be shorter than the header, so cells beyond their end read as empty.
    /// </summary>
    public string Get(int column) => column >= 0 && column < Cells.Count ? Cells[column] : "";
}

/// <summary>One finding of the content tool, printed as "file(line,col): error message".</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}({Line},{Column}): error {Message}";
}
