/*
 * Matches the engine's requests for sprite atlases with the bundles configured to serve them at
 * the player's resolution level. SpriteAtlasResolver starts it: Awake makes the game's loader,
 * subscribes it to the engine's requests, takes the current level and reads the configuration. An
 * AtlasConfig record per atlas name joins two halves that may arrive in either order, the engine's
 * callback and the AssetBundleCfg, and remembers the last level so the second half to arrive can
 * issue the request. Requests leave through the AtlasResolver hook, and LoadAtlasFromBundle
 * answers at once or when the bundle has loaded. Loader, default level and registry are kept per
 * game, in its context.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>Which bundle and which atlas asset serve an atlas at one resolution level.</summary>
public sealed class AssetBundleInfo
{
    /// <summary>
    /// The two names go together to the atlas request: the bundle to open and the asset to take out
    /// of it. AtlasConfig also compares SpriteAtlasName to tell a current answer from an outdated
    /// one.
    /// </summary>
    [JsonPropertyName("AssetBundleName")] public string AssetBundleName { get; set; } = "";
    [JsonPropertyName("SpriteAtlasName")] public string SpriteAtlasName { get; set; } = "";
}

/// <summary>The configuration of one atlas name.</summary>
public sealed class AssetBundleCfg
{
    /// <summary>
    /// Names the atlas in error messages and in GetSpriteAtlasName. What is actually loaded is the
    /// SpriteAtlasName of the entry chosen from Levels.
    /// </summary>
    [JsonPropertyName("SpriteAtlasName")] public string SpriteAtlasName { get; set; } = "";
    [JsonPropertyName("MainCnt")] public int MainCnt { get; set; }
    /// <summary>
    /// Keyed by level name. A level without an entry is served by the entry of the default level,
    /// so a configuration needs that one at least to cover the levels it leaves out.
    /// </summary>
    [JsonPropertyName("Levels")] public Dictionary<string, AssetBundleInfo> Levels { get; set; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Level names, not atlas names: a request passes bound as true when its level is in this list.
    /// </summary>
    [JsonPropertyName("InGame")] public List<string> InGame { get; set; } = new();
}

/// <summary>
/// One atlas name: its configuration and the engine's callback; delivers first the default level's atlas and
/// then the current level's, dropping answers to older requests.
/// </summary>
public sealed class AtlasConfig
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public string bindLevel = "";
        public readonly Dictionary<string, AtlasConfig> Configs = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Looked up in the current context at each access, so code running under another game's
    /// context sees that game's registry and default level.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>This game's atlas names: what its engine asked for and what its configuration read.</summary>
    private static Dictionary<string, AtlasConfig> _dictionary => F.Configs;

    /// <summary>The default level, bound before the resolution service is asked.</summary>
    public static string bindLevel { get => F.bindLevel; set => F.bindLevel = value; }

    /// <summary>Loads an atlas: bundle name, atlas asset name, callback, bound flag.</summary>
    public static Action<string, string, Action<BundleAtlas?>, bool>? AtlasResolver { get => s_atlasResolverHook.Value; set => s_atlasResolverHook.Value = value; }
    private static readonly Hook<Action<string, string, Action<BundleAtlas?>, bool>> s_atlasResolverHook = new("AtlasConfig.AtlasResolver");

    /// <summary>
    /// The registry key this record was made under, which is the name the engine asks for and the
    /// key of the configuration entry.
    /// </summary>
    public readonly string name;
    private AssetBundleCfg? _abCfg;
    private bool _inited;
    /// <summary>
    /// The last level applied, kept even when no configuration was there to serve it. Null means
    /// that no level was applied yet, and SetConfig then requests nothing.
    /// </summary>
    private string? _crtLevel;
    /// <summary>
    /// The atlas asset name of the newest level request. An answer for another name is dropped.
    /// </summary>
    private string? _currentLevelPath;

    private AtlasConfig(string name) => this.name = name;

    /// <summary>
    /// Empty until the first delivery. LoadDefaultAtlas relies on that to keep a late default atlas
    /// from replacing one already delivered.
    /// </summary>
    public string ShownAtlasName { get; private set; } = "";
    public Action<BundleAtlas>? AtlasRequestCallback { get; private set; }
    public bool IsConfigured => _inited;

    public static AtlasConfig GetOrCreateConfig(string atlasName)
    {
        // Both sides come through here, the engine's request and the configuration reader, so
        // whichever is first creates the record and the other completes it.
        if (!_dictionary.TryGetValue(atlasName, out AtlasConfig? config))
        {
            config = new AtlasConfig(atlasName);
            _dictionary[atlasName] = config;
        }
        return config;
    }

    public static IReadOnlyCollection<AtlasConfig> GetAllAtlasConfig() => _dictionary.Values;

    /// <summary>Every record with an engine callback applies the level, in registry order.</summary>
    public static void ApplyAll(string level)
    {
        // Copied first because applying a level can call the engine back before it returns, when
        // the bundle is already loaded. A callback that registers a new atlas name would otherwise
        // add to the dictionary while it is being enumerated, which throws.
        foreach (AtlasConfig config in _dictionary.Values.ToArray())
        {
            // A record the engine has not asked for has nobody to deliver to. It gets its level
            // from DefaultAtlasLoader.AtlasRegister when the request comes.
            if (config.AtlasRequestCallback != null)
            {
                config.ApplyLevel(level);
            }
        }
    }

    public static string PrintInfo()
    {
        string text = string.Join("\n", _dictionary.Values.Select(c =>
            "图集:" + c.name + (c.ShownAtlasName.Length == 0 ? "当前没有正在显示的Atlas" : "当前显示的Atlas:[" + c.ShownAtlasName + "]")));
        EngineLog.Log(text);
        return text;
    }

    public static void DestroyUnusedTexture() { }

    public string GetSpriteAtlasName() => _abCfg?.SpriteAtlasName ?? "";

    public void SetConfig(AssetBundleCfg cfg)
    {
        _abCfg = cfg;
        _inited = true;
        // A level is already stored when the engine asked before the configuration was read; that
        // ApplyLevel returned early, and this call makes its request now. In this order only the
        // level's atlas is requested, since LoadDefaultAtlas has already given up for want of a
        // configuration.
        if (_crtLevel != null)
        {
            ApplyLevel(_crtLevel);
        }
    }

    /// <summary>Stores the engine's callback and requests the default atlas. Nothing calls it.</summary>
    public void RegisterRequest(Action<BundleAtlas> callback)
    {
        AtlasRequestCallback = callback;
        LoadDefaultAtlas();
    }

    /// <summary>The first engine request keeps its callback; a different second one is reported and ignored.</summary>
    internal void SetCallback(Action<BundleAtlas> callback)
    {
        // AtlasRegister runs for each engine request, so a repeated one reaches this point with a
        // callback already stored. Delegates compare by target and method: the same callback
        // passes silently, and the default atlas is not requested again.
        if (AtlasRequestCallback == null)
        {
            AtlasRequestCallback = callback;
            LoadDefaultAtlas();
        }
        else if (AtlasRequestCallback != callback)
        {
            EngineLog.Error(name + "有多个回调函数");
        }
    }

    public void LoadDefaultAtlas()
    {
        // This is the normal path, with an error logged, when the engine asks before the
        // configuration is read. SetConfig later requests the stored level instead.
        if (_abCfg == null)
        {
            EngineLog.Error("当前AtlasConfig_" + name + "为空");
            return;
        }
        if (!_abCfg.Levels.TryGetValue(bindLevel, out AssetBundleInfo? info))
        {
            EngineLog.Error(_abCfg.SpriteAtlasName + "不包含随包的文件,使用默认[" + bindLevel + "]纹理");
            return;
        }
        AtlasResolver?.Invoke(info.AssetBundleName, info.SpriteAtlasName, atlas =>
        {
            // The default atlas only fills the gap until something is shown. If the current
            // level's bundle answers first, ShownAtlasName is already set and this later answer is
            // dropped.
            if (atlas != null && ShownAtlasName.Length == 0)
            {
                Deliver(atlas);
            }
        }, _abCfg.InGame.Contains(bindLevel));
    }

    public void ApplyLevel(string level)
    {
        // Stored before the configuration check, so that a level applied too early is not lost and
        // SetConfig can replay it.
        _crtLevel = level;
        if (_abCfg == null)
        {
            return;
        }
        // The second lookup runs only when the first fails, so info holds the level's own entry
        // when there is one and the default level's entry otherwise. The request is abandoned only
        // when both are missing, and what was shown stays.
        if (!_abCfg.Levels.TryGetValue(level, out AssetBundleInfo? info) && !_abCfg.Levels.TryGetValue(bindLevel, out info))
        {
            EngineLog.Error(_abCfg.SpriteAtlasName + "不包含随包的文件,使用默认[" + bindLevel + "]纹理");
            return;
        }
        string path = info.SpriteAtlasName;
        // Must be set before the request, because a loaded bundle answers inside the Invoke call.
        // Set afterwards, the check in the callback would still see the previous path and drop the
        // right answer.
        _currentLevelPath = path;
        EngineLog.Log("请求资源" + path + " from " + path);
        AtlasResolver?.Invoke(info.AssetBundleName, info.SpriteAtlasName, atlas =>
        {
            EngineLog.Log("请求资源结束" + _currentLevelPath + (atlas?.Name ?? "NULL"));
            // Compares the path captured by this request with the newest one. For example, a
            // request for path A is followed by one for path B: when A answers late, the field
            // holds B and A is dropped, whichever order the bundles load in.
            if (atlas != null && _currentLevelPath == path)
            {
                Deliver(atlas);
            }
        }, _abCfg.InGame.Contains(level));
    }

    private void Deliver(BundleAtlas atlas)
    {
        if (AtlasRequestCallback == null)
        {
            EngineLog.Error("atlas 回调 未注册");
            return;
        }
        // Recorded only when there is a callback to receive the atlas, and before calling it, so
        // code run by the callback already sees the new name.
        ShownAtlasName = atlas.Name;
        AtlasRequestCallback(atlas);
    }
}

/// <summary>The atlas loader contract.</summary>
public interface IAtlasLoader
{
    void LoadSpriteAtlas(string bundleName, string atlasName, Action<BundleAtlas?> callback, bool bound);
    void Unload();
    void SetAssetVersion(uint version);
    AssetBundle? GetAssetBundle(string bundleName);
    void InitBundle(IEnumerable<string> bundleNames);
    void AddBundleLoadedListener(string bundleName, Action<string, bool, bool> listener);
    bool isBundleLoaded(string bundleName);
    void LoadBundle(string bundleName, bool bound, Action<BundleAtlas?> callback);
}

/// <summary>Takes atlas assets out of bundles once the asset bundle service has them loaded.</summary>
public sealed class LoadAtlasFromBundle : IAtlasLoader
{
    private readonly IBundleMgr _bundleMgr;
    private readonly Dictionary<string, (AssetBundle? Ab, List<Action<BundleAtlas?>> Callbacks)> _bundles = new(StringComparer.Ordinal);
    private readonly List<Action<string, bool, bool>> loadingEvent = new();

    public LoadAtlasFromBundle(IBundleMgr? bundleMgr = null) => _bundleMgr = bundleMgr ?? QoServices.GetService<IBundleMgr>();

    /// <summary>
    /// The callback may run before this method returns or much later, so callers must have their
    /// state ready beforehand. When the bundle has no such atlas, a warning is logged and the
    /// callback is not called at all, not even with null.
    /// </summary>
    public void LoadSpriteAtlas(string bundleName, string atlasName, Action<BundleAtlas?> callback, bool bound)
    {
        // Serves both the immediate and the deferred case. It asks the service for the bundle by
        // the captured name when it runs, and ignores its own argument, which is there to fit the
        // load listener.
        void Take(string _)
        {
            BundleAtlas? atlas = _bundleMgr.GetAssetBundle(bundleName)?.LoadSpriteAtlas(atlasName);
            if (atlas == null)
            {
                EngineLog.Warning("图集资源不存在: " + atlasName + " in " + bundleName);
                return;
            }
            callback(atlas);
        }
        if (_bundleMgr.IsBundleLoaded(bundleName))
        {
            Take(bundleName);
        }
        else
        {
            // Only listens for the bundle; no load is started here. If the service never reports
            // it loaded, the request stays unanswered.
            _bundleMgr.AddBundleLoadSuccess(bundleName, Take);
        }
    }

    public void Unload()
    {
        foreach (var entry in _bundles.Values)
        {
            entry.Ab?.Unload(true);
            foreach (Action<BundleAtlas?> cb in entry.Callbacks)
            {
                cb(null);
            }
        }
        _bundles.Clear();
    }

    public void SetAssetVersion(uint version) { }

    public AssetBundle? GetAssetBundle(string bundleName) => _bundles.TryGetValue(bundleName, out var e) ? e.Ab : null;

    public void InitBundle(IEnumerable<string> bundleNames) { }

    public void AddBundleLoadedListener(string bundleName, Action<string, bool, bool> listener)
    {
        if (_bundles.TryGetValue(bundleName, out var e) && e.Ab != null)
        {
            listener(bundleName, false, true);
            return;
        }
        loadingEvent.Add(listener);
    }

    public bool isBundleLoaded(string bundleName) => _bundles.TryGetValue(bundleName, out var e) && e.Ab != null;

    public void LoadBundle(string bundleName, bool bound, Action<BundleAtlas?> callback) => LoadSpriteAtlas(bundleName, "", callback, bound);
}

/// <summary>The process's atlas loader: the current level and the engine's atlas requests.</summary>
public sealed class DefaultAtlasLoader
{
    private readonly IAtlasLoader _loader;

    public DefaultAtlasLoader(IAtlasLoader loader) => _loader = loader;

    /// <summary>
    /// The level given to atlas names the engine asks for from now on. Setting it does not touch
    /// records that already have an atlas; SpriteAtlasResolver.SetLevel does both.
    /// </summary>
    public string Level { get; set; } = "";

    public void SetAssetVersion(uint version) => _loader.SetAssetVersion(version);

    public void LoadSpriteAtlas(string bundleName, string atlasName, Action<BundleAtlas?> callback, bool bound) =>
        _loader.LoadSpriteAtlas(bundleName, atlasName, callback, bound);

    /// <summary>The engine asks for an atlas name.</summary>
    public void AtlasRegister(string atlasName, Action<BundleAtlas> callback)
    {
        // The callback is stored before the level is applied, because a loaded bundle delivers at
        // once and Deliver refuses without a callback. The default atlas is therefore also
        // requested ahead of the level's own.
        AtlasConfig config = AtlasConfig.GetOrCreateConfig(atlasName);
        config.SetCallback(callback);
        config.ApplyLevel(Level);
    }

    internal IAtlasLoader Inner => _loader;
}

/// <summary>
/// Wires the atlases up: reads the configuration out of "main_cfg", answers the engine's atlas requests and
/// follows the player's resolution changes. Create it after "main_cfg" is loaded.
/// </summary>
public sealed class SpriteAtlasResolver : Component
{
    /// <summary>The game's loader, made by its first resolver.</summary>
    private sealed class State
    {
        public DefaultAtlasLoader? Loader;
    }

    private static DefaultAtlasLoader? _loader { get => GameContext.Current.Get<State>().Loader; set => GameContext.Current.Get<State>().Loader = value; }

    public static DefaultAtlasLoader? Loader => _loader;

    /// <summary>Loads an atlas through the loader once it has started; before that a bundle atlas is not resolved.</summary>
    public static void ResolveAtlas(string bundleName, string atlasName, Action<BundleAtlas?> callback, bool bound) =>
        _loader?.LoadSpriteAtlas(bundleName, atlasName, callback, bound);

    protected override void Awake()
    {
        // One loader per game: a second resolver stops here, so the engine events and the
        // resolution listener are not subscribed twice, which would handle each request and change
        // twice.
        if (_loader != null)
        {
            return;
        }
        _loader = new DefaultAtlasLoader(new LoadAtlasFromBundle());
        // The clamp turns a negative version code into 0. Cast directly, -1 would wrap to
        // 4294967295.
        _loader.SetAssetVersion((uint)Math.Max(0, GlobalDefine.Current.hardVersionCode));
        SpriteAtlasManager.atlasRequested += _loader.AtlasRegister;
        SpriteAtlasManager.atlasRegistered += LogRegistered;
        IResolutionService resolution = QoServices.GetService<IResolutionService>();
        // The starting level is read here because the listener below only hears of later changes.
        _loader.Level = resolution.GetResolutionPackage(resolution.QueryCurrentResolution()).Level;
        resolution.AddListener(r => SetLevel(resolution.GetResolutionPackage(r).Level));
        // Last, so the loader and its level are in place when configured records begin to request
        // atlases.
        StartRoutine(ReadConfiguration());
    }

    private static void LogRegistered(BundleAtlas atlas) => EngineLog.Log("atlasRegistered " + atlas.Name);

    public static void SetLevel(string level)
    {
        // A change before the loader exists can be ignored, since Awake asks the resolution
        // service for the current level itself.
        if (_loader == null)
        {
            return;
        }
        _loader.Level = level;
        // The loader's level serves names asked for later, while this moves the names already
        // requested; both are needed for a change to reach each atlas.
        AtlasConfig.ApplyAll(level);
    }

    public static void SetDefaultLevel(string level)
    {
        if (_loader != null)
        {
            // Unlike SetLevel, this leaves the atlases already shown as they are; only later
            // engine requests use the new level.
            _loader.Level = level;
        }
    }

    public static void InitBundles(IEnumerable<string> bundleNames) => _loader?.Inner.InitBundle(bundleNames);

    public static void LoadBundle(string bundleName, bool bound, Action<BundleAtlas?> completion) => _loader?.Inner.LoadBundle(bundleName, bound, completion);

    public static void DestroyUnusedTexture() { }

    public static void Clear()
    {
        _loader?.Inner.Unload();
        // A QoException or InvalidOperationException is only logged, so clearing does not stop the
        // caller. Other exceptions pass through.
        try
        {
            QoServices.GetService<IBundleMgr>().ClearCache();
            EngineLog.Log("清除全部成功");
        }
        catch (Exception ex) when (ex is QoException or InvalidOperationException)
        {
            EngineLog.Log("清除全部失败");
        }
    }

    /// <summary>Reads "AtlasConfig" (and logs "version") out of "main_cfg"; runs to its end in its first step.</summary>
    private static IEnumerator ReadConfiguration()
    {
        // Set before the entries are handed out, because SetConfig can apply a stored level at
        // once, and its fallback looks up bindLevel.
        AtlasConfig.bindLevel = SpriteAtlasSettings.Load().defaultResolution;
        AssetBundle? cfg = QoServices.GetService<IBundleMgr>().GetAssetBundle(PackName.main_cfg.ToString());
        string? json = cfg?.LoadText("AtlasConfig");
        if (json == null)
        {
            Logger.LogNetwork("加载 atlasConfig 失败");
            EngineLog.Error("加载 atlasConfig 失败");
        }
        string? version = cfg?.LoadText("version");
        EngineLog.Log(version != null ? "version = " + version : "加载 version.txt 失败");
        if (json != null)
        {
            Dictionary<string, AssetBundleCfg>? configs = null;
            try
            {
                configs = JsonSerializer.Deserialize(json, foundation.collections.GameJsonContext.Default.DictionaryStringAssetBundleCfg);
            }
            catch (JsonException ex)
            {
                EngineLog.Error("加载 atlasConfig 失败: " + ex.Message);
            }
            // Configurations stay null after malformed JSON, and also when the text is the JSON
            // literal null. The empty dictionary then makes the loop do nothing, and records keep
            // waiting without a configuration.
            foreach (KeyValuePair<string, AssetBundleCfg> entry in configs ?? new Dictionary<string, AssetBundleCfg>())
            {
                // Completes a record the engine has already asked for, which starts its atlas
                // request here, or creates one that waits for the engine.
                AtlasConfig.GetOrCreateConfig(entry.Key).SetConfig(entry.Value);
            }
        }
        // Makes the method an iterator, as StartRoutine needs. Its body runs when the routine is
        // first advanced, not when the method is called.
        yield break;
    }
}
