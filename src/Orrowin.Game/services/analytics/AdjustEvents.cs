using System.Collections.Immutable;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;

namespace Orrowin.services.analytics;

/// <summary>
/// The player's one-time milestones (days 7 and 30, the first purchase, six levels, the camp, early gem chests).
/// Each goes once to the analytics service as a named event without data; its flag in the inner metrics is set
/// whether or not the service took it, so it never goes twice.
/// </summary>
public static class AdjustEvents
{
    public const string k_day7 = "event_day_7";
    public const string k_day30 = "event_day_30";
    public const string k_firstPurchase = "event_first_purchase";
    public const string k_level1Complete = "event_level_1_complete";
    public const string k_level5Complete = "event_level_5_complete";
    public const string k_level10Complete = "event_level_10_complete";
    public const string k_level20Complete = "event_level_20_complete";
    public const string k_level30Complete = "event_level_30_complete";
    public const string k_level100Complete = "event_level_100_complete";
    public const string k_homeUnlocked = "event_home_unlocked";
    public const string k_chestOpen5Plus = "event_chest_open5plus";
    public const string k_chestOpen7Plus = "event_chest_open7plus";

    private const double k_secondsPerDay = 86400.0;

    /// <summary>The level milestones in the order they are tested: the event, its flag and the levels that count.</summary>
    private static readonly ImmutableArray<(string Event, Func<bool> Sent, Action Mark, ImmutableArray<string> Levels)> s_levelMilestones =
    [
        (k_level1Complete, static () => InnerMetrics.eventSentLevel1Complete, static () => InnerMetrics.eventSentLevel1Complete = true, ["Level_Start_1"]),
        (k_level5Complete, static () => InnerMetrics.eventSentLevel5Complete, static () => InnerMetrics.eventSentLevel5Complete = true, ["Level_Grasslands_1"]),
        (k_level10Complete, static () => InnerMetrics.eventSentLevel10Complete, static () => InnerMetrics.eventSentLevel10Complete = true, ["Level_Grasslands_6"]),
        (k_level20Complete, static () => InnerMetrics.eventSentLevel20Complete, static () => InnerMetrics.eventSentLevel20Complete = true, ["Level_Outskirts_6"]),
        (k_level30Complete, static () => InnerMetrics.eventSentLevel30Complete, static () => InnerMetrics.eventSentLevel30Complete = true, ["Level_Grove_7", "Level_Grove_7_Challenge1"]),
        (k_level100Complete, static () => InnerMetrics.eventSentLevel100Complete, static () => InnerMetrics.eventSentLevel100Complete = true, ["Level_Isles_2", "Level_Isles_2_Challenge1"]),
    ];

    /// <summary>After the data load: day 7 (7 ≤ days &lt; 8), then day 30 (30 ≤ days &lt; 31) since the first session.</summary>
    public static void OnLaunch()
    {
        double days = DaysSinceFirstSession();
        if (!InnerMetrics.eventSentDay7 && days >= 7 && days < 8)
        {
            Send(k_day7);
            InnerMetrics.eventSentDay7 = true;
        }
        if (!InnerMetrics.eventSentDay30 && days >= 30 && days < 31)
        {
            Send(k_day30);
            InnerMetrics.eventSentDay30 = true;
        }
    }

    /// <summary>After a delivered purchase has raised the purchase count: the first purchase, when the count is exactly 1.</summary>
    public static void OnPurchase()
    {
        if (!InnerMetrics.eventSentFirstPurchase && InnerMetrics.NumPurchasesMade == 1)
        {
            Send(k_firstPurchase);
            InnerMetrics.eventSentFirstPurchase = true;
        }
    }

    /// <summary>A level was completed: the level milestone it belongs to (exact id), once.</summary>
    public static void OnLevelComplete(string levelId)
    {
        foreach ((string name, Func<bool> sent, Action mark, ImmutableArray<string> levels) in s_levelMilestones)
        {
            if (!sent() && levels.Contains(levelId))
            {
                Send(name);
                mark();
            }
        }
    }

    /// <summary>The camp's location appeared on the world map.</summary>
    public static void OnHomeUnlock()
    {
        if (!InnerMetrics.eventSentHomeUnlocked)
        {
            Send(k_homeUnlocked);
            InnerMetrics.eventSentHomeUnlocked = true;
        }
    }

    /// <summary>A chest opened for gems: counted always; the 5+ and 7+ milestones go once each, within 3 days of the first session.</summary>
    public static void OnChestOpenedWithGem()
    {
        InnerMetrics.ChestOpenWithGem++;
        int count = InnerMetrics.ChestOpenWithGem;
        double days = DaysSinceFirstSession();
        if (!InnerMetrics.EventSent5PlusChestsOpenedWithGem && days <= 3 && count > 4)
        {
            Send(k_chestOpen5Plus);
            InnerMetrics.EventSent5PlusChestsOpenedWithGem = true;
        }
        if (!InnerMetrics.EventSent7PlusChestsOpenedWithGem && days <= 3 && count > 6)
        {
            Send(k_chestOpen7Plus);
            InnerMetrics.EventSent7PlusChestsOpenedWithGem = true;
        }
    }

    /// <summary>Days since the first session; the seconds are whole 64-bit values, so dates after 2038 count right.</summary>
    public static double DaysSinceFirstSession()
    {
        long now = (long)TimeStamp.Current.m_timestamp;
        long first = (long)Math.Min(InnerMetrics.FirstSession.m_timestamp, (ulong)long.MaxValue);
        return (now - first) / k_secondsPerDay;
    }

    private static void Send(string milestone)
    {
        if (!ServiceLocator.Instance.HasService<IAnalyticsService>())
        {
            EngineLog.Warning("The milestone \"" + milestone + "\" found no analytics service; it is marked as sent.");
            return;
        }
        QoServices.GetAnalytics().TrackEvent(milestone, null);
    }
}
