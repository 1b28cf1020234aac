using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Orrowin.Benchmarks;

/// <summary>
/// Cold start of the whole game: from starting the desktop program ("--headless", on a fresh data folder each
/// time) to the first frame of the camp after the full start-up (first scene, login with every service and the
/// start-up packs, game loader and its 38 data-load steps, world map, camp board), and the process's exit.
/// Three programs side by side in one run: the published game as a player gets it (this machine's publish
/// profile: trimmed, ReadyToRun, single compressed file; goal under 0.5 s), the Release build started through
/// its apphost (goal under 2 s), and a plain .NET hello-world, the baseline the ratios are to. The programs are
/// built or published once before the runs.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ColdStartBenchmarks
{
    private string m_program = "";
    private string m_published = "";
    private string m_hello = "";
    private string m_dataRoot = "";

    private static string Exe(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    /// <summary>The publish profile of this machine (the game's profiles: linux-x64, win-x64, osx-arm64, osx-x64).</summary>
    private static string Profile() =>
        (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx-" : "linux-")
        + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        string project = Path.Combine(root, "src", "Orrowin.Desktop");
        Run("dotnet", ["build", project, "-c", "Release", "--nologo", "-v", "q"], root, TimeSpan.FromMinutes(5));
        m_program = Path.Combine(project, "bin", "Release", "net10.0", Exe("Orrowin"));
        Run("dotnet", ["publish", project, "-p:PublishProfile=" + Profile(), "--nologo", "-v", "q"], root, TimeSpan.FromMinutes(10));
        m_published = Path.Combine(root, "out", "publish", Profile(), Exe("Orrowin"));
        string hello = Path.Combine(root, "bench", "Orrowin.HelloStart");
        Run("dotnet", ["build", hello, "-c", "Release", "--nologo", "-v", "q"], root, TimeSpan.FromMinutes(5));
        m_hello = Path.Combine(hello, "bin", "Release", "net10.0", Exe("Orrowin.HelloStart"));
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

    [Benchmark(Baseline = true)]
    public void HelloWorldStart() => Run(m_hello, [], Path.GetDirectoryName(m_hello)!, TimeSpan.FromSeconds(60));

    [Benchmark]
    public void PublishedStartToFirstCampFrame() => RunGame(m_published);

    [Benchmark]
    public void ProcessStartToFirstCampFrame() => RunGame(m_program);

    private void RunGame(string program)
    {
        string data = Path.Combine(m_dataRoot, Guid.NewGuid().ToString("N"));
        Run(program, ["--headless", "--data", data], Path.GetDirectoryName(program)!, TimeSpan.FromSeconds(60));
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
