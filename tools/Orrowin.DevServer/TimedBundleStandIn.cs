using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// The app server's list of timed bundles, "GET /app/queryTimedBundle": the bundles of "Replies:QueryTimedBundle"
/// (a list in the configuration, or the reply's text as it stands) as a JSON array, each bundle's "StartIn" and
/// "EndIn" (seconds from now on the stand-in's clock) made its "StartTime" and "EndTime" (Unix seconds). Icons
/// are the picture stand-in's ("/Images/&lt;name&gt;_icon.png").
///
/// Switches ("TimedBundle:…", also settable on the running stand-in): "FailWith" answers that status instead,
/// "Reply" "empty" answers an empty body and "malformed" a broken text, "DelayMs" holds the answer back.
/// <see cref="Requests"/> counts the queries.
/// </summary>
public sealed class TimedBundleStandIn
{
    public const string k_path = "/app/queryTimedBundle";

    private readonly IConfiguration m_configuration;
    private readonly TimeProvider m_clock;
    private int m_requests;

    public TimedBundleStandIn(IConfiguration configuration, TimeProvider clock)
    {
        m_configuration = configuration;
        m_clock = clock;
        FailWith = int.TryParse(configuration["TimedBundle:FailWith"], NumberStyles.None, CultureInfo.InvariantCulture, out int status) ? status : 0;
        Reply = configuration["TimedBundle:Reply"] ?? "";
        DelayMs = int.TryParse(configuration["TimedBundle:DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay) ? delay : 0;
    }

    /// <summary>A status other than 200 to answer with; 0 for none.</summary>
    public int FailWith { get; set; }

    /// <summary>"empty", "malformed", or "" for the configured list.</summary>
    public string Reply { get; set; }

    public int DelayMs { get; set; }

    /// <summary>A reply text in place of the configured list (tests); none uses the configuration.</summary>
    public string? Override { get; set; }

    /// <summary>Queries answered so far.</summary>
    public int Requests => Volatile.Read(ref m_requests);

    public void Map(WebApplication app) => app.MapGet(k_path, async (HttpContext ctx) =>
    {
        Interlocked.Increment(ref m_requests);
        if (DelayMs > 0)
        {
            await Task.Delay(DelayMs, ctx.RequestAborted);
        }
        if (FailWith is > 0 and not 200)
        {
            return Results.StatusCode(FailWith);
        }
        return Reply switch
        {
            "empty" => Results.Text("", "application/json"),
            "malformed" => Results.Text("[{\"Id\":\"broken\",", "application/json"),
            _ => Results.Text(Override ?? ListText(), "application/json"),
        };
    });

    /// <summary>The configured list as the game reads it.</summary>
    public string ListText()
    {
        IConfigurationSection section = m_configuration.GetSection("Replies:QueryTimedBundle");
        if (section.Value != null)
        {
            return section.Value;
        }
        long now = m_clock.GetUtcNow().ToUnixTimeSeconds();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            foreach (IConfigurationSection bundle in Ordered(section))
            {
                w.WriteStartObject();
                foreach (IConfigurationSection entry in bundle.GetChildren())
                {
                    switch (entry.Key)
                    {
                        case "StartIn":
                            w.WriteNumber("StartTime", now + Seconds(entry.Value));
                            break;
                        case "EndIn":
                            w.WriteNumber("EndTime", now + Seconds(entry.Value));
                            break;
                        case "RewardItems":
                            w.WriteStartArray("RewardItems");
                            foreach (IConfigurationSection reward in Ordered(entry))
                            {
                                w.WriteStartObject();
                                foreach (IConfigurationSection field in reward.GetChildren())
                                {
                                    WriteTyped(w, field.Key, field.Value);
                                }
                                w.WriteEndObject();
                            }
                            w.WriteEndArray();
                            break;
                        default:
                            WriteTyped(w, entry.Key, entry.Value);
                            break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static IEnumerable<IConfigurationSection> Ordered(IConfigurationSection list) =>
        list.GetChildren().OrderBy(c => int.TryParse(c.Key, NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : int.MaxValue);

    private static long Seconds(string? value) =>
        long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long s) ? s : 0;

    /// <summary>The list's numbers and flags typed as the game reads them; every other member (a discount of "60" too) stays text.</summary>
    private static void WriteTyped(Utf8JsonWriter w, string key, string? value)
    {
        bool numeric = key is "Amount" or "IconScale" or "StartTime" or "EndTime";
        bool flag = key is "isInCamp" or "isInEventLevel" or "ShowLevel" or "IsUnique";
        if (!numeric && !flag)
        {
            w.WriteString(key, value);
        }
        else if (flag && bool.TryParse(value, out bool b))
        {
            w.WriteBoolean(key, b);
        }
        else if (numeric && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            w.WriteNumber(key, n);
        }
        else
        {
            w.WriteString(key, value);
        }
    }
}
