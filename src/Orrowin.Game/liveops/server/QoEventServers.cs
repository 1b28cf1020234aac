using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.liveops.server;

/// <summary>
/// The publisher's event service as the game reaches it: the production base (the event query and the debug
/// query, "…/product/"), the development base on the same host ("…/dev/"), a second production base on
/// another host, and the content-delivery host with its list "event_product.json". Each is a client of its own
/// over the engine's web requests. The addresses come from the boot (the desktop's "--server" fills them all),
/// else from the settings ORROWIN_EVENT_SERVER, ORROWIN_EVENT_SERVER_2 and ORROWIN_EVENT_CDN; with none a
/// client is off and its requests fail at once.
/// </summary>
public sealed class QoEventServers : IDisposable
{
    public const string k_listFile = "event_product.json";

    private sealed class State
    {
        public QoEventServers? Servers;
    }

    public QoEventServers(WebRequests product, WebRequests dev, WebRequests aws, WebRequests cdn)
    {
        Product = product;
        Dev = dev;
        Aws = aws;
        Cdn = cdn;
    }

    /// <summary>`PRODUCT_URL`: the production base.</summary>
    public WebRequests Product { get; }

    /// <summary>`DEVURL`: the development base beside the production one.</summary>
    public WebRequests Dev { get; }

    /// <summary>`AWS_PRODUCT_URL`: the second production base.</summary>
    public WebRequests Aws { get; }

    /// <summary>The content-delivery host whose root serves the list of event records.</summary>
    public WebRequests Cdn { get; }

    /// <summary>The servers of the current game, made on first use from the boot's addresses or the settings.</summary>
    public static QoEventServers Current
    {
        get
        {
            State state = GameContext.Current.Get<State>();
            return state.Servers ??= FromSettings();
        }
    }

    /// <summary>Puts other servers in place for the current game (a test's in-process server); the old ones are closed.</summary>
    public static void Use(QoEventServers servers)
    {
        State state = GameContext.Current.Get<State>();
        if (!ReferenceEquals(state.Servers, servers))
        {
            state.Servers?.Dispose();
        }
        state.Servers = servers;
    }

    /// <summary>Closes the current game's servers (the game quits); the next use makes them again.</summary>
    public static void Release()
    {
        State state = GameContext.Current.Get<State>();
        state.Servers?.Dispose();
        state.Servers = null;
    }

    private static QoEventServers FromSettings()
    {
        Orrowin.Engine.MainThreadContext? main = Orrowin.Engine.GameHost.HasCurrent ? Orrowin.Engine.GameHost.Current.MainThread : null;
        HttpMessageHandler? handler = GameBoot.Options.HttpHandler;
        Uri? product = Address(GameBoot.Options.EventServerBaseAddress, EditionSettings.EventServer);
        Uri? aws = Address(GameBoot.Options.EventServer2BaseAddress, EditionSettings.EventServer2);
        Uri? cdn = Address(GameBoot.Options.EventCdnBaseAddress, EditionSettings.EventCdn);
        return new QoEventServers(
            Client(product, main, handler),
            Client(DevBaseOf(product), main, handler),
            Client(aws, main, handler),
            Client(cdn, main, handler));
    }

    /// <summary>The development base of a production base: "dev/" in place of its last folder ("…/product/" → "…/dev/").</summary>
    public static Uri? DevBaseOf(Uri? product) => product == null ? null : new Uri(product, "../dev/");

    private static WebRequests Client(Uri? address, Orrowin.Engine.MainThreadContext? main, HttpMessageHandler? handler) =>
        new(address == null ? WebEndpoint.Off : new WebEndpoint(address), main, handler);

    /// <summary>A base address ending in "/" (relative paths go below it), or none when neither the boot nor the setting gives one.</summary>
    private static Uri? Address(string? boot, string setting)
    {
        string text = boot is { Length: > 0 } ? boot : QoServices.Settings[setting].Trim();
        if (text.Length == 0)
        {
            return null;
        }
        try
        {
            Uri? uri = WebEndpoint.FromSetting(text.EndsWith('/') ? text : text + "/").BaseAddress;
            return uri;
        }
        catch (ArgumentException)
        {
            EngineLog.Error("[EVENT] the setting " + setting + " is not an http or https address; its server is not asked");
            return null;
        }
    }

    public void Dispose()
    {
        Product.Dispose();
        Dev.Dispose();
        Aws.Dispose();
        Cdn.Dispose();
    }
}
