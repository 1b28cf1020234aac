using System.Collections;
using System.Globalization;
using Orrowin.board;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.debug;

/// <summary>
/// The level, event and quest tools: moving through levels and the world map, unlocking levels, loading, ending
/// and resetting live events (the debug event goes through the live-event service, which then runs it as any
/// event), undoing event repair rewards and forcing camp quests.
/// </summary>
public sealed partial class DebugOptions
{
    public const string k_eventPrefix = "Level_Event_";
    public const string k_level50 = "Level_FearIsle_3";
    public const string k_level100 = "Level_Isles_6";
    public const string k_mapContainer = "Map Container";
    public const string k_testMapPath = "Map_UI_Root/Level_TestMap";
    public const string k_clearEventTitle = "清除活动";
    public const string k_noCurrentEvent = "获取当前活动信息失败！";
    public const string k_eventRewardLevel = "Level_Event_IceCream_20210920";
    public const string k_eventRewardId = "Premium_9999_Root";

    // ---- levels ----

    [DebugOption("关卡", "进入圣诞大地图")]
    public void EnterXMasMap()
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        Game.worldMapName = EventWorldMapMgr.EVENT_XMAS;
        game.Request_LoadWorldMap(true);
    }

    [DebugOption("关卡", "移动到50关")]
    public void JumpTo50() => JumpTo(k_level50);

    [DebugOption("关卡", "移动到100关")]
    public void JumpTo100() => JumpTo(k_level100);

    /// <summary>Pawn and camera to the level's location, its info panel open; a level the map lacks is reported and nothing moves.</summary>
    private static void JumpTo(string levelId)
    {
        if (!Game.InWorld || !WorldMapManager.Exists)
        {
            Toast(k_useOnBigMap);
            return;
        }
        WorldMapManager map = WorldMapManager.Instance!;
        if (map.GetLocationForLevelID(levelId) == null)
        {
            EngineLog.Warning("[DEBUG] 大地图上没有关卡 " + levelId);
            Toast("大地图上没有关卡 " + levelId);
            return;
        }
        map.MoveToLevel(levelId, false);
    }

    [DebugOption("关卡", "显示测试关卡")]
    public void ShowTestLevel()
    {
        InitConsole();
        if (!Game.InWorld || !GameHost.HasCurrent)
        {
            ShowDialog("Debug", k_useOnBigMap);
            return;
        }
        SceneObject? found = GameHost.Current.Scenes.ActiveScene.Find(k_mapContainer);
        foreach (string part in k_testMapPath.Split('/'))
        {
            found = found?.FindChild(part);
        }
        if (found == null)
        {
            EngineLog.Warning("[DEBUG] 没有找到测试关卡 " + k_mapContainer + "/" + k_testMapPath);
            Toast("没有找到测试关卡");
            return;
        }
        found.SetActive(true);
        if (found.GetComponent<WorldMapLocation>() is { } location && WorldMapManager.Instance is { } map)
        {
            map.OpenLevel(location);
        }
    }

    /// <summary>The won statistics "解锁全部关卡" writes for a level.</summary>
    public static SaveData_LevelStats UnlockedStats() => new()
    {
        m_timesWon = 1,
        m_timesLost = 0,
        m_maxStarsAchieved = 3,
        m_highScore = 100,
        m_bestTime = 5.0f,
        m_timesWonSinceLastReward = 1,
        m_numProgressRewardsCollected = 0,
        m_timesExitedWithoutEnd = 0,
    };

    /// <summary>
    /// Won statistics for every level that has neither a saved board nor statistics of its own (a won level whose
    /// board save was dropped keeps its statistics), saved in one batch; the rows and the map follow.
    /// </summary>
    [DebugOption("关卡", "解锁全部关卡")]
    public void UnlockLevel()
    {
        InitConsole();
        var records = new List<KeyValuePair<string, IBinarySerialization>>();
        var rows = new List<LevelData>();
        foreach (LevelData row in LevelDataManager.LevelData.Values)
        {
            string stats = row.LevelID + LevelData.k_levelDataTagSuffix;
            if (QoSaveLoad.HasGameData(row.LevelID) || QoSaveLoad.HasGameData(stats))
            {
                continue;
            }
            records.Add(new KeyValuePair<string, IBinarySerialization>(stats, UnlockedStats()));
            rows.Add(row);
        }
        if (records.Count > 0)
        {
            QoSaveLoad.Save(records);
        }
        foreach (LevelData row in rows)
        {
            row.LoadSaveFileData();
        }
        LevelDataManager.ReTallyNumStarsEarned();
        WorldMapManager.Instance?.RefreshWorldMapLocation();
        ShowDialog("解锁", "解锁全部");
    }

    [DebugOption("关卡", "清空教程记录")]
    public void ClearTutorial() => InitConsole().ResetTutorial();

    [DebugOption("关卡", "清空通关记录")]
    public void ClearLevelTimes() => InitConsole().ResetTimeWin();

    // ---- chosen level, reward test ----

    [DebugOption("指定关卡", "指定关卡")]
    public string? LevelId { get; set; }

    [DebugOption("指定关卡", "进入指定关卡")]
    public void EnterLevel()
    {
        string id = (LevelId ?? "").Trim();
        if (id.Length == 0)
        {
            Toast("请输入关卡id");
            return;
        }
        WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(id, true, null, null, 0, 0);
    }

    [DebugOption("奖励测试", "指定关卡")]
    public string? TargetLevel { get; set; }

    /// <summary>A whole number above 0 marks the levels up to that chain number won with one star; anything else does nothing.</summary>
    [DebugOption("奖励测试", "解锁到指定关卡")]
    public void UnlockTargetLevel()
    {
        if (!int.TryParse((TargetLevel ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) || number <= 0)
        {
            return;
        }
        LevelUtils.UnlockUntil(number, 1);
        LevelDataManager.ReTallyNumStarsEarned();
        WorldMapManager.Instance?.RefreshWorldMapLocation();
    }

    // ---- test event, predefined events ----

    [DebugOption("测试活动", "活动名称")]
    public string TargetEventName { get; set; } = "Berry";

    [DebugOption("测试活动", "1小时预告？")]
    public bool trailer { get; set; }

    [DebugOption("测试活动", "活动时间(小时)")]
    public string TargetEventTime { get; set; } = "72";

    /// <summary>"Level_Event_X" as it stands, "#X" as X, any other X as "Level_Event_X".</summary>
    public static string NormalizeEventName(string name) =>
        name.StartsWith(k_eventPrefix, StringComparison.Ordinal) ? name
        : name.StartsWith('#') ? name[1..]
        : k_eventPrefix + name;

    [DebugOption("测试活动", "加载指定活动")]
    public void LoadEvent()
    {
        string typed = (TargetEventName ?? "").Trim();
        string name = typed.Length == 0 ? "" : NormalizeEventName(typed);
        if (name.Length == 0)
        {
            Toast("请输入活动名称");
            return;
        }
        LoadDebugEvent(name);
    }

    [DebugOption("测试活动", "关闭当前活动")]
    public void CloseEvent() => CloseEvent(deleteDebugEvent: true);

    [DebugOption("加载预定义活动", "活动名称")]
    public DebugEventName eventName { get; set; }

    [DebugOption("加载预定义活动", "加载")]
    public void loadEventName()
    {
        InitConsole();
        if (eventName.EventNameOf() is { } name)
        {
            LoadDebugEvent(name);
        }
    }

    /// <summary>
    /// Stores the debug event (start now, or in an hour with the teaser hour; the duration in hours), drops the
    /// current event and fetches, so the live-event service runs it. A duration that is no number stores nothing.
    /// </summary>
    private void LoadDebugEvent(string name)
    {
        if (!double.TryParse((TargetEventTime ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double hours)
            || double.IsNaN(hours) || double.IsInfinity(hours) || Math.Abs(hours) > 24 * 365 * 10)
        {
            EngineLog.Warning("[DEBUG] 活动时间不是数字: " + TargetEventTime);
            Toast("活动时间不是数字: " + TargetEventTime);
            return;
        }
        DateTime start = QoDate.UtcNow.ToLocalTime();
        if (trailer)
        {
            start = start.AddHours(1);
        }
        DateTime end = start.AddMinutes(hours * 60);
        QoEventManager.SetDebugEvent(name, end, start);
        QoEventManager.ClearCurrentEvent();
        QoEventManager.LoadEvent();
    }

    private static void CloseEvent(bool deleteDebugEvent)
    {
        if (deleteDebugEvent)
        {
            QoEventManager.DeleteDebugEvent();
        }
        QoEventManager.ClearCurrentEvent();
    }

    // ---- events ----

    [DebugOption("活动", "跳过新手活动")]
    public bool SkipInitialEvent { get => GameDebugHelper.skipInitialEvent; set => GameDebugHelper.skipInitialEvent = value; }

    /// <summary>The "连接开发服" switch, kept in the preferences (saved with them when they are saved next); nothing else reads it.</summary>
    [DebugOption("活动", "连接开发服")]
    public bool ActivityDev
    {
        get => _activityDev == 1;
        set
        {
            _activityDev = value ? 1 : 0;
            PlayerPrefs.Store.SetInt(EDITOR_DEV_EVENT_KEY, _activityDev);
        }
    }

    [DebugOption("活动", "任务链ID")]
    public int GoalChain { get; set; }

    [DebugOption("活动", "领取最终奖励")]
    public void TryGiveEndMissionReward()
    {
        InitConsole();
        QoEventManager.TryGiveEndMissionReward();
    }

    [DebugOption("活动", "治愈所有土地")]
    public void heallLand()
    {
        ConsoleCommands commands = InitConsole();
        EngineMainThreadDispatcher.Instance.Enqueue(commands.HealAllLandEnumerator());
    }

    [DebugOption("活动", "治愈所有土地(5s)")]
    public void heallLand5()
    {
        ConsoleCommands commands = InitConsole();
        EngineMainThreadDispatcher.Instance.Enqueue(HealAfter(commands, 5));
    }

    private static IEnumerator HealAfter(ConsoleCommands commands, double seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!commands.IsDestroyed)
        {
            yield return commands.HealAllLandEnumerator();
        }
    }

    [DebugOption("活动", "开锁")]
    public void UnlockKeyHole()
    {
        InitConsole();
        if (Board.Instance is not { } board)
        {
            Toast("当前没有棋盘");
            return;
        }
        board.UnlockAllKeyHole();
    }

    /// <summary>Ends the running event now: the debug event, every saved event and the current definition.</summary>
    [DebugOption("活动", "立即结束")]
    public void EndNow()
    {
        InitConsole();
        GlobalDefine.Current.initalEventDuration = 10;
        QoEventManager.EndDebugEvent();
        QoEventManager.EndNow();
        QoEventManager.CurrentDefinition?.EndNow();
        QoEventManager.SavePlayerData();
    }

    /// <summary>Every event's saved board and record and the bought event offers go; once that is flushed, the game quits.</summary>
    [DebugOption("活动", "清空活动信息")]
    public void ClearEventData()
    {
        InitConsole();
        if (!Game.InAHomeArea)
        {
            ShowDialog(k_clearEventTitle, k_useInCampToo);
            return;
        }
        QoEventManager.ClearUserEventData();
        ShopSaveManager.EventTimedOffersPurchased.Clear();
        QoEventManager.SavePlayerData();
        FlushThen(ok =>
        {
            if (!ok)
            {
                EngineLog.Error("[DEBUG] 清空活动信息: 存档写入失败, 不退出");
                Toast("存档写入失败");
                return;
            }
            GameWiring.QuitGame();
        });
    }

    [DebugOption("活动", "打印有效的活动关卡")]
    public void PrintEventLevelCfg()
    {
        List<string> levels = GlobalDefine.Current.validEventLevel;
        if (levels.Count == 0)
        {
            EngineLog.Log("没有活动配置信息");
            return;
        }
        EngineLog.Log("有效的活动信息:" + string.Join(", ", levels));
    }

    [DebugOption("活动", "跳过任务")]
    public void SkipGoal() => InitConsole().SkipQuestFromChain(GoalChain);

    [DebugOption("活动", "打印治愈的地块信息")]
    public void PrintHealedCellCount()
    {
        if (Board.Instance is not { } board)
        {
            EngineLog.Error("当前地图治愈地块的数量: 没有棋盘");
            return;
        }
        EngineLog.Error("当前地图治愈地块的数量:" + board.GetHealedCellCount().ToString(CultureInfo.InvariantCulture));
    }

    // ---- event repairs ----

    [DebugOption("活动bug", "清除沙漠活动bug奖励的领取记录")]
    public void ClearDesertBugFixReward() => ForgetRepairReward(ServerRewardMgr.EventDesertReceivedKey);

    [DebugOption("活动bug", "清除万圣节活动任务无法完成奖励的领取记录")]
    public void ClearHalloweenBugFixReward() => ForgetRepairReward(ServerRewardMgr.EventHalloweenReceivedKey);

    [DebugOption("活动bug", "清除万圣节活动spin奖励错误的领取记录")]
    public void ClearHalloweenSpinBugFixReward() => ForgetRepairReward(ServerRewardMgr.EventHalloweenSpinReceivedKey);

    [DebugOption("活动bug", "清除圣诞节补偿领取记录")]
    public void ClearXMasBugFixReward() => ForgetRepairReward(ServerRewardMgr.EventXMasReceivedKey);

    private static void ForgetRepairReward(string key)
    {
        if (Game.Instance is { } game && game.FixedRewardKeyIDs.Remove(key))
        {
            QoEventManager.SavePlayerData();
        }
    }

    [DebugOption("BugFix", "重置当前活动进度")]
    public void ResetCurrentEventProgress() => ResetCurrentEvent(withPurchase: false);

    [DebugOption("BugFix", "重置当前活动进度(同时清空该活动内购-不包括服务器礼包)")]
    public void ResetCurrentEventProgressWithIap() => ResetCurrentEvent(withPurchase: true);

    /// <summary>
    /// In the camp: the current event's level goals, saved board and record go (and, asked for, its bought timed
    /// offer), saved together; then the event is closed with its debug event.
    /// </summary>
    private static void ResetCurrentEvent(bool withPurchase)
    {
        if (QoEventManager.CurrentDefinition is not { } definition)
        {
            Toast(k_noCurrentEvent);
            return;
        }
        if (!Game.InAHomeArea)
        {
            ShowDialog(k_clearEventTitle, k_useInCampToo);
            return;
        }
        string name = definition.GetEventName();
        if (LevelDataManager.Get(definition.GetLevelId()) is { } row)
        {
            GoalManager.ResetLevelGoals(row);
        }
        QoEventManager.ClearEventData(name);
        if (withPurchase)
        {
            ShopSaveManager.EventTimedOffersPurchased.Remove(QoTimedEventOfferManager.GetUniqueEventIdForTimedOffer(definition));
        }
        QoEventManager.SavePlayerData();
        FlushThen(static _ => { });
        CloseEvent(deleteDebugEvent: true);
    }

    // ---- camp quests ----

    [DebugOption("家园任务", "指定任务")]
    public string? QuestID { get; set; }

    [DebugOption("家园任务", "显示指定任务")]
    public void ShowNextQuest()
    {
        if (!Game.InAHomeArea || Game.Instance?.CurrentLevel is not { } level)
        {
            return;
        }
        string id = (QuestID ?? "").Trim();
        if (level.Data.GetGoal(id) is not { } goal)
        {
            EngineLog.Error("没有找到对应的任务id" + id);
            return;
        }
        level.Data.TestGoal = goal;
        level.Data.TryUpdateActiveGoalSetIfChainsExist();
        Orrowin.levels.hud.InLevel_UIEventHandler.Current?.SetLevelGoalsTextAndState(level.Data.ActiveStarGoals, level.ID);
    }

    [DebugOption("家园任务", "显示任务ID")]
    public void ShowQuestLocalID() => GoalManager.ShowLocalID = true;

    [DebugOption("家园任务", "隐藏任务ID")]
    public void HideQuestLocalID() => GoalManager.ShowLocalID = false;

    // ---- event and level buttons of other categories ----

    [DebugOption("Debug", "发送活动奖励")]
    public void SendEventReward()
    {
        InitConsole();
        if (!Orrowin.data.PrefabDB.PrefabExists(k_eventRewardId))
        {
            // An object only the event's own content brings: reported, and no empty reward entry is kept.
            EngineLog.Warning("[DEBUG] 没有物品 " + k_eventRewardId + ", 活动奖励未发送");
            Toast("没有物品 " + k_eventRewardId);
            return;
        }
        SaveLoad.AddItemRewardToEventLevel([(k_eventRewardId, 2)], k_eventRewardLevel);
    }

    [DebugOption("测试", "断网测试")]
    public void TestForNetWorkDirty()
    {
        if (ServiceLocator.Instance.HasService<foundation.time.ITimerService>())
        {
            foundation.time.ITimerService timer = QoServices.GetTimerService();
            timer.MarkRemoteTimeDirty();
            timer.UpdateRemoteTime();
        }
        EngineMainThreadDispatcher.Instance.Enqueue(QoEventManager.WaitAndFetchEventData());
    }

    [DebugOption("测试", "打印已获得的星星详情")]
    public void PrintStarsInfo() => LevelDataManager.PrintTallyNumStarsEarned();

    // ---- shared ----

    /// <summary>The one-button dialog of a tool used in the wrong place (stacked).</summary>
    private static void ShowDialog(string title, string text) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(title, text), PopupAdditionMode.STACK);

    /// <summary>Flushes the save store and hands on its answer (at once, true, when there is no store to flush).</summary>
    private static void FlushThen(Action<bool> done)
    {
        if (!QoSyncManager.IsEnabled || QoSyncManager.instance == null)
        {
            done(true);
            return;
        }
        QoSyncManager.Flush(done);
    }
}
