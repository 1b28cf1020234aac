using Orrowin.foundation.logging;

namespace Orrowin.accounts;

/// <summary>
/// The user system of a build without sign-in: nobody is ever signed in, a sign-in "succeeds" at once without
/// a user, and the save moves of a migration are refused with an error line.
/// </summary>
public sealed class DefaultAuth : IUserInfo
{
    public bool IsLogin() => false;

    public bool SupportCloudDB() => false;

    public bool SupportLogin() => false;

    public string GetUserId() => AuthMgr.k_defaultUserId;

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId) => callback(true, false);

    public void Logout()
    {
    }

    public void Init(Action<bool> callback) => callback(true);

    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform)
    {
        EngineLog.Error("默认用户系统不支持数据迁移");
        callback(AuthMgr.MigrateStatus.Success, "");
    }

    public void MigrateFromLocal(string dbName) => EngineLog.Error("默认用户系统不支持迁移本地数据");

    public void MigrateFromSdCard(string dbName, Action<int> callback)
    {
        EngineLog.Error("默认用户系统不支持迁移sd卡数据");
        callback(0);
    }

    public void BackupDatabase(string dbName) => throw new NotImplementedException();

    public void DeleteSdCardDb(Action<bool> callback) => callback(true);

    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel)
    {
    }

    public List<AuthMgr.LoginPlatformId> SupportPlatform() => [AuthMgr.LoginPlatformId.Default];

    public void AsyncToken(Action<string> token) => token("");

    public string AuthType() => "default";

    public string SecondType() => "";
}
