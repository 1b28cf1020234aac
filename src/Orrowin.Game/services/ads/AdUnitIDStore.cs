/*
 * Resolves a logical ad name to the network unit for the current screen. AdUnitIDStore fills its
 * backend's main stack from the caller's units, then measures the screen once, fixing the device
 * class and whether a tablet banner fits; later look-ups pass that class to the backend. The
 * backend chooses among the unit itself, a mobile banner in place of a tablet one, and a test unit
 * of the same ad type. Test mode can be switched at any time, because the main stack is kept and
 * the test stack is built beside it.
 */
using System.Globalization;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.services.ads;

/// <summary>
/// The screen as the unit id store measures it: pixel size, dots per inch, and the display density the
/// platform reports (Android only; none elsewhere).
/// </summary>
public readonly record struct AdScreenInfo(float Width, float Height, float Dpi, float? AndroidDensity)
{
    /// <summary>The running game's screen; the desktop reports no Android density.</summary>
    public static AdScreenInfo Current() => new(GuiManager.ScreenSize.X, GuiManager.ScreenSize.Y, GuiManager.DPI, null);
}

/// <summary>The units of one source: per device class by logical name, and all in the order added.</summary>
public sealed class AdUnitIDStoreStack
{
    /// <summary>
    /// Keyed by the device class and name a unit had when added. AdUnitInfo is mutable, and
    /// changing either property later does not move its entry here, while scans of All see the new
    /// value.
    /// </summary>
    public readonly Dictionary<AdDeviceType, Dictionary<string, AdUnitInfo>> Units = new();
    public readonly List<AdUnitInfo> All = new();

    /// <summary>Adds a unit; a second unit of the same device class and name is refused (false).</summary>
    public bool Add(AdUnitInfo info)
    {
        if (!Units.TryGetValue(info.deviceType, out Dictionary<string, AdUnitInfo>? byName))
        {
            // Ordinal keys make names case-sensitive, so "Banner" and "BANNER" are two units.
            byName = new Dictionary<string, AdUnitInfo>(StringComparer.Ordinal);
            Units[info.deviceType] = byName;
        }
        if (!byName.TryAdd(info.infoId, info))
        {
            // Returning before All is touched keeps both collections holding the same units, with
            // the first one added winning.
            return false;
        }
        All.Add(info);
        return true;
    }

    public AdUnitInfo? Get(AdDeviceType device, string infoId) =>
        Units.TryGetValue(device, out Dictionary<string, AdUnitInfo>? byName) && byName.TryGetValue(infoId, out AdUnitInfo? info) ? info : null;

    public void Clear()
    {
        Units.Clear();
        All.Clear();
    }
}

/// <summary>The look-ups of the unit id store, with the test mode that swaps in the test units.</summary>
public abstract class AdUnitIDStoreBackendAbstract
{
    public readonly AdUnitIDStoreStack MainStack = new();

    /// <summary>
    /// Non-null exactly while test mode is on, since SetTestMode alone assigns it. Switching the
    /// mode off discards any custom list.
    /// </summary>
    public AdUnitIDStoreStack? TestStack { get; private set; }

    /// <summary>Whether the screen is wide enough for a tablet banner.</summary>
    public bool EnoughSpaceForBanner = true;

    /// <summary>The diagonal in inches above which a device counts as a tablet.</summary>
    public abstract float TabletLimitInches { get; }

    protected virtual string Tag => "[AdUnitIDStoreBackendAbstract]";

    private bool m_testMode;

    /// <summary>
    /// Runs before a derived constructor's body, and switching test mode on logs through the
    /// virtual Tag. An override of Tag must therefore not depend on state set in that body.
    /// </summary>
    protected AdUnitIDStoreBackendAbstract(bool testMode) => SetTestMode(testMode);

    protected void Log(string message) => EngineLog.Log(Tag + " " + message);

    public bool GetTestMode() => m_testMode;

    public void SetTestMode(bool value)
    {
        // The field starts as false, so constructing with false stops here and leaves TestStack
        // null. Setting true again also stops here, which preserves a custom test list.
        if (value == m_testMode)
        {
            return;
        }
        m_testMode = value;
        Log("Test Mode Value Has Changed: " + (value ? "True" : "False"));
        if (value)
        {
            TestStack = new AdUnitIDStoreStack();
            foreach (AdUnitInfo info in TestAdConfig.GetTestAdUnits())
            {
                TestStack.Add(info);
            }
        }
        else
        {
            TestStack = null;
        }
    }

    /// <summary>
    /// Null means no usable unit. A listed unit with an empty network id also gives null, even in
    /// test mode, so a test unit never stands in for a blank entry.
    /// </summary>
    public AdUnitInfo? GetAdUnitInfo(AdDeviceType device, string? infoId)
    {
        if (string.IsNullOrEmpty(infoId))
        {
            return null;
        }
        AdUnitInfo? found = MainStack.Get(device, infoId);
        if (found != null)
        {
            if (string.IsNullOrEmpty(found.adUnitId))
            {
                return null;
            }
            if (device == AdDeviceType.TABLET && found.adType == AdType.BANNER && !EnoughSpaceForBanner)
            {
                AdUnitInfo? mobile = MainStack.Get(AdDeviceType.MOBILE, infoId);
                if (mobile == null || string.IsNullOrEmpty(mobile.adUnitId))
                {
                    return null;
                }
                Log("[Fallback] Replacing Tablet Unit ID with Mobile Unit ID, because we don't have enough space to show banner. Replaced AdUnitID: " + mobile.adUnitId);
                found = mobile;
                // The test look-up below uses this class too, so a tablet that fell back to a
                // mobile banner also gets the mobile test banner.
                device = AdDeviceType.MOBILE;
            }
        }
        else
        {
            // A name missing from the main stack may be a test unit's own name, which test mode
            // lets callers request directly.
            return m_testMode ? TestStack?.Get(device, infoId) : null;
        }
        if (!m_testMode)
        {
            return found;
        }
        // The swap goes by ad type, not by name: two different rewarded units both resolve to the
        // one test unit named for that type on this device class.
        string? testName = TestAdConfig.TestNameOf(found.adType);
        AdUnitInfo? test = testName == null ? null : TestStack?.Get(device, testName);
        if (test == null)
        {
            return null;
        }
        Log("[TestMode] We are replacing current ad unit " + found.infoId + " (" + found.adUnitId + ") with " + test.infoId + " (" + test.adUnitId + ")");
        return test;
    }

    /// <summary>
    /// Searches across device classes in the order added, main units first. The test-mode swap is
    /// not applied, so the id of a real unit still finds that unit while testing.
    /// </summary>
    public AdUnitInfo? GetAdUnitInfoByAdUnitId(string? adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            return null;
        }
        return MainStack.All.FirstOrDefault(u => u.adUnitId == adUnitId) ?? TestStack?.All.FirstOrDefault(u => u.adUnitId == adUnitId);
    }

    public List<AdUnitInfo> GetAllAdInfo(AdDeviceType device)
    {
        // Test mode lists the test units alone, not a mix of both stacks.
        AdUnitIDStoreStack stack = m_testMode && TestStack != null ? TestStack : MainStack;
        bool skipBanners = device == AdDeviceType.TABLET && !EnoughSpaceForBanner;
        var result = new List<AdUnitInfo>();
        foreach (AdUnitInfo info in stack.All)
        {
            if (info.deviceType == device && !string.IsNullOrEmpty(info.adUnitId) && !(skipBanners && info.adType == AdType.BANNER))
            {
                result.Add(info);
            }
        }
        if (skipBanners)
        {
            // On a tablet too narrow for its banners, the mobile banners take their place at the
            // end of the list, after the tablet units of other types.
            result.AddRange(stack.All.Where(u => u.deviceType == AdDeviceType.MOBILE && u.adType == AdType.BANNER && !string.IsNullOrEmpty(u.adUnitId)));
        }
        return result;
    }

    public void SetCustomTestModeIdList(IEnumerable<AdUnitInfo> list)
    {
        // Must come first: it guarantees a TestStack to clear. If the mode was off, it loads the
        // standard test units, which the Clear below then removes.
        SetTestMode(true);
        Log("Setting custom test mode id list.");
        TestStack!.Clear();
        foreach (AdUnitInfo info in list)
        {
            TestStack.Add(info);
        }
    }

    public void RestoreTestModeIdList()
    {
        if (!m_testMode)
        {
            // Switching the mode on already loads the standard units, so no refill is needed.
            SetTestMode(true);
            return;
        }
        Log("Restoring actual test mode id list.");
        TestStack!.Clear();
        foreach (AdUnitInfo info in TestAdConfig.GetTestAdUnits())
        {
            TestStack.Add(info);
        }
    }
}

public sealed class AdUnitIDStoreBackendAndroid(bool testMode) : AdUnitIDStoreBackendAbstract(testMode)
{
    public const float k_tabletLimitInches = 6.0f;

    public override float TabletLimitInches => k_tabletLimitInches;

    protected override string Tag => "[AdUnitIDStoreBackendAndroid]";
}

/// <summary>
/// Maps a logical unit name to the network unit for this device class, with a test mode that swaps in the test
/// units. The framework's ad layer carries it; no ad service of the game creates one.
/// </summary>
public sealed class AdUnitIDStore
{
    /// <summary>A tablet banner needs a canvas at least this wide.</summary>
    public const float k_bannerCanvasWidth = 728f;

    private readonly AdUnitIDStoreBackendAbstract m_backend;

    public AdDeviceType DeviceType { get; private set; }

    public bool IsTablet => DeviceType == AdDeviceType.TABLET;

    public AdUnitIDStoreBackendAbstract Backend => m_backend;

    public AdUnitIDStore(IEnumerable<AdUnitInfo> units, bool testMode)
        : this(units, testMode, AdScreenInfo.Current()) { }

    public AdUnitIDStore(IEnumerable<AdUnitInfo> units, bool testMode, AdScreenInfo screen)
    {
        m_backend = CreateBackend(testMode);
        foreach (AdUnitInfo info in units)
        {
            m_backend.MainStack.Add(info);
        }
        DetectTablet(screen);
    }

    /// <summary>
    /// The Android backend is used on every platform, so its 6-inch limit also decides the class of
    /// a desktop screen.
    /// </summary>
    private static AdUnitIDStoreBackendAbstract CreateBackend(bool testMode) => new AdUnitIDStoreBackendAndroid(testMode);

    private static void Log(string message) => EngineLog.Log("[AdUnitIDStore] " + message);

    private static string Num(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The canvas width: pixels over the platform's density on Android, else in 160-dpi points.</summary>
    public static float CanvasWidth(AdScreenInfo screen) =>
        screen.AndroidDensity is float density && density > 0f ? screen.Width / density : screen.Width * 160f / screen.Dpi;

    private void DetectTablet(AdScreenInfo screen)
    {
        float dpi = screen.Dpi > 0f ? screen.Dpi : 160f; // an unknown dpi counts as the base density, never a division by zero
        // CanvasWidth divides by the record's own Dpi, so the corrected value has to be written
        // back before the call.
        screen = screen with { Dpi = dpi };
        double diagonal = Math.Sqrt(Math.Pow(screen.Width / dpi, 2) + Math.Pow(screen.Height / dpi, 2));
        float canvas = CanvasWidth(screen);
        Log("Screen DPI: " + Num(dpi) + ", WxH: " + Num(screen.Width) + "x" + Num(screen.Height));
        Log("Screen DP: Width: " + Num(screen.Width * 160f / dpi));
        Log("Device diagonal inches: " + Num(diagonal));
        Log("Canvas Width: " + Num(canvas));
        // Exactly 6 inches is still mobile. For example, 1200x1920 at 320 dpi without a density
        // measures 3.75 by 6 inches, about 7.08 diagonally, so it is a tablet; its canvas is 1200
        // * 160 / 320 = 600, below 728, so mobile banners are used.
        if (diagonal > m_backend.TabletLimitInches)
        {
            DeviceType = AdDeviceType.TABLET;
            m_backend.EnoughSpaceForBanner = canvas >= k_bannerCanvasWidth;
            Log("We are tablet!");
        }
        else
        {
            DeviceType = AdDeviceType.MOBILE;
            m_backend.EnoughSpaceForBanner = true;
            Log("We are not a tablet!");
        }
    }

    public bool EnoughSpaceForBanner => m_backend.EnoughSpaceForBanner;

    public bool GetTestMode() => m_backend.GetTestMode();

    public void SetTestMode(bool value) => m_backend.SetTestMode(value);

    public AdUnitInfo? GetAdUnitInfo(string? infoId) => m_backend.GetAdUnitInfo(DeviceType, infoId);

    public string? GetAdUnitId(string? infoId) => GetAdUnitInfo(infoId)?.adUnitId;

    public AdUnitInfo? GetAdUnitInfoByAdUnitId(string? adUnitId) => m_backend.GetAdUnitInfoByAdUnitId(adUnitId);

    public string? GetStringTypeOfAdUnit(string? adUnitId)
    {
        AdUnitInfo? info = GetAdUnitInfoByAdUnitId(adUnitId);
        if (info == null)
        {
            Log("Cannot found AdUnitInfo of ad unit id: " + adUnitId);
            return null;
        }
        return info.adType.ToString();
    }

    public List<AdUnitInfo> GetAllAdInfo(AdDeviceType deviceType) => m_backend.GetAllAdInfo(deviceType);

    /// <summary>
    /// UNKOWN serves as "no filter" and returns the ids of all types for this device class.
    /// </summary>
    public List<string> GetAllAdUnitIds(AdType adTypeFilter) =>
        GetAllAdInfo(DeviceType).Where(u => adTypeFilter == AdType.UNKOWN || u.adType == adTypeFilter).Select(u => u.adUnitId).ToList();

    public void SetCustomTestModeIdList(IEnumerable<AdUnitInfo> list) => m_backend.SetCustomTestModeIdList(list);

    public void RestoreTestModeIdList() => m_backend.RestoreTestModeIdList();
}
