using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.levels.hud;

// The screens around a challenge: the intro with its goal and limit, the countdown, the exit dialog and the victory screen.
public sealed partial class InLevel_UIEventHandler
{
    public Component_WUI_ModalChallengeIntro? ChallengeIntro;
    public Component_WUI_ModalChallengeCountdown? ChallengeCountdown;
    public Component_WUI_ChallengeVictory? ChallengeVictory;
    public Component_WUI_ModalChallengeExit? ModalChallengeExit;

    /// <summary>The in-level options this display opens (the board scene makes them beside the display).</summary>
    public static Func<Component_WUI_ModalLevelOptions?> LevelOptions { get => s_levelOptionsHook.Value; set => s_levelOptionsHook.Value = value; }
    private static readonly Hook<Func<Component_WUI_ModalLevelOptions?>> s_levelOptionsHook = new("InLevel_UIEventHandler.LevelOptions");

    /// <summary>The tier this visit plays, taken when the level became ready (the win counts it before the victory screen).</summary>
    public ChallengeLevelData? ChallengeTierPlayed { get; private set; }

    private void BuildChallengeScreens(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root)
    {
        ChallengeCountdown = Component_WUI_ModalChallengeCountdown.Create(host, root);
        ChallengeIntro = Component_WUI_ModalChallengeIntro.Create(host, root, ChallengeCountdown);
        ChallengeVictory = Component_WUI_ChallengeVictory.Create(host, root);
        ModalChallengeExit = Component_WUI_ModalChallengeExit.Create(host, root);
        ModalChallengeExit.OnMoreTime = OnGetMoreTimeClicked_ChallengeExit;
        ModalChallengeExit.OnBuyItems = OnBuyItemsClicked_ChallengeExit;
        ModalChallengeExit.OnExitAnyway = ExitAnyway;
    }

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
        LevelOptionsInterstitialRequested?.Invoke(k_levelOptionsInterstitialPlacement);
        LevelOptions()?.Show();
    }

    public const int k_levelOptionsInterstitialPlacement = 6;

    /// <summary>Hears the interstitial request of the level options (none until the ad facade takes it).</summary>
    public static event Action<int>? LevelOptionsInterstitialRequested;

    public void ShowChallengeExit()
    {
        ModalChallengeExit?.Show();
        ChallengeController?.Funnel("stuck");
    }

    public void OnGetMoreTimeClicked_ChallengeExit()
    {
        ModalChallengeExit?.Hide();
        ChallengeController?.ShowBuyTimePopup();
    }

    public void OnBuyItemsClicked_ChallengeExit()
    {
        ModalChallengeExit?.Hide();
        ShowUberShop();
    }

    public void ExitAnyway()
    {
        ModalChallengeExit?.Hide();
        LevelOptionsButtonClicked(true);
    }

    /// <summary>A challenge level with a tier left to play opens with its intro; a won one plays on at once.</summary>
    private void SetUpChallengeScreens(Level level)
    {
        ChallengeTierPlayed = level.Data.IsChallenge ? level.Data.GetChallengeV2Data() : null;
        if (ChallengeTierPlayed != null && level.m_state == LevelStateID.Playing)
        {
            ChallengeIntro?.Init(level.Data, ChallengeTierPlayed);
        }
    }
}
