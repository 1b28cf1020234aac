namespace Orrowin.services.ads;

/// <summary>The networks' test units that the unit id store swaps in while its test mode is on.</summary>
public static class TestAdConfig
{
    public const string BANNER = "TEST_BANNER";
    public const string INTERSTITIAL = "TEST_INTERSTITIAL";
    public const string REWARDED_VID = "TEST_REWARDED_VID";

    // The networks' published test units of this deployment.
    public const string k_mobileBannerId = "3f2b7c1e9a4d4e6f8b0c2d5e7a9f1b3c";
    public const string k_mobileInterstitialId = "8c4e2a6b1d3f4a5c9e7b0d2f4a6c8e1b";
    public const string k_mobileRewardedId = "5d7f9b1c3e2a4b6d8f0a1c3e5b7d9f2a";
    public const string k_tabletBannerId = "a1c3e5f7b9d24e6a8c0b2d4f6e8a1c3d";
    public const string k_tabletInterstitialId = "e7b9d1f3a5c24b6e8d0f2a4c6b8d1e3f";
    public const string k_tabletRewardedId = "c9e1a3b5d7f24c6a8e0b2d4f6a8c1e5b";

    /// <summary>The six test units, built anew on every request.</summary>
    public static List<AdUnitInfo> GetTestAdUnits() =>
    [
        new(AdDeviceType.MOBILE, BANNER, k_mobileBannerId, AdType.BANNER),
        new(AdDeviceType.MOBILE, INTERSTITIAL, k_mobileInterstitialId, AdType.INTERSTITIAL),
        new(AdDeviceType.MOBILE, REWARDED_VID, k_mobileRewardedId, AdType.REWARDED_VIDEO),
        new(AdDeviceType.TABLET, BANNER, k_tabletBannerId, AdType.BANNER),
        new(AdDeviceType.TABLET, INTERSTITIAL, k_tabletInterstitialId, AdType.INTERSTITIAL),
        new(AdDeviceType.TABLET, REWARDED_VID, k_tabletRewardedId, AdType.REWARDED_VIDEO),
    ];

    /// <summary>The test name standing in for a unit of the type; none for a type without test units.</summary>
    public static string? TestNameOf(AdType type) => type switch
    {
        AdType.BANNER => BANNER,
        AdType.INTERSTITIAL => INTERSTITIAL,
        AdType.REWARDED_VIDEO => REWARDED_VID,
        _ => null,
    };
}
