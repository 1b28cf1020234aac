using System.Numerics;

namespace Orrowin.Engine.Ui;

public enum UiCanvasMode
{
    /// <summary>Laid out in virtual pixels over the whole screen, drawn above the world.</summary>
    ScreenSpace,
    /// <summary>Placed in the world at the object's position and projected through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a widget tree. Widgets live on child objects; canvases draw in ascending
/// <see cref="SortOrder"/> (later on top), and the top-most widget under the pointer wins the press.
/// </summary>
public sealed class UiCanvas : Component
{
    public UiCanvasMode Mode { get; set; } = UiCanvasMode.ScreenSpace;

    public int SortOrder { get; set; }

    /// <summary>
    /// Screen-space canvases only: the screen size the canvas was laid out for. When set, canvas units are
    /// scaled so that this size fits the screen (the smaller of the two ratios) and the canvas still covers the
    /// whole screen; none: one canvas unit per virtual pixel.
    /// </summary>
    public System.Numerics.Vector2? ReferenceResolution { get; set; }

    /// <summary>
    /// World-space canvases only: the canvas size in canvas units, centred on the object, and how many
    /// canvas units make one world unit.
    /// </summary>
    public Vector2 WorldSize { get; set; } = new(100f, 100f);

    public float UnitsPerWorldUnit { get; set; } = 100f;

    /// <summary>Opacity of the whole canvas.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The canvas rectangle in screen pixels this frame.</summary>
    public Rect ScreenRect { get; internal set; }

    internal long Serial { get; private set; }

    protected override void OnEnable()
    {
        UiModule? ui = Host.GetModule<UiModule>();
        if (ui == null)
        {
            Host.ReportError($"UiCanvas on '{Name}' needs a UiModule on the host; it will not be drawn.");
            return;
        }
        Serial = ui.Register(this);
    }

    protected override void OnDisable() => Host.GetModule<UiModule>()?.Unregister(this);
}
