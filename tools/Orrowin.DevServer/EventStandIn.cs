using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's event service and its delivery host, as the stand-in plays them. The records are the game's
/// event sources (content/events, or "Events:Folder"), whose times are relative to the event's start; a
/// schedule of runs (source, run ID, start in Unix seconds) stamps them on the stand-in's clock. The run shown
/// is the one begun last whose teaser has come (an ended run stays shown until another one's teaser comes), or
/// before any teaser the next run to come.
/// <list type="bullet">
/// <item>"getEvent.php" under "product/", "aws/product/" and "dev/": the run shown, or an empty reply.</item>
/// <item>"queryEvent.php?eventName=X": the source X stamped to start now (the debug query).</item>
/// <item>"/event_product.json": a JSON array with the text of the run shown (empty when none), with an "age" header.</item>
/// <item>"/time": the clock as the game's time server answers ({"responseTimestamp": seconds}).</item>
/// </list>
/// Every reply's "date" header is the stand-in's clock (plus a skew, when one is set). The default schedule is
/// "Events:Schedule" ("source:id:start" joined by "|"; a start "+N" is N seconds after the stand-in started).
///
/// With "Control:Enabled" set to true: "/control/events/schedule" replaces the schedule with its body (the
/// same form), "/control/events/fail?base=product|aws|dev|cdn&amp;count=N&amp;status=S" makes a base answer its
/// next N requests with status S (500 by default; N = -1 until told otherwise), "/control/events/headers?skew=S&amp;age=A"
/// moves the "date" header S seconds off the clock and sets the list's "age", and "/control/events/reply?base=B"
/// makes a base answer its body as it stands (an empty body returns it to the schedule).
/// </summary>
public sealed class EventStandIn
{
    public static readonly string[] k_bases = ["product", "aws", "dev", "cdn"];

    /// <summary>One run of an event: the source record, the run's ID and its start.</summary>
    public sealed record Run(string Source, string Id, long Start);

    private readonly object m_lock = new();
    private readonly string? m_folder;
    private readonly long m_bootSeconds;
    private List<Run> m_schedule;
    private readonly Dictionary<string, (int Left, int Status)> m_failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_replies = new(StringComparer.Ordinal);
    private long m_skew;
    private long m_age;

    public EventStandIn(IConfiguration configuration, TimeProvider time)
    {
        Time = time;
        m_bootSeconds = time.GetUtcNow().ToUnixTimeSeconds();
        m_folder = configuration["Events:Folder"] ?? FindEventsFolder();
        m_schedule = ParseSchedule(configuration["Events:Schedule"] ?? "", m_bootSeconds) ?? new List<Run>();
        ControlEnabled = string.Equals(configuration["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The stand-in's clock: every "date" header and every stamp.</summary>
    public TimeProvider Time { get; }

    public bool ControlEnabled { get; }

    public long NowSeconds => Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Requests answered per base (failed ones included).</summary>
    public Dictionary<string, int> Requests { get; } = new(StringComparer.Ordinal);

    /// <summary>The path and query of every event request, in order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Seen { get; } = new();

    public void SetSchedule(IEnumerable<Run> runs)
    {
        lock (m_lock)
        {
            m_schedule = runs.ToList();
        }
    }

    /// <summary>The base answers its next <paramref name="count"/> requests (-1: all until told otherwise) with <paramref name="status"/>.</summary>
    public void Fail(string baseName, int count, int status = 500)
    {
        lock (m_lock)
        {
            m_failures[baseName] = (count, status);
        }
    }

    public void SetHeaders(long skewSeconds, long ageSeconds)
    {
        lock (m_lock)
        {
            m_skew = skewSeconds;
            m_age = ageSeconds;
        }
    }

    /// <summary>The base answers <paramref name="body"/> as it stands; none (or empty) returns it to the schedule.</summary>
    public void SetReply(string baseName, string? body)
    {
        lock (m_lock)
        {
            if (string.IsNullOrEmpty(body))
            {
                m_replies.Remove(baseName);
            }
            else
            {
                m_replies[baseName] = body;
            }
        }
    }

    public void Map(WebApplication app)
    {
        // Every reply carries the stand-in's time (and the skew) as its "date".
        app.Use((ctx, next) =>
        {
            ctx.Response.OnStarting(() =>
            {
                long skew;
                lock (m_lock)
                {
                    skew = m_skew;
                }
                ctx.Response.Headers.Date = Time.GetUtcNow().AddSeconds(skew).ToString("R", CultureInfo.InvariantCulture);
                return Task.CompletedTask;
            });
            return next();
        });
        foreach ((string prefix, string name) in new[] { ("/product", "product"), ("/aws/product", "aws"), ("/dev", "dev") })
        {
            app.MapGet(prefix + "/getEvent.php", (HttpContext ctx) => Answer(ctx, name, () => Shown(OriginOf(ctx)) ?? ""));
            app.MapGet(prefix + "/queryEvent.php", (HttpContext ctx, string? eventName) =>
                Answer(ctx, name, () => eventName is { Length: > 0 } && Stamp(eventName, eventName, NowSeconds, OriginOf(ctx)) is { } text ? text : ""));
        }
        app.MapGet("/event_product.json", (HttpContext ctx) =>
        {
            long age;
            lock (m_lock)
            {
                age = m_age;
            }
            ctx.Response.Headers.Age = age.ToString(CultureInfo.InvariantCulture);
            return Answer(ctx, "cdn", () =>
            {
                var list = new JsonArray();
                if (Shown(OriginOf(ctx)) is { } text)
                {
                    list.Add(text);
                }
                return list.ToJsonString();
            }, "application/json");
        });
        app.MapGet("/time", () => Results.Text("{\"responseTimestamp\":" + NowSeconds.ToString(CultureInfo.InvariantCulture) + "}", "application/json"));
        if (!ControlEnabled)
        {
            return;
        }
        app.MapPost("/control/events/schedule", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            List<Run>? runs = ParseSchedule(await reader.ReadToEndAsync(), m_bootSeconds);
            if (runs == null)
            {
                return Results.BadRequest("a schedule is \"source:id:start\" entries joined by \"|\"");
            }
            SetSchedule(runs);
            return Results.Ok();
        });
        app.MapPost("/control/events/fail", (string @base, int count, int? status) =>
        {
            if (!k_bases.Contains(@base) || count < -1 || status is < 100 or > 599)
            {
                return Results.BadRequest("base must be product, aws, dev or cdn, count -1 or more, status an HTTP status");
            }
            Fail(@base, count, status ?? 500);
            return Results.Ok();
        });
        app.MapPost("/control/events/headers", (long skew, long age) =>
        {
            SetHeaders(skew, age);
            return Results.Ok();
        });
        app.MapPost("/control/events/reply", async (HttpContext ctx, string @base) =>
        {
            if (!k_bases.Contains(@base))
            {
                return Results.BadRequest("base must be product, aws, dev or cdn");
            }
            using var reader = new StreamReader(ctx.Request.Body);
            SetReply(@base, await reader.ReadToEndAsync());
            return Results.Ok();
        });
    }

    private static string OriginOf(HttpContext ctx) => ctx.Request.Scheme + "://" + ctx.Request.Host.Value;

    /// <summary>A base's answer: its failure while one is due, its set reply, else the scheduled text.</summary>
    private IResult Answer(HttpContext ctx, string baseName, Func<string> body, string contentType = "text/plain")
    {
        Seen.Enqueue(ctx.Request.Path + ctx.Request.QueryString);
        string? reply;
        lock (m_lock)
        {
            Requests[baseName] = Requests.GetValueOrDefault(baseName) + 1;
            if (m_failures.TryGetValue(baseName, out (int Left, int Status) failure) && failure.Left != 0)
            {
                if (failure.Left > 0)
                {
                    m_failures[baseName] = (failure.Left - 1, failure.Status);
                }
                return Results.StatusCode(failure.Status);
            }
            reply = m_replies.GetValueOrDefault(baseName);
        }
        return Results.Text(reply ?? body(), contentType, Encoding.UTF8);
    }

    /// <summary>The text of the run shown now, or none.</summary>
    public string? Shown(string origin)
    {
        Run? shown = null;
        long now = NowSeconds;
        List<Run> schedule;
        lock (m_lock)
        {
            schedule = m_schedule;
        }
        Run? next = null;
        foreach (Run run in schedule)
        {
            if (Teaser(run) is not { } teaser)
            {
                continue;
            }
            if (run.Start + teaser <= now)
            {
                if (shown == null || run.Start >= shown.Start)
                {
                    shown = run;
                }
            }
            else if (next == null || run.Start < next.Start)
            {
                next = run;
            }
        }
        shown ??= next;
        return shown == null ? null : Stamp(shown.Source, shown.Id, shown.Start, origin);
    }

    private long? Teaser(Run run) =>
        Source(run.Source) is { } record && Member(record, "TeaserStartDateTimestamp") is { } teaser ? (long)teaser : null;

    /// <summary>
    /// The source record stamped for one run: its ID, its three times moved by <paramref name="start"/>, and its
    /// pictures' base the stand-in itself.
    /// </summary>
    public string? Stamp(string source, string id, long start, string origin)
    {
        if (Source(source) is not { } record)
        {
            return null;
        }
        Set(record, "ID", JsonValue.Create(id));
        foreach (string time in (string[])["TeaserStartDateTimestamp", "StartDateTimestamp", "EndDateTimestamp"])
        {
            Set(record, time, JsonValue.Create(start + ((long?)Member(record, time) ?? 0)));
        }
        if (Member(record, "CustomParameters") is JsonObject custom)
        {
            Set(custom, "productionServerUrl", JsonValue.Create(origin));
        }
        return record.ToJsonString();
    }

    /// <summary>A source record by name, read afresh; none when there is no such plain name in the folder.</summary>
    private JsonObject? Source(string name)
    {
        if (m_folder == null || name.Length is 0 or > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            return null;
        }
        string path = Path.Combine(m_folder, name + ".json");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonNode? Member(JsonObject record, string key) =>
        record.FirstOrDefault(p => p.Key.Equals(key, StringComparison.OrdinalIgnoreCase)).Value;

    private static void Set(JsonObject record, string key, JsonNode? value)
    {
        string name = record.FirstOrDefault(p => p.Key.Equals(key, StringComparison.OrdinalIgnoreCase)).Key ?? key;
        record[name] = value;
    }

    /// <summary>"source:id:start" entries joined by "|" ("+N": N seconds after <paramref name="boot"/>); none when an entry is malformed.</summary>
    public static List<Run>? ParseSchedule(string text, long boot)
    {
        var runs = new List<Run>();
        foreach (string entry in text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = entry.Split(':');
            if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0)
            {
                return null;
            }
            bool relative = parts[2].StartsWith('+');
            if (!long.TryParse(relative ? parts[2][1..] : parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long start))
            {
                return null;
            }
            runs.Add(new Run(parts[0], parts[1], relative ? boot + start : start));
        }
        return runs;
    }

    private static string? FindEventsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string events = Path.Combine(dir.FullName, "content", "events");
            if (File.Exists(Path.Combine(events, "InitalEvent.json")))
            {
                return events;
            }
        }
        return null;
    }
}
