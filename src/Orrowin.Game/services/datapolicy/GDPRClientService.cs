using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy;

/// <summary>
/// The data-policy service of the core table: asks for the terms and the advertising consent before the game's
/// services start, keeps both answers, opens the legal pages and the privacy settings, and reports every step.
/// SEAM: until the dialogs are wired in, its boot completes when it starts, raising "gdpr-boot-complete".
/// </summary>
public sealed partial class GDPRClientService : IGDPRClientService
{
    public const string k_bootCompleteEvent = "gdpr-boot-complete";
    public const string k_consentChangeEvent = "gdpr-consent-change";
    public const string k_sdkVersion = "0.3.14";

    /// <summary>The delete-data callback of the core app (erases the player's data from the device); may be none.</summary>
    private readonly Action? m_onDeleteData;

    /// <summary>The dialog controller of the canvas this service made (none until it is made, or after its scene went).</summary>
    internal GDPRDialogController? m_controller;

    public GDPRClientService() { }

    public GDPRClientService(Action? onDeleteDataFromDevice) => m_onDeleteData = onDeleteDataFromDevice;

    public void Awake() { }

    public void Start() => EventDispatcher.DispatchEvent(k_bootCompleteEvent, new Dictionary<string, object>
    {
        ["gdpr-boot-complete-payload-concent-status"] = (int)ConsentStatus.NO_RESPONSE,
        ["sdk_version"] = k_sdkVersion,
    });

    public void Destroy() { }

    public bool ShowPrivacyPolicySettings() => false;

    public void OverrideRollbackTimeScaleValue(float value) { }

    public ConsentStatus GetConsentStatus() => ConsentStatus.NO_RESPONSE;

    public bool IsEEAUser() => false;

    /// <summary>
    /// The check before a page opening or a personal-data request: true when the network is reachable; otherwise
    /// the connection-error dialog comes on the next frame (over a notice or consent dialog, which returns after it).
    /// </summary>
    private bool CheckConnection() => true;

    /// <summary>One step of the "gdpr_funnel" ("type", "step", "sdk_version").</summary>
    private void SendFunnel(string type, string step) { }

    /// <summary>Runs the action after the given game seconds (0: the next frame) on the persistent scene host.</summary>
    private void RunAfter(float seconds, Action action) => action();
}
