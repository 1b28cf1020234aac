using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.liveops;

public static partial class EventWorldMapMgr
{
    /// <summary>One event world map's open window as the publisher's query gives it: the map, and its start and end in Unix seconds.</summary>
    public sealed class EventWorldMapDef
    {
        public string worldMap = "";
        public long startTime;
        public long endTime;
    }

    private sealed class QueryState
    {
        public List<EventWorldMapDef>? Windows;
    }

    /// <summary>The windows the publisher's query gave last in this game, or none before it answered (or when it answered none).</summary>
    public static IReadOnlyList<EventWorldMapDef>? QueriedWindows => GameContext.Current.Get<QueryState>().Windows;

    /// <summary>The event information query of the game: the publisher's world-map windows, kept as they come.</summary>
    public static void QueryWorldMapWindows() => Utils.CheckWorldMapEvent(TakeWindows);

    /// <summary>Keeps the windows of a reply; a reply of none keeps the ones known before.</summary>
    public static void TakeWindows(List<EventWorldMapDef>? windows)
    {
        if (windows == null)
        {
            EngineLog.Log("[EventWorldMap] the publisher named no event world map");
            return;
        }
        GameContext.Current.Get<QueryState>().Windows = windows;
        EngineLog.Log("[EventWorldMap] windows: " + string.Join(", ", windows.Select(w => w.worldMap + " " + w.startTime + "-" + w.endTime)));
    }
}
