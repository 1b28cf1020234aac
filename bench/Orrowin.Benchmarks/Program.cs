using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Orrowin.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--camp-loop")
        {
            return CampLoop(args);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// "--camp-loop OBJECTS SECONDS": the camp frame of <see cref="CampFrameBenchmarks"/> stepped in a plain loop for
    /// a profiler to watch (dotnet-trace, dotnet-counters), printing the mean frame and what it allocated.
    /// </summary>
    private static int CampLoop(string[] args)
    {
        int objects = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : CampFrameBenchmarks.k_objects;
        double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        var camp = new CampFrameBenchmarks { Objects = objects };
        camp.Setup();
        // Frames and the fixed reference workload take turns, a fifth of a second each, so that both see the same load.
        var reference = new CampFrameReference();
        reference.Setup();
        long frames = 0, references = 0;
        double frameSeconds = 0, referenceSeconds = 0;
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        while (total.Elapsed.TotalSeconds < seconds)
        {
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < 0.2)
            {
                camp.CampFrame();
                frames++;
            }
            frameSeconds += watch.Elapsed.TotalSeconds;
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < 0.2)
            {
                reference.ReferenceWorkload();
                references++;
            }
            referenceSeconds += watch.Elapsed.TotalSeconds;
        }
        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        double frameMs = frameSeconds * 1000 / frames, referenceMs = referenceSeconds * 1000 / references;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{camp.ObjectCount} objects: {frames} frames, {frameMs:0.000} ms a frame ({frameMs / referenceMs:0.00} x the reference workload's {referenceMs:0.000} ms), {(double)allocated / frames:0.0} B allocated a frame"));
        camp.Cleanup();
        return 0;
    }
}
