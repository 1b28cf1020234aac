using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Orrowin.DevServer;

/// <summary>
/// An RS256 signing key made fresh when the stand-in starts (kept in memory only): it signs ID tokens, publishes
/// its public half as a JWKS and checks tokens against it on the stand-in's clock.
/// </summary>
public sealed class SigningKey
{
    private readonly RsaSecurityKey m_key;
    private readonly SigningCredentials m_credentials;
    private readonly JsonWebTokenHandler m_handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly TimeProvider m_time;

    public SigningKey(TimeProvider time)
        : this(RSA.Create(2048), SignInSections.RandomToken(12), time)
    {
    }

    private SigningKey(RSA rsa, string keyId, TimeProvider time)
    {
        m_time = time;
        m_key = new RsaSecurityKey(rsa) { KeyId = keyId };
        m_credentials = new SigningCredentials(m_key, SecurityAlgorithms.RsaSha256);
    }

    /// <summary>
    /// The key kept in the PEM file at <paramref name="path"/>, made and written there (owner-only where the system
    /// allows) when there is none or it cannot be read: what it signed stays checkable when the stand-in starts again.
    /// Its id is taken from its public half.
    /// </summary>
    public static SigningKey Kept(string path, TimeProvider time)
    {
        var rsa = RSA.Create();
        bool read = false;
        if (File.Exists(path))
        {
            try
            {
                rsa.ImportFromPem(File.ReadAllText(path));
                read = true;
            }
            catch (Exception ex) when (ex is ArgumentException or CryptographicException)
            {
                File.Move(path, path + ".unreadable-" + time.GetUtcNow().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
            }
        }
        if (!read)
        {
            rsa = RSA.Create(2048);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // A name of this process's own: two stand-ins starting on one folder each write their own key whole.
            string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(temp, rsa.ExportPkcs8PrivateKeyPem());
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.Move(temp, path, overwrite: true);
        }
        string keyId = Base64UrlEncoder.Encode(SHA256.HashData(rsa.ExportSubjectPublicKeyInfo()))[..16];
        return new SigningKey(rsa, keyId, time);
    }

    public string KeyId => m_key.KeyId;

    /// <summary>The public key set: {"keys":[{"kty":"RSA","use":"sig","alg":"RS256","kid","n","e"}]}.</summary>
    public string Jwks()
    {
        RSAParameters p = m_key.Rsa.ExportParameters(false);
        return JsonSerializer.Serialize(new
        {
            keys = new[]
            {
                new { kty = "RSA", use = "sig", alg = "RS256", kid = m_key.KeyId, n = Base64UrlEncoder.Encode(p.Modulus), e = Base64UrlEncoder.Encode(p.Exponent) },
            },
        });
    }

    /// <summary>A signed token with "iss", "aud", "sub", "iat", "exp" (iat + lifetime) and the other claims given.</summary>
    public string Issue(string issuer, string audience, string subject, TimeSpan lifetime, IDictionary<string, object>? claims = null)
    {
        DateTime now = m_time.GetUtcNow().UtcDateTime;
        var all = new Dictionary<string, object>(claims ?? new Dictionary<string, object>(), StringComparer.Ordinal)
        {
            [JwtRegisteredClaimNames.Sub] = subject,
        };
        return m_handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = now,
            Expires = now + lifetime,
            Claims = all,
            SigningCredentials = m_credentials,
        });
    }

    /// <summary>
    /// The token when it is signed by this key with RS256 (the header's "alg" and "kid" must say so), from the
    /// issuer, for the audience, and not expired on the stand-in's clock; none otherwise.
    /// </summary>
    public JsonWebToken? Validate(string? token, string issuer, string audience)
    {
        if (string.IsNullOrEmpty(token) || token.Length > SignInSections.k_maxBodyBytes || !m_handler.CanReadToken(token))
        {
            return null;
        }
        TokenValidationResult result = m_handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudience = audience,
            IssuerSigningKey = m_key,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            // The lifetime is checked below on the stand-in's clock, not the machine's.
            ValidateLifetime = false,
            TryAllIssuerSigningKeys = false,
        }).GetAwaiter().GetResult();
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || jwt.Kid != m_key.KeyId)
        {
            return null;
        }
        return jwt.ValidTo > m_time.GetUtcNow().UtcDateTime ? jwt : null;
    }

    /// <summary>A text claim of a token, or empty.</summary>
    public static string Claim(JsonWebToken token, string name) =>
        token.TryGetPayloadValue(name, out string? value) && value != null ? value : "";
}
