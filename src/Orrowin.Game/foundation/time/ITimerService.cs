/*
 * Keeps timers under string IDs and offers a UTC clock, where UtcNow is the device clock plus
 * RemoteLocalTimeDelta and isDirty tells that a fresh correction is still wanted.
 */
using Orrowin.foundation.framework;

namespace Orrowin.foundation.time;

/// <summary>Named timers that survive a restart, and the server-adjusted clock.</summary>
public interface ITimerService : IService
{
    bool isDirty { get; }
    double RemoteLastUpdatedTime { get; }
    DateTime RemoteLastUpdatedLocalTime { get; }
    /// <summary>
    /// Seconds added to the device clock: a fetched time of 1000 with the device at 990 gives 10.
    /// </summary>
    double RemoteLocalTimeDelta { get; }

    void AddTimer(TimerData i_timerData, bool i_start);
    TimerData? GetTimer(string i_timerID);
    void RemoveTimer(string i_timerID);
    List<string>? GetTimerIDList();
    bool AddListener(string i_timerID, TimerCallback i_listenerFunction);
    void RemoveListener(string i_timerID);
    void RemoveAllListeners();
    bool HasListener(string i_timerID);
    void StartTimer(string i_timerID);
    void StopTimer(string i_timerID);

    void UpdateRemoteTime();
    bool IsRemoteTimeDirty();
    void MarkRemoteTimeDirty();
    void MarkRemoteTimeClear();
    DateTime UtcNow();
    Task UntilConnectServerTime();
}
