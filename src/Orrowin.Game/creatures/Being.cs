using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.shell;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures;

public enum BeingSubState_UseObjectStateID { NONE = 0, EnRoute = 1, JustArrivedAtObject = 2, StartUsingObject = 3, UsingObject = 4 }

public enum BeingSubState_DropItemID { NONE = 0, PausingToThink = 1, EnRoute = 2, JustArrived = 3 }

public enum AutonomyLevelID { Autonomous = 0, UserDirected = 1 }

public enum BeingSubstate_InBattleID { NONE = 0, GetIntoPosition = 1, JustArrivedAtTarget = 2, Attacking = 3 }

/// <summary>
/// The draws of the creatures' decisions: uniform floats in [0, 1). Gameplay draws from the shared generator;
/// tests put in a seeded one.
/// </summary>
public static class CreatureRandom
{
    public static Func<float> Next01 { get => s_next01Hook.Value; set => s_next01Hook.Value = value; }
    private static readonly Hook<Func<float>> s_next01Hook = new("CreatureRandom.Next01");

    internal static float DefaultNext() => (float)Globals.RandomSource.NextDouble();

    /// <summary>A chance p succeeds when the draw is at most p.</summary>
    public static bool Chance(float p) => Next01() <= p;

    public static bool CoinFlip() => Next01() > 0.5f;

    public static float Range(float min, float max) => min + (max - min) * Next01();

    public static void Seed(int seed)
    {
        var random = new System.Random(seed);
        Next01 = () => (float)random.NextDouble();
    }
}

/// <summary>
/// A creature that walks the board by itself. It is a board object but stands on no cell; its subclasses decide
/// what to do and this base carries it out a frame at a time: walking to an object or a point, carrying an item
/// to a drop cell, wandering, and the idle pause between decisions.
/// </summary>
public abstract class Being : DrawnObject
{
    public const float k_routeTargetDistanceTolerance = 0.4f;
    public const float k_chanceOfWanderNearHome = 0.75f;
    public const float k_wanderNearHomeRadius = 3f;
    /// <summary>Height above the carrier's feet at which a carried item rides.</summary>
    public const float k_carryHeight = 0.55f;

    protected readonly Timer m_idleTimer = new(1f, false);
    protected float m_idleMin = 1.5f, m_idleMax = 3f;

    public event Action<BeingSubState_UseObjectStateID>? OnUseStateChange;

    private BeingSubState_UseObjectStateID m_useState;

    public BeingSubState_UseObjectStateID BeingSubState_UseObjectState
    {
        get => m_useState;
        set
        {
            m_useState = value;
            OnUseStateChange?.Invoke(value);
        }
    }

    public BeingSubState_DropItemID BeingSubState_DropItemState;
    public BeingSubstate_InBattleID BeingSubstate_InBattleState;
    public AutonomyLevelID AutonomyLevel;

    public const float k_attackPositionYRangeOfX = 0.33f;
    public const float k_attackPositionTolerance = 0.5f;

    /// <summary>Where to stand relative to the attack target.</summary>
    public Vector2 m_attackPositionOffsetFromTarget = new(-2f, 0f);
    protected MetaCell? m_metaCellToTravelTo;
    protected Vector2 m_travelDestination;
    protected DrawnObject? m_actionTarget;
    protected DrawnObject? m_carryObject;
    public DrawnObject? m_beingHomeObject;

    public DrawnObject? ActionTarget => m_actionTarget;

    public DrawnObject? CarryObject => m_carryObject;

    public BeingDefinition? BeingDef => Definition as BeingDefinition;

    protected float Dt => Host.Time.DeltaTime;

    private Component_RotatesWithMovement? m_flipController;

    /// <summary>The facing controller on the creature's node (every creature made on a board has one).</summary>
    public Component_RotatesWithMovement? FlipController =>
        m_flipController is { IsDestroyed: false } ? m_flipController : m_flipController = SceneObjectOrNullAlive ? SceneObject.GetComponent<Component_RotatesWithMovement>() : null;

    /// <summary>Faces the object while it stays valid, whichever way the creature moves; none or a gone object is ignored.</summary>
    public void SetFlipTarget(DrawnObject? target)
    {
        if (target == null || target.IsDestroyed || FlipController is not { } c)
        {
            return;
        }
        c.FlipTarget = target;
    }

    public void ClearFlipTarget()
    {
        if (FlipController is { } c)
        {
            c.FlipTarget = null;
        }
    }

    public void EnableFlipController()
    {
        if (FlipController is { } c)
        {
            c.FacingEnabled = true;
        }
    }

    public void DisableFlipController()
    {
        if (FlipController is { } c)
        {
            c.FacingEnabled = false;
        }
    }

    /// <summary>A single turn toward the object (it is not kept as a flip target).</summary>
    public void TurnToward(DrawnObject target) => FlipController?.TurnToward(target.X - X);

    // A creature is updated every frame: it never takes part in the sleeping of idle objects.
    public override void WakeUp() { }

    public override void Sleep() { }

    /// <summary>Draws a new idle pause.</summary>
    protected void ResetIdleTimer() => m_idleTimer.Set(CreatureRandom.Range(m_idleMin, m_idleMax));

    public bool IdleTimerDone => m_idleTimer.Done;

    public float IdleTimeLeft => m_idleTimer.TimeLeft;

    public virtual void SetToIdle()
    {
        BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.NONE;
        BeingSubState_DropItemState = BeingSubState_DropItemID.NONE;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.NONE;
        m_actionTarget = null;
        m_metaCellToTravelTo = null;
        ResetIdleTimer();
        DetachProgressBar();
    }

    public virtual void SetToWander()
    {
        SetToIdle();
        BeingSubState_DropItemState = BeingSubState_DropItemID.PausingToThink;
    }

    public bool BadActionTarget()
    {
        DrawnObject? t = m_actionTarget;
        if (t == null || t.IsDestroyed || t.Root == null || t.Root.IsDestroyed || t.IsInactivation || t.State == MatchStateID.Frozen)
        {
            return true;
        }
        return t.HarvestExhaustible && t.State is MatchStateID.Matching or MatchStateID.ReservedForMatch;
    }

    public bool IsOverDeadTile()
    {
        Cell? cell = Board.Exists ? Board.Instance!.GetCell(X, Y, false, false) : null;
        return cell is { Dead: true };
    }

    /// <summary>One step toward the action target; arriving sets JustArrivedAtObject without moving the creature.</summary>
    protected void Update_EnRoute(float speed, float range = k_routeTargetDistanceTolerance)
    {
        if (m_actionTarget == null)
        {
            return;
        }
        float d = Vector2.Distance(Position2D, m_actionTarget.Position2D);
        if (d < Dt * speed + range)
        {
            BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.JustArrivedAtObject;
            return;
        }
        WalkToward(m_actionTarget.Position2D, speed);
    }

    /// <summary>Moves toward the point; the facing controller turns the creature the way it goes.</summary>
    protected void WalkToward(Vector2 point, float speed)
    {
        MoveRootTowardAtSpeed(point, speed);
        KeepCarriedItemOverhead();
    }

    private void KeepCarriedItemOverhead()
    {
        m_carryObject?.SetRootPosition(X, Y + k_carryHeight, Z - 0.1f);
    }

    // ---- Carrying ----

    public virtual void CarryAndDrop(DrawnObject item)
    {
        if (AutonomyLevel == AutonomyLevelID.UserDirected)
        {
            AutonomyLevel = AutonomyLevelID.Autonomous;
        }
        m_carryObject = item;
        // The block the drop's searches place, made now (with the item) rather than on each search; the item takes
        // it as its own cell block when it is set down.
        Board? board = Board.Exists ? Board.Instance : null;
        (int w, int h) = DropSize(item);
        if (board != null && (m_dropBlock == null || !ReferenceEquals(m_dropBlock.Board, board) || !m_dropBlock.Holds(w, h)))
        {
            m_dropBlock = new MetaCell(board, w, h);
        }
        item.BeCarriedBy(this);
        KeepCarriedItemOverhead();
        BeingSubState_DropItemState = BeingSubState_DropItemID.PausingToThink;
        ResetIdleTimer();
    }

    protected void BeingUpdate_DropItem()
    {
        if (m_carryObject == null)
        {
            SetToIdle();
            return;
        }
        KeepCarriedItemOverhead();
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.PausingToThink:
                if (!m_idleTimer.Done)
                {
                    m_idleTimer.Update(Dt);
                    return;
                }
                PickDropDestination();
                break;
            case BeingSubState_DropItemID.EnRoute:
                if (m_metaCellToTravelTo == null)
                {
                    BackToThinking();
                    return;
                }
                float speed = BeingDef?.CarrySpeed ?? 1f;
                if (speed * Dt > Vector2.Distance(Position2D, m_metaCellToTravelTo.Center))
                {
                    SetRootPosition(m_metaCellToTravelTo.Center);
                    BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
                }
                else
                {
                    WalkToward(m_metaCellToTravelTo.Center, speed);
                }
                break;
            case BeingSubState_DropItemID.JustArrived:
                if (m_metaCellToTravelTo != null && !m_metaCellToTravelTo.Occupied && Board.Exists
                    && !Board.Instance!.BoardTooFullFor(m_carryObject.Definition))
                {
                    DropCarriedItemNow(false);
                }
                else
                {
                    BackToThinking();
                }
                break;
            default:
                BackToThinking();
                break;
        }
    }

    private void BackToThinking()
    {
        BeingSubState_DropItemState = BeingSubState_DropItemID.PausingToThink;
        ResetIdleTimer();
    }

    // The cell block this creature's drop searches place; only this creature refers to it until the drop hands it
    // to the item, after which the next carry makes another.
    private MetaCell? m_dropBlock;

    // The size of the cell block an item is set down on.
    private static (int W, int H) DropSize(DrawnObject item) => item.RequiresCellPlacement
        ? (Math.Max(1, item.Definition.WidthInTiles), Math.Max(1, item.Definition.HeightInTiles))
        : (1, 1);

    /// <summary>A free cell block near like objects (always in the camp, else by chance), else near the creature.</summary>
    private void PickDropDestination()
    {
        DrawnObject item = m_carryObject!;
        Board? board = Board.Exists ? Board.Instance : null;
        if (board == null)
        {
            BackToThinking();
            return;
        }
        (int w, int h) = DropSize(item);
        MetaCell? found = null;
        if (ObjectPlay.IsInHomeArea() || CreatureRandom.Chance(0.5f))
        {
            // The board's buffer: a dragon back from its home or newly hatched grows no list of its own.
            List<MetaCell> like = board.DropCandidates;
            board.CollectMetaCellsWithOccupantOfType(item.Definition, like);
            if (like.Count == 0 && item.Definition.HasChain)
            {
                board.CollectMetaCellsWithOccupantOfSameChainAs(item.Definition.EnglishChainName, item.Definition.ChainPosition, like);
            }
            if (like.Count > 0)
            {
                MetaCell near = like[Math.Min(like.Count - 1, (int)(CreatureRandom.Next01() * like.Count))];
                found = board.GetEmptyMetaCellNear(near, false, -1, w, h, CellProximitySearchTypeID.PreferCloser,
                    CellAdjacencySearchTypeID.PreferAdjacent, false, true, m_dropBlock);
            }
            like.Clear();
        }
        found ??= board.GetEmptyMetaCellNear(Position2D, Math.Max(1, Definition.WidthInTiles), Math.Max(1, Definition.HeightInTiles), true, -1, w, h,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true, m_dropBlock);
        if (found == null || board.BoardTooFullFor(item.Definition))
        {
            BackToThinking();
            return;
        }
        m_metaCellToTravelTo = found;
        BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
    }

    public void DropCarriedItemNow(bool forcedByPlayer)
    {
        DrawnObject? item = m_carryObject;
        MetaCell? cells = m_metaCellToTravelTo;
        if (item == null || cells == null)
        {
            return;
        }
        item.BeDroppedFromCarry(cells);
        if (ReferenceEquals(cells, m_dropBlock))
        {
            // The item holds it now.
            m_dropBlock = null;
        }
        m_carryObject = null;
        m_metaCellToTravelTo = null;
        SetToIdle();
        JustDroppedCarryItem(item, forcedByPlayer);
        OwnedMonsterManager.MarkDirty();
    }

    public virtual void JustDroppedCarryItem(DrawnObject item, bool forcedByPlayer) { }

    /// <summary>Drops the carried item next to the creature at once; true when nothing is left in its hands.</summary>
    public bool TryForceDropCarriedItem(bool destroyIfNoRoom)
    {
        if (m_carryObject == null)
        {
            return true;
        }
        Board? board = Board.Exists ? Board.Instance : null;
        DrawnObject item = m_carryObject;
        MetaCell? cells = board?.GetEmptyMetaCellNear(Position2D, 1, 1, true, -1, Math.Max(1, item.Definition.WidthInTiles),
            Math.Max(1, item.Definition.HeightInTiles), CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true);
        if (cells == null || board!.BoardTooFullFor(item.Definition))
        {
            if (!destroyIfNoRoom)
            {
                return false;
            }
            item.DestroyDrawnObject(DeathReasonID.Error);
            m_carryObject = null;
            SetToIdle();
            return true;
        }
        m_metaCellToTravelTo = cells;
        DropCarriedItemNow(true);
        return true;
    }

    // ---- Attack positioning ----

    /// <summary>
    /// A new place beside the attack target: a distance from the definition's range to one side, up to a third of
    /// it up or down; a side that would put the point off the board is mirrored.
    /// </summary>
    public void ChooseDesiredAttackPosition()
    {
        foundation.collections.RangeF? range = MatchDefinition?.AttackDistanceRange;
        if (range == null)
        {
            foundation.presentation.GuiManager.ErrorMessage("Being does not have an attack range specified in data: " + PrefabName);
            return;
        }
        float x = CreatureRandom.Range(range.Min, range.Max);
        float y = CreatureRandom.Range(0f, k_attackPositionYRangeOfX * x);
        if (CreatureRandom.CoinFlip())
        {
            x = -x;
        }
        if (CreatureRandom.CoinFlip())
        {
            y = -y;
        }
        if (Board.Exists && !Board.Instance!.InBounds_WorldSpace(new Vector2(x, y), false))
        {
            x = -x;
        }
        m_attackPositionOffsetFromTarget = new Vector2(x, y);
    }

    protected void BeingUpdate_Attack_GetIntoPosition(DrawnObject target, float speed)
    {
        Vector2 goal = target.Position2D + m_attackPositionOffsetFromTarget;
        if (Vector2.Distance(Position2D, goal) < k_attackPositionTolerance)
        {
            BeingSubstate_InBattleState = BeingSubstate_InBattleID.JustArrivedAtTarget;
            return;
        }
        WalkToward(goal, speed);
    }

    protected void BeingUpdate_Attack_JustArrivedAtTarget() => BeingSubstate_InBattleState = BeingSubstate_InBattleID.Attacking;

    /// <summary>Keeps the position beside a target that may move: half the remaining way per frame, at most the speed.</summary>
    protected void BeingUpdate_Attack_Attacking(DrawnObject target, float maxSpeed)
    {
        Vector2 goal = target.Position2D + m_attackPositionOffsetFromTarget;
        Vector2 step = (goal - Position2D) * 0.5f;
        float max = maxSpeed * Dt;
        if (step.Length() > max && max > 0f)
        {
            step = Vector2.Normalize(step) * max;
        }
        if (step.LengthSquared() > 1e-10f)
        {
            SetRootPosition(Position2D + step);
        }
    }

    // ---- Wandering ----

    protected void BeingUpdate_Wander()
    {
        switch (BeingSubState_DropItemState)
        {
            case BeingSubState_DropItemID.PausingToThink:
                m_idleTimer.Update(Dt);
                if (m_idleTimer.Done)
                {
                    m_travelDestination = PickWanderDestination();
                    BeingSubState_DropItemState = BeingSubState_DropItemID.EnRoute;
                }
                break;
            case BeingSubState_DropItemID.EnRoute:
                float speed = (BeingDef?.WalkSpeed ?? 1f) * BeingDefinition.k_WanderSpeedFactor;
                if (Vector2.Distance(Position2D, m_travelDestination) < speed * Dt)
                {
                    SetRootPosition(m_travelDestination);
                    BeingSubState_DropItemState = BeingSubState_DropItemID.JustArrived;
                }
                else
                {
                    WalkToward(m_travelDestination, speed);
                }
                break;
            default:
                SetToIdle();
                break;
        }
    }

    protected Vector2 PickWanderDestination()
    {
        if (ObjectPlay.IsInHomeArea() && m_beingHomeObject is { IsDestroyed: false } home && CreatureRandom.Chance(k_chanceOfWanderNearHome))
        {
            return home.Position2D + new Vector2(CreatureRandom.Range(-k_wanderNearHomeRadius, k_wanderNearHomeRadius),
                CreatureRandom.Range(-k_wanderNearHomeRadius, k_wanderNearHomeRadius));
        }
        return Board.Exists ? Board.Instance!.GetRandomPointOnInternalGridJoint() : Position2D;
    }

    protected override void OnDestroy()
    {
        if (m_carryObject != null && !Game.IsChangingScenes && !Game.IsShuttingDown)
        {
            TryForceDropCarriedItem(true);
        }
        base.OnDestroy();
    }
}
