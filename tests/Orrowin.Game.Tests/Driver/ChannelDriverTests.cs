/*
 * Boots the game with a counting channel in place, then compares the events and channel calls of a
 * first start with those of a restart.
 */
using Orrowin.accounts;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The distribution channel in the running game: the data load's enter-game report, and the order check when the camp is ready.</summary>
public sealed class ChannelDriverTests
{
    private sealed class CountingChannel : OverseaChannel
    {
        public int Loads;
        public int OrderChecks;

        public override void OnLoad() => Loads++;

        public override void CheckOrder() => OrderChecks++;
    }

    [Fact]
    public void A_first_start_creates_the_role_then_enters_the_game_a_restart_only_enters_and_the_camp_checks_the_orders()
    {
        var heard = new List<string>();
        var channel = new CountingChannel();
        // Handed over as BeforeBoot, so the channel and both listeners are in place before the
        // load whose events the test counts.
        void Listen(GameDriver d)
        {
            FirstSceneStartUp.Channel = channel;
            foreach (GameEventMgr.EVENT_ID id in new[] { GameEventMgr.EVENT_ID.CREATE_ROLE, GameEventMgr.EVENT_ID.ENTER_GAME })
            {
                GameEventMgr.Instance().AddEventListener(id, () => heard.Add(id.ToString()));
            }
        }
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home", BeforeBoot = Listen });
        game.UntilInLevel();
        game.Frames(10);
        Assert.Equal(["CREATE_ROLE", "ENTER_GAME"], heard);
        Assert.Equal(1, channel.Loads);
        // The load must happen exactly once, while the order check only has a lower bound: two or
        // more checks also pass.
        Assert.True(channel.OrderChecks >= 1, "the camp's display became ready without an order check");

        // Emptied so that the last assertion sees the restart's events alone; a second CREATE_ROLE
        // would fail it.
        heard.Clear();
        game.Restart();
        game.UntilInLevel();
        game.Frames(10);
        Assert.Equal(["ENTER_GAME"], heard);
    }
}
