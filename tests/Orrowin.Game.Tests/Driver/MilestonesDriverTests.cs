/*
 * Wins the first level twice with a restart in between and checks that the milestone event reaches
 * analytics only for the first win. A capture adapter joins the game's analytics adapters at boot,
 * and the test counts what it has collected at each stage.
 */
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.services.analytics;
using Orrowin.Game.Tests.shell;
using Orrowin.services.analytics;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The one-time milestones through the whole game: a level won, the flag kept across a restart.</summary>
public sealed class MilestonesDriverTests : RealContentGameTestBase
{
    private readonly MilestoneCapture m_capture = new();

    private GameDriver BootWithCapture() => Boot(new GameDriverOptions
    {
        AfterHooks = _ =>
        {
            // The current factory is kept in a local first, since a lambda reading the static
            // property itself would call itself without end.
            Func<IReadOnlyList<IAnalyticsAdapter>> registered = QoServices.AnalyticsAdapters;
            QoServices.AnalyticsAdapters = () => [.. registered(), m_capture];
        },
    });

    [Fact]
    public void Winning_the_first_level_sends_its_milestone_once_and_a_restart_keeps_it_sent()
    {
        GameDriver game = BootWithCapture();
        game.UntilWorldMap();
        Assert.Empty(m_capture.Named(AdjustEvents.k_level1Complete));

        DriverWins.WinTheFirstLevelByAMerge(game);
        Assert.Single(m_capture.Named(AdjustEvents.k_level1Complete));
        DriverWins.ContinueToTheRewardOnTheMap(game);

        game.Restart();
        game.UntilWorldMap();
        Assert.True(game.Read(static () => InnerMetrics.eventSentLevel1Complete));
        DriverWins.WinTheFirstLevelByAMerge(game);
        // The count is still one after two wins, so the second win sent nothing.
        Assert.Single(m_capture.Named(AdjustEvents.k_level1Complete));
    }
}
