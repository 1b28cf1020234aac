using System.Collections;
using System.Globalization;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services.server;

namespace Orrowin.foundation.time;

/// <summary>
/// Addresses of the time sources: the maker's time server (JSON with "responseTimestamp") and public web
/// sites whose "date" header serves as a fallback. They are settings, empty by default: with none the clock
/// stays on the device's time and nothing is asked. The HTTP handler is replaceable so that tests never
/// touch the network.
/// </summary>
public sealed class ServerTimeSources
{
    public string TimeServerUrl { get; init; } = "";

    public IReadOnlyList<string> PublicSiteUrls { get; init; } = [];

    public HttpMessageHandler? Handler { get; init; }

    public bool IsEmpty => TimeServerUrl.Length == 0 && PublicSiteUrls.Count == 0;

    /// <summary>
    /// The sources of the deployment settings: the time server (<paramref name="timeServer"/> when given, as the
    /// boot's server table names it), and the sites as a comma-separated list.
    /// </summary>
    public static ServerTimeSources FromSettings(config.EditionSettings settings, HttpMessageHandler? handler = null, string? timeServer = null) => new()
    {
        TimeServerUrl = (timeServer ?? settings[config.EditionSettings.TimeServer]).Trim(),
        PublicSiteUrls = settings.List(config.EditionSettings.TimeSites),
        Handler = handler,
    };
}

// The server-adjusted clock of the timer service: a correction of the device clock by the time fetched from
// the network, with a dirty flag while no fresh network time is known.
public sealed partial class TimerService
{
    public const int k_firstFetchTimeoutSeconds = 30;
    public const int k_raceTimeoutSeconds = 20;
    public const int k_sourceTimeoutSeconds = 30;

    /// <summary>The longest time-server reply read; the answer is one small JSON object.</summary>
    public const int k_maxTimeReplyBytes = 64 * 1024;

    private readonly ServerTimeSources m_timeSources;
    private HttpClient? m_http;
    private bool _remoteTimerDityFlag = true;
    private bool _isMakingRequest;
    private long _timeStamp;
    private readonly int[] _retryTimes = [1, 1, 2, 3, 5, 10, 15, 30];
    private int _retryCount;
    private Routine? _retryTask;
    private Routine? m_request;
    private bool m_reportedNoSource;

    public bool isDirty => _remoteTimerDityFlag;
    public double RemoteLastUpdatedTime { get; private set; }
    public DateTime RemoteLastUpdatedLocalTime { get; private set; }
    public double RemoteLocalTimeDelta { get; private set; }
    public int RetryCount => _retryCount;
    public bool IsMakingRequest => _isMakingRequest;
    internal bool _isRetrying => _retryTask is { IsRunning: true };

    /// <summary>Raised after each finished request: true with a fresh correction, false after "timeout".</summary>
    public event Action<bool>? RemoteTimeRequestFinished;

    public DateTime UtcNow() => DeviceUtcNow.AddSecondsSaturated(RemoteLocalTimeDelta);

    public bool IsRemoteTimeDirty() => _remoteTimerDityFlag;

    public void MarkRemoteTimeDirty() => _remoteTimerDityFlag = true;

    public void MarkRemoteTimeClear() => _remoteTimerDityFlag = false;

    public Task UntilConnectServerTime()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        WhenServerTimeKnown(done.SetResult);
        return done.Task;
    }

    public void UpdateRemoteTime()
    {
        if (_retryTask != null)
        {
            SceneAttachment.KillRoutine(_retryTask);
            _retryTask = null;
        }
        _retryCount = 0;
        RequestTime();
    }

    private void RequestTime()
    {
        if (_isMakingRequest)
        {
            return;
        }
        m_request = SceneAttachment.AttachRoutine(RequestWorldTimeAsync());
    }

    private HttpClient Http => m_http ??= m_timeSources.Handler != null
        ? new HttpClient(m_timeSources.Handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan }
        : new HttpClient { Timeout = Timeout.InfiniteTimeSpan };

    private IEnumerator RequestWorldTimeAsync()
    {
        if (_isMakingRequest)
        {
            yield break;
        }
        if (m_timeSources.IsEmpty)
        {
            // No time source is set: the device's time is the game's time, and nobody is asked.
            if (!m_reportedNoSource)
            {
                m_reportedNoSource = true;
                EngineLog.Log("[time] no time source is set; the clock stays on the device's time");
            }
            RemoteLocalTimeDelta = 0;
            _remoteTimerDityFlag = false;
            yield break;
        }
        _isMakingRequest = true;
        _timeStamp = 0;
        using var race = new CancellationTokenSource();

        Task<(bool Ok, long Seconds)> first = RequestTimeFromServerResult(m_timeSources.TimeServerUrl, k_firstFetchTimeoutSeconds, race.Token);
        while (!first.IsCompleted)
        {
            yield return null;
        }
        if (first.IsCompletedSuccessfully && first.Finished().Ok)
        {
            _timeStamp = first.Finished().Seconds;
        }
        else
        {
            var entrants = new List<Task<(bool Ok, long Seconds)>>();
            foreach (string site in m_timeSources.PublicSiteUrls)
            {
                entrants.Add(RequestTimeFromUrlHeader(site, k_sourceTimeoutSeconds, race.Token));
            }
            entrants.Add(RequestTimeFromServerResult(m_timeSources.TimeServerUrl, k_sourceTimeoutSeconds, race.Token));
            // A failing source never ends the race; the first success does, or the 20 s of game time.
            double elapsed = 0;
            while (_timeStamp == 0 && elapsed < k_raceTimeoutSeconds)
            {
                foreach (Task<(bool Ok, long Seconds)> entrant in entrants)
                {
                    if (entrant.IsCompletedSuccessfully && entrant.Finished().Ok)
                    {
                        _timeStamp = entrant.Finished().Seconds;
                        break;
                    }
                }
                if (_timeStamp != 0)
                {
                    break;
                }
                yield return null;
                elapsed += GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0;
            }
        }
        race.Cancel();
        _isMakingRequest = false;
        if (_timeStamp != 0)
        {
            onGetCurrentServerUTCSuccess(_timeStamp);
        }
        else
        {
            onGetCurrentServerUTCError(new GameBackendServiceException("timeout"));
        }
    }

    /// <summary>
    /// One fetch from the time server. A reply without a positive "responseTimestamp" counts as a failed
    /// source, so it does not cut the fallback to the public sites short.
    /// </summary>
    internal async Task<(bool Ok, long Seconds)> RequestTimeFromServerResult(string url, int timeoutSeconds, CancellationToken race)
    {
        string? body = await Get(url, timeoutSeconds, race, readBody: true).ConfigureAwait(false) is { } reply ? reply.Body : null;
        if (body == null)
        {
            return (false, 0);
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("responseTimestamp", out JsonElement stamp)
                && stamp.ValueKind == JsonValueKind.Number && stamp.TryGetInt64(out long seconds) && seconds > 0)
            {
                return (true, seconds);
            }
        }
        catch (JsonException)
        {
        }
        return (false, 0);
    }

    /// <summary>One fetch of a public page: its "date" header, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", as Unix seconds.</summary>
    internal async Task<(bool Ok, long Seconds)> RequestTimeFromUrlHeader(string url, int timeoutSeconds, CancellationToken race)
    {
        var reply = await Get(url, timeoutSeconds, race, readBody: false).ConfigureAwait(false);
        if (reply?.Date is not { } date)
        {
            return (false, 0);
        }
        if (DateTime.TryParseExact(date, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime moment))
        {
            long seconds = (long)Math.Floor((moment - DateTime.UnixEpoch).TotalSeconds);
            return seconds > 0 ? (true, seconds) : (false, 0);
        }
        return (false, 0);
    }

    private async Task<(string? Body, string? Date)?> Get(string url, int timeoutSeconds, CancellationToken race, bool readBody)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(race);
        limit.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using HttpResponseMessage response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if ((int)response.StatusCode != 200)
            {
                return null;
            }
            string? date = response.Headers.TryGetValues("date", out var values) ? values.FirstOrDefault() : null;
            string? body = readBody
                ? System.Text.Encoding.UTF8.GetString(await Orrowin.Engine.Web.ReplyReader.ReadAllAsync(response.Content, k_maxTimeReplyBytes, limit.Token).ConfigureAwait(false))
                : null;
            return (body, date);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return null;
        }
    }

    private void onGetCurrentServerUTCSuccess(long seconds)
    {
        _retryCount = 0;
        RemoteLastUpdatedTime = seconds;
        Logger.LogNetwork("获取网络时间:" + seconds.ToString(CultureInfo.InvariantCulture));
        RemoteLastUpdatedLocalTime = DeviceUtcNow;
        long localSeconds = (long)Math.Floor((RemoteLastUpdatedLocalTime - DateTime.UnixEpoch).TotalSeconds);
        RemoteLocalTimeDelta = RemoteLastUpdatedTime - localSeconds;
        _remoteTimerDityFlag = false;
        RemoteTimeRequestFinished?.Invoke(true);
    }

    private void onGetCurrentServerUTCError(GameBackendServiceException error)
    {
        if (!string.IsNullOrEmpty(error.rawAsJSON))
        {
            services.FirebaseWrapper.Ins.Impl.LogException(error, error.rawAsJSON);
            Logger.LogNetwork("请求时间错误:[" + error.rawAsJSON + "]");
        }
        _remoteTimerDityFlag = true;
        _retryTask = SceneAttachment.AttachRoutine(Retry());
        RemoteTimeRequestFinished?.Invoke(false);
    }

    private IEnumerator Retry()
    {
        yield return Wait.RealSeconds(_retryTimes[Math.Clamp(_retryCount, 0, _retryTimes.Length - 1)]);
        if (_isMakingRequest)
        {
            _retryTask = null;
            yield break;
        }
        _retryCount = Math.Clamp(_retryCount + 1, 0, _retryTimes.Length - 1);
        _retryTask = null;
        try
        {
            RequestTime();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            _retryTask = SceneAttachment.AttachRoutine(Retry());
        }
    }

    private void StopClockRoutines()
    {
        SceneAttachment.KillRoutine(_retryTask);
        SceneAttachment.KillRoutine(m_request);
        _retryTask = null;
        m_request = null;
        _isMakingRequest = false;
        m_http?.Dispose();
        m_http = null;
    }
}
