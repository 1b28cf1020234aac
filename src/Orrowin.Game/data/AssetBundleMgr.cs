/*
 * Keeps a record for each configured asset bundle and moves it through its load states, telling
 * listeners of each status write. Configure has to run before a load: it creates the records and
 * supplies the loader and the starter that runs its routines. A load request marks the record
 * Loading and hands it to a loader routine; passing the finished bundle to the record sets Success
 * and then runs the waiting callbacks. Status writes travel from the record through the manager's
 * Forward to the bundle listeners. The atlas settings are read separately, once per game, and kept
 * in that game's context.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.Engine.Routines;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.services;

namespace Orrowin.data;

/// <summary>The state of one bundle.</summary>
public enum BundleLoadState
{
    /// <summary>
    /// The state of a new record, and the one ClearCache puts back.
    /// </summary>
    None = 0,
    Loading = 1,
    WaitingWifi = 2,
    /// <summary>
    /// Not in memory: set after an unload, and at set-up when the loader reports the bundle as
    /// cached.
    /// </summary>
    Unload = 3,
    Success = 4,
    Failed = 5,
}

/// <summary>Simulated failures set from the debug panel.</summary>
public enum BundleLoadTest
{
    None = 0,
    DownloadFail = 1,
    NeedWiFi = 2,
    DownloadFailLongTime = 3,
}

/// <summary>The asset packs by name.</summary>
public enum PackName
{
    main_atlas = 0,
    main_atlas_mid = 1,
    main_cfg = 2,
}

/// <summary>The record of one bundle, owned by the bundle service for the whole run.</summary>
public sealed class BundleData
{
    /// <summary>
    /// Null means no progress source, which GetProgress reads as 0; it is dropped once the bundle
    /// is loaded.
    /// </summary>
    private Func<float>? _getProgress;
    /// <summary>
    /// Callbacks waiting for the next successful load. A failed load leaves them here, so a later
    /// retry that succeeds still calls them.
    /// </summary>
    private readonly List<Action<string>> m_completeCallback = new();

    public BundleData(string bundleName) => BundleName = bundleName;

    public string BundleName { get; }
    public BundleLoadState Status { get; private set; } = BundleLoadState.None;
    public AssetBundle? AB { get; private set; }

    /// <summary>Download size in MiB; -1 while unknown.</summary>
    public float SizeM = -1;

    /// <summary>Told after every status write, also when the state did not change.</summary>
    public event Action<BundleData>? OnStateChange;

    /// <summary>
    /// The progress source is stored before the status write, so a listener that asks for progress
    /// during the notification gets the new source.
    /// </summary>
    public void StartLoading(Func<float>? progress)
    {
        _getProgress = progress;
        SetStatus(BundleLoadState.Loading);
    }

    /// <summary>
    /// Accepts a change from any state to any other. Status is written before the event, so a
    /// listener that queries the record sees the new state.
    /// </summary>
    public void SetStatus(BundleLoadState state)
    {
        Status = state;
        OnStateChange?.Invoke(this);
    }

    public float GetProgress() => Status == BundleLoadState.Success ? 1f : _getProgress?.Invoke() ?? 0f;

    /// <summary>
    /// The order matters: the bundle is stored first, so state listeners told of Success can
    /// already fetch it, and the completion callbacks run after those listeners.
    /// </summary>
    public void LoadAssetBundle(AssetBundle bundle)
    {
        AB = bundle;
        EngineLog.Log(AssetBundleMgr.k_logPrefix + "资源包" + BundleName + "加载完成");
        _getProgress = null;
        SetStatus(BundleLoadState.Success);
        InvokeCompletionEvent();
    }

    /// <summary>
    /// Without a bundle this does nothing and sends no notification. The reference is cleared
    /// before the status write, so a completion callback added by a listener of Unload waits for
    /// the next load instead of running at once.
    /// </summary>
    public void UnloadAssetBundle(bool unloadAllLoadedObjects)
    {
        if (AB == null)
        {
            return;
        }
        AB.Unload(unloadAllLoadedObjects);
        AB = null;
        SetStatus(BundleLoadState.Unload);
    }

    /// <summary>Adds a one-shot completion callback; called at once when the bundle is already loaded.</summary>
    public void Completed(Action<string> callback)
    {
        // Tests the bundle and not the status, so a callback added while listeners are being told
        // of Success runs immediately.
        if (AB != null)
        {
            callback(BundleName);
            return;
        }
        m_completeCallback.Add(callback);
    }

    public void RemoveCompleted(Action<string> callback) => m_completeCallback.Remove(callback);

    private void InvokeCompletionEvent()
    {
        // The callbacks are copied and the list emptied before the calls, so each registration
        // runs once and a callback may add or remove others without disturbing the loop.
        Action<string>[] callbacks = m_completeCallback.ToArray();
        m_completeCallback.Clear();
        foreach (Action<string> callback in callbacks)
        {
            callback(BundleName);
        }
    }
}

/// <summary>Fetches and loads bundles for the bundle service.</summary>
public interface IBundleLoader
{
    bool IsBundleCached(string bundleName);
    IEnumerator ResolveState(BundleData data, BundleLoadState state);
    /// <summary>
    /// The manager has already set the record to Loading when it starts this routine.
    /// </summary>
    IEnumerator LoadBundle(BundleData data);
    IEnumerator QueryBundleSize(BundleData data, Action<float> sizeCallback);
    void ClearCache(string bundleName);
}

/// <summary>The one place that knows the bundles by name, loads them and tells listeners of every state change.</summary>
public interface IBundleMgr : IService
{
    void SetBundleLoadTest(BundleLoadTest test);
    void Configure(IBundleLoader loader, IReadOnlyList<string> bundleNames, Action<IEnumerator> routineStarter);
    void AddBundleLoadedListener(Action<string, BundleLoadState> listener);
    void RemoveBundleListener(Action<string, BundleLoadState> listener);
    void AddBundleLoadSuccess(string bundleName, Action<string> callback);
    bool IsBundleLoaded(string bundleName);
    void LoadBundle(string bundleName);
    AssetBundle? GetAssetBundle(string bundleName);
    void UnloadBundle(string bundleName, bool unloadAllLoadedObjects);
    BundleLoadState QueryBundleLoadStatus(string bundleName);
    float QueryBundleLoadProgress(string bundleName);
    IEnumerator QueryBundleSize(string bundleName, Action<float> sizeCallback);
    void ResolveState(string bundleName, BundleLoadState state);
    void ClearCache();
    BundleDownloaderQueue GetDownloaderQueue();
}

/// <summary>
/// The asset bundle service. A load's state becomes Loading the moment it is asked for, so a second request
/// in the same frame never starts a second load.
/// </summary>
public sealed class AssetBundleMgr : AbstractService, IBundleMgr
{
    public const string k_logPrefix = "[资源加载模块]";

    /// <summary>The manager of one game.</summary>
    private sealed class State
    {
        public AssetBundleMgr? Instance;
    }

    /// <summary>
    /// Names are compared ordinally, so upper and lower case count as different bundles.
    /// </summary>
    private readonly Dictionary<string, BundleData> _bundleDatas = new(StringComparer.Ordinal);
    private Action<IEnumerator> m_startRoutine = static _ => throw new InvalidOperationException("The bundle service is not configured.");
    /// <summary>
    /// Read when a load or a ResolveState is requested; changing it does not affect a simulation
    /// that is already running.
    /// </summary>
    private BundleLoadTest _loadTest;
    private IBundleLoader? _loader;
    private BundleDownloaderQueue? _queue;
    private readonly List<Action<string, BundleLoadState>> BundleStateChange = new();

    /// <summary>The game's one manager, made on first use.</summary>
    public static AssetBundleMgr Instance
    {
        get
        {
            State s = GameContext.Current.Get<State>();
            return s.Instance ??= new AssetBundleMgr();
        }
    }

    /// <summary>Drops the game's manager (tests, and a restart of the services).</summary>
    public static void Init() => GameContext.Current.Renew<State>();

    public IReadOnlyCollection<string> BundleNames => _bundleDatas.Keys;

    public void Awake() { }

    public void Start()
    {
        _queue = BundleDownloaderQueue.GetInstance();
        _queue.Init(this);
    }

    /// <summary>A bundle's download failed: its record says so (a bundle this manager does not know is left alone).</summary>
    public void MarkFailed(string name)
    {
        if (_bundleDatas.TryGetValue(name, out BundleData? data))
        {
            data.SetStatus(BundleLoadState.Failed);
        }
    }

    public void Destroy() { }

    public void SetBundleLoadTest(BundleLoadTest test) => _loadTest = test;

    public void Configure(IBundleLoader loader, IReadOnlyList<string> bundleNames, Action<IEnumerator> routineStarter)
    {
        m_startRoutine = routineStarter;
        _loader = loader;
        foreach (string name in bundleNames)
        {
            var data = new BundleData(name);
            // Attached before the cache check below, so listeners registered before set-up also
            // hear the first Unload state.
            data.OnStateChange += Forward;
            if (!_bundleDatas.TryAdd(name, data))
            {
                // Reached for a name repeated in the list and also for one registered by an
                // earlier Configure call. The names handled before it stay registered.
                throw new ArgumentException("The bundle \"" + name + "\" is listed twice in the bundle settings.", nameof(bundleNames));
            }
            if (loader.IsBundleCached(name))
            {
                data.SetStatus(BundleLoadState.Unload);
            }
        }
    }

    private void Forward(BundleData data)
    {
        // Walks a copy, so a listener may add or remove listeners during the call; one removed in
        // this round is still called, and one added waits for the next change.
        foreach (Action<string, BundleLoadState> listener in BundleStateChange.ToArray())
        {
            listener(data.BundleName, data.Status);
        }
    }

    public void AddBundleLoadedListener(Action<string, BundleLoadState> listener) => BundleStateChange.Add(listener);

    public void RemoveBundleListener(Action<string, BundleLoadState> listener) => BundleStateChange.Remove(listener);

    public void AddBundleLoadSuccess(string bundleName, Action<string> callback)
    {
        // An unknown name is only logged and its callback dropped, whereas the lookups that go
        // through Data throw.
        if (!_bundleDatas.TryGetValue(bundleName, out BundleData? data))
        {
            EngineLog.Log(k_logPrefix + "Error:没有该资源包" + bundleName + "的数据");
            return;
        }
        data.Completed(callback);
    }

    public bool IsBundleLoaded(string bundleName) => Data(bundleName).Status == BundleLoadState.Success;

    public void LoadBundle(string bundleName)
    {
        BundleData data = Data(bundleName);
        // A Failed, None or Unload record passes this test, so asking again after a failure starts
        // a new load.
        if (data.Status is BundleLoadState.Loading or BundleLoadState.Success)
        {
            return;
        }
        // Checked before the status write, so a call made without a loader throws and does not
        // leave the record stuck in Loading.
        IBundleLoader loader = _loader ?? throw new InvalidOperationException("The bundle service is not configured.");
        // No progress source is known yet, so progress reads 0 until one is supplied by another
        // StartLoading call.
        data.StartLoading(null);
        m_startRoutine(_loadTest != BundleLoadTest.None ? Simulate(data, _loadTest, loader) : loader.LoadBundle(data));
    }

    public AssetBundle? GetAssetBundle(string bundleName)
    {
        BundleData data = Data(bundleName);
        // Both parts count: a record that still holds its bundle but was marked Failed gives null.
        return data.Status == BundleLoadState.Success ? data.AB : null;
    }

    public void UnloadBundle(string bundleName, bool unloadAllLoadedObjects) => Data(bundleName).UnloadAssetBundle(unloadAllLoadedObjects);

    public BundleLoadState QueryBundleLoadStatus(string bundleName) => Data(bundleName).Status;

    public float QueryBundleLoadProgress(string bundleName) => Data(bundleName).GetProgress();

    /// <summary>
    /// This is an iterator, so an unknown name or a missing loader throws when the routine takes
    /// its first step, not when the method is called.
    /// </summary>
    public IEnumerator QueryBundleSize(string bundleName, Action<float> sizeCallback)
    {
        BundleData data = Data(bundleName);
        IBundleLoader loader = _loader ?? throw new InvalidOperationException("The bundle service is not configured.");
        yield return loader.QueryBundleSize(data, sizeCallback);
    }

    public void ResolveState(string bundleName, BundleLoadState state)
    {
        BundleData data = Data(bundleName);
        // In this test mode the requested state is not used; the dialog's answer decides instead.
        if (_loadTest == BundleLoadTest.NeedWiFi)
        {
            NativeMgr.Ins.ShowDialog(allowed =>
            {
                if (allowed)
                {
                    // Leaving WaitingWifi ends the wait loop in Simulate, which then runs the real
                    // loader. A refusal changes nothing, so the wait goes on.
                    data.SetStatus(BundleLoadState.Loading);
                }
            }, "测试需要WiFi", "资源包过大,是否允许使用 数据流量进行下载", "允许", "等待WiFi");
            return;
        }
        IBundleLoader loader = _loader ?? throw new InvalidOperationException("The bundle service is not configured.");
        m_startRoutine(loader.ResolveState(data, state));
    }

    public void ClearCache()
    {
        foreach (BundleData data in _bundleDatas.Values)
        {
            if (data.Status == BundleLoadState.Success)
            {
                // Also releases the atlases taken from the bundle. Listeners hear Unload here and
                // then None from the write below.
                data.UnloadAssetBundle(true);
            }
            data.SetStatus(BundleLoadState.None);
            _loader?.ClearCache(data.BundleName);
        }
    }

    /// <summary>
    /// Before Start has run, this returns the queue without this manager having passed itself to
    /// Init.
    /// </summary>
    public BundleDownloaderQueue GetDownloaderQueue() => _queue ?? BundleDownloaderQueue.GetInstance();

    /// <summary>The record of a configured bundle; an unknown name is a caller's error.</summary>
    private BundleData Data(string bundleName) =>
        _bundleDatas.TryGetValue(bundleName, out BundleData? data)
            ? data
            : throw new KeyNotFoundException("No bundle \"" + bundleName + "\" is configured in the bundle service.");

    private static IEnumerator Simulate(BundleData data, BundleLoadTest test, IBundleLoader loader)
    {
        // LoadBundle has already set Loading, so listeners hear that state a second time; progress
        // stays at 0 during the simulation.
        data.StartLoading(static () => 0f);
        switch (test)
        {
            case BundleLoadTest.DownloadFail:
                yield return Wait.RealSeconds(3);
                EngineLog.Log(k_logPrefix + "模拟加载失败");
                data.SetStatus(BundleLoadState.Failed);
                break;
            case BundleLoadTest.DownloadFailLongTime:
                yield return Wait.RealSeconds(60);
                EngineLog.Log(k_logPrefix + "模拟加载失败LongTime");
                data.SetStatus(BundleLoadState.Failed);
                break;
            case BundleLoadTest.NeedWiFi:
                yield return Wait.RealSeconds(3);
                EngineLog.Log(k_logPrefix + "模拟需要WiFi");
                data.SetStatus(BundleLoadState.WaitingWifi);
                // Checks once per routine step; any other state ends the wait, not just Loading.
                while (data.Status == BundleLoadState.WaitingWifi)
                {
                    yield return null;
                }
                yield return loader.LoadBundle(data);
                break;
        }
    }
}

/// <summary>
/// The bundle and resolution settings, authored with the game's resources ("SpriteAtlasSettings"). The two
/// resolution lists are indexed by the resolution value (0 unused).
/// </summary>
public sealed class SpriteAtlasSettings
{
    public const string k_resourceName = "SpriteAtlasSettings";
    public const string DefaultMainBundleName = "main_atlas_";

    /// <summary>Where one game reads its settings, and what it read.</summary>
    private sealed class Source
    {
        public string ResourceFolder = Path.Combine(AppContext.BaseDirectory, "content", "atlases");
        public SpriteAtlasSettings? Current;
    }

    /// <summary>
    /// Looked up on every access, so the static members work on the settings of the current game.
    /// </summary>
    private static Source S => GameContext.Current.Get<Source>();

    private static SpriteAtlasSettings? s_current { get => S.Current; set => S.Current = value; }

    [JsonPropertyName("serverHost")] public string serverHost { get; set; } = "";
    [JsonPropertyName("lanHost")] public string lanHost { get; set; } = "";
    /// <summary>
    /// Shares its index with ResolutionLevel: value 2 gives the pack "main_atlas_mid" and the level
    /// "mid".
    /// </summary>
    [JsonPropertyName("ResolutionPackName")] public List<string> ResolutionPackName { get; set; } = ["", "main_atlas_low", "main_atlas_mid", "main_atlas"];
    [JsonPropertyName("ResolutionLevel")] public List<string> ResolutionLevel { get; set; } = ["", "low", "mid", "high"];
    [JsonPropertyName("BundleNames")] public List<string> BundleNames { get; set; } = ["main_cfg", "main_atlas_low", "main_atlas_mid", "main_atlas"];
    [JsonPropertyName("defaultResolution")] public string defaultResolution { get; set; } = "mid";

    /// <summary>Where the shipped settings file is looked for: the content folder of the game's program.</summary>
    public static string ResourceFolder { get => S.ResourceFolder; set => S.ResourceFolder = value; }

    /// <summary>The settings resource: the shipped file when present and readable, else the built-in values.</summary>
    public static SpriteAtlasSettings Load()
    {
        // Once settings are held, a changed ResourceFolder has no effect until Use(null) clears
        // them.
        if (s_current != null)
        {
            return s_current;
        }
        string path = Path.Combine(ResourceFolder, k_resourceName + ".json");
        SpriteAtlasSettings settings = new();
        if (File.Exists(path))
        {
            try
            {
                // A file holding only the JSON literal null deserializes to null, hence the
                // fallback. Only malformed JSON is caught below; a failure to read the file
                // reaches the caller.
                settings = JsonSerializer.Deserialize(File.ReadAllText(path), foundation.collections.GameJsonContext.Default.SpriteAtlasSettings) ?? new SpriteAtlasSettings();
            }
            catch (JsonException ex)
            {
                foundation.presentation.GuiManager.ErrorMessage("SpriteAtlasSettings is unreadable, using the built-in values: " + ex.Message);
            }
        }
        // Four entries cover the unused index 0 and the values 1 to 3. If either list is short,
        // for example three packs, the whole file is set aside, hosts and bundle names included.
        if (settings.ResolutionPackName.Count < 4 || settings.ResolutionLevel.Count < 4)
        {
            foundation.presentation.GuiManager.ErrorMessage("SpriteAtlasSettings needs four entries in ResolutionPackName and ResolutionLevel; using the built-in values.");
            settings = new SpriteAtlasSettings();
        }
        // Built-in values are kept as well, so a missing or unreadable file is not tried again on
        // the next call.
        return s_current = settings;
    }

    /// <summary>Replaces the loaded settings (tests, and tools that author them).</summary>
    public static void Use(SpriteAtlasSettings? settings) => s_current = settings;
}
