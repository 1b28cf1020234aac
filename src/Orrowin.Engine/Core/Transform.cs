using System.Numerics;

namespace Orrowin.Engine;

/// <summary>
/// Position, rotation (degrees, around the view axis) and scale of a scene object, local to its parent.
/// World values are derived on demand from the parent chain; a 2D engine needs nothing heavier.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject m_owner;
    private Vector3 m_localPosition;
    private float m_localRotation;
    private Vector2 m_localScale = Vector2.One;

    internal Transform(SceneObject owner) => m_owner = owner;

    public SceneObject SceneObject => m_owner;
    public Transform? Parent => m_owner.Parent?.Transform;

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

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = LocalToParent(local);
        Transform? parent = Parent;
        return parent == null ? p : parent.TransformPoint(p);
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
