/*
 * Runs an enemy as a state machine layered on its Being base. Update passes frame time to
 * EnemyUpdate, which counts down a pause or advances the current action; when a pause ends,
 * ChooseAction picks an evil action or a benign one. Evil actions move through sub-states (walk,
 * arrive, act) and end in SetToIdle, which starts the cycle again. EnsureRegistered must have run
 * before any of this, since Update skips an unregistered enemy. A claimed target, a channel's
 * particles and its sound loop outlive a single frame, so EndBreak or EndChannel must release them
 * before the action is left.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures.combat;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.particles;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.creatures.enemies;

/// <summary>
/// This is the enemy's own state, separate from the State it has as a board object: EnemyUpdate
/// advances it only while that other State is Idle.
/// </summary>
public enum EnemyStateID { Idle = 0, Spawning = 1, DropItem = 2, Wander = 3, KillTile = 4, StealSomething = 5, BreakSomething = 6 }

/// <summary>
/// KillTile passes through these in order: EnRoute while walking, JustArrived for the one step that
/// starts the channel, Interacting until the cell is dead. SetToIdle puts it back to NONE.
/// </summary>
public enum BeingSubState_InteractingWithCellStateID { NONE = 0, EnRoute = 1, JustArrived = 2, Interacting = 3 }

/// <summary>
/// A vadodad: it comes out of a spawn portal, idles and wanders and, away from the camp, does evil: it shoots
/// an object to pieces or channels dark magic into a living cell until it dies. Dragons shoot back; at no hit
/// points left it dies and counts for the level's vadodad goals. Every living enemy is in <see cref="Enemies"/>.
/// </summary>
public sealed class Enemy : Being
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public Action<Enemy>? OnKilled;
    }

    /// <summary>
    /// Looked up on each access, so the static event follows whichever game context is current.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    public const float k_wanderChanceIfOverDeadTiles = 0.8f;
    public static readonly RangeF k_spawnIdleTimeRange = new(4f, 10f);
    public static readonly RangeF k_scaleVariation = new(0.8f, 1.2f);
    /// <summary>
    /// The count must be exceeded, not just met: with 30 living cells BuildEvilBag leaves KillTile
    /// out, with 31 it may go in.
    /// </summary>
    public const int k_LIVING_CELLS_NEEDED_TO_KILL_IN_EVENT_LEVEL = 30;
    public const float k_appearShoutChance = 0.2f;
    public const float k_laughChance = 0.33f;
    public const float k_defaultAttackDistance = 1.1f;
    public static readonly Color k_evilGlow = new(255, 40, 40, 110);

    /// <summary>Every enemy of the game that has finished its set-up and is not destroyed.</summary>
    public static List<Enemy> Enemies => GameContext.Current.Get<EnemiesOfAGame>().Enemies;

    private sealed class EnemiesOfAGame
    {
        /// <summary>
        /// Filled by EnsureRegistered and emptied one by one in DestroyDrawnObject, or all at once
        /// by Enemy_SceneChangeCleanup.
        /// </summary>
        public readonly List<Enemy> Enemies = new();
    }

    /// <summary>Raised when an enemy dies of its wounds (the tests and the heads-up count kills).</summary>
    public static event Action<Enemy>? OnKilled { add => F.OnKilled += value; remove => F.OnKilled -= value; }

    public SceneObject? m_EyesEvil;
    public EnemyStateID EnemyState = EnemyStateID.Idle;
    private Timer m_spawnTimer = new(k_spawnIdleTimeRange);
    /// <summary>
    /// Handle of the running channel sound, needed to stop it again; -1 means that no loop is held.
    /// </summary>
    private int m_darkMagicAudioLoopID = -1;

    public BeingSubState_InteractingWithCellStateID BeingSubState_InteractingWithCellState;
    /// <summary>
    /// The cell that KillTile works on; SetToIdle clears it, and EnemyUpdate_KillTile goes idle
    /// when it finds null.
    /// </summary>
    private Cell? m_targetCell;
    /// <summary>
    /// Measures how long a break attack lasts. The value given here is replaced on arrival by a
    /// duration from the definition, or 3 seconds without one.
    /// </summary>
    private readonly Timer m_usageTimer = new(1f, false);
    /// <summary>
    /// Where the enemy stands relative to its break target, drawn once for each attack so that it
    /// keeps to one side while the target moves.
    /// </summary>
    private Vector2 m_attackOffset;
    /// <summary>
    /// True from a successful TryClaimTarget until EndBreak, so that EndBreak gives back only a
    /// reservation this enemy made itself.
    /// </summary>
    private bool m_claimedTarget;
    private bool m_registered;
    /// <summary>
    /// Guards the size draw, which multiplies the current scale: applied twice, a factor of 1.2
    /// would grow to 1.44.
    /// </summary>
    private bool m_scaled;

    /// <summary>
    /// Null when the definition is of another type; the code that reads it therefore carries
    /// fallbacks, such as a speed of 1 or an evil chance of 0.
    /// </summary>
    public EnemyDefinition? EnemyDef => Definition as EnemyDefinition;

    public Cell? TargetCell => m_targetCell;

    public bool EyesShown => m_EyesEvil is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Whether the level is a live-event area (the shell answers; tests give their own).</summary>
    public static Func<bool> InEventArea { get => s_inEventAreaHook.Value; set => s_inEventAreaHook.Value = value; }
    private static readonly Hook<Func<bool>> s_inEventAreaHook = new("Enemy.InEventArea");

    /// <summary>The enemies' evil choices are never made in the camp; the board scene answers where it is.</summary>
    private static bool InHomeArea() => ObjectPlay.IsInHomeArea();

    // ---- Set-up ----

    protected override void Start()
    {
        // SpawnInit may already have registered the enemy by now, in which case EnsureRegistered
        // returns at once and the spawn pause is kept.
        base.Start();
        EnsureRegistered();
    }

    /// <summary>The enemy's own set-up, once: its size, its idle pause from the definition, its place in the list.</summary>
    public void EnsureRegistered()
    {
        // A destroyed enemy is turned away too, otherwise it would enter the list after its
        // removal had already run.
        if (m_registered || IsDestroyed)
        {
            return;
        }
        MainInitialization();
        m_registered = true;
        if (!m_scaled)
        {
            m_scaled = true;
            float factor = k_scaleVariation.Random;
            Vector2 s = Transform.LocalScale;
            // The resting scale is stored along with the live one so that both agree on the
            // enemy's drawn size; a factor of 0.9 on a scale of 2 gives 1.8 for each.
            m_restingScale = new Vector2(factor * s.X, factor * s.Y);
            Transform.LocalScale = m_restingScale;
        }
        if (EnemyDef?.IdleTimeRange is { } idle)
        {
            m_idleMin = idle.Min;
            m_idleMax = idle.Max;
        }
        // Comes after the idle limits are copied from the definition, so that the first pause can
        // already use them.
        ResetIdleTimer();
        CreateEvilEyes();
        if (!Enemies.Contains(this))
        {
            Enemies.Add(this);
        }
    }

    /// <summary>
    /// Makes the glow once, and only when the enemy has a Root. The sprite is read at this moment,
    /// so this method does not carry a later change of the enemy's picture over to the glow. It
    /// starts hidden, and ShowEyes turns it on for evil actions.
    /// </summary>
    private void CreateEvilEyes()
    {
        if (m_EyesEvil != null || Root == null)
        {
            return;
        }
        m_EyesEvil = new SceneObject("EyesEvil", SceneObject);
        m_EyesEvil.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.01f);
        // The glow of an evil enemy: its own picture again over it, in red.
        m_EyesEvil.AddComponent(new SpriteRenderer
        {
            Sprite = Renderer?.Sprite,
            Color = k_evilGlow,
            Pivot = new Vector2(0.5f, 0.2f),
            PixelsPerUnit = Renderer?.PixelsPerUnit ?? k_artUnitsPerCellWidth,
            SortingLayer = k_objectSortingLayer,
            IsoDepth = true,
            OrderInLayer = 1,
        });
        m_EyesEvil.SetActive(false);
    }

    private void ShowEyes(bool shown) => m_EyesEvil?.SetActive(shown);

    /// <summary>Called by the portal right after it made the enemy: a pause on the spot before its first choice.</summary>
    public void SpawnInit()
    {
        // The portal calls this before Start may have run, so the set-up is forced here; the
        // Spawning state is set after it and is what the next update sees.
        EnsureRegistered();
        EnemyState = EnemyStateID.Spawning;
        m_spawnTimer = new Timer(k_spawnIdleTimeRange);
    }

    // ---- Class-wide queries ----

    public static int GetNumLivingEnemies() => Enemies.Count;

    /// <summary>
    /// Skips enemies that cannot be shot at and returns null when none is left. The comparison is
    /// strict, so among equals the one listed first wins.
    /// </summary>
    public static Enemy? GetEnemyWithLeastLife()
    {
        Enemy? least = null;
        foreach (Enemy e in Enemies)
        {
            if (!e.Killed && e.IsAttackable && (least == null || e.HP < least.HP))
            {
                least = e;
            }
        }
        return least;
    }

    public static int CountNumInState(EnemyStateID state)
    {
        int n = 0;
        foreach (Enemy e in Enemies)
        {
            if (e.EnemyState == state)
            {
                n++;
            }
        }
        return n;
    }

    public static void TryForceAllEnemiesToIdle()
    {
        // Works on a copy, because a list that changed while it was being enumerated would throw.
        foreach (Enemy e in Enemies.ToArray())
        {
            e.SetToIdleIfInterruptible(true, false);
        }
    }

    /// <summary>
    /// Empties the list without destroying the enemies. A registered enemy destroyed afterwards is
    /// reported as missing by DestroyDrawnObject, unless it is an icon or was destroyed
    /// immediately.
    /// </summary>
    public static void Enemy_SceneChangeCleanup() => Enemies.Clear();

    /// <summary>Free to be shot at: idle, or gliding after the player let go of it.</summary>
    public bool IsAttackable => !IsDestroyed && !Killed
        && State is MatchStateID.Idle or MatchStateID.SwoopingToCell or MatchStateID.SwoopingToOffGridLocation or MatchStateID.PostSwoopStillSelected;

    /// <summary>
    /// Returns true only when the enemy really went idle. A carrier must first get rid of its item,
    /// which needs allowForcedDrop and a successful drop; in states other than DropItem, Idle and
    /// Wander nothing is interrupted and a message is reported.
    /// </summary>
    public bool SetToIdleIfInterruptible(bool allowForcedDrop, bool allowDestroyDroppedItem)
    {
        switch (EnemyState)
        {
            case EnemyStateID.DropItem:
                if (allowForcedDrop && TryForceDropCarriedItem(allowDestroyDroppedItem))
                {
                    SetToIdle();
                    return true;
                }
                return false;
            case EnemyStateID.Idle:
            case EnemyStateID.Wander:
                SetToIdle();
                return true;
            default:
                GuiManager.ErrorMessage("Unhandled state in Enemy::SetToIdleIfInterruptible()");
                return false;
        }
    }

    /// <summary>
    /// Clears both sub-states, the target cell and the glow. It neither frees a claimed break
    /// target nor stops a running channel, so code leaving those actions calls EndBreak or
    /// EndChannel first.
    /// </summary>
    public override void SetToIdle()
    {
        base.SetToIdle();
        EnemyState = EnemyStateID.Idle;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.NONE;
        BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.NONE;
        m_targetCell = null;
        ShowEyes(false);
    }

    public override void SetToWander()
    {
        base.SetToWander();
        EnemyState = EnemyStateID.Wander;
    }

    public override void CarryAndDrop(DrawnObject item)
    {
        EnemyState = EnemyStateID.DropItem;
        base.CarryAndDrop(item);
    }

    // ---- Per frame ----

    protected override void Update()
    {
        base.Update();
        // Tested after the base update, since that may have destroyed the enemy within this same
        // frame.
        if (IsDestroyed || !m_registered)
        {
            return;
        }
        // While the enemy is in any other State, for example being moved by the player, its timers
        // and actions stand still and carry on later where they stopped.
        if (!Game.IsSimulationPaused && !ObjectPlay.IsPaused() && State == MatchStateID.Idle && Board.Exists)
        {
            EnemyUpdate(Dt);
        }
    }

    /// <summary>One step of the enemy's own state (the tests drive it frame by frame).</summary>
    public void EnemyUpdate(float dt)
    {
        switch (EnemyState)
        {
            case EnemyStateID.Idle:
                m_idleTimer.Update(dt);
                if (m_idleTimer.Done)
                {
                    ChooseAction();
                }
                break;
            case EnemyStateID.Spawning:
                m_spawnTimer.Update(dt);
                if (!m_spawnTimer.Going)
                {
                    if (Globals.Chance(k_appearShoutChance))
                    {
                        FloatingText.CreateInfoText(ScriptLocalization.Get("Shouts/EnemyAppear"), InfoTextColorID.Red, this);
                    }
                    ChooseAction();
                }
                break;
            case EnemyStateID.DropItem:
                BeingUpdate_DropItem();
                break;
            case EnemyStateID.Wander:
                BeingUpdate_Wander();
                // Wandering reports its arrival through the drop-item sub-state, which the two
                // kinds of walk share.
                if (BeingSubState_DropItemState == BeingSubState_DropItemID.JustArrived)
                {
                    SetToIdle();
                }
                break;
            case EnemyStateID.KillTile:
                EnemyUpdate_KillTile(dt);
                break;
            case EnemyStateID.StealSomething:
                break;
            case EnemyStateID.BreakSomething:
                EnemyUpdate_BreakSomething(dt);
                break;
            default:
                GuiManager.ErrorMessage("Unandled Enemey State: " + EnemyState);
                break;
        }
    }

    // ---- Choosing ----

    /// <summary>Benign in the camp; elsewhere evil by the definition's chance, else benign.</summary>
    public void ChooseAction()
    {
        // The tests run from left to right, so the chance is rolled only away from the camp and an
        // action is tried only after a won roll. When no evil action can start, the enemy falls
        // through to a benign one.
        if (!InHomeArea() && Globals.Chance(EnemyDef?.Chance_EvilAction ?? 0f) && TryEvilAction())
        {
            return;
        }
        ChooseBenignAction();
    }

    private void ChooseBenignAction()
    {
        // Over dead land the enemy wanders in 80 of 100 cases and otherwise idles for another
        // pause; over other land it always wanders.
        if (IsOverDeadTile())
        {
            if (Globals.Chance(k_wanderChanceIfOverDeadTiles))
            {
                SetToWander();
            }
            else
            {
                SetToIdle();
            }
            return;
        }
        SetToWander();
    }

    /// <summary>The actions an evil choice may draw from, by weight; killing cells in an event area needs room and a dragon.</summary>
    public ChanceBag<EnemyStateID> BuildEvilBag()
    {
        var bag = new ChanceBag<EnemyStateID>();
        EnemyDefinition? def = EnemyDef;
        if (def == null)
        {
            return bag;
        }
        if (def.Breaks)
        {
            bag.Add(EnemyStateID.BreakSomething, def.Weight_Break);
        }
        // Outside event areas the definition's KillsTiles is enough here; TrySetToKillTile still
        // refuses when there is no living cell.
        if (def.KillsTiles && (!InEventArea()
            || (Board.Exists && Board.Instance!.LivingCells.Count > k_LIVING_CELLS_NEEDED_TO_KILL_IN_EVENT_LEVEL && Monster.Monsters.Count > 0)))
        {
            bag.Add(EnemyStateID.KillTile, def.Weight_KillTile);
        }
        return bag;
    }

    private bool TryEvilAction()
    {
        ChanceBag<EnemyStateID> bag = BuildEvilBag();
        // Each action that cannot start is removed before the next draw, so the loop ends after at
        // most one try per entry, and a blocked action does not keep a possible one from being
        // chosen.
        while (bag.HasElements)
        {
            ChanceBagPair<EnemyStateID>? pair = bag.RandomPair();
            if (pair == null)
            {
                break;
            }
            if (TryInitiateEvilAction(pair.Item))
            {
                // The glow comes on only once an action has really started; SetToIdle turns it off
                // again.
                ShowEyes(true);
                return true;
            }
            bag.Remove(pair);
        }
        return false;
    }

    private bool TryInitiateEvilAction(EnemyStateID action)
    {
        switch (action)
        {
            case EnemyStateID.KillTile:
                return TrySetToKillTile();
            case EnemyStateID.BreakSomething:
                return TrySetToBreakSomething();
            case EnemyStateID.StealSomething:
                return false;
            default:
                GuiManager.ErrorMessage("Unhandled EnemyStateID in TryInitiateEvilAction() --> " + action);
                return false;
        }
    }

    // ---- Breaking ----

    public DrawnObject? BreakTarget => EnemyState == EnemyStateID.BreakSomething ? m_actionTarget : null;

    public bool TrySetToBreakSomething()
    {
        if (!Board.Exists || EnemyBreakables.Count == 0 || Board.Instance!.BoardTooFullForBeingToMakeNewObjects)
        {
            return false;
        }
        var candidates = new List<DrawnObject>(EnemyBreakables);
        // Shuffles a copy from the back, swapping each place with a random one at or before it.
        // Taking the first suitable object afterwards gives a random choice and leaves the order
        // of EnemyBreakables alone.
        for (int i = candidates.Count - 1; i > 0; i--)
        {
            int j = Globals.RandomInt(0, i);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }
        int upTo = EnemyDef?.Break_UpToLevel ?? 0;
        foreach (DrawnObject o in candidates)
        {
            // The level limit is inclusive: with a limit of 3, an object of level 3 qualifies and
            // one of level 4 does not. An object without a match definition counts as the highest
            // possible level and so fails any ordinary limit.
            if (o.AvailableForGeneralUse && !o.HasUsers && (o.MatchDefinition?.ItemLevel ?? int.MaxValue) <= upTo)
            {
                InitiateBreak(o);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The target is only remembered here, not reserved. That happens on arrival, so during the
    /// walk others can still use it.
    /// </summary>
    private void InitiateBreak(DrawnObject target)
    {
        m_actionTarget = target;
        EnemyState = EnemyStateID.BreakSomething;
        BeingSubstate_InBattleState = BeingSubstate_InBattleID.GetIntoPosition;
        float distance = MatchDefinition?.AttackDistanceRange?.Random ?? k_defaultAttackDistance;
        float angle = Globals.Random(0f, MathF.PI * 2f);
        // Places the enemy on an ellipse half as high as it is wide: at distance 1.1, an angle of
        // 0 gives the offset (1.1, 0) and a quarter turn gives (0, 0.55).
        m_attackOffset = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.5f) * distance;
        // The launcher is given its target before the walk begins, so every way out of this action
        // has to pass through EndBreak, which stops it.
        Component_ProjectileLauncher.For(this)?.StartShootingAt(target);
        if (Globals.Chance(k_laughChance))
        {
            CreatureSounds.PlayAt(m_laugh, Position);
        }
    }

    private readonly AudioClipBundleRef m_laugh = new("SFX_Bundle_EnemyLaugh");
    private readonly AudioClipBundleRef m_chamberDarkMagic = new("SFX_Bundle_EnemyChamberDarkMagic");
    private readonly AudioClipBundleRef m_channelLoop = new("SFX_EnemyChannelMagic_LOOP");

    private void EnemyUpdate_BreakSomething(float dt)
    {
        // Checked on each step before anything else, because the target may have gone since the
        // last frame and the code below relies on it being there.
        if (BadActionTarget())
        {
            EndBreak();
            SetToIdle();
            return;
        }
        DrawnObject target = m_actionTarget!;
        switch (BeingSubstate_InBattleState)
        {
            case BeingSubstate_InBattleID.GetIntoPosition:
                Vector2 spot = target.Position2D + m_attackOffset;
                float speed = EnemyDef?.FastSpeed ?? 1f;
                // Arrival allows for the distance covered in one frame, so the enemy cannot keep
                // overshooting the spot: at speed 2 and a frame of 0.05 seconds, that is 0.1 plus
                // the tolerance. The spot is computed anew each frame and so follows a moving
                // target.
                if (Vector2.Distance(Position2D, spot) < speed * dt + k_routeTargetDistanceTolerance)
                {
                    BeingSubstate_InBattleState = BeingSubstate_InBattleID.JustArrivedAtTarget;
                }
                else
                {
                    WalkToward(spot, speed);
                }
                break;
            case BeingSubstate_InBattleID.JustArrivedAtTarget:
                // The walk took time, so both the target's availability and the room on the board
                // are checked again; if either fails, the action is called off.
                if (!TryClaimTarget(target) || (Board.Exists && Board.Instance!.BoardTooFullForBeingToMakeNewObjects))
                {
                    EndBreak();
                    SetToIdle();
                    return;
                }
                m_usageTimer.Set(EnemyDef?.SecondsToAttackForRange?.Random ?? 3f);
                SetFlipTarget(target);
                BeingSubstate_InBattleState = BeingSubstate_InBattleID.Attacking;
                break;
            case BeingSubstate_InBattleID.Attacking:
                m_usageTimer.Update(dt);
                // The attack ends when its time is up even if the target still stands; EndBreak
                // then makes that target usable again.
                if (m_usageTimer.Done || target.Killed)
                {
                    EndBreak();
                    SetToIdle();
                }
                break;
        }
    }

    /// <summary>The target goes to the enemy: reserved so that nobody merges, drags or uses it meanwhile.</summary>
    private bool TryClaimTarget(DrawnObject target)
    {
        if (!target.AvailableForGeneralUse || target.HasUsers)
        {
            return false;
        }
        target.State = MatchStateID.ReservedByEnemy;
        m_claimedTarget = true;
        return true;
    }

    /// <summary>
    /// Also called from DestroyDrawnObject, so a dying enemy does not leave its target reserved. It
    /// copes with a missing target and with one that was never claimed.
    /// </summary>
    private void EndBreak()
    {
        ClearFlipTarget();
        DrawnObject? target = m_actionTarget;
        if (target != null)
        {
            Component_ProjectileLauncher.Existing(this)?.StopShootingAt(target);
            // The state goes back to Idle only if it is still the reservation; a state set by
            // something else in the meantime is left as it is.
            if (m_claimedTarget && !target.IsDestroyed && target.State == MatchStateID.ReservedByEnemy)
            {
                target.State = MatchStateID.Idle;
            }
        }
        m_claimedTarget = false;
    }

    // ---- Killing land ----

    public bool TrySetToKillTile()
    {
        if (!Board.Exists || Board.Instance!.LivingCells.Count == 0)
        {
            return false;
        }
        List<Cell> living = Board.Instance.LivingCells;
        // The index is drawn from 0 to Count - 1; the empty list was ruled out above.
        m_targetCell = living[Globals.RandomInt(0, living.Count - 1)];
        EnemyState = EnemyStateID.KillTile;
        BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.EnRoute;
        if (Globals.Chance(k_laughChance))
        {
            CreatureSounds.PlayAt(m_laugh, Position);
        }
        return true;
    }

    /// <summary>Starts the channel on a given living cell at once (the tests aim it).</summary>
    public void ChannelOn(Cell cell)
    {
        // Skips the walk, so the next EnemyUpdate starts the channel wherever the enemy stands.
        // The glow is switched on here because this path does not go through TryEvilAction.
        m_targetCell = cell;
        EnemyState = EnemyStateID.KillTile;
        BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.JustArrived;
        ShowEyes(true);
    }

    private void EnemyUpdate_KillTile(float dt)
    {
        Cell? cell = m_targetCell;
        if (cell == null)
        {
            SetToIdle();
            return;
        }
        switch (BeingSubState_InteractingWithCellState)
        {
            case BeingSubState_InteractingWithCellStateID.EnRoute:
                float speed = EnemyDef?.FastSpeed ?? 1f;
                float range = EnemyDef?.AttackObjectRange ?? k_routeTargetDistanceTolerance;
                // The enemy stops as soon as the cell's centre is within its attack range plus one
                // frame's movement; without a definition the range is just the route tolerance.
                if (Vector2.Distance(Position2D, cell.Center) < speed * dt + range)
                {
                    BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.JustArrived;
                }
                else
                {
                    WalkToward(cell.Center, speed);
                }
                break;
            case BeingSubState_InteractingWithCellStateID.JustArrived:
                StartChannel();
                BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.Interacting;
                break;
            case BeingSubState_InteractingWithCellStateID.Interacting:
                // The lower bound keeps a duration of zero from dividing by zero. With 4 seconds
                // and frames of 0.02 seconds, each step adds 0.005, which makes 1 after 200
                // frames.
                float seconds = Math.Max(0.0001f, EnemyDef?.KillTile_Seconds ?? 1f);
                cell.AddDeadeningProgress(dt / seconds, EnemyDef?.KillTile_UpToLevel ?? 1);
                // Tested on the cell itself rather than on this enemy's share, so the channel also
                // ends when something else killed the cell, even one that died during the walk.
                if (cell.Dead)
                {
                    EndChannel();
                    SetToIdle();
                }
                break;
            default:
                BeingSubState_InteractingWithCellState = BeingSubState_InteractingWithCellStateID.EnRoute;
                break;
        }
    }

    /// <summary>
    /// The enemy's own id marks its particles, so that EndChannel asks for the removal of this
    /// enemy's effect and not of another's on the same object.
    /// </summary>
    private string ChannelKey => m_guidString;

    private void StartChannel()
    {
        // The pattern rejects both a null and an empty effect name; the sounds below are played
        // either way.
        if (EnemyDef?.ChannelSpellPrefabEffectName is { Length: > 0 } effect && Root != null)
        {
            SceneObject on = Component_ProjectileLauncher.For(this)?.SceneObject ?? SceneObject;
            ParticleManager.AddLoopedParticlesTo(effect, on, ChannelKey);
        }
        CreatureSounds.PlayAt(m_chamberDarkMagic, Position);
        if (Root != null)
        {
            m_darkMagicAudioLoopID = CreatureSounds.LoopOn(m_channelLoop, Root);
        }
    }

    /// <summary>
    /// Undoes StartChannel with the same effect name and key. It can also run for an enemy
    /// destroyed on its way to the cell, when no channel has started and the loop handle is still
    /// -1.
    /// </summary>
    private void EndChannel()
    {
        if (EnemyDef?.ChannelSpellPrefabEffectName is { Length: > 0 } effect)
        {
            SceneObject on = Component_ProjectileLauncher.Existing(this)?.SceneObject ?? SceneObject;
            ParticleManager.RemoveLoopedParticlesFrom(effect, on, ChannelKey, false);
        }
        CreatureSounds.StopLoop(m_darkMagicAudioLoopID);
        m_darkMagicAudioLoopID = -1;
    }

    // ---- The player ----

    /// <summary>A tap on an enemy sends one free dragon against it.</summary>
    public void PlayerTapped()
    {
        if (IsAttackable)
        {
            Monster.TrySendAttackerToTarget(this);
        }
    }

    /// <summary>A double tap sends every free dragon.</summary>
    public void PlayerDoubleTapped()
    {
        if (IsAttackable)
        {
            Monster.TrySendAllAttackersToTarget(this);
        }
    }

    // ---- Death ----

    public override void DieFromNoHP()
    {
        // Goals are counted and listeners told before the base handles the death, so a listener
        // receives the enemy as it was before that handling.
        VadodadKilled();
        F.OnKilled?.Invoke(this);
        base.DieFromNoHP();
    }

    /// <summary>A vadodad died: every open vadodad goal of the level counts one more.</summary>
    public static void VadodadKilled()
    {
        // The action is registered even when the level has no star goals or allows no progress;
        // only the goal loop below depends on those.
        GameActionHandler.RegisterAction(GameActionTypeID.KillVadodads, null, 1);
        if (!GoalManager.ProgressAllowed || GoalManager.StarGoals is not { } goals)
        {
            return;
        }
        // Loops over a copy, so that a change to the goal list while a goal is being satisfied
        // cannot break the enumeration.
        foreach (Goal goal in goals.ToArray())
        {
            if (!goal.Complete && goal.GoalType == GameActionTypeID.KillVadodads)
            {
                goal.SatisfyOnce();
            }
        }
    }

    public override void DestroyDrawnObject(DeathReasonID reason)
    {
        // The running action is released first, while EnemyState still tells which one it was and
        // before the base tears the object down.
        if (EnemyState == EnemyStateID.KillTile)
        {
            EndChannel();
        }
        else if (EnemyState == EnemyStateID.BreakSomething)
        {
            EndBreak();
        }
        // Remove stands first in the condition so that it runs in every case; the tests after it
        // only decide whether a missing entry is worth reporting. An enemy that never registered
        // was never in the list.
        if (!Enemies.Remove(this) && m_registered && State != MatchStateID.Icon && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Trying to remove Enemy from Enemies List, but it isn't there: " + PrefabName + " " + m_guid);
        }
        Component_ProjectileLauncher.Existing(this)?.StopShooting();
        base.DestroyDrawnObject(reason);
    }
}
