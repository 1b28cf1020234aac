/*
 * Builds a whole PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in the order
 * the format demands. Encode fills one row and compresses it once per line of the image, so the
 * raw pixels never take more than that row. Chunk frames each part with its length and a checksum,
 * which Crc folds byte by byte through Step.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orrowin.Engine.Rendering;

/// <summary>A PNG of one colour (RGBA, 8 bits a channel), for backends that have no pixels to save.</summary>
public static class SolidPng
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(int width, int height, Color colour)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        using var png = new MemoryStream();
        png.Write(s_signature);
        // The last three bytes stay 0: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // Must be disposed before the pixels are read: closing it writes the last compressed
            // block and the zlib checksum.
            using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                // Byte 0 is the row's filter type, left 0 for none; a width of 2 gives 9 bytes.
                var row = new byte[1 + width * 4];
                for (int x = 0; x < width; x++)
                {
                    row[1 + x * 4] = colour.R;
                    row[2 + x * 4] = colour.G;
                    row[3 + x * 4] = colour.B;
                    row[4 + x * 4] = colour.A;
                }
                for (int y = 0; y < height; y++)
                {
                    z.Write(row);
                }
            }
            Chunk(png, "IDAT", pixels.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        png.Write(four);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type)
        {
            c = Step(c, b);
        }
        foreach (byte b in data)
        {
            c = Step(c, b);
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Takes the byte in lowest bit first, as PNG's reflected CRC-32 requires.
    /// </summary>
    private static uint Step(uint c, byte b)
    {
        c ^= b;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }
}
