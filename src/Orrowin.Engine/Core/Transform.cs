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

    internal Transform(SceneObject owner) => m_owner = owner;

    public SceneObject SceneObject => m_owner;
    public Transform? Parent => m_parent;

    internal void SetParentTransform(Transform? parent) => m_parent = parent;

    /// <summary>Local position; z is free for depth hints and is carried through unchanged.</summary>
    public Vector3 LocalPosition { get => m_localPosition; set => m_localPosition = value; }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => m_localRotation; set => m_localRotation = value; }

    public Vector2 LocalScale { get => m_localScale; set => m_localScale = value; }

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
            m_localPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + m_localRotation;
        set => m_localRotation = value - (Parent?.Rotation ?? 0f);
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
