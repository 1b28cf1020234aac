using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Identity.Client.Extensions.Msal;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.platform;

/// <summary>
/// Where the sign-in secrets of one data folder are kept, as one record: the OS key store, or an owner-only file.
/// A record of none clears it.
/// </summary>
public interface ICredentialStore
{
    /// <summary>Where the record is kept, for reports (never its content).</summary>
    string Where { get; }

    byte[]? Read();

    void Write(byte[]? record);
}

/// <summary>
/// Opens the credential store of a data folder. The default is the OS key store (DPAPI on Windows, the Keychain on
/// macOS, the Secret Service on Linux), failing that the file "accounts/credentials.bin" of the data folder, readable
/// by its owner only; the fall-back is reported once, as a warning without content. Which opener a game uses is its
/// boot's (<see cref="Orrowin.shell.GameBootOptions.Credentials"/>): test runs give a temporary store, so that no test
/// ever reaches the player's own key store.
/// </summary>
public static class CredentialStore
{
    public const string k_folder = "accounts";
    public const string k_fileName = "credentials.bin";
    public const string k_keyStoreMarker = "keystore.bin";

    private const string k_service = "Orrowin";
    private const string k_schema = "org.orrowin.signin";

    public static ICredentialStore OpenDefault(string? dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            return new MemoryCredentialStore();
        }
        return OpenKeyStoreOrFile(Path.GetFullPath(dataFolder), "signin-");
    }

    /// <summary>The key store entry of the folder (its name begins with the prefix), else the owner-only file, reported.</summary>
    internal static ICredentialStore OpenKeyStoreOrFile(string folder, string entryPrefix)
    {
        // A Linux machine without the Secret Service's library or a session bus to reach it has no key store to
        // ask: asking anyway only fails inside the storage, with an exception on the start's path.
        string? missing = OperatingSystem.IsLinux() ? MissingLinuxKeyStore(LinuxLibraryPresent, Environment.GetEnvironmentVariable, File.Exists) : null;
        if (missing != null)
        {
            return FallBack(folder, missing);
        }
        try
        {
            return KeyStoreCredentialStore.Open(folder, entryPrefix);
        }
        catch (Exception ex)
        {
            // The reason names the platform's failure, never a secret.
            return FallBack(folder, ex.GetType().Name);
        }
    }

    private static FileCredentialStore FallBack(string folder, string reason)
    {
        var file = new FileCredentialStore(folder);
        EngineLog.Warning("The OS key store is not available (" + reason + "); the sign-in is kept in " + file.Where + ", readable by this user only.");
        return file;
    }

    /// <summary>The Secret Service's client library, which the storage loads by this name.</summary>
    internal const string k_linuxKeyStoreLibrary = "libsecret-1.so.0";

    /// <summary>
    /// Why the Linux key store cannot be reached, or none when it may be: the Secret Service's library must be
    /// installed, and a session bus reachable (its address set, the per-user bus socket there, or a display from
    /// which the bus starts itself).
    /// </summary>
    internal static string? MissingLinuxKeyStore(Func<string, bool> libraryPresent, Func<string, string?> setting, Func<string, bool> fileExists)
    {
        if (!libraryPresent(k_linuxKeyStoreLibrary))
        {
            return k_linuxKeyStoreLibrary + " is not installed";
        }
        if (!string.IsNullOrEmpty(setting("DBUS_SESSION_BUS_ADDRESS")) || !string.IsNullOrEmpty(setting("DISPLAY")))
        {
            return null;
        }
        string? runtimeFolder = setting("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeFolder) && fileExists(Path.Combine(runtimeFolder, "bus")) ? null : "no session bus";
    }

    private static bool LinuxLibraryPresent(string name)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out nint handle))
        {
            return false;
        }
        System.Runtime.InteropServices.NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>The key of a data folder in a shared store (the key store is one per user; each folder signs in apart).</summary>
    public static string FolderKey(string dataFolder)
    {
        string full = Path.GetFullPath(dataFolder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? full.ToUpperInvariant() : full));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    /// <summary>The OS key store through the MSAL storage, one entry per data folder.</summary>
    internal sealed class KeyStoreCredentialStore : ICredentialStore
    {
        private readonly Storage m_storage;

        private KeyStoreCredentialStore(Storage storage, string where)
        {
            m_storage = storage;
            Where = where;
        }

        public string Where { get; }

        /// <summary>The key store entry of the folder; throws when the key store does not keep what it is given.</summary>
        public static KeyStoreCredentialStore Open(string dataFolder, string entryPrefix)
        {
            string key = entryPrefix + FolderKey(dataFolder);
            string markerFolder = Path.Combine(dataFolder, k_folder);
            Directory.CreateDirectory(markerFolder);
            StorageCreationProperties properties = new StorageCreationPropertiesBuilder(k_keyStoreMarker, markerFolder)
                .WithMacKeyChain(k_service, key)
                .WithLinuxKeyring(k_schema, MsalCacheHelper.LinuxKeyRingDefaultCollection, "Orrowin sign-in",
                    new KeyValuePair<string, string>("application", "orrowin"), new KeyValuePair<string, string>("folder", key))
                .Build();
            Storage storage = Storage.Create(properties);
            storage.VerifyPersistence();
            return new KeyStoreCredentialStore(storage, OperatingSystem.IsWindows() ? "the user's protected file " + Path.Combine(k_folder, k_keyStoreMarker) : "the OS key store");
        }

        public byte[]? Read()
        {
            byte[] data = m_storage.ReadData();
            return data.Length == 0 ? null : data;
        }

        public void Write(byte[]? record)
        {
            if (record == null)
            {
                m_storage.Clear(ignoreExceptions: true);
            }
            else
            {
                m_storage.WriteData(record);
            }
        }
    }

    /// <summary>
    /// The fall-back: "accounts/credentials.bin" of the data folder, created owner-only (0600) and replaced whole on
    /// every write. The record is scrambled with a key of this machine, user and folder, which keeps it out of plain
    /// sight (a search of the disk, a backup listing); the owner-only mode is what protects it.
    /// </summary>
    public sealed class FileCredentialStore : ICredentialStore
    {
        private const UnixFileMode k_ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        private const UnixFileMode k_ownerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        private static ReadOnlySpan<byte> s_magic => "OWC1"u8;
        private const int k_nonceBytes = 12;
        private const int k_tagBytes = 16;
        private const int k_maxFileBytes = 256 * 1024;

        private readonly string m_folder;
        private readonly byte[] m_key;
        private readonly object m_gate = new();

        public FileCredentialStore(string dataFolder)
        {
            m_folder = Path.Combine(Path.GetFullPath(dataFolder), k_folder);
            FilePath = Path.Combine(m_folder, k_fileName);
            m_key = SHA256.HashData(Encoding.UTF8.GetBytes("orrowin-credentials\n" + MachineId() + "\n" + Environment.UserName + "\n" + FolderKey(dataFolder)));
        }

        public string FilePath { get; }

        public string Where => Path.Combine(k_folder, k_fileName);

        public byte[]? Read()
        {
            lock (m_gate)
            {
                byte[] bytes;
                try
                {
                    var info = new FileInfo(FilePath);
                    if (!info.Exists)
                    {
                        return null;
                    }
                    if (info.Length > k_maxFileBytes)
                    {
                        EngineLog.Warning(Where + " is too large to be a sign-in record; it is ignored.");
                        return null;
                    }
                    bytes = File.ReadAllBytes(FilePath);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Warning(Where + " could not be read (" + ex.GetType().Name + "); nobody is signed in.");
                    return null;
                }
                return Unscramble(bytes);
            }
        }

        public void Write(byte[]? record)
        {
            lock (m_gate)
            {
                if (record == null)
                {
                    if (File.Exists(FilePath))
                    {
                        File.Delete(FilePath);
                    }
                    return;
                }
                bool existed = Directory.Exists(m_folder);
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(m_folder);
                    NarrowToUserOnWindows(m_folder, existed);
                }
                else
                {
                    Directory.CreateDirectory(m_folder, k_ownerOnlyFolder);
                    NarrowToOwner(m_folder);
                }
                string temp = FilePath + ".tmp";
                File.Delete(temp);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = k_ownerOnly;
                }
                using (var stream = new FileStream(temp, options))
                {
                    stream.Write(Scramble(record));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
            }
        }

        /// <summary>
        /// A folder made before (by hand, by another program, by an older game) keeps the mode it was made with,
        /// which creating it again does not change: one that others may enter or list is narrowed to its owner.
        /// </summary>
        [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
        private static void NarrowToOwner(string folder)
        {
            UnixFileMode mode = File.GetUnixFileMode(folder);
            if ((mode & ~k_ownerOnlyFolder) == 0)
            {
                return;
            }
            File.SetUnixFileMode(folder, k_ownerOnlyFolder);
            EngineLog.Warning(k_folder + "/ could be entered by other users of this machine (mode "
                + Convert.ToString((int)mode, 8) + "); it is narrowed to its owner before the sign-in record is written.");
        }

        /// <summary>On Windows the same: the folder's own rules, not inherited ones, give the current user alone full control.</summary>
        [System.Runtime.Versioning.SupportedOSPlatform("windows")]
        private static void NarrowToUserOnWindows(string folder, bool existed)
        {
            var info = new DirectoryInfo(folder);
            System.Security.AccessControl.DirectorySecurity current = info.GetAccessControl();
            System.Security.Principal.SecurityIdentifier user = System.Security.Principal.WindowsIdentity.GetCurrent().User!;
            var rules = current.GetAccessRules(true, true, typeof(System.Security.Principal.SecurityIdentifier));
            bool narrow = current.AreAccessRulesProtected && rules.Count == 1
                && rules[0] is System.Security.AccessControl.FileSystemAccessRule only && only.IdentityReference == user
                && only.FileSystemRights.HasFlag(System.Security.AccessControl.FileSystemRights.FullControl);
            if (narrow)
            {
                return;
            }
            var security = new System.Security.AccessControl.DirectorySecurity();
            security.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
            security.AddAccessRule(new System.Security.AccessControl.FileSystemAccessRule(user, System.Security.AccessControl.FileSystemRights.FullControl,
                System.Security.AccessControl.InheritanceFlags.ContainerInherit | System.Security.AccessControl.InheritanceFlags.ObjectInherit,
                System.Security.AccessControl.PropagationFlags.None, System.Security.AccessControl.AccessControlType.Allow));
            info.SetAccessControl(security);
            if (!existed)
            {
                return; // made just now, with the rules of the data folder: nothing was open before
            }
            EngineLog.Warning(k_folder + "\\ was open to others than the current user; it is narrowed to that user before the sign-in record is written.");
        }

        private byte[] Scramble(byte[] record)
        {
            byte[] output = new byte[s_magic.Length + k_nonceBytes + k_tagBytes + record.Length];
            s_magic.CopyTo(output);
            Span<byte> nonce = output.AsSpan(s_magic.Length, k_nonceBytes);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(m_key, k_tagBytes);
            aes.Encrypt(nonce, record, output.AsSpan(s_magic.Length + k_nonceBytes + k_tagBytes), output.AsSpan(s_magic.Length + k_nonceBytes, k_tagBytes));
            return output;
        }

        private byte[]? Unscramble(byte[] bytes)
        {
            int header = s_magic.Length + k_nonceBytes + k_tagBytes;
            if (bytes.Length < header || !bytes.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
            {
                EngineLog.Warning(Where + " is not a sign-in record; nobody is signed in.");
                return null;
            }
            byte[] record = new byte[bytes.Length - header];
            try
            {
                using var aes = new AesGcm(m_key, k_tagBytes);
                aes.Decrypt(bytes.AsSpan(s_magic.Length, k_nonceBytes), bytes.AsSpan(header), bytes.AsSpan(s_magic.Length + k_nonceBytes, k_tagBytes), record);
            }
            catch (CryptographicException)
            {
                // Damaged, or carried over from another machine or folder: the player signs in again.
                EngineLog.Warning(Where + " is damaged or belongs to another machine; nobody is signed in.");
                return null;
            }
            return record;
        }

        private static string MachineId()
        {
            foreach (string path in (string[])["/etc/machine-id", "/var/lib/dbus/machine-id"])
            {
                try
                {
                    if (File.Exists(path))
                    {
                        return File.ReadAllText(path).Trim();
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The next one, or the machine's name.
                }
            }
            return Environment.MachineName;
        }
    }

    /// <summary>A record for the run only (no data folder).</summary>
    public sealed class MemoryCredentialStore : ICredentialStore
    {
        private byte[]? m_record;

        public string Where => "memory";

        public byte[]? Read() => Volatile.Read(ref m_record)?.ToArray();

        public void Write(byte[]? record) => Volatile.Write(ref m_record, record?.ToArray());
    }
}

/// <summary>
/// The game's secret store over the credential store of its data folder: every name with its value in one record,
/// read once when the game first asks, written whole on every change.
/// </summary>
public sealed class CredentialSecretStore : ISecretStore
{
    private readonly ICredentialStore m_store;
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    public CredentialSecretStore(ICredentialStore store)
    {
        m_store = store;
        byte[]? record = null;
        try
        {
            record = store.Read();
        }
        catch (Exception ex)
        {
            EngineLog.Warning("The sign-in record in " + store.Where + " could not be read (" + ex.GetType().Name + "); nobody is signed in.");
        }
        if (record != null)
        {
            Parse(record);
        }
    }

    public ICredentialStore Store => m_store;

    /// <summary>The store of the current game's data folder, opened on first use.</summary>
    public static ISecretStore OfGame()
    {
        Holder holder = GameContext.Current.Get<Holder>();
        lock (holder)
        {
            return holder.Secrets ??= new CredentialSecretStore(Orrowin.shell.GameBoot.Options.Credentials(Orrowin.shell.GameBoot.Options.DataFolder));
        }
    }

    private sealed class Holder
    {
        public CredentialSecretStore? Secrets;
    }

    public string? Read(string name)
    {
        lock (m_values)
        {
            return m_values.TryGetValue(name, out string? value) ? value : null;
        }
    }

    public void Write(string name, string? value)
    {
        byte[]? record;
        lock (m_values)
        {
            if (value == null ? !m_values.Remove(name) : m_values.TryGetValue(name, out string? old) && old == value)
            {
                return;
            }
            if (value != null)
            {
                m_values[name] = value;
            }
            record = m_values.Count == 0 ? null : Serialize();
            try
            {
                m_store.Write(record);
            }
            catch (Exception ex)
            {
                // Kept for the run; the player signs in again next time.
                EngineLog.Warning("The sign-in record could not be written to " + m_store.Where + " (" + ex.GetType().Name + "); it is kept for this run only.");
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string name, string value) in m_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(name, value);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Parse(byte[] record)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(record);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    m_values[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (JsonException)
        {
            EngineLog.Warning("The sign-in record in " + m_store.Where + " is damaged; nobody is signed in.");
            m_values.Clear();
        }
    }
}
