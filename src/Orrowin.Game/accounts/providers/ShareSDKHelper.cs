using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.accounts.providers;

/// <summary>
/// Wraps the social SDK: keeps the chosen platform (remembered under "sharesdk_platform") and the player's
/// open id, and turns the SDK's answers into callbacks taking (success, cancelled). One request waits at a
/// time; a new one replaces it. Credentials never reach the log.
/// </summary>
public sealed class ShareSDKHelper : Component
{
    public const string k_platformKey = "sharesdk_platform";

    public ShareSDK ssdk = new();
    public MobSDK mobsdk = new();

    public PlatformType currentPlatformType = PlatformType.WeChat;

    /// <summary>The open id; empty when built, null when an answer lacked it.</summary>
    public string? userId = "";

    private Action<bool, bool>? _callbackCrt;

    /// <summary>The key-value store of the platform; the game's when none.</summary>
    public Func<IPersistencyService> Db { get; set; } = static () => QoServices.GetDB();

    protected override void Awake()
    {
        // Registered when the component wakes, so an answer never finds the handlers missing.
        ssdk.authHandler = OnAuthResultHandler;
        ssdk.shareHandler = OnShareResultHandler;
        ssdk.showUserHandler = OnGetUserInfoResultHandler;
        ssdk.getFriendsHandler = OnGetFriendsResultHandler;
        ssdk.followFriendHandler = OnFollowFriendResultHandler;
    }

    public void Init(Action<bool> callback)
    {
        string platform = Db().GetString(k_platformKey, "");
        if (platform == "wechat")
        {
            currentPlatformType = PlatformType.WeChat;
        }
        else if (platform == "qq")
        {
            currentPlatformType = PlatformType.QQ;
        }
        if (ssdk.IsAuthorized(currentPlatformType))
        {
            Log("已授权");
            if (!HasUserId())
            {
                Log("没有用户ID 请求");
                GetUserInfo(currentPlatformType, (ok, _) =>
                {
                    Log("请求结果" + ok);
                    callback(true);
                });
            }
            else
            {
                Log("有用户ID");
                callback(true);
            }
            return;
        }
        Log("未授权");
        callback(true);
    }

    public void Authorize(PlatformType type, Action<bool, bool> callback)
    {
        Log("开始授权");
        _callbackCrt = callback;
        if (ssdk.IsAuthorized(type))
        {
            Log("请求用户ID");
            GetUserInfo(type, callback);
            return;
        }
        Log("没有授权,请求授权");
        ssdk.Authorize(type);
    }

    /// <summary>Reads the kept record of the platform and takes the open id from it; answers (true, false) before returning.</summary>
    public void GetUserInfo(PlatformType type, Action<bool, bool> callback)
    {
        _callbackCrt = callback;
        Log("获取用户信息");
        Dictionary<string, object?>? record = ssdk.GetAuthInfo(type);
        if (record != null)
        {
            Log("已读取授权记录");
            userId = record.TryGetValue(ShareSDK.OpenIdKey(type), out object? id) && id is string s ? s : null;
        }
        Reply(true, false);
    }

    public bool IsAuthorized(PlatformType type) => ssdk.IsAuthorized(type);

    public bool IsClientValid(PlatformType type) => ssdk.IsClientValid(type);

    /// <summary>The platform's authorization record as JSON text.</summary>
    public string GetUserToken(PlatformType type) => ssdk.GetAuthInfoJson(type);

    public void CancelAuthorize(PlatformType type)
    {
        Db().SetString(k_platformKey, "", false);
        ssdk.CancelAuthorize(type);
    }

    public void Log(string text) => EngineLog.Log("[SHARE_SDK]" + text);

    public bool HasUserId() => userId != "";

    public string? GetUserId() => userId;

    public PlatformType CurrentPlatformType() => currentPlatformType;

    public void SubmitPolicyGrantResult() => mobsdk.submitPolicyGrantResult(true);

    public static void OnFollowGetPolicy(string url) => EngineLog.Log("[OnFollowGetPolicy:" + url);

    private void Reply(bool success, bool canceled)
    {
        Action<bool, bool>? callback = _callbackCrt;
        _callbackCrt = null;
        callback?.Invoke(success, canceled);
    }

    private static string FailLine(Dictionary<string, object?> data) =>
        "fail! throwable stack = " + (data.GetValueOrDefault("stack") as string ?? "") + "; error msg = " + (data.GetValueOrDefault("msg") as string ?? "");

    private static string? OpenIdOf(Dictionary<string, object?> data) =>
        data.GetValueOrDefault("credential") is Dictionary<string, object?> credential && credential.GetValueOrDefault("openid") is string id ? id : null;

    /// <summary>A cancelled or failed answer: logged and answered (false, cancelled); true when it was one.</summary>
    private bool RepliedRefusal(ResponseState state, Dictionary<string, object?> data)
    {
        switch (state)
        {
            case ResponseState.Cancel:
                Log("cancel !");
                Reply(false, true);
                return true;
            case ResponseState.Fail:
                Log(FailLine(data));
                Reply(false, false);
                return true;
            default:
                return false;
        }
    }

    private void OnAuthResultHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data)
    {
        if (RepliedRefusal(state, data))
        {
            return;
        }
        Log("authorize success !Platform :" + type);
        currentPlatformType = type == PlatformType.WeChat ? PlatformType.WeChat : PlatformType.QQ;
        Db().SetString(k_platformKey, type == PlatformType.WeChat ? "wechat" : "qq", true);
        if (data.Count > 0)
        {
            Log("授权结果已收到");
            userId = OpenIdOf(data);
            Reply(true, false);
            return;
        }
        // No table: the id comes from the kept record; the waiting callback stays.
        GetUserInfo(type, _callbackCrt ?? ((_, _) => { }));
    }

    private void OnGetUserInfoResultHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data)
    {
        if (RepliedRefusal(state, data))
        {
            return;
        }
        Log("用户信息已收到");
        Log("Get userInfo success !Platform :" + type);
        userId = OpenIdOf(data);
        Reply(true, false);
    }

    private void OnShareResultHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data) =>
        Log(state switch { ResponseState.Cancel => "cancel !", ResponseState.Fail => FailLine(data), _ => "share successfully - share result :" + string.Join(",", data.Keys) });

    private void OnGetFriendsResultHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data) =>
        Log(state switch { ResponseState.Cancel => "cancel !", ResponseState.Fail => FailLine(data), _ => "get friend list result :" + data.Count });

    private void OnFollowFriendResultHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data) =>
        Log(state switch { ResponseState.Cancel => "cancel !", ResponseState.Fail => FailLine(data), _ => "Follow friend successfully !" });
}
