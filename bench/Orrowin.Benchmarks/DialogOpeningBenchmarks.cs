using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.Benchmarks;

/// <summary>
/// The main dialogs opened over the camp-sized level the way the game opens them: the energy dialog made from
/// its template, filled, laid out and drawn for one frame, then closed; the settings and the live-event dialog
/// (the shipped Desert event with 12 tiers) kept between openings as the game keeps them, shown, filled again
/// and laid out. "SettingsFresh" is the settings dialog made from its template at every opening, as it was. The job "First" times the first opening of a process (each launch a new process, so the code runs as
/// the game's first opening finds it); "Later" the openings after it. Goal: every opening under 1 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "First")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, id: "Later")]
public class DialogOpeningBenchmarks
{
    private static readonly string[] s_rewards = ["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Chest_Wood_2", "Egg_Azure"];

    private HudBench m_bench = null!;
    private SceneObject m_canvas = null!;
    private Component_WUI_ModalLiveEvent? m_live;
    private Component_WUI_ModalSettings? m_settings;

    [Params("Settings", "SettingsFresh", "LiveEvent", "Energy")]
    public string Dialog { get; set; } = "Settings";

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        SaveDialogTemplates.Register();
        EventDialogViews.Register();
        EnergyViews.Register();
        Currencies.Init();
        CurrentDesertEvent();
        m_canvas = new SceneObject(m_bench.Host, "DialogCanvas");
        m_canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        m_bench.Frame();
    }

    private static void CurrentDesertEvent()
    {
        QoLiveEventResponse record = QoEventContent.GetLocalEvent("Desert") ?? throw new InvalidOperationException("no shipped Desert record");
        long start = QoEventManager.ServerNowSeconds() - 3600;
        record.TeaserStartDateTimestamp += start;
        record.StartDateTimestamp += start;
        record.EndDateTimestamp += start;
        record.RewardData = new LiveEventRewardRO("bench", Enumerable.Range(0, 12).Select(i => new LiveEventRewardTierRO(100 * (i + 1), s_rewards[i % s_rewards.Length])).ToList());
        if (!QoEventDefinition.TryCreate(record, null, out QoEventDefinition? definition, out string error))
        {
            throw new InvalidOperationException(error);
        }
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        QoEventManager.GetEventSaveDataForCurrentEvent()!.m_eventProgress = 230;
    }

    [Benchmark]
    public void Open()
    {
        switch (Dialog)
        {
            case "Settings":
                {
                    m_settings ??= Orrowin.data.PrefabDB.GetPrefab(Modal_Settings.k_templateName)!.Instantiate(m_canvas).GetComponent<Component_WUI_ModalSettings>()!;
                    m_settings.SceneObject.SetActive(true);
                    m_settings.InitFromDefinition(ModalDialogDefinition.Create(Modal_Settings.k_templateName).SetPersist(true));
                    m_bench.Frame();
                    m_settings.SceneObject.SetActive(false);
                    break;
                }
            case "SettingsFresh":
                {
                    SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(Modal_Settings.k_templateName)!.Instantiate(m_canvas);
                    dialog.GetComponent<Component_WUI_ModalSettings>()!.InitFromDefinition(ModalDialogDefinition.Create(Modal_Settings.k_templateName));
                    m_bench.Frame();
                    dialog.Destroy();
                    break;
                }
            case "Energy":
                {
                    SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(ModalEnergyInfoDefinition.k_template)!.Instantiate(m_canvas);
                    dialog.GetComponent<Component_WUI_ModalEnergyInfo>()!.InitFromDefinition(new ModalEnergyInfoDefinition());
                    m_bench.Frame();
                    dialog.Destroy();
                    break;
                }
            default:
                {
                    m_live ??= Orrowin.data.PrefabDB.GetPrefab(EventDialogViews.k_liveEventTemplate)!.Instantiate(m_canvas).GetComponent<Component_WUI_ModalLiveEvent>()!;
                    m_live.SceneObject.SetActive(true);
                    m_live.InitFromDefinition(ModalDialogDefinition.Create(EventDialogViews.k_liveEventTemplate).SetPersist(true));
                    m_bench.Frame();
                    m_live.SceneObject.SetActive(false);
                    break;
                }
        }
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        QoEventManager.ResetStaticFields();
        m_bench.Dispose();
    }
}
