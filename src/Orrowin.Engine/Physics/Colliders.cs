using System.Numerics;
using System.Runtime.CompilerServices;
using Orrowin.Engine.Rendering;

namespace Orrowin.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object for point queries (what lies under the pointer). The shape is given in
/// the object's local space, so the object's position, rotation and scale move it. Its layer is the
/// object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>Creation order among the host's colliders; later ones win ties in hit order.</summary>
    internal long Serial { get; private set; }

    protected override void Awake() => Serial = Physics2D.Register(this);

    protected override void OnDestroy() => Physics2D.Unregister(this);

    /// <summary>True when the world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X * 0.5f && MathF.Abs(p.Y) <= Size.Y * 0.5f;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}

/// <summary>Point queries against the colliders of a host.</summary>
public static class Physics2D
{
    public const int k_allLayers = ~0;

    private static readonly ConditionalWeakTable<GameHost, Registry> s_registries = new();

    private sealed class Registry
    {
        public readonly List<Collider2D> Colliders = new();
        public long NextSerial;
    }

    internal static long Register(Collider2D c)
    {
        Registry r = s_registries.GetOrCreateValue(c.Host);
        r.Colliders.Add(c);
        return ++r.NextSerial;
    }

    internal static void Unregister(Collider2D c)
    {
        if (s_registries.TryGetValue(c.Host, out Registry? r))
        {
            r.Colliders.Remove(c);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders of active objects in the
    /// layer mask that contain the world point, top-most first, as the render module draws them: later
    /// sorting layer, then higher order in layer, then iso-depth renderers before plain ones and the
    /// nearer (lower world y) first; objects without an enabled <see cref="Renderer"/> count as drawn on
    /// the first layer at order 0. Ties go to the newest collider. Returns the number of hits. Allocates
    /// nothing beyond growing the caller's list.
    /// </summary>
    public static int OverlapPoint(GameHost host, Vector2 worldPoint, List<Collider2D> results, int layerMask = k_allLayers)
    {
        results.Clear();
        if (!s_registries.TryGetValue(host, out Registry? r))
        {
            return 0;
        }
        foreach (Collider2D c in r.Colliders)
        {
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.Layer)) != 0 && c.OverlapPoint(worldPoint))
            {
                results.Add(c);
            }
        }
        // Insertion sort: hit lists are short and this keeps the query free of comparer allocations.
        RenderModule? render = host.GetModule<RenderModule>();
        for (int i = 1; i < results.Count; i++)
        {
            Collider2D item = results[i];
            int j = i - 1;
            while (j >= 0 && IsAbove(item, results[j], render))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    /// <summary>The top-most collider at the point, or null.</summary>
    public static Collider2D? OverlapPointTop(GameHost host, Vector2 worldPoint, List<Collider2D> scratch, int layerMask = k_allLayers) =>
        OverlapPoint(host, worldPoint, scratch, layerMask) > 0 ? scratch[0] : null;

    private static bool IsAbove(Collider2D a, Collider2D b, RenderModule? render)
    {
        DrawKey ka = KeyOf(a, render), kb = KeyOf(b, render);
        if (ka.Layer != kb.Layer) return ka.Layer > kb.Layer;
        if (ka.Order != kb.Order) return ka.Order > kb.Order;
        if (ka.Iso != kb.Iso) return ka.Iso > kb.Iso;
        if (ka.Depth != kb.Depth) return ka.Depth > kb.Depth;
        return a.Serial > b.Serial;
    }

    private readonly record struct DrawKey(int Layer, int Order, int Iso, float Depth);

    private static DrawKey KeyOf(Collider2D c, RenderModule? render)
    {
        Renderer? r = c.SceneObject.GetComponent<Renderer>();
        if (r == null || !r.IsActiveAndEnabled)
        {
            return default;
        }
        int layer = render == null ? 0 : Math.Max(0, render.SortingLayerIndex(r.SortingLayer));
        return new DrawKey(layer, r.OrderInLayer, r.IsoDepth ? 1 : 0, r.IsoDepth ? -r.Transform.Position.Y : 0f);
    }
}
