using System.Numerics;
using Orrowin.Engine;
using Orrowin.objects;

namespace Orrowin.ui;

/// <summary>Whether a world object shown over a widget is drawn in front of it or behind it.</summary>
public enum RenderQueueModifierID
{
    FRONT = 0,
    BACK = 1,
}

/// <summary>
/// An interface slot that shows a board object as its icon (shop entries, rewards, goal panels). It holds one
/// object at a time: attaching another destroys the previous one as an icon. SEAM: the interface work gives
/// the slot its layout, its press area and its render-queue handling; until then it scales the object's
/// anchor by <see cref="m_scale"/>, seats it on the slot's origin and shows it.
/// </summary>
public sealed class Component_WUI_DrawnObjectIcon : Component
{
    public float m_scale = 1f;

    private DrawnObject? m_drawnObject;

    public DrawnObject? DrawnObject => m_drawnObject is { IsDestroyed: false } obj ? obj : null;

    public bool HasDrawnObject => DrawnObject != null;

    public RenderQueueModifierID RenderQueue { get; private set; }

    public bool InWorld { get; private set; }

    public void AttachDrawnObject(DrawnObject obj, bool anchorToBottomOfBounds, RenderQueueModifierID renderQueueModifier, bool inWorld)
    {
        if (m_drawnObject != null && !ReferenceEquals(m_drawnObject, obj) && !m_drawnObject.IsDestroyed)
        {
            m_drawnObject.DestroyDrawnObject_UI_Icon();
        }
        m_drawnObject = obj;
        RenderQueue = renderQueueModifier;
        InWorld = inWorld;
        SceneObject? anchor = obj.Icon_SuperRootForAnchor;
        if (anchor != null)
        {
            anchor.Transform.LocalScale = new Vector2(m_scale, m_scale);
            // The object's art stands on its root; seated on the bottom of its bounds it rests on the slot's origin.
            float lift = anchorToBottomOfBounds ? -obj.GetBottomDiff() * m_scale : 0f;
            anchor.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        }
        obj.SetIconVisible(true);
    }
}
