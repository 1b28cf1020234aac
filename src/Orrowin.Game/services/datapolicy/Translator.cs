using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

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

/// <summary>The keys of the data-policy phrase tables, in table order; each constant's value is its name.</summary>
public static class Phrase
{
    public const string Notice_Title = nameof(Notice_Title);
    public const string Notice_BodyForNewPlayers = nameof(Notice_BodyForNewPlayers);
    public const string Notice_BodyForExistingPlayers = nameof(Notice_BodyForExistingPlayers);
    public const string Notice_Accept = nameof(Notice_Accept);
    public const string Consent_Title = nameof(Consent_Title);
    public const string Consent_Body = nameof(Consent_Body);
    public const string Consent_Accept = nameof(Consent_Accept);
    public const string Consent_Deny = nameof(Consent_Deny);
    public const string Consent_Ok = nameof(Consent_Ok);
    public const string Consent_On = nameof(Consent_On);
    public const string Consent_Off = nameof(Consent_Off);
    public const string ShowMyData_Title = nameof(ShowMyData_Title);
    public const string ShowMyData_Body = nameof(ShowMyData_Body);
    public const string ShowMyData_EmailTitle = nameof(ShowMyData_EmailTitle);
    public const string ShowMyData_EnterCode = nameof(ShowMyData_EnterCode);
    public const string ShowMyData_Submit = nameof(ShowMyData_Submit);
    public const string ShowMyData_EmailMessage = nameof(ShowMyData_EmailMessage);
    public const string PrivacySettings_TermsOfService = nameof(PrivacySettings_TermsOfService);
    public const string PrivacySettings_PrivacySettings = nameof(PrivacySettings_PrivacySettings);
    public const string PrivacySettings_ChangeConsentStatus = nameof(PrivacySettings_ChangeConsentStatus);
    public const string PrivacySettings_DeleteMyData = nameof(PrivacySettings_DeleteMyData);
    public const string PrivacySettings_ShowMyData = nameof(PrivacySettings_ShowMyData);
    public const string DeleteMyData_Title = nameof(DeleteMyData_Title);
    public const string DeleteMyData_Body = nameof(DeleteMyData_Body);
    public const string DeleteMyData_ConfirmationBody = nameof(DeleteMyData_ConfirmationBody);
    public const string DeleteMyData_Yes = nameof(DeleteMyData_Yes);
    public const string DeleteMyData_Cancel = nameof(DeleteMyData_Cancel);
    public const string DeleteMyDataConfirmation_Title = nameof(DeleteMyDataConfirmation_Title);
    public const string DeleteMyDataConfirmation_Body = nameof(DeleteMyDataConfirmation_Body);
    public const string DeleteMyDataConfirmation_ConfirmationBody = nameof(DeleteMyDataConfirmation_ConfirmationBody);
    public const string DeleteMyDataConfirmation_Yes = nameof(DeleteMyDataConfirmation_Yes);
    public const string DeleteMyDataConfirmation_Cancel = nameof(DeleteMyDataConfirmation_Cancel);
    public const string DeletedData_Title = nameof(DeletedData_Title);
    public const string DeletedData_Body = nameof(DeletedData_Body);
    public const string DeletedData_Ok = nameof(DeletedData_Ok);
    public const string Success_Title = nameof(Success_Title);
    public const string Success_Body = nameof(Success_Body);
    public const string Success_Ok = nameof(Success_Ok);
    public const string Confirmation_Title = nameof(Confirmation_Title);
    public const string Confirmation_Body = nameof(Confirmation_Body);
    public const string Confirmation_Code = nameof(Confirmation_Code);
    public const string Confirmation_RequestNewCode = nameof(Confirmation_RequestNewCode);
    public const string Confirmation_Submit = nameof(Confirmation_Submit);
    public const string Confirmation_CodeMessage = nameof(Confirmation_CodeMessage);
    public const string Error_Title = nameof(Error_Title);
    public const string Error_Body = nameof(Error_Body);
    public const string Error_Ok = nameof(Error_Ok);
    public const string Connection_Error_Title = nameof(Connection_Error_Title);
    public const string Connection_Error_Body = nameof(Connection_Error_Body);
    public const string Connection_Error_Ok = nameof(Connection_Error_Ok);

    /// <summary>Every key in table order.</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly(
    [
        Notice_Title, Notice_BodyForNewPlayers, Notice_BodyForExistingPlayers, Notice_Accept,
        Consent_Title, Consent_Body, Consent_Accept, Consent_Deny, Consent_Ok, Consent_On, Consent_Off,
        ShowMyData_Title, ShowMyData_Body, ShowMyData_EmailTitle, ShowMyData_EnterCode, ShowMyData_Submit, ShowMyData_EmailMessage,
        PrivacySettings_TermsOfService, PrivacySettings_PrivacySettings, PrivacySettings_ChangeConsentStatus,
        PrivacySettings_DeleteMyData, PrivacySettings_ShowMyData,
        DeleteMyData_Title, DeleteMyData_Body, DeleteMyData_ConfirmationBody, DeleteMyData_Yes, DeleteMyData_Cancel,
        DeleteMyDataConfirmation_Title, DeleteMyDataConfirmation_Body, DeleteMyDataConfirmation_ConfirmationBody,
        DeleteMyDataConfirmation_Yes, DeleteMyDataConfirmation_Cancel,
        DeletedData_Title, DeletedData_Body, DeletedData_Ok,
        Success_Title, Success_Body, Success_Ok,
        Confirmation_Title, Confirmation_Body, Confirmation_Code, Confirmation_RequestNewCode, Confirmation_Submit, Confirmation_CodeMessage,
        Error_Title, Error_Body, Error_Ok,
        Connection_Error_Title, Connection_Error_Body, Connection_Error_Ok,
    ]);
}

/// <summary>The custom font the Japanese, Korean, Russian and Chinese tables ask for, by its resource name.</summary>
public sealed record CustomFontAsset(string Name, bool Shipped);

/// <summary>
/// The data-policy dialogs' own phrase tables, independent of the game's terms: nine languages of the same
/// keys (<see cref="Phrase"/>), one of them current. The tables ship as "datapolicy/phrases/XX.tsv" (key, tab,
/// phrase; "\n" is a line break); the content tool checks them when the game is built.
/// </summary>
public class Translator
{
    public const string k_customFontAsset = "GDPRCustomFontAsset_Legacy";
    private const string k_resourceFolder = "datapolicy/phrases/";

    /// <summary>
    /// The engine's system languages by number (the names <see cref="Orrowin.Engine.Platform.DeviceInfo.SystemLanguage"/>
    /// gives); "Hugarian" is the engine's old spelling of Hungarian, both number 18.
    /// </summary>
    private static readonly System.Collections.Immutable.ImmutableArray<(string Name, int Value)> s_systemLanguages =
    [
        ("Afrikaans", 0), ("Arabic", 1), ("Basque", 2), ("Belarusian", 3), ("Bulgarian", 4), ("Catalan", 5), ("Chinese", 6),
        ("Czech", 7), ("Danish", 8), ("Dutch", 9), ("English", 10), ("Estonian", 11), ("Faroese", 12), ("Finnish", 13),
        ("French", 14), ("German", 15), ("Greek", 16), ("Hebrew", 17), ("Hungarian", 18), ("Hugarian", 18), ("Icelandic", 19),
        ("Indonesian", 20), ("Italian", 21), ("Japanese", 22), ("Korean", 23), ("Latvian", 24), ("Lithuanian", 25),
        ("Norwegian", 26), ("Polish", 27), ("Portuguese", 28), ("Romanian", 29), ("Russian", 30), ("SerboCroatian", 31),
        ("Slovak", 32), ("Slovenian", 33), ("Spanish", 34), ("Swedish", 35), ("Thai", 36), ("Turkish", 37), ("Ukrainian", 38),
        ("Vietnamese", 39), ("ChineseSimplified", 40), ("ChineseTraditional", 41), ("Hindi", 43), ("Unknown", 42),
    ];

    private sealed class State
    {
        public Translator? Current;
    }

    private static State S => GameContext.Current.Get<State>();

    private static LogWriter Log => QoLogger.GetLogWriter(typeof(Translator));

    protected readonly Dictionary<string, string> m_phrases = new(StringComparer.Ordinal);
    private CustomFontAsset? m_customFont;

    /// <summary>An English table.</summary>
    public Translator() : this(SupportedLanguage.EN) { }

    protected Translator(SupportedLanguage language)
    {
        foreach ((string key, string phrase) in LoadTable(language))
        {
            m_phrases[key] = phrase;
        }
    }

    public virtual SupportedLanguage Language => SupportedLanguage.EN;

    public virtual bool NeedsCustomFont => false;

    /// <summary>The current table; an English one becomes current when there is none yet.</summary>
    public static Translator Instance => S.Current ??= new EN();

    /// <summary>The keys this table holds, in table order.</summary>
    public IEnumerable<string> Keys => m_phrases.Keys;

    /// <summary>The phrase of a key; a missing key reads as the key between braces.</summary>
    public string GetPhrase(string key) => m_phrases.TryGetValue(key, out string? phrase) ? phrase : "{" + key + "}";

    /// <summary>
    /// The phrase with its format items ({0}, {1} ...) filled. A missing key reads as "{key}", unformatted; a phrase
    /// whose items the parameters do not fill is reported and shown as it stands rather than thrown.
    /// </summary>
    public string GetPhrase(string key, params object[] parameters)
    {
        if (!m_phrases.TryGetValue(key, out string? phrase))
        {
            return "{" + key + "}";
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, phrase, parameters);
        }
        catch (FormatException)
        {
            Log.Warning("The phrase " + key + " of " + Language + " does not take " + parameters.Length + " parameter(s).");
            return phrase;
        }
    }

    /// <summary>The font asset "GDPRCustomFontAsset_Legacy", looked up once and kept.</summary>
    public CustomFontAsset GetCustomFontAsset() =>
        m_customFont ??= new CustomFontAsset(k_customFontAsset,
            Orrowin.Engine.GameHost.HasCurrent && Orrowin.Engine.GameHost.Current.GetModule<Orrowin.Engine.Resources.ResourceLibrary>() is { } library
            && (library.HasText(k_customFontAsset) || library.HasTemplate(k_customFontAsset)));

    /// <summary>Switches to the table of an engine system-language number.</summary>
    public static void SwitchTranslationViaSystemLanguage(int systemLanguage)
    {
        foreach ((string name, int value) in s_systemLanguages)
        {
            if (value == systemLanguage)
            {
                SwitchTranslationViaSystemLanguageString(name);
                return;
            }
        }
    }

    /// <summary>
    /// Switches to the table of a system language named as the engine names it ("English", "German", ...,
    /// "ChineseSimplified"): a language without a table gives English; a name the engine does not know keeps the
    /// current table.
    /// </summary>
    public static void SwitchTranslationViaSystemLanguageString(string systemLanguage)
    {
        foreach ((string name, int value) in s_systemLanguages)
        {
            if (name == systemLanguage)
            {
                SwitchTranslation(Enum.IsDefined((SupportedLanguage)value) ? (SupportedLanguage)value : SupportedLanguage.EN);
                return;
            }
        }
    }

    /// <summary>Makes a new table of the language current, unless the current one already has it.</summary>
    public static void SwitchTranslation(SupportedLanguage language)
    {
        if (S.Current is { } current && current.Language == language)
        {
            return;
        }
        Translator? next = SupportedLanguagePrototype.CreateTranslator(language);
        if (next == null)
        {
            return;
        }
        S.Current = next;
        Log.Debug("Switching to language: " + language);
    }

    /// <summary>
    /// Replaces phrases of the current table from a JSON object {"language": "DE", "languageText": {key: phrase}};
    /// a different language is switched to first; keys the table does not hold are reported and left out.
    /// </summary>
    public static void SetTranslationsFromJSON(string json)
    {
        string? language;
        var texts = new List<(string Key, string Phrase)>();
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json, 4);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("The translations are not a JSON object.");
                return;
            }
            language = root.TryGetProperty("language", out JsonElement l) && l.ValueKind == JsonValueKind.String ? l.GetString() : null;
            if (root.TryGetProperty("languageText", out JsonElement table) && table.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in table.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        texts.Add((p.Name, p.Value.GetString()!));
                    }
                    else
                    {
                        Log.Warning("The translation of " + p.Name + " is not a text.");
                    }
                }
            }
        }
        catch (JsonException ex)
        {
            Log.Warning("The translations are not readable JSON: " + ex.Message);
            return;
        }
        if (language != null && language != Instance.Language.ToString())
        {
            if (Enum.TryParse(language, ignoreCase: false, out SupportedLanguage parsed) && Enum.IsDefined(parsed) && !char.IsDigit(language[0]))
            {
                SwitchTranslation(parsed);
            }
            else
            {
                Log.Warning("The translations name a language without a table: " + language);
            }
        }
        Translator current = Instance;
        foreach ((string key, string phrase) in texts)
        {
            if (key == "language")
            {
                continue;
            }
            if (current.m_phrases.ContainsKey(key))
            {
                current.m_phrases[key] = phrase;
            }
            else
            {
                Log.Warning("Key is not exists in translation: " + key);
            }
        }
    }

    /// <summary>The shipped table of a language, in file order; a missing or unreadable table is reported and gives nothing.</summary>
    internal static List<(string Key, string Phrase)> LoadTable(SupportedLanguage language)
    {
        string resource = k_resourceFolder + language + ".tsv";
        using Stream? stream = typeof(Translator).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            EngineLog.Error("The phrase table " + resource + " is not in the game.");
            return [];
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return ParseTable(reader.ReadToEnd());
    }

    /// <summary>Reads a table: "key TAB phrase" lines; blank lines and lines starting with "#" are skipped.</summary>
    internal static List<(string Key, string Phrase)> ParseTable(string text)
    {
        var rows = new List<(string, string)>();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                continue;
            }
            rows.Add((line[..tab], Unescape(line[(tab + 1)..])));
        }
        return rows;
    }

    /// <summary>"\n" → line break, "\t" → tab, "\\" → backslash; any other backslash stays as written.</summary>
    internal static string Unescape(string phrase)
    {
        if (phrase.IndexOf('\\') < 0)
        {
            return phrase;
        }
        var sb = new StringBuilder(phrase.Length);
        for (int i = 0; i < phrase.Length; i++)
        {
            char c = phrase[i];
            if (c == '\\' && i + 1 < phrase.Length && phrase[i + 1] is 'n' or 't' or '\\')
            {
                sb.Append(phrase[++i] switch { 'n' => '\n', 't' => '\t', _ => '\\' });
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }
}

public sealed class EN : Translator
{
    public EN() : base(SupportedLanguage.EN) { }

    public override SupportedLanguage Language => SupportedLanguage.EN;
}

public sealed class DE : Translator
{
    public DE() : base(SupportedLanguage.DE) { }

    public override SupportedLanguage Language => SupportedLanguage.DE;
}

public sealed class ES : Translator
{
    public ES() : base(SupportedLanguage.ES) { }

    public override SupportedLanguage Language => SupportedLanguage.ES;
}

public sealed class FR : Translator
{
    public FR() : base(SupportedLanguage.FR) { }

    public override SupportedLanguage Language => SupportedLanguage.FR;
}

public sealed class IT : Translator
{
    public IT() : base(SupportedLanguage.IT) { }

    public override SupportedLanguage Language => SupportedLanguage.IT;
}

public sealed class JP : Translator
{
    public JP() : base(SupportedLanguage.JP) { }

    public override SupportedLanguage Language => SupportedLanguage.JP;

    public override bool NeedsCustomFont => true;
}

public sealed class KR : Translator
{
    public KR() : base(SupportedLanguage.KR) { }

    public override SupportedLanguage Language => SupportedLanguage.KR;

    public override bool NeedsCustomFont => true;
}

public sealed class RU : Translator
{
    public RU() : base(SupportedLanguage.RU) { }

    public override SupportedLanguage Language => SupportedLanguage.RU;

    public override bool NeedsCustomFont => true;
}

public sealed class CH : Translator
{
    public CH() : base(SupportedLanguage.CH) { }

    public override SupportedLanguage Language => SupportedLanguage.CH;

    public override bool NeedsCustomFont => true;
}

/// <summary>Makes the table of a language.</summary>
public static class SupportedLanguagePrototype
{
    /// <summary>A new table of the language; none for a value that is not a supported language.</summary>
    public static Translator? CreateTranslator(SupportedLanguage language) => language switch
    {
        SupportedLanguage.EN => new EN(),
        SupportedLanguage.DE => new DE(),
        SupportedLanguage.ES => new ES(),
        SupportedLanguage.FR => new FR(),
        SupportedLanguage.IT => new IT(),
        SupportedLanguage.JP => new JP(),
        SupportedLanguage.KR => new KR(),
        SupportedLanguage.RU => new RU(),
        SupportedLanguage.CH => new CH(),
        _ => null,
    };

    /// <summary>The numbers of the supported languages in declaration order.</summary>
    public static int[] ToIntArray() =>
    [
        (int)SupportedLanguage.EN, (int)SupportedLanguage.DE, (int)SupportedLanguage.ES, (int)SupportedLanguage.FR, (int)SupportedLanguage.IT,
        (int)SupportedLanguage.CH, (int)SupportedLanguage.JP, (int)SupportedLanguage.KR, (int)SupportedLanguage.RU,
    ];
}
