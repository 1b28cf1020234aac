namespace Orrowin.ui.tips;

/// <summary>The tips that code asks for by name; the name of a value is the tip's dialog id in the tip sheets.</summary>
public enum GameTipTypeID
{
    NONE = 0,
    Tip_InfoBar = 1,
    Tip_ImmovableObjects = 2,
    Tip_NonMatchingObjects = 3,
    Tip_EvilFog = 4,
    Tip_ManySleep = 5,
    Tip_AllAsleep = 6,
    Tip_WakeTest_AllAsleep = 7,
    Tip_WakeTest_SendToSleepButton = 8,
    Tip_WakeTest_WakeButton = 9,
    Tip_DragonsChill = 10,
    Tip_CoinsFull = 11,
    Tip_StoneFull = 12,
    Tip_DragonBook = 13,
    Tip_LandFull = 14,
    Tip_StoneCollected = 15,
    Tip_ScreenDragLock = 16,
    Tip_QuestGiver = 17,
    Tip_Challenge_Levels_Shop = 18,
    Tip_DoubleTap = 19,
    Tip_FirstUnfog = 20,
    Tip_Challenge_Stage1 = 21,
    Tip_Challenge_Stage2 = 22,
    Tip_Challenge_Stage3 = 23,
    Tip_EggBank = 24,
}

/// <summary>The kinds of bouncing hint arrow a tip page can switch on.</summary>
public enum HelpArrowTypeID
{
    NONE = 0,
    ExitLevel = 1,
    LevelWinGoal = 2,
    InWorld_Generic = 3,
    TomeTipPointer = 4,
    MapButton = 5,
    QuestStar = 6,
    ScrollLock = 7,
    ShopButton = 8,
    DragonBook = 9,
    Friends = 10,
    OverlayMerge = 11,
}
