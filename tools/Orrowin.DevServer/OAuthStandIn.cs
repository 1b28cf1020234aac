using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Orrowin.DevServer;

/// <summary>
/// The sign-in providers as local stand-ins ("/oauth/{google,facebook,github,wechat,qq}/"): the authorization-code
/// flow with state and PKCE (S256 only) for native clients that listen on a loopback address. The consent page
/// offers test users 1 to 3, "Cancel" and "Fail"; a code is good once and for 60 seconds of the stand-in's
/// clock; the token route gives an access token (of an hour) and, for Google, an RS256 ID token with the nonce
/// of the request. No client secret: the client id ("OAuth:ClientId") and the code verifier are the proof.
/// </summary>
public sealed partial class OAuthStandIn
{
    public static readonly string[] k_providers = ["google", "facebook", "github", "wechat", "qq"];
    public const int k_codeSeconds = 60;
    public const int k_tokenSeconds = 3600;
    public const string k_defaultClientId = "orrowin-dev";

    private sealed record Code(string Provider, string ClientId, string RedirectUri, string Challenge, string Nonce, string Scope, int User, DateTimeOffset Issued);

    private sealed record Access(string Provider, int User, DateTimeOffset Expires);

    private readonly ConcurrentDictionary<string, Code> m_codes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Access> m_tokens = new(StringComparer.Ordinal);
    private readonly TimeProvider m_time;

    public OAuthStandIn(IConfiguration configuration, TimeProvider time)
    {
        m_time = time;
        string? id = configuration["OAuth:ClientId"];
        ClientId = string.IsNullOrWhiteSpace(id) ? k_defaultClientId : id;
        Keys = new SigningKey(time);
    }

    /// <summary>The one client id the providers know.</summary>
    public string ClientId { get; }

    /// <summary>The key of the providers' ID tokens (Google's).</summary>
    public SigningKey Keys { get; }

    /// <summary>The issuer of Google's ID tokens for a stand-in reached at <paramref name="baseAddress"/>.</summary>
    public static string GoogleIssuer(string baseAddress) => baseAddress.TrimEnd('/') + "/oauth/google";

    /// <summary>The user ("P-user-N") of an unexpired access token this stand-in issued for the provider, or none.</summary>
    public string? UserOfAccessToken(string provider, string? token)
    {
        if (token == null || !m_tokens.TryGetValue(token, out Access? access) || access.Provider != provider || access.Expires <= m_time.GetUtcNow())
        {
            return null;
        }
        return UserName(provider, access.User);
    }

    /// <summary>
    /// The user ("google-user-N") of a Google ID token of this stand-in: signed with its key, issued by
    /// <paramref name="issuer"/> for its client id, unexpired. A nonce in the token must match
    /// <paramref name="rawNonce"/> (as it stands or as its SHA-256 in hexadecimal), and a raw nonce needs one in the token.
    /// </summary>
    public string? UserOfGoogleIdToken(string? idToken, string issuer, string? rawNonce)
    {
        JsonWebToken? token = Keys.Validate(idToken, issuer, ClientId);
        if (token == null)
        {
            return null;
        }
        string nonce = SigningKey.Claim(token, "nonce");
        string raw = rawNonce ?? "";
        // A Google credential carries the ID token alone (its client checked the nonce); a raw nonce, when one
        // comes with it, must be the token's.
        if (raw.Length > 0)
        {
            string hashed = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(raw)));
            if (!(Same(nonce, raw) || Same(nonce, hashed)))
            {
                return null;
            }
        }
        string subject = token.Subject;
        return UserNumber(subject, "google") > 0 ? subject : null;
    }

    public void Map(WebApplication app)
    {
        foreach (string provider in k_providers)
        {
            string root = "/oauth/" + provider + "/";
            app.MapGet(root + "authorize", (HttpContext ctx) => Authorize(ctx, provider));
            app.MapGet(root + "consent", (HttpContext ctx) => Consent(ctx, provider));
            app.MapPost(root + "token", SignInSections.Route(ctx => Token(ctx, provider)));
            app.MapGet(root + "keys", () => Results.Text(Keys.Jwks(), "application/json"));
            app.MapGet(root + "profile", (HttpContext ctx) =>
            {
                string header = ctx.Request.Headers.Authorization.ToString();
                string? user = header.StartsWith("Bearer ", StringComparison.Ordinal) ? UserOfAccessToken(provider, header["Bearer ".Length..].Trim()) : null;
                return user == null
                    ? Results.Json(new { error = "invalid_token" }, statusCode: StatusCodes.Status401Unauthorized)
                    : Results.Json(new { id = user, name = DisplayName(UserNumber(user, provider)) });
            });
        }
    }

    /// <summary>The parameters of an authorization request, or the reason it is refused.</summary>
    private sealed record Request(string ClientId, string RedirectUri, string State, string Challenge, string Nonce, string Scope);

    private Request? Read(HttpRequest http, out string error)
    {
        var request = new Request(SignInSections.Query(http, "client_id"), SignInSections.Query(http, "redirect_uri"), SignInSections.Query(http, "state"),
            SignInSections.Query(http, "code_challenge"), SignInSections.Query(http, "nonce"), SignInSections.Query(http, "scope"));
        error = SignInSections.Query(http, "response_type") != "code" ? "response_type must be code"
            : !Same(request.ClientId, ClientId) ? "unknown client_id"
            : !IsLoopbackRedirect(request.RedirectUri) ? "redirect_uri must be http://127.0.0.1:PORT/… or http://[::1]:PORT/…"
            : request.State.Length == 0 ? "state is missing"
            : SignInSections.Query(http, "code_challenge_method") != "S256" || !Challenge().IsMatch(request.Challenge) ? "a code_challenge with the method S256 is required"
            : "";
        return error.Length == 0 ? request : null;
    }

    private IResult Authorize(HttpContext ctx, string provider)
    {
        if (Read(ctx.Request, out string error) is null)
        {
            return Results.BadRequest(error);
        }
        string consent = SignInSections.BaseOf(ctx.Request) + "/oauth/" + provider + "/consent" + ctx.Request.QueryString.Value + "&choice=";
        var body = new StringBuilder();
        body.Append("<p>Sign in to Orrowin with a test user.</p>\n");
        for (int user = 1; user <= 3; user++)
        {
            body.Append(SignInSections.Link("user-" + user.ToString(CultureInfo.InvariantCulture), consent + user.ToString(CultureInfo.InvariantCulture), DisplayName(user)));
        }
        body.Append(SignInSections.Link("cancel", consent + "cancel", "Cancel"));
        body.Append(SignInSections.Link("fail", consent + "fail", "Fail"));
        return Results.Content(SignInSections.Html(ProviderTitle(provider) + " sign-in", body.ToString()), "text/html; charset=utf-8");
    }

    private IResult Consent(HttpContext ctx, string provider)
    {
        if (Read(ctx.Request, out string error) is not { } request)
        {
            return Results.BadRequest(error);
        }
        string choice = SignInSections.Query(ctx.Request, "choice");
        string answer;
        if (choice == "cancel")
        {
            answer = "error=access_denied";
        }
        else if (choice == "fail")
        {
            answer = "error=server_error";
        }
        else if (choice is "1" or "2" or "3")
        {
            Purge();
            string code = SignInSections.RandomToken();
            m_codes[code] = new Code(provider, request.ClientId, request.RedirectUri, request.Challenge, request.Nonce, request.Scope, choice[0] - '0', m_time.GetUtcNow());
            answer = "code=" + Uri.EscapeDataString(code);
        }
        else
        {
            return Results.BadRequest("choice must be 1, 2, 3, cancel or fail");
        }
        string separator = request.RedirectUri.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        return Results.Redirect(request.RedirectUri + separator + answer + "&state=" + Uri.EscapeDataString(request.State));
    }

    private async Task<IResult> Token(HttpContext ctx, string provider)
    {
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form = await SignInSections.Form(ctx.Request);
        if (SignInSections.Field(form, "grant_type") != "authorization_code")
        {
            return Refused("unsupported_grant_type");
        }
        if (!Same(SignInSections.Field(form, "client_id"), ClientId))
        {
            return Refused("invalid_client");
        }
        // A code is spent by the first exchange that names it, whether that one succeeds or not.
        if (!m_codes.TryRemove(SignInSections.Field(form, "code"), out Code? code) || code.Provider != provider || code.ClientId != ClientId
            || code.RedirectUri != SignInSections.Field(form, "redirect_uri") || m_time.GetUtcNow() - code.Issued > TimeSpan.FromSeconds(k_codeSeconds)
            || !VerifierMatches(SignInSections.Field(form, "code_verifier"), code.Challenge))
        {
            return Refused("invalid_grant");
        }
        string accessToken = SignInSections.RandomToken();
        m_tokens[accessToken] = new Access(provider, code.User, m_time.GetUtcNow().AddSeconds(k_tokenSeconds));
        var reply = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["access_token"] = accessToken,
            ["token_type"] = "Bearer",
            ["expires_in"] = k_tokenSeconds,
        };
        if (provider == "google")
        {
            var claims = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["name"] = DisplayName(code.User),
                ["email"] = "test-user-" + code.User.ToString(CultureInfo.InvariantCulture) + "@example.com",
            };
            if (code.Nonce.Length > 0)
            {
                claims["nonce"] = code.Nonce;
            }
            reply["id_token"] = Keys.Issue(GoogleIssuer(SignInSections.BaseOf(ctx.Request)), ClientId, UserName(provider, code.User), TimeSpan.FromSeconds(k_tokenSeconds), claims);
        }
        reply["scope"] = code.Scope;
        return Results.Text(JsonSerializer.Serialize(reply), "application/json");
    }

    private static IResult Refused(string error) => Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>Forgets codes past their time.</summary>
    private void Purge()
    {
        DateTimeOffset now = m_time.GetUtcNow();
        foreach (KeyValuePair<string, Code> entry in m_codes)
        {
            if (now - entry.Value.Issued > TimeSpan.FromSeconds(k_codeSeconds))
            {
                m_codes.TryRemove(entry);
            }
        }
        foreach (KeyValuePair<string, Access> entry in m_tokens)
        {
            if (entry.Value.Expires <= now)
            {
                m_tokens.TryRemove(entry);
            }
        }
    }

    /// <summary>BASE64URL(SHA-256(verifier)) is the challenge; a verifier has 43 to 128 unreserved characters.</summary>
    internal static bool VerifierMatches(string verifier, string challenge) =>
        Verifier().IsMatch(verifier) && Same(Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))), challenge);

    /// <summary>Only a redirect to a port of the loopback address, as a native client listens on (no user, no fragment).</summary>
    internal static bool IsLoopbackRedirect(string redirect)
    {
        if (!(redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal) || redirect.StartsWith("http://[::1]:", StringComparison.Ordinal))
            || !Uri.TryCreate(redirect, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }
        return uri.IsLoopback && uri.UserInfo.Length == 0 && uri.Fragment.Length == 0 && (uri.Host == "127.0.0.1" || uri.Host == "[::1]");
    }

    internal static string UserName(string provider, int user) => provider + "-user-" + user.ToString(CultureInfo.InvariantCulture);

    /// <summary>N of "P-user-N" (1 to 3), or 0.</summary>
    internal static int UserNumber(string user, string provider) =>
        user.Length == provider.Length + 7 && user.StartsWith(provider + "-user-", StringComparison.Ordinal) && user[^1] is >= '1' and <= '3' ? user[^1] - '0' : 0;

    internal static string DisplayName(int user) => "Test user " + user.ToString(CultureInfo.InvariantCulture);

    private static string ProviderTitle(string provider) => provider switch
    {
        "github" => "GitHub",
        "wechat" => "WeChat",
        "qq" => "QQ",
        _ => char.ToUpperInvariant(provider[0]) + provider[1..],
    };

    internal static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$", RegexOptions.CultureInvariant)]
    private static partial Regex Challenge();

    [GeneratedRegex("^[A-Za-z0-9._~-]{43,128}$", RegexOptions.CultureInvariant)]
    private static partial Regex Verifier();
}
