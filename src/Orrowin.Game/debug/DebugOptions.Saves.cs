/*
 * Drives sign-in, the transfer of save packs and the save layer's manual uploads and checks.
 * UploadPack builds a pack, compresses it, checks its size and hands it to SavePackTransfer; a
 * refusal at any stage is logged, toasted and ends the upload. The plain and the repair upload
 * share that path and differ only in the user id, file name and path flag they pass. A download is
 * read and accepted first and only then installed. Some calls into the save layer are queued on
 * the main-thread dispatcher instead of running inside the press.
 */
using System.Globalization;
using System.Text;
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.debug;

// Sign-in and sign-out, the save pack to and from the file server, the repair upload into another user's
// folder, a chosen save from the server, and the save layer's uploads and checks.
public sealed partial class DebugOptions
{
    public const string k_uploadIdEmpty = "上传的id为空";
    public const string k_repairPrefix = "ow_";
    public const string k_loadFailedPrefix = "加载失败:";
    public const string k_uploadResultPrefix = "上传结果";
    public const string k_checkResultPrefix = "检测结果";
    public const string k_autoSaveIntervalKey = "autoSaveInterval";
    public const string k_testErrorLogName = "TestUploadErrorLog";
    public const string k_testErrorLogText = "UploadErrorLog[Dev]";

    /// <summary>
    /// Hands a PIN to the running Twitter web sign-in; the start-up joins its flow here. Without one the PIN
    /// goes nowhere and the log says so.
    /// </summary>
    public static Action<string> GivePin { get => s_givePinHook.Value; set => s_givePinHook.Value = value; }
    private static readonly Hook<Action<string>> s_givePinHook = new("DebugOptions.GivePin");

    // --- 登录 ------------------------------------------------------------------------------------

    [DebugOption("登录", "twitterPin", Sort = 11)]
    public string TwitterPin { get; set; } = "";

    /// <summary>
    /// The callback is empty, so the button itself reports neither success nor failure of the
    /// sign-in.
    /// </summary>
    [DebugOption("登录", "facebook登录")]
    public void LoginWithFacebook() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Facebook);

    [DebugOption("登录", "twitter登录", Sort = 10)]
    public void LoginWithTwitter() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Twitter);

    [DebugOption("登录", "twitter登录(Pin)", Sort = 12)]
    public void LoginWithTwitterPin() => GivePin(TwitterPin ?? "");

    [DebugOption("登录", "Github登录")]
    public void LoginWithGithub() => AuthMgr.Instance.Login(static (_, _) => { }, AuthMgr.LoginPlatformId.Github);

    [DebugOption("登录", "登出firebase")]
    public void LogoutFirebase() => AuthMgr.Instance.Logout();

    // --- The save pack ---------------------------------------------------------------------------

    [DebugOption("测试", "上传当前存档到服务器")]
    public void UpLoadData() => UploadPack(null, null, false);

    [DebugOption("测试", "下载服务器存档数据")]
    public void DownLoadSaveData() => SavePackTransfer.Download((body, error) =>
    {
        // A null body is the sign of a failed transfer, and error then holds the reason.
        if (body == null)
        {
            Toast("下载存档失败:" + error);
            return;
        }
        EngineLog.Log(SavePack.k_received);
        // Reading comes before installing so that a body SavePack refuses never reaches Install
        // and the current save stays in place.
        if (SavePack.Read(body, out SaveRefusal? refusal) is not { } save)
        {
            EngineLog.Error("[Save] refused download: " + refusal);
            Toast("存档无法读取,未载入:" + refusal);
            return;
        }
        if (SavePack.Install(save))
        {
            EngineLog.Log(SavePack.k_installed);
            Toast(SavePack.k_installed);
        }
    });

    [DebugOption("修复变气泡存档-上传", "上传的id")]
    public string FixUserID { get; set; } = "";

    [DebugOption("修复变气泡存档-上传", "上传存档")]
    public void UploadFixSaveData()
    {
        // Trimmed first, so an id made only of spaces counts as empty and stops here, before any
        // pack is built.
        string id = (FixUserID ?? "").Trim();
        if (id.Length == 0)
        {
            EngineLog.Error(k_uploadIdEmpty);
            Toast(k_uploadIdEmpty);
            return;
        }
        // The name is made from the current second: at Unix time 1700000000 it is "ow_1700000000".
        // Uploads in different seconds therefore get different names.
        UploadPack(id, RepairFileName(QoDate.UtcNow), true);
    }

    /// <summary>"ow_" and the Unix seconds (UTC) of <paramref name="utcNow"/>.</summary>
    public static string RepairFileName(DateTime utcNow) => k_repairPrefix + utcNow.ToUnixTime().ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the pack, logs its sizes and sends it; a pack that is refused sends nothing and says why.</summary>
    private static void UploadPack(string? userId, string? fileName, bool isUserPath)
    {
        if (QoSyncManager.instance is not { } sync)
        {
            Refuse("没有存档");
            return;
        }
        // Build answers null when it refuses and gives the reason in refusal; the null-forgiving
        // mark below relies on that pairing.
        if (SavePack.Build(sync, out string? refusal) is not { } raw)
        {
            Refuse(refusal!);
            return;
        }
        // Logged at error level although nothing has failed; the same holds for the compressed
        // size further down.
        EngineLog.Error("文件大小:" + SavePack.Megabytes(raw.Length) + "MB");
        byte[]? compressed = SavePack.Compress(raw);
        // The limit applies to the compressed size, not the raw one, and a pack of exactly the
        // limit passes. It is the maximum body that SaveDownload names, so change the two
        // directions together.
        if (compressed == null || compressed.Length > SaveDownload.k_maxBodyBytes)
        {
            Refuse(compressed == null ? "存档压缩失败" : "存档太大,无法上传");
            return;
        }
        EngineLog.Error("压缩后文件大小:" + SavePack.Megabytes(compressed.Length) + "MB");
        // Toast is passed as the callback that reports the result. The plain upload arrives here
        // with a null id and a null file name.
        SavePackTransfer.Upload(compressed, Toast, userId, fileName, isUserPath);
    }

    private static void Refuse(string text)
    {
        EngineLog.Error(text);
        Toast(text);
    }

    // --- 加载指定存档 ----------------------------------------------------------------------------

    [DebugOption("加载指定存档", "存档路径")]
    public string Path { get => _path; set => _path = value ?? ""; }

    /// <summary>
    /// Never null, because the setter turns null into an empty text; the Trim below depends on it.
    /// </summary>
    private string _path = "";

    [DebugOption("加载指定存档", "从服务器加载指定存档")]
    public void LoadBinaryDataFromServer()
    {
        // A blank path becomes null, meaning none was given; any other path loses the spaces
        // around it.
        string? path = string.IsNullOrWhiteSpace(_path) ? null : _path.Trim();
        // The timeout is passed as whole seconds, so a fraction would be cut off. Only a failure
        // gives a toast here.
        Logger.LoadSaveDataFromServer(false, path, (int)SavePackTransfer.k_timeout.TotalSeconds, static (ok, message) =>
        {
            if (!ok)
            {
                NativeMgr.Toast(k_loadFailedPrefix + message);
            }
        });
    }

    // --- The save layer's buttons ----------------------------------------------------------------

    [DebugOption("Debug", "上传云存档")]
    public void Upload2Cloud()
    {
        InitConsole();
        Modal_Settings.SaveAllFile();
    }

    [DebugOption("Debug", "下载云存档")]
    public void DownloadFromCloud()
    {
        InitConsole();
        Modal_Settings.LoadCloudFile();
    }

    [DebugOption("测试", "上传本地存档")]
    public void UploadUserData() =>
        EngineMainThreadDispatcher.Instance.Enqueue(static () => Logger.UploadUserData(static reply => Toast(k_uploadResultPrefix + reply), false));

    [DebugOption("测试", "检查是否可以上传存档")]
    public void CheckUploadUserData() => EngineMainThreadDispatcher.Instance.Enqueue(static () =>
        Logger.CheckUserData(static reply => Toast(k_checkResultPrefix + reply), DrawnObject.TryGetCampDragonPower_FromSavedHomeStats(), Logger.CampProgress().Heal));

    [DebugOption("测试", "加载本地二进制文件")]
    public void LoadLocalBinaryData() => Modal_Settings.LoadLocalBackup();

    /// <summary>
    /// The full name is needed because inside this class the bare name CheckDatabase means this
    /// method.
    /// </summary>
    [DebugOption("测试", "验证当前存档信息")]
    public void CheckDatabase() => Orrowin.save.storage.CheckDatabase.VerifyDatabase();

    [DebugOption("测试", "重置云存档时间")]
    public void RestCloudDB()
    {
        // Without a running game nothing is reset and nothing is saved.
        if (Game.Instance is not { } game)
        {
            return;
        }
        game.cloudDBReadTime = 0;
        game.cloudDBWriteTime = 0;
        // Called after both times are zeroed, so the save runs with the new values already in
        // place.
        Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
    }

    /// <summary>There is no external card on this platform: nothing to delete.</summary>
    [DebugOption("测试", "删除sd卡")]
    public void DeleteSDSavedata()
    {
    }

    /// <summary>
    /// Held only until SetAutoSaveTime writes it to the database under autoSaveInterval; changing
    /// the number alone has no effect on the stored interval.
    /// </summary>
    [DebugOption("开发测试", "自动存档频率")]
    public int AutoSaveTime { get; set; }

    [DebugOption("开发测试", "设置自动存档频率")]
    public void SetAutoSaveTime() => QoServices.GetDB().SetInt(k_autoSaveIntervalKey, AutoSaveTime, true);

    /// <summary>Read by the level's autosave, and only in the debug mode (<see cref="UseOldSaveLevelInForce"/>).</summary>
    [DebugOption("开发测试", "使用之前的存储方式")]
    public bool UseOldSaveLevel { get; set; }

    /// <summary>Whether the level's autosave saves the old way: the option, read only behind the debug gate.</summary>
    public static bool UseOldSaveLevelInForce => GameDebugHelper.isDebugMode && Current is { UseOldSaveLevel: true };

    [DebugOption("开发测试", "上传启动存档/强制")]
    public void UploadLoadSaveFile() => Logger.AutoUploadUserDate(true);

    /// <summary>
    /// The data sent is a short fixed text in UTF-8, not the player's save.
    /// </summary>
    [DebugOption("开发测试", "测试上传带存档的错误日志")]
    public void TestUploadErrorLog() => EngineMainThreadDispatcher.Instance.Enqueue(static () =>
        Logger.UploadFunction(k_testErrorLogName, Encoding.UTF8.GetBytes(k_testErrorLogText), true, null));

    [DebugOption("开发测试", "3s后触发地图自动存档")]
    public void TestAutoSaveLevel() => EngineMainThreadDispatcher.Instance.Enqueue(static () =>
    {
        // The level is looked up when the three seconds are over, not at the press. Leaving the
        // level meanwhile means nothing is saved, and entering another one saves that one.
        if (Game.Instance?.CurrentLevel is { } level)
        {
            QoSaveLoad.AutoSaveLevel(level, false);
        }
    }, 3f);
}
