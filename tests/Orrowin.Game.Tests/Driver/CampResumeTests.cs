/*
 * Restarts the game after a board has been left and checks which board comes up and what is kept.
 * One test lets the start resume the camp and compares land, camera and drawing with the values
 * read before the restart; the other names a board and switches resuming off.
 */
using System.Numerics;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>A start that resumes the camp the player left shows the same camp, seen from the same place.</summary>
public sealed class CampResumeTests
{
    [Fact]
    public void The_camp_left_by_a_quit_comes_back_with_its_land_in_view()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(30);
        Vector3 camera = CameraManager.Instance!.Position;
        int cells = game.Board.AllCells.Count();
        int drawn = game.Graphics.LastFrame.Count();

        game.Restart();
        game.UntilInLevel();
        game.Frames(30);
        Assert.Equal(cells, game.Board.AllCells.Count());
        // Less than one unit of drift is accepted, so small camera movement while loading does not
        // fail the test.
        Assert.True(Vector3.Distance(camera, CameraManager.Instance!.Position) < 1f, "camera " + camera + " then " + CameraManager.Instance!.Position);
        Assert.True(game.Graphics.LastFrame.Count() > drawn / 2, "drawn " + drawn + " then " + game.Graphics.LastFrame.Count());
    }

    [Fact]
    public void A_start_that_names_its_board_enters_that_board_and_keeps_the_save_of_the_one_left()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Isles_1", ResumeLeftLevel = false });
        game.UntilInLevel();
        game.ToCamp();
        game.Frames(10);

        // The restart comes while the player is in the camp, so entering the level again shows
        // that the named board wins over the one left.
        game.Restart();
        game.UntilInLevel();
        Assert.Equal("Level_Isles_1", game.Game!.CurrentLevel!.ID);
        Assert.NotNull(Orrowin.save.storage.QoSaveLoad.Load(Globals.k_homeLevelID));
    }
}
