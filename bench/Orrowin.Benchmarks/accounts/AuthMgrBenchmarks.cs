using BenchmarkDotNet.Attributes;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.foundation.framework;

namespace Orrowin.Benchmarks.accounts;

/// <summary>
/// The sign-in facade's frame work: an idle frame (nothing queued, no token request), the main-thread
/// dispatcher's idle drain, one action added and run, and 4 threads adding 1,000 actions each before one drain.
/// </summary>
[MemoryDiagnoser]
public class AuthMgrBenchmarks
{
    private const int k_threads = 4;
    private const int k_perThread = 1_000;

    private GameHost m_host = null!;
    private AuthMgr m_mgr = null!;
    private EngineMainThreadDispatcher m_dispatcher = null!;
    private readonly Action m_action = static () => { };
    private int m_ran;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new ManualClock());
        m_mgr = AuthMgr.Instance;
        m_dispatcher = EngineMainThreadDispatcher.Instance;
        m_host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void IdleFrame() => m_mgr.Frame();

    [Benchmark]
    public void DispatcherIdleDrain() => m_dispatcher.Drain();

    [Benchmark]
    public void AddOneAndRun()
    {
        m_mgr.AddNextFrame(m_action);
        m_mgr.Frame();
    }

    [Benchmark(OperationsPerInvoke = k_threads * k_perThread)]
    public int AddFromFourThreadsThenRun()
    {
        m_ran = 0;
        Action count = () => m_ran++;
        Parallel.For(0, k_threads, new ParallelOptions { MaxDegreeOfParallelism = k_threads }, _ =>
        {
            for (int i = 0; i < k_perThread; i++)
            {
                m_mgr.AddNextFrame(count);
            }
        });
        m_mgr.Frame();
        return m_ran;
    }
}
