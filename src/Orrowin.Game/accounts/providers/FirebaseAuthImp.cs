using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.accounts.providers;

/// <summary>
/// The cloud sign-in backend: a table of providers, the chosen one's token turned into a credential of the
/// cloud sign-in service, the service's current user followed, and the game told once per change of the
/// login status. Until the cloud services have started it acts as signed out.
/// </summary>
public sealed class FirebaseAuthImp : IUserInfo
{
    public const string k_authType = "firebase";

    /// <summary>How long <see cref="Init"/> waits for the cloud services before it answers false.</summary>
    public const int k_initWaitMilliseconds = 3000;

    public const string k_noCredential = "未找到该平台对应的证书凭据";
    public const string k_tokenFailed = "异步获取firebase token失败";

    private LogWriter _logger = QoLogger.GetLogWriter<FirebaseAuthImp>();
    private readonly Dictionary<AuthMgr.LoginPlatformId, IAuthProvider> _authProviders = new();
    private ICloudAuth? _auth;
    private CloudUser? _user;
    private bool _success;

    /// <summary>The registered providers, in the order they were registered.</summary>
    public IReadOnlyDictionary<AuthMgr.LoginPlatformId, IAuthProvider> Providers => _authProviders;

    /// <summary>Whether the start of the cloud services has ended (the backend is ready for the rest of the run).</summary>
    public bool IsReady => _success;

    public bool IsLogin() => _success && _auth?.CurrentUser is { UserId.Length: > 0 };

    public bool SupportCloudDB() => true;

    public bool SupportLogin() => true;

    public string GetUserId() => _success && _auth?.CurrentUser is { } user ? user.UserId : AuthMgr.k_defaultUserId;

    public void Init(Action<bool> callback)
    {
        _logger = QoLogger.GetLogWriter<FirebaseAuthImp>();
        Register(AuthMgr.LoginPlatformId.Facebook, new FacebookProvider());
        Register(AuthMgr.LoginPlatformId.Google, new GoogleProvider());
        Register(AuthMgr.LoginPlatformId.Anonymously, new AnonymouslyProvider());
        RegisterWebProviders();
        _logger.Debug("初始化");

        Task<bool> start;
        try
        {
            start = FirebaseWrapper.Ins.Impl.StartInitFirebaseTask();
        }
        catch (Exception ex)
        {
            start = Task.FromException<bool>(ex);
        }
        // Ready whatever the start's flag says: a late or failed start still ends in a backend that works.
        Task ready = start.ContinueWithOnEngineThread(_ =>
        {
            _auth = CloudAuth.DefaultInstance();
            _success = true;
            _auth.StateChanged += OnAuthStateChanged;
            _logger.Debug("初始化成功 ");
            // A user the service restored from an earlier run is taken up at once.
            OnAuthStateChanged();
        });
        Utils.WaitTaskCompleteOrTimeout(callback, ready, k_initWaitMilliseconds);
    }

    /// <summary>The web-page providers (GitHub, Twitter); their flows are registered here.</summary>
    private void RegisterWebProviders() => WebSignInProviders.Register(_authProviders, _logger);

    internal void Register(AuthMgr.LoginPlatformId platform, IAuthProvider provider)
    {
        provider.Init(_logger);
        _authProviders[platform] = provider;
    }

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId)
    {
        _logger.Debug("开始登录");
        if (!_success)
        {
            callback(false, false);
            return;
        }
        // The routine runs on the main thread's frame loop: its awaits come back there.
        SynchronizationContext? before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(GameHost.Current.MainThread);
        try
        {
            _ = SignIn(platformId, callback);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    /// <summary>The provider's sign-in, then the cloud sign-in with its token; the callback runs exactly once.</summary>
    private async Task SignIn(AuthMgr.LoginPlatformId platform, Action<bool, bool> callback)
    {
        bool success = false;
        bool cancelled = false;
        try
        {
            AuthResult? result = _authProviders.TryGetValue(platform, out IAuthProvider? provider) ? await provider.StartLogin() : null;
            if (result != null)
            {
                if (result.Result == ResultStatus.TOKEN)
                {
                    CloudCredential? credential = CredentialOf(platform, result);
                    if (credential != null)
                    {
                        await SignInWithCredential(credential, result);
                    }
                    else
                    {
                        result.Result = ResultStatus.FAILED;
                        result.ErrorMsg = k_noCredential + platform;
                        _logger.Critical(result.ErrorMsg);
                    }
                }
                if (result.Result != ResultStatus.SUCCESS)
                {
                    EngineLog.Error("错误 " + result.ErrorMsg);
                    cancelled = result.Result == ResultStatus.CANCELED;
                }
                else
                {
                    success = true;
                }
            }
        }
        catch (Exception ex)
        {
            // A provider that throws still answers its caller: a failed sign-in, not a lost one.
            EngineLog.Error("错误 " + ex.Message);
            success = false;
            cancelled = false;
        }
        callback(success, cancelled);
    }

    /// <summary>The cloud service's credential for a provider's token; none for a platform the service does not take.</summary>
    internal static CloudCredential? CredentialOf(AuthMgr.LoginPlatformId platform, AuthResult result) => platform switch
    {
        AuthMgr.LoginPlatformId.Google => CloudCredential.Google(result.Token, null),
        AuthMgr.LoginPlatformId.Apple => CloudCredential.OAuth(CloudCredential.k_apple, result.IdToken, result.TokenSecret, result.Token),
        AuthMgr.LoginPlatformId.Facebook => CloudCredential.Facebook(result.Token),
        AuthMgr.LoginPlatformId.Twitter => CloudCredential.Twitter(result.Token, result.TokenSecret),
        AuthMgr.LoginPlatformId.Github => CloudCredential.Github(result.Token),
        _ => null,
    };

    private async Task SignInWithCredential(CloudCredential credential, AuthResult result)
    {
        try
        {
            CloudUser user = await CloudAuth.DefaultInstance().SignInWithCredentialAsync(credential);
            _logger.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", user.DisplayName, user.UserId));
            result.Result = ResultStatus.SUCCESS;
        }
        catch (Exception ex)
        {
            _logger.Critical(ex.Message);
            result.Result = ResultStatus.FAILED;
            result.ErrorMsg = ex.Message;
        }
    }

    /// <summary>Follows the service's current user: a sign-in, a sign-out or another user each tell the game once.</summary>
    private void OnAuthStateChanged()
    {
        CloudUser? current = _auth?.CurrentUser;
        // The same user seen again (also as a fresh object of the service) is no change.
        if (ReferenceEquals(current, _user) || (current != null && _user != null && current.UserId == _user.UserId))
        {
            _user = current;
            return;
        }
        bool signedIn = current != null;
        if (!signedIn && _user != null)
        {
            EngineLog.Log("Signed out " + _user.UserId);
            GameEventMgr.Instance().DispatchEvent(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED);
        }
        _user = current;
        if (signedIn)
        {
            _logger.Debug("Signed in " + current!.UserId);
            foreach (string providerId in current.ProviderIds)
            {
                _logger.Debug(providerId);
            }
            GameEventMgr.Instance().DispatchEvent(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED);
        }
    }

    public void Logout() => _auth?.SignOut();

    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform)
    {
        EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
        Login((success, _) => dispatcher.Enqueue(() => callback(success ? AuthMgr.MigrateStatus.Success : AuthMgr.MigrateStatus.LoginFailed, "")), platform);
    }

    public void MigrateFromLocal(string dbName)
    {
    }

    public void MigrateFromSdCard(string dbName, Action<int> callback) => callback(2);

    public void BackupDatabase(string dbName)
    {
    }

    public void DeleteSdCardDb(Action<bool> callback) => callback(true);

    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) =>
        NativeMgr.Ins.ShowDialog(callback, title, content, ok, cancel);

    /// <summary>Google only: the desktop has no Sign in with Apple.</summary>
    public List<AuthMgr.LoginPlatformId> SupportPlatform() => [AuthMgr.LoginPlatformId.Google];

    public void AsyncToken(Action<string> token)
    {
        if (!_success || _auth?.CurrentUser == null)
        {
            token("");
            return;
        }
        try
        {
            _auth.GetIdTokenAsync(true).ContinueWithOnEngineThread(t =>
            {
                if (!t.IsCompletedSuccessfully)
                {
                    // A failed or cancelled request answers empty; its error is looked at so it is not reported again later.
                    _ = t.Exception;
                    token("");
                    return;
                }
                token(t.Finished() ?? "");
            });
        }
        catch (Exception ex)
        {
            token("");
            FirebaseWrapper.Ins.Impl.LogException(ex, k_tokenFailed);
        }
    }

    public string AuthType() => k_authType;

    public string SecondType() => "";
}
