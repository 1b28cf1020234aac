using System.Numerics;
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
}
