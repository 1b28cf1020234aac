using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.levels.maps;

namespace Orrowin.Benchmarks;

/// <summary>Reading the camp's map with its eight premium lands from the built-in resources (tilesets cached, as after the first load).</summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private static readonly string[] s_additive = Enumerable.Range(2, 8).Select(n => "Levels/Level_Home - Add PL" + n).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        ExcelDatabase.ResetStaticFields();
        MapData.Load("Level_Home", s_additive);
    }

    [Benchmark]
    public int ReadCampWithAdditiveMaps() => MapData.Load("Level_Home", s_additive).fogDict.Count;
}
