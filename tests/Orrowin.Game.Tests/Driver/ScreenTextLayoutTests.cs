using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The layout checker on a bare host: the faults it reports in a wrapped text, and the texts it leaves alone.</summary>
public sealed class ScreenTextLayoutTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public ScreenTextLayoutTests()
    {
        m_host = new GameHost(m_clock);
        m_host.AddModule(new RenderModule(new HeadlessGraphics(new System.Numerics.Vector2(1280f, 720f))));
        m_host.AddModule(new UiModule(new System.Numerics.Vector2(1280f, 720f)));
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A box nine wide characters across (ten units a character, headless): a Japanese or Chinese text that leaves
    /// one character on its last line is reported; a full last line, a Korean word alone (broken at its space) and
    /// an English word alone are not.
    /// </summary>
    [Theory]
    [InlineData("あいうえおかきくけこ。", true)]
    [InlineData("火のドラゴンが生まれる温かいタマゴ。", false)]
    [InlineData("暖暖的蛋，会孵出一条火龙。", false)]
    [InlineData("暖暖的蛋，会孵出一龙。", true)]
    [InlineData("가나다라마바사아자 차", false)]
    [InlineData("A warm egg, and a fire dragon in it.", false)]
    public void A_wrapped_text_that_leaves_one_character_alone_on_its_last_line_is_reported(string text, bool reported)
    {
        var root = new SceneObject(m_host, "Canvas");
        root.AddComponent(new UiCanvas());
        var obj = new SceneObject(m_host, "Description", root);
        UiLabel label = obj.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = 10f;
        label.Wrap = true;
        label.ShrinkToFit = false;
        label.SetRect(100f, 100f, 95f, 60f);
        m_clock.Advance(1.0 / 60.0);
        m_host.Step();

        Assert.True(label.Lines.Count > 1, "the text wraps: " + string.Join(" / ", label.Lines));
        List<string> problems = ScreenTextLayout.Problems(m_host).Where(p => p.Contains("one character alone", StringComparison.Ordinal)).ToList();
        Assert.Equal(reported, problems.Count == 1);
    }
}
