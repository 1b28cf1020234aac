using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.platform;

namespace Orrowin.Benchmarks;

/// <summary>
/// The desktop's notice view on a page of the largest size it takes (256 KB of paragraphs, a script and a
/// style): turning the page into its text, and a steady frame of the view showing it. Goals: the text is
/// made in one pass over the page; a steady frame allocates nothing (the label wraps its text once).
/// </summary>
[MemoryDiagnoser]
public class NoticePageBenchmarks
{
    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private byte[] m_page = [];

    [GlobalSetup]
    public void Setup()
    {
        var html = new StringBuilder("<!doctype html><html><head><title>Notice</title><style>p{color:#333}</style><script>var InEngine;</script></head><body>");
        const string paragraph = "<p>The spring festival starts soon: merge flowers for <b>event points</b> &amp; win the golden chest!</p>\n";
        while (html.Length + paragraph.Length + 14 <= TextWebView.k_maxPageBytes)
        {
            html.Append(paragraph);
        }
        html.Append("</body></html>");
        m_page = Encoding.UTF8.GetBytes(html.ToString());

        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        m_host.AddModule(new UiModule());
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        var canvas = new SceneObject(m_host, "NoticeCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 110 });
        var container = new SceneObject(m_host, "UIWebview", canvas);
        container.AddComponent(new UiPanel()).SetCentered(912f, 500f);
        var view = new TextWebView(container, null);
        view.PageLabel.Text = TextWebView.PageText(m_page);
        view.Show(false, 0f);
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    /// <summary>The page's text from its 256 KB of HTML.</summary>
    [Benchmark]
    public string PageText() => TextWebView.PageText(m_page);

    /// <summary>One frame of the view showing the whole page's text.</summary>
    [Benchmark]
    public void SteadyFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}
