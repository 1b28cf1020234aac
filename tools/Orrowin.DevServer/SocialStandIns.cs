/*
 * Answers a local authorization check and a small imitation of the Graph API over HTTP, keeping
 * scores and request counts in memory. Map registers the routes, and each one runs through
 * Guarded, which counts the request and applies the section's switches before the handler sees it.
 * The handlers take the bearer token from the header and turn it into a user through the
 * replaceable UserOfAccessToken; only the picture route needs no token. Posted scores land in a
 * table shared by all requests, which the score list reads back.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using SkiaSharp;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's authorization check of the social sign-in ("/check_authorized") and the Facebook Graph API
/// ("/graph/"). Both know a user by an access token the OAuth stand-in issued: <see cref="UserOfAccessToken"/>
/// (provider, token) → "P-user-N" or none. Tokens come only in "Authorization: Bearer"; bodies are capped at
/// 64 KiB. Config sections "CheckAuthorized" and "Graph" with "FailWith" (an HTTP status every path answers)
/// and "DelayMs".
/// </summary>
public sealed class SocialStandIn
{
    /// <summary>
    /// A declared length of exactly 65,536 bytes still passes, since Guarded refuses only what is
    /// greater.
    /// </summary>
    public const long k_maxBodyBytes = 64 * 1024;
    public const int k_pictureSide = 200;
    public const int k_placeholderSide = 8;

    private readonly IConfiguration m_check;
    private readonly IConfiguration m_graph;
    /// <summary>
    /// Last posted score by user id. Requests run in parallel, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> m_scores = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the path as requested, not by the route pattern, so pictures of two ids are counted
    /// apart, and so are two spellings that differ in case.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> m_counts = new(StringComparer.Ordinal);

    public SocialStandIn(IConfiguration configuration)
    {
        // A section missing from the configuration is still an object whose values are null, so
        // its switches are simply off.
        m_check = configuration.GetSection("CheckAuthorized");
        m_graph = configuration.GetSection("Graph");
    }

    /// <summary>The OAuth stand-in's user of an access token of a provider ("qq", "wechat", "facebook"), or none.</summary>
    public Func<string, string, string?> UserOfAccessToken { get; set; } = static (_, _) => null;

    /// <summary>Requests per path so far.</summary>
    public int Count(string path) => m_counts.GetValueOrDefault(path);

    public void Map(WebApplication app, Func<string, string, string?>? userOfAccessToken = null)
    {
        // Null keeps the function already set; the default one knows no token, so every token is
        // then refused. The handlers read the property on each request, so setting it after Map
        // works too.
        if (userOfAccessToken != null)
        {
            UserOfAccessToken = userOfAccessToken;
        }
        app.MapGet("/check_authorized", Route(ctx => Guarded(ctx, m_check, () => Task.FromResult(Check(ctx)))));
        app.MapGet("/graph/me", Route(ctx => Guarded(ctx, m_graph, () => Task.FromResult(WithUser(ctx, user =>
            Results.Json(new Dictionary<string, string> { ["id"] = user, ["name"] = NameOf(user) }))))));
        app.MapGet("/graph/me/permissions", Route(ctx => Guarded(ctx, m_graph, () => Task.FromResult(WithUser(ctx, _ =>
            Results.Text("{\"data\":[{\"permission\":\"public_profile\",\"status\":\"granted\"}]}", "application/json"))))));
        // Lists the scores of all users, not just the caller's. The order is ordinal by id, so
        // "facebook-user-10" comes before "facebook-user-2".
        app.MapGet("/graph/app/scores", Route(ctx => Guarded(ctx, m_graph, () => Task.FromResult(WithUser(ctx, _ =>
            Results.Json(new Dictionary<string, object>
            {
                ["data"] = m_scores.OrderBy(s => s.Key, StringComparer.Ordinal)
                    .Select(s => new Dictionary<string, object> { ["user"] = new Dictionary<string, string> { ["id"] = s.Key, ["name"] = NameOf(s.Key) }, ["score"] = s.Value })
                    .ToArray(),
            }))))));
        app.MapPost("/graph/me/scores", Route(ctx => Guarded(ctx, m_graph, async () =>
        {
            if (UserOf(ctx, "facebook") is not { } user)
            {
                return Unauthorized();
            }
            // ReadFormAsync throws on a content type that is no form, so this check must come
            // first to give a 400.
            if (!ctx.Request.HasFormContentType)
            {
                return Results.BadRequest();
            }
            IFormCollection form = await ctx.Request.ReadFormAsync();
            // A missing field reads as "" and fails here like any other non-number. "-5" is
            // accepted; " 5" and "1,000" are not.
            if (!long.TryParse(form["score"].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score))
            {
                return Results.BadRequest();
            }
            // The newest score replaces the old one even when it is lower.
            m_scores[user] = score;
            return Results.Json(new Dictionary<string, bool> { ["success"] = true });
        })));
        app.MapGet("/graph/{id}/picture", Route(ctx => Guarded(ctx, m_graph, () =>
        {
            string id = ctx.Request.RouteValues["id"] as string ?? "";
            // An unknown id is no error: it gets an 8 by 8 image with status 200 instead of the
            // 200 by 200 one.
            bool known = IsTestUser(id);
            int side = known ? k_pictureSide : k_placeholderSide;
            return Task.FromResult(Results.Bytes(Draw(id, side), "image/png"));
        })));
    }

    /// <summary>"200" when the bearer token was issued for the platform's provider to the open id, else "401" (both with status 200).</summary>
    private IResult Check(HttpContext ctx)
    {
        string openId = ctx.Request.Query["openid"].ToString();
        string? provider = ctx.Request.Query["extra_platform"].ToString() switch
        {
            "QQ" => "qq",
            "WX" => "wechat",
            _ => null,
        };
        // An unlisted platform or an empty open id fails before the token is looked up. The user
        // found must equal the open id exactly, case included.
        bool valid = provider != null && openId.Length > 0 && Bearer(ctx) is { } token
            && string.Equals(UserOfAccessToken(provider, token), openId, StringComparison.Ordinal);
        return Results.Text(valid ? "200" : "401", "text/plain");
    }

    /// <summary>A handler whose result is written to the response (not a bare request delegate).</summary>
    private static Delegate Route(Func<HttpContext, Task<IResult>> handler) => handler;

    private IResult WithUser(HttpContext ctx, Func<string, IResult> answer) =>
        UserOf(ctx, "facebook") is { } user ? answer(user) : Unauthorized();

    private static IResult Unauthorized() =>
        Results.Json(new Dictionary<string, object> { ["error"] = new Dictionary<string, object> { ["message"] = "Invalid OAuth access token.", ["code"] = 190 } }, statusCode: 401);

    private string? UserOf(HttpContext ctx, string provider) => Bearer(ctx) is { } token ? UserOfAccessToken(provider, token) : null;

    private static string? Bearer(HttpContext ctx)
    {
        const string bearer = "Bearer ";
        string header = ctx.Request.Headers.Authorization.ToString();
        // "Bearer " with nothing after it counts as no token. The rest is passed on untrimmed.
        return header.StartsWith(bearer, StringComparison.Ordinal) && header.Length > bearer.Length ? header[bearer.Length..] : null;
    }

    /// <summary>"facebook-user-2" → "Test user 2".</summary>
    private static string NameOf(string user) =>
        user.LastIndexOf('-') is int dash and >= 0 ? "Test user " + user[(dash + 1)..] : user;

    private static bool IsTestUser(string id) => id is "facebook-user-1" or "facebook-user-2" or "facebook-user-3";

    /// <summary>
    /// The order matters: counting first means refused requests show up in Count, and waiting
    /// before FailWith lets a slow failure be played with both switches. The switches are read on
    /// each request. A FailWith under 400, such as "200", is ignored and the handler runs.
    /// </summary>
    private async Task<IResult> Guarded(HttpContext ctx, IConfiguration config, Func<Task<IResult>> handle)
    {
        m_counts.AddOrUpdate(ctx.Request.Path.Value ?? "", 1, (_, n) => n + 1);
        if (int.TryParse(config["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) && delay > 0)
        {
            await Task.Delay(delay);
        }
        if (int.TryParse(config["FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status >= 400)
        {
            return Results.StatusCode(status);
        }
        if (ctx.Request.ContentLength > k_maxBodyBytes)
        {
            return Results.StatusCode(413);
        }
        return await handle();
    }

    /// <summary>A square in a colour of the id's own.</summary>
    private static byte[] Draw(string id, int side)
    {
        // FNV-1a style hash over the UTF-16 units. It relies on uint multiplication wrapping
        // round, and gives an id the same colour in every run, which string.GetHashCode would not.
        uint hash = 2166136261;
        foreach (char c in id)
        {
            hash = (hash ^ c) * 16777619;
        }
        using var surface = SKSurface.Create(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Each channel takes seven bits of the hash (0 to 127) plus an offset, so red and green
        // stay within 60 to 187 and blue within 90 to 217, and the byte casts lose nothing.
        surface.Canvas.Clear(new SKColor((byte)(60 + (hash & 0x7F)), (byte)(60 + ((hash >> 8) & 0x7F)), (byte)(90 + ((hash >> 16) & 0x7F))));
        using SKImage image = surface.Snapshot();
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
