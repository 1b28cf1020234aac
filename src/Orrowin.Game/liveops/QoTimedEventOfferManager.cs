using Orrowin.liveops.events;

namespace Orrowin.liveops;

/// <summary>The event's timed offer, loaded from the accepted event's definition.</summary>
public static partial class QoTimedEventOfferManager
{
    /// <summary>SEAM: the event offer is not built yet; the accepted event brings none.</summary>
    public static void LoadTimedOffer(QoEventDefinition definition) => ArgumentNullException.ThrowIfNull(definition);
}
