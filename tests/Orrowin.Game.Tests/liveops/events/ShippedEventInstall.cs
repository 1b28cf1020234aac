using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// Installs a shipped event record as the game does when it accepts a fetched one: the record's times, given
/// relative to its start, are set around "now" of the game's clock, its definition is built from the checked
/// record, its timed offer is loaded and the manager keeps its save record. (A stand-in for the fetch, for tests that need a current
/// event without the event server.)
/// </summary>
internal static class ShippedEventInstall
{
    /// <summary>The shipped record <paramref name="name"/> started <paramref name="startedSecondsAgo"/> before now, with <paramref name="id"/> for its "ID" when given.</summary>
    public static QoEventDefinition Install(string name = "Frost", long startedSecondsAgo = 60, string? id = null)
    {
        QoLiveEventResponse record = QoEventContent.ReadShipped(name) ?? throw new InvalidOperationException("no shipped event " + name);
        long start = QoEventManager.ServerNowSeconds() - startedSecondsAgo;
        record.TeaserStartDateTimestamp += start;
        record.StartDateTimestamp += start;
        record.EndDateTimestamp += start;
        if (id != null)
        {
            record.ID = id;
        }
        return Publish(record);
    }

    /// <summary>
    /// The acceptance's own steps for a record whose times are set: checked and read for this platform, its
    /// definition built and made current with the fetch's success, and the manager's save record made or kept.
    /// </summary>
    public static QoEventDefinition Publish(QoLiveEventResponse record)
    {
        Assert.True(record.TryInit(out string error), error);
        Assert.True(QoEventDefinition.TryCreate(record, QoEventContent.Catalog, out QoEventDefinition? definition, out error), error);
        QoEventManager.CurrentDefinition = definition;
        QoTimedEventOfferManager.LoadTimedOffer(definition!);
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        return definition!;
    }
}
