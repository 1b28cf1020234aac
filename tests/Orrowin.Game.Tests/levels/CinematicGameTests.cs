using Orrowin.Game.Tests.shell;
using Orrowin.levels.hud;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.ui;

namespace Orrowin.Game.Tests.levels;

/// <summary>The level's cinematics in the booted game: bars, the hidden display, pinch zoom, the camera, and the takeover's OK.</summary>
public sealed class CinematicGameTests : RealContentGameTestBase
{
    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private QoCinematicController EnterLevel()
    {
        Boot();
        m_game.ToLevel("Level_Isles_1");
        return Hud.QoCinematicController!;
    }

    [Fact]
    public void A_bar_cinematic_glides_and_zooms_refuses_a_second_one_untouched_and_ends_restoring_the_display_and_zoom()
    {
        QoCinematicController cinematics = EnterLevel();
        // The sheet's rows are read with the game data.
        Assert.Equal("TutorialMerge", CinematicsDefinitions.Get("TutorialMerge")!.screenTakeoverId);
        Assert.Equal(2f, CinematicsDefinitions.Get("Tip_Challenge_Start")!.CinematicDuration);

        CameraManager camera = CameraManager.Instance!;
        float zoomBefore = camera.Zoom;
        int first = 0, second = 0;
        var row = new CinematicsData { ID = "Glide", ScreenPositionX = 1f, ScreenPositionY = 2f, Zoom = 3f, TransitionDuration = 1f, CinematicDuration = 1f };
        Assert.True(cinematics.TryStartCinematic(row, () => first++));
        Assert.True(cinematics.IsInCinematic);
        Assert.False(Hud.HudVisible);
        Assert.True(InputManager.IsZoomDisabled);

        // A second start, of either kind, changes nothing of the first.
        Assert.False(cinematics.TryStartCinematic(new CinematicsData { ID = "Other", Zoom = 6f, CinematicDuration = 5f }, () => second++));
        Assert.False(cinematics.TryStartCinematic(new CinematicsData { ID = "Takeover", screenTakeoverId = "TutorialMerge" }, () => second++));
        Assert.Equal(zoomBefore, cinematics._currentZoom);

        m_game.Seconds(0.35);
        Assert.Equal(1f, cinematics.BarsIn);
        m_game.Seconds(1.2);
        Assert.InRange(camera.Zoom, 2.9f, 3.1f);
        Assert.InRange(camera.Position2D.X, 0.8f, 1.2f);
        Assert.InRange(camera.Position2D.Y, 1.8f, 2.2f);
        // The row's second, then the bars slide out and everything comes back.
        m_game.Seconds(1.5);
        Assert.Equal((false, 1, 0), (cinematics.IsInCinematic, first, second));
        Assert.True(Hud.HudVisible);
        Assert.False(InputManager.IsZoomDisabled);
        Assert.Equal(0f, cinematics.BarsIn);
        m_game.Seconds(1.1);
        Assert.InRange(camera.Zoom, zoomBefore - 0.05f, zoomBefore + 0.05f);
    }

    [Fact]
    public void A_screen_takeover_waits_for_OK_which_runs_its_completion_and_brings_the_display_back()
    {
        QoCinematicController cinematics = EnterLevel();
        int done = 0;
        Assert.True(cinematics.TryStartCinematic(CinematicsDefinitions.Get("TutorialMerge")!, () => done++));
        Assert.True(cinematics.ScreenTakeoverUI!.ActiveSelf);
        Assert.False(Hud.HudVisible);
        m_game.Seconds(3);
        Assert.Equal(0, done);
        m_game.Click("HUD_TakeoverOK");
        Assert.Equal(1, done);
        Assert.False(cinematics.ScreenTakeoverUI.ActiveSelf);
        Assert.True(Hud.HudVisible);
        Assert.False(InputManager.IsZoomDisabled);
        Assert.Null(cinematics._screenTakeoverAnimation);
    }

    [Fact]
    public void The_first_dragon_moment_glides_to_the_dragon_greets_it_and_ends_the_cinematic()
    {
        Boot(new Orrowin.Game.Tests.Driver.GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        QoCinematicController cinematics = Hud.QoCinematicController!;
        Orrowin.board.Board board = Orrowin.board.Board.Instance!;
        if (Orrowin.creatures.Monster.Monsters.Count == 0)
        {
            Orrowin.objects.DrawnObject.CreateInMetaCell(Orrowin.data.MatchObjectDefinition.Definitions["Dragon_Crimson_1_Root"], board.GetMetaCell(11, 12, 1, 1, Orrowin.board.OOBErrorTypeID.ShowIfAnyOOB)!);
            m_game.Frames(3);
        }
        Orrowin.creatures.Monster dragon = Orrowin.creatures.Monster.Monsters[0];
        // What the merge of the first dragon asks for: the target form on the dragon, a glide of 1 s to zoom 2.
        Assert.True(cinematics.TryStartCinematic(dragon.SceneObject, () => cinematics.StartCustomAnimation("first_dragon_merge"), true, 1f, 2f));
        Assert.True(InputManager.IsZoomDisabled);
        m_game.Until(() => cinematics.CustomSteps.Count > 0, "the glide to the dragon", 300);
        m_game.Seconds(2);
        Assert.Same(dragon, Hud.FirstDragon);
        Assert.False(cinematics.IsInCinematic);
        Assert.True(Hud.HudVisible);
        // The moment shows the dragon large; when it is over the naming dialog asks for a name, with the one it has.
        Assert.True(Hud.firstDragonAnim!.Showing);
        Assert.Equal(dragon.MonsterDef!.PrefabName, Hud.firstDragonAnim.m_dragon!.Sprite);
        m_game.Seconds(Component_FirstDragonAnimation.k_showSeconds);
        Assert.False(Hud.firstDragonAnim.Showing);
        Orrowin.ui.dialogs.Modal_SetDragonName naming = m_game.Host.FindFirst<Orrowin.ui.dialogs.Modal_SetDragonName>()!;
        Assert.Equal(dragon.GUID, naming.CurrentDragon!.Guid);
        Assert.True(naming.FirstDragonLabel!.SceneObject.ActiveSelf);
        m_game.Click(Orrowin.ui.dialogs.Modal_SetDragonName.k_inputName);
        m_game.Do(() => m_game.Input.Type("Emberwing the Magnificent"));
        m_game.Frames(2);
        m_game.Click(Orrowin.ui.dialogs.Modal_SetDragonName.k_okButtonName);
        // Cut to the limit by weight and stored in quotes; the name floats over the dragon.
        Assert.Equal("\"Emberwing\"", dragon.FirstName);
        Assert.Equal("\"Emberwing\"", dragon.LabelText);
        m_game.Seconds(0.5);
        Assert.Null(m_game.Host.FindFirst<Orrowin.ui.dialogs.Modal_SetDragonName>());
    }

    [Fact]
    public void The_return_to_life_step_plays_at_most_three_fireworks()
    {
        QoCinematicController cinematics = EnterLevel();
        Assert.True(cinematics.TryStartCinematic(CinematicsDefinitions.Get("Celebrate_ReturnToLife")!, null));
        m_game.Seconds(1);
        Assert.Equal(new[] { "ruza_return_to_life" }, cinematics.CustomSteps);
        Assert.Equal(3, Hud.FireworksPlayed);
        // Each is a burst of sparks in the world where the view stands.
        var fireworks = m_game.Host.FindAll<Orrowin.Engine.Rendering.ParticleEmitter>().Where(e => e.SceneObject.Name == Globals.k_fireworksTemplate).ToList();
        Assert.NotEmpty(fireworks);
        Assert.Contains(fireworks, f => f.AliveCount > 0);
    }
}
