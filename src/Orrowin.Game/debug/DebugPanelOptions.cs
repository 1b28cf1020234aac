using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

/// <summary>How the panel edits an option.</summary>
public enum DebugOptionKind
{
    /// <summary>A method without parameters: pressed.</summary>
    Button,
    Text,
    Integer,
    Float,
    Boolean,
    Enumeration,
}

/// <summary>
/// One option of a container type as its attribute declares it: found once per type by reflection
/// (<see cref="Of"/>), then bound to a container with <see cref="DebugOption"/>.
/// </summary>
public sealed class DebugOptionInfo
{
    // Reflection is the slow part of opening the panel: each container type is read once per process.
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<DebugOptionInfo>> s_byType = new();

    private DebugOptionInfo(MemberInfo member, DebugOptionAttribute attribute, DebugOptionKind kind, Type? valueType, bool readOnly, bool isStatic)
    {
        Member = member.Name;
        Category = attribute.Category;
        Label = attribute.Label;
        Sort = attribute.Sort;
        // Methods and accessors share one metadata table in declaration order; properties have a table of their own.
        Declared = member is PropertyInfo property ? property.GetMethod!.MetadataToken : member.MetadataToken;
        Kind = kind;
        ValueType = valueType;
        ReadOnly = readOnly;
        IsStatic = isStatic;
        Property = member as PropertyInfo;
        Method = member as MethodInfo;
        EnumNames = valueType is { IsEnum: true } e ? Enum.GetNames(e) : [];
    }

    public string Member { get; }
    public string Category { get; }
    public string Label { get; }
    public int Sort { get; }

    /// <summary>Declaration order within the type (the metadata token of the method or getter).</summary>
    public int Declared { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>The field's type; none for a button.</summary>
    public Type? ValueType { get; }

    /// <summary>A field without a setter: shown, not edited.</summary>
    public bool ReadOnly { get; }

    public bool IsStatic { get; }
    public PropertyInfo? Property { get; }
    public MethodInfo? Method { get; }

    /// <summary>The names of an enumeration field's values, in declaration order.</summary>
    public IReadOnlyList<string> EnumNames { get; }

    /// <summary>
    /// The options a type declares (its own and inherited public and private members with the attribute). A member
    /// the panel cannot show (a method with parameters, a field of another type, an indexer) is left out and named
    /// in the engine log, once per type.
    /// </summary>
    public static IReadOnlyList<DebugOptionInfo> Of([DynamicallyAccessedMembers(k_members)] Type type) =>
        s_byType.TryGetValue(type, out IReadOnlyList<DebugOptionInfo>? known) ? known : s_byType.GetOrAdd(type, Read(type));

    /// <summary>What the panel reads of a container type: its properties and methods.</summary>
    public const DynamicallyAccessedMemberTypes k_members = DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static IReadOnlyList<DebugOptionInfo> Read([DynamicallyAccessedMembers(k_members)] Type type)
    {
        const BindingFlags k_all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<DebugOptionInfo>();
        foreach (PropertyInfo p in type.GetProperties(k_all))
        {
            if (p.GetCustomAttribute<DebugOptionAttribute>(true) is not { } a)
            {
                continue;
            }
            MethodInfo? getter = p.GetGetMethod(true);
            DebugOptionKind? kind = KindOf(p.PropertyType);
            if (getter == null || kind == null || p.GetIndexParameters().Length > 0)
            {
                EngineLog.Error("[debug] option " + type.Name + "." + p.Name + " is not a text, number, flag or enumeration field: left out");
                continue;
            }
            found.Add(new DebugOptionInfo(p, a, kind.Value, p.PropertyType, p.GetSetMethod(true) == null, getter.IsStatic));
        }
        foreach (MethodInfo m in type.GetMethods(k_all))
        {
            if (m.GetCustomAttribute<DebugOptionAttribute>(true) is not { } a || m.IsSpecialName)
            {
                continue;
            }
            if (m.GetParameters().Length > 0 || m.ContainsGenericParameters)
            {
                EngineLog.Error("[debug] option " + type.Name + "." + m.Name + " takes parameters: a button takes none, left out");
                continue;
            }
            found.Add(new DebugOptionInfo(m, a, DebugOptionKind.Button, null, true, m.IsStatic));
        }
        found.Sort(static (x, y) => x.Declared.CompareTo(y.Declared));
        return found.ToArray();
    }

    private static DebugOptionKind? KindOf(Type t) =>
        t == typeof(string) ? DebugOptionKind.Text
        : t == typeof(int) ? DebugOptionKind.Integer
        : t == typeof(float) ? DebugOptionKind.Float
        : t == typeof(bool) ? DebugOptionKind.Boolean
        : t.IsEnum ? DebugOptionKind.Enumeration
        : null;
}

/// <summary>An option of one registered container: reads and writes its field as text, presses its button.</summary>
public sealed class DebugOption
{
    internal DebugOption(DebugOptionInfo info, object container, int categoryRank, int containerRank)
    {
        Info = info;
        Container = container;
        CategoryRank = categoryRank;
        ContainerRank = containerRank;
    }

    public DebugOptionInfo Info { get; }
    public object Container { get; }
    public string Member => Info.Member;
    public string Category => Info.Category;
    public string Label => Info.Label;
    public DebugOptionKind Kind => Info.Kind;

    /// <summary>The category's place in <see cref="DebugCategories.k_order"/> (unknown categories after them).</summary>
    internal int CategoryRank { get; }

    internal int ContainerRank { get; }

    private object? Target => Info.IsStatic ? null : Container;

    /// <summary>The field's value as the panel shows it: flags "True"/"False", numbers in invariant form, enumerations by name.</summary>
    public string ReadText()
    {
        if (Info.Property is not { } p)
        {
            return Label;
        }
        object? value = Unwrap(() => p.GetValue(Target));
        return value switch
        {
            null => "",
            bool b => b ? "True" : "False",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    /// <summary>
    /// Sets the field from a tester's text. A text that is not of the field's kind (a word for a number, an unknown
    /// enumeration name) throws <see cref="FormatException"/> and leaves the field as it was.
    /// </summary>
    public void Write(string text)
    {
        PropertyInfo p = Info.Property ?? throw new InvalidOperationException(Member + " is a button, not a field");
        if (Info.ReadOnly)
        {
            throw new InvalidOperationException(Member + " is read-only");
        }
        string t = text.Trim();
        object value = Kind switch
        {
            DebugOptionKind.Text => text,
            DebugOptionKind.Integer => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : throw NotA("a whole number", text),
            DebugOptionKind.Float => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : throw NotA("a number", text),
            DebugOptionKind.Boolean => bool.TryParse(t, out bool b) ? b : throw NotA("True or False", text),
            DebugOptionKind.Enumeration => Info.EnumNames.Contains(t, StringComparer.Ordinal) ? Enum.Parse(Info.ValueType!, t) : throw NotA("one of " + string.Join(", ", Info.EnumNames), text),
            _ => throw new InvalidOperationException(Member + " is a button"),
        };
        Unwrap(() =>
        {
            p.SetValue(Target, value);
            return null;
        });
    }

    /// <summary>Presses the button: calls the method on its container. A failure inside it comes out as itself.</summary>
    public void Press()
    {
        MethodInfo m = Info.Method ?? throw new InvalidOperationException(Member + " is a field, not a button");
        object? result = Unwrap(() => m.Invoke(Target, null));
        if (result is System.Collections.IEnumerator routine)
        {
            // A button that returns a routine runs over frames on the main-thread dispatcher.
            EngineMainThreadDispatcher.Instance.Enqueue(routine);
        }
    }

    private FormatException NotA(string what, string text) =>
        new(string.Format(CultureInfo.InvariantCulture, "{0}: \"{1}\" is not {2}", Label, text, what));

    private static object? Unwrap(Func<object?> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    public override string ToString() => Category + "/" + Label + " (" + Member + ")";
}

/// <summary>
/// The panel's option registry of one game: the registered containers' options in panel order (category by
/// <see cref="DebugCategories.k_order"/>, then sort priority, then container and declaration), and the pinned
/// options by member name. Containers register in every build; only the panel of a debug-mode game shows them.
/// A container's options are read (by reflection over its type) when the registry is first asked for an option,
/// not when it registers: the start registers the options' container before its first frame, and most runs
/// never open the panel.
/// </summary>
public sealed class DebugOptionRegistry
{
    private readonly List<object> m_containers = new();
    private readonly List<DebugOption> m_options = new();
    private readonly Dictionary<string, DebugOption> m_byMember = new(StringComparer.Ordinal);
    private readonly List<string> m_pinned = new();

    /// <summary>The containers registered whose options are not read yet, in registration order.</summary>
    private readonly List<(object Container, int Rank, string TypeName, Func<IReadOnlyList<DebugOptionInfo>> Read)> m_unread = new();

    /// <summary>The registry of the current game.</summary>
    public static DebugOptionRegistry Current => GameContext.Current.Get<DebugOptionRegistry>();

    /// <summary>Every option, in panel order.</summary>
    public IReadOnlyList<DebugOption> Options
    {
        get
        {
            ReadRegistered();
            return m_options;
        }
    }

    /// <summary>The pinned options' member names, in the order they were pinned.</summary>
    public IReadOnlyList<string> Pinned => m_pinned;

    /// <summary>Counts changes of the options or pins (the panel rebuilds or re-lays out when it moved).</summary>
    public int Version { get; private set; }

    /// <summary>Fired after a container was added or a pin changed.</summary>
    public event Action? Changed;

    public bool Contains(object container) => m_containers.Contains(container);

    /// <summary>
    /// Adds a container's options (once per container). A member name another container already uses is left out
    /// with an error in the log: the panel names its widgets by member.
    /// </summary>
    public void AddContainer<[DynamicallyAccessedMembers(DebugOptionInfo.k_members)] T>(T container)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(container);
        if (m_containers.Contains(container))
        {
            return;
        }
        int rank = m_containers.Count;
        m_containers.Add(container);
        m_unread.Add((container, rank, typeof(T).Name, static () => DebugOptionInfo.Of(typeof(T))));
        Touch();
    }

    /// <summary>Reads the options of the containers registered since the last read, in the order they registered.</summary>
    private void ReadRegistered()
    {
        if (m_unread.Count == 0)
        {
            return;
        }
        foreach ((object container, int rank, string typeName, Func<IReadOnlyList<DebugOptionInfo>> read) in m_unread)
        {
            foreach (DebugOptionInfo info in read())
            {
                if (m_byMember.ContainsKey(info.Member))
                {
                    EngineLog.Error("[debug] option " + info.Member + " of " + typeName + " has the name of another option: left out");
                    continue;
                }
                int category = Array.IndexOf(DebugCategories.k_order, info.Category);
                if (category < 0)
                {
                    EngineLog.Warning("[debug] option " + info.Member + " is in the unknown category \"" + info.Category + "\": shown last");
                    category = DebugCategories.k_order.Length;
                }
                var option = new DebugOption(info, container, category, rank);
                m_byMember.Add(info.Member, option);
                m_options.Add(option);
            }
        }
        m_unread.Clear();
        m_options.Sort(static (a, b) =>
        {
            int c = a.CategoryRank.CompareTo(b.CategoryRank);
            if (c == 0 && a.CategoryRank == DebugCategories.k_order.Length) c = string.CompareOrdinal(a.Category, b.Category);
            if (c == 0) c = a.Info.Sort.CompareTo(b.Info.Sort);
            if (c == 0) c = a.ContainerRank.CompareTo(b.ContainerRank);
            if (c == 0) c = a.Info.Declared.CompareTo(b.Info.Declared);
            return c;
        });
    }

    /// <summary>The option of that member name, or null.</summary>
    public DebugOption? Find(string member)
    {
        ReadRegistered();
        return m_byMember.GetValueOrDefault(member);
    }

    public bool IsPinned(string member) => m_pinned.Contains(member);

    /// <summary>Pins an option by member name; an unknown name or one pinned already changes nothing (false).</summary>
    public bool Pin(string member)
    {
        ReadRegistered();
        if (!m_byMember.ContainsKey(member) || m_pinned.Contains(member))
        {
            return false;
        }
        m_pinned.Add(member);
        Touch();
        return true;
    }

    public bool Unpin(string member)
    {
        if (!m_pinned.Remove(member))
        {
            return false;
        }
        Touch();
        return true;
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }
}
