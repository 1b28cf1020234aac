using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.services;

namespace Orrowin.liveops;

/// <summary>
/// The live-event service: the current event (fetched and accepted in QoEventManager.Fetch.cs), the player's
/// progress in every event met so far (one <see cref="SaveData_Event"/> per event ID, kept in the player
/// record), and the questions the rest of the game asks about the current event. Its state is the game's
/// (<see cref="GameContext"/>); everything runs on the main thread.
/// </summary>
public static partial class QoEventManager
{
    public enum EventFetchStatus
    {
        NotInitialized = 0,
        InProgress = 1,
        Success = 2,
        Error = 3,
        BundleFailed = 4,
    }

    /// <summary>The camp dragon power above which the event popups may show.</summary>
    public const int k_minDragonPowerForPopups = 3;

    /// <summary>What one game holds of its live events.</summary>
    private sealed partial class State
    {
        public EventFetchStatus FetchStatus;
        public QoEventDefinition? Definition;
        public List<SaveData_Event> UserEventData = new();
        public bool InitalEventStarted;
        public long InitalEventStartTime;

        /// <summary>Reward orbs dropped in the camp that wait for their highlight (last added last).</summary>
        public readonly List<DrawnObject> RequiresHighlight = new();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Builds and saves the player record (installed by the game root).</summary>
    public static Action SavePlayerData { get => s_savePlayerDataHook.Value; set => s_savePlayerDataHook.Value = value; }
    private static readonly Hook<Action> s_savePlayerDataHook = new("QoEventManager.SavePlayerData");

    /// <summary>
    /// The live event currently defined, or none. A definition is built aside from its checked record
    /// (<see cref="QoEventDefinition.TryCreate"/>) and set here in one step, so a failed record leaves the
    /// previous event in place.
    /// </summary>
    public static QoEventDefinition? CurrentDefinition { get => S.Definition; set => S.Definition = value; }

    /// <summary>The current event (the name the event screens read).</summary>
    public static QoEventDefinition? eventDefinition { get => S.Definition; set => S.Definition = value; }

    public static QoEventDefinition? GetCurrentEvent() => S.Definition;

    /// <summary>One record per event met, in the order they were added; the player record holds a snapshot of it.</summary>
    public static List<SaveData_Event> userEventData => S.UserEventData;

    public static bool initalEventStarted { get => S.InitalEventStarted; set => S.InitalEventStarted = value; }

    /// <summary>When the novice event began, Unix seconds.</summary>
    public static long initalEventStartTime { get => S.InitalEventStartTime; set => S.InitalEventStartTime = value; }

    internal static List<DrawnObject> RequiresHighlight => S.RequiresHighlight;

    // ---- fetch status ----

    public static EventFetchStatus eventFetchStatus => S.FetchStatus;

    public static void SetEventFetchStatus(EventFetchStatus status) => S.FetchStatus = status;

    public static bool IsEventLoaded() => S.FetchStatus == EventFetchStatus.Success;

    public static bool IsEventLoadInProgress() => S.FetchStatus == EventFetchStatus.InProgress;

    public static bool IsEventLoadedWithError() => S.FetchStatus is EventFetchStatus.Error or EventFetchStatus.BundleFailed;

    public static bool ShouldTryLoadEvent() => S.FetchStatus == EventFetchStatus.NotInitialized;

    /// <summary>
    /// Whether a new fetch is due: with a loaded (or loading) definition only once it has finished; in every
    /// other case (nothing loaded, an error, a fetch without a definition in progress) yes.
    /// </summary>
    public static bool ShouldTryFetchNewEvent()
    {
        if (S.FetchStatus is EventFetchStatus.Success or EventFetchStatus.InProgress && S.Definition != null)
        {
            return S.Definition.GetEventState() == EventState.Finished;
        }
        return true;
    }

    /// <summary>The clock events run on: the device's UTC time corrected by the timer service's offset.</summary>
    public static DateTime ServerNow() => QoEventDefinition.ServerNow();

    public static long ServerNowSeconds() => new DateTimeOffset(ServerNow()).ToUnixTimeSeconds();

    /// <summary>Whether the timer service's server time is confirmed (a dirty clock decides nothing that pays).</summary>
    public static bool IsServerTimeConfirmed() =>
        ServiceLocator.Instance.HasService<foundation.time.ITimerService>() && !QoServices.GetTimerService().isDirty;

    // ---- persistence ----

    /// <summary>A loaded player record is applied: its list becomes the game's.</summary>
    public static void OnLoad(SaveData_PlayerData data)
    {
        S.UserEventData = data.eventsData ?? new List<SaveData_Event>();
        S.InitalEventStarted = data.initalEventHasStart;
        S.InitalEventStartTime = (long)(data.initalEventTimeStart?.m_timestamp ?? 0);
    }

    /// <summary>
    /// A player record is being built. It takes a snapshot of the list: a record written later (a save on a
    /// worker, a cloud copy) never sees a list that changed under it.
    /// </summary>
    public static void OnSave(SaveData_PlayerData data)
    {
        data.eventsData = new List<SaveData_Event>(S.UserEventData);
        data.initalEventHasStart = S.InitalEventStarted;
        data.initalEventTimeStart = new SaveData_TimeStamp { m_timestamp = (ulong)Math.Max(0, S.InitalEventStartTime) };
    }

    /// <summary>
    /// Creates the accepted event's record, or refreshes it when the server moved its end (tiers, name, end,
    /// atlas and icon; progress and flags kept); saves the player record when anything changed.
    /// </summary>
    public static void SaveEventData(QoLiveEventResponse record, QoEventCustomData custom, QoEventDefinition definition)
    {
        SaveData_Event? data = GetEventSaveData(definition);
        if (data != null && data.m_timeOfEventEnd == record.EndDateTimestamp)
        {
            return;
        }
        if (data == null)
        {
            data = new SaveData_Event { m_eventId = definition.GetID() };
            S.UserEventData.Add(data);
        }
        List<LiveEventRewardTierRO> tiers = record.RewardData?.Tiers ?? new List<LiveEventRewardTierRO>();
        data.m_rewardIds = tiers.Select(static t => t.RewardObjectID ?? "").ToArray();
        data.m_rewardProgressThresholds = tiers.Select(static t => t.Tier).ToArray();
        data.m_eventName = definition.GetEventName();
        data.m_timeOfEventEnd = record.EndDateTimestamp;
        data.m_eventAtlasName = custom.eventAtlasName ?? "";
        data.m_eventIconName = definition.GetEventButtonIconPath();
        SavePlayerData();
    }

    // ---- record lookups ----

    public static SaveData_Event? GetEventSaveDataByID(string? eventID)
    {
        if (string.IsNullOrEmpty(eventID))
        {
            return null;
        }
        foreach (SaveData_Event data in S.UserEventData)
        {
            if (data.m_eventId == eventID)
            {
                return data;
            }
        }
        return null;
    }

    public static SaveData_Event? GetEventSaveData(QoEventDefinition? definition) => definition == null ? null : GetEventSaveDataByID(definition.GetID());

    public static SaveData_Event? GetEventSaveDataForCurrentEvent() => GetEventSaveData(S.Definition);

    /// <summary>The points earned in the current event; 0 without one.</summary>
    public static int GetCurrentEventCurrency() => GetEventSaveDataForCurrentEvent()?.m_eventProgress ?? 0;

    public static bool HasEventBeenStarted(QoEventDefinition? definition) => GetEventSaveData(definition)?.m_hasUserStartedEvent ?? false;

    /// <summary>The event level became playable: marks the record (when there is one) and saves the player record.</summary>
    public static void AddLevelToStartedList(QoEventDefinition? definition)
    {
        if (GetEventSaveData(definition) is { } data)
        {
            data.m_hasUserStartedEvent = true;
        }
        SavePlayerData();
    }

    /// <summary>The first record the player started whose end lies after the server-corrected now.</summary>
    public static SaveData_Event? GetEventUnderWay()
    {
        long now = ServerNowSeconds();
        foreach (SaveData_Event data in S.UserEventData)
        {
            if (data.m_hasUserStartedEvent && data.m_timeOfEventEnd > now)
            {
                return data;
            }
        }
        return null;
    }

    public static bool AreAnyEventsUnderway() => GetEventUnderWay() != null;

    /// <summary>Whether the level's saved board is the one of event <paramref name="eventID"/>.</summary>
    public static bool IsUserPlayedTheEvent(string levelId, string eventID)
    {
        LevelData? row = LevelDataManager.Get(levelId);
        if (row == null)
        {
            EngineLog.Warning("找不到该关卡的配置信息" + levelId);
            return false;
        }
        return row.lastEventID == eventID;
    }

    // ---- player checks ----

    public static bool CanSeeEventPopup() => DrawnObject.GetCampDragonPower() > k_minDragonPowerForPopups;

    public static bool AreEventsUnlockedForPlayer() =>
        S.Definition != null && DrawnObject.GetCampDragonPower() >= S.Definition.GetDragonPowerThreshold();

    public static bool DoesCurrentAndActiveEventExist() =>
        CanSeeEventPopup() && IsServerTimeConfirmed() && S.Definition != null && S.Definition.GetEventState() != EventState.Finished;

    public static bool IsPlayerInEventLevelAndEventIsPlayable(string? currentLevelID) =>
        S.FetchStatus == EventFetchStatus.Success && !string.IsNullOrEmpty(currentLevelID) && S.Definition != null
        && currentLevelID == S.Definition.GetLevelId() && AreEventsUnlockedForPlayer() && S.Definition.GetEventState() == EventState.Live;

    /// <summary>Whether this build may play an event that needs game code <paramref name="minHardCode"/> (the name reads the other way round).</summary>
    public static bool isLevelEventInvalid(int minHardCode) => Orrowin.shell.GlobalDefine.Current.hardVersionCode >= minHardCode;

    /// <summary>
    /// Forgets the current live event (a reload from replaced saves fetches it again); the completion source is
    /// renewed once it has completed, so those who ask next wait for the next event.
    /// </summary>
    public static void ClearCurrentEvent()
    {
        if (S.Completion.Task.IsCompleted)
        {
            S.Completion = NewCompletion();
        }
        S.Definition = null;
        S.FetchStatus = EventFetchStatus.NotInitialized;
    }
}
