/*
 * Times event dispatch, keyed lookups and weighted draws, one class for each. A global setup fills
 * the data once, outside the measured time, and the benchmarks then run over it and return a
 * result so the work cannot be optimised away. The listeners register with a static dispatcher,
 * while the tables are instance fields.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>Dispatch of one framework event to 100 listeners.</summary>
[MemoryDiagnoser]
public class EventDispatchBenchmarks
{
    private const string k_event = "bench-event";
    private int m_calls;

    [GlobalSetup]
    public void Setup()
    {
        // Init comes before the registrations, so the count starts from this loop's 100 listeners.
        EventDispatcher.Init();
        for (int i = 0; i < 100; i++)
        {
            EventDispatcher.AddEventListener(k_event, (_, _) => m_calls++);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EventDispatcher.Init();

    [Benchmark]
    public int DispatchTo100Listeners()
    {
        // Each dispatch adds 100 to m_calls, which is never reset, so the returned total keeps
        // growing.
        EventDispatcher.DispatchEvent(k_event, null);
        return m_calls;
    }
}

/// <summary>Keyed reads of the game's lookup tables, hits and misses.</summary>
[MemoryDiagnoser]
public class UberDictionaryBenchmarks
{
    private readonly UberDictionary<string, int> m_byName = new("Definitions", "MatchObjectDefinition");
    private readonly UberDictionary<ulong, int> m_byId = new("GuidMap", "DrawnObject");
    private string[] m_names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        m_names = Enumerable.Range(0, 2000).Select(i => "Object_" + i).ToArray();
        for (int i = 0; i < m_names.Length; i++)
        {
            m_byName.Add(m_names[i], i);
            m_byId.Add((ulong)i, i);
        }
    }

    [Benchmark]
    public int LookupByName() => m_byName[m_names[1234]];

    [Benchmark]
    public int LookupById() => m_byId[1234UL];

    /// <summary>
    /// The stored names run from Object_0 to Object_1999, so this key is absent and the read must
    /// return, not throw.
    /// </summary>
    [Benchmark]
    public int MissingKeyRead() => m_byName["not-there"];
}

/// <summary>Weighted draws of the merge outputs and enemy actions.</summary>
[MemoryDiagnoser]
public class WeightedDrawBenchmarks
{
    private readonly WeightedList<int> m_list = new();
    private readonly ChanceBag<int> m_bag = new();
    private readonly Dictionary<int, float> m_map = new();

    [GlobalSetup]
    public void Setup()
    {
        Globals.Seed(1);
        for (int i = 0; i < 8; i++)
        {
            // Weights run from 1 to 8 and total 36, so element 7 has a chance of 8/36.
            m_list.Add(i, i + 1);
            m_bag.Add(i, i + 1);
            m_map[i] = i + 1;
        }
    }

    [Benchmark]
    public int WeightedListDraw() => m_list.GetRandomElementWeighted();

    [Benchmark]
    public int ChanceBagDraw() => m_bag.Random();

    [Benchmark]
    public int MapDraw() => Globals.RandomElementWeighted(m_map);
}
