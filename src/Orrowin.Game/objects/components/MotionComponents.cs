using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.camera;
using EngineTween = Orrowin.Engine.Tweens.Tween;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

/// <summary>
/// The idle tween that makes resting board objects bob, sway and jitter. It restarts on its own after
/// a calm delay (3 s unless the template asks for a random one) and five calm frames once any other
/// animation has stopped it. Board objects never pulse: the scale multiplier is cleared at creation.
/// </summary>
public sealed class Component_BaseAnimTween : Component
{
    public const string k_tweenName = "BaseAnimTween";
    public const string k_jitterName = "BaseJitter";
    public const float DefaultDelayTime = 3f;
    public const int k_replayAnimFrameTimeout = 5;

    public float m_randomAnimDelayMax;
    public float m_animTimePos = 1.5f, m_TweenPosX, m_TweenPosY = 0.05f;
    public Ease m_PosEase = Ease.InOutQuad;
    public float m_animTimeRot = 2f, m_TweenRot;
    public LoopType m_RotLoop = LoopType.PingPong;
    public Ease m_RotEase = Ease.InOutQuad;
    public float m_animTimeScale = 1f, m_TweenScale;
    public Vector2 m_jitterAmount;
    public Vector2 m_jitterDelayRange = new(2f, 5f);
    public bool m_pullOverallMovementScaleFactorFromRoot;

    // Made with the component (in the frame that makes the object), its wait drawn at the first update.
    private readonly Timer m_delayTimer = new(DefaultDelayTime, false);
    private Timer? m_jitterTimer;
    private bool m_jitterReady;
    private bool m_enabled = true;
    private bool m_setupComplete;
    private IAnimatedObject? m_owner;
    private int m_numFramesWithNoAnim;
    // The first endless tween of the running idle animation. The bob's tweens are recyclable, so the module hands
    // them out again once over: this reference is let go as the tween ends (BobEnded), before it can be reused.
    private EngineTween? m_running;
    private readonly Action m_bobEnded;

    public Component_BaseAnimTween() => m_bobEnded = BobEnded;

    // The bob's endless tween is taken from the pool a few seconds after the object is made: its room is made now.
    protected override void Awake() => Tweens?.Reserve(1);

    public bool IsAnimEnabled => m_enabled;
    public bool IsPlaying { get; private set; }

    private TweenModule? Tweens => Host.GetModule<TweenModule>();

    private bool SetUp()
    {
        if (m_setupComplete)
        {
            return m_owner != null;
        }
        m_setupComplete = true;
        // Template values arrive after creation: the pulse is cleared here, before the first start.
        m_TweenScale = 0f;
        m_owner = SceneObject.GetComponent<IAnimatedObject>();
        if (m_owner == null)
        {
            string parent = SceneObject.Parent != null ? "[Parent: " + SceneObject.Parent.Name + "]" : "";
            GuiManager.ErrorMessage("尝试向非DrawnObject物体添加 Component_BaseAnimTween 组件: " + Name + parent);
            Destroy();
            return false;
        }
        m_delayTimer.Set(m_randomAnimDelayMax > 0f ? Globals.Random(0f, m_randomAnimDelayMax) : DefaultDelayTime);
        if (m_RotLoop == LoopType.Restart)
        {
            m_RotEase = Ease.Linear;
        }
        return true;
    }

    /// <summary>A bob removed from its object (the orb cap) leaves no tween running behind it.</summary>
    protected override void OnDestroy()
    {
        if (m_setupComplete && m_owner != null && !m_owner.IsDestroyed)
        {
            StopAnim();
        }
    }

    private bool AnimStopped()
    {
        // While the endless tween this started still runs, the object is animating: no lookups needed.
        if (m_running is { IsActive: true } && !m_jitterReady)
        {
            return false;
        }
        TweenModule? tweens = Tweens;
        IAnimatedObject owner = m_owner!;
        bool atRest = owner.AnimTarget.Transform.LocalPosition == owner.OriginalPosition
            && owner.SceneObject.Transform.LocalScale == owner.RestingScale && owner.SceneObject.Transform.LocalRotation == 0f;
        return !m_jitterReady && atRest && !(tweens?.IsTweening(SceneObject) ?? false) && !(tweens?.IsTweening(owner.AnimTarget) ?? false);
    }

    protected override void Update()
    {
        if (!m_enabled || !SetUp())
        {
            return;
        }
        if (!AnimStopped())
        {
            m_numFramesWithNoAnim = 0;
            JitterStep();
            SitOutWhileBobbing();
            return;
        }
        IsPlaying = false;
        if (m_delayTimer.Going)
        {
            m_delayTimer.Update(Host.Time.DeltaTime);
            return;
        }
        if (++m_numFramesWithNoAnim >= k_replayAnimFrameTimeout)
        {
            StartAnim();
        }
    }

    // While the endless bob runs and nothing jitters, an update has nothing to do but count no calm frame: the
    // component sits out of the host's updates until the bob's tween ends, whoever stops it.
    private void SitOutWhileBobbing()
    {
        if (m_running is { IsActive: true } && !m_jitterReady && !UpdatesPaused)
        {
            UpdatesPaused = true;
        }
    }

    // The running bob's tween ended, whoever stopped it (an older one ending after a new bob began is not it).
    private void BobEnded()
    {
        if (m_running is { IsActive: true })
        {
            return;
        }
        m_running = null;
        m_numFramesWithNoAnim = 0;
        UpdatesPaused = false;
    }

    private void JitterStep()
    {
        if (!m_jitterReady || m_jitterTimer == null)
        {
            return;
        }
        m_jitterTimer.Update(Host.Time.DeltaTime);
        if (m_jitterTimer.Done)
        {
            Tweens?.ShakePosition(m_owner!.AnimTarget, m_jitterAmount, 0.5f).SetName(k_jitterName).SetRecyclable();
            m_jitterTimer.Set(Globals.Random(m_jitterDelayRange.X, m_jitterDelayRange.Y));
        }
    }

    public void StartAnim()
    {
        if (!SetUp() || Tweens is not { } tweens)
        {
            return;
        }
        IAnimatedObject owner = m_owner!;
        float f = m_pullOverallMovementScaleFactorFromRoot ? owner.Root.Transform.LocalScale.X : 1f;
        m_running = null;
        // Every restart of the bob (after a drag, a tap, a harvest's shake) takes its tweens from the module's pool.
        if (m_TweenPosX != 0f || m_TweenPosY != 0f)
        {
            m_running = tweens.MoveBy(owner.AnimTarget, new Vector3(f * m_TweenPosX, f * m_TweenPosY, 0f), m_animTimePos)
                .SetLoops(-1, LoopType.PingPong).SetEase(m_PosEase).SetName(k_tweenName).SetRecyclable();
        }
        if (m_TweenRot != 0f)
        {
            EngineTween t = tweens.RotateBy(SceneObject, m_TweenRot, m_animTimeRot).SetLoops(-1, m_RotLoop).SetEase(m_RotEase).SetName(k_tweenName).SetRecyclable();
            m_running ??= t;
        }
        if (m_TweenScale != 0f)
        {
            EngineTween t = tweens.ScaleBy(SceneObject, m_TweenScale, m_animTimeScale).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutQuad).SetName(k_tweenName).SetRecyclable();
            m_running ??= t;
        }
        m_running?.OnEnd(m_bobEnded);
        if (m_jitterAmount != Vector2.Zero)
        {
            m_jitterTimer ??= new Timer(Globals.Random(m_jitterDelayRange.X, m_jitterDelayRange.Y), false);
            m_jitterReady = true;
        }
        m_delayTimer.Reset();
        IsPlaying = true;
    }

    public void StopAnim()
    {
        if (!SetUp())
        {
            return;
        }
        TweenModule? tweens = Tweens;
        IAnimatedObject owner = m_owner!;
        if (m_TweenPosX != 0f || m_TweenPosY != 0f)
        {
            tweens?.Stop(owner.AnimTarget, k_tweenName);
        }
        if (m_TweenRot != 0f || m_TweenScale != 0f)
        {
            tweens?.Stop(SceneObject, k_tweenName);
        }
        m_jitterReady = false;
        if (m_jitterAmount != Vector2.Zero)
        {
            tweens?.Stop(owner.AnimTarget, k_jitterName);
        }
        m_delayTimer.Reset();
        m_numFramesWithNoAnim = 0;
        m_running = null;
        IsPlaying = false;
    }

    public void EnableAnim() => m_enabled = true;

    public void DisableAnim()
    {
        if (!m_enabled)
        {
            return;
        }
        StopAnim();
        m_enabled = false;
    }

    /// <summary>The rectangle the bob spans from the original local position, or null without an owner.</summary>
    public Engine.Rect? GetMovementBounds()
    {
        if (!SetUp())
        {
            GuiManager.ErrorMessage("Trying to get MovementBounds() in a BaseAnimTween that has a null DrawnObject.");
            return null;
        }
        Vector3 o = m_owner!.OriginalPosition;
        float x0 = Math.Min(o.X, o.X + m_TweenPosX), y0 = Math.Min(o.Y, o.Y + m_TweenPosY);
        return new Engine.Rect(x0, y0, Math.Abs(m_TweenPosX), Math.Abs(m_TweenPosY));
    }
}

/// <summary>The glide an object keeps after the player lets go of a drag, dying off over 2 s.</summary>
public sealed class Component_DragMomentum : Component
{
    public const int k_dragDisplacementHistorySize = 3;
    public const float k_residualVelocityDieoff = 0.9f;
    public const float k_residualVelocityMagnitudeTolerance = 0.0025f;
    public const float k_residualDragTime = 2f;

    private readonly Timer m_residualDragTime = new(k_residualDragTime, false);
    private readonly Queue<Vector2> m_dragDisplacementHistory = new();
    private Vector3 m_residualVelocity;
    private IAnimatedObject? m_drawnObject;

    public bool MomentumActive { get; private set; }

    /// <summary>Whether the object may glide anywhere (definitions that can drop far out of bounds).</summary>
    public bool CanDropFarOutOfBounds;

    /// <summary>The board's wide bounds in world space (the board sets it); without it nothing is out of bounds.</summary>
    public static Func<Vector3, bool>? InWideBounds_WorldSpace { get => s_inWideBounds_WorldSpaceHook.Value; set => s_inWideBounds_WorldSpaceHook.Value = value; }
    private static readonly Hook<Func<Vector3, bool>> s_inWideBounds_WorldSpaceHook = new("Component_DragMomentum.InWideBounds_WorldSpace");

    protected override void Start()
    {
        m_drawnObject = SceneObject.GetComponent<IAnimatedObject>();
        if (m_drawnObject == null)
        {
            GuiManager.ErrorMessage("Component_DragMomentum must be added to an object that has a DrawnObject component. Can't find one on " + Name);
            Destroy();
        }
    }

    public void OnDrag(float x, float y)
    {
        MomentumActive = false;
        m_dragDisplacementHistory.Enqueue(new Vector2(x, y));
        while (m_dragDisplacementHistory.Count > k_dragDisplacementHistorySize)
        {
            m_dragDisplacementHistory.Dequeue();
        }
    }

    public void DragReleased()
    {
        MomentumActive = true;
        m_residualDragTime.Reset();
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 step in m_dragDisplacementHistory)
        {
            sum += step;
        }
        Vector2 mean = m_dragDisplacementHistory.Count > 0 ? sum / m_dragDisplacementHistory.Count : Vector2.Zero;
        m_residualVelocity = new Vector3(mean, 0f);
    }

    protected override void Update()
    {
        if (!MomentumActive || m_drawnObject == null)
        {
            return;
        }
        m_residualVelocity *= k_residualVelocityDieoff * Math.Clamp(m_residualDragTime.PercentLeft, 0f, 1f);
        Move(m_residualVelocity);
        m_residualDragTime.Update(Host.Time.DeltaTime);
        if (m_residualVelocity.Length() <= k_residualVelocityMagnitudeTolerance)
        {
            MomentumActive = false;
        }
    }

    private void Move(Vector3 step)
    {
        Transform root = m_drawnObject!.Root.Transform;
        Vector3 next = root.Position + new Vector3(step.X, step.Y, 0f);
        if (!CanDropFarOutOfBounds && InWideBounds_WorldSpace != null && !InWideBounds_WorldSpace(next))
        {
            MomentumActive = false;
            m_dragDisplacementHistory.Clear();
            return;
        }
        root.Position = next;
    }
}

/// <summary>A homing flight with a random start burst (life particles, projectiles).</summary>
public sealed class Component_BurstToTarget : Component
{
    public const float k_accel = 10f;
    public const float k_maxSpeed = 4f;
    public const float k_hitTargetTolerance = 0.05f;
    public static readonly Vector2 k_burstVelocityComponentRange = new(-2f, 2f);

    /// <summary>While true no flight moves (the game's simulation pause; the game object sets it).</summary>
    public static Func<bool> IsSimulationPaused { get => s_isSimulationPausedHook.Value; set => s_isSimulationPausedHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isSimulationPausedHook = new("Component_BurstToTarget.IsSimulationPaused");

    private SceneObject? m_burstTarget;
    private Vector3 m_velocity;
    private float m_accel = k_accel, m_maxSpeed = k_maxSpeed;
    private bool m_initialized;

    public Vector3 Velocity => m_velocity;

    public void Init(SceneObject? target, Vector3 startPosition) =>
        Init(target, startPosition, k_burstVelocityComponentRange.X, k_burstVelocityComponentRange.Y, k_accel, k_maxSpeed);

    public void Init(SceneObject? target, Vector3 startPosition, float velocityMin, float velocityMax, float acceleration, float maximumSpeed)
    {
        if (target == null)
        {
            GuiManager.ErrorMessage("BurstToTarget Component got a null cell as a target in Init()");
        }
        else
        {
            m_burstTarget = target;
        }
        Transform.Position = startPosition;
        m_velocity = new Vector3(Globals.Random(velocityMin, velocityMax), Globals.Random(velocityMin, velocityMax), 0f);
        m_accel = acceleration;
        m_maxSpeed = maximumSpeed;
        m_initialized = true;
    }

    public void SetNewTarget(SceneObject? target)
    {
        if (target == null)
        {
            GuiManager.ErrorMessage("BurstToTarget Component got null as a target in SetNewTarget()");
            return;
        }
        m_burstTarget = target;
    }

    private bool TargetGone => m_burstTarget == null || m_burstTarget.IsDestroyed;

    protected override void Update()
    {
        if (!m_initialized)
        {
            GuiManager.ErrorMessage("Component_BurstToTarget was never initialized.");
            return;
        }
        if (IsSimulationPaused() || TargetGone)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        Vector3 to = m_burstTarget!.Transform.Position - Transform.Position;
        to.Z = 0f;
        float len = to.Length();
        Vector3 acc = len > 0f ? to / len * m_accel : Vector3.Zero;
        m_velocity += acc * dt;
        float speed = m_velocity.Length();
        if (speed > m_maxSpeed)
        {
            m_velocity *= m_maxSpeed / speed;
        }
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X + m_velocity.X * dt, p.Y + m_velocity.Y * dt, p.Z);
    }

    public bool ReachedTarget()
    {
        if (TargetGone)
        {
            return false;
        }
        Vector3 d = m_burstTarget!.Transform.Position - Transform.Position;
        float dist = new Vector2(d.X, d.Y).Length();
        return dist < m_velocity.Length() * Host.Time.DeltaTime + k_hitTargetTolerance;
    }
}

/// <summary>Keeps an object's size constant on screen while the camera zooms.</summary>
public sealed class Component_MaintainScale : Component
{
    private Vector2 m_originalScale = Vector2.One;

    protected override void Start() => m_originalScale = Transform.LocalScale;

    public void SetNewScale(float x, float y) => m_originalScale = new Vector2(x, y);

    protected override void LateUpdate()
    {
        float k = CameraManager.Instance?.ZoomCounteractionScale ?? 1f;
        Transform.LocalScale = m_originalScale * k;
    }
}
