/*
 * Converts the maps and plain values of save records to JSON text and back. On the write side,
 * Write, the public WriteValue and AppendMap enter a recursion between WriteMap and the private
 * WriteValue, which append to one StringBuilder passed down the tree. On the read side, TryRead
 * runs a Reader that moves a single position over the text, with TryValue picking the method for a
 * token and objects and arrays calling back into it. Both sides count nesting from 0 at the root.
 * Numeric types are not preserved: an int returns as a long, and a float of 5 is written as 5 and
 * also returns as a long.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace Orrowin.save.records;

/// <summary>
/// The compact JSON text of the key-value save form. Written without white space; every character outside
/// 32..126 is escaped as \u and four lower-case hex digits; floats take the shortest of 7 and 9 significant
/// digits that reads back (doubles 15 and 17); not-a-number and the infinities are written as the bare words
/// NaN, Infinity and -Infinity, which general JSON parsers refuse and <see cref="TryRead"/> takes back
/// (NaN as null, the infinities as infinite doubles).
/// <para>
/// Reading: objects become <see cref="QoSyncObject.Map"/> (a repeated key keeps the last value), arrays
/// <see cref="List{T}"/> of values, numbers with a "." or an exponent <see cref="double"/>, other numbers
/// <see cref="long"/> (a number that does not fit reads as 0). Nesting deeper than <see cref="k_maxDepth"/>
/// counts as malformed, so hostile text cannot exhaust the stack.
/// </para>
/// </summary>
public static class QoJsonText
{
    /// <summary>
    /// Shared by both directions. The root container has depth 0, so the deepest container accepted
    /// has depth 256, which makes 257 containers inside one another.
    /// </summary>
    public const int k_maxDepth = 256;

    /// <summary>
    /// Bounds of the cached boxes, both inclusive: 1025 values, where value v sits at index v -
    /// k_smallMin. So -1 is at 0, 0 at 1 and 1023 at 1024.
    /// </summary>
    private const long k_smallMin = -1;
    private const long k_smallMax = 1023;

    // Boxed small integers, shared by every read (they cannot change).
    private static readonly ImmutableArray<object> s_smallLongs = Enumerable.Range((int)k_smallMin, (int)(k_smallMax - k_smallMin + 1)).Select(i => (object)(long)i).ToImmutableArray();

    /// <summary>
    /// One builder per thread, so writes on several worker threads do not mix their text. An
    /// initializer on a thread-static field would run for one thread alone, which is why Write
    /// creates the builder on demand.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? t_builder;

    // ---- writing ----------------------------------------------------------------------------------

    public static string Write(QoSyncObject.Map map)
    {
        StringBuilder sb = t_builder ??= new StringBuilder(256);
        // The builder still holds the text of this thread's previous write, or part of one that
        // ended in an exception.
        sb.Clear();
        try
        {
            WriteMap(sb, map, 0);
            return sb.ToString();
        }
        finally
        {
            // A builder grown past 1,048,576 characters is dropped, so one very large save does
            // not hold its memory for the life of the thread. Being in the finally block, this
            // also runs when the write throws.
            if (sb.Capacity > 1 << 20)
            {
                t_builder = null;
            }
        }
    }

    /// <summary>The JSON text of one value.</summary>
    public static string WriteValue(object? value)
    {
        // Uses a builder of its own and leaves the thread's kept one untouched.
        var sb = new StringBuilder();
        WriteValue(sb, value, 0);
        return sb.ToString();
    }

    /// <summary>Appends the JSON text of a map, as <see cref="Write"/> gives it.</summary>
    internal static void AppendMap(StringBuilder sb, QoSyncObject.Map map) => WriteMap(sb, map, 0);

    // Taken as the map itself, not as a sequence of pairs: its own enumerator is a struct, so a map's text is
    // written without an enumerator object for every map of the tree.
    private static void WriteMap(StringBuilder sb, QoSyncObject.Map map, int depth)
    {
        // Checked before anything of this level is appended. A map that contains itself therefore
        // ends in an exception a caller can catch, where unlimited recursion would overflow the
        // stack and end the process.
        CheckDepth(depth);
        sb.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, object?> entry in map)
        {
            if (!first)
            {
                sb.Append(',');
            }
            first = false;
            WriteText(sb, entry.Key);
            sb.Append(':');
            WriteValue(sb, entry.Value, depth + 1);
        }
        sb.Append('}');
    }

    private static void CheckDepth(int depth)
    {
        if (depth > k_maxDepth)
        {
            throw new InvalidOperationException("The key-value object nests deeper than " + k_maxDepth + " levels (a map that holds itself?).");
        }
    }

    private static void WriteValue(StringBuilder sb, object? value, int depth)
    {
        // The order of the cases matters, since the first match wins. Map comes before IDictionary
        // to get the enumeration without an enumerator object, and IDictionary before IList
        // because a type can implement both, as the platform's ordered dictionaries do, and must
        // be written as an object with its keys.
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                WriteText(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int i:
                sb.Append(i);
                break;
            case long l:
                sb.Append(l);
                break;
            case ulong u:
                sb.Append(u);
                break;
            case uint u:
                sb.Append(u);
                break;
            case short s:
                sb.Append(s);
                break;
            case ushort s:
                sb.Append(s);
                break;
            case byte b:
                sb.Append(b);
                break;
            case sbyte b:
                sb.Append(b);
                break;
            case float f:
                AppendFloat(sb, f);
                break;
            case double d:
                AppendDouble(sb, d);
                break;
            case decimal m:
                sb.Append(m.ToString(CultureInfo.InvariantCulture));
                break;
            // JSON has no character type, so a char becomes a text of length one and reads back as
            // a string.
            case char c:
                WriteText(sb, c.ToString());
                break;
            case QoSyncObject.Map map:
                WriteMap(sb, map, depth);
                break;
            // The wrapper adds no level of its own, so depth is passed on unchanged. Data parses
            // the object's text first if it is still unread.
            case QoSyncObject obj:
                WriteMap(sb, obj.Data, depth);
                break;
            case IDictionary dict:
                CheckDepth(depth);
                sb.Append('{');
                bool firstEntry = true;
                foreach (DictionaryEntry entry in dict)
                {
                    if (!firstEntry)
                    {
                        sb.Append(',');
                    }
                    firstEntry = false;
                    // Keys of a general dictionary can be of other types, so they go through
                    // TextOf: the integer 7 becomes "7" and true becomes "True", unlike the
                    // lower-case word written for a boolean value.
                    WriteText(sb, QoSyncObject.TextOf(entry.Key) ?? "");
                    sb.Append(':');
                    WriteValue(sb, entry.Value, depth + 1);
                }
                sb.Append('}');
                break;
            case IList list:
                CheckDepth(depth);
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }
                    WriteValue(sb, list[i], depth + 1);
                }
                sb.Append(']');
                break;
            // Types without a case are stored as quoted text. A boxed enumeration value lands
            // here, because it does not match the integer cases, and is written by its name rather
            // than its number.
            default:
                WriteText(sb, value.ToString() ?? "");
                break;
        }
    }

    /// <summary>A float with 7 significant digits when that reads back to the same float, else 9.</summary>
    public static string FormatFloat(float f)
    {
        if (float.IsNaN(f))
        {
            return "NaN";
        }
        if (float.IsInfinity(f))
        {
            return f > 0 ? "Infinity" : "-Infinity";
        }
        // The shorter form is tried first and kept only if it parses to the same float. 0.1f gives
        // "0.1"; 1f/3 gives "0.3333333", which parses to a neighbouring float, so the result is
        // "0.333333343". Nine digits are enough to identify any finite float.
        string text = f.ToString("G7", CultureInfo.InvariantCulture);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float back) && back.Equals(f))
        {
            return text;
        }
        return f.ToString("G9", CultureInfo.InvariantCulture);
    }

    // The texts of FormatFloat and FormatDouble, formatted on the stack rather than as a string of their own.
    private static void AppendFloat(StringBuilder sb, float f)
    {
        // 32 characters leave room to spare: nine digits with sign, point and exponent, such as
        // -1.23456789E-38, take about half of that.
        Span<char> digits = stackalloc char[32];
        // The text must stay identical to that of FormatFloat. QoJsonWriter.Value(float) repeats
        // the same steps and promises the same characters, so a change here has to be made in all
        // three places.
        if (float.IsFinite(f))
        {
            if (f.TryFormat(digits, out int n, "G7", CultureInfo.InvariantCulture)
                && float.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out float back) && back.Equals(f))
            {
                sb.Append(digits[..n]);
                return;
            }
            if (f.TryFormat(digits, out n, "G9", CultureInfo.InvariantCulture))
            {
                sb.Append(digits[..n]);
                return;
            }
        }
        // Reached by not-a-number and the infinities, whose words FormatFloat supplies, and as a
        // fallback should formatting into the span fail.
        sb.Append(FormatFloat(f));
    }

    private static void AppendDouble(StringBuilder sb, double d)
    {
        // Seventeen digits with sign, point and a three-digit exponent take 24 characters, so 40
        // are enough.
        Span<char> digits = stackalloc char[40];
        if (double.IsFinite(d))
        {
            if (d.TryFormat(digits, out int n, "G15", CultureInfo.InvariantCulture)
                && double.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out double back) && back.Equals(d))
            {
                sb.Append(digits[..n]);
                return;
            }
            if (d.TryFormat(digits, out n, "G17", CultureInfo.InvariantCulture))
            {
                sb.Append(digits[..n]);
                return;
            }
        }
        sb.Append(FormatDouble(d));
    }

    /// <summary>A double with 15 significant digits when that reads back to the same double, else 17.</summary>
    public static string FormatDouble(double d)
    {
        if (double.IsNaN(d))
        {
            return "NaN";
        }
        if (double.IsInfinity(d))
        {
            return d > 0 ? "Infinity" : "-Infinity";
        }
        // For 0.1 + 0.2, 15 digits give "0.3", which parses to a different double, so the 17-digit
        // form "0.30000000000000004" is used.
        string text = d.ToString("G15", CultureInfo.InvariantCulture);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double back) && back.Equals(d))
        {
            return text;
        }
        return d.ToString("G17", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Appends the quoted form of a key or a text value; QoJsonWriter uses it too, which keeps both
    /// writers' escaping alike. It works on UTF-16 units, so a character outside the basic plane
    /// becomes two escapes, one per surrogate, which the reader joins again by appending them in
    /// turn.
    /// </summary>
    internal static void WriteText(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (c >= 32 && c <= 126)
                    {
                        sb.Append(c);
                    }
                    else
                    {
                        sb.Append("\\u");
                        sb.Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    break;
            }
        }
        sb.Append('"');
    }

    // ---- reading ----------------------------------------------------------------------------------

    /// <summary>Parses one JSON value (surrounded by white space only); false for malformed text.</summary>
    public static bool TryRead(string? json, out object? result)
    {
        result = null;
        if (json == null)
        {
            return false;
        }
        var reader = new Reader(json);
        try
        {
            // TryValue expects to stand on the first character of a value, so white space is
            // skipped by its callers, here and in the object and array loops.
            reader.SkipWhite();
            if (!reader.TryValue(out result, 0))
            {
                result = null;
                return false;
            }
            reader.SkipWhite();
            // Text left after the value makes the whole input malformed: "1 2" fails although 1
            // was read. The value already in result is cleared so that false comes with null.
            if (!reader.AtEnd)
            {
                result = null;
                return false;
            }
            return true;
        }
        catch (FormatException)
        {
            result = null;
            return false;
        }
    }

    /// <summary>
    /// A cursor over the text. Each Try method starts on the first character of its token and, on
    /// success, leaves m_pos just behind the last one; after false the position has no meaning and
    /// the whole read is given up. It is a mutable struct, so passing it by value would advance a
    /// copy.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<char> m_text;
        private int m_pos;

        public Reader(string text)
        {
            m_text = text.AsSpan();
            m_pos = 0;
        }

        public readonly bool AtEnd => m_pos >= m_text.Length;

        public void SkipWhite()
        {
            // Accepts the Unicode white space of .NET, which is wider than the four characters
            // JSON allows.
            while (m_pos < m_text.Length && char.IsWhiteSpace(m_text[m_pos]))
            {
                m_pos++;
            }
        }

        public bool TryValue(out object? value, int depth)
        {
            value = null;
            // The depth test comes before any recursion, and the AtEnd test guards the index below
            // it.
            if (depth > k_maxDepth || AtEnd)
            {
                return false;
            }
            char c = m_text[m_pos];
            switch (c)
            {
                case '{':
                    return TryObject(out value, depth);
                case '[':
                    return TryArray(out value, depth);
                case '"':
                    if (TryText(out string text))
                    {
                        value = text;
                        return true;
                    }
                    return false;
                default:
                    return TryWordOrNumber(out value);
            }
        }

        private bool TryObject(out object? value, int depth)
        {
            value = null;
            m_pos++;
            var map = new QoSyncObject.Map();
            SkipWhite();
            // The empty object is handled apart because the loop demands a key on every pass. That
            // also refuses a trailing comma: in {"a":1,} the pass after the comma finds } where a
            // quote must be.
            if (!AtEnd && m_text[m_pos] == '}')
            {
                m_pos++;
                value = map;
                return true;
            }
            while (true)
            {
                SkipWhite();
                if (AtEnd || m_text[m_pos] != '"' || !TryText(out string key, isKey: true))
                {
                    return false;
                }
                SkipWhite();
                if (AtEnd || m_text[m_pos] != ':')
                {
                    return false;
                }
                m_pos++;
                SkipWhite();
                if (!TryValue(out object? item, depth + 1))
                {
                    return false;
                }
                // Assigning through the indexer lets a repeated key through, where Add would
                // throw. The key keeps its first place in the order: {"a":1,"b":2,"a":3} gives a =
                // 3, then b = 2.
                map[key] = item;
                SkipWhite();
                if (AtEnd)
                {
                    return false;
                }
                char c = m_text[m_pos++];
                if (c == '}')
                {
                    value = map;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
            }
        }

        private bool TryArray(out object? value, int depth)
        {
            value = null;
            m_pos++;
            var list = new List<object?>();
            SkipWhite();
            if (!AtEnd && m_text[m_pos] == ']')
            {
                m_pos++;
                value = list;
                return true;
            }
            while (true)
            {
                SkipWhite();
                // After a comma a value must follow. For [1,] this call stands on the closing
                // bracket, finds an empty word and fails.
                if (!TryValue(out object? item, depth + 1))
                {
                    return false;
                }
                list.Add(item);
                SkipWhite();
                if (AtEnd)
                {
                    return false;
                }
                char c = m_text[m_pos++];
                if (c == ']')
                {
                    value = list;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
            }
        }

        private bool TryText(out string text, bool isKey = false)
        {
            text = "";
            m_pos++;
            // First character behind the opening quote; the scan from here stops at the closing
            // quote or the first backslash.
            int start = m_pos;
            // Fast path: no escapes.
            while (m_pos < m_text.Length && m_text[m_pos] != '"' && m_text[m_pos] != '\\')
            {
                m_pos++;
            }
            if (m_pos >= m_text.Length)
            {
                return false;
            }
            if (m_text[m_pos] == '"')
            {
                // Applies to keys of one or two digits: "7" looks up 7, and "42" looks up 4 * 10 +
                // 2. A leading zero is excluded, since "07" must stay a different key from "7".
                ReadOnlySpan<char> span = m_text[start..m_pos];
                // The small integer keys of the records come from the cached table instead of a new text each.
                text = isKey && span.Length is 1 or 2 && char.IsAsciiDigit(span[0]) && (span.Length == 1 || (span[0] != '0' && char.IsAsciiDigit(span[1])))
                    ? Orrowin.foundation.collections.IntToString.Get(span.Length == 1 ? span[0] - '0' : (span[0] - '0') * 10 + span[1] - '0')
                    : span.ToString();
                m_pos++;
                return true;
            }
            // Slow path, entered with m_pos on the first backslash. The part before it needs no
            // decoding and is copied in one piece; the loop then decodes the rest.
            var sb = new StringBuilder(m_pos - start + 16);
            sb.Append(m_text[start..m_pos]);
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos++];
                if (c == '"')
                {
                    text = sb.ToString();
                    return true;
                }
                if (c != '\\')
                {
                    // Any other character is taken as it stands, so a raw line break inside a text
                    // is accepted.
                    sb.Append(c);
                    continue;
                }
                if (m_pos >= m_text.Length)
                {
                    return false;
                }
                char e = m_text[m_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length test keeps Slice inside the text. The hex style allows
                        // neither sign nor white space, so all four characters must be hex digits:
                        // 0041 gives 65, the letter A.
                        if (m_pos + 4 > m_text.Length ||
                            !int.TryParse(m_text.Slice(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            return false;
                        }
                        sb.Append((char)code);
                        m_pos += 4;
                        break;
                    default:
                        return false;
                }
            }
            return false;
        }

        private bool TryWordOrNumber(out object? value)
        {
            value = null;
            int start = m_pos;
            // Takes everything up to the next delimiter as one word, so "truex" or "12abc" is
            // judged whole and refused, not read as a valid start with leftovers.
            while (m_pos < m_text.Length && IsWordChar(m_text[m_pos]))
            {
                m_pos++;
            }
            ReadOnlySpan<char> word = m_text[start..m_pos];
            if (word.Length == 0)
            {
                return false;
            }
            switch (word)
            {
                case "true":
                    value = true;
                    return true;
                case "false":
                    value = false;
                    return true;
                case "null":
                case "NaN":
                    value = null;
                    return true;
                case "Infinity":
                    value = double.PositiveInfinity;
                    return true;
                case "-Infinity":
                    value = double.NegativeInfinity;
                    return true;
            }
            char first = word[0];
            // Refuses unknown words, and also numbers that start with a plus sign or a point, such
            // as +5 and .5.
            if (first != '-' && (first < '0' || first > '9'))
            {
                return false;
            }
            foreach (char c in word)
            {
                if (!(c is (>= '0' and <= '9') or '-' or '+' or '.' or 'e' or 'E'))
                {
                    return false;
                }
            }
            // The spelling decides the type, not the value: 2 becomes a long, while 2.0 and 2E+00
            // become doubles.
            if (word.IndexOfAny('.', 'e', 'E') >= 0)
            {
                value = double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0d;
            }
            else
            {
                long l = long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) ? parsed : 0L;
                // Both branches give a boxed long, so callers see the same type whether or not the
                // box is shared. For example, 5 comes from index 6, and 1024 gets a new box.
                value = l is >= k_smallMin and <= k_smallMax ? s_smallLongs[(int)(l - k_smallMin)] : l;
            }
            return true;
        }

        private static bool IsWordChar(char c) => !(char.IsWhiteSpace(c) || c is ',' or ':' or '}' or ']' or '{' or '[' or '"');
    }
}
