using System.Globalization;
using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.shell.input;
using EngineTween = Orrowin.Engine.Tweens.Tween;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.shell.camera;

public enum CameraStateID
{
    Idle = 0,
    PreDragBuffer = 1,
    Drag = 2,
    DragResidual = 3,
    GlideToFollowTarget = 4,
    Follow = 5,
    JumpToObject = 6,
    JumpToPosition = 7,
    GlideToPosition = 8,
}

/// <summary>
/// The component on the game's orthographic camera of a level, the camp or the world map. Each frame it
/// runs one state of its camera machine (idle, waiting to see whether a press becomes a drag, dragging,
/// drifting after the drag, gliding to or following an object, jumping, gliding to a point), then applies
/// pinch or wheel zoom, springs back inside its bounds and adds the camera shake. The object mover and
/// the camera share the finger: a press the mover takes (<see cref="PressBelongsToObjectMover"/>) never
/// drags the camera.
/// </summary>
public sealed class CameraManager : Component
{
    public const float k_zoomMultiplier = 0.12f;
    public const float k_zoomNarrowest_InLevel = 1f;
    public const float k_zoomWidest_InLevel = 35f;
    public const float k_zoomWidest_InPuzzleEvent = 4.72f;
    public const float k_zoomNarrowest_WorldMap = 3f;
    public const float k_zoomWidest_WorldMap = 3f;
    public const float k_outOfBoundsSpringFactor = 0.33f;
    public const float k_SwoopDistanceRatioToCoverPer60thSecond = 0.075f;
    public const float k_SwoopDistanceTolerance = 0.01f;
    public const int k_dragDisplacementHistorySize = 4;
    public const int k_dragDisplacement_numRecentFramesToDropForResidualVelocity = 1;
    public const float k_residualVelocityMagnitudeTolerance = 0.0025f;
    public const float k_edgeScrollZone = 0.075f;
    public const float k_edgeScrollMaxSpeed = 0.55f;
    public const float k_dragScreenThresholdInches = 0.15f;
    public const float k_residualDragTime_Level = 0.5f;
    public const float k_residualDragTime_WorldMap = 1.5f;
    public const float k_worldMapSize = 3f;
    public const float k_cameraZ = -10f;
    public const float k_worldMapMinLocalX = -5f;
    public const string k_shakeTargetName = "CameraShakeTarget";

    /// <summary>The camera manager of one game and its pause.</summary>
    private sealed class PerGame
    {
        public CameraManager? Instance;
        public bool Pause;
    }

    private static PerGame S => GameContext.Current.Get<PerGame>();

    /// <summary>While set no camera drag starts and follow targets are not cleared (zoom tweens hold it).</summary>
    public static bool Pause { get => S.Pause; set => S.Pause = value; }

    /// <summary>
    /// Whether the press of this frame belongs to the object mover: dragging is allowed, a draggable board
    /// object is under the pointer, no other object is selected, and the pointer is in the selection area.
    /// The object mover sets it.
    /// </summary>
    public static Func<bool>? PressBelongsToObjectMover { get => s_pressBelongsToObjectMoverHook.ValueOrNull; set => s_pressBelongsToObjectMoverHook.Value = value; }
    private static readonly Hook<Func<bool>> s_pressBelongsToObjectMoverHook = new("CameraManager.PressBelongsToObjectMover");

    /// <summary>Whether the object mover drags an object now (edge scrolling runs only then). The mover sets it.</summary>
    public static Func<bool>? IsObjectMoverDragging { get => s_isObjectMoverDraggingHook.ValueOrNull; set => s_isObjectMoverDraggingHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isObjectMoverDraggingHook = new("CameraManager.IsObjectMoverDragging");

    /// <summary>
    /// The debug labels of the screen's interface handler (level, camp or world-map heads-up; it sets
    /// this). With the camera's debug switches on, the first shows the camera's position and size and
    /// the second is emptied.
    /// </summary>
    public static Func<IReadOnlyList<UiLabel>?>? ScreenDebugLabels { get => s_screenDebugLabelsHook.ValueOrNull; set => s_screenDebugLabelsHook.Value = value; }
    private static readonly Hook<Func<IReadOnlyList<UiLabel>?>> s_screenDebugLabelsHook = new("CameraManager.ScreenDebugLabels");

    /// <summary>Whether the scene is a level, the camp or the world map (the scenes whose screens carry the debug labels).</summary>
    public static Func<bool> InDebugTextScene { get => s_inDebugTextSceneHook.Value; set => s_inDebugTextSceneHook.Value = value; }
    private static readonly Hook<Func<bool>> s_inDebugTextSceneHook = new("CameraManager.InDebugTextScene");

    /// <summary>The per-game camera state of this manager's own game (its host's), taken once.</summary>
    private PerGame? m_game;

    private PerGame Own => m_game ??= GameContext.OfHost(Host).Get<PerGame>();

    private Component_ShakeWatcher? m_shakeHandler;
    private float _swoopSpeed = k_SwoopDistanceRatioToCoverPer60thSecond;
    private OrthoCamera? m_camera;
    private SceneObject? m_target;
    private Vector3 m_focusPoint;
    private Vector3 m_centerOffset;
    private readonly Timer m_residualDragTimer = new(1f, false);
    private readonly Queue<Vector3> m_dragDisplacementHistory = new();
    private Vector3 m_residualVelocity, m_residualVelocityAtMouseUp;
    private Vector3 m_initialDragTapLocation_Screen;
    private Action? _onCameraTransitionComplete;
    private ZoomJob? m_zoomJob;

    public CameraStateID State { get; private set; } = CameraStateID.Idle;
    public float StartingZoom { get; private set; }
    public bool LockedToHorizontal;
    public Rect bounds;
    public bool isLocked;
    public float zoomMin = k_zoomNarrowest_InLevel;
    public float zoomMax = k_zoomWidest_InLevel;
    public float residualDragTime = 2f;
    public float halfWidth;

    /// <summary>The camera manager of the current scene.</summary>
    public static CameraManager? Instance => S.Instance is { IsDestroyed: false } found ? found : null;

    /// <summary>The camera of every screen-to-world conversion in the game.</summary>
    public static OrthoCamera? Camera => Instance?.m_camera;

    /// <summary>A 16:9 view of the start camera's size: the view's size while a scene has no camera.</summary>
    public static readonly Vector2 k_defaultViewWorldSize = new(16f, 9f);

    /// <summary>The world width and height the game camera sees now (objects flying to the interface cross it at a fixed share a second).</summary>
    public static Vector2 ViewWorldSize() => Camera is { } camera && camera.ViewportSize.Y > 0f
        ? new Vector2(camera.VisibleWorldRect.Width, camera.VisibleWorldRect.Height)
        : k_defaultViewWorldSize;

    public static Component_ShakeWatcher? ShakeHandler => Instance?.m_shakeHandler;

    protected override void Awake()
    {
        // The manager belongs to the game of its own host, whichever game is current.
        Own.Instance = this;
        m_camera = SceneObject.GetComponent<OrthoCamera>();
        if (m_camera == null)
        {
            GuiManager.ErrorMessage("Camera Manager needs a Camera component set on it.", true);
            return;
        }
        StartingZoom = m_camera.Size;
        Vector2 view = m_camera.ViewportSize;
        halfWidth = view.X / view.Y * k_worldMapSize;
        if (m_shakeHandler == null)
        {
            // The shake target: impact shakes move it, and the camera follows its movement each frame.
            var target = new SceneObject(Host, k_shakeTargetName, SceneObject);
            m_shakeHandler = target.AddComponent<Component_ShakeWatcher>();
        }
    }

    protected override void OnDestroy()
    {
        m_zoomJob?.Finish(false);
        m_zoomJob = null;
        if (Own.Instance == this)
        {
            Own.Instance = null;
        }
    }

    /// <summary>The shake watcher whose movement is added each frame (scene data).</summary>
    public void SetShakeHandler(Component_ShakeWatcher? watcher) => m_shakeHandler = watcher;

    // --- Scene settings ------------------------------------------------------------------------

    /// <summary>The settings of a level or the camp; the bounds come from the board build.</summary>
    public void ConfigureForLevel(Rect boardBounds, bool scorePuzzleEvent = false, bool scrollLock = false)
    {
        zoomMin = k_zoomNarrowest_InLevel;
        zoomMax = scorePuzzleEvent ? k_zoomWidest_InPuzzleEvent : k_zoomWidest_InLevel;
        LockedToHorizontal = false;
        isLocked = scrollLock;
        residualDragTime = k_residualDragTime_Level;
        bounds = boardBounds;
        KeepZoomInLimits();
    }

    public void ConfigureForWorldMap(Rect worldMapBounds)
    {
        zoomMin = k_zoomNarrowest_WorldMap;
        zoomMax = k_zoomWidest_WorldMap;
        LockedToHorizontal = true;
        isLocked = false;
        residualDragTime = k_residualDragTime_WorldMap;
        bounds = worldMapBounds;
        KeepZoomInLimits();
    }

    /// <summary>The zoom a board's save or start values gave is kept inside the limits the scene has just set.</summary>
    private void KeepZoomInLimits()
    {
        if (m_camera != null)
        {
            Zoom = ClampZoom(Zoom);
        }
    }

    // --- Position and size ---------------------------------------------------------------------

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector2 Position2D => new(Position.X, Position.Y);
    public float X => Position.X;
    public float Y => Position.Y;
    public float Z => Position.Z;
    public Vector2 Position2DLeft => new(X - halfWidth, Y);
    public Vector2 Position2DRight => new(X + halfWidth, Y);

    /// <summary>The orthographic size (smaller is closer).</summary>
    public float Zoom
    {
        get => m_camera?.Size ?? StartingZoom;
        set
        {
            if (m_camera != null && value > 0f && float.IsFinite(value))
            {
                m_camera.Size = value;
            }
        }
    }

    public float ZoomCounteractionScale => StartingZoom > 0f ? Zoom / StartingZoom : 1f;

    public Vector3 ScreenSizeInWorldCoords => WorldOf(TopRightScreen) - WorldOf(Vector2.Zero with { Y = ViewSize.Y });

    public Vector3 ScreenCenterWorldCoords => (WorldOf(TopRightScreen) + WorldOf(Vector2.Zero with { Y = ViewSize.Y })) * 0.5f;

    public float ScreenWidthHeightFactorInWorldCoords
    {
        get
        {
            Vector3 s = ScreenSizeInWorldCoords;
            return (s.X + s.Y) / 2f;
        }
    }

    private Vector2 ViewSize => m_camera?.ViewportSize ?? new Vector2(1280f, 720f);

    private Vector2 TopRightScreen => new(ViewSize.X, 0f);

    private Vector3 WorldOf(Vector2 screen) => m_camera?.ScreenToWorld(screen) ?? new Vector3(screen, 0f);

    public float HorizontalLockYPos
    {
        get
        {
            if (LockedToHorizontal)
            {
                return bounds.Center.Y;
            }
            GuiManager.ErrorMessage("Trying to get a Horizontal Lock Position for the camera when it's not supposed to be locked to the Horizontal.");
            return Y;
        }
    }

    // --- Queries -------------------------------------------------------------------------------

    public bool CameraBeingDragged() => State == CameraStateID.Drag;
    public bool CameraInPreDragBuffer() => State == CameraStateID.PreDragBuffer;
    public bool IsIdle() => State == CameraStateID.Idle;
    public float GetGlideTargetDistance() => Vector3.Distance(Position, m_focusPoint + m_centerOffset);
    public Vector3 CenterOffset => m_centerOffset;

    // --- Per-frame step ------------------------------------------------------------------------

    private static float FrameTime => GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;

    public void LateUpdate_Custom()
    {
        if (m_camera == null)
        {
            return;
        }
        switch (State)
        {
            case CameraStateID.Idle:
                if (!CheckForDrag())
                {
                    CheckForEdgeScroll();
                }
                break;
            case CameraStateID.PreDragBuffer:
                UpdatePreDragBuffer();
                break;
            case CameraStateID.Drag:
                UpdateDrag();
                break;
            case CameraStateID.DragResidual:
                UpdateDragResidual();
                break;
            case CameraStateID.GlideToFollowTarget:
                if (TargetGone)
                {
                    ClearFollowTargetInternal();
                }
                else if (!CheckForDrag())
                {
                    GlideToFollowTarget();
                }
                break;
            case CameraStateID.Follow:
                if (TargetGone)
                {
                    ClearFollowTargetInternal();
                }
                else
                {
                    PutOn(TargetCenter + m_centerOffset);
                    CheckForDrag();
                }
                break;
            case CameraStateID.JumpToObject:
                if (!TargetGone)
                {
                    PutOn(TargetCenter + m_centerOffset);
                }
                State = CameraStateID.Idle;
                break;
            case CameraStateID.JumpToPosition:
                PutOn(m_focusPoint + m_centerOffset);
                State = CameraStateID.Idle;
                break;
            case CameraStateID.GlideToPosition:
                GlideToPosition();
                break;
            default:
                GuiManager.ErrorMessage("Unhandled State in CameraManager LateUpdate_Custom(): " + State);
                break;
        }
        CheckForZoom();
        StayInBounds();
        UpdateDebugText();
        ApplyShake();
        UpdateZoomJob();
    }

    private void UpdateDebugText()
    {
        if (!DEBUG.CameraDebugCoordsEnabled && !DEBUG.CameraDebugStateEnabled || !InDebugTextScene())
        {
            return;
        }
        if (ScreenDebugLabels?.Invoke() is not { Count: > 0 } labels)
        {
            return;
        }
        Vector3 p = Position;
        labels[0].Text = string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}) Zoom: {2:F2}", p.X, p.Y, Zoom);
        if (labels.Count > 1)
        {
            labels[1].Text = "";
        }
    }

    private bool TargetGone => m_target == null || m_target.IsDestroyed;

    private Vector3 TargetCenter => m_target!.Transform.Position;

    /// <summary>Puts the camera on a point, keeping its own depth.</summary>
    private void PutOn(Vector3 point) => Position = new Vector3(point.X, point.Y, Z);

    private bool CheckForDrag()
    {
        if (InputManager.WUI_HasPriority || Own.Pause || InputManager.InputBlocked || !InputManager.InputJustPressed(KeyInputID.MainAction))
        {
            return false;
        }
        if (PressBelongsToObjectMover?.Invoke() == true)
        {
            return false;
        }
        m_target = null;
        State = CameraStateID.PreDragBuffer;
        m_centerOffset = Vector3.Zero;
        m_initialDragTapLocation_Screen = new Vector3(InputManager.MouseFingerX, InputManager.MouseFingerY, 0f);
        m_dragDisplacementHistory.Clear();
        return true;
    }

    private void UpdatePreDragBuffer()
    {
        if (InputManager.InputJustReleased(KeyInputID.MainAction))
        {
            State = CameraStateID.Idle;
            return;
        }
        if (isLocked)
        {
            return;
        }
        var start = new Vector2(m_initialDragTapLocation_Screen.X, m_initialDragTapLocation_Screen.Y);
        if (InputManager.ScreenToInches(Vector2.Distance(start, InputManager.MouseFingerPosition)) >= k_dragScreenThresholdInches)
        {
            State = CameraStateID.Drag;
        }
    }

    private void UpdateDrag()
    {
        MoveCamera(-InputManager.MouseFingerFrameDisplacementWorldSpace);
        if (!InputManager.InputJustReleased(KeyInputID.MainAction))
        {
            return;
        }
        State = CameraStateID.DragResidual;
        m_residualDragTimer.Set(residualDragTime);
        m_residualDragTimer.Reset();
        int n = m_dragDisplacementHistory.Count;
        int used = n - k_dragDisplacement_numRecentFramesToDropForResidualVelocity;
        Vector3 sum = Vector3.Zero;
        if (used >= 1)
        {
            int i = 0;
            foreach (Vector3 step in m_dragDisplacementHistory)
            {
                if (i++ >= used)
                {
                    break;
                }
                sum += step;
            }
            sum /= used;
        }
        m_residualVelocity = sum;
        m_residualVelocityAtMouseUp = sum;
    }

    private void UpdateDragResidual()
    {
        if (CheckForDrag())
        {
            return;
        }
        if (!m_residualDragTimer.Done)
        {
            float left = Math.Clamp(m_residualDragTimer.PercentLeft, 0f, 1f);
            float p = left * left * left;
            m_residualVelocity = m_residualVelocityAtMouseUp * p;
            MoveCamera(m_residualVelocity);
            m_residualDragTimer.Update(FrameTime);
            if (m_residualVelocity.Length() <= k_residualVelocityMagnitudeTolerance)
            {
                State = CameraStateID.Idle;
            }
            return;
        }
        State = CameraStateID.Idle;
    }

    /// <summary>Moves the camera by a world step (drag, drift and edge scrolling).</summary>
    private void MoveCamera(Vector3 movement)
    {
        Vector3 p = Position;
        float y = LockedToHorizontal ? HorizontalLockYPos : p.Y + movement.Y;
        Position = new Vector3(p.X + movement.X, y, p.Z + movement.Z);
        if (State == CameraStateID.Drag)
        {
            m_dragDisplacementHistory.Enqueue(LockedToHorizontal ? movement with { Y = 0f } : movement);
            if (m_dragDisplacementHistory.Count > k_dragDisplacementHistorySize)
            {
                m_dragDisplacementHistory.Dequeue();
            }
        }
    }

    private void CheckForEdgeScroll()
    {
        if (isLocked || IsObjectMoverDragging?.Invoke() != true)
        {
            return;
        }
        float ex = EdgeExcess(InputManager.MouseFingerXPercent);
        float ey = EdgeExcess(InputManager.MouseFingerYPercent);
        if (ex == 0f && ey == 0f)
        {
            return;
        }
        float widthPx = ViewSize.X;
        float ppu = m_camera!.PixelsPerUnit;
        float dt = FrameTime;
        float dx = ex / k_edgeScrollZone * k_edgeScrollMaxSpeed * widthPx * dt / ppu;
        // Screen y grows downward: a pointer near the top edge scrolls the world view up.
        float dy = -ey / k_edgeScrollZone * k_edgeScrollMaxSpeed * widthPx * dt / ppu;
        MoveCamera(new Vector3(dx, dy, 0f));
    }

    private static float EdgeExcess(float fraction)
    {
        if (fraction < k_edgeScrollZone)
        {
            return fraction - k_edgeScrollZone;
        }
        if (fraction > 1f - k_edgeScrollZone)
        {
            return fraction - (1f - k_edgeScrollZone);
        }
        return 0f;
    }

    private void GlideToFollowTarget()
    {
        float s = FrameTime * 60f * k_SwoopDistanceRatioToCoverPer60thSecond;
        Vector3 c = Position;
        Vector3 t = TargetCenter + m_centerOffset;
        t.Z = c.Z;
        Vector3 next = c + (t - c) * s;
        if (Vector3.Distance(next, t) <= k_SwoopDistanceTolerance)
        {
            Position = t;
            State = CameraStateID.Follow;
            return;
        }
        Position = next;
    }

    private void GlideToPosition()
    {
        float s = _swoopSpeed * FrameTime * 60f;
        Vector3 c = Position;
        Vector3 t = m_focusPoint + m_centerOffset;
        t.Z = c.Z;
        Vector3 next = c + (t - c) * s;
        if (Vector3.Distance(next, t) > k_SwoopDistanceTolerance)
        {
            Position = next;
            return;
        }
        if (_onCameraTransitionComplete != null)
        {
            Action done = _onCameraTransitionComplete;
            _onCameraTransitionComplete = null;
            _swoopSpeed = k_SwoopDistanceRatioToCoverPer60thSecond;
            done();
        }
        State = CameraStateID.Idle;
        PutOn(m_focusPoint + m_centerOffset);
        m_centerOffset = Vector3.Zero;
    }

    /// <summary>Pinch or wheel zoom within the scene's limits.</summary>
    public void CheckForZoom()
    {
        float u = InputManager.ZoomUnits;
        if (u == 0f)
        {
            InputManager.ZoomSkipped();
            return;
        }
        if (DEBUG.PrintInput)
        {
            Globals.LogEngineMessage("Zoom detected: " + u.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        InputManager.PreZoom();
        float size = Zoom;
        Zoom = Math.Clamp(size - 10f * u * k_zoomMultiplier * size, zoomMin, zoomMax);
        InputManager.PostZoom();
    }

    /// <summary>Springs the camera back toward its bounds (on the world map both view edges must lie inside).</summary>
    public void StayInBounds()
    {
        if (DEBUG.CameraBoundsUnlocked || bounds.Width <= 0f && bounds.Height <= 0f)
        {
            return;
        }
        Vector3 p = Position;
        // A view that rests on an edge (its rounding a hair outside) counts as inside, so that a glide setting out
        // from the edge is not stopped on its first frame.
        bool inside = LockedToHorizontal
            ? WithinBounds(p.X - halfWidth, p.Y) && WithinBounds(p.X + halfWidth, p.Y)
            : WithinBounds(p.X, p.Y);
        if (inside)
        {
            return;
        }
        if (LockedToHorizontal && p.X <= k_worldMapMinLocalX)
        {
            Transform.LocalPosition = Transform.LocalPosition with { X = k_worldMapMinLocalX };
            p = Position;
        }
        float left = LockedToHorizontal ? p.X - halfWidth : p.X;
        float right = LockedToHorizontal ? p.X + halfWidth : p.X;
        float e = left < bounds.X ? bounds.X - left : right > bounds.XMax ? bounds.XMax - right : 0f;
        float g = p.Y < bounds.Y ? (bounds.Y - p.Y) * k_outOfBoundsSpringFactor
            : p.Y > bounds.YMax ? (bounds.YMax - p.Y) * k_outOfBoundsSpringFactor : 0f;
        var next = new Vector3(p.X + k_outOfBoundsSpringFactor * e, p.Y + g, p.Z);
        if (LockedToHorizontal)
        {
            next.Y = HorizontalLockYPos;
        }
        next.Z = k_cameraZ;
        Position = next;
        if (State >= CameraStateID.GlideToFollowTarget)
        {
            State = CameraStateID.Idle;
            m_centerOffset = Vector3.Zero;
            // The edge ended the glide: whoever waits for it (a cinematic) goes on from here.
            if (_onCameraTransitionComplete != null)
            {
                Action done = _onCameraTransitionComplete;
                _onCameraTransitionComplete = null;
                _swoopSpeed = k_SwoopDistanceRatioToCoverPer60thSecond;
                done();
            }
        }
    }

    private const float k_boundsSlack = 0.001f;

    private bool WithinBounds(float x, float y) =>
        x >= bounds.X - k_boundsSlack && x <= bounds.XMax + k_boundsSlack && y >= bounds.Y - k_boundsSlack && y <= bounds.YMax + k_boundsSlack;

    private void ApplyShake()
    {
        if (m_shakeHandler == null || m_shakeHandler.IsDestroyed)
        {
            return;
        }
        Vector2 shake = m_shakeHandler.ShakeAmountThisFrame;
        Vector3 p = Position;
        Position = new Vector3(p.X + shake.X, p.Y + shake.Y, p.Z);
    }

    // --- Moves requested by other parts --------------------------------------------------------

    public void CenterAt(float worldX, float worldY)
    {
        float y = LockedToHorizontal ? HorizontalLockYPos : worldY;
        m_focusPoint = new Vector3(worldX, y, Z);
        m_centerOffset = Vector3.Zero;
        State = CameraStateID.JumpToPosition;
    }

    /// <summary>Moves the camera so that the world point stands at the point of the (virtual) screen, as a pan there would.</summary>
    public void BringToScreenPoint(Vector2 world, Vector2 screen)
    {
        if (m_camera == null)
        {
            return;
        }
        Vector3 middle = m_camera.ScreenToWorld(m_camera.ViewportSize * 0.5f), at = m_camera.ScreenToWorld(screen);
        CenterAt(world.X + middle.X - at.X, world.Y + middle.Y - at.Y);
    }

    public void CenterOn(SceneObject? target)
    {
        if (target == null)
        {
            GuiManager.ErrorMessage("Requesting the camera to center on a null object in CameraManager.CenterOn().");
            return;
        }
        m_target = target;
        m_centerOffset = Vector3.Zero;
        State = CameraStateID.JumpToObject;
    }

    public void SetFollowTarget(SceneObject? target, bool useGlide)
    {
        if (isLocked)
        {
            return;
        }
        if (target == null)
        {
            GuiManager.ErrorMessage("Requesting the camera to follow a null object in CameraManager.SetFollowTarget().");
            return;
        }
        m_target = target;
        m_centerOffset = Vector3.Zero;
        State = useGlide ? CameraStateID.GlideToFollowTarget : CameraStateID.Follow;
    }

    public void ClearFollowTarget()
    {
        if (Own.Pause)
        {
            return;
        }
        ClearFollowTargetInternal();
    }

    private void ClearFollowTargetInternal()
    {
        m_target = null;
        if (State == CameraStateID.GlideToFollowTarget || State == CameraStateID.Follow)
        {
            State = CameraStateID.Idle;
        }
        m_centerOffset = Vector3.Zero;
    }

    public void SwoopTo(float worldX, float worldY)
    {
        float y = LockedToHorizontal ? HorizontalLockYPos : worldY;
        SwoopTo(worldX, y, 0, 0, 0, 0);
    }

    public void SwoopTo(float worldX, float worldY, int screenLeftXDeltaPx, int screenRightXDeltaPx, int screenBottomYDeltaPx, int screenTopYDeltaPx)
    {
        m_focusPoint = new Vector3(worldX, worldY, Z);
        SetCameraCenterOffset(screenLeftXDeltaPx, screenRightXDeltaPx, screenBottomYDeltaPx, screenTopYDeltaPx);
        State = CameraStateID.GlideToPosition;
    }

    public void SwoopTo(float worldX, float worldY, Action? onTransitionComplete, float swoopSpeed)
    {
        _onCameraTransitionComplete = onTransitionComplete;
        SwoopTo(worldX, worldY);
        _swoopSpeed = swoopSpeed;
    }

    /// <summary>
    /// Offsets the glide target so that it shows in the middle of the free screen area that runs from
    /// <paramref name="left"/> to width + <paramref name="right"/> and <paramref name="bottom"/> to height + <paramref name="top"/>.
    /// </summary>
    public void SetCameraCenterOffset(int left, int right, int bottom, int top)
    {
        Vector2 view = ViewSize;
        int width = (int)view.X, height = (int)view.Y;
        // The margins count from the bottom edge up; the screen's rows count from the top down.
        var a = new Vector2(left + (right + width - left) / 2, height - (bottom + (top + height - bottom) / 2));
        Vector3 offset = WorldOf(new Vector2(width / 2, height / 2)) - WorldOf(a);
        if (LockedToHorizontal)
        {
            offset.Y = 0f;
        }
        offset.Z = 0f;
        m_centerOffset = offset;
    }

    // --- Zoom tween ----------------------------------------------------------------------------

    /// <summary>
    /// Zooms linearly to <paramref name="targetZoom"/> over <paramref name="time"/> seconds, holding
    /// <see cref="Pause"/> meanwhile. True when it ran to the end and one more frame passed uncancelled.
    /// The pause is released however the zoom ends: completed, cancelled, replaced by another zoom, or
    /// ended with the camera.
    /// </summary>
    public Task<bool> TweenZoomTo(float targetZoom, float time, CancellationToken cancellation = default)
    {
        Own.Pause = true;
        m_zoomJob?.Finish(false);
        m_zoomJob = null;
        if (cancellation.IsCancellationRequested)
        {
            Own.Pause = false;
            return Task.FromResult(false);
        }
        var job = new ZoomJob(this, cancellation);
        TweenModule? tweens = Host.GetModule<TweenModule>();
        if (tweens == null || time <= 0f)
        {
            Zoom = targetZoom;
            job.Completed = true;
        }
        else
        {
            float start = Zoom;
            job.Tween = tweens.To(v => Zoom = v, start, targetZoom, time, SceneObject).SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    Zoom = targetZoom;
                    job.Completed = true;
                    Own.Pause = false;
                });
        }
        if (job.Completed)
        {
            Own.Pause = false;
        }
        m_zoomJob = job;
        return job.Result.Task;
    }

    private void UpdateZoomJob()
    {
        ZoomJob? job = m_zoomJob;
        if (job == null)
        {
            return;
        }
        if (job.Cancellation.IsCancellationRequested)
        {
            if (job.Tween != null && job.Tween.IsActive)
            {
                Host.GetModule<TweenModule>()?.Stop(job.Tween);
            }
            Finish(job, false);
            return;
        }
        if (job.Completed)
        {
            // One frame after reaching the target the zoom reports success.
            if (job.FramesSinceCompleted++ >= 1)
            {
                Finish(job, true);
            }
            return;
        }
        if (job.Tween != null && !job.Tween.IsActive)
        {
            Finish(job, false);
        }
    }

    private void Finish(ZoomJob job, bool result)
    {
        job.Finish(result);
        if (m_zoomJob == job)
        {
            m_zoomJob = null;
        }
    }

    private sealed class ZoomJob(CameraManager owner, CancellationToken cancellation)
    {
        public readonly TaskCompletionSource<bool> Result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly CancellationToken Cancellation = cancellation;
        public EngineTween? Tween;
        public bool Completed;
        public int FramesSinceCompleted;

        public void Finish(bool result)
        {
            if (Result.Task.IsCompleted)
            {
                return;
            }
            if (Tween != null && Tween.IsActive && !owner.IsDestroyed)
            {
                owner.Host.GetModule<TweenModule>()?.Stop(Tween);
            }
            owner.Own.Pause = false;
            Result.TrySetResult(result);
        }
    }

    // --- Saves ---------------------------------------------------------------------------------

    /// <summary>A zoom inside the scene's limits (a size that is no number takes the narrowest).</summary>
    public float ClampZoom(float size) => float.IsFinite(size) ? Math.Clamp(size, zoomMin, zoomMax) : zoomMin;

    /// <summary>The camera as saved: its centre, and its zoom inside the scene's limits.</summary>
    public SaveData_Camera GetSaveDataObject() => new() { m_position = Position, m_orthographicSize = ClampZoom(Zoom) };

    public void InitFromSaveData(SaveData_Camera? record)
    {
        if (record == null)
        {
            return;
        }
        Vector3 p = record.m_position;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
        {
            Position = p;
        }
        // A stored zoom outside the scene's limits (an older save, a hand-edited one) is brought inside them.
        Zoom = ClampZoom(record.m_orthographicSize);
    }
}
