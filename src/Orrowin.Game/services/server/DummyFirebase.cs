using Orrowin.foundation.logging;

namespace Orrowin.services.server;

/// <summary>
/// The cloud services without an SDK: everything goes to the engine log, the services count as up at once and
/// remote values are their defaults. Nothing in the game makes one; a tool without the services may.
/// </summary>
public sealed class DummyFirebase : IFirebase
{
    public const string k_noStartUp = "未实现该接口，正常情况下不应该调用该接口";

    private Dictionary<string, object> defaults = new(StringComparer.Ordinal);

    public void Log(string text) => EngineLog.Log("log from firebase:" + text);

    public bool IsEnabled() => true;

    /// <summary>There is no start-up to wait for: asking for it is a fault of the caller.</summary>
    public Task<bool> StartInitFirebaseTask() => throw new NotSupportedException(k_noStartUp);

    public void WaitCompleteOrTimeout(Action<bool> callback, int timeoutMilliseconds) => callback(true);

    public void LogException(Exception exception, string? text)
    {
        EngineLog.Error(text ?? "");
        EngineLog.Error(exception.ToString());
    }

    public void SetCustomKey(string key, string value)
    {
    }

    public void SetUserId(string id)
    {
    }

    public void SetDefaultRemoteConfig(IReadOnlyDictionary<string, object> values) =>
        defaults = new Dictionary<string, object>(values, StringComparer.Ordinal);

    /// <summary>The key's default at once; a key without one answers empty and is reported.</summary>
    public void GetRemoteConfig(string key, Action<string> callback)
    {
        if (defaults.TryGetValue(key, out object? value))
        {
            callback(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            return;
        }
        EngineLog.Error("[remote config] no default for \"" + key + "\": answered empty");
        callback("");
    }
}
