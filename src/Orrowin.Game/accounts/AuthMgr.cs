using Orrowin.Engine.Web;
using Orrowin.foundation.framework;

namespace Orrowin.accounts;

/// <summary>
/// The sign-in facade. Only the user id is here; accounts bring the providers and the login flow later.
/// </summary>
public sealed partial class AuthMgr : IUserInfo
{
    /// <summary>The id before sign-in is this followed by the device id.</summary>
    public const string k_defaultUserId = "default";

    private static AuthMgr? s_instance;

    public static AuthMgr Instance => s_instance ??= new AuthMgr();

    /// <summary>The signed-in backend's user id, or null without a sign-in backend.</summary>
    public Func<string?>? SignedInUserId { get; set; }

    /// <summary>The device's unique identifier (the machine's, unless set).</summary>
    public string DeviceUniqueIdentifier { get; set; } = DefaultDeviceId();

    /// <summary>The signed-in id; without one (or with the default id) the default id followed by the device id. Never empty.</summary>
    public string GetUserId()
    {
        string? id = null;
        try
        {
            id = m_userInfo != null ? m_userInfo.GetUserId() : (SignedInUserId ?? StoredSignIn).Invoke();
        }
        catch (Exception)
        {
            id = null;
        }
        if (string.IsNullOrEmpty(id) || id == k_defaultUserId)
        {
            return k_defaultUserId + DeviceUniqueIdentifier;
        }
        return id;
    }

    /// <summary>The sign-in backend; none until <see cref="Init"/>.</summary>
    private IUserInfo? m_userInfo;

    /// <summary>Whether a player is signed in (the save store then writes the "_userID" row with every save).</summary>
    public bool IsLogin()
    {
        try
        {
            if (m_userInfo != null)
            {
                return m_userInfo.IsLogin();
            }
            string? id = (SignedInUserId ?? StoredSignIn).Invoke();
            return !string.IsNullOrEmpty(id) && id != k_defaultUserId;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Whether a sign-in backend is attached (none before <see cref="Init"/>, or when the build selects none).</summary>
    public bool HasBackend => m_userInfo != null;

    /// <summary>Attaches the sign-in backend and starts it.</summary>
    public void Init(IUserInfo backend, Action<bool> callback)
    {
        m_userInfo = backend;
        backend.Init(callback);
    }

    /// <summary>
    /// Attaches the backend the build selects (its setting; empty is the build's own) and starts it. Without
    /// one the manager stays as it was and the callback hears false.
    /// </summary>
    public void Init(Action<bool> callback)
    {
        string kind = QoServices.Settings[Orrowin.foundation.config.EditionSettings.SigninBackend].Trim();
        IUserInfo? backend = SignInBackends.Create(kind);
        if (backend == null)
        {
            callback(m_userInfo != null);
            return;
        }
        Init(backend, callback);
    }

    public bool SupportCloudDB() => m_userInfo?.SupportCloudDB() ?? true;

    public bool SupportLogin() => m_userInfo?.SupportLogin() ?? true;

    public void Login(Action<bool, bool> callback, LoginPlatformId platformId)
    {
        if (m_userInfo == null)
        {
            callback(false, false);
            return;
        }
        m_userInfo.Login(callback, platformId);
    }

    public void LoginForMigrate(Action<MigrateStatus, string> callback, LoginPlatformId platform)
    {
        if (m_userInfo == null)
        {
            callback(MigrateStatus.LoginFailed, "");
            return;
        }
        m_userInfo.LoginForMigrate(callback, platform);
    }

    public void MigrateFromLocal(string dbName) => m_userInfo?.MigrateFromLocal(dbName);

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
            callback(true);
            return;
        }
        m_userInfo.DeleteSdCardDb(callback);
    }

    void IUserInfo.ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) =>
        ShowNativeDialog(title, content, ok, cancel, callback);

    public List<LoginPlatformId> SupportPlatform() => m_userInfo?.SupportPlatform() ?? [LoginPlatformId.Google];

    public void AsyncToken(Action<string> token)
    {
        if (m_userInfo == null)
        {
            token("");
            return;
        }
        m_userInfo.AsyncToken(token);
    }

    /// <summary>The sign-in backend's type; the cloud save picks its backend by it.</summary>
    public string AuthType() => m_userInfo?.AuthType() ?? "firebase";

    public string SecondType() => m_userInfo?.SecondType() ?? "";

    /// <summary>The preferences key of the stand-in account this device signed in with.</summary>
    public const string k_signedInKey = "auth_signed_in_user";

    /// <summary>
    /// The sign-in of the settings dialog. The platforms' SDKs are not part of this build: the stand-in signs
    /// the device in with one account per platform and device ("&lt;platform&gt;_&lt;device id&gt;"), kept in the
    /// preferences, so another data folder on this machine signs into the same account.
    /// </summary>
    public MigrateStatus LoginForMigrate(int platformId, out string message)
    {
        message = "";
        string account = platformId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + DeviceUniqueIdentifier;
        Orrowin.save.storage.PlayerPrefs.Store.SetString(k_signedInKey, account);
        Orrowin.save.storage.PlayerPrefs.Store.Save();
        m_tokens.Clear();
        return MigrateStatus.Success;
    }

    /// <summary>The account of an earlier stand-in sign-in, used when no sign-in backend gives its own.</summary>
    private static string? StoredSignIn() =>
        Orrowin.save.storage.PlayerPrefs.Store.GetString(k_signedInKey) is { Length: > 0 } id ? id : null;

    public void Logout()
    {
        m_userInfo?.Logout();
        Orrowin.save.storage.PlayerPrefs.Store.DeleteKey(k_signedInKey);
        Orrowin.save.storage.PlayerPrefs.Store.Save();
        m_tokens.Clear();
    }

    /// <summary>Restores a save database from external storage; there is none on the desktop (code 2: go on as a success).</summary>
    public int MigrateFromSdCard(string dbName) => 2;

    /// <summary>The platform's yes/no dialog: the one native dialog (true only for its confirm button).</summary>
    public static void ShowNativeDialog(string title, string text, string ok, string cancel, Action<bool> answer) =>
        Orrowin.services.NativeMgr.Ins.ShowDialog(answer, title, text, ok, cancel);

    private readonly Dictionary<string, string> m_tokens = new(StringComparer.Ordinal);

    /// <summary>The longest sign-in token reply read; a token is a few hundred bytes.</summary>
    public const int k_maxTokenReplyBytes = 64 * 1024;

    /// <summary>
    /// The sign-in token of the current user for a server, asked of it once ("/auth/token") and kept for the
    /// run. The callback runs once, on the main thread: the token, or none with the error text.
    /// </summary>
    public void GetServerToken(WebRequests server, Action<string?, string?> callback)
    {
        string user = GetUserId();
        string key = (server.Endpoint.BaseAddress?.ToString() ?? "") + "|" + user;
        if (m_tokens.TryGetValue(key, out string? token))
        {
            callback(token, null);
            return;
        }
        server.PostForm("auth/token", [new("user_id", user)], result =>
        {
            if (!result.Success || result.Text.Length == 0)
            {
                callback(null, result.Error ?? "no token");
                return;
            }
            m_tokens[key] = result.Text.Trim();
            callback(result.Text.Trim(), null);
        }, new WebRequestOptions(MaxReplyBytes: k_maxTokenReplyBytes));
    }

    public static void Reset()
    {
        s_instance = null;
    }

    private static string DefaultDeviceId()
    {
        // A stable id for this machine and user, without reading anything private.
        string seed = Environment.MachineName + "/" + Environment.UserName;
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
