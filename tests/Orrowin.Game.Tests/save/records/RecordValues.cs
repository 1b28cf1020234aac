/*
 * Builds the sample records in code, with fixed numbers and texts, as the counterpart of the
 * fixture files. Small builders are nested in larger ones: a timer goes into a construction, that
 * into a full object, and objects and boards into a level. Changing a small builder therefore
 * changes every record that holds it, and the matching fixtures have to follow. Every call makes
 * new records, so a test may alter what it gets without touching another's.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.save.records;
using static Orrowin.save.storage.SaveLoad;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The values each golden fixture was written from.</summary>
public static class RecordValues
{
    /// <summary>
    /// Leaves m_exists_timeRange unset, which makes this the form without the optional range;
    /// TimerRanged is the form with it.
    /// </summary>
    public static SaveData_Timer TimerPlain() => new() { m_timeLeft = 30, m_originalTime = 60 };

    /// <summary>
    /// The range comes with its m_exists_timeRange flag. The fraction 12.5 is exact in binary, as
    /// are the other fractions in these records, so rounding can't blur a comparison of bytes or
    /// text.
    /// </summary>
    public static SaveData_Timer TimerRanged() => new()
    {
        m_timeLeft = 12.5f,
        m_originalTime = 20,
        m_exists_timeRange = true,
        m_timeRange = new SaveData_RangeF { m_min = 10, m_max = 30 },
        m_isRealTime = true,
        m_endTime = 1700000000,
    };

    /// <summary>
    /// Sets only the guid and the prefab name and leaves the rest at the record's own defaults. It
    /// is the element used wherever a record holds objects and their content doesn't matter.
    /// </summary>
    public static SaveData_DrawnObject ObjectEmpty() => new() { m_guid = 7, m_prefabName = "Stone_1" };

    public static SaveData_Constructible Construction() => new()
    {
        m_targetPrefabName = "House_2",
        m_timeLeft = TimerPlain(),
        m_speedUpCost = 15,
        m_elfId = "elf_1",
        m_fogId = "A",
        m_workId = "work_3",
    };

    /// <summary>
    /// The bundle holds an object while ObjectFull holds a bundle, so the inner one has to be
    /// ObjectEmpty: calling ObjectFull here would recurse without end. The same goes for Trashcan.
    /// </summary>
    public static SaveData_LootBundle LootBundle() => new() { m_lootPrefabNames = ["Coin_1", "Gem_1"], m_instanceLoot = [ObjectEmpty()] };

    public static SaveData_ObjectLabelComponent Label() => new() { m_labelText = "Level 3" };

    /// <summary>
    /// TargetUdid lies above 2147483647, the largest signed 32-bit number, so a reader or writer
    /// that narrows it to an int shows up. The status is an enum member cast to its number, so
    /// renumbering MonsterStateID changes the expected value.
    /// </summary>
    public static SaveData_Monster Dragon() => new()
    {
        m_homeLevelID = "Level_Home",
        m_currentLevelID = "Level_5",
        m_workCapacityLeft = 4,
        m_name = "Ember",
        MonsterStatus = (int)MonsterStateID.Sleep,
        TargetUdid = 3000000001,
    };

    public static SaveData_EnemyNexus SpawnCave() => new() { m_enemyPrefabName = "Goblin_1", m_spawned = true };

    /// <summary>
    /// The sleeper list mixes a small guid with one above the signed 32-bit range. The appointment
    /// goes with its m_existsSleepAppt flag; set or clear the two together.
    /// </summary>
    public static SaveData_MonsterHome Home() => new()
    {
        m_sleeperGuids = [5, 3000000002],
        m_relaxerGuids = [9],
        m_existsSleepAppt = true,
        m_sleepTimeAppointment = new SaveData_TimeStamp { m_timestamp = 1700000500 },
    };

    public static SaveData_LevelItem LevelItem() => new() { MStatus = 2, MVisible = true, MLevelID = "Level_9" };

    public static SaveData_Trashcan Trashcan() => new() { rubbish = ObjectEmpty(), status = 2, completeUnix = 1700000900 };

    /// <summary>
    /// The work id is the one Construction uses, so within ObjectFull both parts name the same
    /// work.
    /// </summary>
    public static SaveData_WorkerBar WorkBar() => new()
    {
        m_WorkId = "work_3",
        m_QuestId = "order_1",
        m_WorkStatus = 1,
        m_EndTime = 1700001000,
        m_MonsterGuid = 3000000003,
    };

    /// <summary>
    /// The object with its optional parts filled: each m_exists_ flag is set next to the value it
    /// announces, and a new optional part needs both. The nested parts come from the builders
    /// above, with TimerPlain for the tap recharge and TimerRanged for the death timer, so both
    /// timer forms occur in one record. The guid exceeds the signed 32-bit range and is also the
    /// key that OwnedDragons files the object under.
    /// </summary>
    public static SaveData_DrawnObject ObjectFull() => new()
    {
        m_guid = 3000000000,
        m_prefabName = "Tree_1",
        m_exists_position = true,
        m_position = new Vector3(1.5f, -2f, 0.25f),
        m_exists_tapsLeft = true,
        m_tapsLeft = 3,
        m_startingTaps = 5,
        m_exists_tapRechargeTimer = true,
        m_tapRechargeTimer = TimerPlain(),
        m_onTapCostPaid = true,
        m_exists_harvestCharges = true,
        m_harvestChargesLeft = 2,
        m_startingHarvestCharges = 4,
        m_exists_deathTimer = true,
        m_deathTimerData = TimerRanged(),
        m_exists_constructible = true,
        m_constructibleData = Construction(),
        m_exists_customLootBundle = true,
        m_customLootData = LootBundle(),
        m_exists_spawnChargesLeft = true,
        m_spawnChargesLeft = 6,
        m_exists_objectLabelComponent = true,
        m_objectLabelComponent = Label(),
        m_exists_monsterData = true,
        m_monsterData = Dragon(),
        m_exists_enemyNexus = true,
        m_enemyNexus = SpawnCave(),
        m_hp = 7.5f,
        m_exists_dynamicStrength = true,
        m_dynamicStrength = 0.5f,
        m_exists_monsterHome = true,
        m_monsterHomeComponent = Home(),
        m_isBeingCarried = true,
        m_wasDeadWhenSaved = true,
        m_exists_alarmBonus = true,
        m_alarmBonusId = "alarm_7",
        m_alarmBonusStartingTime = 638000000000000000,
        m_widthInTiles = 2,
        m_heightInTiles = 2,
        m_requiresCellPlacement = true,
        m_adsLeftCount = 3,
        m_adsRefreshTime = 1700086400,
        m_bringHomeType = BringHomeType.Purchase,
        MLevelItem = LevelItem(),
        m_version = 4,
        m_nextTapRechargeStamp = 1700000100,
        m_giftItemId = 42,
        m_TrashcanInfo = Trashcan(),
        m_Exists_WorkBar = true,
        m_WorkBarData = WorkBar(),
        TapBehaviorSuccess = false,
        TapLootLeftToDrop = 2,
        Inactivation = true,
    };

    public static SaveData_OwnedMonsters OwnedDragons()
    {
        var owned = new SaveData_OwnedMonsters();
        // Held in a local so that the key is read from the very record stored; key and m_guid
        // can't drift apart.
        SaveData_DrawnObject dragon = ObjectFull();
        owned.OwnedMonsters.Add(dragon.m_guid, dragon);
        return owned;
    }

    public static SaveData_DeathComponent DeadLand() => new() { m_deadLevel = 3, m_HP_Target = 12, m_maxHP = 40, m_revivalPoints = 5, m_revivalPointsMultiplier = 1.5f };

    /// <summary>
    /// The indexes equal those of CellPlain, so the two cells differ only in the optional parts:
    /// the death data with its flag, and the key and work-key fields.
    /// </summary>
    public static SaveData_Cell CellFull() => new()
    {
        m_xIndex = 3,
        m_yIndex = 7,
        m_exists_deathComponent = true,
        m_deathSaveData = DeadLand(),
        m_isKeyhole = true,
        m_isUnlocked = true,
        m_keyedFogGroupIdName = "Key_C",
        m_keyObjectPrefabName = "Key_Item",
        m_isWorkKey = true,
        m_keyedFogGroupIdForWork = "WorkFog_7",
    };

    public static SaveData_Cell CellPlain() => new() { m_xIndex = 3, m_yIndex = 7 };

    /// <summary>
    /// Two rows of three ids, with NONE at opposite ends and A in a different column of each row,
    /// so swapped rows or columns would change the result. The two unlocked lists differ in length
    /// and content for the same reason.
    /// </summary>
    public static SaveData_FogMap FogMap() => new()
    {
        m_fogMap = [[FogGroupID.NONE, FogGroupID.A, FogGroupID.B], [FogGroupID.Key_C, FogGroupID.A, FogGroupID.NONE]],
        m_unlockedFogArea = ["Add_1"],
        m_unlockedFogAreaGroup = ["G1", "G2"],
    };

    /// <summary>
    /// One cell with its optional parts and one with indexes only, so a single list covers both
    /// shapes and shows where one cell ends and the next begins.
    /// </summary>
    public static SaveData_Board Board() => new() { m_cellsData = [CellFull(), new SaveData_Cell { m_xIndex = 0, m_yIndex = 1 }], m_fogMapData = FogMap() };

    public static SaveData_Goal Goal() => new() { m_localID = "goal_1", m_timesDoneSoFar = 2, m_everViewed = true, m_newVersion = true };

    public static SaveData_Camera Camera() => new() { m_position = new Vector3(1, 2, -10), m_orthographicSize = 3 };

    /// <summary>
    /// Each TimerPlain call makes its own record: the three timers are equal in value but not
    /// shared, and changing one leaves the others alone.
    /// </summary>
    public static SaveData_EnemyDirector Director() => new()
    {
        m_spawnState = EnemyDirectorSpawnStateID.FinishedNormalSpawns,
        m_onslaughtState = OnslaughtStateID.Wave,
        m_normalSpawnIntervalSeconds = 2.5f,
        m_numToSpawnThisInterval = 3,
        m_totalSpawned_Normal = 10,
        m_numSpawned_thisOnslaught = 4,
        m_numSpawnedThisInterval = 1,
        m_onslaughtWave = 2,
        m_numToSpawnThisOnslaught = 6,
        m_onslaughtTimeRange = new SaveData_RangeF { m_min = 5, m_max = 8 },
        m_spawnTimer = TimerPlain(),
        m_onslaughtTimer = TimerPlain(),
        m_onslaughtRapidSpawnTimer = TimerPlain(),
        m_initialSpawnPointItemLevelTotal = 12,
    };

    /// <summary>
    /// The widest record here, with the board, objects, camera, goals and enemy director nested in
    /// it. The director's flag is named m_enemyDirector_exists, unlike the m_exists_ prefix
    /// elsewhere. m_totalPoints exceeds even the unsigned 32-bit limit of 4294967295 and so needs
    /// 64 bits, while MOriginItemID exceeds only the signed one.
    /// </summary>
    public static SaveData_Level Level() => new()
    {
        m_mapVersion = 3,
        m_currentPoints = 120,
        m_boardData = Board(),
        m_drawnObjectsData = [ObjectEmpty()],
        m_cameraData = Camera(),
        m_goals = [Goal()],
        m_playTimeData = TimerPlain(),
        m_enemyDirector_exists = true,
        m_enemyDirector = Director(),
        m_rewardsSavedToFile = true,
        m_timeRemaining = 90.5f,
        m_numTimePurchases = 1,
        m_levelStatus = 2,
        MOriginItemID = 3000000004,
        m_totalPoints = 5000000000,
    };

    public static SaveData_BringEvent BringEvent() => new() { m_drawnObjectsData = [ObjectEmpty()], m_eventId = "event_2" };

    /// <summary>
    /// Two of the lists hold objects directly; m_drawnObjectsEvent holds events that carry objects
    /// of their own, one level deeper.
    /// </summary>
    public static SaveData_BringHome BringHome() => new()
    {
        m_drawnObjectsData = [ObjectEmpty()],
        m_drawnObjectsEvent = [BringEvent()],
        m_drawnObjectsDataFromEvent = [ObjectEmpty()],
    };

    public static SaveData_EnterLevelItem EnteredLevels() => new() { items = [5, 9] };

    /// <summary>
    /// StoreRoundTripTests registers definitions under these four names and checks their state
    /// after loading the discovery fixture, so renaming one here means changing the fixture and
    /// that test too.
    /// </summary>
    public static SaveData_ObjectDefState Discovery() => new()
    {
        m_discoveredItems = ["Tree_1", "Tree_2"],
        m_justDiscoveredItems = ["Tree_3"],
        m_everTappedForTapArrows = ["Chest_1"],
    };

    /// <summary>
    /// The set compares names ordinally, so case matters.
    /// </summary>
    public static SaveData_Cloud Cloud() => new() { IsActive = true, PendingFiles = new HashSet<string>(StringComparer.Ordinal) { "_playerData" } };
}
