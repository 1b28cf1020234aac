using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>The game's layer over the localization package: current language, the selector's names, language changes.</summary>
public static class LanguageManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int EnglishIndex = -1;
        public bool EnglishIndexSet;
        public LocalizationPackage Package = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_defaultLanguageShownInDropdown = "...";

    public static int EnglishIndex { get => F.EnglishIndex; set => F.EnglishIndex = value; }
    public static bool EnglishIndexSet { get => F.EnglishIndexSet; set => F.EnglishIndexSet = value; }

    public static readonly IReadOnlyList<KeyValuePair<string, string>> LocalizedLanguageNameToCode =
    [
        new("English", "en"), new("Deutsch", "de"), new("Русский", "ru"), new("Português", "pt"), new("Français", "fr"),
        new("Nederlands", "nl"), new("Svenska", "sv"), new("中文", "zh-CN"), new("繁體中文", "zh-TW"), new("日本語", "ja"),
        new("Español", "es"), new("한국어", "ko"), new("Italiano", "it"), new("ภาษาไทย", "th"),
    ];

    /// <summary>The languages whose labels use the rich-text package: none, so every label is a plain text.</summary>
    public static readonly System.Collections.Frozen.FrozenSet<string> LanguageCodesThatSupportQuorix = System.Collections.Frozen.FrozenSet<string>.Empty;

    /// <summary>The term tables this game loaded and its current language (each game has its own).</summary>
    public static LocalizationPackage Package => F.Package;

    private static LocalizationPackage s_package => F.Package;

    /// <summary>Starts this game over with a fresh package (tests, and a restart of the game data).</summary>
    public static void Reset(LocalizationPackage? package = null)
    {
        F.Package = package ?? new LocalizationPackage();
        EnglishIndex = -1;
        EnglishIndexSet = false;
    }

    public static string CurrentLangaugeCode
    {
        get => s_package.CurrentLanguageCode;
        set => s_package.CurrentLanguageCode = value;
    }

    public static bool CurrentLanguageIsEnglish => CurrentLangaugeCode == "en";

    public static bool CurrentLanguageSupportsQuorix => LanguageCodesThatSupportQuorix.Contains(CurrentLangaugeCode);

    public static bool LanguageSupportsQuorix(string code) => LanguageCodesThatSupportQuorix.Contains(code);

    /// <summary>
    /// Finds the term tables and reads the current language's; before the preferences are up that is the device's
    /// language (<paramref name="deviceLanguage"/>, when the game has it), which the window is told.
    /// </summary>
    public static void Initialize(string? deviceLanguage = null)
    {
        s_package.SpeakDeviceLanguageUntilAttached(deviceLanguage);
        s_package.InitializeIfNeeded();
        ApplyTextLanguage();
    }

    public static string GetEnglish(string term) => term + "(getvalue)";

    public static int GetLanguageIndex(string languageName)
    {
        string? code = CodeOf(languageName);
        return code == null ? -1 : IndexOfCode(code);
    }

    public static void TrySetEnglishIndex()
    {
        if (EnglishIndexSet)
        {
            return;
        }
        EnglishIndex = GetLanguageIndex("English");
        EnglishIndexSet = true;
    }

    public static string GetCurrentLanguageName()
    {
        string code = CurrentLangaugeCode;
        foreach (var pair in LocalizedLanguageNameToCode)
        {
            if (pair.Value == code)
            {
                return pair.Key;
            }
        }
        GuiManager.ErrorMessage("Could not find current language in LocalizedLanguageNameToCode dictionary for language code: " + code);
        return code;
    }

    public static void PlayerSelectedNewLanguage(string languageName)
    {
        if (languageName == k_defaultLanguageShownInDropdown)
        {
            return;
        }
        languageName = languageName.Replace("\r", "", StringComparison.Ordinal);
        string? code = CodeOf(languageName);
        if (code == null)
        {
            GuiManager.ErrorMessage("Player was able to choose language: " + languageName + " but it isn't in the LocalizedLanguageNameToCode dictionary in LanguageManager.");
            return;
        }
        if (code == CurrentLangaugeCode)
        {
            return;
        }
        string previous = CurrentLangaugeCode;
        CurrentLangaugeCode = code;
        Globals.LogEngineMessage("Language changed to: " + languageName + " (" + code + ")");
        ApplyTextLanguage();
        RelayOpenScreen(previous, code);
    }

    /// <summary>Tells the window which language its texts are in, so the fonts of that language's script draw them.</summary>
    public static void ApplyTextLanguage() =>
        Orrowin.Engine.GameHost.CurrentOrNull?.GetModule<Orrowin.Engine.Rendering.RenderModule>()?.Graphics.SetTextLanguage(CurrentLangaugeCode);

    /// <summary>
    /// Shows the open screen in the new language at once: every caption and label that reads as a whole term of
    /// the old language takes that term's new text (and shrinks to its box again when it is longer). Screens built
    /// later read the new language themselves; the localized togglers' texts follow it by their own polling.
    /// </summary>
    public static int RelayOpenScreen(string previousCode, string code)
    {
        if (Orrowin.Engine.GameHost.CurrentOrNull is not { } host)
        {
            return 0;
        }
        int changed = 0;
        // Texts of the localized togglers follow the language by their own polling.
        var polled = new HashSet<Orrowin.Engine.Component>(host.FindAll<Localization_TextObjectToggler>()
            .SelectMany(t => t.m_engineTextObjs.Append(t.m_quorix)).OfType<Orrowin.Engine.Component>());
        foreach (Orrowin.Engine.Ui.UiLabel label in host.FindAll<Orrowin.Engine.Ui.UiLabel>())
        {
            if (!polled.Contains(label) && s_package.Retranslate(label.Text, previousCode, code) is { } text)
            {
                label.Text = text;
                changed++;
            }
        }
        foreach (Orrowin.Engine.Ui.UiButton button in host.FindAll<Orrowin.Engine.Ui.UiButton>())
        {
            if (button.Text is { } caption && s_package.Retranslate(caption, previousCode, code) is { } text)
            {
                button.Text = text;
                changed++;
            }
        }
        return changed;
    }

    private static string? CodeOf(string languageName)
    {
        foreach (var pair in LocalizedLanguageNameToCode)
        {
            if (pair.Key == languageName)
            {
                return pair.Value;
            }
        }
        return null;
    }

    private static int IndexOfCode(string code)
    {
        s_package.InitializeIfNeeded();
        for (int i = 0; i < s_package.LanguageCodes.Count; i++)
        {
            if (s_package.LanguageCodes[i] == code)
            {
                return i;
            }
        }
        return -1;
    }
}
