using Orrowin.economy.offers;
using Orrowin.Engine;

namespace Orrowin.ui.hud;

/// <summary>The buttons that take turns in the display's shared spot.</summary>
public enum HUDButtonSharedSpotIDs
{
    NONE = 0,
    Discovery = 1,
    Ad = 2,
    DailyGems = 3,
}

/// <summary>
/// The one place on the display that shows at most one of the daily gems, ad and discovery buttons. It holds no
/// state: the buttons are found anew each time, and the owner is, in this order, the daily gems while today's
/// gems wait, the ad button while an ad may be offered, the discovery button while new discoveries wait.
/// </summary>
public static class HUDButtonSpotManager
{
    public static SceneObject? DailyGemsButton => Component_WUI_DailyPassHudButton.DailyPassButtonObj;

    public static SceneObject? AdButton => HUD_Button_Ad.Instance?.SceneObject;

    public static SceneObject? DiscoveryButton => HUD_Button_Discovery.DiscoveryButtonObj;

    public static HUDButtonSharedSpotIDs GetButtonThatShouldBeShowing()
    {
        if (DailyPass.HasGemsToCollectToday())
        {
            return HUDButtonSharedSpotIDs.DailyGems;
        }
        if (HUD_Button_Ad.Instance != null && services.ads.AdManager.MeetsCriteriaForShowingAd())
        {
            return HUDButtonSharedSpotIDs.Ad;
        }
        if (HUD_Button_Discovery.Instance != null && HUD_Button_Discovery.WantsToShow)
        {
            return HUDButtonSharedSpotIDs.Discovery;
        }
        return HUDButtonSharedSpotIDs.NONE;
    }

    public static bool ShouldShow(HUDButtonSharedSpotIDs spot) => GetButtonThatShouldBeShowing() == spot;

    /// <summary>Each button that exists is shown exactly while it owns the spot (daily gems, then ad, then discovery).</summary>
    public static void UpdateButtonVisibility()
    {
        Set(DailyGemsButton, HUDButtonSharedSpotIDs.DailyGems);
        Set(AdButton, HUDButtonSharedSpotIDs.Ad);
        Set(DiscoveryButton, HUDButtonSharedSpotIDs.Discovery);
    }

    /// <summary>Hides the three buttons that exist (the won level's display).</summary>
    public static void HideAll()
    {
        DailyGemsButton?.SetActive(false);
        AdButton?.SetActive(false);
        DiscoveryButton?.SetActive(false);
    }

    private static void Set(SceneObject? button, HUDButtonSharedSpotIDs spot)
    {
        if (button == null)
        {
            return;
        }
        bool show = ShouldShow(spot);
        if (button.ActiveSelf != show)
        {
            button.SetActive(show);
        }
    }
}
