using Orrowin.creatures.workers;
using Orrowin.objects;

namespace Orrowin.creatures;

// The dragon's side of the elf work: the walk to a work object (WaitFarming), the job itself (Farming, off the
// board), and the search for the best free builder.
public sealed partial class Monster
{
    /// <summary>The walk to elf work is this many times the walk speed.</summary>
    public const float k_farmWalkSpeedMultiplier = 12f;

    /// <summary>Sends the dragon to the work object when it has a work bar and can be reserved for farming.</summary>
    public bool SetFarming(DrawnObject workObject)
    {
        if (workObject.WorkBar == null || !workObject.TryReserveForFarm(this))
        {
            return false;
        }
        InitiateFarmingOnReservedObject(workObject, AutonomyLevelID.UserDirected);
        return true;
    }

    /// <summary>The walk to the reserved work object; the target is remembered so a save in between resumes it.</summary>
    public void InitiateFarmingOnReservedObject(DrawnObject target, AutonomyLevelID level)
    {
        m_actionTarget = target;
        MonsterState = MonsterStateID.WaitFarming;
        AutonomyLevel = level;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        SavedTargetGuid = target.GUID;
        if (level == AutonomyLevelID.UserDirected)
        {
            m_userCampIntent.Set(target, MonsterStateID.Farming);
        }
    }

    /// <summary>The elf work has the dragon: it works off the board.</summary>
    public void StartFarming()
    {
        MonsterState = MonsterStateID.Farming;
        SavedTargetGuid = 0;
    }

    /// <summary>The walk is over: the work object is free again.</summary>
    public void StopFarming()
    {
        SavedTargetGuid = 0;
        if (m_actionTarget != null)
        {
            m_actionTarget.ReleaseFromUse(this);
            m_actionTarget = null;
        }
    }

    private void Update_WaitFarming()
    {
        if (BadActionTarget())
        {
            StopFarming();
            SetToIdle();
            return;
        }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute((BeingDef?.WalkSpeed ?? 1f) * k_farmWalkSpeedMultiplier);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                // The elf work listens for this and takes the dragon inside.
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                break;
        }
    }

    /// <summary>
    /// The best builder free to build: in order of build multiplier, first an idle or wandering dragon that lets
    /// itself be stopped, then any dragon not in a home that does (neither pass forces a carried item down). A
    /// tired dragon is passed over: it would only stand at the site.
    /// </summary>
    public static Monster? GetMostEligibleBuilder()
    {
        foreach (Monster m in BestBuilders)
        {
            if (m.IsFreeToBuild && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(false))
            {
                return m;
            }
        }
        foreach (Monster m in BestBuilders)
        {
            if (m.CanInterruptToBuild && MonsterCanWork(m.MonsterState) && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(false))
            {
                return m;
            }
        }
        return null;
    }

    public bool IsFreeToBuild => State == MatchStateID.Idle && MonsterState is MonsterStateID.Idle or MonsterStateID.Wander;

    public bool CanInterruptToBuild => State == MatchStateID.Idle && !InAHome;

    public static bool MonsterCanWork(MonsterStateID state) =>
        state is not (MonsterStateID.Sleep or MonsterStateID.Farming or MonsterStateID.Temp or MonsterStateID.WaitFarming);
}
