using Orrowin.data;
using Orrowin.Engine;
using Orrowin.shell;

namespace Orrowin.levels.hud;

/// <summary>
/// The win's step after the points tally, on the continue tap: a challenge shows its reward screen, a level with
/// pick-and-choose rewards opens the bring-home menu, any other level goes straight back. Whichever it is, the
/// level's completion step ends the win once the player is done.
/// </summary>
public sealed class HUD_AfterTally
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_AfterTally(InLevel_UIEventHandler hud) => m_hud = hud;

    /// <summary>Whether the level has rewards to choose from and the world map gives rewards yet.</summary>
    public static bool ShouldShowBringHomeMenu() => Game.Instance?.CurrentLevel is { } level && Component_WUI_BringHomeMenu.ShouldShowFor(level);

    /// <summary>After the continue tap: the challenge reward, the bring-home menu, or straight back.</summary>
    public void SetUpBringHomeMenuState()
    {
        m_hud.Headline_LevelCompleteBanner?.SetActive(false);
        if (Game.Instance?.CurrentLevel is not { } level)
        {
            return;
        }
        if (level.Data.IsChallenge)
        {
            ShowChallengeComplete();
            return;
        }
        if (ShouldShowBringHomeMenu())
        {
            // The chest room's button shows (inert) in the level too: a chest won here flies to it.
            Orrowin.economy.loot.Component_WUI_VictoryChestsEntryButton.ShowChestHUD(true);
            Component_WUI_BringHomeMenu.TriggerBringHomeMenu(m_hud.Host, level, DoneWithBringHomeMenuClicked);
            return;
        }
        level.BringHomeMenuDone();
    }

    /// <summary>The bring-home menu saved what the player chose (and charged for it): the win ends.</summary>
    public void DoneWithBringHomeMenuClicked() => Game.Instance?.CurrentLevel?.BringHomeMenuDone();

    /// <summary>The challenge reward screen for the tier just beaten; a challenge with no tier left goes straight on.</summary>
    public void ShowChallengeComplete()
    {
        if (Game.Instance?.CurrentLevel is not { } level)
        {
            return;
        }
        if (m_hud.ChallengeTierPlayed is not { } tier || m_hud.ChallengeVictory is not { } victory)
        {
            level.BringHomeMenuDone();
            return;
        }
        QoChallengeLevelController? clock = m_hud.ChallengeController;
        victory.Init(tier, clock?.TotalTimeTaken ?? level.m_playerTime);
        HudSound.Play("SFX_ShowChallengeRewards");
        float left = clock?.TimeLeftInSeconds ?? 0f;
        Orrowin.services.analytics.QoAnalyticsHelper.SendChallengeFunnelEvent(level.ID, "victory", left, Orrowin.foundation.config.ReraderIppConfig.CHALLENGE_LEVELS_OPTIONAL);
        Game.Log("challenge_funnel " + level.ID + " victory " + left.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
