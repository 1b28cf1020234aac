/*
 * Checks ParticleEmitter through what it draws and how many particles it keeps alive. The
 * constructor sets up a host on a manual clock, a RenderModule over HeadlessGraphics and a camera.
 * Tests create an emitter, run steps of 0.1 s with Frames, then read AliveCount or the circles
 * recorded in the last frame.
 */
using System.Numerics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Tests;

public sealed class ParticleTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly HeadlessGraphics m_graphics = new();

    public ParticleTests()
    {
        m_host = new GameHost(m_clock);
        m_host.AddModule(new RenderModule(m_graphics));
        new SceneObject("camera").AddComponent(new OrthoCamera { Size = 10f });
    }

    public void Dispose() => m_host.Dispose();

    private ParticleEmitter Emitter(int seed) => new SceneObject("fx").AddComponent(new ParticleEmitter
    {
        Seed = seed,
        Rate = 20f,
        Lifetime = 1f,
        Speed = 2f,
        Gravity = new Vector2(0, -3),
        EmitRadius = 0.5f,
    });

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            m_clock.Advance(0.1);
            m_host.Step();
        }
    }

    private Vector2[] Centres() => m_graphics.LastFrame.Where(c => c.Kind == DrawKind.Circle).Select(c => new Vector2(c.Dest.X, c.Dest.Y)).ToArray();

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        ParticleEmitter a = Emitter(7);
        Frames(5);
        Vector2[] first = Centres();
        // The old emitter must go first, or its circles would mix with those of the next one in
        // Centres.
        a.SceneObject.Destroy();
        Emitter(7);
        Frames(5);
        Assert.Equal(first, Centres());

        m_host.FindFirst<ParticleEmitter>()!.SceneObject.Destroy();
        Emitter(8);
        Frames(5);
        Assert.NotEqual(first, Centres());
    }

    [Fact]
    public void Alive_count_follows_rate_lifetime_bursts_pool_size_and_stop()
    {
        ParticleEmitter e = Emitter(1);
        Frames(5); // 20 per second for 0.5 s
        Assert.Equal(10, e.AliveCount);
        Frames(10); // lifetime 1 s: steady state holds one second of emission
        Assert.InRange(e.AliveCount, 19, 20);

        e.Stop();
        // Stop without clear lets living particles finish; 11 frames are 1.1 s, longer than the 1
        // s lifetime, so the last ones die too.
        Frames(11);
        Assert.Equal(0, e.AliveCount);
        Assert.Empty(Centres());

        e.MaxParticles = 16;
        // Burst fills the pool at once, without a frame: 16 of the 40 fit and the rest are
        // dropped.
        e.Burst(40);
        Assert.Equal(16, e.AliveCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void Particles_fade_and_shrink_from_start_to_end()
    {
        ParticleEmitter e = Emitter(3);
        // With no steady emission the burst's particle is the only circle, which Single below
        // relies on.
        e.Rate = 0f;
        e.StartColor = new Color(255, 0, 0, 255);
        e.EndColor = new Color(0, 0, 255, 0);
        e.StartSize = 1f;
        e.EndSize = 0f;
        e.Burst(1);
        e.Simulate(0.5f);
        Frames(0);
        // The clock has not moved, so this step draws the particle at the half life that Simulate
        // gave it.
        m_host.Step();
        DrawCommand c = m_graphics.LastFrame.Single(d => d.Kind == DrawKind.Circle);
        // Halfway between 255 and 0 is 127.5, which comes out as 128 in red, blue and alpha.
        Assert.Equal(new Color(128, 0, 128, 128), c.Color);
        Assert.InRange(c.Radius, 0.24f * 36f, 0.26f * 36f); // half of 0.5 units at 36 px per unit
    }
}
