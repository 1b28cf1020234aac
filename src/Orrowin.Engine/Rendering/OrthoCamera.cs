using System.Numerics;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// An orthographic camera looking at the world from its object's position. <see cref="Size"/> is half the
/// height of the view in world units, so the width follows from the virtual resolution's aspect. World y
/// points up, screen y points down; the camera's rotation is not used.
/// </summary>
public sealed class OrthoCamera : Component
{
    private RenderRegistry? m_registry;
    private float m_size = 5f;

    /// <summary>Half the view height in world units (greater than zero).</summary>
    public float Size
    {
        get => m_size;
        set => m_size = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "A camera size must be a positive number.");
    }

    /// <summary>The first enabled camera marked main is the one the render module draws through.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Colour the frame is cleared with when this camera draws it.</summary>
    public Color Background { get; set; } = new(40, 44, 52);

    /// <summary>The main camera of the current thread's host, or null when there is none.</summary>
    public static OrthoCamera? Main => GameHost.HasCurrent ? MainOf(GameHost.Current) : null;

    /// <summary>The main camera of <paramref name="host"/>, or null.</summary>
    public static OrthoCamera? MainOf(GameHost host) => RenderRegistry.For(host).MainCamera;

    /// <summary>Size of the screen the camera projects into, in virtual pixels.</summary>
    public Vector2 ViewportSize => (m_registry ?? RenderRegistry.For(Host)).VirtualSize;

    public float PixelsPerUnit => ViewportSize.Y / (2f * m_size);

    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector2 view = ViewportSize;
        Vector3 eye = Transform.Position;
        float ppu = view.Y / (2f * m_size);
        return new Vector2(view.X * 0.5f + (world.X - eye.X) * ppu, view.Y * 0.5f - (world.Y - eye.Y) * ppu);
    }

    /// <summary>The world point under a screen point, on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector2 view = ViewportSize;
        Vector3 eye = Transform.Position;
        float ppu = view.Y / (2f * m_size);
        return new Vector3(eye.X + (screen.X - view.X * 0.5f) / ppu, eye.Y - (screen.Y - view.Y * 0.5f) / ppu, 0f);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect VisibleWorldRect
    {
        get
        {
            Vector2 view = ViewportSize;
            float halfH = m_size, halfW = m_size * view.X / view.Y;
            Vector3 eye = Transform.Position;
            return new Rect(eye.X - halfW, eye.Y - halfH, 2 * halfW, 2 * halfH);
        }
    }

    protected override void OnEnable()
    {
        m_registry = RenderRegistry.For(Host);
        m_registry.Cameras.Add(this);
    }

    protected override void OnDisable()
    {
        m_registry?.Cameras.Remove(this);
        m_registry = null;
    }
}
