/*
 * Checks how LocalizationPackage picks, loads and stores a language, and how counted texts choose
 * their form. Most tests build their own package, with an in-memory store where the choice must
 * persist. The last one goes through the shared LanguageManager, which it must reset when it is
 * done.
 */
using Orrowin.data;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.data;

/// <summary>The shipped term tables as the game reads them: one language at a time, the device's on a first start, counts in the language's forms.</summary>
[Collection(RunsBeside.Others + nameof(LanguageTablesTests))]
public sealed class LanguageTablesTests
{
    [Fact]
    public void The_start_up_reads_the_stored_language_only_and_a_switch_reads_the_next()
    {
        var store = new PersistencyService(new MemoryPreferences());
        // The language has to be in the store before AttachStore, which reads it to choose the
        // first table.
        store.SetString(LocalizationPackage.k_languagePersistencyKey, "de", true);
        var package = new LocalizationPackage();
        package.AttachStore(store);
        Assert.Equal("Abbrechen", package.Translate("Script/Button_Cancel"));
        // Only the stored language is loaded, with no fallback table beside it.
        Assert.Equal(["de"], package.LoadedLanguages);

        package.CurrentLanguageCode = "fr";
        // The first table stays loaded after the switch. Sorting keeps the check free of the order
        // in which the languages are listed.
        Assert.Equal(["de", "fr"], package.LoadedLanguages.Order(StringComparer.Ordinal));
        Assert.Equal("fr", store.GetString(LocalizationPackage.k_languagePersistencyKey, ""));
    }

    [Fact]
    public void An_imported_term_stays_above_the_shipped_table_read_after_it()
    {
        // The import comes before the switch that reads the shipped German table, so a later read
        // that overwrote terms would show up here.
        var package = new LocalizationPackage();
        package.ImportTable("de", "Script/Button_Cancel\tLieber nicht\n");
        package.CurrentLanguageCode = "de";
        Assert.Equal("Lieber nicht", package.Translate("Script/Button_Cancel"));
        // The import has no such term, so the text must come from the shipped table: the two are
        // merged term by term.
        Assert.Equal("Okay", package.Translate("Script/Button_Okay"));
    }

    /// <summary>
    /// A region is dropped when only the plain language exists (pt-BR gives pt), a Chinese script
    /// maps to a region, and a language the game lacks gives en.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("pt", "pt")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh-Hans", "zh-CN")]
    [InlineData("zh-Hant", "zh-TW")]
    [InlineData("zh_TW.UTF-8", "zh-TW")]
    [InlineData("sv_SE.UTF-8", "sv")]
    [InlineData("fi", "en")]
    [InlineData("", "en")]
    public void A_first_start_takes_the_device_language_when_the_game_has_it(string device, string game)
    {
        var store = new PersistencyService(new MemoryPreferences());
        var package = new LocalizationPackage();
        package.AttachStore(store, device);
        Assert.Equal(game, package.CurrentLanguageCode);
        Assert.Equal(game, store.GetString(LocalizationPackage.k_languagePersistencyKey, ""));

        // A second package on the same store stands for the next start: the stored choice wins
        // over the device's "ja".
        var later = new LocalizationPackage();
        later.AttachStore(store, "ja");
        Assert.Equal(game, later.CurrentLanguageCode);
    }

    [Fact]
    public void Counted_texts_take_the_form_of_the_current_language()
    {
        // LanguageManager is shared static state, so the finally block resets it even when an
        // assertion fails.
        LanguageManager.Reset(new LocalizationPackage());
        try
        {
            LanguageManager.Package.ImportTable("ru",
                "Script/Time_Day_Singular\t{0} день\nScript/Time_Day_Few\t{0} дня\nScript/Time_Day_Plural\t{0} дней\n");
            LanguageManager.CurrentLangaugeCode = "ru";
            // Russian goes by the last digits: 1 and 21 take the singular, 3 and 22 the few form,
            // 5 the plural, and 11 the plural too although it ends in 1.
            Assert.Equal(["1 день", "3 дня", "5 дней", "11 дней", "21 день", "22 дня"],
                new long[] { 1, 3, 5, 11, 21, 22 }.Select(n => ScriptLocalization.GetCounted("Script/Time_Day", n)));
            LanguageManager.CurrentLangaugeCode = "en";
            // English uses the singular for 1 only, so 0 takes the plural.
            Assert.Equal(["1 day", "0 days"], new long[] { 1, 0 }.Select(n => ScriptLocalization.GetCounted("Script/Time_Day", n)));
        }
        finally
        {
            LanguageManager.Reset();
        }
    }
}
