using Orrowin.foundation.framework;
using Orrowin.services;

namespace Orrowin.liveops;

/// <summary>Whether the current event's timed offer dialog has shown itself, remembered per event under its name.</summary>
public static partial class QoTimedEventOfferManager
{
    public const string OFFER_SHOWN_FOR = "EVENT_OFFER_SHOWN_FOR_{0}";

    /// <summary>The stored flags read or set in this run, by event name: a later event asks the store for its own.</summary>
    private sealed class ShownState
    {
        public readonly Dictionary<string, bool> ShownByEvent = new(StringComparer.Ordinal);
    }

    private static ShownState Shown => GameContext.Current.Get<ShownState>();

    private static string ShownKey(string eventName) => string.Format(System.Globalization.CultureInfo.InvariantCulture, OFFER_SHOWN_FOR, eventName);

    /// <summary>
    /// The current event's flag (false without an event: then nothing is looked up or stored). Only true is
    /// ever stored, flushed at once.
    /// </summary>
    public static bool CurrentOfferShown
    {
        get
        {
            if (QoEventManager.CurrentDefinition is not { } ev)
            {
                return false;
            }
            string name = ev.GetEventName();
            Dictionary<string, bool> cache = Shown.ShownByEvent;
            if (!cache.TryGetValue(name, out bool shown))
            {
                shown = QoServices.GetDB().GetBool(ShownKey(name), false);
                cache[name] = shown;
            }
            return shown;
        }
        set
        {
            if (QoEventManager.CurrentDefinition is not { } ev)
            {
                return;
            }
            string name = ev.GetEventName();
            Dictionary<string, bool> cache = Shown.ShownByEvent;
            if (cache.TryGetValue(name, out bool held) && held == value)
            {
                return;
            }
            cache[name] = value;
            if (value)
            {
                QoServices.GetDB().SetBool(ShownKey(name), true, true);
            }
        }
    }

    /// <summary>Forgets an event's flag, stored and remembered.</summary>
    public static void ClearDB(string eventName)
    {
        QoServices.GetDB().Remove(ShownKey(eventName));
        Shown.ShownByEvent.Remove(eventName);
    }
}
