using BenchmarkDotNet.Attributes;
using Orrowin.ui.dialogs;

namespace Orrowin.Benchmarks.ui;

/// <summary>
/// The camp-name filter on a clean name (the whole search runs: every start, every length up to the longest
/// listed name) of 20 and of 200 characters. Goal: far below a frame, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class NameFilterBenchmarks
{
    private const string k_short = "Sunny Dragon Glade 7";
    private static readonly string s_long = string.Concat(Enumerable.Repeat("Misty Valley Haven 2 ", 10))[..200];

    [GlobalSetup]
    public void Setup()
    {
        // The lists are read once, on first use.
        if (ProfanityCheck.IsProfane(k_short) || ProfanityCheck.IsProfane(s_long))
        {
            throw new InvalidOperationException("the benchmark's names must be clean, so that the whole search runs");
        }
    }

    [Benchmark]
    public bool IsProfane_20() => ProfanityCheck.IsProfane(k_short);

    [Benchmark]
    public bool IsProfane_200() => ProfanityCheck.IsProfane(s_long);
}
