using System.Numerics;
using Orrowin.Engine;

namespace Orrowin.objects.components;

/// <summary>
/// Keeps a board object's animation child inside the rectangle its idle bob spans, so that pushes,
/// wobbles and jitters that end early never leave the object resting off its spot. It fetches the
/// rectangle five frames after start (retrying every five frames while the idle tween has none) and
/// only writes the position when a coordinate is out of range.
/// </summary>
public sealed class Component_LocalPositionFixer : Component
{
    public const int k_frameDelay = 5;

    private IAnimatedObject? m_owner;
    private Component_BaseAnimTween? m_baseTween;
    private SceneObject? m_localPositionAnimTarget;
    private int m_frameDelay = k_frameDelay;
    private Rect? m_allowedTweenMovementBounds;

    public Rect? AllowedBounds => m_allowedTweenMovementBounds;

    protected override void Start()
    {
        m_owner = SceneObject.GetComponent<IAnimatedObject>();
        m_baseTween = m_owner?.BaseAnim ?? SceneObject.GetComponent<Component_BaseAnimTween>();
        if (m_owner == null || m_baseTween == null)
        {
            Destroy();
            return;
        }
        m_localPositionAnimTarget = m_owner.AnimTarget;
    }

    protected override void Update()
    {
        if (m_owner == null || m_owner.IsDestroyed || m_localPositionAnimTarget == null || m_localPositionAnimTarget.IsDestroyed
            || m_baseTween == null || m_baseTween.IsDestroyed)
        {
            Destroy();
            return;
        }
        if (m_frameDelay >= 1 && --m_frameDelay == 0)
        {
            m_allowedTweenMovementBounds = m_baseTween.GetMovementBounds();
            if (m_allowedTweenMovementBounds == null)
            {
                m_frameDelay = k_frameDelay;
            }
        }
        if (m_allowedTweenMovementBounds is not { } b)
        {
            return;
        }
        Transform t = m_localPositionAnimTarget.Transform;
        Vector3 p = t.LocalPosition;
        float x = Math.Clamp(p.X, b.X, b.XMax), y = Math.Clamp(p.Y, b.Y, b.YMax);
        if (x != p.X || y != p.Y)
        {
            t.LocalPosition = new Vector3(x, y, p.Z);
        }
    }
}
