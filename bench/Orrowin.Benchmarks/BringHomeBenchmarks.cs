using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// The bring-home menu's entries after a win over 2,000 objects that can go home: the sort and the random
/// trimming to the room left must stay linear in the objects (no quadratic removal).
/// </summary>
[MemoryDiagnoser]
public class BringHomeBenchmarks
{
    public const int k_objects = 2000;

    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private List<DrawnObject> m_objects = null!;
    private LevelData m_row = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Board objects are made here without booting the game: their hooks are installed as the start-up does.
        m_host = new GameHost(m_clock);
        Orrowin.shell.GameRoot.InstallHooks();
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
        m_host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        MatchObjectDefinition[] defs = new[] { "Stone_1_Root", "Dreamflower_1", "Magic_Coin_1_Root", "Chest_Wood_1" }
            .Select(n => MatchObjectDefinition.Definitions[n]).ToArray();
        foreach (MatchObjectDefinition def in defs)
        {
            def.CanTakeHome = true;
            def.TakeHomeCost = Math.Max(1, def.TakeHomeCost);
        }
        m_objects = new List<DrawnObject>(k_objects);
        for (int i = 0; i < k_objects; i++)
        {
            DrawnObject obj = DrawnObject.Create(defs[i % defs.Length]);
            obj.MainInitialization();
            m_objects.Add(obj);
        }
        m_row = new LevelData { LevelID = "Bench", MaxFreeLoot = -1, FreeCoin1 = "Magic_Coin_1_Root" };
        Globals.Seed(7);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>300 stars allow 10 counted entries: nearly all 2,000 objects are trimmed away at random.</summary>
    [Benchmark]
    public int MenuEntriesOver2000Objects() => Component_WUI_BringHomeMenu.AddAllMenuItems(m_row, m_objects, 300).Count;
}
