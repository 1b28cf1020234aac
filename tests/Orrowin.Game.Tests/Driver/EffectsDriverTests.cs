/*
 * Checks that looping board effects appear, stay and go with the state that drives them: chest
 * glints, the haze over dying land, the meter and smoke of worn cells, and the glow of a filled
 * keyhole. Each test enters a real level, waits until it is in play, and then changes the state by
 * taps, drags, direct wear on cells or an enemy at work. Effects are found through their owner or
 * by key in ParticleManager.AttachedParticles, so a missing key means that the effect was let go.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.particles;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The board's looping effects in play: chest glints under the scene's cap and the effects switch, the level-dying haze, the smoke and meter of land being worn down, the glow of a key on its keyhole.</summary>
public sealed class EffectsDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// The glint hangs as a child under the chest's root; each chest the tests ask about is
    /// expected to have one.
    /// </summary>
    private static SceneObject GlintOf(DrawnObject chest) => chest.Root!.FindChild(EffectTemplates.k_chestGlint)!;

    /// <summary>
    /// Reads the effect child's own switch, not whether its parents are active, so it tells what
    /// was decided for this glint alone.
    /// </summary>
    private static bool Shows(SceneObject effect) => effect.FindChild(EffectTemplates.k_effectChildName)!.ActiveSelf;

    /// <summary>
    /// Chosen by category, so chests of different prefabs count alike; an object without a match
    /// definition is left out.
    /// </summary>
    private static List<DrawnObject> Chests() =>
        DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.MatchDefinition?.HasCategory(CategoryID.TreasureChests) == true).ToList();

    /// <summary>
    /// One press flips the switch, so expected is the state after the press and the caller must
    /// start from the opposite one. The dialog is opened and closed again here, which leaves the
    /// board free for taps.
    /// </summary>
    private static void ToggleEffects(GameDriver game, bool expected)
    {
        game.Click("SettingsButton");
        game.Seconds(0.5);
        SettingsDialogDriverTests.PressInList(game, Orrowin.save.storage.cloud.Component_WUI_ModalSettings.k_effectToggleName);
        // Single over the active toggles fails if the dialog shows none or more than one of that
        // name.
        Orrowin.ui.dialogs.ToggleButton toggle = game.Host.FindAll<Orrowin.ui.dialogs.ToggleButton>()
            .Single(b => b.SceneObject.Name == Orrowin.save.storage.cloud.Component_WUI_ModalSettings.k_effectToggleName && b.SceneObject.ActiveInHierarchy);
        Assert.Equal((expected, ScriptLocalization.Get(expected ? "Script/On" : "Script/Off")), (toggle.isOn, toggle.m_text!.Text));
        game.Click("Close");
        game.Seconds(0.5);
    }

    [Fact]
    public void Chest_glints_follow_the_effects_switch_through_a_restart_and_stop_when_their_chest_opens()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        List<DrawnObject> chests = Chests();
        Assert.NotEmpty(chests);
        Assert.Equal(chests.Count, CriticalMassRemoval.ChestCount);
        Assert.All(chests, c => Assert.True(Shows(GlintOf(c))));

        // The player switches object effects off in the settings: the glints go within a second, and stay off in the next run.
        ToggleEffects(game, false);
        // The glints follow the switch within a second rather than at once, so the check waits
        // slightly longer.
        game.Seconds(1.1);
        Assert.All(chests, c => Assert.False(Shows(GlintOf(c))));
        game.Restart();
        game.UntilInLevel();
        game.Frames(3);
        // Read before the dialog is touched again: the switched-off state has come through the
        // restart by itself.
        Assert.False(Component_EffectController.EffectEnabled);
        Assert.All(Chests(), c => Assert.False(Shows(GlintOf(c))));
        ToggleEffects(game, true);
        game.Seconds(1.1);
        Assert.All(Chests(), c => Assert.True(Shows(GlintOf(c))));

        // A chest tapped until it opens: its glint emits no more while the chest goes.
        DrawnObject chest = Chests().OrderBy(c => c.m_tapsLeft).First();
        // Held before the tapping starts, because the chest and its glint may be gone by the time
        // they are checked. The chest with the fewest taps left keeps the loop short.
        ParticleEmitter glint = GlintOf(chest).GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
        // Ends as soon as the chest starts to die; ten taps is the bound, and the check below
        // fails if it is still closed then.
        for (int i = 0; i < 10 && !chest.IsDying && !chest.IsDestroyed; i++)
        {
            CameraManager.Instance!.CenterAt(chest.X, chest.Y);
            game.Frames(2);
            game.Tap(game.ScreenOf(chest));
            game.Seconds(0.6);
        }
        Assert.True(chest.IsDying || chest.IsDestroyed);
        // Two outcomes are right: the emitter went with its chest, or it is still there but has
        // stopped.
        Assert.True(glint.IsDestroyed || !glint.IsPlaying);
    }

    [Fact]
    public void A_worn_cell_shows_its_meter_for_three_seconds_after_a_touch_and_land_worn_down_to_the_threshold_shows_the_dying_haze_one_set_per_death()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Board board = game.Board;

        // Touched twice two seconds apart (no enemy in the camp), the meter stays until three seconds after the second touch.
        Cell touched = board.LivingCells.First(c => !c.IsKeyhole);
        // Wear adds up, 0.3 + 0.3 = 0.6. The look at 4.5 seconds is past three seconds from the
        // first touch but only 2.5 from the second, so the meter shows only if the second touch
        // began the time again. One second later, at 3.5, it must be gone.
        touched.AddDeadeningProgress(0.3f, 1);
        game.Seconds(2);
        touched.AddDeadeningProgress(0.3f, 1);
        game.Seconds(2.5);
        Assert.Equal(0.6f, touched.DeadeningMeter!.Value, 3);
        game.Seconds(1);
        Assert.Null(touched.DeadeningMeter);
        Assert.False(ParticleManager.AttachedParticles.ContainsKey(touched.DeadeningParticlesKey));

        int threshold = Board.k_tilesLeftAtWhichToAddLevelDyingVFX;
        Assert.Equal(6, threshold);
        // Worn down as an enemy wears land: each touch here kills its cell.
        foreach (Cell cell in board.LivingCells.Take(board.LivingCells.Count - threshold).ToList())
        {
            // The loop runs over a copied list, since each kill changes LivingCells. Full wear
            // also kills the cell already worn to 0.6, and six living cells remain.
            cell.AddDeadeningProgress(1f, 1);
        }
        // Of all the deaths in the loop, only the one that brought the land down to six adds a
        // haze.
        Assert.Equal(["levelDyingParticles6"], ParticleManager.AttachedParticles.Keys.Where(k => k.StartsWith("levelDying", StringComparison.Ordinal)));
        // The next death leaves five cells and adds a set under its own number, while the set for
        // six stays.
        board.LivingCells[0].AddDeadeningProgress(1f, 1);
        Assert.Equal(["levelDyingParticles5", "levelDyingParticles6"],
            ParticleManager.AttachedParticles.Keys.Where(k => k.StartsWith("levelDying", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        SceneObject haze = ParticleManager.AttachedParticles["levelDyingParticles5"];
        Assert.Equal(board.CentralParticleLocatorOf, haze.Transform.Position);
        // Gives the emitter time to put out particles, so that the haze is proved to be drawn and
        // not just attached.
        game.Seconds(0.5);
        Assert.True(haze.ActiveInHierarchy && haze.GetComponent<ParticleEmitter>()!.AliveCount > 0);
    }

    [Fact]
    public void Land_an_enemy_wears_down_shows_its_meter_and_smoke_until_the_enemy_stops_or_the_land_dies()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Isles_Caves" });
        game.UntilInLevel();
        Board board = game.Board;

        // The level's enemies come out and set to work on the land.
        Cell? worn = null;
        // The condition stores the cell it finds, so worn is the very cell that ended the wait.
        game.Until(() => (worn = board.AllCells.FirstOrDefault(c => c.DeadeningMeter != null)) != null, "an enemy to wear land down", 60 * 120);
        game.Frames(1);
        // The meter is full at 1, so progress beyond that is compared as 1.
        Assert.Equal(Math.Min(1f, worn!.m_deadeningProgressPercent), worn.DeadeningMeter!.Value, 3);
        Assert.True(ParticleManager.AttachedParticles.TryGetValue(worn.DeadeningParticlesKey, out SceneObject? smoke));
        Assert.True(smoke.GetComponent<ParticleEmitter>()!.IsPlaying);
        // The meter closes either way, whether the enemy leaves off or the cell dies, so the test
        // need not know which happened.
        game.Until(() => worn.DeadeningMeter == null, "the meter to close", 60 * 120);
        Assert.False(ParticleManager.AttachedParticles.ContainsKey(worn.DeadeningParticlesKey));
        Assert.True(smoke.IsDestroyed);

        // The land dying takes its meter and smoke at once.
        Cell next = board.LivingCells.First(c => c.DeadeningMeter == null && !c.IsKeyhole);
        // A tenth opens the meter without killing the cell; the full wear after it goes past 1 and
        // kills it. No frame runs in between, so meter and smoke must go within the call itself.
        next.AddDeadeningProgress(0.1f, 1);
        Assert.NotNull(next.DeadeningMeter);
        next.AddDeadeningProgress(1f, 1);
        Assert.True(next.Dead);
        Assert.Null(next.DeadeningMeter);
        Assert.False(ParticleManager.AttachedParticles.ContainsKey(next.DeadeningParticlesKey));
    }

    [Fact]
    public void A_key_dropped_on_its_keyhole_glows_there_until_the_dungeon_opens()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Isles_1" });
        game.UntilInLevel();
        game.Frames(3);
        Cell hole = game.Board.AllCells.Single(c => c.IsLockedKeyhole);
        // The key itself, not its silhouette drawn in the keyhole.
        DrawnObject key = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == hole.KeyObjectDefinition!.PrefabName && Orrowin.objects.components.Component_KeyObject.Of(o) == null);
        var made = new List<(string Name, SceneObject Effect)>();
        Func<string, SceneObject> make = ParticleManager.CreateFromPrefab;
        // Wraps the maker of effects: each is still made as before but also noted by name. Put in
        // place only once the level is running, so the list holds just what the drag brings about.
        ParticleManager.CreateFromPrefab = name =>
        {
            SceneObject effect = make(name);
            made.Add((name, effect));
            return effect;
        };
        CameraManager.Instance!.CenterAt(hole.X, hole.Y);
        game.Frames(2);
        game.DragTo(key, hole.m_xIndex, hole.m_yIndex);

        // The key has taken its keyhole and glides onto it: the keyhole glows under it.
        (string _, SceneObject glow) = Assert.Single(made, m => m.Name == Cell.k_keyholePendingParticles);
        // The glow must already be there while the hole is still locked; it marks the key on its
        // way, not the opening.
        Assert.False(hole.IsUnlocked);
        Assert.Same(glow, hole.PendingPlacementParticles);
        // Only X and Y are compared; the glow's depth may differ from the cell's.
        Assert.Equal(new System.Numerics.Vector2(hole.X, hole.Y), new System.Numerics.Vector2(glow.Transform.Position.X, glow.Transform.Position.Y));
        game.Until(() => hole.IsUnlocked, "the dungeon to open");
        // Opening ends the glow: the effect is destroyed and the cell lets go of its reference.
        Assert.True(glow.IsDestroyed);
        Assert.Null(hole.PendingPlacementParticles);
    }
}
