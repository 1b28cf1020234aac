using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.liveops.server;

/// <summary>
/// A picture the game did not ship (an event's teaser or button icon, a server bundle's icon), decoded and
/// registered as a sprite under <see cref="SpriteName"/>: draw it by that name. The texture itself is made by
/// the graphics device on the main thread when it is first drawn; <see cref="Release"/> drops it.
/// </summary>
public sealed class PictureTexture
{
    private readonly ResourceLibrary? m_library;

    internal PictureTexture(string spriteName, DecodedPicture picture, PictureFormat format, ResourceLibrary? library)
    {
        SpriteName = spriteName;
        Width = picture.Width;
        Height = picture.Height;
        Format = format;
        m_library = library;
        library?.AddPicture(spriteName, picture);
    }

    public string SpriteName { get; }
    public int Width { get; }
    public int Height { get; }
    public PictureFormat Format { get; }
    public bool IsReleased { get; private set; }

    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        m_library?.RemovePicture(SpriteName);
    }
}

/// <summary>
/// Fetches pictures by their web address, keeps a copy of each in the "CRMImages" folder of the data folder,
/// and keeps the decoded pictures in memory for its own life (one downloader per user of it).
///
/// A picture is asked for with <see cref="GetImage"/>: from memory at once; else from its stored copy; else
/// downloaded, trying the delivery network first for the event file server's pictures and the address itself
/// right after on the same try, four tries at most with waits of 4, 9 and 16 seconds between them. Only the
/// configured picture hosts are asked (<see cref="CRMImageHosts"/>); a reply is read under a 2 MiB cap and the
/// picture's size is checked on its header before it is decoded, on a worker thread; the texture is made on the
/// main thread. Stored copies are named by a hash of the whole address (two addresses never share a file)
/// with the extension of what the bytes are, PNG or JPG; anything else is neither stored nor shown. The last
/// use of each address is stored whenever a picture is added, and copies unused for more than 96 hours are
/// deleted when a downloader is made. A stored copy that cannot be read is deleted and fetched again.
///
/// The callback runs only when a picture is there: a picture that never arrives leaves the requester's
/// placeholder in place. Main thread only.
/// </summary>
public sealed class CRMImageDownloader
{
    public const string PERSISTENCY_KEY__LAST_USAGE = "crm_images_last_usages";
    public const int MAX_ATTEMPT = 3;
    public const string IMAGE_FOLDER_PATH = "/CRMImages/";
    public const int IMAGE_COOLDOWN_HOURS = 96;

    /// <summary>Where the event file server keeps its pictures, and where the delivery network keeps the same ones.</summary>
    public const string k_filesPicturePath = "/Game/Zar/Event/";
    public const string k_cdnPicturePath = "/Images/";

    /// <summary>The longest picture reply read.</summary>
    public const long k_maxPictureBytes = 2L * 1024 * 1024;

    public static readonly TimeSpan k_cdnTimeout = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan k_directTimeout = TimeSpan.FromSeconds(30);

    public enum ImageExtension
    {
        UNKNOWN = 0,
        PNG = 1,
        JPG = 2,
    }

    private readonly IPersistencyService persistencyService;
    private readonly CRMImageHosts m_hosts;
    private readonly string? m_dataFolder;
    private readonly Func<DateTime> m_utcNow;
    private readonly ResourceLibrary? m_library;
    private readonly string m_id = Guid.NewGuid().ToString("N")[..8];

    private readonly Dictionary<string, PictureTexture> textureCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> downloadAttempts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> lastUsages = new(StringComparer.Ordinal);

    /// <summary>Requests under way, by address: every caller of one address is answered by one fetch.</summary>
    private readonly Dictionary<string, List<Action<PictureTexture>>> m_waiting = new(StringComparer.Ordinal);

    /// <summary>The game's downloader: the game's settings, its picture hosts, its data folder and its sprites.</summary>
    public CRMImageDownloader(IPersistencyService persistency)
        : this(persistency, CRMImageHosts.Current, GameBoot.Options.DataFolder, null,
               GameHost.HasCurrent ? GameHost.Current.GetModule<ResourceLibrary>() : null)
    {
    }

    /// <param name="dataFolder">The data folder whose "CRMImages" folder holds the copies; none keeps pictures in memory only.</param>
    /// <param name="utcNow">The clock of the last uses (the device's UTC time when none).</param>
    /// <param name="library">Where pictures become sprites; none makes textures nobody draws (tools).</param>
    public CRMImageDownloader(IPersistencyService persistency, CRMImageHosts hosts, string? dataFolder, Func<DateTime>? utcNow, ResourceLibrary? library)
    {
        persistencyService = persistency ?? throw new ArgumentNullException(nameof(persistency));
        m_hosts = hosts ?? throw new ArgumentNullException(nameof(hosts));
        m_dataFolder = string.IsNullOrEmpty(dataFolder) ? null : dataFolder;
        m_utcNow = utcNow ?? (static () => QoDate.UtcNow);
        m_library = library;
        LoadLastUsageDictionary();
        DeleteUnusedTextures();
    }

    /// <summary>The last use of each address, as stored under <see cref="PERSISTENCY_KEY__LAST_USAGE"/>.</summary>
    public IReadOnlyDictionary<string, DateTime> LastUsages => lastUsages;

    /// <summary>Download attempts of the current request, by image file name.</summary>
    public IReadOnlyDictionary<string, int> DownloadAttempts => downloadAttempts;

    public bool IsCached(string url) => textureCache.ContainsKey(url);

    /// <summary>The byte cap each asked-for address was given (the general cap unless its caller asked for less).</summary>
    private readonly Dictionary<string, long> m_byteCaps = new(StringComparer.Ordinal);

    private long CapOf(string url) => m_byteCaps.GetValueOrDefault(url, k_maxPictureBytes);

    /// <summary>Hands the picture of <paramref name="url"/> to <paramref name="onSuccess"/>: from memory, from its copy, or after a download.</summary>
    /// A caller may ask for a smaller cap than <see cref="k_maxPictureBytes"/> (<paramref name="maxBytes"/>): a larger
    /// download or stored copy is refused as no picture.
    public void GetImage(string url, Action<PictureTexture> onSuccess, PictureFormat format, long maxBytes = k_maxPictureBytes)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        if (string.IsNullOrEmpty(url))
        {
            EngineLog.Warning("[CRMImage] a picture was asked for without an address");
            return;
        }
        if (textureCache.TryGetValue(url, out PictureTexture? cached))
        {
            onSuccess(cached);
            return;
        }
        if (m_waiting.TryGetValue(url, out List<Action<PictureTexture>>? waiting))
        {
            // The fetch under way answers this ask too; its tries are not counted again.
            waiting.Add(onSuccess);
            return;
        }
        string fileName = GetImageNameFromURL(url);
        downloadAttempts[fileName] = 0;
        m_byteCaps[url] = Math.Clamp(maxBytes, 1, k_maxPictureBytes);
        m_waiting[url] = [onSuccess];
        string? stored = FindStoredImage(fileName);
        if (stored != null)
        {
            EngineLog.Log("活动url=" + url + "从本地加载" + stored);
            Attach(LoadStoredImage(url, stored, format));
            return;
        }
        EngineLog.Log("准备下载" + url);
        Attach(DownloadImage(url, format));
    }

    private static void Attach(IEnumerator routine)
    {
        if (SceneAttachment.AttachRoutine(routine) == null)
        {
            EngineLog.Warning("[CRMImage] no routine host while quitting; the picture is not fetched");
        }
    }

    /// <summary>Reads and decodes a stored copy on a worker; one that cannot be read is deleted and downloaded again.</summary>
    private IEnumerator LoadStoredImage(string url, string path, PictureFormat format)
    {
        long cap = CapOf(url);
        Task<DecodedPicture?> load = Task.Run(() => LoadImageFromDisk(path, format, cap));
        yield return load;
        DecodedPicture? picture = load.IsCompletedSuccessfully ? load.Finished() : null;
        if (picture != null)
        {
            Deliver(url, new PictureTexture(SpriteNameOf(url), picture, format, m_library));
            yield break;
        }
        EngineLog.Warning("[CRMImage] the stored picture " + path + " cannot be read; it is deleted and downloaded again");
        DeleteImageFromDisk(path);
        yield return DownloadImage(url, format);
    }

    /// <summary>
    /// The download of one picture, every try of it: the delivery network first where it applies, then the
    /// address itself; after a failed try a wait of (tries + 1)² seconds, at most <see cref="MAX_ATTEMPT"/> + 1 tries.
    /// </summary>
    public IEnumerator DownloadImage(string url, PictureFormat format)
    {
        string fileName = GetImageNameFromURL(url);
        WebRequests? direct = m_hosts.HostOf(url);
        if (direct == null)
        {
            EngineLog.Error("[CRMImage] " + url + " is not on a configured picture host; it is not downloaded");
            m_waiting.Remove(url);
            yield break;
        }
        while (true)
        {
            int attempt = downloadAttempts.GetValueOrDefault(fileName) + 1;
            downloadAttempts[fileName] = attempt;
            string? reason = null;
            DecodedPicture? picture = null;
            byte[]? bytes = null;
            if (CdnAddressOf(url) is { } cdnUrl)
            {
                Task<(byte[]?, DecodedPicture?, string?)> viaCdn = Fetch(m_hosts.Cdn, cdnUrl, k_cdnTimeout, format, CapOf(url));
                yield return viaCdn;
                (bytes, picture, reason) = Outcome(viaCdn);
                if (picture == null)
                {
                    EngineLog.Log("[CRMImage] the delivery network lacks " + cdnUrl + " (" + reason + "); asking " + url);
                }
            }
            if (picture == null)
            {
                Task<(byte[]?, DecodedPicture?, string?)> viaDirect = Fetch(direct, url, k_directTimeout, format, CapOf(url));
                yield return viaDirect;
                (bytes, picture, reason) = Outcome(viaDirect);
            }
            if (picture != null && bytes != null)
            {
                DownloadImageComplete(url, bytes, picture, format);
                yield break;
            }
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "Cannot download offer image! Reason: {0}", reason));
            if (attempt > MAX_ATTEMPT)
            {
                // The requester keeps its placeholder; a later request counts its tries from 0 again.
                m_waiting.Remove(url);
                yield break;
            }
            yield return Wait.Seconds((attempt + 1f) * (attempt + 1f));
        }
    }

    /// <summary>The picture's address on the delivery network, for a picture of the event file server; none otherwise.</summary>
    public string? CdnAddressOf(string url)
    {
        string? files = CRMImageHosts.BaseOf(m_hosts.Files);
        string? cdn = CRMImageHosts.BaseOf(m_hosts.Cdn);
        if (files == null || cdn == null)
        {
            return null;
        }
        string prefix = files + k_filesPicturePath;
        return url.StartsWith(prefix, StringComparison.Ordinal) ? cdn + k_cdnPicturePath + url[prefix.Length..] : null;
    }

    /// <summary>A fetch's result; a fetch that threw (the decoder missing, say) is a failed try with its reason.</summary>
    private static (byte[]?, DecodedPicture?, string?) Outcome(Task<(byte[]?, DecodedPicture?, string?)> fetch) =>
        fetch.IsCompletedSuccessfully ? fetch.Finished() : (null, null, fetch.Exception?.GetBaseException().Message ?? "the request was cancelled");

    /// <summary>One request under the picture cap, then the decode on a worker; the bytes and picture, or the reason.</summary>
    private static async Task<(byte[]?, DecodedPicture?, string?)> Fetch(WebRequests client, string url, TimeSpan timeout, PictureFormat format, long maxBytes)
    {
        WebResult result = await client.GetAsync(url, new WebRequestOptions(timeout, MaxReplyBytes: maxBytes)).ConfigureAwait(false);
        if (!result.Success)
        {
            return (null, null, result.Error ?? result.StatusCode.ToString(CultureInfo.InvariantCulture));
        }
        byte[] bytes = result.Bytes;
        (DecodedPicture? picture, string? why) = await Task.Run(() => (PictureCodec.Decode(bytes, format, out string? error), error)).ConfigureAwait(false);
        if (picture == null)
        {
            return (null, null, url + " gave no picture: " + why);
        }
        return (bytes, picture, null);
    }

    /// <summary>A downloaded picture: its bytes stored as they came, under the extension of what they are, then handed out.</summary>
    private void DownloadImageComplete(string url, byte[] bytes, DecodedPicture picture, PictureFormat format)
    {
        EngineLog.Log("活动url=" + url + "下载完毕");
        ImageExtension extension = GetExtensionOfImage(bytes);
        if (m_dataFolder != null && extension != ImageExtension.UNKNOWN)
        {
            SaveImageToDisk(GetImagePath(GetImageNameFromURL(url) + "." + extension.ToString().ToLowerInvariant()), bytes);
        }
        Deliver(url, new PictureTexture(SpriteNameOf(url), picture, format, m_library));
    }

    private void Deliver(string url, PictureTexture texture)
    {
        AddToCache(url, texture);
        PictureTexture kept = textureCache[url];
        if (m_waiting.Remove(url, out List<Action<PictureTexture>>? callbacks))
        {
            foreach (Action<PictureTexture> callback in callbacks)
            {
                callback(kept);
            }
        }
    }

    /// <summary>Keeps the picture in memory (an address already there keeps its picture; the new one is released) and stores its last use.</summary>
    public void AddToCache(string url, PictureTexture texture)
    {
        if (textureCache.ContainsKey(url))
        {
            if (!ReferenceEquals(textureCache[url], texture))
            {
                texture.Release();
            }
        }
        else
        {
            textureCache[url] = texture;
        }
        lastUsages[url] = m_utcNow();
        PersistLastUsageDictionary();
    }

    public void RemoveFromCache(string url)
    {
        if (textureCache.Remove(url, out PictureTexture? texture))
        {
            texture.Release();
            lastUsages[url] = m_utcNow();
            PersistLastUsageDictionary();
        }
    }

    /// <summary>Stores the last uses as one JSON object, address to round-trip UTC date text.</summary>
    public void PersistLastUsageDictionary()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach ((string url, DateTime when) in lastUsages)
            {
                writer.WriteString(url, when.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            }
            writer.WriteEndObject();
        }
        persistencyService.SetString(PERSISTENCY_KEY__LAST_USAGE, Encoding.UTF8.GetString(stream.ToArray()), true);
    }

    /// <summary>The stored last uses; a stored text that is not such a map reads as empty (and is replaced at the next store).</summary>
    public void LoadLastUsageDictionary()
    {
        lastUsages.Clear();
        string json = persistencyService.GetString(PERSISTENCY_KEY__LAST_USAGE, "");
        if (json.Length == 0)
        {
            return;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not an object");
            }
            foreach (JsonProperty entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String &&
                    DateTime.TryParse(entry.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime when))
                {
                    lastUsages[entry.Name] = when;
                }
            }
        }
        catch (JsonException ex)
        {
            EngineLog.Warning("[CRMImage] the stored last uses of pictures are unreadable and are dropped: " + ex.Message);
            lastUsages.Clear();
        }
    }

    /// <summary>Deletes the copies of addresses unused for more than <see cref="IMAGE_COOLDOWN_HOURS"/> hours and forgets them.</summary>
    public void DeleteUnusedTextures()
    {
        DateTime now = m_utcNow();
        List<string> stale = [];
        foreach ((string url, DateTime when) in lastUsages)
        {
            if (now - when > TimeSpan.FromHours(IMAGE_COOLDOWN_HOURS))
            {
                stale.Add(url);
            }
        }
        foreach (string url in stale)
        {
            string fileName = GetImageNameFromURL(url);
            foreach (ImageExtension extension in (ReadOnlySpan<ImageExtension>)[ImageExtension.PNG, ImageExtension.JPG])
            {
                DeleteImageFromDisk(GetImagePath(fileName + "." + extension.ToString().ToLowerInvariant()));
            }
            lastUsages.Remove(url);
        }
        if (stale.Count > 0)
        {
            PersistLastUsageDictionary();
        }
    }

    /// <summary>Writes the picture's bytes; a write that fails is logged and the picture stays in memory only.</summary>
    public void SaveImageToDisk(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string partial = path + ".part";
            File.WriteAllBytes(partial, bytes);
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[CRMImage] the picture could not be stored at " + path + ": " + ex.Message);
        }
    }

    /// <summary>The stored picture decoded, or none when the file is missing, unreadable or not a picture (any thread).</summary>
    public static DecodedPicture? LoadImageFromDisk(string path, PictureFormat format, long maxBytes = k_maxPictureBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes)
            {
                return null;
            }
            return PictureCodec.Decode(File.ReadAllBytes(path), format, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void DeleteImageFromDisk(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[CRMImage] the picture " + path + " could not be deleted: " + ex.Message);
        }
    }

    /// <summary>The folder of the copies, "{data folder}/CRMImages/"; none without a data folder.</summary>
    public string? GetImageFolder() =>
        m_dataFolder == null ? null : string.Format(CultureInfo.InvariantCulture, "{0}{1}", m_dataFolder.TrimEnd('/', '\\'), IMAGE_FOLDER_PATH);

    public string GetImagePath(string fileName) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", GetImageFolder() ?? "", fileName);

    /// <summary>The copy's name without extension: a hash of the whole address, so no two addresses share one.</summary>
    public static string GetImageNameFromURL(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)).AsSpan(0, 16));

    /// <summary>What the bytes are: PNG, JPG or neither, whatever the address ends with.</summary>
    public static ImageExtension GetExtensionOfImage(ReadOnlySpan<byte> bytes) => PictureCodec.KindOf(bytes) switch
    {
        PictureKind.Png => ImageExtension.PNG,
        PictureKind.Jpg => ImageExtension.JPG,
        _ => ImageExtension.UNKNOWN,
    };

    private string? FindStoredImage(string fileName)
    {
        if (m_dataFolder == null)
        {
            return null;
        }
        foreach (string extension in (ReadOnlySpan<string>)["png", "jpg"])
        {
            string path = GetImagePath(fileName + "." + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>Sprite names are this downloader's own: releasing its picture never takes another downloader's.</summary>
    private string SpriteNameOf(string url) => "crm-picture:" + m_id + ":" + GetImageNameFromURL(url);
}
