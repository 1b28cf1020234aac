using System.Diagnostics.CodeAnalysis;
using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.save.storage;

// The binary form of a single record: saving to legacy files, copying records, the database check.
public static partial class QoSaveLoad
{
    // Each thread's stream and writer for the binary form, emptied before each record: a dragon going into its
    // home and the copies of its held parts take only their bytes. A record written while another is being
    // written on the same thread (none today) gets a stream of its own.
    [ThreadStatic]
    private static MemoryStream? t_stream;
    [ThreadStatic]
    private static QoBinaryWriter? t_writer;
    [ThreadStatic]
    private static bool t_writing;

    /// <summary>The record's binary form, or none when writing it fails (logged).</summary>
    public static byte[]? Serialize(IBinarySerialization record) => SerializeInto(record, null);

    /// <summary>
    /// The record's binary form written into <paramref name="reuse"/> when the form has its very length (a dragon's
    /// kept bytes from its last nap), else into a new array; none when writing it fails (logged).
    /// </summary>
    public static byte[]? SerializeInto(IBinarySerialization record, byte[]? reuse)
    {
        if (t_writing)
        {
            using var own = new MemoryStream();
            using var ownWriter = new QoBinaryWriter(own);
            return Write(record, own, ownWriter, reuse);
        }
        MemoryStream stream = t_stream ??= new MemoryStream();
        QoBinaryWriter writer = t_writer ??= new QoBinaryWriter(stream);
        t_writing = true;
        try
        {
            return Write(record, stream, writer, reuse);
        }
        finally
        {
            t_writing = false;
            // A large record's buffer is not kept for the rest of the thread's life.
            if (stream.Capacity > k_keptStreamCapacity)
            {
                t_stream = null;
                t_writer = null;
            }
        }
    }

    private const int k_keptStreamCapacity = 64 * 1024;

    // Room for a dragon's record and a named one's label, with some to spare (the records a nap writes are about 170 B).
    private const int k_preparedStreamCapacity = 1024;

    /// <summary>
    /// Makes this thread's stream and writer for the binary form now, when it has none yet: a dragon's registration
    /// calls it on the thread its naps write their records on, so the session's first nap makes only its own bytes.
    /// </summary>
    public static void PrepareWriter()
    {
        if (t_stream == null)
        {
            t_stream = new MemoryStream(k_preparedStreamCapacity);
            t_writer = new QoBinaryWriter(t_stream);
        }
    }

    private static byte[]? Write(IBinarySerialization record, MemoryStream stream, QoBinaryWriter writer, byte[]? reuse)
    {
        try
        {
            stream.SetLength(0);
            record.Write(writer);
            writer.Save(false);
            if (reuse != null && reuse.Length == stream.Length && reuse.Length > 0)
            {
                stream.GetBuffer().AsSpan(0, reuse.Length).CopyTo(reuse);
                return reuse;
            }
            return stream.ToArray();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or NullReferenceException or OverflowException)
        {
            EngineLog.Exception(ex);
            return null;
        }
    }

    /// <summary>A new <typeparamref name="T"/> read from its binary form, or none when the bytes do not read (logged).</summary>
    public static T? Deserialize<T>(byte[] bytes) where T : class, IBinarySerialization, new() => (T?)Deserialize(typeof(T), bytes);

    /// <summary>A new record of <paramref name="type"/> read from its binary form, or none when the bytes do not read (logged).</summary>
    public static IBinarySerialization? Deserialize([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, byte[] bytes)
    {
        try
        {
            var record = (IBinarySerialization)Activator.CreateInstance(type)!;
            using var reader = new QoBinaryReader(bytes, type.Name);
            record.Read(reader);
            return record;
        }
        catch (Exception ex) when (ex is QoBinaryFormatException or InvalidDataException or EndOfStreamException or IOException or InvalidCastException or OverflowException or ArgumentException)
        {
            EngineLog.Exception(ex);
            return null;
        }
    }

    /// <summary>The record type stored under a file name (see <see cref="SaveFileTypes.GetDataType"/>).</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public static Type? GetDataType(string fileName) => SaveFileTypes.GetDataType(fileName);
}
