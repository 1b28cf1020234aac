/*
 * Boots the real game in a chosen window, drives it by clicks, keys and frame steps, and measures
 * the widgets that come up. The tablet test is one long session: world map, camp, dragon book,
 * shop, then build menu. Each step closes what it opened before the next begins, so the order of
 * the steps matters. OpenDialog finds a dialog's rectangle, AssertInside holds it to the screen,
 * and AssertNone reports text or widget problems. The wide test repeats a few of these
 * measurements in the default window and expects the opposite answers.
 */
using System.Numerics;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.save.storage.cloud;
using Orrowin.ui;
using Orrowin.ui.widgets;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The main dialogs in a 1024 × 768 window, whose 960-wide screen takes the tablet layout: each opens inside the
/// screen with its texts readable; the camp's head toggle stays clear of the shorter currency bars; and the
/// fitters that act in the tablet layout only stay idle in a 16:9 window.
/// </summary>
public sealed class TabletLayoutDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// 1024 / 768 is 4:3, the shape Aspect4x3 must report. Rectangles are compared with
    /// GuiManager.ScreenSize, not with these window pixels.
    /// </summary>
    private static readonly Vector2 k_tablet = new(1024f, 768f);

    private static void AssertNone(string screen, List<string> problems) =>
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));

    /// <summary>The open dialog's panel (the top one of the dialog panel), which must lie inside the screen.</summary>
    private static Rect OpenDialog(GameDriver game, string name)
    {
        // Single makes the lookup an assertion too: it throws if no active panel of that name sits
        // directly under the modal panel, or if two do.
        UiWidget panel = game.Host.FindAll<UiWidget>().Single(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy
            && w.SceneObject.Parent == UIPanelManager.Instance!.ModalPanel);
        return panel.ScreenRect;
    }

    /// <summary>
    /// The edges count as inside, so a panel that exactly fills the screen passes.
    /// </summary>
    private static void AssertInside(string what, Rect r)
    {
        Vector2 screen = GuiManager.ScreenSize;
        Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= screen.X && r.YMax <= screen.Y, what + " at " + r + " leaves the " + screen + " screen");
    }

    /// <summary>
    /// Expects the settings button to be clickable and leaves no dialog open, so it can run on the
    /// world map and again in the camp.
    /// </summary>
    private static void OpenSettingsAndCheck(GameDriver game, string where)
    {
        game.Click("SettingsButton");
        game.Frames(30);
        Assert.Equal(Modal_Settings.k_templateName, PopupManager.CurrentDefinition?.PrefabName);
        Rect settings = OpenDialog(game, Modal_Settings.k_templateName);
        AssertInside("the settings on the " + where, settings);
        // The tablet width is what shows that the fitter acted; the wide window test expects
        // k_settingsSize instead.
        Assert.Equal(SaveDialogTemplates.k_settingsTabletSize.X, settings.Width);
        AssertNone("settings on the " + where, ScreenTextLayout.Problems(game.Host));
        game.Click("Close");
        game.Frames(30);
        Assert.Null(PopupManager.CurrentDefinition);
    }

    [Fact]
    public void In_a_tablet_window_the_main_dialogs_open_inside_the_screen_and_read_clearly()
    {
        GameDriver game = Boot(new GameDriverOptions { Window = k_tablet });
        game.UntilWorldMap();
        game.Frames(30);
        // Without the tablet layout, the measurements below would be testing the wrong case.
        Assert.True(GuiManager.Aspect4x3);

        // The level panel keeps its shape in the tablet layout and leaves the map readable.
        Component_WUI_LevelInfoPanel panel = WorldMapManager.Instance!.LevelInfoPanelScript!;
        panel.ShowForLevel("Level_Start_1", 0);
        game.Frames(5);
        UiWidget box = game.Host.FindAll<UiWidget>().Single(w => w.SceneObject.Name == "LevelInfoContainer" && w.SceneObject.ActiveInHierarchy);
        // The adapter is enabled, yet the size must still equal the panel's own constants: the
        // fitter may act but must not change the shape.
        Assert.True(box.SceneObject.GetComponent<UIAdapter>()!.Enabled);
        Assert.Equal(new Vector2(Component_WUI_LevelInfoPanel.k_width, Component_WUI_LevelInfoPanel.k_height), new Vector2(box.ScreenRect.Width, box.ScreenRect.Height));
        AssertInside("the level panel", box.ScreenRect);
        AssertNone("world map with the level panel", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        game.Click("CloseButton");
        game.Frames(30);
        OpenSettingsAndCheck(game, "world map");

        game.ToCamp();
        game.Frames(30);
        // The head toggle stands below the points, clear of the row of currency bars.
        Rect head = game.Host.FindAll<UiButton>().First(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name == Orrowin.ui.dialogs.Component_HeadPanel.k_toggleShowName).ScreenRect;
        Assert.All(HUD_CurrencyBars.Instance!.Bars.Values, bar =>
        {
            Rect r = bar.SceneObject.GetComponent<UiPanel>()!.ScreenRect;
            // Two rectangles overlap when their spans cross on both axes. The comparisons are
            // strict, so a bar from 150 to 200 beside a head ending at 150 only touches it and
            // passes.
            Assert.False(r.X < head.XMax && head.X < r.XMax && r.Y < head.YMax && head.Y < r.YMax, bar.m_currencyType + " bar covers the head toggle");
        });
        AssertNone("camp", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        OpenSettingsAndCheck(game, "camp");

        InLevel_UIEventHandler.Current!.ShowDragonBook();
        game.Frames(30);
        AssertInside("the dragon book", OpenDialog(game, Orrowin.liveops.dragonbook.DragonBookView.k_prefabName));
        AssertNone("dragon book", ScreenTextLayout.Problems(game.Host));
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(30);

        game.Click("HUD_ShopButton");
        game.Frames(10);
        AssertNone("shop", ScreenTextLayout.Problems(game.Host));
        AssertNone("shop", ScreenTextLayout.WidgetProblems(game.Host));
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Frames(20);

        game.Click(Component_WUI_BuildMenu.k_buttonName);
        game.Frames(10);
        Assert.True(Component_WUI_BuildMenu.Current!.PanelOpen);
        AssertNone("build menu", ScreenTextLayout.Problems(game.Host));
        // Where the narrower screen puts the panel over the settings button, the panel is drawn over it.
        Rect settingsButton = game.Host.FindAll<UiButton>().Single(b => b.SceneObject.Name == "SettingsButton" && b.SceneObject.ActiveInHierarchy).ScreenRect;
        UiPanel back = game.Host.FindAll<UiPanel>().Single(p => p.SceneObject.Name == Component_WUI_BuildMenu.k_backgroundName && p.SceneObject.ActiveInHierarchy);
        // Shows that the panel reaches the button's corner of the screen, which is what gives the
        // sort order comparison below its meaning.
        Assert.True(back.ScreenRect.X < settingsButton.XMax && back.ScreenRect.Y < settingsButton.YMax);
        Assert.True(back.Canvas!.SortOrder > game.Host.FindAll<UiButton>().Single(b => b.SceneObject.Name == "SettingsButton" && b.SceneObject.ActiveInHierarchy).Canvas!.SortOrder,
            "the settings button is drawn over the build menu");
    }

    [Fact]
    public void In_a_wide_window_the_tablet_fitters_stay_idle()
    {
        GameDriver game = Boot();
        game.UntilWorldMap();
        game.Frames(10);
        Assert.False(GuiManager.Aspect4x3);
        // The level panel is not opened here, so the search leaves out the ActiveInHierarchy
        // condition that the tablet test uses.
        UiWidget box = game.Host.FindAll<UiWidget>().Single(w => w.SceneObject.Name == "LevelInfoContainer");
        Assert.False(box.SceneObject.GetComponent<UIAdapter>()!.Enabled);
        game.Click("SettingsButton");
        game.Frames(30);
        Assert.Equal(SaveDialogTemplates.k_settingsSize.X, OpenDialog(game, Modal_Settings.k_templateName).Width);
    }
}
