using System.Net;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Orrowin.DevServer;
using static Orrowin.Game.Tests.accounts.SignInStandInHost;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The OAuth providers' stand-in as a native client meets it: the consent page, the redirect, the code exchange and the tokens.</summary>
[Collection(RunsBeside.Others + nameof(OAuthStandInTests))]
public sealed class OAuthStandInTests : IDisposable
{
    private readonly SignInStandInHost m_host = new();

    public void Dispose() => m_host.Dispose();

    public static TheoryData<string, string> RefusedRequests => new()
    {
        { "a redirect off the loopback address", AuthorizeQuery(redirect: "https://example.com/callback") },
        { "a redirect to a name, not the address", AuthorizeQuery(redirect: "http://localhost:49152/callback") },
        { "a redirect to a host that starts like the address", AuthorizeQuery(redirect: "http://127.0.0.1.example.com:80/callback") },
        { "a loopback redirect with a user part", AuthorizeQuery(redirect: "http://127.0.0.1:49152@example.com/callback") },
        { "no redirect", AuthorizeQuery(redirect: null) },
        { "an unknown client id", AuthorizeQuery(clientId: "someone-else") },
        { "no state", AuthorizeQuery(state: null) },
        { "a plain challenge", AuthorizeQuery(method: "plain") },
        { "no challenge method", AuthorizeQuery(method: null) },
        { "a challenge that is no SHA-256", AuthorizeQuery(challenge: "short") },
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public void An_authorization_request_without_a_loopback_redirect_a_known_client_state_or_an_S256_challenge_is_refused(string what, string query)
    {
        Assert.True(m_host.Get("oauth/google/authorize?" + query).StatusCode == HttpStatusCode.BadRequest, what);
        // The consent links cannot be used to get around the checks either.
        Assert.True(m_host.Get("oauth/google/consent?" + query + "&choice=1").StatusCode == HttpStatusCode.BadRequest, what);
    }

    [Theory]
    [InlineData("user-2", "code")]
    [InlineData("cancel", "error=access_denied")]
    [InlineData("fail", "error=server_error")]
    public void Every_link_of_the_consent_page_redirects_to_the_loopback_listener_with_the_requests_own_state(string link, string answer)
    {
        foreach (string provider in OAuthStandIn.k_providers)
        {
            HttpResponseMessage page = m_host.Get("oauth/" + provider + "/authorize?" + AuthorizeQuery(redirect: "http://[::1]:50000/cb"));
            Assert.Equal(["user-1", "user-2", "user-3", "cancel", "fail"], Links(Text(page)).Keys);
        }
        Uri back = m_host.Consent("github", link, state: "state of this request");
        Assert.StartsWith(k_redirect + "?", back.ToString(), StringComparison.Ordinal);
        Dictionary<string, string> query = QueryOf(back);
        Assert.Equal("state of this request", query["state"]);
        Assert.True(answer == "code" ? query["code"].Length >= 20 && !query.ContainsKey("error") : back.Query.Contains(answer, StringComparison.Ordinal));
    }

    public static TheoryData<string> RefusedExchanges => new()
    {
        "wrong verifier", "reused code", "61 s old code", "other redirect", "other provider", "made-up code", "verifier tried wrong first",
    };

    [Theory]
    [MemberData(nameof(RefusedExchanges))]
    public void A_code_is_good_once_for_sixty_seconds_with_its_verifier_and_redirect(string what)
    {
        string code = m_host.Code("facebook");
        HttpResponseMessage reply = what switch
        {
            "wrong verifier" => m_host.Exchange("facebook", code, verifier: k_verifier + "x"),
            "reused code" => Twice(() => m_host.Exchange("facebook", code)),
            "61 s old code" => Later(61, () => m_host.Exchange("facebook", code)),
            "other redirect" => m_host.Exchange("facebook", code, redirect: "http://127.0.0.1:49153/callback"),
            "other provider" => m_host.Exchange("github", code),
            "made-up code" => m_host.Exchange("facebook", "not-a-code"),
            _ => Twice(() => m_host.Exchange("facebook", code, verifier: k_verifier + "x"), () => m_host.Exchange("facebook", code)),
        };
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("invalid_grant", Json(reply).GetProperty("error").GetString());

        // At 60 seconds a fresh code still works; an unknown client is told so.
        string fresh = m_host.Code("facebook", 2);
        Assert.Equal("invalid_client", Json(m_host.Exchange("facebook", fresh, clientId: "someone-else")).GetProperty("error").GetString());
        Assert.Equal(HttpStatusCode.OK, Later(60, () => m_host.Exchange("facebook", fresh)).StatusCode);
    }

    [Fact]
    public async Task The_access_token_names_its_provider_user_for_an_hour_and_only_googles_reply_has_an_id_token_with_the_nonce()
    {
        JsonElement github = m_host.Tokens("github", 3);
        Assert.Equal(("Bearer", 3600), (github.GetProperty("token_type").GetString(), github.GetProperty("expires_in").GetInt32()));
        Assert.False(github.TryGetProperty("id_token", out _));
        string access = github.GetProperty("access_token").GetString()!;
        Assert.Equal("github-user-3", m_host.OAuth.UserOfAccessToken("github", access));
        Assert.Null(m_host.OAuth.UserOfAccessToken("facebook", access));

        using (var profile = new HttpRequestMessage(HttpMethod.Get, "oauth/github/profile"))
        {
            profile.Headers.Authorization = new("Bearer", access);
            JsonElement user = Json(m_host.Send(profile));
            Assert.Equal(("github-user-3", "Test user 3"), (user.GetProperty("id").GetString(), user.GetProperty("name").GetString()));
        }
        using (var other = new HttpRequestMessage(HttpMethod.Get, "oauth/qq/profile"))
        {
            other.Headers.Authorization = new("Bearer", access);
            Assert.Equal(HttpStatusCode.Unauthorized, m_host.Send(other).StatusCode);
        }

        JsonElement google = m_host.Tokens("google", 1, nonce: "n-0S6_WzA2Mj");
        // The ID token checks out against the published keys, as a client checks it.
        JsonElement jwks = Json(m_host.Get("oauth/google/keys"));
        var keys = new JsonWebKeySet(jwks.GetRawText());
        TokenValidationResult result = await new JsonWebTokenHandler().ValidateTokenAsync(google.GetProperty("id_token").GetString(), new TokenValidationParameters
        {
            ValidIssuer = k_base + "/oauth/google",
            ValidAudience = OAuthStandIn.k_defaultClientId,
            IssuerSigningKeys = keys.GetSigningKeys(),
            ValidateLifetime = false,
        });
        Assert.True(result.IsValid, result.Exception?.Message);
        var token = (JsonWebToken)result.SecurityToken;
        Assert.Equal(("google-user-1", "n-0S6_WzA2Mj", "Test user 1"), (token.Subject, token.GetClaim("nonce").Value, token.GetClaim("name").Value));
        Assert.Equal(TimeSpan.FromHours(1), token.ValidTo - token.IssuedAt);
        Assert.False(string.IsNullOrEmpty(token.Kid));

        m_host.Time.Advance(TimeSpan.FromSeconds(3600));
        Assert.Null(m_host.OAuth.UserOfAccessToken("github", access));
    }

    private static HttpResponseMessage Twice(Func<HttpResponseMessage> first, Func<HttpResponseMessage>? second = null)
    {
        first();
        return (second ?? first)();
    }

    private HttpResponseMessage Later(int seconds, Func<HttpResponseMessage> exchange)
    {
        m_host.Time.Advance(TimeSpan.FromSeconds(seconds));
        return exchange();
    }
}
