/*
 * Drives QoApp.Init through static state that the tests fill first: context entries, registered
 * services and event listeners. A normal run seeds the analytics context, calls Init, then
 * dispatches the data-policy event by hand; m_events and QoApp.Initialized show whether completion
 * was announced. The version tests reach the tracker along that same path, or call
 * QoAppVersionTracker.Track directly with their own version and build number.
 */
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The core start-up: its two preconditions, the core context, the wait for the data-policy boot, and version tracking.</summary>
public sealed class QoAppTests : ShellTestBase
{
    private readonly List<string> m_events = new();

    /// <summary>
    /// Subscribes before the test body runs and adds one entry per dispatch, so the length of
    /// m_events is the number of announcements.
    /// </summary>
    public QoAppTests() => EventDispatcher.AddEventListener(QoApp.k_initCompleteEvent, (_, _) => m_events.Add("init-complete"));

    /// <summary>
    /// Init stops with 10001 when this context is absent, so a test that wants to get past that
    /// check calls this first.
    /// </summary>
    private static void AnalyticsContext() => ContextBuilder.Create().BeginContext("AnalyticsService").PutData("Seed", 1);

    private static void GdprBooted() => EventDispatcher.DispatchEvent(QoApp.k_gdprBootCompleteEvent, null);

    private static PersistencyService RegisterDb()
    {
        var db = new PersistencyService(new MemoryPreferences());
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IPersistencyService), db) });
        return db;
    }

    /// <summary>
    /// Only the install flag varies; the other answers are fixed, so a difference in the recorded
    /// action can come only from IsFirstInstall.
    /// </summary>
    private sealed class FirstInstallUser(bool firstInstall) : IUserService
    {
        public string GetUserID() => "u1";
        public string GetIDFA() => "";
        public bool IsFirstInstall() => firstInstall;
        public string GetDeviceID() => "";
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_configuration_or_app_id_raises_10004_and_creates_no_context(string? appId)
    {
        AnalyticsContext();
        QoException error = Assert.Throws<QoException>(() => QoApp.Init(appId == null ? null : new QoAppConfig(appId, null)));
        Assert.Equal(QoCoreErrors.SDK_NOT_CONFIGURED_PROPERLY_TO_RUN, error.ErrorCode);
        Assert.False(Context.GetInstance().HasContext(QoApp.k_coreContext));
        // Raised after the failed Init: if the start-up had got as far as listening, this event
        // could complete it and m_events would not stay empty.
        GdprBooted();
        Assert.Empty(m_events);
        Assert.False(QoApp.Initialized);
    }

    [Fact]
    public void Without_the_analytics_context_the_start_up_stops_with_10001_and_boots_nothing()
    {
        bool tableAsked = false;
        // Init asks this delegate for the core services, so the flag turns true only if the
        // start-up gets that far before it throws.
        QoApp.CoreServices = _ =>
        {
            tableAsked = true;
            return Array.Empty<KeyValuePair<Type, IService>>();
        };
        Context.GetInstance().Init();
        QoException error = Assert.Throws<QoException>(() => QoApp.Init(new QoAppConfig("reraderi", null)));
        Assert.Equal(QoCoreErrors.SERVICE_PARAMTERS_ARE_NOT_SET_IN_CONTEXT__ERROR_CODE, error.ErrorCode);
        Assert.False(tableAsked);
    }

    [Fact]
    public void The_getters_before_the_start_up_raise_10001_naming_the_key()
    {
        QoException error = Assert.Throws<QoException>(() => QoApp.AppVersion);
        Assert.Equal(QoCoreErrors.SERVICE_PARAMTERS_ARE_NOT_SET_IN_CONTEXT__ERROR_CODE, error.ErrorCode);
        Assert.Contains("CoreAppConsts.Context.KEY__BUNDLE_VERSION", error.Message, StringComparison.Ordinal);
        Assert.Throws<QoException>(() => QoApp.AppID);
        Assert.False(QoApp.Initialized);
    }

    [Fact]
    public void The_core_context_reads_back_and_completion_waits_for_the_data_policy_boot()
    {
        AnalyticsContext();
        QoApp.ApplicationVersion = "2.4.1";
        QoApp.Init(new QoAppConfig("reraderi", null));
        Assert.Equal(("reraderi", "android", "production", "com.orrowin.game", "2.4.1", 1), (QoApp.AppID, QoApp.PlatformStr, QoApp.EnvironmentStr, QoApp.BundleID, QoApp.AppVersion, QoApp.AppBuildNumber));
        Assert.Equal((QoPlatform.ANDROID, QoEnvironment.PRODUCTION, QoMode.PRODUCTION), (QoApp.Platform, QoApp.Environment, QoApp.RunMode));
        Assert.Equal(QoEnvironment.PRODUCTION, Context.GetInstance().GetData("AnalyticsService", "Environment"));
        Assert.Empty(m_events);
        Assert.False(QoApp.Initialized);

        GdprBooted();
        Assert.Equal(new[] { "init-complete" }, m_events);
        Assert.True(QoApp.Initialized);

        // A second call finds both flags set and announces again.
        QoApp.Init(new QoAppConfig("reraderi", null));
        Assert.Equal(2, m_events.Count);

        // A missing build number reads as -1, whereas a missing bundle version raises 10001.
        Context.GetInstance().RemoveData(QoApp.k_coreContext, "bundlebuildnumber");
        Assert.Equal(-1, QoApp.AppBuildNumber);
    }

    [Fact]
    public void A_data_policy_boot_announced_first_completes_as_soon_as_the_core_has_run_and_a_given_mode_is_kept()
    {
        AnalyticsContext();
        GdprBooted();
        Assert.Empty(m_events);
        QoApp.Init(new QoAppConfig("reraderi", null, QoMode.DEBUG));
        // The listener is added by the start-up itself, so an announcement before it is not seen.
        Assert.Empty(m_events);
        GdprBooted();
        Assert.Equal(new[] { "init-complete" }, m_events);
        // Without the third argument the run mode comes out as PRODUCTION, as the test above
        // shows; a mode given in the configuration wins.
        Assert.Equal(QoMode.DEBUG, QoApp.RunMode);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("yes", false)]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    public void Version_tracking_runs_only_when_the_switch_is_a_true_word(string? flag, bool tracked)
    {
        RegisterDb();
        AnalyticsContext();
        if (flag != null)
        {
            // Written before Init, which must keep an entry already in the core context, or the
            // two true cases could not switch tracking on. A null flag skips the write and so
            // covers an absent key.
            ContextBuilder.Create().BeginContext(QoApp.k_coreContext).PutData("versiontrackingenabled", flag);
        }
        QoApp.Init(new QoAppConfig("reraderi", null));
        GdprBooted();
        Assert.Equal(tracked, QoAppVersionTracker.TrackData != null);
    }

    [Fact]
    public void A_switch_that_is_not_a_text_leaves_tracking_off()
    {
        RegisterDb();
        AnalyticsContext();
        // A boxed bool and not the text "true": the value is ignored without an exception and
        // tracking stays off.
        ContextBuilder.Create().BeginContext(QoApp.k_coreContext).PutData("versiontrackingenabled", true);
        QoApp.Init(new QoAppConfig("reraderi", null));
        GdprBooted();
        Assert.Null(QoAppVersionTracker.TrackData);
    }

    [Theory]
    [InlineData(true, EnumAction.INSTALL)]
    [InlineData(false, EnumAction.UPDATE)]
    public void The_first_record_asks_the_user_service_whether_this_is_a_fresh_install(bool firstInstall, EnumAction expected)
    {
        RegisterDb();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IUserService), new FirstInstallUser(firstInstall)) });
        // Track is called without Init here, so the version and build number come from these
        // delegates.
        QoAppVersionTracker.CurrentVersion = () => "1.0";
        QoAppVersionTracker.CurrentBuildNumber = () => 1;
        QoAppVersionTracker.Track();
        // Action is stored as an int, hence the cast. Single also proves that one call to Track
        // leaves one record: true gives INSTALL, false gives UPDATE.
        Assert.Equal((int)expected, Assert.Single(QoAppVersionTracker.TrackData!.VersionChangeHistory).Action);
    }

    [Fact]
    public void Without_a_user_service_the_first_record_is_an_update_from_nothing()
    {
        RegisterDb();
        QoAppVersionTracker.CurrentVersion = () => "1.0";
        QoAppVersionTracker.CurrentBuildNumber = () => 1;
        QoAppVersionTracker.Track();
        // No IUserService is registered, and Track must cope with that: it records UPDATE, with
        // EMPTY_VERSION as the version it came from.
        VersionChangeRecord record = Assert.Single(QoAppVersionTracker.TrackData!.VersionChangeHistory);
        Assert.Equal(((int)EnumAction.UPDATE, QoAppVersionTracker.EMPTY_VERSION), (record.Action, record.FromVersion));
    }
}
