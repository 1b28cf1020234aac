/*
 * Checks the credentials file through CredentialSecretStore over a FileCredentialStore in a
 * temporary folder of the test's own. What is on disk is judged by building both anew over the
 * same folder, as a later run of the game would, so the answer comes from the file and not from
 * memory. Warnings of the test's game are gathered, because a damaged file or an open folder has
 * to be reported without showing what was stored.
 */
using System.Text;
using Orrowin.foundation.logging;
using Orrowin.platform;

namespace Orrowin.Game.Tests.accounts;

/// <summary>The owner-only credentials file the sign-in falls back to, and the secret store kept in it.</summary>
public sealed class CredentialFileTests : IDisposable
{
    /// <summary>
    /// A text that is easy to search for in the raw file and in the warnings.
    /// </summary>
    private const string k_token = "refresh-5f0c2a9e71d84b3c";

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-credentials-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_warnings = new();
    // The warnings of this test's own game: the tests beside it write theirs into their own.
    private readonly OwnGame m_game = new();

    public CredentialFileTests() => EngineLog.WrittenInGame += OnLog;

    public void Dispose()
    {
        EngineLog.WrittenInGame -= OnLog;
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        if (level == EngineLogLevel.Warning)
        {
            lock (m_warnings)
            {
                m_warnings.Add(text);
            }
        }
    }

    private string FilePath => Path.Combine(m_folder, CredentialStore.k_folder, CredentialStore.k_fileName);

    [Theory]
    [InlineData(false, "unix:path=/run/user/1000/bus", null, false, "libsecret-1.so.0 is not installed")]
    [InlineData(true, "unix:path=/run/user/1000/bus", null, false, null)]
    [InlineData(true, null, ":0", false, null)]
    [InlineData(true, null, null, true, null)]
    [InlineData(true, null, null, false, "no session bus")]
    public void A_Linux_key_store_is_asked_only_with_its_library_and_a_session_bus_to_reach_it(bool library, string? busAddress, string? display, bool runtimeBus, string? missing)
    {
        var settings = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = busAddress, ["DISPLAY"] = display, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };

        // Library lookup, environment and file check are passed in as functions, so the rows run
        // on any system. The library is decisive: without it a bus address does not help, as in
        // the first row. With it, one of three is enough: a bus address, a display, or a bus file
        // in the runtime folder.
        string? reason = CredentialStore.MissingLinuxKeyStore(
            name => library && name == CredentialStore.k_linuxKeyStoreLibrary,
            name => settings.GetValueOrDefault(name),
            path => runtimeBus && path == Path.Combine("/run/user/1000", "bus"));

        Assert.Equal(missing, reason);
    }

    [Fact]
    public void The_file_is_owner_only_from_its_creation_and_holds_no_token_in_plain_text()
    {
        var secrets = new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder));
        secrets.Write("identity", "{\"refreshToken\":\"" + k_token + "\"}");
        secrets.Write("sharesdk.qq", "qq-" + k_token);

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(FilePath)!));
        }
        byte[] bytes = File.ReadAllBytes(FilePath);
        Assert.DoesNotContain(k_token, Encoding.UTF8.GetString(bytes));
        // Latin-1 turns each byte into one character, so this search still works where UTF-8
        // decoding would replace invalid bytes.
        Assert.DoesNotContain(k_token, Encoding.Latin1.GetString(bytes));
        // A leftover temporary file would be a second copy of the record.
        Assert.False(File.Exists(FilePath + ".tmp"));

        // A later run of the same folder reads both; one name cleared leaves the other; none left, no file.
        var again = new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder));
        Assert.Equal("qq-" + k_token, again.Read("sharesdk.qq"));
        // Writing null removes that name only; the file goes when the last name is removed.
        again.Write("identity", null);
        var third = new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder));
        Assert.Null(third.Read("identity"));
        Assert.Equal("qq-" + k_token, third.Read("sharesdk.qq"));
        third.Write("sharesdk.qq", null);
        Assert.False(File.Exists(FilePath));
        Assert.Empty(m_warnings);
    }

    [Fact]
    public void An_accounts_folder_open_to_others_is_narrowed_to_its_owner_when_the_record_is_written()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the Windows rules are the folder's access list, which this machine has not
        }
        string accounts = Path.Combine(m_folder, CredentialStore.k_folder);
        Directory.CreateDirectory(accounts);
        // Set separately because the mode of a newly created folder is cut by the process's umask.
        // These bits are 0777, open to everyone.
        File.SetUnixFileMode(accounts, (UnixFileMode)0b111_111_111);

        new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder)).Write("identity", k_token);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(accounts));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        string line = Assert.Single(m_warnings);
        Assert.Contains("narrowed", line, StringComparison.Ordinal);
        Assert.DoesNotContain(k_token, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a damaged one. The last flips a single bit of
    /// the final byte, so the length and the start stay right and only a check over the contents
    /// can notice it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "not a record", _ => "{\"identity\":\"x\"}"u8.ToArray() },
        { "cut short", b => b[..20] },
        { "a byte changed", b => { byte[] c = b.ToArray(); c[^1] ^= 1; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_signs_nobody_in_says_so_and_is_replaced_by_the_next_sign_in(string damage, Func<byte[], byte[]> spoil)
    {
        var store = new CredentialStore.FileCredentialStore(m_folder);
        store.Write("{\"identity\":\"kept\"}"u8.ToArray());
        // The good file is written first and then spoiled in place, so each case starts from a
        // real record.
        File.WriteAllBytes(FilePath, spoil(File.ReadAllBytes(FilePath)));

        var secrets = new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder));

        // Assert.True is used for its message, which names the kind of damage when a case fails.
        Assert.True(secrets.Read("identity") == null, damage);
        // One read gives one warning, and the text that was stored must not appear in it.
        Assert.Single(m_warnings);
        Assert.DoesNotContain("kept", m_warnings[0]);
        secrets.Write("identity", "new");
        Assert.Equal("new", new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder)).Read("identity"));
    }

    [Fact]
    public void A_record_carried_to_another_data_folder_does_not_sign_in_there()
    {
        new CredentialSecretStore(new CredentialStore.FileCredentialStore(m_folder)).Write("identity", k_token);
        string other = Path.Combine(m_folder, "second-player");
        Directory.CreateDirectory(Path.Combine(other, CredentialStore.k_folder));
        // The copy is the same byte for byte, so the folder is the only difference. FolderKey
        // gives the two folders different keys, and the copied record reads as absent.
        File.Copy(FilePath, Path.Combine(other, CredentialStore.k_folder, CredentialStore.k_fileName));

        Assert.Null(new CredentialSecretStore(new CredentialStore.FileCredentialStore(other)).Read("identity"));
        Assert.NotEqual(CredentialStore.FolderKey(m_folder), CredentialStore.FolderKey(other));
    }
}
