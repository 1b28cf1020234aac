using BenchmarkDotNet.Attributes;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// The energy dialog open over the camp-sized level, energy below its cap so its countdown and the energy
/// bar's countdown run. Goal: a steady frame allocates nothing; the countdown's text is made again only when
/// the shown second changes (once in 60 frames).
/// </summary>
[MemoryDiagnoser]
public class EnergyDialogBenchmarks
{
    private HudBench m_bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new HudBench();
        Currencies.Init();
        Currencies.Energy = 41;
        Currencies.s_nextEnergyTime = (ulong)(Currencies.NowUnixSeconds() + 250);
        EnergyViews.Register();
        var canvas = new SceneObject(m_bench.Host, "EnergyCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(ModalEnergyInfoDefinition.k_template)!.Instantiate(canvas);
        dialog.GetComponent<Component_WUI_ModalEnergyInfo>()!.InitFromDefinition(new ModalEnergyInfoDefinition());
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    /// <summary>60 steady frames (one second) of the open dialog: its countdown text changes once.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void SteadyFrame()
    {
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
