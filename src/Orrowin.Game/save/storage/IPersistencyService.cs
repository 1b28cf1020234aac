using Orrowin.foundation.framework;

namespace Orrowin.save.storage;

/// <summary>
/// Typed key-value settings (int, long, float, text, bool) cached per type and written through to data-store
/// adapters. Reads never fail: a missing key or an unreadable value gives the caller's default.
/// </summary>
public interface IPersistencyService : IService
{
    bool GetBool(string key, bool defaultValue);
    int GetInt(string key, int defaultValue);
    long GetLong(string key, long defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    bool HasKey(string key);
    void SetBool(string key, bool value, bool flush = false);
    void SetInt(string key, int value, bool flush = false);
    void SetLong(string key, long value, bool flush = false);
    void SetFloat(string key, float value, bool flush = false);
    void SetString(string key, string value, bool flush);
    void Remove(string key);
    IReadOnlyList<string> GetKeys();
    void PersistData();
    void DeleteAll();
}

/// <summary>The reading part of a data store behind the persistency service.</summary>
public interface IRDataStore
{
    object? Get(string key, object? defaultValue);
    bool HasKey(string key);
    float GetFloat(string key, float defaultValue);
    long GetLong(string key, long defaultValue);
    int GetInt(string key, int defaultValue);
    string GetString(string key, string defaultValue);
    bool GetBool(string key, bool defaultValue);
}

/// <summary>The writing part of a data store behind the persistency service.</summary>
public interface IWDataStore
{
    void Set(string key, object value);
    void SetFloat(string key, float value, bool flush);
    void SetLong(string key, long value, bool flush);
    void SetInt(string key, int value, bool flush);
    void SetString(string key, string value, bool flush);
    void SetBool(string key, bool value, bool flush);
    void Remove(string key);
    void DeleteAll();
    IReadOnlyList<string> GetKeys();
    void PersistData();
}

public interface IDataStoreAdapter : IRDataStore, IWDataStore
{
}
