/*
 * Runs the data-policy service through whole starts and checks what it stores, shows, reports and
 * announces. The constructor sets up the UI, the canvas templates and the listeners; a test then
 * seeds m_db, calls Boot, answers through the dialog controller and steps frames to let delayed
 * events come. Boot can be called again on the same m_db, which plays the next start of the same
 * player. The network state and system locale are fields read through callbacks, so a test changes
 * them in mid-run. Results are read from the store, the event lists and the captured funnel.
 */
using System.Numerics;
using Orrowin.accounts;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.services.datapolicy;
using Orrowin.shell;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>
/// The data-policy service on a stepped host with the small holder canvas: what the boot asks, the answers it keeps,
/// its boot event, the privacy settings, the connection check and the locale test.
/// </summary>
public sealed class GDPRClientServiceTests : FoundationTestBase
{
    /// <summary>
    /// Serves both as the network list of the build and as the list an earlier answer was given on,
    /// so by default the two match and the consent is not asked again on their account.
    /// </summary>
    private const string k_list = "{\"localNetworkList\":[\"ironsource\",\"engine\"]}";
    /// <summary>
    /// The locale the boot is expected to store when none is stored yet, even though LANG says
    /// en_US here.
    /// </summary>
    private const string k_locale = "zh_CN";

    /// <summary>
    /// Lives in memory and is shared by the services a test boots, so answers given to one are
    /// found by the next. xUnit makes a new instance of the class for each test case, so nothing
    /// carries over through it.
    /// </summary>
    private readonly PersistencyService m_db = new(new MemoryPreferences());
    private readonly FunnelCapture m_capture = new();
    private readonly List<int> m_bootEvents = new();
    private readonly List<int> m_consentChanges = new();
    private readonly List<string> m_opened = new();
    /// <summary>
    /// Read by the environment callback when it is asked for LANG, so a new value set before Boot
    /// reaches the next service.
    /// </summary>
    private string m_systemLocale = "en_US.UTF-8";
    /// <summary>
    /// Read by the callback at each query, so assigning it takes a running service offline or
    /// online without a new boot.
    /// </summary>
    private NetworkReachability m_network = NetworkReachability.ReachableViaLocalAreaNetwork;

    public GDPRClientServiceTests()
    {
        // The modules and both templates have to be in place before a test calls Boot, since the
        // service creates its canvas from them while starting. The environment callback answers
        // LANG only and gives null for other names.
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        m_host.AddModule(new Application(m_host, new DeviceInfo(Path.GetTempPath(), environment: n => n == "LANG" ? m_systemLocale : null), () => m_network));
        GDPRCanvas.RegisterTemplate();
        DataPolicyFixture.RegisterHolder();
        Context(skipConsent: false);
        // Both listeners keep the status number of each event in order, so a test checks how often
        // an event came as well as what it carried.
        EventDispatcher.AddEventListener(GDPRClientService.k_bootCompleteEvent, (_, p) => m_bootEvents.Add((int)p![GDPRClientService.k_bootCompleteStatusKey]));
        EventDispatcher.AddEventListener(GDPRClientService.k_consentChangeEvent, (_, p) => m_consentChanges.Add((int)p![GDPRClientService.k_consentChangeStatusKey]));
        // Replaces the process-wide URL opener, so a page request is written to m_opened and no
        // browser starts.
        Orrowin.foundation.presentation.QoUtils.OpenUrl = m_opened.Add;
    }

    /// <summary>
    /// Writes the skip flag and time scale into the service's context. The constructor starts with
    /// the skip off; a test that wants it on calls this again before Boot.
    /// </summary>
    private static void Context(bool skipConsent) => ContextBuilder.Create().BeginContext(GDPRClientService.k_contextName)
        .PutData(GDPRClientService.k_skipConsentFlag, skipConsent, true).PutData(GDPRClientService.k_rollbackTimeScaleKey, 1.0f, true);

    private sealed class User : IUserService
    {
        public string GetUserID() => "u1";
        public string GetIDFA() => "";
        public bool IsFirstInstall() => false;
        public string GetDeviceID() => "";
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    /// <summary>
    /// Plays one start of the game. The network list is given in the initializer because Start
    /// already compares it with the stored one. Frames are left to the caller, so the state right
    /// after the start can be checked before the delayed boot event.
    /// </summary>
    private GDPRClientService Boot(string? networkList = k_list)
    {
        var service = new GDPRClientService(m_db, new User(), Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Booted(m_capture)) { NetworkListText = () => networkList };
        service.Start();
        return service;
    }

    /// <summary>
    /// Throws with a clear message when the boot made no canvas, so a failing setup does not show
    /// up later as a null reference.
    /// </summary>
    private static GDPRDialogController Controller(GDPRClientService service) => service.Controller ?? throw new InvalidOperationException("no canvas");

    /// <summary>
    /// Works for dialogs that are not on screen too; their Options stay null until they are first
    /// shown.
    /// </summary>
    private static FixtureDialog Dialog(GDPRClientService service, DialogType type) => Controller(service).GetDialog(type)!.GetComponent<FixtureDialog>()!;

    /// <summary>The dialog on screen, then the ones queued behind it.</summary>
    private static List<DialogType> Asked(GDPRClientService service)
    {
        // A boot with something to ask shows the first dialog at once and queues the rest.
        // BuildQueue gives back the waiting queue with its entries, so reading Types here does not
        // lose them.
        GDPRDialogController c = Controller(service);
        var asked = new List<DialogType>();
        if (c.CurrentDialogType != DialogType.None)
        {
            asked.Add(c.CurrentDialogType);
        }
        asked.AddRange(c.BuildQueue().Types);
        return asked;
    }

    /// <summary>A player who answered both before, on the list of this build.</summary>
    private void AnsweredBefore(ConsentStatus status)
    {
        // Five values have to agree before a boot asks nothing: accepted terms, a stored original
        // locale, a consent status, the mark that the consent was shown, and the list it was given
        // on. The version of that answer is left unset, and a test about versions writes it
        // itself.
        m_db.SetBool(GDPRClientService.k_termsKey, true, true);
        m_db.SetString(GDPRClientService.k_originalLocaleKey, k_locale, false);
        m_db.SetInt(GDPRClientService.k_consentKey, (int)status, true);
        m_db.SetBool(GDPRClientService.k_consentShowedOnceKey, true, false);
        m_db.SetString(GDPRClientService.k_lastReadNetworkListKey, k_list, false);
    }

    /// <summary>
    /// The rows cross accepted terms, a stored locale and an open consent. Accepted terms without a
    /// stored locale mark an existing player, who gets the notice again in its own form: (true,
    /// false, false) expects "Notice" with the flag true. Terms not accepted give the new player's
    /// form whether or not a locale is stored, and (true, true, false) leaves nothing to ask.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "Notice,Consent", false)]
    [InlineData(false, true, true, "Notice,Consent", false)]
    [InlineData(false, false, false, "Notice", false)]
    [InlineData(false, true, false, "Notice", false)]
    [InlineData(true, false, true, "Notice,Consent", true)]
    [InlineData(true, false, false, "Notice", true)]
    [InlineData(true, true, true, "Consent", false)]
    [InlineData(true, true, false, "", false)]
    public void The_boot_asks_what_the_stored_answers_leave_open(bool termsAccepted, bool localeStored, bool consentDue, string expected, bool existingPlayer)
    {
        m_db.SetBool(GDPRClientService.k_termsKey, termsAccepted, true);
        // Starts as true so that the reset made by the existing player's notice can be seen; with
        // no value stored, the false default would look the same.
        m_db.SetBool(GDPRClientService.k_termsSyncedKey, true, true);
        if (localeStored)
        {
            m_db.SetString(GDPRClientService.k_originalLocaleKey, k_locale, false);
        }
        // A settled consent takes all three values. If this block is skipped, nothing about the
        // consent is stored and it counts as still to be asked.
        if (!consentDue)
        {
            m_db.SetInt(GDPRClientService.k_consentKey, (int)ConsentStatus.ACCEPT, true);
            m_db.SetBool(GDPRClientService.k_consentShowedOnceKey, true, false);
            m_db.SetString(GDPRClientService.k_lastReadNetworkListKey, k_list, false);
        }

        GDPRClientService service = Boot();

        Assert.Equal(expected, string.Join(",", Asked(service)));
        // Options is null for a dialog that was never shown, so the flag is only read in rows
        // where the notice is on screen.
        if (expected.StartsWith("Notice", StringComparison.Ordinal))
        {
            Assert.Equal(existingPlayer, Dialog(service, DialogType.Notice).Options![DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO]);
            // The existing player's notice resets the terms marker; a new player's leaves it.
            Assert.Equal(!existingPlayer, m_db.GetBool(GDPRClientService.k_termsSyncedKey, false));
        }
        Assert.Equal(k_locale, m_db.GetString(GDPRClientService.k_originalLocaleKey, ""));
        // Nothing asked: the boot event comes 0.1 s into the boot, not before.
        Frames(3);
        // Three frames fall short of the delay and eight in total go past it. Where a dialog is
        // open the count stays 0 even then, because the event waits for the answers.
        Assert.Empty(m_bootEvents);
        Frames(5);
        Assert.Equal(expected.Length == 0 ? 1 : 0, m_bootEvents.Count);
    }

    [Fact]
    public void A_first_start_keeps_both_answers_reports_each_step_and_announces_the_boot_after_the_last_close_and_the_next_start_asks_nothing()
    {
        GDPRClientService service = Boot();
        GDPRDialogController controller = Controller(service);
        Assert.True(controller.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(1920f, 1080f), controller.SceneObject.GetComponent<UiCanvas>()!.ReferenceResolution);

        // The answer is stored and the queued consent takes the screen within this call, with no
        // frame needed in between.
        controller.HideDialogWithTermsOfServiceResult(true);
        Assert.True(m_db.GetBool(GDPRClientService.k_termsKey, false));
        Assert.Equal(DialogType.Consent, controller.CurrentDialogType);
        Assert.Equal(true, Dialog(service, DialogType.Consent).Options![DialogOptions.SHOW_WITH_ALLOW_DENY]);
        Assert.Empty(m_bootEvents);

        // A denial is an answer like any other: besides the status it stores the shown mark, the
        // network list and the app version that later starts compare with.
        controller.HideDialogWithConsentResult(false);
        Assert.Equal((int)ConsentStatus.DENY, m_db.GetInt(GDPRClientService.k_consentKey, 0));
        Assert.True(m_db.GetBool(GDPRClientService.k_consentShowedOnceKey, false));
        Assert.Equal(k_list, m_db.GetString(GDPRClientService.k_lastReadNetworkListKey, ""));
        Assert.Equal(QoApp.ApplicationVersion, m_db.GetString(GDPRClientService.k_lastControlledVersionKey, ""));
        Assert.Equal([(int)ConsentStatus.DENY], m_consentChanges);
        Assert.Equal(["tos_notice/visible", "tos_notice/accept", "consent_notice/visible", "consent_notice/deny"], m_capture.Funnel);
        // Indexing makes the test fail on an event that lacks the version key, not only on a wrong
        // value.
        Assert.All(m_capture.Events, e => Assert.Equal("0.3.14", e.Data["sdk_version"]));
        Assert.False(controller.SceneObject.ActiveSelf);
        // With the network up the markers are set at completion; the event follows 0.1 s of game time later.
        Assert.True(m_db.GetBool(GDPRClientService.k_consentSyncedKey, false));
        Assert.True(m_db.GetBool(GDPRClientService.k_termsSyncedKey, false));
        // Four frames are still inside the delay and eight are past it, so the two steps pin the
        // event between them.
        Frames(4);
        Assert.Empty(m_bootEvents);
        Frames(4);
        Assert.Equal([(int)ConsentStatus.DENY], m_bootEvents);

        // A second service on the same store stands for the next start. Nothing is asked, yet it
        // announces its own boot with the stored denial, which is why the list then holds two
        // entries.
        GDPRClientService next = Boot();
        Assert.Empty(Asked(next));
        Frames(8);
        Assert.Equal([(int)ConsentStatus.DENY, (int)ConsentStatus.DENY], m_bootEvents);
    }

    /// <summary>
    /// The stored list is ironsource, engine. The first row holds the same names in another order
    /// and counts as unchanged. The second adds a name, and the third keeps the count at two but
    /// swaps one, so comparing lengths alone would not pass.
    /// </summary>
    [Theory]
    [InlineData("{\"localNetworkList\":[\"engine\",\"ironsource\"]}", false)]
    [InlineData("{\"localNetworkList\":[\"ironsource\",\"engine\",\"vungle\"]}", true)]
    [InlineData("{\"localNetworkList\":[\"ironsource\",\"admob\"]}", true)]
    public void A_new_version_asks_the_consent_again_only_when_its_network_list_differs(string newList, bool asked)
    {
        AnsweredBefore(ConsentStatus.ACCEPT);
        m_db.SetString(GDPRClientService.k_lastControlledVersionKey, "0.9.0", false);
        // Guards the test itself: if the build had the stored version, no version change would
        // take place and the rows would prove nothing.
        Assert.NotEqual("0.9.0", QoApp.ApplicationVersion);

        GDPRClientService service = Boot(newList);

        // When the consent is asked, the old version stays stored while the question is open; it
        // is the answer that records the new one.
        Assert.Equal(asked ? "Consent" : "", string.Join(",", Asked(service)));
        // An unchanged list records this version, so the next start does not compare again.
        Assert.Equal(asked ? "0.9.0" : QoApp.ApplicationVersion, m_db.GetString(GDPRClientService.k_lastControlledVersionKey, ""));
    }

    [Fact]
    public void The_skip_flag_and_a_Japanese_system_keep_the_consent_away()
    {
        // Must come before Boot. The terms are still asked under the skip flag; only the consent
        // is left out.
        Context(skipConsent: true);
        GDPRClientService skipped = Boot();
        Assert.Equal("Notice", string.Join(",", Asked(skipped)));
        Assert.Equal(false, Dialog(skipped, DialogType.Notice).Options![DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO]);
        Controller(skipped).HideDialogWithTermsOfServiceResult(true);
        // Takes the first service past its boot delay before the store is emptied and the second
        // one starts.
        Frames(8);

        // A Japanese system on a new folder: the terms count as accepted, so the notice comes in its existing-player form, alone.
        Context(skipConsent: false);
        // Removes the terms just accepted, so the existing-player form below can only come from
        // the Japanese locale and not from a stored answer.
        m_db.DeleteAll();
        m_systemLocale = "ja_JP.UTF-8";
        GDPRClientService japanese = Boot();
        Assert.Equal("Notice", string.Join(",", Asked(japanese)));
        Assert.Equal(true, Dialog(japanese, DialogType.Notice).Options![DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO]);
    }

    /// <summary>
    /// The part after the underscore decides, in either case of letters: "de_DE" and "fr_fr" count,
    /// while "de" has no country and gives false although the language is German. Null gives false
    /// as well, unlike the empty string, which throws.
    /// </summary>
    [Theory]
    [InlineData("de_DE", true)]
    [InlineData("fr_fr", true)]
    [InlineData("de", false)]
    [InlineData("zh_CN", false)]
    [InlineData(null, false)]
    public void The_EEA_test_reads_the_country_part_of_the_locale(string? locale, bool eea) => Assert.Equal(eea, Util.IsEEAUser(locale));

    [Fact]
    public void The_EEA_test_refuses_an_empty_locale_and_the_service_uses_the_apps_locale()
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => Util.IsEEAUser(""));
        Assert.StartsWith("Locale is not a valid string.", error.Message, StringComparison.Ordinal);
        Assert.Equal("currentLocale", error.ParamName);
        Assert.False(Boot().IsEEAUser());
    }

    [Fact]
    public void Without_the_store_or_the_user_service_the_boot_reports_it_and_still_lets_the_game_start()
    {
        // No frames are stepped in this test, so both boot events must be raised inside Start
        // itself and not after the usual delay.
        new GDPRClientService(null, new User(), Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Booted(m_capture)).Start();
        new GDPRClientService(m_db, null, Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Booted(m_capture)).Start();

        Assert.Equal([(int)ConsentStatus.NO_RESPONSE, (int)ConsentStatus.NO_RESPONSE], m_bootEvents);
        Assert.Equal(2, m_logs.Records.Count(r => r.logLevel == LogLevel.Critical && r.message == GDPRClientService.k_dependencyFailed));
        // The start ends before a canvas is created, so there is no controller to ask for and the
        // Controller helper would throw here.
        Assert.Empty(m_host.FindAll<GDPRDialogController>());
    }

    [Fact]
    public void Without_analytics_the_funnel_is_dropped_with_the_critical_line_and_the_answers_still_count()
    {
        // Built by hand because Boot supplies an analytics adapter, and this case needs null in
        // that place.
        var service = new GDPRClientService(m_db, new User(), null) { NetworkListText = () => k_list };
        service.Start();
        Controller(service).HideDialogWithTermsOfServiceResult(true);
        Controller(service).HideDialogWithConsentResult(true);
        Frames(8);

        Assert.Equal([(int)ConsentStatus.ACCEPT], m_bootEvents);
        // The two dialogs give four funnel steps, one for each showing and one for each answer,
        // and each dropped step logs a line. The bound is a minimum, so further lines from the
        // start do no harm.
        Assert.True(m_logs.Records.Count(r => r.logLevel == LogLevel.Critical && r.message == GDPRClientService.k_dependencyFailed) >= 4);
    }

    [Fact]
    public void The_privacy_settings_open_short_before_a_consent_and_offline_show_the_connection_error()
    {
        // Seeds accepted terms so the boot shows no notice, then takes back the shown mark. With
        // the skip flag on, the consent is open but not asked, which is the state the short
        // settings are for.
        AnsweredBefore(ConsentStatus.NO_RESPONSE);
        m_db.SetBool(GDPRClientService.k_consentShowedOnceKey, false, false);
        Context(skipConsent: true);
        GDPRClientService service = Boot();
        Frames(8);

        Assert.True(service.ShowPrivacyPolicySettings());
        Dictionary<DialogOptions, object> options = Dialog(service, DialogType.PrivacySettings).Options!;
        Assert.Equal(true, options[DialogOptions.SKIP_CONSENT]);
        Assert.Equal(ConsentStatus.NO_RESPONSE, options[DialogOptions.CONSENT_STATUS]);
        // Passing true reports the close as a funnel step; the test after this one passes false
        // and gets no such step.
        Controller(service).HideDialog(true);
        Assert.Equal(["privacy_settings/visible", "privacy_settings/close"], m_capture.Funnel);

        // The result tells whether the settings opened, not whether a dialog did: offline it is
        // false while the error dialog is on screen.
        m_network = NetworkReachability.NotReachable;
        Assert.False(service.ShowPrivacyPolicySettings());
        Assert.Equal(DialogType.Error, Controller(service).CurrentDialogType);
        Assert.Equal(true, Dialog(service, DialogType.Error).Options![DialogOptions.CONNECTION_ERROR]);
    }

    [Fact]
    public void The_privacy_settings_of_an_answered_consent_are_long_and_a_change_from_them_is_kept_and_announced()
    {
        AnsweredBefore(ConsentStatus.ACCEPT);
        GDPRClientService service = Boot();
        Frames(8);
        Assert.True(service.ShowPrivacyPolicySettings());
        Assert.Equal(false, Dialog(service, DialogType.PrivacySettings).Options![DialogOptions.SKIP_CONSENT]);
        Assert.Equal(ConsentStatus.ACCEPT, Dialog(service, DialogType.PrivacySettings).Options![DialogOptions.CONSENT_STATUS]);
        GDPRDialogController controller = Controller(service);

        // Closes the settings with no close step, which keeps the expected funnel below free of
        // "privacy_settings/close".
        controller.HideDialog(false);
        controller.ShowDialog(DialogType.Consent);
        // Confirms the status already held: nothing is announced, the stored answer stays, and the
        // funnel gets only "change_consent_status/ok".
        controller.HideDialogWithConsentResultWithImmediateSync(false, ConsentStatus.ACCEPT);
        Assert.Empty(m_consentChanges);
        Assert.Equal(ConsentStatus.ACCEPT, service.GetConsentStatus());

        controller.ShowDialog(DialogType.Consent);
        // A real change stores the denial, raises one change event and sets the synced marker, all
        // within the call. The funnel gets "consent_off" ahead of "ok".
        controller.HideDialogWithConsentResultWithImmediateSync(true, ConsentStatus.DENY);
        Assert.Equal(ConsentStatus.DENY, service.GetConsentStatus());
        Assert.Equal([(int)ConsentStatus.DENY], m_consentChanges);
        Assert.True(m_db.GetBool(GDPRClientService.k_consentSyncedKey, false));
        Assert.Equal(["privacy_settings/visible", "consent_notice/visible", "change_consent_status/ok", "consent_notice/visible",
            "change_consent_status/consent_off", "change_consent_status/ok"], m_capture.Funnel);
    }

    [Fact]
    public void Offline_a_page_request_over_the_notice_shows_the_connection_error_next_frame_and_the_notice_returns_with_its_options()
    {
        GDPRClientService service = Boot();
        GDPRDialogController controller = Controller(service);
        // Kept to prove later by reference that the notice comes back with its first options and
        // not with rebuilt ones.
        Dictionary<DialogOptions, object> noticeOptions = Dialog(service, DialogType.Notice).Options!;
        m_network = NetworkReachability.NotReachable;

        // The request leaves the notice on screen for the rest of this frame; the error replaces
        // it in the next one, so a check without stepping would still find the notice.
        controller.HandleTermsOfServiceOpenRequest(DialogType.Notice);
        Assert.Equal(DialogType.Notice, controller.CurrentDialogType);
        Frame();
        Assert.Equal(DialogType.Error, controller.CurrentDialogType);
        Assert.Equal(true, Dialog(service, DialogType.Error).Options![DialogOptions.CONNECTION_ERROR]);

        // Closing the error brings up the next queued dialog. The notice had been put back ahead
        // of the consent, so the notice comes first and the consent remains the only one waiting.
        controller.HideDialog(true);
        Assert.Equal(DialogType.Notice, controller.CurrentDialogType);
        Assert.Same(noticeOptions, Dialog(service, DialogType.Notice).Options);
        // The error reports its close but no "visible" step, while the notice reports "visible"
        // both times it is shown.
        Assert.Equal(["tos_notice/visible", "error/close", "tos_notice/visible"], m_capture.Funnel);
        Assert.Empty(m_opened);
        Assert.Equal(DialogType.Consent, Assert.Single(controller.BuildQueue().Types));

        // Online again, an empty page setting opens nothing and says so.
        m_network = NetworkReachability.ReachableViaCarrierDataNetwork;
        controller.HandlePrivacyPolicyOpenRequest(DialogType.Notice);
        Assert.Empty(m_opened);
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Warning && r.message.Contains("ORROWIN_PRIVACY_PAGE", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_consent_still_open_the_boot_watches_pauses_and_an_unchanged_locale_asks_nothing()
    {
        // Leaves the consent unanswered without a dialog for it, so after the terms are accepted
        // nothing is on screen and the pause watch can be checked alone.
        Context(skipConsent: true);
        GDPRClientService service = Boot();
        Controller(service).HideDialogWithTermsOfServiceResult(true);
        ApplicationPauseNotifier notifier = Assert.Single(m_host.FindAll<ApplicationPauseNotifier>());
        Assert.Equal(GDPRClientService.k_pauseNotifierName, notifier.SceneObject.Name);
        var heard = new List<bool>();
        // Adds a second listener beside the service's own, to show that both the pause and the
        // return from it are passed on.
        notifier.OnApplicationPauseStatus += heard.Add;

        m_host.SetPaused(true);
        m_host.SetPaused(false);
        Assert.Equal([true, false], heard);
        Assert.Equal(DialogType.None, Controller(service).CurrentDialogType);
        // The service notes the locale as well, which gives a later return something to compare
        // with.
        Assert.Equal(k_locale, m_db.GetString(GDPRClientService.k_lastLocaleKey, ""));

        // Both answered: no watch.
        AnsweredBefore(ConsentStatus.ACCEPT);
        // The stepped frame lets the destruction take effect. Without both lines the old notifier
        // could be found below and be mistaken for one made by the second boot.
        notifier.SceneObject.Destroy();
        Frame();
        Boot();
        Assert.Empty(m_host.FindAll<ApplicationPauseNotifier>());
    }

    [Fact]
    public void Without_the_holder_canvas_the_boot_completes_at_once_without_dialogs()
    {
        // The constructor has registered the template already, so it must be withdrawn before
        // Boot. The constructor registers it anew for the next test.
        Orrowin.data.PrefabDB.WithdrawResource(GDPR_DUMMY.k_holderTemplate);
        GDPRClientService service = Boot();
        Assert.Null(service.Controller);
        // With no dialog to wait for, the event needs only its normal delay, and it carries
        // NO_RESPONSE because nobody was asked.
        Frames(8);
        Assert.Equal([(int)ConsentStatus.NO_RESPONSE], m_bootEvents);
    }
}
