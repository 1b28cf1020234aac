/*
 * Runs the old-format check on player, settings, metrics, shop, event and pass records. Expected
 * players are built in layers: Head gives the base, To9 adds to it, and To24 calls To9 before
 * adding more. The checking itself is OldFormatRecordTests.CheckOldFixture. Two further tests
 * cover a shop format that takes a value from outside its bytes, and the defaults of the oldest
 * player format.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using static Orrowin.Game.Tests.save.records.GoldenRecordTests;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// Old formats of the player-side records: each hand-written fixture reads to the expected record, and
/// written as the current format it reads back to the same bytes.
/// </summary>
public sealed class OldPlayerRecordTests : FoundationTestBase
{
    private static SaveData_TimeStamp At(ulong s) => new() { m_timestamp = s };

    /// <summary>
    /// Holds the values the player fixtures have in common. The callback runs after them, so a case
    /// can replace one, as format 25 does when it changes CampVer from 0 to 3.
    /// </summary>
    private static SaveData_PlayerData Head(Action<SaveData_PlayerData> more)
    {
        var p = new SaveData_PlayerData
        {
            m_guidCounter = 10,
            m_cap_emblems = 100,
            m_cap_stone = 50,
            m_cap_premium = 200,
            m_cap_energy = 30,
            m_emblems = 40,
            m_stone = 5,
            m_premium = 20,
            m_energy = 9,
            m_saveDataNextEnergyTimestamp = At(1600000000),
            m_earnedAdditionalConcurrentHarvesters = 1,
            m_mostRecentHomeID = "Level_Home",
            m_unlockedAnyCamps = true,
            m_scrollLockActive = true,
            m_permaCostIncs = new SaveData_PermaCostIncs(),
            m_shopSaveData = new SaveData_Shop(),
            CampVer = 0,
        };
        more(p);
        return p;
    }

    /// <summary>
    /// Expected additions for format 9, which the cases for 13, 24 and 25 build on. Changing a
    /// value here therefore affects four cases, and their stored bytes have to agree.
    /// </summary>
    private static void To9(SaveData_PlayerData p)
    {
        p.m_notificationsPermission_asked_1 = true;
        p.spawnedStarGoals = [4];
        p.totalSleepReduction = 15;
        p.eventCurrencyValue = 3;
        p.timeOfLastFreeGacha = 44;
        p.timeOfEventEnd = 55;
        p.timeOfLastDailyChest = 66;
        p.totalDailyChestsReceived = 2;
        p.m_dailyQuestData = PlayerRecordValues.QuestNone();
    }

    /// <summary>
    /// Expected additions for formats 24 and 25. To9 comes first, so these assignments would win if
    /// a field were ever set in both.
    /// </summary>
    private static void To24(SaveData_PlayerData p)
    {
        To9(p);
        p.HasReceivedFreeTimeBoost = true;
        p.m_campMergeRequiresOverlap = true;
        p.m_dragonWakingTimestamp = At(7);
        p.m_totalDragonActions = 9;
        // The three reset stamps are expected as records holding 0, not as null.
        p.m_inviteResetTimestamp = At(0);
        p.m_giftResetTimestamp = At(0);
        p.m_findFriendsResetTimestamp = At(0);
        p.initalEventHasStart = true;
        p.initalEventTimeStart = At(1600000200);
        p.cloudDBReadTime = At(1600000300);
        p.cloudDBSaveTime = At(1600000400);
        p.m_headIcon = "Ice";
        p.eventMapName = "";
        p.ConvertedRewardKey = true;
    }

    /// <summary>
    /// Each player row adds up its layers: format 13 is Head, To9 and HasReceivedFreeTimeBoost,
    /// without the other fields of To24. In the pass row, 1 day collected and 29 left make up the
    /// 30 it started with, and the last collection is nine ticks, or 900 nanoseconds, after
    /// creation. As elsewhere, expected records come from factories, so each is built when its case
    /// runs.
    /// </summary>
    public static TheoryData<string, Kind, Func<object>> OldFixtures() => new()
    {
        { "p_old_player_1", K(PlayerRecordValues.Player), () => Head(p => p.m_purpleStarManagerData = new SaveData_PurpleStarManager { m_purpleStarsLeft = 4, m_purpleStarAppt = At(1600000500) }) },
        { "p_old_player_9", K(PlayerRecordValues.Player), () => Head(To9) },
        { "p_old_player_13", K(PlayerRecordValues.Player), () => Head(p => { To9(p); p.HasReceivedFreeTimeBoost = true; }) },
        { "p_old_player_24", K(PlayerRecordValues.Player), () => Head(To24) },
        { "p_old_player_25", K(PlayerRecordValues.Player), () => Head(p => { To24(p); p.CampVer = 3; }) },
        { "p_old_settings_0", K(PlayerRecordValues.Settings), () => new SaveData_Settings { m_performanceVsBatteryRatio = 1, m_campAutonomyOn = true } },
        { "p_old_settings_1", K(PlayerRecordValues.Settings), () => new SaveData_Settings { m_soundOn = true, m_tutorialOn = true, m_performanceVsBatteryRatio = 1, m_campAutonomyOn = true } },
        { "p_old_settings_3", K(PlayerRecordValues.Settings), () => new SaveData_Settings { m_soundOn = true, m_musicOn = true, m_tapConfirmOn = true, m_campAutonomyOn = true } },
        {
            "p_old_settings_8", K(PlayerRecordValues.Settings), () => new SaveData_Settings
            {
                m_soundOn = true, m_musicOn = true, m_tutorialOn = true, m_performanceVsBatteryRatio = 1, m_campAutonomyOn = true, m_playerName = "Bo",
                m_rvChaliceWatchCount = 1, m_rvChaliceWatchTime = 5, m_rvDragonSleepWatchTime = 6, m_preferDragonMerge = true,
            }
        },
        { "p_old_metrics_5", K(PlayerRecordValues.Metrics), () => new SaveData_InnerMetrics { TimeStamp_FirstSession = At(5), TimeStamp_MostRecentAdDialog = At(6), DollarsSpent = 7, DollarsSpentVerified = 3 } },
        { "p_old_shop_15", K(PlayerRecordValues.Shop), () => new SaveData_Shop { UnlocksActivatedByPlayer = ["unlock_1"], DidPurchasePremiumLand = true, m_iapIndicator = "{kept}" } },
        { "p_old_shop_16", K(PlayerRecordValues.Shop), () => new SaveData_Shop { m_deliveredReceipt = ["receipt_1"] } },
        { "p_old_event_1", K(PlayerRecordValues.Event), () => new SaveData_Event { m_eventId = "Ev_old", m_eventProgress = 9, m_hasUserStartedEvent = true, m_timeOfLastFreeGacha = 5, m_timeOfEventEnd = 1600000000, m_hasEventStartedBeenShown = true } },
        { "p_old_challenge_1", K(PlayerRecordValues.Challenge), () => new SaveData_Event_Challenge { m_leaderboardKey = "LB_old", m_hasPlayerEnteredEvent = true, m_timeOfEventEnd = 1600000000, m_rawJson = "{}" } },
        {
            "p_old_dailypass_1", K(PlayerRecordValues.Pass), () => new SaveData_DailyPass
            {
                GemsPerDay = 25, TotalDaysStartedWith = 30, DaysCollected = 1, DaysLeftToCollect = 29, CreationTime = new DateTime(637000000000000000, DateTimeKind.Utc),
                LastCollectedTime = new DateTime(637000000000000009, DateTimeKind.Utc), LastUpdatedTime = new DateTime(637000000000000009, DateTimeKind.Utc),
            }
        },
    };

    [Theory]
    [MemberData(nameof(OldFixtures))]
    public void An_old_format_reads_to_the_expected_record_and_survives_a_current_write(string fixture, Kind kind, Func<object> expected) =>
        OldFormatRecordTests.CheckOldFixture(fixture, kind, expected);

    /// <summary>
    /// For this format the pending purchase text comes from the static GetIndicatorFromDB delegate.
    /// The text {db} is not valid JSON, so the first case also shows that it is kept word for word;
    /// an empty text turns into {}.
    /// </summary>
    [Theory]
    [InlineData("{db}", "{db}")]
    [InlineData("", "{}")]
    public void A_format_14_shop_takes_the_stored_pending_purchase_text_or_keeps_an_empty_map(string stored, string expected)
    {
        // The delegate is shared by the whole process, so the installed one is kept and put back
        // in the finally block; otherwise a failed assertion would leave the stub in place for
        // other tests.
        var installed = SaveData_Shop.GetIndicatorFromDB;
        SaveData_Shop.GetIndicatorFromDB = () => stored;
        try
        {
            // The constructor does the reading, so the stub has to be installed before this call.
            var shop = new SaveData_Shop(new QoBinaryReader(RecordFixture.Bytes("p_old_shop_14")));
            Assert.Equal(expected, shop.m_iapIndicator);
            // The order list still comes from the stored bytes, whichever text the delegate
            // returns.
            Assert.Equal(["order_1"], shop.unCheckedOrders);
            Assert.Empty(shop.m_deliveredReceipt);
        }
        finally
        {
            SaveData_Shop.GetIndicatorFromDB = installed;
        }
    }

    [Fact]
    public void A_format_1_player_record_has_the_old_defaults()
    {
        // Looks at fields directly, so defaults are checked whether or not the export shows them.
        var p = new SaveData_PlayerData(new QoBinaryReader(RecordFixture.Bytes("p_old_player_1")));
        // The first permission flag must be false here, whereas the format 9 case expects true.
        Assert.Equal((0, 0, false, false), (p.CampVer, p.eventCurrencyValue, p.m_notificationsPermission_asked_1, p.m_notificationsPermission_asked_2));
        // The default is 255, not the zero a byte field starts with, so it has to be assigned
        // somewhere when the record is made or read.
        Assert.Equal((byte)255, p._orb_settings);
        Assert.Equal((0L, 0L, 0), (p.timeOfLastFreeGacha, p.timeOfLastDailyChest, p.totalDailyChestsReceived));
        // Assert.Empty also fails on null, so both collections must exist even though this format
        // gives them no entries.
        Assert.Empty(p.victoryChestsInventory);
        Assert.Empty(p.eventsData);
    }
}
