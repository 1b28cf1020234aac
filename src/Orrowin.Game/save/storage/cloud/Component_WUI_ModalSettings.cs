using System.Globalization;
using Orrowin.accounts;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.save.records;
using Orrowin.services;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using Orrowin.ui.dialogs;
using Orrowin.ui.tips;

namespace Orrowin.save.storage.cloud;

/// <summary>Which optional sections the settings dialog shows; one instance, made on first use.</summary>
public sealed class Modal_SettingsConfig
{
    /// <summary>The big-tablet-layout switch (only on the 4:3 layout).</summary>
    public bool PadToggleVisible;

    /// <summary>The channel section; never in this edition.</summary>
    public bool QudaoContainerVisible;

    /// <summary>The edit-profile section; never in this edition.</summary>
    public bool QqiOSOverseaVisible;

    /// <summary>The restore-purchases section; the desktop store cannot restore, so it stays hidden.</summary>
    public bool RestorePurchaseContainer;
}

/// <summary>
/// The settings dialog: the player's switches (sound, music, notifications, tips, the merge and camp rules,
/// display options, the world-map confirmation, ads personalization, the sign-in backend), the buttons to the
/// frame-rate, language, no-purchase, resolution and cloud dialogs, contact, hints, feedback, the tutorial
/// reset and the purchase restore, the save section, the version and the user id. It keeps no state of its own:
/// every switch shows the setting it stands for, and closing writes the settings record.
/// </summary>
public sealed class Component_WUI_ModalSettings : Component, IModalDialog
{
    public const string k_screen = "ModalSettings";
    public const string k_effectToggleName = "ObjectEffects";

    /// <summary>The button that opens the data-policy privacy settings.</summary>
    public const string k_privacyButtonName = "GDPRPrivacyPolicyButton";
    public const string k_signInBackendKey = "IOS_LOGIN_CN_USE_Firebase";
    public const string k_notchKey = ToastMgr.NotchedStr;
    public const string k_versionFormat = "v{0} b{1}";
    public const string k_feedbackSubject = "About Orrowin!";

    public const string k_batteryTemplate = "ModalBattery";
    public const string k_languageTemplate = "ModalLanguageChooser";
    public const string k_noPurchaseTemplate = "ModalNoPurchaseModeEntry";
    public const string k_cloudSettingsTemplate = "ModalCloudSaveSettings";

    public const string k_contactHeaderTerm = "Script/Settings_ContactHeader";
    public const string k_notAvailableTerm = "Script/Settings_NotAvailable";
    public const string k_noPermissionTerm = "Script/Settings_NotificationsNoPermission";

    // The switches.
    public ToggleButton? m_soundToggle, m_musicToggle, m_dataToggle, m_tutorialToggle, m_noPurchaseModeToggle, m_tapConfirmToggle, m_tapQQToggle,
        m_tapEffectToggle, m_overlayMergeToggle, m_elfSizeToggle, m_doubleDupeToggle, m_notificationsToggle, m_campAutonomyToggle,
        m_campMergeRequiresOverlapToggle, m_campAllowChainReactionsToggle, m_levelAllowChainReactionsToggle, m_preferMerge5, m_worldMapConfirm,
        m_receiveInvite, m_notchUI, m_toggleExtraBar, m_togglePadBigUI, m_toggleDragonAutoMerge, m_toggleLongIndicator, m_toggleAdsPersonalization;

    // The sections shown or hidden as the configuration and the sign-in say.
    public SceneObject? dataToggleContainer, notificationsToggleContainer, m_padToggleContainer, m_container_QUDAO, EditProfileContainer, m_RestorePurchaseContainer,
        m_loginContainer, m_loginApple, m_loginQQ, m_loginWechat, m_btnCloudSave, m_btnCloudLoad, m_IDButton, m_scrollArea;

    public UiLabel? m_languageButtonLabel, m_versionLabel, m_userID, m_IDlable;
    public readonly Dictionary<string, UiButton> m_buttons = new(StringComparer.Ordinal);

    /// <summary>The dialog's fixed texts by term, written again whenever it shows (the language may have changed meanwhile).</summary>
    private readonly List<(UiWidget Widget, string? Term)> m_localized = new();

    private bool m_shown;
    private bool m_campOverlapAtOpen;
    private bool m_campChainAtOpen;

    private static IPersistencyService Db => QoServices.GetDB();

    // --- Opening ---------------------------------------------------------------------------------

    protected override void OnEnable() => Opened();

    /// <summary>The dialog shows (again): every switch, the labels and the sections as they are now.</summary>
    private void Opened()
    {
        Modal_SettingsConfig config = Modal_Settings.GetConfig();
        foreach ((UiWidget widget, string? term) in m_localized)
        {
            SetText(widget, term == null ? null : ScriptLocalization.Get(term));
        }
        FillToggles();
        if (m_versionLabel != null)
        {
            m_versionLabel.Text = string.Format(CultureInfo.InvariantCulture, k_versionFormat, AppVersion(), AppBuild());
        }
        if (m_userID != null)
        {
            m_userID.Text = ScriptLocalization.Get("Script/Settings_UserId").Replace("{0}", FrameworkUserId(), StringComparison.Ordinal);
        }
        // One slot holds either the metrics switch or the notifications switch.
        dataToggleContainer?.SetActive(!QoNotifications.isFeatureEnabled);
        notificationsToggleContainer?.SetActive(QoNotifications.isFeatureEnabled);
        // The cloud save and load stay: the save section's copies are the player's way to move a game.
        m_padToggleContainer?.SetActive(config.PadToggleVisible);
        m_container_QUDAO?.SetActive(config.QudaoContainerVisible);
        EditProfileContainer?.SetActive(config.QqiOSOverseaVisible);
        m_RestorePurchaseContainer?.SetActive(config.RestorePurchaseContainer);
        SetLoginActive(AuthMgr.Instance.SupportLogin() && !AuthMgr.Instance.IsLogin());
        if (!m_shown)
        {
            m_campOverlapAtOpen = Game.CampMergeRequiresOverlapToInitiate;
            m_campChainAtOpen = Game.CampAllowChainReactions;
            m_shown = true;
        }
    }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // The object may have been enabled before its references were in place: the opening runs again here.
        Opened();
        if (m_languageButtonLabel != null)
        {
            m_languageButtonLabel.Text = LanguageManager.GetCurrentLanguageName();
        }
        FillToggles();
        m_tapQQToggle?.Turn(Db.GetBool(k_signInBackendKey, false));
        m_togglePadBigUI?.Turn(Game.BigPadUI);
        m_toggleDragonAutoMerge?.Turn(!Game.DragonBookAutoOpen);
    }

    /// <summary>Gives a label or button its term's text now and whenever the dialog shows; no term: no text of its own.</summary>
    public void Localize(UiWidget widget, string? term)
    {
        m_localized.Add((widget, term));
        SetText(widget, term == null ? null : ScriptLocalization.Get(term));
    }

    private static void SetText(UiWidget widget, string? text)
    {
        if (widget is UiLabel label)
        {
            label.Text = text ?? "";
        }
        else if (widget is UiButton button)
        {
            button.Text = text;
        }
    }

    /// <summary>Every switch to the setting it shows.</summary>
    private void FillToggles()
    {
        m_soundToggle?.Turn(!AudioManager.Exists || AudioManager.Instance!.IsSoundOn);
        m_musicToggle?.Turn(!MusicManager.Exists || MusicManager.Instance!.IsMusicOn);
        m_notificationsToggle?.Turn(NotificationsOnAndGranted());
        // This edition has no switch for the game's metrics: they always run.
        m_dataToggle?.Turn(true);
        m_tutorialToggle?.Turn(Game.TutorialOn);
        m_noPurchaseModeToggle?.Turn(Game.NoPurchaseModeOn);
        m_tapConfirmToggle?.Turn(Game.TapConfirmSettingOn);
        m_tapQQToggle?.Turn(Db.GetBool(k_signInBackendKey, false));
        m_campAutonomyToggle?.Turn(Game.CampAutonomyOn);
        m_campMergeRequiresOverlapToggle?.Turn(Game.CampMergeRequiresOverlapToInitiate);
        m_campAllowChainReactionsToggle?.Turn(Game.CampAllowChainReactions);
        m_levelAllowChainReactionsToggle?.Turn(Game.LevelForbiddenChainReactions);
        m_preferMerge5?.Turn(Game.PreferDragonMerge5);
        m_worldMapConfirm?.Turn(Db.GetBool(Orrowin.levels.hud.InLevel_UIEventHandler.k_worldMapConfirmKey, false));
        m_tapEffectToggle?.Turn(Component_EffectController.EffectEnabled);
        m_overlayMergeToggle?.Turn(Game.OverlayMergeEnabled);
        m_toggleLongIndicator?.Turn(Game.LongTouchIndicatorEnabled);
        m_elfSizeToggle?.Turn(MonsterScale.MonsterIndex == 1);
        m_doubleDupeToggle?.Turn(Game.Event_Dupe_Disabled);
        m_toggleDragonAutoMerge?.Turn(!Game.DragonBookAutoOpen);
        m_toggleExtraBar?.Turn(Game.EnableExtraBar);
        m_togglePadBigUI?.Turn(Game.BigPadUI);
        m_notchUI?.Turn(ToastMgr.Instance?.IsNotchUIEnabled() ?? Db.GetBool(k_notchKey, true));
        m_toggleAdsPersonalization?.Turn(Game.AdsPersonalization);
    }

    private static string AppVersion()
    {
        try
        {
            return QoApp.AppVersion is { Length: > 0 } v ? v : QoApp.ApplicationVersion;
        }
        catch (QoException)
        {
            // Before the core app filled its context (a dialog opened very early): the build's own version.
            return QoApp.ApplicationVersion;
        }
    }

    private static string AppBuild()
    {
        try
        {
            return QoApp.AppBuildNumber.ToString(CultureInfo.InvariantCulture);
        }
        catch (QoException)
        {
            return "-1";
        }
    }

    private static string FrameworkUserId() =>
        ServiceLocator.Instance.HasService<IUserService>() ? QoServices.GetUserService().GetUserID() : AuthMgr.Instance.GetUserId();

    /// <summary>
    /// The sign-in buttons show while <paramref name="active"/> for the platforms the sign-in backend offers; the
    /// signed-in user id and its copy button show once signed in. Nothing of it shows without sign-in support.
    /// </summary>
    public void SetLoginActive(bool active)
    {
        AuthMgr auth = AuthMgr.Instance;
        bool supported = auth.SupportLogin();
        List<AuthMgr.LoginPlatformId> platforms = supported ? auth.SupportPlatform() : [];
        m_loginContainer?.SetActive(supported && active && platforms.Contains(AuthMgr.LoginPlatformId.Google));
        m_loginApple?.SetActive(supported && active && platforms.Contains(AuthMgr.LoginPlatformId.Apple));
        m_loginQQ?.SetActive(supported && active && platforms.Contains(AuthMgr.LoginPlatformId.QQ));
        m_loginWechat?.SetActive(supported && active && platforms.Contains(AuthMgr.LoginPlatformId.Wechat));
        m_IDlable?.SceneObject.SetActive(supported && !active);
        // The copy button stays: the device's id (shown at the top) is what support asks for, signed in or not.
        m_IDButton?.SetActive(true);
        if (supported && auth.IsLogin())
        {
            string id = auth.GetUserId();
            if (m_IDlable != null)
            {
                m_IDlable.Text = ScriptLocalization.Get("Settings/SignedInAs").Replace("{0}", id, StringComparison.Ordinal);
            }
            AdQualityReporter.UserId = id;
            Crashlytics.SetUserIdentifier(id);
        }
    }

    // --- Per frame -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Game.Instance?.Notifications == null || m_notificationsToggle == null)
        {
            return;
        }
        bool on = NotificationsOnAndGranted();
        if (on != m_notificationsToggle.isOn)
        {
            m_notificationsToggle.Turn(on);
        }
    }

    private static bool NotificationsOnAndGranted() => Game.IsLocalNotificationsOn() && QoNotifications.isPermissionGranted;

    // --- Closing ---------------------------------------------------------------------------------

    /// <summary>
    /// Closing writes the settings record, changed or not; the two camp rules live in the player record, which is
    /// written at once when either changed so that a kill soon after cannot lose them.
    /// </summary>
    protected override void OnDisable()
    {
        if (!m_shown)
        {
            return;
        }
        m_shown = false;
        if (Game.Instance == null || Game.IsShuttingDown)
        {
            return;
        }
        QoSaveLoad.SaveSettings(SaveData_Settings.GetSaveDataObject());
        if (Game.CampMergeRequiresOverlapToInitiate != m_campOverlapAtOpen || Game.CampAllowChainReactions != m_campChainAtOpen)
        {
            ShopSaveManager.SavePlayerData();
        }
    }

    public void Event_Done()
    {
        QoAnalyticsHelper.SendUIEvent(k_screen, "Done");
        Component_WUI_UITransition.HideOrDeactivate(SceneObject);
    }

    /// <summary>The close button.</summary>
    public void Close() => Event_Done();

    // --- Switches that flip themselves: the handler copies the new state --------------------------

    private static void Switched(ToggleButton? toggle, string? uiEvent, Action<bool> set, string? trackName, bool sound = true)
    {
        if (toggle == null)
        {
            return;
        }
        bool on = toggle.isOn;
        if (uiEvent != null)
        {
            QoAnalyticsHelper.SendUIEvent(k_screen, uiEvent);
        }
        set(on);
        if (trackName != null)
        {
            Track.SettingChanged(trackName, on);
        }
        if (sound)
        {
            PlayToggleSound(on);
        }
    }

    public static void PlayToggleSound(bool on) => HudSound.Play(on ? "SFX_OptionToggleOn" : "SFX_OptionToggleOff");

    private static void PlayOtherSettingSound() => HudSound.Play("SFX_OtherSettingTriggered");

    public void Event_SoundToggled() => Switched(m_soundToggle, "Sound", AudioManager.SoundToggled, "Sounds");

    public void Event_MusicToggled() => Switched(m_musicToggle, "Music", on => MusicManager.Instance?.MusicToggled(on), "Music");

    public void Event_TapConfirmToggled() => Switched(m_tapConfirmToggle, "TapConfirm", on => Game.TapConfirmSettingOn = on, "TapConfirm");

    public void Event_CampAutonomyToggled() => Switched(m_campAutonomyToggle, "AutonomyToggle", on => Game.CampAutonomyOn = on, "CampAutonomy");

    public void Event_CampMergeOverlapToggled() =>
        Switched(m_campMergeRequiresOverlapToggle, "CampMergeOverlapToggle", on => Game.CampMergeRequiresOverlapToInitiate = on, "CampMergeOverlapToggle");

    public void Event_PreferMerge5Toggled() => Switched(m_preferMerge5, "PreferMerge5", on => Game.PreferDragonMerge5 = on, "PreferMerge5");

    public void Event_TutorialToggled()
    {
        Switched(m_tutorialToggle, "Tutorial", on => Game.TutorialOn = on, null);
        if (m_tutorialToggle != null)
        {
            Track.TutorialSettingChanged(m_tutorialToggle.isOn);
        }
    }

    public void Event_CampAllowChainReactionsToggled() => Switched(m_campAllowChainReactionsToggle, null, on => Game.CampAllowChainReactions = on, null);

    public void Event_CampAllowChainReactionsToggledLevel() => Switched(m_levelAllowChainReactionsToggle, null, on => Game.LevelForbiddenChainReactions = on, null);

    public void Event_WorldMapConfirm() => Switched(m_worldMapConfirm, null, on => Db.SetBool(Orrowin.levels.hud.InLevel_UIEventHandler.k_worldMapConfirmKey, on, true), null);

    public void Event_NotchUI() => Switched(m_notchUI, null, on =>
    {
        Db.SetBool(k_notchKey, on, true);
        ToastMgr.Instance?.SetNotchUI(on);
    }, null, sound: false);

    /// <summary>The sign-in backend: stored at once, then the restart it needs is offered (confirm quits).</summary>
    public void Event_TapQQ()
    {
        if (m_tapQQToggle == null)
        {
            return;
        }
        Db.SetBool(k_signInBackendKey, m_tapQQToggle.isOn, true);
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/FirebaseLogoin_Label_Head"),
            ScriptLocalization.Get("Script/Label_FirebaseLogoinTips"), ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel,
            QuitForRestart, null, null, true, true), PopupAdditionMode.STACK);
    }

    /// <summary>Ends the game so that the next start uses the new choice (the quit saves the game).</summary>
    public static void QuitForRestart() => Component_ResolutionChange.QuitGame();

    /// <summary>No invitations reach this edition: the switch flips its face and nothing else.</summary>
    public void Event_ReceiveInviteToggled() { }

    // --- Switches the handler flips itself --------------------------------------------------------

    public void Event_ObjectEffectToggled()
    {
        if (Component_EffectController.EffectEnabled)
        {
            Component_EffectController.CloseEffect();
        }
        else
        {
            Component_EffectController.OpenEffect();
        }
        m_tapEffectToggle?.Turn(Component_EffectController.EffectEnabled);
    }

    public void Event_OverlayMergeToggled()
    {
        Game.OverlayMergeEnabled = !Game.OverlayMergeEnabled;
        m_overlayMergeToggle?.Turn(Game.OverlayMergeEnabled);
    }

    public void Event_LongTouchIndicatorToggled()
    {
        Game.LongTouchIndicatorEnabled = !Game.LongTouchIndicatorEnabled;
        m_toggleLongIndicator?.Turn(Game.LongTouchIndicatorEnabled);
    }

    public void Event_doubleDupeToggled()
    {
        Game.Event_Dupe_Disabled = !Game.Event_Dupe_Disabled;
        m_doubleDupeToggle?.Turn(Game.Event_Dupe_Disabled);
    }

    public void Event_ExtraBarToggled()
    {
        Game.EnableExtraBar = !Game.EnableExtraBar;
        m_toggleExtraBar?.Turn(Game.EnableExtraBar);
    }

    public void Event_dragonBookAutoOpen()
    {
        Game.DragonBookAutoOpen = !Game.DragonBookAutoOpen;
        m_toggleDragonAutoMerge?.Turn(!Game.DragonBookAutoOpen);
    }

    public void Event_objectElfSizeToggled()
    {
        int next = MonsterScale.MonsterIndex == 0 ? 1 : 0;
        // The dragons on the board take the new scale at once; a sheet without that set keeps the choice for later.
        MonsterScale.SetLevel(next);
        MonsterScale.MonsterIndex = next;
        m_elfSizeToggle?.Turn(MonsterScale.MonsterIndex == 1);
    }

    public void Event_BigPadUI()
    {
        Game.BigPadUI = !Game.BigPadUI;
        m_togglePadBigUI?.Turn(Game.BigPadUI);
    }

    /// <summary>The choice goes out as the channel's event; the toggle keeps the face it flipped to.</summary>
    public void Event_TapAdsPersonalization()
    {
        Game.AdsPersonalization = !Game.AdsPersonalization;
        ChannelHelper.Instance().TriggerAdsPersonalization();
    }

    /// <summary>Flips the stored switch (asking for permission when on); the toggle follows in the per-frame check.</summary>
    public void Event_NotificationsTogglePressed()
    {
        Game.ToggleLocalNotifications();
        if (Game.IsLocalNotificationsOn() && !QoNotifications.isPermissionGranted)
        {
            // Switched on, yet the device lets no notification through: say so rather than leave the switch to fall back unexplained.
            ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_noPermissionTerm));
        }
    }

    // --- Tutorial reset ---------------------------------------------------------------------------

    /// <summary>Asks first: the first button keeps everything, the second resets the tutorial.</summary>
    public void Event_ResetTutorialTapped() =>
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/Button_ResetTutorialQuestion"),
            ScriptLocalization.Get("Script/Dialog_ResetTutorial_Body"), ScriptLocalization.Script.Button_Cancel, ScriptLocalization.Get("Script/Button_ResetTutorial"),
            null, ResetTutorial_Confirmed, null, true, true), PopupAdditionMode.STACK);

    public static void ResetTutorial_Confirmed()
    {
        QoAnalyticsHelper.SendUIEvent(k_screen, "ResetTutorial");
        Game.TutorialOn = true;
        TomeTip.ResetAllProgress();
        QoSaveLoad.ClearTutorialData();
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/SuccessExclamation"),
            ScriptLocalization.Get("Script/Dialog_ResetTutorialSuccess_Body"), ScriptLocalization.Script.Button_Okay, true), PopupAdditionMode.STACK);
        Track.ResetTutorial();
        PlayOtherSettingSound();
    }

    // --- Buttons to other dialogs -------------------------------------------------------------------

    public void Event_BatterySettingsTapped()
    {
        QoAnalyticsHelper.SendUIEvent(k_screen, "BatterySettings");
        Stack(k_batteryTemplate);
    }

    public void Event_LanguageTapped() => Stack(k_languageTemplate);

    /// <summary>The drop-down language list of the dialog (the chooser dialog is the usual way).</summary>
    public void Event_LanguageValueChanged(string language)
    {
        QoAnalyticsHelper.SendUIEvent(k_screen, "LanguageValueChanged");
        LanguageManager.PlayerSelectedNewLanguage(language);
        PlayOtherSettingSound();
    }

    /// <summary>The no-purchase switch shows the mode; pressing it opens the entry dialog, which switches it.</summary>
    public void Event_NoPurchaseModeTapped() => Stack(k_noPurchaseTemplate);

    public void Event_CloudSettingsTapped() => Stack(k_cloudSettingsTemplate);

    /// <summary>The picture-quality panel over the settings; a confirmed change saves and ends the game, and the next start uses it.</summary>
    public void Event_ResolutionTapped()
    {
        ServiceLocator locator = ServiceLocator.Instance;
        if (!locator.HasService<IResolutionService>() || !locator.HasService<IBundleMgr>())
        {
            NotAvailable(Component_ResolutionChange.k_template);
            return;
        }
        ResolutionTemplates.Register();
        LoginPanel.OpenResolutionPanel();
    }

    /// <summary>Stacks a dialog of another part over the settings; an outside tap does not close it.</summary>
    public static void Stack(string template)
    {
        if (!PrefabDB.PrefabExists(template))
        {
            NotAvailable(template);
            return;
        }
        PopupManager.Show(ModalDialogDefinition.Create(template).SetExternalTapClose(false), PopupAdditionMode.STACK);
    }

    private static void NotAvailable(string what)
    {
        EngineLog.Error("[Settings] the dialog " + what + " is not in this build");
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Settings/Header"), ScriptLocalization.Get(k_notAvailableTerm),
            ScriptLocalization.Script.Button_Okay, true), PopupAdditionMode.STACK);
    }

    // --- Contact, hints, feedback -----------------------------------------------------------------

    /// <summary>The support address with a copy button; without one set, a dialog says so.</summary>
    public void Event_ContactUsTapped()
    {
        string address = QoServices.Settings[EditionSettings.SupportEmail].Trim();
        if (Globals.MailAddressOf(address) == null)
        {
            Globals.ShowNotConfigured(address, EditionSettings.SupportEmail);
            return;
        }
        Event_ContactUsWithEmailTapped(address);
    }

    public void Event_ContactUsWithEmailTapped(string address)
    {
        ModalDialogDefinition dialog = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_contactHeaderTerm), address,
            ScriptLocalization.Get("Script/CopyEmailButton"), ModalGeneric1ButtonDefinition.ButtonStyle.OrangeButton, null, () =>
            {
                Modal_Settings.SetClipboard(address);
                ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/CopyEmailSuccess"));
            });
        PopupManager.Show(dialog.SetExternalTapClose(false), PopupAdditionMode.STACK);
    }

    public void EmailDeveloper_Confirmed() => Globals.SendFeedbackEmail_General(k_feedbackSubject);

    /// <summary>The makers' hints page in the browser (https only); without one set, a dialog says so.</summary>
    public void Event_OpenHintsPageTapped()
    {
        QoAnalyticsHelper.SendUIEvent(k_screen, "OpenHints");
        string page = QoServices.Settings[EditionSettings.HintsPage].Trim();
        if (!Uri.TryCreate(page, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Globals.ShowNotConfigured(page, EditionSettings.HintsPage);
            return;
        }
        Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        QoUtils.OpenUrl(uri.AbsoluteUri);
    }

    // --- Privacy --------------------------------------------------------------------------------------

    /// <summary>The data-policy privacy settings come up over the game; this dialog closes behind them.</summary>
    public void OnClick_GDRPPrivacyPolicyButton()
    {
        try
        {
            QoServices.GetGDPRService().ShowPrivacyPolicySettings();
        }
        catch (QoException ex)
        {
            // Before the core services booted: the privacy settings have no service to open them yet.
            EngineLog.Warning("[Settings] the privacy settings cannot open before the services started: " + ex.Message);
            GuiManager.ErrorMessage("The privacy settings cannot open before the services have started.");
        }
        Close();
    }

    // --- Purchases --------------------------------------------------------------------------------

    public void Event_RestorePurchasesButtonPressed() =>
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Script/Dialog_RestorePurchases_Header"),
            ScriptLocalization.Get("Script/Dialog_RestorePurchases_Body"), ScriptLocalization.Get("Script/Dialog_RestorePurchases_ConfirmButton"),
            ScriptLocalization.Script.Button_Cancel, RestorePurchases, null, null, true, true), PopupAdditionMode.STACK);

    public static void RestorePurchases() => Billing.RestorePurchases(RestoreFinished);

    public static void RestoreFinished(bool success) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(success ? "Script/Dialog_PurchasesRestored_Header" : "Script/Dialog_PurchasesRestoreFailed_Header"),
            ScriptLocalization.Get(success ? "Script/Dialog_PurchasesRestored_Body" : "Script/Dialog_PurchasesRestoreFailed_Body"),
            ScriptLocalization.Script.Button_Okay, true), PopupAdditionMode.STACK);

    // --- The save section's sign-in ---------------------------------------------------------------

    public void Login() => Modal_Settings.LoginDefault(SignedIn);

    public void LoginApple() => Modal_Settings.LoginApple(SignedIn);

    public void LoginQQ() => Modal_Settings.LoginQQ(SignedIn);

    public void LoginWechat() => Modal_Settings.LoginWechat(SignedIn);

    private void SignedIn()
    {
        if (!IsDestroyed)
        {
            SetLoginActive(false);
        }
    }
}
