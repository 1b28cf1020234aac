using BenchmarkDotNet.Attributes;
using Orrowin.economy.shops;
using Orrowin.economy.store;

namespace Orrowin.Benchmarks;

/// <summary>
/// The gem pack screen over the camp-sized level with the shipped store packs (one row each, icons and bonus
/// items attached): a steady frame of the open screen, and a reopening (every row refreshed). Goal: the steady
/// frame allocates nothing beyond the level's own frame.
/// </summary>
[MemoryDiagnoser]
public class GemPackScreenBenchmarks
{
    private HudBench m_bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        // The store catalogue is read by its own data-load step, which the bench does not run.
        if (PremiumCurrencyPackDefinition.Definitions.Count == 0)
        {
            PremiumCurrencyPackDefinition.LoadDefinitions();
        }
        Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
        if (Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Count == 0)
        {
            throw new InvalidOperationException("the gem pack screen built no rows");
        }
    }

    /// <summary>60 steady frames (one second) of the open screen.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void SteadyFrame()
    {
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    /// <summary>The screen opened again while it shows: every row's sold-out state and amount refreshed, one frame.</summary>
    [Benchmark]
    public void Reopen()
    {
        Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
