/*
 * Loads asset bundles asynchronously and lets callers who ask for the same name share one request.
 * LoadAssetBundle finds or creates an OperationStruct, a subclass supplies the request through
 * CreateNewRequest, and completion runs Finish, which hands the bundle to the waiting callbacks. A
 * load in progress is also listed in TickMgr, if one exists, so its progress can be queried.
 * Unload is final for a loader: pending callers receive null, and so do later calls.
 */
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.data;

/// <summary>A pending bundle load with one shared completion.</summary>
public interface IDownloadOperation
{
    event Action<IDownloadOperation> completed;
    float progress { get; }
    AssetBundle? GetAssetBundle();
}

/// <summary>Base of the load wrappers: a handler added once the load is done is called at once.</summary>
public abstract class AbstractDownloadOperation : IDownloadOperation
{
    protected bool _isDone;
    private Action<IDownloadOperation>? m_completeCallback;

    /// <summary>
    /// Adding a handler can run it before the += returns, so subscribers must have their own state
    /// ready first.
    /// </summary>
    public event Action<IDownloadOperation> completed
    {
        add
        {
            if (_isDone)
            {
                value(this);
                return;
            }
            m_completeCallback += value;
        }
        remove => m_completeCallback -= value;
    }

    public abstract float progress { get; }
    public abstract AssetBundle? GetAssetBundle();

    /// <summary>Marks the load done and calls the stored handlers once.</summary>
    protected void Complete()
    {
        // Set before the handlers run, so one that subscribes again is called at once instead of
        // being stored and forgotten.
        _isDone = true;
        Action<IDownloadOperation>? handlers = m_completeCallback;
        m_completeCallback = null;
        handlers?.Invoke(this);
    }
}

/// <summary>An asynchronous load of a bundle from a folder: it completes on the next frame it is given.</summary>
public sealed class AssetBundleCreateRequestWrapper : AbstractDownloadOperation
{
    private readonly string m_name;
    private readonly string m_folder;
    private AssetBundle? m_bundle;

    public AssetBundleCreateRequestWrapper(string name, string folder, Action<Action> nextFrame)
    {
        m_name = name;
        m_folder = folder;
        // Comes last because a scheduler that runs the action immediately completes the load
        // inside this constructor; the name and folder must already be set.
        nextFrame(Finish);
    }

    /// <summary>
    /// There is no partial progress: the value jumps from 0 to 1 on completion.
    /// </summary>
    public override float progress => _isDone ? 1f : 0f;

    public override AssetBundle? GetAssetBundle() => m_bundle;

    private void Finish()
    {
        // A missing folder still completes, with a null bundle, so callers get an answer instead
        // of waiting forever.
        m_bundle = Directory.Exists(m_folder) ? new AssetBundle(m_name, m_folder) : null;
        Complete();
    }
}

/// <summary>The loader contract of the edition's bundle loaders.</summary>
public interface IAssetBundleLoader
{
    void LoadAssetBundle(string bundleName, Action<string, AssetBundle?> callback, Action<Func<float>>? progressRegistrar = null, bool bind = false);
    void Unload(bool flag);
    bool CheckAssetBundle(string bundleName);
    void SetAssetVersion(uint version);
}

/// <summary>One load of one bundle shared among its callers.</summary>
public sealed class OperationStruct
{
    /// <summary>
    /// An operation moves from None to Loading, is Loaded while its callbacks are being called, and
    /// Complete afterwards. Canceled is set by Unload.
    /// </summary>
    public enum State
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Complete = 3,
        Canceled = 4,
    }

    public string BundleName = "";
    public IDownloadOperation? Operation;
    public readonly List<Action<string, AssetBundle?>> Callbacks = new();
    /// <summary>
    /// Turns the finished request into a bundle; GetOperation replaces this default with the
    /// loader's own method.
    /// </summary>
    public Func<IDownloadOperation, bool, AssetBundle?> GetAssetBundle = static (_, _) => null;
    public AssetBundle? ab;
    public State _state;

    /// <summary>
    /// Finish clears Operation, so a finished load, or one whose request could not be created,
    /// reports 1.
    /// </summary>
    public float Progress() => Operation?.progress ?? 1f;
}

/// <summary>A load in progress, for the load-progress registry.</summary>
public sealed class ResourceLoadTick
{
    public string id = "";
    public OperationStruct? Operation;
}

/// <summary>The load-progress registry of the edition's bundle loaders.</summary>
public sealed class TickMgr : Component
{
    public const string BundleLoadPrefix = "LoadBundle_";

    private readonly Dictionary<string, ResourceLoadTick> _dictionary = new(StringComparer.Ordinal);

    /// <summary>The ticks of one game.</summary>
    private sealed class State
    {
        public TickMgr? Instance;
    }

    /// <summary>
    /// Null until a TickMgr has awoken in this game and again after it is destroyed, which is why
    /// the loaders call it with "?.".
    /// </summary>
    public static TickMgr? Instance { get => GameContext.Current.Get<State>().Instance; private set => GameContext.Current.Get<State>().Instance = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A destroyed instance clears the reference only if it is still the registered one, so it
        // cannot remove a newer TickMgr.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public int Count => _dictionary.Count;

    /// <summary>
    /// An id already present keeps its first tick; the new one is ignored.
    /// </summary>
    public void AddTick(ResourceLoadTick tick) => _dictionary.TryAdd(tick.id, tick);

    public void RemoveTick(string id) => _dictionary.Remove(id);

    public ResourceLoadTick? GetTick(string bundleName) => _dictionary.GetValueOrDefault(BundleLoadPrefix + bundleName);

    /// <summary>
    /// Returns whichever matching tick the dictionary yields first, which need not be the oldest
    /// load; null when there is none.
    /// </summary>
    public ResourceLoadTick? QueryDownloadingBundle() =>
        _dictionary.Values.FirstOrDefault(t => t.id.StartsWith(BundleLoadPrefix, StringComparison.Ordinal));
}

/// <summary>
/// Shares one load per bundle name among its callers: a second load while the first runs waits for the same
/// request; a load after completion starts a new one; unloading cancels every pending load.
/// </summary>
public abstract class AbstractAssetBundleLoader : IAssetBundleLoader
{
    public bool debug = true;
    public string Path = AppContext.BaseDirectory;
    public uint AssetsVer = 1;

    private readonly Dictionary<string, OperationStruct> _dictOpreat = new(StringComparer.Ordinal);
    /// <summary>
    /// Once set it stays set, so an unloaded loader cannot be used again.
    /// </summary>
    private bool _isUnloaded;

    public void LoadAssetBundle(string bundleName, Action<string, AssetBundle?> callback, Action<Func<float>>? progressRegistrar = null, bool bind = false)
    {
        if (_isUnloaded)
        {
            callback(bundleName, null);
            return;
        }
        Trace("加载" + bundleName);
        OperationStruct op = GetOperation(bundleName, bind);
        progressRegistrar?.Invoke(op.Progress);
        // The operation may already be over when GetOperation returns, for instance after a null
        // request. Only an unfinished one stores the callback; otherwise Finish has already
        // emptied the list and the callback is called here with the result.
        switch (op._state)
        {
            case OperationStruct.State.Canceled:
                callback(bundleName, null);
                break;
            case OperationStruct.State.None or OperationStruct.State.Loading:
                op.Callbacks.Add(callback);
                break;
            default:
                callback(bundleName, op.ab);
                break;
        }
    }

    private OperationStruct GetOperation(string bundleName, bool bind)
    {
        if (_dictOpreat.TryGetValue(bundleName, out OperationStruct? existing))
        {
            // Loaded is shared as well: a callback that asks for the same name while Finish is
            // running gets the bundle directly. A Complete entry is dropped, and a new request
            // starts.
            if (existing._state is OperationStruct.State.None or OperationStruct.State.Loading or OperationStruct.State.Loaded)
            {
                Trace("从缓存中获得" + bundleName);
                return existing;
            }
            _dictOpreat.Remove(bundleName);
        }
        Trace("新建操作结构体" + bundleName);
        IDownloadOperation? request = CreateNewRequest(bundleName, bind);
        var op = new OperationStruct { BundleName = bundleName, GetAssetBundle = GetAssetbundleFromAsyncOperation };
        TickMgr.Instance?.AddTick(new ResourceLoadTick { id = TickMgr.BundleLoadPrefix + bundleName, Operation = op });
        _dictOpreat[bundleName] = op;
        op.Operation = request;
        // Must be set before the subscription below, which calls Finish at once if the request is
        // already done. Set later, it would overwrite Complete with Loading and leave callers
        // waiting.
        op._state = OperationStruct.State.Loading;
        if (request == null)
        {
            // A null request is treated as a failed load and ends with a null bundle.
            Finish(op, null);
        }
        else
        {
            request.completed += done => Finish(op, op.GetAssetBundle(done, true));
        }
        return op;
    }

    private static void Finish(OperationStruct op, AssetBundle? bundle)
    {
        // Unload has already answered these callers with null, and the handler it added disposes
        // of the late bundle.
        if (op._state == OperationStruct.State.Canceled)
        {
            return;
        }
        op.ab = bundle;
        op.Operation = null;
        op._state = OperationStruct.State.Loaded;
        TickMgr.Instance?.RemoveTick(TickMgr.BundleLoadPrefix + op.BundleName);
        // Copied and cleared before the calls, so the list can change while callbacks run.
        Action<string, AssetBundle?>[] callbacks = op.Callbacks.ToArray();
        op.Callbacks.Clear();
        foreach (Action<string, AssetBundle?> callback in callbacks)
        {
            callback(op.BundleName, bundle);
        }
        op._state = OperationStruct.State.Complete;
    }

    public void Unload(bool flag)
    {
        // Set before any callback runs: a callback that asks for another bundle then gets null at
        // once and adds nothing to the dictionary being enumerated below.
        _isUnloaded = true;
        Clear(flag);
        foreach (OperationStruct op in _dictOpreat.Values)
        {
            // Complete operations are skipped, so bundles already handed out are not unloaded by
            // this loop.
            if (op._state is not (OperationStruct.State.None or OperationStruct.State.Loading or OperationStruct.State.Loaded))
            {
                continue;
            }
            op._state = OperationStruct.State.Canceled;
            op.ab = null;
            TickMgr.Instance?.RemoveTick(TickMgr.BundleLoadPrefix + op.BundleName);
            foreach (Action<string, AssetBundle?> callback in op.Callbacks.ToArray())
            {
                callback(op.BundleName, null);
            }
            op.Callbacks.Clear();
            if (op.Operation is { } pending)
            {
                // The request itself is not stopped. When it completes, Finish returns early
                // because of the Canceled state, and this handler unloads the bundle nobody
                // received.
                pending.completed += done => GetAssetbundleFromAsyncOperation(done, true)?.Unload(true);
            }
        }
        _dictOpreat.Clear();
    }

    public virtual bool CheckAssetBundle(string bundleName) => true;

    public void SetAssetVersion(uint version) => AssetsVer = version;

    /// <summary>
    /// Hook for subclasses whose requests need other handling; this version ignores dispose.
    /// </summary>
    public virtual AssetBundle? GetAssetbundleFromAsyncOperation(IDownloadOperation operation, bool dispose) => operation.GetAssetBundle();

    /// <summary>
    /// Returning null means the request could not be made, and callers then receive a null bundle.
    /// </summary>
    public abstract IDownloadOperation? CreateNewRequest(string bundleName, bool bind);

    /// <summary>
    /// Hook that Unload calls before it cancels the pending operations.
    /// </summary>
    public virtual void Clear(bool flag) { }

    private void Trace(string line)
    {
        if (debug)
        {
            EngineLog.Log("[加载ab]" + line);
        }
    }
}

/// <summary>Reads bundles from the application's packaged folder: packaged folder + "/" + sub-path + "/" + name.</summary>
public sealed class StreamAssetBundleLoader : AbstractAssetBundleLoader
{
    private readonly Action<Action> m_nextFrame;

    public StreamAssetBundleLoader(string subPath, Action<Action>? nextFrame = null)
    {
        // System.IO.Path is written in full because the inherited Path field hides the class name.
        // With sub-path "a", bundle "b" is read from the folder a/b under the base directory.
        Path = System.IO.Path.Combine(AppContext.BaseDirectory, subPath);
        // Without a scheduler the completion is queued on the main-thread dispatcher; a supplied
        // one decides when loads finish.
        m_nextFrame = nextFrame ?? (static a => EngineMainThreadDispatcher.Instance.Enqueue(a));
    }

    public override IDownloadOperation? CreateNewRequest(string bundleName, bool bind) =>
        new AssetBundleCreateRequestWrapper(bundleName, System.IO.Path.Combine(Path, bundleName), m_nextFrame);
}
