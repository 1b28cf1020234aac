using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.foundation.framework;

/// <summary>
/// Base of scene components that exist once in a scene. <see cref="Instance"/> finds the active
/// component in the loaded scenes of the calling code's game and keeps it (for that game) until it is
/// destroyed; two games in one process each find their own.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    /// <summary>The component found in one game.</summary>
    private sealed class State
    {
        public T? Instance;
        // The host a search found none in, and its count of enables then: until a component is enabled there
        // again the answer stands, so code that asks every frame for a component the scene lacks (the headless
        // board's audio) does not walk the scene each time.
        public GameHost? FoundNoneIn;
        public long FoundNoneAt;
    }

    /// <summary>The component, or null with an error log when the scene has none.</summary>
    public static T? Instance
    {
        get
        {
            T? found = Find();
            if (found == null)
            {
                EngineLog.Error("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            }
            return found;
        }
    }

    /// <summary>Whether the scene holds the component; never logs.</summary>
    public static bool Exists => Find() != null;

    private static T? Find()
    {
        State s = GameContext.Current.Get<State>();
        T? kept = s.Instance;
        GameHost? host = GameHost.CurrentOrNull;
        if (kept != null && host != null && ReferenceEquals(kept.Host, host) && !kept.IsDestroyed && kept.SceneObjectAlive())
        {
            return kept;
        }
        if (host == null)
        {
            return s.Instance = null;
        }
        if (ReferenceEquals(s.FoundNoneIn, host) && s.FoundNoneAt == host.EnablesAsked)
        {
            return s.Instance = null;
        }
        // The search makes no list. A sealed type is matched by its type alone: casting every component of the
        // scene to a type parameter fills the runtime's cache of cast checks, which grows as it fills (49 KB in
        // one steady frame of the headless camp, a search for its missing audio).
        s.Instance = typeof(T).IsSealed ? (T?)host.FindFirstActiveOfExactType(typeof(T)) : host.FindFirstActive<T>();
        (s.FoundNoneIn, s.FoundNoneAt) = s.Instance == null ? (host, host.EnablesAsked) : (null, 0);
        return s.Instance;
    }
}

internal static class ComponentExtensions
{
    public static bool SceneObjectAlive(this Component c)
    {
        try
        {
            return !c.SceneObject.IsDestroyed;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
