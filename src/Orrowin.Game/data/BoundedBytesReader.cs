using System.Text;

namespace Orrowin.data;

/// <summary>
/// Front-to-back reader over one resource's bytes: little-endian int32, bytes, and texts with a 7-bit
/// byte-count prefix (at most 5 bytes) followed by UTF-8 (invalid bytes read as U+FFFD). Nothing is read
/// past the end: running out of data, an over-long prefix, a text above the format's limit or a count the
/// bytes left cannot hold fails with a clear text, thrown as the format's own exception.
/// </summary>
internal abstract class BoundedBytesReader
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] m_data;
    private readonly string m_resourceName;
    private readonly int m_maxTextBytes;
    private int m_position;

    protected BoundedBytesReader(byte[] data, string resourceName, int maxTextBytes)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        m_resourceName = resourceName;
        m_maxTextBytes = maxTextBytes;
    }

    public string ResourceName => m_resourceName;

    public int Position => m_position;

    public int BytesLeft => m_data.Length - m_position;

    /// <summary>The exception this format reports a fault with.</summary>
    protected abstract Exception Fault(string message);

    public int ReadInt32()
    {
        if (BytesLeft < 4)
        {
            throw Cut("an int32 needs 4 bytes");
        }
        int value = m_data[m_position] | m_data[m_position + 1] << 8 | m_data[m_position + 2] << 16 | m_data[m_position + 3] << 24;
        m_position += 4;
        return value;
    }

    public byte ReadByte()
    {
        if (BytesLeft < 1)
        {
            throw Cut("a byte is missing");
        }
        return m_data[m_position++];
    }

    /// <summary>
    /// A count of items that follow, each at least <paramref name="minBytesPerItem"/> bytes long: refused when
    /// negative, above <paramref name="max"/>, or more than the bytes left could hold.
    /// </summary>
    public int ReadCount(string what, int max, int minBytesPerItem)
    {
        int at = m_position;
        int count = ReadInt32();
        if (count < 0 || count > max)
        {
            throw Fault($"{m_resourceName}: {what} {count} at byte {at} is outside 0 to {max}.");
        }
        if ((long)count * minBytesPerItem > BytesLeft)
        {
            throw Fault(
                $"{m_resourceName}: {what} {count} at byte {at} needs at least {(long)count * minBytesPerItem} bytes, but only {BytesLeft} are left.");
        }
        return count;
    }

    public string ReadString()
    {
        int start = m_position;
        uint length = 0;
        int shift = 0;
        for (int i = 0; ; i++)
        {
            if (i == 5)
            {
                throw Fault($"{m_resourceName}: bad text length prefix at byte {start}: longer than 5 bytes.");
            }
            byte b = ReadByte();
            length |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }
        if (length > (uint)m_maxTextBytes)
        {
            throw Fault($"{m_resourceName}: a text of {length} bytes at byte {start} is longer than {m_maxTextBytes}.");
        }
        if (length > (uint)BytesLeft)
        {
            throw Cut($"a text of {length} bytes is cut short");
        }
        string text = length == 0 ? "" : s_utf8.GetString(m_data, m_position, (int)length);
        m_position += (int)length;
        return text;
    }

    private Exception Cut(string what) =>
        Fault($"{m_resourceName}: the data ends early at byte {m_position} of {m_data.Length}: {what}.");
}
