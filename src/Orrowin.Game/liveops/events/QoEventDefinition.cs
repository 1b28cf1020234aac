using System.Globalization;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.services;

namespace Orrowin.liveops.events;

/// <summary>Where an event stands on the server-corrected clock; recomputed at every call, never stored.</summary>
public enum EventState
{
    Pending = 0,
    Countdown = 1,
    Live = 2,
    Finished = 3,
}

/// <summary>One reward tier: its position, the cumulative points that reach it, its reward and its width.</summary>
public sealed record QoEventRewardTier(int level, int scoreThreshold, string rewardId, int pointsInTier);

/// <summary>Where a point total stands among the tiers: the tier worked on (= tiers reached), its width, the points inside it.</summary>
public sealed record QoEventProgress(int level, int pointsInCurrentTier, int progressInCurrentTier, string rewardId)
{
    public float relativeProgressInCurrentTier => pointsInCurrentTier > 0 ? (float)progressInCurrentTier / pointsInCurrentTier : 1f;
}

/// <summary>
/// The current live event as the rest of the game sees it: its times and phase, tiers and progress,
/// thresholds, names and pictures, all read from the record it was built from. Building one changes nothing
/// else in the game: whoever installs it (the event manager) publishes its gacha period and data with it, so
/// a record that fails on the way leaves the previous event in place.
/// </summary>
public sealed class QoEventDefinition
{
    public const string k_failedToParsePrefix = "Failed to parse event data from server: ";
    public const string k_undefined = "UNDEFINED";
    public const string k_defaultOfferKey = "event_offer";

    private readonly Func<DateTime> m_now;
    private readonly EventResourceHosts m_hosts;
    private readonly List<QoEventRewardTier> m_rewardTiers;

    public DateTime eventTeaser { get; }
    public DateTime eventStart { get; }
    public DateTime eventEnd { get; private set; }

    /// <summary>The wait between free gacha draws.</summary>
    public TimeSpan gachaUnlockPeriod { get; } = new(3, 0, 0);

    public QoLiveEventResponse liveEventResponse { get; }

    /// <summary>The downloaded pictures; none until their downloads finish.</summary>
    private object? m_teaserTexture;
    private object? m_iconTexture;
    private object? _countdownIconTexture;

    /// <summary>
    /// Builds the definition of a record. <paramref name="now"/> is the server-corrected clock (the timer
    /// service's when none is given); <paramref name="hosts"/> the file-host rewrite of picture paths.
    /// </summary>
    /// <exception cref="FormatException">the record has no "RewardData", "Tiers" or "CustomParameters"</exception>
    public QoEventDefinition(QoLiveEventResponse liveEventResponse, Func<DateTime>? now = null, EventResourceHosts? hosts = null)
    {
        ArgumentNullException.ThrowIfNull(liveEventResponse);
        if (liveEventResponse.RewardData?.Tiers is not { } tiers)
        {
            throw new FormatException(liveEventResponse.RewardData == null ? "the record has no \"RewardData\"" : "the record's \"RewardData\" has no \"Tiers\"");
        }
        if (liveEventResponse.CustomParameters == null)
        {
            throw new FormatException("the record has no \"CustomParameters\"");
        }
        m_now = now ?? ServerNow;
        m_hosts = hosts ?? EventResourceHosts.None;
        eventTeaser = QoDate.FromUnixTime(liveEventResponse.TeaserStartDateTimestamp);
        eventStart = QoDate.FromUnixTime(liveEventResponse.StartDateTimestamp);
        eventEnd = QoDate.FromUnixTime(liveEventResponse.EndDateTimestamp);
        m_rewardTiers = new List<QoEventRewardTier>(tiers.Count);
        int previous = 0;
        for (int i = 0; i < tiers.Count; i++)
        {
            m_rewardTiers.Add(new QoEventRewardTier(i, tiers[i].Tier, tiers[i].RewardObjectID ?? "", tiers[i].Tier - previous));
            previous = tiers[i].Tier;
        }
        this.liveEventResponse = liveEventResponse;
    }

    /// <summary>
    /// Checks a record and builds its definition aside: false, with the one line the fetch reports
    /// ("Failed to parse event data from server: " and the faults), when anything is wrong. Texts lose
    /// their markup first. Nothing is installed either way.
    /// </summary>
    public static bool TryCreate(QoLiveEventResponse record, IEventRecordCatalog? catalog, out QoEventDefinition? definition, out string error,
        Func<DateTime>? now = null, EventResourceHosts? hosts = null)
    {
        definition = null;
        List<string> faults = QoLiveEventRules.Check(record, catalog);
        if (faults.Count > 0)
        {
            error = k_failedToParsePrefix + string.Join("; ", faults);
            return false;
        }
        QoLiveEventRules.StripMarkup(record);
        try
        {
            definition = new QoEventDefinition(record, now, hosts);
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = k_failedToParsePrefix + e.Message;
            return false;
        }
    }

    /// <summary>The clock events run on: the device's UTC time corrected by the timer service's server offset.</summary>
    public static DateTime ServerNow() =>
        ServiceLocator.Instance.HasService<ITimerService>() ? QoServices.GetTimerService().UtcNow() : QoDate.UtcNow;

    public QoEventCustomData qoEventCustomData => liveEventResponse.CustomParameters!;

    // --- times and phase ---

    public TimeSpan GetTimeUntilEventTeaeser() => eventTeaser - m_now();

    public TimeSpan GetTimeUntilEventStarts() => eventStart - m_now();

    public TimeSpan GetTimeUntilEventEnds() => eventEnd - m_now();

    public DateTime GetEventEndTime() => eventEnd;

    /// <summary>The phase now: live from the start second (inclusive) to the end second (exclusive).</summary>
    public EventState GetEventState()
    {
        DateTime now = m_now();
        if (eventTeaser > now)
        {
            return EventState.Pending;
        }
        if (eventStart > now)
        {
            return EventState.Countdown;
        }
        return eventEnd > now ? EventState.Live : EventState.Finished;
    }

    /// <summary>Ends the event at once (a debug operation).</summary>
    public void EndNow() => eventEnd = m_now();

    // --- tiers and progress ---

    public IReadOnlyList<QoEventRewardTier> GetRewardTiers() => m_rewardTiers;

    public QoEventRewardTier? GetRewardTierAtIndex(int index) => index >= 0 && index < m_rewardTiers.Count ? m_rewardTiers[index] : null;

    public int GetMaxLevel() => m_rewardTiers.Count;

    public string[] GetRewardsIds() => m_rewardTiers.Select(static t => t.rewardId).ToArray();

    public int[] GetRewardTierSegments() => m_rewardTiers.Select(static t => t.pointsInTier).ToArray();

    /// <summary>
    /// Where <paramref name="eventCurrency"/> points stand: every tier but the last is reached at its
    /// threshold, the last only above it, so <c>level</c> equals the tier count only when all are done.
    /// </summary>
    public QoEventProgress? GetEventProgress(int eventCurrency)
    {
        if (m_rewardTiers.Count == 0)
        {
            return null;
        }
        int previousThreshold = 0;
        QoEventRewardTier stop = m_rewardTiers[^1];
        for (int i = 0; i < m_rewardTiers.Count; i++)
        {
            QoEventRewardTier tier = m_rewardTiers[i];
            if (tier.scoreThreshold <= eventCurrency && i < m_rewardTiers.Count - 1)
            {
                previousThreshold = tier.scoreThreshold;
                continue;
            }
            stop = tier;
            break;
        }
        int width = stop.scoreThreshold - previousThreshold;
        long gained = (long)eventCurrency - previousThreshold;
        int progress = (int)Math.Min(gained, width);
        int level = stop.level + (gained > width ? 1 : 0);
        return new QoEventProgress(level, width, progress, stop.rewardId);
    }

    // --- record values ---

    public string GetID() => liveEventResponse.ID ?? "";

    public string GetEventName() => string.IsNullOrEmpty(liveEventResponse.Name) ? k_undefined : liveEventResponse.Name;

    /// <summary>The event's display name in the current language.</summary>
    public string EventName => liveEventResponse.GetLocalization("title", LanguageManager.CurrentLangaugeCode);

    public string GetMinVersion() => string.IsNullOrEmpty(liveEventResponse.MinAppVersion) ? k_undefined : liveEventResponse.MinAppVersion;

    public int GetMinGameCode() => liveEventResponse.MinGameCodeVer;

    public string GetLevelId() => qoEventCustomData.levelName ?? "";

    public int GetShopUnlockThreshold() => qoEventCustomData.shopUnlockThreshold;

    public int GetGachaUnlockThreshold() => qoEventCustomData.gachaUnlockThreshold;

    public int GetOfferNotificationThreshold() => qoEventCustomData.offerNotificationThreshold;

    public int GetGachaProgressUnlockThreshold() => qoEventCustomData.gachaProgressUnlockThreshold;

    public int GetDragonPowerThreshold() => qoEventCustomData.dragonPowerThreshold;

    public QoEventType GetEventType() => qoEventCustomData.eventType;

    public string? GetEventAtlasName() => qoEventCustomData.eventAtlasName;

    public string GetEventResourceId() => qoEventCustomData.eventResourceId;

    public string GetEventResourceIconSpriteName() => qoEventCustomData.eventResourceIconSpriteName;

    public string GetEventTimedOfferIconSpriteName() => qoEventCustomData.eventTimedOfferIconSpriteName;

    public string GetEventBackdropSpriteName() => qoEventCustomData.eventBackdropSpriteName;

    public string? GetEventBackdropShade() => qoEventCustomData.eventBackdropShade;

    public List<QoEventActionReward>? GetActionRewards() => liveEventResponse.CustomParameters?.actionRewards;

    public List<QoEventRewardItem>? GetFinalMissionRewards() => qoEventCustomData.finalMissionRewards;

    public List<QoEventRewardItem>? GetEventOfferItems() => qoEventCustomData.offerItems;

    public bool HasFinalMissionRewards() => qoEventCustomData.finalMissionRewards is { Count: > 0 };

    public string GetEventOfferKey()
    {
        if (string.IsNullOrEmpty(qoEventCustomData.offerKey))
        {
            EngineLog.Error("Event offer Key not specified");
            return k_defaultOfferKey;
        }
        return qoEventCustomData.offerKey;
    }

    public string[] GetAssetBundleNames() => qoEventCustomData.assetBundles ?? [];

    public Dictionary<int, string> GetCurrencyToPrefabNameDict() => liveEventResponse.CurrencyToPrefabNameDict ?? new Dictionary<int, string>();

    /// <summary>The event gacha's data, which the installer hands to the gacha with <see cref="gachaUnlockPeriod"/>.</summary>
    public LiveEventGachaRO? GetGachaData() => liveEventResponse.GachaData;

    public string GetEventTeaserPath() => GetExternalResourcePath("teaser");

    public string GetEventButtonIconPath() => GetExternalResourcePath("icon");

    public string GetEventCountdownIconPath() => GetExternalResourcePath("countdown_icon");

    /// <summary>The address of a picture by role: the production base followed by the record's path, the old file host replaced.</summary>
    public string GetExternalResourcePath(string image)
    {
        if (liveEventResponse.ExternalResources is not { } resources || !resources.TryGetValue(image, out string? path))
        {
            return "";
        }
        return m_hosts.Rewrite((qoEventCustomData.productionServerUrl ?? "") + path);
    }

    // --- pictures ---

    public object? GetEventTeaserTexture()
    {
        if (m_teaserTexture == null)
        {
            EngineLog.Warning("预告texture没有加载完毕");
        }
        return m_teaserTexture;
    }

    public void SetEventTeaserTexture(object? texture) => m_teaserTexture = texture;

    /// <summary>Whether the teaser picture has arrived (asked without the warning of <see cref="GetEventTeaserTexture"/>).</summary>
    public bool HasEventTeaserTexture => m_teaserTexture != null;

    public object? GetEventButtonIconTexture() => m_iconTexture;

    public void SetEventButtonIconTexture(object? texture) => m_iconTexture = texture;

    public object? GetEventCountdownIconTexture() => _countdownIconTexture;

    public void SetEventCountdownIconTexture(object? texture) => _countdownIconTexture = texture;

    // --- countdown texts ---

    /// <summary>A time in words: days and hours, hours and minutes, minutes and seconds, or seconds; a negative span is 0 seconds.
    /// Each count takes its language's plural form ("1 day, 2 hours").</summary>
    public static string FormatTimeSpan(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            return Counted("Second", 0);
        }
        if (span.Days >= 1)
        {
            return Two("{0}, {1}", Counted("Day", span.Days), Counted("Hour", span.Hours));
        }
        if (span.Hours >= 1)
        {
            return Two("{0}, {1}", Counted("Hour", span.Hours), Counted("Minute", span.Minutes));
        }
        if (span.Minutes >= 1)
        {
            return Two("{0}, {1}", Counted("Minute", span.Minutes), Counted("Second", span.Seconds));
        }
        return Counted("Second", span.Seconds);
    }

    /// <summary>
    /// A count with its unit in words: "1 hour", "2 hours", "0 seconds". <paramref name="unit"/> is "Day", "Hour",
    /// "Minute" or "Second"; the count takes the form the current language gives it.
    /// </summary>
    public static string Counted(string unit, long n) => ScriptLocalization.GetCounted("Script/Time_" + unit, n);

    /// <summary>A short time: whole hours (days counted in) and minutes, minutes and seconds, or seconds.</summary>
    public static string FormatTimeSpanWithUnits(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            return Term("Script/Time_Second_Unit", 0);
        }
        long hours = span.Ticks / TimeSpan.TicksPerHour;
        if (hours >= 1)
        {
            return Two("{0} {1}", Term("Script/Time_Hour_Unit", hours), Term("Script/Time_Minute_Unit", span.Minutes));
        }
        if (span.Minutes >= 1)
        {
            return Two("{0} {1}", Term("Script/Time_Minute_Unit", span.Minutes), Term("Script/Time_Second_Unit", span.Seconds));
        }
        return Term("Script/Time_Second_Unit", span.Seconds);
    }

    /// <summary>A unit term with its number; a term text without "{0}" gets the number in front.</summary>
    private static string Term(string term, long n)
    {
        string text = ScriptLocalization.Get(term);
        string number = n.ToString(CultureInfo.InvariantCulture);
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", number, StringComparison.Ordinal) : number + " " + text;
    }

    private static string Two(string format, string a, string b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
}

/// <summary>
/// The rewrite of picture addresses: the publisher's old plain-web file host prefix becomes the secure event
/// host prefix. Both are deployment settings; with none set, addresses stay as the record gives them.
/// </summary>
public sealed record EventResourceHosts(string PlainPrefix, string SecurePrefix)
{
    public static readonly EventResourceHosts None = new("", "");

    public string Rewrite(string address) =>
        PlainPrefix.Length > 0 && address.StartsWith(PlainPrefix, StringComparison.Ordinal) ? SecurePrefix + address[PlainPrefix.Length..] : address;
}
