using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orrowin.Engine;

namespace Orrowin.shell;

/// <summary>
/// What the camp's build frame paid on the main thread the first time in a process, done on a worker the start
/// begins once the hooks are in, while the main thread boots and loads the game's data: every component type of
/// the engine and the game, and the engine's and the game's types its fields hold, loaded and their class
/// constructors run (the first object and the first panel of each kind paid them), and the framework code the
/// board's id tables share compiled. Type loads, class constructors and compiled code are the process's, not a
/// game's, so a worker's serve the main thread too.
/// The types come from the assemblies' own metadata, so a new component is warmed without a list to keep.
/// Their static fields hold only what every game shares (constants, tables, hook declarations: the shared
/// statics' list), so a class constructor needs no game; one that fails here fails as it would have on the main
/// thread, at its first use.
/// </summary>
public static class CampWarmUp
{
    /// <summary>The assemblies whose components the start warms: the engine's and the game's.</summary>
    public static IReadOnlyList<Assembly> Assemblies => [typeof(Component).Assembly, typeof(CampWarmUp).Assembly];

    /// <summary>
    /// Queues the warm-up on the thread pool; the caller does not wait for it, and a failure is left to the real use.
    /// The objects' record fill, which the camp's load builds once and which is compiled optimised rather than
    /// precompiled, is compiled beside it (on the camp's load it was still compiling when the build came).
    /// </summary>
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        _ = Orrowin.objects.DrawnObject.CompileRecordFillAhead();
        try
        {
            Run();
        }
        catch (Exception)
        {
        }
    }, null);

    /// <summary>
    /// Warms the component types of <see cref="Assemblies"/> and the types of their fields on the calling thread;
    /// the number of types warmed. A type whose class constructor fails is added to <paramref name="failed"/>.
    /// </summary>
    public static int Run(List<Type>? failed = null)
    {
        WarmIdDictionaries();
        IReadOnlyList<Assembly> assemblies = Assemblies;
        var seen = new HashSet<Type>();
        var types = new List<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (!type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type) && seen.Add(type))
                {
                    types.Add(type);
                }
            }
        }
        int components = types.Count;
        for (int i = 0; i < components; i++)
        {
            foreach (Type field in FieldTypesOf(types[i]))
            {
                if (!field.IsGenericType && !field.IsInterface && !field.IsArray && assemblies.Contains(field.Assembly) && seen.Add(field))
                {
                    types.Add(field);
                }
            }
        }
        int warmed = 0;
        foreach (Type type in types)
        {
            try
            {
                Warm(type);
                warmed++;
            }
            catch (TypeInitializationException)
            {
                // Left to the type's first use, which reports it.
                failed?.Add(type);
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

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The fields a trimmed build kept are the ones its code reads; a removed one's type needs no warming.")]
    private static IEnumerable<Type> FieldTypesOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(f => f.FieldType);

    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "A class constructor the trimmer removed belongs to statics nothing reads.")]
    private static void Warm(Type type) => RuntimeHelpers.RunClassConstructor(type.TypeHandle);
}
