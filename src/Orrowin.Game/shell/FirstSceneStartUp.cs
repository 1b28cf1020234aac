using System.Globalization;
using Orrowin.accounts;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services;

namespace Orrowin.shell;

/// <summary>
/// The process-wide plumbing the first scene brings up before anything else: the main-thread dispatcher,
/// the invariant culture, the crash reporter's user, the distribution channel, the network logger with its
/// five channels, the worker-thread limits, the build settings and the system breadcrumb.
/// </summary>
public static class FirstSceneStartUp
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public IChannel? Channel;
        public LogWriter? LoaderLog;
        public EditionSettings Settings = EditionSettings.Load([], static _ => null);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_netlog = "/app/netlog";
    public const string k_netlogGolden = "/app/netlog_golden";
    public const string k_netlogIronSource = "/app/netlog_ironsource";
    public const string k_netlogAction = "/app/netlog_action";
    public const string k_netlogGoal = "/app/netlog_goal";

    /// <summary>Sets the thread pool's limits (maximum worker and I/O threads, then the minimum); answers whether the maximum was taken.</summary>
    public static Func<int, int, bool> SetThreadPoolLimits { get => s_setThreadPoolLimitsHook.Value; set => s_setThreadPoolLimitsHook.Value = value; }
    private static readonly Hook<Func<int, int, bool>> s_setThreadPoolLimitsHook = new("FirstSceneStartUp.SetThreadPoolLimits");

    /// <summary>The distribution channel; the overseas channel unless a build set another.</summary>
    public static IChannel? Channel { get => F.Channel; set => F.Channel = value; }

    /// <summary>The loader's own log writer, made by <see cref="InitLoader"/>.</summary>
    public static LogWriter? LoaderLog { get => F.LoaderLog; private set => F.LoaderLog = value; }

    /// <summary>The deployment settings the first scene read (the log servers).</summary>
    public static EditionSettings Settings { get => F.Settings; private set => F.Settings = value; }

    /// <summary>When the first scene's loader is created: dispatcher, culture, crash reporter's user, channel.</summary>
    public static void OnLoaderCreated()
    {
        _ = EngineMainThreadDispatcher.Instance;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        string user = "default" + AuthMgr.Instance.DeviceUniqueIdentifier;
        Crashlytics.SetUserIdentifier(user);
        if (Channel == null)
        {
            Channel = new OverseaChannel();
            EngineLog.Warning("没有设置渠道信息 , 使用默认渠道");
        }
        Channel.OnLoad();
        // The debug options exist in every build from the first scene on; only debug mode shows them.
        Orrowin.debug.DebugOptions.OnStartup();
        // The developer flags: the copy waits for the companion configuration, which answers on the main thread.
        Orrowin.platform.CompanionConfig.Regist(CopyDebugFlags);
        Orrowin.platform.CompanionConfig.Begin(GameBoot.Options.DataFolder);
    }

    /// <summary>
    /// The companion configuration's flags into the edition's switches, once per launch, before the login scene.
    /// The novice event's switch stays on when the desktop's command line already set it.
    /// </summary>
    public static void CopyDebugFlags()
    {
        Orrowin.debug.GameDebugHelper.isDebugMode = Orrowin.platform.CompanionConfig.GetDebugMode();
        Orrowin.debug.GameDebugHelper.TestStuck = Orrowin.platform.CompanionConfig.GetTestStuck();
        Orrowin.debug.GameDebugHelper.isEventDevelopMode = Orrowin.platform.CompanionConfig.GetEventDevelopMode();
        Orrowin.debug.GameDebugHelper.skipInitialEvent |= Orrowin.platform.CompanionConfig.GetSkipInitialEvent();
        Orrowin.debug.GameDebugHelper.IsInReview = Orrowin.platform.CompanionConfig.GetIsInReview();
        Orrowin.debug.GameDebugHelper.DisableEngineAds = Orrowin.platform.CompanionConfig.GetIsDisableEngineAds();
        _ = Orrowin.platform.CompanionConfig.GetUseLanAssetBundle();
        Orrowin.debug.GameDebugHelper.useLanResources = false;
    }

    /// <summary>The first run of the loader: the network logger, then the loader's own set-up.</summary>
    public static void InitLoader()
    {
        Settings = EditionSettings.Load(QoServices.SettingsFolders());
        StartNetworkLogger(Settings, QoServices.WebHandler);
        LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkEventID, "初始化成功");

        int threads = Utils.GetProcessorCount();
        if (!SetThreadPoolLimits(threads, 1))
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture,
                "[start] the thread pool keeps its maximum: {0} threads is below what this machine allows", threads));
        }
        LoaderLog = QoLogger.GetLogWriter(typeof(AppLoader));
        LoaderLog.Info("AppLoader init _logger");
        Orrowin.platform.CompanionConfig.CheckStart();
        Logger.LogBreadWithSystemInfo(GlobalDefine.Current.hardVersionCode);
    }

    /// <summary>
    /// The network logger's five channels on the two log servers of the settings: the general log on the
    /// primary then the backup server, the others on the backup server. A server that is not set gives no
    /// endpoint, so with no settings every line stays on this machine.
    /// </summary>
    public static void StartNetworkLogger(EditionSettings settings, HttpMessageHandler? handler)
    {
        string primary = settings[EditionSettings.LogServer].Trim().TrimEnd('/');
        string backup = settings[EditionSettings.LogBackupServer].Trim().TrimEnd('/');
        IReadOnlyList<string> On(string server, string path) => server.Length == 0 ? [] : [server + path];
        LoggerManager.Init(
            [.. On(primary, k_netlog), .. On(backup, k_netlog)],
            On(backup, k_netlogGolden),
            On(backup, k_netlogIronSource),
            On(backup, k_netlogAction),
            On(backup, k_netlogGoal),
            handler);
    }

    /// <summary>
    /// The pool's maximum, then its minimum; a maximum the runtime refuses (below the minimum already set for
    /// the process) leaves both as they are.
    /// </summary>
    internal static bool DefaultThreadPoolLimits(int max, int min)
    {
        bool taken = ThreadPool.SetMaxThreads(max, max);
        if (taken)
        {
            ThreadPool.SetMinThreads(min, min);
        }
        return taken;
    }
}
