using Orrowin.board;
using Orrowin.economy.eggbank;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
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

    /// <summary>A tap on the area's indicator (its goal text over the fog), brought into view first.</summary>
    private void TapFog(Component_FogArea area)
    {
        System.Numerics.Vector2 at = area.IndicatorPosition + area.Offset;
        m_game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(at.X, at.Y));
        m_game.Frames(3);
        FogAreaIndicator indicator = m_game.Host.FindAll<FogAreaIndicator>().Single(i => ReferenceEquals(i.Area, area));
        Assert.True(indicator.Showing, "the indicator of fog group " + area.m_fogGroup + " shows");
        m_game.Tap(m_game.Camera.WorldToScreen(indicator.Transform.Position));
    }

    private void CloseDialogs()
    {
        for (int i = 0; i < 10 && PopupManager.ModalDialogs.Count > 0; i++)
        {
            m_game.Frames(20);
            // A plain dialog closes by its button, the gacha's screen by its close box.
            bool plain = m_game.Host.FindAll<Orrowin.Engine.Ui.UiWidget>().Any(w => w.SceneObject.Name == "BlueButton" && w.SceneObject.ActiveInHierarchy);
            m_game.Click(plain ? "BlueButton" : "CloseBox");
            m_game.Seconds(0.5);
        }
        Assert.Empty(PopupManager.ModalDialogs);
    }

    [Fact]
    public void Fog_taps_open_the_goal_panel_a_met_plus_goal_offers_its_costs_a_video_lowers_them_and_gems_clear_it()
    {
        BootDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        // A video service that has a video and pays it as soon as it is shown.
        QoAds.ReplaceService(new Orrowin.Game.Tests.services.ads.ScriptedAds { PayAtOnce = true });
        Component_FogArea plus = AreaOf(FogGoalTypeID.DragonPowerPlus);
        Goal goal = plus.FogGoal!;

        // Not met: the goal with its count, no costs; a second tap keeps the panel and its texts.
        TapFog(plus);
        Assert.True(Hud.FogGoalInfoPanelShowing);
        Assert.Equal((goal.Text, goal.CountLabelText), (Hud.FogGoals_GoalText!.Text, Hud.FogGoals_ObjectiveCount!.Text));
        Assert.False(Hud.FogGoals_UnlockContainer!.ActiveSelf);
        TapFog(plus);
        Assert.True(Hud.FogGoalInfoPanelShowing);

        // Met (the tester's dragon power reaches the goal's count) but not paid: the three costs, each with its currency.
        m_game.Click("FogGoals_InfoPanel");
        m_game.SetDragonPowerWithDebugTools(goal.TimesToComplete);
        Assert.True(goal.Complete);
        TapFog(plus);
        Assert.False(plus.Unfogged);
        Assert.True(Hud.FogGoals_UnlockContainer.ActiveSelf);
        Assert.StartsWith(Globals.FormatWithCommas(goal.CostPremium) + "\n", Hud.FogGoals_PayPremium!.Text);
        int before = goal.CostPremium;
        m_game.Frames(2);
        m_game.Click("FogGoals_WatchVideo");
        Assert.Equal([InLevel_UIEventHandler.k_unlockVideoTag], QoAds.ShownTags);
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

        // A premium land: its offer, bought only once its goal is met. The purchase goes to the store; until the
        // store delivers, the land stays fogged and unowned (the panel sets nothing itself).
        m_game.Seconds(0.5);
        Component_FogArea land = AreaOf(FogGoalTypeID.PremiumLand);
        Goal landGoal = land.FogGoal!;
        TapFog(land);
        Assert.True(Hud.PremiumLandPanelShowing);
        Assert.Equal(landGoal.Complete, Hud.PremiumLand_PurchaseButton!.Interactable);
        if (!landGoal.Complete)
        {
            m_game.Frames(2);
            m_game.Click("PremiumLand_PurchaseButton");
            Assert.True(Hud.PremiumLandPanelShowing);
            // A tap on the panel away from its button closes it.
            m_game.Click("FogGoals_PremiumLand_InfoPanel");
            Assert.False(Hud.PremiumLandPanelShowing);
            m_game.SetDragonPowerWithDebugTools(landGoal.TimesToComplete);
            TapFog(land);
        }
        Assert.True(Hud.PremiumLand_PurchaseButton.Interactable);
        m_game.Frames(2);
        m_game.Click("PremiumLand_PurchaseButton");
        Assert.False(Hud.PremiumLandPanelShowing);
        Assert.False(ShopSaveManager.DidPurchasePremiumLand);
        Assert.False(land.Unfogged);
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
        HudLiveEvent.Source = () => live;
        m_game.Seconds(1.05);
        Assert.Equal((true, true, false), (Hud._isEvent, Hud.UberShopButton!.SceneObject.ActiveSelf, Hud.GachaButton!.SceneObject.ActiveSelf));
        Assert.Empty(Hud.EventDialogsShown);

        // Unlocked during play, the gacha opens by itself; one healed cell later than load the timed offer would,
        // but the faked event has no offer on sale at the store, so none opens (the offer's own tests buy one).
        live.GachaUnlockThreshold = healed - 1;
        live.OfferNotificationThreshold = healed - m_game.Board.GetInitialHealedCellCount();
        m_game.Seconds(1.05);
        Assert.Equal(new[] { "ModalGachaShop" }, Hud.EventDialogsShown);
        m_game.Seconds(1.05);
        Assert.Equal(new[] { "ModalGachaShop" }, Hud.EventDialogsShown);
        Assert.True(live.OfferShown);
        CloseDialogs();

        // Popups one a second, none while a dialog shows: the up-sell before the promotion (without an over
        // event's record the up-sell has nothing to offer and opens nothing).
        live.UpsellDue = live.PromotionDue = true;
        int shown = Hud.EventDialogsShown.Count;
        m_game.Seconds(2.1);
        Assert.False(live.UpsellDue);
        Assert.Equal(["ModalDialog_LiveEvent"], Hud.EventDialogsShown.Skip(shown));
        m_game.Seconds(2.1);
        Assert.Equal(["ModalDialog_LiveEvent"], Hud.EventDialogsShown.Skip(shown));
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

    [Fact]
    public void The_camps_dragon_book_egg_bank_and_load_screen()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        // The book's button waits for a dragon power of 5 in the camp: 4 is not enough.
        while (Orrowin.objects.DrawnObject.TotalDragonPower < 4)
        {
            Orrowin.objects.DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", new System.Numerics.Vector2(0f, 0f), false, Orrowin.objects.CreateReason.Merge);
            m_game.Frames(3);
        }
        Hud.RefreshDragonBookButton();
        Assert.Equal(4, Orrowin.objects.DrawnObject.TotalDragonPower);
        Assert.False(Hud.Obj_DragonBookButton!.SceneObject.ActiveSelf);
        // A hatch that brings the power past 4 shows it at once, with its count.
        Orrowin.objects.DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", new System.Numerics.Vector2(0f, 0f), false, Orrowin.objects.CreateReason.Merge);
        m_game.Frames(3);
        Assert.True(Hud.Obj_DragonBookButton.SceneObject.ActiveSelf);
        Assert.Equal("1", Hud.Label_DragonBook_PipCount!.Text);
        m_game.Click("HUD_DragonBookButton");
        m_game.Seconds(0.5);
        Orrowin.liveops.dragonbook.DragonBookView book = m_game.Host.FindFirst<Orrowin.liveops.dragonbook.DragonBookView>()!;
        Assert.Equal(Orrowin.liveops.dragonbook.GameData.breeds.Length, book.GetTabs().Length);
        m_game.Click(Orrowin.liveops.dragonbook.DragonBookView.k_closeButtonName);
        m_game.Seconds(0.5);
        Assert.Empty(PopupManager.ModalDialogs);

        // This edition keeps the egg bank switched off: with eggs in the bank, neither its button nor its dialog shows.
        Assert.False(QoEggBankManager.IsFeatureActive());
        QoEggBankManager.AddEgg(true);
        Hud.EggBankOnLevelReady();
        Assert.False(Hud.Egg_Bank!.SceneObject.ActiveSelf);
        Hud.ShowEggBank();
        Assert.False(Hud.EggBankShowing);
        Assert.Null(InLevel_UIEventHandler.EggBankButtonTarget());

        // The world-map button puts the load screen up while the map loads.
        InLevel_UIEventHandler hud = Hud;
        hud.Event_WorldMapButtonClicked();
        Assert.True(hud.LoadTransitionShowing);
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/Loading_WorldMap"), hud.LoadTransitionLabel!.Text);
        Assert.Equal(0f, hud.LoadTransitionProgressBar!.FillAmount);
    }

    [Fact]
    public void The_guide_tells_an_away_levels_goal_once_and_her_bubble_goes_after_six_seconds()
    {
        Boot();
        m_game.ToLevel("Level_Start_2");
        LevelData data = LevelDataManager.LevelData["Level_Start_2"];
        QoRuzaHud guide = Hud.ruzaHud!;
        string name = Orrowin.data.MatchObjectDefinition.Definitions[data.LevelCompletion_PrefabName].Name;
        Assert.Single(guide.Said);
        Assert.Contains(name, guide.Said[0]);
        Assert.True(guide.BubbleShowing && Hud.didShowRuzaHudQuestDialog);
        // The start tip's end does not say it again; the bubble goes by itself.
        Hud.OnTomeTipFinish();
        Assert.Single(guide.Said);
        m_game.Seconds(QoRuzaHud.k_bubbleSeconds + 0.1);
        Assert.False(guide.BubbleShowing);
    }

    [Theory]
    [InlineData(90061, "1d 1h")]
    [InlineData(3900, "1h 5m")]
    [InlineData(125, "2m 5s")]
    [InlineData(9.2, "10s")]
    public void The_event_time_format_picks_its_two_largest_units(double seconds, string expected) =>
        Assert.Equal(expected, InLevel_UIEventHandler.FormatEventTime(TimeSpan.FromSeconds(seconds)));
}
