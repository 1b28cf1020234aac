using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.presentation;

namespace Orrowin.objects;

// The object's extent on screen and the points others attach to it: its renderer's bounds, the top centre
// floating texts rise from, the anchors a carried object stacks on, and the resting transform pieces the
// tweens return to. A board object is the anchor of its own floating texts.
public partial class DrawnObject : ITextAnchor
{
    /// <summary>Optional anchors for stacking a carried object: the carrier's top, the carried one's bottom.</summary>
    public SceneObject? m_top;
    public SceneObject? m_bottom;

    /// <summary>A non-empty rectangle set by the object's template replaces the renderer's bounds.</summary>
    public Rect rect;

    /// <summary>The rotation at creation (about the view axis, degrees).</summary>
    public float m_originalRotation;

    public SceneObject? LocalPositionAnimTarget => m_localPositionAnimTarget;

    public Vector2 RestingScale => m_restingScale;

    public Vector3 OriginalPosition => m_originalPosition;

    public Vector3 OriginalRotation => new(0f, 0f, m_originalRotation);

    /// <summary>The dragon power of the object's kind (0 without design data).</summary>
    public int DragonPower => MatchDefinition?.DragonPower ?? 0;

    IBaseAnimTween? ITweenedObject.BaseAnim => null;

    void ITweenedObject.Tween_MoveTo_Root_OnCompleteCallback() => Tween_MoveTo_Root_OnCompleteCallback();

    void ITweenedObject.TweenRotateByOnCompleteCallback(string animationName) => RestoreLocalRotation();

    /// <summary>A move tween of the root ended: the object takes the depth of its new place.</summary>
    public void Tween_MoveTo_Root_OnCompleteCallback() => UpdateZ(true);

    // ---- Extent ----

    private Rect RendererBounds => m_renderer is { IsDestroyed: false } r ? r.WorldBounds : new Rect(X, Y, 0f, 0f);

    /// <summary>The drawn position lifted by half the drawing's height: where texts over the object start.</summary>
    public Vector3 PositionTopCenter => new(DrawnX, DrawnY + RendererBounds.Height * 0.5f, Z);

    public Vector2 DrawnCenter
    {
        get
        {
            Rect b = RendererBounds;
            return new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
        }
    }

    public float Width => RendererBounds.Width;

    public float Height => RendererBounds.Height;

    /// <summary>The template's rectangle when it has one, else the renderer's bounds.</summary>
    public Rect Rect => rect.Width != 0f || rect.Height != 0f ? rect : RendererBounds;

    public bool Intersects(DrawnObject other)
    {
        Rect a = RendererBounds;
        Rect b = other.RendererBounds;
        return a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;
    }

    // ---- More setters ----

    /// <summary>Takes x and y of the point and keeps the current depth.</summary>
    public void SetRootPosition(Vector3 p) => SetRootPosition(p.X, p.Y, Z);

    public void SetLocalRootPosition(float x, float y, float z)
    {
        if (m_root != null)
        {
            m_root.Transform.LocalPosition = Guard(new Vector3(x, y, z));
        }
    }

    public void SetLocalRootPosition(float x, float y) =>
        SetLocalRootPosition(x, y, m_root?.Transform.LocalPosition.Z ?? 0f);

    /// <summary>An off-grid object outside the board's bounds moves to a random point inside them.</summary>
    public void MoveOffGridObjInBoundsIfNeeded()
    {
        if (Definition.RequiresCellPlacement || !Board.Exists || m_root == null)
        {
            return;
        }
        Rect bounds = Board.Instance!.BoundsRect;
        Vector2 p = Position2D;
        if (p.X >= bounds.X && p.X <= bounds.XMax && p.Y >= bounds.Y && p.Y <= bounds.YMax)
        {
            return;
        }
        SetRootPosition(shell.Globals.Random(bounds.X, bounds.XMax), shell.Globals.Random(bounds.Y, bounds.YMax));
    }

    /// <summary>Scales the object's node so that its largest side measures <paramref name="size"/> (a carried object uses 0.4).</summary>
    public void SetLocalScaleToXOnLargestSide(float size)
    {
        Rect b = RendererBounds;
        Vector2 scale = Transform.LocalScale;
        float largest = MathF.Max(b.Width, b.Height);
        if (largest <= 1e-5f)
        {
            return;
        }
        Transform.LocalScale = scale * (size / largest);
    }

    // ---- Resting transform pieces ----

    public void RestoreLocalRotation() => Transform.LocalRotation = m_originalRotation;

    public void RestoreLocalScale() => Transform.LocalScale = m_restingScale;

    /// <summary>The debug panel's scale: the resting scale becomes (scale, scale) and is shown at once.</summary>
    public void Test_UpdateScale(float scale)
    {
        m_restingScale = new Vector2(scale, scale);
        RestoreLocalScale();
    }

    /// <summary>
    /// What the template's parts hand the object once they are in place: the top and bottom markers of a
    /// position helper among its children (the top marker rides on the animation node; the helper goes), and
    /// the animation node for a pivot helper.
    /// </summary>
    public void TakeTemplateHelpers()
    {
        if (IsDestroyed || m_localPositionAnimTarget is not { IsDestroyed: false } anim)
        {
            return;
        }
        if (SceneObject.GetComponentInChildren<components.Component_DrawnPositionHelper>() is { } helper)
        {
            m_top = helper.Top;
            m_bottom = helper.Bottom;
            m_top?.SetParent(anim);
            helper.Destroy();
        }
        if (SceneObject.GetComponent<components.PivotHelper>() is { } pivot)
        {
            pivot.SetUpTarget(anim, this);
        }
    }

    // ---- Stacking ----

    /// <summary>From the root down to the object's bottom: the bottom anchor, else the animation node's local height.</summary>
    public float GetBottomDiff() =>
        m_bottom != null && !m_bottom.IsDestroyed ? m_bottom.Transform.Position.Y - Y : GetDefaultBottomDiff();

    public float GetDefaultBottomDiff() => m_localPositionAnimTarget?.Transform.LocalPosition.Y ?? 0f;

    public static float GetDefaultTopPosition(DrawnObject carrier) => carrier.RendererBounds.YMax;

    /// <summary>The world height at which this object's root sits when carried on <paramref name="carrier"/>.</summary>
    public float GetTopPosition(DrawnObject carrier, float scale)
    {
        if (carrier.m_top is { IsDestroyed: false } top && m_bottom is { IsDestroyed: false })
        {
            return top.Transform.Position.Y - GetBottomDiff();
        }
        return GetDefaultTopPosition(carrier) - GetDefaultBottomDiff() * scale;
    }
}
