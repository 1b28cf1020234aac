namespace Orrowin.Engine.Platform;

/// <summary>
/// One game per data folder: the lock file "orrowin.lock" in the folder, held open and locked for the whole
/// run, so a second run on the same folder is refused before it reads or writes anything there (two runs
/// would otherwise overwrite each other's progress, the last to quit winning). The operating system drops the
/// lock when the process ends, however it ends; as a module of the host it is let go when the host shuts down,
/// after the quit's own saves.
/// </summary>
public sealed class DataFolderLock : EngineModule, IDisposable
{
    public const string k_fileName = "orrowin.lock";

    private FileStream? m_file;

    private DataFolderLock(FileStream file, string folder)
    {
        m_file = file;
        Folder = folder;
    }

    public string Folder { get; }

    public bool IsHeld => m_file != null;

    /// <summary>
    /// Takes the folder's lock (making the folder when it is missing); null when another run holds it or the
    /// folder cannot take a lock file, with the reason in <paramref name="refused"/>.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? refused, out bool heldByAnother)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = Path.Combine(folder, k_fileName);
        refused = null;
        heldByAnother = false;
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The holder's process id, for a person looking at the folder; the lock itself is what counts.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            file.Flush();
            return new DataFolderLock(file, folder);
        }
        catch (IOException ex) when (File.Exists(path) && ex is not PathTooLongException)
        {
            heldByAnother = true;
            refused = $"The data folder '{folder}' is in use by another run of the game ({ex.Message}).";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refused = $"The data folder '{folder}' cannot take its lock file ({ex.Message}).";
            return null;
        }
    }

    protected internal override void Shutdown() => Dispose();

    public void Dispose()
    {
        m_file?.Dispose();
        m_file = null;
    }
}
