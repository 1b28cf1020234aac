using System.Numerics;
using Orrowin.creatures.combat;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures;

// The dragon's actions, frame by frame: harvest (then carry the result), build a construction, work on an
// object, and attack. Every stop releases what its action had reserved.
public sealed partial class Monster
{
    /// <summary>One unit of work on an object lasts this long.</summary>
    public const float k_workOnSeconds = 0.5f;

    public readonly Timer m_workOnTimer = new(k_workOnSeconds, false);

    /// <summary>The guid of the target the dragon was sent to before a save; its first build there costs no action.</summary>
    public ulong SavedTargetGuid;

    public MonsterStateID SavedMonsterState;

    /// <summary>The dragon's shooting; made with the dragon.</summary>
    public Component_ProjectileLauncher? Launcher { get; private set; }

    private float WalkSpeedFor(AutonomyLevelID level) =>
        (BeingDef?.WalkSpeed ?? 1f) * (level == AutonomyLevelID.UserDirected ? k_userDirectedMoveSpeedMultiplier : 1f);

    private float FastSpeed => BeingDef is { FastSpeed: > 0f } d ? d.FastSpeed : (BeingDef?.WalkSpeed ?? 1f) * MonsterDefinition.k_fastSpeedMultiplierOnWalkSpeed;

    /// <summary>In the camp one action is spent (never below 0); elsewhere nothing.</summary>
    public void TryUseAWorkCapacity()
    {
        if (ObjectPlay.IsInHomeArea())
        {
            m_workCapacityLeft = Math.Max(0, m_workCapacityLeft - 1);
        }
    }

    // ---- Harvest ----

    private readonly List<DrawnObject> m_candidates = new();

    /// <summary>
    /// The decision's list gets room for twice the harvestable objects there are as the dragon is made, so its first
    /// decisions (in frames that make nothing) do not grow it.
    /// </summary>
    internal void SizeCandidates() => m_candidates.EnsureCapacity(Math.Max(16, 2 * Harvestables.Count));

    /// <summary>
    /// The autonomous harvest search: in the camp the player's last order comes first (its target, then other
    /// objects of its kind), then a shuffled copy of every harvestable.
    /// </summary>
    public bool TryFindHarvestTarget()
    {
        if (m_userCampIntent.ItemsAvailableForIntent(MonsterStateID.Harvest))
        {
            DrawnObject? intent = m_userCampIntent.Target;
            if (intent is { IsDestroyed: false } && intent.TryReserveForHarvest(this, AutonomyLevelID.Autonomous))
            {
                InitiateHarvestOnReservedObject(intent, AutonomyLevelID.Autonomous);
                return true;
            }
            if (DrawnObjectLists.TryGetValue(m_userCampIntent.TargetDef!, out DrawnObjectList? ofKind) && TryFindHarvestTarget_FromList(ofKind))
            {
                return true;
            }
        }
        return TryFindHarvestTarget_FromList(Harvestables);
    }

    /// <summary>The first object of a shuffled copy of the list that takes this dragon's autonomous reservation.</summary>
    public bool TryFindHarvestTarget_FromList(IEnumerable<DrawnObject> list)
    {
        // One list reused per dragon: a decision does not allocate.
        m_candidates.Clear();
        m_candidates.AddRange(list);
        for (int i = m_candidates.Count - 1; i > 0; i--)
        {
            int j = Math.Min(i, (int)(CreatureRandom.Next01() * (i + 1)));
            (m_candidates[i], m_candidates[j]) = (m_candidates[j], m_candidates[i]);
        }
        try
        {
            foreach (DrawnObject o in m_candidates)
            {
                if (o.TryReserveForHarvest(this, AutonomyLevelID.Autonomous))
                {
                    InitiateHarvestOnReservedObject(o, AutonomyLevelID.Autonomous);
                    return true;
                }
            }
            return false;
        }
        finally
        {
            m_candidates.Clear();
        }
    }

    public void InitiateHarvestOnReservedObject(DrawnObject target, AutonomyLevelID level) => Initiate(target, MonsterStateID.Harvest, level);

    public void InitiateBuildOnReservedObject(DrawnObject target, AutonomyLevelID level) => Initiate(target, MonsterStateID.Build, level);

    public void InitiateWorkOnObject(DrawnObject target, AutonomyLevelID level) => Initiate(target, MonsterStateID.WorkOn, level);

    private void Initiate(DrawnObject target, MonsterStateID state, AutonomyLevelID level)
    {
        m_actionTarget = target;
        MonsterState = state;
        AutonomyLevel = level;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
        if (level == AutonomyLevelID.UserDirected)
        {
            m_userCampIntent.Set(target, state);
        }
    }

    private float HarvestSeconds =>
        (m_actionTarget?.MatchDefinition?.HarvestSeconds ?? 1f) / Math.Max(0.0001f, MonsterDef?.HarvestSpeedMultiplier ?? 1f);

    private void Update_Harvest()
    {
        if (BadActionTarget())
        {
            StopHarvesting();
            SetToIdle();
            return;
        }
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute(WalkSpeedFor(AutonomyLevel));
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                m_harvestSecondsLeft = HarvestSeconds;
                HarvestProgress = 0f;
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                TurnToward(m_actionTarget!);
                _meter = AttachProgressBar(k_harvestMeterTemplate, false);
                MonsterAnim.PlayHarvest(this);
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                if (m_actionTarget!.m_selected)
                {
                    StopHarvesting();
                    SetToIdle();
                    return;
                }
                m_harvestSecondsLeft -= Dt;
                float total = HarvestSeconds;
                HarvestProgress = Math.Clamp((total - m_harvestSecondsLeft) / total, 0f, 1f);
                _meter?.SetValue(HarvestProgress);
                if (m_harvestSecondsLeft <= 0f)
                {
                    FinishHarvest();
                }
                break;
        }
    }

    private void FinishHarvest()
    {
        DetachProgressBar();
        _meter = null;
        DrawnObject? made = m_actionTarget!.Harvest();
        StopHarvesting();
        TryUseAWorkCapacity();
        if (made == null)
        {
            SetToIdle();
            return;
        }
        made.SetRootPosition(Position2D);
        made.MainInitialization();
        CarryAndDrop(made);
    }

    public void StopHarvesting()
    {
        HarvestProgress = -1f;
        MonsterAnim.StopHarvest(this);
        if (m_actionTarget != null && MonsterState == MonsterStateID.Harvest)
        {
            m_actionTarget.ReleaseFromHarvestReservation(this);
            m_actionTarget = null;
        }
    }

    public override void CarryAndDrop(DrawnObject item)
    {
        MonsterState = MonsterStateID.DropItem;
        base.CarryAndDrop(item);
        OwnedMonsterManager.MarkDirty();
        m_idleTimer.Set(CreatureRandom.Range(k_idleTimeJustHarvestedMin, k_idleTimeJustHarvestedMax));
    }

    /// <summary>A construction site the dragon set down by itself is built next, when the dragon can reserve it.</summary>
    public override void JustDroppedCarryItem(DrawnObject item, bool forcedByPlayer)
    {
        if (!forcedByPlayer && item.Constructible != null && item.TryReserveForBuild(this))
        {
            InitiateBuildOnReservedObject(item, AutonomyLevelID.Autonomous);
        }
    }

    // ---- Effects on the object being used ----

    private int m_tweenRotateThrottle;

    /// <summary>Every second harvest swing: the harvested object's activity burst and swoosh.</summary>
    public void TweenRotateByOnCompleteCallback()
    {
        m_tweenRotateThrottle ^= 1;
        if (m_tweenRotateThrottle == 1 && m_actionTarget is { IsDestroyed: false } target)
        {
            ActivityEffect(target, "ParticleRoot_HarvestActivity", AudioManager.Exists ? AudioManager.Instance!.SFX_Bundle_HarvestSwoop : null);
        }
    }

    /// <summary>Every second build hop: the site's activity burst, swoosh and a nudge of its hue.</summary>
    public void TweenBuildOnUpdateCallback()
    {
        if (m_actionTarget is not { IsDestroyed: false } target)
        {
            return;
        }
        ActivityEffect(target, "ParticleRoot_BuildActivity", AudioManager.Exists ? AudioManager.Instance!.SFX_Bundle_BuildSwoop : null);
        objects.components.Flasher.NudgeHue(target.SceneObject, false);
    }

    private static void ActivityEffect(DrawnObject target, string particles, Orrowin.Engine.Audio.AudioClip[]? sounds)
    {
        ParticleManager.SpawnBurst(particles, new Vector3(target.Position2D, target.Z - 0.5f), 1f);
        if (sounds != null && AudioManager.Exists)
        {
            AudioManager.Instance!.PlayAt(sounds, BundlePlayTypeID.Random, new Vector3(target.Position2D, 0f));
        }
    }

    // ---- Work on an object ----

    private void Update_WorkOn()
    {
        if (BadActionTarget())
        {
            StopWorkingOn();
            SetToIdle();
            return;
        }
        DrawnObject target = m_actionTarget!;
        switch (BeingSubState_UseObjectState)
        {
            case BeingSubState_UseObjectStateID.EnRoute:
                Update_EnRoute(WalkSpeedFor(AutonomyLevel));
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                if (target.WorkableOn == null)
                {
                    GuiManager.ErrorMessage("Dragon is trying to Work On an object that has now WorkableOn component: " + target.NodeName);
                }
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
                TurnToward(target);
                TryUseAWorkCapacity();
                m_workOnTimer.Set(k_workOnSeconds);
                break;
            case BeingSubState_UseObjectStateID.UsingObject:
                m_workOnTimer.Update(Dt);
                if (target.m_selected)
                {
                    StopWorkingOn();
                    SetToIdle();
                    return;
                }
                target.WorkableOn?.AddWorkProgress(Dt / k_workOnSeconds * Math.Max(1, MatchDefinition?.VisibleLevel ?? 1));
                if (!m_workOnTimer.Done)
                {
                    return;
                }
                if (m_workCapacityLeft > 0 || !ObjectPlay.IsInHomeArea())
                {
                    m_workOnTimer.Set(k_workOnSeconds);
                    TryUseAWorkCapacity();
                }
                else
                {
                    StopWorkingOn();
                    SetToIdle();
                }
                break;
        }
    }

    /// <summary>Work takes no reservation: stopping only forgets the target.</summary>
    public void StopWorkingOn()
    {
        if (MonsterState == MonsterStateID.WorkOn)
        {
            m_actionTarget = null;
        }
    }

    // ---- Attack ----

    /// <summary>Faces the target, shoots at it already on the way, and takes a position beside it.</summary>
    public void InitiateAttackOn(DrawnObject target)
    {
        SetFlipTarget(target);
        MonsterState = MonsterStateID.Attack;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.GetIntoPosition;
        m_actionTarget = target;
        Launcher?.StartShootingAt(target);
        ChooseDesiredAttackPosition();
    }

    /// <summary>An attack target is bad when it is gone, or no longer attackable (an enemy) or free (an object).</summary>
    private bool BadAttackTarget()
    {
        if (BadActionTarget())
        {
            return true;
        }
        DrawnObject t = m_actionTarget!;
        return t.Killed || !t.IsInAKillableState || t.State is MatchStateID.Dying;
    }

    private void Update_Attack()
    {
        if (BadAttackTarget())
        {
            StopAttacking();
            SetToIdle();
            return;
        }
        DrawnObject target = m_actionTarget!;
        switch (BeingSubstate_InBattleState)
        {
            case BeingSubstate_InBattleID.GetIntoPosition:
                BeingUpdate_Attack_GetIntoPosition(target, FastSpeed);
                break;
            case BeingSubstate_InBattleID.JustArrivedAtTarget:
                target.Attackers_DragonStartedAttacking();
                BeingUpdate_Attack_JustArrivedAtTarget();
                break;
            case BeingSubstate_InBattleID.Attacking:
                BeingUpdate_Attack_Attacking(target, FastSpeed);
                break;
            default:
                GuiManager.ErrorMessage("Unhandled Attack State in Monster: " + BeingSubstate_InBattleState);
                StopAttacking();
                SetToIdle();
                break;
        }
    }

    public void StopAttacking()
    {
        DrawnObject? target = m_actionTarget;
        if (target != null && BeingSubstate_InBattleState == BeingSubstate_InBattleID.Attacking)
        {
            target.Attackers_DragonFinishedAttacking();
        }
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.NONE;
        ClearFlipTarget();
        Launcher?.StopShooting();
        RemoveRedTargetMarker();
        if (MonsterState == MonsterStateID.Attack)
        {
            m_actionTarget = null;
        }
    }
}

/// <summary>The dragon's last player-directed action in the camp: its target, the target's kind and the action.</summary>
public sealed class DragonIntent
{
    public DrawnObject? Target;
    public MatchObjectDefinition? TargetDef;
    public MonsterStateID ActionType;

    public void Set(DrawnObject target, MonsterStateID action)
    {
        Target = target;
        TargetDef = target.MatchDefinition;
        ActionType = action;
    }

    /// <summary>In the camp, for that action, while objects of the remembered kind are on the board.</summary>
    public bool ItemsAvailableForIntent(MonsterStateID action) =>
        ObjectPlay.IsInHomeArea() && action == ActionType && TargetDef != null && DrawnObject.DrawnObjectLists.ContainsKey(TargetDef);
}
