/*
 * Builds the event's final-mission dialog in code, registers that builder under a template name,
 * and fills the built parts whenever a definition is applied. Register hands Build to PrefabDB;
 * Build creates the node tree and stores the parts that change in fields of the modal and of its
 * reward entries. InitFromDefinition then reads the current level and the static QoEventManager,
 * picks the progress bar or the collected banner, and passes one reward to an entry through
 * SetItem. An entry keeps the item it was last given, so that a tap can look its definition up
 * again. Fixed texts are read from localisation during Build, while progress, item names and
 * levels are read on filling.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.liveops.events;

/// <summary>
/// "ModalFinalEventMissionReward": the event level's final mission, its progress over the level's goal chains
/// (or the collected state once all are done) and the event's final mission rewards, one entry each. Showing
/// it marks that it has shown itself, so the mission bar never opens it by itself again.
/// </summary>
public sealed class Modal_FinalEventMissionReward : Component, IModalDialog
{
    /// <summary>
    /// Serves both as the registry key and as the name given to the dialog panel, so a change here
    /// must be matched wherever the dialog is requested by text.
    /// </summary>
    public const string k_template = "ModalFinalEventMissionReward";
    /// <summary>
    /// The localised text should hold "{0}", which is replaced by the count such as "3/12"; a text
    /// without it is shown unchanged, with no numbers.
    /// </summary>
    public const string k_progressTerm = "Script/YourProgress";
    /// <summary>
    /// Four entries of 130 with three gaps of 12 take 556 of the 620 wide panel. A fifth would need
    /// 698, so raising this also means changing the panel or entry width.
    /// </summary>
    public const int k_entries = 4;

    public SceneObject? ProgressContainer;
    public UiImage? ProgressFill;
    public UiLabel? ProgressLabel;
    public SceneObject? RewardsCollectedContainer;
    /// <summary>
    /// Starts empty, so filling a modal that Build has not equipped runs zero passes instead of
    /// failing.
    /// </summary>
    public Modal_FinalEventMissionReward_Item[] items = [];

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Without a game, a level or level data both counts become 0, which shows the progress
        // side with "0/0" and an empty bar.
        Orrowin.levels.LevelData? data = Game.Instance?.CurrentLevel?.Data;
        int c = data?.GoalsCompleteInAllChains ?? 0;
        int t = data?.GoalChainTotalCount ?? 0;
        // The test of t matters: with no goal chains, 0 >= 0 alone would show the rewards as
        // collected.
        bool done = t > 0 && c >= t;
        RewardsCollectedContainer?.SetActive(done);
        ProgressContainer?.SetActive(!done);
        if (!done)
        {
            if (ProgressFill != null)
            {
                // The cast avoids integer division, so 3 of 12 gives 0.25 and not 0; the test of t
                // keeps 0/0 from producing NaN.
                ProgressFill.FillAmount = t > 0 ? c / (float)t : 0f;
            }
            if (ProgressLabel != null)
            {
                string progress = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, t);
                ProgressLabel.Text = ScriptLocalization.Get(k_progressTerm).Replace("{0}", progress, StringComparison.Ordinal);
            }
        }
        if (QoEventManager.eventDefinition?.GetFinalMissionRewards() is { } rewards)
        {
            // The shorter of the two lists sets the count: six rewards on four entries show the
            // first four, and two rewards touch the first two entries.
            int n = Math.Min(rewards.Count, items.Length);
            for (int i = 0; i < n; i++)
            {
                items[i].SetItem(rewards[i]);
                items[i].SceneObject.SetActive(true);
            }
        }
        // Stands outside the rewards test, so the dialog counts as shown even when no event or no
        // reward list was found.
        QoEventManager.RewardPopupAutoShown = true;
    }

    /// <summary>
    /// The close box and the okay button both end here, so work that must happen on closing by
    /// either one belongs in this method.
    /// </summary>
    public void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    /// <summary>
    /// Passes Build as a delegate without calling it, so no node is created and no text is looked
    /// up at registration.
    /// </summary>
    public static void Register() => PrefabDB.RegisterResource(k_template, Build);

    /// <summary>
    /// Widths and centring below derive from this size. Vertically the entries end at 386 and the
    /// button runs from 396 to 448, leaving 22 below it.
    /// </summary>
    private static readonly Vector2 k_size = new(620f, 470f);

    /// <summary>
    /// Besides creating nodes, this must assign the modal's fields: InitFromDefinition skips a part
    /// that is null, so a forgotten assignment shows as a part that silently stays unchanged.
    /// </summary>
    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, k_size);
        var modal = dialog.AddComponent<Modal_FinalEventMissionReward>();
        UiLabel header = DialogTemplates.Header(host, dialog, 28f, k_size.X);
        header.Text = ScriptLocalization.Get("Script/FinalMission_Title");
        // The same inset on both sides, a margin of 28 plus the close box's size, keeps the title
        // centred on the panel while leaving room for the box.
        header.SetRect(28f + DialogTemplates.k_closeBoxSize, 22f, k_size.X - 2 * (28f + DialogTemplates.k_closeBoxSize), 40f);
        DialogTemplates.CloseBox(host, dialog, k_size.X).Clicked += _ => modal.Hide();

        // The fill and the label are children of this node, so switching the container off hides
        // the whole bar at once.
        var progress = new SceneObject(host, "ProgressContainer", dialog);
        progress.AddComponent(new UiPanel { Color = new Color(20, 24, 36), CornerRadius = 8f, RaycastTarget = false }).SetRect(40f, 80f, k_size.X - 80f, 34f);
        modal.ProgressFill = new SceneObject(host, "ProgressFill", progress).AddComponent(new UiImage { Color = new Color(110, 200, 255), FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        modal.ProgressFill.SetStretch(4f);
        modal.ProgressLabel = new SceneObject(host, "ProgressLabel", progress).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        modal.ProgressLabel.SetStretch();
        modal.ProgressContainer = progress;

        var collected = new SceneObject(host, "RewardsCollectedContainer", dialog);
        collected.AddComponent(new UiPanel { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 8f, RaycastTarget = false }).SetRect(40f, 80f, k_size.X - 80f, 34f);
        new SceneObject(host, "Label", collected).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, Text = ScriptLocalization.Get("Script/FinalMission_Collected"), RaycastTarget = false }).SetStretch();
        // Occupies the same rectangle as the progress bar, so one of the two must be off; this one
        // starts off and InitFromDefinition decides from then on.
        collected.SetActive(false);
        modal.RewardsCollectedContainer = collected;

        new SceneObject(host, "Body", dialog).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_bodyColor, Wrap = true, Text = ScriptLocalization.Get("Script/FinalMission_Body"), RaycastTarget = false })
            .SetRect(40f, 124f, k_size.X - 80f, 50f);

        modal.items = new Modal_FinalEventMissionReward_Item[k_entries];
        const float w = 130f, h = 200f, gap = 12f;
        // Centres the row: (620 - 556) / 2 = 32, which puts the entries at 32, 174, 316 and 458,
        // the last ending at 588.
        float x0 = (k_size.X - (k_entries * w + (k_entries - 1) * gap)) / 2f;
        for (int i = 0; i < k_entries; i++)
        {
            modal.items[i] = Modal_FinalEventMissionReward_Item.Build(host, dialog, i, x0 + i * (w + gap), 186f, w, h);
        }
        UiButton ok = DialogTemplates.Button(host, dialog, "BlueButton", DialogTemplates.k_blueButtonColor, (k_size.X - 180f) / 2f, k_size.Y - 52f - 22f, 180f, 52f);
        ok.Text = ScriptLocalization.Get("Script/Button_Okay");
        ok.Clicked += _ => modal.Hide();
        return dialog;
    }
}

/// <summary>
/// One reward entry of the final mission dialog (also used by the event offer's dialog): the item's icon, name,
/// level, amount ("+n" above one), the unique badge and one place badge (camp and event level, camp, event
/// level). An unknown template shows as "UnknownItems" and marks the entry invalid.
/// </summary>
public sealed class Modal_FinalEventMissionReward_Item : Component
{
    public const string k_unknownTemplate = "UnknownItems";
    /// <summary>
    /// A sprite name, whereas the constant below is a definition key: the coins' picture and their
    /// display name come from different places.
    /// </summary>
    public const string k_coinsIcon = "Category_Coins_Root";
    public const string k_coinsChain = "Magic_Coin_1_Root";

    /// <summary>
    /// Null until the first SetItem; a tap on an entry without an item does nothing.
    /// </summary>
    public QoEventRewardItem? _item;
    /// <summary>
    /// Set by the template case alone; a currency whose definition is missing gets an empty name
    /// but still counts as valid.
    /// </summary>
    public bool _invalid;
    /// <summary>
    /// This icon and SpriteIcon lie on the same spot, so SetIcon and the event currency case keep
    /// them from being visible together.
    /// </summary>
    public UiImage? DrawnObjectIcon;
    public UiImage? SpriteIcon;
    public SceneObject? LevelContainer;
    public UiLabel? Level, ItemName, ItemAmount;
    public SceneObject? UniqueBadge, DoubleBadge, CampBadge, EventLevelBadge;

    public bool isInvalid() => _invalid;

    /// <summary>The icon shown: a template's sprite (the coins' category icon, "UnknownItems" for an unknown one).</summary>
    public string? IconName => DrawnObjectIcon?.Sprite;

    /// <summary>
    /// Refills the entry from one of three cases, tested in this order: soft currency, event
    /// currency, then an object template. The first match supplies icon and name, and the shared
    /// part at the end sets amount and badges.
    /// </summary>
    public void SetItem(QoEventRewardItem item)
    {
        _item = item;
        _invalid = false;
        if (DrawnObjectIcon != null)
        {
            // The clamp keeps the icon's side between 9 and 180; a scale of 1 gives 90, the size
            // Build starts with, and a scale of 0 still leaves a visible 9.
            float side = 90f * Math.Clamp(item.IconScale, 0.1f, 2f);
            DrawnObjectIcon.SetCentered(side, side, 0f, -30f);
        }
        if (item.IsSoftCurrency)
        {
            SetIcon(k_coinsIcon);
            SetName(MatchObjectDefinition.Definitions.TryGetValue(k_coinsChain, out MatchObjectDefinition? coins) ? coins.ChainName : "");
        }
        else if (item.IsEventCurrency)
        {
            // Icon and name of the event currency come from the current event's record; without
            // one the method ends here, so the amount and badges below are not updated either.
            if (QoEventManager.eventDefinition is not { } ev)
            {
                return;
            }
            // Must come before the sprite is switched on, because SetIcon also turns SpriteIcon
            // off.
            SetIcon(null);
            if (SpriteIcon != null && ev.GetEventAtlasName() is { Length: > 0 })
            {
                SpriteIcon.Sprite = ev.GetEventResourceIconSpriteName();
                SpriteIcon.SceneObject.SetActive(true);
            }
            string resource = ev.GetEventResourceId();
            SetName(resource.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(resource, out MatchObjectDefinition? points) ? points.ChainName : "");
        }
        else
        {
            // A missing name is looked up as empty text because a dictionary lookup throws on a
            // null key; it then normally ends as an unknown item.
            MatchObjectDefinition.Definitions.TryGetValue(item.PrefabName ?? "", out MatchObjectDefinition? def);
            _invalid = def == null;
            SetIcon(def?.PrefabName ?? k_unknownTemplate);
            if (Level != null)
            {
                Level.Text = string.Format(CultureInfo.InvariantCulture, "({0} {1})", ScriptLocalization.Get("Script/ObjectLevelLabel"), def?.VisibleLevel ?? 0);
            }
            SetName(def?.Name ?? ScriptLocalization.Get("Script/FinalMission_UnknownItem"));
        }
        LevelContainer?.SetActive(item.ShowLevel);
        UniqueBadge?.SetActive(item.IsUnique);
        if (ItemAmount != null)
        {
            ItemAmount.Text = "+" + item.Amount.ToString(CultureInfo.InvariantCulture);
            ItemAmount.SceneObject.SetActive(item.Amount > 1);
        }
        // The three tests exclude one another: both flags show the double badge, one flag its own
        // badge, and no flag none, so the badges can share one rectangle.
        DoubleBadge?.SetActive(item.isInCamp && item.isInEventLevel);
        CampBadge?.SetActive(item.isInCamp && !item.isInEventLevel);
        EventLevelBadge?.SetActive(!item.isInCamp && item.isInEventLevel);
    }

    /// <summary>
    /// A null sprite hides the drawn icon. SpriteIcon is turned off in either case, which clears
    /// what an earlier event currency item left on a reused entry.
    /// </summary>
    private void SetIcon(string? sprite)
    {
        if (DrawnObjectIcon != null)
        {
            DrawnObjectIcon.Sprite = sprite;
            DrawnObjectIcon.SceneObject.SetActive(sprite != null);
        }
        SpriteIcon?.SceneObject.SetActive(false);
    }

    private void SetName(string name)
    {
        if (ItemName != null)
        {
            ItemName.Text = name;
        }
    }

    /// <summary>The entry's tap: the item's information dialog ("EventCurrency" reads as the event point).</summary>
    public void ShowInfoForBonusItem()
    {
        if (_item == null)
        {
            return;
        }
        string name = _item.IsEventCurrency ? "Event_Point" : _item.PrefabName ?? "";
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
        {
            GuiManager.ErrorMessage("Cannot find Definition for item: " + name);
            return;
        }
        // The level line appears for levels above 0 only; otherwise the body is the description
        // alone, with no blank line before it.
        string body = def.VisibleLevel > 0
            ? ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + "\n"
            : "";
        body += def.DescriptionShort_Base;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(def.Name, body, ScriptLocalization.Get("Script/Button_Okay"), true, def, true, null),
            PopupAdditionMode.STACK);
    }

    internal static Modal_FinalEventMissionReward_Item Build(GameHost host, SceneObject dialog, int index, float x, float y, float w, float h)
    {
        var node = new SceneObject(host, "Item_" + index.ToString(CultureInfo.InvariantCulture), dialog);
        // The button covers the whole entry, and the images, labels and panels placed on it are
        // not raycast targets, so a tap anywhere on the entry reaches it.
        UiButton back = node.AddComponent(new UiButton { Color = new Color(52, 60, 84), CornerRadius = 10f });
        back.SetRect(x, y, w, h);
        var entry = node.AddComponent<Modal_FinalEventMissionReward_Item>();
        back.Clicked += _ => entry.ShowInfoForBonusItem();
        entry.DrawnObjectIcon = new SceneObject(host, "DrawnObjectIcon", node).AddComponent(new UiImage { RaycastTarget = false });
        entry.DrawnObjectIcon.SetCentered(90f, 90f, 0f, -30f);
        entry.SpriteIcon = new SceneObject(host, "SpriteIcon", node).AddComponent(new UiImage { RaycastTarget = false });
        entry.SpriteIcon.SetCentered(80f, 80f, 0f, -30f);
        entry.SpriteIcon.SceneObject.SetActive(false);
        entry.ItemName = new SceneObject(host, "ItemName", node).AddComponent(new UiLabel { FontSize = 15f, Color = Color.White, Wrap = true, RaycastTarget = false });
        entry.ItemName.SetRect(4f, 112f, w - 8f, 40f);
        entry.LevelContainer = new SceneObject(host, "LevelContainer", node);
        entry.LevelContainer.AddComponent<UiRect>().SetRect(4f, 150f, w - 8f, 20f);
        entry.Level = new SceneObject(host, "Level", entry.LevelContainer).AddComponent(new UiLabel { FontSize = 13f, Color = DialogTemplates.k_headerColor, RaycastTarget = false });
        entry.Level.SetStretch();
        entry.ItemAmount = new SceneObject(host, "ItemAmount", node).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_headerColor, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        // With a width of 130 this runs from 76 to 126 and stays clear of the unique badge, which
        // ends at 64 in the same top strip.
        entry.ItemAmount.SetRect(w - 54f, 6f, 50f, 24f);
        entry.UniqueBadge = Badge(host, node, "UniqueBadge", "Script/FinalMission_Unique", new Color(170, 90, 210), 4f, 6f);
        // This badge and the next two share one rectangle at the bottom edge, from 174 to 196 of
        // 200, which works because SetItem activates at most one of them.
        entry.DoubleBadge = Badge(host, node, "DoubleBadge", "Script/FinalMission_Both", new Color(70, 168, 84), 4f, h - 26f, w - 8f);
        entry.CampBadge = Badge(host, node, "CampBadge", "Script/FinalMission_Camp", new Color(64, 116, 214), 4f, h - 26f, w - 8f);
        entry.EventLevelBadge = Badge(host, node, "EventLevelBadge", "Script/FinalMission_EventLevel", new Color(200, 80, 160), 4f, h - 26f, w - 8f);
        return entry;
    }

    /// <summary>
    /// Returns the badge switched off, with its text already set; the default width serves the
    /// unique badge, while the place badges pass nearly the full entry width.
    /// </summary>
    private static SceneObject Badge(GameHost host, SceneObject node, string name, string term, Color color, float x, float y, float w = 60f)
    {
        var badge = new SceneObject(host, name, node);
        badge.AddComponent(new UiPanel { Color = color, CornerRadius = 6f, RaycastTarget = false }).SetRect(x, y, w, 22f);
        new SceneObject(host, "Label", badge).AddComponent(new UiLabel { FontSize = 12f, Color = Color.White, Text = ScriptLocalization.Get(term), RaycastTarget = false }).SetStretch(2f);
        badge.SetActive(false);
        return badge;
    }
}
