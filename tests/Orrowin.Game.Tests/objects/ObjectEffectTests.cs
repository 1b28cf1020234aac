/*
 * Checks the visual effects of board objects on a bare host, without a board: named punches and
 * pulses, the idle bob, drag momentum, colour flashes and the burst towards a target. Each object
 * test builds a three-level node chain through MakeObject, starts an effect and steps frames until
 * it should be running or over. The tween module is added in the constructor, before any object
 * exists. Assertions look at transforms, materials and the playing state, since effects divide
 * their work between the object's node, its child and its root.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Game.Tests.foundation;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.objects;

public sealed class ObjectEffectTests : FoundationTestBase
{
    private readonly TweenModule m_tweens;

    public ObjectEffectTests() => m_tweens = m_host.AddModule(new TweenModule());

    /// <summary>A board object as its animations see it: root, own object with a sprite, animation child.</summary>
    private sealed class TestObject : Component, IAnimatedObject
    {
        /// <summary>
        /// Root is the parent and AnimTarget the first child, so the component works only on a node
        /// that has both.
        /// </summary>
        public SceneObject Root => SceneObject.Parent!;
        public SceneObject AnimTarget => SceneObject.Children[0];
        public Vector2 RestingScale => Vector2.One;
        public Vector3 OriginalPosition => Vector3.Zero;
        public Component_BaseAnimTween? BaseAnim => SceneObject.GetComponent<Component_BaseAnimTween>();
        bool IAnimatedObject.IsDestroyed => IsDestroyed;
    }

    /// <summary>
    /// Position goes on the root, which leaves the own node and the animation child at local zero;
    /// tests can then read any local offset as the effect's work.
    /// </summary>
    private TestObject MakeObject(Vector2 at)
    {
        var root = new SceneObject(m_host, "Root");
        root.Transform.Position = new Vector3(at, 0f);
        var own = new SceneObject(m_host, "Gem", root);
        _ = new SceneObject(m_host, "Anim", own);
        // Hue 90 with saturation and value 1 is the resting tint that the flash test's numbers are
        // worked out from.
        own.AddComponent<SpriteRenderer>().Material = new HsvMaterial(90f, 1f, 1f);
        return own.AddComponent<TestObject>();
    }

    [Fact]
    public void A_new_object_grabbed_during_its_appear_punch_keeps_only_the_appear_punch()
    {
        TestObject obj = MakeObject(Vector2.Zero);
        ObjectAnim.PlayNewObjectAppear(obj);
        ObjectAnim.PlayGrabbed(obj);
        Assert.True(ObjectAnim.IsPlaying(obj.SceneObject, ObjectAnim.k_newObjectAppear));
        Assert.False(ObjectAnim.IsPlaying(obj.SceneObject, ObjectAnim.k_grabbed));
        // A hundred frames outlast the appear punch, after which the same grab call is accepted.
        Frames(100);
        ObjectAnim.PlayGrabbed(obj);
        Assert.True(ObjectAnim.IsPlaying(obj.SceneObject, ObjectAnim.k_grabbed));
    }

    [Fact]
    public void A_partner_on_the_target_point_pulses_without_moving_and_stopping_twice_is_harmless()
    {
        // The partner stands exactly on the target point (1, 1), so the direction to it has zero
        // length. The pulse must still scale the partner but leave its child at zero and not
        // produce an invalid offset.
        TestObject dragged = MakeObject(new Vector2(3f, 0f)), partner = MakeObject(new Vector2(1f, 1f));
        ObjectAnim.PlayPotentialMatch(dragged, partner, new Vector2(1f, 1f));
        Frames(10);
        Assert.Equal(Vector3.Zero, partner.AnimTarget.Transform.LocalPosition);
        Assert.True(partner.SceneObject.Transform.LocalScale.X > 1f);
        ObjectAnim.StopPotentialMatch(partner);
        ObjectAnim.StopPotentialMatch(partner);
        Frames(20);
        Assert.Equal(Vector2.One, partner.SceneObject.Transform.LocalScale);
        Assert.False(ObjectAnim.IsPlaying(partner.SceneObject, ObjectAnim.k_potentialMatch));
    }

    [Fact]
    public void The_idle_bob_restarts_only_after_the_calm_delay_and_five_calm_frames_and_board_objects_never_pulse()
    {
        TestObject obj = MakeObject(Vector2.Zero);
        var idle = obj.SceneObject.AddComponent<Component_BaseAnimTween>();
        idle.m_TweenPosY = 0.1f;
        idle.m_TweenScale = 1.2f; // the template asks for a pulse; board objects never pulse
        Frame();
        Assert.Equal(0f, idle.m_TweenScale);
        Assert.True(FramesUntil(() => idle.IsPlaying, 5));
        // Only the animation child is tweened: a tween on the object's own node would mean that
        // the scale pulse had been started.
        Assert.False(m_tweens.IsTweening(obj.SceneObject));
        Assert.True(m_tweens.IsTweening(obj.AnimTarget));

        idle.StopAnim();
        // The child is put back at zero by hand so that the wait starts from a calm object.
        obj.AnimTarget.Transform.LocalPosition = Vector3.Zero;
        // 60 × 3 − 5 = 175 frames pass without a restart, and one more frame at most brings it,
        // which pins the delay to the frame.
        Frames(60 * 3 - 5);
        Assert.False(idle.IsPlaying);
        Assert.True(FramesUntil(() => idle.IsPlaying, 1));
    }

    [Fact]
    public void A_released_drag_glides_by_nine_tenths_of_its_step_first_and_comes_to_rest()
    {
        TestObject obj = MakeObject(Vector2.Zero);
        var momentum = obj.SceneObject.AddComponent<Component_DragMomentum>();
        Frame();
        momentum.OnDrag(0.1f, 0f);
        momentum.DragReleased();
        Frame();
        // The first glide step is the last drag step times 0.9: 0.1 × 0.9 = 0.09.
        Assert.Equal(0.09f, obj.Root.Transform.Position.X, 4);
        Frames(200);
        Assert.False(momentum.MomentumActive);

        // The object is already at 0.09 or further, so a first step of 0.5 × 0.9 = 0.45 would end
        // past 0.2. A step that leaves the bounds is not taken at all, and the momentum ends.
        Component_DragMomentum.InWideBounds_WorldSpace = p => p.X < 0.2f;
        try
        {
            momentum.OnDrag(0.5f, 0f);
            momentum.DragReleased();
            float before = obj.Root.Transform.Position.X;
            Frame();
            Assert.Equal(before, obj.Root.Transform.Position.X);
            Assert.False(momentum.MomentumActive);
        }
        finally
        {
            // The bounds check is static, so it is cleared even when an assertion fails; otherwise
            // it would limit drags in later tests.
            Component_DragMomentum.InWideBounds_WorldSpace = null;
        }
    }

    [Fact]
    public void A_white_flash_fades_to_the_own_tint_ignores_a_second_flash_and_puts_the_material_back()
    {
        TestObject obj = MakeObject(Vector2.Zero);
        Material original = obj.SceneObject.GetComponent<SpriteRenderer>()!.Material!;
        Flasher.FlashWhite(obj.SceneObject);
        Flasher first = obj.SceneObject.GetComponent<Flasher>()!;
        Flasher.FlashWhite(obj.SceneObject);
        // The nudge is refused as well while the flash runs: the flash material keeps its value of
        // 10.
        Flasher.NudgeHue(obj.SceneObject, alsoBrighten: true);
        Assert.True(Flasher.IsFlashing(obj.SceneObject));
        Assert.Equal(10f, first.FlashMaterial!.Value);
        Frame();
        // The value falls from the flash's 10 towards the object's own 1, so it lies between the
        // two at every step.
        Assert.InRange(first.Current.V, 1f, 10f);
        Frames(12);
        Assert.False(Flasher.IsFlashing(obj.SceneObject));
        Assert.Same(original, obj.SceneObject.GetComponent<SpriteRenderer>()!.Material);

        Flasher.NudgeHue(obj.SceneObject, alsoBrighten: false);
        Flasher nudge = obj.SceneObject.GetComponent<Flasher>()!;
        // The nudge turns the hue by half a circle, 90 + 180 = 270, and the current hue then moves
        // between those ends.
        Assert.Equal(270f, nudge.FlashMaterial!.HueShift);
        Frame();
        Assert.InRange(nudge.Current.H, 90f, 270f);
        // The root is destroyed in the middle of the nudge, and the flasher has to go with it.
        obj.Root.Destroy();
        Frames(2);
        Assert.True(nudge.IsDestroyed);
    }

    [Fact]
    public void A_burst_whose_target_is_destroyed_stops_and_never_arrives()
    {
        var target = new SceneObject(m_host, "Target");
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        var burst = new SceneObject(m_host, "Orb").AddComponent<Component_BurstToTarget>();
        burst.Init(target, Vector3.Zero);
        Frames(60);
        // From a distance of 5, under 4 proves that the burst was really moving before its target
        // went.
        Assert.True(Vector3.Distance(burst.Transform.Position, target.Transform.Position) < 4f);
        target.Destroy();
        Frame();
        // Taken one frame after the destruction, so the comparison covers only frames in which the
        // target was already gone.
        Vector3 at = burst.Transform.Position;
        Frames(3);
        Assert.Equal(at, burst.Transform.Position);
        Assert.False(burst.ReachedTarget());
    }
}
