using System.Globalization;
using Microsoft.Data.Sqlite;
using Orrowin.data;
using Orrowin.save.storage.sqlite;

namespace Orrowin.save.storage;

/// <summary>Why the saved game cannot be written, when the cause is one the player can fix: the data folder.</summary>
public enum StoreFailureCause
{
    None,
    /// <summary>The data folder (or the save in it) cannot be written: read-only, or no permission.</summary>
    ReadOnly,
    /// <summary>The disk of the data folder is full.</summary>
    Full,
}

/// <summary>
/// Tells the player what stopped the saves when it is the data folder itself (read-only or full), naming the
/// cause and the folder, instead of a bare "start again" that would only fail the same way.
/// </summary>
public static class StoreFailure
{
    public const string k_readOnlyTerm = "Script/SaveFolderReadOnly";
    public const string k_fullTerm = "Script/SaveFolderFull";

    // SQLite's primary result codes.
    private const int k_perm = 3, k_readOnly = 8, k_ioError = 10, k_full = 13, k_cantOpen = 14, k_auth = 23;

    // The system's codes: ENOSPC and EROFS on Linux and macOS; ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL and ERROR_WRITE_PROTECT on Windows.
    private const int k_enospc = 28, k_erofs = 30, k_winHandleDiskFull = 0x27, k_winDiskFull = 0x70, k_winWriteProtect = 0x13;

    /// <summary>The data folder of the saved game, as the player finds it.</summary>
    public static string Folder => SqliteUtilities.DataFolder ?? "";

    /// <summary>The cause behind <paramref name="error"/>; a failure that may be the folder's is confirmed by a write probe of it.</summary>
    public static StoreFailureCause CauseOf(Exception? error, string folder)
    {
        switch (error)
        {
            case null:
                return StoreFailureCause.None;
            case SqliteException { SqliteErrorCode: k_full }:
                return StoreFailureCause.Full;
            case SqliteException { SqliteErrorCode: k_readOnly or k_perm or k_auth }:
            case UnauthorizedAccessException:
                return StoreFailureCause.ReadOnly;
            case IOException io when IsDiskFull(io):
                return StoreFailureCause.Full;
            case IOException io when IsReadOnlyMedium(io):
                return StoreFailureCause.ReadOnly;
            case SqliteException { SqliteErrorCode: k_cantOpen or k_ioError }:
            case IOException:
                return Probe(folder);
            default:
                return error.InnerException is { } inner ? CauseOf(inner, folder) : StoreFailureCause.None;
        }
    }

    /// <summary>The message naming the cause and the folder, or none when the cause is not the folder's.</summary>
    public static string? MessageOf(Exception? error) => MessageOf(CauseOf(error, Folder), Folder);

    public static string? MessageOf(StoreFailureCause cause, string folder) => cause switch
    {
        StoreFailureCause.ReadOnly => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_readOnlyTerm), folder),
        StoreFailureCause.Full => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_fullTerm), folder),
        _ => null,
    };

    private static bool IsDiskFull(IOException io) => io.HResult == k_enospc || WindowsCode(io) is k_winHandleDiskFull or k_winDiskFull;

    private static bool IsReadOnlyMedium(IOException io) => io.HResult == k_erofs || WindowsCode(io) == k_winWriteProtect;

    /// <summary>The Win32 code inside a Windows HRESULT (facility 7), else -1.</summary>
    private static int WindowsCode(IOException io) => (io.HResult >> 16 & 0x1FFF) == 7 ? io.HResult & 0xFFFF : -1;

    /// <summary>Whether a small file can be written and removed in the folder; what stops it, if anything.</summary>
    public static StoreFailureCause Probe(string folder)
    {
        if (folder.Length == 0)
        {
            return StoreFailureCause.None;
        }
        string path = Path.Combine(folder, "write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough))
            {
                stream.Write(new byte[512]);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(path);
            return StoreFailureCause.None;
        }
        catch (UnauthorizedAccessException)
        {
            return StoreFailureCause.ReadOnly;
        }
        catch (IOException io)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the probe file was never written.
            }
            return IsDiskFull(io) ? StoreFailureCause.Full : IsReadOnlyMedium(io) ? StoreFailureCause.ReadOnly : StoreFailureCause.None;
        }
    }
}
