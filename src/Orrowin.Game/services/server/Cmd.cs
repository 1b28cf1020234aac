using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage.cloud;
using Orrowin.shell;

namespace Orrowin.services.server;

/// <summary>The command server's view of this client: not logged in, a login on its way, logged in.</summary>
public enum ConnectStatus
{
    NotLogin = 0,
    Connecting = 1,
    Success = 2,
}

/// <summary>
/// The publisher's command channel: the login with the sign-in token (or the device user id when no token can
/// be had), the server-sent rewards, and, once the game has been entered, the long poll through which the
/// publisher orders the client to clear the upload cool-down, upload the save, or leave the current event.
/// One per game, on the persistent "HttpServer" object. Every call answers on the main thread, once, and never
/// throws into the game.
/// </summary>
public sealed partial class Cmd : Component
{
    public const string k_objectName = "HttpServer";

    /// <summary>No command may hold its caller longer (a silent server would leave the login "connecting" for ever).</summary>
    public static readonly TimeSpan k_commandTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The longest reply read, of a command or of the long poll.</summary>
    public const long k_maxReplyBytes = 1024 * 1024;

    public const string k_undefinedCode = "未定义ErrorCode";
    public const string k_notLoginCode = "-9001";
    public const string k_consumedCode = "-3003";
    public const string k_httpErrorPrefix = "httpError:";

    /// <summary>True once the application is quitting: no channel is made again.</summary>
    public static bool isQuit { get => S.isQuit; set => S.isQuit = value; }

    /// <summary>The channel of one game.</summary>
    private sealed class State
    {
        public Cmd? Instance;
        public SceneObject? Container;
        public bool EnteredGame;
        public bool Quitting;
        public bool isQuit;
    }

    private static State S => GameContext.Current.Get<State>();

    // Listeners are swapped in whole: adding and removing race only through the compare-and-swap.
    private Action<ConnectStatus>? m_connectEvent;

    /// <summary>Raised with the new status on every status change made here.</summary>
    public event Action<ConnectStatus>? ConnectEvent
    {
        add
        {
            Action<ConnectStatus>? seen = Volatile.Read(ref m_connectEvent);
            while (true)
            {
                Action<ConnectStatus>? made = (Action<ConnectStatus>?)Delegate.Combine(seen, value);
                Action<ConnectStatus>? was = Interlocked.CompareExchange(ref m_connectEvent, made, seen);
                if (ReferenceEquals(was, seen))
                {
                    return;
                }
                seen = was;
            }
        }
        remove
        {
            Action<ConnectStatus>? seen = Volatile.Read(ref m_connectEvent);
            while (true)
            {
                Action<ConnectStatus>? made = (Action<ConnectStatus>?)Delegate.Remove(seen, value);
                Action<ConnectStatus>? was = Interlocked.CompareExchange(ref m_connectEvent, made, seen);
                if (ReferenceEquals(was, seen))
                {
                    return;
                }
                seen = was;
            }
        }
    }

    public ConnectStatus Connected { get; private set; } = ConnectStatus.NotLogin;

    /// <summary>The session cookie the command server set last, as "name=value" (its attributes are not sent back); held in memory only.</summary>
    public string CurrentCookie { get; private set; } = "";

    /// <summary>The command server ("…/app/"; every command's address is this base and its name). Off: every command fails at once.</summary>
    public WebRequests Server { get; set; } = new(WebEndpoint.Off);

    /// <summary>The publisher's query server of the long poll. Off: no poll.</summary>
    public WebRequests PollServer { get; set; } = new(WebEndpoint.Off);

    /// <summary>The channel of the current game, made on first use; none once the application is quitting.</summary>
    public static Cmd? Ins
    {
        get
        {
            State s = S;
            if (s.Instance is { IsDestroyed: false } live && GameHost.HasCurrent && ReferenceEquals(live.Host, GameHost.Current))
            {
                return live;
            }
            s.Instance = null;
            if (isQuit || s.Quitting || !GameHost.HasCurrent)
            {
                EngineLog.Warning("debug 定位" + (GameHost.HasCurrent && !isQuit && !s.Quitting ? "True" : "False"));
                return null;
            }
            var obj = new SceneObject(GameHost.Current, k_objectName);
            obj.KeepAcrossScenes();
            s.Container = obj;
            s.Instance = obj.AddComponent<Cmd>();
            return s.Instance;
        }
    }

    /// <summary>Whether the current game has its channel (without making one).</summary>
    public static bool Exists => S.Instance is { IsDestroyed: false };

    /// <summary>Resets the channel's static state (no instance, not quitting).</summary>
    public static void Init()
    {
        GameContext.Current.Renew<State>();
        isQuit = false;
    }

    protected override void Awake()
    {
        MainThreadContext main = Host.MainThread;
        HttpMessageHandler? handler = GameBoot.Options.HttpHandler;
        Server = new WebRequests(SafeEndpoint(GameBoot.Options.AddressOf(EditionSettings.CommandServer), EditionSettings.CommandServer), main, handler);
        // The poll has a client of its own on the publisher's base: its cookie jar never holds the queries' cookies.
        Uri? publisher = Game.PublisherWeb?.Endpoint.BaseAddress;
        PollServer = new WebRequests(publisher == null ? WebEndpoint.Off : SafeEndpoint(publisher.ToString(), "ORROWIN_SERVER"), main, handler);
        Host.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        Host.Quitting -= OnQuitting;
        Server.Dispose();
        PollServer.Dispose();
        State mine = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(mine.Instance, this))
        {
            mine.Instance = null;
        }
    }

    // Only this game quits: the process-wide flag is the application's, and other games may share the process.
    private void OnQuitting() => GameContext.OfHost(Host).Get<State>().Quitting = true;

    private bool Quitting => isQuit || GameContext.OfHost(Host).Get<State>().Quitting;

    /// <summary>
    /// A server's endpoint from its address: off when none is given or it is not a web address; plain http only
    /// to this machine (nothing else may see the token or the session in clear).
    /// </summary>
    public static WebEndpoint SafeEndpoint(string? address, string setting)
    {
        WebEndpoint endpoint;
        try
        {
            endpoint = WebEndpoint.FromSetting(address);
        }
        catch (ArgumentException)
        {
            EngineLog.Error("[Cmd] the setting " + setting + " is not an http or https address; its server is not asked");
            return WebEndpoint.Off;
        }
        if (endpoint.BaseAddress is { } uri && uri.Scheme == Uri.UriSchemeHttp && !(uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback))
        {
            EngineLog.Error("[Cmd] the setting " + setting + " asks for plain http to another machine; only https is taken there");
            return WebEndpoint.Off;
        }
        return endpoint;
    }

    // ---- status ----------------------------------------------------------------------------------

    /// <summary>Sets the status and tells the listeners.</summary>
    public void SetConnectStatus(ConnectStatus status)
    {
        Connected = status;
        Action<ConnectStatus>? listeners = Volatile.Read(ref m_connectEvent);
        if (listeners == null)
        {
            return;
        }
        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<ConnectStatus>)listener)(status);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    // ---- commands --------------------------------------------------------------------------------

    /// <summary>Pending rewards ("check_reward", a GET); the reply map goes to the caller as it came.</summary>
    public void CheckReward(Action<bool, Dictionary<string, string>> callback) =>
        StartRoutine(SendRequest("check_reward", null, callback));

    /// <summary>
    /// Confirms a reward ("receive_reward"): (true, true, none) when taken; else (false, consumed, "error:" + code),
    /// where "-3003" means the server had it as taken already.
    /// </summary>
    public void ConsumeReward(string rewardId, Action<bool, bool, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var form = new List<KeyValuePair<string, string>> { new("data", rewardId) };
        StartRoutine(SendRequest("receive_reward", form, (ok, reply) =>
        {
            if (ok)
            {
                Logger.LogNetwork("领奖网络请求成功");
                callback(true, true, null);
                return;
            }
            string code = CodeOf(reply);
            Logger.LogNetwork("领奖结束,结果:" + code);
            callback(false, code == k_consumedCode, "error:" + code);
        }));
    }

    /// <summary>Nothing to do: a reward is confirmed through <see cref="ConsumeReward"/>.</summary>
    public void ReceiveReward(string rewardId)
    {
    }

    public void CheckOrder(Action<bool, Dictionary<string, string>> callback, string orders)
    {
        var form = new List<KeyValuePair<string, string>> { new("userID", AuthMgr.Instance.GetUserId()), new("orders", orders) };
        StartRoutine(SendRequest("check_orders", form, callback));
    }

    public void CheckOrderById(string orderId, Action<bool, Dictionary<string, string>> callback)
    {
        var form = new List<KeyValuePair<string, string>> { new("userID", AuthMgr.Instance.GetUserId()), new("out_trade_no", orderId) };
        StartRoutine(SendRequest("deliver_order", form, callback));
    }

    /// <summary>Whether the publisher's own video ads are on ("check_video_ads", a GET); the caller runs the routine.</summary>
    public IEnumerator CheckVideoPlayerEnabled(Action<bool, Dictionary<string, string>> callback) =>
        SendRequest("check_video_ads", null, callback);

    /// <summary>The code of a failed reply ("未定义ErrorCode" when it has none).</summary>
    public static string CodeOf(Dictionary<string, string> reply) =>
        reply.TryGetValue("code", out string? code) ? code : k_undefinedCode;

    /// <summary>
    /// One command: a form POST with fields, else a GET; the session cookie goes with it; 15 s at most. The
    /// callback runs exactly once: (true, map) when the reply has a non-empty "success", else (false, map) with
    /// its "code" ("httpError:" and the status when no usable reply came, "未定义ErrorCode" for a reply that is
    /// not one JSON object of texts and numbers, which is also reported to the crash log).
    /// </summary>
    public IEnumerator SendRequest(string cmd, IReadOnlyList<KeyValuePair<string, string>>? form, Action<bool, Dictionary<string, string>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ForgetJar(Server);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (CurrentCookie.Length > 0)
        {
            headers["Cookie"] = CurrentCookie;
        }
        var options = new WebRequestOptions(k_commandTimeout, headers, k_maxReplyBytes);
        Task<WebResult> request = form == null ? Server.GetAsync(cmd, options) : Server.PostFormAsync(cmd, form, options);
        yield return request;
        WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("the request failed");
        HandleReply(cmd, result, callback);
    }

    private void HandleReply(string cmd, WebResult result, Action<bool, Dictionary<string, string>> callback)
    {
        if (result.StatusCode != 0 && result.Header("Set-Cookie") is { Length: > 0 } setCookie && NameValueOf(setCookie) is { Length: > 0 } cookie)
        {
            CurrentCookie = cookie;
        }
        if (!result.Success)
        {
            // A 2xx reply that could not be read whole (too long, cut short) is no reply either.
            int status = result.StatusCode is >= 200 and < 300 ? 0 : result.StatusCode;
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, "请求cmd:{0}失败:[网络错误]-{1}-{2}", cmd, status, result.Error));
            Answer(cmd, callback, false, new Dictionary<string, string>(StringComparer.Ordinal) { ["code"] = k_httpErrorPrefix + status.ToString(CultureInfo.InvariantCulture) }, "");
            return;
        }
        Dictionary<string, string> reply;
        try
        {
            reply = ParseReply(result.Text);
        }
        catch (FormatException ex)
        {
            ReportBadReply(cmd, result.Text, ex);
            Answer(cmd, callback, false, new Dictionary<string, string>(StringComparer.Ordinal) { ["code"] = k_undefinedCode }, result.Text);
            return;
        }
        if (reply.TryGetValue("success", out string? success) && success.Length > 0)
        {
            Answer(cmd, callback, true, reply, result.Text);
            return;
        }
        if (CodeOf(reply) == k_notLoginCode)
        {
            SetConnectStatus(ConnectStatus.NotLogin);
        }
        Logger.LogNetwork("请求cmd:" + cmd + "失败:$" + Shorten(result.Text));
        Answer(cmd, callback, false, reply, result.Text);
    }

    private static void Answer(string cmd, Action<bool, Dictionary<string, string>> callback, bool ok, Dictionary<string, string> reply, string body)
    {
        try
        {
            callback(ok, reply);
        }
        catch (Exception ex)
        {
            // The callback is not called again: it may have done half its work.
            ReportBadReply(cmd, body, ex);
        }
    }

    private static void ReportBadReply(string cmd, string body, Exception ex)
    {
        string text = "请求服务器[" + cmd + "]结果解析错误" + Shorten(body);
        try
        {
            FirebaseWrapper.Ins.impl.LogException(ex, text);
        }
        catch (Exception inner)
        {
            EngineLog.Exception(inner);
        }
        EngineLog.Error(text + ": " + ex.Message);
    }

    private static string Shorten(string text) => text.Length > 300 ? text[..300] + "…" : text;

    /// <summary>"name=value" of a Set-Cookie header (the first cookie when several came).</summary>
    public static string NameValueOf(string setCookie)
    {
        int end = setCookie.IndexOf(';');
        string first = (end < 0 ? setCookie : setCookie[..end]).Trim();
        int comma = first.IndexOf(',');
        if (comma >= 0)
        {
            first = first[..comma].Trim();
        }
        return first.IndexOf('=') > 0 ? first : "";
    }

    /// <summary>
    /// A command reply: one JSON object whose values are texts or numbers (numbers as their JSON text).
    /// Anything else is refused with a <see cref="FormatException"/>.
    /// </summary>
    public static Dictionary<string, string> ParseReply(string body)
    {
        CheckReplyShape(body);
        JsonDocument doc;
        try
        {
            doc = OutsideJson.Parse(body, 4);
        }
        catch (JsonException ex)
        {
            throw new FormatException("the reply is not JSON: " + ex.Message, ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the reply is not one JSON object");
            }
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => throw new FormatException("the reply's field \"" + Shorten(p.Name) + "\" is neither a text nor a number"),
                };
            }
            return map;
        }
    }

    /// <summary>The shape of a command reply, read through once without building anything: one object of texts and numbers.</summary>
    private static void CheckReplyShape(string body)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(body), new JsonReaderOptions { MaxDepth = 4 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new FormatException("the reply is not one JSON object");
            }
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName or JsonTokenType.String or JsonTokenType.Number:
                        break;
                    case JsonTokenType.EndObject when reader.CurrentDepth == 0:
                        break;
                    default:
                        throw new FormatException("a field of the reply is neither a text nor a number");
                }
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException("the reply is not JSON: " + ex.Message, ex);
        }
    }

    /// <summary>The client's own jar is emptied: only <see cref="CurrentCookie"/> goes with a command, and nothing with the poll.</summary>
    private static void ForgetJar(WebRequests client)
    {
        if (client.Cookies.Count == 0)
        {
            return;
        }
        foreach (Cookie cookie in client.Cookies.GetAllCookies())
        {
            cookie.Expired = true;
        }
    }

    // ---- login -----------------------------------------------------------------------------------

    /// <summary>Logs in with the sign-in token; without one (none, or none within 10 s) with the device user id, unverified.</summary>
    public void Login(Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AuthMgr.Instance.AsyncToken(token =>
        {
            if (string.IsNullOrEmpty(token) || token == AuthMgr.k_tokenTimeout)
            {
                Logger.LogNetwork("获取token失败, 使用default登录:" + (string.IsNullOrEmpty(token) ? "sdk返回空" : "超时10s"));
                LoginDefault(callback, "NotVerified");
                return;
            }
            doLogin(new List<KeyValuePair<string, string>> { new("token", token) }, callback);
        });
    }

    /// <summary>Logs in with the device user id (the server keeps such a login unverified).</summary>
    public void LoginDefault(Action<bool, string> callback, string additional)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var form = new List<KeyValuePair<string, string>>
        {
            new("token", AuthMgr.Instance.GetUserId()),
            new("use_default", "true"),
            new("additional", additional ?? ""),
        };
        doLogin(form, callback);
    }

    /// <summary>The fields every login adds after its own, in this order.</summary>
    public static readonly string[] k_loginFields = ["ClientId", "BinStats", "platform", "version", "AuthType", "SecondType"];

    private void doLogin(List<KeyValuePair<string, string>> form, Action<bool, string> callback)
    {
        SetConnectStatus(ConnectStatus.Connecting);
        AuthMgr auth = AuthMgr.Instance;
        form.Add(new("ClientId", auth.GetUserId()));
        form.Add(new("BinStats", LocalBinaryDBMgr.GetInstance().CurrentJsonMeta));
        form.Add(new("platform", Orrowin.Engine.Platform.DeviceInfo.PlatformName));
        form.Add(new("version", QoApp.ApplicationVersion));
        form.Add(new("AuthType", auth.AuthType()));
        form.Add(new("SecondType", auth.SecondType()));
        EngineLog.Log("登录信息:" + FormForLog(form));
        StartRoutine(SendRequest("login", form, (ok, reply) =>
        {
            ConnectStatus status = ok ? ConnectStatus.Success : ConnectStatus.NotLogin;
            SetConnectStatus(status);
            try
            {
                callback(ok, ok ? "" : CodeOf(reply));
            }
            finally
            {
                EngineLog.Log("登录结果:->" + status);
                Logger.LogNetwork("登录结果:->" + status);
            }
        }));
    }

    /// <summary>The login form as JSON for the log, the token as "***" (the log leaves the device in support reports).</summary>
    public static string FormForLog(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach ((string key, string value) in form)
            {
                writer.WriteString(key, key == "token" ? "***" : value);
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Whether this game has entered the game (the long poll runs from then on).</summary>
    public static bool EnteredGame => S.EnteredGame;

    /// <summary>Starts the long poll (once per game) and returns at once.</summary>
    public void EnterGame()
    {
        State s = S;
        if (s.EnteredGame)
        {
            return;
        }
        s.EnteredGame = true;
        StartRoutine(PollLoop());
    }

    // Sanity for the text of a poll's query: a value of more than this is cut (no server needs more).
    private const int k_maxQueryValue = 256;

    private static string Escape(string? value) => Uri.EscapeDataString(value is { Length: > k_maxQueryValue } ? value[..k_maxQueryValue] : value ?? "");

    /// <summary>The address of one poll, below the publisher's base: "app/long/" + path + the escaped values.</summary>
    public static string PollAddress(string orderPath, string uid, int hardCode, string platform, string version) =>
        "app/long/" + orderPath + "?uid=" + Escape(uid) + "&hardCode=" + hardCode.ToString(CultureInfo.InvariantCulture)
        + "&platform=" + Escape(platform) + "&version=" + Escape(version);
}
