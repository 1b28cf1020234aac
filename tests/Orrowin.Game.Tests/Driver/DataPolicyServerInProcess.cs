using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The local stand-in server inside the test process (no port is opened), with the data-policy stand-in's shared
/// secret as given. The game reaches its data-policy server at <see cref="k_dataPolicyAddress"/> through <see cref="Http"/>.
/// </summary>
internal sealed class DataPolicyServerInProcess : IDisposable
{
    public const string k_address = "http://127.0.0.1:5080/";
    public const string k_dataPolicyAddress = k_address + "datapolicy/v2";

    private readonly WebApplication m_app;

    public DataPolicyServerInProcess(string sharedSecret)
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["DataPolicy:SharedSecret"] = sharedSecret }),
            h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        Http = m_app.GetTestServer().CreateHandler();
    }

    public HttpMessageHandler Http { get; }

    public DataPolicyStandIn DataPolicy => m_app.Services.GetRequiredService<DataPolicyStandIn>();

    public void Dispose()
    {
        Http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
