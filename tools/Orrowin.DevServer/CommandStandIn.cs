using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's command server and its long poll as a local stand-in. "/app/login" checks the ID token with the
/// sign-in stand-in and opens a session ("sid=…; Path=/"); a "use_default" login is taken on the device id alone,
/// so it stays unverified and gets no rewards. The other commands need the session's cookie ({"code":"-9001"}
/// without). A reward is consumed once, then "-3003". "/app/long/polling" is held until an order is queued for its
/// uid or 90 s pass. Each route has its switches (status, delay, drop) from "Command:&lt;route&gt;:FailWith", "…:DelayMs",
/// "…:Drop" or set by tests, and every request is logged without its token.
/// </summary>
public sealed class CommandStandIn
{
    public const int k_maxBodyBytes = 64 * 1024;
    public static readonly TimeSpan k_pollHold = TimeSpan.FromSeconds(90);

    public static readonly string[] k_routes = ["login", "check_reward", "receive_reward", "check_orders", "deliver_order", "check_video_ads", "long/polling"];

    /// <summary>What a route answers instead of its work: an HTTP status, a delay first, or a dropped connection.</summary>
    public sealed class RouteSwitch
    {
        public int FailWith { get; set; }
        public int DelayMs { get; set; }
        public bool Drop { get; set; }
    }

    /// <summary>One request as it came, without its token.</summary>
    public sealed record LoggedRequest(string Method, string Route, IReadOnlyList<KeyValuePair<string, string>> Fields, string Cookie, string Query);

    private sealed record Session(string Uid, bool Verified);

    private sealed record Reward(string Id, string Data, string Cmd = "", string Msg = "");

    /// <summary>How the reward routes fail while a failure is due (set by the control endpoint or tests).</summary>
    public enum RewardFailure
    {
        None = 0,
        /// <summary>The route answers HTTP 500.</summary>
        Http500 = 1,
        /// <summary>The route answers only after the client's time-out.</summary>
        TimeOut = 2,
        /// <summary>"receive_reward" consumes the reward, then drops the connection.</summary>
        DropAfterConsume = 3,
        /// <summary>"check_reward" answers with a "cnt" that is no number.</summary>
        BadCount = 4,
        /// <summary>"check_reward" answers with a "data" that is no JSON list.</summary>
        BadData = 5,
    }

    private RewardFailure m_rewardFailure;
    private int m_rewardFailures;

    /// <summary>The time-out failure's delay (longer than the client's 15 s).</summary>
    public TimeSpan RewardTimeOut { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The next <paramref name="count"/> reward requests (-1: all) fail so; <see cref="RewardFailure.None"/> ends it.</summary>
    public void FailRewards(RewardFailure failure, int count = 1)
    {
        lock (m_sessions)
        {
            m_rewardFailure = failure;
            m_rewardFailures = failure == RewardFailure.None ? 0 : count;
        }
    }

    // The failure of a request to a reward route, taken once; none when no failure is due or it is not this route's.
    private RewardFailure TakeFailure(string route)
    {
        lock (m_sessions)
        {
            RewardFailure f = m_rewardFailure;
            bool applies = f switch
            {
                RewardFailure.None => false,
                RewardFailure.DropAfterConsume => route == "receive_reward",
                RewardFailure.BadCount or RewardFailure.BadData => route == "check_reward",
                _ => true,
            };
            if (!applies || m_rewardFailures == 0)
            {
                return RewardFailure.None;
            }
            if (m_rewardFailures > 0 && --m_rewardFailures == 0)
            {
                m_rewardFailure = RewardFailure.None;
            }
            return f;
        }
    }

    /// <summary>The ids a user's sessions consumed, in no order.</summary>
    public IReadOnlyList<string> ConsumedBy(string uid) =>
        m_consumed.Keys.Where(k => k.StartsWith(uid + "\n", StringComparison.Ordinal)).Select(k => k[(uid.Length + 1)..]).ToArray();

    private sealed class Orders
    {
        public readonly List<int> Queued = new();
        public TaskCompletionSource Signal = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly ConcurrentDictionary<string, Session> m_sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, List<Reward>> m_rewards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> m_consumed = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Orders> m_orders = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LoggedRequest> m_log = new();

    public CommandStandIn(IConfiguration config, IdentityStandIn identity)
    {
        VerifyIdToken = identity.UserOfIdToken;
        foreach (string route in k_routes)
        {
            IConfigurationSection section = config.GetSection("Command:" + route.Replace('/', '_'));
            Switches[route] = new RouteSwitch
            {
                FailWith = int.TryParse(section["FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) ? status : 0,
                DelayMs = int.TryParse(section["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) ? delay : 0,
                Drop = string.Equals(section["Drop"], "true", StringComparison.OrdinalIgnoreCase),
            };
        }
        if (int.TryParse(config["Command:PollHoldMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int hold) && hold > 0)
        {
            PollHold = TimeSpan.FromMilliseconds(hold);
        }
    }

    /// <summary>The switches of each route (by its name below "/app/").</summary>
    public ConcurrentDictionary<string, RouteSwitch> Switches { get; } = new(StringComparer.Ordinal);

    /// <summary>How long a poll is held when no order comes.</summary>
    public TimeSpan PollHold { get; set; } = k_pollHold;

    /// <summary>The uid of a valid ID token of the sign-in stand-in, or none.</summary>
    public Func<string?, string?> VerifyIdToken { get; set; }

    public IReadOnlyList<LoggedRequest> Requests => m_log.ToArray();

    public IReadOnlyList<LoggedRequest> RequestsTo(string route) => m_log.Where(r => r.Route == route).ToArray();

    /// <summary>The uid and whether it was verified of every session opened so far.</summary>
    public IReadOnlyList<(string Uid, bool Verified)> Sessions => m_sessions.Values.Select(s => (s.Uid, s.Verified)).ToArray();

    /// <summary>Puts a reward in place for a user (tests and the local play).</summary>
    public void QueueReward(string uid, string id, string data) => QueueReward(uid, id, "", "", data);

    /// <summary>Puts a reward with its command and message in place for a user.</summary>
    public void QueueReward(string uid, string id, string cmd, string msg, string data)
    {
        List<Reward> list = m_rewards.GetOrAdd(uid, _ => new List<Reward>());
        lock (list)
        {
            list.Add(new Reward(id, data, cmd, msg));
        }
    }

    /// <summary>Queues an order for a user's long poll; a held poll answers at once.</summary>
    public void QueueOrder(string uid, params int[] orders)
    {
        Orders o = m_orders.GetOrAdd(uid, _ => new Orders());
        lock (o)
        {
            o.Queued.AddRange(orders);
            o.Signal.TrySetResult();
        }
    }

    /// <summary>How many polls are held right now.</summary>
    public int HeldPolls => Volatile.Read(ref m_heldPolls);

    private int m_heldPolls;

    // A held poll ends when the server stops (a test's server going down does not wait out the hold).
    private CancellationToken m_stopping;

    public void Map(WebApplication app)
    {
        m_stopping = app.Lifetime.ApplicationStopping;
        app.MapPost("/app/login", Handle("login", Login));
        app.MapGet("/app/check_reward", Handle("check_reward", async (ctx, form) => await RewardFailureReply(ctx, "check_reward") ?? await CheckReward(ctx, form)));
        app.MapPost("/app/receive_reward", Handle("receive_reward", ReceiveRewardOrDrop));
        app.MapPost("/app/check_orders", Handle("check_orders", (ctx, form) => WithSession(ctx, _ => Ok(("data", "[]")))));
        app.MapPost("/app/deliver_order", Handle("deliver_order", (ctx, form) => WithSession(ctx, _ => Ok(("data", "[]")))));
        app.MapGet("/app/check_video_ads", Handle("check_video_ads", (ctx, form) => Ok(("enabled", "false"))));
        app.MapGet("/app/long/polling", Handle("long/polling", Poll));
        if (!ControlEnabled)
        {
            return;
        }
        // Control: seed a reward (the body is its data), pick the reward routes' failure, list a user's consumed ids.
        app.MapPost("/control/rewards/seed", async (HttpContext ctx, string uid, string id, string? cmd, string? msg) =>
        {
            string data = await ReadText(ctx.Request);
            if (uid.Length == 0 || id.Length == 0 || data.Length > k_maxBodyBytes)
            {
                return Results.BadRequest("uid and id are needed, the data at most 64 KiB");
            }
            QueueReward(uid, id, cmd ?? "", msg ?? "", data);
            return Results.Ok();
        });
        app.MapPost("/control/rewards/fail", (string mode, int? count) =>
        {
            if (!Enum.TryParse(mode, ignoreCase: true, out RewardFailure failure) || !Enum.IsDefined(failure) || count is < -1)
            {
                return Results.BadRequest("mode is None, Http500, TimeOut, DropAfterConsume, BadCount or BadData; count -1 or more");
            }
            FailRewards(failure, count ?? 1);
            return Results.Ok();
        });
        app.MapGet("/control/rewards/consumed", (string uid) => Results.Text(JsonSerializer.Serialize(ConsumedBy(uid)), "application/json"));
    }

    /// <summary>Whether the control endpoints are mapped ("Control:Enabled").</summary>
    public bool ControlEnabled { get; init; }

    private static async Task<string> ReadText(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        char[] buffer = new char[k_maxBodyBytes + 1];
        int read = await reader.ReadBlockAsync(buffer, 0, buffer.Length);
        return new string(buffer, 0, read);
    }

    private async Task<IResult?> RewardFailureReply(HttpContext ctx, string route)
    {
        switch (TakeFailure(route))
        {
            case RewardFailure.Http500:
                return Results.StatusCode(StatusCodes.Status500InternalServerError);
            case RewardFailure.TimeOut:
                try
                {
                    await Task.Delay(RewardTimeOut, ctx.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                ctx.Abort();
                return Results.Empty;
            case RewardFailure.DropAfterConsume:
                return null;
            case RewardFailure.BadCount:
                return await Ok(("cnt", "abc"), ("data", "[]"));
            case RewardFailure.BadData:
                return await Ok(("cnt", "2"), ("data", "not json"));
            default:
                return null;
        }
    }

    private Func<HttpContext, Task<IResult>> Handle(string route, Func<HttpContext, List<KeyValuePair<string, string>>, Task<IResult>> work) => async ctx =>
    {
        List<KeyValuePair<string, string>>? form = await ReadForm(ctx.Request);
        string query = ctx.Request.QueryString.Value ?? "";
        m_log.Enqueue(new LoggedRequest(ctx.Request.Method, route, form?.Where(f => f.Key != "token").ToArray() ?? [], ctx.Request.Headers.Cookie.ToString(), query));
        if (form == null)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        RouteSwitch sw = Switches.GetOrAdd(route, _ => new RouteSwitch());
        if (sw.DelayMs > 0)
        {
            await Task.Delay(sw.DelayMs, ctx.RequestAborted);
        }
        if (sw.Drop)
        {
            ctx.Abort();
            return Results.Empty;
        }
        if (sw.FailWith >= 400)
        {
            return Results.StatusCode(sw.FailWith);
        }
        return await work(ctx, form);
    };

    private static Task<IResult> Json(params (string Key, string Value)[] fields)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string value) in fields)
        {
            map[key] = value;
        }
        return Task.FromResult(Results.Text(JsonSerializer.Serialize(map), "application/json"));
    }

    private static Task<IResult> Ok(params (string Key, string Value)[] fields) => Json([("success", "1"), .. fields]);

    private static Task<IResult> Code(string code) => Json(("code", code));

    private Task<IResult> Login(HttpContext ctx, List<KeyValuePair<string, string>> form)
    {
        string Field(string name) => form.LastOrDefault(f => f.Key == name).Value ?? "";
        bool byDefault = Field("use_default") == "true";
        string? uid = byDefault ? Field("token") : VerifyIdToken(Field("token"));
        if (string.IsNullOrEmpty(uid))
        {
            return Code("-1001");
        }
        string sid = SignInSections.RandomToken(18);
        m_sessions[sid] = new Session(uid, !byDefault);
        ctx.Response.Headers.Append("Set-Cookie", "sid=" + sid + "; Path=/");
        return Ok(("uid", uid));
    }

    private Session? SessionOf(HttpContext ctx) =>
        ctx.Request.Cookies.TryGetValue("sid", out string? sid) && sid != null && m_sessions.TryGetValue(sid, out Session? session) ? session : null;

    private Task<IResult> WithSession(HttpContext ctx, Func<Session, Task<IResult>> work) => SessionOf(ctx) is { } session ? work(session) : Code("-9001");

    private Task<IResult> CheckReward(HttpContext ctx, List<KeyValuePair<string, string>> form) => WithSession(ctx, session =>
    {
        Reward[] open = [];
        if (session.Verified && m_rewards.TryGetValue(session.Uid, out List<Reward>? list))
        {
            lock (list)
            {
                open = list.Where(r => !m_consumed.ContainsKey(session.Uid + "\n" + r.Id)).ToArray();
            }
        }
        string data = JsonSerializer.Serialize(open.Select(r => new Dictionary<string, string> { ["id"] = r.Id, ["msg"] = r.Msg, ["cmd"] = r.Cmd, ["data"] = r.Data }).ToArray());
        return Ok(("cnt", open.Length.ToString(CultureInfo.InvariantCulture)), ("data", data));
    });

    // A reward taken, then (while that failure is due) its reply dropped: the server consumed it, the client never heard.
    private async Task<IResult> ReceiveRewardOrDrop(HttpContext ctx, List<KeyValuePair<string, string>> form)
    {
        bool drop = false;
        lock (m_sessions)
        {
            drop = m_rewardFailure == RewardFailure.DropAfterConsume && m_rewardFailures != 0;
        }
        if (!drop && await RewardFailureReply(ctx, "receive_reward") is { } failed)
        {
            return failed;
        }
        IResult result = await ReceiveReward(ctx, form);
        if (drop && TakeFailure("receive_reward") == RewardFailure.DropAfterConsume)
        {
            ctx.Abort();
            return Results.Empty;
        }
        return result;
    }

    private Task<IResult> ReceiveReward(HttpContext ctx, List<KeyValuePair<string, string>> form) => WithSession(ctx, session =>
    {
        string id = form.LastOrDefault(f => f.Key == "data").Value ?? "";
        bool known = session.Verified && m_rewards.TryGetValue(session.Uid, out List<Reward>? list) && list.Any(r => r.Id == id);
        if (!known)
        {
            return Code("-3004");
        }
        return m_consumed.TryAdd(session.Uid + "\n" + id, 0) ? Ok() : Code("-3003");
    });

    private async Task<IResult> Poll(HttpContext ctx, List<KeyValuePair<string, string>> form)
    {
        string uid = ctx.Request.Query["uid"].ToString();
        if (uid.Length == 0)
        {
            return Results.BadRequest();
        }
        Orders o = m_orders.GetOrAdd(uid, _ => new Orders());
        Task signal;
        lock (o)
        {
            signal = o.Signal.Task;
        }
        Interlocked.Increment(ref m_heldPolls);
        try
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_stopping);
            await Task.WhenAny(signal, Task.Delay(PollHold, ended.Token));
        }
        finally
        {
            Interlocked.Decrement(ref m_heldPolls);
        }
        int[] orders;
        lock (o)
        {
            orders = [.. o.Queued];
            o.Queued.Clear();
            if (o.Signal.Task.IsCompleted)
            {
                o.Signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }
        return Results.Text(JsonSerializer.Serialize(orders.Select(c => new Dictionary<string, int> { ["Cmd"] = c }).ToArray()), "application/json");
    }

    /// <summary>The fields of a form body, at most <see cref="k_maxBodyBytes"/> (none for a larger one), in their order.</summary>
    private static async Task<List<KeyValuePair<string, string>>?> ReadForm(HttpRequest request)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (!request.HasFormContentType)
        {
            return fields;
        }
        if (request.ContentLength > k_maxBodyBytes)
        {
            return null;
        }
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > k_maxBodyBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        var reader = new FormReader(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        while (await reader.ReadNextPairAsync() is { } pair)
        {
            fields.Add(new(pair.Key, pair.Value));
        }
        return fields;
    }
}

public static partial class DevServer
{
    static partial void AddCommandStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(sp => new CommandStandIn(builder.Configuration, sp.GetRequiredService<IdentityStandIn>())
        {
            ControlEnabled = string.Equals(builder.Configuration["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase),
        });

    static partial void MapCommandStandIns(WebApplication app) => app.Services.GetRequiredService<CommandStandIn>().Map(app);
}
