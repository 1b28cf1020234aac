using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Where a crash that stops the process is written: the game's own data folder, whatever thread it comes from.</summary>
public sealed class CrashLogFolderDriverTests
{
    [Fact]
    public void An_exception_on_a_thread_of_no_game_goes_to_the_crash_log_in_the_games_data_folder()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();

        // As the process's exit or the finalizer thread meets it: a thread that belongs to no game.
        var thread = new Thread(() => CrashReporter.ReportUnhandled(new InvalidOperationException("the exit handler broke"))) { Name = "exit" };
        thread.Start();
        thread.Join();

        string crashLog = File.ReadAllText(Path.Combine(game.DataFolder, "crash.log"));
        Assert.Contains("unhandled exception on thread 'exit'", crashLog, StringComparison.Ordinal);
        Assert.Contains("the exit handler broke", crashLog, StringComparison.Ordinal);
    }
}
