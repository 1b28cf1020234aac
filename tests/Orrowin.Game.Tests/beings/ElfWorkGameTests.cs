using Orrowin.creatures;
using Orrowin.data;
using Orrowin.creatures.dragons;
using Orrowin.creatures.workers;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.beings;

/// <summary>Elf work in the booted camp: a dragon is sent to the forager's camp, works off the board on the timer and comes back after a restart.</summary>
public sealed class ElfWorkGameTests : RealContentGameTestBase
{
    private readonly List<string> m_toasts = new();

    private static DrawnObject Worksite() =>
        Assert.Single(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.PrefabName == "Elf_Worksite_1");

    private static Component_ElfWorkerBar Bar(DrawnObject site) => site.SceneObject.GetComponent<Component_ElfWorkerBar>()!;

    /// <summary>A fresh tap on the object (what the player last selected lets go first).</summary>
    private void TapOn(DrawnObject obj)
    {
        MasterObjectMover.Instance.DeselectActiveObject();
        CameraManager.Instance!.CenterAt(obj.X, obj.Y);
        // Long enough after any earlier tap that this one is not read as the second of a double tap.
        m_game.Seconds(1.5);
        m_game.Tap(m_game.ScreenOf(obj));
        m_game.Frames(3);
    }

    [Fact]
    public void A_sent_dragon_works_off_the_board_on_the_timer_and_comes_back_after_a_restart_without_counting_twice()
    {
        Boot();
        ElfWorkDialogs.Toast = m_toasts.Add;
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(3);
        DrawnObject site = Worksite();
        Component_ElfWorkerBar bar = Bar(site);
        Assert.Equal((ElfWorkManager.WorkStatus.None, "Work_Forage_1", "Order_Forage_1"), (bar.Status, bar.Work!.Id, bar.QuestID));
        Monster elf = Assert.Single(Monster.Monsters);
        int power = DrawnObject.TotalDragonPower;

        // A tap on the idle work object opens the work dialog with the proposed dragon; "Send" sends it.
        TapOn(site);
        var def = Assert.IsType<SetFarmDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(elf.GUID, def.Selected!.Guid);
        m_game.Frames(20);
        QoServices.GetTimerService().MarkRemoteTimeDirty();
        m_game.Click("Button1");
        m_game.Frames(2);
        Assert.Equal(ElfWorkManager.WorkStatus.Waiting, bar.Status);
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.Working, "the dragon at work", 60 * 30);
        Assert.True(elf.IsDestroyed);
        Assert.Empty(Monster.Monsters);
        Assert.Equal(MonsterStateID.Farming, DragonHoldings.InActiveMonsters[elf.GUID].State);
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        ITimerService timers = QoServices.GetTimerService();
        TimerData timer = timers.GetTimer(bar.TimerId)!;
        Assert.True(timer.IsStrict);

        // One elf per area: while it works, the area takes no second one.
        Assert.False(FarmAreaMgr.Instance.CanFarm(bar.fogGroupID));

        // The work waits for server time when there is none, and the tap says so.
        // Without confirmed server time the work waits, the bar stays hidden and a tap says why.
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the work dialog gone", 60 * 2);
        Assert.Equal(EnumTimerStatus.NeedServerTime, timer.Status);
        Assert.False(bar.BarShown);
        // (The first tap after the dialog only ends the selection the dialog's tap left; the second one is the tap.)
        TapOn(site);
        TapOn(site);
        Assert.Equal(ScriptLocalization.Get("Script/HomeExplore_18"), m_toasts.Distinct().Single());
        timers.MarkRemoteTimeClear();
        m_game.Until(() => timer.Status == EnumTimerStatus.STARTED && bar.BarShown, "the timer started on server time", 60 * 5);
        long end = bar.endTime;
        Assert.InRange(end - new DateTimeOffset(timers.UtcNow(), TimeSpan.Zero).ToUnixTimeSeconds(), 590, 600);

        // Closed for longer than the work: the camp comes back with the work done and the dragon out beside it.
        m_game.Restart(closedSeconds: 700);
        m_game.UntilInLevel();
        QoServices.GetTimerService().MarkRemoteTimeClear();
        m_game.Until(() => Monster.Monsters.Count == 1, "the dragon back from work", 60 * 10);
        bar = Bar(Worksite());
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.None, "the work complete", 60 * 5);
        Monster back = Monster.Monsters[0];
        Assert.Equal(elf.GUID, back.GUID);
        Assert.Empty(DragonHoldings.InActiveMonsters);
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        Assert.Null(QoServices.GetTimerService().GetTimer(bar.TimerId));
        // The work done, its area takes a dragon again.
        Assert.True(FarmAreaMgr.Instance.CanFarm(bar.fogGroupID));
    }
    [Fact]
    public void A_dragon_saved_on_its_way_to_work_takes_up_the_walk_after_a_restart_and_the_object_stays_reserved_meanwhile()
    {
        Boot();
        ElfWorkDialogs.Toast = m_toasts.Add;
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(3);
        DrawnObject site = Worksite();
        Component_ElfWorkerBar bar = Bar(site);
        Monster elf = Assert.Single(Monster.Monsters);
        TapOn(site);
        Assert.IsType<SetFarmDefinition>(PopupManager.CurrentDefinition);
        m_game.Frames(20);
        // Far from the work object, so that the walk is still under way when the game closes.
        var far = new System.Numerics.Vector2(site.X + (site.X > 0 ? -12f : 12f), site.Y);
        elf.SetRootPosition(far.X, far.Y, elf.Z);
        m_game.Click("Button1");
        m_game.Frames(2);
        Assert.Equal(MonsterStateID.WaitFarming, elf.MonsterState);
        Assert.True(site.InFarming);
        Assert.False(site.CanFarming);
        ulong guid = elf.GUID;

        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(2);
        Monster back = Assert.Single(Monster.Monsters);
        Assert.Equal(guid, back.GUID);
        Assert.Equal(MonsterStateID.WaitFarming, back.MonsterState);
        site = Worksite();
        Assert.True(site.InFarming);
        bar = Bar(site);
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.Working, "the dragon at work after the restart", 60 * 30);
        Assert.Equal(MonsterStateID.Farming, DragonHoldings.InActiveMonsters[guid].State);
        // Inside, the dragon no longer holds the object: the player may pick it up again.
        Assert.False(site.InFarming);
    }
}
