namespace Orrowin.levels.hud;

/// <summary>The screens around a challenge: the intro with its goal and limit, the countdown, the exit dialog and the victory screen.</summary>
public sealed class HUD_ChallengeScreens
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_ChallengeScreens(InLevel_UIEventHandler hud) => m_hud = hud;

    public Component_WUI_ModalChallengeIntro? ChallengeIntro;
    public Component_WUI_ModalChallengeCountdown? ChallengeCountdown;
    public Component_WUI_ChallengeVictory? ChallengeVictory;
    public Component_WUI_ModalChallengeExit? ModalChallengeExit;

    /// <summary>The tier this visit plays, taken when the level became ready (the win counts it before the victory screen).</summary>
    public ChallengeLevelData? ChallengeTierPlayed { get; private set; }

    internal void Build(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root)
    {
        ChallengeCountdown = Component_WUI_ModalChallengeCountdown.Create(host, root);
        ChallengeIntro = Component_WUI_ModalChallengeIntro.Create(host, root, ChallengeCountdown);
        ChallengeVictory = Component_WUI_ChallengeVictory.Create(host, root);
        ModalChallengeExit = Component_WUI_ModalChallengeExit.Create(host, root);
        ModalChallengeExit.OnMoreTime = OnGetMoreTimeClicked_ChallengeExit;
        ModalChallengeExit.OnBuyItems = OnBuyItemsClicked_ChallengeExit;
        ModalChallengeExit.OnExitAnyway = ExitAnyway;
    }

    public void ShowChallengeExit()
    {
        ModalChallengeExit?.Show();
        m_hud.ChallengeController?.Funnel("stuck");
    }

    public void OnGetMoreTimeClicked_ChallengeExit()
    {
        ModalChallengeExit?.Hide();
        m_hud.ChallengeController?.ShowBuyTimePopup();
    }

    public void OnBuyItemsClicked_ChallengeExit()
    {
        ModalChallengeExit?.Hide();
        m_hud.ShowUberShop();
    }

    public void ExitAnyway()
    {
        ModalChallengeExit?.Hide();
        m_hud.LevelOptionsButtonClicked(true);
    }

    /// <summary>A challenge level with a tier left to play opens with its intro; a won one plays on at once.</summary>
    internal void SetUp(Level level)
    {
        ChallengeTierPlayed = level.Data.IsChallenge ? level.Data.GetChallengeV2Data() : null;
        if (ChallengeTierPlayed != null && level.m_state == LevelStateID.Playing)
        {
            ChallengeIntro?.Init(level.Data, ChallengeTierPlayed);
        }
    }
}
