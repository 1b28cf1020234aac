using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The save tokens of the stand-ins: one per uid, issued the first time a valid ID token of that uid is shown
/// ("/auth/token") and the same one every later time. Every save request must carry the token of the user it
/// reads or writes.
/// </summary>
public sealed class TokenTable
{
    private readonly ConcurrentDictionary<string, string> m_byUser = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> m_byToken = new(StringComparer.Ordinal);

    public string Issue(string userId) => m_byUser.GetOrAdd(userId, id =>
    {
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        m_byToken[token] = id;
        return token;
    });

    /// <summary>The user of the request's bearer token, or none.</summary>
    public string? UserOf(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        if (!header.StartsWith(bearer, StringComparison.Ordinal))
        {
            return null;
        }
        return m_byToken.TryGetValue(header[bearer.Length..].Trim(), out string? user) ? user : null;
    }
}

/// <summary>
/// The publisher's save server and tool server as local stand-ins: the upload check, the text and
/// multipart uploads, the download and the error-report upload. Packs are kept per user in memory. The
/// switches of "SaveServer" configure them: "DownloadForm" ("raw" or "text": the pack as it is, or as
/// "ver:1:" and URL-safe Base64), "FailWith" (an HTTP status every save path answers), "DelayMs".
/// </summary>
public sealed class SaveServerStandIn
{
    public const long k_checkCooldownSeconds = 14_400;
    public const int k_maxBodyBytes = 96 * 1024 * 1024;

    public sealed record StoredPack(byte[] Bytes, long Time, long Power, long Heal, string FileName);

    private readonly ConcurrentDictionary<string, List<StoredPack>> m_packs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_counts = new(StringComparer.Ordinal);

    public TokenTable Tokens { get; } = new();

    /// <summary>The device clock of the stand-in (tests move it).</summary>
    public Func<long> Now { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>How many requests each path has had.</summary>
    public int Count(string path) => m_counts.TryGetValue(path, out int n) ? n : 0;

    public IReadOnlyList<StoredPack> PacksOf(string user) => m_packs.TryGetValue(user, out List<StoredPack>? list) ? list.ToArray() : [];

    /// <summary>Forgets every pack and count (the tokens stay).</summary>
    public void Clear()
    {
        m_packs.Clear();
        m_counts.Clear();
    }

    /// <summary>Puts a pack in place as if it had been uploaded (tests of the download).</summary>
    public void Store(string user, byte[] bytes, long power = 0, long heal = 0, string? fileName = null)
    {
        List<StoredPack> list = m_packs.GetOrAdd(user, _ => new List<StoredPack>());
        lock (list)
        {
            list.Add(new StoredPack(bytes, Now(), power, heal, fileName ?? user + "/ow_" + Now() + ".db"));
        }
    }

    public void Map(WebApplication app)
    {
        IConfiguration config = app.Configuration.GetSection("SaveServer");
        // The save token of the uid of a valid ID token of the identity stand-in; naming a user gives nothing.
        IdentityStandIn identity = app.Services.GetRequiredService<IdentityStandIn>();
        app.MapPost("/auth/token", async (HttpContext ctx) =>
        {
            Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form = await SignInSections.Form(ctx.Request);
            string? user = identity.UserOfIdToken(SignInSections.Field(form, "id_token"));
            return user != null && IsUserId(user) ? Results.Text(Tokens.Issue(user)) : Results.StatusCode(StatusCodes.Status403Forbidden);
        });
        app.MapPost("/app/checkUploadSavedata.lua", Route(ctx => Guarded(ctx, config, async user =>
        {
            IFormCollection form = await ctx.Request.ReadFormAsync();
            if (form["user_id"].ToString() != user)
            {
                return Results.StatusCode(403);
            }
            StoredPack? last = PacksOf(user).LastOrDefault();
            long now = Now();
            return last != null && now - last.Time < k_checkCooldownSeconds
                ? Results.Text(string.Create(CultureInfo.InvariantCulture, $"false,{last.Time},{last.Power},{last.Heal}"))
                : Results.Text(string.Create(CultureInfo.InvariantCulture, $"true,{now}"));
        })));
        app.MapPost("/app/uploadSavedataPost.lua", Route(ctx => Guarded(ctx, config, async user =>
        {
            IFormCollection form = await ctx.Request.ReadFormAsync();
            if (form["userID"].ToString() != user)
            {
                return Results.StatusCode(403);
            }
            if (form["NoData"].ToString() == "True")
            {
                return Results.Text("success,nodata");
            }
            string fileName = form["fileName"].ToString();
            if (!InFolder(fileName, user))
            {
                return Refused(fileName, user);
            }
            byte[]? bytes = FromUrlSafeBase64(form["data"].ToString());
            if (bytes == null)
            {
                return Results.BadRequest("data is no URL-safe Base64");
            }
            Store(user, bytes, Long(form["power"]), Long(form["heal"]), fileName);
            return Results.Text("success");
        })));
        app.MapPost("/app/uploadBinData.lua", Route(ctx => Guarded(ctx, config, async user =>
        {
            // Another user's folder only for a tester asking for it (the testers' save repair).
            if (TesterFolders.FolderOf(ctx.Request, config, user) is not { } folder)
            {
                return Results.StatusCode(403);
            }
            IFormCollection form = await ctx.Request.ReadFormAsync();
            IFormFile? file = form.Files["data"];
            if (file == null)
            {
                return Results.StatusCode(400);
            }
            if (!InFolder(file.FileName, folder))
            {
                return Refused(file.FileName, folder);
            }
            using var buffer = new MemoryStream();
            await file.CopyToAsync(buffer);
            Store(folder, buffer.ToArray(), 0, 0, file.FileName);
            return Results.Text("success");
        })));
        app.MapGet("/app/downloadBinData.lua", Route(ctx => Guarded(ctx, config, user =>
        {
            if (ctx.Request.Headers["userID"].ToString() != user)
            {
                return Task.FromResult(Results.StatusCode(403));
            }
            string path = ctx.Request.Headers["Path"].ToString();
            if (path.Length > 0 && !InFolder(path, user))
            {
                return Task.FromResult(Refused(path, user));
            }
            IReadOnlyList<StoredPack> packs = PacksOf(user);
            StoredPack? pack = path.Length > 0 ? packs.LastOrDefault(p => p.FileName == path) : packs.LastOrDefault();
            if (pack == null)
            {
                return Task.FromResult(Results.NotFound());
            }
            if (config["DownloadForm"] == "text")
            {
                string text = "ver:1:" + Convert.ToBase64String(pack.Bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
                return Task.FromResult(Results.Bytes(Encoding.ASCII.GetBytes(text), "application/octet-stream"));
            }
            return Task.FromResult(Results.Bytes(pack.Bytes, "application/octet-stream"));
        })));
        app.MapPost("/apptool/upload_save_file", Route(ctx => Guarded(ctx, config, async user =>
        {
            IFormCollection form = await ctx.Request.ReadFormAsync();
            foreach (IFormFile file in form.Files)
            {
                if (!InFolder(file.FileName, user))
                {
                    return Refused(file.FileName, user);
                }
            }
            return Results.Text("ok");
        })));
    }

    /// <summary>
    /// Whether a pack's name lies in the folder of its user: "&lt;folder&gt;/" and then steps that are plain names,
    /// none of them empty, "." or "..", and no backslash or control character, so that no name climbs into the
    /// folder of another user ("&lt;me&gt;/../&lt;other&gt;/...").
    /// </summary>
    public static bool InFolder(string name, string folder)
    {
        if (folder.Length == 0 || !name.StartsWith(folder + "/", StringComparison.Ordinal) || name.Length == folder.Length + 1)
        {
            return false;
        }
        foreach (string step in name[(folder.Length + 1)..].Split('/'))
        {
            if (step is "" or "." or ".." || step.Any(c => c == '\\' || char.IsControl(c)))
            {
                return false;
            }
        }
        return true;
    }

    private static IResult Refused(string name, string folder)
    {
        string shown = name.Length <= 120 ? name : name[..120] + "…";
        Console.Error.WriteLine("[save] refused the file name '" + shown + "': it is not a plain name in the folder '" + folder + "/'");
        return Results.Text("refused: the file name '" + shown + "' is not a plain name in the folder '" + folder + "/'", statusCode: 403);
    }

    /// <summary>A handler whose result is written to the response (not a bare request delegate).</summary>
    private static Delegate Route(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>Counts the request, applies the switches, refuses a body over the cap and a request without a valid token.</summary>
    private async Task<IResult> Guarded(HttpContext ctx, IConfiguration config, Func<string, Task<IResult>> handle)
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
        if (Tokens.UserOf(ctx.Request) is not { } user)
        {
            return Results.StatusCode(403);
        }
        return await handle(user);
    }

    private static long Long(Microsoft.Extensions.Primitives.StringValues value) =>
        long.TryParse(value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;

    /// <summary>The bytes of URL-safe Base64 without padding; none for any other text.</summary>
    internal static byte[]? FromUrlSafeBase64(string text)
    {
        if (text.Length % 4 == 1 || !UrlSafe().IsMatch(text))
        {
            return null;
        }
        string standard = text.Replace('-', '+').Replace('_', '/');
        standard += (standard.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(standard);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    internal static bool IsUserId(string id) => id.Length is > 0 and <= 256 && !id.Any(char.IsControl);

    private static Regex UrlSafe() => new("^[A-Za-z0-9_-]*$", RegexOptions.CultureInvariant);
}
