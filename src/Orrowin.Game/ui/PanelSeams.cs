using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.ui;

// The interface pieces the dialog queue works with: the panel dialogs are created under, the modal marker
// and the outside-tap close. The interface subsystem builds its screens on them.

/// <summary>Holds the panel under which dialogs and their backdrop are created.</summary>
public sealed class UIPanelManager : Singleton<UIPanelManager>
{
    /// <summary>Dialogs draw above every other panel of the interface.</summary>
    public const int k_modalCanvasSortOrder = 100;

    public SceneObject? ModalPanel;

    /// <summary>
    /// A screen-space canvas above the rest of the interface with a full-screen modal panel, and the
    /// panel manager that hands it to the dialog queue.
    /// </summary>
    public static UIPanelManager Create(GameHost host, int sortOrder = k_modalCanvasSortOrder)
    {
        var root = new SceneObject(host, "UIPanelManager");
        root.AddComponent(new UiCanvas { SortOrder = sortOrder });
        var modalPanel = new SceneObject(host, "ModalPanel", root);
        modalPanel.AddComponent<UiRect>();
        modalPanel.AddComponent<widgets.FitUIRoot>();
        UIPanelManager manager = root.AddComponent<UIPanelManager>();
        manager.ModalPanel = modalPanel;
        return manager;
    }
}

/// <summary>
/// Marks a dialog as modal while it is active: on the world map it counts in
/// <see cref="Game.NumModalsShowingOnWorldMap"/>, in a loaded level it is one of the level's active pausers.
/// </summary>
public sealed class Component_WUI_IsModal : Component
{
    /// <summary>The count of one game's markers.</summary>
    private sealed class Count
    {
        public int Showing;
    }

    /// <summary>How many markers of the game are active, wherever they are.</summary>
    public static int s_numShowing { get => GameContext.Current.Get<Count>().Showing; set => GameContext.Current.Get<Count>().Showing = value; }

    private bool m_countedOnWorldMap;
    private Level? m_pausedLevel;

    /// <summary>A modal shows on the world map or the current level is paused by one.</summary>
    public static bool AreAnyPopupsShowing =>
        Game.NumModalsShowingOnWorldMap > 0 || Game.Instance?.CurrentLevel is { ActivePausers.Count: > 0 };

    protected override void OnEnable()
    {
        s_numShowing++;
        if (Game.InWorld)
        {
            m_countedOnWorldMap = true;
            Game.NumModalsShowingOnWorldMap++;
        }
        else if (Game.Instance?.CurrentLevel is { } level)
        {
            m_pausedLevel = level;
            if (!level.ActivePausers.Contains(this))
            {
                level.ActivePausers.Add(this);
            }
        }
    }

    protected override void OnDisable()
    {
        s_numShowing = Math.Max(0, s_numShowing - 1);
        if (m_countedOnWorldMap)
        {
            m_countedOnWorldMap = false;
            Game.NumModalsShowingOnWorldMap = Math.Max(0, Game.NumModalsShowingOnWorldMap - 1);
        }
        m_pausedLevel?.ActivePausers.Remove(this);
        m_pausedLevel = null;
    }
}

/// <summary>
/// The open panels and dialogs that the back key (Escape) closes, in the order they opened: one press closes
/// only the one opened last, and while any is open the shell's back navigation leaves the key alone.
/// </summary>
public static class BackKeyClosers
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int s_handledFrame = -1;
        public readonly List<Component> s_open = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static List<Component> s_open => F.s_open;
    private static int s_handledFrame { get => F.s_handledFrame; set => F.s_handledFrame = value; }

    public static int Count => s_open.Count;

    public static void Opened(Component closer)
    {
        bool counted = s_open.Remove(closer);
        s_open.Add(closer);
        if (!counted)
        {
            Game.NumAndroidBackButtonHandlersShowing++;
        }
    }

    public static void Closed(Component closer)
    {
        if (s_open.Remove(closer))
        {
            Game.NumAndroidBackButtonHandlersShowing = Math.Max(0, Game.NumAndroidBackButtonHandlersShowing - 1);
        }
    }

    /// <summary>Whether the back key went down this frame for <paramref name="closer"/>: it is the last one opened and no other took the press.</summary>
    public static bool TakePress(Component closer)
    {
        InputModule? input = closer.Host.GetModule<InputModule>();
        if (input == null || !input.GetKeyDown(BackKeyWatcher.k_backKey) || input.IsKeyboardCapturedByWidget
            || s_handledFrame == closer.Host.Time.FrameCount || s_open.Count == 0 || s_open[^1] != closer)
        {
            return false;
        }
        s_handledFrame = closer.Host.Time.FrameCount;
        return true;
    }

    /// <summary>Whether <paramref name="closer"/> is the one opened last (the one a back press is for).</summary>
    public static bool IsLast(Component closer) => s_open.Count > 0 && s_open[^1] == closer;

    /// <summary>Whether a panel or dialog took the back key's press in frame <paramref name="frame"/> (its release then walks no history).</summary>
    public static bool TookPressIn(int frame) => s_handledFrame == frame;
}

/// <summary>A panel that is not a queued dialog (the level options, the level panel, the build menu) closes on the back key through <see cref="OnBack"/>.</summary>
public sealed class Component_WUI_CloseOnBackKey : Component
{
    private int m_enabledFrame = -1;

    public Action? OnBack;

    protected override void OnEnable()
    {
        m_enabledFrame = Host.Time.FrameCount;
        BackKeyClosers.Opened(this);
    }

    protected override void OnDisable() => BackKeyClosers.Closed(this);

    protected override void Update()
    {
        if (Host.Time.FrameCount != m_enabledFrame && BackKeyClosers.TakePress(this))
        {
            OnBack?.Invoke();
        }
    }
}

/// <summary>
/// Closes its dialog on the back key (Escape, or the console's simulated back press) or on a press released
/// outside the dialog (unless the pressed object or one of its two parents is itself a modal): the press
/// decides, so a press on the dialog released outside keeps it. It reads the host's input each frame: the
/// pressed object is the widget under the pointer when the press began (none when it began on the board);
/// presses that began before it was enabled are not its business. The frame in which it was enabled is
/// ignored. Only the closer opened last takes a back key press. Closing runs
/// <see cref="Event_ToCallWhenHideIsActivated"/> before the dialog starts hiding.
/// </summary>
public sealed class Component_WUI_CloseWithExternalTap : Component
{
    private int m_enabledFrame = -1;
    private bool m_pressBegan;
    private SceneObject? m_pressedObject;

    /// <summary>Set while the first frame after being enabled has not passed.</summary>
    public bool _justCreated = true;

    /// <summary>Run, in order, when the closer closes its dialog (before the dialog hides).</summary>
    public readonly List<Action> Event_ToCallWhenHideIsActivated = new();

    /// <summary>The same list, one action at a time (<c>tap.OnClose += ...</c>).</summary>
    public event Action OnClose
    {
        add => Event_ToCallWhenHideIsActivated.Add(value);
        remove => Event_ToCallWhenHideIsActivated.Remove(value);
    }

    protected override void OnEnable()
    {
        m_enabledFrame = Host.Time.FrameCount;
        _justCreated = true;
        m_pressBegan = false;
        m_pressedObject = null;
        // One more handler of the back key: the shell's back navigation leaves the key to it.
        BackKeyClosers.Opened(this);
    }

    protected override void OnDisable() => BackKeyClosers.Closed(this);

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null)
        {
            return;
        }
        if (_justCreated || Host.Time.FrameCount == m_enabledFrame)
        {
            // The press that opened the dialog is not the one that closes it.
            _justCreated = false;
            if (Host.Time.FrameCount == m_enabledFrame)
            {
                return;
            }
        }
        if (BackKeyClosers.TakePress(this) || (Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress && BackKeyClosers.IsLast(this)))
        {
            Orrowin.debug.ConsoleCommands.TEST_SimulateAndroidBackButtonPress = false;
            Hide();
            return;
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            // A press on a video over the dialog (its close button, its picture) is the video's, not an outside tap.
            m_pressBegan = !VideoOverDialog();
            m_pressedObject = m_pressBegan ? Host.GetModule<UiModule>()?.HitTest(input.MousePosition)?.SceneObject : null;
        }
        if (input.GetMouseButtonUp(MouseButton.Left) && m_pressBegan)
        {
            m_pressBegan = false;
            SceneObject? pressed = m_pressedObject;
            m_pressedObject = null;
            OnPressReleased(pressed);
        }
    }

    public void OnBackKey()
    {
        if (IsActiveAndEnabled && Host.Time.FrameCount != m_enabledFrame)
        {
            Hide();
        }
    }

    /// <summary>A press ended; it began on <paramref name="pressedObject"/> (none when nothing of the interface was hit).</summary>
    public void OnPressReleased(SceneObject? pressedObject)
    {
        if (!IsActiveAndEnabled || Host.Time.FrameCount == m_enabledFrame)
        {
            return;
        }
        if (pressedObject != null && (IsUnder(pressedObject, SceneObject) || IsModalAround(pressedObject)))
        {
            return;
        }
        Hide();
    }

    /// <summary>Closes the dialog: the close actions first, then its transition hides it (or the object is deactivated).</summary>
    public void Hide()
    {
        foreach (Action action in Event_ToCallWhenHideIsActivated.ToArray())
        {
            action();
        }
        Component_WUI_UITransition.HideOrDeactivate(SceneObject);
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    private static bool VideoOverDialog() =>
        services.ads.video.VideoPanel.IsShowing || services.ads.video.VideoHelper.Ins is { IsPlaying: true } || services.ads.QoAds.IsPlayingRewardVideo();

    private static bool IsModalAround(SceneObject obj) =>
        obj.GetComponent<Component_WUI_IsModal>() != null || obj.Parent?.GetComponent<Component_WUI_IsModal>() != null
        || obj.Parent?.Parent?.GetComponent<Component_WUI_IsModal>() != null;
}
