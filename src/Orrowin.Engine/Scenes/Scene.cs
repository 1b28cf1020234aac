namespace Orrowin.Engine;

/// <summary>A loaded scene: a name, its build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => m_roots;

    internal void AddRoot(SceneObject o) => m_roots.Add(o);
    internal void RemoveRoot(SceneObject o) => m_roots.Remove(o);

    /// <summary>First root object with this name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject o in m_roots)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
