using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.objects.components;

/// <summary>
/// Holds an optional part of a board object (a question mark and its effects, say) on a scene object one step
/// below the object, and shows or hides it for the object's owner.
/// </summary>
public sealed class Component_ObjectContainer : Component
{
    public const string k_noOwnerError = "Component_ObjectContainer is trying to find its DrawnObject but it cannot find it. Make sure this is exactly one step below the DrawnObject in the hierarchy, or update the functionality of how we search for the DrawnObject.";

    /// <summary>The part shown or hidden.</summary>
    public SceneObject? m_object;

    public DrawnObject? m_owner;

    /// <summary>
    /// Puts a container with the part under the object's node and registers it with the object. Containers come
    /// with the templates that carry them; no template of this edition's content does, so nothing calls it yet.
    /// </summary>
    public static Component_ObjectContainer? AddTo(DrawnObject owner, SceneObject part, string name = "ObjectContainer")
    {
        if (owner.IsDestroyed)
        {
            return null;
        }
        var node = new SceneObject(name, owner.SceneObject);
        part.SetParent(node);
        return node.AddComponent(new Component_ObjectContainer { m_object = part });
    }

    protected override void Awake()
    {
        m_owner = SceneObject.Parent?.GetComponent<DrawnObject>();
        if (m_owner == null)
        {
            EngineLog.Error(k_noOwnerError);
            return;
        }
        m_owner.ObjContainer = this;
    }

    public void SetActive(bool active) => m_object?.SetActive(active);

    public void ActivateObject() => SetActive(true);

    public void DeactivateObject() => SetActive(false);

    public bool ObjectShown => m_object is { IsDestroyed: false } o && o.ActiveSelf;
}

/// <summary>A level's loot chest in the world: marks it and holds its effect.</summary>
public sealed class Component_LevelLootChest_InWorld : Component
{
    public SceneObject? fx;
}
