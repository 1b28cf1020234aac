namespace Orrowin.foundation.collections;

/// <summary>A per-object table of listeners keyed by an event key, called in order of registration.</summary>
public sealed class EventBroadcaster<TEventKey> where TEventKey : notnull
{
    private Dictionary<TEventKey, List<Action<TEventKey, object?>>> _listeners = new();

    /// <summary>Adds the callback unless an equal one (same target and method) is registered for the key.</summary>
    public void AddListener(TEventKey eventKey, Action<TEventKey, object?> callback)
    {
        if (!_listeners.TryGetValue(eventKey, out var list))
        {
            list = new List<Action<TEventKey, object?>>();
            _listeners[eventKey] = list;
        }
        if (!list.Contains(callback))
        {
            list.Add(callback);
        }
    }

    public void RemoveListener(TEventKey eventKey, Action<TEventKey, object?> callback)
    {
        if (_listeners.TryGetValue(eventKey, out var list))
        {
            list.Remove(callback);
        }
    }

    /// <summary>
    /// Calls the key's callbacks in registration order. A callback must not change the key's own list, and
    /// a callback that raises stops the firing: the error reaches the caller.
    /// </summary>
    public void FireListeners(TEventKey eventKey, object? data = null)
    {
        if (!_listeners.TryGetValue(eventKey, out var list))
        {
            return;
        }
        foreach (Action<TEventKey, object?> callback in list)
        {
            callback(eventKey, data);
        }
    }

    public void ResetListeners() => _listeners = new Dictionary<TEventKey, List<Action<TEventKey, object?>>>();
}

/// <summary>An object that owns a broadcaster.</summary>
public interface IListenable<T> where T : notnull
{
    EventBroadcaster<T> Broadcaster { get; }
}

public static class ListenableExtensions
{
    public static void AddListener<T>(this IListenable<T> self, T eventKey, Action<T, object?> callback) where T : notnull =>
        self.Broadcaster.AddListener(eventKey, callback);

    public static void RemoveListener<T>(this IListenable<T> self, T eventKey, Action<T, object?> callback) where T : notnull =>
        self.Broadcaster.RemoveListener(eventKey, callback);

    public static void FireListeners<T>(this IListenable<T> self, T eventKey, object? data = null) where T : notnull =>
        self.Broadcaster.FireListeners(eventKey, data);

    public static void ResetListeners<T>(this IListenable<T> self) where T : notnull => self.Broadcaster.ResetListeners();
}
