/*
 * Checks how binary design sheets are read, row by row through ExcelTextDatabaseLoader and whole
 * through ExcelTextDatabase, and how single cells convert. A test puts sheet bytes into m_files
 * under the sheet's name and calls UseMemorySheets; then it enumerates rows and compares cells,
 * exceptions or the messages gathered in m_errors. Well-formed sheets come from SheetBinaryWriter,
 * broken ones are written byte by byte with SheetWithFault. The last tests cover the folder on
 * disk that can override a sheet, which needs debug mode and a stored preference together.
 */
extern alias content;

using System.Text;
using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.collections;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.data;

public sealed class SheetReaderTests : DataTestBase
{
    /// <summary>
    /// The writer is disposed before the array is taken, so everything it held has reached the
    /// stream; leaveOpen keeps that disposal from closing the stream as well.
    /// </summary>
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            write(w);
        }
        return stream.ToArray();
    }

    /// <summary>Two good rows, then the fault the case writes as the third row.</summary>
    private static byte[] SheetWithFault(Action<BinaryWriter> badRow, string[]? headers = null, int rows = 3) => Bytes(w =>
    {
        // Layout written here: header count, header texts, row count, then per row its number, its
        // count of runs and the runs. A run is a kind byte and a value: kind 1 holds one text,
        // kind 0 holds a number of empty cells. Row 10 is therefore "a0" and one empty cell, which
        // fills columns A and B.
        headers ??= new[] { "A", "B" };
        w.Write(headers.Length);
        foreach (string h in headers)
        {
            w.Write(h);
        }
        // The count is declared before the rows exist, so with the default 3 and a badRow that
        // writes nothing, the sheet promises a third row and ends after two.
        w.Write(rows);
        for (int r = 0; r < 2 && r < rows; r++)
        {
            w.Write(10 + r);
            w.Write(2);
            w.Write((byte)1);
            w.Write("a" + r);
            w.Write((byte)0);
            w.Write(1);
        }
        badRow(w);
    });

    /// <summary>
    /// Each case holds a label, the bytes, a part of the expected message and the number of rows
    /// handed out before the failure. The cut string claims 20 bytes and has one; the over-long
    /// prefix sets the continuation bit in five bytes and so runs into a sixth. Two empty cells
    /// plus "x" make three cells for two headers, while a lone "x" makes one. The repeated header
    /// fails before the first row, hence 0.
    /// </summary>
    public static IEnumerable<object[]> FormatFaults() => new[]
    {
        new object[] { "kind 2", SheetWithFault(w => { w.Write(77); w.Write(1); w.Write((byte)2); }), "转换excel表错误 当前行的数据[77]不应该出现m类型的数据", 2 },
        new object[] { "unknown kind", SheetWithFault(w => { w.Write(78); w.Write(1); w.Write((byte)9); }), "转换excel表错误 当前行的数据[78]有未定义的格式9", 2 },
        new object[] { "truncated string", SheetWithFault(w => { w.Write(79); w.Write(1); w.Write((byte)1); w.Write((byte)20); w.Write((byte)'x'); }), "cut short", 2 },
        new object[] { "over-long prefix", SheetWithFault(w => { w.Write(80); w.Write(1); w.Write((byte)1); w.Write(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }); }), "longer than 5 bytes", 2 },
        new object[] { "one cell too many", SheetWithFault(w => { w.Write(81); w.Write(2); w.Write((byte)0); w.Write(2); w.Write((byte)1); w.Write("x"); }), "more cells", 2 },
        new object[] { "one cell too few", SheetWithFault(w => { w.Write(82); w.Write(1); w.Write((byte)1); w.Write("x"); }), "describes 1 cells", 2 },
        new object[] { "duplicate header", SheetWithFault(_ => { }, new[] { "A", "A" }), "Repeated header text [A]", 0 },
    };

    [Theory]
    [MemberData(nameof(FormatFaults))]
    public void Format_faults_end_the_sheet_with_the_message_and_keep_rows_already_handed_out(string name, byte[] bytes, string message, int goodRows)
    {
        m_files["_Data_Combos"] = bytes;
        UseMemorySheets();
        var seen = new List<string>();
        // Rows are read while the loop runs, so the exception comes out of the foreach after the
        // earlier rows were already added to seen. Reading the whole sheet up front would leave
        // the list empty and fail the count.
        var e = Assert.Throws<SheetFormatException>(() =>
        {
            foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
            {
                seen.Add(row["A"]!.cellData);
            }
        });
        Assert.Contains(message, e.Message);
        Assert.Equal(goodRows, seen.Count);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void Zero_rows_still_read_the_header_and_empty_runs_fill_columns()
    {
        m_files["_Data_Combos"] = SheetBinaryWriter.WriteSheet(new[] { "A", "B", "C" }, Array.Empty<(int, IReadOnlyList<string>)>());
        m_files["_Data_Projectiles"] = SheetBinaryWriter.WriteSheet(new[] { "A", "B", "C" }, new (int, IReadOnlyList<string>)[] { (5, new[] { "a", "", "" }) });
        UseMemorySheets();
        Assert.Empty(new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos));
        // Holds a cell beyond its row on purpose, to show after the loop that the reader took it
        // back.
        ExcelCell? kept = null;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kProjectiles))
        {
            Assert.Equal(new[] { "a", "", "" }, row.Data!.Select(c => c.cellData).ToArray());
            kept = row["A"];
        }
        // Cells are pooled: once the enumeration moves on, a kept cell has been cleared.
        Assert.Equal("", kept!.cellData);
    }

    [Fact]
    public void Catalog_parts_are_read_in_order_and_a_zero_part_catalog_falls_back_to_the_names()
    {
        // P2 is listed before P1, so the expected "two", "one" can only come from the catalog's
        // order, not from sorting the names. The Combos catalog lists no parts, and the reader
        // then takes the sheet stored under the plain name.
        m_files["_Data_Object Definitions_catalog"] = SheetBinaryWriter.WriteCatalog(new[] { "P2", "P1" });
        m_files["P1"] = SheetBinaryWriter.WriteSheet(new[] { "Prefab" }, new (int, IReadOnlyList<string>)[] { (2, new[] { "one" }) });
        m_files["P2"] = SheetBinaryWriter.WriteSheet(new[] { "Prefab" }, new (int, IReadOnlyList<string>)[] { (2, new[] { "two" }) });
        m_files["_Data_Combos_catalog"] = SheetBinaryWriter.WriteCatalog(Array.Empty<string>());
        m_files["_Data_Combos"] = SheetBinaryWriter.WriteSheet(new[] { "Prefab" }, new (int, IReadOnlyList<string>)[] { (2, new[] { "self" }) });
        UseMemorySheets();
        Assert.Equal(new[] { "two", "one" }, new ExcelTextDatabaseLoader(ExcelTextDatabase.kObjectDefine).Select(r => r["Prefab"]!.cellData).ToArray());
        Assert.Equal(new[] { "self" }, new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos).Select(r => r["Prefab"]!.cellData).ToArray());
    }

    [Fact]
    public void The_whole_sheet_mode_keeps_every_row_reads_over_frames_and_reports_a_bad_part_or_no_names()
    {
        m_files["P1"] = SheetBinaryWriter.WriteSheet(new[] { "Prefab" }, new (int, IReadOnlyList<string>)[] { (2, new[] { "one" }), (3, new[] { "two" }) });
        m_files["P2"] = SheetBinaryWriter.WriteSheet(new[] { "Prefab" }, new (int, IReadOnlyList<string>)[] { (2, new[] { "three" }) });
        // Declares three rows but holds two, so parsing runs out of data.
        m_files["Bad"] = SheetWithFault(_ => { });
        UseMemorySheets();
        // At once: the rows are its own copies, not the pool's.
        var whole = new ExcelTextDatabase(["P1", "P2"]);
        Assert.Equal(["one", "two", "three"], whole.Rows!.Select(r => r["Prefab"]!.cellData));

        // Over frames: a frame ends after its rows (or its cells).
        var spread = new ExcelTextDatabase(["P1", "P2"], loadNow: false);
        // Three rows at two per frame: the first step reads "one" and "two" and pauses, the second
        // reads "three" and finishes, so MoveNext returns false although it still added a row.
        System.Collections.IEnumerator frames = spread.StartLoad(rowsPerFrame: 2);
        Assert.True(frames.MoveNext());
        Assert.Equal(2, spread.Rows!.Count);
        Assert.False(frames.MoveNext());
        Assert.Equal(3, spread.Rows.Count);

        // A part that does not parse is reported by name; no names at all are reported too.
        _ = new ExcelTextDatabase(["Bad"]);
        Assert.Contains(m_errors, e => e.StartsWith("加载Excel-Text Data 文件失败: \nBad", StringComparison.Ordinal));
        // Without names the database still gives an empty list, not null, beside the report.
        Assert.Empty(new ExcelTextDatabase([]).Rows!);
        Assert.Contains(m_errors, e => e.StartsWith(ExcelTextDatabase.k_noNamesText, StringComparison.Ordinal));
    }

    [Fact]
    public void A_loader_enumerated_twice_fails_and_a_missing_column_is_reported()
    {
        Sheet("_Data_Combos", "A\nx\n");
        var loader = new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos);
        // This loop uses up the loader's single enumeration, so ToList below must throw. A caller
        // that needs the rows again has to create a new loader.
        foreach (ExcelRow row in loader)
        {
            Assert.Null(row["Nope"]);
        }
        Assert.True(Reported("Trying to access cell data for a column [Nope] that wasn't in the sheet: _Data_Combos"));
        Assert.Throws<InvalidOperationException>(() => loader.ToList());
    }

    /// <summary>
    /// Each case is the cell text, the property to read, the expected value and whether an error is
    /// reported. In a float the comma is a group separator, so "1,5" is 15, while a range splits on
    /// it and gives 1..5. A range keeps its order (5..2), a single number fills both ends, and
    /// three parts or an empty part give null. Bool never reports: " true" with its space is simply
    /// false. Empty text is 0 without an error, but "4.0" as int is 0 with one.
    /// </summary>
    public static IEnumerable<object?[]> Conversions() => new[]
    {
        new object?[] { "1,5", "float", 15f, false },
        new object?[] { "1,5", "rangeF", "1..5", false },
        new object?[] { "5,2", "rangeI", "5..2", false },
        new object?[] { "3", "rangeI", "3..3", false },
        new object?[] { "1,2,3", "rangeI", null, true },
        new object?[] { "1,", "rangeI", null, true },
        new object?[] { "X", "bool", true, false },
        new object?[] { " true", "bool", false, false },
        new object?[] { "yes", "bool", false, false },
        new object?[] { " 42 ", "int", 42, false },
        new object?[] { "4.0", "int", 0, true },
        new object?[] { "abc", "float", 0f, true },
        new object?[] { "", "int", 0, false },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Cell_conversions(string text, string read, object? expected, bool reported)
    {
        var cell = new ExcelCell(text, "H");
        // The values are boxed, so the comparison below checks the type too: 15f must come back as
        // a float. A null range fails the type pattern and stays null.
        object? value = read switch
        {
            "int" => cell.Int32,
            "float" => cell.Float,
            "bool" => cell.Bool,
            "rangeI" => cell.RangeI is RangeI r ? $"{r.Min}..{r.Max}" : null,
            "rangeF" => cell.RangeF is RangeF f ? $"{f.Min}..{f.Max}" : null,
            _ => throw new ArgumentException(read),
        };
        Assert.Equal(expected, value);
        Assert.Equal(reported, m_errors.Count > 0);
    }

    [Fact]
    public void StringArray_keeps_empty_parts_and_trims()
    {
        // An empty part keeps its place, so later parts do not move up; a wholly empty cell gives
        // null instead of an empty array.
        Assert.Equal(new[] { "a", "b", "", "c" }, new ExcelCell("a, b,,c").StringArray);
        Assert.Null(new ExcelCell("").StringArray);
    }

    [Fact]
    public void Clearing_the_cell_pool_keeps_at_most_ten_and_works_with_fewer()
    {
        // Four cells are under the limit and all stay; 150 are cut down to 10.
        ExcelTextDatabase.InitExcelCell(4);
        ExcelTextDatabase.Clear();
        Assert.Equal(4, ExcelTextDatabase.ExcelCellsPool.Count);
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.Clear();
        Assert.Equal(10, ExcelTextDatabase.ExcelCellsPool.Count);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("Levels/../../escape")]
    [InlineData("/etc/passwd")]
    public void The_override_folder_refuses_names_that_leave_it(string name)
    {
        string root = Path.Combine(Path.GetTempPath(), "g5conf_" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "gameConf"));
        // The first two names, resolved from gameConf, lead to exactly this file. It exists, so a
        // null result means the name was refused and not that nothing was found.
        File.WriteAllText(Path.Combine(root, "escape.bin"), "outside");
        try
        {
            ExcelDatabase.PersistentDataPath = root;
            // With the switch off the result would be null for any name, and the test would prove
            // nothing.
            SwitchOverrideOn();
            Assert.Null(ExcelDatabase.GetConfContentFromPersistentDataPath(name));
        }
        finally
        {
            // Debug mode is static and would reach later tests. Clearing it is enough to end the
            // override, since the stored preference does nothing alone.
            GameDebugHelper.isDebugMode = false;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_override_folder_serves_a_file_under_it_by_base_name_only_when_switched_on()
    {
        string root = Path.Combine(Path.GetTempPath(), "g5conf_" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "gameConf", "Levels"));
        File.WriteAllBytes(Path.Combine(root, "gameConf", "Levels", "Level_1.bin"), new byte[] { 7 });
        // The same name has byte 1 in memory and byte 7 on disk, so the returned byte tells which
        // source answered.
        m_files["Levels/Level_1"] = new byte[] { 1 };
        UseMemorySheets();
        try
        {
            ExcelDatabase.PersistentDataPath = root;
            Assert.Equal(new byte[] { 1 }, ExcelDatabase.GetGameConf("Levels/Level_1"));
            // The stored switch alone does nothing outside debug mode.
            PlayerPrefs.Store.SetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "True");
            Assert.Equal(new byte[] { 1 }, ExcelDatabase.GetGameConf("Levels/Level_1"));
            SwitchOverrideOn();
            Assert.Equal(new byte[] { 7 }, ExcelDatabase.GetGameConf("Levels/Level_1"));
        }
        finally
        {
            GameDebugHelper.isDebugMode = false;
            Directory.Delete(root, true);
        }
    }

    /// <summary>The override switch as a tester sets it: debug mode, and the panel's preference "True".</summary>
    private static void SwitchOverrideOn()
    {
        GameDebugHelper.isDebugMode = true;
        PlayerPrefs.Store.SetString(DebugOptions.prefsKey_isReadConfFilesFromCheatingTool, "True");
    }
}
