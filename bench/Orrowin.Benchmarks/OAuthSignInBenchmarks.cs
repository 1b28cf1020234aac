using System.Net;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Orrowin.accounts.providers;
using Orrowin.foundation.config;
using Orrowin.Game.Tests.accounts;
using Orrowin.platform;

namespace Orrowin.Benchmarks;

/// <summary>
/// A whole Google sign-in as the desktop does it: the authorize address with state, PKCE and nonce, the page
/// "opened" (a client follows the consent link of test user 1 in memory), the provider's redirect taken by the
/// one-shot listener on 127.0.0.1 over real loopback HTTP, the code exchange and the ID token's validation
/// (keys, signature, issuer, audience, lifetime, nonce). The providers' routes are the tests' in-memory fake.
/// Goal: a sign-in costs the player no noticeable wait beyond the provider's own pages (well under 50 ms here).
/// </summary>
[MemoryDiagnoser]
public partial class OAuthSignInBenchmarks
{
    private OAuthRoutesFake m_provider = null!;
    private HttpClient m_pages = null!;
    private HttpClient m_loopback = null!;
    private OAuthCodeSignIn m_signIn = null!;

    [GeneratedRegex("<a id=\"user-1\" href=\"(?<href>[^\"]*)\"", RegexOptions.CultureInvariant)]
    private static partial Regex UserOne();

    [GlobalSetup]
    public void Setup()
    {
        m_provider = new OAuthRoutesFake();
        m_pages = new HttpClient(m_provider, disposeHandler: false);
        m_loopback = new HttpClient(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
        var settings = new Dictionary<string, string>
        {
            [EditionSettings.SigninProviders] = OAuthRoutesFake.k_base + "oauth/",
            [EditionSettings.GoogleClientId] = OAuthRoutesFake.k_clientId,
        };
        var browser = new SystemAuthBrowser(page => _ = Task.Run(() => Consent(page)));
        m_signIn = new OAuthCodeSignIn(name => settings.GetValueOrDefault(name) ?? "", m_provider, () => browser);
    }

    /// <summary>The player's browser: the consent page, test user 1, then the redirect to the game's listener.</summary>
    private async Task Consent(Uri page)
    {
        string html = await m_pages.GetStringAsync(page);
        var choice = new Uri(page, WebUtility.HtmlDecode(UserOne().Match(html).Groups["href"].Value));
        using HttpResponseMessage redirect = await m_pages.GetAsync(choice);
        using HttpResponseMessage done = await m_loopback.GetAsync(redirect.Headers.Location);
    }

    [Benchmark]
    public ResultStatus GoogleSignIn()
    {
        OAuthSignInResult result = m_signIn.SignInAsync(OAuthSignIn.k_google, CancellationToken.None).GetAwaiter().GetResult();
        return result.Status == ResultStatus.TOKEN ? result.Status : throw new InvalidOperationException(result.Error);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_loopback.Dispose();
        m_pages.Dispose();
        m_provider.Dispose();
    }
}
