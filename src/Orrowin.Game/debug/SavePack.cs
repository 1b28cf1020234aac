using System.Globalization;
using System.Text;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.debug;

/// <summary>
/// The testers' save pack: every save file as one record (the name's UTF-8 byte count, the name, the payload's
/// length, the file's record in its binary form; lengths as little-endian int32), the whole compressed with LZ4
/// for the file server. A pack that comes back is read by the save front's own check (its caps, every record
/// read into its file) and installed by its "replace every file" restore, which reloads the running game.
/// </summary>
public static class SavePack
{
    public const string k_tooFewFiles = "文件数量不足";
    public const string k_noHomeStats = "不包含家园状态文件";
    public const string k_lowPower = "龙力不足 无法上传";
    public const string k_received = "收到存档";
    public const string k_installed = "下载存档成功";
    public const string k_noSave = "没有存档";

    /// <summary>Below this the camp has not been played: nothing is sent.</summary>
    public const int k_minDragonPower = 5;

    /// <summary>
    /// The uncompressed pack of the whole game state, or none with the reason: fewer than two files, no camp
    /// statistics, a camp below <see cref="k_minDragonPower"/>, or a file the pack cannot carry (a pack without
    /// one of the player's files would stand for the whole save on the server).
    /// </summary>
    public static byte[]? Build(QoSyncManager sync, out string? refusal)
    {
        Dictionary<string, IBinarySerialization> records = sync.GetAllSaveFileBin();
        refusal = Refusal(records);
        if (refusal != null)
        {
            return null;
        }
        foreach (string name in sync.GetFilenames())
        {
            // A file with a record type that did not import is missing from the records; the pack would lose it.
            if (!records.ContainsKey(name) && SaveFileTypes.GetDataType(name) != null && !sync.GetGameState(name).IsEmpty())
            {
                refusal = "存档[" + name + "]转换2进制错误";
                return null;
            }
        }
        try
        {
            return Write(records.Select(r => new KeyValuePair<string, byte[]>(r.Key, Payload(r.Value))));
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidCastException or FormatException or OverflowException or IOException or ArgumentException)
        {
            EngineLog.Exception(ex);
            refusal = "存档转换2进制错误: " + ex.Message;
            return null;
        }
    }

    /// <summary>Why the records are no pack worth sending, or null.</summary>
    public static string? Refusal(IReadOnlyDictionary<string, IBinarySerialization> records)
    {
        if (records.Count < 2)
        {
            return k_tooFewFiles;
        }
        if (!records.TryGetValue(QoSaveLoad.k_homeStats, out IBinarySerialization? home) || home is not SaveData_HomeStats stats)
        {
            return k_noHomeStats;
        }
        return stats.m_dragonPower < k_minDragonPower ? k_lowPower : null;
    }

    /// <summary>The binary form of one record.</summary>
    public static byte[] Payload(IBinarySerialization record)
    {
        using var stream = new MemoryStream();
        using (var writer = new QoBinaryWriter(stream))
        {
            record.Write(writer);
            writer.Save(false);
        }
        return stream.ToArray();
    }

    /// <summary>The records one after the other, in the order given; the name's length is its UTF-8 byte count.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            foreach ((string name, byte[] payload) in files)
            {
                byte[] nameBytes = Encoding.UTF8.GetBytes(name);
                writer.Write(nameBytes.Length);
                writer.Write(nameBytes);
                writer.Write(payload.Length);
                writer.Write(payload);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The pack as it is sent (LZ4 with its length trailer), or none when it does not compress.</summary>
    public static byte[]? Compress(byte[] raw) => SevenZipHelper.LZ4Compress(raw);

    /// <summary>
    /// A pack from the server checked whole by the save front (size caps, the LZ4 trailer, every length against
    /// the bytes left, each record read into its file); none with the refusal when one thing does not read.
    /// </summary>
    public static CheckedSave? Read(byte[] body, out SaveRefusal? refusal) => SaveDownload.FilesOfAnswer(body, out refusal);

    /// <summary>Puts a checked pack in place of every local file in one transaction and reloads every holder of saved state.</summary>
    public static bool Install(CheckedSave save) => QoSaveLoad.ApplyRestoredSave(save, "从服务器下载存档数据");

    /// <summary>Bytes as megabytes for the log ("文件大小:" 1.25MB).</summary>
    public static string Megabytes(long bytes) => (bytes / 1024.0 / 1024.0).ToString(CultureInfo.InvariantCulture);
}
