using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The first half-minute of a start, a new player's and the next one on the same data folder: every save it makes
/// (the entry into the camp, the breeds found as the board is built, the timed shop's first offer, the start-up
/// save, the first autosave) is written by the save worker, so no frame waits on the disk; what it saved is there
/// when the game starts again.
/// </summary>
public sealed class FrameDiskWaitDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private static int WritesInFrame(GameDriver game) =>
        game.Read(static () => QoSyncManager.instance is QoSyncManagerSQLite store ? store.WritesInFrame : -1);

    [Fact]
    public void The_first_half_minute_of_a_first_and_a_second_start_writes_no_save_in_a_frame()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.UntilWithThreads(() => game.Read(static () => QoSaveLoad.LoadObject(QoSaveLoad.k_playerData) != null), "the new player's record");
        game.Seconds(30);
        Assert.Equal(0, WritesInFrame(game));
        string[] firstFiles = game.Read(static () => QoSyncManager.instance!.GetFilenames());

        // The quit waits for its saves (and may write them itself); the next start reads every file back.
        game.Restart();
        game.UntilInLevel();
        Assert.Superset(firstFiles.Where(f => f != QoSaveLoad.k_levelEntry).ToHashSet(),
            game.Read(static () => QoSyncManager.instance!.GetFilenames()).ToHashSet());
        game.Seconds(30);
        Assert.Equal(0, WritesInFrame(game));
    }
}
