/*
 * Boots the core framework for the current game and publishes its description in the context
 * k_coreContext, which the typed properties at the end read back. Init validates the
 * configuration, writes the context and queues the core services on the main-thread dispatcher.
 * Completion then waits for two flags, one set at the end of Init and one by
 * k_gdprBootCompleteEvent; Check runs after either and finishes once both are set. The progress
 * lives in a State taken from the current GameContext, so calls must run inside the right game's
 * context.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.shell;

public enum QoPlatform { UNKNOWN = 0, ENGINE_EDITOR = 1, IOS = 2, ANDROID = 3, AMAZON = 4 }

public enum QoEnvironment { UNKNWON = 0, DEVELOPMENT = 1, TEST = 2, STAGING = 3, PRODUCTION = 4 }

/// <summary>
/// DEBUG is 0, the enum's default value, so a mode that was not given has to be held as null to be
/// told apart from DEBUG.
/// </summary>
public enum QoMode { DEBUG = 0, PRODUCTION = 1, PRODUCTION_DEBUG = 2 }

public sealed class QoAppConfig
{
    /// <summary>
    /// Nothing is checked here; Init calls Validate and throws for a null or empty id.
    /// </summary>
    public QoAppConfig(string qoAppID, Action? onDeleteDataFromDeviceCallback, QoMode? mode = null)
    {
        QoAppID = qoAppID;
        OnDeleteDataFromDeviceCallback = onDeleteDataFromDeviceCallback;
        Mode = mode;
    }

    public string QoAppID { get; }
    /// <summary>
    /// Null makes Init publish PRODUCTION as the run mode.
    /// </summary>
    public QoMode? Mode { get; }
    public Action? OnDeleteDataFromDeviceCallback { get; }

    public bool Validate() => !string.IsNullOrEmpty(QoAppID);
}

/// <summary>
/// The core of the framework: the core context "ctx/coreapp" describing the application, the boot of the
/// core services, and "qoapp-init-complete" once the data-policy service has announced its boot.
/// </summary>
public static class QoApp
{
    public const string k_coreContext = "ctx/coreapp";
    public const string SDK_VERSION = "0.6.6";
    public const string k_initCompleteEvent = "qoapp-init-complete";
    public const string k_gdprBootCompleteEvent = "gdpr-boot-complete";

    private const string k_green = "#00ff00";
    private const string k_yellow = "#ffff00";

    /// <summary>How far one game's core app has started.</summary>
    private sealed class State
    {
        public bool Initialized;
        public bool CtxInitialized;
        public QoAppConfig? Config;
        public bool FlagGDPR;
        public bool FlagCoreInit;
        public bool FlagVersionTracker;
        /// <summary>
        /// Init copies this into "bundleversion", so a value set after Init ran does not show in
        /// AppVersion.
        /// </summary>
        public string ApplicationVersion = Orrowin.Engine.Platform.AppVersion.Text;
    }

    /// <summary>
    /// Looked up on every access, so an event handler reads the state of whichever game context is
    /// current when it runs.
    /// </summary>
    private static State S => GameContext.Current.Get<State>();

    private static LogWriter Log => QoLogger.GetLogWriter(typeof(QoApp));

    /// <summary>The application's version text written into this game's core context: the build's, unless set.</summary>
    public static string ApplicationVersion { get => S.ApplicationVersion; set => S.ApplicationVersion = value; }

    /// <summary>
    /// The core services to boot, in order (persistency, user, analytics, data policy). The subsystems
    /// that own them provide the table; the data-policy service announces "gdpr-boot-complete".
    /// </summary>
    public static Func<QoAppConfig, IEnumerable<KeyValuePair<Type, IService>>> CoreServices { get => s_coreServicesHook.Value; set => s_coreServicesHook.Value = value; }
    private static readonly Hook<Func<QoAppConfig, IEnumerable<KeyValuePair<Type, IService>>>> s_coreServicesHook = new("QoApp.CoreServices");

    public static bool Initialized => S.Initialized;

    /// <summary>Whether the data-policy service has announced its boot ("gdpr-boot-complete"): the player has answered what it asks.</summary>
    public static bool DataPolicyBootComplete => S.FlagGDPR;

    /// <summary>
    /// Assigned before validation, so after a failed Init it holds the rejected configuration, or
    /// null.
    /// </summary>
    public static QoAppConfig? Config => S.Config;

    public static void Init(QoAppConfig? config, IDictionary<Type, IService>? additionalServices = null)
    {
        if (S.Initialized)
        {
            // A repeat call boots nothing again, but CoreInitDone leads to Check, which dispatches
            // k_initCompleteEvent once more, so a listener added since the first boot still hears
            // it.
            Log.Log(LogLevel.Custom, "Corvath Core App already initialized, skipping init this request!!!", k_green);
            CoreInitDone();
            return;
        }
        Log.Log(LogLevel.Custom, "Starting initialization Corvath Core App =================================================", k_green);
        Log.Info("Starting QoErrorRepository...");
        QoErrorRepository.Start();
        // Registered before the services are queued, so their announcement cannot come before its
        // listener.
        EventDispatcher.AddEventListener(k_gdprBootCompleteEvent, (_, _) =>
        {
            S.FlagGDPR = true;
            Check();
        }, dispatchOnce: true);
        S.Config = config;
        if (config == null || !config.Validate())
        {
            throw QoExceptionHelper.CreateException(QoCoreErrors.SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, typeof(QoApp), new[] { typeof(QoApp).FullName! });
        }
        Log.Info("Creating CoreApp context.");
        ContextDataBuilder ctx = ContextBuilder.Create().BeginContext(k_coreContext)
            .PutData("SDKVersion", SDK_VERSION)
            .PutData("qoappid", config.QoAppID)
            .PutData("platform", QoPlatform.ANDROID)
            .PutData("platformstr", "android")
            .PutData("environment", QoEnvironment.PRODUCTION)
            .PutData("environmentstr", "production")
            .PutData("apprunmode", config.Mode ?? QoMode.PRODUCTION)
            .PutData("bundleid", Orrowin.foundation.config.OWConsts.APPLICATION_PACKAGE_ID)
            .PutData("bundleversion", ApplicationVersion)
            .PutData("bundlebuildnumber", 1);
        _ = ctx;
        // Tracking is switched on by a string that bool.TryParse accepts, such as "true"; a
        // missing entry or a boxed bool leaves the flag as it was.
        if (Context.GetInstance().GetData(k_coreContext, "versiontrackingenabled") is string flag && bool.TryParse(flag, out bool on))
        {
            S.FlagVersionTracker = on;
        }
        // Both contexts must exist: the property getters throw while this flag is false.
        S.CtxInitialized = Context.GetInstance().HasContext(k_coreContext) && Context.GetInstance().HasContext("AnalyticsService");
        Log.Info("Updating necessary Core SDK contexts.");
        // Environment reads back through Get, so this must follow the context writes and the flag
        // above, and it throws if the flag came out false.
        Context.GetInstance().PutData("AnalyticsService", "Environment", Environment, true);
        Log.Info("Starting core frameworks... [" + (S.CtxInitialized ? "True" : "False") + "]");
        // ToList fixes the table now, so the hook's sequence is not enumerated later inside the
        // queued action.
        List<KeyValuePair<Type, IService>> table = CoreServices(config).ToList();
        // The outer action creates the stepwise load and queues it in turn, so the load is not
        // started directly by Init.
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
            EngineMainThreadDispatcher.Instance.Enqueue(ServiceLocator.Instance.LoadServicesStepwise(table, onFailure: ServiceBootFailurePrompt.Show)));
        Log.Log(LogLevel.Custom, "Waiting for GDPR boot event...", k_yellow);
        CoreInitDone();
    }

    private static void CoreInitDone()
    {
        S.FlagCoreInit = true;
        Check();
    }

    /// <summary>
    /// The flags may arrive in either order. If Init ends first, FlagGDPR is false and this
    /// returns; the later event calls it again and it goes through.
    /// </summary>
    private static void Check()
    {
        if (!S.FlagCoreInit || !S.FlagGDPR)
        {
            return;
        }
        Log.Log(LogLevel.Custom, "GDPR boot complete event received... continuing to initialize the Corvath Core App...", k_yellow);
        if (S.FlagVersionTracker)
        {
            QoAppVersionTracker.Init();
            QoAppVersionTracker.Track();
        }
        // Set before the dispatch, so listeners of the event already see Initialized as true.
        S.Initialized = true;
        Log.Log(LogLevel.Custom, "Starting initialization Corvath Core App ended successfully! =============================", k_green);
        EventDispatcher.DispatchEvent(k_initCompleteEvent, null);
    }

    /// <summary>
    /// Throws until Init has set CtxInitialized; the constant's name serves only the error's text.
    /// </summary>
    private static object? Get(string key, string constant)
    {
        if (!S.CtxInitialized)
        {
            throw QoExceptionHelper.CreateException(QoCoreErrors.SERVICE_PARAMTERS_ARE_NOT_SET_IN_CONTEXT__ERROR_CODE, typeof(QoApp), new[] { "CoreAppConsts.Context." + constant });
        }
        return Context.GetInstance().GetData(k_coreContext, key);
    }

    public static string? AppID => Get("qoappid", "KEY__QOAPP_ID") as string;
    /// <summary>
    /// A missing value, or one of another type, gives the fallback instead of an exception, here
    /// and in the other typed getters.
    /// </summary>
    public static QoPlatform Platform => Get("platform", "KEY__PLATFORM") is QoPlatform p ? p : QoPlatform.UNKNOWN;
    public static string? PlatformStr => Get("platformstr", "KEY__PLATFORM_STR") as string;
    public static QoEnvironment Environment => Get("environment", "KEY__ENVIRONMENT") is QoEnvironment e ? e : QoEnvironment.UNKNWON;
    public static string? EnvironmentStr => Get("environmentstr", "KEY__ENVIRONMENT_STR") as string;
    /// <summary>
    /// With no mode configured this gives PRODUCTION, because Init wrote it; DEBUG comes back if
    /// the entry is absent or not a QoMode.
    /// </summary>
    public static QoMode RunMode => Get("apprunmode", "KEY__APP_RUN_MODE") is QoMode m ? m : QoMode.DEBUG;
    public static string? BundleID => Get("bundleid", "KEY__BUNDLE_ID") as string;
    public static string? AppVersion => Get("bundleversion", "KEY__BUNDLE_VERSION") as string;
    /// <summary>
    /// Init stores the int 1; -1 means no int was found under the key.
    /// </summary>
    public static int AppBuildNumber => Get("bundlebuildnumber", "KEY__BUNDLE_BUILD_NUMBER") is int b ? b : -1;
}
