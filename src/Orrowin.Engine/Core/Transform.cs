using System.Numerics;

namespace Orrowin.Engine;

/// <summary>
/// Position, rotation (degrees, around the view axis) and scale of a scene object, local to its parent.
/// World values are derived on demand from the parent chain; a 2D engine needs nothing heavier.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject m_owner;
    // The parent object's transform, kept by the scene object as it is parented: the walks up the chain go from
    // transform to transform without a stop at each object.
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private float m_localRotation;
    private Vector2 m_localScale = Vector2.One;

    // Culling keeps the bounds of renderers below this transform while it stays near where it stood when they
    // were taken (the anchor): within k_cullSlack of the anchor's position, with the same scale and rotation.
    // A change past that, or a new parent, tells every renderer below to take its bounds again.
    private bool m_watched;
    private Vector3 m_anchorPosition;
    private Vector2 m_anchorScale;
    private float m_anchorRotation;

    /// <summary>
    /// How far, in local units, a watched transform may move from its anchor before the renderers below it take
    /// their bounds again: a little more than an idle bob (0.05 up and down), so a bobbing object's bounds stay kept.
    /// </summary>
    internal const float k_cullSlack = 0.06f;

    internal Transform(SceneObject owner) => m_owner = owner;

    public SceneObject SceneObject => m_owner;
    public Transform? Parent => m_parent;

    internal void SetParentTransform(Transform? parent)
    {
        m_parent = parent;
        if (m_watched)
        {
            Unwatch();
        }
    }

    /// <summary>Local position; z is free for depth hints and is carried through unchanged.</summary>
    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            if (m_watched)
            {
                CheckDrift();
            }
        }
    }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = value;
            if (m_watched)
            {
                CheckDrift();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            if (m_watched)
            {
                CheckDrift();
            }
        }
    }

    private void CheckDrift()
    {
        // Written so that a value that is not a number counts as moved.
        float dx = m_localPosition.X - m_anchorPosition.X, dy = m_localPosition.Y - m_anchorPosition.Y;
        if (dx * dx + dy * dy <= k_cullSlack * k_cullSlack && m_localScale == m_anchorScale && m_localRotation == m_anchorRotation)
        {
            return;
        }
        Unwatch();
    }

    private void Unwatch()
    {
        m_watched = false;
        m_owner.ForgetRendererBounds();
    }

    /// <summary>
    /// Watches this transform and every one above it for a renderer that keeps its bounds, and gives how far its
    /// world position may drift, in world units, before one of them tells it: twice the slack of each transform of
    /// the chain in world units (scaled by the largest scale of every transform above it),
    /// with room for rounding. Scale and rotation never drift: any change of them tells.
    /// </summary>
    internal float WatchForCulling() => WatchChain(out _) * 1.1f;

    private float WatchChain(out float scaleBound)
    {
        if (!m_watched)
        {
            m_watched = true;
            m_anchorPosition = m_localPosition;
            m_anchorScale = m_localScale;
            m_anchorRotation = m_localRotation;
        }
        float drift = 0f, parentScale = 1f;
        if (m_parent != null)
        {
            drift = m_parent.WatchChain(out parentScale);
        }
        scaleBound = parentScale * MathF.Max(MathF.Abs(m_localScale.X), MathF.Abs(m_localScale.Y));
        // The position may go k_cullSlack from the anchor either way: twice that from where it is now.
        return drift + 2f * k_cullSlack * parentScale;
    }

    public Vector3 Position
    {
        get
        {
            Transform? parent = Parent;
            return parent == null ? m_localPosition : parent.TransformPoint(m_localPosition);
        }
        set
        {
            Transform? parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + m_localRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector2 LossyScale
    {
        get
        {
            Transform? parent = Parent;
            return parent == null ? m_localScale : parent.LossyScale * m_localScale;
        }
    }

    /// <summary>
    /// <see cref="Position"/>, <see cref="LossyScale"/> and <see cref="Rotation"/> in one walk up the chain, bit for
    /// bit the values the three give.
    /// </summary>
    public void GetWorld(out Vector3 position, out Vector2 scale, out float rotation)
    {
        Transform? parent = m_parent;
        if (parent == null)
        {
            position = m_localPosition;
            scale = m_localScale;
            rotation = 0f + m_localRotation;
            return;
        }
        Vector3 p = m_localPosition;
        for (Transform? t = parent; t != null; t = t.m_parent)
        {
            p = t.LocalToParent(p);
        }
        position = p;
        parent.GetScaleAndRotation(out Vector2 parentScale, out float parentRotation);
        scale = parentScale * m_localScale;
        rotation = parentRotation + m_localRotation;
    }

    private void GetScaleAndRotation(out Vector2 scale, out float rotation)
    {
        Transform? parent = m_parent;
        if (parent == null)
        {
            scale = m_localScale;
            rotation = 0f + m_localRotation;
            return;
        }
        parent.GetScaleAndRotation(out Vector2 parentScale, out float parentRotation);
        scale = parentScale * m_localScale;
        rotation = parentRotation + m_localRotation;
    }

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = LocalToParent(local);
        for (Transform? t = m_parent; t != null; t = t.m_parent)
        {
            p = t.LocalToParent(p);
        }
        return p;
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Transform? parent = Parent;
        Vector3 p = parent == null ? world : parent.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    private Vector3 LocalToParent(Vector3 v)
    {
        float x = v.X * m_localScale.X, y = v.Y * m_localScale.Y;
        if (m_localRotation != 0f)
        {
            float r = m_localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(x + m_localPosition.X, y + m_localPosition.Y, v.Z + m_localPosition.Z);
    }

    private Vector3 ParentToLocal(Vector3 v)
    {
        float x = v.X - m_localPosition.X, y = v.Y - m_localPosition.Y;
        if (m_localRotation != 0f)
        {
            float r = -m_localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        float sx = m_localScale.X == 0f ? 0f : x / m_localScale.X;
        float sy = m_localScale.Y == 0f ? 0f : y / m_localScale.Y;
        return new Vector3(sx, sy, v.Z - m_localPosition.Z);
    }
}
