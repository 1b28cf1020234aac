using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// The player's log: engine lines reach "orrowin.log" as they are written, the file rotates through a few
/// bounded copies, and a folder it cannot write to costs the log only.
/// </summary>
public sealed class PlayerLogTests : IDisposable
{
    private readonly OwnGame m_game = new();
    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-playerlog-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    private string Aside(int n) => Path.Combine(m_folder, PlayerLog.k_fileName + "." + n);

    [Fact]
    public void Lines_rotate_through_the_kept_copies_and_no_file_outgrows_its_bound()
    {
        const long max = 1000;
        using var log = new PlayerLog(m_folder, max, keptFiles: 2, () => new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        // Each line is 100 bytes (stamp and level 36, text 63, end 1): ten to a file, so 45 lines fill five files,
        // and the oldest two are dropped.
        for (int i = 0; i < 45; i++)
        {
            log.Write(EngineLogLevel.Warning, "line " + i.ToString("D2") + " " + new string('x', 55));
        }

        string current = File.ReadAllText(log.FilePath);
        Assert.StartsWith("[2026-03-01 08:00:00.000Z][warning] line 40 ", current);
        Assert.Contains("line 44 ", current);
        Assert.StartsWith("[2026-03-01 08:00:00.000Z][warning] line 30 ", File.ReadAllText(Aside(1)));
        Assert.StartsWith("[2026-03-01 08:00:00.000Z][warning] line 20 ", File.ReadAllText(Aside(2)));
        Assert.False(File.Exists(Aside(3)));
        foreach (string file in Directory.GetFiles(m_folder))
        {
            Assert.InRange(new FileInfo(file).Length, 1, max);
        }
    }

    [Fact]
    public void A_booted_host_logs_the_engine_lines_until_it_shuts_down()
    {
        using (var host = new GameHost(new ManualClock()))
        {
            PlayerLog log = PlayerLog.Install(host, m_folder);
            EngineLog.Error("the save could not be written");
            // A second boot of the host replaces the log rather than writing it twice.
            PlayerLog again = PlayerLog.Install(host, m_folder);
            Assert.NotSame(log, again);
            EngineLog.Log("after the second boot");
        }
        EngineLog.Log("after the host");

        string text = File.ReadAllText(Path.Combine(m_folder, PlayerLog.k_fileName));
        Assert.Contains("][start] Orrowin " + Orrowin.Engine.Platform.AppVersion.Full, text);
        Assert.Contains("][error] the save could not be written\n", text);
        Assert.Single(text.Split('\n'), l => l.EndsWith("after the second boot", StringComparison.Ordinal));
        Assert.DoesNotContain("after the host", text);
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_lines_and_each_keeps_the_lines_of_no_game()
    {
        string[] folders = [Path.Combine(m_folder, "first"), Path.Combine(m_folder, "second")];
        using var first = new GameHost(new ManualClock());
        using var second = new GameHost(new ManualClock());
        PlayerLog.Install(first, folders[0]);
        PlayerLog.Install(second, folders[1]);

        using (GameContext.OfHost(first).Enter())
        {
            EngineLog.Warning("the first game's line");
        }
        using (GameContext.OfHost(second).Enter())
        {
            EngineLog.Warning("the second game's line");
        }
        // This test's own game is neither host's.
        m_game.In(static () => EngineLog.Warning("the test's line"));
        // Work that carries no game: a thread started with nothing flowing, on no host.
        var outside = new Thread(static () => EngineLog.Error("a line of no game"));
        using (ExecutionContext.SuppressFlow())
        {
            outside.Start();
        }
        outside.Join();

        string[] texts = folders.Select(f => File.ReadAllText(Path.Combine(f, PlayerLog.k_fileName))).ToArray();
        Assert.Equal([true, false], texts.Select(t => t.Contains("the first game's line", StringComparison.Ordinal)));
        Assert.Equal([false, true], texts.Select(t => t.Contains("the second game's line", StringComparison.Ordinal)));
        Assert.All(texts, t => Assert.DoesNotContain("the test's line", t));
        Assert.All(texts, t => Assert.Contains("][error] a line of no game\n", t));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_costs_the_log_not_the_game()
    {
        string blocked = Path.Combine(m_folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new PlayerLog(blocked);
        log.Write(EngineLogLevel.Log, "lost");
        log.Write(EngineLogLevel.Log, "lost too");
        Assert.True(File.Exists(blocked));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
    }
}
