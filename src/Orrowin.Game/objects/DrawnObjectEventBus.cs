using Orrowin.foundation.logging;

namespace Orrowin.objects;

/// <summary>
/// Named callbacks attached to one board object, by the object's id: code that cares about something
/// happening to an object (its life timer running out) adds a callback under the event's name, and whoever
/// makes it happen triggers the name. An object's bus goes with the object.
/// </summary>
public sealed class DrawnObjectEventBus
{
    public delegate void NormalFunction();

    public const string EVENT_TIMER_EXPIRED = "Event_Timer_expired";

    /// <summary>The buses of the current game's objects, by id.</summary>
    public static Dictionary<ulong, DrawnObjectEventBus> DrawnObjectEventBusDict => DrawnObject.Registry.EventBuses;

    private readonly Dictionary<string, NormalFunction?> eventTable = new(StringComparer.Ordinal);

    /// <summary>The bus of a live object's id, made on first use; none (reported) for an id no object has.</summary>
    public static DrawnObjectEventBus? GetEventBus(ulong guid)
    {
        DrawnObject.Registries registry = DrawnObject.Registry;
        if (registry.EventBuses.TryGetValue(guid, out DrawnObjectEventBus? bus))
        {
            return bus;
        }
        if (!registry.GuidMap.ContainsKey(guid))
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "找不到guid={0}的 drawnObject 忽略", guid));
            return null;
        }
        bus = new DrawnObjectEventBus();
        registry.EventBuses[guid] = bus;
        return bus;
    }

    /// <summary>The bus of the id when one was made (nothing is made or reported).</summary>
    public static DrawnObjectEventBus? FindEventBus(ulong guid) => DrawnObjectEventBusDict.GetValueOrDefault(guid);

    public static void RemoveEventBus(ulong guid) => DrawnObjectEventBusDict.Remove(guid);

    public void AddNormalEvent(string name, NormalFunction callback)
    {
        eventTable.TryGetValue(name, out NormalFunction? existing);
        if (existing != null && existing.GetInvocationList().Contains(callback))
        {
            return;
        }
        eventTable[name] = existing + callback;
    }

    public void RemoveNormalEvent(string name, NormalFunction callback)
    {
        if (eventTable.TryGetValue(name, out NormalFunction? existing) && existing != null && existing.GetInvocationList().Contains(callback))
        {
            eventTable[name] = existing - callback;
        }
    }

    /// <summary>Calls the name's callbacks in the order they were added.</summary>
    public void TriggerEvent(string name)
    {
        if (eventTable.TryGetValue(name, out NormalFunction? callbacks))
        {
            callbacks?.Invoke();
        }
    }
}
