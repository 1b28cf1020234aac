using System.Diagnostics;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.particles;

namespace Orrowin.shell;

public enum VisibilityID
{
    Visible = 0,
    Invisible = 1,
}

public enum SortOrderTransferTypeID
{
    LeaveAlone = 0,
    RemapTo1AsMinimum = 1,
    CollapseToZ = 2,
}

public enum MaterialTypeID
{
    SharedMaterial = 0,
    InstancedMaterial = 1,
}

/// <summary>
/// Scene helpers: creating scene objects from templates, what lies under a screen or world point, the
/// bounds of a hierarchy, and changes to whole hierarchies (visibility, layers, sorting, scale, particles).
/// </summary>
public static partial class Globals
{
    public const string k_nullPrefabMessage = "Trying to create from a prefab that is null! Oh Noes! (Yes, you are passing in NULL to a Globals::Create call)";
    public const string k_rootTemplate = "Root";

    /// <summary>Shows "Object clicked: " + name for every object hit under the pointer (developer switch).</summary>
    public static bool PrintClickedObjects { get => F.PrintClickedObjects; set => F.PrintClickedObjects = value; }

    /// <summary>The hit list of the calling thread (each game steps on its own thread), refilled by every look-up.</summary>
    [ThreadStatic]
    private static List<Collider2D>? t_hitScratch;

    // ---- Creation from templates ---------------------------------------------------------------------

    /// <summary>A new scene object from the template of that name; none (reported) when no template has it.</summary>
    public static SceneObject? CreateFromPrefab(string? templateName)
    {
        Prefab? template = string.IsNullOrEmpty(templateName) ? null : PrefabDB.GetPrefab(templateName);
        return CreateFromSceneObject(template);
    }

    public static SceneObject? CreateFromSceneObject(Prefab? template)
    {
        if (template == null)
        {
            GuiManager.ErrorMessage(k_nullPrefabMessage);
            return null;
        }
        return template.Instantiate();
    }

    /// <summary>A new scene object from the template, at the world position.</summary>
    public static SceneObject? CreateFromPrefabAt(string? templateName, Vector3 position)
    {
        SceneObject? created = CreateFromPrefab(templateName);
        if (created != null)
        {
            created.Transform.Position = position;
            created.Transform.Rotation = 0f;
        }
        return created;
    }

    public static SceneObject? CreateFromPrefabAt(Prefab? template, Vector3 position)
    {
        SceneObject? created = CreateFromSceneObject(template);
        if (created != null)
        {
            created.Transform.Position = position;
            created.Transform.Rotation = 0f;
        }
        return created;
    }

    /// <summary>A copy of the empty template "Root".</summary>
    public static SceneObject? CreateNewRoot() => CreateFromPrefab(k_rootTemplate);

    /// <summary>The loot table of that name, made on first use; none for an empty name.</summary>
    public static LootTable? TryGetLoot(string? lootName) =>
        string.IsNullOrEmpty(lootName) ? null : LootTable.GetLoot_CreateIfNecessary(lootName);

    // ---- What lies under a point ---------------------------------------------------------------------

    /// <summary>
    /// The board object under the screen point: the object whose collider is hit (the outermost board object
    /// of its hierarchy when it sits inside another); without a hit, the occupant of the board cell there.
    /// </summary>
    public static DrawnObject? GetObjectUnderScreenPoint(float screenX, float screenY)
    {
        Vector3 world = InputManager.ScreenToWorld(new Vector2(screenX, screenY));
        var point = new Vector2(world.X, world.Y);
        Collider2D? hit = GameHost.HasCurrent ? Physics2D.OverlapPointTop(GameHost.Current, point, t_hitScratch ??= new()) : null;
        if (hit == null)
        {
            return Board.Exists ? Board.Instance!.GetCell(point.X, point.Y)?.Occupant : null;
        }
        if (PrintClickedObjects)
        {
            LogEngineMessage("Object clicked: " + hit.SceneObject.Name);
        }
        DrawnObject? obj = hit.SceneObject.GetComponent<DrawnObject>();
        if (obj == null)
        {
            return null;
        }
        if (obj.Root?.Parent == null)
        {
            return obj;
        }
        // The object is carried or housed: the outermost board object of the hierarchy is the one meant.
        SceneObject top = hit.SceneObject;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        var all = new List<DrawnObject>();
        top.GetComponentsInChildren(all, includeInactive: true);
        foreach (DrawnObject candidate in all)
        {
            if (candidate.Root?.Parent == null)
            {
                return candidate;
            }
        }
        return obj;
    }

    /// <summary>The scene object whose collider is hit at the screen point; none without a game camera.</summary>
    public static SceneObject? GetSceneObjectUnderScreenPoint(float screenX, float screenY)
    {
        if (CameraManager.Camera is not { } camera)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(new Vector2(screenX, screenY));
        return Physics2D.OverlapPointTop(camera.Host, new Vector2(world.X, world.Y), t_hitScratch ??= new())?.SceneObject;
    }

    /// <summary>The board object of every collider at the world point that has one, top-most first.</summary>
    public static List<DrawnObject> GetObjectsUnderWorldPoint(float worldX, float worldY)
    {
        var result = new List<DrawnObject>();
        if (!GameHost.HasCurrent)
        {
            return result;
        }
        var hits = new List<Collider2D>();
        Physics2D.OverlapPoint(GameHost.Current, new Vector2(worldX, worldY), hits);
        foreach (Collider2D c in hits)
        {
            if (c.SceneObject.GetComponent<DrawnObject>() is { } obj)
            {
                result.Add(obj);
            }
        }
        return result;
    }

    // ---- Bounds ------------------------------------------------------------------------------------

    /// <summary>
    /// The union of the drawn bounds of every renderer of the hierarchy; an inactive object is the unit box at
    /// the origin; a hierarchy that draws nothing is reported and gives an empty box at the origin.
    /// </summary>
    public static Rect GetTotalBounds(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return new Rect(-0.5f, -0.5f, 1f, 1f);
        }
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers);
        if (renderers.Count == 0)
        {
            GuiManager.ErrorMessage("Trying to get the bounds of something with no sprite or mesh renderers: " + obj.Name);
            return default;
        }
        Rect total = renderers[0].WorldBounds;
        for (int i = 1; i < renderers.Count; i++)
        {
            total = Union(total, renderers[i].WorldBounds);
        }
        return total;
    }

    /// <summary>The union of the boxes of the hierarchy's box and circle colliders (same rules as <see cref="GetTotalBounds"/>).</summary>
    public static Rect GetTotalColliderBounds(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return new Rect(-0.5f, -0.5f, 1f, 1f);
        }
        var colliders = new List<Collider2D>();
        obj.GetComponentsInChildren(colliders);
        Rect? total = null;
        foreach (Collider2D c in colliders)
        {
            Rect box = ColliderBox(c);
            total = total is { } t ? Union(t, box) : box;
        }
        if (total == null)
        {
            GuiManager.ErrorMessage("Trying to get the bounds of something with no sprite or mesh renderers: " + obj.Name);
            return default;
        }
        return total.Value;
    }

    /// <summary>The union of the drawn bounds of the given renderers; reported and empty when there are none.</summary>
    public static Rect GetTotalBoundsWithRender(IReadOnlyList<Renderer>? sprites, IReadOnlyList<Renderer>? meshes)
    {
        Rect? total = null;
        foreach (IReadOnlyList<Renderer>? list in new[] { sprites, meshes })
        {
            if (list == null)
            {
                continue;
            }
            foreach (Renderer r in list)
            {
                total = total is { } t ? Union(t, r.WorldBounds) : r.WorldBounds;
            }
        }
        if (total == null)
        {
            GuiManager.ErrorMessage("Trying to get the bounds of something with no sprite or mesh renderers: ");
            return default;
        }
        return total.Value;
    }

    private static Rect ColliderBox(Collider2D c)
    {
        Vector2 scale = c.Transform.LossyScale;
        Vector3 p = c.Transform.Position;
        Vector2 center = new Vector2(p.X, p.Y) + c.Offset * scale;
        Vector2 size = c switch
        {
            BoxCollider2D box => box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            CircleCollider2D circle => new Vector2(2f * circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))),
            _ => Vector2.Zero,
        };
        return new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    public static Rect Union(Rect a, Rect b)
    {
        float minX = MathF.Min(a.X, b.X), minY = MathF.Min(a.Y, b.Y);
        float maxX = MathF.Max(a.X + a.Width, b.X + b.Width), maxY = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    // ---- Small queries -----------------------------------------------------------------------------

    /// <summary>The direct children, or none when there are none.</summary>
    public static List<SceneObject>? GetChildren(SceneObject parent) =>
        parent.Children.Count == 0 ? null : new List<SceneObject>(parent.Children);

    public static float DistanceBetween(SceneObject obj1, SceneObject obj2)
    {
        Vector3 a = obj1.Transform.Position, b = obj2.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The centre of the screen in pixels (the camera's viewport); the origin without a camera.</summary>
    public static Vector2 GetScreenCenter_Screenpace() => CameraManager.Camera is { } c ? c.ViewportSize * 0.5f : Vector2.Zero;

    public static Vector3 GetScreenCenter_WorldSpace() =>
        CameraManager.Camera is { } c ? c.ScreenToWorld(c.ViewportSize * 0.5f) : Vector3.Zero;

    // ---- Changes to whole hierarchies --------------------------------------------------------------

    /// <summary>Shows or hides every renderer under the object (inactive ones included); only those that differ change.</summary>
    public static void SetVisibility(SceneObject obj, VisibilityID visibility)
    {
        bool visible = visibility == VisibilityID.Visible;
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (Renderer r in renderers)
        {
            if (r.Enabled != visible)
            {
                r.Enabled = visible;
            }
        }
    }

    /// <summary>Sets the layer on the object and all its descendants, inactive ones included.</summary>
    public static void SetLayerOnAll(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (SceneObject child in obj.Children)
        {
            SetLayerOnAll(child, layer);
        }
    }

    /// <summary>
    /// Moves every renderer under the root to the sorting layer. RemapTo1AsMinimum lifts all orders so the lowest
    /// is 1 (when it is below 1); CollapseToZ sets each order o to 0 and moves that renderer back by 0.5 × o in z.
    /// </summary>
    public static void SetSortingLayerOnAll(SceneObject root, string sortingLayerName, SortOrderTransferTypeID sortOrderRemapType)
    {
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        int lift = 0;
        if (sortOrderRemapType == SortOrderTransferTypeID.RemapTo1AsMinimum && renderers.Count > 0)
        {
            int lowest = renderers.Min(static r => r.OrderInLayer);
            lift = lowest < 1 ? 1 - lowest : 0;
        }
        foreach (Renderer r in renderers)
        {
            r.SortingLayer = sortingLayerName;
            switch (sortOrderRemapType)
            {
                case SortOrderTransferTypeID.RemapTo1AsMinimum:
                    r.OrderInLayer += lift;
                    break;
                case SortOrderTransferTypeID.CollapseToZ:
                    int order = r.OrderInLayer;
                    r.OrderInLayer = 0;
                    Vector3 p = r.Transform.Position;
                    r.Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.5f * order);
                    break;
            }
        }
    }

    /// <summary>Scales the object so that its larger side measures the target size; a flat object gets scale 1.</summary>
    public static void SetLocalScaleToXOnLargestSide(SceneObject obj, float largestSideTargetSize, bool useRender = true)
    {
        Rect bounds;
        if (useRender)
        {
            Renderer? r = obj.GetComponent<Renderer>() ?? obj.GetComponentInChildren<Renderer>();
            bounds = r?.WorldBounds ?? default;
        }
        else
        {
            Collider2D? c = obj.GetComponent<Collider2D>() ?? obj.GetComponentInChildren<Collider2D>();
            bounds = c == null ? default : ColliderBox(c);
        }
        if (bounds.Width == 0f || bounds.Height == 0f)
        {
            obj.Transform.LocalScale = Vector2.One;
            return;
        }
        float factor = largestSideTargetSize / MathF.Max(bounds.Width, bounds.Height);
        obj.Transform.LocalScale = InfinityAndNaNCheck(obj.Transform.LocalScale * factor);
    }

    /// <summary>Destroys the scene object of every particle emitter under the object (inactive ones included).</summary>
    public static void RemoveAllParticleSystemsFrom(SceneObject obj)
    {
        var emitters = new List<ParticleEmitter>();
        obj.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (ParticleEmitter e in emitters)
        {
            e.SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Drops the template cache and asks for a full collection (<see cref="AskForFullCollection"/>), run on every
    /// scene change.
    /// </summary>
    public static void GarbageCollect()
    {
        var watch = Stopwatch.StartNew();
        PrefabDB.Clear();
        AskForFullCollection();
        GC.WaitForPendingFinalizers();
        EngineLog.Log("Garbage Collected. Elapsed milliseconds: " + watch.ElapsedMilliseconds);
    }

    /// <summary>
    /// Asks the runtime for a full collection, which it makes only when it would free enough, and in the background
    /// (a blocking one cost the start a few milliseconds at each of its scene changes). Not asked before the game's
    /// first board is up: what the start's scenes and data load drop is young and goes with the young generations'
    /// own collections, and an ask at the first board's build found the large-object heap's first allowance mostly
    /// spent by the music read ahead, which the runtime took as a reason for a full collection that stopped every
    /// thread before the first board frame.
    /// </summary>
    public static void AskForFullCollection()
    {
        if (Game.BoardShown)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
        }
    }

    /// <summary>
    /// Puts the material on every sprite renderer under the object (inactive ones included) and answers the
    /// first renderer's material before the change (none when the object draws no sprite). A renderer of this
    /// engine draws with the one material it is given, so the shared and the instanced kinds read and set the same
    /// material. (The flash puts back each renderer's own material rather than the first one's on all, so it does
    /// not call this, and nothing else needs it.)
    /// </summary>
    public static Material? SetMaterialOnAll(SceneObject replaceOn, Material? targetMaterial,
        MaterialTypeID materialTypeToReturn = MaterialTypeID.SharedMaterial, MaterialTypeID materialTypeToSet = MaterialTypeID.SharedMaterial)
    {
        _ = (materialTypeToReturn, materialTypeToSet);
        var sprites = new List<SpriteRenderer>();
        replaceOn.GetComponentsInChildren(sprites, includeInactive: true);
        Material? previous = sprites.Count > 0 ? sprites[0].Material : null;
        foreach (SpriteRenderer sprite in sprites)
        {
            sprite.Material = targetMaterial;
        }
        return previous;
    }

    /// <summary>Turns off every shadow under the object's root (a picture of an object casts none).</summary>
    public static void RemoveShadows(SceneObject obj)
    {
        SceneObject root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        var shadows = new List<objects.components.ShadowCompanion>();
        root.GetComponentsInChildren(shadows, includeInactive: true);
        foreach (objects.components.ShadowCompanion shadow in shadows)
        {
            shadow.TurnOffShadow();
        }
    }

    /// <summary>Particles where the interface shows the widget, kept on it while it moves.</summary>
    public static SceneObject? CreateUIParticles(string templateName, SceneObject? uiToAttachTo)
    {
        if (uiToAttachTo == null || !GameHost.HasCurrent)
        {
            return null;
        }
        SceneObject particles = ParticleManager.CreateFromPrefab(templateName);
        particles.Transform.Position = GuiManager.GetUIParticleWorldSpacePositionOfGUI(uiToAttachTo);
        particles.AddComponent(new Component_FollowUITarget()).Init(particles, uiToAttachTo);
        if (particles.GetComponent<Component_ParticleAutoKill>() == null)
        {
            particles.AddComponent(new Component_ParticleAutoKill { m_useTimeout = true, m_timeToLive = 2f });
        }
        return particles;
    }

    /// <summary>Particles under the parent at its place, drawn in front of the widget.</summary>
    public static SceneObject? CreateParticlesOverUI(string templateName, SceneObject? widget, SceneObject? parentParticlesTo)
    {
        if (widget == null || parentParticlesTo == null || !GameHost.HasCurrent)
        {
            return null;
        }
        SceneObject particles = ParticleManager.CreateFromPrefab(templateName);
        particles.SetParent(parentParticlesTo, false);
        particles.Transform.LocalPosition = Vector3.Zero;
        particles.AddComponent(new Component_RenderQueueModifier()).Init(widget, ui.RenderQueueModifierID.FRONT);
        return particles;
    }
}

/// <summary>Keeps a world object where the interface shows a widget (the world point under it), frame by frame.</summary>
public sealed class Component_FollowUITarget : Component
{
    private SceneObject? m_follower;
    private SceneObject? m_uiTarget;

    public void Init(SceneObject follower, SceneObject widget)
    {
        m_follower = follower;
        m_uiTarget = widget;
    }

    protected override void LateUpdate()
    {
        if (m_follower is not { IsDestroyed: false } follower || m_uiTarget is not { IsDestroyed: false } target)
        {
            return;
        }
        Vector3 at = GuiManager.GetUIParticleWorldSpacePositionOfGUI(target);
        follower.Transform.Position = new Vector3(at.X, at.Y, follower.Transform.Position.Z);
    }
}

/// <summary>Draws a world object's renderers in front of (or behind) the interface layer of a widget.</summary>
public sealed class Component_RenderQueueModifier : Component
{
    public const string k_frontLayer = "Labels";

    public SceneObject? m_widget;
    public ui.RenderQueueModifierID m_type;

    /// <summary>The renderers under the object (inactive ones too) and the order each had before it was placed.</summary>
    private readonly List<Renderer> _renderers = new();
    private readonly List<int> m_baseOrders = new();

    /// <summary>Whether the renderers share one placement (a <c>UseShareMaterial</c> marker among the children).</summary>
    public bool useSharedMaterial;

    /// <summary>The place last applied; none yet at start.</summary>
    public int _lastQueue = int.MinValue;

    public void Init(SceneObject widget, ui.RenderQueueModifierID type)
    {
        m_widget = widget;
        m_type = type;
        var renderers = new List<Renderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (Renderer r in renderers)
        {
            if (type == ui.RenderQueueModifierID.FRONT)
            {
                r.SortingLayer = k_frontLayer;
                r.OrderInLayer = Math.Max(r.OrderInLayer, 100);
            }
        }
    }

    protected override void Start()
    {
        _renderers.Clear();
        m_baseOrders.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (Renderer r in _renderers)
        {
            m_baseOrders.Add(r.OrderInLayer);
        }
        useSharedMaterial = FindMarker(SceneObject);
    }

    private static bool FindMarker(SceneObject obj)
    {
        foreach (SceneObject child in obj.Children)
        {
            if (child.Name == "UseShareMaterial" || FindMarker(child))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The widget's place in the draw order: its canvas's sort order while the widget is drawn (enabled, shown,
    /// under a canvas); none while it draws nothing.
    /// </summary>
    public static int? DrawQueueOf(SceneObject? widget)
    {
        if (widget is not { IsDestroyed: false } w || !w.ActiveInHierarchy || w.GetComponent<Orrowin.Engine.Ui.UiWidget>() is not { Enabled: true } ui
            || ui.Canvas is not { Enabled: true } canvas)
        {
            return null;
        }
        return canvas.SortOrder;
    }

    /// <summary>The place the renderers take for a widget's place: one in front of it, or one behind.</summary>
    public static int TargetQueue(int widgetQueue, ui.RenderQueueModifierID type) =>
        type == ui.RenderQueueModifierID.FRONT ? widgetQueue + 1 : widgetQueue - 1;

    // After the widgets have been laid out for the frame: a change of the widget's place is followed at once.
    protected override void LateUpdate() => Follow();

    /// <summary>Applies the widget's place when it changed; nothing while the widget draws nothing.</summary>
    public void Follow()
    {
        if (DrawQueueOf(m_widget) is not { } queue)
        {
            return;
        }
        int target = TargetQueue(queue, m_type);
        if (target == _lastQueue)
        {
            return;
        }
        _lastQueue = target;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (!_renderers[i].IsDestroyed)
            {
                // Shared or not, every renderer keeps its order among the others and moves with the widget.
                _renderers[i].OrderInLayer = m_baseOrders[i] + target;
            }
        }
    }
}
