/*
 * Describes modal dialogs as plain data that PopupManager queues and opens; nothing here puts a
 * dialog on screen. A definition starts from a constructor, a Create method or a preset, and each
 * chained setter changes that same object and returns it. The two-button type builds on the
 * one-button type, which adds texts, button looks and a focal object to the base settings. The
 * purchase presets swap in a plain notice when purchasing is not possible. PopupManager reads the
 * settings at opening and hands the object to the dialog's controller, so a definition should be
 * complete before its turn comes.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.foundation.presentation;

/// <summary>What a dialog is: its template, backdrop, outside-tap close, reuse, and its callbacks. Setters chain.</summary>
public class ModalDialogDefinition
{
    /// <summary>
    /// Names the template to instantiate, and is also PopupManager's key for reused dialogs, for
    /// failed templates and for RemoveFromQueue by name. It must not change while the dialog is
    /// open, or a persisted dialog would be stored under the wrong name.
    /// </summary>
    public string PrefabName;
    public bool ObscureScreen = true;
    public bool CloseWithExternalTap = true;
    /// <summary>
    /// When true, PopupManager deactivates the dialog object on closing and reuses it for the next
    /// definition with the same PrefabName; when false, the default, the object is destroyed.
    /// </summary>
    public bool Persist;
    public Action? ConfirmCallback;
    public Action? CloseCallback;

    public ModalDialogDefinition(string templateName) => PrefabName = templateName;

    public static ModalDialogDefinition Create(string templateName) => new(templateName);

    /// <summary>
    /// Returns the base type, like the other setters of this class, so in a chain the setters of
    /// derived types have to come first or they are no longer reachable without a cast.
    /// </summary>
    public ModalDialogDefinition SetObscureScreen(bool value)
    {
        ObscureScreen = value;
        return this;
    }

    public ModalDialogDefinition SetExternalTapClose(bool value)
    {
        CloseWithExternalTap = value;
        return this;
    }

    public ModalDialogDefinition SetPersist(bool value)
    {
        Persist = value;
        return this;
    }

    /// <summary>
    /// Replaces both callbacks at once: leaving out closeCallback clears one that was set earlier.
    /// </summary>
    public ModalDialogDefinition SetCallbacks(Action? confirmCallback, Action? closeCallback = null)
    {
        ConfirmCallback = confirmCallback;
        CloseCallback = closeCallback;
        return this;
    }

    /// <summary>
    /// PopupManager puts this text into its report of a missing template. It covers the four base
    /// settings only, for example
    /// {"PrefabName":"X","ObscureScreen":true,"CloseWithExternalTap":true,"Persist":false}, even
    /// for derived types.
    /// </summary>
    public override string ToString() =>
        "{\"PrefabName\":\"" + PrefabName + "\",\"ObscureScreen\":" + (ObscureScreen ? "true" : "false") +
        ",\"CloseWithExternalTap\":" + (CloseWithExternalTap ? "true" : "false") + ",\"Persist\":" + (Persist ? "true" : "false") + "}";

    public static class Presets
    {
        public static ModalDialogDefinition PurchaseConfirmation(string headerText, string bodyText, CurrencyID currencyType, int cost, bool obscureScreen,
            MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? eventPlayerConfirmed, Action? eventCancelled)
        {
            // Only a Premium price depends on Game.CanMakePurchase; a price in another currency
            // gets its confirmation dialog regardless. With Premium and no purchasing, the caller
            // receives the notice instead, and neither of its callbacks is attached to that.
            if (currencyType != CurrencyID.Premium || Game.CanMakePurchase)
            {
                return new ModalConfirmPurchaseDefinition(headerText, bodyText, currencyType, cost, obscureScreen, true, focalObject,
                    showSpinningRaysForFocalObject, eventPlayerConfirmed, eventCancelled);
            }
            return NoPurchaseModeMessage();
        }

        public static ModalDialogDefinition StarterPackPurchaseConfirmation(string headerText, string bodyText, string localizedCost, bool obscureScreen,
            MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? eventPlayerConfirmed, Action? eventPlayerCancelled)
        {
            // There is no currency to test here, since the price arrives as ready-made text, so
            // the pack is gated on Game.CanMakePurchase alone.
            if (Game.CanMakePurchase)
            {
                return new ModalConfirmStarterPackDefinition(headerText, bodyText, localizedCost, obscureScreen, true, focalObject,
                    showSpinningRaysForFocalObject, eventPlayerConfirmed, eventPlayerCancelled);
            }
            return NoPurchaseModeMessage();
        }

        /// <summary>
        /// Built from the shortest one-button preset, so it has the Okay label, an obscured screen,
        /// closing by outside tap and no callbacks.
        /// </summary>
        private static ModalDialogDefinition NoPurchaseModeMessage() =>
            ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_PurchaseFail_NoPurchaseMode_Title,
                ScriptLocalization.Script.Dialog_PurchaseFail_NoPurchaseMode_Body);
    }
}

/// <summary>A dialog with header, body and one button.</summary>
public class ModalGeneric1ButtonDefinition : ModalDialogDefinition
{
    public enum ButtonStyle
    {
        BlueButton = 0,
        OrangeButton = 1,
        /// <summary>
        /// Not a style but the number of styles: values start at 0, so two styles give 2. A new
        /// style goes before it and raises it by one.
        /// </summary>
        Count = 2,
    }

    public enum LabelEffect
    {
        None = 0,
        Shadow = 1,
        Outline = 2,
        Outline8 = 3,
    }

    public string? HeaderText;
    public string? BodyText;
    public string? ConfirmButtonLabel;
    public ButtonStyle confirmButtonStyle = ButtonStyle.BlueButton;
    public MatchObjectDefinition? FocalObjectDefinition;
    public bool ShowRaysForFocalObject;
    /// <summary>
    /// Raised by SetBodyColor together with BodyColor, so that a chosen colour can be told from the
    /// field's default value; defineEffectColor does the same for EffectColor.
    /// </summary>
    public bool defineBodyColor;
    public bool defineEffectColor;
    public Color BodyColor;
    public Color EffectColor;
    public LabelEffect EffectMode = LabelEffect.None;

    public ModalGeneric1ButtonDefinition(string templateName) : base(templateName) { }

    /// <summary>
    /// Overloads the inherited Create rather than hiding it: calling Create with a template name
    /// through this class still gives a plain ModalDialogDefinition without texts or labels.
    /// </summary>
    public static ModalGeneric1ButtonDefinition Create() => new(PrefabDB.kPrefabName_Modal_1Button);

    public ModalGeneric1ButtonDefinition SetTexts(string? headerText, string? bodyText)
    {
        HeaderText = headerText;
        BodyText = bodyText;
        return this;
    }

    public ModalGeneric1ButtonDefinition SetConfirmLabel(string? value)
    {
        ConfirmButtonLabel = value;
        return this;
    }

    /// <summary>
    /// Unlike its neighbours it returns the base type, so in a chain it belongs after the setters
    /// for texts, label and colours.
    /// </summary>
    public ModalDialogDefinition SetConfirmButtonStyle(ButtonStyle buttonStyle)
    {
        confirmButtonStyle = buttonStyle;
        return this;
    }

    /// <summary>Stores the focal object; the plain one-button template switches to its focal-object form.</summary>
    public ModalGeneric1ButtonDefinition SetFocalObject(MatchObjectDefinition? value, bool enableRays)
    {
        FocalObjectDefinition = value;
        ShowRaysForFocalObject = enableRays;
        // Other templates, such as the scrollable or two-button ones, keep their name. The switch
        // also happens for a null focal object and is one-way: a later call with null does not
        // bring the plain template back.
        if (PrefabName == PrefabDB.kPrefabName_Modal_1Button)
        {
            PrefabName = PrefabDB.kPrefabName_Modal_1ButtonFocalObject;
        }
        return this;
    }

    public ModalGeneric1ButtonDefinition SetBodyColor(Color color)
    {
        BodyColor = color;
        defineBodyColor = true;
        return this;
    }

    /// <summary>
    /// Naming only a colour also turns the effect on, because the mode defaults to Shadow while the
    /// field itself starts at None.
    /// </summary>
    public ModalGeneric1ButtonDefinition SetEffectColor(Color color, LabelEffect mode = LabelEffect.Shadow)
    {
        EffectMode = mode;
        EffectColor = color;
        defineEffectColor = true;
        return this;
    }

    /// <summary>
    /// Hides the base class's Presets, so the purchase presets are reached only through
    /// ModalDialogDefinition.Presets.
    /// </summary>
    public static new class Presets
    {
        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText) =>
            Simple1Button(headerText, bodyText, ScriptLocalization.Script.Button_Okay);

        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText, string closeButtonText) =>
            Simple1Button(headerText, bodyText, closeButtonText, true);

        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText, string closeButtonText, bool obscureScreen) =>
            Create().SetTexts(headerText, bodyText).SetConfirmLabel(closeButtonText).SetObscureScreen(obscureScreen);

        /// <summary>
        /// Takes the closed callback before the confirm callback, whereas SetCallbacks takes
        /// confirm first. Both have the same type, so a mix-up compiles without complaint.
        /// </summary>
        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText, string closeButtonText, bool obscureScreen, Action? modalClosedCallback, Action? confirmCallback = null) =>
            Simple1Button(headerText, bodyText, closeButtonText, obscureScreen).SetCallbacks(confirmCallback, modalClosedCallback);

        /// <summary>
        /// Has no obscureScreen parameter, so the backdrop keeps its default of true.
        /// </summary>
        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText, string closeButtonText, ButtonStyle buttonStyle, Action? modalClosedCallback, Action? confirmCallback)
        {
            ModalGeneric1ButtonDefinition def = Create().SetTexts(headerText, bodyText).SetConfirmLabel(closeButtonText);
            def.confirmButtonStyle = buttonStyle;
            return def.SetCallbacks(confirmCallback, modalClosedCallback);
        }

        /// <summary>
        /// SetFocalObject has to come before SetObscureScreen, which returns the base type. As
        /// Create starts from the plain template, this preset ends on the focal-object template
        /// even when focalObject is null.
        /// </summary>
        public static ModalDialogDefinition Simple1Button(string headerText, string bodyText, string closeButtonText, bool obscureScreen, MatchObjectDefinition? focalObject,
            bool showSpinningRaysForFocalObject, Action? modalClosedCallback, Action? confirmCallback = null) =>
            Create().SetTexts(headerText, bodyText).SetConfirmLabel(closeButtonText).SetFocalObject(focalObject, showSpinningRaysForFocalObject)
                .SetObscureScreen(obscureScreen).SetCallbacks(confirmCallback, modalClosedCallback);

        public static ModalDialogDefinition Scrollable1Button(string headerText, string bodyText) =>
            new ModalGeneric1ButtonDefinition(PrefabDB.kPrefabName_Modal_1Button_Scrollable).SetTexts(headerText, bodyText).SetConfirmLabel(ScriptLocalization.Script.Button_Okay);
    }
}

/// <summary>A dialog with a green confirm button and a red decline button.</summary>
public class ModalGeneric2ButtonDefinition : ModalGeneric1ButtonDefinition
{
    public string? DeclineButtonLabel;
    /// <summary>
    /// Separate from CloseCallback: Full fills both from different arguments, while Simple leaves
    /// both null.
    /// </summary>
    public Action? DeclineCallback;

    public ModalGeneric2ButtonDefinition() : this(PrefabDB.kPrefabName_Modal_2Button) { }

    public ModalGeneric2ButtonDefinition(string templateName) : base(templateName) { }

    /// <summary>
    /// Hides the one-button Create, so the same call through this class yields the two-button
    /// template and type.
    /// </summary>
    public static new ModalGeneric2ButtonDefinition Create() => new();

    public ModalGeneric2ButtonDefinition SetDeclineLabel(string? value)
    {
        DeclineButtonLabel = value;
        return this;
    }

    public ModalGeneric2ButtonDefinition SetDeclineCallback(Action? declineCallback)
    {
        DeclineCallback = declineCallback;
        return this;
    }

    /// <summary>The confirm button does something that cannot be undone (reset, delete, replace the save): it shows in the warning colour and cancel in the neutral one.</summary>
    public bool Destructive;

    /// <summary>
    /// Only records the choice for whoever builds the dialog; pass false to take it back.
    /// </summary>
    public ModalGeneric2ButtonDefinition SetDestructive(bool value = true)
    {
        Destructive = value;
        return this;
    }

    public static new class Presets
    {
        public static ModalDialogDefinition Simple2Button(string headerText, string bodyText, string actionButtonText, bool obscureScreen, Action? confirmCallback) =>
            Simple(PrefabDB.kPrefabName_Modal_2Button, headerText, bodyText, actionButtonText, obscureScreen, confirmCallback);

        public static ModalDialogDefinition Simple2ButtonWithoutColor(string headerText, string bodyText, string actionButtonText, bool obscureScreen, Action? confirmCallback) =>
            Simple(PrefabDB.kPrefabName_Modal_2ButtonWithoutColor, headerText, bodyText, actionButtonText, obscureScreen, confirmCallback);

        /// <summary>A question whose confirm cannot be undone: the warning-coloured action button beside a neutral cancel.</summary>
        public static ModalDialogDefinition Destructive2Button(string headerText, string bodyText, string actionButtonText, bool obscureScreen, Action? confirmCallback) =>
            ((ModalGeneric2ButtonDefinition)Simple(PrefabDB.kPrefabName_Modal_2Button, headerText, bodyText, actionButtonText, obscureScreen, confirmCallback)).SetDestructive();

        public static ModalDialogDefinition SimpleAds(string headerText, string bodyText, string actionButtonText, bool obscureScreen, Action? confirmCallback) =>
            Simple(PrefabDB.kPrefabName_Modal_AdsWin, headerText, bodyText, actionButtonText, obscureScreen, confirmCallback);

        /// <summary>
        /// Differs from the shorter overload in that the caller supplies the decline label, the
        /// decline and closed callbacks, and the outside-tap setting, which the shorter one leaves
        /// at their defaults or at Cancel.
        /// </summary>
        public static ModalDialogDefinition Simple2Button(string headerText, string bodyText, string greenButtonText, string redButtonText, Action? greenButtonCallback,
            Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen) =>
            Full(PrefabDB.kPrefabName_Modal_2Button, headerText, bodyText, greenButtonText, redButtonText, greenButtonCallback, redButtonCallback, closedCallback, closeWithExternalTap, obscureScreen);

        public static ModalDialogDefinition Simple2ButtonMute(string headerText, string bodyText, string greenButtonText, string redButtonText, Action? greenButtonCallback,
            Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen) =>
            Full(PrefabDB.kPrefabName_Modal_2ButtonMute, headerText, bodyText, greenButtonText, redButtonText, greenButtonCallback, redButtonCallback, closedCallback, closeWithExternalTap, obscureScreen);

        public static ModalDialogDefinition Simple2ButtonBanhao(string headerText, string bodyText, string greenButtonText, string redButtonText, Action? greenButtonCallback,
            Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen) =>
            Full(PrefabDB.kPrefabName_Modal_BanHaoTips, headerText, bodyText, greenButtonText, redButtonText, greenButtonCallback, redButtonCallback, closedCallback, closeWithExternalTap, obscureScreen);

        /// <summary>
        /// Returns the two-button type, unlike the other presets here, so a caller can go on with
        /// SetDeclineLabel or SetDestructive without a cast.
        /// </summary>
        public static ModalGeneric2ButtonDefinition Simple2Button(string headerText, string bodyText, string greenButtonText, string redButtonText, Action? greenButtonCallback,
            Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen, MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject)
        {
            ModalGeneric2ButtonDefinition def = Full(PrefabDB.kPrefabName_Modal_2Button, headerText, bodyText, greenButtonText, redButtonText, greenButtonCallback, redButtonCallback,
                closedCallback, closeWithExternalTap, obscureScreen);
            // Called for its effect on def; its result is typed as the one-button definition, so
            // def itself is returned. The template stays the two-button one, since only the plain
            // one-button name is switched.
            def.SetFocalObject(focalObject, showSpinningRaysForFocalObject);
            return def;
        }

        /// <summary>
        /// Shared by the presets that ask only for an action label: the second button reads Cancel
        /// and has no callback, and an outside tap closes the dialog. Destructive2Button casts the
        /// result back to ModalGeneric2ButtonDefinition, which works because the setters return the
        /// object created here.
        /// </summary>
        private static ModalDialogDefinition Simple(string template, string headerText, string bodyText, string actionButtonText, bool obscureScreen, Action? confirmCallback)
        {
            var def = new ModalGeneric2ButtonDefinition(template);
            def.SetTexts(headerText, bodyText).SetConfirmLabel(actionButtonText);
            def.SetDeclineLabel(ScriptLocalization.Script.Button_Cancel);
            return def.SetObscureScreen(obscureScreen).SetCallbacks(confirmCallback);
        }

        private static ModalGeneric2ButtonDefinition Full(string template, string headerText, string bodyText, string greenButtonText, string redButtonText, Action? greenButtonCallback,
            Action? redButtonCallback, Action? closedCallback, bool closeWithExternalTap, bool obscureScreen)
        {
            var def = new ModalGeneric2ButtonDefinition(template);
            // The setters run as separate statements because SetTexts and SetConfirmLabel return
            // the one-button type, on which the decline setters do not exist.
            def.SetTexts(headerText, bodyText).SetConfirmLabel(greenButtonText);
            def.SetDeclineLabel(redButtonText).SetDeclineCallback(redButtonCallback);
            def.SetCallbacks(greenButtonCallback, closedCallback).SetExternalTapClose(closeWithExternalTap).SetObscureScreen(obscureScreen);
            return def;
        }
    }
}
