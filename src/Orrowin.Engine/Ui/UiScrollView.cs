using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>
/// A clipped viewport over a larger content widget (its first child widget, placed by its top-left
/// corner). Dragging inside it or turning the wheel over it scrolls; the scroll position is clamped so
/// the content never leaves a gap. Presses on buttons inside become a scroll once the pointer moves past
/// the drag threshold.
/// </summary>
public sealed class UiScrollView : UiWidget
{
    private Vector2 m_scroll;

    public UiScrollView() => RaycastTarget = true;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 40f;

    public Color Background { get; set; } = Color.Clear;

    /// <summary>How far the content is scrolled, in canvas units (0,0 = top-left of the content shown).</summary>
    public Vector2 ScrollPosition { get => m_scroll; set => m_scroll = value; }

    /// <summary>The largest scroll position the content allows, as of the last layout.</summary>
    public Vector2 MaxScroll { get; private set; }

    public UiWidget? Content
    {
        get
        {
            foreach (SceneObject child in SceneObject.Children)
            {
                if (child.ActiveInHierarchy && child.GetComponent<UiWidget>() is UiWidget w) return w;
            }
            return null;
        }
    }

    /// <summary>Recomputes the limits from the content size and clamps the scroll position.</summary>
    internal void Clamp(Vector2 contentSize, Vector2 viewportSize)
    {
        MaxScroll = Vector2.Max(Vector2.Zero, contentSize - viewportSize);
        m_scroll = Vector2.Clamp(m_scroll, Vector2.Zero, MaxScroll);
        if (!Horizontal) m_scroll.X = 0f;
        if (!Vertical) m_scroll.Y = 0f;
    }

    internal override bool HandlesPointer => true;

    internal override void PointerDrag(Vector2 position, Vector2 delta)
    {
        float s = Scale <= 0f ? 1f : Scale;
        m_scroll -= new Vector2(Horizontal ? delta.X / s : 0f, Vertical ? delta.Y / s : 0f);
        m_scroll = Vector2.Clamp(m_scroll, Vector2.Zero, MaxScroll);
    }

    /// <summary>One wheel movement: positive notches scroll towards the top.</summary>
    internal void Wheel(float notches)
    {
        if (Vertical) m_scroll.Y -= notches * WheelStep;
        else if (Horizontal) m_scroll.X -= notches * WheelStep;
        m_scroll = Vector2.Clamp(m_scroll, Vector2.Zero, MaxScroll);
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        if (Background.A > 0) list.Rect(ScreenRect, Fade(Background, EffectiveAlpha));
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Dest = ScreenRect });
    }

    internal override void DrawAfterChildren(DrawList list) => list.Add(new DrawCommand { Kind = DrawKind.PopClip });
}

/// <summary>
/// Places the child widgets of its object in a grid of fixed cells, row by row from the top-left.
/// With <see cref="FitHeight"/> the object's widget takes the height of its rows (scroll content).
/// </summary>
public sealed class UiGridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; at least 1.</summary>
    public int Columns { get; set; } = 1;
    public float Padding { get; set; }
    public bool FitHeight { get; set; }

    internal int SafeColumns => Math.Max(1, Columns);

    /// <summary>Height in canvas units of <paramref name="count"/> cells.</summary>
    public float HeightFor(int count)
    {
        int rows = (count + SafeColumns - 1) / SafeColumns;
        return rows == 0 ? 2f * Padding : rows * CellSize.Y + (rows - 1) * Spacing.Y + 2f * Padding;
    }

    /// <summary>Rectangle of cell <paramref name="index"/> inside <paramref name="parent"/>.</summary>
    internal Rect Cell(Rect parent, int index, float scale)
    {
        int col = index % SafeColumns, row = index / SafeColumns;
        return new Rect(
            parent.X + (Padding + col * (CellSize.X + Spacing.X)) * scale,
            parent.Y + (Padding + row * (CellSize.Y + Spacing.Y)) * scale,
            CellSize.X * scale, CellSize.Y * scale);
    }
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters are added up to <see cref="MaxLength"/>,
/// Backspace deletes the last one, Enter submits and ends editing, Escape or a press elsewhere ends editing.
/// </summary>
public sealed class UiTextInput : UiWidget
{
    public UiTextInput()
    {
        RaycastTarget = true;
        Size = new Vector2(240f, 36f);
    }

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int MaxLength { get; set; }
    public float FontSize { get; set; } = 20f;
    public Color Background { get; set; } = new(250, 250, 250);
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = Color.Grey;
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }

    /// <summary>Whether Enter ends editing after submitting; off for a field that takes line after line (a console).</summary>
    public bool SubmitEndsEditing { get; set; } = true;

    /// <summary>Whether Escape ends editing; off for a field whose owner gives Escape its own meaning.</summary>
    public bool EscapeEndsEditing { get; set; } = true;

    /// <summary>Where the text cursor stands, in screen pixels, as of the last draw: after the last character.</summary>
    public float CaretX { get; private set; }

    public event Action<string>? TextChanged;
    public event Action<string>? Submitted;
    public event Action<bool>? FocusChanged;

    internal override bool HandlesPointer => Interactable;

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Appends typed characters, leaving out control characters and what passes the limit.</summary>
    internal void Type(ReadOnlySpan<char> chars)
    {
        string before = Text;
        var sb = new System.Text.StringBuilder(Text);
        foreach (char ch in chars)
        {
            if (char.IsControl(ch)) continue;
            if (MaxLength > 0 && sb.Length >= MaxLength) break;
            sb.Append(ch);
        }
        Text = sb.ToString();
        if (Text != before) TextChanged?.Invoke(Text);
    }

    internal void Backspace()
    {
        if (Text.Length == 0) return;
        // A surrogate pair is one character to the player.
        int cut = Text.Length >= 2 && char.IsLowSurrogate(Text[^1]) && char.IsHighSurrogate(Text[^2]) ? 2 : 1;
        Text = Text[..^cut];
        TextChanged?.Invoke(Text);
    }

    internal void Submit()
    {
        Submitted?.Invoke(Text);
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Rect r = ScreenRect;
        list.Rect(r, Fade(Background, EffectiveAlpha), 4f * Scale);
        if (IsFocused) list.RectOutline(r, Fade(new Color(80, 140, 240), EffectiveAlpha), 2f);
        float size = FontSize * Scale;
        bool empty = Text.Length == 0;
        string shown = empty ? Placeholder : Text;
        float pad = 8f * Scale;
        float y = r.Y + (r.Height - size) * 0.5f;
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Dest = r });
        float textWidth = empty ? 0f : ui.MeasureText(Text, size).X;
        // A line longer than the field keeps its end, where the cursor is, in view.
        float shift = IsFocused ? Math.Max(0f, textWidth + 3f - (r.Width - 2f * pad)) : 0f;
        if (shown.Length > 0) list.Text(shown, new Vector2(r.X + pad - shift, y), size, Fade(empty ? PlaceholderColor : TextColor, EffectiveAlpha));
        CaretX = r.X + pad - shift + textWidth + 1f;
        if (IsFocused && ((int)(Host.Time.UnscaledTime * 2.0) & 1) == 0)
        {
            list.Rect(new Rect(CaretX, y, 2f, size), Fade(TextColor, EffectiveAlpha));
        }
        list.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }
}

/// <summary>
/// A column of one-line texts, one every <see cref="LineHeight"/> canvas units from the top, oldest first: the
/// output of a log or console as scroll content. Only the lines inside the enclosing clip (a scroll view) and the
/// widget's own rectangle are drawn, so ten thousand lines cost what a screenful does.
/// </summary>
public sealed class UiTextLines : UiWidget
{
    private static readonly IReadOnlyList<string> s_none = [];

    public UiTextLines() => RaycastTarget = false;

    /// <summary>The lines, read at every draw (the owner may keep appending to the same list).</summary>
    public IReadOnlyList<string> Lines { get; set; } = s_none;

    public float LineHeight { get; set; } = 22f;
    public float FontSize { get; set; } = 18f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Space left of each line, in canvas units.</summary>
    public float Indent { get; set; } = 4f;

    /// <summary>The first line drawn at the last draw.</summary>
    public int FirstDrawn { get; private set; }

    /// <summary>How many lines the last draw drew.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>The height the lines take, in canvas units.</summary>
    public float ContentHeight => LineHeight * Lines.Count;

    internal override void Draw(DrawList list, UiModule ui)
    {
        FirstDrawn = 0;
        DrawnCount = 0;
        IReadOnlyList<string> lines = Lines;
        Color c = Fade(Color, EffectiveAlpha);
        if (lines.Count == 0 || c.A == 0 || LineHeight <= 0f) return;
        Rect r = ScreenRect;
        float top = r.Y, bottom = r.YMax;
        if (ClipRect is Rect clip)
        {
            top = Math.Max(top, clip.Y);
            bottom = Math.Min(bottom, clip.YMax);
        }
        float lineH = LineHeight * Scale, size = FontSize * Scale;
        int first = Math.Max(0, (int)MathF.Floor((top - r.Y) / lineH));
        int end = Math.Min(lines.Count, (int)MathF.Ceiling((bottom - r.Y) / lineH));
        float x = MathF.Round(r.X + Indent * Scale);
        for (int i = first; i < end; i++)
        {
            string line = lines[i];
            if (line.Length > 0) list.Text(line, new Vector2(x, MathF.Round(r.Y + i * lineH + (lineH - size) * 0.5f)), size, c);
        }
        FirstDrawn = first;
        DrawnCount = Math.Max(0, end - first);
    }
}
