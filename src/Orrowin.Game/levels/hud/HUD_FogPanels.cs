/*
 * Builds two panels for fogged board areas and carries a tap through to the area clearing. Build
 * makes both once and has to run first, since the show methods return quietly while the panels are
 * null. TryShowFogGoalInfoPanel stores the tapped area in m_currentFogAreaForGoalPanel, and the
 * payment and video handlers read that field at the press. A payment passes from cost button to
 * confirmation to ChargeFogUnlock, which charges, marks the goal and unfogs. Premium lands take
 * another route: Component_WUI_PremiumLand runs the offer, and the CompletePremiumLandPurchase
 * methods clear the area through UnfogPremium.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels.goals;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The panels a tapped fog area opens on the level's display: the goal that clears it with its count; for a
/// dragon-power-plus area whose goal is met, its unlock costs (coins or stone, points, gems) with a video that
/// lowers them; and for a premium land, its offer with the purchase enabled once its goal is met.
/// </summary>
public sealed class HUD_FogPanels
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_FogPanels(InLevel_UIEventHandler hud) => m_hud = hud;

    /// <summary>
    /// Goes out with the unlock video and is compared when the reward comes back, so the callback
    /// ignores a reward under another tag.
    /// </summary>
    public const string k_unlockVideoTag = "UnlockPlusDragonPowerMap";
    public const string k_premiumLandId1 = "premium_land";
    public const string k_premiumLandId2 = "premium_land_2";
    public const string k_premiumLandId3 = "premium_land_3";

    /// <summary>
    /// The widgets are null until Build has run, which is why later code reaches them through null
    /// checks.
    /// </summary>
    public SceneObject? FogGoals_InfoPanel;
    public UiLabel? FogGoals_GoalText, FogGoals_ObjectiveCount;
    public SceneObject? FogGoals_UnlockContainer;
    public UiButton? FogGoals_PayResource, FogGoals_PayScore, FogGoals_PayPremium, FogGoals_WatchVideo;
    public SceneObject? FogGoals_PremiumLand_InfoPanel;
    public UiLabel? PremiumLand_Title, PremiumLand_Description, PremiumLand_Price, PremiumLand_Discount;
    public UiButton? PremiumLand_PurchaseButton;

    /// <summary>The premium land's offer on the panel.</summary>
    public Component_WUI_PremiumLand? PremiumLand;

    /// <summary>The fog area the panel shows.</summary>
    public Component_FogArea? m_currentFogAreaForGoalPanel;

    /// <summary>The premium land the offer panel shows.</summary>
    public string ShownPremiumLandId => PremiumLand?.premiumLandId ?? "";

    internal void Build(GameHost host, SceneObject root)
    {
        FogGoals_InfoPanel = CentrePanel(host, root, "FogGoals_InfoPanel", new Vector2(460f, 300f), FogGoalInfoPanelClicked);
        UiLabel title = Label(host, FogGoals_InfoPanel, "Title", ScriptLocalization.Get("Script/FogGoal_Title"), 26f, k_goldColor);
        title.SetRect(20f, 14f, 420f, 36f);
        FogGoals_GoalText = Label(host, FogGoals_InfoPanel, "FogGoals_GoalText", "", 20f, k_textColor);
        FogGoals_GoalText.SetRect(20f, 56f, 420f, 60f);
        FogGoals_GoalText.Wrap = true;
        FogGoals_ObjectiveCount = Label(host, FogGoals_InfoPanel, "FogGoals_ObjectiveCount", "", 24f, k_goldColor);
        FogGoals_ObjectiveCount.SetRect(20f, 118f, 420f, 32f);

        // Covers the lower half of the 300-high panel (y 150 to 300). Being one object, it lets
        // the cost and video buttons appear and vanish together.
        var unlock = new SceneObject(host, "FogGoals_UnlockContainer", FogGoals_InfoPanel);
        unlock.AddComponent<UiRect>().SetRect(0f, 150f, 460f, 150f);
        // Three buttons 130 wide at x 20, 165 and 310 leave gaps of 15 and end at 440, 20 short of
        // the panel's edge. Each passes only its payment kind; the cost is read at the press, so a
        // reduction from a video counts.
        FogGoals_PayResource = PanelButton(host, unlock, "FogGoals_PayResource", 20f, 8f, DialogTemplates.k_orangeButtonColor, () => PayFogUnlock(FogPayment.Resource));
        FogGoals_PayScore = PanelButton(host, unlock, "FogGoals_PayScore", 165f, 8f, DialogTemplates.k_blueButtonColor, () => PayFogUnlock(FogPayment.Score));
        FogGoals_PayPremium = PanelButton(host, unlock, "FogGoals_PayPremium", 310f, 8f, DialogTemplates.k_greenButtonColor, () => PayFogUnlock(FogPayment.Premium));
        FogGoals_WatchVideo = PanelButton(host, unlock, "FogGoals_WatchVideo", 130f, 74f, new Color(150, 90, 200), WatchFogUnlockVideo);
        // Replaces the 130 by 56 that PanelButton sets; at x 130 a width of 200 is centred in 460.
        FogGoals_WatchVideo.Size = new Vector2(200f, 50f);
        FogGoals_WatchVideo.Text = ScriptLocalization.Get("Script/Button_WatchVideo");
        // Stays off until TryShowFogGoalInfoPanel finds an area that can be paid for.
        unlock.SetActive(false);
        FogGoals_UnlockContainer = unlock;

        BuildPremiumLandPanel(host, root);
    }

    /// <summary>The premium land's offer: title, preview with its discount, description, price and purchase button.</summary>
    private void BuildPremiumLandPanel(GameHost host, SceneObject root)
    {
        const float width = 520f, height = 330f;
        // The action looks PremiumLand up when it runs, not here, because the component is only
        // added once the panel exists.
        SceneObject panel = CentrePanel(host, root, "FogGoals_PremiumLand_InfoPanel", new Vector2(width, height), () => PremiumLand?.Event_HidePressed());
        FogGoals_PremiumLand_InfoPanel = panel;
        PremiumLand = panel.AddComponent<Component_WUI_PremiumLand>();
        PremiumLand_Title = Label(host, panel, "PremiumLand_Title", "", 28f, k_goldColor);
        PremiumLand_Title.SetRect(20f, 14f, width - 40f, 40f);
        UiImage preview = new SceneObject(host, "PremiumLand_Preview", panel).AddComponent(new UiImage { RaycastTarget = false });
        preview.SetRect(20f, 64f, 180f, 160f);
        var discount = new SceneObject(host, "PremiumLand_DiscountBadge", panel);
        // Spans x 150 to 214 and y 56 to 112, so it overhangs the preview's top right corner (the
        // preview ends at x 200 and starts at y 64).
        discount.AddComponent(new UiPanel { Color = new Color(214, 64, 84), CornerRadius = 28f, RaycastTarget = false }).SetRect(150f, 56f, 64f, 56f);
        PremiumLand_Discount = Label(host, discount, "PremiumLand_Discount", "", 20f, Color.White);
        PremiumLand_Discount.SetStretch();
        PremiumLand_Description = Label(host, panel, "PremiumLand_Description", "", 19f, k_textColor);
        PremiumLand_Description.SetRect(220f, 64f, width - 240f, 160f);
        PremiumLand_Description.Wrap = true;
        // (520 - 200) / 2 puts the left edge at 160, centring the 200-wide button; y 250 plus its
        // height of 60 leaves 20 below it.
        PremiumLand_PurchaseButton = PanelButton(host, panel, "PremiumLand_PurchaseButton", (width - 200f) / 2f, height - 80f, DialogTemplates.k_greenButtonColor, () => PremiumLand?.Event_PurchaseButtonPressed());
        PremiumLand_PurchaseButton.Size = new Vector2(200f, 60f);
        PremiumLand_Price = Label(host, PremiumLand_PurchaseButton.SceneObject, "PremiumLand_Price", "", 26f, Color.White);
        PremiumLand_Price.SetStretch();
        // The component was added before its widgets existed, so they are handed over here at the
        // end. A widget added to the offer needs its own hand-over as well.
        PremiumLand.Title = PremiumLand_Title;
        PremiumLand.LandPreview = preview;
        PremiumLand.DiscountPercentageLabel = PremiumLand_Discount;
        PremiumLand.PremiumLandDescription = PremiumLand_Description;
        PremiumLand.PurchaseButton = PremiumLand_PurchaseButton;
        PremiumLand.PriceText = PremiumLand_Price;
    }

    /// <summary>
    /// Gives each button the same 130 by 56 size, which callers may replace afterwards, and drops
    /// the event's argument so that handlers can be plain actions.
    /// </summary>
    private static UiButton PanelButton(GameHost host, SceneObject parent, string name, float x, float y, Color color, Action clicked)
    {
        var button = new SceneObject(host, name, parent).AddComponent(new UiButton { Color = color, FontSize = 18f, CornerRadius = 10f });
        button.SetRect(x, y, 130f, 56f);
        button.Clicked += _ => clicked();
        return button;
    }

    /// <summary>
    /// The pattern is false both for a panel that was never built and for one that is switched off.
    /// </summary>
    public bool FogGoalInfoPanelShowing => FogGoals_InfoPanel is { ActiveSelf: true };

    /// <summary>
    /// A fog area was tapped for its information: the panel shows (if hidden) with the area's goal text and
    /// count; a dragon-power-plus area whose goal is met also shows its unlock costs.
    /// </summary>
    public void TryShowFogGoalInfoPanel(Component_FogArea fogArea)
    {
        // An area without a goal leaves the panel as it was, including the area it may already be
        // showing.
        if (FogGoals_InfoPanel == null || fogArea.FogGoal is not { } goal)
        {
            return;
        }
        // The display's goal info panel is told to hide before this one opens.
        m_hud.HideGoalInfoPanel();
        if (!FogGoals_InfoPanel.ActiveSelf)
        {
            FogGoals_InfoPanel.SetActive(true);
        }
        m_currentFogAreaForGoalPanel = fogArea;
        SetText(FogGoals_GoalText, GoalManager.ShownText(goal));
        SetText(FogGoals_ObjectiveCount, goal.CountLabelText);
        // The costs need all three: the plus type, a met goal and no payment yet. Once
        // ChargeFogUnlock sets PlusCompleted this turns false, so a paid area is not offered
        // again.
        bool unlock = fogArea.GoalType == FogGoalTypeID.DragonPowerPlus && goal.Complete && !goal.PlusCompleted;
        FogGoals_UnlockContainer?.SetActive(unlock);
        if (unlock)
        {
            ShowFogUnlockCosts(goal);
        }
    }

    /// <summary>
    /// Forgetting the area matters as much as hiding the panel: the payment and video handlers
    /// return at once when no area is stored.
    /// </summary>
    public void FogGoalInfoPanelClicked()
    {
        FogGoals_InfoPanel?.SetActive(false);
        m_currentFogAreaForGoalPanel = null;
    }

    private enum FogPayment { Resource, Score, Premium }

    /// <summary>
    /// Type 1 means Emblems and every other value falls to Stone. The button's caption, the
    /// confirmation and the charge all ask here, so they agree on the currency.
    /// </summary>
    private CurrencyID FogResourceCurrency(Goal goal) => goal.ResourceType == 1 ? CurrencyID.Emblems : CurrencyID.Stone;

    /// <summary>The three costs on their buttons, with thousands separators; a cost of −1 ("no cost") hides its button.</summary>
    private void ShowFogUnlockCosts(Goal goal)
    {
        string resource = ScriptLocalization.Get(FogResourceCurrency(goal) == CurrencyID.Stone ? "Script/Currency_StoneBricks" : "Script/Currency_Coins_Plural");
        CostButton(FogGoals_PayResource, goal.CostResource, resource);
        CostButton(FogGoals_PayScore, goal.CostScore, ScriptLocalization.Get("Misc/CostScore"));
        CostButton(FogGoals_PayPremium, goal.CostPremium, ScriptLocalization.Get("Obj/Name/Premium_1_Root"));
        // Availability can change between showings, so it is asked at each redraw and once more
        // when the button is pressed.
        FogGoals_WatchVideo?.SceneObject.SetActive(QoAds.CanShowRewardedVideo);
    }

    private static void CostButton(UiButton? button, int cost, string currencyName)
    {
        if (button == null)
        {
            return;
        }
        // Zero still counts as a price and keeps its button. A cost of 12500 reads "12,500" with
        // the currency's name on the line below.
        button.SceneObject.SetActive(cost >= 0);
        button.Text = Globals.FormatWithCommas(cost) + "\n" + currencyName;
    }

    /// <summary>Pays the unlock of the shown area in one currency after a confirmation; without enough of it a toast and nothing charged.</summary>
    private void PayFogUnlock(FogPayment payment)
    {
        // Area and goal are copied to locals, so the confirmed payment goes to the area shown at
        // the press even if the panel has since closed or moved to another area.
        if (m_currentFogAreaForGoalPanel is not { FogGoal: { } goal } area)
        {
            return;
        }
        (int cost, string name) = payment switch
        {
            FogPayment.Resource => (goal.CostResource, FogResourceCurrency(goal) == CurrencyID.Stone ? "Script/Currency_StoneBricks" : "Script/Currency_Coins_Plural"),
            FogPayment.Score => (goal.CostScore, "Misc/CostScore"),
            _ => (goal.CostPremium, "Obj/Name/Premium_1_Root"),
        };
        // A negative cost means this currency is not accepted, so it must not reach the charge.
        if (cost < 0)
        {
            return;
        }
        // The callback holds the cost quoted in the dialog, so the player is charged the amount
        // that was confirmed.
        ModalDialogDefinition confirm = ModalGeneric2ButtonDefinition.Presets.Simple2ButtonWithoutColor(ScriptLocalization.Get("Dialogs/Settings_OpenTipsButton"),
            ScriptLocalization.Get("Script/MapOpeningAdsCostTip").Replace("{0}", Globals.FormatWithCommas(cost), StringComparison.Ordinal)
                .Replace("{1}", ScriptLocalization.Get(name), StringComparison.Ordinal),
            ScriptLocalization.Get("Script/Button_Okay"), true, () => ChargeFogUnlock(area, goal, payment, cost));
        PopupManager.Show(confirm, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// Runs once the dialog is confirmed. The charge comes first, and only when it succeeds is the
    /// goal marked, the panel closed and the area cleared; a failed charge ends at the toast.
    /// </summary>
    private void ChargeFogUnlock(Component_FogArea area, Goal goal, FogPayment payment, int cost)
    {
        bool paid;
        switch (payment)
        {
            case FogPayment.Score:
                Level? level = Game.Instance?.CurrentLevel;
                // Points belong to the current level and not to Currencies, so they are checked
                // and taken here. Having exactly the cost is enough, and no level counts as not
                // enough.
                paid = level != null && level.Points >= cost;
                if (paid)
                {
                    level!.UpdatePointsCount(-cost);
                }
                break;
            case FogPayment.Resource:
                CurrencyID currency = FogResourceCurrency(goal);
                // Charge is only tried when the amount is affordable, and its own result decides
                // too: false from either leads to the toast.
                paid = Currencies.CanAfford(currency, cost) && Currencies.Charge(currency, cost, EnumEconSpendType.UNLOCK);
                break;
            default:
                paid = Currencies.CanAfford(CurrencyID.Premium, cost) && Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.UNLOCK, objectName: "UNLOCK_FOG_PLUS");
                break;
        }
        if (!paid)
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/ResourceNotEnough"));
            return;
        }
        goal.PlusCompleted = true;
        FogGoalInfoPanelClicked();
        area.Unfog();
    }

    /// <summary>A rewarded video lowers the shown area's three costs; the buttons show the new ones.</summary>
    private void WatchFogUnlockVideo()
    {
        // Checked again at the press, as the panel may have lost its area or the video its
        // availability since the button was drawn.
        if (m_currentFogAreaForGoalPanel is not { FogGoal: { } } area || !QoAds.CanShowRewardedVideo)
        {
            return;
        }
        // The area travels with the request and comes back as data. The callback works from that
        // and not from the field, which may hold another area by the time the video ends.
        QoAds.ShowRewardedVideo(k_unlockVideoTag, area, (tag, data) =>
        {
            if (tag != k_unlockVideoTag || data is not Component_FogArea { FogGoal: { } goal } paid)
            {
                return;
            }
            goal.ReduceCost();
            // The reduction is kept whatever the panel shows now; only the redraw depends on the
            // same area still being open.
            if (FogGoalInfoPanelShowing && ReferenceEquals(m_currentFogAreaForGoalPanel, paid))
            {
                ShowFogUnlockCosts(goal);
            }
        });
    }

    // ---- premium land ----

    public bool PremiumLandPanelShowing => FogGoals_PremiumLand_InfoPanel is { ActiveSelf: true };

    /// <summary>The premium land's offer, unless it already shows; with a page-flip sound when it opens.</summary>
    public void TryShowPremiumLandFogGoalInfoPanel(bool isGoalComplete, string premiumLandId)
    {
        if (PremiumLand == null || PremiumLandPanelShowing)
        {
            return;
        }
        // The component decides whether the offer opens, and the sound follows only when it
        // reports true.
        if (PremiumLand.ShowForPremiumLandId(premiumLandId, isGoalComplete))
        {
            HudSound.Play("SFX_Bundle_PageFlipSound");
        }
    }

    public void ShowPremiumLand2TimedOffer(bool isGoalComplete) => TryShowPremiumLandFogGoalInfoPanel(isGoalComplete, k_premiumLandId2);

    public void HidePremiumLandPanel() => PremiumLand?.Hide();

    /// <summary>
    /// These clear the fog only; they take no payment, so they belong after a completed purchase.
    /// </summary>
    public void CompletePremiumLandPurchase() => UnfogPremium(m => m.GetPremiumFogArea());
    public void CompletePremiumLandPurchase2() => UnfogPremium(m => m.GetPremiumFogArea2());
    public void CompletePremiumLandPurchase3() => UnfogPremium(m => m.GetPremiumFogArea3());

    /// <summary>The premium fog area registered under an index clears (home areas only; an unknown index does nothing).</summary>
    public void CompletePremiumLandPurchaseAdd(int index) => UnfogPremium(m => m.PremiumFogAreas.GetValueOrDefault(index));

    /// <summary>
    /// The selector runs only once a fog map is known to exist, so the lambdas passed in need no
    /// null check of their own. A selector that returns null clears nothing.
    /// </summary>
    internal static void UnfogPremium(Func<FogMap, Component_FogArea?> which)
    {
        if (!Game.InAHomeArea || Board.Instance?.m_fogMap is not { } fogMap)
        {
            return;
        }
        which(fogMap)?.Unfog();
    }
}
