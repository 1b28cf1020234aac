using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Orrowin.Engine.Web;

/// <summary>
/// The one way the game opens JSON that came from outside it: server replies, downloaded lists, files on the
/// disk that another program or a damaged write could have made. Text that is valid JSON may still hold what the
/// readers behind it cannot take: a member name or a string with a broken UTF-16 pair (an escaped lone surrogate
/// such as "\ud800", which <see cref="JsonElement.GetString"/> and <see cref="JsonElement.TryGetProperty(string, out JsonElement)"/>
/// throw <see cref="InvalidOperationException"/> on), a member given twice (which a dictionary or a node throws
/// <see cref="ArgumentException"/> on), or nesting past the reader's depth. Such a document is refused here, at
/// once and whole, with a <see cref="JsonException"/> that says what was found where: every reader that already
/// answers "not JSON" with its documented answer answers the same for these, and a document that gets past here
/// reads without surprises (member names and strings are whole, no member is given twice).
///
/// The member readers (<see cref="Member(JsonElement, string, out JsonElement)"/>, <see cref="Text"/>, <see cref="Int64"/> ...) read a member of the
/// kind asked for and nothing else: a member of another kind, a number past the range, or an element that is no
/// object answers "absent" instead of throwing.
/// </summary>
public static class OutsideJson
{
    /// <summary>The deepest nesting read unless a reader asks for less.</summary>
    public const int k_defaultMaxDepth = 64;

    private static JsonDocumentOptions Options(int maxDepth) => new()
    {
        MaxDepth = Math.Clamp(maxDepth, 1, k_defaultMaxDepth),
        AllowDuplicateProperties = false,
    };

    /// <summary>The document; text that is no JSON the game can read throws <see cref="JsonException"/>.</summary>
    public static JsonDocument Parse(string text, int maxDepth = k_defaultMaxDepth) => Checked(() => JsonDocument.Parse(text ?? "", Options(maxDepth)));

    /// <inheritdoc cref="Parse(string, int)"/>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, int maxDepth = k_defaultMaxDepth) => Checked(() => JsonDocument.Parse(utf8, Options(maxDepth)));

    /// <summary>The document, or null with the reason it was refused.</summary>
    public static JsonDocument? TryParse(string? text, out string? error, int maxDepth = k_defaultMaxDepth)
    {
        try
        {
            error = null;
            return Parse(text ?? "", maxDepth);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>The text as a node tree, under the same checks as <see cref="Parse(string, int)"/>.</summary>
    public static JsonNode? ParseNode(string text, int maxDepth = k_defaultMaxDepth)
    {
        using JsonDocument doc = Parse(text, maxDepth);
        return Checked(() => JsonNode.Parse(doc.RootElement.GetRawText(), documentOptions: Options(maxDepth)));
    }

    /// <summary>
    /// The text read into <typeparamref name="T"/> by its generated type information, under the same checks as
    /// <see cref="Parse(string, int)"/>; a value the type cannot hold (a number past its range, a text where a number
    /// goes) throws <see cref="JsonException"/> too.
    /// </summary>
    public static T? Deserialize<T>(string text, JsonTypeInfo<T> info, int maxDepth = k_defaultMaxDepth)
    {
        ArgumentNullException.ThrowIfNull(info);
        using JsonDocument doc = Parse(text, maxDepth);
        return Checked(() => doc.RootElement.Deserialize(info));
    }

    /// <summary>Runs a parse and gives whatever the text made it throw as the <see cref="JsonException"/> the readers expect.</summary>
    private static T Checked<T>(Func<T> parse)
    {
        T value;
        try
        {
            value = parse();
        }
        catch (JsonException)
        {
            throw;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or OverflowException
            or NotSupportedException or InvalidCastException or DecoderFallbackException)
        {
            throw new JsonException("The JSON cannot be read: " + ex.Message, ex);
        }
        if (value is JsonDocument doc)
        {
            try
            {
                CheckTexts(doc.RootElement, "$");
            }
            catch
            {
                doc.Dispose();
                throw;
            }
        }
        return value;
    }

    /// <summary>Every member name and string of the tree is whole UTF-16 (so reading it never throws).</summary>
    private static void CheckTexts(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new JsonException("A member name under " + path + " holds a broken character (a lone surrogate).");
                    }
                    CheckTexts(property.Value, path + "." + Shown(name));
                }
                break;
            case JsonValueKind.Array:
                int index = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    CheckTexts(item, path + "[" + index++ + "]");
                }
                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new JsonException("The text at " + path + " holds a broken character (a lone surrogate).");
                }
                break;
        }
    }

    private static string Shown(string name) => name.Length <= 40 ? name : name[..40] + "…";

    // Member readers: the kind asked for, or absent.

    /// <summary>The member of an object; false when the element is no object or has no such member.</summary>
    public static bool Member(this JsonElement element, string name, out JsonElement value)
    {
        value = default;
        return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out value);
    }

    /// <summary>The member if it is of <paramref name="kind"/>.</summary>
    public static bool Member(this JsonElement element, string name, JsonValueKind kind, out JsonElement value) =>
        element.Member(name, out value) && value.ValueKind == kind;

    /// <summary>The element's text if it is a string.</summary>
    public static string? AsText(this JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString() : null;

    /// <summary>The string member, or null when it is absent or no string.</summary>
    public static string? Text(this JsonElement element, string name) =>
        element.Member(name, JsonValueKind.String, out JsonElement value) ? value.GetString() : null;

    /// <summary>The member as a whole number in the range of a long, or null.</summary>
    public static long? Int64(this JsonElement element, string name) =>
        element.Member(name, JsonValueKind.Number, out JsonElement value) && value.TryGetInt64(out long n) ? n : null;

    /// <summary>The member as a whole number in the range of an int, or null.</summary>
    public static int? Int32(this JsonElement element, string name) =>
        element.Member(name, JsonValueKind.Number, out JsonElement value) && value.TryGetInt32(out int n) ? n : null;

    /// <summary>The member as a finite number, or null.</summary>
    public static double? Number(this JsonElement element, string name) =>
        element.Member(name, JsonValueKind.Number, out JsonElement value) && value.TryGetDouble(out double n) && double.IsFinite(n) ? n : null;

    /// <summary>The member as true or false, or null.</summary>
    public static bool? Flag(this JsonElement element, string name) =>
        element.Member(name, out JsonElement value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;
}
