/*
 * Answers HTTP requests in memory, as the handler beneath an HttpClient or called by a test
 * browser. A sign-in moves through three tables: authorize stores a Pending under a request id,
 * consent moves it under a one-use code, and the token route spends the code and records an access
 * token that the profile route accepts. SendAsync records each request and picks the route by
 * method and last path segment. The switches are read while answering, so they must be set before
 * the request they are to spoil.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The OAuth providers' routes under "{base}/oauth/{provider}/" as a small in-process fake: the consent page
/// (loopback redirects only, a state and an S256 challenge required) with the links "user-1".."user-3",
/// "cancel" and "fail"; the consent answer's redirect; the one-use code exchange checked against the
/// verifier; Google's RS256 ID tokens and their keys; the profile behind a bearer token. Switches make it
/// answer as a broken or hostile provider would.
/// </summary>
public sealed class OAuthRoutesFake : HttpMessageHandler
{
    /// <summary>
    /// Ends with a slash, so paths are added without a leading one; the default issuer becomes this
    /// plus "oauth/google".
    /// </summary>
    public const string k_base = "http://127.0.0.1:5080/";
    public const string k_clientId = "orrowin-dev";

    private readonly RSA m_key = RSA.Create(2048);
    /// <summary>
    /// Signs only when SignWithOtherKey is set and is never published by Jwks, so a token signed
    /// with it cannot verify.
    /// </summary>
    private readonly RSA m_otherKey = RSA.Create(2048);
    private readonly ConcurrentDictionary<string, Pending> m_requests = new();
    private readonly ConcurrentDictionary<string, Pending> m_codes = new();
    /// <summary>
    /// Maps an access token to the provider's user id, for example "github-user-1".
    /// </summary>
    private readonly ConcurrentDictionary<string, string> m_accessTokens = new();

    /// <summary>
    /// User stays 0 until consent, which stores a copy with the chosen number.
    /// </summary>
    private sealed record Pending(string Provider, string RedirectUri, string State, string Challenge, string? Nonce, string ClientId, int User = 0);

    /// <summary>Every request as "METHOD path?query" and its form body, in order.</summary>
    public ConcurrentQueue<(string Line, string Body)> Requests { get; } = new();

    /// <summary>The redirect names this state in place of the sign-in's own.</summary>
    public string? RedirectState { get; set; }

    /// <summary>
    /// Null in this and the next two leaves the right value in the token: the request's client id,
    /// this fake's Google issuer, the nonce sent to authorize.
    /// </summary>
    public string? IdTokenAudience { get; set; }
    public string? IdTokenIssuer { get; set; }
    public string? IdTokenNonce { get; set; }
    /// <summary>
    /// May be negative, which gives a token that has already expired when it is issued.
    /// </summary>
    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public bool SignWithOtherKey { get; set; }

    /// <summary>The token route answers with this many bytes of padding in its JSON.</summary>
    public int TokenPadding { get; set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        Uri uri = request.RequestUri!;
        // Recorded before routing, so requests that end in 404 or 400 are listed too.
        Requests.Enqueue((request.Method + " " + uri.PathAndQuery, body));
        string[] parts = uri.AbsolutePath.Trim('/').Split('/');
        // Exactly three segments are served: "/oauth/google/token" splits into "oauth", "google"
        // and "token".
        if (parts.Length != 3 || parts[0] != "oauth")
        {
            return Answer(HttpStatusCode.NotFound, "");
        }
        string provider = parts[1];
        Dictionary<string, string> query = Form(uri.Query.TrimStart('?'));
        return (request.Method.Method, parts[2]) switch
        {
            ("GET", "authorize") => Authorize(provider, query),
            ("GET", "consent") => Consent(query),
            ("POST", "token") => Token(provider, Form(body)),
            ("GET", "keys") => Answer(HttpStatusCode.OK, Jwks(), "application/json"),
            ("GET", "profile") => Profile(provider, request.Headers.Authorization?.Parameter),
            _ => Answer(HttpStatusCode.NotFound, ""),
        };
    }

    private HttpResponseMessage Authorize(string provider, Dictionary<string, string> q)
    {
        // The redirect must be plain http to a loopback address written as a number, since the
        // name "localhost" is refused. An absent or empty state fails as well, while a missing
        // nonce is let through.
        if (!q.TryGetValue("redirect_uri", out string? redirect) || !Uri.TryCreate(redirect, UriKind.Absolute, out Uri? r)
            || r.Scheme != "http" || !r.IsLoopback || r.Host == "localhost"
            || q.GetValueOrDefault("client_id") != k_clientId || q.GetValueOrDefault("response_type") != "code"
            || !q.TryGetValue("state", out string? state) || state.Length == 0
            || q.GetValueOrDefault("code_challenge_method") != "S256" || !q.TryGetValue("code_challenge", out string? challenge))
        {
            return Answer(HttpStatusCode.BadRequest, "bad authorize request");
        }
        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        m_requests[id] = new Pending(provider, redirect, state, challenge, q.GetValueOrDefault("nonce"), k_clientId);
        // The link is relative, so from ".../oauth/github/authorize" it leads to
        // ".../oauth/github/consent". The "&amp;" is HTML escaping, which a reader of the page has
        // to decode before following the link.
        string Link(string elementId, string choice, string text) =>
            "<a id=\"" + elementId + "\" href=\"consent?request=" + id + "&amp;choice=" + choice + "\">" + text + "</a>";
        string html = "<html><body>" + Link("user-1", "1", "Test user 1") + Link("user-2", "2", "Test user 2") + Link("user-3", "3", "Test user 3")
            + Link("cancel", "cancel", "Cancel") + Link("fail", "fail", "Fail") + "</body></html>";
        return Answer(HttpStatusCode.OK, html, "text/html");
    }

    private HttpResponseMessage Consent(Dictionary<string, string> q)
    {
        // Removing the entry makes each page good for one choice. The "" stands in for a missing
        // id because the dictionary throws on a null key.
        if (!m_requests.TryRemove(q.GetValueOrDefault("request") ?? "", out Pending? p))
        {
            return Answer(HttpStatusCode.BadRequest, "unknown request");
        }
        string state = Uri.EscapeDataString(RedirectState ?? p.State);
        string choice = q.GetValueOrDefault("choice") ?? "";
        string target;
        // Only these three choices yield a code. "cancel" becomes access_denied, and anything
        // else, "fail" included, becomes server_error.
        if (choice is "1" or "2" or "3")
        {
            string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            m_codes[code] = p with { User = int.Parse(choice, System.Globalization.CultureInfo.InvariantCulture) };
            target = p.RedirectUri + "?code=" + code + "&state=" + state;
        }
        else
        {
            target = p.RedirectUri + "?error=" + (choice == "cancel" ? "access_denied" : "server_error") + "&state=" + state;
        }
        // A handler does not follow redirects itself, so the caller gets the 302 and has to act on
        // its Location.
        var answer = new HttpResponseMessage(HttpStatusCode.Found);
        answer.Headers.Location = new Uri(target);
        return answer;
    }

    private HttpResponseMessage Token(string provider, Dictionary<string, string> f)
    {
        // Sending a client_secret at all is refused, which holds the sign-in to the public-client
        // form of the exchange.
        if (f.ContainsKey("client_secret") || f.GetValueOrDefault("client_id") != k_clientId)
        {
            return Answer(HttpStatusCode.BadRequest, "{\"error\":\"invalid_client\"}", "application/json");
        }
        // The conditions run left to right, so a wrong grant_type leaves the code unspent, while a
        // wrong provider, redirect or verifier is found only after TryRemove has used the code up.
        if (f.GetValueOrDefault("grant_type") != "authorization_code" || !m_codes.TryRemove(f.GetValueOrDefault("code") ?? "", out Pending? p)
            || p.Provider != provider || p.RedirectUri != f.GetValueOrDefault("redirect_uri")
            || System.Buffers.Text.Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(f.GetValueOrDefault("code_verifier") ?? ""))) != p.Challenge)
        {
            return Answer(HttpStatusCode.BadRequest, "{\"error\":\"invalid_grant\"}", "application/json");
        }
        string access = provider + "-access-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        // The user id starts with the provider's name, which Profile relies on to refuse a token
        // of another provider.
        m_accessTokens[access] = provider + "-user-" + p.User;
        var json = new Dictionary<string, object> { ["access_token"] = access, ["token_type"] = "Bearer", ["expires_in"] = 3600 };
        // Other providers' users are learned from the profile route, so Google's reply alone
        // carries an ID token.
        if (provider == "google")
        {
            json["id_token"] = IdToken(p);
        }
        if (TokenPadding > 0)
        {
            json["padding"] = new string('x', TokenPadding);
        }
        return Answer(HttpStatusCode.OK, JsonSerializer.Serialize(json), "application/json");
    }

    private string IdToken(Pending p)
    {
        DateTime now = DateTime.UtcNow;
        DateTime expires = now + IdTokenLifetime;
        // Keeps the start before the end when the lifetime is negative. With -10 minutes at 12:00
        // the token ends at 11:50 and starts at 10:50; with one hour it runs from 12:00 to 13:00.
        DateTime issued = expires < now ? expires - TimeSpan.FromHours(1) : now;
        var claims = new Dictionary<string, object> { ["sub"] = "google-user-" + p.User, ["name"] = "Test user " + p.User, ["email"] = "user" + p.User + "@example.test" };
        // The switch wins over the request's nonce; with neither, the claim is left out.
        if ((IdTokenNonce ?? p.Nonce) is { } nonce)
        {
            claims["nonce"] = nonce;
        }
        // Both keys carry the id "k1", so a verifier finds the published key and fails on the
        // signature, not on an unknown key.
        var key = new RsaSecurityKey(SignWithOtherKey ? m_otherKey : m_key) { KeyId = "k1" };
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = IdTokenIssuer ?? k_base + "oauth/google",
            Audience = IdTokenAudience ?? p.ClientId,
            Claims = claims,
            IssuedAt = issued,
            NotBefore = issued,
            Expires = expires,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    private string Jwks()
    {
        // False exports the public half only, which is what a key set is meant to hold.
        RSAParameters k = m_key.ExportParameters(false);
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["keys"] = new[]
            {
                new Dictionary<string, string>
                {
                    // The kid must stay equal to the KeyId set in IdToken, or verifiers could not
                    // match the token to this key by id.
                    ["kty"] = "RSA", ["use"] = "sig", ["alg"] = "RS256", ["kid"] = "k1",
                    ["n"] = System.Buffers.Text.Base64Url.EncodeToString(k.Modulus), ["e"] = System.Buffers.Text.Base64Url.EncodeToString(k.Exponent),
                },
            },
        });
    }

    /// <summary>
    /// The name is built from the id's last character, "facebook-user-2" giving "Test user 2",
    /// which holds while user numbers have one digit.
    /// </summary>
    private HttpResponseMessage Profile(string provider, string? bearer) =>
        bearer != null && m_accessTokens.TryGetValue(bearer, out string? user) && user.StartsWith(provider + "-", StringComparison.Ordinal)
            ? Answer(HttpStatusCode.OK, JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = user, ["name"] = "Test user " + user[^1] }), "application/json")
            : Answer(HttpStatusCode.Unauthorized, "");

    private static Dictionary<string, string> Form(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first '=', so a value may contain more of them. A pair without one
            // gets "", and a repeated name keeps its last value.
            int eq = pair.IndexOf('=');
            values[WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq])] = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
        }
        return values;
    }

    private static HttpResponseMessage Answer(HttpStatusCode status, string body, string type = "text/plain") =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, type) };

    /// <summary>
    /// The keys are needed for each ID token and key set, so the fake may be disposed only once the
    /// sign-in using it has ended.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            m_key.Dispose();
            m_otherKey.Dispose();
        }
        base.Dispose(disposing);
    }
}
