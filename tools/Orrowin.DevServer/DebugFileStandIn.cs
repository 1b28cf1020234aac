/*
 * Plays one upload endpoint whose misbehaviour can be switched on. The configuration sets the
 * switches once, in the constructor; the handler reads them again on each request, so a change
 * through the properties takes effect without a restart. A request passes the delay, then the
 * drop, then Receive, which picks the status and stores the parts. The partial DevServer methods
 * at the end register one shared instance while the application is being built and map its
 * endpoint afterwards, so the handler and whoever resolves the service see the same switches,
 * uploads and log.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's debug file server as a local stand-in: "/app/upload_save_file" keeps the parts of each
/// multipart upload (the newest <see cref="k_keptUploads"/>, each file at most <see cref="k_maxFileBytes"/>) and
/// answers "upload success". Its switches ("DebugFile:FailWith" an HTTP status, "DebugFile:DelayMs",
/// "DebugFile:Drop" true to cut the connection) come from the configuration and can be changed while it runs;
/// every request is logged with the status it got.
/// </summary>
public sealed class DebugFileStandIn
{
    public const string k_path = "/app/upload_save_file";
    public const string k_answer = "upload success";
    public const int k_keptUploads = 20;
    public const long k_maxFileBytes = 64L * 1024 * 1024;

    /// <summary>One part of an upload: its field, its file name and its bytes.</summary>
    public sealed record Part(string Field, string FileName, byte[] Bytes);

    public sealed record Upload(IReadOnlyList<Part> Parts)
    {
        /// <summary>
        /// Gives the first part when a field occurs more than once, and null when it is absent.
        /// </summary>
        public Part? Of(string field) => Parts.FirstOrDefault(p => p.Field == field);
    }

    private readonly ConcurrentQueue<Upload> m_uploads = new();
    private readonly ConcurrentQueue<(string Path, int Status)> m_log = new();

    public int? FailWith { get; set; }
    public int DelayMs { get; set; }
    public bool Drop { get; set; }

    public DebugFileStandIn(IConfiguration config)
    {
        IConfiguration section = config.GetSection("DebugFile");
        // NumberStyles.None takes digits only, and anything below 400 is ignored: "503" sets the
        // switch, while "399" or "-1" leaves it null.
        if (int.TryParse(section["FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status >= 400)
        {
            FailWith = status;
        }
        if (int.TryParse(section["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay))
        {
            DelayMs = delay;
        }
        Drop = string.Equals(section["Drop"], "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A snapshot: uploads that arrive later don't show in a list already taken.
    /// </summary>
    public IReadOnlyList<Upload> Uploads => m_uploads.ToArray();

    public IReadOnlyList<(string Path, int Status)> RequestLog => m_log.ToArray();

    public void Map(WebApplication app) => app.MapPost(k_path, async (HttpContext ctx) =>
    {
        if (DelayMs > 0)
        {
            await Task.Delay(DelayMs, ctx.RequestAborted);
        }
        if (Drop)
        {
            // Status 0 marks a cut connection, since no HTTP status is sent.
            m_log.Enqueue((k_path, 0));
            ctx.Abort();
            return;
        }
        int status = await Receive(ctx);
        // Logged before the reply is written, so a client that has read the answer finds its
        // request in the log.
        m_log.Enqueue((k_path, status));
        ctx.Response.StatusCode = status;
        if (status == StatusCodes.Status200OK)
        {
            await ctx.Response.WriteAsync(k_answer, ctx.RequestAborted);
        }
    });

    private async Task<int> Receive(HttpContext ctx)
    {
        if (FailWith is { } fail)
        {
            return fail;
        }
        // A body sent without a Content-Length passes this check, as comparing null gives false;
        // the limits met while reading the form still apply.
        if (!ctx.Request.HasFormContentType || ctx.Request.ContentLength > SaveServerStandIn.k_maxBodyBytes)
        {
            return ctx.Request.HasFormContentType ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest;
        }
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            return StatusCodes.Status400BadRequest;
        }
        var parts = new List<Part>();
        foreach (IFormFile file in form.Files)
        {
            if (file.Length > k_maxFileBytes)
            {
                return StatusCodes.Status413PayloadTooLarge;
            }
            // The size check above keeps the length within 64 MiB, so the cast to int can't
            // overflow.
            using var buffer = new MemoryStream((int)file.Length);
            await file.CopyToAsync(buffer, ctx.RequestAborted);
            parts.Add(new Part(file.Name, file.FileName, buffer.ToArray()));
        }
        // A form with only plain text fields has no files and ends here with 400.
        if (parts.Count == 0)
        {
            return StatusCodes.Status400BadRequest;
        }
        m_uploads.Enqueue(new Upload(parts));
        // Drops from the front, the oldest first: the 21st upload pushes out the 1st.
        while (m_uploads.Count > k_keptUploads)
        {
            m_uploads.TryDequeue(out _);
        }
        return StatusCodes.Status200OK;
    }
}

public static partial class DevServer
{
    static partial void AddDebugFileStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new DebugFileStandIn(builder.Configuration));

    static partial void MapDebugFileStandIns(WebApplication app) =>
        app.Services.GetRequiredService<DebugFileStandIn>().Map(app);
}
