using Orrowin.Engine;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>The in-level panels in the booted game: the to-win star and panel, the victory banner, the options' camp button, the wind's loot.</summary>
public sealed class LevelPanelsGameTests : RealContentGameTestBase
{
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    [Fact]
    public void A_level_tells_what_wins_it_celebrates_with_its_banner_and_greys_the_camp_until_a_camp_was_entered()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToLevel("Level_Start_1");
        m_game.Frames(5);

        // The to-win star: hovering shows the winning object, leaving hides it; a goal's panel takes its place.
        UiButtonAt(Hud.ToWinStar!, out System.Numerics.Vector2 star);
        Assert.True(Hud.ToWinStar!.SceneObject.ActiveInHierarchy);
        m_game.Input.Move(star.X, star.Y);
        m_game.Frames(2);
        Assert.True(Hud.ToWinPanel!.Showing);
        Assert.Equal(("x1", "Dreamflower_2"), (Hud.ToWinPanel.CountLabel!.Text, Hud.ToWinPanel.Icon!.Sprite));
        Assert.Equal(Orrowin.data.MatchObjectDefinition.Definitions["Dreamflower_2"].Name, Hud.ToWinPanel.NameLabel!.Text);
        m_game.Input.Move(10f, 360f);
        m_game.Frames(2);
        Assert.False(Hud.ToWinPanel.Showing);
        // A press on the star under the pointer keeps the panel it shows; away from it, the toggle hides and shows it.
        m_game.Click("ToWinGoalStar");
        Assert.True(Hud.ToWinPanel.Showing);
        m_game.Input.Move(10f, 360f);
        m_game.Frames(2);
        Hud.ToWinGoal_InfoPanelToggle();
        Assert.True(Hud.ToWinPanel.Showing);
        Hud.ToWinGoal_InfoPanelToggle();
        Assert.False(Hud.ToWinPanel.Showing);
        Hud.ToWinGoal_InfoPanelToggle();
        Hud.ToggleGoalInfoPanel(0);
        Assert.False(Hud.ToWinPanel.Showing);
        Hud.HideGoalInfoPanel();

        // The options: the camp button is greyed and does nothing before any camp was entered.
        Component_WUI_ModalLevelOptions options = m_game.Host.FindFirst<Component_WUI_ModalLevelOptions>()!;
        options.Show();
        Assert.False(options.CampButton!.Interactable);
        Assert.Equal(new Color(128, 128, 128, 255), options.CampButton.TextColor);
        options.Hide();

        // The victory banner: a headline alone goes by itself; with bullet points it waits for a press after them.
        Hud.ShowVictoryAnimation("Wonder!");
        Component_VictoryPopup banner = Hud.VictoryPopup!;
        Assert.True(banner.Showing);
        Assert.Equal("Wonder!", banner.title!.Text);
        m_game.Seconds(Component_VictoryPopup.k_headerSeconds + 0.1);
        Assert.False(banner.Showing);
        int hidden = 0;
        banner.Show("Title", "A line", () => hidden++);
        m_game.Seconds(Component_VictoryPopup.k_headerSeconds + Component_VictoryPopup.k_bulletSeconds + 0.5);
        Assert.True(banner.Showing);
        Assert.True(banner.bulletPanel!.ActiveSelf);
        m_game.Tap(new System.Numerics.Vector2(640f, 600f));
        Assert.False(banner.Showing);
        Assert.Equal(["Play", "End", "Play_Bulletted", "End"], banner.Triggers);
        Assert.Equal(1, hidden);

        // Once the camp was entered, the camp button of a level's options works.
        m_game.ToCamp();
        Assert.False(Hud.ToWinStar!.SceneObject.ActiveSelf);
        m_game.ToLevel("Level_Start_1");
        options = m_game.Host.FindFirst<Component_WUI_ModalLevelOptions>()!;
        options.Show();
        Assert.True(options.CampButton!.Interactable);
        Assert.Equal(Color.White, options.CampButton.TextColor);
    }

    [Fact]
    public void The_wind_carries_its_loot_across_a_level_that_has_it()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToLevel("Level_Grasslands_1");
        WindLoot wind = m_game.Game!.CurrentLevel!.Data.WindLootData!;
        m_game.Until(() => wind.Spawned > 0, "the first item on the wind", 60 * 8);
        Component_WindCarried carried = m_game.Host.FindFirst<Component_WindCarried>()!;
        float x = carried.m_drawnObject!.Position2D.X;
        m_game.Seconds(0.5);
        Assert.True(carried.m_drawnObject.Position2D.X > x);
        Assert.Null(LevelDataManager.LevelData[Globals.k_homeLevelID].WindLootData);
    }

    private static void UiButtonAt(Orrowin.Engine.Ui.UiButton button, out System.Numerics.Vector2 at) => at = button.ScreenRect.Center;
}
