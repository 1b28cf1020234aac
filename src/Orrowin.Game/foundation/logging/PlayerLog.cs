using System.Globalization;
using System.Text;
using Orrowin.foundation.time;

namespace Orrowin.foundation.logging;

/// <summary>
/// The log a player can send: every engine log line, stamped with its time and level, in "orrowin.log" in the
/// data folder beside "crash.log". It is bounded: past <see cref="MaxBytes"/> the file moves aside to
/// "orrowin.log.1" (the older ones to ".2", ".3", …, the oldest beyond <see cref="KeptFiles"/> dropped) and a
/// new one starts, so the folder never holds more than a few megabytes of it. Each line reaches the file as it
/// is written, so a run that ends abruptly keeps its last lines. A folder it cannot write to costs the log, never
/// the game. The console keeps getting the lines as before. It lives with its host (an engine module), and
/// closes when the host shuts down. A log installed on a host holds its own game's lines and the lines of no game
/// (work that runs outside every game, such as a failed task found by the collector): a second game in the process
/// keeps its lines in its own log.
/// </summary>
public sealed class PlayerLog : Orrowin.Engine.EngineModule, IDisposable
{
    public const string k_fileName = "orrowin.log";
    public const long k_defaultMaxBytes = 1024 * 1024;
    public const int k_defaultKeptFiles = 3;

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_utcNow;
    private readonly Action<EngineLogLevel, string> m_handler;
    private FileStream? m_file;
    private bool m_failed;
    /// <summary>The game whose lines the log holds (its host's), or null: every line.</summary>
    private Orrowin.foundation.framework.GameContext? m_game;

    public PlayerLog(string folder, long maxBytes = k_defaultMaxBytes, int keptFiles = k_defaultKeptFiles, Func<DateTime>? utcNow = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Folder = folder;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        m_utcNow = utcNow ?? (WallClock.UtcNow);
        m_handler = OnLine;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, k_fileName);

    /// <summary>The size at which the file moves aside and a new one starts.</summary>
    public long MaxBytes { get; }

    /// <summary>How many earlier files are kept ("orrowin.log.1" is the newest of them).</summary>
    public int KeptFiles { get; }

    /// <summary>
    /// Starts the log of this run of <paramref name="host"/> in <paramref name="folder"/> (in place of one an
    /// earlier boot of the host started) and hooks it to the engine log.
    /// </summary>
    public static PlayerLog Install(Orrowin.Engine.GameHost host, string folder)
    {
        host.GetModule<PlayerLog>()?.Dispose();
        PlayerLog log = host.AddModule(new PlayerLog(folder));
        log.m_game = Orrowin.foundation.framework.GameContext.OfHost(host);
        log.Start();
        return log;
    }

    /// <summary>Hooks the log to the engine log, starting with a line that names the build.</summary>
    public void Start()
    {
        EngineLog.Written -= m_handler;
        EngineLog.Written += m_handler;
        WriteLine("start", "Orrowin " + Orrowin.Engine.Platform.AppVersion.Full + " on " + Orrowin.Engine.Platform.DeviceInfo.PlatformName);
    }

    private void OnLine(EngineLogLevel level, string text)
    {
        if (m_game != null && Orrowin.foundation.framework.GameContext.Current is var writer && !ReferenceEquals(writer, m_game) && !writer.IsDetached)
        {
            return;
        }
        Write(level, text);
    }

    public void Write(EngineLogLevel level, string text) => WriteLine(level switch
    {
        EngineLogLevel.Log => "log",
        EngineLogLevel.Warning => "warning",
        EngineLogLevel.Error => "error",
        _ => "exception",
    }, text);

    private void WriteLine(string kind, string text)
    {
        string line = "[" + m_utcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + "Z][" + kind + "] " + text + "\n";
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        lock (m_lock)
        {
            if (m_failed)
            {
                return;
            }
            try
            {
                m_file ??= Open();
                if (m_file.Length > 0 && m_file.Length + bytes.Length > MaxBytes)
                {
                    m_file.Dispose();
                    m_file = null;
                    Rotate();
                    m_file = Open();
                }
                m_file.Write(bytes);
                m_file.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The log must never stop the game; it is given up for this run, and the console says why (not the
                // engine log, which would come back here).
                m_failed = true;
                m_file?.Dispose();
                m_file = null;
                Console.Error.WriteLine("[log] " + FilePath + " is not writable, the run goes on without it: " + ex.Message);
            }
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return file;
    }

    /// <summary>orrowin.log.(n-1) → .n, …, orrowin.log → .1; the one past the kept count is dropped.</summary>
    private void Rotate()
    {
        string Aside(int n) => FilePath + "." + n.ToString(CultureInfo.InvariantCulture);
        if (KeptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        File.Delete(Aside(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists(Aside(n)))
            {
                File.Move(Aside(n), Aside(n + 1));
            }
        }
        File.Move(FilePath, Aside(1));
    }

    protected override void Shutdown() => Dispose();

    /// <summary>
    /// The player's data were deleted: the log stops for the rest of the run and its files (the earlier ones too)
    /// go. Files that cannot go are reported on the console.
    /// </summary>
    public void StopAndDelete()
    {
        Dispose();
        foreach (string file in Directory.Exists(Folder) ? Directory.EnumerateFiles(Folder, k_fileName + "*") : [])
        {
            string name = Path.GetFileName(file);
            if (!Orrowin.services.datapolicy.PendingDeletion.IsLogFile(name))
            {
                continue;
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[log] " + file + " could not be deleted: " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        EngineLog.Written -= m_handler;
        lock (m_lock)
        {
            m_file?.Dispose();
            m_file = null;
            m_failed = true;
        }
    }
}
