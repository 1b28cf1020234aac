using Orrowin.Engine.Raylib;

namespace Orrowin.Desktop;

/// <summary>
/// The desktop build's own options: which board to enter (`--scene camp|level|worldmap`; without it the game goes
/// where a player's start goes) and the servers (`--server URL`, or the setting ORROWIN_SERVER; none by default, so every
/// server call fails fast and the game carries on). Everything else goes to the window's options.
/// </summary>
public sealed class DesktopOptions
{
    public const string k_sceneCamp = "camp";
    public const string k_sceneLevel = "level";
    /// <summary>The world map, staying there even when a level was left in progress.</summary>
    public const string k_sceneWorldMap = "worldmap";
    public const string k_serverSetting = "ORROWIN_SERVER";
    public const string k_traceStartOption = "--trace-start";

    /// <summary>The small level the desktop build offers beside the camp.</summary>
    public const string k_smallLevelId = "Level_Isles_1";

    public string Scene { get; private set; } = k_sceneCamp;

    /// <summary>"--open STEP,STEP": what the game does by itself to open a screen for a screenshot (see <see cref="ScreenshotSteps"/>).</summary>
    public IReadOnlyList<string> OpenSteps { get; private set; } = [];

    /// <summary>"--data DIR": the per-user data folder of this run (saves, preferences, crash log) in place of the platform's.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>"--headless": the game's start-up without a window, to the first frame of the board (see <see cref="HeadlessRun"/>).</summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// "--keep-running" with "--headless": the run goes on after the board's first frame, about 60 frames a
    /// second, until it is asked to quit (a quit signal) or reaches "--frames"; it stands in for a player's session.
    /// </summary>
    public bool KeepRunning { get; private set; }

    /// <summary>"--skip-initial-event": the debug switch that passes over the novice event, so the event server's event is fetched at once.</summary>
    public bool SkipInitialEvent { get; private set; }

    /// <summary>Base address of the stand-in server, e.g. "http://127.0.0.1:5080/"; null = no servers.</summary>
    public string? Server { get; private set; }

    public string? EventServer => Server == null ? null : Server.TrimEnd('/') + "/product/";

    /// <summary>The second event server: the stand-in serves it under "aws/product/".</summary>
    public string? EventServer2 => Server == null ? null : Server.TrimEnd('/') + "/aws/product/";

    public string? PublisherServer => Server == null ? null : Server.TrimEnd('/') + "/";

    /// <summary>The event file server and the delivery network of event pictures: the stand-in serves both at its root.</summary>
    public string? PictureServer => PublisherServer;

    /// <summary>The save server, the tool server and the cloud documents: all at the stand-in's root.</summary>
    public string? SaveServer => PublisherServer;

    /// <summary>Whether "--scene" named the board: the game then enters it rather than resuming the board left last.</summary>
    public bool SceneGiven { get; private set; }

    /// <summary>
    /// The board the game enters through the world map's debug entry: the camp or the small level when
    /// "--scene" named one; none otherwise, and the game goes where a player's start goes (the world map, or
    /// the level left last).
    /// </summary>
    public string? LevelId => !SceneGiven || Scene == k_sceneWorldMap ? null : Scene == k_sceneLevel ? m_levelId ?? k_smallLevelId : "Level_Home";

    /// <summary>"--level ID": the level the level scene enters in place of the small one.</summary>
    private string? m_levelId;

    /// <summary>The board a windowless run waits for: the named one, else the camp.</summary>
    public string HeadlessLevelId => LevelId ?? "Level_Home";

    /// <summary>
    /// Whether "--frames N" was given: such a run plays past the login screen by itself (no one clicks "Play");
    /// a screenshot alone waits there, as a player's start does.
    /// </summary>
    public bool FrameLimitGiven { get; private set; }

    /// <summary>
    /// "--consent accept|decline|ask": how a run of a fixed number of frames (or a windowless one) answers the terms
    /// notice and the advertising consent at the first start; accept by default, ask leaves them to the player.
    /// </summary>
    public string ConsentAnswer { get; private set; } = k_consentAccept;

    public const string k_consentAccept = "accept";
    public const string k_consentDecline = "decline";
    public const string k_consentAsk = "ask";

    /// <summary>Who answers the data-policy dialogs: the run itself when no one clicks through it (a run of N frames, a windowless one), else the player.</summary>
    public Orrowin.services.datapolicy.DataPolicyAnswers DataPolicyAnswers(bool headless) =>
        ConsentAnswer == k_consentAsk || !(headless || FrameLimitGiven) ? Orrowin.services.datapolicy.DataPolicyAnswers.Player
        : ConsentAnswer == k_consentDecline ? Orrowin.services.datapolicy.DataPolicyAnswers.Decline
        : Orrowin.services.datapolicy.DataPolicyAnswers.Accept;

    /// <summary>
    /// The game's start-up for this command line, windowed or not: the servers it names, the device's data folder,
    /// the sounds, the level to enter and who answers the data-policy dialogs.
    /// </summary>
    public Orrowin.shell.GameBootOptions BootOptions(Orrowin.Engine.Resources.SoundIndex? sounds, string? level, bool autoPlay, bool headless) => new()
    {
        EventServerBaseAddress = EventServer,
        EventServer2BaseAddress = EventServer2,
        GlobalDefine = Orrowin.shell.GlobalDefine.Desktop(),
        PublisherBaseAddress = PublisherServer,
        SaveServerBaseAddress = SaveServer,
        ToolServerBaseAddress = SaveServer,
        CloudDocsBaseAddress = SaveServer,
        ServerAddresses = PublisherServer == null ? null : Orrowin.shell.GameBootOptions.SignInAddresses(PublisherServer, notices: true, time: true),
        EventFilesBaseAddress = PictureServer,
        EventCdnBaseAddress = PictureServer,
        EnterLevelFromWorldMap = level,
        ResumeLeftLevel = !SceneGiven,
        Sounds = sounds,
        DataFolder = DataFolder is { Length: > 0 } given ? Path.GetFullPath(given) : Orrowin.Engine.Platform.DeviceInfo.DefaultDataFolder(),
        AutoPlay = autoPlay,
        DataPolicy = DataPolicyAnswers(headless),
    };

    /// <summary>"--help": print the usage and exit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>"--version": print the version and exit.</summary>
    public bool ShowVersion { get; private set; }

    private const string k_scenes = "camp, level or worldmap";

    /// <summary>The program's own rows of the command line, each writing into <paramref name="o"/>.</summary>
    public static IReadOnlyList<CommandLineOption> OptionRows(DesktopOptions o) =>
    [
        new("--scene", "NAME", "Enter a board through the world map's debug entry: camp, level (the small level), worldmap (stay on the map "
            + "even with a level left in progress). Without it the game goes where a player's start goes.", v =>
        {
            if (v is not (k_sceneCamp or k_sceneLevel or k_sceneWorldMap))
            {
                return "--scene must be " + k_scenes + ", not \"" + v + "\"";
            }
            o.Scene = v;
            o.SceneGiven = true;
            return null;
        }),
        new("--level", "ID", "Enter the level ID in place of the small level, e.g. Level_Isles_Caves.", v =>
        {
            if (v.Length == 0)
            {
                return "--level needs a level id";
            }
            o.m_levelId = v;
            o.Scene = k_sceneLevel;
            o.SceneGiven = true;
            return null;
        }),
        new("--open", "STEP,STEP", "Open a screen by itself once the board or the world map is up, for screenshots: a widget to click "
            + "(SettingsButton, HUD_BuildButton, OptionsButton), level:ID (that level's panel), dialog:TEMPLATE (that dialog, e.g. ModalEventEntry), "
            + "book (the dragon book), xmas (the Christmas map), quest-ship and quest (Zore's ship in view, and its dialog opened), "
            + "event:NAME:countdown|live (a shipped event made current), over:upsell|double|spun (an over event's up-sell or double-items dialog, "
            + "before or after a spin), win (the level won), buy:PACK (the purchase of a store pack: the store sheet, or its refusal), "
            + "eggs:N (N unopened eggs in the egg bank, when the settings switch it on), eggs:open (the open bank's eggs opened, and a decision "
            + "egg's choice shown), bundle:ID (a fixed offer bundle's dialog in the camp, e.g. TimedBundleChest_1), starterchest (the new camp's starter gold chest opened), gems (the gem store), "
            + "boughtgems (the bought-gems dialog), dailypass, dailypass-button and dailypass-confirm (the daily gems of a granted pass, its "
            + "button on a later date, the pass's confirmation), alarm (the first alarm-clock offer), premium-land (the first premium land's "
            + "offer), rate (the rating dialog), debugpanel[:CATEGORY|:pin:MEMBER] (the debug options panel of debug mode), plinth (the daily chest plinth in view), fog:GROUP[:X:Y] (that fog area's goal brought to the point X, Y of the screen), shout (a dragon's shout with a merge's points made over it), scroll:N (the list "
            + "shown last scrolled down N units), map-widgets (the map's level-loot button and gem shortcut), dupe and dupe-offer (a new "
            + "flower in its glass case, and the case's offer), giftpack (a gift pack with its countdown meter), option:MEMBER (a debug panel button pressed, in debug mode), select:TEMPLATE (that object "
            + "selected, as the info bar shows it), infobar:short|third|chooser (the info bar's short or third bar, or its chooser), "
            + "discover:TEMPLATE (that object made in view: a first one is a discovery), cloud:found|incompatible|choice (the cloud-save "
            + "dialogs over a sample cloud game), cloud:connected|syncing (the cloud-save settings connected, or with a sync running), "
            + "debug:MEMBER (in debug mode, that option of the debug panel pressed, the panel open), "
            + "or on the login screen login:dialog (the login dialog), login:debug (the debug sign-in options), login:debugscreen (the debug "
            + "screen), login:screen, login:upload (the upload panel), login:support (the support panel) and login:memory (the memory option).", v =>
        {
            if (v.Length == 0)
            {
                return "--open needs the steps that open a screen, e.g. SettingsButton or level:Level_Start_1";
            }
            o.OpenSteps = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return null;
        }),
        new("--headless", null, "Run the whole start-up without a window up to the board's first frame, print how long it took and quit.", _ =>
        {
            o.Headless = true;
            return null;
        }),
        new("--skip-initial-event", null, "Debug: pass over the novice event, so the event server's live event comes at once (a Debug build's switch).", _ =>
        {
            // A player's build has no debug switches: there the option is refused rather than quietly taken.
            if (!Orrowin.platform.CompanionConfig.IsDebugBuild)
            {
                return "--skip-initial-event is a debug switch; this Release build has none";
            }
            o.SkipInitialEvent = true;
            return null;
        }),
        new(k_traceStartOption, null, "Write the start-up's timeline (each phase with its time since the process started) at the first board frame; "
            + "the setting " + Orrowin.Engine.Platform.StartTrace.k_setting + "=1 does the same.", _ => null),
        new("--keep-running", null, "With --headless, go on after the first board frame until a quit signal or --frames.", _ =>
        {
            o.KeepRunning = true;
            return null;
        }),
        new("--data", "DIR", "Keep preferences, saves and logs in DIR in place of the player's data folder.", v =>
        {
            if (v.Length == 0)
            {
                return "--data needs a folder";
            }
            o.DataFolder = v;
            return null;
        }),
        new("--server", "URL", "Talk to the server at URL (http or https; the setting " + k_serverSetting + " does the same). "
            + "By default the game talks to nobody.", v =>
        {
            if (!Uri.TryCreate(v, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                return "--server needs an http or https address, not \"" + v + "\"";
            }
            o.Server = v;
            return null;
        }),
        new("--consent", "ANSWER", "How a run with --frames (or --headless) answers the terms notice and the ad consent: "
            + "accept (the default), decline, or ask (the dialogs wait for the player).", v =>
        {
            if (v is not (k_consentAccept or k_consentDecline or k_consentAsk))
            {
                return "--consent must be accept, decline or ask, not \"" + v + "\"";
            }
            o.ConsentAnswer = v;
            return null;
        }),
        new("--version", null, "Print the game's version and exit.", _ =>
        {
            o.ShowVersion = true;
            return null;
        }),
        new("--help", null, "Print this help and exit.", _ =>
        {
            o.ShowHelp = true;
            return null;
        }) { Aliases = ["-h", "-?"] },
    ];

    /// <summary>The whole command line: the program's rows, then the window's.</summary>
    public static List<CommandLineOption> Table(DesktopOptions desktop, RaylibAppOptions window) =>
        [.. OptionRows(desktop), .. RaylibAppOptions.OptionRows(window)];

    public const string k_summary = "Orrowin, an isometric merge-puzzle game. Without options it opens the game's window and starts "
        + "where a player's start goes.";

    /// <summary>The usage text, made from the same table the command line is read with.</summary>
    public static string Usage() => CommandLineTable.Usage("Orrowin", k_summary, Table(new DesktopOptions(), new RaylibAppOptions()));

    /// <summary>Reads the command line; false with the message when an option is unknown or its value is refused.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out RaylibAppOptions window, out string? error)
    {
        options = new DesktopOptions { Server = Environment.GetEnvironmentVariable(k_serverSetting) is { Length: > 0 } env ? env : null };
        window = new RaylibAppOptions();
        error = CommandLineTable.Parse(Table(options, window), args);
        options.FrameLimitGiven = window.Frames != null;
        window.Complete();
        return error == null;
    }
}
