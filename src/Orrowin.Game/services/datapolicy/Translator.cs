using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy;

/// <summary>The languages of the data-policy phrase tables; the values are the engine's system-language numbers.</summary>
public enum SupportedLanguage
{
    EN = 10,
    DE = 15,
    ES = 34,
    FR = 14,
    IT = 21,
    CH = 40,
    JP = 22,
    KR = 23,
    RU = 30,
}

/// <summary>
/// The data-policy dialogs' own phrase table (one current table of one language).
/// SEAM: only the English table, held here, until the nine tables come from the content sources.
/// </summary>
public class Translator
{
    private sealed class State
    {
        public Translator? Current;
    }

    private static State S => GameContext.Current.Get<State>();

    protected readonly Dictionary<string, string> m_phrases = new(StringComparer.Ordinal);

    public Translator()
    {
        foreach (KeyValuePair<string, string> phrase in s_english)
        {
            m_phrases[phrase.Key] = phrase.Value;
        }
    }

    public virtual SupportedLanguage Language => SupportedLanguage.EN;

    public virtual bool NeedsCustomFont => false;

    /// <summary>The current table; an English one when there is none yet.</summary>
    public static Translator Instance => S.Current ??= new Translator();

    /// <summary>The phrase of a key; a missing key reads as the key between braces.</summary>
    public string GetPhrase(string key) => m_phrases.TryGetValue(key, out string? phrase) ? phrase : "{" + key + "}";

    public string GetPhrase(string key, params object[] parameters) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, GetPhrase(key), parameters);

    /// <summary>Switches to the table of the system language named as the engine names it ("English", "German", ...).</summary>
    public static void SwitchTranslationViaSystemLanguageString(string systemLanguage) { }

    public static void SwitchTranslation(SupportedLanguage language) { }

    private static readonly Dictionary<string, string> s_english = new(StringComparer.Ordinal)
    {
        ["Notice_Title"] = "Notice",
        ["Notice_BodyForNewPlayers"] = "<color=#91959D>By tapping ACCEPT you agree to {0}'s <color=#1078FC><b><link=\"tosLink\">Terms of Service</link></b></color> and acknowledge {0}'s <color=#1078FC><b><link=\"privacyPolicyLink\">Privacy Policy</link></b></color> applies.</color>",
        ["Notice_BodyForExistingPlayers"] = "<color=#91959D>{0} is now part of the {1} family of games. By tapping ACCEPT you agree to {1}'s <color=#1078FC><b><link=\"tosLink\">Terms of Service</link></b></color> and acknowledge {1}'s <color=#1078FC><b><link=\"privacyPolicyLink\">Privacy Policy</link></b></color> applies.</color>",
        ["Notice_Accept"] = "ACCEPT",
        ["Consent_Title"] = "Consent Notice",
        ["Consent_Body"] = "<color=#91959D>Protecting your information and respecting your privacy is incredibly important to us. We would like your consent to show you personalized advertising in this game. We display advertising to help us deliver a free-to-play game experience, and personalized ads will be more relevant to your interests.\n\nPlease click “Agree” to confirm you are 16+ years old and would like to receive personalized advertising from {0} and our ad partners. If you click \"Decline\" you will continue to see advertisements, but they will not be personalized, except when delivered by our ad partners who have obtained your consent on other apps or sites. For more information, please click <color=#1078FC><b><link=\"legalAds\">here</link></b></color>.",
        ["Consent_Accept"] = "Agree",
        ["Consent_Deny"] = "Decline",
        ["Consent_Ok"] = "Ok",
        ["Consent_On"] = "ON",
        ["Consent_Off"] = "OFF",
        ["ShowMyData_Title"] = "Show My Data",
        ["ShowMyData_Body"] = "<color=#91959D>Please enter your email address below to view your data.We will send you a code to verify your email is correct. </color>",
        ["ShowMyData_EmailTitle"] = "Email",
        ["ShowMyData_EnterCode"] = "ENTER CODE",
        ["ShowMyData_Submit"] = "SUBMIT",
        ["ShowMyData_EmailMessage"] = "Please enter a valid e-mail",
        ["PrivacySettings_TermsOfService"] = "TERMS OF SERVICE",
        ["PrivacySettings_PrivacySettings"] = "PRIVACY POLICY",
        ["PrivacySettings_ChangeConsentStatus"] = "CHANGE CONSENT STATUS",
        ["PrivacySettings_DeleteMyData"] = "DELETE MY DATA",
        ["PrivacySettings_ShowMyData"] = "SHOW MY DATA",
        ["DeleteMyData_Title"] = "Delete My Data",
        ["DeleteMyData_Body"] = "<color=#91959D>If you delete your data you will lose all progress and be unable to continue your current game.</color>",
        ["DeleteMyData_ConfirmationBody"] = "Are you sure you want to delete your data?",
        ["DeleteMyData_Yes"] = "YES",
        ["DeleteMyData_Cancel"] = "CANCEL",
        ["DeleteMyDataConfirmation_Title"] = "Deleting your data is irreversible.",
        ["DeleteMyDataConfirmation_Body"] = "<color=#91959D>You will lose all of your progress.</color>",
        ["DeleteMyDataConfirmation_ConfirmationBody"] = "<b>Are you sure?</b>",
        ["DeleteMyDataConfirmation_Yes"] = "YES",
        ["DeleteMyDataConfirmation_Cancel"] = "CANCEL",
        ["DeletedData_Title"] = "We are sorry to see you go",
        ["DeletedData_Body"] = "<color=#91959D>Your data deletion request has been put in the queue.\n If you want to play again, please re-launch the application.</color>",
        ["DeletedData_Ok"] = "OK",
        ["Success_Title"] = "Success",
        ["Success_Body"] = "<color=#91959D>Email successfully verified. A copy of your data will be sent to your email address soon.</color>",
        ["Success_Ok"] = "OK",
        ["Confirmation_Title"] = "Confirmation",
        ["Confirmation_Body"] = "<color=#91959D>Please enter the verification code you have received into the field below to receive your data. This may take a while - please make sure to check your spam folder if you do not receive it. If you have not yet received a code, tap Request New Code and a new one will be sent to the email provided.</color>",
        ["Confirmation_Code"] = "Code",
        ["Confirmation_RequestNewCode"] = "REQUEST NEW CODE",
        ["Confirmation_Submit"] = "SUBMIT",
        ["Confirmation_CodeMessage"] = "Please enter a valid code",
        ["Error_Title"] = "Something went wrong",
        ["Error_Body"] = "We couldn't handle your request. Please check your connection and try again.",
        ["Error_Ok"] = "OK",
        ["Connection_Error_Title"] = "Connection Error",
        ["Connection_Error_Body"] = "The action you are trying to perform requires an active internet connection. Please check your connection and try again.",
        ["Connection_Error_Ok"] = "OK",
    };
}
