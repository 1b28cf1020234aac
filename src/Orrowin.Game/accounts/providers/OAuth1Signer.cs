using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Orrowin.accounts.providers;

/// <summary>
/// OAuth 1.0a request signing with HMAC-SHA1 (RFC 5849): the protocol parameters, the signature base string
/// over the method, the base address and every parameter, and the "Authorization" header value. The clock
/// and the nonce source are injectable; by default a request takes the system's time and a new GUID.
/// </summary>
public sealed class OAuth1Signer
{
    public const string k_signatureMethod = "HMAC-SHA1";
    public const string k_version = "1.0";
    public const string k_realm = "Twitter API";

    private readonly TimeProvider m_clock;
    private readonly Func<string> m_nonce;

    public OAuth1Signer(TimeProvider? clock = null, Func<string>? nonce = null)
    {
        m_clock = clock ?? TimeProvider.System;
        m_nonce = nonce ?? NewNonce;
    }

    /// <summary>A new GUID as 32 lower-case hexadecimal digits.</summary>
    public static string NewNonce() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    /// <summary>
    /// The "Authorization" header value of a request: the request's own parameters plus the protocol ones
    /// (consumer key, nonce, signature method, timestamp, version, and the token when one is given), signed
    /// with the consumer secret and the secret of that token.
    /// </summary>
    /// <param name="url">The address without its query; query parameters go in <paramref name="requestParameters"/>.</param>
    public string AuthorizationHeader(string method, string url, IEnumerable<KeyValuePair<string, string>> requestParameters,
        string consumerKey, string consumerSecret, string? token, string? tokenSecret)
    {
        var parameters = new List<KeyValuePair<string, string>>(requestParameters)
        {
            new("oauth_consumer_key", consumerKey),
            new("oauth_nonce", m_nonce()),
            new("oauth_signature_method", k_signatureMethod),
            new("oauth_timestamp", m_clock.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)),
            new("oauth_version", k_version),
        };
        if (!string.IsNullOrEmpty(token))
        {
            parameters.Add(new("oauth_token", token));
        }
        string signature = Signature(SignatureBaseString(method, url, parameters), consumerSecret, tokenSecret ?? "");
        var header = new StringBuilder("OAuth realm=\"").Append(k_realm).Append("\",");
        foreach ((string name, string value) in Normalized(parameters))
        {
            header.Append(name).Append("=\"").Append(value).Append("\",");
        }
        return header.Append("oauth_signature=\"").Append(PercentEncode(signature)).Append('"').ToString();
    }

    /// <summary>
    /// The signature base string: the upper-case method, the base address and the normalized parameters,
    /// each percent-encoded and joined by "&amp;".
    /// </summary>
    public static string SignatureBaseString(string method, string url, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var normalized = new StringBuilder();
        foreach ((string name, string value) in Normalized(parameters))
        {
            if (normalized.Length > 0)
            {
                normalized.Append('&');
            }
            normalized.Append(name).Append('=').Append(value);
        }
        return method.ToUpperInvariant() + "&" + PercentEncode(BaseAddress(url)) + "&" + PercentEncode(normalized.ToString());
    }

    /// <summary>HMAC-SHA1 of the base string under the key "consumer secret &amp; token secret", in Base64.</summary>
    public static string Signature(string baseString, string consumerSecret, string tokenSecret)
    {
        byte[] key = Encoding.UTF8.GetBytes(PercentEncode(consumerSecret) + "&" + PercentEncode(tokenSecret));
        return Convert.ToBase64String(HMACSHA1.HashData(key, Encoding.UTF8.GetBytes(baseString)));
    }

    /// <summary>
    /// RFC 3986 percent-encoding of the UTF-8 bytes: letters, digits and "-", ".", "_", "~" stay; everything
    /// else (among them "!", "*", "'", "(", ")" and the blank) becomes "%" and two upper-case hexadecimal digits.
    /// </summary>
    public static string PercentEncode(string value)
    {
        var encoded = new StringBuilder(value.Length + 8);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                encoded.Append((char)b);
            }
            else
            {
                encoded.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return encoded.ToString();
    }

    /// <summary>The address as signed: lower-case scheme and host, no default port, no query or fragment.</summary>
    public static string BaseAddress(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        string scheme = uri.Scheme.ToLowerInvariant();
        string host = uri.Host.ToLowerInvariant();
        if (uri.HostNameType == UriHostNameType.IPv6)
        {
            host = "[" + host.Trim('[', ']') + "]";
        }
        bool defaultPort = uri.IsDefaultPort || (scheme == "http" && uri.Port == 80) || (scheme == "https" && uri.Port == 443);
        return scheme + "://" + host + (defaultPort ? "" : ":" + uri.Port.ToString(CultureInfo.InvariantCulture)) + uri.AbsolutePath;
    }

    /// <summary>The parameters percent-encoded and sorted by encoded name, then by encoded value (ordinal).</summary>
    private static List<(string Name, string Value)> Normalized(IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var list = new List<(string Name, string Value)>();
        foreach ((string name, string value) in parameters)
        {
            list.Add((PercentEncode(name), PercentEncode(value)));
        }
        list.Sort(static (a, b) =>
        {
            int byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : string.CompareOrdinal(a.Value, b.Value);
        });
        return list;
    }
}
