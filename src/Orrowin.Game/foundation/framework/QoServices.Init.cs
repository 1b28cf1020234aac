using System.Collections;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.services.analytics.maker;
using Orrowin.services.analytics.uplink;
using Orrowin.services.datapolicy;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.foundation.framework;

/// <summary>
/// Start-up of the services: the core table through the core app, then, once the core has announced
/// "qoapp-init-complete", the game table one service per frame: asset bundles, texture resolution, ads,
/// game back end, push, game statistics, offer bundles, timers.
/// </summary>
public static partial class QoServices
{
    public const string AppInitCompleteName = "qoapp-init-complete";
    public const string LowMemoryUseEngine = "LOW_MEMORY_USE_ENGINE";
    public const string k_applicationId = "reraderi";
    public const int k_lowMemoryMB = 2100;

    private static LogWriter logger => QoLogger.GetLogWriter(typeof(QoServices));

    /// <summary>The start of one game's services: its callback, its listener, its settings, whether it is done.</summary>
    private sealed class State
    {
        public ConfigurationFunction? InitCallback;
        public bool Started;
        public string? AppInitListener;
        public bool IsReady;
        public EditionSettings Settings = EditionSettings.Load([], static _ => null);
        public HttpMessageHandler? WebHandler;
        public Func<IReadOnlyList<IAnalyticsAdapter>> AnalyticsAdapters = DefaultAnalyticsAdapters;
    }

    private static State S => GameContext.Current.Get<State>();

    public static bool isReady { get => S.IsReady; private set => S.IsReady = value; }

    /// <summary>The device's total memory in megabytes.</summary>
    public static Func<int> TotalMemoryMB { get => s_totalMemoryMBHook.Value; set => s_totalMemoryMBHook.Value = value; }
    private static readonly Hook<Func<int>> s_totalMemoryMBHook = new("QoServices.TotalMemoryMB");

    /// <summary>
    /// The platform's asset delivery; the shipped folders of the desktop unless the program sets another. Packs
    /// named in the setting ORROWIN_PACKS_NOT_DOWNLOADED (comma-separated) start as not yet downloaded.
    /// </summary>
    public static Func<IAssetDelivery> AssetDelivery { get => s_assetDeliveryHook.Value; set => s_assetDeliveryHook.Value = value; }
    private static readonly Hook<Func<IAssetDelivery>> s_assetDeliveryHook = new("QoServices.AssetDelivery");

    /// <summary>Where the untracked deployment settings file is looked for: the user's data folder, then next to the program.</summary>
    public static Func<IReadOnlyList<string>> SettingsFolders { get => s_settingsFoldersHook.Value; set => s_settingsFoldersHook.Value = value; }
    private static readonly Hook<Func<IReadOnlyList<string>>> s_settingsFoldersHook = new("QoServices.SettingsFolders");

    /// <summary>The deployment settings read at start-up (empty until <see cref="Init"/>).</summary>
    public static EditionSettings Settings { get => S.Settings; private set => S.Settings = value; }

    /// <summary>The web layer of the clients the services make themselves (the clock, the network log); the platform's when null.</summary>
    public static HttpMessageHandler? WebHandler { get => S.WebHandler; set => S.WebHandler = value; }

    /// <summary>
    /// The analytics adapters of the core table, in order: the publisher's library, then the attribution SDK.
    /// Tests add a capture adapter after them.
    /// </summary>
    public static Func<IReadOnlyList<IAnalyticsAdapter>> AnalyticsAdapters { get => S.AnalyticsAdapters; set => S.AnalyticsAdapters = value; }

    internal static IReadOnlyList<IAnalyticsAdapter> DefaultAnalyticsAdapters() => [new LintroveAnalytics(), new AppsFlyerAdapter()];

    /// <summary>The save-store clean-ups of a data deletion (the storage subsystem sets them).</summary>
    public static Action? DeleteAllBinaryFiles { get => s_deleteAllBinaryFilesHook.Value; set => s_deleteAllBinaryFilesHook.Value = value; }
    private static readonly Hook<Action> s_deleteAllBinaryFilesHook = new("QoServices.DeleteAllBinaryFiles");
    public static Action? ClearAllSyncData { get => s_clearAllSyncDataHook.Value; set => s_clearAllSyncDataHook.Value = value; }
    private static readonly Hook<Action> s_clearAllSyncDataHook = new("QoServices.ClearAllSyncData");

    internal static IReadOnlyList<string> DefaultSettingsFolders() =>
        [Orrowin.shell.GameBoot.DataFolder, AppContext.BaseDirectory];

    /// <summary>
    /// Reads the deployment settings and hands their secrets to the settings contexts, unless the program set
    /// secrets itself; the application server of the term update comes from the same settings.
    /// </summary>
    private static void ApplySettings()
    {
        Settings = EditionSettings.Load(SettingsFolders());
        DeploymentSecrets current = ContextInitializer.Secrets;
        if (current.SharedSecret.Length == 0 && current.GdprHashSecret.Length == 0 && current.AdjustAppToken.Length == 0 && current.AdjustRevenueEventToken.Length == 0)
        {
            ContextInitializer.Secrets = Settings.ToSecrets();
        }
        if (Settings.ContextValues.Count > 0)
        {
            ContextInitializer.SettingsValues = Settings.ContextValues;
        }
        if (WexaTermUpdate.Server == null && Settings[EditionSettings.AppServer].Length > 0)
        {
            try
            {
                WexaTermUpdate.Server = new Orrowin.Engine.Web.WebRequests(Orrowin.Engine.Web.WebEndpoint.FromSetting(Settings[EditionSettings.AppServer]), null, WebHandler);
            }
            catch (ArgumentException ex)
            {
                GuiManager.ErrorMessage("The application server setting is not an http(s) address: " + ex.Message);
            }
        }
    }

    internal static int DefaultMemory() => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    internal static IAssetDelivery DefaultDelivery()
    {
        string data = Orrowin.shell.GameBoot.DataFolder;
        return AssetPacks.CreateDesktopDelivery(SpriteAtlasSettings.ResourceFolder, data,
            static () => Orrowin.Engine.GameHost.Current.Time.UnscaledTime, Settings.List(EditionSettings.PacksNotDownloaded));
    }

    /// <summary>Starts everything; the callback runs once the game services have booted.</summary>
    public static void Init(ConfigurationFunction callback)
    {
        State s = S;
        s.InitCallback = callback;
        s.Started = true;
        s.AppInitListener ??= EventDispatcher.AddEventListener(AppInitCompleteName, InitQoAppCallback);
        ApplySettings();
        ContextInitializer.Initialize();
        QoApp.Init(new QoAppConfig(k_applicationId, OnDeleteDataFromDeviceCallback));
    }

    /// <summary>The core services of the game's start-up: none until <see cref="Init"/> has started it (a core booted on its own boots no services).</summary>
    internal static IEnumerable<KeyValuePair<Type, IService>> StartedCoreServices(QoAppConfig config) =>
        S.Started ? CoreTable(config) : Array.Empty<KeyValuePair<Type, IService>>();

    /// <summary>The core table in boot order: persistency, user, analytics, data policy.</summary>
    private static IEnumerable<KeyValuePair<Type, IService>> CoreTable(QoAppConfig config)
    {
        IService db = ServiceLocator.Instance.HasService<IPersistencyService>()
            ? ServiceLocator.Instance.GetService<IPersistencyService>()
            : new PersistencyService(PlayerPrefs.Store);
        return
        [
            new(typeof(IPersistencyService), db),
            new(typeof(IUserService), new UserService()),
            new(typeof(IAnalyticsService), new AnalyticsService(AnalyticsAdapters())),
            new(typeof(IGDPRClientService), new GDPRClientService(config.OnDeleteDataFromDeviceCallback)),
        ];
    }

    private static void InitQoAppCallback(string eventType, IDictionary<string, object>? payload)
    {
        QoAnalyticsHelper.SendLoadEvent("core_services_init", 1);
        IPersistencyService db = GetDB();
        int memory = TotalMemoryMB();
        IAdvertising ads = NewMainAdService(GameBoot.Options.AddressOf(EditionSettings.AdServer), memory, db.GetBool(LowMemoryUseEngine, false));
        if (ads is EngineAds)
        {
            Logger.LogNetwork("使用EngineAds替代IronSource");
        }
        (ads as IHasOPDependency<IAnalyticsService>)?.RegisterProvider(GetAnalytics());

        AssetBundleMgr bundles = AssetBundleMgr.Instance;
        bundles.Configure(new GooglePlayPackLoader(AssetDelivery()), SpriteAtlasSettings.Load().BundleNames,
            static routine => EngineMainThreadDispatcher.Instance.Enqueue(routine));
        var resolution = new DefaultResolutionService(db, bundles);

        KeyValuePair<Type, IService>[] table =
        [
            new(typeof(IBundleMgr), bundles),
            new(typeof(IResolutionService), resolution),
            new(typeof(IAdvertising), ads),
            new(typeof(IGameBackendService), new GameBackendServiceMock()),
            new(typeof(IPushNotification), PushNotificationService.GetPlatformService()),
            new(typeof(IGameStatsService), new GameStatsService()),
            new(typeof(IBundleService), new BundleService()),
            new(typeof(ITimerService), new TimerService(timeSources: ServerTimeSources.FromSettings(Settings, WebHandler, GameBoot.Options.AddressOf(EditionSettings.TimeServer)))),
        ];
        EngineMainThreadDispatcher.Instance.Enqueue(ServiceLocator.Instance.LoadServicesStepwise(table, GameTableBooted, ServiceBootFailurePrompt.Show));
    }

    /// <summary>
    /// The main ad service: without an ad server the game's own local video; with one, the engine network on a
    /// device of at most 2100 MB whose player chose it, else the mediation network.
    /// </summary>
    public static IAdvertising NewMainAdService(string adServer, int memoryMB, bool lowMemoryUseEngine)
    {
        if (adServer.Length == 0)
        {
            return new LocalVideoAds();
        }
        return memoryMB <= k_lowMemoryMB && lowMemoryUseEngine ? new EngineAds() : new IronSourceAds();
    }

    private static bool GameTableBooted()
    {
        GetBundleService().RefreshBundleData();
        Crashlytics.SetUserIdentifier(GetUserService().GetUserID());
        isReady = true;
        QoAnalyticsHelper.SendLoadEvent("additional_services_init", 2);
        S.InitCallback?.Invoke();
        return true;
    }

    public static IBundleMgr GetBundleMgr() => GetService<IBundleMgr>();

    public static IResolutionService GetResolutionService() => GetService<IResolutionService>();

    /// <summary>
    /// The login scene's start-up of the services: the hub's start-up, then the packs "main_cfg" and the
    /// current resolution's pack, then the saved downloads; then <paramref name="ready"/>.
    /// </summary>
    public static void StartUpServices(Action ready)
    {
        Init(() =>
        {
            EngineMainThreadDispatcher.Instance.Enqueue(LoadStartUpPacks(ready));
            return true;
        });
    }

    /// <summary>
    /// Loads the configuration pack and the current resolution's pack and waits for both; a pack that fails is
    /// reported and start-up goes on without it (the screens offer its download again).
    /// </summary>
    public static IEnumerator LoadStartUpPacks(Action? done)
    {
        IResolutionService resolution = GetResolutionService();
        IBundleMgr bundles = GetBundleMgr();
        resolution.DeterminedResolution();
        var pending = new List<string>
        {
            PackName.main_cfg.ToString(),
            resolution.GetResolutionPackage(resolution.QueryCurrentResolution()).PackName,
        };
        pending = pending.Distinct().ToList();
        var failed = new List<string>();
        bundles.AddBundleLoadedListener((name, state) =>
        {
            if (state == BundleLoadState.Success)
            {
                pending.Remove(name);
            }
            else if (state == BundleLoadState.Failed && pending.Remove(name))
            {
                failed.Add(name);
            }
        });
        foreach (string name in pending.ToArray())
        {
            bundles.LoadBundle(name);
        }
        while (pending.Count > 0)
        {
            yield return null;
        }
        foreach (string name in failed)
        {
            GuiManager.ErrorMessage("Start-up pack " + name + " failed to load; going on without it.");
        }
        bundles.GetDownloaderQueue().LoadStatus();
        ToastMgr.ApplyStoredNotchSetting();
        done?.Invoke();
    }

    /// <summary>
    /// Run by the data-policy service once the player asked for the deletion of their data; the service then quits.
    /// First every analytics queue is emptied (nothing queued leaves after this) and the game stops saving, so the
    /// state still in memory is never written back; then the saves, the sync store's rows, every settings and
    /// preference key go, and the analytics data are destroyed.
    /// </summary>
    public static void OnDeleteDataFromDeviceCallback()
    {
        AnalyticsUplink.DeleteAllQueued();
        SaveLoad.SAVE_DISABLED = true;
        DeleteAllBinaryFiles?.Invoke();
        ClearAllSyncData?.Invoke();
        GetDB().DeleteAll();
        PlayerPrefs.Store.DeleteAll();
        PlayerPrefs.Store.Save();
        if (SceneAttachment.AttachRoutine(DestroyAnalyticsWhenSent()) == null)
        {
            logger.Critical("[Delete] No scene host: the analytics data are destroyed at once");
            IEnumerator now = DestroyAnalyticsWhenSent();
            while (now.MoveNext())
            {
            }
        }
    }

    /// <summary>The frames the deletion waits for the analytics queues to report themselves empty.</summary>
    public const int k_deleteConfirmFrames = 30;

    /// <summary>
    /// Destroys the analytics data without sending what is still pending: the queues are emptied again, the maker's
    /// client stops and its files go (also when it never ran), the data folder's device id goes (the next start is
    /// a new device), and the analytics service's adapters destroy theirs. Then it confirms that nothing is pending.
    /// </summary>
    private static IEnumerator DestroyAnalyticsWhenSent()
    {
        AnalyticsUplink.DeleteAllQueued();
        QoA.DestroyAnalyticsData();
        if (Orrowin.shell.GameBoot.Options.DataFolder is { Length: > 0 } folder)
        {
            MakerAnalyticsFiles.DeleteAll(folder, logger);
            DeleteFile(Path.Combine(folder, Orrowin.Engine.Platform.DeviceInfo.k_deviceIdFileName));
        }
        DeleteLogs();
        if (ServiceLocator.Instance.HasService<IAnalyticsService>())
        {
            (GetAnalytics() as AnalyticsService)?.DestroyAnalyticsData();
        }
        for (int frame = 0; frame < k_deleteConfirmFrames && (QoA.HasPendingEvents() || AnalyticsUplink.HasPending); frame++)
        {
            yield return null;
            AnalyticsUplink.DeleteAllQueued();
        }
        if (QoA.HasPendingEvents() || AnalyticsUplink.HasPending)
        {
            logger.Critical("[Delete] Analytics records are still pending after the deletion");
        }
        else
        {
            logger.Debug("[Delete] The analytics data are destroyed; nothing is pending");
        }
    }

    /// <summary>The deletion takes the logs with it: the player's log stops for the rest of the run, its files and the crash log go.</summary>
    private static void DeleteLogs()
    {
        Orrowin.Engine.GameHost.CurrentOrNull?.GetModule<Orrowin.foundation.logging.PlayerLog>()?.StopAndDelete();
        if (Orrowin.shell.GameBoot.Options.DataFolder is { Length: > 0 } folder)
        {
            DeleteFile(Path.Combine(folder, "crash.log"));
        }
    }

    /// <summary>The deletion's save files: the save folder's files and the local backups of every user.</summary>
    public static void DeleteSaveFiles()
    {
        QoSaveLoad.localManager?.DeleteAllBinaryFiles();
        if (LocalBinaryDBMgr.SaveFolder is { } backups && Directory.Exists(backups))
        {
            try
            {
                Directory.Delete(backups, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                logger.Critical("[Delete] The save backups could not be deleted: " + ex.Message);
            }
        }
    }

    /// <summary>The deletion's sync data: every row of the sync store, also those of snapshots still queued (the database file stays, empty).</summary>
    public static void ClearSyncData()
    {
        if (!QoSyncManager.IsEnabled || QoSyncManager.instance is not { } sync)
        {
            return;
        }
        ClearRows(sync);
        // Snapshots queued before the deletion would write their rows again: they are written out, then cleared too.
        QoSyncManager.Flush(_ => ClearRows(sync));
    }

    private static void ClearRows(QoSyncManager sync)
    {
        QoSyncManager.StartLoadSaveData();
        try
        {
            sync.ClearAllData();
        }
        finally
        {
            QoSyncManager.LoadSaveDataComplete();
        }
    }

    private static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Critical("[Delete] \"" + path + "\" could not be deleted: " + ex.Message);
        }
    }

    public static void OnABTestBootFlowCompleted() { }
    public static void OnCRMRedeemGiftSuccess() { }
    public static void OnCRMRedeemGiftFail() { }
}
