/*
 * Opens a camp object's levels in a list of buttons and sells the unlocking of locked ones.
 * LevelListViews.Register ties three template names to their builders, and each definition carries
 * one of those names plus the data that the dialog reads in InitFromDefinition.
 * EventLevelListPanel rolls the level ids and makes a ShowLevelPanelBtn for each; a tap leads to
 * the level information, the unlock dialog or a toast. Button and unlock dialog hold the same Goal
 * object, so a payment only marks that goal and refreshes the live buttons, which list themselves
 * per game while enabled.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.worldmap;

/// <summary>Names, on a camp object, the dialog template its level list opens in.</summary>
public sealed class Component_LevelListPanel : Component
{
    /// <summary>
    /// LevelListViews.Register supplies a builder for this default name; another name needs a
    /// registration of its own.
    /// </summary>
    public string Panel = EventLevelListDefinition.k_defaultTemplate;
}

/// <summary>The level list of a camp object: the loot group that names its levels, and the object it was opened from.</summary>
public sealed class EventLevelListDefinition : ModalDialogDefinition
{
    public const string k_defaultTemplate = "EventLevelListPanel";

    /// <summary>
    /// Rolled by EventLevelListPanel.InitFromDefinition with Prob, so the level ids are decided
    /// when the dialog is filled, not when this definition is made.
    /// </summary>
    public LootAdsDefinition levelsDefinition;
    public ulong originID;

    public EventLevelListDefinition(string template, LootAdsDefinition levelsDefinition, ulong originID) : base(template)
    {
        this.levelsDefinition = levelsDefinition;
        this.originID = originID;
    }
}

/// <summary>The level information dialog opened from a camp object: the level, the object and an extra energy cost.</summary>
public sealed class LevelInfoDefinition : ModalDialogDefinition
{
    public const string k_template = "LevelInfoContainer";

    public string LevelName;
    public ulong OriginID;
    /// <summary>
    /// Handed to the panel's ShowForLevel beside the level name; ShowLevelPanelBtn.ShowPanel passes
    /// 1.
    /// </summary>
    public int cost;

    public LevelInfoDefinition(string levelName, ulong originID, int cost) : base(k_template)
    {
        LevelName = levelName;
        OriginID = originID;
        this.cost = cost;
    }
}

/// <summary>The unlock dialog of a list level that is paid for by its unlock goal.</summary>
public sealed class UnlockIndexDefinition : ModalDialogDefinition
{
    public const string k_template = "IndexUnlock";

    public string levelId;
    /// <summary>
    /// Must be the goal object itself, not a copy: the dialog sets PlusCompleted on it, and the
    /// list button tests that same object to drop its lock.
    /// </summary>
    public Goal goal;

    public UnlockIndexDefinition(string levelId, Goal goal) : base(k_template)
    {
        this.levelId = levelId;
        this.goal = goal;
    }
}

/// <summary>
/// The list of a camp object's levels: one button per level of one roll of the object's loot group, with the
/// level's stars, locked while its unlock goal is unpaid and the level never won.
/// </summary>
public sealed class EventLevelListPanel : Component, IModalDialog
{
    /// <summary>
    /// The two halves enclose the level id in the error that UnlockGoalOf logs when the level table
    /// names no UnlockIndexGoal for the level.
    /// </summary>
    public const string k_missingGoalLogStart = "没有配置关卡表中";
    public const string k_missingGoalLogEnd = "的[UnlockIndexGoal]字段?";

    /// <summary>
    /// The order here is the order on screen: the position of an id is the index that LevelButton
    /// turns into a column and a row.
    /// </summary>
    public readonly List<string> levelIds = new();
    /// <summary>
    /// Parent of the level buttons, set by LevelListViews.BuildList. While it is null, Build
    /// removes the old buttons and makes no new ones.
    /// </summary>
    public SceneObject? _grid;
    public ulong originID;
    public readonly List<ShowLevelPanelBtn> Buttons = new();

    /// <summary>
    /// Clears the ids first, so filling the dialog again replaces the list instead of extending it.
    /// A definition of another type still reaches Build and leaves an empty list.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        levelIds.Clear();
        if (definition is EventLevelListDefinition list)
        {
            originID = list.originID;
            // A null or empty roll gives no levels. Of a filled roll only the first entry counts,
            // and its keys are the level ids; the values are not read.
            if (list.levelsDefinition.Prob() is { Count: > 0 } roll)
            {
                levelIds.AddRange(roll[0].Keys);
            }
        }
        Build();
    }

    private void Build()
    {
        // The old nodes must be destroyed before the list forgets them, or they would stay under
        // the grid beneath the new buttons.
        foreach (ShowLevelPanelBtn old in Buttons)
        {
            old.SceneObject.Destroy();
        }
        Buttons.Clear();
        if (_grid == null)
        {
            return;
        }
        for (int i = 0; i < levelIds.Count; i++)
        {
            ShowLevelPanelBtn button = LevelListViews.LevelButton(_grid, i);
            // The id and the goal must be set before Refresh, which derives the lock, the name and
            // the stars from them.
            button.LevelID = levelIds[i];
            button.originID = originID;
            button.UnlockGoal = UnlockGoalOf(levelIds[i]);
            button.Refresh();
            Buttons.Add(button);
        }
    }

    /// <summary>The camp's goal that unlocks the level (its row's "UnlockIndexGoal"); none, with a report, when the row names none.</summary>
    public static Goal? UnlockGoalOf(string levelId)
    {
        // A level without a row ends in the same report as a row with an empty goal name, because
        // row?.UnlockIndexGoal is then null.
        LevelData? row = LevelDataManager.LevelData.GetValueOrDefault(levelId);
        if (string.IsNullOrEmpty(row?.UnlockIndexGoal))
        {
            EngineLog.Error(k_missingGoalLogStart + levelId + k_missingGoalLogEnd);
            return null;
        }
        // The level's row holds only the goal's name; the goal itself is looked up in the home
        // level's row. The result is also null, without a report, when there is no home row.
        return LevelDataManager.LevelData.GetValueOrDefault(Globals.k_homeLevelID)?.GetGoal(row.UnlockIndexGoal);
    }

    /// <summary>A level's unlock goal was paid: the list's buttons show it at once.</summary>
    public static void RefreshOpenLists()
    {
        // Refresh must not enable, disable or destroy a ShowLevelPanelBtn: that would change
        // s_live during this loop and make the enumeration throw. It only toggles the lock node
        // below the button.
        foreach (ShowLevelPanelBtn button in ShowLevelPanelBtn.s_live)
        {
            button.Refresh();
        }
    }
}

/// <summary>One level of a level list: its name, its stars, its lock; a tap opens its information or its unlock.</summary>
public sealed class ShowLevelPanelBtn : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        /// <summary>
        /// Holds the enabled buttons of one game; OnEnable adds to it and OnDisable removes from
        /// it, so a refresh reaches no disabled button.
        /// </summary>
        public readonly List<ShowLevelPanelBtn> s_live = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    internal static List<ShowLevelPanelBtn> s_live => F.s_live;

    public string LevelID = "";
    public SceneObject? locked;
    public readonly List<UiLabel> Stars = new();
    public UiButton? Button;
    public UiLabel? NameLabel;
    /// <summary>
    /// The result of the last Refresh, which ShowPanel trusts at a tap. Code that changes the goal
    /// or the level's completion must call Refresh, or the tap follows the old state.
    /// </summary>
    public bool UnderLock;
    public ulong originID;
    /// <summary>
    /// Null when UnlockGoalOf found no goal. The level then stays locked until it has been won, and
    /// a tap can only show a toast.
    /// </summary>
    public Goal? UnlockGoal;

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable() => s_live.Remove(this);

    /// <summary>Locked while the unlock goal is unpaid (or missing) and the level has never been won.</summary>
    public static bool IsLocked(string levelId, Goal? goal) =>
        goal is not { PlusCompleted: true } && LevelDataManager.LevelData.GetValueOrDefault(levelId) is not { EverCompleted: true };

    /// <summary>
    /// Recomputes the whole look from LevelID and UnlockGoal, so it can be called again at any time
    /// after those are set.
    /// </summary>
    public void Refresh()
    {
        UnderLock = IsLocked(LevelID, UnlockGoal);
        locked?.SetActive(UnderLock);
        LevelData? row = LevelDataManager.LevelData.GetValueOrDefault(LevelID);
        if (NameLabel != null)
        {
            // A level id without a row is shown as it is, so the button never stays nameless.
            NameLabel.Text = row != null ? MapName(row) : LevelID;
        }
        // Filled stars come first: a total of 2 gives two filled and one empty star on the three
        // labels. A missing row counts as 0, and a total above the number of labels just fills
        // them all.
        int stars = row?.CombinedStarTotal ?? 0;
        for (int i = 0; i < Stars.Count; i++)
        {
            Stars[i].Text = i < stars ? "\u2605" : "\u2606";
            Stars[i].Color = i < stars ? new Color(255, 214, 80) : new Color(150, 150, 160);
        }
    }

    /// <summary>The level's name on the map, without its chain number.</summary>
    public static string MapName(LevelData row) =>
        ScriptLocalization.Get(row.m_locKey_nameOnMapOverride.Length > 0 ? row.m_locKey_nameOnMapOverride : row.m_locKey_levelBanner)
            .Replace(LevelData.k_NUMBER_SIGN, "", StringComparison.Ordinal).Trim();

    /// <summary>
    /// Chooses by lock and goal: locked without a goal gives a toast, locked with a goal opens the
    /// unlock dialog, and unlocked opens the level information.
    /// </summary>
    public void ShowPanel()
    {
        if (UnderLock && UnlockGoal == null)
        {
            Component_WUI_BringHomeFromLevel.Toast(ScriptLocalization.Get("Script/EventStagelIndex_1"));
            return;
        }
        if (UnderLock)
        {
            // The goal cannot be null here, since the locked case without a goal has returned
            // above.
            PopupManager.Show(new UnlockIndexDefinition(LevelID, UnlockGoal!), PopupAdditionMode.STACK);
            return;
        }
        PopupManager.Show(new LevelInfoDefinition(LevelID, originID, 1), PopupAdditionMode.STACK);
    }
}

/// <summary>
/// The level information dialog of the camp: the level information panel for the level with the definition's
/// extra cost and the camp object as the entry's origin; the dialog closes with the panel.
/// </summary>
public sealed class LevelInfoDialog : Component, IModalDialog
{
    /// <summary>
    /// Set by BuildInfo. Without it the dialog has nothing to show and hides itself at once.
    /// </summary>
    public Component_WUI_LevelInfoPanel? LevelInfo;
    /// <summary>
    /// True from showing the panel until its closing has been noticed. It keeps Update from hiding
    /// the dialog before the panel was shown, and from hiding it again in each later frame.
    /// </summary>
    private bool m_shown;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not LevelInfoDefinition info || LevelInfo == null)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
            return;
        }
        // The origin is set before ShowForLevel, so the panel already knows the camp object when
        // it opens.
        LevelInfo.OriginID = info.OriginID;
        LevelInfo.ShowForLevel(info.LevelName, info.cost);
        m_shown = true;
    }

    protected override void Update()
    {
        // The panel's closing is found by polling Showing each update; the dialog must follow, or
        // its empty frame would keep its place among the popups.
        if (m_shown && LevelInfo is { Showing: false })
        {
            m_shown = false;
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        }
    }
}

/// <summary>
/// The unlock dialog of a locked list level: the unlock goal's three costs, a payment button for each (after a
/// confirmation), and a rewarded video that lowers the costs.
/// </summary>
public sealed class Component_UnlockLevelIndex : Component, IModalDialog
{
    /// <summary>
    /// Passed to the ad call and compared in its callback, so that a reward with another tag lowers
    /// nothing here.
    /// </summary>
    public const string k_videoTag = "UnlockLevel";

    public string levelId = "";
    public Goal? goal;
    /// <summary>
    /// The label names differ from the goal's fields: ResourcesGem shows CostResource, paid in
    /// Emblems; ResourcesStone shows CostScore, paid in Stone; GoldStone shows CostPremium, paid in
    /// Premium. UpdateInfo and the three UnlockBy methods must keep to the same pairs.
    /// </summary>
    public UiLabel? ResourcesGem;
    public UiLabel? ResourcesStone;
    public UiLabel? GoldStone;
    /// <summary>The video that lowers the costs: offered only while a video can be shown.</summary>
    public UiButton? VideoButton;
    public readonly List<UiLabel> Labels = new();

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not UnlockIndexDefinition unlock)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
            return;
        }
        levelId = unlock.levelId;
        goal = unlock.goal;
        foreach (UiLabel label in Labels)
        {
            // The amount is cut out of the caption because it stands in a label of its own, which
            // UpdateInfo can rewrite alone.
            label.Text = ScriptLocalization.Get("Script/TakeEventItemCost").Replace("{0}", "", StringComparison.Ordinal);
        }
        UpdateInfo();
    }

    /// <summary>
    /// Runs when the dialog is filled and again after a video, as ReduceCost changes the numbers on
    /// the goal but not the labels.
    /// </summary>
    public void UpdateInfo()
    {
        if (goal == null)
        {
            return;
        }
        SetCost(ResourcesGem, goal.CostResource);
        SetCost(ResourcesStone, goal.CostScore);
        SetCost(GoldStone, goal.CostPremium);
        VideoButton?.SceneObject.SetActive(QoAds.CanShowRewardedVideo);
    }

    private static void SetCost(UiLabel? label, int cost)
    {
        if (label != null)
        {
            label.Text = Globals.FormatWithCommas(cost);
        }
    }

    /// <summary>
    /// The cost is read twice: now for the confirmation's text, and again when the player confirms,
    /// which is the amount charged.
    /// </summary>
    public void UnlockByGem() => UnlockByResources("Script/Currency_Coins_Plural", goal?.CostResource ?? 0, () => Pay(CurrencyID.Emblems, goal!.CostResource, EnumEconSpendType.UNLOCK));

    public void UnlockByStone() => UnlockByResources("Script/Currency_StoneBricks", goal?.CostScore ?? 0, () => Pay(CurrencyID.Stone, goal!.CostScore, EnumEconSpendType.UNLOCK));

    public void UnlockByGold() => UnlockByResources("Obj/Name/Premium_1_Root", goal?.CostPremium ?? 0, DoUnlockByPremium);

    /// <summary>Charges the gems without asking.</summary>
    public void DoUnlockByPremium()
    {
        // Goes through Pay like the other two, but books the spending under UNLOCK_LEVEL_INDEX
        // instead of UNLOCK.
        if (goal != null)
        {
            Pay(CurrencyID.Premium, goal.CostPremium, EnumEconSpendType.UNLOCK_LEVEL_INDEX);
        }
    }

    /// <summary>The confirmation before a payment: the cost and the resource's name.</summary>
    public static void UnlockByResources(string resourceTerm, int cost, Action onConfirmed)
    {
        // The localized text takes the formatted cost as {0} and the resource's name as {1}.
        string body = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/MapOpeningAdsCostTip"),
            Globals.FormatWithCommas(cost), ScriptLocalization.Get(resourceTerm));
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2ButtonWithoutColor(ScriptLocalization.Dialogs.Settings_OpenTipsButton, body,
            ScriptLocalization.Script.Button_Okay, true, onConfirmed), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// A negative cost is refused silently, while 0 goes on to the normal checks. Only a charge
    /// that succeeds unlocks the level; CanAfford is asked first so that a shortage gets its toast.
    /// </summary>
    private void Pay(CurrencyID currency, int cost, EnumEconSpendType reason)
    {
        if (goal == null || cost < 0)
        {
            return;
        }
        if (!Currencies.CanAfford(currency, cost))
        {
            Component_WUI_BringHomeFromLevel.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
            return;
        }
        if (Currencies.Charge(currency, cost, reason))
        {
            UnlockLevel();
        }
    }

    /// <summary>The goal is paid; every unlock dialog leaves the queue and the open list shows the level unlocked.</summary>
    public void UnlockLevel()
    {
        if (goal == null)
        {
            return;
        }
        // Must come before RefreshOpenLists, because IsLocked reads this flag when the buttons
        // recompute their lock.
        goal.PlusCompleted = true;
        PopupManager.RemoveFromQueue(UnlockIndexDefinition.k_template);
        // Hides this dialog only when an unlock dialog is the current popup; waiting ones were
        // removed by their template name just above.
        if (PopupManager.CurrentDefinition is UnlockIndexDefinition)
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        }
        EventLevelListPanel.RefreshOpenLists();
    }

    public void WatchVideo()
    {
        // The goal is captured now, because the video ends later, when the dialog may be closed or
        // filled with another goal. Availability is tested here again since the button's
        // visibility dates from the last UpdateInfo.
        if (goal is not { } watched || !QoAds.CanShowRewardedVideo)
        {
            return;
        }
        QoAds.ShowRewardedVideo(k_videoTag, null, (tag, _) =>
        {
            if (tag != k_videoTag)
            {
                return;
            }
            watched.ReduceCost();
            // The watched goal has its reduction either way; the labels are rewritten only if the
            // dialog still exists and still shows that goal.
            if (ReferenceEquals(goal, watched) && !IsDestroyed)
            {
                UpdateInfo();
            }
        });
    }
}

/// <summary>Builds the level list, the level information dialog and the index-unlock dialog.</summary>
public static class LevelListViews
{
    public static readonly Vector2 k_listSize = new(640f, 460f);
    public static readonly Vector2 k_unlockSize = new(600f, 400f);
    private const int k_columns = 2;
    private const float k_cellW = 280f, k_cellH = 84f;

    /// <summary>
    /// Has to run before one of these dialogs is requested, as it connects each definition's
    /// template name to the method that builds it.
    /// </summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(EventLevelListDefinition.k_defaultTemplate, BuildList);
        PrefabDB.RegisterResource(LevelInfoDefinition.k_template, BuildInfo);
        PrefabDB.RegisterResource(UnlockIndexDefinition.k_template, BuildUnlock);
    }

    private static SceneObject BuildList(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, EventLevelListDefinition.k_defaultTemplate, k_listSize);
        var list = dialog.AddComponent<EventLevelListPanel>();
        DialogTemplates.Header(host, dialog, 28f, k_listSize.X).Text = ScriptLocalization.Get("Script/EventStageList_Title");
        // Starts empty; the buttons are added when InitFromDefinition calls Build, since the
        // levels are not known while the template is built.
        list._grid = new SceneObject(host, "Grid", dialog);
        list._grid.AddComponent<UiRect>().SetStretch();
        UiButton close = DialogTemplates.Button(host, dialog, "CloseButton", DialogTemplates.k_neutralButtonColor, k_listSize.X - 64f, 16f, 48f, 44f);
        close.Text = "X";
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        return dialog;
    }

    /// <summary>
    /// Returns a button without level or goal, its lock hidden; the caller sets those fields and
    /// calls Refresh.
    /// </summary>
    internal static ShowLevelPanelBtn LevelButton(SceneObject grid, int index)
    {
        GameHost host = grid.Host;
        // Fills row by row in two columns. Index 3 is column 1, row 1: x = 28 + 308 = 336 and y =
        // 84 + 100 = 184.
        float x = 28f + index % k_columns * (k_cellW + 28f);
        float y = 84f + index / k_columns * (k_cellH + 16f);
        var node = new SceneObject(host, "Level_" + index.ToString(CultureInfo.InvariantCulture), grid);
        var button = node.AddComponent<ShowLevelPanelBtn>();
        button.Button = node.AddComponent(new UiButton { Color = DialogTemplates.k_blueButtonColor, CornerRadius = 10f });
        button.Button.SetRect(x, y, k_cellW, k_cellH);
        // ShowPanel reads the button's fields at the tap, so it is fine that the level id is
        // assigned after this handler.
        button.Button.Clicked += _ => button.ShowPanel();
        button.NameLabel = new SceneObject(host, "Name", node).AddComponent(new UiLabel { FontSize = 20f, Color = Color.White, RaycastTarget = false });
        button.NameLabel.SetRect(12f, 8f, k_cellW - 24f, 36f);
        // Three labels at x 12, 42 and 72; Refresh goes by the length of Stars, so it needs no
        // change if this count does.
        for (int i = 0; i < 3; i++)
        {
            UiLabel star = new SceneObject(host, "Star_" + i.ToString(CultureInfo.InvariantCulture), node).AddComponent(new UiLabel { FontSize = 24f, RaycastTarget = false });
            star.SetRect(12f + i * 30f, 46f, 28f, 30f);
            button.Stars.Add(star);
        }
        // Parent of shade, rim and mark, so that Refresh switches the whole lock with one
        // SetActive.
        button.locked = new SceneObject(host, "Locked", node);
        // RaycastTarget is off so that the shade does not take the tap: a locked level must still
        // reach ShowPanel to be unlocked.
        UiPanel shade = button.locked.AddComponent(new UiPanel { Color = new Color(10, 12, 20, 150), CornerRadius = 10f, RaycastTarget = false });
        shade.SetRect(0f, 0f, k_cellW, k_cellH);
        // The lock mark: a dark plate with a gold rim, as the world map's.
        UiPanel rim = new SceneObject(host, "LockShackle", button.locked).AddComponent(new UiPanel { Color = new Color(230, 210, 120), CornerRadius = 8f, RaycastTarget = false });
        rim.SetRect(k_cellW - 46f, 16f, 24f, 18f);
        UiPanel mark = new SceneObject(host, "LockMark", button.locked).AddComponent(new UiPanel { Color = new Color(60, 50, 70), CornerRadius = 6f, RaycastTarget = false });
        mark.SetRect(k_cellW - 54f, 30f, 40f, 32f);
        button.locked.SetActive(false);
        return button;
    }

    private static SceneObject BuildInfo(GameHost host, SceneObject? parent)
    {
        // The panel draws itself; the dialog is only its place in the queue, above the other dialogs.
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, LevelInfoDefinition.k_template, new Vector2(1f, 1f));
        if (dialog.GetComponent<UiPanel>() is { } back)
        {
            // Alpha 0 makes the dialog's own 1 by 1 back panel invisible.
            back.Color = new Color(0, 0, 0, 0);
        }
        var info = dialog.AddComponent<LevelInfoDialog>();
        info.LevelInfo = Component_WUI_LevelInfoPanel.Create(host, dialog);
        if (info.LevelInfo.SceneObject.GetComponent<UiCanvas>() is { } canvas)
        {
            // One above the modal canvas order, so the information is drawn over the list it was
            // opened from.
            canvas.SortOrder = UIPanelManager.k_modalCanvasSortOrder + 1;
        }
        return dialog;
    }

    private static SceneObject BuildUnlock(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_unlockSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, UnlockIndexDefinition.k_template, size);
        var unlock = dialog.AddComponent<Component_UnlockLevelIndex>();
        DialogTemplates.Header(host, dialog, 28f, size.X).Text = ScriptLocalization.Get("Script/EventStageUnlock_Title");
        (string name, string term, Color color, Action pay)[] rows =
        [
            ("UnlockByGem", "Script/Currency_Coins_Plural", DialogTemplates.k_orangeButtonColor, unlock.UnlockByGem),
            ("UnlockByStone", "Script/Currency_StoneBricks", DialogTemplates.k_neutralButtonColor, unlock.UnlockByStone),
            ("UnlockByGold", "Obj/Name/Premium_1_Root", DialogTemplates.k_blueButtonColor, unlock.UnlockByGold),
        ];
        // Centres three columns: (600 − 510 − 32) / 2 = 29, so they start at 29, 215 and 401 and
        // the last ends 29 before the right edge.
        float w = 170f, gap = 16f, x0 = (size.X - 3 * w - 2 * gap) / 2f;
        for (int i = 0; i < rows.Length; i++)
        {
            float x = x0 + i * (w + gap);
            UiLabel caption = new SceneObject(host, rows[i].name + "Caption", dialog).AddComponent(new UiLabel { FontSize = 16f, Color = DialogTemplates.k_bodyColor });
            caption.SetRect(x, 96f, w, 26f);
            unlock.Labels.Add(caption);
            UiLabel resource = new SceneObject(host, rows[i].name + "Resource", dialog).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_headerColor });
            resource.SetRect(x, 124f, w, 26f);
            resource.Text = ScriptLocalization.Get(rows[i].term);
            UiLabel cost = new SceneObject(host, rows[i].name + "Cost", dialog).AddComponent(new UiLabel { FontSize = 26f, Color = Color.White });
            cost.SetRect(x, 154f, w, 34f);
            // Goes by position, so the order of rows decides which label receives which cost.
            // Moving a row means changing this chain too.
            if (i == 0) unlock.ResourcesGem = cost;
            else if (i == 1) unlock.ResourcesStone = cost;
            else unlock.GoldStone = cost;
            UiButton pay = DialogTemplates.Button(host, dialog, rows[i].name, rows[i].color, x, 200f, w, 52f);
            pay.Text = ScriptLocalization.Get("Script/Button_Unlock");
            // Copied into a local of this pass: a handler using rows[i] would see the loop's final
            // i, 3, and index past the end.
            Action act = rows[i].pay;
            pay.Clicked += _ => act();
        }
        UiButton video = DialogTemplates.Button(host, dialog, "WatchVideo", DialogTemplates.k_greenButtonColor, (size.X - 240f) / 2f, 280f, 240f, 52f);
        video.Text = ScriptLocalization.Get("Script/Button_WatchVideo");
        video.Clicked += _ => unlock.WatchVideo();
        // Kept on the component so that UpdateInfo can hide the button while no video is
        // available.
        unlock.VideoButton = video;
        UiButton close = DialogTemplates.Button(host, dialog, "CloseButton", DialogTemplates.k_neutralButtonColor, size.X - 64f, 16f, 48f, 44f);
        close.Text = "X";
        close.Clicked += _ => Component_WUI_UITransition.HideOrDeactivate(dialog);
        return dialog;
    }
}
