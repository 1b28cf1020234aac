/*
 * Runs the dev server inside the test process, over an in-memory test server and a fake clock, and
 * plays the native client against it. For a code flow, AuthorizeQuery builds the query, Consent
 * opens the page and follows one link, Code takes the code out of the redirect, and Exchange
 * trades it for tokens; Tokens chains these steps. SignIn posts a credential to the identity
 * service, and Twitter1 signs and sends an OAuth 1.0a request. The server and the signing code
 * share the one clock in Time, so timestamps agree until a test moves it or overrides one. Calls
 * block, so tests can stay synchronous.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The stand-in's sign-in services in process on a fake clock, reached as "http://127.0.0.1:5080/", and the steps a
/// native client takes against them: the consent page followed link by link, the code exchange, a signed
/// Twitter request.
/// </summary>
public sealed partial class SignInStandInHost : IDisposable
{
    /// <summary>
    /// No socket listens here, because requests go straight into the test server. The text still
    /// matters: Twitter1 signs the full URL, so the server must see the same scheme, host and port.
    /// </summary>
    public const string k_base = "http://127.0.0.1:5080";
    /// <summary>
    /// Nothing answers at this address. The client does not follow redirects, so the address is
    /// only read from the Location header.
    /// </summary>
    public const string k_redirect = "http://127.0.0.1:49152/callback";
    /// <summary>
    /// 55 characters long, inside the 43 to 128 that PKCE allows, and made only of characters it
    /// permits.
    /// </summary>
    public const string k_verifier = "a-verifier-of-forty-three-characters-or-more_0123456789";

    public WebApplication App { get; }
    public HttpClient Http { get; }
    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so the clock exists when the
    /// constructor registers it as the server's TimeProvider.
    /// </summary>
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero));

    public OAuthStandIn OAuth => App.Services.GetRequiredService<OAuthStandIn>();
    public IdentityStandIn Identity => App.Services.GetRequiredService<IdentityStandIn>();
    public TwitterStandIn Twitter => App.Services.GetRequiredService<TwitterStandIn>();
    public SaveServerStandIn Saves => App.Services.GetRequiredService<SaveServerStandIn>();

    public SignInStandInHost(Dictionary<string, string?>? config = null)
    {
        App = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config ?? new()), h =>
        {
            h.UseTestServer();
            h.ConfigureServices(s => s.AddSingleton<TimeProvider>(Time));
        });
        // The test server must be started before a handler can be created from it, so this has to
        // come before the next line.
        App.StartAsync().GetAwaiter().GetResult();
        Http = new HttpClient(App.GetTestServer().CreateHandler()) { BaseAddress = new Uri(k_base + "/") };
    }

    public void Dispose()
    {
        Http.Dispose();
        App.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The S256 challenge of PKCE: the 32 bytes of the SHA-256 hash in base64url without padding,
    /// which makes 43 characters.
    /// </summary>
    public static string Challenge(string verifier) => Microsoft.IdentityModel.Tokens.Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>
    /// A null argument leaves its parameter out of the query, while an empty string is sent as an
    /// empty value. The challenge is the exception: null there means the challenge of k_verifier,
    /// which matches the default verifier of Exchange.
    /// </summary>
    public static string AuthorizeQuery(string? redirect = k_redirect, string? state = "st-1", string? challenge = null, string? method = "S256",
        string? clientId = OAuthStandIn.k_defaultClientId, string? nonce = null)
    {
        var pairs = new List<string> { "response_type=code" };
        void Add(string name, string? value)
        {
            if (value != null)
            {
                pairs.Add(name + "=" + Uri.EscapeDataString(value));
            }
        }
        Add("client_id", clientId);
        Add("redirect_uri", redirect);
        Add("state", state);
        Add("code_challenge", challenge ?? Challenge(k_verifier));
        Add("code_challenge_method", method);
        Add("nonce", nonce);
        Add("scope", "openid profile");
        return string.Join("&", pairs);
    }

    public HttpResponseMessage Get(string path) => Http.GetAsync(path).GetAwaiter().GetResult();

    public HttpResponseMessage Send(HttpRequestMessage request) => Http.SendAsync(request).GetAwaiter().GetResult();

    public HttpResponseMessage PostForm(string path, params (string Name, string Value)[] fields) =>
        Http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)))).GetAwaiter().GetResult();

    /// <summary>
    /// The serializer keeps property names as written, so an anonymous object must spell them as
    /// the service expects, for example providerId.
    /// </summary>
    public HttpResponseMessage PostJson(string path, object body) =>
        Http.PostAsync(path, new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();

    public static string Text(HttpResponseMessage reply) => reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Clone copies the root out of its JsonDocument, so the element can be used without keeping
    /// the document.
    /// </summary>
    public static JsonElement Json(HttpResponseMessage reply) => JsonDocument.Parse(Text(reply)).RootElement.Clone();

    /// <summary>The links of a page by element id, as a browser would follow them (the HTML decoded).</summary>
    public static Dictionary<string, string> Links(string html) =>
        LinkPattern().Matches(html).ToDictionary(m => m.Groups[1].Value, m => WebUtility.HtmlDecode(m.Groups[2].Value), StringComparer.Ordinal);

    /// <summary>The page's link of <paramref name="choice"/> followed: the redirect's address.</summary>
    public Uri Consent(string provider, string choice, string? nonce = null, string state = "st-1")
    {
        // Redirect address, client id and challenge keep their defaults, which are also the
        // defaults of Exchange, so a code obtained here can be exchanged without repeating them.
        HttpResponseMessage page = Get("oauth/" + provider + "/authorize?" + AuthorizeQuery(state: state, nonce: nonce));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // A choice that the page does not offer throws KeyNotFoundException here, which fails the
        // test before any redirect is checked.
        HttpResponseMessage redirect = Get(Links(Text(page))[choice]);
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);
        return redirect.Headers.Location!;
    }

    /// <summary>
    /// A parameter that occurs twice makes ToDictionary throw, so a redirect with two codes fails
    /// the test instead of one being picked.
    /// </summary>
    public static Dictionary<string, string> QueryOf(Uri uri) =>
        OAuth1.ParseForm(uri.Query).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>A code of test user <paramref name="user"/>.</summary>
    public string Code(string provider, int user = 1, string? nonce = null) =>
        QueryOf(Consent(provider, "user-" + user.ToString(CultureInfo.InvariantCulture), nonce))["code"];

    /// <summary>
    /// Sends the plain verifier whose hash went out as the challenge. The status is not checked
    /// here, so a test can spoil one argument and inspect the refusal.
    /// </summary>
    public HttpResponseMessage Exchange(string provider, string code, string verifier = k_verifier, string redirect = k_redirect, string clientId = OAuthStandIn.k_defaultClientId) =>
        PostForm("oauth/" + provider + "/token", ("grant_type", "authorization_code"), ("code", code), ("redirect_uri", redirect), ("client_id", clientId), ("code_verifier", verifier));

    /// <summary>The token reply of a whole code flow of test user <paramref name="user"/>.</summary>
    public JsonElement Tokens(string provider, int user = 1, string? nonce = null)
    {
        HttpResponseMessage reply = Exchange(provider, Code(provider, user, nonce));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return Json(reply);
    }

    /// <summary>A session of the identity service, or the failed reply's error.</summary>
    public (JsonElement? Session, string Error) SignIn(object body)
    {
        // The body is parsed before the status is looked at, so a failed reply must be JSON with
        // an "error" property too; otherwise this throws. On success Error is empty, and on
        // failure Session is null.
        HttpResponseMessage reply = PostJson("identity/v1/signInWithIdp", body);
        JsonElement json = Json(reply);
        return reply.StatusCode == HttpStatusCode.OK ? (json, "") : (null, json.GetProperty("error").GetString()!);
    }

    /// <summary>How a Twitter request is signed; each field may be spoiled by a test.</summary>
    public sealed record TwitterSigning(string Token = "", string TokenSecret = "", string? ConsumerKey = null, string? ConsumerSecret = null,
        long? Timestamp = null, string? Nonce = null, bool OwnParametersInHeader = true);

    /// <summary>
    /// A Twitter request signed as the game's client signs it: its own parameters in the query (GET) or the form
    /// (POST), and in the header too.
    /// </summary>
    public HttpResponseMessage Twitter1(HttpMethod method, string path, (string Name, string Value)[] own, TwitterSigning signing, (string Name, string Value)[]? sent = null)
    {
        // A null field of the signing takes the correct value, but an empty string is used as it
        // stands. The default nonce is new on each call and the default timestamp comes from the
        // fake clock, so repeated calls differ.
        var protocol = new List<KeyValuePair<string, string>>
        {
            new("oauth_consumer_key", signing.ConsumerKey ?? Twitter.ConsumerKey),
            new("oauth_nonce", signing.Nonce ?? Guid.NewGuid().ToString("N")),
            new("oauth_signature_method", "HMAC-SHA1"),
            new("oauth_timestamp", (signing.Timestamp ?? Time.GetUtcNow().ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture)),
            new("oauth_version", "1.0"),
        };
        // A request for a request token has no token yet, so oauth_token is left out instead of
        // being sent and signed empty.
        if (signing.Token.Length > 0)
        {
            protocol.Add(new("oauth_token", signing.Token));
        }
        List<KeyValuePair<string, string>> ownPairs = own.Select(p => new KeyValuePair<string, string>(p.Name, p.Value)).ToList();
        // The path must carry no query of its own, because this URL goes into the base string; the
        // parameters are passed separately.
        string url = k_base + "/" + path;
        // The signature covers the protocol parameters and "own", wherever "own" is sent later.
        // Its key is built from the consumer secret and the token secret, which is empty while
        // there is no token.
        string signature = OAuth1.Sign(OAuth1.BaseString(method.Method, url, protocol.Concat(ownPairs)), signing.ConsumerSecret ?? Twitter.ConsumerSecret, signing.TokenSecret);
        IEnumerable<KeyValuePair<string, string>> inHeader = signing.OwnParametersInHeader ? protocol.Concat(ownPairs) : protocol;
        // The realm and the signature appear only in the header: neither was part of the signed
        // parameters.
        string header = "OAuth realm=\"Twitter API\"," + string.Concat(inHeader.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => OAuth1.Encode(p.Key) + "=\"" + OAuth1.Encode(p.Value) + "\",")) + "oauth_signature=\"" + OAuth1.Encode(signature) + "\"";
        // "sent" replaces "own" only on the wire, after signing. Signing include_email=true and
        // sending include_email=false thus gives a request that was changed on its way.
        string encoded = string.Join("&", (sent ?? own).Select(p => OAuth1.Encode(p.Name) + "=" + OAuth1.Encode(p.Value)));
        // GET carries the parameters in the query and POST in the body below; without parameters
        // no "?" is added.
        using var request = new HttpRequestMessage(method, method == HttpMethod.Get && encoded.Length > 0 ? url + "?" + encoded : url);
        request.Headers.TryAddWithoutValidation("Authorization", header);
        if (method == HttpMethod.Post)
        {
            request.Content = new StringContent(encoded, Encoding.ASCII, "application/x-www-form-urlencoded");
        }
        return Http.SendAsync(request).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Matches only anchors whose id comes first, followed by one space and the href, both
    /// non-empty and in double quotes. Links needs the ids to be unique in a page, as ToDictionary
    /// throws on a repeated one.
    /// </summary>
    [GeneratedRegex("<a id=\"([^\"]+)\" href=\"([^\"]+)\"")]
    private static partial Regex LinkPattern();
}
