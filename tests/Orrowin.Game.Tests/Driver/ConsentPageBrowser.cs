using System.Net;
using System.Text.RegularExpressions;
using Orrowin.platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The authentication browser of the tests: it fetches the sign-in page through the game's transport, follows
/// the link of the chosen element ("user-1", "user-2", "user-3", "cancel", "fail") and hands back the
/// redirect's address as the provider wrote it, with no listener and no real browser. "close" is a player who
/// closes the page without choosing.
/// </summary>
public sealed partial class ConsentPageBrowser : IAuthBrowser
{
    public const string k_close = "close";

    /// <summary>The callback address handed to the providers (loopback; nothing listens on it).</summary>
    public const string k_callback = "http://127.0.0.1:49321/callback/";

    private readonly HttpMessageHandler m_handler;

    public ConsentPageBrowser(HttpMessageHandler handler, string choice = "user-1")
    {
        m_handler = handler;
        Choice = choice;
    }

    /// <summary>The element followed on the next pages.</summary>
    public string Choice { get; set; }

    /// <summary>The PIN the last page showed (a Twitter authorization shows one and never redirects).</summary>
    public string? LastPin { get; private set; }

    [GeneratedRegex("<code\\s+id=\"pin\">(?<pin>[^<]+)</code>", RegexOptions.CultureInvariant)]
    private static partial Regex Pin();

    /// <summary>The sign-in pages opened, in order (with their queries: the test's own record, never a log).</summary>
    public List<string> Opened { get; } = new();

    public string LoopbackCallbackUri() => k_callback;

    [GeneratedRegex("<a\\s+id=\"(?<id>[^\"]+)\"\\s+href=\"(?<href>[^\"]*)\"", RegexOptions.CultureInvariant)]
    private static partial Regex Link();

    public async Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel)
    {
        lock (Opened)
        {
            Opened.Add(startUrl);
        }
        if (Choice == k_close)
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_closed, "the page was closed");
        }
        using var http = new HttpClient(m_handler, disposeHandler: false);
        using HttpResponseMessage page = await http.GetAsync(startUrl, cancel);
        string html = await page.Content.ReadAsStringAsync(cancel);
        if (!page.IsSuccessStatusCode)
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, "the page answered " + (int)page.StatusCode);
        }
        Match link = Link().Matches(html).FirstOrDefault(m => m.Groups["id"].Value == Choice)
            ?? throw new InvalidOperationException("the page has no link \"" + Choice + "\"");
        var target = new Uri(new Uri(startUrl), WebUtility.HtmlDecode(link.Groups["href"].Value));
        using HttpResponseMessage answer = await http.GetAsync(target, cancel);
        if (answer.IsSuccessStatusCode && Pin().Match(await answer.Content.ReadAsStringAsync(cancel)) is { Success: true } pin)
        {
            // The player reads the PIN and closes the page.
            LastPin = pin.Groups["pin"].Value;
            return new AuthBrowserResult(null, AuthBrowserResult.k_closed, "the page was closed");
        }
        if ((int)answer.StatusCode is < 300 or >= 400 || answer.Headers.Location is not { } location)
        {
            return new AuthBrowserResult(null, AuthBrowserResult.k_notOpened, "the choice answered " + (int)answer.StatusCode);
        }
        return new AuthBrowserResult((location.IsAbsoluteUri ? location : new Uri(target, location)).AbsoluteUri);
    }
}
