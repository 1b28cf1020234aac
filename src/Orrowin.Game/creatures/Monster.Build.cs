using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.creatures;

/// <summary>
/// Dragons building on build sites: a dragon reserves an unfinished site, walks there and, while the site is
/// not held by the player, adds the frame's seconds times its build multiplier to the site's progress.
/// </summary>
public sealed partial class Monster
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool ForceAllMonstersToSleep, ForceAllMonstersToRelax;
        public bool s_playedUserDirectedFeedbackThisFrame;
        public bool Cheat_AllAutonomyOn = true;
        public readonly Dictionary<ulong, ulong> LoadingRelaxerToHomeGuidMap = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>An unfinished build site nobody builds yet, reserved for this dragon; false when there is none.</summary>
    public static bool TryReserveABuildSite(Monster dragon)
    {
        foreach (DrawnObject site in DrawnObject.Buildables)
        {
            if (TryReserveBuildSite(dragon, site))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TryReserveBuildSite(Monster dragon, DrawnObject site)
    {
        if (site.IsDestroyed || Component_Constructible.Of(site) is not { Done: false } c || (c.Builder is { IsDestroyed: false } b && b.MonsterState == MonsterStateID.Build && ReferenceEquals(b.ActionTarget, site)))
        {
            return false;
        }
        c.Builder = dragon;
        dragon.m_actionTarget = site;
        dragon.MonsterState = MonsterStateID.Build;
        dragon.BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        return true;
    }

    /// <summary>A new build site gets the best builder free to come (one with an action left); false when none is.</summary>
    public static bool TrySendBestBuilderTo(DrawnObject site) =>
        GetMostEligibleBuilder() is { } builder && TryReserveBuildSite(builder, site);

    private void MonsterUpdate_Build()
    {
        Component_Constructible? site = Component_Constructible.Of(m_actionTarget);
        if (site == null || site.Done || m_actionTarget!.IsDestroyed)
        {
            StopBuilding();
            SetToIdle();
            return;
        }
        if (BeingSubState_UseObjectState == BeingSubState_UseObjectStateID.EnRoute)
        {
            Update_EnRoute(BeingDef?.WalkSpeed ?? 1f);
            return;
        }
        if (!m_actionTarget.m_selected)
        {
            site.AddProgress(Dt * (MonsterDef?.BuildSpeedMultiplier ?? 1f));
        }
    }

    private void StopBuilding()
    {
        if (Component_Constructible.Of(m_actionTarget) is { } site && ReferenceEquals(site.Builder, this))
        {
            site.Builder = null;
        }
    }
}
