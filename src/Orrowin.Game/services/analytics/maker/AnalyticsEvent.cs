using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics.maker;

public enum EventType
{
    INSTALL = 0,
    LOGIN = 1,
    EVENT = 2,
    REVENUE = 3,
    SERVER_REVENUE = 4,
}

/// <summary>One tracked event; on the wire a JSON object with the keys "t", "u", "a", "e", "s", "d", "p" in that order.</summary>
public sealed class Event
{
    public long t;
    public string u = "";
    public string a = "";
    public string e = "";
    public Dictionary<string, string> s = new(StringComparer.Ordinal);
    public Dictionary<string, string> d = new(StringComparer.Ordinal);
    public Dictionary<string, string>? p;

    public static string Letter(EventType type) => type switch
    {
        EventType.INSTALL => "i",
        EventType.LOGIN => "l",
        EventType.EVENT => "c",
        EventType.REVENUE => "r",
        EventType.SERVER_REVENUE => "s",
        _ => throw new NotImplementedException("Event type not implemented."),
    };

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("t", t);
            w.WriteString("u", u);
            w.WriteString("a", a);
            w.WriteString("e", e);
            WriteMap(w, "s", s);
            WriteMap(w, "d", d);
            WriteMap(w, "p", p);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteMap(Utf8JsonWriter w, string name, Dictionary<string, string>? map)
    {
        if (map == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        foreach (KeyValuePair<string, string> pair in map)
        {
            w.WriteString(pair.Key, pair.Value);
        }
        w.WriteEndObject();
    }

    public static Event FromJson(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        return new Event
        {
            t = root.GetProperty("t").GetInt64(),
            u = root.GetProperty("u").GetString() ?? "",
            a = root.GetProperty("a").GetString() ?? "",
            e = root.GetProperty("e").GetString() ?? "",
            s = ReadMap(root.GetProperty("s")) ?? new(StringComparer.Ordinal),
            d = ReadMap(root.GetProperty("d")) ?? new(StringComparer.Ordinal),
            p = root.TryGetProperty("p", out JsonElement p) ? ReadMap(p) : null,
        };
    }

    private static Dictionary<string, string>? ReadMap(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty prop in e.EnumerateObject())
        {
            map[prop.Name] = prop.Value.GetString() ?? "";
        }
        return map;
    }

    public string TimeText => t.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The posts to the maker's collector. A post runs off the main thread; its outcome waits in a queue that the
/// client's frame (<see cref="Pump"/>, main thread) hands to the callback. Success is a 2xx reply whose body is
/// exactly "ok". With no collector set every post fails at once.
/// </summary>
public sealed class HTTPAdapter : IDisposable
{
    private readonly WebRequests m_web;
    private readonly LogWriter m_log;
    private readonly ConcurrentQueue<Action> m_done = new();
    private int m_inFlight;

    public HTTPAdapter(string baseAddress, HttpMessageHandler? handler, LogWriter log)
    {
        m_log = log;
        WebEndpoint endpoint;
        try
        {
            endpoint = WebEndpoint.FromSetting(baseAddress, TimeSpan.FromSeconds(30));
        }
        catch (ArgumentException ex)
        {
            log.Warning("[QoA, HTTP] " + ex.Message);
            endpoint = WebEndpoint.Off;
        }
        m_web = new WebRequests(endpoint, null, handler);
        AnalyticsEndpoint = endpoint.BaseAddress?.ToString().TrimEnd('/') ?? "";
    }

    public string AnalyticsEndpoint { get; }
    public string AttributionEndPoint => AnalyticsEndpoint + "/id-mapping";

    /// <summary>Posts still without an answer handed out.</summary>
    public bool IsBusy => Volatile.Read(ref m_inFlight) > 0 || !m_done.IsEmpty;

    public void SendEvent(Event ev, Action onSuccess, Action onFailure) => Post(AnalyticsEndpoint, ev.ToJson(), onSuccess, onFailure);

    public void SendAttribution(Event ev, Action onSuccess, Action onFailure) => Post(AttributionEndPoint, ev.ToJson(), onSuccess, onFailure);

    /// <summary>Whether posts may leave the device yet (the analytics uplink's gate of the game that made this adapter).</summary>
    public Func<bool> MayLeave { get; init; } = static () => false;

    private void Post(string url, string json, Action onSuccess, Action onFailure)
    {
        if (!MayLeave())
        {
            // Before the data-policy boot nothing leaves: the event stays buffered, as after a failed post.
            m_done.Enqueue(onFailure);
            return;
        }
        Interlocked.Increment(ref m_inFlight);
        m_web.PostJsonAsync(url, json, new WebRequestOptions(MaxReplyBytes: 4096)).ContinueWith(t =>
        {
            WebResult result = t.IsCompletedSuccessfully ? t.Finished() : WebResult.Failure("request cancelled");
            bool ok = result.Success && result.Text == "ok";
            if (!ok)
            {
                m_log.Warning("[QoA, HTTP] There was an error sending event, event will be buffered in local storage. Details: "
                    + (result.Error ?? "reply \"" + result.Text + "\"") + " Code: " + result.StatusCode.ToString(CultureInfo.InvariantCulture));
            }
            m_done.Enqueue(ok ? onSuccess : onFailure);
            Interlocked.Decrement(ref m_inFlight);
        }, TaskScheduler.Default);
    }

    /// <summary>Runs the callbacks of the posts that ended (main thread).</summary>
    public void Pump()
    {
        while (m_done.TryDequeue(out Action? callback))
        {
            callback();
        }
    }

    public void Dispose() => m_web.Dispose();
}
