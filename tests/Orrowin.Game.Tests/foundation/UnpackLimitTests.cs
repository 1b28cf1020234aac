/*
 * Checks unpacking code against payloads whose declared sizes or contents break a limit. Small
 * builders make a valid LZ4, gzip or zip image in memory, a row then spoils one property of it,
 * and a theory runs the unpacker over the rows. The failure contract differs by API:
 * SevenZipHelper answers null, while StringUtils and BundleArchive throw InvalidDataException.
 * Allocation is measured as well as the result, since a refusal that first made the declared
 * buffer would still return null. The archive and cache tests work in a uniquely named temp
 * folder, deleted in a finally block.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orrowin.data;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.foundation;

/// <summary>Unpackers held to their caller's limit, sizing their output once and refusing forged sizes unallocated.</summary>
public sealed class UnpackLimitTests : FoundationTestBase
{
    /// <summary>
    /// Overwrites the last four bytes, where both the LZ4 payload and gzip keep their unpacked
    /// length in little-endian order. It works on a clone because several rows share one source
    /// array. The payload must hold at least four bytes.
    /// </summary>
    private static byte[] WithTrailer(byte[] payload, uint value)
    {
        byte[] copy = (byte[])payload.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), value);
        return copy;
    }

    private static byte[] Gzip(byte[] content)
    {
        using var ms = new MemoryStream();
        // The inner block must end before ToArray, because closing the gzip stream is what writes
        // its last data and trailer.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, true))
        {
            gz.Write(content);
        }
        return ms.ToArray();
    }

    /// <summary>Bytes this thread allocated while the action ran.</summary>
    private static long Allocated(Action action)
    {
        // The first run is not counted: it absorbs one-time costs such as JIT compilation and
        // static set-up. Only the second run is measured, so the action must be repeatable.
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Each row holds a label, a deferred unpack call and the most bytes that call may allocate.
    /// The payloads are built here, outside the lambdas, so their own cost stays out of the
    /// measurement. The text is 27 bytes repeated 200 times, 5400 in all, which is why a declared
    /// size of 10 or a limit of 100 must fail.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>, long> RefusedPayloads()
    {
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("the terms of one language; ", 200)));
        byte[] lz4 = SevenZipHelper.LZ4Compress(text)!;
        // This payload is honest: its true length is one byte over the limit, so only the caller's
        // limit can refuse it.
        byte[] zeros = SevenZipHelper.LZ4Compress(new byte[QoLimits.k_maxTermDataBytes + 1])!;
        byte[] gzip = Gzip(text);
        return new()
        {
            // A reply that declares 255 times its block: refused before the buffer is made.
            { "lz4 forged length", () => SevenZipHelper.LZ4Decompress(WithTrailer(lz4, (uint)(lz4.Length - 4) * 255), QoLimits.k_maxTermDataBytes), 4096 },
            { "lz4 garbage block", () => SevenZipHelper.LZ4Decompress([0xF0, 0xFF, 0xFF, 0x01, 0x02, 0x00, 0x10, 0x00, 0x00], QoLimits.k_maxTermDataBytes), 4096 },
            { "lz4 beyond the term limit", () => SevenZipHelper.LZ4Decompress(zeros, QoLimits.k_maxTermDataBytes), 4096 },
            { "gzip forged size", () => SevenZipHelper.Decompress(WithTrailer(gzip, 200_000_000)), 16384 },
            { "gzip size below its content", () => SevenZipHelper.Decompress(WithTrailer(gzip, 10)), 65536 },
            { "gzip beyond the caller's limit", () => SevenZipHelper.Decompress(gzip, 100), 4096 },
        };
    }

    /// <summary>
    /// The payload is unpacked three times: once for the null check and twice inside Allocated.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedPayloads))]
    public void A_forged_or_oversized_payload_gives_none_without_a_large_allocation(string _, Func<byte[]?> unpack, long maxAllocated)
    {
        Assert.Null(unpack());
        Assert.InRange(Allocated(() => unpack()), 0, maxAllocated);
    }

    [Fact]
    public void Real_payloads_unpack_within_their_limits()
    {
        // One byte more than the term limit, so the LZ4 call passes only because it is given the
        // save limit instead. The seeded random start packs poorly and the zero tail packs very
        // well, so both kinds of data are covered and each run sees the same bytes.
        byte[] big = new byte[QoLimits.k_maxTermDataBytes + 1];
        new Random(5).NextBytes(big.AsSpan(0, 1000));
        Assert.Equal(big, SevenZipHelper.LZ4Decompress(SevenZipHelper.LZ4Compress(big), QoLimits.k_maxSaveBytes));
        Assert.Equal(big, SevenZipHelper.Decompress(Gzip(big)));
    }

    /// <summary>
    /// The packed text is base64 over bytes that begin with a little-endian length. "hello" needs
    /// five bytes, so a limit of 4 throws. With the length forged up to the maximum, the text still
    /// unpacks, which shows that the result follows the real content, and the allocation bound
    /// shows that the declared size is not reserved up front.
    /// </summary>
    [Fact]
    public void A_packed_text_is_held_to_its_limit_and_a_forged_length_costs_no_large_buffer()
    {
        string packed = StringUtils.CompressGZIP("hello");
        Assert.Equal("hello", StringUtils.DecompressGZIP(packed));
        Assert.Throws<InvalidDataException>(() => StringUtils.DecompressGZIP(packed, 4));

        byte[] forged = Convert.FromBase64String(packed);
        BinaryPrimitives.WriteInt32LittleEndian(forged, QoLimits.k_maxPackedTextBytes);
        string forgedText = Convert.ToBase64String(forged);
        Assert.Equal("hello", StringUtils.DecompressGZIP(forgedText));
        Assert.InRange(Allocated(() => StringUtils.DecompressGZIP(forgedText)), 0, 200_000);
    }

    /// <summary>
    /// Bitwise CRC-32 in the reflected form that zip uses: start from all ones, fold in each byte
    /// low bit first, then invert. Empty data gives 0. The checksum has to be right so that an
    /// archive is refused for the rule under test and not for damage.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>A stored (uncompressed) zip written by hand, with central entries pointing where asked.</summary>
    private static byte[] HandZip(byte[] data, params (string Name, int LocalIndex)[] entries)
    {
        // BinaryWriter writes little-endian, as zip requires, and passes each value straight to
        // the stream, so ms.Position is a true offset between writes.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var locals = new List<(int Offset, string Name)>();
        // Writes one local record for each of the first (highest LocalIndex + 1) distinct names.
        // Three names that all use index 0 give a single record, and three central entries then
        // point at offset 0. An index with no matching distinct name would fail at the lookup in
        // the central directory loop. Names must be ASCII, because their character count is
        // written as their byte count.
        foreach (string name in entries.Select(e => e.Name).Distinct().Take(entries.Max(e => e.LocalIndex) + 1))
        {
            locals.Add(((int)ms.Position, name));
            w.Write(0x04034B50u);
            w.Write((ushort)20); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
            w.Write(Crc32(data));
            w.Write((uint)data.Length); w.Write((uint)data.Length);
            w.Write((ushort)name.Length); w.Write((ushort)0);
            w.Write(Encoding.ASCII.GetBytes(name));
            w.Write(data);
        }
        long directory = ms.Position;
        foreach ((string name, int local) in entries)
        {
            w.Write(0x02014B50u);
            w.Write((ushort)20); w.Write((ushort)20); w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
            w.Write(Crc32(data));
            w.Write((uint)data.Length); w.Write((uint)data.Length);
            w.Write((ushort)name.Length); w.Write((ushort)0); w.Write((ushort)0);
            w.Write((ushort)0); w.Write((ushort)0); w.Write(0u);
            w.Write((uint)locals[local].Offset);
            w.Write(Encoding.ASCII.GetBytes(name));
        }
        // The end record needs the directory's size and start, so the position is taken before its
        // signature is written.
        long end = ms.Position;
        w.Write(0x06054B50u);
        w.Write((ushort)0); w.Write((ushort)0);
        w.Write((ushort)entries.Length); w.Write((ushort)entries.Length);
        w.Write((uint)(end - directory)); w.Write((uint)directory);
        w.Write((ushort)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Each row gives the archive, the byte limit, the entry limit and a fragment of the expected
    /// message. The other limits are left roomy, so the message identifies the rule that fired: two
    /// entries of 600 bytes each fit under 1000 alone but total 1200.
    /// </summary>
    public static TheoryData<string, byte[], long, int, string> BadArchives() => new()
    {
        { "overlapping entries", HandZip(new byte[100], ("a.bin", 0), ("b.bin", 0), ("c.bin", 0)), 1 << 20, 100, "overlap" },
        { "too many entries", HandZip(new byte[1], ("a", 0), ("b", 1), ("c", 2)), 1 << 20, 2, "entries" },
        { "unpacked total beyond the limit", HandZip(new byte[600], ("a", 0), ("b", 1)), 1000, 100, "more than 1000" },
        { "an entry climbing out", HandZip(new byte[4], ("../escaped.txt", 0)), 1 << 20, 100, "outside" },
        { "an entry named for a Windows device", HandZip(new byte[4], ("atlas/con.png", 0)), 1 << 20, 100, "keeps for a device" },
        { "not a zip", new byte[40], 1 << 20, 100, "no zip directory" },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bundle_archive_beyond_the_limits_is_refused(string _, byte[] archive, long maxBytes, int maxEntries, string why)
    {
        string root = Path.Combine(Path.GetTempPath(), "orrowin-zip-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            string file = Path.Combine(root, "a.zip");
            File.WriteAllBytes(file, archive);
            // The target lies two folders below root, so an entry named "../escaped.txt" would
            // land in "out", where the next check looks and the clean-up still reaches.
            var e = Assert.Throws<InvalidDataException>(() => BundleArchive.ExtractToDirectory(file, Path.Combine(root, "out", "in"), maxBytes, maxEntries));
            Assert.Contains(why, e.Message);
            Assert.False(File.Exists(Path.Combine(root, "out", "escaped.txt")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Shows that HandZip's layout is acceptable, so the refusals above come from the limits.
    /// Reading y.txt exercises the second local record, at a non-zero offset.
    /// </summary>
    [Fact]
    public void A_good_hand_written_archive_unpacks()
    {
        string root = Path.Combine(Path.GetTempPath(), "orrowin-zip-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(root);
            string file = Path.Combine(root, "a.zip");
            File.WriteAllBytes(file, HandZip("abc"u8.ToArray(), ("x.txt", 0), ("y.txt", 1)));
            BundleArchive.ExtractToDirectory(file, Path.Combine(root, "out"));
            Assert.Equal("abc", File.ReadAllText(Path.Combine(root, "out", "y.txt")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Joined to the cache root, "." would be the root itself and ".." its parent, so clearing
    /// either would take other bundles along. The neighbouring atlas_a, version 1, must therefore
    /// survive the refused call.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData(BundleCache.k_workFolder)]
    [InlineData("sub/dir")]
    [InlineData("a\\b")]
    public void A_bundle_name_is_one_segment_and_never_the_cache_itself(string name)
    {
        Assert.False(BundleCache.IsSafeName(name));
        string root = Path.Combine(Path.GetTempPath(), "orrowin-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new BundleCache(root);
            Directory.CreateDirectory(Path.Combine(root, "atlas_a", "1"));
            Assert.False(cache.ClearBundle(name));
            Assert.True(cache.IsCached("atlas_a", 1));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
