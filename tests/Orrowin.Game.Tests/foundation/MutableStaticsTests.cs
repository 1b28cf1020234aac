using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Orrowin.Game.Tests.art;
using Orrowin.services;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// The mutable statics of a compiled assembly, each as "Type.Member" (type by its full name, nested types
/// joined with '+').
/// Counted: every static field that is neither const nor readonly, events included; the hidden field
/// behind a static auto-property with a setter counts under the property's name.
/// Not counted: readonly and const fields (even a readonly collection or hook holder), anything the
/// compiler makes up for itself (any type or field with '&lt;' in its name: lambda caches, closures,
/// iterator and async state, private data blobs), and fixed-size buffers.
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
                if (field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(FixedBufferAttribute), false))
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
}

[Collection(RunsBeside.Others + nameof(MutableStaticsTests))]
public sealed class MutableStaticsTests
{
    private const string k_listName = "mutable-statics.txt";

    private static string ListPath => Path.Combine(ArtPaths.RepoRoot, "tests", "Orrowin.Game.Tests", "foundation", k_listName);

#pragma warning disable CS0067, CS0169, CS0414, CS0649 // the fields are here to be found, not used
    private sealed class Sample
    {
        public const int k_const = 1;
        public static readonly List<int> s_readonlyList = new();
        public static readonly Action s_readonlyHook = () => { };
        public static int s_plain;
        private static Func<int>? s_hook;
        [ThreadStatic] private static int s_perThread;
        public static event Action? Changed;
        public static int Settable { get; set; }
        public static int PrivatelySet { get; private set; }
        public static int GetOnly { get; } = 3;
        public static int Computed => s_plain + 1;
        public int m_instance;

        public static IEnumerable<int> Walk()
        {
            yield return s_plain;
        }

        public static Func<int> Closure(int value) => () => value + s_plain;
    }

#pragma warning restore CS0067, CS0169, CS0414, CS0649

    [Fact]
    public void The_count_takes_writable_fields_and_settable_properties_and_leaves_out_readonly_and_compiler_made_ones()
    {
        Type[] sample = typeof(Sample).Assembly.GetTypes()
            .Where(t => t == typeof(Sample) || t.DeclaringType == typeof(Sample))
            .ToArray();

        string prefix = typeof(MutableStaticsTests).FullName + "+";
        Assert.Equal(
            new[] { "Sample.Changed", "Sample.PrivatelySet", "Sample.Settable", "Sample.s_hook", "Sample.s_perThread", "Sample.s_plain" }.Select(n => prefix + n),
            MutableStatics.Of(sample));
    }

    [Fact]
    public void The_game_gains_no_mutable_static_that_is_not_on_the_kept_list()
    {
        string[] lines = File.ReadAllLines(ListPath);
        string[] kept = lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        SortedSet<string> found = MutableStatics.Of(typeof(FirebaseWrapper).Assembly);

        var allowed = new HashSet<string>(kept, StringComparer.Ordinal);
        string[] added = found.Where(n => !allowed.Contains(n)).ToArray();
        string[] gone = kept.Where(n => !found.Contains(n)).ToArray();
        string[] sorted = kept.Distinct().Order(StringComparer.Ordinal).ToArray();

        var problems = new List<string>();
        if (added.Length > 0)
        {
            problems.Add($"{added.Length} new mutable static(s) ({found.Count} in the game, {kept.Length} on the list). Move the state onto "
                + "an instance, or make the field readonly or const; the list only ever shrinks:\n  " + string.Join("\n  ", added));
        }
        if (gone.Length > 0)
        {
            problems.Add($"{gone.Length} static(s) on the list are gone or no longer mutable. Delete their lines so they cannot come "
                + "back unnoticed:\n  " + string.Join("\n  ", gone));
        }
        if (!sorted.SequenceEqual(kept))
        {
            problems.Add("The list must name each static once, in ordinal order, so merges of it stay line by line.");
        }
        Assert.True(problems.Count == 0, $"{ListPath}:\n" + string.Join("\n", problems));
    }
}
