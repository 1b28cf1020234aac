namespace Orrowin.services.ads;

/// <summary>What happens to an ad; the values are stored and sent as they stand.</summary>
public enum AdEvent
{
    INITIALIZED = 0,
    INTERSTITIAL_LOADED = 1,
    INTERSTITIAL_SHOWN = 2,
    INTERSTITIAL_DISMISSED = 3,
    INTERSTITIAL_FAILED = 4,
    INTERSTITIAL_EXPIRED = 5,
    INTERSTITIAL_CLICKED = 6,
    BANNER_SHOWN = 7,
    BANNER_DISMISSED = 8,
    BANNER_FAILED = 9,
    BANNER_CLICKED = 10,
    BANNER_VISIBILITY_CHANGED = 11,
    REWARDED_LOADED = 12,
    REWARDED_SHOWN = 13,
    REWARDED_DISMISSED = 14,
    REWARDED_FAILED = 15,
    REWARDED_FAILED_TO_PLAY = 16,
    REWARDED_REWARD_RECEIVED = 17,
    REWARDED_EXPIRED = 18,
    REWARDED_CLICKED = 19,
}

public enum AdType
{
    UNKOWN = 0,
    BANNER = 1,
    INTERSTITIAL = 2,
    REWARDED_VIDEO = 3,
}

public enum AdDeviceType
{
    MOBILE = 0,
    TABLET = 1,
}

public enum BannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    BottomLeft = 4,
    BottomCenter = 5,
    BottomRight = 6,
}

/// <summary>The ad layer's own consent answer, used only by its consent records (not the data-policy answer).</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Denied = 1,
    DoNotTrack = 2,
    PotentialWhitelist = 3,
    Consented = 4,
}

public enum GDPREvent
{
    ConsentStatusChanged = 0,
    ConsentDialogLoaded = 1,
    ConsentDialogFailed = 2,
    ConsentDialogShown = 3,
}

/// <summary>One ad placement as a network knows it.</summary>
public sealed class AdUnitInfo(AdDeviceType deviceType, string infoId, string adUnitId, AdType adType)
{
    /// <summary>The device class the unit is meant for.</summary>
    public AdDeviceType deviceType { get; set; } = deviceType;

    /// <summary>The game's logical name of the unit, e.g. "REWARDED_VID".</summary>
    public string infoId { get; set; } = infoId;

    /// <summary>The network's identifier of the unit.</summary>
    public string adUnitId { get; set; } = adUnitId;

    public AdType adType { get; set; } = adType;
}

/// <summary>The record passed with every ad event.</summary>
public class AdEventData
{
    /// <summary>The show's number given to ShowRewardedVideo; 0 for a load.</summary>
    public int ID;

    public AdUnitInfo? adUnitInfo;
    public string? networkName;
    public Dictionary<string, object>? networkData;

    public AdEventData() { }

    public AdEventData(AdUnitInfo? adUnitInfo, string? networkName, Dictionary<string, object>? networkData)
    {
        this.adUnitInfo = adUnitInfo;
        this.networkName = networkName;
        this.networkData = networkData;
    }
}

public class AdErrorEventData(AdUnitInfo? adUnitInfo, string? networkName, Dictionary<string, object>? networkData, string? errorString)
    : AdEventData(adUnitInfo, networkName, networkData)
{
    public string? errorString = errorString;
}

public class AdBannerShownEventData : AdEventData
{
    public float width;
    public float height;

    public AdBannerShownEventData(AdUnitInfo? adUnitInfo, string? networkName, Dictionary<string, object>? networkData, float? width = null, float? height = null)
        : base(adUnitInfo, networkName, networkData)
    {
        if (width.HasValue)
        {
            this.width = width.Value;
        }
        if (height.HasValue)
        {
            this.height = height.Value;
        }
    }
}

public class AdEventVisibilityData(AdUnitInfo? adUnitInfo, bool visibility, string? networkName, Dictionary<string, object>? networkData)
    : AdEventData(adUnitInfo, networkName, networkData)
{
    public bool visibility = visibility;
}

public class RewardReceivedEventData : AdEventData
{
    public string? currencyType;
    public float amount;

    public RewardReceivedEventData(AdUnitInfo? adUnitInfo, string? networkName, Dictionary<string, object>? networkData, string? currencyType, float? amount = null)
        : base(adUnitInfo, networkName, networkData)
    {
        this.currencyType = currencyType;
        if (amount.HasValue)
        {
            this.amount = amount.Value;
        }
    }
}
