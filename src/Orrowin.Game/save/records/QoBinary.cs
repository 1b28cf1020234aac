using System.Text;

namespace Orrowin.save.records;

// The little-endian binary save form. The save-records subsystem extends these with its record helpers later.

/// <summary>Typed little-endian writes of the binary save form.</summary>
public sealed class QoBinaryWriter : IDisposable
{
    private readonly BinaryWriter m_writer;

    public QoBinaryWriter(Stream output) => m_writer = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);

    public void Write(int value) => m_writer.Write(value);
    public void Write(uint value) => m_writer.Write(value);
    public void Write(long value) => m_writer.Write(value);
    public void Write(ulong value) => m_writer.Write(value);
    public void Write(float value) => m_writer.Write(value);
    public void Write(double value) => m_writer.Write(value);
    public void Write(bool value) => m_writer.Write(value);
    public void Write(byte value) => m_writer.Write(value);
    public void Write(string value) => m_writer.Write(value);

    /// <summary>A text list in the form <see cref="QoBinaryReader.ReadList"/> reads: one marker byte, an int32 count, the texts.</summary>
    public void WriteList(IReadOnlyCollection<string> values)
    {
        m_writer.Write((byte)0);
        m_writer.Write(values.Count);
        foreach (string v in values)
        {
            m_writer.Write(v);
        }
    }

    /// <summary>A text array: an int32 count, then the texts.</summary>
    public void WriteArray(IReadOnlyCollection<string> values)
    {
        m_writer.Write(values.Count);
        foreach (string v in values)
        {
            m_writer.Write(v);
        }
    }

    public void Flush() => m_writer.Flush();

    public void Dispose() => m_writer.Dispose();
}

/// <summary>Typed little-endian reads of the binary save form; reading past the end fails.</summary>
public sealed class QoBinaryReader : IDisposable
{
    private readonly BinaryReader m_reader;

    public QoBinaryReader(byte[] data) : this(new MemoryStream(data, writable: false)) { }

    public QoBinaryReader(Stream input) => m_reader = new BinaryReader(input, Encoding.UTF8, leaveOpen: false);

    /// <summary>Bytes left to read; long.MaxValue for a stream that cannot tell.</summary>
    public long Remaining => m_reader.BaseStream.CanSeek ? m_reader.BaseStream.Length - m_reader.BaseStream.Position : long.MaxValue;

    /// <summary>
    /// A record count, checked before anything is allocated for it: never negative, never more entries of
    /// at least minBytesEach than the bytes left can hold.
    /// </summary>
    public int ReadCount(string what, int minBytesEach)
    {
        int count = m_reader.ReadInt32();
        if (count < 0 || (minBytesEach > 0 && count > Remaining / minBytesEach))
        {
            throw new InvalidDataException("The save record says " + count + " " + what + ", but only " + Remaining + " bytes are left.");
        }
        return count;
    }

    public int ReadInt32() => m_reader.ReadInt32();
    public uint ReadUInt32() => m_reader.ReadUInt32();
    public long ReadInt64() => m_reader.ReadInt64();
    public ulong ReadUInt64() => m_reader.ReadUInt64();
    public float ReadSingle() => m_reader.ReadSingle();
    public double ReadDouble() => m_reader.ReadDouble();
    public bool ReadBoolean() => m_reader.ReadBoolean();
    public byte ReadByte() => m_reader.ReadByte();
    public string ReadString() => m_reader.ReadString();

    /// <summary>A text list: one ignored byte, an int32 count, then the texts.</summary>
    public List<string> ReadList()
    {
        m_reader.ReadByte();
        int count = ReadCount("texts", 1);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(m_reader.ReadString());
        }
        return list;
    }

    /// <summary>A text array: an int32 count (checked against the bytes left), then the texts.</summary>
    public string[] ReadArray(string what)
    {
        int count = ReadCount(what, 1);
        var values = new string[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = m_reader.ReadString();
        }
        return values;
    }

    public void Dispose() => m_reader.Dispose();
}
