using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The local stand-in server inside the test process (no port is opened): its store keeps the ledger in a
/// temporary file of its own, deleted with it. The game reaches it at <see cref="k_address"/> through <see cref="Http"/>.
/// </summary>
internal sealed class StoreServerInProcess : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";

    private readonly string m_ledger = Path.Combine(Path.GetTempPath(), "orrowin-store-ledger-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly WebApplication m_app;

    public StoreServerInProcess()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Store:Ledger"] = m_ledger }), h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        Http = m_app.GetTestServer().CreateHandler();
    }

    public HttpMessageHandler Http { get; }

    public StoreStandIn Store => m_app.Services.GetRequiredService<StoreStandIn>();

    public AnalyticsStandIn Analytics => m_app.Services.GetRequiredService<AnalyticsStandIn>();

    public TimedBundleStandIn Bundles => m_app.Services.GetRequiredService<TimedBundleStandIn>();

    public void Dispose()
    {
        Http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        File.Delete(m_ledger);
        File.Delete(Path.ChangeExtension(m_ledger, ".key.pem"));
    }
}
