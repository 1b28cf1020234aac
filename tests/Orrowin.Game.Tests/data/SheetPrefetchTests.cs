using Orrowin.data;
using Orrowin.levels.maps;

namespace Orrowin.Game.Tests.data;

/// <summary>The data load's sheets decoded on a worker: what the load reads from them is what it reads from the bytes.</summary>
public sealed class SheetPrefetchTests : DataTestBase
{
    private static readonly string[] s_tileset = [TiledTileset.k_DataResourceFileName + Orrowin.shell.Game.k_primeTileset];

    /// <summary>Everything a reader of the sheet sees: the header, each row's part, source row and cells, and the text count.</summary>
    private static List<string> Snapshot(string sheetId)
    {
        var seen = new List<string>();
        var loader = sheetId.StartsWith('_') ? ExcelTextDatabaseLoader.ForResources(sheetId) : new ExcelTextDatabaseLoader(sheetId);
        foreach (ExcelRow row in loader)
        {
            seen.Add(row.m_resourceName + " " + row.SourceRow + ": " + string.Join("|", row.Data!.Select(c => c.ColumnIndex + "=" + c.cellData)));
        }
        ExcelTextDatabase db = loader._excelTextDatabase;
        seen.Add(db.NumColumns + " " + string.Join("|", db.Headers ?? []) + " " + string.Join("|", db.KeyIndexDict) + " texts " + loader.CreateStringCnt);
        return seen;
    }

    private static SheetPrefetch BeginAndFinish(Func<string, byte[]?>? read = null)
    {
        var prefetch = SheetPrefetch.Begin(SheetPrefetch.k_loadSheets, s_tileset, ExcelDatabase.BuiltInSource, read);
        SpinWait.SpinUntil(() => prefetch.Finished, TimeSpan.FromSeconds(30));
        Assert.True(prefetch.Finished);
        return prefetch;
    }

    [Fact]
    public void Every_sheet_the_load_reads_from_the_shipped_content_reads_the_same_decoded_on_a_worker()
    {
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.ExcelRow_Init(5);
        string[] sheets = [.. SheetPrefetch.k_loadSheets, .. s_tileset];
        var serial = sheets.ToDictionary(id => id, Snapshot);

        SheetPrefetch prefetch = BeginAndFinish();
        ExcelTextDatabase.Prefetch = prefetch;
        foreach (string id in sheets)
        {
            Assert.Equal(serial[id], Snapshot(id));
        }
        // Every part came decoded, and a part read a second time reads the same from its bytes.
        Assert.Equal(prefetch.PartCount, prefetch.Served);
        Assert.Equal(serial[ExcelTextDatabase.kObjectDefine], Snapshot(ExcelTextDatabase.kObjectDefine));
        Assert.True(serial[ExcelTextDatabase.kObjectDefine].Count > 100);
    }

    [Fact]
    public void The_design_tables_loaded_from_decoded_sheets_equal_the_serial_load()
    {
        static string Tables(DesignDataCounts counts) => counts + "\n" + string.Join(",", MatchObjectDefinition.Definitions.Keys.Order(StringComparer.Ordinal))
            + "\n" + string.Join(",", MonsterDefinition.Definitions.Keys.Order(StringComparer.Ordinal)) + "\n" + MatchObjectDefinition.InactivationMatchObjectDefKey;

        string serial = Tables(DesignData.LoadAllNow());
        var worker = new OwnGame();
        string? decoded = null;
        worker.In(() =>
        {
            ExcelTextDatabase.Prefetch = BeginAndFinish();
            decoded = Tables(DesignData.LoadAllNow());
            // The load's end drops the decoded sheets with its pools.
            Assert.Null(ExcelTextDatabase.Prefetch);
        });
        Assert.Equal(serial, decoded);
        Assert.Empty(m_errors);
    }

    /// <summary>The object sheet's first part cut short in its rows: the worker cannot decode it, nor can the load.</summary>
    private static byte[] CutShort(string part)
    {
        byte[] whole = ExcelDatabase.ReadAssemblyResource(part)!;
        return whole[..(whole.Length * 2 / 3)];
    }

    [Fact]
    public void A_part_the_worker_cannot_decode_is_read_by_its_step_which_reports_it_as_the_serial_load_does()
    {
        const string k_part = "_Data_Object Definitions_1";
        var broken = new Dictionary<string, byte[]> { [k_part] = CutShort(k_part) };
        Func<string, byte[]?> source = name => broken.TryGetValue(name, out byte[]? b) ? b : ExcelDatabase.ReadAssemblyResource(name);

        (List<string> Errors, string Counts) Load(bool prefetch)
        {
            var game = new OwnGame();
            var errors = new List<string>();
            string counts = "";
            void OnLog(Orrowin.foundation.logging.EngineLogLevel level, string text)
            {
                if (level == Orrowin.foundation.logging.EngineLogLevel.Error)
                {
                    errors.Add(text);
                }
            }
            game.In(() =>
            {
                Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
                Orrowin.foundation.logging.EngineLog.WrittenInGame += OnLog;
                ExcelDatabase.SetBuiltInSource(source);
                if (prefetch)
                {
                    ExcelTextDatabase.Prefetch = BeginAndFinish();
                }
                counts = DesignData.LoadAllNow().ToString();
                Orrowin.foundation.logging.EngineLog.WrittenInGame -= OnLog;
            });
            return (errors, counts);
        }

        (List<string> serialErrors, string serialCounts) = Load(prefetch: false);
        (List<string> workerErrors, string workerCounts) = Load(prefetch: true);
        Assert.Contains("load_MatchObjectDefinitions_error", serialErrors);
        Assert.Equal(serialErrors, workerErrors);
        Assert.Equal(serialCounts, workerCounts);
    }

    [Fact]
    public void A_read_that_fails_on_the_worker_or_another_source_leaves_the_part_to_the_load_which_reads_it_whole()
    {
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.ExcelRow_Init(5);
        List<string> serial = Snapshot(ExcelTextDatabase.kObjectDefine);

        // The worker's reads fail: every part is read by the load from the built-in resources.
        SheetPrefetch failing = BeginAndFinish(_ => throw new IOException("disk gone"));
        ExcelTextDatabase.Prefetch = failing;
        Assert.Equal(serial, Snapshot(ExcelTextDatabase.kObjectDefine));
        Assert.Equal(0, failing.Served);

        // Parts decoded from the shipped resources are not used once the game reads its sheets from elsewhere.
        SheetPrefetch shipped = BeginAndFinish();
        ExcelTextDatabase.Prefetch = shipped;
        Sheet("_Data_Combos", "A,B\nx,y\n");
        Assert.Equal(["_Data_Combos 2: 0=x|1=y", "2 A|B [A, 0]|[B, 1] texts 2"], Snapshot(ExcelTextDatabase.kCombos));
        Assert.Equal(0, shipped.Served);
    }
}
