using System.Collections;
using Orrowin.Engine;
using Orrowin.Engine.Platform;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// What a player sees when the game fails where nobody handles it, and when the data folder is another run's:
/// the whole game through the driver on the real content.
/// </summary>
public sealed class CrashAndDataFolderGameTests : RealContentGameTestBase
{
    private const string k_message = "the test's unhandled failure";

    private string CrashLogPath => Path.Combine(m_game.DataFolder, "crash.log");

    /// <summary>A component whose every frame fails.</summary>
    private sealed class FailingComponent : Component
    {
        protected override void Update() => FailHere();
    }

    private static void FailHere() => throw new InvalidOperationException(k_message);

    private static IEnumerator FailingRoutine()
    {
        yield return null;
        FailHere();
    }

    private static async void FailAfterAwait()
    {
        await Task.Yield();
        FailHere();
    }

    public static TheoryData<string> Places => new() { "component", "routine", "worker thread", "awaited continuation" };

    [Theory]
    [MemberData(nameof(Places))]
    public void An_unhandled_failure_anywhere_is_written_with_its_stack_and_ends_on_the_fatal_screen(string where)
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.False(File.Exists(CrashLogPath), "a run without a failure wrote " + (File.Exists(CrashLogPath) ? File.ReadAllText(CrashLogPath) : ""));

        switch (where)
        {
            case "component":
                new SceneObject(m_game.Host, "Failing").AddComponent<FailingComponent>();
                break;
            case "routine":
                m_game.Host.Routines.Start(FailingRoutine(), name: "failing");
                break;
            case "worker thread":
                ThreadUtils.runOnThread(FailHere).Join();
                break;
            case "awaited continuation":
                m_game.Host.MainThread.Enqueue(FailAfterAwait); // started on the main thread, as the game's own awaits are
                break;
        }
        m_game.Until(() => FatalFailureScreen.Showing, "the fatal screen", 30);

        string log = File.ReadAllText(CrashLogPath);
        Assert.Contains(k_message, log);
        Assert.Contains(nameof(FailHere), log); // the stack
        Assert.Contains("[log]", log);          // and the log lines that led there
        string body = FatalFailureScreen.Current!.BodyLabel!.Text;
        Assert.Contains(CrashLogPath, body);
        Assert.DoesNotContain("Script/", body);
        Assert.False(FatalFailureScreen.Current.RetryButton!.SceneObject.ActiveSelf);

        // One report, however many frames the failing code goes on failing behind the screen.
        m_game.Frames(5);
        Assert.Single(File.ReadAllLines(CrashLogPath), l => l.Contains("][exception] crash in", StringComparison.Ordinal));

        // The screen's Quit ends the run without saving what the failure left; the next start comes up as before.
        FatalFailureScreen.Current.QuitButton!.Click();
        Assert.True(m_game.Host.QuitRequested);
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.False(FatalFailureScreen.Showing);
    }

    [Fact]
    public void A_data_folder_in_use_by_another_run_is_refused_untouched_and_free_again_once_that_run_ends()
    {
        DataFolderLock? other = null;
        Boot(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            BeforeBoot = d => other ??= DataFolderLock.TryTake(d.DataFolder, out _, out _),
        });
        Assert.NotNull(other);
        m_game.Frames(30);

        Assert.True(FatalFailureScreen.Showing);
        string body = FatalFailureScreen.Current!.BodyLabel!.Text;
        Assert.Contains("already running", body);
        Assert.Contains(m_game.DataFolder, body);
        // Not a failure of the game: its title says what it is.
        Assert.Equal("The game is already open", FatalFailureScreen.Current.TitleLabel!.Text);
        Assert.False(FatalFailureScreen.Current.RetryButton!.SceneObject.ActiveSelf);
        Assert.Null(m_game.Game);
        // Nothing of this run reached the folder: no store, no preferences, no crash log.
        Assert.Equal([DataFolderLock.k_fileName], Directory.GetFileSystemEntries(m_game.DataFolder).Select(Path.GetFileName));

        FatalFailureScreen.Current.QuitButton!.Click();
        other!.Dispose();
        m_game.Restart();
        m_game.UntilInLevel();
        Assert.True(File.Exists(Path.Combine(m_game.DataFolder, QoSyncManagerSQLite.DB_NAME + ".db")));
        // This run holds the folder now.
        Assert.Null(DataFolderLock.TryTake(m_game.DataFolder, out _, out bool byAnother));
        Assert.True(byAnother);
    }
}
