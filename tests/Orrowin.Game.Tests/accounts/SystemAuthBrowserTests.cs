/*
 * Drives SystemAuthBrowser with a delegate in place of the real address opener, so no desktop
 * browser starts. The first test runs its loopback listener for real: once until it times out,
 * then with an HTTP client that plays the returning browser. The theory covers callbacks and pages
 * for which it must finish without waiting.
 */
using Orrowin.platform;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The desktop's authentication browser: the page through the address opener, the redirect on a one-shot loopback listener.</summary>
public sealed class SystemAuthBrowserTests
{
    /// <summary>
    /// Only recorded by the opener and compared, never fetched.
    /// </summary>
    private const string k_page = "https://accounts.example.test/oauth/google/authorize?state=s1";

    [Fact]
    public async Task Once_on_loopback_the_listener_takes_the_browsers_redirect_and_answers_with_a_closing_page()
    {
        var opened = new List<Uri>();
        string callback = ((IAuthBrowser)new SystemAuthBrowser(opened.Add)).LoopbackCallbackUri();
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/callback/$", callback);

        // Nobody comes back in time: the sign-in counts as closed.
        var patient = new SystemAuthBrowser(opened.Add, TimeSpan.FromMilliseconds(300));
        // The 300 ms given to the browser are what ends this attempt; the 20 seconds only stop the
        // test from hanging if they do not.
        AuthBrowserResult late = await patient.StartAsync(k_page, callback, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(AuthBrowserResult.k_closed, late.ErrorCode);

        // The next sign-in asks for a port of its own, as the game's do. The player's browser asks for something else
        // first, then follows the provider's redirect.
        callback = ((IAuthBrowser)new SystemAuthBrowser(opened.Add)).LoopbackCallbackUri();
        // Without a proxy, so that a proxy set on the machine cannot take the loopback requests.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        Task<(int Stray, string Page)>? visit = null;
        var browser = new SystemAuthBrowser(address =>
        {
            opened.Add(address);
            // Runs on a task of its own, so the opener returns without waiting for replies that
            // StartAsync has to produce.
            visit = Task.Run(async () =>
            {
                using HttpResponseMessage stray = await http.GetAsync(new Uri(new Uri(callback), "/favicon.ico"));
                // The stray request before this one went to /favicon.ico at the root, outside
                // /callback/. It must get its 404 without ending the wait, or this request would
                // find no listener.
                string page = await http.GetStringAsync(callback + "?code=c-123&state=s1");
                return ((int)stray.StatusCode, page);
            });
        });
        AuthBrowserResult result = await browser.StartAsync(k_page, callback, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(callback + "?code=c-123&state=s1", result.RedirectUrl);
        (int strayStatus, string closing) = await visit!.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(404, strayStatus);
        Assert.Contains("You may close this window", closing);
        // One entry from the attempt that timed out and one from the successful one.
        // OriginalString compares the address as it was given, not a normalised form.
        Assert.Equal(new[] { k_page, k_page }, opened.Select(u => u.OriginalString));
    }

    /// <summary>
    /// The first two rows have a callback that is not on the loopback; the last two have a usable
    /// callback but a start address that must not be opened.
    /// </summary>
    public static TheoryData<string, string, long, bool> Refused => new()
    {
        // start address, callback, error code, whether the page opened
        { k_page, "orrowin://oauth/callback", AuthBrowserResult.k_noRedirect, true },
        { k_page, "http://192.0.2.7:8080/callback/", AuthBrowserResult.k_noRedirect, true },
        { "http://accounts.example.test/authorize", "http://127.0.0.1:1234/callback/", AuthBrowserResult.k_notOpened, false },
        { "javascript:alert(1)", "http://127.0.0.1:1234/callback/", AuthBrowserResult.k_notOpened, false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_callback_off_the_loopback_opens_the_page_and_ends_at_once_and_an_unsafe_page_is_not_opened(string page, string callback, long code, bool opens)
    {
        var opened = new List<Uri>();

        // Not awaited at once, because the next line checks that the task is complete as soon as
        // StartAsync returns.
        Task<AuthBrowserResult> start = new SystemAuthBrowser(opened.Add).StartAsync(page, callback, CancellationToken.None);

        Assert.True(start.IsCompleted);
        AuthBrowserResult result = await start;
        Assert.Null(result.RedirectUrl);
        Assert.Equal(code, result.ErrorCode);
        Assert.Equal(opens, opened.Count == 1);
    }
}
