using Orrowin.foundation.framework;

namespace Orrowin.levels.hud;

/// <summary>
/// The level's options button: while a challenge runs it offers help first (the challenge's exit dialog); when the
/// player chose to leave anyway, or in any other level, it opens the level options the board scene made beside
/// the display.
/// </summary>
public sealed class HUD_LevelOptions
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_LevelOptions(InLevel_UIEventHandler hud) => m_hud = hud;

    public const int k_levelOptionsInterstitialPlacement = 6;

    /// <summary>The in-level options this display opens (the board scene makes them beside the display).</summary>
    public static Func<Component_WUI_ModalLevelOptions?> LevelOptions { get => s_levelOptionsHook.Value; set => s_levelOptionsHook.Value = value; }
    private static readonly Hook<Func<Component_WUI_ModalLevelOptions?>> s_levelOptionsHook = new("InLevel_UIEventHandler.LevelOptions");

    /// <summary>
    /// The level's options button. While a challenge runs it offers help first (the exit dialog); with
    /// <paramref name="challengePurchaseRejected"/> (the player chose to leave anyway), or in any other level,
    /// it opens the level options.
    /// </summary>
    public void LevelOptionsButtonClicked(bool challengePurchaseRejected)
    {
        Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertLevelOptions);
        if (m_hud.ChallengeRunning && !challengePurchaseRejected)
        {
            m_hud.ShowChallengeExit();
            return;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendUIEvent("InLevel", "LevelOptionsButton");
        // SEAM: the ad service's interstitial (placement 6) is asked for here once the ad facade has interstitials.
        InLevel_UIEventHandler.RequestLevelOptionsInterstitial(k_levelOptionsInterstitialPlacement);
        LevelOptions()?.Show();
    }
}
