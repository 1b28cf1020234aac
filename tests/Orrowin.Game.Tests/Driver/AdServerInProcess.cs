using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The local stand-in server inside the test process (no port is opened) with its ad server's control on: the game
/// reaches it at <see cref="k_address"/> (its ad server at <see cref="k_adServer"/>) through <see cref="Http"/>, and the
/// test scripts the loads' outcomes and reads what the networks sent through <see cref="Ads"/>.
/// </summary>
internal sealed class AdServerInProcess : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";
    public const string k_adServer = k_address + "ads/";

    private readonly WebApplication m_app;

    /// <param name="settings">More stand-in settings (the default fill's "Ads:Seconds", "Ads:CloseAfter", "Ads:Reward").</param>
    public AdServerInProcess(IReadOnlyDictionary<string, string?>? settings = null)
    {
        // Nothing else of the stand-in opens a dialog over the camp by itself.
        var config = new Dictionary<string, string?> { ["Control:Enabled"] = "true", ["Events:Schedule"] = "", ["TimedBundle:Reply"] = "empty" };
        foreach (KeyValuePair<string, string?> setting in settings ?? new Dictionary<string, string?>())
        {
            config[setting.Key] = setting.Value;
        }
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config), h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        Http = m_app.GetTestServer().CreateHandler();
    }

    public HttpMessageHandler Http { get; }

    public AdsStandIn Ads => m_app.Services.GetRequiredService<AdsStandIn>();

    /// <summary>A desktop build against the stand-in (every server of the game on it), entering the camp.</summary>
    public GameDriverOptions Options(bool skipNovice = true) => new()
    {
        Server = k_address,
        Http = Http,
        GlobalDefine = Orrowin.shell.GlobalDefine.Desktop,
        SkipInitialEvent = skipNovice,
    };

    public void Dispose()
    {
        Http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
