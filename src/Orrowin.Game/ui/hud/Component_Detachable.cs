using Orrowin.Engine;

namespace Orrowin.ui.hud;

/// <summary>A popup that can be taken away on its own: detaching destroys its scene object.</summary>
public sealed class Component_Detachable : Component
{
    public void Detach()
    {
        if (!SceneObject.IsDestroyed)
        {
            Host.Destroy(SceneObject);
        }
    }
}
