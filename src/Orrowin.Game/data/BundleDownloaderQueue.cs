/*
 * Queues asset-pack downloads and talks to the platform's asset delivery. Init must come first, as
 * it supplies the bundle service and subscribes to its state events; LoadStatus then restores the
 * saved list and switches saving on. StartDownload either starts a bundle through DownloadBundle
 * or lets it wait, and a Success or Failed event reaches LoadBundleComplete, which frees the slot
 * and starts the next name. A started name is kept in both downloadingList and _statusList, which
 * have to change together. GooglePlayPackLoader is a set of coroutines that poll platform requests
 * and pass their outcome on through BundleData.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.platform;

namespace Orrowin.data;

/// <summary>The persisted record of one download.</summary>
public sealed class DownloadStatus
{
    /// <summary>
    /// The explicit JSON names tie the saved text to these keys, so renaming a property does not
    /// lose existing saves.
    /// </summary>
    [JsonPropertyName("BundleName")] public string BundleName { get; set; } = "";
    /// <summary>
    /// One of DOWNLOADING, SUCCESS or FAILED. A saved record without this key reads as 0, which is
    /// DOWNLOADING, and is started again.
    /// </summary>
    [JsonPropertyName("State")] public int State { get; set; }
}

/// <summary>
/// Lets one asset-pack download run at a time, keeps later requests waiting in order, and saves the
/// unfinished and failed downloads under "_downloadingStatus" so the next start resumes them. A failed
/// download stays listed (shown as failed, retried by the player) but no longer holds the slot.
/// </summary>
public sealed class BundleDownloaderQueue
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public BundleDownloaderQueue? _instance;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>
    /// These numbers are written into the save, so their meaning must not change. SUCCESS is not
    /// found there, because a finished record is removed before the list is saved.
    /// </summary>
    public const int DOWNLOADING = 0;
    public const int SUCCESS = 1;
    public const int FAILED = 2;
    public const string k_statusKey = "_downloadingStatus";
    public const string k_logPrefix = "[队列下载]";

    private static BundleDownloaderQueue? _instance { get => F._instance; set => F._instance = value; }

    /// <summary>Marks the named bundle failed; set by the bundle service.</summary>
    public static Action<string>? SetBundleFailed { get => s_setBundleFailedHook.Value; set => s_setBundleFailedHook.Value = value; }
    private static readonly Hook<Action<string>> s_setBundleFailedHook = new("BundleDownloaderQueue.SetBundleFailed");

    /// <summary>
    /// Names waiting for a slot, first in, first out. They get a status record when DownloadBundle
    /// starts them; until then GetBundleStatus returns null for them and SaveStatus does not write
    /// them.
    /// </summary>
    private readonly Queue<string> waitingQueue = new();
    /// <summary>
    /// Started downloads, the newest at the front, together with the failed ones.
    /// </summary>
    private readonly List<string> downloadingList = new();
    private readonly List<DownloadStatus> _statusList = new();
    private readonly int max = 1;
    private IBundleMgr? mgr;
    /// <summary>
    /// False until LoadStatus runs, which makes SaveStatus do nothing. Without it, a download
    /// started early would overwrite the saved list before it was read.
    /// </summary>
    private bool loadFromSave;

    /// <summary>
    /// Creates the queue of the current game on first use but does not initialize it; Init is a
    /// separate call.
    /// </summary>
    public static BundleDownloaderQueue GetInstance() => _instance ??= new BundleDownloaderQueue();

    public void Init(IBundleMgr bundleMgr)
    {
        mgr = bundleMgr;
        bundleMgr.AddBundleLoadedListener(OnBundleStateChange);
    }

    public IReadOnlyCollection<string> Waiting => waitingQueue;

    /// <summary>The downloads running now (the slots in use).</summary>
    private int ActiveCount => downloadingList.Count(n => GetBundleStatus(n) is not { State: FAILED });

    /// <summary>
    /// Failed names stay listed but do not count: with one failed and one running download
    /// ActiveCount is 1, and the queue is full. A listed name without a status record counts as
    /// running.
    /// </summary>
    public bool IsFull() => ActiveCount >= max;

    /// <summary>
    /// A name that is already waiting or running is ignored, so repeated requests are harmless. A
    /// failed name is treated as a retry.
    /// </summary>
    public void StartDownload(string bundleName)
    {
        if (waitingQueue.Contains(bundleName))
        {
            return;
        }
        if (downloadingList.Contains(bundleName))
        {
            DownloadStatus? status = GetBundleStatus(bundleName);
            if (status is { State: DOWNLOADING })
            {
                return;
            }
            // The old entry and its record both go, or the retry would list the name twice. The
            // failed entry held no slot, so if another bundle is running the retry has to wait
            // like any new request.
            downloadingList.Remove(bundleName);
            if (status != null)
            {
                _statusList.Remove(status);
            }
        }
        if (ActiveCount < max)
        {
            DownloadBundle(bundleName);
        }
        else
        {
            EngineLog.Log(k_logPrefix + "超过同时下载上限 [" + bundleName + "] 加入到等待下载队列");
            waitingQueue.Enqueue(bundleName);
        }
    }

    private void DownloadBundle(string bundleName)
    {
        IBundleMgr bundles = mgr ?? throw new InvalidOperationException("The download queue has no bundle service.");
        // A loaded bundle takes no slot and gets no record, so the caller cannot assume that a
        // slot was filled.
        if (bundles.IsBundleLoaded(bundleName))
        {
            return;
        }
        EngineLog.Log(k_logPrefix + "开始下载[" + bundleName + "]");
        // Both lists must hold the name, and the save must be done, before LoadBundle: the
        // completion event finds the download by its name, and a start that is interrupted is in
        // the save to be resumed.
        downloadingList.Insert(0, bundleName);
        _statusList.Add(new DownloadStatus { BundleName = bundleName, State = DOWNLOADING });
        SaveStatus();
        bundles.LoadBundle(bundleName);
    }

    private void OnBundleStateChange(string bundleName, BundleLoadState state)
    {
        // Other states, such as Loading and WaitingWifi, leave the queue as it is.
        if (state == BundleLoadState.Success)
        {
            LoadBundleComplete(bundleName, SUCCESS);
        }
        else if (state == BundleLoadState.Failed)
        {
            LoadBundleComplete(bundleName, FAILED);
        }
    }

    /// <summary>
    /// Also runs for bundles that the queue did not start, since the listener hears the service's
    /// events. The lists then stay unchanged, but the waiting queue is still served.
    /// </summary>
    private void LoadBundleComplete(string bundleName, int result)
    {
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, k_logPrefix + "下载完成[{0}]{1}", bundleName, result == SUCCESS ? "True" : "False"));
        if (downloadingList.Contains(bundleName))
        {
            DownloadStatus? status = GetBundleStatus(bundleName);
            if (status != null)
            {
                // Success removes the name from both lists. Failure keeps it with State FAILED,
                // which by itself frees the slot, because ActiveCount skips failed entries.
                status.State = result;
                if (result == SUCCESS)
                {
                    _statusList.Remove(status);
                    downloadingList.Remove(bundleName);
                }
            }
            else if (result == SUCCESS)
            {
                downloadingList.Remove(bundleName);
            }
        }
        // A loop rather than a single step, because DownloadBundle takes no slot for a bundle that
        // is already loaded: with A (loaded) and B waiting, A is passed over and B starts in the
        // same call.
        while (waitingQueue.Count > 0 && ActiveCount < max)
        {
            string next = waitingQueue.Peek();
            EngineLog.Log(k_logPrefix + "从队列中获取下个加载的存档[" + next + "]");
            // Taken off before the start, so that a completion arriving during DownloadBundle does
            // not pick the same name again.
            waitingQueue.Dequeue();
            DownloadBundle(next);
        }
        // Needed even though DownloadBundle saves: when nothing was waiting, this is what records
        // the finished or failed download.
        SaveStatus();
    }

    private void SaveStatus()
    {
        if (!loadFromSave)
        {
            return;
        }
        EngineLog.Log(k_logPrefix + "存档");
        var db = QoServices.GetDB();
        db.SetString(k_statusKey, JsonSerializer.Serialize(_statusList, foundation.collections.GameJsonContext.Default.ListDownloadStatus), false);
        // SetString is followed by a flush where the store offers one, so the record does not wait
        // for a later write.
        if (db is save.storage.PersistencyService persistency)
        {
            persistency.Flush();
        }
    }

    /// <summary>
    /// Restores the saved list: unfinished downloads start again, failed ones are listed as failed. A text that
    /// cannot be read is reset to "[]" and start-up goes on; a name no longer configured is dropped.
    /// </summary>
    public void LoadStatus()
    {
        // Set before the early returns, so saving is on even when there was no saved text or it
        // was damaged.
        loadFromSave = true;
        string text = QoServices.GetDB().GetString(k_statusKey, "");
        EngineLog.Log(k_logPrefix + "加载存档数据");
        EngineLog.Log(text);
        if (text.Length == 0)
        {
            return;
        }
        List<DownloadStatus>? saved;
        try
        {
            saved = OutsideJson.Deserialize(text, foundation.collections.GameJsonContext.Default.ListDownloadStatus);
        }
        catch (JsonException ex)
        {
            GuiManager.ErrorMessage(k_logPrefix + "下载存档损坏, 已重置: " + ex.Message);
            QoServices.GetDB().SetString(k_statusKey, "[]", false);
            return;
        }
        // Null when the service is not an AssetBundleMgr; names are then not checked against the
        // configuration.
        IReadOnlyCollection<string>? known = (mgr as AssetBundleMgr)?.BundleNames;
        foreach (DownloadStatus record in saved ?? [])
        {
            if (record == null || string.IsNullOrEmpty(record.BundleName) || (known != null && !known.Contains(record.BundleName)))
            {
                EngineLog.Warning(k_logPrefix + "存档中的资源包不存在: " + record?.BundleName);
                continue;
            }
            // Restored downloads pass through the normal slot logic. From a saved list of A (0), B
            // (0) and C (2), A starts, B waits and C is listed as failed.
            if (record.State != FAILED)
            {
                EngineLog.Log(k_logPrefix + "从存档下载[" + record.BundleName + "] 自动下载");
                StartDownload(record.BundleName);
            }
            else
            {
                EngineLog.Log(k_logPrefix + "从存档添加失败的[" + record.BundleName + "] 不会自动加载");
                // Added directly rather than through StartDownload, which would download it. The
                // hook then lets the bundle service show the same failure.
                _statusList.Add(record);
                downloadingList.Add(record.BundleName);
                SetBundleFailed?.Invoke(record.BundleName);
            }
        }
        // Writes the restored list as a whole, without the dropped records and with the failed
        // ones, which were added without a save.
        SaveStatus();
    }

    /// <summary>
    /// Null for a name that is waiting, finished or unknown.
    /// </summary>
    public DownloadStatus? GetBundleStatus(string bundleName) => _statusList.FirstOrDefault(s => s.BundleName == bundleName);

    /// <summary>
    /// Hands out the queue's own list, not a copy, so its content changes as downloads start and
    /// end, and callers must not modify it.
    /// </summary>
    public List<string> GetDownloadingList() => downloadingList;
}

/// <summary>Gets bundles, sizes and the mobile-data consent from the platform's asset delivery.</summary>
public sealed class GooglePlayPackLoader : IBundleLoader
{
    public const string k_logPrefix = "[谷歌分包服务]";
    public const string k_errorPrefix = "[谷歌分包服务][错误]";

    /// <summary>Size queries stop after this many failures; the wait doubles from 1 s up to 30 s in between.</summary>
    public const int k_maxSizeAttempts = 6;
    /// <summary>
    /// In seconds. Six attempts wait 1, 2, 4, 8 and 16 s between them, 31 s in all, so this cap
    /// takes effect only if k_maxSizeAttempts is raised.
    /// </summary>
    public const float k_maxSizeRetryDelay = 30;

    private readonly IAssetDelivery m_delivery;
    private readonly Dictionary<string, float> _configs = new(StringComparer.Ordinal);

    public GooglePlayPackLoader(IAssetDelivery delivery) => m_delivery = delivery;

    public bool IsBundleCached(string bundleName) => m_delivery.IsDownloaded(bundleName);

    /// <summary>
    /// Polls the request once per resumption and mirrors its status into data until it is done.
    /// </summary>
    public IEnumerator LoadBundle(BundleData data)
    {
        string name = data.BundleName;
        EngineLog.Log(k_logPrefix + "开始加载" + name);
        IAssetBundlePackRequest request = m_delivery.RetrieveAssetBundleAsync(name);
        // Passes a function rather than a number, so the progress is read from the request at the
        // moment it is asked for.
        data.StartLoading(() => request.DownloadProgress);
        while (!request.IsDone)
        {
            AssetDeliveryStatus status = request.Status;
            // Set again on each pass, so the state returns to Loading once the platform stops
            // waiting for Wi-Fi.
            data.SetStatus(status == AssetDeliveryStatus.WaitingForWifi ? BundleLoadState.WaitingWifi : BundleLoadState.Loading);
            EngineLog.Log(k_logPrefix + "状态" + status + string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]", request.DownloadProgress));
            yield return null;
        }
        EngineLog.Log(k_logPrefix + "加载[" + name + "]结束");
        // Being done does not mean success: a request that ended in another status, or without a
        // bundle, is reported as Failed.
        if (request.Status == AssetDeliveryStatus.Loaded && request.AssetBundle is { } bundle)
        {
            data.LoadAssetBundle(bundle);
        }
        else
        {
            EngineLog.Error(k_errorPrefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, "加载[{0}]失败[{1}-{2}]", name, request.Status, request.Error));
            data.SetStatus(BundleLoadState.Failed);
        }
    }

    /// <summary>
    /// Asks for mobile-data consent if Wi-Fi is what the caller wants resolved and the bundle is
    /// still waiting for it. The answer does not change data here; a resumed download shows up
    /// through the polling in LoadBundle.
    /// </summary>
    public IEnumerator ResolveState(BundleData data, BundleLoadState state)
    {
        if (state != BundleLoadState.WaitingWifi || data.Status != BundleLoadState.WaitingWifi)
        {
            yield break;
        }
        IAssetDeliveryOperation<ConfirmationDialogResult> answer = m_delivery.ShowCellularDataConfirmation();
        while (!answer.IsDone)
        {
            yield return null;
        }
        if (answer.Error == AssetDeliveryErrorCode.NoError && answer.Result == ConfirmationDialogResult.Accepted)
        {
            yield break;
        }
        EngineLog.Log(k_logPrefix + "请求WiFi失败" + answer.Error);
        if (answer.Error == AssetDeliveryErrorCode.NoError)
        {
            EngineLog.Log(k_logPrefix + "用户选择" + answer.Result);
        }
    }

    /// <summary>
    /// The download size in MiB; measured once per pack. A failing query is asked again after 1, 2, 4 ... s (at
    /// most 30 s), and after the last attempt the failure is reported and the callback gets -1 (unknown).
    /// </summary>
    public IEnumerator QueryBundleSize(BundleData data, Action<float> sizeCallback)
    {
        // A negative SizeM means not measured yet, so a measured size of 0 is still answered at
        // once.
        if (data.SizeM >= 0)
        {
            sizeCallback(data.SizeM);
            yield break;
        }
        float delay = 1;
        for (int attempt = 1; ; attempt++)
        {
            IAssetDeliveryOperation<long> size = m_delivery.GetDownloadSize(data.BundleName);
            while (!size.IsDone)
            {
                yield return null;
            }
            if (size.Error == AssetDeliveryErrorCode.NoError)
            {
                // Bytes to MiB: 157286400 / 1048576 = 150.
                data.SizeM = size.Result / 1048576f;
                _configs[data.BundleName] = data.SizeM;
                sizeCallback(data.SizeM);
                yield break;
            }
            if (attempt >= k_maxSizeAttempts)
            {
                GuiManager.ErrorMessage(k_errorPrefix + "查询资源包大小失败[" + data.BundleName + "] " + size.Error + ", " + attempt + " attempts");
                // SizeM is not set here, so a later call starts a new round of queries instead of
                // returning the failure.
                sizeCallback(-1);
                yield break;
            }
            EngineLog.Warning(k_errorPrefix + "查询资源包大小失败[" + data.BundleName + "] " + size.Error + ", retry in " + delay + " s");
            yield return Wait.RealSeconds(delay);
            delay = Math.Min(k_maxSizeRetryDelay, delay * 2);
        }
    }

    public void ClearCache(string bundleName)
    {
        IAssetDeliveryOperation<bool> removal = m_delivery.RemoveAssetPack(bundleName);
        if (removal.Error == AssetDeliveryErrorCode.NoError)
        {
            EngineLog.Log(k_logPrefix + "清除缓存" + bundleName);
        }
        else
        {
            EngineLog.Log(k_logPrefix + string.Format(System.Globalization.CultureInfo.InvariantCulture, "清除缓存失败{0} - {1}", bundleName, removal.Error));
        }
    }
}
