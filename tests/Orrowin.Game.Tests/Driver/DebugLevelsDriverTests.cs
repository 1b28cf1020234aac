/*
 * Exercises the event, level and cheat buttons of the debug panel in a running game and checks
 * what they change in memory, in stored preferences and in save records. For each test the
 * constructor writes a temporary events folder and starts an in-process event server on it, and
 * Dispose removes both. Event tests start the game with that server's options and wait for the
 * camp, keeping the server clock in step after each start. They then set options, press buttons
 * and wait for toasts, dialogs or a loaded event. Restarts and kills in between show which changes
 * are stored and which are dropped.
 */
using System.Globalization;
using Orrowin.DevServer;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The level and event tools of the debug panel in a debug game against the stand-in's event server (in process):
/// the tester types and presses as on the panel; the debug event goes through the live-event service, which
/// fetches it from the stand-in by name (the test's own events folder holds a "Level_Event_Berry" source, the
/// shipped Frost record on the Frost level) and runs it.
/// </summary>
public sealed class DebugLevelsDriverTests : IDisposable
{
    /// <summary>
    /// Serves both as the event name the game asks for and, with ".json", as the file name in the
    /// test's events folder.
    /// </summary>
    private const string k_berry = "Level_Event_Berry";
    private const long k_hour = 3600;

    /// <summary>
    /// The test framework creates a new instance for each test, so the random suffix keeps the
    /// folders of different tests apart.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-debug-levels-" + Guid.NewGuid().ToString("N"));
    private readonly EventServerInProcess m_server;

    public DebugLevelsDriverTests()
    {
        // The folder and its event file are in place before the server is started on them.
        string events = Path.Combine(m_folder, "events");
        Directory.CreateDirectory(events);
        File.Copy(Path.Combine(Orrowin.Game.Tests.levels.RepoContent.Folder("events"), "Frost.json"), Path.Combine(events, k_berry + ".json"));
        m_server = new EventServerInProcess(new Dictionary<string, string?> { ["Events:Folder"] = events });
    }

    public void Dispose()
    {
        // The server goes first, since it works on the folder deleted next. A test's own game is
        // already disposed by its using declaration at this point.
        m_server.Dispose();
        Directory.Delete(m_folder, true);
    }

    private GameDriver StartInCamp()
    {
        GameDriver game = GameDriver.StartDebug(m_server.Options());
        UntilCamp(game);
        return game;
    }

    private void UntilCamp(GameDriver game)
    {
        // Needed after each start of the game, which is why both StartInCamp and Restart come
        // through here. The wait also asks for an existing board, because the tests read cells and
        // goals straight afterwards.
        m_server.KeepServerTime(game);
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "the camp", 60);
    }

    /// <summary>
    /// The closed seconds let the game come back at a later time, for example past an event's
    /// start, without waiting for it.
    /// </summary>
    private void Restart(GameDriver game, double closedSeconds = 0)
    {
        game.Restart(closedSeconds);
        UntilCamp(game);
    }

    /// <summary>
    /// An absent key reads as an empty string, which is how the tests recognise a forgotten debug
    /// event.
    /// </summary>
    private static string StoredDebugEvent(GameDriver game, string key) => game.Read(() => PlayerPrefs.Store.GetString(key, ""));

    /// <summary>
    /// The stored text is read as local time when it names no zone, then turned into UTC so it can
    /// be compared with DeviceNow. An absent key gives an empty string, and the parse throws.
    /// </summary>
    private static DateTime StoredTime(GameDriver game, string key) =>
        DateTime.Parse(StoredDebugEvent(game, key), CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).ToUniversalTime();

    private static (string Header, string Body)? UntilDialog(GameDriver game)
    {
        game.Until(() => game.DialogText() != null, "a dialog");
        return game.DialogText();
    }

    /// <summary>
    /// Compares the whole toast text, so a changed wording ends in a timeout that names the
    /// expected toast.
    /// </summary>
    private static void UntilToast(GameDriver game, string text) => game.Until(() => game.Toasts().Contains(text), "the toast \"" + text + "\"");

    private static DateTime DeviceNow(GameDriver game) => game.Read(() => Orrowin.foundation.time.QoDate.UtcNow);

    private static long Unix(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>
    /// Follows the debug event's stored name and the server's list of seen requests side by side:
    /// the first shows what the panel chose, the second what was really asked for.
    /// </summary>
    [Fact]
    public void Berry_is_asked_for_as_a_full_event_name_and_runs_while_a_hash_name_is_asked_for_as_it_stands()
    {
        using GameDriver game = StartInCamp();
        Assert.Equal("Berry", game.DebugOptionText("TargetEventName"));
        // Taken before the press, as the reference for the event's start time below.
        DateTime now = DeviceNow(game);

        game.PressDebugOption("LoadEvent");

        // The panel's short "Berry" has become the full "Level_Event_Berry" in the store.
        Assert.Equal(k_berry, StoredDebugEvent(game, QoEventManager.DebugEventName));
        QoEventDefinition berry = EventServerInProcess.UntilEvent(game, k_berry);
        Assert.Contains("/product/queryEvent.php?eventName=" + k_berry + "&eventVer=2", m_server.Events.Seen);
        // It starts on the device's now; the server-corrected clock of the game reaches it within moments.
        game.Until(() => game.Read(() => berry.GetEventState()) == EventState.Live, "the event live", 600);
        // Two seconds either way allow for the time between reading the clock and the press, and
        // for rounding to whole seconds.
        Assert.InRange(berry.liveEventResponse.StartDateTimestamp - Unix(now), -2, 2);
        Assert.Equal(72 * k_hour, berry.liveEventResponse.EndDateTimestamp - berry.liveEventResponse.StartDateTimestamp);
        Assert.Contains(game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()), id => id == k_berry);

        // "#" keeps the rest unchanged; the stand-in has no such event: the tester is told and no event is made up.
        game.SetDebugOption("TargetEventName", "#Event_B612_");
        game.PressDebugOption("LoadEvent");
        Assert.Equal("Event_B612_", StoredDebugEvent(game, QoEventManager.DebugEventName));
        // The failure arrives from the server's answer on another thread, so this wait has to let
        // threads run as well as frames.
        game.UntilWithThreads(() => game.Read(() => QoEventManager.IsEventLoadedWithError()), "the failed debug query", 30);
        Assert.Contains("/product/queryEvent.php?eventName=Event_B612_&eventVer=2", m_server.Events.Seen);
        UntilToast(game, "获取Event_B612_信息失败");

        // A predefined event is asked for by its own name; "None" loads nothing.
        game.SetDebugOption("eventName", "None");
        // "Frost" is put in the free-text field so that a button reading the wrong field would
        // show: the stored name must stay the one from the "#" case.
        game.SetDebugOption("TargetEventName", "Frost");
        game.PressDebugOption("loadEventName");
        Assert.Equal("Event_B612_", StoredDebugEvent(game, QoEventManager.DebugEventName));
        // The list shows a display name, and choosing it must store the event's own name.
        game.SetDebugOption("eventName", "浆果乐园");
        game.PressDebugOption("loadEventName");
        Assert.Equal(k_berry, StoredDebugEvent(game, QoEventManager.DebugEventName));
        EventServerInProcess.UntilEvent(game, k_berry);

        // A duration that is no number stores nothing and asks for nothing.
        int asked = m_server.Events.Seen.Count;
        game.SetDebugOption("TargetEventTime", "x");
        game.PressDebugOption("LoadEvent");
        UntilToast(game, "活动时间不是数字: x");
        // Gives an unwanted request some frames to go out before the count is compared.
        game.Frames(30);
        Assert.Equal(k_berry, StoredDebugEvent(game, QoEventManager.DebugEventName));
        Assert.Equal(asked, m_server.Events.Seen.Count);
    }

    /// <summary>
    /// Checks the times twice, in the stored preferences and in the definition that came back from
    /// the server, because the chosen times have to survive the round trip.
    /// </summary>
    [Fact]
    public void A_teaser_hour_of_72_hours_starts_in_an_hour_runs_then_and_ends_at_once_for_good_with_end_now()
    {
        using GameDriver game = StartInCamp();
        DateTime now = DeviceNow(game);
        game.SetDebugOption("trailer", "True");

        game.PressDebugOption("LoadEvent");

        Assert.InRange((StoredTime(game, QoEventManager.DebugEventStartTime) - now).TotalSeconds, k_hour - 1, k_hour + 1);
        // The 72 hours run from the delayed start, not from the press: 1 + 72 = 73 hours from now.
        Assert.InRange((StoredTime(game, QoEventManager.DebugEventEndTime) - now).TotalSeconds, 73 * k_hour - 1, 73 * k_hour + 1);
        QoEventDefinition berry = EventServerInProcess.UntilEvent(game, k_berry);
        Assert.InRange(berry.liveEventResponse.StartDateTimestamp - Unix(now), k_hour - 1, k_hour + 1);
        Assert.InRange(berry.liveEventResponse.EndDateTimestamp - Unix(now), 73 * k_hour - 1, 73 * k_hour + 1);
        // The definition is loaded but its start is still an hour ahead, so it must not count as
        // running yet.
        Assert.NotEqual(EventState.Live, game.Read(() => berry.GetEventState()));

        // An hour on, the same event runs; after a restart it is fetched again as the debug event.
        Restart(game, k_hour + 5);
        berry = EventServerInProcess.UntilEvent(game, k_berry);
        game.Until(() => game.Read(() => berry.GetEventState()) == EventState.Live, "the event live", 600);

        game.PressDebugOption("EndNow");

        Assert.Equal(EventState.Finished, game.Read(() => berry.GetEventState()));
        Assert.All(game.Read(() => QoEventManager.userEventData.ToArray()), d => Assert.True(d.m_timeOfEventEnd < Unix(DeviceNow(game)) + 1));
        // The stored end must be the moment of the press: at most two seconds ago, and no more
        // than half a second ahead.
        Assert.InRange((StoredTime(game, QoEventManager.DebugEventEndTime) - DeviceNow(game)).TotalSeconds, -2, 0.5);
        // The ended debug event is not fetched again: the next start drops it.
        Restart(game, 60);
        // Frames for a wrongly kept debug event to be fetched again, before its absence is
        // checked.
        game.Frames(60);
        Assert.Equal("", StoredDebugEvent(game, QoEventManager.DebugEventName));
        // Another event, or none, may be current here; only Berry is ruled out.
        Assert.NotEqual(k_berry, game.Read(() => QoEventManager.CurrentDefinition?.GetID()));
    }

    /// <summary>Berry loaded from the panel in the camp, then the world map (outside any home area).</summary>
    private static void LoadBerryThenToTheMap(GameDriver game)
    {
        game.PressDebugOption("LoadEvent");
        EventServerInProcess.UntilEvent(game, k_berry);
        // The panel is closed before the driver travels on to the map.
        game.CloseDebugPanel();
        game.ToWorldMap();
    }

    /// <summary>
    /// Runs through three cases in order: no event at all, an event but the wrong place, then an
    /// event in the camp. The refusal must leave both the current event and its stored name in
    /// place, because the last case resets that same event.
    /// </summary>
    [Fact]
    public void Resetting_the_event_is_refused_outside_the_camp_and_in_it_forgets_the_event_and_its_debug_event()
    {
        using GameDriver game = StartInCamp();
        game.PressDebugOption("ResetCurrentEventProgress");
        UntilToast(game, "获取当前活动信息失败！");

        game.PressDebugOption("LoadEvent");
        EventServerInProcess.UntilEvent(game, k_berry);
        game.CloseDebugPanel();
        game.ToLevel(DriverWins.k_firstLevel);

        game.PressDebugOption("ResetCurrentEventProgress");
        Assert.Equal(("清除活动", "请在家园中使用"), UntilDialog(game));
        Assert.Equal(k_berry, game.Read(() => QoEventManager.CurrentDefinition?.GetID()));
        Assert.Equal(k_berry, StoredDebugEvent(game, QoEventManager.DebugEventName));

        // Read away, then in the camp: the record and the debug event go.
        game.CloseDebugPanel();
        // Looks for whichever of the three closing buttons is active, since the dialog's button
        // name is not fixed here.
        string okay = game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().First(b => b.SceneObject.ActiveInHierarchy
            && b.SceneObject.Name is "BlueButton" or "ConfirmButton" or "CloseButton").SceneObject.Name);
        game.Click(okay);
        game.Until(() => game.DialogText() == null, "the dialog closed");
        game.ToCamp();
        // Waits for the definition again after the return to the camp, because the offer's id is
        // built from it.
        QoEventDefinition berry = EventServerInProcess.UntilEvent(game, k_berry);
        // A player who bought the event's timed offer: the purchase is forgotten with the progress.
        string offer = QoTimedEventOfferManager.GetUniqueEventIdForTimedOffer(berry);
        // Puts the purchase straight into the saved list instead of going through a shop, so the
        // reset has something to remove.
        game.Do(() => Orrowin.economy.shops.ShopSaveManager.EventTimedOffersPurchased.Add(offer));
        game.PressDebugOption("ResetCurrentEventProgressWithIap");
        Assert.DoesNotContain(offer, game.Read(() => Orrowin.economy.shops.ShopSaveManager.EventTimedOffersPurchased.ToArray()));
        Assert.Null(game.Read(() => QoEventManager.CurrentDefinition));
        Assert.Equal("", StoredDebugEvent(game, QoEventManager.DebugEventName));
        Assert.DoesNotContain(game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()), id => id == k_berry);
        // Nothing may bring the record back from disk or from the server at the next start.
        Restart(game);
        game.Frames(60);
        Assert.DoesNotContain(game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()), id => id == k_berry);
    }

    [Fact]
    public void Clearing_all_event_data_is_refused_outside_the_camp_and_in_it_is_stored_before_the_game_quits()
    {
        using GameDriver game = StartInCamp();
        // The world map is used as the place where clearing is refused, and the event is loaded
        // first so there would be data to clear.
        LoadBerryThenToTheMap(game);
        game.PressDebugOption("ClearEventData");
        Assert.Equal(("清除活动", "请在家园中使用"), UntilDialog(game));
        // A refused clearing must not quit the game either.
        Assert.False(game.Host.QuitRequested);

        // Closed first (no debug event to fetch again at the next start), the event's record stays until the clearing.
        Restart(game);
        EventServerInProcess.UntilEvent(game, k_berry);
        // Closing drops the current definition but leaves the player's record of the event, so the
        // clearing that follows is what removes the record.
        game.PressDebugOption("CloseEvent");
        Assert.Null(game.Read(() => QoEventManager.CurrentDefinition));
        Assert.Contains(game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()), id => id == k_berry);
        game.PressDebugOption("ClearEventData");
        game.Until(() => game.Host.QuitRequested, "the game's quit");

        // Killed as the quit came: the clearing is on disk.
        game.KillAndRestart();
        UntilCamp(game);
        Assert.DoesNotContain(game.Read(() => QoEventManager.userEventData.Select(d => d.m_eventId).ToArray()), id => id == k_berry);
    }

    /// <summary>
    /// Sums up each level's save as one comparable value: "board" when a board save exists,
    /// otherwise the text of its statistics record, or null when neither is stored. A board save
    /// hides the statistics of the same level.
    /// </summary>
    private static Dictionary<string, string?> LevelFiles(GameDriver game) => game.Read(() => LevelDataManager.LevelData.Keys.ToDictionary(
        id => id,
        id => QoSaveLoad.HasGameData(id) ? "board" : QoSaveLoad.LoadRecord<SaveData_LevelStats>(id + LevelData.k_levelDataTagSuffix)?.ToString()));

    /// <summary>
    /// Takes a snapshot of all levels before and after the press, so a change to a level that
    /// already had a save is caught too. The three starting states needed are a board save in the
    /// camp, statistics in the won level and nothing in some others.
    /// </summary>
    [Fact]
    public void Unlocking_all_levels_writes_won_statistics_once_only_where_nothing_was_saved_and_survives_a_kill()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        // A won level: its statistics stay, its board save is gone.
        DriverWins.WinALevelAndGoToCamp(game);
        Dictionary<string, string?> before = LevelFiles(game);
        Assert.Equal("board", before[Globals.k_homeLevelID]);
        Assert.NotNull(before[DriverWins.k_firstLevel]);
        Assert.NotEqual("board", before[DriverWins.k_firstLevel]);
        // Without a level that has nothing saved, the press would have nothing to write and the
        // test would prove little.
        Assert.Contains(before.Values, v => v == null);

        game.PressDebugOption("UnlockLevel");

        Assert.Equal(("解锁", "解锁全部"), UntilDialog(game));
        Dictionary<string, string?> after = LevelFiles(game);
        // Confirms that the level used as the sample had no save, so its record below must come
        // from the press.
        Assert.Null(before["Level_Start_2"]);
        SaveData_LevelStats stored = game.Read(() => QoSaveLoad.LoadRecord<SaveData_LevelStats>("Level_Start_2" + LevelData.k_levelDataTagSuffix))!;
        // One win, no loss, three stars, a high score of 100 and a best time of 5, in the order
        // given by Tuple.
        Assert.Equal((1, 0, 3, 100, 5.0f, 1, 0, 0), Tuple(stored));
        string unlocked = stored.ToString();
        foreach ((string id, string? was) in before)
        {
            // A level with an earlier save keeps it, while a null one must now equal the sample:
            // "board" stays "board", and null becomes the text of the unlocked record.
            Assert.Equal(was ?? unlocked, after[id]);
        }
        // The second press finds a save for every level and must not change one.
        game.PressDebugOption("UnlockLevel");
        Assert.Equal(after, LevelFiles(game));

        // Written as one batch: a kill right after finds every record.
        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Equal(after, LevelFiles(game));
        // Checks the records the game loaded after the kill, not just the files.
        Assert.All(game.Read(() => LevelDataManager.LevelData.Values.Where(r => before[r.LevelID] == null).Select(r => r.TimesWon).ToArray()), won => Assert.Equal(1, won));
    }

    /// <summary>
    /// Gathers the fields into one value so a single assertion compares them together and shows
    /// them all on failure.
    /// </summary>
    private static (int, int, int, int, float, int, int, int) Tuple(SaveData_LevelStats s) =>
        (s.m_timesWon, s.m_timesLost, s.m_maxStarsAchieved, s.m_highScore, s.m_bestTime, s.m_timesWonSinceLastReward, s.m_numProgressRewardsCollected, s.m_timesExitedWithoutEnd);

    /// <summary>
    /// Compares the whole set of level saves after each input, so a refused value is shown to write
    /// nothing anywhere.
    /// </summary>
    [Fact]
    public void Unlocking_up_to_a_level_takes_only_a_whole_number_above_zero()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        Dictionary<string, string?> before = LevelFiles(game);
        // Zero and a negative are out of range, "x" and the empty text are no numbers, and "1.5"
        // is a number but not a whole one.
        foreach (string typed in (string[])["0", "x", "-1", "1.5", ""])
        {
            game.SetDebugOption("TargetLevel", typed);
            game.PressDebugOption("UnlockTargetLevel");
            Assert.Equal(before, LevelFiles(game));
        }

        game.SetDebugOption("TargetLevel", "2");
        game.PressDebugOption("UnlockTargetLevel");

        Dictionary<string, string?> after = LevelFiles(game);
        string[] won = game.Read(() => LevelDataManager.LevelData.Values
            .Where(r => double.TryParse(r.LevelChainNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && (int)n <= 2 && before[r.LevelID] == null)
            .Select(r => r.LevelID).ToArray());
        Assert.Contains("Level_Start_2", won);
        // These records carry one star, unlike the three stars written by unlocking all levels.
        Assert.All(won, id => Assert.Equal(1, game.Read(() => QoSaveLoad.LoadRecord<SaveData_LevelStats>(id + LevelData.k_levelDataTagSuffix)!.m_maxStarsAchieved)));
        // Levels outside the expected set, whether later in the chain or saved before, must be
        // exactly as they were.
        Assert.All(before.Keys.Except(won), id => Assert.Equal(before[id], after[id]));
    }

    [Fact]
    public void The_hidden_test_level_and_the_level_jumps_work_only_on_the_world_map()
    {
        using GameDriver game = GameDriver.StartDebug();
        game.UntilWorldMap();
        // The lookup finds nothing while the level's object is inactive, so both the lookup and
        // the object are checked before and after the press.
        Assert.Null(game.Read(() => WorldMapManager.Instance!.GetLocationForLevelID("Level_TestMap")));
        Assert.False(game.Read(() => game.Host.Scenes.ActiveScene.Find("Map Container")!.FindChild("Map_UI_Root")!.FindChild("Level_TestMap")!.ActiveSelf));

        game.PressDebugOption("ShowTestLevel");

        WorldMapLocation? test = game.Read(() => WorldMapManager.Instance!.GetLocationForLevelID("Level_TestMap"));
        Assert.NotNull(test);
        Assert.True(game.Read(() => test!.SceneObject.ActiveInHierarchy));

        // "Level_FearIsle_3" and "Level_Isles_6" are no places of this map: told, the pawn stays.
        System.Numerics.Vector3 pawn = game.Read(() => WorldMapManager.Instance!.markerPawn!.Transform.Position);
        game.PressDebugOption("JumpTo50");
        UntilToast(game, "大地图上没有关卡 Level_FearIsle_3");
        game.PressDebugOption("JumpTo100");
        UntilToast(game, "大地图上没有关卡 Level_Isles_6");
        // A pawn that had wrongly set off would have moved by the end of these frames.
        game.Frames(60);
        Assert.Equal(pawn, game.Read(() => WorldMapManager.Instance!.markerPawn!.Transform.Position));

        game.CloseDebugPanel();
        game.ToCamp();
        // The same button away from the map only shows a dialog.
        game.PressDebugOption("ShowTestLevel");
        Assert.Equal(("Debug", "请在大地图使用"), UntilDialog(game));
    }

    /// <summary>
    /// Searches the whole log kept so far, so it suits texts that no earlier step of the test has
    /// written.
    /// </summary>
    private static bool Logged(GameDriver game, string text) => game.Read(() => game.Log.Any(l => l.Text.Contains(text, StringComparison.Ordinal)));

    /// <summary>
    /// One long run through unrelated tools in a single game. Order matters in places: the goal put
    /// in the first slot is the one shown in the goal panel later, and the restart at the end
    /// checks two earlier changes together.
    /// </summary>
    [Fact]
    public void The_switches_quests_repairs_and_prints_of_the_level_tools_each_do_their_one_thing()
    {
        using GameDriver game = StartInCamp();
        // Set to False and then True, so both directions are seen whatever the switch started as.
        game.SetDebugOption("SkipInitialEvent", "False");
        Assert.False(game.Read(() => Orrowin.debug.GameDebugHelper.skipInitialEvent));
        game.SetDebugOption("SkipInitialEvent", "True");
        Assert.True(game.Read(() => Orrowin.debug.GameDebugHelper.skipInitialEvent));
        game.SetDebugOption("ActivityDev", "True");
        Assert.Equal(1, game.Read(() => PlayerPrefs.Store.GetInt(Orrowin.debug.DebugOptions.EDITOR_DEV_EVENT_KEY, 0)));

        // A later goal of the camp's first chain in the first star slot; an unknown id is logged and changes nothing.
        Level camp = game.Game!.CurrentLevel!;
        // Passes over the first unfinished goal and takes the next, so the button has to bring
        // forward a goal from further along the chain.
        Orrowin.levels.goals.Goal later = game.Read(() => camp.Data.GoalChainA!.Where(g => !g.Complete).Skip(1).First());
        game.SetDebugOption("QuestID", later.LocalID);
        game.PressDebugOption("ShowNextQuest");
        Assert.Same(later, game.Read(() => camp.Data.ActiveStarGoals[0]));
        game.SetDebugOption("QuestID", "nope");
        game.PressDebugOption("ShowNextQuest");
        Assert.True(Logged(game, "没有找到对应的任务idnope"));
        // The same goal object must still hold the slot after the unknown id.
        Assert.Same(later, game.Read(() => camp.Data.ActiveStarGoals[0]));

        // The goal panel names the goal's id in front while the switch is on.
        game.PressDebugOption("ShowQuestLocalID");
        game.CloseDebugPanel();
        game.Click("HUD_GoalButton_0");
        string GoalText() => game.Read(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current!.Universal_Goals_GoalText!.Text);
        // The prefix is the local id in brackets, in front of the unchanged goal text.
        Assert.Equal("[" + later.LocalID + "] " + later.Text, GoalText());
        game.PressDebugOption("HideQuestLocalID");
        game.CloseDebugPanel();
        game.Click("HUD_GoalButton_0");
        game.Click("HUD_GoalButton_0");
        Assert.Equal(later.Text, GoalText());

        // A player who received every make-up reward: each button forgets its own, for good.
        string[] keys = [Orrowin.liveops.server.ServerRewardMgr.EventDesertReceivedKey, Orrowin.liveops.server.ServerRewardMgr.EventHalloweenReceivedKey,
            Orrowin.liveops.server.ServerRewardMgr.EventHalloweenSpinReceivedKey, Orrowin.liveops.server.ServerRewardMgr.EventXMasReceivedKey];
        game.Do(() => game.Game!.FixedRewardKeyIDs.AddRange(keys));
        // Pairs buttons with keys by position, so the two lists must keep the same order. Each
        // button is pressed in turn and only its own key is checked as gone.
        foreach ((string button, string key) in new[] { "ClearDesertBugFixReward", "ClearHalloweenBugFixReward", "ClearHalloweenSpinBugFixReward", "ClearXMasBugFixReward" }.Zip(keys))
        {
            game.PressDebugOption(button);
            Assert.DoesNotContain(key, game.Read(() => game.Game!.FixedRewardKeyIDs.ToArray()));
        }

        // The event reward's object is none of this game's: told, and no empty reward entry is stored.
        int entries = game.Read(() => QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsEvent?.Count ?? 0);
        game.PressDebugOption("SendEventReward");
        UntilToast(game, "没有物品 Premium_9999_Root");
        Assert.Equal(entries, game.Read(() => QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsEvent?.Count ?? 0));

        game.PressDebugOption("PrintEventLevelCfg");
        Assert.True(Logged(game, "没有活动配置信息"));
        game.PressDebugOption("PrintHealedCellCount");
        Assert.True(Logged(game, "当前地图治愈地块的数量:" + game.Read(() => game.Board.GetHealedCellCount()).ToString(CultureInfo.InvariantCulture)));
        game.PressDebugOption("PrintStarsInfo");
        Assert.True(Logged(game, Globals.k_homeLevelID + ": "));

        // "断网测试": the server time goes dirty and is asked for again (the answer may come within the press's frames).
        int asked = 0;
        var clock = (Orrowin.foundation.time.TimerService)game.Read(() => Orrowin.foundation.framework.QoServices.GetTimerService());
        // Subscribed before the press, because a handler added afterwards could miss a quick
        // answer.
        game.Do(() => clock.RemoteTimeRequestFinished += _ => asked++);
        game.PressDebugOption("TestForNetWorkDirty");
        // Waits for both the finished request and the confirmed time, as the request alone does
        // not show that the clock is trusted again.
        game.UntilWithThreads(() => asked > 0 && game.Read(QoEventManager.IsServerTimeConfirmed), "the server time asked for again", 30);

        // Into a chosen level from the panel, then the Christmas map.
        game.SetDebugOption("LevelId", "");
        game.PressDebugOption("EnterLevel");
        UntilToast(game, "请输入关卡id");
        game.SetDebugOption("LevelId", DriverWins.k_firstLevel);
        game.PressDebugOption("EnterLevel");
        game.Until(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == DriverWins.k_firstLevel, "the chosen level");
        game.PressDebugOption("EnterXMasMap");
        game.Until(() => game.State == GameStateID.WorldMap && game.Read(() => Orrowin.shell.Game.worldMapName) == "XMas", "the Christmas map");

        Restart(game);
        // After the restart the development switch is still on and none of the four reward keys
        // has come back from the save.
        Assert.Equal("True", game.DebugOptionText("ActivityDev"));
        Assert.Empty(game.Read(() => game.Game!.FixedRewardKeyIDs.Intersect(keys).ToArray()));
    }

    /// <summary>
    /// Moves from the camp to a won level and then to a level with locked keyholes, since each
    /// command acts on the board or level that is current when its button is pressed.
    /// </summary>
    [Fact]
    public void The_heal_skip_and_reset_buttons_reach_the_cheat_commands_in_the_place_they_act_on()
    {
        using GameDriver game = StartInCamp();
        int dead = game.Read(() => game.Board.DeadCells.Count);
        // Dead land must exist at the start, or the wait for zero would pass without the command
        // doing anything.
        Assert.True(dead > 0);

        // "治愈所有土地(5s)": nothing for five seconds, then all of it.
        game.PressDebugOption("heallLand5");
        // Half a second short of the delay, where the count must still be untouched.
        game.Seconds(4.5);
        Assert.Equal(dead, game.Read(() => game.Board.DeadCells.Count));
        game.Until(() => game.Read(() => game.Board.DeadCells.Count) == 0, "the land healed", 240);

        // "跳过任务" on the chosen slot of the camp's star goals.
        Orrowin.levels.goals.Goal second = game.Read(() => game.Game!.CurrentLevel!.Data.ActiveStarGoals[1]);
        Assert.False(second.Complete);
        game.SetDebugOption("GoalChain", "1");
        game.PressDebugOption("SkipGoal");
        game.Until(() => second.Complete, "the skipped goal");

        game.PressDebugOption("ClearTutorial");
        Assert.False(game.Read(() => QoSaveLoad.HasGameData("Tutorial")));

        // In a level won before: its wins and best time go; "治愈所有土地" heals its dead land.
        game.CloseDebugPanel();
        // The win gives the level the count and best time that the clearing is tested on.
        DriverWins.WinALevelAndGoToCamp(game);
        game.ToLevel(DriverWins.k_firstLevel);
        Level level = game.Game!.CurrentLevel!;
        Assert.Equal(1, game.Read(() => level.Data.TimesWon));
        Assert.True(game.Read(() => level.Data.BestTime) > 0);
        game.PressDebugOption("ClearLevelTimes");
        // Cleared means zero wins and a best time of -1, not 0.
        Assert.Equal((0, -1f), game.Read(() => (level.Data.TimesWon, level.Data.BestTime)));
        Assert.True(game.Read(() => game.Board.DeadCells.Count) > 0);
        game.PressDebugOption("heallLand");
        game.Until(() => game.Read(() => game.Board.DeadCells.Count) == 0, "the level's land healed", 240);

        // "开锁": every locked keyhole of the level opens over the next frames.
        int LockedKeyholes() => game.Read(() =>
        {
            Orrowin.board.Board board = game.Board;
            return Enumerable.Range(0, board.Width).SelectMany(x => Enumerable.Range(0, board.Height).Select(y => board.CellAt(x, y)))
                .Count(c => c is { IsKeyhole: true, IsUnlocked: false });
        });
        game.CloseDebugPanel();
        game.ToLevel("Level_Isles_1");
        // Proves the level has locked keyholes to begin with, so reaching zero is the button's
        // work.
        Assert.True(LockedKeyholes() > 0);
        game.PressDebugOption("UnlockKeyHole");
        game.Until(() => LockedKeyholes() == 0, "the keyholes open", 600);
    }
}
