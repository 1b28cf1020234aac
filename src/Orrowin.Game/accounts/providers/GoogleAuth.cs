using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.services;

namespace Orrowin.accounts.providers;

/// <summary>
/// The sign-in backend over the publisher's platform classes: Google sign-in, the user id, sign-out, the save
/// database on external storage, the two-button dialog and the cloud ID token are all asked of the platform
/// bridge. Until the cloud services have started, nothing is asked of it. The platform answers on any thread;
/// every answer is handed to the main thread before a callback runs.
/// </summary>
public sealed class GoogleAuth : IUserInfo
{
    public const string k_alreadyInited = "不能重复调用谷歌登录初始化";
    public const int k_initTimeoutMilliseconds = 3000;

    private readonly Action<Action>? m_nextFrameGiven;
    private Action<Action>? m_nextFrame;
    private readonly Func<IFirebase> m_firebase;

    private bool _inited;

    /// <summary>Set on the main thread once the cloud services' start-up ended (whatever its outcome).</summary>
    private volatile bool _success;

    /// <summary>The platform's object every call is made on; fetched by <see cref="Init"/>.</summary>
    private IPublisherBridge? jo;

    /// <summary>Token requests still waiting for the platform's answer.</summary>
    private readonly List<TokenResult> m_pendingTokens = new();

    /// <param name="nextFrame">
    /// Runs an action on the main thread at the next frame, from any thread (the sign-in manager's next-frame
    /// queue); the game's main-thread dispatcher, taken at <see cref="Init"/>, when none.
    /// </param>
    /// <param name="firebase">The cloud services; the game's when none.</param>
    public GoogleAuth(Action<Action>? nextFrame = null, Func<IFirebase>? firebase = null)
    {
        m_nextFrameGiven = nextFrame;
        m_firebase = firebase ?? (static () => FirebaseWrapper.Ins.Impl);
    }

    /// <summary>Token requests the platform has not answered yet.</summary>
    public int PendingTokenRequests
    {
        get
        {
            lock (m_pendingTokens)
            {
                return m_pendingTokens.Count;
            }
        }
    }

    public bool IsReady => _success;

    private void NextFrame(Action action)
    {
        Action<Action> next = m_nextFrame ?? throw new InvalidOperationException("GoogleAuth is used before Init");
        next(action);
    }

    public void Init(Action<bool> callback)
    {
        if (_inited)
        {
            EngineLog.Error(k_alreadyInited);
            callback(false);
            return;
        }
        _inited = true;
        if (m_nextFrameGiven != null)
        {
            m_nextFrame = m_nextFrameGiven;
        }
        else
        {
            EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
            m_nextFrame = dispatcher.Enqueue;
        }
        jo = AndroidBridage.Ins();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<bool> start;
        try
        {
            start = m_firebase().StartInitFirebaseTask();
        }
        catch (Exception ex)
        {
            start = Task.FromException<bool>(ex);
        }
        // Whatever the start-up's outcome, the backend is ready once it ended; the step runs on the main thread.
        // A failed start-up is said in the log (which also marks its exception seen, so it is no crash report).
        _ = start.ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                EngineLog.Warning("[GoogleAuth] the backend's start-up failed: " + t.Exception!.GetBaseException().Message);
            }
            NextFrame(() =>
            {
                _success = true;
                ready.TrySetResult();
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Utils.WaitTaskCompleteOrTimeout(callback, ready.Task, k_initTimeoutMilliseconds);
    }

    public bool IsLogin() => _success && jo != null && jo.isAlreadySignIn();

    public bool SupportCloudDB() => true;

    public bool SupportLogin() => true;

    public string GetUserId() => _success && jo != null ? jo.getUserId() : AuthMgr.k_defaultUserId;

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId)
    {
        EngineLog.Log("LoginWithGoogle");
        Bridge().LoginWithGoogle(new GoogleSignCallback((ok, text, _) => NextFrame(() =>
        {
            if (ok)
            {
                EngineLog.Log("success");
                m_firebase().SetUserId(GetUserId());
                callback(true, false);
            }
            else
            {
                EngineLog.Error(" Google Sign Failed " + text);
                callback(false, false);
            }
        })), false);
    }

    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform)
    {
        EngineLog.Log("LoginWithGoogle");
        Bridge().LoginWithGoogle(new GoogleSignCallback((ok, text, status) => NextFrame(() =>
        {
            if (ok)
            {
                m_firebase().SetUserId(GetUserId());
                callback(MigrationStatusOf(status), "");
            }
            else
            {
                EngineLog.Error(" Google Sign Failed " + text);
                callback(AuthMgr.MigrateStatus.LoginFailed, status == -1 ? ScriptLocalization.Get("Script/SaveNoPermission") : text);
            }
        })), false);
    }

    /// <summary>The platform's status number as a migration status; a number outside the three is a failed sign-in.</summary>
    private static AuthMgr.MigrateStatus MigrationStatusOf(int status) =>
        status is >= 0 and <= 2 ? (AuthMgr.MigrateStatus)status : AuthMgr.MigrateStatus.LoginFailed;

    public void Logout() => Bridge().logoutGoogle();

    public void MigrateFromLocal(string dbName) => Bridge().BackupDatabase(dbName + ".db", GetUserId());

    public void MigrateFromSdCard(string dbName, Action<int> callback) =>
        Bridge().RestoreDatabase(GetUserId(), dbName + ".db", new IResult(result => NextFrame(() => callback(result))).onResult);

    public void BackupDatabase(string dbName) => EngineLog.Log("已停止 备份 " + dbName);

    public void DeleteSdCardDb(Action<bool> callback) =>
        Bridge().DeleteDatabase(GetUserId(), new IResult(result => NextFrame(() => callback(result == 0))).onResult,
            ScriptLocalization.Get("Dialogs/Warned_Title"), ScriptLocalization.Get("Script/SaveDeleteConfirm"),
            ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Script/Button_Cancel"));

    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) =>
        Bridge().ShowNativeDialog(new IResult(result => NextFrame(() => callback(result == 0))).onResult, title, content, ok, cancel);

    public List<AuthMgr.LoginPlatformId> SupportPlatform() => [AuthMgr.LoginPlatformId.Google];

    public void AsyncToken(Action<string> token)
    {
        var proxy = new TokenResult(this, t => NextFrame(() => token(t ?? "")));
        Bridge().getFirebaseToken(proxy.onTokenSuccess);
    }

    public string AuthType() => "firebase";

    public string SecondType() => "";

    private IPublisherBridge Bridge() => jo ?? throw new InvalidOperationException("GoogleAuth is used before Init");

    /// <summary>The answer of a Google sign-in: (true, id, status) or (false, message, status); the token is not used.</summary>
    public sealed class GoogleSignCallback(Action<bool, string, int> handler) : IGoogleSignCallback
    {
        public void onSuccess(string id, string token, int status) => handler(true, id, status);

        public void onFailed(string msg, int status) => handler(false, msg, status);
    }

    /// <summary>An integer answer of the platform (a restore's code, a dialog's button).</summary>
    public sealed class IResult(Action<int> handler)
    {
        public void onResult(int success) => handler(success);
    }

    /// <summary>A token answer; kept in its backend's list from the request until its answer.</summary>
    public sealed class TokenResult
    {
        private readonly GoogleAuth m_owner;
        private readonly Action<string?> m_handler;

        internal TokenResult(GoogleAuth owner, Action<string?> handler)
        {
            m_owner = owner;
            m_handler = handler;
            lock (owner.m_pendingTokens)
            {
                owner.m_pendingTokens.Add(this);
            }
        }

        public void onTokenSuccess(string token)
        {
            m_handler(token);
            lock (m_owner.m_pendingTokens)
            {
                m_owner.m_pendingTokens.Remove(this);
            }
        }
    }
}
