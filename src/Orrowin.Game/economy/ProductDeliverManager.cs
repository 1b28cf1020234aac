namespace Orrowin.economy;

/// <summary>
/// Gives the player the goods of a bought pack, once per order. STUB: delivery fills these in.
/// </summary>
public sealed class ProductDeliverManager
{
    /// <summary>The single manager of the game; made on first use.</summary>
    public static ProductDeliverManager Instance => Orrowin.foundation.framework.GameContext.Current.Get<ProductDeliverManager>();

    /// <summary>Delivers one reported purchase once; <paramref name="completeCallback"/> gets the record when the order counts as delivered.</summary>
    public void DeliverProduct(BillingData data, PremiumCurrencyPackDefinition packDefinition, Action<BillingData> completeCallback) { }

    /// <summary>Gives the goods of a pack; true when they were given.</summary>
    public Task<bool> DoDeliver(PremiumCurrencyPackDefinition packDefinition) => Task.FromResult(false);
}
