/*
 * Gives the audio manager's sounds typed properties and lists the same names as text, so code can
 * use a property while data uses a string. Each property passes its own name to ClipField for a
 * single clip or to BundleField for an array of clips, and holds no clip itself. The two name
 * lists are static and can be read without a manager, whereas the properties need an instance.
 * AudioClipRef and AudioClipBundleRef reach sounds by the same names through the manager's lookup
 * methods. A sound's name therefore has to agree in its property, its literal and its list.
 */
using Orrowin.Engine.Audio;

namespace Orrowin.shell.audio;

// The named sound fields of the audio manager. Design data name sounds by these field names; each
// resolves to its clip (or bundle of clips) through the sound index on first use.
public sealed partial class AudioManager
{
    /// <summary>The names of the single-clip fields.</summary>
    public static readonly string[] k_clipFieldNames =
    [
        "SFX_MonsterCreated",
        "SFX_BurstLifeEssence",
        "SFX_BurstLifeOrb",
        "SFX_ReviveDeadLand",
        "SFX_InvalidPlacement",
        "SFX_SelectObject1",
        "SFX_OpenChest_LowLevel",
        "SFX_OpenChest_HighLevel",
        "SFX_OpenLootOrb",
        "SFX_EmblemHitsUI",
        "SFX_QuestComplete",
        "SFX_QuestProgressed",
        "SFX_LevelComplete_1",
        "SFX_LevelComplete_2",
        "SFX_LevelComplete_3",
        "SFX_LevelComplete_4",
        "SFX_LevelComplete_5",
        "SFX_Points_ActivateBonusPoints",
        "SFX_Points_BonusPointsObjectAppears",
        "SFX_Points_MeterTickUp_Bonus",
        "SFX_GaiaStatueAppear_1",
        "SFX_GaiaStatueAppear_2",
        "SFX_SpendLow",
        "SFX_SpendMed",
        "SFX_SpendHigh",
        "SFX_SpendEpic",
        "SFX_WorldLevelUnlock",
        "SFX_ButtonClick1",
        "SFX_ButtonUnClick1",
        "SFX_WinScreenTickUps",
        "SFX_WinNewFastTime",
        "SFX_WinNewHighScore",
        "SFX_Defeated_CameraRumble",
        "SFX_Defeated_BannerAppears",
        "SFX_TileKilled",
        "SFX_SummonDragon",
        "SFX_UnSummonDragon",
        "SFX_EnemyChannelMagic_LOOP",
        "SFX_EnemyDarkMagicShoot",
        "SFX_EnemyDarkMagicHit",
        "SFX_DragonFireballBurn_LOOP",
        "SFX_FogAreaCompleted",
        "SFX_FogUnitCleared",
        "SFX_RefillEnergy",
        "SFX_MonsterUserDirectedActionDrop",
        "SFX_TargetEnemy",
        "SFX_Appear_HeroObject",
        "SFX_Appear_HighLevelObject",
        "SFX_Appear_EggChest",
        "SFX_Appear_EggVault",
        "SFX_Appear_RainCloud",
        "SFX_Open_EggChest",
        "SFX_Open_EggVault",
        "SFX_Tap_DragonGem",
        "SFX_FindSecret",
        "SFX_SuperTap",
        "SFX_Unlock",
        "SFX_Tap_Riches",
        "SFX_LockInFreeRewards",
        "SFX_ActivateNeighborHealer",
        "SFX_ActivateNeighborHealerWoosh",
        "SFX_MakeWinMatch",
        "SFX_OpenTomeTip",
        "SFX_StarImpact",
        "SFX_SellKaching",
        "SFX_CreepySting",
        "SFX_AllLandHealed",
        "SFX_ScatterBones",
        "SFX_PremiumPurchased",
        "SFX_BuyFromShop",
        "SFX_GotLevelProgressReward",
        "SFX_T2DragonAppear",
        "SFX_CoinAppear1",
        "SFX_CoinAppear2",
        "SFX_CoinAppear3",
        "SFX_CoinAppear4",
        "SFX_StoneAppear1",
        "SFX_StoneAppear2",
        "SFX_StoneAppear3",
        "SFX_GemAppear",
        "SFX_SpecialMatch1",
        "SFX_SpecialMatch2",
        "SFX_SpecialMatch3",
        "SFX_CaptureFloatingThing",
        "SFX_TapPurpleStar1",
        "SFX_TapPurpleStar2",
        "SFX_TapPurpleStar3",
        "SFX_SpeedUpBuild",
        "SFX_WakeDragons",
        "SFX_ShowNeedChalices",
        "SFX_ItemTrashed",
        "SFX_JustDiscoveredItem",
        "SFX_BuildingFinished",
        "SFX_CollectDailyGems",
        "SFX_MonsterEnterHome",
        "SFX_MonsterExitHome",
        "SFX_GotAllStarsOnWinScreen",
        "SFX_StarAppearsOnWinScreen_Star1",
        "SFX_StarAppearsOnWinScreen_Star2",
        "SFX_StarAppearsOnWinScreen_Star3",
        "SFX_StarAppearsOnWinScreen_SupplementImpact",
        "SFX_EmptyStarAppearsOnWinScreen",
        "SFX_DiscoverNewObjectReveal",
        "SFX_DiscoverNewDragonReveal",
        "SFX_ObjectGrowsOrMiscAppears",
        "SFX_OptionToggleOn",
        "SFX_OptionToggleOff",
        "SFX_OtherSettingTriggered",
        "SFX_PopHighLevelLootOrb",
        "SFX_SelectSecretLevel",
        "SFX_OpenSpecialMenu",
        "SFX_DestroyDemonGate",
        "SFX_SpawnHeal1",
        "SFX_SpawnHeal2",
        "SFX_SpawnHeal3",
        "SFX_SpawnHeal4",
        "SFX_SpawnHeal5",
        "SFX_HomeStarCountIncreased",
        "SFX_GotWatchAdReward",
        "SFX_Moon_MatchFruit_1",
        "SFX_Moon_MatchFruit_2",
        "SFX_Moon_MatchFruit_3",
        "SFX_Moon_MatchFruit_4",
        "SFX_Moon_MatchObject_1",
        "SFX_Moon_MatchObject_2",
        "SFX_Moon_MatchObject_3",
        "SFX_Moon_MatchObject_4",
        "SFX_Moon_GachaHit",
        "SFX_Moon_GachaOpen",
        "SFX_Moon_GaugeUp",
        "SFX_Moon_HarvestFruit",
        "SFX_Moon_RewardObtained",
        "SFX_TempleUpgrade",
        "SFX_Zore_TapGiveButton",
        "SFX_Zore_ItemHitsShip",
        "SFX_Zore_TapCollectReward",
        "SFX_Zore_QuestConditionComplete",
        "SFX_VictoryChestHitsHUD",
        "SFX_VictoryChest_TapUnlock",
        "SFX_VictoryChest_TapCollect",
        "SFX_VictoryChest_UnlockNow",
        "SFX_VictoryChest_TimerHitsZero",
        "SFX_Challenge_OutOfTime",
        "SFX_Challenge_TimeAdded",
        "SFX_Challenge_ExitFail",
        "SFX_Challenge_DoubleReward",
        "SFX_ShowChallengeRewards",
        "SFX_DupeAppears",
        "SFX_DupeGlassCracks_1",
        "SFX_DupeGlassCracks_2",
        "SFX_DupeGlassShatters",
        "SFX_TapGenerator",
        "SFX_CreateHighLevelMatch",
        "SFX_StartPuzzleLevel",
        "SFX_PuzzleLevelNoMovesLeft",
        "SFX_BuyLives",
        "SFX_TapABoostButton",
        "SFX_BuyBoost",
        "SFX_UseBomb",
        "SFX_UseShovel",
        "SFX_UseSwapper",
        "SFX_PuzzleLevelComplete",
        "SFX_MovedUpInLeaderboard",
        "SFX_PressSpinButton",
        "SFX_WheelTick",
        "SFX_WheelStop",
        "SFX_WheelPremiumStopped",
        "SFX_WheelGotPremiumWheel",
        "SFX_WheelCollectNormalReward",
        "SFX_WheelCollectPremiumReward",
        "SFX_EventOverCollectReward",
        "SFX_PointsEarned_Short_1",
        "SFX_PointsEarned_Short_2",
        "SFX_PointsEarned_Medium",
        "SFX_PointsEarned_Long_1",
        "SFX_PointsEarned_Long_2",
        "SFX_MasteryLevelUp",
        "SFX_Friend_Profile_SelectPortrait",
        "SFX_Friend_Profile_Save",
        "SFX_Friend_Profile_ProfanityFound",
        "SFX_Friend_TextEntryCharacter",
        "SFX_Friend_SendGift",
        "SFX_Friend_CollectGift",
        "SFX_Friend_TapInvite",
        "SFX_Friend_List_EditOn",
        "SFX_Friend_List_EditOff",
        "SFX_Friend_ShowHideFriend",
        "SFX_Friend_ListEditSave",
        "SFX_Friend_SocialDragonProgress",
        "SFX_Friend_SocialDragonGet",
        "SFX_Friend_Search_X",
        "SFX_Friend_SearchTriggered",
        "SFX_Friend_AddFriend",
        "SFX_Friend_AcceptFriend",
        "SFX_Friend_MapToggleGroupExpand",
        "SFX_VadodadTowerHitByEnergyFull",
        "SFX_VadodadTowerHitByEnergy",
        "SFX_VadodadTowerDestroyed",
        "SFX_VadodadTowerTappedByPlayer_Overlay1",
        "SFX_CampNodeHeal",
        "SFX_RuzaAppearFirstLevel",
        "SFX_Celebrate_CampUnlocked",
        "SFX_Celebrate_FirstDragon_AnimationAudio",
        "SFX_Celebrate_FirstDragon",
        "SFX_Celebrate_FirstDragon_NameComplete",
        "SFX_Celebrate_ZoreSaved_AnimationAudio",
        "SFX_Celebrate_ZoreSaved_PostAnimation",
        "SFX_Celebrate_LevelRewardsUnlocked",
        "SFX_Celebrate_QuestsUnlocked",
        "SFX_MajorCelebration_1",
        "SFX_MediumCelebration_1",
        "SFX_MediumCelebration_2",
        "SFX_MediumCelebration_3",
        "SFX_MediumCelebration_4",
        "SFX_MediumCelebration_5",
        "SFX_MediumCelebration_6",
        "SFX_MediumCelebration_7",
        "SFX_MediumCelebration_8",
        "SFX_ShortCelebration_1",
        "SFX_ShortCelebration_2",
        "SFX_ShortCelebration_3",
        "SFX_ShortCelebration_4",
        "SFX_ShortCelebration_5",
        "SFX_SpecialSting_1",
        "SFX_SpecialSting_2",
        "BuyingEggBankContents",
        "ConfirmEggDecision",
        "DecisionEggOpened",
        "JeweledEggAppears",
        "JeweledEggBounce",
        "JeweledEggCollectedFinal",
        "JeweledEggCollected",
        "OpenedEggBank",
        "SelectedEgg",
        "SplitOpenJeweledEggShort",
        "SFX_ForceDragonsWakeUp",
        "SFX_ForceDragonsGoToSleep",
    ];

    /// <summary>The names of the bundle fields.</summary>
    public static readonly string[] k_bundleFieldNames =
    [
        "SFX_Bundle_Match3_Object",
        "SFX_Bundle_LifeParticleHit",
        "SFX_Bundle_WinQualityStamps",
        "SFX_Bundle_EnemyChamberDarkMagic",
        "SFX_Bundle_EnemyDies",
        "SFX_Bundle_DragonFireballChambered",
        "SFX_Bundle_DragonFireballShoot",
        "SFX_Bundle_DragonFireballHit",
        "SFX_Bundle_PageFlipSound",
        "SFX_Bundle_SpecialMatchMade",
        "SFX_Bundle_EnemyLaugh",
        "SFX_Bundle_EnemyAppear",
        "SFX_Bundle_BuildSwoop",
        "SFX_Bundle_HarvestSwoop",
        "SFX_Bundle_DropFromCarryHitGround",
        "SFX_Bundle_VadodadTowerDamaged",
        "SFX_Bundle_RuzaAppear_Fireworks",
        "SFX_Bundle_ModularPointsBanked",
    ];

    /// <summary>
    /// The name is a plain string literal, so renaming a property with a tool leaves the literal,
    /// the entry in k_clipFieldNames and any design data on the old name. Change them together. The
    /// result is nullable, so a caller has to be ready for a sound without a clip.
    /// </summary>
    public AudioClip? SFX_MonsterCreated => ClipField("SFX_MonsterCreated");
    public AudioClip? SFX_BurstLifeEssence => ClipField("SFX_BurstLifeEssence");
    public AudioClip? SFX_BurstLifeOrb => ClipField("SFX_BurstLifeOrb");
    public AudioClip? SFX_ReviveDeadLand => ClipField("SFX_ReviveDeadLand");
    public AudioClip? SFX_InvalidPlacement => ClipField("SFX_InvalidPlacement");
    /// <summary>
    /// The trailing 1 is part of the name and does not start a series: there is no
    /// SFX_SelectObject2. The name must be written with the digit wherever data refers to it.
    /// </summary>
    public AudioClip? SFX_SelectObject1 => ClipField("SFX_SelectObject1");
    /// <summary>
    /// Low and high level are two separate sounds. No level limit is kept here, so the code that
    /// opens the chest decides which of the two to read.
    /// </summary>
    public AudioClip? SFX_OpenChest_LowLevel => ClipField("SFX_OpenChest_LowLevel");
    public AudioClip? SFX_OpenChest_HighLevel => ClipField("SFX_OpenChest_HighLevel");
    public AudioClip? SFX_OpenLootOrb => ClipField("SFX_OpenLootOrb");
    public AudioClip? SFX_EmblemHitsUI => ClipField("SFX_EmblemHitsUI");
    public AudioClip? SFX_QuestComplete => ClipField("SFX_QuestComplete");
    public AudioClip? SFX_QuestProgressed => ClipField("SFX_QuestProgressed");
    /// <summary>
    /// A series of five with an underscore before the number. A name built as "SFX_LevelComplete_"
    /// plus a number matches an entry for 1 to 5 only; 0 or 6 matches none, so a computed number
    /// has to be limited first.
    /// </summary>
    public AudioClip? SFX_LevelComplete_1 => ClipField("SFX_LevelComplete_1");
    public AudioClip? SFX_LevelComplete_2 => ClipField("SFX_LevelComplete_2");
    public AudioClip? SFX_LevelComplete_3 => ClipField("SFX_LevelComplete_3");
    public AudioClip? SFX_LevelComplete_4 => ClipField("SFX_LevelComplete_4");
    public AudioClip? SFX_LevelComplete_5 => ClipField("SFX_LevelComplete_5");
    /// <summary>
    /// Three names share the prefix "SFX_Points_". The SFX_PointsEarned_ sounds further down do not
    /// match it, because a letter and not an underscore follows "Points".
    /// </summary>
    public AudioClip? SFX_Points_ActivateBonusPoints => ClipField("SFX_Points_ActivateBonusPoints");
    public AudioClip? SFX_Points_BonusPointsObjectAppears => ClipField("SFX_Points_BonusPointsObjectAppears");
    public AudioClip? SFX_Points_MeterTickUp_Bonus => ClipField("SFX_Points_MeterTickUp_Bonus");
    /// <summary>
    /// Two variants, numbered from 1. A zero-based index needs 1 added before it is put into the
    /// name: index 0 gives SFX_GaiaStatueAppear_1 and index 1 gives SFX_GaiaStatueAppear_2.
    /// </summary>
    public AudioClip? SFX_GaiaStatueAppear_1 => ClipField("SFX_GaiaStatueAppear_1");
    public AudioClip? SFX_GaiaStatueAppear_2 => ClipField("SFX_GaiaStatueAppear_2");
    /// <summary>
    /// Four steps of spending: Low, Med, High and Epic. The amounts that separate them are not set
    /// here; the caller picks the step. The second is shortened to "Med", unlike
    /// SFX_PointsEarned_Medium, so the two spellings cannot be swapped when a name is composed.
    /// </summary>
    public AudioClip? SFX_SpendLow => ClipField("SFX_SpendLow");
    public AudioClip? SFX_SpendMed => ClipField("SFX_SpendMed");
    public AudioClip? SFX_SpendHigh => ClipField("SFX_SpendHigh");
    public AudioClip? SFX_SpendEpic => ClipField("SFX_SpendEpic");
    public AudioClip? SFX_WorldLevelUnlock => ClipField("SFX_WorldLevelUnlock");
    /// <summary>
    /// As with SFX_ButtonUnClick1 below, the digit belongs to the name and no second variant
    /// exists. Note the capital C in "UnClick", which a name typed into data should repeat.
    /// </summary>
    public AudioClip? SFX_ButtonClick1 => ClipField("SFX_ButtonClick1");
    public AudioClip? SFX_ButtonUnClick1 => ClipField("SFX_ButtonUnClick1");
    public AudioClip? SFX_WinScreenTickUps => ClipField("SFX_WinScreenTickUps");
    /// <summary>
    /// Fast time and high score have separate sounds, so a win that sets both records leaves the
    /// caller to choose one or play both; no precedence is expressed here.
    /// </summary>
    public AudioClip? SFX_WinNewFastTime => ClipField("SFX_WinNewFastTime");
    public AudioClip? SFX_WinNewHighScore => ClipField("SFX_WinNewHighScore");
    public AudioClip? SFX_Defeated_CameraRumble => ClipField("SFX_Defeated_CameraRumble");
    public AudioClip? SFX_Defeated_BannerAppears => ClipField("SFX_Defeated_BannerAppears");
    public AudioClip? SFX_TileKilled => ClipField("SFX_TileKilled");
    public AudioClip? SFX_SummonDragon => ClipField("SFX_SummonDragon");
    public AudioClip? SFX_UnSummonDragon => ClipField("SFX_UnSummonDragon");
    /// <summary>
    /// The ending _LOOP, shared only with SFX_DragonFireballBurn_LOOP, is just part of the name.
    /// This property fetches the clip like any other and starts no playback, so repeating and
    /// stopping the sound are up to the code that plays it.
    /// </summary>
    public AudioClip? SFX_EnemyChannelMagic_LOOP => ClipField("SFX_EnemyChannelMagic_LOOP");
    /// <summary>
    /// Shoot and hit are single clips, but the charging sound of the same magic is a bundle,
    /// SFX_Bundle_EnemyChamberDarkMagic. Code that handles all the stages has to deal with both a
    /// nullable clip and an array.
    /// </summary>
    public AudioClip? SFX_EnemyDarkMagicShoot => ClipField("SFX_EnemyDarkMagicShoot");
    public AudioClip? SFX_EnemyDarkMagicHit => ClipField("SFX_EnemyDarkMagicHit");
    /// <summary>
    /// The burn is the one single clip among the dragon fireball sounds; chambered, shoot and hit
    /// are bundles. Asking for one of those three as a clip through AudioClipBundleRef gives null,
    /// because its AudioClip skips bundle names.
    /// </summary>
    public AudioClip? SFX_DragonFireballBurn_LOOP => ClipField("SFX_DragonFireballBurn_LOOP");
    public AudioClip? SFX_FogAreaCompleted => ClipField("SFX_FogAreaCompleted");
    public AudioClip? SFX_FogUnitCleared => ClipField("SFX_FogUnitCleared");
    public AudioClip? SFX_RefillEnergy => ClipField("SFX_RefillEnergy");
    public AudioClip? SFX_MonsterUserDirectedActionDrop => ClipField("SFX_MonsterUserDirectedActionDrop");
    public AudioClip? SFX_TargetEnemy => ClipField("SFX_TargetEnemy");
    /// <summary>
    /// The prefix "SFX_Appear_" covers five names, from here to SFX_Appear_RainCloud. Other
    /// appearance sounds carry the word at the end, such as SFX_GemAppear, so a name composed from
    /// this prefix works for these five endings only.
    /// </summary>
    public AudioClip? SFX_Appear_HeroObject => ClipField("SFX_Appear_HeroObject");
    public AudioClip? SFX_Appear_HighLevelObject => ClipField("SFX_Appear_HighLevelObject");
    public AudioClip? SFX_Appear_EggChest => ClipField("SFX_Appear_EggChest");
    public AudioClip? SFX_Appear_EggVault => ClipField("SFX_Appear_EggVault");
    public AudioClip? SFX_Appear_RainCloud => ClipField("SFX_Appear_RainCloud");
    /// <summary>
    /// Only the egg chest and the egg vault have a name with "SFX_Open_". The loot orb and the two
    /// ordinary chest sounds are spelled without that underscore: SFX_OpenLootOrb,
    /// SFX_OpenChest_LowLevel and SFX_OpenChest_HighLevel.
    /// </summary>
    public AudioClip? SFX_Open_EggChest => ClipField("SFX_Open_EggChest");
    public AudioClip? SFX_Open_EggVault => ClipField("SFX_Open_EggVault");
    /// <summary>
    /// One of two names with the prefix "SFX_Tap_"; the other is SFX_Tap_Riches. Names such as
    /// SFX_TapGenerator and SFX_TapPurpleStar1 have no underscore after "Tap".
    /// </summary>
    public AudioClip? SFX_Tap_DragonGem => ClipField("SFX_Tap_DragonGem");
    public AudioClip? SFX_FindSecret => ClipField("SFX_FindSecret");
    public AudioClip? SFX_SuperTap => ClipField("SFX_SuperTap");
    public AudioClip? SFX_Unlock => ClipField("SFX_Unlock");
    public AudioClip? SFX_Tap_Riches => ClipField("SFX_Tap_Riches");
    public AudioClip? SFX_LockInFreeRewards => ClipField("SFX_LockInFreeRewards");
    /// <summary>
    /// This whole name is also the beginning of SFX_ActivateNeighborHealerWoosh. The two are
    /// different sounds, so names have to be compared in full and not by their start.
    /// </summary>
    public AudioClip? SFX_ActivateNeighborHealer => ClipField("SFX_ActivateNeighborHealer");
    public AudioClip? SFX_ActivateNeighborHealerWoosh => ClipField("SFX_ActivateNeighborHealerWoosh");
    public AudioClip? SFX_MakeWinMatch => ClipField("SFX_MakeWinMatch");
    public AudioClip? SFX_OpenTomeTip => ClipField("SFX_OpenTomeTip");
    public AudioClip? SFX_StarImpact => ClipField("SFX_StarImpact");
    public AudioClip? SFX_SellKaching => ClipField("SFX_SellKaching");
    public AudioClip? SFX_CreepySting => ClipField("SFX_CreepySting");
    public AudioClip? SFX_AllLandHealed => ClipField("SFX_AllLandHealed");
    public AudioClip? SFX_ScatterBones => ClipField("SFX_ScatterBones");
    public AudioClip? SFX_PremiumPurchased => ClipField("SFX_PremiumPurchased");
    public AudioClip? SFX_BuyFromShop => ClipField("SFX_BuyFromShop");
    public AudioClip? SFX_GotLevelProgressReward => ClipField("SFX_GotLevelProgressReward");
    /// <summary>
    /// The 2 stands inside the name and is not a variant number. Code that strips or counts digits
    /// to find a series must leave this name alone.
    /// </summary>
    public AudioClip? SFX_T2DragonAppear => ClipField("SFX_T2DragonAppear");
    /// <summary>
    /// Coins have four variants and stones three, while the gem has a single unnumbered sound. An
    /// index shared by coins and stones may run from 1 to 3 only: 4 gives SFX_CoinAppear4, but
    /// there is no SFX_StoneAppear4. Here the number follows directly, without the underscore used
    /// in SFX_LevelComplete_1.
    /// </summary>
    public AudioClip? SFX_CoinAppear1 => ClipField("SFX_CoinAppear1");
    public AudioClip? SFX_CoinAppear2 => ClipField("SFX_CoinAppear2");
    public AudioClip? SFX_CoinAppear3 => ClipField("SFX_CoinAppear3");
    public AudioClip? SFX_CoinAppear4 => ClipField("SFX_CoinAppear4");
    public AudioClip? SFX_StoneAppear1 => ClipField("SFX_StoneAppear1");
    public AudioClip? SFX_StoneAppear2 => ClipField("SFX_StoneAppear2");
    public AudioClip? SFX_StoneAppear3 => ClipField("SFX_StoneAppear3");
    public AudioClip? SFX_GemAppear => ClipField("SFX_GemAppear");
    /// <summary>
    /// Three separately named clips, 1 to 3, for callers that want a particular one. The similarly
    /// named SFX_Bundle_SpecialMatchMade is a bundle of its own and is not assembled from these
    /// three properties.
    /// </summary>
    public AudioClip? SFX_SpecialMatch1 => ClipField("SFX_SpecialMatch1");
    public AudioClip? SFX_SpecialMatch2 => ClipField("SFX_SpecialMatch2");
    public AudioClip? SFX_SpecialMatch3 => ClipField("SFX_SpecialMatch3");
    public AudioClip? SFX_CaptureFloatingThing => ClipField("SFX_CaptureFloatingThing");
    /// <summary>
    /// Numbered 1 to 3 without an underscore: "SFX_TapPurpleStar" plus 2 gives SFX_TapPurpleStar2.
    /// A fourth step in a sequence needs its own property and list entry, or the caller has to stay
    /// at 3.
    /// </summary>
    public AudioClip? SFX_TapPurpleStar1 => ClipField("SFX_TapPurpleStar1");
    public AudioClip? SFX_TapPurpleStar2 => ClipField("SFX_TapPurpleStar2");
    public AudioClip? SFX_TapPurpleStar3 => ClipField("SFX_TapPurpleStar3");
    public AudioClip? SFX_SpeedUpBuild => ClipField("SFX_SpeedUpBuild");
    public AudioClip? SFX_WakeDragons => ClipField("SFX_WakeDragons");
    public AudioClip? SFX_ShowNeedChalices => ClipField("SFX_ShowNeedChalices");
    public AudioClip? SFX_ItemTrashed => ClipField("SFX_ItemTrashed");
    public AudioClip? SFX_JustDiscoveredItem => ClipField("SFX_JustDiscoveredItem");
    public AudioClip? SFX_BuildingFinished => ClipField("SFX_BuildingFinished");
    public AudioClip? SFX_CollectDailyGems => ClipField("SFX_CollectDailyGems");
    /// <summary>
    /// Entering and leaving home are a pair of separate names. Code that handles both directions
    /// chooses between the properties; neither falls back to the other.
    /// </summary>
    public AudioClip? SFX_MonsterEnterHome => ClipField("SFX_MonsterEnterHome");
    public AudioClip? SFX_MonsterExitHome => ClipField("SFX_MonsterExitHome");
    public AudioClip? SFX_GotAllStarsOnWinScreen => ClipField("SFX_GotAllStarsOnWinScreen");
    /// <summary>
    /// The word "Star" comes before the number, so the second star is
    /// SFX_StarAppearsOnWinScreen_Star2 and not SFX_StarAppearsOnWinScreen_2. The range is 1 to 3.
    /// SFX_StarAppearsOnWinScreen_SupplementImpact shares the longer prefix but has no number and
    /// is not a fourth star.
    /// </summary>
    public AudioClip? SFX_StarAppearsOnWinScreen_Star1 => ClipField("SFX_StarAppearsOnWinScreen_Star1");
    public AudioClip? SFX_StarAppearsOnWinScreen_Star2 => ClipField("SFX_StarAppearsOnWinScreen_Star2");
    public AudioClip? SFX_StarAppearsOnWinScreen_Star3 => ClipField("SFX_StarAppearsOnWinScreen_Star3");
    public AudioClip? SFX_StarAppearsOnWinScreen_SupplementImpact => ClipField("SFX_StarAppearsOnWinScreen_SupplementImpact");
    /// <summary>
    /// One sound serves an empty star in any position, so there is no number to add. "Empty" stands
    /// in front of "Star", which keeps this name outside the prefix "SFX_StarAppearsOnWinScreen_".
    /// </summary>
    public AudioClip? SFX_EmptyStarAppearsOnWinScreen => ClipField("SFX_EmptyStarAppearsOnWinScreen");
    public AudioClip? SFX_DiscoverNewObjectReveal => ClipField("SFX_DiscoverNewObjectReveal");
    public AudioClip? SFX_DiscoverNewDragonReveal => ClipField("SFX_DiscoverNewDragonReveal");
    public AudioClip? SFX_ObjectGrowsOrMiscAppears => ClipField("SFX_ObjectGrowsOrMiscAppears");
    /// <summary>
    /// On and off are two clips, so a toggle handler picks one from the option's state. A setting
    /// without these two states has SFX_OtherSettingTriggered.
    /// </summary>
    public AudioClip? SFX_OptionToggleOn => ClipField("SFX_OptionToggleOn");
    public AudioClip? SFX_OptionToggleOff => ClipField("SFX_OptionToggleOff");
    public AudioClip? SFX_OtherSettingTriggered => ClipField("SFX_OtherSettingTriggered");
    public AudioClip? SFX_PopHighLevelLootOrb => ClipField("SFX_PopHighLevelLootOrb");
    public AudioClip? SFX_SelectSecretLevel => ClipField("SFX_SelectSecretLevel");
    public AudioClip? SFX_OpenSpecialMenu => ClipField("SFX_OpenSpecialMenu");
    public AudioClip? SFX_DestroyDemonGate => ClipField("SFX_DestroyDemonGate");
    /// <summary>
    /// Five steps, 1 to 5, with the number directly after "Heal". A count that can grow past five
    /// has to be held at 5 before the name is built; for example, a count of 7 would otherwise ask
    /// for SFX_SpawnHeal7, which is not listed.
    /// </summary>
    public AudioClip? SFX_SpawnHeal1 => ClipField("SFX_SpawnHeal1");
    public AudioClip? SFX_SpawnHeal2 => ClipField("SFX_SpawnHeal2");
    public AudioClip? SFX_SpawnHeal3 => ClipField("SFX_SpawnHeal3");
    public AudioClip? SFX_SpawnHeal4 => ClipField("SFX_SpawnHeal4");
    public AudioClip? SFX_SpawnHeal5 => ClipField("SFX_SpawnHeal5");
    public AudioClip? SFX_HomeStarCountIncreased => ClipField("SFX_HomeStarCountIncreased");
    public AudioClip? SFX_GotWatchAdReward => ClipField("SFX_GotWatchAdReward");
    /// <summary>
    /// Fruit and object matches each have variants 1 to 4, so one index fits both families and only
    /// the middle word changes: index 3 gives SFX_Moon_MatchFruit_3 or SFX_Moon_MatchObject_3. Keep
    /// the two ranges equal if a variant is added, as code sharing an index relies on it.
    /// </summary>
    public AudioClip? SFX_Moon_MatchFruit_1 => ClipField("SFX_Moon_MatchFruit_1");
    public AudioClip? SFX_Moon_MatchFruit_2 => ClipField("SFX_Moon_MatchFruit_2");
    public AudioClip? SFX_Moon_MatchFruit_3 => ClipField("SFX_Moon_MatchFruit_3");
    public AudioClip? SFX_Moon_MatchFruit_4 => ClipField("SFX_Moon_MatchFruit_4");
    public AudioClip? SFX_Moon_MatchObject_1 => ClipField("SFX_Moon_MatchObject_1");
    public AudioClip? SFX_Moon_MatchObject_2 => ClipField("SFX_Moon_MatchObject_2");
    public AudioClip? SFX_Moon_MatchObject_3 => ClipField("SFX_Moon_MatchObject_3");
    public AudioClip? SFX_Moon_MatchObject_4 => ClipField("SFX_Moon_MatchObject_4");
    /// <summary>
    /// Hit and open are two moments with a clip each. They keep the prefix "SFX_Moon_" of the match
    /// sounds but take no number.
    /// </summary>
    public AudioClip? SFX_Moon_GachaHit => ClipField("SFX_Moon_GachaHit");
    public AudioClip? SFX_Moon_GachaOpen => ClipField("SFX_Moon_GachaOpen");
    public AudioClip? SFX_Moon_GaugeUp => ClipField("SFX_Moon_GaugeUp");
    public AudioClip? SFX_Moon_HarvestFruit => ClipField("SFX_Moon_HarvestFruit");
    public AudioClip? SFX_Moon_RewardObtained => ClipField("SFX_Moon_RewardObtained");
    public AudioClip? SFX_TempleUpgrade => ClipField("SFX_TempleUpgrade");
    /// <summary>
    /// Four names begin with "SFX_Zore_". The two sounds for Zore being saved are filed under
    /// SFX_Celebrate_ZoreSaved_ instead, so a search by this prefix does not find them.
    /// </summary>
    public AudioClip? SFX_Zore_TapGiveButton => ClipField("SFX_Zore_TapGiveButton");
    public AudioClip? SFX_Zore_ItemHitsShip => ClipField("SFX_Zore_ItemHitsShip");
    public AudioClip? SFX_Zore_TapCollectReward => ClipField("SFX_Zore_TapCollectReward");
    public AudioClip? SFX_Zore_QuestConditionComplete => ClipField("SFX_Zore_QuestConditionComplete");
    /// <summary>
    /// There is no underscore after "VictoryChest" here, unlike in the four names that follow. A
    /// filter on "SFX_VictoryChest_" therefore returns those four and leaves this one out.
    /// </summary>
    public AudioClip? SFX_VictoryChestHitsHUD => ClipField("SFX_VictoryChestHitsHUD");
    public AudioClip? SFX_VictoryChest_TapUnlock => ClipField("SFX_VictoryChest_TapUnlock");
    public AudioClip? SFX_VictoryChest_TapCollect => ClipField("SFX_VictoryChest_TapCollect");
    public AudioClip? SFX_VictoryChest_UnlockNow => ClipField("SFX_VictoryChest_UnlockNow");
    public AudioClip? SFX_VictoryChest_TimerHitsZero => ClipField("SFX_VictoryChest_TimerHitsZero");
    /// <summary>
    /// Four names share "SFX_Challenge_". The sound for showing the rewards is
    /// SFX_ShowChallengeRewards, with the words in another order, and has to be named separately.
    /// </summary>
    public AudioClip? SFX_Challenge_OutOfTime => ClipField("SFX_Challenge_OutOfTime");
    public AudioClip? SFX_Challenge_TimeAdded => ClipField("SFX_Challenge_TimeAdded");
    public AudioClip? SFX_Challenge_ExitFail => ClipField("SFX_Challenge_ExitFail");
    public AudioClip? SFX_Challenge_DoubleReward => ClipField("SFX_Challenge_DoubleReward");
    public AudioClip? SFX_ShowChallengeRewards => ClipField("SFX_ShowChallengeRewards");
    public AudioClip? SFX_DupeAppears => ClipField("SFX_DupeAppears");
    /// <summary>
    /// The glass cracks in two numbered steps and then shatters under a name without a number. A
    /// sequence over all three cannot be built by counting: after SFX_DupeGlassCracks_2 comes
    /// SFX_DupeGlassShatters.
    /// </summary>
    public AudioClip? SFX_DupeGlassCracks_1 => ClipField("SFX_DupeGlassCracks_1");
    public AudioClip? SFX_DupeGlassCracks_2 => ClipField("SFX_DupeGlassCracks_2");
    public AudioClip? SFX_DupeGlassShatters => ClipField("SFX_DupeGlassShatters");
    public AudioClip? SFX_TapGenerator => ClipField("SFX_TapGenerator");
    public AudioClip? SFX_CreateHighLevelMatch => ClipField("SFX_CreateHighLevelMatch");
    public AudioClip? SFX_StartPuzzleLevel => ClipField("SFX_StartPuzzleLevel");
    public AudioClip? SFX_PuzzleLevelNoMovesLeft => ClipField("SFX_PuzzleLevelNoMovesLeft");
    public AudioClip? SFX_BuyLives => ClipField("SFX_BuyLives");
    /// <summary>
    /// Tapping a boost button, buying a boost and using one are separate sounds. Use is split
    /// further by tool, into bomb, shovel and swapper, so a new tool needs its own property and
    /// list entry to have its own sound.
    /// </summary>
    public AudioClip? SFX_TapABoostButton => ClipField("SFX_TapABoostButton");
    public AudioClip? SFX_BuyBoost => ClipField("SFX_BuyBoost");
    public AudioClip? SFX_UseBomb => ClipField("SFX_UseBomb");
    public AudioClip? SFX_UseShovel => ClipField("SFX_UseShovel");
    public AudioClip? SFX_UseSwapper => ClipField("SFX_UseSwapper");
    public AudioClip? SFX_PuzzleLevelComplete => ClipField("SFX_PuzzleLevelComplete");
    public AudioClip? SFX_MovedUpInLeaderboard => ClipField("SFX_MovedUpInLeaderboard");
    public AudioClip? SFX_PressSpinButton => ClipField("SFX_PressSpinButton");
    public AudioClip? SFX_WheelTick => ClipField("SFX_WheelTick");
    /// <summary>
    /// The ordinary stop and the premium stop differ in form as well as in the added word: "Stop"
    /// here, "PremiumStopped" below. Inserting "Premium" into this name does not produce the other
    /// one.
    /// </summary>
    public AudioClip? SFX_WheelStop => ClipField("SFX_WheelStop");
    public AudioClip? SFX_WheelPremiumStopped => ClipField("SFX_WheelPremiumStopped");
    public AudioClip? SFX_WheelGotPremiumWheel => ClipField("SFX_WheelGotPremiumWheel");
    /// <summary>
    /// Normal and premium rewards differ only in one word, so here the name can be composed:
    /// "SFX_WheelCollect", then "Normal" or "Premium", then "Reward".
    /// </summary>
    public AudioClip? SFX_WheelCollectNormalReward => ClipField("SFX_WheelCollectNormalReward");
    public AudioClip? SFX_WheelCollectPremiumReward => ClipField("SFX_WheelCollectPremiumReward");
    public AudioClip? SFX_EventOverCollectReward => ClipField("SFX_EventOverCollectReward");
    /// <summary>
    /// Short and long each have variants 1 and 2, but medium has one clip and no number. Adding
    /// "_1" to every length would ask for SFX_PointsEarned_Medium_1, which is not listed. Which
    /// point total counts as short or long is left to the caller.
    /// </summary>
    public AudioClip? SFX_PointsEarned_Short_1 => ClipField("SFX_PointsEarned_Short_1");
    public AudioClip? SFX_PointsEarned_Short_2 => ClipField("SFX_PointsEarned_Short_2");
    public AudioClip? SFX_PointsEarned_Medium => ClipField("SFX_PointsEarned_Medium");
    public AudioClip? SFX_PointsEarned_Long_1 => ClipField("SFX_PointsEarned_Long_1");
    public AudioClip? SFX_PointsEarned_Long_2 => ClipField("SFX_PointsEarned_Long_2");
    public AudioClip? SFX_MasteryLevelUp => ClipField("SFX_MasteryLevelUp");
    /// <summary>
    /// Starts the friend sounds, which all begin with "SFX_Friend_" and run to
    /// SFX_Friend_MapToggleGroupExpand. Three of them, this one included, go on with "Profile_".
    /// </summary>
    public AudioClip? SFX_Friend_Profile_SelectPortrait => ClipField("SFX_Friend_Profile_SelectPortrait");
    public AudioClip? SFX_Friend_Profile_Save => ClipField("SFX_Friend_Profile_Save");
    public AudioClip? SFX_Friend_Profile_ProfanityFound => ClipField("SFX_Friend_Profile_ProfanityFound");
    public AudioClip? SFX_Friend_TextEntryCharacter => ClipField("SFX_Friend_TextEntryCharacter");
    public AudioClip? SFX_Friend_SendGift => ClipField("SFX_Friend_SendGift");
    public AudioClip? SFX_Friend_CollectGift => ClipField("SFX_Friend_CollectGift");
    public AudioClip? SFX_Friend_TapInvite => ClipField("SFX_Friend_TapInvite");
    /// <summary>
    /// The list's edit mode has an on and an off sound with an underscore between "List" and
    /// "Edit". Saving the edited list is SFX_Friend_ListEditSave, without that underscore.
    /// </summary>
    public AudioClip? SFX_Friend_List_EditOn => ClipField("SFX_Friend_List_EditOn");
    public AudioClip? SFX_Friend_List_EditOff => ClipField("SFX_Friend_List_EditOff");
    public AudioClip? SFX_Friend_ShowHideFriend => ClipField("SFX_Friend_ShowHideFriend");
    public AudioClip? SFX_Friend_ListEditSave => ClipField("SFX_Friend_ListEditSave");
    public AudioClip? SFX_Friend_SocialDragonProgress => ClipField("SFX_Friend_SocialDragonProgress");
    public AudioClip? SFX_Friend_SocialDragonGet => ClipField("SFX_Friend_SocialDragonGet");
    public AudioClip? SFX_Friend_Search_X => ClipField("SFX_Friend_Search_X");
    public AudioClip? SFX_Friend_SearchTriggered => ClipField("SFX_Friend_SearchTriggered");
    public AudioClip? SFX_Friend_AddFriend => ClipField("SFX_Friend_AddFriend");
    public AudioClip? SFX_Friend_AcceptFriend => ClipField("SFX_Friend_AcceptFriend");
    public AudioClip? SFX_Friend_MapToggleGroupExpand => ClipField("SFX_Friend_MapToggleGroupExpand");
    /// <summary>
    /// The next property's name is this one without "Full". Since the shorter name is the start of
    /// the longer, a lookup by prefix could confuse them; the complete name tells them apart.
    /// </summary>
    public AudioClip? SFX_VadodadTowerHitByEnergyFull => ClipField("SFX_VadodadTowerHitByEnergyFull");
    public AudioClip? SFX_VadodadTowerHitByEnergy => ClipField("SFX_VadodadTowerHitByEnergy");
    public AudioClip? SFX_VadodadTowerDestroyed => ClipField("SFX_VadodadTowerDestroyed");
    /// <summary>
    /// Ends in Overlay1, and there is no Overlay2. It and the three tower sounds above are single
    /// clips, while the damage sound, SFX_Bundle_VadodadTowerDamaged, is a bundle.
    /// </summary>
    public AudioClip? SFX_VadodadTowerTappedByPlayer_Overlay1 => ClipField("SFX_VadodadTowerTappedByPlayer_Overlay1");
    public AudioClip? SFX_CampNodeHeal => ClipField("SFX_CampNodeHeal");
    public AudioClip? SFX_RuzaAppearFirstLevel => ClipField("SFX_RuzaAppearFirstLevel");
    public AudioClip? SFX_Celebrate_CampUnlocked => ClipField("SFX_Celebrate_CampUnlocked");
    /// <summary>
    /// Three names belong to the first dragon: this one, the bare SFX_Celebrate_FirstDragon and the
    /// one ending in NameComplete. The bare name is the start of the other two, so it needs a full
    /// comparison.
    /// </summary>
    public AudioClip? SFX_Celebrate_FirstDragon_AnimationAudio => ClipField("SFX_Celebrate_FirstDragon_AnimationAudio");
    public AudioClip? SFX_Celebrate_FirstDragon => ClipField("SFX_Celebrate_FirstDragon");
    public AudioClip? SFX_Celebrate_FirstDragon_NameComplete => ClipField("SFX_Celebrate_FirstDragon_NameComplete");
    /// <summary>
    /// Zore's celebration has an AnimationAudio and a PostAnimation clip but no bare
    /// SFX_Celebrate_ZoreSaved. Code written after the pattern of the first dragon cannot assume
    /// the short name exists.
    /// </summary>
    public AudioClip? SFX_Celebrate_ZoreSaved_AnimationAudio => ClipField("SFX_Celebrate_ZoreSaved_AnimationAudio");
    public AudioClip? SFX_Celebrate_ZoreSaved_PostAnimation => ClipField("SFX_Celebrate_ZoreSaved_PostAnimation");
    public AudioClip? SFX_Celebrate_LevelRewardsUnlocked => ClipField("SFX_Celebrate_LevelRewardsUnlocked");
    public AudioClip? SFX_Celebrate_QuestsUnlocked => ClipField("SFX_Celebrate_QuestsUnlocked");
    /// <summary>
    /// The celebration sizes have unequal ranges: major has only 1, medium 1 to 8 and short 1 to 5.
    /// A random choice needs the limit of its own size; 6 is valid for medium, yet would name no
    /// short celebration.
    /// </summary>
    public AudioClip? SFX_MajorCelebration_1 => ClipField("SFX_MajorCelebration_1");
    public AudioClip? SFX_MediumCelebration_1 => ClipField("SFX_MediumCelebration_1");
    public AudioClip? SFX_MediumCelebration_2 => ClipField("SFX_MediumCelebration_2");
    public AudioClip? SFX_MediumCelebration_3 => ClipField("SFX_MediumCelebration_3");
    public AudioClip? SFX_MediumCelebration_4 => ClipField("SFX_MediumCelebration_4");
    public AudioClip? SFX_MediumCelebration_5 => ClipField("SFX_MediumCelebration_5");
    public AudioClip? SFX_MediumCelebration_6 => ClipField("SFX_MediumCelebration_6");
    public AudioClip? SFX_MediumCelebration_7 => ClipField("SFX_MediumCelebration_7");
    public AudioClip? SFX_MediumCelebration_8 => ClipField("SFX_MediumCelebration_8");
    public AudioClip? SFX_ShortCelebration_1 => ClipField("SFX_ShortCelebration_1");
    public AudioClip? SFX_ShortCelebration_2 => ClipField("SFX_ShortCelebration_2");
    public AudioClip? SFX_ShortCelebration_3 => ClipField("SFX_ShortCelebration_3");
    public AudioClip? SFX_ShortCelebration_4 => ClipField("SFX_ShortCelebration_4");
    public AudioClip? SFX_ShortCelebration_5 => ClipField("SFX_ShortCelebration_5");
    public AudioClip? SFX_SpecialSting_1 => ClipField("SFX_SpecialSting_1");
    public AudioClip? SFX_SpecialSting_2 => ClipField("SFX_SpecialSting_2");
    /// <summary>
    /// From here to SplitOpenJeweledEggShort ten names have no "SFX_" prefix. They are single clips
    /// like those above and are listed in k_clipFieldNames, so code must not use the prefix to
    /// decide whether a string names a sound, nor add it to these names.
    /// </summary>
    public AudioClip? BuyingEggBankContents => ClipField("BuyingEggBankContents");
    public AudioClip? ConfirmEggDecision => ClipField("ConfirmEggDecision");
    public AudioClip? DecisionEggOpened => ClipField("DecisionEggOpened");
    public AudioClip? JeweledEggAppears => ClipField("JeweledEggAppears");
    public AudioClip? JeweledEggBounce => ClipField("JeweledEggBounce");
    /// <summary>
    /// The name without "Final" is a sound of its own, declared next. Shortening or matching by
    /// prefix would mix up the last collection with the ordinary one.
    /// </summary>
    public AudioClip? JeweledEggCollectedFinal => ClipField("JeweledEggCollectedFinal");
    public AudioClip? JeweledEggCollected => ClipField("JeweledEggCollected");
    public AudioClip? OpenedEggBank => ClipField("OpenedEggBank");
    public AudioClip? SelectedEgg => ClipField("SelectedEgg");
    /// <summary>
    /// "Short" is simply part of the name here; no long counterpart is declared.
    /// </summary>
    public AudioClip? SplitOpenJeweledEggShort => ClipField("SplitOpenJeweledEggShort");
    /// <summary>
    /// The "SFX_" prefix returns for this pair. Waking by force is separate from SFX_WakeDragons,
    /// so changing one sound's name or use leaves the other as it is.
    /// </summary>
    public AudioClip? SFX_ForceDragonsWakeUp => ClipField("SFX_ForceDragonsWakeUp");
    public AudioClip? SFX_ForceDragonsGoToSleep => ClipField("SFX_ForceDragonsGoToSleep");

    /// <summary>
    /// Bundle properties use BundleField and return a non-nullable array, unlike the clips. The
    /// type promises nothing about length, so check it before indexing or picking at random. The 3
    /// in "Match3" is part of the name and does not state how many clips the array holds.
    /// </summary>
    public AudioClip[] SFX_Bundle_Match3_Object => BundleField("SFX_Bundle_Match3_Object");
    public AudioClip[] SFX_Bundle_LifeParticleHit => BundleField("SFX_Bundle_LifeParticleHit");
    public AudioClip[] SFX_Bundle_WinQualityStamps => BundleField("SFX_Bundle_WinQualityStamps");
    /// <summary>
    /// Belongs with the single clips SFX_EnemyDarkMagicShoot and SFX_EnemyDarkMagicHit. The word
    /// order differs, with "Chamber" before "DarkMagic", so the three names cannot be made from one
    /// pattern.
    /// </summary>
    public AudioClip[] SFX_Bundle_EnemyChamberDarkMagic => BundleField("SFX_Bundle_EnemyChamberDarkMagic");
    public AudioClip[] SFX_Bundle_EnemyDies => BundleField("SFX_Bundle_EnemyDies");
    /// <summary>
    /// Chambered, shoot and hit are three bundles, one for each stage of the fireball, so each
    /// stage can have its own number of clips. An index chosen for one stage need not be valid for
    /// the next.
    /// </summary>
    public AudioClip[] SFX_Bundle_DragonFireballChambered => BundleField("SFX_Bundle_DragonFireballChambered");
    public AudioClip[] SFX_Bundle_DragonFireballShoot => BundleField("SFX_Bundle_DragonFireballShoot");
    public AudioClip[] SFX_Bundle_DragonFireballHit => BundleField("SFX_Bundle_DragonFireballHit");
    public AudioClip[] SFX_Bundle_PageFlipSound => BundleField("SFX_Bundle_PageFlipSound");
    /// <summary>
    /// Reading this through AudioClipBundleRef fills AudioBundleClip and leaves AudioClip null,
    /// because the name contains "Bundle". For SFX_SpecialMatch1 it is the other way round.
    /// </summary>
    public AudioClip[] SFX_Bundle_SpecialMatchMade => BundleField("SFX_Bundle_SpecialMatchMade");
    public AudioClip[] SFX_Bundle_EnemyLaugh => BundleField("SFX_Bundle_EnemyLaugh");
    public AudioClip[] SFX_Bundle_EnemyAppear => BundleField("SFX_Bundle_EnemyAppear");
    /// <summary>
    /// Build and harvest have separate bundles although both are swoops, so a clip added to one is
    /// not heard for the other unless it is added there too.
    /// </summary>
    public AudioClip[] SFX_Bundle_BuildSwoop => BundleField("SFX_Bundle_BuildSwoop");
    public AudioClip[] SFX_Bundle_HarvestSwoop => BundleField("SFX_Bundle_HarvestSwoop");
    public AudioClip[] SFX_Bundle_DropFromCarryHitGround => BundleField("SFX_Bundle_DropFromCarryHitGround");
    public AudioClip[] SFX_Bundle_VadodadTowerDamaged => BundleField("SFX_Bundle_VadodadTowerDamaged");
    /// <summary>
    /// Ruza's fireworks are a bundle, while the first-level appearance, SFX_RuzaAppearFirstLevel,
    /// is a single clip. One call cannot serve both, as the return types differ.
    /// </summary>
    public AudioClip[] SFX_Bundle_RuzaAppear_Fireworks => BundleField("SFX_Bundle_RuzaAppear_Fireworks");
    /// <summary>
    /// A new bundle name must contain "Bundle" with this exact capital, since AudioClipBundleRef
    /// tests for it case-sensitively: "SFX_bundle_Example" would be looked up as a single clip. For
    /// the same reason a single clip must not have the word in its name. Add the name to
    /// k_bundleFieldNames as well.
    /// </summary>
    public AudioClip[] SFX_Bundle_ModularPointsBanked => BundleField("SFX_Bundle_ModularPointsBanked");
}
