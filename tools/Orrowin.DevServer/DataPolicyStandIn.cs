using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's data-policy server as a local stand-in, under "/datapolicy/v2/", and the legal pages
/// "/legal/terms" and "/legal/privacy". Every request is a JSON object whose base fields ("appId", "appVersion",
/// "userId", "platform", "sdkVersion", "language") and own fields must be set; the stand-in keeps what each
/// install (user id) sent, answers with the reply record echoing the request's user data, signed over its
/// validation text with the shared secret of its configuration ("DataPolicy:SharedSecret", else
/// ORROWIN_SHARED_SECRET; unsigned when none), and "/personal-data/delete" erases everything it holds for that
/// install. Switches: "DataPolicy:FailWith" (a status for every request), "DataPolicy:DelayMs", and the debug
/// endpoints "/datapolicy/v2/debug/fail", "/debug/delay", "/debug/list".
/// </summary>
public sealed class DataPolicyStandIn
{
    public const string k_root = "/datapolicy/v2";
    public const string k_sdkFields = "appId,appVersion,userId,platform,sdkVersion,language";
    public const int k_maxBodyBytes = 16 * 1024;

    /// <summary>The own fields each endpoint needs besides the base fields.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> s_endpoints = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["/accept"] = [],
        ["/consent/accept"] = ["locale"],
        ["/consent/deny"] = ["locale"],
        ["/personal-data/show"] = ["email"],
        ["/personal-data/verify-email"] = ["email", "emailVerificationCode"],
        ["/personal-data/delete"] = [],
        ["/get-user-data"] = [],
        ["/get-text"] = ["textKey"],
        ["/get-language-content"] = [],
    };

    private static readonly string[] s_userDataKeys = k_sdkFields.Split(',');

    /// <summary>One request the stand-in kept for an install.</summary>
    public sealed record Held(string Path, IReadOnlyDictionary<string, string> Fields);

    private readonly object m_lock = new();
    private readonly Dictionary<string, List<Held>> m_held = new(StringComparer.Ordinal);
    private readonly List<string> m_log = new();

    public DataPolicyStandIn(IConfiguration config)
    {
        IConfigurationSection section = config.GetSection("DataPolicy");
        SharedSecret = section["SharedSecret"] is { Length: > 0 } s ? s : config["ORROWIN_SHARED_SECRET"] ?? "";
        if (int.TryParse(section["FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int fail))
        {
            FailWith = fail;
        }
        if (int.TryParse(section["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay))
        {
            DelayMs = delay;
        }
    }

    public string SharedSecret { get; set; }

    /// <summary>A status every request is answered with instead (0: none).</summary>
    public int FailWith { get; set; }

    public int DelayMs { get; set; }

    /// <summary>The clock of the replies' time stamps (Unix seconds).</summary>
    public Func<long> Now { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>What the stand-in holds for an install.</summary>
    public IReadOnlyList<Held> HeldFor(string userId)
    {
        lock (m_lock)
        {
            return m_held.TryGetValue(userId, out List<Held>? list) ? list.ToArray() : [];
        }
    }

    /// <summary>Keeps a record for an install as if it had sent it (tests).</summary>
    public void Hold(string userId, string path, IReadOnlyDictionary<string, string> fields)
    {
        lock (m_lock)
        {
            Add(userId, new Held(path, fields));
        }
    }

    /// <summary>The endpoints asked, in order ("path userId").</summary>
    public IReadOnlyList<string> RequestLog
    {
        get
        {
            lock (m_lock)
            {
                return m_log.ToArray();
            }
        }
    }

    private void Add(string userId, Held held)
    {
        if (!m_held.TryGetValue(userId, out List<Held>? list))
        {
            m_held[userId] = list = new List<Held>();
        }
        list.Add(held);
    }

    /// <summary>The signature of a validation text, as the game checks it.</summary>
    public static string Sign(string validationText, string sharedSecret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(sharedSecret), Encoding.UTF8.GetBytes(validationText)));

    /// <summary>The answer to one request: the status and the reply object.</summary>
    internal (int Status, JsonObject Reply) Answer(string path, JsonObject body)
    {
        if (!s_endpoints.TryGetValue(path, out string[]? own))
        {
            return (StatusCodes.Status404NotFound, Error(404, "unknown endpoint"));
        }
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, JsonNode? value) in body)
        {
            if (value is JsonValue v && v.TryGetValue(out string? text) && text != null)
            {
                fields[key] = text;
            }
        }
        string? missing = s_userDataKeys.Concat(own).FirstOrDefault(k => !fields.TryGetValue(k, out string? v) || v.Length == 0);
        if (missing != null)
        {
            return (StatusCodes.Status400BadRequest, Error(400, "missing field " + missing));
        }
        string userId = fields["userId"];
        var userdata = new JsonObject();
        foreach (string key in s_userDataKeys)
        {
            userdata[key] = fields[key];
        }
        lock (m_lock)
        {
            m_log.Add(path + " " + userId);
            if (path == "/personal-data/delete")
            {
                m_held.Remove(userId);
            }
            else
            {
                if (path == "/get-user-data" && m_held.TryGetValue(userId, out List<Held>? list)
                    && list.LastOrDefault(h => h.Fields.ContainsKey("email")) is { } withEmail)
                {
                    userdata["email"] = withEmail.Fields["email"];
                    userdata["emailIsVerified"] = list.Any(h => h.Path == "/personal-data/verify-email");
                }
                Add(userId, new Held(path, fields));
            }
        }
        long stamp = Now();
        string validation = string.Join("-", new[]
        {
            fields["appId"], fields["appVersion"], fields["language"], fields["platform"],
            stamp.ToString(CultureInfo.InvariantCulture), fields["sdkVersion"], fields["userId"], SharedSecret,
        });
        return (StatusCodes.Status200OK, new JsonObject
        {
            ["responseTimestamp"] = stamp,
            ["header"] = SharedSecret.Length == 0 ? "" : Sign(validation, SharedSecret),
            ["status"] = "success",
            ["userdata"] = userdata,
        });
    }

    private JsonObject Error(int code, string message) => new()
    {
        ["responseTimestamp"] = Now(),
        ["status"] = "error",
        ["errorCode"] = code,
        ["errorMessage"] = message,
    };

    private static async Task<JsonObject?> Body(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > k_maxBodyBytes)
        {
            return null;
        }
        try
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            char[] buffer = new char[k_maxBodyBytes + 1];
            int read = await reader.ReadBlockAsync(buffer.AsMemory(), ctx.RequestAborted);
            return read > k_maxBodyBytes ? null : JsonNode.Parse(new string(buffer, 0, read)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task Serve(HttpContext ctx, string path)
    {
        if (DelayMs > 0)
        {
            await Task.Delay(DelayMs, ctx.RequestAborted);
        }
        int status;
        JsonObject reply;
        if (FailWith != 0)
        {
            (status, reply) = (FailWith, Error(FailWith, "the stand-in fails every request"));
        }
        else if (await Body(ctx) is not { } body)
        {
            (status, reply) = (StatusCodes.Status400BadRequest, Error(400, "the body is not a JSON object of at most " + k_maxBodyBytes + " bytes"));
        }
        else
        {
            (status, reply) = Answer(path, body);
        }
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(reply.ToJsonString(), ctx.RequestAborted);
    }

    private const string k_page = "<!doctype html><html><head><meta charset=\"utf-8\"><title>{0}</title></head><body><h1>{0}</h1>{1}</body></html>";

    public void Map(WebApplication app)
    {
        foreach (string path in s_endpoints.Keys)
        {
            app.MapPost(k_root + path, (HttpContext ctx) => Serve(ctx, path));
        }
        app.MapPost(k_root + "/debug/fail", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx) ?? new JsonObject();
            FailWith = body["status"] is JsonValue s && s.TryGetValue(out int status) && status is >= 0 and < 600 ? status : 0;
            return Results.Ok();
        });
        app.MapPost(k_root + "/debug/delay", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx) ?? new JsonObject();
            DelayMs = body["ms"] is JsonValue s && s.TryGetValue(out int ms) && ms >= 0 ? ms : 0;
            return Results.Ok();
        });
        app.MapGet(k_root + "/debug/list", () =>
        {
            lock (m_lock)
            {
                return Results.Text(JsonSerializer.Serialize(m_held), "application/json");
            }
        });
        app.MapGet("/legal/terms", () => Results.Content(string.Format(CultureInfo.InvariantCulture, k_page, "Terms of Service",
            "<p>These terms govern your use of Orrowin. Play fair, keep your account to yourself, and enjoy the game.</p>"), "text/html; charset=utf-8"));
        app.MapGet("/legal/privacy", () => Results.Content(string.Format(CultureInfo.InvariantCulture, k_page, "Privacy Policy",
            "<p>Orrowin keeps your progress on your device. With your consent, advertising may be personalised. You can delete your data at any time from the game's privacy settings.</p>"), "text/html; charset=utf-8"));
    }
}

public static partial class DevServer
{
    static partial void AddDataPolicyStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new DataPolicyStandIn(builder.Configuration));

    static partial void MapDataPolicyStandIns(WebApplication app) =>
        app.Services.GetRequiredService<DataPolicyStandIn>().Map(app);
}
