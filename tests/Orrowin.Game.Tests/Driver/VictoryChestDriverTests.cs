using System.Numerics;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Victory chests played through the booted game: won in a level's take-home menu, unlocked in the chest room
/// one at a time, opened at once for gems on the map, collected into the camp, across quits and kills.
/// </summary>
public sealed class VictoryChestDriverTests
{
    private static WorldMapManager Map => WorldMapManager.Instance!;

    private static Component_WUI_VictoryChestRoom_ChestItem Item(int i) => Component_WUI_ModalVictoryChestRoom.Instance!.chestItems[i];

    private static VictoryChestVO Slot(int i) => VictoryChestManager.chestsInventory[i];

    private static void TapLocation(GameDriver game, string id)
    {
        game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.Camera.WorldToScreen(Map.GetLocationForLevelID(id)!.Transform.Position));
    }

    private static void WinToTheTally(GameDriver game) => DriverWins.WinByMergesAndContinue(game);

    /// <summary>The player reads the dialogs the map shows (a level's reward, say) and closes them.</summary>
    private static void CloseDialogs(GameDriver game)
    {
        game.Frames(60);
        for (int i = 0; i < 5 && Orrowin.foundation.presentation.PopupManager.CurrentDefinition != null; i++)
        {
            game.Click("BlueButton");
            game.Frames(20);
        }
    }

    private static void Enter(GameDriver game, string id)
    {
        CloseDialogs(game);
        Assert.True(game.TryEnterFromTheMap(id), id + " open on the map");
        game.UntilInLevel();
        Assert.Equal(id, game.Game!.CurrentLevel!.ID);
    }

    private static void PlayAndWin(GameDriver game, string id)
    {
        Enter(game, id);
        WinToTheTally(game);
        game.UntilWorldMap();
        game.Until(() => Map.RevealDone, "the reveal", 600);
    }

    /// <summary>Wins a level into its take-home menu, where the chest flies to the chest room's button; the menu's done button goes home.</summary>
    private static string WinAChest(GameDriver game, string id, int slot)
    {
        Enter(game, id);
        WinToTheTally(game);
        game.Until(() => game.Host.FindFirst<Component_WUI_BringHomeMenu>() != null, "the take-home menu", 600);
        Component_WUI_BringHomeMenuItem chest = Assert.Single(Component_WUI_BringHomeMenu.WUI_MenuItems, i => i.m_isVictoryChest);
        // Tier 0 (little healed camp land): the basic or, on the rare roll, the big first chest.
        Assert.Contains(chest.m_drawnObjectDef.PrefabName, new[] { "VictoryChest_T1", "VictoryChest_T1_Big" });
        // A free slot takes it at once: nothing to tick, the button shows in the level but does nothing.
        Assert.True(chest.m_victoryChestCollected);
        Assert.False(chest.Button!.Interactable);
        Assert.Equal(chest.m_drawnObjectDef.PrefabName, Slot(slot).m_chestPrefabName);
        Assert.True(Component_WUI_VictoryChestsEntryButton.thisSceneObject!.ActiveInHierarchy);
        Assert.False(Component_WUI_VictoryChestsEntryButton.isButtonActive);
        int hits = HudSound.Played.Count(s => s == "SFX_VictoryChestHitsHUD");
        game.Seconds(1.6);
        Assert.True(chest.m_victoryChestLanded);
        Assert.Equal(hits + 1, HudSound.Played.Count(s => s == "SFX_VictoryChestHitsHUD"));
        Assert.Contains("Sent to the chest room", chest.RowText, StringComparison.Ordinal);
        game.Click("DoneWithBringHomeMenu");
        game.UntilWorldMap();
        game.Until(() => Map.RevealDone, "the reveal", 600);
        CloseDialogs(game);
        return chest.m_drawnObjectDef.PrefabName;
    }

    private static readonly string[] k_itemWidgets =
    [
        "ProgressFrame", "Name", "Empty", "OtherUnlocking", "OpenNow", "FindInLevels", "ProgressDark", "ProgressLight",
        "ProgressUnlocking", "ProgressReady", "ProgressLabel", "Buy", "CantUnlock", "StartUnlocking", "Collect", "Icon",
    ];

    /// <summary>Which widgets each look of a slot shows, in the order of <see cref="k_itemWidgets"/>.</summary>
    private static readonly Dictionary<VictoryChestItemLook, string> k_looks = new()
    {
        [VictoryChestItemLook.Empty] = "0010010000000000",
        [VictoryChestItemLook.StartUnlock] = "1100001000100101",
        [VictoryChestItemLook.CannotUnlock] = "1101001000101001",
        [VictoryChestItemLook.Unlocking] = "1100100110110001",
        [VictoryChestItemLook.Ready] = "1100000001100011",
    };

    private static void AssertLook(GameDriver game, int slot, VictoryChestItemLook look)
    {
        Assert.Equal(look, Item(slot).Look);
        string prefix = "VictoryChest_Item_" + slot + "_";
        string shown = string.Concat(k_itemWidgets.Select(w => game.Host.FindAll<UiWidget>().Any(x => x.SceneObject.Name == prefix + w && x.SceneObject.ActiveSelf) ? '1' : '0'));
        Assert.Equal(k_looks[look], shown);
    }

    /// <summary>
    /// With the loot information forced on, the room shows the button of the one slot that holds a chest, and its tap
    /// lists that chest's loot in the scrolling dialog; the room is left as it was found, with the switch off again.
    /// </summary>
    private static void ShowsTheSlotsLootWithTheSwitchOn(GameDriver game)
    {
        Func<bool> off = Component_WUI_LootInfoButton.FeatureSwitch;
        Component_WUI_LootInfoButton.FeatureSwitch = static () => true;
        try
        {
            Component_WUI_ModalVictoryChestRoom.Instance!.Hide();
            game.Frames(2);
            game.Click(Component_WUI_VictoryChestsEntryButton.k_buttonName);
            game.Frames(2);
            Assert.Equal([true, false, false], Component_WUI_ModalVictoryChestRoom.Instance.lootInfoButtons.Select(b => b!.SceneObject.ActiveInHierarchy));
            game.Click("LootInfoButton_" + LootInfoType.VICTORY_CHEST_1);
            game.Frames(2);
            var shown = Assert.IsType<Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition>(Orrowin.foundation.presentation.PopupManager.CurrentDefinition);
            Orrowin.data.MatchObjectDefinition chest = Orrowin.data.MatchObjectDefinition.Definitions[Slot(0).m_chestPrefabName!];
            Assert.Equal(chest.Name, shown.HeaderText);
            Assert.Equal(Component_WUI_LootInfoButton.GetObjectLootInfo(chest), shown.BodyText);
            Assert.Contains("%", shown.BodyText, StringComparison.Ordinal);
            CloseDialogs(game);
            Assert.Null(Orrowin.foundation.presentation.PopupManager.CurrentDefinition);
        }
        finally
        {
            Component_WUI_LootInfoButton.FeatureSwitch = off;
        }
        Component_WUI_ModalVictoryChestRoom.Instance.Hide();
        game.Frames(2);
        game.Click(Component_WUI_VictoryChestsEntryButton.k_buttonName);
        game.Frames(2);
        Assert.All(Component_WUI_ModalVictoryChestRoom.Instance.lootInfoButtons, b => Assert.False(b!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Chests_won_in_levels_unlock_one_at_a_time_open_for_gems_and_land_in_the_camp_across_restarts()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        var steps = new List<(string Step, string Chest, long Cooldown)>();
        analytics.Tracked += e =>
        {
            if (e.Name == QoAnalyticsHelper.k_rewardChestEvent)
            {
                steps.Add((e["step"], e["chest_id"], long.Parse(e["chest_cooldown"], System.Globalization.CultureInfo.InvariantCulture)));
            }
        };
        game.UntilWorldMap();
        game.Frames(5);
        TapLocation(game, "Level_Start_1");
        game.Tap(Map.LevelInfoPanelScript!.PlayButton!.ScreenRect.Center);
        game.UntilInLevel();
        WinToTheTally(game);
        game.UntilWorldMap();
        game.Until(() => Map.RevealDone, "the reveal", 600);
        foreach (string id in new[] { "Level_Start_2", "Level_Start_3", "Level_Start_4", "Level_Grasslands_1" })
        {
            PlayAndWin(game, id);
        }
        // Before level rewards open no level promises a chest and the chest room's button stays away.
        Assert.False(Component_WUI_VictoryChestsEntryButton.thisSceneObject!.ActiveInHierarchy);
        PlayAndWin(game, "Level_Grasslands_3");
        Assert.True(WorldMapManager.UnlockedRewardsYet);

        // The level panel promises the chest the win brings, with that chest's own unlock time.
        Map.LevelClicked("Level_Grasslands_3");
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        Assert.True(panel.VictoryChestShowing);
        Assert.Equal(("VictoryChest_T1", "Guaranteed"), (panel.VictoryChestIcon!.Sprite, panel.Label_Guaranteed!.Text));
        Assert.Equal("Victory Chest\n3h 0m 0s", panel.Label_VictoryChestDescription!.Text);
        panel.Hide();

        string first = WinAChest(game, "Level_Grasslands_3", 0);
        Assert.Equal(("received", first), (steps[^1].Step, steps[^1].Chest));

        // On the map the button shows the locked chest as new; a press opens the room.
        Component_WUI_VictoryChestsEntryButton entry = Component_WUI_VictoryChestsEntryButton.Current!;
        Assert.True(entry.SceneObject.ActiveInHierarchy && Component_WUI_VictoryChestsEntryButton.isButtonActive);
        CloseDialogs(game);
        Assert.True(entry.labelNew!.SceneObject.ActiveSelf);
        Assert.False(entry.labelReady!.SceneObject.ActiveSelf);
        CloseDialogs(game);
        game.Click(Component_WUI_VictoryChestsEntryButton.k_buttonName);
        game.Frames(2);
        Assert.True(Component_WUI_ModalVictoryChestRoom.Instance!.Showing);
        Assert.All(Component_WUI_ModalVictoryChestRoom.Instance.lootInfoButtons, b => Assert.False(b!.SceneObject.ActiveSelf));
        ShowsTheSlotsLootWithTheSwitchOn(game);
        AssertLook(game, 0, VictoryChestItemLook.StartUnlock);
        AssertLook(game, 2, VictoryChestItemLook.Empty);

        // Unlock: the slot counts down, the button's slider starts at a sliver.
        game.Click("VictoryChest_Item_0_StartUnlocking");
        game.Frames(2);
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        AssertLook(game, 0, VictoryChestItemLook.Unlocking);
        Assert.Equal("unlock_started", steps[^1].Step);
        Assert.Contains("SFX_VictoryChest_TapUnlock", HudSound.Played);
        TimeSpan d = Slot(0).TimeToUnlockFromDefinition();
        Assert.InRange(entry.slider!.Value, 0.01f, 0.011f);
        Assert.False(entry.labelNew.SceneObject.ActiveSelf);
        Component_WUI_ModalVictoryChestRoom.Instance.Hide();

        // A second chest waits locked while the first unlocks.
        string second = WinAChest(game, "Level_Grasslands_1", 1);
        CloseDialogs(game);
        game.Click(Component_WUI_VictoryChestsEntryButton.k_buttonName);
        game.Frames(2);
        AssertLook(game, 1, VictoryChestItemLook.CannotUnlock);

        // Its press offers to open it at once for its gem price; bought, it waits for the camp with the payment in one save.
        int gems = Currencies.Premium;
        int price = Orrowin.data.MatchObjectDefinition.Definitions[second].OnTapGemCost;
        int spends = analytics.Named(QoAnalyticsHelper.k_econSpendEvent).Count;
        game.Click("VictoryChest_Item_1_CantUnlock");
        game.Frames(2);
        Component_WUI_ModalVictoryChest_PurchaseConfirmationItem speedUp = game.Host.FindFirst<Component_WUI_ModalVictoryChest_PurchaseConfirmationItem>()!;
        Assert.True(speedUp.Showing);
        Assert.False(Component_WUI_ModalVictoryChestRoom.Instance.Showing);
        Assert.Equal((VictoryChestPanelLook.Locked, price.ToString(System.Globalization.CultureInfo.InvariantCulture)), (speedUp.Look, speedUp.labelGemCost!.Text));
        game.Click("SpeedUp_Buy");
        game.Frames(2);
        Assert.False(speedUp.Showing || Component_WUI_ModalVictoryChestRoom.Instance.Showing);
        Assert.Equal(gems - price, Currencies.Premium);
        Assert.Equal(("unlock_skipped", second), (steps[^1].Step, steps[^1].Chest));
        var spend = Assert.Single(analytics.Named(QoAnalyticsHelper.k_econSpendEvent).Skip(spends));
        Assert.Equal((QoAnalyticsHelper.SpendTypeText(EnumEconSpendType.SPEEDUP_CHEST), price.ToString(System.Globalization.CultureInfo.InvariantCulture), second),
            (spend["type"], spend["amount"], spend["item_id"]));
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());

        // Killed now: the gems, the emptied slot and the waiting chest (its tap price paid) are all on disk.
        game.KillAndRestart();
        game.UntilWorldMap();
        game.Frames(5);
        CloseDialogs(game);
        Assert.Equal(gems - price, Currencies.Premium);
        Assert.Equal(VictoryChestState.Empty, Slot(1).GetState());
        SaveData_DrawnObject waiting = Assert.Single(QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!, o => o.m_prefabName == second);
        Assert.True(waiting.m_onTapCostPaid);

        // The unlocking chest survives the restart and is ready at exactly its duration: the timer sound plays once.
        VictoryChestVO unlocking = Slot(0);
        Assert.Equal(VictoryChestState.Unlocking, unlocking.GetState());
        DateTime readyAt = unlocking.m_timeUnlockStarted + d;
        game.Restart((readyAt - Orrowin.foundation.time.QoDate.UtcNow).TotalSeconds - 5);
        game.UntilWorldMap();
        game.Frames(5);
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        int sounds = HudSound.Played.Count(s => s == "SFX_VictoryChest_TimerHitsZero");
        game.Until(() => Slot(0).GetState() == VictoryChestState.Ready, "the chest to be ready", 60 * 10);
        Assert.True(Orrowin.foundation.time.QoDate.UtcNow >= readyAt && Orrowin.foundation.time.QoDate.UtcNow < readyAt.AddSeconds(0.05));
        game.Frames(3);
        Assert.Equal(sounds + 1, HudSound.Played.Count(s => s == "SFX_VictoryChest_TimerHitsZero"));
        entry = Component_WUI_VictoryChestsEntryButton.Current!;
        Assert.True(entry.labelReady!.SceneObject.ActiveSelf);
        Assert.False(entry.slider!.SceneObject.ActiveInHierarchy);

        // In the camp the bought chest has dropped; the ready one is collected onto the board, its tap price paid.
        CloseDialogs(game);
        game.ToCamp();
        game.Frames(10);
        CloseDialogs(game);
        CloseDialogs(game);
        game.Click(Component_WUI_VictoryChestsEntryButton.k_buttonName);
        game.Frames(2);
        AssertLook(game, 0, VictoryChestItemLook.Ready);
        Assert.Equal("Ready!", Item(0).labelProgressBar!.Text);
        int onBoard = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == first);
        CloseDialogs(game);
        Assert.Null(Orrowin.foundation.presentation.PopupManager.CurrentDefinition);
        game.Click("VictoryChest_Item_0_Collect");
        game.Frames(30);
        Assert.False(Component_WUI_ModalVictoryChestRoom.Instance!.Showing);
        Assert.Equal(("collected", 0L), (steps[^1].Step, steps[^1].Cooldown));
        Assert.Equal(onBoard + 1, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == first && o.m_onTapCostPaid));
        Assert.All(VictoryChestManager.chestsInventory, s => Assert.Equal(VictoryChestState.Empty, s.GetState()));

        // Killed at once: the camp's save holds the chest and the player record the emptied slot.
        game.KillAndRestart();
        game.UntilInLevel();
        game.Frames(5);
        Assert.Equal(Globals.k_homeLevelID, game.Game!.CurrentLevel!.ID);
        Assert.Contains(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.PrefabName == first && o.m_onTapCostPaid);
        Assert.All(VictoryChestManager.chestsInventory, s => Assert.Equal(VictoryChestState.Empty, s.GetState()));
    }
}
