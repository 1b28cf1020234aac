using System.Collections.Immutable;
using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.shell.camera;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.shell.input;

public enum KeyInputID
{
    MainAction = 0,
    Spacebar = 1,
}

public enum InputID
{
    MainAction = 0,
    Spacebar = 1,
    MouseX = 2,
    MouseY = 3,
    MouseScrollWheel = 4,
}

/// <summary>Plain scene objects (world-map locations) that want taps put a component with this on themselves.</summary>
public interface ISceneObjectInputListener
{
    void On_SceneObject_Tapped();
    void On_SceneObject_DoubleTapped();
    void On_SceneObject_Held();
    void On_SceneObject_Released();
    void On_SceneObject_Hovered();
}

/// <summary>
/// Where the touches of a frame come from. The engine's input module gives the mouse as touch 0; a
/// platform with a real touch screen (or a test) hands in every finger.
/// </summary>
public interface ITouchSource
{
    int TouchCount { get; }
    Touch GetTouch(int index);
}

/// <summary>
/// The game's one pointer: the first finger, or the mouse when no finger touches; whether the main action
/// is down, just pressed or released; pinch and wheel zoom units; what lies under the pointer; and taps,
/// double taps, holds and hovers on plain scene objects. The state belongs to the game (one per booted game) and survives scenes. The
/// game object's late step drives it each frame: <see cref="UpdateTouches"/>, the object mover, the scene
/// object taps, the camera, then <see cref="FinalUpdate"/> (<see cref="RunLateFrame"/> does all of it).
/// </summary>
public static partial class InputManager
{
    public const float kFingerZoomConversionFactor = 2.5f;
    public const float k_screenInchesToInitiateObjectDrag = 0.1f;
    public const float k_tapTime = 0.6f;

    /// <summary>
    /// Zoom units of one wheel notch: the "MouseScrollWheel" axis moves 0.1 a notch, so a notch changes the
    /// camera size by 12 % either way. The engine's wheel axis counts whole notches (touchpads send fractions).
    /// </summary>
    public const float k_zoomUnitsPerWheelNotch = 0.1f;

    /// <summary>
    /// At most this many notches count in one frame: a fast spin or a touchpad fling zooms a few steps at a
    /// time instead of flipping the camera size past zero.
    /// </summary>
    public const float k_maxWheelNotchesPerFrame = 4f;

    /// <summary>The input state of one game: the touches of the frame, zoom, the pointer caches and the taps.</summary>
    private sealed class State
    {
        public InputModule? Module;
        public ITouchSource? TouchSource;

        public int FingerCount;
        public Touch Touch0, Touch1;
        public float CurrentZoomFingerSeparation;
        public float PrevZoomFingerSeparation;
        public bool ZoomTouchThisFrame, ZoomTouchLastFrame;
        public float TouchZoomChange;
        public Vector2 ZoomTouchCenter;
        public Vector3 ZoomFingerCenterWorldPreZoom, ZoomFingerCenterWorldPostZoom;
        public Vector3 PanDisplacementFromZooming;
        public Vector2 LastMouseFingerPosition;
        public Vector3 LastMouseFingerPositionWorldSpace;
        public object? ObjectUnderCursor;
        public bool ObjectUnderCursorSet;
        public object? CellUnderCursor;
        public bool CellUnderCursorSet;
        public SceneObject? SceneObjectUnderCursor;
        public bool SceneObjectUnderCursorSet;
        public SceneObject? ActiveSceneObject;
        public SceneObject? PreviouslyTappedObject_ForDoubleTap;
        public readonly Timer TapTimer = new(k_tapTime, false);
        public Vector2 OriginalClickPoint;
        public bool MainActionDownLastFrame;
        public readonly List<Collider2D> Hits = new();

        public bool AllowDrag = true;
        public bool IsZoomDisabled;
        public object? BlockOwner;
        public bool Enabled = true;
        public int SceneObjectLayerMask = Physics2D.k_allLayers;

        public void ClearCaches()
        {
            ObjectUnderCursor = null;
            ObjectUnderCursorSet = false;
            CellUnderCursor = null;
            CellUnderCursorSet = false;
            SceneObjectUnderCursor = null;
            SceneObjectUnderCursorSet = false;
        }
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The object mover runs (set again whenever a level or the world map finishes loading).</summary>
    public static bool allowDrag { get => S.AllowDrag; set => S.AllowDrag = value; }

    /// <summary>Pinch and wheel give no zoom units (while a cinematic runs).</summary>
    public static bool IsZoomDisabled { get => S.IsZoomDisabled; set => S.IsZoomDisabled = value; }

    /// <summary>
    /// The block over the board that a level's tip object holds while its tip is unread: the only thing under the
    /// pointer is that object itself, so a press anywhere else selects, drags and taps nothing, touches no cell
    /// and no scene object, and neither pans nor zooms the camera. The interface above the board (the tip window
    /// the object opens) takes its taps as ever. One owner holds it at a time; only the owner lets it go, and a
    /// block whose owner (a component or a scene object) is destroyed goes with it.
    /// </summary>
    public static void BlockAllInputExcept(object owner) => S.BlockOwner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Lets the block go when <paramref name="owner"/> holds it (nothing otherwise).</summary>
    public static void ReleaseInputBlock(object owner)
    {
        State s = S;
        if (ReferenceEquals(s.BlockOwner, owner))
        {
            s.BlockOwner = null;
            s.ClearCaches();
        }
    }

    /// <summary>Lets any block go (the scene it belonged to is left).</summary>
    public static void ClearInputBlock() => S.BlockOwner = null;

    /// <summary>The board takes no input but presses on the block's owner.</summary>
    public static bool InputBlocked => BlockOwnerOf(S) != null;

    public static object? InputBlockOwner => BlockOwnerOf(S);

    /// <summary>The block's owner, with a block whose owner is gone let go.</summary>
    private static object? BlockOwnerOf(State s)
    {
        if (s.BlockOwner is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
        {
            s.BlockOwner = null;
            s.ClearCaches();
        }
        return s.BlockOwner;
    }

    /// <summary>While false the just-pressed and just-released tests report false.</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    /// <summary>The board object under a screen point (none while no board scene is up).</summary>
    public static Func<Vector2, object?>? ObjectUnderScreenPointQuery { get => s_objectUnderScreenPointHook.ValueOrNull; set => s_objectUnderScreenPointHook.Value = value; }
    private static readonly Hook<Func<Vector2, object?>> s_objectUnderScreenPointHook = new("InputManager.ObjectUnderScreenPointQuery");

    /// <summary>The board cell under a world point, without error reports (none while no board scene is up).</summary>
    public static Func<Vector3, object?>? CellUnderWorldPointQuery { get => s_cellUnderWorldPointHook.ValueOrNull; set => s_cellUnderWorldPointHook.Value = value; }
    private static readonly Hook<Func<Vector3, object?>> s_cellUnderWorldPointHook = new("InputManager.CellUnderWorldPointQuery");

    /// <summary>Layers whose colliders take scene-object taps.</summary>
    public static int SceneObjectLayerMask { get => S.SceneObjectLayerMask; set => S.SceneObjectLayerMask = value; }

    /// <summary>Connects the input to the engine's module; <paramref name="touches"/> replaces its single touch.</summary>
    public static void Attach(InputModule module, ITouchSource? touches = null)
    {
        State s = S;
        s.Module = module ?? throw new ArgumentNullException(nameof(module));
        s.TouchSource = touches;
    }

    public static InputModule? Module => S.Module;

    // --- Frame steps ---------------------------------------------------------------------------

    /// <summary>
    /// The late-frame input sequence of a level (<paramref name="inLevel"/>) or the world map: touches,
    /// the object mover (levels only, while dragging is allowed), scene-object taps, the camera, and the
    /// end-of-frame bookkeeping.
    /// </summary>
    public static void RunLateFrame(bool inLevel, CameraManager? camera, ILateInputStep? objectMover = null)
    {
        if (inLevel)
        {
            LateUpdate_PlayingState(objectMover);
        }
        else
        {
            LateUpdate_WorldMap();
        }
        camera?.LateUpdate_Custom();
        FinalUpdate();
    }

    public static void LateUpdate_PlayingState(ILateInputStep? objectMover = null)
    {
        UpdateTouches();
        if (S.AllowDrag)
        {
            objectMover?.LateUpdate_Custom();
        }
        UpdateSceneObjectTaps();
    }

    public static void LateUpdate_WorldMap()
    {
        UpdateTouches();
        UpdateSceneObjectTaps();
    }

    public static void UpdateTouches()
    {
        State s = S;
        s.FingerCount = TouchCountNow(s);
        if (s.FingerCount >= 1)
        {
            s.Touch0 = TouchNow(s, 0);
        }
        if (s.FingerCount >= 2)
        {
            s.Touch1 = TouchNow(s, 1);
            s.CurrentZoomFingerSeparation = Vector2.Distance(s.Touch0.Position, s.Touch1.Position);
        }
        s.ZoomTouchThisFrame = s.FingerCount == 2;
        if (s.ZoomTouchThisFrame)
        {
            s.ZoomTouchCenter = (s.Touch0.Position + s.Touch1.Position) * 0.5f;
        }
        s.TouchZoomChange = IsZooming(s) ? s.CurrentZoomFingerSeparation - s.PrevZoomFingerSeparation : 0f;
    }

    public static void FinalUpdate()
    {
        State s = S;
        if (PointerOverWidget(s))
        {
            return;
        }
        Vector2 pointer = Pointer(s);
        s.LastMouseFingerPosition = pointer;
        s.LastMouseFingerPositionWorldSpace = ScreenToWorld(pointer);
        s.ClearCaches();
        s.ZoomTouchLastFrame = s.ZoomTouchThisFrame;
        if (s.FingerCount >= 2)
        {
            s.PrevZoomFingerSeparation = s.CurrentZoomFingerSeparation;
        }
    }

    // --- Pointer -------------------------------------------------------------------------------

    private static int TouchCountNow(State s) => s.TouchSource?.TouchCount ?? s.Module?.TouchCount ?? 0;

    private static Touch TouchNow(State s, int index) => s.TouchSource != null ? s.TouchSource.GetTouch(index) : s.Module!.GetTouch(index);

    private static Vector2 RawPointer(State s) => s.FingerCount >= 1 ? s.Touch0.Position : s.Module?.MousePosition ?? Vector2.Zero;

    /// <summary>The pointer in whole pixels.</summary>
    private static Vector2 Pointer(State s)
    {
        Vector2 raw = RawPointer(s);
        return new Vector2((int)raw.X, (int)raw.Y);
    }

    public static int FingerCount => S.FingerCount;

    public static int MouseFingerX => (int)RawPointer(S).X;
    public static int MouseFingerY => (int)RawPointer(S).Y;
    public static Vector2 MouseFingerPosition => Pointer(S);
    public static float MouseFingerXPercent => MouseFingerX / ScreenSize.X;
    public static float MouseFingerYPercent => MouseFingerY / ScreenSize.Y;

    /// <summary>Size of the screen in (virtual) pixels, from the game camera.</summary>
    public static Vector2 ScreenSize => Camera?.ViewportSize ?? new Vector2(1280f, 720f);

    /// <summary>The camera of every screen-to-world conversion: the camera manager's, else the main one.</summary>
    public static OrthoCamera? Camera => CameraManager.Camera ?? OrthoCamera.Main;

    public static Vector3 ScreenToWorld(Vector2 screen) => Camera?.ScreenToWorld(screen) ?? new Vector3(screen, 0f);

    public static Vector3 MouseFingerPositionWorldSpace => ScreenToWorld(MouseFingerPosition);
    public static float MouseFingerX_WorldSpace => MouseFingerPositionWorldSpace.X;
    public static float MouseFingerY_WorldSpace => MouseFingerPositionWorldSpace.Y;

    public static int LastMouseX => (int)S.LastMouseFingerPosition.X;
    public static int LastMouseY => (int)S.LastMouseFingerPosition.Y;
    public static Vector2 LastMouseFingerPosition => S.LastMouseFingerPosition;
    public static Vector3 LastMousePositionWorldSpace => S.LastMouseFingerPositionWorldSpace;

    public static Vector2 MouseFingerFrameDisplacement
    {
        get
        {
            State s = S;
            return Pointer(s) - s.LastMouseFingerPosition;
        }
    }

    /// <summary>World pointer (plus the shift of this frame's pinch zoom) minus last frame's world pointer.</summary>
    public static Vector3 MouseFingerFrameDisplacementWorldSpace
    {
        get
        {
            State s = S;
            return ScreenToWorld(Pointer(s)) + s.PanDisplacementFromZooming - s.LastMouseFingerPositionWorldSpace;
        }
    }

    public static Vector2 Touch0Position => S.Touch0.Position;
    public static Vector2 Touch1Position => S.Touch1.Position;

    /// <summary>Screen dots per inch (the engine's default when the platform does not say).</summary>
    public static float Dpi => S.Module?.Dpi ?? InputModule.k_defaultDpi;

    public static float ScreenToInches(float pixels) => pixels / Dpi;

    public static bool InCullingMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    // --- Buttons -------------------------------------------------------------------------------

    private static readonly ImmutableArray<string> s_buttonNames = [nameof(KeyInputID.MainAction), nameof(KeyInputID.Spacebar)];

    /// <summary>The platform's virtual button of a key, without building its name each frame.</summary>
    private static string ButtonName(KeyInputID key) => (uint)key < (uint)s_buttonNames.Length ? s_buttonNames[(int)key] : key.ToString();

    public static bool IsDown(KeyInputID key) => IsDown(S, key);

    private static bool IsDown(State s, KeyInputID key)
    {
        if (key == KeyInputID.MainAction && s.FingerCount >= 1)
        {
            return s.Touch0.Phase != TouchPhase.Ended && s.Touch0.Phase != TouchPhase.Canceled;
        }
        return s.Module?.GetButton(ButtonName(key)) ?? false;
    }

    /// <summary>One finger touches (a touch in its last frame, ended or cancelled, no longer counts) or the main button is down.</summary>
    public static bool MainActionDown => IsDown(S, KeyInputID.MainAction);

    public static bool SpacebarDown => IsDown(S, KeyInputID.Spacebar);

    public static bool InputJustPressed(KeyInputID key = KeyInputID.MainAction) => JustPressed(S, key);

    private static bool JustPressed(State s, KeyInputID key)
    {
        if (!s.Enabled)
        {
            return false;
        }
        if (key == KeyInputID.MainAction && s.FingerCount >= 1)
        {
            return s.Touch0.Phase == TouchPhase.Began;
        }
        return s.Module?.GetButtonDown(ButtonName(key)) ?? false;
    }

    public static bool InputJustReleased(KeyInputID key = KeyInputID.MainAction) => JustReleased(S, key);

    private static bool JustReleased(State s, KeyInputID key)
    {
        if (!s.Enabled)
        {
            return false;
        }
        if (key == KeyInputID.MainAction && s.FingerCount >= 1)
        {
            return s.Touch0.Phase == TouchPhase.Ended || s.Touch0.Phase == TouchPhase.Canceled;
        }
        return s.Module?.GetButtonUp(ButtonName(key)) ?? false;
    }

    // --- Zoom ----------------------------------------------------------------------------------

    public static bool ZoomTouch_IsZooming => IsZooming(S);

    private static bool IsZooming(State s) => s.ZoomTouchThisFrame && s.ZoomTouchLastFrame;

    /// <summary>Zoom asked for this frame: pinch spread (positive) or wheel notches; 0 while zoom is disabled.</summary>
    public static float ZoomUnits
    {
        get
        {
            State s = S;
            // The wheel over a panel or under a dialog is the interface's (its list scrolls), never the board's.
            if (s.IsZoomDisabled || BlockOwnerOf(s) != null || PointerOverWidget(s) || DialogHoldsInput)
            {
                return 0f;
            }
            if (IsZooming(s))
            {
                Vector2 screen = ScreenSize;
                return s.TouchZoomChange / ((screen.X + screen.Y) / 2f) * kFingerZoomConversionFactor;
            }
            return WheelNotchesToZoomUnits(s.Module?.GetAxis(InputModule.k_axisScrollWheel) ?? 0f);
        }
    }

    /// <summary>Wheel notches of a frame as zoom units (away from the user zooms in).</summary>
    public static float WheelNotchesToZoomUnits(float notches) =>
        float.IsFinite(notches) ? Math.Clamp(notches, -k_maxWheelNotchesPerFrame, k_maxWheelNotchesPerFrame) * k_zoomUnitsPerWheelNotch : 0f;

    public static float TouchZoomChange
    {
        get
        {
            State s = S;
            return IsZooming(s) ? s.TouchZoomChange : 0f;
        }
    }

    public static Vector2 ZoomTouchCenter => S.ZoomTouchCenter;

    public static void ZoomSkipped() => S.PanDisplacementFromZooming = Vector3.Zero;

    public static void PreZoom()
    {
        State s = S;
        if (s.FingerCount == 2)
        {
            s.ZoomFingerCenterWorldPreZoom = ScreenToWorld(s.ZoomTouchCenter);
        }
    }

    public static void PostZoom()
    {
        State s = S;
        if (s.FingerCount == 2)
        {
            s.ZoomFingerCenterWorldPostZoom = ScreenToWorld(s.ZoomTouchCenter);
            s.PanDisplacementFromZooming = s.ZoomFingerCenterWorldPostZoom - s.ZoomFingerCenterWorldPreZoom;
        }
    }

    // --- Under the pointer ---------------------------------------------------------------------

    /// <summary>The board object under the pointer, computed at most once a frame.</summary>
    public static object? ObjectUnderCursor
    {
        get
        {
            State s = S;
            if (!s.ObjectUnderCursorSet)
            {
                object? under = ObjectUnderScreenPointQuery?.Invoke(Pointer(s));
                object? owner = BlockOwnerOf(s);
                s.ObjectUnderCursor = owner == null || ReferenceEquals(under, owner) ? under : null;
                s.ObjectUnderCursorSet = true;
            }
            return s.ObjectUnderCursor;
        }
    }

    /// <summary>The board object under the pointer as the board's own type.</summary>
    public static T? GetObjectUnderCursor<T>() where T : class => ObjectUnderCursor as T;

    /// <summary>The top scene object whose collider is under the pointer, computed at most once a frame.</summary>
    public static SceneObject? SceneObjectUnderCursor => SceneObjectUnder(S);

    private static SceneObject? SceneObjectUnder(State s)
    {
        if (!s.SceneObjectUnderCursorSet)
        {
            s.SceneObjectUnderCursorSet = true;
            s.SceneObjectUnderCursor = null;
            if (GameHost.HasCurrent && BlockOwnerOf(s) == null)
            {
                Vector3 w = ScreenToWorld(Pointer(s));
                Collider2D? hit = Physics2D.OverlapPointTop(GameHost.Current, new Vector2(w.X, w.Y), s.Hits, s.SceneObjectLayerMask);
                s.SceneObjectUnderCursor = hit?.SceneObject;
            }
        }
        return s.SceneObjectUnderCursor;
    }

    /// <summary>The board cell under the pointer's world position, computed at most once a frame.</summary>
    public static object? CellUnderCursor
    {
        get
        {
            State s = S;
            if (!s.CellUnderCursorSet)
            {
                s.CellUnderCursor = BlockOwnerOf(s) != null ? null : CellUnderWorldPointQuery?.Invoke(ScreenToWorld(Pointer(s)));
                s.CellUnderCursorSet = true;
            }
            return s.CellUnderCursor;
        }
    }

    // --- Interface priority --------------------------------------------------------------------

    /// <summary>
    /// The pointer is over a widget (or a widget holds the press), or a dialog is open: the board ignores it. What
    /// lies behind an open dialog takes no drag, tap or wheel, wherever on the screen they are made.
    /// </summary>
    public static bool WUI_HasPriority => PointerOverWidget(S) || DialogHoldsInput;

    /// <summary>The pointer alone: over a widget, or a widget holds the press (the object mover waits out dialogs itself).</summary>
    public static bool WUI_PointerOverWidget => PointerOverWidget(S);

    /// <summary>A dialog of the dialog queue is open over the board (each counts itself while it shows).</summary>
    public static bool DialogHoldsInput => GameHost.HasCurrent && Orrowin.ui.Component_WUI_IsModal.s_numShowing > 0;

    private static bool PointerOverWidget(State s) => s.Module?.IsPointerOverWidget ?? false;

    /// <summary>The interface widget's object under the pointer, none over the board.</summary>
    public static SceneObject? WUI_MouseHoveredObject =>
        GameHost.HasCurrent ? GameHost.Current.GetModule<Orrowin.Engine.Ui.UiModule>()?.HitTest(MouseFingerPosition)?.SceneObject : null;

    /// <summary>The interface widget's object being pressed, none while the main action is up or the press is on the board.</summary>
    public static SceneObject? WUI_TouchedObject => MainActionDown ? WUI_MouseHoveredObject : null;

    // --- Scene object taps ---------------------------------------------------------------------

    /// <summary>
    /// The distance from the press point to the pointer is more than 0.1 inch. On the frame of a new press
    /// nothing has moved yet: the object mover asks before this frame's press point is stored, and the
    /// stored one then still belongs to the previous press.
    /// </summary>
    public static bool MouseFingerMovementIsDrag() => MovementIsDrag(S);

    private static bool MovementIsDrag(State s)
    {
        // Neither down now nor last frame, or pressed only this frame.
        if (!s.MainActionDownLastFrame)
        {
            return false;
        }
        return ScreenToInches(Vector2.Distance(s.OriginalClickPoint, Pointer(s))) > k_screenInchesToInitiateObjectDrag;
    }

    public static void UpdateSceneObjectTaps()
    {
        State s = S;
        float dt = GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;
        s.TapTimer.Update(dt);
        bool down = IsDown(s, KeyInputID.MainAction);
        if (down && !s.MainActionDownLastFrame)
        {
            s.OriginalClickPoint = Pointer(s);
        }
        UpdateSceneObjectTaps_Main(s);
        s.MainActionDownLastFrame = down;
    }

    private static void UpdateSceneObjectTaps_Main(State s)
    {
        if (PointerOverWidget(s) || DialogHoldsInput)
        {
            ClearActiveSceneObjectState(s);
            return;
        }
        SceneObject? under = SceneObjectUnder(s);
        if (IsDown(s, KeyInputID.MainAction) && under != null)
        {
            if (JustPressed(s, KeyInputID.MainAction))
            {
                s.TapTimer.Reset();
                s.ActiveSceneObject = under;
                return;
            }
            if (ReferenceEquals(under, s.ActiveSceneObject))
            {
                Listener(under)?.On_SceneObject_Held();
                return;
            }
            ClearActiveSceneObjectState(s);
            return;
        }
        if (JustReleased(s, KeyInputID.MainAction) && s.ActiveSceneObject != null)
        {
            SceneObject active = s.ActiveSceneObject;
            Listener(active)?.On_SceneObject_Released();
            if (s.TapTimer.Done || MovementIsDrag(s))
            {
                return;
            }
            if (ReferenceEquals(s.PreviouslyTappedObject_ForDoubleTap, active))
            {
                Listener(active)?.On_SceneObject_DoubleTapped();
                ClearActiveSceneObjectState(s);
                s.TapTimer.Reset();
                return;
            }
            Listener(active)?.On_SceneObject_Tapped();
            s.PreviouslyTappedObject_ForDoubleTap = active;
            s.TapTimer.Reset();
            return;
        }
        if (under != null)
        {
            Listener(under)?.On_SceneObject_Hovered();
        }
        ClearActiveSceneObjectState(s);
    }

    private static void ClearActiveSceneObjectState(State s)
    {
        s.ActiveSceneObject = null;
        if (s.TapTimer.Done)
        {
            s.PreviouslyTappedObject_ForDoubleTap = null;
        }
    }

    private static ISceneObjectInputListener? Listener(SceneObject obj) =>
        obj.IsDestroyed ? null : obj.GetComponent<ISceneObjectInputListener>();

    // --- Developer output ----------------------------------------------------------------------

    /// <summary>Logs the non-zero input axes of this frame with the developer flags.</summary>
    public static void PrintInput()
    {
        InputModule? module = S.Module;
        if (module == null)
        {
            return;
        }
        if (DEBUG.PrintInput)
        {
            LogAxis("Spacebar", module.GetButton("Spacebar") ? 1f : 0f);
            LogAxis("MouseScrollWheel", module.GetAxis(InputModule.k_axisScrollWheel));
            LogAxis("MainAction", module.GetButton("MainAction") ? 1f : 0f);
        }
        if (DEBUG.PrintMouseCoords)
        {
            LogAxis("MouseX", module.GetAxis("MouseX"));
            LogAxis("MouseY", module.GetAxis("MouseY"));
        }
    }

    private static void LogAxis(string name, float value)
    {
        if (value != 0f)
        {
            Globals.LogEngineMessage("Input: [" + name + " - " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
        }
    }
}
