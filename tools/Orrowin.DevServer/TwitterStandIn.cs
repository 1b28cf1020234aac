/*
 * Plays the OAuth 1.0a server for sign-in tests, keeping its tokens and nonces in memory only, so
 * a restart forgets them. Map wires the routes: the signed ones pass through Verified, which
 * returns the parameters or a reason for a 401, while the authorize page is opened without a
 * signature. A request token starts with no user, Authorize gives it a user and a PIN, and the
 * access_token route trades it for an access token carrying that user. The steps must run in that
 * order, because each looks up what the previous one stored. Requests run concurrently, hence the
 * concurrent dictionaries and the lock on a single request token.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// Twitter's sign-in as a local stand-in ("/twitter/"): OAuth 1.0a with the PIN ("oob") flow. Every request is
/// signed with HMAC-SHA1 by the consumer pair of "Twitter:ConsumerKey" and "Twitter:ConsumerSecret" (and a
/// token's secret where one is held); its timestamp must be within 300 seconds of the stand-in's clock and its
/// nonce new. Anything else is answered 401.
/// <list type="bullet">
/// <item>POST "oauth/request_token" (oauth_callback=oob): a request token.</item>
/// <item>GET "oauth/authorize?oauth_token=T": test users 1 to 3 and "Cancel"; a user's page shows the PIN.</item>
/// <item>POST "oauth/access_token" (signed with the request token, oauth_verifier=PIN): the access token; the request token is spent.</item>
/// <item>GET "1.1/account/verify_credentials.json" (signed with the access token): the user.</item>
/// </list>
/// </summary>
public sealed class TwitterStandIn
{
    public const int k_clockSkewSeconds = 300;
    /// <summary>
    /// Lifetime of a request token from its issue; a token exactly 900 seconds old still works, one
    /// older does not.
    /// </summary>
    public const int k_requestTokenSeconds = 900;

    /// <summary>
    /// Mutable because Authorize fills in User and Pin after the issue; the instance is also the
    /// lock that guards that step.
    /// </summary>
    private sealed class RequestToken(string secret, DateTimeOffset issued)
    {
        public string Secret { get; } = secret;
        public DateTimeOffset Issued { get; } = issued;
        /// <summary>
        /// 0 until a user is chosen, then 1 to 3; the exchange refuses a token that still has 0.
        /// </summary>
        public int User { get; set; }
        public string Pin { get; set; } = "";
    }

    private sealed record AccessToken(string Secret, int User);

    private readonly ConcurrentDictionary<string, RequestToken> m_requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AccessToken> m_access = new(StringComparer.Ordinal);
    /// <summary>
    /// Nonce to the timestamp it came with; the timestamp lets ForgetOldNonces tell which entries
    /// can go.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> m_nonces = new(StringComparer.Ordinal);
    private readonly TimeProvider m_time;

    public TwitterStandIn(IConfiguration configuration, TimeProvider time)
    {
        m_time = time;
        // A missing setting becomes "", which Verified treats as having no consumer pair and
        // answers every signed request with 401.
        ConsumerKey = configuration["Twitter:ConsumerKey"] ?? "";
        ConsumerSecret = configuration["Twitter:ConsumerSecret"] ?? "";
    }

    public string ConsumerKey { get; }
    public string ConsumerSecret { get; }

    /// <summary>The user ("twitter-user-N") of an access token and its secret this stand-in issued, or none.</summary>
    public string? UserOfAccess(string? token, string? secret) =>
        token != null && secret != null && m_access.TryGetValue(token, out AccessToken? access) && OAuthStandIn.Same(access.Secret, secret)
            ? OAuthStandIn.UserName("twitter", access.User)
            : null;

    public void Map(WebApplication app)
    {
        // No token exists yet, so the lookup knows none: a request without oauth_token is signed
        // with the consumer secret alone, and one that carries a token is refused as unknown.
        app.MapPost("/twitter/oauth/request_token", SignInSections.Route(async ctx =>
        {
            (Dictionary<string, string>? p, string error) = await Verified(ctx, _ => null, requireToken: false);
            if (p == null)
            {
                return Unauthorized(error);
            }
            if (!p.TryGetValue("oauth_callback", out string? callback) || callback != "oob")
            {
                return Results.BadRequest("oauth_callback must be oob");
            }
            string token = SignInSections.RandomToken(18);
            string secret = SignInSections.RandomToken(24);
            m_requests[token] = new RequestToken(secret, m_time.GetUtcNow());
            return Results.Text("oauth_token=" + OAuth1.Encode(token) + "&oauth_token_secret=" + OAuth1.Encode(secret) + "&oauth_callback_confirmed=true", "text/plain");
        }));
        app.MapGet("/twitter/oauth/authorize", (HttpContext ctx) => Authorize(ctx));
        // The lookup supplies the request token's secret, so only a client that received that
        // secret can sign the exchange. A request that fails Verified leaves the token unspent.
        app.MapPost("/twitter/oauth/access_token", SignInSections.Route(async ctx =>
        {
            (Dictionary<string, string>? p, string error) = await Verified(ctx, t => m_requests.TryGetValue(t, out RequestToken? r) ? r.Secret : null, requireToken: true);
            if (p == null)
            {
                return Unauthorized(error);
            }
            // The request token is spent by the first exchange, whether it succeeds or not.
            if (!m_requests.TryRemove(p["oauth_token"], out RequestToken? request) || request.User == 0 || Expired(request)
                || !p.TryGetValue("oauth_verifier", out string? pin) || !OAuthStandIn.Same(pin, request.Pin))
            {
                return Unauthorized("the verifier does not match the request token");
            }
            string token = SignInSections.RandomToken(18);
            string secret = SignInSections.RandomToken(24);
            // Only the user number moves over; the new token and secret are unrelated to the
            // request token's, and no expiry is kept for them.
            m_access[token] = new AccessToken(secret, request.User);
            return Results.Text("oauth_token=" + OAuth1.Encode(token) + "&oauth_token_secret=" + OAuth1.Encode(secret) + "&user_id=" +
                OAuthStandIn.UserName("twitter", request.User) + "&screen_name=" + ScreenName(request.User), "text/plain");
        }));
        app.MapGet("/twitter/1.1/account/verify_credentials.json", SignInSections.Route(async ctx =>
        {
            (Dictionary<string, string>? p, string error) = await Verified(ctx, t => m_access.TryGetValue(t, out AccessToken? a) ? a.Secret : null, requireToken: true);
            if (p == null)
            {
                return Unauthorized(error);
            }
            // The indexer cannot miss: requireToken ensures oauth_token is present, Verified has
            // just found it in m_access, and nothing removes entries from there.
            AccessToken access = m_access[p["oauth_token"]];
            return Results.Text(JsonSerializer.Serialize(new { id_str = OAuthStandIn.UserName("twitter", access.User), screen_name = ScreenName(access.User) }), "application/json");
        }));
    }

    private IResult Authorize(HttpContext ctx)
    {
        string token = SignInSections.Query(ctx.Request, "oauth_token");
        if (!m_requests.TryGetValue(token, out RequestToken? request) || Expired(request))
        {
            return Results.BadRequest("unknown or expired oauth_token");
        }
        string choice = SignInSections.Query(ctx.Request, "choice");
        // Without a choice this is the first visit: the page links back to this same route with
        // the token and a choice added.
        if (choice.Length == 0)
        {
            string page = SignInSections.BaseOf(ctx.Request) + "/twitter/oauth/authorize?oauth_token=" + Uri.EscapeDataString(token) + "&choice=";
            var body = new StringBuilder("<p>Authorize Orrowin to use your account?</p>\n");
            for (int user = 1; user <= 3; user++)
            {
                string n = user.ToString(CultureInfo.InvariantCulture);
                body.Append(SignInSections.Link("user-" + n, page + n, OAuthStandIn.DisplayName(user)));
            }
            body.Append(SignInSections.Link("cancel", page + "cancel", "Cancel"));
            return Results.Content(SignInSections.Html("Twitter sign-in", body.ToString()), "text/html; charset=utf-8");
        }
        if (choice == "cancel")
        {
            // Dropping the token makes a later exchange fail in Verified as an unknown token, even
            // if a user had been chosen before.
            m_requests.TryRemove(token, out _);
            return Results.Content(SignInSections.Html("Twitter sign-in", "<p id=\"cancelled\">You did not authorize Orrowin.</p>\n"), "text/html; charset=utf-8");
        }
        // Limits the choice to one digit from 1 to 3, which the digit arithmetic below relies on;
        // it can therefore never yield 0, the mark for no user.
        if (choice is not ("1" or "2" or "3"))
        {
            return Results.BadRequest("choice must be 1, 2, 3 or cancel");
        }
        // Two pages may answer for the same token at once. The first choice wins and sets the PIN
        // once; repeating that choice shows the same PIN, and a different user is refused.
        lock (request)
        {
            if (request.User == 0)
            {
                request.User = choice[0] - '0';
                // The upper bound is exclusive and D7 pads with zeros, so the PIN has seven
                // digits: 42 becomes "0000042". It is compared as text, so the zeros count.
                request.Pin = RandomNumberGenerator.GetInt32(0, 10_000_000).ToString("D7", CultureInfo.InvariantCulture);
            }
            else if (request.User != choice[0] - '0')
            {
                return Results.BadRequest("this request token is already authorized");
            }
        }
        return Results.Content(SignInSections.Html("Twitter sign-in",
            "<p>Enter this PIN in Orrowin to finish signing in:</p>\n<p><code id=\"pin\">" + request.Pin + "</code></p>\n"), "text/html; charset=utf-8");
    }

    /// <summary>
    /// The signed parameters of a request whose signature, consumer key, token, timestamp and nonce are good (the
    /// nonce is spent then); otherwise none and the reason.
    /// </summary>
    private async Task<(Dictionary<string, string>? Parameters, string Error)> Verified(HttpContext ctx, Func<string, string?> tokenSecret, bool requireToken)
    {
        if (ConsumerKey.Length == 0 || ConsumerSecret.Length == 0)
        {
            return (null, "the stand-in has no consumer pair");
        }
        List<KeyValuePair<string, string>>? header = OAuth1.ParseHeader(ctx.Request.Headers.Authorization.ToString());
        if (header == null)
        {
            return (null, "no OAuth authorization header");
        }
        string body = "";
        // Form fields are part of what OAuth 1.0 signs, so they are read here; a body of another
        // type is left unread and stays out of the signature.
        if (ctx.Request.HasFormContentType)
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8, leaveOpen: true);
            body = await reader.ReadToEndAsync();
        }
        List<KeyValuePair<string, string>> signed = OAuth1.SignedParameters(ctx.Request.QueryString.Value, body, header);
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in signed)
        {
            // A repeated ordinary parameter is allowed: byName keeps its first value while the
            // signed list still holds them all for the signature. A repeated oauth_ parameter
            // would be ambiguous, so it ends the check.
            if (!byName.TryAdd(pair.Key, pair.Value) && pair.Key.StartsWith("oauth_", StringComparison.Ordinal))
            {
                return (null, "a protocol parameter is given twice");
            }
        }
        string signature = header.FirstOrDefault(p => p.Key == "oauth_signature").Value ?? "";
        if (!byName.TryGetValue("oauth_consumer_key", out string? key) || !OAuthStandIn.Same(key, ConsumerKey))
        {
            return (null, "unknown consumer key");
        }
        // oauth_version may be left out, but if given it must be 1.0.
        if (byName.GetValueOrDefault("oauth_signature_method") != "HMAC-SHA1" || byName.GetValueOrDefault("oauth_version") is not (null or "1.0"))
        {
            return (null, "only HMAC-SHA1 signatures of OAuth 1.0");
        }
        // Only plain digits parse, so a missing or negative timestamp fails too. With the clock at
        // 1000, timestamps 700 to 1300 pass and 699 or 1301 do not.
        if (!long.TryParse(byName.GetValueOrDefault("oauth_timestamp"), NumberStyles.None, CultureInfo.InvariantCulture, out long timestamp)
            || Math.Abs(m_time.GetUtcNow().ToUnixTimeSeconds() - timestamp) > k_clockSkewSeconds)
        {
            return (null, "the timestamp is not within 300 seconds of the server's clock");
        }
        // Stays empty when no token is sent; the signing key then rests on the consumer secret
        // only.
        string secret = "";
        if (byName.TryGetValue("oauth_token", out string? token))
        {
            if (tokenSecret(token) is not { } held)
            {
                return (null, "unknown token");
            }
            secret = held;
        }
        else if (requireToken)
        {
            return (null, "the request needs a token");
        }
        HttpRequest r = ctx.Request;
        // Rebuilt from the request as it arrived, so the client must have signed the same scheme,
        // host, port and path.
        string baseUri = OAuth1.BaseUri(r.Scheme, r.Host.Host, r.Host.Port, r.PathBase.ToUriComponent() + r.Path.ToUriComponent());
        string expected = OAuth1.Sign(OAuth1.BaseString(r.Method, baseUri, signed), ConsumerSecret, secret);
        if (!OAuthStandIn.Same(expected, signature))
        {
            return (null, "the signature does not match");
        }
        string nonce = byName.GetValueOrDefault("oauth_nonce") ?? "";
        // Spent only after the signature matches, so a badly signed request cannot use up a nonce.
        // TryAdd checks and stores in one step, so of two simultaneous copies only one passes.
        if (nonce.Length == 0 || !m_nonces.TryAdd(nonce, timestamp))
        {
            return (null, "the nonce was used before");
        }
        ForgetOldNonces();
        return (byName, "");
    }

    /// <summary>A nonce older than the clock's window can no more come back (its timestamp is refused).</summary>
    private void ForgetOldNonces()
    {
        // Small tables are left alone, so the scan does not run on every request.
        if (m_nonces.Count < 1024)
        {
            return;
        }
        // Twice the accepted skew leaves a margin: at clock 10000, entries stamped before 9400 go,
        // while timestamps below 9700 are already refused.
        long oldest = m_time.GetUtcNow().ToUnixTimeSeconds() - 2 * k_clockSkewSeconds;
        foreach (KeyValuePair<string, long> entry in m_nonces)
        {
            if (entry.Value < oldest)
            {
                m_nonces.TryRemove(entry);
            }
        }
    }

    private bool Expired(RequestToken request) => m_time.GetUtcNow() - request.Issued > TimeSpan.FromSeconds(k_requestTokenSeconds);

    private static IResult Unauthorized(string error) => Results.Text(error, "text/plain", statusCode: StatusCodes.Status401Unauthorized);

    internal static string ScreenName(int user) => "test_user_" + user.ToString(CultureInfo.InvariantCulture);
}
