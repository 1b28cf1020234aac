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
        long frames = 0;
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            camp.CampFrame();
            frames++;
        }
        watch.Stop();
        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{camp.ObjectCount} objects: {frames} frames, {watch.Elapsed.TotalMilliseconds / frames:0.000} ms a frame, {(double)allocated / frames:0.0} B allocated a frame"));
        camp.Cleanup();
        return 0;
    }
}
