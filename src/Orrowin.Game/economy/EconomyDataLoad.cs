using System.Collections;
using Orrowin.shell;

namespace Orrowin.economy;

/// <summary>
/// The economy's part of the game's data load, one loader per step. The wallet, loot, shop and store packs
/// load through <see cref="EconomyLoad"/>; each of the others reports that its part of the economy is not
/// built yet until its own definitions and records replace its body.
/// </summary>
public static class EconomyDataLoad
{
    private const string k_owner = "the economy";

    /// <summary>Step 4: the currencies, their caps and refills.</summary>
    public static void InitCurrencies() => EconomyLoad.Step04_Currencies();

    /// <summary>Step 5: the loot tables and the predefined loot bundles.</summary>
    public static void LoadLootTables() => EconomyLoad.Step05_LootTables();

    /// <summary>Step 6's preparation, before the recipes: the ad loot bundles, rows per frame.</summary>
    public static IEnumerator LoadAdLootBundles(int rowsPerFrame) => LootAdsDefinition.LoadPredefinedBundlesStep(rowsPerFrame);

    /// <summary>Step 14: the build-menu items.</summary>
    public static void LoadBuildMenuItems() => DataLoadSeam.NotBuilt(k_owner, "build-menu items");

    /// <summary>Step 15's preparation: the shop items, rows per frame.</summary>
    public static IEnumerator LoadShopItems(int rowsPerFrame) => ShopMenu_ItemDefinition.Init_LoadDefinitions(rowsPerFrame);

    /// <summary>Step 19: the daily chests.</summary>
    public static void LoadDailyChests() => DataLoadSeam.NotBuilt(k_owner, "daily chests");

    /// <summary>Step 21: the timed-shop items.</summary>
    public static void LoadTimedShopItems() => DataLoadSeam.NotBuilt(k_owner, "timed-shop items");

    /// <summary>Step 24: the egg-bank drop tables.</summary>
    public static void InitEggBankDrops() => DataLoadSeam.NotBuilt(k_owner, "egg-bank drop tables");

    /// <summary>Step 25: the purchase catalogue.</summary>
    public static void InitializeBilling() => EconomyLoad.Step25_StorePacks();

    /// <summary>Step 26 without a player record: the wallet's new-game amounts.</summary>
    public static void SetNewGameData() => Currencies.SetNewGameData();

    /// <summary>Step 33: the egg bank record.</summary>
    public static void LoadEggBank() => DataLoadSeam.NotBuilt(k_owner, "egg bank record");

    /// <summary>Step 34: the purchase history record.</summary>
    public static void LoadPurchaseHistory() => DataLoadSeam.NotBuilt(k_owner, "purchase history record");
}
