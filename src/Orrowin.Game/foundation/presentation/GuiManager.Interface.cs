using System.Globalization;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;
using Orrowin.shell.input;

namespace Orrowin.foundation.presentation;

// The interface services that belong to no screen: the interface root and its camera, the game input
// switch, the in-level points counter, coordinate conversions and the developer message window.
public sealed partial class GuiManager
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public OrthoCamera? m_uiCamera;
        public bool s_currentlyTickingBonusPoints;
        public bool s_errorsEnabled = true;
        public SceneObject? s_uiRoot;
        public readonly Queue<DevMessage> MessageQueue = new();
        public bool DevelopmentBuild = k_developmentBuild;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Scale of the interface root relative to world units.</summary>
    public static readonly Vector3 k_WUI_UIRootScale = new(0.0013888889f, 0.0013888889f, 1f);

    public const string k_noUIRootText = "An instance of UIRoot is needed in the scene, but there is none.";
    public const string k_noUICameraText = "An instance of Camera under UIRoot is needed in the scene, but there is none.";

    /// <summary>The screen size used when the host has neither a widget kit nor a camera.</summary>
    public static readonly Vector2 k_fallbackScreenSize = new(1280f, 720f);

    // Cached scene references; a destroyed object (or one of another host) reads as none and is looked up again.
    private static SceneObject? s_uiRoot { get => F.s_uiRoot; set => F.s_uiRoot = value; }
    private static OrthoCamera? m_uiCamera { get => F.m_uiCamera; set => F.m_uiCamera = value; }

    // --- where the cameras, the input switch, the level's heads-up display and the sounds come from (the composition root installs them) ---

    /// <summary>The interface hooks of one game (a level's screens set the points label of their own game).</summary>
    private sealed class Hooks
    {
        public Func<OrthoCamera?>? MainCamera;
        public Func<OrthoCamera?>? UIVFXCamera;
        public Action<bool>? GameInputSwitch;
        public Func<Level?>? CurrentLevel;
        public Func<ITextLabel?>? PointsLabel;
        public Func<SceneObject?>? PointsFlyTarget;
        public Func<SceneObject?>? EggBankFlyTarget;
        public Action<Vector3>? PlayBonusPointsTick;
    }

    private static Hooks H => GameContext.Current.Get<Hooks>();

    /// <summary>The main game camera: the camera manager's, else the scene's main camera.</summary>
    public static Func<OrthoCamera?> MainCamera { get => Hook.Installed(H.MainCamera, "GuiManager.MainCamera"); set => H.MainCamera = value; }

    /// <summary>The camera of interface effects; the main camera while effects draw in the world.</summary>
    public static Func<OrthoCamera?> UIVFXCamera { get => Hook.Installed(H.UIVFXCamera, "GuiManager.UIVFXCamera"); set => H.UIVFXCamera = value; }

    /// <summary>The input manager's global switch of game touch input.</summary>
    public static Action<bool> GameInputSwitch { get => Hook.Installed(H.GameInputSwitch, "GuiManager.GameInputSwitch"); set => H.GameInputSwitch = value; }

    /// <summary>The level being played.</summary>
    public static Func<Level?> CurrentLevel { get => Hook.Installed(H.CurrentLevel, "GuiManager.CurrentLevel"); set => H.CurrentLevel = value; }

    /// <summary>The in-level heads-up points label, or none outside a level's interface.</summary>
    public static Func<ITextLabel?> PointsLabel { get => Hook.Installed(H.PointsLabel, "GuiManager.PointsLabel"); set => H.PointsLabel = value; }

    /// <summary>The heads-up object points fly to (where the bonus tick sound plays).</summary>
    public static Func<SceneObject?> PointsFlyTarget { get => Hook.Installed(H.PointsFlyTarget, "GuiManager.PointsFlyTarget"); set => H.PointsFlyTarget = value; }

    /// <summary>The egg bank's button jewelled eggs fly to; none while no screen shows one.</summary>
    public static Func<SceneObject?> EggBankFlyTarget { get => Hook.Installed(H.EggBankFlyTarget, "GuiManager.EggBankFlyTarget"); set => H.EggBankFlyTarget = value; }

    /// <summary>Plays the bonus points tick sound at a world position.</summary>
    public static Action<Vector3> PlayBonusPointsTick { get => Hook.Installed(H.PlayBonusPointsTick, "GuiManager.PlayBonusPointsTick"); set => H.PlayBonusPointsTick = value; }

    /// <summary>The camera manager's camera, else the scene's main camera.</summary>
    public static OrthoCamera? CameraOfTheScene() => CameraManager.Camera ?? OrthoCamera.Main;

    /// <summary>The bonus points tick sound of the audio manager, when there is one.</summary>
    public static void PlayBonusPointsTickSound(Vector3 at)
    {
        if (AudioManager.Exists && AudioManager.Instance is { } audio)
        {
            audio.PlayAt(audio.SFX_Points_MeterTickUp_Bonus, at);
        }
    }

    // --- interface root, camera, input ---

    /// <summary>The object of the widget kit's root canvas (a screen canvas first); none, logged, without one.</summary>
    public static SceneObject? UIRoot
    {
        get
        {
            SceneObject? root = FindUIRoot();
            if (root == null)
            {
                EngineLog.Error(k_noUIRootText);
            }
            return root;
        }
    }

    /// <summary>The first camera under the interface root; none, logged, without one.</summary>
    public static OrthoCamera? UICamera
    {
        get
        {
            SceneObject? root = UIRoot;
            if (root == null)
            {
                return null;
            }
            OrthoCamera? camera = FindUICamera(root);
            if (camera == null)
            {
                EngineLog.Error(k_noUICameraText);
            }
            return camera;
        }
    }

    /// <summary>The screen's dots per inch.</summary>
    public static float DPI => GameHost.HasCurrent && GameHost.Current.GetModule<InputModule>() is { } input ? input.Dpi : InputModule.k_defaultDpi;

    public static bool Aspect16x9 => GameLoader.UseAspect16x9(ScreenSize.X / Math.Max(1f, ScreenSize.Y));

    public static bool Aspect4x3 => !Aspect16x9;

    /// <summary>Switches touch input of the interface and of the game together.</summary>
    public static void SetGameInputEnabled(bool enabled)
    {
        if (GameHost.HasCurrent && GameHost.Current.GetModule<UiModule>() is { } ui)
        {
            ui.InputEnabled = enabled;
        }
        GameInputSwitch(enabled);
    }

    private static SceneObject? FindUIRoot()
    {
        if (s_uiRoot != null && !s_uiRoot.IsDestroyed && GameHost.HasCurrent && ReferenceEquals(s_uiRoot.Host, GameHost.Current))
        {
            return s_uiRoot;
        }
        s_uiRoot = null;
        m_uiCamera = null;
        if (!GameHost.HasCurrent)
        {
            return null;
        }
        UiCanvas? first = null;
        foreach (UiCanvas canvas in GameHost.Current.FindAll<UiCanvas>())
        {
            if (!canvas.IsActiveAndEnabled || canvas.SceneObject.GetComponent<DevMessageWindow>() != null)
            {
                continue;
            }
            if (canvas.Mode == UiCanvasMode.ScreenSpace)
            {
                first = canvas;
                break;
            }
            first ??= canvas;
        }
        s_uiRoot = first?.SceneObject;
        return s_uiRoot;
    }

    private static OrthoCamera? FindUICamera(SceneObject root)
    {
        if (m_uiCamera != null && !m_uiCamera.IsDestroyed && ReferenceEquals(m_uiCamera.Host, root.Host))
        {
            return m_uiCamera;
        }
        m_uiCamera = root.GetComponentInChildren<OrthoCamera>();
        return m_uiCamera;
    }

    /// <summary>The interface camera when the root has one, without a log line (the conversions fall back to the widget kit).</summary>
    private static OrthoCamera? QuietUICamera()
    {
        SceneObject? root = FindUIRoot();
        return root == null ? null : FindUICamera(root);
    }

    // --- number labels of the widget kit ---

    public static bool UpdateUINumberIncrementally(UiLabel label, ulong targetAmount, string nameOfLabelDebug) =>
        UpdateUINumberIncrementally(new UiLabelText(label), targetAmount, nameOfLabelDebug);

    public static bool UpdateUINumberIncrementally(UiLabel label, ulong targetAmount, string nameOfLabelDebug, bool decreaseStepsForNegativeDeltas) =>
        UpdateUINumberIncrementally(new UiLabelText(label), targetAmount, nameOfLabelDebug, decreaseStepsForNegativeDeltas);

    public static bool UpdateUINumberIncrementally(UiLabel label, ulong targetAmount, string nameOfLabelDebug, int numberOfSteps) =>
        UpdateUINumberIncrementally(new UiLabelText(label), targetAmount, nameOfLabelDebug, numberOfSteps);

    // --- per frame ---

    protected override void Update()
    {
        if (Orrowin.shell.Game.GameState == GameStateID.InLevel)
        {
            Update_InLevelUI();
        }
    }

    /// <summary>One step of the in-level points counter towards the level's points.</summary>
    public void Update_InLevelUI() => TickPointsCounter();

    internal static void TickPointsCounter()
    {
        bool ticked = false;
        Level? level = CurrentLevel();
        if (level != null && PointsLabel() is { } label)
        {
            ulong target = Orrowin.shell.Game.HomeShowTotalScore ? level.TotalPoints : (ulong)Math.Max(0, level.Points);
            ticked = UpdateUINumberIncrementally(label, target, "Points", k_numUINumberSteps);
        }
        if (!ticked)
        {
            s_currentlyTickingBonusPoints = false;
            return;
        }
        if (s_currentlyTickingBonusPoints)
        {
            PlayBonusPointsTick(GetWorldPositionOfGUI(PointsFlyTarget()));
        }
    }

    // --- coordinates (screen pixels are the widget kit's virtual pixels, y down) ---

    /// <summary>The screen's width and height in pixels.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            if (GameHost.HasCurrent && GameHost.Current.GetModule<UiModule>() is { } ui && ui.VirtualSize.X > 0f && ui.VirtualSize.Y > 0f)
            {
                return ui.VirtualSize;
            }
            return MainCamera()?.ViewportSize ?? k_fallbackScreenSize;
        }
    }

    public static Rect GetScreenSpaceRectByRatio(float ratioStartX, float ratioStartY, float ratioEndX, float ratioEndY)
    {
        Vector2 screen = ScreenSize;
        return new Rect(
            (int)(screen.X * ratioStartX), (int)(screen.Y * ratioStartY),
            (int)((ratioEndX - ratioStartX) * screen.X), (int)((ratioEndY - ratioStartY) * screen.Y));
    }

    /// <summary>The world rectangle under a screen rectangle given by ratios; its height is negative (world y grows upwards).</summary>
    public static Rect GetWorldSpaceRectOfScreenByRatio(float ratioStartX, float ratioStartY, float ratioEndX, float ratioEndY)
    {
        Rect pixels = GetScreenSpaceRectByRatio(ratioStartX, ratioStartY, ratioEndX, ratioEndY);
        OrthoCamera? camera = RequireMainCamera(nameof(GetWorldSpaceRectOfScreenByRatio));
        if (camera == null)
        {
            return default;
        }
        Vector3 p1 = camera.ScreenToWorld(new Vector2(pixels.X, pixels.Y));
        Vector3 p2 = camera.ScreenToWorld(new Vector2(pixels.XMax, pixels.YMax));
        return new Rect(p1.X, p1.Y, p2.X - p1.X, p2.Y - p1.Y);
    }

    /// <summary>A rectangle of the given size centred on the screen, never starting left of or above it.</summary>
    public static Rect GetScreenSpaceRectOfSize(int pixelWidth, int pixelHeight)
    {
        Vector2 screen = ScreenSize;
        int w = (int)screen.X, h = (int)screen.Y;
        return new Rect(Math.Max(0, (w - pixelWidth) / 2), Math.Max(0, (h - pixelHeight) / 2), pixelWidth, pixelHeight);
    }

    public static Vector3 GetScreenCenterInScreenSpace()
    {
        Vector2 screen = ScreenSize;
        return new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
    }

    public static Vector3 GetScreenCenterInWorldSpace()
    {
        Vector3 centre = GetScreenCenterInScreenSpace();
        return RequireMainCamera(nameof(GetScreenCenterInWorldSpace))?.ScreenToWorld(new Vector2(centre.X, centre.Y)) ?? Vector3.Zero;
    }

    /// <summary>The world point under an interface object, seen through the main camera.</summary>
    public static Vector3 GetWorldPositionOfGUI(SceneObject? guiObject) => WorldUnderGUI(guiObject, MainCamera(), nameof(GetWorldPositionOfGUI));

    /// <summary>The world point under an interface object, seen through the interface-effects camera.</summary>
    public static Vector3 GetUIParticleWorldSpacePositionOfGUI(SceneObject? guiObject) =>
        WorldUnderGUI(guiObject, UIVFXCamera(), nameof(GetUIParticleWorldSpacePositionOfGUI));

    /// <summary>Interface pixels in screen pixels: through the interface camera when there is one, else the
    /// widget kit's own pixels, which are screen pixels already.</summary>
    public static float GuiPixelsToScreenPixels(float guiPixels)
    {
        OrthoCamera? camera = QuietUICamera();
        return camera == null ? guiPixels : camera.WorldToScreen(new Vector3(guiPixels, 0f, 0f)).X * k_WUI_UIRootScale.X;
    }

    /// <summary>Anchors a backdrop over a target widget with 5 pixels to spare on every side.</summary>
    public static void StretchBackdropSpriteAcrossScreen(UiWidget backdrop, SceneObject transformToAnchorTo)
    {
        if (backdrop.SceneObject.Parent != transformToAnchorTo)
        {
            backdrop.SceneObject.SetParent(transformToAnchorTo, keepWorldPosition: false);
        }
        backdrop.SetStretch(-5f);
    }

    /// <summary>The screen point of an interface object: the centre of its widget as laid out last, else its
    /// projection through the interface camera, else its own position taken as a screen point.</summary>
    public static Vector2 ScreenPointOfGUI(SceneObject guiObject)
    {
        if (guiObject.GetComponent<UiWidget>() is { } widget)
        {
            return widget.ScreenRect.Center;
        }
        Vector3 at = guiObject.Transform.Position;
        OrthoCamera? camera = QuietUICamera();
        return camera != null ? camera.WorldToScreen(at) : new Vector2(at.X, at.Y);
    }

    private static Vector3 WorldUnderGUI(SceneObject? guiObject, OrthoCamera? camera, string operation)
    {
        if (guiObject == null || guiObject.IsDestroyed)
        {
            ErrorMessage(operation + " was given no interface object.");
            return Vector3.Zero;
        }
        if (camera == null)
        {
            ErrorMessage(operation + " needs a camera, but there is none.");
            return Vector3.Zero;
        }
        return camera.ScreenToWorld(ScreenPointOfGUI(guiObject));
    }

    private static OrthoCamera? RequireMainCamera(string operation)
    {
        OrthoCamera? camera = MainCamera();
        if (camera == null)
        {
            ErrorMessage(operation + " needs the main camera, but there is none.");
        }
        return camera;
    }

    // --- developer message window ---

    /// <summary>Shows the oldest developer message while there is one and errors are enabled.</summary>
    protected override void LateUpdate() => DevMessageWindow.Refresh(SceneObject);
}

/// <summary>A widget-kit label as the number tick-up sees it.</summary>
public sealed class UiLabelText : ITextLabel
{
    private readonly UiLabel m_label;

    public UiLabelText(UiLabel label) => m_label = label;

    public string Text
    {
        get => m_label.Text;
        set => m_label.Text = value;
    }
}

/// <summary>
/// The developer message window: over everything, an area at (100, 100) of 500 × 400 units drawn at twice
/// the size (smaller when the screen is too small for that) holding, top to bottom, "Okay" (drops the oldest
/// message), the oldest message's text and "Disable Errors" (hides the window for the rest of the run).
/// </summary>
public sealed class DevMessageWindow : Component
{
    public const string k_objectName = "DevMessageWindow";
    public const int k_sortOrder = 32000;
    public const float k_scale = 2f;
    public const float k_x = 100f, k_y = 100f, k_width = 500f, k_height = 400f;
    public const float k_buttonHeight = 40f;

    private UiPanel m_area = null!;
    private UiButton m_okay = null!;
    private UiLabel m_text = null!;
    private UiButton m_disable = null!;

    public UiButton OkayButton => m_okay;
    public UiButton DisableButton => m_disable;
    public UiLabel TextLabel => m_text;

    /// <summary>Whether the window should show now.</summary>
    public static bool ShouldShow => GuiManager.MessageQueue.Count > 0 && GuiManager.s_errorsEnabled;

    /// <summary>Brings the window under <paramref name="owner"/> in step with the queue: built on first need, then shown or hidden.</summary>
    public static DevMessageWindow? Refresh(SceneObject owner)
    {
        SceneObject? existing = owner.FindChild(k_objectName);
        DevMessageWindow? window = existing?.GetComponent<DevMessageWindow>();
        if (!ShouldShow)
        {
            existing?.SetActive(false);
            return window;
        }
        if (window == null)
        {
            var obj = new SceneObject(owner.Host, k_objectName, owner);
            window = obj.AddComponent<DevMessageWindow>();
            window.Build();
        }
        window.SceneObject.SetActive(true);
        window.Show();
        return window;
    }

    private void Build()
    {
        SceneObject.AddComponent(new UiCanvas { SortOrder = k_sortOrder });
        m_area = new SceneObject(Host, "Area", SceneObject).AddComponent(new UiPanel { Color = new Color(20, 20, 24, 240), CornerRadius = 6f });
        m_okay = new SceneObject(Host, "Okay", m_area.SceneObject).AddComponent(new UiButton { Text = "Okay" });
        m_text = new SceneObject(Host, "Message", m_area.SceneObject).AddComponent(new UiLabel
        {
            Wrap = true,
            HorizontalAlign = UiTextAlign.Start,
            VerticalAlign = UiTextAlign.Start,
            FontSize = 12f,
        });
        m_disable = new SceneObject(Host, "Disable Errors", m_area.SceneObject).AddComponent(new UiButton { Text = "Disable Errors", Color = new Color(170, 60, 50) });
        m_okay.Clicked += _ =>
        {
            if (GuiManager.MessageQueue.Count > 0)
            {
                GuiManager.MessageQueue.Dequeue();
            }
            Refresh(SceneObject.Parent!);
        };
        m_disable.Clicked += _ =>
        {
            GuiManager.s_errorsEnabled = false;
            Refresh(SceneObject.Parent!);
        };
    }

    private void Show()
    {
        Vector2 screen = GuiManager.ScreenSize;
        // Twice the size where it fits, so the text stays readable; never wider or taller than the screen.
        float s = Math.Min(k_scale, Math.Min(screen.X / (k_x * 2f + k_width), screen.Y / (k_y * 2f + k_height)));
        Place(m_area, k_x, k_y, k_width, k_height, s);
        Place(m_okay, 0f, 0f, k_width, k_buttonHeight, s);
        Place(m_text, 8f, k_buttonHeight + 8f, k_width - 16f, k_height - 2f * k_buttonHeight - 16f, s);
        Place(m_disable, 0f, k_height - k_buttonHeight, k_width, k_buttonHeight, s);
        m_okay.FontSize = m_disable.FontSize = 14f * s;
        m_text.FontSize = 12f * s;
        m_text.Text = GuiManager.MessageQueue.Peek().m_message;
    }

    /// <summary>Places a widget in whole pixels.</summary>
    private static void Place(UiWidget widget, float x, float y, float width, float height, float scale) =>
        widget.SetRect(MathF.Round(x * scale), MathF.Round(y * scale), MathF.Round(width * scale), MathF.Round(height * scale));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{k_objectName} ({GuiManager.MessageQueue.Count} waiting)");
}
