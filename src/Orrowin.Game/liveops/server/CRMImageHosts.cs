using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.liveops.server;

/// <summary>
/// The two hosts pictures come from: the publisher's event file server (pictures under "/Game/Zar/Event/")
/// and the content-delivery network (the same pictures under "/Images/"). Each is a client of its own over
/// the engine's web requests, its base address the boot's or else the setting of the same name
/// (<see cref="EditionSettings.EventFiles"/>, <see cref="EditionSettings.EventCdn"/>); without one it is off.
/// A picture address on any other host is never requested.
/// </summary>
public sealed class CRMImageHosts : IDisposable
{
    private sealed class State
    {
        public CRMImageHosts? Hosts;
    }

    public CRMImageHosts(WebRequests files, WebRequests cdn)
    {
        Files = files;
        Cdn = cdn;
    }

    public WebRequests Files { get; }

    public WebRequests Cdn { get; }

    /// <summary>The hosts of the current game, made on first use from the boot's addresses or the settings.</summary>
    public static CRMImageHosts Current
    {
        get
        {
            State state = GameContext.Current.Get<State>();
            return state.Hosts ??= FromSettings();
        }
    }

    /// <summary>Puts other hosts in place for the current game (a test's in-process server); the old ones are closed.</summary>
    public static void Use(CRMImageHosts hosts)
    {
        State state = GameContext.Current.Get<State>();
        if (!ReferenceEquals(state.Hosts, hosts))
        {
            state.Hosts?.Dispose();
        }
        state.Hosts = hosts;
    }

    private static CRMImageHosts FromSettings()
    {
        Orrowin.Engine.MainThreadContext? main = Orrowin.Engine.GameHost.HasCurrent ? Orrowin.Engine.GameHost.Current.MainThread : null;
        return new CRMImageHosts(
            new WebRequests(Endpoint(GameBoot.Options.EventFilesBaseAddress, EditionSettings.EventFiles), main, GameBoot.Options.HttpHandler),
            new WebRequests(Endpoint(GameBoot.Options.EventCdnBaseAddress, EditionSettings.EventCdn), main, GameBoot.Options.HttpHandler));
    }

    private static WebEndpoint Endpoint(string? boot, string setting)
    {
        string address = boot is { Length: > 0 } ? boot : QoServices.Settings[setting].Trim();
        try
        {
            return WebEndpoint.FromSetting(address.Length > 0 ? address : null);
        }
        catch (ArgumentException)
        {
            EngineLog.Error("[CRMImage] the setting " + setting + " is not an http or https address; its pictures are not downloaded");
            return WebEndpoint.Off;
        }
    }

    /// <summary>The client whose server the address is on (scheme, host and port), or none.</summary>
    public WebRequests? HostOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? target))
        {
            return null;
        }
        foreach (WebRequests client in (ReadOnlySpan<WebRequests>)[Files, Cdn])
        {
            if (client.Endpoint.BaseAddress is { } home &&
                Uri.Compare(target, home, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
            {
                return client;
            }
        }
        return null;
    }

    /// <summary>Base address text without its trailing "/", or none when the client is off.</summary>
    public static string? BaseOf(WebRequests client) => client.Endpoint.BaseAddress?.ToString().TrimEnd('/');

    public void Dispose()
    {
        Files.Dispose();
        Cdn.Dispose();
    }
}
