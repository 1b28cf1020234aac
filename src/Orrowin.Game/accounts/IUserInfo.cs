namespace Orrowin.accounts;

/// <summary>
/// A sign-in backend: whether and who is signed in, sign-in and sign-out, the save moves of a migration, the
/// platform dialog and the sign-in token. <see cref="AuthMgr"/> holds one and forwards to it.
/// </summary>
public interface IUserInfo
{
    bool IsLogin();

    /// <summary>Whether the backend's users may keep a cloud save.</summary>
    bool SupportCloudDB();

    /// <summary>Whether the backend offers sign-in at all.</summary>
    bool SupportLogin();

    /// <summary>The signed-in user's id, or "default".</summary>
    string GetUserId();

    /// <summary>Signs in with the platform; the callback gets (success, cancelled) at most once.</summary>
    void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId);

    void Logout();

    /// <summary>Starts the backend; the callback tells whether it became ready in time.</summary>
    void Init(Action<bool> callback);

    /// <summary>Signs in for moving a save; the callback gets the status and a message.</summary>
    void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform);

    /// <summary>Takes over a save database that is already on the device.</summary>
    void MigrateFromLocal(string dbName);

    /// <summary>Restores the save database from external storage: 0 restored, 1 failed, 2 nothing to restore, 3 no permission.</summary>
    void MigrateFromSdCard(string dbName, Action<int> callback);

    /// <summary>Copies the save database to external storage.</summary>
    void BackupDatabase(string dbName);

    /// <summary>Deletes the copy on external storage.</summary>
    void DeleteSdCardDb(Action<bool> callback);

    /// <summary>The platform's yes/no dialog (true only for its confirm button).</summary>
    void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel);

    /// <summary>The platforms whose sign-in buttons may be shown.</summary>
    List<AuthMgr.LoginPlatformId> SupportPlatform();

    /// <summary>Delivers the current sign-in token (an ID token), or empty.</summary>
    void AsyncToken(Action<string> token);

    /// <summary>The backend's name sent to servers ("firebase" for the cloud sign-in).</summary>
    string AuthType();

    /// <summary>The social sub-type of the sign-in (empty for the cloud sign-in).</summary>
    string SecondType();
}

public sealed partial class AuthMgr
{
    /// <summary>The sign-in platforms.</summary>
    public enum LoginPlatformId
    {
        Default = 0,
        Google = 1,
        Apple = 2,
        QQ = 3,
        Wechat = 4,
        Facebook = 5,
        Twitter = 6,
        Anonymously = 7,
        Github = 8,
    }

    /// <summary>How a sign-in made for moving a save ended.</summary>
    public enum MigrateStatus
    {
        Success = 0,
        WaitUserConfirm = 1,
        LoginFailed = 2,
    }
}
