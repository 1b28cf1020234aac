namespace Orrowin.foundation.framework;

/// <summary>
/// Reading a hook: a hook the boot has not installed is an error with the hook's name, never a silent
/// default. A holder keeps its hooks as properties over <see cref="Hook{T}"/> slots, whose values live in
/// the game's context:
/// <code>
/// private static readonly Hook&lt;Func&lt;bool&gt;&gt; s_isPausedHook = new("ObjectPlay.IsPaused");
/// public static Func&lt;bool&gt; IsPaused { get => s_isPausedHook.Value; set => s_isPausedHook.Value = value; }
/// </code>
/// </summary>
public static class Hook
{
    public static T Installed<T>(T? hook, string name) where T : Delegate => hook ?? throw new HookNotInstalledException(name);
}

/// <summary>
/// One hook of the game: its name, and a slot in every game's context where that game keeps its value
/// (<see cref="GameContext"/>). The declaration is process-wide and never changes; the value is per game.
/// <typeparamref name="T"/> is a delegate type, constrained to a class only: the published build compiles ahead
/// of time the code its start profiles name, and the compiler takes no shared code of a generic constrained to
/// <see cref="Delegate"/>, so with that constraint every start compiled these accessors with the JIT.
/// </summary>
public sealed class Hook<T> where T : class
{
    private readonly int m_slot;

    public Hook(string name)
    {
        System.Diagnostics.Debug.Assert(typeof(Delegate).IsAssignableFrom(typeof(T)), "A hook holds a delegate: " + name);
        Name = name;
        m_slot = GameContext.NewHookSlot();
    }

    public string Name { get; }

    /// <summary>The calling game's value; reading one that game has not installed throws with the hook's name (null uninstalls it).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public T Value
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => GameContext.Current.HookAt(m_slot) is { } value ? System.Runtime.CompilerServices.Unsafe.As<T>(value) : throw new HookNotInstalledException(Name);
        set => GameContext.Current.SetHook(m_slot, (Delegate?)(object?)value);
    }

    /// <summary>The calling game's value, or null while it is not installed.</summary>
    public T? ValueOrNull => GameContext.Current.HookAt(m_slot) as T;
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
