/*
 * Drives the booted game by clicking named widgets and reads the outcome from the popup manager,
 * the stored settings, the log and the host. Each test calls Boot first, then waits for the world
 * map or the sign-in screen before it touches anything. The private helpers wait until a dialog is
 * both current and fully visible, so that clicks don't land during a transition. Tests of kept
 * choices restart the game and read the value again.
 */
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.dialogs;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The frame rate of a first start, the login screen's memory option, and the dialogs the settings open
/// (language list, no-purchase gate, battery), through the whole game.
/// </summary>
public sealed class SettingsSubDialogsDriverTests : RealContentGameTestBase
{
    /// <summary>The tests that reach their dialog through the settings dialog's buttons wait for those buttons.</summary>

    private bool Active(string name) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// Null when no dialog is current. The name is already set while the dialog is still moving in,
    /// so waiting on this alone is not enough before a click.
    /// </summary>
    private string? Shown => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName);

    /// <summary>
    /// Template and transition state are checked in one read, so both belong to the same moment.
    /// The template also serves as the description of the wait.
    /// </summary>
    private void UntilShown(string template) =>
        m_game.Until(() => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName == template
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), template);

    /// <summary>
    /// Null as well when the current dialog has another kind of definition, so a header wait simply
    /// goes on through such dialogs.
    /// </summary>
    private string? ShownHeader => m_game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);

    /// <summary>
    /// Notices are told apart by header, compared with the term's text in the current language.
    /// </summary>
    private void UntilHeader(string term) => m_game.Until(() => ShownHeader == ScriptLocalization.Get(term)
        && m_game.Read(() => PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), term);

    private void UntilNoDialog() => m_game.Until(() => Shown == null, "no dialog");

    /// <summary>
    /// Needs a screen where SettingsButton can be clicked. The settings must be fully visible
    /// before the button in their list is pressed.
    /// </summary>
    private void OpenFromSettings(string button, string template)
    {
        m_game.Click("SettingsButton");
        m_game.Until(() => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName == Orrowin.save.storage.cloud.Modal_Settings.k_templateName
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the settings dialog");
        SettingsDialogDriverTests.PressInList(m_game, button);
        UntilShown(template);
    }

    /// <summary>The settings come back when a dialog they opened closes: the same button again.</summary>
    private void Reopen(string button, string template)
    {
        // Waiting for the button to be active covers the time in which the settings return;
        // pressing at once could find no such button.
        m_game.Until(() => Active(button), button);
        SettingsDialogDriverTests.PressInList(m_game, button);
        UntilShown(template);
    }

    [Fact]
    public void A_first_start_runs_at_30_frames_a_second_and_the_reset_is_done_once_for_the_install()
    {
        Boot();
        m_game.UntilWorldMap();
        Assert.Equal(Modal_Battery.k_lowFps, m_game.Read(() => m_game.Host.TargetFrameRate));
        Assert.Contains(m_game.Log, l => l.Text == "Setting Target FPS to: 30");
        // The default is false, so true proves that the reset mark was really stored.
        Assert.True(m_game.Read(() => QoServices.GetDB().GetBool(UiDataLoad.k_performanceResetDoneKey, false)));
        Assert.Equal(0f, m_game.Read(() => Modal_Battery.GetPerformanceAsFloat()));
    }

    [Fact]
    public void A_small_device_offers_the_memory_option_a_closed_tip_turns_the_toggle_back_and_the_confirm_quits_into_the_engine_ads()
    {
        // 2000 MB gets the memory option, while the 2100 MB test below expects none, so the limit
        // lies between these two values.
        Boot(new GameDriverOptions { AutoPlay = false, AfterHooks = _ => QoServices.TotalMemoryMB = static () => 2000 });
        SignInSteps.UntilSignInReady(m_game);
        // The login dialog may or may not be up at this point. Both states end the wait, and the
        // dialog is closed if present, as it would cover the memory button.
        m_game.Until(() => Shown == null || Shown == Orrowin.accounts.LoginDialogDefinition.k_template, "the login screen settled");
        if (Shown != null)
        {
            SignInSteps.CloseFirstStartDialog(m_game);
        }
        m_game.Click(LoginPanel.k_memoryButtonName);
        UntilShown(Component_RamOptimization.k_template);
        Component_RamOptimization option = m_game.Read(() => m_game.Host.FindFirst<Component_RamOptimization>()!);
        Assert.False(m_game.Read(() => option.RamToggle!.isOn));

        // The info dialog replaces the option as the current dialog, and closing it must bring the
        // option back.
        m_game.Click(Component_RamOptimization.k_infoName);
        UntilShown(Component_RamOptimization.k_infoTemplate);
        m_game.Click(Component_RamOptimization.k_infoCloseName);
        UntilShown(Component_RamOptimization.k_template);

        // The tip closed without its confirm: nothing stored, the toggle back on the stored choice.
        m_game.Click(Component_RamOptimization.k_toggleName);
        UntilHeader(Component_RamOptimization.k_tipHeaderTerm);
        m_game.Click("CloseBox");
        UntilShown(Component_RamOptimization.k_template);
        // Looked up again among the active ones, since the instance found earlier need not be the
        // one now on screen.
        option = m_game.Read(() => m_game.Host.FindAll<Component_RamOptimization>().First(o => o.SceneObject.ActiveInHierarchy));
        Assert.False(m_game.Read(() => option.RamToggle!.isOn));
        Assert.False(m_game.Read(() => QoServices.GetDB().GetBool(QoServices.LowMemoryUseEngine, false)));

        // Second try, this time confirmed: the choice is stored and the game asks the host to
        // quit, which the restart below then follows.
        m_game.Click(Component_RamOptimization.k_toggleName);
        UntilHeader(Component_RamOptimization.k_tipHeaderTerm);
        m_game.Click("BlueButton");
        m_game.Frames(2);
        Assert.True(m_game.Read(() => m_game.Host.QuitRequested));
        m_game.Restart();
        SignInSteps.UntilSignInReady(m_game);
        // The choice is kept; without an ad server the game's own local video stays the main service all the same.
        Assert.True(m_game.Read(() => QoServices.GetDB().GetBool(QoServices.LowMemoryUseEngine, false)));
        Assert.IsType<LocalVideoAds>(m_game.Read(() => ServiceLocator.Instance.GetService<IAdvertising>()));
    }

    [Fact]
    public void A_device_with_2100_MB_gets_no_memory_button()
    {
        Boot(new GameDriverOptions { AutoPlay = false, AfterHooks = _ => QoServices.TotalMemoryMB = static () => 2100 });
        SignInSteps.UntilSignInReady(m_game);
        // Active looks at the whole hierarchy; the ActiveSelf check after it shows that the button
        // itself is off, not just hidden by a parent.
        Assert.False(Active(LoginPanel.k_memoryButtonName));
        Assert.False(m_game.Read(() => m_game.Host.FindFirst<InitializeServices>()!.LoginContainer!.MemoryButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Deutsch_saved_in_the_language_list_is_kept_after_a_restart_and_closing_keeps_English()
    {
        Boot();
        m_game.UntilWorldMap();
        OpenFromSettings("LanguageButton", Modal_LanguageSelector.k_template);
        Modal_LanguageSelector list = m_game.Read(() => m_game.Host.FindFirst<Modal_LanguageSelector>()!);
        Assert.Equal(14, m_game.Read(() => list.GridChildren.Count));
        // Comparing the whole list also proves that no second language is highlighted.
        Assert.Equal(["English"], m_game.Read(() => list.GridChildren.Where(i => i.IsHighlighted).Select(i => i.label_languageName!.Text).ToList()));
        // Picking an entry is just a selection. Closing without saving must leave the code at
        // "en", even after 60 frames.
        m_game.Click(LanguageSelectorItem.k_namePrefix + "de");
        m_game.Click(Modal_LanguageSelector.k_closeName);
        m_game.Frames(60);
        Assert.Equal("en", m_game.Read(() => LanguageManager.CurrentLangaugeCode));

        Reopen("LanguageButton", Modal_LanguageSelector.k_template);
        m_game.Click(LanguageSelectorItem.k_namePrefix + "de");
        m_game.Click(Modal_LanguageSelector.k_saveName);
        m_game.Frames(60);
        // The language name may be the button's own text or sit in a child label, so either one
        // counts.
        Assert.True(m_game.Read(() => m_game.Host.FindAll<UiButton>().Any(b => b.SceneObject.Name == "LanguageButton" && b.SceneObject.ActiveInHierarchy
            && (b.Text == "Deutsch" || b.SceneObject.Children.Any(c => c.GetComponent<UiLabel>()?.Text == "Deutsch")))));
        // A question the settings ask has its cancel in German now.
        SettingsDialogDriverTests.PressInList(m_game, "ResetTutorialButton");
        m_game.Frames(30);
        // Widgets that are neither button nor label give null, which never equals the searched
        // word.
        Assert.Contains(m_game.Read(() => m_game.Host.FindAll<UiWidget>().Where(w => w.SceneObject.ActiveInHierarchy)
            .Select(w => (w as UiButton)?.Text ?? (w as UiLabel)?.Text).ToList()), t => t == "Abbrechen");

        m_game.Restart();
        m_game.UntilWorldMap();
        Assert.Equal("de", m_game.Read(() => LanguageManager.CurrentLangaugeCode));
    }

    [Fact]
    public void The_gate_switches_the_no_purchase_mode_on_and_the_gem_button_refuses_also_after_a_restart()
    {
        Boot();
        m_game.UntilWorldMap();
        OpenFromSettings("NoPurchaseModeToggle", Modal_NoPurchaseModeEntry.k_template);
        m_game.Click(Modal_NoPurchaseModeEntry.k_toggleName);
        UntilShown(Modal_NoPurchaseModeToggle.k_template);
        // The active instance is kept because its m_code holds the digits the test has to type.
        Modal_NoPurchaseModeToggle gate = m_game.Read(() => m_game.Host.FindAll<Modal_NoPurchaseModeToggle>().First(g => g.SceneObject.ActiveInHierarchy));
        string code = m_game.Read(() => gate.m_code);

        // The last three digits are wrong: a new code, the mode unchanged.
        m_game.Click(Modal_NoPurchaseModeToggle.k_inputName);
        // Dropping the first character makes the entry too short: a code of 4821 would be typed as
        // 821.
        m_game.Do(() => m_game.Input.Type(code[1..]));
        m_game.Frames(2);
        m_game.Click(Modal_NoPurchaseModeToggle.k_enterName);
        Assert.Equal(ScriptLocalization.Get("Script/NoPurchaseMode_IncorrectCode"), m_game.Read(() => gate.m_bodyLabel!.Text));
        Assert.False(m_game.Read(() => G.NoPurchaseModeOn));

        // Read again, because the refused entry replaced the code and the old value would be
        // refused too.
        code = m_game.Read(() => gate.m_code);
        m_game.Click(Modal_NoPurchaseModeToggle.k_inputName);
        // Typed with spaces between the digits, for example "4 8 2 1", which the gate must accept
        // as the same code.
        m_game.Do(() => m_game.Input.Type(string.Join(" ", code.ToCharArray())));
        m_game.Frames(2);
        m_game.Click(Modal_NoPurchaseModeToggle.k_enterName);
        UntilHeader("Script/Dialog_EnableNoPurchaseMode_Title");
        Assert.True(m_game.Read(() => G.NoPurchaseModeOn));
        m_game.Click("BlueButton");
        // The settings come back under the notice; closing them leaves the map.
        UntilShown(Orrowin.save.storage.cloud.Modal_Settings.k_templateName);
        m_game.Click("Close");
        UntilNoDialog();

        // From here the mode can come just from storage: the gate is not opened again, yet the gem
        // button must refuse.
        m_game.KillAndRestart();
        m_game.UntilWorldMap();
        m_game.Click(Orrowin.economy.shops.Component_WUI_PremiumPurchaseButton.k_buttonName);
        UntilHeader("Script/Dialog_PurchaseFail_NoPurchaseMode_Title");
        m_game.Click("BlueButton");
        UntilNoDialog();

        // The combined shop's gem tab says the same instead of opening.
        m_game.ToCamp();
        m_game.Click("HUD_ShopButton");
        m_game.Frames(2);
        // The tab's widget name is the prefix joined with the text of the shop id.
        m_game.Click(Orrowin.economy.shops.Component_WUI_UberShop.k_tabPrefix + Orrowin.economy.shops.ShopButtonID.IapShop);
        UntilHeader("Script/Dialog_PurchaseFail_NoPurchaseMode_Title");
    }

    [Fact]
    public void The_battery_dialog_keeps_the_rate_on_close_and_okay_sets_60_frames_kept_after_a_restart()
    {
        Boot();
        m_game.UntilWorldMap();
        OpenFromSettings("BatteryButton", Modal_Battery.k_template);
        Modal_Battery battery = m_game.Read(() => m_game.Host.FindAll<Modal_Battery>().First(b => b.SceneObject.ActiveInHierarchy));
        // At the starting rate of 30 the battery label shows the high fill and the FPS label the
        // low one. The toggle swaps the two before anything is applied.
        Assert.Equal((Modal_Battery.FillHigh, Modal_Battery.FillLow), m_game.Read(() => (battery.Battery_Label!.Text, battery.FPS_Label!.Text)));
        m_game.Click(Modal_Battery.k_toggleName);
        Assert.Equal((Modal_Battery.FillLow, Modal_Battery.FillHigh), m_game.Read(() => (battery.Battery_Label!.Text, battery.FPS_Label!.Text)));
        m_game.Click(Modal_Battery.k_closeName);
        m_game.Frames(60);
        // The flipped toggle was dropped with the dialog, so the rate is still 30.
        Assert.Equal(30, m_game.Read(() => m_game.Host.TargetFrameRate));

        Reopen("BatteryButton", Modal_Battery.k_template);
        battery = m_game.Read(() => m_game.Host.FindAll<Modal_Battery>().First(b => b.SceneObject.ActiveInHierarchy));
        // The reopened dialog starts from the applied rate, not from the flip that was closed
        // away. One click therefore selects 60 again, and okay applies it.
        Assert.False(m_game.Read(() => battery.m_performanceToggle!.isOn));
        m_game.Click(Modal_Battery.k_toggleName);
        m_game.Click(Modal_Battery.k_okayName);
        m_game.Frames(60);
        Assert.Equal(60, m_game.Read(() => m_game.Host.TargetFrameRate));
        Assert.Contains(m_game.Log, l => l.Text == "Setting Target FPS to: 60");

        m_game.Restart();
        m_game.UntilWorldMap();
        // No dialog is opened after the restart, so the 60 comes from the stored choice and
        // replaces the 30 of a first start.
        Assert.Equal(60, m_game.Read(() => m_game.Host.TargetFrameRate));
    }
}
