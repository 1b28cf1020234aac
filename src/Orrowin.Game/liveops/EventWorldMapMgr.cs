using Orrowin.foundation.framework;

namespace Orrowin.liveops;

public static partial class EventWorldMapMgr
{
    /// <summary>Whether an event world map may be shown; none are until the live operations say so.</summary>
    public static Func<string, bool> MapEnabled { get => Hook.Installed(field, "EventWorldMapMgr.MapEnabled"); set; }

    /// <summary>
    /// Asks the publisher for the event world maps and their levels; the game object asks once at start.
    /// SEAM: the live operations bring the query; until then the request is logged and no event map opens.
    /// </summary>
    public static Action EventInfoQuery { get => Hook.Installed(field, "EventWorldMapMgr.EventInfoQuery"); set; }

    /// <summary>How often the event information was asked for since the start.</summary>
    public static int EventInfoRequests { get; private set; }

    public static void RequestEventInfo()
    {
        EventInfoRequests++;
        EventInfoQuery();
    }

    internal static void DefaultEventInfoQuery() =>
        Orrowin.foundation.logging.EngineLog.Log("[EventWorldMap] event information asked for; no event server on this edition, the standard map stays");

    public static void ResetStaticFields()
    {
        MapEnabled = static _ => false;
        EventInfoQuery = DefaultEventInfoQuery;
        EventInfoRequests = 0;
    }
}
