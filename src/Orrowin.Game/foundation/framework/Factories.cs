using System.Collections;
using Orrowin.Engine;
using Orrowin.Engine.Routines;

namespace Orrowin.foundation.framework;

public interface IFactory
{
    bool Init(bool storeAsSingleton);
    bool Destroy();
    bool IsInitialized();
}

/// <summary>Supplies all initial values of a factory.</summary>
public interface IFactoryInitalizer<T>
{
    IEnumerable<T> GetAllData();
}

public interface ISingletonInstance
{
    string GetSingletonKey();
}

/// <summary>A keyed store of values built up after <see cref="Init"/>; an existing key keeps its value.</summary>
public class AbstractFactory<K, V> : IFactory where K : notnull
{
    protected KeyValueContainer<K, V>? factoryDataMap;
    protected bool initialized;
    protected bool storeAsSingleton;
    protected bool instanceFactory;
    protected IFactoryInitalizer<V>? initializer;

    public virtual bool Init(bool storeAsSingleton)
    {
        factoryDataMap = new KeyValueContainer<K, V>();
        initialized = true;
        this.storeAsSingleton = storeAsSingleton;
        return true;
    }

    public virtual bool Destroy() => true;

    public virtual bool IsInitialized() => initialized;

    public void Add(K key, V value)
    {
        if (initialized && factoryDataMap != null && !factoryDataMap.Contains(key))
        {
            factoryDataMap.Put(key, value, false);
        }
    }

    public V? Get(K key) => factoryDataMap == null ? default : factoryDataMap.Get(key);

    public void Remove(K key) => factoryDataMap?.Remove(key);

    public bool Contains(K key) => initialized && factoryDataMap != null && factoryDataMap.Contains(key);

    public int Count => factoryDataMap?.Count ?? 0;
}

/// <summary>A factory of singleton instances supplied by its initializer, keyed by their singleton key.</summary>
public sealed class SingletonFactory : AbstractFactory<string, ISingletonInstance>
{
    public SingletonFactory(IFactoryInitalizer<ISingletonInstance> initializer)
    {
        this.initializer = initializer;
        instanceFactory = true;
    }

    public override bool Init(bool storeAsSingleton)
    {
        if (!base.Init(storeAsSingleton))
        {
            return false;
        }
        foreach (ISingletonInstance value in initializer!.GetAllData())
        {
            Add(value.GetSingletonKey(), value);
        }
        return true;
    }
}

/// <summary>The registry of factories by key, one per game (kept in its context).</summary>
public static class FactoryContainer
{
    private sealed class State
    {
        public readonly Dictionary<string, IFactory> Factories = new();
    }

    private static Dictionary<string, IFactory> s_factoryMap => GameContext.Current.Get<State>().Factories;

    public static bool Register(string? key, IFactory? factory, bool overrideExisting = true)
    {
        if (string.IsNullOrEmpty(key) || factory == null || (s_factoryMap.ContainsKey(key) && !overrideExisting))
        {
            return false;
        }
        s_factoryMap[key] = factory;
        return true;
    }

    public static IFactory? Get(string key) => s_factoryMap.TryGetValue(key, out IFactory? f) ? f : null;

    /// <summary>Removes the factory and returns it, without destroying it.</summary>
    public static IFactory? Remove(string key)
    {
        if (!s_factoryMap.Remove(key, out IFactory? f))
        {
            return null;
        }
        return f;
    }

    /// <summary>Destroys the factory first when asked; this form always returns false.</summary>
    public static bool Remove(string key, bool destroy)
    {
        if (destroy && s_factoryMap.TryGetValue(key, out IFactory? f))
        {
            f.Destroy();
        }
        s_factoryMap.Remove(key);
        return false;
    }

    public static void Clear()
    {
        s_factoryMap.Clear();
    }

    public static int Size() => s_factoryMap.Count;
}

public interface IRoutineController
{
    Routine? Start(IEnumerator routine);
    void Stop(Routine? handle);
}

/// <summary>Routines on the persistent scene host.</summary>
public sealed class RoutineControllerImpl : IRoutineController
{
    public Routine? Start(IEnumerator routine) => SceneAttachment.AttachRoutine(routine);

    public void Stop(Routine? handle) => SceneAttachment.KillRoutine(handle);
}

public static class ThreadUtils
{
    /// <summary>
    /// Runs the action on a new thread of normal priority, in the caller's game (<see cref="GameContext"/>),
    /// and returns the started thread. An exception it throws goes back to the main thread's host as a crash
    /// there, rather than ending the process.
    /// </summary>
    public static Thread runOnThread(Action action)
    {
        action = GameContext.Bind(action);
        Orrowin.Engine.GameHost? host = Orrowin.Engine.GameHost.HasCurrent ? Orrowin.Engine.GameHost.Current : null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex) when (host != null)
            {
                host.MainThread.Enqueue(() => host.ReportException(ex, "worker thread"));
            }
        })
        { Priority = ThreadPriority.Normal, IsBackground = true };
        thread.Start();
        return thread;
    }
}

/// <summary>A holder of three scene-object references that nothing reads.</summary>
public sealed class SceneObjectContainer : Component
{
    public SceneObject? SceneObject1;
    public SceneObject? SceneObject2;
    public SceneObject? SceneObject3;
}

/// <summary>An empty holder.</summary>
public static class Enums
{
}
