using System.Text;

namespace Orrowin.levels.maps;

/// <summary>A map or tileset resource whose bytes cannot be read as one: cut short, or a count beyond reason.</summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string message) : base(message) { }

    public MapFormatException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Limits on the counts of map and tileset resources. A count beyond them, or beyond the bytes that are
/// left, fails the read before anything is allocated for it.
/// </summary>
public static class MapLimits
{
    /// <summary>Tiles per row and rows per layer.</summary>
    public const int k_maxSide = 1024;
    /// <summary>Cells of one layer (width × height).</summary>
    public const int k_maxCells = 1 << 20;
    public const int k_maxTilesets = 256;
    public const int k_maxLayers = 64;
    /// <summary>Addressable tile positions of one tileset, and first GIDs of a map.</summary>
    public const int k_maxTileSlots = 1 << 24;
    public const int k_maxPropertiesPerTile = 256;
    /// <summary>Byte length of one text (names, paths, property values).</summary>
    public const int k_maxTextBytes = 4096;
}

/// <summary>
/// Front-to-back reader over a map or tileset resource: little-endian int32, bytes, and texts with a 7-bit
/// byte-count prefix (at most 5 bytes) followed by UTF-8. Every count a caller reads can be checked against
/// the bytes left with <see cref="ReadCount"/>.
/// </summary>
internal sealed class MapBytesReader
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly byte[] m_data;
    private readonly string m_resourceName;
    private int m_position;

    public MapBytesReader(byte[] data, string resourceName)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        m_resourceName = resourceName;
    }

    public string ResourceName => m_resourceName;

    public int Position => m_position;

    public int BytesLeft => m_data.Length - m_position;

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
            throw new MapFormatException($"{m_resourceName}: {what} {count} at byte {at} is outside 0 to {max}.");
        }
        if ((long)count * minBytesPerItem > BytesLeft)
        {
            throw new MapFormatException(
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
                throw new MapFormatException($"{m_resourceName}: bad text length prefix at byte {start}: longer than 5 bytes.");
            }
            byte b = ReadByte();
            length |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }
        if (length > MapLimits.k_maxTextBytes)
        {
            throw new MapFormatException($"{m_resourceName}: a text of {length} bytes at byte {start} is longer than {MapLimits.k_maxTextBytes}.");
        }
        if (length > (uint)BytesLeft)
        {
            throw Cut($"a text of {length} bytes is cut short");
        }
        string text = length == 0 ? "" : s_utf8.GetString(m_data, m_position, (int)length);
        m_position += (int)length;
        return text;
    }

    private MapFormatException Cut(string what) =>
        new($"{m_resourceName}: the data ends early at byte {m_position} of {m_data.Length}: {what}.");
}
