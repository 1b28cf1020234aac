using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.shell.mover;

public enum ObjectMovementStateID
{
    None = 0,
    ObjectSelected_MouseDown = 1,
    ObjectSelected_NoMouseDown = 2,
    ObjectSelected_ReclickMouseDownOnSameObject = 3,
    ObjectSelected_ReclickMouseDownOnNothingSelectable = 4,
    ObjectSelected_ReclickMouseDownOnNewSelectableObject = 5,
    MonsterSelected_ReclickMouseDownOnNonMonster = 6,
    ObjectSwapTriggered_MouseStillDown = 7,
    ObjectDragging = 8,
}

/// <summary>
/// Decides what the player's finger does to board objects: a press selects, a short press and release taps,
/// two quick taps double-tap, a press that moves more than 0.1 inch drags (the object follows the finger and
/// its target cell follows the finger's cell), and a tap on empty ground while an object is selected sends
/// the object there. It only decides; selecting, tapping, dropping and merging are the object's operations
/// (<see cref="DrawnObject"/>).
/// </summary>
public sealed class MasterObjectMover : ILateInputStep
{
    public enum ObjectMoverStatus
    {
        None = 0,
        Click = 1,
        Drag = 2,
        Canceled = 3,
    }

    public const float k_screenInchesToInitiateObjectDrag = 0.1f;
    public const float k_suppressSelectWithinPercentOfScreenEdge = 0.035f;
    public const float k_tapTime = 0.6f;
    public const bool k_useOffsetMousePosition = true;

    /// <summary>The mover of one game: the single mover, its switches and its hooks.</summary>
    private sealed class MoverState
    {
        public MasterObjectMover? Instance;
        public bool MouseDownOnNewObjectAlwaysSelectsNewObject = true;
        public bool AllowTapTapToSwapObjects;
        public Func<bool>? IsAnyShopShowing;
        public Func<bool>? ScrollLockActive;
        public Action<DrawnObject>? Tapped;
        public Action<DrawnObject>? DoubleTapped;
        public Func<DrawnObject, bool>? OnlyOneTap;
        public Func<DrawnObject, bool>? InFarming;
        public Action<DrawnObject>? TapForFarm;
        public Func<DrawnObject, bool>? IsMonster;
        public Func<DrawnObject, bool>? IsEnemy;
        public Action<DrawnObject, DrawnObject>? InitiatePlayerDirectedAttackOn;
        public Action<Cell>? TouchedDeadLand;
    }

    private static MoverState S => GameContext.Current.Get<MoverState>();

    public static bool MouseDownOnNewObjectAlwaysSelectsNewObject { get => S.MouseDownOnNewObjectAlwaysSelectsNewObject; set => S.MouseDownOnNewObjectAlwaysSelectsNewObject = value; }

    public static bool AllowTapTapToSwapObjects { get => S.AllowTapTapToSwapObjects; set => S.AllowTapTapToSwapObjects = value; }

    /// <summary>A shop menu covers the level.</summary>
    public static Func<bool> IsAnyShopShowing { get => Hook.Installed(S.IsAnyShopShowing, "MasterObjectMover.IsAnyShopShowing"); set => S.IsAnyShopShowing = value; }

    /// <summary>The scroll lock is on (the player's button, or always in score-puzzle events): the whole screen selects.</summary>
    public static Func<bool> ScrollLockActive { get => Hook.Installed(S.ScrollLockActive, "MasterObjectMover.ScrollLockActive"); set => S.ScrollLockActive = value; }

    /// <summary>The game's state of this mover, taken when it is made: the per-frame step reads it without a lookup.</summary>
    private readonly MoverState m_state;

    private readonly Timer m_tapTimer = new(k_tapTime, false);
    public ObjectMovementStateID State = ObjectMovementStateID.None;
    private Vector2 m_originalClickPoint;
    private Vector2 m_originalClickPointOffsetFromRoot;
    private DrawnObject? m_activeObject;
    private DrawnObject? m_previousObject;
    private int m_numTaps;
    private bool m_playerRecentlyDraggedOrScaled;
    private bool m_ignoringInputUntilMouseUp;

    /// <summary>The pointer this mover reads.</summary>
    private readonly IObjectMoverInput m_input;

    private MasterObjectMover(MoverState state, IObjectMoverInput input)
    {
        m_state = state;
        m_input = input;
    }

    /// <summary>The game's single mover, created on first use.</summary>
    public static MasterObjectMover Instance
    {
        get
        {
            MoverState s = S;
            return s.Instance ??= new MasterObjectMover(s, InputManager.MoverInput);
        }
    }

    /// <summary>
    /// What the mover asks of board objects beyond the object's own selection, drag and drop: taps, the
    /// fog-goal text's single tap, farm work, dragons and enemies, the dead-land meter. Each game has its
    /// own; the composition root installs them (<c>GameRoot</c>).
    /// </summary>
    public static class Hooks
    {
        public static Action<DrawnObject> Tapped { get => Hook.Installed(S.Tapped, "MasterObjectMover.Hooks.Tapped"); set => S.Tapped = value; }
        public static Action<DrawnObject> DoubleTapped { get => Hook.Installed(S.DoubleTapped, "MasterObjectMover.Hooks.DoubleTapped"); set => S.DoubleTapped = value; }
        public static Func<DrawnObject, bool> OnlyOneTap { get => Hook.Installed(S.OnlyOneTap, "MasterObjectMover.Hooks.OnlyOneTap"); set => S.OnlyOneTap = value; }
        public static Func<DrawnObject, bool> InFarming { get => Hook.Installed(S.InFarming, "MasterObjectMover.Hooks.InFarming"); set => S.InFarming = value; }
        public static Action<DrawnObject> TapForFarm { get => Hook.Installed(S.TapForFarm, "MasterObjectMover.Hooks.TapForFarm"); set => S.TapForFarm = value; }
        public static Func<DrawnObject, bool> IsMonster { get => Hook.Installed(S.IsMonster, "MasterObjectMover.Hooks.IsMonster"); set => S.IsMonster = value; }
        public static Func<DrawnObject, bool> IsEnemy { get => Hook.Installed(S.IsEnemy, "MasterObjectMover.Hooks.IsEnemy"); set => S.IsEnemy = value; }
        public static Action<DrawnObject, DrawnObject> InitiatePlayerDirectedAttackOn { get => Hook.Installed(S.InitiatePlayerDirectedAttackOn, "MasterObjectMover.Hooks.InitiatePlayerDirectedAttackOn"); set => S.InitiatePlayerDirectedAttackOn = value; }
        public static Action<Cell> TouchedDeadLand { get => Hook.Installed(S.TouchedDeadLand, "MasterObjectMover.Hooks.TouchedDeadLand"); set => S.TouchedDeadLand = value; }
    }

    /// <summary>The game's mover when one was made; none until the first use (an object's drop asks without making one).</summary>
    public static MasterObjectMover? Existing => S.Instance;

    public DrawnObject? ActiveObject => m_activeObject;
    public DrawnObject? PreviousObject => m_previousObject;
    public int NumTaps => m_numTaps;
    public bool PlayerRecentlyDraggedOrScaled => m_playerRecentlyDraggedOrScaled;
    public bool IgnoringInputUntilMouseUp => m_ignoringInputUntilMouseUp;

    // --- Queries ---------------------------------------------------------------------------------

    public static bool HasSelectedObjectAndClickOnDifferentObject() =>
        S.Instance?.m_activeObject is { } active && InputManager.MainActionDown
        && !ReferenceEquals(InputManager.GetObjectUnderCursor<DrawnObject>(), active);

    public static bool IsDraggingObject() => S.Instance is { m_activeObject: not null, State: ObjectMovementStateID.ObjectDragging };

    public static bool MainActionResidesInsideSelectionArea()
    {
        if (ScrollLockActive())
        {
            return true;
        }
        float x = InputManager.MouseFingerXPercent;
        float y = InputManager.MouseFingerYPercent;
        const float lo = k_suppressSelectWithinPercentOfScreenEdge, hi = 1f - k_suppressSelectWithinPercentOfScreenEdge;
        return x >= lo && x <= hi && y >= lo && y <= hi;
    }

    public static bool MainActionDownInsideSelectionArea() => InputManager.MainActionDown && MainActionResidesInsideSelectionArea();

    public ObjectMoverStatus TestClickIndicator()
    {
        if (m_activeObject == null)
        {
            return ObjectMoverStatus.None;
        }
        return State switch
        {
            ObjectMovementStateID.ObjectDragging => ObjectMoverStatus.Drag,
            ObjectMovementStateID.ObjectSelected_MouseDown => m_tapTimer.Done ? ObjectMoverStatus.Canceled : ObjectMoverStatus.Click,
            _ => ObjectMoverStatus.None,
        };
    }

    public float TapTimerPercent() => m_tapTimer.Done ? 0f : m_tapTimer.PercentLeft;

    /// <summary>The pointer plus the grab offset (the offset truncated to whole pixels).</summary>
    public float OffsetMouseX => m_input.MouseFingerX + (int)m_originalClickPointOffsetFromRoot.X;

    public float OffsetMouseY => m_input.MouseFingerY + (int)m_originalClickPointOffsetFromRoot.Y;

    // --- Life ------------------------------------------------------------------------------------

    public void SceneChangeCleanup()
    {
        State = ObjectMovementStateID.None;
        m_activeObject = null;
        m_previousObject = null;
        m_numTaps = 0;
        m_playerRecentlyDraggedOrScaled = false;
        // The scene's objects go with it, and what was pushed aside or pointed at with them.
        m_pusher = null;
        m_pushList.Clear();
        m_greenArrows.Clear();
    }

    // --- The moves in progress: what the drag pushes aside, where the directed moves' arrows point ----------

    /// <summary>The object whose drag shows <see cref="m_pushList"/>, or none: only the object in hand pushes.</summary>
    private DrawnObject? m_pusher;

    /// <summary>Occupants of the pusher's target cell block, shown pushed aside.</summary>
    private readonly List<DrawnObject> m_pushList = new();

    /// <summary>The destination of each object moving to where the player sent it, while its green arrow shows.</summary>
    private readonly Dictionary<DrawnObject, Vector2> m_greenArrows = new(ReferenceEqualityComparer.Instance);

    /// <summary>The occupants the object's drag shows pushed aside; none when it pushes nothing.</summary>
    public IReadOnlyList<DrawnObject>? PushListOf(DrawnObject obj) => ReferenceEquals(obj, m_pusher) ? m_pushList : null;

    /// <summary>
    /// The object's target changed: occupants no longer on the target stop being pushed, the target's new ones
    /// (not the object itself) are pushed aside; an empty target ends the push.
    /// </summary>
    public void UpdatePushList(DrawnObject pusher, MetaCell? target)
    {
        List<DrawnObject>? occupants = target?.GetOccupants();
        if (target == null || occupants == null || occupants.Count == 0)
        {
            ClearPushList(pusher);
            return;
        }
        if (ReferenceEquals(pusher, m_pusher))
        {
            for (int i = m_pushList.Count - 1; i >= 0; i--)
            {
                if (!occupants.Contains(m_pushList[i]))
                {
                    RemoveFromPushList(pusher, i);
                }
            }
        }
        foreach (DrawnObject occupant in occupants)
        {
            if (!ReferenceEquals(occupant, pusher) && !(ReferenceEquals(pusher, m_pusher) && m_pushList.Contains(occupant)))
            {
                AddToPushList(pusher, occupant, target);
            }
        }
    }

    /// <summary>One more occupant pushed aside by the object's drag; a push another object left behind ends first.</summary>
    public void AddToPushList(DrawnObject pusher, DrawnObject occupant, MetaCell pushZone)
    {
        if (!ReferenceEquals(pusher, m_pusher))
        {
            if (m_pusher != null)
            {
                ClearPushList(m_pusher);
            }
            m_pusher = pusher;
        }
        m_pushList.Add(occupant);
        ObjectAnim.PlayPushed(occupant, pushZone);
    }

    /// <summary>The occupant at the index stops being pushed (nothing for an index out of the list or another object's push).</summary>
    public void RemoveFromPushList(DrawnObject pusher, int index)
    {
        if (!ReferenceEquals(pusher, m_pusher) || index < 0 || index >= m_pushList.Count)
        {
            return;
        }
        DrawnObject removed = m_pushList[index];
        m_pushList.RemoveAt(index);
        ObjectAnim.StopPushed(removed);
    }

    /// <summary>The object's push ends: every occupant it pushed goes back, last first.</summary>
    public void ClearPushList(DrawnObject pusher)
    {
        if (!ReferenceEquals(pusher, m_pusher))
        {
            return;
        }
        for (int i = m_pushList.Count - 1; i >= 0; i--)
        {
            RemoveFromPushList(pusher, i);
        }
        m_pusher = null;
    }

    /// <summary>Where the object's green arrow points while it moves where the player sent it; none without an arrow.</summary>
    public Vector2? GreenArrowOf(DrawnObject obj) => m_greenArrows.TryGetValue(obj, out Vector2 point) ? point : null;

    /// <summary>The object's arrow now points at the point.</summary>
    public void SetGreenArrow(DrawnObject obj, Vector2 point) => m_greenArrows[obj] = point;

    /// <summary>The object's arrow went (it landed, moved elsewhere, or the object is gone).</summary>
    public void ForgetGreenArrow(DrawnObject obj) => m_greenArrows.Remove(obj);

    public void DeselectIfActiveObject(DrawnObject obj, bool calledFromDrawnObjectDeselect)
    {
        if (ReferenceEquals(obj, m_activeObject))
        {
            DeselectActiveObject(calledFromDrawnObjectDeselect);
        }
    }

    public void DeselectActiveObject(bool calledFromDrawnObjectDeselect = false)
    {
        State = ObjectMovementStateID.None;
        DrawnObject? obj = m_activeObject;
        if (obj == null)
        {
            return;
        }
        m_previousObject = obj;
        m_activeObject = null;
        if (!calledFromDrawnObjectDeselect)
        {
            obj.Deselect();
        }
    }

    // --- The per-frame step ----------------------------------------------------------------------

    public void LateUpdate_Custom()
    {
        if (m_input.PointerOverWidget)
        {
            return;
        }
        if (Hook.Installed(m_state.IsAnyShopShowing, "MasterObjectMover.IsAnyShopShowing")() || Game.IsModalShowingInLevel)
        {
            if (m_input.MainActionDown)
            {
                m_ignoringInputUntilMouseUp = true;
            }
            return;
        }
        if (m_ignoringInputUntilMouseUp)
        {
            if (!m_input.MainActionDown)
            {
                m_ignoringInputUntilMouseUp = false;
            }
            return;
        }
        if (Game.IsSimulationPaused)
        {
            return;
        }
        CameraManager? camera = CameraManager.Instance;
        if ((camera != null && camera.CameraBeingDragged()) || m_input.FingerCount > 1)
        {
            m_playerRecentlyDraggedOrScaled = true;
            return;
        }
        if (m_activeObject == null && camera != null && camera.CameraInPreDragBuffer())
        {
            return;
        }
        float dt = GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;
        switch (State)
        {
            case ObjectMovementStateID.None:
                Update_None(dt);
                break;
            case ObjectMovementStateID.ObjectSelected_MouseDown:
                Update_SelectedMouseDown(dt);
                break;
            case ObjectMovementStateID.ObjectSelected_NoMouseDown:
                Update_SelectedNoMouseDown(dt);
                break;
            case ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnSameObject:
                Update_ReclickSameObject(dt);
                break;
            case ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNothingSelectable:
                Update_ReclickNothingSelectable();
                break;
            case ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNewSelectableObject:
                Update_ReclickNewSelectable();
                break;
            case ObjectMovementStateID.MonsterSelected_ReclickMouseDownOnNonMonster:
                Update_MonsterReclickNonMonster();
                break;
            case ObjectMovementStateID.ObjectSwapTriggered_MouseStillDown:
                if (!m_input.MainActionDown)
                {
                    State = ObjectMovementStateID.None;
                }
                break;
            case ObjectMovementStateID.ObjectDragging:
                Update_Dragging();
                break;
            default:
                GuiManager.ErrorMessage("ERROR. Unhandled state in MasterObjectMover: " + State);
                break;
        }
    }

    private void Update_None(float dt)
    {
        m_tapTimer.Update(dt);
        if (!MainActionDownInsideSelectionArea())
        {
            return;
        }
        if ((m_input.ObjectUnderCursor as DrawnObject) is { } target)
        {
            TrySelect(target);
        }
        if (m_input.CellUnderCursor is Cell { Dead: true } cell)
        {
            Hooks.TouchedDeadLand(cell);
        }
    }

    private void Update_SelectedMouseDown(float dt)
    {
        if (!Verify())
        {
            return;
        }
        m_tapTimer.Update(dt);
        DrawnObject obj = m_activeObject!;
        if (!m_input.MainActionDown)
        {
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            if (MovedFarEnough() || m_tapTimer.Done)
            {
                return;
            }
            m_numTaps++;
            if (!(ReferenceEquals(obj, m_previousObject) && DoubleTapCheck(obj)))
            {
                m_numTaps = 1;
                if (Hooks.OnlyOneTap(obj))
                {
                    State = ObjectMovementStateID.None;
                }
                Hooks.Tapped(obj);
            }
            m_tapTimer.Reset();
            return;
        }
        if (obj.IsInADraggableState)
        {
            TryStartDrag();
        }
    }

    private void Update_SelectedNoMouseDown(float dt)
    {
        m_tapTimer.Update(dt);
        if (!Verify() || !m_input.MainActionDown)
        {
            return;
        }
        DrawnObject? target = MainActionResidesInsideSelectionArea() ? (m_input.ObjectUnderCursor as DrawnObject) : null;
        if (ReferenceEquals(target, m_activeObject))
        {
            RecordClickPoint(target!);
            State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnSameObject;
            return;
        }
        if (!m_state.MouseDownOnNewObjectAlwaysSelectsNewObject && Hooks.IsMonster(m_activeObject!) && (target == null || !Hooks.IsMonster(target)))
        {
            State = ObjectMovementStateID.MonsterSelected_ReclickMouseDownOnNonMonster;
        }
        else if (target == null || !target.IsInASelectableState)
        {
            State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNothingSelectable;
        }
        else if (m_state.MouseDownOnNewObjectAlwaysSelectsNewObject)
        {
            TrySelect(target);
        }
        else
        {
            State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNewSelectableObject;
        }
        m_playerRecentlyDraggedOrScaled = false;
        ResetTaps();
    }

    private void Update_ReclickSameObject(float dt)
    {
        m_tapTimer.Update(dt);
        if (!Verify())
        {
            return;
        }
        DrawnObject obj = m_activeObject!;
        if (!m_input.MainActionDown)
        {
            if (!m_tapTimer.Done)
            {
                m_numTaps++;
                if (!DoubleTapCheck(obj))
                {
                    Hooks.Tapped(obj);
                }
            }
            DeselectActiveObject();
            return;
        }
        if (obj.IsInADraggableState)
        {
            TryStartDrag();
        }
    }

    private void Update_ReclickNothingSelectable()
    {
        if (!Verify() || m_input.MainActionDown)
        {
            return;
        }
        ReleaseOnNothing();
    }

    private void ReleaseOnNothing()
    {
        if (m_playerRecentlyDraggedOrScaled)
        {
            m_playerRecentlyDraggedOrScaled = false;
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            ResetTaps();
            return;
        }
        Relocate();
    }

    private void Update_ReclickNewSelectable()
    {
        if (!Verify() || m_input.MainActionDown)
        {
            return;
        }
        if (m_playerRecentlyDraggedOrScaled)
        {
            m_playerRecentlyDraggedOrScaled = false;
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            ResetTaps();
            return;
        }
        DrawnObject? target = (m_input.ObjectUnderCursor as DrawnObject);
        if (m_state.AllowTapTapToSwapObjects)
        {
            if (target == null || ReferenceEquals(target, m_activeObject))
            {
                m_playerRecentlyDraggedOrScaled = false;
                State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
                ResetTaps();
            }
            else if (target.IsInADraggableState && m_activeObject!.TrySwapObjectWith_OrMatchOverlap(target))
            {
                DeselectActiveObject();
                State = ObjectMovementStateID.ObjectSwapTriggered_MouseStillDown;
            }
            else
            {
                TrySelect(target);
            }
            return;
        }
        if (target != null)
        {
            TrySelect(target);
        }
        else
        {
            State = ObjectMovementStateID.ObjectSelected_ReclickMouseDownOnNothingSelectable;
        }
    }

    private void Update_MonsterReclickNonMonster()
    {
        if (!Verify())
        {
            return;
        }
        if ((m_input.ObjectUnderCursor as DrawnObject) is { } target && Hooks.IsEnemy(target))
        {
            DrawnObject dragon = m_activeObject!;
            Hooks.InitiatePlayerDirectedAttackOn(dragon, target);
            DeselectActiveObject();
            return;
        }
        if (!m_input.MainActionDown)
        {
            ReleaseOnNothing();
        }
    }

    private void Update_Dragging()
    {
        if (!Verify())
        {
            return;
        }
        DrawnObject obj = m_activeObject!;
        if (!m_input.MainActionDown)
        {
            obj.PlayerDroppedFromDrag();
            DeselectActiveObject();
            return;
        }
        Vector2 screen = k_useOffsetMousePosition ? new Vector2(OffsetMouseX, OffsetMouseY) : m_input.MouseFingerPosition;
        Vector3 world = m_input.ScreenToWorld(screen);
        var dragPoint = new Vector3(world.X, world.Y, 0f);
        Board? board = Board.Instance;
        if (obj.Definition.RequiresCellPlacement && board != null && board.InBounds_WorldSpace(dragPoint.X, dragPoint.Y, true))
        {
            MetaCell? meta = board.GetMetaCell_CenteredOn(dragPoint.X, dragPoint.Y, obj, false);
            if (meta != null)
            {
                obj.UpdateDragOrClickTargetCell(meta);
                if (obj.State == MatchStateID.SwoopingToCell)
                {
                    obj.m_userDirectedOnGridSwoop = true;
                }
            }
        }
        if (obj.Dragging_CanBeMovedMOM)
        {
            Vector2 before = obj.Position2D;
            obj.SetRootPosition(dragPoint.X, dragPoint.Y);
            obj.OnDrag(new Vector2(dragPoint.X, dragPoint.Y) - before);
        }
    }

    // --- Common steps ----------------------------------------------------------------------------

    private bool Verify()
    {
        DrawnObject? obj = m_activeObject;
        if (obj != null && !obj.IsDestroyed && !obj.IsDying && !obj.IsFlyingToUI)
        {
            return true;
        }
        DeselectActiveObject();
        State = ObjectMovementStateID.None;
        return false;
    }

    private void TrySelect(DrawnObject target)
    {
        if (target.IsInASelectableState)
        {
            if (m_activeObject != null && !ReferenceEquals(m_activeObject, target))
            {
                DeselectActiveObject();
            }
            m_activeObject = target;
            RecordClickPoint(target);
            target.Select();
            m_tapTimer.Reset();
            State = ObjectMovementStateID.ObjectSelected_MouseDown;
        }
        else if (Hooks.InFarming(target))
        {
            Hooks.TapForFarm(target);
        }
    }

    private void RecordClickPoint(DrawnObject target)
    {
        m_originalClickPoint = m_input.MouseFingerPosition;
        OrthoCameraScreen(target.Position, out Vector2 rootOnScreen);
        m_originalClickPointOffsetFromRoot = rootOnScreen - m_originalClickPoint;
    }

    private void OrthoCameraScreen(Vector3 world, out Vector2 screen) =>
        screen = m_input.WorldToScreen(world) is { } s ? s : new Vector2(world.X, world.Y);

    private bool MovedFarEnough() =>
        m_input.ScreenToInches(Vector2.Distance(m_originalClickPoint, m_input.MouseFingerPosition)) > k_screenInchesToInitiateObjectDrag;

    private void TryStartDrag()
    {
        if (MovedFarEnough())
        {
            State = ObjectMovementStateID.ObjectDragging;
            m_activeObject!.StartingDrag();
        }
    }

    private bool DoubleTapCheck(DrawnObject obj)
    {
        bool succeeded = false;
        if (m_tapTimer.Done)
        {
            m_numTaps = 0;
        }
        else if (m_numTaps == 2)
        {
            Hooks.DoubleTapped(obj);
            m_numTaps = 0;
            succeeded = true;
        }
        m_tapTimer.Reset();
        return succeeded;
    }

    private void ResetTaps()
    {
        m_numTaps = 0;
        m_tapTimer.Reset();
    }

    /// <summary>Tap-to-move: sends the selected object to the tapped position (world point at depth 0).</summary>
    private void Relocate()
    {
        DrawnObject obj = m_activeObject!;
        Vector3 w = m_input.ScreenToWorld(m_input.MouseFingerPosition);
        var point = new Vector3(w.X, w.Y, 0f);
        Board? board = Board.Instance;
        Vector2 grid = Board.MapWorldToGrid(point.X, point.Y);
        if (board == null || !board.InBounds((int)MathF.Floor(grid.X), (int)MathF.Floor(grid.Y), true) || grid.X < 0f || grid.Y < 0f)
        {
            State = ObjectMovementStateID.ObjectSelected_NoMouseDown;
            ResetTaps();
            return;
        }
        if (obj.Definition.RequiresCellPlacement)
        {
            MetaCell? meta = board.GetMetaCell_CenteredOn(point.X, point.Y, obj, false);
            if (meta == null || !obj.IsInADraggableState || !meta.CanBeOccupiedBy(obj) || meta.IsFullyOccupiedBy(obj, true))
            {
                DeselectActiveObject();
                ResetTaps();
                return;
            }
            obj.UpdateDragOrClickTargetCell(meta, greenArrow: true);
            if (obj.State == MatchStateID.SwoopingToCell)
            {
                obj.m_userDirectedOnGridSwoop = true;
            }
        }
        else if (obj.Dragging_CanBeMovedMOM)
        {
            obj.SwoopOffGridTo(new Vector2(point.X, point.Y), showArrow: true, playerDirected: true);
        }
        DeselectActiveObject();
    }
}
