using System.Globalization;
using System.Text.Json;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;

namespace Orrowin.services.server;

/// <summary>
/// The cloud services SDK as <see cref="FirebaseMgr"/> drives it: its dependency check, its crash log, its remote
/// configuration and its messaging. Task continuations may come on any thread; the manager moves to the main thread.
/// </summary>
public interface ICloudSdk
{
    /// <summary>The dependency status text; "available" when the services can start.</summary>
    Task<string> CheckAndFixDependenciesAsync();

    // The crash log.
    void CrashLog(string text);

    void CrashException(Exception exception);

    void CrashCustomKey(string key, string value);

    void CrashUserId(string id);

    // The remote configuration.
    void SetRemoteDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the remote values unless the last fetch is younger than <paramref name="cacheExpiration"/>; true when the last fetch succeeded.</summary>
    Task<bool> FetchRemoteAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the ones answered.</summary>
    void ActivateFetched();

    /// <summary>The value of the key as text: the activated value, else its default, else none.</summary>
    string? RemoteValue(string key);

    // Messaging.
    event Action<string>? MessagingTokenReceived;

    event Action? MessageReceived;

    Task<string> GetMessagingTokenAsync();
}

/// <summary>
/// The desktop's cloud services: the crash log is the local crash file (<see cref="LocalCrashLog"/>), the
/// dependency check answers "available", the remote configuration comes from the REMOTE_CONFIG service
/// ("v1/values": {"entries":{"key":"value",…}}) and there is no messaging (no token, no message).
/// </summary>
public sealed class DesktopCloudSdk : ICloudSdk, IDisposable
{
    public const string k_available = "available";
    public const string k_valuesPath = "v1/values";

    /// <summary>The remote values are a few keys; a longer answer is refused.</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    public static readonly TimeSpan k_fetchTimeout = TimeSpan.FromSeconds(10);

    private readonly Func<WebRequests> m_makeRemote;
    private readonly TimeProvider m_time;
    private WebRequests? m_remote;
    private readonly object m_lock = new();
    private Dictionary<string, string> m_defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> m_active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? m_fetched;
    private DateTimeOffset? m_lastFetch;
    private bool m_lastFetchOk;

    /// <param name="crashLog">The crash file.</param>
    /// <param name="remoteConfig">Makes the client of the remote configuration service on the first fetch (off: every fetch fails at once).</param>
    public DesktopCloudSdk(LocalCrashLog crashLog, Func<WebRequests> remoteConfig, TimeProvider? time = null)
    {
        LocalLog = crashLog;
        m_makeRemote = remoteConfig;
        m_time = time ?? TimeProvider.System;
    }

    /// <summary>The local crash file.</summary>
    public LocalCrashLog LocalLog { get; }

    /// <summary>The remote configuration address of a setting text: absolute, http only on a loopback address; off otherwise (reported).</summary>
    public static WebEndpoint RemoteEndpoint(string address)
    {
        if (address.Length == 0)
        {
            return WebEndpoint.Off;
        }
        string withSlash = address.EndsWith('/') ? address : address + "/";
        if (!NetworkProbe.Accept(withSlash, out Uri? uri, out string reason))
        {
            EngineLog.Error("[remote config] the address " + NetworkProbe.Shown(address) + " is refused: " + reason);
            return WebEndpoint.Off;
        }
        return new WebEndpoint(uri);
    }

    public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult(k_available);

    public void CrashLog(string text) => LocalLog.Log(text);

    public void CrashException(Exception exception) => LocalLog.Record(exception, null);

    public void CrashCustomKey(string key, string value) => LocalLog.Log("key " + key + " = " + value);

    public void CrashUserId(string id) => LocalLog.Log("user " + id);

    public void SetRemoteDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, object value) in defaults)
        {
            texts[key] = Text(value);
        }
        lock (m_lock)
        {
            m_defaults = texts;
        }
    }

    public async Task<bool> FetchRemoteAsync(TimeSpan cacheExpiration)
    {
        WebRequests remote;
        lock (m_lock)
        {
            if (m_lastFetchOk && m_lastFetch is { } last && m_time.GetUtcNow() - last < cacheExpiration)
            {
                return true;
            }
            remote = m_remote ??= m_makeRemote();
        }
        WebResult result = await remote.GetAsync(k_valuesPath, new WebRequestOptions(k_fetchTimeout, MaxReplyBytes: k_maxReplyBytes)).ConfigureAwait(false);
        Dictionary<string, string>? values = result.Success ? Entries(result.Text) : null;
        lock (m_lock)
        {
            m_lastFetch = m_time.GetUtcNow();
            m_lastFetchOk = values != null;
            if (values != null)
            {
                m_fetched = values;
            }
        }
        if (values == null && !result.Disabled)
        {
            EngineLog.Warning("[remote config] fetch failed: " + (result.Success ? "not a values answer" : result.Error));
        }
        return values != null;
    }

    public void ActivateFetched()
    {
        lock (m_lock)
        {
            if (m_fetched != null)
            {
                m_active = m_fetched;
                m_fetched = null;
            }
        }
    }

    public string? RemoteValue(string key)
    {
        lock (m_lock)
        {
            return m_active.TryGetValue(key, out string? value) ? value : m_defaults.GetValueOrDefault(key);
        }
    }

    // No messaging service on the desktop: no token, no message.
    public event Action<string>? MessagingTokenReceived
    {
        add { }
        remove { }
    }

    public event Action? MessageReceived
    {
        add { }
        remove { }
    }

    public Task<string> GetMessagingTokenAsync() => Task.FromResult("");

    /// <summary>The entries of a values answer; none when it is not one.</summary>
    internal static Dictionary<string, string>? Entries(string text)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                values[entry.Name] = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString()! : entry.Value.GetRawText();
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Dispose()
    {
        lock (m_lock)
        {
            m_remote?.Dispose();
            m_remote = null;
        }
    }
}
