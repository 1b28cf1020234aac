using System.Text;
using System.Text.Json;
using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// Checks a downloaded save whole before anything local changes. A server answer is refused when it is
/// empty, over 64 MiB, an SQLite database of an older upload, a "ver:1:" text that is not strict URL-safe
/// Base64, or a pack that does not decode (the LZ4 trailer beyond the caps or not using every byte, a
/// length beyond the bytes left, a repeated name, a record that does not read). A cloud copy is refused
/// when one of its values is not a JSON object. One failure refuses the whole copy with its error text.
/// </summary>
public static class SaveDownload
{
    public const int k_maxBodyBytes = QoLimits.k_maxSaveBytes;

    /// <summary>The 16 bytes that open an SQLite database file.</summary>
    public static ReadOnlySpan<byte> SqliteFormat => "SQLite format 3\0"u8;

    /// <summary>The marker of an answer in the text form.</summary>
    public static ReadOnlySpan<byte> Base64Format => "ver:1:"u8;

    /// <summary>The packed save of a server answer, or none with the reason.</summary>
    public static byte[]? PackOfAnswer(byte[]? body, out string? error)
    {
        error = null;
        if (body == null || body.Length == 0)
        {
            error = "the answer is empty";
            return null;
        }
        if (body.Length > k_maxBodyBytes)
        {
            error = "the answer holds " + body.Length + " bytes, beyond the limit of " + k_maxBodyBytes;
            return null;
        }
        if (body.AsSpan().StartsWith(SqliteFormat))
        {
            error = "DBVersion is too old";
            return null;
        }
        if (body.AsSpan().StartsWith(Base64Format))
        {
            byte[]? packed = FromUrlSafeBase64(body.AsSpan(Base64Format.Length));
            if (packed == null)
            {
                error = "the text form is no URL-safe Base64";
            }
            return packed;
        }
        return body;
    }

    /// <summary>The files of a packed save, each read into its record and exported; none with the reason when anything does not read.</summary>
    public static OrderedDictionary<string, QoSyncObject>? FilesOfPack(byte[] packed, out string? error)
    {
        error = null;
        try
        {
            OrderedDictionary<string, QoSyncObject> files = SaveBinaryPack.Decode(packed);
            if (files.Count == 0)
            {
                error = "the save holds no file";
                return null;
            }
            return files;
        }
        catch (Exception ex) when (ex is InvalidDataException or QoBinaryFormatException or EndOfStreamException or IOException or ArgumentException
            or OverflowException or InvalidCastException or FormatException or SaveRecordImportException or OutOfMemoryException)
        {
            error = "Decompress Error: " + ex.Message;
            return null;
        }
    }

    /// <summary>The files of a whole server answer; none with the reason.</summary>
    public static OrderedDictionary<string, QoSyncObject>? FilesOfAnswer(byte[]? body, out string? error) =>
        PackOfAnswer(body, out error) is { } packed ? FilesOfPack(packed, out error) : null;

    /// <summary>
    /// The files of a cloud copy (name and JSON text pairs): every text must be a JSON object, and the
    /// player and camp files must read into their records. None with the reason of the first failure.
    /// </summary>
    public static OrderedDictionary<string, QoSyncObject>? FilesOfPairs(IReadOnlyList<QoKeyValuePair> pairs, out string? error)
    {
        error = null;
        var files = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        foreach (QoKeyValuePair pair in pairs)
        {
            if (string.IsNullOrEmpty(pair.key) || pair.value == null)
            {
                error = "a cloud file has no name or no value";
                return null;
            }
            try
            {
                using (JsonDocument doc = JsonDocument.Parse(pair.value))
                {
                    if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    {
                        error = "the cloud file " + pair.key + " is no JSON object";
                        return null;
                    }
                }
            }
            catch (JsonException ex)
            {
                error = "the cloud file " + pair.key + " is no JSON: " + ex.Message;
                return null;
            }
            if (!files.TryAdd(pair.key, new QoSyncObject(pair.value)))
            {
                error = "the cloud copy holds the file " + pair.key + " twice";
                return null;
            }
        }
        if (files.Count == 0)
        {
            error = "the cloud copy holds no file";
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

    /// <summary>Reads "_homeStats" and "_playerData" for the apply dialog: dragon power, healed land, premium, emblems and stones.</summary>
    public static (int Power, int Heal, long Premium, string Emblems, string Stones) Summary(IReadOnlyDictionary<string, QoSyncObject> files)
    {
        int power = 0, heal = 0;
        long premium = 0;
        string emblems = "0", stones = "0";
        if (files.TryGetValue(QoSaveLoad.k_homeStats, out QoSyncObject? stats) && QoSaveLoad.ImportRecord<SaveData_HomeStats>(QoSaveLoad.k_homeStats, stats) is { } home)
        {
            power = home.m_dragonPower;
            heal = home.m_healedLand;
        }
        if (files.TryGetValue(QoSaveLoad.k_playerData, out QoSyncObject? player) && QoSaveLoad.ImportRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData, player) is { } data)
        {
            premium = data.m_premium;
            emblems = data.m_emblems.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + data.m_cap_emblems.ToString(System.Globalization.CultureInfo.InvariantCulture);
            stones = data.m_stone.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + data.m_cap_stone.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return (power, heal, premium, emblems, stones);
    }

    /// <summary>The apply dialog's body: the term filled with what the copy holds.</summary>
    public static string SummaryText(IReadOnlyDictionary<string, QoSyncObject> files)
    {
        var s = Summary(files);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Orrowin.data.ScriptLocalization.Get("Script/Login_LoaddateSave_Info"),
            s.Power, s.Heal, s.Premium, s.Emblems, s.Stones);
    }

    /// <summary>The pairs as the cloud backends hand them over: name and JSON text.</summary>
    public static QoKeyValuePair[] Pairs(IReadOnlyDictionary<string, QoSyncObject> files) =>
        files.Select(f => new QoKeyValuePair(f.Key, f.Value.WriteToJson())).ToArray();

    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
