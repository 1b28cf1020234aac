/*
 * Keeps a column of goal slots in step with the level's active star goals and plays delayed
 * feedback as they move on. Build creates the widgets; SetLevelGoalsTextAndState then fills
 * m_slotGoals, the shared map from slot to goal. Clicks on a star go through ToggleGoalInfoPanel,
 * which records the open slot in m_activeGoalInfoPanel for the next and skip buttons to act on.
 * OnGoalProgressed and OnGoalCompleted look the goal up in m_slotGoals and start routines on the
 * display that wait, refresh the star or panel, and drop the reward.
 */
using System.Collections;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

/// <summary>
/// The goal buttons down the left side of the level's display (an empty star for a goal in progress, a full
/// one when done, a badge for a goal never looked at), the info panel a button opens, and the feedback when a
/// goal moves on.
/// </summary>
public sealed class HUD_GoalPanel
{
    /// <summary>
    /// Runs the feedback routines and answers whether the level is won; it also owns the star
    /// bursts and tallies called from here.
    /// </summary>
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_GoalPanel(InLevel_UIEventHandler hud) => m_hud = hud;

    private GameHost Host => m_hud.Host;

    /// <summary>The slot whose info panel is open; <see cref="InLevel_UIEventHandler.k_NO_ACTIVE_GOAL_PANEL"/> when none.</summary>
    public int m_activeGoalInfoPanel = k_NO_ACTIVE_GOAL_PANEL;

    /// <summary>
    /// Seconds before feedback shows, used again between the later steps of a completion.
    /// </summary>
    public const float k_goalFeedbackDelay = 1.5f;
    public const float k_goalButtonSize = 64f;

    /// <summary>
    /// Both arrays hold a button at the same place for each slot. SetGoalButtonState shows one and
    /// hides the other, so a slot displays a single star.
    /// </summary>
    public readonly UiButton?[] GoalButtons_Empty = new UiButton?[k_goalSlots];
    public readonly UiButton?[] GoalButtons_Full = new UiButton?[k_goalSlots];
    public readonly UiLabel?[] GoalStarNewLabels = new UiLabel?[k_goalSlots];
    public readonly Orrowin.ui.hud.Component_WUI_GoalProgressPopup?[] GoalProgressPopups = new Orrowin.ui.hud.Component_WUI_GoalProgressPopup?[k_goalSlots];

    public SceneObject? Universal_Goals_InfoPanel;
    public UiLabel? Universal_Goals_GoalTitle, Universal_Goals_GoalText, Universal_Goals_HelpText, Universal_Goals_ObjectiveCount;
    public UiLabel? Universal_Goals_CompleteStamp, Universal_Goals_RewardItemName;

    /// <summary>The picture of the goal's reward, beside its name (none when the goal gives nothing).</summary>
    public Orrowin.ui.Component_WUI_DrawnObjectIcon? Universal_Goals_RewardPicture;

    public const float k_rewardPictureSize = 28f;
    public UiButton? Universal_Goals_NextGoalButton;
    public SceneObject? SkipQuestPanel;
    public UiButton? SkipQuestButton;
    public UiLabel? SkipQuestCostLabel;

    /// <summary>The goal each slot's button shows (a finished camp quest keeps its slot until the next quest is taken).</summary>
    private readonly Goal?[] m_slotGoals = new Goal?[k_goalSlots];

    /// <summary>Feedback played per slot: "progress" or "complete" (for the log and tests).</summary>
    public readonly List<(int Slot, string Kind, double At)> GoalFeedback = new();

    internal void Build(GameHost host, SceneObject root)
    {
        for (int i = 0; i < k_goalSlots; i++)
        {
            // A for loop shares one i among its lambdas, so without this copy every click would
            // pass the loop's final value, which is no valid slot.
            int slot = i;
            // Each row is 64 plus a gap of 12, so slot 0 sits at y 100, slot 1 at 176 and slot 2
            // at 252.
            float y = 100f + i * (k_goalButtonSize + 12f);
            GoalButtons_Empty[i] = GoalButton(host, root, "HUD_GoalButton_" + i, "Icon_StarEmpty", y, new Color(60, 66, 90));
            GoalButtons_Full[i] = GoalButton(host, root, "HUD_GoalButtonFull_" + i, "Icon_Star", y, new Color(200, 150, 40));
            GoalButtons_Empty[i]!.Clicked += _ => ToggleGoalInfoPanel(slot);
            GoalButtons_Full[i]!.Clicked += _ => ToggleGoalInfoPanel(slot);
            // The badge is a child of the empty star, so it disappears with it when the full star
            // takes over.
            UiLabel badge = Label(host, GoalButtons_Empty[i]!.SceneObject, "New", "!", 22f, new Color(255, 90, 90));
            badge.SetRect(k_goalButtonSize - 20f, 2f, 22f, 22f);
            badge.SceneObject.SetActive(false);
            GoalStarNewLabels[i] = badge;
            GoalProgressPopups[i] = Orrowin.ui.hud.Component_WUI_GoalProgressPopup.Create(host, root, "GoalProgressPopup_" + i, 18f + k_goalButtonSize + 10f, y + 18f);
        }

        var panel = new SceneObject(host, "Universal_Goals_InfoPanel", root);
        // Starts at x 96 (18 + 64 + 14), just right of the star column.
        panel.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f, RaycastTarget = true }).SetRect(18f + k_goalButtonSize + 14f, 100f, 360f, 250f);
        panel.AddComponent<UiButton>().Clicked += _ => GoalInfoPanelClicked();
        // A fully transparent button lets a click on the card close it without painting over the
        // card's own colour.
        panel.GetComponent<UiButton>()!.Color = new Color(0, 0, 0, 0);
        // The labels below are placed by their y and height within the card's 250; a new row has
        // to fit between them.
        Universal_Goals_GoalTitle = PanelLabel(host, panel, "Title", 14f, 26f, k_goldColor, 24f);
        Universal_Goals_GoalText = PanelLabel(host, panel, "Text", 50f, 56f, k_textColor, 18f);
        Universal_Goals_GoalText.Wrap = true;
        Universal_Goals_HelpText = PanelLabel(host, panel, "Help", 108f, 40f, new Color(190, 200, 220), 15f);
        Universal_Goals_HelpText.Wrap = true;
        Universal_Goals_ObjectiveCount = PanelLabel(host, panel, "Count", 150f, 24f, k_textColor, 20f);
        Universal_Goals_RewardItemName = PanelLabel(host, panel, "Reward", 176f, 24f, k_goldColor, 16f);
        // The reward's picture before its name.
        Universal_Goals_RewardItemName.SetRect(16f + k_rewardPictureSize + 4f, 176f, 328f - k_rewardPictureSize - 4f, 24f);
        var rewardPicture = new SceneObject(host, "RewardPicture", panel);
        // 200 - 28 gives y 172, so the picture's bottom edge meets that of the name label (176 +
        // 24 = 200).
        rewardPicture.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(16f, 200f - k_rewardPictureSize, k_rewardPictureSize, k_rewardPictureSize);
        Universal_Goals_RewardPicture = rewardPicture.AddComponent<Orrowin.ui.Component_WUI_DrawnObjectIcon>();
        Universal_Goals_RewardPicture.m_scale = 1.8f;
        // Shares y 150 with the count label. They do not collide, because the count shows only
        // while the goal is open and the stamp only once it is done.
        Universal_Goals_CompleteStamp = PanelLabel(host, panel, "CompleteStamp", 150f, 30f, new Color(120, 230, 120), 26f);
        Universal_Goals_CompleteStamp.Text = ScriptLocalization.Get("Script/Goal_Complete");
        Universal_Goals_NextGoalButton = new SceneObject(host, "HUD_NextQuestButton", panel).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_greenButtonColor,
            Text = ScriptLocalization.Get("Script/Button_NextQuest"),
            FontSize = 18f,
            CornerRadius = 10f,
        });
        // Sits beside the skip button (x 20 to 170), though the two are not shown together: this
        // one needs a finished goal, the other an unfinished one.
        Universal_Goals_NextGoalButton.SetRect(190f, 200f, 150f, 40f);
        Universal_Goals_NextGoalButton.Clicked += _ => OnNextQuestClick();
        SkipQuestPanel = new SceneObject(host, "SkipQuestPanel", panel);
        SkipQuestPanel.AddComponent<UiRect>().SetRect(20f, 200f, 150f, 40f);
        SkipQuestButton = new SceneObject(host, "HUD_SkipQuestButton", SkipQuestPanel).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_orangeButtonColor,
            Text = ScriptLocalization.Get("Script/Button_SkipQuest"),
            FontSize = 16f,
            CornerRadius = 10f,
        });
        SkipQuestButton.SetStretch();
        SkipQuestButton.Clicked += _ => SkipQuest();
        // The gem price inside the button, right of its caption (below it, it ran past the card's edge).
        SkipQuestCostLabel = Label(host, SkipQuestPanel, "Cost", "", 16f, Color.White);
        SkipQuestCostLabel.SetRect(104f, 0f, 38f, 40f);
        SkipQuestCostLabel.HorizontalAlign = UiTextAlign.End;
        panel.SetActive(false);
        Universal_Goals_InfoPanel = panel;
    }

    /// <summary>
    /// Starts hidden; SetGoalButtonState switches on the star that fits the goal's state.
    /// </summary>
    private static UiButton GoalButton(GameHost host, SceneObject root, string name, string sprite, float y, Color back)
    {
        var button = new SceneObject(host, name, root).AddComponent(new UiButton { Color = back, CornerRadius = k_goalButtonSize / 2f });
        button.SetRect(18f, y, k_goalButtonSize, k_goalButtonSize);
        new SceneObject(host, "Star", button.SceneObject).AddComponent(new UiImage { Sprite = sprite, RaycastTarget = false }).SetStretch(8f);
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// 16 from the left with a width of 328 leaves the same 16 on the right of the 360-wide card.
    /// </summary>
    private static UiLabel PanelLabel(GameHost host, SceneObject panel, string name, float y, float h, Color color, float size)
    {
        UiLabel label = Label(host, panel, name, "", size, color);
        label.SetRect(16f, y, 328f, h);
        label.HorizontalAlign = UiTextAlign.Start;
        return label;
    }

    // ---- goal buttons ----

    /// <summary>Whether a slot can be shown: one of the display's slots and one of the level's active star goals.</summary>
    public bool VerifyGoalIndex(int slot)
    {
        // Tested before the level's goals so that the message can name the display's limit; a
        // negative slot passes here and is caught by the next test.
        if (slot >= k_goalSlots)
        {
            GuiManager.ErrorMessage("Trying to set data for goals in the UI, but the UI arrays in InLevel_UIEventHandler do not contain objects for this many goals. Trying to acess element index: "
                + slot + ", but highest valid index is: " + (k_goalSlots - 1));
            return false;
        }
        // No game or no level counts as zero active goals, so every slot is refused. A true result
        // therefore also proves that a current level exists.
        int active = Game.Instance?.CurrentLevel?.Data.ActiveStarGoals.Count ?? 0;
        if (slot < 0 || slot >= active)
        {
            GuiManager.ErrorMessage("Trying to set data for goals in the UI, but the index is out of bounds for the number of star goals that are active. Index: " + slot);
            return false;
        }
        return true;
    }

    public bool SupportsGoal(int slot) => slot >= 0 && slot < k_goalSlots;

    public void SetLevelGoalsTextAndState(List<Goal>? goals, string levelId)
    {
        // Clears first, so a shorter list leaves no stars or goals behind from the previous one.
        HideAllGoals();
        if (goals == null)
        {
            Game.Log("Entering a level with no goals defined: " + levelId);
            return;
        }
        // Goals beyond the display's slots get no button. SetGoalButtonState checks each index
        // against the current level's active goals, so the list passed in should be that level's.
        for (int i = 0; i < goals.Count && i < k_goalSlots; i++)
        {
            SetGoalButtonState(i, goals[i]);
        }
    }

    public void SetGoalButtonState(int slot, Goal goal)
    {
        if (!VerifyGoalIndex(slot))
        {
            return;
        }
        // From here on the slot receives this goal's feedback, as SlotOf searches this array.
        m_slotGoals[slot] = goal;
        GoalButtons_Empty[slot]?.SceneObject.SetActive(!goal.Complete);
        GoalButtons_Full[slot]?.SceneObject.SetActive(goal.Complete);
        // The badge is for an unfinished goal nobody has opened, at home or in an away level not
        // yet completed. With no level at hand, EverCompleted falls back to true and no badge
        // shows.
        if (!goal.Complete && !goal.EverViewed && (Game.InAHomeArea || (Game.InAwayLevel && !(Game.Instance?.CurrentLevel?.Data.EverCompleted ?? true))))
        {
            GoalStarNewLabels[slot]?.SceneObject.SetActive(true);
        }
    }

    public void HideAllGoals()
    {
        for (int i = 0; i < k_goalSlots; i++)
        {
            GoalButtons_Empty[i]?.SceneObject.SetActive(false);
            GoalButtons_Full[i]?.SceneObject.SetActive(false);
            GoalStarNewLabels[i]?.SceneObject.SetActive(false);
            // Feedback for a goal that has lost its slot is not started, because SlotOf no longer
            // finds it.
            m_slotGoals[i] = null;
        }
    }

    // ---- the info panel ----

    public bool GoalInfoPanelShowing => Universal_Goals_InfoPanel is { ActiveSelf: true };

    public void ToggleGoalInfoPanel(int slot)
    {
        // A second click on the same star closes the panel; a click on another star refills it
        // without closing.
        if (slot == m_activeGoalInfoPanel)
        {
            HideGoalInfoPanel();
            return;
        }
        // Stored before filling and showing, so the next and skip buttons act on the slot being
        // displayed.
        m_activeGoalInfoPanel = slot;
        SetGoalInfoPanelTextAndState(slot);
        Universal_Goals_InfoPanel?.SetActive(true);
        m_hud.HideToWinInfoPanel();
    }

    public void ShowGoalInfoPanel(int slot)
    {
        // Toggling the slot that is already open would close it, so that case is left alone.
        if (slot != m_activeGoalInfoPanel)
        {
            ToggleGoalInfoPanel(slot);
        }
    }

    public void HideGoalInfoPanel()
    {
        if (GoalInfoPanelShowing)
        {
            Universal_Goals_InfoPanel!.SetActive(false);
            // Must be reset along with hiding, or the next click on the same star would count as a
            // second click and only close the panel.
            m_activeGoalInfoPanel = k_NO_ACTIVE_GOAL_PANEL;
        }
    }

    public void GoalInfoPanelClicked() => HideGoalInfoPanel();

    /// <summary>
    /// Gives null for a slot outside the array, including the value that stands for no open panel,
    /// so callers need no range check.
    /// </summary>
    private Goal? PanelGoal(int slot) => slot >= 0 && slot < k_goalSlots ? m_slotGoals[slot] : null;

    /// <summary>Fills the panel for a slot: title, text, help, count, reward, the stamp and the next and skip buttons.</summary>
    public void SetGoalInfoPanelTextAndState(int slot)
    {
        if (!VerifyGoalIndex(slot))
        {
            return;
        }
        // The null-forgiving marks rest on VerifyGoalIndex, which is false when there is no game
        // or level.
        Level level = Game.Instance!.CurrentLevel!;
        // The slot's own goal comes first, since it is the one the button shows; the level's
        // active goal stands in when the slot is empty.
        Goal goal = PanelGoal(slot) ?? level.Data.ActiveStarGoals[slot];
        // Filling the panel counts as looking at the goal, so the badge goes now and
        // SetGoalButtonState does not bring it back.
        goal.EverViewed = true;
        GoalStarNewLabels[slot]?.SceneObject.SetActive(false);
        bool done = goal.Complete;
        // At home the title comes from the chain, with every chain other than A and B taking the
        // flourish title, followed by the quest's number in it. Elsewhere it is the slot counted
        // from one, so slot 0 reads 1.
        SetText(Universal_Goals_GoalTitle, Game.InAHomeArea
            ? ScriptLocalization.Get(goal.ChainID switch { GoalChainID.A => "Script/Goal_CreationTitle", GoalChainID.B => "Script/Goal_ActionTitle", _ => "Script/Goal_FlourishTitle" }) + " " + goal.ChainQuestNumber
            : ScriptLocalization.Get("Script/Goal_QuestTitle") + " " + (slot + 1));
        SetText(Universal_Goals_GoalText, GoalManager.ShownText(goal));
        SetText(Universal_Goals_HelpText, done ? "" : goal.HelpText);
        // A goal to be done only once has no count worth showing, and a finished one gives its
        // place to the stamp.
        bool count = goal.TimesToComplete >= 2 && !done;
        SetText(Universal_Goals_ObjectiveCount, count ? goal.CountLabelText : "");
        Universal_Goals_ObjectiveCount?.SceneObject.SetActive(count);
        string? reward = level.Data.GoalRewardPrefab;
        // A level without a reward, or one whose prefab has no definition, ends as null: the name
        // reads "-" and the picture stays empty.
        Orrowin.data.MatchObjectDefinition? rewardDef = reward != null ? Orrowin.data.MatchObjectDefinition.Definitions.GetValueOrDefault(reward) : null;
        SetText(Universal_Goals_RewardItemName, rewardDef?.Name ?? "-");
        // Redraws only when the prefab differs. Two nulls compare equal, so an empty picture with
        // no reward is left alone too.
        if (Universal_Goals_RewardPicture != null && Universal_Goals_RewardPicture.DrawnObject?.PrefabName != rewardDef?.PrefabName)
        {
            Universal_Goals_RewardPicture.CleanDrawn();
            if (rewardDef != null)
            {
                Orrowin.objects.DrawnObject.CreateIcon_ForWUI(rewardDef.PrefabName, Universal_Goals_RewardPicture, true);
            }
        }
        SetText(SkipQuestCostLabel, goal.SkipCostGems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SkipQuestPanel?.SetActive(goal.SkipCostGems > 0 && !done);
        Universal_Goals_CompleteStamp?.SceneObject.SetActive(done);
        // Needs another open goal in the same chain; after a chain's last quest the panel shows
        // only the stamp.
        Universal_Goals_NextGoalButton?.SceneObject.SetActive(done && HasUncompletedGoals(level.Data, goal));
    }

    /// <summary>
    /// A goal outside any chain, or a chain missing from the level's table, counts as having
    /// nothing left.
    /// </summary>
    private static bool HasUncompletedGoals(LevelData data, Goal goal) =>
        goal.ChainID != GoalChainID.NONE && data.ChainGoals != null && data.ChainGoals.TryGetValue(goal.ChainID, out List<Goal>? chain) && chain.Any(g => !g.Complete);

    /// <summary>The next-goal button: a finished quest makes way for the next of its chain; the panel closes in every case.</summary>
    public void OnNextQuestClick()
    {
        // The goal is read while the panel is still open, since hiding it clears the active slot.
        if (PanelGoal(m_activeGoalInfoPanel) is { Complete: true } && Game.Instance?.CurrentLevel is { } level)
        {
            HudSound.Play("SFX_ShortCelebration_1");
            // The order matters: the level picks its new active goals, the goal manager refreshes,
            // and only then are the buttons refilled from the updated list.
            level.Data.TryUpdateActiveGoalSetIfChainsExist();
            GoalManager.RefreshActiveGoals();
            SetLevelGoalsTextAndState(level.Data.ActiveStarGoals, level.ID);
        }
        HideGoalInfoPanel();
    }

    /// <summary>Pays the goal's gems to complete it; without enough gems the shortage flow opens and nothing changes.</summary>
    public void SkipQuest()
    {
        // Checked again here, as the goal may have been completed since the panel was last filled.
        if (PanelGoal(m_activeGoalInfoPanel) is not { } goal || goal.SkipCostGems <= 0 || goal.Complete)
        {
            return;
        }
        if (!Currencies.CanAfford(CurrencyID.Premium, goal.SkipCostGems))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        Currencies.Charge(CurrencyID.Premium, goal.SkipCostGems, EnumEconSpendType.SKIP_GOAL);
        goal.Skip();
        // Refills the open panel at once instead of waiting for the delayed feedback, so text and
        // buttons match the goal's new state.
        SetGoalInfoPanelTextAndState(m_activeGoalInfoPanel);
    }

    // ---- feedback ----

    private int SlotOf(Goal goal) => Array.IndexOf(m_slotGoals, goal);

    internal void OnGoalProgressed(Goal goal)
    {
        int slot = SlotOf(goal);
        if (slot >= 0)
        {
            // Score goals pass false here and so get no progress feedback, only that of
            // completion.
            GoalProgressedButNotComplete(slot, goal.GoalType != GameActionTypeID.Score, goal);
        }
    }

    internal void OnGoalCompleted(Goal goal)
    {
        // A star goal of the camp may place an alarm-clock offer.
        Orrowin.liveops.QoAlarmClockManager.OnStarCountUpdated();
        // The clock manager above is told of every completed goal, whereas the feedback below is
        // only for one that has a slot.
        int slot = SlotOf(goal);
        if (slot >= 0)
        {
            CompleteGoal(slot, goal, k_goalFeedbackDelay);
        }
    }

    public void GoalProgressedButNotComplete(int slot, bool playProgressFeedback, Goal? goal)
    {
        if (SupportsGoal(slot) && playProgressFeedback)
        {
            m_hud.StartRoutine(Pause_ActivateGoalProgressed_Feedback(slot, goal));
        }
    }

    public void CompleteGoal(int slot, Goal? goal, float delay)
    {
        // The routine indexes the widget arrays with this slot, so an index outside them has to
        // stop here.
        if (!SupportsGoal(slot))
        {
            return;
        }
        m_hud.StartRoutine(Pause_ActivateGoalCompleteFeedback(slot, goal, delay));
    }

    public IEnumerator Pause_ActivateGoalProgressed_Feedback(int slot, Goal? goal)
    {
        // The goal is read after the wait, so the popup and panel show its count as it stands
        // then, not as it was when the routine began.
        yield return Wait.Seconds(k_goalFeedbackDelay);
        if (goal == null)
        {
            yield break;
        }
        if (m_activeGoalInfoPanel == slot)
        {
            SetGoalInfoPanelTextAndState(slot);
        }
        ShowProgressPopup(slot, goal);
        HudSound.Play("SFX_QuestProgressed");
        m_hud.GoalButtonBurst(slot, false);
        GoalFeedback.Add((slot, "progress", Host.Time.Time));
    }

    /// <summary>
    /// With a delay of 1.5 the star changes at 1.5 seconds, the reward drops at 3 and the home
    /// tally updates at 4.5. Without a reward the tally moves up to 3.
    /// </summary>
    public IEnumerator Pause_ActivateGoalCompleteFeedback(int slot, Goal? goal, float delay)
    {
        yield return Wait.Seconds(delay);
        if (goal == null)
        {
            yield break;
        }
        // A won level skips the star, popup, sound and burst, but the reward and the progress
        // updates below still run.
        if (!m_hud.LevelWon)
        {
            GoalButtons_Full[slot]?.SceneObject.SetActive(true);
            GoalButtons_Empty[slot]?.SceneObject.SetActive(false);
            if (m_activeGoalInfoPanel == slot)
            {
                SetGoalInfoPanelTextAndState(slot);
            }
            ShowProgressPopup(slot, goal);
            HudSound.Play("SFX_QuestComplete");
            m_hud.GoalButtonBurst(slot, true);
            GoalFeedback.Add((slot, "complete", Host.Time.Time));
        }
        // The pattern rejects null and an empty name alike, so neither the extra wait nor the drop
        // happens without a reward.
        if (Game.Instance?.CurrentLevel?.Data.GoalRewardPrefab is { Length: > 0 })
        {
            yield return Wait.Seconds(k_goalFeedbackDelay);
            goal.DropReward();
            GoalFeedback.Add((slot, "reward", Host.Time.Time));
        }
        m_hud.UpdateMissionProgress();
        if (Game.InAHomeArea)
        {
            yield return Wait.Seconds(k_goalFeedbackDelay);
            // Stars are recounted before the display is asked to update its tally, so that the new
            // star is included.
            LevelDataManager.ReTallyNumStarsEarned();
            m_hud.TryUpdateHomeStarTally(true);
        }
    }

    private void ShowProgressPopup(int slot, Goal goal)
    {
        // Nothing pops up once the level is won, even for feedback that was started before the
        // win.
        if (GoalProgressPopups[slot] is not { } popup || m_hud.LevelWon)
        {
            return;
        }
        popup.Show(goal.CountLabelText, goal.Complete);
    }


}
