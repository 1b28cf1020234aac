using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Input;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>How the driver answers the terms notice and the advertising consent when they come up.</summary>
public enum DataPolicyAnswer
{
    /// <summary>Accept the notice and agree to the consent (the default: other tests play past them in a few frames).</summary>
    Accept,
    /// <summary>Accept the notice and decline the consent.</summary>
    Decline,
    /// <summary>Leave both to the test.</summary>
    Ask,
}

/// <summary>What a driven run starts with; everything is optional.</summary>
public sealed class GameDriverOptions
{
    /// <summary>Press "Play" on the login screen by itself (the default); false leaves the login screen waiting.</summary>
    public bool AutoPlay { get; init; } = true;

    /// <summary>
    /// The level (or the camp) entered as soon as the world map is first up in a run (as the desktop's
    /// "--scene" does); none stays on the world map. Back on the world map by its button, the game stays there.
    /// </summary>
    public string? EnterLevelFromWorldMap { get; init; }

    /// <summary>Whether the start resumes the board left last (the default), as the desktop does without "--scene".</summary>
    public bool ResumeLeftLevel { get; init; } = true;

    /// <summary>Base address of the stand-in server for both publisher servers; none: the game talks to nobody.</summary>
    public string? Server { get; init; }

    /// <summary>The game's clock asks the time server at <see cref="Server"/>'s root, as the desktop's "--server" has it.</summary>
    public bool ServerTime { get; init; }

    /// <summary>The web layer of every server client (a recording handler, an in-process server).</summary>
    public HttpMessageHandler? Http { get; init; }

    /// <summary>Sound through the built sound index on the headless audio device (the default).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>The sync engine of every run in place of the SQLite store in the data folder (a failing one, say).</summary>
    public Func<QoSyncManager>? SyncManager { get; init; }

    /// <summary>The window's size in pixels; the game lays itself out in the virtual screen of its shape (1280 × 720 by default).</summary>
    public Vector2 Window { get; init; } = new(1280f, 720f);

    /// <summary>The build settings record of every run; none: the default record (live events off).</summary>
    public Func<GlobalDefine>? GlobalDefine { get; init; }

    /// <summary>
    /// The player's tutorial switch (the settings dialog's): off unless a test asks for the newcomer's tips, so that
    /// tests of other parts play without tip windows; applied once the game has loaded in every run.
    /// </summary>
    public bool Tutorials { get; init; }

    /// <summary>The debug switch that skips the novice event, set on every run.</summary>
    public bool SkipInitialEvent { get; init; }

    /// <summary>
    /// The sign-in pages open in <see cref="ConsentPageBrowser"/> over <see cref="Http"/>, which follows this link
    /// of the consent page ("user-1".."user-3", "cancel", "fail", or "close"); none: the game's own browser.
    /// </summary>
    public string? ConsentChoice { get; init; }

    /// <summary>
    /// The terms notice and the advertising consent: pressed through the player's input as they come up during frames
    /// (accept, the default; decline), or left to the test (ask).
    /// </summary>
    public DataPolicyAnswer DataPolicy { get; init; } = DataPolicyAnswer.Accept;

    /// <summary>The device's system locale as the environment names it ("ja_JP.UTF-8"); English ("en_US.UTF-8") by default.</summary>
    public string SystemLocale { get; init; } = "en_US.UTF-8";

    /// <summary>Runs after the statics are reset and the host exists, before the game installs (set seams here).</summary>
    public Action<GameDriver>? BeforeBoot { get; init; }

    /// <summary>The sign-in backend the build selects on every run (a stand-in of the sign-in service), in place of the build's own.</summary>
    public Func<Orrowin.accounts.IUserInfo>? SignInBackend { get; init; }

    /// <summary>
    /// Runs every boot right after the game installed its hooks, before its first frame: where a stand-in of an
    /// outside service (a sign-in backend) replaces the hook the game joins to that service.
    /// </summary>
    public Action<GameDriver>? AfterHooks { get; init; }

}

/// <summary>
/// The whole game in the test host, booted as the desktop boots it.
///
/// <para><b>What it is.</b> A <see cref="GameHost"/> with the desktop's modules in the desktop's order
/// (input on a <see cref="HeadlessInputDevice"/>, the widget kit, tweens, sound on a
/// <see cref="HeadlessAudioDevice"/>, then rendering on <see cref="HeadlessGraphics"/>), stepped by a
/// <see cref="ManualClock"/>, running the real start-up (<see cref="GameBoot.Install"/>: first scene, login
/// with the full service start-up, game loader, data load, world map) on the real content: the design
/// sheets and maps built into the game library, the atlases and sounds the art build writes beside the
/// tests. Nothing opens a window and nothing leaves the machine unless a test passes a server.</para>
///
/// <para><b>Data folder.</b> Every driver has its own temporary folder (<see cref="DataFolder"/>), which is
/// the process's per-user data folder for its lifetime: preferences, crash log, caches and term files land
/// there, never in the player's own folder. <see cref="Restart"/> quits through the shutdown path and
/// starts a fresh run on the same folder; the save database "ow_db.db" lies in that folder, so it is kept
/// across restarts as on a device. The folder is deleted on <see cref="Dispose"/>.</para>
///
/// <para><b>Statics.</b> Each boot is a new host, so a new game: its state, its design data tables among it,
/// is its context's, fresh, so runs and tests share nothing but the data folder, and games of several drivers
/// run beside each other in one process.</para>
///
/// <para><b>Two games.</b> Every action of a driver (frames, the player's hands, its reads of the game, the
/// board and the camera) first makes its own host the thread's current one and enters its game's context,
/// so calls on two drivers may interleave freely. Test code that reads the game's static names itself does
/// so inside <see cref="Enter"/> (or <see cref="Read{T}"/>).</para>
///
/// <para><b>Use.</b></para>
/// <code>
/// using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
/// game.UntilInLevel();
/// DrawnObject stone = game.Board.CellAt(10, 10)!.Occupant!;
/// game.Drag(game.ScreenOf(stone), game.ScreenOfCell(13, 11));
/// game.Restart();                      // quit (shutdown tasks run) and start again on the same folder
/// </code>
/// <para>Input goes through the real path: the headless device, the engine's input module, the widget
/// kit's hit tests, the game's late input step, the object mover. Moves are spread over frames as a hand
/// moves. <see cref="Drag"/>, <see cref="DragTo"/>, <see cref="Tap"/>, <see cref="Click"/> (a widget by its
/// object's name), <see cref="Wheel"/>, <see cref="Key"/> and <see cref="Pause"/> (focus lost or back) are the
/// player's hands. <see cref="Frames"/> and <see cref="Until"/> step 1/60 s frames; <see cref="Until"/> fails with
/// the game state and the last log lines when its condition does not come.</para>
/// </summary>
public sealed partial class GameDriver : IDisposable
{
    public const double k_frame = 1.0 / 60;
    public const int k_defaultFrameLimit = 900;

    /// <summary>The seed of every game the driver makes (its draws repeat from run to run).</summary>
    public const int k_seed = 12345;

    /// <summary>The most real time one <see cref="Until"/> gives the save worker's writes beyond its frames.</summary>
    public const double k_saveWaitSeconds = 30;

    private readonly GameDriverOptions m_options;
    /// <summary>The device's clock at the first start: it then runs with <see cref="Clock"/>.</summary>
    public static readonly DateTime k_deviceStart = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly DateTime m_deviceStart = k_deviceStart;
    private bool m_running;
    private bool m_disposed;

    private GameDriver(GameDriverOptions options)
    {
        m_options = options;
        DataFolder = Path.Combine(Path.GetTempPath(), "orrowin-driver-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    /// <summary>Boots a new game on a new temporary data folder.</summary>
    public static GameDriver Start(GameDriverOptions? options = null)
    {
        var driver = new GameDriver(options ?? new GameDriverOptions());
        try
        {
            driver.Boot();
        }
        catch
        {
            driver.Dispose();
            throw;
        }
        return driver;
    }

    public string DataFolder { get; }

    /// <summary>Game time of every run; it goes on across restarts (time passes while the game is closed).</summary>
    public ManualClock Clock { get; } = new();

    public GameHost Host { get; private set; } = null!;
    public HeadlessInputDevice Input { get; private set; } = null!;
    public HeadlessAudioDevice? Audio { get; private set; }
    public HeadlessGraphics Graphics { get; private set; } = null!;
    public RenderModule Render { get; private set; } = null!;
    public GameBootOptions BootOptions { get; private set; } = null!;

    /// <summary>The browser of the sign-in pages of every run, with <see cref="GameDriverOptions.ConsentChoice"/> (its <see cref="ConsentPageBrowser.Choice"/> may change).</summary>
    public ConsentPageBrowser? Consent { get; private set; }

    /// <summary>The running sync engine with its SQLite store ("ow_db.db" in <see cref="DataFolder"/>, kept across restarts).</summary>
    public Orrowin.save.storage.sqlite.QoSyncManagerSQLite? SaveStore => QoSyncManager.instance as Orrowin.save.storage.sqlite.QoSyncManagerSQLite;

    /// <summary>How many times the game has booted on this folder.</summary>
    public int Runs { get; private set; }

    /// <summary>Engine log lines of every run, in order.</summary>
    public List<(EngineLogLevel Level, string Text)> Log { get; } = new();

    /// <summary>Errors the host reported (missing modules, exceptions in components), every run.</summary>
    public List<string> HostErrors { get; } = new();

    public bool IsRunning => m_running;

    /// <summary>The thread-pool limits the start-up asked for (maximum, minimum), every run.</summary>
    public List<(int Max, int Min)> ThreadPoolLimitsAsked { get; } = new();

    public G? Game => Read(static () => G.Instance);
    public GameStateID State => Read(static () => G.GameState);
    public Board Board => Read(() => Board.Instance ?? throw new InvalidOperationException("no board in the current scene (" + State + ")"));
    public OrthoCamera Camera => Read(() => InputManager.Camera ?? throw new InvalidOperationException("no game camera in the current scene (" + State + ")"));

    /// <summary>The context of this driver's game (its hubs' state).</summary>
    public GameContext Context => GameContext.OfHost(Host);

    /// <summary>
    /// Makes this driver's game the one the calling code talks to until the scope ends: its host becomes the
    /// thread's current one and its context is entered. The host current before comes back at the end.
    /// </summary>
    public Scope Enter()
    {
        GameHost? before = GameHost.HasCurrent ? GameHost.Current : null;
        Host.MakeCurrent();
        return new Scope(before, Host, GameContext.OfHost(Host).Enter());
    }

    /// <summary>A value read in this driver's game (<see cref="Enter"/> around the read).</summary>
    public T Read<T>(Func<T> read)
    {
        using Scope _ = Enter();
        return read();
    }

    /// <summary>Work done in this driver's game (<see cref="Enter"/> around it).</summary>
    public void Do(Action work)
    {
        using Scope _ = Enter();
        work();
    }

    /// <summary>The span in which a driver's game is the current one (<see cref="Enter"/>).</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameHost? m_before;
        private readonly GameHost m_own;
        private readonly GameContext.Scope m_context;

        internal Scope(GameHost? before, GameHost own, GameContext.Scope context)
        {
            m_before = before;
            m_own = own;
            m_context = context;
        }

        public void Dispose()
        {
            m_context.Dispose();
            // Another game's host comes back; this game's own stays current (or none, once it was disposed).
            if (m_before != null && !ReferenceEquals(m_before, m_own))
            {
                m_before.MakeCurrent();
            }
        }
    }

    private void Boot()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Host = new GameHost(Clock);
        m_tutorialSwitchApplied = false;
        using Scope inGame = Enter();
        // The game's reports reach the engine log as in a development build, in either build configuration.
        Orrowin.foundation.presentation.GuiManager.DevelopmentBuild = true;
        // The game draws from its own generator, from a fixed seed, so a run plays the same each time.
        Orrowin.shell.Globals.Seed(k_seed);
        // This game's log lines, from its own sink (each game has its own).
        EngineLog.WrittenInGame += OnLog;
        // The stand-ins below go into this game's context (born with the composition root's hooks).
        // The device's clock: this game's own time (a worker job carries its game's context).
        DateTime start = m_deviceStart;
        ManualClock own = Clock;
        Orrowin.foundation.time.QoDate.Clock = () => start.AddSeconds(own.Seconds - m_deviceClockBack);
        // The thread pool is the test process's, shared with the test runner: the limits are recorded, not set.
        FirstSceneStartUp.SetThreadPoolLimits = (max, min) =>
        {
            ThreadPoolLimitsAsked.Add((max, min));
            return true;
        };
        m_running = true; // from here on Quit tears the host down, even if the rest of the boot throws
        Host.ErrorReported += HostErrors.Add;
        Host.ExceptionReported += (ex, where) => HostErrors.Add(where + ": " + ex);
        Input = new HeadlessInputDevice { Dpi = 100f };
        Host.AddModule(new InputModule(Input));
        Vector2 screen = Orrowin.Engine.Rendering.VirtualScreen.ForWindow(m_options.Window.X, m_options.Window.Y);
        Host.AddModule(new UiModule(screen));
        Host.AddModule(new TweenModule());
        Orrowin.Engine.Resources.SoundIndex? sounds = null;
        if (m_options.Sound)
        {
            sounds = Orrowin.Game.Tests.shell.BuiltSounds.Open();
            Audio = new HeadlessAudioDevice(Clock);
            Host.AddModule(new AudioModule(Audio, sounds.ReadClip));
        }
        // The headless device knows the built atlases' sprites (names and sizes), so frames draw what the window would.
        Graphics = new HeadlessGraphics(screen, Orrowin.Engine.Resources.AtlasSpriteSource.Open(Orrowin.data.SpriteAtlasSettings.ResourceFolder));
        Render = Host.AddModule(new RenderModule(Graphics));
        // The device: its system language from the options, its network the driver's switch (reachable unless a test cuts it).
        string locale = m_options.SystemLocale;
        App = Host.AddModule(new Application(Host, new DeviceInfo(DataFolder, environment: name => name == "LANG" ? locale : name.StartsWith("LC_", StringComparison.Ordinal) || name == "LANGUAGE" ? null : Environment.GetEnvironmentVariable(name)),
            () => Network));
        m_dataPolicyAnswered = false;

        BootOptions = new GameBootOptions
        {
            AutoPlay = m_options.AutoPlay,
            EnterLevelFromWorldMap = m_options.EnterLevelFromWorldMap,
            ResumeLeftLevel = m_options.ResumeLeftLevel,
            EventServerBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/product/",
            EventServer2BaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/aws/product/",
            GlobalDefine = m_options.GlobalDefine?.Invoke() ?? new GlobalDefine(),
            PublisherBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            // The save server, its tool server and the cloud documents sit at the stand-in's root, as with the desktop's "--server".
            SaveServerBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            ToolServerBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            CloudDocsBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            ServerAddresses = m_options.Server == null ? null : GameBootOptions.SignInAddresses(m_options.Server, time: m_options.ServerTime),
            EventFilesBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            EventCdnBaseAddress = m_options.Server == null ? null : m_options.Server.TrimEnd('/') + "/",
            HttpHandler = m_options.Http,
            DataFolder = DataFolder,
            Credentials = TestAssemblySetup.TemporaryCredentials,
            Sounds = sounds,
            CreateSyncManager = m_options.SyncManager ?? (static () => new Orrowin.save.storage.sqlite.QoSyncManagerSQLite()),
            // The driver answers the data-policy dialogs itself, through the player's input (or leaves them to the test).
            DataPolicy = Orrowin.services.datapolicy.DataPolicyAnswers.Player,
        };
        Runs++;
        OpenDebugGateIfAsked();
        m_options.BeforeBoot?.Invoke(this);
        GameBoot.Install(Host, BootOptions);
        if (m_options.SignInBackend is { } backend)
        {
            Orrowin.accounts.SignInBackends.Create = _ => backend();
        }
        m_options.AfterHooks?.Invoke(this);
        Orrowin.debug.GameDebugHelper.skipInitialEvent = m_options.SkipInitialEvent;
        if (m_options.ConsentChoice is { } choice)
        {
            // One browser for every run of this driver: a choice a test made stays across restarts.
            Consent ??= new ConsentPageBrowser(m_options.Http ?? throw new InvalidOperationException("the consent page is read through the options' Http"), choice);
            ConsentPageBrowser browser = Consent;
            Orrowin.platform.OAuthSignIn.Browser = () => browser;
        }
    }

    private void OnLog(EngineLogLevel level, string text)
    {
        lock (Log)
        {
            Log.Add((level, text));
        }
    }

    // ---- frames -------------------------------------------------------------------------------------

    /// <summary>The application module of the current run (the device, the network state).</summary>
    public Application App { get; private set; } = null!;

    /// <summary>The network state the device reports, every run (reachable unless a test cuts it).</summary>
    public NetworkReachability Network { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    private bool m_dataPolicyAnswered;
    private bool m_answering;

    /// <summary>
    /// Presses the notice's and the consent's buttons as the options say while the data-policy service boots; once it
    /// announced its boot, the run never looks again.
    /// </summary>
    private void AnswerDataPolicy()
    {
        if (m_dataPolicyAnswered || m_answering || m_options.DataPolicy == DataPolicyAnswer.Ask)
        {
            return;
        }
        if (QoApp.DataPolicyBootComplete)
        {
            m_dataPolicyAnswered = true;
            return;
        }
        // Only while the service's canvas is up: most frames cost one look-up.
        if (!ServiceLocator.Instance.HasService<Orrowin.services.datapolicy.IGDPRClientService>()
            || ServiceLocator.Instance.GetService<Orrowin.services.datapolicy.IGDPRClientService>() is not Orrowin.services.datapolicy.GDPRClientService { Controller: { } controller }
            || !controller.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        string consent = m_options.DataPolicy == DataPolicyAnswer.Decline ? "Consent_DenyButton" : "Consent_AcceptButton";
        string? button = ActiveWidget("Notice_AcceptButton") ? "Notice_AcceptButton" : ActiveWidget(consent) ? consent : null;
        if (button == null)
        {
            return;
        }
        m_answering = true;
        try
        {
            Click(button);
        }
        finally
        {
            m_answering = false;
        }
    }

    private bool ActiveWidget(string name)
    {
        foreach (UiWidget w in Host.FindAll<UiWidget>())
        {
            if (w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    private double m_deviceClockBack;

    /// <summary>The player sets the device's clock back by these seconds (it stays so, also over restarts); frame time runs on.</summary>
    public void SetDeviceClockBack(double seconds) => m_deviceClockBack += seconds;

    public void Frame(double dt = k_frame)
    {
        using Scope inGame = Enter();
        Clock.Advance(dt);
        Host.Step();
        AnswerDataPolicy();
        if (!m_tutorialSwitchApplied && G.IsLoaded)
        {
            m_tutorialSwitchApplied = true;
            G.TutorialOn = m_options.Tutorials;
        }
    }

    private bool m_tutorialSwitchApplied;

    public void Frames(int n)
    {
        using Scope inGame = Enter();
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Game seconds in frames of 1/60 s, or of the length given (a slow machine's, up to the engine's longest frame).
    /// The clock waits while the save worker writes (up to <see cref="k_saveWaitSeconds"/> of real time in all): on a
    /// loaded machine quick headless frames would otherwise run the game's clock past a write a real second would
    /// have seen done, and the store would count it as timed out.
    /// </summary>
    public void Seconds(double seconds, double frame = k_frame)
    {
        using Scope inGame = Enter();
        var waitedOnDisk = new System.Diagnostics.Stopwatch();
        for (int i = (int)Math.Ceiling(seconds / frame - 1e-9); i > 0; i--)
        {
            Frame(frame);
            WaitForTheWrite(waitedOnDisk);
        }
    }

    /// <summary>Waits for the save worker's write under way, while the real time waited stays under <see cref="k_saveWaitSeconds"/>; whether it waited.</summary>
    private bool WaitForTheWrite(System.Diagnostics.Stopwatch waited)
    {
        if (QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite sqlite)
        {
            return false;
        }
        bool any = false;
        waited.Start();
        while (sqlite.IsWriting && waited.Elapsed.TotalSeconds < k_saveWaitSeconds)
        {
            any = true;
            Thread.Sleep(1);
        }
        waited.Stop();
        return any;
    }

    /// <summary>
    /// Steps frames until the condition holds; fails with the state and the last log lines otherwise. A frame that
    /// ends with the save worker still writing, or on a loading screen, does not count against the limit (up to
    /// <see cref="k_saveWaitSeconds"/> of real time in all): a purchase's confirmation or a new player's first rows
    /// wait for the disk, a start or a scene change for its workers, and on a loaded machine one write can outlast
    /// many quick headless frames.
    /// </summary>
    public void Until(Func<bool> done, string what = "the condition", int limit = k_defaultFrameLimit)
    {
        using Scope inGame = Enter();
        var waitedOnDisk = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < limit && !done() && !Host.QuitRequested; i++)
        {
            Frame();
            // A loading screen waits for work on other threads (the store, the data-load steps' workers, the content
            // packs), which a loaded machine runs slower than these frames: its frames do not count either.
            bool waiting = QoSyncManager.instance is Orrowin.save.storage.sqlite.QoSyncManagerSQLite { IsWriting: true }
                || State is GameStateID.GameLoad or GameStateID.LoadingLevel or GameStateID.LoadingWorldMap or GameStateID.LoadingFriendCamp;
            if (waiting && waitedOnDisk.Elapsed.TotalSeconds < k_saveWaitSeconds)
            {
                waitedOnDisk.Start();
                Thread.Sleep(1);
                i--;
            }
            else
            {
                waitedOnDisk.Stop();
            }
        }
        Assert.True(done(), "waited " + limit + " frames for " + what + "; state " + State + ", quit " + Host.QuitRequested + "\n" + LastLog(20));
    }

    /// <summary>Like <see cref="Until"/> for work that finishes on other threads (web replies): real time passes too.</summary>
    public void UntilWithThreads(Func<bool> done, string what = "the condition", double seconds = 60)
    {
        using Scope inGame = Enter();
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < end)
        {
            // A game that is quitting steps no more frames, but what its workers were handed still lands.
            if (!Host.QuitRequested)
            {
                Frame();
            }
            Thread.Sleep(1);
        }
        Assert.True(done(), "waited " + seconds + " s for " + what + "; state " + State + (Host.QuitRequested ? " (quitting)" : "") + "\n" + LastLog(20));
    }

    public string LastLog(int lines) =>
        string.Join("\n", Log.TakeLast(lines).Select(l => l.Level + " " + l.Text).Concat(HostErrors.TakeLast(5).Select(e => "host: " + e)));

    // ---- scenes -------------------------------------------------------------------------------------

    /// <summary>The login screen up with its "Play" button, the services started (with <see cref="GameDriverOptions.AutoPlay"/> off).</summary>
    public InitializeServices UntilLoginScreen()
    {
        using Scope inGame = Enter();
        Until(() => Host.FindFirst<InitializeServices>() is { ServicesReady: true, LoginPanelShowing: true }, "the login screen");
        return Host.FindFirst<InitializeServices>()!;
    }

    public void UntilWorldMap() => Until(() => State == GameStateID.WorldMap, "the world map");

    public void UntilInLevel() => Until(() => State == GameStateID.InLevel && Board.Exists, "a level with its board");

    /// <summary>From wherever the game is, into the camp, waiting for its board.</summary>
    public void ToCamp() => ToLevel(Globals.k_homeLevelID);

    /// <summary>
    /// Into a level by id, waiting for its board, as a player goes: out of the level being played by its
    /// world-map button, then on the map a tap on the level's marker (brought into view by the jump window)
    /// and "Play" in its panel, which charges the level's energy. A level whose marker is not open to the
    /// player yet is entered as the desktop's "--scene" enters it (<see cref="EnterLevelFromWorldMap.Enter"/>).
    /// </summary>
    public void ToLevel(string levelId)
    {
        using Scope inGame = Enter();
        ToWorldMap();
        Until(() => Orrowin.levels.worldmap.WorldMapManager.Instance != null, "the world map's manager");
        Board? before = Board.Instance;
        if (!TryEnterFromTheMap(levelId))
        {
            EnterLevelFromWorldMap.Enter(levelId);
        }
        Until(() => State == GameStateID.InLevel && Board.Exists && Board.Instance != before, "level " + levelId);
    }

    /// <summary>The player's way into an open level on the map; false when its marker is not open to the player.</summary>
    public bool TryEnterFromTheMap(string levelId)
    {
        Orrowin.levels.worldmap.WorldMapManager map = Orrowin.levels.worldmap.WorldMapManager.Instance!;
        Orrowin.levels.worldmap.WorldMapLocation? location = map.GetLocationForLevelID(levelId);
        if (location == null || location.IsDestroyed || !location.SceneObject.ActiveInHierarchy || !location.Unlocked || location.IsSecret
            || Orrowin.ui.Component_WUI_IsModal.s_numShowing > 0)
        {
            return false;
        }
        if (levelId == Globals.k_homeLevelID && map.Hud?.CampButton is { } camp && map.IsCampOpen)
        {
            Click(camp.SceneObject.Name);
        }
        else
        {
            Click("JumpButton");
            UiButton jump = Host.FindAll<UiButton>().First(b => b.SceneObject.Name == "JumpLevelBtn" && b.SceneObject.ActiveInHierarchy && b.Text == location.GetLevelName());
            Tap(jump.ScreenRect.Center);
            Until(() => CameraManager.Instance is { } c && c.IsIdle(), "the map's camera to settle", 600);
            Tap(Camera.WorldToScreen(location.Transform.Position));
        }
        Orrowin.levels.Component_WUI_LevelInfoPanel? panel = map.LevelInfoPanelScript;
        Until(() => panel != null && panel.IsShowingFor(levelId) && panel.PlayButton is { } b && b.SceneObject.ActiveInHierarchy, "the panel of " + levelId);
        Tap(panel!.PlayButton!.ScreenRect.Center);
        return true;
    }

    /// <summary>
    /// To the world map as a player goes: from a level by its world-map button (the level and the player's
    /// data are saved on the way), confirming the question when the player asked for one.
    /// </summary>
    public void ToWorldMap()
    {
        using Scope inGame = Enter();
        Until(() => Game != null && G.IsLoaded && State is GameStateID.WorldMap or GameStateID.InLevel, "the game to finish loading");
        if (State == GameStateID.WorldMap)
        {
            return;
        }
        Until(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current?.Obj_NormalLevel_ExitButton is { SceneObject.ActiveInHierarchy: true, Interactable: true },
            "the world-map button");
        // A player waits for a dialog that is closing to be gone before pressing a button under it.
        Until(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition == null && Orrowin.ui.Component_WUI_IsModal.s_numShowing == 0,
            "no dialog over the level (" + Orrowin.foundation.presentation.PopupManager.CurrentDefinition?.PrefabName + ": "
            + (Orrowin.foundation.presentation.PopupManager.CurrentDefinition as Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition)?.BodyText + ")");
        Click("HUD_WorldMapButton");
        if (State == GameStateID.InLevel && Host.FindAll<Orrowin.ui.Component_WUI_ModalDialog2ButtonPlain>()
                .FirstOrDefault(d => d.SceneObject.ActiveInHierarchy && d.m_redButton is { SceneObject.ActiveInHierarchy: true }) is { } question)
        {
            // The question "leave for the world map?": the red button leaves.
            Tap(question.m_redButton!.ScreenRect.Center);
        }
        UntilWorldMap();
    }

    // ---- input --------------------------------------------------------------------------------------

    /// <summary>The screen point a little above the object's foot, where its drawing is.</summary>
    public Vector2 ScreenOf(DrawnObject obj) => Read(() => Camera.WorldToScreen(new Vector3(obj.Position2D + new Vector2(0f, 0.3f), 0f)));

    /// <summary>The screen point of the middle of a board cell.</summary>
    public Vector2 ScreenOfCell(int x, int y) => Read(() => Camera.WorldToScreen(new Vector3(Board.MapGridToWorld(x + 0.5f, y + 0.5f), 0f)));

    /// <summary>Presses at a point, moves there in small steps over frames, holds a few frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12, int hold = 3)
    {
        using Scope inGame = Enter();
        DragAndHold(from, to, steps, hold);
        Input.Release();
        Frame();
    }

    /// <summary>Presses at a point and moves there in small steps over frames, then holds a few frames without letting go.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int steps = 12, int hold = 3)
    {
        using Scope inGame = Enter();
        Input.Press(from.X, from.Y);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            Input.Move(p.X, p.Y);
            Frame();
        }
        Frames(hold);
    }

    /// <summary>Drags a board object to the middle of a cell and waits until it has settled.</summary>
    public void DragTo(DrawnObject obj, int x, int y)
    {
        using Scope inGame = Enter();
        Drag(ScreenOf(obj), ScreenOfCell(x, y));
        Until(() => MasterObjectMover.Instance.ActiveObject == null, "the mover to let go");
    }

    /// <summary>A press and release a few frames apart at one point.</summary>
    public void Tap(Vector2 at, int holdFrames = 2)
    {
        using Scope inGame = Enter();
        Input.Press(at.X, at.Y);
        Frames(holdFrames);
        Input.Release();
        Frame();
    }

    /// <summary>Clicks a visible, interactive widget by its scene object's name (the login screen's "Play", a dialog button).</summary>
    public void Click(string widgetObjectName)
    {
        using Scope inGame = Enter();
        UiWidget widget = Host.FindAll<UiWidget>().FirstOrDefault(w => w.SceneObject.Name == widgetObjectName && w.SceneObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException("no active widget named " + widgetObjectName);
        Tap(widget.ScreenRect.Center);
    }

    /// <summary>One notch of the mouse wheel (positive: away from the player) over a frame.</summary>
    public void Wheel(float notches)
    {
        using Scope inGame = Enter();
        Input.Scroll(notches);
        Frame();
    }

    /// <summary>A key pressed and released within one frame (Escape is the back key).</summary>
    public void Key(Orrowin.Engine.Input.KeyCode key)
    {
        using Scope inGame = Enter();
        Input.Tap(key);
        Frame();
    }

    /// <summary>The application loses (true) or gets back (false) the focus, as the window reports it; a frame follows.</summary>
    public void Pause(bool paused)
    {
        using Scope inGame = Enter();
        Host.SetPaused(paused);
        Frame();
    }

    // ---- quit and restart ---------------------------------------------------------------------------

    /// <summary>Quits as the player does (the shutdown tasks run), then tears the run down like a process end.</summary>
    public void Quit()
    {
        if (!m_running)
        {
            return;
        }
        m_running = false;
        using (Enter())
        {
            Host.Quit();
            Host.Dispose();
            EngineLog.WrittenInGame -= OnLog;
        }
    }

    /// <summary>Quits if running, lets time pass as if the game were closed, and boots again on the same data folder.</summary>
    public void Restart(double closedSeconds = 0)
    {
        Quit();
        if (closedSeconds > 0)
        {
            Clock.Advance(closedSeconds);
        }
        Boot();
    }

    /// <summary>
    /// Ends the run as a kill does: the data folder keeps exactly what is on disk at this moment (whatever the
    /// shutdown would write is thrown away), and the game boots again on it.
    /// </summary>
    public void KillAndRestart(double closedSeconds = 0)
    {
        // A kill stops every thread at once; files copied while a worker job is still writing would be a
        // snapshot no kill leaves. What the game handed its workers lands first, the game playing on meanwhile.
        UntilWithThreads(() => Read(() => !Orrowin.save.storage.QoSaveLoad.AsyncSaveRunning
            && Orrowin.save.storage.QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite { IsWriting: true }
            && Orrowin.Engine.Prefs.PreferencesStore.WaitForPendingWritesIn(DataFolder, TimeSpan.Zero)),
            "the save workers' writes before the kill");
        string snapshot = DataFolder + "-killed";
        CopyFolder(DataFolder, snapshot);
        Quit();
        Directory.Delete(DataFolder, true);
        Directory.Move(snapshot, DataFolder);
        Restart(closedSeconds);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            try
            {
                using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using FileStream copy = File.Create(Path.Combine(to, Path.GetFileName(file)));
                source.CopyTo(copy);
            }
            catch (IOException)
            {
                // A file the run holds shut (its single-instance lock): a killed process leaves it free.
            }
        }
        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        Quit();
        m_disposed = true;
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A file still open on a slow file system: the temporary folder is left for the system to clear.
        }
    }
}
