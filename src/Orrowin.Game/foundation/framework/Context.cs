/*
 * Keeps named tables of settings in memory, one store per game, and offers a fluent way to fill
 * them. Context.GetInstance takes the store from the current GameContext and initialises it when
 * first asked; each name in it maps to a KeyValueContainer. Reads and writes of single values go
 * through Find, which turns a missing context or an empty name or key into null, so such calls do
 * nothing or yield null or false instead of throwing. A context must be created before data is put
 * into it, which ContextBuilder.BeginContext does before handing out a ContextDataBuilder.
 */
namespace Orrowin.foundation.framework;

/// <summary>One named table of configuration values.</summary>
public class KeyValueContainer<K, V> where K : notnull
{
    /// <summary>One entry of the table.</summary>
    public sealed class DataObject
    {
        public DataObject(K key, V value)
        {
            Key = key;
            Value = value;
        }

        public K Key { get; set; }
        public V Value { get; set; }
    }

    /// <summary>
    /// Only a label: no lookup here uses it. Context passes the context's name.
    /// </summary>
    private readonly object? m_containerKey;
    private Dictionary<K, DataObject>? m_dataMap = new();

    public KeyValueContainer() { }

    public KeyValueContainer(object? containerKey) => m_containerKey = containerKey;

    public object? ContainerKey => m_containerKey;

    /// <summary>The value of the key, or the default when absent.</summary>
    public V? Get(K? key) => key != null && m_dataMap != null && m_dataMap.TryGetValue(key, out DataObject? d) ? d.Value : default;

    /// <summary>Adds the pair; a present key gets the new value only when updateIfExists is set.</summary>
    public void Put(K? key, V value, bool updateIfExists)
    {
        if (key == null)
        {
            return;
        }
        m_dataMap ??= new Dictionary<K, DataObject>();
        if (m_dataMap.TryGetValue(key, out DataObject? existing))
        {
            // Without updateIfExists the first value wins: putting 1 and then 2 under one key
            // leaves 1, and the caller gets no sign of it.
            if (updateIfExists)
            {
                existing.Value = value;
            }
            return;
        }
        m_dataMap.Add(key, new DataObject(key, value));
    }

    public void Remove(K? key)
    {
        if (key != null)
        {
            m_dataMap?.Remove(key);
        }
    }

    public bool Contains(K? key) => key != null && m_dataMap != null && m_dataMap.ContainsKey(key);

    public void Clear() => m_dataMap?.Clear();

    public int Count => m_dataMap?.Count ?? 0;
}

/// <summary>The in-memory store of the named configuration contexts, one per game.</summary>
public sealed class Context
{
    /// <summary>The store of one game.</summary>
    private sealed class State
    {
        public Context? Instance;
    }

    private Dictionary<string, KeyValueContainer<string, object>>? m_contextMap;
    private bool m_initialized;

    /// <summary>The store, created and initialised on first use.</summary>
    public static Context GetInstance()
    {
        State s = GameContext.Current.Get<State>();
        if (s.Instance == null)
        {
            s.Instance = new Context();
            s.Instance.Init();
        }
        return s.Instance;
    }

    /// <summary>Forgets the game's store; the next <see cref="GetInstance"/> makes a new, empty one.</summary>
    public static void Destroy() => GameContext.Current.Renew<State>();

    public void Init()
    {
        // A repeated call keeps the contexts already there, because the map is made only when it
        // is null.
        m_contextMap ??= new Dictionary<string, KeyValueContainer<string, object>>();
        m_initialized = true;
    }

    public bool IsInitialized() => m_initialized;

    /// <summary>
    /// Returns true on every path, even for an empty name, where nothing is created; use HasContext
    /// to learn whether a context exists.
    /// </summary>
    public bool CreateContext(string? name, bool replace = false)
    {
        m_contextMap ??= new Dictionary<string, KeyValueContainer<string, object>>();
        if (string.IsNullOrEmpty(name))
        {
            return true;
        }
        if (m_contextMap.ContainsKey(name))
        {
            if (!replace)
            {
                return true;
            }
            // Replacing drops the old table with all its values, and Add below would throw if the
            // name were still present.
            m_contextMap.Remove(name);
        }
        m_contextMap.Add(name, new KeyValueContainer<string, object>(name));
        return true;
    }

    /// <summary>
    /// Does not create a missing context: the value is dropped silently. With replace false, a key
    /// already present keeps its old value.
    /// </summary>
    public void PutData(string? name, string? key, object value, bool replace)
    {
        if (Find(name, key, requireInit: true) is { } container)
        {
            container.Put(key!, value, replace);
        }
    }

    public void RemoveData(string? name, string? key) => Find(name, key, requireInit: true)?.Remove(key!);

    /// <summary>
    /// Unlike the other data calls, this one does not ask for Init first. Null means that the
    /// context or the key is absent; ContextBuilder's readers of settings can then apply their own
    /// default.
    /// </summary>
    public object? GetData(string? name, string? key) => Find(name, key, requireInit: false)?.Get(key!);

    public bool ContainsData(string? name, string? key) => Find(name, key, requireInit: true)?.Contains(key!) ?? false;

    public bool HasContext(string? name) => m_initialized && !string.IsNullOrEmpty(name) && m_contextMap != null && m_contextMap.ContainsKey(name);

    /// <summary>
    /// Callers may use key! after a non-null result, since an empty or null key has already ended
    /// in null here.
    /// </summary>
    private KeyValueContainer<string, object>? Find(string? name, string? key, bool requireInit)
    {
        if ((requireInit && !m_initialized) || string.IsNullOrEmpty(name) || string.IsNullOrEmpty(key) || m_contextMap == null)
        {
            return null;
        }
        return m_contextMap.TryGetValue(name, out KeyValueContainer<string, object>? c) ? c : null;
    }
}

/// <summary>Start of a fluent chain that fills contexts.</summary>
public sealed class ContextBuilder
{
    public static ContextBuilder Create() => new();

    /// <summary>Creates the context when absent (an existing one keeps its values) and fills it.</summary>
    public ContextDataBuilder BeginContext(string name)
    {
        Context context = Context.GetInstance();
        // An empty name passes through without creating anything, so later puts on the returned
        // builder are dropped.
        if (!context.HasContext(name))
        {
            context.CreateContext(name);
        }
        return new ContextDataBuilder(this, context, name);
    }
}

/// <summary>Fills one context of the chain.</summary>
public sealed class ContextDataBuilder
{
    private readonly ContextBuilder m_contextBuilder;
    /// <summary>
    /// Taken once in BeginContext, so a chain still held after Context.Destroy keeps writing to the
    /// old store.
    /// </summary>
    private readonly Context m_context;
    private readonly string m_contextName;

    internal ContextDataBuilder(ContextBuilder builder, Context context, string name)
    {
        m_contextBuilder = builder;
        m_context = context;
        m_contextName = name;
    }

    /// <summary>
    /// Writes at once, without waiting for EndContext. By default an existing value stays, so
    /// overriding one needs replace set to true.
    /// </summary>
    public ContextDataBuilder PutData(string key, object value, bool replace = false)
    {
        m_context.PutData(m_contextName, key, value, replace);
        return this;
    }

    public ContextDataBuilder RemoveData(string key)
    {
        m_context.RemoveData(m_contextName, key);
        return this;
    }

    /// <summary>
    /// Commits nothing; it returns the starting builder so that another BeginContext can follow in
    /// the same chain.
    /// </summary>
    public ContextBuilder EndContext() => m_contextBuilder;
}
