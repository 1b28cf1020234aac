using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.accounts.providers;

/// <summary>The outcome of a token step of the Twitter client.</summary>
public delegate void TwitterAuthenticationCallback(bool success);

/// <summary>The outcome of a REST request of the Twitter client, with the answer's text.</summary>
public delegate void TwitterCallback(bool success, string response);

/// <summary>The answer of an application-only bearer-token request (nothing asks for one).</summary>
public sealed record BearerToken(string token_type, string access_token);

/// <summary>
/// The Twitter client's OAuth state of the current game: the consumer pair, the request and access tokens
/// with their secrets, the authorization page, and the text of the last failure. One Twitter sign-in runs
/// at a time per game; the tokens and secrets are never written to a log.
/// </summary>
public static class Oauth
{
    internal sealed class State
    {
        public string consumerKey = "";
        public string consumerSecret = "";
        public string accessToken = "";
        public string accessTokenSecret = "";
        public string bearerToken = "";
        public string requestToken = "";
        public string requestTokenSecret = "";
        public string authorizeURL = "";
        public string errorMsg = "";
        public string screenName = "";

        /// <summary>Counts the request-token steps: an answer of an older step no longer writes here.</summary>
        public int generation;

        public readonly PeerClientSlot api = new();
        public TimeProvider clock = TimeProvider.System;
    }

    internal static State S => GameContext.Current.Get<State>();

    public static string consumerKey { get => S.consumerKey; set => S.consumerKey = value ?? ""; }
    public static string consumerSecret { get => S.consumerSecret; set => S.consumerSecret = value ?? ""; }
    public static string accessToken { get => S.accessToken; set => S.accessToken = value ?? ""; }
    public static string accessTokenSecret { get => S.accessTokenSecret; set => S.accessTokenSecret = value ?? ""; }

    /// <summary>Never set by the game: requests are always signed with OAuth 1.0a.</summary>
    public static string bearerToken { get => S.bearerToken; set => S.bearerToken = value ?? ""; }
    public static string requestToken { get => S.requestToken; set => S.requestToken = value ?? ""; }
    public static string requestTokenSecret { get => S.requestTokenSecret; set => S.requestTokenSecret = value ?? ""; }
    public static string authorizeURL { get => S.authorizeURL; set => S.authorizeURL = value ?? ""; }
    public static string errorMsg { get => S.errorMsg; set => S.errorMsg = value ?? ""; }

    /// <summary>The wall clock the request timestamps come from (the Twitter API allows a few minutes of skew).</summary>
    public static TimeProvider Clock { get => S.clock; set => S.clock = value ?? TimeProvider.System; }
}

/// <summary>
/// The Twitter API client of the PIN sign-in: the request-token and access-token steps and signed GETs of
/// REST resources, each started on the main-thread dispatcher and answered on the main thread. The API's
/// address comes from the boot, else the setting ORROWIN_TWITTER_API; without one every request fails at
/// once. Plain http is refused except on this machine.
/// </summary>
public static class Client
{
    public const string k_requestTokenPath = "oauth/request_token";
    public const string k_authorizePath = "oauth/authorize";
    public const string k_accessTokenPath = "oauth/access_token";
    public const string k_restPath = "1.1/";

    /// <summary>Token answers are a few hundred bytes; anything past this is not the Twitter API.</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    private static LogWriter logger => QoLogger.GetLogWriter(typeof(Client));

    /// <summary>The screen name of the last access-token answer.</summary>
    public static string screenName { get => Oauth.S.screenName; set => Oauth.S.screenName = value ?? ""; }

    /// <summary>
    /// Empties the tokens, then asks for a request token with the callback value; on success the request
    /// token, its secret and the authorization page are in <see cref="Oauth"/>.
    /// </summary>
    public static void GenerateRequestToken(TwitterAuthenticationCallback callback, string callbackURL)
    {
        Oauth.State s = Oauth.S;
        s.requestToken = "";
        s.requestTokenSecret = "";
        s.accessToken = "";
        s.accessTokenSecret = "";
        int generation = ++s.generation;
        WebRequests? api = Api(out string url);
        if (api == null)
        {
            Answer(s, generation, callback, false, "net work error");
            return;
        }
        url += k_requestTokenPath;
        string header = Sign("POST", url, [new("oauth_callback", callbackURL)], s);
        api.PostForm(url, [], result =>
        {
            if (s.generation != generation)
            {
                callback(false);
                return;
            }
            if (result.StatusCode == 0)
            {
                logger.Warning("request token: " + result.Error);
                Answer(s, generation, callback, false, "net work error");
                return;
            }
            if (result.StatusCode is not (200 or 201))
            {
                Answer(s, generation, callback, false, StatusError(result));
                return;
            }
            if (!TryTokenAnswer(result.Text, out Dictionary<string, string>? answer, "oauth_token", "oauth_token_secret"))
            {
                Answer(s, generation, callback, false, "the request-token answer is not in the expected form");
                return;
            }
            s.requestToken = answer["oauth_token"];
            s.requestTokenSecret = answer["oauth_token_secret"];
            s.authorizeURL = url[..^k_requestTokenPath.Length] + k_authorizePath + "?oauth_token=" + Uri.EscapeDataString(s.requestToken);
            callback(true);
        }, Options(header));
    }

    /// <summary>Exchanges the request token and the PIN (the verifier) for the access token, its secret and the screen name.</summary>
    public static void GenerateAccessToken(string pin, TwitterAuthenticationCallback callback)
    {
        Oauth.State s = Oauth.S;
        int generation = s.generation;
        WebRequests? api = Api(out string url);
        if (api == null)
        {
            Answer(s, generation, callback, false, "network error");
            return;
        }
        url += k_accessTokenPath;
        KeyValuePair<string, string>[] form = [new("oauth_verifier", pin)];
        string header = Sign("POST", url, form, s);
        api.PostForm(url, form, result =>
        {
            if (s.generation != generation)
            {
                callback(false);
                return;
            }
            if (result.StatusCode == 0)
            {
                logger.Warning("access token: " + result.Error);
                Answer(s, generation, callback, false, "network error");
                return;
            }
            if (result.StatusCode is not (200 or 201))
            {
                Answer(s, generation, callback, false, StatusError(result));
                return;
            }
            if (!TryTokenAnswer(result.Text, out Dictionary<string, string>? answer, "oauth_token", "oauth_token_secret", "screen_name"))
            {
                Answer(s, generation, callback, false, "the access-token answer is not in the expected form");
                return;
            }
            s.accessToken = answer["oauth_token"];
            s.accessTokenSecret = answer["oauth_token_secret"];
            s.screenName = answer["screen_name"];
            callback(true);
        }, Options(header));
    }

    /// <summary>
    /// A signed GET of a REST resource ("account/verify_credentials"): the REST base, the resource, ".json" and
    /// the percent-encoded parameters in name order; the signature covers the address without the query.
    /// </summary>
    public static void Get(string APIPath, IReadOnlyDictionary<string, string> APIParams, TwitterCallback callback)
    {
        Oauth.State s = Oauth.S;
        WebRequests? api = Api(out string url);
        if (api == null)
        {
            callback(false, "network error");
            return;
        }
        url += k_restPath + APIPath + ".json";
        string header = Sign("GET", url, APIParams, s);
        string query = string.Join("&", APIParams.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => OAuth1Signer.PercentEncode(p.Key) + "=" + OAuth1Signer.PercentEncode(p.Value)));
        var headers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Authorization"] = header,
            // The name without a hyphen, as the API's examples send it.
            ["ContentType"] = "application/x-www-form-urlencoded",
        };
        api.Get(query.Length > 0 ? url + "?" + query : url,
            result => callback(result.StatusCode is 200 or 201, result.StatusCode == 0 ? "network error" : result.Text),
            new WebRequestOptions(Headers: headers, MaxReplyBytes: k_maxReplyBytes));
    }

    /// <summary>Signs with the access token when one is held, else the request token when one is held.</summary>
    private static string Sign(string method, string url, IEnumerable<KeyValuePair<string, string>> parameters, Oauth.State s)
    {
        (string? token, string? secret) = (null, null);
        if (s.accessToken.Length > 0)
        {
            (token, secret) = (s.accessToken, s.accessTokenSecret);
        }
        else if (s.requestToken.Length > 0)
        {
            (token, secret) = (s.requestToken, s.requestTokenSecret);
        }
        return new OAuth1Signer(s.clock).AuthorizationHeader(method, url, parameters, s.consumerKey, s.consumerSecret, token, secret);
    }

    private static WebRequestOptions Options(string header) =>
        new(Headers: new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = header }, MaxReplyBytes: k_maxReplyBytes);

    private static void Answer(Oauth.State s, int generation, TwitterAuthenticationCallback callback, bool success, string error)
    {
        if (s.generation == generation)
        {
            s.errorMsg = error;
        }
        callback(success);
    }

    /// <summary>"code = " and the status, then a blank and the body when there is one.</summary>
    private static string StatusError(WebResult result) =>
        "code = " + result.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + (result.Text.Length > 0 ? " " + result.Text : "");

    /// <summary>A token answer ("name=value" pairs joined by "&amp;") holding every one of the names with a value.</summary>
    private static bool TryTokenAnswer(string body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Dictionary<string, string>? answer, params string[] names)
    {
        try
        {
            answer = VellpaneTwitterAuthFlow.ParseFormUrlEncodedString(body.Trim());
        }
        catch (FormatException)
        {
            answer = null;
            return false;
        }
        foreach (string name in names)
        {
            if (!answer.ContainsKey(name))
            {
                answer = null;
                return false;
            }
        }
        return true;
    }

    /// <summary>The client of the API address in force (made again when it changed), or none when it is off or refused.</summary>
    private static WebRequests? Api(out string baseUrl)
    {
        Oauth.State s = Oauth.S;
        string address = GameBoot.Options.AddressOf(EditionSettings.TwitterApi);
        baseUrl = "";
        if (address.Length == 0)
        {
            logger.Warning("no Twitter API address is set (" + EditionSettings.TwitterApi + ")");
            return null;
        }
        if (!address.EndsWith('/'))
        {
            address += "/";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !(uri.Scheme == Uri.UriSchemeHttps
            || (uri.Scheme == Uri.UriSchemeHttp && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback)))
        {
            logger.Warning("the Twitter API address is refused: only https, or http on this machine");
            return null;
        }
        baseUrl = address;
        return s.api.For(address, static checkedAddress =>
            new WebRequests(WebEndpoint.FromSetting(checkedAddress), GameHost.Current.MainThread, GameBoot.Options.HttpHandler));
    }
}
