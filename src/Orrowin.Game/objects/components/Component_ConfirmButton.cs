using Orrowin.Engine;
using Orrowin.shell;
using Orrowin.shell.input;

namespace Orrowin.objects.components;

/// <summary>
/// The in-world "are you sure" button over an object that asks before its tap: pressing it performs the tap
/// and the button goes. It goes too when its object is gone.
/// </summary>
public sealed class Component_ConfirmButton : Component, ISceneObjectInputListener
{
    public DrawnObject? forObject;

    /// <summary>Presses the button as a tap on it does.</summary>
    public void Press()
    {
        DrawnObject? target = forObject;
        forObject = null;
        if (target is { IsDestroyed: false })
        {
            target.ConfirmedTap();
            if (ReferenceEquals(target.m_confirmationPopup, SceneObject))
            {
                target.m_confirmationPopup = null;
            }
        }
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    protected override void Update()
    {
        if (forObject is null or { IsDestroyed: true })
        {
            SceneObject.Destroy();
        }
    }

    public void On_SceneObject_Tapped() => Press();
    public void On_SceneObject_DoubleTapped() => Press();
    public void On_SceneObject_Held() { }
    public void On_SceneObject_Released() { }
    public void On_SceneObject_Hovered() { }
}
