using Orrowin.board;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.levels;

/// <summary>A level played to its win in the booted game: the heads-up display, the timed win, the tap, the bring-home menu, the return.</summary>
public sealed class LevelWinGameTests : RealContentGameTestBase
{
    private const string k_level = "Level_Isles_1";
    private static Board B => Board.Instance!;
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private static SaveData_LevelStats? StoredStats() => QoSaveLoad.LoadRecord<SaveData_LevelStats>(k_level + LevelData.k_levelDataTagSuffix);

    private void Arrange(params (string Prefab, int X, int Y)[] objects)
    {
        using GameDriver.Scope inGame = m_game.Enter();
        foreach (DrawnObject o in DrawnObject.GetAllDrawnObjects())
        {
            o.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        }
        foreach ((string prefab, int x, int y) in objects)
        {
            MetaCell meta = B.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
            Assert.NotNull(DrawnObject.CreateInMetaCell(Orrowin.data.MatchObjectDefinition.Definitions[prefab], meta));
        }
        m_game.Frames(3);
    }

    /// <summary>Into the level, whose row makes one Dreamflower_3 its win.</summary>
    private Level EnterLevel()
    {
        Boot();
        m_game.ToLevel(k_level);
        Level level = m_game.Game!.CurrentLevel!;
        Assert.Equal(("Dreamflower_3", 1), (level.Data.LevelCompletion_PrefabName, level.Data.LevelCompletion_PrefabAmount));
        return level;
    }

    /// <summary>The player merges three Dreamflower_2 into the completion object.</summary>
    private void MergeTheCompletionObject(Level level, params (string Prefab, int X, int Y)[] others)
    {
        using GameDriver.Scope inGame = m_game.Enter();
        Arrange(new[] { ("Dreamflower_2", 3, 3), ("Dreamflower_2", 4, 3), ("Dreamflower_2", 6, 4) }.Concat(others).ToArray());
        foreach (Orrowin.creatures.Monster dragon in Orrowin.creatures.Monster.Monsters)
        {
            // Summoned from the camp.
            dragon.m_homeLevelID = Globals.k_homeLevelID;
        }
        m_game.DragTo(B.CellAt(6, 4)!.Occupant!, 5, 3);
        m_game.Until(() => level.State == LevelStateID.Complete, "the win");
    }

    private string? OccupantAt(int x, int y) => m_game.Read(() => B.CellAt(x, y)!.Occupant?.PrefabName);

    private static float At(Level level, LevelCompleteStateID state) => level.WinTrace.First(t => t.State == state).At;

    [Fact]
    public void The_display_shows_the_goals_and_a_won_level_heals_tallies_stamps_and_returns_after_the_bring_home_menu()
    {
        Level level = EnterLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        // The display after the level is ready: a button per star goal with its never-viewed badge, the world-map
        // button, no shop in a level without shop tags, no mission bar outside chained areas, 16 heal meters.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Hud.GoalButtons_Empty[i]!.SceneObject.ActiveInHierarchy));
        Assert.True(Hud.GoalStarNewLabels[0]!.SceneObject.ActiveInHierarchy);
        Assert.True(Hud.Obj_NormalLevel_ExitButton!.SceneObject.ActiveInHierarchy);
        Assert.False(Hud.UberShopButton!.SceneObject.ActiveSelf);
        Assert.False(Hud.EventMissionProgressBarObj!.ActiveSelf);
        Assert.Equal(InLevel_UIEventHandler.k_healMetersAway, Hud.progressBarPool!.FreeCount);
        // Dead land's healing meters come from that pool and go back to it.
        Component_FilledWithDeath death = B.DeadCells.First(c => !c.DeathComponent!.IsImmune).DeathComponent!;
        death.TryShowMeter();
        Assert.Equal(InLevel_UIEventHandler.k_healMetersAway - 1, Hud.progressBarPool.FreeCount);
        death.TryDestroyMeter();
        Assert.Equal(InLevel_UIEventHandler.k_healMetersAway, Hud.progressBarPool.FreeCount);
        // It took over the currency bars and the points counter of the board scene.
        Assert.NotNull(Hud.Bar_Premium);
        Assert.Same(Hud.ScorePointsFlyTarget, GuiManager.PointsFlyTarget());

        // The same button twice closes the panel; another switches it without closing.
        m_game.Click("HUD_GoalButton_0");
        Assert.True(Hud.GoalInfoPanelShowing);
        Assert.False(Hud.GoalStarNewLabels[0]!.SceneObject.ActiveSelf);
        Assert.True(level.Data.ActiveStarGoals[0].EverViewed);
        m_game.Click("HUD_GoalButton_0");
        Assert.False(Hud.GoalInfoPanelShowing);
        m_game.Click("HUD_GoalButton_1");
        m_game.Click("HUD_GoalButton_0");
        Assert.Equal((true, 0), (Hud.GoalInfoPanelShowing, Hud.m_activeGoalInfoPanel));
        // A slot beyond the display's three is reported and changes nothing.
        string title = Hud.Universal_Goals_GoalTitle!.Text;
        Hud.SetGoalInfoPanelTextAndState(3);
        Assert.Contains(m_game.Log, l => l.Text.Contains("highest valid index is: 2", StringComparison.Ordinal));
        Assert.Equal((title, true), (Hud.Universal_Goals_GoalTitle.Text, Hud.GoalInfoPanelShowing));

        // Skipping the first goal pays its gems; its full star shows 1.5 s later with the completion sound.
        int gems = Currencies.Premium;
        m_game.Click("HUD_SkipQuestButton");
        Assert.Equal(gems - level.Data.ActiveStarGoals[0].SkipCostGems, Currencies.Premium);
        Assert.True(level.Data.ActiveStarGoals[0].Complete);
        m_game.Seconds(1.3);
        Assert.False(Hud.GoalButtons_Full[0]!.SceneObject.ActiveSelf);
        m_game.Seconds(0.3);
        Assert.True(Hud.GoalButtons_Full[0]!.SceneObject.ActiveSelf);
        Assert.Contains(Hud.GoalFeedback, f => f is { Slot: 0, Kind: "complete" });
        Assert.Contains("SFX_QuestComplete", HudSound.Played);
        Assert.Contains(InLevel_UIEventHandler.k_goalCompleteParticles, Hud.UiEffectsPlayed);
        // 1.5 s after the star the goal drops the level's goal reward near the middle of the view.
        string reward = level.Data.GoalRewardPrefab!;
        int rewardsBefore = DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == reward);
        m_game.Seconds(1.55);
        (int _, string _, double completedAt) = Hud.GoalFeedback.First(f => f is { Slot: 0, Kind: "complete" });
        (int _, string _, double droppedAt) = Hud.GoalFeedback.First(f => f is { Slot: 0, Kind: "reward" });
        Assert.InRange(droppedAt - completedAt, 1.5 - 1.0 / 60, 1.5 + 2.0 / 60);
        Assert.Equal(rewardsBefore + 1, DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == reward));

        // The win: the statistics are locked in and saved at once; the display clears for the win screen.
        int deadCells = B.DeadCells.Count;
        Assert.True(deadCells > 0);
        int starsBefore = LevelDataManager.TotalLevelStarsEarned;
        MergeTheCompletionObject(level);
        Assert.Equal((1, 1), (StoredStats()?.m_timesWon, StoredStats()?.m_maxStarsAchieved));
        Assert.Equal(starsBefore + 1, LevelDataManager.TotalLevelStarsEarned);
        Assert.False(Hud.Obj_NormalLevel_ExitButton.SceneObject.ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Hud.GoalButtons_Full[i]!.SceneObject.ActiveSelf || Hud.GoalButtons_Empty[i]!.SceneObject.ActiveSelf));

        m_game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 2400);
        // 2 s, then a cell every 0.2 s, then (no decayed objects, no summoned dragons) 2.5 s to the banner,
        // 1.5 s to the stars, 0.6 s a star.
        const float frame = 1f / 60f;
        Assert.InRange(At(level, LevelCompleteStateID.HealDeadLand), 2f - frame, 2f + 2 * frame);
        Assert.InRange(At(level, LevelCompleteStateID.BringDeadThingsToLife) - At(level, LevelCompleteStateID.HealDeadLand), 0.2f * deadCells, 0.2f * deadCells + 3 * frame);
        Assert.InRange(At(level, LevelCompleteStateID.PauseBeforeLevelStatsScreen) - At(level, LevelCompleteStateID.LevelWinBanner), 2.5f - frame, 2.5f + 2 * frame);
        Assert.InRange(At(level, LevelCompleteStateID.StarTally) - At(level, LevelCompleteStateID.PauseBeforeLevelStatsScreen), 1.5f - frame, 1.5f + 2 * frame);
        Assert.InRange(At(level, LevelCompleteStateID.PointsTally) - At(level, LevelCompleteStateID.StarTally), 1.8f - frame, 1.8f + 4 * frame);
        Assert.Empty(B.DeadCells);
        Assert.Equal(deadCells, level.TilesHealedAutomaticallyAtEnd);
        Assert.DoesNotContain(level.WinTrace, t => t.State == LevelCompleteStateID.TimeTally);
        // One of three star goals done: star 1 full, stars 2 and 3 empty; the score counted up to the points.
        Assert.Equal(new[] { (1, true), (2, false), (3, false) }, level.StarSlams);
        Assert.True(Hud.Win_Stars_Full[0]!.SceneObject.ActiveSelf && Hud.Win_Stars_Empty[2]!.SceneObject.ActiveSelf);
        Assert.Equal(level.Points, Hud.ShownWinScore);
        Assert.Equal(Level.ScoreStampFor(level.Points, level.Data), Hud.ShownStamp);
        Assert.Equal(level.Points > 0 ? 1f : 0f, Hud.Win_NewHighScoreStamp!.Alpha);
        // Drawn: the headline's and the earned star's bursts of sparks, the star's large art, and the stamp's seal with its word.
        Assert.Equal(new[] { InLevel_UIEventHandler.k_levelCompleteHeadlineParticles, InLevel_UIEventHandler.k_starSlamParticles },
            Hud.UiEffectsPlayed.Where(e => e is InLevel_UIEventHandler.k_levelCompleteHeadlineParticles or InLevel_UIEventHandler.k_starSlamParticles));
        Assert.Equal(InLevel_UIEventHandler.k_winStarFullSprite, Hud.Win_Stars_Full[0]!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(InLevel_UIEventHandler.k_winStarSize), Hud.Win_Stars_Full[0]!.Size);
        if (Hud.ShownStamp != WinStampTierID.NONE)
        {
            Orrowin.Engine.Ui.UiImage seal = Hud.Win_PlayerScoreQualityStampLocator!.Children.Single().GetComponent<Orrowin.Engine.Ui.UiImage>()!;
            Assert.Equal(InLevel_UIEventHandler.k_stampSpritePrefix + Hud.ShownStamp, seal.Sprite);
            Assert.Equal(InLevel_UIEventHandler.k_stampSize, seal.Size);
        }

        // A tap goes on; with level rewards still locked there is no bring-home menu, and the win returns to the map.
        m_game.Tap(new System.Numerics.Vector2(640f, 360f));
        Assert.Null(m_game.Host.FindFirst<Component_WUI_BringHomeMenu>());
        m_game.UntilWorldMap();

        // The return topped up the score but counted the win only once; the level's save is gone.
        SaveData_LevelStats stats = StoredStats()!;
        Assert.Equal((1, 1, level.Points), (stats.m_timesWon, stats.m_maxStarsAchieved, stats.m_highScore));
        Assert.Null(QoSaveLoad.LoadRecord<SaveData_Level>(k_level));
        Assert.Contains(QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!, o => o.m_prefabName == "Chest_Wood_2");
    }

    [Fact]
    public void The_withered_plants_of_the_second_road_level_come_back_to_life_one_every_fifth_of_a_second_after_the_land_heals()
    {
        // The level's map sets withered sprouts and a withered clover beside its blighted patches; each grows back
        // into the living plant its swap table names, on its own cell.
        Boot();
        m_game.ToLevel("Level_Start_2");
        Level level = m_game.Game!.CurrentLevel!;
        (int X, int Y, string Withered, string Alive)[] plants =
        {
            (2, 8, "Withered_Flower_1", "Dreamflower_1"), (1, 3, "Withered_Flower_2", "Dreamflower_2"), (5, 1, "Withered_Flower_1", "Dreamflower_1"),
        };
        static int Withered() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.MatchDefinition is { IsDecayObject: true });
        Assert.All(plants, p => Assert.Equal(p.Withered, OccupantAt(p.X, p.Y)));
        Assert.Equal(plants.Length, m_game.Read(Withered));
        Assert.Equal("Loot_Withered_Flower_2", m_game.Read(() => B.CellAt(1, 3)!.Occupant!.MatchDefinition!.TransformOnLevelWinLootTable!.m_name));

        // The player may move one; they are kept with the level: quitting and starting again finds them where they stood.
        m_game.DragTo(m_game.Read(() => B.CellAt(5, 1)!.Occupant!), 5, 3);
        Assert.Equal("Withered_Flower_1", OccupantAt(5, 3));
        plants[2] = (5, 3, "Withered_Flower_1", "Dreamflower_1");
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Frames(2);
        // The game started again is a new one.
        using GameDriver.Scope inGame = m_game.Enter();
        level = m_game.Game!.CurrentLevel!;
        Assert.Equal("Level_Start_2", level.ID);
        Assert.All(plants, p => Assert.Equal(p.Withered, B.CellAt(p.X, p.Y)!.Occupant?.PrefabName));
        Assert.Equal(plants.Length, Withered());
        int deadCells = B.DeadCells.Count;
        Assert.True(deadCells > 0);

        // The player merges the map's sprouts into clovers and three clovers into the level's win; the withered
        // sprout beside the first two sprouts is no chain member and stays out of the merges.
        foreach (string prefab in new[] { "Dreamflower_1", "Dreamflower_1", "Dreamflower_2" })
        {
            m_game.MergeOnBoard(prefab);
            Assert.Equal(plants.Length, Withered());
        }
        m_game.Until(() => level.State == LevelStateID.Complete, "the win");
        Assert.Equal(plants.Length, Withered());
        m_game.Until(() => level.CompletedState == LevelCompleteStateID.BringDeadThingsToLife, "the land to heal", 1200);
        Assert.Empty(B.DeadCells);
        Assert.Equal(plants.Length, Withered());

        // One plant a step: the first 0.2 s after the land is healed, then one every 0.2 s.
        var revivedAt = new List<float>();
        int left = plants.Length;
        m_game.Until(() =>
        {
            int now = Withered();
            Assert.InRange(left - now, 0, 1);
            if (now < left)
            {
                revivedAt.Add(level.m_winElapsed - At(level, LevelCompleteStateID.BringDeadThingsToLife));
                left = now;
            }
            return level.CompletedState != LevelCompleteStateID.BringDeadThingsToLife;
        }, "the plants to come back", 600);
        const float frame = 1f / 60f;
        Assert.Equal(plants.Length, revivedAt.Count);
        Assert.All(revivedAt.Select((at, i) => (at, i)), r => Assert.InRange(r.at, 0.2f * (r.i + 1) - frame, 0.2f * (r.i + 1) + frame));
        Assert.InRange(At(level, LevelCompleteStateID.CreateLifeOnEmptyTiles) - At(level, LevelCompleteStateID.BringDeadThingsToLife), 0.2f * plants.Length, 0.2f * plants.Length + 2 * frame);
        Assert.All(plants, p => Assert.Equal(p.Alive, B.CellAt(p.X, p.Y)!.Occupant?.PrefabName));
        Assert.Equal(0, Withered());
        m_game.Until(() => level.m_pointsTallyState == PointsTallyStateID.WaitForContinueTap, "the continue tap", 2400);
    }

    [Fact]
    public void The_dragons_summoned_into_the_level_go_home_one_a_second_before_the_banner()
    {
        Level level = EnterLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        MergeTheCompletionObject(level, ("Dragon_Crimson_1_Root", 8, 8), ("Dragon_Crimson_1_Root", 8, 10));
        Assert.Equal(2, Orrowin.creatures.Monster.Monsters.Count);
        m_game.Until(() => level.CompletedState == LevelCompleteStateID.UnSummon, "the un-summon step", 1200);
        m_game.Seconds(1.05);
        Assert.Single(Orrowin.creatures.Monster.Monsters);
        m_game.Seconds(1.0);
        Assert.Empty(Orrowin.creatures.Monster.Monsters);
        m_game.Until(() => level.CompletedState == LevelCompleteStateID.PauseBeforeLevelStatsScreen, "the banner", 600);
        Assert.InRange(At(level, LevelCompleteStateID.LevelWinBanner) - At(level, LevelCompleteStateID.UnSummon), 2f, 2f + 3f / 60f);
        Assert.True(Hud.Headline_LevelCompleteBanner!.ActiveSelf);
        // Their records went home with them.
        Assert.Equal(2, Orrowin.creatures.OwnedMonsterManager.Data!.OwnedMonsters.Values.Count(d => d.m_monsterData!.m_currentLevelID == Globals.k_homeLevelID && d.m_prefabName == "Dragon_Crimson_1_Root"));
    }

    [Fact]
    public void Quitting_on_the_win_screen_keeps_the_win_and_the_resumed_level_returns_without_counting_it_again()
    {
        Level level = EnterLevel();
        MergeTheCompletionObject(level);
        m_game.Seconds(3);
        m_game.Restart();
        // The resumed level was won: it goes straight back to the world map.
        m_game.UntilWorldMap();
        using GameDriver.Scope inGame = m_game.Enter();
        Assert.Equal(1, StoredStats()?.m_timesWon);
        Assert.Equal(1, LevelDataManager.LevelData[k_level].TimesWon);
    }

    [Fact]
    public void The_world_map_button_asks_first_only_when_the_player_wants_the_confirmation()
    {
        EnterLevel();
        using GameDriver.Scope inGame = m_game.Enter();
        Orrowin.foundation.framework.QoServices.GetDB().SetBool(InLevel_UIEventHandler.k_worldMapConfirmKey, true);
        m_game.Click("HUD_WorldMapButton");
        m_game.Frames(20);
        // The green button stays in the level.
        m_game.Click("BlueButton");
        m_game.Frames(20);
        Assert.Equal(GameStateID.InLevel, G.GameState);
        m_game.Click("HUD_WorldMapButton");
        m_game.Frames(20);
        m_game.Click("RedButton");
        m_game.UntilWorldMap();

        Orrowin.foundation.framework.QoServices.GetDB().SetBool(InLevel_UIEventHandler.k_worldMapConfirmKey, false);
        m_game.ToLevel(k_level);
        m_game.Click("HUD_WorldMapButton");
        m_game.UntilWorldMap();
    }
}
