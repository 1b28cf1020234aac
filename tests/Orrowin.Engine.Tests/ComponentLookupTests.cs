/*
 * Checks how a scene object finds its components by type and how its ComponentsVersion tells of
 * changes to them. The lookup test puts decoys before the right answer, and the version test
 * compares the number before and after groups of actions. Removal needs a frame after Destroy, so
 * both tests move the clock and step the host before they look.
 */
using Orrowin.Engine;

namespace Orrowin.Engine.Tests;

/// <summary>The one-walk lookup of several component types against what a lookup of each type finds.</summary>
public sealed class ComponentLookupTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public ComponentLookupTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    private class Part : Component
    {
        public string Id = "";
    }

    private sealed class Other : Component
    {
    }

    private sealed class Derived : Part
    {
    }

    [Fact]
    public void Finds_the_first_live_component_of_each_exact_type_and_none_where_there_is_none()
    {
        var node = new SceneObject(m_host, "node");
        // Stands first in the list, so a lookup that still counted destroyed components would
        // return it. The derived part comes next for the same reason, to catch a match by base
        // type.
        Part gone = node.AddComponent(new Part { Id = "gone" });
        node.AddComponent(new Derived { Id = "derived" });
        Part first = node.AddComponent(new Part { Id = "first" });
        node.AddComponent(new Part { Id = "second" });
        Other other = node.AddComponent(new Other());
        gone.Destroy();
        m_clock.Advance(0.1);
        m_host.Step();
        Assert.True(gone.IsDestroyed);

        // A stale entry in the buffer is cleared; a type asked for twice is found at its first place only.
        Component?[] found = [other, other, other, other];
        // Results go by the position of the type: Part passes over "gone" and "derived" to
        // "first", Transform matches nothing, and the repeated Part must stay null and not yield
        // "second".
        node.FindFirstLiveOfTypes([typeof(Part), typeof(Other), typeof(Transform), typeof(Part)], found);

        Assert.Same(first, found[0]);
        Assert.Same(other, found[1]);
        Assert.Null(found[2]);
        Assert.Null(found[3]);
        // Exact types: a subclass is not its base (the types looked up this way are sealed).
        Component?[] derived = new Component?[1];
        node.FindFirstLiveOfTypes([typeof(Derived)], derived);
        Assert.Equal("derived", ((Part)derived[0]!).Id);
    }

    [Fact]
    public void The_components_version_moves_when_a_component_is_added_destroyed_or_removed_and_at_nothing_else()
    {
        var node = new SceneObject(m_host, "node");
        var child = new SceneObject(m_host, "child", node);
        Part part = node.AddComponent(new Part());
        int version = node.ComponentsVersion;
        // Compares with the version last taken, so one call covers all the steps since then.
        void Unchanged(string what)
        {
            Assert.True(version == node.ComponentsVersion, what);
        }
        // Asks only for a different number, not for a certain step, and takes the new one as the
        // base for the next comparison.
        void Changed(string what)
        {
            Assert.True(version != node.ComponentsVersion, what);
            version = node.ComponentsVersion;
        }

        // The flags are turned there and back, so a version that moved with either turn would
        // show.
        part.Enabled = false;
        node.SetActive(false);
        node.SetActive(true);
        part.Enabled = true;
        node.Transform.Position = new System.Numerics.Vector3(3f, 4f, 0f);
        child.AddComponent(new Other());
        m_clock.Advance(0.1);
        m_host.Step();
        Unchanged("enabling, activating, moving, a child's components, a frame");
        node.AddComponent(new Other());
        Changed("a component added");
        // Destroying and removing are checked together after the frame; the test does not say at
        // which of the two the version moves.
        part.Destroy();
        m_clock.Advance(0.1);
        m_host.Step();
        Assert.True(part.IsDestroyed);
        Changed("a component destroyed and removed");
        Assert.DoesNotContain(part, node.Components);
    }
}
