using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// A cloud backend of the cloud save. Every callback runs once, on the main thread: a save answers its
/// message (a term, maybe with a code); a read answers the files as name and JSON pairs, or none, with its message.
/// </summary>
public interface ICloudDB
{
    void init();

    bool enabled();

    void requestNetworkTime(Action<bool, DateTime> callback);

    void updateDB(IReadOnlyDictionary<string, object> fields);

    void SaveAll(QoKeyValuePair[] pairs, Action<string> callback);

    void ReadSaveFile(Action<QoKeyValuePair[]?, string> callback);
}

/// <summary>The cloud save's front: chooses its backend once, at the first use, by the sign-in backend's type.</summary>
public sealed class CloudDBMgr : ICloudDB
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public CloudDBMgr? s_instance;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private static CloudDBMgr? s_instance { get => F.s_instance; set => F.s_instance = value; }

    public ICloudDB? currentDB { get; private set; }

    public static CloudDBMgr getInstance() => s_instance ??= new CloudDBMgr();

    public void init()
    {
        if (currentDB != null)
        {
            return;
        }
        currentDB = AuthMgr.Instance.AuthType() == "ShareSDK" ? new AwsServerDB() : new Firestore();
        currentDB.init();
    }

    private ICloudDB Db
    {
        get
        {
            init();
            return currentDB!;
        }
    }

    public bool enabled() => Db.enabled();

    public void requestNetworkTime(Action<bool, DateTime> callback) => Db.requestNetworkTime(callback);

    public void updateDB(IReadOnlyDictionary<string, object> fields) => Db.updateDB(fields);

    public void SaveAll(QoKeyValuePair[] pairs, Action<string> callback) => Db.SaveAll(pairs, callback);

    public void ReadSaveFile(Action<QoKeyValuePair[]?, string> callback) => Db.ReadSaveFile(callback);
}

/// <summary>The cloud times the dialogs count down from, and the server clock they are read on.</summary>
public static class SaveCloudTimes
{
    /// <summary>Unix seconds of the server clock as the last network probe saw it (the device clock until then).</summary>
    public static ulong ServerNow => (ulong)Math.Max(0, Game.lastServerTime.ToUnixTime());

    /// <summary>An applied cloud or server load: the read time is now.</summary>
    public static void MarkRead()
    {
        if (Game.Instance is { } game)
        {
            game.cloudDBReadTime = ServerNow;
        }
    }

    /// <summary>A written cloud save: the write time is now, and the player data keeps it.</summary>
    public static void MarkWritten()
    {
        if (Game.Instance is { } game)
        {
            game.cloudDBWriteTime = ServerNow;
            Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
        }
    }

    /// <summary>Whether the interval since <paramref name="last"/> has passed (an unsigned difference: a time ahead of now counts as long ago).</summary>
    public static bool IntervalPassed(ulong last) => unchecked(ServerNow - last) >= Game.CLOUD_SAVE_INTERVAL;
}

/// <summary>The backend no part of the game creates: it backs nothing up and restores nothing.</summary>
public sealed class DefaultDB : ICloudDB
{
    public void init() { }

    public bool enabled() => false;

    public void requestNetworkTime(Action<bool, DateTime> callback) => callback(true, WallClock.LocalNow());

    public void updateDB(IReadOnlyDictionary<string, object> fields) { }

    public void SaveAll(QoKeyValuePair[] pairs, Action<string> callback)
    {
        EngineLog.Error("默认云数据库不支持云备份");
        callback("默认云数据库不支持云备份");
    }

    public void ReadSaveFile(Action<QoKeyValuePair[]?, string> callback) => callback(null, "默认云数据库不支持恢复");
}

/// <summary>The publisher's file server as the cloud backend: the multipart upload and the download of the save server.</summary>
public sealed class AwsServerDB : ICloudDB
{
    public void init() { }

    public bool enabled() => true;

    public void requestNetworkTime(Action<bool, DateTime> callback) => callback(true, Orrowin.foundation.framework.QoServices.GetTimerService().UtcNow());

    public void updateDB(IReadOnlyDictionary<string, object> fields) { }

    /// <summary>Packs the live save (not the pairs) and uploads it as "/ow_bin.db"; refused below 5 dragon power.</summary>
    public void SaveAll(QoKeyValuePair[] pairs, Action<string> callback)
    {
        if (QoSyncManager.instance is not { } sync)
        {
            callback("文件数量不足");
            return;
        }
        Dictionary<string, Orrowin.save.records.IBinarySerialization> records = sync.GetAllSaveFileBin();
        if (records.Count < 2)
        {
            callback("文件数量不足");
            return;
        }
        if (!records.TryGetValue(QoSaveLoad.k_homeStats, out var home) || home is not SaveData_HomeStats stats)
        {
            callback("不包含家园状态文件");
            return;
        }
        if (stats.m_dragonPower <= 4)
        {
            callback("龙力不足 无法上传");
            return;
        }
        byte[]? packed;
        try
        {
            packed = sync.GetBinarySaveFile();
        }
        catch (SavePackException e)
        {
            // An upload without one of the files would bring back less than the player has: none is sent.
            callback(ScriptLocalization.Get("Script/DBCSavePackError") + " " + e.FileName);
            return;
        }
        if (packed == null)
        {
            callback(ScriptLocalization.Get("Script/DBCSaveError"));
            return;
        }
        UploadSaveDataBin(packed, callback, "/ow_bin.db");
    }

    /// <summary>The multipart upload of a packed save under the user's folder.</summary>
    public static void UploadSaveDataBin(byte[] bytes, Action<string> callback, string fileName)
    {
        string user = AuthMgr.Instance.GetUserId();
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["NoData"] = "False", ["userID"] = user };
        WebRequests server = SaveServers.SaveServer;
        void Answer(WebResult result)
        {
            if (result.Success)
            {
                callback(result.Text.StartsWith("success", StringComparison.Ordinal) ? ScriptLocalization.Get("Script/DBCSaveSucc") : "server_error:" + result.Text);
                return;
            }
            callback(string.Format(System.Globalization.CultureInfo.InvariantCulture, "网络请求错误:result={0},error={1},bytes={2}/{3}",
                result.Disabled ? "Disabled" : result.TimedOut ? "TimedOut" : "ProtocolError", result.Error, 0, bytes.Length / 1024));
        }
        SaveServers.WithToken(server, headers, TimeSpan.FromSeconds(600), options =>
            server.PostMultipart(Logger.k_uploadBinPath, [], [new WebFile("data", user + fileName, bytes, "multipart/form-data")], Answer, options), Answer);
    }

    public void ReadSaveFile(Action<QoKeyValuePair[]?, string> callback)
    {
        string user = AuthMgr.Instance.GetUserId();
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["userID"] = user };
        WebRequests server = SaveServers.SaveServer;
        void Answer(WebResult result)
        {
            if (!result.Success)
            {
                callback(null, "server error");
                return;
            }
            Logger.Log("收到存档");
            // This backend takes only the packed save itself.
            byte[] body = result.Bytes;
            if (body.AsSpan().StartsWith(SaveDownload.SqliteFormat) || body.AsSpan().StartsWith(SaveDownload.Base64Format))
            {
                callback(null, "server error: not a packed save");
                return;
            }
            CheckedSave? save = SaveDownload.FilesOfAnswer(body, out SaveRefusal? refusal);
            if (save == null)
            {
                EngineLog.Error("[Save] refused download: " + refusal);
                callback(null, refusal!.PlayerText("Script/DBCLoadError"));
                return;
            }
            callback(SaveDownload.Pairs(save.Files), ScriptLocalization.Get("Script/DBCLoadSucc"));
        }
        SaveServers.WithToken(server, headers, null, options => Logger.Download(server, options, Answer), Answer);
    }
}
