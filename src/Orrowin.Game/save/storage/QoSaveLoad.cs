using Orrowin.accounts;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.save.storage.sqlite;

namespace Orrowin.save.storage;

/// <summary>
/// The save front as the shell uses it: named save files through the sync engine. A save replaces the
/// file in the engine's game state and is written by its update routine (or the next flush); a load reads
/// the game state. The full front with its record table and essential files comes with the save front.
/// </summary>
public static partial class QoSaveLoad
{
    public const string k_playerData = "_playerData";
    public const string k_settings = "_Settings";
    public const string k_ownedMonsters = "_ownedMonsters";
    public const string k_objectDefState = "_ObjectDefState";
    public const string k_innerMetrics = "_InnerMetrics";
    public const string k_bringHome = "_BringHome";
    public const string k_worldMap = "_WorldMap";
    public const string k_homeStats = "_homeStats";

    /// <summary>The user the run's saves belong to; the signed-in user unless overridden.</summary>
    public static Func<string> CurrentUserId { get => s_currentUserIdHook.Value; set => s_currentUserIdHook.Value = value; }
    private static readonly Hook<Func<string>> s_currentUserIdHook = new("QoSaveLoad.CurrentUserId");

    /// <summary>
    /// The user this game's saves go to: the signed-in user, unless the game holds its play to the user it
    /// belonged to (<see cref="KeepSavesFor"/>, after a sign-in change, until the restart).
    /// </summary>
    public static string SaveUserId() => S.SavesUserId ?? CurrentUserId();

    /// <summary>From now on this game saves for the given user, whoever signs in (the play of a user signed out in a run).</summary>
    public static void KeepSavesFor(string userId) => S.SavesUserId = userId;

    /// <summary>Every save made, with the user it was made for (the last few, for checks and tests).</summary>
    public static List<(string User, string File)> RecentSaves => S.RecentSaves;

    /// <summary>The SQLite store holds rows; false without a connection or a <c>storage</c> table.</summary>
    public static bool IsMigrated()
    {
        try
        {
            return QoSyncManager.instance is QoSyncManagerSQLite sqlite && !sqlite.IsEmpty();
        }
        catch (Exception ex) when (ex is InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    /// <summary>A save database file exists on the device.</summary>
    public static Func<bool> HasDbFile { get => s_hasDbFileHook.Value; set => s_hasDbFileHook.Value = value; }
    private static readonly Hook<Func<bool>> s_hasDbFileHook = new("QoSaveLoad.HasDbFile");

    internal static bool DefaultHasDbFile() =>
        !SqliteUtilities.InMemory && File.Exists(SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME));

    public static void Save(string fileName, string json) => SaveFor(SaveUserId(), fileName, json);

    public static void Save(string fileName, ISyncObject record) => SaveFor(SaveUserId(), fileName, record.Export());

    public static void SaveFor(string userId, string fileName, string json) => SaveFor(userId, fileName, new QoSyncObject(json));

    public static void SaveFor(string userId, string fileName, QoSyncObject data) => SaveFor(userId, [(fileName, data)]);

    /// <summary>
    /// Saves several files as one batch of the game state and asks for an immediate flush; after a
    /// successful flush the backup is considered (<see cref="OnSaveFlushed"/>).
    /// </summary>
    public static void SaveFor(string userId, IReadOnlyList<(string File, QoSyncObject Data)> files, SyncType flush = SyncType.Synchronous) =>
        SaveFor(userId, files, flush, null);

    /// <summary>
    /// <see cref="SaveFor(string, IReadOnlyList{ValueTuple{string, QoSyncObject}}, SyncType)"/>, telling
    /// <paramref name="written"/> whether the store wrote the batch: true once its flush succeeded (or at once when
    /// this run saves nothing: saving disabled, no engine, no files), false when the flush failed or the engine
    /// refused the batch.
    /// </summary>
    public static void SaveFor(string userId, IReadOnlyList<(string File, QoSyncObject Data)> files, SyncType flush, Action<bool>? written)
    {
        State s = S;
        RefuseWhileBuildingRecords(s, files.Count > 0 ? files[0].File : "");
        if (SaveLoad.SAVE_DISABLED || QoSyncManager.instance is not { } sync || files.Count == 0)
        {
            written?.Invoke(true);
            return;
        }
        var batch = new QoSyncAction(SyncType.Asynchronous);
        foreach ((string file, QoSyncObject data) in files)
        {
            batch.Add(new SyncAction_ReplaceFile(file, data, false));
            s.RecentSaves.Add((userId, file));
            s.LastSaveOf[file] = ++s.SaveCounter;
        }
        ClearLevelEntryWith(batch, files);
        while (s.RecentSaves.Count > 64)
        {
            s.RecentSaves.RemoveAt(0);
        }
        // An engine stopped by an error writes nothing more this run (the error scene follows).
        if (sync.ApplyActionToGameState(batch) && sync.Status == UpdateStatus.Ok)
        {
            if (flush == SyncType.Synchronous && Orrowin.Engine.GameHost.HasCurrent)
            {
                // What the frame asked to write at its end (the timers' text) is on the disk before a save that counts as confirmed.
                Orrowin.Engine.GameHost.Current.RunAtFrameEndNow();
            }
            sync.Flush(flush, written == null ? OnSaveFlushed : ok =>
            {
                OnSaveFlushed(ok);
                written(ok);
            });
        }
        else
        {
            written?.Invoke(false);
        }
    }

    /// <summary>The file's JSON text in the game state; none when it is missing or empty.</summary>
    public static string? Load(string fileName)
    {
        QoSyncObject? data = LoadObject(fileName);
        return data?.WriteToJson();
    }

    /// <summary>The file's object in the game state (shared, not copied); none when it is missing or empty.</summary>
    public static QoSyncObject? LoadObject(string fileName)
    {
        if (QoSyncManager.instance is not { } sync || !sync.HasGameStateFile(fileName))
        {
            return null;
        }
        QoSyncObject data = sync.GetGameState(fileName);
        return data.IsEmpty() ? null : data;
    }

    /// <summary>
    /// The essential files written at every save point, each with the accessor that makes its record's text
    /// now (null: nothing to write yet). The owners of the records register here.
    /// </summary>
    public static List<(string File, Func<string?> Record)> EssentialFiles => S.EssentialFiles;

    /// <summary>
    /// Writes every essential file in one batch: at once (<paramref name="flush"/> Synchronous), or by the engine's
    /// next pass, whose command the save worker writes (Asynchronous).
    /// </summary>
    public static void SaveEssentials(SyncType flush = SyncType.Synchronous)
    {
        EngineLog.Log("[Save] Saving essentials.");
        SaveFor(SaveUserId(), EssentialObjects().Select(e => (e.Key, e.Value)).ToList(), flush);
    }

    /// <summary>
    /// The essential files whose owners hand over their records (the accessor gives none while the owner has
    /// nothing to save yet). A record accessor replaces a text one of the same file.
    /// </summary>
    public static List<(string File, Func<IBinarySerialization?> Record)> saveAccessors => S.SaveAccessors;

    /// <summary>Registers the record accessor of an essential file once (a second registration replaces the first).</summary>
    public static void RegisterEssentialRecord(string file, Func<IBinarySerialization?> record)
    {
        List<(string File, Func<IBinarySerialization?> Record)> accessors = S.SaveAccessors;
        accessors.RemoveAll(e => e.File == file);
        accessors.Add((file, record));
        RegisterEssentialFile(file, () => record() is ISyncObject sync ? ExportAndReset(sync).WriteToJson() : null);
    }

    private static QoSyncObject ExportAndReset(ISyncObject record)
    {
        QoSyncObject data = record.Export();
        (record as IResetAble)?.Reset();
        return data;
    }

    /// <summary>The current key-value object of each essential file, in order (files whose owner has nothing yet are left out).</summary>
    public static List<KeyValuePair<string, QoSyncObject>> EssentialObjects()
    {
        State s = S;
        var files = new List<KeyValuePair<string, QoSyncObject>>(s.EssentialFiles.Count);
        foreach ((string file, Func<string?> text) in s.EssentialFiles)
        {
            int typed = s.SaveAccessors.FindIndex(e => e.File == file);
            if (typed >= 0)
            {
                if (s.SaveAccessors[typed].Record() is ISyncObject record)
                {
                    files.Add(new(file, ExportAndReset(record)));
                }
            }
            else if (text() is { } json)
            {
                files.Add(new(file, new QoSyncObject(json)));
            }
        }
        return files;
    }

    /// <summary>Registers an essential file once (a second registration of the same file replaces the first).</summary>
    public static void RegisterEssentialFile(string file, Func<string?> record)
    {
        List<(string File, Func<string?> Record)> files = S.EssentialFiles;
        files.RemoveAll(e => e.File == file);
        files.Add((file, record));
    }

    /// <summary>A level's text with the essential files in one batch (the level's own statistics follow on their own).</summary>
    public static void SaveLevel(string levelId, string json)
    {
        List<KeyValuePair<string, QoSyncObject>> files = EssentialObjects();
        files.Insert(0, new(levelId, new QoSyncObject(json)));
        SaveFor(SaveUserId(), files.Select(e => (e.Key, e.Value)).ToList());
    }

    /// <summary>The camp's text with the essential files and its home statistics in one batch.</summary>
    public static void SaveCamp(string levelId, string json)
    {
        List<KeyValuePair<string, QoSyncObject>> files = EssentialObjects();
        files.Insert(0, new(levelId, new QoSyncObject(json)));
        if (Orrowin.shell.Game.Instance?.CurrentLevel is { } camp && camp.ID == levelId)
        {
            files.Insert(1, new(k_homeStats, GetHomeStatsSaveDataObject(camp).Export()));
        }
        SaveFor(SaveUserId(), files.Select(e => (e.Key, e.Value)).ToList());
    }

    /// <summary>
    /// Saves the world map's record; the store writes it on its worker on a later frame, as an autosave (a save
    /// confirmed to the player, a quit's, waits for it and lands after it).
    /// </summary>
    public static void SaveWorldMap(string json, string? mapName = null) =>
        SaveFor(SaveUserId(), [(string.IsNullOrEmpty(mapName) ? k_worldMap : mapName + k_worldMap, new QoSyncObject(json))], SyncType.Asynchronous);

    public static string? LoadWorldMap(string? mapName = null) => Load(string.IsNullOrEmpty(mapName) ? k_worldMap : mapName + k_worldMap);

    public static string? LoadPlayerData() => Load(k_playerData);

    public static string? LoadSettings() => Load(k_settings);

    public static string? LoadMonsters() => Load(k_ownedMonsters);

    public static string? LoadObjectStates() => Load(k_objectDefState);

    public static string? LoadMetrics() => Load(k_innerMetrics);

    public static string? LoadBringHomeData() => Load(k_bringHome);


    /// <summary>Clears a file (its row goes at the next write); nothing when it is not in the game state.</summary>
    public static void ClearLevelData(string levelId)
    {
        if (SaveLoad.SAVE_DISABLED || QoSyncManager.instance is not { } sync || !sync.HasGameStateFile(levelId))
        {
            return;
        }
        sync.ApplyActionToGameState(new QoSyncAction(SyncType.Asynchronous, new SyncAction_ClearFile(levelId)));
    }
}
