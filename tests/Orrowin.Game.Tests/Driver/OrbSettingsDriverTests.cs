/*
 * Drives the orb settings panel by clicking its button and toggles by name in a booted camp, then
 * reads the results from static switches and from the orbs themselves. Each test boots its own
 * game, waits for the level and changes settings with the panel open. It then clicks the panel's
 * button again to close it before restarting, because closing is what saves. The checks after the
 * restart therefore read loaded values.
 */
using Orrowin.board;
using Orrowin.economy.loot;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The loot orb settings panel of the camp: every orb changes at once, colours over frames, and the settings last over a restart.</summary>
public sealed class OrbSettingsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    [Fact]
    public void The_orb_switches_hide_resting_orbs_in_the_camp_recolour_every_orb_fifty_a_frame_and_are_saved()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Cell free = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        var orbs = new List<DrawnObject>();
        // 120 orbs are more than two batches of fifty, so recolouring cannot finish in one frame.
        for (int i = 0; i < 120; i++)
        {
            DrawnObject orb = LootOrb.Create("Magic_Coin_1_Root", CreateReason.Default)!;
            orb.SetRootPosition(free.Center);
            orb.MainInitialization();
            orbs.Add(orb);
        }
        game.Frames(2);
        // The camp may hold orbs of its own, so later checks use this count instead of 120.
        int total = LootController.Controllers.Count;
        Assert.True(total >= 120);

        game.Click(HUD_OrbSettings.k_buttonName);
        game.Click("OrbToggle_ShowInCamp");
        Assert.True(PlayerSwitches.m_hideOrbs);
        DrawnObject resting = orbs[0];
        Assert.False(resting.LootOrbVisible);
        Assert.All(orbs, o => Assert.False(o.LootOrbVisible));
        // A carried orb shows; once it rests again it hides.
        resting.SetMatchState(MatchStateID.BeingCarried);
        Assert.True(resting.LootOrbVisible);
        resting.SetMatchState(MatchStateID.Idle);
        Assert.False(resting.LootOrbVisible);

        game.Click("OrbToggle_Color");
        Assert.False(Orrowin.shell.Game.ShowOrbColor);
        // The upper bound of total - 1 proves the recolouring is still under way after the click.
        Assert.InRange(LootController.ColorRefreshes, 1, total - 1);
        game.Frames(3);
        // With exactly 120 orbs the batches would be 50, 50 and 20. Equality also fails if an orb
        // is refreshed twice.
        Assert.Equal(total, LootController.ColorRefreshes);
        Assert.All(orbs, o => Assert.Equal("Loot_Orb_1_Root", o.Renderer!.Sprite));

        // Closing the panel saves the settings with the player data.
        game.Click(HUD_OrbSettings.k_buttonName);
        game.Restart();
        game.UntilInLevel();
        game.Frames(2);
        Assert.True(PlayerSwitches.m_hideOrbs);
        Assert.False(Orrowin.shell.Game.ShowOrbColor);
    }

    [Fact]
    public void The_crack_switches_start_off_steer_the_orbs_dialog_and_last_over_a_restart()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        // Clicks flip a switch, so the expected values below hold only from an off start.
        Assert.False(Orrowin.shell.Game.CrackAll);
        Assert.False(Orrowin.shell.Game.CrackSingle);
        Assert.Equal(ObjectInfoData.ObjectBarStatus.Full, game.Game!.oInfoBarData.Status);

        game.Click(HUD_OrbSettings.k_buttonName);
        game.Click("OrbToggle_CrackAll");
        game.Click("OrbToggle_CrackSingle");
        Assert.True(Orrowin.shell.Game.CrackAll);
        Assert.True(Orrowin.shell.Game.CrackSingle);
        // Switching this one back off leaves the pair different, so the restart must restore each
        // value separately.
        game.Click("OrbToggle_CrackSingle");
        Assert.False(Orrowin.shell.Game.CrackSingle);
        game.Click(HUD_OrbSettings.k_buttonName);

        game.Restart();
        game.UntilInLevel();
        game.Frames(2);
        Assert.True(Orrowin.shell.Game.CrackAll);
        Assert.False(Orrowin.shell.Game.CrackSingle);
    }
}
