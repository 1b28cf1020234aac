/*
 * Checks how the streaming-folder loader shares, completes and cancels bundle loads. The loader
 * receives a delegate that schedules its completion; here it adds to a list, and NextFrame runs
 * that list, so each test decides when a load finishes. The bundle itself is a plain folder named
 * "atlas_a" under a temporary root.
 */
using Orrowin.data;

namespace Orrowin.Game.Tests.assets;

[Collection(RunsBeside.Others + nameof(EditionLoaderTests))]
public sealed class EditionLoaderTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-stream-" + Guid.NewGuid().ToString("N"));
    private readonly List<Action> m_frame = new();
    private readonly StreamAssetBundleLoader m_loader;

    public EditionLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "atlas_a"));
        m_loader = new StreamAssetBundleLoader(m_root, m_frame.Add) { debug = false };
    }

    public void Dispose() => Directory.Delete(m_root, true);

    private void NextFrame()
    {
        // The list is copied and cleared before anything runs, so an action scheduled by another
        // waits for the next call and the loop does not modify what it walks.
        Action[] due = m_frame.ToArray();
        m_frame.Clear();
        foreach (Action a in due)
        {
            a();
        }
    }

    [Fact]
    public void Two_loads_before_completion_share_one_request_and_bundle()
    {
        var got = new List<AssetBundle?>();
        m_loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b));
        m_loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b));
        // One scheduled completion for two calls shows that the second joined the pending request.
        Assert.Single(m_frame);
        NextFrame();
        Assert.Equal(2, got.Count);
        Assert.NotNull(got[0]);
        Assert.Same(got[0], got[1]);
    }

    [Fact]
    public void A_load_after_completion_starts_a_new_request()
    {
        AssetBundle? first = null, second = null;
        m_loader.LoadAssetBundle("atlas_a", (_, b) => first = b);
        NextFrame();
        m_loader.LoadAssetBundle("atlas_a", (_, b) => second = b);
        Assert.Single(m_frame);
        NextFrame();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Unload_during_a_load_answers_none_and_releases_the_late_bundle()
    {
        var got = new List<AssetBundle?>();
        float progress = -1;
        m_loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b), p => progress = p());
        Assert.Equal(0f, progress);
        m_loader.Unload(true);
        // Unload answers the waiting callback with null at once. The completion that still runs in
        // NextFrame must not call it a second time.
        Assert.Equal([null], got);
        NextFrame();
        Assert.Single(got);
        m_loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b));
        // After Unload a new load is answered with null inside the call; no frame is needed.
        Assert.Equal([null, null], got);
    }

    [Fact]
    public void A_missing_bundle_completes_with_none()
    {
        // Starting from a non-null bundle makes the final null proof that the callback ran.
        AssetBundle? got = new("x", m_root);
        m_loader.LoadAssetBundle("missing", (_, b) => got = b);
        NextFrame();
        Assert.Null(got);
    }
}
