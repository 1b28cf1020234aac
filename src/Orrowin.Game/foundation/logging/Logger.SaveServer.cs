using System.Globalization;
using System.Text;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.foundation.logging;

// The save calls of the edition's logger (they live beside the other save peers): the publisher's upload
// check, the uploads of the whole save, the automatic upload once per run, the download of a stored save
// with its apply dialog, and the error reports of the tool server. Every call answers its callback once,
// on the main thread; without a server address at once with its error.
public static partial class Logger
{
    public const string k_checkPath = "app/checkUploadSavedata.lua";
    public const string k_uploadTextPath = "app/uploadSavedataPost.lua";
    public const string k_uploadBinPath = "app/uploadBinData.lua";
    public const string k_downloadPath = "app/downloadBinData.lua";
    public const string k_toolUploadPath = "apptool/upload_save_file";
    public const long k_checkCooldownSeconds = 14_400;
    public const long k_autoUploadRetrySeconds = 119;

    /// <summary>Where one game's uploads to the save server stand.</summary>
    private sealed class UploadState
    {
        public bool IsAutoUploading;
        public long LastUploadTime;
        public long LastPower;
        public long LastHeal;
        public bool AlreadyAutoSave;
        public long LastAutoSaveTime;
    }

    private static UploadState U => GameContext.Current.Get<UploadState>();

    /// <summary>An upload not asked for by the user is running.</summary>
    public static bool isAutoUploading { get => U.IsAutoUploading; set => U.IsAutoUploading = value; }
    /// <summary>Unix seconds of the server's last refusal, or set by the check itself; a check waits 14,400 s after it.</summary>
    public static long LastUploadTime { get => U.LastUploadTime; set => U.LastUploadTime = value; }
    public static long LastPower { get => U.LastPower; set => U.LastPower = value; }
    public static long LastHeal { get => U.LastHeal; set => U.LastHeal = value; }
    /// <summary>The automatic upload of this run succeeded.</summary>
    public static bool alreadyAutoSave { get => U.AlreadyAutoSave; set => U.AlreadyAutoSave = value; }
    public static long lastAutoSaveTime { get => U.LastAutoSaveTime; set => U.LastAutoSaveTime = value; }


    private static long ServerNow() => QoServices.GetTimerService().UtcNow().ToUnixTime();

    private static long DeviceNow() => QoDate.UtcNow.ToUnixTime();

    private static string Inv(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks the save server whether an automatic upload is wanted. Refused without a request within
    /// 14,400 s of the server's last refusal (30 s of the last check), while both values are below the
    /// server's last ones, and while an automatic upload runs; the callback then gets "false".
    /// </summary>
    public static void CheckUserData(Action<string> callback, long power, long heal)
    {
        long now = ServerNow();
        if (LastUploadTime > now - k_checkCooldownSeconds || (power < LastPower && heal < LastHeal))
        {
            Log("时间不到或者 power低 治愈低");
            callback("false");
            return;
        }
        if (isAutoUploading)
        {
            callback("false");
            return;
        }
        LastUploadTime = now - (k_checkCooldownSeconds - 30);
        WebRequests server = SaveServers.SaveServer;
        var fields = new KeyValuePair<string, string>[] { new("user_id", AuthMgr.Instance.GetUserId()), new("power", Inv(power)), new("heal", Inv(heal)) };
        SaveServers.WithToken(server, null, null, options => server.PostForm(k_checkPath, fields, result => OnCheck(result, callback), options),
            result => OnCheck(result, callback));
    }

    private static void OnCheck(WebResult result, Action<string> callback)
    {
        if (!result.Success)
        {
            EngineLog.Error("[Save] upload check: " + result.Error);
            callback(result.Error ?? "error");
            return;
        }
        string text = result.Text;
        bool refused = text.StartsWith("false,", StringComparison.Ordinal);
        if (refused)
        {
            string[] parts = text.Split(',');
            LastUploadTime = ParseLong(parts[1]);
            if (parts.Length > 3)
            {
                LastPower = ParseLong(parts[2]);
                LastHeal = ParseLong(parts[3]);
            }
        }
        LogNetwork(string.Format(CultureInfo.InvariantCulture, "请求服务器自动上传存档 LastUploadTime ={0} res={1} 服务器拒绝={2}", LastUploadTime, text, refused));
        callback(text);
    }

    private static long ParseLong(string text) => long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;

    /// <summary>
    /// Uploads the packed save as text. While an automatic upload runs nothing is sent and the callback is
    /// not called; an upload not by the user is itself the automatic one until its answer arrives.
    /// </summary>
    public static void UploadUserData(Action<string>? callback, bool byUser)
    {
        long now = DeviceNow();
        string user = AuthMgr.Instance.GetUserId();
        byte[]? bytes;
        try
        {
            bytes = QoSyncManager.instance?.GetBinarySaveFile();
        }
        catch (SavePackException e)
        {
            // Sending "no data" or a pack without the file would stand for the player's save on the server.
            EngineLog.Error("[Save] upload: " + e.Message);
            callback?.Invoke(ScriptLocalization.Get("Script/DBCSavePackError") + " " + e.FileName);
            return;
        }
        var fields = new List<KeyValuePair<string, string>>();
        bool noData = bytes == null || bytes.Length == 0;
        if (!noData)
        {
            fields.Add(new("data", SaveDownload.ToUrlSafeBase64(bytes!)));
            fields.Add(new("fileName", user + "/ow_" + Inv(now) + ".db"));
        }
        if (isAutoUploading)
        {
            return;
        }
        if (!byUser)
        {
            isAutoUploading = true;
        }
        fields.Add(new("NoData", noData ? "True" : "False"));
        fields.Add(new("userID", user));
        fields.Add(new("ByUser", byUser ? "True" : "False"));
        if (!byUser)
        {
            (int power, int heal) = CampProgress();
            fields.Add(new("power", Inv(power)));
            fields.Add(new("heal", Inv(heal)));
        }
        void Answer(WebResult result)
        {
            if (!result.Success)
            {
                EngineLog.Error("[Save] upload: " + result.Error);
            }
            if (!byUser)
            {
                isAutoUploading = false;
            }
            callback?.Invoke(result.Success ? result.Text : result.Error ?? "error");
        }
        WebRequests server = SaveServers.SaveServer;
        SaveServers.WithToken(server, null, TimeSpan.FromSeconds(120), options => server.PostForm(k_uploadTextPath, fields, Answer, options), Answer);
    }

    /// <summary>The camp's dragon power and healed land from its saved home statistics.</summary>
    public static (int Power, int Heal) CampProgress()
    {
        SaveData_HomeStats? stats = QoSaveLoad.LoadRecord<SaveData_HomeStats>(QoSaveLoad.k_homeStats);
        return (stats?.m_dragonPower ?? 0, stats?.m_healedLand ?? 0);
    }

    /// <summary>The automatic multipart upload: once per run after it succeeded, at most every 120 s while it fails, unless forced.</summary>
    public static void AutoUploadUserDate(bool force)
    {
        if (alreadyAutoSave && !force)
        {
            return;
        }
        long now = ServerNow();
        if (now - lastAutoSaveTime <= k_autoUploadRetrySeconds && !force)
        {
            return;
        }
        lastAutoSaveTime = now;
        if (QoSyncManager.instance is not { } sync)
        {
            return;
        }
        Dictionary<string, IBinarySerialization> records = sync.GetAllSaveFileBin();
        if (records.Count < 2)
        {
            EngineLog.Warning("文件数量不足");
            return;
        }
        if (!records.TryGetValue(QoSaveLoad.k_homeStats, out IBinarySerialization? home) || home is not SaveData_HomeStats stats)
        {
            EngineLog.Warning("不包含家园状态文件");
            return;
        }
        if (stats.m_dragonPower < 5)
        {
            return;
        }
        byte[]? packed;
        try
        {
            packed = sync.GetBinarySaveFile();
        }
        catch (SavePackException e)
        {
            EngineLog.Error("[Save] automatic upload: " + e.Message);
            return;
        }
        if (packed == null)
        {
            return;
        }
        AwsServerDB.UploadSaveDataBin(packed, answer =>
        {
            if (answer == ScriptLocalization.Get("Script/DBCSaveSucc"))
            {
                alreadyAutoSave = true;
                LogNetwork("[启动存档]成功");
            }
            else
            {
                LogNetwork("[启动存档]自动存档错误" + answer);
            }
        }, "/ow_auto_save.db");
    }

    /// <summary>
    /// Downloads a stored save, checks it whole and offers it in the apply dialog; the result callback gets
    /// at once whether a copy came, with the message. Confirm replaces the local save through the restore;
    /// decline keeps everything.
    /// </summary>
    public static void LoadSaveDataFromServer(bool updateTime, string? path, int timeoutSeconds, Action<bool, string>? result)
    {
        ReadBinaryFromServer((save, message) =>
        {
            result?.Invoke(save != null, message);
            if (save == null)
            {
                return;
            }
            Orrowin.foundation.presentation.PopupManager.Show(Orrowin.foundation.presentation.ModalGeneric2ButtonDefinition.Presets.Simple2Button(
                ScriptLocalization.Dialogs.Settings_OpenTipsButton, save.SummaryText(), ScriptLocalization.Script.Button_Okay,
                ScriptLocalization.Script.Button_Cancel, () =>
                {
                    QoSaveLoad.ApplyRestoredSave(save, "从服务器载入新存档", updateTime ? SaveCloudTimes.MarkRead : null);
                }, null, null, false, true), Orrowin.foundation.presentation.PopupAdditionMode.REPLACE);
        }, AuthMgr.Instance.GetUserId(), path, timeoutSeconds);
    }

    public const string k_downloadErrorTerm = "Script/LoadUserDataFromServerError";

    /// <summary>
    /// Downloads the user's stored save (or the one at <paramref name="path"/>, which must lie in the user's
    /// own folder) and checks it whole, every file read into its record; the callback gets the checked save,
    /// or none with the error term and its code (or the file that did not read).
    /// </summary>
    public static void ReadBinaryFromServer(Action<CheckedSave?, string> callback, string userId, string? path, int timeoutSeconds)
    {
        string error = ScriptLocalization.Get(k_downloadErrorTerm);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["userID"] = userId };
        if (!string.IsNullOrEmpty(path))
        {
            if (!path.StartsWith(userId + "/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || path.Any(char.IsControl))
            {
                callback(null, error + "\nPath outside the user's folder");
                return;
            }
            headers["Path"] = path;
        }
        DownloadSaveDataBin(bytes =>
        {
            if (bytes == null)
            {
                callback(null, error);
                return;
            }
            Log("收到存档");
            CheckedSave? save = SaveDownload.FilesOfAnswer(bytes, out SaveRefusal? refusal);
            if (save == null)
            {
                EngineLog.Error("[Save] refused download: " + refusal);
                callback(null, refusal!.PlayerText(k_downloadErrorTerm));
                return;
            }
            callback(save, ScriptLocalization.Get("Script/DBCLoadSucc"));
        }, headers, timeoutSeconds);
    }

    /// <summary>The download request; the callback gets the body of a 200 answer (at most 64 MiB), else none.</summary>
    public static void DownloadSaveDataBin(Action<byte[]?> callback, IReadOnlyDictionary<string, string> headers, int timeoutSeconds)
    {
        Log("发送请求");
        WebRequests server = SaveServers.SaveServer;
        TimeSpan? timeout = timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : null;
        void Answer(WebResult result)
        {
            if (!result.Success)
            {
                EngineLog.Error("[Save] download: " + result.Error);
                if (result.StatusCode == 404)
                {
                    EngineLog.Error("没有存档");
                }
                callback(null);
                return;
            }
            callback(result.StatusCode == 200 && result.Bytes.Length <= SaveDownload.k_maxBodyBytes ? result.Bytes : null);
        }
        SaveServers.WithToken(server, headers, timeout, options => Download(server, options, Answer), Answer);
    }

    internal static void Download(WebRequests server, WebRequestOptions options, Action<WebResult> answer) =>
        SaveServers.CappedGet(server, k_downloadPath, options, answer);

    /// <summary>Sends an error report to the tool server when one is set.</summary>
    private static void UploadReport(string fileName, Exception exception, bool withDatabase)
    {
        if (!SaveServers.ToolServer.IsEnabled)
        {
            return;
        }
        string text = exception.Message + "\r\n" + exception.StackTrace;
        UploadFunction(fileName, Encoding.UTF8.GetBytes(text), withDatabase, null);
    }

    /// <summary>The tool server's upload: the save database (when asked and present), the report and the breadcrumbs.</summary>
    public static void UploadFunction(string reportName, byte[] bytes, bool withDatabase, Action<string?>? callback)
    {
        long now = DeviceNow();
        string user = AuthMgr.Instance.GetUserId();
        var files = new List<WebFile>();
        if (withDatabase && Orrowin.save.storage.sqlite.SqliteUtilities.DataFolder is { Length: > 0 } folder
            && File.Exists(Path.Combine(folder, "ow_db.db")) && new FileInfo(Path.Combine(folder, "ow_db.db")).Length <= SaveDownload.k_maxBodyBytes)
        {
            files.Add(new WebFile("data", user + "/ow_" + Inv(now) + ".db", File.ReadAllBytes(Path.Combine(folder, "ow_db.db")), "multipart/form-data"));
        }
        files.Add(new WebFile("ex", user + "/" + reportName + "_" + Inv(now), bytes, "multipart/form-data"));
        files.Add(new WebFile("bread", user + "/bread_" + Inv(now), GetBreadBuffer(), "multipart/form-data"));
        void Answer(WebResult result)
        {
            if (result.Success)
            {
                Log("[Save] report uploaded: " + result.Text);
            }
            else
            {
                EngineLog.Error("[Save] report upload: " + result.Error);
            }
            callback?.Invoke(result.Success ? null : result.Error);
        }
        WebRequests server = SaveServers.ToolServer;
        SaveServers.WithToken(server, null, null, options => server.PostMultipart(k_toolUploadPath, [], files, Answer, options), Answer);
    }
}
