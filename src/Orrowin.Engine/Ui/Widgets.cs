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

/// <summary>What a label draws around its text, in <see cref="UiLabel.EffectColor"/>, before the text itself.</summary>
public enum UiLabelEffect
{
    None = 0,
    /// <summary>One copy moved down and to the right.</summary>
    Shadow = 1,
    /// <summary>Four copies moved diagonally.</summary>
    Outline = 2,
    /// <summary>Eight copies all around.</summary>
    Outline8 = 3,
}

/// <summary>
/// Text in the widget's rectangle, aligned horizontally and vertically, optionally word-wrapped. With
/// <see cref="ColorTags"/> on, "[RRGGBB]" switches the text colour from there on and "[-]" goes back to
/// the colour before it (tags carry over line breaks and are never drawn).
/// </summary>
public sealed class UiLabel : UiWidget
{
    private static readonly Vector2[] s_shadowOffsets = [new(1f, 1f)];
    private static readonly Vector2[] s_outlineOffsets = [new(1f, 1f), new(-1f, 1f), new(1f, -1f), new(-1f, -1f)];
    private static readonly Vector2[] s_outline8Offsets =
        [new(1f, 1f), new(-1f, 1f), new(1f, -1f), new(-1f, -1f), new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f)];

    private readonly List<string> m_lines = new();
    private readonly List<Color> m_tagColors = new();
    private string? m_cachedText;
    private float m_cachedWidth = -1f, m_cachedSize;
    private bool m_cachedWrap, m_cachedTags;
    private (string, float, float, float, bool, bool, bool)? m_fitKey;
    private float m_fitted;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 20f;
    public Color Color { get; set; } = Color.White;
    public UiTextAlign HorizontalAlign { get; set; } = UiTextAlign.Center;
    public UiTextAlign VerticalAlign { get; set; } = UiTextAlign.Center;
    public bool Wrap { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public UiLabelEffect Effect { get; set; }
    /// <summary>Colour of the shadow or outline; its alpha fades with the label.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 160);
    /// <summary>How far the shadow or outline copies are moved, in canvas units.</summary>
    public float EffectDistance { get; set; } = 1.5f;

    /// <summary>Reads "[RRGGBB]" and "[-]" in the text as colour changes.</summary>
    public bool ColorTags { get; set; }

    /// <summary>
    /// Shrinks the text, down to <see cref="k_minShrink"/> of its size, when it does not fit the label's box: a
    /// line wider than the box, or wrapped lines taller than it. Boxes too small to hold any text are left alone.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>The smallest share of <see cref="FontSize"/> a text shrinks to.</summary>
    public const float k_minShrink = 0.6f;

    private const float k_minBox = 16f;

    /// <summary>The lines drawn this frame (after wrapping; colour tags kept).</summary>
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>The size the text was last drawn at, after shrinking to fit (canvas scale included).</summary>
    public float DrawnFontSize { get; private set; }

    internal override void Draw(DrawList list, UiModule ui)
    {
        float size = FittedSize(ui, FontSize * Scale);
        DrawnFontSize = size;
        Color c = Fade(Color, EffectiveAlpha);
        if (c.A == 0 || m_lines.Count == 0) return;
        float lineH = size * LineSpacing;
        float total = lineH * (m_lines.Count - 1) + size;
        Rect r = ScreenRect;
        float y = VerticalAlign switch
        {
            UiTextAlign.Start => r.Y,
            UiTextAlign.End => r.YMax - total,
            _ => r.Y + (r.Height - total) * 0.5f,
        };
        Vector2[] offsets = Effect switch
        {
            UiLabelEffect.Shadow => s_shadowOffsets,
            UiLabelEffect.Outline => s_outlineOffsets,
            UiLabelEffect.Outline8 => s_outline8Offsets,
            _ => [],
        };
        Color effect = Fade(EffectColor, EffectiveAlpha);
        float distance = EffectDistance * Scale;
        m_tagColors.Clear();
        m_tagColors.Add(c);
        foreach (string line in m_lines)
        {
            float w = Measure(ui, line, size);
            float x = HorizontalAlign switch
            {
                UiTextAlign.Start => r.X,
                UiTextAlign.End => r.XMax - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (effect.A > 0)
            {
                foreach (Vector2 offset in offsets)
                {
                    DrawLine(list, ui, line, at + offset * distance, size, effect, tinted: false);
                }
            }
            DrawLine(list, ui, line, at, size, c, tinted: true);
            y += lineH;
        }
    }

    /// <summary>One line, in runs between colour tags; the tag colours only apply to the text itself, not to its effect.</summary>
    private void DrawLine(DrawList list, UiModule ui, string line, Vector2 at, float size, Color color, bool tinted)
    {
        if (!ColorTags)
        {
            list.Text(line, at, size, color);
            return;
        }
        int runStart = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int tagLength = TagLength(line, i, out Color? tagColor);
            if (tagLength == 0)
            {
                continue;
            }
            at.X += DrawRun(list, ui, line[runStart..i], at, size, tinted ? m_tagColors[^1] : color);
            if (tinted)
            {
                if (tagColor is Color push)
                {
                    m_tagColors.Add(push with { A = color.A });
                }
                else if (m_tagColors.Count > 1)
                {
                    m_tagColors.RemoveAt(m_tagColors.Count - 1);
                }
            }
            i += tagLength - 1;
            runStart = i + 1;
        }
        DrawRun(list, ui, line[runStart..], at, size, tinted ? m_tagColors[^1] : color);
    }

    private static float DrawRun(DrawList list, UiModule ui, string run, Vector2 at, float size, Color color)
    {
        if (run.Length == 0)
        {
            return 0f;
        }
        list.Text(run, new Vector2(MathF.Round(at.X), at.Y), size, color);
        return ui.MeasureText(run, size).X;
    }

    /// <summary>The length of a colour tag starting at <paramref name="i"/> (0 when there is none); the colour is null for "[-]".</summary>
    private static int TagLength(string text, int i, out Color? color)
    {
        color = null;
        if (text[i] != '[')
        {
            return 0;
        }
        if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
        {
            return 3;
        }
        if (i + 7 < text.Length && text[i + 7] == ']' && uint.TryParse(text.AsSpan(i + 1, 6), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint rgb))
        {
            color = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return 8;
        }
        return 0;
    }

    /// <summary>The text without its colour tags (the text itself when tags are off).</summary>
    public string VisibleText(string text)
    {
        if (!ColorTags || text.IndexOf('[') < 0)
        {
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int tag = TagLength(text, i, out _);
            if (tag > 0)
            {
                i += tag - 1;
            }
            else
            {
                sb.Append(text[i]);
            }
        }
        return sb.ToString();
    }

    private float Measure(UiModule ui, string text, float size) => ui.MeasureText(VisibleText(text), size).X;

    /// <summary>The size at which the text fits its box (see <see cref="ShrinkToFit"/>), its lines built for it.</summary>
    private float FittedSize(UiModule ui, float size)
    {
        Rect r = ScreenRect;
        var key = (Text, r.Width, r.Height, size, Wrap, ColorTags, ShrinkToFit);
        if (m_fitKey == key)
        {
            BuildLines(ui, m_fitted);
            return m_fitted;
        }
        m_fitKey = key;
        m_fitted = Fit(ui, size, r);
        return m_fitted;
    }

    private float Fit(UiModule ui, float size, Rect r)
    {
        BuildLines(ui, size);
        if (!ShrinkToFit || m_lines.Count == 0 || r.Width < k_minBox * Scale)
        {
            return size;
        }
        float min = size * k_minShrink;
        if (!Wrap)
        {
            float widest = 0f;
            foreach (string line in m_lines)
            {
                widest = MathF.Max(widest, Measure(ui, line, size));
            }
            if (widest <= r.Width)
            {
                return size;
            }
            float fitted = MathF.Max(min, size * r.Width / widest);
            BuildLines(ui, fitted);
            return fitted;
        }
        if (r.Height < k_minBox * Scale)
        {
            return size;
        }
        float s = size;
        while (s > min && TextHeight(s) > r.Height + 0.5f)
        {
            s = MathF.Max(min, s * 0.92f);
            BuildLines(ui, s);
        }
        return s;
    }

    private float TextHeight(float size) => size * LineSpacing * (m_lines.Count - 1) + size;

    internal void BuildLines(UiModule ui, float size)
    {
        float width = ScreenRect.Width;
        if (m_cachedText == Text && m_cachedWidth == width && m_cachedSize == size && m_cachedWrap == Wrap && m_cachedTags == ColorTags)
        {
            return;
        }
        m_cachedText = Text;
        m_cachedWidth = width;
        m_cachedSize = size;
        m_cachedWrap = Wrap;
        m_cachedTags = ColorTags;
        m_lines.Clear();
        if (!Wrap && Text.IndexOf('\n') < 0)
        {
            // One line as it stands: a counter changing its text every second makes no garbage.
            m_lines.Add(Text);
            return;
        }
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

    /// <summary>
    /// Lines of a paragraph, each as long as fits: broken at spaces, between wide characters (Chinese, Japanese,
    /// closing punctuation kept with the character before it), and inside a word wider than the whole line (a Thai
    /// sentence has no spaces), never inside a colour tag.
    /// </summary>
    private void WrapParagraph(UiModule ui, string paragraph, float width, float size)
    {
        var line = new System.Text.StringBuilder();
        foreach (string word in paragraph.Split(' '))
        {
            bool spaced = line.Length > 0;
            int start = 0;
            while (start < word.Length)
            {
                int end = PieceEnd(word, start);
                string piece = word[start..end];
                string candidate = line.Length == 0 ? piece : line + (spaced ? " " : "") + piece;
                if (line.Length > 0 && Measure(ui, candidate, size) > width)
                {
                    m_lines.Add(line.ToString());
                    line.Clear();
                }
                else if (line.Length > 0 && spaced)
                {
                    line.Append(' ');
                }
                if (line.Length == 0 && Measure(ui, piece, size) > width)
                {
                    end = FittingEnd(ui, word, start, end, width, size);
                    piece = word[start..end];
                }
                line.Append(piece);
                spaced = false;
                start = end;
            }
        }
        m_lines.Add(line.ToString());
    }

    /// <summary>Where the piece of a word starting at <paramref name="start"/> ends: one wide character with its punctuation, or the run up to the next one.</summary>
    private int PieceEnd(string word, int start)
    {
        int i = start;
        while (i < word.Length)
        {
            int tag = ColorTags ? TagLength(word, i, out _) : 0;
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            char c = word[i];
            if (UiRichLabel.IsWide(c) || UiRichLabel.IsOpeningPunctuation(c))
            {
                if (i > start)
                {
                    return i;
                }
                i++;
                while (i < word.Length && UiRichLabel.IsOpeningPunctuation(word[i - 1])) i++;
                while (i < word.Length && UiRichLabel.IsClosingPunctuation(word[i])) i++;
                return i;
            }
            i++;
        }
        return i;
    }

    /// <summary>The end of the longest part of a too-wide piece that fits the line (at least one character, whole tags and marks).</summary>
    private int FittingEnd(UiModule ui, string word, int start, int end, float width, float size)
    {
        int best = -1;
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(word[start..end]);
        while (elements.MoveNext())
        {
            int at = start + elements.ElementIndex + ((string)elements.Current).Length;
            if (ColorTags && InsideTag(word, at))
            {
                continue;
            }
            if (best >= 0 && Measure(ui, word[start..at], size) > width)
            {
                break;
            }
            best = at;
        }
        return best < 0 ? end : best;
    }

    private bool InsideTag(string text, int at)
    {
        for (int i = Math.Max(0, at - 8); i < at; i++)
        {
            int tag = TagLength(text, i, out _);
            if (tag > 0 && i + tag > at)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// A sunburst of <see cref="RayCount"/> wedges from the centre to the rectangle's edge, turning by
/// <see cref="DegreesPerSecond"/> (the glow behind a prize).
/// </summary>
public sealed class UiRays : UiWidget
{
    private Vector2[][] m_rays = [];

    public int RayCount { get; set; } = 12;
    public Color Color { get; set; } = new(255, 236, 160, 110);
    /// <summary>Share of each ray's slot that the wedge fills, 0..1.</summary>
    public float RayWidth { get; set; } = 0.45f;
    /// <summary>Turn of the first ray from twelve o'clock, clockwise.</summary>
    public float Angle { get; set; }
    public float DegreesPerSecond { get; set; } = 24f;

    protected internal override void Update() => Angle = (Angle + DegreesPerSecond * Host.Time.DeltaTime) % 360f;

    internal override void Draw(DrawList list, UiModule ui)
    {
        Color c = Fade(Color, EffectiveAlpha);
        int count = Math.Max(0, RayCount);
        if (c.A == 0 || count == 0) return;
        if (m_rays.Length != count)
        {
            m_rays = new Vector2[count][];
            for (int i = 0; i < count; i++) m_rays[i] = new Vector2[3];
        }
        Rect r = ScreenRect;
        Vector2 centre = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        float slot = 360f / count, half = slot * Math.Clamp(RayWidth, 0f, 1f) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float mid = Angle + i * slot;
            Vector2[] ray = m_rays[i];
            ray[0] = centre;
            ray[1] = centre + Direction(mid - half) * radius;
            ray[2] = centre + Direction(mid + half) * radius;
            list.Polygon(ray, c);
        }
    }

    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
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
    private Vector2[]?[]? m_fans;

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
        // One fan of points around the centre, one array per segment count made once: a ring emptying over time
        // goes through every count and then allocates nothing.
        m_fans ??= new Vector2[k_radialSegments + 1][];
        m_fan = m_fans[segments] ??= new Vector2[segments + 2];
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

    /// <summary>The size the caption was last drawn at, after shrinking to fit (canvas scale included).</summary>
    public float DrawnFontSize { get; private set; }

    private const float k_captionPadding = 4f;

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
            // A caption wider than the button shrinks to fit (down to the label's smallest share) rather than spill out.
            float room = ScreenRect.Width - 2f * k_captionPadding * Scale;
            if (m.X > room && room > 0f)
            {
                size = MathF.Max(size * UiLabel.k_minShrink, size * room / m.X);
                m = ui.MeasureText(Text, size);
            }
            DrawnFontSize = size;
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
