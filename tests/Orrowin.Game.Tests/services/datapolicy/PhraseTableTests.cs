/*
 * Checks how Translator picks its current phrase table, reads and fills phrases, and takes
 * replacements from JSON, and that the shipped tables agree with each other. The current table is
 * static state reached through Translator.Instance: a switch to another language replaces it, a
 * switch to the same one keeps the object. Tests that use the instance without switching first
 * rely on English being current when they start. Log records serve as evidence of switches and of
 * rejected input.
 */
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.foundation;
using Orrowin.services.datapolicy;

namespace Orrowin.Game.Tests.services.datapolicy;

/// <summary>The shipped phrase tables and the switch of the current table by the device's language.</summary>
public sealed class PhraseTableTests : FoundationTestBase
{
    /// <summary>
    /// Turns a locale into the engine's language name through a DeviceInfo whose variable lookup
    /// answers only LANG, so the settings of the machine running the test play no part.
    /// </summary>
    private static string LanguageOf(string locale) =>
        new DeviceInfo(Path.GetTempPath(), "1.0", name => name == "LANG" ? locale : null).SystemLanguage;

    /// <summary>
    /// The last two rows are the fallback: Portuguese has no table, and zh_TW does not get the CH
    /// table although zh_CN does, so both end in English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SupportedLanguage.DE, "Ja", "Abbrechen")]
    [InlineData("es_ES.UTF-8", SupportedLanguage.ES, "Sí", "Cancelar")]
    [InlineData("fr_FR.UTF-8", SupportedLanguage.FR, "Oui", "Annuler")]
    [InlineData("it_IT.UTF-8", SupportedLanguage.IT, "Sì", "Annulla")]
    [InlineData("ja_JP.UTF-8", SupportedLanguage.JP, "ON", "OFF")]
    [InlineData("ko_KR.UTF-8", SupportedLanguage.KR, "ON", "OFF")]
    [InlineData("ru_RU.UTF-8", SupportedLanguage.RU, "ON", "OFF")]
    [InlineData("zh_CN.UTF-8", SupportedLanguage.CH, "ON", "OFF")]
    [InlineData("en_GB.UTF-8", SupportedLanguage.EN, "ON", "OFF")]
    [InlineData("pt_BR.UTF-8", SupportedLanguage.EN, "ON", "OFF")]
    [InlineData("zh_TW.UTF-8", SupportedLanguage.EN, "ON", "OFF")]
    public void The_device_language_picks_the_table_and_its_status_words(string locale, SupportedLanguage expected, string on, string off)
    {
        // Starts from a table other than the expected one, so the result can only come from the
        // switch. For pt_BR the start is KR and the end EN; for ko_KR the start is DE.
        Translator.SwitchTranslation(SupportedLanguage.KR == expected ? SupportedLanguage.DE : SupportedLanguage.KR);
        Translator.SwitchTranslationViaSystemLanguageString(LanguageOf(locale));
        // Read after the switch, because a reference taken before it would still be the old table.
        Translator table = Translator.Instance;
        Assert.Equal(expected, table.Language);
        Assert.Equal(on, table.GetPhrase(Phrase.Consent_On));
        Assert.Equal(off, table.GetPhrase(Phrase.Consent_Off));
        Assert.Equal(expected is SupportedLanguage.JP or SupportedLanguage.KR or SupportedLanguage.RU or SupportedLanguage.CH, table.NeedsCustomFont);
    }

    [Fact]
    public void The_same_language_keeps_its_table_and_a_name_the_engine_does_not_know_keeps_the_current_one()
    {
        Assert.Equal(SupportedLanguage.EN, Translator.Instance.Language);
        // The numeric form takes the engine's language number; 15 leads to the DE table, the same
        // one the name "German" picks.
        Translator.SwitchTranslationViaSystemLanguage(15);
        Translator german = Translator.Instance;
        Assert.Equal(SupportedLanguage.DE, german.Language);
        Assert.Contains(m_logs.Records, r => r.message == "Switching to language: DE" && r.logLevel == LogLevel.Debug);

        // Four calls that must change nothing: two name the current language, two give a name and
        // a number the engine does not know. The same object and a single switch record show that
        // no table was rebuilt on the way.
        Translator.SwitchTranslationViaSystemLanguageString("German");
        Translator.SwitchTranslation(SupportedLanguage.DE);
        Translator.SwitchTranslationViaSystemLanguageString("Klingon");
        Translator.SwitchTranslationViaSystemLanguage(999);
        Assert.Same(german, Translator.Instance);
        Assert.Single(m_logs.Records, r => r.message.StartsWith("Switching to language:", StringComparison.Ordinal));

        // The engine's own "Unknown" is a language without a table: English.
        Translator.SwitchTranslationViaSystemLanguageString("Unknown");
        Assert.Equal(SupportedLanguage.EN, Translator.Instance.Language);
    }

    [Fact]
    public void Phrases_read_by_key_with_their_format_items_filled_and_a_missing_key_in_braces()
    {
        Translator english = Translator.Instance;
        Assert.Equal("{No_Such_Key}", english.GetPhrase("No_Such_Key"));
        // Parameters make no difference to a missing key; the result is still the key in braces.
        Assert.Equal("{No_Such_Key}", english.GetPhrase("No_Such_Key", "Lintrove"));
        string body = english.GetPhrase(Phrase.Consent_Body, "Lintrove");
        Assert.Contains("We would like your consent to show you personalized advertising in this game.", body);
        Assert.Contains("personalized advertising from Lintrove and our ad partners.", body);
        // The table file writes line breaks as escapes; the phrase returned here holds real
        // newlines.
        Assert.Contains(".\n\nPlease click “Agree”", body);
        string notice = english.GetPhrase(Phrase.Notice_BodyForExistingPlayers, "Orrowin", "Lintrove");
        Assert.StartsWith("<color=#91959D>Orrowin is now part of the Lintrove family of games.", notice);
        // Both format items must be gone, since a leftover {0} or {1} would contain the brace.
        Assert.DoesNotContain("{", notice);
        // Too few parameters for the phrase: reported, shown as written instead of thrown.
        Assert.Equal(english.GetPhrase(Phrase.Notice_BodyForExistingPlayers), english.GetPhrase(Phrase.Notice_BodyForExistingPlayers, "Orrowin"));
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Warning && r.message.Contains("Notice_BodyForExistingPlayers"));
    }

    [Fact]
    public void Every_shipped_table_holds_every_key_in_order_as_sound_markup_with_the_english_links()
    {
        Assert.Equal(50, Phrase.All.Count);
        Assert.Equal(new[] { 10, 15, 34, 14, 21, 40, 22, 23, 30 }, SupportedLanguagePrototype.ToIntArray());
        // A number outside the list gives null instead of falling back to English; the fallback
        // belongs to the switch, not to CreateTranslator.
        Assert.Null(SupportedLanguagePrototype.CreateTranslator((SupportedLanguage)28));
        Translator english = SupportedLanguagePrototype.CreateTranslator(SupportedLanguage.EN)!;
        foreach (int value in SupportedLanguagePrototype.ToIntArray())
        {
            Translator table = SupportedLanguagePrototype.CreateTranslator((SupportedLanguage)value)!;
            Assert.Equal((SupportedLanguage)value, table.Language);
            // Compares the sequence, so a table with every key but in another order fails as well.
            Assert.Equal(Phrase.All, table.Keys);
            foreach (string key in Phrase.All)
            {
                // The phrase is parsed with its format items unfilled. With nine tables of 50 keys
                // this runs 450 times, which is why the failure message names the language and the
                // key.
                RichTextMarkup markup = RichTextMarkup.Parse(table.GetPhrase(key));
                Assert.True(markup.Problems.Count == 0, $"{table.Language} {key}: {string.Join("; ", markup.Problems)}");
                // A translation may move a link's text, but must offer the same links as the
                // English phrase, or a page would be out of reach in that language.
                Assert.Equal(RichTextMarkup.Parse(english.GetPhrase(key)).Links, markup.Links);
            }
        }
    }

    [Fact]
    public void Translations_from_json_switch_the_language_replace_known_keys_and_report_the_others()
    {
        // The outer language field switches to the FR table first, then the texts are laid over
        // it. Consent_Off is not in the JSON and so keeps the shipped "Annuler". Of the two keys
        // without a phrase, No_Such_Key is warned about, while the inner language entry is passed
        // over silently.
        Translator.SetTranslationsFromJSON("{\"language\":\"FR\",\"languageText\":{\"Consent_On\":\"Activé\",\"No_Such_Key\":\"x\",\"language\":\"FR\"}}");
        Assert.Equal(SupportedLanguage.FR, Translator.Instance.Language);
        Assert.Equal("Activé", Translator.Instance.GetPhrase(Phrase.Consent_On));
        Assert.Equal("Annuler", Translator.Instance.GetPhrase(Phrase.Consent_Off));
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Warning && r.message == "Key is not exists in translation: No_Such_Key");
        Assert.DoesNotContain(m_logs.Records, r => r.message == "Key is not exists in translation: language");

        // Unreadable text is logged as a warning, not thrown, and the earlier replacement
        // survives, so the current table is left untouched.
        Translator.SetTranslationsFromJSON("not json");
        Assert.Contains(m_logs.Records, r => r.logLevel == LogLevel.Warning && r.message.StartsWith("The translations are not readable JSON", StringComparison.Ordinal));
        Assert.Equal("Activé", Translator.Instance.GetPhrase(Phrase.Consent_On));
    }
}
