using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.Game.Tests.save;

/// <summary>What a steady camp autosave allocates on every thread for its export and its store write.</summary>
public sealed class AutosaveAllocationTests : SaveTestBase
{
    /// <summary>
    /// A grown camp's record: 2,000 named objects and 500 cells, most of them plain (placed, nothing more) as in a
    /// played camp, every 500th object and 50th cell with every part, and a 40 × 30 fog grid.
    /// </summary>
    private static SaveData_Level Camp()
    {
        SaveData_Level camp = records.ParallelExportTests.Camp(2000);
        for (int i = 0; i < camp.m_drawnObjectsData!.Count; i++)
        {
            if (i % 500 != 0)
            {
                camp.m_drawnObjectsData[i] = new SaveData_DrawnObject
                {
                    m_guid = 3_000_000_000UL + (ulong)i,
                    m_prefabName = "Tree_" + (i % 7),
                    m_exists_position = true,
                    m_position = new System.Numerics.Vector3(i % 60, i / 60, 0),
                };
            }
            camp.m_drawnObjectsData[i].m_prefabName = "Tree_" + (i % 7);
        }
        // A camp-sized fog grid: its export is a key-value object per column and entry, written into the text after.
        camp.m_boardData!.m_fogMapData!.m_fogMap = Enumerable.Range(0, 40).Select(x => Enumerable.Range(0, 30).Select(y => (Orrowin.board.FogGroupID)((x + y) % 5)).ToArray()).ToArray();
        List<SaveData_Cell> cells = camp.m_boardData.m_cellsData;
        for (int i = 0; i < cells.Count; i++)
        {
            if (i % 50 != 0)
            {
                cells[i] = new SaveData_Cell { m_xIndex = cells[i].m_xIndex, m_yIndex = cells[i].m_yIndex };
            }
        }
        return camp;
    }

    /// <summary>
    /// A new player's camp as the window's first minutes leave it: 45 plain objects, 68 cells of which a few are
    /// dead land, a 24 × 24 fog grid with unlocked maps, 15 goals.
    /// </summary>
    private static SaveData_Level NewPlayersCamp()
    {
        SaveData_Level camp = records.ParallelExportTests.Camp(45);
        for (int i = 0; i < camp.m_drawnObjectsData!.Count; i++)
        {
            camp.m_drawnObjectsData[i] = new SaveData_DrawnObject
            {
                m_guid = 3_000_000_000UL + (ulong)i,
                m_prefabName = "Tree_" + (i % 7),
                m_exists_position = true,
                m_position = new System.Numerics.Vector3(i % 9, i / 9, 0),
            };
        }
        camp.m_boardData!.m_fogMapData = new SaveData_FogMap
        {
            m_fogMap = Enumerable.Range(0, 24).Select(x => Enumerable.Range(0, 24).Select(y => (Orrowin.board.FogGroupID)((x + y) % 5)).ToArray()).ToArray(),
            m_unlockedFogArea = ["Add_1", "Add_2"],
            m_unlockedFogAreaGroup = ["G1"],
        };
        List<SaveData_Cell> cells = camp.m_boardData.m_cellsData;
        cells.RemoveRange(68, cells.Count - 68);
        for (int i = 0; i < cells.Count; i++)
        {
            if (i % 8 != 0)
            {
                cells[i] = new SaveData_Cell { m_xIndex = cells[i].m_xIndex, m_yIndex = cells[i].m_yIndex };
            }
        }
        camp.m_goals = Enumerable.Range(0, 15).Select(i => new SaveData_Goal { m_localID = "goal_" + i, m_timesDoneSoFar = i }).ToList();
        return camp;
    }

    /// <summary>
    /// A new player's camp autosave, once its kept texts are grown, allocates little but the row's own text (2 bytes
    /// a character): before, the fog grid's key-value object per column and entry, the goals' objects and their
    /// text, and the dead cells' objects came to about 55 KB more for a row of about 48 KB; now about 5 KB.
    /// </summary>
    [Fact]
    public async Task A_steady_new_players_camp_autosave_exports_little_beside_its_row()
    {
        var excess = new List<long>();
        for (int round = 0; round < 6; round++)
        {
            SaveData_Level camp = NewPlayersCamp();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            QoSyncObject exported = (await camp.UseAwaitExport(CancellationToken.None, 3))!;
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(camp.LastExportWasParallel);
            excess.Add(bytes - 2L * exported.WriteToJson().Length);
        }
        Assert.All(excess.Skip(3), e => Assert.InRange(e, long.MinValue, 12 * 1024));
    }

    /// <summary>
    /// A steady autosave's save of the player's record on the main thread (its export, the batch, the store's
    /// batch) writes the record's text straight into a kept text: beside the text's own string, what is left is
    /// the nested records' key-value objects.
    /// </summary>
    [Fact]
    public void A_steady_autosave_saves_the_player_record_without_its_key_value_object()
    {
        StartStore();
        QoSyncManager.SetEnabled(true);
        var excess = new List<long>();
        for (int round = 0; round < 6; round++)
        {
            SaveData_PlayerData record = records.PlayerRecordValues.Player();
            long before = GC.GetAllocatedBytesForCurrentThread();
            QoSaveLoad.Save([new KeyValuePair<string, IBinarySerialization>(QoSaveLoad.k_playerData, record)], null, SyncType.Asynchronous);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            string text = QoSaveLoad.LoadObject(QoSaveLoad.k_playerData)!.WriteToJson();
            Assert.Equal(records.PlayerRecordValues.Player().ToJson(), text);
            excess.Add(bytes - 2L * text.Length);
        }
        // About 17 KB is left in Debug: the shop's, the quest's, the chests' and the event's key-value objects,
        // exported for their text; 28 KB while the whole record was exported as a key-value object.
        Assert.All(excess.Skip(2), e => Assert.InRange(e, long.MinValue, 22 * 1024));
    }

    /// <summary>
    /// Beyond the level row's own text (the game state's copy of the camp, which every reader of the file may
    /// hold on to), a steady autosave's export and write keep to their kept texts and bytes: before, the cells'
    /// key-value objects, the frame's texts and the row's UTF-8 copy for SQLite came to over 1 MB more.
    /// </summary>
    [Fact]
    public async Task A_steady_camp_autosave_exports_and_writes_its_row_in_kept_storage()
    {
        QoSyncManagerSQLite store = StartStore();
        var excess = new List<long>();
        for (int round = 0; round < 5; round++)
        {
            SaveData_Level camp = Camp();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            string text = (await camp.UseAwaitExport(CancellationToken.None, 4))!.WriteToJson();
            bool written = false;
            store.ExecuteSyncCommand(new SaveServerAction([new QoKeyValuePair(QoSyncManager.k_levelHome, text)]), (status, _) => written = status.returnCode == ReturnCode.Success);
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(written);
            Assert.Equal(text, Rows()[QoSyncManager.k_levelHome]);
            excess.Add(bytes - (2L * text.Length + 64));
        }
        Assert.Equal(5, store.Database!.RowsBoundFromKeptBytes);
        // The kept texts grow over the first rounds, to the largest slice each job was handed. What is left (about
        // 65 KB here; 125 KB while the fog grid, the goals and the dead cells were key-value objects, 1.35 MB before
        // the kept texts) is mostly the few full objects' nested records, exported as key-value objects before their
        // text is written.
        Assert.All(excess.Skip(3), e => Assert.InRange(e, long.MinValue, 256 * 1024));
    }
}
