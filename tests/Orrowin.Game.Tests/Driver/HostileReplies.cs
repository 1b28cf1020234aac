using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Real replies turned hostile, as a server that means harm (or a broken one) would send them: still valid JSON
/// with a lone surrogate as a member name or a string, a member given twice, a value of another kind, a number
/// past every range; or no longer JSON, nested past any depth or cut short.
/// </summary>
internal static class HostileReplies
{
    public enum Kind
    {
        SurrogateName,
        SurrogateText,
        RepeatedMember,
        WrongKind,
        HugeNumber,
        DeepNesting,
        Truncated,
    }

    public static readonly Kind[] s_kinds = Enum.GetValues<Kind>();

    // Marks the writer leaves as they are, put back as what no writer writes once the tree is text.
    private const string k_surrogateMark = "ZZsurrogateZZ";
    private const string k_hugeMark = "ZZhugeZZ";
    private const string k_repeatPrefix = "ZZrepeatZZ";

    /// <summary>The reply mutated by <paramref name="kind"/> at a place <paramref name="random"/> picks; text that is no JSON is cut short or left.</summary>
    public static string Mutate(string reply, Kind kind, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(reply);
        }
        catch (JsonException)
        {
            return kind == Kind.Truncated ? reply[..(reply.Length / 2)] : reply;
        }
        switch (kind)
        {
            case Kind.DeepNesting:
                return new string('[', 300) + reply + new string(']', 300);
            case Kind.Truncated:
                return reply[..(reply.Length * 2 / 3)];
        }
        var objects = new List<JsonObject>();
        Collect(root, objects);
        if (objects.Count == 0 && kind is Kind.SurrogateName or Kind.RepeatedMember)
        {
            return "{\"\\ud800\":" + reply + ",\"a\":1,\"a\":2}";
        }
        switch (kind)
        {
            case Kind.SurrogateName:
                {
                    JsonObject target = objects[random.Next(objects.Count)];
                    string? chosen = Pick(target, random);
                    Rebuild(target, (name, value) => name == chosen ? [(k_surrogateMark + name, value)] : [(name, value)], orAdd: k_surrogateMark);
                    break;
                }
            case Kind.RepeatedMember:
                {
                    JsonObject target = objects[random.Next(objects.Count)];
                    string? chosen = Pick(target, random);
                    Rebuild(target, (name, value) => name == chosen ? [(name, value), (k_repeatPrefix + name, value?.DeepClone())] : [(name, value)], orAdd: null);
                    break;
                }
            default:
                Replace(root, kind, random);
                break;
        }
        string text = root!.ToJsonString();
        text = text.Replace("\"" + k_hugeMark + "\"", random.Next(2) == 0 ? "1e400" : "123456789012345678901234567890", StringComparison.Ordinal);
        text = text.Replace("\"" + k_repeatPrefix, "\"", StringComparison.Ordinal);
        // A marked name or text: the mark becomes a lone surrogate in front of what follows it.
        text = text.Replace("\"" + k_surrogateMark, "\"\\ud800", StringComparison.Ordinal);
        return text;
    }

    private static void Collect(JsonNode? node, List<JsonObject> objects)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (KeyValuePair<string, JsonNode?> member in o)
                {
                    Collect(member.Value, objects);
                }
                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    Collect(item, objects);
                }
                break;
        }
    }

    private static string? Pick(JsonObject target, Random random) => target.Count == 0 ? null : target.ElementAt(random.Next(target.Count)).Key;

    private static void Rebuild(JsonObject target, Func<string, JsonNode?, (string, JsonNode?)[]> map, string? orAdd)
    {
        var members = target.ToList();
        target.Clear();
        if (members.Count == 0 && orAdd != null)
        {
            target[orAdd] = 1;
            return;
        }
        foreach ((string name, JsonNode? value) in members)
        {
            foreach ((string newName, JsonNode? newValue) in map(name, value))
            {
                target[newName] = newValue;
            }
        }
    }

    /// <summary>One value of the tree, at random, becomes another kind, a lone surrogate text or a huge number.</summary>
    private static void Replace(JsonNode? root, Kind kind, Random random)
    {
        var slots = new List<(JsonNode Parent, object Key, JsonNode? Value)>();
        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (KeyValuePair<string, JsonNode?> m in o.ToList())
                    {
                        slots.Add((o, m.Key, m.Value));
                        Walk(m.Value);
                    }
                    break;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++)
                    {
                        slots.Add((a, i, a[i]));
                        Walk(a[i]);
                    }
                    break;
            }
        }
        Walk(root);
        // The kind of value the mutation is about first, then any.
        var fitting = slots.Where(s => kind switch
        {
            Kind.SurrogateText => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String,
            Kind.HugeNumber => s.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number,
            _ => true,
        }).ToList();
        if (fitting.Count == 0)
        {
            fitting = slots;
        }
        if (fitting.Count == 0)
        {
            return;
        }
        (JsonNode parent, object key, JsonNode? value) = fitting[random.Next(fitting.Count)];
        JsonNode? replacement = kind switch
        {
            Kind.SurrogateText => JsonValue.Create(k_surrogateMark + "x"),
            Kind.HugeNumber => JsonValue.Create(k_hugeMark),
            _ => value switch
            {
                JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(12345),
                JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("seven"),
                JsonObject => new JsonArray(1, "two"),
                JsonArray => new JsonObject { ["x"] = 1 },
                null => JsonValue.Create(true),
                _ => JsonValue.Create("true"),
            },
        };
        if (parent is JsonObject o)
        {
            o[(string)key] = replacement;
        }
        else
        {
            ((JsonArray)parent)[(int)key] = replacement;
        }
    }
}

/// <summary>A transport in front of the stand-ins that turns every JSON reply hostile, one kind after another.</summary>
internal sealed class HostileReplyHandler(HttpMessageHandler inner, int seed = 7) : DelegatingHandler(inner)
{
    private readonly Random m_random = new(seed);
    private int m_count;

    /// <summary>Replies mutated so far, and the paths they answered.</summary>
    public int Mutated => m_count;

    public List<string> Paths { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        HttpResponseMessage response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        byte[] body = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        string text = Encoding.UTF8.GetString(body);
        if (text.TrimStart() is not ['{' or '[', ..])
        {
            response.Content = Copy(response.Content, body);
            return response;
        }
        string mutated;
        lock (m_random)
        {
            HostileReplies.Kind kind = HostileReplies.s_kinds[m_count % HostileReplies.s_kinds.Length];
            mutated = HostileReplies.Mutate(text, kind, m_random);
            m_count++;
            Paths.Add(request.RequestUri?.AbsolutePath ?? "");
        }
        response.Content = Copy(response.Content, Encoding.UTF8.GetBytes(mutated));
        return response;
    }

    private static ByteArrayContent Copy(HttpContent from, byte[] body)
    {
        var content = new ByteArrayContent(body);
        foreach (KeyValuePair<string, IEnumerable<string>> header in from.Headers)
        {
            if (!header.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && !header.Key.Equals("Content-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        content.Headers.ContentLength = body.Length;
        return content;
    }
}
