using System.Globalization;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>
/// The client of the publisher's authorization check: whether a social sign-in's token still belongs to the
/// player's open id. The query's values are percent-encoded and the token travels only in the
/// "Authorization" header, never in the address.
/// </summary>
public sealed class CheckAuthorized
{
    public enum Platform
    {
        QQ = 0,
        WX = 1,
    }

    public const int k_attempts = 4;
    public const string k_requestError = "请求url发生错误:";

    /// <summary>The authorization server (its base address); empty: every check fails at once.</summary>
    public string EndPoint { get; }

    public string AppId { get; private set; } = "";

    private readonly HttpMessageHandler? m_handler;
    private readonly TimeProvider? m_time;
    private Request? _request;

    /// <param name="endPoint">The server; the setting ORROWIN_AUTHORIZATION_SERVER (or the boot's) when none.</param>
    /// <param name="handler">The transport; the boot's when none.</param>
    /// <param name="time">The clock of the tries' time-outs; the system's when none.</param>
    public CheckAuthorized(string? endPoint = null, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        EndPoint = endPoint ?? Orrowin.shell.GameBoot.Options.AddressOf(EditionSettings.AuthorizationServer);
        m_handler = handler;
        m_time = time;
    }

    public void Init(string appId)
    {
        AppId = appId;
        _request = new Request(new WebRequests(PeerClient.EndpointOf(EndPoint, EditionSettings.AuthorizationServer), null,
            m_handler ?? Orrowin.shell.GameBoot.Options.HttpHandler, m_time));
    }

    /// <summary>True exactly when the server answers the text "200".</summary>
    public async Task<bool> CheckValid(string token, string openId, int plat, Platform platform)
    {
        string url = "check_authorized?appid=" + Uri.EscapeDataString(AppId)
            + "&openid=" + Uri.EscapeDataString(openId ?? "")
            + "&platform=" + plat.ToString(CultureInfo.InvariantCulture)
            + "&extra_platform=" + platform;
        string answer = await SendRequest(url, token).ConfigureAwait(false);
        return string.Equals(answer, "200", StringComparison.Ordinal);
    }

    /// <summary>Up to four tries; the first non-empty answer, or the empty text after the fourth empty one.</summary>
    public async Task<string> SendRequest(string url, string token)
    {
        Request request = _request ?? throw new InvalidOperationException("CheckAuthorized is used before Init");
        for (int attempt = 0; attempt < k_attempts; attempt++)
        {
            string text = await request.SendRequestGet(url, token).ConfigureAwait(false);
            if (text.Length > 0)
            {
                return text;
            }
            EngineLog.Error(k_requestError + request.GetLastResponseCode().ToString(CultureInfo.InvariantCulture));
        }
        return "";
    }
}

/// <summary>GET requests of the authorization check: five seconds each, the body of a 200 answer or the empty text.</summary>
public sealed class Request(WebRequests client)
{
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(5);

    /// <summary>The longest answer read; the check answers a short text.</summary>
    public const int k_maxReplyBytes = 64 * 1024;

    private long _lastResponseCode;

    public long GetLastResponseCode() => Interlocked.Read(ref _lastResponseCode);

    public async Task<string> SendRequestGet(string url, string bearerToken)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = "Bearer " + bearerToken };
        WebResult result = await client.GetAsync(url, new WebRequestOptions(k_timeout, headers, k_maxReplyBytes)).ConfigureAwait(false);
        Interlocked.Exchange(ref _lastResponseCode, result.StatusCode);
        if (result.StatusCode == 0)
        {
            EngineLog.Error("[check_authorized] " + PeerClient.WithoutQuery(url) + " failed: " + (result.Error ?? "no answer"));
            return "";
        }
        return result.StatusCode == 200 ? result.Text : "";
    }
}
