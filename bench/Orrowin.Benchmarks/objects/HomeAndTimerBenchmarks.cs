/*
 * Measures three separate things: a frame of the whole camp, saving the timer service, and the
 * magnet's search for a free place. The camp benchmark runs a GameHost on a manual clock with
 * headless input and graphics, and fills the built board from one list of free cells. The timer
 * benchmark works on a TimerService alone, and its MemoryStore also serves the camp's life timers.
 * The magnet benchmark needs only a BenchBoard. Each scene is built once in Setup and reused, so
 * the two smaller benchmarks undo their own change after a successful run.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.Benchmarks.board;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Benchmarks.objects;

/// <summary>
/// A headless camp frame with 20 dragon homes holding three sleepers each (one appointment running per home,
/// its meter shown), 100 gift packs on their life timers, 50 build sites and three alarm-bonus objects counting
/// down: time and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class CampHomesFrameBenchmarks
{
    /// <summary>
    /// Moves only in Frame, so the host's time goes on by exactly 1/60 s per step, however long the
    /// step takes.
    /// </summary>
    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        m_host = BoardBenchSetup.NewHostWithDesignData(m_clock);
        m_host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        // A camp that fails to build stops the run here, instead of giving figures for an empty
        // scene.
        Board board = BoardScene.Build(m_host, Globals.k_homeLevelID) ?? throw new InvalidOperationException("the camp did not build");
        // The list is taken once, before anything is placed, and is not refreshed; the places stay
        // free only because each one is handed out once.
        List<Cell> free = board.AllCells.Where(c => c.EmptyAndAlive && !c.IsKeyhole).ToList();
        int next = 0;
        // Arguments are evaluated from left to right, so both indexes come from the same cell and
        // next moves on only afterwards: with next at 4, X and Y are those of free[4] and next
        // becomes 5. Callers check next against free.Count first, as the list access throws past
        // the end.
        MetaCell NextPlace() => board.GetMetaCell(free[next].XIndex, free[next++].YIndex, 1, 1, OOBErrorTypeID.SuppressErrors)!;
        MatchObjectDefinition hut = MatchObjectDefinition.Definitions["Hut_1"];
        // Sleepers get ids counted up from here, so the 60 of them (20 homes with three each) all
        // differ: 9,000,000 to 9,000,059.
        ulong fakeGuid = 9_000_000;
        // A board short of free cells ends this loop early, and the later ones too, so the scene
        // can hold fewer objects without an error.
        for (int i = 0; i < 20 && next < free.Count; i++)
        {
            DrawnObject home = hut.CreateInMetaCell(NextPlace(), isLevelLoad: true)!;
            home.MainInitialization();
            Component_MonsterHome c = Component_MonsterHome.GetOrAdd(home)!;
            for (int s = 0; s < 3; s++)
            {
                c.EnterHome(fakeGuid++, HomeEnterReasonID.Sleep, false);
            }
        }
        MatchObjectDefinition site = MatchObjectDefinition.Definitions["BuildSite_1"];
        for (int i = 0; i < 50 && next < free.Count; i++)
        {
            Component_Constructible.PlaceBuildSite(site, hut, NextPlace(), 3600f, 30);
        }
        // The life timers run in a timer service of their own over a store in memory.
        if (!ServiceLocator.Instance.HasService<ITimerService>())
        {
            // Boots only when no timer service is present, and before the gift packs are made.
            // This service reads the wall clock, not m_clock, so its timers don't follow the
            // simulated frames.
            ServiceLocator.Instance.BootService(typeof(ITimerService), new TimerService(static () => DateTime.UtcNow, null, new LifeTimerSaveBenchmarks.MemoryStore()));
        }
        MatchObjectDefinition gift = MatchObjectDefinition.Definitions["GiftPack_1"];
        for (int i = 0; i < 100 && next < free.Count; i++)
        {
            // When no object comes back the initialisation is skipped, but the cell is used up all
            // the same.
            gift.CreateInMetaCell(NextPlace(), isLevelLoad: true)?.MainInitialization();
        }
        foreach (string name in new[] { "Alarm_Bonus_0", "Alarm_Bonus_1", "Alarm_Bonus_2" })
        {
            if (next < free.Count)
            {
                MatchObjectDefinition.Definitions[name].CreateInMetaCell(NextPlace(), isLevelLoad: true)?.MainInitialization();
            }
        }
        // Half a second of simulated time, so that the first frames after the build are not
        // measured.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private void Frame()
    {
        // The clock goes first so that the host steps with the new time; the late input pass comes
        // after the step and sees its results.
        m_clock.Advance(1.0 / 60);
        m_host.Step();
        InputManager.RunLateFrame(true, CameraManager.Instance, Orrowin.shell.mover.MasterObjectMover.Instance);
    }

    [Benchmark]
    public void CampFrameWithHomesTimersSitesAndAlarms() => Frame();
}

/// <summary>Saving the persisted timer service while it holds 1,000 life timers: time, and the size of the stored text.</summary>
[MemoryDiagnoser]
public class LifeTimerSaveBenchmarks
{
    /// <summary>
    /// Keeps values boxed in one dictionary, so a key must be read with the type it was written
    /// with: SetInt followed by GetLong on one key throws, as a boxed int doesn't unbox to long. A
    /// missing key gives the caller's default. Writes are visible at once, so flush and PersistData
    /// have nothing to do.
    /// </summary>
    internal sealed class MemoryStore : IPersistencyService
    {
        private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
        public bool GetBool(string key, bool defaultValue) => m_values.TryGetValue(key, out object? v) ? (bool)v : defaultValue;
        public int GetInt(string key, int defaultValue) => m_values.TryGetValue(key, out object? v) ? (int)v : defaultValue;
        public long GetLong(string key, long defaultValue) => m_values.TryGetValue(key, out object? v) ? (long)v : defaultValue;
        public float GetFloat(string key, float defaultValue) => m_values.TryGetValue(key, out object? v) ? (float)v : defaultValue;
        public string GetString(string key, string defaultValue) => m_values.TryGetValue(key, out object? v) ? (string)v : defaultValue;
        public bool HasKey(string key) => m_values.ContainsKey(key);
        public void SetBool(string key, bool value, bool flush = false) => m_values[key] = value;
        public void SetInt(string key, int value, bool flush = false) => m_values[key] = value;
        public void SetLong(string key, long value, bool flush = false) => m_values[key] = value;
        public void SetFloat(string key, float value, bool flush = false) => m_values[key] = value;
        public void SetString(string key, string value, bool flush) => m_values[key] = value;
        public void Remove(string key) => m_values.Remove(key);
        public IReadOnlyList<string> GetKeys() => m_values.Keys.ToList();
        public void PersistData() { }
        public void DeleteAll() => m_values.Clear();
    }

    private readonly MemoryStore m_store = new();
    private TimerService m_timers = null!;
    /// <summary>
    /// Time stands still for this service, so no timer runs down between invocations.
    /// </summary>
    private readonly DateTime m_now = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Characters of the stored "ow__timermanager" text with the 1,000 timers.</summary>
    public int StoredTextLength { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_timers = new TimerService(() => m_now, null, m_store);
        m_timers.Awake();
        for (int i = 0; i < 1000; i++)
        {
            // The names run from GiftPack_1_1000 to GiftPack_1_1999, which leaves GiftPack_1_1
            // free for the benchmark.
            m_timers.AddTimer(new TimerData("GiftPack_1_" + (1000 + i), m_now, 600, false), true);
        }
        // The fallback makes the length 0 if nothing was stored under the key.
        StoredTextLength = m_store.GetString(foundation.config.OWConsts.PERSISTENCY_KEY__TIMER_MANAGER_DATA, "").Length;
        Console.WriteLine("// stored timer text with 1,000 life timers: " + StoredTextLength + " characters");
    }

    /// <summary>One more life timer added and removed again: two saves of the whole service.</summary>
    [Benchmark]
    public void AddAndRemoveOneBeside1000()
    {
        // The same timer is removed again below, so every invocation starts with the 1,000 timers
        // from Setup.
        m_timers.AddTimer(new TimerData("GiftPack_1_1", m_now, 600, false), true);
        m_timers.RemoveTimer("GiftPack_1_1");
    }
}

/// <summary>The magnet's ring search for one pulled object on a 150 × 150 board at 90 % full.</summary>
[MemoryDiagnoser]
public class MagnetRingBenchmarks
{
    private BenchBoard m_board = null!;
    private BenchDefinition m_kind = null!;
    /// <summary>
    /// The pulled object sits at (2, 2), 73 columns and 73 rows from the centre.
    /// </summary>
    private DrawnObject m_far = null!;
    private Cell m_center = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        Orrowin.shell.GameRoot.InstallHooks();
        Globals.Seed(7);
        m_board = new BenchBoard(150, 150);
        var filler = new BenchDefinition("Plant_1");
        m_kind = new BenchDefinition("Magnet_Kind");
        var rng = new Random(11);
        // The cells are copied to a list first, so that placing objects can't disturb the
        // enumeration.
        foreach (Cell cell in m_board.Board.AllCells.ToList())
        {
            if (cell.XIndex == 75 && cell.YIndex == 75)
            {
                m_board.Place(m_kind, 75, 75);
            }
            else if (cell.XIndex == 2 && cell.YIndex == 2)
            {
                m_far = m_board.Place(m_kind, 2, 2);
            }
            else if (rng.Next(100) < 90)
            {
                // Each other cell is filled with a chance of 90 in 100, so about 20,250 of the
                // 22,500 cells are taken, not an exact share. The fixed seed repeats the same
                // pattern in every run.
                m_board.Place(filler, cell.XIndex, cell.YIndex);
            }
        }
        m_center = m_board.Board.CellAt(75, 75)!;
    }

    [GlobalCleanup]
    public void Cleanup() => m_board.Dispose();

    /// <summary>Rings until the first free block for the one object.</summary>
    [Benchmark]
    public MetaCell? FirstTargetForOneObject()
    {
        // A new list per invocation, so its allocation is part of the measured bytes.
        var list = new List<DrawnObject> { m_far };
        foreach (MetaCell? place in m_board.Board.MagnetDrawnObject(m_center, m_kind, list))
        {
            // Null entries are passed over; the first real place ends the search, so later ones
            // are not asked for.
            if (place != null)
            {
                // The object is reused by the next invocation, so its magnet flag is cleared
                // before returning.
                m_far._InMagnetStatus = false;
                return place;
            }
        }
        return null;
    }
}
