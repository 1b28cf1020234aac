/*
 * Shifts scenery layers with the camera and the device tilt, and measures camera shake. The camera
 * layer records its starting local position in Start, then in LateUpdate places itself from that
 * position and wraps its children around the camera. The tilt reader runs in Update and publishes
 * a smoothed delta and an at-rest flag, which the tilt layer reads in LateUpdate. Both layers
 * overwrite the X and Y of their own local position, so on one object they would undo each other's
 * work; give each its own transform. The shake watcher only reads its transform.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.shell.input;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.shell.camera;

public enum ParallaxTypeID
{
    Background = 0,
    Foreground = 1,
}

/// <summary>
/// A scenery layer that follows the camera by a factor (backgrounds lag, foregrounds run against it) and
/// can wrap its child pieces around so that a short strip of clouds or hills repeats without end.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>
    /// Added to the span of the child positions, half on each side, so it becomes the gap between
    /// the last piece and a wrapped one. Pieces at X -20, 0 and 20 give a width of 52, so the piece
    /// at -20 wraps to 32, which is 12 past the one at 20.
    /// </summary>
    public const float k_wrapBuffer = 12f;

    public SceneObject? m_cameraOriginPoint;
    public ParallaxTypeID m_parallaxType;
    public float m_movementFactor = 0.5f;
    public bool m_lockX, m_lockY;
    public bool m_wrapX, m_wrapY;
    public bool m_limitWrappingToRegionX;
    public float m_wrapLimitLeft, m_wrapLimitRight;
    public bool m_limitWrappingToRegionY;
    public float m_wrapLimitBottom, m_wrapLimitTop;

    /// <summary>
    /// World-space window that keeps the pieces around the camera. Its size is measured once in
    /// Start; Wrap moves only its centre.
    /// </summary>
    private Rect m_bounds;
    private Vector3 m_startingLocalPosition;

    public Rect WrapBounds => m_bounds;

    protected override void Start()
    {
        if (m_cameraOriginPoint == null)
        {
            GuiManager.ErrorMessage("Parallax Layer's Origin Point is not set. (" + Name + ")");
            Destroy();
            return;
        }
        m_startingLocalPosition = Transform.LocalPosition;
        if (!m_wrapX && !m_wrapY)
        {
            return;
        }
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        if (children.Count == 0)
        {
            // With no pieces there is nothing to measure, so both flags go off and LateUpdate
            // skips Wrap. Children added later do not turn wrapping back on.
            m_wrapX = m_wrapY = false;
            return;
        }
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (SceneObject child in children)
        {
            // World positions are used because Wrap compares them with the camera's position. Only
            // the positions count, not the drawn size of a piece.
            Vector3 p = child.Transform.Position;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }
        float half = k_wrapBuffer / 2f;
        m_bounds = new Rect(minX - half, minY - half, maxX - minX + k_wrapBuffer, maxY - minY + k_wrapBuffer);
    }

    protected override void LateUpdate()
    {
        OrthoCamera? camera = InputManager.Camera;
        if (camera == null || m_cameraOriginPoint == null)
        {
            return;
        }
        Vector3 cam = camera.Transform.Position;
        Vector3 d = cam - m_cameraOriginPoint.Transform.Position;
        // With the camera 10 to the right of the origin object and a factor of 0.5, a background
        // sits 5 to the right of its start and a foreground 5 to the left. The offset is worked
        // out afresh from the start position each frame, so errors do not build up.
        float sign = m_parallaxType == ParallaxTypeID.Foreground ? -1f : 1f;
        float ox = m_lockX ? 0f : d.X * m_movementFactor * sign;
        float oy = m_lockY ? 0f : d.Y * m_movementFactor * sign;
        Transform.LocalPosition = new Vector3(m_startingLocalPosition.X + ox, m_startingLocalPosition.Y + oy, m_startingLocalPosition.Z);
        // Wrapping follows the layer's own move, so that the children are tested at the places
        // they hold after this frame's shift.
        if (m_wrapX || m_wrapY)
        {
            Wrap(new Vector2(cam.X, cam.Y));
        }
    }

    private void Wrap(Vector2 center)
    {
        float w = m_bounds.Width, h = m_bounds.Height;
        m_bounds = Rect.FromCenter(center, new Vector2(w, h));
        float left = m_bounds.X, right = m_bounds.XMax, bottom = m_bounds.Y, top = m_bounds.YMax;
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            Vector3 p = child.Transform.Position;
            Vector3 local = child.Transform.LocalPosition;
            // The size test keeps the divisions below from dividing by zero.
            if (m_wrapX && w > 0f)
            {
                // The region limit is tested against the opposite edge of the window, the side
                // towards which the piece is about to jump. If that edge lies outside the limits,
                // the piece stays where it is.
                if (p.X < left && Allowed(m_limitWrappingToRegionX, right, m_wrapLimitLeft, m_wrapLimitRight))
                {
                    // Moves by whole widths, enough to re-enter the window in one step even after
                    // a camera jump. With left at -50 and a width of 100, a piece at -60 moves by
                    // 100 to 40, and one at -170 moves by 200 to 30. The world distance is added
                    // to a local position, which relies on the parents being unscaled and
                    // unrotated.
                    local.X += (MathF.Truncate((left - p.X) / w) + 1f) * w;
                }
                else if (p.X > right && Allowed(m_limitWrappingToRegionX, left, m_wrapLimitLeft, m_wrapLimitRight))
                {
                    local.X -= (MathF.Truncate((p.X - right) / w) + 1f) * w;
                }
            }
            if (m_wrapY && h > 0f)
            {
                if (p.Y < bottom && Allowed(m_limitWrappingToRegionY, top, m_wrapLimitBottom, m_wrapLimitTop))
                {
                    local.Y += (MathF.Truncate((bottom - p.Y) / h) + 1f) * h;
                }
                else if (p.Y > top && Allowed(m_limitWrappingToRegionY, bottom, m_wrapLimitBottom, m_wrapLimitTop))
                {
                    local.Y -= (MathF.Truncate((p.Y - top) / h) + 1f) * h;
                }
            }
            child.Transform.LocalPosition = local;
        }
    }

    private static bool Allowed(bool limited, float edge, float min, float max) => !limited || (edge >= min && edge <= max);
}

/// <summary>
/// The device tilt relative to the attitude at the moment the camera came to rest, smoothed over the last
/// ten frames. One per scene. Desktop machines have no accelerometer: the reading stays zero.
/// </summary>
public sealed class Accelerometer : Singleton<Accelerometer>
{
    public const int K_MIN_FRAMES_WITHOUT_CAMERA_MOVEMENT_TO_DECLARE_STOPPED = 3;
    public const int K_CAMERA_REST_DELTA_SMOOTH_COUNT = 10;
    public const float k_cameraStoppedTime = 0.5f;

    /// <summary>The device acceleration of this frame (a platform with a sensor sets it).</summary>
    public static Func<Vector3> DeviceAcceleration { get => s_deviceAccelerationHook.Value; set => s_deviceAccelerationHook.Value = value; }
    private static readonly Hook<Func<Vector3>> s_deviceAccelerationHook = new("Accelerometer.DeviceAcceleration");

    private Vector3 m_cameraPosition_current = new(0f, 0f, -10f);
    private Vector3 m_cameraPosition_previous = new(0f, 0f, -10f);
    private float m_framesSinceCameraMovement;
    private readonly Timer m_cameraStoppedTimer = new(k_cameraStoppedTime, false);
    private bool m_cameraRestPointUpdatedYetOnStop;
    private readonly Queue<Vector3> m_cameraRestDeltaHistory = new();

    public Vector3 Current { get; private set; }
    /// <summary>
    /// A device reading, not a place in the scene: the tilt that counts as neutral. Awake takes the
    /// first one, and each camera stop replaces it.
    /// </summary>
    public Vector3 CameraRestPoint { get; private set; }
    public Vector3 CameraRestDelta { get; private set; }
    public Vector3 CameraRestDeltaSmoothed { get; private set; }

    /// <summary>
    /// Both conditions must hold. At 0.25 seconds a frame, two frames fill the half second, but a
    /// third is still required.
    /// </summary>
    public bool CameraConsideredStill =>
        m_cameraStoppedTimer.Done && m_framesSinceCameraMovement >= K_MIN_FRAMES_WITHOUT_CAMERA_MOVEMENT_TO_DECLARE_STOPPED;

    protected override void Awake() => CameraRestPoint = DeviceAcceleration();

    protected override void Update()
    {
        OrthoCamera? camera = InputManager.Camera;
        if (camera == null)
        {
            return;
        }
        Current = DeviceAcceleration();
        m_cameraPosition_previous = m_cameraPosition_current;
        m_cameraPosition_current = camera.Transform.Position;
        // Z is left out, so a change of camera depth alone does not count as movement.
        bool moved = m_cameraPosition_current.X != m_cameraPosition_previous.X || m_cameraPosition_current.Y != m_cameraPosition_previous.Y;
        bool takeRest = true;
        if (moved)
        {
            m_framesSinceCameraMovement = 0f;
            m_cameraStoppedTimer.Reset();
            m_cameraRestPointUpdatedYetOnStop = false;
        }
        else
        {
            m_framesSinceCameraMovement += 1f;
            m_cameraStoppedTimer.Update(Host.Time.DeltaTime);
            // Takes the neutral reading once per stop; repeating it every still frame would keep
            // cancelling the tilt. On a moving frame takeRest stays true, but the frame count was
            // just zeroed, so the stillness test below fails.
            takeRest = !m_cameraRestPointUpdatedYetOnStop;
        }
        if (takeRest && CameraConsideredStill)
        {
            CameraRestPoint = DeviceAcceleration();
            m_cameraRestPointUpdatedYetOnStop = true;
            // Older deltas were measured against the previous neutral reading and would distort
            // the new average.
            m_cameraRestDeltaHistory.Clear();
        }
        CameraRestDelta = Current - CameraRestPoint;
        m_cameraRestDeltaHistory.Enqueue(CameraRestDelta);
        while (m_cameraRestDeltaHistory.Count > K_CAMERA_REST_DELTA_SMOOTH_COUNT)
        {
            m_cameraRestDeltaHistory.Dequeue();
        }
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 v in m_cameraRestDeltaHistory)
        {
            sum += v;
        }
        // The count is at least one here, because a delta was queued just above. Until ten have
        // gathered, the average covers only those present.
        CameraRestDeltaSmoothed = sum / m_cameraRestDeltaHistory.Count;
    }
}

/// <summary>Shifts a layer by the device tilt while the camera rests and slides it home while it moves.</summary>
public sealed class AccelerometerParallaxLayer : Component
{
    /// <summary>
    /// Share of the remaining offset removed per frame, not per second: 0.5 shrinks to 0.35, then
    /// 0.245.
    /// </summary>
    public const float K_COLLAPSE_RATE = 0.3f;

    public float m_acclerometerSensitivity = 0.5f;
    private Vector3 m_startingLocalPosition;
    private Vector2 m_accelerometerShift;

    public Vector2 Shift => m_accelerometerShift;

    protected override void Start() => m_startingLocalPosition = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (!Accelerometer.Exists)
        {
            return;
        }
        Accelerometer acc = Accelerometer.Instance!;
        if (acc.CameraConsideredStill)
        {
            Vector3 d = acc.CameraRestDeltaSmoothed;
            // Clamping comes before scaling, so the sensitivity is also the largest shift per
            // axis. A delta of 1.6 is cut to 1 and gives 0.5 at the default setting.
            m_accelerometerShift = new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(d.Y, -1f, 1f)) * m_acclerometerSensitivity;
            Transform.LocalPosition = new Vector3(m_startingLocalPosition.X + m_accelerometerShift.X, m_startingLocalPosition.Y + m_accelerometerShift.Y, m_startingLocalPosition.Z);
            return;
        }
        // Also runs after the camera halts, until it is considered still. The shift field keeps
        // its last resting value meanwhile; only the transform slides back.
        Vector3 p = Transform.LocalPosition;
        p.X -= K_COLLAPSE_RATE * (p.X - m_startingLocalPosition.X);
        p.Y -= K_COLLAPSE_RATE * (p.Y - m_startingLocalPosition.Y);
        p.Z = m_startingLocalPosition.Z;
        Transform.LocalPosition = p;
    }
}

/// <summary>Sits on the object that camera-shake tweens move and reports how far it moved this frame.</summary>
public sealed class Component_ShakeWatcher : Component
{
    private Vector2 m_lastFramePosition;

    public Vector2 ShakeAmountThisFrame { get; private set; }

    protected override void Start()
    {
        Vector3 p = Transform.LocalPosition;
        // Seeds the comparison so that the first Update does not report the object's resting
        // offset as shake.
        m_lastFramePosition = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        var now = new Vector2(p.X, p.Y);
        // Local positions leave out movement of the parents. Going from X 0 to 0.3 and then 0.1
        // reports 0.3, then -0.2.
        ShakeAmountThisFrame = now - m_lastFramePosition;
        m_lastFramePosition = now;
    }
}
