using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.save.storage;

// Putting a whole save in place of the local one: the backup dialog, the server download and the cloud load.
public static partial class QoSaveLoad
{
    /// <summary>Counts the restores of this run; an asynchronous save taken before one is dropped.</summary>
    public static int RestoreGeneration { get => S.RestoreGeneration; private set => S.RestoreGeneration = value; }

    /// <summary>
    /// Replaces every file of the local save with a save that was checked whole (every file read into its
    /// record) through the store's "replace every file" command: the rows are swapped in one transaction and
    /// the game state after the commit, so a kill leaves the old save or the restored one, never a new player.
    /// Then every holder of saved state in the running game reloads from it before anything saves again,
    /// <paramref name="afterReload"/> runs (the cloud times), and the player data is saved.
    /// False, with the error shown, when the store refused; nothing local changed then.
    /// </summary>
    public static bool ApplyRestoredSave(CheckedSave save, string networkLog, Action? afterReload = null)
    {
        EngineLog.Log("载入新存档");
        IReadOnlyDictionary<string, QoSyncObject> files = save.Files;
        if (QoSyncManager.instance is not { } sync || files.Count == 0)
        {
            GuiManager.ErrorMessage("[Save] There is no save store to restore into.");
            return false;
        }
        QoSyncManager.StartLoadSaveData();
        try
        {
            bool replaced = sync is QoSyncManagerSQLite sqlite ? sqlite.ReplaceAllFiles(files) : ReplaceInMemory(sync, files);
            if (!replaced)
            {
                GuiManager.ErrorMessage("[Save] The restored save could not be written; the local save is kept.");
                return false;
            }
            RestoreGeneration++;
            Game.Instance?.ReloadFromSave();
            afterReload?.Invoke();
            Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
            Logger.LogNetwork(networkLog);
            return true;
        }
        finally
        {
            QoSyncManager.LoadSaveDataComplete();
        }
    }

    /// <summary>The files of a save not checked yet: checked whole first, and refused (reported, nothing changed) when one does not read.</summary>
    public static bool ApplyRestoredSave(IReadOnlyDictionary<string, QoSyncObject> files, string networkLog, Action? afterReload = null)
    {
        if (CheckedSave.Check(files, out SaveRefusal? refusal) is not { } save)
        {
            GuiManager.ErrorMessage("[Save] The save to restore does not read; the local save is kept: " + refusal);
            return false;
        }
        return ApplyRestoredSave(save, networkLog, afterReload);
    }

    /// <summary>An engine without a database (tests): the game state becomes the files, written as one batch.</summary>
    private static bool ReplaceInMemory(QoSyncManager sync, IReadOnlyDictionary<string, QoSyncObject> files)
    {
        var batch = new QoSyncAction(SyncType.Synchronous);
        foreach ((string name, QoSyncObject data) in files)
        {
            batch.Add(new SyncAction_ReplaceFile(name, data, true));
        }
        sync.ClearAllData();
        return sync.ApplyActionToGameState(batch);
    }
}
