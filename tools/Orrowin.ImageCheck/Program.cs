/*
 * Reads one image file, decodes it and reports through the exit code whether it holds more than
 * one colour. Main passes the file's bytes to Decode, which walks the chunks in file order, joins
 * the compressed image data, inflates it once the end chunk is seen and has Unfilter rebuild the
 * samples. CountColours then scans those samples only until the limit is reached. Format errors
 * are raised as InvalidDataException, which Main turns into a message and exit code 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orrowin.ImageCheck;

/// <summary>
/// Checks that a file is a readable PNG holding at least two distinct colours (a screenshot that is
/// not blank). Exit code 0 = good, 1 = bad image, 2 = usage. Decodes 8-bit grey, grey+alpha, RGB and
/// RGBA, non-interlaced: what Raylib writes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Orrowin.ImageCheck FILE.png");
            return 2;
        }
        try
        {
            PngImage image = PngImage.Decode(File.ReadAllBytes(args[0]));
            // A second distinct colour settles the question, so the scan stops there. Decode
            // rejects zero sizes, so the count is 1 or 2.
            int colours = image.CountColours(limit: 2);
            if (colours < 2)
            {
                Console.Error.WriteLine($"{args[0]}: {image.Width}x{image.Height} holds a single colour.");
                return 1;
            }
            Console.WriteLine($"{args[0]}: {image.Width}x{image.Height} PNG with more than one colour.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"{args[0]}: {ex.Message}");
            return 1;
        }
    }
}

/// <summary>A decoded PNG: width, height, channels per pixel and the unfiltered 8-bit samples.</summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] s_crcTable = BuildCrcTable();

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Pixels { get; }

    /// <summary>Distinct pixel values, counting no further than <paramref name="limit"/>.</summary>
    public int CountColours(int limit)
    {
        var seen = new HashSet<uint>();
        for (int i = 0; i < Pixels.Length; i += Channels)
        {
            uint v = 0;
            for (int c = 0; c < Channels; c++)
            {
                // Packs the samples into one key, first channel highest: RGB 1, 2, 3 gives
                // 0x010203. Four channels just fill the 32 bits, so different pixels never share a
                // key. Alpha counts as part of the colour.
                v = (v << 8) | Pixels[i + c];
            }
            if (seen.Add(v) && seen.Count >= limit)
            {
                break;
            }
        }
        return seen.Count;
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(s_signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }
        int pos = 8, width = 0, height = 0, channels = 0;
        bool header = false, end = false;
        using var idat = new MemoryStream();
        while (!end)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum, four each. Only IEND
            // ends the loop, so a file without it fails here.
            if (pos + 12 > file.Length)
            {
                throw new InvalidDataException("the file ends inside a chunk");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // A length above int.MaxValue reads as negative. The long sum keeps a large length
            // from wrapping past this test, on which the slices below depend.
            if (length < 0 || pos + 12L + length > file.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }
            // The checksum covers the type and the data but not the length field.
            ReadOnlySpan<byte> typeAndData = file.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (Crc(typeAndData) != crc)
            {
                throw new InvalidDataException("a chunk's checksum does not match");
            }
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            // Chunks of other types are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("bad IHDR chunk");
                    }
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colourType = data[9], interlace = data[12];
                    // Maps the colour type to samples per pixel; 0 marks types not handled, such
                    // as palette images, and is refused below.
                    channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || interlace != 0 || width <= 0 || height <= 0)
                    {
                        throw new InvalidDataException($"unsupported PNG (bit depth {depth}, colour type {colourType}, interlace {interlace})");
                    }
                    header = true;
                    break;
                case "IDAT":
                    // One zlib stream may be split across several IDAT chunks at any byte, so the
                    // pieces are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    end = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!header)
        {
            throw new InvalidDataException("no IHDR chunk");
        }
        int stride = width * channels;
        // Each row carries a leading filter byte: a 2x2 RGB image has stride 6 and 14 raw bytes.
        var raw = new byte[(long)(stride + 1) * height];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            try
            {
                z.ReadExactly(raw);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("the image data is shorter than the image");
            }
        }
        return new PngImage(width, height, channels, Unfilter(raw, stride, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            ReadOnlySpan<byte> src = raw.AsSpan(y * (stride + 1) + 1, stride);
            Span<byte> row = pixels.AsSpan(y * stride, stride);
            // The row above is read from the finished output, so rows must go top to bottom. The
            // first row has zeros above it.
            ReadOnlySpan<byte> up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int x = 0; x < stride; x++)
            {
                // Left, above and upper left, each one whole pixel back so that like channels
                // meet; zero outside the image.
                int a = x >= bpp ? row[x - bpp] : 0, b = up[x], c = x >= bpp ? up[x - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // The sum wraps at 256: 250 + 10 is stored as 4. Later bytes of the row read this
                // result.
                row[x] = (byte)(src[x] + predicted);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances are 8, 2, 6, and 20 is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            // Takes a byte at a time: the low byte selects the entry that stands for eight
            // single-bit steps.
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One bit of the reflected CRC-32 division, low bit first, which is why Crc also
                // shifts right.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
