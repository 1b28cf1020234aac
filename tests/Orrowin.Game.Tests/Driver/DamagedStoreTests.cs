using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Damaged stored data on the player's data folder: the game still starts and keeps what it can read.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class DamagedStoreTests
{
    [Fact]
    public void Stored_timers_with_a_null_date_a_lone_surrogate_and_an_absurd_duration_cost_only_themselves_at_the_next_start()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        QoServices.GetDB().SetString(OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA,
            "[{\"ID\":\"a\",\"ActivationTime\":null},{\"ID\":\"s\",\"ActivationTime\":\"\\ud800\"},{\"ID\":\"b\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"Duration\":1e308},"
            + "{\"ID\":\"kept\",\"ActivationTime\":\"2024-05-01T08:30:12Z\",\"RemainingTime\":0.0,\"Duration\":60.0,\"Status\":1}]", true);

        game.Restart();
        game.UntilWorldMap();

        ITimerService timers = QoServices.GetTimerService();
        Assert.Equal(["kept"], timers.GetTimerIDList()!);
        Assert.Equal(EnumTimerStatus.EXPIRED, timers.GetTimer("kept")!.Status);
        Assert.Contains(game.Log, l => l.Text.Contains("Stored timers could not all be read", StringComparison.Ordinal));
        game.ToCamp();
    }
}
