using Orrowin.foundation.framework;

namespace Orrowin.save.storage;

/// <summary>
/// Typed key-value settings over the player-preferences store. Storage brings the service itself later;
/// here is only the contract the foundation relies on. None of these raise to the caller.
/// </summary>
public interface IPersistencyService : IService
{
    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    string GetString(string key, string defaultValue);
    bool HasKey(string key);
    void SetBool(string key, bool value);
    void SetString(string key, string value, bool flush);
    void DeleteAll();
}
