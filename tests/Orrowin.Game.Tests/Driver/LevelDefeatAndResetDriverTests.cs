using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.enemies;
using Orrowin.economy.wallet;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A level lost and a level reset, played from the world map through the booted game.</summary>
public sealed class LevelDefeatAndResetDriverTests
{
    private const string k_enemyLevel = "Level_Isles_2";

    private static WorldMapManager Map => WorldMapManager.Instance!;

    private static WorldMapLocation Location(string id) => Map.GetLocationForLevelID(id) ?? throw new InvalidOperationException("no location " + id);

    /// <summary>Opens a level's panel by tapping its marker and presses play.</summary>
    private static void PlayFromTheMap(GameDriver game, string id)
    {
        game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.Camera.WorldToScreen(Location(id).Transform.Position), 2);
        game.Until(() => Map.LevelInfoPanelScript!.IsShowingFor(id) && Map.LevelInfoPanelScript.PlayButton is { Interactable: true }, "the panel of " + id, 120);
        game.Tap(Map.LevelInfoPanelScript!.PlayButton!.ScreenRect.Center);
        game.UntilInLevel();
        Assert.Equal(id, game.Game!.CurrentLevel!.ID);
    }

    private static int Portals() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName.StartsWith(EnemyDirector.k_NexusBaseName, StringComparison.Ordinal));

    [Fact]
    public void The_last_living_land_dying_loses_the_level_on_its_timeline_and_a_reset_leaves_for_where_the_level_was_entered_from()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        game.UntilWorldMap();
        // The levels before the one with enemies were won, so it stands open on the map.
        foreach (string won in new[] { "Level_Start_1", "Level_Start_2", "Level_Isles_1" })
        {
            Assert.True(LevelUtils.UnlockLevel(won, 1));
            LevelDataManager.LevelData[won].LoadSaveFileData();
        }
        // In and out of the first level, free to play: the map is built again with the levels now open.
        game.ToLevel("Level_Start_1");
        game.ToWorldMap();
        game.Frames(5);
        Assert.True(Location(k_enemyLevel).Unlocked);

        // Played for a while: the enemy director has set up its scenario. With the overlap-merge feature on, the
        // level shows its switch, off at the start; a click makes merges wait for an overlap.
        G.OverlayMergeEnabled = true;
        G.LevelMergeRequiresOverlapToInitiate = true;
        PlayFromTheMap(game, k_enemyLevel);
        Level level = game.Game!.CurrentLevel!;
        Orrowin.levels.hud.Component_LevelMergeRequiresOverlap overlay = Orrowin.levels.hud.Component_LevelMergeRequiresOverlap.Existing(false)!;
        Assert.True(overlay.Showing);
        Assert.False(G.LevelMergeRequiresOverlapToInitiate);
        game.Click("OverlayMergeButton");
        Assert.True(G.LevelMergeRequiresOverlapToInitiate);
        Assert.EndsWith(Orrowin.data.ScriptLocalization.Get("Script/On"), overlay.Button!.Text, StringComparison.Ordinal);
        G.OverlayMergeEnabled = false;
        Assert.True(level.Data.HasEnemyScenario);
        game.Seconds(2);
        Assert.NotNull(EnemyDirector.Instance?.Scenario);
        Assert.Equal(0UL, level.LevelOrigin);

        // A portal saved without its portal part (the design data changed since) comes back with a fresh one, reported.
        DrawnObject made = DrawnObject.Create(EnemyDirector.k_NexusBaseName + "1_Root", CreateReason.SpawnEnemy)!;
        made.MainInitialization();
        SaveData_DrawnObject saved = made.GetSaveDataObject().SetPrevention(true);
        Assert.True(saved.m_exists_enemyNexus);
        made.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        saved.m_exists_enemyNexus = false;
        saved.m_enemyNexus = null;
        DrawnObject restored = DrawnObject.LoadFromSave_Entity(saved, placeOnCells: false)!;
        Assert.False(restored.IsDestroyed);
        Assert.NotNull(restored.SceneObject.GetComponent<EnemySpawnNexus>());
        Assert.Contains(game.Log, l => l.Text.Contains("has no portal record; it starts a fresh one", StringComparison.Ordinal));
        restored.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        game.Frames(1);
        int portalsBefore = Portals();
        int outerRing = Board.Instance!.OutterRingCells.Count;
        int enemies = Enemy.GetNumLivingEnemies();

        // The last living land dies: the board reports it and the defeat begins.
        foreach (Cell cell in Board.Instance.LivingCells.ToArray())
        {
            Board.Instance.AddDeathComponentToCell(cell).InitDeadLevel(1);
        }
        game.Until(() => level.State == LevelStateID.Defeat, "the defeat", 10);
        Assert.Equal(-1, level.LevelStatus);
        Assert.Contains((k_enemyLevel, "失败"), analytics.MissionFails);

        // At once the onslaught: enemies forced by the free outer ring of the board.
        game.Frames(2);
        int forced = Level.DefeatOnslaughtCount(outerRing, enemies);
        Assert.Equal(forced, level.ForcedOnslaught);
        Assert.True(Portals() >= portalsBefore + forced, "portals " + portalsBefore + " then " + Portals() + ", forced " + forced);
        Assert.Equal(LevelDefeatedStateID.ShowDefeatHeadline, level.DefeatedState);

        // The headline after 6 s, the fade 5 s later, and 5 s after that back to the world map.
        game.Seconds(5.5);
        Assert.Null(HUD_DefeatHeadline.Current);
        game.Seconds(1);
        Assert.NotNull(HUD_DefeatHeadline.Current);
        Assert.Equal(GameStateID.InLevel, G.GameState);
        Assert.Equal(0f, HUD_DefeatHeadline.Current!.FadeShare);
        game.Seconds(5);
        Assert.Equal(LevelDefeatedStateID.ReturnToWorldMap, level.DefeatedState);
        game.Seconds(2);
        Assert.True(HUD_DefeatHeadline.Current is { FadeShare: > 0f }, "the screen fades");
        Assert.Equal(GameStateID.InLevel, G.GameState);
        game.UntilWorldMap();
        game.Frames(5);
        Assert.Equal(EnumLevelEndStatus.LOSE, LevelUtils.LastEndStatus);
        Assert.True(Location(k_enemyLevel).Unlocked);
        Assert.True(Location(k_enemyLevel).SceneObject.ActiveSelf);
        Assert.False(Level.LevelSaveFileExists(k_enemyLevel));
        Assert.Equal(1, LevelDataManager.LevelData[k_enemyLevel].TimesLost);

        // A reset from the level's options leaves it for the world map it was entered from; its save is gone.
        PlayFromTheMap(game, k_enemyLevel);
        level = game.Game!.CurrentLevel!;
        level.AutoSave(firstSave: true);
        Assert.True(Level.LevelSaveFileExists(k_enemyLevel));
        game.Click("OptionsButton");
        game.Click("ResetLevelButton");
        game.Frames(2);
        game.Click("BlueButton");
        Assert.Equal((LevelStateID.Resetting, -2), (level.State, level.LevelStatus));
        game.UntilWorldMap();
        Assert.Equal(EnumLevelEndStatus.RESTART, LevelUtils.LastEndStatus);
        Assert.Contains(analytics.MissionFails, e => e.Reason == "重置");
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>(k_enemyLevel));
        Assert.Equal(1, LevelDataManager.LevelData[k_enemyLevel].TimesLost);

        // Entered through a camp object, the level keeps that origin in its save and a reset returns to the camp;
        // a reset marked as a success is reported as one.
        game.ToCamp();
        Assert.True(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("Level_Isles_1", false, null, null, 42UL, 0));
        game.UntilInLevel();
        level = game.Game!.CurrentLevel!;
        Assert.Equal(("Level_Isles_1", 42UL), (level.ID, level.LevelOrigin));
        level.AutoSave(firstSave: true);
        game.Restart();
        game.UntilInLevel();
        level = game.Game!.CurrentLevel!;
        Assert.Equal(("Level_Isles_1", 42UL), (level.ID, level.LevelOrigin));
        level.SetSpecialState(SpecialStateID.ResetIsASuccess);
        level.SetState(LevelStateID.Resetting);
        game.Until(() => G.GameState == GameStateID.InLevel && game.Game!.CurrentLevel?.ID == Globals.k_homeLevelID && Board.Exists, "the camp");
        Assert.Equal(EnumLevelEndStatus.SUCCESS, EndStatusOf("Level_Isles_1", game));
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>("Level_Isles_1"));
    }

    /// <summary>The status the level's end line in the log reported.</summary>
    private static EnumLevelEndStatus? EndStatusOf(string levelId, GameDriver game)
    {
        string? line = game.Log.Select(l => l.Text).LastOrDefault(t => t.StartsWith("end_level ", StringComparison.Ordinal) && t.Contains("level=" + levelId + " ", StringComparison.Ordinal));
        return line == null ? null : Enum.Parse<EnumLevelEndStatus>(line.Split(' ')[1]["status=".Length..]);
    }
}
