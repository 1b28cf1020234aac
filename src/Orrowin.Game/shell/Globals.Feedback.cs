using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

/// <summary>The player's mail to the makers (the settings dialog's feedback button).</summary>
public static partial class Globals
{
    public const string k_notConfiguredTerm = "Script/Settings_NotConfigured";

    /// <summary>
    /// Opens a new mail to the feedback address (setting ORROWIN_FEEDBACK_EMAIL) with the subject filled in.
    /// Without an address, or with one that is no plain mail address, the player is told and nothing opens.
    /// </summary>
    public static void SendFeedbackEmail_General(string subject)
    {
        string address = QoServices.Settings[EditionSettings.FeedbackEmail].Trim();
        if (MailAddressOf(address) is not { } mail)
        {
            ShowNotConfigured(address, EditionSettings.FeedbackEmail);
            return;
        }
        QoUtils.OpenUrl("mailto:" + mail + "?subject=" + Uri.EscapeDataString(subject));
    }

    /// <summary>The address when it is one plain mail address (no name, no query, no second address), else null.</summary>
    public static string? MailAddressOf(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 254 || text.IndexOfAny(['?', '&', '%', '/', ',', ';', ' ', '<', '>', '"', '\'', '\\', ':']) >= 0)
        {
            return null;
        }
        return System.Net.Mail.MailAddress.TryCreate(text, out System.Net.Mail.MailAddress? mail) && mail.Address == text && mail.DisplayName.Length == 0 ? text : null;
    }

    /// <summary>An address the player asked for is not set (or not usable) in this edition: a dialog says so, the log names the setting.</summary>
    public static void ShowNotConfigured(string value, string setting)
    {
        Orrowin.foundation.logging.EngineLog.Warning("[Settings] " + setting + (string.IsNullOrEmpty(value) ? " is not set" : " is not usable: " + value));
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Settings_ContactHeader"),
            ScriptLocalization.Get(k_notConfiguredTerm), ScriptLocalization.Script.Button_Okay, true), PopupAdditionMode.STACK);
    }
}
