using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>One analytics or attribution event as it would go out: its name and fields.</summary>
public sealed record CapturedEvent(string Name, IReadOnlyDictionary<string, object> Fields);

/// <summary>
/// The capture sink of the attribution and tracking events (the last 200 of the game) until they go to the
/// analytics service.
/// </summary>
public static class PurchaseEventCapture
{
    public const int k_kept = 200;

    /// <summary>The captured events of one game.</summary>
    private sealed class State
    {
        public readonly List<CapturedEvent> Events = new();
    }

    private static State S => GameContext.Current.Get<State>();

    public static IReadOnlyList<CapturedEvent> Events => S.Events;

    public static void Reset() => GameContext.Current.Renew<State>();

    /// <summary>The captured events of a name, oldest first.</summary>
    public static List<CapturedEvent> Named(string name) => S.Events.FindAll(e => e.Name == name);

    public static void Capture(string name, Dictionary<string, object> fields)
    {
        List<CapturedEvent> events = S.Events;
        events.Add(new CapturedEvent(name, fields));
        if (events.Count > k_kept)
        {
            events.RemoveAt(0);
        }
        // A receipt id never goes into a log.
        EngineLog.Log("[analytics] " + name + " " + string.Join(", ", fields.Where(static f => !f.Key.Contains("receipt", StringComparison.Ordinal))
            .Select(f => f.Key + "=" + Convert.ToString(f.Value, CultureInfo.InvariantCulture))));
    }
}

