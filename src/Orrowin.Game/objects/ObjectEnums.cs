/*
 * Names the states a board object can be in and the reasons for its death and creation, as plain
 * numbered values without logic. Every member has an explicit number, so reordering the names
 * leaves the values unchanged.
 */
namespace Orrowin.objects;

/// <summary>The states of a board object.</summary>
public enum MatchStateID
{
    /// <summary>
    /// Zero is what a field of this type holds until something assigns it, so an unset state reads
    /// as Idle.
    /// </summary>
    Idle = 0,
    BeingCarried = 1,
    /// <summary>
    /// After retargeting a dragged object, ObjectDragSession.DragTo checks for this state and only
    /// then marks the swoop as user-directed.
    /// </summary>
    SwoopingToCell = 2,
    SwoopingToOffGridLocation = 3,
    PostSwoopStillSelected = 4,
    ReservedForMatch = 5,
    ReservedForMatchRecheck = 6,
    ReservedByEnemy = 7,
    Matching = 8,
    FlyingToUI = 9,
    Dying = 10,
    Death = 11,
    Icon = 12,
    Keyhole = 13,
    DrawOnly = 14,
    Farming = 15,
    Frozen = 16,
}

/// <summary>Why an object died.</summary>
public enum DeathReasonID
{
    None = 0, LifeTimedOut = 1, HarvestedAway = 2, MasterMatched = 3, SlaveMatched = 4, ReachedTarget = 5,
    Tapped = 6, Replaced = 7, SoldOrTrashed = 8, PurposeFulfilled = 9, UnSummoned = 10, CheatUsed = 11, Sold = 12,
    NoHPLeft = 13, Error = 14, Debug = 15, ToBubble = 16, ToHouse = 17,
}

/// <summary>Why an object was created.</summary>
public enum CreateReason
{
    Default = 0, InMetaCell = 1, Merge = 2, MergeChance = 3, FromOrb = 4, FromGoal = 5, Harvest = 6,
    DeathLootTable = 7, BuyFromShop = 8, WindCreate = 9, TapItemDrop = 10, TapItemDropMultiple = 11,
    TapBonusLoot = 12, TapItemDropUseOrb = 13, BuyTimeLimitOffer = 14, BuyGiftOffer = 15, WatchVideo = 16,
    DebugTools = 17, BringHomeMenu = 18, TimeChest = 19, CreateLevelLootOrb = 20, EventGacha = 21,
    EventCurrencyReward = 22, EventFinalReward = 23, BuyFromDragonBook = 24, IAP = 25, IAP_MonthCard = 26,
    ServerReward = 27, DailyReward = 28, JeweledEggTapped = 29, MergeOverflow = 30, OrbIcon = 31, Particle = 32,
    SpawnEnemy = 33, Fog = 34, FogGoal = 35, FromSave = 36, ForWUI = 37, IconForWorld = 38, QuestShip = 39,
    /// <summary>
    /// Values run from 0 to 43 without gaps; C# accepts duplicate numbers silently, so a new reason
    /// needs 44 or higher to stay distinct.
    /// </summary>
    Silhoutte = 40, Key_Cloud_Dungeon = 41, BattleEffect = 42, DupeIcon = 43,
}
