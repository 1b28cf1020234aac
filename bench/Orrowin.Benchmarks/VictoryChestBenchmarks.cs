using BenchmarkDotNet.Attributes;
using Orrowin.economy.loot;
using Orrowin.foundation.time;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.save.storage;

namespace Orrowin.Benchmarks;

/// <summary>
/// The victory chest screens over the camp-sized level with the shipped chests: steady frames of the entry
/// button with one chest unlocking (its timer and slider), of the chest room holding a ready chest, an
/// unlocking one and a locked one, and of the speed-up panel counting down. Goal: no bytes per frame beyond the
/// level's own frame (texts change once a second, events fire on changes only). And one grant's save: a chest
/// collected into the camp, its slot emptied and the camp saved with the player record in one flush.
/// </summary>
[MemoryDiagnoser]
public class VictoryChestBenchmarks
{
    private HudBench m_bench = null!;
    private DateTime m_now;
    private string m_basic = "";

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_now = new DateTime(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        m_bench = new HudBench();
        QoDate.Clock = () => m_now.AddSeconds(m_bench.Clock.Seconds);
        // Level rewards open: the button shows.
        WorldMapManager.vadodadTowerTotals[WorldMapManager.k_towerLevelRewards] = 1;
        WorldMapManager.vadodadTowersDestroyedByType[WorldMapManager.k_towerLevelRewards] = 1;
        m_basic = "VictoryChest_T1";
        FillSlots();
        Component_WUI_VictoryChestsEntryButton.ShowChestHUD(false);
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    private void FillSlots()
    {
        VictoryChestManager.DeleteChestsInventory();
        VictoryChestManager.AddNewChestToInventory(m_basic);
        VictoryChestManager.AddNewChestToInventory(m_basic);
        VictoryChestManager.AddNewChestToInventory(m_basic);
        VictoryChestVO ready = VictoryChestManager.chestsInventory[0];
        ready.m_hasStartedUnlocking = true;
        ready.m_timeUnlockStarted = QoDate.UtcNow.AddDays(-1);
        VictoryChestManager.chestsInventory[1].m_hasStartedUnlocking = true;
        VictoryChestManager.chestsInventory[1].m_timeUnlockStarted = QoDate.UtcNow;
    }

    private void Frames()
    {
        for (int i = 0; i < 60; i++)
        {
            m_bench.Frame();
        }
    }

    /// <summary>60 frames (one second) of the entry button with a chest unlocking.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void EntryButtonFrame()
    {
        Component_WUI_ModalVictoryChestRoom.CloseWindow();
        Frames();
    }

    /// <summary>60 frames of the open chest room: a ready, an unlocking and a locked chest.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void ChestRoomFrame()
    {
        Component_WUI_VictoryChestsEntryButton.Current!.Event_Pressed();
        Frames();
    }

    /// <summary>60 frames of the speed-up panel for the unlocking chest.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void SpeedUpPanelFrame()
    {
        Component_WUI_ModalVictoryChestRoom.Instance?.chestItems[1].ShowPurchaseConfirmation();
        Frames();
    }

    /// <summary>The ready chest collected into the camp: the chest placed, the slot emptied, the camp and the player record saved together.</summary>
    [Benchmark]
    public void GrantSave()
    {
        VictoryChestScreens.GiveOutAndCollect(0, false);
        m_bench.Frame();
        FillSlots();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
        QoDate.Clock = static () => DateTime.UtcNow;
    }
}
