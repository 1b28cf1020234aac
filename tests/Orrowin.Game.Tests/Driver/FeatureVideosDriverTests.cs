using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.services.ads;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.ads;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A run without any ad setting: the features' video offers play the video on the game's own panel. Closed early a
/// video pays nothing (and the player hears after a while that no reward came); watched to the end it pays its
/// feature once. Nothing is fetched.
/// </summary>
public sealed class FeatureVideosDriverTests
{
    /// <summary>No ad server is set, so the main ad service is the game's own video.</summary>
    private static void OwnVideo(GameDriver game)
    {
        Assert.Equal("", GameBoot.Options.AddressOf(Orrowin.foundation.config.EditionSettings.AdServer) ?? "");
        Assert.IsType<LocalVideoAds>(ServiceLocator.Instance.GetService<IAdvertising>());
        game.Frames(2);
    }

    private static T Showing<T>(GameDriver game) where T : class =>
        game.Host.FindAll<T>().FirstOrDefault(c => c is Orrowin.Engine.Component { SceneObject.ActiveInHierarchy: true })
        ?? throw new InvalidOperationException("no open " + typeof(T).Name + " (current dialog: " + PopupManager.CurrentDefinition?.PrefabName + ")");

    private static void UntilDialog(GameDriver game, string template)
    {
        game.Until(() => PopupManager.CurrentDefinition?.PrefabName == template
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the dialog " + template, 120);
        game.Frames(2);
    }

    /// <summary>A trash can built in the camp with one of its stones dropped in and confirmed: digesting its 600 s.</summary>
    internal static Component_TrashCan DigestingCan(GameDriver game)
    {
        DrawnObject canObject = CampPlacement.Build(game, "build_trashcan");
        CampPlacement.DragInView(game, CampPlacement.Own(game, "Stone_1_Root"), canObject.m_metaCell!.Anchor!);
        game.Frames(30);
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the confirmation gone");
        Component_TrashCan can = Component_TrashCan.Of(canObject)!;
        Assert.True(can.IsDigesting);
        return can;
    }

    /// <summary>
    /// The offer pressed twice: the first video closed early changes nothing, the second watched to the end pays
    /// once (the figure read changes, and stays so afterwards).
    /// </summary>
    private static void EarlyThenWatched<T>(GameDriver game, Action press, Func<T> read, Action? between = null)
    {
        T before = read();
        press();
        game.CloseVideoEarly();
        game.Frames(2);
        Assert.Equal(before, read());
        game.DismissNoRewardNotice();
        Assert.Equal(before, read());
        between?.Invoke();

        press();
        game.WatchVideo();
        game.Frames(2);
        T paid = read();
        Assert.NotEqual(before, paid);
        game.Seconds(QoAds.k_statusCheckSeconds + 1);
        Assert.Equal(paid, read());
        Assert.Null(game.VideoPanelShown);
    }

    [Fact]
    public void The_trash_can_and_the_home_wake_up_pay_only_a_video_watched_to_the_end()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        OwnVideo(game);

        // The trash can: a watched video cuts its share (0.5) of the 600 s left.
        Component_TrashCan can = DigestingCan(game);
        DrawnObject canObject = can.m_drawnObject!;
        game.Tap(game.ScreenOf(canObject));
        game.Frames(2);
        long end = can.EndTime;
        EarlyThenWatched(game, () => can.Meter!.SpeedUpButton!.Press(), () => can.EndTime);
        // Half of what was left at the second press: 600 s less the ~17 s of the first video and the notice.
        Assert.InRange(end - can.EndTime, 285, 300);
        Assert.Equal([Component_TrashCan.k_videoTag, Component_TrashCan.k_videoTag], QoAds.ShownTags);

        // The home: its best sleeper wakes, counted once; the other sleeps on.
        Component_MonsterHome home = Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First();
        foreach (Monster m in CampPlacement.Dragons(game, 2))
        {
            m.m_workCapacityLeft = 0;
            Assert.True(m.SendIntoHome(home, HomeEnterReasonID.Sleep));
        }
        game.Frames(2);
        home.sleepAppointmentFinishTime!.ResetTo(1000);
        int counted = G.Instance!.player.rvDragonSleepWatchCount;
        EarlyThenWatched(game, () => home.VideoButton!.Press(), () => home.SleepersGUID.Count,
            between: () => home.sleepAppointmentFinishTime!.ResetTo(1000));
        Assert.Single(home.SleepersGUID);
        Assert.Equal(counted + 1, G.Instance.player.rvDragonSleepWatchCount);
    }

    [Fact]
    public void A_speed_up_paid_just_before_a_kill_is_made_good_once_at_the_camp_s_next_load()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        ulong guid = DigestingCan(game).m_drawnObject!.GUID;
        game.Restart();
        CampPlacement.InCamp(game);
        Component_TrashCan Can() => Component_TrashCan.Of(DrawnObject.GuidMap[guid])!;
        long end = Can().EndTime;
        Assert.True(Can().IsDigesting);

        // Paid, and the game killed before the camp saved the cut.
        OwnVideo(game);
        game.Tap(game.ScreenOf(DrawnObject.GuidMap[guid]));
        game.Frames(2);
        Can().Meter!.SpeedUpButton!.Press();
        game.WatchVideo();
        game.Frames(2);
        long cut = end - Can().EndTime;
        Assert.InRange(cut, 280, 300);
        game.KillAndRestart();

        // The camp's load pays it again, once; the entry is gone with the camp's next save.
        CampPlacement.InCamp(game);
        game.Frames(2);
        Assert.InRange(end - Can().EndTime, cut - 5, cut + 5);
        Assert.Contains(game.Log, l => l.Text.StartsWith("[QoAds] paid video redeemed: " + Component_TrashCan.k_videoTag, StringComparison.Ordinal));
        Assert.Empty(QoAds.Journal.Entries);
        long redeemed = Can().EndTime;
        game.Restart();
        CampPlacement.InCamp(game);
        Assert.Equal(redeemed, Can().EndTime);
        Assert.Empty(QoAds.Journal.Entries);
    }

    [Fact]
    public void The_fog_unlock_and_the_level_list_unlock_lower_their_costs_only_for_a_video_watched_to_the_end()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        OwnVideo(game);

        // The camp's dragon-power fog, its goal met: the panel's video.
        Component_FogArea plus = game.Board.m_fogMap!.FogAreas.Values.First(a => a.GoalType == FogGoalTypeID.DragonPowerPlus && a.FogGoal != null && !a.Unfogged);
        Goal fog = plus.FogGoal!;
        game.SetDragonPowerWithDebugTools(fog.TimesToComplete);
        void OpenFogPanel()
        {
            plus.Tapped();
            game.Frames(2);
            Assert.True(InLevel_UIEventHandler.Current!.FogGoalInfoPanelShowing);
        }
        OpenFogPanel();
        EarlyThenWatched(game, () => game.Click("FogGoals_WatchVideo"), () => fog.CostPremium, between: OpenFogPanel);
        Assert.Equal([InLevel_UIEventHandler.k_unlockVideoTag, InLevel_UIEventHandler.k_unlockVideoTag], QoAds.ShownTags);
        InLevel_UIEventHandler.Current!.FogGoalInfoPanelClicked();

        // The stage board's locked level: its unlock dialog's video.
        DrawnObject board = DrawnObject.GuidMap.Values.First(o => o.PrefabName == "LevelList_Portal_1" && !o.IsDestroyed);
        Goal unlock = LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal("Index_Isles_2")!;
        void OpenUnlock()
        {
            if (PopupManager.CurrentDefinition?.PrefabName != EventLevelListDefinition.k_defaultTemplate)
            {
                game.Tap(game.ScreenOf(board));
            }
            UntilDialog(game, EventLevelListDefinition.k_defaultTemplate);
            ShowLevelPanelBtn level = Showing<EventLevelListPanel>(game).Buttons[0];
            game.Tap(level.Button!.ScreenRect.Center);
            UntilDialog(game, UnlockIndexDefinition.k_template);
        }
        OpenUnlock();
        // The notice takes the unlock dialog's place; the list is back under it.
        EarlyThenWatched(game, () => game.Click("WatchVideo"), () => unlock.CostPremium, between: OpenUnlock);
        Assert.Equal(Globals.FormatWithCommas(unlock.CostPremium), Showing<Component_UnlockLevelIndex>(game).GoldStone!.Text);
    }

    [Fact]
    public void The_take_item_video_opens_the_locked_stage_gate_only_when_watched_to_the_end()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        OwnVideo(game);
        Component_LevelMeter gate = Component_LevelMeter.Of(DrawnObject.GuidMap.Values.First(o => o.PrefabName == "LevelMeter_Stage_1" && !o.IsDestroyed))!;
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.LOCKED, gate.currentStatus);
        void OpenOffer()
        {
            if (gate.m_progressMeter is not { SceneObject.ActiveSelf: true })
            {
                game.Tap(game.ScreenOf(gate.m_drawnObject!));
                game.Frames(2);
            }
            gate.m_progressMeter!.SpeedUpButton!.Press();
            UntilDialog(game, BringHomeFromEventDefinition.k_template);
            Assert.True(Showing<Component_WUI_BringHomeFromLevel>(game).Currency3!.SceneObject.ActiveSelf);
        }
        OpenOffer();
        EarlyThenWatched(game, () => game.Click("Currency3"), () => gate.currentStatus, between: OpenOffer);
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.NORMAL, gate.currentStatus);
        Assert.Equal([Component_WUI_BringHomeFromLevel.k_videoTag, Component_WUI_BringHomeFromLevel.k_videoTag], QoAds.ShownTags);
    }
}
