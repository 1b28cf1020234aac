using System.Collections;
using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services.ads.video;
using Orrowin.services.analytics;

namespace Orrowin.services.ads;

/// <summary>
/// The publisher's own rewarded "ad": the video shipped with the game ("CloudSave.mp4"), copied once into the data
/// folder and played in the publisher's overlay (<see cref="VideoHelper"/>), offered only while the publisher's
/// server says so ("CheckRewardVideo" answering exactly "1", asked every 100 seconds). The facade keeps it as its
/// outside provider and shows through it when the main service cannot. The reward goes out only when the overlay
/// reports the video earned (closed after its countdown, or skipped because playback really failed); it never
/// raises a loaded or a dismissal event.
/// </summary>
public sealed class LintroveAds : VideoOnlyAdService
{
    public const string k_logPrefix = "[LintroveADS]:";
    public const string k_videoFile = VideoFiles.k_publisherVideo;
    public const string k_folderName = VideoHelper.k_adsFolder;
    public const string k_enabledReply = "1";

    /// <summary>Seconds between two asks of the server.</summary>
    public const double k_checkSeconds = 100;

    // The copy is written beside its target under this suffix, then moved into place whole.
    public const string k_partialSuffix = ".part";

    private readonly AdListeners m_listeners = new();
    private readonly Func<string> m_persistentFolder;
    private readonly Func<string> m_streamingFolder;
    private readonly Func<Action<string?>, IEnumerator> m_checkRewardVideo;
    private readonly Func<Action<bool>, bool> m_playVideo;

    // Bumped by Start and Destroy: a check routine of an earlier start ends at its next step.
    private int m_checkGeneration;

    /// <summary>The persistent data folder followed by "/LintroveAds" (set when the service wakes).</summary>
    public string adsFolder = "";

    /// <summary>The server's last answer: while false nothing is offered.</summary>
    public bool enabled;

    /// <summary>The show number of the current show.</summary>
    public int crtUnitID;

    private bool _isPlaying;

    /// <param name="persistentFolder">The persistent data folder; the running game's data folder when null.</param>
    /// <param name="streamingFolder">Where the game's shipped streaming files lie; <see cref="VideoFiles.StreamingAssetsPath"/> when null.</param>
    /// <param name="checkRewardVideo">The server's "CheckRewardVideo" query as a routine; the publisher's query when null.</param>
    /// <param name="playVideo">
    /// Plays the video in the overlay and calls back once with whether it was earned; false when there is no overlay
    /// to play in. The game's <see cref="VideoHelper.Ins"/> when null.
    /// </param>
    public LintroveAds(Func<string>? persistentFolder = null, Func<string>? streamingFolder = null,
        Func<Action<string?>, IEnumerator>? checkRewardVideo = null, Func<Action<bool>, bool>? playVideo = null)
    {
        m_persistentFolder = persistentFolder ?? GameDataFolder;
        m_streamingFolder = streamingFolder ?? (static () => VideoFiles.StreamingAssetsPath);
        m_checkRewardVideo = checkRewardVideo ?? Utils.CheckRewardVideo;
        m_playVideo = playVideo ?? PlayInOverlay;
    }

    private static string GameDataFolder() =>
        Orrowin.shell.GameBoot.DataFolder;

    private static bool PlayInOverlay(Action<bool> earned)
    {
        if (VideoHelper.Ins is not { IsDestroyed: false } helper)
        {
            return false;
        }
        helper.PlayVideo(earned);
        return true;
    }

    /// <summary>The copy of the video started by the last wake (none when the file was already there).</summary>
    public Task? CopyTask { get; private set; }

    /// <summary>The listeners kept for one event (persistent, one-shot).</summary>
    public (int Persistent, int OneShot) ListenerCount(AdEvent eventType) => m_listeners.Count(eventType);

    private static bool ConsoleOn => platform.CompanionConfig.IsDebugBuild || GameDebugHelper.isDebugMode;

    private static void Log(string message)
    {
        if (ConsoleOn)
        {
            EngineLog.Log(k_logPrefix + message);
        }
    }

    private static void Warn(string message)
    {
        if (ConsoleOn)
        {
            EngineLog.Warning(message);
        }
    }

    // Banners and interstitials are not integrated: their members say so on the console.
    protected override void NotIntegrated(string line) => Log(line);

    protected override bool ReportsInterstitialQueries => true;

    public override bool IsRewardedVideoLoaded(string unitType) => enabled;

    public override bool IsRewardedVideoLoading(string unitType) => false;

    public override bool CanShowRewardedVideo(string unitType) => enabled;

    public override bool IsRewardedVideoPlaying() => _isPlaying;

    /// <summary>
    /// Plays the video for show <paramref name="id"/> in the overlay. Disabled: the play-error toast and no event.
    /// A show asked for while the overlay is up is refused (the first show keeps its number and its reward).
    /// </summary>
    public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
    {
        if (!enabled)
        {
            Log("广告不可用");
            NativeMgr.Toast("[Lintrove]" + ScriptLocalization.Script.EngineAdsPlayError);
            return;
        }
        if (_isPlaying)
        {
            Log("视频正在播放,不能再次调用 id:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log("调用Lintrove");
        FirebaseWrapper.Ins.Impl.Log("[Lintrove]调用视频广告");
        crtUnitID = id;
        _isPlaying = true;
        if (!m_playVideo(earned => Completed(id, earned)))
        {
            _isPlaying = false;
            Log("没有视频播放器");
            NativeMgr.Toast("[Lintrove]" + ScriptLocalization.Script.EngineAdsPlayError);
        }
    }

    // Only an earned video pays: a close before the countdown, or a skip while the video played fine, pays nothing.
    private void Completed(int id, bool earned)
    {
        _isPlaying = false;
        if (!earned)
        {
            Log("视频未看完,不发放奖励 id:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (ListenerCount(AdEvent.REWARDED_REWARD_RECEIVED) != (0, 0))
        {
            Warn("播放自定义视频");
            m_listeners.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
        }
    }

    /// <summary>Clears the three listeners.</summary>
    public override void ResetListeners() => m_listeners.Reset();

    /// <summary>Loaded, dismissed and reward listeners are kept; any other event's are ignored.</summary>
    public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire)
    {
        if (eventType is AdEvent.REWARDED_LOADED or AdEvent.REWARDED_DISMISSED or AdEvent.REWARDED_REWARD_RECEIVED)
        {
            m_listeners.Add(eventType, callBack, singleFire);
        }
    }

    public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_listeners.Remove(eventType, callBack);

    /// <summary>Makes the video's folder and, when the video is not there yet, starts copying it in (not awaited).</summary>
    public override void Awake()
    {
        adsFolder = m_persistentFolder() + "/" + k_folderName;
        CopyTask = null;
        try
        {
            Directory.CreateDirectory(adsFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(k_logPrefix + "无法创建视频目录 " + adsFolder + ": " + ex.Message);
            return;
        }
        string target = adsFolder + "/" + k_videoFile;
        if (File.Exists(target))
        {
            return;
        }
        string source = m_streamingFolder() + "/" + k_videoFile;
        Warn("StreamPath = " + source);
        // The copy reports on the console of the game that started it.
        CopyTask = Task.Run(GameContext.Bind(() => CopyVideo(source, target)));
    }

    // Written to a partial file first and moved into place whole, so an interrupted copy never leaves a cut-off
    // video that would count as copied: the next start finds no video and copies again.
    private static void CopyVideo(string source, string target)
    {
        string partial = target + k_partialSuffix;
        try
        {
            if (!File.Exists(source))
            {
                EngineLog.Warning(k_logPrefix + "没有找到视频文件 " + source);
                return;
            }
            using (FileStream from = File.OpenRead(source))
            using (FileStream to = new(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(partial, target, overwrite: true);
            Warn("streamPath = " + source + " -> " + target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(k_logPrefix + "视频复制失败 " + source + ": " + ex.Message);
            try
            {
                File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning(k_logPrefix + "无法删除 " + partial + ": " + cleanup.Message);
            }
        }
    }

    /// <summary>Starts asking the server, now and every 100 seconds for as long as the game runs.</summary>
    public override void Start()
    {
        int generation = ++m_checkGeneration;
        EngineMainThreadDispatcher.Instance.Enqueue(CheckRewardVideoRoutine(generation));
    }

    private IEnumerator CheckRewardVideoRoutine(int generation)
    {
        // The answer's callback, the query and the pause between two asks are made once for all of this start's asks.
        string? reply = null;
        Action<string?> answered = r => reply = r;
        IEnumerator? query = null;
        WaitInstruction pause = Wait.RealSeconds(k_checkSeconds);
        while (generation == m_checkGeneration)
        {
            reply = null;
            // The game's own query is asked again as it is; another routine (a test's) is made anew for each ask.
            query = query is Utils.PublisherQuery kept ? kept.Again() : m_checkRewardVideo(answered);
            yield return query;
            if (generation != m_checkGeneration)
            {
                yield break;
            }
            enabled = reply == k_enabledReply;
            if (ConsoleOn)
            {
                Log("CheckRewardVideo = " + (reply ?? "(none)") + ", enabled: " + (enabled ? "True" : "False"));
            }
            yield return pause;
        }
    }

    /// <summary>Stops asking the server.</summary>
    public override void Destroy() => m_checkGeneration++;
}
