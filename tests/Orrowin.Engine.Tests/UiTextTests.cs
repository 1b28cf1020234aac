/*
 * Checks how labels, button captions and rays come out as draw commands. The tests build widgets
 * on the fixture's canvas, call Frame to lay out and draw, then read the widget or m_ui.Output;
 * after changing a property they call Frame again before reading. The expected numbers rest on a
 * text measure in which a character is half the font size wide: 5 at size 10, 10 at size 20. A
 * change to that measure in the fixture would shift the wrap points, run positions and shrunken
 * sizes asserted here.
 */
using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Engine.Tests;

/// <summary>Label effects, colour tags and rays, read from the draw list.</summary>
public sealed class UiTextTests : UiFixture
{
    /// <summary>
    /// Keeps the commands in the order they were drawn, which the tests rely on: a label's effect
    /// copies come first and its own text last.
    /// </summary>
    private DrawCommand[] Texts() => m_ui.Output.Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToArray();

    /// <summary>
    /// The second number is how many extra copies the effect draws, so the label gives that many
    /// text commands plus one.
    /// </summary>
    [Theory]
    [InlineData(UiLabelEffect.None, 0)]
    [InlineData(UiLabelEffect.Shadow, 1)]
    [InlineData(UiLabelEffect.Outline, 4)]
    [InlineData(UiLabelEffect.Outline8, 8)]
    public void A_label_effect_draws_its_copies_in_the_effect_colour_before_the_text(UiLabelEffect effect, int copies)
    {
        UiPanel panel = Widget<UiPanel>(m_canvas, "p", 0, 0, 800, 600);
        // Halves the alpha of what the label draws: white goes from 255 to 128 (127.5 rounded up)
        // and the effect colour from 200 to 100.
        panel.Alpha = 0.5f;
        UiLabel label = Widget<UiLabel>(panel.SceneObject, "l", 100, 100, 200, 20);
        label.Text = "Hello";
        label.FontSize = 20f;
        label.HorizontalAlign = UiTextAlign.Start;
        label.Effect = effect;
        label.EffectColor = new Color(10, 20, 30, 200);
        label.EffectDistance = 2f;
        Frame();
        DrawCommand[] texts = Texts();
        Assert.Equal(copies + 1, texts.Length);
        DrawCommand text = texts[^1];
        // Width and height are 0 here: for this start-aligned text the command carries only the
        // position.
        Assert.Equal(new Rect(100, 100, 0, 0), text.Dest);
        Assert.Equal(new Color(255, 255, 255, 128), text.Color);
        for (int i = 0; i < copies; i++)
        {
            Assert.Equal(new Color(10, 20, 30, 100), texts[i].Color);
            Assert.Equal("Hello", texts[i].Text);
            Vector2 moved = new(texts[i].Dest.X - 100, texts[i].Dest.Y - 100);
            // A copy may move by at most EffectDistance on each axis, but must move, or it would
            // lie hidden under the text.
            Assert.True(Math.Abs(moved.X) <= 2f && Math.Abs(moved.Y) <= 2f && moved != Vector2.Zero);
        }
        if (effect == UiLabelEffect.Shadow)
        {
            // The single shadow copy goes right and down by the full distance of 2 on both axes.
            Assert.Equal(new Rect(102, 102, 0, 0), texts[0].Dest);
        }
    }

    [Fact]
    public void Colour_tags_colour_runs_across_lines_and_are_neither_drawn_nor_measured()
    {
        UiLabel label = Widget<UiLabel>(m_canvas, "l", 0, 0, 60, 200);
        label.FontSize = 10f;
        label.HorizontalAlign = UiTextAlign.Start;
        label.Wrap = true;
        label.ColorTags = true;
        label.Effect = UiLabelEffect.Shadow;
        label.EffectColor = Color.Black;
        // The red run opens on the first line and closes on the second, so the colour must survive
        // the wrap. [zz] is not a colour, so it stays as visible text.
        label.Text = "ab [FF0000]cdefghij klm[-] no [zz]";
        Frame();
        // 5 px per letter: "ab cdefghij" is 55 wide without the tag, so "klm" wraps.
        Assert.Equal(new[] { "ab [FF0000]cdefghij", "klm[-] no [zz]" }, label.Lines);
        Assert.Equal("ab cdefghij", label.VisibleText(label.Lines[0]));
        DrawCommand[] texts = Texts();
        // No run of the text itself is black, so the colour alone tells the text from its shadow.
        DrawCommand[] own = texts.Where(t => t.Color != Color.Black).ToArray();
        Assert.Equal(new[] { "ab ", "cdefghij", "klm", " no [zz]" }, own.Select(t => t.Text));
        Assert.Equal(new[] { Color.White, new Color(255, 0, 0), new Color(255, 0, 0), Color.White }, own.Select(t => t.Color));
        // The red run starts after the three visible characters "ab ", at 3 × 5 = 15; counting the
        // tag would push it further right.
        Assert.Equal(15f, own[1].Dest.X);
        // The shadow draws whole runs in its own colour, never in the tag colours.
        Assert.Equal(4, texts.Count(t => t.Color == Color.Black));
    }

    /// <summary>
    /// Five units a character, seven to a line: Korean breaks at its spaces (inside a word only when the word is wider
    /// than the line), Chinese and Japanese between any two characters.
    /// </summary>
    [Theory]
    [InlineData("가나다 라마바사 아자", "가나다|라마바사 아자")]
    [InlineData("가나다라마바사아자차카", "가나다라마바사|아자차카")]
    [InlineData("データを削除しますか", "データを削除し|ますか")]
    public void A_wrapped_label_breaks_korean_at_its_spaces_and_chinese_and_japanese_anywhere(string text, string lines)
    {
        UiLabel label = Widget<UiLabel>(m_canvas, "l", 0, 0, 35, 200);
        label.FontSize = 10f;
        label.Wrap = true;
        // Keeps the size at 10, so that seven characters fill the 35 units. "가나다 라마바사" would need
        // eight, 40 units, and breaks at the space, while "라마바사 아자" is exactly seven and still
        // fits.
        label.ShrinkToFit = false;
        label.Text = text;
        Frame();
        Assert.Equal(lines.Split('|'), label.Lines);
    }

    [Fact]
    public void Rays_draw_one_wedge_per_ray_and_turn_with_time()
    {
        UiRays rays = Widget<UiRays>(m_canvas, "r", 100, 100, 200, 200);
        rays.RayCount = 8;
        rays.DegreesPerSecond = 60f;
        Frame();
        DrawCommand[] wedges = m_ui.Output.Items.ToArray().Where(i => i.Kind == DrawKind.Polygon).ToArray();
        Assert.Equal(8, wedges.Length);
        // The first point of a wedge is the centre of the 200 by 200 box placed at 100, 100; the
        // next lies on a circle of radius 100.
        Assert.All(wedges, w => Assert.Equal(new Vector2(200, 200), w.Points![0]));
        Assert.All(wedges, w => Assert.Equal(100f, Vector2.Distance(w.Points![0], w.Points[1]), 3));
        // One Frame moves time on by 1/60 second, so 60 degrees per second gives 1 degree a frame.
        Assert.Equal(1f, rays.Angle, 3);
        Frame();
        Assert.Equal(2f, rays.Angle, 3);
    }

    /// <summary>A text that does not fit its box shrinks to fit, to 60 % of its size at most; a box too small for text is left alone.</summary>
    [Theory]
    [InlineData("Hello", 100f, 20f, false, 20f)]
    [InlineData("Hello World!", 100f, 20f, false, 20f * 100f / 120f)]
    [InlineData("A text much too long for this", 100f, 20f, false, 12f)]
    [InlineData("Hello World!", 10f, 20f, false, 20f)]
    [InlineData("one two three four five six seven", 100f, 30f, true, 12f)]
    [InlineData("one two three", 100f, 100f, true, 20f)]
    public void A_label_shrinks_its_text_to_its_box(string text, float width, float height, bool wrap, float size)
    {
        UiLabel label = Widget<UiLabel>(m_canvas, "l", 0, 0, width, height);
        label.FontSize = 20f;
        label.Wrap = wrap;
        label.Text = text;
        Frame();
        // "Hello World!" is 12 × 10 = 120 wide at size 20, so a box of 100 gives 20 × 100 / 120,
        // about 16.67. The 29-character text would need about 6.9 and stops at the floor of 12.
        // The test never sets ShrinkToFit before this, so it relies on shrinking being on already.
        Assert.Equal(size, label.DrawnFontSize, 2);
        // Shrinking changes only DrawnFontSize, not FontSize, so switching it off brings back the
        // full 20.
        label.ShrinkToFit = false;
        Frame();
        Assert.Equal(20f, label.DrawnFontSize);
    }

    [Fact]
    public void A_button_caption_wider_than_the_button_shrinks_inside_it()
    {
        UiButton button = Widget<UiButton>(m_canvas, "b", 0, 0, 100, 40);
        button.FontSize = 20f;
        button.Text = "Hello World!";
        Frame();
        // The caption gets 92 of the button's 100 units, and 120 wide text therefore shrinks to
        // about 15.33.
        Assert.Equal(20f * 92f / 120f, button.DrawnFontSize, 2);
        button.Text = "Okay";
        Frame();
        // The size is worked out afresh from FontSize: "Okay" needs only 40 units, so nothing
        // remains of the earlier shrinking.
        Assert.Equal(20f, button.DrawnFontSize);
    }
}
