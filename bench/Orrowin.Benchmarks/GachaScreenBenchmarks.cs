using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// The event gacha's screen over the camp-sized level, with the shipped Frost event current: opening it (the
/// texts and the eight object icons attached and laid out, one frame) and a steady frame with its countdown
/// and cost running. Goal: the steady frame allocates nothing; its texts are made again only when the shown
/// second changes (once in 60 frames).
/// </summary>
[MemoryDiagnoser]
public class GachaScreenBenchmarks
{
    private HudBench m_bench = null!;
    private Component_WUI_Gacha m_screen = null!;
    private readonly ModalDialogDefinition m_definition = ModalDialogDefinition.Create(QoGachaManager.k_templateName);

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        QoLiveEventResponse record = QoEventContent.GetLocalEvent("Frost") ?? throw new InvalidOperationException("no shipped Frost record");
        long start = QoEventManager.ServerNowSeconds() - 3600;
        record.TeaserStartDateTimestamp += start;
        record.StartDateTimestamp += start;
        record.EndDateTimestamp += start;
        // The bench loads no level rows: the record's names are checked by the content tool and the tests.
        if (!QoEventDefinition.TryCreate(record, null, out QoEventDefinition? definition, out string error))
        {
            throw new InvalidOperationException(error);
        }
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        // A free draw half an hour ago: the countdown runs.
        QoEventManager.GetEventSaveDataForCurrentEvent()!.m_timeOfLastFreeGacha = QoEventManager.ServerNow().AddMinutes(-30).ToFileTimeUtc();
        GachaShopView.Register();
        var canvas = new SceneObject(m_bench.Host, "GachaCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        SceneObject screen = Orrowin.data.PrefabDB.GetPrefab(QoGachaManager.k_templateName)!.Instantiate(canvas);
        m_screen = screen.GetComponent<Component_WUI_Gacha>()!;
        m_screen.InitFromDefinition(m_definition);
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    /// <summary>The icons go, so that opening attaches and lays out every one again.</summary>
    [IterationSetup(Target = nameof(OpenScreen))]
    public void EmptyIcons()
    {
        var icons = new List<Component_WUI_DrawnObjectIcon>();
        m_screen.SceneObject.GetComponentsInChildren(icons, includeInactive: true);
        foreach (Component_WUI_DrawnObjectIcon icon in icons)
        {
            icon.CleanDrawn();
        }
        m_bench.Frame();
    }

    /// <summary>Opening: the texts, the chests and samples attached, and the frame that lays them out.</summary>
    [Benchmark]
    public void OpenScreen()
    {
        m_screen.InitFromDefinition(m_definition);
        m_bench.Frame();
    }

    /// <summary>60 steady frames (one second) of the open screen: its countdown text changes once.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void SteadyFrame()
    {
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
