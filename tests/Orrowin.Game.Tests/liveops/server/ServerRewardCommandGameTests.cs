/*
 * Starts the game in the camp for each test and sends reward commands through Run, which applies a
 * command, saves the files it names and then runs its follow-up step. The assertions read back
 * from the save storage or from the live game state, so they cover both what a command changes and
 * what it reports for saving. Each test does its work inside one game step, and its commands build
 * on each other, so their order matters.
 */
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.liveops.server;
using Orrowin.save.records;
using Orrowin.save.storage;
using static Orrowin.liveops.server.ServerRewardMgr;

namespace Orrowin.Game.Tests.liveops.server;

/// <summary>
/// The commands' effects in a running game on its real content: levels unlocked with the won statistics, stars
/// set only on a level with statistics, items in one orb on the camp's board, event items kept for their event,
/// lands and the month card; what each command changed is in the files of the save that marks it applied.
/// </summary>
public sealed class ServerRewardCommandGameTests
{
    /// <summary>
    /// The files are saved before the follow-up step runs, and synchronously, so a Stats call right
    /// after Run already sees the command's result. The effect is returned so that a test can check
    /// which files it listed.
    /// </summary>
    private static ServerRewardCommands.Effect Run(string cmd, string data = "")
    {
        ServerRewardCommands.Effect effect = ServerRewardCommands.Run(new ServerReward { id = "t", cmd = cmd, data = data });
        QoSaveLoad.SaveFor(QoSaveLoad.CurrentUserId(), effect.Files, SyncType.Synchronous, null);
        effect.After?.Invoke();
        return effect;
    }

    /// <summary>
    /// Gives null when the level has no saved statistics, which the tests use to tell an untouched
    /// level from one with a record.
    /// </summary>
    private static SaveData_LevelStats? Stats(string level) => QoSaveLoad.Load<SaveData_LevelStats>(level + LevelData.k_levelDataTagSuffix);

    [Fact]
    public void Level_commands_unlock_with_the_won_statistics_leave_saved_levels_alone_and_set_stars_only_where_there_are_statistics()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Do(() =>
        {
            // Level 2 gets its own record before the unlock, with values an unlock would not
            // write, so that an overwrite would show.
            QoSaveLoad.Save(new SaveData_LevelStats { m_maxStarsAchieved = 1, m_highScore = 7, m_timesWon = 4 }, "Level_Start_2" + LevelData.k_levelDataTagSuffix);
            // Level 4 must start without statistics, or the star command below would prove
            // nothing.
            Assert.Null(Stats("Level_Start_4"));

            // Star set on a level without statistics: nothing is made.
            Run("SetLevelStar", """{"levelId":"Level_Start_4","stars":2}""");
            Assert.Null(Stats("Level_Start_4"));

            // Unlocking up to level 3 makes a record for level 3, must leave the one for level 2
            // as it is, and must not reach level 4.
            Run("UnlockLevel", """{"level":3,"stars":2}""");
            SaveData_LevelStats unlocked = Stats("Level_Start_3")!;
            // A new record counts as one win with the two stars asked for, a score of 100 and a
            // best time of 60.
            Assert.Equal((2, 100, 60f, 1, 0, 1, 0, 0), (unlocked.m_maxStarsAchieved, unlocked.m_highScore, unlocked.m_bestTime, unlocked.m_timesWon,
                unlocked.m_timesLost, unlocked.m_timesWonSinceLastReward, unlocked.m_numProgressRewardsCollected, unlocked.m_timesExitedWithoutEnd));
            Assert.Equal((1, 7, 4), (Stats("Level_Start_2")!.m_maxStarsAchieved, Stats("Level_Start_2")!.m_highScore, Stats("Level_Start_2")!.m_timesWon));
            Assert.Null(Stats("Level_Start_4"));

            ServerRewardCommands.Effect set = Run("SetLevelStar", """{"levelId":"Level_Start_2","stars":3}""");
            Assert.Contains(set.Files, f => f.File == "Level_Start_2" + LevelData.k_levelDataTagSuffix);
            // The stars go from 1 to 3 while the score of 7 stays, so the command edits the saved
            // record and does not replace it.
            Assert.Equal((3, 7), (Stats("Level_Start_2")!.m_maxStarsAchieved, Stats("Level_Start_2")!.m_highScore));
        });
    }

    [Fact]
    public void Items_drop_in_one_orb_saved_with_the_camp_event_items_wait_for_their_event_and_lands_and_the_month_card_are_given()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Do(() =>
        {
            // The ids on the board are noted first; the one object whose id is new afterwards must
            // be the orb, and Single fails if the three items had come as separate objects.
            HashSet<ulong> before = Orrowin.objects.DrawnObject.GuidMap.Keys.ToHashSet();
            ServerRewardCommands.Effect items = Run("Item", """[{"id":"Chest_Wood_2","num":2},{"id":"Egg_Crimson","num":1}]""");
            Orrowin.objects.DrawnObject orb = Assert.Single(Orrowin.objects.DrawnObject.GuidMap.Where(p => !before.Contains(p.Key)).Select(p => p.Value));
            // A count becomes repeated names: two chests and one egg give three entries. They are
            // sorted because the order inside the orb is not part of the rule.
            Assert.Equal(["Chest_Wood_2", "Chest_Wood_2", "Egg_Crimson"], orb.CustomLootBundle.PrefabLoot.Order());
            // The camp's level file must be among the saved files, since the orb lives on that
            // board.
            Assert.Contains(items.Files, f => f.File == Orrowin.shell.Game.Instance!.CurrentLevel!.ID);

            Run("EventItemReward", """{"rewards":[{"id":"Egg_Crimson","num":2}],"eventId":"Frost_1","unixTime":0}""");
            SaveData_BringEvent entry = Assert.Single(QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsEvent!, e => e.m_eventId == "Frost_1");
            // The count of 2 is stored as two objects within the event's single entry.
            Assert.Equal(2, entry.m_drawnObjectsData.Count);

            // Checked before the commands run, so the later true can only come from them; the
            // month card is checked the same way.
            Assert.False(ShopSaveManager.DidPurchasePremiumLand2);
            Run("PremiumLand2");
            Run("PremiumLand6");
            Assert.True(ShopSaveManager.DidPurchasePremiumLand2 && ShopSaveManager.DidPurchasePremiumLand6);

            Assert.False(DailyPass.IsRunning);
            Run("MonthCard");
            Assert.True(DailyPass.IsRunning);
        });
    }
}
