using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Orrowin.DevServer;
using static Orrowin.Game.Tests.accounts.SignInStandInHost;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The identity stand-in: provider credentials checked before a session, stable uids, ID tokens, refresh rotation, and the save token it unlocks.</summary>
[Collection(RunsBeside.Others + nameof(IdentityStandInTests))]
public sealed class IdentityStandInTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so users, spent tokens and
    /// clock moves in one case cannot reach the next.
    /// </summary>
    private readonly SignInStandInHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The default nonce equals the default raw nonce in Google(), so the two helpers called
    /// plainly form a pair that checks out. A null nonce asks for a token without that claim.
    /// </summary>
    private string GoogleIdToken(int user = 1, string? nonce = "nonce-1") => m_host.Tokens("google", user, nonce).GetProperty("id_token").GetString()!;

    private object Google(string idToken, string rawNonce = "nonce-1") => new { providerId = "google.com", idToken, rawNonce };

    /// <summary>
    /// Each string picks an arm of the switch below. One that matches no named arm falls to the
    /// last, so a new case needs an arm of its own.
    /// </summary>
    [Theory]
    [InlineData("of another audience")]
    [InlineData("of another issuer")]
    [InlineData("expired")]
    [InlineData("signed by another key")]
    [InlineData("with its signature changed")]
    [InlineData("unsigned")]
    [InlineData("with another nonce")]
    [InlineData("with a nonce the token lacks")]
    public void A_google_id_token_that_does_not_check_out_gets_no_session_and_no_uid(string what)
    {
        // Used with the right issuer, audience and nonce, and on the host's clock, so that the key
        // is the only thing wrong with its token.
        var foreign = new SigningKey(m_host.Time);
        string issuer = k_base + "/oauth/google";
        // Each arm spoils one property and leaves the others right, so a refusal points at one
        // check. The last arm sends "nonce-1" beside a token that has no nonce claim.
        object body = what switch
        {
            "of another audience" => Google(m_host.OAuth.Keys.Issue(issuer, "another-app", "google-user-1", TimeSpan.FromHours(1), Nonce("nonce-1"))),
            "of another issuer" => Google(m_host.OAuth.Keys.Issue("https://accounts.example.com", OAuthStandIn.k_defaultClientId, "google-user-1", TimeSpan.FromHours(1), Nonce("nonce-1"))),
            "expired" => Expired(GoogleIdToken()),
            "signed by another key" => Google(foreign.Issue(issuer, OAuthStandIn.k_defaultClientId, "google-user-1", TimeSpan.FromHours(1), Nonce("nonce-1"))),
            "with its signature changed" => Google(Flip(GoogleIdToken())),
            "unsigned" => Google(Unsigned(GoogleIdToken())),
            "with another nonce" => Google(GoogleIdToken(), rawNonce: "nonce-2"),
            _ => Google(GoogleIdToken(nonce: null)),
        };
        Assert.Equal((null, "INVALID_IDP_RESPONSE"), m_host.SignIn(body));
        // A null uid shows that the refusal came before a user was recorded, not merely before a
        // session was returned.
        Assert.Null(m_host.Identity.UidOf("google.com", "google-user-1"));
    }

    [Fact]
    public void A_provider_user_keeps_one_uid_every_provider_credential_is_checked_and_anonymous_sign_ups_are_new_users()
    {
        string first = m_host.SignIn(Google(GoogleIdToken())).Session!.Value.GetProperty("uid").GetString()!;
        JsonElement again = m_host.SignIn(Google(GoogleIdToken())).Session!.Value;
        // The second sign-in uses a newly fetched token, so the uid must hang on the provider's
        // user id and not on the token shown.
        Assert.Equal(first, again.GetProperty("uid").GetString());
        Assert.Equal(("Test user 1", "[\"google.com\"]", 3600), (again.GetProperty("displayName").GetString(), again.GetProperty("providers").GetRawText(), again.GetProperty("expiresIn").GetInt32()));
        Assert.NotEqual(first, m_host.SignIn(Google(GoogleIdToken(2))).Session!.Value.GetProperty("uid").GetString());
        // The raw nonce may also be given as the token's nonce hashed (SHA-256, hexadecimal) by the client.
        string hashed = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("raw"u8));
        // The token carries the hash of "raw" while the body sends "raw" itself, so the two match
        // only once the raw value is hashed.
        Assert.Equal(first, m_host.SignIn(Google(GoogleIdToken(nonce: hashed), rawNonce: "raw")).Session!.Value.GetProperty("uid").GetString());

        string facebook = m_host.Tokens("facebook", 1).GetProperty("access_token").GetString()!;
        string facebookUid = m_host.SignIn(new { providerId = "facebook.com", accessToken = facebook }).Session!.Value.GetProperty("uid").GetString()!;
        // User 1 of Facebook and user 1 of Google stay two users: a uid belongs to the provider
        // and its user id together, as the lookup below shows.
        Assert.NotEqual(first, facebookUid);
        Assert.Equal(m_host.Identity.UidOf("facebook.com", "facebook-user-1"), facebookUid);
        // A token of one provider is nothing to another.
        Assert.Equal("INVALID_IDP_RESPONSE", m_host.SignIn(new { providerId = "github.com", accessToken = facebook }).Error);
        Assert.Equal("INVALID_IDP_RESPONSE", m_host.SignIn(new { providerId = "facebook.com", accessToken = "made-up" }).Error);
        // The token is one Facebook's routes did issue, so the refusal comes from the provider id
        // alone.
        Assert.Equal("INVALID_IDP_RESPONSE", m_host.SignIn(new { providerId = "example.com", accessToken = facebook }).Error);

        string anonymous = Json(m_host.PostJson("identity/v1/signUp", new { })).GetProperty("uid").GetString()!;
        Assert.NotEqual(anonymous, Json(m_host.PostJson("identity/v1/signUp", new { })).GetProperty("uid").GetString());
        Assert.Equal(28, anonymous.Length);
    }

    [Fact]
    public async Task The_id_token_is_an_hour_long_RS256_token_of_its_published_key_and_the_stand_ins_own_check_follows_the_clock()
    {
        JsonElement session = m_host.SignIn(Google(GoogleIdToken(3))).Session!.Value;
        string idToken = session.GetProperty("idToken").GetString()!;
        var keys = new JsonWebKeySet(Json(m_host.Get("identity/v1/keys")).GetRawText());
        // Lifetime is left out because the library would measure it by the system clock, while the
        // host keeps its own time. Expiry is checked at the end of the test instead.
        TokenValidationResult result = await new JsonWebTokenHandler().ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuer = "orrowin-identity",
            ValidAudience = "orrowin",
            IssuerSigningKeys = keys.GetSigningKeys(),
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            ValidateLifetime = false,
        });
        Assert.True(result.IsValid, result.Exception?.Message);
        var token = (JsonWebToken)result.SecurityToken;
        Assert.Equal((session.GetProperty("uid").GetString(), "Test user 3"), (token.Subject, token.GetClaim("name").Value));
        Assert.Equal("[\"google.com\"]", JsonSerializer.Serialize(token.GetPayloadValue<string[]>("providers")));
        Assert.Equal(TimeSpan.FromHours(1), token.ValidTo - token.IssuedAt);

        Assert.Equal(session.GetProperty("uid").GetString(), m_host.Identity.UserOfIdToken(idToken));
        // Moving by exactly the token's life is enough for a refusal, so no leeway is given after
        // the hour.
        m_host.Time.Advance(TimeSpan.FromSeconds(3600));
        Assert.Null(m_host.Identity.UserOfIdToken(idToken));
    }

    [Fact]
    public void A_refresh_token_rotates_and_a_spent_one_shown_again_revokes_its_whole_family()
    {
        JsonElement session = Json(m_host.PostJson("identity/v1/signUp", new { }));
        string uid = session.GetProperty("uid").GetString()!;
        string first = session.GetProperty("refreshToken").GetString()!;
        // A second sign-up starts a separate family, kept aside for the revoke route further down.
        string other = Json(m_host.PostJson("identity/v1/signUp", new { })).GetProperty("refreshToken").GetString()!;
        (HttpStatusCode, JsonElement) Refresh(string token)
        {
            HttpResponseMessage reply = m_host.PostForm("identity/v1/token", ("grant_type", "refresh_token"), ("refresh_token", token));
            // Status and body go back together because refusals are JSON too, with the reason
            // under "error".
            return (reply.StatusCode, Json(reply));
        }

        (HttpStatusCode status, JsonElement next) = Refresh(first);
        Assert.Equal((HttpStatusCode.OK, uid), (status, next.GetProperty("uid").GetString()));
        string second = next.GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(first, second);
        Assert.Equal(uid, m_host.Identity.UserOfIdToken(next.GetProperty("idToken").GetString()));

        // The first one replayed: refused, and the family's live token dies with it.
        Assert.Equal(HttpStatusCode.BadRequest, Refresh(first).Item1);
        // The second token had not been spent, so its refusal comes from the replay just before.
        // Refreshing with it earlier would spoil that proof.
        Assert.Equal("TOKEN_REVOKED", Refresh(second).Item2.GetProperty("error").GetString());
        // A token that was never issued gets the same code as a revoked one.
        Assert.Equal("TOKEN_REVOKED", Refresh("made-up").Item2.GetProperty("error").GetString());

        // Revoking stops a family at once; other families go on.
        Assert.Equal("{}", Text(m_host.PostForm("identity/v1/revoke", ("refresh_token", other))));
        Assert.Equal("TOKEN_REVOKED", Refresh(other).Item2.GetProperty("error").GetString());
        string live = Json(m_host.PostJson("identity/v1/signUp", new { })).GetProperty("refreshToken").GetString()!;
        Assert.Equal(HttpStatusCode.OK, Refresh(live).Item1);
    }

    [Fact]
    public void A_save_token_is_given_only_for_a_valid_id_token_and_opens_only_its_own_users_saves()
    {
        HttpResponseMessage SaveToken(params (string, string)[] form) => m_host.PostForm("auth/token", form);
        Assert.Equal(HttpStatusCode.Forbidden, SaveToken(("user_id", "alice")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, SaveToken(("id_token", "not.a.token")).StatusCode);
        // This token is well formed and signed, but by the Google routes and not by the identity
        // service, so it buys no save token.
        Assert.Equal(HttpStatusCode.Forbidden, SaveToken(("id_token", GoogleIdToken())).StatusCode);

        string alice = Text(SaveToken(("id_token", m_host.Identity.IssueForTests("alice"))));
        // Two ID tokens issued for one user lead to the same save token: it depends on the user,
        // not on the ID token shown.
        Assert.Equal(alice, Text(SaveToken(("id_token", m_host.Identity.IssueForTests("alice")))));
        JsonElement signedIn = Json(m_host.PostJson("identity/v1/signUp", new { }));
        string bobUid = signedIn.GetProperty("uid").GetString()!;
        HttpResponseMessage bob = SaveToken(("id_token", signedIn.GetProperty("idToken").GetString()!));
        Assert.Equal(HttpStatusCode.OK, bob.StatusCode);

        // Puts a save straight into the store, so the download below has something to find.
        m_host.Saves.Store(bobUid, [1, 2, 3]);
        HttpStatusCode Download(string token, string user)
        {
            // The bearer token says who is asking and the userID header whose save is wanted, so a
            // test can set the two against each other.
            using var request = new HttpRequestMessage(HttpMethod.Get, "app/downloadBinData.lua");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Add("userID", user);
            return m_host.Send(request).StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, Download(Text(bob), bobUid));
        Assert.Equal(HttpStatusCode.Forbidden, Download(alice, bobUid));

        m_host.Time.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.Forbidden, SaveToken(("id_token", signedIn.GetProperty("idToken").GetString()!)).StatusCode);
    }

    [Theory]
    [InlineData("Identity", "identity/v1/keys")]
    [InlineData("OAuth", "oauth/google/keys")]
    [InlineData("Twitter", "twitter/oauth/authorize?oauth_token=x")]
    public void Each_section_answers_its_failure_switch_alone(string section, string path)
    {
        // The section forms the setting's name, such as "Identity:FailWith". A second host takes
        // it, since the class's own host is built without settings.
        using var failing = new SignInStandInHost(new() { [section + ":FailWith"] = "503" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.Get(path).StatusCode);
        // Of three paths one is switched to fail, so two must answer with something other than
        // 503. Which status they give does not matter, as the Twitter path is called with a
        // made-up token.
        Assert.Equal(2, new[] { "identity/v1/keys", "oauth/google/keys", "twitter/oauth/authorize?oauth_token=x" }
            .Count(p => failing.Get(p).StatusCode != HttpStatusCode.ServiceUnavailable));
    }

    [Fact]
    public void No_sign_in_path_reads_a_body_over_64_KiB()
    {
        // The value alone is one byte over the limit, as 'x' takes one byte in a form and in JSON;
        // field names and wrapping only add to it.
        string big = new('x', SignInSections.k_maxBodyBytes + 1);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, m_host.PostForm("identity/v1/revoke", ("refresh_token", big)).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, m_host.PostForm("auth/token", ("id_token", big)).StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, m_host.PostJson("identity/v1/signInWithIdp", new { providerId = "google.com", idToken = big }).StatusCode);
    }

    /// <summary>
    /// The argument is evaluated before the call, so the token is issued first and the clock then
    /// moves by its whole 3600 seconds.
    /// </summary>
    private object Expired(string idToken)
    {
        m_host.Time.Advance(TimeSpan.FromSeconds(3600));
        return Google(idToken);
    }

    private static Dictionary<string, object> Nonce(string nonce) => new() { ["nonce"] = nonce };

    /// <summary>The token with one character of its signature changed.</summary>
    private static string Flip(string token) => token[..^3] + (token[^3] == 'A' ? 'B' : 'A') + token[^2..];

    /// <summary>The token's claims under an "alg": "none" header and no signature.</summary>
    private static string Unsigned(string token) =>
        Base64UrlEncoder.Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + token.Split('.')[1] + ".";
}
