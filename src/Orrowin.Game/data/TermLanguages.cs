namespace Orrowin.data;

/// <summary>The plural form a counted text takes in a language (see <see cref="TermLanguages.PluralOf"/>).</summary>
public enum PluralForm
{
    /// <summary>The "one" form, key suffix "_Singular".</summary>
    Singular,

    /// <summary>Russian's 2–4 form (22–24, 32–34 …), key suffix "_Few".</summary>
    Few,

    /// <summary>Every other count, key suffix "_Plural".</summary>
    Plural,
}

/// <summary>
/// The languages the game ships a term table for, and how each counts. Shared by the game and the content tool,
/// so the tool asks a table for exactly the plural keys the game reads.
/// </summary>
public static class TermLanguages
{
    public const string k_english = "en";

    /// <summary>Every table's language code, English first.</summary>
    public static IReadOnlyList<string> Codes { get; } = ["en", "de", "ru", "pt", "fr", "nl", "sv", "zh-CN", "zh-TW", "ja", "es", "ko", "it", "th"];

    public const string k_singularSuffix = "_Singular";
    public const string k_fewSuffix = "_Few";
    public const string k_pluralSuffix = "_Plural";

    /// <summary>The key suffix of a plural form.</summary>
    public static string SuffixOf(PluralForm form) => form switch
    {
        PluralForm.Singular => k_singularSuffix,
        PluralForm.Few => k_fewSuffix,
        _ => k_pluralSuffix,
    };

    /// <summary>Whether a language has a form of its own for 2–4 (its tables carry "_Few" keys).</summary>
    public static bool HasFewForm(string code) => code == "ru";

    /// <summary>
    /// The form a whole count takes: French and Portuguese count 0 and 1 as one; Russian by the last digits;
    /// Chinese, Japanese, Korean and Thai have no plural, so always the other form; the rest singular for 1 only.
    /// </summary>
    public static PluralForm PluralOf(string code, long count)
    {
        long n = Math.Abs(count);
        switch (code)
        {
            case "fr":
            case "pt":
                return n <= 1 ? PluralForm.Singular : PluralForm.Plural;
            case "ru":
                long last = n % 10, lastTwo = n % 100;
                if (last == 1 && lastTwo != 11)
                {
                    return PluralForm.Singular;
                }
                return last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? PluralForm.Few : PluralForm.Plural;
            case "ja":
            case "ko":
            case "th":
            case "zh-CN":
            case "zh-TW":
                return PluralForm.Plural;
            default:
                return n == 1 ? PluralForm.Singular : PluralForm.Plural;
        }
    }
}
