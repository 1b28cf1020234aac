using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.liveops.dragonbook;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>Event points for what the player does in the event's level.</summary>
public static partial class QoEventManager
{
    /// <summary>The in-camp reward orbs rest this much larger than a plain orb.</summary>
    public const float k_inCampRewardOrbScale = 1.5f;

    public const string k_inCampRewardLabelTerm = "Script/EventLevel_OrbRewardsLabel";

    public const string k_homeLevelId = "Level_Home";

    public const string k_finalRewardFirebaseEvent = "NoobEvent_FinalEventCurrencyReward";

    /// <summary>Subscribes the scoring to the game's actions, once per game.</summary>
    public static void Init()
    {
        GameActionHandler.OnAction -= OnGameAction;
        GameActionHandler.OnAction += OnGameAction;
    }

    /// <summary>
    /// Scores one game action: only in the current event's level while it is live, unlocked for the player and
    /// on a confirmed server clock, and only until every tier is reached.
    /// </summary>
    public static void OnGameAction(GameActionTypeID actionId, DrawnObject? target, int actionCount)
    {
        // Everything raised outside a playable event level ends at this first test.
        State s = S;
        if (s.Definition is not { } definition || s.FetchStatus != EventFetchStatus.Success)
        {
            return;
        }
        string? levelId = Game.Instance?.CurrentLevel?.ID;
        if (!IsPlayerInEventLevelAndEventIsPlayable(levelId) || !IsServerTimeConfirmed() || levelId != definition.GetLevelId())
        {
            return;
        }
        if (GetEventSaveData(definition) is not { } record || target?.MatchDefinition is not { } targetDefinition)
        {
            return;
        }
        int oldTotal = record.m_eventProgress;
        if (definition.GetEventProgress(oldTotal) is not { } before || before.level >= definition.GetMaxLevel())
        {
            return;
        }
        long points = actionId == GameActionTypeID.MatchCombo
            ? GetActionRewardValue(actionId, actionCount)
            : (long)actionCount * GetActionRewardValue(actionId, targetDefinition);
        if (points <= 0)
        {
            return;
        }
        int value = (int)Math.Min(points, int.MaxValue - (long)Math.Max(0, oldTotal));
        Vector2 at = target.Position2D;
        RecieveEventCurrency(value, at.X, at.Y);
        ShowPointsGained(definition, target, oldTotal, value);
        if (actionId == GameActionTypeID.Match5Groups)
        {
            HudSound.Play(Match5GroupsClip(value));
        }
        QoAnalyticsHelper.SendEventScoreEvent(definition.GetEventName(), actionId.ToString(), targetDefinition.PrefabName, value, record.m_eventProgress);
    }

    /// <summary>The sound of a five-merge's points: short up to 6, medium for 7 and 8, long otherwise.</summary>
    public static string Match5GroupsClip(int points) => points switch
    {
        >= 1 and <= 6 => "SFX_PointsEarned_Short_2",
        7 or 8 => "SFX_PointsEarned_Medium",
        _ => "SFX_PointsEarned_Long_2",
    };

    /// <summary>"+n" at the object; when it reaches the event bar the bar shows the new total and the camp's new reward orbs light up.</summary>
    private static void ShowPointsGained(QoEventDefinition definition, DrawnObject target, int oldTotal, int points)
    {
        FloatingText? text = FloatingText.CreateEventCurrencyAtLocation(target.Position, points);
        QoEventProgress? from = definition.GetEventProgress(oldTotal);
        QoEventProgress? to = definition.GetEventProgress((int)Math.Min(int.MaxValue, (long)oldTotal + points));
        void Arrived()
        {
            AnimateEventBar(from, to);
            HighlightReceivedRewards();
        }
        if (text != null)
        {
            text.AddCompleteCallback(Arrived);
        }
        else
        {
            Arrived();
        }
        FloatingText.MuteFor(1f);
    }

    /// <summary>
    /// Points per unit of an action on an object of <paramref name="targetDefinition"/>: the first matching
    /// factor of the action's rule sets the value and every further matching factor multiplies it (a factor of
    /// 0 sets it to 0, after which the next matching factor starts again from its own value).
    /// </summary>
    public static int GetActionRewardValue(GameActionTypeID actionId, MatchObjectDefinition targetDefinition)
    {
        if (FirstRule(actionId) is not { Multipliers: { } multipliers })
        {
            return 0;
        }
        string chain = targetDefinition.m_locKey_Chain;
        long result = 0;
        foreach (QoeventActionRewardMultiplier m in multipliers)
        {
            if ((m.PrefabName != null && m.PrefabName != targetDefinition.PrefabName)
                || (m.Level != 0 && m.Level != targetDefinition.ItemLevel)
                || (m.Category != CategoryID.ANY && !targetDefinition.HasCategory(m.Category))
                || (m.BreedRarity != RarityID.NONE && !GameData.HasBreedOfRarity(chain, m.BreedRarity)))
            {
                continue;
            }
            result = Clamp((long)m.CurrencyMultiplier * (result != 0 ? result : 1));
        }
        return (int)result;
    }

    /// <summary>Points of a combo step: the factors whose step is 0 or this step, combined as above.</summary>
    public static int GetActionRewardValue(GameActionTypeID actionId, int actionStep)
    {
        if (FirstRule(actionId) is not { Multipliers: { } multipliers })
        {
            return 0;
        }
        long result = 0;
        foreach (QoeventActionRewardMultiplier m in multipliers)
        {
            if (m.ActionStep != 0 && m.ActionStep != actionStep)
            {
                continue;
            }
            result = Clamp((long)m.CurrencyMultiplier * (result != 0 ? result : 1));
        }
        return (int)result;
    }

    private static long Clamp(long value) => Math.Clamp(value, int.MinValue, int.MaxValue);

    private static QoEventActionReward? FirstRule(GameActionTypeID actionId)
    {
        if (S.Definition?.GetActionRewards() is not { } rules)
        {
            return null;
        }
        foreach (QoEventActionReward rule in rules)
        {
            if (rule.Action == actionId)
            {
                return rule;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds points to the current event and drops the rewards of the tiers reached, at board position (x, y):
    /// in a home area as labelled loot orbs, elsewhere into the take-home rewards. The points and what the tiers
    /// gave are saved together in one batch, so a kill never keeps the one without the other. Returns the reward
    /// templates dropped.
    /// </summary>
    public static List<string> RecieveEventCurrency(int value, float x, float y)
    {
        var dropped = new List<string>();
        if (S.Definition is not { } definition || GetEventSaveData(definition) is not { } record || value <= 0)
        {
            return dropped;
        }
        if (definition.GetEventProgress(record.m_eventProgress) is not { } before || before.level >= definition.GetMaxLevel())
        {
            return dropped;
        }
        record.m_eventProgress = (int)Math.Min(int.MaxValue, (long)record.m_eventProgress + value);
        QoEventProgress after = definition.GetEventProgress(record.m_eventProgress)!;
        if (before.level >= after.level)
        {
            PlayMeterGainedProgressAudio();
            return dropped;
        }
        bool inCamp = Game.InAHomeArea;
        var orbs = new List<DrawnObject>();
        var takeHome = new List<SaveData_DrawnObject>();
        for (int i = before.level; i < after.level; i++)
        {
            if (definition.GetRewardTierAtIndex(i) is not { } tier
                || !MatchObjectDefinition.Definitions.TryGetValue(tier.rewardId, out MatchObjectDefinition? rewardDefinition))
            {
                continue;
            }
            dropped.Add(tier.rewardId);
            QoAnalyticsHelper.SendEventRewardEvent(definition.GetEventName(), (tier.level + 1).ToString(CultureInfo.InvariantCulture), rewardDefinition);
            if (inCamp)
            {
                if (DropInCampReward(tier.rewardId, x, y) is { } orb)
                {
                    orbs.Add(orb);
                }
                Logger.LogNetwork("[家园]发放 活动Currency奖励:" + i.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                if (SaveLoad.Create_SaveData(tier.rewardId, CreateReason.EventCurrencyReward) is { } saved)
                {
                    saved.m_bringHomeType = SaveLoad.BringHomeType.EventCurrencyReward;
                    takeHome.Add(saved);
                }
                Logger.LogNetwork("[非家园]发放 活动Currency奖励:" + i.ToString(CultureInfo.InvariantCulture));
            }
            if (Orrowin.services.server.FirebaseMgr.IsEnabled && i + 1 == definition.GetMaxLevel())
            {
                Orrowin.services.server.FirebaseMgr.LogEvent(k_finalRewardFirebaseEvent);
            }
        }
        SaveTierRewards(orbs, takeHome);
        HudSound.Play("SFX_Moon_RewardObtained");
        return dropped;
    }

    /// <summary>A loot orb holding one reward, labelled, resting 1.5 times larger, waiting for its highlight.</summary>
    private static DrawnObject? DropInCampReward(string template, float x, float y)
    {
        if (LootOrb.Create(template, CreateReason.EventCurrencyReward) is not { } orb)
        {
            return null;
        }
        orb.SetRestingScale(orb.RestingScale * k_inCampRewardOrbScale);
        orb.SetRootPosition(x, y);
        orb.SetLabel(ScriptLocalization.Get(k_inCampRewardLabelTerm));
        orb.CustomLootBundle.IsLevelReward = true;
        S.RequiresHighlight.Add(orb);
        return orb;
    }

    /// <summary>
    /// Writes the new total with what the tiers gave, in one batch of the save store: with take-home entries the
    /// take-home file and the player record; with orbs in the camp the camp that now holds them, with the
    /// player record among its essential files.
    /// </summary>
    private static void SaveTierRewards(List<DrawnObject> orbs, List<SaveData_DrawnObject> takeHome)
    {
        if (takeHome.Count > 0)
        {
            SaveTakeHomeWithPoints(takeHome);
        }
        if (orbs.Count > 0 && Game.Instance?.CurrentLevel is { Data.IsAHomeArea: true } camp)
        {
            QoSaveLoad.SaveCamp(camp);
        }
    }

    private static void SaveTakeHomeWithPoints(List<SaveData_DrawnObject> entries)
    {
        SaveData_BringHome bringHome = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        bringHome.m_drawnObjectsData ??= new List<SaveData_DrawnObject>();
        foreach (SaveData_DrawnObject entry in entries)
        {
            // The file keeps the object beyond this save: its record is not reset with the file's.
            bringHome.m_drawnObjectsData.Add(entry.SetPrevention(true));
        }
        SaveLoad.CurrentLevelRewardCount = bringHome.m_drawnObjectsData.Count;
        var set = new List<KeyValuePair<string, IBinarySerialization>>(3) { new(QoSaveLoad.k_bringHome, bringHome) };
        if (Game.Instance is { } game && EconomyPlayerData.Applied)
        {
            set.Add(new(QoSaveLoad.k_playerData, SaveData_PlayerData.GetSaveDataObject(game)));
            // The board that earned the points goes with them: a spent event point or a merge is never on a
            // board saved beside points it already paid.
            if (game.CurrentLevel is { Data.Saves: true, Board: { IsDestroyed: false } } level)
            {
                QoSaveLoad.SaveDragonsBeforeRecord(level);
                set.Add(new(level.ID, level.GetSaveData()));
            }
            QoSaveLoad.Save(set);
            return;
        }
        // Before the saved player record is applied its save is held; the take-home file goes now.
        QoSaveLoad.Save(set);
        SavePlayerData();
    }

    /// <summary>The sound of points that reach no new tier: the camp's banked-points clips, elsewhere the gauge.</summary>
    public static void PlayMeterGainedProgressAudio() =>
        HudSound.Play(S.Definition?.GetLevelId() == k_homeLevelId ? "SFX_Bundle_ModularPointsBanked" : "SFX_Moon_GaugeUp");

    /// <summary>
    /// An event-point object reached by a tap: in the playable event level it flies to the event bar and its
    /// worth (its template's entry in the event's currency objects) is added when it lands; elsewhere it stays.
    /// </summary>
    public static void OnEventCurrencyTapped(DrawnObject obj)
    {
        if (S.Definition is not { } definition || !IsPlayerInEventLevelAndEventIsPlayable(Game.Instance?.CurrentLevel?.ID)
            || !IsServerTimeConfirmed() || GetEventSaveData(definition) is null)
        {
            return;
        }
        int worth = 0;
        foreach (KeyValuePair<int, string> entry in definition.GetCurrencyToPrefabNameDict())
        {
            if (entry.Value == obj.PrefabName)
            {
                worth = entry.Key;
                break;
            }
        }
        if (worth <= 0)
        {
            EngineLog.Warning("[EVENT] " + obj.PrefabName + " is no event-point object of " + definition.GetID());
            return;
        }
        obj.Deselect();
        Vector3 start = obj.DrawnObjectPosition;
        obj.TryFlyToUIAtScreenLocation(() => FloatingText.EventBarWorldPosition() is { } bar ? new Vector3(bar, start.Z) : start, () =>
        {
            // Paid once: spent before its points count, and the points saved in one write with the board
            // that no longer holds it (a reached tier's save takes the board too).
            obj.MarkSpent();
            QoEventProgress? before = definition.GetEventProgress(GetCurrentEventCurrency());
            RecieveEventCurrency(worth, 0f, 0f);
            AnimateEventBar(before, definition.GetEventProgress(GetCurrentEventCurrency()));
            obj.TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
            Game.SaveGrantWithBoard();
        });
    }
}
