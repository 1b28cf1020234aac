using System.Buffers.Binary;
using System.Text;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.save.storage;

/// <summary>
/// The whole game state in one byte block: per file its name and its record's binary form, each
/// length-prefixed (int32), the whole compressed as one LZ4 block with the uncompressed length (uint32) at
/// the end. Reading checks every length against the bytes left and the size against the save limit
/// before it allocates anything; a damaged pack is an error and gives nothing.
/// </summary>
public static class SaveBinaryPack
{
    /// <summary>Longest file name a pack may hold.</summary>
    public const int k_maxNameBytes = 1024;

    /// <summary>
    /// The compressed pack of the files, or none when there was nothing to pack (the compressor refuses empty
    /// input). A file holding data that cannot be packed (no record type, an import its record refuses, a
    /// record that cannot be written) fails the whole pack with <see cref="SavePackException"/> naming it,
    /// reported: a pack never leaves out a file the game holds. An empty file holds nothing and is left out
    /// when its record cannot be packed empty.
    /// </summary>
    public static byte[]? Make(IEnumerable<KeyValuePair<string, QoSyncObject>> files) => Compress(MakeUncompressed(files));

    /// <summary>
    /// <see cref="Make"/> before its compression: the files' records written out, which reads the game's state;
    /// <see cref="Compress"/> makes the pack of it on any thread.
    /// </summary>
    public static byte[] MakeUncompressed(IEnumerable<KeyValuePair<string, QoSyncObject>> files)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            foreach ((string name, QoSyncObject obj) in files)
            {
                Type? type = SaveFileTypes.GetDataType(name);
                if (type == null && obj.IsEmpty())
                {
                    // A cleared file or a marker: nothing to carry.
                    continue;
                }
                byte[] payload;
                try
                {
                    payload = Serialize(name, obj) ?? throw new InvalidDataException("no record with a binary form is known for this file");
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    if (obj.IsEmpty())
                    {
                        continue;
                    }
                    ReportConversion(name, type, obj, ex);
                    throw new SavePackException(name, ex);
                }
                byte[] nameBytes = Encoding.UTF8.GetBytes(name);
                writer.Write(nameBytes.Length);
                writer.Write(nameBytes);
                writer.Write(payload.Length);
                writer.Write(payload);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The pack of what <see cref="MakeUncompressed"/> wrote; null when it cannot be compressed (nothing written).</summary>
    public static byte[]? Compress(byte[] unpacked) => SevenZipHelper.LZ4Compress(unpacked);

    /// <summary>The record of the file's type imported from its object, in its binary form; none when the type has no key-value form.</summary>
    public static byte[]? Serialize(string fileName, QoSyncObject obj)
    {
        if (SaveFileTypes.CreateRecord(fileName) is not { } record || record is not ISyncObject sync || record is not IBinarySerialization binary)
        {
            return null;
        }
        sync.Import(obj);
        using var stream = new MemoryStream();
        using (var writer = new QoBinaryWriter(stream))
        {
            binary.Write(writer);
            writer.Save(false);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The key-value objects of a compressed pack. Fails (<see cref="InvalidDataException"/> or
    /// <see cref="QoBinaryFormatException"/>) on a missing or damaged pack, a length beyond the bytes left,
    /// a size beyond the save limit, a repeated name or a record that does not read.
    /// </summary>
    public static OrderedDictionary<string, QoSyncObject> Decode(byte[]? packed)
    {
        if (packed == null || packed.Length <= 4)
        {
            throw new InvalidDataException("The save pack is missing or too short (" + (packed?.Length ?? 0) + " bytes).");
        }
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4));
        long ratioLimit = (long)(packed.Length - 4) * QoLimits.k_maxLz4Ratio;
        if (declared == 0 || declared > QoLimits.k_maxBackupBytes || declared > ratioLimit)
        {
            throw new InvalidDataException("The save pack declares " + declared + " bytes, beyond what it can hold (limit " + Math.Min(QoLimits.k_maxBackupBytes, ratioLimit) + ").");
        }
        byte[] raw = SevenZipHelper.LZ4Decompress(packed) ?? throw new InvalidDataException("The save pack does not decompress.");
        var payloads = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        int pos = 0;
        while (pos < raw.Length)
        {
            int nameLength = ReadLength(raw, ref pos, k_maxNameBytes, "file name");
            string name = Encoding.UTF8.GetString(raw, pos, nameLength);
            pos += nameLength;
            int payloadLength = ReadLength(raw, ref pos, QoLimits.k_maxSaveBytes, "payload of " + name);
            if (!payloads.TryAdd(name, raw.AsSpan(pos, payloadLength).ToArray()))
            {
                throw new InvalidDataException("The save pack holds the file " + name + " twice.");
            }
            pos += payloadLength;
        }
        return DeserializeSaveDataIntoSyncObjects(payloads);
    }

    /// <summary>Reads each payload as its file's record and exports its key-value object; names without a record type are reported and left out.</summary>
    public static OrderedDictionary<string, QoSyncObject> DeserializeSaveDataIntoSyncObjects(OrderedDictionary<string, byte[]> payloads)
    {
        var result = new OrderedDictionary<string, QoSyncObject>(StringComparer.Ordinal);
        foreach ((string name, byte[] payload) in payloads)
        {
            if (name == "Level_Home_homeStats")
            {
                continue;
            }
            if (SaveFileTypes.CreateRecord(name) is not { } record || record is not IBinarySerialization binary || record is not ISyncObject sync)
            {
                EngineLog.Error("存档[" + name + "]没有对应的类型,已跳过");
                continue;
            }
            using var reader = new QoBinaryReader(payload, name);
            binary.Read(reader);
            result[name] = sync.Export();
        }
        return result;
    }

    private static int ReadLength(byte[] raw, ref int pos, int max, string what)
    {
        if (raw.Length - pos < 4)
        {
            throw new InvalidDataException("The save pack ends inside the length of a " + what + " at byte " + pos + ".");
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(pos, 4));
        pos += 4;
        if (length < 0 || length > max || length > raw.Length - pos)
        {
            throw new InvalidDataException("The save pack gives the " + what + " " + length + " bytes at byte " + (pos - 4) + ", with " + (raw.Length - pos) + " left.");
        }
        return length;
    }

    private static void ReportConversion(string name, Type? type, QoSyncObject obj, Exception? ex)
    {
        if (ex != null)
        {
            EngineLog.Exception(ex);
        }
        string text = "存档[" + name + "]转换2进制错误:Type=" + (type?.Name ?? "空") + " , data=" + obj.WriteToJson();
        EngineLog.Error(text);
        LoggerManager.Logger?.Log(NetLogLevel.Error, LoggerManager.NetWorkEventID, text);
    }
}

/// <summary>A save file the binary pack cannot carry: the pack is not made.</summary>
public sealed class SavePackException : Exception
{
    public SavePackException(string fileName, Exception inner)
        : base("The save file " + fileName + " cannot be packed: " + inner.Message, inner) => FileName = fileName;

    /// <summary>The file that could not be packed.</summary>
    public string FileName { get; }
}
