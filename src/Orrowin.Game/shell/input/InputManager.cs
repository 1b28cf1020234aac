using System.Numerics;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.time;

using Timer = Orrowin.foundation.time.Timer;
using Orrowin.shell.camera;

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
/// double taps, holds and hovers on plain scene objects. All state is static and survives scenes. The
/// game object's late step drives it each frame: <see cref="UpdateTouches"/>, the object mover, the scene
/// object taps, the camera, then <see cref="FinalUpdate"/> (<see cref="RunLateFrame"/> does all of it).
/// </summary>
public static class InputManager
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

    private static InputModule? s_module;
    private static ITouchSource? s_touchSource;

    private static int m_fingerCount;
    private static Touch m_touch0, m_touch1;
    private static float m_currentZoomFingerSeparation;
    private static float m_prevZoomFingerSeparation;
    private static bool m_zoomTouchThisFrame, m_zoomTouchLastFrame;
    private static float m_touchZoomChange;
    private static Vector2 m_zoomTouchCenter;
    private static Vector3 m_zoomFingerCenterWorldPreZoom, m_zoomFingerCenterWorldPostZoom;
    private static Vector3 m_panDisplacementFromZooming;
    private static Vector2 m_lastMouseFingerPosition;
    private static Vector3 m_lastMouseFingerPositionWorldSpace;
    private static object? m_objectUnderCursor;
    private static bool m_objectUnderCursorSet;
    private static object? m_cellUnderCursor;
    private static bool m_cellUnderCursorSet;
    private static SceneObject? m_sceneObjectUnderCursor;
    private static bool m_sceneObjectUnderCursorSet;
    private static SceneObject? m_activeSceneObject;
    private static SceneObject? m_previouslyTappedObject_ForDoubleTap;
    private static Timer m_tapTimer = new(k_tapTime, false);
    private static Vector2 m_originalClickPoint;
    private static bool m_mainActionDownLastFrame;
    private static readonly List<Collider2D> s_hits = new();

    /// <summary>The object mover runs (set again whenever a level or the world map finishes loading).</summary>
    public static bool allowDrag = true;

    /// <summary>Pinch and wheel give no zoom units (while a cinematic runs).</summary>
    public static bool IsZoomDisabled;

    /// <summary>While false the just-pressed and just-released tests report false.</summary>
    public static bool Enabled = true;

    /// <summary>The board object under a screen point (the board's placement helpers set it).</summary>
    public static Func<Vector2, object?>? ObjectUnderScreenPointQuery;

    /// <summary>The board cell under a world point, without error reports (the board sets it).</summary>
    public static Func<Vector3, object?>? CellUnderWorldPointQuery;

    /// <summary>The object mover's late step, run between the touch update and the scene-object taps.</summary>
    public static Action? ObjectMoverStep;

    /// <summary>Layers whose colliders take scene-object taps.</summary>
    public static int SceneObjectLayerMask = Physics2D.k_allLayers;

    /// <summary>Connects the input to the engine's module; <paramref name="touches"/> replaces its single touch.</summary>
    public static void Attach(InputModule module, ITouchSource? touches = null)
    {
        s_module = module ?? throw new ArgumentNullException(nameof(module));
        s_touchSource = touches;
    }

    public static InputModule? Module => s_module;

    /// <summary>Back to the start-up state (every test and a new host begin here).</summary>
    public static void Reset()
    {
        s_module = null;
        s_touchSource = null;
        m_fingerCount = 0;
        m_touch0 = m_touch1 = default;
        m_currentZoomFingerSeparation = m_prevZoomFingerSeparation = 0f;
        m_zoomTouchThisFrame = m_zoomTouchLastFrame = false;
        m_touchZoomChange = 0f;
        m_zoomTouchCenter = Vector2.Zero;
        m_zoomFingerCenterWorldPreZoom = m_zoomFingerCenterWorldPostZoom = m_panDisplacementFromZooming = Vector3.Zero;
        m_lastMouseFingerPosition = Vector2.Zero;
        m_lastMouseFingerPositionWorldSpace = Vector3.Zero;
        ClearCaches();
        m_activeSceneObject = null;
        m_previouslyTappedObject_ForDoubleTap = null;
        m_tapTimer = new Timer(k_tapTime, false);
        m_originalClickPoint = Vector2.Zero;
        m_mainActionDownLastFrame = false;
        allowDrag = true;
        IsZoomDisabled = false;
        Enabled = true;
        ObjectUnderScreenPointQuery = null;
        CellUnderWorldPointQuery = null;
        ObjectMoverStep = null;
        SceneObjectLayerMask = Physics2D.k_allLayers;
    }

    // --- Frame steps ---------------------------------------------------------------------------

    /// <summary>
    /// The late-frame input sequence of a level (<paramref name="inLevel"/>) or the world map: touches,
    /// the object mover (levels only, while dragging is allowed), scene-object taps, the camera, and the
    /// end-of-frame bookkeeping.
    /// </summary>
    public static void RunLateFrame(bool inLevel, CameraManager? camera)
    {
        if (inLevel)
        {
            LateUpdate_PlayingState();
        }
        else
        {
            LateUpdate_WorldMap();
        }
        camera?.LateUpdate_Custom();
        FinalUpdate();
    }

    public static void LateUpdate_PlayingState()
    {
        UpdateTouches();
        if (allowDrag)
        {
            ObjectMoverStep?.Invoke();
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
        m_fingerCount = TouchCountNow;
        if (m_fingerCount >= 1)
        {
            m_touch0 = TouchNow(0);
        }
        if (m_fingerCount >= 2)
        {
            m_touch1 = TouchNow(1);
            m_currentZoomFingerSeparation = Vector2.Distance(m_touch0.Position, m_touch1.Position);
        }
        m_zoomTouchThisFrame = m_fingerCount == 2;
        if (m_zoomTouchThisFrame)
        {
            m_zoomTouchCenter = (m_touch0.Position + m_touch1.Position) * 0.5f;
        }
        m_touchZoomChange = ZoomTouch_IsZooming ? m_currentZoomFingerSeparation - m_prevZoomFingerSeparation : 0f;
    }

    public static void FinalUpdate()
    {
        if (WUI_HasPriority)
        {
            return;
        }
        m_lastMouseFingerPosition = MouseFingerPosition;
        m_lastMouseFingerPositionWorldSpace = MouseFingerPositionWorldSpace;
        ClearCaches();
        m_zoomTouchLastFrame = m_zoomTouchThisFrame;
        if (m_fingerCount >= 2)
        {
            m_prevZoomFingerSeparation = m_currentZoomFingerSeparation;
        }
    }

    private static void ClearCaches()
    {
        m_objectUnderCursor = null;
        m_objectUnderCursorSet = false;
        m_cellUnderCursor = null;
        m_cellUnderCursorSet = false;
        m_sceneObjectUnderCursor = null;
        m_sceneObjectUnderCursorSet = false;
    }

    // --- Pointer -------------------------------------------------------------------------------

    private static int TouchCountNow => s_touchSource?.TouchCount ?? s_module?.TouchCount ?? 0;

    private static Touch TouchNow(int index) => s_touchSource != null ? s_touchSource.GetTouch(index) : s_module!.GetTouch(index);

    private static Vector2 RawPointer => m_fingerCount >= 1 ? m_touch0.Position : s_module?.MousePosition ?? Vector2.Zero;

    public static int FingerCount => m_fingerCount;

    public static int MouseFingerX => (int)RawPointer.X;
    public static int MouseFingerY => (int)RawPointer.Y;
    public static Vector2 MouseFingerPosition => new(MouseFingerX, MouseFingerY);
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

    public static int LastMouseX => (int)m_lastMouseFingerPosition.X;
    public static int LastMouseY => (int)m_lastMouseFingerPosition.Y;
    public static Vector2 LastMouseFingerPosition => m_lastMouseFingerPosition;
    public static Vector3 LastMousePositionWorldSpace => m_lastMouseFingerPositionWorldSpace;

    public static Vector2 MouseFingerFrameDisplacement => MouseFingerPosition - m_lastMouseFingerPosition;

    /// <summary>World pointer (plus the shift of this frame's pinch zoom) minus last frame's world pointer.</summary>
    public static Vector3 MouseFingerFrameDisplacementWorldSpace =>
        MouseFingerPositionWorldSpace + m_panDisplacementFromZooming - m_lastMouseFingerPositionWorldSpace;

    public static Vector2 Touch0Position => m_touch0.Position;
    public static Vector2 Touch1Position => m_touch1.Position;

    /// <summary>Screen dots per inch (the engine's default when the platform does not say).</summary>
    public static float Dpi => s_module?.Dpi ?? InputModule.k_defaultDpi;

    public static float ScreenToInches(float pixels) => pixels / Dpi;

    public static bool InCullingMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    // --- Buttons -------------------------------------------------------------------------------

    private static readonly string[] s_buttonNames = [nameof(KeyInputID.MainAction), nameof(KeyInputID.Spacebar)];

    /// <summary>The platform's virtual button of a key, without building its name each frame.</summary>
    private static string ButtonName(KeyInputID key) => (uint)key < (uint)s_buttonNames.Length ? s_buttonNames[(int)key] : key.ToString();

    public static bool IsDown(KeyInputID key)
    {
        if (key == KeyInputID.MainAction && m_fingerCount >= 1)
        {
            return m_touch0.Phase != TouchPhase.Ended && m_touch0.Phase != TouchPhase.Canceled;
        }
        return s_module?.GetButton(ButtonName(key)) ?? false;
    }

    /// <summary>One finger touches (a touch in its last frame, ended or cancelled, no longer counts) or the main button is down.</summary>
    public static bool MainActionDown => IsDown(KeyInputID.MainAction);

    public static bool SpacebarDown => IsDown(KeyInputID.Spacebar);

    public static bool InputJustPressed(KeyInputID key = KeyInputID.MainAction)
    {
        if (!Enabled)
        {
            return false;
        }
        if (key == KeyInputID.MainAction && m_fingerCount >= 1)
        {
            return m_touch0.Phase == TouchPhase.Began;
        }
        return s_module?.GetButtonDown(ButtonName(key)) ?? false;
    }

    public static bool InputJustReleased(KeyInputID key = KeyInputID.MainAction)
    {
        if (!Enabled)
        {
            return false;
        }
        if (key == KeyInputID.MainAction && m_fingerCount >= 1)
        {
            return m_touch0.Phase == TouchPhase.Ended || m_touch0.Phase == TouchPhase.Canceled;
        }
        return s_module?.GetButtonUp(ButtonName(key)) ?? false;
    }

    // --- Zoom ----------------------------------------------------------------------------------

    public static bool ZoomTouch_IsZooming => m_zoomTouchThisFrame && m_zoomTouchLastFrame;

    /// <summary>Zoom asked for this frame: pinch spread (positive) or wheel notches; 0 while zoom is disabled.</summary>
    public static float ZoomUnits
    {
        get
        {
            if (IsZoomDisabled)
            {
                return 0f;
            }
            if (ZoomTouch_IsZooming)
            {
                Vector2 screen = ScreenSize;
                return m_touchZoomChange / ((screen.X + screen.Y) / 2f) * kFingerZoomConversionFactor;
            }
            return WheelNotchesToZoomUnits(s_module?.GetAxis(InputModule.k_axisScrollWheel) ?? 0f);
        }
    }

    /// <summary>Wheel notches of a frame as zoom units (away from the user zooms in).</summary>
    public static float WheelNotchesToZoomUnits(float notches) =>
        float.IsFinite(notches) ? Math.Clamp(notches, -k_maxWheelNotchesPerFrame, k_maxWheelNotchesPerFrame) * k_zoomUnitsPerWheelNotch : 0f;

    public static float TouchZoomChange => ZoomTouch_IsZooming ? m_touchZoomChange : 0f;
    public static Vector2 ZoomTouchCenter => m_zoomTouchCenter;

    public static void ZoomSkipped() => m_panDisplacementFromZooming = Vector3.Zero;

    public static void PreZoom()
    {
        if (m_fingerCount == 2)
        {
            m_zoomFingerCenterWorldPreZoom = ScreenToWorld(m_zoomTouchCenter);
        }
    }

    public static void PostZoom()
    {
        if (m_fingerCount == 2)
        {
            m_zoomFingerCenterWorldPostZoom = ScreenToWorld(m_zoomTouchCenter);
            m_panDisplacementFromZooming = m_zoomFingerCenterWorldPostZoom - m_zoomFingerCenterWorldPreZoom;
        }
    }

    // --- Under the pointer ---------------------------------------------------------------------

    /// <summary>The board object under the pointer, computed at most once a frame.</summary>
    public static object? ObjectUnderCursor
    {
        get
        {
            if (!m_objectUnderCursorSet)
            {
                m_objectUnderCursor = ObjectUnderScreenPointQuery?.Invoke(MouseFingerPosition);
                m_objectUnderCursorSet = true;
            }
            return m_objectUnderCursor;
        }
    }

    /// <summary>The board object under the pointer as the board's own type.</summary>
    public static T? GetObjectUnderCursor<T>() where T : class => ObjectUnderCursor as T;

    /// <summary>The top scene object whose collider is under the pointer, computed at most once a frame.</summary>
    public static SceneObject? SceneObjectUnderCursor
    {
        get
        {
            if (!m_sceneObjectUnderCursorSet)
            {
                m_sceneObjectUnderCursorSet = true;
                m_sceneObjectUnderCursor = null;
                if (GameHost.HasCurrent)
                {
                    Vector3 w = MouseFingerPositionWorldSpace;
                    Collider2D? hit = Physics2D.OverlapPointTop(GameHost.Current, new Vector2(w.X, w.Y), s_hits, SceneObjectLayerMask);
                    m_sceneObjectUnderCursor = hit?.SceneObject;
                }
            }
            return m_sceneObjectUnderCursor;
        }
    }

    /// <summary>The board cell under the pointer's world position, computed at most once a frame.</summary>
    public static object? CellUnderCursor
    {
        get
        {
            if (!m_cellUnderCursorSet)
            {
                m_cellUnderCursor = CellUnderWorldPointQuery?.Invoke(MouseFingerPositionWorldSpace);
                m_cellUnderCursorSet = true;
            }
            return m_cellUnderCursor;
        }
    }

    // --- Interface priority --------------------------------------------------------------------

    /// <summary>The pointer is over an interactive widget (or a widget holds the press): the board ignores it.</summary>
    public static bool WUI_HasPriority => s_module?.IsPointerOverWidget ?? false;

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
    public static bool MouseFingerMovementIsDrag()
    {
        // Neither down now nor last frame, or pressed only this frame.
        if (!m_mainActionDownLastFrame)
        {
            return false;
        }
        return ScreenToInches(Vector2.Distance(m_originalClickPoint, MouseFingerPosition)) > k_screenInchesToInitiateObjectDrag;
    }

    public static void UpdateSceneObjectTaps()
    {
        float dt = GameHost.HasCurrent ? GameHost.Current.Time.DeltaTime : 0f;
        m_tapTimer.Update(dt);
        bool down = MainActionDown;
        if (down && !m_mainActionDownLastFrame)
        {
            m_originalClickPoint = MouseFingerPosition;
        }
        UpdateSceneObjectTaps_Main();
        m_mainActionDownLastFrame = down;
    }

    private static void UpdateSceneObjectTaps_Main()
    {
        if (WUI_HasPriority)
        {
            ClearActiveSceneObjectState();
            return;
        }
        SceneObject? under = SceneObjectUnderCursor;
        if (IsDown(KeyInputID.MainAction) && under != null)
        {
            if (InputJustPressed(KeyInputID.MainAction))
            {
                m_tapTimer.Reset();
                m_activeSceneObject = under;
                return;
            }
            if (ReferenceEquals(under, m_activeSceneObject))
            {
                Listener(under)?.On_SceneObject_Held();
                return;
            }
            ClearActiveSceneObjectState();
            return;
        }
        if (InputJustReleased(KeyInputID.MainAction) && m_activeSceneObject != null)
        {
            SceneObject active = m_activeSceneObject;
            Listener(active)?.On_SceneObject_Released();
            if (m_tapTimer.Done || MouseFingerMovementIsDrag())
            {
                return;
            }
            if (ReferenceEquals(m_previouslyTappedObject_ForDoubleTap, active))
            {
                Listener(active)?.On_SceneObject_DoubleTapped();
                ClearActiveSceneObjectState();
                m_tapTimer.Reset();
                return;
            }
            Listener(active)?.On_SceneObject_Tapped();
            m_previouslyTappedObject_ForDoubleTap = active;
            m_tapTimer.Reset();
            return;
        }
        if (under != null)
        {
            Listener(under)?.On_SceneObject_Hovered();
        }
        ClearActiveSceneObjectState();
    }

    private static void ClearActiveSceneObjectState()
    {
        m_activeSceneObject = null;
        if (m_tapTimer.Done)
        {
            m_previouslyTappedObject_ForDoubleTap = null;
        }
    }

    private static ISceneObjectInputListener? Listener(SceneObject obj) =>
        obj.IsDestroyed ? null : obj.GetComponent<ISceneObjectInputListener>();

    // --- Developer output ----------------------------------------------------------------------

    /// <summary>Logs the non-zero input axes of this frame with the developer flags.</summary>
    public static void PrintInput()
    {
        if (s_module == null)
        {
            return;
        }
        if (DEBUG.PrintInput)
        {
            LogAxis("Spacebar", s_module.GetButton("Spacebar") ? 1f : 0f);
            LogAxis("MouseScrollWheel", s_module.GetAxis(InputModule.k_axisScrollWheel));
            LogAxis("MainAction", s_module.GetButton("MainAction") ? 1f : 0f);
        }
        if (DEBUG.PrintMouseCoords)
        {
            LogAxis("MouseX", s_module.GetAxis("MouseX"));
            LogAxis("MouseY", s_module.GetAxis("MouseY"));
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
