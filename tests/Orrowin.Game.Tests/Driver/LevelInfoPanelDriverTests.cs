using System.Numerics;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The level panel of the world map as the player uses it: its figures explain themselves when pressed, and a
/// video tops energy up when the player is short of a level's cost.
/// </summary>
public sealed class LevelInfoPanelDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private static WorldMapManager Map => WorldMapManager.Instance!;

    private void TapLocation(string id)
    {
        m_game.Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        m_game.Tap(m_game.Camera.WorldToScreen(Map.GetLocationForLevelID(id)!.Transform.Position));
        m_game.Frames(2);
    }

    private bool DialogSays(string text) => m_game.Host.FindAll<UiLabel>().Any(l => l.Text.Contains(text, StringComparison.Ordinal) && l.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_panels_figures_open_their_explanations_and_a_video_shows_only_while_energy_is_short_of_the_cost()
    {
        // The energy emptied with the tester's console.
        BootDebug();
        m_game.UntilWorldMap();
        m_game.Frames(5);
        TapLocation("Level_Start_1");
        Component_WUI_LevelInfoPanel panel = Map.LevelInfoPanelScript!;
        Assert.True(panel.IsShowingFor("Level_Start_1"));

        // A level never won: how to set a fastest time and a high score.
        m_game.Click(Component_WUI_LevelInfoPanel.k_timeButtonName);
        Assert.True(DialogSays("Win this level to set your fastest time."));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(3);
        m_game.Click(Component_WUI_LevelInfoPanel.k_pointsButtonName);
        Assert.True(DialogSays("Win this level to set your high score."));
        m_game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        m_game.Frames(3);

        // A free level never asks for a video; one that costs more than the energy held does, until it is watched.
        Assert.False(panel.RewardedVideoShowing);
        var row = LevelDataManager.LevelData["Level_Start_2"];
        m_game.SetCurrencyWithDebugConsole(CurrencyID.Energy, 0);
        panel.ShowForLevel("Level_Start_2", 0);
        m_game.Frames(2);
        Assert.True(panel.GetCost() >= 1);
        Assert.True(panel.RewardedVideoShowing);
        m_game.Click(Component_WUI_LevelInfoPanel.k_videoButtonName);
        m_game.Frames(2);
        m_game.Click("WatchVideoConfirm");
        m_game.WatchVideo();
        m_game.Frames(2);
        Assert.Equal([Orrowin.levels.hud.SceneVideoReward.k_videoTag], QoAds.ShownTags);
        Assert.Equal(Math.Min(WorldMap_UIEventHandler.ChaliceReward, Currencies.GetCap(CurrencyID.Energy)), Currencies.Energy);
        Assert.Equal(Currencies.Energy < panel.GetCost(), panel.RewardedVideoShowing);
        Assert.Equal(row.LevelID, panel.GetCurrentLevelID());
    }
}
