/*
 * Turns raw font bytes into the set of code points that map to a glyph other than 0. Read wraps
 * ReadCore, which walks the table directory, slices out three tables and hands the character map
 * to ReadCmap to fill the set. U16 and U32 do the reading and throw when a position lies outside
 * their span; Read turns that into a null result with an error text. The finished object keeps the
 * set and three metrics, not the font bytes.
 */
using System.Buffers.Binary;

namespace Orrowin.Engine.Resources;

/// <summary>
/// Which characters a TrueType/OpenType file draws, read from its character map ("cmap" formats 4 and 12),
/// plus the vertical metrics needed to line fonts up on one baseline. The renderer uses it to take each
/// character from the first font that has it, so a Latin font and a CJK font can share one atlas.
/// </summary>
public sealed class FontCoverage
{
    private readonly HashSet<int> m_codepoints;

    private FontCoverage(HashSet<int> codepoints, int unitsPerEm, int ascender, int descender)
    {
        m_codepoints = codepoints;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    /// <summary>
    /// Scale of the two metrics below: an ascender of 880 at 1000 units and one of 1802 at 2048
    /// both come to about 0.88 em.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>The "hhea" ascender and descender (descender is negative), in font units.</summary>
    public int Ascender { get; }
    public int Descender { get; }

    public int Count => m_codepoints.Count;

    public bool Has(int codepoint) => m_codepoints.Contains(codepoint);

    /// <summary>Reads <paramref name="font"/>; null with a reason when it is not a font this can read.</summary>
    public static FontCoverage? Read(ReadOnlySpan<byte> font, out string? error)
    {
        error = null;
        try
        {
            return ReadCore(font, out error);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or OverflowException)
        {
            error = "a table points outside the file";
            return null;
        }
    }

    /// <summary>
    /// Lets the exceptions of truncated tables and oversized offsets escape, so call it through
    /// Read.
    /// </summary>
    private static FontCoverage? ReadCore(ReadOnlySpan<byte> font, out string? error)
    {
        error = null;
        if (font.Length < 12)
        {
            error = "the file is too short to be a font";
            return null;
        }
        uint flavor = U32(font, 0);
        if (flavor != 0x00010000 && flavor != 0x4F54544F && flavor != 0x74727565)
        {
            error = "the file is not a TrueType or OpenType font";
            return null;
        }
        int tables = U16(font, 4);
        ReadOnlySpan<byte> cmap = default, head = default, hhea = default;
        for (int i = 0; i < tables; i++)
        {
            // Records follow the 12-byte header, 16 bytes each, with the tag at 0, offset at 8 and
            // length at 12; record 2 starts at byte 44.
            int record = 12 + i * 16;
            uint tag = U32(font, record);
            int offset = checked((int)U32(font, record + 8)), length = checked((int)U32(font, record + 12));
            // Added as long because two large ints, such as 2,000,000,000 twice, would wrap
            // negative and pass the test.
            if (offset < 0 || length < 0 || (long)offset + length > font.Length)
            {
                error = "a table points outside the file";
                return null;
            }
            ReadOnlySpan<byte> data = font.Slice(offset, length);
            switch (tag)
            {
                case 0x636D6170: cmap = data; break; // cmap
                case 0x68656164: head = data; break; // head
                case 0x68686561: hhea = data; break; // hhea
            }
        }
        // A table not found stays empty and fails here too. The minimum lengths cover the last
        // fields read below: bytes 18-19 of head and 6-7 of hhea.
        if (cmap.IsEmpty || head.Length < 20 || hhea.Length < 8)
        {
            error = "the font lacks its cmap, head or hhea table";
            return null;
        }
        var codepoints = new HashSet<int>();
        if (!ReadCmap(cmap, codepoints))
        {
            error = "the font has no Unicode character map of format 4 or 12";
            return null;
        }
        // The casts restore the sign: 0xFF38 becomes -200.
        return new FontCoverage(codepoints, U16(head, 18), (short)U16(hhea, 4), (short)U16(hhea, 6));
    }

    /// <summary>
    /// Takes the first format 12 subtable, else the first format 4. True means a subtable was read,
    /// even if it added nothing.
    /// </summary>
    private static bool ReadCmap(ReadOnlySpan<byte> cmap, HashSet<int> into)
    {
        int count = U16(cmap, 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = checked((int)U32(cmap, 8 + i * 8));
            // Other platform and encoding pairs may number characters differently from Unicode.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 2 > cmap.Length)
            {
                continue;
            }
            int format = U16(cmap, offset);
            // Format 12 holds the whole of Unicode; prefer it over the 16-bit format 4.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
        {
            return false;
        }
        ReadOnlySpan<byte> sub = cmap[best..];
        if (bestFormat == 12)
        {
            uint groups = U32(sub, 12);
            for (int g = 0; g < groups; g++)
            {
                int at = 16 + g * 12;
                uint start = U32(sub, at), end = U32(sub, at + 4), glyph = U32(sub, at + 8);
                // The 0x10FFFF cap also ends the loop when end is the largest uint, which c could
                // never exceed.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    // Glyph 0 is the missing-character glyph, so a group starting at glyph 0 loses
                    // only its first character.
                    if (glyph + (c - start) != 0)
                    {
                        into.Add((int)c);
                    }
                }
            }
            return true;
        }
        int segments = U16(sub, 6) / 2;
        // Four parallel arrays, with two padding bytes after the first: 2 segments give 14, 20, 24
        // and 28.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            int delta = (short)U16(sub, deltas + s * 2), rangeOffset = U16(sub, ranges + s * 2);
            // 0xFFFF is skipped because it marks the closing segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Wraps modulo 65536: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own entry: ranges 28, segment 0, offset 4 and the
                    // fourth character give 28 + 4 + 6 = 38.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(sub, at);
                    // Zero must stay zero; adding delta would make a missing character look drawn.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    into.Add(c);
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Font files are big-endian; Slice supplies the bounds check that Read relies on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
