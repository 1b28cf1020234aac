/*
 * Fixed text keys by which code asks for templates, grouped by the part of the game they belong
 * to. The class only names them here: nothing is registered or loaded by declaring a key. A key
 * does its work when passed to GetPrefab or PrefabExists, which try the current game's cache first
 * and then its resources. Both compare ordinally, so a key resolves only if RegisterResource was
 * called in the same game with exactly the same text, capitals and spaces included. For a key
 * without a template, GetPrefab reports an error and returns null, while PrefabExists just returns
 * false.
 */
namespace Orrowin.data;

/// <summary>The templates that code asks for by a fixed name.</summary>
public static partial class PrefabDB
{
    // Tutorial and hints.
    public const string kPrefabName_TomeTipWindow = "TomeTipContainer";
    /// <summary>
    /// Being const, these names can serve as case labels and default arguments, which the static
    /// readonly names in the other half of the class cannot. The compiler copies the text into the
    /// code that uses it, so after a value changes, other assemblies keep the old text until they
    /// are rebuilt.
    /// </summary>
    public const string kPrefabName_Tutorial_GoalStar = "Tutorial_GoalStar";
    public const string kPrefabName_GoToCampIcon = "Tutorial_GoToCamp";
    public const string kPrefabName_TapArrow = "TapArrow_Root";
    public const string kPrefabName_DoubleTapArrow = "DoubleTapArrow_Root";
    public const string kPrefabName_SpeechBubbleWithDragon = "Icon_SpeechWithDragon";
    public const string kPrefabName_ScreenshotSetCapture = "ScreenshotSetCapture";
    public const string kPrefabName_BlueUseArrow = "BlueUseArrow_Root";
    public const string kPrefabName_GreenArrowDown = "GreenDownArrow_Root";

    // In-world panels.
    public const string kPrefabName_ImmuneLand = "WUI_InWorld_ImmuneLand";
    /// <summary>
    /// The plain and the _Popup name are two unrelated keys to the lookup, which matches whole
    /// names. If only WUI_InWorld_ImmuneLand is registered, asking for the popup gives null and
    /// does not fall back to the plain panel.
    /// </summary>
    public const string kPrefabName_ImmuneLand_Popup = "WUI_InWorld_ImmuneLand_Popup";
    public const string kPrefabName_KeyObject_Popup = "WUI_InWorld_KeyObject_Popup";
    public const string kPrefabName_InWorld_Confirmation = "WUI_InWorld_Confirmation";
    /// <summary>
    /// This value lacks the WUI_InWorld_ beginning of its neighbours, so a search or filter on that
    /// prefix passes it by.
    /// </summary>
    public const string kPrefabName_DropTargetInfo = "DropTarget_Root";
    public const string kPrefabName_BundleTimeDownMeter = "WUI_InWorld_TimedownMeter";
    public const string kPrefabName_BundleTimeDownMeter_Dupe = "WUI_InWorld_TimedownMeter_Dupe";
    public const string kPrefabName_DragonSleepControl = "WUI_DragonSleepControl";
    public const string kPrefabName_TNS = "WUI_TNS";

    // In-world progress meters.
    public const string kPrefabName_ProgressBar_InWorldHarvest = "WUI_InWorld_ProgressMeter_Harvest";
    /// <summary>
    /// The constants here say ProgressBar, but the keys say ProgressMeter. Search for the value,
    /// not the constant's name, when looking for where a meter is registered.
    /// </summary>
    public const string kPrefabName_ProgressBar_InWorldBuild = "WUI_InWorld_ProgressMeter_Build";
    public const string kPrefabName_ProgressBar_InWorld_HP_Normal = "WUI_InWorld_ProgressMeter_HP_Normal";
    public const string kPrefabName_ProgressBar_InWorld_DeadeningTile = "WUI_InWorld_ProgressMeter_DeadeningTile";
    public const string kPrefabName_ProgressBar_InWorld_HealLand = "WUI_InWorld_ProgressMeter_HealLand";
    public const string kPrefabName_ProgressBar_InWorldSleep = "WUI_InWorld_ProgressMeter_Sleep";
    public const string kPrefabName_ProgressBar_InWorldEmit = "WUI_InWorld_ProgressMeter_Emit";
    public const string kPrefabName_ProgressBar_AlarmBonus = "WUI_InWorld_ProgressMeter_AlarmBonus";
    public const string kPrefabName_ProgressBar_Fog = "WUI_InWorld_ProgressMeter_Fog";

    // Daily quest.
    public const string kPrefabName_DailyQuest_Ship = "Zore_Ship";
    public const string kPrefabName_DailyQuest_ProgressOverlay = "WUI_InWorld_DailyQuest_Progress";
    public const string kPrefabName_DailyQuest_Rucksack = "QuestGiver_Rucksack";
    public const string kPrefabName_DailyQuest_Rucksack_Bonus = "QuestGiver_Rucksack_Bonus";
    public const string kPrefabName_DailyQuest_ItemTrail_FX = "ItemTrailFX";
    public const string kPrefabName_DailyQuest_ItemHit_FX = "ItemHitFX";
    public const string kPrefabName_ZoreIdle = "Zore_Idle";

    // Board objects.
    public const string kPrefabName_LifeFlower2 = "Dreamflower_2";
    /// <summary>
    /// The digit belongs to the key: 2 and 3 are separate templates, and this class has no constant
    /// for a Dreamflower_1.
    /// </summary>
    public const string kPrefabName_LifeFlower3 = "Dreamflower_3";
    public const string kPrefabName_DragonCrimson1 = "Dragon_Crimson_1_Root";
    /// <summary>
    /// Numbering starts at 0 here, so the three keys are Alarm_Bonus_0 to Alarm_Bonus_2. A count of
    /// three therefore ends at index 2, and Alarm_Bonus_3 has no constant.
    /// </summary>
    public const string kPrefabName_AlarmBonus_0 = "Alarm_Bonus_0";
    public const string kPrefabName_AlarmBonus_1 = "Alarm_Bonus_1";
    public const string kPrefabName_AlarmBonus_2 = "Alarm_Bonus_2";
    public const string kPrefabName_CloudDungeon_Key = "Key_Cloud_Dungeon";
    public const string kPrefabName_CloudDungeon_LockAndClouds = "MysticCloud_LockAndCloudsImage";
    public const string kPrefabName_CloudDungeon_HowToUnlock = "MysticCloud_HowToUnlock";
    public const string kPrefabName_FogPurple = "Fog_Purple";
    public const string kPrefabName_FogGold = "Fog_Gold";
    public const string kPrefabName_Fog_CloudDungeon = "Fog_Cloud_Dungeon";
    /// <summary>
    /// The same text is the first entry of kPrefabNames_LootOrbs, where index 0 holds orb number 1.
    /// Both lead to one cached template, so a renamed template needs the new text in both places.
    /// </summary>
    public const string kPrefabName_LootOrb1 = "Loot_Orb_1_Root";
    public const string kPrefabName_GroundGrid = "SkewedGrid";
    /// <summary>
    /// Matches only a template named exactly Root. Names that merely end that way, such as
    /// Life_Essence_Root, are different keys.
    /// </summary>
    public const string kPrefabName_Root = "Root";
    public const string kPrefabName_LifeEssence = "Life_Essence_Root";
    public const string kPrefabName_CellSide_BrownRock = "CellSide_BrownRock";
    public const string kPrefabName_Lock = "Lock";
    public const string kPrefabName_CategoryMysteryEggs = "Category_MysteryEggs_Root";
    public const string kPrefabName_PurpleStar = "Purple_Star_1";
    public const string kPrefabName_RewardChest_Free = "Reward_Chest_Free";
    public const string kPrefabName_RewardChest_Elite = "Reward_Chest_Elite";
    public const string kPrefabName_RewardChest_Exalted = "Reward_Chest_Exalted";
    public const string kPrefabName_EnemyNexus0 = "Enemy_Spawn_Nexus_0_Root";
    /// <summary>
    /// The Vadodad keys run from 1 to 4, with the number in the middle: level 3 is Vadodad_3_Root.
    /// The nexus above starts from 0, so an index cannot be carried from one to the other
    /// unchanged.
    /// </summary>
    public const string kPrefabName_Enemy_Vadodad_1_Root = "Vadodad_1_Root";
    public const string kPrefabName_Enemy_Vadodad_2_Root = "Vadodad_2_Root";
    public const string kPrefabName_Enemy_Vadodad_3_Root = "Vadodad_3_Root";
    public const string kPrefabName_Enemy_Vadodad_4_Root = "Vadodad_4_Root";
    public const string kPrefabName_SceneObject_RedTarget = "RedTarget";

    // Highlights.
    public const string kPrefabName_GreenHighlight_Iso = "Highlight_SelectedObject";
    /// <summary>
    /// The space is part of the key. Highlight_Circle, written with an underscore as in the names
    /// around it, would not be found.
    /// </summary>
    public const string kPrefabName_HighlightCircle_Iso = "Highlight Circle";
    /// <summary>
    /// Red has just this 1x1 key in the class, unlike blue, brown and yellow, so a larger red
    /// highlight cannot be had by swapping the colour in one of their names.
    /// </summary>
    public const string kPrefabName_HighlightRed_Iso = "Highlight_Red1x1";
    /// <summary>
    /// The size is part of the key and its order counts: 1x2 and 2x1 are two templates. The sizes
    /// named are 1x1, 1x2, 2x1, 2x2, 3x2 and 3x3. A key joined from a colour and a size can
    /// therefore miss: colour Blue with 2 and 3 gives Highlight_Blue2x3, which has no constant
    /// here.
    /// </summary>
    public const string kPrefabName_HighlightBlue_1x1 = "Highlight_Blue1x1";
    public const string kPrefabName_HighlightBlue_1x2 = "Highlight_Blue1x2";
    public const string kPrefabName_HighlightBlue_2x1 = "Highlight_Blue2x1";
    public const string kPrefabName_HighlightBlue_2x2 = "Highlight_Blue2x2";
    public const string kPrefabName_HighlightBlue_3x2 = "Highlight_Blue3x2";
    public const string kPrefabName_HighlightBlue_3x3 = "Highlight_Blue3x3";
    /// <summary>
    /// The plain circle's name, space included, followed by an underscore, the colour and the size.
    /// It does not begin with Highlight_Blue, so it falls outside a search for the rectangular blue
    /// keys.
    /// </summary>
    public const string kPrefabName_HighlightBlueCircle_1x1 = "Highlight Circle_Blue1x1";
    /// <summary>
    /// The brown keys, and the yellow ones below, mirror the blue set size for size: putting Brown
    /// for Blue in a value gives the matching key. A size added to one colour has to be added to
    /// the others to keep that true.
    /// </summary>
    public const string kPrefabName_HighlightBrown_1x1 = "Highlight_Brown1x1";
    public const string kPrefabName_HighlightBrown_1x2 = "Highlight_Brown1x2";
    public const string kPrefabName_HighlightBrown_2x1 = "Highlight_Brown2x1";
    public const string kPrefabName_HighlightBrown_2x2 = "Highlight_Brown2x2";
    public const string kPrefabName_HighlightBrown_3x2 = "Highlight_Brown3x2";
    public const string kPrefabName_HighlightBrown_3x3 = "Highlight_Brown3x3";
    public const string kPrefabName_HighlightBrownCircle_1x1 = "Highlight Circle_Brown1x1";
    public const string kPrefabName_HighlightYellow_1x1 = "Highlight_Yellow1x1";
    public const string kPrefabName_HighlightYellow_1x2 = "Highlight_Yellow1x2";
    public const string kPrefabName_HighlightYellow_2x1 = "Highlight_Yellow2x1";
    public const string kPrefabName_HighlightYellow_2x2 = "Highlight_Yellow2x2";
    public const string kPrefabName_HighlightYellow_3x2 = "Highlight_Yellow3x2";
    public const string kPrefabName_HighlightYellow_3x3 = "Highlight_Yellow3x3";
    public const string kPrefabName_HighlightYellowCircle_1x1 = "Highlight Circle_Yellow1x1";

    // Dialogs.
    public const string kPrefabName_Modal_1Button = "ModalDialogGeneric1Button";
    /// <summary>
    /// The key cannot be worked out from the constant's name: this one drops the button count, and
    /// the next shortens FocalObject to FocalObj. Use the constants rather than joining
    /// ModalDialogGeneric with a suffix.
    /// </summary>
    public const string kPrefabName_Modal_1Button_Scrollable = "ModalDialogGenericScrollableText";
    public const string kPrefabName_Modal_1ButtonFocalObject = "ModalDialogGeneric1ButtonFocalObj";
    public const string kPrefabName_Modal_2Button = "ModalDialogGeneric2Button";
    public const string kPrefabName_Modal_2ButtonWithoutColor = "ModalDialogGeneric2ButtonWithoutColor";
    public const string kPrefabName_Modal_AdsWin = "ModalDialogAdsWin";
    public const string kPrefabName_Modal_2ButtonMute = "ModalDialogGeneric2ButtonMute";
    /// <summary>
    /// The one Modal key whose value does not begin with ModalDialog, so code that picks dialogs by
    /// that prefix would leave it out.
    /// </summary>
    public const string kPrefabName_Modal_BanHaoTips = "BanHao_Tips";
    public const string kPrefabName_Modal_ConfirmPurchase = "ModalDialogConfirmPurchase";
    public const string kPrefabName_Modal_ConfirmStarterPackPurchase = "ModalDialogConfirmStarterPackPurchase";
    public const string kPrefabName_LanguageSelectionItem = "LanguageSelectorItem";

    // Menu items and icons.
    public const string kPrefabName_WUI_BuildMenu_Scroll_Item = "WUI_BuildMenu_Scroll_Item";
    public const string kPrefabName_WUI_CRM_Offer_Menu_Item = "WUI_CRM_Offer_Menu_Item";
    public const string kPrefabName_WUI_CRMShopMenuScrollItem = "WUI_CRM_Shop_Menu_Scroll_Item";
    public const string kPrefabName_WUI_ShopMenu_Scroll_Item = "WUI_ShopMenu_Scroll_Item";
    public const string kPrefabName_WUI_TimedShopMenu_Scroll_Item = "WUI_TimedShopMenu_Scroll_Item";
    public const string kPrefabName_WUI_TimedShopMenu_Mystery_Item = "WUI_TimedShopMenu_Mystery_Item";
    public const string kPrefabName_WUI_BringHomeMenuItem = "WUI_BringHomeMenu_Scroll_Item";
    public const string kPrefabName_WUI_PremiumMenu = "WUI_PremiumCurrency_Menu";
    public const string kPrefabName_WUI_PremiumMenuScrollItem = "WUI_PremiumMenu_Scroll_Item";
    public const string kPrefabName_WUI_PremiumCauldron = "PremiumPack_Large";
    /// <summary>
    /// The same text as kPrefabName_Currency_Premium and the first entry of kPrefabNames_Gems, so
    /// all three give the same template. Replacing it through RegisterResource changes what each of
    /// them makes, and using both constants as labels in one switch does not compile.
    /// </summary>
    public const string kPrefabName_WUI_PremiumDrawnIconGem = "Premium_1_Root";
    public const string kPrefabName_WUI_PremiumLandDrawnIcon = "PremLand1_DialogImg_Root";
    public const string kPrefabName_WUI_Bundle_StarterPackDrawnIcon = "Bundle_StarterPack_UI_Icon";
    public const string kPrefabName_WUI_DiscoveryScrollItem = "WUI_ItemDiscovered_Scroll_Item";
    public const string kPrefabName_WUI_DragonBookScrollItem = "WUI_DragonBook_ScrollItem";
    public const string kPrefabName_WUI_RewardScrollItem = "WUI_RewardMenu_Scroll_Item";
    public const string kPrefabName_Leaderboard_PlayerItem = "QoLeaderboard_PlayerItem";
    public const string kPrefabName_Leaderboard_RewardDiamondItem = "QoLeaderboard_RewardDiamondItem";
    public const string kPrefabName_Leaderboard_RewardPlatinumItem = "QoLeaderboard_RewardPlatinumItem";
    public const string kPrefabName_Leaderboard_RewardGoldItem = "QoLeaderboard_RewardGoldItem";
    public const string kPrefabName_Leaderboard_RewardSilverItem = "QoLeaderboard_RewardSilverItem";
    public const string kPrefabName_Leaderboard_RewardBronzeItem = "QoLeaderboard_RewardBronzeItem";

    // World map.
    public const string kPrefabName_WorldMap_StarSet = "MapLevel_StarSet";
    public const string kPrefabName_WorldMap_StarPair = "MapLevel_StarPair";
    /// <summary>
    /// The value ends in worldv2 where the constant ends in v2, so adding _v2 to the older pair's
    /// key does not produce this one.
    /// </summary>
    public const string kPrefabName_WorldMap_StarPair_v2 = "MapLevel_StarPair_worldv2";
    public const string kPrefabName_HomeInfo_HealLand = "HomeInfo_HealLand";
    public const string kPrefabName_WorldMap_LevelInProgressText = "WorldMapText-InProgress";
    public const string kPrefabName_v2Node_NextNodeFX_Normal = "NextLevel_Normal_Indicator";
    /// <summary>
    /// The lookup compares this text letter by letter, Callenge included. Changing the spelling
    /// here without changing the registered name as well makes GetPrefab return null.
    /// </summary>
    public const string kPrefabName_v2Node_NextNodeFX_Challenge = "NextLevel_Callenge_Indicator";
    public const string kPrefabName_v2Node_NextNodeFX_Vadodad = "NextLevel_Vadodad_Indicator";
    /// <summary>
    /// The first three keys end in the number of wins, 0 to 2, but the mastered trophy ends in
    /// Complete. Joining ChallengeTrophy_ with a count therefore works up to 2, and
    /// ChallengeTrophy_3 is not one of these keys.
    /// </summary>
    public const string kPrefabName_ChallengeTrophy_NoWins = "ChallengeTrophy_0";
    public const string kPrefabName_ChallengeTrophy_1_Win = "ChallengeTrophy_1";
    public const string kPrefabName_ChallengeTrophy_2_Wins = "ChallengeTrophy_2";
    public const string kPrefabName_ChallengeTrophy_ChallengeMastered = "ChallengeTrophy_Complete";
    /// <summary>
    /// In this set the mastered state does have a number, so the keys run from 0 to 3. The spaces
    /// around the hyphen are part of each key.
    /// </summary>
    public const string kPrefabName_Worldv2_ChallengeTrophy_NoWins = "World v2 Challenge Node - 0";
    public const string kPrefabName_Worldv2_ChallengeTrophy_1_Win = "World v2 Challenge Node - 1";
    public const string kPrefabName_Worldv2_ChallengeTrophy_2_Wins = "World v2 Challenge Node - 2";
    public const string kPrefabName_Worldv2_ChallengeTrophy_ChallengeMastered = "World v2 Challenge Node - 3";

    // Level information and floating texts.
    public const string kPrefabName_Points = "TriPhase_6_Root";
    public const string kPrefabName_DragonPower = "LevelInfo_DragonPowerIcon";
    public const string kPrefabName_Time = "LevelInfo_Time";
    public const string kPrefabName_FogArea = "FloatingTextPro_Fog_Goal";
    public const string kPrefabName_FogArea_CloudDungeon = "FloatingTextPro_CloudDungeon_Fog_Goal";
    public const string kPrefabName_PremiumLand_FogArea = "FloatingTextPro_PremiumLand_Fog_Goal";
    public const string kPrefabName_ObjectLabel1 = "FloatingTextPro_ObjectLabel1";
    /// <summary>
    /// Ends in an underscore, and the lookup adds nothing to it. PrefabDB searches for exactly this
    /// text, so a caller that wants a longer name has to join the rest on before asking.
    /// </summary>
    public const string kPrefabName_TextInfoNormal_Base = "FloatingTextPro_InfoNormal_";
    public const string kPrefabName_TextDragonPowerUp = "FloatingTextPro_DragonPower_Up";
    public const string kPrefabName_TextEngagementEventCurrency = "FloatingTextPro_EngagementEventCurrency";
    public const string kPrefabName_Win_QualityStamp_Good = "WUI Container - Quality Stamp - Good";
    public const string kPrefabName_Win_QualityStamp_Great = "WUI Container - Quality Stamp - Great";
    public const string kPrefabName_Win_QualityStamp_Epic = "WUI Container - Quality Stamp - Epic";

    // Particle effects named after the constant.
    public const string kPrefabName_Particles_TileRestored = "ParticleRoot_TileRestored";
    /// <summary>
    /// In this group the key is ParticleRoot_ followed by whatever comes after
    /// kPrefabName_Particles_ in the constant: Particles_MatchLow gives ParticleRoot_MatchLow.
    /// Renaming a constant alone breaks that pattern but not the lookup, which sees only the value.
    /// </summary>
    public const string kPrefabName_Particles_MatchLow = "ParticleRoot_MatchLow";
    public const string kPrefabName_Particles_GoalCompleteUI = "ParticleRoot_GoalCompleteUI";
    public const string kPrefabName_Particles_GoalProgressUI = "ParticleRoot_GoalProgressUI";
    public const string kPrefabName_Particles_HarvestActivity = "ParticleRoot_HarvestActivity";
    public const string kPrefabName_Particles_LevelCompleteHeadline = "ParticleRoot_LevelCompleteHeadline";
    public const string kPrefabName_Particles_FogCleared = "ParticleRoot_FogCleared";
    public const string kPrefabName_Particles_FogCleared_CloudDungeon = "ParticleRoot_FogCleared_CloudDungeon";
    public const string kPrefabName_Particles_PremiumFogCleared = "ParticleRoot_PremiumFogCleared";
    public const string kPrefabName_Particles_SpeedUp = "ParticleRoot_SpeedUp";
    public const string kPrefabName_Particles_SellOrTrash = "ParticleRoot_SellOrTrash";
    public const string kPrefabName_Particles_EarthImpact = "ParticleRoot_EarthImpact";
    public const string kPrefabName_Particles_Zzz = "ParticleRoot_Zzz";
    public const string kPrefabName_Particles_ChimneySmoke = "ParticleRoot_ChimneySmoke";
    public const string kPrefabName_Particles_OpenChest1 = "ParticleRoot_OpenChest1";
    public const string kPrefabName_Particles_ChestUnlock = "ParticleRoot_ChestUnlock";
    public const string kPrefabName_Particles_LevelLootOrb = "ParticleRoot_LevelLootOrb";
    public const string kPrefabName_Particles_BuildActivity = "ParticleRoot_BuildActivity";
    public const string kPrefabName_Particles_SpawnLife = "ParticleRoot_SpawnLife";
    public const string kPrefabName_Particles_ShopBuyImpact = "ParticleRoot_ShopBuyImpact";
    public const string kPrefabName_Particles_AdRewardImpact = "ParticleRoot_AdRewardImpact";

    // Particle effects with other values.
    public const string kPrefabName_Particles_HitByLifeParticle = "ParticleRoot_LifeParticleHit";
    /// <summary>
    /// The pattern of the group above does not hold from here on. HitEnemyWithLifeParticle, for
    /// one, stands for ParticleRoot_LifeParticleHitEnemy, so take the key from the value and never
    /// from the constant's name.
    /// </summary>
    public const string kPrefabName_Particles_HitEnemyWithLifeParticle = "ParticleRoot_LifeParticleHitEnemy";
    public const string kPrefabName_Particles_UserDirectedMonster = "ParticleRoot_UserDirectedAction";
    public const string kPrefabName_Particles_NeighborHealBurst = "ParticleRoot_NeighborHealPulse";
    public const string kPrefabName_Particles_WinObjectParticles = "ParticleRoot_WinObject";
    public const string kPrefabName_Particles_UIStarSlam = "ParticleRoot_StarSlam";
    public const string kPrefabName_Particles_GemExplosion = "ParticleRoot_GemPurchase";
    public const string kPrefabName_Particles_ChaliceExplosion = "ParticleRoot_ChalicePurchase";
    public const string kPrefabName_Particles_KeyholeUnlock = "ParticleRoot_KeyholeUnlock_CloudDungeon";
    public const string kPrefabName_Particles_KeyholdPendingUnlock = "ParticleRoot_KeyholePendingMatch";
    /// <summary>
    /// Points to the second chest effect, while ParticleRoot_OpenChest1 has a constant named after
    /// it. A change to the OpenChest2 template therefore shows wherever light pillars are asked
    /// for.
    /// </summary>
    public const string kPrefabName_Particles_LightPillars = "ParticleRoot_OpenChest2";
    /// <summary>
    /// This key and Particles_DeadLevel below do not begin with ParticleRoot_, so a search by that
    /// prefix misses both.
    /// </summary>
    public const string kPrefabName_Particles_TempleUpgrade = "TempleFX";
    public const string kPrefabName_ParticlesDeadLevel = "Particles_DeadLevel";
    public const string kPrefabName_ParticlesLevelNewlyCompleted = "ParticleRoot_MapLoc_Unlocked";
    public const string kPrefabName_ParticlesLevelNewlyCompleted_Mapv2 = "ParticleRoot_MapLoc_Unlocked_JustBurst";
    public const string kPrefabName_ParticlesUnSummon = "ParticleRoot_UnSummon";
    /// <summary>
    /// The closing _Root is part of this key and of the two smashed ones after it, although
    /// ParticleRoot_ already opens them. Trimming it gives a name the lookup treats as different.
    /// </summary>
    public const string kPrefabName_ParticlesObjectBeingSmashedLooping = "ParticleRoot_ObjectBeingSmashed_Root";
    public const string kPrefabName_ParticlesSmashedWood = "ParticleRoot_Smashed_Wood_Root";
    public const string kPrefabName_ParticlesSmashedRock = "ParticleRoot_Smashed_RockGray_Root";
    public const string kPrefabName_ParticlesTileDeadeningInProgress = "ParticleRoot_TileDeadeningInProgress";
    public const string kPrefabName_ParticlesTileDeadened = "ParticleRoot_TileDeadened";
    public const string kPrefabName_ParticlesLevelDying = "ParticleRoot_LevelIsDying";

    // Currencies.
    public const string kPrefabName_Currency_Emblems = "Magic_Coin_1_Root";
    public const string kPrefabName_Currency_Stone = "Stone_1_Root";
    public const string kPrefabName_Currency_Premium = "Premium_1_Root";
    /// <summary>
    /// No _Root at the end, unlike the emblem, stone and premium keys above, so a currency's key
    /// cannot be formed by one shared rule.
    /// </summary>
    public const string kPrefabName_Currency_Energy = "Energy_1";
    public const string kPrefabName_Currency_StoneOverflow = "Stone_Overflow";
    public const string kPrefabName_Currency_CoinsOverflow = "Magic_Coin_Overflow";
    public const string kPrefabName_Currency_Life = "Icon_Currency_Life";

    // Duplicate cases.
    public const string kPrefabName_ProgressionDupeCase = "ProgressionDupe_Case";
    /// <summary>
    /// The sized cases cover the same six sizes as the highlights, and again 2x3 is not among them.
    /// The plain key above carries no size and is not used as a fallback when a sized one is
    /// missing.
    /// </summary>
    public const string kPrefabName_ProgressionDupeCase_1x1 = "ProgressionDupe_Case_1x1";
    public const string kPrefabName_ProgressionDupeCase_1x2 = "ProgressionDupe_Case_1x2";
    public const string kPrefabName_ProgressionDupeCase_2x2 = "ProgressionDupe_Case_2x2";
    public const string kPrefabName_ProgressionDupeCase_2x1 = "ProgressionDupe_Case_2x1";
    public const string kPrefabName_ProgressionDupeCase_3x2 = "ProgressionDupe_Case_3x2";
    public const string kPrefabName_ProgressionDupeCase_3x3 = "ProgressionDupe_Case_3x3";

    // Egg bank.
    public const string kPrefabName_EggBank = "EggBank";
    public const string kPrefabName_EggBankMystery = "EggBankMystery";
    /// <summary>
    /// The egg's key puts Decision last, but its reveal effect below is DecisionEgg_RevealFX, so
    /// adding _RevealFX to this value does not lead to that effect.
    /// </summary>
    public const string kPrefabName_DecisionEgg = "JeweledEggDecision";
    public const string kPrefabName_JeweledEgg_RevealFX = "JeweledEgg_RevealFX";
    public const string kPrefabName_DecisionEgg_RevealFX = "DecisionEgg_RevealFX";
    /// <summary>
    /// From the reveal effects to the end of the list, each value repeats its constant's name after
    /// kPrefabName_. Some have an underscore before the last word and some do not, and the lookup
    /// tells the two apart.
    /// </summary>
    public const string kPrefabName_EggBankMysteryActive_InBankFX = "EggBankMysteryActive_InBankFX";
    public const string kPrefabName_EggBankMysteryCampIdleFX = "EggBankMysteryCampIdleFX";
    public const string kPrefabName_JeweledEggHudHitFX = "JeweledEggHudHitFX";
    public const string kPrefabName_EggBankCampIdleFX = "EggBankCampIdleFX";
    public const string kPrefabName_EggBankHudBounceFX = "EggBankHudBounceFX";
    public const string kPrefabName_JeweledEggCampIdleFX = "JeweledEggCampIdleFX";
}
