using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.levels.hud;

// The level options button and the challenge's screens on the display (their own type, answered for here under
// their names): while a challenge runs, the options button offers help first.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The challenge's intro, countdown, exit dialog and victory screen.</summary>
    public HUD_ChallengeScreens ChallengeScreens { get; }

    public Component_WUI_ModalChallengeIntro? ChallengeIntro => ChallengeScreens.ChallengeIntro;
    public Component_WUI_ModalChallengeCountdown? ChallengeCountdown => ChallengeScreens.ChallengeCountdown;
    public Component_WUI_ChallengeVictory? ChallengeVictory => ChallengeScreens.ChallengeVictory;
    public Component_WUI_ModalChallengeExit? ModalChallengeExit => ChallengeScreens.ModalChallengeExit;

    /// <summary>The in-level options this display opens (the board scene makes them beside the display).</summary>
    public static Func<Component_WUI_ModalLevelOptions?> LevelOptions { get => s_levelOptionsHook.Value; set => s_levelOptionsHook.Value = value; }
    private static readonly Hook<Func<Component_WUI_ModalLevelOptions?>> s_levelOptionsHook = new("InLevel_UIEventHandler.LevelOptions");

    /// <summary>The tier this visit plays, taken when the level became ready (the win counts it before the victory screen).</summary>
    public ChallengeLevelData? ChallengeTierPlayed => ChallengeScreens.ChallengeTierPlayed;

    private void BuildChallengeScreens(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root) => ChallengeScreens.Build(host, root);

    private void SetUpChallengeScreens(Level level) => ChallengeScreens.SetUp(level);

    /// <summary>Whether the challenge's clock is on: a challenge level with a tier left to play, not yet won.</summary>
    public bool ChallengeRunning => isChallengeLevel && ChallengeController is { levelState: not QoChallengeLevelController.LevelState.Disabled };

    /// <summary>
    /// The level's options button. While a challenge runs it offers help first (the exit dialog); with
    /// <paramref name="challengePurchaseRejected"/> (the player chose to leave anyway), or in any other level,
    /// it opens the level options.
    /// </summary>
    public void LevelOptionsButtonClicked(bool challengePurchaseRejected = false)
    {
        Orrowin.services.ads.QoAds.ShowInsertAds(Orrowin.services.ads.QoAds.k_insertLevelOptions);
        if (ChallengeRunning && !challengePurchaseRejected)
        {
            ShowChallengeExit();
            return;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendUIEvent("InLevel", "LevelOptionsButton");
        // SEAM: the ad service's interstitial (placement 6) is asked for here once the ad facade has interstitials.
        F.LevelOptionsInterstitialRequested?.Invoke(k_levelOptionsInterstitialPlacement);
        LevelOptions()?.Show();
    }

    public const int k_levelOptionsInterstitialPlacement = 6;

    /// <summary>Hears the interstitial request of the level options (none until the ad facade takes it).</summary>
    public static event Action<int>? LevelOptionsInterstitialRequested { add => F.LevelOptionsInterstitialRequested += value; remove => F.LevelOptionsInterstitialRequested -= value; }

    public void ShowChallengeExit() => ChallengeScreens.ShowChallengeExit();

    public void OnGetMoreTimeClicked_ChallengeExit() => ChallengeScreens.OnGetMoreTimeClicked_ChallengeExit();

    public void OnBuyItemsClicked_ChallengeExit() => ChallengeScreens.OnBuyItemsClicked_ChallengeExit();

    public void ExitAnyway() => ChallengeScreens.ExitAnyway();
}
