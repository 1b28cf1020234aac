using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.accounts.providers;

/// <summary>The current Facebook access token: the token of the last Facebook sign-in and its user.</summary>
public sealed record FacebookAccessToken(string TokenString, string UserId)
{
    public override string ToString() => "FacebookAccessToken(" + UserId + ")";
}

/// <summary>How a Facebook login ended: an error, a cancel, or neither.</summary>
public sealed record FacebookLoginResult(string? Error, bool Cancelled);

/// <summary>A Graph API answer: its error, or its text (and bytes, for a picture).</summary>
public sealed record FacebookGraphResult(string? Error, string RawResult, byte[] Bytes)
{
    public override string ToString() => Error != null ? "FacebookGraphResult(error " + Error + ")" : "FacebookGraphResult(" + Bytes.Length + " bytes)";
}

/// <summary>
/// The Facebook SDK on the desktop: the game's OAuth sign-in with Facebook, and Graph API requests over the
/// GRAPH_API peer carrying the access token of the last Facebook sign-in. The token is kept only in the secret
/// store (its name "facebook"); it goes in the "Authorization" header, never in an address or a log line.
/// Every callback runs on the main thread of the game that asked, once.
/// </summary>
public sealed class FacebookSdk : IDisposable
{
    public const string k_recordName = "facebook";

    /// <summary>The longest Graph answer read (a picture included).</summary>
    public const long k_maxReplyBytes = 2L * 1024 * 1024;

    public const string k_notLoggedIn = "not signed in to Facebook";

    private sealed class State
    {
        public FacebookSdk? Instance;
    }

    /// <summary>The SDK of the calling code's game, made on first use from the game's settings.</summary>
    public static FacebookSdk Current
    {
        get
        {
            State state = GameContext.Current.Get<State>();
            return state.Instance ??= new FacebookSdk();
        }
    }

    private readonly WebRequests m_graph;
    private readonly bool m_ownsGraph;
    private readonly Func<ISecretStore> m_secrets;
    private readonly Func<IOAuthSignIn> m_signIn;

    /// <param name="graph">The Graph API client; the GRAPH_API peer's when none.</param>
    /// <param name="secrets">Where the token is kept; the game's secret store when none.</param>
    /// <param name="signIn">The OAuth sign-in; the game's when none.</param>
    public FacebookSdk(WebRequests? graph = null, Func<ISecretStore>? secrets = null, Func<IOAuthSignIn>? signIn = null)
    {
        m_ownsGraph = graph == null;
        m_graph = graph ?? PeerClient.Of(EditionSettings.GraphApi);
        m_secrets = secrets ?? SecretStore.Current;
        m_signIn = signIn ?? OAuthSignIn.Current;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public bool IsLoggedIn => AccessToken != null;

    /// <summary>The token of the last Facebook sign-in, or none.</summary>
    public FacebookAccessToken? AccessToken
    {
        get
        {
            string? text = m_secrets().Read(k_recordName);
            if (string.IsNullOrEmpty(text))
            {
                return null;
            }
            try
            {
                return OutsideJson.ParseNode(text) is JsonObject o && o["token"]?.GetValue<string>() is { Length: > 0 } token
                    ? new FacebookAccessToken(token, o["userId"]?.GetValue<string>() ?? "")
                    : null;
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
    }

    /// <summary>Keeps the token of a Facebook sign-in as the current one (every Facebook sign-in of the game calls this).</summary>
    public void Remember(string accessToken, string userId) =>
        m_secrets().Write(k_recordName, new JsonObject { ["token"] = accessToken, ["userId"] = userId }.ToJsonString());

    public void LogOut() => m_secrets().Write(k_recordName, null);

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback) => LogIn("read", permissions, callback);

    public void LogInWithPublishPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback) => LogIn("publish", permissions, callback);

    private void LogIn(string kind, IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        EngineLog.Log("[Facebook] login with " + kind + " permissions: " + string.Join(",", permissions));
        MainThreadContext main = GameHost.Current.MainThread;
        Task<OAuthSignInResult> signIn;
        try
        {
            signIn = m_signIn().SignInAsync(OAuthSignIn.k_facebook, CancellationToken.None);
        }
        catch (Exception ex)
        {
            signIn = Task.FromException<OAuthSignInResult>(ex);
        }
        _ = signIn.ContinueWith(t => main.Enqueue(() =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                callback(new FacebookLoginResult(t.Exception?.GetBaseException().Message ?? "the login was cancelled", false));
                return;
            }
            OAuthSignInResult r = t.Finished();
            switch (r.Status)
            {
                case ResultStatus.TOKEN or ResultStatus.SUCCESS when r.AccessToken.Length > 0:
                    Remember(r.AccessToken, r.UserId);
                    callback(new FacebookLoginResult(null, false));
                    break;
                case ResultStatus.CANCELED:
                    callback(new FacebookLoginResult(null, true));
                    break;
                default:
                    callback(new FacebookLoginResult(r.Error.Length > 0 ? r.Error : "the login gave no token", false));
                    break;
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// A Graph API request ("/me", "/app/scores", …; a POST sends <paramref name="form"/>) with the current token.
    /// Without a token, or with the peer off, the error comes at once.
    /// </summary>
    public void API(string query, HttpMethod method, Action<FacebookGraphResult> callback, IReadOnlyDictionary<string, string>? form = null)
    {
        FacebookAccessToken? token = AccessToken;
        if (token == null)
        {
            callback(new FacebookGraphResult(k_notLoggedIn, "", []));
            return;
        }
        if (!m_graph.IsEnabled)
        {
            callback(new FacebookGraphResult("the Graph API is off: no address is set", "", []));
            return;
        }
        var options = new WebRequestOptions(null, new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = "Bearer " + token.TokenString }, k_maxReplyBytes);
        string url = query.TrimStart('/');
        void answer(WebResult result) => callback(result.Success
            ? new FacebookGraphResult(null, result.Text, result.Bytes)
            : new FacebookGraphResult((result.StatusCode > 0 ? result.StatusCode + " " : "") + (result.Error ?? "no answer"), result.Text, result.Bytes));
        if (method == HttpMethod.Post)
        {
            m_graph.PostForm(url, form ?? new Dictionary<string, string>(), answer, options);
        }
        else
        {
            m_graph.Get(url, answer, options);
        }
    }

    /// <summary>A Graph API GET as a task (its result on a worker); for routines that wait for it.</summary>
    public Task<WebResult> GetAsync(string query)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (AccessToken is { } token)
        {
            headers["Authorization"] = "Bearer " + token.TokenString;
        }
        return m_graph.GetAsync(query.TrimStart('/'), new WebRequestOptions(null, headers, k_maxReplyBytes));
    }

    public void Dispose()
    {
        if (m_ownsGraph)
        {
            m_graph.Dispose();
        }
    }
}
