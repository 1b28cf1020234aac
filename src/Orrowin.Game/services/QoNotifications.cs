using Orrowin.foundation.logging;

namespace Orrowin.services;

/// <summary>
/// The game's local notifications (reminders the device shows while the game is closed), owned by the game
/// object and created when it starts. SEAM: the desktop edition has no notification centre; the outside
/// services bring the scheduling and the player's notification settings. Until then a request is logged and
/// kept, so the developer sees what the game would have announced.
/// </summary>
public sealed class QoNotifications
{
    /// <summary>The notifications asked for since the start: id, title term and when (device UTC).</summary>
    public readonly List<(string Id, string TitleTerm, DateTime AtUtc)> Scheduled = new();

    public QoNotifications() => EngineLog.Log("[Notifications] started; this edition shows no system notifications");

    /// <summary>Asks for a notification at a time; a later request of the same id replaces the earlier one.</summary>
    public void Schedule(string id, string titleTerm, DateTime atUtc)
    {
        Scheduled.RemoveAll(n => n.Id == id);
        Scheduled.Add((id, titleTerm, atUtc));
        EngineLog.Log("[Notifications] " + id + " at " + atUtc.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + " (not shown on this edition)");
    }

    public void Cancel(string id) => Scheduled.RemoveAll(n => n.Id == id);
}
