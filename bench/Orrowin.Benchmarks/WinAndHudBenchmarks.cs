using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks;

/// <summary>The camp's map built as a playing level with its heads-up display, headless.</summary>
internal sealed class HudBench : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly GameHost Host;
    public readonly Level Level;
    public readonly Board Board;

    public HudBench()
    {
        ExcelDatabase.ResetStaticFields();
        Host = new GameHost(Clock);
        Orrowin.shell.GameRoot.InstallHooks();
        DesignData.LoadAllNow();
        Host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        Host.AddModule(new UiModule());
        // The tween module from the start, as the game's window and headless run add it: a level's objects reserve
        // their idle bobs' tweens as they are made, which a module added later by the first tween never saw.
        Host.AddModule(new Orrowin.Engine.Tweens.TweenModule());
        Host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        // A level on the camp's map (about 500 cells). Its row saves, as every row of the level table does: its
        // autosave timer asks for a save every interval, and with no game to save into the save does nothing. (A row
        // that does not save reports the ask as a fault, which no level of the game's own makes.)
        Level = new Level(Globals.k_homeLevelID, new LevelData { LevelID = Globals.k_homeLevelID });
        // As a player's game has them: the record pools a level's load fills and the owned dragons' list a boot installs.
        Level.FillRecordPools();
        Orrowin.creatures.OwnedMonsterManager.Init(new Orrowin.save.records.SaveData_OwnedMonsters());
        Board = BoardScene.Build(Host, Level) ?? throw new InvalidOperationException("the camp did not build");
        Level.LoadComplete_StartPlaying();
    }

    public void Frame(float dt = 1f / 60f)
    {
        Clock.Advance(dt);
        Level.Update(dt);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The win's healing on a camp-sized level: every land cell dead (about 500), healed one a step. The work per
/// step is one cell off a list made once at the start; nothing goes over the whole board per cell.
/// </summary>
[MemoryDiagnoser]
public class WinSequenceBenchmarks
{
    private HudBench m_bench = null!;
    private int m_cells;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
    }

    [IterationSetup]
    public void KillTheLandAndWin()
    {
        Level level = m_bench.Level;
        Board board = m_bench.Board;
        foreach (Cell cell in board.LivingCells.ToArray())
        {
            board.AddDeathComponentToCell(cell).InitDeadLevel(1);
        }
        m_cells = board.DeadCells.Count;
        level.m_state = LevelStateID.Playing;
        level.LevelComplete = false;
        level.m_resultsLockedIn = false;
        level.SetState(LevelStateID.Complete);
        m_bench.Frame(Level.k_win_pauseBeforeHealDeadLand);
    }

    /// <summary>One frame of the healing (one cell healed, the board's dead land stepped). Goal: under 0.5 ms, 0 bytes.</summary>
    [Benchmark(OperationsPerInvoke = 400)]
    public void WinHealFrame()
    {
        for (int i = 0; i < 400; i++)
        {
            m_bench.Frame(Level.k_win_pauseBetweenHeals);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HudLiveEvent.Source = static () => null;
        m_bench.Dispose();
    }
}

/// <summary>
/// A steady frame of the level scene with every heads-up widget shown (goal buttons, mission bar, challenge
/// clock, shop badge, star tally, guide bubble, event bar and clock, gacha, land offer, dragon book, egg bank).
/// Goal: no allocation by the display (texts are set only when they change; the routines reuse their waits).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private HudBench m_bench = null!;

    /// <summary>With the display off (its canvases and the clock) the same frame gives the scene's own cost to compare.</summary>
    [Params(true, false)]
    public bool HudShown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        for (int i = 0; i < InLevel_UIEventHandler.k_goalSlots; i++)
        {
            hud.GoalButtons_Empty[i]!.SceneObject.SetActive(true);
        }
        hud.EventMissionProgressBarObj!.SetActive(true);
        hud.UberShopButton!.SceneObject.SetActive(true);
        // The camp's star tally, the guide's bubble, the event's bar, clock and gacha, the land offer, the dragon
        // book and egg bank buttons; a live event (faked) keeps the event routines at work every second.
        hud.StarTally_Obj!.SceneObject.SetActive(true);
        hud.ruzaHud!.ShowQuestDialog("Dreamflower_2", 1);
        HudLiveEvent live = new HudLiveEvent { PlayerInEventLevel = true, Title = "Bench", HasGacha = true };
        HudLiveEvent.Source = () => live;
        InLevel_UIEventHandler.EventMapTimeLeft = static _ => TimeSpan.FromHours(30);
        hud.UpdateEventUIState(true);
        hud.GachaButton!.SceneObject.SetActive(true);
        hud.Obj_DragonBookButton!.SceneObject.SetActive(true);
        hud.Egg_Bank!.SceneObject.SetActive(true);
        QoChallengeLevelController clock = QoChallengeLevelController.Current!;
        clock.LevelTimer!.SceneObject.SetActive(true);
        clock.Init(300f);
        if (!HudShown)
        {
            HudLiveEvent.Source = static () => null;
            hud.SetHudVisible(false);
            hud.SceneObject.SetActive(false);
            clock.Deactivate();
        }
        // Four seconds, as the camp frame's set-up: the level's objects start their idle bobs within three seconds
        // of being made, and those first starts are the set-up's, not a steady frame's.
        for (int i = 0; i < 240; i++)
        {
            m_bench.Frame();
        }
    }

    [Benchmark]
    public void HudFrame() => m_bench.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        HudLiveEvent.Source = static () => null;
        m_bench.Dispose();
    }
}
