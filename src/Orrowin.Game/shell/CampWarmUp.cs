using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orrowin.Engine;

namespace Orrowin.shell;

/// <summary>
/// What the camp's build frame paid on the main thread the first time in a process, done on a worker the start
/// begins once the hooks are in, while the main thread boots and loads the game's data: every component type of
/// the engine and the game loaded and its class constructor run (the first object and the first panel of each
/// kind paid them), and the framework code the board's id tables share compiled. Type loads, class constructors
/// and compiled code are the process's, not a game's, so a worker's serve the main thread too.
/// The types come from the assemblies' own metadata, so a new component is warmed without a list to keep.
/// A component's static fields hold only what every game shares (constants, tables, hook declarations: see the
/// shared statics' list), so its class constructor needs no game; one that fails here fails as it would have on
/// the main thread, at its first use.
/// </summary>
public static class CampWarmUp
{
    /// <summary>The assemblies whose components the start warms: the engine's and the game's.</summary>
    public static IReadOnlyList<Assembly> Assemblies => [typeof(Component).Assembly, typeof(CampWarmUp).Assembly];

    /// <summary>Queues the warm-up on the thread pool; the caller does not wait for it, and a failure is left to the real use.</summary>
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        try
        {
            Run();
        }
        catch (Exception)
        {
        }
    }, null);

    /// <summary>Warms every component type of <see cref="Assemblies"/> on the calling thread; the number warmed.</summary>
    public static int Run()
    {
        WarmIdDictionaries();
        int warmed = 0;
        foreach (Assembly assembly in Assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }
                try
                {
                    Warm(type);
                    warmed++;
                }
                catch (TypeInitializationException)
                {
                    // Left to the type's first use, which reports it.
                }
            }
        }
        Orrowin.Engine.Platform.StartTrace.Mark("component types warmed: " + warmed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return warmed;
    }

    /// <summary>
    /// The framework's shared code of a dictionary keyed by 64-bit ids over a class (the objects and the dragons
    /// are filed under their ids), which the precompiled image cannot hold and every start compiled with the JIT
    /// at the camp's first object: run once here, it is compiled on the worker.
    /// </summary>
    private static void WarmIdDictionaries()
    {
        var byId = new Dictionary<ulong, object>();
        for (ulong id = 0; id < k_warmEntries; id++)
        {
            byId[id] = byId;
        }
        byId.TryGetValue(1, out _);
        byId.Remove(1);
        var ids = new ulong[byId.Count];
        byId.Keys.CopyTo(ids, 0);
    }

    /// <summary>Entries enough for the dictionary to grow once.</summary>
    private const int k_warmEntries = 8;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types a trimmed build kept can be made by it; a type the trimmer removed needs no warming.")]
    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "A class constructor the trimmer removed belongs to statics nothing reads.")]
    private static void Warm(Type type) => RuntimeHelpers.RunClassConstructor(type.TypeHandle);
}
