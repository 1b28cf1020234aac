using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.ui.hud;

namespace Orrowin.Benchmarks;

/// <summary>
/// The selected object's info bar in the camp with its heads-up display: the objects of the selected kind among
/// 2,000 of them (the magnet and the debug tools ask), and a steady frame with a rock shown on the bar (its texts
/// are written only when they change, so the frame allocates nothing for it).
/// </summary>
[MemoryDiagnoser]
public class InfoBarBenchmarks
{
    public const int k_objects = 2000;

    private HudBench m_bench = null!;
    private Component_ObjectInfoBar m_bar = null!;
    private DrawnObject m_shown = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new HudBench();
        m_bar = InLevel_UIEventHandler.Current?.ObjectInfoBar ?? throw new InvalidOperationException("the camp has no info bar");
        Rect bounds = m_bench.Board.BoundsRect;
        MatchObjectDefinition rock = MatchObjectDefinition.Definitions["Stone_1_Root"];
        MatchObjectDefinition flower = MatchObjectDefinition.Definitions["Dreamflower_1"];
        int side = (int)MathF.Ceiling(MathF.Sqrt(k_objects));
        for (int i = 0; i < k_objects; i++)
        {
            // Half of them rocks, the kind the bar shows.
            DrawnObject obj = DrawnObject.Create(i % 2 == 0 ? rock : flower);
            obj.MainInitialization();
            obj.SetRootPosition(bounds.X + bounds.Width * ((i % side) + 0.25f) / side, bounds.Y + bounds.Height * ((i / side) + 0.25f) / side);
            if (i == 0)
            {
                m_shown = obj;
            }
        }
        m_bar.ShowFor(m_shown);
        for (int i = 0; i < 30; i++)
        {
            m_bench.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    [Benchmark]
    public int SelectedKindAmong2000Objects() => m_bar.GM_GetAllSelectedTypeObjects(false)!.Count;

    [Benchmark]
    public void SteadyCampFrameWithTheBar()
    {
        m_bench.Frame();
        m_bar.UpdateActionButtonState();
    }
}
