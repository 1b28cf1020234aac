namespace Orrowin.levels.hud;

// The screens around a challenge: the intro with its goal and limit, the countdown, and the victory screen.
public sealed partial class InLevel_UIEventHandler
{
    public Component_WUI_ModalChallengeIntro? ChallengeIntro;
    public Component_WUI_ModalChallengeCountdown? ChallengeCountdown;
    public Component_WUI_ChallengeVictory? ChallengeVictory;

    /// <summary>The tier this visit plays, taken when the level became ready (the win counts it before the victory screen).</summary>
    public ChallengeLevelData? ChallengeTierPlayed { get; private set; }

    private void BuildChallengeScreens(Orrowin.Engine.GameHost host, Orrowin.Engine.SceneObject root)
    {
        ChallengeCountdown = Component_WUI_ModalChallengeCountdown.Create(host, root);
        ChallengeIntro = Component_WUI_ModalChallengeIntro.Create(host, root, ChallengeCountdown);
        ChallengeVictory = Component_WUI_ChallengeVictory.Create(host, root);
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
