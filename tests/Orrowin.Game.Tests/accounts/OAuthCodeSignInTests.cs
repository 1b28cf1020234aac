/*
 * Runs the real OAuthCodeSignIn with its HTTP traffic sent to OAuthRoutesFake and its browser
 * replaced by ConsentPageBrowser, which acts on the fake's consent page. A test first sets the
 * settings, the browser's choice or a switch of the fake, then calls SignIn, and last compares the
 * result with the pages opened and the requests recorded. Log lines are collected through static
 * events for the whole life of a test, so that secrets can be searched for in them.
 */
using System.Security.Cryptography;
using System.Text;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.Driver;
using Orrowin.platform;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The OAuth code sign-in against a fake of the providers' routes, through the consent-page browser.</summary>
public sealed class OAuthCodeSignInTests : IDisposable
{
    private readonly OwnGame m_game = new();
    private readonly OAuthRoutesFake m_provider = new();
    private readonly ConsentPageBrowser m_browser;
    /// <summary>The lines of this test's game.</summary>
    private readonly List<string> m_log = new();
    /// <summary>
    /// Every line of the process, whichever game wrote it, for the secrets that must show in none: a leak from work
    /// that lost its game is a leak all the same (the secrets are random, so no test beside this one writes them).
    /// </summary>
    private readonly List<string> m_everyLine = new();
    /// <summary>
    /// Complete and valid for the providers listed, so a test breaks a sign-in by changing a single
    /// entry before it calls SignIn.
    /// </summary>
    private readonly Dictionary<string, string> m_settings = new(StringComparer.Ordinal)
    {
        [EditionSettings.SigninProviders] = OAuthRoutesFake.k_base + "oauth/",
        [EditionSettings.GoogleClientId] = OAuthRoutesFake.k_clientId,
        [EditionSettings.FacebookAppId] = OAuthRoutesFake.k_clientId,
        [EditionSettings.GithubClientId] = OAuthRoutesFake.k_clientId,
        [EditionSettings.SocialAppId] = OAuthRoutesFake.k_clientId,
    };

    /// <summary>
    /// Field initializers have already run, so the browser can be given the fake here. The log
    /// events are static, so whatever is subscribed here has to be removed in Dispose.
    /// </summary>
    public OAuthCodeSignInTests()
    {
        m_browser = new ConsentPageBrowser(m_provider);
        EngineLog.WrittenInGame += OnLog;
        EngineLog.Written += OnAnyLog;
    }

    /// <summary>
    /// Without the unsubscribing, the static events would keep this instance alive and go on adding
    /// the lines of later tests to its lists.
    /// </summary>
    public void Dispose()
    {
        EngineLog.Written -= OnAnyLog;
        EngineLog.WrittenInGame -= OnLog;
        m_provider.Dispose();
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        // Lines can be written from whichever thread the sign-in continues on, and List is not
        // made for concurrent adds.
        lock (m_log)
        {
            m_log.Add(text);
        }
    }

    private void OnAnyLog(EngineLogLevel level, string text)
    {
        lock (m_everyLine)
        {
            m_everyLine.Add(text);
        }
    }

    /// <summary>
    /// Settings are read through the lambda, where a missing name gives "" just as an empty one
    /// does. WaitAsync turns a sign-in that hangs into a TimeoutException after 30 seconds, and
    /// GetResult rethrows a failure without wrapping it.
    /// </summary>
    private OAuthSignInResult SignIn(string provider) =>
        new OAuthCodeSignIn(name => m_settings.GetValueOrDefault(name) ?? "", m_provider, () => m_browser)
            .SignInAsync(provider, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    private static Dictionary<string, string> Query(string url) => OAuthCodeSignIn.QueryOf(url);

    [Fact]
    public void Google_signs_in_with_state_pkce_and_nonce_and_gives_a_validated_id_token_without_logging_any_secret()
    {
        OAuthSignInResult result = SignIn("google");

        Assert.Equal(ResultStatus.TOKEN, result.Status);
        Assert.Equal("google-user-1", result.UserId);
        Assert.Equal("Test user 1", result.UserName);
        Assert.NotEmpty(result.IdToken);
        Assert.StartsWith("google-access-", result.AccessToken);

        // Assert.Single also proves that the browser was opened exactly once.
        Dictionary<string, string> authorize = Query(Assert.Single(m_browser.Opened));
        Assert.Equal("S256", authorize["code_challenge_method"]);
        Assert.Equal(OAuthRoutesFake.k_clientId, authorize["client_id"]);
        Assert.Equal(ConsentPageBrowser.k_callback, authorize["redirect_uri"]);
        Assert.NotEmpty(authorize["nonce"]);
        (string _, string tokenBody) = Assert.Single(m_provider.Requests, r => r.Line.StartsWith("POST /oauth/google/token", StringComparison.Ordinal));
        // QueryOf takes a URL, so the form body gets a "?" in front to be read as a query.
        Dictionary<string, string> exchange = Query("?" + tokenBody);
        // An app on a player's device cannot keep a secret, so the exchange is proved by the PKCE
        // verifier instead.
        Assert.False(exchange.ContainsKey("client_secret"));
        string verifier = exchange["code_verifier"];
        // The length that PKCE (RFC 7636) allows for a verifier.
        Assert.InRange(verifier.Length, 43, 128);
        // Recomputes the S256 challenge from the verifier, which ties the page opened at the start
        // to the exchange at the end.
        Assert.Equal(authorize["code_challenge"], System.Buffers.Text.Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));

        // Taken from both requests and from the result, so the search covers values the sign-in
        // made and values the provider issued.
        string[] secrets = [authorize["state"], authorize["nonce"], verifier, exchange["code"], result.IdToken, result.AccessToken];
        string[] lines, everyLine;
        lock (m_log)
        {
            lines = m_log.ToArray();
        }
        lock (m_everyLine)
        {
            everyLine = m_everyLine.ToArray();
        }
        // Proves that logging took place and was captured; with an empty list the two checks below
        // would pass for nothing.
        Assert.Contains(lines, l => l.Contains("/oauth/google/authorize", StringComparison.Ordinal));
        Assert.DoesNotContain(everyLine, l => secrets.Any(s => l.Contains(s, StringComparison.Ordinal)));
        // Stricter than the search for known values: an "[oauth]" line may not show a query at
        // all.
        Assert.DoesNotContain(lines, l => l.StartsWith("[oauth]", StringComparison.Ordinal) && l.Contains('?'));
    }

    public static TheoryData<string, string, ResultStatus, string> Choices => new()
    {
        // provider, element followed on the consent page, outcome, the provider's user id
        { "facebook", "user-2", ResultStatus.TOKEN, "facebook-user-2" },
        { "github", "user-1", ResultStatus.TOKEN, "github-user-1" },
        { "wechat", "user-3", ResultStatus.TOKEN, "wechat-user-3" },
        { "qq", "user-1", ResultStatus.TOKEN, "qq-user-1" },
        { "facebook", "cancel", ResultStatus.CANCELED, "" },
        { "facebook", ConsentPageBrowser.k_close, ResultStatus.CANCELED, "" },
        { "github", "fail", ResultStatus.FAILED, "" },
        { "google", "cancel", ResultStatus.CANCELED, "" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_players_choice_on_the_consent_page_decides_the_outcome(string provider, string choice, ResultStatus status, string userId)
    {
        m_browser.Choice = choice;

        OAuthSignInResult result = SignIn(provider);

        Assert.Equal(status, result.Status);
        Assert.Equal(userId, result.UserId);
        // An access token must be present for TOKEN and absent for the other outcomes.
        Assert.Equal(status == ResultStatus.TOKEN, result.AccessToken.Length > 0);
        // A canceled or failed consent has no code to exchange, so the token route must not be
        // called then.
        Assert.Equal(status == ResultStatus.TOKEN, m_provider.Requests.Any(r => r.Line.Contains("/token", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row sets one switch and leaves the rest of the answer right. In the last row the
    /// padding alone equals the reply limit, and the JSON around it takes the reply over.
    /// </summary>
    public static TheoryData<string, Action<OAuthRoutesFake>, string> Refusals => new()
    {
        // what is wrong, how the provider answers, the reason given
        { "another state", p => p.RedirectState = "forged", "state" },
        { "another audience", p => p.IdTokenAudience = "someone-else", "Audience" },
        { "another issuer", p => p.IdTokenIssuer = "http://127.0.0.1:5080/oauth/evil", "Issuer" },
        { "expired", p => p.IdTokenLifetime = TimeSpan.FromMinutes(-10), "Lifetime" },
        { "badly signed", p => p.SignWithOtherKey = true, "Signature" },
        { "wrong nonce", p => p.IdTokenNonce = "not-ours", "nonce" },
        { "an oversized reply", p => p.TokenPadding = OAuthCodeSignIn.k_maxReplyBytes, "code exchange" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_google_answer_that_is_not_this_sign_ins_fails_and_hands_back_no_token(string what, Action<OAuthRoutesFake> spoil, string reason)
    {
        // Has to come before SignIn, because the fake reads its switches while it answers.
        spoil(m_provider);

        OAuthSignInResult result = SignIn("google");

        // Assert.True is used for its message, which names the failing case and shows the result.
        Assert.True(result.Status == ResultStatus.FAILED, what + ": " + result);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        // The access token came in the same reply as the refused ID token, so it must be dropped
        // as well.
        Assert.Equal("", result.IdToken);
        Assert.Equal("", result.AccessToken);
        Assert.Equal("", result.UserId);
    }

    /// <summary>
    /// The last row writes the value the setting already has; there it is the provider, "twitter",
    /// that makes the sign-in fail.
    /// </summary>
    public static TheoryData<string, string, string> Unset => new()
    {
        // setting changed, its value, provider
        { EditionSettings.SigninProviders, "", "google" },
        { EditionSettings.GoogleClientId, "", "google" },
        { EditionSettings.SocialAppId, "", "qq" },
        { EditionSettings.SigninProviders, "http://203.0.113.5/oauth/", "github" },
        { EditionSettings.SigninProviders, "ftp://127.0.0.1/oauth/", "github" },
        { EditionSettings.SigninProviders, OAuthRoutesFake.k_base + "oauth/", "twitter" },
    };

    [Theory]
    [MemberData(nameof(Unset))]
    public void Without_an_address_or_client_id_or_over_plain_http_outside_the_machine_it_fails_at_once(string setting, string value, string provider)
    {
        m_settings[setting] = value;

        OAuthSignInResult result = SignIn(provider);

        Assert.Equal(ResultStatus.FAILED, result.Status);
        // Nothing opened and nothing sent shows that the settings are checked before the first
        // step outward.
        Assert.Empty(m_browser.Opened);
        Assert.Empty(m_provider.Requests);
    }
}
