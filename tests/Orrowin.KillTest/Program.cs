using Orrowin.Engine.Prefs;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.save.storage.sqlite;

// Runs numbered flushes into a data folder until it is killed. Each flush writes every save file with its
// number in one store command, then the preferences with the same number, then the binary backup pair
// (its meta holding the number as well), then prints the number.
//
//   Orrowin.KillTest <folder> [--stop-at <point> <flush>] [--repair] [--restore]
//
// --restore writes each flush as a restore (the store's "replace every file" command) instead of a batch.
// --stop-at waits at the named point of the given flush (printing "AT <point>") to be killed there.
// --repair first spoils "ow_db.db" and repairs it from a backup pack holding the files of flush 0.
//
//   Orrowin.KillTest --purchase <folder> <packId> [--buy] [--stop-at <point>]
//
// runs the whole game instead and buys a store pack (see PurchaseRun).
//
//   Orrowin.KillTest --enter <folder> <levelId> [--play]
//
// runs the whole game and enters a level from the world map's panel (see EntryRun).
//
//   Orrowin.KillTest --pay-queue <folder>
//
// queues analytics pay reports until it is killed (see PayQueueRun).
//
//   Orrowin.KillTest --events-queue <folder>
//
// queues analytics events until it is killed (see PayQueueRun.RunEvents).
public static class Program
{
    public const int k_files = 12;
    public const string k_backupUser = "kill-test";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--purchase")
        {
            return PurchaseRun.Run(args);
        }
        if (args.Length > 0 && args[0] == "--enter")
        {
            return EntryRun.Run(args);
        }
        if (args.Length > 0 && args[0] == "--pay-queue")
        {
            return PayQueueRun.Run(args);
        }
        if (args.Length > 0 && args[0] == "--events-queue")
        {
            return PayQueueRun.RunEvents(args);
        }
        string folder = args[0];
        string? stopAt = null;
        int stopFlush = -1;
        bool repair = false;
        bool restore = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--stop-at")
            {
                stopAt = args[++i];
                stopFlush = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--repair")
            {
                repair = true;
            }
            else if (args[i] == "--restore")
            {
                restore = true;
            }
        }
        // The store runs here without the game's boot: its hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        EngineLog.WriteToConsole = false;
        SqliteUtilities.DataFolder = folder;
        int flush = 0;
        SaveKillPoints.OnPoint = point =>
        {
            if (point == stopAt && flush == stopFlush)
            {
                Console.Out.WriteLine("AT " + point);
                Console.Out.Flush();
                Thread.Sleep(Timeout.Infinite);
            }
        };
        PreferencesStore.BeforeRename = () => SaveKillPoints.Hit(SaveKillPoints.k_betweenPrefsTempAndRename);
        PreferencesStore prefs = PreferencesStore.InFolder(folder, message => Console.Error.WriteLine(message));

        QoSyncManager.SetEnabled(true);
        var store = new QoSyncManagerSQLite();
        if (repair)
        {
            LocalBinaryDBMgr.ReadOverride = _ => SaveBinaryPack.Make(Files(0).Select(f => new KeyValuePair<string, QoSyncObject>(f.Name, new QoSyncObject(f.Json))));
            File.WriteAllBytes(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME), new byte[4096]);
            try
            {
                QoSyncManager.CreateInstance(store, null);
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                QoSyncManagerSQLite.MarkInRepair();
                QoSyncManagerSQLite.CheckAndRepairDB();
            }
        }
        else
        {
            QoSyncManager.CreateInstance(store, null);
        }
        bool? loaded = null;
        store.LoadGameState(ok => loaded = ok);
        if (loaded != true)
        {
            Console.Error.WriteLine("load failed");
            return 1;
        }
        // Numbering goes on from what the files hold, so a restarted run never writes a lower number.
        flush = store.GetGameState(Files(0).First().Name).GetInt(0);
        stopFlush += flush;
        Console.Out.WriteLine("READY");
        Console.Out.Flush();
        while (true)
        {
            flush++;
            if (restore)
            {
                var files = new Dictionary<string, QoSyncObject>(StringComparer.Ordinal);
                foreach ((string name, string json) in Files(flush))
                {
                    files[name] = new QoSyncObject(json);
                }
                if (!store.ReplaceAllFiles(files))
                {
                    Console.Error.WriteLine("restore " + flush + " failed");
                    return 5;
                }
            }
            var batch = new QoSyncAction(SyncType.Synchronous);
            foreach ((string name, string json) in Files(flush))
            {
                batch.Add(new SyncAction_ReplaceFile(name, new QoSyncObject(json), false));
            }
            bool? ok = restore ? true : null;
            if (!restore)
            {
                store.ApplyActionToGameState(batch, r => ok = r);
            }
            if (ok != true)
            {
                Console.Error.WriteLine("flush " + flush + " failed: " + store.ErrorCode);
                return 2;
            }
            prefs.SetInt("n", flush);
            prefs.SetString("pad", new string('p', 20_000 + flush % 7));
            if (!prefs.Save())
            {
                return 3;
            }
            // The backup pair of this flush: its meta carries the number too.
            LocalBinaryDBMgr.nextSaveTime = 0;
            var meta = new LocalBinaryDBMgr.MetaInfoSaveData { DragonPower = flush, Stars = flush, Tiled = flush };
            LocalBinaryDBMgr backup = LocalBinaryDBMgr.GetInstance();
            if (!backup.CanSave(k_backupUser, meta))
            {
                return 4;
            }
            backup.WriteSaveData(k_backupUser, meta, store.GetBinarySaveFile()!);
            Console.Out.WriteLine(flush.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>The save files of one flush: each carries the flush number; one is large.</summary>
    public static IEnumerable<(string Name, string Json)> Files(int n)
    {
        for (int i = 0; i < k_files; i++)
        {
            string pad = new('x', i == 0 ? 300_000 : 200 + i);
            // Level statistics: key 0 (times won) holds the number, key 8 (event id) the padding.
            yield return ("file_" + i + "_stats", "{\"0\":" + n + ",\"8\":\"" + pad + "\"}");
        }
    }
}
