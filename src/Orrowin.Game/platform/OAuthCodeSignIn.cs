/*
 * Signs a player in with an outside provider by opening a consent page and trading the code it
 * sends back for tokens. SignInAsync wraps RunAsync and turns its exceptions into results;
 * RunAsync checks the settings, opens the browser, checks the redirect and exchanges the code,
 * then hands over to ValidateGoogle or Profile for the player's identity. State, verifier and
 * nonce live in RunAsync's locals, so the instance holds only what the constructor was given. Both
 * HTTP steps after the consent page share one client, whose replies CappedReplies reads under a
 * size limit before they are parsed.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Duende.IdentityModel.Client;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Orrowin.accounts.providers;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// The OAuth 2 authorization-code sign-in with a provider, as a native app does it: a state of ours, PKCE
/// (S256) and, for Google, a nonce; the consent page in the authentication browser with a loopback redirect;
/// the code exchanged for tokens with the verifier (no client secret). Google's ID token is validated
/// (signature with the provider's keys, issuer, audience, lifetime, nonce); the other providers' access token
/// gives the player's profile. Nothing is kept: the tokens go back to the caller. Log lines name addresses
/// without their query, never a code, verifier, state or token.
/// </summary>
public sealed class OAuthCodeSignIn : IOAuthSignIn
{
    /// <summary>The longest reply read from a provider (tokens, keys, profile).</summary>
    public const int k_maxReplyBytes = 64 * 1024;

    /// <summary>
    /// Applied at both ends of the ID token's lifetime by the validator in ValidateGoogle.
    /// </summary>
    public static readonly TimeSpan k_clockSkew = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Bounds each HTTP request on its own, including the reading of its body, since CappedReplies
    /// reads that inside the send. The wait for the player on the consent page is not covered by
    /// it.
    /// </summary>
    public static readonly TimeSpan k_requestTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Asked anew at each sign-in, so a changed address or client id counts from the next one.
    /// </summary>
    private readonly Func<string, string> m_setting;
    /// <summary>
    /// When null, Client builds a handler for each sign-in and disposes it with the client; when
    /// given, it is left open.
    /// </summary>
    private readonly HttpMessageHandler? m_handler;
    private readonly Func<IAuthBrowser> m_browser;
    private readonly TimeProvider m_time;

    /// <param name="setting">A peer's address or a client id by its setting's name (the boot's table, else the setting).</param>
    /// <param name="handler">The game's transport; the platform's when null.</param>
    /// <param name="browser">The browser the consent page opens in.</param>
    /// <param name="time">The clock the ID token's lifetime is checked against.</param>
    public OAuthCodeSignIn(Func<string, string> setting, HttpMessageHandler? handler, Func<IAuthBrowser> browser, TimeProvider? time = null)
    {
        m_setting = setting;
        m_handler = handler;
        m_browser = browser;
        m_time = time ?? TimeProvider.System;
    }

    /// <summary>The setting of the provider's client id.</summary>
    public static string? ClientIdSetting(string provider) => provider switch
    {
        OAuthSignIn.k_google => EditionSettings.GoogleClientId,
        OAuthSignIn.k_facebook => EditionSettings.FacebookAppId,
        OAuthSignIn.k_github => EditionSettings.GithubClientId,
        OAuthSignIn.k_wechat or OAuthSignIn.k_qq => EditionSettings.SocialAppId,
        _ => null,
    };

    /// <summary>
    /// The last arm serves k_qq: RunAsync has already refused any provider that ClientIdSetting
    /// does not know. A provider added there needs its own arm here, or it would ask for this
    /// scope. Google's "openid" is what makes the token reply carry an ID token.
    /// </summary>
    private static string Scope(string provider) => provider switch
    {
        OAuthSignIn.k_google => "openid profile email",
        OAuthSignIn.k_facebook => "public_profile",
        OAuthSignIn.k_github => "read:user",
        OAuthSignIn.k_wechat => "snsapi_login",
        _ => "get_user_info",
    };

    public async Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel)
    {
        try
        {
            return await RunAsync(provider, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Returned without going through Failed, so a cancelled sign-in leaves no warning in
            // the log.
            return new OAuthSignInResult(ResultStatus.CANCELED, Error: "the sign-in was cancelled");
        }
        catch (Exception ex)
        {
            // The caller always hears how the sign-in ended; the error's type only (its text may quote a reply).
            return Failed(provider, "the sign-in broke off: " + ex.GetType().Name);
        }
    }

    private async Task<OAuthSignInResult> RunAsync(string provider, CancellationToken cancel)
    {
        // Doubles as the check that the provider is known, before its name becomes part of an
        // address.
        string? idSetting = ClientIdSetting(provider);
        if (idSetting == null)
        {
            return Failed(provider, "no such sign-in provider");
        }
        string clientId = m_setting(idSetting).Trim();
        string address = m_setting(EditionSettings.SigninProviders).Trim();
        if (clientId.Length == 0 || address.Length == 0)
        {
            return Failed(provider, "the sign-in provider is not set up (no address or client id)");
        }
        if (!TryBase(address, out Uri? root, out string why))
        {
            return Failed(provider, why);
        }
        Uri baseUri = new(root!, provider + "/");

        IAuthBrowser browser = m_browser();
        // The same redirect address goes into the authorize request, to the browser and into the
        // code exchange; OAuth requires the exchange to repeat the one the code was issued for.
        string redirectUri = browser.LoopbackCallbackUri();
        string state = RandomText();
        string verifier = RandomText();
        // The hash is taken over the verifier's ASCII text, not over the random bytes behind it,
        // because the provider hashes the text it receives in the exchange.
        string challenge = System.Buffers.Text.Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        // Non-null exactly for Google, which is what the nonce! passed to ValidateGoogle relies
        // on.
        string? nonce = provider == OAuthSignIn.k_google ? RandomText() : null;
        string authorize = new RequestUrl(new Uri(baseUri, "authorize").AbsoluteUri).CreateAuthorizeUrl(
            clientId: clientId, responseType: "code", scope: Scope(provider), redirectUri: redirectUri, state: state, nonce: nonce,
            codeChallenge: challenge, codeChallengeMethod: "S256");

        Log("opening the consent page " + Shown(authorize));
        AuthBrowserResult page = await browser.StartAsync(authorize, redirectUri, cancel).ConfigureAwait(false);
        if (!page.Success)
        {
            // A consent page the player closed is a cancel, not a failure; any other browser error
            // is logged and reported as failed.
            return page.ErrorCode == AuthBrowserResult.k_closed
                ? new OAuthSignInResult(ResultStatus.CANCELED, Error: page.ErrorMessage)
                : Failed(provider, "the consent page failed: " + page.ErrorMessage);
        }

        Dictionary<string, string> reply = QueryOf(page.RedirectUrl!);
        // Checked before "error" and "code" are looked at, so nothing else in a redirect counts
        // until it is tied to this sign-in. A redirect with no state fails here too, even if it
        // carries an error.
        if (!reply.TryGetValue("state", out string? replyState) || !FixedTimeEquals(replyState, state))
        {
            return Failed(provider, "the redirect's state is not this sign-in's");
        }
        if (reply.TryGetValue("error", out string? error))
        {
            // access_denied is the standard OAuth answer when consent is refused, so it ends as a
            // cancel. Other error words come from outside and pass through Clean before they reach
            // the log.
            return error == "access_denied"
                ? new OAuthSignInResult(ResultStatus.CANCELED, Error: "the player declined")
                : Failed(provider, "the provider refused: " + Clean(error));
        }
        if (!reply.TryGetValue("code", out string? code) || code.Length == 0)
        {
            return Failed(provider, "the redirect brought no code");
        }

        using HttpClient http = Client();
        string tokenAddress = new Uri(baseUri, "token").AbsoluteUri;
        Log("exchanging the code at " + tokenAddress);
        // PostBody sends the client id as a form field. The verifier takes the place of a secret:
        // the provider hashes it and compares the result with the challenge sent earlier.
        TokenResponse tokens = await http.RequestAuthorizationCodeTokenAsync(new AuthorizationCodeTokenRequest
        {
            Address = tokenAddress,
            ClientId = clientId,
            ClientCredentialStyle = ClientCredentialStyle.PostBody,
            Code = code,
            RedirectUri = redirectUri,
            CodeVerifier = verifier,
        }, cancel).ConfigureAwait(false);
        // A reply without an error but also without an access token counts as failed, so both
        // paths below can rely on the token being there.
        if (tokens.IsError || string.IsNullOrEmpty(tokens.AccessToken))
        {
            return Failed(provider, "the code exchange failed: " + Clean(tokens.Error ?? (tokens.IsError ? "error" : "no access token")));
        }

        if (provider == OAuthSignIn.k_google)
        {
            return await ValidateGoogle(http, root!, baseUri, clientId, nonce!, tokens, cancel).ConfigureAwait(false);
        }
        return await Profile(http, provider, baseUri, tokens.AccessToken, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the identity from the ID token alone, with no profile request. The provider's keys are
    /// fetched at each sign-in and not kept, so rotated keys need no handling here.
    /// </summary>
    private async Task<OAuthSignInResult> ValidateGoogle(HttpClient http, Uri root, Uri baseUri, string clientId, string nonce, TokenResponse tokens, CancellationToken cancel)
    {
        string idToken = tokens.IdentityToken ?? "";
        if (idToken.Length == 0)
        {
            return Failed(OAuthSignIn.k_google, "the provider gave no ID token");
        }
        string keysAddress = new Uri(baseUri, "keys").AbsoluteUri;
        Log("reading the provider's keys at " + keysAddress);
        JsonWebKeySet keys;
        try
        {
            using HttpResponseMessage answer = await http.GetAsync(keysAddress, cancel).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                return Failed(OAuthSignIn.k_google, "the provider's keys answered " + (int)answer.StatusCode);
            }
            keys = new JsonWebKeySet(await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is HttpRequestException or ArgumentException or JsonException or InvalidOperationException or TaskCanceledException)
        {
            // HttpClient reports its own timeout as TaskCanceledException; it is caught here so
            // that slow keys end as a failure rather than reach the cancel branch of SignInAsync.
            return Failed(OAuthSignIn.k_google, "the provider's keys are unreadable: " + ex.GetType().Name);
        }
        // The expected issuer is the root plus the provider's name without a trailing '/', unlike
        // baseUri. The match is exact, so a changed root address also changes which tokens are
        // accepted.
        var rules = new TokenValidationParameters
        {
            ValidIssuer = root.AbsoluteUri + OAuthSignIn.k_google,
            ValidAudience = clientId,
            IssuerSigningKeys = keys.GetSigningKeys(),
            ValidateIssuerSigningKey = true,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            // The lifetime on the game's clock, a minute's skew either way.
            LifetimeValidator = (notBefore, expires, _, _) =>
            {
                DateTime now = m_time.GetUtcNow().UtcDateTime;
                // This replaces the library's own lifetime check, so the skew is added by hand. A
                // token valid from 12:00:00 to 13:00:00 passes from 11:59:00 until just before
                // 13:01:00. No expiry fails; a missing start is accepted.
                return expires is { } end && now < end.ToUniversalTime() + k_clockSkew && (notBefore is not { } begin || begin.ToUniversalTime() - k_clockSkew <= now);
            },
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
        };
        // A token that breaks a rule comes back with IsValid false and the reason in Exception,
        // whose type name alone is passed on.
        TokenValidationResult check = await new JsonWebTokenHandler { MapInboundClaims = false }.ValidateTokenAsync(idToken, rules).ConfigureAwait(false);
        if (!check.IsValid)
        {
            return Failed(OAuthSignIn.k_google, "the ID token does not validate: " + (check.Exception?.GetType().Name ?? "invalid"));
        }
        var jwt = (JsonWebToken)check.SecurityToken;
        // The signature shows who issued the token; the nonce ties it to this sign-in, so a valid
        // token from an earlier one is refused.
        if (!jwt.TryGetPayloadValue("nonce", out string? tokenNonce) || tokenNonce == null || !FixedTimeEquals(tokenNonce, nonce))
        {
            return Failed(OAuthSignIn.k_google, "the ID token is not this sign-in's (nonce)");
        }
        // The display name is optional: a token without it still signs in, with an empty name.
        string name = jwt.TryGetPayloadValue("name", out string? n) ? n ?? "" : "";
        Log("signed in with google");
        return new OAuthSignInResult(ResultStatus.TOKEN, IdToken: idToken, AccessToken: tokens.AccessToken!, UserId: jwt.Subject ?? "", UserName: name);
    }

    private static async Task<OAuthSignInResult> Profile(HttpClient http, string provider, Uri baseUri, string accessToken, CancellationToken cancel)
    {
        string profileAddress = new Uri(baseUri, "profile").AbsoluteUri;
        Log("reading the profile at " + profileAddress);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, profileAddress);
            // The token is set on this request and not on the client's default headers, so it goes
            // nowhere else.
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
            using HttpResponseMessage answer = await http.SendAsync(request, cancel).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                return Failed(provider, "the profile answered " + (int)answer.StatusCode);
            }
            using JsonDocument doc = OutsideJson.Parse(await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
            // The id must be a non-empty JSON string: {"id":"42"} passes, while {"id":42},
            // {"id":""} and a top-level array are refused. The kind of the root is tested first
            // because TryGetProperty throws on anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("id", out JsonElement id)
                || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } userId)
            {
                return Failed(provider, "the profile names no user");
            }
            string name = doc.RootElement.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
            Log("signed in with " + provider);
            return new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: accessToken, UserId: userId, UserName: name);
        }
        catch (Exception ex) when (ex is HttpRequestException or JsonException or InvalidOperationException or TaskCanceledException)
        {
            return Failed(provider, "the profile is unreadable: " + ex.GetType().Name);
        }
    }

    /// <summary>The providers' base address: https, or plain http only on this machine's loopback.</summary>
    internal static bool TryBase(string address, out Uri? root, out string why)
    {
        root = null;
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            why = "the sign-in providers' address is not an http(s) address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !(uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback))
        {
            why = "the sign-in providers' address is plain http outside this machine";
            return false;
        }
        root = uri;
        why = "";
        return true;
    }

    /// <summary>A client over the game's transport, every reply capped as it arrives.</summary>
    private HttpClient Client()
    {
        // A borrowed transport is its giver's: the client leaves it (and this thin wrapper) open.
        var capped = new CappedReplies(m_handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        // Disposing the client also disposes the wrapper and its inner handler, hence only when
        // that handler was made here. That handler follows no redirects, so a 3xx reply comes back
        // as a non-success status.
        return new HttpClient(capped, disposeHandler: m_handler == null) { Timeout = k_requestTimeout };
    }

    /// <summary>Reads each reply body under the cap before anyone parses it.</summary>
    private sealed class CappedReplies(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            byte[] body;
            try
            {
                body = await ReplyReader.ReadAllAsync(response.Content, k_maxReplyBytes, cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                // The caller never receives this response once the read fails, so it has to be
                // released here before the error goes on.
                response.Dispose();
                throw;
            }
            var content = new ByteArrayContent(body);
            foreach (KeyValuePair<string, IEnumerable<string>> header in response.Content.Headers)
            {
                // The new content works out its length from the bytes in hand, and without an
                // encoding header later readers take those bytes as they stand. Other headers are
                // kept, such as Content-Type with the charset used to decode the text.
                if (!string.Equals(header.Key, "Content-Length", StringComparison.OrdinalIgnoreCase)
                    && !string.Equals(header.Key, "Content-Encoding", StringComparison.OrdinalIgnoreCase))
                {
                    content.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }
            // Assigning Content does not dispose the old one, so that is done here, after its
            // headers have been copied.
            response.Content.Dispose();
            response.Content = content;
            return response;
        }
    }

    /// <summary>The parameters of a redirect's query (the last value of a name wins).</summary>
    internal static Dictionary<string, string> QueryOf(string url)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int q = url.IndexOf('?');
        if (q < 0)
        {
            return values;
        }
        string query = url[(q + 1)..];
        int hash = query.IndexOf('#');
        if (hash >= 0)
        {
            query = query[..hash];
        }
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' splits, and decoding comes after splitting, so an encoded '&' or
            // '=' stays inside its value. "a=b=c&d&e=x%26y" gives a: "b=c", d: "" and e: "x&y".
            int eq = pair.IndexOf('=');
            string name = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            string value = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
            values[name] = value;
        }
        return values;
    }

    /// <summary>
    /// 32 random bytes give 43 characters without padding, which is the shortest verifier PKCE
    /// allows; fewer bytes would break the exchange.
    /// </summary>
    private static string RandomText() => System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// For texts of equal length the time taken does not show where they first differ; different
    /// lengths are simply unequal.
    /// </summary>
    private static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>A provider's error word as a log shows it: short, letters, digits and '_' only.</summary>
    private static string Clean(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            // Stops at 64 characters, however long the text is. Each other character becomes one
            // '?', so "bad grant" reads "bad?grant".
            if (sb.Length >= 64)
            {
                break;
            }
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '?');
        }
        return sb.ToString();
    }

    /// <summary>An address without its query or fragment.</summary>
    internal static string Shown(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    private static void Log(string line) => EngineLog.Log("[oauth] " + line);

    /// <summary>
    /// The reason goes both to the log and to the caller, so callers pass only fixed words, status
    /// codes, exception type names or cleaned text, never a token or code.
    /// </summary>
    private static OAuthSignInResult Failed(string provider, string why)
    {
        EngineLog.Warning("[oauth] " + provider + " sign-in failed: " + why);
        return new OAuthSignInResult(ResultStatus.FAILED, Error: why);
    }
}
