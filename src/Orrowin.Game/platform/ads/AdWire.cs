using System.Globalization;
using Orrowin.foundation.framework;
using Orrowin.services.datapolicy;

namespace Orrowin.platform.ads;

/// <summary>
/// What goes with every init and load: child mode, the advertising-consent answer ("accept", "deny" or "none") and
/// whether the ads may be personalized (never in child mode, nor after a "deny").
/// </summary>
public sealed record AdPrivacy(bool ChildMode, string Consent, bool Personalized)
{
    public const string k_accept = "accept";
    public const string k_deny = "deny";
    public const string k_none = "none";

    /// <summary>The player's answers as they stand now (read at each init and load, so a change holds for the next one).</summary>
    public static AdPrivacy Current()
    {
        bool child = Orrowin.foundation.config.ReraderIppConfig.CHILD_MODE_ON;
        string consent = k_none;
        if (ServiceLocator.Instance.HasService<IGDPRClientService>())
        {
            consent = ServiceLocator.Instance.GetService<IGDPRClientService>().GetConsentStatus() switch
            {
                ConsentStatus.ACCEPT => k_accept,
                ConsentStatus.DENY => k_deny,
                _ => k_none,
            };
        }
        bool personalized = !child && Orrowin.services.ads.QoAds.IsPersonalized();
        return new AdPrivacy(child, consent, personalized);
    }
}

/// <summary>One SDK metadata pair, sent with the init in the order it was set.</summary>
public sealed record AdMetaPair(string Key, string Value);

/// <summary>An ad network's init: its app key (mediation) or game id (engine), test mode, the metadata pairs and the ad units.</summary>
public sealed record AdInitRequest(string AppKey, string GameId, bool TestMode, AdPrivacy Privacy, IReadOnlyList<AdMetaPair> Metadata, IReadOnlyList<string> AdUnits);

/// <summary>A load of one ad unit (or placement).</summary>
public sealed record AdLoadRequest(string AppKey, string Unit, AdPrivacy Privacy);

/// <summary>When a filled ad pays: at the end before its close, after its close (with a delay), or never.</summary>
public enum AdRewardTiming
{
    Before = 0,
    After = 1,
    None = 2,
}

/// <summary>
/// A filled ad: its id, its length, when the network closes it by itself (0: the player closes it after the end),
/// when it pays and how long after the close (for <see cref="AdRewardTiming.After"/>), the auction and the network that
/// served, and a show failure's description (the ad then fails at show instead of playing; null: it plays).
/// </summary>
public sealed record AdFill(string AdId, double Seconds, double CloseAfter, AdRewardTiming Reward, double RewardDelay, string AuctionId, string AdNetwork, string? ShowFailure);

/// <summary>How a load ended.</summary>
public enum AdLoadOutcome
{
    Filled = 0,
    NoFill = 1,
    Failed = 2,
}

/// <summary>A load's answer: the fill, or none with the reason (no fill, or a failure: off, error status, time-out, a reply not of the wire form).</summary>
public sealed record AdLoadResult(AdLoadOutcome Outcome, AdFill? Fill, string Error)
{
    public static AdLoadResult Filled(AdFill fill) => new(AdLoadOutcome.Filled, fill, "");

    public static AdLoadResult NoFill(string reason) => new(AdLoadOutcome.NoFill, null, reason);

    public static AdLoadResult Failure(string error) => new(AdLoadOutcome.Failed, null, error);
}

/// <summary>An init's answer: ok, or the reason it failed.</summary>
public sealed record AdInitResult(bool Ok, string Error);

/// <summary>What happened to a shown ad, reported to the network (opened, started, ended, rewarded, closed, show_failed, pause, resume).</summary>
public sealed record AdEventReport(string AdId, int Show, string Event, string Detail = "")
{
    public const string k_opened = "opened";
    public const string k_started = "started";
    public const string k_ended = "ended";
    public const string k_rewarded = "rewarded";
    public const string k_closed = "closed";
    public const string k_showFailed = "show_failed";
    public const string k_pause = "pause";
    public const string k_resume = "resume";

    public override string ToString() => Event + " " + AdId + " #" + Show.ToString(CultureInfo.InvariantCulture) + (Detail.Length > 0 ? " " + Detail : "");
}
