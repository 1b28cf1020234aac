/*
 * Checks TermLint, which compares each language's term table with the English one, and the plural
 * rules in TermLanguages. Most tests pass a small table to Check, which lints it against k_english
 * and returns the errors. The broken cases are made by one text replacement in k_german, a table
 * that passes as it stands, so the error found belongs to that change.
 */
extern alias content;

using content::Orrowin.Content;
using Orrowin.data;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's check of the term tables against English, each case one change to a small table.</summary>
[Collection(RunsBeside.Others + nameof(TermLintTests))]
public sealed class TermLintTests
{
    private static string Shipped => Path.Combine(ArtPaths.RepoRoot, "src", "Orrowin.Game", "content", "terms");

    /// <summary>
    /// The two pairs differ on purpose: the Time_Day texts hold {0} and count something, the Level
    /// texts do not, and only a counted pair asks for a Few form in Russian. The line starting with
    /// # has no tab and is still accepted, as a remark.
    /// </summary>
    private const string k_english =
        "# reference\n" +
        "Script/Okay\tOkay\n" +
        "Script/Goal\tChase off {#} {PLURAL} in {0}\n" +
        "Script/Time_Day_Singular\t{0} day\n" +
        "Script/Time_Day_Plural\t{0} days\n" +
        "Script/Level_Singular\tlevel\n" +
        "Script/Level_Plural\tlevels\n";

    /// <summary>
    /// Goal has its placeholders in another order than English and must still pass, because word
    /// order differs between languages.
    /// </summary>
    private const string k_german =
        "Script/Okay\tOkay\n" +
        "Script/Goal\tVerjage in {0} {#} {PLURAL}\n" +
        "Script/Time_Day_Singular\t{0} Tag\n" +
        "Script/Time_Day_Plural\t{0} Tage\n" +
        "Script/Level_Singular\tLevel\n" +
        "Script/Level_Plural\tLevel\n";

    /// <summary>
    /// Languages passed as incomplete may lack keys; without the argument every key is required.
    /// </summary>
    private static List<ContentError> Check(string code, string table, IReadOnlyCollection<string>? incomplete = null)
    {
        var lint = new TermLint();
        lint.CheckTables(new Dictionary<string, (string, string)> { ["en"] = ("en.tsv", k_english), [code] = (code + ".tsv", table) }, incomplete ?? []);
        return lint.Errors.ToList();
    }

    [Fact]
    public void The_shipped_tables_and_a_faithful_translation_pass()
    {
        var lint = new TermLint();
        Assert.True(lint.CheckFolder(Shipped), string.Join("\n", lint.Errors.Take(20)));
        Assert.Empty(Check("de", k_german));
        // An incomplete language must be one the game knows, and never English, since the other
        // tables are measured against it.
        Assert.All(TermLint.IncompleteLanguages, code => Assert.Contains(code, TermLanguages.Codes));
        Assert.DoesNotContain(TermLanguages.k_english, TermLint.IncompleteLanguages);
    }

    /// <summary>Each case: what it breaks, the change to the faithful German table, and the words the error holds.</summary>
    [Theory]
    [InlineData("a missing key", "Script/Okay\tOkay\n", "", "de: the key \"Script/Okay\" has no translation")]
    [InlineData("an extra key", "Script/Okay\tOkay\n", "Script/Okay\tOkay\nScript/Oops\tHoppla\n", "de: the key \"Script/Oops\" is not in the English table")]
    [InlineData("an empty text", "Script/Okay\tOkay", "Script/Okay\t ", "de: the text of \"Script/Okay\" is empty")]
    [InlineData("a key twice", "Script/Okay\tOkay\n", "Script/Okay\tOkay\nScript/Okay\tGut\n", "the key \"Script/Okay\" is there twice")]
    [InlineData("a lost placeholder", "{0} {#}", "{#}", "the placeholders of \"Script/Goal\" are {#} {PLURAL}, the English text's {#} {0} {PLURAL}")]
    [InlineData("a renamed placeholder", "{PLURAL}", "{PLURALE}", "the placeholders of \"Script/Goal\"")]
    [InlineData("a doubled placeholder", "{0} Tage", "{0} Tage ({0})", "the placeholders of \"Script/Time_Day_Plural\"")]
    [InlineData("markup English does not have", "Okay\n", "<b>Okay</b>\n", "the markup of \"Script/Okay\" is </b> <b>, the English text's none")]
    [InlineData("a line without a tab", "Script/Okay\tOkay", "Script/Okay Okay", "a term line needs a key, a tab and the text")]
    [InlineData("a Few key in a two-form language", "Script/Okay\tOkay\n", "Script/Okay\tOkay\nScript/Time_Day_Few\t{0} Tage\n", "\"Script/Time_Day_Few\" is not in the English table")]
    public void A_broken_translation_is_refused_naming_language_and_key(string name, string find, string replace, string error)
    {
        // Replace changes every match and does nothing when the text is absent, so a case must
        // quote k_german exactly. Placeholders are compared as sorted lists with repeats: losing
        // {0} leaves "{#} {PLURAL}" against "{#} {0} {PLURAL}", and a second {0} is refused too.
        List<ContentError> errors = Check("de", k_german.Replace(find, replace, StringComparison.Ordinal));
        Assert.True(errors.Any(e => e.Message.Contains(error, StringComparison.Ordinal)), name + ": " + string.Join("\n", errors));
    }

    [Fact]
    public void Unbalanced_markup_is_refused_even_where_English_has_the_same_tags()
    {
        // Both texts hold one <b> and one </b>, so comparing the tags alone finds no difference;
        // only their order, closing before opening, is wrong. Check is not used because it fixes
        // the English table.
        var lint = new TermLint();
        lint.CheckTables(new Dictionary<string, (string, string)>
        {
            ["en"] = ("en.tsv", "Script/Okay\t<b>Okay</b>\n"),
            ["de"] = ("de.tsv", "Script/Okay\t</b>Okay<b>\n"),
        }, []);
        Assert.Contains(lint.Errors, e => e.Message.Contains("de: the markup of \"Script/Okay\" is broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Russian_needs_the_few_form_of_each_counted_pair_and_only_of_those()
    {
        string russian =
            "Script/Okay\tОК\nScript/Goal\tПрогнать {#} {PLURAL} в {0}\n" +
            "Script/Time_Day_Singular\t{0} день\nScript/Time_Day_Plural\t{0} дней\n" +
            "Script/Level_Singular\tуровень\nScript/Level_Plural\tуровней\n";
        // Exactly one error is expected: Time_Day lacks its Few form, while Level, which has no
        // {0}, must not ask for one.
        List<ContentError> errors = Check("ru", russian);
        Assert.Equal(["ru: the key \"Script/Time_Day_Few\" has no translation"], errors.Select(e => e.Message));

        Assert.Empty(Check("ru", russian + "Script/Time_Day_Few\t{0} дня\n"));
        Assert.Contains(Check("ru", russian + "Script/Time_Day_Few\t{0} дня\nScript/Level_Few\tуровня\n"),
            e => e.Message.Contains("\"Script/Level_Few\" is not in the English table", StringComparison.Ordinal));
        // English has no Few text to compare with, so the form is held to the {0} of the English
        // pair.
        Assert.Contains(Check("ru", russian + "Script/Time_Day_Few\tдня\n"),
            e => e.Message.Contains("the placeholders of \"Script/Time_Day_Few\" are none, the English text's {0}", StringComparison.Ordinal));
    }

    [Fact]
    public void An_incomplete_language_may_lack_keys_but_nothing_else()
    {
        // Goal and other keys are missing and forgiven, but Time_Day_Plural is present without its
        // {0} and is still refused. The same table without the exemption reports the missing keys.
        string partial = "Script/Okay\tOkay\nScript/Time_Day_Plural\tTage\n";
        List<ContentError> errors = Check("de", partial, ["de"]);
        Assert.Equal(["de: the placeholders of \"Script/Time_Day_Plural\" are none, the English text's {0}"], errors.Select(e => e.Message));
        Assert.Contains(Check("de", partial, []), e => e.Message.Contains("has no translation", StringComparison.Ordinal));
    }

    /// <summary>
    /// Russian goes by the last digits: 21 ends in 1 and is Singular, 3 and 24 are Few, but 11, 13
    /// and 112 fall in the teens and are Plural. French counts 0 as Singular where English does
    /// not, and Japanese and Chinese use the Plural form even for 1.
    /// </summary>
    [Theory]
    [InlineData("en", 1, PluralForm.Singular)]
    [InlineData("en", 0, PluralForm.Plural)]
    [InlineData("de", 21, PluralForm.Plural)]
    [InlineData("fr", 0, PluralForm.Singular)]
    [InlineData("pt", 1, PluralForm.Singular)]
    [InlineData("fr", 2, PluralForm.Plural)]
    [InlineData("ru", 1, PluralForm.Singular)]
    [InlineData("ru", 21, PluralForm.Singular)]
    [InlineData("ru", 11, PluralForm.Plural)]
    [InlineData("ru", 3, PluralForm.Few)]
    [InlineData("ru", 24, PluralForm.Few)]
    [InlineData("ru", 13, PluralForm.Plural)]
    [InlineData("ru", 112, PluralForm.Plural)]
    [InlineData("ru", 5, PluralForm.Plural)]
    [InlineData("ru", 0, PluralForm.Plural)]
    [InlineData("ja", 1, PluralForm.Plural)]
    [InlineData("zh-TW", 1, PluralForm.Plural)]
    public void Each_language_counts_by_its_own_rule(string code, long count, PluralForm form) =>
        Assert.Equal(form, TermLanguages.PluralOf(code, count));
}
