using System.Numerics;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.levels.worldmap;

/// <summary>The world map on the real content, played through the booted game: taps, entries, wins, quits.</summary>
public sealed class WorldMapGameTests
{
    private static WorldMapManager Map => WorldMapManager.Instance!;

    private static WorldMapLocation Location(string id) => Map.GetLocationForLevelID(id) ?? throw new InvalidOperationException("no location " + id);

    /// <summary>Taps a location's marker where the camera shows it.</summary>
    private static void TapLocation(GameDriver game, string id, int hold = 2)
    {
        game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        Vector2 at = game.Camera.WorldToScreen(Location(id).Transform.Position);
        game.Tap(at, hold);
    }

    /// <summary>Plays the current level to its win by merges and taps on from its tally.</summary>
    private static void WinToTheTally(GameDriver game) => DriverWins.WinByMergesAndContinue(game);

    /// <summary>The open level panel's "Play", pressed where it shows once the dialogs over the map are read away.</summary>
    private static void PressPlay(GameDriver game)
    {
        DriverWins.CloseWhatShows(game);
        game.Until(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition == null, "the dialogs over the map to close", 120);
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        game.Until(() => panel.PlayButton is { Interactable: true } b && b.SceneObject.ActiveInHierarchy, "the panel's Play");
        game.Tap(panel.PlayButton!.ScreenRect.Center);
    }

    private static void WinCurrentLevel(GameDriver game)
    {
        WinToTheTally(game);
        game.UntilWorldMap();
        game.Until(() => Map.RevealDone, "the reveal", 600);
    }

    [Fact]
    public void A_newcomer_starts_on_the_map_enters_by_a_double_tap_wins_and_sees_the_next_level_revealed()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.Frames(5);

        // Only the guide's level shows, with its arrow and a path to a lock mark; no pawn yet.
        Assert.True(Location("Level_Start_1").SceneObject.ActiveInHierarchy);
        Assert.False(Location("Level_Start_2").SceneObject.ActiveSelf);
        Assert.False(Location(Globals.k_homeLevelID).SceneObject.ActiveSelf);
        Assert.True(Map.EzrasLevelArrow!.ActiveSelf);
        Assert.False(Map.IsPawnShowing);
        Assert.Equal((true, true), WorldMapScene.PathState("Level_Start_2"));
        Assert.Equal((false, true), WorldMapScene.PathState("Level_Isles_1"));
        AssertDrawnWithItsArt(game);
        Assert.Equal(WorldMapLocation.k_spriteOpen, Location("Level_Start_1").MarkerSprite);

        // A tap opens the panel; a second tap within 0.6 s enters (a free level: nothing charged).
        int energy = Currencies.Energy;
        TapLocation(game, "Level_Start_1");
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        Assert.True(panel.IsShowingFor("Level_Start_1"));
        Assert.Equal("Play", panel.PlayButton!.Text);
        Assert.Equal("", panel.Label_Cost!.Text);
        Assert.False(Map.EzrasLevelArrow.ActiveSelf);
        game.Frames(3);
        TapLocation(game, "Level_Start_1");
        game.UntilInLevel();
        Assert.Equal("Level_Start_1", game.Game!.CurrentLevel!.ID);
        Assert.Equal(energy, Currencies.Energy);

        // The win returns to the map: the won node fills its star, the next level slides out and its panel opens.
        WinCurrentLevel(game);
        Assert.Equal(["Level_Start_2"], Map.LastRevealed);
        Assert.True(Location("Level_Start_2").SceneObject.ActiveSelf);
        Assert.Equal(1, Location("Level_Start_1").CompletionBursts);
        Assert.Equal(1, Location("Level_Start_1").m_starSet!.FilledCount);
        Assert.Equal(WorldMapLocation.k_spriteWon, Location("Level_Start_1").MarkerSprite);
        Assert.Equal(WorldMapLocation.k_spriteOpen, Location("Level_Start_2").MarkerSprite);
        Assert.Equal(0, Location("Level_Start_1").DeadLevel);
        Assert.Equal("\u2605 1", Map.Hud!.Label_StarCount!.Text);
        Assert.True(Map.LevelInfoPanelScript!.IsShowingFor("Level_Start_2"));
        Assert.Equal((true, false), WorldMapScene.PathState("Level_Start_2"));
        Assert.True(game.Audio!.Plays.Any(p => p.Clip.Contains("Unlock", StringComparison.OrdinalIgnoreCase)), string.Join(",", game.Audio.Plays.Select(p => p.Clip)));
        game.Seconds(1.0);
        Assert.True(Map.IsPawnShowing);
        Assert.True(Map.IsPawnAtLocation(Location("Level_Start_2")));

        // Play charges the level's cost.
        energy = Currencies.Energy;
        PressPlay(game);
        game.UntilInLevel();
        Assert.Equal(energy - 1, Currencies.Energy);
        Assert.Equal("Level_Start_2", game.Game!.CurrentLevel!.ID);
    }

    /// <summary>
    /// The frame shows the map's own art: coast tiles of the land grid, the markers, stepping stones and towers,
    /// and no sprite the art build lacks.
    /// </summary>
    private static void AssertDrawnWithItsArt(GameDriver game)
    {
        game.Frames(1);
        string[] sprites = game.Graphics.LastFrame.Where(c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Sprite).Select(c => c.Sprite!).ToArray();
        Assert.DoesNotContain(Orrowin.Engine.Resources.ResourceLibrary.k_missingSprite, sprites);
        Assert.Contains(sprites, s => s.StartsWith(WorldMapGround.k_coastPrefix, StringComparison.Ordinal));
        Assert.Contains(sprites, s => s.StartsWith("Map_Water_", StringComparison.Ordinal) || s == WorldMapGround.k_coastPrefix + "0");
        Assert.Contains(sprites, s => s.StartsWith("Map_Grass", StringComparison.Ordinal) || s == WorldMapGround.k_coastPrefix + "15");
        Assert.Contains(WorldMapLocation.k_spriteOpen, sprites);
        Assert.Contains(WorldMapScene.k_pathStoneSprite, sprites);
        Assert.Contains("Map_Tower_camp", sprites);
        Assert.Contains(sprites, s => s.StartsWith("Map_Tree_", StringComparison.Ordinal) || s.StartsWith("Map_Pine_", StringComparison.Ordinal));
        Assert.True(WorldMapScene.Ground!.DrawnTiles > 0 && WorldMapScene.Ground.DrawnTiles < WorldMapScene.Ground.Tiles.Count, "only the tiles in view are drawn");
    }

    /// <summary>Wins the guide's level from a fresh start, through taps, and waits for its reveal.</summary>
    private static void WinFirstLevel(GameDriver game)
    {
        game.UntilWorldMap();
        game.Frames(5);
        TapLocation(game, "Level_Start_1");
        PressPlay(game);
        game.UntilInLevel();
        // The third sprout dragged beside the other two makes the flower that wins it (its tips go on by themselves).
        Level level = game.Game!.CurrentLevel!;
        game.Frames(5);
        game.DragTo(game.Board.CellAt(7, 5)!.Occupant!, 7, 6);
        game.Until(() => level.State == LevelStateID.Complete, "the win", 600);
        game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        game.Tap(new Vector2(640f, 360f));
        game.UntilWorldMap();
        game.Until(() => Map.RevealDone, "the reveal", 600);
    }

    [Fact]
    public void Leaving_by_the_options_keeps_the_level_in_progress_at_a_raised_cost_until_a_reset_or_a_defeat()
    {
        using GameDriver game = GameDriver.Start();
        WinFirstLevel(game);
        PressPlay(game);
        game.UntilInLevel();

        // The options' world button leaves the level with its save.
        game.Click("OptionsButton");
        Assert.False(game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().First(b => b.SceneObject.Name == "CampButton" && b.SceneObject.ActiveInHierarchy).Interactable);
        game.Click("WorldButton");
        game.UntilWorldMap();
        game.Frames(5);
        Assert.True(Location("Level_Start_2").InProgressTextShowing);
        Assert.True(Map.IsPawnAtLocation(Location("Level_Start_2")));
        // The marker shows it begun, and its label stands clear above the marker's art.
        WorldMapLocation left = Location("Level_Start_2");
        Assert.Equal(WorldMapLocation.k_spriteInProgress, left.MarkerSprite);
        Assert.True(left.TextToggler_InProgressIndicator!.WorldBounds.Y >= left.MainIcon!.WorldBounds.YMax - 0.05f,
            $"the label at {left.TextToggler_InProgressIndicator.WorldBounds} covers the marker at {left.MainIcon.WorldBounds}");
        Assert.True(left.InProgressBack!.Visible && left.InProgressBack.WorldBounds.Y >= left.MainIcon.WorldBounds.YMax - 0.1f);
        TapLocation(game, "Level_Start_2");
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        Assert.Equal("Continue", panel.PlayButton!.Text);
        Assert.Equal("\u26A1 2", panel.Label_Cost!.Text);
        Assert.True(panel.ResetBtn!.SceneObject.ActiveSelf);

        // The reset costs 1 energy and drops the save.
        int energy = Currencies.Energy;
        game.Tap(panel.ResetBtn.ScreenRect.Center);
        game.Frames(3);
        game.Click("BlueButton");
        game.Frames(3);
        Assert.Equal(energy - 1, Currencies.Energy);
        Assert.False(WorldMapManager.LevelSaveFileExists("Level_Start_2"));
        Assert.False(Location("Level_Start_2").InProgressTextShowing);
        Assert.Equal("Play", panel.PlayButton.Text);
        Assert.Equal("\u26A1 1", panel.Label_Cost.Text);

        // A defeat returns to the map with the level still open and no save left.
        PressPlay(game);
        game.UntilInLevel();
        game.Game!.Defeated();
        game.Until(() => game.State == GameStateID.WorldMap, "the defeat's return", 60 * 25);
        game.Frames(5);
        Assert.True(Location("Level_Start_2").Unlocked);
        Assert.True(Location("Level_Start_2").SceneObject.ActiveSelf);
        Assert.False(WorldMapManager.LevelSaveFileExists("Level_Start_2"));
        Assert.Equal(1, LevelDataManagerRow("Level_Start_2").TimesLost);
    }

    private static LevelData LevelDataManagerRow(string id) => LevelDataManager.LevelData[id];

    [Fact]
    public void Quitting_and_starting_again_brings_back_the_map_and_then_the_level_left()
    {
        using GameDriver game = GameDriver.Start();
        WinFirstLevel(game);
        game.Seconds(1.5);
        Vector3 camera = CameraManager.Instance!.Position;

        // Quit on the map: nodes, stars, the pawn and the camera come back.
        game.Restart();
        game.UntilWorldMap();
        game.Frames(5);
        Assert.True(Location("Level_Start_2").SceneObject.ActiveSelf);
        Assert.Equal(1, Location("Level_Start_1").m_starSet!.FilledCount);
        Assert.Equal(WorldMapLocation.k_spriteWon, Location("Level_Start_1").MarkerSprite);
        Assert.Equal(WorldMapLocation.k_spriteOpen, Location("Level_Start_2").MarkerSprite);
        Assert.Equal("\u2605 1", Map.Hud!.Label_StarCount!.Text);
        Assert.True(Map.IsPawnShowing);
        Assert.Empty(Map.LastRevealed);
        Assert.True(Vector3.Distance(camera, CameraManager.Instance!.Position) < 0.5f, "camera " + camera + " then " + CameraManager.Instance!.Position);

        // Quit inside a level: the start resumes it, and the map then has its pawn there.
        TapLocation(game, "Level_Start_2");
        PressPlay(game);
        game.UntilInLevel();
        game.Frames(10);
        game.Restart();
        game.UntilInLevel();
        Assert.Equal("Level_Start_2", game.Game!.CurrentLevel!.ID);
        game.Click("OptionsButton");
        game.Click("WorldButton");
        game.UntilWorldMap();
        game.Frames(5);
        Assert.True(Map.IsPawnAtLocation(Location("Level_Start_2")));
        Assert.True(Location("Level_Start_2").InProgressTextShowing);
    }

    private static string LevelSave(int mapVersion) => new Orrowin.save.records.SaveData_Level { m_mapVersion = mapVersion }.Export().WriteToJson();

    [Fact]
    public void Entering_refuses_an_unaffordable_level_and_an_outdated_save_without_charging_and_enters_an_old_camp()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.Frames(5);
        var asked = new List<int>();
        WorldMapManager.ShowNotEnoughEnergyDialog = asked.Add;
        Map.mostRecentLevelId = "Level_Start_1";

        // Not enough energy: the dialog with the charge, false, nothing charged, the most recent level kept.
        Currencies.Energy = 0;
        Assert.False(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("Level_Start_2", true, null, null, 0, 0));
        Assert.Equal([1], asked);
        Assert.Equal("Level_Start_1", Map.mostRecentLevelId);
        Assert.Equal(GameStateID.WorldMap, game.State);

        // A save of another map version: dropped with the level-updated dialog, nothing charged.
        Currencies.Energy = 3;
        Orrowin.save.storage.QoSaveLoad.SaveLevel("Level_Start_2", LevelSave(0));
        Assert.True(WorldMapManager.LevelSaveFileExists("Level_Start_2"));
        Assert.False(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("Level_Start_2", true, null, Location("Level_Start_1"), 0, 0));
        Assert.Equal(3, Currencies.Energy);
        Assert.Contains("Level_Start_2", Level.DeletedSaves);
        Assert.False(WorldMapManager.LevelSaveFileExists("Level_Start_2"));
        game.Frames(3);
        Assert.Contains(game.Host.FindAll<Orrowin.Engine.Ui.UiLabel>(), l => l.Text == "Level updated" && l.SceneObject.ActiveInHierarchy);

        // A camp saved before map versions were recorded is reported and entered with its save.
        Orrowin.save.storage.QoSaveLoad.SaveCamp(Globals.k_homeLevelID, LevelSave(-1));
        Assert.True(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(Globals.k_homeLevelID, true, null, null, 0, 0));
        Assert.Contains(game.Log, l => l.Text.Contains("Camp had an unexpected version number: -1. Expected 1", StringComparison.Ordinal));
        game.UntilInLevel();
        Assert.Equal(Globals.k_homeLevelID, game.Game!.CurrentLevel!.ID);
        Assert.DoesNotContain(Globals.k_homeLevelID, Level.DeletedSaves);
    }

    [Fact]
    public void A_disconnected_save_store_refuses_the_entry_before_any_charge()
    {
        var store = new Orrowin.Game.Tests.save.TestSyncManager();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { SyncManager = () => store });
        game.UntilWorldMap();
        Currencies.Energy = 3;
        store.Connected = false;
        Assert.False(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("Level_Start_2", true, null, null, 0, 0));
        Assert.Equal(3, Currencies.Energy);
        Assert.Equal(GameStateID.WorldMap, game.State);
    }

    [Theory]
    [InlineData(0.5, true)]
    [InlineData(0.7, false)]
    public void A_second_tap_enters_only_within_the_double_tap_time(double secondsApart, bool enters)
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.Frames(5);
        TapLocation(game, "Level_Start_1");
        Assert.True(Map.LevelInfoPanelScript!.IsShowingFor("Level_Start_1"));
        game.Seconds(secondsApart - 3 * GameDriver.k_frame);
        Vector2 at = game.Camera.WorldToScreen(Location("Level_Start_1").Transform.Position);
        game.Tap(at);
        game.Frames(3);
        Assert.Equal(enters ? GameStateID.LoadingLevel : GameStateID.WorldMap, game.State is GameStateID.InLevel ? GameStateID.LoadingLevel : game.State);
    }

    /// <summary>Enters a level by its marker and its panel's play button, and wins it.</summary>
    private static void PlayAndWin(GameDriver game, string id)
    {
        DriverWins.CloseWhatShows(game);
        game.Until(() => Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the dialogs to close", 120);
        Assert.True(game.TryEnterFromTheMap(id), id + " open on the map");
        game.UntilInLevel();
        Assert.Equal(id, game.Game!.CurrentLevel!.ID);
        WinCurrentLevel(game);
    }

    [Fact]
    public void The_road_counts_down_to_the_camp_which_opens_after_the_fourth_level_with_its_arrows()
    {
        using GameDriver game = GameDriver.Start();
        WinFirstLevel(game);
        WorldMap_UIEventHandler hud = Map.Hud!;
        Assert.False(hud.CampLabel!.SceneObject.ActiveSelf);

        // Before the camp opens its button explains, and is greyed.
        Assert.Equal(WorldMap_UIEventHandler.k_campButtonGreyed, hud.CampButton!.Color);
        Orrowin.Game.Tests.Driver.DriverWins.CloseWhatShows(game);
        game.Click("CampButton");
        game.Frames(3);
        Assert.Contains(Orrowin.foundation.presentation.PopupManager.ModalDialogs.Append(Orrowin.foundation.presentation.PopupManager.CurrentDefinition),
            d => d is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition { HeaderText: "The camp is not open yet" });
        // The player reads it away: a tap under a dialog never reaches the map.
        Orrowin.Game.Tests.Driver.DriverWins.CloseWhatShows(game);
        game.Until(() => Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the notice to close", 120);

        // The tower of the next level stands with the arrow over it, the one after without; a tap shakes a tower
        // and brings up its taunts in turn.
        Component_VadodadTower Tower(string level) => game.Host.FindAll<Component_VadodadTower>().Single(t => t.LevelId == level);
        Component_VadodadTower tower = Tower("Level_Start_2");
        Assert.True(tower.isActive && tower.arrow!.ActiveSelf);
        Assert.False(Tower("Level_Start_3").arrow!.ActiveSelf);
        tower = Tower("Level_Start_3");
        game.Tap(game.Camera.WorldToScreen(tower.Transform.Position));
        game.Frames(2);
        Assert.Equal(1, tower.tapCount);
        Assert.Equal([true, false, false], tower.TapTexts.Select(t => t.ActiveSelf));
        Assert.Equal([Component_VadodadTower_Anim.k_tapTrigger], tower.animation!.Triggers);

        PlayAndWin(game, "Level_Start_2");
        Assert.Equal(["Level_Start_3"], Map.LastRevealed);
        // Back on the map its tower lies fallen, playing its fall once; the next one's arrow is up.
        Assert.True(Tower("Level_Start_3").arrow!.ActiveSelf);
        tower = Tower("Level_Start_2");
        Assert.False(tower.isActive || tower.arrow!.ActiveSelf || tower.TapTexts.Any(t => t.ActiveSelf));
        Assert.Equal([Component_VadodadTower_Anim.k_destroyTrigger], tower.animation!.Triggers);
        Assert.True(Location("Level_Isles_1").SceneObject.ActiveSelf);
        Assert.Equal("Win 2 more levels to open the camp", Map.Hud!.CampLabel!.Text);
        PlayAndWin(game, "Level_Start_3");
        Assert.Equal("Win 1 more level to open the camp", Map.Hud!.CampLabel!.Text);
        PlayAndWin(game, "Level_Start_4");

        // The camp appears where it stands, with the arrow at it and at the camp button.
        Assert.Equal(["Level_Home", "Level_Grasslands_1"], Map.LastRevealed);
        Assert.True(Location(Globals.k_homeLevelID).SceneObject.ActiveSelf);
        Assert.True(Map.CampLevelArrow!.ActiveSelf);
        Assert.False(Map.Hud!.CampLabel!.SceneObject.ActiveSelf);
        Assert.True(WorldMapManager.AreAllTowersDestroyed(WorldMapManager.k_towerCamp));
        game.Restart();
        game.UntilWorldMap();
        game.Frames(5);
        Assert.True(Map.Hud!.CampArrowShowing);
        game.Click("CampButton");
        Assert.True(Map.LevelInfoPanelScript!.IsShowingFor(Globals.k_homeLevelID));
        Assert.False(Map.Hud.CampArrowShowing);
        Assert.False(Map.LevelInfoPanelScript.ResetBtn!.SceneObject.ActiveSelf);
        PressPlay(game);
        game.UntilInLevel();
        Assert.Equal(Globals.k_homeLevelID, game.Game!.CurrentLevel!.ID);
    }

    [Fact]
    public void Once_level_rewards_are_unlocked_a_win_offers_the_bring_home_menu_and_charges_its_gems_with_the_save()
    {
        using GameDriver game = GameDriver.Start();
        WinUntilTheBringHomeMenu(game);
        Assert.Equal(GameStateID.InLevel, game.State);
        Assert.NotEmpty(Component_WUI_BringHomeMenu.WUI_MenuItems);
        int gems = Currencies.Premium;
        foreach (Component_WUI_BringHomeMenuItem item in Component_WUI_BringHomeMenu.WUI_MenuItems.ToList())
        {
            game.Tap(item.Button!.ScreenRect.Center);
        }
        // Everything ticked: the premium reward's gems (what its row in the sheets asks) are reserved, not yet charged.
        long reserved = Component_WUI_BringHomeMenu.ReservedCost(CurrencyID.Premium);
        string premium = LevelDataManager.LevelData[game.Game!.CurrentLevel!.ID].PremiumReward;
        Assert.Equal(Orrowin.data.MatchObjectDefinition.Definitions[premium].TakeHomeCost, reserved);
        Assert.True(reserved > 0);
        Assert.Equal(gems, Currencies.Premium);
        int saved = Component_WUI_BringHomeMenu.GetSelectedItems().Sum(i => i.m_drawnObjectInstance != null ? 1 : i.m_count);
        Assert.True(saved > 0);

        int before = Orrowin.save.storage.QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0;
        game.Click("DoneWithBringHomeMenu");
        game.UntilWorldMap();
        Assert.Equal(gems - reserved, Currencies.Premium);
        Orrowin.save.records.SaveData_BringHome record = Orrowin.save.storage.QoSaveLoad.LoadBringHomeRecord()!;
        Assert.Equal(before + saved, record.m_drawnObjectsData!.Count);
        Assert.Contains(record.m_drawnObjectsData, o => o.m_prefabName == "Premium_2_Root");
        Assert.Equal(before + saved, Component_WUI_BringHomeMenu.CurrentLevelRewardCount);
        Assert.Equal(2, LevelDataManager.LevelData["Level_Grasslands_1"].TimesWon);

        // The map's level-loot button counts them, and a tap tells the player about them.
        string waiting = (before + saved).ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.Frames(2);
        Assert.True(Map.Hud!.LevelLootButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(waiting, Map.Hud.LevelLootButton.m_labelCount!.Text);
        // The level's reward notes first.
        for (int i = 0; i < 5 && Orrowin.foundation.presentation.PopupManager.CurrentDefinition != null; i++)
        {
            game.Frames(60);
            game.Click("BlueButton");
            game.Frames(30);
        }
        game.Click(Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.k_name);
        game.Frames(3);
        Assert.Contains(Orrowin.foundation.presentation.PopupManager.ModalDialogs.Append(Orrowin.foundation.presentation.PopupManager.CurrentDefinition),
            d => d is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition { BodyText: var b } && b == waiting + " rewards from your levels wait for you in the camp.");
        game.Frames(60);
        game.Click("BlueButton");
        game.Until(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition == null, "the loot note closed");

        // With level rewards open the panel shows the eggs and rewards a win can bring (retention chests on: the
        // second free reward in place of the rare egg) and the victory chest; a slot explains its object.
        Map.LevelClicked(Location("Level_Grasslands_1"));
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        Assert.False(panel.RewardsLockIcon!.ActiveSelf);
        Assert.Equal(["Dreamflower_2", "Egg_Crimson", "Stone_2_Root"], panel.EggDrawnObjectIcons.Select(d => d!.PrefabName));
        Assert.Equal(["Dreamflower_2", "Egg_Crimson", "Stone_2_Root"], panel.EggIconObjects.Select(i => i!.Sprite));
        Assert.True(panel.VictoryChestShowing);
        Assert.Equal((1f, "VictoryChest_T1", "Guaranteed"), (panel.RewardIconScale, panel.VictoryChestIcon!.Sprite, panel.Label_Guaranteed!.Text));
        panel.Reward2Clicked();
        game.Frames(3);
        Assert.Contains(Orrowin.foundation.presentation.PopupManager.ModalDialogs.Append(Orrowin.foundation.presentation.PopupManager.CurrentDefinition),
            d => d is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition { HeaderText: var h } && h == panel.EggDrawnObjectIcons[1]!.Name);

        // After a restart the count comes from the bring-home record; the camp takes the rewards and the button goes.
        game.Restart();
        game.UntilWorldMap();
        game.Frames(3);
        Assert.True(Map.Hud!.LevelLootButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(waiting, Map.Hud.LevelLootButton.m_labelCount!.Text);
        game.ToCamp();
        game.Frames(10);
        Assert.Equal(0, Orrowin.ui.hud.Component_WUI_LevelLootWorldButton.CurrentLevelRewardCount);
        game.ToWorldMap();
        game.Frames(3);
        Assert.False(Map.Hud!.LevelLootButton!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Wins the road and the grasslands up to the level that unlocks level rewards, then wins one more to its menu.</summary>
    private static void WinUntilTheBringHomeMenu(GameDriver game)
    {
        WinFirstLevel(game);
        foreach (string id in new[] { "Level_Start_2", "Level_Start_3", "Level_Start_4", "Level_Grasslands_1" })
        {
            PlayAndWin(game, id);
        }
        Assert.False(WorldMapManager.UnlockedRewardsYet);
        // Before level rewards open the panel shows their lock: no reward icons and no victory chest.
        Map.LevelClicked(Location("Level_Grasslands_1"));
        Assert.True(Map.LevelInfoPanelScript!.RewardsLockIcon!.ActiveSelf);
        Assert.All(Map.LevelInfoPanelScript.EggIconObjects, icon => Assert.False(icon!.SceneObject.ActiveSelf));
        Assert.False(Map.LevelInfoPanelScript.VictoryChestShowing);
        // The dead end holds the challenge while it is open: its trophy, and the panel's challenge block.
        Assert.Equal("Level_Isles_Challenge_1", Location("Level_Grasslands_2").ActiveLevelID);
        Assert.Equal("ChallengeTrophy_0", Location("Level_Grasslands_2").ChallengeTrophy);
        Map.LevelClicked(Location("Level_Grasslands_2"));
        Assert.Equal("Play Challenge", Map.LevelInfoPanelScript!.PlayButton!.Text);
        Assert.Contains("Time Limit", Map.LevelInfoPanelScript.Label_Rewards!.Text, StringComparison.Ordinal);
        PlayAndWin(game, "Level_Grasslands_3");
        Assert.True(WorldMapManager.UnlockedRewardsYet);

        // Every win now opens the menu instead of going straight back. The first meadow, played again, always offers
        // its premium reward, which costs gems to bring home.
        Assert.Equal(1f, LevelDataManager.LevelData["Level_Grasslands_1"].PremiumRewardChance);
        DriverWins.CloseWhatShows(game);
        game.Until(() => Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0, "the dialogs to close", 120);
        Assert.True(game.TryEnterFromTheMap("Level_Grasslands_1"));
        game.UntilInLevel();
        WinToTheTally(game);
        game.Until(() => game.Host.FindFirst<Component_WUI_BringHomeMenu>() is { SceneObject.ActiveInHierarchy: true }, "the bring-home menu", 600);
        game.Frames(3);
    }

    [Fact]
    public void Quitting_in_the_bring_home_menu_keeps_the_gems_of_the_ticked_entries()
    {
        using GameDriver game = GameDriver.Start();
        WinUntilTheBringHomeMenu(game);
        int gems = Currencies.Premium;
        Component_WUI_BringHomeMenuItem? paid = Component_WUI_BringHomeMenu.WUI_MenuItems.FirstOrDefault(i => i.Cost > 0);
        Assert.True(paid != null, string.Join(", ", Component_WUI_BringHomeMenu.WUI_MenuItems));
        game.Tap(paid.Button!.ScreenRect.Center);
        Assert.True(paid.m_selected);
        game.Restart();
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the game", 900);
        Assert.Equal(gems, Currencies.Premium);
        Assert.DoesNotContain(Orrowin.save.storage.QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData ?? [], o => o.m_prefabName == paid.m_drawnObjectDef.PrefabName);
    }

    [Fact]
    public void The_star_counter_explains_the_stars_and_the_jump_window_moves_the_map_without_the_panel()
    {
        using GameDriver game = GameDriver.Start();
        WinFirstLevel(game);
        Map.LevelInfoPanelScript!.Hide();
        game.Frames(3);

        Map.Hud!.Event_StarCountPressed();
        game.Frames(3);
        Assert.Contains(Orrowin.foundation.presentation.PopupManager.ModalDialogs.Append(Orrowin.foundation.presentation.PopupManager.CurrentDefinition),
            d => d is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition { BodyText: var body } && body!.StartsWith("You have earned 1 of ", StringComparison.Ordinal));

        // The guide's button shows what to do next in her bubble (icon, words, progress line) with a glad word of hers,
        // and hides it again.
        Orrowin.levels.hud.QoRuzaHud guide = Map.Hud.ruzaHud!;
        Func<float> installedRandom = Orrowin.creatures.CreatureRandom.Next01;
        Orrowin.creatures.CreatureRandom.Next01 = () => 0.99f;
        Map.Hud.GuideButton!.Click();
        Assert.True(Map.Hud.GuideBubbleShowing);
        Orrowin.levels.hud.QoGenericSpeechBubble bubble = guide.genericBubble!;
        Assert.Equal(("Icon - Home", "Fell 3 more towers to reach the camp", "1/4", true),
            (bubble.iconSprite!.Sprite, bubble.textLabel!.Text, bubble.infoLabel!.Text, bubble.infoLabel.SceneObject.ActiveSelf));
        Orrowin.creatures.CreatureRandom.Next01 = () => 0f;
        Map.OnRuzaHudTap();
        Assert.False(Map.Hud.GuideBubbleShowing);
        Assert.Equal([guide.happyClips[^1], guide.happyClips[0]], guide.SoundsPlayed);
        Orrowin.creatures.CreatureRandom.Next01 = installedRandom;

        // Left alone, the bubble goes by itself after five seconds.
        Map.OnRuzaHudTap();
        game.Seconds(Orrowin.levels.hud.QoRuzaHud.K_GOAL_DURATION - 0.5);
        Assert.True(Map.Hud.GuideBubbleShowing);
        game.Seconds(1);
        Assert.False(Map.Hud.GuideBubbleShowing);

        Map.Hud.ShowJumpWindow();
        Assert.True(Map.Hud.JumpWindow!.ActiveSelf);
        Orrowin.Engine.Ui.UiButton[] jumps = game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Where(b => b.SceneObject.Name == "JumpLevelBtn" && b.SceneObject.ActiveInHierarchy).ToArray();
        Assert.Equal(["Meadow Road 1", "Meadow Road 2"], jumps.Select(b => b.Text));
        jumps[0].Click();
        Assert.False(Map.Hud.JumpWindow.ActiveSelf);
        game.Seconds(1.0);
        Assert.True(Map.IsPawnAtLocation(Location("Level_Start_1")));
        Assert.False(Map.LevelInfoPanelScript.Showing);
    }

    [Fact]
    public void The_camp_has_its_orb_ship_showing_exactly_while_orbs_hide()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(5);
        Orrowin.Engine.SceneObject ship = HideOrbManager.Ins.drawnObject!;
        Assert.Equal(new Vector2(55.18f, 17.55f), new Vector2(ship.Transform.Position.X, ship.Transform.Position.Y));
        Assert.Equal(Orrowin.liveops.PlayerSwitches.m_hideOrbs, HideOrbManager.Ins.ShipShowing);
        Orrowin.economy.loot.LootController.Toggle(true);
        Assert.True(HideOrbManager.Ins.ShipShowing);
        Orrowin.economy.loot.LootController.Toggle(false);
        Assert.False(HideOrbManager.Ins.ShipShowing);
    }

    [Fact]
    public void Unlocking_up_to_a_level_number_gives_statistics_only_to_levels_without_them_by_truncated_chain_number()
    {
        using GameDriver game = GameDriver.Start();
        WinFirstLevel(game);
        foreach ((string id, string chain) in new[] { ("Test_Chain_59", "5.9"), ("Test_Chain_3", "3"), ("Test_Chain_6", "6"), ("Test_Chain_None", ""), ("Test_Chain_Bad", "five") })
        {
            LevelDataManager.LevelData[id] = new LevelData { LevelID = id, LevelChainNumber = chain };
        }
        int starsBefore = LevelDataManager.LevelData["Level_Start_1"].MaxStarsAchieved;

        LevelUtils.UnlockUntil(5, 2);

        Orrowin.save.records.SaveData_LevelStats? Stats(string id) => Orrowin.save.storage.QoSaveLoad.LoadRecord<Orrowin.save.records.SaveData_LevelStats>(id + LevelData.k_levelDataTagSuffix);
        Assert.Equal((1, 2), (Stats("Test_Chain_59")!.m_timesWon, Stats("Test_Chain_59")!.m_maxStarsAchieved));
        Assert.Equal(2, LevelDataManager.LevelData["Test_Chain_3"].MaxStarsAchieved);
        Assert.Null(Stats("Test_Chain_6"));
        Assert.Null(Stats("Test_Chain_None"));
        Assert.Null(Stats("Test_Chain_Bad"));
        Assert.Equal(starsBefore, LevelDataManager.LevelData["Level_Start_1"].MaxStarsAchieved);
        Assert.False(LevelUtils.UnlockLevel("Test_Chain_3", 3));
    }

    [Fact]
    public void The_energy_video_credits_energy_once_watched_counts_and_saves_the_watch_and_hides_at_the_cap()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        game.Frames(5);
        WorldMap_UIEventHandler hud = Map.Hud!;
        Currencies.Energy = Currencies.GetCap(CurrencyID.Energy) - 3;
        hud.UpdateUI();
        game.Frame();
        Assert.True(hud.RewardedVideoButtonShowing);

        // Cancelled in the offer: nothing is shown or credited.
        int energy = Currencies.Energy;
        game.Click("RewardedVideoButton");
        Assert.True(hud.watchVideoForChalicePopup!.ActiveSelf);
        game.Click("WatchVideoCancel");
        Assert.False(hud.watchVideoForChalicePopup.ActiveSelf);
        Assert.Equal(energy, Currencies.Energy);

        // Confirmed and watched to its end: one energy, the note, the count saved at once.
        game.Click("RewardedVideoButton");
        game.Click("WatchVideoConfirm");
        game.WatchVideo();
        game.Frames(3);
        Assert.Equal(energy + 1, Currencies.Energy);
        Assert.True(hud.gotChaliceRewardPopup!.ActiveSelf);
        Assert.Equal("You received 1 energy!", hud.GotChaliceRewardLabel!.Text);
        Assert.Equal(1, game.Game!.player.rvChaliceWatchCount);
        Assert.Equal(1, Orrowin.save.storage.QoSaveLoad.LoadRecord<Orrowin.save.records.SaveData_Settings>(Orrowin.save.storage.QoSaveLoad.k_settings)!.m_rvChaliceWatchCount);
        Assert.Equal(["显示", "取消", "确认", "成功"], WorldMap_UIEventHandler.RewardedFunnelSteps);
        game.Frames(30);
        game.Click("GotChaliceClose");
        Assert.False(hud.gotChaliceRewardPopup.ActiveSelf);

        // A video of another tag gives nothing here; energy refilled to the cap hides the button the next frame.
        hud.OnChaliceVideoRewarded("TrashcanSpeedUp", null);
        Assert.Equal(energy + 1, Currencies.Energy);
        Currencies.Fill(CurrencyID.Energy);
        game.Frame();
        Assert.False(hud.RewardedVideoButtonShowing);

        // The cloud button opens the cloud-save settings.
        game.Click("CloudButton");
        game.Frames(3);
        Assert.Contains(Orrowin.foundation.presentation.PopupManager.ModalDialogs.Append(Orrowin.foundation.presentation.PopupManager.CurrentDefinition),
            d => d?.PrefabName == Orrowin.save.storage.cloud.Modal_CloudSaveSettings.k_templateName);
    }
}
