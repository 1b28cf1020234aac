/*
 * Plays the whole game through a GameDriver to check the meters that stand over board objects and
 * the heads-up buttons with their handlers. Each test starts its own game, goes to the camp, acts
 * by taps, clicks, drops or direct handler calls, and lets frames run before it looks at the
 * result. The meter tests also move the game's clock, so texts and lifetimes are checked without
 * real waiting. The button tests listen to captured analytics events, the ad placement list and
 * the log, and compare only what was added after a point they noted themselves.
 */
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.services.ads;
using Orrowin.services.analytics;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The in-world meters over their owners and the main heads-up buttons' handlers, through the whole game.</summary>
public sealed class InWorldWidgetsDriverTests
{
    /// <summary>
    /// Needs a can that already stands on the board: the drop goes to the anchor of its meta cell,
    /// and a can without one would throw here.
    /// </summary>
    private static void DropInto(GameDriver game, DrawnObject obj, DrawnObject can) => CampPlacement.DragInView(game, obj, can.m_metaCell!.Anchor!);

    [Fact]
    public void A_digesting_trash_can_shows_its_meter_over_it_on_a_tap_and_hides_it_on_the_next()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // With their autonomy off, the monsters do not act by themselves on the objects this test
        // drops and taps.
        Monster.Cheat_AllAutonomyOn = false;
        DrawnObject canObject = CampPlacement.Build(game, "build_trashcan");
        game.Frame();
        Component_TrashCan can = Component_TrashCan.Of(canObject)!;
        DropInto(game, CampPlacement.Own(game, "Stone_1_Root"), canObject);
        game.Frames(30);
        // The drop alone only raises a dialog; its button has to be pressed and the dialog gone
        // before the can is checked for digesting.
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone");
        Assert.True(can.IsDigesting);

        game.Tap(game.ScreenOf(canObject));
        game.Frames(2);
        Component_WUI_InWorld_Adapter widget = Component_WUI_InWorld_Adapter.Shown(Component_TrashCan.k_meterTemplate)!;
        Assert.Same(canObject, widget.Target);
        Assert.Same(Board.InWorldUIRoot, widget.SceneObject.Parent);
        Component_ProgressMeter meter = widget.Meter!;
        Assert.Same(meter, can.Meter);
        // The expected text is worked out from the can's end time at this moment, so the check
        // holds however many frames the steps before it took.
        Assert.Equal(Orrowin.foundation.time.Timer.GetDisplayString(can.EndTime - Component_TrashCan.NowUnix(), false), meter.TimeText);
        Assert.NotNull(can.TakeBackButton);

        // Over its owner, and with it when the owner moves.
        System.Numerics.Vector3 root = canObject.Root!.Transform.Position;
        Assert.Equal(root.X, meter.SceneObject.Transform.Position.X, 3);
        Assert.True(meter.SceneObject.Transform.Position.Y > root.Y);
        // Only the transform is shifted, not the cell, so the meter has to follow the drawn
        // position; one frame is enough for it to catch up. The position is put back before the
        // next tap is aimed at the can.
        canObject.Root.Transform.Position = root + new System.Numerics.Vector3(0.5f, 0.25f, 0f);
        game.Frames(1);
        Assert.Equal(root.X + 0.5f, meter.SceneObject.Transform.Position.X, 3);
        canObject.Root.Transform.Position = root;

        // The time moves on: the text follows the clock.
        game.Clock.Advance(61);
        game.Frames(2);
        Assert.Equal(Orrowin.foundation.time.Timer.GetDisplayString(can.EndTime - Component_TrashCan.NowUnix(), false), meter.TimeText);

        game.Tap(game.ScreenOf(canObject));
        game.Frames(2);
        // Hiding is checked from three sides: no shown widget of the template, an inactive scene
        // object and a can that has let go of its meter. The scene object is only expected to be
        // inactive, while the gift pack's meter below must be destroyed.
        Assert.Null(Component_WUI_InWorld_Adapter.Shown(Component_TrashCan.k_meterTemplate));
        Assert.False(meter.SceneObject.ActiveSelf);
        Assert.Null(can.Meter);
    }

    [Fact]
    public void A_gift_packs_countdown_meter_stands_over_it_and_goes_when_its_life_is_over()
    {
        // Two packs (which come with bought offers) made with the tester's debug panel.
        using GameDriver game = GameDriver.StartDebug();
        CampPlacement.InCamp(game);
        List<DrawnObject> packs = game.SpawnWithDebugTools("GiftPack_1", 2);
        DrawnObject pack = packs[0];
        game.Frames(2);
        Component_GiftPackTimer timer = Component_GiftPackTimer.Of(pack)!;
        Component_ProgressMeter meter = timer.Widget!;
        Assert.Same(Board.InWorldUIRoot, meter.SceneObject.Parent);
        // This end state is what the last part of the test relies on: the meter is to be destroyed
        // when the countdown ends.
        Assert.Equal(TimeDownEndStateID.KillMeter, timer.Countdown!.m_endState);
        Assert.Same(pack, meter.SceneObject.GetComponent<Component_WUI_InWorld_Adapter>()!.Target);
        Assert.Equal(600f, timer.Countdown.m_duration);
        // The life is 600 seconds, so the text starts at 10m 0s; the alternatives allow for the
        // second or two that the spawning and the frames may use up.
        Assert.Matches("^(10m 0s|9m 5[89]s)$", meter.TimeText);

        // The second gift pack has a meter of its own.
        Assert.NotSame(meter, Component_GiftPackTimer.Of(packs[1])!.Widget);
        Assert.True(meter.SceneObject.ActiveSelf);

        // About 301.5 of the 600 seconds are then gone, leaving 298.5, or 0.4975 of the whole. The
        // range 0.48 to 0.51 stands for 288 to 306 seconds.
        game.Clock.Advance(300);
        game.Seconds(1.5);
        Assert.InRange(meter.Value, 0.48f, 0.51f);
        Assert.Matches("^(5m 0s|4m 5[789]s)$", meter.TimeText);

        // Together with the 300 and 1.5 seconds before, this makes 602.5, just past the life of
        // 600.
        game.Clock.Advance(301);
        game.Until(() => pack.IsDestroyed, "the gift pack gone", 60 * 5);
        game.Frames(2);
        Assert.True(meter.SceneObject.IsDestroyed);
        Assert.Null(timer.Widget);
    }

    [Fact]
    public void The_heads_up_buttons_press_through_their_handlers_and_each_opening_sends_its_event_once()
    {
        // The capture joins before the boot, but the funnel list is filled only from the
        // subscription below, so store events sent on the way into the camp do not count.
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        CampPlacement.InCamp(game);
        var funnel = new List<(string Store, string Step, string Screen)>();
        analytics.Tracked += e =>
        {
            if (e.Name == "store_funnel")
            {
                funnel.Add((e["store_type"], e["type"], e["screen"]));
            }
        };

        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName);
        game.Frames(5);
        Assert.True(Orrowin.economy.shops.Component_WUI_BuildMenu.Current!.PanelOpen);
        Assert.Equal([("build_shop", "storeOpen", "in_game")], funnel);
        // Closing it opens no store.
        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName);
        game.Frames(5);
        Assert.False(Orrowin.economy.shops.Component_WUI_BuildMenu.Current!.PanelOpen);
        // The list is never cleared, so still holding a single entry proves that closing the panel
        // sent no second event.
        Assert.Single(funnel);

        // The shop button asks for the interstitial at placement 3 first, then opens the shop.
        int opened = Orrowin.levels.hud.InLevel_UIEventHandler.Current!.ShopOpenCount;
        // Placements asked for earlier stay in the list; skipping this many leaves just those the
        // click caused.
        int asked = QoAds.InsertAdPlacements.Count;
        game.Click("HUD_ShopButton");
        game.Frames(10);
        Assert.Equal([Component_UIButtonEventHandler.k_uberShopInterstitialPlacement], QoAds.InsertAdPlacements.Skip(asked));
        Assert.Equal(opened + 1, Orrowin.levels.hud.InLevel_UIEventHandler.Current!.ShopOpenCount);
        // This click adds nothing to the funnel, unlike the direct ShopButton_Pressed call in the
        // next test, which reports a "shop" entry.
        Assert.Single(funnel);
        // The shop is closed and given time to go before the next heads-up button is clicked.
        Orrowin.levels.hud.InLevel_UIEventHandler.Current!.UberShop!.CloseShopClicked();
        game.Frames(30);

        // Dragons enough for the dragon book's button.
        CampPlacement.Dragons(game, 3);
        game.Frames(2);
        int before = analytics.Named(QoAnalyticsHelper.k_uiEvent).Count;
        game.Click("HUD_DragonBookButton");
        game.Frames(10);
        var ui = analytics.Named(QoAnalyticsHelper.k_uiEvent).Skip(before).ToList();
        Assert.Equal([("InGame", "DragonBook")], ui.Select(e => (e["screen"], e["type"])));
        Assert.Equal(Orrowin.liveops.dragonbook.DragonBookView.k_prefabName, PopupManager.CurrentDefinition?.PrefabName);
    }

    [Fact]
    public void The_handlers_name_their_screens_and_the_retired_boosters_only_say_so()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = analytics.Join });
        CampPlacement.InCamp(game);
        var funnel = new List<(string Store, string Screen)>();
        analytics.Tracked += e =>
        {
            if (e.Name == "store_funnel")
            {
                funnel.Add((e["store_type"], e["screen"]));
            }
        };
        Component_UIButtonEventHandler handler = Orrowin.levels.hud.InLevel_UIEventHandler.Current!.ButtonHandler;
        int logFrom = game.Log.Count;
        // The handlers are called directly, without clicking a button. Their order matters: the
        // funnel is compared in sequence, and the gacha call comes last because its dialog must be
        // the current one at the end.
        game.Do(() =>
        {
            handler.BoosterShovel_Pressed();
            handler.BoosterBomb_Pressed();
            handler.BoosterSwapper_Pressed();
            handler.Land2TimedOffer_Pressed();
            handler.ShopButton_Pressed();
            handler.EggShopButton_Pressed();
            handler.GachaButton_Pressed();
        });
        game.Frames(2);
        var log = game.Log.Skip(logFrom).ToList();
        // Seven handlers ran, but exactly three errors may start with the deprecated text; one
        // more or one fewer fails the test.
        Assert.Equal(3, log.Count(l => l.Level == EngineLogLevel.Error && l.Text.StartsWith(Component_UIButtonEventHandler.k_deprecated, StringComparison.Ordinal)));
        Assert.Contains(log, l => l.Text.Contains("Gacha button pressed", StringComparison.Ordinal));
        Assert.Equal([("shop", "in_game"), ("egg_shop", "in_game"), ("gacha", "event")], funnel);
        Assert.Equal(Orrowin.liveops.QoGachaManager.k_templateName, PopupManager.CurrentDefinition?.PrefabName);
    }
}
