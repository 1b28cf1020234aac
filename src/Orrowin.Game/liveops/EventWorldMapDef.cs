using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.liveops;

public static partial class EventWorldMapMgr
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int EventInfoRequests;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>One event world map's open window as the publisher's query gives it: the map, and its start and end in Unix seconds.</summary>
    public sealed class EventWorldMapDef
    {
        public string worldMap = "";
        public long startTime;
        public long endTime;
    }

    private sealed class QueryState
    {
        /// <summary>The windows of the last answer, as they came (none before the first or after a failed one).</summary>
        public List<EventWorldMapDef>? Windows;

        /// <summary>The window of each map named; the first window of a name counts.</summary>
        public Dictionary<string, EventWorldMapDef> EventDict = new(StringComparer.Ordinal);

        public bool ListeningForResume;
        public bool AwaitingAnswer;
    }

    private static QueryState S => GameContext.Current.Get<QueryState>();

    /// <summary>The windows the publisher's query gave last in this game, or none before it answered (or when it answered none).</summary>
    public static IReadOnlyList<EventWorldMapDef>? QueriedWindows => S.Windows;

    /// <summary>The window known for a map, or none.</summary>
    public static EventWorldMapDef? WindowOf(string worldMap) => S.EventDict.GetValueOrDefault(worldMap);

    /// <summary>The event information query of the game: the publisher's world-map windows.</summary>
    public static void QueryWorldMapWindows() => Utils.CheckWorldMapEvent(TakeWindows);

    /// <summary>
    /// An answer arrived: its windows replace the known ones at once, the first window of a name winning. No
    /// list (the server unreachable, an empty answer) leaves none, so every event map reads closed.
    /// </summary>
    public static void TakeWindows(List<EventWorldMapDef>? windows)
    {
        var dict = new Dictionary<string, EventWorldMapDef>(StringComparer.Ordinal);
        foreach (EventWorldMapDef window in windows ?? [])
        {
            if (!dict.TryAdd(window.worldMap, window))
            {
                EngineLog.Warning("[EventWorldMap] the map " + window.worldMap + " is named twice; its first window counts");
            }
        }
        QueryState s = S;
        s.EventDict = dict;
        s.Windows = windows;
        s.AwaitingAnswer = false;
        EngineLog.Log(windows == null
            ? "[EventWorldMap] the publisher named no event world map"
            : "[EventWorldMap] windows: " + string.Join(", ", windows.Select(w => w.worldMap + " " + w.startTime + "-" + w.endTime)));
    }

    /// <summary>The server-corrected now in whole Unix seconds.</summary>
    private static long Now() => QoEventManager.ServerNowSeconds();

    /// <summary>Whether the map's window is open now: its start and end both excluded; false for a map not named.</summary>
    public static bool IsMapOpen(string worldMap) => IsOpen(WindowOf(worldMap), Now());

    /// <summary>The time left until the map's window closes; zero for a map not named or a window not open.</summary>
    public static TimeSpan MapCountdownSpin(string worldMap)
    {
        long now = Now();
        return WindowOf(worldMap) is { } w && IsOpen(w, now) ? TimeSpan.FromSeconds(w.endTime - now) : TimeSpan.Zero;
    }

    private static bool IsOpen(EventWorldMapDef? window, long now) => window != null && window.startTime < now && now < window.endTime;
}
