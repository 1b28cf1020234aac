/*
 * Checks when an event world map counts as open, using a replaced clock and window lists handed
 * straight to EventWorldMapMgr. The manager's state is static, so each test first sets the list
 * and the clock it relies on. The last test leaves the manager aside: it runs the development
 * server in memory, posts to its window controls and reads the reply text that lists the windows.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.foundation;
using Orrowin.liveops;

namespace Orrowin.Game.Tests.liveops;

/// <summary>The event world maps' windows: when a map reads open, which window of a name counts, and when the list changes.</summary>
public sealed class EventWorldMapTests : FoundationTestBase
{
    private static readonly DateTime s_epoch = DateTime.UnixEpoch;

    /// <summary>
    /// Holds the clock at one second, counted from 1970 like the window bounds, until it is set
    /// again.
    /// </summary>
    private static void At(long unixSeconds) => QoDate.Clock = () => s_epoch.AddSeconds(unixSeconds);

    private static EventWorldMapMgr.EventWorldMapDef Window(string map, long start, long end) => new() { worldMap = map, startTime = start, endTime = end };

    /// <summary>
    /// Both ends are outside: at 1000 and at 2000 the map is closed, at 1001 it has 999 seconds
    /// left. A closed or unknown map reports zero time left.
    /// </summary>
    [Theory]
    [InlineData("XMas", 999, false, 0)]
    [InlineData("XMas", 1000, false, 0)]
    [InlineData("XMas", 1001, true, 999)]
    [InlineData("XMas", 1999, true, 1)]
    [InlineData("XMas", 2000, false, 0)]
    [InlineData("Other", 1500, false, 0)]
    public void A_map_is_open_strictly_inside_its_window_with_the_time_left_to_its_end(string map, long now, bool open, int secondsLeft)
    {
        EventWorldMapMgr.TakeWindows([Window("XMas", 1000, 2000)]);
        At(now);

        Assert.Equal(open, EventWorldMapMgr.MapEnabled(map));
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), EventWorldMapMgr.MapCountdownSpin(map));
    }

    [Fact]
    public void The_first_window_of_a_name_counts_a_new_request_keeps_the_list_until_its_answer_and_no_answer_closes_every_map()
    {
        int asked = 0;
        // Counts the requests instead of sending them, so the test decides when an answer arrives
        // by calling TakeWindows.
        EventWorldMapMgr.EventInfoQuery = () => asked++;
        At(3000);
        // At 3000 the first window is open with 2000 seconds to go and the second is long over, so
        // the map would read closed if the later entry won.
        EventWorldMapMgr.TakeWindows([Window("XMas", 0, 5000), Window("XMas", 10, 20)]);
        Assert.True(EventWorldMapMgr.MapEnabled("XMas"));

        // A resume asks again: the map stays open while the answer is on its way.
        EventWorldMapMgr.RequestEventInfo();
        Assert.Equal(1, asked);
        Assert.Equal(TimeSpan.FromSeconds(2000), EventWorldMapMgr.MapCountdownSpin("XMas"));

        // The answer replaces the old list entirely: the time left is now 4000 less 3000, and no
        // longer 2000.
        EventWorldMapMgr.TakeWindows([Window("XMas", 2000, 4000)]);
        Assert.Equal(TimeSpan.FromSeconds(1000), EventWorldMapMgr.MapCountdownSpin("XMas"));

        // The server unreachable (or an empty answer): no map is open.
        EventWorldMapMgr.TakeWindows(null);
        Assert.False(EventWorldMapMgr.MapEnabled("XMas"));
        Assert.Equal(TimeSpan.Zero, EventWorldMapMgr.MapCountdownSpin("XMas"));
    }

    /// <summary>
    /// Each row gives the switch, the request, its status and the reply expected afterwards, where
    /// null means the configured one. A refused request leaves the windows as they were. A window
    /// that ends when it starts is refused, and so is a map name with a colon, written %3A here,
    /// because the colon separates the fields of the reply.
    /// </summary>
    [Theory]
    [InlineData(false, "/control/worldmaps/open?map=XMas&start=10&end=20", 404, null)]
    [InlineData(true, "/control/worldmaps/open?map=XMas&start=10&end=20", 200, "XMas:10:20|A:1:2")]
    [InlineData(true, "/control/worldmaps/open?map=XMas&start=20&end=20", 400, "XMas:5:6|A:1:2")]
    [InlineData(true, "/control/worldmaps/open?map=X%3AMas&start=1&end=2", 400, "XMas:5:6|A:1:2")]
    [InlineData(true, "/control/worldmaps/close?map=XMas", 200, "A:1:2")]
    public async Task The_stand_ins_window_controls_work_only_when_switched_on_and_replace_the_maps_windows(bool control, string post, int status, string? reply)
    {
        // With the switch off its setting is null, which leaves it without a value instead of
        // writing "false".
        await using WebApplication app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Control:Enabled"] = control ? "true" : null, ["Replies:CheckWorldMapEvent"] = "XMas:5:6|A:1:2" }),
            h => h.UseTestServer());
        await app.StartAsync();
        // The handler passes requests directly to the in-memory server, so no port is opened; the
        // base address is there because HttpClient needs one for relative paths.
        using var http = new HttpClient(app.GetTestServer().CreateHandler()) { BaseAddress = new Uri("http://127.0.0.1/") };

        HttpResponseMessage answer = await http.PostAsync(post, null);

        Assert.Equal(status, (int)answer.StatusCode);
        // Read after every request, refused ones included, to show what the game would now be
        // told.
        Assert.Equal(reply ?? "XMas:5:6|A:1:2", await http.GetStringAsync("/CheckWorldMapEvent.php"));
    }
}
