using System.Collections;

namespace Orrowin.economy;

/// <summary>
/// The economy's data-load entry points, one per step of the game's data load: the wallet (step 4), loot
/// tables then loot lists (5), loot groups (6, 500 rows a frame), the shop catalogue (15, 500 rows a frame),
/// the store packs (25, until the store provider owns them) and the player data (26).
/// </summary>
public static class EconomyLoad
{
    public const int k_rowsPerFrame = 500;

    public static void Step04_Currencies() => Currencies.Init();

    public static void Step05_LootTables()
    {
        LootTable.LoadLootTables();
        LootListDefinition.LoadPredefinedBundles();
    }

    public static IEnumerator Step06_LootGroups() => LootAdsDefinition.LoadPredefinedBundlesStep(k_rowsPerFrame);

    public static IEnumerator Step15_ShopCatalog() => ShopMenu_ItemDefinition.Init_LoadDefinitions(k_rowsPerFrame);

    /// <summary>The store packs; the prices stay "???" until the store answers.</summary>
    public static void Step25_StorePacks()
    {
        if (PremiumCurrencyPackDefinition.Definitions.Count == 0)
        {
            PremiumCurrencyPackDefinition.LoadDefinitions();
        }
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
    }

    public static void Step26_PlayerData() => EconomyPlayerData.ApplyOrStartNew();

    /// <summary>Runs a routine to its end at once (nested routines included).</summary>
    public static void RunNow(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
        }
    }

    /// <summary>Empties every economy table (tests, a fresh start).</summary>
    public static void ResetStaticFields()
    {
        Currencies.ResetStaticFields();
        EconAnalytics.Reset();
        BringHomeRewards.Reset();
        EconomyPlayerData.ResetStaticFields();
        ShopSaveManager.ResetStaticFields();
        ShopMenu_ItemDefinition.ResetStaticFields();
        PermaCostIncManager.ResetStaticFields();
        PurchaseHistoryManager.ResetStaticFields();
        PremiumCurrencyPackDefinition.ResetStaticFields();
        Billing.ResetStaticFields();
    }
}
