/*
 * Follows one spawned gift pack per test through its timer's running out in play, its carrying on
 * over restarts, and a sale. Each test starts its own debug game and takes the timer id while the
 * pack still exists, because the timer service is asked for that id after the pack is gone. Time
 * passes through the driver's clock or a restart's closed seconds.
 */
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Gift packs live on their life timers in the persisted timer service, also while the game is closed (the packs,
/// which come with bought offers, made with the tester's debug panel).
/// </summary>
public sealed class LifeTimerDriverTests
{
    [Fact]
    public void A_gift_pack_counts_down_on_its_widget_and_leaves_when_its_time_is_over()
    {
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        DrawnObject pack = game.SpawnWithDebugTools("GiftPack_1", 1)[0];
        string id = LifeTimer.TimerIdOf(pack);
        game.Frames(2);
        Component_GiftPackTimer widget = pack.SceneObject.GetComponent<Component_GiftPackTimer>()!;
        Assert.NotNull(QoServices.GetTimerService().GetTimer(id));
        // The frames already run may have used up a second or two of the ten minutes.
        Assert.Matches("^(10m 0s|9m 5[89]s)$", widget.Widget!.TimeText);

        game.Clock.Advance(300);
        game.Seconds(2.5);
        // 300 of 600 seconds are gone, and the 2.5 played shift the bar by under 0.01.
        Assert.InRange(widget.Widget!.Value, 0.45f, 0.51f);

        game.Clock.Advance(300);
        game.Until(() => pack.IsDestroyed, "the gift pack gone", 60 * 5);
        Assert.Equal(DeathReasonID.LifeTimedOut, pack.DeathReason);
        Assert.Null(QoServices.GetTimerService().GetTimer(id));
    }

    [Fact]
    public void A_gift_pack_keeps_its_timer_over_a_restart_and_one_whose_time_ran_out_while_closed_is_gone_at_the_start()
    {
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        DrawnObject pack = game.SpawnWithDebugTools("GiftPack_1", 1)[0];
        // After a restart the pack is looked up by GUID, not through the old reference.
        ulong guid = pack.GUID;
        string id = LifeTimer.TimerIdOf(pack);
        game.Clock.Advance(200);
        game.Frames(2);

        game.Restart(100);
        CampPlacement.InCamp(game);
        LifeTimer timer = DrawnObject.GuidMap[guid].SceneObject.GetComponent<LifeTimer>()!;
        // 600 - 200 - 100 leaves 300, less what the start-up takes.
        Assert.InRange(timer.TimeRemaining, 295, 301);

        // 400 closed seconds outlast the roughly 300 left.
        game.Restart(400);
        CampPlacement.InCamp(game);
        game.Frames(2);
        Assert.False(DrawnObject.GuidMap.ContainsKey(guid));
        Assert.Null(QoServices.GetTimerService().GetTimer(id));
    }

    [Fact]
    public void A_sold_gift_pack_takes_its_timer_with_it_so_a_later_object_with_the_same_id_starts_clean()
    {
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        DrawnObject pack = game.SpawnWithDebugTools("GiftPack_1", 1)[0];
        string id = LifeTimer.TimerIdOf(pack);
        // Without a running timer here, the checks after the sale would prove nothing.
        Assert.True(pack.SceneObject.GetComponent<LifeTimer>()!.IsExecuting);

        pack.DestroyDrawnObject(DeathReasonID.Sold);

        Assert.Null(QoServices.GetTimerService().GetTimer(id));
        Assert.DoesNotContain(id, QoServices.GetTimerService().GetTimerIDList() ?? []);
    }
}
