/*
 * Drives a started game through frames and clicks, then checks what the small visual parts, the
 * hidden orbs and some short-lived components did. Each camp test places the camp first, because
 * the helper that picks a hut needs at least one to exist, and then lets frames run before it
 * looks at scene objects, the last drawn frame or the log. Part of the state is static, such as
 * the local clock, the orb setting and the list of monster homes, so a test sets what it depends
 * on before it reads the result.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The camp's huts carry their small visual parts: a shadow that goes while the hut stands on dead land, a
/// sparkle for a newly placed hut that a hut restored from the save does not show, and a hat in December.
/// </summary>
public sealed class SmallVisualsDriverTests
{
    /// <summary>
    /// Ordering by HomeGuid makes the choice independent of the order in which the homes are
    /// listed. First throws when the camp has no hut, so the camp must be placed before this is
    /// called.
    /// </summary>
    private static DrawnObject FirstHut() =>
        Component_MonsterHome.GetAllMonsterHomes()!.OrderBy(h => h.HomeGuid).First().m_drawnObject!;

    /// <summary>
    /// Matches by colour alone, so it proves the hat reached the drawn frame and not only that its
    /// node is active.
    /// </summary>
    private static bool HatDrawn(GameDriver game) => game.Graphics.LastFrame.Any(d => d.Color.Equals(SmallVisuals.s_hatColour));

    [Fact]
    public void A_hut_wears_its_hat_in_December_only_and_its_arrival_sparkle_is_gone_once_it_comes_back_from_the_save()
    {
        using GameDriver game = GameDriver.Start();
        // The clock is set before the camp is built. The two dates are 90 minutes apart, 23:00 on
        // 31 December and 00:30 on 1 January, so only the change of month can explain a different
        // hat.
        Utils.LocalNow = static () => new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Local);
        CampPlacement.InCamp(game);
        game.Frames(2);
        DrawnObject hut = FirstHut();
        Assert.False(hut.LoadedFromSave);
        SceneObject hat = hut.SceneObject.FindChild(SmallVisuals.k_hatNodeName)!;
        Assert.True(hat.ActiveInHierarchy);
        Assert.True(HatDrawn(game));
        Assert.NotNull(hut.Root!.FindChild(SmallVisuals.k_newBuildSparkleNodeName));
        Assert.NotNull(hut.Root!.FindChild(SmallVisuals.k_shadowNodeName));

        game.Restart();
        Utils.LocalNow = static () => new DateTime(2027, 1, 1, 0, 30, 0, DateTimeKind.Local);
        CampPlacement.InCamp(game);
        game.Frames(2);
        // The hut is looked up again, since the restart built the camp anew from the save.
        hut = FirstHut();
        Assert.True(hut.LoadedFromSave);
        // The hat's node still exists in January and is merely inactive, while the sparkle's node
        // below must be missing altogether.
        Assert.False(hut.SceneObject.FindChild(SmallVisuals.k_hatNodeName)!.ActiveInHierarchy);
        Assert.False(HatDrawn(game));
        Assert.Null(hut.Root!.FindChild(SmallVisuals.k_newBuildSparkleNodeName));
        Assert.True(hut.Root!.FindChild(SmallVisuals.k_shadowNodeName)!.ActiveInHierarchy);
    }

    [Fact]
    public void A_huts_shadow_goes_within_a_second_of_its_land_dying_and_comes_back_within_a_second_of_its_healing()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        DrawnObject hut = FirstHut();
        SceneObject shadow = hut.Root!.FindChild(SmallVisuals.k_shadowNodeName)!;
        Component_DisableOnDeath hider = hut.SceneObject.GetComponent<Component_DisableOnDeath>()!;
        Assert.True(shadow.ActiveSelf);

        Cell anchor = hut.m_metaCell!.Anchor!;
        game.Board.AddDeathComponentToCell(anchor).InitDeadLevel(3);
        // What the cell death does to the object standing on it.
        hut.TryAddDeathComponents();
        game.Frames(2);
        Assert.True(hut.Dead);
        // The hut already counts as dead two frames after the change, but the shadow follows
        // later, so these extra frames cover the delay of up to a second.
        game.Frames(70);
        Assert.False(shadow.ActiveSelf);
        Assert.True(hider.Stopped);

        anchor.DeathComponent!.InstantHeal(1f);
        // The cell has to be alive before the hut's own death components are taken off, so the
        // test waits for it instead of counting frames.
        game.Until(() => !anchor.Dead, "the hut's cell revived");
        hut.TryRemoveDeathComponents();
        game.Frames(3);
        Assert.False(hut.Dead);
        game.Frames(70);
        Assert.True(shadow.ActiveSelf);
        Assert.False(hider.Stopped);
    }

    [Fact]
    public void The_hidden_orbs_tip_hook_is_bound_by_its_name_and_shows_the_camps_orbs_again_only_on_okay()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        LootController.Toggle(true);
        game.Frames(2);
        Assert.True(PlayerSwitches.m_hideOrbs);
        // The method is found by its exact name and an empty parameter list. Renaming it or adding
        // a parameter makes the lookup return null and the Invoke below throw.
        System.Reflection.MethodInfo hook = typeof(Component_OnTapBehavior).GetMethod("CustomCall_OnShowOrbsTapped", Type.EmptyTypes)!;
        Component_OnTapBehavior tap = Component_OnTapBehavior.GetOrAdd(FirstHut())!;

        hook.Invoke(tap, null);
        game.Frames(2);
        Assert.Equal(PrefabDB.kPrefabName_Modal_2Button, PopupManager.CurrentDefinition?.PrefabName);
        // The red button closes the dialog and leaves the orbs hidden, so the hook has to be
        // called again to get a dialog for the blue one.
        game.Click("RedButton");
        game.Frames(2);
        Assert.True(PlayerSwitches.m_hideOrbs);

        hook.Invoke(tap, null);
        game.Frames(2);
        game.Click("BlueButton");
        game.Frames(2);
        Assert.False(PlayerSwitches.m_hideOrbs);
    }

    [Fact]
    public void A_wood_chest_shows_its_new_art_in_place_of_the_old_and_the_camp_switch_follows_the_hidden_orbs_setting()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        DrawnObject chest = CampPlacement.Own(game, "Chest_Wood_2");
        game.Frames(4);
        LockedChestTestGraphicSwap swap = chest.SceneObject.FindChild(SmallVisuals.k_newChestArtNodeName)!.GetComponent<LockedChestTestGraphicSwap>()!;
        Assert.True(swap.Swapped);
        Assert.Equal("Chest_Wood_2" + SmallVisuals.k_newChestArtSuffix, swap.newArt!.Sprite);
        Assert.Same(chest.Renderer, swap.originalArt);
        Assert.Contains(game.Graphics.LastFrame, d => d.Sprite == swap.newArt.Sprite);
        // A tint set on the original renderer must reach the new art within one frame, though the
        // new art is what gets drawn.
        chest.Renderer!.Color = new Color(90, 90, 90);
        game.Frame();
        Assert.Equal(new Color(90, 90, 90), swap.newArt.Color);

        Engine.Ui.UiToggle campSwitch = game.Host.FindAll<Engine.Ui.UiToggle>().Single(t => t.SceneObject.Name == "OrbToggle_ShowInCamp");
        game.Frame();
        Assert.True(campSwitch.IsOn);
        // The switch is the inverse of the setting: hiding the orbs with true turns it off. No
        // frame runs in between, so the change must arrive at once.
        LootController.Toggle(true);
        Assert.False(campSwitch.IsOn);
        LootController.Toggle(false);
        Assert.True(campSwitch.IsOn);
    }

    [Fact]
    public void Short_lived_components_and_the_monuments_table()
    {
        Assert.Equal(10f, RididareMonument.WorkNeededFor(new MatchObjectDefinition { ItemLevel = 1, ChainPosition = 1 }));
        Assert.Equal(25000f, RididareMonument.WorkNeededFor(new MatchObjectDefinition { ItemLevel = 12, ChainPosition = 13 }));
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        // ItemLevel drops from 12 to 3 here while the result doubles from 25000 to 50000, so the
        // work follows the chain position. Position 14 also logs that the array's end was hit,
        // which is why this case needs a running game.
        Assert.Equal(50000f, RididareMonument.WorkNeededFor(new MatchObjectDefinition { ItemLevel = 3, ChainPosition = 14 }));
        Assert.Contains(game.Log, l => l.Text.Contains("Hit the end of the Work Required per Level array", StringComparison.Ordinal));

        // An auto-kill timer of 3 s ends its object after 3 s of frames, not before.
        var effect = new SceneObject(game.Host, "Shard");
        Component_AutoKillTimer.AddTo(effect, 3f);
        // The two waits bracket the timer: 2.8 s is short of 3 s, and 2.8 + 0.4 = 3.2 s is past
        // it.
        game.Seconds(2.8);
        Assert.False(effect.IsDestroyed);
        game.Seconds(0.4);
        Assert.True(effect.IsDestroyed);

        var old = new SceneObject(game.Host, "OldTemplate");
        // The notice is logged while the component is being added, as no frame runs before the
        // check, and it ends with the object's name.
        old.AddComponent(new Component_LifeAppointment());
        Assert.Contains(game.Log, l => l.Text.StartsWith(Component_LifeAppointment.k_deprecatedText + "OldTemplate", StringComparison.Ordinal));

        // A work object's speed-up: 30 s by value; with a video half the full time more.
        DrawnObject site = CampPlacement.Place(game, "BuildSite_1");
        Component_Constructible work = site.InitConstructibleInfo(new Orrowin.creatures.workers.WorkDefinition { Id = "w", WorkTime = 600, ElfId = "elf_1", QuestId = "order_1" })!;
        Assert.Equal(("elf_1", "order_1", 1, (MatchObjectDefinition?)null), (work.ElfID, work.QuestID, work.m_speedUpCost, work.m_targetDefinition));
        Assert.Equal(30, work.Event_SpeedUpWork(1, 30f, false));
        // 600 s of work less the 30 s just skipped leaves 570 s.
        Assert.Equal(570f, work.m_timeLeft.TimeLeft, 0.01f);
        // Half of the full 600 s is 300, and the 30 s by value make 330.
        Assert.Equal(330, work.Event_SpeedUpWork(1, 30f, true));
        // The result is 0.1 of the full 600 s, not of the time left, which is at most 570 s by
        // now.
        Assert.Equal(60, work.Event_SpeedUpWork(0, 0.1f, false));
    }
}
