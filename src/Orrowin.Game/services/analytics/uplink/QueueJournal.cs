using System.Globalization;
using System.Text;

namespace Orrowin.services.analytics.uplink;

/// <summary>
/// The records a queue took since its stored list was last written whole: a line a record, its number in the
/// order of queuing, a tab and its JSON text, appended as each record is queued, so a queued record costs the
/// write of its own line. A kill in the middle of an append leaves a torn last line, which the queue's reader
/// skips: only that record is lost. The lines are dropped once the stored list that holds them is on the device
/// (<see cref="DropUpTo"/>); until then a line may be older than the stored list, which the reader tells by its
/// number (the stored list keeps the number of its newest record).
/// Appends run on the main thread, the drop on a worker: both take the journal's lock.
/// </summary>
public sealed class QueueJournal : IDisposable
{
    private static ReadOnlySpan<byte> NewLine => "\n"u8;

    private readonly object m_lock = new();
    private FileStream? m_stream;
    private long m_length = -1;
    private int m_epoch;

    public QueueJournal(string folder, string fileName) => FilePath = Path.Combine(folder, fileName);

    public string FilePath { get; }

    /// <summary>Where the journal is now: its epoch (a new one after each <see cref="Clear"/>) and its length in bytes.</summary>
    public (int Epoch, long Length) Mark
    {
        get
        {
            lock (m_lock)
            {
                return (m_epoch, Length());
            }
        }
    }

    private long Length()
    {
        if (m_length < 0)
        {
            m_length = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
        }
        return m_length;
    }

    /// <summary>Appends one record's line; false (nothing changed) when the device refused the write.</summary>
    public bool Append(int number, string json)
    {
        string text = number.ToString(CultureInfo.InvariantCulture) + "\t" + json + "\n";
        byte[] line = Encoding.UTF8.GetBytes(text);
        lock (m_lock)
        {
            try
            {
                FileStream stream = Open();
                stream.Write(line);
                stream.Flush();
                m_length = stream.Length;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Close();
                m_length = -1;
                return false;
            }
        }
    }

    private FileStream Open()
    {
        if (m_stream == null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            bool torn = EndsTorn();
            // Not FileMode.Append: the drop empties the open file in place.
            m_stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            m_stream.Seek(0, SeekOrigin.End);
            if (torn)
            {
                // The line a kill tore ends here, so the next record starts a line of its own.
                m_stream.Write(NewLine);
            }
        }
        return m_stream;
    }

    private bool EndsTorn()
    {
        if (!File.Exists(FilePath))
        {
            return false;
        }
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (reader.Length == 0)
        {
            return false;
        }
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != NewLine[0];
    }

    private void Close()
    {
        m_stream?.Dispose();
        m_stream = null;
    }

    /// <summary>
    /// The lines of the journal with their numbers, in the order they were queued; a line without its number is
    /// skipped, and <paramref name="read"/> skips a record it cannot read (the line a kill tore) by returning none.
    /// </summary>
    public List<(int Number, T Record)> Read<T>(Func<string, T?> read)
        where T : class
    {
        var records = new List<(int Number, T Record)>();
        string[] lines;
        lock (m_lock)
        {
            try
            {
                if (!File.Exists(FilePath))
                {
                    return records;
                }
                using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var text = new StreamReader(reader, Encoding.UTF8);
                lines = text.ReadToEnd().Split('\n');
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return records;
            }
        }
        foreach (string line in lines)
        {
            int tab = line.IndexOf('\t');
            if (tab > 0 && int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                && read(line[(tab + 1)..]) is { } record)
            {
                records.Add((number, record));
            }
        }
        return records;
    }

    /// <summary>
    /// Drops the lines up to <paramref name="mark"/> once the stored list holding them is on the device. Lines
    /// appended since stay (written to a new file that replaces the journal); a journal cleared since is left alone.
    /// </summary>
    public void DropUpTo((int Epoch, long Length) mark)
    {
        lock (m_lock)
        {
            if (mark.Epoch != m_epoch || mark.Length <= 0)
            {
                return;
            }
            try
            {
                long length = Length();
                if (length <= mark.Length)
                {
                    if (m_stream != null)
                    {
                        m_stream.SetLength(0);
                    }
                    else
                    {
                        File.Delete(FilePath);
                    }
                    m_length = 0;
                    return;
                }
                byte[] rest;
                using (var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                {
                    reader.Seek(mark.Length, SeekOrigin.Begin);
                    rest = new byte[length - mark.Length];
                    reader.ReadExactly(rest);
                }
                string temp = FilePath + ".tmp";
                using (var writer = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    writer.Write(rest);
                    writer.Flush(flushToDisk: true);
                }
                Close();
                File.Move(temp, FilePath, overwrite: true);
                m_length = rest.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The lines stay: they repeat stored records, which the reader merges.
                Close();
                m_length = -1;
            }
        }
    }

    /// <summary>Deletes the journal (the stored list holds everything, or the queue was emptied).</summary>
    public void Clear()
    {
        lock (m_lock)
        {
            m_epoch++;
            Close();
            m_length = -1;
            try
            {
                File.Delete(FilePath);
                File.Delete(FilePath + ".tmp");
                m_length = 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Its lines repeat what the stored list holds, or were acknowledged: the reader skips them.
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            Close();
        }
    }
}
