using System.Security.Cryptography;
using System.Text;
using Orrowin.save.storage;

namespace Orrowin.accounts.identify;

/// <summary>Whether a text holds a word the game refuses.</summary>
public interface IBadWordServices
{
    bool IsExistBadWords(string text);
}

/// <summary>The date and time the library counts in (mainland China time by default).</summary>
public interface ITimeServices
{
    DateTime GetNowTime();
}

/// <summary>The key-value store the library keeps its records in.</summary>
public interface IDBServices
{
    string GetString(string key, string defaultValue);

    void SetString(string key, string value, bool flush);

    /// <summary>Writes the store to disk.</summary>
    void PersistData();

    void Remove(string key);
}

/// <summary>The account id in the form the identification server takes, and the device's id.</summary>
public interface IGenerateID
{
    string FillID(string id);

    string GetDeviceID();
}

/// <summary>The caller's account; the server checks need one.</summary>
public interface IUserInfo
{
    string GetUserID();
}

/// <summary>A way to verify a player's name and identity number.</summary>
public interface IIdentifyService
{
    void Verify(string name, string number, Action<IdentifyResult>? completion);

    void Update();

    void Clear();
}

/// <summary>No word is refused.</summary>
public sealed class DefaultBadWordServices : IBadWordServices
{
    public bool IsExistBadWords(string text) => false;
}

/// <summary>UTC plus 8 hours from the given clock (the system's by default).</summary>
public sealed class DefaultTimeServices(TimeProvider? time = null) : ITimeServices
{
    public static readonly TimeSpan k_offset = TimeSpan.FromHours(8);

    private readonly TimeProvider m_time = time ?? TimeProvider.System;

    public DateTime GetNowTime() => DateTime.SpecifyKind(m_time.GetUtcNow().UtcDateTime + k_offset, DateTimeKind.Unspecified);
}

/// <summary>The game's player-preferences store (the one of the calling game unless a store is given).</summary>
public sealed class DefaultDBServices(IPreferencesStore? store = null) : IDBServices
{
    private IPreferencesStore Store => store ?? PlayerPrefs.Store;

    public string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public void SetString(string key, string value, bool flush)
    {
        IPreferencesStore s = Store;
        s.SetString(key, value);
        if (flush)
        {
            s.Save();
        }
    }

    public void PersistData() => Store.Save();

    public void Remove(string key) => Store.DeleteKey(key);
}

/// <summary>
/// Account ids of exactly 32 characters: a longer id becomes its MD5 in upper-case hexadecimal, a shorter one is
/// padded on the right with its last character.
/// </summary>
public sealed class DefaultGenerateID(Func<string>? deviceId = null) : IGenerateID
{
    public const int k_length = 32;

    public string FillID(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (id.Length > k_length)
        {
            return Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(id)));
        }
        return id.Length == k_length ? id : id.PadRight(k_length, id[^1]);
    }

    public string GetDeviceID() => deviceId?.Invoke() ?? AuthMgr.Instance.DeviceUniqueIdentifier;
}
