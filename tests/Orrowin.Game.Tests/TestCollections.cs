// How the classes of this assembly share the process.
//
// Every class is a collection of its own (GameTestCollections below). A run asked for parallel collections
// ("-parallelMode collections", as tools/run-tests.sh runs the assembly) runs the classes beside each other; any
// other run (xunit.runner.json: dotnet test, a plain run of the program) one at a time. Each test runs in a game
// of its own (its host's, an OwnGame, or a GameDriver's), so a class runs serial (in a
// collection that opts out of parallelization, after the parallel ones, one at a time) only for what the process
// shares between games: the rules of GameTestCollections.Serial, each with its reason, the one place to add or
// strike one. A reset of the game's own state keeps no class serial.
[assembly: CollectionBehavior(typeof(Orrowin.Game.Tests.GameTestCollections))]
[assembly: TestCollectionOrderer(typeof(Orrowin.Game.Tests.LongestFirst))]

namespace Orrowin.Game.Tests;

/// <summary>The prefix of the collections of classes that touch no shared state and run beside the others.</summary>
public static class RunsBeside
{
    public const string Others = "runs beside the others: ";
}

/// <summary>
/// A collection per class; the classes that must not run beside others share serial collections, one per reason.
/// </summary>
public sealed class GameTestCollections(Xunit.v3.IXunitTestAssembly testAssembly) : Xunit.v3.TestCollectionFactoryBase(testAssembly)
{
    /// <summary>
    /// Why a class must run on its own, by the first rule it meets. A class "calls" what its own code, its
    /// lambdas and local functions, and its bases' code call.
    /// </summary>
    internal static readonly (Func<Type, bool> Applies, string Reason)[] Serial =
    [
        (static t => Calls(t, static m => m.Name == "get_PooledCount" || (m.DeclaringType == typeof(GC) && m.Name is nameof(GC.GetTotalMemory) or nameof(GC.GetAllocatedBytesForCurrentThread) or nameof(GC.GetTotalAllocatedBytes))),
            "counts what every game of the process shares (the save records' pools, the process's memory, a thread's or the process's allocations, which every log listener of the process adds to): the games beside it would change the count"),
        (static t => Calls(t, static m => m.DeclaringType?.FullName == "Orrowin.shell.CrashReporter" && m.Name == "ReportUnhandled"),
            "raises a crash of the process, which goes to the game installed last: a game started beside it may be that one"),
        (static t => Calls(t, IsProcessReset),
            "resets state the process shares (the ResetStatics, ResetStaticFields or Reset of a class on shared-statics.txt, or one that calls such a reset)"),
        (static t => Calls(t, static m => m.DeclaringType?.FullName == "Orrowin.debug.DeveloperConsole" && m.Name == "get_Output"),
            "reads the developer console's output, which shows the lines of code that runs for no game as well as its own game's: the classes beside it write such lines (a service tested without a host)"),
        (static t => Calls(t, static m => m.DeclaringType == typeof(Console) && m.Name is "SetOut" or "SetError"),
            "puts a writer of its own in place of the process's console (Console.SetOut, SetError): it would catch the lines of the classes beside it"),
    ];

    private static readonly string[] s_resetNames = ["Reset", "ResetStatics", "ResetStaticFields"];

    private readonly Dictionary<string, Xunit.v3.IXunitTestCollection> m_serial = new(StringComparer.Ordinal);

    public override string DisplayName => "collection per class, the serial ones by reason";

    /// <summary>Why the class runs serial, or null: it runs beside the others.</summary>
    internal static string? SerialReason(Type testClass)
    {
        foreach ((Func<Type, bool> applies, string reason) in Serial)
        {
            if (applies(testClass))
            {
                return reason;
            }
        }
        return null;
    }

    protected override Xunit.v3.IXunitTestCollection GetDefaultTestCollection(Type testClass)
    {
        if (SerialReason(testClass) is not { } reason)
        {
            return new Xunit.v3.XunitTestCollection(TestAssembly, null, false, "Test collection for " + testClass.FullName);
        }
        lock (m_serial)
        {
            if (!m_serial.TryGetValue(reason, out Xunit.v3.IXunitTestCollection? shared))
            {
                shared = new Xunit.v3.XunitTestCollection(TestAssembly, null, true, "serial: " + reason);
                m_serial.Add(reason, shared);
            }
            return shared;
        }
    }

    private static bool IsStaticReset(System.Reflection.MethodBase method) =>
        method.IsStatic && s_resetNames.Contains(method.Name) && method.GetParameters().Length == 0
        && method.DeclaringType?.Assembly == typeof(Orrowin.shell.GameRoot).Assembly;

    /// <summary>
    /// The classes whose statics every game of the process shares on purpose (shared-statics.txt), less those that
    /// only hold fixed tables, scratch buffers and thread-safe pools (nothing a reset puts back).
    /// </summary>
    private static readonly Lazy<HashSet<string>> s_sharedTypes = new(static () =>
        File.ReadLines(Path.Combine(Orrowin.Game.Tests.art.ArtPaths.RepoRoot, "tests", "Orrowin.Game.Tests", "foundation", "shared-statics.txt"))
            .Where(static l => l.Length > 0 && l[0] != '#')
            .Select(static l => (Member: l[..l.IndexOf(' ', StringComparison.Ordinal)], Reason: l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]))
            .Where(static e => !e.Reason.StartsWith("a constant table", StringComparison.Ordinal) && !e.Reason.StartsWith("a scratch buffer", StringComparison.Ordinal)
                && !e.Reason.StartsWith("a thread-safe", StringComparison.Ordinal))
            .Select(static e => e.Member[..e.Member.LastIndexOf('.')])
            .ToHashSet(StringComparer.Ordinal));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.MethodBase, bool> s_processResets = new();

    /// <summary>A static reset that puts back what the process shares: one of a class on shared-statics.txt, or one that calls such a reset.</summary>
    private static bool IsProcessReset(System.Reflection.MethodBase method)
    {
        if (!IsStaticReset(method))
        {
            return false;
        }
        if (s_processResets.TryGetValue(method, out bool known))
        {
            return known;
        }
        // A reset that calls itself back through others counts as per-game until one of them says otherwise.
        s_processResets[method] = false;
        bool process = s_sharedTypes.Value.Contains(method.DeclaringType!.FullName!) || BodyCalls(method, IsProcessReset);
        s_processResets[method] = process;
        return process;
    }

    /// <summary>Whether the code of the class (its methods, nested types and bases in this assembly) calls a method that meets the test.</summary>
    internal static bool CallsAny(Type type, Func<System.Reflection.MethodBase, bool> test) => Calls(type, test);

    private static bool Calls(Type type, Func<System.Reflection.MethodBase, bool> test)
    {
        for (Type? at = type; at != null && at.Assembly == type.Assembly; at = at.BaseType)
        {
            if (TypeCalls(at, test))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TypeCalls(Type type, Func<System.Reflection.MethodBase, bool> test)
    {
        const System.Reflection.BindingFlags k_declared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        IEnumerable<System.Reflection.MethodBase> code = type.GetMethods(k_declared).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(k_declared));
        foreach (System.Reflection.MethodBase method in code)
        {
            if (BodyCalls(method, test))
            {
                return true;
            }
        }
        // Lambdas, local functions and iterators live in nested types the compiler makes.
        return type.GetNestedTypes(k_declared).Any(nested => TypeCalls(nested, test));
    }

    /// <summary>
    /// Scans the method's instructions for calls (call, callvirt, newobj, ldftn and the tokens after them). A byte
    /// read as an opcode that is none only makes a class serial that need not be, never the other way round.
    /// </summary>
    private static bool BodyCalls(System.Reflection.MethodBase method, Func<System.Reflection.MethodBase, bool> test)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return false;
        }
        for (int i = 0; i + 4 < il.Length; i++)
        {
            bool twoByte = il[i] == 0xFE && il[i + 1] is 0x06 or 0x07;
            if (!(il[i] is 0x28 or 0x6F or 0x73) && !twoByte)
            {
                continue;
            }
            int at = twoByte ? i + 2 : i + 1;
            if (at + 4 > il.Length)
            {
                break;
            }
            int token = BitConverter.ToInt32(il, at);
            try
            {
                if (method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null) is { } called && test(called))
                {
                    return true;
                }
            }
            catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or MissingMethodException or TypeLoadException or FileNotFoundException)
            {
                // Not a method token: the byte was an operand, not an opcode.
            }
        }
        return false;
    }
}

/// <summary>
/// Starts the classes likely to take longest first (whole games, a driver's or a child program's, by their number of
/// cases; then the rest by theirs), so that no long class starts late and runs on alone at the end of a parallel run.
/// </summary>
public sealed class LongestFirst : Xunit.v3.ITestCollectionOrderer
{
    private const string k_classPrefix = "Test collection for ";

    public IReadOnlyCollection<TTestCollection> OrderTestCollections<TTestCollection>(IReadOnlyCollection<TTestCollection> testCollections)
        where TTestCollection : notnull, Xunit.Sdk.ITestCollection =>
        [.. testCollections.OrderByDescending(static c => Weight(c.TestCollectionDisplayName)).ThenBy(static c => c.TestCollectionDisplayName, StringComparer.Ordinal)];

    private static int Weight(string collection)
    {
        Type? type = collection.StartsWith(k_classPrefix, StringComparison.Ordinal) ? typeof(LongestFirst).Assembly.GetType(collection[k_classPrefix.Length..]) : null;
        if (type == null)
        {
            return 0;
        }
        int cases = type.GetMethods().Where(static m => m.IsDefined(typeof(FactAttribute), true)).Sum(Cases);
        return WholeGames(type) ? cases * 20 : cases;
    }

    /// <summary>A theory's rows where they can be counted without running anything of the game (its inline rows, a static member's), else one.</summary>
    private static int Cases(System.Reflection.MethodInfo test)
    {
        int rows = System.Reflection.CustomAttributeExtensions.GetCustomAttributes<InlineDataAttribute>(test).Count();
        foreach (MemberDataAttribute data in System.Reflection.CustomAttributeExtensions.GetCustomAttributes<MemberDataAttribute>(test))
        {
            const System.Reflection.BindingFlags k_static = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy;
            Type owner = data.MemberType ?? test.ReflectedType!;
            object? value = owner.GetProperty(data.MemberName, k_static)?.GetValue(null) ?? owner.GetMethod(data.MemberName, k_static, Type.EmptyTypes)?.Invoke(null, null);
            rows += value is System.Collections.IEnumerable list ? list.Cast<object>().Count() : 1;
        }
        return Math.Max(rows, 1);
    }

    private static bool WholeGames(Type type) =>
        type.Namespace == "Orrowin.Game.Tests.Driver" || typeof(shell.RealContentGameTestBase).IsAssignableFrom(type)
        || GameTestCollections.CallsAny(type, static m => m.DeclaringType?.FullName == "Orrowin.Game.Tests.Driver.GameDriver"
            || (m.DeclaringType == typeof(System.Diagnostics.Process) && m.Name == nameof(System.Diagnostics.Process.Start)));
}
