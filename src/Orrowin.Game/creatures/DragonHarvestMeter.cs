using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;

namespace Orrowin.creatures;

/// <summary>
/// The harvest meter over a dragon: a dark bar that fills from the left while the dragon harvests, hidden
/// otherwise. SEAM: the in-world progress-meter template of the object components replaces the drawn bar.
/// </summary>
public sealed class DragonHarvestMeter : Component
{
    public const float k_width = 0.6f;
    public const float k_height = 0.09f;
    public const float k_heightOverFeet = 0.95f;
    private const string k_layer = "Labels";

    private static readonly Color s_back = new(40, 34, 30, 220);
    private static readonly Color s_fill = new(120, 220, 90);

    private Monster? m_dragon;
    private ShapeRenderer? m_back;
    private ShapeRenderer? m_fill;

    /// <summary>The shown share, 0 to 1; -1 while hidden.</summary>
    public float Shown { get; private set; } = -1f;

    public static DragonHarvestMeter Attach(Monster dragon, SceneObject root)
    {
        var node = new SceneObject("HarvestMeter", root);
        node.Transform.LocalPosition = new Vector3(0f, k_heightOverFeet, 0f);
        DragonHarvestMeter meter = node.AddComponent(new DragonHarvestMeter { m_dragon = dragon });
        meter.m_back = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(k_width, k_height), Color = s_back, SortingLayer = k_layer, Visible = false });
        meter.m_fill = node.AddComponent(new ShapeRenderer { Kind = ShapeKind.Rect, Size = new Vector2(0f, k_height * 0.7f), Color = s_fill, SortingLayer = k_layer, OrderInLayer = 1, Visible = false });
        return meter;
    }

    protected override void LateUpdate()
    {
        float progress = m_dragon is { IsDestroyed: false } d ? d.HarvestProgress : -1f;
        if (progress == Shown || m_back == null || m_fill == null)
        {
            return;
        }
        Shown = progress;
        bool visible = progress >= 0f;
        m_back.Visible = visible;
        m_fill.Visible = visible;
        if (visible)
        {
            float w = k_width * 0.94f * progress;
            m_fill.Size = new Vector2(w, k_height * 0.7f);
            m_fill.Offset = new Vector2((w - k_width * 0.94f) * 0.5f, 0f);
        }
    }
}
