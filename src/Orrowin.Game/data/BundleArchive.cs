/*
 * Unpacks a zip in two passes over one in-memory copy of its bytes. CheckLayout first reads the
 * raw zip records and refuses a bad count, damaged records or overlapping data while the disk is
 * still untouched. ExtractToDirectory then opens the same bytes with ZipArchive and takes the
 * entries one by one, checking the name, the resulting path and the size before it creates the
 * file. A running byte total spans all entries. A refusal in this second pass leaves the entries
 * already written in the folder, so the caller has to deal with a partly filled one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Orrowin.foundation.framework;

namespace Orrowin.data;

/// <summary>
/// Unpacks a downloaded bundle archive (zip) into a folder, held to limits: at most
/// <see cref="QoLimits.k_maxBundleEntries"/> entries and <see cref="QoLimits.k_maxBundleBytes"/> unpacked in
/// all, counted as the bytes come out rather than taken from the sizes the archive declares; entries whose
/// stored data overlap (one compressed stream listed many times) are refused before anything is written;
/// and no entry lands outside the folder. Every refusal is an <see cref="InvalidDataException"/>.
/// </summary>
public static class BundleArchive
{
    /// <summary>
    /// Zip record signatures as little-endian numbers: the file holds the bytes 50 4B 05 06 for the
    /// end record, which read as 0x06054B50.
    /// </summary>
    private const uint k_endOfDirectory = 0x06054B50;
    private const uint k_directoryEntry = 0x02014B50;
    private const uint k_localHeader = 0x04034B50;
    /// <summary>
    /// Sizes of the fixed parts of the records. Names, extra fields and comments follow them and
    /// are added from the lengths each record states.
    /// </summary>
    private const int k_endOfDirectorySize = 22;
    private const int k_directoryEntrySize = 46;
    private const int k_localHeaderSize = 30;

    public static void ExtractToDirectory(string archivePath, string folder, long maxBytes = QoLimits.k_maxBundleBytes, int maxEntries = QoLimits.k_maxBundleEntries)
    {
        byte[] archive = File.ReadAllBytes(archivePath);
        // Has to come before CreateDirectory, so that an archive with a bad layout leaves no trace
        // on disk.
        CheckLayout(archive, maxEntries);
        string root = Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        // The trailing separator makes the prefix test below exact: with root "/data/pack" alone,
        // "/data/pack2/x" would pass. A root that already ends in a separator, such as a drive
        // root, must not get a second one, or no target would match.
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        // Applies the limit again to the list ZipArchive built, since that list is what the loop
        // walks.
        if (zip.Entries.Count > maxEntries)
        {
            throw new InvalidDataException($"The bundle archive has {zip.Entries.Count} entries; at most {maxEntries} are taken.");
        }
        long total = 0;
        var buffer = new byte[81920];
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            // An absolute name has to go before Path.Combine, which would drop the root in favour
            // of it.
            if (entry.FullName.Length == 0 || entry.FullName.AsSpan().IndexOfAny(s_badNameChars) >= 0 || Path.IsPathRooted(entry.FullName))
            {
                throw new InvalidDataException($"The bundle entry \"{entry.FullName}\" is not a plain relative name.");
            }
            // GetFullPath resolves the ".." steps, so "a/../b" becomes root/b and passes, while
            // "../b" ends up beside the root and fails the prefix test.
            string target = Path.GetFullPath(Path.Combine(root, entry.FullName));
            if (!target.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"The bundle entry \"{entry.FullName}\" would land outside its folder.");
            }
            // Splits on both slashes whatever the platform, so the same archive is judged alike
            // everywhere. Empty, "." and ".." steps name nothing themselves and are left to the
            // path test above.
            if (entry.FullName.Split('/', '\\').FirstOrDefault(step => step is not ("" or "." or "..") && Orrowin.Engine.Platform.FileNames.IsReservedOnWindows(step)) is { } reserved)
            {
                throw new InvalidDataException($"The bundle entry \"{entry.FullName}\" holds the name \"{reserved}\", which Windows keeps for a device.");
            }
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            // Refuses early on the declared size: with maxBytes 100 and 70 already written, an
            // entry declaring 31 fails. Subtracting from the limit keeps the sum from overflowing.
            // The loop below still counts the real bytes.
            if (entry.Length > maxBytes - total)
            {
                throw TooLarge(maxBytes);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using Stream input = OpenEntry(entry);
            // CreateNew throws when the file exists, so a second entry with the same path cannot
            // overwrite the first, and the folder must not already hold any of the files.
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                // Tested before the write, so no more than maxBytes of file data reaches the disk.
                if (total > maxBytes)
                {
                    throw TooLarge(maxBytes);
                }
                output.Write(buffer, 0, read);
            }
        }
    }

    /// <summary>
    /// Slash and backslash are absent because they separate the steps of a name; the colon also
    /// rules out drive prefixes such as "C:x".
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> s_badNameChars = System.Buffers.SearchValues.Create("\0:*?\"<>|");

    /// <summary>
    /// Turns a NotSupportedException into the InvalidDataException used for the other refusals and
    /// keeps the first as the inner exception.
    /// </summary>
    private static Stream OpenEntry(ZipArchiveEntry entry)
    {
        try
        {
            return entry.Open();
        }
        catch (NotSupportedException e)
        {
            throw new InvalidDataException($"The bundle entry \"{entry.FullName}\" is stored in a way bundles never are: {e.Message}", e);
        }
    }

    private static InvalidDataException TooLarge(long maxBytes) =>
        new($"The bundle archive unpacks to more than {maxBytes} bytes.");

    /// <summary>
    /// Reads the central directory: the entry count against the limit, and the stored range of every entry
    /// (local header, name, extra field, compressed data) against the others. Zip64 archives are refused:
    /// no bundle comes near their sizes.
    /// </summary>
    internal static void CheckLayout(byte[] archive, int maxEntries)
    {
        ReadOnlySpan<byte> a = archive;
        int end = -1;
        // Searches backwards because a comment of up to 65535 bytes may follow the 22-byte end
        // record. For an archive shorter than 22 bytes the start index is negative, the loop does
        // not run and end stays -1.
        for (int i = a.Length - k_endOfDirectorySize; i >= Math.Max(0, a.Length - k_endOfDirectorySize - 0xFFFF); i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(a[i..]) == k_endOfDirectory)
            {
                end = i;
                break;
            }
        }
        if (end < 0)
        {
            throw new InvalidDataException("The bundle archive has no zip directory.");
        }
        int count = BinaryPrimitives.ReadUInt16LittleEndian(a[(end + 10)..]);
        uint directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(a[(end + 16)..]);
        // A field filled with ones means that the real value sits in a zip64 record.
        if (count == 0xFFFF || directoryOffset == 0xFFFFFFFF)
        {
            throw new InvalidDataException("The bundle archive is a zip64 archive, which bundles never are.");
        }
        if (count > maxEntries)
        {
            throw new InvalidDataException($"The bundle archive has {count} entries; at most {maxEntries} are taken.");
        }
        var ranges = new List<(long Start, long End)>(count);
        long at = directoryOffset;
        for (int i = 0; i < count; i++)
        {
            // The bounds test must stay first: it proves that at fits an int before the cast and
            // that the fixed part can be read. Keeping at as a long lets a 32-bit offset be added
            // to without wrapping.
            if (at + k_directoryEntrySize > end || BinaryPrimitives.ReadUInt32LittleEndian(a[(int)at..]) != k_directoryEntry)
            {
                throw new InvalidDataException($"The bundle archive's directory entry {i} is damaged.");
            }
            ReadOnlySpan<byte> e = a[(int)at..];
            uint compressed = BinaryPrimitives.ReadUInt32LittleEndian(e[20..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(e[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(e[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(e[32..]);
            uint local = BinaryPrimitives.ReadUInt32LittleEndian(e[42..]);
            if (compressed == 0xFFFFFFFF || local == 0xFFFFFFFF)
            {
                throw new InvalidDataException("The bundle archive is a zip64 archive, which bundles never are.");
            }
            if (local + (long)k_localHeaderSize > a.Length || BinaryPrimitives.ReadUInt32LittleEndian(a[(int)local..]) != k_localHeader)
            {
                throw new InvalidDataException($"The bundle archive's entry {i} points to no local header.");
            }
            // Name and extra lengths are taken from the local header, because its extra field may
            // differ in length from the one in the directory.
            int localName = BinaryPrimitives.ReadUInt16LittleEndian(a[((int)local + 26)..]);
            int localExtra = BinaryPrimitives.ReadUInt16LittleEndian(a[((int)local + 28)..]);
            // The end is exclusive: an entry at 0 with a 5-byte name, no extra field and 100
            // compressed bytes stops at 0 + 30 + 5 + 0 + 100 = 135.
            long stop = local + k_localHeaderSize + localName + localExtra + compressed;
            if (stop > directoryOffset)
            {
                throw new InvalidDataException($"The bundle archive's entry {i} runs into the directory.");
            }
            ranges.Add((local, stop));
            at += k_directoryEntrySize + nameLength + extraLength + commentLength;
        }
        // Tuples sort by Start, then End, so comparing neighbours is enough: if each range starts
        // at or after the previous end, it also clears all earlier ones. Ranges 0-100 and 100-180
        // pass; 0-100 listed twice fails.
        ranges.Sort();
        for (int i = 1; i < ranges.Count; i++)
        {
            if (ranges[i].Start < ranges[i - 1].End)
            {
                throw new InvalidDataException("The bundle archive has entries whose stored data overlap.");
            }
        }
    }
}
