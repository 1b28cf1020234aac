using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// A level's entry under a real kill: the whole game, headless in a child process (the kill test's program in its
/// entry mode) on a temporary data folder, presses "Play" in a road level's panel and is killed with -9 at a moment
/// between the press and the level's first autosave, then started again on the same folder. The start is inside
/// the level, charged once; killed during the press itself, it is either that or outside with nothing charged.
/// ORROWIN_KILL_RUNS sets the number of kills after the press (4 by default), beside the one during it.
/// </summary>
public sealed partial class EntryKillTests
{
    private const string k_level = "Level_Start_2";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    [GeneratedRegex("^STATE energy=(\\d+) level=(\\S+)$")]
    private static partial Regex StateLine();

    /// <summary>One run of the entry mode; its lines gathered as they come.</summary>
    private sealed class Child : IDisposable
    {
        private readonly List<string> m_lines = new();
        private readonly Process m_process;

        public Child(string folder, bool play)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(KillTests.ProgramPath())!,
            };
            foreach (string a in new[] { KillTests.ProgramPath(), "--enter", Path.Combine(folder, "game"), k_level }.Concat(play ? ["--play"] : Array.Empty<string>()))
            {
                start.ArgumentList.Add(a);
            }
            foreach (string setting in new[] { "ORROWIN_SERVER", Orrowin.foundation.config.EditionSettings.StoreServer, Orrowin.foundation.config.EditionSettings.AppServer,
                         Orrowin.foundation.config.EditionSettings.AnalyticsServer, Orrowin.foundation.config.EditionSettings.AnalyticsAppId, Orrowin.foundation.config.EditionSettings.Collector })
            {
                start.Environment.Remove(setting);
            }
            start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "user-data");
            m_process = Process.Start(start)!;
            m_process.OutputDataReceived += (_, e) => Add(e.Data);
            m_process.ErrorDataReceived += (_, e) => Add(e.Data == null ? null : "ERR " + e.Data);
            m_process.BeginOutputReadLine();
            m_process.BeginErrorReadLine();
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

        /// <summary>The first line that matches, waiting for it.</summary>
        public string Until(Func<string, bool> match, string what)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < s_limit)
            {
                lock (m_lines)
                {
                    if (m_lines.FirstOrDefault(match) is { } line)
                    {
                        return line;
                    }
                }
                Assert.False(m_process.HasExited, "the game ended before " + what + ": " + Tail());
                Thread.Sleep(2);
            }
            throw new TimeoutException("no " + what + " in " + s_limit + ": " + Tail());
        }

        private string Tail()
        {
            lock (m_lines)
            {
                return string.Join("\n", m_lines.TakeLast(8));
            }
        }

        public void Kill()
        {
            try
            {
                m_process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            m_process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            m_process.Dispose();
        }
    }

    private static int Number(string line, string key) =>
        int.Parse(Regex.Match(line, key + "=(\\d+)").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>Presses "Play", kills at the moment given (null: at the press, before it returned), starts again; the state then.</summary>
    private static (int Before, int Cost, int Energy, string Level) KillAndStart(int? afterPlayMs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orrowin-entry-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            int before;
            int cost = -1;
            using (var first = new Child(folder, play: true))
            {
                before = Number(first.Until(l => l.StartsWith("BEFORE ", StringComparison.Ordinal), "the press"), "energy");
                if (afterPlayMs is { } delay)
                {
                    cost = Number(first.Until(l => l.StartsWith("PLAY ", StringComparison.Ordinal), "the press's end"), "cost");
                    Thread.Sleep(delay);
                }
                first.Kill();
            }
            using var second = new Child(folder, play: false);
            Match state = StateLine().Match(second.Until(l => StateLine().IsMatch(l), "the start's state"));
            return (before, cost, int.Parse(state.Groups[1].Value, CultureInfo.InvariantCulture), state.Groups[2].Value);
        }
        finally
        {
            KillTests.TryDelete(folder);
        }
    }

    [Fact]
    public void Killed_between_play_and_the_first_autosave_the_start_is_in_the_level_charged_once()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("ORROWIN_KILL_RUNS"), out int n) && n > 0 ? n : 4;
        var random = new Random(61);
        // From the press's end to well into play: the level loading, its first frames, its first seconds.
        int[] delays = Enumerable.Range(0, runs).Select(i => i == 0 ? 0 : random.Next(0, 4000)).ToArray();
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<(int Delay, (int Before, int Cost, int Energy, string Level) Run)>();
        Parallel.ForEach(delays, new ParallelOptions { MaxDegreeOfParallelism = 2 }, delay => outcomes.Add((delay, KillAndStart(delay))));
        foreach ((int delay, (int before, int cost, int energy, string level)) in outcomes)
        {
            Assert.True(cost >= 1);
            Assert.True((k_level, before - cost) == (level, energy), "killed " + delay + " ms after the press: " + level + " with " + energy + " of " + before + " energy");
        }
    }

    [Fact]
    public void Killed_during_the_press_the_start_is_in_the_level_charged_once_or_outside_with_nothing_charged()
    {
        (int before, _, int energy, string level) = KillAndStart(null);
        Assert.True(level == k_level ? energy < before : energy == before, level + " with " + energy + " of " + before + " energy");
    }
}
