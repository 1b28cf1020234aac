using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;

namespace Orrowin.Game.Tests;

/// <summary>
/// A test's own game, for a test that runs without the whole-game driver: a new context (born with every hook as
/// the composition root installs it), with a data folder of its own inside the run's, that flows from the test
/// class's constructor into the test, the tasks, timers and threads it starts, and its Dispose. Nothing the test
/// does lands in another test's game or in the process's detached one. Given a host, the game is that host's, so
/// the engine's modules and the test's code share it.
/// <code>
/// private readonly OwnGame m_game = new();
/// </code>
/// The game goes with the test: the runner gives each test an execution context of its own and drops it after
/// the test's Dispose, so no other test, before or beside, sees it. It flows rather than being entered on the
/// constructor's thread: an asynchronous test goes on, and is disposed, on other threads.
/// </summary>
public sealed class OwnGame
{
    private static int s_made;

    public OwnGame(GameHost? host = null)
    {
        if (host == null && GameHost.CurrentOrNull != null)
        {
            // A host another test made on this thread and still runs (an asynchronous test goes on on other threads)
            // would be this test's game ahead of the flowing one: it is this thread's no more.
            new GameHost().Dispose();
        }
        Context = host == null ? new GameContext() : GameContext.OfHost(host);
        DataFolder = Path.Combine(GameStatics.RunDataFolder, "game-" + Interlocked.Increment(ref s_made).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Context.DataFolder = DataFolder;
        Context.Flow();
        // Its draws come from the driver's fixed seed, so a test plays the same each time.
        In(() => Orrowin.shell.Globals.Seed(GameDriver.k_seed));
    }

    /// <summary>The game's context (its hubs' state and its hooks).</summary>
    public GameContext Context { get; }

    /// <summary>The game's data folder (made by the first file it keeps; it goes with the run's folder).</summary>
    public string DataFolder { get; }

    /// <summary>Runs the action in this game (on another thread, or with another game current).</summary>
    public void In(Action action)
    {
        using GameContext.Scope _ = Context.Enter();
        action();
    }
}
