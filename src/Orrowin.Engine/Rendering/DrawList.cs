using System.Numerics;

namespace Orrowin.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad: a named sprite drawn into <see cref="DrawCommand.Dest"/>.</summary>
    Sprite,
    /// <summary>A filled rectangle, optionally with rounded corners (<see cref="DrawCommand.Radius"/>).</summary>
    Rect,
    /// <summary>A rectangle outline of width <see cref="DrawCommand.Thickness"/>.</summary>
    RectOutline,
    /// <summary>A filled convex polygon given by <see cref="DrawCommand.Points"/> (diamond cells, shapes).</summary>
    Polygon,
    /// <summary>A closed polygon outline.</summary>
    PolygonOutline,
    /// <summary>A filled circle centred on <see cref="DrawCommand.Dest"/>'s centre, radius <see cref="DrawCommand.Radius"/>.</summary>
    Circle,
    /// <summary>A line from <see cref="DrawCommand.Points"/>[0] to [1].</summary>
    Line,
    /// <summary>Text at <see cref="DrawCommand.Dest"/>'s corner, size <see cref="DrawCommand.FontSize"/> in pixels.</summary>
    Text,
    /// <summary>Clip later commands to <see cref="DrawCommand.Dest"/> until <see cref="PopClip"/>.</summary>
    PushClip,
    PopClip,
    /// <summary>
    /// A named sprite (or its <see cref="DrawCommand.Source"/> part) stretched onto any four screen points:
    /// <see cref="DrawCommand.Points"/> are where its top left, top right, bottom right and bottom left
    /// corners land. Skewed ground tiles and rock faces use it; tint and HSV apply as for a sprite.
    /// </summary>
    TexturedQuad,
}

/// <summary>
/// One thing to draw, in screen pixels of the virtual resolution (y down). World-space renderers are
/// projected by the camera before they reach the list, so a backend only ever draws in screen space.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Dest;
    public Color Color;
    public string? Sprite;
    public string? Text;
    public float FontSize;
    /// <summary>Degrees clockwise on screen, around <see cref="Pivot"/>.</summary>
    public float Rotation;
    /// <summary>Point of <see cref="Dest"/> the sprite rotates around, as fractions from its top left.</summary>
    public Vector2 Pivot;
    public bool FlipX;
    public bool FlipY;
    public float Radius;
    public float Thickness;
    public Vector2[]? Points;
    /// <summary>Hue shift in degrees, saturation and value multipliers of the HSV material (0, 1, 1 = none).</summary>
    public Vector3 Hsv;
    /// <summary>Source rectangle inside the sprite, as fractions 0..1 (fill amount, atlases); empty = whole.</summary>
    public Rect Source;
}

/// <summary>
/// The frame's draw commands in drawing order. Renderers append to it during the render stage; the
/// backend draws it and the headless backend keeps it for tests to read.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] m_items = new DrawCommand[256];
    private int m_count;

    public int Count => m_count;
    public ReadOnlySpan<DrawCommand> Items => new(m_items, 0, m_count);
    public ref DrawCommand this[int index] => ref m_items[index];

    public void Clear()
    {
        // Drop references (texts, point arrays) so a long-lived list keeps nothing alive.
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
    }

    /// <summary>Appends every command of <paramref name="other"/>, in order.</summary>
    public void AddRange(DrawList other)
    {
        for (int i = 0; i < other.m_count; i++)
        {
            Add(other.m_items[i]);
        }
    }

    public void Add(in DrawCommand command)
    {
        if (m_count == m_items.Length)
        {
            Array.Resize(ref m_items, m_items.Length * 2);
        }
        m_items[m_count++] = command;
    }

    public void Rect(Rect dest, Color color, float radius = 0f) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Dest = dest, Color = color, Radius = radius });

    public void RectOutline(Rect dest, Color color, float thickness = 1f) =>
        Add(new DrawCommand { Kind = DrawKind.RectOutline, Dest = dest, Color = color, Thickness = thickness });

    public void Text(string text, Vector2 position, float fontSize, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Dest = new Rect(position.X, position.Y, 0, 0), FontSize = fontSize, Color = color });

    public void Sprite(string sprite, Rect dest, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = sprite, Dest = dest, Color = color, Hsv = new Vector3(0, 1, 1) });

    /// <summary>Draws <paramref name="sprite"/> onto the quad <paramref name="corners"/> (top left, top right, bottom right, bottom left).</summary>
    public void TexturedQuad(string sprite, Vector2[] corners, Color color, Vector3 hsv, Rect source = default)
    {
        if (corners.Length != 4)
        {
            throw new ArgumentException($"A textured quad needs four corners, not {corners.Length}.", nameof(corners));
        }
        Add(new DrawCommand { Kind = DrawKind.TexturedQuad, Sprite = sprite, Points = corners, Color = color, Hsv = hsv, Source = source });
    }

    public void Polygon(Vector2[] points, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Polygon, Points = points, Color = color });

    public void PolygonOutline(Vector2[] points, Color color, float thickness = 1f) =>
        Add(new DrawCommand { Kind = DrawKind.PolygonOutline, Points = points, Color = color, Thickness = thickness });

    public void Circle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, Dest = new Rect(center.X, center.Y, 0, 0), Radius = radius, Color = color });

    public void Line(Vector2 a, Vector2 b, Color color, float thickness = 1f) =>
        Add(new DrawCommand { Kind = DrawKind.Line, Points = [a, b], Color = color, Thickness = thickness });
}

/// <summary>What a window backend must do to show a frame.</summary>
public interface IGraphicsDevice
{
    /// <summary>Size of the virtual resolution the game lays itself out in.</summary>
    Vector2 VirtualSize { get; }

    /// <summary>Measures a text as the backend's font would draw it, in virtual pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>True when the sprite is known to the backend (loaded texture or atlas entry).</summary>
    bool HasSprite(string name);

    /// <summary>Pixel size of a sprite, or zero when unknown.</summary>
    Vector2 SpriteSize(string name);

    /// <summary>Draws the frame: clear with <paramref name="clear"/>, then the commands in order.</summary>
    void Present(Color clear, DrawList list);

    /// <summary>Writes the last frame as a PNG; false (reported by the backend) when it cannot.</summary>
    bool SaveScreenshot(string path) => false;

    /// <summary>The language the texts are in ("ja", "zh-TW" …), which picks the fallback fonts' order (see <see cref="Resources.FallbackFontOrder"/>).</summary>
    void SetTextLanguage(string languageCode)
    {
    }
}
