using System.Globalization;
using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Ui;

/// <summary>One laid-out run of a <see cref="UiRichLabel"/>: its text, where it is on screen, its style and link.</summary>
public readonly record struct UiRichRun(string Text, Rect Rect, Color Color, bool Bold, string? Link, int Line);

/// <summary>
/// A label that reads <see cref="RichTextMarkup"/>: coloured, bold and linked runs, line breaks, word wrapping
/// (at spaces, and between any two wide characters for Chinese, Japanese and Korean) and alignment. It draws
/// through the same text path as <see cref="UiLabel"/>; bold is drawn as a second copy moved by a fraction of the
/// font size. <see cref="LinkAt"/> names the link under a screen point.
/// </summary>
public sealed class UiRichLabel : UiWidget
{
    private readonly List<UiRichRun> m_runs = new();
    private readonly List<(string Text, Color? Color, bool Bold, string? Link, int Line, float X, float Width)> m_local = new();
    private readonly List<float> m_lineWidths = new();
    private RichTextMarkup m_markup = RichTextMarkup.Parse("");
    private string? m_parsedText = "";
    private string? m_laidText;
    private float m_laidWidth = -1f, m_laidSize, m_laidProbe;
    private bool m_laidWrap;
    private (Rect, UiTextAlign, UiTextAlign, float, Color)? m_placedKey;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 20f;
    public Color Color { get; set; } = Color.White;
    public UiTextAlign HorizontalAlign { get; set; } = UiTextAlign.Center;
    public UiTextAlign VerticalAlign { get; set; } = UiTextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    /// <summary>How far the second copy of a bold run is moved, as a share of the font size.</summary>
    public float BoldOffset { get; set; } = 0.06f;

    /// <summary>
    /// A press released over the label, with the pointer's screen point (ask <see cref="LinkAt"/> what it hit). The
    /// label takes the pointer only with <see cref="UiWidget.RaycastTarget"/> on.
    /// </summary>
    public event Action<UiRichLabel, Vector2>? Clicked;

    private bool m_pressed;

    internal override bool HandlesPointer => Clicked != null;

    internal override void PointerDown(Vector2 position) => m_pressed = true;

    internal override void PointerUp(Vector2 position, bool inside)
    {
        bool was = m_pressed;
        m_pressed = false;
        if (was && inside && IsActiveAndEnabled)
        {
            Clicked?.Invoke(this, position);
        }
    }

    internal override void PointerCancel() => m_pressed = false;

    /// <summary>A click at a screen point as if the pointer had pressed and released there (keyboard, tests).</summary>
    public void Click(Vector2 screenPoint) => Clicked?.Invoke(this, screenPoint);

    /// <summary>The parsed markup of <see cref="Text"/>.</summary>
    public RichTextMarkup Markup
    {
        get
        {
            if (m_parsedText != Text)
            {
                m_markup = RichTextMarkup.Parse(Text);
                m_parsedText = Text;
            }
            return m_markup;
        }
    }

    /// <summary>The runs as laid out for the current rectangle, in screen pixels.</summary>
    public IReadOnlyList<UiRichRun> Runs
    {
        get
        {
            Arrange();
            return m_runs;
        }
    }

    /// <summary>The number of lines after wrapping.</summary>
    public int LineCount
    {
        get
        {
            Arrange();
            return m_lineWidths.Count;
        }
    }

    /// <summary>The height the laid-out lines take, in canvas units (for sizing a box around the text).</summary>
    public float PreferredHeight
    {
        get
        {
            int lines = LineCount;
            return lines == 0 ? 0f : FontSize * (LineSpacing * (lines - 1) + 1f);
        }
    }

    /// <summary>The id of the link under <paramref name="screenPoint"/>, or null.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        Arrange();
        foreach (UiRichRun run in m_runs)
        {
            if (run.Link != null && run.Rect.Contains(screenPoint))
            {
                return run.Link;
            }
        }
        return null;
    }

    internal override void Draw(DrawList list, UiModule ui)
    {
        Arrange(ui);
        float alpha = EffectiveAlpha;
        float size = FontSize * Scale;
        float bold = MathF.Max(1f, BoldOffset * size);
        foreach (UiRichRun run in m_runs)
        {
            Color c = Fade(run.Color, alpha);
            if (c.A == 0 || run.Text.Length == 0) continue;
            var at = new Vector2(MathF.Round(run.Rect.X), MathF.Round(run.Rect.Y));
            list.Text(run.Text, at, size, c);
            if (run.Bold)
            {
                list.Text(run.Text, at + new Vector2(bold, 0f), size, c);
            }
        }
    }

    private void Arrange(UiModule? ui = null)
    {
        ui ??= SceneObjectOrNull?.Host.GetModule<UiModule>();
        float size = FontSize * Scale;
        Func<string, float> measure = ui != null
            ? s => ui.MeasureText(s, size).X
            : s => HeadlessGraphics.Measure(s, size).X;
        Rect r = ScreenRect;
        // A backend may measure a character it has not drawn yet as a stand-in until its font has the glyph: the
        // whole text measuring differently means the runs must be measured again.
        float probe = ui != null ? measure(Markup.PlainText) : m_laidProbe;
        if (m_laidText != Text || m_laidWidth != r.Width || m_laidSize != size || m_laidWrap != Wrap || m_laidProbe != probe)
        {
            LayOut(measure, r.Width, size);
            m_laidProbe = probe;
            m_laidText = Text;
            m_laidWidth = r.Width;
            m_laidSize = size;
            m_laidWrap = Wrap;
            m_placedKey = null;
        }
        var key = (r, HorizontalAlign, VerticalAlign, LineSpacing, Color);
        if (m_placedKey != key)
        {
            m_placedKey = key;
            Place(r, size);
        }
    }

    private void Place(Rect r, float size)
    {
        int lines = Math.Max(1, m_lineWidths.Count);
        float lineH = size * LineSpacing;
        float total = lineH * (lines - 1) + size;
        float top = VerticalAlign switch
        {
            UiTextAlign.Start => r.Y,
            UiTextAlign.End => r.YMax - total,
            _ => r.Y + (r.Height - total) * 0.5f,
        };
        m_runs.Clear();
        foreach ((string text, Color? color, bool bold, string? link, int line, float x, float width) in m_local)
        {
            float w = m_lineWidths[line];
            float left = HorizontalAlign switch
            {
                UiTextAlign.Start => r.X,
                UiTextAlign.End => r.XMax - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            var rect = new Rect(left + x, top + line * lineH, width, lineH);
            m_runs.Add(new UiRichRun(text, rect, color ?? Color, bold, link, line));
        }
    }

    /// <summary>A piece that wrapping never splits (a word, one wide character or a run of spaces), in one style.</summary>
    private readonly record struct Piece(string Text, int Span, bool Space, bool Break, bool JoinsNext);

    private void LayOut(Func<string, float> measure, float width, float size)
    {
        m_local.Clear();
        m_lineWidths.Clear();
        IReadOnlyList<RichTextSpan> spans = Markup.Spans;
        List<Piece> pieces = Split(spans);
        float boldExtra = MathF.Max(1f, BoldOffset * size);
        int line = 0;
        float x = 0f;
        int lineStart = 0;
        bool wrapped = false;

        void EndLine(bool byWrap)
        {
            // Spaces at the end of a line take no room.
            if (m_local.Count > lineStart)
            {
                var last = m_local[^1];
                string trimmed = last.Text.TrimEnd(' ');
                if (trimmed.Length == 0)
                {
                    x = last.X;
                    m_local.RemoveAt(m_local.Count - 1);
                }
                else if (trimmed.Length != last.Text.Length)
                {
                    float w = measure(trimmed) + (last.Bold ? boldExtra : 0f);
                    m_local[^1] = last with { Text = trimmed, Width = w };
                    x = last.X + w;
                }
            }
            m_lineWidths.Add(x);
            line++;
            x = 0f;
            lineStart = m_local.Count;
            wrapped = byWrap;
        }

        void Add(string text, int span)
        {
            RichTextSpan s = spans[span];
            float w = measure(text) + (s.Bold ? boldExtra : 0f);
            int last = m_local.Count - 1;
            if (last >= lineStart && m_local[last].Line == line && m_local[last].Color == s.Color
                && m_local[last].Bold == s.Bold && m_local[last].Link == s.Link)
            {
                var merged = m_local[last].Text + text;
                float mw = measure(merged) + (s.Bold ? boldExtra : 0f);
                m_local[last] = (merged, s.Color, s.Bold, s.Link, line, m_local[last].X, mw);
                x = m_local[last].X + mw;
                return;
            }
            m_local.Add((text, s.Color, s.Bold, s.Link, line, x, w));
            x += w;
        }

        int i = 0;
        while (i < pieces.Count)
        {
            Piece p = pieces[i];
            if (p.Break)
            {
                EndLine(false);
                i++;
                continue;
            }
            if (p.Space)
            {
                if (!(wrapped && m_local.Count == lineStart))
                {
                    Add(p.Text, p.Span);
                }
                i++;
                continue;
            }
            // A word may be several pieces in different styles ("here" then ".").
            int end = i;
            float wordWidth = 0f;
            while (true)
            {
                wordWidth += measure(pieces[end].Text) + (spans[pieces[end].Span].Bold ? boldExtra : 0f);
                if (!pieces[end].JoinsNext || end + 1 >= pieces.Count) break;
                end++;
            }
            if (Wrap && m_local.Count > lineStart && x + wordWidth > width)
            {
                EndLine(true);
            }
            for (int k = i; k <= end; k++)
            {
                if (Wrap && x == 0f && measure(pieces[k].Text) > width && pieces[k].Text.Length > 1)
                {
                    AddBroken(pieces[k], measure, width, () => EndLine(true), Add, () => x);
                }
                else
                {
                    Add(pieces[k].Text, pieces[k].Span);
                }
            }
            i = end + 1;
        }
        EndLine(false);
    }

    /// <summary>A word wider than the whole line: as many characters per line as fit, at least one.</summary>
    private static void AddBroken(Piece piece, Func<string, float> measure, float width, Action endLine, Action<string, int> add, Func<float> x)
    {
        string rest = piece.Text;
        while (rest.Length > 0)
        {
            int take = 1;
            while (take < rest.Length && x() + measure(rest[..(take + 1)]) <= width)
            {
                take++;
            }
            add(rest[..take], piece.Span);
            rest = rest[take..];
            if (rest.Length > 0)
            {
                endLine();
            }
        }
    }

    private static List<Piece> Split(IReadOnlyList<RichTextSpan> spans)
    {
        var pieces = new List<Piece>();
        var sb = new System.Text.StringBuilder();
        for (int s = 0; s < spans.Count; s++)
        {
            string text = spans[s].Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\r')
                {
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    pieces.Add(new Piece("\n", s, false, true, false));
                    i++;
                    continue;
                }
                if (c == ' ')
                {
                    int start = i;
                    while (i < text.Length && text[i] == ' ') i++;
                    pieces.Add(new Piece(text[start..i], s, true, false, false));
                    continue;
                }
                if (IsWide(c) || IsOpeningPunctuation(c))
                {
                    // Keep opening punctuation with the character after it and closing punctuation with the one before.
                    int start = i++;
                    while (i < text.Length && IsOpeningPunctuation(text[i - 1]) && text[i] is not (' ' or '\n')) i++;
                    while (i < text.Length && IsClosingPunctuation(text[i])) i++;
                    pieces.Add(new Piece(text[start..i], s, false, false, false));
                    continue;
                }
                sb.Clear();
                while (i < text.Length && text[i] != ' ' && text[i] != '\n' && text[i] != '\r' && !IsWide(text[i]))
                {
                    sb.Append(text[i++]);
                }
                pieces.Add(new Piece(sb.ToString(), s, false, false, false));
            }
        }
        // A word piece followed directly by another word piece (a style change inside a word) stays on its line.
        for (int k = 0; k + 1 < pieces.Count; k++)
        {
            Piece a = pieces[k], b = pieces[k + 1];
            if (!a.Space && !a.Break && !b.Space && !b.Break && a.Span != b.Span && !IsWide(a.Text[^1]) && !IsWide(b.Text[0]))
            {
                pieces[k] = a with { JoinsNext = true };
            }
            else if (!a.Space && !a.Break && !b.Space && !b.Break && a.Span != b.Span && IsClosingPunctuation(b.Text[0]))
            {
                pieces[k] = a with { JoinsNext = true };
            }
        }
        return pieces;
    }

    /// <summary>
    /// A character a line may break before or after: Chinese and Japanese ones. Korean is not among them: it breaks
    /// at its spaces and keeps its words whole, like the Latin scripts.
    /// </summary>
    internal static bool IsWide(char c) => c >= 0x1100 && !IsHangul(c) && !IsClosingPunctuation(c) && !IsOpeningPunctuation(c) && c is not ('“' or '”' or '‘' or '’' or '–' or '—' or '…');

    private static bool IsHangul(char c) => c is >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F' or >= '\uA960' and <= '\uA97F' or >= '\uAC00' and <= '\uD7FF';

    internal static bool IsOpeningPunctuation(char c) => c is '「' or '『' or '（' or '《' or '〈' or '【';

    internal static bool IsClosingPunctuation(char c) =>
        c is '。' or '、' or '，' or '．' or '！' or '？' or '：' or '；' or '」' or '』' or '）' or '》' or '〉' or '】' or '・' or 'ー'
            or '.' or ',' or '!' or '?' or ':' or ';' or ')';
}
