using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Small parts of board objects as the player meets them in the camp: the eggs a nest shows for the taps it
/// has left (also after a restart).
/// </summary>
public sealed class NestAndLabelDriverTests : RealContentGameTestBase
{
    private void BootCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(3);
    }

    private void TapOn(DrawnObject obj)
    {
        CameraManager.Instance!.CenterAt(obj.X, obj.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(obj));
        m_game.Seconds(1.0);
    }

    [Fact]
    public void A_nest_shows_one_egg_for_each_tap_left_up_to_its_four_and_loses_one_with_each_tap_also_after_a_restart()
    {
        BootCamp();
        DrawnObject six = CampPlacement.Place(m_game, "Nest_Crimson_6");
        DrawnObject three = CampPlacement.Place(m_game, "Nest_Crimson_3");
        m_game.Frames(2);
        Assert.Equal(Component_Nest.k_eggsInNest, Component_Nest.Of(six)!.EggsShown);
        Assert.Equal(3, Component_Nest.Of(three)!.EggsShown);

        ulong id = three.m_guid;
        TapOn(three);
        Assert.Equal(2, three.m_tapsLeft);
        Assert.Equal(2, Component_Nest.Of(three)!.EggsShown);
        m_game.Restart();
        CampPlacement.InCamp(m_game);
        DrawnObject back = DrawnObject.TryGetFromGuidMap(id)!;
        m_game.Frames(2);
        Assert.Equal(2, Component_Nest.Of(back)!.EggsShown);

        back.Tapped();
        back.Tapped();
        Assert.Equal(0, back.m_tapsLeft);
        Assert.Equal(0, Component_Nest.Of(back)?.EggsShown ?? 0);
    }
}
