using BenchmarkDotNet.Attributes;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;

namespace Orrowin.Benchmarks;

/// <summary>
/// A steady second of the level's display with every live-event widget up: the side button, the event clock,
/// the mission bar and the offer button, the event live on a clock that stands still (the texts do not
/// change). Sixty frames: every widget's once-a-second poll runs once. Goal: the widgets allocate nothing (each
/// text is written only when what it shows changes; the polls reuse their waits): the same bytes as the frames
/// with the widgets off.
/// </summary>
[MemoryDiagnoser]
public class EventHudFrameBenchmarks
{
    private const int k_frames = 60;
    private HudBench m_bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        // The camp's row, as the level table holds it in the game (the camp's dragon power is read from it).
        Orrowin.levels.LevelDataManager.LevelData[Orrowin.shell.Globals.k_homeLevelID] = m_bench.Level.Data;
        var record = new QoLiveEventResponse
        {
            ID = "Bench_1",
            Name = "Level_Event_Bench",
            TeaserStartDateTimestamp = 1_000,
            StartDateTimestamp = 2_000,
            EndDateTimestamp = 2_000 + 3 * 86_400,
            RewardData = new LiveEventRewardRO("r", [new LiveEventRewardTierRO(10, "Chest_Wood_1")]),
            CustomParameters = new QoEventCustomData
            {
                levelName = "Level_Event_Bench",
                dragonPowerThreshold = 0,
                offerItems = [new QoEventRewardItem { PrefabName = "Egg_Azure", Amount = 1 }],
            },
        };
        var now = DateTime.UnixEpoch.AddSeconds(5_000);
        QoEventManager.CurrentDefinition = new QoEventDefinition(record, () => now);
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        // Every widget up with its text, as in the event level.
        hud.EventSideButton!.Button!.SetActive(true);
        hud.EventSideButton.UpdateState();
        hud.CountdownClock!.SetActive(true);
        hud.EventCountdown!.Init();
        hud.EventMissionBar!.Bar!.SetActive(true);
        hud.EventMissionBar.ShowProgress(1, 3);
        hud.EventOfferButton!.Button!.SetActive(true);
        hud.EventOfferButton.UpdateTime();
        for (int i = 0; i < k_frames; i++)
        {
            Frame(hud);
        }
        if (!WidgetsUp)
        {
            hud.EventSideButton.Enabled = false;
            hud.EventOfferButton.Enabled = false;
            hud.EventCountdown.Enabled = false;
            hud.EventMissionBar.Enabled = false;
        }
    }

    /// <summary>With the event widgets off, the same frames give the scene's own cost (and bytes) to compare.</summary>
    [Params(true, false)]
    public bool WidgetsUp { get; set; }

    private void Frame(InLevel_UIEventHandler hud)
    {
        m_bench.Frame();
        if (!WidgetsUp)
        {
            return;
        }
        // What the polls do in the event level, every frame here (the bench's camp is no event level).
        hud.EventSideButton!.UpdateState();
        hud.EventMissionBar!.ShowProgress(1, 3);
        hud.EventOfferButton!.UpdateTime();
    }

    /// <summary>One frame of the display with the event widgets' work.</summary>
    [Benchmark(OperationsPerInvoke = k_frames)]
    public void EventHudFrame()
    {
        InLevel_UIEventHandler hud = InLevel_UIEventHandler.Current!;
        for (int i = 0; i < k_frames; i++)
        {
            Frame(hud);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HudLiveEvent.Source = static () => null;
        m_bench.Dispose();
    }
}
