using System.Collections;

namespace Orrowin.Engine.Routines;

/// <summary>
/// Runs routines once per frame in the routine phase of the frame loop. A routine that throws is
/// reported and ends; the others keep running. A routine owned by a component ends with it.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost m_host;
    private readonly List<Routine> m_routines = new();

    internal RoutineRunner(GameHost host) => m_host = host;

    public int Count => m_routines.Count;

    /// <summary>
    /// Starts <paramref name="body"/> and runs it at once up to its first yield, as the caller expects
    /// of a routine started from an update; it is resumed from the next routine phase on.
    /// </summary>
    public Routine Start(IEnumerator body, object? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner, name ?? body.GetType().Name);
        m_routines.Add(routine);
        Run(routine, firstStep: true);
        return routine;
    }

    public void Stop(Routine? routine) => routine?.Stop();

    public void StopAll(object owner)
    {
        for (int i = 0; i < m_routines.Count; i++)
        {
            if (ReferenceEquals(m_routines[i].Owner, owner))
            {
                m_routines[i].Stop();
            }
        }
    }

    internal void Tick()
    {
        // Routines started during this phase wait for the next frame: only the ones present now run.
        int count = m_routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = m_routines[i];
            if (!r.IsRunning)
            {
                continue;
            }
            if (r.OwnerGone)
            {
                r.Stop();
                continue;
            }
            if (r.Owner is Component c && !c.IsActiveAndEnabled)
            {
                continue;
            }
            Run(r, firstStep: false);
        }
        m_routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Run(Routine r, bool firstStep)
    {
        try
        {
            if (firstStep)
            {
                r.Step(m_host.Time);
            }
            else
            {
                r.Tick(m_host.Time);
            }
        }
        catch (Exception ex)
        {
            m_host.ReportException(ex, $"routine {r.Name}");
            r.Stop();
        }
    }

    internal void StopEverything()
    {
        foreach (Routine r in m_routines)
        {
            r.Stop();
        }
        m_routines.Clear();
    }
}
