using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.creatures;

/// <summary>What an autonomous decision chose; the decision table of the tests reads it.</summary>
public enum DragonDecisionID { Attack, Sleep, Relax, Build, Harvest, NeedMoreSpace, Wander, Idle }

/// <summary>
/// A dragon: after an idle pause it chooses its own next action (attack, rest, build, harvest, else wander or
/// idle, first match wins) and carries it out frame by frame; a harvested item is carried toward like objects.
/// The player directs it by dropping it on an object, by double-tapping an object or by ordering an attack.
/// </summary>
public sealed partial class Monster : Being
{
    // The harvest swing and build hop of this dragon, kept from action to action.
    internal MonsterAnim.ActionLoop? m_actionLoop;

    public const float k_userDirectedMoveSpeedMultiplier = 5f;
    public const float k_wanderChanceIfOverDeadTiles = 0.2f;
    public const float k_relaxChanceWhenBoardTooFullOfMonsters = 0.33f;
    public const float k_buildChanceForNonBuilder = 0.3f;
    public const int k_maxActiveMonsters = 16;
    public const float k_idleTimeMin = 2.5f, k_idleTimeMax = 5.5f;
    public const float k_idleTimeJustHarvestedMin = 0.5f, k_idleTimeJustHarvestedMax = 1.5f;
    private const string k_needMoreSpaceTerm = "Script/Info_NeedMoreSpace";

    /// <summary>Starts on in every game; the console cheat switches every dragon's own decisions off in its game.</summary>
    public static bool Cheat_AllAutonomyOn { get => F.Cheat_AllAutonomyOn; set => F.Cheat_AllAutonomyOn = value; }

    /// <summary>Debug switches: every dragon heads for a home to sleep, or to relax.</summary>
    public static bool ForceAllMonstersToSleep { get => F.ForceAllMonstersToSleep; set => F.ForceAllMonstersToSleep = value; }

    /// <inheritdoc cref="ForceAllMonstersToSleep"/>
    public static bool ForceAllMonstersToRelax { get => F.ForceAllMonstersToRelax; set => F.ForceAllMonstersToRelax = value; }

    /// <summary>
    /// The enemies a dragon may fight: the creature scene answers with the enemies' own list
    /// (<c>Enemy.Enemies</c>); without it there are none and the dragons fight dragon-breakable objects only.
    /// </summary>
    public static Func<IReadOnlyList<DrawnObject>> LivingEnemies { get => s_livingEnemiesHook.Value; set => s_livingEnemiesHook.Value = value; }
    private static readonly Hook<Func<IReadOnlyList<DrawnObject>>> s_livingEnemiesHook = new("Monster.LivingEnemies");

    public MonsterStateID MonsterState;
    public string FirstName = "";
    public int m_workCapacityLeft;
    public float m_harvestSecondsLeft;
    public string m_homeLevelID = "";
    public string m_currentLevelID = "";
    public DragonDecisionID LastDecision { get; private set; } = DragonDecisionID.Idle;

    /// <summary>What the dragons of one game share: who listens to their births and decisions, the earned harvesters, the registries of its board.</summary>
    private sealed class DragonsOfAGame
    {
        public Action<Monster>? OnBorn;
        public Action<Monster, DragonDecisionID>? OnDecision;
        public int EarnedAdditionalConcurrentHarvesters;
        public readonly List<Monster> Monsters = new();
        public readonly List<Monster> ActiveMonsters = new();
        public readonly List<Monster> BestBuilders = new();
        public readonly Dictionary<ulong, MonsterInfo> InActiveMonsters = new();
        public readonly Dictionary<ulong, ulong> LoadingSleeperToHomeGuidMap = new();

        // A dragon part that nothing holds any more (an owned entry's when it is replaced, a nap's record that nobody
        // keeps): it waits here for the next dragon record instead of going with its record's reset. Every field of it
        // is set again when it is taken.
        public save.records.SaveData_Monster? SparePart;

        // The label part of an owned entry replaced (a named dragon's), for the next dragon record that shows a label.
        public save.records.SaveData_ObjectLabelComponent? SpareLabel;
    }

    private static DragonsOfAGame Shared => GameContext.Current.Get<DragonsOfAGame>();

    /// <summary>Raised after each autonomous decision (for the camp's info texts and the tests).</summary>
    public static event Action<Monster, DragonDecisionID>? OnDecision
    {
        add => Shared.OnDecision += value;
        remove => Shared.OnDecision -= value;
    }

    public MonsterDefinition? MonsterDef => Definition as MonsterDefinition;

    /// <summary>The harvest progress from 0 to 1, or -1 while not harvesting.</summary>
    public float HarvestProgress { get; private set; } = -1f;

    /// <summary>The harvest meter over the dragon while it harvests, else none.</summary>
    public objects.components.Component_ProgressMeter? _meter;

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

    private void MonsterUpdate()
    {
        s_playedUserDirectedFeedbackThisFrame = false;
        switch (MonsterState)
        {
            case MonsterStateID.Idle:
                MonsterUpdate_Idle();
                break;
            case MonsterStateID.Attack:
                Update_Attack();
                break;
            case MonsterStateID.Harvest:
                Update_Harvest();
                break;
            case MonsterStateID.Build:
                MonsterUpdate_Build();
                UpdateBuildBounce();
                break;
            case MonsterStateID.WorkOn:
                Update_WorkOn();
                break;
            case MonsterStateID.DropItem:
                BeingUpdate_DropItem();
                break;
            case MonsterStateID.Wander:
                BeingUpdate_Wander();
                break;
            case MonsterStateID.Sleep:
                Update_GoToHome(HomeEnterReasonID.Sleep);
                break;
            case MonsterStateID.Relax:
                Update_GoToHome(HomeEnterReasonID.Relax);
                break;
            case MonsterStateID.WaitFarming:
                Update_WaitFarming();
                break;
            case MonsterStateID.Farming:
            case MonsterStateID.Temp:
                // The elf work holds the dragon; it only waits here.
                break;
            default:
                GuiManager.ErrorMessage("Unhandled Monster State: " + MonsterState);
                break;
        }
    }

    private void MonsterUpdate_Idle()
    {
        if (!Cheat_AllAutonomyOn || (ObjectPlay.IsInHomeArea() && !Game.CampAutonomyOn))
        {
            return;
        }
        m_idleTimer.Update(Dt);
        if (!m_selected && !Highlighted && m_idleTimer.Done)
        {
            ChooseAnAutonomousAction();
        }
    }

    private bool m_buildBouncing;

    /// <summary>The dragon bounces while it stands at its site, and stops when it leaves it.</summary>
    private void UpdateBuildBounce()
    {
        bool atSite = MonsterState == MonsterStateID.Build && BeingSubState_UseObjectState != BeingSubState_UseObjectStateID.EnRoute;
        if (atSite && !m_buildBouncing)
        {
            m_buildBouncing = true;
            MonsterAnim.PlayBuild(this);
        }
        else if (!atSite && m_buildBouncing)
        {
            m_buildBouncing = false;
            MonsterAnim.StopBuild(this);
        }
    }

    public override void SetToIdle()
    {
        if (m_buildBouncing)
        {
            m_buildBouncing = false;
            MonsterAnim.StopBuild(this);
        }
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

    /// <summary>Outside the camp dragons never tire; in it they need an action left.</summary>
    public bool HasWorkCapacityAvailable => m_workCapacityLeft >= 1 || !ObjectPlay.IsInHomeArea();

    // ---- The autonomous decision ----

    /// <summary>The autonomous decision; first match wins.</summary>
    public DragonDecisionID ChooseAnAutonomousAction()
    {
        LastDecision = Decide();
        Shared.OnDecision?.Invoke(this, LastDecision);
        return LastDecision;
    }

    private DragonDecisionID Decide()
    {
        if (TryAttackTargetInRange())
        {
            return DragonDecisionID.Attack;
        }
        bool home = ObjectPlay.IsInHomeArea();
        if (home)
        {
            if (m_workCapacityLeft < 1 || ForceAllMonstersToSleep)
            {
                return TrySendToSleep() ? DragonDecisionID.Sleep : PickFillerAction();
            }
            if ((IsBoardTooFullOfActiveMonsters && CreatureRandom.Chance(k_relaxChanceWhenBoardTooFullOfMonsters) || ForceAllMonstersToRelax)
                && TrySendToRelax())
            {
                return DragonDecisionID.Relax;
            }
        }
        MonsterDefinition? def = MonsterDef;
        if ((def?.MonsterType == MonsterTypeID.Builder || CreatureRandom.Chance(k_buildChanceForNonBuilder))
            && TryReserveABuildSite(this))
        {
            return DragonDecisionID.Build;
        }
        if (def is { Harvests: true } && !HarvesterCapHit
            && (!home || TotalDragonPower != 2 || !HarvesterCapForHomeStartHit))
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

    // Made with the type, at the start: a lambda cached by the compiler is made on its first use, a dragon's first
    // decision (the delegates and their holder, 152 B).
    private static readonly Func<DrawnObject, bool> s_mayAttackEnemy = static e => e.BeingIsAttackable;
    private static readonly Func<DrawnObject, bool> s_mayAttackBreakable = static o => o.AvailableForGeneralUse;

    /// <summary>The closest enemy in range, else the closest free dragon-breakable object in range, is attacked.</summary>
    private bool TryAttackTargetInRange()
    {
        DrawnObject? target = ClosestInRange(LivingEnemies(), s_mayAttackEnemy);
        target ??= ClosestInRange(LivingDragonBreakables, s_mayAttackBreakable);
        if (target == null)
        {
            return false;
        }
        InitiateAttackOn(target);
        return true;
    }

    private DrawnObject? ClosestInRange(IReadOnlyList<DrawnObject> candidates, Func<DrawnObject, bool> mayAttack)
    {
        float range = MatchDefinition?.AttackInitiationRange ?? 0f;
        DrawnObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            DrawnObject c = candidates[i];
            if (c.IsDestroyed || ReferenceEquals(c, this) || !mayAttack(c))
            {
                continue;
            }
            System.Numerics.Vector2 d = c.Position2D - Position2D;
            if (MathF.Abs(d.X) >= range || MathF.Abs(d.Y) >= range)
            {
                continue;
            }
            float squared = d.LengthSquared();
            if (squared < bestDistance)
            {
                best = c;
                bestDistance = squared;
            }
        }
        return best;
    }

    /// <summary>Over dead land a dragon mostly stays put; over living land it wanders.</summary>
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

    // ---- Interruption ----

    /// <summary>Stops the current action if it may be interrupted; true when the dragon is now idle.</summary>
    public bool SetToIdleIfInterruptible(bool allowForcedDrop)
    {
        switch (MonsterState)
        {
            case MonsterStateID.Idle:
            case MonsterStateID.Wander:
                SetToIdle();
                return true;
            case MonsterStateID.Attack:
                StopAttacking();
                SetToIdle();
                return true;
            case MonsterStateID.Harvest:
                StopHarvesting();
                SetToIdle();
                return true;
            case MonsterStateID.Build:
                StopBuilding();
                SetToIdle();
                return true;
            case MonsterStateID.WorkOn:
                StopWorkingOn();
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

    /// <summary>Before a save every dragon that can lets go of its action (no forced drops).</summary>
    public static void Save_TryForceAllMonstersToIdle()
    {
        foreach (Monster m in Monsters.ToArray())
        {
            if (!MonsterCanWork(m.MonsterState) && !m.InAHome)
            {
                // On its way to elf work: the walk is saved as it is and resumes after the load.
                continue;
            }
            m.SetToIdleIfInterruptible(false);
        }
    }
}
