using Orrowin.data;

namespace Orrowin.platform;

/// <summary>Where a pack retrieval stands.</summary>
public enum AssetDeliveryStatus
{
    Pending = 0,
    Retrieving = 1,
    Available = 2,
    Loading = 3,
    Loaded = 4,
    Failed = 5,
    WaitingForWifi = 6,
}

public enum AssetDeliveryErrorCode
{
    NoError = 0,
    AppUnavailable = 1,
    PackUnavailable = 2,
    InvalidRequest = 3,
    DownloadNotFound = 4,
    ApiNotAvailable = 5,
    NetworkError = 6,
    AccessDenied = 7,
    InsufficientStorage = 8,
    InternalError = 9,
}

public enum ConfirmationDialogResult
{
    Unknown = 0,
    Accepted = 1,
    Denied = 2,
}

/// <summary>An operation of the delivery service, polled once per frame.</summary>
public interface IAssetDeliveryOperation<out T>
{
    bool IsDone { get; }
    AssetDeliveryErrorCode Error { get; }
    T Result { get; }
}

/// <summary>A retrieval of a pack's asset bundle.</summary>
public interface IAssetBundlePackRequest
{
    bool IsDone { get; }
    AssetDeliveryStatus Status { get; }
    float DownloadProgress { get; }
    AssetDeliveryErrorCode Error { get; }
    AssetBundle? AssetBundle { get; }
}

/// <summary>
/// The platform's asset delivery: packs each holding one asset bundle of the pack's name, downloaded on
/// demand, with their size, removal and the platform's own mobile-data confirmation.
/// </summary>
public interface IAssetDelivery
{
    bool IsDownloaded(string packName);
    IAssetBundlePackRequest RetrieveAssetBundleAsync(string packName);
    IAssetDeliveryOperation<long> GetDownloadSize(string packName);
    IAssetDeliveryOperation<bool> RemoveAssetPack(string packName);
    IAssetDeliveryOperation<ConfirmationDialogResult> ShowCellularDataConfirmation();
}

/// <summary>
/// The desktop stand-in of the asset delivery: the packs are folders the game ships. A pack counts as on the
/// device unless it is listed as not yet downloaded (or was removed); "downloading" it then runs at a set
/// speed against the game clock, so the download screens show real progress, and it can be held for the
/// Wi-Fi consent or made to fail. What was downloaded or removed is kept as marker files in a state folder.
/// </summary>
public sealed class FolderAssetDelivery : IAssetDelivery
{
    public const double k_defaultBytesPerSecond = 2 * 1024 * 1024;

    private readonly Dictionary<string, string> m_packs;
    private readonly string m_stateFolder;
    private readonly Func<double> m_seconds;
    private readonly HashSet<string> m_notDownloadedAtInstall;
    private readonly HashSet<string> m_failNext = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_needsWifi = new(StringComparer.Ordinal);
    private bool m_cellularAccepted;

    /// <param name="packFolders">Pack name to the folder holding its bundle.</param>
    /// <param name="stateFolder">Where the downloaded and removed markers are kept (the user's data folder).</param>
    /// <param name="seconds">The clock downloads run against, in seconds.</param>
    /// <param name="notDownloaded">Packs that are not on the device until downloaded.</param>
    public FolderAssetDelivery(IReadOnlyDictionary<string, string> packFolders, string stateFolder, Func<double> seconds, IEnumerable<string>? notDownloaded = null)
    {
        m_packs = new Dictionary<string, string>(packFolders, StringComparer.Ordinal);
        m_stateFolder = stateFolder;
        m_seconds = seconds;
        m_notDownloadedAtInstall = new HashSet<string>(notDownloaded ?? [], StringComparer.Ordinal);
    }

    public double BytesPerSecond { get; set; } = k_defaultBytesPerSecond;

    /// <summary>What the platform's mobile-data confirmation answers.</summary>
    public ConfirmationDialogResult CellularAnswer { get; set; } = ConfirmationDialogResult.Accepted;

    /// <summary>Size queries that fail before one answers (to try the retry).</summary>
    public int FailingSizeQueries { get; set; }

    public IReadOnlyCollection<string> PackNames => m_packs.Keys;

    /// <summary>The next download of the pack fails half-way.</summary>
    public void FailNextDownload(string packName) => m_failNext.Add(packName);

    /// <summary>Downloads of the pack wait for the player's consent to use mobile data.</summary>
    public void RequireWifi(string packName) => m_needsWifi.Add(packName);

    /// <summary>Takes the pack off the device so that it must be downloaded again.</summary>
    public void MarkNotDownloaded(string packName)
    {
        DeleteMarker(packName, "downloaded");
        WriteMarker(packName, "removed");
    }

    public bool IsDownloaded(string packName)
    {
        if (!m_packs.ContainsKey(packName))
        {
            return false;
        }
        if (HasMarker(packName, "downloaded"))
        {
            return true;
        }
        return !m_notDownloadedAtInstall.Contains(packName) && !HasMarker(packName, "removed");
    }

    public IAssetBundlePackRequest RetrieveAssetBundleAsync(string packName)
    {
        if (!m_packs.TryGetValue(packName, out string? folder) || !Directory.Exists(folder))
        {
            return new PackRequest(this, packName, "", 0, AssetDeliveryErrorCode.PackUnavailable);
        }
        if (IsDownloaded(packName))
        {
            return new PackRequest(this, packName, folder, 0, AssetDeliveryErrorCode.NoError);
        }
        bool fail = m_failNext.Remove(packName);
        return new PackRequest(this, packName, folder, Math.Max(1, FolderSize(folder)), AssetDeliveryErrorCode.NoError) { FailHalfWay = fail };
    }

    public IAssetDeliveryOperation<long> GetDownloadSize(string packName)
    {
        if (FailingSizeQueries > 0)
        {
            FailingSizeQueries--;
            return new DoneOperation<long>(AssetDeliveryErrorCode.NetworkError, 0);
        }
        if (!m_packs.TryGetValue(packName, out string? folder) || !Directory.Exists(folder))
        {
            return new DoneOperation<long>(AssetDeliveryErrorCode.PackUnavailable, 0);
        }
        return new DoneOperation<long>(AssetDeliveryErrorCode.NoError, IsDownloaded(packName) ? 0 : FolderSize(folder));
    }

    public IAssetDeliveryOperation<bool> RemoveAssetPack(string packName)
    {
        if (!m_packs.ContainsKey(packName))
        {
            return new DoneOperation<bool>(AssetDeliveryErrorCode.PackUnavailable, false);
        }
        MarkNotDownloaded(packName);
        return new DoneOperation<bool>(AssetDeliveryErrorCode.NoError, true);
    }

    public IAssetDeliveryOperation<ConfirmationDialogResult> ShowCellularDataConfirmation()
    {
        if (CellularAnswer == ConfirmationDialogResult.Accepted)
        {
            m_cellularAccepted = true;
        }
        return new DoneOperation<ConfirmationDialogResult>(AssetDeliveryErrorCode.NoError, CellularAnswer);
    }

    private static long FolderSize(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    private string MarkerPath(string pack, string kind) => Path.Combine(m_stateFolder, pack + "." + kind);

    private bool HasMarker(string pack, string kind) => File.Exists(MarkerPath(pack, kind));

    private void WriteMarker(string pack, string kind)
    {
        Directory.CreateDirectory(m_stateFolder);
        File.WriteAllText(MarkerPath(pack, kind), "");
    }

    private void DeleteMarker(string pack, string kind)
    {
        string path = MarkerPath(pack, kind);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private sealed class DoneOperation<T>(AssetDeliveryErrorCode error, T result) : IAssetDeliveryOperation<T>
    {
        public bool IsDone => true;
        public AssetDeliveryErrorCode Error => error;
        public T Result => result;
    }

    /// <summary>A retrieval whose state follows the clock each time it is looked at.</summary>
    private sealed class PackRequest : IAssetBundlePackRequest
    {
        private readonly FolderAssetDelivery m_owner;
        private readonly string m_pack;
        private readonly string m_folder;
        private readonly long m_bytes;
        private double m_downloaded;
        private double m_lastSeconds;
        private bool m_started;
        private AssetDeliveryStatus m_status = AssetDeliveryStatus.Pending;
        private AssetDeliveryErrorCode m_error;
        private AssetBundle? m_bundle;

        public PackRequest(FolderAssetDelivery owner, string pack, string folder, long bytes, AssetDeliveryErrorCode error)
        {
            m_owner = owner;
            m_pack = pack;
            m_folder = folder;
            m_bytes = bytes;
            m_error = error;
            if (error != AssetDeliveryErrorCode.NoError)
            {
                m_status = AssetDeliveryStatus.Failed;
            }
        }

        public bool FailHalfWay { get; init; }

        public bool IsDone
        {
            get
            {
                Advance();
                return m_status is AssetDeliveryStatus.Loaded or AssetDeliveryStatus.Failed;
            }
        }

        public AssetDeliveryStatus Status
        {
            get
            {
                Advance();
                return m_status;
            }
        }

        public float DownloadProgress
        {
            get
            {
                Advance();
                return m_bytes == 0 ? (m_status == AssetDeliveryStatus.Failed ? 0f : 1f) : (float)Math.Min(1.0, m_downloaded / m_bytes);
            }
        }

        public AssetDeliveryErrorCode Error => m_error;

        public AssetBundle? AssetBundle
        {
            get
            {
                Advance();
                return m_bundle;
            }
        }

        private void Advance()
        {
            if (m_status is AssetDeliveryStatus.Loaded or AssetDeliveryStatus.Failed)
            {
                return;
            }
            double now = m_owner.m_seconds();
            if (!m_started)
            {
                m_started = true;
                m_lastSeconds = now;
                m_status = m_bytes == 0 ? AssetDeliveryStatus.Loading : AssetDeliveryStatus.Retrieving;
                return;
            }
            double elapsed = Math.Max(0, now - m_lastSeconds);
            m_lastSeconds = now;
            if (m_status == AssetDeliveryStatus.Loading)
            {
                m_bundle = new AssetBundle(m_pack, m_folder);
                m_status = AssetDeliveryStatus.Loaded;
                return;
            }
            if (m_owner.m_needsWifi.Contains(m_pack) && !m_owner.m_cellularAccepted)
            {
                m_status = AssetDeliveryStatus.WaitingForWifi;
                return;
            }
            m_status = AssetDeliveryStatus.Retrieving;
            m_downloaded += elapsed * m_owner.BytesPerSecond;
            if (FailHalfWay && m_downloaded >= m_bytes / 2.0)
            {
                m_downloaded = m_bytes / 2.0;
                m_error = AssetDeliveryErrorCode.NetworkError;
                m_status = AssetDeliveryStatus.Failed;
                return;
            }
            if (m_downloaded >= m_bytes)
            {
                m_downloaded = m_bytes;
                m_owner.DeleteMarker(m_pack, "removed");
                m_owner.WriteMarker(m_pack, "downloaded");
                m_status = AssetDeliveryStatus.Loading;
            }
        }
    }
}
