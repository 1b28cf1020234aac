using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.storage;

namespace Orrowin.accounts;

/// <summary>
/// The sign-in facade: the one place that says who the player is. It holds one sign-in backend and forwards
/// to it, and adds the user-id rule with its per-device fallback, a one-shot token request with a time-out,
/// the saved flag of an account migration under way, and a queue that runs actions on the main thread at
/// the next frame (for backends whose answers arrive on other threads). One per game; its frame work runs
/// on the persistent scene object "AuthMgr" (<see cref="AuthMgrUpdater"/>).
/// </summary>
public sealed partial class AuthMgr : IUserInfo
{
    /// <summary>The id before sign-in is this followed by the device id.</summary>
    public const string k_defaultUserId = "default";

    /// <summary>The preferences integer that is 1 while an account migration is under way.</summary>
    public const string k_isMigrateKey = "IsMigrate";

    /// <summary>What a token request answers when the backend did not answer in time.</summary>
    public const string k_tokenTimeout = "__TIMEOUT";

    /// <summary>How long a token request waits for the backend, in real seconds.</summary>
    public const double k_tokenTimeoutSeconds = 10;

    /// <summary>The name of the persistent scene object that carries the manager's frame work.</summary>
    public const string k_objectName = "AuthMgr";

    private sealed class State
    {
        public AuthMgr? Instance;
    }

    /// <summary>The game's manager, made on first use; on a game's main thread its frame object is made with it.</summary>
    public static AuthMgr Instance
    {
        get
        {
            AuthMgr mgr = OfGame();
            if (mgr.m_updater is not { IsDestroyed: false })
            {
                mgr.EnsureUpdater();
            }
            return mgr;
        }
    }

    /// <summary>The game's manager without its frame object.</summary>
    internal static AuthMgr OfGame()
    {
        State s = GameContext.Current.Get<State>();
        AuthMgr? mgr = Volatile.Read(ref s.Instance);
        if (mgr == null)
        {
            var made = new AuthMgr();
            mgr = Interlocked.CompareExchange(ref s.Instance, made, null) ?? made;
        }
        return mgr;
    }

    /// <summary>The sign-in backend; none until <see cref="Init(Action{bool})"/>.</summary>
    private IUserInfo? m_userInfo;

    /// <summary>The component whose update runs the queued actions and the token time-outs.</summary>
    private AuthMgrUpdater? m_updater;

    /// <summary>The device's unique identifier (this install's, unless set).</summary>
    public string DeviceUniqueIdentifier { get; set; } = DefaultDeviceId();

    /// <summary>The real-time clock of the token time-out (a stepped one in tests); time scale does not touch it.</summary>
    public TimeProvider RealTime { get; set; } = TimeProvider.System;

    /// <summary>The backend attached by the last <see cref="Init(Action{bool})"/>, or none.</summary>
    public IUserInfo? Backend => m_userInfo;

    // ---- backend ------------------------------------------------------------------------------------

    /// <summary>
    /// Attaches the backend the build selects (the setting SIGNIN_BACKEND; empty is the build's own) and starts
    /// it; the callback tells whether it became ready in time. A build that selects none gets <see cref="DefaultAuth"/>.
    /// Each call attaches a new backend in place of the last.
    /// </summary>
    public void Init(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureUpdater();
        string name = QoServices.Settings[EditionSettings.SigninBackend].Trim();
        IUserInfo? backend;
        try
        {
            backend = SignInBackends.Create(name);
        }
        catch (Exception ex) when (ex is not HookNotInstalledException)
        {
            EngineLog.Exception(ex);
            backend = null;
        }
        if (backend == null)
        {
            EngineLog.Warning("[Auth] no sign-in backend \"" + name + "\" in this build; the default user system is used");
            backend = new DefaultAuth();
        }
        Init(backend, callback);
    }

    /// <summary>Attaches the given backend in place of the last and starts it.</summary>
    public void Init(IUserInfo backend, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(callback);
        EnsureUpdater();
        m_userInfo = backend;
        DropServerTokens();
        m_initAnswered = false;
        backend.Init(ready =>
        {
            m_initAnswered = true;
            callback(ready);
        });
    }

    private volatile bool m_initAnswered;

    /// <summary>
    /// Whether the attached backend has answered its start (ready or not): from then on the user it restored
    /// from an earlier run, if any, is the current one. True without a backend.
    /// </summary>
    public bool InitAnswered => m_userInfo == null || m_initAnswered;

    /// <summary>The device's own player's id: "default" followed by the device id (the id when nobody is signed in).</summary>
    public string DeviceUserId => k_defaultUserId + DeviceUniqueIdentifier;

    /// <summary>The user id: the backend's, or (none, empty or "default") "default" followed by the device id. Never empty; works before <see cref="Init(Action{bool})"/>.</summary>
    public string GetUserId()
    {
        string? id;
        try
        {
            id = m_userInfo?.GetUserId() ?? k_defaultUserId;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            id = null;
        }
        if (string.IsNullOrEmpty(id) || id == k_defaultUserId)
        {
            return DeviceUserId;
        }
        return id;
    }

    /// <summary>Whether a player is signed in (the save store then writes the "_userID" row with every save).</summary>
    public bool IsLogin()
    {
        try
        {
            return m_userInfo?.IsLogin() ?? false;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            return false;
        }
    }

    /// <summary>Whether a sign-in backend is attached (none before <see cref="Init(Action{bool})"/>).</summary>
    public bool HasBackend => m_userInfo != null;

    // Before Init nobody is signed in and nothing can be signed in: the answers below are the backend-less ones.

    public bool SupportCloudDB() => m_userInfo?.SupportCloudDB() ?? false;

    public bool SupportLogin() => m_userInfo?.SupportLogin() ?? false;

    public void Login(Action<bool, bool> callback, LoginPlatformId platformId)
    {
        if (m_userInfo == null)
        {
            EngineLog.Error("[Auth] sign-in before the sign-in backend started");
            callback(false, false);
            return;
        }
        m_userInfo.Login(callback, platformId);
    }

    public void Logout()
    {
        m_userInfo?.Logout();
        DropServerTokens();
    }

    public List<LoginPlatformId> SupportPlatform() => m_userInfo?.SupportPlatform() ?? [];

    /// <summary>The sign-in backend's type; the cloud save picks its backend by it.</summary>
    public string AuthType() => m_userInfo?.AuthType() ?? "";

    public string SecondType() => m_userInfo?.SecondType() ?? "";

    public void MigrateFromSdCard(string dbName, Action<int> callback)
    {
        if (m_userInfo == null)
        {
            callback(2);
            return;
        }
        m_userInfo.MigrateFromSdCard(dbName, callback);
    }

    public void BackupDatabase(string dbName) => m_userInfo?.BackupDatabase(dbName);

    public void DeleteSdCardDb(Action<bool> callback)
    {
        if (m_userInfo == null)
        {
            callback(false);
            return;
        }
        m_userInfo.DeleteSdCardDb(callback);
    }

    /// <summary>The backend's yes/no dialog.</summary>
    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel)
    {
        if (m_userInfo == null)
        {
            callback(false);
            return;
        }
        m_userInfo.ShowNativeDialog(callback, title, content, ok, cancel);
    }

    /// <summary>The platform's yes/no dialog: the one native dialog (true only for its confirm button).</summary>
    public static void ShowNativeDialog(string title, string text, string ok, string cancel, Action<bool> answer) =>
        Orrowin.services.NativeMgr.Ins.ShowDialog(answer, title, text, ok, cancel);

    // ---- migration ----------------------------------------------------------------------------------

    /// <summary>Whether an account migration is under way (also one a quit interrupted).</summary>
    public static bool InMigrate => PlayerPrefs.Store.GetInt(k_isMigrateKey, 0) == 1;

    public static void StartMigrate()
    {
        PlayerPrefs.Store.SetInt(k_isMigrateKey, 1);
        PlayerPrefs.Store.Save();
    }

    public static void StopMigrate()
    {
        PlayerPrefs.Store.SetInt(k_isMigrateKey, 0);
        PlayerPrefs.Store.Save();
    }

    /// <summary>
    /// Signs in for an account migration: the flag is set first; Success or LoginFailed clear it, WaitUserConfirm
    /// leaves it set (the migration goes on); the caller hears the status and message in every case, on the main thread.
    /// </summary>
    public void LoginForMigrate(Action<MigrateStatus, string> callback, LoginPlatformId platform)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartMigrate();
        void Answer(MigrateStatus status, string message)
        {
            if (!OnMainThread())
            {
                // The flag lives in this game's preferences: an answer from another thread waits for the next frame.
                AddNextFrame(() => Answer(status, message));
                return;
            }
            if (status is MigrateStatus.Success or MigrateStatus.LoginFailed)
            {
                StopMigrate();
            }
            DropServerTokens();
            callback(status, message);
        }
        if (m_userInfo == null)
        {
            EngineLog.Error("[Auth] sign-in before the sign-in backend started");
            Answer(MigrateStatus.LoginFailed, "");
            return;
        }
        m_userInfo.LoginForMigrate(Answer, platform);
    }

    /// <summary>Takes over a save database already on the device; the migration is over.</summary>
    public void MigrateFromLocal(string dbName)
    {
        StopMigrate();
        m_userInfo?.MigrateFromLocal(dbName);
    }

    // ---- token request ------------------------------------------------------------------------------

    /// <summary>
    /// The current sign-in token, heard exactly once on the main thread: the backend's answer (empty when it has
    /// none), or "__TIMEOUT" when it did not answer within 10 real seconds; a later answer is dropped.
    /// </summary>
    public void AsyncToken(Action<string> token)
    {
        ArgumentNullException.ThrowIfNull(token);
        var request = new TokenRequest(this, token, RealTime.GetTimestamp());
        if (m_userInfo == null)
        {
            request.Answer("");
            return;
        }
        EnsureUpdater();
        lock (m_tokenRequests)
        {
            m_tokenRequests.Add(request);
            Volatile.Write(ref m_tokenRequestCount, m_tokenRequests.Count);
        }
        try
        {
            m_userInfo.AsyncToken(request.Answer);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            request.Answer("");
        }
    }

    private readonly List<TokenRequest> m_tokenRequests = new();
    private int m_tokenRequestCount;

    /// <summary>One request's guard: the first answer is passed on (on the main thread), every later one dropped.</summary>
    private sealed class TokenRequest(AuthMgr owner, Action<string> callback, long askedAt)
    {
        private int m_answered;

        public long AskedAt { get; } = askedAt;

        public bool Answered => Volatile.Read(ref m_answered) != 0;

        public void Answer(string? token)
        {
            if (Interlocked.Exchange(ref m_answered, 1) != 0)
            {
                return;
            }
            string text = token ?? "";
            if (owner.OnMainThread())
            {
                callback(text);
            }
            else
            {
                owner.AddNextFrame(() => callback(text));
            }
        }
    }

    /// <summary>Ends the requests whose backend did not answer in time (each frame, on the main thread).</summary>
    private void CheckTokenTimeouts()
    {
        if (Volatile.Read(ref m_tokenRequestCount) == 0)
        {
            return;
        }
        long now = RealTime.GetTimestamp();
        List<TokenRequest>? late = null;
        lock (m_tokenRequests)
        {
            for (int i = m_tokenRequests.Count - 1; i >= 0; i--)
            {
                TokenRequest request = m_tokenRequests[i];
                if (request.Answered)
                {
                    m_tokenRequests.RemoveAt(i);
                }
                else if (RealTime.GetElapsedTime(request.AskedAt, now).TotalSeconds >= k_tokenTimeoutSeconds)
                {
                    m_tokenRequests.RemoveAt(i);
                    (late ??= new List<TokenRequest>()).Insert(0, request);
                }
            }
            Volatile.Write(ref m_tokenRequestCount, m_tokenRequests.Count);
        }
        if (late != null)
        {
            foreach (TokenRequest request in late)
            {
                request.Answer(k_tokenTimeout);
            }
        }
    }

    // ---- next frame ---------------------------------------------------------------------------------

    /// <summary>The actions waiting for the next frame, as one combined action.</summary>
    private Action? m_actions;

    /// <summary>Runs the action on the main thread at the next frame; any thread may call it.</summary>
    public void AddNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Action? current = Volatile.Read(ref m_actions);
        while (true)
        {
            var combined = (Action)Delegate.Combine(current, action)!;
            Action? found = Interlocked.CompareExchange(ref m_actions, combined, current);
            if (ReferenceEquals(found, current))
            {
                return;
            }
            current = found;
        }
    }

    /// <summary>Runs every action added before this call, in the order added; one that throws is reported and the rest still run.</summary>
    public void RunNextFrame()
    {
        Action? pending = Interlocked.Exchange(ref m_actions, null);
        if (pending == null)
        {
            return;
        }
        foreach (Action action in Delegate.EnumerateInvocationList(pending))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    /// <summary>The frame's work: queued actions, then token time-outs.</summary>
    internal void Frame()
    {
        RunNextFrame();
        CheckTokenTimeouts();
    }

    /// <summary>Makes the frame object when the calling thread is a game's main thread and there is none yet.</summary>
    private void EnsureUpdater()
    {
        if (m_updater is { IsDestroyed: false } || m_makingUpdater)
        {
            return;
        }
        GameHost? host = GameHost.CurrentOrNull;
        if (host == null || !host.MainThread.IsMainThread || !ReferenceEquals(GameContext.Current.Host, host))
        {
            return;
        }
        m_makingUpdater = true;
        try
        {
            var obj = new SceneObject(host, k_objectName);
            obj.KeepAcrossScenes();
            obj.AddComponent<AuthMgrUpdater>();
        }
        finally
        {
            m_makingUpdater = false;
        }
    }

    private bool m_makingUpdater;

    /// <summary>Called by a waking updater: the first live one is the manager's; true when it may stay.</summary>
    internal bool Adopt(AuthMgrUpdater updater)
    {
        if (m_updater is { IsDestroyed: false } live && !ReferenceEquals(live, updater))
        {
            return false;
        }
        m_updater = updater;
        return true;
    }

    internal void Release(AuthMgrUpdater updater)
    {
        if (ReferenceEquals(m_updater, updater))
        {
            m_updater = null;
        }
    }

    /// <summary>Whether an answer may run now: on the game's main thread, or anywhere when there is no frame to wait for.</summary>
    private bool OnMainThread()
    {
        if (m_updater is not { IsDestroyed: false } updater)
        {
            return true;
        }
        GameHost? host = GameHost.CurrentOrNull;
        return ReferenceEquals(host, updater.Host) && host.MainThread.IsMainThread;
    }

    /// <summary>The device's unique identifier; nothing calls it.</summary>
    public string CreateOrGetUUID() => DeviceUniqueIdentifier;

    // ---- server token -------------------------------------------------------------------------------

    private readonly Dictionary<string, string> m_tokens = new(StringComparer.Ordinal);
    private string? m_tokensUser;

    /// <summary>The longest sign-in token reply read; a token is a few hundred bytes.</summary>
    public const int k_maxTokenReplyBytes = 64 * 1024;

    /// <summary>
    /// The save token of the current user for a server: the server's "/auth/token" is asked once with the
    /// sign-in token (<see cref="AsyncToken"/>) and the answer kept for the run, per server and user; a change
    /// of user drops what is kept. The callback runs once, on the main thread: the token, or none with the
    /// error text. Without a sign-in token (nobody signed in, or no answer in time) nothing is sent.
    /// </summary>
    public void GetServerToken(WebRequests server, Action<string?, string?> callback)
    {
        string user = GetUserId();
        if (!string.Equals(m_tokensUser, user, StringComparison.Ordinal))
        {
            DropServerTokens();
            m_tokensUser = user;
        }
        string key = (server.Endpoint.BaseAddress?.ToString() ?? "") + "|" + user;
        if (m_tokens.TryGetValue(key, out string? kept))
        {
            callback(kept, null);
            return;
        }
        AsyncToken(idToken =>
        {
            if (idToken.Length == 0)
            {
                callback(null, "nobody is signed in");
                return;
            }
            if (idToken == k_tokenTimeout)
            {
                callback(null, "the sign-in token did not come in time");
                return;
            }
            if (!string.Equals(GetUserId(), user, StringComparison.Ordinal))
            {
                callback(null, "the user changed");
                return;
            }
            server.PostForm("auth/token", [new("id_token", idToken)], result =>
            {
                string token = result.Success ? result.Text.Trim() : "";
                if (token.Length == 0)
                {
                    callback(null, result.Error ?? "no token");
                    return;
                }
                if (string.Equals(m_tokensUser, user, StringComparison.Ordinal))
                {
                    m_tokens[key] = token;
                }
                callback(token, null);
            }, new WebRequestOptions(MaxReplyBytes: k_maxTokenReplyBytes));
        });
    }

    private void DropServerTokens()
    {
        m_tokens.Clear();
        m_tokensUser = null;
    }

    /// <summary>
    /// The install's id, kept in the data folder's device id file: a deletion of the player's data removes the
    /// file, so the next start is a new device. An install that played before this file existed keeps the id it
    /// had (made from the machine and the user), so its saves stay its own.
    /// </summary>
    private static string DefaultDeviceId()
    {
        Orrowin.Engine.Platform.DeviceInfo device = GameHost.CurrentOrNull?.GetModule<Orrowin.Engine.Platform.Application>()?.Device
            ?? new Orrowin.Engine.Platform.DeviceInfo(Orrowin.shell.GameBoot.Options.DataFolder);
        device.FirstDeviceId ??= () => EarlierInstall(device.DataFolder) ? MachineDeviceId() : null;
        return device.DeviceUniqueId;
    }

    /// <summary>The files by which an install that played before shows itself: a save store, its backups or the preferences.</summary>
    private static bool EarlierInstall(string folder) =>
        File.Exists(Path.Combine(folder, Orrowin.save.storage.sqlite.QoSyncManagerSQLite.DB_NAME + ".db"))
        || Directory.Exists(Path.Combine(folder, Orrowin.save.storage.cloud.LocalBinaryDBMgr.k_rootFolder))
        || File.Exists(Path.Combine(folder, Orrowin.Engine.Prefs.PreferencesStore.k_defaultFileName));

    /// <summary>The id of earlier builds: the same for every install of this machine and user.</summary>
    private static string MachineDeviceId()
    {
        string seed = Environment.MachineName + "/" + Environment.UserName;
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}

/// <summary>
/// The frame work of the sign-in facade on its persistent object: queued actions and token time-outs, every
/// frame on the main thread. A second one (another object with this component) removes itself as it wakes.
/// </summary>
public sealed class AuthMgrUpdater : Component
{
    private AuthMgr? m_mgr;

    protected override void Awake()
    {
        AuthMgr mgr = AuthMgr.OfGame();
        if (!mgr.Adopt(this))
        {
            Destroy();
            return;
        }
        m_mgr = mgr;
    }

    protected override void Update() => m_mgr?.Frame();

    protected override void OnDestroy()
    {
        m_mgr?.Release(this);
        m_mgr = null;
    }
}
