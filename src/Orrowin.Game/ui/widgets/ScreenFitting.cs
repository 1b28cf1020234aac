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
