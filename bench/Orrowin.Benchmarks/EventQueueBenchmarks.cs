using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

namespace Orrowin.Benchmarks;

/// <summary>
/// One collector event queued on the device with 500 events waiting (the gate shut, so nothing leaves): the
/// main thread's share of <see cref="UplinkCore.EnqueueEvent"/>, the event's line appended to the queue's
/// journal (a worker writes the whole file back after every batch). <see cref="RewriteWholeFile"/> is the
/// baseline, what the queue did before for every event: the 500 written as JSON to a temporary file renamed
/// over the queue's file. Each iteration starts again from the 500.
/// </summary>
[MemoryDiagnoser]
public class EventQueueBenchmarks
{
    private const int k_waiting = 500;

    private ManualClock m_clock = null!;
    private GameHost m_host = null!;
    private UplinkCore m_core = null!;
    private string m_folder = "";
    private readonly Dictionary<string, string> m_data = new(StringComparer.Ordinal) { ["item"] = "Chest_Wood_1", ["level"] = "Level_Home", ["count"] = "3" };

    [GlobalSetup]
    public void Setup() => m_clock = new ManualClock();

    [IterationSetup]
    public void Fill()
    {
        m_core?.Dispose();
        m_host?.Dispose();
        if (m_folder.Length > 0)
        {
            Directory.Delete(m_folder, recursive: true);
        }
        m_folder = Directory.CreateTempSubdirectory("orrowin-events-bench-").FullName;
        m_host = new GameHost(m_clock);
        m_core = new UplinkCore(static () => new MemoryPreferences(), m_folder, new GameClockTime(m_clock), m_host.MainThread.Enqueue, static () => false,
            static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));
        for (int i = 0; i < k_waiting; i++)
        {
            m_core.EnqueueEvent("merge", m_data);
        }
        DateTime end = DateTime.UtcNow.AddSeconds(30);
        while (m_core.IsCompacting && DateTime.UtcNow < end)
        {
            m_host.Step();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_core.Dispose();
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Benchmark]
    public int Enqueue()
    {
        m_core.EnqueueEvent("merge", m_data);
        return m_core.Events.Count;
    }

    [Benchmark(Baseline = true)]
    public int RewriteWholeFile()
    {
        var events = m_core.Events.ToList();
        events.Add(new QueuedEvent { id = Guid.NewGuid().ToString("N"), name = "merge", time = DateTimeOffset.UtcNow.ToString("O"), data = new(m_data, StringComparer.Ordinal) });
        string path = Path.Combine(m_folder, UplinkCore.k_eventsFile);
        File.WriteAllText(path + ".tmp", LintroveJson.Write(events));
        File.Move(path + ".tmp", path, overwrite: true);
        return events.Count;
    }
}
