/*
 * Drives the modal dialogs through PopupManager: a test shows a definition, runs the host until
 * the dialog has settled, reads the built objects by child path, and closes the dialog by tap, key
 * or its transition. Part, Label and ButtonAt look through the base class's Dialog at the moment
 * of the call, so they address whichever dialog is current then, and time has to be run after a
 * show or a close before looking again. Callbacks append words to m_events, and comparing the
 * whole list checks both which callbacks ran and how often. Entries stay in that list within a
 * test, so a second dialog needs it cleared or the earlier words counted in.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.ui;

namespace Orrowin.Game.Tests.ui;

/// <summary>The focal-object dialogs and the two purchase confirmations, as built from their templates.</summary>
public sealed class FocalAndPurchaseDialogTests : DialogTestBase
{
    /// <summary>
    /// The drawn icon is expected to report this same prefab name, which ties the focal slot to the
    /// definition passed in.
    /// </summary>
    private readonly MatchObjectDefinition m_dragon = new() { PrefabName = "Dragon_Crimson_1" };

    /// <summary>
    /// Walks the path one child at a time from Dialog, so "FocalObject/Icon" finds FocalObject and
    /// then Icon inside it. Inactive children are found as well, which the ActiveSelf checks rely
    /// on. A missing step throws with the full path, and a dialog has to be open before the call.
    /// </summary>
    private SceneObject Part(string path)
    {
        SceneObject o = Dialog!;
        foreach (string name in path.Split('/'))
        {
            o = o.FindChild(name) ?? throw new InvalidOperationException("no " + path + " in " + Dialog!.Name);
        }
        return o;
    }

    private UiLabel Label(string path) => Part(path).GetComponent<UiLabel>()!;

    private UiButton ButtonAt(string path) => Part(path).GetComponent<UiButton>()!;

    /// <summary>
    /// Showing alone is not enough to read or tap the dialog; the run afterwards gives the opening
    /// time to play out. Callers that replace an open dialog run further time themselves.
    /// </summary>
    private void Open(ModalDialogDefinition def, PopupAdditionMode mode = PopupAdditionMode.STACK)
    {
        PopupManager.Show(def, mode);
        Run(0.3);
    }

    /// <summary>
    /// Taps the middle of the button's screen rectangle, so the press arrives as input, whereas
    /// UiButton.Click goes straight to the button.
    /// </summary>
    private void Press(UiButton button) => Tap(button.ScreenRect.Center);

    [Fact]
    public void The_focal_object_dialog_shows_the_object_over_its_rays_and_its_text_in_dark_red()
    {
        Open(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Found!", "A dragon.", "Nice", true, m_dragon, true, () => m_events.Add("closed")));
        Assert.Equal(PrefabDB.kPrefabName_Modal_1ButtonFocalObject, Dialog!.Name);
        Assert.True(Part("FocalObject").ActiveInHierarchy);
        // The object itself, made as an icon in the focal slot.
        Assert.Equal("Dragon_Crimson_1", Part("FocalObject/Icon").GetComponent<Component_WUI_DrawnObjectIcon>()!.PrefabNameOfDrawnObject);
        Assert.True(Part("FocalObject/Rays").ActiveSelf);
        UiLabel body = Label("BodyCard/Body");
        Assert.Equal("[63020B]A dragon.", body.Text);
        // With colour tags on, the bracketed prefix is read as a colour and VisibleText drops it;
        // Text itself still holds the prefix.
        Assert.True(body.ColorTags);
        Assert.Equal("A dragon.", body.VisibleText(body.Text));
        Assert.Equal("Found!", Label("Header").Text);

        Press(ButtonAt("BlueButton"));
        Run(0.4);
        Assert.Null(Dialog);
        Assert.Equal(["closed"], m_events);

        // The flag after the object governs the rays: true in the first dialog, false here, while
        // the icon stays on either way. The close callback is null, so this dialog adds nothing to
        // m_events.
        Open(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Found!", "Again.", "Nice", true, m_dragon, false, null));
        Assert.False(Part("FocalObject/Rays").ActiveSelf);
        Assert.True(Part("FocalObject/Icon").ActiveSelf);
    }

    [Fact]
    public void Body_colour_and_effect_apply_only_when_the_definition_defines_them()
    {
        // The effect colour is given without a kind, and a shadow is what comes out. Persisting
        // matters too: it lets the next show reuse this very object, so leftovers of this look
        // could be seen there.
        var shadowed = (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Create().SetTexts("H", "B").SetFocalObject(m_dragon, false)
            .SetBodyColor(new Color(1, 2, 3)).SetEffectColor(new Color(9, 9, 9)).SetPersist(true);
        Open(shadowed);
        UiLabel body = Label("BodyCard/Body");
        Assert.Equal(new Color(1, 2, 3), body.Color);
        Assert.Equal(UiLabelEffect.Shadow, body.Effect);
        Assert.Equal(new Color(9, 9, 9), body.EffectColor);
        // Held for the identity check after the second show. The body label is held over in the
        // same way and read again without a new lookup, which works because the dialog object is
        // reused.
        SceneObject first = Dialog!;
        PopupManager.GetCurrentTransition()!.Hide();
        Run(0.4);

        // The kept object shows the next definition with the template's own look again.
        var plain = (ModalGeneric1ButtonDefinition)ModalGeneric1ButtonDefinition.Create().SetTexts("H", "B").SetFocalObject(m_dragon, false)
            .SetEffectColor(new Color(7, 7, 7), ModalGeneric1ButtonDefinition.LabelEffect.Outline8);
        Open(plain);
        Assert.Same(first, Dialog);
        Assert.Equal(DialogTemplates.k_parchmentTextColor, body.Color);
        Assert.Equal(UiLabelEffect.Outline8, body.Effect);
        PopupManager.GetCurrentTransition()!.Hide();
        Run(0.4);
        // Neither colour nor effect is set this time, so the Outline8 of the show before has to be
        // taken off again.
        Open(ModalGeneric1ButtonDefinition.Create().SetTexts("H", "B").SetFocalObject(m_dragon, false));
        Assert.Equal(UiLabelEffect.None, Label("BodyCard/Body").Effect);
    }

    [Fact]
    public void A_focal_object_moves_the_two_button_body_below_the_object()
    {
        // The template carries two bodies, and a focal object switches from Body to the card below
        // it. That body has the dark red prefix, while the plain Body further down shows its text
        // untagged.
        Open(ModalGeneric2ButtonDefinition.Presets.Simple2Button("Sell?", "Sell the dragon?", "Sell", "Keep", null, null, null, true, true, m_dragon, true));
        Assert.Equal(PrefabDB.kPrefabName_Modal_2Button, Dialog!.Name);
        Assert.False(Part("Body").ActiveSelf);
        Assert.True(Part("BodyBelowObjectCard").ActiveSelf);
        Assert.Equal("[63020B]Sell the dragon?", Label("BodyBelowObjectCard/BodyBelowObject").Text);
        Assert.True(Part("FocalObject").ActiveSelf);

        // Replaces the dialog while it is still open, so the focal arrangement has to be undone.
        // The extra run makes 0.6 in total for the exchange.
        Open(ModalGeneric2ButtonDefinition.Presets.Simple2Button("Sure?", "Plain text.", "Yes", false, null), PopupAdditionMode.REPLACE);
        Run(0.3);
        Assert.Equal("Sure?", Label("Header").Text);
        Assert.True(Part("Body").ActiveSelf);
        Assert.Equal("Plain text.", Label("Body").Text);
        Assert.False(Part("BodyBelowObjectCard").ActiveSelf);
        Assert.False(Part("FocalObject").ActiveSelf);
    }

    /// <summary>
    /// The flag after focal asks for rays, yet with focal left null the whole FocalObject slot is
    /// expected to stay off.
    /// </summary>
    private ModalDialogDefinition Purchase(CurrencyID currency, int cost, MatchObjectDefinition? focal = null) =>
        ModalDialogDefinition.Presets.PurchaseConfirmation("Buy?", "Buy the dragon?", currency, cost, true, focal, true,
            () => m_events.Add("confirmed"), () => m_events.Add("cancelled"));

    [Fact]
    public void The_purchase_confirmation_shows_the_price_with_its_currency_and_confirms_once()
    {
        // The balance equals the price exactly, the lowest amount that can still pay: 1500 against
        // 1500 must confirm. The label adds a thousands separator, giving "1,500".
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 1500;
        Open(Purchase(CurrencyID.Premium, 1500, m_dragon));
        Assert.Equal(PrefabDB.kPrefabName_Modal_ConfirmPurchase, Dialog!.Name);
        Assert.Equal("Buy?", Label("Header").Text);
        Assert.Equal("1,500", Label("ConfirmButton/Cost").Text);
        // The price's picture is the currency's own icon (the gem), not its board object.
        Assert.Equal(Currencies.PriceIconSprite(CurrencyID.Premium), Part("ConfirmButton/CurrencyIcon").GetComponent<UiImage>()!.Sprite);
        Assert.True(Part("BodyShortCard").ActiveSelf);
        Assert.False(Part("BodyTallCard").ActiveSelf);
        Assert.Equal("Buy the dragon?", Label("BodyShortCard/BodyShort").Text);
        Assert.True(Part("FocalObject/Rays").ActiveSelf);

        UiButton confirm = ButtonAt("ConfirmButton");
        Press(confirm);
        // A second click, sent directly before the closing time is run, must not confirm again;
        // the list below would otherwise hold two entries.
        confirm.Click();
        Run(0.4);
        Assert.Null(Dialog);
        Assert.Equal(["confirmed"], m_events);

        // Without a focal object the tall body card takes the place of the short one.
        Open(Purchase(CurrencyID.Emblems, 20));
        Assert.True(Part("BodyTallCard").ActiveSelf);
        Assert.False(Part("BodyShortCard").ActiveSelf);
        Assert.False(Part("FocalObject").ActiveSelf);
        Assert.Equal(Currencies.PriceIconSprite(CurrencyID.Emblems), Part("ConfirmButton/CurrencyIcon").GetComponent<UiImage>()!.Sprite);
    }

    [Theory]
    [InlineData("close box")]
    [InlineData("outside tap")]
    [InlineData("back key")]
    public void Every_way_of_closing_a_purchase_confirmation_cancels_it_once(string how)
    {
        Open(Purchase(CurrencyID.Stone, 5));
        switch (how)
        {
            case "close box": Press(ButtonAt("CloseBox")); break;
            case "outside tap": Tap(k_outside); break;
            // The key enters through the device, and a frame is stepped so that it can be handled
            // before the closing time runs.
            default: m_device.Tap(KeyCode.Escape); Frame(0.05); break;
        }
        Run(0.4);
        Assert.Null(Dialog);
        Assert.Equal(["cancelled"], m_events);
    }

    [Fact]
    public void An_unaffordable_price_disables_confirm_except_for_gems_which_tell_of_the_shortfall()
    {
        // The wallet holds 899 coins and 49 gems.
        Currencies.CurrencyAmounts[CurrencyID.Emblems] = 899;
        Currencies.CurrencyAmounts[CurrencyID.Premium] = 49;
        // One coin short, 899 against 900, which turns the button off. The gem case below is also
        // one short, 49 against 50, but its button stays live so that the press can lead to the
        // shortfall message.
        Open(Purchase(CurrencyID.Emblems, 900));
        Assert.False(ButtonAt("ConfirmButton").Interactable);
        Press(ButtonAt("CloseBox"));
        Run(0.4);
        // Closing the coin dialog has added its own "cancelled"; without clearing, the gem
        // dialog's entry could not be told apart.
        m_events.Clear();

        Open(Purchase(CurrencyID.Premium, 50));
        Assert.True(ButtonAt("ConfirmButton").Interactable);
        Press(ButtonAt("ConfirmButton"));
        Run(0.5);
        // Nothing is bought; the caller hears a cancel so that its purchase in progress is let go.
        Assert.Equal(["cancelled"], m_events);
        Assert.Equal(PrefabDB.kPrefabName_Modal_1Button, Dialog!.Name);
        Assert.Equal(ScriptLocalization.Script.Dialog_NotEnoughGems_Title, Label("Header").Text);
    }

    [Fact]
    public void A_confirmation_without_a_confirm_callback_is_reported_and_a_wrong_definition_does_not_block_the_queue()
    {
        // The missing callback is reported in the log but does not stop the dialog from opening,
        // so it still has to be hidden here.
        Open(new ModalConfirmPurchaseDefinition("H", "B", CurrencyID.Stone, 3, true, true, null, false, null, null));
        Assert.Contains(m_engineLog, l => l.Text.Contains(Component_WUI_ModalConfirmPurchase.k_missingConfirmCallback, StringComparison.Ordinal));
        PopupManager.GetCurrentTransition()!.Hide();
        Run(0.4);

        // This definition names the purchase prefab but is not a ModalConfirmPurchaseDefinition,
        // so the dialog cannot show it. The next one is enqueued with no time run between, and it
        // opens only if the failed dialog gives up its place.
        PopupManager.Show(ModalDialogDefinition.Create(PrefabDB.kPrefabName_Modal_ConfirmPurchase));
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Next", "Still opens."), PopupAdditionMode.ENQUEUE);
        Run(0.5);
        Assert.Equal("Next", Label("Header").Text);
        Assert.Single(PopupManager.ModalDialogs);
        Assert.True(PopupManager.Backdrop!.ActiveSelf);
        Assert.Contains(m_engineLog, l => l.Text.Contains("ModalDialogConfirmPurchase cannot show the definition", StringComparison.Ordinal));
        // Destroyed children are left out of the count, so an object that is already destroyed but
        // still listed does not fail the check.
        Assert.Equal(0, UIPanelManager.Instance!.ModalPanel!.Children.Count(c => c.Name == PrefabDB.kPrefabName_Modal_ConfirmPurchase && !c.IsDestroyed));
    }

    [Fact]
    public void The_starter_pack_confirmation_shows_the_store_price_and_closes_its_window_once()
    {
        // A local function, so that each opening gets a fresh definition. The price is a finished
        // string and is shown as given, unlike the currency and amount of the other confirmation.
        ModalDialogDefinition Pack() => ModalDialogDefinition.Presets.StarterPackPurchaseConfirmation("Starter Pack", "Gems and a dragon.", "$4.99", true, m_dragon, true,
            () => m_events.Add("confirmed"), () => m_events.Add("window closed"));
        Open(Pack());
        Assert.Equal(PrefabDB.kPrefabName_Modal_ConfirmStarterPackPurchase, Dialog!.Name);
        Assert.Equal("$4.99", Label("ConfirmButton/Cost").Text);
        Assert.Equal("Gems and a dragon.", Label("BodyShortCard/BodyShort").Text);
        Assert.False(Part("BodyTallCard").ActiveSelf);
        Press(ButtonAt("ConfirmButton"));
        ButtonAt("ConfirmButton").Click();
        Run(0.4);
        Assert.Null(Dialog);
        // The second callback tells of the window closing, not of a cancel: confirming gives both
        // words in this order, and the close box below gives just the last.
        Assert.Equal(["confirmed", "window closed"], m_events);

        m_events.Clear();
        Open(Pack());
        Press(ButtonAt("CloseBox"));
        Run(0.4);
        Assert.Null(Dialog);
        Assert.Equal(["window closed"], m_events);
    }
}
