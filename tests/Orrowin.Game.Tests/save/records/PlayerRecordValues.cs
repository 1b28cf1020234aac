/*
 * Builds save records with fixed contents, used for the fixture comparisons and as ready-made
 * state for the driver tests. Each call returns a new object, so a test can change its copy
 * without touching another test. The large records are put together from the small ones: Player
 * takes in Shop, Event, QuestActive, CostIncs and VictoryChest, and Shop takes in Pass and the
 * item records. A changed value in a small builder therefore also changes what the larger records
 * write.
 */
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The values the player-side fixtures were written from.</summary>
public static class PlayerRecordValues
{
    public static SaveData_VictoryChest VictoryChest() => new() { m_chestPrefabName = "Chest_Gold", m_timeUnlockStarted = 133000000000000000, m_hasStartedUnlocking = true };

    /// <summary>
    /// The ordinal comparer keeps the tags case-sensitive and independent of culture. Speed goes in
    /// before Land, so the output shows whether entries keep insertion order or are sorted.
    /// </summary>
    public static SaveData_PermaCostIncs CostIncs() => new() { PermaIncrements = new(StringComparer.Ordinal) { ["Speed"] = 3, ["Land"] = 7 } };

    /// <summary>
    /// A quest under way, with 1 of 3 requested items collected. The refresh time ends in 1 for a
    /// reason: at this size a double can only hold multiples of 16, so a reader that went through
    /// one would return 133000000000000000 and fail the comparison.
    /// </summary>
    public static SaveData_DailyQuest QuestActive() => new()
    {
        numOfTimesPlayerEnteredCamp = 4,
        numOfQuestsCompleted = 2,
        isEnabled = true,
        hasFeature = true,
        playerHasLookedAtQuest = true,
        lastRefreshTime = 133000000000000001,
        previousQuestId = "Q_1",
        hasActiveQuest = true,
        questId = "Q_2",
        questTextKey = "Quest/Q_2",
        requestedItemId = "Egg_1",
        requestedItemCount = 3,
        collectedItemCount = 1,
        rewardedItemId = "Coin_2",
        rewardItemCount = 2,
        bonusChance = 0.25f,
        bonusItemId = "Gem_1",
        bonusItemCount = 1,
    };

    /// <summary>
    /// The counterpart of QuestActive: hasActiveQuest and the quest's own fields stay unset, while
    /// the previous id is still given. That makes the record take the short form, in which the
    /// previous id is followed by a false.
    /// </summary>
    public static SaveData_DailyQuest QuestNone() => new()
    {
        numOfTimesPlayerEnteredCamp = 6,
        numOfQuestsCompleted = 9,
        isEnabled = true,
        playerHasLookedAtQuest = true,
        lastRefreshTime = 133000000000000005,
        previousQuestId = "Q_7",
    };

    /// <summary>
    /// The day counts agree with each other, 3 collected and 27 left of 30. The three times are a
    /// single tick apart, so swapped fields or a time rounded to milliseconds would show. They are
    /// marked as UTC, which keeps the values free of the machine's time zone.
    /// </summary>
    public static SaveData_DailyPass Pass() => new()
    {
        GemsPerDay = 20,
        TotalDaysStartedWith = 30,
        DaysCollected = 3,
        DaysLeftToCollect = 27,
        CreationTime = new DateTime(638000000000000000, DateTimeKind.Utc),
        LastCollectedTime = new DateTime(638000000000000001, DateTimeKind.Utc),
        LastUpdatedTime = new DateTime(638000000000000002, DateTimeKind.Utc),
    };

    public static SaveData_TimedShopEntry TimedShop() => new() { m_timedShopId = "TS_1", m_prefabId = "Egg_2", m_saleLimit = 5, m_timesPurchased = 1 };

    public static SaveData_ShopLimitedItem Limited() => new() { m_prefabId = "Pack_A", m_totalPurchased = 2 };

    /// <summary>
    /// The buyer 3000000000 is above int.MaxValue (2147483647), so a reader using a signed 32-bit
    /// number would give back -1294967296.
    /// </summary>
    public static SaveData_GiftMetaInfo GiftMeta() => new() { GiftId = "Gift_1", buyer = 3000000000 };

    /// <summary>
    /// Carries the same gift id and the same large number as GiftMeta, so the two records form a
    /// matching pair inside Shop.
    /// </summary>
    public static SaveData_GiftPack GiftPack() => new() { GiftId = "Gift_1", GiftUID = 3000000000, purchased = true };

    /// <summary>
    /// The lists hold one entry each with its own text, so two lists written in the wrong order
    /// would show. m_iapIndicator looks like an object because of its braces, but it is a plain
    /// string and has to come back from the JSON form as text.
    /// </summary>
    public static SaveData_Shop Shop() => new()
    {
        UnlocksActivatedByPlayer = ["unlock_1"],
        HardCoinIDsPurchased = ["gems_big"],
        m_dailyPass = Pass(),
        DidPurchasePremiumLand = true,
        DidPurchaseStarterPack = true,
        EventTimedOffersPurchased = ["offer_1"],
        PurchasedTimedBundleChests = ["chest_1"],
        PurchasedProgressionDupes = ["dupe_1"],
        SmartTimedShopEntries = [TimedShop()],
        DidPurchasePremiumLand2 = true,
        ShopLimitedItems = [Limited()],
        DidPurchasePremiumLand5 = true,
        DidPurchasePremiumLand7 = true,
        GiftRecords = [GiftMeta()],
        GiftItems = [GiftPack()],
        unCheckedOrders = ["order_9"],
        m_iapIndicator = "{sku:pack}",
        m_deliveredReceipt = ["receipt_1"],
        m_revenueOwed = ["receipt_2"],
    };

    /// <summary>
    /// The reward ids and the thresholds have two entries each, and doubleItem mixes true and
    /// false, so a reversed list is noticed. The driver tests also add this event to the running
    /// game's list.
    /// </summary>
    public static SaveData_Event Event() => new()
    {
        m_eventId = "Ev_1",
        m_eventProgress = 120,
        m_hasUserStartedEvent = true,
        m_timeOfLastFreeGacha = 133000000000000002,
        m_timeOfEventEnd = 1700000000,
        m_hasTeaserBeenShown = true,
        m_hasEventStartedBeenShown = true,
        m_eventName = "Spring",
        m_rewardIds = ["R1", "R2"],
        m_rewardProgressThresholds = [10, 20],
        m_hasUserSeenEventUpSellPopup = true,
        m_hasUserSeenDoubleOffer = true,
        m_eventAtlasName = "AtlasEv",
        m_eventIconName = "Icons/ev",
        m_userReceivedFinalMissionReward = true,
        spinTime = 2,
        doubleItem = [true, false],
    };

    /// <summary>
    /// m_rawJson is a string whose text happens to be JSON. It has to be written as quoted text and
    /// not merged into the record as a nested object.
    /// </summary>
    public static SaveData_Event_Challenge Challenge() => new()
    {
        m_leaderboardKey = "LB_1",
        m_hasPlayerEnteredEvent = true,
        m_timeOfEventEnd = 1700000001,
        m_hasPlayerReceivedFinalReward = true,
        m_rawJson = "{}",
        m_cumulativeScore = 77,
    };

    /// <summary>
    /// Wraps the seconds in a new stamp on each call, so no two fields share one object.
    /// </summary>
    private static SaveData_TimeStamp At(ulong seconds) => new() { m_timestamp = seconds };

    /// <summary>
    /// Emblems are 1200 with a cap of 1000, which shows that writing a record does not cut a
    /// balance down to its cap. The stamps made with At(0) are present and hold zero, which is a
    /// different case from a null stamp. The other stamps differ from one another, so fields read
    /// in the wrong order would show.
    /// </summary>
    public static SaveData_PlayerData Player() => new()
    {
        m_guidCounter = 5000,
        m_cap_emblems = 1000,
        m_cap_stone = 90,
        m_cap_premium = 500,
        m_cap_energy = 70,
        m_emblems = 1200,
        m_stone = 31,
        m_premium = 250,
        m_energy = 12,
        m_saveDataNextEnergyTimestamp = At(1700000100),
        m_earnedAdditionalConcurrentHarvesters = 2,
        m_mostRecentHomeID = "Level_Home",
        m_unlockedAnyCamps = true,
        m_wasSavedInLevel = true,
        m_savedInLevelID = "Level_5",
        m_showingInfoBar = true,
        m_scrollLockActive = true,
        m_permaCostIncs = CostIncs(),
        m_shopSaveData = Shop(),
        m_notificationsPermission_asked_1 = true,
        m_notificationsPermission_asked_2 = true,
        spawnedStarGoals = [3, 8],
        purchasedAlarmIds = ["alarm_1"],
        totalSleepReduction = 40,
        timeOfLastDailyChest = 133000000000000003,
        totalDailyChestsReceived = 6,
        victoryChestsInventory = [VictoryChest()],
        m_dailyQuestData = QuestActive(),
        eventsData = [Event()],
        HasReceivedFreeTimeBoost = true,
        m_campMergeRequiresOverlap = true,
        m_campAllowChainReactions = false,
        m_dragonWakingTimestamp = At(0),
        m_inviteResetTimestamp = At(0),
        m_giftResetTimestamp = At(0),
        m_findFriendsResetTimestamp = At(0),
        initalEventHasStart = true,
        initalEventTimeStart = At(1700000200),
        recivedJapanPreregist = true,
        cloudDBReadTime = At(1700000300),
        cloudDBSaveTime = At(1700000400),
        m_headIcon = "Fire",
        eventMapName = "Winter",
        ConvertedRewardKey = true,
        FixedRewardKeyIDs = ["key_1"],
        CampVer = 2,
        m_MusicMutiple = 3,
        m_HomeMusicIndex = 4,
        m_hideHomeOrb = true,
        _orb_settings = 5,
        _objectBarStatus = 2,
        m_ShowMerge3BtnWhenPrefer5 = true,
        m_CrackAllBubble = true,
        m_FarmEffectOn = false,
        m_CrackSingleBubble = true,
    };

    /// <summary>
    /// Switches that are off and the ratio of 0 are written out, so the result does not depend on
    /// what a new settings record starts with. The two watch times differ only in the last digit,
    /// which shows up both a swap and a loss of precision.
    /// </summary>
    public static SaveData_Settings Settings() => new()
    {
        m_soundOn = false,
        m_musicOn = true,
        m_tutorialOn = false,
        m_noPurchaseModeOn = true,
        m_performanceVsBatteryRatio = 0,
        m_tapConfirmOn = true,
        m_campAutonomyOn = false,
        m_playerName = "Ann",
        m_rvChaliceWatchCount = 2,
        m_rvChaliceWatchTime = 133000000000000000,
        m_rvDragonSleepWatchCount = 1,
        m_rvDragonSleepWatchTime = 133000000000000001,
        m_isLurioEnabled = true,
        m_preferDragonMerge = true,
        m_effectToggle = false,
        m_overlayMergeEnabled = true,
        m_overlayTipsSeen = true,
        m_elfSizeIndex = 2,
        m_bigPadUI = false,
        m_event_dupe_disabled = true,
        m_seen_hide_orb_turtorial = true,
        m_LevelForbiddenChainReactions = true,
        m_DragonBookAutoOpen = true,
        m_extraBar = true,
        m_preferBarId = 3,
        m_blackHoleTipsSeen = true,
        m_longTouchEnabled = true,
        m_longTouchSeen = true,
    };

    /// <summary>
    /// The two dollar amounts, 12 and 6, and the three stamps, 100 apart, are kept different so
    /// that values ending up in each other's fields can be told apart.
    /// </summary>
    public static SaveData_InnerMetrics Metrics() => new()
    {
        GemsSpent = 40,
        GemsPurchased = 500,
        NumPurchasesMade = 2,
        NumAdsWatched = 9,
        MetricsOn = false,
        TimeStamp_FirstSession = At(1600000000),
        TimeStamp_MostRecentSpend = At(1600000100),
        TimeStamp_MostRecentAdDialog = At(1600000200),
        DollarsSpent = 12,
        m_reserved = true,
        eventSentLevel10Complete = true,
        eventSentLevel20Complete = true,
        eventSentLevel100Complete = true,
        eventSentFirstPurchase = true,
        eventSentDay7 = true,
        DollarsSpentVerified = 6,
        eventSentLevel1Complete = true,
        eventSentHomeUnlocked = true,
        chestOpenWithGem = 8,
        eventSent5PlusChestsOpenedWithGem = true,
    };

    public static SaveData_Tutorial Tutorial() => new() { m_tipsShownBefore = ["Tip_Merge", "Tip_Fog"] };

    /// <summary>
    /// The lists differ in length, so swapping seen and discovered breeds would show. The slash in
    /// Obj/Egg_1 is a character that JSON writers may or may not escape.
    /// </summary>
    public static SaveData_DragonBook DragonBook() => new() { seenBreeds = ["Chain_Fire"], discoveredBreeds = ["Chain_Fire", "Obj/Egg_1"] };
}
