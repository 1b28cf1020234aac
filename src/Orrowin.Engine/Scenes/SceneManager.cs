using System.Collections;
using Orrowin.Engine.Routines;

namespace Orrowin.Engine;

public enum SceneLoadMode
{
    /// <summary>Destroys every loaded scene (not the persistent one) and makes the new one active.</summary>
    Single,
    /// <summary>Loads the scene beside the ones already loaded.</summary>
    Additive,
}

/// <summary>
/// A scene builder: fills the new scene with objects. It may spread the work over frames by yielding
/// as a routine; the load operation's progress moves from 0 to 0.9 while it runs, as the builder reports.
/// </summary>
public delegate IEnumerator? SceneBuilder(Scene scene, SceneLoadOperation operation);

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 1; the builder may set values up to 0.9 to report its own progress.</summary>
    public float Progress { get; set; }

    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }

    /// <summary>Raised once, when the scene is loaded (or failed to load, with <see cref="Error"/> set).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Action<SceneLoadOperation>? done = Completed;
        Completed = null;
        done?.Invoke(this);
    }
}

/// <summary>
/// Named scene builders, registered in build order, and the loaded scenes. The persistent scene holds
/// objects kept across scene changes; the boot scene is where objects go before any scene was loaded.
/// </summary>
public sealed class SceneManager
{
    public const string k_persistentSceneName = "KeepAcrossScenes";
    public const string k_bootSceneName = "Boot";

    private readonly GameHost m_host;
    private readonly List<(string Name, SceneBuilder Builder)> m_builders = new();
    private readonly List<Scene> m_loaded = new();

    internal SceneManager(GameHost host)
    {
        m_host = host;
        PersistentScene = new Scene(k_persistentSceneName, -1) { IsLoaded = true };
        ActiveScene = new Scene(k_bootSceneName, -1) { IsLoaded = true };
        m_loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    /// <summary>Raised after a scene finished loading: the scene's name and build index.</summary>
    public event Action<string, int>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public event Action<string>? SceneUnloaded;

    public void Register(string name, SceneBuilder builder)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        }
        m_builders.Add((name, builder));
    }

    /// <summary>Registers a builder that does all its work in one frame.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, (s, _) =>
    {
        build(s);
        return null;
    });

    public int IndexOf(string name) => m_builders.FindIndex(b => b.Name == name);

    public string NameOf(int buildIndex) => m_builders[buildIndex].Name;

    public int SceneCount => m_builders.Count;

    public SceneLoadOperation LoadSceneAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadSceneAsync(NameOf(buildIndex), mode);

    /// <summary>
    /// Starts loading a scene. The old scenes (single mode) are destroyed at the end of the frame in which
    /// the new one starts building; its objects are built over the following frames; the loaded callback
    /// comes after the builder ends. An unknown name completes at once with an error.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(name);
        int index = IndexOf(name);
        if (index < 0)
        {
            op.Error = $"Scene '{name}' is not registered.";
            m_host.ReportError(op.Error);
            m_host.MainThread.Enqueue(op.Complete);
            return op;
        }
        m_host.Routines.Start(LoadRoutine(op, index, mode), owner: this, name: "load " + name);
        return op;
    }

    private IEnumerator LoadRoutine(SceneLoadOperation op, int index, SceneLoadMode mode)
    {
        // The request frame ends first, so the caller's frame sees the old scene intact.
        yield return null;
        var scene = new Scene(m_builders[index].Name, index);
        if (Orrowin.Engine.Platform.StartTrace.Enabled)
        {
            Orrowin.Engine.Platform.StartTrace.Mark("scene " + scene.Name + ": load begins");
        }
        if (mode == SceneLoadMode.Single)
        {
            foreach (Scene old in m_loaded.ToArray())
            {
                Unload(old);
            }
        }
        m_loaded.Add(scene);
        Scene previousActive = ActiveScene;
        ActiveScene = scene;
        IEnumerator? work = null;
        try
        {
            work = m_builders[index].Builder(scene, op);
        }
        catch (Exception ex)
        {
            op.Error = ex.Message;
            m_host.ReportException(ex, $"building scene '{scene.Name}'");
        }
        if (work != null)
        {
            yield return work;
        }
        if (mode == SceneLoadMode.Additive)
        {
            ActiveScene = previousActive.IsLoaded ? previousActive : scene;
        }
        scene.IsLoaded = true;
        op.Scene = scene;
        op.Complete();
        if (Orrowin.Engine.Platform.StartTrace.Enabled)
        {
            Orrowin.Engine.Platform.StartTrace.Mark("scene " + scene.Name + ": loaded");
        }
        SceneLoaded?.Invoke(scene.Name, scene.BuildIndex);
    }

    /// <summary>Destroys the objects of a loaded scene and forgets it.</summary>
    public void Unload(Scene scene)
    {
        if (scene == PersistentScene || !m_loaded.Remove(scene))
        {
            return;
        }
        scene.IsLoaded = false;
        foreach (SceneObject root in scene.Roots.ToArray())
        {
            m_host.Destroy(root);
        }
        SceneUnloaded?.Invoke(scene.Name);
    }
}
