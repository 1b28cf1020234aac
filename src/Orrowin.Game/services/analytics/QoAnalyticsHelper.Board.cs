using Orrowin.data;

namespace Orrowin.services.analytics;

/// <summary>The events of play on the board: merges, taps, new kinds, selling, chests, the egg bank and the dragons.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_mergeEvent = "merge";
    public const string k_useEvent = "use";
    public const string k_discoverEvent = "discover";
    public const string k_destroyEvent = "destroy";
    public const string k_chestEvent = "chest";
    public const string k_eggBankEvent = "royal_egg_bank";
    public const string k_claimRewardsEvent = "claim_rewards";
    public const string k_wakeDragonsEvent = "wake_dragons";

    /// <summary>A merge activated: the level, the merged count and combo, the snapshot, the merged object's item and, in a home level, the dragons' stamina.</summary>
    public static void SendMergeEvent(string level, MatchObjectDefinition? definition, long instanceId, int mergedCount, int combo, bool isHomeLevel)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(23)
        {
            [EVENT_DATA_KEY__LEVEL] = level,
            [EVENT_DATA_KEY__COUNT] = Num(mergedCount),
            [EVENT_DATA_KEY__COMBO] = Num(combo),
        };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        if (isHomeLevel)
        {
            addStaminaFields(map);
        }
        Send(sink, k_mergeEvent, map);
    }

    /// <summary>A tap on an object with a tap behaviour.</summary>
    public static void SendUseEvent(string level, MatchObjectDefinition? definition, long instanceId, bool isHomeLevel)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(20) { [EVENT_DATA_KEY__LEVEL] = level };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        if (isHomeLevel)
        {
            addStaminaFields(map);
        }
        Send(sink, k_useEvent, map);
    }

    /// <summary>A kind of object discovered for the first time in play.</summary>
    public static void SendDiscoverEvent(string level, MatchObjectDefinition? definition, long instanceId) =>
        SendLevelItem(k_discoverEvent, level, definition, instanceId);

    /// <summary>An object sold, once confirmed.</summary>
    public static void SendDestroyItemEvent(string level, MatchObjectDefinition? definition, long instanceId) =>
        SendLevelItem(k_destroyEvent, level, definition, instanceId);

    private static void SendLevelItem(string name, string level, MatchObjectDefinition? definition, long instanceId)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(18) { [EVENT_DATA_KEY__LEVEL] = level };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        Send(sink, name, map);
    }

    /// <summary>A gem chest got ("get") or opened with gems ("unlock").</summary>
    public static void SendChestEvent(string type, string level, MatchObjectDefinition? definition, long instanceId) =>
        SendStepLevelItem(k_chestEvent, EVENT_DATA_KEY__TYPE, type, level, definition, instanceId);

    /// <summary>A step of the egg bank ("get_eggs", "select", "tap", "collect").</summary>
    public static void SendEggBankEvent(string step, string level, MatchObjectDefinition? definition, long instanceId) =>
        SendStepLevelItem(k_eggBankEvent, EVENT_DATA_KEY__STEP, step, level, definition, instanceId);

    private static void SendStepLevelItem(string name, string key, string value, string level, MatchObjectDefinition? definition, long instanceId)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>(19) { [key] = value, [EVENT_DATA_KEY__LEVEL] = level };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        Send(sink, name, map);
    }

    /// <summary>Loot dropped by a tap (the items joined with ","), step "claimed".</summary>
    public static void SendRewardClaimEvent(string items, string step) =>
        SendPairCommon(k_claimRewardsEvent, EVENT_DATA_KEY__PAYLOAD, items, EVENT_DATA_KEY__STEP, step);

    /// <summary>Sleeping dragons woken by hand: how many and how long it took.</summary>
    public static void SendManualWakeEvent(int count, float time)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__TYPE] = EVENT_DATA_VALUE__WAKE,
            [EVENT_DATA_KEY__DRAGON_COUNT] = Num(count),
            [EVENT_DATA_KEY__DURATION] = Num(time),
        };
        addCommonFields(map);
        Send(sink, k_wakeDragonsEvent, map);
    }

    /// <summary>Dragons put to sleep by hand.</summary>
    public static void SendManualSleepEvent(int count) =>
        SendPairCommon(k_wakeDragonsEvent, EVENT_DATA_KEY__TYPE, EVENT_DATA_VALUE__SLEEP, EVENT_DATA_KEY__DRAGON_COUNT, Num(count));

    /// <summary>The end of a score-attack level.</summary>
    public static void SendScoreAttackEndgameEvent(string level, int levelIndex, int score, int duration, int shovelsUsed, int bombsUsed, int swappersUsed)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__LEVEL] = level,
            [EVENT_DATA_KEY__LEVEL_INDEX] = Num(levelIndex),
            [EVENT_DATA_KEY__SCORE] = Num(score),
            [EVENT_DATA_KEY__DURATION] = Num(duration),
            [EVENT_DATA_KEY__SHOVELS_USED] = Num(shovelsUsed),
            [EVENT_DATA_KEY__BOMBS_USED] = Num(bombsUsed),
            [EVENT_DATA_KEY__SWAPPERS_USED] = Num(swappersUsed),
        };
        addCommonFields(map);
        Send(sink, EVENT_NAME__SCORE_ATTACK_ENDGAME, map);
    }

    /// <summary>An object of a score-attack level.</summary>
    public static void SendScoreAttackObjects(string level, int levelIndex, MatchObjectDefinition? definition, long instanceId)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__LEVEL] = level, [EVENT_DATA_KEY__LEVEL_INDEX] = Num(levelIndex) };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        Send(sink, EVENT_NAME__SCORE_ATTACK_OBJECT, map);
    }

    /// <summary>An event of one key and the snapshot.</summary>
    private static void SendOneCommon(string name, string key, string value)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [key] = value };
        addCommonFields(map);
        Send(sink, name, map);
    }

    /// <summary>An event of two keys and the snapshot.</summary>
    private static void SendPairCommon(string name, string key1, string value1, string key2, string value2)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [key1] = value1, [key2] = value2 };
        addCommonFields(map);
        Send(sink, name, map);
    }

    /// <summary>An event of two keys without the snapshot.</summary>
    private static void SendPair(string name, string key1, string value1, string key2, string value2)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        Send(sink, name, new Dictionary<string, string> { [key1] = value1, [key2] = value2 });
    }
}
