using System.Text;
using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// Checks a downloaded save whole before anything local changes. A server answer is refused when it is
/// empty, over 64 MiB, an SQLite database of an older upload, a "ver:1:" text that is not strict URL-safe
/// Base64, or a pack that does not decode (the LZ4 trailer beyond the caps or not using every byte, a
/// length beyond the bytes left, a repeated name, a record that does not read). A cloud copy is refused
/// when one of its values is not a JSON object or a name comes twice. Then every file of either must
/// import into its record (<see cref="CheckedSave"/>). One failure refuses the whole copy.
/// </summary>
public static class SaveDownload
{
    public const int k_maxBodyBytes = QoLimits.k_maxSaveBytes;

    /// <summary>The 16 bytes that open an SQLite database file.</summary>
    public static ReadOnlySpan<byte> SqliteFormat => "SQLite format 3\0"u8;

    /// <summary>The marker of an answer in the text form.</summary>
    public static ReadOnlySpan<byte> Base64Format => "ver:1:"u8;

    /// <summary>The code after the download's term when the answer is an SQLite database of an older upload.</summary>
    public const string k_tooOldCode = "DBVersion is too old";

    /// <summary>The code after the download's term when the answer does not unpack.</summary>
    public const string k_decompressCode = "Decompress Error";

    /// <summary>The packed save of a server answer, or none with the refusal.</summary>
    public static byte[]? PackOfAnswer(byte[]? body, out SaveRefusal? refusal)
    {
        refusal = null;
        if (body == null || body.Length == 0)
        {
            refusal = new SaveRefusal(k_decompressCode, null, "the answer is empty");
            return null;
        }
        if (body.Length > k_maxBodyBytes)
        {
            refusal = new SaveRefusal(k_decompressCode, null, "the answer holds " + body.Length + " bytes, beyond the limit of " + k_maxBodyBytes);
            return null;
        }
        if (body.AsSpan().StartsWith(SqliteFormat))
        {
            refusal = new SaveRefusal(k_tooOldCode, null, "the answer is an SQLite database");
            return null;
        }
        if (body.AsSpan().StartsWith(Base64Format))
        {
            byte[]? packed = FromUrlSafeBase64(body.AsSpan(Base64Format.Length));
            if (packed == null)
            {
                refusal = new SaveRefusal(k_decompressCode, null, "the text form is no URL-safe Base64");
            }
            return packed;
        }
        return body;
    }

    /// <summary>A packed save (a download or the local backup) unpacked and checked whole; none with the refusal when anything does not read.</summary>
    public static CheckedSave? FilesOfPack(byte[] packed, out SaveRefusal? refusal)
    {
        OrderedDictionary<string, QoSyncObject> files;
        try
        {
            files = SaveBinaryPack.Decode(packed);
        }
        catch (Exception ex) when (ex is InvalidDataException or QoBinaryFormatException or EndOfStreamException or IOException or ArgumentException
            or OverflowException or InvalidCastException or FormatException or SaveRecordImportException or OutOfMemoryException)
        {
            refusal = new SaveRefusal(k_decompressCode, null, ex.Message);
            return null;
        }
        return CheckedSave.Check(files, out refusal);
    }

    /// <summary>A whole server answer unpacked and checked; none with the refusal.</summary>
    public static CheckedSave? FilesOfAnswer(byte[]? body, out SaveRefusal? refusal) =>
        PackOfAnswer(body, out refusal) is { } packed ? FilesOfPack(packed, out refusal) : null;

    /// <summary>
    /// A cloud copy (name and JSON text pairs) checked whole: every text must be a JSON object, each name
    /// comes once, and every file must read into its record. None with the refusal of the first failure.
    /// </summary>
    public static CheckedSave? FilesOfPairs(IReadOnlyList<QoKeyValuePair> pairs, out SaveRefusal? refusal) =>
        ParsePairs(pairs, out refusal) is { } files ? CheckedSave.Check(files, out refusal) : null;

    /// <summary>
    /// The files of a cloud copy as key-value objects: every text a JSON object, each name once. It touches no
    /// record, so the cloud read runs it on its worker; the import of every file follows on the main thread.
    /// </summary>
    public static OrderedDictionary<string, QoSyncObject>? ParsePairs(IReadOnlyList<QoKeyValuePair> pairs, out SaveRefusal? refusal)
    {
        refusal = null;
        var files = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        foreach (QoKeyValuePair pair in pairs)
        {
            if (string.IsNullOrEmpty(pair.key) || pair.value == null)
            {
                refusal = new SaveRefusal("No Data", null, "a cloud file has no name or no value");
                return null;
            }
            if (!QoJsonText.TryRead(pair.value, out object? value))
            {
                refusal = SaveRefusal.OfFile(pair.key, "no JSON");
                return null;
            }
            if (value is not QoSyncObject.Map map)
            {
                refusal = SaveRefusal.OfFile(pair.key, "no JSON object");
                return null;
            }
            if (!files.TryAdd(pair.key, new QoSyncObject(map, deepCopy: false)))
            {
                refusal = SaveRefusal.OfFile(pair.key, "the copy holds it twice");
                return null;
            }
        }
        if (files.Count == 0)
        {
            refusal = new SaveRefusal("No Data", null, "the copy holds no file");
            return null;
        }
        return files;
    }

    /// <summary>
    /// The bytes of URL-safe Base64 (no padding, no other character, no impossible length); none otherwise.
    /// The text is checked in place and decoded straight into the result, so a hostile answer allocates no
    /// more than the bytes it would give.
    /// </summary>
    public static byte[]? FromUrlSafeBase64(ReadOnlySpan<byte> ascii)
    {
        if (ascii.Length % 4 == 1 || (long)ascii.Length * 3 / 4 > k_maxBodyBytes)
        {
            return null;
        }
        foreach (byte c in ascii)
        {
            if (!(c is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'_'))
            {
                return null;
            }
        }
        var bytes = new byte[System.Buffers.Text.Base64Url.GetMaxDecodedLength(ascii.Length)];
        System.Buffers.OperationStatus status = System.Buffers.Text.Base64Url.DecodeFromUtf8(ascii, bytes, out int consumed, out int written);
        if (status != System.Buffers.OperationStatus.Done || consumed != ascii.Length)
        {
            return null;
        }
        return written == bytes.Length ? bytes : bytes[..written];
    }

    /// <summary>The text form of a packed save: URL-safe Base64 without padding.</summary>
    public static string ToUrlSafeBase64(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The pairs as the cloud backends hand them over: name and JSON text.</summary>
    public static QoKeyValuePair[] Pairs(IReadOnlyDictionary<string, QoSyncObject> files) =>
        files.Select(f => new QoKeyValuePair(f.Key, f.Value.WriteToJson())).ToArray();

    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
