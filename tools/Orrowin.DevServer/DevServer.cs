using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Orrowin.DevServer;

/// <summary>
/// A local stand-in for the publisher's servers, for playing and testing without the real ones. It
/// answers the queries the game makes with the replies of its configuration ("Replies" in
/// appsettings.json), serves bundle folders ("Bundles:Folder") to the bundle loaders, keeps uploaded saves
/// (<see cref="SaveServerStandIn"/>) and cloud documents (<see cref="DocumentStoreStandIn"/>), serves the live
/// events on its own clock (<see cref="EventStandIn"/>), plays the sign-in services (<see cref="IdentityStandIn"/>,
/// <see cref="OAuthStandIn"/>, <see cref="TwitterStandIn"/>), and listens on the loopback address only.
/// </summary>
public static partial class DevServer
{
    public static void Main(string[] args)
    {
        WebApplication app = Build(args);
        app.Run();
    }

    /// <summary>The configured application; tests pass their own replies and host it in process.</summary>
    public static WebApplication Build(string[] args, Action<IConfigurationBuilder>? configure = null, Action<IWebHostBuilder>? host = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        configure?.Invoke(builder.Configuration);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Loopback only, whatever the configured URL says.
            int port = PortOf(builder.Configuration["Urls"]);
            k.Listen(IPAddress.Loopback, port);
            // The save stand-ins take whole packs; nothing larger is read.
            k.Limits.MaxRequestBodySize = SaveServerStandIn.k_maxBodyBytes;
        });
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(f =>
        {
            f.ValueLengthLimit = SaveServerStandIn.k_maxBodyBytes;
            f.MultipartBodyLengthLimit = SaveServerStandIn.k_maxBodyBytes;
        });
        var saves = new SaveServerStandIn();
        builder.Services.AddSingleton(saves);
        builder.Services.AddSingleton(new DocumentStoreStandIn(saves.Tokens));
        builder.Services.AddSingleton(new PictureStandIn(builder.Configuration));
        builder.Services.AddSingleton(new SocialStandIn(builder.Configuration));
        builder.Services.AddSingleton(new NoticeStandIn(builder.Configuration));
        builder.Services.AddSingleton(new RewardVideoSwitch(builder.Configuration));
        host?.Invoke(builder.WebHost);
        // The stand-in's clock: the system's unless the host put another in place (a test's fake clock).
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => new EventStandIn(builder.Configuration, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new TimedBundleStandIn(builder.Configuration, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new OAuthStandIn(builder.Configuration, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new TwitterStandIn(builder.Configuration, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(sp => new IdentityStandIn(sp.GetRequiredService<OAuthStandIn>(), sp.GetRequiredService<TwitterStandIn>(), sp.GetRequiredService<TimeProvider>()));
        AddPublisherStandIns(builder);
        WebApplication app = builder.Build();
        Map(app);
        return app;
    }

    /// <summary>
    /// The ".php" queries answered from "Replies" ("CheckWorldMapEvent" is the picture stand-in's, "noticeEnabled" the
    /// notice stand-in's, "CheckRewardVideo" the video switch's).
    /// </summary>
    internal static readonly string[] s_queryCommands = ["IsReview", "QueryTimedBundle"];

    /// <summary>The configured URL's port (0: one the system picks, read from <see cref="Address"/> once started); 5080 when none.</summary>
    internal static int PortOf(string? urls)
    {
        if (Uri.TryCreate(urls?.Split(';')[0], UriKind.Absolute, out Uri? uri) && uri.Port >= 0)
        {
            return uri.Port;
        }
        return 5080;
    }

    /// <summary>The started server's own address ("http://127.0.0.1:PORT/"), with the port it was given when it asked for port 0.</summary>
    public static string Address(WebApplication app) => app.Urls.First().TrimEnd('/') + "/";

    /// <summary>The endpoints; the event server's paths sit under "product/" and "dev/".</summary>
    public static void Map(WebApplication app)
    {
        // Before the clock: its unreadable "date" is written over the clock's.
        ProbeStandIn.Map(app);
        // First: its clock writes every reply's "date".
        app.Services.GetRequiredService<EventStandIn>().Map(app);
        // Then the sign-in sections' switches and body cap.
        SignInSections.Use(app);
        IConfiguration replies = app.Configuration.GetSection("Replies");
        foreach (string prefix in new[] { "/product", "/dev", "" })
        {
            app.MapGet(prefix + "/checkVersion.php", (HttpContext ctx) =>
                Results.Text(replies["CheckVersion"] ?? "true", "text/plain"));
        }
        // The publisher's ".php" queries answer their configured text ("" when none is configured).
        foreach (string command in s_queryCommands)
        {
            app.MapGet("/" + command + ".php", () => Results.Text(replies[command] ?? "", "text/plain"));
        }
        app.MapGet("/app/queryGameConfig", () =>
        {
            IConfigurationSection section = replies.GetSection("QueryGameConfig");
            var reply = new Dictionary<string, object?>();
            foreach (IConfigurationSection entry in section.GetChildren())
            {
                reply[entry.Key] = Typed(entry.Value);
            }
            return Results.Text(section.Exists() ? JsonSerializer.Serialize(reply) : "null", "application/json");
        });
        app.Services.GetRequiredService<IdentityStandIn>().Map(app);
        app.Services.GetRequiredService<OAuthStandIn>().Map(app);
        app.Services.GetRequiredService<TwitterStandIn>().Map(app);
        app.Services.GetRequiredService<SaveServerStandIn>().Map(app);
        app.Services.GetRequiredService<DocumentStoreStandIn>().Map(app);
        app.Services.GetRequiredService<PictureStandIn>().Map(app);
        app.Services.GetRequiredService<TimedBundleStandIn>().Map(app);
        WorldMapWindowsControl.Map(app, app.Services.GetRequiredService<PictureStandIn>());
        app.Services.GetRequiredService<NoticeStandIn>().Map(app);
        app.Services.GetRequiredService<RewardVideoSwitch>().Map(app);
        // The users of the access tokens come from the OAuth stand-in.
        OAuthStandIn oauth = app.Services.GetRequiredService<OAuthStandIn>();
        app.Services.GetRequiredService<SocialStandIn>().Map(app, (provider, token) => oauth.UserOfAccessToken(provider, token));
        app.MapGet("/bundles/{version}/{**name}", (string version, string name, HttpContext ctx) =>
            ServeBundle(app.Configuration["Bundles:Folder"], version, name, ctx));
        // The hashtag search the game's Twitter button opens (a page a browser shows; the game reads nothing of it).
        app.MapGet("/search", () => Results.Content(
            "<!doctype html><html><head><meta charset=\"utf-8\"><title>#Orrowin</title></head><body><h1>#Orrowin</h1><p>Posts about the game appear here.</p></body></html>",
            "text/html; charset=utf-8"));
        MapPublisherStandIns(app);
    }

    // The publisher's servers, each group in its own file: the command server and its long poll, the
    // identification and holiday servers, the debug file server.
    private static void AddPublisherStandIns(WebApplicationBuilder builder)
    {
        AddCommandStandIns(builder);
        AddIdentifyStandIns(builder);
        AddDebugFileStandIns(builder);
        AddStoreStandIns(builder);
        AddAnalyticsStandIns(builder);
        AddDataPolicyStandIns(builder);
        AddAdsStandIns(builder);
    }

    private static void MapPublisherStandIns(WebApplication app)
    {
        MapCommandStandIns(app);
        MapIdentifyStandIns(app);
        MapDebugFileStandIns(app);
        MapStoreStandIns(app);
        MapAnalyticsStandIns(app);
        MapDataPolicyStandIns(app);
        MapAdsStandIns(app);
    }

    // The publisher's analytics server, our collector and the maker's analytics endpoints.
    static partial void AddAnalyticsStandIns(WebApplicationBuilder builder);

    static partial void MapAnalyticsStandIns(WebApplication app);

    // The data-policy server and the legal pages.
    static partial void AddDataPolicyStandIns(WebApplicationBuilder builder);

    static partial void MapDataPolicyStandIns(WebApplication app);

    // The ad server of the mediation and engine networks (our own wire form) and its script and log.
    static partial void AddAdsStandIns(WebApplicationBuilder builder);

    static partial void MapAdsStandIns(WebApplication app);

    static partial void AddCommandStandIns(WebApplicationBuilder builder);

    static partial void MapCommandStandIns(WebApplication app);

    static partial void AddIdentifyStandIns(WebApplicationBuilder builder);

    static partial void MapIdentifyStandIns(WebApplication app);

    static partial void AddDebugFileStandIns(WebApplicationBuilder builder);

    static partial void MapDebugFileStandIns(WebApplication app);

    // The platform store's stand-in: its price book, the store sheet, the ledger of unconfirmed purchases.
    static partial void AddStoreStandIns(WebApplicationBuilder builder);

    static partial void MapStoreStandIns(WebApplication app);

    /// <summary>
    /// A bundle of the bundle folder ("Bundles:Folder"), "&lt;folder&gt;/&lt;version&gt;/&lt;name&gt;/", sent as a zip archive of
    /// that folder with its size and SHA-256 in the headers the game checks. Names that are rooted or climb out
    /// of the folder are refused.
    /// </summary>
    internal static IResult ServeBundle(string? folder, string version, string name, HttpContext ctx)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return Results.NotFound("no bundle folder is configured");
        }
        if (!uint.TryParse(version, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _) || !IsPlainName(name))
        {
            return Results.BadRequest("not a bundle address");
        }
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, folder));
        string bundle = Path.GetFullPath(Path.Combine(root, version, name));
        if (!bundle.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !Directory.Exists(bundle))
        {
            return Results.NotFound();
        }
        byte[] archive = ZipFolder(bundle);
        ctx.Response.Headers["X-Bundle-Size"] = archive.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ctx.Response.Headers["X-Bundle-Sha256"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(archive));
        return Results.Bytes(archive, "application/zip");
    }

    internal static bool IsPlainName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains("..", StringComparison.Ordinal) &&
        name.Split('/').All(s => s.Length > 0 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') && !WindowsDeviceName().IsMatch(s));

    /// <summary>A step Windows keeps for a device ("con", "nul.txt", "COM1.bundle"), or one ending in a dot.</summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^((con|prn|aux|nul|com[0-9]|lpt[0-9])(\..*)?|.*\.)$",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex WindowsDeviceName();

    /// <summary>The folder as a zip archive, entries in name order.</summary>
    private static byte[] ZipFolder(string folder)
    {
        using var stream = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string entry = Path.GetRelativePath(folder, file).Replace('\\', '/');
                System.IO.Compression.ZipFileExtensions.CreateEntryFromFile(zip, file, entry);
            }
        }
        return stream.ToArray();
    }

    private static object? Typed(string? value)
    {
        if (bool.TryParse(value, out bool b))
        {
            return b;
        }
        if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i))
        {
            return i;
        }
        return value;
    }
}
