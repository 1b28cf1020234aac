/*
 * Holds a handful of small popups and two kinds of helper: components that hide or spin their
 * object, and the shared body label. The queued dialogs follow one path:
 * SmallDialogLayout.Register ties each template name to its Build method, a static helper or other
 * caller shows that name through PopupManager, and InitFromDefinition takes over what the dialog
 * needs from the definition. Register must therefore run before these templates are shown. The
 * dialogs differ in when they run the caller's action: the normal dialog hides first, the video
 * notice runs the action first. The challenge exit and generic popups are outside this path and
 * get their actions through Init.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.audio;

namespace Orrowin.ui.dialogs;

/// <summary>The challenge level's exit question: go shopping, buy more time, or leave anyway; cancel only closes it.</summary>
public sealed class Modal_ChallengeExit : Component
{
    /// <summary>
    /// The three actions come from Init; one left null makes its button do nothing.
    /// </summary>
    public Action? onShopClicked;
    public Action? onTimeClicked;
    public Action? onExitClicked;

    /// <summary>
    /// Replaces all three actions at once, so an argument passed as null also clears an action set
    /// earlier.
    /// </summary>
    public void Init(Action? shop, Action? buyTime, Action? exit)
    {
        onShopClicked = shop;
        onTimeClicked = buyTime;
        onExitClicked = exit;
    }

    /// <summary>
    /// Only runs the action. Unlike cancel, the shop, time and exit buttons do not hide the
    /// question, so the action has to do that where it is wanted.
    /// </summary>
    public void OnShopClicked() => onShopClicked?.Invoke();

    public void OnBuyTimeClicked() => onTimeClicked?.Invoke();

    public void OnExitAnywayClicked() => onExitClicked?.Invoke();

    /// <summary>
    /// Switches the object off directly, with no transition, and tells none of the three actions.
    /// </summary>
    public void OnCancelClicked() => SceneObject.SetActive(false);
}

/// <summary>A popup with a confirm and a cancel action (the challenge's buy-time dialog is one).</summary>
public class Component_WUI_GenericPopup : Component
{
    public Action? onConfirm;
    public Action? onCancel;

    /// <summary>
    /// Overwrites both actions, so a popup used again does not keep those of its last use.
    /// </summary>
    public void Init(Action? confirm, Action? cancel)
    {
        onConfirm = confirm;
        onCancel = cancel;
    }

    /// <summary>
    /// Neither button hides the popup; closing it is left to the actions given to Init.
    /// </summary>
    public void OnConfirmClicked() => onConfirm?.Invoke();

    public void OnCancelClicked() => onCancel?.Invoke();
}

/// <summary>
/// The plain confirm-or-close dialog of the queue. Either button (and a tap outside, where the dialog closes
/// that way) hides it at once, without its fade, and only then runs the definition's action, so the action
/// may open the next dialog at once.
/// </summary>
public sealed class Component_WUI_NormalDialog : Component, IModalDialog
{
    public const string k_template = "Modal_NormalDialog";
    public static readonly Vector2 k_size = new(520f, 300f);

    /// <summary>
    /// Taken from the definition at each InitFromDefinition, so a dialog used again runs the
    /// actions of its latest definition.
    /// </summary>
    public Action? CloseAction;
    public Action? ConfirmAction;
    public Component_WUI_UITransition? _transition;
    public UiLabel? m_headerLabel;
    public UiLabel? m_bodyLabel;
    public UiButton? m_confirmButton;
    /// <summary>
    /// Set once OnClose is attached to the outside-tap closer, so that it is not attached twice.
    /// </summary>
    private bool m_closerBound;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Build does not set this field, so it is looked up here; null is allowed, and HideThen
        // then switches the object off instead.
        _transition = SceneObject.GetComponent<Component_WUI_UITransition>();
        CloseAction = definition.CloseCallback;
        ConfirmAction = definition.ConfirmCallback;
        // Only this kind of definition carries texts. With any other the callbacks are still
        // taken, but the labels and the button keep what they had.
        if (definition is ModalGeneric1ButtonDefinition texts)
        {
            SetText(m_headerLabel, texts.HeaderText);
            SetText(m_bodyLabel, texts.BodyText);
            if (m_confirmButton != null)
            {
                // A null or empty label falls back to the translated Okay, so the button is not
                // left blank.
                m_confirmButton.Text = string.IsNullOrEmpty(texts.ConfirmButtonLabel) ? ScriptLocalization.Script.Button_Okay : texts.ConfirmButtonLabel;
            }
        }
    }

    protected override void Start()
    {
        // The closer is optional: without one on the object, only the buttons close the dialog.
        if (!m_closerBound && SceneObject.GetComponent<Component_WUI_CloseWithExternalTap>() is { } closer)
        {
            m_closerBound = true;
            closer.OnClose += OnClose;
        }
    }

    /// <summary>
    /// The close box and the outside tap both come here, so they run the same action.
    /// </summary>
    public void OnClose() => HideThen(CloseAction);

    public void OnConfirm() => HideThen(ConfirmAction);

    private void HideThen(Action? action)
    {
        // Lets one showing be answered once. A second press finds the object inactive or the
        // transition no longer showing and is ignored, so the action does not run twice. A null
        // transition does not match the last test, and then only the first two count.
        if (SceneObject.IsDestroyed || !SceneObject.ActiveSelf || _transition is { IsShowing: false })
        {
            return;
        }
        if (_transition != null)
        {
            // HideAtOnce rather than Hide: with a fade this dialog would still be on its way out
            // when the action opens the next one.
            _transition.HideAtOnce();
        }
        else
        {
            SceneObject.SetActive(false);
        }
        // The action was handed in before the hiding, so this press runs the one it was made for
        // even if the fields change meanwhile.
        action?.Invoke();
    }

    private static void SetText(UiLabel? label, string? text)
    {
        // A null text empties the label, so nothing of an earlier definition stays visible.
        if (label != null)
        {
            label.Text = text ?? "";
        }
    }

    /// <summary>A plain dialog's definition: texts, and what confirm and close do.</summary>
    public static ModalGeneric1ButtonDefinition Definition(string header, string body, Action? confirm = null, Action? close = null)
    {
        ModalGeneric1ButtonDefinition definition = ModalGeneric1ButtonDefinition.Create().SetTexts(header, body);
        // Points the definition at this dialog's template; without it the queue would use the
        // template name the definition came with.
        definition.PrefabName = k_template;
        // The order matters: confirm first, then close. InitFromDefinition reads them back as
        // ConfirmCallback and CloseCallback.
        definition.SetCallbacks(confirm, close);
        return definition;
    }

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Component_WUI_NormalDialog>();
        // The header's inset grows by the width of the close box, which leaves room for the box
        // added below. Dialogs without a close box use a plain 28.
        controller.m_headerLabel = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X);
        controller.m_bodyLabel = SmallDialogLayout.Body(host, dialog, size);
        controller.m_confirmButton = DialogTemplates.Button(host, dialog, "ConfirmButton", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        controller.m_confirmButton.Clicked += _ => controller.OnConfirm();
        UiButton closeBox = DialogTemplates.CloseBox(host, dialog, size.X);
        closeBox.Clicked += _ => controller.OnClose();
        return dialog;
    }
}

/// <summary>The dialog that tells the player their report was sent; its button closes it and drops any repeat of it from the queue.</summary>
public sealed class Component_WUI_ModalReportOkay : Component, IModalDialog
{
    public const string k_template = "Modal_ReportOkay";
    public const string k_titleTerm = "Script/Dialog_ReportOkay_Title";
    public const string k_bodyTerm = "Script/Dialog_ReportOkay_Body";

    /// <summary>
    /// Nothing is taken from the definition: the texts are fixed and set in Build.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
    }

    public void OnExitClicked()
    {
        // A press that arrives after the dialog was destroyed must not touch its object, the queue
        // or the sound.
        if (IsDestroyed || SceneObject.IsDestroyed)
        {
            return;
        }
        Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        // Queued repeats are found by template name, so this must be the same name the dialog is
        // shown and registered under.
        PopupManager.RemoveFromQueue(k_template);
        AudioManager.PlayDialogClosedSound();
    }

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        // Shares the normal dialog's size, so a change to that size moves this dialog's layout
        // too.
        Vector2 size = Component_WUI_NormalDialog.k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Component_WUI_ModalReportOkay>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get(k_titleTerm);
        SmallDialogLayout.Body(host, dialog, size).Text = ScriptLocalization.Get(k_bodyTerm);
        UiButton okay = DialogTemplates.Button(host, dialog, "ReportOkayButton", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => controller.OnExitClicked();
        return dialog;
    }
}

/// <summary>
/// How a mystic cloud (a cloud dungeon) opens: the lock in its clouds and the key that opens it, each shown as
/// the real object, with the explanation below.
/// </summary>
public sealed class Modal_MysticCloudLock : Component, IModalDialog
{
    public const string k_template = "Modal_MysticCloudLock";
    public static readonly Vector2 k_size = new(600f, 420f);

    public Component_WUI_DrawnObjectIcon? m_drawnIcon_lock;
    public Component_WUI_DrawnObjectIcon? m_drawnIcon_howTo;
    public Component_WUI_UITransition? m_transitioner;

    /// <summary>Opens the dialog on the queue.</summary>
    public static void ShowDialog() => PopupManager.Show(k_template, PopupAdditionMode.STACK);

    /// <summary>
    /// The dialog explains the same thing each time, so the definition has nothing to add; the
    /// icons are filled in Start.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
    }

    protected override void Start()
    {
        // Done in Start and not in Build, so laying out the template does not yet create the two
        // drawn objects.
        FillIcon(m_drawnIcon_lock, PrefabDB.kPrefabName_CloudDungeon_LockAndClouds);
        FillIcon(m_drawnIcon_howTo, PrefabDB.kPrefabName_CloudDungeon_HowToUnlock);
    }

    private static void FillIcon(Component_WUI_DrawnObjectIcon? icon, string template)
    {
        // A slot that already holds an object is left alone; filling it again would create a
        // second one.
        if (icon != null && icon.DrawnObject == null)
        {
            DrawnObject.CreateIcon_ForWUI(template, icon, false);
        }
    }

    /// <summary>
    /// For showing the dialog directly on its own object; ShowDialog goes through the queue
    /// instead.
    /// </summary>
    public void Show()
    {
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        // The object is made active before its transition is started. Without a transition, this
        // line alone shows the dialog.
        SceneObject.SetActive(true);
        m_transitioner?.Show();
    }

    public void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Modal_MysticCloudLock>();
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get(board.CloudDungeon.k_lockInfoTitleTerm);
        // The icons sit 110 to either side of the middle: with a width of 600 their centres are at
        // 190 and 410.
        controller.m_drawnIcon_lock = Icon(host, dialog, "LockIcon", size.X / 2f - 110f, 140f);
        controller.m_drawnIcon_howTo = Icon(host, dialog, "HowToIcon", size.X / 2f + 110f, 140f);
        // The height is what remains between the icons and the button: 420 - 224 - 92 = 104. The
        // text ends at 328, and the button starts at 342.
        UiLabel body = DialogTemplates.ParchmentBody(host, dialog, "Body", 28f, 224f, size.X - 56f, size.Y - 224f - 92f, 19f);
        body.Text = ScriptLocalization.Get(board.CloudDungeon.k_lockInfoBodyTerm);
        UiButton okay = DialogTemplates.Button(host, dialog, "MysticCloudOkay", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => controller.Hide();
        return dialog;
    }

    private static Component_WUI_DrawnObjectIcon Icon(GameHost host, SceneObject dialog, string name, float centreX, float centreY)
    {
        var icon = new SceneObject(host, name, dialog);
        // Turns a centre into a corner: 56 is half of the 112 side, so both numbers must change
        // together. A centre of 190, 140 gives a square from 134, 84 to 246, 196.
        icon.AddComponent(new UiObjectView()).SetRect(centreX - 56f, centreY - 56f, 112f, 112f);
        var slot = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        slot.m_alignToBottom = false;
        return slot;
    }
}

/// <summary>The notice that no video could be played; okay runs the action it was shown with, once, and closes it.</summary>
public sealed class Component_WUI_VideoFailed : Component, IModalDialog
{
    public const string k_template = "Modal_VideoFailed";
    public const string k_titleTerm = "Script/Dialog_VideoFailed_Title";
    public const string k_bodyTerm = "Script/Dialog_VideoFailed_Body";

    public Component_WUI_UITransition? transition;
    /// <summary>
    /// Waits here from Show until okay is pressed; null means that okay only closes the notice.
    /// </summary>
    public Action? callback;

    /// <summary>Opens the notice on the queue; <paramref name="onOkay"/> runs when the player presses okay.</summary>
    public static void ShowNotice(Action? onOkay = null) =>
        PopupManager.Show(ModalDialogDefinition.Create(k_template).SetCallbacks(onOkay), PopupAdditionMode.STACK);

    /// <summary>
    /// Only the confirm action is used. Show merely stores it; it does not make the dialog visible.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition) => Show(definition.ConfirmCallback);

    /// <summary>Keeps the action for okay.</summary>
    public void Show(Action? onOkay) => callback = onOkay;

    public void OnOkay()
    {
        Action? run = callback;
        // Cleared before the action runs, so a second press, for instance while the notice fades
        // out, finds null and does not run it again.
        callback = null;
        // Runs while the notice is still up, and the hiding follows. The normal dialog does it the
        // other way round, so an action moved from one to the other meets a different screen.
        run?.Invoke();
        if (transition != null)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = Component_WUI_NormalDialog.k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Component_WUI_VideoFailed>();
        // OnOkay does not look the transition up itself; if this stays null, it switches the
        // object off without a fade.
        controller.transition = dialog.GetComponent<Component_WUI_UITransition>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get(k_titleTerm);
        SmallDialogLayout.Body(host, dialog, size).Text = ScriptLocalization.Get(k_bodyTerm);
        UiButton okay = DialogTemplates.Button(host, dialog, "VideoFailedOkay", DialogTemplates.k_blueButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        okay.Text = ScriptLocalization.Script.Button_Okay;
        okay.Clicked += _ => controller.OnOkay();
        return dialog;
    }
}

/// <summary>Hides its object in every language but Chinese: it goes as soon as it wakes, and on request.</summary>
public sealed class HideEN : Component
{
    protected override void Awake() => SceneObject.SetActive(false);

    public void HideSelf() => SceneObject.SetActive(false);
}

/// <summary>Stays when it wakes; goes on request.</summary>
public sealed class HideCN : Component
{
    public void HideSelf() => SceneObject.SetActive(false);
}

/// <summary>A spinner: turns its object clockwise by <see cref="speed"/> degrees a second.</summary>
public sealed class LoadingIndicator : Component
{
    /// <summary>
    /// At 200 degrees a second a full turn takes 1.8 seconds; a negative value turns the object the
    /// other way.
    /// </summary>
    public float speed = 200f;

    /// <summary>
    /// Scaled by the frame's time, so the pace does not depend on the frame rate: at speed 200 a
    /// frame of 0.05 seconds turns it 10 degrees.
    /// </summary>
    protected override void Update() => SceneObject.Transform.LocalRotation -= speed * Host.Time.DeltaTime;
}

/// <summary>The small dialogs' shared body label and their templates.</summary>
public static class SmallDialogLayout
{
    /// <summary>
    /// The label comes back without text; the caller sets it, either in its Build or later from the
    /// definition.
    /// </summary>
    internal static UiLabel Body(GameHost host, SceneObject dialog, Vector2 size)
    {
        UiLabel body = new SceneObject(host, "Body", dialog).AddComponent(new UiLabel
        {
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            VerticalAlign = UiTextAlign.Start,
        });
        // Leaves 28 on each side, 78 above for the header and 90 below for the button. For 520 by
        // 300 that is 464 by 132, ending at 210, which is 12 above a button placed at 300 - 78 =
        // 222.
        body.SetRect(28f, 78f, size.X - 56f, size.Y - 78f - 90f);
        return body;
    }

    /// <summary>Adds the small dialogs' templates to the built-in resources.</summary>
    public static void Register()
    {
        // Only the Build methods are handed over here; no dialog is made yet. A new queued dialog
        // needs its own line here, under the same name its definition uses.
        PrefabDB.RegisterResource(Component_WUI_NormalDialog.k_template, Component_WUI_NormalDialog.Build);
        PrefabDB.RegisterResource(Component_WUI_ModalReportOkay.k_template, Component_WUI_ModalReportOkay.Build);
        PrefabDB.RegisterResource(Modal_MysticCloudLock.k_template, Modal_MysticCloudLock.Build);
        PrefabDB.RegisterResource(Component_WUI_VideoFailed.k_template, Component_WUI_VideoFailed.Build);
    }
}
