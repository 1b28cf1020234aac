using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>The widget kit's widget on the same object, as the panel transitions drive it (its alpha).</summary>
public sealed class Component_WUI_Widget : Component, IUIWidget
{
    private float m_alpha = 1f;

    /// <summary>The widget driven; the first widget on this object when not set.</summary>
    public UiWidget? m_widget;

    private UiWidget? Widget => m_widget ??= SceneObject.GetComponent<UiWidget>();

    public float Alpha
    {
        get => Widget?.Alpha ?? m_alpha;
        set
        {
            m_alpha = value;
            if (Widget != null)
            {
                Widget.Alpha = value;
            }
        }
    }
}

/// <summary>
/// The darkening behind dialogs. It fades in with a tween when it appears and fades out with the dialog it
/// stands behind, unless a dialog that also darkens the screen opens next; so a run of dialogs keeps one
/// steady backdrop. Being a full-screen panel it catches every press outside the dialog, so the board
/// never gets them and the dialog's outside-tap close does.
/// </summary>
public sealed class Component_WUI_ScreenBackdrop : Component
{
    public const float k_fadeSeconds = 0.2f;
    public const string k_tweenName = "BackdropFade";

    private UiWidget? m_panel;
    private float m_fade;
    private bool m_wantVisible;
    private int m_disabledFrame = -1;

    /// <summary>0..1 of the backdrop's full darkness.</summary>
    public float Fade => m_fade;

    protected override void Awake() => m_panel = SceneObject.GetComponent<UiWidget>();

    protected override void OnEnable()
    {
        // Off and on again within one frame: the queue moved from one darkening dialog to the next.
        bool continuing = m_disabledFrame == Host.Time.FrameCount;
        m_wantVisible = true;
        if (!continuing)
        {
            SetFade(0f);
        }
        FadeTo(1f);
    }

    protected override void OnDisable()
    {
        m_disabledFrame = Host.Time.FrameCount;
        Host.GetModule<TweenModule>()?.Stop(SceneObject, k_tweenName);
    }

    protected override void Update()
    {
        Component_WUI_UITransition? open = PopupManager.GetCurrentTransition();
        bool closing = open != null && open.State is UIStateTransitionID.TransitionOut or UIStateTransitionID.FullyHidden;
        bool want = !closing || NextDialogDarkens();
        if (want != m_wantVisible)
        {
            m_wantVisible = want;
            FadeTo(want ? 1f : 0f);
        }
    }

    private static bool NextDialogDarkens()
    {
        ModalDialogDefinition? current = PopupManager.CurrentDefinition;
        foreach (ModalDialogDefinition def in PopupManager.ModalDialogs)
        {
            if (!ReferenceEquals(def, current))
            {
                return def.ObscureScreen;
            }
        }
        return false;
    }

    private void FadeTo(float target)
    {
        TweenModule? tweens = Host.GetModule<TweenModule>();
        if (tweens == null)
        {
            SetFade(target);
            return;
        }
        tweens.Stop(SceneObject, k_tweenName);
        if (m_fade != target)
        {
            tweens.To(SetFade, m_fade, target, k_fadeSeconds * Math.Abs(target - m_fade), SceneObject).SetName(k_tweenName).SetEase(Ease.Linear);
        }
    }

    private void SetFade(float value)
    {
        m_fade = value;
        if (m_panel != null)
        {
            m_panel.Alpha = value;
        }
    }
}

/// <summary>
/// The generic one-button dialog: header, body and one button (blue, or orange when the definition asks).
/// The button runs the confirm callback and closes the dialog; when the dialog's object goes away the close
/// callback runs once and the object is destroyed (unless the queue keeps it for reuse).
/// </summary>
public class Component_WUI_ModalDialog1ButtonPlain : Component, IModalDialog
{
    public UiLabel? m_headerLabel;
    public UiLabel? m_bodyLabel;
    public UiButton? m_blueButton;
    public UiButton? m_orangeButton;
    /// <summary>The close box in the corner, or none.</summary>
    public UiButton? m_closeBox;
    /// <summary>The focal object's icon and the rays behind it; hidden without a focal object.</summary>
    public Component_WUI_FocalObject? m_focalObject;
    /// <summary>Where the body goes when a focal object is shown (the two-button dialog's field below the object); none keeps it in the body.</summary>
    public UiLabel? m_bodyBelowObject;

    private bool m_bound;
    private bool m_closeCallbackRun;
    private LabelLook? m_bodyAsBuilt;
    private LabelLook? m_bodyBelowAsBuilt;

    /// <summary>The definition this dialog shows, as handed over by the queue.</summary>
    public ModalDialogDefinition? Definition { get; private set; }

    public virtual void InitFromDefinition(ModalDialogDefinition definition)
    {
        Bind();
        Definition = definition;
        m_closeCallbackRun = false;
        var generic = definition as ModalGeneric1ButtonDefinition;
        SetText(m_headerLabel, generic?.HeaderText);
        MatchObjectDefinition? focal = generic?.FocalObjectDefinition;
        m_focalObject?.Show(focal, generic?.ShowRaysForFocalObject ?? false);
        // A focal object colours the body in the dialogs' dark red and, where the template has one, moves it below the object.
        string body = (focal != null ? Globals.k_defaultDialogTextColorRed : "") + (generic?.BodyText ?? "");
        bool below = focal != null && m_bodyBelowObject != null;
        if (m_bodyBelowObject != null)
        {
            m_bodyBelowAsBuilt ??= LabelLook.Of(m_bodyBelowObject);
            m_bodyBelowAsBuilt.Value.ApplyTo(m_bodyBelowObject, generic);
            m_bodyBelowObject.Text = below ? body : "";
            ShowLabel(m_bodyBelowObject, below);
        }
        if (m_bodyLabel != null)
        {
            if (m_bodyLabel.SceneObject.Parent?.GetComponent<UiScrollView>() is { } scroll)
            {
                scroll.ScrollPosition = Vector2.Zero;
            }
            m_bodyAsBuilt ??= LabelLook.Of(m_bodyLabel);
            m_bodyAsBuilt.Value.ApplyTo(m_bodyLabel, generic);
            m_bodyLabel.Text = below ? "" : body;
            ShowLabel(m_bodyLabel, !below);
        }
        bool orange = generic?.confirmButtonStyle == ModalGeneric1ButtonDefinition.ButtonStyle.OrangeButton;
        string label = string.IsNullOrEmpty(generic?.ConfirmButtonLabel) ? ScriptLocalization.Script.Button_Okay : generic!.ConfirmButtonLabel!;
        ShowButton(m_blueButton, !orange, label);
        ShowButton(m_orangeButton, orange, label);
    }

    /// <summary>Fades the dialog out (the queue then opens the next one).</summary>
    public void HideDialog() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    /// <summary>Hides the dialog; its close action runs when it is gone.</summary>
    public void Hide() => HideDialog();

    /// <summary>The main (confirm) button: the confirm action, then the dialog hides.</summary>
    public void MainButtonPressed() => Confirm();

    /// <summary>The close box: the dialog hides without confirming (only the close action runs).</summary>
    public void Event_CloseBoxPressed()
    {
        if (IsActiveAndEnabled && IsOpen())
        {
            HideDialog();
        }
    }

    protected virtual void Bind()
    {
        if (m_bound)
        {
            return;
        }
        m_bound = true;
        if (m_blueButton != null)
        {
            m_blueButton.Clicked += _ => Confirm();
        }
        if (m_orangeButton != null)
        {
            m_orangeButton.Clicked += _ => Confirm();
        }
        if (m_closeBox != null)
        {
            m_closeBox.Clicked += _ => Event_CloseBoxPressed();
        }
    }

    protected override void OnDisable()
    {
        if (Definition == null)
        {
            return;
        }
        if (!m_closeCallbackRun)
        {
            m_closeCallbackRun = true;
            Definition.CloseCallback?.Invoke();
        }
        bool kept = PopupManager.Cache.TryGetValue(Definition.PrefabName, out SceneObject? cached) && cached == SceneObject;
        if (!kept && !SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Shows or hides a label, with the card it sits on (a parent named after it plus "Card").</summary>
    protected static void ShowLabel(UiLabel label, bool shown)
    {
        SceneObject part = label.SceneObject.Parent is { } parent && parent.Name == label.SceneObject.Name + "Card" ? parent : label.SceneObject;
        part.SetActive(shown);
    }

    protected static void SetText(UiLabel? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? "";
        }
    }

    protected static void ShowButton(UiButton? button, bool shown, string label)
    {
        if (button == null)
        {
            return;
        }
        button.Text = label;
        button.SceneObject.SetActive(shown);
    }

    private void Confirm()
    {
        if (!IsActiveAndEnabled || !IsOpen())
        {
            return;
        }
        Definition?.ConfirmCallback?.Invoke();
        HideDialog();
    }

    /// <summary>A dialog on its way out takes no more presses.</summary>
    protected bool IsOpen() => SceneObject.GetComponent<Component_WUI_UITransition>() is not { } t || t.IsShowing;
}

/// <summary>The generic two-button dialog: as the one-button one, plus a red decline button that closes the dialog and then runs the decline callback once.</summary>
public class Component_WUI_ModalDialog2ButtonPlain : Component_WUI_ModalDialog1ButtonPlain
{
    public UiButton? m_redButton;

    private bool m_declined;
    private bool m_redBound;

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        base.InitFromDefinition(definition);
        m_declined = false;
        var two = definition as ModalGeneric2ButtonDefinition;
        string label = string.IsNullOrEmpty(two?.DeclineButtonLabel) ? ScriptLocalization.Script.Button_Cancel : two!.DeclineButtonLabel!;
        ShowButton(m_redButton, true, label);
        ColourButtons(two is { Destructive: true });
    }

    private (Color Blue, Color Orange, Color Red)? m_templateColours;

    /// <summary>
    /// A destructive choice (a reset, deleting or replacing saves) is the warning-coloured button and its
    /// cancel the neutral one; any other dialog keeps its template's colours (the dialog object is reused).
    /// </summary>
    private void ColourButtons(bool destructive)
    {
        if (m_blueButton == null || m_orangeButton == null || m_redButton == null)
        {
            return;
        }
        m_templateColours ??= (m_blueButton.Color, m_orangeButton.Color, m_redButton.Color);
        (Color blue, Color orange, Color red) = m_templateColours.Value;
        m_blueButton.Color = destructive ? DialogTemplates.k_redButtonColor : blue;
        m_orangeButton.Color = destructive ? DialogTemplates.k_redButtonColor : orange;
        m_redButton.Color = destructive ? DialogTemplates.k_neutralButtonColor : red;
    }

    protected override void Bind()
    {
        base.Bind();
        if (m_redButton != null && !m_redBound)
        {
            m_redBound = true;
            m_redButton.Clicked += _ => Decline();
        }
    }

    /// <summary>The decline button: the dialog hides, then the decline action runs once.</summary>
    public void RedButtonPressed() => Decline();

    private void Decline()
    {
        if (!IsActiveAndEnabled || !IsOpen() || m_declined)
        {
            return;
        }
        m_declined = true;
        HideDialog();
        (Definition as ModalGeneric2ButtonDefinition)?.DeclineCallback?.Invoke();
    }
}

/// <summary>A body label's colour and effect as the template built them, and the definition's overrides of them.</summary>
internal readonly record struct LabelLook(Color Color, UiLabelEffect Effect, Color EffectColor)
{
    public static LabelLook Of(UiLabel label) => new(label.Color, label.Effect, label.EffectColor);

    /// <summary>The template's look, with the body colour and the effect of the definition where it defines them.</summary>
    public void ApplyTo(UiLabel label, ModalGeneric1ButtonDefinition? definition)
    {
        label.Color = definition is { defineBodyColor: true } ? definition.BodyColor : Color;
        bool effect = definition is { defineEffectColor: true };
        label.Effect = effect ? (UiLabelEffect)(int)definition!.EffectMode : Effect;
        label.EffectColor = effect ? definition!.EffectColor : EffectColor;
    }
}

/// <summary>
/// A board object shown in a dialog: the real object, made as an icon inside <see cref="m_drawnIcon"/> and
/// fitted into its box, with optional spinning rays behind it. A template without the object slot shows the
/// object's picture in <see cref="m_icon"/> instead.
/// </summary>
public sealed class Component_WUI_FocalObject : Component
{
    public Component_WUI_DrawnObjectIcon? m_drawnIcon;
    public UiImage? m_icon;
    public UiRays? m_rays;

    /// <summary>The object shown, or none while hidden.</summary>
    public MatchObjectDefinition? Shown { get; private set; }

    /// <summary>The live object in the slot, once made.</summary>
    public objects.DrawnObject? ShownObject => m_drawnIcon?.DrawnObject;

    public void Show(MatchObjectDefinition? focal, bool rays)
    {
        Shown = focal;
        SceneObject.SetActive(focal != null);
        if (m_drawnIcon != null)
        {
            if (focal != null && !string.IsNullOrEmpty(focal.PrefabName))
            {
                // Centred in its box, not stood on its bottom edge.
                m_drawnIcon.Enabled = true;
                objects.DrawnObject.CreateIcon_ForWUI(focal.PrefabName, m_drawnIcon, false);
            }
            else
            {
                m_drawnIcon.CleanDrawn();
                m_drawnIcon.Enabled = false;
            }
        }
        if (m_icon != null)
        {
            m_icon.Sprite = focal?.PrefabName;
        }
        m_rays?.SceneObject.SetActive(focal != null && rays);
    }
}

/// <summary>Counts the dialog objects that are enabled: one more while its object is enabled.</summary>
public sealed class ModalDialogCounter : Component
{
    private sealed class State
    {
        public int NumEnabledModals;
    }

    private static State S => foundation.framework.GameContext.Current.Get<State>();

    public static int _numEnabledModals => S.NumEnabledModals;

    public static bool AreAnyPopupsShowing => S.NumEnabledModals > 0;

    public static void Clear() => S.NumEnabledModals = 0;

    protected override void OnEnable() => S.NumEnabledModals++;

    protected override void OnDisable() => S.NumEnabledModals = Math.Max(0, S.NumEnabledModals - 1);
}

/// <summary>Makes a wrapped label as tall as its lines (at least <see cref="m_minHeight"/>), so a scroll view around it knows how far to scroll.</summary>
public sealed class Component_WUI_FitLabelHeight : Component
{
    public float m_minHeight;

    protected override void LateUpdate()
    {
        if (SceneObject.GetComponent<UiLabel>() is not { } label || label.Lines.Count == 0)
        {
            return;
        }
        float lines = label.FontSize * (label.LineSpacing * (label.Lines.Count - 1) + 1f);
        label.Size = new Vector2(label.Size.X, Math.Max(m_minHeight, MathF.Ceiling(lines)));
    }
}

/// <summary>The look of the dialogs and their backdrop, as templates of the built-in resources.</summary>
public static partial class DialogTemplates
{
    public const float k_fadeSeconds = 0.2f;
    public static readonly Vector2 k_dialogSize = new(560f, 340f);
    public static readonly Vector2 k_scrollableDialogSize = new(620f, 480f);

    public static readonly Color k_backdropColor = new(6, 8, 18, 170);
    public static readonly Color k_panelColor = new(34, 40, 58);
    public static readonly Color k_headerColor = new(255, 226, 150);
    public static readonly Color k_bodyColor = new(232, 236, 245);
    public static readonly Color k_blueButtonColor = new(64, 116, 214);
    public static readonly Color k_orangeButtonColor = new(232, 140, 40);
    public static readonly Color k_redButtonColor = new(200, 74, 64);
    public static readonly Color k_greenButtonColor = new(70, 168, 84);
    public static readonly Color k_neutralButtonColor = new(104, 112, 130);
    /// <summary>The light card a focal object's text sits on, so the dialogs' dark red reads well.</summary>
    public static readonly Color k_parchmentColor = new(244, 234, 212);
    public static readonly Color k_parchmentTextColor = new(62, 44, 34);
    public static readonly Color k_raysColor = new(255, 226, 120, 120);
    public static readonly Vector2 k_focalDialogSize = new(560f, 460f);

    /// <summary>Adds the backdrop and the generic dialog templates to the built-in resources.</summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(PopupManager.k_backdropTemplate, BuildBackdrop);
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1Button, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_1Button, false, false, k_dialogSize));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1Button_Scrollable, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_1Button_Scrollable, false, true, k_scrollableDialogSize));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_2Button, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_2Button, true, false, k_dialogSize));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1ButtonFocalObject, BuildFocalObjectDialog);
        // The two-button variants: the same dialog, told apart by their buttons' look.
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_2ButtonWithoutColor, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_2ButtonWithoutColor, true, false, k_dialogSize, k_neutralButtonColor, k_neutralButtonColor));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_AdsWin, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_AdsWin, true, false, k_dialogSize, k_greenButtonColor, k_neutralButtonColor));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_2ButtonMute, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_2ButtonMute, true, false, k_dialogSize, null, k_neutralButtonColor));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_BanHaoTips, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_BanHaoTips, true, false, k_dialogSize));
        PrefabDB.RegisterResource(TrashConfirmDefinition.k_template, (host, parent) => BuildDialog(host, parent, TrashConfirmDefinition.k_template, true, false, k_dialogSize,
            twoButtonController: static d => d.AddComponent<Component_WUI_TrashConfirm>()));
        LootDetailView.Register();
        EnergyViews.Register();
        Component_WUI_DirectUpgrade.Register();
        levels.BringHomeFromLevelView.Register();
        levels.worldmap.LevelListViews.Register();
        RegisterPurchaseDialogs();
        RegisterEventDialogs();
        RegisterTimedOfferDialog();
        GachaShopView.Register();
        economy.offers.Modal_ProgressionDupeOffer.Register();
        liveops.server.NoticeWuiHelper.Register();
        liveops.events.EndOfEventViews.Register();
        liveops.events.Modal_FinalEventMissionReward.Register();
        dialogs.SmallDialogLayout.Register();
        dialogs.SettingsSubDialogs.Register();
    }

    private static SceneObject BuildBackdrop(GameHost host, SceneObject? parent)
    {
        var backdrop = new SceneObject(host, PopupManager.k_backdropTemplate, parent);
        backdrop.AddComponent(new UiPanel { Color = k_backdropColor, Alpha = 0f }).SetStretch();
        // It covers the whole screen, whatever the root's content height.
        backdrop.AddComponent<widgets.ApplyScreenSize>();
        backdrop.AddComponent<Component_WUI_Widget>();
        backdrop.AddComponent<Component_WUI_ScreenBackdrop>();
        // The queue puts it behind the dialogs of the panel.
        return backdrop;
    }

    private static SceneObject BuildDialog(GameHost host, SceneObject? parent, string name, bool twoButtons, bool scrollable, Vector2 size,
        Color? confirmColor = null, Color? declineColor = null, Func<SceneObject, Component_WUI_ModalDialog2ButtonPlain>? twoButtonController = null,
        Func<SceneObject, Component_WUI_ModalDialog1ButtonPlain>? oneButtonController = null)
    {
        SceneObject dialog = DialogPanel(host, parent, name, size);

        const float pad = 28f;
        var header = new SceneObject(host, "Header", dialog).AddComponent(new UiLabel { FontSize = 30f, Color = k_headerColor });
        header.SetRect(pad, 22f, size.X - 2 * pad, 40f);
        var bodyLabel = new UiLabel
        {
            FontSize = 20f,
            Color = k_bodyColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
            ColorTags = true,
        };
        float bodyW = size.X - 2 * pad, bodyH = size.Y - 78f - 90f;
        UiLabel body;
        if (scrollable)
        {
            // A long text scrolls inside the body's rectangle (drag or wheel).
            var view = new SceneObject(host, "BodyScroll", dialog);
            view.AddComponent<UiScrollView>().SetRect(pad, 78f, bodyW, bodyH);
            var content = new SceneObject(host, "Body", view);
            body = content.AddComponent(bodyLabel);
            body.SetRect(0f, 0f, bodyW, bodyH);
            content.AddComponent<Component_WUI_FitLabelHeight>().m_minHeight = bodyH;
        }
        else
        {
            body = new SceneObject(host, "Body", dialog).AddComponent(bodyLabel);
            body.SetRect(pad, 78f, bodyW, bodyH);
        }

        const float buttonW = 180f, buttonH = 52f;
        float buttonY = size.Y - buttonH - 26f;
        float confirmX = twoButtons ? size.X / 2f + 12f : (size.X - buttonW) / 2f;
        UiButton blue = Button(host, dialog, "BlueButton", confirmColor ?? k_blueButtonColor, confirmX, buttonY, buttonW, buttonH);
        UiButton orange = Button(host, dialog, "OrangeButton", confirmColor ?? k_orangeButtonColor, confirmX, buttonY, buttonW, buttonH);

        UiButton? closeBox = null;
        if (!twoButtons)
        {
            closeBox = CloseBox(host, dialog, size.X);
            header.SetRect(pad + k_closeBoxSize, 22f, size.X - 2 * (pad + k_closeBoxSize), 40f);
        }

        Component_WUI_ModalDialog1ButtonPlain controller;
        if (twoButtons)
        {
            Component_WUI_ModalDialog2ButtonPlain two = twoButtonController?.Invoke(dialog) ?? dialog.AddComponent<Component_WUI_ModalDialog2ButtonPlain>();
            two.m_redButton = Button(host, dialog, "RedButton", declineColor ?? k_redButtonColor, size.X / 2f - 12f - buttonW, buttonY, buttonW, buttonH);
            // With a focal object: the object small under the header and the text on a card below it.
            two.m_focalObject = FocalObject(host, dialog, size.X / 2f, 112f, 72f);
            two.m_bodyBelowObject = ParchmentBody(host, dialog, "BodyBelowObject", pad, 156f, bodyW, buttonY - 10f - 156f, 18f);
            controller = two;
        }
        else
        {
            controller = oneButtonController?.Invoke(dialog) ?? dialog.AddComponent<Component_WUI_ModalDialog1ButtonPlain>();
        }
        controller.m_headerLabel = header;
        controller.m_bodyLabel = body;
        controller.m_blueButton = blue;
        controller.m_orangeButton = orange;
        controller.m_closeBox = closeBox;
        return dialog;
    }

    /// <summary>The one-button dialog around a board object: header, the object over its rays, the text on a card, one button.</summary>
    private static SceneObject BuildFocalObjectDialog(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_focalDialogSize;
        SceneObject dialog = DialogPanel(host, parent, PrefabDB.kPrefabName_Modal_1ButtonFocalObject, size);
        const float pad = 28f, buttonW = 180f, buttonH = 52f;
        float buttonY = size.Y - buttonH - 26f;
        var controller = dialog.AddComponent<Component_WUI_ModalDialog1ButtonPlain>();
        // The rays first, so that the header draws over them.
        controller.m_focalObject = FocalObject(host, dialog, size.X / 2f, 150f, 120f);
        controller.m_headerLabel = Header(host, dialog, pad, size.X);
        controller.m_headerLabel.SetRect(pad + k_closeBoxSize, 22f, size.X - 2 * (pad + k_closeBoxSize), 40f);
        controller.m_closeBox = CloseBox(host, dialog, size.X);
        controller.m_bodyLabel = ParchmentBody(host, dialog, "Body", pad, 236f, size.X - 2 * pad, buttonY - 14f - 236f, 20f);
        float x = (size.X - buttonW) / 2f;
        controller.m_blueButton = Button(host, dialog, "BlueButton", k_blueButtonColor, x, buttonY, buttonW, buttonH);
        controller.m_orangeButton = Button(host, dialog, "OrangeButton", k_orangeButtonColor, x, buttonY, buttonW, buttonH);
        return dialog;
    }

    /// <summary>A dialog's panel with its widget and a transition with no delay before fading in (the queue needs none).</summary>
    internal static SceneObject DialogPanel(GameHost host, SceneObject? parent, string name, Vector2 size)
    {
        var dialog = new SceneObject(host, name, parent);
        dialog.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 16f }).SetCentered(size.X, size.Y);
        dialog.AddComponent<Component_WUI_Widget>();
        dialog.AddComponent<ModalDialogCounter>();
        Component_WUI_UITransition transition = dialog.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = k_fadeSeconds;
        transition.m_transOutSeconds = k_fadeSeconds;
        return dialog;
    }

    internal static UiLabel Header(GameHost host, SceneObject dialog, float pad, float width)
    {
        var header = new SceneObject(host, "Header", dialog).AddComponent(new UiLabel
        {
            FontSize = 30f,
            Color = k_headerColor,
            Effect = UiLabelEffect.Shadow,
            EffectColor = new Color(0, 0, 0, 150),
        });
        header.SetRect(pad, 22f, width - 2 * pad, 40f);
        return header;
    }

    /// <summary>The focal object's place, centred on (<paramref name="centreX"/>, <paramref name="centreY"/>): rays twice the icon's size behind the icon.</summary>
    internal static Component_WUI_FocalObject FocalObject(GameHost host, SceneObject dialog, float centreX, float centreY, float iconSize)
    {
        float raysSize = iconSize * 2f;
        var root = new SceneObject(host, "FocalObject", dialog);
        root.AddComponent<UiRect>().SetRect(centreX - raysSize / 2f, centreY - raysSize / 2f, raysSize, raysSize);
        var focal = root.AddComponent<Component_WUI_FocalObject>();
        focal.m_rays = new SceneObject(host, "Rays", root).AddComponent(new UiRays { Color = k_raysColor, RayCount = 14 });
        focal.m_rays.SetStretch();
        // The object itself, fitted into the icon's square.
        var icon = new SceneObject(host, "Icon", root);
        icon.AddComponent(new UiObjectView()).SetCentered(iconSize, iconSize);
        focal.m_drawnIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        focal.m_drawnIcon.m_alignToBottom = false;
        root.SetActive(false);
        return focal;
    }

    /// <summary>Body text on a light card: dark text that the colour tags of the dialogs' texts read well on.</summary>
    internal static UiLabel ParchmentBody(GameHost host, SceneObject dialog, string name, float x, float y, float w, float h, float fontSize)
    {
        var card = new SceneObject(host, name + "Card", dialog);
        card.AddComponent(new UiPanel { Color = k_parchmentColor, CornerRadius = 10f }).SetRect(x, y, w, h);
        var label = new SceneObject(host, name, card).AddComponent(new UiLabel
        {
            FontSize = fontSize,
            Color = k_parchmentTextColor,
            Wrap = true,
            ColorTags = true,
        });
        label.SetStretch(10f);
        return label;
    }

    public const float k_closeBoxSize = 36f;

    /// <summary>The close box in a dialog's top right corner.</summary>
    internal static UiButton CloseBox(GameHost host, SceneObject dialog, float dialogWidth)
    {
        UiButton box = Button(host, dialog, "CloseBox", k_neutralButtonColor, dialogWidth - k_closeBoxSize - 12f, 12f, k_closeBoxSize, k_closeBoxSize);
        box.Text = "×";
        return box;
    }

    internal static UiButton Button(GameHost host, SceneObject dialog, string name, Color color, float x, float y, float w, float h)
    {
        var button = new SceneObject(host, name, dialog).AddComponent(new UiButton { Color = color, FontSize = 22f, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        return button;
    }
}
