using Orrowin.board;
using Orrowin.creatures.workers;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.ui.hud;

namespace Orrowin.services.ads;

// The features that pay for a video with an effect on a board object, a fog area or a level's unlock: a video
// paid in a run that ended before the effect was saved is paid again here, once. The object is found by the
// guid the journal kept; an object (or fog area, or goal) that is no longer there is reported and the entry
// dropped, so nothing waits for ever.
public static partial class RewardRedeemers
{
    /// <summary>The features' redeemers: tag, redeemer, and whether it waits for the entry's level to load.</summary>
    internal static readonly (string Tag, RewardRedeemer Redeem, bool AtLevelLoad)[] k_featureRedeemers =
    [
        (Component_MonsterHome.k_videoTag, static e => OnObject(e, static o => Component_MonsterHome.WakeByVideo(o.SceneObject.GetComponent<Component_MonsterHome>())), true),
        (Component_TrashCan.k_videoTag, static e => OnObject(e, static o => Component_TrashCan.SpeedUpByVideo(o.SceneObject.GetComponent<Component_TrashCan>())), true),
        (ElfWorkDialogs.k_videoTagWork, static e => OnObject(e, ElfWorkDialogs.SpeedUpByVideo), true),
        (ElfWorkDialogs.k_videoTagOrder, static e => OnObject(e, ElfWorkDialogs.HalveByVideo), true),
        (Component_FunctionalBar.k_inactivationVideoTag, static e => OnObject(e, Component_FunctionalBar.InactivateByVideo), true),
        (Component_WUI_BringHomeFromLevel.k_videoTag, static e => OnObject(e, Component_WUI_BringHomeFromLevel.GrantByVideo), true),
        (InLevel_UIEventHandler.k_unlockVideoTag, RedeemFogUnlock, true),
        (Component_UnlockLevelIndex.k_videoTag, RedeemLevelUnlock, false),
    ];

    private static partial void RegisterFeatureVideos()
    {
        foreach ((string tag, RewardRedeemer redeem, bool atLevelLoad) in k_featureRedeemers)
        {
            QoAds.RegisterRedeemer(tag, redeem, atLevelLoad);
        }
    }

    /// <summary>The redeemer of a feature's tag.</summary>
    internal static RewardRedeemer FeatureRedeemer(string tag) => Array.Find(k_featureRedeemers, r => r.Tag == tag).Redeem;

    /// <summary>Runs the effect on the entry's object; a missing one is reported. Either way the entry is done with.</summary>
    internal static bool OnObject(RewardEntry entry, Func<DrawnObject, bool> effect)
    {
        DrawnObject? target = entry.DrawnObjectGuid == 0 ? null : DrawnObject.TryGetFromGuidMap(entry.DrawnObjectGuid);
        if (target is not { IsDestroyed: false })
        {
            GuiManager.ErrorMessage("视频奖励的目标已经不在了,无法补发: " + Describe(entry));
            return true;
        }
        effect(target);
        return true;
    }

    /// <summary>
    /// The fog unlock's video lowers the costs of the level's one fog area whose dragon-power goal is met and unpaid
    /// (the panel offers the video for no other); with none or several it cannot be told which, and says so.
    /// </summary>
    internal static bool RedeemFogUnlock(RewardEntry entry)
    {
        List<Goal> open = [];
        if (Board.Exists && Board.Instance!.m_fogMap is { } fog)
        {
            foreach (Component_FogArea area in fog.FogAreas.Values)
            {
                if (area.GoalType == FogGoalTypeID.DragonPowerPlus && area.FogGoal is { Complete: true, PlusCompleted: false } goal && !open.Contains(goal))
                {
                    open.Add(goal);
                }
            }
        }
        return ReduceTheOne(entry, open);
    }

    /// <summary>
    /// The level list's unlock video lowers the costs of the one camp goal that still locks a level; with none or
    /// several it cannot be told which, and says so.
    /// </summary>
    internal static bool RedeemLevelUnlock(RewardEntry entry)
    {
        List<Goal> open = [];
        foreach (LevelData row in LevelDataManager.LevelData.Values)
        {
            if (string.IsNullOrEmpty(row.UnlockIndexGoal))
            {
                continue;
            }
            Goal? goal = LevelDataManager.LevelData.GetValueOrDefault(Globals.k_homeLevelID)?.GetGoal(row.UnlockIndexGoal);
            if (goal != null && ShowLevelPanelBtn.IsLocked(row.LevelID, goal) && !open.Contains(goal))
            {
                open.Add(goal);
            }
        }
        return ReduceTheOne(entry, open);
    }

    private static bool ReduceTheOne(RewardEntry entry, List<Goal> open)
    {
        if (open.Count != 1)
        {
            GuiManager.ErrorMessage("视频奖励的解锁目标无法确定(" + open.Count + "个),无法补发: " + Describe(entry));
            return true;
        }
        open[0].ReduceCost();
        return true;
    }

    private static string Describe(RewardEntry entry) =>
        "TAG=" + entry.Tag + " ID=" + entry.Id + " level=" + entry.Level + " guid=" + entry.DrawnObjectGuid + " cell=" + entry.CellX + "," + entry.CellY;
}
