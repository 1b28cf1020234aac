/*
 * Hands over bought lands: two deliverers set a land's purchase flag in ShopSaveManager, force its
 * goal complete and tell the level UI. The first covers three lands, picked by the delivery kind
 * it is constructed with; the second covers lands 4 to 7, picked by a number parsed from the
 * pack's EngineID. CanDeliver reads the same flags that Give sets, so a land already owned is
 * refused. Both finish their goal through CompleteLandGoal.
 */
using System.Globalization;
using Orrowin.economy.store;
using Orrowin.foundation.logging;
using Orrowin.levels.goals;
using Orrowin.levels.hud;

namespace Orrowin.economy.shops;

/// <summary>The first three lands: owned, their goal completed, the land's panel told, and the island event logged.</summary>
public sealed class PremiumLandDeliverer(DeliveryKindID kind) : Deliverer
{
    public override DeliveryKindID Kind => kind;

    public override bool CountsAsHardCoinPurchase => false;

    /// <summary>
    /// Any kind other than the first two maps to 3, so constructing this with an unrelated kind
    /// would read and grant land 3.
    /// </summary>
    private int Number => kind switch
    {
        DeliveryKindID.PremiumLand => 1,
        DeliveryKindID.PremiumLand2 => 2,
        _ => 3,
    };

    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => !Owned;

    private bool Owned => Number switch
    {
        1 => ShopSaveManager.DidPurchasePremiumLand,
        2 => ShopSaveManager.DidPurchasePremiumLand2,
        _ => ShopSaveManager.DidPurchasePremiumLand3,
    };

    public override void Give(Delivery delivery)
    {
        int number = Number;
        switch (number)
        {
            case 1:
                ShopSaveManager.DidPurchasePremiumLand = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal(), number);
                // With no current UI handler this call is skipped, while the flag and goal changes
                // above still stand.
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase();
                break;
            case 2:
                ShopSaveManager.DidPurchasePremiumLand2 = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal2(), number);
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase2();
                break;
            default:
                ShopSaveManager.DidPurchasePremiumLand3 = true;
                CompleteLandGoal(delivery, GoalManager.GetPremiumLandGoal3(), number);
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase3();
                break;
        }
        services.server.FirebaseMgr.LogEvent(ProductDeliverManager.k_islandEvent);
    }

    internal static void CompleteLandGoal(Delivery delivery, Goal? goal, int number)
    {
        // A missing goal is tolerated: Give has already set the flag, so the land stays owned and
        // just the completion and its log line are skipped.
        if (goal == null)
        {
            return;
        }
        goal.ForceComplete();
        delivery.Manager.Debug("<内购>完成开岛任务" + number.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>A further land, 4 to 7 by its id: the land is the player's even when no goal of its index is loaded (it opens with its goal later).</summary>
public sealed class FurtherLandDeliverer : Deliverer
{
    public override DeliveryKindID Kind => DeliveryKindID.PremiumLandAdd;

    public override bool CountsAsHardCoinPurchase => false;

    /// <summary>The index 4 to 7 of a further land; none for any other text after "premium_land_".</summary>
    public static int? LandIndexOf(PremiumCurrencyPackDefinition pack)
    {
        string rest = pack.EngineID.Replace("premium_land_", "", StringComparison.Ordinal);
        // NumberStyles.None accepts bare digits, no sign or spaces. "premium_land_5" leaves "5"
        // and gives 5; "premium_land_8" parses but falls outside 4 to 7, so the result is null, as
        // it is for an empty rest.
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index is >= 4 and <= 7 ? index : null;
    }

    /// <summary>
    /// The default arm stands for 7, so callers must pass an index that LandIndexOf has already
    /// limited to 4 to 7.
    /// </summary>
    private static bool LandOwned(int index) => index switch
    {
        4 => ShopSaveManager.DidPurchasePremiumLand4,
        5 => ShopSaveManager.DidPurchasePremiumLand5,
        6 => ShopSaveManager.DidPurchasePremiumLand6,
        _ => ShopSaveManager.DidPurchasePremiumLand7,
    };

    private static void SetLandOwned(int index)
    {
        switch (index)
        {
            case 4: ShopSaveManager.DidPurchasePremiumLand4 = true; break;
            case 5: ShopSaveManager.DidPurchasePremiumLand5 = true; break;
            case 6: ShopSaveManager.DidPurchasePremiumLand6 = true; break;
            default: ShopSaveManager.DidPurchasePremiumLand7 = true; break;
        }
    }

    /// <summary>
    /// A pack without a valid index fails the pattern and is refused before any flag is read.
    /// </summary>
    public override bool CanDeliver(PremiumCurrencyPackDefinition pack) => LandIndexOf(pack) is int index && !LandOwned(index);

    public override ValueTask<bool> Check(Delivery delivery)
    {
        if (LandIndexOf(delivery.Pack) != null)
        {
            return ValueTask.FromResult(true);
        }
        delivery.Manager.Warn(NetLogLevel.Error, "付费土地" + delivery.Pack.EngineID + "没有对应的岛屿序号");
        return ValueTask.FromResult(false);
    }

    public override void Give(Delivery delivery)
    {
        // Throws when the pack has no valid index, so Give relies on Check having passed for the
        // same pack.
        int index = LandIndexOf(delivery.Pack)!.Value;
        SetLandOwned(index);
        // An index with no loaded goal yields null, which CompleteLandGoal ignores.
        PremiumLandDeliverer.CompleteLandGoal(delivery, GoalManager.PremiumGoals.GetValueOrDefault(index), index);
        InLevel_UIEventHandler.Current?.CompletePremiumLandPurchaseAdd(index);
    }
}
