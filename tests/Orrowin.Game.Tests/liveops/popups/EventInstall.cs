using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.popups;

/// <summary>
/// A stand-in for the event fetch: installs the shipped "Frost" record as the game does when it accepts a
/// fetched one (the definition built from the checked record, the fetch status, the core's per-event record),
/// with its times set around the game's clock and, when asked, its teaser picture downloaded. Call it inside
/// the game (a driver's <c>Do</c>).
/// </summary>
internal static class EventInstall
{
    /// <summary>Frost with its teaser, start and end that many seconds from the game's now.</summary>
    public static QoEventDefinition FrostFromNow(long teaser, long start, long end, bool teaserPicture = true, string? id = null, string? name = null)
    {
        long now = QoEventManager.ServerNowSeconds();
        return Frost(now + teaser, now + start, now + end, teaserPicture, id, name);
    }

    /// <summary>Frost with its teaser, start and end at those Unix seconds.</summary>
    public static QoEventDefinition Frost(long teaser, long start, long end, bool teaserPicture = true, string? id = null, string? name = null,
        List<LiveEventRewardTierRO>? tiers = null)
    {
        QoLiveEventResponse record = QoEventContent.ReadShipped("Frost")!;
        if (tiers != null)
        {
            record.RewardData = new LiveEventRewardRO(record.RewardData?.ID, tiers);
        }
        record.TeaserStartDateTimestamp = teaser;
        record.StartDateTimestamp = start;
        record.EndDateTimestamp = end;
        record.ID = id ?? record.ID;
        record.Name = name ?? record.Name;
        QoEventDefinition definition = Orrowin.Game.Tests.liveops.events.ShippedEventInstall.Publish(record);
        if (teaserPicture)
        {
            definition.SetEventTeaserTexture(new object());
        }
        return definition;
    }
}
