using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.save.storage.sqlite;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// One copy of the whole save per user: "BinarySaveData/&lt;user&gt;/saveData.bin" (the LZ4 form of the binary
/// pack) beside "meta.json", how far the player was when the copy was taken. A new copy is refused when it
/// is lower than the stored one in all three measured values, and not taken more often than every 600 s.
/// <para>The pair is replaced kill-safe: both new files are written as "tmp.bin" and "meta.tmp" and synced,
/// then the pack is renamed over "saveData.bin", then the meta over "meta.json". A read first finishes or
/// undoes an interrupted replace (a leftover "meta.tmp" rolls forward once "tmp.bin" is gone, else both
/// temporaries go), so the two files always belong to one copy, old or new.</para>
/// <para>The game's backups after a save are written on a worker (<see cref="WriteSaveDataInBackground"/>);
/// every other use of the files first waits for such a write.</para>
/// Main thread only, but for that write.
/// </summary>
public sealed partial class LocalBinaryDBMgr
{
    public const int AUTO_SAVE_BIN_COOLDOWN = 600;
    public const string k_rootFolder = "BinarySaveData";
    public const string k_dataFile = "saveData.bin";
    public const string k_metaFile = "meta.json";
    public const string k_tmpData = "tmp.bin";
    public const string k_tmpMeta = "meta.tmp";

    /// <summary>The backup manager of one game and its cool-down.</summary>
    private sealed class State
    {
        public LocalBinaryDBMgr? Instance;
        public long NextSaveTime;
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>Unix seconds before which no new backup is accepted (shared by every user of the game, this run only).</summary>
    public static long nextSaveTime { get => S.NextSaveTime; set => S.NextSaveTime = value; }

    /// <summary>The folder the backups live under; none (an in-memory store) takes no backups.</summary>
    public static Func<string?> DataFolder { get => s_dataFolderHook.Value; set => s_dataFolderHook.Value = value; }
    private static readonly Hook<Func<string?>> s_dataFolderHook = new("LocalBinaryDBMgr.DataFolder");

    /// <summary>Stand-in for the stored copy (tests of the repair hand it a pack); none reads the files.</summary>
    public static Func<string, byte[]?>? ReadOverride { get => s_readOverrideHook.ValueOrNull; set => s_readOverrideHook.Value = value; }
    private static readonly Hook<Func<string, byte[]?>> s_readOverrideHook = new("LocalBinaryDBMgr.ReadOverride");

    private string? _crtUserID;
    private MetaInfoSaveData? _currentMeta;
    private Task m_write = Task.CompletedTask;

    /// <summary>The progress of the current user's stored copy (from its meta, else from its pack); none without one.</summary>
    public MetaInfoSaveData? CurrentMeta => _currentMeta;

    /// <summary>The JSON text of the current user's meta; empty until one was read or written this run.</summary>
    public string CurrentJsonMeta { get; private set; } = "";

    public static LocalBinaryDBMgr GetInstance()
    {
        State s = S;
        return s.Instance ??= new LocalBinaryDBMgr();
    }

    /// <summary>The backup root, or none when there is no data folder.</summary>
    public static string? SaveFolder => DataFolder() is { Length: > 0 } folder ? Path.Combine(folder, k_rootFolder) : null;

    /// <summary>
    /// The local folder name of a user id: the id itself when it is 1 to 64 letters, digits, "_" or "-",
    /// else "u_" and the first 32 hex digits of its SHA-256, so no id can reach outside the backup root.
    /// </summary>
    public static string FolderNameOf(string userId)
    {
        if (SafeName().IsMatch(userId) && !Orrowin.Engine.Platform.FileNames.IsReservedOnWindows(userId))
        {
            return userId;
        }
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        return "u_" + Convert.ToHexStringLower(hash, 0, 16);
    }

    public static string? UserFolder(string userId)
    {
        if (SaveFolder is not { } root)
        {
            return null;
        }
        string folder = Path.Combine(root, FolderNameOf(userId));
        if (SafeName().IsMatch(userId) && Orrowin.Engine.Platform.FileNames.IsReservedOnWindows(userId))
        {
            MoveReservedFolder(Path.Combine(root, userId), folder);
        }
        return folder;
    }

    /// <summary>
    /// The folder of a user id that Windows keeps for a device ("con", "nul") was once named by the id itself
    /// (on a system that allows it); it takes the hashed name that such an id has now, with all it holds.
    /// </summary>
    private static void MoveReservedFolder(string plain, string hashed)
    {
        try
        {
            if (!OperatingSystem.IsWindows() && Directory.Exists(plain) && !Directory.Exists(hashed))
            {
                Directory.Move(plain, hashed);
                EngineLog.Warning("[Save] the backup folder named by the user id \"" + Path.GetFileName(plain) + "\", a name Windows reserves, is now " + Path.GetFileName(hashed));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[Save] the backup folder \"" + Path.GetFileName(plain) + "\" could not take its new name: " + ex.Message);
        }
    }

    /// <summary>
    /// The play of <paramref name="fromUser"/> became <paramref name="toUser"/>'s (the device's player signed in):
    /// the backup folder goes over with it, unless the new user has one already.
    /// </summary>
    public static void HandOver(string fromUser, string toUser)
    {
        WaitForBackup();
        if (UserFolder(fromUser) is not { } from || UserFolder(toUser) is not { } to || !Directory.Exists(from))
        {
            return;
        }
        try
        {
            if (Directory.Exists(to))
            {
                if (Directory.EnumerateFileSystemEntries(to).Any())
                {
                    return;
                }
                // Made by a read that found nothing.
                Directory.Delete(to);
            }
            Directory.Move(from, to);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The new user's first backup is taken afresh; the old one stays with the device's id.
            EngineLog.Warning("[Save] the device's backup could not go over to the signed-in user: " + ex.Message);
            return;
        }
        if (S.Instance is { } manager && manager._crtUserID == fromUser)
        {
            manager._crtUserID = null;
            manager._currentMeta = null;
        }
    }

    /// <summary>Whether a new backup with <paramref name="meta"/> would be written for the user now.</summary>
    public bool CanSave(string userId, MetaInfoSaveData meta)
    {
        if (userId != _crtUserID)
        {
            ReadFromBin(userId);
        }
        if (_currentMeta == null)
        {
            return true;
        }
        if (!(meta >= _currentMeta))
        {
            return false;
        }
        return NowSeconds() >= nextSaveTime;
    }

    /// <summary>
    /// Replaces the user's pair with <paramref name="packed"/> and <paramref name="meta"/>. A failure is
    /// thrown to the caller and leaves the old pair readable, the current meta and the cool-down unchanged.
    /// </summary>
    public void WriteSaveData(string userId, MetaInfoSaveData meta, byte[] packed)
    {
        ArgumentNullException.ThrowIfNull(packed);
        WaitForWrite();
        if (userId != _crtUserID)
        {
            EngineLog.Error("当前用户和保存的用户信息不一致,等待下一次存储");
            return;
        }
        string folder = UserFolder(userId) ?? throw new InvalidOperationException("There is no data folder for the binary backup.");
        meta.engineID = AuthMgr.Instance.DeviceUniqueIdentifier;
        string json = meta.ToJson();
        ReplacePair(folder, packed, json);
        Written(meta, json);
    }

    /// <summary>
    /// <see cref="WriteSaveData"/> with the files' work (their writes, syncs and renames) on a worker, so no frame
    /// waits on the disk; the current meta and the cool-down follow on the main thread once the pair is in place
    /// (<paramref name="toMain"/>), and the cool-down holds back another backup meanwhile. A failure is logged
    /// there and leaves the old pair, the current meta and the cool-down as they were. The pack is made on the
    /// worker first (<paramref name="pack"/>, which must not touch the game's state); one that comes back null fails
    /// the backup as a failed write does.
    /// </summary>
    public void WriteSaveDataInBackground(string userId, MetaInfoSaveData meta, Func<byte[]?> pack, Action<Action> toMain)
    {
        ArgumentNullException.ThrowIfNull(pack);
        WaitForWrite();
        if (userId != _crtUserID)
        {
            EngineLog.Error("当前用户和保存的用户信息不一致,等待下一次存储");
            return;
        }
        string folder = UserFolder(userId) ?? throw new InvalidOperationException("There is no data folder for the binary backup.");
        meta.engineID = AuthMgr.Instance.DeviceUniqueIdentifier;
        string json = meta.ToJson();
        long coolDown = nextSaveTime;
        nextSaveTime = long.MaxValue;
        State state = S;
        m_write = Task.Run(GameContext.Bind(() =>
        {
            Exception? failure = null;
            try
            {
                ReplacePair(folder, pack() ?? throw new InvalidDataException("the save pack could not be compressed"), json);
            }
            catch (Exception ex)
            {
                // Whatever stopped the write is reported on the main thread, which lifts the hold on the next backup.
                failure = ex;
            }
            toMain(GameContext.Bind(() =>
            {
                if (!ReferenceEquals(state.Instance, this))
                {
                    return;
                }
                if (failure != null)
                {
                    nextSaveTime = coolDown;
                    EngineLog.Exception(failure);
                    EngineLog.Error("[Save] The binary backup failed: " + failure.Message);
                    return;
                }
                if (_crtUserID == userId)
                {
                    Written(meta, json);
                }
                else
                {
                    nextSaveTime = NowSeconds() + AUTO_SAVE_BIN_COOLDOWN;
                }
            }));
        }));
    }

    /// <summary>Whether a backup is being written on a worker now.</summary>
    public bool IsWriting => !m_write.IsCompleted;

    /// <summary>Blocks until a backup written on a worker is in place (the quit waits for it, and every read of the files).</summary>
    public void WaitForWrite()
    {
        Task write = m_write;
        if (write.IsCompleted)
        {
            return;
        }
#pragma warning disable RS0030 // the files serve one writer at a time, and the quit waits for the last copy
        write.Wait();
#pragma warning restore RS0030
    }

    /// <summary>Waits for the game's backup manager's write under way, if there is one.</summary>
    public static void WaitForBackup() => S.Instance?.WaitForWrite();

    private void Written(MetaInfoSaveData meta, string json)
    {
        CurrentJsonMeta = json;
        _currentMeta = meta;
        nextSaveTime = NowSeconds() + AUTO_SAVE_BIN_COOLDOWN;
    }

    /// <summary>Replaces the folder's pair with the pack and its meta text, kill-safe; a failure leaves the old pair readable.</summary>
    private static void ReplacePair(string folder, byte[] packed, string json)
    {
        Directory.CreateDirectory(folder);
        RecoverPair(folder);
        string tmpData = Path.Combine(folder, k_tmpData);
        string tmpMeta = Path.Combine(folder, k_tmpMeta);
        try
        {
            WriteSynced(tmpData, packed);
            WriteSynced(tmpMeta, Encoding.UTF8.GetBytes(json));
        }
        catch
        {
            TryDelete(tmpData);
            TryDelete(tmpMeta);
            throw;
        }
        SaveKillPoints.Hit(SaveKillPoints.k_betweenBackupTempsAndRenames);
        File.Move(tmpData, Path.Combine(folder, k_dataFile), overwrite: true);
        // From here the new pack is in place; a failure of the meta's rename is finished by the next read.
        SaveKillPoints.Hit(SaveKillPoints.k_betweenBackupRenames);
        File.Move(tmpMeta, Path.Combine(folder, k_metaFile), overwrite: true);
    }

    /// <summary>The user's stored pack, or none. The user becomes current with its meta.</summary>
    public byte[]? ReadDataFromBin(string userId)
    {
        if (ReadOverride is { } stand)
        {
            return stand(userId);
        }
        if (UserFolder(userId) is not { } folder)
        {
            return null;
        }
        WaitForWrite();
        ReadFromBin(userId);
        string path = Path.Combine(folder, k_dataFile);
        if (!File.Exists(path))
        {
            return null;
        }
        long length = new FileInfo(path).Length;
        if (length > QoLimits.k_maxBackupBytes)
        {
            throw new InvalidDataException("The binary backup holds " + length + " bytes, beyond the limit of " + QoLimits.k_maxBackupBytes + ".");
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>Makes the user current and loads its meta (none when it has no readable meta).</summary>
    private void ReadFromBin(string userId)
    {
        WaitForWrite();
        _crtUserID = userId;
        _currentMeta = null;
        CurrentJsonMeta = "";
        if (UserFolder(userId) is not { } folder)
        {
            return;
        }
        Directory.CreateDirectory(folder);
        RecoverPair(folder);
        string path = Path.Combine(folder, k_metaFile);
        if (File.Exists(path))
        {
            try
            {
                string text = File.ReadAllText(path, Encoding.UTF8);
                _currentMeta = MetaInfoSaveData.FromJson(text);
                CurrentJsonMeta = text;
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                EngineLog.Exception(ex);
                EngineLog.Error("[Save] The backup meta of " + FolderNameOf(userId) + " does not read; the progress is taken from the pack.");
            }
        }
        _currentMeta = ProgressOfStoredPack(folder);
    }

    /// <summary>
    /// A pack without a readable meta still guards its progress: its figures are read from the pack itself,
    /// so no lower copy replaces it. None when there is no pack or it does not decode (then nothing is lost).
    /// </summary>
    private static MetaInfoSaveData? ProgressOfStoredPack(string folder)
    {
        string path = Path.Combine(folder, k_dataFile);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > QoLimits.k_maxBackupBytes)
            {
                return null;
            }
            MetaInfoSaveData meta = QoSaveLoad.ProgressOf(SaveBinaryPack.Decode(File.ReadAllBytes(path)));
            meta.UnixDate = new DateTimeOffset(File.GetLastWriteTimeUtc(path)).ToUnixTimeSeconds();
            return meta;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or QoBinaryFormatException)
        {
            EngineLog.Error("[Save] The binary backup in " + Path.GetFileName(folder) + " does not decode either: " + ex.Message);
            return null;
        }
    }

    /// <summary>Finishes or undoes a replace that a kill interrupted.</summary>
    public static void RecoverPair(string folder)
    {
        string tmpData = Path.Combine(folder, k_tmpData);
        string tmpMeta = Path.Combine(folder, k_tmpMeta);
        if (File.Exists(tmpMeta) && !File.Exists(tmpData))
        {
            // The pack was renamed, the meta was not: the new pair is complete once its meta is in place.
            File.Move(tmpMeta, Path.Combine(folder, k_metaFile), overwrite: true);
            return;
        }
        TryDelete(tmpData);
        TryDelete(tmpMeta);
    }

    private static void WriteSynced(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, Math.Max(1, Math.Min(bytes.Length, 1 << 20)));
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(ex);
        }
    }

    public static long NowSeconds() => (QoDate.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    internal static string? DefaultDataFolder() => SqliteUtilities.InMemory ? null : SqliteUtilities.DataFolder;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeName();
}
