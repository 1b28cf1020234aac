using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts.identify;
using Orrowin.DevServer;

namespace Orrowin.Game.Tests.accounts.identify;

/// <summary>A fixed clock of the library (mainland China time as the time service gives it).</summary>
internal sealed class FixedTime(DateTime now) : ITimeServices
{
    public DateTime Now { get; set; } = now;

    public DateTime GetNowTime() => Now;
}

/// <summary>The library's store in memory, counting its flushes.</summary>
internal sealed class MemoryDb : IDBServices
{
    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    public int Flushes;

    public string GetString(string key, string defaultValue) => Values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value, bool flush)
    {
        Values[key] = value;
        if (flush)
        {
            Flushes++;
        }
    }

    public void PersistData() => Flushes++;

    public void Remove(string key) => Values.Remove(key);
}

internal sealed class Account(string id) : Orrowin.accounts.identify.IUserInfo
{
    public string GetUserID() => id;
}

/// <summary>The stand-in's identification server and holiday lookup in process, with its switches from the configuration.</summary>
internal sealed class IdentifyStandInHost : IDisposable
{
    public const string k_address = "http://127.0.0.1/";

    public WebApplication App { get; }
    public HttpMessageHandler Handler { get; }
    public IdentifyStandIn StandIn => App.Services.GetRequiredService<IdentifyStandIn>();

    public IdentifyStandInHost(Dictionary<string, string?>? config = null, Action<WebApplication>? before = null)
    {
        App = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(config ?? new()), h => h.UseTestServer());
        before?.Invoke(App);
        App.StartAsync().GetAwaiter().GetResult();
        Handler = App.GetTestServer().CreateHandler();
    }

    /// <summary>The library's servers of the calling game: this stand-in (or the given address).</summary>
    public void Use(string address = k_address) => Utils.UseServers(_ => address, Handler);

    public void Dispose() => App.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
