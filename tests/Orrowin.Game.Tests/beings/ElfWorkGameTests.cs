using Orrowin.creatures;
using Orrowin.creatures.dragons;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.mover;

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

        // A tap on the idle work object opens the work dialog with the proposed dragon; "Send" sends it, and the
        // camera follows it there.
        TapOn(site);
        var def = Assert.IsType<SetFarmDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(elf.GUID, def.Selected!.Guid);
        m_game.Frames(20);
        QoServices.GetTimerService().MarkRemoteTimeDirty();
        Assert.True(Orrowin.shell.Game.FarmEffect);
        m_game.Click("btn_work");
        m_game.Frames(2);
        Assert.Equal(ElfWorkManager.WorkStatus.Waiting, bar.Status);
        m_game.Until(() => CameraManager.Instance!.State == CameraStateID.Follow && CameraManager.Pause, "the camera following the dragon", 60 * 2);
        Assert.True(CameraManager.Instance!.Zoom >= ElfWorkManager.k_followZoom);
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.Working, "the dragon at work", 60 * 30);
        // Arrived, the camera lets go and the player has it back.
        Assert.False(CameraManager.Pause);
        Assert.NotEqual(CameraStateID.Follow, CameraManager.Instance.State);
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

    private static bool HasChinese(string text) => text.Any(c => c is >= '\u4e00' and <= '\u9fff');

    private static T Open<T>(GameDriver game) where T : Orrowin.Engine.Component =>
        game.Host.FindAll<T>().Single(c => c.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_dragon_chosen_in_the_elf_grid_is_sent_one_per_area_and_the_dialogs_speak_through_terms()
    {
        Boot();
        ElfWorkDialogs.Toast = m_toasts.Add;
        CampPlacement.InCamp(m_game);
        m_game.Frames(3);
        DrawnObject site = Worksite();
        List<Monster> dragons = CampPlacement.Dragons(m_game, 2);
        DrawnObject second = CampPlacement.Place(m_game, "Elf_Worksite_1");
        m_game.Frames(3);
        Component_ElfWorkerBar bar = Bar(site), secondBar = Bar(second);
        Assert.Equal(bar.fogGroupID, secondBar.fogGroupID);
        Orrowin.shell.Game.FarmEffect = false;

        // The send page: the proposed dragon, a work for any dragon, the slider full at the work's whole time.
        TapOn(site);
        var def = Assert.IsType<SetFarmDefinition>(PopupManager.CurrentDefinition);
        m_game.Frames(20);
        var panel = Open<Component_ElfWorkerPanel>(m_game);
        Assert.True(panel.Start_Panel!.ActiveInHierarchy);
        Assert.False(panel.SpeedUp_Panel!.ActiveInHierarchy);
        Assert.True(panel.unknownElf!.ActiveInHierarchy);
        Assert.Equal(string.Format(ScriptLocalization.Get("Script/WorkDialog_Wants"), ScriptLocalization.Get("Script/HomeExplore_20")), panel.elfCategory!.Text);
        Assert.Equal(1f, panel.Cooldown_Slider!.NormalizedValue);
        Assert.True(panel.EffectOffSprite!.ActiveInHierarchy);
        Assert.Equal(dragons[0].GUID, def.Selected!.Guid);

        // "Change" opens the grid of free dragons with the marker on the proposed one; choosing the other and
        // using it brings the work dialog back with that dragon.
        m_game.Click("btn_change");
        m_game.Until(() => PopupManager.CurrentDefinition is WorkElfSelectDefinition, "the elf choice", 60);
        m_game.Frames(20);
        var choice = Open<Component_WorkElfSelect>(m_game);
        Assert.Equal(dragons.Select(d => d.GUID).OrderBy(g => g), choice.Entries.Select(e => e.MonsterInfo!.Guid).OrderBy(g => g));
        SetFarmElf_Item other = choice.Entries.Single(e => e.MonsterInfo!.Guid == dragons[1].GUID);
        Assert.Same(choice.Entries.Single(e => e.MonsterInfo!.Guid == dragons[0].GUID).IndicatorTransform, choice.Indicator!.Parent);
        m_game.Tap(other.btn_select!.ScreenRect.Center);
        Assert.Same(other.IndicatorTransform, choice.Indicator.Parent);
        m_game.Click("UseCurrentElf");
        m_game.Until(() => PopupManager.CurrentDefinition == def, "the work dialog again", 60);
        m_game.Frames(20);
        Assert.Equal(dragons[1].GUID, def.Selected!.Guid);
        Assert.Equal(dragons[1].FirstName.Length > 0 ? dragons[1].FirstName : dragons[1].MonsterDef!.Name, Open<SetFarmElf_Item>(m_game).elf_name!.Text);

        // Sent, the chosen dragon walks in and leaves the board; the other stays.
        m_game.Click("btn_work");
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.Working, "the chosen dragon at work", 60 * 30);
        Assert.True(dragons[1].IsDestroyed);
        Assert.Equal(dragons[0], Assert.Single(Monster.Monsters));
        Assert.Equal(MonsterStateID.Farming, DragonHoldings.InActiveMonsters[dragons[1].GUID].State);

        // A second work object of the same area takes no dragon while one works there; the dialog says so in a term.
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the work dialog gone", 60 * 2);
        TapOn(second);
        TapOn(second);
        m_game.Until(() => PopupManager.CurrentDefinition is SetFarmDefinition, "the second work dialog", 60);
        m_game.Frames(20);
        Assert.Same(second, ((SetFarmDefinition)PopupManager.CurrentDefinition!).Target);
        m_game.Click("btn_work");
        Assert.Equal(ScriptLocalization.Get("Script/WorkDialog_OneElfPerArea"), m_toasts.Last());
        Assert.Equal(ElfWorkManager.WorkStatus.None, secondBar.Status);
        Assert.Single(Monster.Monsters);

        // The camera-follow switch: turned on and the dialog closed, the player data is saved once, and no more
        // when the dialog closes again unchanged.
        int saves = Orrowin.economy.shops.ShopSaveManager.SaveCount;
        m_game.Click("EffectToggle");
        Assert.True(Orrowin.shell.Game.FarmEffect);
        Assert.True(Open<Component_ElfWorkerPanel>(m_game).EffectOnSprite!.ActiveInHierarchy);
        m_game.Click("Close");
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the dialog closed", 60 * 2);
        Assert.Equal(saves + 1, Orrowin.economy.shops.ShopSaveManager.SaveCount);

        // With the last free dragon asleep there is nobody to send, and the dialog says that in a term too.
        Assert.True(Monster.ForceSleep(dragons[0]));
        m_game.Frames(3);
        TapOn(second);
        TapOn(second);
        m_game.Until(() => PopupManager.CurrentDefinition is SetFarmDefinition, "the dialog with no dragon", 60);
        m_game.Frames(20);
        Assert.Null(((SetFarmDefinition)PopupManager.CurrentDefinition!).Selected);
        m_game.Click("btn_work");
        Assert.Equal(ScriptLocalization.Get("Script/WorkDialog_NoElf"), m_toasts.Last());
        m_game.Click("Close");
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the dialog closed again", 60 * 2);
        Assert.Equal(saves + 1, Orrowin.economy.shops.ShopSaveManager.SaveCount);

        // The running work draws its bar over the object; its speed-up button opens the speed-up page. The coin price
        // is refused without enough coins; a video takes the time of its ad group off; handing in the order's
        // living items ends the work, and the dragon comes back out beside the object.
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the work dialog gone", 60 * 2);
        QoServices.GetTimerService().MarkRemoteTimeClear();
        m_game.Until(() => bar.Meter != null, "the work bar drawn", 60 * 5);
        // The shared farm meter of the in-world adapter, over this work object, its speed-up button always there.
        var farmMeter = Orrowin.objects.components.Component_WUI_InWorld_Adapter.Shown(Component_ElfWorkerBar.prefabName)!;
        Assert.Same(bar.WorkObject, farmMeter.Target);
        Assert.True(farmMeter.Meter!.AlwaysShowSpeedUpBtn);
        Assert.Equal(bar.PercentElapsed, bar.Meter!.Value, 3);
        Assert.Equal(ElfWorkDialogs.Seconds(bar.timeRemaining), bar.Meter.TimeText);
        Orrowin.economy.wallet.Currencies.SetCurrencyAmount(Orrowin.economy.wallet.CurrencyID.Emblems, 10, false);
        MasterObjectMover.Instance.DeselectActiveObject();
        // A video service that has a video and pays it as soon as it is shown.
        var ads = new Orrowin.Game.Tests.services.ads.ScriptedAds { PayAtOnce = true };
        Orrowin.services.ads.QoAds.ReplaceService(ads);
        bar.Meter.SpeedUpButton!.Press();
        m_game.Until(() => PopupManager.CurrentDefinition is SetFarmDefinition, "the speed-up page", 60);
        m_game.Frames(20);
        var speedUp = Open<Component_ElfWorkerPanel>(m_game);
        Assert.True(speedUp.SpeedUp_Panel!.ActiveInHierarchy && !speedUp.Start_Panel!.ActiveInHierarchy);
        // The order's lines: what to hand in, how much, and a tick once the board holds enough living ones.
        Assert.Equal([("Dreamflower_2", 2), ("Stone_1_Root", 1)], speedUp.orders.Select(o => (o.prefabName, o.cnt)));
        Assert.All(speedUp.orders, o => Assert.True(o.CanSubmit() && o.SpCheck!.ActiveSelf));
        double before = bar.timeRemaining;
        m_game.Click("Button1");
        Assert.Equal(ScriptLocalization.Get("Script/ResourceNotEnough"), m_toasts.Last());
        Assert.Equal(10, Orrowin.economy.wallet.Currencies.GetCurrencyAmount(Orrowin.economy.wallet.CurrencyID.Emblems));
        before = bar.timeRemaining;
        m_game.Click("Button3");
        m_game.Frames(3);
        Assert.Equal([ElfWorkDialogs.k_videoTagWork], Orrowin.services.ads.QoAds.ShownTags);
        Assert.InRange(bar.timeRemaining, before - bar.Work!.VideoReductionSeconds(before) - 4, before - bar.Work.VideoReductionSeconds(before) + 1);
        // Back from the video the work dialog is up again.
        m_game.Until(() => PopupManager.CurrentDefinition is SetFarmDefinition, "the work dialog back", 60 * 2);
        m_game.Frames(20);
        int Living(string prefab) => FarmAreaMgr.GetCountOfRequestedItemAvailableInLevel(FarmAreaMgr.GetItemDefinition(prefab))?.Count ?? 0;
        (int flowers, int stones) = (Living("Dreamflower_2"), Living("Stone_1_Root"));
        Assert.True(flowers >= 2 && stones >= 1);
        m_game.Click("Button4");
        m_game.Until(() => bar.Status == ElfWorkManager.WorkStatus.None, "the work ended by the hand-in", 60 * 5);
        Assert.Equal((flowers - 2, stones - 1), (Living("Dreamflower_2"), Living("Stone_1_Root")));
        Assert.Contains(Monster.Monsters, m => m.GUID == dragons[1].GUID);
        Assert.True(FarmAreaMgr.Instance.CanFarm(bar.fogGroupID));
        m_game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone with the work", 60 * 2);

        // The order dialog's question about the video comes through its term as well.
        ElfWorkDialogs.ShowOrderDialog(bar.QuestID, site);
        m_game.Until(() => PopupManager.CurrentDefinition is ShowOrderDefinition, "the order dialog", 60);
        m_game.Frames(20);
        Open<Component_ShowOrder>(m_game).OnCommit();
        m_game.Until(() => PopupManager.CurrentDefinition is ModalGeneric2ButtonDefinition, "the video question", 60);
        var ask = (ModalGeneric2ButtonDefinition)PopupManager.CurrentDefinition!;
        Assert.Equal(ScriptLocalization.Get("Script/WorkDialog_VideoForHalf"), ask.BodyText);
        Assert.All(m_toasts.Append(ask.BodyText ?? ""), text => Assert.False(HasChinese(text), text));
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
        m_game.Click("btn_work");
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
