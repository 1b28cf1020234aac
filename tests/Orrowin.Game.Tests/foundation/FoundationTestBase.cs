using Orrowin.accounts;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.Game.Tests.foundation;

/// <summary>
/// Gives the test a host stepped by a manual clock, whose game (<see cref="OwnGame"/>: a new context with the
/// start-up's hooks and a data folder of its own) the test runs in, empties the design data tables the process
/// shares before and after, and records the engine log.
/// </summary>
public abstract class FoundationTestBase : IDisposable
{
    protected readonly ManualClock m_clock = new();
    protected readonly GameHost m_host;
    protected readonly List<(EngineLogLevel Level, string Text)> m_engineLog = new();
    protected readonly TestPlugin m_logs = new();
    protected readonly OwnGame m_game;

    protected FoundationTestBase()
    {
        m_host = new GameHost(m_clock);
        // The tests here make board objects without booting the game: the host's game is born with the hooks the
        // start-up installs, and everything below lands in it.
        m_game = new OwnGame(m_host);
        // The lines of this test's game only: the games of the tests beside it write theirs to their own listeners.
        EngineLog.WrittenInGame += OnEngineLog;
        // The framework log of the host's game (each game has its own registry) keeps its records for the tests.
        QoLogger.GetPluginContainer().AddPlugin(m_logs);
        // The host's game reports to the engine log as a development build does, in either build configuration.
        GuiManager.DevelopmentBuild = true;
    }

    private void OnEngineLog(EngineLogLevel level, string text)
    {
        lock (m_engineLog)
        {
            m_engineLog.Add((level, text));
        }
    }

    public virtual void Dispose()
    {
        // The folder the game saves in: its own, or the one a test booted it on.
        string folder = m_game.DataFolder;
        m_game.In(() =>
        {
            EngineLog.WrittenInGame -= OnEngineLog;
            folder = GameBoot.DataFolder;
        });
        m_host.Dispose();
        // Preference files are written by a worker: what is on its way lands before a test deletes its folder.
        Orrowin.Engine.Prefs.PreferencesStore.WaitForPendingWritesIn(folder, TimeSpan.FromSeconds(10));
        Orrowin.Engine.Prefs.PreferencesStore.WaitForPendingWritesIn(m_game.DataFolder, TimeSpan.FromSeconds(10));
    }

    protected void Frame(double dt = 1.0 / 60)
    {
        m_clock.Advance(dt);
        m_host.Step();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Steps frames until the condition holds or the real-time limit passes.</summary>
    protected bool FramesUntil(Func<bool> condition, double seconds = 10)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    protected string[] EngineLines(EngineLogLevel level)
    {
        lock (m_engineLog)
        {
            return m_engineLog.Where(l => l.Level == level).Select(l => l.Text).ToArray();
        }
    }
}
