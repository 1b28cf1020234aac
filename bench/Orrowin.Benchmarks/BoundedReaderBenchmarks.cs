/*
 * Times two ways of reading the same bytes and then the refusal of forged ones.
 * BoundedReaderBenchmarks loads compiled sheets and tilesets and builds a board record once, then
 * walks each with a Legacy reader, which trusts the counts it reads, and with a bounded one, which
 * is given limits for them. The two walks of a pair must read the same fields in the same order,
 * or their times no longer compare. ForgedInputBenchmarks prepares inputs whose declared sizes
 * exceed their contents, and its benchmarks return true when the input is refused.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.levels.maps;
using Orrowin.save.records;

namespace Orrowin.Benchmarks;

/// <summary>
/// The bounded readers against the readers they replaced, on the real compiled content: every sheet part,
/// both tilesets and every map walked token by token (the same walk for both readers), and a camp-sized
/// board record. The "Legacy" readers are copies of the earlier ones, kept here only to compare with.
/// </summary>
[MemoryDiagnoser]
public class BoundedReaderBenchmarks
{
    private byte[][] m_sheets = [];
    private byte[][] m_tilesets = [];
    private byte[] m_board = [];

    [GlobalSetup]
    public void Setup()
    {
        ExcelDatabase.ResetStaticFields();
        // Names with no built-in data come back null and are dropped by OfType, so only a complete
        // lack of sheets or tilesets trips the check below.
        m_sheets = ExcelTextDatabase.ExcelMap.Values.SelectMany(names => ExcelTextDatabase.ConvertFilesFromCatalog(names))
            .Select(ExcelDatabase.GetBuiltIn).OfType<byte[]>().ToArray();
        m_tilesets = new[] { "Levels/Land", "Levels/Objects" }.Select(ExcelDatabase.GetBuiltIn).OfType<byte[]>().ToArray();
        var board = new SaveData_Board();
        for (int i = 0; i < 1750; i++)
        {
            // 1,750 cells fill 50 columns by 35 rows. Every 40th, 44 in all, is a keyhole, and the
            // key names repeat after seven.
            board.m_cellsData.Add(new SaveData_Cell { m_xIndex = i % 50, m_yIndex = i / 50, m_isKeyhole = i % 40 == 0, m_keyedFogGroupIdName = "Key_" + (i % 7), m_keyObjectPrefabName = "Key_Object" });
        }
        m_board = board.ToBytes();
        if (m_sheets.Length == 0 || m_tilesets.Length == 0)
        {
            throw new InvalidOperationException("The compiled content is missing; build the solution first.");
        }
    }

    /// <summary>
    /// This is the class's only baseline, so the ratio column sets the tileset and board methods
    /// against it too; compare those pairs by their times.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SheetsLegacy()
    {
        int cells = 0;
        foreach (byte[] sheet in m_sheets)
        {
            var r = new LegacyBytesReader(sheet);
            int columns = r.ReadInt32();
            for (int c = 0; c < columns; c++)
            {
                cells += r.ReadString().Length;
            }
            int rows = r.ReadInt32();
            for (int row = 0; row < rows; row++)
            {
                // A row is its number, a record count and the records. A record's first byte tells
                // its form: 0 is followed by an int, the length of a run of empty cells, and
                // anything else by a string.
                r.ReadInt32();
                int records = r.ReadInt32();
                for (int k = 0; k < records; k++)
                {
                    // The sum mixes run lengths and text lengths: a run of 3 and the text "ab" add
                    // 5. Returning it keeps the reads from being optimised away, and the bounded
                    // walk must give the same total.
                    cells += r.ReadByte() == 0 ? r.ReadInt32() : r.ReadString().Length;
                }
            }
        }
        return cells;
    }

    [Benchmark]
    public int SheetsBounded()
    {
        int cells = 0;
        foreach (byte[] sheet in m_sheets)
        {
            var r = new SheetBytesReader(sheet, "sheet");
            // The last argument fits the least bytes one item can take: a column name needs at
            // least its one-byte length prefix, and a row, below, two four-byte ints, so 8.
            int columns = r.ReadCount("column count", QoLimits.k_maxSheetColumns, 1);
            for (int c = 0; c < columns; c++)
            {
                cells += r.ReadString().Length;
            }
            int rows = r.ReadCount("row count", QoLimits.k_maxSheetRows, 8);
            for (int row = 0; row < rows; row++)
            {
                r.ReadInt32();
                // With int.MaxValue as the maximum, the record count has no cap of its own, unlike
                // columns and rows.
                int records = r.ReadCount("record count", int.MaxValue, 1);
                for (int k = 0; k < records; k++)
                {
                    cells += r.ReadByte() == 0 ? r.ReadInt32() : r.ReadString().Length;
                }
            }
        }
        return cells;
    }

    [Benchmark]
    public int TilesetsLegacy()
    {
        int n = 0;
        foreach (byte[] bytes in m_tilesets)
        {
            // A tileset starts with an int, a string and an int, then the tile count. Each tile is
            // three ints and a count of name-like string pairs.
            var r = new LegacyBytesReader(bytes);
            r.ReadInt32();
            n += r.ReadString().Length + r.ReadInt32();
            int tiles = r.ReadInt32();
            for (int t = 0; t < tiles; t++)
            {
                n += r.ReadInt32() + r.ReadInt32() + r.ReadInt32();
                int properties = r.ReadInt32();
                for (int p = 0; p < properties; p++)
                {
                    n += r.ReadString().Length + r.ReadString().Length;
                }
            }
        }
        return n;
    }

    [Benchmark]
    public int TilesetsBounded()
    {
        int n = 0;
        foreach (byte[] bytes in m_tilesets)
        {
            var r = new QoBinaryReader(bytes, "tileset", QoLimits.k_maxMapTextBytes);
            r.ReadInt32();
            n += r.ReadString().Length + r.ReadInt32();
            // 16 is the size of a tile with no properties, four ints of four bytes; a property's
            // 2, below, is two empty strings at one prefix byte each.
            int tiles = r.ReadCount("tile count", QoLimits.k_maxTileSlots, 16);
            for (int t = 0; t < tiles; t++)
            {
                n += r.ReadInt32() + r.ReadInt32() + r.ReadInt32();
                int properties = r.ReadCount("property count", QoLimits.k_maxPropertiesPerTile, 2);
                for (int p = 0; p < properties; p++)
                {
                    n += r.ReadString().Length + r.ReadString().Length;
                }
            }
        }
        return n;
    }

    /// <summary>The board record through the earlier stream-based reader (the same field walk as the record's).</summary>
    [Benchmark]
    public int BoardRecordLegacy()
    {
        // The stream and the reader are made inside the measured call, so their allocations count
        // towards this result.
        using var r = new BinaryReader(new MemoryStream(m_board, writable: false), Encoding.UTF8);
        r.ReadInt32();
        int count = r.ReadInt32();
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            r.ReadInt32();
            n += r.ReadInt32() + r.ReadInt32();
            r.ReadBoolean();
            // The second flag decides whether a further flag and two strings follow. A cell
            // without them takes 15 bytes: three ints and three booleans.
            if (r.ReadBoolean())
            {
                r.ReadBoolean();
                n += r.ReadString().Length + r.ReadString().Length;
            }
            r.ReadBoolean();
        }
        return n;
    }

    [Benchmark]
    public int BoardRecordBounded()
    {
        var r = new QoBinaryReader(m_board, "board record");
        r.ReadInt32();
        // The least size of a cell record goes with the count, so a count can be held against the
        // bytes that remain.
        int count = r.ReadCount("cell records", SaveData_Cell.k_minBinarySize);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            r.ReadInt32();
            n += r.ReadInt32() + r.ReadInt32();
            r.ReadBoolean();
            if (r.ReadBoolean())
            {
                r.ReadBoolean();
                n += r.ReadString().Length + r.ReadString().Length;
            }
            r.ReadBoolean();
        }
        return n;
    }

    /// <summary>The whole record read, records made: what a load of the camp's board costs.</summary>
    [Benchmark]
    public int BoardRecordFromBytes() => SaveData_Board.FromBytes(m_board).m_cellsData.Count;

    /// <summary>The sheet reader that was in use before the bounded one, copied for comparison.</summary>
    private sealed class LegacyBytesReader(byte[] data)
    {
        /// <summary>
        /// Neither writes a byte order mark nor throws on malformed UTF-8; bad bytes decode to the
        /// replacement character.
        /// </summary>
        private static readonly UTF8Encoding s_utf8 = new(false, false);
        private int m_position;

        /// <summary>
        /// The position never passes the end of the data, so the subtraction cannot go negative.
        /// The lowest byte comes first: 0x20, 0x4E, 0, 0 gives 0x4E20, or 20,000.
        /// </summary>
        public int ReadInt32()
        {
            if (data.Length - m_position < 4)
            {
                throw new InvalidDataException("cut");
            }
            int value = data[m_position] | data[m_position + 1] << 8 | data[m_position + 2] << 16 | data[m_position + 3] << 24;
            m_position += 4;
            return value;
        }

        public byte ReadByte() => m_position < data.Length ? data[m_position++] : throw new InvalidDataException("cut");

        /// <summary>
        /// The length prefix is the one BinaryWriter uses: seven bits a byte, lowest group first,
        /// with the top bit set while more follow. The bytes 0xAC, 0x02 give 44 + (2 &lt;&lt; 7) =
        /// 300.
        /// </summary>
        public string ReadString()
        {
            uint length = 0;
            int shift = 0;
            for (int i = 0; ; i++)
            {
                // Five bytes already carry 35 bits, enough for a 32-bit length, so a sixth is
                // refused; this also ends the otherwise endless loop.
                if (i == 5)
                {
                    throw new InvalidDataException("prefix");
                }
                byte b = ReadByte();
                length |= (uint)(b & 0x7F) << shift;
                shift += 7;
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
            // Compared unsigned and before the casts below: once it passes, the length fits in the
            // remaining data and so in an int.
            if (length > (uint)(data.Length - m_position))
            {
                throw new InvalidDataException("cut");
            }
            string text = length == 0 ? "" : s_utf8.GetString(data, m_position, (int)length);
            m_position += (int)length;
            return text;
        }
    }
}

/// <summary>Time and memory per forged input: each is refused, and none costs what it declares.</summary>
[MemoryDiagnoser]
public class ForgedInputBenchmarks
{
    private byte[] m_wideSheet = [];
    private byte[] m_lz4 = [];
    private byte[] m_gzip = [];
    private byte[] m_board = [];

    [GlobalSetup]
    public void Setup()
    {
        // 20,000 columns and 5,000 rows of one empty run each (about 160 KB of rows).
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(20_000);
            for (int c = 0; c < 20_000; c++)
            {
                w.Write("c");
            }
            w.Write(5000);
            for (int r = 0; r < 5000; r++)
            {
                // A row takes 13 bytes, so all rows take 65,000, yet their runs declare 5,000 x
                // 20,000 = 100 million empty cells.
                w.Write(r);
                w.Write(1);
                w.Write((byte)0);
                w.Write(20_000);
            }
        }
        m_wideSheet = stream.ToArray();
        byte[] block = SevenZipHelper.LZ4Compress(Encoding.UTF8.GetBytes(string.Join(",", Enumerable.Range(0, 2000))))!;
        m_lz4 = (byte[])block.Clone();
        // The block's last four bytes are overwritten with a length of 255 times the bytes before
        // them: a block of 1,004 bytes would claim 255,000. The real text is 8,889 bytes.
        BitConverter.GetBytes((uint)(block.Length - 4) * 255).CopyTo(m_lz4, m_lz4.Length - 4);
        m_gzip = SevenZipHelper.Compress(new byte[4096])!;
        // A gzip stream ends with the size of its unpacked data, so this one claims 250,000,000
        // bytes for the 4,096 that were packed.
        BitConverter.GetBytes(250_000_000u).CopyTo(m_gzip, m_gzip.Length - 4);
        // Nine bytes: two ints, the second read as the cell count, and one byte left over, less
        // than a single cell needs.
        m_board = [1, 0, 0, 0, 0xFF, 0xFF, 0x0F, 0x00, 0x00];
    }

    [Benchmark]
    public bool WideSheet()
    {
        // Only the combos sheet is answered, with the forged bytes; any other name gets null.
        ExcelDatabase.SetBuiltInSource(name => name == "_Data_Combos" ? m_wideSheet : null);
        try
        {
            // The body is empty because enumerating the loader is what reads the sheet, and the
            // refusal comes out of it as an exception.
            foreach (ExcelRow _ in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
            {
            }
            return false;
        }
        catch (SheetFormatException)
        {
            return true;
        }
        finally
        {
            // The source is static, so it is cleared on either outcome; otherwise later reads
            // would still be handed the forged sheet.
            ExcelDatabase.SetBuiltInSource(null);
        }
    }

    /// <summary>
    /// A null result is how the helper reports a refusal, here and for gzip, so no exception is
    /// part of the measured time unless the helper handles one itself.
    /// </summary>
    [Benchmark]
    public bool Lz4ForgedLength() => SevenZipHelper.LZ4Decompress(m_lz4, QoLimits.k_maxTermDataBytes) == null;

    [Benchmark]
    public bool GzipForgedSize() => SevenZipHelper.Decompress(m_gzip) == null;

    /// <summary>
    /// Only the reader's own format exception counts as a refusal; any other exception escapes and
    /// fails the benchmark.
    /// </summary>
    [Benchmark]
    public bool BoardForgedCount()
    {
        try
        {
            SaveData_Board.FromBytes(m_board);
            return false;
        }
        catch (QoBinaryFormatException)
        {
            return true;
        }
    }
}
