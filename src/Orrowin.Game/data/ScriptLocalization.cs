using System.Globalization;

namespace Orrowin.data;

/// <summary>Translation of one term in the current language (see <see cref="LocalizationPackage"/>).</summary>
public static partial class ScriptLocalization
{
    public static string Get(string term) => LanguageManager.Package.Translate(term);

    /// <summary>
    /// A caption and its value as the current language writes them ("Fastest time: 1:05", "Temps le plus rapide : 1:05",
    /// "最速タイム：1:05").
    /// </summary>
    public static string LabelValue(string label, string value) =>
        Get("Script/LabelValue").Replace("{0}", label, StringComparison.Ordinal).Replace("{1}", value, StringComparison.Ordinal);

    /// <summary>A count with its short unit ("3h", "3 Std."): <paramref name="unit"/> is "Day", "Hour", "Minute" or "Second".</summary>
    public static string GetUnit(string unit, long count) =>
        Get("Script/Time_" + unit + "_Unit").Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// A counted text: the term <paramref name="stem"/> + "_Singular", "_Few" or "_Plural" as the current language
    /// counts <paramref name="count"/> (Russian "1 день", "2 дня", "5 дней"), with "{0}" replaced by the count.
    /// </summary>
    public static string GetCounted(string stem, long count)
    {
        string code = LanguageManager.CurrentLangaugeCode;
        string key = stem + TermLanguages.SuffixOf(TermLanguages.PluralOf(code, count));
        return Get(key).Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
