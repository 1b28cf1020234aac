/*
 * Drives one- and two-button dialogs through simulated taps, drags and back presses and checks the
 * order in which their callbacks run. The callbacks go through Record, which adds an entry to
 * m_events and marks it when the dialog is no longer showing, so a single list proves both the
 * order and the moment relative to hiding. Tests show a dialog, run 0.3 seconds for it to open,
 * act, and run on until Dialog is null.
 */
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>The order in which the plain dialogs run their actions and hide, their close box, their count, and the outside-tap closer's own actions.</summary>
public sealed class PlainDialogTests : DialogTestBase
{
    /// <summary>
    /// The decline parts are set before the shared texts and callbacks, and the cast at the end
    /// gives the two-button type back to the caller.
    /// </summary>
    private ModalGeneric2ButtonDefinition Two(string name) =>
        (ModalGeneric2ButtonDefinition)ModalGeneric2ButtonDefinition.Create().SetDeclineLabel("No").SetDeclineCallback(() => Record("decline " + name))
            .SetTexts(name, "Body").SetCallbacks(() => Record("confirm " + name), () => Record("closed " + name));

    private ModalGeneric1ButtonDefinition One(string name) =>
        (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Create().SetTexts(name, "Body")
            .SetCallbacks(() => Record("confirm " + name), () => Record("closed " + name));

    /// <summary>Notes an action with whether the dialog had already begun to hide.</summary>
    private void Record(string what)
    {
        // A missing transition also counts as hiding, because null does not match the pattern; a
        // callback that runs after the dialog is gone is therefore marked too.
        bool hiding = PopupManager.GetCurrentTransition() is not { IsShowing: true };
        m_events.Add(what + (hiding ? " (hiding)" : ""));
    }

    /// <summary>
    /// Taps the middle of the button on screen instead of calling its handler, so the press takes
    /// the input route.
    /// </summary>
    private void Press(string button) => Tap(Dialog!.FindChild(button)!.GetComponent<UiButton>()!.ScreenRect.Center);

    /// <summary>
    /// Both buttons end with the close action. Confirm comes unmarked because it runs while the
    /// dialog still shows, whereas decline is marked because hiding has begun.
    /// </summary>
    [Theory]
    [InlineData("BlueButton", new[] { "confirm T", "closed T (hiding)" })]
    [InlineData("RedButton", new[] { "decline T (hiding)", "closed T (hiding)" })]
    public void Confirm_runs_before_the_dialog_hides_and_decline_after(string button, string[] expected)
    {
        PopupManager.Show(Two("T"));
        Run(0.3);
        Press(button);
        Run(0.5);
        Assert.Null(Dialog);
        Assert.Equal(expected, m_events);
    }

    [Fact]
    public void The_close_box_runs_only_the_close_action_and_the_counter_follows_the_dialogs_shown()
    {
        Assert.False(ModalDialogCounter.AreAnyPopupsShowing);
        PopupManager.Show(One("A"));
        Run(0.3);
        Assert.Equal(1, ModalDialogCounter._numEnabledModals);
        Press("CloseBox");
        Run(0.5);
        Assert.Null(Dialog);
        Assert.Equal(["closed A (hiding)"], m_events);
        Assert.False(ModalDialogCounter.AreAnyPopupsShowing);
    }

    [Fact]
    public void The_closer_runs_its_actions_before_hiding_and_ignores_the_back_press_of_its_first_frame()
    {
        PopupManager.Show(One("A"));
        Run(0.3);
        var closer = Dialog!.GetComponent<Component_WUI_CloseWithExternalTap>()!;
        closer.Event_ToCallWhenHideIsActivated.Add(() => Record("hide action"));
        // Calls the handler directly, so this half does not depend on the simulated press used
        // below.
        closer.OnBackKey();
        Run(0.5);
        Assert.Equal(["hide action", "closed A (hiding)"], m_events);

        // The console's simulated back press: left alone in the frame the closer is enabled, taken one frame later.
        m_events.Clear();
        PopupManager.Show(One("B"));
        // The flag is raised before the dialog has opened, so it is already waiting in the frame
        // in which the closer becomes enabled.
        Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress = true;
        for (int i = 0; Dialog?.GetComponent<Component_WUI_CloseWithExternalTap>() is not { IsActiveAndEnabled: true }; i++)
        {
            // Bounds the wait at 20 frames of 0.05, one second in all, so a dialog that fails to
            // open ends the test instead of looping forever.
            Assert.True(i < 20, "the dialog never opened");
            Frame(0.05);
        }
        // Still raised means that the closer did not take the press in its enabling frame; the
        // next frame clears it.
        Assert.True(Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress);
        Frame(0.05);
        Assert.False(Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress);
        Run(0.5);
        Assert.Null(Dialog);
        // The extra hide action was added while A was showing, and B's list holds its close action
        // alone.
        Assert.Equal(["closed B (hiding)"], m_events);
    }

    [Fact]
    public void A_press_on_the_dialog_released_outside_keeps_it_and_one_outside_released_inside_closes_it()
    {
        PopupManager.Show(One("A"));
        Run(0.3);
        UiWidget header = Dialog!.FindChild("Header")!.GetComponent<UiWidget>()!;
        // The place where the press begins decides: this one starts on the header, so letting go
        // outside must not close the dialog.
        m_device.Press(header.ScreenRect.Center.X, header.ScreenRect.Center.Y);
        Frame(0.05);
        m_device.Move(k_outside.X, k_outside.Y);
        Frame(0.05);
        m_device.Release();
        Run(0.5);
        Assert.NotNull(Dialog);

        // The reverse drag starts outside and ends on the header, and it closes the dialog
        // although the release is inside.
        m_device.Press(k_outside.X, k_outside.Y);
        Frame(0.05);
        m_device.Move(header.ScreenRect.Center.X, header.ScreenRect.Center.Y);
        Frame(0.05);
        m_device.Release();
        Run(0.5);
        Assert.Null(Dialog);
    }
}
