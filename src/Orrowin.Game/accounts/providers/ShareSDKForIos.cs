using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.liveops;

namespace Orrowin.accounts.providers;

/// <summary>
/// The sign-in backend of the social SDK (WeChat and QQ). At start-up a remembered authorization is checked
/// with the publisher's authorization server and forgotten when the check fails. It offers no save migration,
/// backup, deletion or platform dialog: those answer at once (nothing to restore, not deleted, not confirmed).
/// </summary>
public sealed class ShareSDKForIos : IUserInfo
{
    public const string k_clearLogin = "清空登录状态!!!!";

    /// <summary>The app id of the check when the setting ORROWIN_SOCIAL_APP_ID is empty.</summary>
    public const string k_defaultAppId = "1";

    private readonly ShareSDKHelper _helper;
    private readonly Func<CheckAuthorized> m_makeCheck;
    private string _userID = "";
    private bool _isLogin;

    /// <param name="helper">The social helper; the one on the notice manager's object (made when missing) when none.</param>
    /// <param name="makeCheck">The authorization check's client; the game's server when none.</param>
    public ShareSDKForIos(ShareSDKHelper? helper = null, Func<CheckAuthorized>? makeCheck = null)
    {
        _helper = helper ?? NoticeHelper.Ensure().SceneObject.GetComponent<ShareSDKHelper>()
            ?? NoticeHelper.Ensure().SceneObject.AddComponent<ShareSDKHelper>();
        m_makeCheck = makeCheck ?? (static () => new CheckAuthorized());
    }

    public ShareSDKHelper Helper => _helper;

    public bool IsLogin() => _isLogin;

    public bool SupportCloudDB() => true;

    public bool SupportLogin() => true;

    public string GetUserId() => _userID;

    public List<AuthMgr.LoginPlatformId> SupportPlatform() => [AuthMgr.LoginPlatformId.QQ, AuthMgr.LoginPlatformId.Wechat];

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId)
    {
        PlatformType type = platformId == AuthMgr.LoginPlatformId.QQ ? PlatformType.QQ : PlatformType.WeChat;
        _helper.Authorize(type, (success, canceled) =>
        {
            _isLogin = success;
            if (success)
            {
                _userID = _helper.userId ?? "";
            }
            callback(success, canceled);
        });
    }

    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform) =>
        Login((success, _) => callback(success ? AuthMgr.MigrateStatus.Success : AuthMgr.MigrateStatus.LoginFailed, success ? "" : "loginFailed"), platform);

    /// <summary>Forgets the platform's authorization; the player is signed out.</summary>
    public void Logout()
    {
        _helper.CancelAuthorize(_helper.currentPlatformType);
        _isLogin = false;
        _userID = "";
    }

    /// <summary>
    /// Restores the platform and checks a remembered authorization. The callback is always true, once; only
    /// <see cref="IsLogin"/> tells whether the authorization survived. A check that breaks signs nobody in.
    /// </summary>
    public void Init(Action<bool> callback)
    {
        _helper.Init(ready =>
        {
            PlatformType type = _helper.currentPlatformType;
            if (!_helper.IsAuthorized(type))
            {
                callback(true);
                return;
            }
            MainThreadContext main = GameHost.Current.MainThread;
            string token = GetPureToken(type);
            string openId = _helper.userId ?? "";
            if (!_helper.IsClientValid(type) || token.Length == 0)
            {
                Clear(type);
                callback(true);
                return;
            }
            Task<bool> check;
            try
            {
                CheckAuthorized client = m_makeCheck();
                client.Init(AppId());
                check = client.CheckValid(token, openId, 0, type == PlatformType.QQ ? CheckAuthorized.Platform.QQ : CheckAuthorized.Platform.WX);
            }
            catch (Exception ex)
            {
                check = Task.FromException<bool>(ex);
            }
            _ = check.ContinueWith(t => main.Enqueue(() =>
            {
                if (t.IsCompletedSuccessfully && t.Finished())
                {
                    _isLogin = true;
                    _userID = openId;
                }
                else if (t.IsCompletedSuccessfully)
                {
                    Clear(type);
                }
                else
                {
                    // The check itself broke: nobody is signed in for this run, the authorization is kept for the next.
                    EngineLog.Error("[SHARE_SDK] the authorization check failed: " + t.Exception?.GetBaseException().Message);
                    _isLogin = false;
                }
                callback(true);
            }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        });
    }

    private void Clear(PlatformType type)
    {
        EngineLog.Warning(k_clearLogin);
        _helper.CancelAuthorize(type);
    }

    private static string AppId() =>
        Orrowin.shell.GameBoot.Options.AddressOf(EditionSettings.SocialAppId) is { Length: > 0 } id ? id : k_defaultAppId;

    public void AsyncToken(Action<string> token) => token(_isLogin ? _helper.GetUserToken(_helper.currentPlatformType) : "");

    public string AuthType() => "ShareSDK";

    public string SecondType() => _helper.currentPlatformType == PlatformType.WeChat ? "Wechat" : "QQ";

    public void MigrateFromLocal(string dbName)
    {
    }

    public void MigrateFromSdCard(string dbName, Action<int> callback) => callback(2);

    public void BackupDatabase(string dbName)
    {
    }

    public void DeleteSdCardDb(Action<bool> callback) => callback(false);

    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) => callback(false);

    public string GetPureToken(PlatformType type) => QueryToken(_helper.GetUserToken(type), type);

    /// <summary>The "token" of an authorization record; empty for an empty text, one without it, or one that is not a JSON object.</summary>
    public static string QueryToken(string text, PlatformType type)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("token", out JsonElement token)
                && token.ValueKind == JsonValueKind.String ? token.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
