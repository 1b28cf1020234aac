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
        // Asked for every frame by code that does without it when the scene has none (the headless board has no
        // audio): the search makes no list.
        s.Instance = host?.FindFirstActive<T>();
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
