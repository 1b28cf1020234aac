/*
 * Drives real dialogs through the popup queue on a headless 1280x720 screen and checks what a
 * player would see and be able to press. A test shows a definition through PopupManager, runs
 * frames so that the fades can progress, taps fixed screen points or keys, and then reads the
 * current dialog, the backdrop and the recorded callbacks. The callbacks write to m_events, so the
 * order in that list is the order in which the queue called them. Time has to pass between the
 * steps, because opening, closing and swapping dialogs take several frames. The last tests do the
 * same with the showcase, which opens its examples by number keys.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>The dialogs as the window shows them: templates on the widget kit, the backdrop, the pointer and the back key.</summary>
public sealed class DialogViewTests : DialogTestBase
{
    /// <summary>
    /// Tap points in screen pixels, tied to the layout of the templates: moving a button in a
    /// template means moving its point here. A single button sits at the middle, x = 640; a pair
    /// sits 102 to either side, decline at 538 and confirm at 742.
    /// </summary>
    private static readonly Vector2 k_insidePanel = new(640f, 300f);
    private static readonly Vector2 k_oneButtonConfirm = new(640f, 478f);
    private static readonly Vector2 k_twoButtonConfirm = new(742f, 478f);
    private static readonly Vector2 k_twoButtonDecline = new(538f, 478f);

    /// <summary>
    /// Looked up anew on each read, because the queue swaps the dialog object. It gives null when
    /// no dialog shows, where DialogAlpha would throw.
    /// </summary>
    private string? Header => Dialog?.FindChild("Header")?.GetComponent<UiLabel>()?.Text;

    private float DialogAlpha => Dialog!.GetComponent<UiPanel>()!.Alpha;

    private Component_WUI_ScreenBackdrop? Backdrop => PopupManager.Backdrop?.GetComponent<Component_WUI_ScreenBackdrop>();

    /// <summary>
    /// Texts, button label and logged events are all made from the name, so a test can tell from
    /// m_events which dialog was confirmed and which was closed.
    /// </summary>
    private ModalGeneric1ButtonDefinition One(string name) =>
        (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Create().SetTexts(name, "Body of " + name).SetConfirmLabel("OK " + name)
            .SetCallbacks(() => m_events.Add("confirm " + name), () => m_events.Add("closed " + name));

    private ModalGeneric2ButtonDefinition Two(string name) =>
        (ModalGeneric2ButtonDefinition)ModalGeneric2ButtonDefinition.Create().SetDeclineLabel("No " + name).SetDeclineCallback(() => m_events.Add("decline " + name))
            .SetTexts(name, "Body of " + name).SetCallbacks(() => m_events.Add("confirm " + name), () => m_events.Add("closed " + name));

    [Fact]
    public void A_dialog_fades_in_over_the_backdrop_filled_from_its_definition()
    {
        PopupManager.Show(One("A"));
        // One frame is enough to fill the texts, well before the fade ends, so the dialog never
        // becomes visible with the template's own texts.
        Frame(0.05);
        Assert.Equal("A", Header);
        Assert.Equal("Body of A", Dialog!.FindChild("Body")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("OK A", Dialog.FindChild("BlueButton")!.GetComponent<UiButton>()!.Text);
        Assert.False(Dialog.FindChild("OrangeButton")!.ActiveSelf);
        Assert.Same(m_panels.ModalPanel, Dialog.Parent);
        // The backdrop draws first: behind the dialog.
        Assert.Same(PopupManager.Backdrop, m_panels.ModalPanel!.Children[0]);

        // A single further frame of 50 ms catches both fades midway. A longer run would find them
        // finished and prove nothing about the fading.
        Run(0.05);
        Assert.InRange(DialogAlpha, 0.1f, 0.9f);
        Assert.InRange(Backdrop!.Fade, 0.1f, 0.9f);
        Run(0.3);
        Assert.Equal(1f, DialogAlpha);
        Assert.Equal(1f, Backdrop.Fade);
        Assert.Equal(1, Component_WUI_IsModal.s_numShowing);

        Tap(k_oneButtonConfirm);
        // The dialog outlives the click and fades out first. Dialog therefore still returns it
        // here and becomes null only after the next run.
        Assert.InRange(DialogAlpha, 0.01f, 0.99f);
        Assert.True(Backdrop.Fade < 1f);
        Run(0.4);
        Assert.Null(Dialog);
        Assert.False(PopupManager.Backdrop!.ActiveSelf);
        // The confirm callback comes before the closed one, and closing is reported for a
        // confirmed dialog too.
        Assert.Equal(["confirm A", "closed A"], m_events);
        Assert.Equal(0, Component_WUI_IsModal.s_numShowing);
    }

    public static TheoryData<string> TwoButtonVariants => new() { "without colour", "ads", "mute", "banhao" };

    [Theory]
    [MemberData(nameof(TwoButtonVariants))]
    public void Every_two_button_variant_shows_on_its_own_template_and_answers_its_buttons(string variant)
    {
        Action yes = () => m_events.Add("yes"), no = () => m_events.Add("no");
        // Whatever is not named in an arm falls to the last one; of the listed variants that is
        // "banhao". A new variant needs its own arm, or it would silently test that preset again.
        ModalDialogDefinition def = variant switch
        {
            "without colour" => ModalGeneric2ButtonDefinition.Presets.Simple2ButtonWithoutColor("H", "B", "Yes", true, yes),
            "ads" => ModalGeneric2ButtonDefinition.Presets.SimpleAds("H", "B", "Yes", true, yes),
            "mute" => ModalGeneric2ButtonDefinition.Presets.Simple2ButtonMute("H", "B", "Yes", "No", yes, no, null, true, true),
            _ => ModalGeneric2ButtonDefinition.Presets.Simple2ButtonBanhao("H", "B", "Yes", "No", yes, no, null, true, true),
        };
        // Checked before showing, so that a template missing from the registration fails with its
        // name and not as a missing dialog later.
        Assert.True(PrefabDB.HasResource(def.PrefabName), def.PrefabName);
        PopupManager.Show(def);
        Run(0.5);
        Assert.Equal(def.PrefabName, Dialog!.Name);
        Assert.Equal("H", Header);
        // The first two presets get no decline text or action, yet their confirm button has to sit
        // at the same right-hand point.
        Tap(k_twoButtonConfirm);
        Run(0.5);
        Assert.Equal(new[] { "yes" }, m_events);
    }

    [Fact]
    public void Stack_brings_the_covered_dialog_back_and_replace_does_not_while_the_backdrop_stays()
    {
        ModalGeneric1ButtonDefinition a = One("A");
        PopupManager.Show(a);
        Run(0.3);
        // Kept to prove that the dialog object is not reused: it is destroyed when B covers it,
        // and A comes back later as a new object built from the same definition.
        SceneObject first = Dialog!;

        PopupManager.Show(Two("B"), PopupAdditionMode.STACK);
        var fades = new List<float>();
        // The fade is sampled on each frame, since a short flicker of the backdrop during the swap
        // would be over by the end of the half second.
        for (int i = 0; i < 10; i++)
        {
            Frame(0.05);
            fades.Add(Backdrop!.Fade);
        }
        Assert.Equal("B", Header);
        Assert.True(first.IsDestroyed);
        Assert.All(fades, f => Assert.Equal(1f, f));
        Assert.True(Dialog!.FindChild("RedButton")!.ActiveSelf);
        Assert.Equal("No B", Dialog.FindChild("RedButton")!.GetComponent<UiButton>()!.Text);

        Tap(k_twoButtonDecline);
        Run(0.5);
        Assert.Equal("A", Header);
        Assert.NotSame(first, Dialog);
        Assert.Equal(1f, Backdrop!.Fade);
        // "closed A" comes first, because being covered already closes A, although its definition
        // stays in the queue for its return.
        Assert.Equal(["closed A", "decline B", "closed B"], m_events);

        // REPLACE drops the returned A for good, so confirming C leaves the queue empty. A is
        // closed a second time by this, hence its second "closed A" in the final list.
        PopupManager.Show(One("C"), PopupAdditionMode.REPLACE);
        Run(0.5);
        Assert.Equal("C", Header);
        Tap(k_oneButtonConfirm);
        Run(0.5);
        Assert.Null(Dialog);
        Assert.Empty(PopupManager.ModalDialogs);
        Assert.Equal(["closed A", "decline B", "closed B", "closed A", "confirm C", "closed C"], m_events);
    }

    [Fact]
    public void A_tap_outside_or_the_back_key_closes_a_dialog_that_allows_it()
    {
        PopupManager.Show(Two("A"));
        Run(0.3);
        // A tap on the panel itself must not reach the backdrop behind it, or touching the text
        // would close the dialog.
        Tap(k_insidePanel);
        Run(0.3);
        Assert.Equal("A", Header);
        Tap(k_outside); // on the backdrop
        Run(0.4);
        Assert.Null(Dialog);

        // Without the obscured screen there is no backdrop to tap, and the back key still has to
        // close the dialog. For that it counts as a back button handler while it shows.
        PopupManager.Show(One("B").SetObscureScreen(false));
        Run(0.3);
        Assert.False(PopupManager.Backdrop!.ActiveSelf);
        Assert.Equal(1, Orrowin.shell.Game.NumAndroidBackButtonHandlersShowing);
        m_device.Tap(KeyCode.Escape);
        Run(0.4);
        Assert.Null(Dialog);

        // Forbidding the outside tap also switches off the back key: Escape does nothing, and the
        // dialog is not counted as a back button handler.
        PopupManager.Show(One("C").SetExternalTapClose(false));
        Run(0.3);
        Tap(k_outside);
        m_device.Tap(KeyCode.Escape);
        Run(0.4);
        Assert.Equal("C", Header);
        Assert.Equal(0, Orrowin.shell.Game.NumAndroidBackButtonHandlersShowing);
        // Closing from outside is not an answer, so the confirm callback must stay silent.
        Assert.DoesNotContain("confirm A", m_events);
    }

    [Fact]
    public void A_dialog_on_the_world_map_counts_as_a_modal_there_while_it_shows()
    {
        // The game state has to be set before Show; only on the world map is the extra modal
        // counter of the Game class expected to move.
        Orrowin.shell.Game.GameState = Orrowin.shell.GameStateID.WorldMap;
        PopupManager.Show(One("A"));
        Run(0.3);
        Assert.Equal(1, Orrowin.shell.Game.NumModalsShowingOnWorldMap);
        Assert.True(Component_WUI_IsModal.AreAnyPopupsShowing);
        Tap(k_oneButtonConfirm);
        Run(0.4);
        Assert.Equal(0, Orrowin.shell.Game.NumModalsShowingOnWorldMap);
        Assert.False(Component_WUI_IsModal.AreAnyPopupsShowing);
    }

    [Fact]
    public void A_long_text_scrolls_in_the_scrollable_dialog()
    {
        string text = string.Join(" ", Enumerable.Repeat("A long tale of dragons, eggs and merges.", 40));
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Scrollable1Button("Tale", text));
        Run(0.3);
        UiLabel body = Dialog!.FindChild("BodyScroll")!.FindChild("Body")!.GetComponent<UiLabel>()!;
        // Taken from the label's parent, which proves that the text hangs inside the scrolling
        // view and not beside it.
        UiScrollView view = body.SceneObject.Parent!.GetComponent<UiScrollView>()!;
        Assert.Equal(text, body.Text);
        Assert.True(body.Lines.Count > 10);
        // The label grows with its lines beyond the view, and that overhang is what makes
        // MaxScroll positive.
        Assert.True(body.Size.Y > view.Size.Y);
        Assert.True(view.MaxScroll.Y > 0f);
        // The pointer has to be over the text for the wheel to reach the view. A negative wheel
        // step moves the content down the text, so the position grows from 0.
        m_device.Move(640f, 300f).Scroll(-3f);
        Frame(0.05);
        Assert.True(view.ScrollPosition.Y > 0f);
    }

    [Fact]
    public void The_press_that_opens_a_dialog_does_not_close_it()
    {
        var opener = new SceneObject(m_host, "Opener");
        opener.AddComponent(new UiCanvas { SortOrder = 10 });
        var button = new SceneObject(m_host, "Open", opener).AddComponent(new UiButton { Text = "Open" });
        button.SetRect(0f, 0f, 200f, 60f);
        button.Clicked += _ => PopupManager.Show(One("A"));
        // The middle of the 200x60 button, which is also a point outside the dialog's panel. If
        // the same tap counted for the new dialog as well, it would be an outside tap and close it
        // at once.
        Tap(new Vector2(100f, 30f));
        Run(0.4);
        Assert.Equal("A", Header);
        // Full alpha shows that no closing fade has begun either; the header alone would still
        // read "A" during one.
        Assert.Equal(1f, DialogAlpha);
    }

    [Fact]
    public void The_showcase_keys_show_numbered_dialogs_in_each_mode()
    {
        DialogShowcase showcase = DialogShowcase.Build(m_host, k_screen);
        m_device.Tap(KeyCode.Alpha1);
        Run(0.3);
        Assert.Equal("Dialog #1 (ENQUEUE)", Header);
        m_device.Tap(KeyCode.Alpha2);
        Run(0.5);
        Assert.Equal("Dialog #2 (STACK)", Header);
        Assert.StartsWith("Stacked over #1", Dialog!.FindChild("Body")!.GetComponent<UiLabel>()!.Text, StringComparison.Ordinal);
        // #3 replaces only the top dialog, #2. #1 still waits below, so confirming #3 brings #1
        // back.
        m_device.Tap(KeyCode.Alpha3);
        Run(0.5);
        Assert.Equal("Dialog #3 (REPLACE)", Header);
        Assert.True(Dialog!.FindChild("OrangeButton")!.ActiveSelf);
        Tap(k_oneButtonConfirm);
        Run(0.5);
        Assert.Equal("Dialog #1 (ENQUEUE)", Header);
        Assert.NotNull(showcase);
    }

    [Fact]
    public void The_showcase_shows_the_restart_notice_and_announces_its_Chinese_texts()
    {
        DialogShowcase.Build(m_host, k_screen);
        m_device.Tap(KeyCode.Alpha4);
        Run(0.3);
        Assert.Equal(Orrowin.shell.Game.RestartNoticeTitle, Header);
        Assert.Equal(Orrowin.shell.Game.RestartNoticeMessage, Dialog!.FindChild("Body")!.GetComponent<UiLabel>()!.Text);
        // The quit label has to be among the announced texts as well, although the key press only
        // shows the notice.
        Assert.Contains(Orrowin.shell.Game.RestartNoticeQuit, DialogShowcase.Texts);
    }

    [Fact]
    public void The_showcases_reward_rows_show_a_held_free_reward_in_colour_and_a_missing_elite_one_grey_with_its_stars_and_note()
    {
        DialogShowcase showcase = DialogShowcase.Build(m_host, k_screen);
        m_device.Tap(KeyCode.Alpha5);
        Run(0.1);
        // Single fails both when the row is missing and when it was built twice.
        Component_WUI_RewardScrollItem free = m_host.FindAll<Component_WUI_RewardScrollItem>().Single(r => r.SceneObject.Name == "FreeReward");
        Component_WUI_RewardScrollItem elite = m_host.FindAll<Component_WUI_RewardScrollItem>().Single(r => r.SceneObject.Name == "EliteReward");

        // The elite row is the locked case: red cross, button off, name and description in half
        // grey and the name without its effect. The free row below is checked for the opposite of
        // these.
        Assert.Equal((true, false), (elite.m_redX!.ActiveSelf, elite.m_greenCheck!.ActiveSelf));
        Assert.False(elite.m_button!.Interactable);
        Assert.Equal(Color.FromFloats(0.5f, 0.5f, 0.5f, 1f), elite.m_itemName!.Color);
        Assert.Equal(UiLabelEffect.None, elite.m_itemName.Effect);
        Assert.Equal(Color.FromFloats(0.5f, 0.5f, 0.5f, 1f), elite.m_itemDesc!.Color);
        Assert.Equal((true, true, false), (elite.m_eliteStars!.ActiveSelf, elite.m_eliteOnly!.SceneObject.ActiveSelf, elite.m_exaltedStars!.ActiveSelf));
        Assert.Equal("Level 3", elite.m_itemLevel!.Text);

        Assert.Equal((true, false), (free.m_greenCheck!.ActiveSelf, free.m_redX!.ActiveSelf));
        Assert.True(free.m_button!.Interactable);
        Assert.NotEqual(Color.FromFloats(0.5f, 0.5f, 0.5f, 1f), free.m_itemName!.Color);
        Assert.Equal(UiLabelEffect.Shadow, free.m_itemName.Effect);
        Assert.Equal((false, false), (free.m_eliteStars!.ActiveSelf, free.m_exaltedStars!.ActiveSelf));

        // Again: the rows go.
        Assert.Empty(showcase.ToggleRewardRows());
        Run(0.1);
        Assert.Empty(m_host.FindAll<Component_WUI_RewardScrollItem>());
    }
}
