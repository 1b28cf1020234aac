/*
 * Builds the daily quest dialog once, as an inactive panel under the level display, and fills it
 * from the current quest manager each time it opens. HUD_DailyQuest holds the built modal and
 * passes show and hide requests to it, so its Build has to run before either has an effect.
 * Modal_DailyQuest stores no quest state of its own: Show copies the manager's values into labels,
 * icons and button visibility. The give and collect buttons hand their work back to that manager.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>The daily quest's dialog, a panel of the level's display shown by the ship's tap.</summary>
public sealed class HUD_DailyQuest
{
    /// <summary>
    /// Null until Build runs; showing or hiding before then does nothing.
    /// </summary>
    public Modal_DailyQuest? DailyQuestModal;

    /// <summary>
    /// False before Build, after the modal is destroyed, and while it is closing, because Showing
    /// already excludes a panel on its way out.
    /// </summary>
    public bool DailyQuestShowing => DailyQuestModal is { IsDestroyed: false, Showing: true };

    internal void Build(GameHost host, SceneObject root) => DailyQuestModal = Modal_DailyQuest.Build(host, root);

    /// <summary>The quest dialog over the camp (nothing without a quest).</summary>
    public void ShowDailyQuest() => DailyQuestModal?.Show();

    public void HideDailyQuest() => DailyQuestModal?.Hide();
}

/// <summary>
/// The quest dialog: Zore's words, the requested object with its level, count and progress and the give button,
/// the reward with its count and the bonus chance, how often the player has helped, and the time left (the collect
/// button once the quest is complete). Filled when it opens.
/// </summary>
public sealed class Modal_DailyQuest : Component
{
    public const string k_name = "Modal_DailyQuest";
    /// <summary>
    /// Width of the full bar in units. The trough, the progress text and the fill calculation in
    /// Show share it, so a full bar ends exactly at the trough's edge.
    /// </summary>
    public const int initialProgressBarSize = 300;
    /// <summary>
    /// The text widths, the close button and the collect button are computed from this width, but
    /// the request and reward columns use fixed positions reaching x = 594, so a narrower panel
    /// would need those moved too.
    /// </summary>
    public static readonly Vector2 k_size = new(620f, 470f);

    public UiLabel? questTextLabel, requestedItemNameLabel, requestedItemLevelLabel, requestedItemCountLabel, requestedItemProgressLabel;
    public UiLabel? rewardItemNameLabel, rewardItemLevelLabel, rewardItemCountLabel, bonusChanceLabel, zoreHelpCountLabel, timeRemainingLabel;
    public UiImage? requestedItemIcon, rewardItemIcon;
    public UiPanel? requestedItemProgressBarImage;
    public UiButton? giveNowButton, collectRewardButton;
    /// <summary>
    /// Parent of the time label, so the label can be switched off as a whole; it occupies the same
    /// strip at the bottom as the collect button.
    /// </summary>
    public SceneObject? timeRemainingContainer;

    /// <summary>
    /// Looked up on every access rather than kept, so a button press acts on the manager current at
    /// that moment, or does nothing when there is none.
    /// </summary>
    private static DailyQuestManager? questManager => DailyQuestManager.Current;

    /// <summary>Up, and not on its way out.</summary>
    public bool Showing => SceneObject.ActiveSelf && SceneObject.GetComponent<Component_WUI_UITransition>() is not { IsShowing: false };

    /// <summary>
    /// The width last given to the fill: 0 before the first Show.
    /// </summary>
    public float ProgressBarWidth => requestedItemProgressBarImage?.Size.X ?? 0f;

    internal static Modal_DailyQuest Build(GameHost host, SceneObject root)
    {
        SceneObject panel = DialogTemplates.DialogPanel(host, root, k_name, k_size);
        var modal = panel.AddComponent(new Modal_DailyQuest());
        if (panel.GetComponent<UiPanel>() is { } back)
        {
            back.Sprite = "DailyQuest_Panel";
            back.Color = Color.White;
        }
        panel.AddComponent(new Component_WUI_CloseOnBackKey { OnBack = modal.Hide });
        DialogTemplates.Header(host, panel, 24f, k_size.X).Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Title");
        // The width leaves equal margins: 28 on the left, and 620 - 56 = 564 wide leaves 28 on the
        // right.
        modal.questTextLabel = Label(host, panel, "QuestText", 18f, DialogTemplates.k_bodyColor, 28f, 64f, k_size.X - 56f, 54f);
        modal.questTextLabel.Wrap = true;

        // What Zore asks for.
        Label(host, panel, "RequestHeader", 18f, DialogTemplates.k_headerColor, 28f, 126f, 270f, 26f).Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Request");
        modal.requestedItemIcon = Icon(host, panel, "RequestedItemIcon", 28f, 158f);
        modal.requestedItemNameLabel = Label(host, panel, "RequestedItemName", 18f, DialogTemplates.k_bodyColor, 112f, 158f, 190f, 26f);
        modal.requestedItemLevelLabel = Label(host, panel, "RequestedItemLevel", 16f, DialogTemplates.k_bodyColor, 112f, 186f, 90f, 24f);
        modal.requestedItemCountLabel = Label(host, panel, "RequestedItemCount", 18f, DialogTemplates.k_headerColor, 210f, 186f, 90f, 24f);
        var trough = new SceneObject(host, "ProgressTrough", panel);
        trough.AddComponent(new UiPanel { Color = new Color(20, 22, 30), CornerRadius = 6f, RaycastTarget = false }).SetRect(28f, 250f, initialProgressBarSize, 22f);
        // A child of the trough, so its position (0, 0) is the trough's own corner. It starts with
        // no width, and Show widens it.
        modal.requestedItemProgressBarImage = new SceneObject(host, "ProgressFill", trough).AddComponent(new UiPanel { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 6f, RaycastTarget = false });
        modal.requestedItemProgressBarImage.SetRect(0f, 0f, 0f, 22f);
        modal.requestedItemProgressLabel = Label(host, panel, "RequestedItemProgress", 16f, Color.White, 28f, 250f, initialProgressBarSize, 22f);
        modal.giveNowButton = DialogTemplates.Button(host, panel, "GiveNowButton", DialogTemplates.k_greenButtonColor, 28f, 284f, 150f, 48f);
        modal.giveNowButton.Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Give");
        modal.giveNowButton.Clicked += _ => modal.OnGiveNow();

        // What it pays.
        Label(host, panel, "RewardHeader", 18f, DialogTemplates.k_headerColor, 340f, 126f, 250f, 26f).Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Reward");
        modal.rewardItemIcon = Icon(host, panel, "RewardItemIcon", 340f, 158f);
        modal.rewardItemNameLabel = Label(host, panel, "RewardItemName", 18f, DialogTemplates.k_bodyColor, 424f, 158f, 170f, 26f);
        modal.rewardItemLevelLabel = Label(host, panel, "RewardItemLevel", 16f, DialogTemplates.k_bodyColor, 424f, 186f, 80f, 24f);
        modal.rewardItemCountLabel = Label(host, panel, "RewardItemCount", 18f, DialogTemplates.k_headerColor, 510f, 186f, 80f, 24f);
        Label(host, panel, "BonusHeader", 16f, DialogTemplates.k_bodyColor, 340f, 250f, 180f, 24f).Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_BonusChance");
        modal.bonusChanceLabel = Label(host, panel, "BonusChance", 18f, DialogTemplates.k_headerColor, 520f, 250f, 70f, 24f);

        modal.zoreHelpCountLabel = Label(host, panel, "ZoreHelpCount", 16f, DialogTemplates.k_bodyColor, 28f, 348f, k_size.X - 56f, 24f);
        modal.timeRemainingContainer = new SceneObject(host, "TimeRemaining", panel);
        modal.timeRemainingLabel = Label(host, modal.timeRemainingContainer, "TimeRemainingLabel", 18f, DialogTemplates.k_headerColor, 28f, 396f, k_size.X - 56f, 40f);
        // Centred: (620 - 200) / 2 = 210 on each side.
        modal.collectRewardButton = DialogTemplates.Button(host, panel, "CollectRewardButton", DialogTemplates.k_orangeButtonColor, (k_size.X - 200f) / 2f, 392f, 200f, 52f);
        modal.collectRewardButton.Text = ScriptLocalization.Get("Script/Daily_Quest_Giver_UI_Collect");
        modal.collectRewardButton.Clicked += _ => modal.OnCollectReward();
        var close = DialogTemplates.Button(host, panel, "CloseButton", DialogTemplates.k_neutralButtonColor, k_size.X - 56f, 14f, 40f, 40f);
        close.Text = "X";
        close.Clicked += _ => modal.Hide();
        panel.SetActive(false);
        return modal;
    }

    /// <summary>
    /// Makes an empty label already placed, for Show to fill. Within this class it takes precedence
    /// over the statically imported Label, which is why the inner call names HudWidgets.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject parent, string name, float size, Color color, float x, float y, float w, float h)
    {
        UiLabel label = HudWidgets.Label(host, parent, name, "", size, color);
        label.SetRect(x, y, w, h);
        return label;
    }

    /// <summary>
    /// Returns the picture, not its backing. The backing is 76 wide, so the one at x = 28 ends at
    /// 104, 8 units before the texts at 112; the reward column keeps the same gap.
    /// </summary>
    private static UiImage Icon(GameHost host, SceneObject parent, string name, float x, float y)
    {
        var back = new SceneObject(host, name + "_Back", parent);
        back.AddComponent(new UiPanel { Color = new Color(60, 66, 90), CornerRadius = 10f, RaycastTarget = false }).SetRect(x, y, 76f, 76f);
        UiImage image = new SceneObject(host, name, back).AddComponent(new UiImage { RaycastTarget = false });
        image.SetStretch(6f);
        return image;
    }

    /// <summary>Fills the dialog from the quest and shows it; a quest whose objects have no definitions is reported and not shown.</summary>
    public void Show() => Show(questManager);

    /// <summary>Fills the dialog from the given quest and shows it.</summary>
    internal void Show(DailyQuestManager? quests)
    {
        if (quests is not { HasQuest: true } q)
        {
            return;
        }
        MatchObjectDefinition? requested = q.GetRequestedItemDefinition();
        MatchObjectDefinition? reward = q.GetRewardItemDefinition();
        // Both definitions are checked before anything is written, so a failure leaves the
        // dialog's contents and visibility as they were.
        if (requested == null || reward == null)
        {
            Orrowin.services.Crashlytics.RecordCustomException("ZoreItemException", "Zore's trying to show an object with no data", Environment.StackTrace);
            return;
        }
        // The quest supplies a localization term here, not the finished sentence.
        SetText(questTextLabel, ScriptLocalization.Get(q.GetQuestText()));
        SetText(requestedItemNameLabel, requested.Name);
        SetText(requestedItemLevelLabel, LevelText(requested));
        SetText(requestedItemCountLabel, "x" + q.GetRequestItemCount().ToString(CultureInfo.InvariantCulture));
        SetProgressLabel(q);
        if (requestedItemProgressBarImage != null)
        {
            requestedItemProgressBarImage.Size = new Vector2(Component_WUI_DailyQuest_Progress.FillWidth(q.GetCollectedItemCount(), q.GetRequestItemCount(), initialProgressBarSize), 22f);
        }
        // Offered only while the camp holds at least one of the requested objects, as counted at
        // opening.
        giveNowButton?.SceneObject.SetActive(q.GetCountOfRequestedItemAvailableInCamp() > 0);
        SetText(rewardItemNameLabel, reward.Name);
        SetText(rewardItemLevelLabel, LevelText(reward));
        SetText(rewardItemCountLabel, "x" + q.GetRewardItemCount().ToString(CultureInfo.InvariantCulture));
        SetText(bonusChanceLabel, q.GetBonusChance().ToString(CultureInfo.InvariantCulture) + "%");
        SetText(zoreHelpCountLabel, Format("Script/Daily_Quest _Giver_UI_YourHelp", q.GetNumOfHelp().ToString(CultureInfo.InvariantCulture)));
        timeRemainingContainer?.SetActive(!q.IsCompleted);
        collectRewardButton?.SceneObject.SetActive(q.ShouldShowCompleteQuestButton);
        SetText(timeRemainingLabel, Format("Script/Daily_Quest _Giver_UI_TimeLeft", q.GetTimeRemainingFormatted()));
        if (requestedItemIcon != null)
        {
            requestedItemIcon.Sprite = q.GetRequestItemPrefab();
        }
        if (rewardItemIcon != null)
        {
            rewardItemIcon.Sprite = q.GetRewardItemPrefab();
        }
        // The panel is activated before its transition starts; without a transition component,
        // activation alone shows it.
        SceneObject.SetActive(true);
        SceneObject.GetComponent<Component_WUI_UITransition>()?.Show();
        // Reached only once the dialog is filled and open, so the early returns above never report
        // an opening.
        q.OnQuestPopupOpen();
    }

    /// <summary>
    /// Objects with a visible level below 1 get an empty text instead of empty or misleading
    /// brackets.
    /// </summary>
    private static string LevelText(MatchObjectDefinition def) => def.VisibleLevel >= 1 ? "(" + def.GetVisibleLevelText + ")" : "";

    /// <summary>
    /// Replaces the literal {0} instead of using string.Format, so a translation with no
    /// placeholder or with stray braces comes back without an exception.
    /// </summary>
    private static string Format(string term, string value) => ScriptLocalization.Get(term).Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>
    /// Rewrites the progress text alone; the bar's width and the buttons keep what Show gave them.
    /// Without a manager the old text stays.
    /// </summary>
    public void SetProgressLabel()
    {
        if (questManager is { } q)
        {
            SetProgressLabel(q);
        }
    }

    /// <summary>
    /// With 3 of 5 objects collected this reads "3/5"; once the quest is completed, the localized
    /// completion text replaces the count.
    /// </summary>
    private void SetProgressLabel(DailyQuestManager q) =>
        SetText(requestedItemProgressLabel, q.IsCompleted
            ? ScriptLocalization.Get("Script/Daily_Quest_Complete")
            : q.GetCollectedItemCount().ToString(CultureInfo.InvariantCulture) + "/" + q.GetRequestItemCount().ToString(CultureInfo.InvariantCulture));

    public void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    /// <summary>
    /// Changes nothing in the dialog directly: the labels and the button keep their state until
    /// something refreshes them.
    /// </summary>
    public void OnGiveNow() => questManager?.CollectAvailableItemsFromCamp();

    /// <summary>
    /// Leaves closing the dialog to others; this only tells the manager to complete the quest.
    /// </summary>
    public void OnCollectReward() => questManager?.CompleteQuest();
}
