/*
 * Keeps goal state in one place: the widgets, the open slot and the feedback list live in
 * GoalPanel, and the goal members here read or call through to it without a copy. GoalPanel must
 * therefore be set before these members are used and before the display is enabled. While the
 * display is enabled, goal events go straight to GoalPanel's handlers, whereas a rare merge passes
 * through OnRareMerge, which checks the level's state before asking the cinematic controller for a
 * celebration.
 */
using System.Collections;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

// The goals on the display: the goal buttons and their info panel (their own type, answered for here under
// their widgets' names) and the goal events the display listens to while it is enabled.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The goal buttons, their info panel and the goal feedback.</summary>
    public HUD_GoalPanel GoalPanel { get; }

    public const float k_goalFeedbackDelay = HUD_GoalPanel.k_goalFeedbackDelay;
    public const float k_goalButtonSize = HUD_GoalPanel.k_goalButtonSize;
    public const float k_rewardPictureSize = HUD_GoalPanel.k_rewardPictureSize;

    /// <summary>The slot whose goal info panel is open; <see cref="k_NO_ACTIVE_GOAL_PANEL"/> when none.</summary>
    public int m_activeGoalInfoPanel { get => GoalPanel.m_activeGoalInfoPanel; set => GoalPanel.m_activeGoalInfoPanel = value; }

    /// <summary>
    /// Both the array reference and its elements are read from GoalPanel, and an element may be
    /// null, so test the slot's entry before using it.
    /// </summary>
    public UiButton?[] GoalButtons_Empty => GoalPanel.GoalButtons_Empty;
    public UiButton?[] GoalButtons_Full => GoalPanel.GoalButtons_Full;
    public UiLabel?[] GoalStarNewLabels => GoalPanel.GoalStarNewLabels;
    public Orrowin.ui.hud.Component_WUI_GoalProgressPopup?[] GoalProgressPopups => GoalPanel.GoalProgressPopups;
    public SceneObject? Universal_Goals_InfoPanel => GoalPanel.Universal_Goals_InfoPanel;
    public UiLabel? Universal_Goals_GoalTitle => GoalPanel.Universal_Goals_GoalTitle;
    public UiLabel? Universal_Goals_GoalText => GoalPanel.Universal_Goals_GoalText;
    public UiLabel? Universal_Goals_HelpText => GoalPanel.Universal_Goals_HelpText;
    public UiLabel? Universal_Goals_ObjectiveCount => GoalPanel.Universal_Goals_ObjectiveCount;
    public UiLabel? Universal_Goals_CompleteStamp => GoalPanel.Universal_Goals_CompleteStamp;
    public UiLabel? Universal_Goals_RewardItemName => GoalPanel.Universal_Goals_RewardItemName;
    public Orrowin.ui.Component_WUI_DrawnObjectIcon? Universal_Goals_RewardPicture => GoalPanel.Universal_Goals_RewardPicture;
    public UiButton? Universal_Goals_NextGoalButton => GoalPanel.Universal_Goals_NextGoalButton;
    public SceneObject? SkipQuestPanel => GoalPanel.SkipQuestPanel;
    public UiButton? SkipQuestButton => GoalPanel.SkipQuestButton;
    public UiLabel? SkipQuestCostLabel => GoalPanel.SkipQuestCostLabel;

    /// <summary>Feedback played per slot: "progress" or "complete" (for the log and tests).</summary>
    public List<(int Slot, string Kind, double At)> GoalFeedback => GoalPanel.GoalFeedback;

    public bool VerifyGoalIndex(int slot) => GoalPanel.VerifyGoalIndex(slot);

    public bool SupportsGoal(int slot) => GoalPanel.SupportsGoal(slot);

    /// <summary>
    /// The list may be null and is handed on as it is; GoalPanel decides what a null list shows.
    /// </summary>
    public void SetLevelGoalsTextAndState(List<Goal>? goals, string levelId) => GoalPanel.SetLevelGoalsTextAndState(goals, levelId);

    public void SetGoalButtonState(int slot, Goal goal) => GoalPanel.SetGoalButtonState(slot, goal);

    public void HideAllGoals() => GoalPanel.HideAllGoals();

    public bool GoalInfoPanelShowing => GoalPanel.GoalInfoPanelShowing;

    public void ToggleGoalInfoPanel(int slot) => GoalPanel.ToggleGoalInfoPanel(slot);

    public void ShowGoalInfoPanel(int slot) => GoalPanel.ShowGoalInfoPanel(slot);

    public void HideGoalInfoPanel() => GoalPanel.HideGoalInfoPanel();

    public void GoalInfoPanelClicked() => GoalPanel.GoalInfoPanelClicked();

    public void SetGoalInfoPanelTextAndState(int slot) => GoalPanel.SetGoalInfoPanelTextAndState(slot);

    public void OnNextQuestClick() => GoalPanel.OnNextQuestClick();

    public void SkipQuest() => GoalPanel.SkipQuest();

    public void GoalProgressedButNotComplete(int slot, bool playProgressFeedback, Goal? goal) => GoalPanel.GoalProgressedButNotComplete(slot, playProgressFeedback, goal);

    public void CompleteGoal(int slot, Goal? goal, float delay) => GoalPanel.CompleteGoal(slot, goal, delay);

    /// <summary>
    /// Returns GoalPanel's enumerator without advancing it, so the caller has to run it, for
    /// instance as a coroutine.
    /// </summary>
    public IEnumerator Pause_ActivateGoalProgressed_Feedback(int slot, Goal? goal) => GoalPanel.Pause_ActivateGoalProgressed_Feedback(slot, goal);

    public IEnumerator Pause_ActivateGoalCompleteFeedback(int slot, Goal? goal, float delay) => GoalPanel.Pause_ActivateGoalCompleteFeedback(slot, goal, delay);

    /// <summary>
    /// With no game or no current level the state is null, which does not equal Complete, so the
    /// answer is false. RefreshDragonBookButton relies on this to hide the book's button once the
    /// level is won.
    /// </summary>
    internal bool LevelWon => Game.Instance?.CurrentLevel?.m_state == LevelStateID.Complete;

    /// <summary>
    /// These events belong to their types, not to one goal or object, so they outlive this display.
    /// Each handler added here needs its match in OnDisable, or enabling again would make it run
    /// twice per event.
    /// </summary>
    protected override void OnEnable()
    {
        Goal.Progressed += GoalPanel.OnGoalProgressed;
        Goal.Completed += GoalPanel.OnGoalCompleted;
        Orrowin.objects.DrawnObject.OnRareMerge += OnRareMerge;
    }

    protected override void OnDisable()
    {
        // Removal works because a delegate is matched by target and method: GoalPanel has no
        // setter, so this names the same instance that OnEnable subscribed.
        Goal.Progressed -= GoalPanel.OnGoalProgressed;
        Goal.Completed -= GoalPanel.OnGoalCompleted;
        Orrowin.objects.DrawnObject.OnRareMerge -= OnRareMerge;
    }

    public const float k_rareMergeZoom = 3f;

    /// <summary>A merge of a rare kind gets its short celebration moment (refused while another cinematic runs).</summary>
    private void OnRareMerge(Orrowin.objects.DrawnObject master)
    {
        // A missing game or level gives null here and fails the test, as does a level already
        // Complete, so a merge after the win gets no celebration.
        if (Game.Instance?.CurrentLevel?.m_state == LevelStateID.Playing)
        {
            // Without a cinematic controller the merge simply goes uncelebrated.
            QoCinematicController?.CelebrateMerge(k_rareMergeZoom);
        }
    }
}
