using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.debug;

/// <summary>
/// A developer component for an object template: while <see cref="On"/>, taps its board object once per frame,
/// exactly as a player's tap. Placed on an object without a board object it says so once and removes itself.
/// </summary>
public sealed class DebugAutoTapper : Component
{
    public const string k_needsDrawnObject =
        "The DebugAutoTapper needs to be added to an object that has a DrawnObject component, since it calls into the Tap() method on it.";

    /// <summary>Set on the template; nothing in the game sets it.</summary>
    public bool On;

    private DrawnObject? m_drawnObject;

    protected override void Start()
    {
        m_drawnObject = SceneObject.GetComponent<DrawnObject>();
        if (m_drawnObject == null)
        {
            GuiManager.ErrorMessage(k_needsDrawnObject);
            Destroy();
        }
    }

    protected override void Update()
    {
        if (On && m_drawnObject is { IsDestroyed: false } target)
        {
            target.Tapped();
        }
    }
}
