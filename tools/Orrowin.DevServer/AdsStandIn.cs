/*
 * Plays two ad networks over HTTP so that a client's ad handling can be driven through chosen
 * outcomes. AddAdsStandIns registers one AdsStandIn, and MapAdsStandIns then fetches that instance
 * and maps its routes, so registration has to come first. Each network request is read and bounded
 * by Body, logged by Keep, then answered; a load also takes one Outcome from its network's queue,
 * or DefaultFill when the queue is empty. Queues are filled from C# through Script or over HTTP
 * through Control, which ends in the same method. Requests run concurrently, so the queues and the
 * log share one lock, while the ad counter is advanced atomically.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// Our ad server as a local stand-in, for the two ad networks of the game ("mediation" and "engine"), under "/ads/".
/// Every request is a JSON POST of at most <see cref="k_maxBodyBytes"/> bytes:
/// <code>
/// POST /ads/{network}/init  {"appKey","gameId","testMode","childMode","consent","personalized","metadata":[{"key","value"}],"adUnits":[...]}
///      → {"ok":true} | {"ok":false,"error":"..."}   (the mediation's app key must be "Ads:AppKey", the engine's game id "Ads:GameId")
/// POST /ads/{network}/load  {"appKey","unit","childMode","consent","personalized"}
///      → the next scripted outcome of the network, else the default fill:
///        {"fill":true,"adId","seconds","closeAfter","reward":"before"|"after"|"none","rewardDelay","auctionId","adNetwork"[,"showFailure"]}
///        | {"fill":false,"reason"} | a status (500) | no answer until the client gives up ("hold")
/// POST /ads/{network}/event {"appKey","adId","show","event","detail"} → {"ok":true}
/// </code>
/// A fill's "closeAfter" is when the network closes the ad by itself (0: the player closes it after the end); its
/// reward comes at the end before the close ("before"), "rewardDelay" seconds after the close ("after"), or never.
/// With "Control:Enabled" true (or from C#): <c>POST /ads/control {"network":"mediation","clear":true,"outcomes":[...]}</c>
/// queues outcomes, consumed one per load in order: <c>{"kind":"fill","seconds":30,"closeAfter":3,"reward":"after",
/// "rewardDelay":2,"auctionId":"a","adNetwork":"n"}</c>, <c>{"kind":"nofill"}</c>, <c>{"kind":"error","status":500}</c>,
/// <c>{"kind":"hold"}</c>, <c>{"kind":"showfail","description":"..."}</c>; <c>GET /ads/log</c> lists every request
/// (network, path and body) in order. The default fill is "Ads:Seconds" long (15), closes after "Ads:CloseAfter" (0)
/// and pays "Ads:Reward" ("before"). The stand-in listens on loopback only, as the whole server does.
/// </summary>
public sealed class AdsStandIn
{
    public const string k_root = "/ads";
    public const int k_maxBodyBytes = 16 * 1024;
    /// <summary>
    /// These names serve as route segments, as the keys of m_script and as the values Control
    /// accepts. Init compares with "engine" literally and checks the app key for any other name, so
    /// a name added here gets the app key check.
    /// </summary>
    public static readonly string[] s_networks = ["mediation", "engine"];

    /// <summary>The longest a held load waits before it answers no fill (the client gives up well before).</summary>
    public static readonly TimeSpan k_holdLimit = TimeSpan.FromSeconds(60);

    /// <summary>One load's scripted answer.</summary>
    public sealed record Outcome(string Kind, double Seconds = 15, double CloseAfter = 0, string Reward = "before", double RewardDelay = 0,
        string AuctionId = "", string AdNetwork = "", int Status = 500, string Description = "")
    {
        /// <summary>
        /// The kinds are the very strings of the control body: ReadOutcome matches the incoming
        /// "kind" against them and stores it unchanged.
        /// </summary>
        public const string k_fill = "fill";
        public const string k_noFill = "nofill";
        public const string k_error = "error";
        public const string k_hold = "hold";
        public const string k_showFail = "showfail";

        /// <summary>
        /// Values passed from C# are taken as they are; the ranges are enforced only where
        /// configuration or a control body is read.
        /// </summary>
        public static Outcome Fill(double seconds, double closeAfter = 0, string reward = "before", double rewardDelay = 0) =>
            new(k_fill, seconds, closeAfter, reward, rewardDelay);

        public static Outcome NoFill() => new(k_noFill);

        public static Outcome Error(int status = 500) => new(k_error, Status: status);

        public static Outcome Hold() => new(k_hold);

        public static Outcome ShowFailure(string description) => new(k_showFail, Description: description);
    }

    /// <summary>One request the stand-in took, in order.</summary>
    public sealed record Entry(string Network, string Path, JsonObject Body);

    /// <summary>
    /// Guards the queues in m_script and the list m_log, which concurrent requests read and change.
    /// </summary>
    private readonly object m_lock = new();
    /// <summary>
    /// Gets its keys in the constructor and none later, so only the queues inside change.
    /// </summary>
    private readonly Dictionary<string, Queue<Outcome>> m_script = new(StringComparer.Ordinal);
    private readonly List<Entry> m_log = new();
    /// <summary>
    /// Advanced with Interlocked rather than under m_lock, and shared by both networks.
    /// </summary>
    private int m_adCount;

    public AdsStandIn(IConfiguration config)
    {
        IConfigurationSection section = config.GetSection("Ads");
        // A missing and an empty setting both lead to the built-in value; the same holds for the
        // game id.
        AppKey = section["AppKey"] is { Length: > 0 } key ? key : "0a7d5e11";
        GameId = section["GameId"] is { Length: > 0 } id ? id : "4400117";
        // A value that does not parse or lies outside 1 to 300 is replaced by 15, not clamped:
        // "500" gives 15, not 300. The invariant culture keeps "2.5" meaning two and a half on
        // every machine.
        double seconds = double.TryParse(section["Seconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s is >= 1 and <= 300 ? s : 15;
        double closeAfter = double.TryParse(section["CloseAfter"], NumberStyles.Float, CultureInfo.InvariantCulture, out double c) && c is >= 0 and <= 300 ? c : 0;
        // The match is case-sensitive, so "After" counts as unknown and gives "before".
        string reward = section["Reward"] is "after" or "none" ? section["Reward"]! : "before";
        DefaultFill = Outcome.Fill(seconds, closeAfter, reward);
        ControlEnabled = string.Equals(config["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
        foreach (string network in s_networks)
        {
            // Every known network gets its queue up front, which lets Script, ClearScript and Next
            // index the dictionary without a check.
            m_script[network] = new Queue<Outcome>();
        }
    }

    public string AppKey { get; }

    public string GameId { get; }

    /// <summary>What a load answers when nothing is scripted.</summary>
    public Outcome DefaultFill { get; set; }

    /// <summary>Whether "/ads/control" and "/ads/log" are mapped.</summary>
    public bool ControlEnabled { get; }

    /// <summary>Queues outcomes for a network's next loads (after those already queued).</summary>
    public void Script(string network, params Outcome[] outcomes)
    {
        lock (m_lock)
        {
            foreach (Outcome outcome in outcomes)
            {
                // A network outside s_networks has no queue and throws KeyNotFoundException here;
                // Control checks the name before it calls.
                m_script[network].Enqueue(outcome);
            }
        }
    }

    /// <summary>Drops what is queued for a network.</summary>
    public void ClearScript(string network)
    {
        lock (m_lock)
        {
            m_script[network].Clear();
        }
    }

    /// <summary>Every request taken, in order.</summary>
    public IReadOnlyList<Entry> Log
    {
        get
        {
            lock (m_lock)
            {
                // The copy lets callers enumerate after the lock is released while new requests
                // are still being added. The entries and their bodies are shared with the log, not
                // cloned.
                return m_log.ToArray();
            }
        }
    }

    /// <summary>The requests of one network and path ("init", "load", "event"), in order.</summary>
    public IReadOnlyList<JsonObject> Requests(string network, string path)
    {
        lock (m_lock)
        {
            // ToArray runs the query while the lock is held; a lazy query returned from here would
            // walk m_log after the release and could fail when a request is added.
            return m_log.Where(e => e.Network == network && e.Path == path).Select(e => e.Body).ToArray();
        }
    }

    private Outcome Next(string network)
    {
        lock (m_lock)
        {
            // Taking the outcome and removing it is one step under the lock, so two simultaneous
            // loads cannot get the same one. The default fill is not used up.
            return m_script[network].TryDequeue(out Outcome? next) ? next : DefaultFill;
        }
    }

    private void Keep(string network, string path, JsonObject body)
    {
        lock (m_lock)
        {
            m_log.Add(new Entry(network, path, body));
        }
    }

    /// <summary>
    /// Reads the request as a JSON object, or gives null when it is too large, malformed, empty or
    /// another JSON kind such as an array. Callers turn null into a 400 before anything is logged
    /// or dequeued.
    /// </summary>
    private static async Task<JsonObject?> Body(HttpContext ctx)
    {
        // Refuses a declared oversize before reading. A request without a declared length compares
        // as false here and is bounded by the count in the loop.
        if (ctx.Request.ContentLength > k_maxBodyBytes)
        {
            return null;
        }
        var buffer = new MemoryStream();
        byte[] chunk = new byte[4096];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            // Checked before the write, so the buffer never exceeds the limit: exactly 16384 bytes
            // pass, 16385 do not.
            if (buffer.Length + read > k_maxBodyBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        try
        {
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so the length must be passed along. A depth of 4 is enough for the control
            // body, which needs 3: the object, its "outcomes" array and each outcome. Deeper
            // nesting throws JsonException and ends as null.
            return JsonNode.Parse(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), documentOptions: new JsonDocumentOptions { MaxDepth = 4 }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IResult Json(JsonObject reply, int status = StatusCodes.Status200OK) =>
        Results.Text(reply.ToJsonString(), "application/json; charset=utf-8", Encoding.UTF8, status);

    /// <summary>
    /// A missing field, a null and a value that is not a string all read as empty text, so an app
    /// key sent as a number does not match.
    /// </summary>
    private static string TextOf(JsonObject body, string name) => body[name] is JsonValue v && v.TryGetValue(out string? text) ? text ?? "" : "";

    private async Task<IResult> Init(HttpContext ctx, string network)
    {
        if (await Body(ctx) is not { } body)
        {
            return Results.BadRequest("the body is not a JSON object of at most " + k_maxBodyBytes + " bytes");
        }
        // Logged before the key is checked, so refused inits appear in the log too.
        Keep(network, "init", body);
        bool known = network == "engine" ? TextOf(body, "gameId") == GameId : TextOf(body, "appKey") == AppKey;
        // An unknown key or id is still answered with status 200; the refusal is in "ok" and
        // "error".
        return Json(known ? new JsonObject { ["ok"] = true } : new JsonObject { ["ok"] = false, ["error"] = network == "engine" ? "unknown game id" : "unknown app key" });
    }

    private async Task<IResult> Load(HttpContext ctx, string network)
    {
        if (await Body(ctx) is not { } body)
        {
            return Results.BadRequest("the body is not a JSON object of at most " + k_maxBodyBytes + " bytes");
        }
        Keep(network, "load", body);
        // The outcome is used up here, before it is carried out, so a held load that the client
        // abandons does not leave its "hold" for the next load.
        Outcome outcome = Next(network);
        switch (outcome.Kind)
        {
            case Outcome.k_noFill:
                return Json(new JsonObject { ["fill"] = false, ["reason"] = "no fill" });
            case Outcome.k_error:
                return Results.StatusCode(outcome.Status);
            case Outcome.k_hold:
                try
                {
                    // RequestAborted ends the wait when the client disconnects, so an abandoned
                    // load does not stay pending for the full limit.
                    await Task.Delay(k_holdLimit, ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    // The client is gone, so nothing is written.
                    return Results.Empty;
                }
                return Json(new JsonObject { ["fill"] = false, ["reason"] = "held" });
        }
        // Only loads that fill reach this point, so no fill, error and hold use no number. The
        // count starts at 1 and runs across networks: a mediation fill and then an engine fill
        // give "mediation-ad-1" and "engine-ad-2".
        int n = Interlocked.Increment(ref m_adCount);
        string number = n.ToString(CultureInfo.InvariantCulture);
        var fill = new JsonObject
        {
            ["fill"] = true,
            ["adId"] = network + "-ad-" + number,
            ["seconds"] = outcome.Seconds,
            ["closeAfter"] = outcome.CloseAfter,
            ["reward"] = outcome.Reward,
            ["rewardDelay"] = outcome.RewardDelay,
            ["auctionId"] = outcome.AuctionId.Length > 0 ? outcome.AuctionId : "auction-" + number,
            ["adNetwork"] = outcome.AdNetwork.Length > 0 ? outcome.AdNetwork : "OrrowinDemo",
        };
        // A show failure is still sent as a fill with all its fields; the added "showFailure" is
        // what sets it apart, so the load itself succeeds.
        if (outcome.Kind == Outcome.k_showFail)
        {
            fill["showFailure"] = outcome.Description.Length > 0 ? outcome.Description : "the ad could not be shown";
        }
        return Json(fill);
    }

    private async Task<IResult> Event(HttpContext ctx, string network)
    {
        if (await Body(ctx) is not { } body)
        {
            return Results.BadRequest("the body is not a JSON object of at most " + k_maxBodyBytes + " bytes");
        }
        // Events are only recorded: the ad id is not compared with the fills handed out. They are
        // read back through Requests or the log.
        Keep(network, "event", body);
        return Json(new JsonObject { ["ok"] = true });
    }

    /// <summary>An outcome of the control body, or null with the reason.</summary>
    internal static Outcome? ReadOutcome(JsonObject item, out string? error)
    {
        error = null;
        string kind = TextOf(item, "kind");
        // Gives the fallback when the field is absent, null, an object or an array. Any other
        // value must be a number within the inclusive range, so the string "30" is refused. The
        // exception leaves the constructor call in the switch directly and becomes the error text
        // in the catch below.
        double Number(string name, double fallback, double min, double max)
        {
            if (item[name] is not JsonValue v)
            {
                return fallback;
            }
            if (!v.TryGetValue(out double d) || d < min || d > max)
            {
                throw new FormatException("\"" + name + "\" must be a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
            }
            return d;
        }
        try
        {
            switch (kind)
            {
                case Outcome.k_fill:
                case Outcome.k_showFail:
                    // Only an absent or null reward falls back to "before"; a reward of another
                    // type reads as empty text and is refused by the next check.
                    string reward = item["reward"] is null ? "before" : TextOf(item, "reward");
                    if (reward is not ("before" or "after" or "none"))
                    {
                        error = "\"reward\" must be before, after or none";
                        return null;
                    }
                    return new Outcome(kind, Number("seconds", 15, 1, 300), Number("closeAfter", 0, 0, 300), reward, Number("rewardDelay", 0, 0, 60),
                        TextOf(item, "auctionId"), TextOf(item, "adNetwork"), Description: TextOf(item, "description"));
                case Outcome.k_noFill:
                case Outcome.k_hold:
                    return new Outcome(kind);
                case Outcome.k_error:
                    // The cast drops a fraction after the range check, so 503.7 becomes 503.
                    return Outcome.Error((int)Number("status", 500, 400, 599));
                default:
                    error = "\"kind\" must be fill, nofill, error, hold or showfail";
                    return null;
            }
        }
        catch (FormatException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    private async Task<IResult> Control(HttpContext ctx)
    {
        if (await Body(ctx) is not { } body)
        {
            return Results.BadRequest("the body is not a JSON object of at most " + k_maxBodyBytes + " bytes");
        }
        string network = TextOf(body, "network");
        // Needed before the queues are touched, since they exist only for these names.
        if (!s_networks.Contains(network))
        {
            return Results.BadRequest("\"network\" must be mediation or engine");
        }
        // Outcomes are gathered here first and queued only once all are valid, so a bad one in the
        // list leaves the existing queue as it was, even with "clear" set.
        var outcomes = new List<Outcome>();
        if (body["outcomes"] is JsonArray list)
        {
            foreach (JsonNode? node in list)
            {
                if (node is not JsonObject item)
                {
                    return Results.BadRequest("an outcome is not an object");
                }
                if (ReadOutcome(item, out string? error) is not { } outcome)
                {
                    return Results.BadRequest("an outcome is not of the form: " + error);
                }
                outcomes.Add(outcome);
            }
        }
        // Clearing comes before queueing, otherwise it would drop the outcomes of this same
        // request. A body with "clear" and no "outcomes" just empties the queue and reports 0
        // queued.
        if (body["clear"] is JsonValue clear && clear.TryGetValue(out bool c) && c)
        {
            ClearScript(network);
        }
        Script(network, outcomes.ToArray());
        return Json(new JsonObject { ["ok"] = true, ["queued"] = outcomes.Count });
    }

    public void Map(WebApplication app)
    {
        foreach (string network in s_networks)
        {
            // Each loop pass has its own network variable, so every handler keeps the name of its
            // own route.
            app.MapPost(k_root + "/" + network + "/init", SignInSections.Route(ctx => Init(ctx, network)));
            app.MapPost(k_root + "/" + network + "/load", SignInSections.Route(ctx => Load(ctx, network)));
            app.MapPost(k_root + "/" + network + "/event", SignInSections.Route(ctx => Event(ctx, network)));
        }
        if (!ControlEnabled)
        {
            return;
        }
        app.MapPost(k_root + "/control", SignInSections.Route(Control));
        app.MapGet(k_root + "/log", () =>
        {
            var list = new JsonArray();
            foreach (Entry entry in Log)
            {
                // A JSON node can have only one parent. Without the clone, the first listing would
                // attach the logged body to its reply and the next listing would throw.
                list.Add(new JsonObject { ["network"] = entry.Network, ["path"] = entry.Path, ["body"] = entry.Body.DeepClone() });
            }
            return Results.Text(list.ToJsonString(), "application/json; charset=utf-8");
        });
    }
}

public static partial class DevServer
{
    /// <summary>
    /// The instance is built at registration, so its settings are read once, at that moment. Code
    /// that resolves AdsStandIn from the services gets this same object and can script the queues
    /// the routes use.
    /// </summary>
    static partial void AddAdsStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new AdsStandIn(builder.Configuration));

    static partial void MapAdsStandIns(WebApplication app) =>
        app.Services.GetRequiredService<AdsStandIn>().Map(app);
}
