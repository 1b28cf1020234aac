using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>Small live-event records and definitions for tests, on a clock of their own.</summary>
internal static class EventRecords
{
    /// <summary>The "now" of <see cref="Definition(string, string, EventState)"/>.</summary>
    public const long k_now = 1_800_000_000;

    public static QoLiveEventResponse Record(string id = "Spring_1", string name = "Level_Isles_1", string levelName = "Level_Isles_1",
        long teaser = 1000, long start = 2000, long end = 3000, params int[] thresholds)
    {
        int[] tiers = thresholds.Length > 0 ? thresholds : [10, 30, 60];
        return new QoLiveEventResponse
        {
            ID = id,
            Name = name,
            TeaserStartDateTimestamp = teaser,
            StartDateTimestamp = start,
            EndDateTimestamp = end,
            RewardData = new LiveEventRewardRO("r", tiers.Select((t, i) => new LiveEventRewardTierRO(t, "Chest_" + i)).ToList()),
            CustomParameters = new QoEventCustomData { levelName = levelName },
        };
    }

    /// <summary>A definition of the event <paramref name="id"/> in <paramref name="levelId"/>, standing in <paramref name="state"/> on its clock.</summary>
    public static QoEventDefinition Definition(string id, string levelId, EventState state)
    {
        (long teaser, long start, long end) = state switch
        {
            EventState.Pending => (k_now + 10, k_now + 20, k_now + 30),
            EventState.Countdown => (k_now - 10, k_now + 20, k_now + 30),
            EventState.Live => (k_now - 20, k_now - 10, k_now + 3600),
            _ => (k_now - 30, k_now - 20, k_now - 10),
        };
        return new QoEventDefinition(Record(id, levelId, levelId, teaser, start, end), At(k_now));
    }

    public static Func<DateTime> At(long unixSeconds) => () => DateTime.UnixEpoch.AddSeconds(unixSeconds);
}
