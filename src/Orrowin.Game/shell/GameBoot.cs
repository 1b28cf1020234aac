using System.Collections;
using System.Globalization;
using Orrowin.accounts;
using Orrowin.Engine;
using Orrowin.Engine.Resources;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.save.storage;
using Orrowin.shell.audio;
using Orrowin.shell.particles;

namespace Orrowin.shell;

/// <summary>
/// What the boot needs from the desktop program. Server addresses are settings: none by default, so
/// every server call fails fast and start-up carries on.
/// </summary>
public sealed class GameBootOptions
{
    /// <summary>
    /// Base address of the publisher's event server: the version check and the event queries (none: the event
    /// queries go to the setting ORROWIN_EVENT_SERVER), e.g. "http://127.0.0.1:5080/product/".
    /// </summary>
    public string? EventServerBaseAddress { get; init; }

    /// <summary>Base address of the publisher's game server (the remote settings), e.g. "http://127.0.0.1:5080/".</summary>
    public string? PublisherBaseAddress { get; init; }

    /// <summary>Base addresses of the publisher's save server, its tool server and the cloud documents; none: the settings of the same names decide.</summary>
    public string? SaveServerBaseAddress { get; init; }

    public string? ToolServerBaseAddress { get; init; }

    public string? CloudDocsBaseAddress { get; init; }

    /// <summary>Base addresses of the event file server and the delivery network of event pictures; none: the settings of the same names decide.</summary>
    public string? EventFilesBaseAddress { get; init; }

    public string? EventCdnBaseAddress { get; init; }

    /// <summary>Base address of the publisher's second event server (its "…/product/"); none: the setting ORROWIN_EVENT_SERVER_2 decides.</summary>
    public string? EventServer2BaseAddress { get; init; }

    /// <summary>
    /// Base addresses of the sign-in, platform and publisher peers by the name of their setting (identity service,
    /// OAuth providers, Twitter API, authorization server, Graph API, network probe, remote configuration, command,
    /// identification, holiday and debug file servers, the hashtag search, the platform store); a name
    /// not given here takes its setting. <see cref="SignInAddresses"/> makes the table for one server.
    /// </summary>
    public IReadOnlyDictionary<string, string>? ServerAddresses { get; init; }

    /// <summary>The address of a peer: the boot's, else its setting (empty: the peer is off).</summary>
    public string AddressOf(string setting) =>
        ServerAddresses != null && ServerAddresses.TryGetValue(setting, out string? address) && address.Length > 0
            ? address
            : Orrowin.foundation.framework.QoServices.Settings[setting].Trim();

    /// <summary>The client id the local stand-in server's sign-in providers know.</summary>
    public const string k_standInClientId = "orrowin-dev";

    /// <summary>The mediation app key and the engine network's game id the stand-in's ad server knows.</summary>
    public const string k_standInAdAppKey = "0a7d5e11";
    public const string k_standInAdGameId = "4400117";

    /// <summary>The app id the stand-in's publisher analytics server knows.</summary>
    public const string k_standInAnalyticsAppId = "1";

    /// <summary>
    /// The sign-in and platform peers of one server that hosts them all under their own paths, with the stand-in's
    /// client ids; with <paramref name="notices"/> also the notice server and the information pages, and with
    /// <paramref name="time"/> the time server (the desktop's "--server" asks for both; the whole-game tests leave
    /// them off unless a test names the server, so their clock stays the driver's).
    /// </summary>
    public static Dictionary<string, string> SignInAddresses(string server, bool notices = false, bool time = false)
    {
        string root = server.TrimEnd('/') + "/";
        Dictionary<string, string> addresses = new(StringComparer.Ordinal)
        {
            [Orrowin.foundation.config.EditionSettings.IdentityServer] = root + "identity/",
            [Orrowin.foundation.config.EditionSettings.SigninProviders] = root + "oauth/",
            [Orrowin.foundation.config.EditionSettings.TwitterApi] = root + "twitter/",
            [Orrowin.foundation.config.EditionSettings.AuthorizationServer] = root,
            [Orrowin.foundation.config.EditionSettings.GraphApi] = root + "graph/",
            [Orrowin.foundation.config.EditionSettings.NetworkProbe] = root + "probe",
            [Orrowin.foundation.config.EditionSettings.RemoteConfig] = root + "remoteconfig/",
            [Orrowin.foundation.config.EditionSettings.CommandServer] = root + "app/",
            [Orrowin.foundation.config.EditionSettings.IdentifyServer] = root,
            [Orrowin.foundation.config.EditionSettings.HolidayServer] = root,
            [Orrowin.foundation.config.EditionSettings.DebugFileServer] = root,
            [Orrowin.foundation.config.EditionSettings.TwitterSearch] = root + "search",
            [Orrowin.foundation.config.EditionSettings.StoreServer] = root + "store/",
            [Orrowin.foundation.config.EditionSettings.AppServer] = root,
            [Orrowin.foundation.config.EditionSettings.AnalyticsServer] = root.TrimEnd('/'),
            [Orrowin.foundation.config.EditionSettings.AnalyticsAppId] = k_standInAnalyticsAppId,
            [Orrowin.foundation.config.EditionSettings.Collector] = root + "collector/",
            [Orrowin.foundation.config.EditionSettings.DataPolicyServer] = root + "datapolicy/v2",
            [Orrowin.foundation.config.EditionSettings.TermsPage] = root + "legal/terms",
            [Orrowin.foundation.config.EditionSettings.PrivacyPage] = root + "legal/privacy",
            [Orrowin.foundation.config.EditionSettings.AdServer] = root + "ads/",
            [Orrowin.foundation.config.EditionSettings.AdAppKey] = k_standInAdAppKey,
            [Orrowin.foundation.config.EditionSettings.AdGameId] = k_standInAdGameId,
            // The stand-in's own client id (a client id is no secret: the sign-in uses PKCE, no client secret).
            [Orrowin.foundation.config.EditionSettings.GoogleClientId] = k_standInClientId,
            [Orrowin.foundation.config.EditionSettings.FacebookAppId] = k_standInClientId,
            [Orrowin.foundation.config.EditionSettings.GithubClientId] = k_standInClientId,
            [Orrowin.foundation.config.EditionSettings.SocialAppId] = k_standInClientId,
        };
        if (notices)
        {
            addresses[Orrowin.foundation.config.EditionSettings.NoticeServer] = root;
            addresses[Orrowin.foundation.config.EditionSettings.InfoPages] = root;
        }
        if (time)
        {
            addresses[Orrowin.foundation.config.EditionSettings.TimeServer] = root + "time";
        }
        return addresses;
    }

    /// <summary>The web layer of every server client of the game (tests use an in-process server or a recorder); the platform's when null.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>The clock the time-outs of the boot's server clients (the event, publisher and app servers) run on; the system's when null.</summary>
    public TimeProvider? WebTime { get; init; }

    public GlobalDefine GlobalDefine { get; init; } = new();

    /// <summary>The sync engine with its store: the SQLite store unless a test hands in another.</summary>
    public Func<QoSyncManager> CreateSyncManager { get; init; } = static () => new Orrowin.save.storage.sqlite.QoSyncManagerSQLite();

    /// <summary>
    /// The folder of the player's preferences file and save database ("ow_db.db"); both live in memory for
    /// the run when none is given.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Opens the credential store of the data folder (none: the run keeps its secrets in memory): the OS key store,
    /// failing that an owner-only file (<see cref="Orrowin.platform.CredentialStore.OpenDefault"/>). Test runs give
    /// a temporary store, so that no test reaches the key store of whoever runs them.
    /// </summary>
    public Func<string?, Orrowin.platform.ICredentialStore> Credentials { get; init; } = Orrowin.platform.CredentialStore.OpenDefault;

    /// <summary>
    /// Enter the game as soon as the login screen is ready, without waiting for "Play" (tests, and runs
    /// of a fixed number of frames, which no one clicks through). Not set: auto-play exactly when the
    /// process was started with a frame limit ("--frames N").
    /// </summary>
    public bool? AutoPlay { get; init; }

    /// <summary>
    /// Who answers the terms notice and the advertising consent at a first start: none given, a start that plays by
    /// itself (<see cref="AutoPlayNow"/>) accepts both, any other leaves them to the player.
    /// </summary>
    public Orrowin.services.datapolicy.DataPolicyAnswers? DataPolicy { get; init; }

    /// <summary>Who answers the data-policy dialogs of this start.</summary>
    public Orrowin.services.datapolicy.DataPolicyAnswers DataPolicyNow =>
        DataPolicy ?? (AutoPlayNow ? Orrowin.services.datapolicy.DataPolicyAnswers.Accept : Orrowin.services.datapolicy.DataPolicyAnswers.Player);

    /// <summary>Whether this start enters the game without waiting for "Play".</summary>
    public bool AutoPlayNow => AutoPlay ?? AutoPlayFor(FrameLimitOf(Environment.GetCommandLineArgs()));

    /// <summary>Auto-play is the default of a run limited to a number of frames (CI); a player's run waits for "Play".</summary>
    public static bool AutoPlayFor(int? frameLimit) => frameLimit != null;

    /// <summary>The whole positive number after "--frames" among the arguments, or none.</summary>
    public static int? FrameLimitOf(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>
    /// A level (or the camp) the game enters through the world map's debug entry as soon as the world map has
    /// first loaded after the game loader; none stays on the world map.
    /// </summary>
    public string? EnterLevelFromWorldMap { get; init; }

    /// <summary>
    /// Whether the game loader resumes the level the player left (the default). Off when the player asked for a
    /// board by name (the desktop's "--scene"): the game then goes by the world map to that board; no save is
    /// deleted either way.
    /// </summary>
    public bool ResumeLeftLevel { get; init; } = true;

    /// <summary>The sound index the game's sound fields and music lists resolve through; none: sound fields name their clips directly.</summary>
    public SoundIndex? Sounds { get; init; }
}

/// <summary>The game's entry point: registers the game's scenes with the engine and starts the first one.</summary>
public static class GameBoot
{
    public const string k_sceneWorldMapXMas = "Scene_WorldMapXMas";

    /// <summary>What one game was booted with: its options, its event server, why it did not start.</summary>
    private sealed class Booted
    {
        public GameBootOptions Options = new();
        public WebRequests? EventServer;
        public string? Refused;
        public bool EnteredFromStart;
    }

    private static Booted B => GameContext.Current.Get<Booted>();

    public static GameBootOptions Options { get => B.Options; private set => B.Options = value; }

    /// <summary>
    /// The game's data folder: the one its host was booted on, else its host's device folder, else its context's
    /// (a game with no host: a tool, a test), else the platform's per-user folder. The host is the calling game's:
    /// the thread's host only while its game is the current one (not while another game is entered).
    /// </summary>
    public static string DataFolder
    {
        get
        {
            if (Options.DataFolder is { Length: > 0 } booted)
            {
                return booted;
            }
            GameContext game = GameContext.Current;
            if (GameHost.CurrentOrNull is { } host && ReferenceEquals(host.GameState, game)
                && host.GetModule<Orrowin.Engine.Platform.Application>()?.DataPath is { Length: > 0 } device)
            {
                return device;
            }
            return game.DataFolder is { Length: > 0 } own ? own : Orrowin.Engine.Platform.DeviceInfo.DefaultDataFolder();
        }
    }

    public static WebRequests? EventServer { get => B.EventServer; private set => B.EventServer = value; }

    public const string k_termDataFolderInUse = "Script/DataFolderInUse_Body";
    public const string k_termDataFolderInUseTitle = "Script/DataFolderInUse_Title";

    /// <summary>Why this run did not start (its data folder is another run's), or null.</summary>
    public static string? Refused { get => B.Refused; private set => B.Refused = value; }

    public static void Install(GameHost host, GameBootOptions? options = null)
    {
        // The boot, in order: the game's context (the state of its hubs), the crash reporter, every hook of the
        // game (GameRoot.Install: the one list of hooks and seams), the data folder and the player's log in it, the
        // options' statics, the template registries, the audio and the dialog queue kept across scenes, then the
        // scenes by name. Everything below lands in this host's game, also when another game was current.
        host.MakeCurrent();
        // The work this thread starts from now on (tasks, timers, threads) belongs to this game too.
        GameContext.OfHost(host).Flow();
        Options = options ?? new GameBootOptions();
        Refused = null;
        CrashReporter.Install(host);
        // The application's facts (the device, the network state): the program's own when it added one.
        if (host.GetModule<Orrowin.Engine.Platform.Application>() == null)
        {
            host.AddModule(new Orrowin.Engine.Platform.Application(host, new Orrowin.Engine.Platform.DeviceInfo(Options.DataFolder)));
        }
        // Before anything can show: even a refused start shows its screen through installed hooks.
        GameRoot.Install(host, Options);
        // The design sheets the data load reads are decoded on a worker from here on, while the services start.
        Orrowin.data.ExcelTextDatabase.Prefetch = Orrowin.data.SheetPrefetch.Begin(Orrowin.data.SheetPrefetch.k_loadSheets,
            [Orrowin.levels.maps.TiledTileset.k_DataResourceFileName + Game.k_primeTileset], Orrowin.data.ExcelDatabase.BuiltInSource);
        if (Options.DataFolder != null && !TakeDataFolder(host, Options.DataFolder))
        {
            return;
        }
        if (Options.DataFolder != null)
        {
            // A deletion of the player's data that a kill cut short is finished before anything of the player is read.
            bool erased = Orrowin.services.datapolicy.PendingDeletion.FinishAtStart(Options.DataFolder);
            // The player's log beside the crash log, once the folder is this run's.
            Orrowin.foundation.logging.PlayerLog.Install(host, Options.DataFolder);
            if (erased)
            {
                EngineLog.Log("[GDPR] A deletion of the player's data that was cut short is finished: this start is a new player");
            }
        }
        GlobalDefine.Current = Options.GlobalDefine;
        Orrowin.save.storage.sqlite.SqliteUtilities.DataFolder = Options.DataFolder;
        QoServices.WebHandler = Options.HttpHandler;
        EventServer = new WebRequests(WebEndpoint.FromSetting(Options.EventServerBaseAddress), host.MainThread, Options.HttpHandler, Options.WebTime);
        Game.PublisherWeb = new WebRequests(WebEndpoint.FromSetting(Options.PublisherBaseAddress), host.MainThread, Options.HttpHandler, Options.WebTime);
        string appServer = Options.AddressOf(Orrowin.foundation.config.EditionSettings.AppServer);
        if (appServer.Length == 0)
        {
            // The deployment settings are applied with the services, later in the boot: the app server's address
            // (the timed bundles' list) is read from them here, or it would stay off whatever they say.
            appServer = Orrowin.foundation.config.EditionSettings.Load(Orrowin.foundation.framework.QoServices.SettingsFolders())[Orrowin.foundation.config.EditionSettings.AppServer].Trim();
        }
        Game.AppWeb = new WebRequests(WebEndpoint.FromSetting(appServer), host.MainThread, Options.HttpHandler, Options.WebTime);
        Orrowin.ui.DialogTemplates.Register();
        Orrowin.save.storage.cloud.SaveDialogTemplates.Register();
        Orrowin.save.storage.cloud.CloudSaveDialogTemplates.Register();
        Orrowin.services.datapolicy.dialogs.GDPRDialogTemplates.Register();
        EffectTemplates.Register();
        Orrowin.objects.components.Component_WUI_InWorld_Adapter.RegisterTemplates();
        Orrowin.accounts.providers.WebSignInProviders.RegisterTemplates();
        Orrowin.services.datapolicy.GDPRCanvas.RegisterTemplate();
        GameAudio.Install(host, Options.Sounds);
        EnsureDialogQueue(host);
        Orrowin.services.datapolicy.DataPolicyAutoAnswer.Install(host, Options.DataPolicyNow);

        SceneManager scenes = host.Scenes;
        scenes.Register(Game.k_sceneAppLoader, s => new SceneObject(host, "AppLoader").AddComponent<AppLoader>());
        scenes.Register(Game.k_sceneLogin, s => new SceneObject(host, "InitializeServices").AddComponent<InitializeServices>());
        scenes.Register(Game.k_sceneGameLoader, s =>
        {
            if (Game.Instance == null)
            {
                new SceneObject(host, "Game").AddComponent<Game>();
            }
            new SceneObject(host, "GameLoader").AddComponent<GameLoader>();
            // The game starts over from its loader (a start, deleted saves): its named board is entered again.
            s_enteredFromStart = false;
        });
        scenes.Register(Game.k_sceneWorldMap, s => WorldMapScene(host));
        scenes.Register(Game.k_sceneWorldMapV2, s => WorldMapScene(host));
        scenes.Register(k_sceneWorldMapXMas, s =>
        {
            WorldMapScene(host, Orrowin.liveops.EventWorldMapMgr.MapContentOf(Orrowin.liveops.EventWorldMapMgr.EVENT_XMAS));
            Orrowin.liveops.EventWorldMapMgr.DressMap(Orrowin.liveops.EventWorldMapMgr.EVENT_XMAS);
        });
        // The level scene starts empty: once the old scene's registries are cleared, Level.Load builds the board.
        scenes.Register(Game.k_sceneLevel, s => new SceneObject(host, "Level"));
        scenes.Register(Game.k_sceneError, s => new SceneObject(host, "Error"));
        scenes.LoadSceneAsync(Game.k_sceneAppLoader);
    }

    /// <summary>
    /// Holds the data folder for the run. When another run holds it, nothing of the game starts (not a read nor a
    /// write in the folder): the player is told and quits.
    /// </summary>
    private static bool TakeDataFolder(GameHost host, string folder)
    {
        if (Orrowin.Engine.Platform.DataFolderLock.TryTake(folder, out string? refused, out bool heldByAnother) is { } held)
        {
            host.AddModule(held);
            return true;
        }
        if (!heldByAnother)
        {
            // A folder that cannot take the lock file will not take the saves either; the start-up says so when it opens them.
            EngineLog.Warning("[boot] " + refused);
            return true;
        }
        Refused = refused;
        EngineLog.Error("[boot] " + refused);
        string body = string.Format(CultureInfo.InvariantCulture, Orrowin.data.ScriptLocalization.Get(k_termDataFolderInUse), folder);
        FatalFailureScreen.Show(host, body, null, title: Orrowin.data.ScriptLocalization.Get(k_termDataFolderInUseTitle));
        return false;
    }

    /// <summary>The modal panel and the dialog queue, kept across scenes: every scene from the first one can show dialogs.</summary>
    private static void EnsureDialogQueue(GameHost host)
    {
        if (!Orrowin.ui.UIPanelManager.Exists)
        {
            Orrowin.ui.UIPanelManager.Create(host).SceneObject.KeepAcrossScenes();
        }
        if (!Orrowin.foundation.presentation.PopupManager.Exists)
        {
            var queue = new SceneObject(host, "PopupManager");
            queue.AddComponent<Orrowin.foundation.presentation.PopupManager>();
            queue.KeepAcrossScenes();
        }
    }

    private static void WorldMapScene(GameHost host, Orrowin.levels.worldmap.WorldMapFormat? map = null)
    {
        Orrowin.levels.worldmap.WorldMapManager manager = Orrowin.levels.worldmap.WorldMapScene.Build(host, map ?? Orrowin.levels.worldmap.WorldMapManager.MapContent);
        // Once each time the game starts from its loader: back on the world map by its button, the player stays there.
        if (Options.EnterLevelFromWorldMap is { Length: > 0 } id && !s_enteredFromStart)
        {
            s_enteredFromStart = true;
            manager.SceneObject.AddComponent(new EnterLevelFromWorldMap { LevelId = id });
        }
    }

    /// <summary>Whether this game's start has entered its named board already.</summary>
    private static bool s_enteredFromStart { get => B.EnteredFromStart; set => B.EnteredFromStart = value; }
}

/// <summary>
/// The first scene's loader: asks the publisher's server whether this build may still run, then loads
/// the login scene. Only the exact reply "false" with status 200 stops the start; any failure carries on.
/// </summary>
public sealed partial class AppLoader : Component
{
    public const string k_versionQuery = "checkVersion.php?version={0}&platform={1}&systemLanguage={2}&channel={3}";
    public const string k_channel = "OVERSEA";
    public static readonly TimeSpan k_versionTimeout = TimeSpan.FromSeconds(5);

    public const string k_updateDialogTitle = "Tips";
    public const string k_updateDialogMessage = "The version is too low and needs to be updated";
    public const string k_updateDialogUpdate = "Update";
    public const string k_updateDialogQuit = "Quit";

    /// <summary>
    /// Shows the "version too low" dialog and calls back with true for "Update", false for "Quit". It
    /// cannot be dismissed otherwise: an outside tap or the back key does nothing.
    /// </summary>
    public static Action<Action<bool>> ShowUpdateDialog { get => s_showUpdateDialogHook.Value; set => s_showUpdateDialogHook.Value = value; }
    private static readonly Hook<Action<Action<bool>>> s_showUpdateDialogHook = new("AppLoader.ShowUpdateDialog");

    /// <summary>Opens the store page of the game (the "Update" answer); the game object's store page.</summary>
    public static Action OpenStorePage { get => s_openStorePageHook.Value; set => s_openStorePageHook.Value = value; }
    private static readonly Hook<Action> s_openStorePageHook = new("AppLoader.OpenStorePage");

    internal static void DefaultShowUpdateDialog(Action<bool> answer)
    {
        bool answered = false;
        void Answer(bool update)
        {
            if (!answered)
            {
                answered = true;
                answer(update);
            }
        }
        Orrowin.foundation.presentation.PopupManager.Show(Orrowin.foundation.presentation.ModalGeneric2ButtonDefinition.Presets.Simple2Button(
            k_updateDialogTitle, k_updateDialogMessage, k_updateDialogUpdate, k_updateDialogQuit, () => Answer(true), () => Answer(false), null, false, true),
            Orrowin.foundation.presentation.PopupAdditionMode.STACK);
    }

    private int m_waitFrames;
    private bool m_isStarted;

    /// <summary>The version check refused this build.</summary>
    public bool UpdateRequired { get; private set; }

    /// <summary>What the status line shows: 0 nothing, 1 checking the version and waiting for the cloud services, 2 loading.</summary>
    public int Step { get; private set; }

    /// <summary>The one status line of the first scene (on hosts with the widget kit).</summary>
    public Orrowin.Engine.Ui.UiLabel? StatusLine { get; private set; }

    protected override void Awake() => FirstSceneStartUp.OnLoaderCreated();

    protected override void Start()
    {
        FirstSceneStartUp.InitLoader();
        if (Host.GetModule<Orrowin.Engine.Ui.UiModule>() != null)
        {
            var canvas = new SceneObject(Host, "AppLoaderStatus", SceneObject);
            canvas.AddComponent(new Orrowin.Engine.Ui.UiCanvas());
            StatusLine = new SceneObject(Host, "loading", canvas).AddComponent(new Orrowin.Engine.Ui.UiLabel { Text = "", FontSize = 24f });
            StatusLine.SetRect(0f, 620f, Host.GetModule<Orrowin.Engine.Ui.UiModule>()!.VirtualSize.X, 40f);
        }
    }

    protected override void Update()
    {
        m_waitFrames++;
        if (m_waitFrames > 2 && !m_isStarted)
        {
            m_isStarted = true;
            Orrowin.data.LanguageManager.Initialize(Host.GetModule<Orrowin.Engine.Platform.Application>()?.Device.SystemLanguageCode);
            Step = 1;
            StartRoutine(CheckVersion());
        }
        if (StatusLine != null)
        {
            StatusLine.Text = Step switch
            {
                1 => Orrowin.data.ScriptLocalization.Get("Script/InitializeFirebase"),
                2 => Orrowin.data.ScriptLocalization.Get("Script/Loading"),
                _ => "",
            };
        }
    }

    public static string VersionQuery(int hardVersionCode) => string.Format(CultureInfo.InvariantCulture, k_versionQuery,
        hardVersionCode, Orrowin.Engine.Platform.DeviceInfo.PlatformName, CultureInfo.InstalledUICulture.EnglishName.Split(' ')[0], k_channel);

    private IEnumerator CheckVersion()
    {
        // The developer flags first (they choose the version check's server); the configuration answers within 3 s.
        if (!Orrowin.platform.CompanionConfig.ConfigLoaded)
        {
            yield return Orrowin.Engine.Routines.Wait.Until(static () => Orrowin.platform.CompanionConfig.ConfigLoaded);
        }
        Task<WebResult> request = GameBoot.EventServer?.GetAsync(VersionQuery(GlobalDefine.Current.hardVersionCode), new WebRequestOptions(k_versionTimeout))
            ?? Task.FromResult(WebResult.Failure("no event server", disabled: true));
        yield return Orrowin.Engine.Routines.Wait.Until(() => request.IsCompleted);
        WebResult result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure("version check failed");
        if (result.Success && result.StatusCode == 200)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "request version {0} , {1}", VersionQuery(GlobalDefine.Current.hardVersionCode), result.Text));
            if (string.Equals(result.Text, "false", StringComparison.Ordinal))
            {
                UpdateRequired = true;
                ShowUpdateDialog(update =>
                {
                    if (update)
                    {
                        OpenStorePage();
                    }
                    Host.Quit();
                });
                yield break;
            }
        }
        // The store-review check sets the game-wide review flag; the start does not wait for its answer.
        Utils.CheckInReview(static _ => { });
        // The cloud services get at most 3 s; the start goes on whatever they answer.
        bool cloudDone = false;
        EngineLog.Log("wait firebase");
        try
        {
            Orrowin.services.FirebaseWrapper.Ins.Impl.WaitCompleteOrTimeout(_ => cloudDone = true, Orrowin.services.server.FirebaseMgr.k_waitMilliseconds);
        }
        catch (Exception ex)
        {
            Orrowin.services.FirebaseWrapper.Ins.Impl.LogException(ex, "the cloud services did not start");
            cloudDone = true;
        }
        yield return Orrowin.Engine.Routines.Wait.Until(() => cloudDone);
        EngineLog.Log("firebase Complete");
        InitResult? channel = null;
        FirstSceneStartUp.Channel!.OnInit(r => channel = r);
        yield return Orrowin.Engine.Routines.Wait.Until(() => channel != null);
        if (!channel!.EnterGame)
        {
            EngineLog.Error("渠道初始化失败 无法进入游戏");
            yield break;
        }
        Step = 2;
        Host.Scenes.LoadSceneAsync(Game.k_sceneLogin);
    }
}

/// <summary>
/// The login scene's start-up: starts the services, creates the sync store with a check of its tables,
/// and shows the login panel. It stays for the rest of the run and carries the sync-error handler.
/// </summary>
public sealed class InitializeServices : Component
{
    /// <summary>
    /// Starts the framework and game services and calls back when they are ready: the game's one
    /// start-up (<see cref="GameStartUp.StartServices"/>); tests of the login screen put a stand-in here.
    /// </summary>
    public static Action<Action> StartServices { get => s_startServicesHook.Value; set => s_startServicesHook.Value = value; }
    private static readonly Hook<Action<Action>> s_startServicesHook = new("InitializeServices.StartServices");

    public string ProgressText { get; private set; } = "";
    public bool LoginPanelShowing => LoginContainer?.IsVisible ?? false;
    public bool ServicesReady { get; private set; }

    /// <summary>The login screen, created hidden when the start-up begins and shown when it is done.</summary>
    public LoginPanel? LoginContainer { get; private set; }

    protected override void Awake()
    {
        SceneObject.KeepAcrossScenes();
        QoSyncManager.SetEnabled(true);
    }

    protected override void Start()
    {
        LoginContainer = LoginPanel.Create(Host, SceneObject);
        LoginContainer.Play += EnterGame;
        LoginContainer.SetVisible(true);
        // The notice manager knows the login screen and asks for its notice.
        Orrowin.liveops.NoticeHelper notices = Orrowin.liveops.NoticeHelper.Ensure();
        notices.EnterLogin(LoginContainer);
        notices.RequestNotice(Orrowin.liveops.NoticeHelper.NoticeScene.Login);
        LoginContainer.PlayButton!.SceneObject.SetActive(false);
        ServiceLocator.LoadProgress += OnInitalizeServiceProgress;
        StartServices(OnServicesReady);
        GameWiring.LoginSceneStarted();
    }

    protected override void OnDestroy()
    {
        ServiceLocator.LoadProgress -= OnInitalizeServiceProgress;
        QoSyncManager.OnSyncErrorEvent -= OnSyncError;
    }

    private void OnInitalizeServiceProgress(string text)
    {
        ProgressText = Orrowin.data.ScriptLocalization.Get("Script/InitializeServices") + text;
        LoginContainer?.SetProgress(ProgressText);
    }

    /// <summary>"Play": the login screen loads the game-loader scene, where the game object takes over; the notice forgets the screen.</summary>
    private void EnterGame() => Orrowin.liveops.NoticeHelper.Instance?.ExitLogin();

    private void OnServicesReady()
    {
        ServicesReady = true;
        ServiceLocator.LoadProgress -= OnInitalizeServiceProgress;
        if (!CreateSyncStore())
        {
            return;
        }
        LoginContainer!.ShowSummary();
        LoginContainer.PlayButton!.SceneObject.SetActive(true);
        LoginContainer.SetVisible(true);
        if (GameBoot.Options.AutoPlayNow)
        {
            LoginContainer.PressPlay();
        }
        // The store exists: the sign-in starts and restores a user who signed in before (a run that plays on by
        // itself is already loading the game, so the login dialog stays closed; its restored user takes over the
        // device's play when it comes).
        LoginContainer.StartSignIn();
    }

    /// <summary>
    /// Marks the save database for repair by the saved-game step; true when marked. The original file stays
    /// in place until the saved-game step has a rebuilt one ready.
    /// </summary>
    public static Func<bool> MarkInRepair { get => s_markInRepairHook.Value; set => s_markInRepairHook.Value = value; }
    private static readonly Hook<Func<bool>> s_markInRepairHook = new("InitializeServices.MarkInRepair");

    /// <summary>Whether the start-up stopped behind the fatal-failure screen.</summary>
    public bool StartupFailed { get; private set; }

    /// <summary>
    /// Installs the sync store. When that throws and a save database exists, the database is marked for
    /// repair and the start-up goes on; if it cannot even be marked the fatal-failure screen stays and the
    /// login never shows (false). Without a database the game goes on with its legacy save files.
    /// </summary>
    private bool CreateSyncStore()
    {
        try
        {
            QoSyncManager store = GameBoot.Options.CreateSyncManager();
            if (store is Orrowin.save.storage.sqlite.QoSyncManagerSQLite)
            {
                // Before the engine opens the file: a damaged or lost database is repaired before anything writes into it.
                Orrowin.save.storage.sqlite.QoSyncManagerSQLite.CheckBeforeOpen();
            }
            QoSyncManager.CreateInstance(store, this);
            QoSyncManager.OnSyncErrorEvent -= OnSyncError;
            QoSyncManager.OnSyncErrorEvent += OnSyncError;
            if (QoSyncManager.instance is Orrowin.save.storage.sqlite.QoSyncManagerSQLite && !Orrowin.save.storage.sqlite.QoSyncManagerSQLite.CommonCheck())
            {
                EngineLog.Warning("[SQLITE] the save database holds an unfinished repair; the saved-game step rebuilds it");
            }
            return true;
        }
        catch (Exception ex)
        {
            Orrowin.services.FirebaseWrapper.Ins.Impl.LogException(ex, "Sync管理初始化失败");
            EngineLog.Exception(ex);
            if (StoreFailure.MessageOf(ex) is { } folderFault)
            {
                // A read-only or full data folder: no repair or fallback could save either; the player is told why.
                EngineLog.Error("[Save] " + folderFault);
                ShowFatalFailurePopup(folderFault);
                return false;
            }
        }
        if (QoSaveLoad.HasDbFile())
        {
            bool marked;
            try
            {
                marked = MarkInRepair();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
                marked = false;
            }
            if (!marked)
            {
                ShowFatalFailurePopup();
                return false;
            }
            EngineLog.Error("等待后续恢复数据");
            return true;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent("fallback_binary");
        QoSyncManager.SetEnabled(false);
        return true;
    }

    public void OnSyncError(string code, string message)
    {
        var error = new InvalidOperationException(code + ":" + message);
        Orrowin.foundation.logging.Logger.UploadException("EnterErrorScene", error, false);
        Orrowin.foundation.logging.Logger.LogNetwork("EnterErrorScene" + Orrowin.foundation.logging.Logger.GetBreadHtml());
        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.OnSyncError(code, message);
            return;
        }
        Enabled = false;
        Game.GameState = GameStateID.Error;
        FatalFailureScreen.Show(Host, FatalFailureScreen.SyncErrorBody(), null);
    }

    /// <summary>This component's fatal-failure screen: the start-up cannot go on (no retry; the player quits).</summary>
    public void ShowFatalFailurePopup(string body = FatalFailureScreen.k_body)
    {
        StartupFailed = true;
        LoginContainer?.SetVisible(false);
        FatalFailureScreen.Show(Host, body, null);
    }

    /// <summary>The fatal-failure screen's contact button; there is no contact channel.</summary>
    public void ClickConectUs()
    {
    }

    internal static void DefaultStartServices(Action ready) => GameStartUp.StartServices(ready);
}

/// <summary>
/// The debug entry of a level named at start (the desktop's "--scene"): once the world map has finished
/// loading it enters the level as the map does, without the energy charge; the level's row is added when the
/// level table lacks it.
/// </summary>
public sealed class EnterLevelFromWorldMap : Component
{
    public string LevelId = "";

    private bool m_entered;

    protected override void Update()
    {
        if (m_entered || Game.Instance == null || Game.GameState != GameStateID.WorldMap)
        {
            return;
        }
        m_entered = true;
        Enter(LevelId);
    }

    /// <summary>The debug entry itself, from the world map: any level, open to the player or not.</summary>
    public static void Enter(string levelId)
    {
        if (!LevelDataManager.LevelData.ContainsKey(levelId))
        {
            LevelDataManager.LevelData[levelId] = new LevelData { LevelID = levelId, IsAHomeArea = levelId == Globals.k_homeLevelID };
        }
        if (!Orrowin.levels.worldmap.WorldMapManager.DebugEnterLevel(levelId))
        {
            Game.Instance?.LoadLevel(levelId);
        }
    }
}
