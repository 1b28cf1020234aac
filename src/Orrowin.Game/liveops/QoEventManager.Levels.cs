using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.liveops.events;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>Entering the event's level and clearing the boards of events that are over.</summary>
public static partial class QoEventManager
{
    public const string k_forestFixKey = "Event_Forest_2021_20210907_FIX";
    public const string Event_Forest_20211001_FIX_KEY = k_forestFixKey;
    public const string k_desertFixKey = "Level_Event_Desert_20200914_Fix";

    /// <summary>
    /// Enters the current event's level for its energy. A level whose saved board belongs to another run of
    /// the event (its row's last event ID differs) is reset first: its saved board and goals go, and the row
    /// takes the new run's ID.
    /// </summary>
    public static void EnterEvent()
    {
        if (S.Definition is not { } definition)
        {
            EngineLog.Warning("[EVENT] no current event to enter");
            return;
        }
        QoAnalyticsHelper.SendEventFunnelEvent(definition.GetEventName(), "confirm_okay");
        string levelId = definition.GetLevelId();
        if (LevelDataManager.Get(levelId) is not { } row)
        {
            GuiManager.ErrorMessage("[EVENT] the event's level has no row in the level table: " + levelId);
            return;
        }
        ResetLevelForRun(row, definition.GetID());
        WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(levelId, true, null, null, 0, 0);
    }

    /// <summary>The level's saved board and goals go when they belong to another run than <paramref name="eventId"/>.</summary>
    public static bool ResetLevelForRun(LevelData row, string eventId)
    {
        if (row.lastEventID == eventId)
        {
            return false;
        }
        if (!IsEventBoard(row.LevelID))
        {
            // An in-camp event plays on the player's own camp: that board is never reset for a run.
            row.lastEventID = eventId;
            return false;
        }
        EngineLog.Warning("[EVENT]重置地图数据 " + row.lastEventID + " -> " + eventId);
        QoSaveLoad.ClearLevelData(row.LevelID);
        GoalManager.ResetLevelGoals(row);
        Logger.LogNetwork("清空[" + row.LevelID + "]关卡数据 [活动正常替换]");
        row.lastEventID = eventId;
        // The row's new run is stored at once: a restart before the level's first save does not reset again.
        QoSaveLoad.Save(row.LevelID + LevelData.k_levelDataTagSuffix, row.GetSaveDataObject());
        return true;
    }

    /// <summary>Debug reset of the event <paramref name="eventName"/>: its saved board, its offer flag and its last record.</summary>
    public static void ClearEventData(string eventName)
    {
        if (IsEventBoard(eventName) && QoSaveLoad.HasGameData(eventName))
        {
            QoSaveLoad.ClearLevelData(eventName);
            EngineLog.Error("清空[" + eventName + "]关卡数据");
            ClearTimedOfferFlag(eventName);
        }
        int last = S.UserEventData.FindLastIndex(d => d.m_eventName == eventName);
        if (last >= 0)
        {
            S.UserEventData.RemoveAt(last);
        }
    }

    /// <summary>Debug clearing of every event: their saved boards and offer flags, the records and the novice start.</summary>
    public static void ClearUserEventData()
    {
        foreach (SaveData_Event data in S.UserEventData)
        {
            string name = data.m_eventName ?? "";
            if (IsEventBoard(name) && QoSaveLoad.HasGameData(name))
            {
                QoSaveLoad.ClearLevelData(name);
                EngineLog.Error("清空[" + name + "]关卡数据");
                Logger.LogNetwork("清空[" + name + "]关卡数据 [debug]");
            }
            ClearTimedOfferFlag(name);
        }
        S.UserEventData.Clear();
        S.InitalEventStarted = false;
        S.InitalEventStartTime = 0;
    }

    /// <summary>
    /// Before every file goes up for a cloud copy: the saved boards of events that are over go, unless a
    /// running event uses the same level. Now is the server's time; while the clock is not confirmed nothing is
    /// cleared (a device clock set ahead must not end a running event's board). Then the store is flushed and
    /// its result passed on.
    /// </summary>
    public static void RemoveUnusedEventMapData(Action<bool> callback)
    {
        if (IsServerTimeConfirmed())
        {
            long now = ServerNowSeconds();
            var ended = new List<string>();
            var running = new HashSet<string>(StringComparer.Ordinal);
            foreach (SaveData_Event data in S.UserEventData)
            {
                string name = data.m_eventName ?? "";
                if (data.m_timeOfEventEnd < now)
                {
                    if (IsEventBoard(name) && QoSaveLoad.HasGameData(name) && !ended.Contains(name))
                    {
                        ended.Add(name);
                    }
                }
                else
                {
                    running.Add(name);
                }
            }
            foreach (string name in ended)
            {
                if (running.Contains(name))
                {
                    EngineLog.Error("[" + name + "]正在进行.不能清空");
                    continue;
                }
                QoSaveLoad.ClearLevelData(name);
                Logger.LogNetwork("清空[" + name + "]关卡数据[云存档]");
            }
        }
        else
        {
            EngineLog.Warning("[EVENT] the server time is not confirmed; no ended event map is cleared");
        }
        QoSyncManager.Flush(callback);
    }

    /// <summary>Debug ending of every event: each record ends one second before the server-corrected now.</summary>
    public static void EndNow()
    {
        long end = ServerNowSeconds() - 1;
        foreach (SaveData_Event data in S.UserEventData)
        {
            data.m_timeOfEventEnd = end;
        }
    }

    /// <summary>One-off fix of a past event's records whose end-of-event dialogs were both unseen.</summary>
    public static void FixEvent_Forest_20211001()
    {
        foreach (SaveData_Event data in S.UserEventData)
        {
            if (data.m_eventId == "Level_Event_Forest_2021_20210907" && !data.m_hasUserSeenEventUpSellPopup && !data.m_hasUserSeenDoubleOffer)
            {
                data.m_timeOfEventEnd = 1697624338;
                data.m_eventId = "Level_Event_Forest_2021_20210907FIX";
            }
        }
        if (Persistency() is { } persistency)
        {
            persistency.SetBool(k_forestFixKey, true, false);
            persistency.PersistData();
        }
    }

    /// <summary>One-off fix of a past event's saved boards.</summary>
    public static void FixLevel_Event_Desert_20200914()
    {
        bool fixedAny = false;
        foreach (SaveData_Event data in S.UserEventData)
        {
            string name = data.m_eventName ?? "";
            if (data.m_eventId != "Level_Event_Desert_20200914" || !IsEventBoard(name) || !QoSaveLoad.HasGameData(name))
            {
                continue;
            }
            EngineLog.Error("find target _ " + data.m_eventId);
            EngineLog.Error("准备修复");
            QoSaveLoad.ClearLevelData(name);
            ClearTimedOfferFlag(name);
            Persistency()?.SetBool(k_desertFixKey, true, true);
            EngineLog.Error("修复完成");
            Logger.LogNetwork("清空[" + name + "]关卡数据 [Level_Event_Desert_20200914_Fix]");
            fixedAny = true;
        }
        if (!fixedAny)
        {
            EngineLog.Error("未受影响的用户");
            Persistency()?.SetBool(k_desertFixKey, true, true);
        }
    }

    /// <summary>
    /// Whether the saved board under <paramref name="name"/> belongs to an event and may go with it: the camp and
    /// the other home areas (where in-camp events play) are the player's own and are never cleared by an event.
    /// </summary>
    public static bool IsEventBoard(string name) =>
        name.Length > 0 && name != Globals.k_homeLevelID && LevelDataManager.Get(name) is not { IsAHomeArea: true }
        && !QoSyncManager.ProtectedFiles.Contains(name);

    /// <summary>The key under which the event offer of <paramref name="eventName"/> remembers it was shown.</summary>
    public static string TimedOfferShownKey(string eventName) => "EVENT_OFFER_SHOWN_FOR_" + eventName;

    /// <summary>Forgets that the event's timed offer was shown (the timed offer keeps that flag per event name).</summary>
    private static void ClearTimedOfferFlag(string eventName) => Persistency()?.Remove(TimedOfferShownKey(eventName));

    private static IPersistencyService? Persistency() =>
        foundation.framework.ServiceLocator.Instance.HasService<IPersistencyService>() ? foundation.framework.QoServices.GetDB() : null;

    /// <summary>Logs a line with the game's running time.</summary>
    public static void LogAdhoc(string message) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "({0}) [Event] {1}", Game.Instance?.Host.Time.Time ?? 0, message));

    public static string GetPlatform() => "android";

    /// <summary>The shipped event record of <paramref name="eventID"/>, or none.</summary>
    public static QoLiveEventResponse? GetLocalEvent(string eventID) => QoEventContent.GetLocalEvent(eventID);
}
