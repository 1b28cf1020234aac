/*
 * Checks that a transform's world placement agrees however it is asked for, and that it follows
 * changes in the object tree. One test builds random parent chains and the other moves a child
 * between parents. Both hand transforms to AssertSameBits, which compares GetWorld with the
 * separate Position, LossyScale and Rotation properties. The objects live in one host per test,
 * which is stepped only where a destroyed parent has to go.
 */
using System.Numerics;

namespace Orrowin.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost m_host = new(new ManualClock());

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Compares raw bits because float equality treats 0 and -0 as equal, so a sign lost on one of
    /// the two paths would otherwise pass.
    /// </summary>
    private static void AssertSameBits(Transform t)
    {
        t.GetWorld(out Vector3 position, out Vector2 scale, out float rotation);
        Vector3 p = t.Position;
        Vector2 s = t.LossyScale;
        float r = t.Rotation;
        Assert.Equal(
            (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z)),
            (BitConverter.SingleToInt32Bits(position.X), BitConverter.SingleToInt32Bits(position.Y), BitConverter.SingleToInt32Bits(position.Z)));
        Assert.Equal((BitConverter.SingleToInt32Bits(s.X), BitConverter.SingleToInt32Bits(s.Y)), (BitConverter.SingleToInt32Bits(scale.X), BitConverter.SingleToInt32Bits(scale.Y)));
        Assert.Equal(BitConverter.SingleToInt32Bits(r), BitConverter.SingleToInt32Bits(rotation));
    }

    [Fact]
    public void The_world_placement_in_one_walk_is_bit_for_bit_what_position_scale_and_rotation_give()
    {
        // The fixed seed gives the same chains on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            SceneObject? parent = null;
            int depth = 1 + random.Next(5);
            for (int level = 0; level < depth; level++)
            {
                var o = new SceneObject(m_host, "o" + level, parent);
                // Rotations, negative and zero scales, and -0 as real transforms carry them.
                o.Transform.LocalPosition = new Vector3(random.NextSingle() * 20 - 10, random.Next(3) == 0 ? -0f : random.NextSingle() * 20 - 10, random.NextSingle());
                o.Transform.LocalRotation = random.Next(3) switch { 0 => 0f, 1 => -0f, _ => random.NextSingle() * 720 - 360 };
                o.Transform.LocalScale = new Vector2(random.Next(4) == 0 ? -1.5f : random.NextSingle() * 3, random.Next(5) == 0 ? 0f : random.NextSingle() * 3);
                parent = o;
                // Checked at each level while the chain grows from one object to at most five, so
                // a shallow mismatch shows before deeper ones.
                AssertSameBits(o.Transform);
            }
        }
    }

    [Fact]
    public void A_transform_follows_its_object_to_a_new_parent_and_stands_alone_once_the_parent_is_gone()
    {
        var a = new SceneObject(m_host, "a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalRotation = 90f;
        var b = new SceneObject(m_host, "b");
        b.Transform.LocalScale = new Vector2(2, 2);
        var child = new SceneObject(m_host, "child", a);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Same(a.Transform, child.Transform.Parent);
        AssertSameBits(child.Transform);

        // The local position (1, 0, 0) is kept, so under b's scale of 2 the world position becomes
        // (2, 0, 0).
        child.SetParent(b, keepWorldPosition: false);
        Assert.Same(b.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 0), child.Transform.Position);
        AssertSameBits(child.Transform);

        child.SetParent(null, keepWorldPosition: true);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 0), child.Transform.Position);

        var grandchild = new SceneObject(m_host, "grandchild", b);
        // The grandchild's parent is read only after the step that follows Destroy.
        m_host.Destroy(b);
        m_host.Step();
        Assert.Null(grandchild.Transform.Parent);
        AssertSameBits(grandchild.Transform);
    }
}
