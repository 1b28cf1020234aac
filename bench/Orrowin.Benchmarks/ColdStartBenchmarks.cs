using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orrowin.Benchmarks;

/// <summary>
/// Cold start of the whole game: from starting the Release desktop program ("--headless", on a fresh data
/// folder each time) to the first frame of the camp after the full start-up (first scene, login with every
/// service and the start-up packs, game loader and its 38 data-load steps, world map, camp board), and the
/// process's exit. Goal: under 2 s. The program is built in Release once before the runs.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ColdStartBenchmarks
{
    private string m_program = "";
    private string m_dataRoot = "";

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        string project = Path.Combine(root, "src", "Orrowin.Desktop");
        Run("dotnet", ["build", project, "-c", "Release", "--nologo", "-v", "q"], root, TimeSpan.FromMinutes(5));
        m_program = Path.Combine(project, "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Orrowin.exe" : "Orrowin");
        m_dataRoot = Path.Combine(Path.GetTempPath(), "orrowin-coldstart-" + Environment.ProcessId);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(m_dataRoot))
        {
            Directory.Delete(m_dataRoot, true);
        }
    }

    [Benchmark]
    public void ProcessStartToFirstCampFrame()
    {
        string data = Path.Combine(m_dataRoot, Guid.NewGuid().ToString("N"));
        Run(m_program, ["--headless", "--data", data], Path.GetDirectoryName(m_program)!, TimeSpan.FromSeconds(60));
    }

    private static void Run(string file, string[] args, string folder, TimeSpan limit)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not finish within " + limit);
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(file + " exited with " + process.ExitCode + ":\n" + output.Result + errors.Result);
        }
    }

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Orrowin.sln")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new DirectoryNotFoundException("Orrowin.sln not found above " + AppContext.BaseDirectory);
    }
}
