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
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.Benchmarks;

/// <summary>
/// A generated world map of 300 locations in a chain (every third level won, so about a third of the markers
/// show): the scene built from its map to its first frame, and one steady frame of it (input, the markers, the
/// interface and the render list). The same map with its art: a land grid round the chain (a coast above and
/// below, about 5,800 cells, with its trees, bushes and rocks) drawn from the art build's atlases.
/// </summary>
[MemoryDiagnoser]
public class WorldMapBenchmarks
{
    public const int k_locations = 300;

    private readonly ManualClock m_clock = new();
    private WorldMapFormat m_map = null!;
    private GameHost m_steady = null!;
    private GameHost? m_art;

    [GlobalSetup(Targets = [nameof(SteadyFrameWithArt)])]
    public void SetupArt()
    {
        BuildMap();
        AddLand(m_map);
        string atlases = FindAtlases() ?? throw new DirectoryNotFoundException("no built atlases (content/atlases) above " + AppContext.BaseDirectory);
        var graphics = new HeadlessGraphics(new Vector2(1280f, 720f), Orrowin.Engine.Resources.AtlasSpriteSource.Open(atlases)) { KeepLastFrame = false };
        if (!graphics.HasSprite(WorldMapGround.k_coastPrefix + "5"))
        {
            throw new InvalidOperationException("the atlases at " + atlases + " have no world-map art");
        }
        m_art = NewHeadlessHost(m_clock, graphics);
        WorldMapScene.Build(m_art, m_map);
        for (int i = 0; i < 30; i++)
        {
            SteadyFrameWithArt();
        }
        if (WorldMapScene.Ground is not { DrawnTiles: > 0 })
        {
            throw new InvalidOperationException("the ground drew nothing");
        }
    }

    /// <summary>Land in the middle rows of the map's 12, the chain's markers on it; sea above and below.</summary>
    private static void AddLand(WorldMapFormat map)
    {
        int columns = (int)MathF.Ceiling(map.Bounds.Z) + 1, rows = 12;
        var land = new bool[columns * rows];
        for (int c = 0; c < columns; c++)
        {
            int top = 2 + (int)(1.5f + 1.5f * MathF.Sin(c * 0.37f)), bottom = 9 + (int)(1.2f * MathF.Sin(c * 0.23f + 1f));
            for (int r = top; r <= bottom && r < rows; r++)
            {
                land[r * columns + c] = true;
            }
        }
        map.SetGround(columns, rows, 1f, land);
    }

    private static string? FindAtlases()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content", "atlases");
            if (File.Exists(Path.Combine(candidate, "SpriteAtlasSettings.json")))
            {
                return candidate;
            }
        }
        return null;
    }

    [GlobalSetup(Targets = [nameof(SceneWakeToFirstFrame), nameof(SteadyFrame)])]
    public void Setup()
    {
        // The host first: the level table belongs to the host's game, so the map's markers and checks read the rows
        // made here.
        m_steady = NewHost();
        BuildMap();
        WorldMapScene.Build(m_steady, m_map);
        for (int i = 0; i < 30; i++)
        {
            SteadyFrame();
        }
    }

    private void BuildMap()
    {
        ExcelDatabase.ResetStaticFields();
        DesignData.LoadAllNow();
        // A player's level table always has the camp's row (the map's timed offers read the camp's saved stats).
        LevelDataManager.LevelData[Globals.k_homeLevelID] = new LevelData { LevelID = Globals.k_homeLevelID, IsAHomeArea = true };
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
    }

    private GameHost NewHost() => NewHeadlessHost(m_clock);

    /// <summary>A headless host with input, the widget kit at 1280 × 720, tweens and a render list that keeps no frame.</summary>
    internal static GameHost NewHeadlessHost(ManualClock clock, HeadlessGraphics? graphics = null)
    {
        var host = new GameHost(clock);
        Orrowin.shell.GameRoot.InstallHooks();
        host.AddModule(new InputModule(new HeadlessInputDevice { Dpi = 100f }));
        host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        host.AddModule(new TweenModule());
        host.AddModule(new RenderModule(graphics ?? new HeadlessGraphics { KeepLastFrame = false }));
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_steady?.Dispose();
        m_art?.Dispose();
    }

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

    /// <summary>A steady frame of the map with its ground, scenery and sprites.</summary>
    [Benchmark]
    public void SteadyFrameWithArt()
    {
        m_clock.Advance(1.0 / 60);
        m_art!.Step();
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
