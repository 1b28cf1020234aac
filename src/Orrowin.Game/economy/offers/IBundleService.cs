using Orrowin.foundation.framework;

namespace Orrowin.economy.offers;

/// <summary>
/// The fixed offer bundles: the starter pack and its companions, the timed bundle chests the camp's stars drop,
/// and the bundles started by hand; their statuses, countdown timers and the loot of the objects that stand for them.
/// </summary>
public interface IBundleService : IService
{
    /// <summary>Adds (or replaces) a bundle under its id, with its status read anew; a bundle without an id is ignored.</summary>
    void AddBundle(BundleData? bundle);

    /// <summary>The bundle of the id (any case); none when the table has no such bundle.</summary>
    BundleData? GetBundle(string? id);

    /// <summary>The status of the bundle (any case); expired for an unknown id.</summary>
    BundleStatus GetBundleStatus(string? id);

    /// <summary>Builds the table and the status table again from scratch.</summary>
    void RefreshBundleData();

    /// <summary>Starts the bundle's countdown (the id exactly as the table keys it); a running one is kept.</summary>
    void StartBundleTimer(string? id, bool listen);

    /// <summary>Stops and removes the bundle's countdown with its listeners.</summary>
    void StopBundleTimer(string? id);

    /// <summary>Puts the bundle's objects (not its currencies) into the object's own loot, in their order.</summary>
    void CreateLootContentsFromBundle(BundleData bundle, objects.DrawnObject chest);
}

public enum BundleType
{
    STARTER_BUNDLE = 0,
    ENABLE_BY_RULE = 1,
}

public enum BundlePurchaseType
{
    FREE = 0,
    /// <summary>Paid with gems.</summary>
    GEM = 1,
    /// <summary>Paid through the platform store.</summary>
    IAP = 2,
}

public enum BundleEnableAction
{
    /// <summary>The bundle's object is already placed.</summary>
    STATIC_ON_MAP = 0,
    /// <summary>The bundle's object is created on the board when the bundle is enabled.</summary>
    FALL_FROM_SKY = 1,
}

public enum BundleEnableRuleType
{
    CAMP_STARS = 0,
    MANUALLY_TRIGGERED = 1,
}

public enum BundleItemType
{
    IN_GAME_ITEM = 0,
    COIN = 1,
    STONE = 2,
    GEM = 3,
    MONSTER = 4,
}

public enum BundleStatus
{
    DEACTIVE = 0,
    ACTIVE = 1,
    PURCHASED = 2,
    EXPIRED = 3,
}

/// <summary>One unit a bundle gives: an object template (or a currency with its amount).</summary>
public sealed class BundleItem
{
    public BundleItem() { }

    public BundleItem(string bundleItemID, BundleItemType type, int amount)
    {
        BundleItemID = bundleItemID;
        Type = type;
        Amount = amount;
    }

    public string BundleItemID { get; set; } = "";
    public BundleItemType Type { get; set; }
    public int Amount { get; set; }
}

public sealed class BundleConfig
{
    public BundleConfig(BundlePurchaseType purchaseType, int gemCost, string? premiumPackID, string? inGameItemID, double expireSeconds, string? expiredBundleId)
    {
        PurchaseType = purchaseType;
        GemCost = gemCost;
        PremiumPackID = premiumPackID;
        InGameItemID = inGameItemID;
        ExpireSeconds = expireSeconds;
        ExpiredBundleId = expiredBundleId;
    }

    public BundlePurchaseType PurchaseType { get; set; }

    /// <summary>Gems asked when the bundle is paid with gems.</summary>
    public int GemCost { get; set; }

    /// <summary>The store pack that stands for the bundle.</summary>
    public string? PremiumPackID { get; set; }

    /// <summary>The template of the board object that stands for the bundle.</summary>
    public string? InGameItemID { get; set; }

    /// <summary>Lifetime of the bundle's countdown in seconds; −1 for none.</summary>
    public double ExpireSeconds { get; set; }

    /// <summary>The bundle whose contents replace this one once it expired.</summary>
    public string? ExpiredBundleId { get; set; }
}

public sealed class BundleEnableConfig
{
    public BundleEnableConfig(BundleEnableAction enableAction, BundleEnableRuleType enableRuleType, string? statKey, object? statValue)
    {
        EnableAction = enableAction;
        EnableRuleType = enableRuleType;
        StatKey = statKey;
        StatValue = statValue;
    }

    public BundleEnableAction EnableAction { get; set; }
    public BundleEnableRuleType EnableRuleType { get; set; }

    /// <summary>The game statistic that enables the bundle.</summary>
    public string? StatKey { get; set; }

    /// <summary>The statistic's value (a whole number) that enables it.</summary>
    public object? StatValue { get; set; }
}

/// <summary>A fixed offer bundle: its id, kind, price and timer, how it is enabled and what it gives, in order.</summary>
public sealed class BundleData
{
    public BundleData(string id, string? nameLocKey, string? descriptionLocKey, BundleType type, BundleConfig config, BundleEnableConfig enableConfig, List<BundleItem>? bundleItems)
    {
        ID = id;
        NameLocKey = nameLocKey;
        DescriptionLocKey = descriptionLocKey;
        Type = type;
        Config = config;
        EnableConfig = enableConfig;
        BundleItems = bundleItems;
    }

    public string ID { get; set; }
    public string? NameLocKey { get; set; }
    public string? DescriptionLocKey { get; set; }
    public BundleType Type { get; set; }
    public BundleConfig Config { get; set; }
    public BundleEnableConfig EnableConfig { get; set; }
    public List<BundleItem>? BundleItems { get; set; }

    public void AddBundleItem(BundleItem item) => (BundleItems ??= new List<BundleItem>()).Add(item);
}
