using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.Benchmarks;

/// <summary>The camp board: building it from its map (with its premium lands), and one steady frame with every object idle, headless.</summary>
[MemoryDiagnoser]
public class CampBoardBenchmarks
{
    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private MapData m_map = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
        m_map = MapData.Load(Globals.k_homeLevelID, BoardScene.s_campAdditiveMaps);
        BoardScene.Build(m_host, Globals.k_homeLevelID);
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
        // The game object's late input step, which this bare host has no game object to run.
        InputManager.RunLateFrame(true, CameraManager.Instance, Orrowin.shell.mover.MasterObjectMover.Instance);
    }

    [Benchmark]
    public int BuildCampBoardFromMap()
    {
        var board = new SceneObject(m_host, "BenchBoard").AddComponent<Board>();
        board.LoadNewBoard(null, m_map);
        int cells = board.AllCells.Count;
        foreach (Cell c in board.AllCells)
        {
            c.Occupant?.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        }
        m_host.Destroy(board.SceneObject);
        return cells;
    }

    [Benchmark]
    public void SteadyIdleCampFrame() => Frame();

    /// <summary>The camp board's save record (the level saves on a timer): pooled cell records, then the bytes.</summary>
    [Benchmark]
    public int CampBoardSaveRecord()
    {
        Orrowin.save.records.SaveData_Board record = Board.Instance!.GetSaveDataObject();
        byte[] bytes = record.ToBytes();
        foreach (Orrowin.save.records.SaveData_Cell cell in record.m_cellsData)
        {
            Orrowin.save.records.IResetInstance<Orrowin.save.records.SaveData_Cell>.Return(cell);
        }
        return bytes.Length;
    }
}
