using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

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
        modalPanel.AddComponent<UiRect>().SetStretch();
        UIPanelManager manager = root.AddComponent<UIPanelManager>();
        manager.ModalPanel = modalPanel;
        return manager;
    }
}

/// <summary>Counts as a modal while active; the world map and the level read the count.</summary>
public sealed class Component_WUI_IsModal : Component
{
    public static int s_numShowing;

    public static bool AreAnyPopupsShowing => s_numShowing > 0;

    protected override void OnEnable() => s_numShowing++;

    protected override void OnDisable() => s_numShowing = Math.Max(0, s_numShowing - 1);
}

/// <summary>
/// Closes its dialog on the back key (Escape) or on a press released outside the dialog (unless the pressed
/// object or one of its two parents is itself a modal). It reads the host's input each frame: the pressed
/// object is the widget under the pointer when the press began (none when it began on the board); presses
/// that began before it was enabled are not its business. The frame in which it was enabled is ignored.
/// </summary>
public sealed class Component_WUI_CloseWithExternalTap : Component
{
    private int m_enabledFrame = -1;
    private bool m_pressBegan;
    private SceneObject? m_pressedObject;

    /// <summary>How many of these are enabled: each is one more handler of the back key.</summary>
    public static int s_numBackButtonHandlersShowing;

    public Action? OnClose;

    protected override void OnEnable()
    {
        m_enabledFrame = Host.Time.FrameCount;
        m_pressBegan = false;
        m_pressedObject = null;
        s_numBackButtonHandlersShowing++;
    }

    protected override void OnDisable() => s_numBackButtonHandlersShowing = Math.Max(0, s_numBackButtonHandlersShowing - 1);

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape) && !input.IsKeyboardCapturedByWidget)
        {
            OnBackKey();
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            m_pressBegan = true;
            m_pressedObject = Host.GetModule<UiModule>()?.HitTest(input.MousePosition)?.SceneObject;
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
            Close();
        }
    }

    /// <summary>A press ended on <paramref name="pressedObject"/> (none when nothing of the interface was hit).</summary>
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
        Close();
    }

    private void Close()
    {
        OnClose?.Invoke();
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

    private static bool IsModalAround(SceneObject obj) =>
        obj.GetComponent<Component_WUI_IsModal>() != null || obj.Parent?.GetComponent<Component_WUI_IsModal>() != null
        || obj.Parent?.Parent?.GetComponent<Component_WUI_IsModal>() != null;
}
