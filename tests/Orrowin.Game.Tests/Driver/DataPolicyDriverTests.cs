/*
 * Boots the whole game under a GameDriver and checks the data-policy dialogs, the funnel events
 * they send and the personalization of the ad loads that follow. A test calls Start first. It
 * keeps the driver in m_game and installs hooks that fill m_capture, m_events and m_opened, while
 * Up, Text, Controller and Login read the running game through m_game and fail before Start has
 * run. With the Ask answer the test clicks the dialogs itself; with Accept or Decline it goes
 * straight to the world map. Game state is read through Read and changed through Do or Click.
 */
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.services.datapolicy;
using Orrowin.save.storage.cloud;
using Orrowin.services.ads;
using Orrowin.services.datapolicy;
using Orrowin.services.datapolicy.dialogs;
using Orrowin.shell;
using ConsentStatus = Orrowin.services.datapolicy.ConsentStatus;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The terms notice and the advertising consent through the whole game: before the login panel at the first start,
/// nothing at the next, the Japanese form, the legal page and its connection error, and the privacy settings from the
/// settings dialog with the consent switch the ad loads follow.
/// </summary>
public sealed class DataPolicyDriverTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, which is why Dispose tolerates null and the helpers do not.
    /// </summary>
    private GameDriver? m_game;
    /// <summary>
    /// Replaced whenever the hook in Start runs, so read the field afresh after a restart and do
    /// not keep a reference to an earlier capture.
    /// </summary>
    private FunnelCapture m_capture = new();
    /// <summary>
    /// The two watched events in dispatch order, stamped with the game clock and not with wall
    /// time. The hook adds to this list and does not clear it.
    /// </summary>
    private readonly List<(string Event, double At)> m_events = new();
    /// <summary>
    /// Addresses the game asked to open. OpenUrl is pointed at this list, so the test sees the
    /// address and no browser is involved.
    /// </summary>
    private readonly List<string> m_opened = new();

    public void Dispose() => m_game?.Dispose();

    private GameDriver Start(DataPolicyAnswer answer, string locale = "en_US.UTF-8", string? server = null) => m_game = GameDriver.Start(new GameDriverOptions
    {
        DataPolicy = answer,
        SystemLocale = locale,
        Server = server,
        AfterHooks = d =>
        {
            // The local keeps the adapter factory below tied to this capture, even if the field is
            // later given a new one.
            FunnelCapture capture = m_capture = new FunnelCapture();
            // The default adapters stay in the list and the capture is added after them, so
            // analytics run as usual beside the recording.
            QoServices.AnalyticsAdapters = () => [.. QoServices.DefaultAnalyticsAdapters(), capture];
            QoUtils.OpenUrl = m_opened.Add;
            foreach (string name in new[] { GDPRClientService.k_bootCompleteEvent, QoApp.k_initCompleteEvent })
            {
                EventDispatcher.AddEventListener(name, (_, _) => m_events.Add((name, d.Clock.Seconds)));
            }
        },
    });

    /// <summary>
    /// Only an active widget counts: a dialog that exists but is hidden reads as not up. This is
    /// what lets a test tell a covered notice from a shown one.
    /// </summary>
    private bool Up(string name) => m_game!.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// First throws when no active widget has the name, so wait with Up before reading. A label or
    /// button gives its own text; another widget gives that of a label found among its children, or
    /// an empty string.
    /// </summary>
    private string Text(string name) => m_game!.Read(() => m_game.Host.FindAll<UiWidget>().First(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy) switch
    {
        UiLabel label => label.Text,
        UiButton button => button.Text ?? "",
        var other => other.SceneObject.GetComponentInChildren<UiLabel>()?.Text ?? "",
    });

    private GDPRDialogController Controller => m_game!.Read(() => ((GDPRClientService)QoServices.GetGDPRService()).Controller!);

    private InitializeServices Login => m_game!.Read(() => m_game.Host.FindFirst<InitializeServices>()!);

    [Fact]
    public void The_first_start_asks_the_notice_then_the_consent_before_the_login_and_the_next_start_asks_nothing()
    {
        GameDriver game = Start(DataPolicyAnswer.Ask);
        game.Until(() => Up("Notice_AcceptButton"), "the notice");
        // The login panel waits behind the dialogs: its services are not up, no "Play".
        Assert.False(Login.ServicesReady);
        Assert.Equal("Notice", Text("Notice_Title"));
        Assert.Equal("ACCEPT", Text("Notice_AcceptButton"));
        // False marks the form for a new player; the Japanese test below expects true for the same
        // option.
        Assert.Equal(false, Controller.CurrentOptions![DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO]);
        // The dialogs' canvas has to sort above the game's modal canvas, or a popup could cover
        // the notice.
        Assert.True(game.Read(() => Controller.SceneObject.GetComponent<UiCanvas>()!.SortOrder > Orrowin.ui.UIPanelManager.k_modalCanvasSortOrder));
        Assert.Equal(["tos_notice/visible"], m_capture.Funnel);

        game.Click("Notice_AcceptButton");
        game.Until(() => Up("Consent_AcceptButton"), "the consent");
        Assert.Equal("Consent Notice", Text("Consent_Title"));
        Assert.Equal("Agree", Text("Consent_AcceptButton"));
        Assert.Equal("Decline", Text("Consent_DenyButton"));
        // Accepting the notice alone must not let the boot go on: neither event may come while the
        // consent is still open.
        Assert.Empty(m_events);

        game.Click("Consent_AcceptButton");
        // Taken right after the click, so the differences below measure the delay from the closing
        // of the last dialog. A close at 12.00 s and an event at 12.10 s give 0.10, inside 0.09 to
        // 0.15.
        double closed = game.Clock.Seconds;
        game.Until(() => m_events.Count == 2, "the boot and the core app");
        // The core app goes on inside the boot event: both come 0.1 s after the last close.
        Assert.InRange(m_events.Single(e => e.Event == GDPRClientService.k_bootCompleteEvent).At - closed, 0.09, 0.15);
        Assert.InRange(m_events.Single(e => e.Event == QoApp.k_initCompleteEvent).At - closed, 0.09, 0.15);
        Assert.Equal(["tos_notice/visible", "tos_notice/accept", "consent_notice/visible", "consent_notice/accept"], m_capture.Funnel);
        Assert.All(m_capture.Events.Where(e => e.Name == GDPRClientService.k_funnelEvent), e => Assert.Equal("0.3.14", e.Data["sdk_version"]));
        game.UntilWorldMap();
        Assert.Equal(ConsentStatus.ACCEPT, game.Read(() => QoServices.GetGDPRService().GetConsentStatus()));

        // Asked once: the next start on the same folder reaches the world map with nobody answering.
        game.Restart();
        game.UntilWorldMap();
        // The hook gave the restarted run a new capture, so the four entries of the first run are
        // gone and an empty funnel means no dialog was shown.
        Assert.Empty(m_capture.Funnel);
    }

    [Fact]
    public void A_Japanese_system_shows_the_existing_players_notice_alone_and_the_short_privacy_settings()
    {
        GameDriver game = Start(DataPolicyAnswer.Ask, locale: "ja_JP.UTF-8");
        game.Until(() => Up("Notice_AcceptButton"), "the notice");
        Assert.Equal(true, Controller.CurrentOptions![DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO]);
        game.Click("Notice_AcceptButton");
        game.UntilWorldMap();
        // No consent_notice entries: in this locale the notice is the only question before the
        // world map.
        Assert.Equal(["tos_notice/visible", "tos_notice/accept"], m_capture.Funnel);

        Assert.True(game.Read(() => QoServices.GetGDPRService().ShowPrivacyPolicySettings()));
        game.Frames(2);
        // With no consent to change, the dialog takes its shorter height, and the button that
        // would change it is not active.
        Assert.Equal(PrivacySettingsDialog.k_heightWithoutConsent, game.Read(() => game.Host.FindFirst<PrivacySettingsDialog>()!.m_rect!.Size.Y));
        Assert.False(Up("PrivacySettings_ChangeConsentStatusButton"));
    }

    [Fact]
    public void The_terms_page_opens_online_and_offline_the_connection_error_comes_over_the_notice_which_then_returns()
    {
        GameDriver game = Start(DataPolicyAnswer.Ask, server: "http://127.0.0.1:9/");
        // The version check on the closed port fails on its own thread before the login scene comes.
        game.UntilWithThreads(() => Up("Notice_AcceptButton"), "the notice");

        // Set before the request, because the same call leads to the error dialog or to the page
        // depending on reachability.
        game.Network = NetworkReachability.NotReachable;
        game.Do(() => Controller.HandleTermsOfServiceOpenRequest(DialogType.Notice));
        game.Until(() => Up("Error_OkButton"), "the connection error");
        Assert.Equal("Connection Error", Text("Error_Title"));
        // The error replaces the notice on screen; the notice becomes active again only after OK.
        Assert.False(Up("Notice_AcceptButton"));
        game.Click("Error_OkButton");
        game.Until(() => Up("Notice_AcceptButton"), "the notice again");
        Assert.Empty(m_opened);

        game.Network = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Do(() => Controller.HandleTermsOfServiceOpenRequest(DialogType.Notice));
        Assert.Equal(["http://127.0.0.1:9/legal/terms"], m_opened);
        // The second "visible" is the notice coming back after the error. The offline try leaves
        // no terms_of_services entry, so the single one here belongs to the online request.
        Assert.Equal(["tos_notice/visible", "tos_notice/visible", "tos_notice/terms_of_services"], m_capture.Funnel.Where(f => f.StartsWith("tos", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_settings_privacy_button_opens_the_privacy_settings_and_turning_the_consent_off_makes_the_next_ad_loads_non_personalized()
    {
        GameDriver game = Start(DataPolicyAnswer.Accept);
        game.UntilWorldMap();
        game.Frames(30);
        game.Click("SettingsButton");
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition?.PrefabName == Modal_Settings.k_templateName), "the settings");
        game.Frames(30);
        SettingsDialogDriverTests.PressInList(game, Component_WUI_ModalSettings.k_privacyButtonName);
        game.Until(() => Up("PrivacySettings_CloseButton"), "the privacy settings");
        Assert.Equal(PrivacySettingsDialog.k_height, game.Read(() => game.Host.FindFirst<PrivacySettingsDialog>()!.m_rect!.Size.Y));
        // The privacy settings come up first and the settings popup closes behind them, so its end
        // is waited for separately.
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition == null), "the settings closed behind");

        // OK with the switch untouched: the answer stays.
        game.Click("PrivacySettings_ChangeConsentStatusButton");
        game.Until(() => Up("Consent_OkButton"), "the consent from the settings");
        Assert.Equal("ON", Text("Consent_Status"));
        Assert.Equal(SwitchButton.k_handleOnX, game.Read(() => game.Host.FindAll<UiWidget>().First(w => w.SceneObject.Name == "Consent_Switch_Handle").Position.X));
        // Marks where the funnel stands, so that Skip(before) leaves just the entries caused by
        // the next click.
        int before = m_capture.Funnel.Count;
        game.Click("Consent_OkButton");
        game.Frames(2);
        Assert.Equal(["change_consent_status/ok"], m_capture.Funnel.Skip(before).Where(f => f.StartsWith("change", StringComparison.Ordinal)));
        Assert.Equal(ConsentStatus.ACCEPT, game.Read(() => QoServices.GetGDPRService().GetConsentStatus()));

        // Off: kept, announced, and the ad loads ask for non-personalized ads from now on, also after a restart.
        var changes = new List<int>();
        // Added after the untouched OK above, so the list holds only changes made from here on.
        // The status travels in the event data as a number.
        game.Do(() => EventDispatcher.AddEventListener(GDPRClientService.k_consentChangeEvent, (_, p) => changes.Add((int)p![GDPRClientService.k_consentChangeStatusKey])));
        game.Do(() => QoServices.GetGDPRService().ShowPrivacyPolicySettings());
        game.Until(() => Up("PrivacySettings_ChangeConsentStatusButton"), "the privacy settings again");
        game.Click("PrivacySettings_ChangeConsentStatusButton");
        game.Until(() => Up("Consent_OkButton"), "the consent again");
        game.Click("Consent_Switch");
        Assert.Equal("OFF", Text("Consent_Status"));
        Assert.Equal(SwitchButton.k_handleOffX, game.Read(() => game.Host.FindAll<UiWidget>().First(w => w.SceneObject.Name == "Consent_Switch_Handle").Position.X));
        before = m_capture.Funnel.Count;
        game.Click("Consent_OkButton");
        game.Frames(2);
        // Order matters here: the switch-off is reported before the OK that confirms it. The
        // untouched OK earlier gave "ok" alone.
        Assert.Equal(["change_consent_status/consent_off", "change_consent_status/ok"], m_capture.Funnel.Skip(before).Where(f => f.StartsWith("change", StringComparison.Ordinal)));
        // Exactly one change is announced, with the new status.
        Assert.Equal([(int)ConsentStatus.DENY], changes);
        Assert.False(LoadPersonalized(game));

        game.Restart();
        game.UntilWorldMap();
        // After the restart the answer must come from what was stored, since nobody touches the
        // switch in this run.
        Assert.False(LoadPersonalized(game));
    }

    [Fact]
    public void A_driver_that_declines_plays_on_with_non_personalized_ads_from_the_start()
    {
        GameDriver game = Start(DataPolicyAnswer.Decline);
        game.UntilWorldMap();
        Assert.Equal(ConsentStatus.DENY, game.Read(() => QoServices.GetGDPRService().GetConsentStatus()));
        Assert.Equal(["tos_notice/visible", "tos_notice/accept", "consent_notice/visible", "consent_notice/deny"], m_capture.Funnel);
        // The log line shows that the ad facade already started non-personalized, so the answer
        // was known before the ads came up and not applied afterwards.
        Assert.Contains(game.Log, l => l.Text.StartsWith("[QoAds] ad facade started", StringComparison.Ordinal) && l.Text.EndsWith("personalized: false", StringComparison.Ordinal));
        Assert.False(LoadPersonalized(game));
    }

    /// <summary>Whether the next rewarded-video load asks for personalized ads.</summary>
    private static bool LoadPersonalized(GameDriver game) => game.Read(() =>
    {
        // Swaps the running game's ad service for a scripted one, asks for a rewarded video and
        // reads the newest entry of the load list. The swap stays in place after the call.
        QoAds.ReplaceService(new Orrowin.Game.Tests.services.ads.ScriptedAds());
        QoAds.PrepareRewardedVideo();
        return QoAds.Loads[^1].Personalized;
    });
}
