using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;

namespace Orrowin.services;

/// <summary>
/// The cloud services: the crash log (lines, exceptions, custom keys, the user id), the start-up of the
/// services and the remote configuration. A crash log without the rest answers as a service that is up at
/// once and has no remote values but its defaults.
/// </summary>
public interface IFirebase
{
    /// <summary>One crash-log breadcrumb line.</summary>
    void Log(string text);

    bool IsEnabled() => true;

    /// <summary>The services' start-up (started by the first call); it ends true once they are up.</summary>
    Task<bool> StartInitFirebaseTask() => Task.FromResult(true);

    /// <summary>Calls back on the main thread: true when the start-up ended in time.</summary>
    void WaitCompleteOrTimeout(Action<bool> callback, int timeoutMilliseconds) => callback(true);

    void LogException(Exception exception, string? text);

    void SetCustomKey(string key, string value)
    {
    }

    void SetUserId(string id)
    {
    }

    void SetDefaultRemoteConfig(IReadOnlyDictionary<string, object> defaults)
    {
    }

    /// <summary>The remote value of the key as text (its default before the services are up).</summary>
    void GetRemoteConfig(string key, Action<string> callback) => callback("");
}

/// <summary>
/// Holder of the cloud services in use: the current game's <see cref="Orrowin.services.server.FirebaseMgr"/>,
/// unless another implementation was put in its place (a tool's or a test's crash log).
/// </summary>
public sealed class FirebaseWrapper
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public FirebaseWrapper? s_ins;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static FirebaseWrapper? s_ins { get => F.s_ins; set => F.s_ins = value; }

    private IFirebase? m_impl;

    public static FirebaseWrapper Ins => s_ins ??= new FirebaseWrapper();

    /// <summary>The implementation in use; setting one replaces the game's manager for the process, null goes back to it.</summary>
    public IFirebase impl
    {
        get => m_impl ?? Orrowin.services.server.FirebaseMgr.Instance;
        set => m_impl = value;
    }

    public IFirebase Impl => impl;

    /// <summary>Binds <see cref="Impl"/> to the game's manager again.</summary>
    public static void Init() => Ins.m_impl = null;

    /// <summary>The local crash file behind an implementation, when it has one.</summary>
    public static LocalCrashLog? LocalFileOf(IFirebase firebase) => firebase switch
    {
        LocalCrashLog local => local,
        Orrowin.services.server.FirebaseMgr mgr => mgr.LocalCrashFile,
        _ => null,
    };
}

/// <summary>
/// The local crash log: a text file that only an exception writes to, one stamped entry each, with its stack
/// and the last log lines before it. Log lines alone are kept in memory as that trail (the newest
/// <see cref="k_trailLines"/>), so a normal run leaves no file behind.
/// </summary>
public sealed class LocalCrashLog : IFirebase
{
    public const int k_trailLines = 64;

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_utcNow;
    // Made at its full size (the trail and the line on its way in), so keeping a line never grows it.
    private readonly Queue<string> m_trail = new(k_trailLines + 1);
    private long? m_bytes;

    public LocalCrashLog(string path, Func<DateTime>? utcNow = null)
    {
        FilePath = path;
        m_utcNow = utcNow ?? (WallClock.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>The size at which the log moves aside to "crash.log.1" (the one before is dropped).</summary>
    public long MaxBytes { get; init; } = k_defaultMaxBytes;

    public const long k_defaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>"crash.log" in the game's data folder.</summary>
    public static string DefaultPath() => Path.Combine(Orrowin.shell.GameBoot.DataFolder, "crash.log");

    /// <summary>Keeps the line for the trail of the next exception; nothing is written.</summary>
    public void Log(string text)
    {
        lock (m_lock)
        {
            m_trail.Enqueue(Stamp("log") + text);
            while (m_trail.Count > k_trailLines)
            {
                m_trail.Dequeue();
            }
        }
    }

    public void LogException(Exception exception, string? text)
    {
        EngineLog.Error(text ?? "");
        EngineLog.Exception(exception);
        Record(exception, text);
    }

    /// <summary>One exception entry in the file (with the text and the trail), without a line in the engine log.</summary>
    public void Record(Exception exception, string? text)
    {
        string trail;
        lock (m_lock)
        {
            trail = m_trail.Count == 0 ? "" : Environment.NewLine + string.Join(Environment.NewLine, m_trail);
            m_trail.Clear();
        }
        Append("exception", (string.IsNullOrEmpty(text) ? "" : text + "\n") + exception + trail);
    }

    private string Stamp(string kind) => "[" + m_utcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z][" + kind + "] ";

    private void Append(string kind, string text)
    {
        string entry = Stamp(kind) + text + Environment.NewLine;
        try
        {
            lock (m_lock)
            {
                string? dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                // A log that keeps growing would fill the disk: past its size it moves aside once and starts anew.
                // The size is read from the file once and then counted, so a line costs no extra file query.
                m_bytes ??= File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
                if (m_bytes >= MaxBytes)
                {
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                    m_bytes = 0;
                }
                File.AppendAllText(FilePath, entry);
                m_bytes += System.Text.Encoding.UTF8.GetByteCount(entry);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The crash log must never crash its caller; the line still reaches the console.
            EngineLog.Warning("crash log not writable (" + ex.Message + "): " + entry);
        }
    }
}
