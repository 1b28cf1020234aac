using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Orrowin.foundation.framework;
using Orrowin.objects;

namespace Orrowin.shell.input;

/// <summary>
/// Which board object the pointer is on. Hit areas follow what is drawn: a point counts for an object when it
/// lies on the opaque part of the object's sprite (the hit mask the art build measured), and of several such
/// objects the one drawn on top wins, by the same order the renderer draws them in (sorting layer, order in
/// layer, then the nearer object in front). A point just beside a drawing (within one mask cell, about 8 art
/// units) still finds it when nothing is drawn exactly there, so small objects are easy to press.
/// </summary>
public static class BoardPointer
{
    /// <summary>How far around the pointer's cell objects are looked for: tall drawings reach over the cells behind them.</summary>
    private const int k_searchBehind = 3, k_searchAhead = 1;

    /// <summary>The objects near the pointer of one query (kept per game so a query allocates nothing).</summary>
    private sealed class State
    {
        public readonly List<DrawnObject> Candidates = new();
    }

    public static DrawnObject? ObjectAtScreenPoint(Board board, Vector2 screen)
    {
        Vector3 w = InputManager.ScreenToWorld(screen);
        return ObjectAtWorldPoint(board, new Vector2(w.X, w.Y));
    }

    /// <summary>The object drawn on top at the world point, or none when nothing is drawn there.</summary>
    public static DrawnObject? ObjectAtWorldPoint(Board board, Vector2 world)
    {
        List<DrawnObject> candidates = GameContext.Current.Get<State>().Candidates;
        GatherCandidates(candidates, board, world);
        RenderModule? render = GameHost.HasCurrent ? GameHost.Current.GetModule<RenderModule>() : null;
        DrawnObject? best = Top(candidates, world, render, slack: false) ?? Top(candidates, world, render, slack: true);
        candidates.Clear();
        return best;
    }

    /// <summary>Every object whose drawing covers the world point, into the list (in no particular order).</summary>
    public static void ObjectsAtWorldPoint(Board board, Vector2 world, List<DrawnObject> into)
    {
        List<DrawnObject> candidates = GameContext.Current.Get<State>().Candidates;
        GatherCandidates(candidates, board, world);
        foreach (DrawnObject o in candidates)
        {
            if (o.Renderer is { } r && r.IsActiveAndEnabled && Covers(r, world))
            {
                into.Add(o);
            }
        }
        candidates.Clear();
    }

    private static void GatherCandidates(List<DrawnObject> candidates, Board board, Vector2 world)
    {
        candidates.Clear();
        Vector2 g = Board.MapWorldToGrid(world);
        int gx = Board.FloorToIndex(g.X), gy = Board.FloorToIndex(g.Y);
        for (int dx = -k_searchBehind; dx <= k_searchAhead; dx++)
        {
            for (int dy = -k_searchBehind; dy <= k_searchAhead; dy++)
            {
                if (board.CellAt(gx + dx, gy + dy)?.Occupant is { IsDestroyed: false } o && !candidates.Contains(o))
                {
                    candidates.Add(o);
                }
            }
        }
        foreach (DrawnObject o in DrawnObject.OffGridObjects)
        {
            if (!o.IsDestroyed && !candidates.Contains(o))
            {
                candidates.Add(o);
            }
        }
    }

    private static DrawnObject? Top(List<DrawnObject> candidates, Vector2 world, RenderModule? render, bool slack)
    {
        DrawnObject? best = null;
        DrawOrder bestOrder = default;
        foreach (DrawnObject o in candidates)
        {
            if (o.Renderer is not { } r || !r.IsActiveAndEnabled || !Covers(r, world, slack))
            {
                continue;
            }
            DrawOrder order = DrawOrder.Of(r, render);
            if (best == null || order.IsAbove(bestOrder))
            {
                best = o;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>
    /// The world rectangle a sprite is drawn in (lower-left corner and size) and its hit mask when the art build
    /// measured one; false for a renderer without a sprite or with no size.
    /// </summary>
    public static bool TryGetDrawnRect(SpriteRenderer r, out Vector2 min, out Vector2 size, out SpriteHitMask? mask)
    {
        min = size = Vector2.Zero;
        mask = null;
        if (string.IsNullOrEmpty(r.Sprite))
        {
            return false;
        }
        SpriteHitShapes.Shape shape = SpriteHitShapes.Get(r.Sprite);
        mask = shape.Mask;
        Vector2 own = r.Size ?? (shape.UnitSize is Vector2 units ? units / r.PixelsPerUnit : new Vector2(r.WorldBounds.Width, r.WorldBounds.Height));
        Vector2 scale = r.Transform.LossyScale;
        size = new Vector2(MathF.Abs(own.X * scale.X), MathF.Abs(own.Y * scale.Y));
        Vector3 at = r.Transform.Position;
        min = new Vector2(at.X - r.Pivot.X * size.X, at.Y - r.Pivot.Y * size.Y);
        return size.X > 0f && size.Y > 0f;
    }

    /// <summary>Whether the world point lies on the drawing of the sprite (or, with slack, within one mask cell of it).</summary>
    public static bool Covers(SpriteRenderer r, Vector2 world, bool slack = false)
    {
        if (!TryGetDrawnRect(r, out Vector2 min, out Vector2 size, out SpriteHitMask? mask))
        {
            return false;
        }
        Vector2 scale = r.Transform.LossyScale;
        float u = (world.X - min.X) / size.X;
        float v = (world.Y - min.Y) / size.Y;
        if (r.DrawsMirroredX)
        {
            u = 1f - u;
        }
        if (r.FlipY ^ (scale.Y < 0f))
        {
            v = 1f - v;
        }
        if (mask == null)
        {
            return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
        }
        if (mask.Covers(u, v))
        {
            return true;
        }
        if (!slack)
        {
            return false;
        }
        const float cell = 1f / SpriteHitMask.k_size;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if ((dx != 0 || dy != 0) && mask.Covers(u + dx * cell, v + dy * cell))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The render module's drawing order of a renderer: a later sorting layer, then a higher order, then the nearer iso object on top.</summary>
    private readonly record struct DrawOrder(int Layer, int Order, int Iso, float Depth)
    {
        public static DrawOrder Of(Renderer r, RenderModule? render) => new(
            render == null ? 0 : Math.Max(0, render.SortingLayerIndex(r.SortingLayer)),
            r.OrderInLayer,
            r.IsoDepth ? 1 : 0,
            r.IsoDepth ? -r.Transform.Position.Y : 0f);

        public bool IsAbove(DrawOrder other)
        {
            if (Layer != other.Layer) return Layer > other.Layer;
            if (Order != other.Order) return Order > other.Order;
            if (Iso != other.Iso) return Iso > other.Iso;
            return Depth > other.Depth;
        }
    }
}

/// <summary>
/// The drawn shapes of the sprites, read once from the atlas index of the resolution level the game starts with
/// (the shapes are alike at every level): each sprite's size in art units and its hit mask.
/// </summary>
public static class SpriteHitShapes
{
    public readonly record struct Shape(Vector2? UnitSize, SpriteHitMask? Mask);

    private static SpriteAtlas? s_atlas;
    private static bool s_loaded;
    private static readonly Dictionary<string, Shape> s_cache = new(StringComparer.Ordinal);

    /// <summary>Forgets the loaded index (tests, and a switch of the content folder).</summary>
    public static void Reset()
    {
        lock (s_cache)
        {
            s_atlas = null;
            s_loaded = false;
            s_cache.Clear();
        }
    }

    /// <summary>The shape of a sprite; the index is read once for the process (games on two threads share it).</summary>
    public static Shape Get(string sprite)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(sprite, out Shape shape))
            {
                return shape;
            }
            if (!s_loaded)
            {
                s_loaded = true;
                try
                {
                    s_atlas = SpriteAtlasSet.Open(SpriteAtlasSettings.ResourceFolder)?.Current;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
                {
                    foundation.presentation.GuiManager.ErrorMessage("The sprite atlas index could not be read; objects are hit on their whole rectangle: " + e.Message);
                }
            }
            shape = s_atlas != null && s_atlas.TryGet(sprite, out AtlasSprite s) ? new Shape(s.UnitSize, s.Hit) : default;
            s_cache[sprite] = shape;
            return shape;
        }
    }
}
