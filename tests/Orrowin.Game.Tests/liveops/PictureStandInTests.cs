/*
 * Lets the game's own picture downloader and world-map query talk to an in-memory server. The
 * constructor builds and starts that server, and Client gives each user a connection through its
 * handler. Tests first set the server's behaviour through its control paths with Send, then start
 * a game request and turn frames with Until, because the answer arrives through a callback. The
 * static publisher client and the development flag are shared by the whole game, so they are put
 * back afterwards.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.foundation;
using Orrowin.liveops;
using Orrowin.liveops.server;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The stand-in's event pictures and world-map windows, asked for by the game's own clients.</summary>
public sealed class PictureStandInTests : FoundationTestBase
{
    private const string k_base = "http://127.0.0.1/";
    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_handler;

    public PictureStandInTests()
    {
        // The control setting is there for the paths under /control/, through which tests change
        // replies and make the delivery network fail.
        m_app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Control:Enabled"] = "true", ["Replies:CheckWorldMapEvent"] = "A:1:2||B:3" }),
            h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_handler = m_app.GetTestServer().CreateHandler();
    }

    public override void Dispose()
    {
        // The client is static and would otherwise outlive this test, pointing at a stopped
        // server; in tests that never set it, it is null and nothing is disposed.
        Orrowin.shell.Game.PublisherWeb?.Dispose();
        Orrowin.shell.Game.PublisherWeb = null;
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    private WebRequests Client() => new(new WebEndpoint(new Uri(k_base)), null, m_handler);

    /// <summary>A request of the test's own to the stand-in, waited for.</summary>
    private WebResult Send(string path, string? post = null)
    {
        using WebRequests web = Client();
        // Only null means GET; an empty string is still a POST, which the picture control request
        // relies on.
        Task<WebResult> request = post == null ? web.GetAsync(path) : web.PostAsync(path, System.Text.Encoding.UTF8.GetBytes(post), "text/plain");
        return request.GetAwaiter().GetResult();
    }

    private bool Until(Func<bool> condition)
    {
        // The limit is real time, while each turn advances the game by 0.05 seconds and sleeps
        // briefly so that other threads can answer.
        DateTime end = DateTime.UtcNow.AddSeconds(20);
        while (!condition() && DateTime.UtcNow < end)
        {
            Frame(0.05);
            Thread.Sleep(1);
        }
        // Checked once more after the loop, so a condition met by the last frame still counts.
        return condition();
    }

    [Fact]
    public void A_recipe_is_served_as_a_picture_on_both_paths_and_a_failing_delivery_network_falls_back_on_the_same_try()
    {
        using var hosts = new CRMImageHosts(Client(), Client());
        // Has to come before the download, so that the delivery address fails when the downloader
        // tries it.
        Assert.True(Send("/control/pictures?host=cdn&fail=1", "").Success);
        var library = new ResourceLibrary();
        var downloader = new CRMImageDownloader(new PersistencyService(new MemoryPreferences()), hosts, null, () => DateTime.UtcNow, library);
        string url = k_base + "Game/Zar/Event/Tile_Grass_1.png";
        // Only the file name is kept: the delivery address puts it under Images in place of the
        // original folders.
        Assert.Equal(k_base + "Images/Tile_Grass_1.png", downloader.CdnAddressOf(url));

        PictureTexture? got = null;
        downloader.GetImage(url, t => got = t, PictureFormat.RGBA32);

        Assert.True(Until(() => got != null));
        Assert.Equal((128, 64), (got!.Width, got.Height));
        // The failed delivery address and the original one belong to a single attempt, so the
        // count is 1 and not 2.
        Assert.Equal(1, downloader.DownloadAttempts[CRMImageDownloader.GetImageNameFromURL(url)]);
        Assert.Equal(PictureKind.Png, PictureCodec.KindOf(Send("/Images/Tile_Grass_1.png").Bytes));
        Assert.Equal(404, Send("/Images/No_Such_Recipe.png").StatusCode);
    }

    /// <summary>
    /// A window needs a name and two numbers. In the first row the empty piece and B:3 are skipped,
    /// in the last row XMas is skipped for its letters, and an empty reply reaches the callback as
    /// null.
    /// </summary>
    [Theory]
    [InlineData("A:1:2||B:3", "A 1 2")]
    [InlineData("MapA:100:200|MapB:1:2", "MapA 100 200,MapB 1 2")]
    [InlineData("", "none")]
    [InlineData("XMas:a:b|A:1:2", "A 1 2")]
    public void The_world_map_query_reads_the_windows_of_the_stand_in(string reply, string expected)
    {
        Assert.True(Send("/control/worldmaps", reply).Success);
        Orrowin.shell.Game.PublisherWeb = Client();
        string? answer = null;
        // Null maps become the text none, so that an empty answer can be told from one that has
        // not come yet.
        Utils.CheckWorldMapEvent(maps => answer = maps == null ? "none" : string.Join(",", maps.Select(m => m.worldMap + " " + m.startTime + " " + m.endTime)));

        // A log line of the query also ends the wait, so a failed query shows as "no answer" in
        // the comparison without using up the 20 seconds.
        bool answered = Until(() => answer != null || m_engineLog.Any(l => l.Text.StartsWith("[CheckWorldMapEvent]", StringComparison.Ordinal)));

        Assert.True(answered);
        Assert.Equal(expected, answer ?? "no answer");
    }

    [Fact]
    public void The_query_carries_the_common_parameters_with_dev_set_by_the_event_development_mode()
    {
        // The flag is static, so the finally block resets it even when an assertion fails;
        // otherwise later tests would send dev=true.
        Orrowin.debug.GameDebugHelper.isEventDevelopMode = true;
        try
        {
            string address = Utils.QueryAddress(Utils.k_commandWorldMapEvent, null, Client());
            Assert.StartsWith(k_base + "CheckWorldMapEvent.php?version=", address);
            Assert.EndsWith("&req_channel=Google&platform=Google&hardCode=" + Orrowin.shell.GlobalDefine.Current.hardVersionCode + "&dev=true", address);
        }
        finally
        {
            Orrowin.debug.GameDebugHelper.isEventDevelopMode = false;
        }
    }
}
