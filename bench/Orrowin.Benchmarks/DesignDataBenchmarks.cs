/*
 * Times two reads of design data: the starter set loaded afresh, and a sheet made in Setup, served
 * under one sheet's name and walked row by row. Both go through static state, which each run sets
 * up again before it reads.
 */
extern alias content;

using BenchmarkDotNet.Attributes;
using Orrowin.data;

namespace Orrowin.Benchmarks;

/// <summary>Loading the whole starter set from its binary sheets, and the sheet reader per 10,000 cells.</summary>
[MemoryDiagnoser]
public class DesignDataBenchmarks
{
    private byte[] m_sheet = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        // 1,000 rows of 10 columns: 10,000 cells, half of them text.
        var rows = new List<(int, IReadOnlyList<string>)>();
        string[] headers = Enumerable.Range(0, 10).Select(i => "Column " + i).ToArray();
        for (int r = 0; r < 1000; r++)
        {
            rows.Add((r + 2, Enumerable.Range(0, 10).Select(c => c % 2 == 0 ? "text " + (r % 50) : "").ToArray()));
        }
        m_sheet = content::Orrowin.Content.SheetBinaryWriter.WriteSheet(headers, rows);
    }

    [Benchmark]
    public int LoadStarterSet()
    {
        // Without this, data left in static fields by the run before could spare this one the
        // work.
        DesignData.ResetStaticFields();
        return DesignData.LoadAllNow().Objects.Loaded;
    }

    [Benchmark]
    public int Read10000Cells()
    {
        ExcelDatabase.SetBuiltInSource(name => name == "_Data_Combos" ? m_sheet : null);
        ExcelTextDatabase.InitExcelCell(150);
        ExcelTextDatabase.ExcelRow_Init(5);
        int filled = 0;
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCombos))
        {
            // Column 0 holds "text 0" to "text 49" 20 times over: 20 × (10 × 6 + 40 × 7) = 6,800
            // characters for the 1,000 rows.
            filled += row["Column 0"]!.cellData.Length;
        }
        ExcelDatabase.SetBuiltInSource(null);
        return filled;
    }
}
