using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Orrowin.Engine.Platform;

/// <summary>
/// The start-up's own timeline, for finding what the first frame waits for: each phase of the start marks itself
/// here and, when the trace is on (the desktop's "--trace-start", or the setting ORROWIN_TRACE_START=1), the
/// marks are kept with the time since the process started and the process's processor time (all threads; on a
/// loaded machine the clock time mostly measures the wait for a core), and written out at once when
/// <see cref="Write"/> is called (at the first board frame). Off, a mark is one field read.
/// Marks from other threads are kept too, with their thread named, so work moved off the start path shows where it ran.
/// </summary>
public static class StartTrace
{
    public const string k_setting = "ORROWIN_TRACE_START";

    private static readonly object s_lock = new();
    private static readonly List<(double Ms, double CpuMs, double JitMs, (int Gen0, int Gen1, int Gen2) Collections, string Phase, string Thread)> s_marks = new();
    private static Stopwatch? s_clock;
    private static double s_offsetMs;
    private static int s_mainThread;

    public static bool Enabled => s_clock != null;

    /// <summary>Turns the trace on when asked for (the option or the setting); the first call fixes the main thread.</summary>
    public static void EnableIf(bool asked)
    {
        if (s_clock != null || !(asked || Environment.GetEnvironmentVariable(k_setting) is "1" or "true"))
        {
            return;
        }
        s_mainThread = Environment.CurrentManagedThreadId;
#pragma warning disable RS0030 // the process's start is told in wall-clock time: the trace measures from it
        s_offsetMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        s_clock = Stopwatch.StartNew();
        Mark("runtime up, Main entered");
    }

    /// <summary>Notes that <paramref name="phase"/> has just finished (or begun, as its text says).</summary>
    public static void Mark(string phase)
    {
        if (s_clock is not { } clock)
        {
            return;
        }
        double ms = s_offsetMs + clock.Elapsed.TotalMilliseconds;
        double cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        double jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        (int, int, int) collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        int thread = Environment.CurrentManagedThreadId;
        lock (s_lock)
        {
            s_marks.Add((ms, cpu, jit, collections, phase, thread == s_mainThread ? "" : "thread " + thread.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Writes the marks so far (each with the time since the previous mark of the main thread) and clears them.</summary>
    public static void Write(TextWriter to)
    {
        if (s_clock == null)
        {
            return;
        }
        var text = new StringBuilder();
        lock (s_lock)
        {
            double previous = 0, previousCpu = 0, previousJit = 0;
            (int, int, int) previousCollections = (0, 0, 0);
            foreach ((double ms, double cpu, double jit, (int, int, int) collections, string phase, string thread) in s_marks)
            {
                if (thread.Length == 0)
                {
                    text.AppendFormat(CultureInfo.InvariantCulture, "[start] {0,8:F1} ms  +{1,6:F1}  cpu +{2,6:F1}  jit +{3,5:F1}  {4}", ms, ms - previous, cpu - previousCpu, jit - previousJit, phase);
                    previous = ms;
                    previousCpu = cpu;
                    previousJit = jit;
                }
                else
                {
                    text.AppendFormat(CultureInfo.InvariantCulture, "[start] {0,8:F1} ms  ({1})  {2}", ms, thread, phase);
                }
                AppendCollections(text, previousCollections, collections);
                previousCollections = collections;
                text.Append('\n');
            }
            s_marks.Clear();
        }
        // What the just-in-time compiler (methods the ahead-of-time code did not cover) and the collector did so far, on every thread.
        text.Append("[start] JIT: ").Append(System.Runtime.JitInfo.GetCompiledMethodCount().ToString(CultureInfo.InvariantCulture))
            .Append(" methods compiled in ").Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture))
            .Append(" ms; collections: ").Append(GC.CollectionCount(0).ToString(CultureInfo.InvariantCulture)).Append(" gen0, ")
            .Append(GC.CollectionCount(1).ToString(CultureInfo.InvariantCulture)).Append(" gen1, ")
            .Append(GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture)).Append(" gen2, ")
            .Append((GC.GetTotalAllocatedBytes() / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)).Append(" MB allocated; ")
            .Append(GC.GetTotalPauseDuration().TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture)).Append(" ms paused for the collections\n");
        // What the start has loaded by now: an assembly named here is on the start path (it wants its ahead-of-time code).
        string[] loaded = AppDomain.CurrentDomain.GetAssemblies().Select(static a => a.GetName().Name ?? "?").Order(StringComparer.Ordinal).ToArray();
        text.Append("[start] ").Append(loaded.Length.ToString(CultureInfo.InvariantCulture)).Append(" assemblies loaded: ").AppendJoin(", ", loaded).Append('\n');
        to.Write(text.ToString());
        to.Flush();
    }

    /// <summary>
    /// The collections that ended since the previous mark, by generation ("gc: gen0 1, gen2 1"); nothing when none did.
    /// A collection of a generation counts in the younger ones too, so each generation's own number is the difference.
    /// </summary>
    private static void AppendCollections(StringBuilder text, (int Gen0, int Gen1, int Gen2) before, (int Gen0, int Gen1, int Gen2) after)
    {
        int gen2 = after.Gen2 - before.Gen2;
        int gen1 = after.Gen1 - before.Gen1 - gen2;
        int gen0 = after.Gen0 - before.Gen0 - gen2 - gen1;
        if (gen0 + gen1 + gen2 <= 0)
        {
            return;
        }
        text.Append("  [gc:");
        string separator = " ";
        foreach ((string name, int count) in new[] { ("gen0", gen0), ("gen1", gen1), ("gen2", gen2) })
        {
            if (count > 0)
            {
                text.Append(separator).Append(name).Append(' ').Append(count.ToString(CultureInfo.InvariantCulture));
                separator = ", ";
            }
        }
        text.Append(']');
    }
}
