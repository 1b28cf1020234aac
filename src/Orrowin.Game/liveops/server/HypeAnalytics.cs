namespace Orrowin.services.analytics;

public static partial class QoAnalyticsHelper
{
    public const string k_hypeEvent = "viper_hype";

    /// <summary>A step of the announcement popup ("viper_hype": "type", "step" such as "visible" or "close").</summary>
    public static void SendHypeEvent(string type, string step) =>
        SendGameplay(k_hypeEvent, new Dictionary<string, object> { ["type"] = type, ["step"] = step });
}
