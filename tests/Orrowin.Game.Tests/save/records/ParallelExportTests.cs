/*
 * Builds large camps in memory and checks that exporting them on worker jobs gives the same data
 * as the plain export on one thread. Camp makes the input. The tests run UseAwaitExport and
 * compare its text with Export, through ByKey where key order may differ, or with
 * ExportOnJobsAsObject, where the text must match exactly. Further tests cover the time budget of
 * a single job, the sizes at which the export switches to jobs, odd records, and cancellation. The
 * slice budget is static, so Dispose puts it back after each test.
 */
using Orrowin.board;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The export on worker jobs gives the sequential export's object, key for key.</summary>
public sealed class ParallelExportTests : FoundationTestBase
{
    /// <summary>
    /// The pacing test changes the static slice budget, so it is set back to the exporter's own
    /// constant here. Otherwise later tests would run with a budget of zero or one minute.
    /// </summary>
    public override void Dispose()
    {
        ExportPacing.SliceBudget = TimeSpan.FromMilliseconds(MultiThreadArrayExporter<SaveData_Cell>.k_sliceBudgetMilliseconds);
        base.Dispose();
    }

    /// <summary>
    /// A camp of the given size: objects with every part and guids above 2^31, one without a template name,
    /// 500 dead cells and a 150 × 150 fog grid.
    /// </summary>
    public static SaveData_Level Camp(int objects)
    {
        // The capacity is only a size hint; the object list is filled below.
        var level = new SaveData_Level { m_currentPoints = 10, m_drawnObjectsData = new List<SaveData_DrawnObject>(objects), m_goals = [RecordValues.Goal()], m_cameraData = RecordValues.Camera() };
        for (int i = 0; i < objects; i++)
        {
            SaveData_DrawnObject o = RecordValues.ObjectFull();
            o.m_guid = 3_000_000_000UL + (ulong)i;
            // The object at index objects / 2 gets an empty name and is dropped by the export.
            // With 2000 objects that is index 1000, so 1999 come out; with 300 it leaves 299.
            o.m_prefabName = i == objects / 2 ? "" : "Tree_" + (i % 7);
            level.m_drawnObjectsData.Add(o);
        }
        var grid = new FogGroupID[150][];
        for (int x = 0; x < 150; x++)
        {
            grid[x] = new FogGroupID[150];
            for (int y = 0; y < 150; y++)
            {
                // Diagonal stripes of the values 0 to 4 make neighbouring grid entries differ, so
                // a swapped or shifted column would show in the text.
                grid[x][y] = (FogGroupID)((x + y) % 5);
            }
        }
        level.m_boardData = new SaveData_Board { m_fogMapData = new SaveData_FogMap { m_fogMap = grid, m_unlockedFogArea = [], m_unlockedFogAreaGroup = [] } };
        for (int i = 0; i < 500; i++)
        {
            SaveData_Cell cell = RecordValues.CellFull();
            // Index and row come from i, so the 500 positions are distinct: cell 10 sits at (10,
            // 0) and cell 499 at (49, 3). Distinct positions matter because cells are keyed by
            // position.
            cell.m_xIndex = i % 150;
            cell.m_yIndex = i / 150;
            level.m_boardData.m_cellsData.Add(cell);
        }
        return level;
    }

    /// <summary>The object's JSON text with every level's keys sorted: key order aside, the parallel export must match.</summary>
    private static string ByKey(QoSyncObject o) => new QoSyncObject(Sorted(o.Data)).WriteToJson();

    /// <summary>
    /// Copies the map with its keys in ordinal order and recurses into nested maps. Other values,
    /// lists included, are carried over as they are, so a difference in list order still fails a
    /// comparison.
    /// </summary>
    private static QoSyncObject.Map Sorted(QoSyncObject.Map map)
    {
        var sorted = new QoSyncObject.Map(map.Count);
        foreach (string key in map.Keys.Order(StringComparer.Ordinal))
        {
            sorted[key] = map[key] is QoSyncObject.Map nested ? Sorted(nested) : map[key];
        }
        return sorted;
    }

    /// <summary>
    /// A zero budget is spent after every record, so one job with 45 records pauses 44 times:
    /// between records, but not after the last. With a minute to spend, the same records give no
    /// pause.
    /// </summary>
    [Fact]
    public async Task A_job_gives_its_thread_back_when_its_time_budget_is_spent_and_never_waits_otherwise()
    {
        List<SaveData_Cell> records = Enumerable.Range(0, 45).Select(i => new SaveData_Cell { m_xIndex = i }).ToList();
        ExportPacing.SliceBudget = TimeSpan.Zero;
        var spent = new MultiThreadArrayExporter<SaveData_Cell>(1, records);
        QoSyncObject cells = await spent.Export(SaveData_Cell.GetGuid);
        Assert.Equal(44, spent.Pauses);
        // The key is x, an underscore and y. Only x is set here, so the keys run from 0_0 to 44_0,
        // still in record order despite the pauses.
        Assert.Equal(records.Select(r => r.m_xIndex + "_0"), cells.GetKeys());

        ExportPacing.SliceBudget = TimeSpan.FromMinutes(1);
        var ample = new MultiThreadArrayExporter<SaveData_Cell>(1, records);
        Assert.Equal(45, (await ample.Export(SaveData_Cell.GetGuid)).GetCount());
        Assert.Equal(0, ample.Pauses);
        // There are more jobs than records, and the first and third share the key 1_0. The
        // duplicate collapses into the first one's place, leaving two keys.
        var few = new MultiThreadArrayExporter<SaveData_Cell>(5, [new SaveData_Cell { m_xIndex = 1 }, new SaveData_Cell { m_xIndex = 2 }, new SaveData_Cell { m_xIndex = 1 }]);
        Assert.Equal(["1_0", "2_0"], (await few.Export(SaveData_Cell.GetGuid)).GetKeys());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public async Task A_2000_object_camp_exports_the_same_on_worker_jobs(int jobs)
    {
        SaveData_Level camp = Camp(2000);
        QoSyncObject sequential = camp.Export();
        QoSyncObject parallel = (await camp.UseAwaitExport(CancellationToken.None, jobs))!;
        // Checked on both sides of HasData, to show that HasData answers from the text without
        // having it read into a map. The reads further down must stay after these checks.
        Assert.True(parallel.IsUnreadText);
        Assert.True(SyncData_Level.HasData(parallel));
        Assert.True(parallel.IsUnreadText);

        Assert.Equal(ByKey(sequential), ByKey(parallel));
        // The parallel export puts the board (1), the objects (2) and the goals (4) at the end,
        // which is why the comparison with the sequential export sorts the keys first.
        Assert.Equal(["1", "2", "4"], parallel.GetKeys().TakeLast(3));
        Assert.Equal((await Camp(2000).ExportOnJobsAsObject(CancellationToken.None, jobs))!.WriteToJson(), parallel.WriteToJson());
        Assert.Equal(1999, parallel.GetSyncObject(2).GetCount());
        Assert.Equal(500, parallel.GetSyncObject(1).GetSyncObject(0).GetCount());
        // Reordering keys does not change the length of a text, so the two must be equally long.
        Assert.Equal(sequential.WriteToJson().Length, parallel.WriteToJson().Length);
    }

    /// <summary>
    /// Goes from records to text, back to records and to text again. The nameless object is already
    /// lost in the first export, so 299 of 300 return and the second text can equal the first.
    /// </summary>
    [Fact]
    public async Task A_camp_exported_on_worker_jobs_reads_back_into_records_that_export_the_same_text()
    {
        SaveData_Level camp = Camp(300);
        string text = (await camp.UseAwaitExport(CancellationToken.None, 4))!.WriteToJson();
        var back = new SaveData_Level();
        back.Import(new QoSyncObject(text));
        Assert.Equal(299, back.m_drawnObjectsData!.Count);
        Assert.Equal(ByKey(camp.Export()), ByKey(back.Export()));
        Assert.Equal(text, (await back.UseAwaitExport(CancellationToken.None, 4))!.WriteToJson());
    }

    [Fact]
    public async Task Cells_sharing_a_position_export_as_the_key_value_export_keeps_them_the_later_one_in_the_earlier_place()
    {
        SaveData_Level camp = Camp(300);
        // The plain cell takes the position of cell 10 and is appended last, so the list holds 501
        // cells for 500 distinct keys.
        SaveData_Cell later = RecordValues.CellPlain();
        (later.m_xIndex, later.m_yIndex) = (camp.m_boardData!.m_cellsData[10].m_xIndex, camp.m_boardData.m_cellsData[10].m_yIndex);
        camp.m_boardData.m_cellsData.Add(later);
        QoSyncObject parallel = (await camp.UseAwaitExport(CancellationToken.None, 4))!;
        Assert.Equal((await camp.ExportOnJobsAsObject(CancellationToken.None, 4))!.WriteToJson(), parallel.WriteToJson());
        QoSyncObject cells = parallel.GetSyncObject(1).GetSyncObject(0);
        Assert.Equal(500, cells.GetCount());
        Assert.Equal(later.GUID, cells.GetKeys().ElementAt(10));
        // Part 2 is empty in the plain cell, which proves that the later cell's value won although
        // it stands in the earlier cell's place.
        Assert.True(cells.GetSyncObject(later.GUID).GetSyncObject(2).IsEmpty());
    }

    /// <summary>The goals and the fog map are written straight into the level's text: the odd records they may hold.</summary>
    [Theory]
    [InlineData("goals sharing an id, one without")]
    [InlineData("no goals")]
    [InlineData("a fog grid with a missing column and unlocked lists holding none")]
    [InlineData("no fog grid nor unlocked lists")]
    [InlineData("a dead cell with an odd multiplier")]
    public async Task The_goals_and_the_fog_map_write_the_text_of_their_key_value_objects(string records)
    {
        // 41 objects is the smallest camp that goes to the worker jobs, which keeps these cases
        // quick.
        SaveData_Level camp = Camp(41);
        SaveData_FogMap fog = camp.m_boardData!.m_fogMapData!;
        switch (records)
        {
            case "goals sharing an id, one without":
                camp.m_goals = [RecordValues.Goal(), new SaveData_Goal { m_localID = "goal_2", m_completed = true }, new SaveData_Goal { m_localID = "goal_1", m_Score = 9 }, new SaveData_Goal()];
                break;
            case "no goals":
                camp.m_goals = [];
                break;
            case "a fog grid with a missing column and unlocked lists holding none":
                fog.m_fogMap![3] = null!;
                // A null between two names tests the separators, and the quotes in the last name
                // test the escaping.
                fog.m_unlockedFogArea = ["Add_1", null!, "Add \"2\""];
                fog.m_unlockedFogAreaGroup = [null!];
                break;
            case "no fog grid nor unlocked lists":
                (fog.m_fogMap, fog.m_unlockedFogArea, fog.m_unlockedFogAreaGroup) = (null, null, null);
                break;
            case "a dead cell with an odd multiplier":
                camp.m_boardData.m_cellsData[7].m_deathSaveData!.m_revivalPointsMultiplier = 0.1f + 0.2f;
                // Cell 8 keeps its death data but has the flag turned off, so the writer has to go
                // by the flag as the key-value export does.
                camp.m_boardData.m_cellsData[8].m_exists_deathComponent = false;
                break;
        }
        QoSyncObject parallel = (await camp.UseAwaitExport(CancellationToken.None, 3))!;
        // Without this check a camp that fell back to the plain export could pass unnoticed.
        Assert.True(camp.LastExportWasParallel);
        Assert.Equal((await camp.ExportOnJobsAsObject(CancellationToken.None, 3))!.WriteToJson(), parallel.WriteToJson());
        // Key 4 holds the goals, and it must report a non-empty object exactly when the camp has
        // goals.
        Assert.Equal(camp.m_goals!.Count > 0, parallel.HoldsNonEmptyObject("4"));
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public async Task Up_to_40_objects_take_the_plain_export_and_41_the_worker_jobs(int objects, bool parallel)
    {
        SaveData_Level level = Camp(objects);
        QoSyncObject result = (await level.UseAwaitExport(CancellationToken.None, 3))!;
        Assert.Equal(parallel, level.LastExportWasParallel);
        Assert.Equal(ByKey(level.Export()), ByKey(result));
    }

    /// <summary>
    /// The texts are compared without sorting, so here key order has to match too. The guids start
    /// at 2^31, one past the largest signed 32-bit value.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public async Task Owned_dragons_export_the_same_on_either_side_of_20(int dragons)
    {
        var owned = new SaveData_OwnedMonsters();
        for (int i = 0; i < dragons; i++)
        {
            SaveData_DrawnObject d = RecordValues.ObjectFull();
            d.m_guid = 2_147_483_648UL + (ulong)i;
            owned.OwnedMonsters.Add(d.m_guid, d);
        }
        QoSyncObject parallel = (await owned.UseAwaitExport(CancellationToken.None, 5))!;
        Assert.Equal(owned.Export().WriteToJson(), parallel.WriteToJson());
    }

    /// <summary>
    /// Covers a camp large enough for jobs, a camp small enough for the plain export, and an empty
    /// dragon record. The token is cancelled beforehand, and each call returns null instead of
    /// throwing.
    /// </summary>
    [Fact]
    public async Task A_cancelled_token_gives_nothing()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.Null(await Camp(41).UseAwaitExport(cancelled.Token, 2));
        Assert.Null(await Camp(3).UseAwaitExport(cancelled.Token, 2));
        var owned = new SaveData_OwnedMonsters();
        Assert.Null(await owned.UseAwaitExport(cancelled.Token, 2));
    }
}
