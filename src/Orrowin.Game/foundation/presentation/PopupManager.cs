/*
 * Keeps a queue of dialog definitions for each game and turns it into dialogs on the modal panel.
 * Show and the remove methods only edit the queue and start fade-outs; creating, filling and
 * cleaning up dialogs happens in Step, which Update runs. Step first finishes a dialog whose
 * fade-out has ended, then opens the definition at the head, which stays in the queue until its
 * dialog closes. The open dialog and the backdrop are held by weak references, and Live treats a
 * destroyed object like a missing one. SceneExitCleanup empties the queue and destroys the dialogs
 * when a scene ends.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.foundation.presentation;

/// <summary>
/// With A showing, adding B gives the queue A, B for ENQUEUE, so B waits. STACK gives B, A: A fades
/// out and opens again after B. REPLACE gives B alone: A fades out and does not return.
/// </summary>
public enum PopupAdditionMode
{
    ENQUEUE = 0,
    STACK = 1,
    REPLACE = 2,
}

/// <summary>A dialog controller: fills its texts, buttons and callbacks from the definition it is handed.</summary>
public interface IModalDialog
{
    /// <summary>
    /// Runs at each opening before the transition is told to show, also on a reused dialog object,
    /// so an implementation must overwrite whatever the previous definition left behind.
    /// </summary>
    void InitFromDefinition(ModalDialogDefinition definition);
}

/// <summary>
/// Shows every modal dialog, one at a time. The head of the queue is the dialog showing or the next to open;
/// a dialog closes itself by hiding its transition, and the frame after its fade-out the queue cleans it up
/// and opens the next one.
/// </summary>
public sealed class PopupManager : Singleton<PopupManager>
{
    public const string k_backdropTemplate = "ScreenBackdrop";

    /// <summary>The dialogs of one game: its queue, the one showing, its backdrop and its cached dialog objects.</summary>
    private sealed class State
    {
        public readonly LinkedList<ModalDialogDefinition> ModalDialogs = new();
        public WeakReference<Component_WUI_UITransition>? Transition;
        public ModalDialogDefinition? CurrentDefinition;
        public WeakReference<SceneObject>? ScreenBackdrop;
        /// <summary>
        /// Holds persisted dialogs by template name, one object per template. An entry stays here
        /// while its dialog is showing again.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Cache = new(StringComparer.Ordinal);
        public readonly HashSet<string> FailedTemplates = new(StringComparer.Ordinal);
        public Action<ModalDialogDefinition, SceneObject>? Opened;
    }

    /// <summary>
    /// Looked up through the current game context on each access, so the static members below act
    /// on whichever game is current.
    /// </summary>
    private static State P => GameContext.Current.Get<State>();

    public static LinkedList<ModalDialogDefinition> ModalDialogs => P.ModalDialogs;
    private static WeakReference<Component_WUI_UITransition>? _transition { get => P.Transition; set => P.Transition = value; }
    /// <summary>
    /// Not cleared when a dialog closes, so it can still name the last one; CurrentDefinition
    /// checks for a live transition first.
    /// </summary>
    private static ModalDialogDefinition? _currentDefinition { get => P.CurrentDefinition; set => P.CurrentDefinition = value; }
    private static WeakReference<SceneObject>? _screenBackdrop { get => P.ScreenBackdrop; set => P.ScreenBackdrop = value; }
    private static Dictionary<string, SceneObject> CACHE => P.Cache;
    private static HashSet<string> s_failedTemplates => P.FailedTemplates;

    /// <summary>Told when a dialog opens.</summary>
    public static event Action<ModalDialogDefinition, SceneObject>? Opened
    {
        add => P.Opened += value;
        remove => P.Opened -= value;
    }

    internal static Component_WUI_UITransition? CurrentTransition => Live(_transition);

    public static ModalDialogDefinition? CurrentDefinition => CurrentTransition != null ? _currentDefinition : null;

    public static IReadOnlyDictionary<string, SceneObject> Cache => CACHE;

    public static SceneObject? Backdrop => Live(_screenBackdrop);

    public static void Show(ModalDialogDefinition modalDef, PopupAdditionMode mode = PopupAdditionMode.STACK)
    {
        Component_WUI_UITransition? open = CurrentTransition;
        switch (mode)
        {
            case PopupAdditionMode.ENQUEUE:
                ModalDialogs.AddLast(modalDef);
                break;
            case PopupAdditionMode.STACK:
                if (open != null)
                {
                    if (open.IsShowing)
                    {
                        open.Hide();
                    }
                    else if (_currentDefinition != null)
                    {
                        // The open dialog is already fading out, so it was closed rather than
                        // interrupted. Its entry is dropped now; left behind the new head, it
                        // would open a second time.
                        ModalDialogs.Remove(_currentDefinition);
                    }
                }
                ModalDialogs.AddFirst(modalDef);
                break;
            case PopupAdditionMode.REPLACE:
                if (_currentDefinition != null)
                {
                    ModalDialogs.Remove(_currentDefinition);
                }
                ModalDialogs.AddFirst(modalDef);
                open?.Hide();
                break;
        }
    }

    public static void Show(string templateName, PopupAdditionMode mode = PopupAdditionMode.STACK) => Show(ModalDialogDefinition.Create(templateName), mode);

    /// <summary>
    /// Drops each entry with this template name. A dialog already on screen stays up, because only
    /// its queue entry goes.
    /// </summary>
    public static void RemoveFromQueue(string templateName)
    {
        LinkedListNode<ModalDialogDefinition>? node = ModalDialogs.First;
        while (node != null)
        {
            // Taken before the removal, since a removed node loses its link to the next one.
            LinkedListNode<ModalDialogDefinition>? next = node.Next;
            if (node.Value.PrefabName == templateName)
            {
                ModalDialogs.Remove(node);
            }
            node = next;
        }
    }

    public static void RemoveFromQueue(ModalDialogDefinition def) => ModalDialogs.Remove(def);

    public static void RemoveCurrentOrFromQueue(ModalDialogDefinition def)
    {
        Component_WUI_UITransition? open = CurrentTransition;
        if (ReferenceEquals(def, _currentDefinition) && open != null)
        {
            // The entry stays queued for now; Step removes it once the fade-out has ended.
            open.Hide();
        }
        else
        {
            ModalDialogs.Remove(def);
        }
    }

    public static Component_WUI_UITransition? GetCurrentTransition() => CurrentTransition;

    public static void SceneExitCleanup()
    {
        ModalDialogs.Clear();
        // The backdrop is only switched off, not destroyed, so a later dialog can use it again.
        Backdrop?.SetActive(false);
        Component_WUI_UITransition? open = CurrentTransition;
        if (open != null)
        {
            open.SceneObject.Destroy();
        }
        _transition = null;
        // The kept dialogs hang under the modal panel, which outlives the scene: they go with the scene, or
        // every scene change would leave its hidden copies behind.
        foreach (SceneObject kept in CACHE.Values)
        {
            // A reused dialog that was open is also in the cache and has just been destroyed
            // above, so it is skipped here.
            if (!kept.IsDestroyed)
            {
                kept.Destroy();
            }
        }
        CACHE.Clear();
    }

    protected override void Update() => Step();

    /// <summary>The queue's per-frame work.</summary>
    internal static void Step()
    {
        // Without a live modal panel nothing is opened or cleaned up, and the queue waits
        // unchanged.
        if (!UIPanelManager.Exists || UIPanelManager.Instance!.ModalPanel is not { IsDestroyed: false } modalPanel)
        {
            return;
        }
        Component_WUI_UITransition? open = CurrentTransition;
        if (open == null && _transition != null)
        {
            // The dialog was destroyed by other code while open: its backdrop must not stay over an empty
            // screen, catching every press.
            _transition = null;
            Backdrop?.SetActive(false);
        }
        if (open != null)
        {
            // Still up while it shows or fades out: the next dialog waits for the end of the fade-out, which
            // the transition marks by disabling itself.
            if (open.Enabled && (open.IsShowing || open.State is UIStateTransitionID.TransitionOut or UIStateTransitionID.DelayBeforeTransitionOut))
            {
                return;
            }
            ModalDialogDefinition closed = _currentDefinition!;
            SceneObject obj = open.SceneObject;
            if (closed.Persist)
            {
                CACHE[closed.PrefabName] = obj;
                obj.SetActive(false);
            }
            else
            {
                obj.Destroy();
            }
            Backdrop?.SetActive(false);
            _transition = null;
            // The head is another definition when STACK or REPLACE put one in front, or when the
            // closed entry was already removed; that head must stay, as it opens next in this same
            // step.
            if (ModalDialogs.First?.Value == closed)
            {
                ModalDialogs.RemoveFirst();
            }
        }
        if (ModalDialogs.First is not { } head)
        {
            return;
        }
        ModalDialogDefinition def = head.Value;
        SceneObject? dialog = GetDialogObject(def.PrefabName, modalPanel);
        if (dialog == null)
        {
            // A missing template is reported once and its definition dropped, so later dialogs still open.
            if (s_failedTemplates.Add(def.PrefabName))
            {
                GuiManager.ErrorMessage("Failed to add popup for definition:\n" + def);
            }
            ModalDialogs.Remove(head);
            return;
        }
        // No transition is recorded yet, so CurrentDefinition reads null while the controller
        // fills itself; the controller has to rely on the definition it is handed.
        _currentDefinition = def;
        foreach (Component c in dialog.Components)
        {
            // Only the first controller found on the dialog object receives the definition.
            if (c is IModalDialog controller)
            {
                controller.InitFromDefinition(def);
                break;
            }
        }
        Component_WUI_UITransition transition = dialog.GetComponent<Component_WUI_UITransition>() ?? dialog.AddComponent<Component_WUI_UITransition>();
        _transition = new WeakReference<Component_WUI_UITransition>(transition);
        if (!transition.IsShowing)
        {
            transition.Show();
        }
        if (def.CloseWithExternalTap)
        {
            if (dialog.GetComponent<Component_WUI_CloseWithExternalTap>() == null)
            {
                dialog.AddComponent<Component_WUI_CloseWithExternalTap>();
            }
        }
        else
        {
            // A reused dialog may still carry the component from an earlier definition that
            // allowed outside taps, so it has to be taken off here.
            while (dialog.GetComponent<Component_WUI_CloseWithExternalTap>() is { IsDestroyed: false } tap)
            {
                tap.Enabled = false;
                tap.Destroy();
                // If the lookup still returns the component just destroyed, another pass would
                // gain nothing, so the loop ends; the component is already disabled.
                if (dialog.GetComponent<Component_WUI_CloseWithExternalTap>() == tap)
                {
                    break;
                }
            }
        }
        SceneObject? backdrop = Backdrop;
        // Created at the first opening that finds no live backdrop, and reused afterwards. If its
        // template is missing, the dialog opens without one.
        if (backdrop == null && PrefabDB.GetPrefab(k_backdropTemplate) is { } backdropTemplate)
        {
            backdrop = backdropTemplate.Instantiate(modalPanel);
            _screenBackdrop = new WeakReference<SceneObject>(backdrop);
            SendToBack(backdrop, modalPanel);
        }
        backdrop?.SetActive(def.ObscureScreen);
        if (dialog.GetComponent<Component_WUI_IsModal>() == null)
        {
            dialog.AddComponent<Component_WUI_IsModal>();
        }
        if (CameraManager.Instance != null)
        {
            AudioManager.PlayPageFlipSound();
        }
        // Raised last, when the dialog is filled, its transition recorded and the backdrop set, so
        // listeners can already read CurrentDefinition.
        P.Opened?.Invoke(def, dialog);
    }

    /// <summary>Puts the backdrop behind the panel's other children (the dialog just created among them), which draw in child order.</summary>
    private static void SendToBack(SceneObject backdrop, SceneObject panel)
    {
        // Works on a copy because reparenting changes the child list. Each other child is detached
        // and appended again in its old order: A, dialog, backdrop becomes backdrop, A, dialog.
        foreach (SceneObject child in panel.Children.ToArray())
        {
            if (child != backdrop)
            {
                child.SetParent(null, keepWorldPosition: false);
                child.SetParent(panel, keepWorldPosition: false);
            }
        }
    }

    private static SceneObject? GetDialogObject(string templateName, SceneObject modalPanel)
    {
        if (CACHE.TryGetValue(templateName, out SceneObject? cached))
        {
            // A cached object can be destroyed when a definition without Persist reused it and
            // then closed. The stale entry is dropped and a fresh copy is made from the template;
            // null means there is no such template.
            if (!cached.IsDestroyed)
            {
                cached.SetActive(true);
                return cached;
            }
            CACHE.Remove(templateName);
        }
        return PrefabDB.GetPrefab(templateName)?.Instantiate(modalPanel);
    }

    /// <summary>
    /// Gives null when there is no reference, when the target was collected, or when it still
    /// exists in memory but the engine object is marked destroyed.
    /// </summary>
    private static T? Live<T>(WeakReference<T>? reference) where T : class
    {
        if (reference == null || !reference.TryGetTarget(out T? target))
        {
            return null;
        }
        return target switch
        {
            SceneObject o when o.IsDestroyed => null,
            Component c when c.IsDestroyed => null,
            _ => target,
        };
    }
}
