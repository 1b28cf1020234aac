using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.economy.wallet;

/// <summary>
/// Which currency a board object stands for or stores, the overflow templates, and the currency bar icons the
/// pick-ups fly to (the pick-ups themselves are the tap scripts and pick-up components of the objects).
/// </summary>
public static class CurrencyPickup
{
    public const string k_coinOverflow = "Magic_Coin_Overflow";
    public const string k_stoneOverflow = "Stone_Overflow";

    /// <summary>Energy has no overflow template of its own: the bolt comes back carrying what did not fit.</summary>
    public const string k_energyOverflow = "Energy_1";

    /// <summary>Where a currency's overflow starts (the bar's icon); none leaves it at the object.</summary>
    public static Func<CurrencyID, Vector2?> BarIconWorldPosition { get => s_barIconWorldPositionHook.Value; set => s_barIconWorldPositionHook.Value = value; }
    private static readonly Hook<Func<CurrencyID, Vector2?>> s_barIconWorldPositionHook = new("CurrencyPickup.BarIconWorldPosition");

    /// <summary>The currency an object stands for, or NONE.</summary>
    public static CurrencyID CurrencyOf(MatchObjectDefinition? def)
    {
        if (def == null)
        {
            return CurrencyID.NONE;
        }
        if (def.HasCategory(CategoryID.Coins) || def.PrefabName == k_coinOverflow)
        {
            return CurrencyID.Emblems;
        }
        if (def.HasCategory(CategoryID.StoneBricks) || def.PrefabName == k_stoneOverflow)
        {
            return CurrencyID.Stone;
        }
        if (def.PrefabName.StartsWith("Premium_", StringComparison.Ordinal))
        {
            return CurrencyID.Premium;
        }
        if (def.PrefabName.StartsWith("Energy_", StringComparison.Ordinal))
        {
            return CurrencyID.Energy;
        }
        return CurrencyID.NONE;
    }

    /// <summary>A storage building's cap: the currency it stores, else coins or stone by its storage category.</summary>
    public static CurrencyID StoredCurrencyOf(MatchObjectDefinition? def)
    {
        if (def == null)
        {
            return CurrencyID.NONE;
        }
        if (def.CurrencyTypeStored != CurrencyID.NONE)
        {
            return def.CurrencyTypeStored;
        }
        return def.HasCategory(CategoryID.CoinStorage) ? CurrencyID.Emblems : def.HasCategory(CategoryID.StoneStorage) ? CurrencyID.Stone : CurrencyID.NONE;
    }

    public static void StorageCreated(DrawnObject obj) => MoveStorageCap(obj, 1);

    public static void StorageDestroyed(DrawnObject obj) => MoveStorageCap(obj, -1);

    private static void MoveStorageCap(DrawnObject obj, int sign)
    {
        CurrencyID currency = StoredCurrencyOf(obj.MatchDefinition);
        if (currency == CurrencyID.NONE)
        {
            return;
        }
        Currencies.UpdateCurrencyCap(currency, sign * (long)obj.MatchDefinition!.Strength, false);
    }
}
