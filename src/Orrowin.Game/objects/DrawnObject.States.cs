/*
 * Runs a drawn object by switching on one state field each frame. Calls such as a flight, a freeze
 * or a death store their data, set the state and return; Update then does the work frame by frame
 * until it sets Idle or destroys the object. One timer serves both as the remaining lifetime and
 * as the countdown of the dying shrink, so the two must not tick in the same frame. Every state
 * change goes through SetMatchState, because a sleeping object gets no updates until that call
 * wakes it.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.debug;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.audio;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects;

// The per-frame state machine: one setter for every state change, the glides to a cell or a point, the
// flight into the interface, the lifetime, the dying shrink with its death loot, and the short freeze.
// An idle object with no running timer turns its own update off until the next state change wakes it.
public partial class DrawnObject
{
    public MatchStateID MatchState => _matchState;

    /// <summary>The state; setting it raises <see cref="OnMatchStateChanged"/> and wakes the object.</summary>
    public MatchStateID State
    {
        get => _matchState;
        set => SetMatchState(value);
    }

    /// <summary>Raised on every state change, also when the state stays the same.</summary>
    public event Action<MatchStateID>? OnMatchStateChanged;

    /// <summary>Raised by the destroy routine.</summary>
    public event Action<DrawnObject>? OnDrawnObjDestroyed;

    public void AddMatchStateListener(Action<MatchStateID> listener)
    {
        // Delegates compare by target and method, so adding the same listener twice still gives
        // one call per change.
        if (OnMatchStateChanged == null || Array.IndexOf(OnMatchStateChanged.GetInvocationList(), listener) < 0)
        {
            OnMatchStateChanged += listener;
        }
    }

    public void RemoveMatchStateListener(Action<MatchStateID> listener) => OnMatchStateChanged -= listener;

    /// <summary>
    /// The field is written before the event, so a listener that reads State already sees the new
    /// value.
    /// </summary>
    public void SetMatchState(MatchStateID state)
    {
        _matchState = state;
        OnMatchStateChanged?.Invoke(state);
        WakeUp();
    }

    /// <summary>Whether the object's own update is on (it sleeps while idle without running timers).</summary>
    public bool IsAwake => Enabled;

    public virtual void WakeUp()
    {
        // With the optimisation off, neither this nor Sleep touches Enabled.
        if (ObjectPlay.UpdateOptimisationEnabled() && !m_fogNeverUpdates && !IsDestroyed && SceneObjectOrNullAlive)
        {
            Enabled = true;
        }
    }

    public virtual void Sleep()
    {
        if (ObjectPlay.UpdateOptimisationEnabled() && SceneObjectOrNullAlive)
        {
            Enabled = false;
        }
    }

    public bool SceneObjectOrNullAlive => m_root != null && !m_root.IsDestroyed;

    // ---- Predicates ----

    public bool Idle => _matchState == MatchStateID.Idle;

    public bool IsDying => _matchState is MatchStateID.Dying or MatchStateID.Death;

    public bool IsFlyingToUI => _matchState == MatchStateID.FlyingToUI;

    /// <summary>
    /// The two reserved states are missing from this list, so a lifetime goes on running while an
    /// object is reserved, although it cannot die then. On a score puzzle event level lifetimes
    /// stand still except for interface kinds; a missing definition counts as not being one.
    /// </summary>
    public bool CanLoseLifetimeRightNow =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.Matching or MatchStateID.FlyingToUI or MatchStateID.Dying
            or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
        && !Dead && (!ObjectPlay.IsScorePuzzleEventLevel() || (MatchDefinition?.IsUIKindOfObject ?? false));

    /// <summary>
    /// Stricter than the lifetime rule: a reserved object spawns nothing.
    /// </summary>
    public bool CanSpawnObjectsRightNow =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
        && !Dead;

    /// <summary>
    /// Excludes the same states as TrySetToSetToDying, so keep the two lists in step. FlyingToUI is
    /// allowed, since a flight without a callback ends in death.
    /// </summary>
    public bool CanDieFromTimeoutRightNow =>
        _matchState is not (MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly);

    public bool ShouldCheckForSpriteFlip => CanDieFromTimeoutRightNow;

    /// <summary>
    /// Looks at the death timer alone. A running tap recharge does not keep the object awake, as
    /// the tap component counts that down.
    /// </summary>
    public bool HasActiveTimers => m_deathTimer != null && m_deathTimer.Going;

    public Timer? GetDeathTimer() => m_deathTimer;

    // ---- Per-frame update ----

    protected override void Update()
    {
        // A pause stops everything below, including the freeze count and the lifetime.
        if (m_root == null || ObjectPlay.IsPaused())
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        switch (_matchState)
        {
            case MatchStateID.Idle:
                if (DEBUG.CheckErrors_ThisIsASlowOperation && Definition.RequiresCellPlacement)
                {
                    CheckIdleCells();
                }
                FirstIdleStep();
                break;
            case MatchStateID.SwoopingToCell:
                Update_SwoopToCell(dt);
                break;
            case MatchStateID.SwoopingToOffGridLocation:
                Update_SwoopToOffGridLocation(dt);
                break;
            case MatchStateID.PostSwoopStillSelected:
            case MatchStateID.Icon:
                // A running death timer keeps the object awake, because only this update ticks it.
                if (!HasActiveTimers)
                {
                    Sleep();
                }
                break;
            case MatchStateID.Matching:
                Update_Matching(dt);
                break;
            case MatchStateID.FlyingToUI:
                Update_FlyToUI(dt);
                break;
            case MatchStateID.Dying:
                Update_Dying(dt);
                break;
            case MatchStateID.Frozen:
                // Counts updates, not seconds: Freeze(3) goes 2, 1, 0 and turns Idle in the third
                // update. Freeze(0) also ends in the first.
                _frozenTime--;
                if (_frozenTime <= 0)
                {
                    SetMatchState(MatchStateID.Idle);
                }
                break;
        }
        // Tests the state again because the switch may have changed it, or destroyed the object.
        if (_matchState is not (MatchStateID.Icon or MatchStateID.DrawOnly) && !IsDestroyed)
        {
            Update_LifetimeAndTimers(dt);
        }
    }

    protected override void LateUpdate()
    {
        if (m_root == null || _matchState is MatchStateID.Icon or MatchStateID.DrawOnly)
        {
            return;
        }
        UpdateZ(false);
        LastPosition = m_root.Transform.Position;
    }

    private void FirstIdleStep()
    {
        // The first idle update settles the depth and tries a chain match instead of sleeping, so
        // sleep comes in a later idle update at the earliest. The flag is set before the match
        // attempt, which therefore does not repeat.
        if (!m_didFirstIdleUpdate)
        {
            m_didFirstIdleUpdate = true;
            UpdateZ(true);
            TryChainReactionMatch();
            return;
        }
        if (!HasActiveTimers)
        {
            Sleep();
        }
    }

    private void CheckIdleCells()
    {
        if (m_metaCell == null)
        {
            GuiManager.ErrorMessage("ZOIKS! " + PrefabName + "'s MetaCell is NULL");
        }
        else if (m_targetMetaCell == null)
        {
            GuiManager.ErrorMessage("ZOIKS! " + PrefabName + "'s Target MetaCell is NULL");
        }
        else if (!m_metaCell.Equals(m_targetMetaCell))
        {
            GuiManager.ErrorMessage("ZOIKS!\n      " + PrefabName + " " + m_metaCell + "\n      != target cell\n      " + m_targetMetaCell);
        }
    }

    private void Update_SwoopToCell(float dt)
    {
        if (m_targetMetaCell == null)
        {
            GuiManager.ErrorMessage("Object " + PrefabName + " is trying to run Update_SwoopToCell() with a null m_targetMetaCell.");
            ObjectAnim.PlayHitBoundary(this);
            return;
        }
        Vector2 position = Position2D;
        Vector2 toTarget = m_targetMetaCell.Center - position;
        // Each step covers a share of the distance left, so the glide slows as it nears the cell.
        // At 60 frames a second dt * 60 is 1 and the share is the bare constant; at 30 it is
        // doubled.
        Vector2 step = toTarget * (dt * 60f * k_SwoopDistanceRatioToCoverPer60thSecond);
        // A proportional step alone would only creep closer, so the tolerance ends the glide. A
        // long frame whose step reaches the target ends it too.
        if (step.Length() + k_SwoopDistanceTolerance >= toTarget.Length())
        {
            SwoopToCell_ForceComplete();
            return;
        }
        MoveRootPosition(step);
    }

    private void Update_SwoopToOffGridLocation(float dt)
    {
        if (Definition.RequiresCellPlacement)
        {
            GuiManager.ErrorMessage("Calling Update_SwoopToOffGridLocation() on an object that requires cell placement. Is this okay?");
        }
        Vector2 before = Position2D;
        Vector2 toTarget = m_offGridSwoopTarget - before;
        Vector2 step = toTarget * (dt * 60f * k_SwoopDistanceRatioToCoverPer60thSecond);
        MoveRootPosition(step);
        if (step.Length() + k_SwoopDistanceTolerance < toTarget.Length())
        {
            return;
        }
        // The step was already applied and may fall short or overshoot, so the exact target is
        // written over it.
        SetRootPosition(m_offGridSwoopTarget);
        // Idle comes before the partner search, so matching starts from a settled object. Only a
        // swoop directed by the user searches.
        SetMatchState(MatchStateID.Idle);
        if (m_userDirectedOffGridSwoop)
        {
            CheckForMatchPartners_OffGrid();
            TryActivateMatch();
        }
        m_userDirectedOffGridSwoop = false;
    }

    // ---- Flight into the interface ----

    /// <summary>Starts a flight to the interface point; the callback, when given, decides what happens on arrival.</summary>
    public void TryFlyToUIAtScreenLocation(Func<Vector3> uiTarget, Action? onArrival)
    {
        // A flight already under way is not refused: a second call replaces its target and
        // callback.
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
        {
            return;
        }
        // Stored before the state change, whose listeners run at once and may read them.
        m_uiTarget = uiTarget;
        m_hitUICallback = onArrival;
        SetMatchState(MatchStateID.FlyingToUI);
    }

    private void Update_FlyToUI(float dt)
    {
        if (m_uiTarget == null)
        {
            TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
            return;
        }
        // Asked anew each update, so the flight follows an interface point that moves in the
        // world.
        Vector3 target = m_uiTarget();
        Vector3 start = DrawnObjectPosition;
        var delta = new Vector2(target.X - start.X, target.Y - start.Y);
        float distance = delta.Length();
        // Avoids dividing by zero when the object is already at the target.
        Vector2 direction = distance < 1e-5f ? Vector2.Zero : delta / distance;
        Vector2 screen = ObjectPlay.CameraWorldSize();
        // Speed scales with the longer side of the view: for a view of 20 by 12 units it is 20
        // times the constant, so a flight takes similar time at any zoom.
        float speed = k_FlyToUISpeed_ScreenCoveredPerSecond * MathF.Max(screen.X, screen.Y);
        Vector2 step = direction * speed * dt;
        if (distance < step.Length() || distance < 1e-5f)
        {
            // The flight ends at the first arrival whatever the callback does, so an arrival is credited once.
            Action? arrival = m_hitUICallback;
            m_hitUICallback = null;
            m_uiTarget = null;
            // Idle is set before the callback, so a new flight or death that the callback starts
            // is not overwritten afterwards.
            if (_matchState == MatchStateID.FlyingToUI)
            {
                SetMatchState(MatchStateID.Idle);
            }
            if (arrival != null)
            {
                arrival();
            }
            else
            {
                TrySetToSetToDying(DeathReasonID.ReachedTarget, true);
            }
            return;
        }
        MoveRootPosition(step);
    }

    // ---- Dying ----

    /// <summary>Starts the dying shrink; refused while carried, reserved, merging, dying, dead or a picture.</summary>
    public bool TrySetToSetToDying(DeathReasonID reason, bool instaKill = false, float shrinkTime = k_timeToShrinkAndDie)
    {
        if (_matchState is MatchStateID.BeingCarried or MatchStateID.ReservedForMatch or MatchStateID.ReservedByEnemy or MatchStateID.Matching
            or MatchStateID.Dying or MatchStateID.Death or MatchStateID.Icon or MatchStateID.Keyhole or MatchStateID.DrawOnly)
        {
            return false;
        }
        SetMatchState(MatchStateID.Dying);
        m_deathReason = reason;
        Registries registry = OwnRegistry;
        // Otherwise the registry would go on holding and highlighting a dying object as its drop
        // target.
        if (ReferenceEquals(registry.DropTargetMostRecentTarget, this))
        {
            HideDropTargetHighlightAndInfo(registry);
            registry.DropTargetMostRecentTarget = null;
        }
        if (instaKill)
        {
            m_instakillOverride = true;
        }
        // Nothing is destroyed here; the next update sees Dying and finishes without timer or
        // animation.
        if (instaKill || (MatchDefinition?.InstaDeathOnDie ?? false))
        {
            return true;
        }
        // Overwrites whatever lifetime was left with the shrink time; an object without a lifetime
        // gets its timer here.
        m_deathTimer ??= new Timer(shrinkTime, false);
        m_deathTimer.Set(shrinkTime);
        ObjectAnim.PlayDieFromTimeout(this);
        return true;
    }

    private void Update_Dying(float dt)
    {
        if (!(MatchDefinition?.InstaDeathOnDie ?? false) && !m_instakillOverride)
        {
            // Covers an object put into Dying through the state setter, which makes no timer.
            m_deathTimer ??= new Timer(k_timeToShrinkAndDie, false);
            m_deathTimer.Update(dt);
            if (!m_deathTimer.Done)
            {
                return;
            }
        }
        TriggerDeathLootTableAndKillMe();
    }

    public void TriggerDeathLootTableAndKillMe()
    {
        if (m_deathReason == DeathReasonID.LifeTimedOut)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.DieFromTimeout, this, 1);
        }
        economy.loot.LootTable? table = MatchDefinition?.DeathLootTable;
        // Other reasons, such as ReachedTarget, leave no loot.
        if (table != null && m_deathReason is DeathReasonID.LifeTimedOut or DeathReasonID.HarvestedAway or DeathReasonID.Tapped)
        {
            // The pick and the position are taken while the object still exists; the loot is
            // created after it is destroyed.
            string? picked = table.DropPrefab();
            Vector2 at = Position2D;
            DestroyDrawnObject(m_deathReason);
            if (!string.IsNullOrEmpty(picked))
            {
                CreateAtPointAndSwoopToFreeCell(picked, at, CreateReason.DeathLootTable);
                if (AudioManager.Exists)
                {
                    AudioManager.Instance!.PlayAt(AudioManager.Instance.SFX_ObjectGrowsOrMiscAppears, new Vector3(at, 0f));
                }
            }
            return;
        }
        DestroyDrawnObject(m_deathReason);
    }

    // ---- Freeze and lifetime ----

    public void Freeze(int frames)
    {
        // Replaces any current state without a check, and the thaw leads to Idle, not back to the
        // earlier state. The lifetime keeps running meanwhile.
        _frozenTime = frames;
        SetMatchState(MatchStateID.Frozen);
    }

    private void Update_LifetimeAndTimers(float dt)
    {
        // Dying is excluded because Update_Dying already ticks this same timer; a second tick
        // would halve the shrink.
        if (IsTemporary || IsInactivation || m_deathTimer == null || MatchDefinition?.LifetimeRange == null || _matchState == MatchStateID.Dying)
        {
            return;
        }
        if (!CanLoseLifetimeRightNow)
        {
            return;
        }
        m_deathTimer.Update(dt);
        if (m_deathTimer.Done)
        {
            // Refused while the object is reserved; as long as the timer reads done, each update
            // tries again, so death follows once the reservation ends.
            TrySetToSetToDying(DeathReasonID.LifeTimedOut);
        }
    }
}
