/*
 * Tests how the store picks an ad unit id for a device. The screen decides first whether the
 * device is a tablet and whether a banner fits; look-ups by name, type or id then use those two
 * answers on the list of units. Test mode puts a second stack of test units in front, which can be
 * the built-in table or a custom list, and switching it off brings the game's own ids back. Most
 * cases share the list from Units and differ only in the screen and the mode.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.services.ads;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The unit id store: tablet detection, the banner fallback, the test-mode swap and its stacks.</summary>
public sealed class AdUnitIDStoreTests : FoundationTestBase
{
    /// <summary>
    /// The arguments are width and height in pixels, dpi, and the Android density, where null means
    /// that the canvas is worked out from the dpi.
    /// </summary>
    private static readonly AdScreenInfo s_phone = new(1080, 1920, 440, null);
    private static readonly AdScreenInfo s_wideTablet = new(1536, 2048, 264, null);
    private static readonly AdScreenInfo s_narrowTablet = new(800, 1280, 213, null);

    /// <summary>
    /// Two entries are deliberately awkward: the rewarded unit has an empty id and no tablet twin,
    /// and ODD has a type for which no test unit exists.
    /// </summary>
    private static List<AdUnitInfo> Units() =>
    [
        new(AdDeviceType.MOBILE, "BANNER", "mb", AdType.BANNER),
        new(AdDeviceType.TABLET, "BANNER", "tb", AdType.BANNER),
        new(AdDeviceType.MOBILE, "INTER", "mi", AdType.INTERSTITIAL),
        new(AdDeviceType.TABLET, "INTER", "ti", AdType.INTERSTITIAL),
        new(AdDeviceType.MOBILE, "REWARDED_VID", "", AdType.REWARDED_VIDEO),
        new(AdDeviceType.MOBILE, "ODD", "mo", AdType.UNKOWN),
    ];

    /// <summary>
    /// The diagonal in pixels divided by the dpi decides the tablet: 359 x 479 at 100 dpi gives
    /// 5.99 inches, 361 x 481 gives 6.01. The canvas is the width over the density, or over dpi /
    /// 160 without one: 1536 / 1.65 is 931. The 728 limit binds tablets only, as the first phone
    /// passes with a canvas of about 393.
    /// </summary>
    public static TheoryData<float, float, float, float?, bool, bool> Screens => new()
    {
        // width, height, dpi, Android density -> tablet, enough space for a banner
        { 1080, 1920, 440, null, false, true },
        { 359, 479, 100, null, false, true }, // just under 6.0 inches
        { 361, 481, 100, null, true, false }, // just over: a tablet, canvas 361 < 728
        { 1536, 2048, 264, null, true, true }, // canvas 931
        { 800, 1280, 213, null, true, false }, // canvas 601
        { 800, 1280, 213, 1.0f, true, true }, // Android: 800 / 1.0
        { 1600, 2560, 320, 2.0f, true, true }, // Android: 800
        { 1456, 2560, 320, 2.0f, true, true }, // Android: exactly 728 is enough
        { 1454, 2560, 320, 2.0f, true, false }, // Android: 727
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_device_over_six_inches_is_a_tablet_and_a_banner_needs_a_canvas_728_wide(float width, float height, float dpi, float? density, bool tablet, bool enough)
    {
        var store = new AdUnitIDStore([], false, new AdScreenInfo(width, height, dpi, density));
        Assert.Equal(tablet, store.IsTablet);
        Assert.Equal(enough, store.EnoughSpaceForBanner);
        Assert.Contains(m_engineLog, l => l.Text == (tablet ? "[AdUnitIDStore] We are tablet!" : "[AdUnitIDStore] We are not a tablet!"));
    }

    [Fact]
    public void A_screen_without_dpi_still_measures_instead_of_dividing_by_zero()
    {
        var store = new AdUnitIDStore(Units(), false, new AdScreenInfo(1280, 720, 0, null));
        Assert.True(store.IsTablet); // 1280 x 720 at the base 160 dpi is 9.2 inches
        // The canvas follows the width of 1280, not the shorter side; 720 would fall short of 728.
        Assert.True(store.EnoughSpaceForBanner);
    }

    [Fact]
    public void Look_ups_answer_the_device_unit_fall_back_to_the_mobile_banner_and_skip_empty_or_missing_units()
    {
        var narrow = new AdUnitIDStore(Units(), false, s_narrowTablet);
        // A tablet with a canvas of 601 cannot hold the tablet banner, so the mobile one is used.
        // Only banners fall back like this: INTER keeps its tablet id.
        Assert.Equal("mb", narrow.GetAdUnitId("BANNER"));
        Assert.Contains(m_engineLog, l => l.Text == "[AdUnitIDStoreBackendAndroid] [Fallback] Replacing Tablet Unit ID with Mobile Unit ID, because we don't have enough space to show banner. Replaced AdUnitID: mb");
        Assert.Equal("ti", narrow.GetAdUnitId("INTER"));
        // UNKOWN asks for units of all types. The replacement banner comes last here, while on the
        // wide tablet below the banner keeps its place at the front.
        Assert.Equal(["ti", "mb"], narrow.GetAllAdUnitIds(AdType.UNKOWN));
        Assert.Equal(["mb"], narrow.GetAllAdUnitIds(AdType.BANNER));

        var wide = new AdUnitIDStore(Units(), false, s_wideTablet);
        Assert.Equal("tb", wide.GetAdUnitId("BANNER"));
        Assert.Equal(["tb", "ti"], wide.GetAllAdUnitIds(AdType.UNKOWN));

        var phone = new AdUnitIDStore(Units(), false, s_phone);
        Assert.Equal(["mb", "mi", "mo"], phone.GetAllAdUnitIds(AdType.UNKOWN));
        Assert.Null(phone.GetAdUnitInfo("REWARDED_VID")); // an empty unit id
        Assert.Null(phone.GetAdUnitInfo("MISSING"));
        // Test units are not searched while test mode is off, so their names are as unknown as
        // MISSING.
        Assert.Null(phone.GetAdUnitInfo("TEST_BANNER"));
        Assert.Null(phone.GetAdUnitInfo(""));
        // The search by id is not limited to the current device: a phone finds the type of a
        // tablet unit.
        Assert.Equal("INTERSTITIAL", phone.GetStringTypeOfAdUnit("ti"));
        Assert.Null(phone.GetStringTypeOfAdUnit("nope"));
        Assert.Contains(m_engineLog, l => l.Text == "[AdUnitIDStore] Cannot found AdUnitInfo of ad unit id: nope");
    }

    [Fact]
    public void Test_mode_swaps_each_unit_for_the_test_unit_of_its_type_and_device()
    {
        var phone = new AdUnitIDStore(Units(), true, s_phone);
        Assert.True(phone.GetTestMode());
        // The swap goes by type and device, not by name, so the caller still asks for INTER and
        // gets the test unit's name and id.
        AdUnitInfo inter = phone.GetAdUnitInfo("INTER")!;
        Assert.Equal(("TEST_INTERSTITIAL", TestAdConfig.k_mobileInterstitialId), (inter.infoId, inter.adUnitId));
        Assert.Contains(m_engineLog, l => l.Text == "[AdUnitIDStoreBackendAndroid] [TestMode] We are replacing current ad unit INTER (mi) with TEST_INTERSTITIAL (" + TestAdConfig.k_mobileInterstitialId + ")");
        Assert.Equal(TestAdConfig.k_mobileBannerId, phone.GetAdUnitId("TEST_BANNER")); // missing from the game's units: searched among the test units
        Assert.Null(phone.GetAdUnitInfo("ODD")); // a type without test units
        // The rewarded unit appears although the game's own id for it is empty, while ODD, with no
        // test counterpart, is gone.
        Assert.Equal([TestAdConfig.k_mobileBannerId, TestAdConfig.k_mobileInterstitialId, TestAdConfig.k_mobileRewardedId], phone.GetAllAdUnitIds(AdType.UNKOWN));
        Assert.Equal("BANNER", phone.GetStringTypeOfAdUnit(TestAdConfig.k_mobileBannerId)); // found among the test units

        var tablet = new AdUnitIDStore(Units(), true, s_wideTablet);
        Assert.Equal(TestAdConfig.k_tabletInterstitialId, tablet.GetAdUnitId("INTER"));

        // Leaving test mode also lets go of the test stack, so it is null until the mode is turned
        // on again.
        phone.SetTestMode(false);
        Assert.Equal("mi", phone.GetAdUnitId("INTER"));
        Assert.Null(phone.Backend.TestStack);
    }

    [Fact]
    public void The_stacks_refuse_a_second_unit_of_a_name_and_a_custom_test_list_replaces_the_table_until_restored()
    {
        // Device and name together form the key. The second MOBILE "A" is refused and the first
        // keeps its id "1"; the TABLET "A" fits beside it.
        var stack = new AdUnitIDStoreStack();
        Assert.True(stack.Add(new AdUnitInfo(AdDeviceType.MOBILE, "A", "1", AdType.BANNER)));
        Assert.False(stack.Add(new AdUnitInfo(AdDeviceType.MOBILE, "A", "2", AdType.BANNER)));
        Assert.True(stack.Add(new AdUnitInfo(AdDeviceType.TABLET, "A", "3", AdType.BANNER)));
        Assert.Equal(["1", "3"], stack.All.Select(u => u.adUnitId));
        Assert.Equal("1", stack.Get(AdDeviceType.MOBILE, "A")!.adUnitId);
        stack.Clear();
        Assert.Empty(stack.All);
        Assert.Null(stack.Get(AdDeviceType.MOBILE, "A"));

        var store = new AdUnitIDStore(Units(), false, s_phone);
        // Setting a custom list turns test mode on by itself, though the store was built without
        // it. The list replaces the whole table, so a type it lacks gives null and neither a
        // built-in test unit nor the game's own.
        store.SetCustomTestModeIdList([new AdUnitInfo(AdDeviceType.MOBILE, "TEST_INTERSTITIAL", "custom", AdType.INTERSTITIAL)]);
        Assert.True(store.GetTestMode());
        Assert.Equal("custom", store.GetAdUnitId("INTER"));
        Assert.Null(store.GetAdUnitInfo("BANNER")); // the custom list has no test banner
        Assert.Equal(["custom"], store.GetAllAdUnitIds(AdType.UNKOWN));

        // Test mode stays on: the six built-in units replace the custom one, and INTER changes
        // from "custom" to the table's id.
        store.RestoreTestModeIdList();
        Assert.Contains(m_engineLog, l => l.Text == "[AdUnitIDStoreBackendAndroid] Restoring actual test mode id list.");
        Assert.Equal(TestAdConfig.k_mobileInterstitialId, store.GetAdUnitId("INTER"));
        Assert.Equal(6, store.Backend.TestStack!.All.Count);

        var off = new AdUnitIDStore(Units(), false, s_phone);
        off.RestoreTestModeIdList(); // turning test mode on fills the table
        Assert.True(off.GetTestMode());
        Assert.Equal(6, off.Backend.TestStack!.All.Count);
    }
}
