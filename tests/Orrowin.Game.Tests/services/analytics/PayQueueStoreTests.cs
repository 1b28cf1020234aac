using System.Diagnostics;
using System.Globalization;
using Orrowin.Engine.Web;
using Orrowin.Game.Tests.foundation;
using Orrowin.Game.Tests.save;
using Orrowin.save.storage;
using Orrowin.services.analytics.lintrove;
using Orrowin.services.analytics.uplink;

namespace Orrowin.Game.Tests.services.analytics;

/// <summary>
/// The pay-report queue on the device: a queued report is appended to the journal (the preferences are not
/// written for it), the whole list goes back under the preferences key on a later frame, a stored list of the
/// earlier form reads with the journal's lines after it, and a kill at any moment loses at most the report
/// being written.
/// </summary>
public sealed class PayQueueStoreTests : FoundationTestBase
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-pay-queue-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferences m_prefs = new();

    public PayQueueStoreTests() => Directory.CreateDirectory(m_folder);

    public override void Dispose()
    {
        base.Dispose();
        KillTests.TryDelete(m_folder);
    }

    private UplinkCore Core(IPreferencesStore prefs) => new(() => prefs, m_folder, TimeProvider.System, m_host.MainThread.Enqueue, static () => false,
        static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off)));

    private static PayInfoReq Report(string order) => new() { user_id = 7, version = "1.0", order_id = order, item_name = "gems_medium", price = 499, currency = "USD", target_api = 2 };

    private static string Line(string order) =>
        "{\"user_id\":7,\"version\":\"1.0\",\"order_id\":\"" + order + "\",\"item_name\":\"gems_medium\",\"price\":499,\"currency\":\"USD\",\"target_api\":2}";

    private string JournalPath => Path.Combine(m_folder, UplinkCore.k_payJournalFile);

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
    public void A_queued_report_writes_only_its_line_and_the_whole_list_goes_back_under_the_key_on_a_later_frame()
    {
        m_prefs.SetString(UplinkCore.k_payKey, "[" + Line("order-1") + "]");
        m_prefs.Save();
        using UplinkCore core = Core(m_prefs);
        Assert.Single(core.PayReports);

        core.EnqueuePay(Report("order-2"));
        Assert.Equal(1, m_prefs.SaveCount);
        Assert.Equal("1\t" + Line("order-2") + "\n", File.ReadAllText(JournalPath));
        Assert.Equal(["order-1", "order-2"], core.PayReports.Select(r => r.order_id));

        Frames(core);
        Assert.Equal(["order-1", "order-2"], LintroveJson.ReadList(m_prefs.GetString(UplinkCore.k_payKey)).Select(r => r.order_id));
        Assert.Equal(2, m_prefs.SaveCount);
        Assert.Equal(0, new FileInfo(JournalPath).Length);
    }

    [Fact]
    public void The_stored_list_reads_with_the_journals_new_reports_after_it_skipping_repeats_acknowledged_orders_and_a_torn_line()
    {
        // A stored list holding reports up to number 2; a journal whose first lines are as old (one of them dropped
        // from the list since), then an acknowledged order, a new one, and a last line a kill tore.
        m_prefs.SetString(UplinkCore.k_payKey, "[" + Line("order-1") + "," + Line("order-2") + "]");
        m_prefs.SetInt(UplinkCore.k_payNumberKey, 2);
        m_prefs.SetString(UplinkCore.k_acknowledgedKey, "[\"pay:order-3\"]");
        File.WriteAllText(JournalPath, "1\t" + Line("order-0") + "\n2\t" + Line("order-2") + "\n3\t" + Line("order-3") + "\n4\t" + Line("order-4") + "\n5\t"
            + Line("order-5")[..40]);
        using (UplinkCore core = Core(m_prefs))
        {
            Assert.Equal(["order-1", "order-2", "order-4"], core.PayReports.Select(r => r.order_id));
            // The torn line ends before the next report's line starts.
            core.EnqueuePay(Report("order-6"));
        }
        // Read without the stored list (nor its number and acknowledged orders): the journal's every whole line.
        using (UplinkCore again = Core(new MemoryPreferences()))
        {
            Assert.Equal(["order-0", "order-2", "order-3", "order-4", "order-6"], again.PayReports.Select(r => r.order_id));
        }
        Assert.DoesNotContain(m_engineLog, l => l.Level == Orrowin.foundation.logging.EngineLogLevel.Error);
    }

    [Fact]
    public void Past_the_cap_the_list_read_back_keeps_the_newest()
    {
        var reports = Enumerable.Range(1, UplinkCore.k_maxPayReports).Select(i => Report("stored-" + i.ToString(CultureInfo.InvariantCulture))).ToList();
        m_prefs.SetString(UplinkCore.k_payKey, LintroveJson.ToJson(reports));
        File.WriteAllText(JournalPath, "1\t" + Line("new-1") + "\n2\t" + Line("new-2") + "\n");
        using UplinkCore core = Core(m_prefs);
        List<PayInfoReq> read = core.PayReports;
        Assert.Equal((UplinkCore.k_maxPayReports, "stored-3", "new-2"), (read.Count, read[0].order_id, read[^1].order_id));
    }

    /// <summary>
    /// The kill program queues numbered reports (compactions running meanwhile) and prints each once queued; it is
    /// killed at a random moment, before and past the cap. The queue read back holds every printed report of the
    /// last <see cref="UplinkCore.k_maxPayReports"/>, and nothing but them and the one being written.
    /// </summary>
    [Fact]
    public void Killed_at_any_moment_the_queue_loses_at_most_the_report_being_written()
    {
        var random = new Random(58);
        Parallel.For(0, 6, new ParallelOptions { MaxDegreeOfParallelism = 3 }, run =>
        {
            string folder = Path.Combine(m_folder, "run-" + run.ToString(CultureInfo.InvariantCulture));
            int killAfter;
            lock (random)
            {
                killAfter = random.Next(20, 900);
            }
            (int printed, string output) = KillAfter(folder, killAfter);
            Assert.True(printed >= killAfter, "the program stopped early: " + output);
            var problems = new List<string>();
            var prefs = new EnginePreferences(new Orrowin.Engine.Prefs.PreferencesStore(Path.Combine(folder, "prefs.json"), problems.Add));
            Assert.Empty(problems);
            List<string> read;
            using (var core = new UplinkCore(() => prefs, folder, TimeProvider.System, static _ => { }, static () => false,
                static () => (new WebRequests(WebEndpoint.Off), new WebRequests(WebEndpoint.Off))))
            {
                read = core.PayReports.Select(r => r.order_id).ToList();
            }
            int first = Math.Max(1, printed - UplinkCore.k_maxPayReports + 2);
            List<string> due = Enumerable.Range(first, printed - first + 1).Select(n => "order-" + n.ToString(CultureInfo.InvariantCulture)).ToList();
            Assert.True(due.All(read.Contains), "lost reports after " + printed + " printed: " + string.Join(" ", due.Except(read).Take(10)));
            string next = "order-" + (printed + 1).ToString(CultureInfo.InvariantCulture);
            Assert.True(read.All(o => o == next || int.Parse(o["order-".Length..], CultureInfo.InvariantCulture) <= printed), "unknown reports: " + string.Join(" ", read.TakeLast(3)));
            Assert.True(read.Count <= UplinkCore.k_maxPayReports, read.Count + " reports");
        });
    }

    /// <summary>Runs the kill program's queue <paramref name="mode"/> in the folder and kills it once it printed its <paramref name="count"/>th "<paramref name="prefix"/>N".</summary>
    internal static (int Printed, string Output) KillAfter(string folder, int count, string mode = "--pay-queue", string prefix = "order-")
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { KillTests.ProgramPath(), mode, folder })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "user-data");
        using Process process = Process.Start(start)!;
        int printed = 0;
        var reached = new ManualResetEventSlim();
        string errors = "";
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                reached.Set();
                return;
            }
            if (e.Data.StartsWith(prefix, StringComparison.Ordinal)
                && Interlocked.Exchange(ref printed, int.Parse(e.Data[prefix.Length..], CultureInfo.InvariantCulture)) + 1 >= count)
            {
                reached.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => errors += e.Data + "\n";
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(reached.Wait(TimeSpan.FromSeconds(60)), "the program did not queue its records: " + errors);
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended; the output says why.
        }
        process.WaitForExit();
        return (Volatile.Read(ref printed), errors);
    }
}
