namespace Orrowin.Desktop;

/// <summary>
/// The desktop build's own options: which scene to run (`--scene camp|level|worldmap|demo|board-debug|debugboard|assets`, `--autoplay` for the debug board, the camp by
/// default) and the servers (`--server URL`, or the setting ORROWIN_SERVER; none by default, so every
/// server call fails fast and the game carries on). Everything else goes to the window's options.
/// </summary>
public sealed class DesktopOptions
{
    public const string k_sceneCamp = "camp";
    public const string k_sceneLevel = "level";
    /// <summary>The world map, staying there even when a level was left in progress.</summary>
    public const string k_sceneWorldMap = "worldmap";
    public const string k_sceneDemo = "demo";
    public const string k_sceneBoardDebug = "board-debug";
    /// <summary>A small board of starter objects to drag and merge (with --autoplay it drags by itself).</summary>
    public const string k_sceneDebugBoard = "debugboard";
    /// <summary>The asset packs: service boot, start-up packs, delivered atlases, toasts, texts and a pack download.</summary>
    public const string k_sceneAssets = "assets";
    public const string k_serverSetting = "ORROWIN_SERVER";

    /// <summary>The small level the desktop build offers beside the camp.</summary>
    public const string k_smallLevelId = "Level_Isles_1";

    public string Scene { get; private set; } = k_sceneCamp;

    public bool Autoplay { get; private set; }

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

    /// <summary>Base address of the stand-in server, e.g. "http://127.0.0.1:5080/"; null = no servers.</summary>
    public string? Server { get; private set; }

    public string? EventServer => Server == null ? null : Server.TrimEnd('/') + "/product/";

    public string? PublisherServer => Server == null ? null : Server.TrimEnd('/') + "/";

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

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out List<string> rest, out string? error)
    {
        options = new DesktopOptions { Server = Environment.GetEnvironmentVariable(k_serverSetting) is { Length: > 0 } env ? env : null };
        rest = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Count:
                    string scene = args[++i];
                    if (scene is not (k_sceneCamp or k_sceneLevel or k_sceneWorldMap or k_sceneDemo or k_sceneBoardDebug or k_sceneDebugBoard or k_sceneAssets))
                    {
                        error = "--scene must be camp, level, worldmap, demo, board-debug, debugboard or assets, not \"" + scene + "\"";
                        return false;
                    }
                    options.Scene = scene;
                    options.SceneGiven = true;
                    break;
                case "--scene":
                    error = "--scene needs a value: camp, level, worldmap, demo, board-debug, debugboard or assets";
                    return false;
                case "--level" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options.m_levelId = args[++i];
                    options.Scene = k_sceneLevel;
                    options.SceneGiven = true;
                    break;
                case "--level":
                    error = "--level needs a level id";
                    return false;
                case "--open" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options.OpenSteps = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--open":
                    error = "--open needs the steps that open a screen, e.g. SettingsButton or level:Level_Start_1";
                    return false;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--keep-running":
                    options.KeepRunning = true;
                    break;
                case "--data" when i + 1 < args.Count && args[i + 1].Length > 0:
                    options.DataFolder = args[++i];
                    break;
                case "--data":
                    error = "--data needs a folder";
                    return false;
                case "--board-debug":
                    options.Scene = k_sceneBoardDebug;
                    break;
                case "--server" when i + 1 < args.Count:
                    string url = args[++i];
                    if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--server needs an http or https address, not \"" + url + "\"";
                        return false;
                    }
                    options.Server = url;
                    break;
                case "--server":
                    error = "--server needs an address";
                    return false;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return true;
    }
}
