/*
 * Converts a WOFF 1.0 font held in memory to an sfnt font, in two passes driven by ToSfnt. The
 * first checks the header and directory and gathers each table's plain bytes, through Inflate
 * where they are compressed. The second adds up the size, then writes header, directory and table
 * data into one array. Tables keep the order of the WOFF directory, and their checksums are
 * carried over, not computed. A failed check throws InvalidDataException, which Program reports
 * with exit code 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orrowin.Fonts;

/// <summary>
/// Turns a WOFF 1.0 web font back into the plain TrueType/OpenType file it wraps: each table is
/// inflated (zlib) when it is stored compressed and copied as it is otherwise, then the tables are laid
/// out again behind a fresh sfnt header with 4-byte alignment. Metadata and private blocks are dropped.
/// </summary>
public static class Woff
{
    private const uint k_signature = 0x774F4646; // "wOFF"
    private const int k_headerSize = 44, k_entrySize = 20;

    /// <exception cref="InvalidDataException">The bytes are not a well-formed WOFF 1.0 file.</exception>
    public static byte[] ToSfnt(ReadOnlySpan<byte> woff)
    {
        if (woff.Length < k_headerSize || U32(woff, 0) != k_signature)
        {
            throw new InvalidDataException(woff.Length >= 4 && U32(woff, 0) == 0x774F4632
                ? "the file is WOFF2 (Brotli-compressed); only WOFF 1.0 is read"
                : "the file is not a WOFF font (no \"wOFF\" signature)");
        }
        uint flavor = U32(woff, 4);
        int count = U16(woff, 12);
        // Keeps the directory reads below inside the span: 10 tables need at least 44 + 10 * 20 =
        // 244 bytes.
        if (count == 0 || k_headerSize + (long)count * k_entrySize > woff.Length)
        {
            throw new InvalidDataException($"the table directory ({count} tables) does not fit in the file");
        }
        var tables = new (uint Tag, uint Checksum, byte[] Data)[count];
        for (int i = 0; i < count; i++)
        {
            int e = k_headerSize + i * k_entrySize;
            uint tag = U32(woff, e);
            // Held as long because the sum of two large uint values could wrap and slip past the
            // bounds check; once that check has passed, the casts to int lose nothing.
            long offset = U32(woff, e + 4), compressed = U32(woff, e + 8), original = U32(woff, e + 12);
            string name = TagName(tag);
            if (offset + compressed > woff.Length || compressed > original || original > int.MaxValue)
            {
                throw new InvalidDataException($"table '{name}' has an impossible offset or length");
            }
            ReadOnlySpan<byte> stored = woff.Slice((int)offset, (int)compressed);
            // Equal lengths mark a table stored uncompressed; a stored length above the original
            // was rejected above.
            byte[] data = compressed == original ? stored.ToArray() : Inflate(stored, (int)original, name);
            tables[i] = (tag, U32(woff, e + 16), data);
        }

        int directory = 12 + count * 16;
        long total = directory;
        foreach (var t in tables)
        {
            total += Pad(t.Data.Length);
        }
        var sfnt = new byte[total];
        Span<byte> o = sfnt;
        int power = 1, log = 0;
        // Finds the largest power of two not above count, for the sfnt binary-search fields: 10
        // tables give power 8 and log 3, so 128, 3 and 32 are written.
        while (power * 2 <= count)
        {
            power *= 2;
            log++;
        }
        BinaryPrimitives.WriteUInt32BigEndian(o[0..], flavor);
        BinaryPrimitives.WriteUInt16BigEndian(o[4..], (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(o[6..], (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(o[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(o[10..], (ushort)(count * 16 - power * 16));
        int at = directory;
        for (int i = 0; i < count; i++)
        {
            var t = tables[i];
            int r = 12 + i * 16;
            BinaryPrimitives.WriteUInt32BigEndian(o[r..], t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 4)..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 8)..], (uint)at);
            // The directory states the unpadded length, while the write position moves on by the
            // padded one; the gap stays zero from the array's creation.
            BinaryPrimitives.WriteUInt32BigEndian(o[(r + 12)..], (uint)t.Data.Length);
            t.Data.CopyTo(o[at..]);
            at += Pad(t.Data.Length);
        }
        return sfnt;
    }

    private static byte[] Inflate(ReadOnlySpan<byte> stored, int length, string name)
    {
        var result = new byte[length];
        try
        {
            using var z = new ZLibStream(new MemoryStream(stored.ToArray()), CompressionMode.Decompress);
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the table is full or
            // the stream ends.
            while (read < length)
            {
                int n = z.Read(result, read, length - read);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
            // The extra ReadByte catches data that inflates to more than the stated length.
            if (read != length || z.ReadByte() != -1)
            {
                throw new InvalidDataException($"table '{name}' does not inflate to its stated {length} bytes");
            }
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("table", StringComparison.Ordinal))
        {
            // The length error above starts with "table", so the filter lets it through unwrapped.
            throw new InvalidDataException($"table '{name}' is not valid zlib data: {ex.Message}", ex);
        }
        return result;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, 8 stays 8.
    /// </summary>
    private static int Pad(int length) => (length + 3) & ~3;

    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
