/*
 * Builds and runs the event gacha shop, from its template to the start of a draw. GachaShopView
 * registers a builder that creates the dialog and hands its widgets to Component_WUI_Gacha, so
 * InitFromDefinition can later fill them from the current gacha and event data. From then on,
 * Update only keeps the small draw's price in step with whether that draw is free. A press on a
 * column's button goes through Purchase, which hides the screen before asking QoGachaManager for
 * the draw. The countdown and the free badge are separate components that poll QoGachaManager on
 * their own and share no fields with the screen.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// The event gacha screen ("ModalGachaShop"): the four draw sizes side by side, each with its chest, its gem
/// cost ("0" while the free small draw is due), its range of event points and two sample rewards, under the
/// event's title and the chance line. A size's button closes the screen and starts that draw.
/// </summary>
public sealed class Component_WUI_Gacha : Component, IModalDialog
{
    /// <summary>
    /// Only fills the number in the chance line's text; nothing in this class draws with it.
    /// </summary>
    public const int k_chances = 5;
    /// <summary>
    /// Sets both how many reward names ShowTier asks for and how many icon slots BuildColumn makes,
    /// so the two stay matched.
    /// </summary>
    public const int k_sampleRewards = 2;
    /// <summary>
    /// UpdateSmallCost compares label text by reference, so this must stay one shared string and
    /// not be formatted anew on each use.
    /// </summary>
    public const string k_freeCost = "0";

    public UiLabel? TitlePopup;
    public UiLabel? ChanceLabel;
    public UiLabel? costLabel_Small, costLabel_Medium, costLabel_Large, costLabel_ExtraLarge;
    public UiLabel? resourceRewardCountLabel_Small, resourceRewardCountLabel_Medium, resourceRewardCountLabel_Large, resourceRewardCountLabel_ExtraLarge;
    /// <summary>
    /// One icon per column, in column order. The arrays here and below start empty, so the loops
    /// over them do nothing until the template builder has assigned them.
    /// </summary>
    public UiImage[] resourceIcons = [];
    public Component_WUI_DrawnObjectIcon? gachaItemIcon_Small, gachaItemIcon_Medium, gachaItemIcon_Large, gachaItemIcon_ExtraLarge;
    public Component_WUI_DrawnObjectIcon[] possibleRewardIcons_Small = [], possibleRewardIcons_Medium = [], possibleRewardIcons_Large = [], possibleRewardIcons_ExtraLarge = [];

    /// <summary>The small tier's cost once loaded, and its text (made once, shown every frame the draw is not free).</summary>
    public int smallGachaCost;
    /// <summary>
    /// Empty until InitFromDefinition gets past its data check; until then a small draw that is not
    /// free shows a blank price.
    /// </summary>
    private string m_smallCostText = "";

    private Component_WUI_UITransition? _transition;

    /// <summary>
    /// Looks the transition up again when the cached one is missing or destroyed, so Hide also
    /// works before Awake has run or after the component was replaced.
    /// </summary>
    private Component_WUI_UITransition? Transition => _transition is { IsDestroyed: false } t ? t : _transition = SceneObject.GetComponent<Component_WUI_UITransition>();

    protected override void Awake() => _transition = SceneObject.GetComponent<Component_WUI_UITransition>();

    /// <summary>
    /// Fills the whole screen from the manager's current state; the definition passed in is not
    /// read. The widgets must already be assigned, and any that are null are skipped.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // Without both a gacha definition and a running event nothing is written, and the labels
        // keep the text they had.
        if (QoGachaManager.GetGachaDefinition() is not { } data || QoEventManager.CurrentDefinition is not { } eventDefinition)
        {
            return;
        }
        Set(TitlePopup, ScriptLocalization.Script.Thanksgiving_Event_Gacha_Title.Replace("{0}", eventDefinition.EventName, StringComparison.Ordinal));
        Set(ChanceLabel, ScriptLocalization.Script.XChances.Replace("{0}", k_chances.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // An event that names no atlas leaves the point icons with the sprite they already have.
        if (!string.IsNullOrEmpty(eventDefinition.GetEventAtlasName()))
        {
            string sprite = eventDefinition.GetEventResourceIconSpriteName();
            foreach (UiImage icon in resourceIcons)
            {
                icon.Sprite = sprite;
            }
        }
        // The chance line belongs to the extra large tier: a missing tier, a null item list and an
        // empty one each hide it. The label's parent is switched, so the whole line goes and not
        // just its text.
        data.GachaTierMap.TryGetValue(QoGachaManager.TierKey(GachaLevel.ExtraLarge), out LiveEventGachaTierRO? extraLarge);
        ChanceLabel?.SceneObject.Parent?.SetActive(extraLarge?.Items is { Count: > 0 });

        ShowTier(data, GachaLevel.Small, costLabel_Small, resourceRewardCountLabel_Small, gachaItemIcon_Small, possibleRewardIcons_Small);
        ShowTier(data, GachaLevel.Medium, costLabel_Medium, resourceRewardCountLabel_Medium, gachaItemIcon_Medium, possibleRewardIcons_Medium);
        ShowTier(data, GachaLevel.Large, costLabel_Large, resourceRewardCountLabel_Large, gachaItemIcon_Large, possibleRewardIcons_Large);
        ShowTier(data, GachaLevel.ExtraLarge, costLabel_ExtraLarge, resourceRewardCountLabel_ExtraLarge, gachaItemIcon_ExtraLarge, possibleRewardIcons_ExtraLarge);
        // A missing small tier counts as cost 0, which gives the text "0", the same characters as
        // the free price.
        smallGachaCost = data.GachaTierMap.TryGetValue(QoGachaManager.TierKey(GachaLevel.Small), out LiveEventGachaTierRO? small) ? small.Cost : 0;
        m_smallCostText = smallGachaCost.ToString(CultureInfo.InvariantCulture);
        // ShowTier has just written the paid price into the small label, so this corrects it at
        // once when the draw is free instead of leaving it to the next Update.
        UpdateSmallCost();
    }

    /// <summary>
    /// Fills one column from its tier. When the map has no entry for the level, the column is left
    /// exactly as it was, icons included.
    /// </summary>
    private static void ShowTier(LiveEventGachaRO data, GachaLevel level, UiLabel? cost, UiLabel? points, Component_WUI_DrawnObjectIcon? chestIcon,
        Component_WUI_DrawnObjectIcon[] samples)
    {
        if (!data.GachaTierMap.TryGetValue(QoGachaManager.TierKey(level), out LiveEventGachaTierRO? tier))
        {
            return;
        }
        Set(cost, tier.Cost.ToString(CultureInfo.InvariantCulture));
        CultureInfo c = CultureInfo.InvariantCulture;
        int min = QoGachaManager.GetRewardPoints(tier, false);
        // The two smaller sizes show just the lower bound and the two larger ones a range. With a
        // minimum of 10 and a maximum of 50, Small reads "10+" and Large reads "10-50".
        Set(points, level is GachaLevel.Small or GachaLevel.Medium
            ? string.Format(c, "{0}+", min)
            : string.Format(c, "{0}-{1}", min, QoGachaManager.GetRewardPoints(tier, true)));
        if (chestIcon != null && !string.IsNullOrEmpty(tier.PrefabName))
        {
            DrawnObject.CreateIcon_ForWUI(tier.PrefabName, chestIcon, true);
        }
        // The list may be shorter than the slots. With one name for two slots, slot 0 shows it,
        // while slot 1 is emptied and hidden so that no icon from an earlier filling stays behind.
        List<string> names = QoGachaManager.GetRewardPrefabNames(tier, k_sampleRewards);
        for (int i = 0; i < samples.Length; i++)
        {
            if (i < names.Count && names[i].Length > 0)
            {
                // An earlier filling may have hidden this slot, so it is switched on again.
                samples[i].SceneObject.SetActive(true);
                DrawnObject.CreateIcon_ForWUI(names[i], samples[i], true);
            }
            else
            {
                samples[i].CleanDrawn();
                samples[i].SceneObject.SetActive(false);
            }
        }
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    protected override void Update() => UpdateSmallCost();

    /// <summary>
    /// Runs every frame, since the free draw can fall due or be used up while the screen is open.
    /// </summary>
    private void UpdateSmallCost()
    {
        if (costLabel_Small == null)
        {
            return;
        }
        string shown = QoGachaManager.IsGachaFree() ? k_freeCost : m_smallCostText;
        // The text is one of two long-lived strings, so comparing references is enough to skip
        // needless writes. A string formatted here on each call would differ every frame and be
        // written every time.
        if (!ReferenceEquals(costLabel_Small.Text, shown))
        {
            costLabel_Small.Text = shown;
        }
    }

    public void OnSmallGachaClicked() => Purchase(GachaLevel.Small);

    public void OnMediumGachaClicked() => Purchase(GachaLevel.Medium);

    public void OnLargeGachaClicked() => Purchase(GachaLevel.Large);

    public void OnExtraLargeGachaClicked() => Purchase(GachaLevel.ExtraLarge);

    /// <summary>
    /// The common path of the four buttons. The screen is told to hide first, so it is already on
    /// its way out when the draw starts.
    /// </summary>
    private void Purchase(GachaLevel level)
    {
        Hide();
        QoGachaManager.TryPurchaseGacha(level, OnPurchase);
    }

    /// <summary>The draws' completion: nothing more to do here (the draw reports its own faults).</summary>
    public void OnPurchase(bool success)
    {
    }

    /// <summary>
    /// Fades out through the transition where there is one; without it the object is switched off
    /// at once.
    /// </summary>
    public void Hide()
    {
        if (Transition is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}

/// <summary>The time until the next free draw, written again only when the second it shows changes.</summary>
public sealed class Component_WUI_GachaCountdown : Component
{
    public UiLabel? CountdownText;
    /// <summary>
    /// The second last written. The lowest long stands for nothing written yet, so the first Update
    /// after enabling finds a difference and writes the text.
    /// </summary>
    private long m_shownSecond = long.MinValue;

    /// <summary>
    /// Forgets the last second, so a countdown that was switched off and on again rewrites its text
    /// even if the second is unchanged.
    /// </summary>
    protected override void OnEnable() => m_shownSecond = long.MinValue;

    protected override void Update()
    {
        if (CountdownText == null)
        {
            return;
        }
        // The whole second is compared first, so the text is built only when it would change and
        // not on every frame.
        long second = QoGachaManager.GetCountdownSecond();
        if (second != m_shownSecond)
        {
            m_shownSecond = second;
            CountdownText.Text = QoGachaManager.GetGachaCountdownText();
        }
    }
}

/// <summary>The "free" badge: in a level, shown exactly while the free draw is due; elsewhere left as it is.</summary>
public sealed class Component_WUI_GachaFree : Component
{
    public SceneObject? GachaFreeUIContainer;

    protected override void Update()
    {
        // Outside a level the badge is not hidden, only left alone, so it keeps its last state
        // until a level runs again.
        if (GachaFreeUIContainer == null || Game.GameState != GameStateID.InLevel)
        {
            return;
        }
        bool free = QoGachaManager.IsGachaFree();
        if (GachaFreeUIContainer.ActiveSelf != free)
        {
            GachaFreeUIContainer.SetActive(free);
        }
    }
}

/// <summary>Builds the "ModalGachaShop" template: four columns of chest, points, samples and price.</summary>
public static class GachaShopView
{
    public static readonly Vector2 k_size = new(920f, 580f);
    private const float k_columnW = 200f, k_columnGap = 16f, k_columnTop = 112f, k_columnH = 448f;
    private static readonly Color k_columnColor = new(48, 56, 80);

    /// <summary>
    /// DialogTemplates.Register calls this; the builder itself runs only when the template is
    /// instantiated.
    /// </summary>
    public static void Register() => PrefabDB.RegisterResource(QoGachaManager.k_templateName, Build);

    /// <summary>
    /// Creates the dialog and connects each widget to the controller. Click handlers are attached
    /// here and not in InitFromDefinition, so filling the same dialog again does not add a second
    /// handler.
    /// </summary>
    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, QoGachaManager.k_templateName, k_size);
        var gacha = dialog.AddComponent<Component_WUI_Gacha>();
        // The side padding is 28 + 36 = 64, so the title ends at x = 856, clear of the close box
        // that starts at 920 - 36 - 12 = 872.
        gacha.TitlePopup = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, k_size.X);
        UiButton close = DialogTemplates.CloseBox(host, dialog, k_size.X);
        close.Clicked += _ => gacha.Hide();

        var chanceLine = new SceneObject(host, "ChanceLine", dialog);
        // The label gets a parent of its own because InitFromDefinition shows and hides the chance
        // line through the label's parent.
        chanceLine.AddComponent<UiRect>().SetRect(28f, 66f, k_size.X - 56f, 32f);
        gacha.ChanceLabel = new SceneObject(host, "ChanceLabel", chanceLine).AddComponent(new UiLabel { FontSize = 22f, Color = DialogTemplates.k_bodyColor, RaycastTarget = false });
        gacha.ChanceLabel.SetStretch();

        var icons = new List<UiImage>();
        // Centres the four columns: (920 - 800 - 48) / 2 = 36, which puts them at x = 36, 252, 468
        // and 684, with 36 left over on the right.
        float left = (k_size.X - 4 * k_columnW - 3 * k_columnGap) / 2f;
        for (int i = 0; i < 4; i++)
        {
            // The cast relies on the GachaLevel values running from 0 to 3 in display order; any
            // level not named in the switch below lands in the extra large fields.
            var level = (GachaLevel)i;
            Column column = BuildColumn(host, dialog, level, left + i * (k_columnW + k_columnGap), gacha);
            icons.Add(column.ResourceIcon);
            switch (level)
            {
                case GachaLevel.Small:
                    (gacha.costLabel_Small, gacha.resourceRewardCountLabel_Small, gacha.gachaItemIcon_Small, gacha.possibleRewardIcons_Small) = column.Parts;
                    // Only the small column gets a countdown, as it is the only draw that can be
                    // free. It sits at y = 418, under the button that ends at 408.
                    var countdown = new SceneObject(host, "GachaCountdown", column.Root);
                    UiLabel text = countdown.AddComponent(new UiLabel { FontSize = 16f, Color = DialogTemplates.k_headerColor, RaycastTarget = false });
                    text.SetRect(8f, k_columnH - 30f, k_columnW - 16f, 24f);
                    countdown.AddComponent(new Component_WUI_GachaCountdown { CountdownText = text });
                    break;
                case GachaLevel.Medium:
                    (gacha.costLabel_Medium, gacha.resourceRewardCountLabel_Medium, gacha.gachaItemIcon_Medium, gacha.possibleRewardIcons_Medium) = column.Parts;
                    break;
                case GachaLevel.Large:
                    (gacha.costLabel_Large, gacha.resourceRewardCountLabel_Large, gacha.gachaItemIcon_Large, gacha.possibleRewardIcons_Large) = column.Parts;
                    break;
                default:
                    (gacha.costLabel_ExtraLarge, gacha.resourceRewardCountLabel_ExtraLarge, gacha.gachaItemIcon_ExtraLarge, gacha.possibleRewardIcons_ExtraLarge) = column.Parts;
                    break;
            }
        }
        gacha.resourceIcons = icons.ToArray();
        return dialog;
    }

    /// <summary>
    /// What BuildColumn hands back for wiring. Cost and Points have the same type, so swapping them
    /// in the tuple or in a deconstruction would still compile but put prices where points belong.
    /// </summary>
    private readonly record struct Column(SceneObject Root, UiImage ResourceIcon,
        (UiLabel Cost, UiLabel Points, Component_WUI_DrawnObjectIcon Chest, Component_WUI_DrawnObjectIcon[] Samples) Parts);

    /// <summary>
    /// Lays out one column in coordinates relative to its own root, so only x differs from column
    /// to column.
    /// </summary>
    private static Column BuildColumn(GameHost host, SceneObject dialog, GachaLevel level, float x, Component_WUI_Gacha gacha)
    {
        string size = level.ToString();
        var root = new SceneObject(host, "Gacha_" + size, dialog);
        root.AddComponent(new UiPanel { Color = k_columnColor, CornerRadius = 12f, RaycastTarget = false }).SetRect(x, k_columnTop, k_columnW, k_columnH);

        Component_WUI_DrawnObjectIcon chest = IconSlot(host, root, "gachaItemIcon_" + size, (k_columnW - 130f) / 2f, 14f, 130f, 130f, 1f);

        var pointsLine = new SceneObject(host, "Points", root);
        pointsLine.AddComponent<UiRect>().SetRect(10f, 156f, k_columnW - 20f, 34f);
        UiImage resource = new SceneObject(host, "ResourceIcon", pointsLine).AddComponent(new UiImage { RaycastTarget = false });
        // The icon is 48 high in a line of 34, so y = (34 - 48) / 2 = -7 centres it, letting it
        // stick out evenly above and below.
        resource.SetRect(6f, -7f, 48f, 48f);
        UiLabel points = new SceneObject(host, "resourceRewardCountLabel_" + size, pointsLine).AddComponent(new UiLabel
        {
            FontSize = 24f,
            Color = DialogTemplates.k_headerColor,
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
        });
        points.SetRect(52f, 0f, k_columnW - 20f - 60f, 34f);

        var samples = new Component_WUI_DrawnObjectIcon[Component_WUI_Gacha.k_sampleRewards];
        float sampleW = 78f, sampleGap = 10f;
        // Centres the samples: (200 - 2 * 78 - 10) / 2 = 17, so they start at x = 17 and 105 and
        // the last one ends at 183.
        float sampleLeft = (k_columnW - Component_WUI_Gacha.k_sampleRewards * sampleW - (Component_WUI_Gacha.k_sampleRewards - 1) * sampleGap) / 2f;
        // Made before the sample icons so that they draw over it.
        var sampleBack = new SceneObject(host, "possibleRewards", root);
        sampleBack.AddComponent(new UiPanel { Color = new Color(30, 36, 54), CornerRadius = 10f, RaycastTarget = false }).SetRect(sampleLeft - 8f, 200f, k_columnW - 2 * (sampleLeft - 8f), sampleW + 16f);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = IconSlot(host, root, "possibleRewardIcon_" + size + "_" + i.ToString(CultureInfo.InvariantCulture), sampleLeft + i * (sampleW + sampleGap), 206f, sampleW, sampleW, 1f);
        }

        UiButton buy = new SceneObject(host, "GachaButton_" + size, root).AddComponent(new UiButton { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 12f, FontSize = 22f });
        buy.SetRect(16f, k_columnH - 100f, k_columnW - 32f, 60f);
        // The handler is chosen once, when the column is built; the last arm takes every level
        // other than the first three.
        buy.Clicked += level switch
        {
            GachaLevel.Small => _ => gacha.OnSmallGachaClicked(),
            GachaLevel.Medium => _ => gacha.OnMediumGachaClicked(),
            GachaLevel.Large => _ => gacha.OnLargeGachaClicked(),
            _ => _ => gacha.OnExtraLargeGachaClicked(),
        };
        // The gem and the price are children of the button with RaycastTarget off, so a press on
        // them still counts as a press on the button.
        var gem = new SceneObject(host, "Gem", buy.SceneObject).AddComponent(new UiImage
        {
            Sprite = Currencies.PriceIconSprite(CurrencyID.Premium),
            RaycastTarget = false,
        });
        gem.SetRect(14f, 10f, 40f, 40f);
        UiLabel cost = new SceneObject(host, "costLabel_" + size, buy.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 28f,
            Color = Color.White,
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        cost.SetRect(58f, 0f, k_columnW - 32f - 70f, 60f);
        // Adding the level to GACHA_SMALL needs the gacha members of LootInfoType to follow one
        // another in the same order as GachaLevel.
        economy.loot.Component_WUI_LootInfoButton.Create(host, root, economy.loot.LootInfoType.GACHA_SMALL + (int)level, k_columnW - economy.loot.Component_WUI_LootInfoButton.k_buttonSize - 6f, 6f);
        return new Column(root, resource, (cost, points, chest, samples));
    }

    /// <summary>
    /// Makes a box for a drawn object: the view sets its place and size, and the icon component on
    /// the same object is what ShowTier later fills or empties.
    /// </summary>
    private static Component_WUI_DrawnObjectIcon IconSlot(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float scale)
    {
        var slot = new SceneObject(host, name, parent);
        slot.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(x, y, w, h);
        Component_WUI_DrawnObjectIcon icon = slot.AddComponent<Component_WUI_DrawnObjectIcon>();
        icon.m_scale = scale;
        return icon;
    }
}
