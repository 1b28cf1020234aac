using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.foundation.time;

namespace Orrowin.Benchmarks;

/// <summary>
/// One second of the timer service while 100 offer countdowns have listeners and none ends: each tick only counts
/// down (aim: no bytes allocated; nothing is rebuilt or stored unless a timer ended).
/// </summary>
[MemoryDiagnoser]
public class BundleTimerBenchmarks
{
    public const int k_timers = 100;

    private readonly ManualClock m_clock = new();
    private readonly DateTime m_now = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
    private GameHost m_host = null!;
    private TimerService m_timers = null!;
    private int m_calls;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(m_clock);
        m_timers = new TimerService(() => m_now, null, new objects.LifeTimerSaveBenchmarks.MemoryStore());
        m_timers.Awake();
        for (int i = 0; i < k_timers; i++)
        {
            string id = "timedbundlechest_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Long enough that no benchmark run reaches the end of any of them.
            m_timers.AddTimer(new TimerData(id, m_now, TimerData.k_maxSeconds, false), true);
            m_timers.AddListener(id, (_, _, _, _) => m_calls++);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public bool TickWith100Timers() => m_timers.Tick();
}
