using System.Collections;
using System.Globalization;
using System.Text;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.economy.offers;

/// <summary>
/// The app server's list of timed bundles: a GET of "app/queryTimedBundle" on the application server
/// (ORROWIN_APP_SERVER; the desktop's "--server" fills it), answered with the JSON text of the list. Without an
/// app server nothing is sent and the answer is none. The reply is read under the list's cap and must be UTF-8
/// text; any failure, a status other than 200 and an empty body answer none. The answer comes once, on the main
/// thread.
/// </summary>
public static class ServerTimedBundleQuery
{
    public const string k_path = "app/queryTimedBundle";
    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(15);

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The query with the game's version and language.</summary>
    public static string Address() => k_path + "?version=" + Uri.EscapeDataString(QoApp.ApplicationVersion)
        + "&language=" + Uri.EscapeDataString(LanguageManager.CurrentLangaugeCode ?? "");

    /// <summary>Sends the query on the main-thread dispatcher; without a running game or app server the answer is none at once.</summary>
    public static void Request(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Game.AppWeb is not { IsEnabled: true } || !GameHost.HasCurrent)
        {
            callback(null);
            return;
        }
        EngineMainThreadDispatcher.Instance.Enqueue(Run(Game.AppWeb, callback));
    }

    private static IEnumerator Run(WebRequests web, Action<string?> callback)
    {
        Task<WebResult> request = web.GetAsync(Address(), new WebRequestOptions(k_timeout, MaxReplyBytes: ServerTimedBundleMgr.k_maxReplyBytes));
        yield return request;
        WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("query failed");
        string? reply = null;
        if (result.Success && result.StatusCode == 200)
        {
            try
            {
                reply = s_strictUtf8.GetString(result.Bytes);
            }
            catch (DecoderFallbackException)
            {
                EngineLog.Warning("[ServerTimedBundle] the reply is not UTF-8 text; it counts as none");
            }
        }
        else if (!result.Disabled)
        {
            EngineLog.Log("[ServerTimedBundle] the list of timed bundles did not come: " + (result.Error ?? "HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture)));
        }
        callback(string.IsNullOrEmpty(reply) ? null : reply);
    }

    /// <summary>A bundle's picture may come over https, or from the app server itself; it must be a PNG file.</summary>
    public static bool PictureAddressAllowed(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !uri.AbsolutePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            || uri.UserInfo.Length > 0)
        {
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }
        Uri? app = Game.AppWeb?.Endpoint.BaseAddress;
        return app != null && uri.Scheme == app.Scheme && string.Equals(uri.Host, app.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == app.Port;
    }
}
