namespace Orrowin.services.ads;

/// <summary>
/// The listeners of an ad service, per event: persistent ones in the order added and one-shot ones in a queue.
/// Firing an event calls and drops its one-shot listeners first, then calls the persistent ones.
/// </summary>
public sealed class AdListeners
{
    private readonly Dictionary<AdEvent, List<AdEventCallback>> m_persistent = new();
    private readonly Dictionary<AdEvent, Queue<AdEventCallback>> m_oneShot = new();

    public AdListeners() => Reset();

    /// <summary>An empty list and an empty queue for every event.</summary>
    public void Reset()
    {
        m_persistent.Clear();
        m_oneShot.Clear();
        foreach (AdEvent e in Enum.GetValues<AdEvent>())
        {
            m_persistent[e] = new List<AdEventCallback>();
            m_oneShot[e] = new Queue<AdEventCallback>();
        }
    }

    public void Add(AdEvent eventType, AdEventCallback callBack, bool singleFire)
    {
        if (!m_persistent.ContainsKey(eventType))
        {
            return; // not an event of this layer: nothing will ever call it
        }
        if (singleFire)
        {
            m_oneShot[eventType].Enqueue(callBack);
        }
        else
        {
            m_persistent[eventType].Add(callBack);
        }
    }

    /// <summary>Removes a persistent listener added with the same callable; one-shot listeners stay queued.</summary>
    public void Remove(AdEvent eventType, AdEventCallback callBack)
    {
        if (m_persistent.TryGetValue(eventType, out List<AdEventCallback>? list))
        {
            list.Remove(callBack);
        }
    }

    /// <summary>How many listeners an event holds (persistent, one-shot).</summary>
    public (int Persistent, int OneShot) Count(AdEvent eventType) =>
        m_persistent.TryGetValue(eventType, out List<AdEventCallback>? list) ? (list.Count, m_oneShot[eventType].Count) : (0, 0);

    public void Fire(AdEvent eventType, AdEventData? data)
    {
        if (!m_persistent.TryGetValue(eventType, out List<AdEventCallback>? list))
        {
            return;
        }
        Queue<AdEventCallback> queue = m_oneShot[eventType];
        while (queue.Count > 0)
        {
            queue.Dequeue()(eventType, data);
        }
        foreach (AdEventCallback callBack in list.ToArray())
        {
            callBack(eventType, data);
        }
    }
}
