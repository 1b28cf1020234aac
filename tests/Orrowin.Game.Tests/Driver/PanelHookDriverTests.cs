using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The tap hooks of the camp's feature objects: the recharging bush shows when its next tap is due, the
/// video chest offers its video and pays out once watched, the alarm bonus offers its clock, the hidden-orbs
/// ship shows the orbs again, and the merged alarm bonus halves the dragons' sleep.
/// </summary>
public sealed class PanelHookDriverTests
{
    /// <summary>Every tap hook of the feature panels, by the exact name the object sheet uses.</summary>
    private static readonly string[] k_hookNames =
    [
        "CustomCall_NeighborHealerActivate", "CustomCall_MonsterHomeTapped", "CustomCall_OnTapZoreShip", "CustomCall_TomeTipTapped",
        "CustomCall_FogAreaTapped", "CustomCall_FogAreaTapped_CloudDungeon", "CustomCall_KeyTapped_CloudDungeon", "CustomCall_EggNestTapped",
        "CustomCall_Gift", "CustomCall_OnTapAlarmBonus", "CustomCall_ProgressionDupeDialogOpen", "CustomCall_ProgressionDupePurchasedTap",
        "CustomCall_TapMonument", "CustomCall_EnterLevel", "CustomCall_DirectUpgrade", "CustomCall_ShakeCamera", "CustomCall_ScorePuzzle_Generator",
        "CustomCall_OnShowOrbsTapped", "CustomCall_TapTemporaryObject", "CustomCall_ShowEventLevelListPanel", "CustomCall_VideoReward",
        "CustomCall_HarvestTime", "CustomCall_XMasEntrance", "CustomCall_OnClickTrashcan",
    ];

    [Fact]
    public void The_feature_objects_rows_bind_their_hooks_and_every_panel_hook_exists_by_its_exact_name()
    {
        foreach (string name in k_hookNames)
        {
            Assert.True(typeof(Component_OnTapBehavior).GetMethod(name, Type.EmptyTypes) is { IsPublic: true, IsStatic: false }, name);
        }
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        var expected = new (string Prefab, string? Tap, string? Created)[]
        {
            ("OrbIndicator_Ship", "CustomCall_OnShowOrbsTapped", null),
            ("HarvestBush_1", "CustomCall_HarvestTime", null),
            ("VideoChest_1", "CustomCall_VideoReward", null),
            ("Alarm_Bonus_0", "CustomCall_OnTapAlarmBonus", null),
            ("Alarm_Bonus_Merged", null, null),
            ("XMasEntrance_1", "CustomCall_XMasEntrance", "AddXMasEntranceComponent"),
        };
        foreach ((string prefab, string? tap, string? created) in expected)
        {
            MatchObjectDefinition def = MatchObjectDefinition.Definitions[prefab];
            Assert.Equal(tap, def.TapBehavior?.Event_CustomTapFunction?.Method.Name);
            Assert.Equal(created, def.Event_CreatedFunction?.Method.Name);
        }
        Assert.Equal("Alarm_Bonus_Merged", Assert.Single(MatchObjectDefinition.Definitions.Values,
            d => d.HasChain && d.EnglishChainName == MatchObjectDefinition.Definitions["Alarm_Bonus_2"].EnglishChainName && d.ChainPosition == 4).PrefabName);
    }

    [Fact]
    public void Feature_objects_in_the_camp_open_their_widgets_and_dialogs()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);

        // The bush, built from the build menu: a spent tap shows the time to the next one; the next tap hides it again.
        DrawnObject bush = CampPlacement.Build(game, "build_bush");
        bush.TriggerTapBehavior();
        game.Frames(2);
        Component_WUI_InWorld_Adapter widget = Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_harvestTimeWidget)!;
        Assert.Same(bush, widget.Target);
        Assert.Equal(Orrowin.levels.hud.Component_WUI_LevelTimer.FormatTimeSpan((int)bush.m_tapRechargeTimer!.TimeLeft), widget.Meter!.TimeText);
        Assert.Contains(ScriptLocalization.Get("Script/Time_Minute_Singular").Replace("{0}", "").Trim(), widget.Meter.TimeText);
        Assert.InRange(widget.Meter.Value, 0.98f, 1f);
        bush.TriggerTapBehavior();
        game.Frames(2);
        Assert.Null(Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_harvestTimeWidget));

        // The winter gate shows its life timer's share and time; once expired an empty bar and 0 seconds.
        DrawnObject gate = CampPlacement.Place(game, "XMasEntrance_1");
        game.Frames(2);
        LifeTimer life = gate.SceneObject.GetComponent<LifeTimer>()!;
        Assert.True(life.IsExecuting);
        gate.TriggerTapBehavior();
        game.Frames(2);
        Component_ProgressMeter xmas = Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_xmasWidget)!.Meter!;
        Assert.InRange(xmas.Value, 0.99f, 1f);
        Assert.NotNull(xmas.SpeedUpButton);
        life.Clear();
        game.Frames(2);
        Assert.Equal(0f, xmas.Value);
        Assert.Equal(Orrowin.levels.hud.Component_WUI_LevelTimer.FormatTimeSpan(0f), xmas.TimeText);
        gate.TriggerTapBehavior();
        Assert.Null(Component_WUI_InWorld_Adapter.Shown(Component_OnTapBehavior.k_xmasWidget));

        // The video chest: the button, the video's confirmation, then its loot beside it and no second video.
        DrawnObject chest = CampPlacement.Own(game, "VideoChest_1");
        WatchVideoAds ads = chest.SceneObject.GetComponent<WatchVideoAds>()!;
        var paid = new List<string>();
        DrawnObject.OnObjectSpawn += o => paid.Add(o.PrefabName);
        chest.TriggerTapBehavior();
        Assert.True(ads.ButtonShowing);
        ads.Button!.Press();
        game.Frames(30);
        game.Click("BlueButton");
        game.WatchVideo();
        game.Frames(60);
        Assert.Equal(0, ads.adsLeftCount);
        Assert.False(ads.ButtonShowing);
        Assert.Contains("Magic_Coin_1_Root", paid);
        chest.TriggerTapBehavior();
        Assert.False(ads.ButtonShowing);

        // The alarm bonus offers its clock with the time it has left.
        DrawnObject alarm = CampPlacement.Place(game, "Alarm_Bonus_0");
        game.Frames(3);
        alarm.TriggerTapBehavior();
        game.Frames(30);
        Assert.Equal("alarm_bonus_1", (PopupManager.CurrentDefinition as Modal_TimedBonus)?.alarmClock?.id);
        game.Click("RedButton");
        game.Frames(30);

        // The ship of hidden orbs asks, then shows them again.
        LootController.Toggle(true);
        game.Frames(30);
        Assert.True(HideOrbManager.Ins.ShipShowing);
        HideOrbManager.Ins.TapShip();
        game.Frames(30);
        game.Click("BlueButton");
        game.Frames(2);
        Assert.False(PlayerSwitches.m_hideOrbs);

        // Merged alarm bonuses: the dragons sleep half as long from then on.
        QoAlarmClockManager.totalSleepReduction = 0;
        CampPlacement.Place(game, "Alarm_Bonus_Merged");
        Assert.Equal(QoAlarmClockManager.k_mergedSleepReduction, QoAlarmClockManager.totalSleepReduction);
    }
}
