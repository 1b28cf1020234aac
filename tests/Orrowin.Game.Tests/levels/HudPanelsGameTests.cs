using Orrowin.board;
using Orrowin.economy;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>The panels and routines of the display in the booted camp: fog and premium-land panels, the live-event routines, the land offer.</summary>
public sealed class HudPanelsGameTests : RealContentGameTestBase
{
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private Component_FogArea AreaOf(FogGoalTypeID type) => m_game.Board.m_fogMap!.FogAreas.Values.First(a => a.GoalType == type && a.FogGoal != null && !a.Unfogged);

    private void CloseDialogs()
    {
        for (int i = 0; i < 10 && PopupManager.ModalDialogs.Count > 0; i++)
        {
            m_game.Frames(20);
            m_game.Click("BlueButton");
            m_game.Seconds(0.5);
        }
        Assert.Empty(PopupManager.ModalDialogs);
    }

    [Fact]
    public void Fog_taps_open_the_goal_panel_a_met_plus_goal_offers_its_costs_a_video_lowers_them_and_gems_clear_it()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        Component_FogArea plus = AreaOf(FogGoalTypeID.DragonPowerPlus);
        Goal goal = plus.FogGoal!;

        // Not met: the goal with its count, no costs; a second tap keeps the panel and its texts.
        plus.Tapped();
        Assert.True(Hud.FogGoalInfoPanelShowing);
        Assert.Equal((goal.Text, goal.CountLabelText), (Hud.FogGoals_GoalText!.Text, Hud.FogGoals_ObjectiveCount!.Text));
        Assert.False(Hud.FogGoals_UnlockContainer!.ActiveSelf);
        plus.Tapped();
        Assert.True(Hud.FogGoalInfoPanelShowing);

        // Met but not paid: the three costs, each with its currency.
        goal.Skip();
        plus.Tapped();
        Assert.False(plus.Unfogged);
        Assert.True(Hud.FogGoals_UnlockContainer.ActiveSelf);
        Assert.StartsWith(Globals.FormatWithCommas(goal.CostPremium) + "\n", Hud.FogGoals_PayPremium!.Text);
        int before = goal.CostPremium;
        QoAds.Player = static (tag, done) => done(tag, true);
        m_game.Frames(2);
        m_game.Click("FogGoals_WatchVideo");
        Assert.True(goal.CostPremium < before);
        Assert.StartsWith(Globals.FormatWithCommas(goal.CostPremium) + "\n", Hud.FogGoals_PayPremium.Text);

        // Gems after the confirmation: charged, paid and clearing.
        int gems = Currencies.Premium;
        int cost = goal.CostPremium;
        m_game.Frames(2);
        m_game.Click("FogGoals_PayPremium");
        m_game.Frames(2);
        Assert.False(plus.Unfogged);
        m_game.Frames(20);
        m_game.Click("BlueButton");
        Assert.Equal((gems - cost, true, true), (Currencies.Premium, goal.PlusCompleted, plus.Unfogged));
        Assert.False(Hud.FogGoalInfoPanelShowing);

        // A premium land: its offer, bought only once its goal is met; the purchase clears it.
        m_game.Seconds(0.5);
        Component_FogArea land = AreaOf(FogGoalTypeID.PremiumLand);
        string? bought = null;
        InLevel_UIEventHandler.PurchasePremiumLand = id => (bought = id) != null;
        Goal landGoal = land.FogGoal!;
        land.Tapped();
        Assert.True(Hud.PremiumLandPanelShowing);
        Assert.Equal(landGoal.Complete, Hud.PremiumLand_PurchaseButton!.Interactable);
        if (!landGoal.Complete)
        {
            m_game.Frames(2);
            m_game.Click("PremiumLand_PurchaseButton");
            Assert.Null(bought);
            Hud.HidePremiumLandPanel();
            landGoal.Skip();
            land.Tapped();
        }
        Assert.True(Hud.PremiumLand_PurchaseButton.Interactable);
        m_game.Frames(2);
        m_game.Click("PremiumLand_PurchaseButton");
        Assert.Equal(InLevel_UIEventHandler.k_premiumLandId1, bought);
        Assert.True(ShopSaveManager.DidPurchasePremiumLand);
        Assert.True(land.Unfogged);
    }

    [Fact]
    public void A_faked_live_event_unlocks_by_healed_cells_shows_its_popups_and_its_end_once_and_the_land_offer_counts_down()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Seconds(1.05);
        // No live event: nothing of the event shows.
        Assert.False(Hud.EventProgressBar!.ActiveSelf || Hud.GachaButton!.SceneObject.ActiveSelf);
        Assert.Empty(Hud.EventDialogsShown);

        int healed = m_game.Board.GetHealedCellCount();
        // Strictly more than the threshold unlocks: the shop at healed − 1, the gacha not at healed; the first check opens no dialog.
        var live = new HudLiveEvent { PlayerInEventLevel = true, Title = "Frost", HasGacha = true, ShopUnlockThreshold = healed - 1, GachaUnlockThreshold = healed, HasTimedOffer = true, OfferNotificationThreshold = 1 };
        HudLiveEvent.Current = live;
        m_game.Seconds(1.05);
        Assert.Equal((true, true, false), (Hud._isEvent, Hud.UberShopButton!.SceneObject.ActiveSelf, Hud.GachaButton!.SceneObject.ActiveSelf));
        Assert.Empty(Hud.EventDialogsShown);

        // Unlocked during play, the gacha opens by itself; one healed cell later than load, the timed offer.
        live.GachaUnlockThreshold = healed - 1;
        live.OfferNotificationThreshold = healed - m_game.Board.GetInitialHealedCellCount();
        m_game.Seconds(1.05);
        Assert.Equal(new[] { "ModalGachaShop" }, Hud.EventDialogsShown);
        m_game.Seconds(1.05);
        Assert.Equal(new[] { "ModalGachaShop", "ModalTimedOffer" }, Hud.EventDialogsShown);
        CloseDialogs();

        // Popups one a second, none while a dialog shows: the up-sell before the promotion.
        live.UpsellDue = live.PromotionDue = true;
        m_game.Seconds(1.05);
        Assert.Equal("EventEndReward_UPSELL", Hud.EventDialogsShown[^1]);
        m_game.Seconds(2.1);
        Assert.Equal("EventEndReward_UPSELL", Hud.EventDialogsShown[^1]);
        CloseDialogs();
        m_game.Seconds(1.05);
        Assert.Equal("ModalDialog_LiveEvent", Hud.EventDialogsShown[^1]);
        Assert.True(Orrowin.shell.Game.TriggeredEventEntryPopup);
        CloseDialogs();

        // The event ends: one event-over dialog, and the camp's layout is back.
        live.State = LiveEventStateID.Finished;
        m_game.Seconds(3.1);
        Assert.Single(Hud.EventDialogsShown, d => d == "EventOver");
        Assert.Equal((false, true), (Hud._isEvent, Hud.Obj_ChalicesEnergy!.ActiveSelf));
        CloseDialogs();

        // The land offer shows while the "XMas" map is open, with its time, and goes when it closes.
        TimeSpan left = new(1, 5, 0);
        InLevel_UIEventHandler.EventMapTimeLeft = map => map == InLevel_UIEventHandler.k_xmasMapName ? left : TimeSpan.Zero;
        m_game.Seconds(1.05);
        Assert.Equal((true, "1h 5m"), (Hud.Land2TimedOfferButton!.SceneObject.ActiveSelf, Hud.Land2TimedOfferLabel!.Text));
        left = TimeSpan.Zero;
        m_game.Seconds(1.05);
        Assert.False(Hud.Land2TimedOfferButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(90061, "1d 1h")]
    [InlineData(3900, "1h 5m")]
    [InlineData(125, "2m 5s")]
    [InlineData(9.2, "10s")]
    public void The_event_time_format_picks_its_two_largest_units(double seconds, string expected) =>
        Assert.Equal(expected, InLevel_UIEventHandler.FormatEventTime(TimeSpan.FromSeconds(seconds)));
}
