extern alias content;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// A generated world map of 300 locations in a chain (every third level won, so about a third of the markers
/// show): the scene built from its map to its first frame, and one steady frame of it (input, the markers, the
/// interface and the render list).
/// </summary>
[MemoryDiagnoser]
public class WorldMapBenchmarks
{
    public const int k_locations = 300;

    private readonly ManualClock m_clock = new();
    private WorldMapFormat m_map = null!;
    private GameHost m_steady = null!;

    [GlobalSetup]
    public void Setup()
    {
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
        m_map = new WorldMapFormat { Bounds = new Vector4(0f, -12f, k_locations * 1.6f + 4f, 12f) };
        LevelData? previous = null;
        for (int i = 0; i < k_locations; i++)
        {
            string id = "Level_Generated_" + i;
            var row = new LevelData { LevelID = id, StartsVisible = i == 0, TimesWon = i % 3 == 0 && i < k_locations / 2 ? 1 : 0, EnergyCost = 1 + i % 3, m_locKey_levelBanner = "Levels/Isles_Banner", LevelChainNumber = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            LevelDataManager.LevelData[id] = row;
            Vector2 at = new(2f + i * 1.6f, -6f + MathF.Sin(i * 0.7f) * 2f);
            m_map.Nodes.Add(new WorldMapNode(id, "", at));
            if (previous != null)
            {
                previous.Children.Add(row);
                row.Parents.Add(previous);
                Vector2 from = m_map.Nodes[i - 1].Position;
                m_map.Paths.Add(new WorldMapPath(previous.LevelID, id, [from, (from + at) / 2f + new Vector2(0f, 0.4f), at]));
            }
            previous = row;
        }
        m_steady = NewHost();
        WorldMapScene.Build(m_steady, m_map);
        for (int i = 0; i < 30; i++)
        {
            SteadyFrame();
        }
    }

    private GameHost NewHost() => NewHeadlessHost(m_clock);

    /// <summary>A headless host with input, the widget kit at 1280 × 720, tweens and a render list that keeps no frame.</summary>
    internal static GameHost NewHeadlessHost(ManualClock clock)
    {
        var host = new GameHost(clock);
        host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        host.AddModule(new TweenModule());
        host.AddModule(new RenderModule(new HeadlessGraphics { KeepLastFrame = false }));
        return host;
    }

    [GlobalCleanup]
    public void Cleanup() => m_steady.Dispose();

    [Benchmark]
    public void SceneWakeToFirstFrame()
    {
        using GameHost host = NewHost();
        WorldMapScene.Build(host, m_map);
        m_clock.Advance(1.0 / 60);
        host.Step();
    }

    [Benchmark]
    public void SteadyFrame()
    {
        m_clock.Advance(1.0 / 60);
        m_steady.Step();
        InputManager.RunLateFrame(false, CameraManager.Instance);
    }
}

/// <summary>The content tool compiling the world map against the level sheet (the region's levels and their links).</summary>
[MemoryDiagnoser]
public class WorldMapCompileBenchmarks
{
    private IReadOnlyDictionary<string, content::Orrowin.Content.LevelLinkRow> m_levels = null!;
    private string m_text = "";

    [GlobalSetup]
    public void Setup()
    {
        string dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "content", "maps")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("content/maps");
        }
        var sheets = new content::Orrowin.Content.SheetCompiler();
        string levels = Path.Combine(dir, "content", "sheets", "Levels.csv");
        sheets.AddSource(levels, File.ReadAllText(levels));
        m_levels = sheets.LevelLinks;
        m_text = File.ReadAllText(Path.Combine(dir, "content", "maps", "WorldMap.tmx"));
    }

    [Benchmark]
    public int CompileTheWorldMap()
    {
        var compiler = new content::Orrowin.Content.WorldMapCompiler(m_levels, _ => true);
        compiler.Compile("WorldMap.tmx", m_text);
        return compiler.Output?.Length ?? -1;
    }
}
