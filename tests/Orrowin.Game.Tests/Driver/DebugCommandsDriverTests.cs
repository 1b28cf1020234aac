/*
 * Drives the debug console commands and the debug keys against a running game, then checks what
 * changed on the board, in the wallet, in goals, saves, dialogs and the log. A test starts its own
 * GameDriver, usually through InCamp, and disposes it on leaving. Commands go in through Run, or
 * through Made when the objects they create matter. Game state is read back inside game.Read, and
 * the test advances frames itself wherever an effect needs time. Several checks take a baseline
 * first and compare against it, so the order of statements within a test matters.
 */
using Orrowin.data;
using Orrowin.debug;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The cheat commands on the real game, called on the "Commonds" component as the panel and the console call them,
/// and the three buttons F2, F12 and Delete pressed as a tester presses them in debug mode.
/// </summary>
public sealed class DebugCommandsDriverTests
{
    /// <summary>
    /// Names the home level as the one to enter from the world map and returns only once the game
    /// is in a level, so callers can use the board at once. Tests that press the debug keys with
    /// effect pass debug as true. The caller owns the returned driver and must dispose it.
    /// </summary>
    private static GameDriver InCamp(bool debug = false)
    {
        var options = new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID };
        GameDriver game = debug ? GameDriver.StartDebug(options) : GameDriver.Start(options);
        game.UntilInLevel();
        return game;
    }

    /// <summary>
    /// Looks the console up afresh for each call, so it still works after a restart or a change of
    /// scene. An exception thrown by the command reaches the caller, which the malformed spawn list
    /// check depends on.
    /// </summary>
    private static void Run(GameDriver game, Action<ConsoleCommands> command) => game.Do(() => command(DebugOptions.Current!.InitConsole()));

    /// <summary>What a command made at once, by template name (a loot orb counts as what it holds).</summary>
    private static List<string> Made(GameDriver game, Action<ConsoleCommands> command) => game.Read(() =>
    {
        // The snapshot, the command and the second look all happen inside one Read, so only
        // objects that exist as soon as the command returns are counted.
        HashSet<DrawnObject> before = DrawnObject.GetAllDrawnObjects().ToHashSet();
        command(DebugOptions.Current!.InitConsole());
        // Duplicates stay in the result, so two spawned flowers give the name twice. The ordinal
        // sort makes the order independent of how objects are registered, and expected lists must
        // be written in that same order.
        return DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o))
            .SelectMany(o => o.CustomLootBundle.HasPrefabLoot ? o.CustomLootBundle.PrefabLoot.ToList() : [o.PrefabName])
            .Order(StringComparer.Ordinal).ToList();
    });

    /// <summary>
    /// An ordinal substring match over the logged lines, so a message constant can be checked alone
    /// or with the value the command appends to it. It does not tell which call wrote the line.
    /// </summary>
    private static bool Logged(GameDriver game, string text) => game.Log.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Spawning_takes_an_exact_template_else_every_spawnable_name_holding_the_text_and_lists_must_match()
    {
        using GameDriver game = InCamp();
        // The expected names come from the definition table itself, under the same ordinal sort
        // that Made applies, so added or removed templates need no change here.
        List<string> dragons = game.Read(() => MatchObjectDefinition.Definitions
            .Where(d => d.Value.CanSpawnDirectly && d.Key.Contains("Dragon", StringComparison.Ordinal)).Select(d => d.Key).Order(StringComparer.Ordinal).ToList());
        // With a single match, the next check could not tell a search that spawns every match from
        // one that stops at the first.
        Assert.True(dragons.Count > 1);

        // No template is named "Dragon": one of every spawnable template whose name holds it.
        Assert.Equal(dragons, Made(game, c => c.SpawnObjectType("Dragon")));
        Assert.Equal(["Dreamflower_1", "Dreamflower_1"], Made(game, c => c.SpawnObjectType("Dreamflower_1", 2)));
        // A count of zero makes nothing even though the text matches several templates.
        Assert.Empty(Made(game, c => c.SpawnMass("Dragon", 0)));

        // A template that may not be spawned directly makes nothing and does not fall back to the text search,
        // though other templates hold its name.
        string prefix = game.Read(() => MatchObjectDefinition.Definitions.Keys.First(k => MatchObjectDefinition.Definitions.Keys.Any(o => o != k && o.Contains(k, StringComparison.Ordinal))));
        // The chosen name is contained in another template's name, so a fallback to the text
        // search would have something to find. Only the flag on that one definition is changed.
        game.Do(() => MatchObjectDefinition.Definitions[prefix].CanSpawnDirectly = false);
        try
        {
            Assert.Empty(Made(game, c => c.SpawnObjectType(prefix, 2)));
            // The mass spawn may make other templates that hold the text; only the barred one has
            // to be missing.
            Assert.DoesNotContain(prefix, Made(game, c => c.SpawnMass(prefix)));
        }
        finally
        {
            // Restores the flag even when an assertion throws, because the table is reached
            // statically and the spawns below read it too.
            game.Do(() => MatchObjectDefinition.Definitions[prefix].CanSpawnDirectly = true);
        }

        // Lists: paired by position; other lengths are reported and a count that is no number fails, both making nothing.
        Assert.Equal(["Dreamflower_1", "Dreamflower_1", "Dreamflower_2"], Made(game, c => c.SpawnFromList("Dreamflower_1,Dreamflower_2", "2,1")));
        // Two names against one count: the lengths differ, so not even the first pair is spawned.
        Assert.Empty(Made(game, c => c.SpawnFromList("Dreamflower_1,Dreamflower_2", "1")));
        Assert.True(Logged(game, ConsoleCommands.k_spawnListMismatch));
        // Counted before the failing call. The first pair, one Dreamflower_1, is valid by itself,
        // so an unchanged count shows that the bad second count stops the command before it spawns
        // anything.
        int objects = game.Read(static () => DrawnObject.GetAllDrawnObjects().Count);
        Assert.Throws<FormatException>(() => Run(game, c => c.SpawnFromList("Dreamflower_1,Dreamflower_1", "1,x")));
        Assert.Equal(objects, game.Read(static () => DrawnObject.GetAllDrawnObjects().Count));

        // Off the board (the world map) nothing is spawned.
        game.ToWorldMap();
        Assert.Empty(Made(game, c => c.SpawnObjectType("Dreamflower_1", 3)));
    }

    [Fact]
    public void Currency_commands_raise_the_cap_to_the_amount_and_cap_commands_cut_the_amount()
    {
        using GameDriver game = InCamp();
        int cap = game.Read(() => Currencies.GetCap(CurrencyID.Emblems));

        // An amount above the cap lifts the cap to the same figure: with a cap of 1000, both
        // amount and cap end at 1500.
        Run(game, c => c.SetCoins(cap + 500));
        Assert.Equal((cap + 500, cap + 500), game.Read(() => (Currencies.Emblems, Currencies.GetCap(CurrencyID.Emblems))));
        Run(game, c => c.SetPremium(100_000));
        Assert.Equal(100_000, game.Read(() => Currencies.Premium));
        // Only a lower bound is checked, since a cap that was already higher than the amount has
        // no need to move.
        Assert.True(game.Read(() => Currencies.GetCap(CurrencyID.Premium)) >= 100_000);

        // The amount is set to 50 before the cap drops to 10, so there is something to cut. In the
        // other order, setting 50 would lift the cap again and the check for 10 would fail.
        Run(game, c => c.SetCoins(50));
        Run(game, c => c.SetCapCoins(10));
        Run(game, c => c.SetStone(50));
        Run(game, c => c.SetCapStone(10));
        Assert.Equal((10, 10, 10, 10), game.Read(() => (Currencies.Emblems, Currencies.GetCap(CurrencyID.Emblems), Currencies.Stone, Currencies.GetCap(CurrencyID.Stone))));

        Run(game, c => c.SetEnergy(77));
        Run(game, c => c.SetDragonPower(321));
        Assert.Equal((77, 321), game.Read(() => (Currencies.Energy, DrawnObject.TotalDragonPower)));

        // What the commands set is the player's from then on.
        Run(game, c => c.SetCoins(500));
        game.Restart();
        game.UntilInLevel();
        Assert.Equal(500, game.Read(() => Currencies.Emblems));
    }

    [Fact]
    public void Killed_land_heals_25_cells_a_frame_and_killing_past_the_living_cells_loses_the_level()
    {
        using GameDriver game = InCamp();
        int dead = game.Read(() => game.Board.DeadCells.Count);
        // KillTiles adds to the cells already dead, so the difference is passed: with 12 dead,
        // killing 48 more gives 60. The total of 60 is picked to need two full healing batches and
        // a partial one.
        Run(game, c => c.KillTiles(60 - dead));
        Assert.Equal(60, game.Read(() => game.Board.DeadCells.Count));

        // A fixed copy of the dead cells, so that progress is measured over the same 60 cells
        // whatever happens to the board's own list during healing.
        List<Orrowin.board.Cell> cells = game.Read(() => game.Board.DeadCells.ToList());
        // The pattern also counts a cell with no DeathComponent as healed, not just one whose
        // component needs no more healing.
        int Healed() => game.Read(() => cells.Count(c => c.DeathComponent is not { NeedsMoreHealing: true }));
        // The healing is an enumerator queued on the main thread dispatcher, so it moves on as
        // frames are run and not within this call.
        Run(game, c => EngineMainThreadDispatcher.Instance.Enqueue(c.HealAllLandEnumerator()));
        var steps = new List<int>();
        // Records only frames in which the healed count changed, so a frame without progress adds
        // no entry. Counts of 25, 50 and 60 give steps of 25, 25 and 10. The limit of ten frames
        // ends the loop if healing stalls.
        for (int frame = 0, last = 0; frame < 10 && last < 60; frame++)
        {
            game.Frame();
            int now = Healed();
            if (now != last)
            {
                steps.Add(now - last);
            }
            last = now;
        }
        Assert.Equal([25, 25, 10], steps);

        // HealTiles takes the first cells of the dead list, stopping at its end.
        game.ToLevel(DriverWins.k_firstLevel);
        game.Frames(5);
        // Read before the command runs, because these are the cells it is expected to pick and the
        // list may differ afterwards.
        List<Orrowin.board.Cell> first = game.Read(() => game.Board.DeadCells.Take(3).ToList());
        Run(game, c => c.HealTiles(3));
        Assert.All(first, c => Assert.False(game.Read(() => c.DeathComponent?.NeedsMoreHealing ?? false)));

        // Far more than the board holds, so the count runs past the last living cell. The defeat
        // may follow some time later, hence the wait further down.
        Run(game, c => c.KillTiles(100_000));
        Assert.Empty(game.Read(() => game.Board.LivingCells));
        game.Until(() => game.Read(() => game.Game!.CurrentLevel?.State) == LevelStateID.Defeat, "the lost level", 300);
    }

    [Fact]
    public void Win_heals_and_completes_a_level_but_not_the_camp()
    {
        using GameDriver game = InCamp();
        Run(game, c => c.Win());
        // Gives a delayed completion time to show itself before the camp is checked to be still in
        // play.
        game.Frames(5);
        Assert.Equal(LevelStateID.Playing, game.Read(() => game.Game!.CurrentLevel!.State));

        game.ToLevel(DriverWins.k_firstLevel);
        game.Frames(5);
        Run(game, c => c.Win());
        // No frames are run in between, so the level must be complete by the time the command
        // returns.
        Assert.Equal(LevelStateID.Complete, game.Read(() => game.Game!.CurrentLevel!.State));
        Assert.All(game.Read(() => game.Board.DeadCells.ToList()), c => Assert.False(c.DeathComponent?.NeedsMoreHealing ?? false));
    }

    [Fact]
    public void Camp_stars_complete_one_open_camp_goal_per_count_and_refresh_the_tally_only_when_the_goals_run_out()
    {
        using GameDriver game = InCamp();
        // Open camp goals are incomplete, belong to the home level and are not fog goals. They
        // keep the order of AllGoals, which the Skip comparison below relies on.
        List<Goal> Open() => game.Read(() => GoalManager.AllGoals.Where(g => !g.Complete && g.LevelID == Globals.k_homeLevelID && !g.IsFogGoal).ToList());
        int Feedback() => game.Read(() => InLevel_UIEventHandler.Current!.StarTallyFeedbackCount);
        // Stars from levels, so the camp shows its tally.
        Run(game, c => c.SetStars(5));
        Assert.Equal(5, game.Read(static () => LevelDataManager.TotalLevelStarsEarned));
        List<Goal> open = Open();
        // The next two commands use up two goals; some must remain open, or the tally would
        // refresh and the unchanged-count check would fail.
        Assert.True(open.Count >= 4);

        int tally = Feedback();
        Run(game, c => c.AddCampStars(0));
        Run(game, c => c.AddCampStars(1));
        // The counts 0 and 1 together complete exactly the first two open goals and leave the rest
        // in order.
        Assert.Equal(open.Skip(2), Open());
        Assert.Equal(tally, Feedback());

        // The chain "D" is no chain: reported, it becomes NONE and only goals of no chain are taken.
        List<Goal> none = Open().Where(g => g.ChainID == GoalChainID.NONE).ToList();
        Run(game, c => c.AddCampStars_ForChain("D", 100));
        Assert.True(Logged(game, ConsoleCommands.k_chainConversionError.Replace("{0}", "D", StringComparison.Ordinal)));
        Assert.All(none, g => Assert.True(g.Complete));
        Assert.All(Open(), g => Assert.NotEqual(GoalChainID.NONE, g.ChainID));

        Run(game, c => c.AddCampStars(100));
        Assert.Empty(Open());
        // Two refreshes in all: the chain command ran out of goals without a chain, and the call
        // for 100 ran out of the remaining ones.
        Assert.Equal(tally + 2, Feedback());

        game.ToWorldMap();
        Run(game, c => c.AddCampStars(1));
        Assert.True(Logged(game, ConsoleCommands.k_campStarsOutsideCamp));
    }

    [Fact]
    public void The_definition_cache_keeps_the_first_removed_definition_and_never_replaces_one_in_the_table()
    {
        using GameDriver game = InCamp();
        // Kept so that dataCache can be inspected directly, while Run looks the console up on its
        // own; the checks need both to reach the same cache.
        ConsoleCommands commands = game.Read(() => DebugOptions.Current!.InitConsole());
        MatchObjectDefinition original = game.Read(() => MatchObjectDefinition.Definitions["Dreamflower_1"]);

        Run(game, c => c.RemoveDreamflowerData());
        Assert.False(game.Read(() => MatchObjectDefinition.Definitions.ContainsKey("Dreamflower_1")));
        // Re-added while another of the name is in the table: that one stays.
        var stand = new MatchObjectDefinition();
        // A distinct instance under the same name, so that Assert.Same can tell it from the
        // original by reference.
        game.Do(() => MatchObjectDefinition.Definitions["Dreamflower_1"] = stand);
        Run(game, c => c.ReAddDreamflowerData());
        Assert.Same(stand, game.Read(() => MatchObjectDefinition.Definitions["Dreamflower_1"]));
        // Removed again: the cache keeps the first.
        Run(game, c => c.RemoveDreamflowerData());
        Assert.Same(original, commands.dataCache["Dreamflower_1"]);
        Run(game, c => c.ReAddDreamflowerData());
        Assert.Same(original, game.Read(() => MatchObjectDefinition.Definitions["Dreamflower_1"]));

        // Removing an unknown name must not leave an empty entry in the cache, which a later
        // re-add could put into the table.
        Run(game, c => c.RemoveMatchObjectData("No_Such_Template"));
        Assert.False(commands.dataCache.ContainsKey("No_Such_Template"));
    }

    [Fact]
    public void WinNextLevel_wins_the_highest_unlocked_level_once_and_warns_otherwise()
    {
        using GameDriver game = GameDriver.Start();
        game.UntilWorldMap();
        // This test starts on the world map instead of in the camp, because the command picks its
        // level from the map. The level must not have been won yet, as the next check confirms.
        string level = game.Read(() => WorldMapManager.Instance!.GetHighestUnlockedLevel()!.ActiveLevelID);
        Assert.Equal(0, game.Read(() => LevelDataManager.Get(level)!.TimesWon));

        Run(game, c => c.WinNextLevel());
        Assert.True(Logged(game, ConsoleCommands.k_winSelected + level));
        LevelData data = game.Read(() => LevelDataManager.Get(level)!);
        // A win through the command leaves fixed statistics: one win, a best time of 1, one star
        // and a score of 100.
        Assert.Equal((1, 1f, 1, 100), (data.TimesWon, data.BestTime, data.MaxStarsAchieved, data.HighScore));
        Assert.Equal(level, game.Read(() => game.Game!.LevelJustCompletedForFirstTime));
        game.UntilWorldMap();
        game.Frames(10);

        // The level the info panel shows comes first: the one just won is not won again.
        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.Camera.WorldToScreen(game.Read(() => WorldMapManager.Instance!.GetLocationForLevelID(level)!.Transform.Position)));
        game.Frames(2);
        // Confirms that the tap opened the panel for this very level; otherwise the command would
        // fall back to the highest unlocked one and the warning would not name it.
        Assert.Equal(level, game.Read(() => WorldMapManager.Instance!.LevelInfoPanelScript!.GetCurrentLevelID()));
        Run(game, c => c.WinNextLevel());
        Assert.True(Logged(game, ConsoleCommands.k_winAlreadyWon.Replace("{0}", level, StringComparison.Ordinal)));

        // The statistics were saved: a restart reads the win.
        game.Restart();
        game.UntilWorldMap();
        Assert.Equal(1, game.Read(() => LevelDataManager.Get(level)!.TimesWon));

        game.ToCamp();
        Run(game, c => c.WinNextLevel());
        Assert.True(Logged(game, ConsoleCommands.k_winNoWorldMap));
    }

    [Fact]
    public void Spawning_all_dragons_asks_first_then_holds_goal_progress_for_three_seconds_with_its_toasts()
    {
        using GameDriver game = InCamp();
        Run(game, c => c.SpawnAllObjects());
        game.Frames(30);
        Assert.Equal(ConsoleCommands.k_spawnAllHeader, game.DialogText()?.Header);
        Assert.Equal(ConsoleCommands.k_spawnAllBody, game.DialogText()?.Body);
        // The baseline for the refusal: after the red button the number of objects must be the
        // same.
        int objects = game.Read(static () => DrawnObject.GetAllDrawnObjects().Count);
        game.Click("RedButton");
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition) == null, "the spawn-all dialog closed", 120);
        Assert.Equal(objects, game.Read(static () => DrawnObject.GetAllDrawnObjects().Count));

        Run(game, c => c.SpawnAllDragons());
        game.Frames(30);
        Assert.Equal((ConsoleCommands.k_spawnDragonsHeader, ConsoleCommands.k_spawnDragonsBody), game.DialogText());
        game.Click("BlueButton");
        game.Until(() => game.Toasts().Contains(ConsoleCommands.k_dragonsWaiting), "the three seconds' toast", 120);
        // Read while the waiting toast is up, since goal progress is barred only until the dragons
        // are done; the last check sees it allowed again.
        Assert.False(game.Read(() => GoalManager.ProgressAllowed));
        game.Until(() => game.Toasts().Contains(ConsoleCommands.k_dragonsDone), "the done toast", 300);
        Assert.True(game.Read(() => GoalManager.ProgressAllowed));
    }

    [Fact]
    public void Test_switches_and_the_time_scale()
    {
        using GameDriver game = InCamp();
        Run(game, c => c.TimeScale(3f));
        Assert.Equal(3f, game.Read(() => game.Host.Time.TimeScale));
        // Puts the time scale back to normal before the other switches are tried.
        Run(game, c => c.TimeScale(1f));

        // The commands here flip a flag, so a check for true holds only if the flag was off before
        // the call.
        Run(game, c => c.ToggleAlwaysProgressionDupe());
        Assert.True(game.Read(static () => DEBUG.TEST_ALWAYS_PROGRESSION_DUPE));
        Run(game, c => c.ToggleChallengesTestMode());
        Assert.True(game.Read(static () => ConsoleCommands.TEST_CHALLENGES_MODE_ENABLED));
        Run(game, c => c.ToggleMatching());
        Assert.True(game.Read(static () => DEBUG.DisableMatching));
        // Flips matching back, as the flag is static and not tied to this driver.
        Run(game, c => c.ToggleMatching());

        // A simulated back press is taken by the first handler that acts on it.
        Run(game, c => c.SimulateAndroidBackButtonPress());
        Assert.True(game.Read(static () => Orrowin.shell.Game.AndroidBackButtonOrESCPressed));

        // Enemy commands need an enemy scenario; the camp has none.
        Run(game, c => c.EnemiesOff());
        Assert.False(game.Read(static () => DEBUG.EnemiesOff));
        Assert.True(Logged(game, ConsoleCommands.k_noEnemyScenario));

        Run(game, c => c.TestPurchase("no_such_pack"));
        Assert.True(Logged(game, ConsoleCommands.k_noPurchaseDefinition + "no_such_pack"));
    }

    [Fact]
    public void ClearHome_deletes_the_camp_save_for_good_and_the_camp_starts_anew()
    {
        using GameDriver game = InCamp();
        // The number of these flowers in a new camp. With 4 of them, the spawn below makes 6; a
        // camp restored from its save would show 6 after the restart, a new one shows 4 again.
        int fresh = game.Read(static () => DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Dreamflower_1"));
        Run(game, c => c.SpawnObjectType("Dreamflower_1", 2));
        game.ToWorldMap();
        // Proves that a camp save exists once the world map is reached; without it, its absence
        // after ClearHome would show nothing.
        Assert.True(game.Read(static () => Orrowin.save.storage.QoSaveLoad.HasGameData(Globals.k_homeLevelID)));

        Run(game, c => c.ClearHome());
        Assert.False(game.Read(static () => Orrowin.save.storage.QoSaveLoad.HasGameData(Globals.k_homeLevelID)));
        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(fresh, game.Read(static () => DrawnObject.GetAllDrawnObjects().Count(o => o.PrefabName == "Dreamflower_1")));
    }

    [Fact]
    public void Small_commands_report_or_change_what_they_name()
    {
        using GameDriver game = InCamp();
        Run(game, c => c.SetLifeSecsLeft(10));
        Assert.True(Logged(game, ConsoleCommands.k_lifeDeprecated));
        Run(game, c => c.DumpTimerData());
        Assert.True(Logged(game, "DumpTimerData:"));
        Run(game, c => c.Shop_ResetTimedShop());
        Assert.True(Logged(game, "[Corvath] DEBUG -- reset timed shop entries"));

        // The cast drops the fraction, so 1000.7 seconds counts as 1000 and a delay of 120 gives
        // 1120. No frame is run between this reading and the command.
        ulong now = game.Read(static () => (ulong)(Currencies.UtcNow() - Orrowin.foundation.time.QoDate.Epoch).TotalSeconds);
        Run(game, c => c.SetEnergySecsLeft(120));
        Assert.Equal(now + 120, game.Read(static () => Currencies.s_nextEnergyTime));

        // The first star goal of the camp is skipped (completed); an index past the list does nothing.
        Goal first = game.Read(() => game.Game!.CurrentLevel!.Data.ActiveStarGoals[0]);
        Assert.False(first.Complete);
        Run(game, c => c.SkipQuestFromChain(0));
        Assert.True(first.Complete);
        Run(game, c => c.SkipQuestFromChain(99));

        Run(game, c => c.ToggleCameraDebug());
        // One frame lets the labels fill in their text before it is read.
        game.Frame();
        Assert.Contains("Zoom: ", game.Read(() => game.Host.FindFirst<CameraDebugLabels>()!.CameraText!.Text), StringComparison.Ordinal);
        Assert.StartsWith("State: ", game.Read(() => game.Host.FindFirst<CameraDebugLabels>()!.CameraState!.Text), StringComparison.Ordinal);
        Run(game, c => c.ToggleCameraDebug());
        // Labels that no longer exist count as hidden, just like inactive ones.
        Assert.False(game.Read(() => game.Host.FindFirst<CameraDebugLabels>()?.SceneObject.ActiveSelf ?? false));

        Run(game, c => c.DiscoverAll());
        Assert.All(game.Read(static () => MatchObjectDefinition.Definitions.Values.ToList()), d => Assert.Equal(DiscoveryItemStateID.Discovered, d.m_discoveryState));
        Run(game, c => c.DestroyAllObjects());
        // Destruction may still be playing out, so dying and dead objects pass as well as
        // destroyed ones. Icons are left out, and the object's name is shown on failure.
        Assert.All(game.Read(static () => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsIcon).ToList()),
            o => Assert.True(o.IsDestroyed || o.State is MatchStateID.Dying or MatchStateID.Death, o.PrefabName));
        Run(game, c => c.DeleteAllSaves());
        game.Frames(30);
        Assert.Equal(ScriptLocalization.Get("Settings/DeleteSaves_Title"), game.DialogText()?.Header);
        // Declined: nothing goes and the camp plays on (a deletion reloads the game as a new player's).
        game.Click("RedButton");
        game.Frames(30);
        Assert.Null(game.Read(static () => PopupManager.CurrentDefinition));
        Assert.Equal(GameStateID.InLevel, game.State);

        game.ToWorldMap();
        // On the world map there is no current level, so the command reports that and has no goal
        // to complete.
        Run(game, c => c.SkipQuestFromChain(0));
        Assert.True(Logged(game, "CurrentLevel is null"));
        Run(game, c => c.ToggleLevelUnlocks());
        Assert.True(game.Read(static () => DEBUG.UnlockAllLevels));
    }

    [Fact]
    public void F2_hides_and_shows_the_interface_F12_takes_the_screenshots_and_held_Delete_sells_the_selection_at_once()
    {
        using GameDriver game = InCamp(debug: true);
        game.Frames(2);
        Assert.True(game.Read(static () => ConsoleCommands.Exists));
        SceneObject root = game.Read(static () => GuiManager.UIRoot!);
        // Both references are taken while the interface is visible, so the later checks look at
        // the same objects even when they are inactive.
        SceneObject hud = game.Read(static () => InLevel_UIEventHandler.Current!.SceneObject);

        // The whole interface goes, the interface root among it; the debug panel stays reachable.
        game.Key(KeyCode.F2);
        // False only when both are off. The HUD is checked through its hierarchy, since it may be
        // hidden by a parent and not by its own flag.
        Assert.False(game.Read(() => root.ActiveSelf || hud.ActiveInHierarchy));
        game.OpenDebugPanel();
        game.CloseDebugPanel();
        game.Key(KeyCode.F2);
        Assert.True(game.Read(() => root.ActiveSelf && hud.ActiveInHierarchy));

        game.Key(KeyCode.F12);
        // The capture stops time while it works, so a scale of zero marks its start; the capture
        // component disappearing marks its end, after which the scale must be 1 again.
        game.Until(() => game.Read(() => game.Host.Time.TimeScale) == 0f, "time stopped for the screenshot set", 5);
        Assert.NotNull(game.Read(() => game.Host.FindFirst<ScreenshotSetCapture>()));
        game.Until(() => game.Read(() => game.Host.FindFirst<ScreenshotSetCapture>()) == null, "the screenshot set", 30);
        Assert.Equal(1f, game.Read(() => game.Host.Time.TimeScale));
        string[] shots = Directory.GetFiles(Path.Combine(game.DataFolder, ScreenshotSetCapture.k_folderName), "*.png");
        Assert.Single(shots);
        // The first four bytes of the PNG signature, which show that the file holds image data and
        // not just the extension.
        Assert.Equal([137, 80, 78, 71], File.ReadAllBytes(shots[0]).Take(4).ToArray());

        // A release build takes no screenshots.
        game.Do(static () => GuiManager.DevelopmentBuild = false);
        try
        {
            game.Key(KeyCode.F12);
            game.Frames(3);
            // The one file is the earlier screenshot; a second would mean that F12 still worked
            // with the development flag off.
            Assert.Single(Directory.GetFiles(Path.Combine(game.DataFolder, ScreenshotSetCapture.k_folderName), "*.png"));
            Assert.Equal(1f, game.Read(() => game.Host.Time.TimeScale));
        }
        finally
        {
            // Restored even on failure, because the flag is static and the Delete check below
            // needs the debug keys again.
            game.Do(static () => GuiManager.DevelopmentBuild = true);
        }

        // A flower marked as not sellable is selected by a tap and sold, without a dialog, while Delete is held.
        DrawnObject flower = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => o.PrefabName.StartsWith("Dreamflower_", StringComparison.Ordinal) && o.m_metaCell != null));
        game.Do(() => flower.MatchDefinition!.m_baseSellValue = -1);
        game.Tap(game.ScreenOf(flower));
        Assert.Same(flower, game.Read(() => MasterObjectMover.Instance.ActiveObject));
        // The key stays down over several frames, since the sale depends on Delete being held and
        // not on a single press.
        game.Do(() => game.Input.KeyDown(KeyCode.Delete));
        game.Frames(3);
        game.Do(() => game.Input.KeyUp(KeyCode.Delete));
        game.Frame();
        Assert.True(game.Read(() => flower.IsDestroyed || flower.State is MatchStateID.Dying or MatchStateID.Death));
        Assert.Null(game.Read(() => PopupManager.CurrentDefinition));
    }

    [Fact]
    public void Held_Delete_asks_once_about_an_object_the_sale_refuses()
    {
        using GameDriver game = InCamp(debug: true);
        game.Frames(2);
        // The camp's only dragon cannot be sold: the sale says so in a dialog, once however long Delete is held.
        DrawnObject dragon = game.Read(() => DrawnObject.GetAllDrawnObjects().Single(o => o.MatchDefinition is { IsAMonsterDef: true }));
        // Counts openings through the event instead of looking at the current dialog, so a dialog
        // that opens again and again while the key is held would be noticed.
        int opened = 0;
        Action<ModalDialogDefinition, SceneObject> count = (_, _) => opened++;
        game.Do(() => PopupManager.Opened += count);
        game.Tap(game.ScreenOf(dragon));
        Assert.Same(dragon, game.Read(() => MasterObjectMover.Instance.ActiveObject));
        // The tap must only select the dragon; a dialog opened by it would be mistaken for the
        // sale's answer.
        Assert.Equal(0, opened);
        game.Do(() => game.Input.KeyDown(KeyCode.Delete));
        game.Frames(20);
        game.Do(() => game.Input.KeyUp(KeyCode.Delete));
        game.Frames(20);

        Assert.False(game.Read(() => dragon.IsDestroyed));
        Assert.Equal(1, opened);
        Assert.True(game.Read(static () => PopupManager.ModalDialogs.Count) <= 1);
    }

    [Fact]
    public void Without_the_gate_F2_F12_and_Delete_do_nothing_and_there_is_no_Commonds()
    {
        using GameDriver game = InCamp();
        game.Frames(2);
        SceneObject root = game.Read(static () => GuiManager.UIRoot!);
        DrawnObject flower = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => o.PrefabName.StartsWith("Dreamflower_", StringComparison.Ordinal) && o.m_metaCell != null));
        // Selects a flower first, so that Delete would have something to sell if it were active.
        game.Tap(game.ScreenOf(flower));

        game.Key(KeyCode.F2);
        game.Key(KeyCode.F12);
        game.Do(() => game.Input.KeyDown(KeyCode.Delete));
        game.Frames(3);
        game.Do(() => game.Input.KeyUp(KeyCode.Delete));
        game.Frame();

        Assert.True(game.Read(() => root.ActiveSelf));
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, ScreenshotSetCapture.k_folderName)));
        Assert.False(game.Read(() => flower.IsDestroyed));
        Assert.False(game.Read(static () => ConsoleCommands.Exists));
        // Passes both when there is no world map handler and when there is one without the button.
        Assert.Null(game.Read(() => game.Host.FindFirst<WorldMap_UIEventHandler>()?.TestPurchaseButton));
    }

    [Fact]
    public void The_world_maps_tester_buttons_exist_only_in_debug_mode_and_unlock_all_shows_every_location()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        WorldMap_UIEventHandler hud = game.Read(static () => WorldMap_UIEventHandler.Current!);
        Assert.NotNull(hud.TestPurchaseButton);
        // Counts only live, active locations. Unlocking everything must raise this number, so some
        // locations have to be hidden at the start.
        int shown = game.Read(() => WorldMapManager.Instance!.worldMapLocations.Count(l => !l.IsDestroyed && l.SceneObject.ActiveSelf));

        game.Click(WorldMap_UIEventHandler.k_unlockAllButton);
        Assert.True(game.Read(static () => DEBUG.UnlockAllLevels));
        Assert.True(game.Read(() => WorldMapManager.Instance!.worldMapLocations.Count(l => !l.IsDestroyed && l.SceneObject.ActiveSelf)) > shown);
        // The same button switches the unlock off again, which shows that it toggles.
        game.Click(WorldMap_UIEventHandler.k_unlockAllButton);
        Assert.False(game.Read(static () => DEBUG.UnlockAllLevels));

        // The store is not ready in the game's first seconds: the test purchase asks nothing of it.
        game.Click(WorldMap_UIEventHandler.k_testPurchaseButton);
        Assert.Null(game.Read(() => PopupManager.CurrentDefinition));
    }
}
