using System.Runtime.CompilerServices;
using Orrowin.Engine;

namespace Orrowin.foundation.framework;

/// <summary>
/// The state of one booted game. The hubs that everything else talks to (the game, the board, input, the
/// object mover, goals, the object registries, the save front...) keep their state here instead of in
/// statics, so two games in one process (two hosts) share nothing, and a new host starts from a clean
/// slate. Each hub declares its own state class and reaches it with <see cref="Get{T}"/>; its static names
/// forward to the current context:
/// <code>
/// private sealed class State { public int Count; }
/// private static State S => GameContext.Current.Get&lt;State&gt;();
/// public static int Count { get => S.Count; set => S.Count = value; }
/// </code>
///
/// <see cref="Current"/> is found the way <see cref="GameHost.Current"/> is: the context of the calling
/// thread's host (one engine module per host, added at boot, or on first use). A worker job takes its
/// game's context with it (<see cref="Bind(Action)"/>, <see cref="Enter"/>), and so does the work a game
/// starts while its context is entered or flows (<see cref="Flow"/>): tasks, timers and threads started
/// then carry it in their execution context. Code that runs with no host and no game of its own (a tool, a
/// plain unit test) shares one detached context, which <see cref="Reset"/> replaces.
///
/// A per-frame path that reads many hubs caches <see cref="Current"/> when its object is made.
///
/// The game's hooks (<see cref="Hook{T}"/>) keep their values here too, in a table of their own: a context is
/// born with every hook as the composition root installs it (<c>GameRoot.InstallHooks</c>), so a new host
/// (or a new detached context, <see cref="Reset"/>) is a new game, and a stand-in a test puts in is that
/// game's alone.
/// </summary>
public sealed class GameContext : EngineModule
{
    /// <summary>The slots handed out so far, one per state type, process-wide (a type keeps its slot).</summary>
    private static int s_slotCount;

    /// <summary>The hook slots handed out so far, one per declared hook, process-wide (a hook keeps its slot).</summary>
    private static int s_hookCount;

    private static GameContext? s_detached;

    [ThreadStatic]
    private static GameContext? t_entered;

    /// <summary>The game of the work started while a context was entered (tasks, timers, threads take it along).</summary>
    private static readonly AsyncLocal<GameContext?> s_flowing = new();

    private readonly object m_gate = new();
    private object?[] m_slots = new object?[32];
    private Delegate?[] m_hooks = new Delegate?[256];

    /// <summary>A new game, with every hook as the composition root installs it.</summary>
    public GameContext()
    {
        using Scope _ = Enter();
        Orrowin.shell.GameRoot.InstallHooks();
    }

    /// <summary>
    /// The folder of this game's files when no host was booted on one (a tool's game, a test's): read by the game's
    /// data folder after its host's; null leaves it to the platform's per-user folder.
    /// </summary>
    public string? DataFolder { get; set; }

    /// <summary>The game the calling code belongs to: the entered one, else the thread's host's, else the one its work flowed from, else the detached one.</summary>
    public static GameContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            GameContext? entered = t_entered;
            if (entered != null)
            {
                return entered;
            }
            GameHost? host = GameHost.CurrentOrNull;
            if (host != null)
            {
                return host.GameState as GameContext ?? OfHost(host);
            }
            return s_flowing.Value ?? s_detached ?? Detached();
        }
    }

    private static GameContext Detached()
    {
        var made = new GameContext();
        return Interlocked.CompareExchange(ref s_detached, made, null) ?? made;
    }

    /// <summary>Whether this is the detached context: the game of code that runs with no host and no game of its own.</summary>
    public bool IsDetached => ReferenceEquals(this, s_detached);

    /// <summary>The context entered on this thread (<see cref="Enter"/>), if any.</summary>
    public static GameContext? EnteredOrNull => t_entered;

    /// <summary>The context of the host, added to it on first use.</summary>
    public static GameContext OfHost(GameHost host)
    {
        if (host.GameState is GameContext known)
        {
            return known;
        }
        GameContext context = host.GetModule<GameContext>() ?? host.AddModule(new GameContext());
        host.GameState = context;
        return context;
    }

    /// <summary>Drops the detached context (the state of code that runs with no host); hosts keep theirs.</summary>
    public static void Reset()
    {
        s_detached = null;
    }

    /// <summary>The hub state of type <typeparamref name="T"/> of this game, made on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        object?[] slots = m_slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } found)
        {
            return Unsafe.As<T>(found);
        }
        return Create<T>(slot);
    }

    /// <summary>Puts a fresh state of type <typeparamref name="T"/> in place (a hub's reset) and returns it.</summary>
    public T Renew<T>() where T : class, new()
    {
        var fresh = new T();
        Set(Slot<T>.Index, fresh);
        return fresh;
    }

    /// <summary>Whether this game has made its state of type <typeparamref name="T"/> yet.</summary>
    public bool Has<T>() where T : class, new()
    {
        int slot = Slot<T>.Index;
        object?[] slots = m_slots;
        return (uint)slot < (uint)slots.Length && slots[slot] != null;
    }

    /// <summary>
    /// Makes this the calling thread's context until the scope is disposed (a worker job of this game, or a
    /// test that looks into one of two games).
    /// </summary>
    public Scope Enter()
    {
        GameContext? previous = t_entered;
        GameContext? previousFlow = s_flowing.Value;
        t_entered = this;
        if (!ReferenceEquals(previousFlow, this))
        {
            s_flowing.Value = this;
        }
        return new Scope(previous, previousFlow);
    }

    /// <summary>
    /// Makes this the game of everything the calling code starts from now on (its tasks, timers and threads),
    /// without entering it: the boot of a host does so for the work its main thread starts.
    /// </summary>
    public void Flow() => s_flowing.Value = this;

    /// <summary>The action, run in the calling code's game wherever it runs (a worker thread, a pool task).</summary>
    public static Action Bind(Action action)
    {
        GameContext context = Current;
        return () =>
        {
            using Scope _ = context.Enter();
            action();
        };
    }

    /// <inheritdoc cref="Bind(Action)"/>
    public static Func<T> Bind<T>(Func<T> work)
    {
        GameContext context = Current;
        return () =>
        {
            using Scope _ = context.Enter();
            return work();
        };
    }

    /// <summary>A new hook slot (a <see cref="Hook{T}"/> declared).</summary>
    internal static int NewHookSlot() => Interlocked.Increment(ref s_hookCount) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Delegate? HookAt(int slot)
    {
        Delegate?[] hooks = m_hooks;
        return (uint)slot < (uint)hooks.Length ? hooks[slot] : null;
    }

    internal void SetHook(int slot, Delegate? value)
    {
        lock (m_gate)
        {
            Delegate?[] hooks = m_hooks;
            if (slot >= hooks.Length)
            {
                Array.Resize(ref hooks, Math.Max(slot + 1, hooks.Length * 2));
            }
            hooks[slot] = value;
            Volatile.Write(ref m_hooks, hooks);
        }
    }

    private T Create<T>(int slot) where T : class, new()
    {
        lock (m_gate)
        {
            object?[] slots = m_slots;
            if (slot < slots.Length && slots[slot] is T raced)
            {
                return raced;
            }
            var made = new T();
            Set(slot, made);
            return made;
        }
    }

    private void Set(int slot, object value)
    {
        lock (m_gate)
        {
            object?[] slots = m_slots;
            if (slot >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
            }
            slots[slot] = value;
            // Readers take the array without the lock: publish the grown one only once it holds the value.
            Volatile.Write(ref m_slots, slots);
        }
    }

    /// <summary>The slot of one state type.</summary>
    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }

    /// <summary>Restores the context that was entered before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameContext? m_previous;
        private readonly GameContext? m_previousFlow;

        internal Scope(GameContext? previous, GameContext? previousFlow)
        {
            m_previous = previous;
            m_previousFlow = previousFlow;
        }

        public void Dispose()
        {
            t_entered = m_previous;
            if (!ReferenceEquals(s_flowing.Value, m_previousFlow))
            {
                s_flowing.Value = m_previousFlow;
            }
        }
    }
}
