/*
 * Registers two builder functions under the template keys; each makes the dialog panel, adds the
 * dialog's component, has Common create the parts both share, then adds and wires its own buttons.
 * The builders read no event record: they only fill the component's fields and set starting sizes
 * and visibility, and InitFromDefinition later supplies texts, widths and prices. Dividers and
 * discs are not part of the built tree. Common stores two delegates on the component that make
 * them on demand, so one template serves any number of tiers.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.liveops.events;

/// <summary>
/// Builds the two end-of-event templates: header, offer line, the tier bar (fill, dividers, "c/t"), the
/// tier discs with their rewards (and the slot wheels), and the buttons with the gem price.
/// </summary>
public static class EndOfEventViews
{
    /// <summary>
    /// The panel that positions below are measured in. Widths mostly derive from k_size.X, but the
    /// vertical positions are fixed numbers, so a change of height means checking k_discsTop and
    /// k_buttonY as well.
    /// </summary>
    public static readonly Vector2 k_size = new(900f, 580f);
    /// <summary>
    /// The left margin is repeated on the right, so the bar is 900 - 2 * 60 = 780 wide. It ends at
    /// y 150 + 36 = 186.
    /// </summary>
    public const float k_barLeft = 60f, k_barTop = 150f, k_barHeight = 36f;
    /// <summary>The bar's frame: the fill runs this much narrower than its container.</summary>
    public const float k_barInset = 26f;
    /// <summary>
    /// Leaves 18 below the bar's end at 186, of which the highlight ring takes 5 because it starts
    /// above its disc.
    /// </summary>
    public const float k_discsTop = 204f;
    /// <summary>
    /// Bounds the column's height as well as the disc: at 104 the wheel starts at 104 + 18 = 122,
    /// ends at 170 and its glow at 174, inside the 200 high strip.
    /// </summary>
    public const float k_maxDisc = 104f;
    /// <summary>
    /// The buttons end at 494 + 60 = 554, 26 above the panel's lower edge. Line places its text
    /// relative to k_buttonY, so both move together.
    /// </summary>
    public const float k_buttonW = 200f, k_buttonH = 60f, k_buttonY = 494f;

    public static readonly Color k_barColor = new(20, 24, 36);
    public static readonly Color k_fillColor = new(92, 196, 92);
    public static readonly Color k_previewColor = new(255, 214, 96, 150);
    public static readonly Color k_dividerColor = new(232, 236, 245, 180);
    public static readonly Color k_discColor = new(58, 66, 94);
    public static readonly Color k_highlightColor = new(255, 214, 96);
    public static readonly Color k_tickColor = new(92, 196, 92);
    public static readonly Color k_slotColor = new(24, 28, 42);
    public static readonly Color k_blurColor = new(232, 236, 245, 110);

    /// <summary>
    /// Must run before either template is asked for. The keys are the ones the dialogs' HidePopup
    /// passes to RemoveFromQueue, so building and removal have to keep using the same constants.
    /// </summary>
    public static void Register()
    {
        PrefabDB.RegisterResource(EventRewardPopupDefinition.k_upsellTemplate, BuildUpsell);
        PrefabDB.RegisterResource(EventRewardPopupDefinition.k_doubleItemsTemplate, BuildDoubleItems);
    }

    private static SceneObject BuildUpsell(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, EventRewardPopupDefinition.k_upsellTemplate, k_size);
        var upsell = dialog.AddComponent<Component_WUI_ModalLiveEvent_Upsell>();
        // The up-sell has a preview fill, which shows how far the purchase would take the bar, and
        // no wheels, so Slot stays null on its discs.
        Common(host, dialog, upsell, out UiLabel description, preview: true, out UiPanel? preview, withSlots: false);
        upsell.EventOverItemDescription = description;
        upsell.ProgressFillPreviewImage = preview;
        // The close box leads to OnCloseClicked, which asks for confirmation first, and not to
        // HidePopup directly.
        DialogTemplates.CloseBox(host, dialog, k_size.X).Clicked += _ => upsell.OnCloseClicked();
        (UiButton buy, UiLabel price) = PriceButton(host, dialog, "PurchaseButton", (k_size.X - k_buttonW) / 2f);
        buy.Clicked += _ => upsell.OnPurchaseClicked();
        upsell.ButtonDescription = price;
        return dialog;
    }

    private static SceneObject BuildDoubleItems(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, EventRewardPopupDefinition.k_doubleItemsTemplate, k_size);
        var twice = dialog.AddComponent<Component_WUI_ModalLiveEvent_DoubleItems>();
        // No preview here, so the out value is null and dropped; withSlots gives each disc the
        // wheel that SpinWheel later looks for.
        Common(host, dialog, twice, out UiLabel description, preview: false, out _, withSlots: true);
        twice.EventOverItemDescription = description;
        DialogTemplates.CloseBox(host, dialog, k_size.X).Clicked += _ => twice.OnCloseClicked();

        // Both lines occupy the same rectangle, so only one may be active. The call to action
        // shows first; CheckToShowCollectButton swaps them once spinCount reaches 1.
        twice.CTAText = Line(host, dialog, "CTAText", "Script/Thanksgiving_End_of_Event_Offer2_CTA").SceneObject;
        twice.RespinText = Line(host, dialog, "RespinText", "Script/Thanksgiving_End_of_Event_Offer2_Respin").SceneObject;
        twice.RespinText.SetActive(false);

        // The purchase button stands alone at x (900 - 200) / 2 = 350 until a spin has been made.
        // InitFromDefinition remembers this position on its first run and returns the button to it
        // on later ones.
        float centre = (k_size.X - k_buttonW) / 2f;
        (UiButton spin, UiLabel price) = PriceButton(host, dialog, "PurchaseButton", centre);
        spin.Clicked += _ => twice.OnPurchaseClicked();
        twice.ButtonDescription = price;
        twice.PurchaseButtonTransform = spin;
        // Where the purchase button goes when the collect button appears: 450 - 16 - 200 = 234. It
        // then ends at 434 and the collect button starts at 466, a gap of 32 around the middle.
        twice.LeftButtonPosition = new Vector2(k_size.X / 2f - 16f - k_buttonW, k_buttonY);

        UiButton collect = DialogTemplates.Button(host, dialog, "CollectButton", DialogTemplates.k_blueButtonColor, k_size.X / 2f + 16f, k_buttonY, k_buttonW, k_buttonH);
        collect.Text = ScriptLocalization.Get("Script/Thanksgiving_End_of_Event_Offer2_Collect");
        collect.FontSize = 24f;
        collect.Clicked += _ => twice.OnCollectClicked();
        twice.CollectButton = collect.SceneObject;
        // Hidden until there is a result to collect; CheckToShowCollectButton activates it, also
        // on opening when the record already holds a spin.
        collect.SceneObject.SetActive(false);
        return dialog;
    }

    /// <summary>The title, the offer line, the bar with its fill (and the preview behind it), dividers and label, and the discs' strip.</summary>
    private static void Common(GameHost host, SceneObject dialog, Component_WUI_ModalLiveEventEnded tiers, out UiLabel description, bool preview, out UiPanel? previewFill, bool withSlots)
    {
        const float pad = 28f;
        tiers.titleLabel = DialogTemplates.Header(host, dialog, pad, k_size.X);
        // The close box's width is kept free on both sides, not just on its own, so the title
        // stays centred in the panel.
        tiers.titleLabel.SetRect(pad + DialogTemplates.k_closeBoxSize, 22f, k_size.X - 2 * (pad + DialogTemplates.k_closeBoxSize), 40f);
        description = new SceneObject(host, "EventOverItemDescription", dialog).AddComponent(new UiLabel
        {
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
            Wrap = true,
            RaycastTarget = false,
        });
        description.SetRect(40f, 72f, k_size.X - 80f, 60f);

        var bar = new SceneObject(host, "ProgressBar", dialog);
        UiPanel barPanel = bar.AddComponent(new UiPanel { Color = k_barColor, CornerRadius = 10f, RaycastTarget = false });
        barPanel.SetRect(k_barLeft, k_barTop, k_size.X - 2 * k_barLeft, k_barHeight);
        tiers.progressContainer = barPanel;
        // Stays null without a preview; the up-sell dialog checks for null before it sizes the
        // panel.
        previewFill = null;
        if (preview)
        {
            previewFill = new SceneObject(host, "ProgressFillPreviewImage", bar).AddComponent(new UiPanel { Color = k_previewColor, CornerRadius = 6f, RaycastTarget = false });
            // Starts with no width. The up-sell's InitFromDefinition sets the width and keeps the
            // height given here, so the height must be right from the start.
            previewFill.SetRect(k_barInset / 2f, 5f, 0f, k_barHeight - 10f);
        }
        tiers.progressFillImage = new SceneObject(host, "ProgressFill", bar).AddComponent(new UiPanel { Color = k_fillColor, CornerRadius = 6f, RaycastTarget = false })
            .SetRect(k_barInset / 2f, 5f, 0f, k_barHeight - 10f);
        // Called with the container that will own the divider. It is made at x 0, 4 wide and as
        // high as the bar; its place along the bar is not decided here.
        tiers.progressDividerPrefab = container =>
        {
            var divider = new SceneObject(host, "Divider", container);
            divider.AddComponent(new UiPanel { Color = k_dividerColor, RaycastTarget = false }).SetRect(0f, 0f, 4f, k_barHeight);
            return divider;
        };
        tiers.progressLabel = new SceneObject(host, "ProgressLabel", bar).AddComponent(new UiLabel
        {
            FontSize = 22f,
            Color = Color.White,
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        tiers.progressLabel.SetStretch();

        // As wide as the bar, so that each disc sits under the right end of its tier.
        tiers.rewardsContainer = new SceneObject(host, "Rewards", dialog).AddComponent<UiRect>().SetRect(k_barLeft, k_discsTop, k_size.X - 2 * k_barLeft, 200f);
        // dividerDistance is read when a disc is made, not when the template is built, so the
        // column width follows the tiers of the event being shown.
        tiers.rewardDiscPrefab = container => BuildDisc(host, container, tiers.dividerDistance, withSlots);
    }

    /// <summary>
    /// Text in the band just above the buttons: from y 494 - 46 = 448 to 482, 12 short of them. The
    /// term is looked up once, when the template is built.
    /// </summary>
    private static UiLabel Line(GameHost host, SceneObject dialog, string name, string term)
    {
        UiLabel label = new SceneObject(host, name, dialog).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get(term),
            FontSize = 22f,
            Color = DialogTemplates.k_headerColor,
            RaycastTarget = false,
        });
        label.SetRect(40f, k_buttonY - 46f, k_size.X - 80f, 34f);
        return label;
    }

    /// <summary>A green button with the gem and its price.</summary>
    private static (UiButton Button, UiLabel Price) PriceButton(GameHost host, SceneObject dialog, string name, float x)
    {
        UiButton button = DialogTemplates.Button(host, dialog, name, DialogTemplates.k_greenButtonColor, x, k_buttonY, k_buttonW, k_buttonH);
        var gem = new SceneObject(host, "Gem", button.SceneObject).AddComponent(new UiImage
        {
            Sprite = Currencies.PriceIconSprite(CurrencyID.Premium),
            RaycastTarget = false,
        });
        // The gem spans x 22 to 62 and the price starts at 66; its width of 200 - 86 = 114 leaves
        // 20 free at the right.
        gem.SetRect(22f, 10f, 40f, 40f);
        UiLabel price = new SceneObject(host, "ButtonDescription", button.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 28f,
            Color = Color.White,
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        price.SetRect(66f, 0f, k_buttonW - 86f, k_buttonH);
        return (button, price);
    }

    /// <summary>One tier's disc, a column as wide as a tier: ring, disc, reward icon, tick; with a slot wheel under it.</summary>
    public static Component_WUI_EndOfEventRewardDisc BuildDisc(GameHost host, SceneObject strip, float column, bool withSlot)
    {
        // Keeps narrow or zero-width tiers drawable: a column of 0 becomes 24, which gives a disc
        // of 16. Such columns can be wider than their tiers.
        column = Math.Max(24f, column);
        // The disc leaves 4 free on each side until it reaches its largest size: a column of 60
        // gives 52, a column of 200 gives 104 with x at 48.
        float d = Math.Max(16f, Math.Min(k_maxDisc, column - 8f));
        var root = new SceneObject(host, "RewardDisc", strip);
        root.AddComponent<UiRect>().SetRect(0f, 0f, column, 200f);
        // It has to be this type: Disc(index) casts to it, and with another disc type the dialog
        // would find no wheel.
        var disc = root.AddComponent<Component_WUI_EndOfEventRewardDisc>();
        float x = (column - d) / 2f;

        var ring = new SceneObject(host, "Highlight", root);
        // Reaches 5 beyond the disc on each side, with the corner radius grown to match so it
        // stays round.
        ring.AddComponent(new UiPanel { Color = k_highlightColor, CornerRadius = (d + 10f) / 2f, RaycastTarget = false }).SetRect(x - 5f, -5f, d + 10f, d + 10f);
        ring.SetActive(false);
        disc.highlight = ring;
        new SceneObject(host, "Disc", root).AddComponent(new UiPanel { Color = k_discColor, CornerRadius = d / 2f, RaycastTarget = false }).SetRect(x, 0f, d, d);

        var icon = new SceneObject(host, "RewardIcon", root);
        icon.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(x + d * 0.1f, d * 0.1f, d * 0.8f, d * 0.8f);
        disc.rewardIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        // Starts switched off, so a disc that gets no reward stays empty.
        disc.rewardIcon.Enabled = false;

        // Three tenths of the disc, 31.2 at full size, but at least 10 so it remains visible on
        // the smallest discs.
        float tick = Math.Max(10f, d * 0.3f);
        disc.tickImage = new SceneObject(host, "Tick", root).AddComponent(new UiPanel { Color = k_tickColor, CornerRadius = tick / 2f, RaycastTarget = false })
            .SetRect(x + d - tick, d - tick, tick, tick);

        if (withSlot)
        {
            // The wheel narrows with its column, 52 wide in a column of 60, and is capped at 84.
            // Its y follows the disc's size, so smaller discs have their wheels higher up.
            float w = Math.Min(84f, column - 8f), h = 48f, y = d + 18f;
            var glow = new SceneObject(host, "FrameGlow", root);
            glow.AddComponent(new UiPanel { Color = k_highlightColor, CornerRadius = 10f, RaycastTarget = false }).SetRect((column - w) / 2f - 4f, y - 4f, w + 8f, h + 8f);
            glow.SetActive(false);
            var frame = new SceneObject(host, "Slot", root);
            frame.AddComponent(new UiPanel { Color = k_slotColor, CornerRadius = 8f, RaycastTarget = false }).SetRect((column - w) / 2f, y, w, h);
            var wheel = frame.AddComponent<Component_WUI_LiveEvent_RewardDisc_Slot>();
            wheel.FrameGlow = glow;
            // The sharp and the blurred label both stretch over the frame. SetWheel writes the
            // same face to both, and a spin shows the blurred one until the curve reaches 0.8.
            wheel.UnblurredImage = new SceneObject(host, "UnblurredImage", frame).AddComponent(new UiLabel { FontSize = 28f, Color = Color.White, Effect = UiLabelEffect.Outline, RaycastTarget = false });
            wheel.UnblurredImage.SetStretch();
            wheel.BlurredNumbers = new SceneObject(host, "BlurredNumbers", frame).AddComponent(new UiLabel { FontSize = 28f, Color = k_blurColor, RaycastTarget = false });
            wheel.BlurredNumbers.SetStretch();
            wheel.BlurredNumbers.SceneObject.SetActive(false);
            disc.Slot = wheel;
        }
        return disc;
    }
}
