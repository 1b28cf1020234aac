/*
 * Runs an entered line by reflection. Execute expands the aliases, cuts the print prefix and
 * passes the rest to Run, which finds the object, component and member and ends in CallMethod,
 * SetMember or PrintValue. Words become typed values in Convert, whose three outcomes decide which
 * overload wins and whether a member is set. InfoOf caches the members of each component type and
 * also serves the completion lists. Exceptions from the called member travel up to Execute, which
 * logs them and leaves the input line and the history untouched.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.debug;

// Running a line: alias expansion, the object, component and member by name, the arguments converted by the
// parameter types, the best-fitting overload.
public sealed partial class DeveloperConsole
{
    /// <summary>The public members of one component type, looked up once per type.</summary>
    private sealed class ConsoleTypeInfo
    {
        /// <summary>
        /// The text after the last dot of the full name, so a nested type keeps its outer type, as
        /// in "Outer+Inner".
        /// </summary>
        public required string ShortName;
        public required MethodInfo[] Methods;
        public required FieldInfo[] Fields;
        public required PropertyInfo[] Properties;
        /// <summary>
        /// Runs parallel to Methods, so a method with three overloads appears here three times.
        /// </summary>
        public required string[] MethodNames;
        public required string[] FieldNames;
        public required string[] PropertyNames;
        /// <summary>
        /// Filled by InfoOf for each entry of Methods, so looking up one of those methods by index
        /// cannot miss.
        /// </summary>
        public readonly Dictionary<MethodInfo, ParameterInfo[]> Parameters = new();
    }

    /// <summary>
    /// Entries are added and not removed, so reflection is paid for once per type; completion asks
    /// for these on each rebuild.
    /// </summary>
    private readonly Dictionary<Type, ConsoleTypeInfo> m_types = new();

    // The console reaches members by the names a developer types; the cheat commands, its main target, are kept whole.
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties, typeof(ConsoleCommands))]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Members of scene components found by typed names; what a trimmed build drops is not offered.")]
    private ConsoleTypeInfo InfoOf(Type type)
    {
        if (m_types.TryGetValue(type, out ConsoleTypeInfo? info))
        {
            return info;
        }
        // FullName can be null for some generic types, and then the plain name serves.
        string full = type.FullName ?? type.Name;
        // Without binding flags this returns public instance and static methods, inherited
        // instance ones included, and also property accessors such as "get_Name".
        MethodInfo[] methods = type.GetMethods();
        FieldInfo[] fields = type.GetFields();
        PropertyInfo[] properties = type.GetProperties();
        info = new ConsoleTypeInfo
        {
            ShortName = full[(full.LastIndexOf('.') + 1)..],
            Methods = methods,
            Fields = fields,
            Properties = properties,
            MethodNames = Array.ConvertAll(methods, m => m.Name),
            FieldNames = Array.ConvertAll(fields, f => f.Name),
            PropertyNames = Array.ConvertAll(properties, p => p.Name),
        };
        foreach (MethodInfo m in methods)
        {
            info.Parameters[m] = m.GetParameters();
        }
        m_types.Add(type, info);
        return info;
    }

    /// <summary>The object's first component whose type name (the last piece of its full name) is this one.</summary>
    private Component? FindComponent(SceneObject obj, string typeName)
    {
        // The comparison is exact, case included. With two components of the same type the first
        // live one is used.
        foreach (Component c in obj.Components)
        {
            if (!c.IsDestroyed && InfoOf(c.GetType()).ShortName == typeName) return c;
        }
        return null;
    }

    /// <summary>
    /// Runs a line as typed (Return). The line goes into the history and the input clears, whatever ran, unless the
    /// called member failed: then the failure is in the log and the line stays to be mended.
    /// </summary>
    public void Execute(string typed)
    {
        m_closeAutocomplete = true;
        string line = typed;
        // Aliases apply in the order they were added, each to the line as the earlier ones left
        // it, so one alias can expand into another that comes later. "fast 2" becomes
        // "Commonds.ConsoleCommands.TimeScale 2".
        foreach (KeyValuePair<string, string> alias in m_dictionaryOfAliases)
        {
            // An empty key must be skipped: each line starts with it, and Replace throws on an
            // empty search text.
            if (alias.Key.Length > 0 && line.StartsWith(alias.Key, StringComparison.Ordinal))
            {
                line = line.Replace(alias.Key, alias.Value, StringComparison.Ordinal);
            }
        }
        // Tested after the expansion, so an alias whose value begins with the prefix prints as
        // well.
        bool print = StartsWithPrint(line);
        if (print)
        {
            line = line[k_print.Length..];
        }
        try
        {
            Run(line, print);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // Reflection wraps what the called member threw, so the inner exception is the one
            // that tells the tester something.
            EngineLog.Exception(ex.InnerException);
            return;
        }
        catch (Exception ex) when (ex is ArgumentException or TargetException or MethodAccessException or FieldAccessException or InvalidOperationException)
        {
            // These mostly come from reflection refusing the call itself, such as setting a
            // property that has no setter. Exception types outside the filter leave Execute.
            EngineLog.Exception(ex);
            return;
        }
        // The history keeps the line as typed, before the aliases. A line that named nothing also
        // gets here, since Run just returns in that case.
        m_previousTextEntries.Add(typed);
        ConsoleText = "";
        // Equal to the cleared field, so the next Update sees no change and does not rebuild the
        // lists for an empty line.
        m_previousConsoleText = "";
        // One past the newest entry, so the first step back brings up the line just entered.
        m_previousEntriesIndex = m_previousTextEntries.Count;
    }

    private void Run(string line, bool print)
    {
        string[] parts = line.Split('.');
        // The first split serves only to find the object; its later parts are unreliable because
        // arguments may contain dots too.
        if (parts.Length < 3 || FindActiveObject(parts[0]) is not { } obj)
        {
            return;
        }
        // For "Commonds.ConsoleCommands.SetCoins 500" rest is "ConsoleCommands.SetCoins 500",
        // first is "ConsoleCommands.SetCoins" and argText is "500". Cutting at the blank before
        // splitting at dots keeps an argument such as 1.5 whole.
        string rest = line[(parts[0].Length + 1)..];
        int blank = rest.IndexOf(' ');
        string first = blank < 0 ? rest : rest[..blank];
        string argText = blank < 0 ? "" : rest[(blank + 1)..];
        string[] pieces = first.Split('.');
        // "Obj.Comp 1.5" passes the count of three above only through the dot in its argument;
        // here it has a single piece and stops.
        if (pieces.Length < 2 || FindComponent(obj, pieces[0]) is not { } component)
        {
            return;
        }
        string member = pieces[1];
        List<string> args = SplitArguments(argText);
        ConsoleTypeInfo info = InfoOf(component.GetType());

        // Decides the kind of member ignoring case, methods before fields before properties. A
        // method that differs only in case therefore hides a field of the exact name.
        if (Array.Exists(info.Methods, m => m.Name.Equals(member, StringComparison.OrdinalIgnoreCase)))
        {
            CallMethod(component, info, member, args, print);
            return;
        }
        if (Array.Find(info.Fields, f => f.Name.Equals(member, StringComparison.OrdinalIgnoreCase)) is { } field)
        {
            if (args.Count > 0)
            {
                // Writing needs the exact name, while reading below accepts any casing. Only the
                // first argument is used.
                if (field.Name == member) SetMember(field.FieldType, v => field.SetValue(field.IsStatic ? null : component, v), args[0]);
            }
            else
            {
                // A read prints its value with or without the print prefix; the prefix matters
                // only for method results.
                PrintValue(field.GetValue(field.IsStatic ? null : component));
            }
            return;
        }
        if (Array.Find(info.Properties, p => p.Name.Equals(member, StringComparison.OrdinalIgnoreCase)) is { } property)
        {
            if (args.Count > 0)
            {
                if (property.Name == member) SetMember(property.PropertyType, v => property.SetValue(component, v), args[0]);
            }
            else
            {
                PrintValue(property.GetValue(component));
            }
        }
    }

    /// <summary>The words of the argument text: blanks cut, a double quote starts or ends a run that keeps them; empty words go.</summary>
    public static List<string> SplitArguments(string text)
    {
        // The text say "a b" c gives the words say, a b and c. Quotes are dropped and do not
        // split, so x"y z" is the single word xy z, and an unclosed quote runs to the end.
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false;
        foreach (char ch in text)
        {
            if (ch == '"')
            {
                quoted = !quoted;
            }
            else if (ch == ' ' && !quoted)
            {
                Flush();
            }
            else
            {
                word.Append(ch);
            }
        }
        // The last word has no blank after it to end it.
        Flush();
        return words;

        void Flush()
        {
            if (word.Length > 0) words.Add(word.ToString());
            word.Clear();
        }
    }

    /// <summary>
    /// Tries the arguments on each overload of the exact name and calls the one that converts the
    /// most of them. Surplus arguments are ignored and missing ones are filled in.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The zero value of a value-type parameter of a method being called.")]
    private void CallMethod(Component component, ConsoleTypeInfo info, string member, List<string> args, bool print)
    {
        MethodInfo? best = null;
        object?[]? bestValues = null;
        // Below zero, so an overload that converts nothing, such as one without parameters, can
        // still be chosen.
        int bestCount = -1;
        foreach (MethodInfo candidate in info.Methods)
        {
            if (candidate.Name != member)
            {
                continue;
            }
            ParameterInfo[] parameters = info.Parameters[candidate];
            object?[] values = new object?[parameters.Length];
            int count = 0;
            for (int i = 0; i < parameters.Length && i < args.Count; i++)
            {
                Conversion c = Convert(parameters[i].ParameterType, args[i], withRect: false, out object? value);
                // The overload stays in the running with the arguments converted so far; it only
                // stops gaining.
                if (c == Conversion.Failed) break;
                if (c == Conversion.Done)
                {
                    values[i] = value;
                    count++;
                }
            }
            // For the argument 5, overloads (int) and (int, int) both count 1 and the shorter
            // wins; for 5 6 the second counts 2 and wins. On a full tie the earlier one stays.
            if (count > bestCount || (count == bestCount && best != null && parameters.Length < info.Parameters[best].Length))
            {
                best = candidate;
                bestValues = values;
                bestCount = count;
            }
        }
        if (best == null)
        {
            // Found only ignoring case: object and method names are exact.
            return;
        }
        ParameterInfo[] ps = info.Parameters[best];
        for (int i = 0; i < ps.Length; i++)
        {
            Type t = ps[i].ParameterType;
            // Invoke needs a value in each place: zero for a value type, null for a reference. A
            // default declared on the parameter is not consulted, so an optional int of 3 left out
            // arrives as 0.
            bestValues![i] ??= t.IsValueType ? Activator.CreateInstance(t) : null;
        }
        object? result = best.Invoke(best.IsStatic ? null : component, bestValues);
        if (print && best.ReturnType != typeof(void))
        {
            PrintValue(result);
        }
    }

    private void SetMember(Type type, Action<object?> set, string text)
    {
        // Skipped counts as a failure here, unlike in a method call, because there is no other
        // parameter to go on with. Rect is accepted only on this path.
        if (Convert(type, text, withRect: true, out object? value) != Conversion.Done)
        {
            PrintToConsole(k_failedToSet + type.FullName);
            return;
        }
        set(value);
    }

    private void PrintValue(object? value)
    {
        // The invariant culture prints 1.5 with a point on any machine, the same form Convert
        // reads back.
        string? text = value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString();
        if (!string.IsNullOrEmpty(text))
        {
            PrintToConsole(text);
        }
    }

    public enum Conversion
    {
        /// <summary>
        /// The value is set, and in a method call the argument counts towards choosing the
        /// overload.
        /// </summary>
        Done,
        /// <summary>The text is not a value of the type: the rest of the method's parameters stay empty.</summary>
        Failed,
        /// <summary>A type the console does not convert, or a vector of the wrong length: empty, not counted.</summary>
        Skipped,
    }

    /// <summary>Converts one typed word to a parameter or member type (invariant culture).</summary>
    public static Conversion Convert(Type type, string text, bool withRect, out object? value)
    {
        value = null;
        // Allows a sign, a decimal point and an exponent but no thousands separators, so "1,000"
        // fails as a float.
        const NumberStyles number = NumberStyles.Float;
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            // Any word converts to a string, so a string parameter always counts as a match.
            value = text;
            return Conversion.Done;
        }
        if (type == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.Integer, inv, out int i)) return Conversion.Failed;
            value = i;
            return Conversion.Done;
        }
        if (type == typeof(float))
        {
            if (!float.TryParse(text, number, inv, out float f)) return Conversion.Failed;
            value = f;
            return Conversion.Done;
        }
        if (type == typeof(double))
        {
            if (!double.TryParse(text, number, inv, out double d)) return Conversion.Failed;
            value = d;
            return Conversion.Done;
        }
        if (type == typeof(bool))
        {
            // Numbers work too: "0" is false, "1" and "-3" are true.
            if (text.Equals("TRUE", StringComparison.OrdinalIgnoreCase)) value = true;
            else if (text.Equals("FALSE", StringComparison.OrdinalIgnoreCase)) value = false;
            else if (int.TryParse(text, NumberStyles.Integer, inv, out int n)) value = n != 0;
            else return Conversion.Failed;
            return Conversion.Done;
        }
        // How many comma-separated numbers the type takes; 0 marks a type that is not converted,
        // such as an enum or a Rect parameter.
        int parts = type == typeof(Vector2) ? 2
            : type == typeof(Vector3) ? 3
            : type == typeof(Quaternion) || type == typeof(Color) || (withRect && type == typeof(Rect)) ? 4
            : 0;
        if (parts == 0)
        {
            return Conversion.Skipped;
        }
        string[] words = text.Split(',');
        if (words.Length != parts)
        {
            // "1,2" for a Vector3 leaves that parameter empty but lets the following ones be
            // tried, whereas "1,x,3" fails below and ends the overload's matching.
            return Conversion.Skipped;
        }
        float[] c = new float[parts];
        for (int i = 0; i < parts; i++)
        {
            if (!float.TryParse(words[i], number, inv, out c[i])) return Conversion.Failed;
        }
        // The last three arms share the length 4 and are told apart by type. The final one can
        // only be Rect, since withRect already decided above whether it got this far.
        value = parts switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ when type == typeof(Quaternion) => new Quaternion(c[0], c[1], c[2], c[3]),
            _ when type == typeof(Color) => Color.FromFloats(c[0], c[1], c[2], c[3]),
            _ => new Rect(c[0], c[1], c[2], c[3]),
        };
        return Conversion.Done;
    }
}
