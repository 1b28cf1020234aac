using System.Globalization;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.platform;

/// <summary>
/// The publisher's platform classes on the desktop, one per game. Toasts are the game's toasts; the two-button
/// dialog is the game's own (0 confirm, 1 cancel, -1 closed without either); the version is the application's;
/// external storage is the "external/" folder of the data folder (none when the game keeps its data in memory),
/// where the save database is backed up per user ("external/&lt;user id&gt;/&lt;file&gt;"); the companion configuration
/// is <see cref="CompanionConfig"/>; the Google calls run the Google sign-in of <see cref="OAuthSignIn"/>, and the
/// signed-in user and its token are the cloud sign-in service's (<see cref="CloudAuth"/>). Sign-in and token answers
/// come on a worker thread; callers move them to the main thread.
/// </summary>
public sealed class DesktopBridge : IPublisherBridge, IPublisherDebugConfig
{
    public const string k_externalFolder = "external";

    /// <summary>Restore answers: restored, failed, nothing to restore.</summary>
    public const int k_restored = 0;
    public const int k_restoreFailed = 1;
    public const int k_nothingToRestore = 2;

    /// <summary>The status of a Google sign-in answer: 0 signed in, 1 failed, 2 the player cancelled it.</summary>
    public const int k_signStatusOk = 0;
    public const int k_signStatusFailed = 1;
    public const int k_signStatusCancelled = 2;

    private readonly Func<string?> m_dataFolder;
    private readonly Action<Action<int>, string, string, string, string> m_dialog;
    private readonly Func<IOAuthSignIn> m_signIn;
    private readonly Func<ICloudAuth> m_cloud;

    /// <summary>The bridge of the game: its data folder, its two-button dialog, its sign-in services.</summary>
    public DesktopBridge()
        : this(static () => GameBoot.Options.DataFolder)
    {
    }

    /// <param name="dataFolder">The data folder (none: no external storage).</param>
    /// <param name="dialog">The two-button dialog (answer, title, content, confirm, cancel); the game's own when null.</param>
    /// <param name="signIn">The OAuth sign-in; the game's when null.</param>
    /// <param name="cloud">The cloud sign-in service; the game's when null.</param>
    public DesktopBridge(Func<string?> dataFolder, Action<Action<int>, string, string, string, string>? dialog = null,
        Func<IOAuthSignIn>? signIn = null, Func<ICloudAuth>? cloud = null)
    {
        m_dataFolder = dataFolder;
        m_dialog = dialog ?? GameDialog;
        m_signIn = signIn ?? GameSignIn;
        m_cloud = cloud ?? GameCloud;
    }

    private static void GameDialog(Action<int> answer, string title, string content, string confirm, string cancel) =>
        NativeMgr.ShowTwoButtonDialog(title, content, confirm, cancel, answer);

    private static IOAuthSignIn GameSignIn() => OAuthSignIn.Current();

    private static ICloudAuth GameCloud() => CloudAuth.DefaultInstance();

    /// <summary>The bridge of the current game.</summary>
    public static DesktopBridge Current => GameContext.Current.Get<DesktopBridge>();

    // The main activity.

    public void toast(string text)
    {
        if (ToastMgr.Instance is { } toasts)
        {
            toasts.Toast(text);
        }
        else
        {
            EngineLog.Log("[toast] " + text);
        }
    }

    public string getAppVersion() => QoApp.ApplicationVersion;

    public void ShowNativeDialog(Action<int> result, string title, string content, string confirm, string cancel) =>
        m_dialog(result, title, content, confirm, cancel);

    public void printMemoryUsage()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture,
            "[memory] working set {0:0.0} MB, managed heap {1:0.0} MB, committed {2:0.0} MB, available {3:0} MB",
            process.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, info.TotalCommittedBytes / 1048576.0,
            info.TotalAvailableMemoryBytes / 1048576.0));
    }

    /// <summary>The mainland privacy notice is the publisher's own page on its platform; the desktop has none.</summary>
    public void ShowCnPrivate() => EngineLog.Log("[platform] no separate privacy notice on the desktop");

    public void firebaseInitComplete() => EngineLog.Log("[platform] the cloud services are up");

    public void initUmeng(string channelVersion) => EngineLog.Log("[platform] channel " + channelVersion);

    /// <summary>The external-storage folder: "external/" of the data folder; empty when the game keeps its data in memory.</summary>
    public string getSDPath()
    {
        string? data = m_dataFolder();
        return string.IsNullOrEmpty(data) ? "" : Path.Combine(data, k_externalFolder) + Path.DirectorySeparatorChar;
    }

    // The save database on external storage.

    /// <summary>Copies the data folder's <paramref name="dbFile"/> to "external/&lt;user id&gt;/" (an older copy is replaced).</summary>
    public void BackupDatabase(string dbFile, string userId)
    {
        if (!Paths(userId, dbFile, out string? live, out string? copy, out string why))
        {
            EngineLog.Warning("[external] no backup of " + dbFile + ": " + why);
            return;
        }
        try
        {
            if (!File.Exists(live))
            {
                EngineLog.Warning("[external] no backup: there is no " + dbFile + " yet");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            CopyReplacing(live!, copy!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[external] the backup of " + dbFile + " failed: " + ex.Message);
        }
    }

    /// <summary>Puts "external/&lt;user id&gt;/&lt;file&gt;" back in the data folder: 0 restored, 1 failed, 2 nothing to restore.</summary>
    public void RestoreDatabase(string userId, string dbFile, Action<int> result)
    {
        if (!Paths(userId, dbFile, out string? live, out string? copy, out string why))
        {
            EngineLog.Warning("[external] nothing to restore for " + dbFile + ": " + why);
            result(why == k_noStorage ? k_nothingToRestore : k_restoreFailed);
            return;
        }
        int answer;
        try
        {
            if (!File.Exists(copy))
            {
                answer = k_nothingToRestore;
            }
            else
            {
                CopyReplacing(copy!, live!);
                answer = k_restored;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[external] the restore of " + dbFile + " failed: " + ex.Message);
            answer = k_restoreFailed;
        }
        result(answer);
    }

    /// <summary>
    /// Asks with the given texts whether the user's copies on external storage go; on the confirm button they are
    /// deleted. Answers the dialog's integer (0 deleted; a deletion that failed answers 1).
    /// </summary>
    public void DeleteDatabase(string userId, Action<int> result, string title, string content, string ok, string cancel) =>
        ShowNativeDialog(answer =>
        {
            if (answer != NativeMgr.k_answerConfirm)
            {
                result(answer);
                return;
            }
            string? data = m_dataFolder();
            if (string.IsNullOrEmpty(data) || !IsPlainName(userId))
            {
                result(NativeMgr.k_answerConfirm);
                return;
            }
            string folder = Path.Combine(data, k_externalFolder, userId);
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
                result(NativeMgr.k_answerConfirm);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("[external] the copies of the user could not be deleted: " + ex.Message);
                result(NativeMgr.k_answerCancel);
            }
        }, title, content, ok, cancel);

    private const string k_noStorage = "no external storage (the data is kept in memory)";

    /// <summary>The live file and its copy, or why there are none (no data folder, a name that is not a plain file name).</summary>
    private bool Paths(string userId, string dbFile, out string? live, out string? copy, out string why)
    {
        live = copy = null;
        string? data = m_dataFolder();
        if (string.IsNullOrEmpty(data))
        {
            why = k_noStorage;
            return false;
        }
        if (!IsPlainName(userId) || !IsPlainName(dbFile))
        {
            why = "\"" + (IsPlainName(userId) ? dbFile : userId) + "\" is not a plain file name (a separator, a climb or a name Windows keeps for a device)";
            return false;
        }
        live = Path.Combine(data, dbFile);
        copy = Path.Combine(data, k_externalFolder, userId, dbFile);
        why = "";
        return true;
    }

    /// <summary>A file or folder name that stays where it is put: no separators, no climbing, no drive, no device name Windows reserves.</summary>
    internal static bool IsPlainName(string name) =>
        Orrowin.Engine.Platform.FileNames.IsPlainName(name) &&
        name.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '@');

    /// <summary>Writes beside the target, then moves over it, so a failed copy leaves the old file whole.</summary>
    private static void CopyReplacing(string from, string to)
    {
        string part = to + ".part";
        File.Copy(from, part, overwrite: true);
        File.Move(part, to, overwrite: true);
    }

    // The Google sign-in.

    /// <summary>The Google sign-in alone: (the Google user id, its ID token, 0), or (the message, 1).</summary>
    public void PureGoogleLogin(IGoogleSignCallback callback) => RunGoogle(callback, cloud: false, silent: false);

    /// <summary>The Google sign-in, then the cloud sign-in with its credential: (the cloud user id, the Google ID token, 0), or (the message, 1).</summary>
    public void LoginWithGoogle(IGoogleSignCallback callback, bool silent) => RunGoogle(callback, cloud: true, silent);

    public string getUserId() => m_cloud().CurrentUser?.UserId ?? "";

    public bool isAlreadySignIn() => m_cloud().CurrentUser != null;

    public void logoutGoogle() => m_cloud().SignOut();

    /// <summary>The cloud user's ID token; empty when nobody is signed in or it could not be had.</summary>
    public void getFirebaseToken(Action<string> token)
    {
        ICloudAuth auth = m_cloud();
        if (auth.CurrentUser == null)
        {
            token("");
            return;
        }
        Task<string> request;
        try
        {
            request = auth.GetIdTokenAsync(false);
        }
        catch (Exception ex)
        {
            EngineLog.Warning("[google] no ID token: " + ex.GetType().Name);
            token("");
            return;
        }
        _ = request.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                EngineLog.Warning("[google] no ID token: " + (t.Exception?.GetBaseException().GetType().Name ?? "cancelled"));
            }
            token(t.IsCompletedSuccessfully ? t.Finished() ?? "" : "");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void RunGoogle(IGoogleSignCallback callback, bool cloud, bool silent)
    {
        // Both services are the calling game's: taken here, before the work leaves for a worker.
        ICloudAuth auth = m_cloud();
        if (silent)
        {
            if (auth.CurrentUser is { } user && user.ProviderIds.Contains(CloudCredential.k_google))
            {
                _ = Task.Run(() => callback.onSuccess(user.UserId, "", k_signStatusOk));
            }
            else
            {
                _ = Task.Run(() => callback.onFailed("not signed in with Google", k_signStatusFailed));
            }
            return;
        }
        IOAuthSignIn signIn = m_signIn();
        _ = Task.Run(async () =>
        {
            string? failure;
            try
            {
                OAuthSignInResult result = await signIn.SignInAsync(OAuthSignIn.k_google, CancellationToken.None).ConfigureAwait(false);
                if (result.Status == ResultStatus.TOKEN)
                {
                    string id = result.UserId;
                    if (cloud)
                    {
                        CloudUser user = await auth.SignInWithCredentialAsync(CloudCredential.Google(result.IdToken, result.AccessToken)).ConfigureAwait(false);
                        id = user.UserId;
                    }
                    callback.onSuccess(id, result.IdToken, k_signStatusOk);
                    return;
                }
                if (result.Status == ResultStatus.CANCELED)
                {
                    callback.onFailed("canceled", k_signStatusCancelled);
                    return;
                }
                failure = result.Error.Length > 0 ? result.Error : result.Status.ToString();
            }
            catch (Exception ex)
            {
                failure = ex.Message;
            }
            callback.onFailed(failure, k_signStatusFailed);
        });
    }

    // The companion configuration.

    public void FixForBlueStacks()
    {
    }

    /// <summary>The configuration object (this); <paramref name="loaded"/> runs once the configuration answered, true when it set a flag.</summary>
    public IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded)
    {
        CompanionConfig.Regist(() => loaded(CompanionConfig.k_keys.Any(CompanionConfig.GetCfg)));
        return this;
    }

    public bool GetConfigField(string key) => CompanionConfig.GetCfg(key);

    /// <summary>The flags are the file's; the running game does not write them.</summary>
    public void SetConfigField(string key, bool value) =>
        EngineLog.Warning("[debug config] " + key + " is set in " + CompanionConfig.k_fileName + ", not while the game runs");

    public void EnableFBTest() => EngineLog.Log("[ads] no ad network on the desktop: no Facebook test mode");

    public void EnableAppLovinTest() => EngineLog.Log("[ads] no ad network on the desktop: no AppLovin test mode");

    /// <summary>The forced crash: development builds only (<see cref="CompanionConfig.MakeCrash"/>).</summary>
    public void makeCrash() => CompanionConfig.MakeCrash();

    // Device ids.

    public string getDeviceId() => AuthMgr.Instance.DeviceUniqueIdentifier;

    public string getLocaleIdentifier() => CultureInfo.CurrentUICulture.Name;

    /// <summary>The desktop has had one device id only.</summary>
    public string getDeviceIdOld() => AuthMgr.Instance.DeviceUniqueIdentifier;

    public void toogleTestMode() => EngineLog.Log("[ads] no ad network on the desktop: no test mode");

    // The share sheet and the in-app review: the desktop has neither.

    public bool shareText(string text)
    {
        EngineLog.Log("[platform] no share sheet on the desktop");
        return false;
    }

    public bool supportsInAppReview() => false;

    public bool requestReview()
    {
        EngineLog.Log("[platform] no in-app review on the desktop");
        return false;
    }
}
