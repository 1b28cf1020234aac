using System.Collections;
using Orrowin.economy.eggbank;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.shell;

namespace Orrowin.economy;

/// <summary>
/// The economy's part of the game's data load, one loader per step: the wallet (step 4), loot tables then
/// loot lists (5), loot groups (6, rows a frame), the shop catalogue (15, rows a frame), the store (25) and the new-game wallet (26). Loaders of parts not built yet say so.
/// </summary>
public static class EconomyDataLoad
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool EggBankLoaded;
        public bool PurchaseHistoryLoaded;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    private const string k_owner = "the economy";

    /// <summary>Step 4: the currencies, their caps and refills.</summary>
    public static void InitCurrencies() => Currencies.Init();

    /// <summary>Step 5: the loot tables, then the loot lists.</summary>
    public static void LoadLootTables()
    {
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
    }

    /// <summary>Step 6's preparation, before the recipes: the loot groups, rows per frame.</summary>
    public static IEnumerator LoadAdLootBundles(int rowsPerFrame) => LootAdsDefinition.LoadPredefinedBundlesStep(rowsPerFrame);

    /// <summary>Step 14: the build-menu items.</summary>
    public static void LoadBuildMenuItems() => BuildMenu_ItemDefinition.Init_LoadDefinitions();

    /// <summary>Step 15's preparation: the shop items, rows per frame.</summary>
    public static IEnumerator LoadShopItems(int rowsPerFrame) => ShopMenu_ItemDefinition.Init_LoadDefinitions(rowsPerFrame);

    /// <summary>Step 19: the daily chests.</summary>
    public static void LoadDailyChests() => liveops.DailyChestDefinition.LoadDailyChestDefinitions();

    /// <summary>Step 21: the timed-shop items.</summary>
    public static void LoadTimedShopItems() => TimedShopMenu_ItemDefinition.Init_LoadDefinitions();

    /// <summary>Step 24: the egg-bank drop tables.</summary>
    public static void InitEggBankDrops() => QoEggBankItemDropManager.Init();

    /// <summary>Step 25: the platform store starts; its provider loads the store packs, whose prices stay "???" until the store answers.</summary>
    public static void InitializeBilling() => Billing.Initialize();

    /// <summary>Step 26 without a player record: the wallet's new-game amounts.</summary>
    public static void SetNewGameData() => EconomyPlayerData.ApplyOrStartNew(null);

    /// <summary>Step 33: the egg bank record.</summary>
    public static void LoadEggBank()
    {
        if (save.storage.QoSaveLoad.Load(save.records.SaveData_EggBank.k_fileName) is { } json)
        {
            save.records.SaveData_EggBank.LoadJson(json);
        }
        else
        {
            QoEggBankManager.LoadEggsFromSaveData([]);
        }
        EggBankLoaded = true;
    }

    /// <summary>The egg bank and the purchase history have been loaded: until then their essential saves are held, so a stored file that failed to load is not written over.</summary>
    public static bool EggBankLoaded { get => F.EggBankLoaded; private set => F.EggBankLoaded = value; }

    public static bool PurchaseHistoryLoaded { get => F.PurchaseHistoryLoaded; private set => F.PurchaseHistoryLoaded = value; }

    /// <summary>Step 34 (and a reload from save): the purchase history replaced by its record; none leaves it empty.</summary>
    public static void LoadPurchaseHistory()
    {
        if (save.storage.QoSaveLoad.Load(save.records.SaveData_PurchaseHistory.k_fileName) is { } json)
        {
            save.records.SaveData_PurchaseHistory.LoadJson(json);
        }
        else
        {
            PurchaseHistoryManager.InitFromSaveData(new Dictionary<string, int>());
        }
        PurchaseHistoryLoaded = true;
    }

    /// <summary>Empties every economy table (tests, a fresh start).</summary>
    public static void ResetStaticFields()
    {
        Currencies.ResetStaticFields();
        ChaliceTestManager.ResetStaticFields();
        BringHomeRewards.Reset();
        Component_WUI_PremiumCurrencyMenu.ResetStaticFields();
        EconomyPlayerData.ResetStaticFields();
        EggBankLoaded = false;
        QoEggBankManager.ResetStaticFields();
        QoEggBankItemDropManager.ResetStaticFields();
        QoDecisionEggManager.ResetStaticFields();
        PurchaseHistoryLoaded = false;
        ShopSaveManager.ResetStaticFields();
        ShopMenu_ItemDefinition.ResetStaticFields();
        BuildMenu_ItemDefinition.ResetStaticFields();
        Component_WUI_BuildMenu.ResetStatics();
        Component_WUI_UberShop.ResetStatics();
        TimedShopMenu_ItemDefinition.ResetStaticFields();
        Component_WUI_TimedShopMenu.ResetStatics();
        PermaCostIncManager.ResetStaticFields();
        PurchaseHistoryManager.ResetStaticFields();
        PremiumCurrencyPackDefinition.ResetStaticFields();
        ProductDeliverManager.ResetStaticFields();
    }
}
