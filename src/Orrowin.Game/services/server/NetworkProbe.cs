using System.Globalization;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.services.server;

/// <summary>
/// The web servers whose answer tells that the outside network is reachable: the setting ORROWIN_NETWORK_PROBE,
/// a comma-separated list whose first address is asked first and whose second is asked when the first does not
/// answer 200 (with one address, the second ask goes to it again). Plain http is taken only for a loopback
/// address; any other http address is refused and reported, so the network time never comes over cleartext.
/// No address: every probe fails at once and nothing leaves the machine.
/// </summary>
public sealed class NetworkProbe : IDisposable
{
    /// <summary>How long one ask may take.</summary>
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(10);

    /// <summary>The probe reads headers only; a longer body is not a probe answer.</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    /// <summary>The form of the "Date" header the network time is read from.</summary>
    public const string k_datePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    private readonly List<(Uri Address, WebRequests Client)> m_targets = new();

    /// <param name="addresses">The setting's text: one address, or two separated by a comma.</param>
    /// <param name="handler">The transport (the boot's, or a test's); the platform's when null.</param>
    public NetworkProbe(string? addresses, HttpMessageHandler? handler = null)
    {
        foreach (string text in (addresses ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (m_targets.Count == 2)
            {
                EngineLog.Warning("[probe] only the first two addresses of the network probe are asked; \"" + text + "\" is not");
                break;
            }
            if (Accept(text, out Uri? address, out string reason))
            {
                m_targets.Add((address!, new WebRequests(new WebEndpoint(address), null, handler)));
            }
            else
            {
                EngineLog.Error("[probe] the network probe address " + Shown(text) + " is refused: " + reason);
            }
        }
    }

    /// <summary>The addresses in the order they are asked (the first, then the second; none when off).</summary>
    public IReadOnlyList<Uri> Addresses
    {
        get
        {
            if (m_targets.Count == 0)
            {
                return [];
            }
            return [m_targets[0].Address, m_targets[Math.Min(1, m_targets.Count - 1)].Address];
        }
    }

    public bool IsEnabled => m_targets.Count > 0;

    /// <summary>Whether an address may be asked: absolute http(s), no user in it, and http only on a loopback address.</summary>
    public static bool Accept(string text, out Uri? address, out string reason)
    {
        address = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            reason = "not an http or https address";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            reason = "the address names a user";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !(uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback))
        {
            reason = "plain http is asked only on this machine (use https)";
            return false;
        }
        address = uri;
        reason = "";
        return true;
    }

    /// <summary>Asks the first (0) or second (1) address; the answer comes on a worker. Off: a failure at once.</summary>
    public Task<WebResult> AskAsync(int which)
    {
        if (m_targets.Count == 0)
        {
            return Task.FromResult(WebResult.Failure("no network probe address is set", disabled: true));
        }
        (Uri address, WebRequests client) = m_targets[Math.Min(which, m_targets.Count - 1)];
        return client.GetAsync(address.AbsoluteUri, new WebRequestOptions(k_timeout, MaxReplyBytes: k_maxReplyBytes));
    }

    /// <summary>The time of a "Date" header in the probe's form, as universal time; none when absent or unreadable.</summary>
    public static DateTime? DateOf(WebResult result) =>
        result.Header("date") is { } text && DateTime.TryParseExact(text.Trim(), k_datePattern, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc)
            : null;

    /// <summary>An address as the log shows it: without its query.</summary>
    internal static string Shown(string text)
    {
        int cut = text.IndexOfAny(['?', '#']);
        return "\"" + (cut < 0 ? text : text[..cut]) + "\"";
    }

    public void Dispose()
    {
        foreach ((_, WebRequests client) in m_targets)
        {
            client.Dispose();
        }
        m_targets.Clear();
    }
}
