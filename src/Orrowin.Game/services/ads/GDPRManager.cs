/*
 * Holds a consent manager whose consent operations do nothing, together with the event records its
 * listeners receive. The working part is a table from event type to callbacks: listeners are added
 * and removed per type, and FireEvent looks up the record's Type and calls that type's callbacks
 * with the manager and the record. Loading, showing, granting or revoking consent raises no event,
 * so callbacks run only when FireEvent is called directly.
 */
using System.Globalization;

namespace Orrowin.services.ads;

public class GDPREventData
{
    public GDPREvent Type;

    public override string ToString() => "GDPREvent(Type=" + Type + ")";
}

/// <summary>
/// Type is not set here, so the creator must assign it; left alone it keeps the enum's zero value,
/// and FireEvent would pick listeners by that.
/// </summary>
public class GDPREventErrorData : GDPREventData
{
    public string? ErrorMessage;

    public override string ToString() => "GDPREventErrorData(Type=" + Type + ", ErrorMessage=" + ErrorMessage + ")";
}

public class GDPREventStatusChangedData : GDPREventData
{
    public ConsentStatus OldStatus;
    public ConsentStatus NewStatus;
    public bool CanCollectPersonalInformation;

    /// <summary>
    /// Sets Type itself, so the record is dispatched to the ConsentStatusChanged listeners without
    /// the caller choosing it.
    /// </summary>
    public GDPREventStatusChangedData(ConsentStatus oldStatus, ConsentStatus newStatus, bool canCollectPersonalInformation)
    {
        Type = GDPREvent.ConsentStatusChanged;
        OldStatus = oldStatus;
        NewStatus = newStatus;
        CanCollectPersonalInformation = canCollectPersonalInformation;
    }

    public override string ToString() =>
        "GDPREventStatusChangedData(OldStatus=" + OldStatus + ", NewStatus=" + NewStatus
        + ", CanCollectPersonalInformation=" + CanCollectPersonalInformation.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// The ad layer's consent manager. It never applies and never collects; the game asks for consent through its
/// data-policy service instead and creates no manager. Its listener table works as the framework's.
/// </summary>
public sealed class GDPRManager
{
    public delegate void GDPREventCallback(GDPRManager manager, GDPREventData data);

    /// <summary>
    /// Stored arrays are replaced, never edited in place, and an empty one is never kept: a type
    /// without listeners has no key.
    /// </summary>
    private readonly Dictionary<GDPREvent, GDPREventCallback[]> m_listeners = new();

    public bool IsApplicable => false;

    public bool CanCollectPersonalInfo => false;

    public void LoadConsentDialog() { }

    public void ShowConsentDialog() { }

    public void GrantConsent() { }

    public void RevokeConsent() { }

    public void AddEventListener(GDPREvent type, GDPREventCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GDPREventCallback[] old = m_listeners.TryGetValue(type, out GDPREventCallback[]? array) ? array : [];
        // Appends to a new array, so callbacks run in the order added. A callback added twice is
        // kept twice and runs twice per event.
        m_listeners[type] = [.. old, callback];
    }

    public void RemoveEventListener(GDPREvent type, GDPREventCallback callback)
    {
        if (!m_listeners.TryGetValue(type, out GDPREventCallback[]? array))
        {
            return;
        }
        // Drops every equal entry: from [A, B, A], removing A leaves [B]. Delegates compare by
        // target and method, so passing the same instance method again matches.
        GDPREventCallback[] rest = array.Where(c => c != callback).ToArray();
        if (rest.Length == 0)
        {
            m_listeners.Remove(type);
        }
        else
        {
            m_listeners[type] = rest;
        }
    }

    public void RemoveEventListeners(GDPREvent type) => m_listeners.Remove(type);

    public void RemoveAllEventListeners() => m_listeners.Clear();

    public void FireEvent(GDPREventData data)
    {
        if (m_listeners.TryGetValue(data.Type, out GDPREventCallback[]? array))
        {
            // The loop walks the array found at the start, so a callback may add or remove
            // listeners meanwhile; such changes count from the next event. An exception from one
            // callback stops the ones after it.
            foreach (GDPREventCallback callback in array)
            {
                callback(this, data);
            }
        }
    }

    public override string ToString() =>
        "GDPRManager(IsApplicable=" + IsApplicable.ToString(CultureInfo.InvariantCulture)
        + ", CanCollectPersonalInfo=" + CanCollectPersonalInfo.ToString(CultureInfo.InvariantCulture) + ")";
}
