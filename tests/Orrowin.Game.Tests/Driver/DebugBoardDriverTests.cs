/*
 * Drives the debug panel of the running game: a test presses options or sets fields by member
 * name, then checks the board, the saved camp, toasts, dialogs and the log. Tests start in the
 * camp through InCamp, or on the world map with StartDebug alone when a tool should refuse to work
 * there. Tools that act on a selection need DriverWinsInCamp first and then Select, which closes
 * the panel before it taps. Much of the work spreads over frames, so the tests step the game
 * between a press and its check.
 */
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.debug;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The board and camp tools of the debug options on the real game: pressed in the panel as a tester does.</summary>
public sealed class DebugBoardDriverTests
{
    /// <summary>
    /// Starts the debug game and enters the home level from the world map. The caller owns the
    /// returned driver and must dispose it.
    /// </summary>
    private static GameDriver InCamp()
    {
        GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(2);
        return game;
    }

    /// <summary>Selects the object with a tap, as a player does (the panel is closed for it).</summary>
    private static void Select(GameDriver game, DrawnObject obj)
    {
        game.CloseDebugPanel();
        game.Frames(2);
        game.Tap(game.ScreenOf(obj));
        game.Frames(2);
        // Proves that the tap hit the wanted object and not a neighbour; without it a selection
        // tool could act on something else and the test would mislead.
        Assert.Same(obj, game.Read(() => MasterObjectMover.Instance.ActiveObject));
    }

    /// <summary>
    /// Null when no dialog is open and also when the open one is of another kind, so a wrong dialog
    /// fails the comparison.
    /// </summary>
    private static string? DialogText(GameDriver game) => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText);

    /// <summary>
    /// Loads the camp from its save and not from the live board, so it shows what a later start
    /// would read.
    /// </summary>
    private static SaveData_Level SavedCamp(GameDriver game) => game.Read(() => Level.LoadSaveFileWithID(Globals.k_homeLevelID)!);

    [Fact]
    public void One_key_sets_the_power_clears_fog_five_areas_a_frame_heals_25_cells_a_frame_and_removes_all_but_the_ship()
    {
        using GameDriver game = InCamp();
        // The value the field shows before anything sets it; the run below must bring the total
        // power to the same number.
        Assert.Equal("2000", game.DebugOptionText("DragonPower"));
        DrawnObject temple = game.SpawnWithDebugTools("Temple_1", 1)[0];
        // Makes dead ground for the healing part to work on. The check below is "at least 30"
        // because the camp may have dead cells of its own.
        game.Do(() => DebugOptions.Current!.InitConsole().KillTiles(30));
        game.Frames(2);
        Board board = game.Board;
        List<Cell> deadAtStart = game.Read(() => board.DeadCells.ToList());
        Assert.True(deadAtStart.Count >= 30);
        Assert.NotEqual(LevelStateID.Defeat, game.Game!.CurrentLevel!.State);
        int Cleared() => game.Read(() => board.m_fogMap!.FogAreas.Values.Count(a => a.Unfogged));
        int clearedBefore = Cleared();

        game.PressDebugOption("OneKey");
        // The flag stays up while the work is spread over frames, and the loop below uses it to
        // find the end.
        Assert.True(game.Read(static () => DebugOptions.DoingOneKey));
        // A second press while the run goes starts nothing more (two runs would clear ten areas a frame).
        game.Do(static () => DebugOptions.Current!.OneKey());
        // Sampled before the first frame is stepped, so work done by the press itself is measured
        // too.
        var clearedPerFrame = new List<int> { Cleared() };
        var deadPerFrame = new List<int> { game.Read(() => board.DeadCells.Count) };
        // The limit of 600 frames makes a run that does not end fail at the check after the loop
        // instead of hanging the test.
        for (int i = 0; i < 600 && game.Read(static () => DebugOptions.DoingOneKey); i++)
        {
            game.Frame();
            clearedPerFrame.Add(Cleared());
            deadPerFrame.Add(game.Read(() => board.DeadCells.Count));
        }
        Assert.False(game.Read(static () => DebugOptions.DoingOneKey));

        Assert.Equal(2000, game.Read(static () => DrawnObject.TotalDragonPower));
        // Differences between neighbouring samples. With 2 cleared before and samples 2, 7, 12,
        // the pairs are (2,2), (2,7), (7,12) and the steps 0, 5, 5. A doubled run would show up as
        // a step of 10.
        int[] clearedSteps = clearedPerFrame.Prepend(clearedBefore).Zip(clearedPerFrame, (a, b) => b - a).ToArray();
        Assert.All(clearedSteps, step => Assert.InRange(step, 0, BoardTools.k_fogAreasPerFrame));
        Assert.True(clearedPerFrame[^1] > clearedBefore, "no fog area cleared");
        // Subtracted the other way round because this count falls: samples 60, 35, 10 give 25 and
        // 25. The lower bound of 0 also means that the dead count may not rise during the run.
        int[] healedSteps = deadPerFrame.Zip(deadPerFrame.Skip(1), (a, b) => a - b).ToArray();
        Assert.All(healedSteps, step => Assert.InRange(step, 0, ConsoleCommands.k_healBatch));
        // Areas still under fog are allowed only if they have a goal that is not complete; one
        // without a goal, or with a finished goal, should have been cleared.
        Assert.Equal(0, game.Read(() => board.m_fogMap!.FogAreas.Values.Count(a => !a.Unfogged && a.FogGoal is null or { Complete: true })));
        // Healed land comes back to life once its meter has run out and the panel no longer holds the board still
        // (land the clearing fog uncovers later may be dead).
        game.CloseDebugPanel();
        // Looks only at the cells recorded at the start, so dead land uncovered by the fog does
        // not keep the wait going.
        game.Until(() => !deadAtStart.Any(c => c.Dead), "the healed land alive", 180);
        // Either state counts as removed, since an object can still be dying when the run is over.
        Assert.True(temple.IsDestroyed || temple.IsDying);
        Assert.Equal(DeathReasonID.Debug, temple.m_deathReason);
        // Judges only objects that need a cell, leaving out icons and those already dying; of the
        // rest, just the ship may remain.
        Assert.All(game.Read(static () => DrawnObject.GetAllDrawnObjects()).Where(o => o.Definition.RequiresCellPlacement && !o.IsIcon && !o.IsDying),
            o => Assert.Equal(BoardTools.k_shipTemplate, o.PrefabName));
    }

    [Fact]
    public void The_power_field_keeps_its_value_across_a_restart()
    {
        using GameDriver game = InCamp();
        game.SetDebugOption("DragonPower", "3500");
        game.Restart();
        game.UntilInLevel();
        Assert.Equal("3500", game.DebugOptionText("DragonPower"));
        // Checks the stored preference as well as the shown text, with a default of 0 that could
        // not be mistaken for 3500.
        Assert.Equal(3500, game.Read(static () => PlayerPrefs.Store.GetInt(DebugOptions.EDITOR_POWER_KEY, 0)));
    }

    [Theory]
    [InlineData("ClearHomeEntities", false)]
    [InlineData("ClearHomeEntitiesWithoutOrb", true)]
    public void The_camp_clean_up_works_on_the_world_map_and_leaves_the_saved_camp_with_the_ship_and_orbs_if_asked(string member, bool orbsKept)
    {
        using GameDriver game = InCamp();
        List<DrawnObject> temples = game.SpawnWithDebugTools("Temple_1", 2);
        // Gives the camp an orb with a custom loot bundle made from the second temple, so both
        // variants have something to keep or to remove.
        game.Do(() => DrawnObject.CreateLootOrbFromInstance(temples[1]));
        // The first press, still in the camp, must be refused with the request to use the tool on
        // the world map.
        game.PressDebugOption(member);
        Assert.Equal(DebugOptions.k_useOnWorldMap, DialogText(game));
        game.Click("BlueButton");
        game.CloseDebugPanel();
        game.ToWorldMap();
        game.Frames(5);
        int savedBefore = SavedCamp(game).m_drawnObjectsData!.Count;
        // Guards against an empty check: with almost nothing saved, the clean-up below would pass
        // without removing anything.
        Assert.True(savedBefore > 2);

        game.PressDebugOption(member);
        Assert.Equal(BoardTools.k_cleared, DialogText(game));
        Assert.Equal(BoardTools.k_clearTitle, game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText));
        List<SaveData_DrawnObject> kept = SavedCamp(game).m_drawnObjectsData!;
        // The && binds before the ||, so the ship may stay in both variants and an object with a
        // custom bundle only when orbs are to be kept.
        Assert.All(kept, o => Assert.True(o.m_prefabName == BoardTools.k_shipTemplate || orbsKept && o.m_exists_customLootBundle, o.m_prefabName + " stayed"));
        Assert.Equal(orbsKept, kept.Any(o => o.m_exists_customLootBundle));
        Assert.True(game.Read(static () => QoSyncManager.EnableFileProtection), "the file protection is back on");

        // Killed right after, the game comes back with the cleaned camp, never half of it.
        game.KillAndRestart();
        // The killed game may come back in either place, so both are accepted. The saved count is
        // compared only on the world map, before the camp is entered again.
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the world map or the camp");
        if (game.State == GameStateID.WorldMap)
        {
            Assert.Equal(kept.Count, SavedCamp(game).m_drawnObjectsData!.Count);
            game.ToCamp();
        }
        game.UntilInLevel();
        game.Frames(5);
        Assert.DoesNotContain(game.Read(static () => DrawnObject.GetAllDrawnObjects()), o => o.PrefabName == "Temple_1");
    }

    [Fact]
    public void The_corner_move_takes_five_of_twelve_to_the_lower_left_and_what_stood_there_goes_into_orbs()
    {
        using GameDriver game = InCamp();
        DriverWinsInCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        List<DrawnObject> made = game.SpawnWithDebugTools("Temple_1", 12);
        // In the order the camp keeps its temples, the order the tool takes them in.
        List<DrawnObject> temples = game.Read(() => DrawnObject.DrawnObjectLists[made[0].Definition].Where(made.Contains).ToList());
        game.Frames(2);
        Board board = game.Board;
        // The cell nearest to the zero point stands for the lower left corner.
        Cell corner = game.Read(() => board.GetCellNear(System.Numerics.Vector2.Zero)!);
        int orbsBefore = game.Read(static () => DrawnObject.GetAllOrbs().Count());
        // Anchor cells before the move, index for index with the temples; null for one that has no
        // cells.
        Cell?[] before = temples.Select(t => t.m_metaCell?.Anchor).ToArray();
        Select(game, temples[0]);

        game.PressDebugOption("MoveSelectedObjToLeftBorder_5");
        game.CloseDebugPanel();
        game.Frames(60);

        // (A spawned temple that landed in the corner is among what went into orbs.)
        List<DrawnObject> moved = temples.Where((t, i) => !t.IsDestroyed && !ReferenceEquals(t.m_metaCell?.Anchor, before[i])).ToList();
        // Compares order as well as number: exactly the first five of the list moved, and the
        // other seven kept their place or were destroyed.
        Assert.Equal(temples.Take(5), moved);
        Assert.All(moved, t => Assert.True(t.m_metaCell!.Anchor!.GetDistance(corner) <= 3, t + " is not in the corner"));
        Assert.True(game.Read(static () => DrawnObject.GetAllOrbs().Count()) > orbsBefore, "what stood in the corner went into orbs");
    }

    private static void DriverWinsInCamp(GameDriver game)
    {
        // The info bar (and with it the selection the tools read) shows once the player has won a level.
        game.CloseDebugPanel();
        DriverWins.WinALevelAndGoToCamp(game);
    }

    [Fact]
    public void The_tap_interval_refuses_zero_and_less_and_the_switch_puts_tappers_on_the_selected_kind()
    {
        using GameDriver game = InCamp();
        // A refused value falls back to 1 in the field, so the interval does not stay negative.
        game.SetDebugOption("AutoTapTime", "-5");
        Assert.Equal("1", game.DebugOptionText("AutoTapTime"));
        DriverWinsInCamp(game);
        List<DrawnObject> flowers = game.SpawnWithDebugTools("Dreamflower_2", 2);
        Select(game, flowers[0]);

        game.PressDebugOption("AutoTapStart_ALL");
        Assert.Contains("[Dreamflower_2]开启自动点击[该种类]", game.Toasts());
        // Only the first flower is selected, yet both must get a tapper, because ALL works on the
        // kind of the selected object.
        Assert.All(flowers, f => Assert.NotNull(game.Read(() => f.SceneObject.GetComponent<GM_AutoTap>())));
        // ONE takes the tapper off the selected object alone, so only the first flower is checked
        // after it.
        game.PressDebugOption("AutoTapStop_ONE");
        Assert.Contains("[Dreamflower_2]移除[当前物体]", game.Toasts());
        game.Frames(2);
        Assert.Null(game.Read(() => flowers[0].SceneObject.GetComponent<GM_AutoTap>()));
    }

    /// <summary>Buttons pressed in the wrong place, or with nothing selected, tell the tester and change nothing.</summary>
    [Theory]
    [InlineData("RingLootOrb", "请在家园使用")]
    [InlineData("CreateLootOrb", "请在家园使用")]
    [InlineData("MoveSelectedObjToLeftBorder_All", "请在家园使用")]
    [InlineData("RemoveSameDrawnObject", "请在家园使用")]
    [InlineData("AutoTapStart_ONE", "请在家园使用")]
    public void On_the_world_map_the_camp_tools_ask_for_the_camp(string member, string text)
    {
        using GameDriver game = GameDriver.StartDebug();
        // No level is entered, so the tools meet a valid game in the wrong place.
        game.UntilWorldMap();
        game.PressDebugOption(member);
        Assert.Equal(text, DialogText(game));
    }

    [Theory]
    [InlineData("ShowRechargeInfoSelected")]
    [InlineData("DrawnObject2Loot")]
    [InlineData("TestFunctionMagnet")]
    [InlineData("SpawnObjSelected")]
    [InlineData("ResortOrbColorByObj")]
    public void With_nothing_selected_the_selection_tools_say_so(string member)
    {
        using GameDriver game = InCamp();
        int objects = game.Read(static () => DrawnObject.GetAllDrawnObjects().Count);
        game.PressDebugOption(member);
        List<string> toasts = game.Toasts();
        Assert.Contains(DebugOptions.k_nothingFound, toasts);
        // Two toasts are expected from one press, and the unchanged object count below shows that
        // the tool stopped there.
        Assert.Contains(DebugOptions.k_nothingSelected, toasts);
        Assert.Equal(objects, game.Read(static () => DrawnObject.GetAllDrawnObjects().Count));
    }

    [Fact]
    public void Sending_to_the_event_map_outside_the_camp_asks_for_the_camp()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        // A name is filled in first, so the refusal comes from the place and not from an empty
        // field.
        game.SetDebugOption("ObjName", "Dreamflower_1");
        game.PressDebugOption("SpawnObj2Event");
        Assert.Contains(DebugOptions.k_useInCamp, game.Toasts());
    }

    [Fact]
    public void The_event_double_switch_flips_back_on_a_second_press_with_the_two_lines()
    {
        using GameDriver game = InCamp();
        // Read instead of assumed, so the test holds whichever way the switch stands at the start.
        // Two presses cover both directions, so both log lines appear.
        bool first = game.Read(static () => Orrowin.shell.Game.Event_Dupe_Disabled);
        game.PressDebugOption("Toggle_Event_DUPE");
        Assert.NotEqual(first, game.Read(static () => Orrowin.shell.Game.Event_Dupe_Disabled));
        game.PressDebugOption("Toggle_Event_DUPE");
        Assert.Equal(first, game.Read(static () => Orrowin.shell.Game.Event_Dupe_Disabled));
        Assert.Contains(game.Log, l => l.Text == "活动地图双倍功能->关闭");
        Assert.Contains(game.Log, l => l.Text == "活动地图双倍功能->启用");
    }

    [Fact]
    public void Spawning_by_name_makes_the_count_asked_and_none_for_a_count_of_zero()
    {
        using GameDriver game = InCamp();
        int Flowers() => game.Read(static () => DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Dreamflower_1"));
        int before = Flowers();
        game.SetDebugOption("ObjName", "Dreamflower_1");
        game.SetDebugOption("ObjNameCnt", "0");
        // A count of zero is taken literally and makes nothing; it does not fall back to one.
        game.PressDebugOption("SpawnObj");
        game.Frames(2);
        Assert.Equal(before, Flowers());
        game.SetDebugOption("ObjNameCnt", "3");
        game.PressDebugOption("SpawnObj");
        game.Frames(2);
        Assert.Equal(before + 3, Flowers());

        game.SetDebugOption("ItemType", "能量球2");
        Assert.Contains(game.Log, l => l.Text == " 改变 生成预定义物品 能量球2");
        game.PressDebugOption("SpawnObjDefine");
        Assert.Contains(game.Log, l => l.Text == "将要生成物品Loot_Orb_2_Root");
        game.SetDebugOption("ItemType", "None");
        // Counts the lines already logged by the choice above, so the press with "None" must add
        // no further spawn line.
        int logged = game.Log.Count(l => l.Text.StartsWith("将要生成物品", StringComparison.Ordinal));
        game.PressDebugOption("SpawnObjDefine");
        Assert.Equal(logged, game.Log.Count(l => l.Text.StartsWith("将要生成物品", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_selection_tools_scale_report_and_wrap_the_selected_object()
    {
        using GameDriver game = InCamp();
        DriverWinsInCamp(game);
        Monster.Cheat_AllAutonomyOn = false;
        DrawnObject temple = game.SpawnWithDebugTools("Temple_1", 1)[0];
        Select(game, temple);

        game.PressDebugOption("SetDrawnScale5");
        // The button's digit stands for tenths: 5 gives a resting scale of 0.5 on both axes.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), temple.RestingScale);
        game.PressDebugOption("ShowRechargeInfoSelected");
        Assert.Contains(game.Log, l => l.Text.StartsWith("剩余可点击次数:", StringComparison.Ordinal));
        game.PressDebugOption("DrawnObject2Loot");
        game.Frames(2);
        // Wrapping destroys the temple on the board with the reason ToBubble, and an orb then
        // carries it in its bundle as instance loot.
        Assert.True(temple.IsDestroyed);
        Assert.Equal(DeathReasonID.ToBubble, temple.m_deathReason);
        Assert.Contains(game.Read(static () => DrawnObject.GetAllOrbs()), o => o.CustomLootBundle.InstanceLoot.Any(i => i.m_prefabName == "Temple_1"));
    }

    /// <summary>The buttons of the board tools, the ones that empty the camp last.</summary>
    private static readonly string[] s_boardButtons =
    [
        "SpawnObjSelected", "SpawnObj", "SpawnObj2Event", "SpawnObjDefine", "SpawnObjOrb", "SpawnObjDragon", "SetDragonPower", "UnlockGround",
        "HealAndSell", "OneKey", "SpawnAllElfs", "WakeAllDragon", "RelaxAllDragon", "SleepAllDragon", "SpawnStoneBuild", "SpawnStone",
        "SpawnMagicBuild", "SpawnMagic", "AddHomePoint", "SpawnGoldenlife", "ResetDailyChest", "RefreshShop", "ClearHomeEntities",
        "ClearHomeEntitiesWithoutOrb", "RingLootOrb", "CreateLootOrb", "CreateFlowerLootOrb", "MoveSelectedObjToLeftBorder_All",
        "MoveSelectedObjToLeftBorder_5", "ShowRechargeInfoSelected", "RemoveSameDrawnObject", "AutoTapStart_ALL", "AutoTapStart_ONE",
        "AutoTapStop_ONE", "AutoTapStop_ALL", "AutoTapChangeToDoubleTap", "AutoTapChangeToHarvest", "TestFunctionMagnet",
        "TestFunctionSetInactivation", "ChangeOrbNumberVisible", "ChangeOrbColor", "ChangeOrbText", "ResortOrbColor", "TapAllOrbs",
        "ResortOrbColorByObj", "SwitchLevelUIDisplay", "SwitchLevelWordGogDisplay", "SwitchLevelWordUIDisplay", "ReloadEntitysFromMap",
        "ReCreateKeyHole", "DrawnObject2Loot", "SetDrawnScale9", "SetDrawnScale7", "SetDrawnScale5", "SetDrawnScale3", "SetDrawnScale2",
        "RefineOrbs", "SetMonsterScale1", "SetMonsterScale2", "QueryAllDragonPower", "SetCaseDuration_Home", "Toggle_ALWAYS_DUPE",
        "Toggle_Event_DUPE", "ClearMonsters", "RateApps", "ClearHomeLevel", "ClearMonster", "ClearHomeAll",
    ];

    [Fact]
    public void Every_board_button_pressed_in_the_camp_runs_without_a_failure()
    {
        using GameDriver game = InCamp();
        // The buttons that spawn by name read this field, so it is filled once before the loop.
        game.SetDebugOption("ObjName", "Dreamflower_1");
        // Failures are gathered and checked after the loop, so one bad button does not hide those
        // behind it and one run names them all.
        var failures = new List<string>();
        foreach (string member in s_boardButtons)
        {
            // Remembers how many errors there were, so new ones from the press and its three
            // frames are put down to this button.
            int before = game.HostErrors.Count;
            game.PressDebugOption(member);
            game.Frames(3);
            failures.AddRange(game.HostErrors.Skip(before).Select(e => member + ": " + e));
            // A place text or a dialog the button shows is read away (the panel closed for it, as a tester does).
            for (int i = 0; i < 5 && game.Read(static () => PopupManager.CurrentDefinition) != null; i++)
            {
                game.CloseDebugPanel();
                if (game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Any(b => b.SceneObject.Name == "BlueButton" && b.SceneObject.ActiveInHierarchy)))
                {
                    game.Click("BlueButton");
                }
                game.Frames(10);
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_double_reward_switches_flip_the_always_double_test_and_make_the_camp_case_last_ten_seconds()
    {
        using GameDriver game = InCamp();
        Assert.False(game.Read(static () => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE));
        game.PressDebugOption("SetCaseDuration_Home");
        // One press changes two things: it turns the always-double test on and sets the camp
        // duration to 10.
        Assert.True(game.Read(static () => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE));
        Assert.Equal(10, game.Read(static () => Orrowin.foundation.config.ReraderIppConfig.PROGRESSION_HOME_DUPE_DURATION));
        // The plain toggle starts from the state the button above left, so this press turns the
        // test off again.
        game.PressDebugOption("Toggle_ALWAYS_DUPE");
        Assert.False(game.Read(static () => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE));
        Assert.Contains(game.Log, l => l.Text == "必定双倍->关闭");
    }

    [Fact]
    public void The_animation_speed_field_sets_the_info_bar_speed_and_a_speed_of_zero_counts_as_one()
    {
        using GameDriver game = InCamp();
        game.SetDebugOption("DengPaoSpeed", "2.5");
        Assert.Equal("2.5", game.DebugOptionText("DengPaoSpeed"));
        Assert.Equal(2.5f, game.Read(static () => Orrowin.ui.hud.Component_ObjectInfoBar.AnimationSpeed));
        game.SetDebugOption("DengPaoSpeed", "0");
        Assert.Equal(1f, game.Read(static () => Orrowin.ui.hud.Component_ObjectInfoBar.AnimationSpeed));
    }

    [Fact]
    public void The_orb_tools_make_ten_orbs_of_what_the_content_has_and_report_the_missing_templates_once()
    {
        using GameDriver game = InCamp();
        int orbsBefore = game.Read(static () => DrawnObject.GetAllOrbs().Count);
        // Splits the tool's templates by whether the loaded content defines them, so the test
        // follows the content and not a fixed list.
        string[] known = BoardTools.k_flowerOrb.Where(t => game.Read(() => Orrowin.data.MatchObjectDefinition.Definitions.ContainsKey(t))).ToArray();
        string[] missing = BoardTools.k_flowerOrb.Except(known).ToArray();

        game.PressDebugOption("CreateFlowerLootOrb");
        game.Frames(2);

        // Skips as many orbs as there were before, which relies on new orbs standing after the old
        // ones in the list.
        List<DrawnObject> made = game.Read(static () => DrawnObject.GetAllOrbs()).Skip(orbsBefore).ToList();
        Assert.Equal(BoardTools.k_orbsMade, made.Count);
        // Both sides are sorted, so only the set of templates and their number matter, not the
        // order in the bundle.
        Assert.All(made, orb => Assert.Equal(known.Order(), orb.CustomLootBundle.PrefabLoot.Order()));
        // One error line covers the missing templates of the whole press, not one for each orb;
        // with nothing missing, none is expected.
        Assert.Equal(missing.Length > 0 ? 1 : 0, game.Log.Count(l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error && l.Text.StartsWith("没有找到物品模板", StringComparison.Ordinal)));
    }
}
