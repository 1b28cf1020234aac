using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

// The interface pieces the dialog queue works with. The interface subsystem brings the full panel manager,
// the look of the dialogs and the input wiring later.

/// <summary>Holds the panel under which dialogs and their backdrop are created.</summary>
public sealed class UIPanelManager : Singleton<UIPanelManager>
{
    public SceneObject? ModalPanel;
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
/// Closes its dialog on the back key or on a press released outside the dialog (unless the pressed object or
/// one of its two parents is itself a modal). The input layer calls <see cref="OnPressReleased"/> and <see cref="OnBackKey"/>.
/// </summary>
public sealed class Component_WUI_CloseWithExternalTap : Component
{
    private int m_enabledFrame = -1;

    public Action? OnClose;

    protected override void OnEnable() => m_enabledFrame = Host.Time.FrameCount;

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
