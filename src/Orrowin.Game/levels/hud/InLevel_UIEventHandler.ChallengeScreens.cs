namespace Orrowin.levels.hud;

// The challenge's screens on the display (their own type, answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The challenge's intro, countdown, exit dialog and victory screen.</summary>
    public HUD_ChallengeScreens ChallengeScreens { get; }

    public Component_WUI_ModalChallengeIntro? ChallengeIntro => ChallengeScreens.ChallengeIntro;
    public Component_WUI_ModalChallengeCountdown? ChallengeCountdown => ChallengeScreens.ChallengeCountdown;
    public Component_WUI_ChallengeVictory? ChallengeVictory => ChallengeScreens.ChallengeVictory;
    public Component_WUI_ModalChallengeExit? ModalChallengeExit => ChallengeScreens.ModalChallengeExit;

    /// <summary>The tier this visit plays, taken when the level became ready (the win counts it before the victory screen).</summary>
    public ChallengeLevelData? ChallengeTierPlayed => ChallengeScreens.ChallengeTierPlayed;

    private void BuildChallengeScreens(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root) => ChallengeScreens.Build(host, root);

    private void SetUpChallengeScreens(Level level) => ChallengeScreens.SetUp(level);

    /// <summary>Whether the challenge's clock is on: a challenge level with a tier left to play, not yet won.</summary>
    public bool ChallengeRunning => isChallengeLevel && ChallengeController is { levelState: not QoChallengeLevelController.LevelState.Disabled };

    public void ShowChallengeExit() => ChallengeScreens.ShowChallengeExit();

    public void OnGetMoreTimeClicked_ChallengeExit() => ChallengeScreens.OnGetMoreTimeClicked_ChallengeExit();

    public void OnBuyItemsClicked_ChallengeExit() => ChallengeScreens.OnBuyItemsClicked_ChallengeExit();

    public void ExitAnyway() => ChallengeScreens.ExitAnyway();
}
