/*
 * Pins down the binary save format from both sides: hand-written byte arrays go through the length
 * decoder and the bounded reader, and the writer's output is compared byte for byte. Two tables
 * feed the theories, one of length prefixes with their expected status, the other of damaged
 * inputs paired with the read that must fail. The remaining facts check that the tileset, sheet
 * and board readers refuse bad input too, that a refusal costs little memory, and who closes the
 * stream under a writer. Each test builds its own readers and writers, so the order of tests does
 * not matter.
 */
using Orrowin.data;
using Orrowin.levels.maps;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save;

/// <summary>The bounded reader and its length decoder against bytes written by hand.</summary>
[Collection(RunsBeside.Others + nameof(QoBinaryReaderTests))]
public sealed class QoBinaryReaderTests
{
    /// <summary>
    /// Columns are label, bytes, status, value and bytes consumed; a refused row expects zero for
    /// the last two. Each byte carries seven bits, lowest group first, and its high bit says that
    /// another follows: 0xAC 0x02 is 44 + (2 &lt;&lt; 7) = 300. The fifth byte starts at bit 28, so
    /// 0x07 still fits an int, 0x0F sets the sign bit and 0x70 lies wholly above bit 31.
    /// </summary>
    public static TheoryData<string, byte[], SevenBitStatus, int, int> Prefixes() => new()
    {
        { "zero", [0x00], SevenBitStatus.Ok, 0, 1 },
        { "127", [0x7F], SevenBitStatus.Ok, 127, 1 },
        { "128", [0x80, 0x01], SevenBitStatus.Ok, 128, 2 },
        { "200", [0xC8, 0x01], SevenBitStatus.Ok, 200, 2 },
        { "300", [0xAC, 0x02], SevenBitStatus.Ok, 300, 2 },
        { "int.MaxValue", [0xFF, 0xFF, 0xFF, 0xFF, 0x07], SevenBitStatus.Ok, int.MaxValue, 5 },
        { "-1 in five bytes", [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], SevenBitStatus.Negative, 0, 0 },
        { "bits beyond 32 (wrapped to 0 before)", [0x80, 0x80, 0x80, 0x80, 0x70], SevenBitStatus.TooLong, 0, 0 },
        { "five 0xFF", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF], SevenBitStatus.TooLong, 0, 0 },
        { "six bytes", [0x80, 0x80, 0x80, 0x80, 0x80, 0x01], SevenBitStatus.TooLong, 0, 0 },
        { "cut inside", [0x80, 0x80], SevenBitStatus.Cut, 0, 0 },
        { "nothing", [], SevenBitStatus.Cut, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void The_length_decoder_reads_the_table_and_refuses_what_does_not_fit(string _, byte[] bytes, SevenBitStatus status, int value, int size)
    {
        Assert.Equal(status, SevenBitLength.Decode(bytes, out int v, out int consumed));
        Assert.Equal(value, v);
        Assert.Equal(size, consumed);
        // Only accepted rows make the round trip. Their bytes are the shortest form of the value,
        // so the encoder must reproduce them exactly; a padded row would decode but fail here.
        if (status == SevenBitStatus.Ok)
        {
            var encoded = new byte[5];
            Assert.Equal(size, SevenBitLength.Encode(encoded, value));
            Assert.Equal(bytes, encoded[..size]);
        }
    }

    [Fact]
    public void Lists_read_the_hand_written_forms_and_minus_one_is_an_empty_list()
    {
        // ["a", "bc"]: marker, count 2, 01 61, 02 62 63.
        var r = new QoBinaryReader([0x00, 0x02, 0, 0, 0, 0x01, 0x61, 0x02, 0x62, 0x63]);
        Assert.Equal(new[] { "a", "bc" }, r.ReadList());
        Assert.Equal(0, r.Remaining);

        // Bytes [1, 2] are written as int32 items.
        Assert.Equal(new[] { 1, 2 }, new QoBinaryReader([0x00, 0x02, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0]).ReadIntList());

        // A count of -1 consumes only the marker and the count.
        var minusOne = new QoBinaryReader([0x07, 0xFF, 0xFF, 0xFF, 0xFF, 0x2A]);
        Assert.Empty(minusOne.ReadList());
        // Reading the sixth byte next proves that ReadList stopped after five.
        Assert.Equal(0x2A, minusOne.ReadByte());
        // The array form has no marker, so its count starts at offset 0.
        Assert.Empty(new QoBinaryReader([0xFF, 0xFF, 0xFF, 0xFF]).ReadArray("names"));

        // A boolean is any non-zero byte.
        Assert.True(new QoBinaryReader([0x02]).ReadBoolean());
    }

    /// <summary>
    /// The expected offset is where the refused value starts, not where the bytes ran out. A list
    /// count is reported at 1, behind its marker, and the delegates that call ReadByte first move
    /// the offset by one per call.
    /// </summary>
    public static TheoryData<string, byte[], Func<QoBinaryReader, object>, int, string> Faults() => new()
    {
        { "list count -2", [0x00, 0xFE, 0xFF, 0xFF, 0xFF], r => r.ReadList(), 1, "outside 0" },
        { "list count beyond the bytes", [0x00, 0x10, 0x00, 0x00, 0x00, 0x00], r => r.ReadList(), 1, "only 1 are left" },
        { "array count beyond its limit", [0x05, 0x00, 0x00, 0x00, 1, 1, 1, 1, 1], r => r.ReadArray("names", 4), 0, "outside 0 to 4" },
        { "text prefix -1", [0x01, 0x02, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F], r => { r.ReadByte(); r.ReadByte(); return r.ReadString(); }, 2, "negative length" },
        { "text prefix of five 0xFF", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x41], r => r.ReadString(), 0, "longer than 5 bytes" },
        { "text cut short", [0x05, 0x41, 0x42], r => r.ReadString(), 0, "cut short" },
        { "text over its limit", [0x05, 0x41, 0x42, 0x43, 0x44, 0x45], r => r.ReadString(4), 0, "longer than 4" },
        { "int32 cut short", [0x01, 0x02, 0x03], r => r.ReadInt32(), 0, "ends early" },
        { "uint64 after a byte", [0x01, 0x02, 0x03], r => { r.ReadByte(); return r.ReadUInt64(); }, 1, "ends early" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_is_the_one_exception_with_the_record_name_and_offset(string _, byte[] bytes, Func<QoBinaryReader, object> read, int offset, string detail)
    {
        // Assert.Throws accepts the exact type only, so a subclass of the exception would fail
        // here.
        var e = Assert.Throws<QoBinaryFormatException>(() => read(new QoBinaryReader(bytes, "test record")));
        Assert.Equal("test record", e.RecordName);
        Assert.Equal(offset, e.Offset);
        Assert.Contains(detail, e.Detail);
    }

    [Fact]
    public void The_tileset_and_sheet_readers_refuse_the_prefix_the_tileset_reader_used_to_wrap_to_zero()
    {
        // The leading int32 takes four bytes, which puts the bad prefix at offset 4.
        byte[] tileset = [1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x70, 0, 0, 0, 0, 0, 0, 0, 0];
        var map = Assert.Throws<MapFormatException>(() => TiledTileset.ReadBinary(tileset, "Levels/Bad"));
        Assert.Equal(("Levels/Bad", 4L), (map.RecordName, map.Offset));

        var sheet = new SheetBytesReader([0x80, 0x80, 0x80, 0x80, 0x70], "_Data_Bad");
        // ThrowsAny lets the subclass through, and IsType then requires precisely the sheet's own
        // exception.
        Assert.IsType<SheetFormatException>(Assert.ThrowsAny<QoBinaryFormatException>(() => sheet.ReadString()));
    }

    [Fact]
    public void Declared_counts_and_lengths_are_refused_before_anything_is_allocated_for_them()
    {
        // The count after the marker is 0x00100000, or 1,048,576 items, with one byte left to hold
        // them.
        byte[] list = [0x00, 0x00, 0x00, 0x10, 0x00, 0x41];
        // Four groups of seven set bits declare 268,435,455 bytes of text, again with one byte
        // present.
        byte[] text = [0xFF, 0xFF, 0xFF, 0x7F, 0x41];
        byte[] board = [1, 0, 0, 0, 0x00, 0x00, 0x10, 0x00, 0x00];
        void ReadAll()
        {
            Assert.Throws<QoBinaryFormatException>(() => new QoBinaryReader(list).ReadList());
            Assert.Throws<QoBinaryFormatException>(() => new QoBinaryReader(text).ReadString());
            Assert.Throws<QoBinaryFormatException>(() => SaveData_Board.FromBytes(board));
        }
        // The first pass absorbs one-time costs such as compilation and static setup, so the
        // second measures the refusals alone.
        ReadAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ReadAll();
        // The limit leaves room for three exceptions and their messages, while an array for the
        // declared list would take megabytes. The counter covers this thread only, so the reads
        // must stay on it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 32_000);
    }

    [Fact]
    public void A_writer_closes_the_file_or_writer_it_owns_and_leaves_a_callers_stream_open()
    {
        string path = Path.Combine(Path.GetTempPath(), "orrowin-writer-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            using (var w = new QoBinaryWriter(path))
            {
                w.Write(7);
                w.Write("ab");
            }
            // The file is closed: it opens for exclusive writing and holds what was written.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
            }
            // The int takes four bytes, lowest first; the text is a one-byte length and its
            // characters.
            Assert.Equal(new byte[] { 7, 0, 0, 0, 2, (byte)'a', (byte)'b' }, File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }

        var owned = new MemoryStream();
        var wrapped = new QoBinaryWriter(new BinaryWriter(owned));
        wrapped.Write(1);
        wrapped.Dispose();
        // A closed MemoryStream reports CanWrite as false, which shows that disposal passed
        // through the BinaryWriter to the stream.
        Assert.False(owned.CanWrite);
        Assert.Throws<ObjectDisposedException>(() => wrapped.Write(2));

        var callers = new MemoryStream();
        using (var w = new QoBinaryWriter(callers))
        {
            w.Write(1);
        }
        Assert.True(callers.CanWrite);
        Assert.Equal(4, callers.Length);
    }
}
