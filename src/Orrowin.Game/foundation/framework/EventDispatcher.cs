using Orrowin.foundation.presentation;

namespace Orrowin.foundation.framework;

/// <summary>A listener of the event bus: the event type and its payload (may be null).</summary>
public delegate void EventDispatchAction(string eventType, IDictionary<string, object>? payload);

/// <summary>One registered listener.</summary>
public sealed class EventLisenerData
{
    public EventLisenerData(string eventType, EventDispatchAction dispatchCallback, string listenerRef, bool dispatchOnce)
    {
        EventType = eventType;
        DispatchCallback = dispatchCallback;
        ListenerRef = listenerRef;
        DispatchOnce = dispatchOnce;
    }

    public string EventType { get; }
    public EventDispatchAction DispatchCallback { get; }
    public string ListenerRef { get; }
    public bool DispatchOnce { get; }
}

/// <summary>
/// The framework's event bus, one per game. Listeners are called synchronously, newest first; a
/// listener that throws is reported and the others still hear the event.
/// </summary>
public static class EventDispatcher
{
    /// <summary>The listeners of one game, by event type.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, List<EventLisenerData>> Listeners = new();
    }

    private static Dictionary<string, List<EventLisenerData>> Listeners => GameContext.Current.Get<State>().Listeners;

    /// <summary>Registers a listener; its reference (a GUID text), or null when the type or callback is missing.</summary>
    public static string? AddEventListener(string? eventType, EventDispatchAction? callback, bool dispatchOnce = false)
    {
        if (string.IsNullOrEmpty(eventType) || callback == null)
        {
            return null;
        }
        string reference = Guid.NewGuid().ToString();
        lock (Listeners)
        {
            if (!Listeners.TryGetValue(eventType, out List<EventLisenerData>? list))
            {
                list = new List<EventLisenerData>();
                Listeners.Add(eventType, list);
            }
            list.Add(new EventLisenerData(eventType, callback, reference, dispatchOnce));
        }
        return reference;
    }

    /// <summary>Removes the first listener of the type with this reference.</summary>
    public static void RemoveEventListener(string? eventType, string? listenerRef)
    {
        if (string.IsNullOrEmpty(eventType) || string.IsNullOrEmpty(listenerRef))
        {
            return;
        }
        RemoveFirst(eventType, l => l.ListenerRef == listenerRef);
    }

    /// <summary>Removes the first listener of the type with an equal callback.</summary>
    public static void RemoveEventListener(string? eventType, EventDispatchAction? callback)
    {
        if (string.IsNullOrEmpty(eventType) || callback == null)
        {
            return;
        }
        RemoveFirst(eventType, l => l.DispatchCallback.Equals(callback));
    }

    private static void RemoveFirst(string eventType, Predicate<EventLisenerData> match)
    {
        lock (Listeners)
        {
            if (!Listeners.TryGetValue(eventType, out List<EventLisenerData>? list))
            {
                return;
            }
            int i = list.FindIndex(match);
            if (i >= 0)
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>Calls the type's listeners, newest first. Listeners added meanwhile wait for the next dispatch.</summary>
    public static void DispatchEvent(string? eventType, IDictionary<string, object>? payload)
    {
        if (string.IsNullOrEmpty(eventType))
        {
            return;
        }
        List<EventLisenerData>? list;
        lock (Listeners)
        {
            if (!Listeners.TryGetValue(eventType, out list))
            {
                return;
            }
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            EventLisenerData listener;
            lock (Listeners)
            {
                if (i >= list.Count)
                {
                    continue;
                }
                listener = list[i];
            }
            try
            {
                listener.DispatchCallback(listener.EventType, payload);
            }
            catch (Exception ex)
            {
                GuiManager.ErrorMessage(ex, "Event listener of \"" + eventType + "\" failed: " + ex.Message);
            }
            if (listener.DispatchOnce)
            {
                // It had its one call, whether it threw or not.
                RemoveFirst(eventType, l => ReferenceEquals(l, listener));
            }
        }
    }

    public static int EventListenerCountByType(string? eventType)
    {
        if (string.IsNullOrEmpty(eventType))
        {
            return 0;
        }
        lock (Listeners)
        {
            return Listeners.TryGetValue(eventType, out List<EventLisenerData>? list) ? list.Count : 0;
        }
    }

    /// <summary>Removes every type and listener.</summary>
    public static void Init()
    {
        lock (Listeners)
        {
            Listeners.Clear();
        }
    }
}
