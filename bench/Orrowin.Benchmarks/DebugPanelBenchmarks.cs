using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// The debug options panel with 250 options: its first opening (rows built, every field read), opening again once
/// built, and a steady frame while it shows (layout, hit test and drawing of what shows; nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class DebugPanelBenchmarks
{
    private GameHost m_host = null!;
    private ManualClock m_clock = null!;
    private DebugPanel m_panel = null!;

    private void NewPanel()
    {
        m_host?.Dispose();
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        var device = new HeadlessInputDevice();
        m_host.AddModule(new InputModule(device));
        m_host.AddModule(new UiModule(new Vector2(1280, 720)));
        DebugOptionRegistry.Current.AddContainer(new DebugPanelBenchOptions());
        m_panel = DebugPanel.Create(m_host);
        m_panel.TriggerEnabled = true;
        device.Move(640, 300);
        Frame();
    }

    private void Frame()
    {
        m_clock.Advance(1.0 / 60);
        m_host.Step();
    }

    [IterationSetup(Target = nameof(FirstOpening))]
    public void SetupFirst() => NewPanel();

    [Benchmark]
    public void FirstOpening() => m_panel.Open();

    [GlobalSetup(Targets = [nameof(OpeningAgain), nameof(SteadyOpenFrame)])]
    public void SetupBuilt()
    {
        NewPanel();
        m_panel.Open();
        // Three categories open, as a tester works: about 30 rows show.
        m_panel.SetExpanded("登录", true);
        m_panel.SetExpanded("关卡", true);
        m_panel.SetExpanded("测试", true);
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void OpeningAgain()
    {
        m_panel.Close();
        m_panel.Open();
    }

    [Benchmark]
    public void SteadyOpenFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();
}
