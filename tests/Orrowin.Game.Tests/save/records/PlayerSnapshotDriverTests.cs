/*
 * Starts the whole game through GameDriver, sets its state, and follows that state into a
 * SaveData_PlayerData record and back. GetSaveDataObject gathers the record from the game object
 * and the static managers, and InitGameWithLoadedPlayerData puts it back. States are compared as
 * the JSON text of two snapshots, so a field that gets lost shows up without an assertion of its
 * own. Much of the state is static, and the tests touch it only after the driver has reached a
 * screen, inside an Enter scope or a delegate given to the driver.
 */
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.foundation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// The player record between the running game and the store, in the whole game: a snapshot restores to the
/// same state through either form, and a quit and start again on the same folder keeps the player's state.
/// </summary>
public sealed class PlayerSnapshotDriverTests
{
    /// <summary>
    /// Gives the player state values that a blank record would not restore, since a field left at
    /// its default could be lost without a test noticing. A newly saved field needs a line here to
    /// be covered by the snapshot comparisons.
    /// </summary>
    private static void SetEverythingOffDefault(G game)
    {
        DrawnObject.s_guidCounter = 90_000;
        Currencies.CurrencyCaps[CurrencyID.Emblems] = 400;
        Currencies.CurrencyCaps[CurrencyID.Premium] = 300;
        // Stands above the cap of 400 set before, so the restore is also tested with a balance
        // over its cap.
        Currencies.Emblems = 450;
        Currencies.Stone = 7;
        Currencies.Premium = 120;
        Currencies.Energy = 11;
        // The next energy due later than the restart, so none comes in between.
        Currencies.s_nextEnergyTime = (ulong)(Currencies.NowUnixSeconds() + Currencies.EnergyIntervalSeconds / 2);
        PlayerSwitches.s_earnedAdditionalConcurrentHarvesters = 2;
        PlayerSwitches.UnlockedAnyCamps = true;
        PlayerSwitches.m_hideOrbs = true;
        PlayerSwitches.ShowMerge3Btn = true;
        game.m_mostRecentHomeID = "Level_Home";
        game.ShowingObjectInfoBar = true;
        game.oInfoBarData.Status = ObjectInfoData.ObjectBarStatus.Third;
        game.ScrollLock_SavedState = true;
        game.hasRecivedJapenPreregist = true;
        game.headIcon = "Fire";
        game.ConvertedRewardKey = true;
        game.FixedRewardKeyIDs = ["key_1"];
        game.cloudDBReadTime = 1_700_000_001;
        game.cloudDBWriteTime = 1_700_000_002;
        game.NotificationPermissionPromptShown_1 = true;
        game.NotificationPermissionPromptShown_2 = true;
        game.m_dailyQuestManager = DailyQuestManager.FromSaveData(PlayerRecordValues.QuestActive());
        G.CampMergeRequiresOverlapToInitiate = true;
        G.CampAllowChainReactions = false;
        G.CampVer = 2;
        // Only colour and info are turned off. The number and label switches stay on, and their
        // bits make up the 1 | 4 expected in the snapshot.
        G.ShowOrbColor = false;
        G.ShowOrbInfo = false;
        G.CrackAll = true;
        G.CrackSingle = true;
        G.FarmEffect = false;
        MusicManager.MusicMultiple = 3;
        MusicManager.HomeMusicIndex = 2;
        PermaCostIncManager.ItemPurchasedWithIncrementTag("Speed", 4);
        ShopSaveManager.HardCoinIDsPurchased = ["gems_big"];
        ShopSaveManager.DidPurchaseStarterPack = true;
        QoAlarmClockManager.spawnedStarGoals = [3];
        QoAlarmClockManager.purchasedAlarmIds = ["alarm_1"];
        QoAlarmClockManager.totalSleepReduction = 40;
        // Emptied first, so that the list holds just the one known event whatever the game's start
        // has put there.
        QoEventManager.userEventData.Clear();
        QoEventManager.userEventData.Add(PlayerRecordValues.Event());
        QoEventManager.initalEventStarted = true;
        QoEventManager.initalEventStartTime = 1_700_000_003;
        QoDailyChestsManager.timeOfLastDailyChest = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        QoDailyChestsManager.totalDailyChestsReceived = 5;
        // Uses slot 1 and not slot 0, so the chest's position has to survive the round trip along
        // with its contents.
        VictoryChestManager.chestsInventory[1] = new VictoryChestVO { m_chestPrefabName = "Chest_Gold", m_timeUnlockStarted = new DateTime(2024, 3, 2, 0, 0, 0, DateTimeKind.Utc), m_hasStartedUnlocking = true };
        QoChallengeLevelController.HasReceivedFreeTimeBoost = true;
    }

    [Fact]
    public void A_snapshot_restores_the_same_state_through_json_and_bytes_and_never_lowers_the_id_counter()
    {
        using var driver = GameDriver.Start();
        driver.UntilWorldMap();
        using GameDriver.Scope inGame = driver.Enter();
        G game = driver.Game!;
        SetEverythingOffDefault(game);

        SaveData_PlayerData snapshot = SaveData_PlayerData.GetSaveDataObject(game);
        // The game is on the world map, so the record says it was not saved in a level, and the
        // level id is an empty string, not null.
        Assert.False(snapshot.m_wasSavedInLevel);
        Assert.Equal("", snapshot.m_savedInLevelID);
        Assert.Equal((byte)(1 | 4), snapshot._orb_settings);
        string json = snapshot.ToJson();
        // The bytes are made from the record read back from JSON, so a field dropped by the JSON
        // reader would be missing from the byte pass too.
        byte[] bytes = SaveData_PlayerData.FromJson(json).ToBytes();

        // Functions and not finished records, because a restore can write into the record it is
        // given; each pass therefore reads its own.
        foreach (Func<SaveData_PlayerData> stored in new Func<SaveData_PlayerData>[] { () => SaveData_PlayerData.FromJson(json), () => SaveData_PlayerData.FromBytes(bytes) })
        {
            // A blank record wipes the state first, as the emblems at 0 show, so the second
            // restore cannot pass on leftovers from the first. The id counter must stay at 90,000
            // even so, because a lower counter would hand out ids that are already taken.
            new SaveData_PlayerData().InitGameWithLoadedPlayerData(game);
            Assert.Equal(90_000UL, DrawnObject.s_guidCounter);
            Assert.Equal(0, Currencies.Emblems);
            stored().InitGameWithLoadedPlayerData(game);
            Assert.Equal(json, SaveData_PlayerData.GetSaveDataObject(game).ToJson());
        }
        Assert.Equal((450, 400), (Currencies.Emblems, Currencies.GetCap(CurrencyID.Emblems)));
        Assert.Equal("Chest_Gold", VictoryChestManager.chestsInventory[1].m_chestPrefabName);
    }

    [Fact]
    public void The_snapshot_and_restore_cases()
    {
        using var driver = GameDriver.Start();
        driver.UntilWorldMap();
        using GameDriver.Scope inGame = driver.Enter();
        G game = driver.Game!;

        // Without a head icon the snapshot writes Grass. With the four orb switches on, the bits
        // add up to 1 + 2 + 4 + 8 = 15.
        game.headIcon = null;
        G.ShowOrbNumber = G.ShowOrbColor = G.ShowOrbLabel = G.ShowOrbInfo = true;
        SaveData_PlayerData p = SaveData_PlayerData.GetSaveDataObject(game);
        Assert.Equal(("Grass", (byte)15), (p.m_headIcon, p._orb_settings));

        // Gems above their cap raise it; coins above theirs stay above.
        p.m_cap_premium = 100;
        p.m_premium = 150;
        p.m_cap_emblems = 100;
        p.m_emblems = 150;
        // Without a stamp the restore keeps the running game's next energy time and also fills it
        // into the record, as the assertions below check.
        p.m_saveDataNextEnergyTimestamp = null;
        // Sets the unused upper bits as well as the four known ones. The info switch is turned off
        // on the next line so that the restore has something to change.
        p._orb_settings = 255;
        G.ShowOrbInfo = false;
        Currencies.s_nextEnergyTime = 1_700_009_999;
        // Far below the running counter, which is noted before the restore and must be unchanged
        // after it.
        p.m_guidCounter = 1;
        ulong counter = DrawnObject.s_guidCounter;
        p.InitGameWithLoadedPlayerData(game);
        Assert.Equal((150, 150), (Currencies.Premium, Currencies.GetCap(CurrencyID.Premium)));
        Assert.Equal((150, 100), (Currencies.Emblems, Currencies.GetCap(CurrencyID.Emblems)));
        Assert.Equal(1_700_009_999UL, Currencies.s_nextEnergyTime);
        Assert.Equal(1_700_009_999UL, p.m_saveDataNextEnergyTimestamp!.m_timestamp);
        Assert.True(G.ShowOrbInfo);
        Assert.Equal(counter, DrawnObject.s_guidCounter);
    }

    [Fact]
    public void Quit_and_start_again_keeps_the_wallet_music_and_player_state_and_new_objects_get_new_ids()
    {
        using var driver = GameDriver.Start();
        driver.UntilWorldMap();
        // The id counter only rises (the map's pictures take ids as every object does): it is checked on its own.
        static string Snapshot(G g)
        {
            SaveData_PlayerData record = SaveData_PlayerData.GetSaveDataObject(g);
            record.m_guidCounter = 0;
            return record.ToJson();
        }
        (string before, ulong counter, int gemsSpent) = driver.Read(() =>
        {
            G game = driver.Game!;
            SetEverythingOffDefault(game);
            // The 120 gems from the setup become 120 + 35 - 5 = 150, the amount expected after the
            // restart. This stays below the cap of 300, so the cap plays no part.
            Currencies.Credit(CurrencyID.Premium, 35);
            Assert.True(Currencies.Charge(CurrencyID.Premium, 5));
            int spent = InnerMetrics.GemsSpent;
            // At least 5 and not exactly 5, because the total may already include earlier
            // spending.
            Assert.True(spent >= 5);
            PurchaseHistoryManager.SetPurchaseCount("Egg_1", 3);
            return (Snapshot(game), DrawnObject.s_guidCounter, spent);
        });

        driver.Restart();
        driver.UntilWorldMap();
        using GameDriver.Scope inGame = driver.Enter();
        Assert.Equal(150, Currencies.Premium);
        Assert.Equal((3, 2), (MusicManager.MusicMultiple, MusicManager.HomeMusicIndex));
        Assert.Equal(3, PurchaseHistoryManager.GetPurchaseCount("Egg_1"));
        Assert.Equal(gemsSpent, InnerMetrics.GemsSpent);
        // Loading creates objects that take ids, so the counter may be higher than before, but a
        // lower one would repeat ids.
        Assert.True(DrawnObject.s_guidCounter >= counter);
        Assert.Equal(before, Snapshot(driver.Game!));
        // The purchase history is stored under its own name, apart from the player record, so its
        // presence in the store is checked separately.
        Assert.NotNull(QoSaveLoad.Load(SaveData_PurchaseHistory.k_fileName));
    }

    [Fact]
    public void A_home_track_and_volume_step_chosen_in_the_dialog_are_kept_after_a_restart()
    {
        using var driver = GameDriver.Start();
        driver.UntilWorldMap();
        driver.ToCamp();
        driver.Do(Orrowin.ui.HomeMusicSelection.Show);
        // The rows and volume steps are read only once the dialog reports that it is loaded.
        driver.Until(() => Orrowin.ui.HomeMusicSelection.loaded, "the home music dialog");
        int track = driver.Read(() =>
        {
            var dialog = PopupManager.GetCurrentTransition()!.SceneObject.GetComponent<Orrowin.ui.HomeMusicSelection>()!;
            Assert.NotEmpty(dialog.Rows);
            // The last row works for a list of any length and, with more than one track, differs
            // from index 0.
            int last = dialog.Rows.Count - 1;
            dialog.Rows[last].Toggle!.IsOn = true;
            dialog.Volumes[3].IsOn = true;
            dialog.SaveAndExit();
            return last;
        });
        driver.Frames(2);
        // Saved at once, not only at the next save point.
        SaveData_PlayerData stored = SaveData_PlayerData.FromJson(driver.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData)!));
        // Checked before the restart, so a save made on quitting cannot hide a dialog that failed
        // to store its choice. The step is the index of the chosen volume toggle, 3.
        Assert.Equal((3, track), (stored.m_MusicMutiple, stored.m_HomeMusicIndex));

        // The game was left in the camp, so the next start resumes it.
        driver.Restart();
        driver.UntilInLevel();
        using GameDriver.Scope inGame = driver.Enter();
        Assert.Equal((3, track), (MusicManager.MusicMultiple, MusicManager.HomeMusicIndex));
    }
}
