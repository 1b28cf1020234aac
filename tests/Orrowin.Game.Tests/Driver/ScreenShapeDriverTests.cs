using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The game in a tablet-shaped window and in a very wide one: the screen takes the window's shape, the tablet
/// layout is used where it should be, the world map's art reaches every corner and the camp shows its own sea
/// past its clouds, and the texts stay readable with the currency bars clear of the points counter.
/// </summary>
public sealed class ScreenShapeDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>Whether something is drawn over each corner of the screen (else the clear colour shows there).</summary>
    internal static List<string> BareCorners(GameDriver game)
    {
        Vector2 screen = GuiManager.ScreenSize;
        Vector2[] corners = [new(2f, 2f), new(screen.X - 2f, 2f), new(2f, screen.Y - 2f), new(screen.X - 2f, screen.Y - 2f)];
        var bare = new List<string>();
        foreach (Vector2 corner in corners)
        {
            if (!game.Graphics.LastFrame.Any(c => c.Kind is DrawKind.Sprite or DrawKind.TexturedQuad && c.Color.A > 200 && c.Dest.Contains(corner)))
            {
                bare.Add("nothing drawn at " + corner);
            }
        }
        return bare;
    }

    private static void AssertNone(string screen, List<string> problems) =>
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));

    [Theory]
    [InlineData(1024, 768, 960f, true)]
    [InlineData(2560, 1080, 1707f, false)]
    public void The_world_map_and_the_camp_fill_a_window_of_any_shape_and_stay_readable(int w, int h, float width, bool tablet)
    {
        GameDriver game = Boot(new GameDriverOptions { Window = new Vector2(w, h) });
        game.UntilWorldMap();
        game.Frames(30);
        Assert.Equal(new Vector2(width, 720f), GuiManager.ScreenSize);
        Assert.Equal(tablet, GuiManager.Aspect4x3);
        AssertNone("world map", BareCorners(game));
        AssertNone("world map", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        // The guide's bubble stays clear of the settings button in either layout; her face is smaller on a tablet.
        game.Click("RuzaHud");
        game.Frames(3);
        Rect bubble = game.Read(() => Orrowin.levels.worldmap.WorldMapManager.Instance!.Hud!.ruzaHud!.genericBubble!.SceneObject.GetComponent<Orrowin.Engine.Ui.UiWidget>()!.ScreenRect);
        Rect settings = game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>().Single(b => b.SceneObject.Name == "SettingsButton" && b.SceneObject.ActiveInHierarchy).ScreenRect);
        Assert.True(bubble.YMax <= settings.Y || bubble.X >= settings.XMax, "the bubble covers the settings button");
        Assert.True(bubble.X >= 0f && bubble.XMax <= GuiManager.ScreenSize.X, "the bubble leaves the screen");
        AssertNone("world map with the guide", ScreenTextLayout.Problems(game.Host, acrossCanvases: true));
        Assert.Equal(tablet ? 0.85f : 1f, game.Read(() => Orrowin.levels.worldmap.WorldMapManager.Instance!.Hud!.GuideButton!.SceneObject.Transform.LocalScale.X));

        game.ToCamp();
        game.Frames(30);
        // Past the camp's clouds lies its own sea colour, never black.
        Assert.NotEqual((byte)0, (byte)(game.Graphics.LastClear.R | game.Graphics.LastClear.G | game.Graphics.LastClear.B));
        AssertNone("camp", ScreenTextLayout.Problems(game.Host));
        // The row of currency bars stays right of the points counter.
        Rect points = game.Host.FindAll<Orrowin.Engine.Ui.UiPanel>().Single(p => p.SceneObject.Name == "Box" && p.SceneObject.Parent?.Name == "HUD_Points" && p.SceneObject.ActiveInHierarchy).ScreenRect;
        Assert.All(HUD_CurrencyBars.Instance!.Bars.Values, bar => Assert.True(bar.SceneObject.GetComponent<Orrowin.Engine.Ui.UiPanel>()!.ScreenRect.X > points.XMax,
            bar.m_currencyType + " overlaps the points counter"));
    }

    /// <summary>
    /// A fog area's goal (the camp's longest, "Reach 40 dragon power to open this area 2 / 40") with its area beside
    /// each edge of the screen, in every language the game lists: its text stays on the screen and clear of the
    /// heads-up display's buttons (the Build button on a 4:3 screen), drawn no smaller than a label may shrink.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_fog_goals_stay_clear_of_the_buttons_in_every_language(int w, int h)
    {
        GameDriver game = Boot(new GameDriverOptions { Window = new Vector2(w, h), EnterLevelFromWorldMap = Orrowin.shell.Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(10);
        Orrowin.board.FogAreaIndicator indicator = game.Read(() => game.Host.FindAll<Orrowin.board.FogAreaIndicator>()
            .Where(i => i.Area is { IndicatorVisible: true, IsKeyedFog: false, IsGoalComplete: false }).MaxBy(i => i.Area!.IndicatorText.Length)!);
        Vector2 anchor = game.Read(() => indicator.Area!.IndicatorPosition + indicator.Area.Offset);
        TextRenderer text = game.Read(() => indicator.SceneObject.GetComponentInChildren<TextRenderer>()!);
        string english = game.Read(() => text.Text);
        Vector2 view = GuiManager.ScreenSize;
        Rect build = game.Read(() => game.Host.FindAll<Orrowin.Engine.Ui.UiButton>()
            .Single(b => b.SceneObject.Name == Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName && b.SceneObject.ActiveInHierarchy).ScreenRect);
        Vector2[] beside = [new(build.X - 10f, build.Center.Y), new(90f, view.Y * 0.5f), new(view.X * 0.5f, 40f), new(view.X * 0.5f, view.Y - 40f)];
        foreach (Vector2 point in beside)
        {
            game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.BringToScreenPoint(anchor, point));
            game.Until(() => Orrowin.shell.camera.CameraManager.Instance!.IsIdle(), "the camera to settle", 600);
            game.Frames(2);
            Vector2 reached = game.Read(() => game.Camera.WorldToScreen(new Vector3(anchor, 0f)));
            if (point == beside[0])
            {
                // The camp lets its camera put the area beside the Build button.
                Assert.True(reached.X >= build.X - 20f, "the area stands at " + reached + ", not beside the Build button at " + build);
            }
            foreach (string code in TermLanguages.Codes)
            {
                game.Do(() => LanguageManager.CurrentLangaugeCode = code);
                game.Frames(2);
                string where = code + " at " + w + "x" + h + " with the area at " + reached;
                Assert.True(game.Read(() => text.Visible), where + ": the goal is hidden");
                Assert.True(code == TermLanguages.k_english || game.Read(() => text.Text) != english, where + ": the goal is not in the language");
                AssertNone(where, game.Read(() => ScreenTextLayout.BoardTextProblems(game.Host, game.Camera)));
                float shrunk = game.Read(() => text.WorldBounds.Height / text.FontSize);
                Assert.True(shrunk >= Orrowin.Engine.Ui.UiLabel.k_minShrink - 0.001f, where + ": the goal is drawn at " + shrunk + " of its size");
            }
        }
    }
}
