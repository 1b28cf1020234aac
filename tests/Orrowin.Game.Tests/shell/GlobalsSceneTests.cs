/*
 * Builds small scene trees, calls the static helpers of Globals on them and reads the outcome back
 * from the objects and components. Templates are registered with PrefabDB by name before anything
 * is created from them, and objects to be found under a point get a collider and a frame to settle
 * first. Problems that Globals logs rather than throws are looked up in the engine log through
 * Reported.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.Game.Tests.board;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The scene helpers of Globals: creation from templates, what lies under a point, hierarchy changes.</summary>
public sealed class GlobalsSceneTests : InteractionTestBase
{
    public GlobalsSceneTests()
    {
    }

    private bool Reported(string fragment) => m_engineLog.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Creation_places_a_found_template_and_reports_a_missing_one()
    {
        PrefabDB.RegisterResource("Crate", (host, parent) => new SceneObject(host, "Crate", parent));
        SceneObject crate = Globals.CreateFromPrefabAt("Crate", new Vector3(2f, 3f, 1f))!;
        Assert.Equal(new Vector3(2f, 3f, 1f), crate.Transform.Position);

        Assert.Null(Globals.CreateFromPrefabAt("NoSuchTemplate", Vector3.One));
        // A missing template gives null and a log entry, not an exception, so callers have to test
        // the result.
        Assert.True(Reported(Globals.k_nullPrefabMessage));
        Assert.Null(Globals.TryGetLoot(""));
    }

    /// <summary>
    /// The position goes on the root while the one-unit collider goes on SceneObject, which is also
    /// the node that another object can be parented to.
    /// </summary>
    private DrawnObject Placed(string name, Vector2 at)
    {
        DrawnObject obj = DrawnObject.Create(new TestDefinition(name));
        obj.Root!.Transform.Position = new Vector3(at, 0f);
        obj.SceneObject.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        return obj;
    }

    [Fact]
    public void The_object_under_a_point_is_the_outermost_board_object_of_its_hierarchy()
    {
        DrawnObject house = Placed("House", Vector2.Zero);
        DrawnObject guest = Placed("Guest", Vector2.Zero);
        guest.Root!.SetParent(house.SceneObject);
        // Set after the change of parent, so that the guest lies exactly over the house whatever
        // offset SetParent left.
        guest.Root.Transform.LocalPosition = Vector3.Zero;
        Frame();

        // Screen point (640, 360) falls on the world origin, where both colliders overlap. The
        // single query climbs from the guest to the house, while the list query still counts the
        // two separately.
        Assert.Same(house, Globals.GetObjectUnderScreenPoint(640f, 360f));
        Assert.Equal(2, Globals.GetObjectsUnderWorldPoint(0f, 0f).Count);
        Assert.Null(Globals.GetObjectUnderScreenPoint(10f, 10f));
        Assert.Empty(Globals.GetObjectsUnderWorldPoint(30f, 30f));
    }

    [Fact]
    public void Hierarchy_changes_reach_every_descendant_inactive_ones_included()
    {
        var root = new SceneObject(m_host, "Root");
        var hidden = new SceneObject(m_host, "Hidden", root);
        // Deep and Sparks hang below this inactive object, so a helper that walked only active
        // children would miss them and fail the checks below.
        hidden.SetActive(false);
        SpriteRenderer top = root.AddComponent(new SpriteRenderer { Sprite = "a" });
        SpriteRenderer deep = new SceneObject(m_host, "Deep", hidden).AddComponent(new SpriteRenderer { Sprite = "b" });
        new SceneObject(m_host, "Sparks", hidden).AddComponent(new ParticleEmitter());

        Globals.SetVisibility(root, VisibilityID.Invisible);
        Assert.False(top.Enabled || deep.Enabled);
        Globals.SetVisibility(root, VisibilityID.Visible);
        Assert.True(top.Enabled && deep.Enabled);

        Globals.SetLayerOnAll(root, 5);
        Assert.All(new[] { root, hidden, deep.SceneObject }, o => Assert.Equal(5, o.Layer));

        var tint = new Material("Tint");
        Material? before = top.Material;
        // The call returns the material the root had before, so that value must be read before the
        // change to compare it.
        Assert.Same(before, Globals.SetMaterialOnAll(root, tint));
        Assert.All(new[] { top, deep }, r => Assert.Same(tint, r.Material));

        var shadow = new SceneObject(m_host, "Shadow", hidden);
        shadow.AddComponent(new Orrowin.objects.components.ShadowCompanion());
        // Called on Deep although the shadow is its sibling under Hidden, so the helper has to
        // look beyond the object it is given. The shadow is switched off.
        Globals.RemoveShadows(deep.SceneObject);
        Assert.False(shadow.ActiveSelf);

        Globals.RemoveAllParticleSystemsFrom(root);
        // The whole Sparks object goes, not just its emitter, and the check allows a frame for
        // that.
        Frame();
        Assert.DoesNotContain(hidden.Children, c => c.Name == "Sparks");
        // Near is at (0, 1, 7) and the root at the origin: a distance of 1 shows that depth is not
        // counted.
        Assert.Equal(1f, Globals.DistanceBetween(root, new SceneObject(m_host, "Near") { Transform = { Position = new Vector3(0f, 1f, 7f) } }));
    }

    [Fact]
    public void Garbage_collection_drops_the_template_cache_but_keeps_the_templates()
    {
        // The templates the set-up loaded count too.
        int before = PrefabDB.LoadCount;
        PrefabDB.RegisterResource("Crate", (host, parent) => new SceneObject(host, "Crate", parent));
        Assert.NotNull(PrefabDB.GetPrefab("Crate"));
        Assert.NotNull(PrefabDB.GetPrefab("Crate"));
        // Two lookups cost one load because the second is served from the cache. After the
        // collection the third lookup loads again from the registration, giving before + 2.
        Assert.Equal(before + 1, PrefabDB.LoadCount);
        Globals.GarbageCollect();
        Assert.NotNull(PrefabDB.GetPrefab("Crate"));
        Assert.Equal(before + 2, PrefabDB.LoadCount);
        Assert.True(Reported("Garbage Collected. Elapsed milliseconds: "));
    }
}
