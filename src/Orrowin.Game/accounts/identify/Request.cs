using System.Collections;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.identify;

/// <summary>
/// The server check on the publisher's identification server (ORROWIN_IDENTIFY_SERVER): form posts of
/// "app/IdentifyUser/check.lua", "tick.lua" and "clear.lua", 10 s each, https only off this machine. The player's
/// name and identity number go only in the check's form: never in an address or a log line.
/// </summary>
public sealed class Request : IIdentifyService
{
    public const string TAG = "防沉迷";
    public const string k_checkPath = "app/IdentifyUser/check.lua";
    public const string k_tickPath = "app/IdentifyUser/tick.lua";
    public const string k_clearPath = "app/IdentifyUser/clear.lua";
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(10);
    public const long k_maxReplyBytes = 16 * 1024;

    /// <summary>The server's answer.</summary>
    public sealed class ServerResult
    {
        public bool success;
        public string errmsg = "";
        public int status;
    }

    private sealed class State
    {
        public bool Inited;
        public bool TestMode;
        public IGenerateID GenerateId = new DefaultGenerateID();
        public IUserInfo? UserInfo;
    }

    private static State S => GameContext.Current.Get<State>();

    public static bool Inited => S.Inited;

    /// <summary>Not read.</summary>
    public static bool TestMode { get => S.TestMode; set => S.TestMode = value; }

    public static IUserInfo? userInfo => S.UserInfo;

    /// <summary>Readies the server check with the caller's account (the settings are not used).</summary>
    public static void Init(IdentifyUserSettings? settings, IUserInfo? info)
    {
        State s = S;
        s.Inited = true;
        s.UserInfo = info;
    }

    public static void SetGenerateId(IGenerateID generator) => S.GenerateId = generator ?? throw new ArgumentNullException(nameof(generator));

    public static void Log(string text) => EngineLog.Log("[" + TAG + "]" + text);

    public static void LogError(string text) => EngineLog.Error("[" + TAG + "]" + text);

    /// <summary>The account id as the server takes it; none without an account.</summary>
    public string? GetUserID()
    {
        IUserInfo? info = S.UserInfo;
        if (info == null)
        {
            LogError("没有设置IUserInfo");
            return null;
        }
        string id = info.GetUserID();
        if (string.IsNullOrEmpty(id))
        {
            LogError("the account has no id");
            return null;
        }
        return S.GenerateId.FillID(id);
    }

    /// <summary>
    /// The account's fields ("ai", "deviceID", "testCode"); none, with the error logged, when the check is ready
    /// but has no account. Before <see cref="Init"/> no fields: the send itself reports that.
    /// </summary>
    private List<KeyValuePair<string, string>>? AccountFields()
    {
        if (!Inited)
        {
            return [];
        }
        return GetUserID() is { } id ? [new("ai", id), new("deviceID", S.GenerateId.GetDeviceID()), new("testCode", "")] : null;
    }

    public void Verify(string name, string number, Action<IdentifyResult>? completion)
    {
        List<KeyValuePair<string, string>>? fields = AccountFields();
        if (fields == null)
        {
            completion?.Invoke(IdentifyResult.Failure(IdentifyResult.k_internalError));
            return;
        }
        if (fields.Count > 0)
        {
            fields.InsertRange(1, [new("name", name ?? ""), new("idNum", number ?? "")]);
        }
        SendRequest(k_checkPath, fields, text => completion?.Invoke(ReadCheck(text, number ?? "")));
    }

    /// <summary>The check's answer read: none "网络错误", unreadable "内部错误", refusals as the server gives them.</summary>
    public static IdentifyResult ReadCheck(string? text, string number)
    {
        if (text == null)
        {
            return IdentifyResult.Failure(IdentifyResult.k_networkError);
        }
        ServerResult? answer = ReadServerResult(text);
        if (answer == null)
        {
            return IdentifyResult.Failure(IdentifyResult.k_internalError);
        }
        if (!answer.success)
        {
            return IdentifyResult.Failure(answer.errmsg);
        }
        if (answer.status == 2)
        {
            return IdentifyResult.Failure(IdentifyResult.k_badNumber);
        }
        var result = new IdentifyResult { Success = true, Flush = answer.status == 0 };
        if (!Utils.GetBirthdayFromIDNum(number, result))
        {
            return IdentifyResult.Failure(IdentifyResult.k_badNumber);
        }
        return result;
    }

    /// <summary>The answer as a <see cref="ServerResult"/>, or none when it is not one.</summary>
    public static ServerResult? ReadServerResult(string text)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var result = new ServerResult();
            if (root.TryGetProperty("success", out JsonElement success))
            {
                result.success = success.GetBoolean();
            }
            if (root.TryGetProperty("errmsg", out JsonElement errmsg) && errmsg.ValueKind != JsonValueKind.Null)
            {
                result.errmsg = errmsg.GetString() ?? "";
            }
            if (root.TryGetProperty("status", out JsonElement status))
            {
                result.status = status.GetInt32();
            }
            return result;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Tells the server the player still plays; the answer is not read.</summary>
    public void Update()
    {
        if (AccountFields() is { } fields)
        {
            SendRequest(k_tickPath, fields, static _ => { });
        }
    }

    /// <summary>Asks the server to forget the player; the answer is logged.</summary>
    public void Clear()
    {
        if (AccountFields() is not { } fields)
        {
            return;
        }
        SendRequest(k_clearPath, fields, text =>
        {
            if (text == null)
            {
                Log("请求清除后台信息错误 回调结果为空");
                return;
            }
            ServerResult? answer = ReadServerResult(text);
            if (answer == null)
            {
                Log("实名数据后台清空 exception: the answer is not a server result");
            }
            else if (answer.success)
            {
                Log("实名数据后台清空");
            }
            else
            {
                Log("实名数据后台清空 失败:" + answer.errmsg);
            }
        });
    }

    /// <summary>Posts the form on the main thread; the callback gets the body of a 200 answer, else none.</summary>
    public static void SendRequest(string path, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EngineMainThreadDispatcher.Instance.Enqueue(Send(path, fields, callback));
    }

    private static IEnumerator Send(string path, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string?> callback)
    {
        if (!Inited)
        {
            LogError("没有初始化.或者初始化失败.(没有调用Init方法?)");
            callback(null);
            yield break;
        }
        WebRequests web = Utils.ClientOf(EditionSettings.IdentifyServer);
        Task<WebResult> request = web.PostFormAsync(path, fields, new WebRequestOptions(k_timeout, MaxReplyBytes: k_maxReplyBytes));
        yield return request;
        web.Dispose();
        WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("the request failed");
        if (result.Success && result.StatusCode == 200)
        {
            callback(result.Text);
            yield break;
        }
        // The posted fields hold the player's name and identity number: only the path and the failure are logged.
        LogError(path + " failed: " + (result.Error ?? "HTTP " + result.StatusCode));
        callback(null);
    }
}
