/*
 * Checks Physics2D.OverlapPoint: which colliders a world point hits and in what order they are
 * listed. Box builds a scene object with a 2 by 2 collider and a ShapeRenderer whose sorting
 * settings decide the order. One test stacks boxes under a single point to fix the ranking; the
 * other picks points that only one shape can contain, to check layer masks, scale, offset and
 * rotation.
 */
using System.Numerics;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public PhysicsTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    private SceneObject Box(string name, Vector2 at, int order = 0, bool iso = false, int layer = 0, string sortingLayer = RenderModule.k_defaultLayer)
    {
        var o = new SceneObject(m_host, name) { Layer = layer };
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        o.AddComponent(new ShapeRenderer { OrderInLayer = order, IsoDepth = iso, SortingLayer = sortingLayer });
        return o;
    }

    [Fact]
    public void Overlap_point_lists_hits_top_most_first()
    {
        m_host.AddModule(new RenderModule(new HeadlessGraphics())).SetSortingLayers("Board", "Objects");
        SceneObject low = Box("low", Vector2.Zero);
        SceneObject high = Box("high", new Vector2(0.5f, 0), order: 5);
        SceneObject isoBack = Box("isoBack", new Vector2(0, 0.5f), iso: true);
        SceneObject isoFront = Box("isoFront", new Vector2(0, -0.5f), iso: true);
        SceneObject newest = Box("newest", Vector2.Zero);
        SceneObject objects = Box("objects", Vector2.Zero, order: -3, sortingLayer: "Objects");
        Box("away", new Vector2(10, 10), order: 9);
        var hits = new List<Collider2D>();

        int n = Physics2D.OverlapPoint(m_host, new Vector2(0.2f, 0.2f), hits);

        Assert.Equal(6, n);
        // The sorting layer outranks the order, so objects at -3 beats high at 5. Among the boxes
        // with order 0, the IsoDepth ones come first, the lower y in front, and then the later
        // created: newest before low.
        Assert.Equal(new[] { objects, high, isoFront, isoBack, newest, low }, hits.Select(h => h.SceneObject));
    }

    [Fact]
    public void Overlap_point_honours_layers_enabled_flags_rotation_and_scale()
    {
        SceneObject board = Box("board", Vector2.Zero, layer: 3);
        SceneObject off = Box("off", Vector2.Zero);
        off.GetComponent<BoxCollider2D>()!.Enabled = false;
        var circle = new SceneObject(m_host, "circle");
        circle.Transform.LocalScale = new Vector2(2, 2);
        // Scale 2 applies to offset and radius alike: the centre lies at (2, 0) with radius 2, so
        // the circle spans x from 0 to 4 and contains 3.9.
        circle.AddComponent(new CircleCollider2D { Radius = 1f, Offset = new Vector2(1, 0) });
        var turned = new SceneObject(m_host, "turned");
        turned.Transform.LocalRotation = 90f;
        // Turned by 90 degrees, the box reaches 2 up and down but only 0.25 sideways, so it
        // contains (0, 1.8), where board ends at y = 1.
        turned.AddComponent(new BoxCollider2D { Size = new Vector2(4, 0.5f) });
        var hits = new List<Collider2D>();

        Physics2D.OverlapPoint(m_host, new Vector2(0, 0), hits, layerMask: 1 << 3);
        Assert.Equal(new[] { board }, hits.Select(h => h.SceneObject));

        // The same list is passed again, and the result holds only the new hits: each call
        // replaces the earlier content.
        Physics2D.OverlapPoint(m_host, new Vector2(3.9f, 0), hits);
        Assert.Equal(new[] { circle }, hits.Select(h => h.SceneObject));

        Physics2D.OverlapPoint(m_host, new Vector2(0, 1.8f), hits);
        Assert.Equal(new[] { turned }, hits.Select(h => h.SceneObject));

        turned.Destroy();
        m_clock.Advance(0.1);
        // The query comes after a full step, so the test requires only that the destroyed object's
        // collider is gone by then.
        m_host.Step();
        Assert.Equal(0, Physics2D.OverlapPoint(m_host, new Vector2(0, 1.8f), hits));
    }
}
