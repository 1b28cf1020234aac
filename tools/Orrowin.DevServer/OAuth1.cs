using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Orrowin.DevServer;

/// <summary>
/// OAuth 1.0 request signatures with HMAC-SHA1 (RFC 5849): the parameters of a request (its "Authorization"
/// header, its query and its form body), the signature base string, and the signature.
/// </summary>
public static class OAuth1
{
    /// <summary>RFC 3986 percent-encoding: unreserved characters stay, every other byte of the UTF-8 form is "%XX".</summary>
    public static string Encode(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            if (b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                text.Append((char)b);
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }

    /// <summary>The pairs of a query or form body ("a=1&amp;b", "+" a blank, percent-escapes decoded), in order.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string? text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(text))
        {
            return pairs;
        }
        foreach (string piece in text.TrimStart('?').Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }
            int equals = piece.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? piece : piece[..equals];
            string value = equals < 0 ? "" : piece[(equals + 1)..];
            pairs.Add(new(Decode(name), Decode(value)));
        }
        return pairs;
    }

    /// <summary>
    /// The protocol parameters of an "Authorization: OAuth …" header, names and values decoded; none when the
    /// header is of another scheme or does not parse.
    /// </summary>
    public static List<KeyValuePair<string, string>>? ParseHeader(string? header)
    {
        if (header == null || !header.StartsWith("OAuth ", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (string raw in header[6..].Split(','))
        {
            string piece = raw.Trim();
            if (piece.Length == 0)
            {
                continue;
            }
            int equals = piece.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || piece.Length < equals + 3 || piece[equals + 1] != '"' || piece[^1] != '"')
            {
                return null;
            }
            pairs.Add(new(Uri.UnescapeDataString(piece[..equals]), Uri.UnescapeDataString(piece[(equals + 2)..^1])));
        }
        return pairs;
    }

    /// <summary>
    /// The parameters that are signed: the query's and the form body's, and the header's protocol parameters
    /// other than "realm" and "oauth_signature". A client may put one of its own parameters both in the header and
    /// in the query or body and sign it once; such a pair counts once.
    /// </summary>
    public static List<KeyValuePair<string, string>> SignedParameters(string? query, string? formBody, IEnumerable<KeyValuePair<string, string>> header)
    {
        List<KeyValuePair<string, string>> all = ParseForm(query);
        all.AddRange(ParseForm(formBody));
        int own = all.Count;
        foreach (KeyValuePair<string, string> pair in header)
        {
            if (pair.Key is "realm" or "oauth_signature" || all.Take(own).Contains(pair))
            {
                continue;
            }
            all.Add(pair);
        }
        return all;
    }

    /// <summary>The base string URI: lower-case scheme and host, the port only when it is not the scheme's, the path, no query.</summary>
    public static string BaseUri(string scheme, string host, int? port, string path)
    {
        scheme = scheme.ToLowerInvariant();
        bool defaultPort = port == null || (scheme == "http" && port == 80) || (scheme == "https" && port == 443);
        return scheme + "://" + host.ToLowerInvariant() + (defaultPort ? "" : ":" + port!.Value.ToString(CultureInfo.InvariantCulture)) + (path.Length == 0 ? "/" : path);
    }

    /// <summary>METHOD&amp;encoded base URI&amp;encoded sorted "name=value" pairs (each encoded, sorted by name then value).</summary>
    public static string BaseString(string method, string baseUri, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        IEnumerable<string> normalized = parameters
            .Select(p => (Name: Encode(p.Key), Value: Encode(p.Value)))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .ThenBy(p => p.Value, StringComparer.Ordinal)
            .Select(p => p.Name + "=" + p.Value);
        return method.ToUpperInvariant() + "&" + Encode(baseUri) + "&" + Encode(string.Join("&", normalized));
    }

    /// <summary>HMAC-SHA1 of the base string with the key "consumer secret&amp;token secret" (each encoded), in Base64.</summary>
    public static string Sign(string baseString, string consumerSecret, string tokenSecret)
    {
        byte[] key = Encoding.ASCII.GetBytes(Encode(consumerSecret) + "&" + Encode(tokenSecret));
        return Convert.ToBase64String(HMACSHA1.HashData(key, Encoding.ASCII.GetBytes(baseString)));
    }

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
