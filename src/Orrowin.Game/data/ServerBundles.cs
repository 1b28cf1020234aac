using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.data;

/// <summary>
/// The versioned cache of bundles downloaded from a bundle server: "&lt;root&gt;/&lt;name&gt;/&lt;version&gt;/" holds one
/// unpacked bundle. A version appears there only whole: downloads are checked in a side folder and moved in
/// by a rename.
/// </summary>
public sealed class BundleCache
{
    public const string k_workFolder = ".download";

    public BundleCache(string root)
    {
        Root = Path.GetFullPath(root);
        WasValid = Directory.Exists(Root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The folder existed before this cache was opened.</summary>
    public bool WasValid { get; }

    /// <summary>
    /// Bundle names build paths and addresses: a name is one plain path segment, not "." or "..", holding no ".."
    /// and no character a file name cannot hold, and not one of the cache's own folders.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.Contains("..", StringComparison.Ordinal)
            || string.Equals(name, k_workFolder, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.AsSpan().IndexOfAny(s_separators) < 0 && !Path.IsPathRooted(name)
            && Orrowin.Engine.Platform.FileNames.IsPlainName(name, int.MaxValue);
    }

    private static readonly System.Buffers.SearchValues<char> s_separators = System.Buffers.SearchValues.Create("/\\:");

    public string FolderOf(string name, uint version) =>
        Path.Combine(Root, RequireSafe(name), version.ToString(CultureInfo.InvariantCulture));

    public bool IsCached(string name, uint version) => IsSafeName(name) && Directory.Exists(FolderOf(name, version));

    /// <summary>Whether any version of the name is cached.</summary>
    public bool HasAnyVersion(string name) => IsSafeName(name) && Directory.Exists(Path.Combine(Root, name)) &&
        Directory.EnumerateDirectories(Path.Combine(Root, name)).Any();

    /// <summary>A new temporary file for a download, in the cache's work folder.</summary>
    public string NewTempFile()
    {
        string work = Path.Combine(Root, k_workFolder);
        Directory.CreateDirectory(work);
        return Path.Combine(work, Guid.NewGuid().ToString("N") + ".part");
    }

    /// <summary>
    /// Unpacks a checked archive into the cache under name and version, replacing an older copy of that version.
    /// An archive that would unpack beyond the bundle limits, has overlapping entries or entries that would land
    /// outside the folder is refused (<see cref="InvalidDataException"/>) and leaves the cache as it was.
    /// </summary>
    public string Install(string name, uint version, string archivePath)
    {
        string final = FolderOf(name, version);
        string staging = Path.Combine(Root, k_workFolder, Guid.NewGuid().ToString("N"));
        try
        {
            BundleArchive.ExtractToDirectory(archivePath, staging);
            Directory.CreateDirectory(Path.GetDirectoryName(final)!);
            if (Directory.Exists(final))
            {
                Directory.Delete(final, true);
            }
            Directory.Move(staging, final);
            return final;
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, true);
            }
        }
    }

    /// <summary>Removes every cached version of the name; true when something was removed.</summary>
    public bool ClearBundle(string name)
    {
        if (!IsSafeName(name))
        {
            return false;
        }
        string folder = Path.Combine(Root, name);
        if (!Directory.Exists(folder))
        {
            return false;
        }
        Directory.Delete(folder, true);
        return true;
    }

    /// <summary>Empties the cache; false when something could not be removed.</summary>
    public bool ClearAll()
    {
        try
        {
            foreach (string dir in Directory.EnumerateDirectories(Root))
            {
                Directory.Delete(dir, true);
            }
            foreach (string file in Directory.EnumerateFiles(Root))
            {
                File.Delete(file);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[加载ab] cache not cleared: " + ex.Message);
            return false;
        }
    }

    private static string RequireSafe(string name) =>
        IsSafeName(name) ? name : throw new ArgumentException($"'{name}' is not a plain bundle name.", nameof(name));
}

/// <summary>What one bundle download ended with.</summary>
public sealed record BundleDownloadResult(AssetBundle? Bundle, int ResponseCode, string? Error, bool IsNetworkError)
{
    public bool IsHttpError => Error != null && !IsNetworkError;
}

/// <summary>
/// One bundle download from a bundle server: the reply (a zip archive of the bundle's folder) is written to a
/// temporary file, checked against the size and SHA-256 the server announces, and only then unpacked into the
/// cache. A reply without both checks, or that fails one, is refused; nothing half-written is ever used.
/// </summary>
public static class BundleDownload
{
    public const string k_sizeHeader = "X-Bundle-Size";
    public const string k_hashHeader = "X-Bundle-Sha256";

    /// <summary>The largest bundle taken from a server.</summary>
    public const long k_maxBundleBytes = QoLimits.k_maxBundleDownloadBytes;

    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(100);

    /// <summary>Downloads (or takes from the cache) version <paramref name="version"/> of the bundle at the address.</summary>
    public static async Task<BundleDownloadResult> RunAsync(WebRequests web, string url, BundleCache cache, string name, uint version,
        Action<float>? progress = null, CancellationToken cancel = default)
    {
        if (!BundleCache.IsSafeName(name))
        {
            return new BundleDownloadResult(null, 0, $"'{name}' is not a plain bundle name", IsNetworkError: false);
        }
        if (cache.IsCached(name, version))
        {
            progress?.Invoke(1f);
            return new BundleDownloadResult(new AssetBundle(name, cache.FolderOf(name, version)), 200, null, false);
        }
        string temp;
        try
        {
            temp = cache.NewTempFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new BundleDownloadResult(null, 0, "the bundle cache is not writable: " + ex.Message, IsNetworkError: true);
        }
        try
        {
            WebResult reply;
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                reply = await web.DownloadAsync(url, file,
                    (got, total) => progress?.Invoke(total is > 0 ? Math.Clamp((float)got / total.Value, 0f, 1f) : 0f),
                    k_maxBundleBytes, new WebRequestOptions(k_timeout), cancel).ConfigureAwait(false);
                await file.FlushAsync(cancel).ConfigureAwait(false);
            }
            if (!reply.Success)
            {
                return new BundleDownloadResult(null, reply.StatusCode, reply.Error ?? "download failed", IsNetworkError: reply.StatusCode == 0);
            }
            string? problem = Check(temp, reply);
            if (problem != null)
            {
                return new BundleDownloadResult(null, reply.StatusCode, problem, IsNetworkError: false);
            }
            string folder = cache.Install(name, version, temp);
            progress?.Invoke(1f);
            return new BundleDownloadResult(new AssetBundle(name, folder), reply.StatusCode, null, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new BundleDownloadResult(null, 0, "the bundle could not be stored: " + ex.Message, IsNetworkError: false);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Null when the file has the announced size and hash, else what is wrong.</summary>
    private static string? Check(string path, WebResult reply)
    {
        if (!long.TryParse(reply.Header(k_sizeHeader), NumberStyles.None, CultureInfo.InvariantCulture, out long size))
        {
            return "the server announced no bundle size (" + k_sizeHeader + ")";
        }
        string? hash = reply.Header(k_hashHeader)?.Trim();
        if (hash is not { Length: 64 })
        {
            return "the server announced no bundle hash (" + k_hashHeader + ")";
        }
        long actual = new FileInfo(path).Length;
        if (actual != size)
        {
            return $"size mismatch: {actual} bytes received, {size} announced";
        }
        string got;
        using (FileStream stream = File.OpenRead(path))
        {
            got = Convert.ToHexString(SHA256.HashData(stream));
        }
        return string.Equals(got, hash, StringComparison.OrdinalIgnoreCase) ? null : "hash mismatch: the bundle is damaged";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[加载ab] temporary file left behind: " + path);
        }
    }

    /// <summary>The web client of the bundle server: its address is the setting ORROWIN_BUNDLE_SERVER, off when empty.</summary>
    public static WebRequests ServerFromSettings(EditionSettings settings, HttpMessageHandler? handler = null) =>
        new(WebEndpoint.FromSetting(settings[EditionSettings.BundleServer], k_timeout), null, handler);
}

/// <summary>
/// A sent bundle download as a load operation: progress while it runs, and on completion (on the main thread)
/// the bundle, or none after an HTTP or network error.
/// </summary>
public sealed class WebRequestWrapper : AbstractDownloadOperation
{
    private float m_progress;
    private BundleDownloadResult? m_result;
    private bool m_released;

    /// <param name="post">Runs an action on the main thread; callable from any thread.</param>
    public WebRequestWrapper(WebRequests web, string url, BundleCache cache, string name, uint version, Action<Action> post)
    {
        this.url = url;
        BundleName = name;
        Task<BundleDownloadResult> task = BundleDownload.RunAsync(web, url, cache, name, version, p => Volatile.Write(ref m_progress, p));
        task.ContinueWith(t =>
        {
            BundleDownloadResult result = t.IsCompletedSuccessfully
                ? t.Finished()
                : new BundleDownloadResult(null, 0, t.Exception?.GetBaseException().Message ?? "cancelled", IsNetworkError: true);
            post(() =>
            {
                m_result = result;
                Complete();
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public string url { get; }
    public string BundleName { get; }
    public bool isDone => _isDone;
    public bool isHttpError => m_result?.IsHttpError ?? false;
    public bool isNetworkError => m_result?.IsNetworkError ?? false;
    public string? error => m_result?.Error;
    public long responseCode => m_result?.ResponseCode ?? 0;
    public float downloadProgress => _isDone ? 1f : Volatile.Read(ref m_progress);

    public override float progress => downloadProgress;

    public override AssetBundle? GetAssetBundle() => m_released || m_result is not { Error: null } ? null : m_result.Bundle;

    /// <summary>Forgets the result; the bundle handed out stays usable.</summary>
    public void Dispose() => m_released = true;
}

/// <summary>
/// Downloads versioned bundles from a bundle server into the bundle cache under the writable data folder
/// ("ab"): the address is the base address + "/" + version + "/" + name, or the bind path + "/" + name.
/// </summary>
public sealed class ServerAssetBundleLoader : AbstractAssetBundleLoader
{
    public const string k_cacheFolder = "ab";

    private readonly WebRequests m_web;
    private readonly BundleCache m_cache;
    private readonly Action<Action> m_post;

    /// <param name="dataFolder">The writable data folder; the engine's per-user folder when null.</param>
    /// <param name="post">Runs an action on the main thread from any thread; the main-thread dispatcher when null.</param>
    public ServerAssetBundleLoader(string url, string bindPath, WebRequests web, string? dataFolder = null, Action<Action>? post = null)
    {
        Path = url.TrimEnd('/');
        BindPath = bindPath.TrimEnd('/');
        m_web = web;
        m_cache = new BundleCache(System.IO.Path.Combine(dataFolder ?? Orrowin.shell.GameBoot.DataFolder, k_cacheFolder));
        EngineLog.Log(m_cache.WasValid ? "缓存有效" : "无效->创建");
        if (post == null)
        {
            EngineMainThreadDispatcher dispatcher = EngineMainThreadDispatcher.Instance;
            post = dispatcher.Enqueue;
        }
        m_post = post;
    }

    public string BindPath { get; }
    public BundleCache Cache => m_cache;

    public override IDownloadOperation? CreateNewRequest(string bundleName, bool bind)
    {
        if (!BundleCache.IsSafeName(bundleName))
        {
            EngineLog.Error("加载资源" + bundleName + "失败 : not a plain bundle name");
            return null;
        }
        string root = bind ? BindPath : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Path, AssetsVer);
        string url = root + "/" + bundleName;
        EngineLog.Log("请求" + bundleName);
        EngineLog.Log(bundleName + (m_cache.IsCached(bundleName, AssetsVer) ? "已缓存" : "未缓存"));
        EngineLog.Error("url" + url);
        return new WebRequestWrapper(m_web, url, m_cache, bundleName, AssetsVer, m_post);
    }

    public override AssetBundle? GetAssetbundleFromAsyncOperation(IDownloadOperation operation, bool dispose)
    {
        if (operation is not WebRequestWrapper request)
        {
            return null;
        }
        if (request.error != null)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "加载资源{0}失败{1} : {2}", request.url, request.error, request.downloadProgress));
            return null;
        }
        EngineLog.Log("webrequest code = 0 " + request.responseCode);
        AssetBundle? bundle = request.GetAssetBundle();
        if (dispose)
        {
            request.Dispose();
        }
        if (bundle != null)
        {
            EngineLog.Log("加载" + bundle.Name + "成功");
        }
        return bundle;
    }

    public override bool CheckAssetBundle(string bundleName) => m_cache.IsCached(bundleName, AssetsVer);

    public override void Clear(bool flag)
    {
        bool cleared = m_cache.ClearAll();
        if (debug)
        {
            EngineLog.Log("[加载ab]" + (cleared ? "缓存清空成功" : "缓存清空失败"));
        }
    }
}

/// <summary>The settings of <see cref="AssetBundleNetLoader"/>.</summary>
public sealed class NetLoaderSetting
{
    public int Version = 1;
    public List<string> StreamBundles = new();
    public string OnStreamPath = "";

    /// <summary>The base address of the bundle server.</summary>
    public string Url = "";
}

/// <summary>
/// A bundle loader for bundles from a bundle server, kept in the versioned cache "ABNet" under the writable data
/// folder; bundles listed as shipped are read from the application's streaming folder instead.
/// </summary>
public sealed class AssetBundleNetLoader : IBundleLoader
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public NetLogger? s_logger;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_cacheFolder = "ABNet";

    private static NetLogger? s_logger { get => F.s_logger; set => F.s_logger = value; }
    private readonly WebRequests m_web;
    private readonly string m_streamingFolder;

    public AssetBundleNetLoader(WebRequests web, string? dataFolder = null, string? streamingFolder = null)
    {
        m_web = web;
        m_streamingFolder = streamingFolder ?? AppContext.BaseDirectory;
        string path = System.IO.Path.Combine(dataFolder ?? Orrowin.shell.GameBoot.DataFolder, k_cacheFolder);
        ABCache = new BundleCache(path);
        logger?.Log(NetLogLevel.Debug, null, "cache path" + ABCache.Root);
    }

    private static NetLogger? logger => s_logger ??= LoggerManager.GetLogger<AssetBundleNetLoader>();

    public BundleCache ABCache { get; }
    public List<string> StreamBundles { get; private set; } = new();
    public string StreamPath { get; private set; } = "";
    public string UrlPath { get; private set; } = "";
    public int Version { get; private set; } = 1;

    private uint CacheVersion => (uint)Math.Max(0, Version);

    public void Setting(NetLoaderSetting setting)
    {
        Version = setting.Version;
        StreamBundles = setting.StreamBundles.Where(BundleCache.IsSafeName).ToList();
        StreamPath = System.IO.Path.Combine(m_streamingFolder, setting.OnStreamPath) + "/";
        UrlPath = setting.Url.TrimEnd('/') + "/" + Version.ToString(CultureInfo.InvariantCulture) + "/";
    }

    /// <summary>Where the bundle comes from: the streaming folder for shipped bundles, else the server.</summary>
    public string AddressOf(string bundleName) => (StreamBundles.Contains(bundleName) ? StreamPath : UrlPath) + bundleName;

    public bool IsBundleCached(string bundleName)
    {
        if (ABCache.IsCached(bundleName, CacheVersion))
        {
            EngineLog.Log(bundleName + "已缓存");
            return true;
        }
        EngineLog.Log(bundleName + "未缓存");
        bool shipped = StreamBundles.Contains(bundleName);
        if (shipped)
        {
            EngineLog.Log(bundleName + "在streaming目录下,直接加载");
        }
        return shipped;
    }

    public System.Collections.IEnumerator ResolveState(BundleData data, BundleLoadState state)
    {
        yield break;
    }

    public System.Collections.IEnumerator LoadBundle(BundleData data)
    {
        string name = data.BundleName;
        if (!BundleCache.IsSafeName(name))
        {
            EngineLog.Error("下载失败" + "'" + name + "' is not a plain bundle name");
            data.SetStatus(BundleLoadState.Failed);
            yield break;
        }
        if (StreamBundles.Contains(name))
        {
            data.StartLoading(static () => 1f);
            string folder = AddressOf(name);
            if (Directory.Exists(folder))
            {
                data.LoadAssetBundle(new AssetBundle(name, folder));
            }
            else
            {
                EngineLog.Error("下载失败" + folder + " is missing");
                data.SetStatus(BundleLoadState.Failed);
            }
            yield break;
        }
        float progress = 0f;
        Task<BundleDownloadResult> task = BundleDownload.RunAsync(m_web, AddressOf(name), ABCache, name, CacheVersion, p => Volatile.Write(ref progress, p));
        data.StartLoading(() => Volatile.Read(ref progress));
        while (!task.IsCompleted)
        {
            yield return null;
        }
        BundleDownloadResult result = task.IsCompletedSuccessfully
            ? task.Finished()
            : new BundleDownloadResult(null, 0, task.Exception?.GetBaseException().Message ?? "cancelled", true);
        if (result.Error != null || result.Bundle == null)
        {
            EngineLog.Error("下载失败" + (result.Error ?? "no bundle"));
            data.SetStatus(BundleLoadState.Failed);
            yield break;
        }
        data.LoadAssetBundle(result.Bundle);
    }

    public System.Collections.IEnumerator QueryBundleSize(BundleData data, Action<float> sizeCallback)
    {
        data.SizeM = 1f;
        sizeCallback(1f);
        yield break;
    }

    public void ClearCache(string bundleName)
    {
        bool cleared = ABCache.ClearBundle(bundleName);
        EngineLog.Log("清除缓存" + (cleared ? "True" : "False") + bundleName);
    }
}
