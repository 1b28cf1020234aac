/*
 * Checks three components that are attached to a particle effect and act on it by where it sits in
 * the object tree: one removes it under the interface, one sets the sorting of its emitters, one
 * stops it when its board object dies. Effect builds a playing emitter under a chosen parent. Each
 * test then adds the component, runs a few frames for it to act and inspects the emitter or the
 * object.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.foundation;
using Orrowin.objects.components;
using Orrowin.shell.particles;

namespace Orrowin.Game.Tests.shell;

public sealed class ParticleComponentTests : FoundationTestBase
{
    /// <summary>
    /// The least a board object needs to be found as the owner of an effect. The explicit
    /// IsDestroyed passes on the component's own state.
    /// </summary>
    private sealed class BoardThing : Component, IAnimatedObject
    {
        public SceneObject Root => SceneObject;
        public SceneObject AnimTarget => SceneObject;
        public Vector2 RestingScale => Vector2.One;
        public Vector3 OriginalPosition => Vector3.Zero;
        public Component_BaseAnimTween? BaseAnim => null;
        bool IAnimatedObject.IsDestroyed => IsDestroyed;
    }

    private SceneObject Effect(SceneObject? parent, out ParticleEmitter emitter)
    {
        var fx = new SceneObject(m_host, "VFX_Sparkle", parent);
        emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Play();
        return fx;
    }

    /// <summary>
    /// Both the mark and the interface root are needed; either one alone leaves the effect alive.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void An_effect_marked_for_it_goes_at_once_only_under_the_interface_root(bool removeInUi, bool underInterface, bool gone)
    {
        // The canvas goes on the grandparent of the effect, so the check has to look further up
        // than the direct parent.
        var top = new SceneObject(m_host, "Top");
        if (underInterface)
        {
            top.AddComponent<UiCanvas>();
        }
        SceneObject fx = Effect(new SceneObject(m_host, "Panel", top), out _);
        fx.AddComponent<Component_ParticleAutoKill>().m_RemoveImmediatelyInUI = removeInUi;
        Frames(2);
        Assert.Equal(gone, fx.IsDestroyed);
    }

    [Fact]
    public void The_sorting_layer_reaches_inactive_systems_and_adds_to_their_order()
    {
        SceneObject fx = Effect(null, out ParticleEmitter outer);
        outer.OrderInLayer = 3;
        var inner = new SceneObject(m_host, "Inner", fx);
        ParticleEmitter innerEmitter = inner.AddComponent<ParticleEmitter>();
        // Switched off before the sorting component first runs, so a search of active objects
        // alone would miss it.
        inner.SetActive(false);
        var sorting = fx.AddComponent<Component_ParticleSortingLayer>();
        sorting.m_sortingLayerName = "Screen UI";
        sorting.m_orderInLayer = 10;
        Frames(2);
        // The component's 10 is added to each emitter's own order: 3 becomes 13, and the untouched
        // inner one goes from 0 to 10.
        Assert.Equal(("Screen UI", 13), (outer.SortingLayer, outer.OrderInLayer));
        Assert.Equal(("Screen UI", 10), (innerEmitter.SortingLayer, innerEmitter.OrderInLayer));
    }

    [Fact]
    public void An_effect_stops_emitting_when_its_board_object_dies_and_keeps_its_live_particles()
    {
        var obj = new SceneObject(m_host, "Chest");
        BoardThing thing = obj.AddComponent<BoardThing>();
        bool dying = false;
        // The delegate captures dying, so the test can let the owner die between two frames.
        Component_ParticleStopDeath.IsOwnerDying = o => ReferenceEquals(o, thing) && dying;
        SceneObject fx = Effect(new SceneObject(m_host, "Anim", obj), out ParticleEmitter emitter);
        // Gives the effect live particles before the stop, so the last count can show that only
        // the emission ended.
        emitter.Burst(5);
        var stop = fx.AddComponent<Component_ParticleStopDeath>();
        Frames(3);
        Assert.True(emitter.IsPlaying);
        dying = true;
        Frame();
        Assert.True(stop.Stopped);
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.AliveCount > 0);

        // an effect with no board object above or below it stops at once
        SceneObject loose = Effect(null, out ParticleEmitter looseEmitter);
        loose.AddComponent<Component_ParticleStopDeath>();
        Frames(2);
        Assert.False(looseEmitter.IsPlaying);
    }
}
