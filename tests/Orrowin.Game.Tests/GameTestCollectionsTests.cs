namespace Orrowin.Game.Tests;

/// <summary>Which classes the collection factory keeps serial, and why.</summary>
public sealed class GameTestCollectionsTests(ITestOutputHelper output)
{
    [Fact]
    public void Shared_counts_resets_of_shared_state_and_the_console_keep_a_class_serial_and_the_rest_whole_games_too_runs_beside()
    {
        // Whole games, in the driver's folder and outside it: each its own host, context, data folder and stand-ins.
        Assert.Null(GameTestCollections.SerialReason(typeof(Driver.GameDriverTests)));
        Assert.Null(GameTestCollections.SerialReason(typeof(save.CloudSaveGameTests)));
        // The save records' pools are the process's: a class that counts them keeps the games beside it away.
        Assert.StartsWith("counts what every game of the process shares", GameTestCollections.SerialReason(typeof(board.BoardSaveRecordTests)));
        Assert.StartsWith("counts what every game of the process shares", GameTestCollections.SerialReason(typeof(foundation.UnpackLimitTests)));
        // The game of the code that runs with no host is the process's.
        Assert.StartsWith("resets state the process shares", GameTestCollections.SerialReason(typeof(foundation.GameContextTests)));
        // A reset of the game's own switches keeps no class serial.
        Assert.Null(GameTestCollections.SerialReason(typeof(debug.DebugFlagsTests)));
        Assert.StartsWith("puts a writer of its own in place of the process's console", GameTestCollections.SerialReason(typeof(art.ArtCatalogTests)));
        Assert.StartsWith("reads the developer console's output", GameTestCollections.SerialReason(typeof(debug.DeveloperConsoleTests)));
        // A game of its own and nothing process-wide: beside the others.
        Assert.Null(GameTestCollections.SerialReason(typeof(accounts.SdCardRestoreHandlerTests)));
        Assert.Null(GameTestCollections.SerialReason(typeof(fonts.WoffTests)));

        Type[] classes = typeof(GameTestCollectionsTests).Assembly.GetTypes()
            .Where(static t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(static m => m.IsDefined(typeof(FactAttribute), true)))
            .ToArray();
        foreach (IGrouping<string, Type> reason in classes.GroupBy(static t => GameTestCollections.SerialReason(t) ?? "beside the others").OrderBy(static g => g.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{reason.Count(),4} {reason.Key}");
        }
    }
}
