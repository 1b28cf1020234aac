using System.Collections.Immutable;
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>
/// The loading screen of the game-loader scene: the bar and percentage, a random hint every 3.2 seconds
/// while the data loads, and once loaded the decision where the player goes (the level left last when
/// its save still fits, else the world map).
/// </summary>
public sealed class GameLoader : Component
{
    public const float k_hintSeconds = 3.2f;
    public const int k_hintCount = 24;
    public const float k_aspectCutoffFor16x9 = 1.6777778f;
    public const int k_canvasSortOrder = 5;
    public const float k_barWidth = 560f;
    public const float k_barHeight = 26f;

    /// <summary>The analytics load events of the place decision, sent as step 12 of the start.</summary>
    public const string k_loadIntoLevel = "load_into_level";
    public const string k_loadIntoWorld = "load_into_world";
    public const int k_placeDecidedLoadStep = 12;

    public static readonly Color k_backgroundColor = new(22, 30, 46);
    public static readonly Color k_barBackColor = new(10, 14, 24, 220);
    public static readonly Color k_barFillColor = new(246, 196, 82);
    public static readonly Color k_textColor = new(236, 240, 250);

    public static readonly ImmutableArray<string> s_loadingTexts = Enumerable.Range(0, k_hintCount).Select(i => "LoadText/Load_" + i.ToString(CultureInfo.InvariantCulture)).ToImmutableArray();

    /// <summary>The loading screen of one booted game.</summary>
    private sealed class State
    {
        public GameLoader? Instance;
    }

    private static State S => GameContext.Current.Get<State>();

    public static GameLoader? Instance => S.Instance;

    /// <summary>This screen's own game (its host's context), taken when it wakes.</summary>
    private State? m_hub;

    /// <summary>Whether the game services are up (the hint rotation waits for them).</summary>
    public static Func<bool> ServicesReady { get => s_servicesReadyHook.Value; set => s_servicesReadyHook.Value = value; }
    private static readonly Hook<Func<bool>> s_servicesReadyHook = new("GameLoader.ServicesReady");

    /// <summary>The localized text of a term; the term itself without a localization package.</summary>
    public static Func<string, string> Localize { get => s_localizeHook.Value; set => s_localizeHook.Value = value; }
    private static readonly Hook<Func<string, string>> s_localizeHook = new("GameLoader.Localize");

    private readonly Orrowin.foundation.time.Timer m_loadingTextTimer = new(k_hintSeconds, false);
    private string m_loadingTextOverride = "";
    private bool m_loadTriggered;
    public bool loadToGame;

    public float BarValue { get; private set; }
    public string PercentLabel { get; private set; } = "0%";
    public string LoadingText { get; private set; } = "";

    /// <summary>Where the last decision sent the player: the level id, or empty for the world map.</summary>
    public string DecidedLevel { get; private set; } = "";

    /// <summary>The start-up log panel (user id, build, latest line) in the screen's corner.</summary>
    public StartupLogPanel? StartupLog { get; private set; }

    private UiImage? m_loadProgressBar;
    private UiLabel? m_label_loadProgress;
    private UiLabel? m_loadingText;
    private UiLabel? m_debugLoadText;

    /// <summary>The debug label's text: "Loading: " and the descriptor of what loads.</summary>
    public string DebugLoadText => m_debugLoadText?.Text ?? "";

    protected override void Awake()
    {
        m_hub = GameContext.OfHost(Host).Get<State>();
        m_hub.Instance = this;
        BuildScreen();
        SetLoadProgressTo(0f);
    }

    /// <summary>The splash: a title, the bar with its percentage under it, the hint line and the start-up log panel.</summary>
    private void BuildScreen()
    {
        var root = new SceneObject(Host, "LoaderScreen", SceneObject);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        var back = new SceneObject(Host, "Splash", root);
        back.AddComponent(new UiPanel { Color = k_backgroundColor }).SetStretch();
        var title = new SceneObject(Host, "Title", back).AddComponent(new UiLabel { Text = "Orrowin", FontSize = 72f, Color = new Color(255, 226, 150), Effect = UiLabelEffect.Outline, EffectColor = new Color(60, 30, 10, 200) });
        title.SetCentered(800f, 100f, 0f, -120f);
        var container = new SceneObject(Host, "ProgressBarContainer", back);
        container.AddComponent(new UiPanel { Color = k_barBackColor, CornerRadius = 8f, RaycastTarget = false }).SetCentered(k_barWidth + 8f, k_barHeight + 8f, 0f, 60f);
        m_loadProgressBar = new SceneObject(Host, "ProgressBar", container).AddComponent(new UiImage { Color = k_barFillColor, FillMethod = UiFillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false });
        m_loadProgressBar.SetCentered(k_barWidth, k_barHeight);
        m_label_loadProgress = new SceneObject(Host, "LoadProgress", back).AddComponent(new UiLabel { FontSize = 22f, Color = k_textColor, Effect = UiLabelEffect.Shadow });
        m_label_loadProgress.SetCentered(k_barWidth, 30f, 0f, 100f);
        m_loadingText = new SceneObject(Host, "LoadingText", back).AddComponent(new UiLabel { FontSize = 22f, Color = k_textColor, Wrap = true, Effect = UiLabelEffect.Shadow });
        m_loadingText.SetCentered(900f, 60f, 0f, 160f);
        m_debugLoadText = new SceneObject(Host, "DebugLoadText", back).AddComponent(new UiLabel { FontSize = 14f, Color = k_textColor, HorizontalAlign = UiTextAlign.Start });
        m_debugLoadText.SetCentered(900f, 20f, 0f, 210f);
        m_debugLoadText.SceneObject.SetActive(false);
        StartupLog = StartupLogPanel.Create(Host, back);
    }

    /// <summary>Writes "Loading: " and the descriptor on the debug label (switched off on this screen).</summary>
    public void TryShowDebugLoadText(string descriptor)
    {
        if (m_debugLoadText != null)
        {
            m_debugLoadText.Text = "Loading: " + descriptor;
        }
    }

    protected override void Start() => SaveLoad.GameRecompiled_SAVE_DISABLED = false;

    protected override void OnDestroy()
    {
        if (m_hub is { } hub && hub.Instance == this)
        {
            hub.Instance = null;
        }
    }

    public void SetLoadProgressTo(float progress)
    {
        SetSceneLoadProgress(progress);
        ShowPercent(string.Format(CultureInfo.InvariantCulture, "{0:D}%", (int)(progress * 100f)));
    }

    public void SetLoadProgressTo(float progress, string text)
    {
        SetSceneLoadProgress(progress);
        ShowPercent(string.Format(CultureInfo.InvariantCulture, "{0:D}% {1}", (int)(progress * 100f), text));
    }

    public void SetSceneLoadProgress(float progress)
    {
        BarValue = progress;
        if (m_loadProgressBar != null)
        {
            m_loadProgressBar.FillAmount = progress;
        }
    }

    private void ShowPercent(string text)
    {
        PercentLabel = text;
        if (m_label_loadProgress != null)
        {
            m_label_loadProgress.Text = text;
        }
    }

    public void SetLoadingText(string text)
    {
        if (m_loadingTextOverride.Length == 0)
        {
            ShowHint(text);
        }
    }

    public void SetLoadingTextOverride(string text)
    {
        m_loadingTextOverride = text ?? "";
        ShowHint(m_loadingTextOverride);
    }

    private void ShowHint(string text)
    {
        LoadingText = text ?? "";
        if (m_loadingText != null)
        {
            m_loadingText.Text = LoadingText;
        }
    }

    public static bool UseAspect16x9(float aspect) => aspect >= k_aspectCutoffFor16x9;

    public static bool UseAspect4x3(float aspect) => !UseAspect16x9(aspect);

    protected override void Update()
    {
        if (Game.Instance is { m_gameDataLoaded: true } game)
        {
            if (!loadToGame && (WaitingForEventMapWindows() || WaitingForEventOfResumedLevel(game)))
            {
                return;
            }
            if (!loadToGame)
            {
                LoadLevelOrWorld(game);
                // From here on the publisher's server orders are long-polled (once per run).
                Orrowin.services.server.Cmd.Ins?.EnterGame();
                loadToGame = true;
            }
            return;
        }
        if (!ServicesReady())
        {
            return;
        }
        m_loadingTextTimer.Update(Host.Time.UnscaledDeltaTime);
        if (m_loadingTextTimer.Done)
        {
            SetLoadingText(Localize(s_loadingTexts[Globals.RandomInt(0, k_hintCount - 1)]));
            m_loadingTextTimer.Reset();
        }
    }

    /// <summary>The longest the place decision waits for the event maps' windows when the player left on an event map.</summary>
    public const float k_eventMapWindowsWaitSeconds = 12f;

    private float m_eventMapWindowsWaited;

    /// <summary>
    /// A player who left on an event map is not sent to the standard map only because the windows' answer is
    /// still on its way: the decision waits for it, a while at most.
    /// </summary>
    private bool WaitingForEventMapWindows()
    {
        if (Game.isLegacyWorld || !EventWorldMapMgr.AwaitingAnswer)
        {
            return false;
        }
        m_eventMapWindowsWaited += Host.Time.UnscaledDeltaTime;
        return m_eventMapWindowsWaited < k_eventMapWindowsWaitSeconds;
    }

    /// <summary>
    /// A player who left in an event level goes back into it only while its event is live, and the event is known
    /// once its fetch has ended (with every server down, on the cached copy read back). The decision waits for
    /// that fetch itself, however slow the machine: a fetch ends by a reply or its requests' timeouts. Counted in
    /// frames, not seconds, a fetch that never reports (the novice event's trigger still waiting) holds the start
    /// no longer than <see cref="k_eventFetchWaitFrames"/>, however far the clock runs meanwhile.
    /// </summary>
    private bool WaitingForEventOfResumedLevel(Game game)
    {
        if (m_eventFetchWaitedFrames >= k_eventFetchWaitFrames)
        {
            return false;
        }
        if (!GlobalDefine.Current.enabled || !GameBoot.Options.ResumeLeftLevel || QoEventManager.CurrentDefinition != null)
        {
            return false;
        }
        string entered = QoSaveLoad.EnteredLevelId();
        string id = entered.Length > 0 ? entered : game.GamePreviouslyExitedOnLevelID;
        if (id.Length == 0 || !LevelDataManager.LevelData.TryGetValue(id, out LevelData? row) || !row.IsEventLevel)
        {
            return false;
        }
        if (!QoEventManager.ShouldTryLoadEvent() && !QoEventManager.IsEventLoadInProgress())
        {
            return false;
        }
        m_eventFetchWaitedFrames++;
        return true;
    }

    /// <summary>The most frames the place decision waits for the event fetch of the level to resume.</summary>
    public const int k_eventFetchWaitFrames = 3600;

    private int m_eventFetchWaitedFrames;

    /// <summary>The place decision; runs at most once.</summary>
    public void LoadLevelOrWorld(Game game)
    {
        if (m_loadTriggered)
        {
            return;
        }
        m_loadTriggered = true;
        // An entry whose level never saved comes first: its energy is paid, so the level is entered again.
        string entered = GameBoot.Options.ResumeLeftLevel ? QoSaveLoad.EnteredLevelId() : "";
        string id = entered.Length > 0 ? entered : GameBoot.Options.ResumeLeftLevel ? game.GamePreviouslyExitedOnLevelID : "";
        if (id.Length > 0 && LevelDataManager.LevelData.TryGetValue(id, out LevelData? row))
        {
            if (row.IsEventLevel)
            {
                QoEventDefinition? ev = QoEventManager.CurrentDefinition;
                bool live = ev != null && ev.GetLevelId() == id && ev.GetID() == row.lastEventID && ev.GetEventState() == EventState.Live;
                if (!live)
                {
                    SendLoadEvent(k_loadIntoWorld);
                    game.Request_LoadWorldMap();
                    return;
                }
            }
            if (id == entered && !Level.LevelSaveFileExists(id))
            {
                DecidedLevel = id;
                SendLoadEvent(k_loadIntoLevel);
                game.LoadLevel(id);
                return;
            }
            if (row.IsChallenge && Level.SavedChallengeTimeIsUp(id))
            {
                // A challenge saved with no time left was lost; it starts afresh from the world map.
                Level.DeleteSaveFileAndBackup(id);
                game.GamePreviouslyExitedOnLevelID = "";
                SendLoadEvent(k_loadIntoWorld);
                game.Request_LoadWorldMap();
                return;
            }
            // A level left won, reset or with its rewards taken does not resume: the world map comes instead.
            if (Level.IsSaveFileMapVersionCurrent(id) && !Level.SaveIsFinished(id))
            {
                DecidedLevel = id;
                SendLoadEvent(k_loadIntoLevel);
                game.LoadLevel(id);
                return;
            }
            if (row.IsAHomeArea)
            {
                GuiManager.ErrorMessage("Either the home area was not present, or it was an outdated version. Either way, we will not delete the save file or backup if either exist.");
            }
            else
            {
                Level.DeleteSaveFileAndBackup(id);
            }
            game.GamePreviouslyExitedOnLevelID = "";
        }
        SendLoadEvent(k_loadIntoWorld);
        if (!Game.isLegacyWorld && !EventWorldMapMgr.MapEnabled(Game.worldMapName))
        {
            Game.worldMapName = Game.k_legacyWorldMapName;
        }
        game.Request_LoadWorldMap();
    }

    private static void SendLoadEvent(string type) => Orrowin.services.analytics.QoAnalyticsHelper.SendLoadEvent(type, k_placeDecidedLoadStep);
}
