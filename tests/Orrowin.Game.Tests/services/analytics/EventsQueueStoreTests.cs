using System.Globalization;
using System.Text.Json.Nodes;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;
using Orrowin.save.storage;
using Orrowin.services.analytics.uplink;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The collector's event queue on the device: a queued event is appended to the journal (the queue's file is not
/// rewritten for it), the whole list goes to the file on a worker once a batch has gathered, a file of the earlier
/// form reads with the journal's lines after it, and a kill at any moment loses at most the event being written.
/// </summary>
public sealed class EventsQueueStoreTests : FoundationTestBase
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-events-queue-" + Guid.NewGuid().ToString("N"));

    public EventsQueueStoreTests() => Directory.CreateDirectory(m_folder);

    public override void Dispose()
    {
        base.Dispose();
        KillTests.TryDelete(m_folder);
    }

    private UplinkCore Core(string folder) => new(() => new MemoryPreferences(), folder, TimeProvider.System, m_host.MainThread.Enqueue, static () => false,
        static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));

    private string FilePath => Path.Combine(m_folder, UplinkCore.k_eventsFile);

    private string JournalPath => Path.Combine(m_folder, UplinkCore.k_eventsJournalFile);

    private static Dictionary<string, string> Data(int n) => new() { ["n"] = n.ToString(CultureInfo.InvariantCulture) };

    private static string Event(string id) => "{\"id\":\"" + id + "\",\"name\":\"ev\",\"time\":\"2026-01-01T00:00:00.0000000+00:00\",\"customer_id\":\"\",\"data\":{}}";

    private void Frames(UplinkCore core)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(15);
        do
        {
            m_host.Step();
            Thread.Sleep(1);
        }
        while (core.IsCompacting && DateTime.UtcNow < end);
        Assert.False(core.IsCompacting, "the queue was never written back");
    }

    [Fact]
    public void A_queued_event_appends_only_its_line_and_a_batch_of_them_goes_to_the_file_on_a_worker()
    {
        using UplinkCore core = Core(m_folder);
        core.EnqueueEvent("ev", Data(1));
        Assert.False(File.Exists(FilePath));
        string first = File.ReadAllText(JournalPath);
        Assert.StartsWith("1\t{\"id\":\"" + core.Events[0].id + "\",\"name\":\"ev\"", first, StringComparison.Ordinal);
        Assert.EndsWith("\"data\":{\"n\":\"1\"}}\n", first, StringComparison.Ordinal);

        for (int n = 2; n <= UplinkCore.k_batch; n++)
        {
            core.EnqueueEvent("ev", Data(n));
        }
        Frames(core);
        JsonObject stored = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(UplinkCore.k_batch, (int)stored["number"]!);
        Assert.Equal(core.Events.Select(e => e.id), stored["events"]!.AsArray().Select(e => (string)e!["id"]!));
        Assert.Equal(0, new FileInfo(JournalPath).Length);

        // The next event goes to the journal again; the file stays as it was.
        string file = File.ReadAllText(FilePath);
        core.EnqueueEvent("ev", Data(UplinkCore.k_batch + 1));
        Frames(core);
        Assert.Equal(file, File.ReadAllText(FilePath));
        Assert.StartsWith((UplinkCore.k_batch + 1).ToString(CultureInfo.InvariantCulture) + "\t", File.ReadAllText(JournalPath), StringComparison.Ordinal);
        using UplinkCore again = Core(m_folder);
        Assert.Equal(core.Events.Select(e => e.id), again.Events.Select(e => e.id));
    }

    public static TheoryData<string, string[]> StoredFiles => new()
    {
        // The earlier form, a plain array holding no journal line: every whole journal line it lacks follows it.
        { "[" + Event("a") + "," + Event("b") + "]", ["a", "b", "c", "d"] },
        // The file holds the journal up to line 2; "a" left the queue since.
        { "{\"number\":2,\"events\":[" + Event("b") + "]}", ["b", "c", "d"] },
        // No file: the journal alone.
        { "", ["a", "b", "c", "d"] },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void The_stored_file_reads_with_the_journals_newer_events_after_it_skipping_repeats_and_a_torn_line(string file, string[] expected)
    {
        if (file.Length > 0)
        {
            File.WriteAllText(FilePath, file);
        }
        File.WriteAllText(JournalPath, "1\t" + Event("a") + "\n2\t" + Event("b") + "\n3\t" + Event("c") + "\n4\t" + Event("d") + "\n5\t" + Event("e")[..30]);
        using (UplinkCore core = Core(m_folder))
        {
            Assert.Equal(expected, core.Events.Select(e => e.id));
            // The torn line ends before the next event's line starts.
            core.EnqueueEvent("ev", Data(6));
        }
        using (UplinkCore again = Core(m_folder))
        {
            Assert.Equal(expected.Length + 1, again.Events.Count);
            Assert.Equal("6", again.Events[^1].data["n"]);
        }
        Assert.DoesNotContain(m_engineLog, l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error);
    }

    /// <summary>
    /// The kill program queues numbered events (compactions running meanwhile) and prints each once queued; it is
    /// killed at a random moment, before and past the cap. The queue read back holds every printed event of the last
    /// <see cref="UplinkCore.k_maxEvents"/>, once each, and at most the one being written besides.
    /// </summary>
    [Fact]
    public void Killed_at_any_moment_the_queue_loses_at_most_the_event_being_written()
    {
        var random = new Random(61);
        Parallel.For(0, 6, new ParallelOptions { MaxDegreeOfParallelism = 3 }, run =>
        {
            string folder = Path.Combine(m_folder, "run-" + run.ToString(CultureInfo.InvariantCulture));
            int killAfter;
            lock (random)
            {
                killAfter = random.Next(20, UplinkCore.k_maxEvents - 50);
            }
            (int printed, string output) = PayQueueStoreTests.KillAfter(folder, killAfter, "--events-queue", "event-");
            Assert.True(printed >= killAfter, "the program stopped early: " + output);
            List<int> read;
            using (UplinkCore core = Core(folder))
            {
                read = core.Events.Select(e => int.Parse(e.data["n"], CultureInfo.InvariantCulture)).ToList();
            }
            Assert.True(read.Count == read.Distinct().Count(), "events read twice");
            // A kill lands a little after the count was reached, perhaps past the cap, which keeps the newest.
            int first = Math.Max(1, printed - UplinkCore.k_maxEvents + 2);
            List<int> lost = Enumerable.Range(first, printed - first + 1).Except(read).ToList();
            Assert.True(lost.Count == 0, "lost events after " + printed + " printed: " + string.Join(" ", lost.Take(10)));
            Assert.True(read.All(n => n <= printed + 1), "unknown events: " + string.Join(" ", read.TakeLast(3)));
            Assert.True(read.Count <= UplinkCore.k_maxEvents, read.Count + " events");
        });
    }
}
