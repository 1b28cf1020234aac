/*
 * Drives the static PopupManager through showing, queueing, stacking, replacing, caching and
 * closing modal dialogs, and checks the ready-made dialog definitions. The constructor clears
 * leftover static state, sets up a panel manager and a popup manager, and registers small
 * templates built in code. Tests then call Show or Close and step frames, because a dialog fades
 * in and out over time and the next one waits for that fade. PopupManager reports the current
 * dialog, while Controller records which definitions were used to initialise dialogs.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.Game.Tests.time;

public sealed class PopupManagerTests : TimeTestBase
{
    /// <summary>
    /// Carries just an Alpha value, so a test can read back 1 once a dialog has had time to appear.
    /// </summary>
    private sealed class Widget : Component, IUIWidget
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class Controller : Component, IModalDialog
    {
        /// <summary>
        /// Static, so the records outlive the dialog objects, which are destroyed on closing. The
        /// constructor must clear it or counts would carry over from the previous test.
        /// </summary>
        public static readonly List<(string Template, ModalDialogDefinition Def)> s_inits = new();

        public void InitFromDefinition(ModalDialogDefinition definition) => s_inits.Add((SceneObject.Name, definition));
    }

    private readonly SceneObject m_panel;

    public PopupManagerTests()
    {
        WithdrawTemplates();
        Controller.s_inits.Clear();
        // This count is static as well, so a dialog left open by an earlier test would otherwise
        // still be counted here.
        Component_WUI_IsModal.s_numShowing = 0;
        m_panel = new SceneObject(m_host, "ModalPanel");
        new SceneObject(m_host, "UI").AddComponent<UIPanelManager>().ModalPanel = m_panel;
        new SceneObject(m_host, "Popups").AddComponent<PopupManager>();
        // The loop variable is fresh on each pass, so each factory keeps its own name. The object
        // is named after its template, which is how Controller can record "A", "B" or "C".
        foreach (string name in new[] { "A", "B", "C" })
        {
            PrefabDB.RegisterResource(name, (host, parent) =>
            {
                var o = new SceneObject(host, name, parent);
                o.AddComponent<Widget>();
                o.AddComponent<Controller>();
                return o;
            });
        }
        // The backdrop gets no Controller, so it leaves no entry in s_inits.
        PrefabDB.RegisterResource(PopupManager.k_backdropTemplate, (host, parent) => { var o = new SceneObject(host, "Backdrop", parent); o.AddComponent<Widget>(); return o; });
    }

    public override void Dispose()
    {
        WithdrawTemplates();
        base.Dispose();
    }

    /// <summary>Only this class's own templates go: design-data tests register theirs at the same time.</summary>
    private static void WithdrawTemplates()
    {
        PrefabDB.Clear();
        foreach (string name in new[] { "A", "B", "C", PopupManager.k_backdropTemplate })
        {
            PrefabDB.WithdrawResource(name);
        }
    }

    /// <summary>
    /// Null when no dialog is current. A dialog that is fading out still counts as current, so this
    /// changes only after the fade.
    /// </summary>
    private string? Showing => PopupManager.CurrentDefinition?.PrefabName;

    /// <summary>
    /// Only starts the fade-out; frames must run before the dialog is gone. A dialog must be
    /// current, or the call fails on null.
    /// </summary>
    private static void Close() => PopupManager.GetCurrentTransition()!.Hide();

    /// <summary>
    /// Steps of 0.05 s make Run(0.2) four frames and Run(0.3) six, enough for a fade-out followed
    /// by the next dialog's opening.
    /// </summary>
    private void Run(double seconds) => Seconds(seconds, 0.05);

    [Fact]
    public void Enqueued_dialogs_wait_for_the_one_showing_to_fade_out()
    {
        var a = ModalDialogDefinition.Create("A");
        PopupManager.Show(a);
        Run(0.2);
        Assert.Equal("A", Showing);
        Assert.True(PopupManager.Backdrop!.ActiveSelf);
        Assert.Equal(1f, PopupManager.GetCurrentTransition()!.SceneObject.GetComponent<Widget>()!.Alpha);

        // B asks for no obscured screen, so the backdrop that was active for A must be inactive
        // once B shows.
        PopupManager.Show(ModalDialogDefinition.Create("B").SetObscureScreen(false), PopupAdditionMode.ENQUEUE);
        Run(0.2);
        Assert.Equal("A", Showing);
        Close();
        Run(0.3);
        Assert.Equal("B", Showing);
        Assert.False(PopupManager.Backdrop!.ActiveSelf);
        // One entry per dialog, in order: queueing B did not make A initialise again.
        Assert.Equal(["A", "B"], Controller.s_inits.Select(i => i.Template));
    }

    [Fact]
    public void A_stacked_dialog_comes_back_from_its_definition_and_a_replaced_one_does_not()
    {
        var a = ModalDialogDefinition.Create("A");
        PopupManager.Show(a);
        Run(0.2);
        // STACK puts B in front while A's definition stays in the list, so closing B brings A
        // back.
        PopupManager.Show(ModalDialogDefinition.Create("B"), PopupAdditionMode.STACK);
        Run(0.3);
        Assert.Equal("B", Showing);
        Close();
        Run(0.3);
        Assert.Equal("A", Showing);
        // The same definition instance initialised a dialog twice: at the first Show and again
        // after B closed.
        Assert.Equal(2, Controller.s_inits.Count(i => ReferenceEquals(i.Def, a)));

        // REPLACE drops A's definition from the list, so closing C leaves nothing to return to.
        PopupManager.Show(ModalDialogDefinition.Create("C"), PopupAdditionMode.REPLACE);
        Run(0.3);
        Assert.Equal("C", Showing);
        Close();
        Run(0.3);
        Assert.Null(Showing);
        Assert.Empty(PopupManager.ModalDialogs);
    }

    [Fact]
    public void An_outside_tap_closes_a_dialog_that_allows_it()
    {
        PopupManager.Show(ModalDialogDefinition.Create("A"));
        Run(0.2);
        SceneObject dialog = PopupManager.GetCurrentTransition()!.SceneObject;
        var tap = dialog.GetComponent<Component_WUI_CloseWithExternalTap>()!;
        // The argument is the object under the release. A child of the dialog counts as inside and
        // keeps it open, while null, meaning nothing was hit, closes it.
        tap.OnPressReleased(new SceneObject(m_host, "inside", dialog));
        Run(0.2);
        Assert.Equal("A", Showing);
        tap.OnPressReleased(null);
        Run(0.3);
        Assert.Null(Showing);
        Assert.True(dialog.IsDestroyed);

        PopupManager.Show(ModalDialogDefinition.Create("B").SetExternalTapClose(false));
        Run(0.2);
        // With external tap switched off the component is not attached at all, so there is nothing
        // to receive the tap.
        Assert.Null(PopupManager.GetCurrentTransition()!.SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>());
    }

    [Fact]
    public void The_next_dialog_opens_only_once_the_fade_out_has_ended()
    {
        PopupManager.Show(ModalDialogDefinition.Create("A"));
        Run(0.2);
        Component_WUI_UITransition a = PopupManager.GetCurrentTransition()!;
        PopupManager.Show(ModalDialogDefinition.Create("B"), PopupAdditionMode.ENQUEUE);
        Close();
        int framesFading = 0;
        // The state is tested again after the frame because that frame may itself end the fade,
        // and from then on A no longer has to be current or alive.
        while (a.State == UIStateTransitionID.TransitionOut)
        {
            Frame(0.01);
            framesFading++;
            if (a.State == UIStateTransitionID.TransitionOut)
            {
                Assert.Equal("A", Showing);
                Assert.False(a.SceneObject.IsDestroyed);
            }
        }
        // Four steps of 0.01 s is a lower bound that catches a fade ending at once, which would
        // make the checks in the loop prove little.
        Assert.True(framesFading >= 4, "the fade-out took " + framesFading + " frames");
        // The manager gets one more frame after the fade to destroy A and open B.
        Frame(0.01);
        Assert.Equal("B", Showing);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Stack_while_the_open_dialog_fades_out_drops_it_and_opens_after_the_fade()
    {
        PopupManager.Show(ModalDialogDefinition.Create("A"));
        Run(0.2);
        Component_WUI_UITransition a = PopupManager.GetCurrentTransition()!;
        Close();
        Frame(0.01);
        Assert.Equal(UIStateTransitionID.TransitionOut, a.State);
        // A is already on its way out, so STACK does not keep it for later: the list holds only B
        // at once, though A stays current until its fade ends.
        PopupManager.Show(ModalDialogDefinition.Create("B"), PopupAdditionMode.STACK);
        Assert.Equal(["B"], PopupManager.ModalDialogs.Select(d => d.PrefabName));
        Assert.Equal("A", Showing);
        Run(0.3);
        Assert.Equal("B", Showing);
        Close();
        Run(0.3);
        Assert.Null(Showing);
    }

    [Fact]
    public void A_persistent_dialog_is_kept_and_reused_until_the_scene_ends()
    {
        var a = ModalDialogDefinition.Create("A").SetPersist(true);
        PopupManager.Show(a);
        Run(0.2);
        SceneObject first = PopupManager.GetCurrentTransition()!.SceneObject;
        Close();
        Run(0.3);
        Assert.False(first.ActiveSelf);
        // A persistent dialog is deactivated rather than destroyed on closing, and is kept under
        // its prefab name, so the next Show finds the same object.
        Assert.Same(first, PopupManager.Cache["A"]);
        PopupManager.Show(a);
        Run(0.2);
        Assert.Same(first, PopupManager.GetCurrentTransition()!.SceneObject);

        // Leaving the scene ends the kept copy too: the panel it hangs under outlives the scene.
        Close();
        Run(0.3);
        PopupManager.SceneExitCleanup();
        Assert.True(first.IsDestroyed);
        Assert.Empty(PopupManager.Cache);
    }

    [Fact]
    public void A_missing_template_is_reported_once_and_does_not_block_later_dialogs()
    {
        // No template is registered under this name, so the manager has to report it and move on
        // to A, which waits behind it.
        PopupManager.Show(ModalDialogDefinition.Create("Nope"), PopupAdditionMode.ENQUEUE);
        PopupManager.Show(ModalDialogDefinition.Create("A"), PopupAdditionMode.ENQUEUE);
        Run(0.3);
        Assert.Equal("A", Showing);
        Assert.Single(EngineLines(EngineLogLevel.Error), l => l.Contains("Failed to add popup for definition:\n{\"PrefabName\":\"Nope\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Definitions_and_presets()
    {
        // The second argument of SetFocalObject decides the prefab: true selects the focal-object
        // variant, while false leaves the scrollable preset on its scrollable-text prefab.
        Assert.Equal("ModalDialogGeneric1ButtonFocalObj", ModalGeneric1ButtonDefinition.Create().SetFocalObject(null, true).PrefabName);
        Assert.Equal("ModalDialogGenericScrollableText", ((ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Presets.Scrollable1Button("h", "b")).SetFocalObject(null, false).PrefabName);
        // Choosing an effect colour is enough to switch the effect mode to Shadow.
        Assert.Equal(ModalGeneric1ButtonDefinition.LabelEffect.Shadow, ModalGeneric1ButtonDefinition.Create().SetEffectColor(new Color(1, 0, 0, 1)).EffectMode);
        var ok = (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Presets.Simple1Button("h", "b");
        Assert.Equal(("Okay", true, true), (ok.ConfirmButtonLabel, ok.ObscureScreen, ok.CloseWithExternalTap));
        var two = (ModalGeneric2ButtonDefinition)ModalGeneric2ButtonDefinition.Presets.Simple2Button("h", "b", "Go", false, null);
        Assert.Equal(("Cancel", false, true), (two.DeclineButtonLabel, two.ObscureScreen, two.CloseWithExternalTap));

        // A static switch, so the finally block must turn it off again even when an assertion
        // fails, or later tests would see purchases disabled.
        Orrowin.shell.Game.NoPurchaseMode = true;
        try
        {
            // The currency enumeration is named through reflection: the content tool carries a copy of it.
            var method = typeof(ModalDialogDefinition.Presets).GetMethod(nameof(ModalDialogDefinition.Presets.PurchaseConfirmation))!;
            Type currency = method.GetParameters()[2].ParameterType;
            // Invoke does not fill in default values, so all nine arguments are passed. The
            // currency is parsed by name from the type found on the third parameter.
            ModalDialogDefinition Confirm(string c) => (ModalDialogDefinition)method.Invoke(null, ["h", "b", Enum.Parse(currency, c), 5, true, null, false, null, null])!;
            // Spending Stone still gets the purchase dialog in this mode, while Premium is
            // answered with a one-button notice.
            Assert.IsType<ModalConfirmPurchaseDefinition>(Confirm("Stone"));
            var off = (ModalGeneric1ButtonDefinition)Confirm("Premium");
            Assert.Equal(("Purchases Off", "Okay"), (off.HeaderText, off.ConfirmButtonLabel));
        }
        finally
        {
            Orrowin.shell.Game.NoPurchaseMode = false;
        }
    }
}
