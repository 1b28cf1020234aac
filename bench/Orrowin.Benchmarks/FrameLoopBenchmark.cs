using BenchmarkDotNet.Attributes;
using Orrowin.Engine;

namespace Orrowin.Benchmarks;

/// <summary>One frame of a host with 10,000 components whose updates do nothing: the loop's own cost.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int k_components = 10_000;

    private sealed class Idle : Component
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    private ManualClock m_clock = null!;
    private GameHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(m_clock);
        for (int i = 0; i < k_components; i++)
        {
            new SceneObject(m_host, "idle" + i).AddComponent(new Idle());
        }
        // The first frame starts every component; the measured frames are steady ones.
        m_clock.Advance(1.0 / 60.0);
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Step()
    {
        m_clock.Advance(1.0 / 60.0);
        m_host.Step();
    }
}
