using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Orrowin.Game.Tests.art;
using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// The process-wide mutable state of a compiled assembly, each as "Type.Member" (type by its full name, nested
/// types joined with '+'): what one game in a process could change under another.
/// Counted: every static field that is neither const nor readonly, events and hook values kept in a static
/// included (the hidden field behind a static auto-property with a setter counts under the property's name),
/// and every readonly static that holds a collection or a builder whose contents change (a list, a map, a set,
/// a queue, an array, a string builder, a random source).
/// Not counted: constants, readonly values and readonly immutable objects (a hook declaration, a frozen or
/// immutable table, a lock), properties that forward to a game's context, anything the compiler makes up for
/// itself (any type or field with '&lt;' in its name: lambda caches, closures, iterator and async state, private
/// data blobs), and fixed-size buffers.
/// </summary>
internal static partial class MutableStatics
{
    private const BindingFlags k_declaredStatics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [GeneratedRegex(@"^<([A-Za-z_][A-Za-z0-9_]*)>k__BackingField$")]
    private static partial Regex BackingField();

    public static SortedSet<string> Of(IEnumerable<Type> types)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in types)
        {
            string typeName = type.FullName ?? type.Name;
            if (typeName.Contains('<'))
            {
                continue;
            }
            foreach (FieldInfo field in type.GetFields(k_declaredStatics))
            {
                if (field.IsLiteral || field.IsDefined(typeof(FixedBufferAttribute), false))
                {
                    continue;
                }
                if (field.IsInitOnly && !HoldsChangingContents(field.FieldType))
                {
                    continue;
                }
                string member = field.Name;
                if (member.Contains('<'))
                {
                    Match backing = BackingField().Match(member);
                    if (!backing.Success)
                    {
                        continue;
                    }
                    member = backing.Groups[1].Value;
                }
                names.Add(typeName + "." + member);
            }
        }
        return names;
    }

    public static SortedSet<string> Of(Assembly assembly) => Of(assembly.GetTypes());

    /// <summary>Whether the class or a base of it has an instance field that is not readonly.</summary>
    private static bool HasChangingFields(Type type)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(static f => !f.IsInitOnly))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether a value of this type can change once made: a container whose contents can change (an array, a mutable
    /// collection, a builder, a random source), or a class of the game's own with a field that is not readonly.
    /// </summary>
    internal static bool HoldsChangingContents(Type type)
    {
        if (type.IsArray)
        {
            return true;
        }
        string ns = type.Namespace ?? "";
        if (ns.StartsWith("System.Collections.Immutable", StringComparison.Ordinal) || ns.StartsWith("System.Collections.Frozen", StringComparison.Ordinal)
            || (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>)
                || type.GetGenericTypeDefinition() == typeof(System.Collections.ObjectModel.ReadOnlyDictionary<,>))))
        {
            return false;
        }
        if (type == typeof(System.Text.StringBuilder) || typeof(Random).IsAssignableFrom(type))
        {
            return true;
        }
        if (typeof(System.Collections.ICollection).IsAssignableFrom(type))
        {
            return true;
        }
        if (type.Assembly == typeof(Orrowin.shell.GameRoot).Assembly && type.IsClass && !typeof(Delegate).IsAssignableFrom(type)
            && HasChangingFields(type))
        {
            return true;
        }
        return type.GetInterfaces().Append(type).Any(static i => i.IsGenericType
            && (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(System.Collections.Concurrent.IProducerConsumerCollection<>)));
    }
}

[Collection(RunsBeside.Others + nameof(MutableStaticsTests))]
public sealed class MutableStaticsTests
{
    private const string k_listName = "mutable-statics.txt";
    private const string k_countName = "mutable-statics-count.txt";
    private const string k_sharedName = "shared-statics.txt";

    private static string Folder => Path.Combine(ArtPaths.RepoRoot, "tests", "Orrowin.Game.Tests", "foundation");

#pragma warning disable CS0067, CS0169, CS0414, CS0649 // the fields are here to be found, not used
    private sealed class Sample
    {
        public const int k_const = 1;
        public static readonly List<int> s_readonlyList = new();
        public static readonly int[] s_readonlyTable = [1, 2];
        public static readonly System.Text.StringBuilder s_builder = new();
        public static readonly System.Collections.Frozen.FrozenSet<int> s_frozen = System.Collections.Frozen.FrozenSet.ToFrozenSet([1]);
        public static readonly IReadOnlyList<int> s_readOnlyView = new System.Collections.ObjectModel.ReadOnlyCollection<int>([1]);
        public static readonly object s_gate = new();
        public static readonly Action s_readonlyHook = () => { };
        private static readonly Orrowin.foundation.framework.Hook<Action> s_contextHook = new("Sample.ContextHook");
        public static int s_plain;
        private static Func<int>? s_hook;
        [ThreadStatic] private static int s_perThread;
        public static event Action? Changed;
        public static int Settable { get; set; }
        public static int PrivatelySet { get; private set; }
        public static int GetOnly { get; } = 3;
        public static int Computed => s_plain + 1;
        public static Action ContextHook { get => s_contextHook.Value; set => s_contextHook.Value = value; }
        public int m_instance;

        public static IEnumerable<int> Walk()
        {
            yield return s_plain;
        }

        public static Func<int> Closure(int value) => () => value + s_plain;
    }

#pragma warning restore CS0067, CS0169, CS0414, CS0649

    [Fact]
    public void The_count_takes_writable_fields_settable_properties_and_changing_collections_and_leaves_out_readonly_values_and_context_hooks()
    {
        Type[] sample = typeof(Sample).Assembly.GetTypes()
            .Where(t => t == typeof(Sample) || t.DeclaringType == typeof(Sample))
            .ToArray();

        string prefix = typeof(MutableStaticsTests).FullName + "+";
        Assert.Equal(
            new[]
            {
                "Sample.Changed", "Sample.PrivatelySet", "Sample.Settable", "Sample.s_builder", "Sample.s_hook", "Sample.s_perThread", "Sample.s_plain",
                "Sample.s_readonlyList", "Sample.s_readonlyTable",
            }.Select(n => prefix + n),
            MutableStatics.Of(sample));
        // An object of the game's own whose fields can change is state too, even behind a readonly field (a range of
        // the tuning, a sound that keeps the clip it found); the framework's own objects are left to their makers.
        Assert.True(MutableStatics.HoldsChangingContents(typeof(Orrowin.foundation.collections.RangeF)));
        Assert.True(MutableStatics.HoldsChangingContents(typeof(Orrowin.shell.audio.AudioClipBundleRef)));
        Assert.False(MutableStatics.HoldsChangingContents(typeof(System.Text.Json.JsonSerializerOptions)));
    }

    [Fact]
    public void The_game_gains_no_process_wide_state_and_its_count_only_falls()
    {
        string[] kept = Entries(k_listName).ToArray();
        Dictionary<string, string> shared = Entries(k_sharedName).Select(Shared).ToDictionary(static e => e.Name, static e => e.Reason, StringComparer.Ordinal);
        int number = int.Parse(File.ReadAllText(Path.Combine(Folder, k_countName)).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        SortedSet<string> found = MutableStatics.Of(typeof(FirebaseWrapper).Assembly);

        var allowed = new HashSet<string>(kept, StringComparer.Ordinal);
        string[] added = found.Where(n => !allowed.Contains(n) && !shared.ContainsKey(n)).ToArray();
        string[] gone = kept.Concat(shared.Keys).Where(n => !found.Contains(n)).ToArray();
        string[] twice = kept.Where(shared.ContainsKey).ToArray();
        string[] noReason = shared.Where(static e => e.Value.Length == 0).Select(static e => e.Key).ToArray();

        var problems = new List<string>();
        if (added.Length > 0)
        {
            problems.Add($"{added.Length} new process-wide mutable static(s). Keep the state in the game's context (GameContext) or on an "
                + "instance, or make it readonly and immutable; the count only ever falls:\n  " + string.Join("\n  ", added));
        }
        if (gone.Length > 0)
        {
            problems.Add($"{gone.Length} static(s) on the lists are gone or no longer mutable. Delete their lines (and lower {k_countName}):\n  "
                + string.Join("\n  ", gone));
        }
        if (twice.Length > 0)
        {
            problems.Add("On both lists (a static is either shared on purpose or still to move):\n  " + string.Join("\n  ", twice));
        }
        if (noReason.Length > 0)
        {
            problems.Add($"Entries of {k_sharedName} without the reason every game of a process shares them:\n  " + string.Join("\n  ", noReason));
        }
        if (!kept.Distinct().Order(StringComparer.Ordinal).SequenceEqual(kept) || !shared.Keys.Order(StringComparer.Ordinal).SequenceEqual(shared.Keys))
        {
            problems.Add("Each list must name each static once, in ordinal order, so merges of it stay line by line.");
        }
        if (kept.Length > number)
        {
            problems.Add($"{k_listName} names {kept.Length} statics, more than the {number} of {k_countName}: the count only falls.");
        }
        else if (kept.Length < number)
        {
            problems.Add($"{k_listName} names {kept.Length} statics: lower {k_countName} from {number} to {kept.Length}.");
        }
        Assert.True(problems.Count == 0, Folder + ":\n" + string.Join("\n", problems));
    }

    private static IEnumerable<string> Entries(string list) =>
        File.ReadAllLines(Path.Combine(Folder, list)).Select(static l => l.Trim()).Where(static l => l.Length > 0 && !l.StartsWith('#'));

    /// <summary>A line of the shared list: "Type.Member  reason".</summary>
    private static (string Name, string Reason) Shared(string line)
    {
        int space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }
}
