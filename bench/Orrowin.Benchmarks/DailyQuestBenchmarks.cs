using BenchmarkDotNet.Attributes;
using Orrowin.liveops;
using Orrowin.objects;

namespace Orrowin.Benchmarks;

/// <summary>
/// A camp frame with Zore's ship and its progress popup up (the quest looked at, objects to hand in on the board):
/// the ship's and the popup's per-frame work (visibility, counts, the give button's pip) must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DailyQuestBenchmarks
{
    private HudBench m_bench = null!;

    /// <summary>Without the ship the same frame gives the camp's own cost to compare.</summary>
    [Params(true, false)]
    public bool ShipUp { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        if (ShipUp)
        {
            var quests = new DailyQuestManager();
            quests.quest.isEnabled = true;
            quests.quest.playerHasLookedAtQuest = true;
            quests.quest.lastRefreshTime = DateTime.UtcNow;
            quests.quest.activeQuestInfo = new DailyQuestActiveInfo
            {
                questId = "DQ_Bench",
                questTextKey = DailyQuestManager.QUEST_TEXT_KEYS[0],
                requestedItemId = "Dreamflower_1",
                requestedItemCount = 50,
                collectedItemCount = 3,
                rewardedItemId = "Magic_Coin_1_Root",
                rewardItemCount = 3,
            };
            DrawnObject ship = DrawnObject.Create(DailyQuestManager.k_shipTemplate, CreateReason.QuestShip)!;
            ship.SetRootPosition(DailyQuestManager.k_ZoreSpawnPoint.X, DailyQuestManager.k_ZoreSpawnPoint.Y);
            ship.MainInitialization();
            Component_DailyQuest_Ship.Of(ship)!.QuestManager = quests;
            for (int i = 0; i < 20; i++)
            {
                DrawnObject flower = DrawnObject.Create("Dreamflower_1")!;
                flower.SetRootPosition(DailyQuestManager.k_ZoreSpawnPoint.X - 3f - i * 0.4f, DailyQuestManager.k_ZoreSpawnPoint.Y - 3f);
                flower.MainInitialization();
            }
        }
        for (int i = 0; i < 300; i++)
        {
            m_bench.Frame();
        }
        if (ShipUp && DailyQuestManager.GetShip() is { } up && Component_DailyQuest_Ship.Of(up)?.progressPopup is not { GiveButtonShowing: true })
        {
            throw new InvalidOperationException("the quest popup is not up with its give button");
        }
    }

    [Benchmark]
    public void CampFrameWithQuestPopup() => m_bench.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
