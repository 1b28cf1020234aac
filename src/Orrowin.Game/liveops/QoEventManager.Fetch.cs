using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// Finding the live event the player should see and making it the current one: the sources in order (a debug
/// event named in the preferences, the novice event shipped with the game, the event query on two servers,
/// the delivery network's list, the cached copy), the acceptance of the record found, the cached copy and the
/// fetch status. Everything runs on the main thread; web requests are awaited by yielding across frames.
/// </summary>
public static partial class QoEventManager
{
    public const string CACHED_EVENT_KEY = "localEventCacheKey";
    public const string DebugEventName = "DebugEventName";
    public const string DebugEventStartTime = "DebugEventStartTime";
    public const string DebugEventEndTime = "DebugEventEndTime";

    /// <summary>The least game time between two fetches on resume, seconds.</summary>
    public const double WAIT_AND_FETCH_INTERVAL = 1800;

    /// <summary>The record format the queries ask for ("eventVer").</summary>
    public const int k_eventFormatVersion = 2;

    /// <summary>How much of a reply body an outcome keeps.</summary>
    public const int k_responseExcerpt = 120;

    /// <summary>Every event request's time-out (the event query, the debug query and the delivery list).</summary>
    public static readonly TimeSpan k_queryTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The longest delivery list read: a few records of at most the record cap each.</summary>
    public const long k_maxListBytes = 2 * QoLiveEventJson.k_maxRecordBytes;

    /// <summary>The "date" header of the delivery list, as the delivery host writes it.</summary>
    public const string k_cdnDateFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    public const string k_noEventMessage = "暂时没有活动";
    public const string k_jsonErrorPrefix = "解析json失败:";
    public const string k_serverFailedFormat = "获取活动配置文件{0} 失败,错误代码:{1}";
    public const string k_retryLine = "活动获取失败，重试！";
    public const string k_fetchFailedLine = "获取活动配置信息失败:<br>";

    /// <summary>One server's outcome of the event query.</summary>
    public sealed class LoadEventErrorInfo
    {
        public string url = "";
        public bool success;
        public string msg = "";
        public string response = "";
    }

    private sealed partial class State
    {
        /// <summary>Completed with the next definition installed; completed with none when a fetch fails.</summary>
        public TaskCompletionSource<QoEventDefinition?> Completion = NewCompletion();

        public int Retry;
        public CRMImageDownloader? ImageDownloader;
        public double LastWaitAndFetchTime;
    }

    private static TaskCompletionSource<QoEventDefinition?> NewCompletion() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The picture downloader of the current event's pictures, or none before the first acceptance.</summary>
    public static CRMImageDownloader? imageDownloader => S.ImageDownloader;

    public static int retry => S.Retry;

    // ---- fetching ----

    /// <summary>
    /// Starts a fetch unless one is in progress: a debug event while its end lies ahead, else (with events on in
    /// this build) the novice event while it runs, else the servers, the delivery list and the cached copy.
    /// </summary>
    public static void LoadEvent()
    {
        if (S.FetchStatus == EventFetchStatus.InProgress)
        {
            return;
        }
        S.FetchStatus = EventFetchStatus.InProgress;
        IPreferencesStore prefs = PlayerPrefs.Store;
        string debugName = prefs.GetString(DebugEventName, "");
        string debugEnd = prefs.GetString(DebugEventEndTime, "");
        if (debugName.Length > 0 && debugEnd.Length > 0)
        {
            if (TryParseLocal(debugEnd, out DateTime end) && LocalNow() < end)
            {
                EngineLog.Warning("[DEBUG]加载测试活动" + debugName);
                Attach(loadEventByName(debugName, OnDebugEvent));
                return;
            }
            DeleteDebugEvent();
        }
        GlobalDefine build = GlobalDefine.Current;
        if (!build.enabled)
        {
            // No event is ever loaded in such a build; the status says a fetch never ends.
            return;
        }
        if (build.initalEventEnabeld && !GameDebugHelper.skipInitialEvent)
        {
            if (!S.InitalEventStarted)
            {
                EnsureInitalEventTrigger();
                return;
            }
            if (ServerNowSeconds() < S.InitalEventStartTime + build.initalEventDuration)
            {
                LoadInitalEvent(S.InitalEventStartTime);
                return;
            }
        }
        Attach(RemoteFetch(OnEventSuccess));
    }

    /// <summary>Runs a fetch routine on the game's routine host; with none (the game is quitting) the fetch ends failed.</summary>
    private static void Attach(IEnumerator routine)
    {
        if (SceneAttachment.AttachRoutine(routine) == null)
        {
            EngineLog.Warning("[EVENT] no routine host while quitting; the event is not fetched");
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
        }
    }

    /// <summary>The novice event's trigger object, unless one exists; it lives across scenes until the event starts.</summary>
    private static void EnsureInitalEventTrigger()
    {
        if (!GameHost.HasCurrent || GameHost.Current.FindFirst<Component_InitalEvent>() != null)
        {
            return;
        }
        var trigger = new SceneObject(GameHost.Current, Component_InitalEvent.k_objectName);
        trigger.KeepAcrossScenes();
        trigger.AddComponent<Component_InitalEvent>();
    }

    /// <summary>The development base is used in a build for event development or with the debug switch on.</summary>
    private static bool UseDevelopmentServer()
    {
        if (GlobalDefine.Current.activityDev || GameDebugHelper.isEventDevelopMode)
        {
            EngineLog.Error("使用开发服配置测试活动");
            return true;
        }
        return false;
    }

    /// <summary>
    /// The remote sources in order: the event query on the first base and on the second, then the delivery
    /// list, then the cached copy. The callback gets the first record found, or none.
    /// </summary>
    public static IEnumerator RemoteFetch(Action<QoLiveEventResponse?> callback)
    {
        QoEventServers servers = QoEventServers.Current;
        WebRequests first = UseDevelopmentServer() ? servers.Dev : servers.Product;
        NetworkLine(NetLogLevel.Debug, "准备获取活动信息");
        var errors = new StringBuilder();
        QoLiveEventResponse? record = null;
        foreach (WebRequests server in (WebRequests[])[first, servers.Aws])
        {
            Task<WebResult> request = server.GetAsync(EventQueryAddress(), new WebRequestOptions(k_queryTimeout, MaxReplyBytes: QoLiveEventJson.k_maxRecordBytes));
            yield return request;
            record = ReadEventReply(BaseText(server), Result(request), out LoadEventErrorInfo outcome);
            if (record != null)
            {
                break;
            }
            if (!outcome.success)
            {
                errors.Append("url=").Append(outcome.url).Append("<br>msg=").Append(outcome.msg).Append("<br>resp=").Append(outcome.response).Append("<br>");
            }
        }
        if (record == null)
        {
            NetworkLine(NetLogLevel.Debug, "未从服务器获取到活动信息");
            if (errors.Length > 0)
            {
                Logger.LogNetwork(k_fetchFailedLine + errors);
                EngineLog.Log("[EVENT] " + k_fetchFailedLine + errors);
            }
            Task<WebResult> list = servers.Cdn.GetAsync(QoEventServers.k_listFile + "?version=" + QoDate.UtcNow.ToUnixTime().ToString(CultureInfo.InvariantCulture),
                new WebRequestOptions(k_queryTimeout, MaxReplyBytes: k_maxListBytes));
            yield return list;
            WebResult listReply = Result(list);
            if (listReply.Success)
            {
                record = ReadDeliveryList(listReply, out string? error);
                if (error != null)
                {
                    EngineLog.Error("[EVENT] the delivery list: " + error);
                }
                if (record != null)
                {
                    NetworkLine(NetLogLevel.Warning, "通过AWS-CDN获取到活动数据");
                }
            }
        }
        if (record == null)
        {
            record = QueryEventFromCached();
            NetworkLine(NetLogLevel.Warning, record != null ? "通过本地缓存获到活动信息" : "!!未获取到活动信息");
        }
        callback(record);
    }

    /// <summary>The event query below a base: "getEvent.php?version=…&amp;platform=…&amp;eventVer=2&amp;channel=MAIN".</summary>
    public static string EventQueryAddress() =>
        "getEvent.php?version=" + Uri.EscapeDataString(QoApp.ApplicationVersion) + "&platform=" + Uri.EscapeDataString(Orrowin.Engine.Platform.DeviceInfo.PlatformName)
        + "&eventVer=" + k_eventFormatVersion.ToString(CultureInfo.InvariantCulture) + "&channel=MAIN";

    private static WebResult Result(Task<WebResult> request) =>
        request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure(request.Exception?.GetBaseException().Message ?? "request cancelled");

    private static string BaseText(WebRequests server) => server.Endpoint.BaseAddress?.ToString() ?? "";

    /// <summary>
    /// One server's reply to the event query: the record (parsed and through <see cref="QoLiveEventResponse.init"/>),
    /// or none with the outcome saying why. An empty 200 reply is a proper answer of no event.
    /// </summary>
    public static QoLiveEventResponse? ReadEventReply(string baseAddress, WebResult reply, out LoadEventErrorInfo outcome)
    {
        outcome = new LoadEventErrorInfo { url = baseAddress };
        if (!reply.Success || reply.StatusCode != 200)
        {
            outcome.msg = string.Format(CultureInfo.InvariantCulture, k_serverFailedFormat, baseAddress, reply.StatusCode);
            EngineLog.Warning(outcome.msg);
            return null;
        }
        string body = reply.Text;
        if (string.IsNullOrWhiteSpace(body))
        {
            outcome.success = true;
            outcome.msg = k_noEventMessage;
            EngineLog.Warning("未获取到活动配置文件");
            return null;
        }
        string excerpt = body.Length > k_responseExcerpt ? body[..k_responseExcerpt] : body;
        QoLiveEventResponse record;
        try
        {
            record = QoLiveEventJson.Parse(body);
        }
        catch (JsonException e)
        {
            outcome.msg = k_jsonErrorPrefix + e.Message;
            outcome.response = excerpt;
            Orrowin.services.FirebaseWrapper.Ins.Impl.LogException(e, body);
            return null;
        }
        catch (FormatException e)
        {
            outcome.msg = QoLiveEventResponse.k_initFailedPrefix + e.Message;
            outcome.response = excerpt;
            return null;
        }
        if (!record.TryInit(out string error))
        {
            outcome.msg = error;
            outcome.response = excerpt;
            return null;
        }
        outcome.success = true;
        return record;
    }

    /// <summary>
    /// The delivery list: its first record when it ends after the host's time (the "date" header plus the
    /// "age" header's seconds), else none. <paramref name="error"/> says what was wrong with the reply.
    /// </summary>
    public static QoLiveEventResponse? ReadDeliveryList(WebResult reply, out string? error)
    {
        error = null;
        if (reply.Header("date") is not { } dateText
            || !DateTime.TryParseExact(dateText, k_cdnDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime date))
        {
            error = "the reply has no readable \"date\" header";
            return null;
        }
        long serverTime = date.ToUnixTime();
        if (reply.Header("age") is { } ageText)
        {
            if (!long.TryParse(ageText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long age))
            {
                error = "the \"age\" header is not a whole number of seconds";
                return null;
            }
            serverTime += age;
        }
        string? first;
        try
        {
            using JsonDocument doc = OutsideJson.Parse(reply.Text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the list is not a JSON array";
                return null;
            }
            JsonElement.ArrayEnumerator items = doc.RootElement.EnumerateArray();
            if (!items.MoveNext())
            {
                return null;
            }
            if (items.Current.ValueKind != JsonValueKind.String)
            {
                error = "the list's first entry is not a text";
                return null;
            }
            first = items.Current.GetString();
        }
        catch (JsonException e)
        {
            error = "the list is not JSON: " + e.Message;
            return null;
        }
        if (!QoLiveEventJson.TryParse(first, out QoLiveEventResponse? record, out string parseError) || record == null)
        {
            error = "the list's first record: " + parseError;
            return null;
        }
        if (record.EndDateTimestamp <= serverTime)
        {
            return null;
        }
        if (!record.TryInit(out string initError))
        {
            error = initError;
            return null;
        }
        return record;
    }

    // ---- the debug query ----

    /// <summary>
    /// The debug query of one event by name: the record (parsed and through init) or none. It has the same
    /// time-out as the other event requests, so a query that is never answered ends.
    /// </summary>
    public static IEnumerator loadEventByName(string name, Action<QoLiveEventResponse?> callback)
    {
        QoEventServers servers = QoEventServers.Current;
        WebRequests server = UseDevelopmentServer() ? servers.Dev : servers.Product;
        Task<WebResult> request = server.GetAsync("queryEvent.php?eventName=" + Uri.EscapeDataString(name) + "&eventVer=" + k_eventFormatVersion.ToString(CultureInfo.InvariantCulture),
            new WebRequestOptions(k_queryTimeout, MaxReplyBytes: QoLiveEventJson.k_maxRecordBytes));
        yield return request;
        WebResult reply = Result(request);
        if (!reply.Success || string.IsNullOrWhiteSpace(reply.Text))
        {
            EngineLog.Warning("未获取到活动配置文件" + (reply.Success ? "" : " (" + reply.Error + ")"));
            callback(null);
            yield break;
        }
        QoLiveEventResponse? record = null;
        try
        {
            record = QoLiveEventJson.Parse(reply.Text);
            record.init();
        }
        catch (JsonException e)
        {
            Orrowin.services.FirebaseWrapper.Ins.Impl.LogException(e, reply.Text);
            record = null;
        }
        catch (FormatException e)
        {
            EngineLog.Error("[DEBUG] " + name + ": " + e.Message);
            record = null;
        }
        callback(record);
    }

    /// <summary>The debug event's record gets the stored times (teaser now) and is accepted; without one the player is told.</summary>
    private static void OnDebugEvent(QoLiveEventResponse? record)
    {
        IPreferencesStore prefs = PlayerPrefs.Store;
        string name = prefs.GetString(DebugEventName, "");
        if (record == null || !TryParseLocal(prefs.GetString(DebugEventStartTime, ""), out DateTime start)
            || !TryParseLocal(prefs.GetString(DebugEventEndTime, ""), out DateTime end))
        {
            Orrowin.foundation.presentation.ToastMgr.Instance?.Toast("获取" + name + "信息失败");
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
            return;
        }
        // The teaser from now on, or from the start when that has passed (a record's teaser never follows its start).
        record.StartDateTimestamp = start.ToUniversalTime().ToUnixTime();
        record.TeaserStartDateTimestamp = Math.Min(QoDate.UtcNow.ToUnixTime(), record.StartDateTimestamp);
        record.EndDateTimestamp = end.ToUniversalTime().ToUnixTime();
        Accept(record, cache: false);
    }

    // ---- the novice event ----

    /// <summary>The novice event's record as shipped ("events/InitalEvent"), not through init; none when it is missing.</summary>
    public static QoLiveEventResponse? GetInitialEvent() => QoEventContent.GetLocalEvent(QoEventContent.k_initialEvent);

    /// <summary>The novice event begins now (its trigger saw the camp's dragon power reach the threshold).</summary>
    public static void StartInitalEvent()
    {
        S.InitalEventStarted = true;
        S.InitalEventStartTime = ServerNowSeconds();
        LoadInitalEvent(S.InitalEventStartTime);
    }

    /// <summary>Accepts the novice event as begun at <paramref name="startTime"/> (teaser and start then, the end a build's duration later).</summary>
    public static void LoadInitalEvent(long startTime)
    {
        QoLiveEventResponse? record = GetInitialEvent();
        if (record == null)
        {
            EngineLog.Error("[Error]initialEvent 为空");
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
            return;
        }
        record.TeaserStartDateTimestamp = startTime;
        record.StartDateTimestamp = startTime;
        record.EndDateTimestamp = startTime + GlobalDefine.Current.initalEventDuration;
        OnEventSuccess(record);
    }

    // ---- acceptance ----

    /// <summary>
    /// The record found (or none) becomes the current event: checked and built aside, then published in one step
    /// with its offer, its save record and the cached copy; its pictures are asked for after. A record that fails
    /// its checks, or whose publication fails, leaves the previous event in place and the status Error.
    /// </summary>
    public static void OnEventSuccess(QoLiveEventResponse? record) => Accept(record, cache: true);

    /// <summary>
    /// Accepts a record as the current event; with <paramref name="cache"/> a fetched one also becomes the cached
    /// copy. A debug event is never cached: it is asked for by name while it runs, and once closed or ended it
    /// must not come back as the copy the servers' silence falls back on.
    /// </summary>
    private static void Accept(QoLiveEventResponse? record, bool cache)
    {
        if (record == null)
        {
            S.Retry = 0;
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
            return;
        }
        if (ServerNow() > QoDate.FromUnixTime(record.EndDateTimestamp) && S.Retry < 1)
        {
            S.Retry++;
            S.FetchStatus = EventFetchStatus.Error;
            NetworkLine(NetLogLevel.Warning, k_retryLine);
            LoadEvent();
            return;
        }
        S.Retry = 0;
        if (!QoEventDefinition.TryCreate(record, QoEventContent.Catalog, out QoEventDefinition? created, out string error) || created == null)
        {
            EngineLog.Error(error);
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
            return;
        }
        QoEventDefinition? previous = S.Definition;
        try
        {
            S.Definition = created;
            QoTimedEventOfferManager.LoadTimedOffer(created);
            SaveEventData(record, record.CustomParameters!, created);
            if (cache && !record.IsCached && record.ID != QoLiveEventResponse.k_noviceEventId)
            {
                UpdateLocalEventCached(record);
            }
            NetworkLine(NetLogLevel.Warning, "活动加载成功");
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            EngineLog.Error(QoEventDefinition.k_failedToParsePrefix + e.Message);
            S.Definition = previous;
            S.FetchStatus = EventFetchStatus.Error;
            FailWaiters();
            return;
        }
        S.Completion.TrySetResult(created);
        RequestPictures(created);
        if (GameDebugHelper.isDebugMode)
        {
            foreach (QoEventRewardTier tier in created.GetRewardTiers())
            {
                if (!Orrowin.data.PrefabDB.PrefabExists(tier.rewardId))
                {
                    EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "找不到活动奖励 prefab: {0} , 调试版.直接退出.可能不显示活动", tier.rewardId));
                    S.FetchStatus = EventFetchStatus.BundleFailed;
                    return;
                }
            }
        }
        S.FetchStatus = EventFetchStatus.Success;
    }

    /// <summary>The event's teaser, button icon and countdown icon, each stored on the definition when its download finishes.</summary>
    private static void RequestPictures(QoEventDefinition definition)
    {
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            return;
        }
        var downloader = new CRMImageDownloader(QoServices.GetDB());
        S.ImageDownloader = downloader;
        if (definition.GetEventTeaserPath() is { Length: > 0 } teaser)
        {
            downloader.GetImage(teaser, definition.SetEventTeaserTexture, PictureFormat.RGB24);
        }
        if (definition.GetEventButtonIconPath() is { Length: > 0 } icon)
        {
            downloader.GetImage(icon, definition.SetEventButtonIconTexture, PictureFormat.RGBA32);
        }
        if (definition.GetEventCountdownIconPath() is { Length: > 0 } countdown)
        {
            downloader.GetImage(countdown, definition.SetEventCountdownIconTexture, PictureFormat.RGBA32);
        }
    }

    /// <summary>
    /// The current event at once when there is one; else the next one installed. With events off in this build,
    /// or once a fetch has failed, the answer is none (a caller never waits for a fetch that will not come).
    /// </summary>
    public static Task<QoEventDefinition?> OnLoadEvent()
    {
        if (S.Definition is { } current)
        {
            return Task.FromResult<QoEventDefinition?>(current);
        }
        if (!GlobalDefine.Current.enabled || IsEventLoadedWithError())
        {
            return Task.FromResult<QoEventDefinition?>(null);
        }
        return S.Completion.Task;
    }

    /// <summary>Those waiting for a definition get none; later callers wait for the next one.</summary>
    private static void FailWaiters()
    {
        TaskCompletionSource<QoEventDefinition?> waiting = S.Completion;
        if (!waiting.Task.IsCompleted)
        {
            S.Completion = NewCompletion();
            waiting.TrySetResult(null);
        }
    }

    // ---- the cached copy ----

    /// <summary>The record's text becomes the cached copy, written through at once.</summary>
    public static void UpdateLocalEventCached(QoLiveEventResponse record) =>
        QoServices.GetDB().SetString(CACHED_EVENT_KEY, QoLiveEventJson.Write(record), true);

    /// <summary>
    /// The cached copy marked <see cref="QoLiveEventResponse.IsCached"/>, or none. With a confirmed server time an
    /// ended copy (or the novice event's) is deleted; while the time is not confirmed the copy is used as it is.
    /// </summary>
    public static QoLiveEventResponse? QueryEventFromCached()
    {
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            return null;
        }
        IPersistencyService db = QoServices.GetDB();
        string text = db.GetString(CACHED_EVENT_KEY, "");
        if (text.Length == 0 || !QoLiveEventJson.TryParse(text, out QoLiveEventResponse? record, out _) || record == null)
        {
            return null;
        }
        if (IsServerTimeConfirmed() && (record.EndDateTimestamp < ServerNowSeconds() || record.ID == QoLiveEventResponse.k_noviceEventId))
        {
            db.SetString(CACHED_EVENT_KEY, "", true);
            return null;
        }
        record.IsCached = true;
        return record;
    }

    // ---- resume ----

    /// <summary>On resume: at most one fetch per half hour of game time (none in the first half hour), a second after the resume.</summary>
    public static IEnumerator WaitAndFetchEventData()
    {
        double now = GameHost.HasCurrent ? GameHost.Current.Time.UnscaledTime : 0;
        if (now < S.LastWaitAndFetchTime + WAIT_AND_FETCH_INTERVAL)
        {
            yield break;
        }
        S.LastWaitAndFetchTime = now;
        yield return Wait.RealSeconds(1);
        if (ShouldTryFetchNewEvent())
        {
            LoadEvent();
        }
    }

    /// <summary>The app came back: the server time is asked for again and a fetch may follow.</summary>
    public static void OnApplicationResumed()
    {
        if (ServiceLocator.Instance.HasService<ITimerService>())
        {
            QoServices.GetTimerService().UpdateRemoteTime();
        }
        SceneAttachment.AttachRoutine(WaitAndFetchEventData());
    }

    // ---- debug operations ----

    /// <summary>Stores a debug event: its name and its local start and end times.</summary>
    public static void SetDebugEvent(string name, DateTime endTime, DateTime startTime)
    {
        IPreferencesStore prefs = PlayerPrefs.Store;
        prefs.SetString(DebugEventName, name);
        prefs.SetString(DebugEventEndTime, endTime.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(DebugEventStartTime, startTime.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
    }

    public static void DeleteDebugEvent()
    {
        IPreferencesStore prefs = PlayerPrefs.Store;
        prefs.DeleteKey(DebugEventName);
        prefs.DeleteKey(DebugEventStartTime);
        prefs.DeleteKey(DebugEventEndTime);
        prefs.Save();
    }

    /// <summary>Ends a stored debug event now.</summary>
    public static void EndDebugEvent()
    {
        IPreferencesStore prefs = PlayerPrefs.Store;
        if (prefs.GetString(DebugEventName, "").Length > 0)
        {
            prefs.SetString(DebugEventEndTime, LocalNow().ToString(CultureInfo.InvariantCulture));
            prefs.Save();
        }
    }

    /// <summary>The debug panel's load: stores the debug event, forgets the current one and fetches.</summary>
    public static void DebugLoadEvent(string name, DateTime endTime, DateTime startTime)
    {
        SetDebugEvent(name, endTime, startTime);
        ClearCurrentEvent();
        LoadEvent();
    }

    private static DateTime LocalNow() => QoDate.UtcNow.ToLocalTime();

    private static bool TryParseLocal(string text, out DateTime local) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out local);

    /// <summary>A line of the network-event channel, also written to the developer log.</summary>
    private static void NetworkLine(NetLogLevel level, string text)
    {
        LoggerManager.Logger?.Log(level, LoggerManager.NetWorkEventID, text);
        EngineLog.Log("[EVENT] " + text);
    }
}
