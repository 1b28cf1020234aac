/*
 * Checks bundle loading at two levels over the same folder packs: first the bundle service called
 * directly, then the queue that lets one download run at a time and saves its list. The tests
 * start work, advance simulated time past or short of the 1.5 seconds a pack needs, and read the
 * state, the callbacks or the saved text. The service tests start the bundles in their
 * constructor, while the queue tests start them in each test, because some must write the saved
 * list beforehand. The queue restores that list in LoadStatus and writes nothing to preferences
 * before that call.
 */
using Orrowin.data;
using Orrowin.platform;

namespace Orrowin.Game.Tests.assets;

public sealed class BundleServiceTests : AssetTestBase
{
    private readonly List<(string Name, BundleLoadState State)> m_states = new();

    public BundleServiceTests()
    {
        StartBundles();
        // The listener is added after StartBundles because m_bundles is null until then. It
        // collects every reported state in order, repeats included.
        m_bundles.AddBundleLoadedListener((n, s) => m_states.Add((n, s)));
    }

    [Fact]
    public void A_pack_on_the_device_starts_unloaded_and_a_missing_one_unknown()
    {
        Assert.Equal(BundleLoadState.Unload, m_bundles.QueryBundleLoadStatus(Mid));
        Assert.Equal(BundleLoadState.None, m_bundles.QueryBundleLoadStatus(High));
        Assert.False(m_bundles.IsBundleLoaded(Mid));
        Assert.Null(m_bundles.GetAssetBundle(Mid));
        Assert.Equal(0f, m_bundles.QueryBundleLoadProgress(Mid));
        // A name outside the configured packs throws, whereas a configured pack that is merely not
        // downloaded reports None.
        Assert.Throws<KeyNotFoundException>(() => m_bundles.LoadBundle("nope"));
    }

    [Fact]
    public void Two_loads_in_one_frame_start_one_load_because_loading_is_set_at_once()
    {
        m_bundles.LoadBundle(Mid);
        // The state changes inside LoadBundle, before any frame runs, and that is what makes the
        // second call in the same frame harmless.
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(Mid));
        m_bundles.LoadBundle(Mid);
        Seconds(0.5);
        Assert.True(m_bundles.IsBundleLoaded(Mid));
        Assert.Equal([Mid], m_delivery.Retrievals);
        m_bundles.LoadBundle(Mid);
        Seconds(0.2);
        // Loading a bundle that is already loaded must not reach the delivery again, so the count
        // stays at one.
        Assert.Single(m_delivery.Retrievals);
        Assert.Equal(1f, m_bundles.QueryBundleLoadProgress(Mid));
        m_bundles.LoadBundle(Cfg);
        Seconds(0.2);
        Assert.Equal("7", m_bundles.GetAssetBundle(Cfg)?.LoadText("version"));
    }

    [Fact]
    public void Completion_callbacks_fire_once_per_successful_load()
    {
        var calls = new List<string>();
        m_bundles.LoadBundle(Mid);
        m_bundles.AddBundleLoadSuccess(Mid, n => calls.Add("during " + n));
        Seconds(0.5);
        // The bundle is already loaded here, so the callback runs inside the call; the next
        // assertion follows without a frame between them.
        m_bundles.AddBundleLoadSuccess(Mid, n => calls.Add("after"));
        Assert.Equal(["during " + Mid, "after"], calls);
        m_bundles.UnloadBundle(Mid, true);
        Assert.Equal(BundleLoadState.Unload, m_bundles.QueryBundleLoadStatus(Mid));
        // Registered while the bundle is unloaded, this callback waits for the next load. The
        // final list holds "during" and "after" once each, which shows that callbacks already
        // fired are dropped.
        m_bundles.AddBundleLoadSuccess(Mid, n => calls.Add("second"));
        m_bundles.LoadBundle(Mid);
        Seconds(0.5);
        Assert.Equal(["during " + Mid, "after", "second"], calls);
        // Unlike LoadBundle, registering for an unknown name does not throw. It writes an error
        // line to the log, and the callback is not run.
        m_bundles.AddBundleLoadSuccess("unknown", n => calls.Add("never"));
        Assert.Contains(EngineLines(Orrowin.foundation.logging.EngineLogLevel.Log), l => l.Contains("Error:没有该资源包unknown的数据"));
    }

    [Fact]
    public void A_download_reports_progress_every_frame_and_ends_in_success()
    {
        m_bundles.LoadBundle(High);
        // Half of the 1.5 second download has passed, so progress should be near 0.5. The range of
        // 0.3 to 0.7 leaves room for frame steps and start-up.
        Seconds(0.75);
        float halfway = m_bundles.QueryBundleLoadProgress(High);
        Assert.InRange(halfway, 0.3f, 0.7f);
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(High));
        Seconds(1.5);
        Assert.True(m_bundles.IsBundleLoaded(High));
        // Listeners are told about Loading repeatedly while the download runs, not just on the
        // change of state, so a listener must tolerate repeats.
        Assert.True(m_states.Count(s => s == (High, BundleLoadState.Loading)) > 5);
        Assert.True(m_folders.IsDownloaded(High));
    }

    [Fact]
    public void Waiting_for_wifi_alternates_as_the_delivery_reports_and_the_consent_resumes()
    {
        m_folders.RequireWifi(High);
        m_bundles.LoadBundle(High);
        Seconds(0.5);
        Assert.Equal(BundleLoadState.WaitingWifi, m_bundles.QueryBundleLoadStatus(High));
        // This call stands for the player's consent to mobile data. Without it the pack would stay
        // in WaitingWifi, however much time passed.
        m_bundles.ResolveState(High, BundleLoadState.WaitingWifi);
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(High));
        Assert.DoesNotContain(m_states, s => s.Name == High && s.State is not (BundleLoadState.Loading or BundleLoadState.WaitingWifi or BundleLoadState.Success));
    }

    [Fact]
    public void Clearing_the_cache_unloads_then_forgets_and_removes_the_pack()
    {
        m_bundles.LoadBundle(Mid);
        Seconds(0.5);
        m_states.Clear();
        m_bundles.ClearCache();
        // Listeners see the pack unloaded before it is forgotten. The states are cleared above so
        // that only the two notifications from ClearCache are compared.
        Assert.Equal([(Mid, BundleLoadState.Unload), (Mid, BundleLoadState.None)], m_states.Where(s => s.Name == Mid));
        Assert.False(m_folders.IsDownloaded(Mid));
    }

    [Fact]
    public void A_failed_download_leaves_failed_and_the_next_load_starts_again()
    {
        // Only the next download is set to fail, so the second LoadBundle can succeed without
        // further set-up.
        m_folders.FailNextDownload(High);
        m_bundles.LoadBundle(High);
        Seconds(1.5);
        Assert.Equal(BundleLoadState.Failed, m_bundles.QueryBundleLoadStatus(High));
        m_bundles.LoadBundle(High);
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(High));
    }

    [Fact]
    public void Simulated_long_failure_keeps_progress_at_zero_for_sixty_seconds()
    {
        m_bundles.SetBundleLoadTest(BundleLoadTest.DownloadFailLongTime);
        m_bundles.LoadBundle(High);
        // 59 seconds stay just inside the simulated sixty, and the 2 seconds below carry the total
        // to 61, past the point of failure.
        Seconds(59, 0.1);
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(High));
        Assert.Equal(0f, m_bundles.QueryBundleLoadProgress(High));
        Seconds(2, 0.1);
        Assert.Equal(BundleLoadState.Failed, m_bundles.QueryBundleLoadStatus(High));
    }

    [Fact]
    public void Size_is_measured_once_and_a_failing_query_backs_off_then_reports()
    {
        var sizes = new List<float>();
        RunRoutine(m_bundles.QueryBundleSize(High, sizes.Add));
        Seconds(0.2);
        // The size is reported in MiB: 1572864 / 1048576 = 1.5.
        Assert.Equal(1.5f, sizes.Single(), 3);
        // The next size query is set to fail, yet the answer still arrives within 0.2 seconds, so
        // it comes from the first measurement.
        m_folders.FailingSizeQueries = 1;
        RunRoutine(m_bundles.QueryBundleSize(High, sizes.Add));
        Seconds(0.2);
        Assert.Equal(2, sizes.Count);

        // Low has not been measured yet, so its query really runs. The 100 failures outlast the
        // allowed attempts, and the remainder tells how many were made.
        m_folders.FailingSizeQueries = 100;
        RunRoutine(m_bundles.QueryBundleSize(Low, sizes.Add));
        // After 30 seconds the retries are still going and nothing is reported. By 90 seconds they
        // have run out and the answer is -1, the value for an unknown size.
        Seconds(30, 0.1);
        Assert.Equal(2, sizes.Count);
        Seconds(60, 0.1);
        Assert.Equal(-1f, sizes[^1]);
        Assert.Equal(100 - GooglePlayPackLoader.k_maxSizeAttempts, m_folders.FailingSizeQueries);
    }
}

public sealed class DownloadQueueTests : AssetTestBase
{
    /// <summary>
    /// The "&lt;absent&gt;" default separates a key that was never written from a list saved as
    /// empty, which reads "[]".
    /// </summary>
    private string Saved => m_db.GetString(BundleDownloaderQueue.k_statusKey, "<absent>");

    [Fact]
    public void One_download_at_a_time_the_second_waits_for_the_first()
    {
        StartBundles();
        Queue.LoadStatus();
        Queue.StartDownload(High);
        // The entry is saved as soon as the download starts, with state 0 for unfinished, so an
        // interrupted session can pick it up again.
        Assert.Equal("[{\"BundleName\":\"main_atlas\",\"State\":0}]", Saved);
        Queue.StartDownload(Low);
        // Repeating a request for a waiting or running pack adds nothing, so Low appears once in
        // Waiting and High not at all.
        Queue.StartDownload(Low);
        Queue.StartDownload(High);
        Assert.True(Queue.IsFull());
        Assert.Equal([Low], Queue.Waiting);
        Assert.Equal(BundleLoadState.None, m_bundles.QueryBundleLoadStatus(Low));
        // High needs about 1.5 of these 2 seconds. Low then takes the slot without another call
        // and finishes within the next 2.
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(High));
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(Low));
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(Low));
        Assert.Equal("[]", Saved);
        Assert.Empty(Queue.GetDownloadingList());
    }

    [Fact]
    public void A_failed_download_frees_the_slot_stays_listed_and_is_retried_on_request()
    {
        StartBundles();
        Queue.LoadStatus();
        m_folders.FailNextDownload(High);
        Queue.StartDownload(High);
        Queue.StartDownload(Low);
        Seconds(1.5);
        Assert.Equal(BundleLoadState.Failed, m_bundles.QueryBundleLoadStatus(High));
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(Low));
        // A failed pack gives up the slot but keeps its entry, which is saved with state 2 and is
        // removed only when a later download succeeds.
        Assert.Contains(High, Queue.GetDownloadingList());
        Assert.Equal(BundleDownloaderQueue.FAILED, Queue.GetBundleStatus(High)!.State);
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(Low));
        Assert.Equal("[{\"BundleName\":\"main_atlas\",\"State\":2}]", Saved);
        Queue.StartDownload(High);
        Seconds(2.5);
        Assert.True(m_bundles.IsBundleLoaded(High));
        Assert.Equal("[]", Saved);
    }

    [Fact]
    public void Restore_restarts_unfinished_and_lists_failed_without_holding_the_slot()
    {
        // The saved list must be in place before LoadStatus reads it. It holds an unfinished pack,
        // a failed one and a name that matches no configured pack; the last is dropped on restore.
        m_db.SetString(BundleDownloaderQueue.k_statusKey, "[{\"BundleName\":\"main_atlas\",\"State\":0},{\"BundleName\":\"main_atlas_low\",\"State\":2},{\"BundleName\":\"gone\",\"State\":0}]", false);
        StartBundles();
        Queue.LoadStatus();
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(High));
        Assert.Equal(BundleLoadState.Failed, m_bundles.QueryBundleLoadStatus(Low));
        Assert.Equal([High, Low], Queue.GetDownloadingList());
        Seconds(2);
        Assert.True(m_bundles.IsBundleLoaded(High));
        Assert.Equal("[{\"BundleName\":\"main_atlas_low\",\"State\":2}]", Saved);
        // Low is still listed as failed, yet the slot is free, so listed entries and occupied
        // slots must not be confused.
        Assert.False(Queue.IsFull());
    }

    /// <summary>
    /// The cases are text that is not JSON, a state of the wrong type, and valid JSON that is not a
    /// list. Each must end in a saved "[]" and a queue that still accepts downloads.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[{\"BundleName\":\"main_atlas\",\"State\":\"x\"}]")]
    [InlineData("42")]
    public void A_corrupt_saved_list_is_reset_and_start_up_goes_on(string text)
    {
        m_db.SetString(BundleDownloaderQueue.k_statusKey, text, false);
        StartBundles();
        Queue.LoadStatus();
        Assert.Equal("[]", Saved);
        Queue.StartDownload(High);
        Assert.Equal(BundleLoadState.Loading, m_bundles.QueryBundleLoadStatus(High));
    }

    [Fact]
    public void Nothing_is_saved_before_the_restore_and_start_up_loads_stay_out_of_the_list()
    {
        StartBundles();
        // Loading directly through the service bypasses the queue, so this pack gets no entry in
        // the list.
        m_bundles.LoadBundle(Cfg);
        Queue.StartDownload(High);
        Assert.Equal("<absent>", Saved);
        // High finishes before the restore, so LoadStatus finds nothing unfinished and still
        // leaves the key unwritten.
        Seconds(2);
        Queue.LoadStatus();
        Assert.Equal("<absent>", Saved);
        Assert.Empty(Queue.GetDownloadingList());
    }
}
