namespace Orrowin.services.analytics.uplink;

/// <summary>
/// The one way out of the device for every analytics sink: persistent queues, batches, retries, acknowledgements.
/// SEAM: the queues come with the uplink; until then nothing is queued.
/// </summary>
public static class AnalyticsUplink
{
    /// <summary>Whether any queue still holds records not acknowledged by their server.</summary>
    public static bool HasPending => false;

    /// <summary>Empties every queue and deletes their files (the player's data is being deleted).</summary>
    public static void DeleteAllQueued() { }
}
