using Orrowin.data;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics;

/// <summary>The events of live operations: quests, live events, their dialogs, the dragon book and the rewarded videos.</summary>
public static partial class QoAnalyticsHelper
{
    public const string k_dailyQuestEvent = "daily_quest";
    public const string k_eventQuestEvent = "活动任务完成";
    public const string k_eventQuestLogLine = "完成活动任务:";
    public const string k_eventFunnelEvent = "event_funnel";
    public const string k_eventScoreEvent = "modular_event_score";
    public const string k_eventRewardEvent = "event_reward";
    public const string k_eventOverPopupEvent = "event_over_popup";
    public const string k_eventDoublePopupEvent = "event_double_popup";
    public const string k_hypeEvent = "viper_hype";
    public const string k_dragonBookEvent = "dragon_book";
    public const string k_rewardedFunnelEvent = "奖励漏斗";
    public const string k_enterActivityEvent = "进入活动关卡";

    /// <summary>A step of the daily quest (no snapshot).</summary>
    public static void SendDailyQuestEvent(string questId, string step) =>
        SendPair(k_dailyQuestEvent, EVENT_DATA_KEY__QUEST_ID, questId, EVENT_DATA_KEY__STEP, step);

    /// <summary>A star goal completed: the network log line always, then the event (no snapshot).</summary>
    public static void SendEventQuestEvent(string questId)
    {
        Logger.LogNetwork(k_eventQuestLogLine + questId);
        if (EventSink() is not { } sink)
        {
            return;
        }
        Send(sink, k_eventQuestEvent, new Dictionary<string, string> { ["任务ID"] = questId });
    }

    /// <summary>A step of a live event's funnel.</summary>
    public static void SendEventFunnelEvent(string eventName, string step) =>
        SendPairCommon(k_eventFunnelEvent, EVENT_DATA_KEY__EVENT_NAME, eventName, EVENT_DATA_KEY__STEP, step);

    /// <summary>Event points earned by a game action.</summary>
    public static void SendEventScoreEvent(string eventName, string type, string itemId, int amount, int score)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__EVENT_NAME] = eventName,
            [EVENT_DATA_KEY__TYPE] = type,
            [EVENT_DATA_KEY__ITEM_ID] = itemId,
            [EVENT_DATA_KEY__AMOUNT] = Num(amount),
            [EVENT_DATA_KEY__SCORE] = Num(score),
        };
        addCommonFields(map);
        Send(sink, k_eventScoreEvent, map);
    }

    /// <summary>A reward tier reached, with the reward's item fields (instance id 0).</summary>
    public static void SendEventRewardEvent(string eventName, string tierId, MatchObjectDefinition? definition)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string> { [EVENT_DATA_KEY__EVENT_NAME] = eventName, [EVENT_DATA_KEY__TIER_ID] = tierId };
        addCommonFields(map);
        addItemFields(map, definition, 0);
        Send(sink, k_eventRewardEvent, map);
    }

    /// <summary>The live-event upsell closed: taken or not, how far the tier was, the gems.</summary>
    public static void SendEventOverPopupEvent(string offerTaken, MatchObjectDefinition? definition, long instanceId, string fractionOfTierComplete, string gemAmount)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__TAKEN] = offerTaken,
            [EVENT_DATA_KEY__FRACTION_OF_TIER_COMPLETE] = fractionOfTierComplete,
            [EVENT_DATA_KEY__AMOUNT] = gemAmount,
        };
        addCommonFields(map);
        addItemFields(map, definition, instanceId);
        Send(sink, k_eventOverPopupEvent, map);
    }

    /// <summary>A step of the double-items dialog; with an object list, its first three entries.</summary>
    public static void SendEventOverDoubleEvent(string step, IReadOnlyList<int>? objectIndices, int totalObjects, int spinNumber, string gemAmount)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>
        {
            [EVENT_DATA_KEY__STEP] = step,
            [EVENT_DATA_KEY__SPIN_NUMBER] = Num(spinNumber),
            [EVENT_DATA_KEY__AMOUNT] = gemAmount,
            [EVENT_DATA_KEY__TOTAL_OBJECTS] = Num(totalObjects),
        };
        addCommonFields(map);
        if (objectIndices != null)
        {
            map.Add(EVENT_DATA_KEY__OBJECT_1, Num(objectIndices[0]));
            map.Add(EVENT_DATA_KEY__OBJECT_2, Num(objectIndices[1]));
            map.Add(EVENT_DATA_KEY__OBJECT_3, Num(objectIndices[2]));
        }
        Send(sink, k_eventDoublePopupEvent, map);
    }

    /// <summary>The announcement popup shown or closed.</summary>
    public static void SendHypeEvent(string type, string step) =>
        SendPairCommon(k_hypeEvent, EVENT_DATA_KEY__TYPE, type, EVENT_DATA_KEY__STEP, step);

    /// <summary>
    /// The dragon book as shown: one key per entry, "index:count" for every index with a count above 0 joined
    /// with ","; entries without any are left out.
    /// </summary>
    public static void SendDragonBookEvent(IEnumerable<KeyValuePair<string, IReadOnlyList<int>>>? book)
    {
        if (EventSink() is not { } sink)
        {
            return;
        }
        var map = new Dictionary<string, string>();
        var text = new System.Text.StringBuilder();
        foreach (KeyValuePair<string, IReadOnlyList<int>> entry in book ?? [])
        {
            text.Clear();
            for (int i = 0; i < entry.Value.Count; i++)
            {
                if (entry.Value[i] > 0)
                {
                    if (text.Length > 0)
                    {
                        text.Append(',');
                    }
                    text.Append(Num(i)).Append(':').Append(Num(entry.Value[i]));
                }
            }
            if (text.Length > 0)
            {
                map.Add(entry.Key, text.ToString());
            }
        }
        addCommonFields(map);
        Send(sink, k_dragonBookEvent, map);
    }

    /// <summary>A step of a rewarded video's funnel (type "精力广告" or "唤醒精灵广告").</summary>
    public static void SendRewardedFunnelEvent(string type, string step) =>
        SendPairCommon(k_rewardedFunnelEvent, "奖励类型", type, "步骤", step);

    /// <summary>An activity level entered: its id and score.</summary>
    public static void EnterActivity(string id, string score) => SendPairCommon(k_enterActivityEvent, "ID", id, "积分", score);
}
