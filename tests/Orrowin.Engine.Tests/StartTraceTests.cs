using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

/// <summary>The start-up's timeline ("--trace-start"): marks in order with their times, from any thread, written once with the JIT's and the collector's totals.</summary>
public sealed class StartTraceTests
{
    [Fact]
    public void Marks_are_written_in_order_with_the_worker_named_the_collections_told_and_the_loaded_assemblies_then_cleared()
    {
        StartTrace.EnableIf(asked: true);
        StartTrace.Mark("first phase");
        var worker = new Thread(static () => StartTrace.Mark("worker phase"));
        worker.Start();
        worker.Join();
        GC.Collect();
        StartTrace.Mark("second phase");

        var first = new StringWriter();
        StartTrace.Write(first);
        var second = new StringWriter();
        StartTrace.Write(second);

        string[] lines = first.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A mark after which collections ended (the tests beside this one make theirs too) tells them at its end.
        int a = Array.FindIndex(lines, static l => l.Contains("first phase", StringComparison.Ordinal));
        int w = Array.FindIndex(lines, static l => l.Contains("worker phase", StringComparison.Ordinal));
        int b = Array.FindIndex(lines, static l => l.Contains("second phase", StringComparison.Ordinal));
        Assert.True(a >= 0 && a < w && w < b, first.ToString());
        Assert.Contains("(thread ", lines[w], StringComparison.Ordinal);
        Assert.Contains(" ms  +", lines[b], StringComparison.Ordinal);
        Assert.Contains("Orrowin.Engine", lines[^1], StringComparison.Ordinal);
        Assert.Matches(@"^\[start\] JIT: \d+ methods compiled in [\d.]+ ms; collections: \d+ gen0, \d+ gen1, \d+ gen2, \d+ MB allocated; [\d.]+ ms paused for the collections$", lines[^2]);
        Assert.Matches(@" cpu \+ *[\d.]+  jit \+ *[\d.]+  second phase  \[gc: (gen0 \d+, )?(gen1 \d+, )?gen2 \d+\]$", lines[b]);
        Assert.DoesNotContain("phase", second.ToString(), StringComparison.Ordinal);
    }
}
