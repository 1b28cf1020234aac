using System.Text;

namespace Orrowin.Content;

/// <summary>
/// Writes the binary sheet layout the game reads: int32 column count, the header texts, int32 row count,
/// then per row the source row number, the record count and the records (kind 0 = a run of empty cells,
/// kind 1 = one text cell). Texts carry a 7-bit byte-count prefix and UTF-8 bytes. All little-endian.
/// </summary>
public static class SheetBinaryWriter
{
    public const byte k_kindEmptyRun = 0;
    public const byte k_kindText = 1;

    public static byte[] WriteSheet(IReadOnlyList<string> headers, IReadOnlyList<(int sourceRow, IReadOnlyList<string> cells)> rows)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(headers.Count);
            foreach (string header in headers)
            {
                writer.Write(header);
            }
            writer.Write(rows.Count);
            var records = new List<(byte kind, int run, string text)>();
            foreach ((int sourceRow, IReadOnlyList<string> cells) in rows)
            {
                if (cells.Count != headers.Count)
                {
                    throw new ArgumentException($"row {sourceRow} has {cells.Count} cells for {headers.Count} columns");
                }
                records.Clear();
                int i = 0;
                while (i < cells.Count)
                {
                    if (cells[i].Length == 0)
                    {
                        int start = i;
                        while (i < cells.Count && cells[i].Length == 0)
                        {
                            i++;
                        }
                        records.Add((k_kindEmptyRun, i - start, ""));
                    }
                    else
                    {
                        records.Add((k_kindText, 0, cells[i]));
                        i++;
                    }
                }
                writer.Write(sourceRow);
                writer.Write(records.Count);
                foreach ((byte kind, int run, string text) in records)
                {
                    writer.Write(kind);
                    if (kind == k_kindEmptyRun)
                    {
                        writer.Write(run);
                    }
                    else
                    {
                        writer.Write(text);
                    }
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>The catalog of a split sheet: int32 part count, then the part resource names.</summary>
    public static byte[] WriteCatalog(IReadOnlyList<string> partNames)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(partNames.Count);
            foreach (string name in partNames)
            {
                writer.Write(name);
            }
        }
        return stream.ToArray();
    }
}
