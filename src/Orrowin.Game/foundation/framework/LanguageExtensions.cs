namespace Orrowin.foundation.framework;

public enum Language
{
    NONE = 0,
    DE = 1,
    EN = 2,
    ES = 3,
    FR = 4,
    IT = 5,
    PT_BR = 6,
    RU = 7,
    TR = 8,
}

public static class LanguageExtensions
{
    /// <summary>The language's own name; English for any value without one.</summary>
    public static string GetName(this Language language) => language switch
    {
        Language.DE => "Deutsch",
        Language.EN => "English",
        Language.ES => "Español",
        Language.FR => "Français",
        Language.IT => "Italiano",
        Language.PT_BR => "Português (BR)",
        Language.RU => "русский язык",
        Language.TR => "Türkçe",
        _ => "English",
    };

    /// <summary>The language of the platform's system language as the engine names it ("French", "German", ...); English for every other.</summary>
    public static Language ToLanguage(string? systemLanguage) => systemLanguage switch
    {
        "French" => Language.FR,
        "German" => Language.DE,
        "Portuguese" => Language.PT_BR,
        "Russian" => Language.RU,
        _ => Language.EN,
    };
}
