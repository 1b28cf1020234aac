using System.Collections;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.services.datapolicy;

/// <summary>The data-policy service's fixed values.</summary>
public static class GDPRClientServiceConsts
{
    public const string SDK_VERSION = "0.3.14";
    public const string SLUG = "GDPR";
    public const float REQUEST_TIMEOUT_SECONDS = 20f;
    public const float WAIT_BEFORE_CLOSE_SECONDS = 10f;
    public const string NETWORK_LIST_RESOURCE = AdNetworkList.k_resourceName;

    /// <summary>Erases the player's data from the device (the core app's callback).</summary>
    public delegate void DeleteDataFromDevice();
}

/// <summary>
/// The data-policy service of the core table: asks for the terms and the advertising consent before the game's
/// services start, keeps both answers and the locale in the settings store, opens the legal pages and the privacy
/// settings, and reports every step as a "gdpr_funnel" event. The core app waits for its "gdpr-boot-complete".
/// </summary>
public sealed partial class GDPRClientService : AbstractService, IGDPRClientService
{
    public const string k_bootCompleteEvent = "gdpr-boot-complete";
    public const string k_consentChangeEvent = "gdpr-consent-change";
    public const string k_bootCompleteStatusKey = "gdpr-boot-complete-payload-concent-status";
    public const string k_consentChangeStatusKey = "gdpr-consent-change-payload-concent-status";
    public const string k_sdkVersion = GDPRClientServiceConsts.SDK_VERSION;
    public const string k_funnelEvent = "gdpr_funnel";
    public const string k_contextName = "GDPRClientService";
    public const string k_skipConsentFlag = "GDPRSkipConsentApproval";
    public const string k_rollbackTimeScaleKey = "RollbackTimeScaleValue";

    /// <summary>The driver canvas's template: it draws the dialogs over everything of the current scene.</summary>
    public const string k_canvasTemplate = "GDPRCanvas_Legacy_Dummy";
    public const string k_pauseNotifierName = "ApplicationPauseNotifier";

    // Stored keys (the settings store).
    public const string k_termsKey = "data_policy_terms_of_services_status";
    public const string k_consentKey = "data_policy_consent_status";
    public const string k_consentShowedOnceKey = "data_policy_consent_showed_once";
    public const string k_originalLocaleKey = "data_policy_original_locale";
    public const string k_lastLocaleKey = "data_policy_last_locale";
    public const string k_termsSyncedKey = "terms_of_services_status_synced";
    public const string k_consentSyncedKey = "consent_status_synced";
    public const string k_lastReadNetworkListKey = "consent_last_read_ad_network_list";
    public const string k_lastControlledVersionKey = "consent_last_controlled_app_version_network_list";

    public const string k_dependencyFailed = "Service dependency did not work";

    public const int k_portrait = 1;
    public const int k_landscapeLeft = 3;

    [ServiceDependency(typeof(IPersistencyService))]
    private IPersistencyService? m_persistence;

    [ServiceDependency(typeof(IUserService))]
    private IUserService? m_userService;

    [ServiceDependency(typeof(IAnalyticsService))]
    private IAnalyticsService? m_analytics;

    private int m_screenOrientation = k_landscapeLeft;
    private float m_rollbackTimeScale = 1f;

    /// <summary>The dialog controller of the canvas this service made (none until it is made, or after its scene went).</summary>
    internal GDPRDialogController? m_controller;

    /// <summary>The delete-data callback of the core app (erases the player's data from the device); may be none.</summary>
    private readonly Action? m_onDeleteData;

    private ApplicationPauseNotifier? m_pauseNotifier;
    private string m_originalLocale = "";
    private string? m_currentLocale;
    private SceneManager? m_watchedScenes;
    private bool m_bootCompleted;

    /// <summary>The text of the network-list resource (none when the build carries none); the build's own resource.</summary>
    internal Func<string?> NetworkListText { get; set; } = AdNetworkList.LoadResource;

    public GDPRClientService() { }

    public GDPRClientService(Action? onDeleteDataFromDevice) => m_onDeleteData = onDeleteDataFromDevice;

    /// <summary>A service over the given services, as the locator would fill them (headless use).</summary>
    internal GDPRClientService(IPersistencyService? persistence, IUserService? userService, IAnalyticsService? analytics, Action? onDeleteDataFromDevice = null)
    {
        m_persistence = persistence;
        m_userService = userService;
        m_analytics = analytics;
        m_onDeleteData = onDeleteDataFromDevice;
    }

    public GDPRClientService(GDPRClientServiceConsts.DeleteDataFromDevice? onDeleteDataFromDevice) =>
        m_onDeleteData = onDeleteDataFromDevice == null ? null : () => onDeleteDataFromDevice();

    private LogWriter Log => logger ??= QoLogger.GetLogWriter(typeof(GDPRClientService));

    /// <summary>The dialog controller this service drives (none before the boot, or once its scene went).</summary>
    public GDPRDialogController? Controller => m_controller is { IsDestroyed: false } c ? c : null;

    /// <summary>The orientation the canvas was laid out for (1 portrait, 3 landscape-left).</summary>
    public int ScreenOrientation => m_screenOrientation;

    public float RollbackTimeScale => m_rollbackTimeScale;

    public void Awake() { }

    /// <summary>The boot: the decision, the dialogs, and "gdpr-boot-complete" once they are answered.</summary>
    public void Start()
    {
        if (m_persistence == null || m_userService == null)
        {
            // The core app waits for the boot event: without it the game would never start.
            Log.Critical(k_dependencyFailed);
            DispatchBootComplete(ConsentStatus.NO_RESPONSE);
            return;
        }
        m_screenOrientation = ScreenIsLandscape() ? k_landscapeLeft : k_portrait;
        bool terms = IsJapaneseSystem() || m_persistence.GetBool(k_termsKey, false);
        ConsentStatus consent = GetConsentStatus();
        string storedOriginal = m_persistence.GetString(k_originalLocaleKey, "");
        m_originalLocale = storedOriginal;
        m_currentLocale = AppSettings.CurrentLocale;
        Translator.SwitchTranslationViaSystemLanguageString(SystemLanguage());
        if (Context.GetInstance().GetData(k_contextName, k_rollbackTimeScaleKey) is float rollback)
        {
            m_rollbackTimeScale = rollback;
        }
        else
        {
            Log.Warning("Context has not been initialised with rollback time scale value. It will be set to 1f.");
            m_rollbackTimeScale = 1f;
        }
        if (CreateCanvas() && BuildDialogQueue(terms, consent))
        {
            m_controller!.Dequeue();
        }
        else
        {
            m_controller?.SceneObject.SetActive(false);
            OnBootQueueCompleted();
        }
        if (storedOriginal.Length == 0 || storedOriginal != m_currentLocale)
        {
            m_persistence.SetString(k_originalLocaleKey, m_currentLocale, false);
        }
        m_persistence.SetString(k_lastLocaleKey, m_currentLocale, false);
    }

    public void Destroy()
    {
        if (m_watchedScenes != null)
        {
            m_watchedScenes.SceneLoaded -= OnSceneChanged;
            m_watchedScenes = null;
        }
        if (m_pauseNotifier != null)
        {
            m_pauseNotifier.OnApplicationPauseStatus -= OnPauseStatus;
            m_pauseNotifier = null;
        }
    }

    // ---- the contract ---------------------------------------------------------------------------------

    /// <summary>Opens the privacy-settings dialog; false when it could not be shown (no network, no canvas).</summary>
    public bool ShowPrivacyPolicySettings()
    {
        if (Controller == null)
        {
            m_controller = null;
            CreateCanvas();
        }
        GDPRDialogController? controller = Controller;
        if (!IsNetworkReachable())
        {
            if (controller != null)
            {
                controller.ShowDialog(DialogType.Error, new Dictionary<DialogOptions, object> { [DialogOptions.CONNECTION_ERROR] = true });
            }
            else
            {
                Log.Critical("Internet is not reachable and DialogController is not instantiating.");
            }
            return false;
        }
        if (controller == null)
        {
            return false;
        }
        ConsentStatus status = GetConsentStatus();
        bool skip = status == ConsentStatus.NO_RESPONSE && !(m_persistence?.GetBool(k_consentShowedOnceKey, false) ?? false)
            || ContextFlag(k_skipConsentFlag);
        controller.ShowDialog(DialogType.PrivacySettings, new Dictionary<DialogOptions, object>
        {
            [DialogOptions.SKIP_CONSENT] = skip,
            [DialogOptions.CONSENT_STATUS] = status,
        });
        return true;
    }

    public void OverrideRollbackTimeScaleValue(float value) => m_rollbackTimeScale = value;

    /// <summary>The stored consent answer (NO_RESPONSE when never answered or no store).</summary>
    public ConsentStatus GetConsentStatus()
    {
        int stored = m_persistence?.GetInt(k_consentKey, (int)ConsentStatus.NO_RESPONSE) ?? (int)ConsentStatus.NO_RESPONSE;
        return Enum.IsDefined((ConsentStatus)stored) ? (ConsentStatus)stored : ConsentStatus.NO_RESPONSE;
    }

    public bool IsEEAUser() => Util.IsEEAUser(m_currentLocale);

    // ---- the canvas and the decision ------------------------------------------------------------------

    /// <summary>Makes the driver canvas, lays it out for the screen and subscribes the dialogs' events; false without one.</summary>
    private bool CreateCanvas()
    {
        if (!PrefabDB.HasResource(k_canvasTemplate))
        {
            Log.Debug("No Resources found as " + k_canvasTemplate);
            return false;
        }
        SceneObject? root = PrefabDB.GetPrefab(k_canvasTemplate)?.Instantiate();
        GDPRDialogController? controller = root?.GetComponent<GDPRDialogController>();
        if (root == null || controller == null)
        {
            Log.Debug("Cannot instantiate " + k_canvasTemplate + " object.");
            root?.Destroy();
            return false;
        }
        if (controller.GetDialog(DialogType.Notice) == null || controller.GetDialog(DialogType.Consent) == null)
        {
            // A canvas without its dialogs could ask nothing, and its queue would never run empty.
            Log.Debug("The dialogs of " + k_canvasTemplate + " are missing; the data-policy dialogs cannot show.");
            root.Destroy();
            return false;
        }
        if (root.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.ReferenceResolution = m_screenOrientation == k_landscapeLeft ? new System.Numerics.Vector2(1920f, 1080f) : new System.Numerics.Vector2(1080f, 1920f);
        }
        m_controller = controller;
        Subscribe(controller);
        return true;
    }

    private void Subscribe(GDPRDialogController c)
    {
        c.OnQueueCompleted += OnBootQueueCompleted;
        c.OnTermOfServiceResult += OnTermsOfServiceResult;
        c.OnConsentResult += OnConsentResult;
        c.OnShowMyData += OnShowMyData;
        c.OnConfirmation += OnConfirmation;
        c.OnRequestCode += OnRequestCode;
        c.OnRequestNewCode += OnRequestNewCode;
        c.OnShowMyDataRequest += OnShowMyDataRequest;
        c.OnDeleteDataRequest += OnDeleteDataRequest;
        c.OnDeleteDataConfirmedRequest += OnDeleteDataConfirmed;
        c.OnConsentResultWithImmediateSync += OnConsentChanged;
        c.OnShow += OnDialogShown;
        c.OnHide += OnDialogHidden;
        c.OnPrivacyPolicyOpenRequest += OnPrivacyPolicyPage;
        c.OnTermsOfServiceOpenRequest += OnTermsOfServicePage;
        c.OnDeletedDataResult += OnDeletedDataResult;
        c.OnCorvPrivacyPolicyOpenRequest += OnPrivacyPolicyPage;
        c.OnLegalAdsOpenRequest += OnPrivacyPolicyPage;
    }

    /// <summary>The counterpart of <see cref="Subscribe"/> (nothing calls it).</summary>
    internal void Unsubscribe(GDPRDialogController c)
    {
        c.OnQueueCompleted -= OnBootQueueCompleted;
        c.OnTermOfServiceResult -= OnTermsOfServiceResult;
        c.OnConsentResult -= OnConsentResult;
        c.OnShowMyData -= OnShowMyData;
        c.OnConfirmation -= OnConfirmation;
        c.OnRequestCode -= OnRequestCode;
        c.OnRequestNewCode -= OnRequestNewCode;
        c.OnShowMyDataRequest -= OnShowMyDataRequest;
        c.OnDeleteDataRequest -= OnDeleteDataRequest;
        c.OnDeleteDataConfirmedRequest -= OnDeleteDataConfirmed;
        c.OnConsentResultWithImmediateSync -= OnConsentChanged;
        c.OnShow -= OnDialogShown;
        c.OnHide -= OnDialogHidden;
        c.OnPrivacyPolicyOpenRequest -= OnPrivacyPolicyPage;
        c.OnTermsOfServiceOpenRequest -= OnTermsOfServicePage;
        c.OnDeletedDataResult -= OnDeletedDataResult;
        c.OnCorvPrivacyPolicyOpenRequest -= OnPrivacyPolicyPage;
        c.OnLegalAdsOpenRequest -= OnPrivacyPolicyPage;
    }

    /// <summary>
    /// Queues what the player must answer: the notice unless the terms were accepted since locales were recorded,
    /// and the consent when it is due. True when anything was queued.
    /// </summary>
    private bool BuildDialogQueue(bool terms, ConsentStatus consent)
    {
        bool noOriginalLocale = string.IsNullOrEmpty(m_originalLocale);
        bool showNotice = !terms || noOriginalLocale;
        bool existingPlayer = terms && noOriginalLocale;
        bool showConsent = false;
        if (!IsJapaneseSystem())
        {
            bool first = consent == ConsentStatus.NO_RESPONSE;
            bool once = m_persistence?.GetBool(k_consentShowedOnceKey, false) ?? false;
            bool changed = IsAdNetworkListChanged();
            bool wanted = first && !once || changed;
            Log.Debug("Consent Visibility Status Detection for EEA User: " + Flag(wanted) + " (First Time = " + Flag(first) + ", Showed Once = " + Flag(once)
                + "), Is Ad Network List Changed : " + Flag(changed));
            showConsent = wanted && !ContextFlag(k_skipConsentFlag);
        }
        if (!showNotice && !showConsent)
        {
            return false;
        }
        if (m_controller == null)
        {
            return false;
        }
        GDPRDialogController.DialogQueue queue = m_controller.BuildQueue();
        if (showNotice)
        {
            queue.Add(DialogType.Notice, new Dictionary<DialogOptions, object> { [DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO] = existingPlayer });
            if (existingPlayer)
            {
                m_persistence?.SetBool(k_termsSyncedKey, false, true);
            }
        }
        if (showConsent)
        {
            queue.Add(DialogType.Consent, new Dictionary<DialogOptions, object> { [DialogOptions.SHOW_WITH_ALLOW_DENY] = true });
        }
        return true;
    }

    /// <summary>Whether the declared ad networks changed since the consent was answered (an unchanged list under a new version is recorded).</summary>
    private bool IsAdNetworkListChanged()
    {
        string version = AppVersion();
        string controlled = m_persistence?.GetString(k_lastControlledVersionKey, "") ?? "";
        if (controlled.Length > 0 && controlled == version)
        {
            return false;
        }
        string? generated = NetworkListText();
        if (generated == null)
        {
            Log.Debug("[GDPR] Generated network list is null");
            return false;
        }
        string lastRead = m_persistence?.GetString(k_lastReadNetworkListKey, "") ?? "";
        if (lastRead.Length == 0)
        {
            Log.Debug("[GDPR] Last read network list is empty");
            return true;
        }
        if (AdNetworkList.Parse(generated).Equals(AdNetworkList.Parse(lastRead)))
        {
            m_persistence?.SetString(k_lastControlledVersionKey, version, false);
            return false;
        }
        return true;
    }

    // ---- boot completion and the locale watch ---------------------------------------------------------

    private void OnBootQueueCompleted()
    {
        if (m_controller != null)
        {
            m_controller.OnQueueCompleted -= OnBootQueueCompleted;
        }
        if (IsNetworkReachable())
        {
            m_persistence?.SetBool(k_consentSyncedKey, true, true);
            m_persistence?.SetBool(k_termsSyncedKey, true, true);
        }
        if (!(m_persistence?.GetBool(k_consentShowedOnceKey, false) ?? false) || GetConsentStatus() == ConsentStatus.NO_RESPONSE)
        {
            StartLocaleWatch();
        }
        m_bootCompleted = true;
        FinishKeptDeletion();
        RunAfter(0.1f, () => DispatchBootComplete(GetConsentStatus()));
    }

    /// <summary>Whether the boot has completed (its event follows 0.1 s later).</summary>
    public bool BootCompleted => m_bootCompleted;

    private static void DispatchBootComplete(ConsentStatus status) => EventDispatcher.DispatchEvent(k_bootCompleteEvent, new Dictionary<string, object>
    {
        [k_bootCompleteStatusKey] = (int)status,
        ["sdk_version"] = k_sdkVersion,
    });

    private void StartLocaleWatch()
    {
        if (!GameHost.HasCurrent)
        {
            return;
        }
        GameHost host = GameHost.Current;
        if (m_watchedScenes == null)
        {
            m_watchedScenes = host.Scenes;
            m_watchedScenes.SceneLoaded += OnSceneChanged;
        }
        WatchPauseNotifier(host);
    }

    private void OnSceneChanged(string scene, int index)
    {
        if (m_pauseNotifier != null)
        {
            m_pauseNotifier.OnApplicationPauseStatus -= OnPauseStatus;
        }
        m_pauseNotifier = null;
        if (GameHost.HasCurrent)
        {
            WatchPauseNotifier(GameHost.Current);
        }
    }

    private void WatchPauseNotifier(GameHost host)
    {
        if (m_pauseNotifier is { IsDestroyed: false })
        {
            return;
        }
        ApplicationPauseNotifier? notifier = host.FindAll<ApplicationPauseNotifier>().FirstOrDefault(n => !n.IsDestroyed && n.SceneObject.Name == k_pauseNotifierName);
        if (notifier == null)
        {
            var obj = new SceneObject(host, k_pauseNotifierName);
            notifier = obj.GetComponent<ApplicationPauseNotifier>() ?? obj.AddComponent<ApplicationPauseNotifier>();
        }
        m_pauseNotifier = notifier;
        notifier.OnApplicationPauseStatus += OnPauseStatus;
    }

    /// <summary>Back from a pause: a changed locale may call for the notice or the consent again.</summary>
    private void OnPauseStatus(bool paused)
    {
        if (paused)
        {
            return;
        }
        string locale = AppSettings.CurrentLocale;
        if (locale == m_currentLocale)
        {
            return;
        }
        string previous = m_currentLocale ?? "";
        m_originalLocale = previous;
        m_currentLocale = locale;
        m_persistence?.SetString(k_lastLocaleKey, locale, false);
        m_persistence?.SetString(k_originalLocaleKey, previous, false);
        if (Controller != null && BuildDialogQueue(true, GetConsentStatus()))
        {
            m_controller!.Dequeue();
        }
    }

    // ---- the answers ----------------------------------------------------------------------------------

    private void OnTermsOfServiceResult(bool accepted)
    {
        m_persistence?.SetBool(k_termsKey, true, true);
        SendFunnel("tos_notice", "accept");
    }

    private void OnConsentResult(bool allowed)
    {
        ConsentStatus status = allowed ? ConsentStatus.ACCEPT : ConsentStatus.DENY;
        m_persistence?.SetInt(k_consentKey, (int)status, true);
        m_persistence?.SetBool(k_consentSyncedKey, false, true);
        m_persistence?.SetBool(k_consentShowedOnceKey, true, false);
        string? list = NetworkListText();
        if (list == null)
        {
            Log.Debug("[GDPR] Network list is null");
        }
        else
        {
            Log.Debug("[GDPR] Last read ad network list saved");
            m_persistence?.SetString(k_lastReadNetworkListKey, list, false);
            m_persistence?.SetString(k_lastControlledVersionKey, AppVersion(), false);
        }
        DispatchConsentChange(status);
        SendFunnel("consent_notice", allowed ? "accept" : "deny");
        m_persistence?.PersistData();
    }

    /// <summary>The consent dialog opened from the privacy settings closed with OK.</summary>
    private void OnConsentChanged(bool changed, ConsentStatus status)
    {
        if (changed)
        {
            m_persistence?.SetBool(k_consentSyncedKey, false, true);
            m_persistence?.SetInt(k_consentKey, (int)status, true);
            DispatchConsentChange(status);
            if (!(m_persistence?.GetBool(k_consentSyncedKey, false) ?? false))
            {
                Log.Debug("[GDPR] Syncing Consent Status : " + status);
                if (status is ConsentStatus.ACCEPT or ConsentStatus.DENY)
                {
                    m_persistence?.SetBool(k_consentSyncedKey, true, true);
                }
            }
            SendFunnel("change_consent_status", status == ConsentStatus.ACCEPT ? "consent_on" : "consent_off");
        }
        SendFunnel("change_consent_status", "ok");
    }

    private static void DispatchConsentChange(ConsentStatus status) => EventDispatcher.DispatchEvent(k_consentChangeEvent, new Dictionary<string, object>
    {
        [k_consentChangeStatusKey] = (int)status,
        ["sdk_version"] = k_sdkVersion,
    });

    private void OnDialogShown(DialogType type)
    {
        string? funnel = type switch
        {
            DialogType.Notice => "tos_notice",
            DialogType.Consent => "consent_notice",
            DialogType.PrivacySettings => "privacy_settings",
            DialogType.ShowMyData => "show_my_data",
            DialogType.DeleteMyData => "delete_my_data",
            _ => null,
        };
        if (funnel != null)
        {
            SendFunnel(funnel, "visible");
        }
    }

    private void OnDialogHidden(DialogType type, bool closeAction)
    {
        if (!closeAction)
        {
            return;
        }
        if (type == DialogType.Error)
        {
            SendFunnel("error", "close");
        }
        else if (type == DialogType.PrivacySettings)
        {
            SendFunnel("privacy_settings", "close");
        }
    }

    // ---- legal pages ----------------------------------------------------------------------------------

    private void OnTermsOfServicePage(DialogType from)
    {
        if (!CheckConnection())
        {
            return;
        }
        SendFunnel("tos_notice", "terms_of_services");
        OpenPage(EditionSettings.TermsPage);
    }

    /// <summary>The privacy policy, the maker's privacy policy and the ads' legal page: all three are the publisher's privacy page.</summary>
    private void OnPrivacyPolicyPage(DialogType from)
    {
        if (!CheckConnection())
        {
            return;
        }
        OpenPage(EditionSettings.PrivacyPage);
    }

    /// <summary>Opens a legal page of the publisher in the system browser; an empty or non-web setting is reported and nothing opens.</summary>
    private void OpenPage(string setting)
    {
        string address = GameBoot.Options.AddressOf(setting);
        if (address.Length == 0)
        {
            Report("The page setting " + setting + " is empty; nothing is opened.");
            return;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            // Only the publisher's web pages open here: https, or http on this machine (the stand-in server).
            Report("The page setting " + setting + " is no https address; nothing is opened.");
            return;
        }
        QoUtils.OpenUrl(uri.AbsoluteUri);
    }

    private void Report(string problem)
    {
        Log.Warning(problem);
        GuiManager.ErrorMessage(problem);
    }

    // ---- helpers --------------------------------------------------------------------------------------

    /// <summary>
    /// The check before a page opening or a personal-data request: true when the network is reachable; otherwise
    /// the connection-error dialog comes on the next frame (over a notice or consent dialog, which returns after it).
    /// </summary>
    private bool CheckConnection()
    {
        if (IsNetworkReachable())
        {
            return true;
        }
        RunAfter(0f, () =>
        {
            GDPRDialogController? controller = Controller;
            if (controller == null)
            {
                Log.Critical("Internet is not reachable and DialogController is not instantiating.");
                return;
            }
            if (controller.CurrentDialogType is DialogType.Notice or DialogType.Consent)
            {
                controller.PromoteCurrentIntoQueue();
            }
            controller.ShowDialog(DialogType.Error, new Dictionary<DialogOptions, object> { [DialogOptions.CONNECTION_ERROR] = true });
        });
        return false;
    }

    /// <summary>One step of the "gdpr_funnel" ("type", "step", "sdk_version").</summary>
    private void SendFunnel(string type, string step)
    {
        if (m_analytics == null)
        {
            Log.Critical(k_dependencyFailed);
            return;
        }
        m_analytics.TrackEvent(k_funnelEvent, new Dictionary<string, string>
        {
            ["type"] = type,
            ["step"] = step,
            ["sdk_version"] = k_sdkVersion,
        });
    }

    /// <summary>Runs the action after the given game seconds (0: the next frame) on the persistent scene host.</summary>
    private void RunAfter(float seconds, Action action)
    {
        if (SceneAttachment.AttachRoutine(Delayed(seconds, action, scaled: true)) == null)
        {
            Log.Warning("No scene host for a delayed data-policy step (the game is quitting); it is dropped.");
        }
    }

    /// <summary>As <see cref="RunAfter"/> on real seconds, whatever the time scale.</summary>
    internal void RunAfterRealTime(float seconds, Action action)
    {
        if (SceneAttachment.AttachRoutine(Delayed(seconds, action, scaled: false)) == null)
        {
            Log.Warning("No scene host for a delayed data-policy step (the game is quitting); it is dropped.");
        }
    }

    private static IEnumerator Delayed(float seconds, Action action, bool scaled)
    {
        if (seconds <= 0f)
        {
            yield return null;
        }
        else
        {
            yield return scaled ? Wait.Seconds(seconds) : Wait.RealSeconds(seconds);
        }
        action();
    }

    /// <summary>The network as the platform reports it: anything but not reachable counts.</summary>
    private static bool IsNetworkReachable()
    {
        Application? app = GameHost.CurrentOrNull?.GetModule<Application>();
        NetworkReachability state = app?.InternetReachability ?? Application.OperatingSystemNetwork();
        return state != NetworkReachability.NotReachable;
    }

    /// <summary>The device's language as the engine names it ("English", "Japanese", ...).</summary>
    private static string SystemLanguage()
    {
        Application? app = GameHost.CurrentOrNull?.GetModule<Application>();
        return app?.Device.SystemLanguage ?? new DeviceInfo(environment: Environment.GetEnvironmentVariable).SystemLanguage;
    }

    private static bool IsJapaneseSystem() => SystemLanguage() == "Japanese";

    private static bool ScreenIsLandscape()
    {
        UiModule? ui = GameHost.CurrentOrNull?.GetModule<UiModule>();
        return ui == null || ui.VirtualSize.X > ui.VirtualSize.Y || ui.VirtualSize == System.Numerics.Vector2.Zero;
    }

    private static bool ContextFlag(string key) => Context.GetInstance().GetData(k_contextName, key) is true;

    private static string AppVersion()
    {
        try
        {
            return QoApp.AppVersion is { Length: > 0 } version ? version : QoApp.ApplicationVersion;
        }
        catch (QoException)
        {
            // Before the core app filled its context: the build's own version.
            return QoApp.ApplicationVersion;
        }
    }

    private static string Flag(bool value) => value ? "True" : "False";
}

/// <summary>The data-policy service's locale helpers.</summary>
public static class Util
{
    /// <summary>The countries whose players count as in the EEA (upper-case codes).</summary>
    public static readonly IReadOnlyList<string> EEACountries =
    [
        "BE", "BG", "CZ", "DK", "DE", "EE", "IE", "GR", "ES", "FR", "HR", "IT", "CY", "LV", "LT", "LU", "HU", "MT", "NL", "AT",
        "PL", "PT", "RO", "SI", "SK", "FI", "SE", "GB", "IS", "LI", "NO", "CH",
    ];

    /// <summary>Whether the country part of a locale ("de_DE") is an EEA country; none reads the app's locale; an empty one is refused.</summary>
    public static bool IsEEAUser(string? currentLocale)
    {
        currentLocale ??= AppSettings.CurrentLocale;
        if (currentLocale.Length == 0)
        {
            throw new ArgumentException("Locale is not a valid string.", nameof(currentLocale));
        }
        string[] parts = currentLocale.Split('_');
        return parts.Length >= 2 && EEACountries.Contains(parts[1].ToUpperInvariant());
    }
}
