using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// The identity service's routes (sign-up, sign-in with a provider, refresh with rotation, revoke, keys) in the
/// test, on its wire form, as a transport. A provider credential is taken when its access token starts with
/// "good-"; the same provider user always gets the same uid. Its tokens can be spoiled on purpose
/// (<see cref="Spoil"/>), it can be down (<see cref="Down"/>), and it keeps every request it was sent.
/// </summary>
public sealed class FakeIdentityService : HttpMessageHandler
{
    public const string k_base = "http://127.0.0.1:5080/identity/";

    private RSA m_rsa = RSA.Create(2048);
    private readonly RSA m_otherRsa = RSA.Create(2048);
    private readonly object m_gate = new();
    private readonly Dictionary<string, string> m_providerUsers = new(StringComparer.Ordinal);
    /// <summary>Live refresh token → (uid, family).</summary>
    private readonly Dictionary<string, (string Uid, string Family)> m_live = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_spent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_familyOf = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_revokedFamilies = new(StringComparer.Ordinal);
    private readonly HttpMessageHandler? m_others;
    private int m_next;

    /// <param name="others">Where every path outside "/identity/" goes (the other stand-ins); none: 404.</param>
    public FakeIdentityService(TimeProvider time, HttpMessageHandler? others = null)
    {
        Time = time;
        m_others = others;
    }

    public TimeProvider Time { get; }

    /// <summary>Every request answers with a refused connection.</summary>
    public bool Down { get; set; }

    /// <summary>How the next ID tokens are spoiled: "signature", "audience", "issuer", "expired"; none: sound.</summary>
    public string? Spoil { get; set; }

    /// <summary>While set, the answers of refresh requests wait for it (the refresh itself is done).</summary>
    public TaskCompletionSource? HoldRefresh { get; set; }

    /// <summary>While set, refresh requests wait for it before the service reads them (nothing is done yet).</summary>
    public TaskCompletionSource? HoldRefreshArrival { get; set; }

    /// <summary>While set, every refresh answers this status and body.</summary>
    public (HttpStatusCode Status, string Body)? FailRefreshWith { get; set; }

    /// <summary>Every request: method, path, body.</summary>
    public List<(string Method, string Path, string Body)> Requests { get; } = new();

    public string[] Paths(string path)
    {
        lock (m_gate)
        {
            return Requests.Where(r => r.Path.EndsWith(path, StringComparison.Ordinal)).Select(r => r.Body).ToArray();
        }
    }

    /// <summary>The service takes up a new signing key (under the same key id), as at a restart.</summary>
    public void NewSigningKey()
    {
        lock (m_gate)
        {
            RSA old = m_rsa;
            m_rsa = RSA.Create(2048);
            old.Dispose();
        }
    }

    /// <summary>Every refresh token handed out so far.</summary>
    public string[] IssuedRefreshTokens()
    {
        lock (m_gate)
        {
            return m_familyOf.Keys.ToArray();
        }
    }

    public bool IsLive(string refreshToken)
    {
        lock (m_gate)
        {
            return m_live.ContainsKey(refreshToken);
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string path = request.RequestUri!.AbsolutePath;
        if (!path.StartsWith("/identity/", StringComparison.Ordinal))
        {
            if (m_others == null)
            {
                return new HttpResponseMessage(HttpStatusCode.NotFound);
            }
            using var invoker = new HttpMessageInvoker(m_others, disposeHandler: false);
            return await invoker.SendAsync(request, cancellationToken);
        }
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (m_gate)
        {
            Requests.Add((request.Method.Method, path, body));
        }
        if (path.EndsWith("v1/token", StringComparison.Ordinal) && HoldRefreshArrival is { } arrival)
        {
            await arrival.Task.WaitAsync(cancellationToken);
        }
        if (Down)
        {
            throw new HttpRequestException("Connection refused (127.0.0.1:5080)");
        }
        if (path.EndsWith("v1/token", StringComparison.Ordinal) && FailRefreshWith is { } fail)
        {
            return Json(fail.Status, fail.Body);
        }
        HttpResponseMessage answer;
        lock (m_gate)
        {
            answer = (request.Method.Method, path["/identity/".Length..]) switch
            {
                ("POST", "v1/signUp") => Session(NewUid(), "", []),
                ("POST", "v1/signInWithIdp") => SignIn(body),
                ("POST", "v1/token") => Refresh(Form(body)),
                ("POST", "v1/revoke") => Revoke(Form(body)),
                ("GET", "v1/keys") => Json(HttpStatusCode.OK, Jwks()),
                _ => new HttpResponseMessage(HttpStatusCode.NotFound),
            };
        }
        // A refresh the service has done, whose answer is still on its way.
        if (path.EndsWith("v1/token", StringComparison.Ordinal) && HoldRefresh is { } hold)
        {
            await hold.Task.WaitAsync(cancellationToken);
        }
        return answer;
    }

    private HttpResponseMessage SignIn(string body)
    {
        using JsonDocument doc = JsonDocument.Parse(body);
        string provider = doc.RootElement.GetProperty("providerId").GetString()!;
        string access = doc.RootElement.GetProperty("accessToken").GetString()!;
        if (!access.StartsWith("good-", StringComparison.Ordinal))
        {
            return Json(HttpStatusCode.BadRequest, "{\"error\":\"INVALID_IDP_RESPONSE\"}");
        }
        string key = provider + "/" + access;
        if (!m_providerUsers.TryGetValue(key, out string? uid))
        {
            uid = m_providerUsers[key] = NewUid();
        }
        return Session(uid, "Test user " + access["good-".Length..], [provider]);
    }

    private HttpResponseMessage Refresh(Dictionary<string, string> form)
    {
        string token = form.GetValueOrDefault("refresh_token", "");
        if (form.GetValueOrDefault("grant_type") != "refresh_token" || !m_live.Remove(token, out (string Uid, string Family) owner))
        {
            // A spent token revokes its whole family.
            if (m_familyOf.TryGetValue(token, out string? family))
            {
                m_revokedFamilies.Add(family);
                foreach (string live in m_live.Where(p => p.Value.Family == family).Select(p => p.Key).ToList())
                {
                    m_live.Remove(live);
                }
            }
            return Json(HttpStatusCode.BadRequest, "{\"error\":\"TOKEN_REVOKED\"}");
        }
        m_spent.Add(token);
        return Session(owner.Uid, "", [], owner.Family);
    }

    private HttpResponseMessage Revoke(Dictionary<string, string> form)
    {
        m_live.Remove(form.GetValueOrDefault("refresh_token", ""));
        return Json(HttpStatusCode.OK, "{}");
    }

    private string NewUid() => "uid-" + (++m_next).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private HttpResponseMessage Session(string uid, string name, string[] providers, string? family = null)
    {
        string refresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        family ??= refresh;
        m_live[refresh] = (uid, family);
        m_familyOf[refresh] = family;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("uid", uid);
            w.WriteString("displayName", name);
            w.WriteStartArray("providers");
            foreach (string p in providers)
            {
                w.WriteStringValue(p);
            }
            w.WriteEndArray();
            w.WriteString("idToken", IdToken(uid, name, providers));
            w.WriteString("refreshToken", refresh);
            w.WriteNumber("expiresIn", 3600);
            w.WriteEndObject();
        }
        return Json(HttpStatusCode.OK, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    public string IdToken(string uid, string name, string[] providers)
    {
        DateTime now = Time.GetUtcNow().UtcDateTime;
        if (Spoil == "expired")
        {
            now = now.AddHours(-2);
        }
        var key = new RsaSecurityKey(Spoil == "signature" ? m_otherRsa : m_rsa) { KeyId = "k1" };
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Spoil == "issuer" ? "someone-else" : "orrowin-identity",
            Audience = Spoil == "audience" ? "another-game" : "orrowin",
            Subject = new ClaimsIdentity([new Claim("sub", uid), new Claim("name", name)]),
            IssuedAt = now,
            Expires = now.AddSeconds(3600),
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256),
        });
    }

    private string Jwks()
    {
        RSAParameters p = m_rsa.ExportParameters(false);
        return "{\"keys\":[{\"kty\":\"RSA\",\"use\":\"sig\",\"alg\":\"RS256\",\"kid\":\"k1\",\"n\":\"" + Base64UrlEncoder.Encode(p.Modulus!)
            + "\",\"e\":\"" + Base64UrlEncoder.Encode(p.Exponent!) + "\"}]}";
    }

    private static Dictionary<string, string> Form(string body) =>
        body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => p.Length > 1 ? WebUtility.UrlDecode(p[1]) : "", StringComparer.Ordinal);

    private static HttpResponseMessage Json(HttpStatusCode status, string json) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            m_rsa.Dispose();
            m_otherRsa.Dispose();
        }
        base.Dispose(disposing);
    }
}
