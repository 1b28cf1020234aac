/*
 * Drives NoticeHelper from the outside and checks what the player, the page and the stored
 * preferences get to see. The constructor wires the shared state: an in-memory preference store,
 * the English language code, recording web views and a fixed notice address. Tests that need a
 * server call Serve first, since Status and TextView pass on whatever handler it left behind. View
 * tests then open a notice, play page events by hand through the last recorded view, and read the
 * result from View and Parts. The text view tests instead load real pages through the handler and
 * compare the order of the events raised.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.ui;
using Orrowin.liveops;
using Orrowin.liveops.server;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops;

/// <summary>
/// The notices on their own: the status query at the notice stand-in, the notice view with a recording web view
/// (header fields, the page-start script, the page's events, the preview mode), and the desktop's text view
/// against the stand-in's pages.
/// </summary>
public sealed class NoticeTests : DialogTestBase
{
    /// <summary>
    /// Requests go through the test server's in-memory handler, so no port is opened for this
    /// address.
    /// </summary>
    private const string k_base = "http://127.0.0.1/";
    /// <summary>
    /// Compared character for character with what the view ran, so even a changed space or line
    /// break in the game's script fails the test.
    /// </summary>
    private const string k_script = "document.documentElement.style.webkitUserSelect='none'; \n document.documentElement.style.webkitTouchCallout='none'; var InEngine = function(){ return true; };";

    private readonly RecordingWebViews m_views = new();
    /// <summary>
    /// The same instance is registered as the persistency service, so tests can set the preview
    /// flag and read back the date that the notice code stores.
    /// </summary>
    private readonly PersistencyService m_db = new(new MemoryPreferences());
    /// <summary>
    /// Filled while the server handles a request, which may be on another thread, hence the lock at
    /// the add; tests read it once the answer has arrived.
    /// </summary>
    private readonly List<string> m_requests = new();
    private readonly NoticeHelper m_notices;
    /// <summary>
    /// Stays null, like the handler, in tests that never call Serve; Dispose allows for that.
    /// </summary>
    private WebApplication? m_app;
    private HttpMessageHandler? m_handler;

    public NoticeTests()
    {
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IPersistencyService), m_db)]);
        LanguageManager.CurrentLangaugeCode = "en";
        // Replaces the factory for web views, so it has to run before a notice is shown for that
        // view to be recorded.
        m_views.Install();
        ToastMgr.Create(m_host);
        m_notices = NoticeHelper.Ensure();
        // Ignores its argument, so each page address in these tests starts with k_base whatever
        // the helper passes in.
        m_notices.ServerAddress = static _ => k_base;
    }

    public override void Dispose()
    {
        // The handler goes before the server it leads to, and the server's asynchronous disposal
        // is waited for because Dispose itself cannot be awaited.
        m_handler?.Dispose();
        m_app?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>The stand-in with these settings; the path and query of every request it gets are recorded.</summary>
    private HttpMessageHandler Serve(Dictionary<string, string?>? config = null)
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config ?? new()), h => h.UseTestServer());
        // Added before the start so that it is part of the pipeline. It notes the request first
        // and then passes it on, so a request that ends in an error status is recorded too.
        m_app.Use(async (HttpContext ctx, RequestDelegate next) =>
        {
            lock (m_requests)
            {
                m_requests.Add(ctx.Request.Path + ctx.Request.QueryString);
            }
            // Outside the lock because C# does not allow an await inside one.
            await next(ctx);
        });
        m_app.StartAsync().GetAwaiter().GetResult();
        return m_handler = m_app.GetTestServer().CreateHandler();
    }

    /// <summary>The status as the query hands it over from a client of <paramref name="server"/> (none: the notice server is off).</summary>
    private string[]? Status(string? server)
    {
        // A null server gives a null client, which the using statement accepts; otherwise the
        // client sends through the handler from Serve, so Serve has to run first.
        using var client = server == null ? null : new WebRequests(new WebEndpoint(new Uri(server)), null, m_handler);
        string[]? got = null;
        // Kept apart from the result because null is itself a valid answer; waiting for a non-null
        // result would time out whenever the query fails.
        bool answered = false;
        Utils.CheckNoticeStatus(parts =>
        {
            got = parts;
            answered = true;
        }, client);
        Assert.True(FramesUntil(() => answered), "the notice status answered");
        return got;
    }

    private LoginPanel Login()
    {
        LoginPanel login = LoginPanel.Create(m_host);
        login.SetVisible(true);
        m_notices.EnterLogin(login);
        Frame();
        return login;
    }

    /// <summary>
    /// A destroyed view counts as null, so tests can assert a closed notice with Assert.Null even
    /// while the helper still holds the old object.
    /// </summary>
    private SceneObject? View => m_notices._webview is { IsDestroyed: false } v ? v : null;

    /// <summary>
    /// Looked up on each use and only valid while a view is open; after closing, it throws a null
    /// reference.
    /// </summary>
    private NoticeInit Parts => View!.GetComponent<NoticeInit>()!;

    /// <summary>
    /// Matches the whole label text, and only on active objects, so a hidden label with the same
    /// text does not count as a toast.
    /// </summary>
    private bool Toasted(string text) => m_host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text);

    /// <summary>
    /// The off and 404 rows carry the good reply 1:1, so there only the missing answer can keep the
    /// button hidden. The other two rows reach the server but get a reply with a wrong first or
    /// second part.
    /// </summary>
    [Theory]
    [InlineData("off", "1:1")]
    [InlineData("404", "1:1")]
    [InlineData("reply", "0:1")]
    [InlineData("reply", "1:x")]
    public void Without_a_notice_server_a_reply_or_a_1_nothing_shows_and_the_button_stays_hidden(string server, string reply)
    {
        Serve(new() { ["Notices:Enabled"] = reply });
        LoginPanel login = Login();
        string[]? status = Status(server switch { "off" => null, "404" => k_base + "elsewhere/", _ => k_base });
        m_notices.OnStatus(NoticeHelper.NoticeScene.Login, status);
        Run(0.3);

        Assert.False(login.NoticeButton!.SceneObject.ActiveSelf);
        Assert.Null(View);
        Assert.Empty(m_views.Made);
        // Only the off case has no client at all; in the other cases the request does arrive at
        // the server and is recorded.
        if (server == "off")
        {
            Assert.Empty(m_requests);
        }
    }

    /// <summary>
    /// Hands over a reply that starts with 1, so that being outside the camp is what stops the
    /// notice; homeShown must stay false as well, not just the view stay closed.
    /// </summary>
    [Fact]
    public void A_home_request_away_from_the_camp_does_nothing()
    {
        m_notices.OnStatus(NoticeHelper.NoticeScene.Home, ["1", "6"]);
        Run(0.3);
        Assert.False(NoticeHelper.homeShown);
        Assert.Null(View);
        Assert.Null(PopupManager.CurrentDefinition);
    }

    [Fact]
    public void English_is_sent_as_it_stands_to_the_status_query_and_as_en_to_the_page_with_its_fields_and_the_script_verbatim()
    {
        Serve(new() { ["Notices:Enabled"] = "1:0" });
        LanguageManager.CurrentLangaugeCode = "English";
        // A fixed date makes the stored text predictable: 4 March 2026 is kept as 3/4/26, month
        // first, without leading zeros and with a two-digit year.
        QoDateClock(new DateTime(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc));

        Assert.Equal(["1", "0"], Status(k_base)!);
        // Single also proves that one status query sent exactly one request.
        Assert.Contains("/noticeEnabled.php?", m_requests.Single());
        Assert.Contains("&language=English&req_language=English&", m_requests.Single());

        m_notices.ShowNotice();
        RecordingWebView page = m_views.Last;
        // The whole dictionary is compared, so an additional header field would fail as well as a
        // missing one.
        Assert.Equal(new Dictionary<string, string> { ["req_language"] = "en", ["req_channel"] = "Google" }, page.Headers);
        Assert.Contains("?req_language=en&req_channel=Google&dev=false&hardCode=", page.Loads.Single());
        Assert.StartsWith(k_base + "notice.php?", page.Loads.Single());
        Assert.Equal(1, page.Shown);
        Assert.Equal("3/4/26", m_db.GetString(NoticeHelper.k_lastNotieShowedTime, ""));

        // Two starts must give two runs of the script: it belongs to each page start, not just to
        // the first one of the view.
        page.Start();
        page.Start();
        Assert.Equal([k_script, k_script], page.Scripts);
    }

    private static void QoDateClock(DateTime utc) => Orrowin.foundation.time.QoDate.Clock = () => utc;

    [Fact]
    public void The_spinner_goes_with_Loaded_or_the_finish_and_the_close_box_closes_the_view_telling_its_listeners_once()
    {
        int closed = 0;
        m_notices.RegisterCloseNotice(() => closed++);
        m_notices.ShowNotice();
        Frame();
        RecordingWebView page = m_views.Last;
        Assert.True(Parts.LoadingContent!.ActiveSelf);
        Assert.True(Parts.UIWebview!.ActiveSelf);
        Assert.False(Parts.EditorDisplay!.ActiveSelf);

        // A message with another path must leave the spinner alone, which shows that the path is
        // checked and not merely that a message came.
        page.Message("Other");
        Assert.True(Parts.LoadingContent.ActiveSelf);
        page.Message(TextWebView.k_loadedMessage);
        Assert.False(Parts.LoadingContent.ActiveSelf);

        Tap(View!.GetComponentInChildren<UiButton>()!.ScreenRect.Center);
        Assert.Null(View);
        Assert.Equal(1, closed);
        // Both calls come after the view is gone and must not tell the listener again, so the
        // count stays at 1.
        m_notices.DestroyNotice();
        m_notices.OnCloseNotice();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_page_that_fails_is_a_toast_of_the_term_with_the_detail_in_the_log_and_closes_the_view()
    {
        int closed = 0;
        m_notices.RegisterCloseNotice(() => closed++);
        m_notices.ShowNotice();
        // The detail text is meant for the log alone: the toast shows the localised term, and the
        // last assertions check both sides.
        m_views.Last.Fail(-2, "net::ERR_NAME_NOT_RESOLVED");
        Run(0.2);

        Assert.Null(View);
        Assert.Equal(1, closed);
        Assert.True(Toasted(ScriptLocalization.Get(NoticeHelper.k_pageErrorTerm)));
        Assert.False(Toasted("Error:net::ERR_NAME_NOT_RESOLVED"));
        Assert.Contains(m_engineLog, l => l.Text.Contains("net::ERR_NAME_NOT_RESOLVED", StringComparison.Ordinal));
    }

    [Fact]
    public void The_preview_mode_shows_the_placeholder_loads_nothing_and_stores_no_date()
    {
        // Set before ShowNotice so that the view opens in preview mode, with the placeholder
        // active and the web view part inactive.
        m_db.SetBool(NoticeHelper.k_testNoticeEditor, true, true);
        int closed = 0;
        m_notices.RegisterCloseNotice(() => closed++);
        m_notices.ShowNotice();
        Frame();

        Assert.True(Parts.EditorDisplay!.ActiveSelf);
        Assert.False(Parts.UIWebview!.ActiveSelf);
        Assert.Empty(m_views.Made);
        // The empty default comes back, so a preview does not mark the notice as shown on that
        // day.
        Assert.Equal("", m_db.GetString(NoticeHelper.k_lastNotieShowedTime, ""));
        Tap(View!.GetComponentInChildren<UiButton>()!.ScreenRect.Center);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The name is put between k_base and .html, so separators and dots could lead to another path
    /// or type. Letters, digits, a hyphen and an underscore pass; the two names with a slash, the
    /// one with a dot and the empty one are refused.
    /// </summary>
    [Theory]
    [InlineData("privacy", true)]
    [InlineData("user-agreement_2", true)]
    [InlineData("../appsettings", false)]
    [InlineData("a/b", false)]
    [InlineData("page.html", false)]
    [InlineData("", false)]
    public void A_local_page_loads_only_a_plain_file_name_and_closes_by_its_blank_click(string file, bool loads)
    {
        m_notices.ShowYSZC("Privacy", file);
        Frame();
        // A refused name has to fail before a web view is made, and the player gets the same toast
        // as for a page that fails to load.
        if (!loads)
        {
            Assert.Empty(m_views.Made);
            Assert.Null(View);
            Assert.True(Toasted(ScriptLocalization.Get(NoticeHelper.k_pageErrorTerm)));
            return;
        }
        RecordingWebView page = m_views.Last;
        Assert.Equal("Privacy", Parts.Title!.Text);
        Assert.True(page.CacheCleaned);
        Assert.Equal(k_base + file + ".html", page.Loads.Single());
        Assert.Equal("en", page.Headers["req_language"]);
        Tap(View!.GetComponentInChildren<UiButton>()!.ScreenRect.Center);
        Assert.Null(View);
    }

    // ---- the desktop's text view ----

    private (TextWebView View, List<string> Events) TextView()
    {
        var container = new SceneObject(m_host, "Page");
        container.AddComponent(new UiCanvas());
        container.AddComponent(new UiRect()).SetCentered(600f, 400f);
        // Takes the handler as it is now, so Serve must have run before; a later Serve would not
        // reach this view.
        var view = new TextWebView(container, m_handler);
        // Each event becomes a short text in the order raised, such as finish 200 or error 404, so
        // a test can compare the whole sequence at once.
        var events = new List<string>();
        view.PageStarted += _ => events.Add("start");
        view.MessageReceived += m => events.Add("message " + m.Path);
        view.PageFinished += (status, _) => events.Add("finish " + status);
        view.PageError += (code, _) => events.Add("error " + code);
        return (view, events);
    }

    /// <summary>
    /// Either outcome ends the wait, so a page that fails is reported by the comparison that
    /// follows and not by a timeout.
    /// </summary>
    private void UntilDone(List<string> events) =>
        Assert.True(FramesUntil(() => events.Any(e => e.StartsWith("finish", StringComparison.Ordinal) || e.StartsWith("error", StringComparison.Ordinal))), "the page finished");

    [Fact]
    public void The_text_view_shows_the_notice_page_text_only_after_the_stand_in_checked_its_header_fields()
    {
        Serve();
        (TextWebView view, List<string> events) = TextView();
        view.SetHeaderField("req_language", "en");
        view.SetHeaderField("req_channel", "Google");
        view.Load(k_base + "notice.php?req_language=en");
        UntilDone(events);

        // The page's Loaded message has to come before the finish, and both only after the start.
        Assert.Equal(["start", "message Loaded", "finish 200"], events);
        Assert.Contains("News from Orrowin", view.PageLabel.Text);
        Assert.Contains("Language: en, channel: Google", view.PageLabel.Text);
        Assert.DoesNotContain("InEngine", view.PageLabel.Text);
        Assert.DoesNotContain("<", view.PageLabel.Text);

        (TextWebView bare, List<string> bareEvents) = TextView();
        // The same page without the two header fields is answered with 400, and the view raises an
        // error in place of the message and the finish.
        bare.Load(k_base + "notice.php");
        UntilDone(bareEvents);
        Assert.Equal(["start", "error 400"], bareEvents);
    }

    [Theory]
    [InlineData("privacy.html", "start|message Loaded|finish 200")]
    [InlineData("missing.html", "start|error 404")]
    [InlineData("big", "start|error -1")]
    [InlineData("http://example.com/privacy.html", "start|error -1")]
    public void The_text_view_loads_pages_up_to_256_KB_over_https_or_on_this_machine(string page, string expected)
    {
        // The paragraph tags add 7 characters to a text that already fills the limit, so the page
        // is over it by at least 7 bytes.
        Serve(new() { ["Notices:Page"] = "<p>" + new string('x', (int)TextWebView.k_maxPageBytes) + "</p>" });
        (TextWebView view, List<string> events) = TextView();
        view.SetHeaderField("req_language", "en");
        view.SetHeaderField("req_channel", "Google");
        view.Load(page switch { "big" => k_base + "notice.php", _ when page.StartsWith("http", StringComparison.Ordinal) => page, _ => k_base + page });
        UntilDone(events);
        Assert.Equal(expected, string.Join("|", events));
        // An error of -1 comes from the view and not from an HTTP status; for plain http to
        // another host the empty list shows that nothing was sent to the server.
        if (page == "http://example.com/privacy.html")
        {
            Assert.Empty(m_requests);
        }
    }

    /// <summary>
    /// A closed paragraph gives a blank line and a line break gives one new line, while runs of
    /// spaces shrink to one. An escaped tag comes out as literal text, so decoding must not feed
    /// the tag removal. Colour codes in square brackets are kept, and a script that is never closed
    /// swallows the rest.
    /// </summary>
    [Theory]
    [InlineData("<p>a &amp; b</p><p>c</p>", "a & b\n\nc")]
    [InlineData("<head><title>T</title><script>alert('x')</script></head><body>Hi<br>there</body>", "Hi\nthere")]
    [InlineData("<style>.a{color:red}</style><!-- note <b>x</b> -->  one   two ", "one two")]
    [InlineData("<b>[FF0000]red[-]</b> &lt;i&gt;", "[FF0000]red[-] <i>")]
    [InlineData("<script>never closed", "")]
    public void Page_text_drops_scripts_styles_comments_and_tags(string html, string text) => Assert.Equal(text, TextWebView.HtmlText(html));
}
