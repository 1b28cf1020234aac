/*
 * Turns a named fixture text into the bytes or the json a record test expects. Bytes and Json both
 * get their lines from Section; Encode then splits each line into type and value tokens and writes
 * them in order, while Json joins the lines and expands references. Both follow references to
 * other fixtures by recursion, so fixtures must not refer to each other in a circle. Nothing is
 * kept between calls: each one reads the file again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Orrowin.Game.Tests.art;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// A save-record fixture written by hand from the record's byte table: a [bytes] section of typed values
/// (i32, i64, u64, u16, u8, f32, bool, str "text", hex AB CD, @include other) encoded here with the plain
/// little-endian rules, independent of the game's writer, and an optional [json] section holding the exact
/// key-value text, where {{other}} stands for another fixture's json.
/// </summary>
public static class RecordFixture
{
    public static string Folder => Path.Combine(ArtPaths.RepoRoot, "tests", "Orrowin.Game.Tests", "save", "records", "fixtures");

    public static byte[] Bytes(string name)
    {
        var output = new MemoryStream();
        Encode(Section(name, "bytes"), output, name);
        return output.ToArray();
    }

    public static string Json(string name)
    {
        // Lines are joined with nothing between them, so a line break in the fixture adds no
        // character to the expected json.
        string text = string.Concat(Section(name, "json").Select(l => l.Trim()));
        int at;
        // Each pass replaces the first reference left. The inserted text is already expanded by
        // the recursive call: with x holding {"b":1}, the text {"a":{{x}}} becomes {"a":{"b":1}}.
        while ((at = text.IndexOf("{{", StringComparison.Ordinal)) >= 0)
        {
            int end = text.IndexOf("}}", at, StringComparison.Ordinal);
            text = text[..at] + Json(text[(at + 2)..end]) + text[(end + 2)..];
        }
        return text;
    }

    private static List<string> Section(string name, string section)
    {
        string[] lines = File.ReadAllLines(Path.Combine(Folder, name + ".txt"));
        var result = new List<string>();
        bool inSection = false;
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            // A bracketed line without a space counts as a header, in json too: [1,2] alone on a
            // line would end the section, [1, 2] would not.
            if (line.StartsWith('[') && line.EndsWith(']') && !line.Contains(' '))
            {
                inSection = line == "[" + section + "]";
                continue;
            }
            // Only whole-line comments are dropped here. Encode strips those at a line's end; in
            // json they would stay in the text.
            if (inSection && line.Length > 0 && !line.StartsWith('#'))
            {
                result.Add(line);
            }
        }
        // A missing section and an empty one fail alike, so a misspelt header can't pass as an
        // empty record.
        if (result.Count == 0)
        {
            throw new InvalidDataException("Fixture " + name + " has no [" + section + "] section.");
        }
        return result;
    }

    private static void Encode(List<string> lines, Stream output, string name)
    {
        // One buffer serves every number: each write fills its front, and only the type's own
        // width is copied out.
        Span<byte> b = stackalloc byte[8];
        foreach (string line in lines)
        {
            List<string> tokens = Tokens(StripComment(line));
            // Pairs may share a line: "i32 5 u8 1" gives 05 00 00 00 01.
            for (int i = 0; i < tokens.Count; i += 2)
            {
                string type = tokens[i];
                if (type == "hex")
                {
                    // Takes the rest of the line as bytes, so hex must be the last item on its
                    // line.
                    for (i++; i < tokens.Count; i++)
                    {
                        output.WriteByte(byte.Parse(tokens[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    }
                    break;
                }
                if (i + 1 >= tokens.Count)
                {
                    throw new InvalidDataException(name + ": " + type + " without a value in '" + line + "'");
                }
                string v = tokens[i + 1];
                switch (type)
                {
                    case "i32": BinaryPrimitives.WriteInt32LittleEndian(b, int.Parse(v, CultureInfo.InvariantCulture)); output.Write(b[..4]); break;
                    case "i64": BinaryPrimitives.WriteInt64LittleEndian(b, long.Parse(v, CultureInfo.InvariantCulture)); output.Write(b[..8]); break;
                    case "u64": BinaryPrimitives.WriteUInt64LittleEndian(b, ulong.Parse(v, CultureInfo.InvariantCulture)); output.Write(b[..8]); break;
                    case "u16": BinaryPrimitives.WriteUInt16LittleEndian(b, ushort.Parse(v, CultureInfo.InvariantCulture)); output.Write(b[..2]); break;
                    case "f32": BinaryPrimitives.WriteSingleLittleEndian(b, float.Parse(v, CultureInfo.InvariantCulture)); output.Write(b[..4]); break;
                    case "u8": output.WriteByte(byte.Parse(v, CultureInfo.InvariantCulture)); break;
                    case "bool": output.WriteByte(v == "1" ? (byte)1 : v == "0" ? (byte)0 : throw new InvalidDataException(name + ": bool " + v)); break;
                    case "str": WriteText(output, v); break;
                    // The other fixture's bytes go in as they are, with no length or presence
                    // flag; those need lines of their own. Passing v as the name makes errors
                    // point at the inner fixture.
                    case "@include": Encode(Section(v, "bytes"), output, v); break;
                    default: throw new InvalidDataException(name + ": unknown item '" + type + "' in '" + line + "'");
                }
            }
        }
    }

    /// <summary>
    /// Writes the count of UTF-8 bytes, not characters, seven bits at a time with the lowest first;
    /// a set high bit means another length byte follows. A length of 300 gives AC 02, an empty text
    /// a single 00.
    /// </summary>
    private static void WriteText(Stream output, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        uint length = (uint)utf8.Length;
        while (length >= 0x80)
        {
            output.WriteByte((byte)(length | 0x80));
            length >>= 7;
        }
        output.WriteByte((byte)length);
        output.Write(utf8);
    }

    private static string StripComment(string line)
    {
        // Tracks quotes so that a # inside a str value stays part of the text.
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return line[..i];
            }
        }
        return line;
    }

    /// <summary>Whitespace-separated tokens; a quoted text is one token without its quotes.</summary>
    private static List<string> Tokens(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                // There is no escape for a quote within a text, and a missing closing quote
                // throws. Empty quotes still add an empty token, which keeps types and values
                // paired.
                int end = line.IndexOf('"', i + 1);
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            tokens.Add(line[start..i]);
        }
        return tokens;
    }
}
