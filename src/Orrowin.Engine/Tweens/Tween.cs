using System.Collections;
using System.Numerics;

namespace Orrowin.Engine.Tweens;

public enum TweenKind
{
    Move,
    MoveBy,
    Scale,
    ScaleBy,
    Rotate,
    RotateBy,
    PunchPosition,
    PunchScale,
    ShakePosition,
    Float,
}

/// <summary>
/// One running animation. Made by <see cref="TweenModule"/>; configure it with the fluent setters right
/// after creation (before its first frame). Start values are taken when the delay has passed.
/// </summary>
public sealed class Tween
{
    internal Vector3 m_from, m_to, m_amount;
    internal float m_floatFrom, m_floatTo;
    internal Action<float>? m_setter;
    internal bool m_local = true;
    internal bool m_started;
    internal float m_elapsed;
    internal int m_loopsDone;
    internal uint m_shakeState;
    internal bool m_recyclable;
    private Action? m_onComplete;
    private Action? m_onEnd;

    internal Tween(TweenKind kind, SceneObject? target, float duration) => Reset(kind, target, duration);

    /// <summary>Makes the tween new again: the module reuses tweens that were handed out as recyclable.</summary>
    internal void Reset(TweenKind kind, SceneObject? target, float duration)
    {
        if (duration < 0f || float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween cannot last a negative time.");
        }
        Kind = kind;
        Target = target;
        Duration = duration;
        m_from = m_to = m_amount = default;
        m_floatFrom = m_floatTo = 0f;
        m_setter = null;
        m_local = true;
        m_started = false;
        m_elapsed = 0f;
        m_loopsDone = 0;
        m_shakeState = 0;
        m_recyclable = false;
        m_onComplete = null;
        m_onEnd = null;
        Name = null;
        Ease = Ease.OutQuad;
        Delay = 0f;
        LoopType = LoopType.Once;
        Loops = 1;
        Unscaled = false;
        IsComplete = false;
        IsKilled = false;
    }

    public TweenKind Kind { get; private set; }
    public SceneObject? Target { get; private set; }
    public float Duration { get; private set; }
    public string? Name { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    public LoopType LoopType { get; private set; } = LoopType.Once;
    /// <summary>Number of loops; −1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;
    public bool Unscaled { get; private set; }
    public bool IsComplete { get; internal set; }
    /// <summary>Stopped before the end (by a stop call or because the target was destroyed).</summary>
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetName(string? name) { Name = name; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), "A delay cannot be negative.");
        return this;
    }

    public Tween SetLoops(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops must be −1 (for ever) or at least 1.");
        }
        Loops = type == LoopType.Once ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (pause menus).</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>World coordinates for moves instead of local ones.</summary>
    public Tween SetWorld() { m_local = false; return this; }

    /// <summary>
    /// Lets the module reuse this tween once it is over, so an animation started again and again allocates
    /// nothing. Only for a tween nobody keeps: a reference held past its end would see another animation.
    /// </summary>
    public Tween SetRecyclable() { m_recyclable = true; return this; }

    /// <summary>The next of the shake's offsets in [-1, 1], from its own seeded sequence (xorshift).</summary>
    internal float NextShake()
    {
        uint x = m_shakeState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_shakeState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is stopped without completing).</summary>
    public Tween OnComplete(Action callback) { m_onComplete = callback; return this; }

    /// <summary>
    /// Runs once when the tween stops running for any reason: it reached its end, was stopped, or its target was
    /// destroyed (after <see cref="OnComplete"/> when it completes).
    /// </summary>
    public Tween OnEnd(Action callback) { m_onEnd = callback; return this; }

    /// <summary>A routine step that ends when the tween is no longer running.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive)
        {
            yield return null;
        }
    }

    internal void FireComplete()
    {
        Action? done = m_onComplete;
        m_onComplete = null;
        try
        {
            done?.Invoke();
        }
        finally
        {
            FireEnd();
        }
    }

    /// <summary>Stops the tween where it stands.</summary>
    internal void Kill()
    {
        IsKilled = true;
        FireEnd();
    }

    private void FireEnd()
    {
        Action? end = m_onEnd;
        m_onEnd = null;
        end?.Invoke();
    }
}
