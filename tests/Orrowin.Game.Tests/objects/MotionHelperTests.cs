/*
 * Tests the small components that move, turn and scale a scene object, stepping a host frame by
 * frame and reading transforms after each step. Plain scene objects are enough for the idle tween
 * and the rotator. The position guard and the pivot need the three levels that MakeObject builds,
 * with TestObject standing between the helpers and the scene tree.
 */
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Game.Tests.foundation;
using Orrowin.objects.components;

namespace Orrowin.Game.Tests.objects;

public sealed class MotionHelperTests : FoundationTestBase
{
    private readonly TweenModule m_tweens;

    /// <summary>
    /// The idle tweens run through this module, so it is added to the host before a test creates
    /// its objects.
    /// </summary>
    public MotionHelperTests() => m_tweens = m_host.AddModule(new TweenModule());

    /// <summary>Root, own object (resting scale) and animation child, as a board object's helpers see it.</summary>
    private sealed class TestObject : Component, IAnimatedObject
    {
        /// <summary>
        /// A field that tests can write, so the pivot test can change the resting scale while the
        /// helper is running.
        /// </summary>
        public Vector2 Resting = Vector2.One;
        /// <summary>
        /// Root and AnimTarget rely on the shape MakeObject builds: a parent must exist, and the
        /// animation object must be the first child.
        /// </summary>
        public SceneObject Root => SceneObject.Parent!;
        public SceneObject AnimTarget => SceneObject.Children[0];
        public Vector2 RestingScale => Resting;
        public Vector3 OriginalPosition => Vector3.Zero;
        public Component_BaseAnimTween? BaseAnim => SceneObject.GetComponent<Component_BaseAnimTween>();
        bool IAnimatedObject.IsDestroyed => IsDestroyed;
    }

    private TestObject MakeObject()
    {
        var root = new SceneObject(m_host, "Root");
        var own = new SceneObject(m_host, "Bush", root);
        // Created before other children can be added, such as the feet in the pivot test, so it
        // keeps index 0.
        _ = new SceneObject(m_host, "Anim", own);
        return own.AddComponent<TestObject>();
    }

    [Fact]
    public void A_plain_object_bobs_and_pulses_on_itself_and_starts_again_once_stopped_unless_disabled()
    {
        var icon = new SceneObject(m_host, "Bauble");
        icon.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        var idle = icon.AddComponent<Component_GameObjBaseAnimTween>();
        idle.m_TweenPosY = 0.1f;
        idle.m_TweenScale = 1.2f;
        // The rectangle starts at the object's own position (2, 1). Only the Y bob is set, so the
        // width is 0 and the height 0.1.
        Assert.Equal(new Rect(2f, 1f, 0f, 0.1f), idle.GetMovementBounds());
        Frame();
        Assert.True(idle.IsPlaying);
        Frames(20);
        Assert.True(icon.Transform.LocalScale.X > 1f, "a plain scene object pulses");
        Assert.True(icon.Transform.LocalPosition.Y > 1f);

        // StopAnim ends only the current run, while DisableAnim further down also keeps new runs
        // from starting until EnableAnim.
        idle.StopAnim();
        Assert.False(m_tweens.IsTweening(icon));
        Frame();
        Assert.True(idle.IsPlaying, "no delay on the template: it starts again on the next frame");

        idle.DisableAnim();
        Frames(5);
        Assert.False(idle.IsPlaying);
        Assert.False(m_tweens.IsTweening(icon));
        idle.EnableAnim();
        Frame();
        Assert.True(idle.IsPlaying);
    }

    [Fact]
    public void A_plain_object_with_a_random_delay_waits_it_out_after_a_stop()
    {
        var icon = new SceneObject(m_host, "Bauble");
        var idle = icon.AddComponent<Component_GameObjBaseAnimTween>();
        idle.m_randomAnimDelayMax = 2f;
        // The delay is drawn at random, so the test waits for the start instead of counting
        // frames.
        Assert.True(FramesUntil(() => idle.IsPlaying, 5));
        idle.StopAnim();
        Frame();
        Assert.False(idle.IsPlaying);
        Assert.True(FramesUntil(() => idle.IsPlaying, 5));
    }

    [Fact]
    public void The_position_guard_clamps_the_animation_child_into_the_bob_rectangle_from_the_fifth_frame()
    {
        TestObject obj = MakeObject();
        var idle = obj.SceneObject.AddComponent<Component_BaseAnimTween>();
        // A bob to the left gives a rectangle that begins at -0.2 and is 0.2 wide, so its right
        // edge is at 0 and its width stays positive.
        idle.m_TweenPosX = -0.2f;
        idle.m_TweenPosY = 0.1f;
        var guard = obj.SceneObject.AddComponent<Component_LocalPositionFixer>();
        Transform anim = obj.AnimTarget.Transform;
        anim.LocalPosition = new Vector3(0.5f, -0.3f, 0.7f);
        // Four frames must leave the position untouched. The fifth clamps x from 0.5 to 0 and y
        // from -0.3 to 0, and keeps z at 0.7.
        Frames(4);
        Assert.Equal(new Vector3(0.5f, -0.3f, 0.7f), anim.LocalPosition);
        Frame();
        Assert.Equal(new Rect(-0.2f, 0f, 0.2f, 0.1f), guard.AllowedBounds);
        Assert.Equal(new Vector3(0f, 0f, 0.7f), anim.LocalPosition);
        anim.LocalPosition = new Vector3(-0.1f, 0.05f, 0f); // inside: left alone
        Frame();
        Assert.Equal(new Vector3(-0.1f, 0.05f, 0f), anim.LocalPosition);

        // The guard takes its bounds from the idle tween, so it has to remove itself once the
        // tween is gone.
        idle.Destroy();
        Frames(2);
        Assert.True(guard.IsDestroyed);
    }

    [Fact]
    public void A_position_guard_without_an_idle_tween_removes_itself()
    {
        TestObject obj = MakeObject();
        var guard = obj.SceneObject.AddComponent<Component_LocalPositionFixer>();
        Frames(2);
        Assert.True(guard.IsDestroyed);
    }

    [Fact]
    public void The_rotator_turns_toward_its_travel_reverses_mid_turn_and_keeps_its_facing_on_vertical_moves()
    {
        var sprite = new SceneObject(m_host, "Dragon");
        sprite.Transform.LocalScale = new Vector2(2f, 2f);
        var rotator = sprite.AddComponent<QoRotator>();
        Frame();
        Assert.Equal(FacingDirectionID.Left, rotator.Facing);

        sprite.Transform.Position += new Vector3(0.1f, 0f, 0f);
        Frames(4); // 15 degrees a frame at 60 frames a second
        Assert.Equal(FacingDirectionID.FlippingRight, rotator.Facing);
        Assert.True(rotator.InTheMiddleOfAFlip());
        Assert.Equal(60f, rotator.YAngle, 3);
        Assert.Equal(1f, sprite.Transform.LocalScale.X, 3); // 2 × cos 60°

        sprite.Transform.Position -= new Vector3(0.1f, 0f, 0f);
        // The turn reverses from where it stands: 60 degrees goes back to 45 in one frame and
        // doesn't jump to either end.
        Frame();
        Assert.Equal(FacingDirectionID.FlippingLeft, rotator.Facing);
        Assert.Equal(45f, rotator.YAngle, 3);
        Frames(4);
        Assert.Equal(FacingDirectionID.Left, rotator.Facing);
        Assert.Equal(2f, sprite.Transform.LocalScale.X, 3);

        sprite.Transform.Position += new Vector3(0.1f, 0f, 0f);
        // A full turn of 180 degrees takes 12 frames at 15 degrees each, so 13 leave one to spare.
        // The cosine is then -1, which mirrors the x scale from 2 to -2.
        Frames(13);
        Assert.Equal(FacingDirectionID.Right, rotator.Facing);
        Assert.Equal(-2f, sprite.Transform.LocalScale.X, 3);
        sprite.Transform.Position += new Vector3(0f, 1f, 0f);
        Frames(3);
        Assert.Equal(FacingDirectionID.Right, rotator.Facing);
    }

    [Fact]
    public void The_pivot_keeps_the_scale_point_in_place_when_the_resting_scale_changes()
    {
        TestObject obj = MakeObject();
        obj.Root.Transform.Position = new Vector3(3f, 4f, 0f);
        var feet = new SceneObject(m_host, "Feet", obj.SceneObject);
        feet.Transform.LocalPosition = new Vector3(0.2f, -0.5f, 0f);
        var pivot = obj.SceneObject.AddComponent<PivotHelper>();
        pivot.scalePoint = feet;
        pivot.SetUpTarget(obj.AnimTarget, obj);
        // Taken before any scale change, as the place the feet must still hold at the end.
        Vector3 feetAtStart = feet.Transform.Position;
        Frame();
        Assert.Equal(Vector3.Zero, obj.SceneObject.Transform.LocalPosition);

        obj.Resting = new Vector2(2f, 2f);
        // TestObject doesn't link its resting scale to the transform, so the test sets both.
        obj.SceneObject.Transform.LocalScale = obj.Resting;
        Frame();
        Vector3 moved = obj.SceneObject.Transform.LocalPosition;
        // Doubling the scale would carry the feet from (0.2, -0.5) to (0.4, -1) relative to the
        // object. Moving the object by (-0.2, 0.5) cancels that.
        Assert.Equal(-0.2f, moved.X, 4);
        Assert.Equal(0.5f, moved.Y, 4);
        Assert.Equal(1f, moved.Z);
        Vector3 feetNow = feet.Transform.Position;
        Assert.Equal(feetAtStart.X, feetNow.X, 4);
        Assert.Equal(feetAtStart.Y, feetNow.Y, 4);

        // Without a scale point there is nothing to hold in place, and SetUpTarget leaves the
        // helper disabled.
        var noPoint = MakeObject().SceneObject.AddComponent<PivotHelper>();
        noPoint.SetUpTarget(obj.AnimTarget, obj);
        Assert.False(noPoint.Enabled);
    }
}
