/*
 * Runs the game's start-up until its ready callback fires and checks the result: progress texts,
 * loaded packs, the chosen ad service, secrets, and recovery from a failed boot. The constructor
 * installs the analytics capture, asset delivery and progress hooks first, so a test must change
 * settings folders, preferences or the store before it calls StartUpServices or Init. FramesUntil
 * then advances the game until a condition holds or its limit is reached. The retry tests make the
 * timer service fail through TimerFaultPreferences and clear the fault before they retry.
 */
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.assets;

public sealed class StartUpTests : AssetTestBase
{
    private readonly List<string> m_progress = new();
    private readonly List<(string, int)> m_loadEvents = new();
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    public StartUpTests()
    {
        m_analytics.JoinBoots();
        // Keeps only the load events, as pairs of type and step number, so other analytics traffic
        // cannot disturb the exact comparison in the boot test.
        m_analytics.Tracked += e =>
        {
            if (e.Name == QoAnalyticsHelper.k_loadEvent)
            {
                m_loadEvents.Add((e["type"], int.Parse(e["step"], System.Globalization.CultureInfo.InvariantCulture)));
            }
        };
        // The lambda reads m_delivery when start-up calls it, so a delivery assigned later by a
        // test is still the one used.
        QoServices.AssetDelivery = () => m_delivery;
        // With no folders there is no settings file to name an ad server or secrets; tests that
        // need one point this at their own folder.
        QoServices.SettingsFolders = () => [];
        ServiceLocator.LoadProgress += m_progress.Add;
    }

    public override void Dispose()
    {
        // The failure screen is reached through a static property, so it is destroyed here, before
        // the base teardown, to keep it from showing up in the next test. Tests that never raised
        // it have nothing to destroy.
        FatalFailureScreen.Current?.SceneObject.Destroy();
        base.Dispose();
    }

    [Fact]
    public void Services_boot_in_order_one_a_frame_then_the_start_up_packs_load()
    {
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        // The texts run from "1/14" to "12/14" in order, so the last one reported stays below the
        // total.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i + "/14"), m_progress);
        Assert.True(QoServices.isReady);
        Assert.Equal([("core_services_init", 1), ("additional_services_init", 2)], m_loadEvents);
        // No ad server set: the game's own local video is the main ad service.
        Assert.IsType<LocalVideoAds>(QoServices.GetAds());
        // Checked straight after ready fires, with no further frames: the callback must not come
        // before the configuration and middle packs are loaded.
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(Cfg));
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(Mid));
        Assert.Equal(ResolutionEnum.Middle, QoServices.GetResolutionService().QueryCurrentResolution());
        Assert.NotNull(QoServices.GetTimerService());
        Assert.Equal(1, ((Orrowin.economy.offers.BundleService)QoServices.GetBundleService()).RefreshCount);
    }

    /// <summary>
    /// The rows fix both conditions: 2100 MB still counts as low memory and 2101 does not, and
    /// without the flag even 2100 MB gets IronSourceAds.
    /// </summary>
    [Theory]
    [InlineData(2100, true, typeof(EngineAds))]
    [InlineData(2100, false, typeof(IronSourceAds))]
    [InlineData(2101, true, typeof(IronSourceAds))]
    public void The_engine_ads_serve_low_memory_devices_that_asked_for_them(int memory, bool flag, Type expected)
    {
        string dir = Path.Combine(m_root, "settings");
        Directory.CreateDirectory(dir);
        // An ad server has to be set, otherwise the local video service is chosen and neither
        // expected type can appear.
        File.WriteAllText(Path.Combine(dir, EditionSettings.k_fileName), "{\"ORROWIN_AD_SERVER\":\"http://127.0.0.1:9/ads/\"}");
        QoServices.SettingsFolders = () => [dir];
        m_db.SetBool(QoServices.LowMemoryUseEngine, flag);
        QoServices.TotalMemoryMB = () => memory;
        bool ready = false;
        QoServices.Init(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.IsType(expected, QoServices.GetAds());
    }

    [Fact]
    public void A_failed_start_up_pack_is_reported_and_start_up_goes_on()
    {
        // Removing the pack's folder makes its load fail. Ready must fire all the same, with the
        // failure kept in the bundle's load state.
        Directory.Delete(Path.Combine(m_root, Mid), true);
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.Equal(BundleLoadState.Failed, QoServices.GetBundleMgr().QueryBundleLoadStatus(Mid));
    }

    [Fact]
    public void Start_up_hands_the_file_secrets_to_the_settings_contexts()
    {
        string dir = Path.Combine(m_root, "settings");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, EditionSettings.k_fileName), "{\"ORROWIN_SHARED_SECRET\":\"s3\"}");
        QoServices.SettingsFolders = () => [dir];
        // Secrets is static. Starting from a blank object shows that "s3" came from the file, and
        // the reset at the end keeps it from reaching later tests.
        ContextInitializer.Secrets = new DeploymentSecrets();
        bool ready = false;
        QoServices.Init(() => ready = true);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.Equal("s3", Context.GetInstance().GetData("ctx/common", "shared_s"));
        ContextInitializer.Secrets = new DeploymentSecrets();
    }

    [Fact]
    public void Secrets_come_from_the_untracked_file_and_the_environment_and_are_never_logged()
    {
        string dir = Path.Combine(m_root, "cfg");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, EditionSettings.k_fileName), "{\"ORROWIN_SHARED_SECRET\":\"file-secret\",\"ORROWIN_GDPR_HASH_SECRET\":\"hash-from-file\"}");
        var env = new Dictionary<string, string> { ["ORROWIN_GDPR_HASH_SECRET"] = "hash-from-env" };
        // The first folder does not exist and must simply be passed over. The lookup returns null
        // for names the environment lacks.
        EditionSettings settings = EditionSettings.Load([Path.Combine(m_root, "none"), dir], n => env.GetValueOrDefault(n));
        DeploymentSecrets secrets = settings.ToSecrets();
        Assert.Equal("file-secret", secrets.SharedSecret);
        // Both sources define this secret, and the environment wins over the file; the shared
        // secret, set only in the file, is taken from there.
        Assert.Equal("hash-from-env", secrets.GdprHashSecret);
        Assert.Equal("", secrets.AdjustAppToken);
        // The prefix "hash-from" matches both the file's and the environment's value, so neither
        // the winner nor the overridden one may appear in the log.
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains("file-secret") || l.Text.Contains("hash-from"));
        Assert.Equal("", EditionSettings.Load([], _ => null)[EditionSettings.SharedSecret]);
    }

    /// <summary>Preferences whose stored timers cannot be read while <see cref="Broken"/> holds: the timer service fails to boot.</summary>
    private sealed class TimerFaultPreferences : IPreferencesStore
    {
        private readonly MemoryPreferences m_inner = new();
        /// <summary>
        /// Starts true so that the first boot fails; a test sets it to false before it retries.
        /// </summary>
        public bool Broken = true;

        private void Check(string key)
        {
            // Matches by substring, so a key that merely contains the timer constant fails too,
            // while other services' keys pass and their boots are unaffected.
            if (Broken && key.Contains(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA, StringComparison.Ordinal))
            {
                throw new IOException("the preferences file is locked");
            }
        }

        /// <summary>
        /// The one member that runs the check; the others go straight to the memory store, so the
        /// fault shows when the timer key is looked up.
        /// </summary>
        public bool HasKey(string key)
        {
            Check(key);
            return m_inner.HasKey(key);
        }

        public int GetInt(string key, int defaultValue = 0) => m_inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => m_inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => m_inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => m_inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => m_inner.SetInt(key, value);
        public void SetString(string key, string? value) => m_inner.SetString(key, value);
        public void DeleteKey(string key) => m_inner.DeleteKey(key);
        public void DeleteAll() => m_inner.DeleteAll();
        public bool Save() => m_inner.Save();
    }

    /// <summary>
    /// Must run before start-up, since the timer service has to find the faulty store when it
    /// boots. The store is returned so that the test can repair it later.
    /// </summary>
    private TimerFaultPreferences BreakTimerBoot()
    {
        var prefs = new TimerFaultPreferences();
        ServiceLocator.Instance.ReplaceService(typeof(IPersistencyService), new PersistencyService(prefs));
        return prefs;
    }

    [Fact]
    public void A_failed_boot_asks_retry_or_quit_and_retry_boots_the_rest_then_start_up_goes_on()
    {
        TimerFaultPreferences prefs = BreakTimerBoot();
        int quits = 0;
        // Replaces quitting with a counter, so the decline button can be pressed and the test can
        // go on.
        ServiceBootFailurePrompt.QuitGame = () => quits++;
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);

        Assert.True(FramesUntil(() => m_dialogs.OfType<ModalGeneric2ButtonDefinition>().Any(), 20));
        // Extra time after the dialog appears shows that start-up really waits for an answer and
        // that no second dialog is raised.
        Seconds(0.5);
        Assert.False(ready);
        Assert.False(QoServices.isReady);
        ModalGeneric2ButtonDefinition dialog = Assert.Single(m_dialogs.OfType<ModalGeneric2ButtonDefinition>());
        Assert.Equal(ScriptLocalization.Get(ServiceBootFailurePrompt.k_termHeader), dialog.HeaderText);
        Assert.Equal(ScriptLocalization.Get(ServiceBootFailurePrompt.k_termRetry), dialog.ConfirmButtonLabel);
        Assert.Equal(ScriptLocalization.Get(ServiceBootFailurePrompt.k_termQuit), dialog.DeclineButtonLabel);
        Assert.False(dialog.CloseWithExternalTap);

        dialog.DeclineCallback!();
        Assert.Equal(1, quits);

        // The fault must be cleared before confirming, or the retry would meet the same exception
        // and ready would never fire.
        prefs.Broken = false;
        dialog.ConfirmCallback!();
        Assert.True(FramesUntil(() => ready, 20));
        Assert.True(QoServices.isReady);
        Assert.NotNull(QoServices.GetTimerService());
        Assert.True(QoServices.GetBundleMgr().IsBundleLoaded(Cfg));
    }

    [Fact]
    public void Before_the_dialog_queue_exists_a_failed_boot_shows_the_failure_screen_whose_retry_goes_on()
    {
        TimerFaultPreferences prefs = BreakTimerBoot();
        // Without the dialog templates the prompt cannot show its dialog, which forces the failure
        // screen. They must be withdrawn before start-up begins.
        foreach (string template in s_dialogTemplates)
        {
            PrefabDB.WithdrawResource(template);
        }
        bool ready = false;
        QoServices.StartUpServices(() => ready = true);

        Assert.True(FramesUntil(() => FatalFailureScreen.Showing, 20));
        Assert.False(ready);
        FatalFailureScreen screen = FatalFailureScreen.Current!;
        Assert.Equal(ScriptLocalization.Get(ServiceBootFailurePrompt.k_termBody), screen.BodyLabel!.Text);
        Assert.True(screen.RetryButton!.SceneObject.ActiveSelf);
        Assert.True(screen.QuitButton!.SceneObject.ActiveSelf);

        prefs.Broken = false;
        screen.PressRetry();
        // No frame runs after the press, so the screen must be gone as soon as PressRetry returns,
        // while the boot itself still needs frames.
        Assert.False(FatalFailureScreen.Showing);
        Assert.True(FramesUntil(() => ready, 20));
        Assert.True(QoServices.isReady);
    }
}
