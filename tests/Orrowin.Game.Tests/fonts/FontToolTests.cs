/*
 * These tests cover the path from a packed web font to the fonts the game ships. WoffTests builds
 * small WOFF files in memory and checks their conversion to sfnt, and FontSubsetTests checks how a
 * style sheet is parsed and which subset files a set of characters needs. ShippedFontTests then
 * reads the committed fonts and looks up the characters of the game's texts in the main font first
 * and in the fallbacks after it. A character without a glyph is collected with its source, so a
 * failing test lists what is absent.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Orrowin.Engine.Resources;
using Orrowin.Fonts;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.fonts;

/// <summary>
/// The collection name contains the class name, so this class forms its own xUnit collection: its
/// tests run one after another.
/// </summary>
[Collection(RunsBeside.Others + nameof(WoffTests))]
public class WoffTests
{
    // Two tables, one odd-sized so the sfnt needs padding: 'cmap' is stored deflated, 'head' as it is.
    private static readonly byte[] s_cmap = Enumerable.Range(0, 301).Select(i => (byte)(i % 7)).ToArray();
    /// <summary>
    /// Eight bytes are already a multiple of four, so this table needs no padding, unlike the 301
    /// bytes of the other.
    /// </summary>
    private static readonly byte[] s_head = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// WOFF stores compressed tables in zlib format, hence ZLibStream and not a raw deflate stream.
    /// The inner using block must close before the bytes are read, because closing the stream
    /// writes the last block and the checksum.
    /// </summary>
    private static byte[] Deflate(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal))
        {
            z.Write(data);
        }
        return ms.ToArray();
    }

    /// <summary>A WOFF of the given tables: (tag, stored bytes, original length, checksum).</summary>
    private static byte[] Woff(uint signature, params (string Tag, byte[] Stored, int Original, uint Checksum)[] tables)
    {
        // A WOFF header takes 44 bytes and each directory entry 20, so the data of two tables
        // starts at byte 84.
        int offset = 44 + tables.Length * 20;
        var bytes = new List<byte>();
        var header = new byte[offset];
        // Only the signature, the sfnt version at byte 4 and the table count at byte 12 are filled
        // in; the other header fields stay zero, so the converter has to work without them.
        BinaryPrimitives.WriteUInt32BigEndian(header, signature);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(12), (ushort)tables.Length);
        var body = new List<byte>();
        for (int i = 0; i < tables.Length; i++)
        {
            // Each entry holds five big-endian 32-bit values in this order: tag, file offset,
            // stored length, original length, checksum.
            Span<byte> e = header.AsSpan(44 + i * 20);
            // Reading the four ASCII letters as a big-endian number and writing them the same way
            // keeps them in text order in the file.
            BinaryPrimitives.WriteUInt32BigEndian(e, BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tables[i].Tag)));
            BinaryPrimitives.WriteUInt32BigEndian(e[4..], (uint)(offset + body.Count));
            BinaryPrimitives.WriteUInt32BigEndian(e[8..], (uint)tables[i].Stored.Length);
            BinaryPrimitives.WriteUInt32BigEndian(e[12..], (uint)tables[i].Original);
            BinaryPrimitives.WriteUInt32BigEndian(e[16..], tables[i].Checksum);
            body.AddRange(tables[i].Stored);
            // The header length is itself a multiple of four, so padding the body alone keeps each
            // table's file offset aligned. The stored length was written before and does not count
            // the padding.
            while (body.Count % 4 != 0)
            {
                body.Add(0);
            }
        }
        bytes.AddRange(header);
        bytes.AddRange(body);
        return bytes.ToArray();
    }

    [Fact]
    public void Tables_come_back_inflated_aligned_and_listed_with_their_checksums()
    {
        // The cmap entry has a stored length below its original length and must be inflated; for
        // head the two are equal, so its bytes are copied. The checksums are made up, which shows
        // that they are carried over and not computed again.
        byte[] sfnt = Orrowin.Fonts.Woff.ToSfnt(Woff(0x774F4646, ("cmap", Deflate(s_cmap), s_cmap.Length, 0xCAFEBABE), ("head", s_head, s_head.Length, 0x12345678)));

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(sfnt));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4)));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(6))); // searchRange for two tables
        (string Tag, uint Sum, int Offset, int Length) Record(int i)
        {
            // An sfnt has a 12-byte header followed by 16-byte records of tag, checksum, offset
            // and length.
            ReadOnlySpan<byte> r = sfnt.AsSpan(12 + i * 16, 16);
            return (System.Text.Encoding.ASCII.GetString(r[..4]), BinaryPrimitives.ReadUInt32BigEndian(r[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(r[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
        }
        var cmap = Record(0);
        var head = Record(1);
        // Two records end at 12 + 2 × 16 = 44, where cmap starts. Its length stays at 301, but it
        // fills 304 bytes, so head starts at 348 and the file ends at 356.
        Assert.Equal(("cmap", 0xCAFEBABEu, 44, 301), cmap);
        Assert.Equal(("head", 0x12345678u, 44 + 304, 8), head);
        Assert.Equal(s_cmap, sfnt.AsSpan(cmap.Offset, cmap.Length).ToArray());
        Assert.Equal(s_head, sfnt.AsSpan(head.Offset, head.Length).ToArray());
        Assert.Equal(44 + 304 + 8, sfnt.Length);
    }

    /// <summary>
    /// Each row breaks one thing. The plain text is longer than a header, so it fails on its
    /// signature and not its size. Cutting at 60 ends inside the only entry, which runs from 44 to
    /// 64. The bad zlib row has 5 stored bytes for 301 and so goes through inflating, and the short
    /// one inflates to 301 where 341 are promised.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a WOFF", "plain text, nothing else, long enough for a header....."u8.ToArray() },
        { "WOFF2", Woff(0x774F4632, ("head", s_head, 8, 0)) },
        { "cut short", Woff(0x774F4646, ("cmap", Deflate(s_cmap), s_cmap.Length, 0))[..60] },
        { "bad zlib", Woff(0x774F4646, ("cmap", [0x78, 0x9C, 0xFF, 0xFF, 0xFF], s_cmap.Length, 0)) },
        { "inflates short", Woff(0x774F4646, ("cmap", Deflate(s_cmap), s_cmap.Length + 40, 0)) },
        { "stored longer than original", Woff(0x774F4646, ("head", s_head, 4, 0)) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_refused_with_a_reason(string name, byte[] woff)
    {
        // Assert.Throws wants exactly this exception type, so an index or overflow error from
        // reading past the data would fail the row.
        var ex = Assert.Throws<InvalidDataException>(() => Orrowin.Fonts.Woff.ToSfnt(woff));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), name);
    }
}

[Collection(RunsBeside.Others + nameof(FontSubsetTests))]
public class FontSubsetTests
{
    /// <summary>
    /// The woff2 address comes before the woff one in each block, so the parser has to choose by
    /// format and not by position. U+4e05 is covered by the first two blocks, which sets up the
    /// test of precedence.
    /// </summary>
    private const string k_css = """
        /* a */
        @font-face {
          font-family: 'X';
          src: url(./files/x-1-400-normal.woff2) format('woff2'), url(./files/x-1-400-normal.woff) format('woff');
          unicode-range: U+4e00-4e0f,U+3002;
        }
        @font-face {
          src: url(./files/x-2-400-normal.woff2) format('woff2'), url(./files/x-2-400-normal.woff) format('woff');
          unicode-range: U+4e05,U+ff0c;
        }
        @font-face {
          src: url(./files/x-3-400-normal.woff2) format('woff2'), url(./files/x-3-400-normal.woff) format('woff');
          unicode-range: U+9fff;
        }
        """;

    [Fact]
    public void Each_character_goes_to_the_first_subset_that_covers_it_and_the_rest_are_named()
    {
        List<FontSubset> subsets = FontSubsets.Parse(k_css);
        Assert.Equal(["./files/x-1-400-normal.woff", "./files/x-2-400-normal.woff", "./files/x-3-400-normal.woff"], subsets.Select(s => s.File));

        (List<FontSubset> needed, List<int> uncovered) = FontSubsets.Pick(subsets, [0x4E05, 0x3002, 0x4E05, 0x5000]);
        // U+4E05 is in the first and second subsets and goes to the first, which also holds
        // U+3002. The repeated character adds no second entry, and U+5000 lies in no range.
        Assert.Equal([subsets[0]], needed);
        Assert.Equal([0x5000], uncovered);

        (needed, _) = FontSubsets.Pick(subsets, [0x9FFF, 0xFF0C]);
        // The result follows the order of the subsets and not that of the characters: U+9FFF was
        // asked for first, but its subset comes last.
        Assert.Equal([subsets[1], subsets[2]], needed);
    }

    /// <summary>
    /// The three rows lack the U+ prefix, hold digits that are not hexadecimal, and end before they
    /// start.
    /// </summary>
    [Theory]
    [InlineData("4e00")]
    [InlineData("U+zz")]
    [InlineData("U+4e10-4e00")]
    public void A_malformed_range_is_an_error(string range)
    {
        string css = "@font-face { src: url(a.woff) format('woff'); unicode-range: " + range + "; }";
        Assert.Throws<FormatException>(() => FontSubsets.Parse(css));
    }
}

[Collection(RunsBeside.Others + nameof(ShippedFontTests))]
public class ShippedFontTests
{
    private static string Fonts => Path.Combine(ArtPaths.RepoRoot, "content", "fonts");

    /// <summary>
    /// FontCoverage.Read answers null with a reason instead of throwing; this turns that into an
    /// exception naming the file, so a damaged shipped font stops the test at once.
    /// </summary>
    private static FontCoverage Read(string path) =>
        FontCoverage.Read(File.ReadAllBytes(path), out string? why) ?? throw new InvalidDataException(path + ": " + why);

    [Fact]
    public void Every_Chinese_character_of_the_game_has_a_glyph_in_the_shipped_fonts()
    {
        // Fails when a new Chinese text needs a subset that is not committed: rerun tools/Orrowin.Fonts (see content/fonts/README.md).
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        List<FontCoverage> cjk = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Select(Read).ToList();
        Assert.NotEmpty(cjk);
        SortedSet<int> used = FontSubsets.CjkInSources(Path.Combine(ArtPaths.RepoRoot, "src"));
        // This guards the scan itself: if it found no characters, nothing could be missing and the
        // test would pass without checking anything.
        Assert.Contains('提', used);
        // Code points are turned back into text so that a failure shows the characters themselves.
        var missing = used.Where(cp => !main.Has(cp) && !cjk.Any(f => f.Has(cp))).Select(char.ConvertFromUtf32).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_language_of_the_hype_popup_has_its_glyphs_in_the_shipped_fonts()
    {
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        List<FontCoverage> cjk = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Select(Read).ToList();
        // The texts are walked by rune, so a character made of two UTF-16 units is looked up as
        // one code point. Spaces are left out since they draw nothing.
        var missing = Orrowin.liveops.server.HypeConstants.titles.Concat(Orrowin.liveops.server.HypeConstants.descs)
            .SelectMany(t => t.Value.EnumerateRunes().Where(r => r.Value != ' ' && !main.Has(r.Value) && !cjk.Any(f => f.Has(r.Value))).Select(r => t.Key + ": " + r))
            .Distinct().ToList();
        Assert.Empty(missing);
        // One Korean syllable must be found in a fallback font, which shows that Hangul is really
        // covered.
        Assert.Contains(cjk, f => f.Has('특'));
    }

    [Fact]
    public void Every_name_of_the_language_list_has_its_glyphs_in_the_shipped_fonts()
    {
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        List<FontCoverage> fallbacks = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Select(Read).ToList();
        // The keys are the language names as the player reads them, so a list entry in a new
        // script fails here until a font covers it.
        var missing = Orrowin.data.LanguageManager.LocalizedLanguageNameToCode
            .SelectMany(p => p.Key.EnumerateRunes().Where(r => r.Value != ' ' && !main.Has(r.Value) && !fallbacks.Any(f => f.Has(r.Value))).Select(r => p.Key + ": " + r))
            .ToList();
        Assert.Empty(missing);
        Assert.Contains(fallbacks, f => f.Has('ไ'));
    }

    /// <summary>
    /// Every character of every term of every language, looked up as the window builds its font for that language
    /// (the game font first, then the fallbacks in the language's order): none is missing, and the CJK and Thai
    /// characters of Japanese, Traditional Chinese, Korean and Thai come from their own script's font.
    /// Fails when a table gains a character no shipped font has: rerun tools/Orrowin.Fonts (see content/fonts/README.md).
    /// </summary>
    [Fact]
    public void Every_term_of_every_language_draws_from_the_fonts_of_its_script()
    {
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        // Directory.GetFiles promises no order, so the files are sorted. Names and fallbacks are
        // then built from this one array, and the same index means the same font in both.
        string[] files = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Order(StringComparer.Ordinal).ToArray();
        List<string> names = files.Select(f => Path.GetFileName(f)!).ToList();
        List<FontCoverage> fallbacks = files.Select(Read).ToList();
        string terms = Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game", "content", "terms");
        var missing = new List<string>();
        var foreign = new List<string>();
        foreach (string code in Orrowin.data.TermLanguages.Codes)
        {
            // A null script means the language has no font of its own to insist on; only missing
            // glyphs are checked for it.
            string? script = FallbackFontOrder.ScriptOf(code);
            // Empty lines and lines starting with # hold no term.
            foreach (string line in File.ReadLines(Path.Combine(terms, code + ".tsv")).Where(l => l.Length > 0 && l[0] != '#'))
            {
                // The text is what follows the first tab; the part before it is the term's key,
                // used below to name a failure.
                string text = line[(line.IndexOf('\t') + 1)..];
                foreach (System.Text.Rune r in text.EnumerateRunes().Where(r => r.Value > ' ' && !main.Has(r.Value)))
                {
                    // The result is an index into names and fallbacks, or negative when no
                    // fallback has the character. The language code matters because it decides
                    // which font is asked first.
                    int owner = FallbackFontOrder.OwnerOf(r.Value, names, fallbacks, code);
                    if (owner < 0)
                    {
                        missing.Add(code + " " + line[..line.IndexOf('\t')] + ": " + r);
                    }
                    else if (script != null && FontSubsets.IsCjk(r.Value) && FallbackFontOrder.ScriptOfFile(names[owner]) != script && r.Value is not (>= 0xFF00 and <= 0xFFEF) and not (>= 0x3000 and <= 0x303F))
                    {
                        // Punctuation in U+3000 to U+303F and the half-width and full-width forms
                        // in U+FF00 to U+FFEF are exempt, so they may come from another script's
                        // font.
                        foreign.Add(code + " " + line[..line.IndexOf('\t')] + ": " + r + " from " + names[owner]);
                    }
                }
            }
        }
        Assert.Empty(missing.Distinct());
        Assert.Empty(foreign.Distinct());
        // The Japanese font gives the kanji of a Japanese text, the Chinese font the same character for Chinese.
        Assert.Equal("jp", FallbackFontOrder.ScriptOfFile(names[FallbackFontOrder.OwnerOf('語', names, fallbacks, "ja")]));
        Assert.Equal("tc", FallbackFontOrder.ScriptOfFile(names[FallbackFontOrder.OwnerOf('龍', names, fallbacks, "zh-TW")]));
        // A simplified character in an English text still resolves to the Simplified Chinese font.
        Assert.Equal("sc", FallbackFontOrder.ScriptOfFile(names[FallbackFontOrder.OwnerOf('龙', names, fallbacks, "en")]));
    }

    [Fact]
    public void Every_phrase_of_the_data_policy_tables_has_its_glyphs_in_the_shipped_fonts()
    {
        // Fails when a phrase table gains a character no shipped font has: rerun tools/Orrowin.Fonts (see content/fonts/README.md).
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        List<FontCoverage> fallbacks = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Select(Read).ToList();
        string folder = Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game", "content", "datapolicy", "phrases");
        string[] tables = Directory.GetFiles(folder, "*.tsv");
        // The count is exact, so adding or removing a phrase table needs a change here; it also
        // keeps an empty folder from passing.
        Assert.Equal(9, tables.Length);
        // Control characters are skipped. Math.Min holds larger code points at 0xFFFF before the
        // cast, since a plain cast would keep only the low 16 bits: U+20000 would become 0 and be
        // skipped as a control character.
        var missing = tables
            .SelectMany(file => Orrowin.services.datapolicy.Translator.ParseTable(File.ReadAllText(file))
                .SelectMany(row => row.Phrase.EnumerateRunes()
                    .Where(r => !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && r.Value != ' ' && !main.Has(r.Value) && !fallbacks.Any(f => f.Has(r.Value)))
                    .Select(r => Path.GetFileNameWithoutExtension(file) + " " + row.Key + ": " + r + " (U+" + r.Value.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + ")")))
            .Distinct().ToList();
        Assert.Empty(missing);
        Assert.True(main.Has('Ä') && main.Has('ñ') && main.Has('Ж'), "accented Latin and Cyrillic come from the main font");
    }

    [Fact]
    public void The_coverage_reader_tells_Latin_from_CJK_and_reads_the_metrics()
    {
        FontCoverage main = Read(Path.Combine(Fonts, "DejaVuSans.ttf"));
        // The Chinese character must be absent from the main font and present in a fallback, so a
        // reader that says yes to everything fails.
        Assert.True(main.Has('A'));
        Assert.True(main.Has('é'));
        Assert.False(main.Has('提'));
        Assert.Equal(2048, main.UnitsPerEm);
        Assert.True(main.Ascender > 0 && main.Descender < 0);

        List<FontCoverage> cjk = Directory.GetFiles(Path.Combine(Fonts, "cjk"), "*.ttf").Select(Read).ToList();
        // The fallbacks use 1000 units per em and the main font 2048, so raw metrics of the two
        // are not on the same scale.
        Assert.All(cjk, f => Assert.Equal(1000, f.UnitsPerEm));
        Assert.Contains(cjk, f => f.Has('提'));
    }

    [Fact]
    public void Unreadable_fonts_give_a_reason_instead_of_throwing()
    {
        byte[] font = File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));
        // The copy keeps its header and table count intact; only the table offsets are changed, so
        // the failure comes from following them.
        byte[] pointsOutside = (byte[])font.Clone();
        for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)); i++)
        {
            // Table records start at byte 12, are 16 bytes long and hold their offset at byte 8.
            // The value lies far past the end of the file and is so close to the largest int that
            // adding a length above 15 overflows 32 bits.
            BinaryPrimitives.WriteUInt32BigEndian(pointsOutside.AsSpan(12 + i * 16 + 8), 0x7FFFFFF0);
        }
        // The four cases are no bytes at all, a WOFF signature, a font cut off at 400 bytes, and
        // one whose tables point outside it.
        foreach (byte[] bad in new[] { [], "wOFF0000000000000000"u8.ToArray(), font[..400], pointsOutside })
        {
            Assert.Null(FontCoverage.Read(bad, out string? why));
            Assert.False(string.IsNullOrEmpty(why));
        }
    }
}
