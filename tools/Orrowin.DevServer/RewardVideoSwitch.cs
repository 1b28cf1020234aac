using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// The publisher's video switch: "CheckRewardVideo.php" answers "Replies:CheckRewardVideo" ("0" in the shipped
/// settings: the publisher's video is off; "1" turns it on). With "Control:Enabled" true,
/// "POST /control/rewardvideo?reply=1" changes the answer while the server runs (at most
/// <see cref="k_maxReplyChars"/> characters, blanks kept as given).
/// </summary>
public sealed class RewardVideoSwitch
{
    public const int k_maxReplyChars = 16;

    private readonly object m_lock = new();
    private string m_reply;
    private int m_queries;

    public RewardVideoSwitch(IConfiguration configuration)
    {
        m_reply = configuration["Replies:CheckRewardVideo"] ?? "";
        ControlEnabled = string.Equals(configuration["Control:Enabled"], "true", StringComparison.OrdinalIgnoreCase);
    }

    public bool ControlEnabled { get; }

    /// <summary>The switch as it is answered now.</summary>
    public string Reply
    {
        get { lock (m_lock) { return m_reply; } }
        set { lock (m_lock) { m_reply = value; } }
    }

    /// <summary>How many times the switch was asked for.</summary>
    public int Queries => Volatile.Read(ref m_queries);

    public void Map(WebApplication app)
    {
        app.MapGet("/CheckRewardVideo.php", () =>
        {
            Interlocked.Increment(ref m_queries);
            return Results.Text(Reply, "text/plain");
        });
        if (!ControlEnabled)
        {
            return;
        }
        app.MapPost("/control/rewardvideo", (string? reply) =>
        {
            if (reply == null || reply.Length > k_maxReplyChars)
            {
                return Results.BadRequest("reply is the switch's text, at most " + k_maxReplyChars + " characters");
            }
            Reply = reply;
            return Results.Ok();
        });
    }
}
