/*
 * Boots the game through GameDriver and watches how its start deals with the cloud services: once
 * with a server that answers, once with a failing probe and once with no probe address. Each test
 * first waits for a state or log line and only then asserts, since the services come up while the
 * game runs.
 */
using Orrowin.DevServer;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.save;
using Orrowin.services;
using Orrowin.services.server;

namespace Orrowin.Game.Tests.services;

/// <summary>The cloud services in the running game: the start-up waits for them, the probe gives the network time.</summary>
public sealed class CloudServicesPlayTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every boot.
    /// </summary>
    public CloudServicesPlayTests() => FirebaseWrapper.Init();

    private static bool Up(GameDriver game) => game.Read(static () => ((IFirebase)FirebaseMgr.Instance).IsEnabled());

    [Fact]
    public void With_the_stand_in_the_services_come_up_at_start_and_the_probe_sets_the_network_time()
    {
        using var server = new EventServerInProcess();
        using GameDriver game = GameDriver.Start(server.Options());
        game.UntilWithThreads(() => Up(game), "the cloud services");
        game.UntilInLevel();

        Assert.Same(game.Read(static () => FirebaseMgr.Instance), game.Read(static () => FirebaseWrapper.Ins.Impl));
        Assert.Contains(game.Log, l => l.Text == "CALL ANDROID");
        Assert.Contains(game.Log, l => l.Text == "firebase Complete");
        Assert.Equal(GameDriver.k_deviceStart, game.Read(static () => Orrowin.shell.Game.lastServerTime));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unreachable_probe_or_none_does_not_hold_the_start_and_leaves_the_services_off(bool standInDown)
    {
        // Started in both cases so that its probe count can be read, but the game gets its address
        // only when standInDown is true.
        using var server = new SaveStandInHost(new() { ["Probe:FailWith"] = "503" });
        GameDriverOptions options = standInDown ? server.Options(enter: null) : new GameDriverOptions();
        using GameDriver game = GameDriver.Start(options);
        // Waits for the log line rather than for Up, which stays false in both cases.
        game.UntilWithThreads(() => game.Log.Any(l => l.Text == "firebase Complete"), "the end of the cloud services' wait");
        game.UntilWorldMap();

        Assert.False(Up(game));
        Assert.Equal(standInDown ? 2 : 0, ProbeStandIn.Of(server.App).Probes);
        Assert.Contains(game.Log, l => l.Text.Contains(standInDown ? "the network is not reachable" : "no network probe address is set", StringComparison.Ordinal));
    }
}
