using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.widgets;

// Small components that adapt interface objects to the screen's shape: phones (16:9 or wider) and the tablet
// layout used for anything narrower. Each decides the layout once, when its object wakes or starts.

/// <summary>Per-icon corrections read by the object icon: a factor on the fitted scale and the lift off the slot's bottom (phone and tablet).</summary>
public sealed class WUIIconFix : Component
{
    public float FixScale = 1f;
    public float FixBottomDistance = 20f;
    public float FixBottomDistancePad;
}

/// <summary>
/// Sets the widget on its object, once each time it is enabled, to a centred rectangle that covers the screen in
/// interface units: the screen's size over the interface root's manual height (its reference height).
/// </summary>
public sealed class ApplyScreenSize : Component
{
    public const int k_defaultManualHeight = 1440;
    public const string k_noRootText = "UIRootNotFound. Applying default presumed content height";

    public int _uiRootManualHeight;

    protected override void OnEnable()
    {
        _uiRootManualHeight = ManualHeight();
        StartRoutine(Apply());
    }

    /// <summary>The interface root's content height: its reference height, else the screen's (one unit a pixel).</summary>
    private static int ManualHeight()
    {
        if (ui.UIPanelManager.Instance?.SceneObject.GetComponent<UiCanvas>() is not { } root)
        {
            foundation.logging.EngineLog.Error(k_noRootText);
            return k_defaultManualHeight;
        }
        return (int)MathF.Round(root.ReferenceResolution?.Y ?? GuiManager.ScreenSize.Y);
    }

    private System.Collections.IEnumerator Apply()
    {
        if (SceneObject.GetComponent<UiWidget>() is { } widget)
        {
            Vector2 half = HalfSize(GuiManager.ScreenSize, _uiRootManualHeight, widget.Canvas?.ReferenceResolution);
            widget.AnchorMin = widget.AnchorMax = widget.Pivot = new Vector2(0.5f, 0.5f);
            widget.Position = Vector2.Zero;
            widget.Size = 2f * half;
        }
        yield return Orrowin.Engine.Routines.Wait.Seconds(1f);
    }

    /// <summary>
    /// Half the screen in interface units. A root that fits its reference height to the screen has
    /// height / screen height units a pixel; a root whose reference width binds first (a screen narrower than
    /// the reference) has more, and the rectangle grows with it so that it still covers the screen.
    /// </summary>
    public static Vector2 HalfSize(Vector2 screen, int manualHeight, Vector2? reference)
    {
        float unitsPerPixel = manualHeight / Math.Max(1f, screen.Y);
        if (reference is { X: > 0f, Y: > 0f } r)
        {
            unitsPerPixel = Math.Max(unitsPerPixel, r.X / Math.Max(1f, screen.X));
        }
        return new Vector2(MathF.Ceiling(screen.X * unitsPerPixel * 0.5f), MathF.Ceiling(screen.Y * unitsPerPixel * 0.5f));
    }
}

/// <summary>Anchors the widget on its object to the interface root it sits on: all four edges on the root's, no offsets.</summary>
public sealed class FitUIRoot : Component
{
    protected override void Awake()
    {
        // Widgets lay out in their parent's rectangle: the fitter belongs on a direct child of the root.
        if (SceneObject.GetComponent<UiWidget>() is { } widget && SceneObject.GetComponentInParent<UiCanvas>() != null)
        {
            widget.SetStretch();
        }
    }
}

/// <summary>
/// In the tablet layout the listed widgets keep their shape from their height: the width-over-height of a widget's
/// first laid-out rectangle is kept, its width following its height from then on (a widget stretched sideways
/// keeps its anchors). Phones leave them alone.
/// </summary>
public sealed class UIAdapter : Component
{
    public UiWidget[] widgets = [];
    private float[] m_aspects = [];

    protected override void Awake()
    {
        if (!GuiManager.Aspect4x3)
        {
            Enabled = false;
            return;
        }
        m_aspects = new float[widgets.Length];
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < widgets.Length && i < m_aspects.Length; i++)
        {
            UiWidget w = widgets[i];
            Rect laid = w.ScreenRect;
            if (w.AnchorMin.X != w.AnchorMax.X || laid.Height <= 0f)
            {
                continue;
            }
            if (m_aspects[i] <= 0f)
            {
                m_aspects[i] = laid.Width / laid.Height;
                continue;
            }
            float scale = w.Scale > 0f ? w.Scale : 1f;
            w.Size = new Vector2(laid.Height / scale * m_aspects[i], w.Size.Y);
        }
    }
}

/// <summary>
/// The tablet swap of an object: in the tablet layout it is scaled by <see cref="scaleWithoutZ"/>, and when both
/// of its sprites are set the pad sprite shows there and the mobile one on phones.
/// </summary>
public sealed class TabletSupport : Component
{
    public float scaleWithoutZ = 0.8f;
    public UiWidget? mobileSprite;
    public UiWidget? padSprite;
    public bool dynamicSprite;

    protected override void Awake()
    {
        if (mobileSprite != null && padSprite != null)
        {
            dynamicSprite = true;
            mobileSprite.SceneObject.SetActive(false);
            padSprite.SceneObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        bool tablet = GuiManager.Aspect4x3;
        if (tablet)
        {
            Transform.LocalScale = new Vector2(scaleWithoutZ, scaleWithoutZ);
        }
        if (dynamicSprite)
        {
            padSprite!.SceneObject.SetActive(tablet);
            mobileSprite!.SceneObject.SetActive(!tablet);
        }
    }
}

/// <summary>
/// Gives the widget on its object one rectangle on phones and another in the tablet layout; an object
/// without a widget (a world object) is scaled by <see cref="scaleWithoutZ"/> in the tablet layout instead.
/// With only one of the two layouts set only the scale changes.
/// </summary>
public sealed class WUITabletSupport : Component
{
    /// <summary>One layout of the widget: its anchors, pivot, position and size.</summary>
    public sealed class SerializeUISprite
    {
        public Vector2 anchorMin;
        public Vector2 anchorMax;
        public Vector2 pivot;
        public Vector2 position;
        public int width;
        public int height;

        /// <summary>The layout the widget has now.</summary>
        public static SerializeUISprite Of(UiWidget widget) => new()
        {
            anchorMin = widget.AnchorMin,
            anchorMax = widget.AnchorMax,
            pivot = widget.Pivot,
            position = widget.Position,
            width = (int)MathF.Round(widget.Size.X),
            height = (int)MathF.Round(widget.Size.Y),
        };

        public void ApplyTo(UiWidget widget)
        {
            widget.AnchorMin = anchorMin;
            widget.AnchorMax = anchorMax;
            widget.Pivot = pivot;
            widget.Position = position;
            widget.Size = new Vector2(width, height);
        }
    }

    public float scaleWithoutZ = 0.8f;
    public SerializeUISprite? phone;
    public SerializeUISprite? tablet;
    public bool _isTablet;

    protected override void Awake() => ApplyScale();

    protected override void Start()
    {
        _isTablet = GuiManager.Aspect4x3;
        ApplyScale();
        if (phone == null || tablet == null || SceneObject.GetComponent<UiWidget>() is not { } widget)
        {
            return;
        }
        (_isTablet ? tablet : phone).ApplyTo(widget);
    }

    private void ApplyScale()
    {
        // Widgets take their size from their layout record; only world objects are scaled.
        if (GuiManager.Aspect4x3 && SceneObject.GetComponent<UiWidget>() == null)
        {
            Transform.LocalScale = new Vector2(scaleWithoutZ, scaleWithoutZ);
        }
    }

    /// <summary>Adds the component with the widget's present rectangle as the phone layout and <paramref name="tablet"/> as the tablet one.</summary>
    public static WUITabletSupport AddTo(UiWidget widget, SerializeUISprite tablet) =>
        widget.SceneObject.AddComponent(new WUITabletSupport { phone = SerializeUISprite.Of(widget), tablet = tablet });
}

/// <summary>
/// Keeps the panel on its object inside the screen's safe area horizontally (a display notch): its left and
/// right edges move in by the insets while the notch setting is on, and back to the full root when it is
/// off. It follows the setting through <see cref="ToastMgr.DimensionsChanged"/>. Vertical insets are not applied.
/// </summary>
public sealed class NotchSupport : Component
{
    /// <summary>A safe area that differs from the screen by this or less is no notch.</summary>
    public const float k_tolerancePixels = 1f;

    public UiWidget? _panel;
    public float _scale = 1f;
    public bool isListener;
    private ToastMgr? m_listenedTo;

    protected override void Start()
    {
        _panel = SceneObject.GetComponent<UiWidget>();
        if (_panel == null)
        {
            return;
        }
        Vector2 screen = GuiManager.ScreenSize;
        Rect safe = SafeArea(screen);
        if (Math.Abs(safe.Width - screen.X) > k_tolerancePixels || Math.Abs(safe.Height - screen.Y) > k_tolerancePixels)
        {
            UpdateView();
        }
        if (!isListener && !ToastMgr.Destroyed() && ToastMgr.Instance is { } toasts)
        {
            toasts.DimensionsChanged += UpdateView;
            m_listenedTo = toasts;
            isListener = true;
        }
    }

    public void UpdateView()
    {
        if (_panel == null)
        {
            return;
        }
        if (ToastMgr.Destroyed() || ToastMgr.Instance is not { notched: true })
        {
            Reset();
            return;
        }
        Vector2 screen = GuiManager.ScreenSize;
        Rect safe = SafeArea(screen);
        // Interface units per screen pixel: the virtual screen is what the widget kit lays out in.
        _scale = 1f;
        float left = (int)(safe.X * _scale);
        float right = (int)((screen.X - (safe.X + safe.Width)) * _scale);
        _panel.AnchorMin = Vector2.Zero;
        _panel.AnchorMax = Vector2.One;
        _panel.Pivot = Vector2.Zero;
        _panel.Position = new Vector2(left, 0f);
        _panel.Size = new Vector2(-left - right, 0f);
    }

    private void Reset() => _panel?.SetStretch();

    protected override void OnDestroy()
    {
        if (isListener && m_listenedTo != null && !ToastMgr.Destroyed())
        {
            m_listenedTo.DimensionsChanged -= UpdateView;
        }
        isListener = false;
        m_listenedTo = null;
    }

    /// <summary>The part of the screen clear of notches and rounded corners, in virtual pixels; none: the whole screen (a desktop window has no notch).</summary>
    public Func<Vector2, Rect>? safeAreaOf;

    private Rect SafeArea(Vector2 screen) => safeAreaOf?.Invoke(screen) ?? new Rect(0f, 0f, screen.X, screen.Y);
}
