using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Primitives;

namespace Orrowin.DevServer;

public static partial class DevServer
{
    static partial void AddIdentifyStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new IdentifyStandIn(builder.Configuration));

    static partial void MapIdentifyStandIns(WebApplication app) =>
        app.Services.GetRequiredService<IdentifyStandIn>().Map(app);
}

/// <summary>
/// The real-name identification server ("/app/IdentifyUser/check.lua", "tick.lua", "clear.lua": form posts answered
/// with {"success","errmsg","status"}) over a small table of test people, and the public-holiday lookup
/// ("/api/holiday/info/{year-month-day}": {"code","type":{"type","name","week"}}) over a small table of days, weekends
/// counted as rest days. Each side has its switches: "RealName:FailWith" / "Holiday:FailWith" (an HTTP status),
/// "…:DelayMs", and "…:Drop" (true: the connection is closed without an answer). The request log keeps the path and
/// the account id of each request, never a name or an identity number.
/// </summary>
public sealed class IdentifyStandIn
{
    public const string k_checkPath = "/app/IdentifyUser/check.lua";
    public const string k_tickPath = "/app/IdentifyUser/tick.lua";
    public const string k_clearPath = "/app/IdentifyUser/clear.lua";
    public const string k_holidayPath = "/api/holiday/info/";
    public const int k_maxBodyBytes = 16 * 1024;

    /// <summary>The test people: name and identity number, and the status the check answers for them.</summary>
    public static readonly IReadOnlyDictionary<(string Name, string Number), int> s_people = new Dictionary<(string, string), int>
    {
        // Born 7 March 2000: verified, written at once.
        [("张三", "110101200003070014")] = 0,
        // Born 7 March 1990: verified, status 1.
        [("李四", "11010119900307001X")] = 1,
        // Born 7 March 2015: refused by the server.
        [("王五", "110101201503070011")] = 2,
    };

    /// <summary>The days of the holiday table; every other day is a workday, or a rest day at the weekend.</summary>
    public static readonly IReadOnlyDictionary<DateOnly, (int Type, string Name)> s_days = new Dictionary<DateOnly, (int, string)>
    {
        [new DateOnly(2026, 1, 1)] = (2, "元旦"),
        [new DateOnly(2026, 10, 1)] = (2, "国庆节"),
        [new DateOnly(2026, 10, 2)] = (2, "国庆节"),
        // A make-up workday on a Saturday.
        [new DateOnly(2026, 10, 10)] = (3, "国庆节后补班"),
    };

    private readonly IConfiguration m_config;
    private readonly ConcurrentDictionary<string, int> m_verified = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_ticks = new(StringComparer.Ordinal);

    public IdentifyStandIn(IConfiguration config) => m_config = config;

    /// <summary>"METHOD path ai=…" of each request, in order.</summary>
    public ConcurrentQueue<string> RequestLog { get; } = new();

    /// <summary>The accounts the check has verified, with their status.</summary>
    public IReadOnlyDictionary<string, int> Verified => m_verified;

    public int TicksOf(string account) => m_ticks.GetValueOrDefault(account);

    public void Map(WebApplication app)
    {
        app.Use(async (ctx, next) =>
        {
            string path = ctx.Request.Path.Value ?? "";
            string? section = path.StartsWith("/app/IdentifyUser/", StringComparison.Ordinal) ? "RealName"
                : path.StartsWith(k_holidayPath, StringComparison.Ordinal) ? "Holiday" : null;
            if (section == null)
            {
                await next(ctx);
                return;
            }
            if (int.TryParse(m_config[section + ":DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) && delay > 0)
            {
                await Task.Delay(delay, ctx.RequestAborted);
            }
            if (string.Equals(m_config[section + ":Drop"], "true", StringComparison.OrdinalIgnoreCase))
            {
                ctx.Abort();
                return;
            }
            if (int.TryParse(m_config[section + ":FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status >= 400)
            {
                ctx.Response.StatusCode = status;
                return;
            }
            if (ctx.Request.ContentLength > k_maxBodyBytes)
            {
                ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            await next(ctx);
        });
        app.MapPost(k_checkPath, SignInSections.Route(async ctx =>
        {
            Dictionary<string, StringValues> form = await SignInSections.Form(ctx.Request);
            string account = Logged(ctx, form);
            string name = SignInSections.Field(form, "name");
            string number = SignInSections.Field(form, "idNum");
            if (account.Length == 0 || SignInSections.Field(form, "deviceID").Length == 0)
            {
                return Answer(false, "缺少参数", 0);
            }
            if (!s_people.TryGetValue((name, number), out int status))
            {
                return Answer(false, "实名信息不匹配", 0);
            }
            if (status != 2)
            {
                m_verified[account] = status;
            }
            return Answer(true, "", status);
        }));
        app.MapPost(k_tickPath, SignInSections.Route(async ctx =>
        {
            string account = Logged(ctx, await SignInSections.Form(ctx.Request));
            if (m_verified.ContainsKey(account))
            {
                m_ticks.AddOrUpdate(account, 1, (_, n) => n + 1);
            }
            return Answer(true, "", 0);
        }));
        app.MapPost(k_clearPath, SignInSections.Route(async ctx =>
        {
            string account = Logged(ctx, await SignInSections.Form(ctx.Request));
            m_ticks.TryRemove(account, out _);
            return m_verified.TryRemove(account, out _) ? Answer(true, "", 0) : Answer(false, "没有实名记录", 0);
        }));
        app.MapGet(k_holidayPath + "{day}", (string day) =>
        {
            RequestLog.Enqueue("GET " + k_holidayPath + day);
            return Results.Text(Holiday(day), "application/json");
        });
    }

    private string Logged(HttpContext ctx, Dictionary<string, StringValues> form)
    {
        string account = SignInSections.Field(form, "ai");
        RequestLog.Enqueue(ctx.Request.Method + " " + ctx.Request.Path + " ai=" + account);
        return account;
    }

    private static IResult Answer(bool success, string errmsg, int status) =>
        Results.Text(JsonSerializer.Serialize(new Dictionary<string, object> { ["success"] = success, ["errmsg"] = errmsg, ["status"] = status }), "application/json");

    /// <summary>The lookup's answer for "year-month-day" (no leading zeros needed); code -1 for a text that is no date.</summary>
    public static string Holiday(string day)
    {
        string[] parts = day.Split('-');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int y)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int m)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int d)
            || y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m))
        {
            return "{\"code\":-1,\"type\":null}";
        }
        var date = new DateOnly(y, m, d);
        int week = date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;
        (int type, string name) = s_days.TryGetValue(date, out var listed) ? listed
            : week >= 6 ? (1, week == 6 ? "周六" : "周日") : (0, "工作日");
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["code"] = 0,
            ["type"] = new Dictionary<string, object> { ["type"] = type, ["name"] = name, ["week"] = week },
        });
    }
}
