using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.records;

namespace Orrowin.Benchmarks;

/// <summary>
/// The double-items dialog of an over event over the camp-sized level: opening it on a record of 5 and of 12
/// tiers, every one reached and a spin's result saved (the bar, the discs with their reward icons, the
/// wheels restored, and the frame that lays them out). It opens once per ended event, so the goal is only
/// to stay well under a frame.
/// </summary>
[MemoryDiagnoser]
public class EndOfEventDialogBenchmarks
{
    private static readonly string[] k_rewards = ["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Premium_1_Root", "Chest_Wood_2", "Egg_Verdant"];

    private HudBench m_bench = null!;
    private Component_WUI_ModalLiveEvent_DoubleItems m_dialog = null!;
    private EventRewardPopupDefinition m_definition = null!;

    [Params(5, 12)]
    public int Tiers;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        var record = new SaveData_Event
        {
            m_eventId = "Bench_1",
            m_eventName = "Bench",
            m_rewardProgressThresholds = [.. Enumerable.Range(1, Tiers).Select(i => i * 100)],
            m_rewardIds = [.. Enumerable.Range(0, Tiers).Select(i => k_rewards[i % k_rewards.Length])],
            m_eventProgress = Tiers * 100,
            spinTime = 1,
            doubleItem = [.. Enumerable.Range(0, Tiers).Select(i => i < 3)],
        };
        m_definition = EventRewardPopupDefinition.Create(EventRewardPopupDefinition.Type.DOUBLE_REWARD, record);
        EndOfEventViews.Register();
        var canvas = new SceneObject(m_bench.Host, "DialogCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(EventRewardPopupDefinition.k_doubleItemsTemplate)!.Instantiate(canvas);
        m_dialog = dialog.GetComponent<Component_WUI_ModalLiveEvent_DoubleItems>()!;
        m_dialog.InitFromDefinition(m_definition);
        m_bench.Frame();
    }

    /// <summary>One opening: the discs, icons and wheels made again from the record, and the frame that lays them out.</summary>
    [Benchmark]
    public void OpenDoubleItems()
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
