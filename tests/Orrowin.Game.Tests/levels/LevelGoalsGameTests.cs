using Orrowin.board;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.mover;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.levels;

/// <summary>The camp's goals and autosave in the booted game: merges played with the mouse, the timer, a restart.</summary>
public sealed class LevelGoalsGameTests : RealContentGameTestBase
{
    private static Board B => Board.Instance!;

    private const double k_goalFeedback = Orrowin.levels.hud.InLevel_UIEventHandler.k_goalFeedbackDelay;

    private static Goal CampGoal(string id) => LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal(id)!;

    private void Settle() =>
        m_game.Until(() => MasterObjectMover.Instance.ActiveObject == null && DrawnObject.GetAllDrawnObjects().All(o => o.IsDestroyed || o.State == MatchStateID.Keyhole || (o.Idle && o.m_didFirstIdleUpdate)));

    [Fact]
    public void A_merge_advances_the_camp_quest_the_timer_saves_it_and_a_restart_brings_it_back()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        Level camp = m_game.Game!.CurrentLevel!;
        // The sheet gives the camp its quests (one of each chain in the star slots) and its fog goals.
        Assert.Equal(new[] { "A1", "B1", "C1" }, camp.Data.ActiveStarGoals.Select(g => g.LocalID));
        Assert.Equal(FogGoalTypeID.DragonPower, camp.FogGoalOf(FogGroupID.A));
        Assert.Equal(FogGoalTypeID.PremiumLand, camp.FogGoalOf(FogGroupID.C));
        Assert.Equal(0, GoalManager.s_progressAllowedLock);
        Assert.Equal("Merge " + Orrowin.data.MatchObjectDefinition.Definitions["Dreamflower_1"].NamePlural + " 3 times", CampGoal("A1").Text);

        // The dragon-power fog goals count the camp's dragon power (its dragons').
        Goal fogA = LevelDataManager.LevelData[Globals.k_homeLevelID].FogGoals[FogGroupID.A];
        Assert.True(DrawnObject.TotalDragonPower > 0);
        Assert.Equal(Math.Min(DrawnObject.TotalDragonPower, fogA.TimesToComplete), fogA.TimesDoneSoFar);
        // Three of the camp's own sprouts, merged as a player drags them.
        int flowers = Flowers();
        m_game.MergeOnBoard("Dreamflower_1");
        Settle();
        Assert.Equal(flowers + 1, Flowers());
        Assert.Equal((1, "1 / 3"), (CampGoal("A1").TimesDoneSoFar, CampGoal("A1").CountLabelText));
        Assert.Equal(0, CampGoal("B1").TimesDoneSoFar);

        // The stored interval is read when the data load ends; the level saves once that much frame time has passed.
        Level.autoSaveInterval = 10f;
        int before = camp.AutoSaves;
        m_game.Seconds(10.5);
        Assert.True(camp.AutoSaves > before);
        SaveData_Level? stored = QoSaveLoad.LoadRecord<SaveData_Level>(Globals.k_homeLevelID);
        Assert.NotNull(stored);
        Assert.Equal(1, stored!.m_goals!.Single(g => g.m_localID == "A1").m_timesDoneSoFar);
        Assert.Contains(stored.m_drawnObjectsData!, o => o.m_prefabName == "Dreamflower_2");
        Assert.NotNull(QoSaveLoad.Load(Globals.k_homeLevelID + LevelData.k_levelDataTagSuffix));
        Assert.NotNull(QoSaveLoad.Load(QoSaveLoad.k_playerData));
        stored.Reset();

        // Quit and start again on the same data: while the load builds the camp's board nothing advances, and the
        // camp resumes with the quest's progress.
        m_game.Restart();
        m_game.Until(() => G.GameState == GameStateID.LoadingLevel, "the camp's load");
        Assert.Equal(-1, GoalManager.s_progressAllowedLock);
        Assert.False(GoalManager.ProgressAllowed);
        m_game.UntilInLevel();
        Assert.Equal(0, GoalManager.s_progressAllowedLock);
        Assert.Equal(Globals.k_homeLevelID, m_game.Game!.CurrentLevel!.ID);
        Assert.Equal(1, CampGoal("A1").TimesDoneSoFar);
        Assert.Equal(flowers + 1, Flowers());
    }

    private static int Flowers() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == "Dreamflower_2");

    [Fact]
    public void When_the_last_living_land_dies_the_level_is_lost_and_the_game_returns_to_the_world_map()
    {
        Boot();
        m_game.ToLevel("Level_Isles_1");
        Level level = m_game.Game!.CurrentLevel!;
        Assert.Equal(("Level_Isles_1", LevelStateID.Playing), (level.ID, level.State));
        Assert.Equal(new[] { "1", "2", "3" }, level.Data.ActiveStarGoals.Select(g => g.LocalID));
        CancellationToken? ended = level.GetLevelEndCancellationTokenSource();
        Assert.False(ended!.Value.IsCancellationRequested);

        Goal merge = level.Data.GetGoal("1")!;
        m_game.MergeOnBoard("Dreamflower_1");
        Settle();
        Assert.Equal(1, merge.TimesDoneSoFar);
        foreach (Cell cell in B.LivingCells.ToArray())
        {
            B.AddDeathComponentToCell(cell).InitDeadLevel(1);
        }
        m_game.Frames(2);
        Assert.Equal((LevelStateID.Defeat, -1), (level.State, level.LevelStatus));
        // The headline after 6 s, the fade 5 s later, and 5 s after that back to the world map.
        m_game.Seconds(15.5);
        Assert.Equal(GameStateID.InLevel, G.GameState);
        m_game.Seconds(1);
        m_game.UntilWorldMap();
        // The level's end signal went out once: its asynchronous work stops, and nothing new can take it.
        Assert.True(ended.Value.IsCancellationRequested);
        Assert.Null(level.GetLevelEndCancellationTokenSource());
        Assert.Equal(1, LevelDataManager.LevelData["Level_Isles_1"].TimesLost);
        SaveData_LevelStats? stats = QoSaveLoad.LoadRecord<SaveData_LevelStats>("Level_Isles_1" + LevelData.k_levelDataTagSuffix);
        Assert.Equal(1, stats?.m_timesLost);
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>("Level_Isles_1"));
        // With the save gone its goals start again.
        Assert.Equal((0, false), (merge.TimesDoneSoFar, merge.Complete));
    }

    [Fact]
    public void Healing_and_ownership_advance_the_goals_and_the_chests_are_recounted_after_a_restart()
    {
        Boot();
        m_game.ToLevel("Level_Isles_2");
        Level level = m_game.Game!.CurrentLevel!;
        Goal heal = level.Data.GetGoal("1")!;
        Goal have = level.Data.GetGoal("2")!;
        Assert.Equal((GameActionTypeID.HealLandCell, GameActionTypeID.Have), (heal.GoalType, have.GoalType));
        int Chests() => DrawnObject.CategoryObjects.TryGetValue(Orrowin.data.CategoryID.TreasureChests, out DrawnObjectList? l) ? l.Count(o => !o.IsDestroyed) : 0;
        int chests = Chests();
        Assert.Equal(Math.Min(chests, have.TimesToComplete), have.TimesDoneSoFar);

        // A chest appears: the ownership goal counts the chests there are.
        Cell free = B.LivingCells.First(c => c.Occupant == null && !c.OverlapOccupied);
        Assert.NotNull(DrawnObject.CreateInMetaCell(Orrowin.data.MatchObjectDefinition.Definitions["Chest_Gem_1"], B.GetMetaCell(free.m_xIndex, free.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!));
        m_game.Frames(2);
        Assert.Equal(Math.Min(chests + 1, have.TimesToComplete), have.TimesDoneSoFar);

        // Dead land healed counts once per cell.
        Cell dead = B.DeadCells.Count > 0 ? B.DeadCells[0] : B.LivingCells.First(c => c.Occupant == null);
        if (B.DeadCells.Count == 0)
        {
            B.AddDeathComponentToCell(dead).InitDeadLevel(1);
        }
        int healed = heal.TimesDoneSoFar;
        dead.DeathComponent!.InstantHeal(1f);
        m_game.Frames(2);
        Assert.Equal(healed + 1, heal.TimesDoneSoFar);

        // After a restart the chests are counted afresh from the restored board.
        level.AutoSave(firstSave: true);
        m_game.Restart();
        m_game.UntilInLevel();
        Goal haveAgain = m_game.Game!.CurrentLevel!.Data.GetGoal("2")!;
        Assert.Equal(Math.Min(Chests(), haveAgain.TimesToComplete), haveAgain.TimesDoneSoFar);
        Assert.Equal(healed + 1, m_game.Game!.CurrentLevel!.Data.GetGoal("1")!.TimesDoneSoFar);
    }

    [Fact]
    public void A_level_left_by_quitting_resumes_with_its_star_goals_after_a_restart()
    {
        // The level holds the pebbles of one rock: the tester's debug panel makes those of the second.
        BootDebug();
        m_game.ToLevel("Level_Isles_1");
        Goal merge = LevelDataManager.LevelData["Level_Isles_1"].GetGoal("1")!;
        // Three of the level's own sprouts, merged as a player drags them.
        m_game.MergeOnBoard("Dreamflower_1");
        Settle();
        Assert.Equal(1, merge.TimesDoneSoFar);

        // A completed star goal drops the level's goal reward 1.5 s after its feedback.
        Level level = m_game.Game!.CurrentLevel!;
        string reward = level.Data.GoalRewardPrefab!;
        int Rewards() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && (o.PrefabName == reward
            || (o.IsLootOrb && o.CustomLootBundle.GetAllItems().Contains(reward))));
        int before = Rewards();
        Goal create = level.Data.GetGoal("2")!;
        m_game.MergeOnBoard("Stone_1_Root", apart: true);
        Assert.False(create.Complete);
        m_game.SpawnAndMerge("Stone_1_Root");
        Assert.True(create.Complete);
        m_game.Seconds(k_goalFeedback + 1.0);
        Assert.Equal(before, Rewards());
        m_game.Seconds(1.0);
        Assert.Equal(before + 1, Rewards());

        // The save's map version is the level row's, so the level resumes rather than being thrown away as outdated.
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.Equal("Level_Isles_1", m_game.Game!.CurrentLevel!.ID);
        Assert.Empty(Level.DeletedSaves);
        Assert.Equal(1, LevelDataManager.LevelData["Level_Isles_1"].GetGoal("1")!.TimesDoneSoFar);
        // Leaving unfinished counted once in the level's statistics, which were saved with it.
        Assert.Equal(1, LevelDataManager.LevelData["Level_Isles_1"].TimesExitedWithoutEnd);
    }

    [Fact]
    public void A_finished_level_save_is_dropped_when_the_level_loads_and_a_reset_entered_from_the_camp_goes_back_to_it()
    {
        Boot();
        m_game.ToLevel("Level_Isles_1");
        Level level = m_game.Game!.CurrentLevel!;
        // Left by the world-map button, which saves the level.
        m_game.ToWorldMap();
        Assert.True(Level.LevelSaveFileExists("Level_Isles_1"));

        // The level-reset command marked the stored record: it no longer resumes, and loading the level deletes it.
        SaveData_Level stored = QoSaveLoad.LoadRecord<SaveData_Level>("Level_Isles_1")!;
        stored.m_levelStatus = -3;
        QoSaveLoad.SaveLevel("Level_Isles_1", stored.Export().WriteToJson());
        Assert.False(Level.LevelSaveFileExists("Level_Isles_1"));
        m_game.ToLevel("Level_Isles_1");
        Assert.Contains("Level_Isles_1", Level.DeletedSaves);
        level = m_game.Game!.CurrentLevel!;
        Assert.Equal((0, LevelStateID.Playing), (level.LevelStatus, level.State));

        // Entered through a camp object, a reset returns to the camp on the next frame (no dragons to send home).
        m_game.ToCamp();
        m_game.ToLevel("Level_Isles_1");
        level = m_game.Game!.CurrentLevel!;
        level.LevelOrigin = 42;
        level.SetState(LevelStateID.Resetting);
        Assert.Equal(-2, level.LevelStatus);
        m_game.Frames(2);
        m_game.Until(() => G.GameState == GameStateID.InLevel && m_game.Game!.CurrentLevel?.ID == Globals.k_homeLevelID, "the camp");
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>("Level_Isles_1"));
    }

    [Fact]
    public void Rewards_waiting_for_the_camp_drop_as_one_orb_per_kind_once_and_stay_after_a_restart()
    {
        // Won in a level, the rewards wait for the camp.
        Boot();
        m_game.ToLevel("Level_Isles_1");
        Orrowin.economy.wallet.BringHomeRewards.AddAndSaveWith(["Stone_1_Root", "Dreamflower_1"], Orrowin.economy.wallet.BringHomeRewards.k_typeLevel, CreateReason.CreateLevelLootOrb);
        m_game.Frames(2);
        // The reward file keys its objects by id: both rewards are there.
        Assert.Equal(2, QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count);
        Orrowin.economy.wallet.BringHomeRewards.AddAndSaveWith(["Magic_Coin_1_Root"], Orrowin.economy.wallet.BringHomeRewards.k_typePurchase, CreateReason.CreateLevelLootOrb);

        m_game.ToCamp();
        Level camp = m_game.Game!.CurrentLevel!;
        Assert.Equal(2, camp.BroughtHomeOrbs.Count);
        Assert.Equal(["Stone_1_Root", "Dreamflower_1"], camp.BroughtHomeOrbs[0].CustomLootBundle.GetAllItems());
        Assert.Equal(["Magic_Coin_1_Root"], camp.BroughtHomeOrbs[1].CustomLootBundle.GetAllItems());
        Assert.Empty(QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData ?? []);
        // Level rewards and purchases share the rewards label; each orb keeps the kind it holds.
        string rewardsLabel = Orrowin.data.ScriptLocalization.Get(DrawnObject.k_levelRewardsLabelTerm);
        Assert.All(camp.BroughtHomeOrbs, o => Assert.Equal(rewardsLabel, o.LabelText));
        Assert.Equal([SaveLoad.BringHomeType.Level, SaveLoad.BringHomeType.Purchase], camp.BroughtHomeOrbs.Select(o => o.BringHomeType));
        ulong purchaseOrb = camp.BroughtHomeOrbs[1].m_guid;

        // Quit and start again: the orbs were saved with the camp and are not dropped a second time; they keep
        // their label, their kind and the level-reward mark of what they hold.
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.Empty(m_game.Game!.CurrentLevel!.BroughtHomeOrbs);
        List<DrawnObject> orbs = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.IsLootOrb && o.LabelText == rewardsLabel).ToList();
        List<string> held = orbs.SelectMany(o => o.CustomLootBundle.GetAllItems()).ToList();
        Assert.Contains("Magic_Coin_1_Root", held);
        Assert.Contains("Dreamflower_1", held);
        Assert.All(orbs, o => Assert.True(o.CustomLootBundle.IsLevelReward));
        Assert.Equal(SaveLoad.BringHomeType.Purchase, orbs.Single(o => o.m_guid == purchaseOrb).BringHomeType);

        // What the camp needs: its maps, the templates of their tiles and of the saved objects with what orbs hold, its dragons.
        HashSet<string> needed = Level.GetRequiredAssetsForLevel(Globals.k_homeLevelID);
        Assert.Superset(new HashSet<string> { "Levels/Level_Home", "Levels/Level_Home - Add PL2", "Levels/Level_Home - Add PL9", "Levels/Level_Home_PlinthOnly",
            "Magic_Coin_1_Root", "Dreamflower_1", DrawnObject.LootOrbDefinition.PrefabName }, needed);
        Assert.Contains(needed, n => n.StartsWith("Dragon_", StringComparison.Ordinal));

        // Objects brought for a live event drop in its level as one gift orb; another event's wait.
        LevelDataManager.LevelData["Level_Isles_1"].EventType = EventTypeID.Type1_ResourceCollection;
        Orrowin.liveops.QoEventManager.CurrentDefinition = Orrowin.Game.Tests.liveops.events.EventRecords.Definition("ev1", "Level_Isles_1", Orrowin.liveops.events.EventState.Live);
        SaveLoad.AddItemRewardToEventLevel([("Stone_1_Root", 2)], "ev1");
        SaveLoad.AddItemRewardToEventLevel([("Dreamflower_1", 1)], "ev0");
        m_game.ToLevel("Level_Isles_1");
        Level eventLevel = m_game.Game!.CurrentLevel!;
        DrawnObject gift = Assert.Single(eventLevel.BroughtToEventOrbs);
        Assert.Equal(["Stone_1_Root", "Stone_1_Root"], gift.CustomLootBundle.GetAllItems());
        Assert.Equal(Orrowin.data.ScriptLocalization.Get(Level.k_broughtToEventLabelTerm), gift.LabelText);
        Assert.False(gift.CustomLootBundle.IsLevelReward);
        Assert.Equal(["ev0"], QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!.Select(e => e.m_eventId));
        // A gift that comes while the level is open drops with its autosave; the other event's gifts still wait.
        SaveLoad.AddItemRewardToEventLevel([("Stone_1_Root", 1)], "ev1");
        QoSaveLoad.AutoSaveLevel(eventLevel, firstSave: true);
        Assert.Equal(2, eventLevel.BroughtToEventOrbs.Count);
        Assert.Equal(["Stone_1_Root"], eventLevel.BroughtToEventOrbs[1].CustomLootBundle.GetAllItems());
        Assert.Equal(["ev0"], QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!.Select(e => e.m_eventId));
        // Saved at once with the level: entering again finds the orb and drops nothing more.
        m_game.ToWorldMap();
        m_game.ToLevel("Level_Isles_1");
        Assert.Empty(m_game.Game!.CurrentLevel!.BroughtToEventOrbs);
        Assert.Contains(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.m_guid == gift.m_guid);
    }
}
