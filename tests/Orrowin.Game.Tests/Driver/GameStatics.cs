namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// What the test run keeps for every game of its process. A test's fresh game is a new host or a new context
/// (a game of its own): the game's state, its design data tables and tuning among it, lives in its context, so
/// there is nothing of the process to put back between tests.
/// </summary>
public static class GameStatics
{
    /// <summary>The data folder every test run uses in place of the player's own (set once per test process).</summary>
    public static string RunDataFolder { get; } = Path.Combine(Path.GetTempPath(), "orrowin-tests-" + Environment.ProcessId);
}
