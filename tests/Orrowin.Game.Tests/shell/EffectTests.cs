/*
 * Runs the scene's visual effects frame by frame: looped particles, the cap on decorative effects,
 * parallax layers, the snow globe and pooled bursts. ParticleManager and CriticalMassRemoval are
 * reached through static members, so the constructor and Dispose both clear them and swap the
 * factory that ParticleManager makes its objects with. A test sets up objects on the base class's
 * host, advances it with Frame or Frames, and then reads the state the components left. The burst
 * tests that need real particles replace the factory once more with SparkBurst before they spawn
 * anything.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.particles;

namespace Orrowin.Game.Tests.shell;

public sealed class EffectTests : InteractionTestBase
{
    public EffectTests()
    {
        ParticleManager.SceneChangeCleanup();
        CriticalMassRemoval.SceneChangeCleanup();
        // Effects are made on this test's own host, as bare objects without a ParticleEmitter;
        // SparkBurst replaces this where particles matter.
        ParticleManager.CreateFromPrefab = name => new SceneObject(m_host, name);
    }

    public override void Dispose()
    {
        ParticleManager.SceneChangeCleanup();
        CriticalMassRemoval.SceneChangeCleanup();
        // The factory is static and outlives the test. Left in place, the constructor's lambda
        // would go on making objects for later tests on this test's host.
        ParticleManager.CreateFromPrefab = static name => new SceneObject(name);
        base.Dispose();
    }

    [Fact]
    public void A_looped_effect_added_twice_is_the_first_one_and_one_removal_leaves_none()
    {
        // The cell needs a parent of its own: the effect is expected beside the cell, under Board,
        // not under the cell.
        var cell = new SceneObject(m_host, "Cell", new SceneObject(m_host, "Board"));
        SceneObject first = ParticleManager.AddLoopedParticlesTo("VFX_Dying", cell, "17");
        Assert.Same(first, ParticleManager.AddLoopedParticlesTo("VFX_Dying", cell, "17"));
        Assert.Contains(EngineLines(EngineLogLevel.Error), l => l.StartsWith("Trying to add duplicate particle system VFX_Dying to Cell", StringComparison.Ordinal));
        Assert.Same(cell.Parent, first.Parent);
        // One removal has to undo both adds, since the second add returned the first object and
        // made none of its own. The destruction is checked a frame later.
        ParticleManager.RemoveLoopedParticlesFrom("VFX_Dying", cell, "17", reportIfMissing: true);
        Frame();
        Assert.True(first.IsDestroyed);
        // The duplicate add has already logged an error, so the quiet removal is judged by an
        // unchanged count, not by an empty log.
        int before = EngineLines(EngineLogLevel.Error).Length;
        ParticleManager.RemoveLoopedParticlesFrom("VFX_Dying", "nothing", reportIfMissing: false);
        Assert.Equal(before, EngineLines(EngineLogLevel.Error).Length);
    }

    /// <summary>
    /// The two kinds end differently at the cap. With chest effects the first 16 stay and only the
    /// 17th goes; with misc effects none of the 17 is left.
    /// </summary>
    [Theory]
    [InlineData(MassRemovalTypeID.MiscParticles, 0)]
    [InlineData(MassRemovalTypeID.ChestParticles, 16)]
    public void The_sixteenth_decorative_effect_of_a_scene_hits_the_cap(MassRemovalTypeID kind, int aliveAfter17)
    {
        var effects = new List<SceneObject>();
        for (int i = 0; i < 17; i++)
        {
            var fx = new SceneObject(m_host, "fx" + i);
            var cap = fx.AddComponent<CriticalMassRemoval>();
            cap.m_removalType = kind;
            cap.m_objectToRemoveForOptimization = fx;
            effects.Add(fx);
            // A frame runs after each effect is added, so they meet the cap one at a time and with
            // their fields already set.
            Frame();
        }
        Assert.Equal(aliveAfter17, effects.Count(e => !e.IsDestroyed));
        Assert.True(effects[16].IsDestroyed);
        CriticalMassRemoval.SceneChangeCleanup();
        // The counts are shared by the whole process; a leftover would bring the next scene to its
        // cap too early.
        Assert.Equal(0, CriticalMassRemoval.MiscCount + CriticalMassRemoval.ChestCount);
    }

    [Fact]
    public void Parallax_layers_follow_the_camera_by_their_factor_and_wrap_their_pieces()
    {
        var origin = new SceneObject(m_host, "Origin");
        ParallaxLayer Layer(ParallaxTypeID type, bool lockY = false)
        {
            var l = new SceneObject(m_host, "Layer").AddComponent<ParallaxLayer>();
            l.m_cameraOriginPoint = origin;
            l.m_parallaxType = type;
            l.m_movementFactor = 0.5f;
            l.m_lockY = lockY;
            return l;
        }
        ParallaxLayer back = Layer(ParallaxTypeID.Background), front = Layer(ParallaxTypeID.Foreground, lockY: true);
        Frame();
        m_cameraObject.Transform.Position = new Vector3(4f, 2f, -10f);
        Frame();
        // Half of the camera's (4, 2) is (2, 1) for the background. The foreground moves the
        // opposite way, and its locked Y stays at 0.
        Assert.Equal(new Vector3(2f, 1f, 0f), back.Transform.LocalPosition);
        Assert.Equal(new Vector3(-2f, 0f, 0f), front.Transform.LocalPosition);

        var strip = new SceneObject(m_host, "Clouds").AddComponent<ParallaxLayer>();
        strip.m_cameraOriginPoint = origin;
        // With both axes locked the strip does not follow the camera, so only wrapping can move
        // its pieces.
        strip.m_lockX = strip.m_lockY = true;
        strip.m_wrapX = true;
        var a = new SceneObject(m_host, "a", strip.SceneObject);
        var b = new SceneObject(m_host, "b", strip.SceneObject);
        b.Transform.LocalPosition = new Vector3(8f, 0f, 0f);
        Frame();
        float width = strip.WrapBounds.Width; // 8 + 12
        Assert.Equal(20f, width);
        // Jumps 2.5 widths, 50 units, to x = 54 in a single frame. The check asks only that the
        // piece lies within the bounds, not at which spot.
        m_cameraObject.Transform.Position = new Vector3(4f + 2.5f * width, 2f, -10f);
        Frame();
        Assert.InRange(a.Transform.Position.X, strip.WrapBounds.X, strip.WrapBounds.XMax);
    }

    [Fact]
    public void A_globe_moved_for_one_frame_does_not_whirl_and_a_steady_drag_whirls_every_other_frame()
    {
        var globe = new SceneObject(m_host, "Globe");
        var left = new SceneObject(m_host, "L", globe);
        var right = new SceneObject(m_host, "R", globe);
        left.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0f);
        right.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        var flake = new SceneObject(m_host, "Flake", globe).AddComponent<SnowGlobeSnowParticle>();
        var system = globe.AddComponent<SnowGlobeSnowSystem>();
        system.m_sideMarker_left = left;
        system.m_sideMarker_right = right;
        Frame();
        // The markers stand 3 apart, at -1.5 and 1.5, and the radius is half of that.
        Assert.Equal(1.5f, system.GlobeRadius);

        globe.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Frame();
        Assert.False(system.WasShaken);
        // A frame at rest breaks the movement, so the steady drag below starts its count afresh
        // and its first frame is again no shake.
        Frame();
        var shakes = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            globe.Transform.Position += new Vector3(0.5f, 0f, 0f);
            Frame();
            shakes.Add(system.WasShaken);
            // However the globe is moved, the flake stays inside the radius of 1.5, measured in
            // the globe's own space.
            Assert.True(new Vector2(flake.Transform.LocalPosition.X, flake.Transform.LocalPosition.Y).Length() < 1.5f);
        }
        Assert.Equal([false, true, false, true], shakes);
    }

    /// <summary>
    /// The scale differs from 1, so a reused burst must get its template's scale back, not a
    /// default one. The fixed seed lets two emitters be compared particle for particle.
    /// </summary>
    private SceneObject SparkBurst(string name)
    {
        var fx = new SceneObject(m_host, name);
        fx.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        fx.AddComponent(new ParticleEmitter { Rate = 40f, Lifetime = 2f, Seed = 7 });
        return fx;
    }

    [Fact]
    public void A_finished_burst_is_shown_again_as_a_new_one_would_be()
    {
        ParticleManager.CreateFromPrefab = SparkBurst;
        Frame();
        SceneObject first = ParticleManager.SpawnBurst("VFX_Spark", new Vector3(1f, 2f, 0f), 0.5f);
        Frames(5);
        // Turned and shrunk while it showed: none of it stays for the next one.
        first.Transform.LocalRotation = 30f;
        first.Transform.LocalScale = new Vector2(0.2f, 0.2f);
        Frames(40);
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, ParticleManager.KeptBursts("VFX_Spark"));

        SceneObject again = ParticleManager.SpawnBurst("VFX_Spark", new Vector3(-3f, 4f, 0f), 0.5f);
        // The yardstick is made directly, outside ParticleManager, and put at the same position
        // because WorldBounds is compared too.
        SceneObject fresh = SparkBurst("VFX_Spark");
        fresh.Transform.Position = new Vector3(-3f, 4f, 0f);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(0, ParticleManager.KeptBursts("VFX_Spark"));
        Assert.Equal((0f, new Vector2(1.5f, 1.5f)), (again.Transform.LocalRotation, again.Transform.LocalScale));
        ParticleEmitter shown = again.GetComponent<ParticleEmitter>()!, made = fresh.GetComponent<ParticleEmitter>()!;
        // No particle of the first showing may be left over.
        Assert.Equal(0, shown.AliveCount);
        for (int i = 0; i < 10; i++)
        {
            Frame();
            Assert.Equal((made.AliveCount, made.WorldBounds), (shown.AliveCount, shown.WorldBounds));
        }
        // Its time to live starts again: it goes back after the half second given, not at once.
        Frames(25);
        Assert.False(again.ActiveSelf);
        Assert.Equal(1, ParticleManager.KeptBursts("VFX_Spark"));
    }

    [Fact]
    public void The_frames_after_a_new_burst_allocate_nothing_until_it_is_back_in_its_pool()
    {
        ParticleManager.CreateFromPrefab = SparkBurst;
        // One burst of another template runs its course first, so the code's first run is not what is counted.
        ParticleManager.SpawnBurst("VFX_Warm", Vector3.Zero, 0.2f);
        Frames(20);
        Assert.Equal(1, ParticleManager.KeptBursts("VFX_Warm"));

        ParticleManager.SpawnBurst("VFX_Spark", Vector3.Zero, 0.2f);
        ParticleManager.SpawnBurst("VFX_Spark", Vector3.One, 0.2f);
        // Read after both spawns, so making the bursts is not counted, only the frames that follow
        // on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20);
        // The emitters listed as the bursts start, and the template's pool they go back to (made with the first).
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the counted frames included the return to the pool.
        Assert.Equal(2, ParticleManager.KeptBursts("VFX_Spark"));
    }

    [Fact]
    public void Bursts_that_overlap_are_separate_and_a_scene_change_keeps_none()
    {
        Frame();
        SceneObject a = ParticleManager.SpawnBurst("VFX_Hit", Vector3.Zero, 0.2f);
        SceneObject b = ParticleManager.SpawnBurst("VFX_Hit", Vector3.One, 0.2f);
        Assert.NotSame(a, b);
        Frames(20);
        Assert.Equal(2, ParticleManager.KeptBursts("VFX_Hit"));
        // An effect parented to what it showed on leaves that object as it goes back.
        SceneObject c = ParticleManager.SpawnBurst("VFX_Hit", Vector3.Zero, 0.2f);
        var holder = new SceneObject(m_host, "Holder");
        c.SetParent(holder);
        Frames(20);
        Assert.Null(c.Parent);
        Assert.Equal(2, ParticleManager.KeptBursts("VFX_Hit"));
        ParticleManager.SceneChangeCleanup();
        Assert.Equal(0, ParticleManager.KeptBursts("VFX_Hit"));
    }
}
