using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.liveops;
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

    public static readonly string[] s_loadingTexts = Enumerable.Range(0, k_hintCount).Select(i => "LoadText/Load_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static GameLoader? Instance { get; private set; }

    /// <summary>Whether the game services are up (the hint rotation waits for them).</summary>
    public static Func<bool> ServicesReady = static () => true;

    /// <summary>The localized text of a term; the term itself without a localization package.</summary>
    public static Func<string, string> Localize = static key => ScriptLocalization.Get(key);

    private readonly Orrowin.foundation.time.Timer m_loadingTextTimer = new(k_hintSeconds, false);
    private string m_loadingTextOverride = "";
    private bool m_loadTriggered;
    public bool loadToGame;

    public float BarValue { get; private set; }
    public string PercentLabel { get; private set; } = "0%";
    public string LoadingText { get; private set; } = "";

    /// <summary>Where the last decision sent the player: the level id, or empty for the world map.</summary>
    public string DecidedLevel { get; private set; } = "";

    protected override void Awake()
    {
        Instance = this;
        SetLoadProgressTo(0f);
    }

    protected override void Start() => SaveLoad.GameRecompiled_SAVE_DISABLED = false;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void SetLoadProgressTo(float progress)
    {
        BarValue = progress;
        PercentLabel = string.Format(CultureInfo.InvariantCulture, "{0:D}%", (int)(progress * 100f));
    }

    public void SetLoadProgressTo(float progress, string text)
    {
        BarValue = progress;
        PercentLabel = string.Format(CultureInfo.InvariantCulture, "{0:D}% {1}", (int)(progress * 100f), text);
    }

    public void SetSceneLoadProgress(float progress) => BarValue = progress;

    public void SetLoadingText(string text)
    {
        if (m_loadingTextOverride.Length == 0)
        {
            LoadingText = text;
        }
    }

    public void SetLoadingTextOverride(string text)
    {
        m_loadingTextOverride = text ?? "";
        LoadingText = m_loadingTextOverride;
    }

    public static bool UseAspect16x9(float aspect) => aspect >= k_aspectCutoffFor16x9;

    protected override void Update()
    {
        if (Game.Instance is { m_gameDataLoaded: true } game)
        {
            if (!loadToGame)
            {
                LoadLevelOrWorld(game);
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

    /// <summary>The place decision; runs at most once.</summary>
    public void LoadLevelOrWorld(Game game)
    {
        if (m_loadTriggered)
        {
            return;
        }
        m_loadTriggered = true;
        string id = game.GamePreviouslyExitedOnLevelID;
        if (id.Length > 0 && LevelDataManager.LevelData.TryGetValue(id, out LevelData? row))
        {
            if (row.IsEventLevel)
            {
                QoEventDefinition? ev = QoEventManager.CurrentDefinition;
                bool live = ev != null && ev.GetLevelId() == id && ev.GetID() == row.lastEventID && ev.GetEventState() == EventState.Live;
                if (!live)
                {
                    game.Request_LoadWorldMap();
                    return;
                }
            }
            if (Level.IsSaveFileMapVersionCurrent(id))
            {
                DecidedLevel = id;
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
        if (!Game.isLegacyWorld && !EventWorldMapMgr.MapEnabled(Game.worldMapName))
        {
            Game.worldMapName = Game.k_legacyWorldMapName;
        }
        game.Request_LoadWorldMap();
    }

    public static void ResetStaticFields()
    {
        Instance = null;
        ServicesReady = static () => true;
        Localize = static key => ScriptLocalization.Get(key);
    }
}
