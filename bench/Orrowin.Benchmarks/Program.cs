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
        if (args.Length > 0 && args[0] is "--camp-frames" or "--map-frames" or "--hud-frames")
        {
            return CountFrames(args);
        }
        if (args.Length > 0 && args[0] == "--first-autosave")
        {
            int rounds = Array.IndexOf(args, "--rounds") is int at and > 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 40;
            double play = Array.IndexOf(args, "--play") is int from and > 0 && from + 1 < args.Length ? double.Parse(args[from + 1], CultureInfo.InvariantCulture) : 0;
            return FirstAutosave(atOnce: args.Contains("--at-once"), Math.Max(rounds, 3), play, cold: args.Contains("--cold"), everyRound: args.Contains("--every-round"));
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

    /// <summary>
    /// "--camp-frames OBJECTS FRAMES", "--map-frames FRAMES", "--hud-frames FRAMES": the steady frame of
    /// <see cref="CampFrameBenchmarks"/>, <see cref="WorldMapBenchmarks.SteadyFrame"/> or
    /// <see cref="HudFrameBenchmarks"/> (shown) stepped a fixed number of frames of game time (60 a second), printing
    /// what they allocated in all and per frame, how many frames allocated and the largest: the bytes of a given
    /// stretch of game time, however fast the machine steps it. "--after N" plays N frames first, uncounted; "--log" lists
    /// every frame that made nothing new and still allocated. Each counted frame is also marked in the event source
    /// <see cref="BenchFrameEvents"/>, so that a trace of sampled allocations can be cut into frames.
    /// </summary>
    private static int CountFrames(string[] args)
    {
        string kind = args[0];
        int at = kind == "--camp-frames" ? 2 : 1;
        int count = args.Length > at && !args[at].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[at], CultureInfo.InvariantCulture) : 36_000;
        (string what, Action frame, Action cleanup) = kind switch
        {
            "--map-frames" => MapFrames(),
            "--hud-frames" => HudFrames(),
            _ => CampFramesOf(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : CampFrameBenchmarks.k_objects),
        };
        // "--after N": N frames played first and not counted, so that what happens once in a session (the first
        // dragon into a home, a list's first growth to the board's size) is apart from what every stretch repeats.
        int after = Array.IndexOf(args, "--after") is int afterAt and > 0 && afterAt + 1 < args.Length ? int.Parse(args[afterAt + 1], CultureInfo.InvariantCulture) : 0;
        for (int i = 0; i < after; i++)
        {
            frame();
        }
        // "--log": every frame that made nothing new and still allocated, with its bytes.
        bool logSteady = args.Contains("--log");
        long total = 0, largest = 0, makingBytes = 0;
        int allocating = 0, making = 0, otherAllocating = 0;
        for (int i = 0; i < count; i++)
        {
            long made = Orrowin.Engine.GameHost.CurrentOrNull?.ComponentsMade ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            largest = Math.Max(largest, bytes);
            allocating += bytes > 0 ? 1 : 0;
            // A frame that made a component built something new (a harvest's object, a shot, a dragon back from
            // home): its bytes are that thing's own. The others are the steady frames proper.
            bool madeNew = (Orrowin.Engine.GameHost.CurrentOrNull?.ComponentsMade ?? 0) != made;
            if (madeNew)
            {
                making++;
                makingBytes += bytes;
            }
            else if (bytes > 0)
            {
                otherAllocating++;
                if (logSteady)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {after + i}: {bytes} B"));
                }
            }
            BenchFrameEvents.Log.Frame(after + i, bytes, madeNew ? 1 : 0);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}, {count} frames ({count / 60.0:0} s of game time{(after > 0 ? $", after {after} uncounted" : "")}): {total} B, {(double)total / count:0.00} B a frame; {allocating} frames allocated, the largest {largest} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {making} frames made new objects or effects ({makingBytes} B); the other {count - making}: {total - makingBytes} B, {(double)(total - makingBytes) / Math.Max(1, count - making):0.00} B a frame, {otherAllocating} of them allocated"));
        cleanup();
        return 0;
    }

    private static (string, Action, Action) CampFramesOf(int objects)
    {
        var camp = new CampFrameBenchmarks { Objects = objects };
        camp.Setup();
        return (camp.ObjectCount + " objects in the camp", camp.CampFrame, camp.Cleanup);
    }

    private static (string, Action, Action) MapFrames()
    {
        var map = new WorldMapBenchmarks();
        map.Setup();
        return ("the world map", map.SteadyFrame, map.Cleanup);
    }

    private static (string, Action, Action) HudFrames()
    {
        var hud = new HudFrameBenchmarks { HudShown = true };
        hud.Setup();
        return ("the heads-up display", hud.HudFrame, hud.Cleanup);
    }

    /// <summary>
    /// "--first-autosave": the main thread's share of the first camp autosave in this process, cut into its steps
    /// (the board's record, the first object's, the other objects', the records given back), then the same once
    /// warm: where the first call's extra time goes. The asynchronous autosave's main-thread share is the record's
    /// build (the records are given back on a worker). "--at-once" adds the level record's key-value export between
    /// the objects and the reset: what an autosave saved at once (a purchase's; the session's first, before it took
    /// the workers' export too) does on the main thread before the save worker writes the batch. "--rounds N" builds N times (40 by default; the last is printed as
    /// the warm one), for a profiler to watch. "--play S" plays the camp's frames for S seconds after the first
    /// build, as the game does between the level's load (which builds the record once) and its first autosave.
    /// "--cold" runs over 64 MB of other memory before every build from the second on, so each build finds the
    /// processor's caches as an autosave in play does after a minute of other work. Every build from the second on
    /// comes after one camp frame, the frame before the timer's autosave in play. "--every-round" prints every build.
    /// A build across the workers prints when its split's steps came (<see cref="Orrowin.foundation.framework.SplitWork.StepTimings"/>):
    /// the workers' start after the ask, the work handed out (after the board and the order), the caller's last batch and the end.
    /// </summary>
    private static int FirstAutosave(bool atOnce, int rounds, double playSeconds, bool cold, bool everyRound)
    {
        var camp = new CampFrameBenchmarks();
        camp.Setup();
        Orrowin.levels.Level.FillRecordPools();
        // As a level's load leaves them: the record fill compiled on a worker while the board was built, and the
        // thread pool started (the game's start-up and its saves' exports run on it long before an autosave).
        Orrowin.objects.DrawnObject.CompileRecordFillAhead().Wait();
        if (Environment.GetEnvironmentVariable("ORROWIN_SPLIT_WORKERS") is { Length: > 0 } workersAsked)
        {
            Orrowin.objects.RecordBuildSplit.Current.Workers = int.Parse(workersAsked, CultureInfo.InvariantCulture);
        }
        Parallel.For(0, Environment.ProcessorCount, _ => Thread.Sleep(1));
        byte[] other = cold ? new byte[64 << 20] : [];
        double frameBeforeMs = 0;
        for (int round = 0; round < rounds; round++)
        {
            if (cold && round > 0)
            {
                for (int at = 0; at < other.Length; at += 64)
                {
                    other[at]++;
                }
            }
            // The frame before the timer's autosave, as in play: the level's update of that frame finds the save due
            // next and asks for its workers then (Level.AskForAutoSaveWorkersAhead).
            Orrowin.foundation.framework.SplitWork? askedAhead = null;
            if (round > 0)
            {
                askedAhead = Orrowin.objects.RecordBuildSplit.Current.BeginAhead(Orrowin.objects.DrawnObject.GuidMap.Count);
                long frameStart = Stopwatch.GetTimestamp();
                camp.CampFrame();
                frameBeforeMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            }
            var watch = Stopwatch.StartNew();
            var steps = new List<(string Step, double Ms, double JitMs, long Methods)>();
            TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime(true);
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            void Lap(string step)
            {
                double ms = watch.Elapsed.TotalMilliseconds;
                TimeSpan jitNow = System.Runtime.JitInfo.GetCompilationTime(true);
                long methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount(true);
                steps.Add((step, ms, (jitNow - jit).TotalMilliseconds, methodsNow - methods));
                (jit, methods) = (jitNow, methodsNow);
                watch.Restart();
            }
            // An autosave takes the workers asked for ahead, as the level's record does, while they still wait, and else
            // asks for new ones (the load's build runs the split's code on this thread alone, as Level.WarmRecordBuild does).
            // Workers asked for ahead that lost their cores meanwhile are let go, and the split runs on this thread alone.
            bool letGo = askedAhead is { } waiting && waiting.WaitsForWork(2) && !waiting.WorkersKeptTheirCores;
            using Orrowin.foundation.framework.SplitWork? workers = round == 0 || letGo ? Orrowin.foundation.framework.SplitWork.CallerAlone()
                : askedAhead is { } ahead && ahead.WaitsForWork(2) ? ahead
                : Orrowin.objects.RecordBuildSplit.Current.Begin(Orrowin.objects.DrawnObject.GuidMap.Count);
            if (!ReferenceEquals(workers, askedAhead))
            {
                askedAhead?.Dispose();
            }
            Lap("ask");
            Orrowin.board.Board board = Orrowin.board.Board.Instance!;
            var record = new Orrowin.save.records.SaveData_Level { m_boardData = board.GetSaveDataObject() };
            Lap("board");
            List<Orrowin.objects.DrawnObject> objects = Orrowin.objects.DrawnObject.InGuidOrder();
            record.m_drawnObjectsData = new List<Orrowin.save.records.SaveData_DrawnObject>(objects.Count);
            Lap("order");
            record.m_drawnObjectsData.Add(objects[0].GetSaveDataObject(board));
            Lap("first object");
            // The rest as the level's record takes them: on this thread alone at the level's load (the first build),
            // on the workers too at an autosave.
            Orrowin.objects.DrawnObject.AddLevelFileRecords(objects, 1, board, record.m_drawnObjectsData, workers);
            Lap("other objects");
            Orrowin.foundation.framework.SplitWork.Timings? split = workers?.StepTimings;
            if (atOnce)
            {
                GC.KeepAlive(record.Export());
                Lap("export");
            }
            record.Reset();
            Lap("reset");
            if (round == 0 && playSeconds > 0)
            {
                var played = Stopwatch.StartNew();
                while (played.Elapsed.TotalSeconds < playSeconds)
                {
                    camp.CampFrame();
                }
            }
            if (!everyRound && round != 0 && round != 1 && round != rounds - 1)
            {
                continue;
            }
            Console.WriteLine((everyRound ? string.Create(CultureInfo.InvariantCulture, $"{round,3}:") : round == 0 ? "first: " : round == 1 ? "second:" : "last:  ") + string.Join(", ", steps.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Step} {s.Ms:0.000} ms (JIT {s.JitMs:0.000} ms, {s.Methods} methods)")))
                + string.Create(CultureInfo.InvariantCulture, $", total {steps.Sum(s => s.Ms):0.000} ms, {Orrowin.objects.RecordBuildSplit.Current.LastOnWorkers} objects on workers")
                + (round > 0 ? string.Create(CultureInfo.InvariantCulture, $", the frame before {frameBeforeMs:0.000} ms") : "")
                + (letGo ? ", the workers asked for ahead let go (their cores taken)" : "")
            + (split is { } t ? string.Create(CultureInfo.InvariantCulture, $" [split: workers started {t.WorkersStarted}, first at {t.FirstWorkerStarted:0.000} ms, last at {t.LastWorkerStarted:0.000} ms; work handed out at {t.WorkHandedOut:0.000} ms, the caller's last batch done at {t.CallerDone:0.000} ms, all at {t.Ended:0.000} ms]") : ""));
        }
        camp.Cleanup();
        return 0;
    }
}
