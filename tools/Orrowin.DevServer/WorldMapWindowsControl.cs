using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Orrowin.DevServer;

/// <summary>
/// The control endpoints of the event world maps' windows (only with "Control:Enabled" set to true), on top of
/// the world-map reply of <see cref="PictureStandIn"/>:
/// "/control/worldmaps/open?map=XMas&amp;start=S&amp;end=E" opens the map from S to E (Unix seconds), in front of the
/// reply's other windows so that it is the one that counts; "/control/worldmaps/close?map=XMas" takes every
/// window of the map out. Both answer the new reply; one change at a time. "/control/worldmaps/hold" keeps the
/// world-map query's answers back until "/control/worldmaps/release" (a slow server).
/// </summary>
public static partial class WorldMapWindowsControl
{
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex MapName();

    /// <summary>The gate the world-map query waits at while the windows are held.</summary>
    private sealed class Hold
    {
        public TaskCompletionSource? Gate;
    }

    public static void Map(WebApplication app, PictureStandIn pictures)
    {
        if (!pictures.ControlEnabled)
        {
            return;
        }
        var hold = new Hold();
        app.Use(async (ctx, next) =>
        {
            if (ctx.Request.Path == "/CheckWorldMapEvent.php" && Volatile.Read(ref hold.Gate) is { } gate)
            {
                await gate.Task.WaitAsync(ctx.RequestAborted);
            }
            await next(ctx);
        });
        app.MapPost("/control/worldmaps/hold", () =>
        {
            Interlocked.CompareExchange(ref hold.Gate, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), null);
            return Results.Ok();
        });
        app.MapPost("/control/worldmaps/release", () =>
        {
            Interlocked.Exchange(ref hold.Gate, null)?.TrySetResult();
            return Results.Ok();
        });
        app.MapPost("/control/worldmaps/open", (string? map, long? start, long? end) =>
        {
            if (map == null || !MapName().IsMatch(map) || start is not >= 0 || end is not { } e || e <= start)
            {
                return Results.BadRequest("map must be a plain name and start and end Unix seconds with start before end");
            }
            string window = map + ":" + start.Value.ToString(CultureInfo.InvariantCulture) + ":" + e.ToString(CultureInfo.InvariantCulture);
            lock (pictures)
            {
                pictures.WorldMapReply = string.Join("|", Others(pictures.WorldMapReply, map).Prepend(window));
                return Results.Text(pictures.WorldMapReply, "text/plain");
            }
        });
        app.MapPost("/control/worldmaps/close", (string? map) =>
        {
            if (map == null || !MapName().IsMatch(map))
            {
                return Results.BadRequest("map must be a plain name");
            }
            lock (pictures)
            {
                pictures.WorldMapReply = string.Join("|", Others(pictures.WorldMapReply, map));
                return Results.Text(pictures.WorldMapReply, "text/plain");
            }
        });
    }

    /// <summary>The reply's entries that are not windows of the map, as they stand.</summary>
    internal static IEnumerable<string> Others(string reply, string map) =>
        reply.Split('|', StringSplitOptions.RemoveEmptyEntries).Where(entry => entry.Split(':')[0] != map);
}
