using Orrowin.foundation.framework;

namespace Orrowin.economy;

// The offer-bundle service as the foundation uses it; the economy subsystem brings the full type later.
public interface IBundleService : IService
{
    void RefreshBundleData();

    /// <summary>The offer bundle of the id; none when the table has no such bundle.</summary>
    BundleData? GetBundle(string id);
}

public enum BundleItemType
{
    InGameItem = 0,
    Coins = 1,
    Stone = 2,
    Gems = 3,
    Dragon = 4,
}

/// <summary>One thing an offer bundle gives: an object template (or a currency) and how much of it.</summary>
public sealed record OfferBundleItem(string BundleItemID, BundleItemType Type, int Amount);

/// <summary>An offer bundle: its id and what it gives, in order.</summary>
public sealed class BundleData
{
    public string Id = "";
    public readonly List<OfferBundleItem> BundleItems = new();
}
