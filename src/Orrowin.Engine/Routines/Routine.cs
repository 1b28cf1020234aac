using System.Collections;

namespace Orrowin.Engine.Routines;

/// <summary>Handle of a running routine: an iterator resumed once per frame by the <see cref="RoutineRunner"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private object? m_waitingOn;

    internal Routine(IEnumerator body, object? owner, string name)
    {
        m_stack.Push(body);
        Owner = owner;
        Name = name;
    }

    public object? Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends for any reason (finished, stopped, failed or owner gone).</summary>
    public event Action<Routine>? Ended;

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        m_stack.Clear();
        m_waitingOn = null;
        Action<Routine>? ended = Ended;
        Ended = null;
        ended?.Invoke(this);
    }

    internal bool OwnerGone => Owner is Component c && (c.IsDestroyed || c.SceneObjectOrNull == null);

    /// <summary>Advances the routine by one step if its wait is over. Exceptions propagate to the runner.</summary>
    internal void Tick(EngineTime time)
    {
        if (m_waitingOn != null && !WaitOver(m_waitingOn, time))
        {
            return;
        }
        m_waitingOn = null;
        Step(time);
    }

    /// <summary>Runs the routine until its next yield (or its end).</summary>
    internal void Step(EngineTime time)
    {
        while (IsRunning && m_stack.Count > 0)
        {
            IEnumerator top = m_stack.Peek();
            bool more = top.MoveNext();
            if (!IsRunning)
            {
                // The step stopped its own routine (its owner's shutdown, say): the stack is already cleared.
                if (more)
                {
                    (top as IDisposable)?.Dispose();
                }
                return;
            }
            if (!more)
            {
                m_stack.Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    m_waitingOn = WaitOneFrame.Instance;
                    return;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                case WaitInstruction wait:
                    wait.Begin(time);
                    m_waitingOn = wait;
                    return;
                case Routine or Task:
                    m_waitingOn = yielded;
                    return;
                default:
                    // Any other value counts as "one frame", like null.
                    m_waitingOn = WaitOneFrame.Instance;
                    return;
            }
        }
        if (IsRunning)
        {
            Stop();
        }
    }

    private static bool WaitOver(object wait, EngineTime time) => wait switch
    {
        WaitOneFrame => true,
        WaitInstruction w => w.IsDone(time),
        Routine r => !r.IsRunning,
        Task t => t.IsCompleted,
        _ => true,
    };

    private sealed class WaitOneFrame
    {
        public static readonly WaitOneFrame Instance = new();
    }

    public override string ToString() => $"Routine {Name}{(IsRunning ? "" : " (ended)")}";
}
