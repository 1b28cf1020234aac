using Orrowin.data;
using Orrowin.Engine;

namespace Orrowin.foundation.collections;

/// <summary>
/// Inactive copies of one template parked under a container. The pool has no upper size and destroys
/// nothing; an object never returned is simply out of the pool.
/// </summary>
public sealed class ObjectPool
{
    private readonly SceneObject container;
    private readonly Prefab template;
    private readonly Queue<SceneObject> objectsFree;

    public ObjectPool(SceneObject container, Prefab template, int initialCount)
    {
        this.container = container;
        this.template = template;
        objectsFree = new Queue<SceneObject>(Math.Max(0, initialCount * 2));
        for (int i = 0; i < initialCount; i++)
        {
            Return(template.Instantiate(container));
        }
    }

    public int FreeCount => objectsFree.Count;

    public void Return(SceneObject obj)
    {
        objectsFree.Enqueue(obj);
        obj.SetParent(container, false);
        obj.SetActive(false);
    }

    /// <summary>A free copy, made on the spot when none is left; active and still under the container.</summary>
    public SceneObject Request()
    {
        if (objectsFree.Count == 0)
        {
            Return(template.Instantiate(container));
        }
        SceneObject obj = objectsFree.Dequeue();
        obj.SetActive(true);
        return obj;
    }

    public T? Request<T>() where T : class => Request().GetComponent<T>();
}
