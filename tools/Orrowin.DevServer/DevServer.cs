using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// A local stand-in for the publisher's servers, for playing and testing without the real ones. It
/// answers the queries the game makes with the replies of its configuration ("Replies" in
/// appsettings.json) and listens on the loopback address only.
/// </summary>
public static class DevServer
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
        });
        host?.Invoke(builder.WebHost);
        WebApplication app = builder.Build();
        Map(app);
        return app;
    }

    internal static int PortOf(string? urls)
    {
        if (Uri.TryCreate(urls?.Split(';')[0], UriKind.Absolute, out Uri? uri) && uri.Port > 0)
        {
            return uri.Port;
        }
        return 5080;
    }

    /// <summary>The endpoints; the event server's paths sit under "product/" and "dev/".</summary>
    public static void Map(WebApplication app)
    {
        IConfiguration replies = app.Configuration.GetSection("Replies");
        foreach (string prefix in new[] { "/product", "/dev", "" })
        {
            app.MapGet(prefix + "/checkVersion.php", (HttpContext ctx) =>
                Results.Text(replies["CheckVersion"] ?? "true", "text/plain"));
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
