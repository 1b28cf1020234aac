using System.Globalization;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.time;

namespace Orrowin.ui.widgets;

/// <summary>
/// An object that bobs up and down after random pauses: after a pause drawn from <see cref="animationDelayRange"/>
/// its local height goes up by <see cref="displacementY"/> and back, each half in <see cref="animationDuration"/>
/// seconds with in-out quadratic easing. <see cref="StopFlying"/> ends the loop (a bob under way finishes).
/// </summary>
public sealed class QoFlying : Component
{
    public const string k_routineName = "FlyingLoop";

    public float displacementY;
    public float animationDuration;
    public Orrowin.foundation.collections.RangeF animationDelayRange = new(0f, 0f);

    private Routine? m_loop;
    private bool m_flying;
    private readonly Random m_pauses = new(WallClock.Seed());

    public void Init(float displacement, float duration, Orrowin.foundation.collections.RangeF delayRange)
    {
        displacementY = displacement;
        animationDuration = duration;
        animationDelayRange = delayRange;
    }

    public void StartFlying()
    {
        m_flying = true;
        Enabled = true;
        StopRoutine(m_loop);
        m_loop = StartRoutine(FlyingLoop());
    }

    public void StopFlying()
    {
        m_flying = false;
        Enabled = false;
        StopRoutine(m_loop);
        m_loop = null;
    }

    // An object shown again goes on bobbing where it was flying before.
    protected override void OnEnable()
    {
        if (m_flying && Host != null)
        {
            StopRoutine(m_loop);
            m_loop = StartRoutine(FlyingLoop());
        }
    }

    private System.Collections.IEnumerator FlyingLoop()
    {
        while (Enabled)
        {
            // A look only: its pauses draw from their own numbers, not from the game's, so play rolls the same.
            float pause = animationDelayRange.GetValueAtPercentOfRange((float)m_pauses.NextDouble());
            yield return Wait.Seconds(Math.Max(0f, pause));
            if (Host.GetModule<Orrowin.Engine.Tweens.TweenModule>() is not { } tweens)
            {
                yield break;
            }
            float y = Transform.LocalPosition.Y;
            Orrowin.Engine.Tweens.Tween bob = tweens.To(v =>
                {
                    Vector3 p = Transform.LocalPosition;
                    Transform.LocalPosition = new Vector3(p.X, v, p.Z);
                }, y, y + displacementY, animationDuration, SceneObject)
                .SetEase(Orrowin.Engine.Tweens.Ease.InOutQuad)
                .SetLoops(2, Orrowin.Engine.Tweens.LoopType.PingPong);
            yield return Wait.Until(() => !bob.IsActive);
        }
    }
}

/// <summary>
/// A world-map location that grows while held or hovered and shrinks back after: 2 units a second both ways,
/// up to its woken scale plus the press or hover limit; shrinking starts on the fourth frame without a grow call.
/// </summary>
public sealed class SceneObjectTouchScale : Component
{
    public const float k_unitsPerSecond = 2f;
    public const int k_framesBeforeShrink = 3;

    public float maxScaleAddPressed = 0.35f;
    public float maxScaleAddHovered = 0.16f;
    public Vector2 m_originalScale;
    public int m_framesWithNoIncrease;

    protected override void Awake() => m_originalScale = Transform.LocalScale;

    public void Pressed() => Grow(maxScaleAddPressed);

    public void Hovered() => Grow(maxScaleAddHovered);

    private void Grow(float limit)
    {
        if (!Enabled)
        {
            Enabled = true;
        }
        float step = k_unitsPerSecond * Host.Time.DeltaTime;
        Vector2 s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(MathF.Min(s.X + step, m_originalScale.X + limit), MathF.Min(s.Y + step, m_originalScale.Y + limit));
        m_framesWithNoIncrease = 0;
    }

    protected override void Update()
    {
        m_framesWithNoIncrease++;
        if (m_framesWithNoIncrease <= k_framesBeforeShrink)
        {
            return;
        }
        float step = k_unitsPerSecond * Host.Time.DeltaTime;
        Vector2 s = Transform.LocalScale;
        Vector2 next = new(MathF.Max(s.X - step, m_originalScale.X), MathF.Max(s.Y - step, m_originalScale.Y));
        Transform.LocalScale = next;
        if (next == m_originalScale)
        {
            Enabled = false;
        }
    }
}

/// <summary>A widget sprite that plays a numbered sequence: <see cref="spriteName"/> with the frame number, looping.</summary>
public sealed class WuiGIF : Component
{
    public int framePerSecond = 15;
    public int startIndex = 1;
    public int endIndex = 5;
    public string spriteName = "";

    private UiImage? _sprite;
    public float step;
    public int frame;

    public string? CurrentSprite => _sprite?.Sprite;

    // The sequence's sprite names, made once for the sequence rather than on every step.
    private string[] m_frameSprites = [];
    private string? m_frameSpritesName;
    private int m_frameSpritesStart;

    private string FrameSprite(int index)
    {
        if (m_frameSpritesName != spriteName || m_frameSpritesStart != startIndex || m_frameSprites.Length != Math.Max(0, endIndex - startIndex + 1))
        {
            m_frameSpritesName = spriteName;
            m_frameSpritesStart = startIndex;
            m_frameSprites = new string[Math.Max(0, endIndex - startIndex + 1)];
            for (int i = 0; i < m_frameSprites.Length; i++)
            {
                m_frameSprites[i] = string.Format(CultureInfo.InvariantCulture, spriteName, startIndex + i);
            }
        }
        int at = index - startIndex;
        return at >= 0 && at < m_frameSprites.Length ? m_frameSprites[at] : string.Format(CultureInfo.InvariantCulture, spriteName, index);
    }

    protected override void Awake()
    {
        _sprite = SceneObject.GetComponent<UiImage>();
        step = 1f / framePerSecond;
        frame = startIndex;
    }

    protected override void Start()
    {
        if (_sprite != null)
        {
            StartRoutine(Play());
        }
    }

    private System.Collections.IEnumerator Play()
    {
        // One wait for every step while the step stays (a wait starts over each time it is yielded).
        WaitInstruction? wait = null;
        float waitStep = float.NaN;
        while (true)
        {
            _sprite!.Sprite = FrameSprite(frame);
            if (wait == null || waitStep != step)
            {
                waitStep = step;
                wait = Wait.Seconds(step);
            }
            yield return wait;
            frame++;
            if (frame > endIndex)
            {
                frame = startIndex;
            }
        }
    }
}

/// <summary>Relays an animation's Start, Middle and Close moments to code, and lets code await Close.</summary>
public sealed class Component_AnimationEvent : Component
{
    public enum EventTime { Start = 0, Middle = 1, Close = 2 }

    private Action<EventTime>? _onAnimationEvent;
    private EventTime _eventTime_Current = EventTime.Start;
    private readonly List<TaskCompletionSource<bool>> m_waiting = new();

    public EventTime Current => _eventTime_Current;

    /// <summary>A handler is added once however often it subscribes, and removed only when subscribed.</summary>
    public event Action<EventTime> onAnimationEvent
    {
        add
        {
            if (_onAnimationEvent?.GetInvocationList().Contains(value) != true)
            {
                _onAnimationEvent += value;
            }
        }
        remove
        {
            if (_onAnimationEvent?.GetInvocationList().Contains(value) == true)
            {
                _onAnimationEvent -= value;
            }
        }
    }

    public void OnEvent(EventTime moment)
    {
        _eventTime_Current = moment;
        _onAnimationEvent?.Invoke(moment);
    }

    public void OnClose()
    {
    }

    /// <summary>
    /// Completes once the current moment is Close, checked once a frame: false when Close was reached (at once
    /// when it already is), true when the component was destroyed first.
    /// </summary>
    public Task<bool> WaitComplete()
    {
        if (_eventTime_Current == EventTime.Close)
        {
            return Task.FromResult(false);
        }
        var wait = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_waiting.Add(wait);
        return wait.Task;
    }

    protected override void Update()
    {
        if (_eventTime_Current != EventTime.Close || m_waiting.Count == 0)
        {
            return;
        }
        foreach (TaskCompletionSource<bool> wait in m_waiting)
        {
            wait.TrySetResult(false);
        }
        m_waiting.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (TaskCompletionSource<bool> wait in m_waiting)
        {
            wait.TrySetResult(true);
        }
        m_waiting.Clear();
    }
}

/// <summary>Parallax: a transform moves with the device's rotation rate (pitch up and down, roll sideways).</summary>
public sealed class GyroscopeEffect_TransformMovement : Component
{
    public const float k_degreesPerRadian = 57.29578f;

    public float m_xMovementPerDegreeRotation = 1f;
    public float m_yMovementPerDegreeRotation = 1f;
    public bool m_rotateAroundZWithYaw;

    private IGyroscope Gyro => GyroscopeModule.Of(Host);

    public float GyroPitchRate => Gyro.RotationRateUnbiased.X;

    public float GyroRollRate => -Gyro.RotationRateUnbiased.Y;

    public Vector3 GyroAngles
    {
        get
        {
            Vector3 a = Gyro.AttitudeEulerDegrees;
            return new Vector3(Positive(a.X), Positive(a.Y), Positive(a.Z));
        }
    }

    private static float Positive(float degrees) => ((degrees % 360f) + 360f) % 360f;

    protected override void Awake()
    {
        if (Gyro.Supported)
        {
            EnableGyroscope();
        }
        else
        {
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (!Gyro.Supported)
        {
            Enabled = false;
            return;
        }
        Transform.LocalPosition = Vector3.Zero;
        EnableGyroscope();
    }

    protected override void OnDisable() => DisableGyroscope();

    public void EnableGyroscope()
    {
        if (!Gyro.Enabled)
        {
            Gyro.Enabled = true;
        }
    }

    public void DisableGyroscope()
    {
        if (Gyro.Enabled)
        {
            Gyro.Enabled = false;
        }
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + GyroRollRate * dt * k_degreesPerRadian * m_xMovementPerDegreeRotation,
            p.Y + GyroPitchRate * dt * k_degreesPerRadian * m_yMovementPerDegreeRotation, p.Z);
        if (m_rotateAroundZWithYaw)
        {
            Transform.LocalRotation += Gyro.RotationRateUnbiased.Z * dt * -k_degreesPerRadian;
        }
    }
}

/// <summary>The reflection textures of the dragon book's frames slide with the device's rotation rate.</summary>
public sealed class GyroReflectionOffsetController : Component
{
    public const float k_offsetPerDegree = 0.02f;

    public float m_xMovementPerDegreeRotation = 1f;
    public float m_yMovementPerDegreeRotation = 1f;

    /// <summary>The texture offset of each frame's reflection, in the order the frames were given.</summary>
    public Vector2[]? gyroTextures;

    private IGyroscope Gyro => GyroscopeModule.Of(Host);

    public float GyroPitchRate => Gyro.RotationRateUnbiased.X;

    public float GyroRollRate => -Gyro.RotationRateUnbiased.Y;

    public void InitTextures(SceneObject[] frames) => gyroTextures = new Vector2[frames.Length];

    protected override void Start()
    {
        if (Gyro.Supported)
        {
            Gyro.Enabled = true;
        }
        else
        {
            Enabled = false;
        }
    }

    public void EnableGyroscope() => Gyro.Enabled = true;

    public void DisableGyroscope() => Gyro.Enabled = false;

    protected override void Update()
    {
        if (gyroTextures == null || !Gyro.Enabled)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        var delta = new Vector2(-GyroRollRate * dt * GyroscopeEffect_TransformMovement.k_degreesPerRadian * m_xMovementPerDegreeRotation * k_offsetPerDegree,
            -GyroPitchRate * dt * GyroscopeEffect_TransformMovement.k_degreesPerRadian * m_yMovementPerDegreeRotation * k_offsetPerDegree);
        for (int i = 0; i < gyroTextures.Length; i++)
        {
            gyroTextures[i] += delta;
        }
    }
}
