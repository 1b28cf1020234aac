using Orrowin.foundation.framework;

namespace Orrowin.liveops;

/// <summary>
/// The event world maps the publisher declares open, each with its window of Unix seconds. The game asks it
/// whether a saved event map may still be entered when it loads the world map, and the camp asks it for the
/// Christmas map's time left. The windows are asked for when the game starts its services and again on every
/// resume; the list known before stays until the answer comes and is then swapped whole, so an open map does
/// not read closed while a resume's query is under way.
/// </summary>
public static partial class EventWorldMapMgr
{
    /// <summary>The Christmas world map.</summary>
    public const string EVENT_XMAS = "XMas";

    /// <summary>Whether an event world map's window is open now (the game's answer is <see cref="IsMapOpen"/>).</summary>
    public static Func<string, bool> MapEnabled { get => s_mapEnabledHook.Value; set => s_mapEnabledHook.Value = value; }
    private static readonly Hook<Func<string, bool>> s_mapEnabledHook = new("EventWorldMapMgr.MapEnabled");

    /// <summary>Asks the publisher for the event world maps' windows; the answer arrives through <see cref="TakeWindows"/>.</summary>
    public static Action EventInfoQuery { get => s_eventInfoQueryHook.Value; set => s_eventInfoQueryHook.Value = value; }
    private static readonly Hook<Action> s_eventInfoQueryHook = new("EventWorldMapMgr.EventInfoQuery");

    /// <summary>How often the event information was asked for since the start.</summary>
    public static int EventInfoRequests { get => F.EventInfoRequests; private set => F.EventInfoRequests = value; }

    /// <summary>
    /// Asks for the windows. The first request of a game also listens for the application's resume, which asks
    /// again. The windows known so far stay until the answer replaces them.
    /// </summary>
    public static void RequestEventInfo()
    {
        QueryState s = S;
        if (!s.ListeningForResume)
        {
            s.ListeningForResume = true;
            SceneAttachment.AddPauseListener(OnApplicationPause);
        }
        EventInfoRequests++;
        s.AwaitingAnswer = true;
        EventInfoQuery();
    }

    /// <summary>Whether a request was sent and its answer has not come yet.</summary>
    public static bool AwaitingAnswer => S.AwaitingAnswer;

    private static void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            RequestEventInfo();
        }
    }

    internal static void DefaultEventInfoQuery() =>
        Orrowin.foundation.logging.EngineLog.Log("[EventWorldMap] event information asked for; no event server on this edition, the standard map stays");
}
