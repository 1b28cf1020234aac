using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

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

    private bool m_bound;
    private bool m_closeCallbackRun;
    private Color? m_bodyColorAsBuilt;

    /// <summary>The definition this dialog shows, as handed over by the queue.</summary>
    public ModalDialogDefinition? Definition { get; private set; }

    public virtual void InitFromDefinition(ModalDialogDefinition definition)
    {
        Bind();
        Definition = definition;
        m_closeCallbackRun = false;
        var generic = definition as ModalGeneric1ButtonDefinition;
        SetText(m_headerLabel, generic?.HeaderText);
        SetText(m_bodyLabel, generic?.BodyText);
        if (m_bodyLabel != null)
        {
            if (m_bodyLabel.SceneObject.Parent?.GetComponent<UiScrollView>() is { } scroll)
            {
                scroll.ScrollPosition = Vector2.Zero;
            }
            m_bodyColorAsBuilt ??= m_bodyLabel.Color;
            m_bodyLabel.Color = generic is { defineBodyColor: true } ? generic.BodyColor : m_bodyColorAsBuilt.Value;
        }
        bool orange = generic?.confirmButtonStyle == ModalGeneric1ButtonDefinition.ButtonStyle.OrangeButton;
        string label = string.IsNullOrEmpty(generic?.ConfirmButtonLabel) ? ScriptLocalization.Script.Button_Okay : generic!.ConfirmButtonLabel!;
        ShowButton(m_blueButton, !orange, label);
        ShowButton(m_orangeButton, orange, label);
    }

    /// <summary>Fades the dialog out (the queue then opens the next one).</summary>
    public void HideDialog()
    {
        Component_WUI_UITransition? transition = SceneObject.GetComponent<Component_WUI_UITransition>();
        if (transition != null)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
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
public static class DialogTemplates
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

    /// <summary>Adds the backdrop and the generic dialog templates to the built-in resources.</summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(PopupManager.k_backdropTemplate, BuildBackdrop);
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1Button, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_1Button, false, false, k_dialogSize));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_1Button_Scrollable, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_1Button_Scrollable, false, true, k_scrollableDialogSize));
        PrefabDB.RegisterResource(PrefabDB.kPrefabName_Modal_2Button, (host, parent) => BuildDialog(host, parent, PrefabDB.kPrefabName_Modal_2Button, true, false, k_dialogSize));
    }

    private static SceneObject BuildBackdrop(GameHost host, SceneObject? parent)
    {
        var backdrop = new SceneObject(host, PopupManager.k_backdropTemplate, parent);
        backdrop.AddComponent(new UiPanel { Color = k_backdropColor, Alpha = 0f }).SetStretch();
        backdrop.AddComponent<Component_WUI_Widget>();
        backdrop.AddComponent<Component_WUI_ScreenBackdrop>();
        // The queue puts it behind the dialogs of the panel.
        return backdrop;
    }

    private static SceneObject BuildDialog(GameHost host, SceneObject? parent, string name, bool twoButtons, bool scrollable, Vector2 size)
    {
        var dialog = new SceneObject(host, name, parent);
        dialog.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 16f }).SetCentered(size.X, size.Y);
        dialog.AddComponent<Component_WUI_Widget>();
        Component_WUI_UITransition transition = dialog.AddComponent<Component_WUI_UITransition>();
        transition.m_transInSeconds = k_fadeSeconds;
        transition.m_transOutSeconds = k_fadeSeconds;

        const float pad = 28f;
        var header = new SceneObject(host, "Header", dialog).AddComponent(new UiLabel { FontSize = 30f, Color = k_headerColor });
        header.SetRect(pad, 22f, size.X - 2 * pad, 40f);
        var bodyLabel = new UiLabel
        {
            FontSize = 20f,
            Color = k_bodyColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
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
        UiButton blue = Button(host, dialog, "BlueButton", k_blueButtonColor, confirmX, buttonY, buttonW, buttonH);
        UiButton orange = Button(host, dialog, "OrangeButton", k_orangeButtonColor, confirmX, buttonY, buttonW, buttonH);

        Component_WUI_ModalDialog1ButtonPlain controller;
        if (twoButtons)
        {
            var two = dialog.AddComponent<Component_WUI_ModalDialog2ButtonPlain>();
            two.m_redButton = Button(host, dialog, "RedButton", k_redButtonColor, size.X / 2f - 12f - buttonW, buttonY, buttonW, buttonH);
            controller = two;
        }
        else
        {
            controller = dialog.AddComponent<Component_WUI_ModalDialog1ButtonPlain>();
        }
        controller.m_headerLabel = header;
        controller.m_bodyLabel = body;
        controller.m_blueButton = blue;
        controller.m_orangeButton = orange;
        return dialog;
    }

    private static UiButton Button(GameHost host, SceneObject dialog, string name, Color color, float x, float y, float w, float h)
    {
        var button = new SceneObject(host, name, dialog).AddComponent(new UiButton { Color = color, FontSize = 22f, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        return button;
    }
}
