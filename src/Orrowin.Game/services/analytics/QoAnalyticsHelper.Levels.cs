/*
 * Reports how levels are played: their start and end, the first steps, challenge steps, bring-home
 * purchases, the showcase, failed loads and missions. The larger events get a sink from
 * EventSink(), stop if there is none, fill a map with their own keys, add the common fields and
 * call Send. The showcase and failed-load events have a single key of their own and leave that
 * work to SendOneCommon. Missions bypass the sink and the map: they call the service directly and
 * do nothing when Service() gives null. Counts and flags come from the caller; nothing is tallied
 * here.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.levels;

namespace Orrowin.services.analytics;

/// <summary>The events of levels: start and end, first steps, the showcase, challenges, bring-home and missions.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_startEvent = "start";
    public const string k_endGameEvent = "endgame";
    public const string k_firstStepsEvent = "first_steps";
    public const string k_showcaseEvent = "showcase";
    /// <summary>
    /// This text is the event's name as sent, not a message for the player, so translating it would
    /// rename the event.
    /// </summary>
    public const string k_loadFailedEvent = "加载关卡失败";
    public const string k_challengeFunnelEvent = "challenge_funnel";
    public const string k_levelRewardEvent = "level_reward";

    /// <summary>A level starts: "camp" for a home level, else "newg" or "midg", and the player's progress and wallet.</summary>
    public static void SendStartLevelEvent(bool isHomeLevel, bool newGame, string level, int levelsWon, int levelsPlayed, int totalLevelsPlayed,
        int coin, int gem, int stone, bool isSecret, bool isChallenge)
    {
        // levelsPlayed reaches no field. The level index of this event is levelsWon, while
        // SendEndLevelEvent writes its levelsPlayed under the same key, so the two numbers do not
        // measure the same thing.
        _ = levelsPlayed;
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The home level is tested first and wins: with isHomeLevel and newGame both true the type
        // is the camp value, and newGame only matters for other levels. The wallet amounts are
        // those the caller passes, not read here.
        var map = new Dictionary<string, string>(20)
        {
            [EVENT_DATA_KEY__TYPE] = isHomeLevel ? EVENT_DATA_VALUE__CAMP : newGame ? EVENT_DATA_VALUE__NEW_GAME : EVENT_DATA_VALUE__MID_GAME,
            [EVENT_DATA_KEY__LEVEL] = level,
            [EVENT_DATA_KEY__LEVEL_INDEX] = Num(levelsWon),
            [EVENT_DATA_KEY__GAME_INDEX] = Num(totalLevelsPlayed),
            [EVENT_DATA_KEY__COIN] = Num(coin),
            [EVENT_DATA_KEY__GEM] = Num(gem),
            [EVENT_DATA_KEY__STONE] = Num(stone),
            [EVENT_DATA_KEY__SECRET] = Flag(isSecret),
            [EVENT_DATA_KEY__CHALLENGE] = Flag(isChallenge),
        };
        addCommonFields(map);
        Send(sink, k_startEvent, map);
    }

    /// <summary>A level ends: how, what was done in it and, in a home level, the dragons' stamina.</summary>
    public static void SendEndLevelEvent(EnumLevelEndStatus status, string level, int levelsPlayed, int totalLevelsPlayed, float duration,
        int score, int merges, int moves, int orders, int combos, bool quest1, bool quest2, bool quest3, int coinsEarned, int gemsEarned,
        int stonesEarned, int healedByMerge, int healedByHearts, int healedByBoosters, int healedAtEnd, bool allHealed, bool isSecret,
        bool isHomeLevel, bool isChallenge, bool challengeOptional)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The method has 24 keys of its own, counting the challenge flag added further down; the
        // capacity of 38 leaves room for the stamina and common fields without the map having to
        // grow. It is a starting size, not a limit.
        var map = new Dictionary<string, string>(38)
        {
            [EVENT_DATA_KEY__TYPE] = EndTypeText(status),
            [EVENT_DATA_KEY__LEVEL] = level,
            [EVENT_DATA_KEY__LEVEL_INDEX] = Num(levelsPlayed),
            [EVENT_DATA_KEY__GAME_INDEX] = Num(totalLevelsPlayed),
            [EVENT_DATA_KEY__DURATION] = Num(duration),
            [EVENT_DATA_KEY__SCORE] = Num(score),
            [EVENT_DATA_KEY__MERGE_COUNT] = Num(merges),
            [EVENT_DATA_KEY__MOVES_COUNT] = Num(moves),
            [EVENT_DATA_KEY__ORDER_COUNT] = Num(orders),
            [EVENT_DATA_KEY__COMBO_COUNT] = Num(combos),
            [EVENT_DATA_KEY__QUEST_1] = Flag(quest1),
            [EVENT_DATA_KEY__QUEST_2] = Flag(quest2),
            [EVENT_DATA_KEY__QUEST_3] = Flag(quest3),
            [EVENT_DATA_KEY__COIN_EARNED] = Num(coinsEarned),
            [EVENT_DATA_KEY__GEM_EARNED] = Num(gemsEarned),
            [EVENT_DATA_KEY__STONE_EARNED] = Num(stonesEarned),
            [EVENT_DATA_KEY__LH_MERGE] = Num(healedByMerge),
            [EVENT_DATA_KEY__LH_HEART] = Num(healedByHearts),
            [EVENT_DATA_KEY__LH_BOOST] = Num(healedByBoosters),
            [EVENT_DATA_KEY__LH_END] = Num(healedAtEnd),
            [EVENT_DATA_KEY__ALL_HEALED] = Flag(allHealed),
            [EVENT_DATA_KEY__SECRET] = Flag(isSecret),
            [EVENT_DATA_KEY__OPTIONAL] = Flag(challengeOptional),
        };
        // Other levels leave the stamina keys out altogether, so a reader of the event must not
        // expect them there.
        if (isHomeLevel)
        {
            addStaminaFields(map);
        }
        // Add throws on a key that is already present, so addStaminaFields must never write the
        // challenge key. The same flag is part of the initializer in SendStartLevelEvent.
        map.Add(EVENT_DATA_KEY__CHALLENGE, Flag(isChallenge));
        addCommonFields(map);
        Send(sink, k_endGameEvent, map);
    }

    /// <summary>A step of the first minutes of play (level, tutorial, step number).</summary>
    public static void SendFirstStepsEvent(string level, string tutorialId, int step)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The three own keys place the player: the same step number can occur in several
        // tutorials, so it only has meaning together with the tutorial id.
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__LEVEL] = level,
            [EVENT_DATA_KEY__TUTORIAL_ID] = tutorialId,
            [EVENT_DATA_KEY__STEP_NUMBER] = Num(step),
        };
        addCommonFields(map);
        Send(sink, k_firstStepsEvent, map);
    }

    /// <summary>The legendary showcase was shown.</summary>
    public static void SendZenShowcaseEvent() => SendOneCommon(k_showcaseEvent, EVENT_DATA_KEY__SHOWCASE_ITEM, EVENT_DATA_VALUE__ZEN_TEMPLE);

    /// <summary>A level's load did not finish.</summary>
    public static void SendLoadFailedEvent(string levelId) => SendOneCommon(k_loadFailedEvent, "关卡", levelId);

    /// <summary>A step of a challenge level ("start", "add_time", "stuck", "victory").</summary>
    public static void SendChallengeFunnelEvent(string levelName, string step, float cooldown, bool optional)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The optional flag uses the key that SendEndLevelEvent fills from challengeOptional, so
        // the steps and the end of a challenge can be split by the same field.
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__LEVEL] = levelName,
            [EVENT_DATA_KEY__STEP] = step,
            [EVENT_DATA_KEY__COOLDOWN] = Num(cooldown),
            [EVENT_DATA_KEY__OPTIONAL] = Flag(optional),
        };
        addCommonFields(map);
        Send(sink, k_challengeFunnelEvent, map);
    }

    /// <summary>A bring-home purchase: the level, taken home or not, the currency and the price.</summary>
    public static void SendLevelRewardEvent(string levelId, MatchObjectDefinition? definition, long instanceId, bool takeHome, CurrencyID currency, int price)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        // The event goes out whether or not the object was taken home, and the taken flag tells
        // the two apart. Currency and price are only fields here: this method sends no econ_spend
        // event, so a real payment has to be reported through SendEconSpendEvent.
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__LEVEL] = levelId,
            [EVENT_DATA_KEY__TAKEN] = Flag(takeHome),
            [EVENT_DATA_KEY__CURRENCY] = getCurrencyStrValue(currency),
            [EVENT_DATA_KEY__PRICE] = Num(price),
        };
        addCommonFields(map);
        // Describes the object on offer, also when takeHome is false.
        addItemFields(map, definition, instanceId);
        Send(sink, k_levelRewardEvent, map);
    }

    /// <summary>A level started (true) or was completed (false), straight to the service.</summary>
    public static void SendMissonEvent(string missionId, bool start) => Service()?.MissionEvent(missionId, start);

    /// <summary>A level was reset ("重置") or lost ("失败"), straight to the service.</summary>
    public static void SendMissonFailed(string missionId, string reason) => Service()?.MissionFail(missionId, reason);
}
