using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks.levels;

/// <summary>
/// The camp loaded as the shell loads it: <see cref="Level.Load"/> with every premium land bought (all its
/// additive maps and the plinth map), its stored record of 2,000 objects read from the save store and
/// restored onto the board, then the start of play and the first playing frame. The record is the one the
/// camp of <see cref="CampFrameBenchmarks"/> (fog lifted, every cell filled, the rest standing) saves; the
/// objects that stood between taken cells come back in loot orbs, as the restore does with any object whose
/// cells are taken, so the work is the restore of all 2,000 records.
/// </summary>
[MemoryDiagnoser]
public class CampLoadBenchmarks
{
    private readonly ManualClock m_clock = new();
    private string m_folder = "";
    private GameHost? m_host;
    private int m_savedObjects;
    private int m_savedOnCells;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_folder = Path.Combine(Path.GetTempPath(), "orrowin-bench-" + Guid.NewGuid().ToString("N"));
        SqliteUtilities.DataFolder = m_folder;
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, null);

        // Every premium land bought: the saved camp and the loaded one stand on the same eight additive maps.
        ShopSaveManager.DidPurchasePremiumLand2 = ShopSaveManager.DidPurchasePremiumLand3 = ShopSaveManager.DidPurchasePremiumLand4 = true;
        ShopSaveManager.DidPurchasePremiumLand5 = ShopSaveManager.DidPurchasePremiumLand6 = ShopSaveManager.DidPurchasePremiumLand7 = true;
        var camp = new CampFrameBenchmarks();
        camp.Setup();
        Level.FillRecordPools();
        var record = new SaveData_Level
        {
            m_boardData = Board.Instance!.GetSaveDataObject(),
            m_drawnObjectsData = DrawnObject.GuidMap.Values.Where(o => o.ShouldSave()).OrderBy(o => o.m_guid).Select(o => o.GetSaveDataObject()).ToList(),
        };
        m_savedObjects = record.m_drawnObjectsData.Count;
        m_savedOnCells = camp.OnCells;
        LevelDataManager.LoadSheet();
        GoalManager.LoadSheet();
        record.m_mapVersion = LevelDataManager.LevelData[Globals.k_homeLevelID].MapVersion;
        var batch = new QoSyncAction(SyncType.Synchronous);
        batch.Add(new SyncAction_ReplaceFile(Globals.k_homeLevelID, record.Export(), false));
        store.ApplyActionToGameState(batch);
        record.Reset();
        camp.Cleanup();
        if (Level.GetAdditiveMapResourceNames(Globals.k_homeLevelID).Count != 8)
        {
            throw new InvalidOperationException("the camp would not merge all its additive maps");
        }
        if (m_savedObjects < CampFrameBenchmarks.k_objects)
        {
            throw new InvalidOperationException($"the camp saved {m_savedObjects} objects, fewer than {CampFrameBenchmarks.k_objects}");
        }
    }

    [IterationSetup]
    public void FreshScene()
    {
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        m_host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        // Each scene is a game of its own: its store opens on the saved camp as a start would.
        SqliteUtilities.DataFolder = m_folder;
        var store = new QoSyncManagerSQLite();
        QoSyncManager.CreateInstance(store, null);
        store.LoadGameState(static _ => { });
    }

    [IterationCleanup]
    public void DropScene()
    {
        QoSyncManager.ResetStaticFields();
        m_host?.Dispose();
    }

    [Benchmark]
    public int LoadToFirstPlayingFrame()
    {
        Level level = Level.Load(Globals.k_homeLevelID) ?? throw new InvalidOperationException("the camp did not load");
        level.LoadComplete_StartPlaying();
        m_clock.Advance(1.0 / 60);
        level.Update(1f / 60f);
        m_host!.Step();
        int restored = DrawnObject.GuidMap.Count;
        if (restored < m_savedOnCells)
        {
            throw new InvalidOperationException($"{restored} objects came back from {m_savedObjects} saved, {m_savedOnCells} of them on cells");
        }
        return restored;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoSyncManager.ResetStaticFields();
        SqliteUtilities.DataFolder = null;
        ShopSaveManager.ResetStaticFields();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, true);
        }
    }
}
