/*
 * Puts old text save files into the data folder before the game boots, then checks where each went
 * once the world map is reached. Readable ones must be served by the store and be gone from the
 * folder, and an unreadable one must be moved aside. A restart then shows that the values last
 * without the old files.
 */
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

/// <summary>Legacy save files beside an empty store move into it at the first start, in one batch.</summary>
public sealed class MigrationGameTests
{
    [Fact]
    public void The_data_load_migrates_legacy_files_into_an_empty_store_and_removes_them_after_the_commit()
    {
        byte[] stats = QoSaveLoad.Serialize(new SaveData_HomeStats { m_dragonPower = 41, m_healedLand = 9 })!;
        byte[] bringHome = QoSaveLoad.Serialize(new SaveData_BringHome())!;
        using var game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = g =>
            {
                File.WriteAllBytes(Path.Combine(g.DataFolder, "_homeStats.txt"), stats);
                // Two bytes that differ from the real statistics, so a value of 41 below cannot
                // have come from the backup.
                File.WriteAllBytes(Path.Combine(g.DataFolder, "_homeStats_BACKUP.txt"), [9, 9]);
                File.WriteAllBytes(Path.Combine(g.DataFolder, "_BringHome_TEMP.txt"), bringHome); // an orphan temporary copy
                File.WriteAllBytes(Path.Combine(g.DataFolder, "Level_Home_homeStats.txt"), stats); // the old camp statistics
                File.WriteAllBytes(Path.Combine(g.DataFolder, "Level_3.txt"), [1, 2, 3]); // no level reads from this
            },
        });
        game.UntilWorldMap();

        Assert.Equal(41, QoSaveLoad.Load<SaveData_HomeStats>(QoSaveLoad.k_homeStats)!.m_dragonPower);
        Assert.True(QoSaveLoad.HasGameData(QoSaveLoad.k_bringHome));
        // Only the top folder is searched, so the file moved into the unreadable folder does not
        // count as left.
        string[] left = Directory.GetFiles(game.DataFolder, "*.txt").Select(Path.GetFileName).ToArray()!;
        Assert.Equal(["_homeStats_BACKUP.txt"], left); // backups are never migrated
        Assert.True(File.Exists(Path.Combine(game.DataFolder, QoSaveLoad.k_unreadableFolder, "Level_3.txt")));

        game.Restart();
        game.UntilWorldMap();
        // With the old files gone, this value can only come from what the first start stored.
        Assert.Equal(9, QoSaveLoad.Load<SaveData_HomeStats>(QoSaveLoad.k_homeStats)!.m_healedLand);
    }
}
