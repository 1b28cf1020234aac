/*
 * Builds a throwaway asset environment for each test: four pack folders on disk, a delivery that
 * reads them, and the services that load bundles from it. The constructor registers recorded
 * dialog templates, boots persistency, writes the packs and creates the delivery, but leaves the
 * bundle service unstarted. A derived test may therefore replace the delivery or seed saved
 * preferences first, and then calls StartBundles, which hands over the delivery current at that
 * moment. From then on time moves only when a test calls Frame or Seconds, because downloads read
 * the host's clock.
 */
using System.Collections;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.foundation;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.ui;

namespace Orrowin.Game.Tests.assets;

/// <summary>Counts retrievals on the way to the folder stand-in.</summary>
public sealed class CountingDelivery(IAssetDelivery inner) : IAssetDelivery
{
    public readonly List<string> Retrievals = new();

    public bool IsDownloaded(string packName) => inner.IsDownloaded(packName);

    public IAssetBundlePackRequest RetrieveAssetBundleAsync(string packName)
    {
        // The name is recorded before the call is forwarded, so a retrieval counts even if the
        // inner delivery fails. Tests compare this list to prove that repeated loads shared one
        // request.
        Retrievals.Add(packName);
        return inner.RetrieveAssetBundleAsync(packName);
    }

    public IAssetDeliveryOperation<long> GetDownloadSize(string packName) => inner.GetDownloadSize(packName);
    public IAssetDeliveryOperation<bool> RemoveAssetPack(string packName) => inner.RemoveAssetPack(packName);
    public IAssetDeliveryOperation<ConfirmationDialogResult> ShowCellularDataConfirmation() => inner.ShowCellularDataConfirmation();
}

/// <summary>
/// Packs as temporary folders (cfg, low, mid, high; "high" and "low" not yet downloaded), the bundle service,
/// its queue and the persistency service registered, and a dialog queue that records what it shows.
/// </summary>
public abstract class AssetTestBase : FoundationTestBase
{
    public const string Cfg = "main_cfg";
    public const string Low = "main_atlas_low";
    public const string Mid = "main_atlas_mid";
    public const string High = "main_atlas";

    /// <summary>
    /// The fresh GUID keeps the folders of tests that run at the same time apart, and lets Dispose
    /// delete the whole tree.
    /// </summary>
    protected readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-packs-" + Guid.NewGuid().ToString("N"));
    protected readonly MemoryPreferences m_prefs = new();
    protected readonly PersistencyService m_db;
    protected FolderAssetDelivery m_folders = null!;
    protected CountingDelivery m_delivery = null!;
    protected AssetBundleMgr m_bundles = null!;
    protected readonly List<ModalDialogDefinition> m_dialogs = new();

    private sealed class Recorder : Component, IModalDialog
    {
        private readonly List<ModalDialogDefinition> m_sink;

        /// <summary>Records into its own test's list (the templates are the test's game's), not a list of the process.</summary>
        public Recorder(List<ModalDialogDefinition> sink) => m_sink = sink;

        public void InitFromDefinition(ModalDialogDefinition definition) => m_sink.Add(definition);
    }

    private sealed class Widget : Component, IUIWidget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>The dialog templates every test here starts with, each a recorded stand-in.</summary>
    protected static readonly string[] s_dialogTemplates =
        [PrefabDB.kPrefabName_Modal_1Button, PrefabDB.kPrefabName_Modal_2Button, PopupManager.k_backdropTemplate, "ModalDialogResourcePackDownload", "ModalDialogResolutionChange"];

    protected AssetTestBase()
    {
        AssetBundleMgr.Init();
        SpriteAtlasSettings.Use(new SpriteAtlasSettings());
        var panel = new SceneObject(m_host, "ModalPanel");
        new SceneObject(m_host, "UI").AddComponent<UIPanelManager>().ModalPanel = panel;
        new SceneObject(m_host, "Popups").AddComponent<PopupManager>();
        foreach (string name in s_dialogTemplates)
        {
            PrefabDB.RegisterResource(name, (host, parent) =>
            {
                var o = new SceneObject(host, name, parent);
                o.AddComponent<Widget>();
                // The recorder writes to this instance's m_dialogs, so the last entry is the
                // dialog most recently initialised in this test.
                o.AddComponent(new Recorder(m_dialogs));
                return o;
            });
        }
        m_db = new PersistencyService(m_prefs);
        ServiceLocator.Instance.BootService(typeof(IPersistencyService), m_db);
        Directory.CreateDirectory(m_root);
        foreach (string pack in new[] { Cfg, Low, Mid, High })
        {
            string dir = Path.Combine(m_root, pack);
            Directory.CreateDirectory(dir);
            // Each payload is 3 * 1048576 / 2 = 1572864 bytes, or 1.5 MiB. At the 1 MiB per second
            // set in MakeDelivery a download takes about 1.5 seconds, and the waits in the tests
            // are chosen around that figure.
            File.WriteAllBytes(Path.Combine(dir, "payload.bin"), new byte[3 * 1048576 / 2]);
        }
        File.WriteAllText(Path.Combine(m_root, Cfg, "version.txt"), "7");
        MakeDelivery(notDownloaded: [High, Low]);
    }

    protected void MakeDelivery(IEnumerable<string> notDownloaded)
    {
        var folders = new[] { Cfg, Low, Mid, High }.ToDictionary(p => p, p => Path.Combine(m_root, p));
        // Progress is computed from the host's unscaled time, so a download advances with
        // simulated frames and not with real time.
        m_folders = new FolderAssetDelivery(folders, Path.Combine(m_root, "state"), () => m_host.Time.UnscaledTime, notDownloaded) { BytesPerSecond = 1048576 };
        m_delivery = new CountingDelivery(m_folders);
    }

    /// <summary>Configures the bundle service over the packs and starts it (which creates the queue).</summary>
    protected void StartBundles()
    {
        // MakeDelivery must have run before this point, since the loader keeps the m_delivery it
        // is given here. Routines are started on the host, so they advance with its frames.
        m_bundles = AssetBundleMgr.Instance;
        m_bundles.Configure(new GooglePlayPackLoader(m_delivery), SpriteAtlasSettings.Load().BundleNames, r => m_host.Routines.Start(r));
        ServiceLocator.Instance.BootService(typeof(IBundleMgr), m_bundles);
    }

    protected BundleDownloaderQueue Queue => m_bundles.GetDownloaderQueue();

    protected void Seconds(double seconds, double frame = 0.1)
    {
        // The small tolerance absorbs rounding in the sum. Ten steps of 0.1 add up to
        // 0.9999999999999999, which without it would run an eleventh frame for one second.
        for (double t = 0; t < seconds - 1e-9; t += frame)
        {
            Frame(frame);
        }
    }

    protected void RunRoutine(IEnumerator routine)
    {
        m_host.Routines.Start(routine);
    }

    public override void Dispose()
    {
        AssetBundleMgr.Init();
        SpriteAtlasSettings.Use(null);
        base.Dispose();
        try
        {
            Directory.Delete(m_root, true);
        }
        catch (IOException)
        {
        }
    }
}
