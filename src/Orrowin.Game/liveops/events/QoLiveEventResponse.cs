using Orrowin.data;
using Orrowin.levels;

namespace Orrowin.liveops.events;

// The live-event record as every source sends it (the event query and list, the content-delivery list, the
// cached copy, the novice event shipped with the game). QoLiveEventJson reads and writes it; QoLiveEventRules
// checks it before it may become the current event.
// This file and its reader depend on nothing but the enumerations they name: the content tool compiles them
// in as they stand, so the records it ships are read exactly as the game reads them.

/// <summary>One live event: its identity, times, tiers, gacha, offer, points rules, level, texts and pictures.</summary>
public sealed class QoLiveEventResponse
{
    /// <summary>The novice event's run id.</summary>
    public const string k_noviceEventId = "Level_Event_Novice";

    /// <summary>The platform whose entry of <see cref="platformMinVersion"/> a desktop build reads (every platform but Android).</summary>
    public const string k_platformKey = "ios";

    /// <summary>What the event query records when <see cref="init"/> fails.</summary>
    public const string k_initFailedPrefix = "初始化活动时失败:";

    public QoLiveEventResponse()
    {
    }

    public QoLiveEventResponse(string? id, string? name, string? description, bool isActive, string? platform, string? appId,
        string? minAppVersion, long startDateTimestamp, long endDateTimestamp, long teaserStartDateTimestamp,
        LiveEventRewardRO? rewardData, LiveEventGachaRO? gachaData, Dictionary<int, string>? currencyToPrefabNameDict,
        Dictionary<string, string>? externalResources, Dictionary<string, Dictionary<string, string>>? localizations,
        string? customData, QoEventCustomData? customParameters, int minGameCodeVer)
    {
        ID = id;
        Name = name;
        Description = description;
        IsActive = isActive;
        Platform = platform;
        AppId = appId;
        MinAppVersion = minAppVersion;
        StartDateTimestamp = startDateTimestamp;
        EndDateTimestamp = endDateTimestamp;
        TeaserStartDateTimestamp = teaserStartDateTimestamp;
        RewardData = rewardData;
        GachaData = gachaData;
        CurrencyToPrefabNameDict = currencyToPrefabNameDict;
        ExternalResources = externalResources;
        Localizations = localizations;
        CustomData = customData;
        CustomParameters = customParameters;
        MinGameCodeVer = minGameCodeVer;
    }

    public string? ID { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public bool IsActive { get; set; }
    public string? Platform { get; set; }
    public string? AppId { get; set; }
    public int MinGameCodeVer { get; set; }
    public string? MinAppVersion { get; set; }
    public long TeaserStartDateTimestamp { get; set; }
    public long StartDateTimestamp { get; set; }
    public long EndDateTimestamp { get; set; }
    public LiveEventRewardRO? RewardData { get; set; }
    public LiveEventGachaRO? GachaData { get; set; }
    public Dictionary<int, string>? CurrencyToPrefabNameDict { get; set; }
    public Dictionary<string, string>? ExternalResources { get; set; }
    public Dictionary<string, string>? platformMinVersion { get; set; }
    public Dictionary<string, Dictionary<string, string>>? Localizations { get; set; }
    public string? CustomData { get; set; }
    public QoEventCustomData? CustomParameters { get; set; }

    /// <summary>Read from the local cached copy; never sent by a server.</summary>
    public bool IsCached { get; set; }

    /// <summary>
    /// The step after parsing a server record: the running platform's entry of <see cref="platformMinVersion"/>
    /// becomes <see cref="MinAppVersion"/>. A map without that entry is an error of the record.
    /// </summary>
    /// <exception cref="FormatException">the map has no entry for the running platform</exception>
    public void init()
    {
        if (platformMinVersion == null)
        {
            return;
        }
        if (!platformMinVersion.TryGetValue(k_platformKey, out string? version))
        {
            throw new FormatException("\"platformMinVersion\" has no entry \"" + k_platformKey + "\"");
        }
        MinAppVersion = version;
    }

    /// <summary><see cref="init"/> that answers instead of throwing: false with the event query's error line.</summary>
    public bool TryInit(out string error)
    {
        try
        {
            init();
            error = "";
            return true;
        }
        catch (FormatException e)
        {
            error = k_initFailedPrefix + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The event's text under <paramref name="key"/> in <paramref name="lang"/>, its English text when the event
    /// brings none in that language (a server event may speak fewer languages than the game); empty when there is none.
    /// </summary>
    public string GetLocalization(string key, string lang)
    {
        if (Localizations == null || !Localizations.TryGetValue(key, out Dictionary<string, string>? byLang) || byLang == null)
        {
            return "";
        }
        if (byLang.TryGetValue(lang, out string? text) && !string.IsNullOrEmpty(text))
        {
            return text;
        }
        return byLang.TryGetValue("en", out string? english) && english != null ? english : "";
    }
}

/// <summary>The reward tiers ("RewardData").</summary>
public sealed class LiveEventRewardRO
{
    public LiveEventRewardRO()
    {
    }

    public LiveEventRewardRO(string? id) => ID = id;

    public LiveEventRewardRO(string? id, List<LiveEventRewardTierRO>? tiers)
    {
        ID = id;
        Tiers = tiers;
    }

    public string? ID { get; set; }
    public List<LiveEventRewardTierRO>? Tiers { get; set; }
}

/// <summary>One tier: the cumulative points that reach it and the object it gives.</summary>
public sealed class LiveEventRewardTierRO
{
    public LiveEventRewardTierRO()
    {
    }

    public LiveEventRewardTierRO(int tier, string? rewardObjectID)
    {
        Tier = tier;
        RewardObjectID = rewardObjectID;
    }

    public int Tier { get; set; }
    public string? RewardObjectID { get; set; }
}

/// <summary>The event gacha: draw sizes ("small", "medium", "large", "extra_large") to their tiers.</summary>
public sealed class LiveEventGachaRO
{
    public LiveEventGachaRO()
    {
    }

    public LiveEventGachaRO(Dictionary<string, LiveEventGachaTierRO>? gachaTierMap) => GachaTierMap = gachaTierMap ?? new();

    public Dictionary<string, LiveEventGachaTierRO> GachaTierMap { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>One draw size: the chest it drops, its price in gems, the points and item rolls it holds.</summary>
public sealed class LiveEventGachaTierRO
{
    public LiveEventGachaTierRO()
    {
    }

    public LiveEventGachaTierRO(string? prefabName, int cost, int minResource, int maxResource, int minRewards, int maxRewards,
        List<LiveEventGachaEntryRO>? items)
    {
        PrefabName = prefabName;
        Cost = cost;
        MinResource = minResource;
        MaxResource = maxResource;
        MinRewards = minRewards;
        MaxRewards = maxRewards;
        Items = items;
    }

    public string? PrefabName { get; set; }
    public int Cost { get; set; }
    public int MinResource { get; set; }
    public int MaxResource { get; set; }
    public int MinRewards { get; set; }
    public int MaxRewards { get; set; }
    public List<LiveEventGachaEntryRO>? Items { get; set; }
}

/// <summary>One weighted gacha item: its template, weight and copies per roll.</summary>
public sealed class LiveEventGachaEntryRO
{
    public LiveEventGachaEntryRO()
    {
    }

    public LiveEventGachaEntryRO(string? rewardId, int weight, int quantity)
    {
        RewardId = rewardId;
        Weight = weight;
        Quantity = quantity;
    }

    public string? RewardId { get; set; }
    public int Weight { get; set; }
    public int Quantity { get; set; }
}

/// <summary>The kind of event; chooses the look of the event dialog.</summary>
public enum QoEventType
{
    Grinding = 0,
    Merge5 = 1,
    MergeCombo = 2,
}

/// <summary>The game-specific parameters ("CustomParameters"), with their defaults for absent keys.</summary>
public sealed class QoEventCustomData
{
    public const int k_defaultShopUnlockThreshold = 70;
    public const int k_defaultOfferNotificationThreshold = 2;
    public const int k_defaultDragonPowerThreshold = 25;

    public string? levelName { get; set; }
    public int shopUnlockThreshold { get; set; } = k_defaultShopUnlockThreshold;
    public int gachaUnlockThreshold { get; set; }
    public int offerNotificationThreshold { get; set; } = k_defaultOfferNotificationThreshold;
    public int gachaProgressUnlockThreshold { get; set; }
    public int dragonPowerThreshold { get; set; } = k_defaultDragonPowerThreshold;
    public string? eventAtlasName { get; set; }
    public string eventResourceId { get; set; } = "";
    public string eventResourceIconSpriteName { get; set; } = "";
    public string eventTimedOfferIconSpriteName { get; set; } = "";
    public string eventBackdropSpriteName { get; set; } = "";
    public string? eventBackdropShade { get; set; }
    public string? offerKey { get; set; }
    public List<QoEventRewardItem>? offerItems { get; set; }
    public List<QoEventActionReward>? actionRewards { get; set; }
    public List<QoEventRewardItem>? finalMissionRewards { get; set; }
    public string[] assetBundles { get; set; } = [];
    public string? sandboxServerUrl { get; set; }
    public string? productionServerUrl { get; set; }
    public QoEventType eventType { get; set; } = QoEventType.Grinding;
}

/// <summary>One points rule: the game action it scores and its factors, applied in order.</summary>
public sealed class QoEventActionReward
{
    public GameActionTypeID Action { get; set; }
    public List<QoeventActionRewardMultiplier>? Multipliers { get; set; }
}

/// <summary>One factor of a points rule with its filters; an absent filter matches anything.</summary>
public sealed class QoeventActionRewardMultiplier
{
    public string? PrefabName { get; set; }
    public CategoryID Category { get; set; } = CategoryID.ANY;
    public RarityID BreedRarity { get; set; } = RarityID.NONE;
    public int Level { get; set; }
    public int ActionStep { get; set; }
    public int CurrencyMultiplier { get; set; }
}

/// <summary>One reward of the event offer or of the final missions: an object template or a currency.</summary>
public sealed class QoEventRewardItem
{
    public const string k_eventCurrency = "EventCurrency";
    public const string k_softCurrency = "SoftCurrency";

    public string? PrefabName { get; set; }
    public int Amount { get; set; } = 1;
    public bool ShowLevel { get; set; }
    public bool IsUnique { get; set; }
    public float IconScale { get; set; } = 1.0f;
    public bool isInCamp { get; set; }
    public bool isInEventLevel { get; set; }

    public bool IsEventCurrency => PrefabName == k_eventCurrency;
    public bool IsSoftCurrency => PrefabName == k_softCurrency;
}
