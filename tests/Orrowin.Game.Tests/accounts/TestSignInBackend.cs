using Orrowin.accounts;

namespace Orrowin.Game.Tests.accounts;

/// <summary>
/// A sign-in backend for tests (an outside service's stand-in): signed in as <see cref="UserId"/> (none is
/// signed out); a sign-in signs in as <see cref="NextUser"/>; its sign-in token names the user
/// (<see cref="TokenOf"/>), which the tests' save stand-in takes as a verified ID token.
/// </summary>
public sealed class TestSignInBackend : IUserInfo
{
    public const string k_tokenPrefix = "test-id-token.";

    public TestSignInBackend(string? userId = null) => UserId = userId;

    public string? UserId { get; set; }

    public string NextUser { get; set; } = "user-A";

    /// <summary>The answer of the next migration sign-ins; Success signs in as <see cref="NextUser"/>.</summary>
    public AuthMgr.MigrateStatus MigrateAnswer { get; set; } = AuthMgr.MigrateStatus.Success;

    /// <summary>Whether migration sign-ins answer from another thread (as a platform plug-in may).</summary>
    public bool MigrateFromWorker { get; set; }

    /// <summary>When set, token requests go here instead of being answered at once.</summary>
    public Action<Action<string>>? TokenAnswer { get; set; }

    public int InitCalls { get; private set; }

    /// <summary>Whether the migration flag was set when the last migration sign-in reached the backend.</summary>
    public bool SawMigrating { get; private set; }

    public static string TokenOf(string user) => k_tokenPrefix + user;

    /// <summary>The user a token of this backend names, or none.</summary>
    public static string? UserOfToken(string token) => token.StartsWith(k_tokenPrefix, StringComparison.Ordinal) && token.Length > k_tokenPrefix.Length ? token[k_tokenPrefix.Length..] : null;

    /// <summary>Makes this the backend the build selects and starts it in the current game (tests without the boot).</summary>
    public TestSignInBackend Install()
    {
        SignInBackends.Create = _ => this;
        AuthMgr.Instance.Init(_ => { });
        return this;
    }

    public bool IsLogin() => UserId != null;

    public bool SupportCloudDB() => true;

    public bool SupportLogin() => true;

    public string GetUserId() => UserId ?? AuthMgr.k_defaultUserId;

    public void Login(Action<bool, bool> callback, AuthMgr.LoginPlatformId platformId)
    {
        UserId = NextUser;
        callback(true, false);
    }

    public void Logout() => UserId = null;

    public void Init(Action<bool> callback)
    {
        InitCalls++;
        callback(true);
    }

    public void LoginForMigrate(Action<AuthMgr.MigrateStatus, string> callback, AuthMgr.LoginPlatformId platform)
    {
        SawMigrating = AuthMgr.InMigrate;
        if (MigrateAnswer == AuthMgr.MigrateStatus.Success)
        {
            UserId = NextUser;
        }
        if (!MigrateFromWorker)
        {
            callback(MigrateAnswer, "");
            return;
        }
        var worker = new Thread(() => callback(MigrateAnswer, ""));
        worker.Start();
        worker.Join();
    }

    public void MigrateFromLocal(string dbName)
    {
    }

    public void MigrateFromSdCard(string dbName, Action<int> callback) => callback(2);

    public void BackupDatabase(string dbName)
    {
    }

    public void DeleteSdCardDb(Action<bool> callback) => callback(false);

    public void ShowNativeDialog(Action<bool> callback, string title, string content, string ok, string cancel) => callback(false);

    public List<AuthMgr.LoginPlatformId> SupportPlatform() => [AuthMgr.LoginPlatformId.Google];

    public void AsyncToken(Action<string> token)
    {
        if (TokenAnswer != null)
        {
            TokenAnswer(token);
            return;
        }
        token(UserId == null ? "" : TokenOf(UserId));
    }

    public string AuthType() => "firebase";

    public string SecondType() => "";
}
