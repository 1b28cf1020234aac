using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's analytics server, our collector and the maker's analytics endpoints as a local stand-in.
/// <list type="bullet">
/// <item>"/api/user/init": checks the registration's fields (the app id of "Analytics:AppId", "1" by default; both
/// device ids, channel, versions, target_api 2) and answers a user id, one per second device id.</item>
/// <item>"/api/user/set_user_id": answers "ok".</item>
/// <item>"/api/product/pay_report" and "/api/product/restore_pay_report" (an array): an order is taken once; a report
/// of an order taken before is answered "duplicate" (also taken: <c>success</c> true).</item>
/// <item>"/collector/…": event batches (<c>{"events":[{"id",…}]}</c>), answered "ok"; an event id is taken once.</item>
/// <item>"/qoa/events", "/qoa/id-mapping": the maker's posts, answered "ok".</item>
/// </list>
/// Bodies are capped (<see cref="k_maxBodyBytes"/>); every request is logged (<see cref="Requests"/>); the counts per
/// order are kept. Switches (C# or "/analytics/control" with "Control:Enabled" true): answer a status, delay every
/// answer, drop the connection.
/// </summary>
public sealed class AnalyticsStandIn
{
    public const int k_maxBodyBytes = 256 * 1024;
    public const int k_firstUserId = 1001;

    /// <summary>One request heard: its path, body and the status answered.</summary>
    public sealed record Heard(string Path, string Body, int Status);

    private readonly object m_lock = new();
    private readonly List<Heard> m_requests = new();
    private readonly Dictionary<string, int> m_users = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_reports = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_purchaseEvents = new(StringComparer.Ordinal);
    private readonly string m_appId;

    public AnalyticsStandIn(IConfiguration config)
    {
        m_appId = config["Analytics:AppId"] is { Length: > 0 } id ? id : "1";
        ControlEnabled = string.Equals(config["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
    }

    public bool ControlEnabled { get; }

    /// <summary>Every answer has this status instead (0: answer normally).</summary>
    public int Status { get; set; }

    /// <summary>Only requests whose path starts with this take the status and drop switches (empty: every one).</summary>
    public string SwitchPath { get; set; } = "";

    /// <summary>Every answer waits this long first.</summary>
    public int DelayMs { get; set; }

    /// <summary>The registration answers this user id instead (a server that gives none: 0).</summary>
    public int? AnswerUserId { get; set; }

    /// <summary>The connection is dropped without an answer.</summary>
    public bool Drop { get; set; }

    public IReadOnlyList<Heard> Requests
    {
        get
        {
            lock (m_lock)
            {
                return m_requests.ToArray();
            }
        }
    }

    /// <summary>The requests heard on a path (answered or not).</summary>
    public IReadOnlyList<Heard> On(string path) => Requests.Where(r => r.Path == path).ToArray();

    /// <summary>How many pay reports of the order came (single or in a batch, duplicates too).</summary>
    public int ReportsOf(string orderId)
    {
        lock (m_lock)
        {
            return m_reports.TryGetValue(orderId, out int n) ? n : 0;
        }
    }

    /// <summary>How many distinct "af_purchase" events of the order came.</summary>
    public int PurchaseEventsOf(string orderId)
    {
        lock (m_lock)
        {
            return m_purchaseEvents.TryGetValue(orderId, out int n) ? n : 0;
        }
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_requests.Clear();
            m_users.Clear();
            m_reports.Clear();
            m_events.Clear();
            m_purchaseEvents.Clear();
            Status = 0;
            DelayMs = 0;
            Drop = false;
            SwitchPath = "";
            AnswerUserId = null;
        }
    }

    private static JsonObject Reply(JsonNode? data, bool success = true) => new() { ["data"] = data, ["success"] = success };

    private static string Str(JsonNode? node, string name) =>
        node is JsonObject o && o[name] is JsonValue v ? (v.TryGetValue(out string? s) ? s ?? "" : v.ToJsonString()) : "";

    private static int Int(JsonNode? node, string name) =>
        node is JsonObject o && o[name] is JsonValue v && v.TryGetValue(out int i) ? i : int.MinValue;

    /// <summary>The registration: a user id per second device id; a request missing a field is refused (400).</summary>
    internal (int, JsonObject) Init(JsonNode? body)
    {
        string device2 = Str(body, "device_id2");
        bool complete = Int(body, "app_id").ToString(CultureInfo.InvariantCulture) == m_appId && Str(body, "device_id").Length > 0 && device2.Length > 0
            && Str(body, "channel").Length > 0 && Str(body, "version").Length > 0 && Str(body, "sdk_ver").Length > 0 && Int(body, "target_api") == 2;
        if (!complete)
        {
            return (StatusCodes.Status400BadRequest, Reply(new JsonObject { ["id"] = 0, ["msg"] = "bad request" }, false));
        }
        lock (m_lock)
        {
            if (!m_users.TryGetValue(device2, out int id))
            {
                id = k_firstUserId + m_users.Count;
                m_users[device2] = id;
            }
            id = AnswerUserId ?? id;
            return (StatusCodes.Status200OK, Reply(new JsonObject { ["id"] = id, ["msg"] = "ok" }));
        }
    }

    private bool TakeReport(JsonNode? report, out bool valid)
    {
        string order = Str(report, "order_id");
        valid = order.Length > 0 && Int(report, "user_id") >= 1 && Int(report, "price") >= 0 && Str(report, "item_name").Length > 0 && Int(report, "target_api") == 2;
        if (!valid)
        {
            return false;
        }
        m_reports[order] = (m_reports.TryGetValue(order, out int n) ? n : 0) + 1;
        return n == 0;
    }

    internal (int, JsonObject) Pay(JsonNode? body)
    {
        lock (m_lock)
        {
            bool first = TakeReport(body, out bool valid);
            if (!valid)
            {
                return (StatusCodes.Status400BadRequest, Reply(new JsonObject { ["msg"] = "bad request", ["state"] = "invalid" }, false));
            }
            string state = first ? "ok" : "duplicate";
            return (StatusCodes.Status200OK, Reply(new JsonObject { ["msg"] = state, ["state"] = state }));
        }
    }

    internal (int, JsonObject) Restore(JsonNode? body)
    {
        if (body is not JsonArray reports || reports.Count == 0)
        {
            return (StatusCodes.Status400BadRequest, Reply(new JsonObject { ["msg"] = "not a list of reports", ["state"] = "invalid" }, false));
        }
        lock (m_lock)
        {
            int taken = 0;
            foreach (JsonNode? report in reports)
            {
                if (TakeReport(report, out bool valid))
                {
                    taken++;
                }
                else if (!valid)
                {
                    return (StatusCodes.Status400BadRequest, Reply(new JsonObject { ["msg"] = "bad report", ["state"] = "invalid" }, false));
                }
            }
            string state = taken == reports.Count ? "ok" : "duplicate";
            return (StatusCodes.Status200OK, Reply(new JsonObject { ["msg"] = state, ["state"] = state }));
        }
    }

    /// <summary>A collector batch: each event id taken once; "ok".</summary>
    internal int Collect(JsonNode? body)
    {
        if (body is not JsonObject { } batch || batch["events"] is not JsonArray events)
        {
            return StatusCodes.Status400BadRequest;
        }
        lock (m_lock)
        {
            foreach (JsonNode? e in events)
            {
                string id = Str(e, "id");
                if (id.Length == 0 || !m_events.Add(id))
                {
                    continue;
                }
                if (Str(e, "name") == "af_purchase" && e?["data"] is JsonObject data)
                {
                    string order = Str(data, "af_order_id");
                    m_purchaseEvents[order] = (m_purchaseEvents.TryGetValue(order, out int n) ? n : 0) + 1;
                }
            }
        }
        return StatusCodes.Status200OK;
    }

    private static async Task<(string? Text, bool TooLarge)> Body(HttpContext ctx)
    {
        using var buffer = new MemoryStream();
        byte[] piece = new byte[16 * 1024];
        while (true)
        {
            int read = await ctx.Request.Body.ReadAsync(piece, ctx.RequestAborted);
            if (read == 0)
            {
                break;
            }
            if (buffer.Length + read > k_maxBodyBytes)
            {
                return (null, true);
            }
            buffer.Write(piece, 0, read);
        }
        return (System.Text.Encoding.UTF8.GetString(buffer.ToArray()), false);
    }

    private static JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task Answer(HttpContext ctx, Func<JsonNode?, (int Status, string Text, string Type)> answer)
    {
        string path = ctx.Request.Path.Value ?? "";
        (string? text, bool tooLarge) = await Body(ctx);
        int delay;
        int status;
        bool drop;
        lock (m_lock)
        {
            bool switched = SwitchPath.Length == 0 || path.StartsWith(SwitchPath, StringComparison.Ordinal);
            delay = DelayMs;
            status = switched ? Status : 0;
            drop = switched && Drop;
        }
        if (delay > 0)
        {
            await Task.Delay(delay, ctx.RequestAborted);
        }
        if (drop)
        {
            Log(path, text ?? "", 0);
            ctx.Abort();
            return;
        }
        if (tooLarge)
        {
            Log(path, "", StatusCodes.Status413PayloadTooLarge);
            ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        if (status != 0)
        {
            Log(path, text!, status);
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync("{\"data\":null,\"success\":false}", ctx.RequestAborted);
            return;
        }
        (int code, string reply, string type) = answer(Parse(text!));
        Log(path, text!, code);
        ctx.Response.StatusCode = code;
        ctx.Response.ContentType = type;
        await ctx.Response.WriteAsync(reply, ctx.RequestAborted);
    }

    private void Log(string path, string body, int status)
    {
        lock (m_lock)
        {
            m_requests.Add(new Heard(path, body, status));
        }
    }

    private static (int, string, string) Json((int Status, JsonObject Reply) r) => (r.Status, r.Reply.ToJsonString(), "application/json; charset=utf-8");

    private static (int, string, string) Ok(int status) => (status, status == StatusCodes.Status200OK ? "ok" : "bad request", "text/plain");

    public void Map(WebApplication app)
    {
        app.MapPost("/api/user/init", (HttpContext ctx) => Answer(ctx, b => Json(Init(b))));
        app.MapPost("/api/user/set_user_id", (HttpContext ctx) => Answer(ctx, _ => Json((StatusCodes.Status200OK, Reply(new JsonObject { ["msg"] = "ok" })))));
        app.MapPost("/api/product/pay_report", (HttpContext ctx) => Answer(ctx, b => Json(Pay(b))));
        app.MapPost("/api/product/restore_pay_report", (HttpContext ctx) => Answer(ctx, b => Json(Restore(b))));
        app.MapPost("/collector/{**rest}", (HttpContext ctx) => Answer(ctx, b => Ok(Collect(b))));
        app.MapPost("/qoa/{**rest}", (HttpContext ctx) => Answer(ctx, b => Ok(b == null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK)));
        if (!ControlEnabled)
        {
            return;
        }
        // Control: {"status": N, "path": "/api/…", "delayMs": N, "drop": bool}; {} answers normally again.
        app.MapPost("/analytics/control", async (HttpContext ctx) =>
        {
            JsonNode? body = Parse((await Body(ctx)).Text ?? "");
            lock (m_lock)
            {
                Status = Int(body, "status") is var s and > 0 ? s : 0;
                DelayMs = Int(body, "delayMs") is var d and > 0 ? d : 0;
                Drop = body?["drop"] is JsonValue v && v.TryGetValue(out bool drop) && drop;
                SwitchPath = Str(body, "path");
            }
            return Results.Ok();
        });
        app.MapGet("/analytics/control/requests", () => Results.Text(JsonSerializer.Serialize(Requests), "application/json"));
    }
}

public static partial class DevServer
{
    static partial void AddAnalyticsStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new AnalyticsStandIn(builder.Configuration));

    static partial void MapAnalyticsStandIns(WebApplication app) =>
        app.Services.GetRequiredService<AnalyticsStandIn>().Map(app);
}
