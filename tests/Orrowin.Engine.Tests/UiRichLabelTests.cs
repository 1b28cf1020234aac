/*
 * Checks how marked-up text becomes runs, lines and links. Label places a label at (100, 50) with
 * font size 10, and a Frame lays it out; the tests then read its Runs, or the text commands that
 * Texts takes from the UI module's last output. The measuring test builds its own host, because it
 * needs a text measure that changes between frames. The last test calls the markup parser alone,
 * without a widget.
 */
using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Engine.Tests;

/// <summary>The rich-text label: markup, wrapping, colours and bold per run, and the link under a point (5 px per letter at size 10).</summary>
public sealed class UiRichLabelTests : UiFixture
{
    private DrawCommand[] Texts() => m_ui.Output.Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToArray();

    private UiRichLabel Label(string text, float width, UiTextAlign align = UiTextAlign.Start)
    {
        UiRichLabel label = Widget<UiRichLabel>(m_canvas, "rich", 100, 50, width, 200);
        label.FontSize = 10f;
        label.HorizontalAlign = align;
        label.VerticalAlign = UiTextAlign.Start;
        label.Color = new Color(1, 2, 3);
        label.Text = text;
        return label;
    }

    [Fact]
    public void Nested_colours_bold_and_links_give_styled_runs_and_draw_without_tags()
    {
        // The nine letters of "Agree to " take 45 px, so the link word starts at 145. It takes 25
        // px more, plus at least 1 px for the second bold copy, so the next run may start no
        // earlier than 171.
        UiRichLabel label = Label("<color=#91959D>Agree to <color=#1078FC><b><link=\"tosLink\">Terms</link></b></color> now.</color>", 400);
        Frame();
        var grey = new Color(0x91, 0x95, 0x9D);
        var blue = new Color(0x10, 0x78, 0xFC);
        Assert.Equal(
            new (string, Color, bool, string?)[] { ("Agree to ", grey, false, null), ("Terms", blue, true, "tosLink"), (" now.", grey, false, null) },
            label.Runs.Select(r => (r.Text, r.Color, r.Bold, r.Link)));
        Assert.Empty(label.Markup.Problems);
        Assert.Equal("Agree to Terms now.", label.Markup.PlainText);
        DrawCommand[] texts = Texts();
        Assert.DoesNotContain(texts, t => t.Text!.Contains('<'));
        // Bold draws a second copy a little to the right; the run after it starts past both.
        DrawCommand[] terms = texts.Where(t => t.Text == "Terms").ToArray();
        Assert.Equal(2, terms.Length);
        Assert.Equal(145f, terms[0].Dest.X);
        Assert.True(terms[1].Dest.X > terms[0].Dest.X);
        Assert.True(texts.Single(t => t.Text == " now.").Dest.X >= 145f + 25f + 1f);
    }

    [Fact]
    public void Words_wrap_at_spaces_and_line_breaks_even_across_style_changes()
    {
        // 80 px hold 16 letters: "one two three" (13) fits, "four," (which must stay together) wraps.
        UiRichLabel label = Label("one two three <b>four</b>, five\nsix", 80);
        Frame();
        Assert.Equal(3, label.LineCount);
        Assert.Equal(new[] { "one two three", "four", ", five", "six" }, label.Runs.Select(r => r.Text));
        Assert.Equal(new[] { 0, 1, 1, 2 }, label.Runs.Select(r => r.Line));
        Assert.Equal(100f, label.Runs[1].Rect.X);
        // The second line lies 12 px below the first, which is 1.2 times the font size.
        Assert.Equal(50f + 12f, label.Runs[1].Rect.Y);
    }

    [Fact]
    public void Wide_characters_wrap_between_any_two_but_keep_closing_punctuation()
    {
        // The fixture gives each character 5 px, so three fit in 15 px and the eleven characters
        // need several lines.
        UiRichLabel label = Label("データを「削除」。はい", 15);
        Frame();
        string[] lines = label.Runs.GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text))).ToArray();
        // Joining the lines must give back the whole text, which shows that wrapping without
        // spaces loses no character.
        Assert.Equal("データを「削除」。はい", string.Concat(lines));
        Assert.All(lines, l => Assert.False(l.StartsWith('。') || l.StartsWith('」') || l.EndsWith('「'), l));
        Assert.True(lines.Length >= 3);
    }

    [Fact]
    public void Korean_wraps_at_its_spaces_and_keeps_a_linked_word_with_its_particle()
    {
        UiRichLabel label = Label("동의를 탭하면 <link=\"tosLink\">서비스 약관</link>에 동의하고 적용됨을 인정합니다", 60);
        Frame();
        string[] lines = label.Runs.GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text)).Trim()).ToArray();
        string[] words = "동의를 탭하면 서비스 약관에 동의하고 적용됨을 인정합니다".Split(' ');
        Assert.True(lines.Length >= 3);
        // Each piece on a line must be a whole word of the source. A break between the linked word
        // and the particle right after its closing tag would leave a piece that is not in the
        // list.
        Assert.All(lines, l => Assert.All(l.Split(' ', StringSplitOptions.RemoveEmptyEntries), w => Assert.Contains(w, words)));
    }

    [Fact]
    public void Runs_are_measured_again_when_the_backend_measures_the_text_differently()
    {
        // As a window backend does: a character its font lacks measures as a stand-in until the next frame loads it.
        float wide = 5f;
        using var host = new GameHost(m_clock);
        var ui = host.AddModule(new UiModule(new Vector2(800, 600), (text, size) => new Vector2(text.Sum(c => c > 0x1100 ? wide : 5f), size)));
        var canvas = new SceneObject(host, "Canvas");
        canvas.AddComponent<UiCanvas>();
        UiRichLabel label = new SceneObject(host, "rich", canvas).AddComponent<UiRichLabel>();
        label.SetRect(0, 0, 400, 100);
        label.HorizontalAlign = UiTextAlign.Start;
        label.Text = "利用<link=\"tosLink\">規約</link>";
        m_clock.Advance(1.0 / 60);
        host.Step();
        Assert.Equal(10f, label.Runs[1].Rect.X);
        // The two characters before the link grow from 5 to 20 px each, so the link moves from 10
        // to 40. The point at 45 lies beyond the old link, and finding it there proves that hit
        // testing uses the new layout too.
        wide = 20f;
        m_clock.Advance(1.0 / 60);
        host.Step();
        Assert.Equal(40f, label.Runs[1].Rect.X);
        Assert.Equal("tosLink", label.LinkAt(new Vector2(45f, label.Runs[1].Rect.Center.Y)));
        Assert.Same(ui, host.GetModule<UiModule>());
    }

    /// <summary>
    /// The number in each row is the point the line is aligned to: the left edge, the middle or the
    /// right edge of a rectangle 100 px wide starting at 100.
    /// </summary>
    [Theory]
    [InlineData(UiTextAlign.Start, 100f)]
    [InlineData(UiTextAlign.Center, 150f)]
    [InlineData(UiTextAlign.End, 200f)]
    public void Lines_align_in_the_rectangle(UiTextAlign align, float x)
    {
        UiRichLabel label = Label("<b>ab</b>cdefghi", 100, align);
        Frame();
        float width = label.Runs.Sum(r => r.Rect.Width);
        float share = align switch { UiTextAlign.Start => 0f, UiTextAlign.Center => 0.5f, _ => 1f };
        // Start takes none of the line's width off that point, centre takes half and end takes all
        // of it.
        Assert.Equal(x - width * share, label.Runs[0].Rect.X, 3);
        Assert.True(width > 45f, "bold measures with its extra copy");
    }

    [Fact]
    public void Link_at_names_the_link_under_the_point_on_any_line()
    {
        UiRichLabel label = Label("Read the <link=\"privacyPolicyLink\">privacy policy</link> or <link=\"legalAds\">here</link>", 70);
        Frame();
        // The link may be split over several lines, so one or more runs can carry its name.
        UiRichRun[] policy = label.Runs.Where(r => r.Link == "privacyPolicyLink").ToArray();
        Assert.True(policy.Length >= 1);
        foreach (UiRichRun run in label.Runs)
        {
            // For a run outside links both sides are null, so plain text is checked as well.
            Assert.Equal(run.Link, label.LinkAt(run.Rect.Center));
        }
        UiRichRun here = label.Runs.Single(r => r.Link == "legalAds");
        Assert.Null(label.LinkAt(new Vector2(here.Rect.XMax + 3f, here.Rect.Center.Y)));
        Assert.Null(label.LinkAt(new Vector2(0f, 0f)));
    }

    /// <summary>
    /// The number counts problems, not bad pairs: an unknown &lt;i&gt; and its &lt;/i&gt; make two.
    /// Angle brackets that form no tag stay in the text and count as none.
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i> c", "a b c", 2)]
    [InlineData("a </b>b", "a b", 1)]
    [InlineData("<color=#12>a</color>", "a", 2)]
    [InlineData("<color=#112233>a", "a", 1)]
    [InlineData("<link=\"x\">a<link=\"y\">b</link></link>", "ab", 2)]
    [InlineData("<b><color=#112233>a</b></color>", "a", 1)]
    [InlineData("1 < 2 and 3 > 2, <not a tag>", "1 < 2 and 3 > 2, <not a tag>", 0)]
    public void Unknown_or_unpaired_tags_are_stripped_and_reported(string markup, string plain, int problems)
    {
        RichTextMarkup parsed = RichTextMarkup.Parse(markup);
        Assert.Equal(plain, parsed.PlainText);
        Assert.Equal(problems, parsed.Problems.Count);
    }
}
