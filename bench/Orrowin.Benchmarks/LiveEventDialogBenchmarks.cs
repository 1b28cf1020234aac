using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.ui.dialogs;

namespace Orrowin.Benchmarks;

/// <summary>
/// Opening the live-event dialog over the camp-sized level with the shipped Desert event current, its tiers
/// made 5 or 12: the texts, the dividers and reward discs made again with their object icons, the current
/// reward shown, and the frame that lays it out. Goal: well under a frame at 12 tiers.
/// </summary>
[MemoryDiagnoser]
public class LiveEventDialogBenchmarks
{
    private static readonly string[] s_rewards = ["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Chest_Wood_2", "Egg_Azure"];

    private HudBench m_bench = null!;
    private Component_WUI_ModalLiveEvent m_dialog = null!;
    private readonly ModalDialogDefinition m_definition = ModalDialogDefinition.Create(EventDialogViews.k_liveEventTemplate);

    [Params(5, 12)]
    public int Tiers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        QoLiveEventResponse record = QoEventContent.GetLocalEvent("Desert") ?? throw new InvalidOperationException("no shipped Desert record");
        long start = QoEventManager.ServerNowSeconds() - 3600;
        record.TeaserStartDateTimestamp += start;
        record.StartDateTimestamp += start;
        record.EndDateTimestamp += start;
        record.RewardData = new LiveEventRewardRO("bench", Enumerable.Range(0, Tiers).Select(i => new LiveEventRewardTierRO(100 * (i + 1), s_rewards[i % s_rewards.Length])).ToList());
        // The bench loads no level rows: the record's names are checked by the content tool and the tests.
        if (!QoEventDefinition.TryCreate(record, null, out QoEventDefinition? definition, out string error))
        {
            throw new InvalidOperationException(error);
        }
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        QoEventManager.GetEventSaveDataForCurrentEvent()!.m_eventProgress = 230;
        EventDialogViews.Register();
        var canvas = new SceneObject(m_bench.Host, "DialogCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(EventDialogViews.k_liveEventTemplate)!.Instantiate(canvas);
        m_dialog = dialog.GetComponent<Component_WUI_ModalLiveEvent>()!;
        OpenDialog();
        if (m_dialog.rewardDiscs.Length != Tiers || m_dialog.progressDividers.Length != Tiers - 1)
        {
            throw new InvalidOperationException("the dialog did not lay out " + Tiers + " tiers");
        }
    }

    /// <summary>Opening: filled from the event, dividers and discs made again, and the frame that lays them out.</summary>
    [Benchmark]
    public void OpenDialog()
    {
        m_dialog.InitFromDefinition(m_definition);
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
