using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;

namespace Orrowin.DevServer;

/// <summary>
/// What the sign-in stand-ins share: each section's switches ("&lt;Section&gt;:FailWith", an HTTP status every path of
/// the section answers, and "&lt;Section&gt;:DelayMs"), the cap on request bodies, and the small readers of forms,
/// JSON bodies and HTML they all use.
/// </summary>
internal static class SignInSections
{
    /// <summary>No sign-in request body is larger.</summary>
    public const int k_maxBodyBytes = 64 * 1024;

    /// <summary>The path prefixes of the sections and their configuration names.</summary>
    private static readonly (string Prefix, string Section)[] s_sections =
    [
        ("/identity/", "Identity"),
        ("/oauth/", "OAuth"),
        ("/twitter/", "Twitter"),
    ];

    /// <summary>Applies the switches and the body cap before any endpoint of a section runs ("/auth/token" takes the cap too).</summary>
    public static void Use(WebApplication app)
    {
        IConfiguration config = app.Configuration;
        app.Use(async (ctx, next) =>
        {
            string path = ctx.Request.Path.Value ?? "";
            string? section = null;
            foreach ((string prefix, string name) in s_sections)
            {
                if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                {
                    section = name;
                }
            }
            bool capped = section != null || path.Equals("/auth/token", StringComparison.OrdinalIgnoreCase);
            if (!capped)
            {
                await next(ctx);
                return;
            }
            if (section != null)
            {
                if (int.TryParse(config[section + ":DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) && delay > 0)
                {
                    await Task.Delay(delay, ctx.RequestAborted);
                }
                if (int.TryParse(config[section + ":FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status >= 400)
                {
                    ctx.Response.StatusCode = status;
                    return;
                }
            }
            if (!await CapBody(ctx))
            {
                ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            await next(ctx);
        });
    }

    /// <summary>Reads the body (at most the cap) into memory for the endpoint; false when it is larger.</summary>
    private static async Task<bool> CapBody(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > k_maxBodyBytes)
        {
            return false;
        }
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + read > k_maxBodyBytes)
            {
                return false;
            }
            buffer.Write(chunk, 0, read);
        }
        buffer.Position = 0;
        ctx.Request.Body = buffer;
        return true;
    }

    /// <summary>A handler whose result is written to the response (not a bare request delegate).</summary>
    public static Delegate Route(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>The fields of a form body (none for another content type).</summary>
    public static async Task<Dictionary<string, StringValues>> Form(HttpRequest request)
    {
        if (!request.HasFormContentType)
        {
            return new Dictionary<string, StringValues>(StringComparer.Ordinal);
        }
        using var reader = new StreamReader(request.Body, Encoding.UTF8, leaveOpen: true);
        string body = await reader.ReadToEndAsync();
        return new Dictionary<string, StringValues>(QueryHelpers.ParseQuery(body), StringComparer.Ordinal);
    }

    /// <summary>
    /// One query field. A client that copies a link of the pages as written in the HTML ("&amp;amp;" between fields)
    /// still reaches the field.
    /// </summary>
    public static string Query(HttpRequest request, string name)
    {
        string value = request.Query[name].ToString();
        return value.Length > 0 ? value : request.Query["amp;" + name].ToString();
    }

    public static string Field(Dictionary<string, StringValues> form, string name) =>
        form.TryGetValue(name, out StringValues value) ? value.ToString() : "";

    /// <summary>The request's own base ("http://127.0.0.1:5080", with the path base when there is one).</summary>
    public static string BaseOf(HttpRequest request) => request.Scheme + "://" + request.Host.Value + request.PathBase.Value;

    public static string Html(string title, string body) =>
        "<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>" + System.Net.WebUtility.HtmlEncode(title) + "</title></head>\n<body>\n<h1>" +
        System.Net.WebUtility.HtmlEncode(title) + "</h1>\n" + body + "</body></html>\n";

    public static string Link(string id, string href, string text) =>
        "<p><a id=\"" + id + "\" href=\"" + System.Net.WebUtility.HtmlEncode(href) + "\">" + System.Net.WebUtility.HtmlEncode(text) + "</a></p>\n";

    /// <summary>A random token of URL-safe characters.</summary>
    public static string RandomToken(int bytes = 24) =>
        Microsoft.IdentityModel.Tokens.Base64UrlEncoder.Encode(System.Security.Cryptography.RandomNumberGenerator.GetBytes(bytes));
}
