using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.objects.components;

/// <summary>
/// The one in-world bar: a dark back and a fill from the left for a value from 0 to 1. It comes in two looks.
/// The small bar (<see cref="Attach"/>) is a child of whatever it measures, with its width in interface pixels
/// and an optional label under it. The object meter (<see cref="AttachOver"/>) stands under the board's
/// in-world interface root over a board object and follows it, with a header above, a time text under and an
/// optional speed-up button beside it; it takes itself away when its object goes.
/// </summary>
public sealed class Component_ProgressMeter : Component
{
    public const float k_worldUnitsPerPixel = 0.004f;
    public const float k_barHeight = 0.12f;
    public const string k_layer = "Labels";

    /// <summary>The width of an object meter in world units.</summary>
    public const float k_objectMeterWidth = 0.9f;

    /// <summary>How far an object meter stands over its object's root.</summary>
    public const float k_heightOverRoot = 1.15f;

    private static readonly Color s_fill = new(126, 222, 96);

    // How a look draws the bar: the fill's run is (width * innerShare - innerInset) and its height a share of
    // the bar's.
    private sealed record Look(Color Back, float FillHeightShare, float InnerShare, float InnerInset, int Order);

    private static readonly Look s_smallLook = new(new Color(34, 30, 40, 225), 0.65f, 1f, 0.03f, 10);
    private static readonly Look s_objectLook = new(new Color(30, 26, 40, 225), 0.7f, 0.94f, 0f, 1);

    private Look m_look = s_smallLook;
    private ShapeRenderer? m_back;
    private ShapeRenderer? m_fill;
    private TextRenderer? m_label;
    private TextRenderer? m_header;
    private TextRenderer? m_time;
    private float m_width;

    // An object meter follows its owner and goes with it; a small bar has none and rides on its parent.
    private bool m_overObject;
    private DrawnObject? m_owner;
    private SceneObject? m_reference;
    private float m_extraHeight;
    private bool m_destroyWithOwner;

    // The time text is written only when its whole seconds or its format change.
    private long m_shownSeconds = long.MinValue;
    private Func<long, string>? m_shownFormat;

    private Action? m_speedUp;
    private Action<Component_ProgressMeter, SceneObject>? m_sliderUpdate;
    private SceneObject? m_sliderWidget;

    /// <summary>The bar's width in interface pixels.</summary>
    public int WidthPixels { get; private set; }

    /// <summary>The shown value, 0 to 1.</summary>
    public float Value { get; private set; }

    public string? LabelText => m_label?.Text;
    public string HeaderText => m_header?.Text ?? "";
    public string TimeText => m_time?.Text ?? "";
    public WorldButton? SpeedUpButton { get; private set; }

    /// <summary>Its scene node's name, which the tests and the debug tools look it up by.</summary>
    public string TemplateName => SceneObject.Name;

    /// <summary>A small bar as a child of the parent at the local offset, of the width, with a label when asked.</summary>
    public static Component_ProgressMeter Attach(SceneObject parent, Vector3 localOffset, int widthPixels, bool withLabel, Color? fill = null)
    {
        var node = new SceneObject(parent.Host, "ProgressMeter", parent);
        node.Transform.LocalPosition = localOffset;
        Component_ProgressMeter meter = Build(node, s_smallLook, fill ?? s_fill);
        if (withLabel)
        {
            var labelNode = new SceneObject(parent.Host, "Label", node);
            labelNode.Transform.LocalPosition = new Vector3(0f, -k_barHeight - 0.08f, 0f);
            meter.m_label = labelNode.AddComponent(new TextRenderer
            {
                FontSize = 0.2f,
                Color = new Color(240, 240, 230),
                ShadowColor = new Color(0, 0, 0, 180),
                SortingLayer = k_layer,
                OrderInLayer = 12,
            });
        }
        meter.SetWidth(widthPixels);
        return meter;
    }

    /// <summary>
    /// An object meter of the template over the owner (raised by the extra height), with its header and time
    /// texts; it goes with its owner. Without a board it rides on the owner's root.
    /// </summary>
    public static Component_ProgressMeter AttachOver(DrawnObject owner, string templateName, Color fill, float extraHeight = 0f)
    {
        SceneObject? parent = Board.Exists ? Board.InWorldUIRoot : null;
        var node = parent != null ? new SceneObject(templateName, parent) : new SceneObject(templateName, owner.Root);
        Component_ProgressMeter meter = BuildObjectMeter(node, fill);
        meter.InitOver(owner, owner.Root, extraHeight, destroyWithOwner: true);
        return meter;
    }

    /// <summary>An object meter's look (bar, header, time text) on the widget's node, standing nowhere yet.</summary>
    public static Component_ProgressMeter BuildObjectMeter(SceneObject node, Color fill)
    {
        Component_ProgressMeter meter = Build(node, s_objectLook, fill);
        meter.m_overObject = true;
        var header = new SceneObject("ProgressBar_Header", node);
        header.Transform.LocalPosition = new Vector3(0f, k_barHeight * 1.6f, -0.05f);
        meter.m_header = header.AddComponent(new TextRenderer { FontSize = 0.16f, Color = new Color(255, 255, 255), ShadowColor = new Color(0, 0, 0, 170), SortingLayer = k_layer, OrderInLayer = 3 });
        var time = new SceneObject("ProgressBar_Time", node);
        time.Transform.LocalPosition = new Vector3(0f, -k_barHeight * 1.5f, -0.05f);
        meter.m_time = time.AddComponent(new TextRenderer { FontSize = 0.14f, Color = new Color(255, 240, 170), ShadowColor = new Color(0, 0, 0, 170), SortingLayer = k_layer, OrderInLayer = 3 });
        meter.WidthPixels = (int)MathF.Round(k_objectMeterWidth / k_worldUnitsPerPixel);
        meter.m_width = k_objectMeterWidth;
        meter.Layout();
        return meter;
    }

    /// <summary>
    /// Stands the object meter over the reference (the owner's root), raised by the vertical displacement. A
    /// meter that goes with its owner takes itself away when the owner goes; an adapter's widget is hidden by
    /// its adapter instead.
    /// </summary>
    public void InitOver(DrawnObject? owner, SceneObject? reference, float verticalDisplacement, bool destroyWithOwner)
    {
        m_owner = owner;
        m_reference = reference;
        m_extraHeight = verticalDisplacement;
        m_destroyWithOwner = destroyWithOwner;
        Follow();
    }

    private static Component_ProgressMeter Build(SceneObject node, Look look, Color fill)
    {
        Component_ProgressMeter meter = node.AddComponent(new Component_ProgressMeter { m_look = look });
        meter.m_back = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Color = look.Back, SortingLayer = k_layer, OrderInLayer = look.Order });
        meter.m_fill = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Color = fill, SortingLayer = k_layer, OrderInLayer = look.Order + 1 });
        return meter;
    }

    public void SetWidth(int widthPixels)
    {
        WidthPixels = Math.Max(1, widthPixels);
        m_width = WidthPixels * k_worldUnitsPerPixel;
        Layout();
    }

    /// <summary>Shows the share, held to 0..1; a share that is not a number shows an empty bar.</summary>
    public void SetValue(float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (MathF.Abs(v - Value) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(v), MathF.Abs(Value)), 8f * float.Epsilon))
        {
            return;
        }
        Value = v;
        Layout();
    }

    public void SetLabel(string text)
    {
        if (m_label != null && m_label.Text != text)
        {
            m_label.Text = text;
        }
    }

    /// <summary>Sets the header and the time text; a null leaves that text as it is, an equal text is not written again.</summary>
    public void SetTexts(string? header, string? time)
    {
        if (m_header != null && header != null && !string.Equals(m_header.Text, header, StringComparison.Ordinal))
        {
            m_header.Text = header;
        }
        if (m_time != null && time != null && !string.Equals(m_time.Text, time, StringComparison.Ordinal))
        {
            m_time.Text = time;
            m_shownFormat = null;
        }
    }

    /// <summary>
    /// The time text of a number of whole seconds in the format; formatted only when the seconds or the format
    /// change, so a steady frame makes no new text.
    /// </summary>
    public void SetTimeSeconds(long seconds, Func<long, string> format)
    {
        if (m_time == null || (seconds == m_shownSeconds && ReferenceEquals(format, m_shownFormat)))
        {
            return;
        }
        m_shownSeconds = seconds;
        m_shownFormat = format;
        string text = format(seconds);
        if (!string.Equals(m_time.Text, text, StringComparison.Ordinal))
        {
            m_time.Text = text;
        }
    }

    /// <summary>The countdown text without leading zeros ("1h 2m 5s").</summary>
    public static string Countdown(long seconds) => foundation.time.Timer.GetDisplayString(seconds, false);

    /// <summary>Puts the speed-up button beside the bar, wired to the handler.</summary>
    public WorldButton AddSpeedUpButton(Action onPressed)
    {
        TryInitSpeedUpButton(onPressed);
        return SpeedUpButton!;
    }

    /// <summary>Whether the speed-up button shows whatever the owner's state (a farm plot's always does).</summary>
    public bool AlwaysShowSpeedUpBtn { get; set; }

    /// <summary>Wires the speed-up button to the handler (made on first use; a later call rewires it).</summary>
    public void TryInitSpeedUpButton(Action onPressed)
    {
        m_speedUp = onPressed;
        SpeedUpButton ??= WorldButton.Create(SceneObject, "SpeedUpButton", new Vector2(m_width * 0.5f + 0.2f, 0f), new Vector2(0.3f, 0.22f), "»", () => m_speedUp?.Invoke());
        SpeedUpButton.SceneObject.SetActive(true);
    }

    /// <summary>The speed-up button is taken off (a widget set up for an owner without one).</summary>
    public void ClearSpeedUpButton()
    {
        m_speedUp = null;
        if (!AlwaysShowSpeedUpBtn)
        {
            SpeedUpButton?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The action run on every meter update with the meter and the widget (it replaces the one before, so a
    /// widget moved to a new owner no longer writes the old owner's values); run once at once.
    /// </summary>
    public void SetSliderUpdate(Action<Component_ProgressMeter, SceneObject>? update, SceneObject widget)
    {
        m_sliderUpdate = update;
        m_sliderWidget = widget;
        ForceUpdate();
    }

    /// <summary>One meter update now (the owner's progress moved on).</summary>
    public void ForceUpdate()
    {
        if (m_sliderUpdate != null && m_sliderWidget != null && !IsDestroyed)
        {
            m_sliderUpdate(this, m_sliderWidget);
        }
    }

    /// <summary>Shows or hides the speed-up button.</summary>
    public void ActivateSpeedUp(bool on) => SpeedUpButton?.SceneObject.SetActive(on);

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    /// <summary>A small bar with nothing added to it: no label, no speed-up button, no update action, no other part.</summary>
    public bool IsPlainBar => !m_overObject && m_label == null && SpeedUpButton == null && m_sliderUpdate == null
        && SceneObject.Components.Count == 3 && SceneObject.Children.Count == 0;

    /// <summary>A plain bar that was switched off is shown again empty at the local offset, as a new one would be.</summary>
    public void ShowAgain(Vector3 localOffset)
    {
        SceneObject.Transform.LocalPosition = localOffset;
        Value = 0f;
        Layout();
        SceneObject.SetActive(true);
    }

    /// <summary>Removes the meter with its scene object; a meter already gone is left alone.</summary>
    public void DetachProgressBar()
    {
        if (!IsDestroyed && !SceneObject.IsDestroyed)
        {
            Host.Destroy(SceneObject);
        }
    }

    protected override void Update()
    {
        if (m_sliderUpdate != null)
        {
            ForceUpdate();
        }
    }

    protected override void LateUpdate()
    {
        if (!m_overObject)
        {
            return;
        }
        if (m_destroyWithOwner && (m_owner == null || m_owner.IsDestroyed))
        {
            DetachProgressBar();
            return;
        }
        Follow();
    }

    private void Follow()
    {
        if ((m_reference ?? m_owner?.Root) is { IsDestroyed: false } root && SceneObject.Parent != root)
        {
            Vector3 at = root.Transform.Position;
            SceneObject.Transform.Position = new Vector3(at.X, at.Y + k_heightOverRoot + m_extraHeight, -6f);
        }
    }

    private void Layout()
    {
        if (m_back == null || m_fill == null)
        {
            return;
        }
        m_back.Size = new Vector2(m_width, k_barHeight);
        float run = m_width * m_look.InnerShare - m_look.InnerInset;
        float inner = run * Value;
        m_fill.Size = new Vector2(inner, k_barHeight * m_look.FillHeightShare);
        m_fill.Offset = new Vector2((inner - run) * 0.5f, 0f);
    }
}
