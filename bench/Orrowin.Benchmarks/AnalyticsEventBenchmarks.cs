/*
 * Measures what sending a merge or use event costs, once with an adapter that takes named events
 * and once without. Setup builds the home level on a headless host, tops it up with objects and
 * dragons, and installs an analytics service with two adapters, the second chosen by Taken. It
 * then steps the host ten times and checks the counts, so a thin scene stops the run instead of
 * giving flattering numbers. The benchmarks send fixed arguments against that scene, which leaves
 * Taken as the difference between the runs.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// The merge and tap events of the camp with 500 objects and 30 dragons: the snapshot, the item and the stamina
/// fields built and handed to an adapter that takes named events, and the same calls while no adapter takes them
/// (the game's own two drop them), where nothing may be built.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsEventBenchmarks
{
    /// <summary>
    /// These are targets for filling and minimums for the check at the end of Setup; a level that
    /// already holds more is not cut down.
    /// </summary>
    public const int k_objects = 500;
    public const int k_dragons = 30;

    /// <summary>
    /// Names without a definition are passed over, so the mix can be smaller than this list.
    /// </summary>
    private static readonly string[] s_fillers = ["Stone_1_Root", "Dreamflower_1", "Magic_Coin_1_Root", "Grass_1", "Mushroom_1", "Energy_1", "Premium_1_Root"];

    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private MatchObjectDefinition m_stone = null!;

    /// <summary>Whether an adapter that takes named events is behind the service.</summary>
    [Params(false, true)]
    public bool Taken { get; set; }

    /// <summary>An adapter that does nothing; it takes named events when asked to.</summary>
    private class NullAdapter : IAnalyticsAdapter
    {
        public int Events;

        public void TrackEvent(string eventName, Dictionary<string, string>? eventData) => Events++;
        public void TrackRevenue(int amount, Dictionary<string, string> parameters) { }
        public void SetService(IAnalyticsService? service) { }
        public IAnalyticsService? GetService() => null;
        public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
        public void AddConfigFromContext(string key, Func<string> valueProducer) { }
        public void RemoveConfigFromContext(string key) { }
        public void Start() { }
        public void Awake() { }
        public void Destroy() { }
        public bool IsReady() => true;
        public string GetImplementationId() => "Null";
        public void DestroyAnalyticsData() { }
        public void MissionEvent(string missionId, bool begin) { }
        public void MissionFail(string missionId, string reason) { }
    }

    /// <summary>
    /// The interface is the whole difference from NullAdapter: implementing ITakesEvents marks the
    /// adapter as one that takes events, while the calls still only count.
    /// </summary>
    private sealed class TakingAdapter : NullAdapter, ITakesEvents
    {
    }

    private NullAdapter m_adapter = null!;

    /// <summary>
    /// BenchmarkDotNet runs this again for each value of Taken, which is why the adapter can be
    /// picked here. The render module is added before the board is built.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = BoardBenchSetup.NewHostWithDesignData(m_clock);
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        Board board = BoardScene.Build(m_host, Globals.k_homeLevelID) ?? throw new InvalidOperationException("the camp did not build");
        Fill(board);
        AddDragons();
        m_stone = MatchObjectDefinition.Definitions["Stone_2_Root"];
        m_adapter = Taken ? new TakingAdapter() : new NullAdapter();
        // The first adapter never takes events, so with Taken true the service holds one of each
        // kind, and with Taken false none that takes them.
        ServiceLocator.Instance.ReplaceService(typeof(IAnalyticsService), new AnalyticsService([new NullAdapter(), m_adapter]));
        for (int i = 0; i < 10; i++)
        {
            m_host.Step();
        }
        if (DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed) < k_objects || Monster.Monsters.Count < k_dragons)
        {
            throw new InvalidOperationException("the camp holds too few objects or dragons");
        }
    }

    /// <summary>
    /// Fills free cells first, then makes the remaining objects without a cell, so the target is
    /// reached even on a board with too little room.
    /// </summary>
    private static void Fill(Board board)
    {
        int count = DrawnObject.GetAllDrawnObjects().Count;
        // The loop runs over a copy of the list, so creating objects cannot disturb the
        // enumeration.
        foreach (Cell cell in board.AllCells.ToList())
        {
            if (count >= k_objects)
            {
                return;
            }
            if (cell.Occupied || cell.Dead)
            {
                continue;
            }
            // Neighbours along X are two names apart and along Y one, so cells side by side get
            // different names. Cell (3, 4) gives (6 + 4) % 7 = 3, which is Grass_1.
            string name = s_fillers[(cell.XIndex * 2 + cell.YIndex) % s_fillers.Length];
            // An unknown name, no usable meta cell or a failed creation leaves the cell empty and
            // uncounted.
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def)
                && board.GetMetaCell(cell.XIndex, cell.YIndex, 1, 1, OOBErrorTypeID.SuppressErrors) is { } meta
                && def.CreateInMetaCell(meta, isLevelLoad: true) != null)
            {
                count++;
            }
        }
        MatchObjectDefinition[] defs = s_fillers.Select(n => MatchObjectDefinition.Definitions.GetValueOrDefault(n)).OfType<MatchObjectDefinition>().ToArray();
        // Spare objects go in rows of 20, one unit apart, from the corner of the board's bounds: i
        // = 45 lands 5 along and 2 up in Y. At least one filler name must be defined here, as the
        // index is taken modulo their number.
        for (int i = 0; count < k_objects; i++, count++)
        {
            DrawnObject obj = DrawnObject.Create(defs[i % defs.Length]);
            obj.MainInitialization();
            obj.SetRootPosition(board.BoundsRect.X + i % 20, board.BoundsRect.Y + i / 20);
        }
    }

    private static void AddDragons()
    {
        // First throws when no monster's chain key has this prefix, so missing design data stops
        // the setup here.
        MonsterDefinition kind = MatchObjectDefinition.Definitions.Values.OfType<MonsterDefinition>()
            .First(d => d.m_locKey_Chain.StartsWith("Chain/Dragon_", StringComparison.Ordinal));
        // The loop ends only because each pass adds to Monster.Monsters; the growing count also
        // spaces the dragons 0.1 apart along X.
        while (Monster.Monsters.Count < k_dragons)
        {
            DrawnObject made = DrawnObject.Create(kind, CreateReason.Default);
            made.SetRootPosition(0.1f * Monster.Monsters.Count, 0f);
            made.MainInitialization();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SendMergeEvent() => QoAnalyticsHelper.SendMergeEvent(Globals.k_homeLevelID, m_stone, 12345, 3, 0, true);

    [Benchmark]
    public void SendUseEvent() => QoAnalyticsHelper.SendUseEvent(Globals.k_homeLevelID, m_stone, 12345, true);
}
