/*
 * Stands in for Twitter beneath an HttpClient and gathers log lines, so tests can check both what
 * was sent and what was logged. SendAsync splits a request into route, form, query and OAuth
 * header, recomputes the signature, records the outcome in m_seen and only then picks an answer. A
 * replacement in Answers comes first, then 404 for an unknown route, 401 for a bad signature, and
 * finally the route's normal reply. AllLinesLog collects messages, which can be searched for the
 * values in s_secrets.
 */
using System.Net;
using System.Text;
using Orrowin.accounts.providers;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// Twitter's four routes under "/twitter/" as a transport: each request's OAuth 1.0a signature is checked
/// against the consumer pair and the token the route expects (a bad one answers 401), and each route's answer
/// can be replaced (a status and body, or no answer at all: a network failure).
/// </summary>
internal sealed class TwitterApiFake : HttpMessageHandler
{
    /// <summary>
    /// The trailing slash matters: what follows it is the route, such as "oauth/request_token". A
    /// URL that does not start with this keeps its full text as the route and is answered 404
    /// unless replaced.
    /// </summary>
    public const string k_base = "http://127.0.0.1:5080/twitter/";
    public const string k_key = "ck-4a1f";
    public const string k_secret = "cs-90be27";
    public const string k_requestToken = "rq-tok-55e1";
    public const string k_requestSecret = "rq-sec-0d2c";
    public const string k_accessToken = "ac-tok-7b93";
    public const string k_accessSecret = "ac-sec-c4f8";
    public const string k_pin = "8351927";

    /// <summary>Every value that must never reach a log line.</summary>
    public static readonly string[] s_secrets = [k_secret, k_requestToken, k_requestSecret, k_accessToken, k_accessSecret, k_pin];

    /// <summary>
    /// One request as it arrived, with names and values decoded, except for Header, which is the
    /// raw text or null. SignatureOk is also false for a route that the fake does not know.
    /// </summary>
    public sealed record Seen(string Method, string Path, Dictionary<string, string> OAuth, Dictionary<string, string> Form, Dictionary<string, string> Query, bool SignatureOk, string? Header);

    /// <summary>
    /// Guards m_seen, since requests may run at the same time as a test reads them.
    /// </summary>
    private readonly object m_lock = new();
    private readonly List<Seen> m_seen = new();

    /// <summary>Replaced answers by route ("oauth/request_token"…): null status = the network fails.</summary>
    public Dictionary<string, (HttpStatusCode? Status, string Body)> Answers { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<Seen> Requests
    {
        get
        {
            lock (m_lock)
            {
                // A copy, so the caller can go through it while further requests are added.
                return m_seen.ToArray();
            }
        }
    }

    /// <summary>
    /// Counts attempts, including those refused or ended by a simulated network failure.
    /// </summary>
    public int Count(string route) => Requests.Count(r => r.Path == route);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The address without its query, since OAuth 1.0a signs the query's parameters separately
        // from the URL.
        string url = request.RequestUri!.GetLeftPart(UriPartial.Path);
        string route = url.StartsWith(k_base, StringComparison.Ordinal) ? url[k_base.Length..] : url;
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        Dictionary<string, string> form = Pairs(body);
        Dictionary<string, string> query = Pairs(request.RequestUri.Query.TrimStart('?'));
        string? header = request.Headers.TryGetValues("Authorization", out IEnumerable<string>? values) ? values.Single() : null;
        Dictionary<string, string> oauth = HeaderPairs(header);

        (string Token, string Secret)? expected = route switch
        {
            "oauth/request_token" => ("", ""),
            "oauth/access_token" => (k_requestToken, k_requestSecret),
            "1.1/account/verify_credentials.json" => (k_accessToken, k_accessSecret),
            _ => null,
        };
        bool ok = false;
        // For an unknown route "expected" is null, so the check is skipped and "ok" stays false.
        if (expected is { } want && oauth.TryGetValue("oauth_signature", out string? signature))
        {
            // A parameter the header repeats from the form or the query counts once.
            var all = new Dictionary<string, string>(oauth, StringComparer.Ordinal);
            // The realm and the signature itself are not part of what OAuth 1.0a signs.
            all.Remove("realm");
            all.Remove("oauth_signature");
            foreach ((string n, string v) in form.Concat(query))
            {
                // Assigning by name merges repeats: an oauth_callback sent in both header and form
                // is signed once. If the two values differ, the form's or query's wins, and the
                // signature no longer matches.
                all[n] = v;
            }
            string baseString = OAuth1Signer.SignatureBaseString(request.Method.Method, url, all);
            // A missing oauth_token counts as "", which is what the request_token route expects.
            // Timestamp and nonce matter only as part of the base string, so sending the same
            // request again passes.
            ok = oauth.GetValueOrDefault("oauth_consumer_key") == k_key
                && oauth.GetValueOrDefault("oauth_token", "") == want.Token
                && OAuth1Signer.Signature(baseString, k_secret, want.Secret) == signature;
        }
        lock (m_lock)
        {
            // Recorded before an answer is chosen, so a request that ends in an exception below is
            // still seen.
            m_seen.Add(new Seen(request.Method.Method, route, oauth, form, query, ok, header));
        }
        // A replaced answer is given even when the signature is bad; a test that uses one must
        // look at SignatureOk to learn how the request was signed.
        if (Answers.TryGetValue(route, out (HttpStatusCode? Status, string Body) answer))
        {
            if (answer.Status is not { } status)
            {
                // The exception type a real transport throws when it cannot connect, so the caller
                // takes its network failure path.
                throw new HttpRequestException("connection refused");
            }
            return Reply(status, answer.Body);
        }
        if (expected == null)
        {
            return Reply(HttpStatusCode.NotFound, "");
        }
        if (!ok)
        {
            return Reply(HttpStatusCode.Unauthorized, "bad signature");
        }
        // The guarded access_token arm must stand before the plain one, which catches other
        // verifiers. The last arm can only be verify_credentials, as unknown routes have already
        // returned.
        return route switch
        {
            "oauth/request_token" => Reply(HttpStatusCode.OK, "oauth_token=" + k_requestToken + "&oauth_token_secret=" + k_requestSecret + "&oauth_callback_confirmed=true"),
            "oauth/access_token" when form.GetValueOrDefault("oauth_verifier") == k_pin =>
                Reply(HttpStatusCode.OK, "oauth_token=" + k_accessToken + "&oauth_token_secret=" + k_accessSecret + "&user_id=42&screen_name=tester"),
            "oauth/access_token" => Reply(HttpStatusCode.Unauthorized, "wrong verifier"),
            _ => Reply(HttpStatusCode.OK, "{\"id_str\":\"42\",\"screen_name\":\"tester\"}"),
        };
    }

    private static HttpResponseMessage Reply(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };

    private static Dictionary<string, string> Pairs(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first "=" only, so "a=b=c" gives "a" and "b=c". "+" becomes a space
            // before unescaping, which keeps an escaped plus (%2B) a plus. A piece without "="
            // gets an empty value, and the last of repeated names wins.
            string[] nv = piece.Split('=', 2);
            map[Uri.UnescapeDataString(nv[0].Replace('+', ' '))] = nv.Length > 1 ? Uri.UnescapeDataString(nv[1].Replace('+', ' ')) : "";
        }
        return map;
    }

    private static Dictionary<string, string> HeaderPairs(string? header)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // No header, or one of another scheme, gives an empty map, and the signature check then
        // fails for lack of oauth_signature.
        if (header == null || !header.StartsWith("OAuth ", StringComparison.Ordinal))
        {
            return map;
        }
        // Splitting at commas works because values are percent-encoded, so a comma inside one
        // arrives as %2C. Each piece needs an "=": a trailing comma would throw below.
        foreach (string piece in header["OAuth ".Length..].Split(','))
        {
            string[] nv = piece.Split('=', 2);
            map[Uri.UnescapeDataString(nv[0].Trim())] = Uri.UnescapeDataString(nv[1].Trim('"'));
        }
        return map;
    }
}

/// <summary>Every line written to the game's log, whether or not its level is on.</summary>
internal sealed class AllLinesLog : IPlugin
{
    /// <summary>
    /// Also serves as the lock for its own reads and writes, as lines may come from several
    /// threads.
    /// </summary>
    private readonly List<string> m_lines = new();

    public string[] Lines
    {
        get
        {
            lock (m_lines)
            {
                return m_lines.ToArray();
            }
        }
    }

    public void Write(LogFormatter formatter)
    {
        lock (m_lines)
        {
            // Keeps the message alone and looks at no level, so lines that would be filtered out
            // are collected too.
            m_lines.Add(formatter.message);
        }
    }
}
