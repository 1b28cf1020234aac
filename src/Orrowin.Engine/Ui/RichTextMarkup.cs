using System.Globalization;

namespace Orrowin.Engine.Ui;

/// <summary>A stretch of marked-up text in one style: its colour (null: the label's), bold, and the link it belongs to.</summary>
public readonly record struct RichTextSpan(string Text, Color? Color, bool Bold, string? Link);

/// <summary>
/// Rich-text markup as the data-policy texts write it: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (or #RRGGBBAA,
/// nested), <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;link="id"&gt;…&lt;/link&gt;</c> and line breaks. A "&lt;" that does not
/// start a tag is plain text. Unknown tags and tags that do not pair up are stripped and reported in
/// <see cref="Problems"/>; a tag still open at the end closes there (and is reported too).
/// </summary>
public sealed class RichTextMarkup
{
    private RichTextMarkup(IReadOnlyList<RichTextSpan> spans, IReadOnlyList<string> problems, IReadOnlyList<string> links)
    {
        Spans = spans;
        Problems = problems;
        Links = links;
    }

    /// <summary>The styled stretches in reading order (line breaks stay inside the texts).</summary>
    public IReadOnlyList<RichTextSpan> Spans { get; }

    /// <summary>What is wrong with the markup, in reading order; empty when it is sound.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The link ids in the order they open.</summary>
    public IReadOnlyList<string> Links { get; }

    /// <summary>The text as it reads, without tags.</summary>
    public string PlainText => string.Concat(Spans.Select(s => s.Text));

    private enum Tag { Color, Bold, Link }

    public static RichTextMarkup Parse(string markup)
    {
        var spans = new List<RichTextSpan>();
        var problems = new List<string>();
        var links = new List<string>();
        var open = new List<(Tag Tag, Color Color)>();
        string? link = null;
        var text = new System.Text.StringBuilder();

        void Flush()
        {
            if (text.Length == 0)
            {
                return;
            }
            Color? color = null;
            bool bold = false;
            foreach ((Tag tag, Color c) in open)
            {
                if (tag == Tag.Color) color = c;
                else if (tag == Tag.Bold) bold = true;
            }
            spans.Add(new RichTextSpan(text.ToString(), color, bold, link));
            text.Clear();
        }

        void Close(Tag tag, string written)
        {
            int at = open.FindLastIndex(o => o.Tag == tag);
            if (at < 0)
            {
                problems.Add($"\"{written}\" closes nothing.");
                return;
            }
            if (at != open.Count - 1)
            {
                problems.Add($"\"{written}\" closes a tag that is not the last one opened.");
            }
            Flush();
            open.RemoveAt(at);
            if (tag == Tag.Link)
            {
                link = null;
            }
        }

        int i = 0;
        while (i < markup.Length)
        {
            char ch = markup[i];
            int end = ch == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (end < 0 || !LooksLikeTag(markup.AsSpan(i + 1, end - i - 1)))
            {
                text.Append(ch);
                i++;
                continue;
            }
            string tag = markup.Substring(i, end - i + 1);
            string inner = markup.Substring(i + 1, end - i - 1);
            i = end + 1;
            if (inner == "b")
            {
                Flush();
                open.Add((Tag.Bold, default));
            }
            else if (inner == "/b")
            {
                Close(Tag.Bold, tag);
            }
            else if (inner == "/color")
            {
                Close(Tag.Color, tag);
            }
            else if (inner == "/link")
            {
                Close(Tag.Link, tag);
            }
            else if (inner.StartsWith("color=", StringComparison.Ordinal))
            {
                if (TryParseColor(inner.AsSpan(6), out Color color))
                {
                    Flush();
                    open.Add((Tag.Color, color));
                }
                else
                {
                    problems.Add($"\"{tag}\" is not a colour (write <color=#RRGGBB>).");
                }
            }
            else if (inner.StartsWith("link=", StringComparison.Ordinal))
            {
                string id = inner[5..];
                if (id.Length >= 2 && id[0] == '"' && id[^1] == '"')
                {
                    id = id[1..^1];
                }
                if (id.Length == 0 || id.Contains('"'))
                {
                    problems.Add($"\"{tag}\" has no link id (write <link=\"id\">).");
                }
                else if (link != null)
                {
                    problems.Add($"\"{tag}\" opens inside the link \"{link}\".");
                }
                else
                {
                    Flush();
                    link = id;
                    links.Add(id);
                    open.Add((Tag.Link, default));
                }
            }
            else
            {
                problems.Add($"\"{tag}\" is not a tag this label knows.");
            }
        }
        Flush();
        foreach ((Tag tag, _) in open)
        {
            problems.Add(tag switch
            {
                Tag.Color => "A <color> is never closed.",
                Tag.Bold => "A <b> is never closed.",
                _ => "A <link> is never closed.",
            });
        }
        return new RichTextMarkup(spans, problems, links);
    }

    /// <summary>A tag is a name of letters after an optional "/", then optionally "=" and a value, without spaces in the name.</summary>
    private static bool LooksLikeTag(ReadOnlySpan<char> inner)
    {
        int start = inner.Length > 0 && inner[0] == '/' ? 1 : 0;
        int n = start;
        while (n < inner.Length && char.IsAsciiLetter(inner[n]))
        {
            n++;
        }
        if (n == start)
        {
            return false;
        }
        return n == inner.Length || (start == 0 && inner[n] == '=' && inner.IndexOfAny('<', '\n') < 0);
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#'
            || !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        color = value.Length == 7
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
