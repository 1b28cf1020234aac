using System.Reflection;

namespace Orrowin.StartProfile;

/// <summary>
/// Names a compiled method by the handle and the type name the runtime's method-load event gave. A method of a
/// generic type compiled once for every reference type is named on the runtime's shared instantiation
/// (<c>System.__Canon</c>), which is what the ahead-of-time compiler reads it as.
/// </summary>
internal static class MethodResolver
{
    private const BindingFlags k_declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Type s_canon = typeof(object).Assembly.GetType("System.__Canon", throwOnError: true)!;
    private static readonly Dictionary<string, Type?> s_types = new(StringComparer.Ordinal);

    // The JIT's summary spells a primitive type argument by the JIT's own short name, an enum's by its
    // underlying type's ("Dictionary`2[int,System.__Canon]"); "byte" is the unsigned one.
    private static readonly Dictionary<string, Type> s_primitives = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool),
        ["char"] = typeof(char),
        ["sbyte"] = typeof(sbyte),
        ["byte"] = typeof(byte),
        ["short"] = typeof(short),
        ["ushort"] = typeof(ushort),
        ["int"] = typeof(int),
        ["uint"] = typeof(uint),
        ["long"] = typeof(long),
        ["ulong"] = typeof(ulong),
        ["nint"] = typeof(nint),
        ["nuint"] = typeof(nuint),
        ["float"] = typeof(float),
        ["double"] = typeof(double),
    };

    public static MethodBase? Resolve(ulong methodId, string typeName, int token)
    {
        try
        {
            MethodBase? method = MethodBase.GetMethodFromHandle(RuntimeMethodHandle.FromIntPtr(unchecked((nint)methodId)));
            if (method != null && method.MetadataToken == token)
            {
                return Usable(method);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            // A method of a generic type: the handle alone does not name its type's instantiation.
        }
        int position = 0;
        Type? type = ParseType(typeName, ref position);
        if (type == null || position != typeName.Length)
        {
            return null;
        }
        foreach (MethodBase method in type.GetMethods(k_declared).Concat<MethodBase>(type.GetConstructors(k_declared)))
        {
            if (method.MetadataToken == token)
            {
                return Usable(method);
            }
        }
        return null;
    }

    /// <summary>
    /// The methods a line of the JIT's own summary names ("N: JIT compiled Type[Args]:Method[Args](Params) [Tier0, …]"):
    /// the summary also holds what the runtime compiled before the hook could listen. An overload is told apart by
    /// its parameter count only; the few that share a name and a count all go in.
    /// </summary>
    public static IEnumerable<MethodBase> ResolveSummaryLine(string line)
    {
        const string k_marker = "JIT compiled ";
        int start = line.IndexOf(k_marker, StringComparison.Ordinal);
        int end = line.LastIndexOf(" [", StringComparison.Ordinal);
        if (start < 0 || end < start)
        {
            yield break;
        }
        string text = line[(start + k_marker.Length)..end];
        int open = text.IndexOf('(');
        int colon = open < 0 ? -1 : text.LastIndexOf(':', open);
        if (colon < 0 || !text.EndsWith(')'))
        {
            yield break;
        }
        int position = 0;
        string typeName = text[..colon];
        Type? type = ParseType(typeName, ref position);
        if (type == null || position != typeName.Length)
        {
            yield break;
        }
        string name = text[(colon + 1)..open];
        Type[]? methodArguments = null;
        int bracket = name.IndexOf('[');
        if (bracket > 0)
        {
            var arguments = new List<Type>();
            string list = name[bracket..];
            int at = 1;
            while (at < list.Length)
            {
                Type? argument = ParseType(list, ref at);
                if (argument == null)
                {
                    yield break;
                }
                arguments.Add(argument);
                at++;
            }
            methodArguments = [.. arguments];
            name = name[..bracket];
        }
        string parameters = text[(open + 1)..^1];
        int parameterCount = parameters.Length == 0 ? 0 : CountTopLevelCommas(parameters) + 1;
        IEnumerable<MethodBase> candidates = name is ".ctor" or ".cctor"
            ? type.GetConstructors(k_declared).Where(c => c.IsStatic == (name == ".cctor"))
            : type.GetMethods(k_declared).Where(m => m.Name == name);
        foreach (MethodBase candidate in candidates)
        {
            if (candidate.GetParameters().Length != parameterCount)
            {
                continue;
            }
            MethodBase? method = candidate;
            if (candidate is MethodInfo { IsGenericMethodDefinition: true } generic)
            {
                method = methodArguments != null && methodArguments.Length == generic.GetGenericArguments().Length
                    ? MakeGenericMethod(generic, methodArguments)
                    : null;
            }
            if (method != null && Usable(method) is { } usable)
            {
                yield return usable;
            }
        }
    }

    private static MethodInfo? MakeGenericMethod(MethodInfo definition, Type[] arguments)
    {
        try
        {
            return definition.MakeGenericMethod(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static int CountTopLevelCommas(string text)
    {
        int depth = 0, commas = 0;
        foreach (char c in text)
        {
            if (c == '[')
            {
                depth++;
            }
            else if (c == ']')
            {
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                commas++;
            }
        }
        return commas;
    }

    // A method still open over its own type parameters cannot be named in the profile.
    private static MethodBase? Usable(MethodBase method) =>
        method.ContainsGenericParameters || method.DeclaringType == null ? null : method;

    /// <summary>Reads "Name", "Name`2[Arg,Arg]" or "Name`1[[Arg]]", each with "[]" for arrays; a primitive by the JIT's short name ("int").</summary>
    internal static Type? ParseType(string text, ref int position)
    {
        bool bracketed = position < text.Length && text[position] == '[';
        if (bracketed)
        {
            position++;
        }
        int start = position;
        while (position < text.Length && text[position] is not ('[' or ']' or ','))
        {
            position++;
        }
        Type? type = FindType(text[start..position].Trim());
        if (position + 1 < text.Length && text[position] == '[' && text[position + 1] != ']')
        {
            position++;
            var arguments = new List<Type?>();
            while (true)
            {
                arguments.Add(ParseType(text, ref position));
                if (position < text.Length && text[position] == ',')
                {
                    position++;
                    continue;
                }
                break;
            }
            if (position >= text.Length || text[position] != ']')
            {
                return null;
            }
            position++;
            type = Instantiate(type, arguments);
        }
        while (position + 1 < text.Length && text[position] == '[' && text[position + 1] == ']')
        {
            position += 2;
            type = type?.MakeArrayType();
        }
        if (bracketed)
        {
            if (position >= text.Length || text[position] != ']')
            {
                return null;
            }
            position++;
        }
        return type;
    }

    private static Type? Instantiate(Type? definition, List<Type?> arguments)
    {
        if (definition == null || !definition.IsGenericTypeDefinition || arguments.Contains(null)
            || definition.GetGenericArguments().Length != arguments.Count)
        {
            return null;
        }
        try
        {
            return definition.MakeGenericType(arguments.ToArray()!);
        }
        catch (ArgumentException)
        {
            // The shared instantiation breaks a constraint reflection checks (an interface, a constructor).
            return null;
        }
    }

    private static Type? FindType(string name)
    {
        if (name == "System.__Canon")
        {
            return s_canon;
        }
        if (name.Length == 0)
        {
            return null;
        }
        if (s_primitives.TryGetValue(name, out Type? primitive))
        {
            return primitive;
        }
        if (s_types.TryGetValue(name, out Type? known))
        {
            return known;
        }
        Type? found = null;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            found = assembly.GetType(name, throwOnError: false);
            if (found != null)
            {
                break;
            }
        }
        s_types[name] = found;
        return found;
    }
}
