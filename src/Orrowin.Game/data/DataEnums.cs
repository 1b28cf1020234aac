/*
 * Lists the fixed values that design-data rows and item state are expressed in: object categories,
 * definition types, discovery states, rarities and dragon kinds. Where sheet cells are matched by
 * name, an identifier must stay equal to the sheet's text, odd spellings included. There is no
 * logic here; other code compares these values.
 */
namespace Orrowin.data;

/// <summary>Object categories as the object sheet names them in "Categories" (numbered from 0 in this order).</summary>
public enum CategoryID
{
    /// <summary>
    /// No member has an explicit number, so position decides it: NONE is 0, ANY is 1, Test is 2.
    /// Inserting or moving a name shifts the number of those after it, so appending at the end
    /// keeps existing numbers stable.
    /// </summary>
    NONE, ANY, Test, AlreadyHasWinParticles, Bushes, Coins, CoinStorage, Chest_Red, Chest_Nature, Chest_Crystal,
    Chest_Purple, Chest_SuperNest, Chest_MegaNest, Chest_ValueTest, Clouds, DeadPlants, DeadTrees, DemonGates, Dragons,
    DragonPortals, DragonTrees, Ducks, Eggs, EggBankDropPremium, EggBankDropRare, EggChests, Fruit, FruitTrees,
    FloatingLifeOrbs, Grass, HealingStatues, HideLootInfoButtonInBuyConf, LifeFlowers, LifeFlowerSeeds, LifeParticles,
    LifeTrees, LifelessRocks, LifeOrbs, LivingStones, Lvl1Dragons, Lvl2Dragons, Lvl3Dragons, Lvl4Dragons, Lvl7Dragons,
    Lvl8Dragons, Lvl9Dragons, Lvl10Dragons, LootOrbs, MonsterHouse, MonsterIdol, Mountains, Mushrooms, MushroomCaps,
    MysteryEggs, Nests, NestVaults, NormalFallenStars, NotInEvents, PetrifiedVadodads, PrismFlowers, Riches, Seeds,
    StarterBundle_1, StoneBricks, StoneStorage, TapOnDeadDrop, TimedChests, Totems, TreasureChests, MoonChests,
    GoldChests, DangerousChests, OccultChests, SpectralChests, Wonders, Wood, Vadodads, VadodadCaves, VadodadSpawner,
    AlarmBonuses, ForgottenFlowers, AncientObjects, DropTest, Merge_LockedT1_A, Merge_LockedT1_B, Merge_LockedT1_C,
    Merge_LockedT1_D, Merge_LockedT2_A, Merge_LockedT2_B, Merge_LockedT2_C, Merge_LockedT2_D, Merge_LockedT3_A,
    Merge_LockedT3_B, Merge_LockedT3_C, Merge_LockedT3_D, Merge_LockedT4_A, Merge_LockedT4_B, Merge_LockedT4_C,
    Merge_LockedT4_D, Beach_Item_9, Work,
}

public enum MatchObjectDefinitionTypeID
{
    Base = 0,
    Monster = 1,
    Enemy = 2,
    Trash = 3,
}

/// <summary>
/// DiscoveryChain treats the two discovered states differently: JustDiscoveredAndUnlockable makes a
/// chain count as a discovered breed for any member, while Discovered does so only for a member
/// that is not an egg.
/// </summary>
public enum DiscoveryItemStateID
{
    NONE = 0,
    Undiscovered = 1,
    JustDiscoveredAndUnlockable = 2,
    Discovered = 3,
}

public enum RarityID
{
    NONE = 0,
    Common = 1,
    Uncommon = 2,
    Rare = 3,
    Epic = 4,
    Legendary = 5,
    Mythical = 6,
    Premium = 7,
    Event = 8,
}

/// <summary>The kind of a dragon, read by name from the dragon sheet's "Type" column.</summary>
public enum MonsterTypeID
{
    NONE = 0, RANDOM = 1, Normal = 2, Harvester = 3, Builder = 4, Zoomer = 5, Defender = 6, Worker = 7, Trophy = 8,
    Miner = 9, Attacker = 10, Matcher = 11, Bomber = 12, Alchemist = 13, Healer = 14, TreasureHunter = 15,
}
