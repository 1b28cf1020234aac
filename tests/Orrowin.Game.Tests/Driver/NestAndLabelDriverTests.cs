/*
 * Checks nests, object labels and the wishing well in the real camp. Each test boots through
 * BootCamp, places or finds its objects, and acts on them by screen taps or by direct Tapped
 * calls. Where a restart is involved, the object is looked up again by its guid, since the guid is
 * what links the saved object to the one loaded afterwards.
 */
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Small parts of board objects as the player meets them in the camp: the eggs a nest shows for the taps it
/// has left (also after a restart), and the labels over objects and reward orbs: where they stand, what the
/// save keeps of them, and the orb settings' label switch; and the wishing well's glow while it has taps.
/// </summary>
public sealed class NestAndLabelDriverTests : RealContentGameTestBase
{
    private void BootCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        m_game.UntilInLevel();
        m_game.Frames(3);
    }

    /// <summary>
    /// Centres the camera on the object first, so that its screen position is in view for the tap,
    /// then gives the tap a second to play out.
    /// </summary>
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
        // The bigger nest stops at the cap of four eggs, while the smaller one shows its three
        // taps exactly.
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

        // The last two taps call the object directly, without camera or input, taking it from 2
        // taps left to 0.
        back.Tapped();
        back.Tapped();
        Assert.Equal(0, back.m_tapsLeft);
        // A nest component that is gone after the last tap counts as zero eggs.
        Assert.Equal(0, Component_Nest.Of(back)?.EggsShown ?? 0);
    }

    /// <summary>
    /// Distance from the top edge of the object's drawn box to its label. World Y grows upwards, so
    /// a box at Y 2 with height 1 and a label at 3.5 gives 0.5.
    /// </summary>
    private static float GapOverTop(DrawnObject obj)
    {
        Rect box = obj.Renderer!.WorldBounds;
        return obj.ObjectLabel!.TextObject!.Transform.Position.Y - (box.Y + box.Height);
    }

    [Fact]
    public void Labels_stand_over_their_object_an_orbs_lower_follow_the_label_switch_and_only_a_text_is_saved()
    {
        BootCamp();
        DrawnObject chest = CampPlacement.Own(m_game, "Chest_Wood_1");
        DrawnObject orb = LootOrb.Create("Magic_Coin_1_Root", CreateReason.Default)!;
        orb.SetRootPosition(m_game.Board.EmptyLivingCells.First(c => !c.IsKeyhole).Center);
        orb.MainInitialization();
        DrawnObject unlabelled = CampPlacement.Own(m_game, "Chest_Wood_2");
        chest.SetLabel("Chest label");
        orb.SetLabel("Orb label");
        unlabelled.SetLabel("For a moment");
        // Setting an empty text takes the label component away again, so the save must not record
        // one.
        unlabelled.SetLabel("");
        m_game.Frames(3);

        Assert.Equal(Component_ObjectLabel.k_verticalSpacer, GapOverTop(chest), 3);
        Assert.Equal(Component_ObjectLabel.k_verticalSpacer - Component_ObjectLabel.k_lootOrbDrop, GapOverTop(orb), 3);
        // The label rides on the object's bounce node.
        Assert.Same(chest.LocalPositionAnimTarget, chest.ObjectLabel!.TextObject!.Parent);
        Assert.Null(unlabelled.ObjectLabel);
        Assert.False(unlabelled.GetSaveDataObject().m_exists_objectLabelComponent);
        Assert.Equal("Chest label", chest.GetSaveDataObject().m_objectLabelComponent!.m_labelText);

        // The orb settings panel must be open before its label toggle can be clicked. The switch
        // hides the orb's label only; the chest's stays visible.
        m_game.Click(HUD_OrbSettings.k_buttonName);
        m_game.Click("OrbToggle_Label");
        Assert.False(orb.ObjectLabel!.Visible);
        Assert.True(chest.ObjectLabel!.Visible);
        m_game.Click("OrbToggle_Label");
        Assert.True(orb.ObjectLabel!.Visible);
        m_game.Click(HUD_OrbSettings.k_buttonName);

        ulong id = chest.m_guid;
        m_game.Restart();
        CampPlacement.InCamp(m_game);
        Assert.Equal("Chest label", DrawnObject.TryGetFromGuidMap(id)!.LabelText);
    }

    [Fact]
    public void The_wishing_well_glows_every_half_second_while_it_has_taps_and_stops_when_they_are_used()
    {
        BootCamp();
        DrawnObject well = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == "Wishing_Well_1");
        TapsLeft_Visualizer glow = well.TapsLeftVisualizer!;
        Assert.True(glow.VFX_Mode);
        Assert.Equal(0, glow.CreatedCount);
        Component_TriggerAnimator animator = Assert.Single(glow.animators);
        int before = animator.Plays;
        m_game.Seconds(1.05);
        // The count depends on where in the half-second beat the wait begins: a play due in 0.3 s
        // gives two (0.3, 0.8), one due in 0.02 s gives three (0.02, 0.52, 1.02).
        Assert.InRange(animator.Plays - before, 2, 3);

        TapOn(well);
        while (well.m_tapsLeft > 0)
        {
            well.Tapped();
        }
        m_game.Frames(2);
        // The baseline is read again once the well is used up, so glows played during the tapping
        // are not counted.
        before = animator.Plays;
        m_game.Seconds(1.0);
        Assert.Equal(before, animator.Plays);
    }
}
