namespace Orrowin.data;

/// <summary>Translation of one term in the current language (see <see cref="LocalizationPackage"/>).</summary>
public static partial class ScriptLocalization
{
    public static string Get(string term) => LanguageManager.Package.Translate(term);
}
