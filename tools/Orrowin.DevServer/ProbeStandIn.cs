using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// The network probe and the remote configuration of the cloud services:
/// <list type="bullet">
/// <item>GET "/probe": an empty 200 whose "Date" header is the stand-in's clock. "Probe:FailWith" answers that
/// status instead; "Probe:BadDate" puts its text in the "Date" header ("true": a text that is no date).</item>
/// <item>GET "/remoteconfig/v1/values": {"entries":{"key":"value",…}} from the section "RemoteConfig:Entries";
/// "RemoteConfig:FailWith" answers that status instead.</item>
/// </list>
/// Both take "DelayMs" (a pause before the answer) and count their requests.
/// </summary>
public sealed class ProbeStandIn
{
    public const string k_probePath = "/probe";
    public const string k_valuesPath = "/remoteconfig/v1/values";
    public const string k_badDate = "someday, never o'clock";

    private const string k_property = "Orrowin.ProbeStandIn";

    private int m_probes;
    private int m_valueRequests;

    /// <summary>Requests the probe has had.</summary>
    public int Probes => Volatile.Read(ref m_probes);

    /// <summary>Requests for the remote values.</summary>
    public int ValueRequests => Volatile.Read(ref m_valueRequests);

    /// <summary>The stand-in of an application <see cref="Map"/> was called for.</summary>
    public static ProbeStandIn Of(WebApplication app) => (ProbeStandIn)((IApplicationBuilder)app).Properties[k_property]!;

    /// <summary>
    /// Maps both paths. Called before the other stand-ins: an unreadable "Date" is written last, over the clock's
    /// (the first reply-start hook registered runs last).
    /// </summary>
    public static void Map(WebApplication app)
    {
        var standIn = new ProbeStandIn();
        ((IApplicationBuilder)app).Properties[k_property] = standIn;
        IConfiguration probe = app.Configuration.GetSection("Probe");
        IConfiguration remote = app.Configuration.GetSection("RemoteConfig");
        app.Use((ctx, next) =>
        {
            if (ctx.Request.Path.Equals(k_probePath, StringComparison.Ordinal) && probe["BadDate"] is { Length: > 0 } bad && bad != "false")
            {
                ctx.Response.OnStarting(() =>
                {
                    ctx.Response.Headers.Date = bad == "true" ? k_badDate : bad;
                    return Task.CompletedTask;
                });
            }
            return next();
        });
        app.MapGet(k_probePath, async () =>
        {
            Interlocked.Increment(ref standIn.m_probes);
            if (await Switched(probe) is { } status)
            {
                return status;
            }
            return Results.Ok();
        });
        app.MapGet(k_valuesPath, async () =>
        {
            Interlocked.Increment(ref standIn.m_valueRequests);
            if (await Switched(remote) is { } status)
            {
                return status;
            }
            var entries = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (IConfigurationSection entry in remote.GetSection("Entries").GetChildren())
            {
                entries[entry.Key] = entry.Value ?? "";
            }
            return Results.Text(JsonSerializer.Serialize(new Dictionary<string, object> { ["entries"] = entries }), "application/json");
        });
    }

    /// <summary>The section's pause, then its failure status when one is set.</summary>
    private static async Task<IResult?> Switched(IConfiguration section)
    {
        if (int.TryParse(section["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) && delay > 0)
        {
            await Task.Delay(delay);
        }
        if (int.TryParse(section["FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) && status >= 400)
        {
            return Results.StatusCode(status);
        }
        return null;
    }
}
