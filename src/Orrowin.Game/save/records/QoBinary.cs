using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Orrowin.foundation.framework;

namespace Orrowin.save.records;

/// <summary>
/// Bytes that cannot be read as the record, sheet, map or tileset they claim to be: cut short, a length
/// prefix that is over-long or out of range, a count beyond the bytes left or beyond its limit, or a value
/// the record refuses. Carries the name of what was read and the byte offset of the fault. Every bounded
/// reader fails with this type (or a subclass naming its format) and nothing else.
/// </summary>
public class QoBinaryFormatException : Exception
{
    public QoBinaryFormatException(string recordName, long offset, string detail, Exception? inner = null)
        : base(recordName + " at byte " + offset.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + detail, inner)
    {
        RecordName = recordName;
        Offset = offset;
        Detail = detail;
    }

    /// <summary>The record or resource that was being read.</summary>
    public string RecordName { get; }

    /// <summary>Byte offset, from the start of the data, where the refused item begins.</summary>
    public long Offset { get; }

    /// <summary>What was wrong, without the name and offset.</summary>
    public string Detail { get; }
}

/// <summary>The outcome of decoding a 7-bit length prefix.</summary>
public enum SevenBitStatus
{
    Ok = 0,
    /// <summary>The data ends inside the prefix.</summary>
    Cut = 1,
    /// <summary>More than five bytes, or a fifth byte whose bits do not fit in 32.</summary>
    TooLong = 2,
    /// <summary>The 32 bits read as a negative number.</summary>
    Negative = 3,
}

/// <summary>
/// The one decoder of 7-bit length prefixes, shared by sheets, maps, tilesets and save records: 7 bits a
/// byte, lowest group first, every byte but the last with its high bit set, at most five bytes, and the
/// value a non-negative 32-bit integer. 80 01 is 128, AC 02 is 300; FF FF FF FF 0F (-1) and 80 80 80 80 70
/// (bits beyond 32) are refused rather than wrapped.
/// </summary>
public static class SevenBitLength
{
    /// <summary>Decodes the prefix at the start of <paramref name="data"/>; <paramref name="consumed"/> is its size when Ok.</summary>
    public static SevenBitStatus Decode(ReadOnlySpan<byte> data, out int value, out int consumed)
    {
        value = 0;
        consumed = 0;
        uint result = 0;
        for (int i = 0; i < QoLimits.k_maxLengthPrefixBytes; i++)
        {
            if (i >= data.Length)
            {
                return SevenBitStatus.Cut;
            }
            byte b = data[i];
            if (i == QoLimits.k_maxLengthPrefixBytes - 1)
            {
                // The fifth byte carries bits 28 to 31 only and ends the prefix.
                if (b > 0x0F)
                {
                    return SevenBitStatus.TooLong;
                }
                result |= (uint)b << 28;
                consumed = i + 1;
                break;
            }
            result |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                consumed = i + 1;
                break;
            }
        }
        if (result > int.MaxValue)
        {
            consumed = 0;
            return SevenBitStatus.Negative;
        }
        value = (int)result;
        return SevenBitStatus.Ok;
    }

    /// <summary>Writes the prefix of a non-negative value; returns its size (1 to 5).</summary>
    public static int Encode(Span<byte> destination, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        uint v = (uint)value;
        int i = 0;
        while (v >= 0x80)
        {
            destination[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        destination[i++] = (byte)v;
        return i;
    }
}

/// <summary>
/// Typed little-endian writes of the binary save form. A writer made over a file path owns its file and
/// closes it on <see cref="Dispose"/>; one made over a caller's stream leaves that stream open for the caller.
/// </summary>
public sealed class QoBinaryWriter : IDisposable
{
    private BinaryWriter? m_writer;

    /// <summary>Writes into the caller's stream, which stays open after <see cref="Dispose"/> (the caller takes the bytes).</summary>
    public QoBinaryWriter(Stream output) => m_writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);

    /// <summary>Creates the file (an existing one is truncated); <see cref="Dispose"/> flushes and closes it.</summary>
    public QoBinaryWriter(string path) => m_writer = new BinaryWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None), Encoding.UTF8, leaveOpen: false);

    /// <summary>Takes over the given writer: <see cref="Dispose"/> closes it, and with it its stream.</summary>
    public QoBinaryWriter(BinaryWriter writer) => m_writer = writer ?? throw new ArgumentNullException(nameof(writer));

    private BinaryWriter Writer => m_writer ?? throw new ObjectDisposedException(nameof(QoBinaryWriter));

    public void Write(int value) => Writer.Write(value);
    public void Write(uint value) => Writer.Write(value);
    public void Write(long value) => Writer.Write(value);
    public void Write(ulong value) => Writer.Write(value);
    public void Write(ushort value) => Writer.Write(value);
    public void Write(sbyte value) => Writer.Write(value);
    public void Write(float value) => Writer.Write(value);
    public void Write(double value) => Writer.Write(value);
    public void Write(bool value) => Writer.Write(value);
    public void Write(byte value) => Writer.Write(value);

    /// <summary>A text: its UTF-8 byte count as a 7-bit length, then the bytes. An absent text is an error.</summary>
    public void Write(string value) => Writer.Write(value ?? throw new ArgumentNullException(nameof(value), "An absent text cannot be written."));

    public void Write(Vector3 value)
    {
        Writer.Write(value.X);
        Writer.Write(value.Y);
        Writer.Write(value.Z);
    }

    /// <summary>A text list in the form <see cref="QoBinaryReader.ReadList(string, int)"/> reads: one marker byte, an int32 count, the texts.</summary>
    public void WriteList(IReadOnlyCollection<string> values)
    {
        Writer.Write((byte)0);
        Writer.Write(values.Count);
        foreach (string v in values)
        {
            Write(v);
        }
    }

    /// <summary>An int32 list in the list form.</summary>
    public void WriteList(IReadOnlyCollection<int> values)
    {
        Writer.Write((byte)0);
        Writer.Write(values.Count);
        foreach (int v in values)
        {
            Writer.Write(v);
        }
    }

    /// <summary>A byte list in the list form; each item is written as an int32.</summary>
    public void WriteList(IReadOnlyCollection<byte> values)
    {
        Writer.Write((byte)0);
        Writer.Write(values.Count);
        foreach (byte v in values)
        {
            Writer.Write((int)v);
        }
    }

    /// <summary>A text array: an int32 count, then the texts.</summary>
    public void WriteArray(IReadOnlyCollection<string> values)
    {
        Writer.Write(values.Count);
        foreach (string v in values)
        {
            Write(v);
        }
    }

    public void Flush() => Writer.Flush();

    /// <summary>Flushes; the flag has no effect.</summary>
    public void Save(bool sequential) => Writer.Flush();

    /// <summary>Closes the underlying writer (and a stream it owns) and drops it; later writes fail.</summary>
    public void Dispose()
    {
        m_writer?.Dispose();
        m_writer = null;
    }
}

/// <summary>
/// Typed little-endian reads over bytes in memory, bounded on every read: nothing is read past the end,
/// every count and length is checked against the bytes left and against its limit before anything is
/// allocated for it, and texts go through <see cref="SevenBitLength"/>. Every failure is a
/// <see cref="QoBinaryFormatException"/> naming the record and the offset; the reader never lets
/// another exception out. Formats with their own exception type derive and override <see cref="Fault"/>.
/// </summary>
public class QoBinaryReader : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] m_data;
    private readonly int m_start;
    private readonly int m_end;
    private readonly int m_maxTextBytes;
    private int m_position;

    public QoBinaryReader(byte[] data) : this(data, "save record") { }

    /// <param name="recordName">Named in every failure: the record or resource being read.</param>
    /// <param name="maxTextBytes">The longest text this format holds.</param>
    public QoBinaryReader(byte[] data, string recordName, int maxTextBytes = QoLimits.k_maxRecordTextBytes)
        : this(data, 0, data?.Length ?? 0, recordName, maxTextBytes) { }

    public QoBinaryReader(byte[] data, int offset, int count, string recordName, int maxTextBytes = QoLimits.k_maxRecordTextBytes)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offset < 0 || count < 0 || offset > data.Length - count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), "The range lies outside the data.");
        }
        m_data = data;
        m_start = offset;
        m_end = offset + count;
        m_position = offset;
        RecordName = recordName;
        m_maxTextBytes = maxTextBytes;
    }

    /// <summary>The name every failure carries.</summary>
    public string RecordName { get; }

    /// <summary>Bytes read so far.</summary>
    public int Position => m_position - m_start;

    /// <summary>Bytes left to read.</summary>
    public int Remaining => m_end - m_position;

    /// <summary>Makes the failure this reader reports; a format with its own exception type overrides it.</summary>
    protected virtual QoBinaryFormatException Fault(long offset, string detail) => new(RecordName, offset, detail);

    /// <summary>
    /// The reader's failure for a fault found by the caller at <paramref name="offset"/> (a position read
    /// earlier from <see cref="Position"/>): a record refusing a format or a value throws this.
    /// </summary>
    public QoBinaryFormatException Refuse(int offset, string detail) => Fault(offset, detail);

    /// <summary>The reader's failure for a fault at the current position.</summary>
    public QoBinaryFormatException Refuse(string detail) => Fault(Position, detail);

    public byte ReadByte()
    {
        if (m_position >= m_end)
        {
            throw Cut("a byte");
        }
        return m_data[m_position++];
    }

    public sbyte ReadSByte() => (sbyte)ReadByte();

    /// <summary>One byte; any non-zero byte is true.</summary>
    public bool ReadBoolean() => ReadByte() != 0;

    public int ReadInt32()
    {
        if (m_end - m_position < 4)
        {
            throw Cut("an int32");
        }
        int value = BinaryPrimitives.ReadInt32LittleEndian(new ReadOnlySpan<byte>(m_data, m_position, 4));
        m_position += 4;
        return value;
    }

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "a uint32"));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "an int64"));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, "a uint64"));
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a uint16"));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a float"));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, "a double"));

    public Vector3 ReadVector3()
    {
        ReadOnlySpan<byte> s = Take(12, "a vector");
        return new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    /// <summary>The next <paramref name="count"/> bytes as a new array; a count beyond the bytes left is refused first.</summary>
    public byte[] ReadBytes(int count)
    {
        if (count < 0 || count > m_end - m_position)
        {
            throw Fault(Position, count + " bytes asked for, " + Remaining + " are left");
        }
        byte[] bytes = m_data.AsSpan(m_position, count).ToArray();
        m_position += count;
        return bytes;
    }

    /// <summary>The next <paramref name="byteCount"/> bytes as UTF-8 text (no prefix); invalid bytes read as U+FFFD.</summary>
    public string ReadUtf8(int byteCount)
    {
        if (byteCount < 0 || byteCount > m_end - m_position)
        {
            throw Fault(Position, "a text of " + byteCount + " bytes asked for, " + Remaining + " are left");
        }
        string text = s_utf8.GetString(m_data, m_position, byteCount);
        m_position += byteCount;
        return text;
    }

    /// <summary>A 7-bit length prefix: refused when cut short, over-long or negative.</summary>
    public int ReadLength()
    {
        // Nearly every text is shorter than 128 bytes: a one-byte prefix.
        if (m_position < m_end && m_data[m_position] < 0x80)
        {
            return m_data[m_position++];
        }
        return ReadLongLength();
    }

    private int ReadLongLength()
    {
        int at = Position;
        SevenBitStatus status = SevenBitLength.Decode(m_data.AsSpan(m_position, m_end - m_position), out int value, out int consumed);
        if (status != SevenBitStatus.Ok)
        {
            throw PrefixFault(at, status);
        }
        m_position += consumed;
        return value;
    }

    /// <summary>A text, held to this reader's text limit.</summary>
    public string ReadString() => ReadString(m_maxTextBytes);

    /// <summary>A text of at most <paramref name="maxBytes"/> UTF-8 bytes; invalid bytes read as U+FFFD.</summary>
    public string ReadString(int maxBytes)
    {
        int start = m_position;
        int length = ReadLength();
        if (length == 0)
        {
            return "";
        }
        if (length > maxBytes || length > m_end - m_position)
        {
            throw TextFault(start, length, maxBytes);
        }
        string text = s_utf8.GetString(m_data, m_position, length);
        m_position += length;
        return text;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private QoBinaryFormatException PrefixFault(int at, SevenBitStatus status) => status switch
    {
        SevenBitStatus.Cut => Fault(at, "the data ends inside a text length prefix (" + Remaining + " bytes left)"),
        SevenBitStatus.TooLong => Fault(at, "bad text length prefix: longer than 5 bytes or beyond 32 bits"),
        _ => Fault(at, "bad text length prefix: it decodes to a negative length"),
    };

    [MethodImpl(MethodImplOptions.NoInlining)]
    private QoBinaryFormatException TextFault(int start, int length, int maxBytes) => length > maxBytes
        ? Fault(start - m_start, "a text of " + length + " bytes is longer than " + maxBytes)
        : Fault(start - m_start, "a text of " + length + " bytes is cut short: only " + Remaining + " bytes are left");

    /// <summary>
    /// A count of items that follow, each at least <paramref name="minBytesEach"/> bytes long: refused when
    /// negative, above <paramref name="max"/>, or more than the bytes left could hold.
    /// </summary>
    public int ReadCount(string what, int max, int minBytesEach)
    {
        int at = Position;
        int count = ReadInt32();
        CheckCount(at, what, count, max, minBytesEach);
        return count;
    }

    /// <summary>A record's own item count, held to the list limit of save records.</summary>
    public int ReadCount(string what, int minBytesEach) => ReadCount(what, QoLimits.k_maxRecordListItems, minBytesEach);

    /// <summary>
    /// A text list: one marker byte (its value is not checked), an int32 count, then the texts. A count of
    /// 0 or -1 is an empty list; any other negative count is refused.
    /// </summary>
    public List<string> ReadList(string what = "texts", int max = QoLimits.k_maxRecordListItems)
    {
        int count = ReadListCount(what, max, 1, marker: true);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(ReadString());
        }
        return list;
    }

    /// <summary>An int32 list in the list form (a byte list reads the same way, each item 4 bytes).</summary>
    public List<int> ReadIntList(string what = "numbers", int max = QoLimits.k_maxRecordListItems)
    {
        int count = ReadListCount(what, max, 4, marker: true);
        var list = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(ReadInt32());
        }
        return list;
    }

    /// <summary>A text array: an int32 count (0 or -1 for none), then the texts.</summary>
    public string[] ReadArray(string what, int max = QoLimits.k_maxRecordListItems)
    {
        int count = ReadListCount(what, max, 1, marker: false);
        if (count == 0)
        {
            return Array.Empty<string>();
        }
        var values = new string[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = ReadString();
        }
        return values;
    }

    public void Dispose() => GC.SuppressFinalize(this);

    private int ReadListCount(string what, int max, int minBytesEach, bool marker)
    {
        if (marker)
        {
            ReadByte();
        }
        int at = Position;
        int count = ReadInt32();
        if (count == -1)
        {
            return 0;
        }
        CheckCount(at, what, count, max, minBytesEach);
        return count;
    }

    private void CheckCount(int at, string what, int count, int max, int minBytesEach)
    {
        if (count < 0 || count > max || (long)count * minBytesEach > m_end - m_position)
        {
            throw CountFault(at, what, count, max, minBytesEach);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private QoBinaryFormatException CountFault(int at, string what, int count, int max, int minBytesEach) => count < 0 || count > max
        ? Fault(at, what + " " + count + " is outside 0 to " + max)
        : Fault(at, what + " " + count + " needs at least " + (long)count * minBytesEach + " bytes, but only " + Remaining + " are left");

    private ReadOnlySpan<byte> Take(int size, string what)
    {
        if (m_end - m_position < size)
        {
            throw Cut(what);
        }
        var span = new ReadOnlySpan<byte>(m_data, m_position, size);
        m_position += size;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private QoBinaryFormatException Cut(string what) =>
        Fault(Position, "the data ends early: " + what + " needs more than the " + Remaining + " bytes left of " + (m_end - m_start));
}
