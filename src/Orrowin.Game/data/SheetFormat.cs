using System.Text;

namespace Orrowin.data;

/// <summary>A sheet or catalog whose bytes do not follow the binary sheet layout.</summary>
public sealed class SheetFormatException : Exception
{
    public SheetFormatException(string message) : base(message) { }
}

/// <summary>
/// Front-to-back reader over one data file's bytes: little-endian int32, bytes, and texts with a 7-bit
/// byte-count prefix (at most 5 bytes) followed by UTF-8. Running out of data fails with a clear text.
/// </summary>
internal sealed class SheetBytesReader
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] m_data;
    private readonly string m_resourceName;
    private int m_position;

    public SheetBytesReader(byte[] data, string resourceName)
    {
        m_data = data;
        m_resourceName = resourceName;
    }

    public int Position => m_position;

    public int ReadInt32()
    {
        if (m_data.Length - m_position < 4)
        {
            throw new SheetFormatException($"Unexpected end of data in {m_resourceName} at byte {m_position}: an int32 needs 4 bytes.");
        }
        int value = m_data[m_position] | m_data[m_position + 1] << 8 | m_data[m_position + 2] << 16 | m_data[m_position + 3] << 24;
        m_position += 4;
        return value;
    }

    public byte ReadByte()
    {
        if (m_position >= m_data.Length)
        {
            throw new SheetFormatException($"Unexpected end of data in {m_resourceName} at byte {m_position}: a byte is missing.");
        }
        return m_data[m_position++];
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
                throw new SheetFormatException($"Bad text length prefix in {m_resourceName} at byte {start}: longer than 5 bytes.");
            }
            byte b = ReadByte();
            length |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }
        if (length > (uint)(m_data.Length - m_position))
        {
            throw new SheetFormatException(
                $"Unexpected end of data in {m_resourceName} at byte {m_position}: a text of {length} bytes is cut short.");
        }
        string text = length == 0 ? "" : s_utf8.GetString(m_data, m_position, (int)length);
        m_position += (int)length;
        return text;
    }
}
