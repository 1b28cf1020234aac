using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>An alarm-bonus object counts down on its meter from the moment it got its clock and leaves when the time is over.</summary>
public sealed class AlarmBonusDriverTests
{
    [Fact]
    public void An_alarm_bonus_counts_down_over_a_restart_and_leaves_when_its_clock_runs_out_and_a_fourth_gets_no_clock()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        DrawnObject bonus = CampPlacement.Place(game, "Alarm_Bonus_0");
        game.Frames(2);
        Component_AlarmBonus alarm = Component_AlarmBonus.Of(bonus)!;
        Assert.Equal("alarm_bonus_1", alarm.alarmClock!.id);
        Assert.Equal(1800, alarm.alarmClock.timeout);
        Assert.NotNull(alarm.Meter);
        Assert.Equal("30m 0s", alarm.Meter!.TimeText);

        ulong guid = bonus.GUID;
        game.Restart(1000);
        CampPlacement.InCamp(game);
        alarm = Component_AlarmBonus.Of(DrawnObject.GuidMap[guid])!;
        Assert.InRange(alarm.GetTimeRemaining(), 790f, 800f);
        Assert.InRange(alarm.Meter!.Value, 0.43f, 0.45f);

        // Three clocks for four objects: the last one placed gets none and shows no meter; a bought alarm clock takes none.
        List<DrawnObject> more = [CampPlacement.Place(game, "Alarm_Bonus_0"), CampPlacement.Place(game, "Alarm_Bonus_0"), CampPlacement.Place(game, "Alarm_Bonus_0")];
        DrawnObject bought = CampPlacement.Place(game, "Alarm_Bonus_1");
        game.Frames(2);
        Assert.Equal(new[] { "alarm_bonus_2", "alarm_bonus_3", null }, more.Select(o => Component_AlarmBonus.Of(o)!.alarmClock?.id));
        Assert.Null(Component_AlarmBonus.Of(more[2])!.Meter);
        Assert.Null(Component_AlarmBonus.Of(bought)!.alarmClock);
        Assert.Equal(7200, Component_AlarmBonus.Of(more[0])!.alarmClock!.timeout);

        game.Clock.Advance(alarm.GetTimeRemaining() - 0.5);
        game.Frames(2);
        Assert.False(alarm.drawnObject!.IsDestroyed);
        game.Seconds(1);
        Assert.True(alarm.drawnObject.IsDestroyed);
        Assert.False(more[2].IsDestroyed);
    }
}
