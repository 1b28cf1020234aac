using System.Globalization;
using System.Net;
using System.Text;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// The web view of the desktop (and of headless runs): the page is fetched with the view's header fields and
/// its text alone is shown in a scrolling label; scripts are never run and markup never reaches the label.
/// A page of more than <see cref="k_maxPageBytes"/> is an error. A page that arrived sends the message
/// "Loaded", as the publisher's pages do when they are ready, then reports its finish.
/// </summary>
public sealed class TextWebView : IWebView
{
    public const long k_maxPageBytes = 256 * 1024;
    public const string k_loadedMessage = "Loaded";
    public const float k_fontSize = 18f;

    /// <summary>The error code of a page that could not be fetched (no status came).</summary>
    public const int k_noReply = -1;

    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(20);

    private readonly SceneObject m_container;
    private readonly HttpMessageHandler? m_handler;
    private readonly Dictionary<string, string> m_headers = new(StringComparer.OrdinalIgnoreCase);
    private WebRequests? m_client;
    private int m_load;

    public TextWebView(SceneObject container, HttpMessageHandler? handler)
    {
        m_container = container;
        m_handler = handler;
        GameHost host = container.Host;
        var scroll = new SceneObject(host, "PageScroll", container);
        scroll.AddComponent<UiScrollView>().SetStretch(6f);
        var text = new SceneObject(host, "PageText", scroll);
        PageLabel = text.AddComponent(new UiLabel
        {
            FontSize = k_fontSize,
            Color = new Color(40, 40, 48),
            Wrap = true,
            HorizontalAlign = UiTextAlign.Start,
            VerticalAlign = UiTextAlign.Start,
            ColorTags = false,
            RaycastTarget = false,
        });
        // The text fills the page's width (the container's, less the margins) and grows down as it wraps.
        System.Numerics.Vector2 page = container.GetComponent<UiWidget>()?.Size ?? new System.Numerics.Vector2(600f, 400f);
        const float inset = 6f, margin = 10f;
        float width = Math.Max(1f, page.X - 2 * inset - 2 * margin), height = Math.Max(1f, page.Y - 2 * inset);
        PageLabel.SetRect(margin, margin, width, height);
        text.AddComponent<Orrowin.ui.Component_WUI_FitLabelHeight>().m_minHeight = height - margin;
        // The page's client goes with the view.
        container.AddComponent(new Lifetime(() =>
        {
            m_load++;
            m_client?.Dispose();
            m_client = null;
        }));
        container.SetActive(false);
    }

    /// <summary>Tells its owner when the view's object goes.</summary>
    private sealed class Lifetime : Component
    {
        private readonly Action m_destroyed;

        public Lifetime(Action destroyed) => m_destroyed = destroyed;

        protected override void OnDestroy() => m_destroyed();
    }

    /// <summary>The label the page's text is written into.</summary>
    public UiLabel PageLabel { get; }

    public WebViewLook Look { get; private set; } = new();

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<int, string>? PageError;
    public event Action<WebViewMessage>? MessageReceived;

    public void SetHeaderField(string name, string value) => m_headers[name] = value;

    public void SetLook(WebViewLook look) => Look = look;

    public void CleanCache()
    {
        // Nothing is cached: every load asks the server again.
    }

    public void RunScript(string script) => EngineLog.Log("[WebView] this view shows the page's text only; a script of " + script.Length + " characters is not run");

    public void Show(bool fade, float duration)
    {
        if (!m_container.IsDestroyed)
        {
            m_container.SetActive(true);
        }
    }

    public void Load(string url)
    {
        int load = ++m_load;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            // A page in clear off this machine, or no web address at all, is not fetched.
            PageStarted?.Invoke(url);
            PageError?.Invoke(k_noReply, "the address is not an https page");
            return;
        }
        m_client?.Dispose();
        m_client = new WebRequests(new WebEndpoint(new Uri(uri.GetLeftPart(UriPartial.Authority) + "/"), k_timeout), m_container.Host.MainThread, m_handler);
        PageStarted?.Invoke(url);
        m_client.Get(url, result =>
        {
            if (load == m_load && !m_container.IsDestroyed)
            {
                OnReply(url, result);
            }
        }, new WebRequestOptions(k_timeout, new Dictionary<string, string>(m_headers, StringComparer.OrdinalIgnoreCase), k_maxPageBytes));
    }

    private void OnReply(string url, WebResult result)
    {
        if (!result.Success || result.StatusCode != 200)
        {
            // A status other than 200 is the page's error; a reply cut off (too long, timed out, broken) has none.
            int code = result.StatusCode is > 0 and not 200 ? result.StatusCode : k_noReply;
            PageError?.Invoke(code, "HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture) + (result.Error != null ? ": " + result.Error : ""));
            return;
        }
        PageLabel.Text = PageText(result.Bytes);
        MessageReceived?.Invoke(WebViewMessage.Of(k_loadedMessage));
        PageFinished?.Invoke(result.StatusCode, url);
    }

    /// <summary>The readable text of an HTML page: scripts, styles and comments dropped, tags gone, entities decoded, blank runs folded.</summary>
    public static string PageText(byte[] page) => HtmlText(Encoding.UTF8.GetString(page));

    public static string HtmlText(string html)
    {
        var text = new StringBuilder(Math.Min(html.Length, 64 * 1024));
        int i = 0;
        bool space = false;
        while (i < html.Length)
        {
            char c = html[i];
            if (c == '<')
            {
                if (string.CompareOrdinal(html, i, "<!--", 0, 4) == 0)
                {
                    int end = html.IndexOf("-->", i + 4, StringComparison.Ordinal);
                    i = end < 0 ? html.Length : end + 3;
                    continue;
                }
                int close = html.IndexOf('>', i + 1);
                if (close < 0)
                {
                    break;
                }
                string tag = TagName(html, i + 1, close);
                i = close + 1;
                if (tag is "script" or "style" or "head" or "title")
                {
                    // Their content is never text; an unclosed one hides the rest of the page.
                    int end = html.IndexOf("</" + tag, i, StringComparison.OrdinalIgnoreCase);
                    int gt = end < 0 ? -1 : html.IndexOf('>', end);
                    i = gt < 0 ? html.Length : gt + 1;
                    continue;
                }
                if (tag is "br" or "p" or "/p" or "div" or "/div" or "li" or "tr" or "/tr" or "h1" or "h2" or "h3" or "h4" or "/h1" or "/h2" or "/h3" or "/h4" or "/li" or "ul" or "/ul")
                {
                    TrimEndSpaces(text);
                    if (text.Length > 0 && !EndsWithBlankLine(text))
                    {
                        text.Append('\n');
                    }
                    space = false;
                }
                continue;
            }
            int next = html.IndexOf('<', i);
            if (next < 0)
            {
                next = html.Length;
            }
            // Only a run with an entity is decoded (a copy); the rest is read in place.
            int amp = html.IndexOf('&', i, next - i);
            ReadOnlySpan<char> run = amp < 0 ? html.AsSpan(i, next - i) : WebUtility.HtmlDecode(html[i..next]).AsSpan();
            foreach (char r in run)
            {
                if (char.IsWhiteSpace(r))
                {
                    space = text.Length > 0 && text[^1] != '\n';
                    continue;
                }
                if (char.IsControl(r))
                {
                    continue;
                }
                if (space)
                {
                    text.Append(' ');
                    space = false;
                }
                text.Append(r);
            }
            i = next;
        }
        TrimEndSpaces(text);
        while (text.Length > 0 && text[^1] == '\n')
        {
            text.Length--;
        }
        return text.ToString();
    }

    private static string TagName(string html, int start, int end)
    {
        int s = start;
        if (s < end && html[s] == '/')
        {
            s++;
        }
        int e = s;
        while (e < end && char.IsAsciiLetterOrDigit(html[e]))
        {
            e++;
        }
        string name = html[s..e].ToLowerInvariant();
        return s > start ? "/" + name : name;
    }

    private static void TrimEndSpaces(StringBuilder text)
    {
        while (text.Length > 0 && text[^1] == ' ')
        {
            text.Length--;
        }
    }

    private static bool EndsWithBlankLine(StringBuilder text) => text.Length >= 2 && text[^1] == '\n' && text[^2] == '\n';
}
