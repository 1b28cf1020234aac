using Orrowin.Engine;
using Orrowin.foundation.logging;

namespace Orrowin.foundation.framework;

/// <summary>
/// Base of scene components that exist once in a scene. <see cref="Instance"/> finds the active
/// component in the loaded scenes and keeps it until it is destroyed.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? s_instance;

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
        if (s_instance != null && !s_instance.IsDestroyed && s_instance.SceneObjectAlive()
            && GameHost.HasCurrent && ReferenceEquals(s_instance.Host, GameHost.Current))
        {
            return s_instance;
        }
        s_instance = null;
        if (!GameHost.HasCurrent)
        {
            return null;
        }
        foreach (T candidate in GameHost.Current.FindAll<T>())
        {
            if (candidate.IsActiveAndEnabled)
            {
                s_instance = candidate;
                break;
            }
        }
        return s_instance;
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
