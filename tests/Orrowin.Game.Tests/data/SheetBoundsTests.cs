/*
 * Builds sheets and catalogs whose counts are too large, negative or untrue, and checks that
 * reading them throws SheetFormatException with the reason. The bytes are put in m_files under the
 * sheet's name, and UseMemorySheets makes the loader read from there. Memory use is measured too,
 * since a refusal that came after the rows were made would still cost what the limits are meant to
 * save. The last test covers a sheet in two parts whose headers disagree.
 */
extern alias content;

using System.Text;
using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.data;

/// <summary>Sheet and catalog counts held to the game's limits before anything is made for them.</summary>
public sealed class SheetBoundsTests : DataTestBase
{
    /// <summary>A sheet of empty-run rows: every row is 13 bytes whatever the column count.</summary>
    private static byte[] EmptyRunSheet(int columns, int rows, int? declaredRows = null)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before ToArray, so everything it holds has reached the stream,
        // which stays open.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(columns);
            for (int c = 0; c < columns; c++)
            {
                w.Write("c" + c);
            }
            // The declared count may differ from the rows that follow, which makes a sheet that
            // promises more than it has.
            w.Write(declaredRows ?? rows);
            for (int r = 0; r < rows; r++)
            {
                // A row is its source row number, starting at 2 below the header, then a record
                // count of 1, a zero byte for an empty run and the run's length: 4 + 4 + 1 + 4 =
                // 13 bytes.
                w.Write(r + 2);
                w.Write(1);
                w.Write((byte)0);
                w.Write(columns);
            }
        }
        return stream.ToArray();
    }

    private static byte[] Int32s(params int[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Each case breaks one limit: 1000 × 4001 is 4,001,000 cells, and 100,000 rows need 800,000
    /// bytes at 8 for the row number and record count alone.
    /// </summary>
    public static TheoryData<string, byte[], string> OversizedSheets() => new()
    {
        // The 160 KB sheet of 20,000 columns that took seconds and most of a gigabyte.
        { "20,000 columns", EmptyRunSheet(20_000, 50), "column count 20000 is outside 0 to 1024" },
        { "rows × columns beyond the cell limit", EmptyRunSheet(1000, 4001), "more than 4000000 cells" },
        { "a row count beyond the bytes", EmptyRunSheet(3, 2, declaredRows: 100_000), "needs at least 800000 bytes" },
        { "a negative row count", EmptyRunSheet(3, 0, declaredRows: -5), "row count -5" },
        { "a negative record count", [.. Int32s(1), 1, (byte)'A', .. Int32s(1, 7, -3)], "record count -3" },
    };

    [Theory]
    [MemberData(nameof(OversizedSheets))]
    public void An_oversized_sheet_is_refused_before_its_rows_are_made(string _, byte[] bytes, string why)
    {
        m_files["_Data_Combos"] = bytes;
        UseMemorySheets();
        void Read()
        {
            try
            {
                foreach (ExcelRow _ in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
                {
                }
            }
            catch (SheetFormatException)
            {
            }
        }
        // The first read takes the one-time allocations, so the second measures only the refusal.
        Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Read();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var e = Assert.Throws<SheetFormatException>(() => new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos).ToList());
        Assert.Contains(why, e.Message);
        Assert.Equal("_Data_Combos", e.RecordName);
        // The bound grows with the input, not with the declared cells. The 1000-column sheet has
        // about 57,000 bytes, so it may allocate some 3.7 MB, less than one byte for each of its
        // cells.
        Assert.InRange(allocated, 0, 64L * bytes.Length + 100_000);
    }

    [Fact]
    public void A_negative_catalog_count_is_refused_rather_than_meaning_no_catalog()
    {
        m_files["_Data_Combos_catalog"] = Int32s(-1);
        UseMemorySheets();
        var e = Assert.Throws<SheetFormatException>(() => ExcelTextDatabase.ConvertFilesFromCatalog(["_Data_Combos"]));
        Assert.Contains("part count -1", e.Message);
        m_files["_Data_Combos_catalog"] = Int32s(QoLimits.k_maxCatalogParts + 1);
        Assert.Throws<SheetFormatException>(() => ExcelTextDatabase.ConvertFilesFromCatalog(["_Data_Combos"]));
    }

    [Fact]
    public void A_later_part_with_a_different_header_is_reported_and_read_with_the_first_header()
    {
        m_files["_Data_Combos_catalog"] = SheetBinaryWriter.WriteCatalog(["P1", "P2"]);
        m_files["P1"] = SheetBinaryWriter.WriteSheet(["Name", "Value"], [(2, ["a", "1"])]);
        // The second column is Amount here and Value in P1. Cells are matched by position, so the
        // 2 is still found under Value.
        m_files["P2"] = SheetBinaryWriter.WriteSheet(["Name", "Amount"], [(2, ["b", "2"])]);
        UseMemorySheets();
        Assert.Equal(["1", "2"], new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos).Select(r => r["Value"]!.cellData).ToArray());
        Assert.True(Reported("Trying append ExcelTextDB resource P2 into the main ExcelTextDB, and found headers that were inconsistent. Headers need to be identical. Expected header:\n    Value\n...but found header:\n    Amount"));
    }
}
