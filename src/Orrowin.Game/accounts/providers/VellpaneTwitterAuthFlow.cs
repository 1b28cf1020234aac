using Orrowin.Engine;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.accounts.providers;

/// <summary>
/// The Twitter sign-in in its out-of-band ("PIN") form: a request token, Twitter's authorization page in the
/// authentication browser, then the request token and the PIN (the verifier) exchanged for the access token
/// and its secret. The flow ends once, TOKEN with the token and secret or FAILED with the reason; with PIN
/// entry on, closing the page ends nothing and the flow waits for <see cref="GenerateAccessTokenWithPin"/>.
/// A newer flow replaces this one as <see cref="Ins"/> and ends it FAILED.
/// </summary>
public sealed class VellpaneTwitterAuthFlow
{
    /// <summary>The callback value of the request-token request: out of band.</summary>
    public const string c_callbackUri = "oob";

    /// <summary>Where the authentication browser waits for the redirect of an out-of-band request.</summary>
    public const string k_oobCallback = "fennarow://auth";

    public const string k_noConsumerPair = "Twitter consumer key and secret are not set";
    public const string k_noVerifier = "step2 response does not have oauth_verifier key";
    public const string k_replaced = "a newer Twitter sign-in replaced this one";

    /// <summary>While on, an error of the authentication browser (the player closed the page) leaves the flow waiting for a PIN.</summary>
    public static readonly bool c_UsePin = true;

    private static LogWriter s_log => QoLogger.GetLogWriter(typeof(VellpaneTwitterAuthFlow));

    private sealed class State
    {
        public VellpaneTwitterAuthFlow? Ins;
    }

    private AuthResult _authResult = new();
    private CancellationTokenSource? m_browserCancel;

    public VellpaneTwitterAuthFlow()
    {
        State state = GameContext.Current.Get<State>();
        VellpaneTwitterAuthFlow? older = state.Ins;
        state.Ins = this;
        // Only the latest flow can ever get a PIN: an older one still waiting would never end.
        older?.FlowErrored(0, k_replaced);
    }

    /// <summary>The consumer key of the Twitter registration: the boot's, else the setting ORROWIN_TWITTER_CONSUMER_KEY.</summary>
    public static string c_key => GameBoot.Options.AddressOf(EditionSettings.TwitterConsumerKey);

    /// <summary>The consumer secret: the boot's, else the setting ORROWIN_TWITTER_CONSUMER_SECRET.</summary>
    public static string c_secret => GameBoot.Options.AddressOf(EditionSettings.TwitterConsumerSecret);

    /// <summary>The flow constructed last in this game, which a typed PIN goes to.</summary>
    public static VellpaneTwitterAuthFlow? Ins => GameContext.Current.Get<State>().Ins;

    public TaskCompletionSource<AuthResult>? CompletionSource { get; private set; }

    public bool IsCompleted => CompletionSource?.Task.IsCompleted ?? false;

    /// <summary>Starts the flow; the task completes once, with the first outcome.</summary>
    public Task<AuthResult> StartAuth()
    {
        if (CompletionSource is { } running)
        {
            return running.Task;
        }
        CompletionSource = new TaskCompletionSource<AuthResult>();
        _authResult = new AuthResult();
        if (!ReferenceEquals(Ins, this))
        {
            FlowErrored(0, k_replaced);
            return CompletionSource.Task;
        }
        string key = c_key;
        string secret = c_secret;
        Oauth.consumerKey = key;
        Oauth.consumerSecret = secret;
        Oauth.errorMsg = "";
        if (key.Length == 0 || secret.Length == 0)
        {
            s_log.Warning(k_noConsumerPair + " (" + EditionSettings.TwitterConsumerKey + ", " + EditionSettings.TwitterConsumerSecret + ")");
            FlowErrored(0, k_noConsumerPair);
            return CompletionSource.Task;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
        {
            if (Live)
            {
                Client.GenerateRequestToken(OnRequestToken, c_callbackUri);
            }
        });
        return CompletionSource.Task;
    }

    /// <summary>The flow is the latest one and has not ended.</summary>
    private bool Live => CompletionSource is { Task.IsCompleted: false } && ReferenceEquals(Ins, this);

    private void OnRequestToken(bool success)
    {
        if (!Live)
        {
            return;
        }
        if (!success)
        {
            FlowErrored(0, Oauth.errorMsg);
            return;
        }
        string callbackUri = c_callbackUri == "oob" ? k_oobCallback : c_callbackUri;
        string scheme = callbackUri.Split(':', 2)[0];
        string url = Oauth.authorizeURL;
        s_log.Verbose("Starting auth flow with url: " + WithoutQuery(url) + "; Callback scheme: " + scheme);
        m_browserCancel = new CancellationTokenSource();
        MainThreadContext main = GameHost.Current.MainThread;
        Task<AuthBrowserResult> browsing;
        try
        {
            browsing = OAuthSignIn.Browser().StartAsync(url, callbackUri, m_browserCancel.Token);
        }
        catch (Exception ex)
        {
            browsing = Task.FromException<AuthBrowserResult>(ex);
        }
        browsing.ContinueWith(t =>
        {
            AuthBrowserResult result = t.IsCompletedSuccessfully
                ? t.Finished()
                : new AuthBrowserResult(null, 0, t.IsCanceled ? "the page was closed" : t.Exception?.GetBaseException().Message ?? "the page failed");
            main.Enqueue(() => OnBrowser(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnBrowser(AuthBrowserResult result)
    {
        if (!Live)
        {
            return;
        }
        if (result.RedirectUrl is not { } redirect)
        {
            if (c_UsePin)
            {
                s_log.Debug("等待输入pin");
                return;
            }
            s_log.Debug("errorCode:" + result.ErrorCode + " errorMessage:" + result.ErrorMessage);
            FlowErrored(0, result.ErrorMessage);
            return;
        }
        s_log.Verbose("Auth flow received callback url: " + WithoutQuery(redirect));
        int start = redirect.IndexOfAny(['?', '#']);
        Dictionary<string, string> query;
        try
        {
            query = ParseFormUrlEncodedString(start < 0 ? "" : redirect[start..]);
        }
        catch (FormatException ex)
        {
            FlowErrored(0, "the callback address is not in the expected form: " + ex.Message);
            return;
        }
        if (!query.TryGetValue("oauth_verifier", out string? verifier))
        {
            FlowErrored(0, k_noVerifier);
            return;
        }
        Client.GenerateAccessToken(verifier, AccessTokenCallback);
    }

    /// <summary>
    /// Queues the access-token exchange with the PIN the player typed. Nothing is sent for a flow that has
    /// ended, or before its request token came, or for an empty PIN.
    /// </summary>
    public void GenerateAccessTokenWithPin(string pin)
    {
        if (!Live)
        {
            s_log.Warning("the Twitter sign-in has already ended; the PIN is not sent");
            return;
        }
        if (string.IsNullOrWhiteSpace(pin))
        {
            s_log.Warning("no Twitter PIN was given");
            return;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
        {
            if (!Live)
            {
                return;
            }
            if (Oauth.requestToken.Length == 0)
            {
                s_log.Warning("the Twitter sign-in has no request token yet; the PIN is not sent");
                return;
            }
            Client.GenerateAccessToken(pin.Trim(), AccessTokenCallback);
        });
    }

    /// <summary>Ends the flow FAILED with the message, unless it has already ended (the code is not kept).</summary>
    public void FlowErrored(int errorCode, string message)
    {
        if (CompletionSource == null)
        {
            // Replaced or failed before it started: it ends at once when started.
            CompletionSource = new TaskCompletionSource<AuthResult>();
        }
        if (CompletionSource.Task.IsCompleted)
        {
            return;
        }
        _authResult.Result = ResultStatus.FAILED;
        _authResult.ErrorMsg = message ?? "";
        s_log.Debug("Twitter sign-in failed: " + _authResult.ErrorMsg);
        CancelBrowser();
        CompletionSource.TrySetResult(_authResult);
    }

    public void AccessTokenCallback(bool success)
    {
        if (!Live)
        {
            return;
        }
        if (!success)
        {
            FlowErrored(0, Oauth.errorMsg);
            return;
        }
        s_log.Debug("Twitter access token and secret received");
        _authResult.Result = ResultStatus.TOKEN;
        _authResult.Token = Oauth.accessToken;
        _authResult.TokenSecret = Oauth.accessTokenSecret;
        EngineMainThreadDispatcher.Instance.Enqueue(verify_credentials);
        CancelBrowser();
        CompletionSource!.TrySetResult(_authResult);
    }

    /// <summary>Asks the API about the signed-in account; the answer changes nothing.</summary>
    public void verify_credentials() =>
        Client.Get("account/verify_credentials", new Dictionary<string, string>(StringComparer.Ordinal) { ["include_email"] = "true" }, OnVerified);

    public void OnVerified(bool success, string resp) => s_log.Debug("===");

    /// <summary>
    /// The pairs of a query or fragment: a leading "?" or "#" goes, the rest splits on "&amp;" and each piece
    /// on "="; names and values are unescaped ("+" is a blank). Every piece must hold a name, an equals sign
    /// and a value, and no name may repeat; otherwise <see cref="FormatException"/>. An empty text has no pairs.
    /// </summary>
    public static Dictionary<string, string> ParseFormUrlEncodedString(string input)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        string text = input ?? "";
        if (text.StartsWith('?') || text.StartsWith('#'))
        {
            text = text[1..];
        }
        if (text.Length == 0)
        {
            return map;
        }
        foreach (string piece in text.Split('&'))
        {
            int eq = piece.IndexOf('=');
            if (eq <= 0 || eq == piece.Length - 1)
            {
                throw new FormatException("a piece has no name, equals sign and value");
            }
            string name = Unescape(piece[..eq]);
            string value = Unescape(piece[(eq + 1)..]);
            if (!map.TryAdd(name, value))
            {
                throw new FormatException("the name " + name + " repeats");
            }
        }
        return map;
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    /// <summary>An address as it may be logged: without its query or fragment (where tokens and verifiers go).</summary>
    public static string WithoutQuery(string url)
    {
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    private void CancelBrowser()
    {
        CancellationTokenSource? cancel = m_browserCancel;
        m_browserCancel = null;
        if (cancel != null)
        {
            cancel.Cancel();
            cancel.Dispose();
        }
    }
}
