using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.creatures;

/// <summary>What an autonomous decision chose; the decision table of the tests reads it.</summary>
public enum DragonDecisionID { Attack, Sleep, Relax, Build, Harvest, NeedMoreSpace, Wander, Idle }

/// <summary>
/// A dragon: after an idle pause it chooses its own next action (attack, rest, build, harvest, else wander or
/// idle, first match wins) and carries it out frame by frame; a harvested item is carried toward like objects.
/// </summary>
public sealed partial class Monster : Being
{
    public const float k_userDirectedMoveSpeedMultiplier = 5f;
    public const float k_wanderChanceIfOverDeadTiles = 0.2f;
    public const float k_relaxChanceWhenBoardTooFullOfMonsters = 0.33f;
    public const float k_buildChanceForNonBuilder = 0.3f;
    public const int k_maxActiveMonsters = 16;
    public const float k_idleTimeMin = 2.5f, k_idleTimeMax = 5.5f;
    private const string k_needMoreSpaceTerm = "Script/Info_NeedMoreSpace";
    public const float k_idleTimeJustHarvestedMin = 0.5f, k_idleTimeJustHarvestedMax = 1.5f;

    /// <summary>Every dragon on the board, in the order they came.</summary>
    public static readonly List<Monster> Monsters = new();

    /// <summary>Starts on; the console cheat switches every dragon's own decisions off.</summary>
    public static bool Cheat_AllAutonomyOn = true;

    /// <summary>
    /// The decision branches whose owners are not on the board yet (enemies, homes, build sites).
    /// SEAM: attack, sleep, relax and build answer "nothing to do" until enemies and dragon-breakables, the
    /// homes and the build sites bring their own; each returns whether it started the action.
    /// </summary>
    public static class Seams
    {
        public static Func<Monster, bool> TryAttackTargetInRange = static _ => false;
        public static Func<Monster, bool> TrySendToSleep = static _ => false;
        public static Func<Monster, bool> TrySendToRelax = static _ => false;
        public static Func<Monster, bool> TryReserveABuildTarget = TryReserveABuildSite;

        public static void Reset()
        {
            TryAttackTargetInRange = static _ => false;
            TrySendToSleep = static _ => false;
            TrySendToRelax = static _ => false;
            TryReserveABuildTarget = TryReserveABuildSite;
        }
    }

    public MonsterStateID MonsterState;
    public string FirstName = "";
    public int m_workCapacityLeft;
    public float m_harvestSecondsLeft;
    public string m_homeLevelID = "";
    public string m_currentLevelID = "";
    public DragonDecisionID LastDecision { get; private set; } = DragonDecisionID.Idle;

    /// <summary>Raised after each autonomous decision (for the camp's info texts and the tests).</summary>
    public static event Action<Monster, DragonDecisionID>? OnDecision;

    public MonsterDefinition? MonsterDef => Definition as MonsterDefinition;

    /// <summary>The harvest progress from 0 to 1, or -1 while not harvesting.</summary>
    public float HarvestProgress { get; private set; } = -1f;

    private bool m_registered;

    public DragonHarvestMeter? HarvestMeter { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (IsDestroyed || !IsInitialized)
        {
            return;
        }
        if (!m_registered)
        {
            Register();
        }
        if (State == MatchStateID.Idle && Board.Exists && !Game.IsSimulationPaused && !ObjectPlay.IsPaused())
        {
            MonsterUpdate();
        }
    }

    private void Register()
    {
        m_registered = true;
        m_idleMin = k_idleTimeMin;
        m_idleMax = k_idleTimeMax;
        m_workCapacityLeft = MonsterDef?.WorkCapacity ?? 0;
        if (LoadedFromSave && m_heldSaveParts?.m_monsterData is { } saved)
        {
            m_homeLevelID = saved.m_homeLevelID ?? "";
            FirstName = saved.m_name ?? "";
            m_workCapacityLeft = saved.m_workCapacityLeft;
        }
        Monsters.Add(this);
        ResetIdleTimer();
        if (Root != null)
        {
            HarvestMeter = DragonHarvestMeter.Attach(this, Root);
        }
        if (LoadedFromSave && m_heldSaveParts?.m_monsterData is { m_exists_carryObject: true, m_carryObject: { } carried })
        {
            TakeBackCarriedItem(carried);
        }
        InitLevelIDs();
    }

    /// <summary>The item the dragon carried when it was saved is in its hands again, on the way to a drop cell.</summary>
    private void TakeBackCarriedItem(SaveData_DrawnObject carried)
    {
        carried.m_exists_position = true;
        carried.m_position = new System.Numerics.Vector3(Position2D, Z);
        DrawnObject? item = GuidMap.ContainsKey(carried.m_guid) ? null : LoadFromSave_Entity(carried);
        if (item == null)
        {
            return;
        }
        item.VacateMetaCell();
        CarryAndDrop(item);
    }

    /// <summary>The dragon takes the board it is on as its current level, and a camp as its home the first time.</summary>
    private void InitLevelIDs()
    {
        m_currentLevelID = Board.Instance?.m_ownerLevelId ?? "";
        if (m_homeLevelID.Length == 0 && ObjectPlay.IsInHomeArea())
        {
            m_homeLevelID = m_currentLevelID;
        }
        OwnedMonsterManager.UpdateMonsterData(this);
    }

    /// <summary>The object's record with the dragon's own part: its levels, name and actions left.</summary>
    public SaveData_DrawnObject GetMonsterSaveRecord()
    {
        SaveData_DrawnObject record = GetSaveDataObject();
        SaveData_Monster part = record.m_monsterData ?? new SaveData_Monster();
        part.m_homeLevelID = m_homeLevelID;
        part.m_currentLevelID = m_currentLevelID;
        part.m_name = FirstName;
        part.m_workCapacityLeft = m_workCapacityLeft;
        // The carried item travels inside the dragon's record, not in the level file.
        part.m_exists_carryObject = m_carryObject is { IsDestroyed: false };
        part.m_carryObject = part.m_exists_carryObject ? m_carryObject!.GetSaveDataObject() : null;
        record.m_monsterData = part;
        record.m_exists_monsterData = true;
        return record;
    }

    public override void DestroyDrawnObject(DeathReasonID reason)
    {
        StopHarvesting();
        Monsters.Remove(this);
        if (reason is not (DeathReasonID.UnSummoned or DeathReasonID.ToHouse))
        {
            OwnedMonsterManager.TryRemoveMonster(this);
        }
        base.DestroyDrawnObject(reason);
    }

    private void MonsterUpdate()
    {
        switch (MonsterState)
        {
            case MonsterStateID.Idle:
                MonsterUpdate_Idle();
                break;
            case MonsterStateID.Harvest:
                Update_Harvest();
                break;
            case MonsterStateID.DropItem:
                BeingUpdate_DropItem();
                break;
            case MonsterStateID.Wander:
                BeingUpdate_Wander();
                break;
            case MonsterStateID.Build:
                MonsterUpdate_Build();
                break;
            case MonsterStateID.Farming:
            case MonsterStateID.Temp:
                break;
            default:
                // Attack, build, work and the homes come with their owners; until then such a state rests.
                GuiManager.ErrorMessage("Unhandled Monster State: " + MonsterState);
                SetToIdle();
                break;
        }
    }

    private void MonsterUpdate_Idle()
    {
        if (!Cheat_AllAutonomyOn)
        {
            return;
        }
        m_idleTimer.Update(Dt);
        if (!m_selected && m_idleTimer.Done)
        {
            ChooseAnAutonomousAction();
        }
    }

    public override void SetToIdle()
    {
        base.SetToIdle();
        MonsterState = MonsterStateID.Idle;
        AutonomyLevel = AutonomyLevelID.Autonomous;
        HarvestProgress = -1f;
    }

    public override void SetToWander()
    {
        base.SetToWander();
        MonsterState = MonsterStateID.Wander;
    }

    public bool HasWorkCapacityAvailable => m_workCapacityLeft >= 1 || !ObjectPlay.IsInHomeArea();

    /// <summary>Dragons harvesting or carrying a harvest, against the cap of concurrent harvesters.</summary>
    public static bool ConcurrentHarvesterCapHit()
    {
        int busy = 0;
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState is MonsterStateID.Harvest or MonsterStateID.DropItem)
            {
                busy++;
            }
        }
        return busy >= Math.Max(1, GlobalTuning.Monster.s_baseNumConcurrentHarvesters);
    }

    public static int ActiveMonsterCount => Monsters.Count;

    /// <summary>The autonomous decision; first match wins.</summary>
    public DragonDecisionID ChooseAnAutonomousAction()
    {
        LastDecision = Decide();
        OnDecision?.Invoke(this, LastDecision);
        return LastDecision;
    }

    private DragonDecisionID Decide()
    {
        if (Seams.TryAttackTargetInRange(this))
        {
            return DragonDecisionID.Attack;
        }
        bool home = ObjectPlay.IsInHomeArea();
        if (home)
        {
            if (m_workCapacityLeft < 1)
            {
                return Seams.TrySendToSleep(this) ? DragonDecisionID.Sleep : PickFillerAction();
            }
            if (ActiveMonsterCount >= k_maxActiveMonsters && CreatureRandom.Chance(k_relaxChanceWhenBoardTooFullOfMonsters) && Seams.TrySendToRelax(this))
            {
                return DragonDecisionID.Relax;
            }
        }
        MonsterDefinition? def = MonsterDef;
        if ((def?.MonsterType == MonsterTypeID.Builder || CreatureRandom.Chance(k_buildChanceForNonBuilder)) && Seams.TryReserveABuildTarget(this))
        {
            return DragonDecisionID.Build;
        }
        if (def is { Harvests: true } && !ConcurrentHarvesterCapHit()
            && (!home || DrawnObject.TotalDragonPower != 2 || !AnyDragonHarvestingOrCarrying()))
        {
            if (Board.Exists && Board.Instance!.BoardTooFullForBeingToHarvest)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get(k_needMoreSpaceTerm), InfoTextColorID.Red, this);
                PickFillerAction();
                return DragonDecisionID.NeedMoreSpace;
            }
            if (TryFindHarvestTarget())
            {
                return DragonDecisionID.Harvest;
            }
        }
        return PickFillerAction();
    }

    private static bool AnyDragonHarvestingOrCarrying() => Monsters.Exists(static m => m.MonsterState is MonsterStateID.Harvest or MonsterStateID.DropItem);

    public DragonDecisionID PickFillerAction()
    {
        if (IsOverDeadTile() && !CreatureRandom.Chance(k_wanderChanceIfOverDeadTiles))
        {
            SetToIdle();
            return DragonDecisionID.Idle;
        }
        SetToWander();
        return DragonDecisionID.Wander;
    }

    // ---- Harvest ----

    private readonly List<DrawnObject> m_candidates = new();

    /// <summary>The first harvestable of a shuffled copy of the registry that takes this dragon's reservation.</summary>
    public bool TryFindHarvestTarget()
    {
        m_candidates.Clear();
        m_candidates.AddRange(Harvestables);
        for (int i = m_candidates.Count - 1; i > 0; i--)
        {
            int j = Math.Min(i, (int)(CreatureRandom.Next01() * (i + 1)));
            (m_candidates[i], m_candidates[j]) = (m_candidates[j], m_candidates[i]);
        }
        foreach (DrawnObject o in m_candidates)
        {
            if (o.TryReserveForHarvest(this, AutonomyLevelID.Autonomous))
            {
                InitiateHarvestOnReservedObject(o, AutonomyLevelID.Autonomous);
                m_candidates.Clear();
                return true;
            }
        }
        m_candidates.Clear();
        return false;
    }

    public void InitiateHarvestOnReservedObject(DrawnObject target, AutonomyLevelID level)
    {
        m_actionTarget = target;
        MonsterState = MonsterStateID.Harvest;
        AutonomyLevel = level;
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.EnRoute;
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
                float speed = (BeingDef?.WalkSpeed ?? 1f) * (AutonomyLevel == AutonomyLevelID.UserDirected ? k_userDirectedMoveSpeedMultiplier : 1f);
                Update_EnRoute(speed);
                break;
            case BeingSubState_UseObjectStateID.JustArrivedAtObject:
                m_harvestSecondsLeft = HarvestSeconds;
                HarvestProgress = 0f;
                BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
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
                if (m_harvestSecondsLeft <= 0f)
                {
                    FinishHarvest();
                }
                break;
        }
    }

    private void FinishHarvest()
    {
        DrawnObject? made = m_actionTarget!.Harvest();
        StopHarvesting();
        if (ObjectPlay.IsInHomeArea() && m_workCapacityLeft > 0)
        {
            m_workCapacityLeft--;
        }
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

    // ---- Player orders ----

    private const string k_tooTiredTerm = "Script/Info_TooTired";
    private const string k_noDragonsTerm = "Script/Info_NoDragonsAvailable";

    /// <summary>
    /// The player sent this dragon to an object: it harvests it, player-directed (five times as fast on the way).
    /// A dragon with no actions left says so. SEAM: attacking a breakable, building and working on an object come
    /// with their owners.
    /// </summary>
    public void DroppedOnPotentialActionObject(DrawnObject target, bool showFeedbackText)
    {
        if (MonsterState != MonsterStateID.Idle)
        {
            return;
        }
        if (!HasWorkCapacityAvailable)
        {
            if (showFeedbackText)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get(k_tooTiredTerm), InfoTextColorID.Red, this);
            }
            return;
        }
        if (target.TryReserveForHarvest(this, AutonomyLevelID.UserDirected))
        {
            levels.GameActionHandler.RegisterAction(levels.GameActionTypeID.DropDragonOn, target, 1);
            InitiateHarvestOnReservedObject(target, AutonomyLevelID.UserDirected);
        }
    }

    /// <summary>The dragon a double tap sends: an idle or wandering one first, then any other that lets go of its work.</summary>
    public static Monster? FindAvailableDragon()
    {
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState is MonsterStateID.Idle or MonsterStateID.Wander && m.AutonomyLevel == AutonomyLevelID.Autonomous
                && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(true))
            {
                return m;
            }
        }
        foreach (Monster m in Monsters)
        {
            if (m.MonsterState != MonsterStateID.Attack && m.AutonomyLevel == AutonomyLevelID.Autonomous
                && m.HasWorkCapacityAvailable && m.SetToIdleIfInterruptible(true))
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>A double tap on an object sends one available dragon to it; none free is said over the object.</summary>
    public static void TrySendDragonToInteractWithTarget_FromDoubleTap(DrawnObject target)
    {
        if (target is Monster || target.IsInactivation || !target.Harvest_IsAvailable(AutonomyLevelID.UserDirected))
        {
            return;
        }
        Monster? dragon = FindAvailableDragon();
        if (dragon == null)
        {
            if (!target.HasUsers)
            {
                FloatingText.CreateInfoText(ScriptLocalization.Get(k_noDragonsTerm), InfoTextColorID.Red, target);
            }
            return;
        }
        dragon.DroppedOnPotentialActionObject(target, true);
        if (target.m_selected)
        {
            target.Deselect();
        }
    }

    /// <summary>Stops the current action if it may be interrupted; true when the dragon is now idle.</summary>
    public bool SetToIdleIfInterruptible(bool allowForcedDrop)
    {
        switch (MonsterState)
        {
            case MonsterStateID.Idle:
            case MonsterStateID.Wander:
            case MonsterStateID.Attack:
            case MonsterStateID.Build:
            case MonsterStateID.WorkOn:
                SetToIdle();
                return true;
            case MonsterStateID.Harvest:
                StopHarvesting();
                SetToIdle();
                return true;
            case MonsterStateID.DropItem:
                if (allowForcedDrop && TryForceDropCarriedItem(false))
                {
                    SetToIdle();
                    return true;
                }
                return false;
            case MonsterStateID.Sleep:
            case MonsterStateID.Relax:
                return false;
            default:
                GuiManager.ErrorMessage("Unhandled state in Monster::SetToIdleIfInterruptible()");
                return false;
        }
    }

    /// <summary>The board's dragons go with their scene.</summary>
    public static void Monster_SceneChangeCleanup()
    {
        Monsters.Clear();
        ResetHomeStatics();
    }

    public static void ResetMonsterStatics()
    {
        Monsters.Clear();
        Cheat_AllAutonomyOn = true;
        OnDecision = null;
        Seams.Reset();
        CreatureRandom.ResetStatics();
        ResetHomeStatics();
    }
}
