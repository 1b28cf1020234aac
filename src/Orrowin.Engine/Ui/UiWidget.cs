using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>
/// A rectangle of the widget kit on a scene object below a <see cref="UiCanvas"/>. Its place follows
/// the parent's rectangle: anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); the
/// size is the anchored span plus <see cref="Size"/>; <see cref="Position"/> moves the pivot from the
/// anchor point. Units are canvas units (virtual pixels on a screen-space canvas). Alpha multiplies
/// down the hierarchy.
/// </summary>
public abstract class UiWidget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Opacity of this widget and its children, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When true the widget catches the pointer: it is hit-tested and hides the board below.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The rectangle in screen pixels, as laid out this frame.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Product of the alphas from the canvas down to this widget, this frame.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>Screen pixels per canvas unit this frame (1 on a screen-space canvas).</summary>
    public float Scale { get; internal set; } = 1f;

    public UiCanvas? Canvas => SceneObject.GetComponentInParent<UiCanvas>();

    /// <summary>Places the widget by its top-left corner inside the parent's top-left corner.</summary>
    public UiWidget SetRect(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        Position = new Vector2(x, y);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Centres the widget in the parent with a fixed size.</summary>
    public UiWidget SetCentered(float width, float height, float offsetX = 0f, float offsetY = 0f)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(0.5f, 0.5f);
        Position = new Vector2(offsetX, offsetY);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiWidget SetStretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The rectangle in the parent rectangle, at <paramref name="scale"/> screen pixels per unit.</summary>
    internal Rect Layout(Rect parent, float scale)
    {
        float spanX = (AnchorMax.X - AnchorMin.X) * parent.Width, spanY = (AnchorMax.Y - AnchorMin.Y) * parent.Height;
        float w = Math.Max(0f, spanX + Size.X * scale), h = Math.Max(0f, spanY + Size.Y * scale);
        float pivotX = parent.X + AnchorMin.X * parent.Width + Pivot.X * spanX + Position.X * scale;
        float pivotY = parent.Y + AnchorMin.Y * parent.Height + Pivot.Y * spanY + Position.Y * scale;
        float px = pivotX - Pivot.X * w, py = pivotY - Pivot.Y * h;
        return new Rect(px, py, w, h);
    }

    /// <summary>Draws the widget itself (before its children).</summary>
    internal virtual void Draw(DrawList list, UiModule ui) { }

    /// <summary>Draws after the children (closing a clip).</summary>
    internal virtual void DrawAfterChildren(DrawList list) { }

    /// <summary>True for widgets that take presses (buttons, toggles, sliders, scroll views, text fields).</summary>
    internal virtual bool HandlesPointer => false;

    internal virtual void PointerDown(Vector2 position) { }
    internal virtual void PointerDrag(Vector2 position, Vector2 delta) { }

    /// <summary>The press ended; <paramref name="inside"/> when it was released over the widget.</summary>
    internal virtual void PointerUp(Vector2 position, bool inside) { }

    /// <summary>The press was taken over (by a scroll view starting to drag).</summary>
    internal virtual void PointerCancel() { }

    internal bool IsHovered { get; set; }

    /// <summary>The clip of the enclosing scroll views this frame, or null.</summary>
    internal Rect? ClipRect { get; set; }

    protected static Color Fade(Color c, float alpha) => c with { A = (byte)MathF.Round(c.A * Math.Clamp(alpha, 0f, 1f)) };
}

/// <summary>A plain rectangle that only groups and places its children.</summary>
public sealed class UiRect : UiWidget
{
}
