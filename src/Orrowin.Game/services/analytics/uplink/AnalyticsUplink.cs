using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.save.storage;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.services.analytics.uplink;

/// <summary>
/// The one way out of the device for every analytics sink: the publisher library's pay reports, the purchase
/// events and the cloud SDK's named events for our collector, and the gate the maker's client posts through.
/// Each game has its own <see cref="UplinkCore"/> (made on first use, over the game's preferences, data folder
/// and clock); nothing leaves before the data-policy boot is complete ("gdpr-boot-complete").
/// </summary>
public static class AnalyticsUplink
{
    private sealed class Holder
    {
        public UplinkCore? Core;
        public volatile bool Open;
    }

    private static Holder H => GameContext.Current.Get<Holder>();

    /// <summary>The uplink of the current game, made on first use.</summary>
    public static UplinkCore Current
    {
        get
        {
            Holder h = H;
            return h.Core ??= ForGame(h);
        }
    }

    /// <summary>Puts another uplink in place for the current game (a test's); none: the next use makes the game's own.</summary>
    public static void Use(UplinkCore? core)
    {
        Holder h = H;
        if (!ReferenceEquals(h.Core, core))
        {
            h.Core?.Dispose();
        }
        h.Core = core;
    }

    private static UplinkCore ForGame(Holder h)
    {
        GameHost host = GameHost.Current;
        string folder = GameBoot.DataFolder;
        var core = new UplinkCore(static () => PlayerPrefs.Store, folder, new GameClockTime(host.Clock), host.MainThread.Enqueue,
            () => h.Open = QoApp.DataPolicyBootComplete, Clients)
        {
            CollectorSet = CollectorIsSet,
        };
        host.Quitting += core.Dispose;
        return core;
    }

    /// <summary>The analytics server's and the collector's clients from the boot's addresses or the settings (https off this machine).</summary>
    private static (WebRequests, WebRequests) Clients()
    {
        HttpMessageHandler? handler = GameBoot.Options.HttpHandler;
        WebEndpoint analytics = PeerClient.EndpointOf(GameBoot.Options.AddressOf(EditionSettings.AnalyticsServer), EditionSettings.AnalyticsServer, TimeSpan.FromSeconds(30));
        WebEndpoint collector = PeerClient.EndpointOf(GameBoot.Options.AddressOf(EditionSettings.Collector), EditionSettings.Collector, TimeSpan.FromSeconds(30));
        return (new WebRequests(analytics, null, handler), new WebRequests(collector, null, handler));
    }

    /// <summary>Whether our collector is set for this game.</summary>
    public static bool CollectorIsSet() => GameBoot.Options.AddressOf(EditionSettings.Collector).Length > 0;

    /// <summary>Whether data may leave the device in the current game (readable on any thread of the game).</summary>
    public static bool MayLeave => H.Open || QoApp.DataPolicyBootComplete;

    /// <summary>The gate of the current game as a check for code that posts off the main thread.</summary>
    public static Func<bool> GateOfCurrentGame()
    {
        Holder h = H;
        return () => h.Open;
    }

    /// <summary>The game's frame of the uplink (the library's scene object calls it).</summary>
    public static void Pump() => H.Core?.Pump();

    /// <summary>Whether any queue still holds records not acknowledged by their server.</summary>
    public static bool HasPending => Current.HasPending;

    /// <summary>Empties every queue and deletes their files (the player's data is being deleted).</summary>
    public static void DeleteAllQueued() => Current.DeleteAll();

    /// <summary>An event for the collector, queued on the device first.</summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string> data, string customerId = "")
    {
        try
        {
            Current.EnqueueEvent(name, data, customerId);
            lintrove.SDKAnalytics.EnsurePump();
        }
        catch (Exception ex)
        {
            // An analytics fault never reaches the part of the game that sent the event.
            Orrowin.foundation.presentation.GuiManager.ErrorMessage(ex, "[uplink] the event " + name + " could not be queued");
        }
    }

    /// <summary>The cloud SDK's named events as the collector takes them: enabled only when a collector is set.</summary>
    public sealed class CollectorSink : IFirebaseAnalytics
    {
        public static readonly CollectorSink s_instance = new();

        public bool IsEnabled => GameHost.HasCurrent && CollectorIsSet();

        public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
        {
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, object> p in parameters ?? new Dictionary<string, object>())
            {
                data[p.Key] = p.Value switch
                {
                    bool b => b ? "True" : "False",
                    _ => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
                };
            }
            SendEvent(eventName, data);
        }
    }
}
