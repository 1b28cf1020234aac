using System.Diagnostics;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Physics;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.shell;

public enum VisibilityID
{
    Visible = 0,
    Invisible = 1,
}

/// <summary>Scene helpers: objects from templates, what lies under a point, and changes over whole hierarchies.</summary>
public static partial class Globals
{
    public const string k_nullTemplateMessage = "Trying to create from a prefab that is null! Oh Noes! (Yes, you are passing in NULL to a Globals::Create call)";
    public const string k_rootTemplate = "Root";

    /// <summary>Developer switch: name every object a tap hits.</summary>
    public static bool PrintClickedObjects;

    private static readonly List<Collider2D> s_pointHits = new();

    /// <summary>A new object from the named template, or none (the template store reports a missing name).</summary>
    public static SceneObject? CreateFromPrefab(string name) => CreateFromSceneObject(PrefabDB.GetPrefab(name));

    /// <summary>A new object from the template, or none with a report when there is no template.</summary>
    public static SceneObject? CreateFromSceneObject(Prefab? template)
    {
        if (template == null)
        {
            GuiManager.ErrorMessage(k_nullTemplateMessage);
            return null;
        }
        return template.Instantiate();
    }

    public static SceneObject? CreateFromPrefabAt(string name, Vector3 position) => At(CreateFromPrefab(name), position);

    public static SceneObject? CreateFromPrefabAt(Prefab? template, Vector3 position) => At(CreateFromSceneObject(template), position);

    public static SceneObject? CreateNewRoot() => CreateFromPrefab(k_rootTemplate);

    private static SceneObject? At(SceneObject? obj, Vector3 position)
    {
        if (obj != null)
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = 0f;
        }
        return obj;
    }

    /// <summary>The loot table of that name, created on first use; none for an empty name.</summary>
    public static LootTable? TryGetLoot(string? lootName) => string.IsNullOrEmpty(lootName) ? null : LootTable.GetLoot_CreateIfNecessary(lootName);

    /// <summary>
    /// The board object under a screen point: the object whose collider is hit (the outermost board object of
    /// its hierarchy when it sits inside another), else on a board the occupant of the cell under the point.
    /// </summary>
    public static DrawnObject? GetObjectUnderScreenPoint(float screenX, float screenY)
    {
        if (CameraManager.Camera is not { } camera)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(new Vector2(screenX, screenY));
        Collider2D? hit = Physics2D.OverlapPointTop(camera.Host, new Vector2(world.X, world.Y), s_pointHits);
        if (hit == null)
        {
            return Board.Exists ? Board.Instance!.GetCell(world.X, world.Y, false, false)?.Occupant : null;
        }
        if (PrintClickedObjects)
        {
            GuiManager.Message("Object clicked: " + hit.SceneObject.Name);
        }
        DrawnObject? obj = hit.SceneObject.GetComponentInParent<DrawnObject>();
        if (obj == null || obj.Root?.Parent == null)
        {
            return obj;
        }
        SceneObject top = obj.SceneObject;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        var all = new List<DrawnObject>();
        top.GetComponentsInChildren(all, true);
        return all.FirstOrDefault(d => d.Root?.Parent == null) ?? obj;
    }

    /// <summary>The scene object whose collider lies under a screen point; none without a game camera.</summary>
    public static SceneObject? GetSceneObjectUnderScreenPoint(float screenX, float screenY)
    {
        if (CameraManager.Camera is not { } camera)
        {
            return null;
        }
        Vector3 world = camera.ScreenToWorld(new Vector2(screenX, screenY));
        return Physics2D.OverlapPointTop(camera.Host, new Vector2(world.X, world.Y), s_pointHits)?.SceneObject;
    }

    /// <summary>Every board object with a collider at the world point, in hit order.</summary>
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
            if (c.SceneObject.GetComponentInParent<DrawnObject>() is { } d)
            {
                result.Add(d);
            }
        }
        return result;
    }

    public static IReadOnlyList<SceneObject>? GetChildren(SceneObject? parent) => parent?.Children;

    public static float DistanceBetween(SceneObject a, SceneObject b) => Vector2.Distance(Vec2(a.Transform.Position), Vec2(b.Transform.Position));

    public static Vector3 GetScreenCenter_WorldSpace()
    {
        OrthoCamera? camera = CameraManager.Camera ?? OrthoCamera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(GetScreenCenter_Screenpace());
    }

    public static Vector2 GetScreenCenter_Screenpace()
    {
        OrthoCamera? camera = CameraManager.Camera ?? OrthoCamera.Main;
        return camera == null ? Vector2.Zero : camera.ViewportSize / 2f;
    }

    /// <summary>Shows or hides every sprite under the object (only those that differ are touched).</summary>
    public static void SetVisibility(SceneObject obj, VisibilityID visibility)
    {
        bool on = visibility == VisibilityID.Visible;
        var sprites = new List<SpriteRenderer>();
        obj.GetComponentsInChildren(sprites, true);
        foreach (SpriteRenderer s in sprites)
        {
            if (s.Enabled != on)
            {
                s.Enabled = on;
            }
        }
    }

    /// <summary>Sets the layer on the object and every descendant, inactive ones included.</summary>
    public static void SetLayerOnAll(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (SceneObject child in obj.Children)
        {
            SetLayerOnAll(child, layer);
        }
    }

    /// <summary>Destroys the object of every particle emitter under the object, inactive ones included.</summary>
    public static void RemoveAllParticleSystemsFrom(SceneObject obj)
    {
        var emitters = new List<ParticleEmitter>();
        obj.GetComponentsInChildren(emitters, true);
        foreach (ParticleEmitter e in emitters)
        {
            e.SceneObject.Destroy();
        }
    }

    /// <summary>Run on every scene change: drops the template cache and collects garbage.</summary>
    public static void GarbageCollect()
    {
        var watch = Stopwatch.StartNew();
        PrefabDB.Clear();
        GC.Collect();
        Orrowin.foundation.logging.Logger.Log("Garbage Collected. Elapsed milliseconds: " + watch.ElapsedMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
