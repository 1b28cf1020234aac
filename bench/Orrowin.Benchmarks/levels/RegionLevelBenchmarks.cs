using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks.levels;

/// <summary>
/// The first region on the real content, headless: entering its first level to the level's first frame (its
/// map and board built, the level playing, one frame), and the way back after its first win (the world map
/// built from the compiled map with the level won, to its first frame).
/// </summary>
[MemoryDiagnoser]
public class RegionLevelBenchmarks
{
    public const string k_level = "Level_Start_1";

    private readonly ManualClock m_clock = new();

    [GlobalSetup]
    public void Setup()
    {
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
    }

    private GameHost NewHost() => WorldMapBenchmarks.NewHeadlessHost(m_clock);

    private GameHost? m_entering;

    /// <summary>Each entry is a game of its own, and each game reads its own design data: loaded here, before the entry.</summary>
    [IterationSetup(Target = nameof(PlayToFirstFrame))]
    public void FreshGame()
    {
        m_entering = NewHost();
        DesignData.LoadAllNow();
    }

    [IterationCleanup(Target = nameof(PlayToFirstFrame))]
    public void DropGame() => m_entering?.Dispose();

    [Benchmark]
    public int PlayToFirstFrame()
    {
        GameHost host = m_entering!;
        LevelData row = LevelDataManager.LevelData.TryGetValue(k_level, out LevelData? data) ? data : new LevelData { LevelID = k_level };
        row.Saves = false;
        var level = new Level(k_level, row);
        Board board = BoardScene.Build(host, level) ?? throw new InvalidOperationException(k_level + " did not build");
        level.LoadComplete_StartPlaying();
        m_clock.Advance(1.0 / 60);
        level.Update(1f / 60f);
        host.Step();
        return board.LivingCells.Count;
    }

    [Benchmark]
    public int WinBackToTheMap()
    {
        if (LevelDataManager.LevelData.TryGetValue(k_level, out LevelData? row))
        {
            row.TimesWon = 1;
        }
        using GameHost host = NewHost();
        WorldMapManager map = WorldMapScene.Build(host, null);
        m_clock.Advance(1.0 / 60);
        host.Step();
        return map.worldMapLocations.Count;
    }
}
