using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.ui;

namespace Orrowin.levels.hud;

public enum CinematicsTimingID
{
    Before = 0,
    After = 1,
}

/// <summary>One row of the cinematics sheet: where the camera goes and for how long, or the screen takeover to show.</summary>
public sealed class CinematicsData
{
    public string ID = "";
    public string screenTakeoverId = "";
    public CinematicsTimingID CinematicsTiming;
    public float ScreenPositionX, ScreenPositionY, Zoom;
    public string TargetName = "";
    public string LevelId = "";
    public float TransitionDuration = 1f;
    public float CinematicDuration;
    public string CustomAnimationId = "";
}

/// <summary>The rows of the cinematics sheet by id; rows without an id are skipped.</summary>
public static class CinematicsDefinitions
{
    /// <summary>The rows one game's data load read (each game has its own, in its context).</summary>
    private sealed class Table
    {
        public readonly UberDictionary<string, CinematicsData> Rows = new("Cinematics", "CinematicsDefinitions");
    }

    /// <summary>The game's rows by id.</summary>
    public static UberDictionary<string, CinematicsData> Rows => GameContext.Current.Get<Table>().Rows;

    public static void Load()
    {
        UberDictionary<string, CinematicsData> rows = Rows;
        rows.Clear();
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kCinematics))
        {
            string id = LevelData.Cell(row, "Cinematics ID").cellData;
            if (id.Length == 0)
            {
                continue;
            }
            if (rows.ContainsKey(id))
            {
                // A repeated id keeps its first row; the rows after it still load.
                GuiManager.ErrorMessage("填表错误: 重复的 Cinematics ID [" + id + "], 保留第一行 (sheet row " + row.SourceRow + ")");
                continue;
            }
            rows.Add(id, new CinematicsData
            {
                ID = id,
                screenTakeoverId = LevelData.Cell(row, "Screen Takeover ID").cellData,
                CinematicsTiming = LevelData.Cell(row, "Timing").Int32 == 1 ? CinematicsTimingID.After : CinematicsTimingID.Before,
                ScreenPositionX = LevelData.Cell(row, "ScreenPositionX").Float,
                ScreenPositionY = LevelData.Cell(row, "ScreenPositionY").Float,
                Zoom = LevelData.Cell(row, "Zoom").Float,
                TargetName = LevelData.Cell(row, "Target Name").cellData,
                LevelId = LevelData.Cell(row, "Level ID").cellData,
                TransitionDuration = LevelData.Cell(row, "Transition Duration").Float,
                CinematicDuration = LevelData.Cell(row, "Cinematic Duration").Float,
                CustomAnimationId = LevelData.Cell(row, "Custom Call").cellData,
            });
        }
    }

    public static CinematicsData? Get(string id) => Rows.TryGetValue(id, out CinematicsData? row) ? row : null;

    public static void ResetStatics() => Rows.Clear();
}

/// <summary>The display a cinematic plays over: the level's or the world map's.</summary>
public interface ICinematicHud
{
    /// <summary>Shows or hides the display (the cinematic's bars have their own canvas).</summary>
    void SetHudVisible(bool visible);

    /// <summary>The guide's fireworks of the return-to-life moment.</summary>
    void PlayRuzaFireworks();
}

/// <summary>
/// Short scripted camera moments of the level or the world map: black bars slide in, the heads-up display hides, pinch zoom is
/// off, the camera glides and zooms, an optional custom step runs, and after a while everything slides back
/// and the zoom returns. A screen takeover instead puts a full-screen template in front and waits for OK.
/// A cinematic never replaces a running one: a refused start changes nothing.
/// </summary>
public sealed class QoCinematicController : Component
{
    public const float k_barSeconds = 0.3f;
    public const float k_barHeight = 90f;
    public const float k_swoopSpeedPerSecond = 0.075f;
    public const string k_takeoverTemplate = "ScreenTakeover";

    public static readonly Vector2 kTopBarOnPosition = new(0f, 0f);
    public static readonly Vector2 kTopBarOffPosition = new(0f, -k_barHeight);
    public static readonly Vector2 kBottomBarOnPosition = new(0f, 0f);
    public static readonly Vector2 kBottomBarOffPosition = new(0f, k_barHeight);

    public UiPanel? TopBlackBar, BottomBlackBar;
    public SceneObject? ScreenTakeoverUI;
    public SceneObject? _screenTakeoverAnimation;
    public readonly List<SceneObject> CinematicTargets = new();

    public bool _isInCinematicMode;
    public Action? _onCinematicComplete;
    public float _currentZoom;

    private ICinematicHud? m_hud;
    private SceneObject? m_takeoverHolder;

    /// <summary>The custom steps run (for the log and tests).</summary>
    public readonly List<string> CustomSteps = new();

    public bool IsInCinematic => _isInCinematicMode;

    /// <summary>
    /// Where a level stands in this scene (the world map's locations); a row naming a level and no target glides
    /// there. None in a level, where a row's screen position is used.
    /// </summary>
    public Func<string, Vector3?>? LevelLocation;

    public static QoCinematicController Create(GameHost host, SceneObject hudRoot, InLevel_UIEventHandler hud) =>
        Create(host, hud, InLevel_UIEventHandler.k_canvasSortOrder + 1);

    /// <summary>The player over a display; its bars' canvas sorts at <paramref name="canvasSortOrder"/>, above the display's.</summary>
    public static QoCinematicController Create(GameHost host, ICinematicHud hud, int canvasSortOrder)
    {
        // Its own canvas above the display, so that hiding the display leaves the bars.
        var root = new SceneObject(host, "QoCinematicController");
        root.AddComponent(new UiCanvas { SortOrder = canvasSortOrder });
        var controller = root.AddComponent<QoCinematicController>();
        controller.m_hud = hud;
        controller.TopBlackBar = Bar(host, root, "TopBlackBar", 0f);
        controller.BottomBlackBar = Bar(host, root, "BottomBlackBar", 1f);
        controller.PlaceBars(0f);
        // Takeover templates go into a holder behind the overlay with its OK.
        controller.m_takeoverHolder = new SceneObject(host, "TakeoverHolder", root);
        controller.m_takeoverHolder.AddComponent<UiRect>().SetStretch();
        var takeover = new SceneObject(host, "ScreenTakeoverUI", root);
        takeover.AddComponent<UiRect>().SetStretch();
        UiButton ok = new SceneObject(host, "HUD_TakeoverOK", takeover).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_greenButtonColor,
            Text = ScriptLocalization.Get("Script/Button_Okay"),
            FontSize = 24f,
            CornerRadius = 12f,
        });
        ok.AnchorMin = ok.AnchorMax = ok.Pivot = new Vector2(0.5f, 1f);
        ok.Position = new Vector2(0f, -60f);
        ok.Size = new Vector2(200f, 60f);
        ok.Clicked += _ => controller.OnOKClicked();
        takeover.SetActive(false);
        controller.ScreenTakeoverUI = takeover;
        PrefabDB.RegisterResource(k_takeoverTemplate, BuildTakeover);
        return controller;
    }

    private static UiPanel Bar(GameHost host, SceneObject root, string name, float anchorY)
    {
        var bar = new SceneObject(host, name, root).AddComponent(new UiPanel { Color = new Color(0, 0, 0), RaycastTarget = false });
        bar.AnchorMin = new Vector2(0f, anchorY);
        bar.AnchorMax = new Vector2(1f, anchorY);
        bar.Pivot = new Vector2(0.5f, anchorY);
        bar.Size = new Vector2(0f, k_barHeight);
        return bar;
    }

    /// <summary>The full-screen takeover template: a darkened screen with its text (the OK button is the controller's).</summary>
    private static SceneObject BuildTakeover(GameHost host, SceneObject? parent)
    {
        var obj = new SceneObject(host, k_takeoverTemplate, parent);
        obj.AddComponent(new UiPanel { Color = new Color(10, 14, 30, 235), RaycastTarget = true }).SetStretch();
        var text = new SceneObject(host, "Text", obj).AddComponent(new UiLabel { FontSize = 30f, Color = Color.White, Wrap = true });
        text.SetCentered(800f, 300f);
        obj.AddComponent<QoScreenTakeoverAnimation>().m_text = text;
        return obj;
    }

    /// <summary>How far in the bars are, 0 (out) to 1 (in).</summary>
    public float BarsIn { get; private set; }

    private void PlaceBars(float t)
    {
        BarsIn = Math.Clamp(t, 0f, 1f);
        if (TopBlackBar != null)
        {
            TopBlackBar.Position = Vector2.Lerp(kTopBarOffPosition, kTopBarOnPosition, BarsIn);
        }
        if (BottomBlackBar != null)
        {
            BottomBlackBar.Position = Vector2.Lerp(kBottomBarOffPosition, kBottomBarOnPosition, BarsIn);
        }
    }

    private TweenModule? Tweens => Host.GetModule<TweenModule>();

    private static CameraManager? Cam => CameraManager.Instance;

    // ---- the table form ----

    /// <summary>Plays a row of the cinematics table; refused, with nothing changed, while another cinematic runs.</summary>
    public bool TryStartCinematic(CinematicsData row, Action? onCinematicComplete)
    {
        if (_isInCinematicMode || _screenTakeoverAnimation != null)
        {
            return false;
        }
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Showing Cinematic with id {0} and screentakeover: {1} ", row.ID, row.screenTakeoverId));
        if (row.screenTakeoverId.Length > 0)
        {
            return StartTakeover(row, onCinematicComplete);
        }
        Action? transitionComplete = row.CinematicDuration > 0f ? () => EndCinematic(row.CinematicDuration) : null;
        Vector3 point;
        if (row.TargetName.Length > 0)
        {
            if (FindTarget(row.TargetName) is not { } target)
            {
                EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cannot start cinematic to target: {0}, target not found", row.TargetName));
                return false;
            }
            point = target.Transform.Position;
        }
        else if (row.LevelId.Length > 0 && LevelLocation?.Invoke(row.LevelId) is { } location)
        {
            point = location;
        }
        else
        {
            point = new Vector3(row.ScreenPositionX, row.ScreenPositionY, 0f);
        }
        _onCinematicComplete = onCinematicComplete;
        ScreenTakeoverUI?.SetActive(false);
        InputManager.IsZoomDisabled = true;
        if (row.CustomAnimationId.Length > 0)
        {
            StartCustomAnimation(row.CustomAnimationId);
        }
        return TryStartCinematic(point, transitionComplete, true, row.TransitionDuration, row.Zoom);
    }

    private SceneObject? FindTarget(string name) => CinematicTargets.FirstOrDefault(t => !t.IsDestroyed && t.Name == name);

    private bool StartTakeover(CinematicsData row, Action? onCinematicComplete)
    {
        _onCinematicComplete = onCinematicComplete;
        ScreenTakeoverUI?.SetActive(false);
        InputManager.IsZoomDisabled = true;
        if (row.screenTakeoverId == "TutorialMerge")
        {
            Orrowin.services.analytics.QoAnalyticsHelper.SendFirstStepsEvent("Level_Start_1", "first_merge", 1);
        }
        ZoomToSize(row.Zoom, row.TransitionDuration);
        Prefab? template = (PrefabDB.HasResource(row.screenTakeoverId) ? PrefabDB.GetPrefab(row.screenTakeoverId) : null) ?? PrefabDB.GetPrefab(k_takeoverTemplate);
        _screenTakeoverAnimation = template?.Instantiate(m_takeoverHolder ?? SceneObject);
        if (_screenTakeoverAnimation?.GetComponent<QoScreenTakeoverAnimation>() is { } anim)
        {
            anim.Show(ScriptLocalization.Get("Cinematics/" + row.screenTakeoverId));
        }
        SceneObject.SetActive(true);
        ScreenTakeoverUI?.SetActive(true);
        m_hud?.SetHudVisible(false);
        return true;
    }

    // ---- the bar forms ----

    /// <summary>The bar cinematic towards a point: bars in, display hidden, zoom, and the camera's glide with its completion.</summary>
    public bool TryStartCinematic(Vector3 point, Action? onTransitionComplete, bool shouldMoveCamera, float transitionTime, float zoom)
    {
        if (_isInCinematicMode)
        {
            return false;
        }
        _isInCinematicMode = true;
        SceneObject.SetActive(true);
        m_hud?.SetHudVisible(false);
        TweenBars(0f, 1f, null);
        if (zoom > 0f && Cam != null)
        {
            ZoomToSize(zoom, transitionTime);
        }
        if (!shouldMoveCamera)
        {
            return true;
        }
        if (Cam is { } cam)
        {
            float time = Math.Max(transitionTime, 0.0001f);
            cam.SwoopTo(point.X, point.Y, onTransitionComplete, k_swoopSpeedPerSecond / time);
        }
        else
        {
            onTransitionComplete?.Invoke();
        }
        return true;
    }

    public bool TryStartCinematic(string targetName, Action? onTransitionComplete, bool shouldMoveCamera, float transitionTime, float zoom)
    {
        if (FindTarget(targetName) is not { } target)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cannot start cinematic to target: {0}, target not found", targetName));
            return false;
        }
        return TryStartCinematic(target.Transform.Position, onTransitionComplete, shouldMoveCamera, transitionTime, zoom);
    }

    public bool TryStartCinematic(SceneObject target, Action? onTransitionComplete, bool shouldMoveCamera, float transitionTime, float zoom)
    {
        if (_isInCinematicMode)
        {
            return false;
        }
        ScreenTakeoverUI?.SetActive(false);
        InputManager.IsZoomDisabled = true;
        return TryStartCinematic(target.Transform.Position, onTransitionComplete, shouldMoveCamera, transitionTime, zoom);
    }

    public bool TryStartCinematic(Action? onTransitionComplete) => TryStartCinematic(Vector3.One, onTransitionComplete, false, 1f, 0f);

    private void TweenBars(float from, float to, Action? done)
    {
        PlaceBars(from);
        if (Tweens is not { } tweens)
        {
            PlaceBars(to);
            done?.Invoke();
            return;
        }
        Orrowin.Engine.Tweens.Tween tween = tweens.To(PlaceBars, from, to, k_barSeconds, SceneObject).SetName("CinematicBars");
        if (done != null)
        {
            tween.OnComplete(done);
        }
    }

    /// <summary>After the delay the bars slide out; then the display and pinch zoom come back, the zoom returns, and the completion runs once.</summary>
    public void EndCinematic(float delay) => StartRoutine(EndAfter(delay));

    private System.Collections.IEnumerator EndAfter(float delay)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }
        TweenBars(BarsIn, 0f, () =>
        {
            _isInCinematicMode = false;
            m_hud?.SetHudVisible(true);
            InputManager.IsZoomDisabled = false;
            if (Game.InLevelOrHome)
            {
                ReturnToInitialZoom();
            }
            Action? complete = _onCinematicComplete;
            _onCinematicComplete = null;
            complete?.Invoke();
        });
    }

    // ---- zoom ----

    public void ZoomToSize(float zoom, float transitionTime)
    {
        if (Cam is not { } cam)
        {
            return;
        }
        _currentZoom = cam.Zoom;
        if (zoom >= 1f)
        {
            _ = cam.TweenZoomTo(zoom, transitionTime);
        }
    }

    public void ReturnToInitialZoom()
    {
        if (_currentZoom > 0f && Cam is { } cam)
        {
            _ = cam.TweenZoomTo(_currentZoom, 1f);
        }
    }

    // ---- the takeover's OK ----

    /// <summary>The takeover's OK: it goes, the display and zoom come back, and the stored completion runs once.</summary>
    public void OnOKClicked()
    {
        if (_screenTakeoverAnimation != null && !_screenTakeoverAnimation.IsDestroyed)
        {
            _screenTakeoverAnimation.Destroy();
        }
        _screenTakeoverAnimation = null;
        ScreenTakeoverUI?.SetActive(false);
        m_hud?.SetHudVisible(true);
        InputManager.IsZoomDisabled = false;
        ReturnToInitialZoom();
        Action? complete = _onCinematicComplete;
        _onCinematicComplete = null;
        complete?.Invoke();
    }

    // ---- custom steps ----

    public void StartCustomAnimation(string id)
    {
        CustomSteps.Add(id);
        switch (id)
        {
            case "ruza_return_to_life":
                m_hud?.PlayRuzaFireworks();
                break;
            case "vuzor_garden_animation":
                Orrowin.services.analytics.QoAnalyticsHelper.SendFirstStepsEvent("Level_Start_4", "meet_vadodads", 4);
                break;
            case "first_dragon_merge":
                StartRoutine(ShowFirstDragonPopup());
                break;
        }
    }

    public System.Collections.IEnumerator ShowFirstDragonPopup()
    {
        HudSound.Play("SFX_Celebrate_FirstDragon_AnimationAudio");
        yield return Wait.Seconds(1.5);
        EndCinematic(0f);
        (m_hud as InLevel_UIEventHandler)?.PlayFirstDragonAnimation();
        if (Game.Instance?.CurrentLevel?.Data is { HasStartCameraVars: true } data && Cam is { } cam)
        {
            cam.SwoopTo(data.StartCameraVars.X, data.StartCameraVars.Y);
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendFirstStepsEvent("Level_Home", "first_dragon", 9);
    }

    /// <summary>A rare merge celebrates with a short bar moment where the camera stands (no glide), over 1.5 s.</summary>
    public void CelebrateMerge(float zoom)
    {
        if (Cam is not { } cam)
        {
            return;
        }
        if (TryStartCinematic(cam.Position, null, false, 1f, zoom))
        {
            EndCinematic(1.5f);
        }
    }
}

/// <summary>The component a screen-takeover template carries: its text and the action its own confirm runs.</summary>
public sealed class QoScreenTakeoverAnimation : Component
{
    public UiLabel? m_text;
    public Action? _onTutorialConfirmed;

    public void Init(Action onTutorialConfirmed) => _onTutorialConfirmed = onTutorialConfirmed;

    public void Show(string text)
    {
        if (m_text != null)
        {
            m_text.Text = text;
        }
    }

    public void OnTutorialConfirmClicked()
    {
        _onTutorialConfirmed?.Invoke();
        SceneObject.Destroy();
    }
}
