/*
 * Checks the settings sub-dialogs: language list, no-purchase gate and its entry, battery dialog,
 * and memory option. The constructor swaps in an in-memory store and an analytics recorder,
 * registers the dialogs, and resets the language. Tests open a dialog by template with Open, which
 * returns its component, press buttons by object name, and then read static settings, the store,
 * the log or the captured events. The gate tests predict the drawn codes by repeating the seeded
 * random sequence in CodeAfterSeed.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.ui.dialogs;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.ui;

/// <summary>The language list, the no-purchase gate, the battery dialog and the memory option on the dialog queue.</summary>
public sealed class SettingsSubDialogTests : DialogTestBase
{
    /// <summary>
    /// Starts empty for each test and is kept in memory, so stored choices do not leak between
    /// tests.
    /// </summary>
    private readonly PersistencyService m_db = new(new MemoryPreferences());

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics;

    public SettingsSubDialogTests()
    {
        // The store is replaced before the dialogs are registered and opened, so the values they
        // read and write are the ones in m_db.
        ServiceLocator.Instance.ReplaceService(typeof(IPersistencyService), m_db);
        m_analytics = Orrowin.Game.Tests.services.CaptureAnalyticsAdapter.Register();
        SettingsSubDialogs.Register();
        Component_RamOptimization.Register();
        LanguageManager.Reset();
    }

    public override void Dispose()
    {
        // The language is static, so a test that switched it must not pass it on to the next one.
        LanguageManager.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Looks through the whole host by object name and skips hidden widgets, as a closed or covered
    /// dialog may hold a button of the same name. The tap lands on the widget's centre.
    /// </summary>
    private void Press(string button) =>
        Tap(m_host.FindAll<UiWidget>().First(w => w.SceneObject.Name == button && w.SceneObject.ActiveInHierarchy).ScreenRect.Center);

    /// <summary>
    /// Runs 0.4 seconds for the opening before it looks for the component. A dialog of another kind
    /// raises an error that names the template, which is clearer than a null further on.
    /// </summary>
    private T Open<T>(string template) where T : class
    {
        PopupManager.Show(template);
        Run(0.4);
        return Dialog!.GetComponent<T>() ?? throw new InvalidOperationException(template + " is not showing");
    }

    private void UntilClosed()
    {
        Run(0.5);
        Assert.Null(Dialog);
    }

    // ---- language list ------------------------------------------------------------------------------

    [Fact]
    public void The_language_list_shows_every_language_in_its_own_name_with_the_current_one_highlighted_from_the_top()
    {
        var list = Open<Modal_LanguageSelector>(Modal_LanguageSelector.k_template);
        // Compares names and order with the language table at once, so a missing, extra or
        // misplaced item fails.
        Assert.Equal(LanguageManager.LocalizedLanguageNameToCode.Select(p => p.Key), list.GridChildren.Select(i => i.label_languageName!.Text));
        Assert.Equal(14, list.GridChildren.Count);
        Assert.Equal(["English"], list.GridChildren.Where(i => i.IsHighlighted).Select(i => i.label_languageName!.Text));
        Assert.Equal(System.Numerics.Vector2.Zero, Dialog!.FindChild("Scroll")!.GetComponent<UiScrollView>()!.ScrollPosition);
    }

    /// <summary>
    /// Both rows tap German first. The current code is still English after the tap, so the button
    /// pressed next makes the difference: save switches, the close box discards the choice.
    /// </summary>
    [Theory]
    [InlineData("LanguageSaveButton", "de")]
    [InlineData("LanguageCloseBox", "en")]
    public void A_tapped_language_takes_the_highlight_and_only_save_switches_to_it(string button, string expected)
    {
        var list = Open<Modal_LanguageSelector>(Modal_LanguageSelector.k_template);
        Press("LanguageItem_de");
        Assert.Equal(["Deutsch"], list.GridChildren.Where(i => i.IsHighlighted).Select(i => i.label_languageName!.Text));
        Assert.Equal("en", LanguageManager.CurrentLangaugeCode);
        Press(button);
        UntilClosed();
        Assert.Equal(expected, LanguageManager.CurrentLangaugeCode);
        // Looks up a term as well, to show that the texts follow the new code and not just the
        // stored value.
        Assert.Equal(expected == "de" ? "Abbrechen" : "Cancel", ScriptLocalization.Get("Script/Button_Cancel"));
    }

    /// <summary>
    /// A code of xx matches no item, so nothing is highlighted and save has no selection to apply;
    /// the code must stay as it was, not fall back to English.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("xx")]
    public void Saving_the_current_language_or_with_no_selection_closes_and_changes_nothing(string current)
    {
        LanguageManager.CurrentLangaugeCode = current;
        var list = Open<Modal_LanguageSelector>(Modal_LanguageSelector.k_template);
        Assert.Equal(current == "en" ? 1 : 0, list.GridChildren.Count(i => i.IsHighlighted));
        Press(Modal_LanguageSelector.k_saveName);
        UntilClosed();
        Assert.Equal(current, LanguageManager.CurrentLangaugeCode);
    }

    // ---- no-purchase gate -----------------------------------------------------------------------------

    /// <summary>The codes the gate draws after <see cref="Globals.Seed"/> with <paramref name="seed"/>: four digits each.</summary>
    private static string CodeAfterSeed(int seed, int skipCodes = 0)
    {
        // Repeats the gate's draws from an equal seed. A digit is the floor of ten times a random
        // number, so 0.37 gives 3. Codes before the wanted one are drawn and thrown away:
        // skipCodes 1 returns digits five to eight of the sequence. The order and number of draws
        // must match the gate's, or the prediction breaks.
        var random = new Random(seed);
        string code = "";
        for (int c = 0; c <= skipCodes; c++)
        {
            code = "";
            for (int i = 0; i < 4; i++)
            {
                code += ((int)Math.Floor(10 * random.NextDouble())).ToString(CultureInfo.InvariantCulture);
            }
        }
        return code;
    }

    /// <summary>
    /// Searches for a seed instead of fixing one, so the leading-zero case holds whatever sequence
    /// Random yields. First throws if none of the 10,000 seeds fits.
    /// </summary>
    private static int SeedWithLeadingZero() => Enumerable.Range(0, 10_000).First(s => CodeAfterSeed(s)[0] == '0');

    /// <summary>
    /// Indexed by digit, so the position of a word is its meaning.
    /// </summary>
    private static readonly string[] s_words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>
    /// Seeds before opening, because the gate draws its first code when it opens; a later seed
    /// would leave that code unpredictable.
    /// </summary>
    private Modal_NoPurchaseModeToggle OpenGate(int seed)
    {
        Globals.Seed(seed);
        return Open<Modal_NoPurchaseModeToggle>(Modal_NoPurchaseModeToggle.k_template);
    }

    /// <summary>
    /// Takes 0123 as an example: blanks gives the digits with spaces before, between and after
    /// them, and last three gives 123, which is the same number but not the same code.
    /// </summary>
    private static string Typed(string code, string how) => how switch
    {
        "digits" => code,
        "blanks" => " " + string.Join("  ", code.ToCharArray()) + " ",
        "last three" => code[1..],
        "empty" => "",
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    [Theory]
    [InlineData("digits", true)]
    [InlineData("blanks", true)]
    [InlineData("last three", false)]
    [InlineData("empty", false)]
    public void The_gate_spells_a_code_with_its_leading_zero_and_takes_only_all_four_digits(string how, bool passes)
    {
        // A leading zero tells a comparison of digits from one of numbers, which would accept the
        // last three alone.
        int seed = SeedWithLeadingZero();
        string code = CodeAfterSeed(seed);
        var gate = OpenGate(seed);
        Assert.Equal(code, gate.m_code);
        // Subtracting the character 0 turns a digit character into its index in the word table, so
        // 0123 reads zero one two three.
        Assert.Equal(string.Join(" ", code.Select(c => s_words[c - '0'])), gate.m_codeLabel!.Text);
        Assert.StartsWith("zero ", gate.m_codeLabel.Text);
        Assert.Equal(ScriptLocalization.Get("Script/NoPurchaseMode_Enable"), gate.m_headerLabel!.Text);

        gate.m_input!.Text = Typed(code, how);
        Press(Modal_NoPurchaseModeToggle.k_enterName);
        Assert.Equal(passes, G.NoPurchaseModeOn);
        if (passes)
        {
            Run(0.5);
            // Success replaces the gate with a message, which is why the current definition is
            // read instead of the gate.
            Assert.Equal(ScriptLocalization.Get("Script/Dialog_EnableNoPurchaseMode_Title"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
            Assert.Equal("enabled", m_analytics.Named(QoAnalyticsHelper.k_noPurchaseModeEvent).Single()["state"]);
            Assert.Equal((Modal_NoPurchaseModeToggle.k_childModeSetting, true), Track.SettingReports.Select(r => (r.Name, r.State)).Single());
        }
        else
        {
            // A wrong entry draws the next code from the same sequence and clears the field, so
            // the old code cannot be tried again.
            Assert.Equal(CodeAfterSeed(seed, 1), gate.m_code);
            Assert.Equal("", gate.m_input.Text);
            Assert.Equal(ScriptLocalization.Get("Script/NoPurchaseMode_IncorrectCode"), gate.m_bodyLabel!.Text);
            Assert.Empty(m_analytics.Named(QoAnalyticsHelper.k_noPurchaseModeEvent));
        }
    }

    [Fact]
    public void Three_wrong_entries_draw_three_new_codes_and_never_switch_the_mode()
    {
        var gate = OpenGate(7);
        for (int i = 1; i <= 3; i++)
        {
            gate.m_input!.Text = "x";
            // Called directly instead of by a tap, since the text and code logic alone matter
            // here.
            gate.TryEnterValidCode();
            // After i wrong entries the gate shows the code that follows i earlier ones, so each
            // entry costs exactly one draw.
            Assert.Equal(CodeAfterSeed(7, i), gate.m_code);
        }
        Assert.False(G.NoPurchaseModeOn);
    }

    /// <summary>
    /// Purchases can be off through the mode, through child mode, or through both; in the three
    /// cases the gate must offer to disable.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void With_purchases_off_a_right_code_switches_the_mode_off_also_under_the_builds_child_mode(bool childMode, bool modeOn)
    {
        if (childMode)
        {
            // Written to the preference store before the mode is read, so the gate opens with
            // child mode in force.
            PlayerPrefs.Store.SetInt("child_mode_on", 1);
        }
        G.NoPurchaseModeOn = modeOn;
        // With neither switch on, purchases are allowed and the gate would offer to enable the
        // mode, so that combination has nothing to check here.
        if (!childMode && !modeOn)
        {
            return;
        }
        var gate = OpenGate(11);
        Assert.Equal(ScriptLocalization.Get("Script/NoPurchaseMode_Disable"), gate.m_headerLabel!.Text);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_NoPurchaseMode_Directions_Disable"), gate.m_bodyLabel!.Text);
        gate.m_input!.Text = CodeAfterSeed(11);
        gate.TryEnterValidCode();
        Assert.False(G.NoPurchaseModeOn);
        // Switching the mode off does not lift child mode: purchases become possible again just
        // where child mode is absent.
        Assert.Equal(!childMode, G.CanMakePurchase);
        Assert.Equal("disabled", m_analytics.Named(QoAnalyticsHelper.k_noPurchaseModeEvent).Single()["state"]);
        Run(0.5);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_DisableNoPurchaseMode_Title"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
    }

    [Theory]
    [InlineData(false, "- Off -", "Script/Button_Enable")]
    [InlineData(true, "- On -", "Script/Button_Disable")]
    public void The_entry_tells_the_state_and_its_button_replaces_it_with_the_gate(bool on, string state, string buttonTerm)
    {
        G.NoPurchaseModeOn = on;
        var entry = Open<Modal_NoPurchaseModeEntry>(Modal_NoPurchaseModeEntry.k_template);
        Assert.Equal(ScriptLocalization.Get("Script/NoPurchaseMode_CurrentSetting").Replace("{0}", state, StringComparison.Ordinal), entry.m_currentSettingLabel!.Text);
        Assert.Equal(ScriptLocalization.Get(buttonTerm), entry.m_toggleButtonText!.Text);
        Press(Modal_NoPurchaseModeEntry.k_toggleName);
        Run(0.6);
        Assert.NotNull(Dialog!.GetComponent<Modal_NoPurchaseModeToggle>());
        // A single entry in the queue shows that the gate took the place of the entry dialog
        // instead of being stacked on it.
        Assert.Single(PopupManager.ModalDialogs);
    }

    [Fact]
    public void The_number_words_are_the_English_words_and_keep_the_language_of_the_first_opening()
    {
        // Ties the local word table to the localized terms, since the gate tests build their
        // expected labels from it.
        Assert.Equal(s_words, Enumerable.Range(0, 10).Select(i => ScriptLocalization.Get("Script/Number_" + i)));
        // The first call fills the digit words in English, and the second one, after the switch to
        // German, must keep them.
        Modal_NoPurchaseModeToggle.InitDigits();
        // Gives German a real word for 1, so that reading one afterwards comes from the kept table
        // and not from a missing translation.
        LanguageManager.Package.ImportTable("de", "Script/Number_1\teins");
        LanguageManager.CurrentLangaugeCode = "de";
        Modal_NoPurchaseModeToggle.InitDigits();
        Assert.Equal("one", Modal_NoPurchaseModeToggle.Digits![1]);
    }

    // ---- battery and the performance scale ----------------------------------------------------------------

    [Theory]
    [InlineData(0f, 30)]
    [InlineData(1f / 6f, 35)]
    [InlineData(0.5f, 45)]
    [InlineData(0.50009f, 45)]
    [InlineData(5f / 6f, 55)]
    [InlineData(1f, 60)]
    public void A_slider_value_finds_its_notch_within_the_tolerance(float value, int fps)
    {
        BatterySliderNotch notch = BatterySliderNotch.GetNotchForSliderValue(value);
        Assert.Equal(fps, notch.FPS_Target);
        // The two gauges share 22 marks, so what one gains the other loses from notch to notch.
        Assert.Equal(22, notch.BatteryLabelFill.Length + notch.FPSLabelFill.Length);
        Assert.All(notch.BatteryLabelFill + notch.FPSLabelFill, c => Assert.Equal('I', c));
        Assert.DoesNotContain(m_engineLog, l => l.Text.Contains(BatterySliderNotch.k_notFoundMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_between_notches_is_reported_and_gives_the_last_notch()
    {
        Assert.Equal(7, BatterySliderNotch.Notches.Count);
        // The value 0.4 lies between 2/6 and 3/6, too far from both, so the last notch with 60 is
        // returned and the value is logged.
        Assert.Equal(60, BatterySliderNotch.GetNotchForSliderValue(0.4f).FPS_Target);
        Assert.Contains(m_engineLog, l => l.Text.StartsWith(BatterySliderNotch.k_notFoundMessage + "0.4", StringComparison.Ordinal));
        Assert.Equal("", BatterySliderNotch.GetLabelFillString(0));
        Assert.Equal("IIIII", BatterySliderNotch.GetLabelFillString(5));
    }

    /// <summary>
    /// The limit of 0.5 is inclusive. Reading the setting back gives 0 or 1, so a stored 0.49
    /// returns as 0 and the finer value is lost.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void A_stored_performance_value_from_a_half_on_restores_high_performance(float stored, bool high)
    {
        Modal_Battery.InitPerformanceWithFloat(stored);
        Assert.Equal(high, Modal_Battery.IsHighPerformance);
        Assert.Equal(high ? 1f : 0f, Modal_Battery.GetPerformanceAsFloat());
        // Restoring the stored value is followed by this call, which applies the matching 60 or 30
        // to the host and logs it.
        Modal_Battery.SetApplicationFrameRate();
        Assert.Equal(high ? 60 : 30, m_host.TargetFrameRate);
        Assert.Contains(m_engineLog, l => l.Text == "Setting Target FPS to: " + (high ? 60 : 30));
    }

    [Fact]
    public void The_battery_toggle_swaps_the_gauges_close_keeps_the_rate_and_okay_applies_it()
    {
        // Both values are set explicitly, because the performance flag is static and may hold the
        // result of an earlier test.
        Modal_Battery.IsHighPerformance = false;
        m_host.TargetFrameRate = 30;
        var battery = Open<Modal_Battery>(Modal_Battery.k_template);
        Assert.False(battery.m_performanceToggle!.isOn);
        // Low performance means a full battery gauge and a low frame-rate gauge; the toggle
        // exchanges the two fills.
        Assert.Equal((Modal_Battery.FillHigh, Modal_Battery.FillLow), (battery.Battery_Label!.Text, battery.FPS_Label!.Text));
        Press(Modal_Battery.k_toggleName);
        Assert.Equal((Modal_Battery.FillLow, Modal_Battery.FillHigh), (battery.Battery_Label.Text, battery.FPS_Label.Text));
        Press(Modal_Battery.k_closeName);
        UntilClosed();
        // The toggle had been moved, but closing drops that choice: the flag and the frame rate
        // are as before.
        Assert.False(Modal_Battery.IsHighPerformance);
        Assert.Equal(30, m_host.TargetFrameRate);

        battery = Open<Modal_Battery>(Modal_Battery.k_template);
        // The reopened dialog takes its toggle from the stored flag, not from the position
        // abandoned in the previous opening.
        Assert.False(battery.m_performanceToggle!.isOn);
        Press(Modal_Battery.k_toggleName);
        Press(Modal_Battery.k_okayName);
        UntilClosed();
        Assert.True(Modal_Battery.IsHighPerformance);
        Assert.Equal(60, m_host.TargetFrameRate);
        Assert.Contains(m_engineLog, l => l.Text == "Setting Target FPS to: 60");
        // Covers both openings in order, so a toggle press is reported even when the dialog is
        // closed without applying it.
        Assert.Equal(["Performance", "X", "Performance", "Okay"],
            m_analytics.Named(QoAnalyticsHelper.k_uiEvent, "screen", Modal_Battery.k_screenName).Select(e => e["type"]));
    }

    // ---- memory option ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_memory_toggle_asks_first_and_only_the_confirm_stores_the_inverse_and_quits(bool stored, bool confirm)
    {
        // Stored before the dialog opens, as the toggle shows the stored choice from the start.
        m_db.SetBool(QoServices.LowMemoryUseEngine, stored, true);
        var option = Open<Component_RamOptimization>(Component_RamOptimization.k_template);
        Assert.Equal(stored, option.RamToggle!.isOn);
        Press(Component_RamOptimization.k_toggleName);
        Run(0.5);
        // Pressing the toggle brings up a question first; the dialog that is now current has the
        // tip's header.
        Assert.Equal(ScriptLocalization.Get(Component_RamOptimization.k_tipHeaderTerm), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        if (confirm)
        {
            Press("BlueButton");
        }
        else
        {
            // A tap outside dismisses the question without confirming it.
            Tap(k_outside);
        }
        Run(0.5);
        // With false stored, a confirm leaves true and a dismissal leaves false. Quitting is
        // requested in the confirmed case alone.
        Assert.Equal(confirm ? !stored : stored, m_db.GetBool(QoServices.LowMemoryUseEngine, false));
        Assert.Equal(confirm, m_host.QuitRequested);
        if (!confirm)
        {
            // The option comes back with the toggle on the stored choice.
            Assert.Equal(stored, Dialog!.GetComponent<Component_RamOptimization>()!.RamToggle!.isOn);
        }
    }

    [Fact]
    public void The_memory_info_button_stacks_its_explanation()
    {
        Open<Component_RamOptimization>(Component_RamOptimization.k_template);
        Press(Component_RamOptimization.k_infoName);
        Run(0.5);
        // The explanation lies on top of the option, so closing it must bring the option back as
        // the current dialog.
        Assert.Equal(Component_RamOptimization.k_infoTemplate, PopupManager.CurrentDefinition?.PrefabName);
        Press(Component_RamOptimization.k_infoCloseName);
        Run(0.5);
        Assert.Equal(Component_RamOptimization.k_template, PopupManager.CurrentDefinition?.PrefabName);
    }

    /// <summary>
    /// The limit is exclusive: 2099 still gets the offer and 2100 does not.
    /// </summary>
    [Theory]
    [InlineData(1024, true)]
    [InlineData(2099, true)]
    [InlineData(2100, false)]
    [InlineData(8192, false)]
    public void The_login_screen_offers_the_memory_option_only_below_2100_MB(int memory, bool offered) =>
        Assert.Equal(offered, LoginPanel.OffersMemoryOption(memory));
}
