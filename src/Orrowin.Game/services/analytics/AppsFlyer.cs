namespace Orrowin.services.analytics;

/// <summary>
/// The attribution SDK's in-app events as the game sends them.
/// SEAM: the uplink to the collector takes them; until then they are logged only.
/// </summary>
public static class AppsFlyer
{
    public static void SendEvent(string eventName, Dictionary<string, string> values) =>
        Orrowin.foundation.logging.EngineLog.Log("[attribution] " + eventName + " (no uplink yet)");
}
