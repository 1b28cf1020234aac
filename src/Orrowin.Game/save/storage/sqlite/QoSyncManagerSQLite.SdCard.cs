using Orrowin.accounts;
using Orrowin.save.storage.cloud;

namespace Orrowin.save.storage.sqlite;

public sealed partial class QoSyncManagerSQLite
{
    /// <summary>
    /// The restore of a save database from external storage: the store lets go of its file, the restore check
    /// runs on <paramref name="dbName"/> with <paramref name="handler"/>, and the store opens its file again
    /// before the handler goes on, whatever the code (a restored file is the new one; a failed, declined or
    /// refused restore leaves the old file, which the handler may still load). <paramref name="codeAction"/> has
    /// the code first.
    /// </summary>
    public void CheckAndCopyDBWithCB(string dbName, ILoadDbFromSdCard handler, Action<int>? codeAction = null)
    {
        if (SqliteUtilities.InMemory)
        {
            // A database in memory vanishes with its last connection, and nothing on external storage can stand
            // in for it: the check runs with the store left open.
            Modal_Settings.CheckSdDb(dbName, handler, codeAction);
            return;
        }
        CloseConnectionAndClearData();
        Modal_Settings.CheckSdDb(dbName, handler, code =>
        {
            ConnectDbAndReloadData();
            codeAction?.Invoke(code);
        });
    }
}
