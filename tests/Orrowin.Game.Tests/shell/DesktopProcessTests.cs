using System.Diagnostics;
using System.Runtime.InteropServices;
using Orrowin.Engine.Platform;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The desktop program itself, started as a child process without a window ("--headless --keep-running") on a
/// data folder of the test's own: a second run on that folder is refused, and a quit signal (what a logout, a
/// shutdown or Ctrl+C sends) ends the first run through the same shutdown save as its window's close button.
/// Signals go to the child only.
/// </summary>
public sealed class DesktopProcessTests : IDisposable
{
    private const int k_sigint = 2;
    private const int k_sigterm = 15;
    // Generous: a loaded machine (the suite runs in several processes at once) starts the game slowly.
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(180);

    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-desktop-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
            // A child that is still closing its files: the temporary folder is left for the system to clear.
        }
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (the "SigIgn" mask of /proc/self/status; false where there is none).</summary>
    private static bool IgnoredHere(int signal)
    {
        const string k_status = "/proc/self/status";
        if (!File.Exists(k_status))
        {
            return false;
        }
        string? mask = File.ReadLines(k_status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))?["SigIgn:".Length..].Trim();
        return mask != null && (ulong.Parse(mask, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static string ProgramPath()
    {
        // tests/Orrowin.Game.Tests/bin/<config>/<tfm>/ → src/Orrowin.Desktop/bin/<config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Orrowin.Desktop", "bin", here.Parent.Name, here.Name, "Orrowin.dll");
    }

    /// <summary>A headless run of the game on the test's folder, its output gathered line by line.</summary>
    private sealed class Child : IDisposable
    {
        private readonly List<string> m_lines = new();

        public Child(string folder, params string[] extra)
            : this(new[] { "--headless", "--data", folder }.Concat(extra))
        {
        }

        /// <summary>The program with exactly these arguments.</summary>
        public Child(IEnumerable<string> args)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(ProgramPath())!,
            };
            foreach (string a in args.Prepend(ProgramPath()))
            {
                start.ArgumentList.Add(a);
            }
            Process = Process.Start(start)!;
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get
            {
                lock (m_lines)
                {
                    return string.Join("\n", m_lines);
                }
            }
        }

        private void Add(string? line)
        {
            if (line != null)
            {
                lock (m_lines)
                {
                    m_lines.Add(line);
                }
            }
        }

        public void WaitFor(string text)
        {
            DateTime end = DateTime.UtcNow + s_limit;
            while (!Output.Contains(text, StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < end && !Process.HasExited, "the game never printed \"" + text + "\":\n" + Output);
                Thread.Sleep(20);
            }
        }

        public int Exit()
        {
            Assert.True(Process.WaitForExit(s_limit), "the game did not end:\n" + Output);
            Process.WaitForExit(); // the output's last lines
            return Process.ExitCode;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
            }
            Process.Dispose();
        }
    }

    [Theory]
    [InlineData(k_sigterm)]
    [InlineData(k_sigint)]
    public void A_second_run_on_the_folder_is_refused_and_a_quit_signal_saves_like_a_window_close_and_frees_the_folder(int signal)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return; // quit signals are a POSIX matter
        }
        // A program started from a background job of a shell without job control finds SIGINT ignored, and keeps
        // it so, as programs do; the child inherits that from this process.
        Assert.SkipWhen(IgnoredHere(signal), "signal " + signal + " is ignored by this test process, and so by its child");
        string store = Path.Combine(m_folder, Orrowin.save.storage.sqlite.QoSyncManagerSQLite.DB_NAME + ".db");
        using var first = new Child(m_folder, "--keep-running", "--frames", "100000");
        first.WaitFor(HeadlessRunLine.k_firstFrame);

        using (var second = new Child(m_folder))
        {
            Assert.Equal(3, second.Exit());
            Assert.Contains("in use by another run", second.Output);
            Assert.DoesNotContain(HeadlessRunLine.k_firstFrame, second.Output);
        }
        Assert.False(first.Process.HasExited);

        string beforeSignal = first.Output;
        Assert.Equal(0, SendSignal(first.Process.Id, signal));
        Assert.Equal(0, first.Exit()); // not the signal's own ending (128 + its number)
        // The shutdown tasks of a window close: the scene and the player's records saved, then the store flushed.
        Assert.Contains("[Save] Saving essentials.", first.Output[beforeSignal.Length..]);
        Assert.True(File.Exists(store));
        Assert.False(File.Exists(Path.Combine(m_folder, "crash.log")));
        // The player's log beside it holds the run's engine lines, the quit's saves among them.
        string playerLog = File.ReadAllText(Path.Combine(m_folder, "orrowin.log"));
        Assert.Contains("][log] [Save] Saving essentials.", playerLog);

        using var third = new Child(m_folder);
        Assert.Equal(0, third.Exit());
        Assert.Contains(HeadlessRunLine.k_firstFrame, third.Output);
        using DataFolderLock? free = DataFolderLock.TryTake(m_folder, out string? refused, out _);
        Assert.True(free != null, refused);
    }

    [Fact]
    public void Help_lists_every_option_and_an_unknown_option_prints_the_same_usage_and_fails()
    {
        using var help = new Child(["--help"]);
        Assert.Equal(0, help.Exit());
        string usage = help.Output;
        Assert.StartsWith("Usage: Orrowin [options]", usage);
        // Every option of both layers (the game's and the window's) is listed with its meaning.
        foreach (string option in new[] { "--scene", "--level", "--open", "--headless", "--keep-running", "--data", "--server",
                     "--frames", "--screenshot", "--size", "--content", "--version", "--help" })
        {
            Assert.Matches("(?m)^  " + System.Text.RegularExpressions.Regex.Escape(option) + "[ ,].*\\w", usage);
        }

        // The developer scenes are options of the debug panel now: the command line has none of them.
        foreach (string gone in new[] { "--autoplay", "--board-debug", "debugboard", "board-debug", "assets" })
        {
            Assert.DoesNotContain(gone, usage, StringComparison.Ordinal);
        }
        using var demo = new Child(["--scene", "demo"]);
        Assert.Equal(2, demo.Exit());
        Assert.StartsWith("--scene must be camp, level or worldmap, not \"demo\"", demo.Output);

        using var unknown = new Child(["--fullscreen"]);
        Assert.Equal(2, unknown.Exit());
        Assert.StartsWith("Unknown option '--fullscreen'.", unknown.Output);
        Assert.EndsWith(usage, unknown.Output);

        using var badValue = new Child(["--frames", "ten"]);
        Assert.Equal(2, badValue.Exit());
        Assert.StartsWith("--frames needs a positive whole number.", badValue.Output);
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_build()
    {
        using var version = new Child(["--version"]);
        Assert.Equal(0, version.Exit());
        Assert.StartsWith("Orrowin " + AppVersion.Text, version.Output);
        Assert.NotEqual("1.0.0", AppVersion.Text); // the build's own, not the tool chain's default
    }

    [Fact]
    public async Task A_headless_run_against_the_stand_in_server_reaches_the_board()
    {
        // Port 0: the server takes the port the system gives it, so no other program can take it first.
        await using Microsoft.AspNetCore.Builder.WebApplication server = Orrowin.DevServer.DevServer.Build(["--Urls", "http://127.0.0.1:0/"]);
        await server.StartAsync(TestContext.Current.CancellationToken);
        // The start waits on the version check, the sign-in, the store and the events: all real replies.
        using var run = new Child(m_folder, "--server", Orrowin.DevServer.DevServer.Address(server));
        Assert.True(run.Exit() == 0, run.Output);
        Assert.Contains(HeadlessRunLine.k_firstFrame, run.Output);
        Assert.False(File.Exists(Path.Combine(m_folder, "crash.log")));
    }

    /// <summary>The line the headless run prints at the board's first frame (the desktop program's own text).</summary>
    private static class HeadlessRunLine
    {
        public const string k_firstFrame = "first board frame";
    }
}
