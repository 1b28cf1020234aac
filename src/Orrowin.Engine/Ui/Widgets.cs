using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>A filled, optionally rounded rectangle (or sprite) that groups children and blocks the pointer.</summary>
public sealed class UiPanel : UiWidget
{
    public UiPanel() => RaycastTarget = true;

    public Color Color { get; set; } = new(30, 34, 48, 230);
    public float CornerRadius { get; set; }
    public string? Sprite { get; set; }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Color c = Fade(Color, EffectiveAlpha);
        if (c.A == 0) return;
        if (Sprite != null) list.Sprite(Sprite, ScreenRect, c);
        else list.Rect(ScreenRect, c, CornerRadius * Scale);
    }
}

public enum UiTextAlign { Start, Center, End }

/// <summary>Text in the widget's rectangle, aligned horizontally and vertically, optionally word-wrapped.</summary>
public sealed class UiLabel : UiWidget
{
    private readonly List<string> m_lines = new();
    private string? m_cachedText;
    private float m_cachedWidth = -1f, m_cachedSize;
    private bool m_cachedWrap;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 20f;
    public Color Color { get; set; } = Color.White;
    public UiTextAlign HorizontalAlign { get; set; } = UiTextAlign.Center;
    public UiTextAlign VerticalAlign { get; set; } = UiTextAlign.Center;
    public bool Wrap { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Colour of the text's drop shadow; none while fully transparent.</summary>
    public Color EffectColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow in canvas units (y down).</summary>
    public Vector2 EffectDistance { get; set; } = new(1.5f, 1.5f);

    /// <summary>The lines drawn this frame (after wrapping).</summary>
    public IReadOnlyList<string> Lines => m_lines;

    internal override void Draw(DrawList list, UiModule ui)
    {
        float size = FontSize * Scale;
        BuildLines(ui, size);
        Color c = Fade(Color, EffectiveAlpha);
        if (c.A == 0 || m_lines.Count == 0) return;
        Color shadow = Fade(EffectColor, EffectiveAlpha);
        Vector2 shadowOffset = EffectDistance * Scale;
        float lineH = size * LineSpacing;
        float total = lineH * (m_lines.Count - 1) + size;
        Rect r = ScreenRect;
        float y = VerticalAlign switch
        {
            UiTextAlign.Start => r.Y,
            UiTextAlign.End => r.YMax - total,
            _ => r.Y + (r.Height - total) * 0.5f,
        };
        foreach (string line in m_lines)
        {
            float w = ui.MeasureText(line, size).X;
            float x = HorizontalAlign switch
            {
                UiTextAlign.Start => r.X,
                UiTextAlign.End => r.XMax - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            if (shadow.A > 0)
            {
                list.Text(line, new Vector2(MathF.Round(x + shadowOffset.X), MathF.Round(y + shadowOffset.Y)), size, shadow);
            }
            list.Text(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, c);
            y += lineH;
        }
    }

    internal void BuildLines(UiModule ui, float size)
    {
        float width = ScreenRect.Width;
        if (m_cachedText == Text && m_cachedWidth == width && m_cachedSize == size && m_cachedWrap == Wrap)
        {
            return;
        }
        m_cachedText = Text;
        m_cachedWidth = width;
        m_cachedSize = size;
        m_cachedWrap = Wrap;
        m_lines.Clear();
        foreach (string paragraph in Text.Split('\n'))
        {
            if (!Wrap)
            {
                m_lines.Add(paragraph);
                continue;
            }
            WrapParagraph(ui, paragraph, width, size);
        }
    }

    private void WrapParagraph(UiModule ui, string paragraph, float width, float size)
    {
        string current = "";
        foreach (string word in paragraph.Split(' '))
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && ui.MeasureText(candidate, size).X > width)
            {
                m_lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        m_lines.Add(current);
    }
}

public enum UiFillMethod
{
    /// <summary>Shows the whole image.</summary>
    None,
    /// <summary>Shows the left part, FillAmount of the width.</summary>
    Horizontal,
    /// <summary>Shows the bottom part, FillAmount of the height.</summary>
    Vertical,
    /// <summary>A pie clockwise from twelve o'clock over FillAmount of a full turn (drawn as a coloured fan).</summary>
    Radial,
}

/// <summary>A sprite (or a plain colour when there is none) with an optional fill amount.</summary>
public sealed class UiImage : UiWidget
{
    private const int k_radialSegments = 32;
    private Vector2[]? m_fan;

    public UiImage() => RaycastTarget = true;

    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public UiFillMethod FillMethod { get; set; }

    private float m_fill = 1f;
    public float FillAmount { get => m_fill; set => m_fill = Math.Clamp(value, 0f, 1f); }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Color c = Fade(Color, EffectiveAlpha);
        Rect r = ScreenRect;
        if (c.A == 0 || (FillMethod != UiFillMethod.None && m_fill <= 0f)) return;
        switch (FillMethod)
        {
            case UiFillMethod.Horizontal:
                Emit(list, new Rect(r.X, r.Y, r.Width * m_fill, r.Height), new Rect(0f, 0f, m_fill, 1f), c);
                break;
            case UiFillMethod.Vertical:
                float h = r.Height * m_fill;
                Emit(list, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(0f, 1f - m_fill, 1f, m_fill), c);
                break;
            case UiFillMethod.Radial:
                DrawFan(list, r, c);
                break;
            default:
                Emit(list, r, default, c);
                break;
        }
    }

    private void Emit(DrawList list, Rect dest, Rect source, Color c)
    {
        if (Sprite == null)
        {
            list.Rect(dest, c);
            return;
        }
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Sprite = Sprite, Dest = dest, Source = source, Color = c, Hsv = new Vector3(0, 1, 1) });
    }

    private void DrawFan(DrawList list, Rect r, Color c)
    {
        if (m_fill >= 1f)
        {
            Emit(list, r, default, c);
            return;
        }
        int segments = Math.Max(1, (int)MathF.Ceiling(k_radialSegments * m_fill));
        // One fan of points around the centre; the array is reused while the segment count holds.
        if (m_fan == null || m_fan.Length != segments + 2)
        {
            m_fan = new Vector2[segments + 2];
        }
        Vector2 centre = r.Center;
        m_fan[0] = centre;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * m_fill * i / segments;
            m_fan[i + 1] = centre + new Vector2(MathF.Sin(a) * r.Width * 0.5f, -MathF.Cos(a) * r.Height * 0.5f);
        }
        list.Polygon(m_fan, c);
    }
}

/// <summary>
/// A pressable rectangle. <see cref="Clicked"/> fires when a press that began on the button is released
/// on it. Its colour is tinted while hovered, pressed or not interactable.
/// </summary>
public sealed class UiButton : UiWidget
{
    public UiButton() => RaycastTarget = true;

    public Color Color { get; set; } = new(70, 110, 200);
    public Color HoverTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(190, 190, 190);
    public Color DisabledTint { get; set; } = new(140, 140, 140, 200);
    public float CornerRadius { get; set; } = 6f;
    public string? Sprite { get; set; }
    /// <summary>Caption drawn centred on the button; null for none (use a child label for more control).</summary>
    public string? Text { get; set; }
    public float FontSize { get; set; } = 20f;
    public Color TextColor { get; set; } = Color.White;
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }

    public event Action<UiButton>? Clicked;

    /// <summary>The tint in use this frame.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed && IsHovered ? PressedTint : IsHovered ? HoverTint : Color.White;

    internal override bool HandlesPointer => Interactable;

    internal override void PointerDown(Vector2 position) => IsPressed = true;

    internal override void PointerUp(Vector2 position, bool inside)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was && inside && Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke(this);
        }
    }

    internal override void PointerCancel() => IsPressed = false;

    /// <summary>Fires the click as if pressed (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (Interactable) Clicked?.Invoke(this);
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Color c = Fade(Color.Multiply(CurrentTint), EffectiveAlpha);
        if (Sprite != null) list.Sprite(Sprite, ScreenRect, c);
        else list.Rect(ScreenRect, c, CornerRadius * Scale);
        if (!string.IsNullOrEmpty(Text))
        {
            float size = FontSize * Scale;
            Vector2 m = ui.MeasureText(Text, size);
            Vector2 at = ScreenRect.Center - m * 0.5f;
            list.Text(Text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, Fade(TextColor, EffectiveAlpha));
        }
    }
}

/// <summary>An on/off box; a click flips it.</summary>
public sealed class UiToggle : UiWidget
{
    private bool m_isOn;

    public UiToggle()
    {
        RaycastTarget = true;
        Size = new Vector2(32f, 32f);
    }

    public Color BoxColor { get; set; } = new(220, 220, 220);
    public Color CheckColor { get; set; } = new(60, 160, 80);
    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            if (m_isOn == value) return;
            m_isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetWithoutNotify(bool on) => m_isOn = on;

    private bool m_pressed;
    internal override bool HandlesPointer => Interactable;
    internal override void PointerDown(Vector2 position) => m_pressed = true;
    internal override void PointerCancel() => m_pressed = false;

    internal override void PointerUp(Vector2 position, bool inside)
    {
        if (m_pressed && inside && Interactable) IsOn = !IsOn;
        m_pressed = false;
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        list.Rect(ScreenRect, Fade(BoxColor, EffectiveAlpha * (Interactable ? 1f : 0.5f)), 4f * Scale);
        if (m_isOn)
        {
            Rect r = ScreenRect;
            float inset = Math.Min(r.Width, r.Height) * 0.2f;
            list.Rect(new Rect(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), Fade(CheckColor, EffectiveAlpha), 2f * Scale);
        }
    }
}

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging on it.</summary>
public sealed class UiSlider : UiWidget
{
    private float m_value;

    public UiSlider()
    {
        RaycastTarget = true;
        Size = new Vector2(200f, 24f);
    }

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    /// <summary>Whole-number steps only.</summary>
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Color TrackColor { get; set; } = new(60, 60, 70);
    public Color FillColor { get; set; } = new(80, 170, 240);
    public Color HandleColor { get; set; } = Color.White;

    public float Value
    {
        get => m_value;
        set
        {
            float v = Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == m_value) return;
            m_value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0..1 position of the value between Min and Max.</summary>
    public float NormalizedValue => Max == Min ? 0f : (m_value - Min) / (Max - Min);

    public event Action<float>? ValueChanged;

    internal override bool HandlesPointer => Interactable;
    internal override void PointerDown(Vector2 position) => SetFromPointer(position);
    internal override void PointerDrag(Vector2 position, Vector2 delta) => SetFromPointer(position);

    private void SetFromPointer(Vector2 p)
    {
        Rect r = ScreenRect;
        float t = r.Width <= 0f ? 0f : Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Rect r = ScreenRect;
        float trackH = r.Height * 0.35f;
        var track = new Rect(r.X, r.Y + (r.Height - trackH) * 0.5f, r.Width, trackH);
        list.Rect(track, Fade(TrackColor, EffectiveAlpha), trackH * 0.5f);
        list.Rect(track with { Width = r.Width * NormalizedValue }, Fade(FillColor, EffectiveAlpha), trackH * 0.5f);
        list.Circle(new Vector2(r.X + r.Width * NormalizedValue, r.Y + r.Height * 0.5f), r.Height * 0.5f, Fade(HandleColor, EffectiveAlpha));
    }
}
