using System.Numerics;

namespace Orrowin.Engine.Tweens;

/// <summary>
/// Runs tweens in the Update stage (after the components' Update), on scaled time unless a tween is
/// set unscaled. Moves are in local coordinates unless set to world; every tween eases with quadratic
/// ease-out unless told otherwise. A tween whose target object is destroyed stops silently.
/// </summary>
public sealed class TweenModule : EngineModule
{
    private readonly List<Tween> m_tweens = new();

    // The tweens of each target: stopping or asking about one object's tweens must not walk every tween of the
    // scene (every board object bobs on its own endless tween). Stopped tweens leave both lists at the next sweep.
    private readonly Dictionary<SceneObject, List<Tween>> m_byTarget = new();
    private readonly Predicate<Tween> m_sweep;
    // The most over tweens (and target lists) the pools keep: enough for every effect running at once, while a
    // scene that loses many objects does not keep all their bobs' tweens for good.
    internal const int k_poolCap = 256;

    // What a busy scene's short effects take at once beyond the tweens objects reserve for themselves (a harvest's
    // texts and swings, the ease-backs, a home's punch): the pools start with them, so steady play does not first
    // find them empty in some frame that makes nothing else (a dragon's next swing made a tween then, 144 B).
    internal const int k_spareTweens = 64;

    // Tweens handed out as recyclable come back here when they are over, and the per-target lists when emptied.
    // Both hold their most from the start, so a frame in which many effects end does not grow them.
    private readonly Stack<Tween> m_pool = new(k_poolCap);
    private readonly Stack<List<Tween>> m_listPool = new(k_poolCap);
    private bool m_updating;

    public TweenModule()
    {
        m_sweep = SweepOne;
        for (int i = 0; i < k_spareTweens; i++)
        {
            m_pool.Push(new Tween(TweenKind.Move, null, 0f));
            m_listPool.Push(new List<Tween>(2));
        }
        m_tweens.EnsureCapacity(k_spareTweens);
        m_byTarget.EnsureCapacity(k_spareTweens);
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Tween t in m_tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // --- Creation -------------------------------------------------------------------------------

    public Tween MoveTo(SceneObject target, Vector3 position, float duration)
    {
        Tween t = Rent(TweenKind.Move, Require(target), duration);
        t.m_to = position;
        return Add(t);
    }

    public Tween MoveTo(SceneObject target, Vector2 position, float duration) => MoveTo(target, new Vector3(position, target.Transform.LocalPosition.Z), duration);

    public Tween MoveBy(SceneObject target, Vector3 displacement, float duration)
    {
        Tween t = Rent(TweenKind.MoveBy, Require(target), duration);
        t.m_amount = displacement;
        return Add(t);
    }

    public Tween ScaleTo(SceneObject target, Vector2 scale, float duration)
    {
        Tween t = Rent(TweenKind.Scale, Require(target), duration);
        t.m_to = new Vector3(scale, 0f);
        return Add(t);
    }

    /// <summary>Multiplies the scale by <paramref name="multiplier"/> over the tween.</summary>
    public Tween ScaleBy(SceneObject target, float multiplier, float duration)
    {
        Tween t = Rent(TweenKind.ScaleBy, Require(target), duration);
        t.m_amount = new Vector3(multiplier, multiplier, 0f);
        return Add(t);
    }

    /// <summary>Turns to a local angle in degrees.</summary>
    public Tween RotateTo(SceneObject target, float degrees, float duration)
    {
        Tween t = Rent(TweenKind.Rotate, Require(target), duration);
        t.m_floatTo = degrees;
        return Add(t);
    }

    public Tween RotateBy(SceneObject target, float degrees, float duration)
    {
        Tween t = Rent(TweenKind.RotateBy, Require(target), duration);
        t.m_floatTo = degrees;
        return Add(t);
    }

    /// <summary>A decaying oscillation of the local position by up to <paramref name="amount"/>, ending where it began.</summary>
    public Tween PunchPosition(SceneObject target, Vector2 amount, float duration)
    {
        Tween t = Rent(TweenKind.PunchPosition, Require(target), duration);
        t.m_amount = new Vector3(amount, 0f);
        return Add(t);
    }

    /// <summary>A decaying oscillation of the scale by up to <paramref name="amount"/>, ending at the start scale.</summary>
    public Tween PunchScale(SceneObject target, Vector2 amount, float duration)
    {
        Tween t = Rent(TweenKind.PunchScale, Require(target), duration);
        t.m_amount = new Vector3(amount, 0f);
        return Add(t);
    }

    /// <summary>Random offsets of the local position within ±amount, fading out and ending at the start; the same seed shakes the same way.</summary>
    public Tween ShakePosition(SceneObject target, Vector2 amount, float duration, int seed = 0)
    {
        Tween t = Rent(TweenKind.ShakePosition, Require(target), duration);
        t.m_amount = new Vector3(amount, 0f);
        // Xorshift never leaves zero: every seed maps to a non-zero start.
        t.m_shakeState = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (t.m_shakeState == 0)
        {
            t.m_shakeState = 0x9E3779B9u;
        }
        return Add(t);
    }

    /// <summary>
    /// A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/>
    /// each frame (alpha, fades, volumes). With a target the tween stops with that object.
    /// </summary>
    public Tween To(Action<float> setter, float from, float to, float duration, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        Tween t = Rent(TweenKind.Float, target, duration);
        t.m_setter = setter;
        t.m_floatFrom = from;
        t.m_floatTo = to;
        return Add(t);
    }

    /// <summary>Recyclable tweens that are over and wait to be handed out again.</summary>
    public int PooledCount => m_pool.Count;

    /// <summary>
    /// Makes room now for <paramref name="tweens"/> recyclable tweens on a new target that will keep them running
    /// (a new object's endless idle bob, which starts a few seconds later): a tween and a target list each in the
    /// pools, and the running lists grown to hold them. Called as the object is made, so that the bob's start does
    /// not leave the pools one short for the next short effect, and the lists do not grow in a frame that makes
    /// nothing new.
    /// </summary>
    public void Reserve(int tweens)
    {
        for (int i = 0; i < tweens && m_pool.Count < k_poolCap; i++)
        {
            m_pool.Push(new Tween(TweenKind.Move, null, 0f));
        }
        if (tweens > 0 && m_listPool.Count < k_poolCap)
        {
            m_listPool.Push(new List<Tween>(2));
        }
        m_tweens.EnsureCapacity(m_tweens.Count + m_pool.Count);
        // A dictionary asked for a capacity takes just that (the next prime), so it is asked for twice what it
        // needs once it is short, as a list grows.
        int targets = m_byTarget.Count + m_listPool.Count;
        if (m_byTarget.EnsureCapacity(0) < targets)
        {
            m_byTarget.EnsureCapacity(targets * 2);
        }
    }

    private Tween Rent(TweenKind kind, SceneObject? target, float duration)
    {
        if (m_pool.TryPop(out Tween? t))
        {
            t.Reset(kind, target, duration);
            return t;
        }
        return new Tween(kind, target, duration);
    }

    // --- Queries and stopping --------------------------------------------------------------------

    public bool IsTweening(SceneObject target)
    {
        if (m_byTarget.TryGetValue(target, out List<Tween>? list))
        {
            foreach (Tween t in list)
            {
                if (t.IsActive) return true;
            }
        }
        return false;
    }

    public bool IsTweening(SceneObject target, Func<Tween, bool> match)
    {
        if (m_byTarget.TryGetValue(target, out List<Tween>? list))
        {
            foreach (Tween t in list)
            {
                if (t.IsActive && match(t)) return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween on the object; with <paramref name="jumpToEnd"/> they first take their end values and complete.</summary>
    public int Stop(SceneObject target, bool jumpToEnd = false) => StopOnTarget(target, null, null, jumpToEnd);

    public int Stop(SceneObject target, string name, bool jumpToEnd = false) => StopOnTarget(target, name, null, jumpToEnd);

    public int Stop(SceneObject target, TweenKind kind, bool jumpToEnd = false) => StopOnTarget(target, null, kind, jumpToEnd);

    private int StopOnTarget(SceneObject target, string? name, TweenKind? kind, bool jumpToEnd)
    {
        if (!m_byTarget.TryGetValue(target, out List<Tween>? list))
        {
            return 0;
        }
        int n = 0;
        // Completion callbacks may start or stop tweens, so walk a count fixed up front.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Tween t = list[i];
            if (t.IsActive && (name == null || t.Name == name) && (kind == null || t.Kind == kind))
            {
                Finish(t, jumpToEnd);
                n++;
            }
        }
        return n;
    }

    /// <summary>Stops every tween with this name, on any object.</summary>
    public int StopByName(string name, bool jumpToEnd = false) => StopWhere(t => t.Name == name, jumpToEnd);

    public void Stop(Tween tween, bool jumpToEnd = false)
    {
        if (tween.IsActive)
        {
            Finish(tween, jumpToEnd);
        }
    }

    public int StopAll(bool jumpToEnd = false) => StopWhere(static _ => true, jumpToEnd);

    private int StopWhere(Func<Tween, bool> match, bool jumpToEnd)
    {
        int n = 0;
        // Completion callbacks may start or stop tweens, so walk a count fixed up front.
        int count = m_tweens.Count;
        for (int i = 0; i < count && i < m_tweens.Count; i++)
        {
            Tween t = m_tweens[i];
            if (t.IsActive && match(t))
            {
                Finish(t, jumpToEnd);
                n++;
            }
        }
        if (!m_updating)
        {
            m_tweens.RemoveAll(m_sweep);
        }
        return n;
    }

    private void Finish(Tween t, bool jumpToEnd)
    {
        if (!jumpToEnd || TargetGone(t))
        {
            t.Kill();
            return;
        }
        if (!t.m_started)
        {
            Begin(t);
        }
        ApplyEnd(t);
        t.IsComplete = true;
        t.FireComplete();
    }

    // --- Frame ---------------------------------------------------------------------------------

    protected internal override void Update()
    {
        float scaled = Host.Time.DeltaTime, unscaled = Host.Time.UnscaledDeltaTime;
        m_updating = true;
        try
        {
            int count = m_tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = m_tweens[i];
                if (!t.IsActive)
                {
                    continue;
                }
                try
                {
                    if (TargetGone(t))
                    {
                        t.Kill();
                        continue;
                    }
                    Advance(t, t.Unscaled ? unscaled : scaled);
                }
                catch (Exception ex)
                {
                    if (t.IsActive)
                    {
                        t.Kill();
                    }
                    Host.ReportException(ex, $"tween {t.Kind} '{t.Name}' on '{t.Target?.Name}'");
                }
            }
        }
        finally
        {
            m_updating = false;
            m_tweens.RemoveAll(m_sweep);
        }
    }

    protected internal override void Shutdown()
    {
        m_tweens.Clear();
        m_byTarget.Clear();
        m_pool.Clear();
        m_listPool.Clear();
    }

    /// <summary>True for a tween that is over, which then also leaves its target's list.</summary>
    private bool SweepOne(Tween t)
    {
        if (t.IsActive)
        {
            return false;
        }
        if (t.Target != null && m_byTarget.TryGetValue(t.Target, out List<Tween>? list))
        {
            list.Remove(t);
            if (list.Count == 0)
            {
                m_byTarget.Remove(t.Target);
                if (m_listPool.Count < k_poolCap)
                {
                    m_listPool.Push(list);
                }
            }
        }
        if (t.m_recyclable && m_pool.Count < k_poolCap)
        {
            // Drop what the finished tween points at, so the pool keeps no scene object alive.
            t.Reset(t.Kind, null, 0f);
            m_pool.Push(t);
        }
        return true;
    }

    private static void Advance(Tween t, float dt)
    {
        t.m_elapsed += dt;
        if (t.m_elapsed < t.Delay)
        {
            return;
        }
        if (!t.m_started)
        {
            Begin(t);
        }
        float time = t.m_elapsed - t.Delay;
        if (t.Duration <= 0f)
        {
            Complete(t);
            return;
        }
        int leg = (int)MathF.Floor(time / t.Duration);
        if (t.Loops > 0 && leg >= t.Loops)
        {
            Complete(t);
            return;
        }
        float linear = (time - leg * t.Duration) / t.Duration;
        if (t.LoopType == LoopType.PingPong && (leg & 1) == 1)
        {
            linear = 1f - linear;
        }
        t.m_loopsDone = leg;
        Apply(t, Easing.Evaluate(t.Ease, linear), linear);
    }

    private static void Complete(Tween t)
    {
        ApplyEnd(t);
        t.m_loopsDone = t.Loops;
        t.IsComplete = true;
        t.FireComplete();
    }

    /// <summary>The final pose: the end value, the start value after an even number of ping-pong legs, the rest pose after a punch or shake.</summary>
    private static void ApplyEnd(Tween t)
    {
        if (t.Kind is TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.ShakePosition)
        {
            Apply(t, 1f, 1f);
            return;
        }
        bool backwards = t.LoopType == LoopType.PingPong && t.Loops > 0 && t.Loops % 2 == 0;
        Apply(t, backwards ? 0f : 1f, backwards ? 0f : 1f);
    }

    private static void Begin(Tween t)
    {
        t.m_started = true;
        if (t.Target == null)
        {
            return;
        }
        Transform tr = t.Target.Transform;
        switch (t.Kind)
        {
            case TweenKind.Move:
                t.m_from = t.m_local ? tr.LocalPosition : tr.Position;
                break;
            case TweenKind.MoveBy:
                t.m_from = t.m_local ? tr.LocalPosition : tr.Position;
                t.m_to = t.m_from + t.m_amount;
                break;
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                t.m_from = tr.LocalPosition;
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                t.m_from = new Vector3(tr.LocalScale, 0f);
                break;
            case TweenKind.ScaleBy:
                t.m_from = new Vector3(tr.LocalScale, 0f);
                t.m_to = t.m_from * t.m_amount.X;
                break;
            case TweenKind.Rotate:
                t.m_floatFrom = tr.LocalRotation;
                break;
            case TweenKind.RotateBy:
                t.m_floatFrom = tr.LocalRotation;
                t.m_floatTo = t.m_floatFrom + t.m_floatTo;
                break;
        }
    }

    /// <summary>Sets the target to the eased fraction <paramref name="e"/>; punches and shakes use the linear <paramref name="linear"/>.</summary>
    private static void Apply(Tween t, float e, float linear)
    {
        if (t.Kind == TweenKind.Float)
        {
            t.m_setter!(t.m_floatFrom + (t.m_floatTo - t.m_floatFrom) * e);
            return;
        }
        Transform tr = t.Target!.Transform;
        switch (t.Kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveBy:
                Vector3 p = Vector3.Lerp(t.m_from, t.m_to, e);
                if (t.m_local) tr.LocalPosition = p; else tr.Position = p;
                break;
            case TweenKind.Scale:
            case TweenKind.ScaleBy:
                Vector3 s = Vector3.Lerp(t.m_from, t.m_to, e);
                tr.LocalScale = new Vector2(s.X, s.Y);
                break;
            case TweenKind.Rotate:
            case TweenKind.RotateBy:
                tr.LocalRotation = t.m_floatFrom + (t.m_floatTo - t.m_floatFrom) * e;
                break;
            case TweenKind.PunchPosition:
                tr.LocalPosition = t.m_from + t.m_amount * Easing.Punch(linear);
                break;
            case TweenKind.PunchScale:
                Vector3 ps = t.m_from + t.m_amount * Easing.Punch(linear);
                tr.LocalScale = new Vector2(ps.X, ps.Y);
                break;
            case TweenKind.ShakePosition:
                if (linear >= 1f)
                {
                    tr.LocalPosition = t.m_from;
                    break;
                }
                float fade = 1f - linear;
                float rx = t.NextShake(), ry = t.NextShake();
                tr.LocalPosition = t.m_from + new Vector3(rx * t.m_amount.X * fade, ry * t.m_amount.Y * fade, 0f);
                break;
        }
    }

    private static bool TargetGone(Tween t) => t.Target != null && t.Target.IsDestroyed;

    private static SceneObject Require(SceneObject target) => target ?? throw new ArgumentNullException(nameof(target));

    private Tween Add(Tween t)
    {
        m_tweens.Add(t);
        if (t.Target != null)
        {
            if (!m_byTarget.TryGetValue(t.Target, out List<Tween>? list))
            {
                list = m_listPool.Count > 0 ? m_listPool.Pop() : new List<Tween>(2);
                m_byTarget.Add(t.Target, list);
            }
            list.Add(t);
        }
        return t;
    }
}
