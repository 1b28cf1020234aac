namespace Orrowin.foundation.framework;

/// <summary>
/// Reading a hook: a hook the boot has not installed is an error with the hook's name, never a silent
/// default. A holder keeps its hooks as properties over nullable fields:
/// <code>
/// private static Func&lt;bool&gt;? s_isPaused;
/// public static Func&lt;bool&gt; IsPaused { get => Hook.Installed(s_isPaused, "ObjectPlay.IsPaused"); set => s_isPaused = value; }
/// </code>
/// </summary>
public static class Hook
{
    [ThreadStatic]
    private static bool t_probing;

    public static T Installed<T>(T? hook, string name) where T : Delegate =>
        hook ?? (t_probing ? null! : throw new HookNotInstalledException(name));

    /// <summary>
    /// While the returned scope is open, a hook read on this thread that is not installed answers null rather
    /// than throwing: for the install, which asks every hook whether it is in (most are not at the first
    /// install, and two hundred exceptions were a good part of the start).
    /// </summary>
    public static ProbeScope Probe()
    {
        bool outer = t_probing;
        t_probing = true;
        return new ProbeScope(outer);
    }

    public readonly struct ProbeScope : IDisposable
    {
        private readonly bool m_outer;

        internal ProbeScope(bool outer) => m_outer = outer;

        public void Dispose() => t_probing = m_outer;
    }
}

/// <summary>A hook was read before the game's boot installed it.</summary>
public sealed class HookNotInstalledException : InvalidOperationException
{
    public HookNotInstalledException(string hook)
        : base("The hook " + hook + " was read before the game installed it.")
    {
        HookName = hook;
    }

    public string HookName { get; }
}
