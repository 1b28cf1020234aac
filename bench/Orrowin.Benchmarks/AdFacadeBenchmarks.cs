using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orrowin.foundation.framework;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.services.ads;
using Orrowin.services.analytics;

namespace Orrowin.Benchmarks;

/// <summary>
/// The ad facade: an idle frame's polls (is a video playing, and the three offers asking whether one can show), a
/// show rewarded at once with its journal entry committed to a SQLite store holding 10 MB of other files, and ten
/// journal entries redeemed at their level's load.
/// </summary>
[MemoryDiagnoser]
public class AdFacadeBenchmarks
{
    private const string k_level = "Level_Bench";
    private const int k_storeFiles = 40;
    private const int k_storeFileBytes = 256 * 1024;

    /// <summary>A main service that can always show and rewards and closes a show as soon as it starts.</summary>
    private sealed class InstantAds : VideoOnlyAdService
    {
        private readonly AdListeners m_events = new();

        public override bool CanShowRewardedVideo(string unitType) => true;

        public override bool IsRewardedVideoLoaded(string unitType) => true;

        public override bool IsRewardedVideoLoading(string unitType) => false;

        public override bool IsRewardedVideoPlaying() => false;

        public override void ResetListeners() => m_events.Reset();

        public override void AddListener(AdEvent eventType, AdEventCallback callBack, bool singleFire) => m_events.Add(eventType, callBack, singleFire);

        public override void RemoveListener(AdEvent eventType, AdEventCallback callBack) => m_events.Remove(eventType, callBack);

        /// <summary>
        /// Both events fire before this returns, the reward first, and carry the caller's id, so a
        /// show is over by the time the facade's call comes back.
        /// </summary>
        public override void ShowRewardedVideo(string adUnitId, bool reloadAfterDismiss, int id)
        {
            m_events.Fire(AdEvent.REWARDED_REWARD_RECEIVED, new AdEventData { ID = id });
            m_events.Fire(AdEvent.REWARDED_DISMISSED, new AdEventData { ID = id });
        }
    }

    private string m_folder = "";
    private int m_paid;
    private static readonly RewardCallback s_callback = static (_, _) => { };

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        // An already registered persistency service is kept; the ad service below is booted
        // regardless.
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        ServiceLocator.Instance.BootService(typeof(IAdvertising), new InstantAds());
        m_folder = Directory.CreateTempSubdirectory("orrowin-bench-ads-").FullName;
        SqliteUtilities.DataFolder = m_folder;
        QoSyncManager.CreateInstance(new QoSyncManagerSQLite(), null);

        // 10 MB of other files in the store, as a long-played save holds.
        string filler = new('x', k_storeFileBytes);
        // 40 files of 262,144 characters make 10,485,760 in total; the objects all refer to the
        // one filler string.
        var files = new List<(string File, QoSyncObject Data)>(k_storeFiles);
        for (int i = 0; i < k_storeFiles; i++)
        {
            var data = new QoSyncObject();
            data.SetValue("blob", filler);
            files.Add(("Level_Filler_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), data));
        }
        QoSaveLoad.SaveFor(QoSaveLoad.CurrentUserId(), files, SyncType.Synchronous);

        QoAds.Init();
        // The pre-increment makes the redeemer answer true from its first call (1 > 0), and the
        // running count is what RedeemTenEntries returns.
        QoAds.RegisterRedeemer("bench_level", entry => ++m_paid > 0, atLevelLoad: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        // Pooled connections keep the database file open, which on Windows would make the delete
        // below fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, true);
    }

    /// <summary>
    /// The operators | and &amp; do not short-circuit, so all four polls run even when an early one
    /// already settles the result.
    /// </summary>
    [Benchmark]
    public bool IdleFramePolls() => QoAds.IsPlayingRewardVideo() | QoAds.CanShowRewardedVideo & QoAds.CanShowRewardedVideo & QoAds.CanShowRewardedVideo;

    [Benchmark]
    public int RewardToCommit()
    {
        QoAds.ShowRewardedVideo("bench_video", null, s_callback);
        return QoAds.Journal.Entries.Count == 0 ? QoAds.RewardVideoUnitID : throw new InvalidOperationException("the entry was not taken out");
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet run the benchmark once per iteration, so each
    /// measured call finds ten fresh entries with ids 1 to 10. Their kind and level must match the
    /// registered redeemer and the level redeemed.
    /// </summary>
    [IterationSetup(Target = nameof(RedeemTenEntries))]
    public void FillJournal()
    {
        for (int i = 0; i < 10; i++)
        {
            QoAds.Journal.Add(i + 1, "bench_level", "InstantAds", k_level, 0, -1, -1);
        }
    }

    [Benchmark]
    public int RedeemTenEntries()
    {
        QoAds.RedeemAtLevelLoad(k_level);
        return QoAds.Journal.Entries.Count == 0 ? m_paid : throw new InvalidOperationException("entries were left");
    }
}
