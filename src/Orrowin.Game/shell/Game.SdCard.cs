using Orrowin.accounts;
using Orrowin.foundation.logging;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.shell;

/// <summary>The saved-game step's restore check of the save database on external storage.</summary>
public sealed partial class Game
{
    /// <summary>The handler of the start-up's restore check, made once and used again by a second check.</summary>
    private LoginLoadSdDb? m_loginLoadSdDb;

    /// <summary>
    /// The start's restore check: the store lets go of "ow_db", the save on external storage is restored when
    /// there is one, and the game state loads (at once when there is nothing to restore). An account migration
    /// left unfinished goes on instead, with the choice of which save to keep.
    /// </summary>
    private void CheckSDCardDB()
    {
        if (AuthMgr.InMigrate)
        {
            EngineLog.Warning("[Save] a save migration was not finished; it goes on");
            Orrowin.save.storage.cloud.Modal_Settings.DoMigrate(QoSyncManagerSQLite.DB_NAME, null);
            return;
        }
        m_loginLoadSdDb ??= new LoginLoadSdDb(SdDbGame.OfGame());
        if (QoSyncManager.instance is QoSyncManagerSQLite store)
        {
            store.CheckAndCopyDBWithCB(QoSyncManagerSQLite.DB_NAME, m_loginLoadSdDb);
        }
        else
        {
            LoadGameState();
        }
    }

    /// <summary>
    /// External storage could not be read (no permission): nothing on this device was replaced, so the game
    /// goes on with the device's save, and the player was told by the restore check's dialog.
    /// </summary>
    public void LoadSDCardFaild()
    {
        EngineLog.Warning("[Save] the save on external storage could not be read; the device's save loads");
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("sdcard_load_failed");
        LoadGameState();
    }
}
