using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;
using Orrowin.shell;

namespace Orrowin.debug;

/// <summary>
/// The testers' debug screen, opened over the login screen in debug builds: who is signed in (with a copy
/// button, and a sign-in of its own when nobody is), an upload of the save database to the debug file server
/// for support, and the way on into the game. Its texts are the developers' own.
/// </summary>
public sealed class GameDebug : Component
{
    public const string k_templateName = "GameDebug";
    public const string k_userIdPrefix = "UserID:";
    public const string k_notLogin = "notLogin";
    public const string k_copyIdPrefix = "CopyID:";
    public const string k_uploadPath = "app/upload_save_file";
    public const string k_defaultFolderPrefix = "default_";
    /// <summary>Over the dialogs (a tester opens it over whatever shows), under the toasts that answer it.</summary>
    public const int k_canvasSortOrder = 200;

    /// <summary>No upload is larger (the store's own cap on a whole pack).</summary>
    public const long k_maxUploadBytes = Orrowin.save.storage.cloud.SaveDownload.k_maxBodyBytes;

    /// <summary>The server's answer is shown as it comes; nothing longer is read.</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    public static readonly TimeSpan k_timeout = TimeSpan.FromSeconds(60);

    public UiButton? loginButton;
    public UiButton? copyButton;
    public UiButton? uploadButton;
    public UiButton? enterGameButton;
    public UiLabel? UserID;
    private AuthMgr? mgr;
    private IPublisherBridge? jo;

    /// <summary>Whether an upload is on its way (its button waits for the answer).</summary>
    public bool Uploading { get; private set; }

    /// <summary>The client of the debug file server of one game.</summary>
    private sealed class Client
    {
        public readonly PeerClientSlot Server = new();
    }

    /// <summary>Builds the screen over the current scene.</summary>
    public static GameDebug Create(GameHost host)
    {
        var root = new SceneObject(host, k_templateName);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        var box = new SceneObject(host, "Box", root);
        box.AddComponent(new UiPanel { Color = new Color(20, 24, 34, 255), CornerRadius = 14f }).SetCentered(460f, 300f);
        GameDebug screen = root.AddComponent<GameDebug>();
        screen.UserID = new SceneObject(host, "UserID", box).AddComponent(new UiLabel { FontSize = 20f, Color = new Color(230, 236, 246), HorizontalAlign = UiTextAlign.Start });
        screen.UserID.SetRect(24f, 24f, 412f, 32f);
        screen.loginButton = Button(host, box, "DebugLoginButton", "Login", 24f, 76f, screen.Login);
        screen.copyButton = Button(host, box, "DebugCopyIdButton", "Copy ID", 24f, 76f, screen.CopyUserId);
        screen.uploadButton = Button(host, box, "DebugUploadButton", "Upload save", 236f, 76f, () => screen.UploadFile(false));
        Button(host, box, "DebugLogOutButton", "Log out", 24f, 136f, screen.LogOut);
        screen.enterGameButton = Button(host, box, "DebugEnterGameButton", "Enter game", 236f, 136f, screen.EnterGame);
        Button(host, box, "DebugCloseButton", "Close", 130f, 220f, () => root.Destroy());
        return screen;
    }

    private static UiButton Button(GameHost host, SceneObject parent, string name, string text, float x, float y, Action pressed)
    {
        UiButton button = new SceneObject(host, name, parent).AddComponent(new UiButton { Text = text, FontSize = 18f, Color = new Color(70, 110, 170), CornerRadius = 10f });
        button.SetRect(x, y, 200f, 44f);
        button.Clicked += _ => pressed();
        return button;
    }

    protected override void Start()
    {
        jo = AndroidBridage.Ins();
        mgr = AuthMgr.Instance;
        CheckLogin();
        if (!mgr.IsLogin())
        {
            Login();
        }
    }

    private AuthMgr Mgr => mgr ??= AuthMgr.Instance;

    private IPublisherBridge Bridge => jo ??= AndroidBridage.Ins();

    public void CheckLogin()
    {
        bool signedIn = Mgr.IsLogin();
        copyButton?.SceneObject.SetActive(signedIn);
        loginButton?.SceneObject.SetActive(!signedIn);
        if (UserID != null)
        {
            UserID.Text = k_userIdPrefix + (signedIn ? Mgr.GetUserId() : k_notLogin);
        }
    }

    /// <summary>The sign-in of the default platform; the label follows whatever came of it.</summary>
    public void Login()
    {
        EngineLog.Log("[debug] sign-in with " + AuthMgr.LoginPlatformId.Default);
        Mgr.Login((_, _) =>
        {
            if (!IsDestroyed)
            {
                CheckLogin();
            }
        }, AuthMgr.LoginPlatformId.Default);
    }

    /// <summary>Signing out is not offered here.</summary>
    public void LogOut()
    {
    }

    /// <summary>The id of the label on the clipboard.</summary>
    public void CopyUserId()
    {
        string text = UserID?.Text ?? "";
        string id = text.StartsWith(k_userIdPrefix, StringComparison.Ordinal) ? text[k_userIdPrefix.Length..] : text;
        GameWiring.CopyToClipboard(id);
        ShowMsg(k_copyIdPrefix + id);
    }

    /// <summary>
    /// Sends a copy of the save database (and the external-storage path when the platform has one) to the debug
    /// file server; the answer is toasted. Signed in, the database is backed up through the sign-in facade after.
    /// <paramref name="zip"/> is kept for the button's binding and not used.
    /// </summary>
    public void UploadFile(bool zip)
    {
        _ = zip;
        if (Uploading)
        {
            return;
        }
        bool signedIn = Mgr.IsLogin();
        long stamp = (long)(QoDate.UtcNow - QoDate.Epoch).TotalSeconds;
        string userId = signedIn ? Mgr.GetUserId() : k_defaultFolderPrefix + stamp.ToString(CultureInfo.InvariantCulture);
        WebRequests server = Server();
        if (!server.IsEnabled)
        {
            ShowMsg("upload failed: no debug file server is set");
            return;
        }
        string? database = SqliteUtilities.InMemory ? null : SqliteUtilities.GetPathToDatabaseFile(QoSyncManagerSQLite.DB_NAME);
        if (database == null || !File.Exists(database))
        {
            ShowMsg("upload failed: there is no save database file");
            return;
        }
        (QoSyncManager.instance as QoSyncManagerSQLite)?.WaitForWrite();
        string sdPath = Bridge.getSDPath() ?? "";
        Uploading = true;
        if (uploadButton != null)
        {
            uploadButton.Interactable = false;
        }
        MainThreadContext main = Host.MainThread;
        _ = Task.Run(() =>
        {
            byte[]? bytes = null;
            string? error = null;
            try
            {
                bytes = CopyOfDatabase(database, k_maxUploadBytes);
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                error = ex.Message;
            }
            main.Enqueue(() => Send(server, userId, stamp, bytes, sdPath, error, signedIn));
        });
    }

    private void Send(WebRequests server, string userId, long stamp, byte[]? bytes, string sdPath, string? error, bool signedIn)
    {
        if (bytes == null)
        {
            Finish("upload failed: the save database could not be copied: " + error);
            return;
        }
        EngineLog.Log("[debug] uploading the save database (" + bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes)");
        server.PostMultipart(k_uploadPath, [], UploadForm(userId, stamp, bytes, sdPath), result =>
        {
            Finish(result.Success ? result.Text : "upload failed: " + result.Error);
            if (signedIn)
            {
                EngineLog.Log(k_backupLine);
                Mgr.BackupDatabase(QoSyncManagerSQLite.DB_NAME);
            }
        }, new WebRequestOptions(k_timeout, MaxReplyBytes: k_maxReplyBytes));
    }

    public const string k_backupLine = "[debug] the save database is backed up after the upload";

    /// <summary>The upload's parts: the database under the user's folder, and the external-storage path only when there is one.</summary>
    public static List<WebFile> UploadForm(string userId, long stamp, byte[] database, string sdPath)
    {
        string stampText = stamp.ToString(CultureInfo.InvariantCulture);
        var files = new List<WebFile> { new("data", userId + "/ow_" + stampText + ".db", database, "multipart/form-data") };
        if (sdPath.Length > 0)
        {
            files.Add(new WebFile("sddata", userId + "/sddata_" + stampText + ".txt", Encoding.UTF8.GetBytes(sdPath), "multipart/form-data"));
        }
        return files;
    }

    private void Finish(string message)
    {
        Uploading = false;
        if (!IsDestroyed && uploadButton != null)
        {
            uploadButton.Interactable = true;
        }
        ShowMsg(message);
    }

    /// <summary>
    /// A whole copy of the database made by SQLite's backup, so rows committed but still in the journal are in
    /// it; the live file read as it lies could miss them. A copy above <paramref name="maxBytes"/> is refused.
    /// </summary>
    public static byte[] CopyOfDatabase(string databaseFile, long maxBytes)
    {
        string copy = Path.Combine(Path.GetTempPath(), "orrowin-debug-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databaseFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString()))
            {
                source.Open();
                target.Open();
                source.BackupDatabase(target);
            }
            long length = new FileInfo(copy).Length;
            if (length > maxBytes)
            {
                throw new InvalidDataException("the save database is " + length.ToString(CultureInfo.InvariantCulture) + " bytes, above the upload's limit");
            }
            return File.ReadAllBytes(copy);
        }
        finally
        {
            File.Delete(copy);
        }
    }

    /// <summary>The platform's toast.</summary>
    public void ShowMsg(string message) => Bridge.toast(message);

    /// <summary>On into the game, from the next frame: the login screen's own way when it is there.</summary>
    public void EnterGame()
    {
        SceneObject root = SceneObject;
        EngineMainThreadDispatcher.Instance.Enqueue(() =>
        {
            if (!root.IsDestroyed)
            {
                root.Destroy();
            }
            if (Host.FindFirst<InitializeServices>() is { LoginContainer: { } panel } login && !login.ServicesReady)
            {
                ShowMsg("the services are still starting");
                return;
            }
            if (Host.FindFirst<InitializeServices>() is { LoginContainer: { } ready })
            {
                ready.PressPlay();
            }
            else
            {
                Host.Scenes.LoadSceneAsync(Game.k_sceneGameLoader);
            }
        });
    }

    /// <summary>The debug file server's client (off without an address; plain http only to this machine).</summary>
    private static WebRequests Server()
    {
        return GameContext.Current.Get<Client>().Server.For(GameBoot.Options.AddressOf(EditionSettings.DebugFileServer),
            static address => new WebRequests(Endpoint(address), GameHost.Current.MainThread, GameBoot.Options.HttpHandler));
    }

    /// <summary>The server's endpoint: off when unset or unusable, and plain http is taken only for this machine.</summary>
    public static WebEndpoint Endpoint(string address)
    {
        WebEndpoint endpoint;
        try
        {
            endpoint = WebEndpoint.FromSetting(address.Length > 0 ? address : null);
        }
        catch (ArgumentException ex)
        {
            EngineLog.Error("[debug] " + EditionSettings.DebugFileServer + " is not an http(s) address: " + ex.Message);
            return WebEndpoint.Off;
        }
        if (endpoint.BaseAddress is { } uri && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            EngineLog.Error("[debug] " + EditionSettings.DebugFileServer + " must be https off this machine");
            return WebEndpoint.Off;
        }
        return endpoint;
    }

    protected override void OnDestroy() => Uploading = false;
}
