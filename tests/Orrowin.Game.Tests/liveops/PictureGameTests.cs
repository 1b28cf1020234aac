/*
 * Runs the whole game against the local server twice on one data folder, to show that a picture
 * fetched once is not fetched again. Each request passes through Counting, which tallies the
 * pictures. The test waits for the camp, checks the world-map windows, downloads a picture,
 * restarts and asks a new downloader for the same address. The count must still be 1 at the end.
 */
using Orrowin.Engine.Resources;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.save;
using Orrowin.liveops;
using Orrowin.liveops.server;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The game's own picture downloader and world-map query against the stand-in, across a restart.</summary>
public sealed class PictureGameTests
{
    /// <summary>Counts the picture requests that reach the stand-in.</summary>
    private sealed class Counting(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it;
        /// requests can run on several threads.
        /// </summary>
        public int Pictures;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Looks at the path alone, so a query string after .png does not matter and the
            // world-map query is not counted.
            if (request.RequestUri!.AbsolutePath.EndsWith(".png", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref Pictures);
            }
            return base.SendAsync(request, cancellationToken);
        }
    }

    /// <summary>
    /// Waits for the state and the board together; needed again after the restart, before the game
    /// is used.
    /// </summary>
    private static void InCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);

    [Fact]
    public void The_camp_start_asks_for_the_world_map_windows_and_a_picture_fetched_once_is_read_from_its_copy_after_a_restart()
    {
        // The second entry lacks its end time and must be dropped, which leaves the single window
        // asserted below.
        using var server = new SaveStandInHost(new Dictionary<string, string?> { ["Replies:CheckWorldMapEvent"] = "XMas:1766000000:1767000000|Bad:1" });
        var counting = new Counting(server.Handler);
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = counting, EnterLevelFromWorldMap = "Level_Home" });
        InCamp(game);
        game.UntilWithThreads(() => EventWorldMapMgr.QueriedWindows != null, "the world-map windows");
        EventWorldMapMgr.EventWorldMapDef window = Assert.Single(EventWorldMapMgr.QueriedWindows!);
        Assert.Equal(("XMas", 1766000000L, 1767000000L), (window.worldMap, window.startTime, window.endTime));

        string url = SaveStandInHost.k_address + "Game/Zar/Event/Tile_Grass_1.png";
        PictureTexture? picture = null;
        new CRMImageDownloader(QoServices.GetDB()).GetImage(url, t => picture = t, PictureFormat.RGB24);
        game.UntilWithThreads(() => picture != null, "the downloaded picture");
        Assert.Equal((128, 64), (picture!.Width, picture.Height));
        Assert.Single(Directory.GetFiles(Path.Combine(game.DataFolder, "CRMImages")));
        // One request means the first address tried was enough; a fall back to a second one would
        // have made it 2.
        Assert.Equal(1, counting.Pictures); // the delivery network had it

        game.Restart();
        InCamp(game);
        PictureTexture? again = null;
        new CRMImageDownloader(QoServices.GetDB()).GetImage(url, t => again = t, PictureFormat.RGB24);
        game.UntilWithThreads(() => again != null, "the stored picture");
        Assert.Equal((128, 64), (again!.Width, again.Height));
        Assert.Equal(1, counting.Pictures);
    }
}
