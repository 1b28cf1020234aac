using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Orrowin.DevServer;

/// <summary>
/// The cloud sign-in service as a local stand-in ("/identity/v1/"): anonymous sign-up, sign-in with a provider's
/// credential (checked against the OAuth and Twitter stand-ins before anything is issued), RS256 ID tokens of an
/// hour with their key set, refresh tokens that rotate (a spent or revoked one revokes every token of its
/// family), and revocation. The same provider user always has the same uid; the key is new at every start.
/// </summary>
public sealed class IdentityStandIn
{
    public const string k_issuer = "orrowin-identity";
    public const string k_audience = "orrowin";
    public const int k_idTokenSeconds = 3600;

    private sealed record Account(string Uid, string DisplayName, string[] Providers);

    private sealed class Refresh(string uid, string family)
    {
        public string Uid { get; } = uid;
        public string Family { get; } = family;
        public bool Spent { get; set; }
    }

    private readonly object m_lock = new();
    private readonly Dictionary<string, Account> m_accounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> m_uidOfProviderUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Refresh> m_refresh = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_revokedFamilies = new(StringComparer.Ordinal);
    private readonly OAuthStandIn m_oauth;
    private readonly TwitterStandIn m_twitter;

    public IdentityStandIn(OAuthStandIn oauth, TwitterStandIn twitter, TimeProvider time)
    {
        m_oauth = oauth;
        m_twitter = twitter;
        Keys = new SigningKey(time);
    }

    public SigningKey Keys { get; }

    /// <summary>The uid of an ID token this service issued that still validates (signature, issuer, audience, expiry), or none.</summary>
    public string? UserOfIdToken(string? idToken)
    {
        JsonWebToken? token = Keys.Validate(idToken, k_issuer, k_audience);
        return token != null && token.Subject.Length > 0 ? token.Subject : null;
    }

    /// <summary>
    /// A valid ID token of <paramref name="uid"/> as a sign-in would have given, for tests that need a signed-in
    /// user without going through a provider. No route leads here.
    /// </summary>
    public string IssueForTests(string uid) => IdToken(AccountOf(uid));

    /// <summary>The uid a provider user has (made at its first sign-in), or none before then.</summary>
    public string? UidOf(string providerId, string providerUser) =>
        m_uidOfProviderUser.TryGetValue(providerId + "\n" + providerUser, out string? uid) ? uid : null;

    public void Map(WebApplication app)
    {
        app.MapPost("/identity/v1/signUp", () =>
        {
            Account account = NewAccount("", []);
            return Session(account);
        });
        app.MapPost("/identity/v1/signInWithIdp", SignInSections.Route(async ctx =>
        {
            JsonElement body;
            try
            {
                body = (await JsonDocument.ParseAsync(ctx.Request.Body)).RootElement.Clone();
            }
            catch (JsonException)
            {
                return Error("INVALID_IDP_RESPONSE");
            }
            string Text(string name) => body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            string providerId = Text("providerId");
            string? user = providerId switch
            {
                "google.com" => m_oauth.UserOfGoogleIdToken(Text("idToken"), OAuthStandIn.GoogleIssuer(SignInSections.BaseOf(ctx.Request)), Text("rawNonce")),
                "facebook.com" => m_oauth.UserOfAccessToken("facebook", Text("accessToken")),
                "github.com" => m_oauth.UserOfAccessToken("github", Text("accessToken")),
                "twitter.com" => m_twitter.UserOfAccess(Text("accessToken"), Text("secret")),
                _ => null,
            };
            if (user == null)
            {
                return Error("INVALID_IDP_RESPONSE");
            }
            string uid = m_uidOfProviderUser.GetOrAdd(providerId + "\n" + user, _ => NewAccount(OAuthStandIn.DisplayName(user[^1] - '0'), [providerId]).Uid);
            return Session(AccountOf(uid));
        }));
        app.MapPost("/identity/v1/token", SignInSections.Route(async ctx =>
        {
            Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form = await SignInSections.Form(ctx.Request);
            if (SignInSections.Field(form, "grant_type") != "refresh_token")
            {
                return Error("INVALID_GRANT_TYPE");
            }
            string? uid = Rotate(SignInSections.Field(form, "refresh_token"), out string? next);
            return uid == null ? Error("TOKEN_REVOKED") : Session(AccountOf(uid), next);
        }));
        app.MapPost("/identity/v1/revoke", SignInSections.Route(async ctx =>
        {
            Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form = await SignInSections.Form(ctx.Request);
            lock (m_lock)
            {
                if (m_refresh.TryGetValue(SignInSections.Field(form, "refresh_token"), out Refresh? refresh))
                {
                    m_revokedFamilies.Add(refresh.Family);
                }
            }
            return Results.Text("{}", "application/json");
        }));
        app.MapGet("/identity/v1/keys", () => Results.Text(Keys.Jwks(), "application/json"));
    }

    /// <summary>
    /// Spends a refresh token and gives the next one of its family, with its uid; a token that is unknown, spent
    /// before or of a revoked family gives none, and a spent one revokes its family (someone replays it).
    /// </summary>
    private string? Rotate(string token, out string? next)
    {
        next = null;
        lock (m_lock)
        {
            if (!m_refresh.TryGetValue(token, out Refresh? refresh))
            {
                return null;
            }
            if (refresh.Spent || m_revokedFamilies.Contains(refresh.Family))
            {
                m_revokedFamilies.Add(refresh.Family);
                return null;
            }
            refresh.Spent = true;
            next = NewRefresh(refresh.Uid, refresh.Family);
            return refresh.Uid;
        }
    }

    private string NewRefresh(string uid, string family)
    {
        string token = SignInSections.RandomToken(32);
        lock (m_lock)
        {
            m_refresh[token] = new Refresh(uid, family);
        }
        return token;
    }

    private Account NewAccount(string displayName, string[] providers)
    {
        var account = new Account(NewUid(), displayName, providers);
        lock (m_lock)
        {
            m_accounts[account.Uid] = account;
        }
        return account;
    }

    private Account AccountOf(string uid)
    {
        lock (m_lock)
        {
            return m_accounts.TryGetValue(uid, out Account? account) ? account : new Account(uid, "", []);
        }
    }

    private string IdToken(Account account) => Keys.Issue(k_issuer, k_audience, account.Uid, TimeSpan.FromSeconds(k_idTokenSeconds),
        new Dictionary<string, object>(StringComparer.Ordinal) { ["name"] = account.DisplayName, ["providers"] = account.Providers });

    /// <summary>Session = {"uid","displayName","providers","idToken","refreshToken","expiresIn"}; a new refresh family unless one is given.</summary>
    private IResult Session(Account account, string? refreshToken = null) => Results.Text(JsonSerializer.Serialize(new
    {
        uid = account.Uid,
        displayName = account.DisplayName,
        providers = account.Providers,
        idToken = IdToken(account),
        refreshToken = refreshToken ?? NewRefresh(account.Uid, SignInSections.RandomToken(12)),
        expiresIn = k_idTokenSeconds,
    }), "application/json");

    private static IResult Error(string error) => Results.Json(new { error }, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>28 letters and digits, as the cloud service's uids look.</summary>
    private static string NewUid()
    {
        const string k_letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return string.Create(28, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = k_letters[System.Security.Cryptography.RandomNumberGenerator.GetInt32(k_letters.Length)];
            }
        });
    }
}
