/*
 * Covers the settings and texts the game looks up while it runs: feature flags, stored
 * preferences, the language with its terms, and the points counter on a label. Flags draw on the
 * server clock, the preferences database or the Context, so each test first puts its values into
 * the source concerned. A restart is played by entering a new GameContext over the same store or
 * folder, which separates what is remembered in memory from what was saved.
 */
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.storage;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.time;

public sealed class FlagsAndTermsTests : TimeTestBase
{
    /// <summary>
    /// Holds the text in memory, so the counter test can set a starting number and read back the
    /// step that was written.
    /// </summary>
    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Puts the server clock at the given moment, in whole seconds, and returns once the timer
    /// service has taken it over. Flags with a time window must be read after this call. The final
    /// check stops a test early if the reply was not handled, since the flags would then answer by
    /// the device clock.
    /// </summary>
    private void BootWithServerTime(DateTime serverNow)
    {
        m_http.Replies["time.test"] = () => FakeHttpHandler.Json("{\"responseTimestamp\":" + new DateTimeOffset(serverNow).ToUnixTimeSeconds() + "}");
        ServiceLocator.Instance.BootService(typeof(IGameBackendService), new GameBackendServiceMock());
        TimerService s = BootTimerService();
        s.UpdateRemoteTime();
        Frame();
        Assert.False(s.isDirty);
    }

    /// <summary>
    /// State 3 applies strictly between the two moments: at exactly 10:00:00 on the first and on
    /// the last day the answer is still 2.
    /// </summary>
    [Theory]
    [InlineData("2018-07-31T10:00:00", 2)]
    [InlineData("2018-07-31T10:00:01", 3)]
    [InlineData("2018-08-09T09:59:59", 3)]
    [InlineData("2018-08-09T10:00:00", 2)]
    public void Premium_land_two_follows_its_window_on_the_server_clock(string serverNow, int expected)
    {
        // The "Z" and AdjustToUniversal yield a UTC time, so the window edges do not shift with
        // the time zone of the machine.
        BootWithServerTime(DateTime.Parse(serverNow + "Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(expected, ReraderIppConfig.PREMIUM_LAND_2_STATE);
    }

    /// <summary>
    /// Both conditions must hold. The window is already closed at 23:59:59, and one second earlier
    /// the toggle decides.
    /// </summary>
    [Theory]
    [InlineData("2018-09-25T23:59:58", true, true)]
    [InlineData("2018-09-25T23:59:59", true, false)]
    [InlineData("2018-09-25T23:59:58", false, false)]
    public void Baby_dragon_pack_two_needs_its_window_and_its_toggle(string serverNow, bool toggle, bool expected)
    {
        BootWithServerTime(DateTime.Parse(serverNow + "Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        QoServices.GetDB().SetBool(OWConsts.BABY_DRAGON_PACK_TWO_TOGGLE, toggle);
        Assert.Equal(expected, ReraderIppConfig.BABY_DRAGON_PACK_2_ENABLED);
    }

    [Fact]
    public void Flags_answer_from_their_one_source_with_their_defaults()
    {
        // The context has to be initialized and created before data can be put under its key.
        Context.GetInstance().Init();
        Context.GetInstance().CreateContext(OWConsts.SETTINGS__CONTEXT_KEY);
        Context.GetInstance().PutData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.SETTINGS__KEY__REWARDED_VIDEO_ENABLED, true, true);
        BootTimerService();

        // With nothing stored for them, these flags answer with their defaults.
        Assert.Equal(24, ReraderIppConfig.ZORE_REFRESH_TIME);
        Assert.Equal(2f, ReraderIppConfig.LOCKED_CHEST_TIER_CONST);
        Assert.False(ReraderIppConfig.EGG_BANK_DATA.isEnabled);
        Assert.Equal(60, ReraderIppConfig.AUTO_SAVE_INTERVAL);
        Assert.Equal(1440, ReraderIppConfig.RV_DRAGON_SLEEP_COOLDOWN);
        Assert.False(ReraderIppConfig.LURIO_ENABLED);

        // The two flags have different sources, the database and the Context. Both were read above
        // and still show the new values, so neither keeps its first answer.
        QoServices.GetDB().SetInt(OWConsts.AUTO_SAVE_INTERVAL_FIELD, 30, true);
        Context.GetInstance().PutData(OWConsts.SETTINGS__CONTEXT_KEY, OWConsts.AB_TEST_KEY__ZORE_REFRESH_TIME, 12, true);
        Assert.Equal(30, ReraderIppConfig.AUTO_SAVE_INTERVAL);
        Assert.Equal(12, ReraderIppConfig.ZORE_REFRESH_TIME);
    }

    [Fact]
    public void Child_mode_is_decided_once_per_start()
    {
        PlayerPrefs.Store.SetInt("child_mode_on", 1);
        Assert.True(ReraderIppConfig.CHILD_MODE_ON);
        // The first read has fixed the answer for this context, so the changed preference goes
        // unnoticed.
        PlayerPrefs.Store.SetInt("child_mode_on", 0);
        Assert.True(ReraderIppConfig.CHILD_MODE_ON);
        // The next start, over the same stored preferences.
        IPreferencesStore stored = PlayerPrefs.Store;
        using (new GameContext().Enter())
        {
            // The store is handed over to the new context, so the decision is made afresh from the
            // stored 0.
            PlayerPrefs.Store = stored;
            Assert.False(ReraderIppConfig.CHILD_MODE_ON);
        }
    }

    [Fact]
    public void Preferences_and_the_language_survive_a_restart_in_the_engine_store()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run: the service the core table boots, over the engine's preferences file.
            PersistencyService first = PersistencyService.ForDataFolder(folder);
            // Opening the service for a folder also makes its preferences the store behind
            // PlayerPrefs, so both ways of writing end up in the same file.
            Assert.Same(first.Preferences, PlayerPrefs.Store);
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), first);
            first.SetInt("autoSaveInterval", 45, true);
            first.SetBool("ploss_detection_enabled", false);
            PlayerPrefs.Store.SetInt("child_mode_on", 1);
            // The trailing carriage return must not keep the name from matching its language.
            LanguageManager.PlayerSelectedNewLanguage("Deutsch\r");
            Assert.Equal("de", LanguageManager.CurrentLangaugeCode);
            // The quit writes what the background saves have not yet.
            first.Flush();
            Assert.True(File.Exists(Path.Combine(folder, Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName)));

            // The next run: a new game over the same folder.
            using (new GameContext().Enter())
            {
                // Forgets the language held in memory, so the German expected below can come from
                // nothing but the saved file.
                LanguageManager.Reset();
                PersistencyService second = PersistencyService.ForDataFolder(folder);
                // Until the persistency service is booted there is no saved choice to read and
                // English applies. Asking this early must not fix the answer, because the same
                // property gives "de" after the boot.
                Assert.Equal("en", LanguageManager.CurrentLangaugeCode);
                ServiceLocator.Instance.BootService(typeof(IPersistencyService), second);
                // The fallbacks here (60 and true) differ from the saved values, so a lost value
                // cannot pass for a stored one.
                Assert.Equal(45, second.GetInt("autoSaveInterval", 60));
                Assert.False(second.GetBool("ploss_detection_enabled", true));
                Assert.True(second.HasKey("autoSaveInterval"));
                Assert.True(ReraderIppConfig.CHILD_MODE_ON);
                Assert.Equal("de", LanguageManager.CurrentLangaugeCode);
                Assert.Equal("Abbrechen", ScriptLocalization.Script.Button_Cancel);
                Assert.Equal("Verkaufen", ScriptLocalization.Script.Button_Sell);

                // The deletion has to be flushed as well, before a third service opens the folder
                // and finds the key gone.
                second.DeleteAll();
                second.Flush();
                PersistencyService third = PersistencyService.ForDataFolder(folder);
                Assert.False(third.HasKey("autoSaveInterval"));
                third.Flush();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void An_unreadable_preferences_file_is_reported_kept_aside_and_starts_empty()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-prefs-" + Guid.NewGuid().ToString("N"));
        // The broken file is written before any service opens the folder, so the folder has to be
        // made here.
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName);
        try
        {
            // JSON cut off in the middle of a value, as an interrupted write would leave it.
            File.WriteAllText(file, "{\"version\":1,\"values\":{\"autoSaveInterval\":");
            PersistencyService db = PersistencyService.ForDataFolder(folder);
            Assert.False(db.HasKey("autoSaveInterval"));
            Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.Contains("unreadable", StringComparison.Ordinal));
            Assert.True(File.Exists(file + ".corrupt"));
            // Starting empty must leave the store usable: a new value is saved under the normal
            // file name and read back by another service.
            db.SetInt("autoSaveInterval", 30, true);
            db.Flush();
            PersistencyService again = PersistencyService.ForDataFolder(folder);
            Assert.Equal(30, again.GetInt("autoSaveInterval", 60));
            again.Flush();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Every_accessor_has_an_English_text_and_a_missing_term_shows_its_key_once_reported()
    {
        var accessors = typeof(ScriptLocalization.Script).GetProperties().Concat(typeof(ScriptLocalization.Dialogs).GetProperties()).ToList();
        // Pins the number of accessors, so adding or removing one means changing this figure too.
        Assert.Equal(363, accessors.Count);
        foreach (var p in accessors)
        {
            string text = (string)p.GetValue(null)!;
            // A term without a text comes back as its own key, which starts with the category, so
            // the prefix gives a missing text away.
            Assert.False(text.StartsWith("Script/", StringComparison.Ordinal) || text.StartsWith("Dialogs/", StringComparison.Ordinal), p.Name);
        }
        // Must stand before the lookups of the missing term, which do log an error.
        Assert.Empty(EngineLines(EngineLogLevel.Error));
        Assert.Equal("Time left: {0}", ScriptLocalization.Script.Daily_Quest__Giver_UI_TimeLeft);
        Assert.Equal("Go to the world map?", ScriptLocalization.Script.Dialog_WorldMapConfirm);

        Assert.Equal("Script/No_Such_Term", ScriptLocalization.Get("Script/No_Such_Term"));
        Assert.Equal("Script/No_Such_Term", ScriptLocalization.Get("Script/No_Such_Term"));
        // Two lookups of the same missing term leave one line in the log, so a label that asks
        // again and again does not flood it.
        Assert.Single(EngineLines(EngineLogLevel.Error), l => l.Contains("Script/No_Such_Term", StringComparison.Ordinal));
    }

    [Fact]
    public void Language_choices()
    {
        // A name that is not among the languages leaves the current one in place and logs an
        // error.
        LanguageManager.PlayerSelectedNewLanguage("Klingon");
        Assert.Equal("en", LanguageManager.CurrentLangaugeCode);
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.Contains("Player was able to choose language: Klingon", StringComparison.Ordinal));
        LanguageManager.PlayerSelectedNewLanguage("...");
        LanguageManager.PlayerSelectedNewLanguage("Deutsch\r");
        Assert.Contains(EngineLines(EngineLogLevel.Log), l => l == "Language changed to: Deutsch (de)");
        // Choosing the current language again counts as no change and logs nothing. It also shows
        // that the name with the carriage return was taken as plain "Deutsch".
        int logs = EngineLines(EngineLogLevel.Log).Length;
        LanguageManager.PlayerSelectedNewLanguage("Deutsch");
        Assert.Equal(logs, EngineLines(EngineLogLevel.Log).Length);
        Assert.Equal("Deutsch", LanguageManager.GetCurrentLanguageName());
        // A code set directly is accepted even if no language has it, and the name then falls back
        // to the code itself.
        LanguageManager.CurrentLangaugeCode = "xx";
        Assert.Equal("xx", LanguageManager.GetCurrentLanguageName());
        // The English text is found although the current code is the unknown "xx".
        Assert.Equal("Chain/Magic Currency(getvalue)", LanguageManager.GetEnglish("Chain/Magic Currency"));
    }

    [Fact]
    public void The_points_counter_steps_large_totals_in_64_bits()
    {
        var label = new Label { Text = "0" };
        // Larger than 32 bits can hold (about 4.29 billion), so a narrower type anywhere in the
        // calculation would change the result.
        ulong target = 10_000_000_000UL;
        Assert.True(GuiManager.UpdateUINumberIncrementally(label, target, "Points"));
        // Counting up from 0, one call covers a 25th of the distance: 400,000,000.
        Assert.Equal((target / 25).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), label.Text);
        label.Text = target.ToString("n0", System.Globalization.CultureInfo.InvariantCulture);
        // Going down with this option, one call covers half the distance, so 5,000,000,000 remain.
        // The starting number is read back from the label, including its thousands separators.
        Assert.True(GuiManager.UpdateUINumberIncrementally(label, 0, "Points", decreaseStepsForNegativeDeltas: true));
        Assert.Equal((target - target / 2).ToString("n0", System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }
}
