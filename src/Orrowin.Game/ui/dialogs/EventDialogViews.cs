/*
 * Builds the scene objects of two event dialogs in code and hides nothing but layout in them: each
 * builder makes a panel, adds the dialog's own component to it and stores the parts it creates in
 * that component's fields. Register must run before either template is asked for by name, since it
 * is what ties the names to the builders. Texts and event art are left unset here for the
 * components to fill. The live-event dialog also receives two factories, so that discs and
 * dividers can be made after the build, in whatever number is needed. No built object is kept in
 * this class, so each build yields a separate dialog.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.dialogs;

/// <summary>The templates of the event's teaser ("ModalEventEntry") and of the live-event dialog ("ModalDialog_LiveEvent").</summary>
public static class EventDialogViews
{
    public const string k_teaserTemplate = "ModalEventEntry";
    public const string k_liveEventTemplate = "ModalDialog_LiveEvent";

    /// <summary>
    /// The rows in the builders are placed at fixed heights and only the button row follows size.Y,
    /// so a shorter dialog pushes the buttons into the rows above. At 600 the live-event buttons
    /// start at 600 - 52 - 24 = 524, 50 below the entry requirement, which ends at 474.
    /// </summary>
    public static readonly Vector2 k_liveEventSize = new(640f, 600f);
    public static readonly Vector2 k_teaserSize = new(560f, 470f);

    /// <summary>
    /// Narrower than the dialog on purpose of centring: (640 - 560) / 2 gives the 40 used as barX,
    /// which the bar, the disc row and the resource icon share as their left edge.
    /// </summary>
    public const float k_barWidth = 560f;
    public const float k_barHeight = 28f;
    /// <summary>
    /// The disc row starts at 166 and is this plus 16 high, so it ends at 238, just above the bar
    /// at 240. A disc more than 2 larger makes the row overlap the bar unless the fixed heights
    /// move too.
    /// </summary>
    public const float k_discSize = 56f;

    public const string k_discSprite = "LiveEvent_Disc";
    public const string k_discHighlightSprite = "LiveEvent_DiscHighlight";
    public const string k_dividerSprite = "LiveEvent_Divider";
    public const string k_tickSprite = "Icon_Check";
    public const string k_fillSprite = "Meter_Fill_Gold";

    private static readonly Color k_trackColor = new(22, 24, 38);
    private static readonly Color k_requirementColor = new(255, 130, 110);
    private static readonly Color k_timeColor = new(255, 226, 150);

    public static void Register()
    {
        // Only the method is handed over; the dialog is built when the builder is called with a
        // host and a parent.
        PrefabDB.RegisterResource(k_teaserTemplate, BuildTeaser);
        PrefabDB.RegisterResource(k_liveEventTemplate, BuildLiveEvent);
    }

    /// <summary>
    /// Makes a label at a position measured inside its parent. It ignores presses, so a label lying
    /// over a button or disc does not take the tap, and it stays on one line unless wrap is passed.
    /// </summary>
    private static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float size, Color color, bool wrap = false)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = color, Wrap = wrap, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    private static SceneObject BuildTeaser(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_teaserSize;
        const float pad = 28f, buttonW = 180f, buttonH = 52f;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_teaserTemplate, size);
        var entry = dialog.AddComponent<Modal_EventEntry>();
        entry.m_headerLabel = entry.TitleLabel = DialogTemplates.Header(host, dialog, pad, size.X);
        // Replaces the rectangle that Header gave the label. The close box's width is left free on
        // both sides, not just one, which keeps the title's area centred in the dialog.
        entry.TitleLabel.SetRect(pad + DialogTemplates.k_closeBoxSize, 22f, size.X - 2 * (pad + DialogTemplates.k_closeBoxSize), 40f);
        entry.m_closeBox = DialogTemplates.CloseBox(host, dialog, size.X);
        entry.TeaserImage = new SceneObject(host, "TeaserImage", dialog).AddComponent(new UiImage { RaycastTarget = false });
        entry.TeaserImage.SetRect(pad, 70f, size.X - 2 * pad, 150f);
        entry.EventDescription = Label(host, dialog, "EventDescription", pad, 228f, size.X - 2 * pad, 30f, 24f, DialogTemplates.k_bodyColor);
        entry.EntryRequirementLabel = Label(host, dialog, "EntryRequirementLabel", pad, 262f, size.X - 2 * pad, 46f, 18f, DialogTemplates.k_bodyColor, true);
        entry.MinVersion = Label(host, dialog, "MinVersion", pad, 310f, size.X - 2 * pad, 26f, 18f, k_requirementColor, true);
        entry.TimeContainer = new SceneObject(host, "TimeContainer", dialog);
        // The panel gives the container its rectangle, centred at (560 - 240) / 2 = 160. The time
        // label is a child placed from 0, 0, so moving or hiding the container takes the label
        // along.
        entry.TimeContainer.AddComponent(new UiPanel { Color = k_trackColor, CornerRadius = 10f, RaycastTarget = false }).SetRect((size.X - 240f) / 2f, 342f, 240f, 34f);
        entry.TimeLabel = Label(host, entry.TimeContainer, "TimeLabel", 0f, 0f, 240f, 34f, 20f, k_timeColor);
        // Looked up, not added: nothing in this method adds a transition, so the field depends on
        // the panel already carrying one.
        entry.Transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        float buttonY = size.Y - buttonH - 22f;
        entry.m_blueButton = DialogTemplates.Button(host, dialog, "BlueButton", DialogTemplates.k_blueButtonColor, (size.X - buttonW) / 2f, buttonY, buttonW, buttonH);
        // Takes exactly the rectangle of the blue button, so the two are alternatives for one
        // place; both leave this method without being hidden.
        entry.m_orangeButton = DialogTemplates.Button(host, dialog, "OrangeButton", DialogTemplates.k_orangeButtonColor, (size.X - buttonW) / 2f, buttonY, buttonW, buttonH);
        return dialog;
    }

    private static SceneObject BuildLiveEvent(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_liveEventSize;
        const float pad = 28f, buttonW = 200f, buttonH = 52f;
        float barX = (size.X - k_barWidth) / 2f;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_liveEventTemplate, size);
        var live = dialog.AddComponent<Component_WUI_ModalLiveEvent>();
        live.m_headerLabel = live.titleLabel = DialogTemplates.Header(host, dialog, pad, size.X);
        live.titleLabel.SetRect(pad + DialogTemplates.k_closeBoxSize, 22f, size.X - 2 * (pad + DialogTemplates.k_closeBoxSize), 40f);
        live.m_closeBox = DialogTemplates.CloseBox(host, dialog, size.X);
        live.howToPlayLabel = Label(host, dialog, "HowToPlay", pad, 68f, size.X - 2 * pad, 58f, 18f, DialogTemplates.k_bodyColor, true);
        live.resourceIcon = new SceneObject(host, "ResourceIcon", dialog).AddComponent(new UiImage { RaycastTarget = false });
        // Placed before the time left, at a size its art reads at, as the time is written.
        live.resourceIcon.SetRect(barX, 130f, Component_WUI_ModalLiveEvent.k_resourceIconSquare, Component_WUI_ModalLiveEvent.k_resourceIconSquare);
        // Starts 40 right of the bar's edge to leave room for the icon, and is 80 narrower so that
        // it stays centred on the bar: 80 to 560 in a dialog 640 wide.
        live.timeLeftLabel = Label(host, dialog, "TimeLeft", barX + 40f, 130f, k_barWidth - 80f, 30f, 20f, k_timeColor);

        // The discs above the bar, each at the right end of its tier; the arrow under the disc worked on.
        live.rewardsContainer = new SceneObject(host, "RewardsContainer", dialog).AddComponent<UiRect>().SetRect(barX, 166f, k_barWidth, k_discSize + 16f);
        // The lambda captures the host, so the component needs to supply only the container. Every
        // disc comes out at the container's left edge and has to be moved to its tier afterwards.
        live.rewardDiscPrefab = container => Disc(host, container);
        live.arrowWidget = new SceneObject(host, "Arrow", live.rewardsContainer.SceneObject)
            .AddComponent(new UiPanel { Color = k_timeColor, CornerRadius = 3f, RaycastTarget = false }).SetRect(0f, k_discSize + 6f, 18f, 6f);

        live.progressContainer = new SceneObject(host, "ProgressContainer", dialog)
            .AddComponent(new UiPanel { Color = k_trackColor, CornerRadius = k_barHeight / 2f, RaycastTarget = false }).SetRect(barX, 240f, k_barWidth, k_barHeight);
        live.progressFillImage = new SceneObject(host, "ProgressFill", live.progressContainer.SceneObject)
            .AddComponent(new UiImage { Sprite = k_fillSprite, RaycastTarget = false });
        // Starts with no width, so the bar is empty until progress is applied. The height of 28 -
        // 8 = 20 from a top of 4 leaves 4 free above and below.
        live.progressFillImage.SetRect(LiveEventBarInset, 4f, 0f, k_barHeight - 8f);
        live.progressDividerPrefab = container =>
        {
            var divider = new SceneObject(host, "Divider", container);
            divider.AddComponent(new UiImage { Sprite = k_dividerSprite, RaycastTarget = false }).SetRect(0f, 0f, 8f, k_barHeight);
            return divider;
        };
        // The label after the bar's container, so that it draws over the fill and the dividers made later.
        live.progressLabel = Label(host, dialog, "ProgressLabel", barX, 240f, k_barWidth, k_barHeight, 18f, Color.White);
        live.progressLabel.Effect = UiLabelEffect.Shadow;

        // The reward of the tier worked on (or of the disc tapped).
        var card = new SceneObject(host, "CurrentReward", dialog);
        card.AddComponent(new UiPanel { Color = DialogTemplates.k_parchmentColor, CornerRadius = 10f, RaycastTarget = false }).SetRect(pad, 284f, size.X - 2 * pad, 120f);
        var image = new SceneObject(host, "CurrentRewardImage", card);
        image.AddComponent(new UiObjectView()).SetRect(12f, 12f, 96f, 96f);
        live.currentRewardImage = image.AddComponent<Component_WUI_DrawnObjectIcon>();
        live.currentRewardImage.m_alignToBottom = false;
        // The text column starts at 120, clear of the image that ends at 108, and its width of 584
        // - 134 = 450 leaves 14 free at the card's right edge.
        live.currentRewardNameLabel = Label(host, card, "CurrentRewardName", 120f, 14f, size.X - 2 * pad - 134f, 36f, 24f, DialogTemplates.k_parchmentTextColor);
        live.currentRewardNameLabel.HorizontalAlign = UiTextAlign.Start;
        live.currentRewardDescLabel = Label(host, card, "CurrentRewardDesc", 120f, 56f, size.X - 2 * pad - 134f, 52f, 18f, DialogTemplates.k_parchmentTextColor, true);
        live.currentRewardDescLabel.HorizontalAlign = UiTextAlign.Start;

        live.entryRequirement = new SceneObject(host, "EntryRequirement", dialog);
        live.entryRequirement.AddComponent<UiRect>().SetRect(pad, 414f, size.X - 2 * pad, 60f);
        live.entryRequirementLabel = Label(host, live.entryRequirement, "EntryRequirementLabel", 0f, 0f, size.X - 2 * pad, 60f, 20f, k_requirementColor, true);
        live.RewardsCollectedContainer = new SceneObject(host, "RewardsCollected", dialog);
        // Starts hidden, as it stands for a state that a newly built dialog has not been given
        // yet.
        live.RewardsCollectedContainer.SetActive(false);
        live.transitioner = dialog.GetComponent<Component_WUI_UITransition>();

        float buttonY = size.Y - buttonH - 24f;
        // The field's name does not tell the colour: this button is green here, while the teaser's
        // button of the same name is blue.
        live.m_blueButton = DialogTemplates.Button(host, dialog, "BlueButton", DialogTemplates.k_greenButtonColor, (size.X - buttonW) / 2f, buttonY, buttonW, buttonH);
        live.m_orangeButton = DialogTemplates.Button(host, dialog, "OrangeButton", DialogTemplates.k_orangeButtonColor, (size.X - buttonW) / 2f, buttonY, buttonW, buttonH);
        return dialog;
    }

    /// <summary>Where the fill starts inside the bar's container.</summary>
    private static float LiveEventBarInset => liveops.events.LiveEventBarLayout.k_containerInset / 2f;

    /// <summary>One reward disc: its highlight ring behind, the disc, the reward on it and the tick; a tap shows its reward.</summary>
    private static Component_WUI_LiveEvent_RewardDisc Disc(GameHost host, SceneObject container)
    {
        var root = new SceneObject(host, "RewardDisc", container);
        // Fully transparent, because it serves only as the tap area; the visible art is in the
        // child objects, whose images ignore presses so that the tap reaches this button.
        UiButton button = root.AddComponent(new UiButton { Color = new Color(0, 0, 0, 0) });
        button.SetRect(0f, 4f, k_discSize, k_discSize);
        var disc = root.AddComponent<Component_WUI_LiveEvent_RewardDisc>();
        disc.highlight = new SceneObject(host, "Highlight", root);
        // Reaches 6 beyond the disc on each side (56 + 12 = 68), and is made before the disc image
        // so that only its rim shows around it.
        disc.highlight.AddComponent(new UiImage { Sprite = k_discHighlightSprite, RaycastTarget = false }).SetRect(-6f, -6f, k_discSize + 12f, k_discSize + 12f);
        new SceneObject(host, "Disc", root).AddComponent(new UiImage { Sprite = k_discSprite, RaycastTarget = false }).SetStretch();
        var icon = new SceneObject(host, "RewardIcon", root);
        icon.AddComponent(new UiObjectView()).SetCentered(k_discSize - 18f, k_discSize - 18f);
        disc.rewardIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        disc.rewardIcon.m_alignToBottom = false;
        // Disabled until a reward is assigned, so a new disc shows no reward icon of its own
        // accord.
        disc.rewardIcon.Enabled = false;
        disc.tickImage = new SceneObject(host, "Tick", root).AddComponent(new UiImage { Sprite = k_tickSprite, RaycastTarget = false });
        // Sits in the lower right corner from 34 to 58, so it overhangs the 56 wide disc by 2.
        disc.tickImage.SetRect(k_discSize - 22f, k_discSize - 22f, 24f, 24f);
        button.Clicked += _ => disc.OnClick();
        return disc;
    }
}
