using Orrowin.economy.store;

namespace Orrowin.services.analytics;

/// <summary>The tracking hooks of the store's purchases (the revenue itself goes through the analytics service).</summary>
public static partial class Track
{
    /// <summary>A store pack was delivered: the pack, the player's purchase count now and the pack's gems.</summary>
    public static void PurchaseGems(PremiumCurrencyPackDefinition pack, int purchaseCount, int gems) => _ = Enabled;

    public static void PurchaseGemsDeferred(PremiumCurrencyPackDefinition pack) => _ = Enabled;

    public static void PurchaseGems_Failed(string reason) => _ = Enabled;
}
