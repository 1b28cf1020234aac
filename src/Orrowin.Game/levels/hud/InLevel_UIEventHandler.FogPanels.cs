using System.Numerics;
using Orrowin.board;
using Orrowin.economy;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The fog's panels on the display (their own type, answered for here under their names) and the board's
// request for them when a fog area is tapped.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The fog goal's panel and the premium land's offer.</summary>
    public HUD_FogPanels FogPanels { get; }

    public const string k_unlockVideoTag = HUD_FogPanels.k_unlockVideoTag;
    public const string k_premiumLandId1 = HUD_FogPanels.k_premiumLandId1;
    public const string k_premiumLandId2 = HUD_FogPanels.k_premiumLandId2;
    public const string k_premiumLandId3 = HUD_FogPanels.k_premiumLandId3;

    public SceneObject? FogGoals_InfoPanel => FogPanels.FogGoals_InfoPanel;
    public UiLabel? FogGoals_GoalText => FogPanels.FogGoals_GoalText;
    public UiLabel? FogGoals_ObjectiveCount => FogPanels.FogGoals_ObjectiveCount;
    public SceneObject? FogGoals_UnlockContainer => FogPanels.FogGoals_UnlockContainer;
    public UiButton? FogGoals_PayResource => FogPanels.FogGoals_PayResource;
    public UiButton? FogGoals_PayScore => FogPanels.FogGoals_PayScore;
    public UiButton? FogGoals_PayPremium => FogPanels.FogGoals_PayPremium;
    public UiButton? FogGoals_WatchVideo => FogPanels.FogGoals_WatchVideo;
    public SceneObject? FogGoals_PremiumLand_InfoPanel => FogPanels.FogGoals_PremiumLand_InfoPanel;
    public UiLabel? PremiumLand_Title => FogPanels.PremiumLand_Title;
    public UiLabel? PremiumLand_Description => FogPanels.PremiumLand_Description;
    public UiLabel? PremiumLand_Price => FogPanels.PremiumLand_Price;
    public UiLabel? PremiumLand_Discount => FogPanels.PremiumLand_Discount;
    public UiButton? PremiumLand_PurchaseButton => FogPanels.PremiumLand_PurchaseButton;
    public Component_WUI_PremiumLand? PremiumLand => FogPanels.PremiumLand;

    /// <summary>The fog area the panel shows.</summary>
    public Component_FogArea? m_currentFogAreaForGoalPanel { get => FogPanels.m_currentFogAreaForGoalPanel; set => FogPanels.m_currentFogAreaForGoalPanel = value; }

    public string ShownPremiumLandId => FogPanels.ShownPremiumLandId;

    private void BuildFogPanels(GameHost host, SceneObject root) => FogPanels.Build(host, root);

    public bool FogGoalInfoPanelShowing => FogPanels.FogGoalInfoPanelShowing;

    public void TryShowFogGoalInfoPanel(Component_FogArea fogArea) => FogPanels.TryShowFogGoalInfoPanel(fogArea);

    public void FogGoalInfoPanelClicked() => FogPanels.FogGoalInfoPanelClicked();

    public bool PremiumLandPanelShowing => FogPanels.PremiumLandPanelShowing;

    public void TryShowPremiumLandFogGoalInfoPanel(bool isGoalComplete, string premiumLandId) => FogPanels.TryShowPremiumLandFogGoalInfoPanel(isGoalComplete, premiumLandId);

    public void ShowPremiumLand2TimedOffer(bool isGoalComplete) => FogPanels.ShowPremiumLand2TimedOffer(isGoalComplete);

    public void HidePremiumLandPanel() => FogPanels.HidePremiumLandPanel();

    public void CompletePremiumLandPurchase() => FogPanels.CompletePremiumLandPurchase();

    public void CompletePremiumLandPurchase2() => FogPanels.CompletePremiumLandPurchase2();

    public void CompletePremiumLandPurchase3() => FogPanels.CompletePremiumLandPurchase3();

    /// <summary>The premium fog area registered under an index clears (home areas only; an unknown index does nothing).</summary>
    public void CompletePremiumLandPurchaseAdd(int index) => FogPanels.CompletePremiumLandPurchaseAdd(index);

    /// <summary>
    /// The fog tap's panel request, for the board: premium land to its offer, other goals to the goal panel; with
    /// no display in the scene the request is only logged.
    /// </summary>
    public static void FogInfoPanelRequested(Component_FogArea area, bool complete)
    {
        if (Current is not { } hud)
        {
            Component_FogArea.DefaultInfoPanel(area, complete);
            return;
        }
        string? premium = area.GoalType switch
        {
            FogGoalTypeID.PremiumLand => HUD_FogPanels.k_premiumLandId1,
            FogGoalTypeID.PremiumLand2 => HUD_FogPanels.k_premiumLandId2,
            FogGoalTypeID.PremiumLand3 => HUD_FogPanels.k_premiumLandId3,
            _ => area.FogGoal is { isPremiumAdd: true } g ? "premium_land_" + g.PremiumID.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
        };
        // An owned land is not offered again: its goal panel tells what is left to open it.
        if (premium != null && !Component_WUI_PremiumLand.Owned(premium))
        {
            hud.FogPanels.TryShowPremiumLandFogGoalInfoPanel(complete, premium);
        }
        else
        {
            hud.FogPanels.TryShowFogGoalInfoPanel(area);
        }
    }
}
