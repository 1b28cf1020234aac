using Orrowin.foundation.logging;

namespace Orrowin.liveops;

/// <summary>Entering the event's level and clearing the boards of events that are over.</summary>
public static partial class QoEventManager
{
    /// <summary>Enters the current event's level for its energy. SEAM: logs until the event level entry is built.</summary>
    public static void EnterEvent() => EngineLog.Warning("[EVENT] entering the event level is not built yet");
}
