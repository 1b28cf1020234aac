using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.accounts.providers;

/// <summary>
/// The web client of a sign-in peer from its address (the boot's, else its setting): off when the address is
/// empty, not a web address, or plain http to a host outside this machine (tokens never travel in clear).
/// </summary>
internal static class PeerClient
{
    /// <summary>The endpoint of an address; off (with the reason logged once per call) when it may not be used.</summary>
    public static WebEndpoint EndpointOf(string address, string setting, TimeSpan? timeout = null)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return WebEndpoint.Off;
        }
        WebEndpoint endpoint;
        try
        {
            endpoint = WebEndpoint.FromSetting(address, timeout);
        }
        catch (ArgumentException ex)
        {
            EngineLog.Error("The setting " + setting + " is not a web address: " + ex.Message);
            return WebEndpoint.Off;
        }
        Uri uri = endpoint.BaseAddress!;
        if (uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback)
        {
            EngineLog.Error("The setting " + setting + " names a peer outside this machine without https; it is not used");
            return WebEndpoint.Off;
        }
        return endpoint;
    }

    /// <summary>A client of the peer of the setting, answering on the calling game's main thread.</summary>
    public static WebRequests Of(string setting, HttpMessageHandler? handler = null, TimeSpan? timeout = null) =>
        new(EndpointOf(GameBoot.Options.AddressOf(setting), setting, timeout),
            GameHost.HasCurrent ? GameHost.Current.MainThread : null, handler ?? GameBoot.Options.HttpHandler);

    /// <summary>An address for the log: without its query.</summary>
    public static string WithoutQuery(string url)
    {
        int q = url.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? url : url[..q];
    }
}
