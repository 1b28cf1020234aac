using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.analytics;

namespace Orrowin.liveops;

/// <summary>
/// Which event dialog is due (end-of-event up-sell and double reward for an event that is over, the teaser
/// of the coming event, the start promotion of the live one), each once, and the event's final mission reward.
/// </summary>
public static partial class QoEventManager
{
    /// <summary>The persisted flag: the final mission reward dialog has shown itself once (one for the whole game).</summary>
    public const string FINAL_REWARD_SHOWN = "FINAL_EVENT_REWARD_SHOWN";

    public const string k_notEnoughTiersLog = "奖励不足或者已全部获得 不弹出优惠界面";

    /// <summary>The id of the novice event, whose end asks the world map for the rating dialog.</summary>
    public const string k_noviceEventId = "Level_Event_Novice";

    /// <summary>Tiers an end-of-event dialog needs reached (more than this).</summary>
    public const int k_minTiersForEndOfEventPopup = 3;

    private sealed class PopupState
    {
        public bool? RewardShown;
        public SaveData_Event? DueUpsell, DueDouble;
    }

    private static PopupState P => GameContext.Current.Get<PopupState>();

    // ---- the four decisions ----

    /// <summary>The coming event's teaser, once: loaded, camp dragon power above 3, no dialog up, in its countdown, its picture downloaded.</summary>
    public static bool ShouldShowEventTeaser()
    {
        if (!IsEventLoaded() || !DoesCurrentAndActiveEventExist() || ui.Component_WUI_IsModal.AreAnyPopupsShowing)
        {
            return false;
        }
        QoEventDefinition ev = S.Definition!;
        // Asked once a second: the picture is looked at without the getter's warning.
        if (ev.GetEventState() != EventState.Countdown || HasEventBeenTeased(ev) || !ev.HasEventTeaserTexture)
        {
            return false;
        }
        SetLevelToTeaserShown(ev);
        Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "pre_event");
        return true;
    }

    /// <summary>The live event's start promotion, once: its level is in the table, this build may play it, neither played nor promoted yet.</summary>
    public static bool ShouldShowEventPromo()
    {
        if (!IsEventLoaded() || !DoesCurrentAndActiveEventExist() || ui.Component_WUI_IsModal.AreAnyPopupsShowing)
        {
            return false;
        }
        QoEventDefinition ev = S.Definition!;
        if (!LevelDataManager.LevelData.ContainsKey(ev.GetEventName()) || !isLevelEventInvalid(ev.GetMinGameCode())
            || ev.GetEventState() != EventState.Live || HasEventStartPromoBeenShown(ev))
        {
            return false;
        }
        SetEventStartPromoShown(ev);
        return true;
    }

    /// <summary>
    /// The first event over whose up-sell is due: some tier unreached and more than three reached. Records
    /// that fall short (or reached every tier) are settled on the way, without a dialog.
    /// </summary>
    public static SaveData_Event? ShouldShowUpSellPopup()
    {
        if (!IsServerTimeConfirmed())
        {
            return null;
        }
        foreach (SaveData_Event data in S.UserEventData)
        {
            if (data.m_rewardIds == null || data.m_hasUserSeenEventUpSellPopup || !IsOver(data))
            {
                continue;
            }
            int reached = TiersReached(data);
            if (reached < (data.m_rewardProgressThresholds?.Length ?? 0) && reached > k_minTiersForEndOfEventPopup)
            {
                return data;
            }
            EngineLog.Warning(k_notEnoughTiersLog);
            data.m_hasUserSeenEventUpSellPopup = true;
            SavePlayerData();
        }
        return null;
    }

    /// <summary>The first event over whose double-reward offer is due: more than three tiers reached. The others are settled on the way.</summary>
    public static SaveData_Event? ShouldShowEventDoublePopup()
    {
        if (!IsServerTimeConfirmed())
        {
            return null;
        }
        foreach (SaveData_Event data in S.UserEventData)
        {
            if (data.m_rewardIds == null || data.m_hasUserSeenDoubleOffer || !IsOver(data))
            {
                continue;
            }
            if (TiersReached(data) > k_minTiersForEndOfEventPopup)
            {
                return data;
            }
            if (data.m_eventId == k_noviceEventId)
            {
                levels.worldmap.WorldMap_UIEventHandler.needShowRate = true;
            }
            data.m_hasUserSeenDoubleOffer = true;
            SavePlayerData();
        }
        return null;
    }

    /// <summary>The tiers a record reached: the index of the first threshold above its points, or all of them.</summary>
    public static int TiersReached(SaveData_Event data)
    {
        int[] thresholds = data.m_rewardProgressThresholds ?? [];
        for (int i = 0; i < thresholds.Length; i++)
        {
            if (thresholds[i] > data.m_eventProgress)
            {
                return i;
            }
        }
        return thresholds.Length;
    }

    /// <summary>Whether a record's event ended by the server-corrected clock.</summary>
    private static bool IsOver(SaveData_Event data) => ServerNowSeconds() > data.m_timeOfEventEnd;

    public static bool HasEventBeenTeased(QoEventDefinition? definition) => GetEventSaveData(definition)?.m_hasTeaserBeenShown ?? false;

    public static void SetLevelToTeaserShown(QoEventDefinition? definition)
    {
        if (GetEventSaveData(definition) is { } data)
        {
            data.m_hasTeaserBeenShown = true;
            SavePlayerData();
        }
    }

    public static bool HasEventStartPromoBeenShown(QoEventDefinition? definition) =>
        GetEventSaveData(definition) is { } data && (data.m_hasUserStartedEvent || data.m_hasEventStartedBeenShown);

    public static void SetEventStartPromoShown(QoEventDefinition? definition)
    {
        if (GetEventSaveData(definition) is { } data)
        {
            data.m_hasEventStartedBeenShown = true;
            SavePlayerData();
        }
    }

    // ---- the display's popup flags ----

    /// <summary>
    /// Asks the decisions in the display's order (up-sell, double reward, teaser, promotion) and raises the
    /// flag of the first that answers, unless one is already raised. The answering end-of-event record waits
    /// for <see cref="TakeDueEndOfEventRecord"/>.
    /// </summary>
    public static void RaiseDuePopupFlag(HudLiveEvent live)
    {
        if (live.UpsellDue || live.DoubleRewardDue || live.TeaserDue || live.PromotionDue)
        {
            return;
        }
        if (ShouldShowUpSellPopup() is { } upsell)
        {
            P.DueUpsell = upsell;
            live.UpsellDue = true;
        }
        else if (ShouldShowEventDoublePopup() is { } twice)
        {
            P.DueDouble = twice;
            live.DoubleRewardDue = true;
        }
        else if (ShouldShowEventTeaser())
        {
            live.TeaserDue = true;
        }
        else if (ShouldShowEventPromo())
        {
            live.PromotionDue = true;
        }
    }

    /// <summary>The record the raised up-sell (or double-reward) flag was for; none when the flag came from elsewhere.</summary>
    public static SaveData_Event? TakeDueEndOfEventRecord(bool upsell)
    {
        PopupState p = P;
        SaveData_Event? data = upsell ? p.DueUpsell : p.DueDouble;
        if (upsell)
        {
            p.DueUpsell = null;
        }
        else
        {
            p.DueDouble = null;
        }
        return data;
    }

    /// <summary>
    /// An end-of-event dialog was handled: its record is marked (and, for the novice event's double reward,
    /// the world map offers the rating dialog) and the player record saved.
    /// </summary>
    public static void MarkEndOfEventPopupHandled(SaveData_Event data, bool upsell)
    {
        if (upsell)
        {
            if (data.m_hasUserSeenEventUpSellPopup)
            {
                return;
            }
            data.m_hasUserSeenEventUpSellPopup = true;
        }
        else
        {
            if (data.m_hasUserSeenDoubleOffer)
            {
                return;
            }
            data.m_hasUserSeenDoubleOffer = true;
            if (data.m_eventId == k_noviceEventId)
            {
                levels.worldmap.WorldMap_UIEventHandler.needShowRate = true;
            }
        }
        SavePlayerData();
    }

    // ---- final mission reward ----

    /// <summary>
    /// Gives the current event's final mission rewards once: objects go to the take-home rewards (their
    /// amount each), coins into the wallet (what it cannot hold as coin objects), event points to the event; the rewards and the record's flag are
    /// written in one save. True when they were given now.
    /// </summary>
    public static bool TryGiveEndMissionReward()
    {
        if (S.Definition is not { } ev || !ev.HasFinalMissionRewards())
        {
            return false;
        }
        if (GetEventSaveData(ev) is not { } data || data.m_userReceivedFinalMissionReward)
        {
            return false;
        }
        data.m_userReceivedFinalMissionReward = true;
        var objects = new List<string>();
        long coins = 0, points = 0;
        foreach (QoEventRewardItem item in ev.GetFinalMissionRewards()!)
        {
            int amount = Math.Max(0, item.Amount);
            if (item.IsSoftCurrency)
            {
                coins += amount;
            }
            else if (item.IsEventCurrency)
            {
                points += amount;
            }
            else if (item.PrefabName is { Length: > 0 } name && MatchObjectDefinition.Definitions.ContainsKey(name))
            {
                for (int i = 0; i < amount; i++)
                {
                    objects.Add(name);
                }
            }
            else
            {
                GuiManager.ErrorMessage("The final mission reward " + item.PrefabName + " of " + ev.GetID() + " is no object of this version; skipped.");
            }
        }
        if (coins > 0)
        {
            // What the wallet cannot hold waits in the camp as coin objects: nothing of the reward is lost.
            int overflow = Currencies.Credit(CurrencyID.Emblems, coins, EnumEconEarnType.EVENT);
            if (overflow > 0)
            {
                objects.AddRange(Currencies.DecomposeCurrency(CurrencyID.Emblems, overflow));
            }
        }
        if (points > 0)
        {
            data.m_eventProgress += (int)Math.Min(points, int.MaxValue - (long)data.m_eventProgress);
        }
        SaveFinalMissionReward(objects);
        Logger.LogNetwork("<" + ev.GetEventName() + ">完成活动所有任务奖励");
        if (Orrowin.services.server.FirebaseMgr.IsEnabled && ev.GetID().StartsWith(k_noviceEventId, StringComparison.Ordinal))
        {
            Orrowin.services.server.FirebaseMgr.LogEvent("NoobEvent_FinalReward");
        }
        return true;
    }

    /// <summary>The take-home objects and the player record (wallet, the record's flag) in one batch.</summary>
    private static void SaveFinalMissionReward(List<string> objects)
    {
        if (shell.Game.Instance is not { } game || !EconomyPlayerData.Applied)
        {
            foreach (string name in objects)
            {
                BringHomeRewards.AddItemToSavedBringHomeRewards(name, (int)SaveLoad.BringHomeType.EventFinalReward, CreateReason.EventFinalReward);
            }
            SavePlayerData();
            return;
        }
        BringHomeRewards.AddAndSaveWith(objects, (int)SaveLoad.BringHomeType.EventFinalReward, CreateReason.EventFinalReward,
            new KeyValuePair<string, IBinarySerialization>(QoSaveLoad.k_playerData, SaveData_PlayerData.GetSaveDataObject(game)));
    }

    /// <summary>
    /// Whether the final mission reward dialog has shown itself once: read once from the persisted flag
    /// "FINAL_EVENT_REWARD_SHOWN"; setting a new value stores true at once. One flag for all events.
    /// </summary>
    public static bool RewardPopupAutoShown
    {
        get
        {
            PopupState p = P;
            p.RewardShown ??= QoServices.GetDB().GetBool(FINAL_REWARD_SHOWN, false);
            return p.RewardShown.Value;
        }
        set
        {
            PopupState p = P;
            if (p.RewardShown == value)
            {
                return;
            }
            p.RewardShown = value;
            QoServices.GetDB().SetBool(FINAL_REWARD_SHOWN, true, true);
        }
    }
}
