using Microsoft.Data.Sqlite;
using Orrowin.accounts;
using Orrowin.foundation.logging;
using Orrowin.save.storage.cloud;

namespace Orrowin.save.storage.sqlite;

/// <summary>What <see cref="QoSyncManagerSQLite.SwitchToCurrentUser"/> did with the store.</summary>
public enum UserSwitch
{
    /// <summary>The store already holds the current user's play (or there is no file store).</summary>
    None,
    /// <summary>The device's own play became the signed-in user's, who had none kept here.</summary>
    Adopted,
    /// <summary>The other user's play was kept aside and the current user's kept play put in its place.</summary>
    Restored,
    /// <summary>The other user's play was kept aside; the current user starts a new game.</summary>
    NewPlayer,
}

// One store, many players: "ow_db.db" holds the play of one user, the one its "_userID" row names (none: the
// device's own player). Before the game loads it, a store of another user is kept aside under that user's
// backup folder ("BinarySaveData/<user>/ow_db.db") and the current user's kept store, or else their binary
// backup, takes its place; with neither the current user starts afresh. So signing out and in on one machine
// never hands one player's game to another, and a user coming back finds their game as they left it.
public sealed partial class QoSyncManagerSQLite
{
    public const string k_keptStoreFile = DB_NAME + ".db";

    /// <summary>
    /// Whether the user's store was kept aside on this machine when another user took it over. (A binary
    /// backup alone does not count: the running game may just have taken one under the id that signed in.)
    /// </summary>
    public static bool HasKeptPlay(string userId) =>
        LocalBinaryDBMgr.UserFolder(userId) is { } folder && File.Exists(Path.Combine(folder, k_keptStoreFile));

    /// <summary>
    /// Whether the store could belong to someone else than the device's player: it names a user, or a user's
    /// store is kept aside on this machine. Only then does the saved game wait for the sign-in to say who plays.
    /// </summary>
    public static bool UsersKeptHere()
    {
        if (SqliteUtilities.InMemory || LocalBinaryDBMgr.SaveFolder is not { } root)
        {
            return false;
        }
        if (ReadStoredUserId() != null)
        {
            return true;
        }
        try
        {
            return Directory.Exists(root) && Directory.EnumerateFiles(root, k_keptStoreFile, SearchOption.AllDirectories).Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes the store the current user's before the game state is loaded from it (the login screen and the
    /// saved-game step call it; a second call finds nothing to do). Throws when the other user's play cannot be
    /// kept aside: the store is then open as it was, and must not be loaded for the current user.
    /// </summary>
    public static UserSwitch SwitchToCurrentUser()
    {
        if (SqliteUtilities.InMemory || instance is not QoSyncManagerSQLite store || RepairPending || LocalBinaryDBMgr.SaveFolder == null)
        {
            return UserSwitch.None;
        }
        AuthMgr auth = AuthMgr.Instance;
        string now = QoSaveLoad.CurrentUserId();
        string device = auth.DeviceUserId;
        bool signedIn = auth.IsLogin() && now != device;
        string? stored = ReadStoredUserId();
        string owner = stored ?? device;
        if (string.Equals(owner, now, StringComparison.Ordinal))
        {
            return UserSwitch.None;
        }
        if (stored == null)
        {
            if (!signedIn)
            {
                return UserSwitch.None;
            }
            if (!HasKeptPlay(now))
            {
                AdoptDevicePlay(now);
                return UserSwitch.Adopted;
            }
        }
        string dbPath = SqliteUtilities.GetPathToDatabaseFile(DB_NAME);
        string ownerFolder = LocalBinaryDBMgr.UserFolder(owner)!;
        string? nowStore = LocalBinaryDBMgr.UserFolder(now) is { } nowFolder ? Path.Combine(nowFolder, k_keptStoreFile) : null;
        bool ownerHasSaves = !store.IsEmpty();
        store.CloseConnectionAndClearData();
        bool restoredStore = false;
        try
        {
            Directory.CreateDirectory(ownerFolder);
            string kept = Path.Combine(ownerFolder, k_keptStoreFile);
            if (ownerHasSaves || !File.Exists(kept))
            {
                MoveWithJournal(dbPath, kept);
            }
            else
            {
                // A store without a saved file never replaces the play kept for its owner.
                DeleteWithJournal(dbPath);
            }
            if (nowStore != null && File.Exists(nowStore))
            {
                MoveWithJournal(nowStore, dbPath);
                restoredStore = true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            store.ConnectDbAndReloadData();
            throw new IOException("The play of " + owner + " could not be kept aside for the sign-in of another user: " + ex.Message, ex);
        }
        store.ConnectDbAndReloadData();
        store.m_storedUserId = ReadStoredUserId();
        store.m_writtenUserId = null;
        if (restoredStore)
        {
            EngineLog.Warning("[SQLITE] the play of " + owner + " is kept aside; the signed-in user's own play is back");
            return UserSwitch.Restored;
        }
        if (ReadBackup(out Exception? error) is { Count: > 0 } backup && store.ReplaceAllFiles(backup))
        {
            EngineLog.Warning("[SQLITE] the play of " + owner + " is kept aside; the user's play comes back from their backup");
            return UserSwitch.Restored;
        }
        if (error != null)
        {
            EngineLog.Error("[SQLITE] the backup of " + now + " does not read (" + error.Message + "); the user starts a new game");
        }
        EngineLog.Warning("[SQLITE] the play of " + owner + " is kept aside; " + now + " starts a new game");
        return UserSwitch.NewPlayer;
    }

    /// <summary>
    /// The device's player signed in for the first time on this machine: their play, and its backup, is the
    /// signed-in user's from now on. The store names its user at once, so a start before the next save does not
    /// take the moved backup for play of the user's own kept elsewhere.
    /// </summary>
    public static void AdoptDevicePlay(string userId)
    {
        LocalBinaryDBMgr.HandOver(AuthMgr.Instance.DeviceUserId, userId);
        if (instance is QoSyncManagerSQLite { m_database.Connection: { State: System.Data.ConnectionState.Open } connection } store)
        {
            store.WaitForWrite();
            try
            {
                using SqliteCommand cmd = connection.CreateCommand();
                cmd.CommandText = "INSERT OR REPLACE INTO storage (file, data) VALUES ($user, $id)";
                cmd.Parameters.AddWithValue("$user", k_userIdRow);
                cmd.Parameters.AddWithValue("$id", userId);
                cmd.ExecuteNonQuery();
                store.m_storedUserId = userId;
            }
            catch (SqliteException ex)
            {
                // The next save writes the row.
                EngineLog.Warning("[SQLITE] the store could not name its new user yet: " + ex.Message);
            }
        }
        EngineLog.Log("[SQLITE] the device's play goes on as the signed-in user's");
    }

    /// <summary>The user the open store's "_userID" row names, read from the file; none without the row or a store.</summary>
    private static string? ReadStoredUserId()
    {
        if (instance is not QoSyncManagerSQLite { m_database.Connection: { State: System.Data.ConnectionState.Open } connection } store)
        {
            return null;
        }
        store.WaitForWrite();
        try
        {
            using SqliteCommand cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT data FROM storage WHERE file = $user";
            cmd.Parameters.AddWithValue("$user", k_userIdRow);
            return cmd.ExecuteScalar() is string { Length: > 0 } id ? id : null;
        }
        catch (SqliteException ex)
        {
            EngineLog.Warning("[SQLITE] the store's user could not be read: " + ex.Message);
            return null;
        }
    }
}
