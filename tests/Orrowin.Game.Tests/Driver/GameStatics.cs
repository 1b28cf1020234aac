using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// What a test's fresh game still finds filled by the games before it: the process-wide state every game of a
/// process shares, which a new host and a new context (a game of its own) do not renew. Everything else is the
/// game's context's, and a test's game starts with a new one.
/// </summary>
public static class GameStatics
{
    /// <summary>The data folder every test run uses in place of the player's own (set once per test process).</summary>
    public static string RunDataFolder { get; } = Path.Combine(Path.GetTempPath(), "orrowin-tests-" + Environment.ProcessId);

    /// <summary>
    /// Empties the design data tables, which each data load fills and the process shares, one line a table. The
    /// per-game state those resets also renew lands in a context of its own, thrown away after: no game's, and
    /// not the detached one.
    /// </summary>
    public static void ResetAll()
    {
        using GameContext.Scope _ = new GameContext().Enter();
        Orrowin.data.DesignData.ResetStaticFields();
        Orrowin.creatures.dragons.SleepingTimeData.ResetStaticFields();
        Orrowin.creatures.workers.WorkDefinition.ResetStaticFields();
        Orrowin.creatures.workers.OrderDefinition.ResetStaticFields();
        Orrowin.levels.hud.CinematicsDefinitions.ResetStatics();
        Orrowin.shell.GlobalTuning.ResetStaticFields();
    }
}
