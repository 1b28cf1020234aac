using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>
/// Where refresh and provider tokens are kept: the OS key store, failing that an owner-only file of the data
/// folder. Names are the caller's ("identity", "sharesdk.wechat", …); a value of none deletes the entry.
/// Nothing kept here is written anywhere else.
/// </summary>
public interface ISecretStore
{
    string? Read(string name);

    void Write(string name, string? value);
}

public static class SecretStore
{
    /// <summary>The store of this game's data folder; tests plug a temporary one.</summary>
    public static Func<ISecretStore> Current { get => s_currentHook.Value; set => s_currentHook.Value = value; }
    private static readonly Hook<Func<ISecretStore>> s_currentHook = new("SecretStore.Current");
}
