using System.Collections;
using System.Globalization;
using Orrowin.accounts;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.services;

namespace Orrowin.foundation.logging;

/// <summary>Levels of the network log entries.</summary>
public enum NetLogLevel
{
    Trace,
    Debug,
    Information,
    Warning,
    Error,
    Critical,
}

/// <summary>A network event id: compared by number.</summary>
public readonly record struct NetEventId(int Id, string Name)
{
    public bool Equals(NetEventId other) => Id == other.Id;

    public override int GetHashCode() => Id;
}

/// <summary>One log entry of the network logging pipeline.</summary>
public sealed record NetLogEntry(DateTime Time, NetLogLevel Level, string Category, NetEventId? EventId, string Message, Exception? Exception);

/// <summary>A category logger of the network logging pipeline.</summary>
public sealed class NetLogger
{
    private readonly ZNetworkLoggerProcessor m_processor;

    internal NetLogger(string category, ZNetworkLoggerProcessor processor)
    {
        Category = category;
        m_processor = processor;
    }

    public string Category { get; }

    public void Log(NetLogLevel level, NetEventId? eventId, string message, Exception? exception = null) =>
        m_processor.Post(new NetLogEntry(LoggerManager.Clock(), level, Category, eventId, message, exception));

    public void LogDebug(NetEventId eventId, string message) => Log(NetLogLevel.Debug, eventId, message);

    public void LogInformation(NetEventId eventId, string message) => Log(NetLogLevel.Information, eventId, message);
}

/// <summary>Routes entries that carry a network event id to the collector endpoints of that id.</summary>
public sealed class ZNetworkLoggerProcessor
{
    public const string ZNetworkLoggerOptionName = "ZNetworkLoggerOption";

    private readonly IReadOnlyDictionary<NetEventId, IReadOnlyList<NetworkLogger>> m_loggerMap;
    private readonly EngineMainThreadDispatcher m_dispatcher;

    internal ZNetworkLoggerProcessor(IReadOnlyDictionary<NetEventId, IReadOnlyList<NetworkLogger>> map, EngineMainThreadDispatcher dispatcher)
    {
        m_loggerMap = map;
        m_dispatcher = dispatcher;
    }

    public IReadOnlyDictionary<NetEventId, IReadOnlyList<NetworkLogger>> loggerMap => m_loggerMap;

    /// <summary>"[当地时间MM/dd/yyyy HH:mm:ss][level][category]" then the message (and the exception, if any).</summary>
    public static string Format(NetLogEntry entry)
    {
        string time = entry.Time.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        string line = string.Format(CultureInfo.InvariantCulture, "[当地时间{0}][{1}][{2}]", time, entry.Level, entry.Category) + entry.Message;
        return entry.Exception == null ? line : line + "\n" + entry.Exception;
    }

    /// <summary>Formats the entry and hands the sending to the main thread; never blocks the caller.</summary>
    public void Post(NetLogEntry entry)
    {
        string? line = null;
        if (GameDebugHelper.isDebugMode)
        {
            line = Format(entry);
            EngineLog.Log(line);
        }
        if (entry.EventId is not { } id || !m_loggerMap.TryGetValue(id, out IReadOnlyList<NetworkLogger>? endpoints))
        {
            return;
        }
        line ??= Format(entry);
        string uid = AuthMgr.Instance.GetUserId();
        m_dispatcher.Enqueue(WriteLogNetwork(endpoints, line, uid));
    }

    /// <summary>Writes the line to each endpoint of the channel in turn.</summary>
    public static IEnumerator WriteLogNetwork(IReadOnlyList<NetworkLogger> endpoints, string line, string uid)
    {
        foreach (NetworkLogger endpoint in endpoints)
        {
            yield return endpoint.WriteLog(line, uid);
        }
    }
}

/// <summary>
/// One collector endpoint: batches queued lines and keeps one request in flight. A failed batch goes back
/// to the head of the queue and is resent after a growing pause; the queue is capped (oldest lines drop),
/// and every line travels under the user id it was logged with.
/// </summary>
public sealed class NetworkLogger
{
    public const int k_maxQueuedLines = 1000;
    public const double k_timeoutSeconds = 10;

    /// <summary>First and longest pause between failed attempts, in real seconds, unless the pipeline sets others.</summary>
    public const double k_firstRetryDelay = 1;
    public const double k_maxRetryDelay = 60;

    private readonly LinkedList<(string Line, string Uid)> m_logQueue = new();
    private readonly HttpClient m_http;
    private readonly double m_firstRetryDelay;
    private readonly double m_maxRetryDelay;
    private bool m_writingLog;
    private double m_retryDelay;

    public NetworkLogger(string url, HttpClient http, double firstRetryDelay = k_firstRetryDelay, double maxRetryDelay = k_maxRetryDelay)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(firstRetryDelay);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRetryDelay, firstRetryDelay);
        this.url = url;
        m_http = http;
        m_firstRetryDelay = firstRetryDelay;
        m_maxRetryDelay = maxRetryDelay;
    }

    public string url { get; }

    public bool IsSending => m_writingLog;

    public int QueuedLines => m_logQueue.Count;

    /// <summary>Lines dropped because the queue was full.</summary>
    public int DroppedLines { get; private set; }

    public IEnumerator WriteLog(string line, string uid)
    {
        Enqueue(line, uid);
        if (m_writingLog)
        {
            yield break;
        }
        m_writingLog = true;
        try
        {
            while (m_logQueue.Count > 0)
            {
                List<(string Line, string Uid)> batch = TakeBatch();
                string text = string.Join("\n", batch.Select(b => b.Line));
                Task<bool> send = Send(text, batch[0].Uid);
                yield return send;
                if (send.IsCompletedSuccessfully && send.Finished())
                {
                    m_retryDelay = 0;
                    continue;
                }
                for (int i = batch.Count - 1; i >= 0; i--)
                {
                    m_logQueue.AddFirst(batch[i]);
                }
                TrimQueue();
                m_retryDelay = m_retryDelay <= 0 ? m_firstRetryDelay : Math.Min(m_retryDelay * 2, m_maxRetryDelay);
                yield return Orrowin.Engine.Routines.Wait.RealSeconds(m_retryDelay);
            }
        }
        finally
        {
            m_writingLog = false;
        }
    }

    private void Enqueue(string line, string uid)
    {
        m_logQueue.AddLast((line, uid));
        TrimQueue();
    }

    private void TrimQueue()
    {
        while (m_logQueue.Count > k_maxQueuedLines)
        {
            m_logQueue.RemoveFirst();
            DroppedLines++;
        }
    }

    /// <summary>The oldest lines that share the head's user id.</summary>
    private List<(string Line, string Uid)> TakeBatch()
    {
        var batch = new List<(string Line, string Uid)>();
        string uid = m_logQueue.First!.Value.Uid;
        while (m_logQueue.First is { } node && node.Value.Uid == uid)
        {
            batch.Add(node.Value);
            m_logQueue.RemoveFirst();
        }
        return batch;
    }

    private async Task<bool> Send(string batch, string uid)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(k_timeoutSeconds));
        using var form = new FormUrlEncodedContent(new[]
        {
            new KeyValuePair<string, string>("log", batch),
            new KeyValuePair<string, string>("uid", uid),
        });
        try
        {
            // Only the status counts: the body is never read, so a long reply costs nothing.
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = form };
            using HttpResponseMessage response = await m_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            return (int)response.StatusCode == 200;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>Set-up of the network logging pipeline and its five channels.</summary>
public static class LoggerManager
{
    public static readonly NetEventId NetWorkEventID = new(9999, "FOR_NETWORK");
    public static readonly NetEventId NetWorkCurrencyID = new(9998, "FOR_NETWORK_CURRENCY");
    public static readonly NetEventId NetWorkIronSourceID = new(9997, "FOR_NETWORK_IronSource");
    public static readonly NetEventId NetWorkActionID = new(9996, "FOR_NETWORK_Action");
    public static readonly NetEventId NetWorkGoalID = new(9995, "FOR_NETWORK_Goal");

    /// <summary>The network logging of one game: its pipeline, its logger, its web client, the host it stops with.</summary>
    private sealed class State
    {
        public ZNetworkLoggerProcessor? Processor;
        public NetLogger? GlobalLogger;
        public HttpClient? Http;
        public Orrowin.Engine.GameHost? QuitHost;
        public double FirstRetryDelay = NetworkLogger.k_firstRetryDelay;
        public double MaxRetryDelay = NetworkLogger.k_maxRetryDelay;
    }

    private static State S => GameContext.Current.Get<State>();

    private static ZNetworkLoggerProcessor? s_processor { get => S.Processor; set => S.Processor = value; }
    private static NetLogger? s_globalLogger { get => S.GlobalLogger; set => S.GlobalLogger = value; }
    private static HttpClient? s_http { get => S.Http; set => S.Http = value; }
    /// <summary>Local time of the entries; tests pin it.</summary>
    public static Func<DateTime> Clock { get => s_clockHook.Value; set => s_clockHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_clockHook = new("LoggerManager.Clock");

    public static bool IsInitialized => s_processor != null;

    /// <summary>
    /// The first and the longest pause of this game's endpoints between failed sends, in real seconds (1 and 60;
    /// tests shorten them); the endpoints <see cref="Init"/> builds take them.
    /// </summary>
    public static (double First, double Max) RetryDelays
    {
        get => (S.FirstRetryDelay, S.MaxRetryDelay);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.First);
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Max, value.First);
            State s = S;
            s.FirstRetryDelay = value.First;
            s.MaxRetryDelay = value.Max;
        }
    }

    /// <summary>Builds the channels (on the main thread: the sending runs on its dispatcher).</summary>
    public static void Init(IReadOnlyList<string> NetworkUrls, IReadOnlyList<string> goldenUrl, IReadOnlyList<string> ironSourceUrl,
        IReadOnlyList<string> actionUrl, IReadOnlyList<string> goalUrl, HttpMessageHandler? handler = null)
    {
        s_http?.Dispose();
        s_http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        s_http.Timeout = Timeout.InfiniteTimeSpan; // each request carries its own 10 s limit
        HttpClient http = s_http;
        (double first, double max) = RetryDelays;
        IReadOnlyList<NetworkLogger> Endpoints(IReadOnlyList<string> urls) => urls.Select(u => new NetworkLogger(u, http, first, max)).ToArray();
        var map = new Dictionary<NetEventId, IReadOnlyList<NetworkLogger>>
        {
            [NetWorkEventID] = Endpoints(NetworkUrls),
            [NetWorkCurrencyID] = Endpoints(goldenUrl),
            [NetWorkIronSourceID] = Endpoints(ironSourceUrl),
            [NetWorkActionID] = Endpoints(actionUrl),
            [NetWorkGoalID] = Endpoints(goalUrl),
        };
        s_processor = new ZNetworkLoggerProcessor(map, EngineMainThreadDispatcher.Instance);
        s_globalLogger = new NetLogger("Global", s_processor);
        // The pipeline stops when the application quits; lines still queued then are lost.
        StopOnQuitOf(Orrowin.Engine.GameHost.HasCurrent ? Orrowin.Engine.GameHost.Current : null);
    }

    private static Orrowin.Engine.GameHost? s_quitHost { get => S.QuitHost; set => S.QuitHost = value; }

    private static void StopOnQuitOf(Orrowin.Engine.GameHost? host)
    {
        if (s_quitHost != null)
        {
            s_quitHost.Quitting -= Shutdown;
        }
        s_quitHost = host;
        if (host != null)
        {
            host.Quitting += Shutdown;
        }
    }

    /// <summary>The logger of category "Global"; null before <see cref="Init"/>.</summary>
    public static NetLogger? Logger => s_globalLogger;

    internal static ZNetworkLoggerProcessor? Processor => s_processor;

    public static NetLogger? GetLogger(string category) => s_processor == null ? null : new NetLogger(category, s_processor);

    public static NetLogger? GetLogger<T>() => GetLogger(typeof(T).FullName ?? typeof(T).Name);

    /// <summary>Stops the pipeline (application quit); queued lines are dropped.</summary>
    public static void Shutdown()
    {
        if (s_quitHost != null)
        {
            s_quitHost.Quitting -= Shutdown;
            s_quitHost = null;
        }
        s_processor = null;
        s_globalLogger = null;
        s_http?.Dispose();
        s_http = null;
    }

}

/// <summary>The edition's logging calls: network lines, console lines and the breadcrumb buffer.</summary>
public static partial class Logger
{
    /// <summary>The breadcrumbs of one game.</summary>
    private sealed class Bread
    {
        public string Buffer = "";
        public double PreviewTime;
    }

    private static Bread Crumbs => GameContext.Current.Get<Bread>();

    private static string s_breadBuffer { get => Crumbs.Buffer; set => Crumbs.Buffer = value; }
    private static double s_previewTime { get => Crumbs.PreviewTime; set => Crumbs.PreviewTime = value; }

    /// <summary>One Debug line on the general network channel (event id 9999).</summary>
    public static void LogNetwork(string text) => LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, text);

    public static void LogDestroyOrb(string format, object bringHomeType) =>
        LogNetwork(string.Format(CultureInfo.InvariantCulture, format, bringHomeType.ToString()));

    public static void Log(string text)
    {
        if (IsDebug())
        {
            EngineLog.Log(text);
        }
    }

    public static void LogWarning(string text)
    {
        if (IsDebug())
        {
            EngineLog.Warning(text);
        }
    }

    public static void EditorLog(string text) => EngineLog.Log(text);

    public static void TimeLog(string text, double secondsSinceStart)
    {
        double delta = secondsSinceStart - s_previewTime;
        s_previewTime = secondsSinceStart;
        EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "+{0}s", delta) + "[TimeLog][" + QoDate.UtcNow.ToUnixTime().ToString(CultureInfo.InvariantCulture) + "]" + text);
    }

    public static DateTime GetTimeBJ() => QoDate.UtcNow.AddHours(8);

    /// <summary>The system-information breadcrumb of the start: system, processors, memory, runtime, build version.</summary>
    public static void LogBreadWithSystemInfo(int buildVersion) =>
        LogBread(string.Format(CultureInfo.InvariantCulture, "system {0}; processors {1}; memory {2} MB; runtime {3}; build {4}",
            System.Runtime.InteropServices.RuntimeInformation.OSDescription, Environment.ProcessorCount,
            GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), Environment.Version, buildVersion));

    public static void LogBread(string text) =>
        s_breadBuffer += "[" + GetTimeBJ().ToString(CultureInfo.InvariantCulture) + "][bread]" + text + "\r\n";

    public static byte[] GetBreadBuffer() => System.Text.Encoding.UTF8.GetBytes(s_breadBuffer);

    public static string GetBreadHtml() => s_breadBuffer.Replace("\r\n", "<br>").Replace("\n", "<br>");

    public static void PrintBread() => EngineLog.Warning(s_breadBuffer);

    /// <summary>
    /// Reports an exception under a file name (its message and stack trace) to the crash log. Any thread may
    /// call it; the report itself is written on the main thread, then the callback runs there. This edition
    /// sends the report to the tool server as well when one is set (<see cref="UploadFunction"/>).
    /// </summary>
    public static void UploadException(string fileName, Exception exception, bool attachSave, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        void Upload()
        {
            FirebaseWrapper.Ins.Impl.LogException(exception, attachSave ? fileName + " (save requested)" : fileName);
            UploadReport(fileName, exception, attachSave);
            callback?.Invoke();
        }
        // Only the main thread has a current host; other threads hand the report to the dispatcher.
        if (!Orrowin.Engine.GameHost.HasCurrent && EngineMainThreadDispatcher.Exists)
        {
            EngineMainThreadDispatcher.Instance.Enqueue(Upload);
            return;
        }
        Upload();
    }

    private static bool IsDebug()
    {
#if DEBUG
        return true;
#else
        return GameDebugHelper.isDebugMode;
#endif
    }
}
