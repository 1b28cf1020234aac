/*
 * Checks downloading bundles over HTTP, from a single download up to the loaders that use it. Good
 * answers come from the development server running in memory, and bad ones from a handler that
 * returns a prepared reply, so no network is needed. A loader posts its completions to m_posted,
 * and PumpUntil runs them between frames, which keeps the callbacks on the test's thread.
 * Downloads go into a data folder under a temporary root, and failed ones are checked for
 * leftovers there. The last test covers the progress row alone.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;

namespace Orrowin.Game.Tests.assets;

/// <summary>Replies with one prepared answer to every request and counts them.</summary>
public sealed class BundleReplyHandler(Func<HttpResponseMessage> reply) : HttpMessageHandler
{
    public int Count;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Interlocked keeps the count right when requests are sent from several threads.
        Interlocked.Increment(ref Count);
        return Task.FromResult(reply());
    }
}

public sealed class ServerBundleTests : FoundationTestBase
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-netbundles-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Downloads may finish on another thread, so completions pass through a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<Action> m_posted = new();

    private string ServerFolder => Path.Combine(m_root, "server");
    private string DataFolder => Path.Combine(m_root, "data");

    public ServerBundleTests()
    {
        // The server folder is laid out as version, then bundle name. The 3 must match the version
        // the loaders are given below.
        string bundle = Path.Combine(ServerFolder, "3", "atlas_a");
        Directory.CreateDirectory(bundle);
        File.WriteAllText(Path.Combine(bundle, "AtlasConfig.json"), "{\"ok\":true}");
        Directory.CreateDirectory(DataFolder);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(m_root, true);
    }

    /// <summary>
    /// The server is reached through the returned handler and opens no port. The caller owns the
    /// application and must dispose of it.
    /// </summary>
    private WebApplication StandIn(out HttpMessageHandler handler)
    {
        WebApplication app = Orrowin.DevServer.DevServer.Build(Array.Empty<string>(),
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Bundles:Folder"] = ServerFolder }),
            h => h.UseTestServer());
        app.StartAsync().GetAwaiter().GetResult();
        handler = app.GetTestServer().CreateHandler();
        return app;
    }

    private static WebRequests Web(HttpMessageHandler handler) => new(new WebEndpoint(new Uri("http://127.0.0.1/")), null, handler);

    /// <summary>Runs what the downloads posted to the main thread until the condition holds.</summary>
    private bool PumpUntil(Func<bool> condition)
    {
        // The limit is ten seconds of real time, because the downloads run on real threads and not
        // on the simulated clock. It turns a hang into a failed assertion.
        DateTime end = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < end)
        {
            while (m_posted.TryDequeue(out Action? a))
            {
                a();
            }
            Frame();
            // The pause yields to the downloading threads instead of spinning.
            Thread.Sleep(1);
        }
        // The condition is evaluated once more, so one that came true in the last round still
        // counts.
        return condition();
    }

    /// <summary>
    /// Unfinished downloads carry the .part extension, so an empty result means that none was left
    /// behind.
    /// </summary>
    private string[] LeftoverFiles() => Directory.EnumerateFiles(DataFolder, "*.part", SearchOption.AllDirectories).ToArray();

    [Fact]
    public void The_server_loader_downloads_a_versioned_bundle_from_the_stand_in_into_its_cache()
    {
        using WebApplication app = StandIn(out HttpMessageHandler handler);
        using WebRequests web = Web(handler);
        var loader = new ServerAssetBundleLoader("http://127.0.0.1/bundles", "http://127.0.0.1/bundles/3", web, DataFolder, m_posted.Enqueue) { debug = false };
        loader.SetAssetVersion(3);
        // Checked before the download, so that the later true can only come from the cache being
        // filled.
        Assert.False(loader.CheckAssetBundle("atlas_a"));

        var got = new List<AssetBundle?>();
        loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b));
        loader.LoadAssetBundle("atlas_a", (_, b) => got.Add(b));
        Assert.True(PumpUntil(() => got.Count == 2));

        Assert.NotNull(got[0]);
        // Both callbacks receive the same instance, so the second call joined the running
        // download.
        Assert.Same(got[0], got[1]);
        Assert.Equal("{\"ok\":true}", got[0]!.LoadText("AtlasConfig"));
        Assert.True(loader.CheckAssetBundle("atlas_a"));
        Assert.Empty(LeftoverFiles());

        // The bind path addresses the same bundle directly; a missing bundle answers none.
        AssetBundle? bound = null, missing = new("x", m_root);
        bool boundDone = false, missingDone = false;
        loader.LoadAssetBundle("atlas_a", (_, b) => { bound = b; boundDone = true; }, bind: true);
        // The server folder holds no atlas_b, so this request must complete with null and not stay
        // pending.
        loader.LoadAssetBundle("atlas_b", (_, b) => { missing = b; missingDone = true; });
        Assert.True(PumpUntil(() => boundDone && missingDone));
        Assert.NotNull(bound);
        Assert.Null(missing);

        // After Unload(true) the bundle is no longer reported as cached, so a later load has to
        // fetch it again.
        loader.Unload(true);
        Assert.False(loader.CheckAssetBundle("atlas_a"));
    }

    public enum BadReply { HashMismatch, SizeMismatch, NoHash, NotFound, Offline, EscapingArchive, NotAnArchive }

    /// <summary>
    /// The archive is closed before the bytes are taken, because a zip's directory is written only
    /// on disposal. leaveOpen keeps the stream readable after that.
    /// </summary>
    private static byte[] Archive(string entryName)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            using StreamWriter w = new(zip.CreateEntry(entryName).Open());
            w.Write("x");
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Each call builds a new message, since a response and its content are meant to be consumed
    /// once. Offline throws instead, as a failed connection does.
    /// </summary>
    private static HttpResponseMessage Reply(BadReply kind)
    {
        if (kind == BadReply.Offline)
        {
            throw new HttpRequestException("offline");
        }
        if (kind == BadReply.NotFound)
        {
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        }
        byte[] body = kind switch
        {
            BadReply.EscapingArchive => Archive("../../escaped.txt"),
            BadReply.NotAnArchive => "not a zip"u8.ToArray(),
            _ => Archive("AtlasConfig.json"),
        };
        var message = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
        // The hash is taken from the real body, so the two archive cases pass the hash and size
        // checks and fail only when the content is stored.
        string hash = Convert.ToHexString(SHA256.HashData(body));
        // SizeMismatch announces one byte more than is sent. The invariant culture keeps the
        // header independent of the machine's settings.
        message.Headers.Add(BundleDownload.k_sizeHeader, (kind == BadReply.SizeMismatch ? body.Length + 1 : body.Length).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (kind != BadReply.NoHash)
        {
            // Sixty-four zeros have the length of a SHA-256 in hex, so the header is well formed
            // and only the comparison fails.
            message.Headers.Add(BundleDownload.k_hashHeader, kind == BadReply.HashMismatch ? new string('0', 64) : hash);
        }
        return message;
    }

    [Theory]
    [InlineData(BadReply.HashMismatch, "hash mismatch")]
    [InlineData(BadReply.SizeMismatch, "size mismatch")]
    [InlineData(BadReply.NoHash, BundleDownload.k_hashHeader)]
    [InlineData(BadReply.NotFound, "404")]
    [InlineData(BadReply.Offline, "offline")]
    [InlineData(BadReply.EscapingArchive, "could not be stored")]
    [InlineData(BadReply.NotAnArchive, "could not be stored")]
    public async Task A_bad_download_is_a_failure_and_leaves_nothing_behind(BadReply kind, string reason)
    {
        var cache = new BundleCache(Path.Combine(DataFolder, "ab"));
        using WebRequests web = Web(new BundleReplyHandler(() => Reply(kind)));

        BundleDownloadResult result = await BundleDownload.RunAsync(web, "bundles/1/atlas_a", cache, "atlas_a", 1);

        Assert.Null(result.Bundle);
        // The expected text separates the causes; with no hash header, the error must name that
        // header.
        Assert.Contains(reason, result.Error);
        // Offline alone counts as a network error. A 404 is an answer from a server and is
        // reported as an ordinary failure.
        Assert.Equal(kind == BadReply.Offline, result.IsNetworkError);
        Assert.False(cache.IsCached("atlas_a", 1));
        Assert.Empty(LeftoverFiles());
        Assert.False(File.Exists(Path.Combine(m_root, "escaped.txt")));
        // The work folder itself must exist, or the enumeration would throw; what is checked is
        // that no extraction folder remains in it.
        Assert.Empty(Directory.EnumerateDirectories(Path.Combine(cache.Root, BundleCache.k_workFolder)));
    }

    /// <summary>
    /// The names cover parent segments, rooted and drive paths, an empty segment, an empty name,
    /// and Windows device names, alone, with an extension and in a subfolder.
    /// </summary>
    [Theory]
    [InlineData("../atlas_a")]
    [InlineData("a/../../b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\atlas")]
    [InlineData("a//b")]
    [InlineData("")]
    [InlineData("con")]
    [InlineData("nul.bundle")]
    [InlineData("atlas/COM1")]
    public void Names_that_are_rooted_or_climb_are_refused_by_loader_and_stand_in(string name)
    {
        Assert.False(BundleCache.IsSafeName(name));
        // Loader and server test names separately, so both checks must agree on every case.
        Assert.False(Orrowin.DevServer.DevServer.IsPlainName(name));
        var handler = new BundleReplyHandler(() => Reply(BadReply.NotFound));
        using WebRequests web = Web(handler);
        var loader = new ServerAssetBundleLoader("http://127.0.0.1/bundles", "http://127.0.0.1/b", web, DataFolder, m_posted.Enqueue) { debug = false };
        AssetBundle? got = new("x", m_root);
        loader.LoadAssetBundle(name, (_, b) => got = b);
        // The callback runs inside the call, with no pumping. The variable starts as non-null, so
        // null proves that it ran.
        Assert.Null(got);
        // The name is refused before any request is sent.
        Assert.Equal(0, handler.Count);
    }

    [Fact]
    public async Task With_no_server_address_a_download_fails_at_once()
    {
        using WebRequests web = BundleDownload.ServerFromSettings(Orrowin.foundation.config.EditionSettings.Load([], static _ => null));
        // Settings without a server address give a disabled client. The download then returns a
        // failed result and does not throw.
        Assert.False(web.IsEnabled);
        BundleDownloadResult result = await BundleDownload.RunAsync(web, "bundles/1/atlas_a", new BundleCache(Path.Combine(DataFolder, "ab")), "atlas_a", 1);
        Assert.Null(result.Bundle);
        Assert.Contains("off", result.Error);
    }

    [Fact]
    public void The_net_loader_drives_a_bundle_record_from_the_server_or_the_streaming_folder()
    {
        using WebApplication app = StandIn(out HttpMessageHandler handler);
        using WebRequests web = Web(handler);
        string streaming = Path.Combine(m_root, "streaming");
        // This path is made of the streaming root, OnStreamPath "packs" and the name listed in
        // StreamBundles. The loader takes such a bundle from here and not from the server.
        Directory.CreateDirectory(Path.Combine(streaming, "packs", "shipped"));
        var loader = new AssetBundleNetLoader(web, DataFolder, streaming);
        loader.Setting(new NetLoaderSetting { Version = 3, Url = "http://127.0.0.1/bundles", OnStreamPath = "packs", StreamBundles = ["shipped"] });

        // The address joins the base, the version and the bundle name in that order, which matches
        // the server's folder layout.
        Assert.Equal("http://127.0.0.1/bundles/3/atlas_a", loader.AddressOf("atlas_a"));
        Assert.True(loader.IsBundleCached("shipped"));
        Assert.False(loader.IsBundleCached("atlas_a"));

        var server = new BundleData("atlas_a");
        var shipped = new BundleData("shipped");
        var missing = new BundleData("atlas_b");
        m_host.Routines.Start(loader.LoadBundle(server));
        m_host.Routines.Start(loader.LoadBundle(shipped));
        m_host.Routines.Start(loader.LoadBundle(missing));
        // The record turns to Loading as the routine starts, before any frame runs, so the wait
        // below cannot end too early.
        Assert.Equal(BundleLoadState.Loading, server.Status);
        Assert.True(FramesUntil(() => server.Status != BundleLoadState.Loading && missing.Status != BundleLoadState.Loading));

        Assert.Equal(BundleLoadState.Success, server.Status);
        Assert.Equal("{\"ok\":true}", server.AB!.LoadText("AtlasConfig"));
        Assert.Equal(BundleLoadState.Success, shipped.Status);
        Assert.Equal(BundleLoadState.Failed, missing.Status);
        Assert.True(loader.IsBundleCached("atlas_a"));

        loader.ClearCache("atlas_a");
        Assert.False(loader.IsBundleCached("atlas_a"));
        // The log line contains the boolean result of the deletion directly before the name, so
        // "True" confirms that something was removed.
        Assert.Contains(m_engineLog, l => l.Text == "清除缓存Trueatlas_a");
    }

    [Fact]
    public void A_progress_row_follows_its_tick_and_offers_resume_only_when_paused_for_wifi()
    {
        ProgressItem row = ProgressItem.Create(m_host);
        int downloads = 0, resumes = 0;
        row.Init("main_atlas", () => downloads++, () => resumes++);
        Assert.True(row.DownloadButton!.SceneObject.ActiveSelf);
        Assert.False(row.resumeButton!.SceneObject.ActiveSelf);

        float p = 0.25f;
        // The bar follows the registered function each frame, while the label shows the given text
        // as it is; 0.25 and 45.50% need not agree.
        row.Register(() => p, "45.50%");
        Frame();
        Assert.Equal(0.25f, row.progress!.Value);
        Assert.Equal("45.50%", row.info!.Text);

        // Being paused is not enough for the resume button; the pause must also be due to waiting
        // for wifi.
        row.SetValue(45.5f, isPaused: true, needWifi: false);
        Assert.False(row.resumeButton.SceneObject.ActiveSelf);
        row.SetValue(45.5f, isPaused: true, needWifi: true);
        // SetValue takes a percentage and the fill is a fraction: 45.5 / 100 = 0.455.
        Assert.Equal(0.455f, row.loadingProgress!.FillAmount, 3);
        Assert.True(row.resumeButton.SceneObject.ActiveSelf);
        Assert.False(row.DownloadButton.SceneObject.ActiveSelf);

        row.OnClick();
        row.OnDownLoad();
        // The two handlers together run each callback once, and resuming hides its button again.
        Assert.Equal((1, 1), (downloads, resumes));
        Assert.False(row.resumeButton.SceneObject.ActiveSelf);
    }
}
