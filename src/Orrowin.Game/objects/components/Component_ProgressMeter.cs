using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.objects.components;

/// <summary>
/// A small bar in the world over something: a dark back, a fill from the left for a value from 0 to 1, and an
/// optional label under it. Its width is given in interface pixels, like the bar templates it stands in for.
/// </summary>
public sealed class Component_ProgressMeter : Component
{
    public const float k_worldUnitsPerPixel = 0.004f;
    public const float k_barHeight = 0.12f;
    public const string k_layer = "Labels";

    private static readonly Color s_back = new(34, 30, 40, 225);
    private static readonly Color s_fill = new(126, 222, 96);

    private ShapeRenderer? m_back;
    private ShapeRenderer? m_fill;
    private TextRenderer? m_label;

    /// <summary>The bar's width in interface pixels.</summary>
    public int WidthPixels { get; private set; }

    /// <summary>The shown value, 0 to 1.</summary>
    public float Value { get; private set; }

    public string? LabelText => m_label?.Text;

    /// <summary>A meter as a child of the parent at the local offset, of the width, with a label when asked.</summary>
    public static Component_ProgressMeter Attach(SceneObject parent, Vector3 localOffset, int widthPixels, bool withLabel, Color? fill = null)
    {
        var node = new SceneObject(parent.Host, "ProgressMeter", parent);
        node.Transform.LocalPosition = localOffset;
        Component_ProgressMeter meter = node.AddComponent(new Component_ProgressMeter());
        meter.m_back = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Color = s_back, SortingLayer = k_layer, OrderInLayer = 10 });
        meter.m_fill = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Color = fill ?? s_fill, SortingLayer = k_layer, OrderInLayer = 11 });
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

    public void SetWidth(int widthPixels)
    {
        WidthPixels = Math.Max(1, widthPixels);
        Layout();
    }

    public void SetValue(float value)
    {
        float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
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

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    /// <summary>Removes the meter with its scene object.</summary>
    public void Detach() => Host.Destroy(SceneObject);

    private void Layout()
    {
        if (m_back == null || m_fill == null)
        {
            return;
        }
        float w = WidthPixels * k_worldUnitsPerPixel;
        m_back.Size = new Vector2(w, k_barHeight);
        float inner = (w - 0.03f) * Value;
        m_fill.Size = new Vector2(inner, k_barHeight * 0.65f);
        m_fill.Offset = new Vector2((inner - (w - 0.03f)) * 0.5f, 0f);
    }
}
