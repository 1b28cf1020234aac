namespace Orrowin.Engine;

/// <summary>
/// A node of the scene hierarchy: a name, tag, layer, active flag, a transform and a list of components.
/// Objects belong to the scene that was active when they were created (children to their parent's scene)
/// and die with it unless <see cref="KeepAcrossScenes"/> moved them to the host's persistent scene.
/// </summary>
public sealed class SceneObject
{
    private readonly GameHost m_host;
    private readonly List<Component> m_components = new();
    private readonly List<SceneObject> m_children = new();
    private SceneObject? m_parent;
    private Scene m_scene;
    private bool m_activeSelf = true;
    // Active itself, not destroyed, and under a parent that is active in the hierarchy: kept up to date by
    // SetActive, SetParent and destruction rather than worked out from the parent chain on every read.
    private bool m_activeInHierarchy;
    private bool m_destroyed;
    // Moves on whenever a component is added, destroyed or removed: what a caller found among the live components
    // holds while it stays the same.
    private int m_componentsVersion;

    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(GameHost.Current, name, parent)
    {
    }

    public SceneObject(GameHost host, string name, SceneObject? parent = null)
    {
        m_host = host;
        Name = name;
        Transform = new Transform(this);
        m_scene = parent?.m_scene ?? host.Scenes.ActiveScene;
        m_activeInHierarchy = parent == null || parent.m_activeInHierarchy;
        if (parent != null)
        {
            m_parent = parent;
            parent.m_children.Add(this);
            Transform.SetParentTransform(parent.Transform);
        }
        else
        {
            m_scene.AddRoot(this);
        }
    }

    public GameHost Host => m_host;
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene => m_scene;
    public SceneObject? Parent => m_parent;
    public IReadOnlyList<SceneObject> Children => m_children;
    public IReadOnlyList<Component> Components => m_components;

    /// <summary>
    /// A number that changes whenever a component is added to this object, destroyed or removed from it (never
    /// otherwise): a search of the live components may be kept and used again while it reads the same.
    /// </summary>
    public int ComponentsVersion => m_componentsVersion;

    internal void ComponentsChanged() => m_componentsVersion++;

    /// <summary>True once destruction was requested; the object is removed at the end of the frame.</summary>
    public bool IsDestroyed => m_destroyed;

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself and every parent up to the root, and not destroyed.</summary>
    public bool ActiveInHierarchy => m_activeInHierarchy;

    private bool ActiveFromParent => m_activeSelf && !m_destroyed && (m_parent == null || m_parent.m_activeInHierarchy);

    /// <summary>
    /// Marks the object as destroyed: it and its children are no longer active in the hierarchy from now on,
    /// although their components are told (OnDisable, OnDestroy) only at the end of the frame.
    /// </summary>
    internal void MarkDestroyed()
    {
        m_destroyed = true;
        if (m_activeInHierarchy)
        {
            SetHierarchyFlags(false);
        }
    }

    /// <summary>Raised once, at the end of the frame in which the object is destroyed, after its components' OnDestroy.</summary>
    public event Action<SceneObject>? Destroyed;

    public void SetActive(bool active)
    {
        if (m_activeSelf == active)
        {
            return;
        }
        m_activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Brings the cached flag of this object and its subtree in line with its own state and its parent's, then
    /// tells the components whose object turned active or inactive. Every flag of the subtree is set before the
    /// first hook runs, so a hook sees the whole hierarchy as it now is.
    /// </summary>
    private void RefreshActive()
    {
        bool isActive = ActiveFromParent;
        if (isActive == m_activeInHierarchy)
        {
            return;
        }
        SetHierarchyFlags(isActive);
        PropagateActive(isActive);
    }

    // The subtree below an object whose flag turned to `active`: a child follows unless it is inactive itself
    // or destroyed (its flag is false then and stays so).
    private void SetHierarchyFlags(bool active)
    {
        m_activeInHierarchy = active;
        for (int i = 0; i < m_children.Count; i++)
        {
            SceneObject child = m_children[i];
            if (child.m_activeSelf && !child.m_destroyed && child.m_activeInHierarchy != active)
            {
                child.SetHierarchyFlags(active);
            }
        }
    }

    private void PropagateActive(bool nowActive)
    {
        // A hook may turn this object (or a parent) back; what it was told to last is what holds.
        if (m_activeInHierarchy != nowActive)
        {
            return;
        }
        if (nowActive)
        {
            AwakeComponents();
        }
        for (int i = 0; i < m_components.Count && m_activeInHierarchy == nowActive; i++)
        {
            Component c = m_components[i];
            if (c.Enabled)
            {
                if (nowActive)
                {
                    c.InvokeEnable();
                }
                else
                {
                    c.InvokeDisable();
                }
            }
        }
        for (int i = 0; i < m_children.Count; i++)
        {
            SceneObject child = m_children[i];
            if (child.m_activeSelf && !child.m_destroyed)
            {
                child.PropagateActive(nowActive);
            }
        }
    }

    // Every component that has not woken yet, including those added while the object was inactive.
    private void AwakeComponents()
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            m_components[i].InvokeAwake();
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} is already attached to '{component.SceneObjectOrNull.Name}'.");
        }
        component.Attach(this);
        m_components.Add(component);
        m_componentsVersion++;
        m_host.RegisterComponent(component);
        if (m_activeInHierarchy)
        {
            AwakeComponents();
            if (component.Enabled)
            {
                component.InvokeEnable();
            }
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T t && !m_components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The first live component of each of the given exact types, in one walk over the components: found[i] is
    /// that of types[i], none where there is none. For a caller that looks up many types on many nodes (an
    /// autosave asks this of every object on the board).
    /// </summary>
    public void FindFirstLiveOfTypes(ReadOnlySpan<Type> types, Span<Component?> found)
    {
        found.Clear();
        for (int i = 0; i < m_components.Count; i++)
        {
            Component c = m_components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            Type type = c.GetType();
            for (int t = 0; t < types.Length; t++)
            {
                if (ReferenceEquals(types[t], type))
                {
                    found[t] ??= c;
                    break;
                }
            }
        }
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is T t && !m_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < m_children.Count; i++)
        {
            T? found = m_children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < m_children.Count; i++)
        {
            m_children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object, then each ancestor in turn.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.m_parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < m_children.Count; i++)
        {
            if (m_children[i].Name == name)
            {
                return m_children[i];
            }
        }
        return null;
    }

    /// <summary>Re-parents the object; with <paramref name="keepWorldPosition"/> its world position is kept.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == m_parent)
        {
            return;
        }
        for (SceneObject? p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        var world = Transform.Position;
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            m_scene.RemoveRoot(this);
        }
        m_parent = parent;
        Transform.SetParentTransform(parent?.Transform);
        if (parent != null)
        {
            parent.m_children.Add(this);
            SetSceneRecursive(parent.m_scene);
        }
        else
        {
            m_scene.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = world;
        }
        RefreshActive();
    }

    /// <summary>Moves this root object into the host's persistent scene so scene changes keep it.</summary>
    public void KeepAcrossScenes()
    {
        if (m_parent != null)
        {
            SetParent(null);
        }
        m_scene.RemoveRoot(this);
        SetSceneRecursive(m_host.Scenes.PersistentScene);
        m_scene.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        m_scene = scene;
        for (int i = 0; i < m_children.Count; i++)
        {
            m_children[i].SetSceneRecursive(scene);
        }
    }

    /// <summary>Tells every renderer on this object and below it that the bounds it keeps for culling are stale.</summary>
    internal void ForgetRendererBounds()
    {
        for (int i = 0; i < m_components.Count; i++)
        {
            if (m_components[i] is Rendering.Renderer renderer)
            {
                renderer.ForgetBounds();
            }
        }
        for (int i = 0; i < m_children.Count; i++)
        {
            m_children[i].ForgetRendererBounds();
        }
    }

    /// <summary>Requests destruction at the end of the current frame (children go with it).</summary>
    public void Destroy() => m_host.Destroy(this);

    internal void RemoveComponent(Component c)
    {
        m_components.Remove(c);
        m_componentsVersion++;
    }

    /// <summary>Runs OnDestroy of every component, children first, then detaches the object.</summary>
    internal void FinishDestroy()
    {
        for (int i = m_children.Count - 1; i >= 0; i--)
        {
            SceneObject child = m_children[i];
            child.m_destroyed = true;
            child.FinishDestroy();
        }
        for (int i = 0; i < m_components.Count; i++)
        {
            m_components[i].InvokeDestroy();
        }
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
            m_parent = null;
            Transform.SetParentTransform(null);
        }
        else
        {
            m_scene.RemoveRoot(this);
        }
        try
        {
            Destroyed?.Invoke(this);
        }
        catch (Exception ex)
        {
            m_host.ReportException(ex, $"destroy notice of '{Name}'");
        }
        Destroyed = null;
    }

    public override string ToString() => Name;
}
