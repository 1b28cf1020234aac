using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's notice server: "noticeEnabled.php" answers the notice switch ("Notices:Enabled", "1:6" by
/// default: notices on, shown on every camp entry), "notice.php" the notice page, for requests that carry the
/// header fields req_language and req_channel (400 otherwise), and "&lt;file&gt;.html" the information pages of
/// "Notices:Pages" (plain names only; 404 for others). With "Control:Enabled" true, "/control/notices" sets the
/// switch ("reply") and "/control/notices/page" a page (its name, the body at most <see cref="k_maxPageBytes"/>).
/// </summary>
public sealed partial class NoticeStandIn
{
    public const string k_defaultReply = "1:6";
    public const int k_maxPageBytes = 256 * 1024;
    public const int k_maxReplyChars = 64;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PageName();

    private readonly Dictionary<string, string> m_pages = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private string m_reply;
    private string m_notice;

    public NoticeStandIn(IConfiguration configuration)
    {
        m_reply = configuration["Notices:Enabled"] ?? k_defaultReply;
        m_notice = configuration["Notices:Page"] ?? "";
        foreach (IConfigurationSection page in configuration.GetSection("Notices:Pages").GetChildren())
        {
            if (PageName().IsMatch(page.Key) && page.Value != null)
            {
                m_pages[page.Key] = page.Value;
            }
        }
        ControlEnabled = string.Equals(configuration["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
    }

    public bool ControlEnabled { get; }

    /// <summary>The notice switch as it is answered now.</summary>
    public string Reply
    {
        get { lock (m_lock) { return m_reply; } }
        set { lock (m_lock) { m_reply = value; } }
    }

    private int m_statusQueries;

    /// <summary>How many times the switch was asked for.</summary>
    public int StatusQueries => Volatile.Read(ref m_statusQueries);

    /// <summary>The requests of the notice page, their two header fields ("" when missing) in order.</summary>
    public List<(string Language, string Channel)> PageRequests { get; } = new();

    public void Map(WebApplication app)
    {
        app.MapGet("/noticeEnabled.php", () =>
        {
            Interlocked.Increment(ref m_statusQueries);
            return Results.Text(Reply, "text/plain");
        });
        app.MapGet("/notice.php", (HttpContext ctx) =>
        {
            string language = ctx.Request.Headers["req_language"].ToString();
            string channel = ctx.Request.Headers["req_channel"].ToString();
            lock (m_lock)
            {
                PageRequests.Add((language, channel));
            }
            if (language.Length == 0 || channel.Length == 0 || language.Length > 32 || channel.Length > 32)
            {
                return Results.BadRequest("the notice page needs the header fields req_language and req_channel");
            }
            return Results.Content(NoticePage(language, channel), "text/html; charset=utf-8");
        });
        app.MapGet("/{file}.html", (string file) =>
        {
            string? page;
            lock (m_lock)
            {
                page = PageName().IsMatch(file) && m_pages.TryGetValue(file, out string? p) ? p : null;
            }
            return page == null ? Results.NotFound() : Results.Content(page, "text/html; charset=utf-8");
        });
        if (!ControlEnabled)
        {
            return;
        }
        app.MapPost("/control/notices", (string? reply) =>
        {
            if (reply == null || reply.Length > k_maxReplyChars)
            {
                return Results.BadRequest("reply is the switch's text, at most " + k_maxReplyChars + " characters");
            }
            Reply = reply;
            return Results.Ok();
        });
        app.MapPost("/control/notices/page", async (HttpContext ctx, string? name) =>
        {
            if (name == null || (name != "notice" && !PageName().IsMatch(name)))
            {
                return Results.BadRequest("name is \"notice\" or a plain page name");
            }
            byte[]? body = await ReadCapped(ctx.Request);
            if (body == null)
            {
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }
            string text = Encoding.UTF8.GetString(body);
            lock (m_lock)
            {
                if (name == "notice")
                {
                    m_notice = text;
                }
                else
                {
                    m_pages[name] = text;
                }
            }
            return Results.Ok();
        });
    }

    /// <summary>The notice page: the configured one, or a short page that names the language and the channel it was asked in.</summary>
    private string NoticePage(string language, string channel)
    {
        string configured;
        lock (m_lock)
        {
            configured = m_notice;
        }
        if (configured.Length > 0)
        {
            return configured;
        }
        return "<!doctype html><html><head><meta charset=\"utf-8\"><title>Notice</title>"
            + "<script>window.onload = function () { if (typeof InEngine === 'function') { location.href = 'uniwebview://Loaded'; } };</script></head>"
            + "<body><h1>News from Orrowin</h1><p>The spring festival starts soon: merge flowers for event points!</p>"
            + "<p>Language: " + WebUtility.HtmlEncode(language) + ", channel: " + WebUtility.HtmlEncode(channel) + "</p></body></html>";
    }

    private static async Task<byte[]?> ReadCapped(HttpRequest request)
    {
        if (request.ContentLength > k_maxPageBytes)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > k_maxPageBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
