using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy;

/// <summary>The player's answer to the personalised-advertising consent.</summary>
public enum ConsentStatus
{
    NO_RESPONSE = 0,
    ACCEPT = 1,
    DENY = 2,
}

/// <summary>The data-policy service: terms notice, consent, privacy settings, the player's data.</summary>
public interface IGDPRClientService : IService
{
    /// <summary>Opens the privacy-settings dialog; false when it could not be shown (no network, no canvas).</summary>
    bool ShowPrivacyPolicySettings();

    void OverrideRollbackTimeScaleValue(float value);

    /// <summary>The stored consent answer (NO_RESPONSE when never answered).</summary>
    ConsentStatus GetConsentStatus();

    bool IsEEAUser();
}

/// <summary>A data-policy dialog as its controller sees it.</summary>
public interface IGDPRControllerAware
{
    void SetGDPRDialogController(GDPRDialogController controller);
    GDPRDialogController? GetGDPRDialogController();

    /// <summary>Prepares and activates the dialog; false when it was not shown.</summary>
    bool RequestShow(Dictionary<DialogOptions, object>? options);

    /// <summary>Deactivates the dialog; false refuses the hide.</summary>
    bool RequestHide();

    DialogType GetDialogType();
}

/// <summary>The keys of a dialog's option table.</summary>
public enum DialogOptions
{
    SHOW_WITH_ALLOW_DENY = 0,
    EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO = 1,
    SKIP_CONSENT = 2,
    CONFIRMATION_EMAIL = 3,
    SHOW_ENTER_EMAIL_ERROR = 4,
    CONSENT_STATUS = 5,
    CONNECTION_ERROR = 6,
}

/// <summary>The data-policy dialogs.</summary>
public enum DialogType
{
    None = 0,
    Notice = 1,
    Consent = 2,
    PrivacySettings = 3,
    ShowMyData = 4,
    Confirmation = 5,
    Success = 6,
    DeleteMyData = 7,
    DeleteMyDataConfirmation = 8,
    DeletedData = 9,
    Error = 10,
}
