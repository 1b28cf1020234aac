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
    public static T Installed<T>(T? hook, string name) where T : Delegate =>
        hook ?? throw new HookNotInstalledException(name);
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
