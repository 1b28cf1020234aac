using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The win on the display: everything but the win clears for it (each panel's part through the display), the win
// screen and, after the tally, the hand-over to the bring-home menu or the challenge reward (their own types,
// answered for here under their names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The win screen: its stars, its score and stamps.</summary>
    public HUD_WinScreen WinScreen { get; }

    public SceneObject? Win_Star_Container => WinScreen.Win_Star_Container;
    public UiImage?[] Win_Stars_Empty => WinScreen.Win_Stars_Empty;
    public UiImage?[] Win_Stars_Full => WinScreen.Win_Stars_Full;
    public SceneObject? Win_AllScoreContainer => WinScreen.Win_AllScoreContainer;
    public UiLabel? Win_Label_HighScore => WinScreen.Win_Label_HighScore;
    public UiLabel? Win_Label_YourScore => WinScreen.Win_Label_YourScore;
    public UiLabel? Win_Label_SpeedBonusMultiplier => WinScreen.Win_Label_SpeedBonusMultiplier;
    public UiLabel? Win_Label_TapToContinue => WinScreen.Win_Label_TapToContinue;
    public UiImage? Win_NewHighScoreStamp => WinScreen.Win_NewHighScoreStamp;
    public SceneObject? Win_PlayerScoreQualityStampLocator => WinScreen.Win_PlayerScoreQualityStampLocator;

    public const string k_stampTemplatePrefix = HUD_WinScreen.k_stampTemplatePrefix;
    public const string k_winStarFullSprite = HUD_WinScreen.k_winStarFullSprite;
    public const string k_winStarEmptySprite = HUD_WinScreen.k_winStarEmptySprite;
    public const string k_stampSpritePrefix = HUD_WinScreen.k_stampSpritePrefix;
    public const string k_newHighScoreSprite = HUD_WinScreen.k_newHighScoreSprite;
    public const float k_winStarSize = HUD_WinScreen.k_winStarSize;
    public const float k_winStarSpacing = HUD_WinScreen.k_winStarSpacing;
    public static Vector2 k_stampSize => HUD_WinScreen.k_stampSize;

    /// <summary>The stamp attached at this win, or none.</summary>
    public WinStampTierID ShownStamp => WinScreen.ShownStamp;

    public int ShownWinScore => WinScreen.ShownWinScore;

    /// <summary>Whether the display was cleared for the win (and how often, to show it happens once).</summary>
    public int WinClearCount { get; private set; }

    public void ShowWinStars(bool hasStarGoals) => WinScreen.ShowWinStars(hasStarGoals);

    public void StarSlam(int star, bool earned, bool isLastStar) => WinScreen.StarSlam(star, earned, isLastStar);

    public void Win_ShowScoreUIChunk(int highScore) => WinScreen.Win_ShowScoreUIChunk(highScore);

    public void SetWinScore(int points) => WinScreen.SetWinScore(points);

    public void AttachScoreStamp(WinStampTierID tier) => WinScreen.AttachScoreStamp(tier);

    public void ShowNewHighScoreStamp() => WinScreen.ShowNewHighScoreStamp();

    public void HideWinScreen() => WinScreen.HideWinScreen();

    /// <summary>Clears everything but the win display when the level is won.</summary>
    public void HideNonLevelWinUI()
    {
        WinClearCount++;
        // A won level closes its tip window; the tip is not completed by it.
        TomeTipWindowComponent?.HideWindow();
        UberShopButton?.SceneObject.SetActive(false);
        Obj_NormalLevel_ExitButton?.SceneObject.SetActive(false);
        Obj_HomeArea_ExitToWorldButton?.SceneObject.SetActive(false);
        ScoreLabel?.SceneObject.SetActive(false);
        Obj_Bar_Coins?.SetActive(false);
        Obj_Bar_Stone?.SetActive(false);
        Bar_Premium?.SceneObject.SetActive(false);
        Obj_ChalicesEnergy?.SetActive(false);
        Obj_PointsArea?.SetActive(false);
        EventMissionProgressBarObj?.SetActive(false);
        StarTally_Obj?.SceneObject.SetActive(false);
        Obj_DragonBookButton?.SceneObject.SetActive(false);
        Discuss.HideForWin();
        EventSideButton?.HideForWin();
        InfoBar.HideForWin();
        Orrowin.ui.hud.HUDButtonSpotManager.HideAll();
        Orrowin.ui.tips.BouncingArrow.HideAll();
        HideEggBank();
        FogGoalInfoPanelClicked();
        HidePremiumLandPanel();
        StarTally_RaysTransitioner?.SceneObject.SetActive(false);
        ruzaHud?.HideBubble();
        HideGoalInfoPanel();
        for (int i = 0; i < k_goalSlots; i++)
        {
            GoalButtons_Empty[i]?.SceneObject.SetActive(false);
            GoalButtons_Full[i]?.SceneObject.SetActive(false);
            GoalStarNewLabels[i]?.SceneObject.SetActive(false);
            GoalProgressPopups[i]?.Hide();
        }
        ChallengeController?.HideShopTutorialBackground();
        ScrollLockButton?.SceneObject.SetActive(false);
        HideToWinWidgets();
        // The tip bubble of the board goes with the rest (the tips' own container).
        Host.FindFirst<HUD_MergeHint>()?.SceneObject.SetActive(false);
    }


    // ---- after the tally (its own type) ----

    /// <summary>The win's step after the tally: the challenge reward, the bring-home menu, or straight back.</summary>
    public HUD_AfterTally AfterTally { get; }

    /// <summary>After the continue tap: the challenge reward, the bring-home menu, or straight back (with no display, straight back).</summary>
    public static void SetUpBringHomeMenuState()
    {
        if (Current is { } hud)
        {
            hud.AfterTally.SetUpBringHomeMenuState();
            return;
        }
        Game.Instance?.CurrentLevel?.BringHomeMenuDone();
    }

    /// <summary>Whether the level has rewards to choose from and the world map gives rewards yet.</summary>
    public static bool ShouldShowBringHomeMenu() => HUD_AfterTally.ShouldShowBringHomeMenu();

    /// <summary>The bring-home menu saved what the player chose (and charged for it): the win ends.</summary>
    public void DoneWithBringHomeMenuClicked() => AfterTally.DoneWithBringHomeMenuClicked();

    /// <summary>The challenge reward screen for the tier just beaten; a challenge with no tier left (or no display) goes straight on.</summary>
    public static void ShowChallengeComplete()
    {
        if (Current is { } hud)
        {
            hud.AfterTally.ShowChallengeComplete();
            return;
        }
        Game.Instance?.CurrentLevel?.BringHomeMenuDone();
    }
}
